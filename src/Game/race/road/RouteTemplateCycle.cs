namespace Overtake.Game;

/// <summary>Hands out route templates in turn; the road check scene uses it in place of a race controller.</summary>
public sealed class RouteTemplateCycle(List<WayPointController> routes) : IWaypointSource
{
    int next;

    public WayPointController? GetNextWaypoint() => routes.Count == 0 ? null : routes[next++ % routes.Count];
}
