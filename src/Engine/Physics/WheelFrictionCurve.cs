namespace Overtake.Engine.Physics;

/// <summary>
/// A tyre's grip over slip: rising from zero to the extremum, then falling to the asymptote and
/// staying there. The value times <see cref="Stiffness"/> times the wheel's load is the friction force.
/// </summary>
public record struct WheelFrictionCurve(float ExtremumSlip, float ExtremumValue, float AsymptoteSlip, float AsymptoteValue, float Stiffness)
{
    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);

    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>The grip ratio at <paramref name="slip"/> (sign ignored), stiffness included.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float v;
        if (s <= ExtremumSlip) v = ExtremumSlip > 0f ? ExtremumValue * s / ExtremumSlip : ExtremumValue;
        else if (s >= AsymptoteSlip) v = AsymptoteValue;
        else
        {
            float t = (s - ExtremumSlip) / MathF.Max(AsymptoteSlip - ExtremumSlip, 1e-6f);
            // Smooth step keeps the force continuous in slope at both ends.
            t = t * t * (3f - 2f * t);
            v = ExtremumValue + (AsymptoteValue - ExtremumValue) * t;
        }
        return v * Stiffness;
    }
}
