using Overtake.Engine;
using Overtake.Engine.Audio;

namespace Overtake.Game;

/// <summary>Registers the game's scenes and content with a host and loads the first scene.</summary>
public static class GameSetup
{
    public const string StartScene = "start";

    public static void Install(GameHost host)
    {
        // Opens the sound output (or the recorder) and teaches the resources to read sound files.
        host.GetSystem<AudioSystem>();
        host.Scenes.Catalogue.Add(StartScene, StartSceneBuilder.Build);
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
        host.Scenes.LoadSceneAsync(0);
    }
}
