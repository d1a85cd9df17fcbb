namespace Overtake.Game;

/// <summary>The experience needed to finish one player level.</summary>
public class PlayerLevelCondition
{
    public string name = "";
    /// <summary>The player level, from 1.</summary>
    public int index;
    public float condition;
}
