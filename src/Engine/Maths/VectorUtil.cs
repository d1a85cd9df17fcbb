using System.Numerics;

namespace Overtake.Engine;

public static class VectorUtil
{
    /// <summary>The unsigned angle in degrees between two directions (0 when either is zero).</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        float dot = Maths.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Maths.Rad2Deg;
    }

    /// <summary>The angle from <paramref name="from"/> to <paramref name="to"/> about <paramref name="axis"/>, positive when turning clockwise seen from the axis tip looking down (the world frame's sense).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float unsigned = Angle(from, to);
        float sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        return unsigned * (sign == 0f ? 1f : sign);
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        if (len <= maxDelta || len == 0f) return target;
        return current + d / len * maxDelta;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Maths.Clamp01(t));

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float len = v.Length();
        return len > max && len > 0f ? v * (max / len) : v;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float n2 = normal.LengthSquared();
        return n2 < 1e-15f ? v : v - normal * (Vector3.Dot(v, normal) / n2);
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float n2 = onNormal.LengthSquared();
        return n2 < 1e-15f ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / n2);
    }

    /// <summary>A unit vector, or zero for a (near) zero vector: never NaN.</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-6f && float.IsFinite(len) ? v / len : Vector3.Zero;
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;
}
