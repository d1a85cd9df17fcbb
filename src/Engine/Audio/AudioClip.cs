namespace Overtake.Engine.Audio;

/// <summary>
/// A sound as float PCM in memory: interleaved frames of one or two channels at any sample rate
/// (the mixer resamples on the fly). Samples are never changed after creation, so the mixer
/// thread reads them without locking.
/// </summary>
public sealed class AudioClip
{
    readonly float[] samples;

    AudioClip(string name, float[] samples, int channels, int frequency)
    {
        Name = name;
        this.samples = samples;
        Channels = channels;
        Frequency = frequency;
        Frames = samples.Length / channels;
    }

    public string Name { get; set; }

    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int Channels { get; }

    /// <summary>Sample rate in hertz.</summary>
    public int Frequency { get; }

    /// <summary>Frames (samples per channel).</summary>
    public int Frames { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => Frequency > 0 ? (float)Frames / Frequency : 0f;

    /// <summary>The interleaved samples, read-only.</summary>
    public ReadOnlySpan<float> Samples => samples;

    internal float[] Data => samples;

    /// <summary>
    /// A clip from interleaved samples (copied). Bad input (no name, 0 or more than 2 channels, a rate
    /// outside 1 Hz..384 kHz) gets a log line and a safe stand-in: an empty mono clip at 48 kHz.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        if (channels is < 1 or > 2 || frequency is < 1 or > 384_000)
        {
            Log.Warning($"[Audio] Clip '{name}' has {channels} channel(s) at {frequency} Hz; using an empty clip");
            return new AudioClip(name ?? "", Array.Empty<float>(), 1, AudioMixer.SampleRate);
        }
        int usable = samples.Length - samples.Length % channels;
        var copy = samples[..usable].ToArray();
        for (int i = 0; i < copy.Length; i++)
            if (!float.IsFinite(copy[i])) copy[i] = 0f;
        return new AudioClip(name ?? "", copy, channels, frequency);
    }

    /// <summary>Takes ownership of <paramref name="samples"/> without copying (the synthesis kit's clips).</summary>
    internal static AudioClip Wrap(string name, float[] samples, int channels, int frequency) => new(name, samples, channels, frequency);

    /// <summary>Decodes a RIFF WAVE file (8/16/24/32-bit PCM or 32/64-bit float); null with a log line when it cannot.</summary>
    public static AudioClip? FromWav(byte[] bytes, string name = "")
    {
        try { return WavCodec.Decode(bytes, name); }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Warning($"[Audio] Cannot read WAV '{name}': {e.Message}");
            return null;
        }
    }

    /// <summary>Decodes an Ogg Vorbis file; null with a log line when it cannot.</summary>
    public static AudioClip? FromOgg(byte[] bytes, string name = "")
    {
        try { return OggDecoder.Decode(bytes, name); }
        catch (Exception e)
        {
            Log.Warning($"[Audio] Cannot read OGG '{name}': {e.Message}");
            return null;
        }
    }

    public override string ToString() => $"{Name} ({Channels} ch, {Frequency} Hz, {Length:F2} s)";
}
