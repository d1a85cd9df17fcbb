namespace Overtake.Engine.Audio.Synthesis;

/// <summary>
/// A 48 kHz mono or stereo buffer that generators draw into, then turn into a clip. Loops are drawn
/// circularly (a sound that runs past the end wraps to the start), so a loop has no seam to hide.
/// </summary>
public sealed class SynthBuffer
{
    public const int Rate = AudioMixer.SampleRate;

    public SynthBuffer(float seconds, bool stereo = false)
    {
        Frames = Math.Max(1, (int)MathF.Round(seconds * Rate));
        Left = new float[Frames];
        Right = stereo ? new float[Frames] : null;
    }

    public SynthBuffer(int frames, bool stereo = false)
    {
        Frames = Math.Max(1, frames);
        Left = new float[Frames];
        Right = stereo ? new float[Frames] : null;
    }

    public int Frames { get; }

    public float Seconds => (float)Frames / Rate;

    public bool Stereo => Right is not null;

    public float[] Left { get; }

    /// <summary>Null for a mono buffer.</summary>
    public float[]? Right { get; }

    /// <summary>Adds a sample (panned −1..1 in a stereo buffer); past the end it is dropped, or wrapped when <paramref name="wrap"/>.</summary>
    public void Add(int frame, float value, float pan = 0f, bool wrap = false)
    {
        if (wrap) frame = Maths.Mod(frame, Frames);
        else if ((uint)frame >= (uint)Frames) return;
        if (Right is null) { Left[frame] += value; return; }
        Left[frame] += value * (pan > 0f ? 1f - pan : 1f);
        Right[frame] += value * (pan < 0f ? 1f + pan : 1f);
    }

    public void AddStereo(int frame, float left, float right, bool wrap = false)
    {
        if (wrap) frame = Maths.Mod(frame, Frames);
        else if ((uint)frame >= (uint)Frames) return;
        if (Right is null) { Left[frame] += (left + right) * 0.5f; return; }
        Left[frame] += left;
        Right[frame] += right;
    }

    /// <summary>Mixes another buffer in at <paramref name="atFrame"/> × <paramref name="gain"/>.</summary>
    public void Mix(SynthBuffer other, int atFrame = 0, float gain = 1f, bool wrap = false)
    {
        for (int i = 0; i < other.Frames; i++)
        {
            float l = other.Left[i] * gain, r = (other.Right ?? other.Left)[i] * gain;
            AddStereo(atFrame + i, l, r, wrap);
        }
    }

    /// <summary>
    /// Runs a filter over the buffer in place. With <paramref name="circular"/> it first runs once
    /// round the loop to settle, so the filtered loop joins without a step.
    /// </summary>
    public void Filter(float cutoff, float q, FilterKind kind, bool circular = false)
    {
        FilterChannel(Left, cutoff, q, kind, circular);
        if (Right is not null) FilterChannel(Right, cutoff, q, kind, circular);
    }

    static void FilterChannel(float[] data, float cutoff, float q, FilterKind kind, bool circular)
    {
        var f = SynthFilter.Make(cutoff, q);
        if (circular)
            for (int i = 0; i < data.Length; i++) f.Process(data[i], out _, out _);
        for (int i = 0; i < data.Length; i++)
        {
            float low = f.Process(data[i], out float band, out float high);
            data[i] = kind switch { FilterKind.Low => low, FilterKind.Band => band, _ => high };
        }
    }

    /// <summary>The largest absolute sample.</summary>
    public float Peak()
    {
        float p = 0f;
        foreach (var x in Left) p = Math.Max(p, Math.Abs(x));
        if (Right is not null) foreach (var x in Right) p = Math.Max(p, Math.Abs(x));
        return p;
    }

    /// <summary>Root mean square over both channels.</summary>
    public float Rms()
    {
        double sum = 0;
        foreach (var x in Left) sum += x * x;
        int n = Frames;
        if (Right is not null) { foreach (var x in Right) sum += x * x; n *= 2; }
        return (float)Math.Sqrt(sum / n);
    }

    /// <summary>Leaves samples below <paramref name="knee"/> alone and bends louder ones smoothly towards <paramref name="ceiling"/>.</summary>
    public void SoftLimit(float knee, float ceiling)
    {
        float room = Math.Max(ceiling - knee, 1e-4f);
        Limit(Left, knee, room);
        if (Right is not null) Limit(Right, knee, room);
    }

    static void Limit(float[] data, float knee, float room)
    {
        for (int i = 0; i < data.Length; i++)
        {
            float a = Math.Abs(data[i]);
            if (a <= knee) continue;
            data[i] = MathF.CopySign(knee + room * MathF.Tanh((a - knee) / room), data[i]);
        }
    }

    public void Scale(float gain)
    {
        for (int i = 0; i < Frames; i++) Left[i] *= gain;
        if (Right is not null) for (int i = 0; i < Frames; i++) Right[i] *= gain;
    }

    /// <summary>
    /// The clip: scaled so its peak is <paramref name="peak"/> (or its loudness <paramref name="rms"/>
    /// when given, never above the peak), with 2 ms fades at the ends unless it is a loop.
    /// </summary>
    public AudioClip ToClip(string name, float peak = 0.8f, bool loop = false, float rms = 0f)
    {
        if (rms > 0f)
        {
            // Level by loudness, then round off the few peaks that stick out above the ceiling.
            Scale(rms / Math.Max(Rms(), 1e-9f));
            SoftLimit(peak * 0.75f, peak);
        }
        float p = Peak();
        if (p > 0f && (rms <= 0f || p > peak)) Scale(peak / p);
        if (!loop)
        {
            int fade = Math.Min(Rate / 500, Frames / 2);
            for (int i = 0; i < fade; i++)
            {
                float g = (float)i / fade;
                Left[i] *= g;
                Left[Frames - 1 - i] *= g;
                if (Right is not null) { Right[i] *= g; Right[Frames - 1 - i] *= g; }
            }
        }
        if (Right is null) return AudioClip.Wrap(name, (float[])Left.Clone(), 1, Rate);
        var inter = new float[Frames * 2];
        for (int i = 0; i < Frames; i++) { inter[2 * i] = Left[i]; inter[2 * i + 1] = Right[i]; }
        return AudioClip.Wrap(name, inter, 2, Rate);
    }
}

public enum FilterKind { Low, Band, High }
