/*
 * Measures what traffic costs by running the same simulated race twice, first on an empty road and
 * then with bots and pickups, and subtracting the mean step times. Race builds a fresh host and
 * scene, moves a kinematic player along the road at constant speed, discards a ten-second warm-up
 * and then times each step and counts its allocated bytes. It hands back part of its result
 * through the return value and the out tuple, and the rest through static fields that the next
 * race overwrites. Run therefore has to race with traffic last, as its report reads those fields.
 */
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
        // As the game does at start-up; a player spends longer in the splash and garage than it takes.
        GameMain.WarmUpCode().Completion.Wait();
        var empty = Race(withTraffic: false, out _);
        var full = Race(withTraffic: true, out var stats);
        Console.WriteLine($"road without traffic: mean {empty.MeanUs:F1} us per step");
        // The step index counts from the start of the race, warm-up included: step 4,500 is shown
        // as 90.0 s.
        Console.WriteLine($"road with traffic:    mean {full.MeanUs:F1} us per step, worst {full.WorstUs:F1} us (at {worstAt / (float)StepsPerSecond:F1} s)");
        Console.WriteLine($"traffic cost:         {full.MeanUs - empty.MeanUs:F1} us per step (bots, pickups, their triggers and ground rays)");
        Console.WriteLine($"at the end: {stats.live} bots on the road, {stats.pooled} pooled; {stats.segments} segments laid, {stats.pickups} pickups collected, {stats.destroyed} bots thrown off");
        Console.WriteLine($"steps that allocated anything: {allocatingSteps} of {(Seconds - 10) * StepsPerSecond}, {totalBytes / 1024.0:F1} KB in all; bots built after set-up: {botsBuilt}");
        for (int i = 0; i < full.BytesPerWindow.Length; i++)
            Console.WriteLine($"  {i * 30,3}-{i * 30 + 30,3} s: {full.BytesPerWindow[i] / (30.0 * StepsPerSecond):F1} B allocated per step");
        for (int i = 0; i < allocations.Count && i < 80; i++)
            Console.WriteLine($"  allocated at {allocations[i].at / (float)StepsPerSecond:F2} s: {allocations[i].bytes} B in {allocations[i].us:F0} us{(allocations[i].hit ? " (a hit)" : "")}");
        // The first hit is shown by itself, and the loop starts at 1 to keep it out of the later
        // mean. With a single hit the later figures print as 0.
        if (hitSteps.Count > 0)
        {
            double later = 0, laterWorst = 0;
            for (int i = 1; i < hitSteps.Count; i++) { later += hitSteps[i]; laterWorst = Math.Max(laterWorst, hitSteps[i]); }
            Console.WriteLine($"hits (the slower of the hit step and the next): first {hitSteps[0]:F0} us; {hitSteps.Count - 1} later ones mean {(hitSteps.Count > 1 ? later / (hitSteps.Count - 1) : 0):F0} us, worst {laterWorst:F0} us");
        }
        // Zero means that no hit happened during the warm-up.
        if (firstHitWarm > 0) Console.WriteLine($"first hit during the warm-up: {firstHitWarm:F0} us");
    }

    /// <summary>
    /// Written by Race and read by Run after the second race; they describe the latest race only.
    /// </summary>
    static int allocatingSteps, worstAt, botsBuilt;
    static long totalBytes;
    static double firstHitWarm;
    static readonly List<(int at, long bytes, double us, bool hit)> allocations = new();
    static readonly List<double> hitSteps = new();

    readonly record struct Timing(double MeanUs, double WorstUs, long[] BytesPerWindow);

    /// <summary>
    /// Runs one race of 9,000 steps, of which the first 500 are warm-up. The scene is the same
    /// either way; without traffic the spawner is attached but never started, which makes the two
    /// means comparable.
    /// </summary>
    static Timing Race(bool withTraffic, out (int live, int pooled, int segments, int pickups, int destroyed) stats)
    {
        using var host = HeadlessHost.ForTests();
        host.FrameTime = 1f / StepsPerSecond;
        var data = new SceneObject("DataManager").AddComponent<DataManager>();
        data.StartSequence(data.DoLoad());
        // The load runs as a coroutine, and the traffic content below is registered from the data
        // it fills in, so it has to finish first.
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
        // Puts the top face at y = 0 and stretches the box from z = -100 to 19,900, far more than
        // the 6,840 units the player covers in 180 s at 38 units a second.
        box.Center = new Vector3(0f, -0.5f, 9900f);

        var manager = new SceneObject("AIManager").AddComponent<AIManager>();
        new SceneObject("ItemManager").AddComponent<ItemManager>();
        var level = new SceneObject("Race").AddComponent<LevelController>();
        level.currentMode = ModeOption.Endless;
        var player = new SceneObject("Player") { Tag = TrafficContacts.PlayerTag };
        var body = player.AddComponent<Rigidbody>();
        // Kinematic because Step writes the position directly; forces must not move the player off
        // its line.
        body.IsKinematic = true;
        var collider = new SceneObject("Collider", player.Transform).AddComponent<BoxCollider>();
        collider.Size = new Vector3(1.8f, 1.2f, 4.3f);
        // With a height of 1.2 the box's underside sits 0.1 above the player's origin, clear of
        // the ground.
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

            // Wraps the spawner's own routine so that the flag is set only once it has run to its
            // end; the race must not begin on a half-filled road.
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

        // Advances the player by 38 / 50 = 0.76 units, then runs one host step. The input and the
        // level get the same distance before the step, so game code sees one consistent position,
        // and the race flag is set again in case the previous step cleared it.
        void Step()
        {
            distance += PlayerSpeed / StepsPerSecond;
            input.realDistanceTravel = distance;
            level.Distance = distance;
            level.IsRace = true;
            var rp = road.GetRoutePoint(distance);
            // For four lanes 4 units wide centred on the route, the right-hand lane centres are at
            // 2 and 6, so an offset of 4 rides the line between them.
            player.Transform.Position = rp.Position + new Vector3(road.xLaneSize, 0f, 0f);
            host.Step(1);
        }

        int total = Seconds * StepsPerSecond;
        int warmup = 10 * StepsPerSecond;
        var timer = new Stopwatch();
        firstHitWarm = 0;
        for (int i = 0; i < warmup; i++)
        {
            float hitsBefore = level.maxTime;
            timer.Restart();
            Step();
            // Keeps only the first hit, whose time includes first-use costs that later hits no
            // longer pay. The threshold is just under 1 to allow for float rounding of the clock.
            if (level.maxTime - hitsBefore >= 0.99f && firstHitWarm == 0) firstHitWarm = timer.Elapsed.TotalMilliseconds * 1000.0;
        }
        // Remembers the manager's children as they stand after the warm-up; a child found at the
        // end that is not in this set was built during the timed part.
        var built = new HashSet<SceneObject>();
        for (int i = 0; i < manager.Transform.ChildCount; i++) built.Add(manager.Transform.GetChild(i).SceneObject);
        // Collects garbage from set-up and warm-up now, so that it is less likely to cause a
        // collection inside a timed step.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var windows = new long[Seconds / 30];
        // Clears what an earlier race left in the static fields, so that only this race's timed
        // steps are reported.
        allocatingSteps = 0;
        totalBytes = 0;
        allocations.Clear();
        hitSteps.Clear();
        double worst = 0;
        bool afterHit = false;
        // Runs across the whole loop, so the mean includes the small bookkeeping between steps,
        // while the second watch times each step alone for the worst case.
        var all = Stopwatch.StartNew();
        var one = new Stopwatch();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = warmup; i < total; i++)
        {
            // A destroyed bot adds a second to the race clock (a near miss half of one): the way to tell a hit from outside.
            float hitsBefore = level.maxTime;
            one.Restart();
            Step();
            double us = one.Elapsed.TotalMilliseconds * 1000.0;
            bool hit = level.maxTime - hitsBefore >= 0.99f;
            if (us > worst) { worst = us; worstAt = i; }
            long now = GC.GetAllocatedBytesForCurrentThread();
            // Each window spans 1,500 steps: step 500 falls in window 0, step 1,500 in window 1
            // and step 8,999 in window 5. The clamp keeps a remainder in the last window should
            // the duration stop being a multiple of 30.
            windows[Math.Min(windows.Length - 1, i / (30 * StepsPerSecond))] += now - bytes0;
            if (now != bytes0)
            {
                allocatingSteps++;
                totalBytes += now - bytes0;
                if (allocations.Count < 64) allocations.Add((i, now - bytes0, us, hit));
            }
            // A hit is seen in the step whose trigger hook throws the bot; its body joins the world in the next one.
            if (afterHit) hitSteps[^1] = Math.Max(hitSteps[^1], us);
            // Set after the check above has used the previous step's value. A hit step of 900 us
            // followed by one of 1,200 us leaves a single entry of 1,200; hits in two successive
            // steps get an entry each.
            afterHit = hit && withTraffic;
            if (afterHit) hitSteps.Add(us);
            // Read again here so that bytes allocated by the lists above are not charged to the
            // next step.
            bytes0 = GC.GetAllocatedBytesForCurrentThread();
        }
        all.Stop();
        botsBuilt = 0;
        for (int i = 0; i < manager.Transform.ChildCount; i++)
            if (!built.Contains(manager.Transform.GetChild(i).SceneObject)) botsBuilt++;
        stats = (CountPlaced(manager), manager.aiPooling.Count, spawn.currentEndlessDiff, level.GoldCollected + level.DiamondCollected, level.Points / 5);
        return new Timing(all.Elapsed.TotalMilliseconds * 1000.0 / (total - warmup), worst, windows);
    }

    /// <summary>
    /// Counts the bots held in the lane lists; pooled ones are reported separately.
    /// </summary>
    static int CountPlaced(AIManager manager)
    {
        int n = 0;
        foreach (var lane in manager.aiControllers.Values) n += lane.Count;
        return n;
    }
}
