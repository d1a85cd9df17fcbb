namespace Overtake.Game;

/// <summary>The rows of the shop table.</summary>
public enum ShopCurrencyItemEvent
{
    ad_reward_coin = 0,
}
