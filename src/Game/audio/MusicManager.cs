using Overtake.Engine;
using Overtake.Engine.Audio;
using Overtake.Engine.Tweening;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// The music player: one source in the base scene plays one clip at a time. The music volume is
/// the player's setting times a scale the router sets per scene (full in the garage, a tenth in a
/// race). Fades run on unscaled time, the router's volume scaling on game time.
/// </summary>
public sealed class MusicManager : Behaviour
{
    AudioSource? audioSource;
    AudioClip? defaultClip;
    Slider? volumeSlider;
    Toggle? musicToogle;
    float maxVolume = 0.75f;

    static float volume = 0.75f;
    static float currentScale = 1f;
    static AudioClip? currrentClip;
    static Action<float>? onVolumeChanged;
    static MusicManager? instanceField;

    /// <summary>The live manager (the last one created).</summary>
    public static MusicManager? Instance => instanceField.IsAlive() ? instanceField : null;

    /// <summary>Raised with the new music volume whenever it changes.</summary>
    public static event Action<float>? OnVolumeChanged
    {
        add => onVolumeChanged += value;
        remove => onVolumeChanged -= value;
    }

    /// <summary>The music volume, 0..1, before the router's scale.</summary>
    public static float Volume
    {
        get => volume;
        private set
        {
            value = SoundManager.ClampVolume(value);
            if (value == volume) return;
            volume = value;
            if (DataManager.Instance is { } data) data._player.music = value;
            onVolumeChanged?.Invoke(value);
        }
    }

    /// <summary>The router's scale of the music volume.</summary>
    public static float CurrentScale => currentScale;

    public static bool IsPlaying => Source is { IsPlaying: true };

    public static new Transform? Transform => Instance?.SceneObject.Transform;

    static AudioSource? Source => Instance is { audioSource: { } s } && s.IsAlive() ? s : null;

    /// <summary>When created: kept across loads, becomes the instance, takes the source on its object.</summary>
    protected override void Awake()
    {
        SceneObject.KeepAcrossLoads();
        instanceField = this;
        audioSource ??= GetComponent<AudioSource>();
    }

    /// <summary>When destroyed: frees the instance and forgets the clip it held.</summary>
    protected override void OnDestroy()
    {
        if (instanceField != this) return;
        instanceField = null;
        currrentClip = null;
    }

    /// <summary>Before the first frame: once the save has loaded, its volume, then the default clip in a loop with a 1.5 s fade-in.</summary>
    protected override void Start()
    {
        currentScale = 1f;
        StartSequence(StartMusic());
    }

    // The save loads during the start-up sequence, after this manager has started.
    System.Collections.IEnumerator StartMusic()
    {
        while (DataManager.Instance is { isLoaded: false }) yield return null;
        Volume = DataManager.Instance is { } data ? data._player.music : maxVolume;
        if (DataManager.Instance is { } d) d._player.music = Volume;
        if (volumeSlider is { } slider) slider.OnValueChanged.AddListener(SetVolume);
        else if (musicToogle is { } toggle)
        {
            toggle.SetIsOnWithoutNotify(Volume != 0f);
            // Only the stored volume changes: the music that plays keeps its loudness until the next fade.
            toggle.OnValueChanged.AddListener(on => Volume = on ? maxVolume : 0f);
        }
        else Log.Warning("[MusicManager] volumeSlider or musicToggle NOT FOUND!");
        if (defaultClip is not null) Init(defaultClip, 1.5f, true);
    }

    /// <summary>Wires the settings control: a slider, or a toggle when there is no slider (the settings popup's part, before the manager starts).</summary>
    public void SetControls(Slider? slider, Toggle? toggle)
    {
        volumeSlider = slider;
        musicToogle = toggle;
    }

    /// <summary>Wires the clip played at start (the scene builder's part).</summary>
    internal void SetDefaultClip(AudioClip? clip) => defaultClip = clip;

    /// <summary>Starts <paramref name="clip"/>, or cross-fades to it from another clip.</summary>
    public static void Init(AudioClip clip, float fadeTime, bool loop)
    {
        if (Source is not { } source) return;
        Tweens.KillTarget(source);
        if (currrentClip is null)
        {
            currrentClip = clip;
            source.Clip = clip;
            Play(0f, fadeTime, loop);
        }
        else if (currrentClip.Name == clip.Name)
        {
            FadeIn(fadeTime, null);
        }
        else
        {
            Stop(0.55f, false, () =>
            {
                currrentClip = null;
                Init(clip, fadeTime, loop);
            });
        }
    }

    /// <summary>Loads the clip resource <paramref name="fileName"/> and starts it.</summary>
    public static void Play(string fileName, float fadeTime, bool loop)
    {
        if (Source is null) return;
        if (Resources.Load<AudioClip>(fileName) is not { } clip) return;
        clip.Name = fileName;
        Init(clip, fadeTime, loop);
    }

    /// <summary>Plays from <paramref name="time"/> seconds with a fade-in.</summary>
    public static void Play(float time, float fadeTime, bool loop)
    {
        if (Source is not { } source) return;
        Tweens.KillTarget(source);
        source.Time = time;
        source.Loop = loop;
        source.Volume = 0f;
        source.Pitch = 1f;
        FadeIn(fadeTime, null);
    }

    /// <summary>Starts a silent source and fades it up to the music volume (not scaled); nothing while it plays.</summary>
    public static void FadeIn(float fadeTime, Action? onDone)
    {
        if (Source is not { } source || source.IsPlaying) return;
        Tweens.KillTarget(source);
        source.Volume = 0f;
        source.Pitch = 1f;
        source.Play();
        Fade(source, volume, fadeTime, Ease.InCubic, true).WhenCompleted(onDone);
    }

    /// <summary>Fades out and stops; with <paramref name="pitch"/> the pitch falls with the volume.</summary>
    public static void Stop(float fadeTime, bool pitch, Action? onDone)
    {
        if (Source is not { } source) return;
        Tweens.KillTarget(source);
        source.UnPause();
        var fade = Fade(source, 0f, fadeTime, Ease.OutCubic, true);
        if (pitch) fade.WhenUpdated(() => source.Pitch = source.Volume);
        fade.WhenCompleted(() =>
        {
            source.Stop();
            source.Pitch = 1f;
            onDone?.Invoke();
        });
    }

    /// <summary>Fades to silence; the source keeps running.</summary>
    public static void FadeOut(float fadeTime, Action? onDone)
    {
        if (Source is not { } source) return;
        Tweens.KillTarget(source);
        Fade(source, 0f, fadeTime, Ease.OutCubic, true).WhenCompleted(onDone);
    }

    public static void Pause() => Source?.Pause();

    public static void UnPause(float fadeTime) => Source?.UnPause();

    public static void SetPitch(float pitch, float fadeTime)
    {
        if (Source is not { } source) return;
        Tweens.KillTarget(source);
        Tweens.To(() => source.Pitch, p => source.Pitch = p, pitch, fadeTime).WithEase(Ease.InOutCirc).Unscaled().WithTarget(source);
    }

    /// <summary>Scales the music to <paramref name="value"/> of its volume over <paramref name="duration"/> seconds of game time.</summary>
    public static void ScaleVolume(float value, float duration)
    {
        currentScale = value;
        if (Source is not { } source) return;
        Tweens.KillTarget(source);
        Fade(source, volume * value, duration, Tweens.DefaultEase, false);
    }

    /// <summary>The settings slider: the volume becomes <c>maxVolume × value</c>; 0 pauses the music.</summary>
    public void SetVolume(float value)
    {
        Volume = maxVolume * SoundManager.ClampVolume(value);
        if (Source is not { } source) return;
        source.Volume = currentScale * volume;
        if (value <= 0f) source.Pause();
        else if (source.IsPaused) source.UnPause();
        else if (!source.IsPlaying) source.Play();
    }

    static Tween Fade(AudioSource source, float to, float duration, Ease ease, bool unscaled) =>
        Tweens.To(() => source.Volume, v => source.Volume = v, to, duration).WithEase(ease).Unscaled(unscaled).WithTarget(source);

    /// <summary>Puts the statics back to their start values (a new run or test host).</summary>
    internal static void ResetForNewRun()
    {
        volume = 0.75f;
        currentScale = 1f;
        currrentClip = null;
    }
}
