namespace Overtake.Game;

/// <summary>Which indicator is blinking.</summary>
public enum TurnDirection
{
    None = 0,
    Left = 1,
    Right = 2,
}
