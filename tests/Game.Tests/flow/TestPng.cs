/*
 * Builds a single-colour PNG in memory. Make lays out the raw rows, compresses them and appends
 * the signature and three chunks; Chunk frames each one with its length and checksum, using
 * WriteBe and Crc.
 */
using System.IO.Compression;

namespace Overtake.Game.Tests;

/// <summary>Writes small RGBA PNG files for the tests (stored zlib blocks are enough).</summary>
internal static class TestPng
{
    public static byte[] Make(int width, int height, byte r = 200, byte g = 30, byte b = 40)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each row starts with a filter byte, 0 for none, so a row 2 pixels wide takes 1 + 8
            // bytes.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++) { raw.WriteByte(r); raw.WriteByte(g); raw.WriteByte(b); raw.WriteByte(255); }
        }
        using var z = new MemoryStream();
        // The compressor must be disposed before z is read, because that writes the end of the
        // stream.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(zs);

        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        WriteBe(ihdr, 0, (uint)width);
        WriteBe(ihdr, 4, (uint)height);
        // 8 bits per channel, colour type 6 (RGBA); the last three bytes stay 0.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBe(len, 0, (uint)data.Length);
        s.Write(len);
        // The checksum covers type and data but not the length, so those two share one buffer.
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4];
        WriteBe(crc, 0, Crc(body));
        s.Write(crc);
    }

    static void WriteBe(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var d in data)
        {
            c ^= d;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
