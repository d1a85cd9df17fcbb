namespace Overtake.Engine.Audio.Synthesis;

/// <summary>
/// A state-variable filter (trapezoidal, stable at any setting) with low-, band- and high-pass
/// outputs; the cutoff may move every sample for sweeps.
/// </summary>
public struct SynthFilter
{
    float ic1, ic2;
    float g, k, a1, a2, a3;

    /// <summary>Sets the cutoff in hertz and the resonance (0.5 gentle .. 10 ringing).</summary>
    public void Set(float cutoff, float q = 0.707f)
    {
        float fc = Math.Clamp(cutoff, 10f, AudioMixer.SampleRate * 0.45f);
        g = MathF.Tan(MathF.PI * fc / AudioMixer.SampleRate);
        k = 1f / Math.Max(q, 0.05f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public static SynthFilter Make(float cutoff, float q = 0.707f)
    {
        var f = new SynthFilter();
        f.Set(cutoff, q);
        return f;
    }

    /// <summary>Runs one sample; returns the low-pass output and gives band- and high-pass.</summary>
    public float Process(float x, out float band, out float high)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        band = v1;
        high = x - k * v1 - v2;
        return v2;
    }

    public float Low(float x) => Process(x, out _, out _);

    public float Band(float x)
    {
        Process(x, out float b, out _);
        return b;
    }

    public float High(float x)
    {
        Process(x, out _, out float h);
        return h;
    }
}
