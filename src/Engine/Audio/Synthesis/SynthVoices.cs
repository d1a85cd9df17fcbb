namespace Overtake.Engine.Audio.Synthesis;

/// <summary>
/// The instruments the generators draw with: bells, soft squares, band-limited saws, pitch sweeps
/// and filtered noise, each placed at a time in a <see cref="SynthBuffer"/> with its own envelope.
/// Times are seconds; <c>wrap</c> draws round the end of a loop.
/// </summary>
public static class SynthVoices
{
    const float TwoPi = 2f * MathF.PI;
    const int Rate = SynthBuffer.Rate;

    /// <summary>Hertz of a note: 69 is A4 (440 Hz), one step a semitone.</summary>
    public static float NoteHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>A struck bell or glockenspiel: slightly stretched partials, the high ones dying first.</summary>
    public static void Bell(SynthBuffer b, float at, float hz, float seconds, float amp, float pan = 0f, bool wrap = false)
    {
        ReadOnlySpan<float> ratio = stackalloc float[] { 1f, 2.01f, 3.02f, 4.17f, 5.43f, 6.8f };
        ReadOnlySpan<float> level = stackalloc float[] { 1f, 0.45f, 0.22f, 0.13f, 0.07f, 0.04f };
        int start = (int)(at * Rate), n = (int)(seconds * Rate);
        for (int p = 0; p < ratio.Length; p++)
        {
            float f = hz * ratio[p];
            if (f > Rate * 0.45f) break;
            float tau = seconds / (1.5f + p * 1.2f);
            float w = TwoPi * f / Rate;
            // A decaying sine by two-pole recurrence (bells are the bulk of the music's arpeggios).
            float r = MathF.Exp(-1f / (tau * Rate)), c = 2f * r * MathF.Cos(w), rr = r * r;
            float y1 = 0f, y2 = -MathF.Sin(w) / r;
            float a = amp * level[p];
            for (int i = 0; i < n; i++)
            {
                float attack = Math.Min(1f, i * (500f / Rate));
                b.Add(start + i, a * attack * y1, pan, wrap);
                float y = c * y1 - rr * y2;
                y2 = y1;
                y1 = y;
            }
        }
    }

    /// <summary>A soft square (odd harmonics up to the ninth) with a short attack and exponential decay: chiptune coins and beeps.</summary>
    public static void Square(SynthBuffer b, float at, float hz, float seconds, float amp, float decay = 0.3f, float pan = 0f, bool wrap = false)
    {
        int start = (int)(at * Rate), n = (int)(seconds * Rate);
        float w = TwoPi * hz / Rate;
        float tau = Math.Max(decay * seconds, 1e-3f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float x = 0f;
            for (int k = 1; k <= 9 && k * hz < Rate * 0.45f; k += 2) x += MathF.Sin(w * k * i) / k;
            float env = MathF.Exp(-t / tau) * Math.Min(1f, t * 800f) * Math.Min(1f, (seconds - t) * 400f);
            b.Add(start + i, amp * 0.9f * x * env, pan, wrap);
        }
    }

    /// <summary>
    /// A saw-tooth note (band-limited) through a low-pass filter that opens with the attack and
    /// closes with the decay: pads, bass and leads. Attack and release are seconds.
    /// </summary>
    public static void Saw(SynthBuffer b, float at, float hz, float seconds, float amp, float cutoff, float attack = 0.01f, float release = 0.1f,
        float detuneCents = 0f, float pan = 0f, bool wrap = false, float resonance = 0.8f)
    {
        int start = (int)(at * Rate);
        int n = (int)((seconds + release) * Rate);
        var filter = SynthFilter.Make(cutoff, resonance);
        float f1 = hz * MathF.Pow(2f, detuneCents / 1200f), f2 = hz * MathF.Pow(2f, -detuneCents / 1200f);
        float dt1 = f1 / Rate, dt2 = f2 / Rate;
        float ph1 = 0f, ph2 = 0.37f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float x = PolyBlepSaw(ref ph1, dt1);
            if (detuneCents != 0f) x = 0.5f * (x + PolyBlepSaw(ref ph2, dt2));
            float env = t < attack ? t / attack : t < seconds ? 1f : Math.Max(0f, 1f - (t - seconds) / Math.Max(release, 1e-3f));
            if (i % 32 == 0) filter.Set(cutoff * (0.35f + 0.65f * env), resonance);
            b.Add(start + i, amp * env * filter.Low(x), pan, wrap);
        }
    }

    static float PolyBlepSaw(ref float phase, float dt)
    {
        float x = 2f * phase - 1f;
        if (phase < dt) { float t = phase / dt; x -= t + t - t * t - 1f; }
        else if (phase > 1f - dt) { float t = (phase - 1f) / dt; x -= t * t + t + t + 1f; }
        phase += dt;
        if (phase >= 1f) phase -= 1f;
        return x;
    }

    /// <summary>A sine whose pitch glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>, decaying: kicks, thumps, whistles.</summary>
    public static void Sweep(SynthBuffer b, float at, float fromHz, float toHz, float seconds, float amp, float decay = 0.35f, float pan = 0f, bool wrap = false)
    {
        int start = (int)(at * Rate), n = (int)(seconds * Rate);
        float phase = 0f, tau = Math.Max(decay * seconds, 1e-3f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float hz = fromHz * MathF.Pow(toHz / fromHz, t / seconds);
            phase += TwoPi * hz / Rate;
            float env = MathF.Exp(-t / tau) * Math.Min(1f, t * 1000f) * Math.Min(1f, (seconds - t) * 300f);
            b.Add(start + i, amp * env * MathF.Sin(phase), pan, wrap);
        }
    }

    /// <summary>
    /// Noise through a filter whose cutoff glides from <paramref name="fromHz"/> to <paramref name="toHz"/>,
    /// under an envelope that rises for <paramref name="attack"/> of the length and then decays.
    /// </summary>
    public static void Noise(SynthBuffer b, float at, float seconds, float amp, float fromHz, float toHz, FilterKind kind, ref SynthNoise noise,
        float q = 0.8f, float attack = 0.02f, float panFrom = 0f, float panTo = 0f, bool wrap = false, float decayShape = 1f)
    {
        int start = (int)(at * Rate), n = (int)(seconds * Rate);
        var filter = new SynthFilter();
        float rise = Math.Max(attack, 1e-4f);
        for (int i = 0; i < n; i++)
        {
            float u = (float)i / n;
            if (i % 16 == 0) filter.Set(fromHz * MathF.Pow(toHz / fromHz, u), q);
            float low = filter.Process(noise.Next(), out float band, out float high);
            float x = kind switch { FilterKind.Low => low, FilterKind.Band => band, _ => high };
            float env = u < rise ? u / rise : MathF.Pow(Math.Max(0f, 1f - (u - rise) / (1f - rise)), decayShape * 2f);
            b.Add(start + i, amp * env * x, panFrom + (panTo - panFrom) * u, wrap);
        }
    }
}
