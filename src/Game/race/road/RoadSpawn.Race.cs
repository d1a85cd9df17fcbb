namespace Overtake.Game;

// What the road reads of the race around it: the scene and theme, and the finish distance.
public sealed partial class RoadSpawn
{
    /// <summary>Set by the road check scene and the tests to pick a race scene without the router.</summary>
    internal string? sceneOverride;
    internal ThemeOption themeOverride = ThemeOption.Day;

    /// <summary>
    /// The race scene and theme from the router; a race scene opened without a race routed to it (a check,
    /// a test) uses the word and theme its scene was built with.
    /// </summary>
    void ReadRaceContext(out string raceScene, out ThemeOption theme)
    {
        if (sceneOverride is not null)
        {
            raceScene = sceneOverride;
            theme = themeOverride;
            return;
        }
        if (RouteController.Instance is { } router && router._currentRaceScene.Length > 0 && !router._currentRaceScene.StartsWith('_'))
        {
            raceScene = router._currentRaceScene;
            theme = router.currentTheme;
            return;
        }
        var info = Overtake.Engine.SceneObject.FindFirst<RaceSceneInfo>();
        raceScene = info is { word.Length: > 0 } ? info.word : RaceScenes.Words[0];
        theme = info?.theme switch { "night" => ThemeOption.Night, "sunset" => ThemeOption.Sunset, "fog" => ThemeOption.Fog, _ => ThemeOption.Day };
    }

    /// <summary>The finish distance: the bot row spacing times the current level's length.</summary>
    static float LevelLengthOf()
    {
        var data = DataManager.Instance;
        float rowSize = data?.Remote.aiManagerZBotSize ?? 10f;
        int length = data?.CurrentLevel?.length ?? 1000;
        return rowSize * length;
    }
}
