using System.Numerics;

namespace Overtake.Engine.Rendering;

/// <summary>
/// Body stage: puts the virtual camera on a <see cref="DollyPath"/> at <see cref="PathPosition"/>
/// (in <see cref="PositionUnits"/>), shifted by <see cref="PathOffset"/> in the path's local frame.
/// Move it along by changing the position (a tween from 0 to the path's length, say).
/// </summary>
public sealed class TrackedDolly
{
    public DollyPath? Path { get; set; }

    public float PathPosition { get; set; }

    public PathUnits PositionUnits { get; set; } = PathUnits.Waypoints;

    /// <summary>x to the right of the track, y up, z along it.</summary>
    public Vector3 PathOffset { get; set; }

    /// <summary>Seconds of lag behind the point on the path (0 sticks).</summary>
    public float Damping { get; set; }

    /// <summary>The path's length in <see cref="PositionUnits"/> (what a full run along it counts to).</summary>
    public float Length => Path is null ? 0f : PositionUnits switch
    {
        PathUnits.Distance => Path.PathLength,
        PathUnits.Normalized => 1f,
        _ => Path.MaxPosition,
    };

    public Vector3 DesiredPosition()
    {
        if (Path is null) return Vector3.Zero;
        var p = Path.EvaluatePosition(PathPosition, PositionUnits);
        if (PathOffset == Vector3.Zero) return p;
        var t = Path.EvaluateTangent(PathPosition, PositionUnits);
        return p + Vector3.Transform(PathOffset, QuaternionUtil.LookRotation(t, Vector3.UnitY));
    }

    internal Vector3 Apply(Vector3 current, float dt, bool snap)
    {
        if (Path is null) return current;
        var desired = DesiredPosition();
        return snap ? desired : Vector3.Lerp(current, desired, RigMath.Damp(Damping, dt));
    }
}
