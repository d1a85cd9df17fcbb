namespace Overtake.Game;

/// <summary>The daily-login ladder, in day order.</summary>
public class DailyRewardDatabase
{
    public List<DailyRewardItem> rewards = new();
}
