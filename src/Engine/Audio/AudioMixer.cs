using System.Numerics;
using System.Runtime.CompilerServices;

namespace Overtake.Engine.Audio;

/// <summary>
/// Mixes every voice into 48 kHz interleaved stereo float. The main thread hands it a snapshot of
/// all voice and listener parameters once per frame (<see cref="Submit"/>); whichever thread drives
/// the output calls <see cref="Mix"/>, which works on its own copy, so neither waits for the other
/// for longer than a copy. Parameter changes are ramped over a short chunk so they never click.
/// Nothing here allocates after construction.
/// </summary>
internal sealed class AudioMixer
{
    public const int SampleRate = 48_000;
    public const int MaxVoices = 256;
    /// <summary>Frames over which gain changes, fades and culls are ramped (about 5 ms).</summary>
    public const int ChunkFrames = 256;
    const float SpeedOfSound = 343f;
    // Even a source fully to one side leaks a little into the far ear, as it would in a room.
    const float PanDepth3D = 0.85f;

    readonly object gate = new();
    readonly object mixGate = new();

    // Shared with the main thread under gate.
    readonly VoiceParams[] shared = new VoiceParams[MaxVoices];
    readonly VoiceStatus[] sharedStatus = new VoiceStatus[MaxVoices];
    ListenerParams sharedListener = new() { Rotation = Quaternion.Identity, Volume = 1f };
    int sharedCount;
    int sharedLimit = 32;

    // The mixing thread's own copy and state.
    readonly VoiceParams[] prm = new VoiceParams[MaxVoices];
    readonly VoiceState[] state = new VoiceState[MaxVoices];
    readonly float[] targetL = new float[MaxVoices], targetR = new float[MaxVoices], rate = new float[MaxVoices];
    readonly float[] rankKey = new float[MaxVoices];
    readonly int[] rankIndex = new int[MaxVoices];
    ListenerParams listener;
    int count, limit = 32;
    float master = 1f, reverbWet;
    bool masterFresh = true;
    ReverbPreset reverbPreset;
    int reverbSilentFrames;
    readonly Reverb reverb = new();

    struct VoiceState
    {
        public int PlayId;
        public double Frame;
        public bool Ended;
        public bool Fresh;
        public float GainL, GainR;
        public bool Audible;
    }

    /// <summary>Frames mixed since the start (the audio clock).</summary>
    public long FramesMixed { get; private set; }

    /// <summary>Hands over the main thread's snapshot of slots 0..count-1 under a short lock.</summary>
    public void Submit(ReadOnlySpan<VoiceParams> voices, in ListenerParams listenerParams, int voiceLimit)
    {
        lock (gate)
        {
            voices.CopyTo(shared);
            if (voices.Length < sharedCount) Array.Clear(shared, voices.Length, sharedCount - voices.Length);
            sharedCount = voices.Length;
            sharedListener = listenerParams;
            sharedLimit = voiceLimit;
        }
    }

    /// <summary>The voices' status as of the last mixed block.</summary>
    public void ReadStatus(Span<VoiceStatus> status)
    {
        lock (gate) sharedStatus.AsSpan(0, status.Length).CopyTo(status);
    }

    /// <summary>Mixes <paramref name="output"/>.Length / 2 stereo frames (overwriting it).</summary>
    public void Mix(Span<float> output)
    {
        lock (mixGate)
        {
            lock (gate)
            {
                Array.Copy(shared, prm, Math.Max(sharedCount, count));
                count = sharedCount;
                listener = sharedListener;
                limit = Math.Clamp(sharedLimit, 0, MaxVoices);
            }
            output.Clear();
            PrepareVoices();
            int frames = output.Length / 2;
            float masterTarget = listener.Volume;
            if (masterFresh) { master = masterTarget; masterFresh = false; }
            ConfigureReverb();
            float wetTarget = listener.Reverb == ReverbPreset.Off ? 0f : ReverbSettings.Of(listener.Reverb).Wet * Maths.Clamp01(listener.ReverbAmount);
            for (int start = 0; start < frames; start += ChunkFrames)
            {
                int n = Math.Min(ChunkFrames, frames - start);
                var chunk = output.Slice(start * 2, n * 2);
                for (int v = 0; v < count; v++) RenderVoice(v, chunk, n);
                Finish(chunk, n, masterTarget, wetTarget);
            }
            FramesMixed += frames;
            lock (gate)
            {
                for (int v = 0; v < count; v++)
                {
                    ref var s = ref state[v];
                    sharedStatus[v] = new VoiceStatus
                    {
                        PlayId = s.PlayId,
                        Frame = s.Frame,
                        Ended = s.Ended,
                        Sounding = s.GainL > 0f || s.GainR > 0f,
                        Audible = s.Audible,
                    };
                }
            }
        }
    }

    void ConfigureReverb()
    {
        if (listener.Reverb != ReverbPreset.Off && listener.Reverb != reverbPreset)
        {
            reverbPreset = listener.Reverb;
            reverb.Configure(ReverbSettings.Of(reverbPreset));
        }
    }

    /// <summary>Works out each voice's target gains and rate for this block, then culls beyond the voice limit.</summary>
    void PrepareVoices()
    {
        int candidates = 0;
        var inverse = Quaternion.Conjugate(Quaternion.Normalize(listener.Rotation.LengthSquared() > 0f ? listener.Rotation : Quaternion.Identity));
        for (int v = 0; v < count; v++)
        {
            ref var p = ref prm[v];
            ref var s = ref state[v];
            if (p.PlayId != s.PlayId)
            {
                s.PlayId = p.PlayId;
                s.Frame = p.StartFrame;
                s.Ended = false;
                s.Fresh = true;
            }
            targetL[v] = targetR[v] = 0f;
            rate[v] = 0f;
            var clip = p.Clip;
            if (clip is null || clip.Frames == 0) { s.Ended = true; continue; }
            if (s.Ended) continue;
            // Released and paused voices still get a rate so their fade-out carries on the waveform.
            bool wanted = p.Active && !(p.Paused || (listener.Paused && !p.IgnoreListenerPause));
            float gain = p.Volume, pan = p.StereoPan, pitch = p.Pitch;
            float blend = Maths.Clamp01(p.SpatialBlend);
            if (blend > 0f)
            {
                var rel = p.Position - listener.Position;
                float dist = rel.Length();
                float att = Attenuation(in p, dist);
                float pan3D = 0f, doppler = 1f;
                if (dist > 1e-4f)
                {
                    var dir = rel / dist;
                    pan3D = Math.Clamp(Vector3.Transform(rel, inverse).X / dist, -1f, 1f) * PanDepth3D;
                    if (p.DopplerLevel > 0f)
                    {
                        // Positive when the listener closes in / the source moves away along the line between them.
                        float vl = Vector3.Dot(listener.Velocity, dir) * p.DopplerLevel;
                        float vs = Vector3.Dot(p.Velocity, dir) * p.DopplerLevel;
                        vl = Math.Clamp(vl, -0.5f * SpeedOfSound, 0.5f * SpeedOfSound);
                        vs = Math.Clamp(vs, -0.5f * SpeedOfSound, 0.5f * SpeedOfSound);
                        doppler = (SpeedOfSound + vl) / (SpeedOfSound + vs);
                    }
                }
                gain *= 1f + (att - 1f) * blend;
                pan += (pan3D - pan) * blend;
                pitch *= 1f + (doppler - 1f) * blend;
            }
            rate[v] = float.IsFinite(pitch) ? Math.Clamp(pitch, 0f, 16f) * clip.Frequency / SampleRate : 0f;
            // Pitch 0 would hold one sample as a constant offset: it is silence instead.
            if (!wanted || !(pitch > 0f) || !(gain > 0f) || !float.IsFinite(gain)) continue;
            pan = Math.Clamp(pan, -1f, 1f);
            targetL[v] = gain * (pan > 0f ? 1f - pan : 1f);
            targetR[v] = gain * (pan < 0f ? 1f + pan : 1f);
            rankKey[candidates] = Math.Clamp(p.Priority, 0, 256) + (1f - Math.Min(1f, Math.Max(targetL[v], targetR[v]))) * 0.999f;
            rankIndex[candidates] = v;
            candidates++;
        }
        if (candidates > limit)
        {
            // Lowest priority number first, louder first among equals; the rest play on silently.
            Array.Sort(rankKey, rankIndex, 0, candidates);
            for (int i = limit; i < candidates; i++) targetL[rankIndex[i]] = targetR[rankIndex[i]] = 0f;
        }
    }

    static float Attenuation(in VoiceParams p, float dist)
    {
        float min = Math.Max(p.MinDistance, 1e-3f);
        float max = Math.Max(p.MaxDistance, min);
        switch (p.Rolloff)
        {
            case RolloffMode.Linear:
                if (dist <= min) return 1f;
                if (dist >= max) return 0f;
                return 1f - (dist - min) / (max - min);
            case RolloffMode.Custom:
                if (dist >= max) return 0f;
                var curve = p.CustomRolloff;
                if (curve is null) return dist <= min ? 1f : 1f - (dist - min) / (max - min);
                float g = curve.Evaluate(dist / max);
                return float.IsFinite(g) ? Math.Max(0f, g) : 0f;
            default:
                return min / Math.Clamp(dist, min, max);
        }
    }

    void RenderVoice(int v, Span<float> chunk, int n)
    {
        ref var s = ref state[v];
        ref var p = ref prm[v];
        float tl = targetL[v], tr = targetR[v];
        if (s.Fresh)
        {
            // A voice starts at its gain: clips start where their authors want them to.
            s.GainL = tl;
            s.GainR = tr;
            s.Fresh = false;
        }
        var clip = p.Clip;
        if (s.Ended || clip is null || clip.Frames == 0)
        {
            s.GainL = s.GainR = 0f;
            s.Audible = false;
            return;
        }
        bool targetSilent = tl == 0f && tr == 0f;
        s.Audible = !targetSilent;
        if (targetSilent && s.GainL == 0f && s.GainR == 0f)
        {
            // Culled or silent voices keep time without being mixed; paused and released ones hold.
            bool paused = p.Paused || (listener.Paused && !p.IgnoreListenerPause);
            if (p.Active && !paused) Advance(ref s, clip, rate[v] * n, p.Loop);
            return;
        }
        // Otherwise render, ramping towards the target: a stop, pause or cull fades out over this chunk.
        if (clip.Channels == 1) RenderMono(ref s, clip, chunk, n, rate[v], tl, tr, p.Loop);
        else RenderStereo(ref s, clip, chunk, n, rate[v], tl, tr, p.Loop);
    }

    static void Advance(ref VoiceState s, AudioClip clip, double frames, bool loop)
    {
        s.Frame += frames;
        int len = clip.Frames;
        if (s.Frame < len) return;
        if (loop) s.Frame %= len;
        else { s.Frame = len; s.Ended = true; }
    }

    // Four-point Hermite interpolation: keeps the top octave that straight-line interpolation dulls
    // when a clip is pitched or resampled, for twice the reads.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Hermite(float xm1, float x0, float x1, float x2, float t)
    {
        float c1 = 0.5f * (x1 - xm1);
        float c2 = xm1 - 2.5f * x0 + 2f * x1 - 0.5f * x2;
        float c3 = 0.5f * (x2 - xm1) + 1.5f * (x0 - x1);
        return ((c3 * t + c2) * t + c1) * t + x0;
    }

    /// <summary>The neighbours of frame <paramref name="i0"/>: wrapped round a loop, held at the ends of a one-shot.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Neighbours(int i0, int len, bool loop, out int im1, out int i1, out int i2)
    {
        im1 = i0 - 1;
        i1 = i0 + 1;
        i2 = i0 + 2;
        if (loop)
        {
            // Only the frames at the loop point get here, so the division is rare; it also covers
            // clips shorter than the four taps.
            im1 = (im1 + len) % len;
            i1 %= len;
            i2 %= len;
        }
        else
        {
            if (im1 < 0) im1 = 0;
            if (i1 >= len) i1 = len - 1;
            if (i2 >= len) i2 = len - 1;
        }
    }

    // The two render loops are the mixer's hot path: pointers keep bounds checks out of them.
    static unsafe void RenderMono(ref VoiceState s, AudioClip clip, Span<float> chunk, int n, double step, float tl, float tr, bool loop)
    {
        var data = clip.Data;
        int len = data.Length;
        double pos = s.Frame;
        // The loops below read through pointers: make sure they start inside the clip.
        if (!(pos >= 0.0)) pos = 0.0;
        if (pos >= len)
        {
            if (!loop) { s.Frame = len; s.Ended = true; s.GainL = s.GainR = 0f; return; }
            pos %= len;
        }
        float gl = s.GainL, gr = s.GainR;
        float dl = (tl - gl) / n, dr = (tr - gr) / n;
        // Frames 1..len-3 have all four neighbours inside the clip; the rest wrap or hold.
        uint interior = (uint)Math.Max(len - 3, 0);
        fixed (float* d = data)
        fixed (float* o = chunk)
        {
            for (int f = 0; f < n; f++)
            {
                int i0 = (int)pos;
                float frac = (float)(pos - i0);
                float x;
                if ((uint)(i0 - 1) < interior)
                {
                    float* q = d + i0;
                    x = Hermite(q[-1], q[0], q[1], q[2], frac);
                }
                else
                {
                    Neighbours(i0, len, loop, out int im1, out int i1, out int i2);
                    x = Hermite(d[im1], d[i0], d[i1], d[i2], frac);
                }
                gl += dl;
                gr += dr;
                o[2 * f] += x * gl;
                o[2 * f + 1] += x * gr;
                pos += step;
                if (pos >= len)
                {
                    if (loop) pos %= len;
                    else { pos = len; s.Ended = true; break; }
                }
            }
        }
        s.Frame = pos;
        if (s.Ended) { s.GainL = s.GainR = 0f; }
        else { s.GainL = tl; s.GainR = tr; }
    }

    static unsafe void RenderStereo(ref VoiceState s, AudioClip clip, Span<float> chunk, int n, double step, float tl, float tr, bool loop)
    {
        var data = clip.Data;
        int len = clip.Frames;
        double pos = s.Frame;
        // The loops below read through pointers: make sure they start inside the clip.
        if (!(pos >= 0.0)) pos = 0.0;
        if (pos >= len)
        {
            if (!loop) { s.Frame = len; s.Ended = true; s.GainL = s.GainR = 0f; return; }
            pos %= len;
        }
        float gl = s.GainL, gr = s.GainR;
        float dl = (tl - gl) / n, dr = (tr - gr) / n;
        // Frames 1..len-3 have all four neighbours inside the clip; the rest wrap or hold.
        uint interior = (uint)Math.Max(len - 3, 0);
        fixed (float* d = data)
        fixed (float* o = chunk)
        {
            for (int f = 0; f < n; f++)
            {
                int i0 = (int)pos;
                float frac = (float)(pos - i0);
                float l, r;
                if ((uint)(i0 - 1) < interior)
                {
                    float* q = d + 2 * i0;
                    l = Hermite(q[-2], q[0], q[2], q[4], frac);
                    r = Hermite(q[-1], q[1], q[3], q[5], frac);
                }
                else
                {
                    Neighbours(i0, len, loop, out int im1, out int i1, out int i2);
                    l = Hermite(d[2 * im1], d[2 * i0], d[2 * i1], d[2 * i2], frac);
                    r = Hermite(d[2 * im1 + 1], d[2 * i0 + 1], d[2 * i1 + 1], d[2 * i2 + 1], frac);
                }
                gl += dl;
                gr += dr;
                o[2 * f] += l * gl;
                o[2 * f + 1] += r * gr;
                pos += step;
                if (pos >= len)
                {
                    if (loop) pos %= len;
                    else { pos = len; s.Ended = true; break; }
                }
            }
        }
        s.Frame = pos;
        if (s.Ended) { s.GainL = s.GainR = 0f; }
        else { s.GainL = tl; s.GainR = tr; }
    }

    void Finish(Span<float> chunk, int n, float masterTarget, float wetTarget)
    {
        if (wetTarget > 0f || reverbWet > 0f)
        {
            reverb.Process(chunk, reverbWet, wetTarget);
            reverbWet = wetTarget;
            reverbSilentFrames = 0;
        }
        else if (reverbSilentFrames < SampleRate * 4)
        {
            // Once the wet level reached 0 the tail is inaudible; clear it so a later zone starts clean.
            reverbSilentFrames += n;
            if (reverbSilentFrames >= SampleRate * 4) reverb.Clear();
        }
        float g = master, dg = (masterTarget - master) / n;
        for (int f = 0; f < n; f++)
        {
            g += dg;
            chunk[2 * f] = Limit(chunk[2 * f] * g);
            chunk[2 * f + 1] = Limit(chunk[2 * f + 1] * g);
        }
        master = masterTarget;
    }

    // Below the knee the mix passes untouched; above it a pile-up of loud sounds is bent smoothly
    // under full scale instead of being cut flat.
    const float Knee = 0.9f, Headroom = 1f - Knee;

    static float Limit(float x)
    {
        float a = x < 0f ? -x : x;
        if (a <= Knee) return x;
        float bent = Knee + Headroom * MathF.Tanh((a - Knee) / Headroom);
        return x < 0f ? -bent : bent;
    }
}
