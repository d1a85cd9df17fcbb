using System.Numerics;

namespace Overtake.Engine.Rendering;

/// <summary>
/// Aim stage: turns the virtual camera so its look-at target sits at (<see cref="ScreenX"/>,
/// <see cref="ScreenY"/>) of the screen. Inside the dead zone the camera does not turn; between the dead
/// and the soft zone it turns with <see cref="HorizontalDamping"/> / <see cref="VerticalDamping"/>; the
/// target never leaves the soft zone. Zone sizes are fractions of the screen (0..2).
/// </summary>
public sealed class Composer
{
    /// <summary>Aim at this point in the target's own frame (above the car's roof, say).</summary>
    public Vector3 TrackedObjectOffset { get; set; }

    /// <summary>0 left, 1 right.</summary>
    public float ScreenX { get; set; } = 0.5f;

    /// <summary>0 bottom, 1 top.</summary>
    public float ScreenY { get; set; } = 0.5f;

    public float DeadZoneWidth { get; set; }

    public float DeadZoneHeight { get; set; }

    public float SoftZoneWidth { get; set; } = 0.8f;

    public float SoftZoneHeight { get; set; } = 0.8f;

    public float HorizontalDamping { get; set; } = 0.5f;

    public float VerticalDamping { get; set; } = 0.5f;

    public Vector3 AimPoint(Transform target) => target.TransformPoint(TrackedObjectOffset);

    internal Quaternion Apply(Transform target, Vector3 position, Quaternion current, float fieldOfView, float aspect, float dt, bool snap)
    {
        var aim = AimPoint(target);
        var to = aim - position;
        if (to.LengthSquared() < 1e-8f) return current;
        float vHalf = fieldOfView * 0.5f * MathF.PI / 180f;
        float hHalf = MathF.Atan(MathF.Tan(vHalf) * aspect);
        // The angles at which the target should appear.
        float wantYaw = (ScreenX - 0.5f) * 2f * hHalf;
        float wantPitch = (ScreenY - 0.5f) * 2f * vHalf;
        if (snap)
        {
            var look = QuaternionUtil.LookRotation(to, Vector3.UnitY);
            return RigMath.NoRoll(Quaternion.CreateFromAxisAngle(Vector3.UnitY, -wantYaw) * look * Quaternion.CreateFromAxisAngle(Vector3.UnitX, wantPitch));
        }
        var local = Vector3.Transform(to, Quaternion.Conjugate(current));
        float yaw = MathF.Atan2(local.X, local.Z);
        float pitch = MathF.Atan2(local.Y, MathF.Sqrt(local.X * local.X + local.Z * local.Z));
        float turnYaw = Correction(yaw - wantYaw, DeadZoneWidth * hHalf, SoftZoneWidth * hHalf, HorizontalDamping, dt);
        float turnPitch = Correction(pitch - wantPitch, DeadZoneHeight * vHalf, SoftZoneHeight * vHalf, VerticalDamping, dt);
        // Yaw about world up, pitch about the camera's own right (positive pitch error: target above, look up).
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnYaw) * current * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -turnPitch);
        return RigMath.NoRoll(q);
    }

    /// <summary>How far to turn this frame for an angle error, given the dead and soft half-widths.</summary>
    internal static float Correction(float error, float deadHalf, float softHalf, float damping, float dt)
    {
        float abs = MathF.Abs(error);
        if (abs <= deadHalf) return 0f;
        float sign = MathF.Sign(error);
        float turn = (abs - deadHalf) * RigMath.Damp(damping, dt);
        // Never leave the target outside the soft zone.
        float maxLeft = Math.Max(softHalf, deadHalf);
        if (abs - turn > maxLeft) turn = abs - maxLeft;
        return sign * turn;
    }
}
