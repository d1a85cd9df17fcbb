using Overtake.Engine;

namespace Overtake.Game;

/// <summary>One segment of the road ring: its route, its road piece and the race distance where it starts.</summary>
public sealed class WapointStats
{
    public WayPointController waypoint;
    public RoadStats road;
    public float distanceOffset;

    public WapointStats(WayPointController waypoint, RoadStats road, float distanceOffset)
    {
        this.waypoint = waypoint;
        this.road = road;
        this.distanceOffset = distanceOffset;
    }

    /// <summary>Moves the road piece and the route onto a target pose; the route's cached positions follow.</summary>
    public void SetNewPos(Transform target)
    {
        var position = target.Position;
        var rotation = target.Rotation;
        road.Transform.SetPositionAndRotation(position, rotation);
        waypoint.Transform.SetPositionAndRotation(position, rotation);
        waypoint.CachePositionsAndDistances();
    }
}
