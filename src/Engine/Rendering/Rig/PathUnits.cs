namespace Overtake.Engine.Rendering;

/// <summary>What a dolly position counts.</summary>
public enum PathUnits
{
    /// <summary>Waypoint indices: 0 at the first, 1 at the second, ...</summary>
    Waypoints,
    /// <summary>World units along the path.</summary>
    Distance,
    /// <summary>0 at the start, 1 at the end.</summary>
    Normalized,
}
