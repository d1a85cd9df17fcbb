/*
 * Checks a waypoint route's distance table, its lookups by distance, and its rebuilding from a
 * deformed road mesh. Each test opens a headless host first, since waypoints are scene objects,
 * and then builds a route from plain points. The tests move from the table to position lookups,
 * then to direction, then to the rebuild, and end with routes too short to have a leg. Open routes
 * clamp a distance at both ends, while looped routes wrap it by their length.
 */
using System.Numerics;
using Overtake.Engine;
using static Overtake.Game.Tests.Road.RoadFixtures;

namespace Overtake.Game.Tests.Road;

public class WaypointRouteTests
{
    /// <summary>
    /// Straight distance from the fourth point back to the first, which are 10 and 20 units apart
    /// on two axes: √500, about 22.36. A looped route is therefore about 52.36 long, against 30
    /// when open.
    /// </summary>
    static readonly float Closing = MathF.Sqrt(10 * 10 + 20 * 20);

    [Fact]
    public void Distance_tables_of_an_open_and_a_looped_route()
    {
        using var host = HeadlessHost.ForTests();
        var open = Route(false, FourPoints);
        Assert.Equal(new[] { 0f, 10f, 20f, 30f }, open.Distances);
        Assert.Equal(30f, open.Length);
        Assert.Equal(4, open.Points.Count);
        Assert.Null(open.Waypoints[3].nextPoint);
        Assert.Equal(open.Waypoints[0], open.firstWayPoint);

        var looped = Route(true, FourPoints);
        // The loop repeats its first point at the end of the table, so four waypoints give five
        // entries and the closing leg has a length.
        Assert.Equal(5, looped.Distances.Count);
        Assert.Equal(30f + Closing, looped.Length, 4);
        Assert.Equal(looped.Points[0], looped.Points[4]);
        Assert.Same(looped.Waypoints[0], looped.Waypoints[3].nextPoint);
        Assert.Equal(new[] { 0, 1, 2, 3 }, looped.Waypoints.ConvertAll(w => w.order));
    }

    /// <summary>
    /// Waypoints lie 10 apart on a route of length 30, so −5 clamps to the first and 40 to the
    /// last.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0)]
    [InlineData(0f, 0)]
    [InlineData(10f, 1)]
    [InlineData(20f, 2)]
    [InlineData(30f, 3)]
    [InlineData(40f, 3)]
    public void Open_route_hits_waypoints_and_clamps_at_both_ends(float dist, int waypoint)
    {
        using var host = HeadlessHost.ForTests();
        var route = Route(false, FourPoints);
        var w = route.Waypoints[waypoint];
        // A different length for each waypoint shows which one the answer came from: waypoint 2
        // gets (0, 0, 3).
        w.rightVector = new Vector3(0, 0, waypoint + 1);
        var p = route.GetRoutePosition(dist, out float zone, out var right);
        Near(w.Transform.Position, p);
        Assert.Equal(w.radius, zone, 4);
        Near(w.rightVector, right);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(17.5f)]
    public void Looped_route_wraps_both_ways(float dist)
    {
        using var host = HeadlessHost.ForTests();
        var route = Route(true, FourPoints);
        Near(route.GetRoutePosition(dist, out _, out _), route.GetRoutePosition(dist + route.Length, out _, out _));
        // With distance 3 this compares about 49.36 with −3, so negative distances must wrap as
        // well.
        Near(route.GetRoutePosition(route.Length - dist, out _, out _), route.GetRoutePosition(-dist, out _, out _));
    }

    [Fact]
    public void Route_point_direction_and_up_at_the_end_and_on_a_collapsed_leg()
    {
        using var host = HeadlessHost.ForTests();
        var route = Route(false, FourPoints);
        var mid = route.GetRoutePoint(5f);
        Assert.True(mid.Direction.Z > 0.9f);
        Assert.Equal(1f, mid.Direction.Length(), 4);
        Near(Vector3.UnitY, mid.UpDir);

        var nearEnd = route.GetRoutePoint(route.Length - 0.2f);
        Assert.Equal(1f, nearEnd.Direction.Length(), 3);
        // Nothing lies ahead of the last point, so the direction is a plain zero vector and not
        // the NaN that normalising a zero length would give.
        var atEnd = route.GetRoutePoint(route.Length);
        Assert.Equal(Vector3.Zero, atEnd.Direction);

        // The first two points coincide, so the first leg is 0 long, and dividing by its length
        // would give NaN.
        var collapsed = Route(false, new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(0, 0, 5));
        var p = collapsed.GetRoutePosition(0f, out float zone, out _);
        Assert.True(float.IsFinite(p.X + p.Y + p.Z + zone));
        Assert.Equal(0f, collapsed.I);
    }

    [Fact]
    public void Excute_data_rebuilds_thirteen_waypoints_on_four_curves()
    {
        using var host = HeadlessHost.ForTests();
        var road = Deformer(Strip(length: 30f, rings: 31), slices: 5);
        var piece = new SceneObject("piece");
        for (int i = 0; i < 3; i++) road.Append(piece, road.CurveCount, default, null);
        Assert.Equal(4, road.CurveCount);
        road.SetControlPointLocal(6, new Vector3(5, 1, 60));
        var route = Route(false, FourPoints);

        route.ExcuteData(road, 10f);

        // Each curve adds three waypoints after the shared first one: 3 × 4 + 1 = 13.
        Assert.Equal(13, route.Waypoints.Count);
        for (int i = 0; i < 13; i++) Assert.Equal("Waypoint " + (i + 1).ToString("000"), route.Waypoints[i].SceneObject.Name);
        Near(new Vector3(0, -1, 0), route.Waypoints[0].Transform.Position);
        // Curve 1, for example, owns waypoints 4 to 6: the first lies a third of the way along and
        // the last at the curve's end.
        for (int c = 0; c < 4; c++)
        {
            Near(road.GetPoint(1f / 3f, c), route.Waypoints[3 * c + 1].Transform.Position);
            Near(road.GetPoint(1f, c), route.Waypoints[3 * c + 3].Transform.Position);
        }
        Assert.Equal(13, route.PointsCount);
        // Right vectors are unit and square to the road; each waypoint faces along it.
        for (int i = 1; i < 13; i++)
        {
            var w = route.Waypoints[i];
            Assert.Equal(1f, w.rightVector.Length(), 3);
            Near(w.Transform.Position + w.radius * w.rightVector, w.rightDir!.Transform.Position);
        }
        // Shrinking again drops the extra waypoints.
        var shortRoad = Deformer(Strip(length: 30f), name: "short");
        route.ExcuteData(shortRoad, 10f);
        // One curve leaves 3 × 1 + 1 = 4.
        Assert.Equal(4, route.Waypoints.Count);
    }

    [Fact]
    public void Routes_with_too_few_waypoints_answer_without_failing()
    {
        using var host = HeadlessHost.ForTests();
        var empty = Route(false);
        Assert.Equal(0f, empty.Length);
        var p = empty.GetRoutePoint(12f);
        Assert.True(float.IsFinite(p.Position.X));

        var single = Route(true, new Vector3(1, 2, 3));
        Near(new Vector3(1, 2, 3), single.GetRoutePosition(50f, out _, out _));

        // Two coinciding points make a loop of length 0, where wrapping a distance by the length
        // must not yield NaN.
        var looped = Route(true, new Vector3(0, 0, 0), new Vector3(0, 0, 0));
        Assert.Equal(0f, looped.Length);
        var q = looped.GetRoutePosition(7f, out _, out _);
        Assert.True(float.IsFinite(q.X + q.Y + q.Z));
    }
}
