namespace Overtake.Engine.Audio;

/// <summary>
/// A small stereo room reverb (parallel damped combs into series all-passes per channel) that the
/// mixer runs on its output. Buffers are made once; changing the preset only changes coefficients.
/// </summary>
internal sealed class Reverb
{
    // Mutually prime lengths at 48 kHz; the right channel is spread a little longer for width.
    static readonly int[] CombLengths = { 1215, 1293, 1390, 1476, 1557, 1637, 1706, 1779 };
    static readonly int[] AllpassLengths = { 605, 480, 371, 245 };
    const int Spread = 25;
    const int Combs = 4;
    const float MaxSize = 1.25f;

    readonly float[][] comb = new float[Combs * 2][];
    readonly float[] combStore = new float[Combs * 2];
    readonly int[] combPos = new int[Combs * 2];
    readonly int[] combLen = new int[Combs * 2];
    readonly float[][] allpass = new float[4][];
    readonly int[] allpassPos = new int[4];
    float feedback, damping;

    public Reverb()
    {
        for (int c = 0; c < Combs * 2; c++)
            comb[c] = new float[(int)(CombLengths[(c % Combs) * 2] * MaxSize) + Spread + 1];
        for (int a = 0; a < 4; a++) allpass[a] = new float[AllpassLengths[a % 2 * 2] + Spread + 1];
        Configure(ReverbSettings.Of(ReverbPreset.Room));
    }

    public void Configure(in ReverbSettings s)
    {
        feedback = s.Feedback;
        damping = s.Damping;
        float size = Math.Clamp(s.Size, 0.3f, MaxSize);
        for (int c = 0; c < Combs * 2; c++)
        {
            int len = (int)(CombLengths[(c % Combs) * 2] * size) + (c >= Combs ? Spread : 0);
            combLen[c] = Math.Clamp(len, 16, comb[c].Length);
            if (combPos[c] >= combLen[c]) combPos[c] = 0;
        }
    }

    /// <summary>Clears the tail (when the reverb has been silent long enough to be switched off).</summary>
    public void Clear()
    {
        foreach (var b in comb) Array.Clear(b);
        foreach (var b in allpass) Array.Clear(b);
        Array.Clear(combStore);
    }

    /// <summary>Adds the reverberated signal of <paramref name="buffer"/> (interleaved stereo) to itself, ramping the wet level.</summary>
    public void Process(Span<float> buffer, float wetFrom, float wetTo)
    {
        int frames = buffer.Length / 2;
        if (frames == 0) return;
        float wet = wetFrom, dWet = (wetTo - wetFrom) / frames;
        float fb = feedback, damp1 = damping, damp2 = 1f - damping;
        for (int f = 0; f < frames; f++)
        {
            float input = (buffer[2 * f] + buffer[2 * f + 1]) * 0.09f;
            float l = 0f, r = 0f;
            for (int c = 0; c < Combs; c++)
            {
                l += CombStep(c, input, fb, damp1, damp2);
                r += CombStep(c + Combs, input, fb, damp1, damp2);
            }
            l = AllpassStep(0, AllpassStep(1, l));
            r = AllpassStep(2, AllpassStep(3, r));
            buffer[2 * f] += l * wet;
            buffer[2 * f + 1] += r * wet;
            wet += dWet;
        }
    }

    float CombStep(int c, float input, float fb, float damp1, float damp2)
    {
        var buf = comb[c];
        int p = combPos[c];
        float output = buf[p];
        combStore[c] = output * damp2 + combStore[c] * damp1;
        buf[p] = input + combStore[c] * fb;
        if (++p >= combLen[c]) p = 0;
        combPos[c] = p;
        return output;
    }

    float AllpassStep(int a, float input)
    {
        var buf = allpass[a];
        int p = allpassPos[a];
        int len = AllpassLengths[a % 2 * 2] + (a >= 2 ? Spread : 0);
        float delayed = buf[p];
        float output = delayed - input;
        buf[p] = input + delayed * 0.5f;
        if (++p >= len) p = 0;
        allpassPos[a] = p;
        return output;
    }
}
