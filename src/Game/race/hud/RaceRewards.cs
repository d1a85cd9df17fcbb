using System.Globalization;

namespace Overtake.Game;

/// <summary>What a finished race pays on the complete screen, worked out from the race's figures.</summary>
public readonly record struct RaceReward(
    int missionGold,
    int distanceGold,
    int timeGold,
    int pointGold,
    int collectedGold,
    int paidGold,
    int diamonds,
    float exp,
    int multiplier)
{
    /// <summary>The ad button's caption, "X3 COIN" or "X5 COIN".</summary>
    public string MultiplierText => "X" + multiplier.ToString(CultureInfo.InvariantCulture) + " COIN";

    /// <summary>What the race pays in all when the multiplying ad is watched.</summary>
    public int ScaledGold => multiplier * paidGold;
}

/// <summary>The reward rules of the complete screen, by mode.</summary>
public static class RaceRewards
{
    /// <summary>
    /// The rewards of a race of <paramref name="mode"/> at <paramref name="level"/> (the level just played)
    /// over <paramref name="distance"/> metres. A time left of zero or less counts as one second.
    /// </summary>
    public static RaceReward Compute(ModeOption mode, int level, float distance, int points, float timeRemain, int goldCollected, int diamondCollected, bool dualWon)
    {
        level = Math.Max(1, level);
        float km = Finite(distance) / 1000f;
        int distanceGold = RoundEven(km * 100f) * 10;
        int missionGold = (level - 1) / 3 * 1000 + 1000;
        float r = Finite(timeRemain) > 0f ? timeRemain : 1f;
        int timeGold = (int)r * 100;
        int pointGold = points * 100;
        int collected = goldCollected * 50;
        int multiplier = level % 5 == 0 ? 5 : 3;
        switch (mode)
        {
            case ModeOption.Endless:
                return new(missionGold, distanceGold, timeGold, pointGold, collected, collected + pointGold + distanceGold, diamondCollected, RoundTenth(km * 0.5f), 3);
            case ModeOption.Special:
                return new(missionGold, distanceGold, timeGold, pointGold, collected, collected + pointGold + distanceGold, diamondCollected, 1f, 3);
            case ModeOption.Challenge:
                return new(missionGold, distanceGold, timeGold, pointGold, collected, missionGold + timeGold + pointGold + distanceGold, 0, 1.5f, multiplier);
            case ModeOption.Dual:
                return dualWon
                    ? new(missionGold, distanceGold, 0, pointGold, collected, missionGold + pointGold + distanceGold, 0, 1.5f, multiplier)
                    : new(0, distanceGold, 0, pointGold, collected, pointGold + distanceGold, 0, 0.5f, multiplier);
            default:
                return new(missionGold, distanceGold, timeGold, pointGold, collected, missionGold + timeGold + pointGold + distanceGold, 0, 1f, multiplier);
        }
    }

    /// <summary>Pays <paramref name="reward"/> and advances the mode's level; the caller saves.</summary>
    public static void Pay(DataManager data, ModeOption mode, bool dualWon, in RaceReward reward)
    {
        switch (mode)
        {
            case ModeOption.Endless:
                data.ClaimEXP(reward.exp);
                data.DiamondChange(reward.diamonds);
                break;
            case ModeOption.Special:
                data.NextLevelMission();
                data.DiamondChange(reward.diamonds);
                break;
            case ModeOption.Challenge:
                data.NextLevelChallenge();
                break;
            case ModeOption.Dual:
                if (dualWon) data.NextLevelDual(1.5f);
                else data.ClaimEXP(0.5f);
                break;
            default:
                data.NextLevelMission();
                break;
        }
        data.GoldChange(reward.paidGold);
    }

    /// <summary>The experience bar's fill: a target of zero or less (a bad table row) shows a full bar.</summary>
    public static float ExpFraction(float currentExp, float targetExp)
    {
        if (!(targetExp > 0f) || !float.IsFinite(targetExp)) return 1f;
        float f = currentExp / targetExp;
        return float.IsFinite(f) ? Math.Clamp(f, 0f, 1f) : 0f;
    }

    /// <summary>A clock value for display: below zero (or not a number) it reads zero.</summary>
    public static float ShownSeconds(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    // Through decimal, so 1.235 km counts as the tie it reads as.
    static int RoundEven(float v) => Math.Abs(v) > 1e9f ? (int)v : (int)Math.Round((decimal)v, 0, MidpointRounding.ToEven);

    static float RoundTenth(float v) => Math.Abs(v) > 1e9f ? v : (float)Math.Round((decimal)v, 1, MidpointRounding.ToEven);
}
