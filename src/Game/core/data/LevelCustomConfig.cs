namespace Overtake.Game;

/// <summary>How many crashes and time-ups a Mission level forgives before the race eases it.</summary>
public struct LevelCustomConfig
{
    public int crashCount;
    public int timeOutCount;
}
