namespace Overtake.Game;

/// <summary>The player-experience table, one row per level.</summary>
public class PlayerExpData
{
    public List<PlayerLevelCondition> playerLevelConditions = new();
}
