namespace Overtake.Game;

/// <summary>What a daily-login day pays.</summary>
public enum DailyRewardType
{
    GOLD = 0,
    DIAMOND = 1,
    NITRO = 2,
    NEWCAR = 3,
}
