using System.Numerics;

namespace Overtake.Game;

/// <summary>Cubic Bézier and Catmull-Rom evaluation for the road splines and routes.</summary>
public static class CurveUtils
{
    /// <summary>The cubic Bézier point at t, with t clamped to [0, 1].</summary>
    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>The first derivative of the cubic Bézier at t, with t clamped to [0, 1].</summary>
    public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        float u = 1f - t;
        return 3f * u * u * (p1 - p0) + 6f * u * t * (p2 - p1) + 3f * t * t * (p3 - p2);
    }

    /// <summary>The uniform Catmull-Rom point between p1 (i = 0) and p2 (i = 1); i is not clamped.</summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float i)
    {
        float i2 = i * i, i3 = i2 * i;
        return 0.5f * (2f * p1 + (p2 - p0) * i + (2f * p0 - 5f * p1 + 4f * p2 - p3) * i2 + (3f * p1 - p0 - 3f * p2 + p3) * i3);
    }

    /// <summary>Divides by the length above 0.00001, else the zero vector (the road code's one notion of "normalised").</summary>
    public static Vector3 Normalised(Vector3 v)
    {
        float len = v.Length();
        return len > 0.00001f ? v / len : Vector3.Zero;
    }
}
