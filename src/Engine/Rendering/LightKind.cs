namespace Overtake.Engine.Rendering;

public enum LightKind
{
    /// <summary>Parallel light along the object's forward axis (the sun or the moon).</summary>
    Directional,
    /// <summary>Light in all directions from the object's position, fading out at <see cref="Light.Range"/>.</summary>
    Point,
    /// <summary>A cone along the object's forward axis (headlights).</summary>
    Spot,
}
