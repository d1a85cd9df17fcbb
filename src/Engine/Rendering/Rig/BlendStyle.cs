namespace Overtake.Engine.Rendering;

public enum BlendStyle
{
    /// <summary>Jumps to the new camera at once.</summary>
    Cut,
    EaseInOut,
    EaseIn,
    EaseOut,
    Linear,
    /// <summary>Follows <see cref="CameraBlend.Curve"/> (time 0..1 to weight 0..1).</summary>
    Custom,
}
