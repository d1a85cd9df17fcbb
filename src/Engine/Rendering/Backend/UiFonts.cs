using Raylib_cs;
using Overtake.Engine.UI;

namespace Overtake.Engine.Rendering.Backend;

/// <summary>
/// Glyph atlases of the UI's fonts, one per face and pixel size bucket, made from the font file's bytes on
/// first use. Text is drawn from the bucket at or above its size on screen, so it stays crisp.
/// </summary>
internal static class UiFonts
{
    internal sealed class Atlas
    {
        public Raylib_cs.Font Font;
        public readonly Dictionary<int, int> Index = new();
        public int Size;
        /// <summary>Line top to baseline, in atlas pixels.</summary>
        public float Ascent;
        public int Fallback;
    }

    static readonly int[] buckets = { 12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128 };
    static readonly Dictionary<(FontFace, int), Atlas> atlases = new();
    static Atlas? builtIn;
    static int[]? fullSet, shortSet;

    public static int Bucket(float pixels)
    {
        for (int i = 0; i < buckets.Length; i++) if (buckets[i] >= pixels) return buckets[i];
        return buckets[^1];
    }

    public static Atlas Get(FontFace face, float pixels)
    {
        if (face.Data is null) return BuiltIn();
        int size = Bucket(pixels);
        if (atlases.TryGetValue((face, size), out var a)) return a;
        a = Load(face, size);
        atlases[(face, size)] = a;
        return a;
    }

    static Atlas Load(FontFace face, int size)
    {
        // Big sizes carry fewer scripts so their atlas stays a sensible size.
        var set = size >= 64 ? shortSet ??= Codepoints(false) : fullSet ??= Codepoints(true);
        // The rasteriser warns about every tall accented glyph; those are expected, so it is hushed while it works.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var font = Raylib.LoadFontFromMemory(".ttf", face.Data!, size, set, set.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsFontValid(font))
        {
            Log.Warning($"[UI] Cannot build a glyph atlas of {face.Path} at {size} px; using the built-in font");
            return BuiltIn();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var a = new Atlas { Font = font, Size = size, Ascent = (int)(face.Ascender * face.Scale(size)) };
        Fill(a);
        return a;
    }

    static Atlas BuiltIn()
    {
        if (builtIn is not null) return builtIn;
        var font = Raylib.GetFontDefault();
        builtIn = new Atlas { Font = font, Size = Math.Max(1, font.BaseSize), Ascent = 0f };
        Fill(builtIn);
        return builtIn;
    }

    static unsafe void Fill(Atlas a)
    {
        for (int i = 0; i < a.Font.GlyphCount; i++) a.Index[a.Font.Glyphs[i].Value] = i;
        a.Fallback = a.Index.TryGetValue('?', out int q) ? q : 0;
    }

    static int[] Codepoints(bool full)
    {
        var list = new List<int>();
        void Range(int a, int b) { for (int c = a; c <= b; c++) list.Add(c); }
        Range(32, 126);
        Range(160, 383);
        Range(0x400, 0x45F);
        if (full)
        {
            Range(384, 591);
            Range(0x370, 0x3FF);
            Range(0x460, 0x4FF);
            Range(0x1E00, 0x1EFF);
        }
        Range(0x2010, 0x2027);
        list.Add(0x20AC);
        list.Add(0x2122);
        Range(0x2190, 0x2193);
        list.Add(0x2605);
        list.Add(0x2713);
        list.Add(0x2715);
        return list.ToArray();
    }

    public static void ReleaseAll()
    {
        foreach (var a in atlases.Values) Raylib.UnloadFont(a.Font);
        atlases.Clear();
        builtIn = null;
    }
}
