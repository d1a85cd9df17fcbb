/*
 * Turns WAVE bytes into float samples and back. Decode walks the chunks until it has both a format
 * and a data chunk, checks that the combination is playable, and only then converts the samples.
 * Encode goes the other way, through WriteHeader and ToPcm16, which WavFileSink also calls so that
 * its recordings share the same layout and rounding. Nothing is kept between calls.
 */
using System.Buffers.Binary;

namespace Overtake.Engine.Audio;

/// <summary>Reads RIFF WAVE files into clips and writes stereo 16-bit ones.</summary>
public static class WavCodec
{
    const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    /// <summary>Decodes a WAVE file; throws <see cref="InvalidDataException"/> for anything it cannot play.</summary>
    public static AudioClip Decode(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        int pos = 12;
        ushort format = 0, channels = 0, bits = 0;
        int rate = 0;
        ReadOnlySpan<byte> data = default;
        bool haveFormat = false, haveData = false;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            // Read unsigned, so a size such as 0xFFFFFFFF stays large and is cut to the bytes left
            // instead of turning negative.
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            // A truncated last chunk (common in files from crashed recorders) keeps what is there.
            int available = (int)Math.Min(size, (uint)(bytes.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new InvalidDataException("short format chunk");
                var f = bytes.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // An extensible header holds the real format code in the first two bytes of its
                // sub-format field, at offset 24. When the chunk is too short for that, the code
                // stays 0xFFFE and the format check below rejects it.
                if (format == FormatExtensible && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = bytes.Slice(body, available);
                haveData = true;
            }
            // Chunks start on even offsets, so an odd-sized body is followed by one padding byte:
            // a 5-byte body advances by 6.
            pos = body + available + (available & 1);
            if (haveFormat && haveData) break;
        }
        if (!haveFormat || !haveData) throw new InvalidDataException("missing format or data chunk");
        if (channels is < 1 or > 2) throw new InvalidDataException($"{channels} channels (only mono and stereo are played)");
        if (rate is < 1 or > 384_000) throw new InvalidDataException($"sample rate {rate}");
        int bytesPer = bits / 8;
        // This must pass before the division below, since a bit depth under 8 would make bytesPer
        // zero.
        bool ok = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits is 32 or 64);
        if (!ok) throw new InvalidDataException($"format {format} with {bits} bits");
        int count = data.Length / bytesPer;
        // Drops an incomplete last frame: 10 bytes of 16-bit stereo give 5 samples, of which 4 are
        // kept.
        count -= count % channels;
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = data.Slice(i * bytesPer, bytesPer);
            // Integer samples are divided by half their range, giving -1 up to just under 1.
            // Eight-bit data is unsigned with silence at 128; the shifts in the 24-bit case carry
            // its sign bit into the full int, so FF FF FF reads as -1.
            float v = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (FormatPcm, _) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (_, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
            // NaN or infinity, including a double too large for a float, becomes silence.
            samples[i] = float.IsFinite(v) ? v : 0f;
        }
        return AudioClip.Wrap(name, samples, channels, rate);
    }

    /// <summary>A 16-bit PCM WAVE file of a clip (for tools and listening checks).</summary>
    public static byte[] Encode(AudioClip clip)
    {
        var data = clip.Samples;
        var bytes = new byte[44 + data.Length * 2];
        WriteHeader(bytes, clip.Channels, clip.Frequency, data.Length * 2);
        for (int i = 0; i < data.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 2), ToPcm16(data[i]));
        return bytes;
    }

    internal static short ToPcm16(float v)
    {
        float c = v > 1f ? 1f : v < -1f ? -1f : v;
        // Scaling by 32767 keeps +1 within a short; -1 gives -32767.
        return (short)MathF.Round(c * 32767f);
    }

    /// <summary>
    /// Fills the first 44 bytes of the span, which must be at least that long. dataBytes must leave
    /// room for the 36 added to it.
    /// </summary>
    internal static void WriteHeader(Span<byte> h, int channels, int rate, int dataBytes)
    {
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], rate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
    }
}
