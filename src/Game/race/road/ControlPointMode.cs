namespace Overtake.Game;

/// <summary>How the two handles around an anchor of a spline follow each other.</summary>
public enum ControlPointMode
{
    Free = 0,
    Aligned = 1,
    Mirrored = 2,
}
