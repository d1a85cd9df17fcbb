using System.Numerics;

namespace Overtake.Engine.Rendering;

/// <summary>How much (units, degrees) and how fast (cycles per second) a noise stage moves each axis.</summary>
public sealed record NoiseProfile(Vector3 PositionAmplitude, Vector3 PositionFrequency, Vector3 RotationAmplitude, Vector3 RotationFrequency)
{
    /// <summary>A hand-held camera: a little drift, mostly rotation.</summary>
    public static readonly NoiseProfile Handheld = new(new Vector3(0.02f, 0.02f, 0.01f), new Vector3(0.4f, 0.5f, 0.3f), new Vector3(0.6f, 0.5f, 0.2f), new Vector3(0.5f, 0.45f, 0.35f));

    /// <summary>A fast, small rattle (speed and nitro).</summary>
    public static readonly NoiseProfile Rattle = new(new Vector3(0.05f, 0.05f, 0.02f), new Vector3(6f, 7f, 5f), new Vector3(0.5f, 0.5f, 0.3f), new Vector3(5f, 6f, 4f));
}
