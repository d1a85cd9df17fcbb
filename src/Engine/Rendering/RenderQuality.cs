namespace Overtake.Engine.Rendering;

/// <summary>
/// What one quality level (0 Low to 3 Ultra) turns on. <see cref="RenderSystem.QualityLevel"/> picks one
/// of <see cref="Levels"/> at run time; the window's anti-aliasing is separate (chosen at window creation).
/// </summary>
public sealed record RenderQuality(
    string Name,
    bool Shadows,
    float ParticleScale,
    float CullDistanceScale,
    float RenderScale,
    int MaxLights)
{
    public static readonly RenderQuality[] Levels =
    {
        new("Low", Shadows: false, ParticleScale: 0.35f, CullDistanceScale: 0.6f, RenderScale: 0.75f, MaxLights: 2),
        new("Normal", Shadows: true, ParticleScale: 0.6f, CullDistanceScale: 0.8f, RenderScale: 1f, MaxLights: 4),
        new("High", Shadows: true, ParticleScale: 1f, CullDistanceScale: 1f, RenderScale: 1f, MaxLights: 4),
        new("Ultra", Shadows: true, ParticleScale: 1f, CullDistanceScale: 1.25f, RenderScale: 1f, MaxLights: 8),
    };

    /// <summary>The most point and spot lights any level uses (the shader's array size).</summary>
    public const int LightLimit = 8;
}
