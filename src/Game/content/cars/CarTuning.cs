namespace Overtake.Game;

/// <summary>
/// How a car's chassis is set up from its class and handling stat: mass, which wheels drive, tyre
/// grip, steering lock and suspension. Top speed and drive force are written by the race from the stats.
/// </summary>
public sealed record CarTuning(float Mass, float DriveBalance, float TireFriction, float MaxSteerAngle,
    float Spring, float Damper, float SuspensionDistance, float BrakeForce, float ComHeightOffset)
{
    public static CarTuning For(CarClass carClass, float handling)
    {
        // Handling 70..112 in the table maps to tyre grip 0.95..1.3.
        float grip = 0.95f + Math.Clamp((handling - 70f) / 120f, 0f, 0.4f);
        return carClass switch
        {
            CarClass.A => new(1100f, 1f, grip, 34f, 32000f, 3200f, 0.22f, 3200f, -0.12f),
            CarClass.B => new(1300f, 1f, grip, 33f, 36000f, 3600f, 0.22f, 3600f, -0.12f),
            CarClass.C => new(1500f, 0f, grip, 32f, 42000f, 4200f, 0.2f, 4200f, -0.14f),
            CarClass.D => new(1350f, 0f, grip, 32f, 42000f, 4000f, 0.18f, 4000f, -0.14f),
            CarClass.S => new(1400f, 0.35f, grip, 31f, 48000f, 4600f, 0.16f, 4400f, -0.15f),
            CarClass.SS => new(1450f, 0.5f, grip, 30f, 52000f, 5000f, 0.15f, 4600f, -0.15f),
            _ => new(1300f, 1f, grip, 33f, 36000f, 3600f, 0.22f, 3600f, -0.12f),
        };
    }
}
