using Overtake.Engine;

namespace Overtake.Bench;

[Bench("frame", "2,000 active objects with one behaviour each using Update and FixedUpdate, headless")]
public static class FrameBench
{
    sealed class Busy : Behaviour
    {
        public float Value;
        protected override void Update() => Value += Time.DeltaTime;
        protected override void FixedUpdate() => Value -= Time.DeltaTime * 0.5f;
    }

    public static void Run()
    {
        const int objects = 2000;
        using var host = HeadlessHost.ForTests();
        // A frame of 0.02 s runs exactly one fixed step, so every frame calls both hooks once per behaviour.
        host.FrameTime = 0.02f;
        for (int i = 0; i < objects; i++) new SceneObject($"busy {i}").AddComponent<Busy>();
        var r = Measure.Run(200, 2000, () => host.Step());
        Measure.Print("frame", r);
        Console.WriteLine($"per hook call: {r.MeanNs / (objects * 2):F1} ns (two hooks per behaviour per frame)");
    }
}
