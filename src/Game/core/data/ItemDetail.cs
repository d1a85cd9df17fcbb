namespace Overtake.Game;

/// <summary>A pickup of a level.</summary>
public struct ItemDetail
{
    /// <summary>1-based <see cref="ItemType"/>: 1 gold, 2 diamond, 3 nitro.</summary>
    public int itemType;
    public int itemPostion;
    /// <summary>1-based lane.</summary>
    public int itemLane;
}
