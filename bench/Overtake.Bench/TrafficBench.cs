using System.Diagnostics;
using System.Numerics;
using KRO;
using Overtake.Engine;
using Overtake.Engine.Physics;
using Overtake.Game;

namespace Overtake.Bench;

[Bench("traffic", "Endless race, 3 minutes of game time at 50 physics steps a second: traffic cost per step (against the same road without traffic) and bytes allocated")]
public static class TrafficBench
{
    sealed class Runner : Behaviour
    {
        public void Run(System.Collections.IEnumerator routine) => StartSequence(routine);
    }

    const float PlayerSpeed = 38f;
    const int StepsPerSecond = 50;
    const int Seconds = 180;

    public static void Run()
    {
        var empty = Race(withTraffic: false, out _);
        var full = Race(withTraffic: true, out var stats);
        Console.WriteLine($"road without traffic: mean {empty.MeanUs:F1} us per step");
        Console.WriteLine($"road with traffic:    mean {full.MeanUs:F1} us per step, worst {full.WorstUs:F1} us (at {worstAt / (float)StepsPerSecond:F1} s)");
        Console.WriteLine($"traffic cost:         {full.MeanUs - empty.MeanUs:F1} us per step (bots, pickups, their triggers and ground rays)");
        Console.WriteLine($"at the end: {stats.live} bots on the road, {stats.pooled} pooled; {stats.segments} segments laid, {stats.pickups} pickups collected, {stats.destroyed} bots thrown off");
        Console.WriteLine($"steps that allocated anything: {allocatingSteps} of {(Seconds - 10) * StepsPerSecond} (segment spawns past the spares, bots switching on, hits that add a body)");
        for (int i = 0; i < full.BytesPerWindow.Length; i++)
            Console.WriteLine($"  {i * 30,3}-{i * 30 + 30,3} s: {full.BytesPerWindow[i] / (30.0 * StepsPerSecond):F1} B allocated per step");
    }

    static int allocatingSteps, worstAt;

    readonly record struct Timing(double MeanUs, double WorstUs, long[] BytesPerWindow);

    static Timing Race(bool withTraffic, out (int live, int pooled, int segments, int pickups, int destroyed) stats)
    {
        using var host = HeadlessHost.ForTests();
        host.FrameTime = 1f / StepsPerSecond;
        var data = new SceneObject("DataManager").AddComponent<DataManager>();
        data.StartSequence(data.DoLoad());
        host.RunUntil(() => data.isLoaded, 60);
        host.Step(1);
        TrafficContent.Register(host.Resources, data.aIDatas);

        var roadObject = new SceneObject("Road");
        var road = roadObject.AddComponent<RoadSpawn>();
        road.xLaneSize = 4f;
        road.roadLane = 4;
        road.oneWay = false;
        road.waypointList.Add(new WapointStats(StraightRoute.Build(roadObject.Transform, RoadSpawn.StartPosition, 200f, 20f, 9f), null!, 0f));
        var ground = new SceneObject("Ground") { Layer = RoadLayers.Road };
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(30f, 1f, 20000f);
        box.Center = new Vector3(0f, -0.5f, 9900f);

        var manager = new SceneObject("AIManager").AddComponent<AIManager>();
        new SceneObject("ItemManager").AddComponent<ItemManager>();
        var level = new SceneObject("Race").AddComponent<LevelController>();
        level.currentMode = ModeOption.Endless;
        var player = new SceneObject("Player") { Tag = TrafficContacts.PlayerTag };
        var body = player.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var collider = new SceneObject("Collider", player.Transform).AddComponent<BoxCollider>();
        collider.Size = new Vector3(1.8f, 1.2f, 4.3f);
        collider.Center = new Vector3(0f, 0.7f, 0f);
        var input = player.AddComponent<VehicleStandardInput>();
        var props = player.AddComponent<VehiclePropManager>();
        props.LoadPop();
        level.player = props;

        var spawn = roadObject.AddComponent<AISpawn>();
        if (withTraffic)
        {
            level.aISpawn = spawn;
            bool done = false;
            roadObject.AddComponent<Runner>().Run(Populate());
            host.RunUntil(() => done, 60);

            System.Collections.IEnumerator Populate()
            {
                yield return spawn.StartGame(level, data, ModeOption.Endless, road);
                done = true;
            }
        }
        // The player rides between the two right-hand lanes with the boost on, so a bus it brushes is
        // thrown off rather than ending the race.
        level.isBoosting = true;
        level.IsRace = true;
        float distance = 0f;

        void Step()
        {
            distance += PlayerSpeed / StepsPerSecond;
            input.realDistanceTravel = distance;
            level.Distance = distance;
            level.IsRace = true;
            var rp = road.GetRoutePoint(distance);
            player.Transform.Position = rp.Position + new Vector3(road.xLaneSize, 0f, 0f);
            host.Step(1);
        }

        int total = Seconds * StepsPerSecond;
        int warmup = 10 * StepsPerSecond;
        for (int i = 0; i < warmup; i++) Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var windows = new long[Seconds / 30];
        allocatingSteps = 0;
        double worst = 0;
        var all = Stopwatch.StartNew();
        var one = new Stopwatch();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = warmup; i < total; i++)
        {
            one.Restart();
            Step();
            double us = one.Elapsed.TotalMilliseconds * 1000.0;
            if (us > worst) { worst = us; worstAt = i; }
            long now = GC.GetAllocatedBytesForCurrentThread();
            windows[Math.Min(windows.Length - 1, i / (30 * StepsPerSecond))] += now - bytes0;
            if (now != bytes0) allocatingSteps++;
            bytes0 = now;
        }
        all.Stop();
        stats = (CountPlaced(manager), manager.aiPooling.Count, spawn.currentEndlessDiff, level.GoldCollected + level.DiamondCollected, level.Points / 5);
        return new Timing(all.Elapsed.TotalMilliseconds * 1000.0 / (total - warmup), worst, windows);
    }

    static int CountPlaced(AIManager manager)
    {
        int n = 0;
        foreach (var lane in manager.aiControllers.Values) n += lane.Count;
        return n;
    }
}
