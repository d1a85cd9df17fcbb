namespace Overtake.Game;

/// <summary>The goal of a Challenge level.</summary>
public enum ChallangeType
{
    NearMiss = 0,
    Destroy = 1,
    Points = 2,
}
