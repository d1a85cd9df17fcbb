namespace Overtake.Game;

/// <summary>The route templates a Mission level lays, in order, by their 1-based numbers in "Road/_waypoints".</summary>
[Serializable]
public sealed class WaypointCustomOrder
{
    public List<int> data = new();
}
