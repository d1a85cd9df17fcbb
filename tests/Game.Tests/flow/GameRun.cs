using Overtake.Engine;

namespace Overtake.Game.Tests;

/// <summary>The whole game on a headless host, with a log of what happened, for the flow tests.</summary>
internal sealed class GameRun : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<string> Lines = new();
    readonly Action<LogLevel, string> listen;
    public int ErrorsAtStart;

    public GameRun(string? dataDir = null, Action<HostOptions>? configure = null)
    {
        Host = HeadlessHost.ForTests(configure: o =>
        {
            if (dataDir is not null) o.DataDir = dataDir;
            configure?.Invoke(o);
        });
        listen = (level, line) => { lock (Lines) Lines.Add((level == LogLevel.Error ? "E " : "") + line); };
        Log.Logged += listen;
        ErrorsAtStart = Log.ErrorCount;
        GameSetup.Install(Host);
    }

    public string DataDir => Host.Storage.DataPath;

    public int NewErrors => Log.ErrorCount - ErrorsAtStart;

    public UIManager UI => UIManager.Instance!;

    public RouteController Route => RouteController.Instance!;

    /// <summary>Steps until the condition holds; fails the test after <paramref name="seconds"/> of game frames.</summary>
    public void Until(Func<bool> condition, float seconds = 60f, string what = "")
    {
        int frames = (int)(seconds * 60f);
        Assert.True(Host.RunUntil(condition, frames), "timed out waiting for " + what);
    }

    public bool Shown<T>() where T : PopupBase => UIManager.Instance?.GetUI<T>() is { IsShow: true, IsAnimating: false };

    public string SceneAt(int i) => Host.Scenes.SceneCount > i ? Host.Scenes.GetSceneAt(i).Name : "";

    public string Active => Host.Scenes.CurrentActiveScene?.Name ?? "";

    /// <summary>Start-up to the first popup the player sees after the loading screen.</summary>
    public void StartUp() =>
        Until(() => Shown<UILanguage>() || Shown<UISelectAge>() || Shown<UIGarage>(), 60f, "the first screen after loading");

    /// <summary>Answers the first-run popups until the garage shows.</summary>
    public void ToGarage()
    {
        StartUp();
        if (Shown<UILanguage>())
        {
            UI.GetUI<UILanguage>()!.OnSelectLanguage(1);
            UI.GetUI<UILanguage>()!.OnSaveLanguage();
        }
        else if (Shown<UISelectAge>()) UI.GetUI<UISelectAge>()!.OnChooseAge();
        Until(() => Shown<UIGarage>() && !Route.IsRouting, 30f, "the garage popup");
    }

    public void Dispose()
    {
        Log.Logged -= listen;
        Host.Dispose();
    }
}
