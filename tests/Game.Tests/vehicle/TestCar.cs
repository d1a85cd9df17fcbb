/*
 * Builds the car, road and host that the vehicle tests share. The constructor creates the host
 * first, then the ground, then whatever a test adds through `beforeBuild`, and lastly the car,
 * whose component references can be read once `LoadPop` has run. Tests then set the controls with
 * `Drive`, advance time with `Seconds`, and dispose the object to end the host.
 */
using System.Numerics;
using KRO;
using Overtake.Engine;
using Overtake.Engine.Physics;

namespace Overtake.Game.Tests.Vehicle;

/// <summary>A race car on a flat road on the headless host, one physics step per frame.</summary>
sealed class TestCar : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly SceneObject Car;
    public readonly VehicleController Controller;
    public readonly Rigidbody Body;
    public readonly VehiclePropManager Props;
    public readonly GroundMaterialManager Grounds;

    public TestCar(CarClass carClass = CarClass.B, float topSpeed = 30f, Vector3? at = null, Action<SceneObject>? beforeBuild = null)
    {
        Host = HeadlessHost.ForTests();
        Host.FrameTime = 0.02f;
        var world = new SceneObject("World");
        Grounds = RaceGroundMaterials.AddManager(world);
        var ground = new SceneObject("Ground") { Layer = RoadLayers.Road };
        var box = ground.AddComponent<BoxCollider>();
        // The centre and size put the road surface at y = 0 and let it run from z = -200 to z =
        // 1200, so a long straight drive does not leave it.
        box.Center = new Vector3(0f, -0.5f, 500f);
        box.Size = new Vector3(400f, 1f, 1400f);
        box.Material = RaceGroundMaterials.Road;
        beforeBuild?.Invoke(world);
        var template = new Template("test car", root => CarTemplates.BuildRace(root, Row(carClass, topSpeed), false));
        Car = template.Instantiate(at ?? new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        Props = Car.GetComponent<VehiclePropManager>()!;
        Props.LoadPop();
        Controller = Props.vehicleController!;
        Body = Props.m_rigidbody!;
        Controller.SetGroundMaterialManager(Grounds);
        // These values replace what the car row gave, so speed checks can use `topSpeed` directly.
        // At 30 the drive force is 60000.
        Controller.maxSpeedForward = topSpeed;
        Controller.maxDriveForce = topSpeed * 2000f;
        Controller.forceCurveShape = 1.2f;
    }

    public static CarModel Row(CarClass carClass, float topSpeed) => new()
    {
        name = "Test " + carClass,
        carId = 1 + (int)carClass,
        carClass = carClass,
        upgrade =
        [
            new UpgradeItem { name = "max_speed", id = 0, valueBase = topSpeed * 5f, maxLevel = 3 },
            new UpgradeItem { name = "accel", id = 1, valueBase = 72f, maxLevel = 3 },
            new UpgradeItem { name = "handling", id = 2, valueBase = 80f, maxLevel = 3 },
            new UpgradeItem { name = "nitro", id = 3, valueBase = 60f, maxLevel = 3 },
        ],
    };

    /// <summary>
    /// Rounds to the nearest whole frame, so a float quotient just under a whole number does not
    /// lose one: 2.2 s gives 110 frames.
    /// </summary>
    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds / 0.02f));

    /// <summary>
    /// Sets all three controls each time, so `Drive(1f)` also centres the steering and releases the
    /// brake. The values hold over later steps.
    /// </summary>
    public void Drive(float throttle, float steer = 0f, float brake = 0f)
    {
        Controller.throttleInput = throttle;
        Controller.steerInput = steer;
        Controller.brakeInput = brake;
    }

    public void Dispose() => Host.Dispose();
}
