/*
 * Decodes a whole Ogg Vorbis byte array block by block into one interleaved float array, then
 * wraps it as a clip at the stream's own sample rate; a wrong channel count or too many samples
 * throws InvalidDataException.
 */
using NVorbis;

namespace Overtake.Engine.Audio;

/// <summary>Ogg Vorbis to a clip, through NVorbis.</summary>
internal static class OggDecoder
{
    // Ten minutes of stereo 48 kHz: anything longer is a broken or hostile file, not a game sound.
    const long MaxSamples = 48_000L * 2 * 60 * 10;

    public static AudioClip Decode(byte[] bytes, string name)
    {
        using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
        int channels = reader.Channels;
        if (channels is < 1 or > 2) throw new InvalidDataException($"{channels} channels (only mono and stereo are played)");
        long expected = reader.TotalSamples * channels;
        // The reported length only sizes the first allocation: zero, negative or too large falls
        // back to 65,536 samples.
        var samples = new float[expected is > 0 and < MaxSamples ? expected : 1 << 16];
        int count = 0, read;
        var block = new float[4096 * channels];
        while ((read = reader.ReadSamples(block, 0, block.Length)) > 0)
        {
            if (count + (long)read > MaxSamples) throw new InvalidDataException("longer than ten minutes");
            // Doubling turns a full 65,536 into 131,072; the check above ensures the cap still
            // fits count + read.
            if (count + read > samples.Length) Array.Resize(ref samples, (int)Math.Min(MaxSamples, Math.Max(samples.Length * 2L, count + read)));
            Array.Copy(block, 0, samples, count, read);
            count += read;
        }
        // Cuts the unused tail, and a stereo frame left half filled.
        if (count != samples.Length) Array.Resize(ref samples, count - count % channels);
        return AudioClip.Wrap(name, samples, channels, reader.SampleRate);
    }
}
