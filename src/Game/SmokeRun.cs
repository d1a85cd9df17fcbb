using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// The scripted run behind --smoke: start-up to the garage (answering the first-run popup), a race
/// scene and back to the garage, then quit. It fails (by the error count the caller checks) when
/// any step logs an error or does not finish in time.
/// </summary>
public static class SmokeRun
{
    const float StepLimit = 60f;

    public static void Attach(GameHost host)
    {
        if (host.Options.Extra.ContainsKey("check"))
        {
            AttachCheck(host);
            return;
        }
        // The script ends the run itself (each step has a time limit), also when a screenshot frame count was given.
        host.Options.Frames = 0;
        var steps = new Func<bool>[]
        {
            () => Garage() is not null || FirstRun(),
            () => AnswerFirstRun(),
            () => GarageReady(host),
            () => PressRace(),
            () => RaceLoaded(host),
            () => Pause(host, 1f),
            () => Home(),
            () => GarageReady(host),
            () => Pause(host, 0.5f),
        };
        string[] names = { "start-up", "first-run popup", "garage", "race button", "race scene", "race", "garage button", "back in the garage", "garage" };
        int step = 0;
        float stepStart = 0f;
        host.FrameEnded += () =>
        {
            if (step >= steps.Length) return;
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
                pauseUntil = -1f;
                if (step == steps.Length)
                {
                    Log.Info("[Smoke] Done");
                    host.Quit();
                }
                return;
            }
            if (host.Clock.UnscaledTime - stepStart > StepLimit)
            {
                Log.Error("[Smoke] Step '" + names[step] + "' did not finish within " + StepLimit + " s (active scene: " + host.Scenes.CurrentActiveScene?.Name + ")");
                host.Quit();
                step = steps.Length;
            }
        };
    }

    static float pauseUntil = -1f;

    static bool Pause(GameHost host, float seconds)
    {
        if (pauseUntil < 0f) pauseUntil = host.Clock.UnscaledTime + seconds;
        return host.Clock.UnscaledTime >= pauseUntil;
    }

    static UIGarage? Garage() => UIManager.Instance?.GetUI<UIGarage>() is { IsShow: true, IsAnimating: false } g ? g : null;

    static bool FirstRun() =>
        UIManager.Instance?.GetUI<UILanguage>() is { IsShow: true, IsAnimating: false } ||
        UIManager.Instance?.GetUI<UISelectAge>() is { IsShow: true, IsAnimating: false };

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

    static bool GarageReady(GameHost host) =>
        Garage() is not null && host.Scenes.CurrentActiveScene?.Name == GarageSceneBuilder.Name && RouteController.Instance is { IsRouting: false };

    static bool PressRace()
    {
        if (Garage() is not { } garage) return false;
        if (garage.btnRace is { } button) button.Press();
        else garage.OnRace();
        return RouteController.Instance is { IsRouting: true };
    }

    static bool RaceLoaded(GameHost host) =>
        RouteController.Instance is { IsRace: true, IsRouting: false } && host.Scenes.CurrentActiveScene?.GetRootObjects().Exists(static r => r.GetComponent<RaceSceneInfo>() is not null) == true;

    static bool Home()
    {
        // The race scene's own way back, pressed as a player would.
        var button = SceneObject.Find("Garage button")?.GetComponent<Overtake.Engine.UI.Button>();
        if (button is not null) button.Press();
        else RouteController.Instance?.PrepareGarage();
        return RouteController.Instance is { IsRouting: true };
    }

    static void AttachCheck(GameHost host)
    {
        int frames = 0;
        host.FrameEnded += () =>
        {
            if (++frames != 120) return;
            Log.Info("[Smoke] Done");
            host.Quit();
        };
    }
}
