namespace Overtake.Game;

/// <summary>Pickups on the road.</summary>
public enum ItemType
{
    GOLD = 0,
    DIAMOND = 1,
    NITRO = 2,
}
