namespace Overtake.Game;

/// <summary>One row of the shop table: what an offer grants.</summary>
public class ShopCurrencyItem
{
    public string name = "";
    public ShopCurrencyItemEvent eventType;
    public float value = 1f;

    public ShopCurrencyItem() { }

    public ShopCurrencyItem(ShopCurrencyItemEvent type)
    {
        eventType = type;
        name = type.ToString();
    }
}
