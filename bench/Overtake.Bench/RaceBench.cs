using Overtake.Engine;
using Overtake.Game;

namespace Overtake.Bench;

[Bench("race", "Whole race frames on the headless host (race flow, cars, physics, traffic, camera rig, HUD; no drawing), Mission and Endless: mean and worst frame, bytes allocated per frame")]
public static class RaceBench
{
    const int Warmup = 120, CruiseFrames = 300, BoostFrames = 1500;

    public static void Run()
    {
        // As the game does at start-up; a player spends longer in the splash and garage than it takes.
        var warmup = GameMain.WarmUpCode();
        warmup.Completion.Wait();
        Race(ModeOption.Mission);
        Race(ModeOption.Endless);
    }

    static void Race(ModeOption mode)
    {
        using var host = HeadlessHost.ForTests();
        GameSetup.Install(host);
        // Start-up to the garage, then the race as the garage's race button starts it.
        host.RunUntil(() => RouteController.Instance is { InitDone: true, IsRouting: false } && UIManager.Instance?.GetUI<UIGarage>() is { IsShow: true }, 6000);
        var route = RouteController.Instance!;
        route.currentMode = mode;
        route.isOneWay = true;
        // Not the first Mission ever, so no steering chooser waits before the start.
        DataManager.Instance!.levelResultDatas.totalMissionPlay = 1;
        route.OnRace();
        if (!host.RunUntil(() => LevelController.Instance is { IsRace: true }, 6000))
        {
            Console.WriteLine($"race {mode}: the race did not start");
            return;
        }
        var level = LevelController.Instance!;
        // Frames of a running race: the clock cannot run out. First a cruise at full throttle without nitro,
        // then the car boosts all the way, so it throws off the bots it meets (destroy camera, slow motion,
        // shakes, and a save of the nitro stock at the end of each boost) instead of crashing into them.
        level.maxTime = 1e6f;
        var data = DataManager.Instance!;
        data._player.nitro = 0;
        var input = level.GetComponent<KRO.InputManager>()!;
        input.SetAccelMobile(1f);
        // The first seconds after the start as they come (first contacts, first spawns), then steady cruising.
        var start = Measure.Run(0, Warmup, () => host.Step());
        Measure.Print($"race {mode} frame, first {Warmup} frames", start);
        var cruise = Measure.Run(0, CruiseFrames, () => host.Step());
        Measure.Print($"race {mode} frame, cruising", cruise);
        // Stock for every boost of the run, within the counts the HUD keeps texts for (no player holds more).
        data._player.nitro = 9000;
        input.SetBoostMobile(true);
        int endedAt = -1, frame = 0;
        var boost = Measure.Run(60, BoostFrames, () =>
        {
            // The HUD lets go of the button when a boost ends; the player presses it again.
            input.SetBoostMobile(true);
            host.Step();
            if (!level.IsRace && endedAt < 0) endedAt = frame;
            frame++;
        });
        Measure.Print($"race {mode} frame, boosting", boost);
        if (endedAt >= 0) Console.WriteLine($"race {mode}: the race ended {endedAt} frames into the boosting run; later frames are the lose screen's");
        int bots = 0;
        if (AIManager.Instance is { } traffic)
            foreach (var lane in traffic.aiControllers.Values) bots += lane.Count;
        Console.WriteLine($"race {mode}: {(level.IsRace ? "still racing" : "ended")} at {level.Distance:0} units after {level.RaceTime:0.0} s, {bots} bots on the road");
    }
}
