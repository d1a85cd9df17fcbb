/*
 * Builds one race-like scene and measures it in two ways, with a real window and headless. Both
 * benches register RenderBenchScene.Build in the scene catalogue under the name "bench" and load
 * it from there. The window bench collects its own timings from the FrameEnded event because the
 * host owns the loop, while the headless one steps the host through Measure. Environment variables
 * read during Build change the scene for both.
 */
using System.Diagnostics;
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;
using Overtake.Engine.Rendering.MeshKit;

namespace Overtake.Bench;

/// <summary>A race-sized scene for the renderer: 10 road segments, 40 cars, 300 particles, fog and the curved world.</summary>
public static class RenderBenchScene
{
    /// <summary>
    /// Needs a current RenderSystem, so it can run only once a host exists.
    /// </summary>
    public static void Build(Scene scene)
    {
        var rs = RenderSystem.Current!;
        var env = rs.EnvironmentOf(scene);
        env.FogEnabled = true;
        env.FogStart = 40f;
        env.FogEnd = 300f;
        env.Sky = Material.CreateSky(new Color(0.2f, 0.4f, 0.8f), new Color(0.7f, 0.78f, 0.86f), new Color(0.4f, 0.4f, 0.4f), Color.White);
        rs.Globals.SetVector(ShaderGlobals.Curvature, new Vector4(0.0005f, -0.001f, 0f, 0f));
        rs.Globals.SetFloat(ShaderGlobals.Distance, 30f);
        rs.Globals.SetInt(ShaderGlobals.UseCurved, 1);
        new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = QuaternionUtil.Euler(45f, -30f, 0f);
        // A missing or unreadable number falls back to 4, while 0 leaves the lamps out. Lamps
        // stand 40 units apart from z = 20, so the default four end at z = 140.
        int lamps = int.TryParse(System.Environment.GetEnvironmentVariable("RENDER_BENCH_LIGHTS"), out int nl) ? nl : 4;
        for (int i = 0; i < lamps; i++)
        {
            var l = new SceneObject("Lamp").AddComponent<Light>();
            l.Kind = LightKind.Point;
            l.Range = 15f;
            l.Transform.Position = new Vector3(6f, 6f, 20f + i * 40f);
        }

        var profile = RoadProfile.Default;
        // Only the presence of the variable counts, not its value. The scene then keeps its sky,
        // fog and lights, which shows the base cost of a frame.
        if (System.Environment.GetEnvironmentVariable("RENDER_BENCH_EMPTY") is not null)
        {
            new SceneObject("Main Camera").AddComponent<Camera>();
            return;
        }
        var strip = RoadKit.Strip(profile, 40f, 26);
        for (int i = 0; i < 10; i++)
        {
            var so = new SceneObject($"Road {i}");
            so.Transform.Position = new Vector3(0f, 0f, -20f + i * 40f);
            var r = so.AddComponent<MeshRenderer>();
            // Each segment gets its own copy, so the renderer handles ten separate meshes rather
            // than one mesh drawn ten times.
            r.SharedMesh = strip.Clone();
            r.SharedMaterials = new[] { SharedMaterials.Props, SharedMaterials.Props };
        }
        var designs = new[] { CarDesign.Sedan, CarDesign.Sports, CarDesign.Suv, CarDesign.Van };
        var meshes = new CarMeshes[designs.Length];
        for (int i = 0; i < designs.Length; i++) meshes[i] = CarKit.Build(designs[i]);
        int cars = int.TryParse(System.Environment.GetEnvironmentVariable("RENDER_BENCH_CARS"), out int c) ? c : 40;
        for (int i = 0; i < cars; i++)
        {
            var car = CarKit.CreateObject($"Car {i}", meshes[i % 4], new Material(ShaderKind.Lit, Color.FromHsv(i * 0.13f, 0.7f, 0.9f)) { Smoothness = 0.5f });
            // Three cars to a row, rows 12 units apart: car 39 is in lane 0 at z = 4 + 13 x 12 =
            // 160. Designs repeat every four cars and lanes every three, so a pairing returns
            // after twelve.
            car.Transform.Position = new Vector3(profile.LaneCenter(i % 3), 0f, 4f + (i / 3) * 12f);
        }
        int systems = System.Environment.GetEnvironmentVariable("RENDER_BENCH_NOPARTICLES") is null ? 3 : 0;
        for (int i = 0; i < systems; i++)
        {
            var ps = new SceneObject("Particles").AddComponent<ParticleSystem>();
            ps.Transform.Position = new Vector3(profile.LaneCenter(i), 0.4f, 3f);
            ps.Transform.Rotation = QuaternionUtil.Euler(-20f, 180f, 0f);
            // 100 a second with a life of one second settles at about 100 live particles, the same
            // as the cap; three systems make 300.
            ps.RateOverTime = 100f;
            ps.StartLifetime = 1f;
            ps.MaxParticles = 100;
            ps.ColorOverLifetime = ColorGradient.FadeOut(Color.White);
        }
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 3f, -6f);
        cam.Transform.Rotation = QuaternionUtil.Euler(8f, 0f, 0f);
        cam.AddComponent<Camera>().FarClipPlane = 500f;
    }
}

/// <summary>
/// Runs a fixed number of frames in a window and works out mean, median, 95th percentile and worst
/// from the sorted frame times.
/// </summary>
[Bench("render", "race-sized scene in the window (run under xvfb-run; RENDER_BENCH_MSAA, RENDER_BENCH_SIZE, RENDER_BENCH_CARS, RENDER_BENCH_LIGHTS vary it): frame time, draw calls, triangles, allocations")]
public static class RenderBench
{
    public static void Run()
    {
        const int warmup = 120, frames = 480;
        int w = 1280, h = 720;
        // Expects a form such as 1920x1080 with a small x. Text that doesn't split into two parts
        // keeps the default size; a part that isn't a number makes int.Parse throw.
        if (System.Environment.GetEnvironmentVariable("RENDER_BENCH_SIZE") is { } size && size.Split('x') is [var sw, var sh]) { w = int.Parse(sw); h = int.Parse(sh); }
        var options = new HostOptions { Width = w, Height = h, Frames = warmup + frames };
        using var host = new WindowHost(options);
        // Software GL pays for multisampling per sample; RENDER_BENCH_MSAA=4 measures the anti-aliased window.
        host.MsaaSamples = int.TryParse(System.Environment.GetEnvironmentVariable("RENDER_BENCH_MSAA"), out int msaa) ? msaa : 0;
        host.ShowStatus = false;
        host.Clock.TargetFrameRate = 0;
        host.Scenes.Catalogue.Add("bench", RenderBenchScene.Build);
        host.Scenes.LoadSceneAsync("bench");
        var rs = host.GetSystem<RenderSystem>();
        var times = new List<double>(frames);
        var watch = new Stopwatch();
        long bytes0 = 0;
        int n = 0;
        RenderStats stats = default;
        // Must be attached before host.Run, which returns only when the loop is over.
        host.FrameEnded += () =>
        {
            n++;
            // Frame 120 only sets the baseline. Frames 121 to 600 each add the time since the
            // previous frame's end, which makes 480 samples.
            if (n == warmup) { GC.Collect(); bytes0 = GC.GetAllocatedBytesForCurrentThread(); watch.Restart(); return; }
            if (n > warmup) { times.Add(watch.Elapsed.TotalMilliseconds); watch.Restart(); stats = rs.Stats; }
        };
        int code = host.Run();
        // Still the total since the baseline at the end of warm-up; it is divided by the sample
        // count when printed.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        if (code != 0 || times.Count == 0) { Console.WriteLine($"render: the window did not run (exit {code}); run under xvfb-run"); return; }
        // Ascending order lets the percentiles be read by index: with 480 samples the median is
        // entry 240, the 95th percentile entry 456 and the worst the last.
        times.Sort();
        double mean = 0;
        foreach (var t in times) mean += t;
        mean /= times.Count;
        Console.WriteLine($"render: {times.Count} frames at {w}x{h}, MSAA {host.MsaaSamples}, mean {mean:F2} ms ({1000.0 / mean:F0} fps), median {times[times.Count / 2]:F2} ms, 95th {times[(int)(times.Count * 0.95)]:F2} ms, worst {times[^1]:F2} ms");
        Console.WriteLine($"render: {stats.DrawCalls} draw calls, {stats.Triangles} triangles, {stats.Renderers} renderers ({stats.Culled} culled), {stats.Particles} particles; submitting took {stats.SubmitMs:F2} ms and {stats.AllocatedBytes} B of the last frame; {(double)bytes / times.Count:F1} B allocated per frame");
    }
}

[Bench("render-headless", "the same scene headless: camera, effects and renderer bookkeeping without drawing")]
public static class RenderHeadlessBench
{
    public static void Run()
    {
        using var host = HeadlessHost.ForTests();
        host.Scenes.Catalogue.Add("bench", RenderBenchScene.Build);
        host.Scenes.LoadSceneAsync("bench");
        // The load is asynchronous, so a few frames pass before the warm-up and timing begin.
        host.Step(5);
        var r = Measure.Run(120, 600, () => host.Step());
        Measure.Print("render-headless frame", r);
    }
}
