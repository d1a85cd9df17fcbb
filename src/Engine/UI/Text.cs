using System.Numerics;

namespace Overtake.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>One laid-out character: its pen position on the baseline (local units, y up), size and colour.</summary>
public record struct TextGlyph(int Codepoint, Vector2 Position, float Size, Color Color, bool HasColor, bool Bold);

/// <summary>One character of a parsed rich text.</summary>
public record struct RichChar(int Codepoint, Color Color, bool HasColor, bool Bold);

/// <summary>
/// Reads the markup of UI texts: <c>&lt;b&gt;…&lt;/b&gt;</c> and <c>&lt;color=#RRGGBB&gt;</c> /
/// <c>&lt;color=#RRGGBBAA&gt;</c> / <c>&lt;color=red&gt;</c> … <c>&lt;/color&gt;</c>, tag names in any case. A tag it
/// does not understand is kept as plain text.
/// </summary>
public static class RichText
{
    /// <summary>Parses <paramref name="text"/> into <paramref name="output"/> (cleared first); with <paramref name="markup"/> false every character is literal.</summary>
    public static void Parse(string text, bool markup, List<RichChar> output, List<Color> colorStack)
    {
        output.Clear();
        colorStack.Clear();
        int bold = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (markup && ch == '<' && TryTag(text, i, out int end, out var kind, out var color))
            {
                switch (kind)
                {
                    case Tag.Bold: bold++; break;
                    case Tag.EndBold: if (bold > 0) bold--; break;
                    case Tag.Color: colorStack.Add(color); break;
                    case Tag.EndColor: if (colorStack.Count > 0) colorStack.RemoveAt(colorStack.Count - 1); break;
                }
                i = end;
                continue;
            }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }
            bool has = colorStack.Count > 0;
            output.Add(new RichChar(cp, has ? colorStack[^1] : Color.White, has, bold > 0));
        }
    }

    /// <summary>The text without its markup (what a reader sees).</summary>
    public static string Strip(string text)
    {
        var chars = new List<RichChar>();
        Parse(text, true, chars, new List<Color>());
        var sb = new System.Text.StringBuilder(chars.Count);
        foreach (var c in chars) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    enum Tag { Bold, EndBold, Color, EndColor }

    static bool TryTag(string s, int start, out int end, out Tag kind, out Color color)
    {
        kind = Tag.Bold;
        color = Color.White;
        end = s.IndexOf('>', start);
        if (end < 0 || end - start > 40) return false;
        var body = s.AsSpan(start + 1, end - start - 1);
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { kind = Tag.Bold; return true; }
        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase)) { kind = Tag.EndBold; return true; }
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { kind = Tag.EndColor; return true; }
        if (body.Length > 6 && body[..6].Equals("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = body[6..].Trim().Trim('"');
            kind = Tag.Color;
            return TryColor(value, out color);
        }
        return false;
    }

    static bool TryColor(ReadOnlySpan<char> v, out Color color)
    {
        color = Color.White;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length != 6 && hex.Length != 8) return false;
            uint n = 0;
            foreach (char c in hex)
            {
                int d = c >= '0' && c <= '9' ? c - '0' : c >= 'a' && c <= 'f' ? c - 'a' + 10 : c >= 'A' && c <= 'F' ? c - 'A' + 10 : -1;
                if (d < 0) return false;
                n = n * 16 + (uint)d;
            }
            if (hex.Length == 6) n = (n << 8) | 0xFF;
            color = Color.FromBytes((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
            return true;
        }
        Span<char> lower = stackalloc char[16];
        if (v.Length > lower.Length) return false;
        int len = v.ToLowerInvariant(lower);
        switch (lower[..len])
        {
            case "red": color = Color.Red; return true;
            case "green": color = Color.Green; return true;
            case "blue": color = Color.Blue; return true;
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "yellow": color = Color.Yellow; return true;
            case "orange": color = new Color(1f, 0.65f, 0f); return true;
            case "grey" or "gray": color = Color.Gray; return true;
            default: return false;
        }
    }
}

/// <summary>What text does when its lines reach below the rectangle.</summary>
public enum VerticalOverflow
{
    Overflow,
    /// <summary>Lines that do not fit completely are not drawn.</summary>
    Truncate,
}

/// <summary>
/// A text drawn in the element's rectangle: any size of the font, alignment, word wrapping, best fit between a
/// minimum and maximum size, line spacing, outline and shadow, and rich-text markup (see <see cref="RichText"/>)
/// unless <see cref="RichTextEnabled"/> is off. The layout is computed without a graphics device, so tests see
/// the glyph positions the window draws.
/// </summary>
public class Text : Graphic
{
    string content = "";
    Font? font;
    float fontSize = 32f;
    TextAlign align = TextAlign.UpperLeft;
    bool wrap = true, rich = true, bestFit;
    float minSize = 10f, maxSize = 64f, lineSpacing = 1f;
    VerticalOverflow vOverflow = VerticalOverflow.Overflow;

    readonly List<RichChar> chars = new();
    readonly List<Color> colorStack = new();
    readonly List<TextGlyph> glyphs = new();
    readonly List<(int start, int end, float width)> lines = new();
    bool layoutDirty = true, prefDirty = true;
    Vector2 preferred;
    Rect layoutRect;
    float usedSize;

    /// <summary>The text, with markup when rich text is on.</summary>
    public string Content
    {
        get => content;
        set
        {
            value ??= "";
            if (value == content) return;
            content = value;
            Changed();
        }
    }

    public Font Font { get => font ?? Font.Default; set { font = value; Changed(); } }

    /// <summary>Pixel height of the font in canvas units.</summary>
    public float FontSize { get => fontSize; set { fontSize = MathF.Max(1f, value); Changed(); } }

    public TextAlign Alignment { get => align; set { align = value; Changed(); } }

    /// <summary>Breaks lines at spaces (or inside a word too long for a line) to stay within the width.</summary>
    public bool Wrap { get => wrap; set { wrap = value; Changed(); } }

    public bool RichTextEnabled { get => rich; set { rich = value; Changed(); } }

    /// <summary>Picks the largest size between <see cref="MinSize"/> and <see cref="MaxSize"/> at which the text fits.</summary>
    public bool BestFit { get => bestFit; set { bestFit = value; Changed(); } }

    public float MinSize { get => minSize; set { minSize = MathF.Max(1f, value); Changed(); } }

    public float MaxSize { get => maxSize; set { maxSize = MathF.Max(1f, value); Changed(); } }

    public float LineSpacing { get => lineSpacing; set { lineSpacing = value; Changed(); } }

    public VerticalOverflow VerticalOverflow { get => vOverflow; set { vOverflow = value; Changed(); } }

    /// <summary>Outline width in canvas units (0: none).</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Shadow offset in canvas units (zero: none), y up.</summary>
    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>The size the last layout used (differs from <see cref="FontSize"/> with best fit).</summary>
    public float UsedFontSize { get { EnsureLayout(); return usedSize; } }

    /// <summary>The laid-out glyphs for the current rectangle.</summary>
    public IReadOnlyList<TextGlyph> Glyphs { get { EnsureLayout(); return glyphs; } }

    public int LineCount { get { EnsureLayout(); return lines.Count; } }

    /// <summary>The text's size without wrapping: the widest line and the height of all lines.</summary>
    public override Vector2 PreferredSize
    {
        get
        {
            if (!prefDirty) return preferred;
            // The parse is the same one the layout uses, so it stays valid for it.
            RichText.Parse(content, rich, chars, colorStack);
            float w = 0f, line = 0f;
            int n = 1;
            var f = Font;
            for (int i = 0; i < chars.Count; i++)
            {
                if (chars[i].Codepoint == '\n') { w = MathF.Max(w, line); line = 0f; n++; continue; }
                line += f.Advance(chars[i].Codepoint, fontSize, chars[i].Bold);
            }
            prefDirty = false;
            preferred = new Vector2(MathF.Max(w, line), n * f.LineHeight(fontSize) * lineSpacing);
            return preferred;
        }
    }

    public override void SetNativeSize() => RectTransform?.SetSize(PreferredSize);

    void Changed()
    {
        layoutDirty = true;
        prefDirty = true;
    }

    // Text draws glyphs, not a mesh.
    protected override void BuildMesh(UiMesh mesh, Rect rect) { }

    /// <summary>Lays the text out again if its content, settings or rectangle changed.</summary>
    public void EnsureLayout()
    {
        var rect = RectTransform?.Rect ?? default;
        if (!layoutDirty && rect == layoutRect) return;
        layoutRect = rect;
        layoutDirty = false;
        RichText.Parse(content, rich, chars, colorStack);
        float size = fontSize;
        if (bestFit)
        {
            // The largest whole size that fits, by bisection.
            int lo = (int)MathF.Ceiling(MathF.Min(minSize, maxSize)), hi = (int)MathF.Floor(MathF.Max(minSize, maxSize));
            int best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(mid, rect)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            size = best;
        }
        usedSize = size;
        BreakLines(size, rect.Width);
        PlaceGlyphs(size, rect);
    }

    bool Fits(float size, Rect rect)
    {
        float widest = BreakLines(size, rect.Width);
        float height = lines.Count * Font.LineHeight(size) * lineSpacing;
        return height <= rect.Height + 0.01f && widest <= rect.Width + 0.01f;
    }

    /// <summary>Fills the line list; returns the widest line.</summary>
    float BreakLines(float size, float width)
    {
        lines.Clear();
        var f = Font;
        int start = 0, lastSpace = -1;
        float lineW = 0f, widthAtSpace = 0f, widest = 0f;
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.Codepoint == '\n')
            {
                lines.Add((start, i, lineW));
                widest = MathF.Max(widest, lineW);
                start = i + 1;
                lineW = 0f;
                lastSpace = -1;
                continue;
            }
            float adv = f.Advance(c.Codepoint, size, c.Bold);
            if (wrap && lineW + adv > width + 0.01f && i > start && c.Codepoint != ' ')
            {
                if (lastSpace >= start)
                {
                    lines.Add((start, lastSpace, widthAtSpace));
                    widest = MathF.Max(widest, widthAtSpace);
                    start = lastSpace + 1;
                    lineW = 0f;
                    for (int k = start; k < i; k++) lineW += f.Advance(chars[k].Codepoint, size, chars[k].Bold);
                }
                else
                {
                    lines.Add((start, i, lineW));
                    widest = MathF.Max(widest, lineW);
                    start = i;
                    lineW = 0f;
                }
                lastSpace = -1;
            }
            if (c.Codepoint == ' ') { lastSpace = i; widthAtSpace = lineW; }
            lineW += adv;
        }
        lines.Add((start, chars.Count, lineW));
        return MathF.Max(widest, lineW);
    }

    void PlaceGlyphs(float size, Rect rect)
    {
        glyphs.Clear();
        var f = Font;
        float lineH = f.LineHeight(size) * lineSpacing;
        float ascent = f.Ascent(size);
        float block = lines.Count * lineH;
        int col = (int)align % 3, row = (int)align / 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + rect.Height * 0.5f + block * 0.5f,
            _ => rect.Y + block,
        };
        for (int li = 0; li < lines.Count; li++)
        {
            var (s, e, w) = lines[li];
            float baseline = top - li * lineH - ascent;
            if (vOverflow == VerticalOverflow.Truncate && top - (li + 1) * lineH < rect.Y - 0.01f) break;
            // Trailing spaces do not count for centring.
            float x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - w) * 0.5f, _ => rect.XMax - w };
            for (int i = s; i < e; i++)
            {
                var c = chars[i];
                glyphs.Add(new TextGlyph(c.Codepoint, new Vector2(x, baseline), size, c.Color, c.HasColor, c.Bold));
                x += f.Advance(c.Codepoint, size, c.Bold);
            }
        }
    }
}
