namespace Overtake.Game;

/// <summary>A traffic bot's lane change: a wait, then a sideways glide with a yaw swing.</summary>
public struct LaneChange
{
    /// <summary>A lane change is pending or running.</summary>
    public bool pending;
    /// <summary>Seconds left before the glide starts.</summary>
    public float delay;
    /// <summary>Seconds into the glide.</summary>
    public float elapsed;
    /// <summary>Length of the glide.</summary>
    public float duration;
    public float fromX, toX;
    /// <summary>+1 or −1: which way the yaw swings.</summary>
    public float yawSign;

    /// <summary>Sine ease in and out over [0, 1].</summary>
    public static float EaseInOutSine(float t) => -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
}
