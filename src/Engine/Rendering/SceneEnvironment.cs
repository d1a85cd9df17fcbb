namespace Overtake.Engine.Rendering;

/// <summary>
/// One scene's light and air: ambient light, fog and sky. Each loaded scene has its own
/// (<see cref="RenderSystem.EnvironmentOf"/>); the active scene's is the one drawn.
/// </summary>
public sealed class SceneEnvironment
{
    /// <summary>Light that reaches every surface from everywhere (lights shadowed sides).</summary>
    public Color AmbientColor { get; set; } = new(0.45f, 0.48f, 0.55f);

    /// <summary>Ambient light on surfaces that face down (ground bounce), mixed by the normal's height.</summary>
    public Color AmbientGroundColor { get; set; } = new(0.30f, 0.28f, 0.26f);

    public bool FogEnabled { get; set; }

    public FogMode FogMode { get; set; } = FogMode.Linear;

    public Color FogColor { get; set; } = new(0.7f, 0.75f, 0.8f);

    public float FogStart { get; set; } = 50f;

    public float FogEnd { get; set; } = 300f;

    public float FogDensity { get; set; } = 0.01f;

    /// <summary>The background of cameras that clear to the sky; null paints their background colour.</summary>
    public Material? Sky { get; set; }

    /// <summary>The sun the lit shader uses; null picks the brightest enabled directional light.</summary>
    public Light? Sun { get; set; }

    public void CopyFrom(SceneEnvironment o)
    {
        AmbientColor = o.AmbientColor;
        AmbientGroundColor = o.AmbientGroundColor;
        FogEnabled = o.FogEnabled;
        FogMode = o.FogMode;
        FogColor = o.FogColor;
        FogStart = o.FogStart;
        FogEnd = o.FogEnd;
        FogDensity = o.FogDensity;
        Sky = o.Sky;
        Sun = o.Sun;
    }

    /// <summary>How much fog covers a point <paramref name="distance"/> units from the camera (0..1).</summary>
    public float FogAmount(float distance)
    {
        if (!FogEnabled) return 0f;
        return FogMode switch
        {
            FogMode.Linear => FogEnd <= FogStart ? (distance >= FogEnd ? 1f : 0f) : Maths.Clamp01((distance - FogStart) / (FogEnd - FogStart)),
            FogMode.Exponential => 1f - MathF.Exp(-FogDensity * distance),
            _ => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
    }
}
