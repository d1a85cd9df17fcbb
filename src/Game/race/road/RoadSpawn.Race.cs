namespace Overtake.Game;

// What the road reads of the race around it: the scene and theme, and the finish distance.
public sealed partial class RoadSpawn
{
    void ReadRaceContext(out string raceScene, out ThemeOption theme)
    {
        raceScene = RaceScenes.Words[0];
        theme = ThemeOption.Day;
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
