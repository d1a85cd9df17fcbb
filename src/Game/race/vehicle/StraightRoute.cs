/*
 * Creates evenly spaced waypoints in world space under a new route object, then lets the
 * controller set them up.
 */
using System.Numerics;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>A straight waypoint route along +z, for test roads: waypoints every <c>spacing</c> units with the road's half width as radius.</summary>
public static class StraightRoute
{
    public static WayPointController Build(Transform? parent, Vector3 start, float length, float spacing, float halfWidth, string name = "Route")
    {
        var root = new SceneObject(name, parent);
        root.Transform.Position = start;
        var route = root.AddComponent<WayPointController>();
        // Fence-post count: 3000 / 20 makes 150 gaps and 151 points, the last one 3000 from the
        // start. Even a zero length gives two points.
        int count = Math.Max(2, (int)MathF.Floor(length / MathF.Max(1f, spacing)) + 1);
        for (int i = 0; i < count; i++)
        {
            var w = new SceneObject("Waypoint " + i, root.Transform);
            w.Transform.Position = start + new Vector3(0f, 0f, i * spacing);
            var wp = w.AddComponent<BasicWaypoint>();
            wp.radius = halfWidth;
            wp.rightVector = Vector3.UnitX;
            wp.upVector = Vector3.UnitY;
            route.Waypoints.Add(wp);
        }
        // Called last, once the list holds the complete route.
        route.SettingWaypoints();
        return route;
    }
}
