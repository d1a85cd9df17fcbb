namespace Overtake.Engine.Rendering;

/// <summary>
/// A light source. The lit shader uses the brightest directional light as the sun and the few point and
/// spot lights nearest the camera (<see cref="RenderQuality.MaxLights"/>).
/// </summary>
public sealed class Light : Behaviour
{
    internal int slot = -1;

    public LightKind Kind { get; set; } = LightKind.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Point and spot lights reach this far (world units).</summary>
    public float Range { get; set; } = 10f;

    /// <summary>The full opening of a spot light's cone, in degrees.</summary>
    public float SpotAngle { get; set; } = 40f;

    /// <summary>Layers this light lights (a bit per layer).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Each time the light becomes enabled on an active object.</summary>
    protected override void OnEnable() => RenderSystem.Of(this)?.Add(this);

    /// <summary>Each time the light is disabled, deactivated or destroyed.</summary>
    protected override void OnDisable() => RenderSystem.Of(this)?.Remove(this);
}
