using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Audio;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// The effects player of the base scene: the effects volume that every sound of the game reads
/// (kept in the save), one-shots on temporary objects, a small pool of sources and a by-name
/// player for the clips of the "Sounds" folder.
/// </summary>
public class SoundManager : Behaviour
{
    /// <summary>A pooled or one-shot sound object and its source.</summary>
    public sealed class SoundObj
    {
        public readonly SceneObject gameObject;
        public readonly AudioSource aSource;

        public SoundObj(string name, Transform? parent)
        {
            gameObject = new SceneObject(name, parent);
            aSource = gameObject.AddComponent<AudioSource>();
            aSource.PlayOnAwake = false;
        }
    }

    protected bool loadAllSoundsAtStart;
    protected string soundPath = "Sounds";
    protected AudioSource? audioSource;
    protected AudioClip? defaultClip;
    Slider? soundSlider;
    Toggle? soundToogle;
    public float maxVolume = 1f;
    int soundObjTempList = 10;
    Transform? parrentTransform;

    protected static float volume = 1f;
    static readonly Dictionary<string, AudioClip> allSounds = new(StringComparer.Ordinal);
    static readonly List<SoundObj> soundObjList = new();
    static SoundManager? instanceField;

    /// <summary>The live manager (the last one created).</summary>
    public static SoundManager? instance => instanceField.IsAlive() ? instanceField : null;

    /// <summary>The effects volume, 0..1; the engine sounds multiply their volumes by it.</summary>
    public static float Volume
    {
        get => volume;
        private set
        {
            value = ClampVolume(value);
            if (value == volume) return;
            volume = value;
            if (DataManager.Instance is { } data) data._player.sound = value;
            if (instance is { defaultClip: not null, audioSource: { } preview })
            {
                preview.Volume = value;
                if (!preview.IsPlaying) preview.Play();
            }
        }
    }

    public static string TAG => instance is not null ? "[" + instance.GetType().Name + "] " : "";

    /// <summary>A saved volume is trusted only within 0..1; a value that is not a number means full volume.</summary>
    public static float ClampVolume(float value) => float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);

    /// <summary>When created: becomes the instance, parents its sounds to itself.</summary>
    protected override void Awake()
    {
        instanceField = this;
        parrentTransform = Transform;
        // Enough one-shot objects for the sounds a race overlaps (passing bots, bumps, pickups), made while loading.
        for (int i = 0; i < ReadyOneShots; i++)
        {
            var ready = new OneShot(new SoundObj("TempAudio", parrentTransform));
            ready.sound.gameObject.SetActive(false);
            oneShots.Add(ready);
        }
        // A new run (or test host) must not reuse sources of a destroyed manager.
        soundObjList.RemoveAll(static s => !s.gameObject.IsAlive());
    }

    /// <summary>When destroyed: frees the instance.</summary>
    protected override void OnDestroy()
    {
        if (instanceField == this) instanceField = null;
    }

    /// <summary>Before the first frame: loads the clip folder when asked, then takes the saved volume once the save has loaded.</summary>
    protected override void Start()
    {
        if (loadAllSoundsAtStart)
        {
            LoadAllSounds("");
            InitSoundObjTempList();
        }
        StartSequence(TakeSavedVolume());
    }

    // The save loads during the start-up sequence, after this manager has started; reading it at
    // once would give every player the default volume.
    System.Collections.IEnumerator TakeSavedVolume()
    {
        while (DataManager.Instance is { isLoaded: false }) yield return null;
        Volume = DataManager.Instance is { } data ? data._player.sound : maxVolume;
        if (DataManager.Instance is { } d) d._player.sound = Volume;
        if (soundSlider is { } slider)
        {
            slider.MaxValue = maxVolume;
            slider.Value = Volume;
            slider.OnValueChanged.AddListener(SetVolume);
        }
        else if (soundToogle is { } toggle)
        {
            toggle.SetIsOnWithoutNotify(Volume != 0f);
            toggle.OnValueChanged.AddListener(SetSoundOn);
        }
        else Log.Warning("[SoundManager] volumeSlider or soundToggle NOT FOUND!");
        if (defaultClip is not null && audioSource is not null)
        {
            audioSource.Clip = defaultClip;
            audioSource.Volume = Volume;
        }
    }

    /// <summary>Sets the effects volume (the settings slider).</summary>
    public void SetVolume(float value) => Volume = value;

    /// <summary>The settings toggle: on restores <see cref="maxVolume"/>, off silences.</summary>
    public void SetSoundOn(bool isOn) => Volume = isOn ? maxVolume : 0f;

    /// <summary>
    /// Plays <paramref name="clip"/> once on a temporary object that leaves the scene after the clip's length.
    /// With a live manager the objects are its children and are kept for the next one-shots (a bump or a near
    /// miss plays one, and a race has many); without one the object is created and destroyed.
    /// </summary>
    public static void PlayClip(AudioClip? clip, bool setPos, Vector3 pos, float _maxDistance, float _minDistance, float spatialBlend)
    {
        if (clip is null || GameHost.Current is null) return;
        var manager = instance;
        var obj = manager is not null ? manager.TakeOneShot(clip) : new SoundObj(TempName(clip), null);
        if (setPos) obj.gameObject.Transform.Position = pos;
        var source = obj.aSource;
        source.MaxDistance = _maxDistance;
        source.MinDistance = _minDistance;
        source.Clip = clip;
        source.Loop = false;
        source.Volume = Volume;
        source.SpatialBlend = spatialBlend;
        source.Play();
        if (manager is null) Destroy(obj.gameObject, clip.Length);
    }

    /// <summary>A one-shot object of this manager that has finished its clip (or a new one), active and named for <paramref name="clip"/>.</summary>
    SoundObj TakeOneShot(AudioClip clip)
    {
        float now = GameHost.Current!.Clock.FrameTime;
        OneShot? free = null;
        for (int i = 0; i < oneShots.Count; i++)
        {
            var o = oneShots[i];
            if (!o.sound.gameObject.IsAlive()) { oneShots.RemoveAt(i--); continue; }
            if (!o.sound.gameObject.ActiveSelf) { free = o; break; }
        }
        if (free is null)
        {
            free = new OneShot(new SoundObj(TempName(clip), parrentTransform));
            oneShots.Add(free);
        }
        else
        {
            free.sound.gameObject.Name = TempName(clip);
            free.sound.gameObject.SetActive(true);
        }
        free.endsAt = now + clip.Length;
        return free.sound;
    }

    /// <summary>After every frame: one-shots whose clip has had its length leave the scene until they are needed again.</summary>
    protected override void Update()
    {
        if (oneShots.Count == 0) return;
        float now = GameHost.Current!.Clock.FrameTime;
        for (int i = 0; i < oneShots.Count; i++)
        {
            var o = oneShots[i];
            var so = o.sound.gameObject;
            if (so.IsAlive() && so.ActiveSelf && now >= o.endsAt - 1e-4f) so.SetActive(false);
        }
    }

    /// <summary>Names the one-shot objects for <paramref name="clip"/> now (while loading), so its first play mid-race builds no text.</summary>
    internal static void PrepareOneShotName(AudioClip? clip)
    {
        if (clip is not null) TempName(clip);
    }

    static string TempName(AudioClip clip)
    {
        if (!tempNames.TryGetValue(clip, out var name))
        {
            name = "TempAudio - " + clip.Name;
            tempNames[clip] = name;
        }
        return name;
    }

    sealed class OneShot(SoundObj sound)
    {
        public readonly SoundObj sound = sound;
        public float endsAt;
    }

    const int ReadyOneShots = 12;
    readonly List<OneShot> oneShots = new(16);
    static readonly Dictionary<AudioClip, string> tempNames = new(ReferenceEqualityComparer.Instance);

    /// <summary>Plays the clip of that name from the sounds folder through the pool.</summary>
    public static void Play(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || instance is not { } manager || Volume == 0f) return;
        if (!allSounds.ContainsKey(fileName) && Resources.Load<AudioClip>(manager.soundPath + "/" + fileName) is { } loaded)
            allSounds[fileName] = loaded;
        if (allSounds.TryGetValue(fileName, out var clip)) PlayTemp(clip, false, Vector3.Zero);
        else Log.Warning(TAG + " There is no sound file with the name [" + fileName + "] in any of the Resources folders.\n Check that the spelling of the fileName (without the extension) is correct or if the file exists in under a Resources folder");
    }

    /// <summary>Plays <paramref name="clip"/> on an idle pool source, or as a one-shot when none is idle.</summary>
    public static void PlayTemp(AudioClip? clip, bool setPos, Vector3 pos)
    {
        if (clip is null) return;
        foreach (var entry in soundObjList)
        {
            if (!entry.gameObject.IsAlive() || entry.aSource.IsPlaying) continue;
            if (setPos) entry.gameObject.Transform.Position = pos;
            entry.aSource.Clip = clip;
            entry.aSource.Loop = false;
            entry.aSource.Volume = Volume;
            entry.aSource.Play();
            return;
        }
        PlayClip(clip, false, Vector3.Zero, 100f, 1f, 0f);
    }

    public void SetPlay(string fileName) => Play(fileName);

    public void SetPlay(AudioClip audioClip) => PlayClip(audioClip, false, Vector3.Zero, 100f, 1f, 0f);

    public void ToggleSound(bool isOn)
    {
        if (isOn) Play("sfx_click");
    }

    /// <summary>Caches every clip of <paramref name="path"/> (the sounds folder when empty) by name.</summary>
    public static void LoadAllSounds(string path)
    {
        if (string.IsNullOrEmpty(path) && instance is { } manager) path = manager.soundPath;
        var clips = Resources.LoadAll<AudioClip>(path);
        if (clips.Count == 0)
        {
            Log.Error("[LoadAllSounds] " + path + " is not correct!?");
            return;
        }
        foreach (var clip in clips) allSounds.TryAdd(clip.Name, clip);
    }

    public void InitSoundObjTempList()
    {
        for (int i = 0; i < soundObjTempList; i++) soundObjList.Add(new SoundObj("SoundObj", parrentTransform));
    }

    /// <summary>Plays every cached clip, for trying the sounds out.</summary>
    public void TestComboSound()
    {
        foreach (var name in allSounds.Keys) Play(name);
    }

    /// <summary>Wires the settings control: a slider, or a toggle when there is no slider (the settings popup's part, before the manager starts).</summary>
    public void SetControls(Slider? slider, Toggle? toggle)
    {
        soundSlider = slider;
        soundToogle = toggle;
    }

    /// <summary>Wires the preview source and clip (the scene builder's part).</summary>
    internal void SetPreview(AudioSource? source, AudioClip? clip)
    {
        audioSource = source;
        defaultClip = clip;
    }

    /// <summary>Puts the effects volume back to its start value (a new run or test host).</summary>
    internal static void ResetForNewRun()
    {
        volume = 1f;
        allSounds.Clear();
        soundObjList.Clear();
        tempNames.Clear();
    }
}
