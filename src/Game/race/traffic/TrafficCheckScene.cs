using System.Collections;
using System.Numerics;
using KRO;
using Overtake.Engine;
using Overtake.Engine.Rendering;
using Overtake.Engine.Rendering.MeshKit;

namespace Overtake.Game;

/// <summary>
/// The road check scene filled with traffic ("--check traffic [--scene city_night] [--mode Endless]
/// [--oneway]"): the tables load, the ring is laid, the road is populated as in a race, and a car rides
/// between the two right-hand lanes while the bots drive, blink, turn and come the other way.
/// </summary>
public static class TrafficCheckScene
{
    public const string Name = "check-traffic";

    public static void Build(Scene scene, string raceScene, ModeOption mode, bool oneWay)
    {
        var host = GameHost.Current!;
        TrafficContent.RegisterAuthored(host);
        RoadCheckScene.Build(scene, raceScene, mode);
        var road = SceneObject.FindFirst<RoadSpawn>();
        var driver = SceneObject.FindFirst<RoadCheckDriver>();
        if (road is null || driver is null) return;
        driver.speed = 26f;
        var data = DataManager.Instance ?? new SceneObject("DataManager").AddComponent<DataManager>();
        var check = new SceneObject("TrafficCheck").AddComponent<TrafficCheckDriver>();
        check.Begin(data, road, driver, mode, oneWay);
    }
}

/// <summary>Loads the tables, populates the laid road and keeps the race state moving with the riding car.</summary>
public sealed class TrafficCheckDriver : Behaviour
{
    DataManager? data;
    RoadSpawn? road;
    RoadCheckDriver? driver;
    LevelController? level;
    VehicleStandardInput? input;
    SceneObject? car;
    ModeOption mode;
    bool running;

    public void Begin(DataManager dataManager, RoadSpawn roadSpawn, RoadCheckDriver roadDriver, ModeOption raceMode, bool oneWay)
    {
        data = dataManager;
        road = roadSpawn;
        driver = roadDriver;
        mode = raceMode;
        StartSequence(Run(oneWay));
    }

    IEnumerator Run(bool oneWay)
    {
        if (!data!.isLoaded) data.StartSequence(data.DoLoad());
        yield return Wait.Until(() => data.isLoaded && road!.IsReady);
        road!.oneWay = oneWay;

        new SceneObject("AIManager").AddComponent<AIManager>();
        new SceneObject("ItemManager").AddComponent<ItemManager>();
        var root = new SceneObject("Race");
        level = root.AddComponent<LevelController>();
        level.currentMode = mode;

        car = CarKit.CreateObject("Rider", BotTemplates.MeshesOf(BotKind.Sedan with { Name = "rider", Design = CarDesign.Sports }),
            new Material(ShaderKind.Lit, new Color(0.85f, 0.1f, 0.08f), "rider paint") { Smoothness = 0.8f });
        car.Tag = TrafficContacts.PlayerTag;
        // A kinematic body and a box: the rider crosses the path triggers, scores near misses and, boosting, throws off what it brushes.
        var body = car.AddComponent<Overtake.Engine.Physics.Rigidbody>();
        body.IsKinematic = true;
        var box = car.AddComponent<Overtake.Engine.Physics.BoxCollider>();
        box.Size = new Vector3(1.8f, 1.1f, 4.2f);
        box.Center = new Vector3(0f, 0.7f, 0f);
        level.isBoosting = true;
        input = car.AddComponent<VehicleStandardInput>();
        var props = car.AddComponent<VehiclePropManager>();
        props.LoadPop();
        level.player = props;

        var spawn = road.SceneObject.AddComponent<AISpawn>();
        level.aISpawn = spawn;
        yield return spawn.StartGame(level, data, mode, road);
        level.IsRace = true;
        running = true;
        int bots = 0;
        foreach (var lane in spawn.aiManager!.aiControllers.Values) bots += lane.Count;
        Log.Info($"[AISpawn] Traffic check: {bots} bots placed ({mode}, {(oneWay ? "one-way" : "two-way")})");
    }

    /// <summary>Every physics step: the rider's route distance (it has no driving input of its own) for the bots and the pickups.</summary>
    protected override void FixedUpdate()
    {
        if (!running || input is null || driver is null || level is null) return;
        float along = driver.distance + 9f;
        input.realDistanceTravel = along;
        level.Distance = along;
    }

    /// <summary>After the frame's updates: the rider sits between the two right-hand lanes, ahead of the camera.</summary>
    protected override void LateUpdate()
    {
        if (!running || road is null || car is null || driver is null) return;
        var rp = road.GetRoutePoint(driver.distance + 9f);
        car.Transform.Position = road.GetPhysicPointOnRoad(rp.Position + new Vector3(road.xLaneSize, 0f, 0f), rp.UpDir);
        car.Transform.Rotation = QuaternionUtil.LookRotation(rp.Direction, rp.UpDir);
    }
}
