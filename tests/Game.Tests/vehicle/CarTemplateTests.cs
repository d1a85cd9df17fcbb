/*
 * Checks the car table against the registered templates, then drives every race car at full
 * throttle on one flat road. All cars share the same world and the same 22 simulated seconds, side
 * by side, and are judged only after that run. Each must come close to its own top speed without
 * passing it by much, and must stay straight and level.
 */
using System.Numerics;
using KRO;
using Overtake.Engine;

namespace Overtake.Game.Tests.Vehicle;

public class CarTemplateTests
{
    [Fact]
    public void Every_template_of_the_car_table_exists_and_each_race_car_drives_straight_to_its_top_speed()
    {
        using var host = HeadlessHost.ForTests();
        host.FrameTime = 0.02f;
        var table = DataTables.Load<CarData>(DataTables.CarData)!;
        // Counts the set paths over the three columns, so a row with all of them adds 3 and a null
        // or unset path adds 0. Register has to return the same total.
        int paths = table.listCars!.Sum(r => (r.carRace?.IsSet == true ? 1 : 0) + (r.carAI?.IsSet == true ? 1 : 0) + (r.carGarage?.IsSet == true ? 1 : 0));
        Assert.Equal(paths, CarTemplates.Register(host.Resources, table));
        var world = new SceneObject("World");
        var grounds = RaceGroundMaterials.AddManager(world);
        var road = new SceneObject("Road") { Layer = RoadLayers.Road };
        var box = road.AddComponent<Overtake.Engine.Physics.BoxCollider>();
        // With a height of 1, a centre at -0.5 puts the surface at y = 0; the length of 3200 runs
        // from z = -100 to 3100.
        box.Center = new Vector3(0f, -0.5f, 1500f);
        box.Size = new Vector3(400f, 1f, 3200f);
        box.Material = RaceGroundMaterials.Road;

        var cars = new List<(CarModel row, VehicleController c)>();
        for (int i = 0; i < table.listCars!.Count; i++)
        {
            var row = table.listCars![i];
            Assert.NotNull(Resources.Load<Template>(row.carGarage!.Path));
            if (row.carAI is { IsSet: true } ai) Assert.NotNull(Resources.Load<Template>(ai.Path));
            // Cars stand 8 units apart from x = -60, so they don't collide. The road ends at x =
            // 200, which leaves room for 33 rows.
            var car = Resources.Load<Template>(row.carRace!.Path)!.Instantiate(new Vector3(i * 8f - 60f, 0.05f, 0f), Quaternion.Identity);
            var props = car.GetComponent<VehiclePropManager>()!;
            props.LoadPop();
            var c = props.vehicleController!;
            c.SetGroundMaterialManager(grounds);
            // Scales the table's figures for the controller: a maxSpeed of 250 becomes 50, with a
            // drive force of 100000.
            c.maxSpeedForward = row.maxSpeed / 5f;
            c.maxDriveForce = c.maxSpeedForward * 2000f;
            c.forceCurveShape = row.acceleration / 60f;
            c.throttleInput = 1f;
            cars.Add((row, c));
        }
        // At 0.02 seconds a frame, 50 steps are one second, so this runs 22 seconds.
        host.Step(50 * 22);
        var report = string.Join("; ", cars.Select(x => $"{x.row.name} {x.row.carClass} {x.c.speed:F1}/{x.c.maxSpeedForward:F1} fwd {x.c.cachedTransform.Forward} up {x.c.cachedTransform.Up.Y:F2} ground {x.c.groundedWheelCount}"));
        foreach (var (row, c) in cars)
        {
            // Fails with the report on the whole field, so a bad car can be compared with the
            // others.
            Assert.True(c.speed > 0.9f * c.maxSpeedForward && MathF.Abs(c.cachedTransform.Forward.X) < 0.03f, report);
            Assert.True(c.speed > 0.9f * c.maxSpeedForward, $"{row.name}: {c.speed:F1} of {c.maxSpeedForward:F1}");
            Assert.True(c.speed < 1.05f * c.maxSpeedForward, $"{row.name}: over the top at {c.speed:F1}");
            Assert.True(MathF.Abs(c.cachedTransform.Forward.X) < 0.03f, $"{row.name} wandered off line");
            Assert.True(c.cachedTransform.Up.Y > 0.99f, $"{row.name} is not level");
        }
    }
}
