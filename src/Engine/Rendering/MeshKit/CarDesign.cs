namespace Overtake.Engine.Rendering.MeshKit;

/// <summary>
/// The measurements of a procedural car (metres; the car points along +z with its centre between the
/// axles at x = z = 0 and the ground at y = 0). The presets give a sedan, a sports car, an SUV and a van;
/// change any value with <c>with</c>: <c>CarDesign.Sports with { Length = 4.6f }</c>.
/// </summary>
public sealed record CarDesign
{
    public float Length { get; init; } = 4.4f;
    public float Width { get; init; } = 1.8f;
    /// <summary>Bottom of the body above the ground.</summary>
    public float RideHeight { get; init; } = 0.22f;
    /// <summary>Top of the lower body (bonnet and boot line).</summary>
    public float BeltHeight { get; init; } = 0.82f;
    /// <summary>Top of the roof.</summary>
    public float RoofHeight { get; init; } = 1.42f;
    /// <summary>How far the bonnet drops towards the nose (0 flat).</summary>
    public float NoseDrop { get; init; } = 0.18f;
    /// <summary>Where the cabin starts and ends along z (windscreen base, rear window base).</summary>
    public float CabinFront { get; init; } = 0.75f;
    public float CabinRear { get; init; } = -1.35f;
    /// <summary>How far the windscreen and rear window lean in along z.</summary>
    public float WindscreenRake { get; init; } = 0.65f;
    public float RearRake { get; init; } = 0.45f;
    /// <summary>How much narrower the cabin is than the body, each side.</summary>
    public float CabinInset { get; init; } = 0.14f;
    public float Wheelbase { get; init; } = 2.6f;
    public float TrackWidth { get; init; } = 1.56f;
    public float WheelRadius { get; init; } = 0.34f;
    public float WheelWidth { get; init; } = 0.24f;
    public int Spokes { get; init; } = 5;
    /// <summary>Corner rounding of the body's cross-section.</summary>
    public float Roundness { get; init; } = 0.16f;
    /// <summary>A spoiler on the boot lid.</summary>
    public bool Spoiler { get; init; }

    public static readonly CarDesign Sedan = new();

    public static readonly CarDesign Sports = new()
    {
        Length = 4.3f, Width = 1.9f, RideHeight = 0.16f, BeltHeight = 0.7f, RoofHeight = 1.18f, NoseDrop = 0.22f,
        CabinFront = 0.45f, CabinRear = -1.2f, WindscreenRake = 0.85f, RearRake = 0.7f, CabinInset = 0.18f,
        Wheelbase = 2.5f, TrackWidth = 1.64f, WheelRadius = 0.34f, WheelWidth = 0.28f, Spokes = 6, Spoiler = true,
    };

    public static readonly CarDesign Suv = new()
    {
        Length = 4.7f, Width = 1.95f, RideHeight = 0.34f, BeltHeight = 1.08f, RoofHeight = 1.8f, NoseDrop = 0.1f,
        CabinFront = 1.0f, CabinRear = -2.05f, WindscreenRake = 0.5f, RearRake = 0.12f, CabinInset = 0.1f,
        Wheelbase = 2.8f, TrackWidth = 1.66f, WheelRadius = 0.4f, WheelWidth = 0.28f, Spokes = 5, Roundness = 0.12f,
    };

    public static readonly CarDesign Van = new()
    {
        Length = 5.0f, Width = 2.0f, RideHeight = 0.3f, BeltHeight = 1.1f, RoofHeight = 2.1f, NoseDrop = 0.08f,
        CabinFront = 1.7f, CabinRear = -2.45f, WindscreenRake = 0.55f, RearRake = 0.02f, CabinInset = 0.04f,
        Wheelbase = 3.1f, TrackWidth = 1.7f, WheelRadius = 0.38f, WheelWidth = 0.24f, Spokes = 4, Roundness = 0.1f,
    };
}
