namespace Overtake.Game;

/// <summary>A row of a customisation item table; <c>itemId</c> counts from 1 within its table.</summary>
public class ItemDataBase
{
    public string name = "";
    public int itemId;
    public bool isOwner;
    public AssetRef? itemThumb;
    public ExtraPowerType powerType;
    /// <summary>Bonus percentage of <see cref="powerType"/> while the item is in use.</summary>
    public float extraPower;
}
