/*
 * Times the simulation of two different cars driving at speed along a long straight route, then
 * repeats the measurement with parts of the scene changed. The changes build up: wheel placement
 * is switched and set to the fast mode, particles are turned off, and detachable parts are
 * destroyed. Each figure therefore depends on the order of the calls, and the gap between
 * neighbours shows what the removed part costs. A last loop calls the route tracking alone,
 * without stepping the host.
 */
using System.Diagnostics;
using System.Numerics;
using KRO;
using Overtake.Engine;
using Overtake.Engine.Physics;
using Overtake.Game;

namespace Overtake.Bench;

[Bench("vehicle", "two race cars on four wheels each on a road: one 0.02 s step of the vehicle code and the physics, headless")]
public static class VehicleBench
{
    public static void Run()
    {
        using var host = HeadlessHost.ForTests();
        host.FrameTime = 0.02f;   // one fixed step per frame
        var world = new SceneObject("World");
        var grounds = RaceGroundMaterials.AddManager(world);
        var level = world.AddComponent<LevelController>();
        world.AddComponent<InputManager>().mobileAutoAccel = 1f;
        var road = new SceneObject("Road") { Layer = RoadLayers.Road };
        var box = road.AddComponent<BoxCollider>();
        // The top face lies at y = 0 and the box runs from z = -500 to 32,500, which leaves a
        // margin around segment starts that go from -20 to 31,780.
        box.Center = new Vector3(0f, -0.5f, 16000f);
        box.Size = new Vector3(14f, 1f, 33000f);
        box.Material = RaceGroundMaterials.Road;
        // Road segments of 200 units chained like the race's road ring.
        WayPointController? route = null, last = null;
        for (int s = 0; s < 160; s++)
        {
            var seg = StraightRoute.Build(null, new Vector3(0f, 0f, -20f + s * 200f), 180f, 20f, 7f, "Segment " + s);
            if (last is not null)
            {
                // Both links are needed to continue the chain, one between the segments and one
                // from the last waypoint to the next segment's first. The final segment is left
                // without a successor.
                last.nextController = seg;
                last.Waypoints[^1].nextPoint = seg.Waypoints[0];
            }
            // Keeps the first segment, the one both cars are started on.
            route ??= seg;
            last = seg;
        }

        var cars = new List<VehiclePropManager>();
        for (int i = 0; i < 2; i++)
        {
            // Makes the cars differ: the first has id 3 and class B, the second id 12 and class
            // SS. They start 4 units apart across the road, at x = 2 and x = -2.
            var row = new CarModel
            {
                carId = 3 + i * 9, carClass = i == 0 ? CarClass.B : CarClass.SS,
                upgrade = [new UpgradeItem { name = "max_speed", valueBase = 200f }, new UpgradeItem { name = "handling", valueBase = 90f }],
            };
            var template = new Template("bench car " + i, root => CarTemplates.BuildRace(root, row, i == 1));
            var car = template.Instantiate(new Vector3(i == 0 ? 2f : -2f, 0.05f, 0f), Quaternion.Identity);
            var props = car.GetComponent<VehiclePropManager>()!;
            props.LoadPop();
            props.vehicleController!.SetGroundMaterialManager(grounds);
            props.vehicleStandardInput!.StartGame(null, 14f, level, null, false, true);
            props.vehicleStandardInput.BeginRoute(route);
            cars.Add(props);
        }
        level.player = cars[0];
        level.IsRace = true;
        // Warm up into a steady race: both cars at speed.
        host.Step(400);
        Measure.Run(500, 2000, () => host.Step());   // settle the JIT and the caches
        var r = Measure.Run(200, 3000, () => host.Step());
        Measure.Print("step (2 cars + physics + their particles)", r);
        foreach (var c in cars) c.vehicleController!.wheelPositionMode = PositionMode.Accurate;
        Measure.Print("step, wheels placed by rays", Measure.Run(200, 2000, () => host.Step()));
        // Leaves the ray placement again, so its cost stays out of the figures that follow.
        foreach (var c in cars) c.vehicleController!.wheelPositionMode = PositionMode.Fast;
        foreach (var c in cars) foreach (var p in c.SceneObject.GetComponentsInChildren<Overtake.Engine.Rendering.ParticleSystem>()) p.SceneObject.SetActive(false);
        Measure.Print("step, no particles", Measure.Run(200, 2000, () => host.Step()));
        foreach (var c in cars) foreach (var p in c.SceneObject.GetComponentsInChildren<QD_DetachablePart>()) EngineObject.Destroy(p.SceneObject);
        // One untimed step, so that work caused by destroying the parts stays outside the next
        // measurement.
        host.Step();
        Measure.Print("step, no particles, no bumpers", Measure.Run(200, 2000, () => host.Step()));
        Console.WriteLine($"speeds: {cars[0].vehicleController!.speed:F1}, {cars[1].vehicleController!.speed:F1}; target < 300 us and 0 B per step");

        // The vehicle code alone: the controllers' and inputs' step work, without the world step.
        var sw = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int runs = 2000;
        // The host is not stepped here, so physics adds nothing to the time; just the distance
        // update of each car is called.
        for (int n = 0; n < runs; n++)
            foreach (var c in cars) c.vehicleStandardInput!.UpdateDistanceTravel();
        sw.Stop();
        // Divides by the 2,000 rounds rather than the 4,000 calls, which makes both figures the
        // cost of the two cars together.
        Console.WriteLine($"route tracking: {sw.Elapsed.TotalMilliseconds * 1000.0 / runs:F2} us per step for both cars, {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)runs:F1} B");
    }
}
