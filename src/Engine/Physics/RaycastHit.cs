using System.Numerics;

namespace Overtake.Engine.Physics;

/// <summary>One hit of a ray cast or sphere cast.</summary>
public struct RaycastHit
{
    /// <summary>The world point where the ray (or the swept sphere) touched the collider.</summary>
    public Vector3 Point;

    /// <summary>The surface normal at <see cref="Point"/>, pointing back towards the caster.</summary>
    public Vector3 Normal;

    /// <summary>How far along the cast direction the hit lies (0 for a sphere that starts inside).</summary>
    public float Distance;

    /// <summary>The collider that was hit.</summary>
    public Collider? Collider;

    /// <summary>The body the hit collider belongs to, or null for a bodiless collider.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The hit collider's transform.</summary>
    public readonly Transform? Transform => Collider?.Transform;
}
