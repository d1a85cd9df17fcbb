using Overtake.Engine;

namespace Overtake.Game;

/// <summary>Registers the game's scenes and content with a host and loads the first scene.</summary>
public static class GameSetup
{
    public const string StartScene = "start";

    public static void Install(GameHost host)
    {
        host.Scenes.Catalogue.Add(StartScene, StartSceneBuilder.Build);
        host.Scenes.LoadSceneAsync(0);
    }
}
