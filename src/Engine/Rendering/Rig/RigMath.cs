using System.Numerics;

namespace Overtake.Engine.Rendering;

internal static class RigMath
{
    /// <summary>How much of the way to close in <paramref name="dt"/> seconds for a damping time (0: all of it).</summary>
    public static float Damp(float damping, float dt) => damping <= 0f || dt <= 0f ? (dt <= 0f && damping > 0f ? 0f : 1f) : 1f - MathF.Exp(-4f * dt / damping);

    /// <summary>The rotation about world up that matches <paramref name="q"/>'s heading.</summary>
    public static Quaternion Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        if (f.X * f.X + f.Z * f.Z < 1e-10f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(f.X, f.Z));
    }

    /// <summary>The same view direction with the roll taken out.</summary>
    public static Quaternion NoRoll(Quaternion q) => QuaternionUtil.LookRotation(Vector3.Transform(Vector3.UnitZ, q), Vector3.UnitY);
}

internal static class TransformLiveness
{
    /// <summary>Whether the transform belongs to an object that is not destroyed.</summary>
    public static bool IsAlive(this Transform? t) => t is not null && t.owner.IsAlive();
}
