/*
 * Tests how a car's progress along a chain of waypoint segments is measured, and where the crash
 * view and crash camera point from that progress. The helpers build straight routes along z, link
 * them, and put a kinematic car on them, so that a position set by a test stays exact. The tests
 * call `UpdateDistanceTravel` directly rather than stepping the host, so each call is one tracking
 * step.
 */
using System.Numerics;
using KRO;
using Overtake.Engine;

namespace Overtake.Game.Tests.Vehicle;

public class RouteTrackingTests
{
    /// <summary>
    /// Builds one waypoint per z value, in the order given. `SettingWaypoints` comes last because
    /// it works on the finished list.
    /// </summary>
    static WayPointController Segment(string name, float radius, params float[] zs)
    {
        var root = new SceneObject(name);
        var route = root.AddComponent<WayPointController>();
        foreach (float z in zs)
        {
            var w = new SceneObject("wp " + z, root.Transform);
            w.Transform.Position = new Vector3(0f, 0f, z);
            var wp = w.AddComponent<BasicWaypoint>();
            wp.radius = radius;
            wp.rightVector = Vector3.UnitX;
            route.Waypoints.Add(wp);
        }
        route.SettingWaypoints();
        return route;
    }

    /// <summary>
    /// Both links are needed: the controller names the following segment, and the last waypoint
    /// names the point to go on to. A route with neither is the end-of-road case.
    /// </summary>
    static void Chain(WayPointController a, WayPointController b)
    {
        a.nextController = b;
        a.Waypoints[^1].nextPoint = b.Waypoints[0];
    }

    /// <summary>
    /// The position is set before `BeginRoute`, since the starting waypoint is picked from where
    /// the car stands at that moment.
    /// </summary>
    static VehicleStandardInput Tracker(TestCar t, WayPointController route, float z)
    {
        t.Body.IsKinematic = true;
        t.Car.Transform.Position = new Vector3(0f, 0f, z);
        var input = t.Props.vehicleStandardInput!;
        input.useCurve = true;
        input.BeginRoute(route);
        return input;
    }

    static void MoveTo(TestCar t, VehicleStandardInput input, float z)
    {
        t.Car.Transform.Position = new Vector3(0f, 0f, z);
        input.UpdateDistanceTravel();
    }

    [Fact]
    public void A_car_starting_past_the_first_waypoints_starts_from_the_last_one_behind_it()
    {
        using var t = new TestCar();
        var route = Segment("a", 3f, 0f, 20f, 40f, 60f);
        var input = Tracker(t, route, 25f);
        // At z = 25 the car lies between the waypoints at 20 and 40, so 20 is the saved point and
        // 40 the target, and the distance counts from the start of the route.
        Assert.Same(route.Waypoints[1], input.savedPoint);
        Assert.Same(route.Waypoints[2], input.targetPoint);
        Assert.Equal(25f, input.distanceTravel, 3);
        Assert.Equal(Vector3.UnitZ, input.targetDir);
    }

    [Fact]
    public void Progress_runs_across_two_segments_and_two_waypoints_in_one_step_take_two_steps()
    {
        using var t = new TestCar();
        var a = Segment("a", 3f, 0f, 20f, 22f, 40f);
        var b = Segment("b", 3f, 42f, 62f, 82f);
        Chain(a, b);
        var input = Tracker(t, a, 1f);
        Assert.Same(a.Waypoints[1], input.targetPoint);

        MoveTo(t, input, 21f);                       // within reach of both 20 and 22
        Assert.Same(a.Waypoints[2], input.targetPoint);
        // The car has not moved, but 22 is also within the radius of 3. One call advances one
        // waypoint at most, so a second call is needed to reach the target at 40.
        input.UpdateDistanceTravel();
        Assert.Same(a.Waypoints[3], input.targetPoint);

        MoveTo(t, input, 39f);                       // the last waypoint of a: on to b's second
        Assert.Same(b, input.wayPointController);
        Assert.Same(b.Waypoints[0], input.savedPoint);
        Assert.Same(b.Waypoints[1], input.targetPoint);
        Assert.Equal(a.Length, input.saveDistance, 3);

        // z = 52 is 10 past b's first waypoint at 42. The race distance is the stored length of a
        // plus those 10, so the gap between 40 and 42 is not added separately.
        MoveTo(t, input, 52f);
        Assert.Equal(a.Length + 10f, input.realDistanceTravel, 2);
    }

    [Fact]
    public void The_end_of_a_route_without_a_next_waypoint_stops_advancing()
    {
        using var t = new TestCar();
        var a = Segment("a", 3f, 0f, 20f, 40f);
        var input = Tracker(t, a, 1f);
        MoveTo(t, input, 20f);
        MoveTo(t, input, 40f);
        // A repeated call on the last waypoint must change nothing: the target stays, and the
        // distance remains 40.
        MoveTo(t, input, 40f);
        Assert.Same(a.Waypoints[2], input.targetPoint);
        Assert.Equal(40f, input.distanceTravel, 3);
    }

    [Fact]
    public void The_crash_view_looks_along_the_road_at_the_race_distance()
    {
        using var t = new TestCar();
        var a = Segment("a", 3f, 0f, 20f, 40f, 60f, 80f, 100f, 120f);
        var input = Tracker(t, a, 10f);
        var pos = input.GetDeadPos();
        Assert.Equal(1.5f, pos.Y, 3);
        Assert.InRange(pos.Z, 7f, 12f);   // the route sample near the car's distance
        Assert.True(QuaternionUtil.Angle(Quaternion.Identity, input.GetDeadRot()) < 0.5f);
        // A zero direction cannot be turned into a rotation, so the identity is expected in its
        // place. The same fallback applies below when the curve is switched off.
        input.currentPos.Direction = Vector3.Zero;   // a degenerate route sample
        Assert.Equal(Quaternion.Identity, input.GetDeadRot());
        input.useCurve = false;
        Assert.Equal(Quaternion.Identity, input.GetDeadRot());
    }

    [Fact]
    public void The_crash_camera_looks_at_the_ring_fifty_ahead_of_the_race_distance()
    {
        using var t = new TestCar();
        var a = Segment("a", 3f, 0f, 20f, 40f, 60f, 80f, 100f);
        var b = Segment("b", 3f, 100f, 120f, 140f, 160f, 180f, 200f);
        Chain(a, b);
        var spawn = new SceneObject("road").AddComponent<RoadSpawn>();
        // The third value is the race distance at which a segment begins: 0 for a, and a's length
        // for b.
        spawn.waypointList.Add(new WapointStats(a, null!, 0f));
        spawn.waypointList.Add(new WapointStats(b, null!, a.Length));
        var input = Tracker(t, b, 110f);
        input.roadSpawn = spawn;
        // Tracking began directly on b, so no crossing from a has stored its length. Without this
        // line the race distance would be 10 instead of 110.
        input.saveDistance = a.Length;
        input.UpdateDistanceTravel();
        Assert.Equal(110f, input.realDistanceTravel, 2);
        var look = input.GetDeadLookAt();
        // 110 + 50 = 160, which is 60 along b. The range allows 5 either way for the route
        // sampling.
        Assert.InRange(look.Z, 155f, 165f);
        Assert.Equal(1.5f, look.Y, 2);
    }
}
