/*
 * Paints small flag textures pixel by pixel from a table of designs and hands them to the resource
 * store as factories, so registering draws nothing yet. MakeSprite looks the code up, and Draw
 * then asks the rule of the design's kind for the colour at each pixel centre, given as fractions
 * u and v from the top left. Frame comes last for country flags and the chequered one alike,
 * because it blends over finished pixels and then applies the texture.
 */
using Overtake.Engine;
using Overtake.Engine.Rendering;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// Flags drawn in code: simple, recognisable stripes, crosses and discs per country code, and a
/// chequered racing flag for when no country is known. Registered as "Sprites/Flags/XX".
/// </summary>
public static class FlagArt
{
    /// <summary>
    /// The 2.3 in the disc formulas is about (64 / 42) squared, so discs come out round only at
    /// this shape. CrossAt's arm widths are in pixels and don't grow with the size.
    /// </summary>
    public const int Width = 64, Height = 42;
    public const string FallbackName = "Sprites/Flags/Fallback";

    enum Kind { Horizontal, Vertical, Cross, Disc, Stripes, Canton, Diamond }

    /// <summary>
    /// The order of the colours depends on the kind: bands run from the top or left; a cross takes
    /// field, border, core; a disc takes field, disc; a canton takes two stripe colours, then the
    /// corner; a diamond takes field, diamond, disc. Only bands read the weights, which need an
    /// entry per colour; null makes equal bands.
    /// </summary>
    readonly record struct Design(Kind kind, Color[] colours, float[]? weights = null);

    /// <summary>
    /// Text that doesn't parse gives white instead of an exception, which would stop the static
    /// table from being built.
    /// </summary>
    static Color C(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>
    /// Keys match by exact case, so "gb" gets the chequered flag. Two-colour crosses such as SE
    /// repeat the second colour, which merges border and core into one wide arm.
    /// </summary>
    static readonly Dictionary<string, Design> Designs = new(StringComparer.Ordinal)
    {
        ["GB"] = new(Kind.Cross, new[] { C("#012169"), C("#FFFFFF"), C("#C8102E") }),
        ["FR"] = new(Kind.Vertical, new[] { C("#0055A4"), C("#FFFFFF"), C("#EF4135") }),
        ["DE"] = new(Kind.Horizontal, new[] { C("#000000"), C("#DD0000"), C("#FFCE00") }),
        ["ES"] = new(Kind.Horizontal, new[] { C("#AA151B"), C("#F1BF00"), C("#AA151B") }, new[] { 1f, 2f, 1f }),
        ["PT"] = new(Kind.Vertical, new[] { C("#006600"), C("#FF0000") }, new[] { 2f, 3f }),
        ["IT"] = new(Kind.Vertical, new[] { C("#009246"), C("#FFFFFF"), C("#CE2B37") }),
        ["RU"] = new(Kind.Horizontal, new[] { C("#FFFFFF"), C("#0039A6"), C("#D52B1E") }),
        ["TR"] = new(Kind.Disc, new[] { C("#E30A17"), C("#FFFFFF") }),
        ["VN"] = new(Kind.Disc, new[] { C("#DA251D"), C("#FFFF00") }),
        ["ID"] = new(Kind.Horizontal, new[] { C("#FF0000"), C("#FFFFFF") }),
        ["JP"] = new(Kind.Disc, new[] { C("#FFFFFF"), C("#BC002D") }),
        ["KR"] = new(Kind.Disc, new[] { C("#FFFFFF"), C("#CD2E3A") }),
        ["CN"] = new(Kind.Disc, new[] { C("#DE2910"), C("#FFDE00") }),
        ["IN"] = new(Kind.Horizontal, new[] { C("#FF9933"), C("#FFFFFF"), C("#138808") }),
        ["SA"] = new(Kind.Horizontal, new[] { C("#006C35"), C("#FFFFFF"), C("#006C35") }, new[] { 3f, 1f, 3f }),
        ["TH"] = new(Kind.Horizontal, new[] { C("#A51931"), C("#F4F5F8"), C("#2D2A4A"), C("#F4F5F8"), C("#A51931") }, new[] { 1f, 1f, 2f, 1f, 1f }),
        ["US"] = new(Kind.Canton, new[] { C("#B22234"), C("#FFFFFF"), C("#3C3B6E") }),
        ["BR"] = new(Kind.Diamond, new[] { C("#009C3B"), C("#FFDF00"), C("#002776") }),
        ["SE"] = new(Kind.Cross, new[] { C("#006AA7"), C("#FECC00"), C("#FECC00") }),
        ["NO"] = new(Kind.Cross, new[] { C("#BA0C2F"), C("#FFFFFF"), C("#00205B") }),
        ["DK"] = new(Kind.Cross, new[] { C("#C8102E"), C("#FFFFFF"), C("#FFFFFF") }),
        ["FI"] = new(Kind.Cross, new[] { C("#FFFFFF"), C("#002F6C"), C("#002F6C") }),
        ["NL"] = new(Kind.Horizontal, new[] { C("#AE1C28"), C("#FFFFFF"), C("#21468B") }),
        ["BE"] = new(Kind.Vertical, new[] { C("#000000"), C("#FDDA24"), C("#EF3340") }),
        ["PL"] = new(Kind.Horizontal, new[] { C("#FFFFFF"), C("#DC143C") }),
        ["UA"] = new(Kind.Horizontal, new[] { C("#0057B7"), C("#FFD700") }),
        ["AT"] = new(Kind.Horizontal, new[] { C("#ED2939"), C("#FFFFFF"), C("#ED2939") }),
        ["IE"] = new(Kind.Vertical, new[] { C("#169B62"), C("#FFFFFF"), C("#FF883E") }),
        ["MX"] = new(Kind.Vertical, new[] { C("#006847"), C("#FFFFFF"), C("#CE1126") }),
        ["AR"] = new(Kind.Horizontal, new[] { C("#74ACDF"), C("#FFFFFF"), C("#74ACDF") }),
        ["HU"] = new(Kind.Horizontal, new[] { C("#CE2939"), C("#FFFFFF"), C("#477050") }),
        ["RO"] = new(Kind.Vertical, new[] { C("#002B7F"), C("#FCD116"), C("#CE1126") }),
    };

    /// <summary>Codes that have a drawn flag.</summary>
    public static IEnumerable<string> Codes => Designs.Keys;

    /// <summary>Registers every flag and the fallback as sprite factories.</summary>
    public static void Register(ResourceStore store)
    {
        foreach (var code in Designs.Keys)
        {
            // The lambda runs later, so it holds the code of its own pass through the loop.
            var c = code;
            store.RegisterFactory("Sprites/Flags/" + c, () => MakeSprite(c));
        }
        store.RegisterFactory(FallbackName, () => new Sprite(Fallback(), name: "Fallback"));
    }

    /// <summary>The drawn flag of a code, or the chequered flag when it has none.</summary>
    public static Sprite MakeSprite(string code) =>
        Designs.TryGetValue(code, out var d) ? new Sprite(Draw(d, code), name: code) : new Sprite(Fallback(), name: "Fallback");

    /// <summary>The flag for when the player's country is not known: a chequered racing flag.</summary>
    public static Texture Fallback()
    {
        var t = new Texture(Width, Height, "flag-fallback");
        // Cells of 8 by 7 pixels fill the flag exactly, in 8 columns and 6 rows; pixel (8, 0) sums
        // to 1, which is odd, so it is dark.
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                t.SetPixel(x, y, ((x / 8) + (y / 7)) % 2 == 0 ? C("#F4F4F4") : C("#1E1E22"));
        Frame(t);
        return t;
    }

    static Texture Draw(Design d, string code)
    {
        var t = new Texture(Width, Height, "flag-" + code);
        var cols = d.colours;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float u = (x + 0.5f) / Width, v = (y + 0.5f) / Height;
                // The disc's radius is the root of 0.045, about 0.21 of the height or 9 pixels.
                // The canton flag has 13 stripes, starting and ending with the first colour, and
                // its corner ends at 0.54 * 13, about 7, so it covers seven whole stripes.
                t.SetPixel(x, y, d.kind switch
                {
                    Kind.Horizontal => Band(cols, d.weights, v),
                    Kind.Vertical => Band(cols, d.weights, u),
                    Kind.Cross => CrossAt(cols, u, v),
                    Kind.Disc => (u - 0.5f) * (u - 0.5f) * 2.3f + (v - 0.5f) * (v - 0.5f) < 0.045f ? cols[1] : cols[0],
                    Kind.Canton => u < 0.42f && v < 0.54f ? cols[2] : ((int)(v * 13) % 2 == 0 ? cols[0] : cols[1]),
                    Kind.Diamond => DiamondAt(cols, u, v),
                    _ => cols[0],
                });
            }
        }
        Frame(t);
        return t;
    }

    /// <summary>
    /// Adds up each band's share of the total until the sum passes the position. Weights 1, 2, 1
    /// put the edges at 0.25, 0.75 and 1, so 0.3 falls in the second band.
    /// </summary>
    static Color Band(Color[] cols, float[]? weights, float at)
    {
        float total = 0f;
        for (int i = 0; i < cols.Length; i++) total += weights?[i] ?? 1f;
        float edge = 0f;
        for (int i = 0; i < cols.Length; i++)
        {
            edge += (weights?[i] ?? 1f) / total;
            if (at < edge) return cols[i];
        }
        // Rounding can leave the last edge just under 1; a position beyond it still belongs to the
        // last band.
        return cols[^1];
    }

    static Color CrossAt(Color[] cols, float u, float v)
    {
        const float cx = 0.36f;
        float du = MathF.Abs(u - cx) * Width, dv = MathF.Abs(v - 0.5f) * Height;
        // The core is tested before the wider border, which contains it; the other way round the
        // core would never show. The upright sits left of centre, at 0.36 of the width.
        if (du < 3.5f || dv < 3.5f) return cols[2];
        if (du < 6.5f || dv < 6.5f) return cols[1];
        return cols[0];
    }

    static Color DiamondAt(Color[] cols, float u, float v)
    {
        float du = MathF.Abs(u - 0.5f), dv = MathF.Abs(v - 0.5f);
        // The disc lies inside the diamond, so it has to be tested first.
        if (du * du * 2.3f + dv * dv < 0.035f) return cols[2];
        return du / 0.42f + dv / 0.38f < 1f ? cols[1] : cols[0];
    }

    static void Frame(Texture t)
    {
        var edge = new Color(0f, 0f, 0f, 0.35f);
        for (int x = 0; x < t.Width; x++) { Blend(t, x, 0, edge); Blend(t, x, t.Height - 1, edge); }
        // The rows above already cover the corners, so the columns skip them; blending twice would
        // darken them further.
        for (int y = 1; y < t.Height - 1; y++) { Blend(t, 0, y, edge); Blend(t, t.Width - 1, y, edge); }
        t.Apply();
    }

    static void Blend(Texture t, int x, int y, Color over)
    {
        // Moves each channel towards the edge colour by its alpha: with black at 0.35, a channel
        // of 1 becomes 0.65. The result is written fully opaque.
        var c = t.GetPixel(x, y);
        t.SetPixel(x, y, new Color(c.R + (over.R - c.R) * over.A, c.G + (over.G - c.G) * over.A, c.B + (over.B - c.B) * over.A, 1f));
    }
}
