namespace Overtake.Engine.Rendering;

/// <summary>Which built-in shader a material draws with.</summary>
public enum ShaderKind
{
    /// <summary>Sun, ambient, point and spot lights, fog and the curved world.</summary>
    Lit,
    /// <summary>Colour × texture × vertex colour, fog and the curved world; no lights.</summary>
    Unlit,
    /// <summary>Lit, alpha-blended, drawn back to front after everything opaque.</summary>
    Transparent,
    /// <summary>Unlit, alpha-blended, drawn back to front (glows, shadows, decals).</summary>
    TransparentUnlit,
    /// <summary>Unlit and added onto what is behind (light cones, flares).</summary>
    Additive,
    /// <summary>The background gradient of a scene; see <see cref="Material.CreateSky"/>.</summary>
    Sky,
}
