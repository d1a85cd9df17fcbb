/*
 * Measures the user interface on one busy screen in two ways. The headless bench steps a host
 * until the screen is running, then calls the tween and UI systems' stages directly, so each gets
 * its own figure beside that of a whole frame. The window bench cannot call the draw by itself, so
 * it adds two Clock systems whose render calls bracket it and share their totals through static
 * fields.
 */
using System.Diagnostics;
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Tweening;
using Overtake.Engine.UI;
using Overtake.Engine.UI.Checks;

namespace Overtake.Bench;

[Bench("ui", "A screen of 300 widgets with 100 running tweens: layout, tweens and hit test per frame, headless")]
public static class UiBench
{
    public static void Run()
    {
        using var host = HeadlessHost.ForTests();
        UiBusyScreen.Create();
        var input = host.GetSystem<InputSystem>();
        // Holds the pointer down on the same point the ray cast uses later, and does so before the
        // 60 steps so that they already process it.
        input.Script.PointerDown(new Vector2(300f, 300f));
        host.Step(60);
        var ui = host.GetSystem<UiSystem>();
        var tweens = host.GetSystem<TweenSystem>();
        Console.WriteLine($"graphics drawn: {ui.DrawCount}, tweens: {tweens.Count}");
        Measure.Print("tweens (one frame's update)", Measure.Run(200, 2000, () => tweens.AfterUpdate()));
        Measure.Print("layout + draw list + pointer", Measure.Run(200, 2000, () => ui.AfterLateUpdate()));
        Measure.Print("  layout", Measure.Run(200, 2000, () => ui.Layout()));
        Measure.Print("  draw list", Measure.Run(200, 2000, () => ui.BuildDrawList()));
        Measure.Print("  pointer", Measure.Run(200, 2000, () => ui.ProcessPointer()));
        // One list serves all the casts, so the timing does not include creating a list per call.
        var hits = new List<UiHit>();
        Measure.Print("one ray cast", Measure.Run(200, 2000, () => ui.Raycast(new Vector2(300f, 300f), hits)));
        Measure.Print("whole headless frame", Measure.Run(200, 2000, () => host.Step()));
    }
}

[Bench("ui-draw", "The same screen drawn in the window (run under xvfb-run): time of the UI's draw per frame")]
public static class UiDrawBench
{
    /// <summary>
    /// Used as a pair: the instance with order 99 restarts the shared watch, and the one with order
    /// 101 stops it and adds the time. What renders between those orders is measured, so both must
    /// be added to the host.
    /// </summary>
    sealed class Clock : EngineSystem
    {
        public static readonly Stopwatch Watch = new();
        public static double TotalMs;
        public static int Frames;
        readonly bool start;
        public Clock() : this(true) { }
        public Clock(bool start) => this.start = start;
        public override int Order => start ? 99 : 101;
        protected internal override void Render()
        {
            if (start) { Watch.Restart(); return; }
            Watch.Stop();
            // Leaves out the opening 30 frames, where first-use work would distort the mean.
            if (Host.Clock.FrameCount > 30) { TotalMs += Watch.Elapsed.TotalMilliseconds; Frames++; }
        }
    }

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("skipped: no display (run it under xvfb-run)");
            return;
        }
        var options = new HostOptions { Frames = 330, DataDir = Path.Combine(Path.GetTempPath(), "overtake-bench-ui") };
        using var host = new WindowHost(options) { ShowStatus = false };
        host.Clock.TargetFrameRate = -1;
        UiBusyScreen.Create();
        host.AddSystem(new Clock(true));
        host.AddSystem(new Clock(false));
        var total = Stopwatch.StartNew();
        host.Run();
        // The lower bound of 1 avoids dividing by zero when no frame was counted. The whole-run
        // figure includes start-up, and its 330 must match the frame count in the options.
        Console.WriteLine($"ui draw: mean {Clock.TotalMs / Math.Max(1, Clock.Frames) * 1000.0:F1} us per frame over {Clock.Frames} frames (whole run {total.Elapsed.TotalMilliseconds / 330:F2} ms a frame)");
    }
}
