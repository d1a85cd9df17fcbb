namespace Overtake.Engine.Audio;

/// <summary>How a positional source fades between its minimum and maximum distance.</summary>
public enum RolloffMode
{
    /// <summary>Inverse distance: full at the minimum distance, min ÷ distance beyond it, held from the maximum distance on.</summary>
    Logarithmic,
    /// <summary>A straight fade from full at the minimum distance to silence at the maximum.</summary>
    Linear,
    /// <summary>The source's own curve: gain over distance ÷ maximum distance (0..1), silent beyond the maximum.</summary>
    Custom,
}
