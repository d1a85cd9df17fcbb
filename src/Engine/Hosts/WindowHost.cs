using Overtake.Engine.Rendering.Backend;

namespace Overtake.Engine;

/// <summary>The frame loop in a resizable desktop window at the target frame rate.</summary>
public sealed class WindowHost : GameHost
{
    bool focused = true, minimized;
    bool opened;

    public WindowHost(HostOptions options) : base(options, headless: false)
    {
        // The desktop stand-in for a phone's vibration: a short shake of the window.
        Device.Vibrated += () => shakeUntil = Clock.MonotonicSeconds + 0.25;
    }

    double shakeUntil;
    (int x, int y)? restAt;

    void Shake()
    {
        if (Clock.MonotonicSeconds < shakeUntil)
        {
            restAt ??= RaylibWindow.Position;
            int dx = (Clock.FrameCount & 1) == 0 ? 4 : -4;
            RaylibWindow.Position = (restAt.Value.x + dx, restAt.Value.y);
        }
        else if (restAt is { } rest)
        {
            RaylibWindow.Position = rest;
            restAt = null;
        }
    }

    /// <summary>Anti-aliasing samples asked for at window creation (a change applies at the next start).</summary>
    public int MsaaSamples { get; set; } = 4;

    /// <summary>Background colour when no camera clears the screen.</summary>
    public Color ClearColor { get; set; } = new(0.08f, 0.09f, 0.12f);

    public override int Run()
    {
        if (!RaylibWindow.Open(Options.Width, Options.Height, "Overtake", MsaaSamples))
        {
            Log.Error("[Window] Cannot open a window (is there a display?); try --headless");
            return 3;
        }
        opened = true;
        int frames = Options.Frames;
        int fps = -1;
        for (int frame = 0; !QuitRequested && !RaylibWindow.ShouldClose; frame++)
        {
            if (fps != Clock.TargetFrameRate) RaylibWindow.SetTargetFps(fps = Clock.TargetFrameRate);
            lastFrame = frames > 0 && frame == frames - 1;
            RunFrame(frame == 0 ? 1f / 60f : RaylibWindow.FrameTime);
            WatchFocus();
            Shake();
            if (lastFrame) break;
            if (QuitRequested && Options.Screenshot is not null)
            {
                // One more frame so the screenshot shows the state the run ended in.
                lastFrame = true;
                RunFrame(RaylibWindow.FrameTime);
                break;
            }
        }
        return screenshotFailed ? 4 : 0;
    }

    bool lastFrame, screenshotFailed;

    protected override void DrawFrame()
    {
        RaylibWindow.BeginFrame(ClearColor);
        if (Systems.Count == 0) RaylibWindow.DrawPlaceholder(this);
        RenderSystems();
        if (ShowStatus) RaylibWindow.DrawStatus($"Overtake  {RaylibWindow.Width}x{RaylibWindow.Height}  frame {Clock.FrameCount}", 10, 10, 20);
        if (lastFrame && Options.Screenshot is { } shot)
        {
            if (RaylibWindow.SaveScreenshot(shot)) Log.Info($"[Window] Screenshot saved: {shot}");
            else { Log.Error($"[Window] Cannot save screenshot {shot}"); screenshotFailed = true; }
        }
        RaylibWindow.EndFrame();
    }

    /// <summary>Shows the placeholder status line (until the game draws its own UI).</summary>
    public bool ShowStatus { get; set; } = true;

    /// <summary>Whether the window is open (it opens when <see cref="Run"/> starts).</summary>
    public bool IsOpen => opened;

    public int ScreenWidth => opened ? RaylibWindow.Width : Options.Width;

    public int ScreenHeight => opened ? RaylibWindow.Height : Options.Height;

    void WatchFocus()
    {
        bool f = RaylibWindow.Focused;
        if (f != focused) { focused = f; NotifyFocus(f); }
        bool m = RaylibWindow.Minimized;
        if (m != minimized) { minimized = m; NotifyPause(m); }
    }

    protected override void OnDispose()
    {
        if (opened) RaylibWindow.Close();
        opened = false;
    }
}
