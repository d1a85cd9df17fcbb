namespace Overtake.Game;

/// <summary>The race camera's states; the rig's animator has a state of each name.</summary>
public enum CameraState
{
    Default = 0,
    OutSide = 1,
    Dead = 2,
    DestroyBot = 3,
}
