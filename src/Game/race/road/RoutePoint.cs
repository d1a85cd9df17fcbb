using System.Numerics;

namespace Overtake.Game;

/// <summary>A sample of a route: where the road is at a distance, which way it runs and how wide it is.</summary>
public struct RoutePoint
{
    public Vector3 Position;

    /// <summary>Unit direction of travel.</summary>
    public Vector3 Direction;

    /// <summary>The waypoints' right vector interpolated (not renormalised).</summary>
    public Vector3 RightDir;

    /// <summary>Unit up vector: the travel direction crossed with <see cref="RightDir"/>.</summary>
    public Vector3 UpDir;

    /// <summary>Half width of the drivable zone to the right of the centre line.</summary>
    public float OvertakeZoneRight;

    public RoutePoint(Vector3 position, Vector3 direction, float _overtakeZoneRight, Vector3 _rightDir, Vector3 _upDir)
    {
        Position = position;
        Direction = direction;
        OvertakeZoneRight = _overtakeZoneRight;
        RightDir = _rightDir;
        UpDir = _upDir;
    }
}
