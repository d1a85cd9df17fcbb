namespace Overtake.Game;

/// <summary>Which stat an item's bonus raises.</summary>
public enum ExtraPowerType
{
    None = 0,
    Speed = 1,
    Accel = 2,
    Nitro = 3,
    Handle = 4,
}
