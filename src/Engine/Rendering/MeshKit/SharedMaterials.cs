namespace Overtake.Engine.Rendering.MeshKit;

/// <summary>
/// Materials the kit's models share (made once per run): car glass, trim, lights, tyres, rims, and a
/// white lit material for vertex-coloured props. Renderers copy them on write, so sharing is safe.
/// </summary>
public static class SharedMaterials
{
    [ThreadStatic] static Material? glass, trim, headlight, taillight, tyre, rim, props, propLights;

    public static Material Glass => glass ??= new Material(ShaderKind.Lit, new Color(0.1f, 0.14f, 0.2f), "glass") { Smoothness = 0.9f };

    public static Material Trim => trim ??= new Material(ShaderKind.Lit, Color.White, "trim") { Smoothness = 0.2f };

    public static Material Headlight => headlight ??= new Material(ShaderKind.Lit, new Color(0.95f, 0.95f, 0.9f), "headlight") { Emission = new Color(0.5f, 0.5f, 0.45f) };

    public static Material Taillight => taillight ??= new Material(ShaderKind.Lit, new Color(0.7f, 0.05f, 0.05f), "taillight") { Emission = new Color(0.35f, 0.02f, 0.02f) };

    public static Material Tyre => tyre ??= new Material(ShaderKind.Lit, new Color(0.09f, 0.09f, 0.1f), "tyre");

    public static Material Rim => rim ??= new Material(ShaderKind.Lit, Color.White, "rim") { Smoothness = 0.7f };

    /// <summary>White and lit: the vertex colours of the kit's props show through.</summary>
    public static Material Props => props ??= new Material(ShaderKind.Lit, Color.White, "props");

    /// <summary>The glowing parts of props (lamp heads, lit windows).</summary>
    public static Material PropLights => propLights ??= new Material(ShaderKind.Lit, new Color(1f, 0.95f, 0.8f), "prop lights") { Emission = new Color(0.8f, 0.72f, 0.5f) };
}
