namespace Overtake.Game;

/// <summary>Where a popup's slide starts or ends.</summary>
public enum MoveDirection
{
    ParentPosition = 0,
    TopScreenEdge = 1,
    RightScreenEdge = 2,
    BottomScreenEdge = 3,
    LeftScreenEdge = 4,
}
