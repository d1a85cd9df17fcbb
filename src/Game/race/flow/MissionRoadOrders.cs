namespace Overtake.Game;

/// <summary>
/// The road-piece orders of the Mission levels (one per level, index = level − 1): the first levels keep
/// to the gentle first pieces, later ones mix in the sharper bends and hills. Numbers count from 1 in
/// the order of the road-piece folder.
/// </summary>
public static class MissionRoadOrders
{
    public const int Levels = 60;
    public const int PiecesPerLevel = 6;
    /// <summary>How many road pieces the orders draw on.</summary>
    public const int PieceCount = 4;

    public static List<WaypointCustomOrder> Create()
    {
        var orders = new List<WaypointCustomOrder>(Levels);
        for (int level = 1; level <= Levels; level++)
        {
            var order = new WaypointCustomOrder();
            // Levels 1 to 5 use the first two pieces; every five levels one more piece joins.
            int pool = Math.Min(PieceCount, 2 + (level - 1) / 5);
            for (int i = 0; i < PiecesPerLevel; i++)
                order.data.Add((level * 7 + i * (1 + level % 3)) % pool + 1);
            orders.Add(order);
        }
        return orders;
    }
}
