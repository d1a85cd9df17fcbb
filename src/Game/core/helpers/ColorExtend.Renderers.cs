using Overtake.Engine;
using Overtake.Engine.Rendering;

namespace Overtake.Game;

// Colour and alpha of materials and mesh renderers.
public static partial class ColorExtend
{
    public static Color GetColor(this Material obj) => obj.Color;

    public static Color SetColor(this Material obj, Color color)
    {
        obj.Color = color;
        return color;
    }

    public static Color SetAlpha(this Material obj, float alpha) => obj.SetColor(obj.Color with { A = alpha });

    /// <summary>Sets the main colour of the renderer's shared material: every user of that material changes.</summary>
    public static Color SetColor(this MeshRenderer obj, Color color)
    {
        if (obj.SharedMaterial is { } shared) shared.Color = color;
        return color;
    }

    /// <summary>Gives the renderer its own material first, so only this renderer fades.</summary>
    public static Color SetAlpha(this MeshRenderer obj, float alpha) => obj.Material.SetAlpha(alpha);
}
