using System.Buffers.Binary;
using System.Diagnostics;

namespace Overtake.Engine.UI;

/// <summary>
/// Glyph metrics of one TrueType face, read from the font file without any graphics device, so layout is the
/// same in the window and on the headless host. Font sizes are pixel heights from the lowest descender to the
/// highest ascender, the way the window's rasteriser sizes its glyphs.
/// </summary>
internal sealed class FontFace
{
    readonly Dictionary<int, int> glyphOf = new();
    readonly ushort[] advances = Array.Empty<ushort>();
    readonly float[] bmpCache = new float[0x10000];
    readonly float fallbackAdvance;

    public FontFace(string? path, byte[]? data)
    {
        Path = path;
        Data = data;
        Array.Fill(bmpCache, float.NaN);
        if (data is not null && TryParse(data, out var upem, out var asc, out var desc, out var gap, out advances))
        {
            UnitsPerEm = upem;
            Ascender = asc;
            Descender = desc;
            LineGap = gap;
        }
        else
        {
            Data = null;
            UnitsPerEm = 1000;
            Ascender = 800;
            Descender = -200;
        }
        fallbackAdvance = UnitsPerEm * 0.55f;
    }

    /// <summary>The file the face came from (null for the built-in metrics).</summary>
    public string? Path { get; }

    /// <summary>The font file's bytes (null when none could be read); the window's atlas is made from them.</summary>
    public byte[]? Data { get; }

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    /// <summary>Font units to pixels for a font of <paramref name="size"/> pixels.</summary>
    public float Scale(float size) => size / MathF.Max(1, Ascender - Descender);

    public bool HasGlyph(int codepoint) => Data is null || glyphOf.ContainsKey(codepoint);

    /// <summary>The pen advance of <paramref name="codepoint"/> in font units.</summary>
    public float AdvanceUnits(int codepoint)
    {
        if ((uint)codepoint < 0x10000)
        {
            float c = bmpCache[codepoint];
            if (!float.IsNaN(c)) return c;
            return bmpCache[codepoint] = LookUp(codepoint);
        }
        return LookUp(codepoint);
    }

    float LookUp(int codepoint)
    {
        if (Data is null || advances.Length == 0)
            return codepoint == ' ' ? fallbackAdvance * 0.6f : fallbackAdvance;
        if (!glyphOf.TryGetValue(codepoint, out int g)) g = 0;
        return advances[Math.Min(g, advances.Length - 1)];
    }

    bool TryParse(byte[] d, out int upem, out int asc, out int desc, out int gap, out ushort[] adv)
    {
        upem = asc = desc = gap = 0;
        adv = Array.Empty<ushort>();
        try
        {
            int numTables = U16(d, 4);
            int head = -1, hhea = -1, hmtx = -1, cmap = -1, maxp = -1;
            for (int i = 0; i < numTables; i++)
            {
                int rec = 12 + i * 16;
                uint tag = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec));
                int off = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 8));
                switch (tag)
                {
                    case 0x68656164: head = off; break; // head
                    case 0x68686561: hhea = off; break; // hhea
                    case 0x686D7478: hmtx = off; break; // hmtx
                    case 0x636D6170: cmap = off; break; // cmap
                    case 0x6D617870: maxp = off; break; // maxp
                }
            }
            if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0) return false;
            upem = U16(d, head + 18);
            asc = S16(d, hhea + 4);
            desc = S16(d, hhea + 6);
            gap = S16(d, hhea + 8);
            int metrics = U16(d, hhea + 34);
            int glyphs = U16(d, maxp + 4);
            adv = new ushort[Math.Max(glyphs, metrics)];
            for (int g = 0; g < adv.Length; g++) adv[g] = (ushort)U16(d, hmtx + 4 * Math.Min(g, metrics - 1));
            ReadCmap(d, cmap);
            return upem > 0 && asc > desc;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    void ReadCmap(byte[] d, int cmap)
    {
        int n = U16(d, cmap + 2);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 4));
            int format = U16(d, sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12) best12 = sub;
            else if (format == 4) best4 = sub;
        }
        if (best12 >= 0)
        {
            long groups = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(best12 + 12));
            for (int gi = 0; gi < groups; gi++)
            {
                int g = best12 + 16 + gi * 12;
                int start = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(g));
                int end = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(g + 4));
                int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(g + 8));
                if (end - start > 0x20000) continue;
                for (int c = start; c <= end; c++) glyphOf[c] = glyph + (c - start);
            }
            return;
        }
        if (best4 < 0) return;
        int segX2 = U16(d, best4 + 6);
        int ends = best4 + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + 2 * s), start = U16(d, starts + 2 * s);
            int delta = S16(d, deltas + 2 * s), range = U16(d, ranges + 2 * s);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = ranges + 2 * s + range + 2 * (c - start);
                    glyph = U16(d, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) glyphOf[c] = glyph;
            }
        }
    }

    static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at));

    static int S16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at));
}

/// <summary>
/// A typeface with a regular and a bold face. <see cref="Default"/> is DejaVu Sans from the system's font
/// folders; without it the window draws with its built-in font and layout uses fixed metrics.
/// </summary>
public sealed class Font
{
    static readonly Lazy<Font> defaultFont = new(LoadDefault, LazyThreadSafetyMode.ExecutionAndPublication);

    internal Font(string name, FontFace regular, FontFace bold)
    {
        Name = name;
        Regular = regular;
        Bold = bold;
    }

    public string Name { get; }
    internal FontFace Regular { get; }
    internal FontFace Bold { get; }

    /// <summary>True when the faces came from a TrueType file (false: built-in fallback).</summary>
    public bool IsTrueType => Regular.Data is not null;

    /// <summary>The game's font: DejaVu Sans.</summary>
    public static Font Default => defaultFont.Value;

    /// <summary>A font from TrueType files; a missing or unreadable file falls back to the built-in metrics.</summary>
    public static Font FromFiles(string name, string regularPath, string? boldPath = null)
    {
        var regular = new FontFace(regularPath, ReadOrNull(regularPath));
        var bold = boldPath is null ? regular : new FontFace(boldPath, ReadOrNull(boldPath));
        if (bold.Data is null) bold = regular;
        return new Font(name, regular, bold);
    }

    /// <summary>Horizontal pen advance of one character at <paramref name="size"/> pixels.</summary>
    public float Advance(int codepoint, float size, bool bold = false)
    {
        var face = bold ? Bold : Regular;
        return face.AdvanceUnits(codepoint) * face.Scale(size);
    }

    /// <summary>Distance from the top of a line to its baseline.</summary>
    public float Ascent(float size) => Regular.Ascender * Regular.Scale(size);

    /// <summary>Distance from one baseline to the next at line spacing 1.</summary>
    public float LineHeight(float size) => (Regular.Ascender - Regular.Descender + Regular.LineGap) * Regular.Scale(size);

    /// <summary>Width of a plain string (no wrapping, no rich text) at <paramref name="size"/>.</summary>
    public float Measure(ReadOnlySpan<char> text, float size, bool bold = false)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            w += Advance(cp, size, bold);
        }
        return w;
    }

    static Font LoadDefault()
    {
        const string dir = "/usr/share/fonts/truetype/dejavu/";
        string? regular = File.Exists(dir + "DejaVuSans.ttf") ? dir + "DejaVuSans.ttf" : Match("DejaVu Sans");
        string? bold = File.Exists(dir + "DejaVuSans-Bold.ttf") ? dir + "DejaVuSans-Bold.ttf" : Match("DejaVu Sans:bold");
        if (regular is null)
        {
            Log.Warning("[UI] DejaVu Sans not found (install fonts-dejavu-core); using the built-in font");
            var none = new FontFace(null, null);
            return new Font("built-in", none, none);
        }
        return FromFiles("DejaVu Sans", regular, bold);
    }

    // Asks fontconfig where a family lives; the pattern is a constant of ours, never outside input.
    static string? Match(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return file.Length > 0 && File.Exists(file) && file.Contains("DejaVu", StringComparison.OrdinalIgnoreCase) ? file : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    static byte[]? ReadOrNull(string path)
    {
        try { return File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
