namespace Overtake.Engine.Rendering;

public enum FogMode
{
    /// <summary>From no fog at <see cref="SceneEnvironment.FogStart"/> to full fog at <see cref="SceneEnvironment.FogEnd"/>.</summary>
    Linear,
    /// <summary>1 − e^(−density × distance).</summary>
    Exponential,
    /// <summary>1 − e^(−(density × distance)²).</summary>
    ExponentialSquared,
}
