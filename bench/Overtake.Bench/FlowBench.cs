/*
 * Drives the whole game without a window, stepping the host until each screen has settled:
 * language popup, garage, race and garage again. Swaps are reported as frames and real time, while
 * the popup and garage frames go through Measure. The order matters, because each stage starts
 * from the screen the one before it reached.
 */
using System.Diagnostics;
using Overtake.Engine;
using Overtake.Game;

namespace Overtake.Bench;

[Bench("flow", "the game headless: start-up to the garage, a frame in the garage and on the first-run popup, and a garage → race → garage swap")]
public static class FlowBench
{
    public static void Run()
    {
        using var host = HeadlessHost.ForTests();
        var clock = Stopwatch.StartNew();
        GameSetup.Install(host);
        int frames = 0;
        while (!(UIManager.Instance?.GetUI<UILanguage>() is { IsShow: true, IsAnimating: false }) && frames++ < 20_000) host.Step();
        Console.WriteLine($"start-up to the language popup: {frames} frames, {clock.Elapsed.TotalMilliseconds:F0} ms of real time");

        Measure.Print("frame on the language popup", Measure.Run(120, 600, () => host.Step()));

        // Answers the popup through its own handlers, as the garage is what the next loop waits
        // for.
        var language = UIManager.Instance!.GetUI<UILanguage>()!;
        language.OnSelectLanguage(0);
        language.OnSaveLanguage();
        while (!(UIManager.Instance.GetUI<UIGarage>() is { IsShow: true, IsAnimating: false })) host.Step();
        Measure.Print("frame in the garage", Measure.Run(120, 1200, () => host.Step()));

        clock.Restart();
        frames = 0;
        var route = RouteController.Instance!;
        route.OnRace();
        while (!(route.IsRace && !route.IsRouting)) { host.Step(); frames++; }
        // The counter runs on through the way back, so the return takes frames - toRace.
        int toRace = frames;
        route.PrepareGarage();
        while (route.IsRouting) { host.Step(); frames++; }
        Console.WriteLine($"garage → race → garage: {toRace} + {frames - toRace} frames, {clock.Elapsed.TotalMilliseconds:F0} ms of real time");
    }
}
