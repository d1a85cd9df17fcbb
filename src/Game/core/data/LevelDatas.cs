namespace Overtake.Game;

/// <summary>The level table: one list per mode, and the Challenge path pieces.</summary>
public class LevelDatas
{
    public List<LevelData> lstMission = new();
    public List<LevelData> lstSpecial = new();
    public List<LevelData> lstChallenge = new();
    public List<LevelData> lstChallengePath = new();
    public List<LevelData> lstEvent = new();
    public List<LevelData> lstDual = new();
    public List<LevelData> lstEndless = new();
}
