namespace Overtake.Engine.Rendering;

/// <summary>Where new particles start and which way they fly (along the emitter's +z for cones).</summary>
public enum EmitterShape
{
    /// <summary>At the emitter, flying in random directions.</summary>
    Point,
    /// <summary>Inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, flying outwards.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/>, flying within <see cref="ParticleSystem.ConeAngle"/> of +z.</summary>
    Cone,
    /// <summary>Inside a box of <see cref="ParticleSystem.BoxSize"/>, flying along +z.</summary>
    Box,
}
