namespace Overtake.Game;

/// <summary>The kind of a traffic or AI car.</summary>
public enum BotType
{
    Random = 0,
    A = 1,
    B = 2,
    C = 3,
    Turn = 4,
}
