namespace Overtake.Game;

/// <summary>How a race was lost.</summary>
public enum LoseType
{
    None = -1,
    Timeup = 0,
    Crash = 1,
}
