namespace Overtake.Game;

// What the road reads of the race around it: the scene and theme, and the finish distance.
public sealed partial class RoadSpawn
{
    /// <summary>Set by the road check scene and the tests to pick a race scene without the router.</summary>
    internal string? sceneOverride;
    internal ThemeOption themeOverride = ThemeOption.Day;

    void ReadRaceContext(out string raceScene, out ThemeOption theme)
    {
        raceScene = sceneOverride ?? RaceScenes.Words[0];
        theme = themeOverride;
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
