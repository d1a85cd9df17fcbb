/*
 * Collects the distinct code points of the text, has raylib rasterise each once, then walks the
 * text again and copies the bitmaps into the target's pixels along a moving pen. Both walks must
 * read surrogate pairs alike, or the second would not find its glyphs.
 */
using Raylib_cs;
using Overtake.Engine.UI;

namespace Overtake.Engine.Rendering.Backend;

/// <summary>Rasterises one line of text into a CPU texture (white, coverage in alpha) with the font's own glyph bitmaps.</summary>
internal static class UiTextRaster
{
    /// <summary>
    /// Returns false, leaving the target untouched, for a face without data, empty text or failed
    /// glyph loading. It writes only the pixel array and does not call Apply.
    /// </summary>
    public static unsafe bool Draw(FontFace face, string text, int size, Texture target, int pad, float ascent)
    {
        if (face.Data is null || text.Length == 0) return false;
        var cps = new List<int>(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            if (!cps.Contains(cp)) cps.Add(cp);
        }
        var codepoints = cps.ToArray();
        GlyphInfo* glyphs;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        fixed (byte* data = face.Data)
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(data, face.Data.Length, size, cp, codepoints.Length, FontType.Default);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (glyphs == null) return false;
        try
        {
            var px = target.Pixels;
            int tw = target.Width, th = target.Height;
            float pen = pad;
            float scale = face.Scale(size);
            // Puts the baseline at pad plus the rounded ascent, then goes up by the font's own
            // ascender, because glyph offsets count from the line top.
            int lineTop = pad + (int)MathF.Round(ascent) - (int)(face.Ascender * scale);
            for (int i = 0; i < text.Length; i++)
            {
                int c = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { c = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
                int gi = cps.IndexOf(c);
                if (gi >= 0)
                {
                    var g = glyphs[gi];
                    var img = g.Image;
                    byte* src = (byte*)img.Data;
                    int ox = (int)MathF.Round(pen) + g.OffsetX, oy = lineTop + g.OffsetY;
                    for (int y = 0; src != null && y < img.Height; y++)
                        for (int x = 0; x < img.Width; x++)
                        {
                            int dx = ox + x, dy = oy + y;
                            // As uint a negative coordinate becomes huge, so one comparison clips
                            // both sides.
                            if ((uint)dx >= (uint)tw || (uint)dy >= (uint)th) continue;
                            int k = (dy * tw + dx) * 4;
                            byte a = src[y * img.Width + x];
                            // Keeps the stronger coverage, so overlapping glyphs do not erase each
                            // other.
                            if (a <= px[k + 3]) continue;
                            px[k] = px[k + 1] = px[k + 2] = 255;
                            px[k + 3] = a;
                        }
                }
                pen += face.AdvanceUnits(c) * scale;
            }
            return true;
        }
        finally
        {
            // Frees the native glyphs even if drawing throws; the count must equal the number
            // loaded.
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }
}
