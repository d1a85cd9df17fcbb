namespace Overtake.Game;

/// <summary>A car's class letter.</summary>
public enum CarClass
{
    A = 0,
    B = 1,
    C = 2,
    D = 3,
    S = 4,
    SS = 5,
}
