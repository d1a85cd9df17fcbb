using System.Numerics;

namespace Overtake.Engine.Physics;

/// <summary>One point of a contact between two colliders, seen from the object being told.</summary>
public readonly record struct ContactPoint(
    Vector3 Point,
    Vector3 Normal,
    float Separation,
    float Impulse,
    Collider ThisCollider,
    Collider OtherCollider);
