namespace Overtake.Game;

/// <summary>How a car is unlocked.</summary>
public enum UnlockType
{
    None = 0,
    Gold = 1,
    Diamond = 2,
    Level = 3,
    Reward = 4,
    DailyLogin = 5,
    Events = 7,
}
