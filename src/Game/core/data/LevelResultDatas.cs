namespace Overtake.Game;

/// <summary>The per-mode results the race and its result screens write; a damaged save may hold nulls, which the merge skips.</summary>
public class LevelResultDatas
{
    public int totalMissionPlay;
    public LevelResult missionResult = new();
    public LevelResult endlessResult = new();
    public UserPlayResult eventResult = new();
    public UserPlayResult dualResult = new();

    /// <summary>Takes over the saved totals and every saved result that is present (the objects themselves).</summary>
    public void UpdateFromSaveData(LevelResultDatas? saved)
    {
        if (saved is null) return;
        totalMissionPlay = saved.totalMissionPlay;
        if (saved.missionResult is not null) missionResult = saved.missionResult;
        if (saved.endlessResult is not null) endlessResult = saved.endlessResult;
        if (saved.eventResult is not null) eventResult = saved.eventResult;
        if (saved.dualResult is not null) dualResult = saved.dualResult;
    }
}
