namespace Overtake.Game;

/// <summary>The shop table.</summary>
public class ShopDataBase
{
    public List<ShopCurrencyItem> listDataIAP = new();

    /// <summary>The first row of that kind, or null.</summary>
    public ShopCurrencyItem? Find(ShopCurrencyItemEvent type)
    {
        foreach (var row in listDataIAP)
            if (row.eventType == type) return row;
        return null;
    }
}
