/*
 * Times a road ring at work in one headless host, in an order that matters, since each phase uses
 * the ring the one before it left. A coroutine loads the segment templates, a second builds the
 * ring while the host is stepped until the spawner is ready, and plain frames are timed as a
 * baseline. Recycles are then forced one at a time, with the frames after each timed separately.
 * Last, the finished ring is sampled along its whole length. Results go to the console only.
 */
using System.Diagnostics;
using Overtake.Engine;
using Overtake.Game;

namespace Overtake.Bench;

[Bench("road", "Road ring of 3 segments: build, one recycle (bend + collider rebuild in the next step), 10,000 route samples")]
public static class RoadBench
{
    sealed class Runner : Behaviour
    {
        public void Run(System.Collections.IEnumerator routine) => StartSequence(routine);
    }

    public static void Run()
    {
        ResourceLoaderAsync.ResetForTests();
        using var host = HeadlessHost.ForTests();
        host.FrameTime = 1f / 60f;
        RoadContent.Register(host.Resources);
        host.Step(1);
        var spawn = new SceneObject("Road").AddComponent<RoadSpawn>();
        var runner = spawn.SceneObject.AddComponent<Runner>();
        List<WayPointController> routes = new();
        runner.Run(ResourceLoaderAsync.LoadAllAsync<WayPointController>("Road/_waypoints", list => routes = list));
        // The callback swaps in the loaded list during some later step, so a non-empty list is the
        // signal that loading has finished; the build below needs those templates.
        host.RunUntil(() => routes.Count > 0, 30);

        var build = Stopwatch.StartNew();
        double worstBuildFrame = 0;
        // Started before the per-frame watch exists: work done as the routine starts counts in the
        // build total but not in the worst frame.
        runner.Run(spawn.StartGame(new RouteTemplateCycle(routes), ModeOption.Endless, true));
        var frame = new Stopwatch();
        while (!spawn.IsReady)
        {
            frame.Restart();
            host.Step(1);
            worstBuildFrame = Math.Max(worstBuildFrame, frame.Elapsed.TotalMilliseconds);
        }
        build.Stop();
        int pieces = 0;
        foreach (var w in spawn.waypointList) pieces += w.road.meshDeformers[0].CurveCount;
        Console.WriteLine($"ring build: {spawn.waypointList.Count} segments, {pieces} pieces, {build.Elapsed.TotalMilliseconds:F1} ms over its frames, worst frame {worstBuildFrame:F1} ms");

        // Warm up the frame and the physics world before timing recycles.
        for (int i = 0; i < 30; i++) host.Step(1);
        var plain = Measure.Run(30, 300, () => host.Step(1));
        Measure.Print("frame without recycle", plain);

        // A recycle moves a segment in one frame and joins its seam in the next; road colliders may take a
        // few more steps to land, so the frames after those two are timed as well.
        var frame2 = new Stopwatch();
        const int recycles = 60, tailFrames = 4;
        double moveSum = 0, joinSum = 0, tailSum = 0, moveWorst = 0, joinWorst = 0, tailWorst = 0;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < recycles + 5; i++)
        {
            // Restarts the byte count after five warm-up rounds, so the average covers the 60
            // recorded recycles alone.
            if (i == 5) bytes0 = GC.GetAllocatedBytesForCurrentThread();
            // One unit past the second segment's offset plus the save distance: with an offset of
            // 200 and a save distance of 50 this gives 251. It is read from the list again each
            // round because the ring moves on.
            float player = spawn.waypointList[1].distanceOffset + spawn.saveDistance + 1f;
            frame2.Restart();
            spawn.RespawnPath(player, player);
            host.Step(1);
            double move = frame2.Elapsed.TotalMilliseconds;
            frame2.Restart();
            host.Step(1);
            double join = frame2.Elapsed.TotalMilliseconds;
            double tail = 0;
            for (int k = 0; k < tailFrames; k++)
            {
                frame2.Restart();
                host.Step(1);
                // Keeps the slowest of the four frames, so the printed tail mean is an average of
                // 60 maxima, not of 240 frames.
                tail = Math.Max(tail, frame2.Elapsed.TotalMilliseconds);
            }
            // Warm-up rounds run all their frames before being dropped, so they advance the ring
            // just as recorded ones do.
            if (i < 5) continue;
            moveSum += move; joinSum += join; tailSum += tail;
            moveWorst = Math.Max(moveWorst, move); joinWorst = Math.Max(joinWorst, join); tailWorst = Math.Max(tailWorst, tail);
        }
        // Covers the whole round, the respawn call and its six steps, and counts this thread's
        // allocations only.
        double perRecycleBytes = (double)(GC.GetAllocatedBytesForCurrentThread() - bytes0) / recycles;
        Console.WriteLine($"recycle frame (move): mean {moveSum / recycles:F2} ms, worst {moveWorst:F2} ms; next frame (seam join + collider rebuild): mean {joinSum / recycles:F2} ms, worst {joinWorst:F2} ms; slowest of the {tailFrames} frames after: mean {tailSum / recycles:F2} ms, worst {tailWorst:F2} ms");
        Console.WriteLine($"{perRecycleBytes:F0} B allocated per recycle ({recycles} recycles, plain frame {plain.MeanNs / 1e6:F2} ms)");

        float end = spawn.RingEnd, start = spawn.waypointList[0].distanceOffset;
        var samples = Measure.Run(3, 20, () =>
        {
            // Spreads the samples evenly from the start up to, but not including, the end: a
            // 600-unit ring is sampled every 0.06 units.
            float step = (end - start) / 10_000f;
            for (int i = 0; i < 10_000; i++) _ = spawn.GetRoutePoint(start + i * step);
        });
        Measure.Print("10,000 GetRoutePoint", samples);
    }
}
