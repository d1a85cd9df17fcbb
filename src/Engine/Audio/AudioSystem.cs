using System.Numerics;
using Overtake.Engine.Audio.Backend;

namespace Overtake.Engine.Audio;

/// <summary>
/// The audio layer of a host: keeps the sources, listeners and reverb zones, copies their settings
/// into the mixer once per frame (after LateUpdate), and feeds the mix to its outputs: the sound card
/// (window host, when one opens), a real-time null output otherwise, and the WAV recorder under
/// <c>--audio-wav</c>. On the headless host the mix advances with the simulated clock on the main
/// thread, so tests hear exactly the same thing on every run.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    public const int SampleRate = AudioMixer.SampleRate;
    public const int MaxVoices = AudioMixer.MaxVoices;

    enum SlotState : byte { Free, InUse, Draining }

    readonly AudioMixer mixer = new();
    readonly VoiceParams[] voices = new VoiceParams[MaxVoices];
    readonly VoiceStatus[] status = new VoiceStatus[MaxVoices];
    readonly SlotState[] slots = new SlotState[MaxVoices];
    int highWater, nextPlayId;
    float nextVoiceWarning = float.NegativeInfinity;

    // Sized for a race's sources (cars, music, the pooled one-shots that come and go), so a one-shot
    // joining mid-race does not grow the list.
    readonly List<AudioSource> sources = new(InitialSources);
    const int InitialSources = 64;
    readonly List<AudioListener> listeners = new();
    readonly List<ReverbZone> zones = new();
    readonly Dictionary<string, AudioClip> clipCache = new(StringComparer.Ordinal);
    readonly object sinkGate = new();
    volatile IAudioSink[] sinks = Array.Empty<IAudioSink>();
    readonly float[] scratch = new float[AudioMixer.ChunkFrames * 8 * 2];
    double pendingFrames;
    IDisposable? output;
    Action<float[]>? mixBlock;

    VelocityTracker listenerMotion;
    float globalVolume = 1f;

    /// <summary>Master volume of everything heard, 0..1.</summary>
    public float GlobalVolume { get => globalVolume; set => globalVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }

    /// <summary>Holds every source that does not ignore the listener's pause.</summary>
    public bool Paused { get; set; }

    /// <summary>How many voices are mixed at once (32); beyond it the least important, quietest are culled.</summary>
    public int VoiceLimit { get; set; } = 32;

    /// <summary>The listener heard (the most recently enabled one), or null: then sounds are heard from the origin.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    /// <summary>On the headless host: stop advancing the mix with the frame clock; the caller drives <see cref="MixTo"/>.</summary>
    public bool ManualMixing { get; set; }

    /// <summary>Where the sound goes: "sound card", "no sound card", "headless".</summary>
    public string OutputName { get; private set; } = "headless";

    /// <summary>True when a sound card plays the mix.</summary>
    public bool DeviceOpen { get; private set; }

    /// <summary>Frames mixed since start (the audio clock).</summary>
    public long FramesMixed => mixer.FramesMixed;

    /// <summary>Mixer voices in use (playing, paused or fading out).</summary>
    public int VoicesInUse
    {
        get
        {
            int n = 0;
            for (int i = 0; i < highWater; i++) if (slots[i] != SlotState.Free) n++;
            return n;
        }
    }

    public override int Order => 900;

    protected internal override void Initialize()
    {
        Host.Resources.AddFileLoader(typeof(AudioClip), new[] { ".wav" }, static (name, bytes) => AudioClip.FromWav(bytes, name));
        Host.Resources.AddFileLoader(typeof(AudioClip), new[] { ".ogg" }, static (name, bytes) => AudioClip.FromOgg(bytes, name));
        mixBlock = MixBlock;
        if (Host.Options.AudioWav is { Length: > 0 } wavPath && WavFileSink.Open(wavPath) is { } wav)
        {
            AddSink(wav);
            Log.Info($"[Audio] Recording the mix to {wav.Path}");
        }
        if (Host.IsHeadless)
        {
            OutputName = "headless";
            return;
        }
        var device = RaylibAudioOutput.TryOpen(mixBlock);
        if (device is not null)
        {
            output = device;
            DeviceOpen = true;
            OutputName = "sound card";
            Log.Info("[Audio] Playing through the sound card at 48 kHz stereo");
        }
        else
        {
            output = new RealTimeNullOutput(mixBlock);
            OutputName = "no sound card";
            Log.Warning("[Audio] No sound card could be opened; the game runs silent" + (sinks.Length > 0 ? " (still recording)" : ""));
        }
    }

    /// <summary>Copies every source's and the listener's settings to the mixer; on the headless host, mixes this frame's audio.</summary>
    protected internal override void AfterLateUpdate()
    {
        float dt = Host.Clock.UnscaledDeltaTime;
        SyncNow(dt);
        if (!Host.IsHeadless || ManualMixing) return;
        pendingFrames += dt * (double)SampleRate;
        int frames = (int)pendingFrames;
        pendingFrames -= frames;
        int block = scratch.Length / 2;
        while (frames > 0)
        {
            int n = Math.Min(frames, block);
            MixTo(scratch.AsSpan(0, n * 2));
            frames -= n;
        }
    }

    /// <summary>Hands the current settings to the mixer now (tests call it between <see cref="MixTo"/> calls).</summary>
    public void SyncNow() => SyncNow(0f);

    void SyncNow(float dt)
    {
        mixer.ReadStatus(status.AsSpan(0, highWater));
        var listener = BuildListener(dt);
        for (int i = 0; i < sources.Count; i++) sources[i].Sync(this, dt);
        for (int i = 0; i < highWater; i++)
        {
            if (slots[i] != SlotState.Draining) continue;
            ref readonly var st = ref status[i];
            if (st.PlayId == voices[i].PlayId && !st.Sounding)
            {
                slots[i] = SlotState.Free;
                voices[i] = default;
            }
        }
        while (highWater > 0 && slots[highWater - 1] == SlotState.Free) highWater--;
        mixer.Submit(voices.AsSpan(0, highWater), listener, VoiceLimit);
    }

    ListenerParams BuildListener(float dt)
    {
        var l = new ListenerParams { Rotation = Quaternion.Identity, Volume = globalVolume, Paused = Paused };
        if (Listener is { } active && active.IsAlive())
        {
            var t = active.Transform;
            l.Position = t.Position;
            l.Rotation = t.Rotation;
            l.Velocity = listenerMotion.Update(l.Position, dt);
        }
        else listenerMotion.Reset();
        float best = 0f;
        for (int i = 0; i < zones.Count; i++)
        {
            float amount = zones[i].AmountAt(l.Position);
            if (amount > best)
            {
                best = amount;
                l.Reverb = zones[i].Preset;
            }
        }
        l.ReverbAmount = best;
        return l;
    }

    /// <summary>
    /// Mixes the next <paramref name="stereo"/>.Length / 2 frames (interleaved stereo float, 48 kHz)
    /// with the settings last handed over, and passes them to the sinks. Deterministic: the headless
    /// host and tests call it on the main thread.
    /// </summary>
    public void MixTo(Span<float> stereo)
    {
        mixer.Mix(stereo);
        var s = sinks;
        for (int i = 0; i < s.Length; i++)
        {
            try { s[i].Write(stereo); }
            catch (Exception e) { Log.Warning($"[Audio] Sink {s[i].GetType().Name} failed: {e.Message}"); RemoveSink(s[i]); }
        }
    }

    // Called on the output thread.
    void MixBlock(float[] block) => MixTo(block);

    /// <summary>Adds a receiver of the mix (the WAV recorder, a test's capture).</summary>
    public void AddSink(IAudioSink sink)
    {
        lock (sinkGate)
        {
            var s = sinks;
            if (Array.IndexOf(s, sink) >= 0) return;
            var grown = new IAudioSink[s.Length + 1];
            s.CopyTo(grown, 0);
            grown[^1] = sink;
            sinks = grown;
        }
    }

    /// <summary>Removes and closes a sink.</summary>
    public void RemoveSink(IAudioSink sink)
    {
        lock (sinkGate)
        {
            var s = sinks;
            int i = Array.IndexOf(s, sink);
            if (i < 0) return;
            var shrunk = new IAudioSink[s.Length - 1];
            for (int j = 0, k = 0; j < s.Length; j++) if (j != i) shrunk[k++] = s[j];
            sinks = shrunk;
        }
        try { sink.Close(); }
        catch (Exception e) { Log.Warning($"[Audio] Closing {sink.GetType().Name} failed: {e.Message}"); }
    }

    /// <summary>The clip cached under <paramref name="name"/>, made by <paramref name="make"/> the first time (synthesised sounds).</summary>
    public AudioClip GetOrCreateClip(string name, Func<AudioClip> make)
    {
        if (clipCache.TryGetValue(name, out var clip)) return clip;
        try { clip = make(); }
        catch (Exception e)
        {
            Log.Exception(e, $"making clip '{name}'");
            clip = AudioClip.Create(name, ReadOnlySpan<float>.Empty, 1, SampleRate);
        }
        clip.Name = name;
        clipCache[name] = clip;
        return clip;
    }

    protected internal override void Shutdown()
    {
        output?.Dispose();
        output = null;
        foreach (var s in sinks) RemoveSink(s);
    }

    // ---- voices, for sources ------------------------------------------------------------

    internal int NextPlayId() => ++nextPlayId;

    internal ref VoiceParams VoiceAt(int slot) => ref voices[slot];

    internal ref readonly VoiceStatus StatusOf(int slot) => ref status[slot];

    internal int AllocateVoice()
    {
        for (int i = 0; i < MaxVoices; i++)
        {
            if (slots[i] != SlotState.Free) continue;
            slots[i] = SlotState.InUse;
            voices[i] = default;
            if (i >= highWater) highWater = i + 1;
            return i;
        }
        float now = Host.Clock.UnscaledTime;
        if (now >= nextVoiceWarning)
        {
            nextVoiceWarning = now + 5f;
            Log.Warning($"[Audio] All {MaxVoices} voices are in use; new sounds are dropped");
        }
        return -1;
    }

    internal void ReleaseVoice(int slot)
    {
        if (slot < 0 || slots[slot] != SlotState.InUse) return;
        voices[slot].Active = false;
        slots[slot] = SlotState.Draining;
    }

    internal void AddSource(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }

    internal void RemoveSource(AudioSource s) => sources.Remove(s);

    internal void AddListener(AudioListener l)
    {
        listeners.Remove(l);
        listeners.Add(l);
        listenerMotion.Reset();
        if (listeners.Count > 1)
            Log.Warning($"[Audio] {listeners.Count} audio listeners are enabled; hearing through '{l.Name}'");
    }

    internal void RemoveListener(AudioListener l)
    {
        if (listeners.Remove(l)) listenerMotion.Reset();
    }

    internal void AddZone(ReverbZone z) { if (!zones.Contains(z)) zones.Add(z); }

    internal void RemoveZone(ReverbZone z) => zones.Remove(z);
}
