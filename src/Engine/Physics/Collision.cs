using System.Numerics;

namespace Overtake.Engine.Physics;

/// <summary>
/// What a collision hook is told about a contact between two colliders, from the point of view of
/// the object whose hook runs. The engine reuses these objects: read them inside the hook, and copy
/// what must outlive it.
/// </summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> contacts = new(4);

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>This object's collider in the contact.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other collider's body, or null when it has none.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>
    /// The other object's velocity minus this object's velocity at the start of the step (so a car
    /// driving into a wall at 10 units/s sees a relative velocity of 10 pointing back at it).
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>The total impulse (newton-seconds) the contact gave this object during the step.</summary>
    public Vector3 Impulse { get; internal set; }

    public int ContactCount => contacts.Count;

    /// <summary>The contact points; normals point from the other object towards this one.</summary>
    public ReadOnlySpan<ContactPoint> Contacts => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(contacts);

    public ContactPoint GetContact(int index) => contacts[index];
}
