namespace Overtake.Game;

/// <summary>Hands the road ring the route template for each segment it lays (the race controller does, by level order or at random).</summary>
public interface IWaypointSource
{
    WayPointController? GetNextWaypoint();
}
