using Overtake.Engine;
using Overtake.Engine.Audio;

namespace Overtake.Game;

/// <summary>Registers the game's scenes and content with a host and loads the first scene.</summary>
public static class GameSetup
{
    /// <summary>The first scene of a run.</summary>
    public const string StartScene = SplashSceneBuilder.Name;

    public static void Install(GameHost host)
    {
        // Opens the sound output (or the recorder) and teaches the resources to read sound files.
        host.GetSystem<AudioSystem>();
        // The car templates named by the car table ("Cars/Race/...", "Cars/AI/...", "Cars/Garage/...").
        CarTemplates.RegisterAuthored(host);
        // The traffic bots named by the AI table ("Bots/..."), the pickups and the track triggers.
        TrafficContent.RegisterAuthored(host);
        // "--check render" opens the renderer's check scene instead of the game.
        if (host.Options.Extra.TryGetValue("check", out var check) && check == "render")
        {
            host.Scenes.Catalogue.Add(Overtake.Engine.Rendering.RenderCheckScene.Name, Overtake.Engine.Rendering.RenderCheckScene.Build);
            host.Scenes.LoadSceneAsync(Overtake.Engine.Rendering.RenderCheckScene.Name);
            return;
        }
        // "--check ui" opens the UI toolkit's check screen.
        if (check == "ui")
        {
            host.Scenes.Catalogue.Add(Overtake.Engine.UI.Checks.UiCheckScene.Name, Overtake.Engine.UI.Checks.UiCheckScene.Build);
            host.Scenes.LoadSceneAsync(Overtake.Engine.UI.Checks.UiCheckScene.Name);
            return;
        }
        // "--check drive" opens the test road where a car can be driven with the keys.
        if (check == "drive")
        {
            host.Scenes.Catalogue.Add(DriveCheckScene.Name, DriveCheckScene.Build);
            host.Scenes.LoadSceneAsync(DriveCheckScene.Name);
            return;
        }
        // "--check road [--scene city_night] [--mode Endless]" lays a race scene's road ring and drives along it.
        if (check == "road")
        {
            string raceScene = host.Options.Extra.TryGetValue("scene", out var s) ? s : "city_day";
            var mode = host.Options.Extra.TryGetValue("mode", out var m) && Enum.TryParse<ModeOption>(m, true, out var parsed) ? parsed : ModeOption.Endless;
            host.Scenes.Catalogue.Add(RoadCheckScene.Name, scene => RoadCheckScene.Build(scene, raceScene, mode));
            host.Scenes.LoadSceneAsync(RoadCheckScene.Name);
            return;
        }
        // "--check traffic [--scene city_night] [--mode Endless] [--oneway]" fills the road ring with traffic.
        if (check == "traffic")
        {
            string raceScene = host.Options.Extra.TryGetValue("scene", out var s) ? s : "city_day";
            var mode = host.Options.Extra.TryGetValue("mode", out var m) && Enum.TryParse<ModeOption>(m, true, out var parsed) ? parsed : ModeOption.Endless;
            bool oneWay = host.Options.Extra.ContainsKey("oneway");
            host.Scenes.Catalogue.Add(TrafficCheckScene.Name, scene => TrafficCheckScene.Build(scene, raceScene, mode, oneWay));
            host.Scenes.LoadSceneAsync(TrafficCheckScene.Name);
            return;
        }
        RegisterContent(host);
        // "--race MODE [--theme THEME]" goes from the garage straight into a race of that mode.
        RaceQuickStart.Install(host);
        host.Scenes.LoadSceneAsync(StartScene);
    }

    /// <summary>The scenes in build order (splash 0, base 1), then the content scenes, and the content they load.</summary>
    public static void RegisterContent(GameHost host)
    {
        var scenes = host.Scenes.Catalogue;
        scenes.Add(SplashSceneBuilder.Name, SplashSceneBuilder.Build);
        scenes.Add(BaseSceneBuilder.Name, BaseSceneBuilder.Build);
        scenes.Add(GarageSceneBuilder.Name, GarageSceneBuilder.Build);
        foreach (var word in RaceScenes.Words)
            foreach (var theme in RaceScenes.Themes)
                scenes.Add(RaceScenes.SceneName(word, theme), RaceSceneBuilder.For(word, theme));
        foreach (var name in RaceScenes.EventScenes) scenes.Add(name, RaceSceneBuilder.For(name, "day"));

        // The UI layer lays out, draws and takes the pointer for every canvas; the game has its own screens.
        host.GetSystem<Overtake.Engine.UI.UiSystem>();
        if (host is WindowHost window) window.ShowStatus = false;

        var store = host.Resources;
        GameSounds.Register(store);
        FlagArt.Register(store);
        RoadContent.Register(store);
        CarArt.Register(store);
        RoadResourceManifest.Register(store);
        store.RegisterTemplate(AudioListenerTarget.TemplatePath, so =>
        {
            so.AddComponent<AudioListener>();
            so.AddComponent<AudioListenerTarget>();
        });
        ResetRunState();
        PlayerHelper.flagHost = host.Options.Extra.TryGetValue("flag-host", out var flagHost) ? flagHost : null;
    }

    /// <summary>The game keeps some state in statics; a new host (a test, a second run) starts from scratch.</summary>
    static void ResetRunState()
    {
        RouteController.gameLoaded = false;
        PlayerHelper.playerFlag = null;
        FirebaseLogger.AnalyticStatus = FirebaseStatus.Initialing;
        SoundManager.ResetForNewRun();
        MusicManager.ResetForNewRun();
        ResourceLoaderAsync.ResetForTests();
        UIManager.PopupList.Clear();
    }
}
