namespace Overtake.Engine.Rendering.MeshKit;

/// <summary>
/// The cross-section of a road strip (metres): asphalt with lanes, painted lines, kerbs and shoulders.
/// Change values with <c>with</c>: <c>RoadProfile.Default with { Lanes = 4 }</c>.
/// </summary>
public sealed record RoadProfile
{
    /// <summary>Width of the asphalt between the kerbs.</summary>
    public float Width { get; init; } = 10.5f;
    public int Lanes { get; init; } = 3;
    public float LineWidth { get; init; } = 0.15f;
    /// <summary>Dashes of the lines between lanes: painted length, then gap.</summary>
    public float DashLength { get; init; } = 3f;
    public float GapLength { get; init; } = 5f;
    /// <summary>Solid lines along both edges of the asphalt.</summary>
    public bool EdgeLines { get; init; } = true;
    public float EdgeLineInset { get; init; } = 0.35f;
    public float KerbWidth { get; init; } = 0.5f;
    public float KerbHeight { get; init; } = 0.12f;
    /// <summary>Length of each coloured block of the kerb.</summary>
    public float KerbStripe { get; init; } = 1.5f;
    public float ShoulderWidth { get; init; } = 3f;
    /// <summary>How far the road's side drops below the surface (so it never floats over the ground).</summary>
    public float Skirt { get; init; } = 0.6f;
    /// <summary>Height of the markings above the asphalt (keeps them from flickering into it).</summary>
    public float MarkingLift { get; init; } = 0.03f;

    public Color Asphalt { get; init; } = new(0.22f, 0.22f, 0.24f);
    public Color LineColor { get; init; } = new(0.92f, 0.92f, 0.88f);
    public Color KerbColorA { get; init; } = new(0.8f, 0.12f, 0.1f);
    public Color KerbColorB { get; init; } = new(0.93f, 0.93f, 0.93f);
    public Color Shoulder { get; init; } = new(0.36f, 0.5f, 0.26f);

    public static readonly RoadProfile Default = new();

    /// <summary>The x of the centre of lane <paramref name="lane"/> (0 is the leftmost).</summary>
    public float LaneCenter(int lane) => -Width * 0.5f + Width / Math.Max(1, Lanes) * (lane + 0.5f);

    /// <summary>Total width, shoulders included.</summary>
    public float TotalWidth => Width + 2f * (KerbWidth + ShoulderWidth);
}
