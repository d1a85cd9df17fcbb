using System.Numerics;

namespace Overtake.Engine.Audio;

/// <summary>
/// Plays clips from this object: flat (2D) or positional (3D, heard from the listener with
/// distance roll-off, stereo pan and Doppler), looped or once, on its own or as overlapping
/// one-shots. Parameter changes reach the mixer once per frame, after LateUpdate.
/// </summary>
public sealed class AudioSource : Behaviour
{
    AudioClip? clip;
    float volume = 1f, pitch = 1f, spatialBlend, stereoPan, dopplerLevel = 1f, minDistance = 1f, maxDistance = 500f;
    int priority = 128;

    // The main voice.
    int slot = -1, playId;
    bool playing, paused;
    double startFrame;

    struct OneShot
    {
        public int Slot, PlayId;
        public AudioClip Clip;
        public float Scale;
    }
    readonly List<OneShot> oneShots = new();

    VelocityTracker motion;
    AudioSystem? system;

    /// <summary>The clip that <see cref="Play"/> plays; changing it stops the current one.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (slot >= 0) StopMain();
            clip = value;
            startFrame = 0;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume { get => volume; set => volume = Finite(value, 1f, 0f, 1f); }

    /// <summary>Playback speed and pitch together, 0..16 (2 is an octave up at half the length; 0 is silent).</summary>
    public float Pitch { get => pitch; set => pitch = Finite(value, 1f, 0f, 16f); }

    public bool Loop { get; set; }

    /// <summary>Silences the source while it keeps playing.</summary>
    public bool Mute { get; set; }

    /// <summary>Starts the clip when the source is enabled (built with a clip, a source plays at once).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 (most important) to 256 (least), 128 by default: beyond the voice limit the least important, quietest voices are culled.</summary>
    public int Priority { get => priority; set => priority = Math.Clamp(value, 0, 256); }

    /// <summary>0 flat (2D) to 1 fully positional (3D).</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = Finite(value, 0f, 0f, 1f); }

    /// <summary>−1 left to 1 right, for the flat part of the sound.</summary>
    public float StereoPan { get => stereoPan; set => stereoPan = Finite(value, 0f, -1f, 1f); }

    public RolloffMode RolloffMode { get; set; } = RolloffMode.Logarithmic;

    /// <summary>Gain over distance ÷ <see cref="MaxDistance"/> (0..1), for <see cref="RolloffMode.Custom"/>; null fades linearly.</summary>
    public Curve? CustomRolloff { get; set; }

    /// <summary>Within this distance the sound is at full volume.</summary>
    public float MinDistance { get => minDistance; set => minDistance = Finite(value, 1f, 0f, 1e6f); }

    /// <summary>Beyond this distance the sound fades no further (logarithmic) or is silent (linear, custom).</summary>
    public float MaxDistance { get => maxDistance; set => maxDistance = Finite(value, 500f, 0f, 1e6f); }

    /// <summary>0 (none) to 5: how much the relative speed of source and listener bends the pitch.</summary>
    public float DopplerLevel { get => dopplerLevel; set => dopplerLevel = Finite(value, 1f, 0f, 5f); }

    /// <summary>The bus whose volume scales this source; null for none.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>Keeps playing while the listener is paused (interface sounds over a paused game).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>The main clip is playing (false while paused or after it ended).</summary>
    public bool IsPlaying => playing && !paused;

    public bool IsPaused => playing && paused;

    /// <summary>Whether the mixer heard the main voice in its last block (false when culled by the voice limit).</summary>
    public bool IsAudible => slot >= 0 && system is { } s && s.StatusOf(slot).PlayId == playId && s.StatusOf(slot).Audible;

    /// <summary>Position in the main clip in seconds; setting it seeks (or sets where the next play starts).</summary>
    public float Time
    {
        get
        {
            if (clip is null) return 0f;
            double frame = startFrame;
            if (slot >= 0 && system is { } s && s.StatusOf(slot).PlayId == playId) frame = s.StatusOf(slot).Frame;
            return (float)(frame / clip.Frequency);
        }
        set
        {
            if (clip is null) return;
            double f = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, clip.Length) * clip.Frequency;
            startFrame = Math.Min(f, Math.Max(0, clip.Frames - 1));
            if (slot >= 0 && system is { } s)
            {
                playId = s.NextPlayId();
                ref var p = ref s.VoiceAt(slot);
                p.PlayId = playId;
                p.StartFrame = startFrame;
            }
        }
    }

    /// <summary>Plays the clip from the start (or from a <see cref="Time"/> set while stopped); a playing clip restarts.</summary>
    public void Play()
    {
        if (clip is null || !IsAliveForAudio(out var s)) return;
        if (slot >= 0 && playing && !paused)
        {
            // Restarting a sounding clip: the old voice fades out while the new one starts clean.
            s.ReleaseVoice(slot);
            slot = -1;
        }
        if (slot < 0)
        {
            slot = s.AllocateVoice();
            if (slot < 0) return;
        }
        playId = s.NextPlayId();
        playing = true;
        paused = false;
        ref var p = ref s.VoiceAt(slot);
        Fill(ref p, clip, 1f, Transform.Position, Vector3.Zero);
        p.PlayId = playId;
        p.StartFrame = startFrame;
        p.Active = true;
        startFrame = 0;
    }

    /// <summary>Plays <paramref name="shot"/> once over whatever this source plays, with this source's settings × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null || !IsAliveForAudio(out var s)) return;
        int shotSlot = s.AllocateVoice();
        if (shotSlot < 0) return;
        var os = new OneShot { Slot = shotSlot, PlayId = s.NextPlayId(), Clip = shot, Scale = Finite(volumeScale, 1f, 0f, 4f) };
        ref var p = ref s.VoiceAt(shotSlot);
        Fill(ref p, shot, os.Scale, Transform.Position, Vector3.Zero);
        p.PlayId = os.PlayId;
        p.StartFrame = 0;
        p.Active = true;
        p.Loop = false;
        oneShots.Add(os);
    }

    /// <summary>Stops the main clip and every one-shot (with a few milliseconds' fade, never a click).</summary>
    public void Stop()
    {
        StopMain();
        if (system is { } s)
            for (int i = 0; i < oneShots.Count; i++) s.ReleaseVoice(oneShots[i].Slot);
        oneShots.Clear();
    }

    public void Pause()
    {
        if (playing) paused = true;
    }

    public void UnPause() => paused = false;

    /// <summary>
    /// Plays <paramref name="audio"/> once at a point in the world on a new object "One shot audio",
    /// fully positional, and destroys that object after the clip's length (game time).
    /// </summary>
    public static AudioSource? PlayAtPoint(AudioClip? audio, Vector3 position, float volume = 1f)
    {
        if (audio is null || GameHost.Current is null) return null;
        var so = new SceneObject("One shot audio");
        so.Transform.Position = position;
        var source = so.AddComponent<AudioSource>();
        source.Clip = audio;
        source.SpatialBlend = 1f;
        source.Volume = volume;
        source.Play();
        Destroy(so, audio.Length);
        return source;
    }

    /// <summary>Joins the audio system; plays the clip when <see cref="PlayOnAwake"/> is set.</summary>
    protected override void OnEnable()
    {
        system = GameHost.Current?.GetSystem<AudioSystem>();
        system?.AddSource(this);
        motion.Reset();
        if (PlayOnAwake && clip is not null) Play();
    }

    /// <summary>Stops everything (faded) and leaves the audio system; also runs before destruction.</summary>
    protected override void OnDisable()
    {
        Stop();
        system?.RemoveSource(this);
    }

    bool IsAliveForAudio(out AudioSystem s)
    {
        s = system!;
        return system is not null && IsActiveAndEnabled;
    }

    void StopMain()
    {
        if (slot >= 0) system?.ReleaseVoice(slot);
        slot = -1;
        playing = paused = false;
        startFrame = 0;
    }

    /// <summary>Copies this frame's settings into the mixer's voices and takes back what ended (main thread, no allocation).</summary>
    internal void Sync(AudioSystem s, float deltaTime)
    {
        if (slot < 0 && oneShots.Count == 0)
        {
            motion.Reset();
            return;
        }
        var pos = Transform.Position;
        var velocity = motion.Update(pos, deltaTime);
        if (slot >= 0)
        {
            ref readonly var st = ref s.StatusOf(slot);
            if (st.PlayId == playId && st.Ended) StopMain();
            else Fill(ref s.VoiceAt(slot), clip!, 1f, pos, velocity);
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var os = oneShots[i];
            ref readonly var st = ref s.StatusOf(os.Slot);
            if (st.PlayId == os.PlayId && st.Ended)
            {
                s.ReleaseVoice(os.Slot);
                oneShots[i] = oneShots[^1];
                oneShots.RemoveAt(oneShots.Count - 1);
                continue;
            }
            ref var p = ref s.VoiceAt(os.Slot);
            Fill(ref p, os.Clip, os.Scale, pos, velocity);
            p.Loop = false;
        }
    }

    void Fill(ref VoiceParams p, AudioClip c, float scale, Vector3 pos, Vector3 velocity)
    {
        p.Clip = c;
        p.Paused = paused;
        p.Loop = Loop;
        p.IgnoreListenerPause = IgnoreListenerPause;
        p.Volume = Mute ? 0f : volume * scale * (OutputGroup?.EffectiveVolume ?? 1f);
        p.Pitch = pitch;
        p.StereoPan = stereoPan;
        p.SpatialBlend = spatialBlend;
        p.Position = pos;
        p.Velocity = velocity;
        p.MinDistance = minDistance;
        p.MaxDistance = maxDistance;
        p.Rolloff = RolloffMode;
        p.CustomRolloff = CustomRolloff;
        p.DopplerLevel = dopplerLevel;
        p.Priority = priority;
    }

    static float Finite(float value, float fallback, float min, float max) => float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
}
