using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// "--race MODE [--theme THEME]": once the garage is up, starts a race of that mode from it, the way the
/// garage's race button does, so a race can be opened straight from the command line.
/// </summary>
public sealed class RaceQuickStart : EngineSystem
{
    public ModeOption mode = ModeOption.Mission;
    public ThemeOption theme = ThemeOption.Day;
    bool started;
    float shownSince = -1f;

    /// <summary>Reads the switch; false when it is not given.</summary>
    public static bool Install(GameHost host)
    {
        if (!host.Options.Extra.TryGetValue("race", out var m)) return false;
        if (!Enum.TryParse<ModeOption>(m, true, out var mode) || mode == ModeOption.None)
        {
            Log.Warning("[LevelController] Unknown race mode '" + m + "'; racing a Mission");
            mode = ModeOption.Mission;
        }
        var quick = host.GetSystem<RaceQuickStart>();
        quick.mode = mode;
        if (host.Options.Extra.TryGetValue("theme", out var t) && Enum.TryParse<ThemeOption>(t, true, out var theme)) quick.theme = theme;
        return true;
    }

    /// <summary>After each frame's updates: waits for the garage, then routes to the race once.</summary>
    protected override void AfterUpdate()
    {
        if (started || RouteController.Instance is not { } route || route.IsRouting) return;
        if (UIManager.Instance?.GetUI<UIGarage>() is not { IsShow: true, IsAnimating: false })
        {
            shownSince = -1f;
            return;
        }
        // The garage's own entry popups settle first, as they would before a player's tap.
        if (shownSince < 0f) shownSince = Time.UnscaledNow;
        if (Time.UnscaledNow - shownSince < 1f) return;
        started = true;
        route.currentMode = mode;
        route.currentTheme = theme;
        route.isOneWay = mode != ModeOption.Event;
        if (mode == ModeOption.Event && DataManager.Instance?.CurrentCar is { } car) route.OnRaceEvent(car);
        else route.OnRace();
    }
}
