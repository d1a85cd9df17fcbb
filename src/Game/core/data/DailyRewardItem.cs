namespace Overtake.Game;

/// <summary>One day of the daily-login ladder; <c>index</c> is the day number, from 1.</summary>
public class DailyRewardItem
{
    public string name = "";
    public int index;
    public DailyRewardType Type;
    /// <summary>Gold, diamonds or nitro; for a car, its carId.</summary>
    public int amount;
    public AssetRef? rewardSprite;
}
