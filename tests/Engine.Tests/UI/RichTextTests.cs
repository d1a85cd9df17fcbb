/*
 * Checks the path from marked-up text to laid-out glyphs: RichText turns a string into characters
 * with colour and bold, Text places them in its rectangle, Font supplies the widths, and WorldText
 * draws its content as a mesh in the scene. The parsing tests call the static RichText methods
 * directly and need no host. The layout and world tests create a headless host before their
 * objects and dispose it at the end.
 */
using Overtake.Engine.UI;

namespace Overtake.Engine.Tests.UI;

public class RichTextTests
{
    static List<RichChar> Parse(string s, bool markup = true)
    {
        var list = new List<RichChar>();
        RichText.Parse(s, markup, list, new List<Color>());
        return list;
    }

    /// <summary>
    /// A tag must be well formed to vanish: five hex digits leave the opening tag visible, while
    /// its closing tag is still dropped.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>red</color> plain", "red plain")]
    [InlineData("<COLOR=#00ff0080>a</Color>b", "ab")]
    [InlineData("<B>bold</b>", "bold")]
    [InlineData("<i>kept</i>", "<i>kept</i>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<color=#12345>bad</color>", "<color=#12345>bad")]
    [InlineData("<color=red>x</color>", "x")]
    public void Markup_is_removed_and_unknown_tags_stay(string source, string visible) => Assert.Equal(visible, RichText.Strip(source));

    [Fact]
    public void Colours_nest_and_bold_applies_inside_its_tags()
    {
        // The visible characters are r, b, r, B, n at indices 0 to 4; closing the inner colour
        // must bring back the outer red.
        var chars = Parse("<color=#FF0000>r<color=#0000FFAA>b</color>r</color><b>B</b>n");
        Assert.Equal(Color.FromBytes(255, 0, 0), chars[0].Color);
        Assert.Equal(Color.FromBytes(0, 0, 255, 0xAA), chars[1].Color);
        Assert.Equal(Color.FromBytes(255, 0, 0), chars[2].Color);
        Assert.True(chars[3].Bold);
        Assert.False(chars[3].HasColor);
        Assert.False(chars[4].Bold);
    }

    [Fact]
    public void Without_rich_text_tags_are_shown_and_surrogate_pairs_are_one_character()
    {
        Assert.Equal("<b>x</b>".Length, Parse("<b>x</b>", markup: false).Count);
        // The emoji takes two UTF-16 units, so this string has length 4 but parses to 3
        // characters.
        var chars = Parse("a😀b");
        Assert.Equal(3, chars.Count);
        Assert.Equal(0x1F600, chars[1].Codepoint);
    }

    [Fact]
    public void Text_wraps_at_spaces_aligns_and_best_fit_shrinks()
    {
        using var host = HeadlessHost.ForTests();
        var rt = RectTransform.Create("T");
        rt.SizeDelta = new System.Numerics.Vector2(200f, 100f);
        var t = rt.SceneObject.AddComponent<Text>();
        t.FontSize = 20f;
        t.Content = "one two three four five six seven";
        Assert.True(t.LineCount >= 2);
        // The 200-wide box is centred on its origin, so x runs from -100 to 100; the extra 0.01
        // absorbs float rounding.
        foreach (var g in t.Glyphs) Assert.True(g.Position.X >= -100.01f && g.Position.X < 100f);
        t.Wrap = false;
        Assert.Equal(1, t.LineCount);
        t.Alignment = TextAlign.MiddleRight;
        t.Content = "x";
        var last = t.Glyphs[^1];
        Assert.Equal(100f, last.Position.X + t.Font.Advance('x', 20f), 2);
        t.Wrap = true;
        t.BestFit = true;
        t.MinSize = 8f;
        t.MaxSize = 80f;
        t.Content = "a fairly long sentence that must shrink to fit the box";
        Assert.InRange(t.UsedFontSize, 8f, 40f);
        Assert.True(t.LineCount * t.Font.LineHeight(t.UsedFontSize) <= 100.01f);
    }

    [Fact]
    public void Default_font_reads_real_metrics()
    {
        var f = Font.Default;
        if (!f.IsTrueType) return; // no DejaVu on this machine: the fallback metrics are fixed
        Assert.True(f.Advance('W', 100f) > f.Advance('i', 100f) * 2f);
        Assert.Equal(2f * f.Advance('a', 50f), f.Advance('a', 100f), 3);
    }
}

public class WorldTextTests
{
    [Fact]
    public void World_text_is_as_wide_as_its_content_and_remade_on_change()
    {
        using var host = HeadlessHost.ForTests();
        var t = new SceneObject("Plate").AddComponent<WorldText>();
        t.Height = 0.2f;
        t.Content = "AB";
        host.Step();
        float two = t.Width;
        var first = t.Picture;
        t.Content = "ABABAB";
        host.Step();
        Assert.NotSame(first, t.Picture);
        // Three times the letters must give over 2.2 times the width, a bound that does not demand
        // exact proportion.
        Assert.True(t.Width > two * 2.2f);
        Assert.NotNull(t.GetComponent<Overtake.Engine.Rendering.MeshRenderer>()?.SharedMesh);
    }
}
