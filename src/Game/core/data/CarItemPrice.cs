namespace Overtake.Game;

/// <summary>A car's prices: one gold price for every upgrade level, gold for colours and plates, diamonds per tyre, rim and body kit.</summary>
public class CarItemPrice
{
    public int upgradePrice;
    public int colorPrice;
    /// <summary>Diamond price per rim, indexed by itemId − 1.</summary>
    public List<int> rimPrice = new();
    /// <summary>Diamond price per tyre, indexed by itemId − 1.</summary>
    public List<int> wheelPrice = new();
    /// <summary>Diamond price per body kit, indexed by itemId − 1.</summary>
    public List<int> bodyKitPrice = new();
    public int platePrice;
}
