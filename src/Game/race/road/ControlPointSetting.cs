using System.Numerics;

namespace Overtake.Game;

/// <summary>Twist, thickness and wrap at one anchor, each changing to the next anchor's over [T1, T2] of the curve.</summary>
public struct ControlPointSetting
{
    public Twist Twist;
    public Thickness Thickness;
    public Wrap Wrap;

    public static ControlPointSetting Default => new()
    {
        Twist = new Twist { Data = 0f, T1 = 0f, T2 = 1f },
        Thickness = new Thickness { Data = Vector3.One, T1 = 0f, T2 = 1f },
        Wrap = new Wrap { Data = 0f, T1 = 0f, T2 = 1f },
    };

    /// <summary>The blend factor of a value at t along the following curve.</summary>
    internal static float Blend(float t, float t1, float t2)
    {
        t1 = Math.Clamp(t1, 0f, 1f);
        t2 = Math.Clamp(t2, 0f, 1f);
        if (t <= t1) return 0f;
        if (t >= t2) return 1f;
        return Math.Clamp((t - t1) / (t2 - t1), 0f, 1f);
    }
}

/// <summary>Roll of the cross-section about the spline, in degrees.</summary>
public struct Twist
{
    public float Data;
    public float T1;
    public float T2;
}

/// <summary>Scale of the cross-section.</summary>
public struct Thickness
{
    public Vector3 Data;
    public float T1;
    public float T2;
}

/// <summary>Curvature that bends the cross-section around the spline (0: flat).</summary>
public struct Wrap
{
    public float Data;
    public float T1;
    public float T2;
}
