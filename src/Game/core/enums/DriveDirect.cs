namespace Overtake.Game;

/// <summary>The steering mode.</summary>
public enum DriveDirect
{
    Left = 0,
    Right = 1,
    TiltSteering = 2,
}
