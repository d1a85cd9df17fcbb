/*
 * Checks that WAV and Ogg bytes become clips with the right name, channels, rate, length and
 * samples, and that unusable bytes give null. The WAV cases build their input in memory with one
 * helper, so each sample format runs through the same container layout. One test goes through the
 * assets folder instead, writing real files and loading them by path. The Ogg test has no
 * reference samples, so it judges the decoded tone by its peak and its zero crossings.
 */
using System.Buffers.Binary;
using Overtake.Engine.Audio;

namespace Overtake.Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// Lays out a 36-byte RIFF and fmt header, a 10-byte LIST chunk and an 8-byte data header, so
    /// samples start at byte 54. The byte rate at 28 and block align at 32 stay zero. Samples are
    /// interleaved, and their count should be a multiple of the channels.
    /// </summary>
    static byte[] Wav(ushort format, ushort bits, ushort channels, int rate, float[] samples)
    {
        int bytesPer = bits / 8;
        var data = new byte[samples.Length * bytesPer];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.AsSpan(i * bytesPer);
            float v = samples[i];
            switch (format, bits)
            {
                // Eight-bit WAV samples are unsigned around 128, and the cast truncates: 0.5 gives
                // 191.5, stored as 191.
                case (1, 8): s[0] = (byte)(v * 127f + 128f); break;
                case (1, 16): BinaryPrimitives.WriteInt16LittleEndian(s, (short)(v * 32767f)); break;
                case (1, 24): int x = (int)(v * 8388607f); s[0] = (byte)x; s[1] = (byte)(x >> 8); s[2] = (byte)(x >> 16); break;
                // The double constant matters: as a float, 2147483647 would round up to 2^31, one
                // past the largest int.
                case (1, 32): BinaryPrimitives.WriteInt32LittleEndian(s, (int)(v * 2147483647.0)); break;
                default: BinaryPrimitives.WriteSingleLittleEndian(s, v); break;
            }
        }
        var file = new byte[44 + 10 + data.Length];
        "RIFF"u8.CopyTo(file);
        // The RIFF size leaves out its own 8 bytes of id and length.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), file.Length - 8);
        "WAVE"u8.CopyTo(file.AsSpan(8));
        "fmt "u8.CopyTo(file.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(20), format);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(22), channels);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(24), rate);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(34), bits);
        // An odd-sized chunk the reader must skip, padding included.
        "LIST"u8.CopyTo(file.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(40), 1);
        "data"u8.CopyTo(file.AsSpan(46));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(50), data.Length);
        data.CopyTo(file.AsSpan(54));
        return file;
    }

    [Theory]
    [InlineData(1, 8, 1, 0.01f)]
    [InlineData(1, 16, 2, 1e-4f)]
    [InlineData(1, 24, 1, 1e-6f)]
    [InlineData(1, 32, 2, 1e-6f)]
    [InlineData(3, 32, 1, 0f)]
    public void Wav_files_decode_in_every_common_sample_format(ushort format, ushort bits, ushort channels, float tolerance)
    {
        // Six values divide evenly into both layouts tested: six mono frames or three stereo
        // frames.
        var samples = new[] { 0f, 0.5f, -0.5f, 0.25f, -1f, 0.75f };
        var clip = AudioClip.FromWav(Wav(format, bits, channels, 22_050, samples), "beep");
        Assert.NotNull(clip);
        Assert.Equal("beep", clip!.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(22_050, clip.Frequency);
        Assert.Equal(samples.Length / channels, clip.Frames);
        Assert.Equal(clip.Frames / 22_050f, clip.Length, 6);
        // Truncation at 8 bits can lose almost a whole level, about 0.008, so only the lower bound
        // gets a further 0.01 there.
        for (int i = 0; i < samples.Length; i++) Assert.InRange(clip.Samples[i], samples[i] - tolerance - 0.01f * (bits == 8 ? 1 : 0), samples[i] + tolerance);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 })]
    public void Broken_files_give_null_not_an_exception(byte[] bytes)
    {
        Assert.Null(AudioClip.FromWav(bytes, "bad"));
        Assert.Null(AudioClip.FromOgg(bytes, "bad"));
    }

    /// <summary>
    /// The file is otherwise well formed, with two whole frames of six channels, so the null comes
    /// from the channel count and not from damaged data.
    /// </summary>
    [Fact]
    public void A_wav_with_too_many_channels_is_refused()
    {
        Assert.Null(AudioClip.FromWav(Wav(1, 16, 6, 48_000, new float[12]), "surround"));
    }

    [Fact]
    public void A_clip_written_by_the_encoder_reads_back()
    {
        var clip = AudioClip.Create("tone", new[] { 0f, 0.5f, -0.5f, 1.5f }, 2, 44_100);
        var back = AudioClip.FromWav(WavCodec.Encode(clip), "tone")!;
        Assert.Equal(2, back.Channels);
        Assert.Equal(44_100, back.Frequency);
        Assert.Equal(0.5f, back.Samples[1], 3);
        Assert.Equal(1f, back.Samples[3], 3); // clipped to full scale, not wrapped
    }

    [Fact]
    public void Clips_load_from_the_assets_folder_by_path_without_extension()
    {
        using var rig = new AudioRig();
        // A fresh GUID keeps the files from clashing with real assets or with another run sharing
        // the folder.
        string name = "test-" + Guid.NewGuid().ToString("N");
        string dir = Path.Combine(rig.Host.Resources.AssetsRoot, "Sounds");
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, name + ".wav");
        string ogg = Path.Combine(dir, name + "-ogg.ogg");
        File.WriteAllBytes(file, Wav(1, 16, 1, 48_000, new[] { 0.5f, 0.5f }));
        File.WriteAllBytes(ogg, Convert.FromBase64String(OggFixture.Tone440));
        try
        {
            var clip = Resources.Load<AudioClip>("Sounds/" + name);
            Assert.NotNull(clip);
            Assert.Equal(name, clip!.Name);
            Assert.Equal(2, clip.Frames);
            // The two files differ in rate, 48,000 against 22,050, so the frequency shows that the
            // Ogg file was the one loaded.
            Assert.Equal(22_050, Resources.Load<AudioClip>("Sounds/" + name + "-ogg")?.Frequency);
        }
        finally
        {
            // Runs even when an assertion fails, so no test sounds are left among the assets.
            File.Delete(file);
            File.Delete(ogg);
        }
    }
}

public class OggClipTests
{
    [Fact]
    public void Ogg_vorbis_decodes_to_the_tone_it_holds()
    {
        var clip = AudioClip.FromOgg(Convert.FromBase64String(OggFixture.Tone440), "tone");
        Assert.NotNull(clip);
        Assert.Equal(1, clip!.Channels);
        Assert.Equal(22_050, clip.Frequency);
        Assert.Equal(0.05f, clip.Length, 2);
        float peak = 0f;
        int crossings = 0;
        // Starts at 1 because each frame is compared with the one before it. Only rising crossings
        // count, one a period, so 0.05 s at 440 Hz gives about 22.
        for (int i = 1; i < clip.Frames; i++)
        {
            peak = Math.Max(peak, Math.Abs(clip.Samples[i]));
            if (clip.Samples[i - 1] < 0f && clip.Samples[i] >= 0f) crossings++;
        }
        Assert.InRange(peak, 0.45f, 0.55f);
        Assert.InRange(crossings, 21, 23);
    }
}
