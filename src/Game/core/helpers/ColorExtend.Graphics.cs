using Overtake.Engine;
using Overtake.Engine.UI;

namespace Overtake.Game;

// Colour and alpha of UI graphics (images and texts).
public static partial class ColorExtend
{
    public static Color GetColor(this Graphic obj) => obj.Color;

    public static Color SetColor(this Graphic obj, Color color)
    {
        obj.Color = color;
        return color;
    }

    /// <summary>Keeps red, green and blue.</summary>
    public static Color SetAlpha(this Graphic obj, float alpha) => obj.SetColor(obj.Color with { A = alpha });
}
