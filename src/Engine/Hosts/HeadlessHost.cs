namespace Overtake.Engine;

/// <summary>
/// The frame loop with a fixed simulated clock (1/60 s a frame unless told), no window and no
/// sound card. Tests step it synchronously.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(HostOptions? options = null) : base(options ?? new HostOptions { Headless = true }, headless: true)
    {
        FrameTime = Options.HeadlessFrameTime > 0f ? Options.HeadlessFrameTime : 1f / 60f;
    }

    /// <summary>A host on a fresh temporary data folder, for tests.</summary>
    public static HeadlessHost ForTests(int seed = 1234, Action<HostOptions>? configure = null)
    {
        var o = new HostOptions { Headless = true, Seed = seed, DataDir = Path.Combine(Path.GetTempPath(), "overtake-tests", Guid.NewGuid().ToString("N")) };
        configure?.Invoke(o);
        return new HeadlessHost(o);
    }

    /// <summary>Seconds each frame lasts on the simulated clock.</summary>
    public float FrameTime { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) RunFrame(FrameTime);
    }

    /// <summary>Steps until <paramref name="condition"/> holds (checked before each frame); false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame(FrameTime);
        }
        return condition();
    }

    public override int Run()
    {
        int frames = Options.Frames;
        for (int i = 0; (frames == 0 || i < frames) && !QuitRequested; i++) RunFrame(FrameTime);
        return 0;
    }
}
