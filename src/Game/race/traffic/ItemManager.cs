using Overtake.Engine;

namespace Overtake.Game;

/// <summary>The pool of pickups that were collected or passed, for reuse further up the road.</summary>
public sealed class ItemManager : Behaviour
{
    public List<ItemTrigger> itemPool = new();

    /// <summary>Starts the race with an empty pool.</summary>
    public void StartGame() => itemPool = new List<ItemTrigger>();

    /// <summary>The first pooled pickup of <paramref name="_type"/>, taken out of the pool; null when there is none.</summary>
    public ItemTrigger? GetItemFromPool(ItemType _type)
    {
        for (int i = 0; i < itemPool.Count; i++)
        {
            var item = itemPool[i];
            if (!item.IsAlive())
            {
                itemPool.RemoveAt(i--);
                continue;
            }
            if (item.type != _type) continue;
            itemPool.RemoveAt(i);
            return item;
        }
        return null;
    }

    public void PushToPool(ItemTrigger _item)
    {
        if (_item is null) return;
        // By reference: the list's own search builds an equality comparer on its first use, mid-race.
        for (int i = 0; i < itemPool.Count; i++)
            if (ReferenceEquals(itemPool[i], _item)) return;
        itemPool.Add(_item);
    }
}
