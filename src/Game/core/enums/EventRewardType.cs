namespace Overtake.Game;

/// <summary>What a step of the event ladder pays.</summary>
public enum EventRewardType
{
    GOLD = 0,
    DIMOND = 1,
    SPIN = 2,
    CAR = 3,
}
