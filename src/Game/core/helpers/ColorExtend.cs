using Overtake.Engine;

namespace Overtake.Game;

/// <summary>Colour and alpha setters and rich-text colour tags.</summary>
public static partial class ColorExtend
{
    /// <summary>"RRGGBBAA" with the alpha replaced by <paramref name="alpha"/> / 255; "BE0A00" when the colour cannot be converted.</summary>
    public static string ConverterColor(Color color, int alpha)
    {
        try
        {
            if (!float.IsFinite(color.R) || !float.IsFinite(color.G) || !float.IsFinite(color.B))
                throw new ArgumentException("the colour has a component that is not a number");
            return (color with { A = alpha / 255f }).ToHex(withAlpha: true);
        }
        catch (Exception e)
        {
            Log.Error("RGBConverter: " + e.Message + "\n" + e.StackTrace);
            return "BE0A00";
        }
    }

    /// <summary>The text wrapped in a rich-text colour tag.</summary>
    public static string ConvertStringColor(string str, Color color) => "<color=#" + ConverterColor(color, 255) + ">" + str + "</color>";

    /// <summary>The colour with alpha <paramref name="alpha"/> / 255, or 1 when negative.</summary>
    public static Color SetAlpha(this Color color, int alpha) => color with { A = alpha < 0 ? 1f : alpha / 255f };

    /// <summary>The colour with alpha <paramref name="alpha"/>, or 1 when negative.</summary>
    public static Color SetAlpha(this Color color, float alpha) => color with { A = alpha < 0f ? 1f : alpha };
}
