/*
 * Plays the game through its own UI and controllers, driven by the host's FrameEnded event. Attach
 * builds an ordered list of named steps; after a frame the current step is polled, and a true
 * result moves on to the next, so a step may run many times before it passes. Waiting steps share
 * pauseUntil, which is reset between steps. The run quits after the last step, on an exception or
 * when a step takes too long, and GameMain reads the logged error count for the exit code.
 */
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// The scripted run behind --smoke: start-up to the garage (answering the first-run popup), then one
/// race of each mode from the garage to its result screen and back, then quit. It fails (by the error count the caller checks) when
/// any step logs an error or does not finish in time.
/// </summary>
public static class SmokeRun
{
    /// <summary>
    /// Seconds of unscaled clock time allowed for one step, not for the whole run.
    /// </summary>
    const float StepLimit = 60f;

    public static void Attach(GameHost host)
    {
        // A check scene replaces the garage and races in GameSetup.Install, so the script's steps
        // would have nothing to act on.
        if (host.Options.Extra.ContainsKey("check"))
        {
            AttachCheck(host);
            return;
        }
        // The script ends the run itself (each step has a time limit), also when a screenshot frame count was given.
        host.Options.Frames = 0;
        // Start-up passes on either the garage or a first-run popup; the popup step then answers
        // whichever is showing, and "garage" waits until everything has settled.
        var list = new List<(string name, Func<bool> run)>
        {
            ("start-up", () => Garage() is not null || FirstRun()),
            ("first-run popup", () => AnswerFirstRun()),
            ("garage", () => GarageReady(host)),
        };
        // One race of each mode, from the garage to its result screen and back.
        foreach (var mode in RaceModes)
        {
            string m = mode.ToString();
            // The loop variable is new in each iteration, so these stored lambdas keep the mode
            // they were made for.
            list.Add((m + ": race button", () => PressRace(mode)));
            list.Add((m + ": race scene", () => RaceLoaded(host)));
            list.Add((m + ": start", () => RaceStarted()));
            list.Add((m + ": driving", () => Drive(host, 1.5f)));
            list.Add((m + ": race end", () => EndRace(mode)));
            list.Add((m + ": result screen", () => ResultShown(mode)));
            list.Add((m + ": results", () => Pause(host, 2.5f)));
            list.Add((m + ": leave", () => LeaveResult(mode)));
            list.Add((m + ": back in the garage", () => BackInGarage(host)));
        }
        list.Add(("garage", () => Pause(host, 0.5f)));
        // Steps and names are parallel arrays: one index serves both, so they must come from the
        // same list.
        var steps = list.ConvertAll(static x => x.run).ToArray();
        var names = list.ConvertAll(static x => x.name).ToArray();
        // Reaching steps.Length marks the script as over; the handler stays subscribed but returns
        // at once from then on.
        int step = 0;
        float stepStart = 0f;
        // "--smoke-shot NAME@S" ends the run S seconds into the step NAME (with --screenshot, to look at it).
        string? shotStep = null;
        float shotAfter = 0f;
        if (host.Options.Extra.TryGetValue("smoke-shot", out var shot))
        {
            int at = shot.LastIndexOf('@');
            shotStep = at < 0 ? shot : shot[..at];
            if (at >= 0) float.TryParse(shot[(at + 1)..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out shotAfter);
        }
        host.FrameEnded += () =>
        {
            if (step >= steps.Length) return;
            // Tested before the step is polled, so a delay of 0 stops the run without executing
            // that step. A step that passes before its delay is up is not stopped.
            if (names[step] == shotStep && host.Clock.UnscaledTime - stepStart >= shotAfter)
            {
                Log.Info("[Smoke] Stopped at " + shotStep);
                var dbg = UIManager.Instance?.GetUI<UIIngame>();
                Log.Info("[Smoke] dbg " + dbg?.SceneObject.ActiveInHierarchy + " alpha=" + dbg?.GetComponent<Overtake.Engine.UI.AlphaGroup>()?.Alpha + " show=" + dbg?.IsShow + " canvas=" + (dbg?.Transform.Parent?.Parent?.SceneObject.Name) + " scene=" + dbg?.SceneObject.Scene?.Name + " pos=" + (dbg?.Transform as Overtake.Engine.UI.RectTransform)?.AnchoredPosition + " rect=" + (dbg?.Transform as Overtake.Engine.UI.RectTransform)?.Rect);
                host.Quit();
                step = steps.Length;
                return;
            }
            bool done;
            try { done = steps[step](); }
            catch (Exception e)
            {
                Log.Exception(e, "[Smoke] step " + names[step]);
                host.Quit();
                step = steps.Length;
                return;
            }
            if (done)
            {
                Log.Info("[Smoke] " + names[step] + " ok");
                step++;
                stepStart = host.Clock.UnscaledTime;
                // Without this reset the next Pause would find the old end time already past and
                // return true at once.
                pauseUntil = -1f;
                if (step == steps.Length)
                {
                    Log.Info("[Smoke] Done");
                    host.Quit();
                }
                return;
            }
            // Checked only after the step was polled, so a step that passes on a late frame still
            // counts as done.
            if (host.Clock.UnscaledTime - stepStart > StepLimit)
            {
                Log.Error("[Smoke] Step '" + names[step] + "' did not finish within " + StepLimit + " s (active scene: " + host.Scenes.CurrentActiveScene?.Name + ")");
                host.Quit();
                step = steps.Length;
            }
        };
    }

    /// <summary>
    /// End time of the running pause on the unscaled clock; a negative value means none has begun.
    /// </summary>
    static float pauseUntil = -1f;

    /// <summary>
    /// The first call fixes the end time and later calls compare with it: started at 10 s with 2.5
    /// seconds, it returns true from 12.5 s on.
    /// </summary>
    static bool Pause(GameHost host, float seconds)
    {
        if (pauseUntil < 0f) pauseUntil = host.Clock.UnscaledTime + seconds;
        return host.Clock.UnscaledTime >= pauseUntil;
    }

    /// <summary>
    /// Null until the garage screen is both shown and done animating, so callers never press
    /// buttons mid-transition.
    /// </summary>
    static UIGarage? Garage() => UIManager.Instance?.GetUI<UIGarage>() is { IsShow: true, IsAnimating: false } g ? g : null;

    static bool FirstRun() =>
        UIManager.Instance?.GetUI<UILanguage>() is { IsShow: true, IsAnimating: false } ||
        UIManager.Instance?.GetUI<UISelectAge>() is { IsShow: true, IsAnimating: false };

    /// <summary>
    /// Answers at most one popup and passes even when neither is showing, so a run that starts
    /// straight in the garage continues.
    /// </summary>
    static bool AnswerFirstRun()
    {
        var ui = UIManager.Instance;
        if (ui?.GetUI<UILanguage>() is { IsShow: true, IsAnimating: false } language)
        {
            language.OnSelectLanguage(0);
            language.OnSaveLanguage();
        }
        else if (ui?.GetUI<UISelectAge>() is { IsShow: true, IsAnimating: false } age)
        {
            age.SetAge(2);
            age.OnChooseAge();
        }
        return true;
    }

    /// <summary>
    /// The screen, the active scene and the router must all agree, because the next step starts a
    /// new route from here.
    /// </summary>
    static bool GarageReady(GameHost host) =>
        Garage() is not null && host.Scenes.CurrentActiveScene?.Name == GarageSceneBuilder.Name && RouteController.Instance is { IsRouting: false };

    /// <summary>
    /// Also the order of the races. A mode added here needs a fitting case in EndRace and the right
    /// screen in ResultShown and LeaveResult.
    /// </summary>
    static readonly ModeOption[] RaceModes = { ModeOption.Mission, ModeOption.Endless, ModeOption.Special, ModeOption.Challenge, ModeOption.Event, ModeOption.Dual };

    static bool PressRace(ModeOption mode)
    {
        if (Garage() is not { } garage || RouteController.Instance is not { } route) return false;
        // The mode is set before the press. The step passes only once routing has begun; otherwise
        // the press is repeated on the next poll.
        route.currentMode = mode;
        if (mode == ModeOption.Event && DataManager.Instance is { } data) data.currentEventStatus = EventStatus.Happenning;
        if (garage.btnRace is { } button) button.Press();
        else garage.OnRace();
        return route.IsRouting;
    }

    /// <summary>
    /// Routing must be over and the active scene must have a root object carrying RaceSceneInfo.
    /// </summary>
    static bool RaceLoaded(GameHost host) =>
        RouteController.Instance is { IsRace: true, IsRouting: false } && host.Scenes.CurrentActiveScene?.GetRootObjects().Exists(static r => r.GetComponent<RaceSceneInfo>() is not null) == true;

    /// <summary>Answers the first race's steering chooser as a player would; done once the race runs.</summary>
    static bool RaceStarted()
    {
        if (UIIngameController.Instance?.selectControlUI is { } chooser && chooser.SceneObject.ActiveInHierarchy && chooser.canSelect)
            Find<Overtake.Engine.UI.Button>("Buttons")?.Press();
        // The hard offer is dismissed whenever a poll finds it shown, since the step waits for the
        // race to run.
        if (UIIngameController.Instance is { HardOfferShown: true } hud) hud.OnContinueGame();
        return LevelController.Instance is { IsRace: true };
    }

    static T? Find<T>(string name) where T : Component => SceneObject.Find(name)?.GetComponent<T>();

    /// <summary>Holds the gas for a while, through the HUD's input.</summary>
    static bool Drive(GameHost host, float seconds)
    {
        // Applied on each poll until the pause ends, then set back to 0 so the gas is not held
        // into the next step.
        UIIngameController.Instance?.inputManager?.SetAccelMobile(1f);
        if (!Pause(host, seconds)) return false;
        UIIngameController.Instance?.inputManager?.SetAccelMobile(0f);
        return true;
    }

    /// <summary>Ends the race the way its mode ends: the finish line, a crash, the clock or the target.</summary>
    static bool EndRace(ModeOption mode)
    {
        // Waits for a running race; after that the switch runs once, because returning true moves
        // the script on.
        if (LevelController.Instance is not { IsRace: true } level) return false;
        switch (mode)
        {
            case ModeOption.Endless:
                level.Distance = 1234f;
                level.OnDead(-1);
                break;
            case ModeOption.Special:
                // Only moves the race clock to its limit; the result screen is awaited by the next
                // step.
                level.RaceTime = level.maxTime;
                break;
            case ModeOption.Challenge:
                level.Points = level.challengePointTarget;
                level.challangeTarget = level.challengePointTarget;
                level.CompleteLevel();
                break;
            case ModeOption.Dual:
                level.SetAIResult();
                level.OnCompleteTrigger();
                break;
            default:
                // Mission and Event come here: the distance is set to 2000 before the finish
                // trigger is called.
                level.Distance = 2000f;
                level.OnCompleteTrigger();
                break;
        }
        return true;
    }

    /// <summary>
    /// Event has its own result screen. The other modes also wait for ButtonsShown, because
    /// LeaveResult presses the home button.
    /// </summary>
    static bool ResultShown(ModeOption mode)
    {
        var ui = UIManager.Instance;
        if (mode == ModeOption.Event) return ui?.GetUI<UIEventResult>() is { IsShow: true, IsAnimating: false };
        return ui?.GetUI<UIComplete>() is { IsShow: true, IsAnimating: false, ButtonsShown: true };
    }

    /// <summary>
    /// Passes only when the press has started a route; a missing button or an idle router means
    /// another try next poll.
    /// </summary>
    static bool LeaveResult(ModeOption mode)
    {
        var button = mode == ModeOption.Event ? Find<Overtake.Engine.UI.Button>("Back") : UIManager.Instance?.GetUI<UIComplete>()?.homeBtn;
        if (button is null) return false;
        button.Press();
        return RouteController.Instance is { IsRouting: true };
    }

    static bool BackInGarage(GameHost host)
    {
        if (RouteController.Instance is not { IsRouting: false } || host.Scenes.CurrentActiveScene?.Name != GarageSceneBuilder.Name) return false;
        // If the event screen is open, it is backed out of first, and a later poll checks the
        // garage itself.
        if (UIManager.Instance?.GetUI<UIEvent>() is { IsShow: true, IsAnimating: false } events)
        {
            events.OnBack();
            return false;
        }
        return GarageReady(host);
    }

    /// <summary>
    /// Check scenes have no steps: the run just lasts 120 frames, and errors logged meanwhile make
    /// it fail.
    /// </summary>
    static void AttachCheck(GameHost host)
    {
        int frames = 0;
        host.FrameEnded += () =>
        {
            // Comparing for inequality makes the quit happen once, on frame 120, even if more
            // frames follow.
            if (++frames != 120) return;
            Log.Info("[Smoke] Done");
            host.Quit();
        };
    }
}
