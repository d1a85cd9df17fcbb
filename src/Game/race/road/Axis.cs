namespace Overtake.Game;

/// <summary>The mesh axis that a deformer lays along its spline.</summary>
public enum Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}
