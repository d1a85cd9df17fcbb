namespace Overtake.Game;

/// <summary>What a spin-wheel sector pays.</summary>
public enum GachaType
{
    GOLD = 0,
    DIAMOND = 1,
}
