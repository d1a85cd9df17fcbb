using NVorbis;

namespace Overtake.Engine.Audio;

/// <summary>Ogg Vorbis to a clip, through NVorbis.</summary>
internal static class OggDecoder
{
    // Half an hour of stereo 48 kHz: anything longer is a broken or hostile file.
    const long MaxSamples = 48_000L * 2 * 60 * 30;

    public static AudioClip Decode(byte[] bytes, string name)
    {
        using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
        int channels = reader.Channels;
        if (channels is < 1 or > 2) throw new InvalidDataException($"{channels} channels (only mono and stereo are played)");
        var output = new List<float>(reader.TotalSamples > 0 && reader.TotalSamples * channels < MaxSamples ? (int)(reader.TotalSamples * channels) : 1 << 16);
        var buffer = new float[4096 * channels];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            if (output.Count + read > MaxSamples) throw new InvalidDataException("too long");
            for (int i = 0; i < read; i++) output.Add(buffer[i]);
        }
        return AudioClip.Wrap(name, output.ToArray(), channels, reader.SampleRate);
    }
}
