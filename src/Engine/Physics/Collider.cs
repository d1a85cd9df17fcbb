using System.Numerics;

namespace Overtake.Engine.Physics;

/// <summary>
/// A shape that takes part in contacts, triggers and queries. A collider belongs to the nearest
/// <see cref="Rigidbody"/> on its object or above it; without one it is a bodiless collider that
/// stays where its transform puts it (moved every step when the transform moves). Layer and tag come
/// from the object. Changes take effect at the next physics step.
/// </summary>
public abstract class Collider : Component
{
    bool enabled = true;
    bool isTrigger;
    internal int id;
    internal PhysicsSystem? system;
    internal Jitter.ColliderLink? link;
    // The world side of a switched-off collider, kept so switching it on again builds nothing new.
    internal Jitter.ColliderLink? parkedLink;
    internal bool dirty;
    internal int registryIndex = -1;

    /// <summary>Disabled colliders take part in nothing.</summary>
    public bool Enabled
    {
        get => enabled;
        set { if (enabled != value) { enabled = value; MarkDirty(); } }
    }

    /// <summary>
    /// A trigger reports overlaps (OnTriggerEnter/Stay/Exit) instead of colliding; it never pushes.
    /// Switchable at run time.
    /// </summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; MarkDirty(); } }
    }

    /// <summary>The surface kind under this collider (the game's ground-type key); null for none.</summary>
    public PhysicMaterial? Material { get; set; }

    /// <summary>The body this collider belongs to, or null for a bodiless collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (link is not null && !dirty) return link.Rigidbody;
            return FindBody();
        }
    }

    /// <summary>The collider's world-space bounding box.</summary>
    public Bounds Bounds
    {
        get
        {
            var lb = LocalBounds();
            return lb.Transformed(ShapeMatrix());
        }
    }

    /// <summary>True while the collider is enabled on an active, live object.</summary>
    public bool IsActive => enabled && owner is not null && !destroyed && SceneObject.ActiveInHierarchy;

    /// <summary>The point of this collider nearest to <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        var frame = ShapeFrame(out var rotation);
        var local = Vector3.Transform(position - frame, Quaternion.Inverse(rotation));
        var closest = ClosestLocalPoint(local);
        return frame + Vector3.Transform(closest, rotation);
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>The shape's own box in its frame (centre at the origin, scale applied).</summary>
    internal abstract Bounds LocalBounds();

    /// <summary>The closest point inside the shape to a point in the shape's frame.</summary>
    internal abstract Vector3 ClosestLocalPoint(Vector3 local);

    internal Vector3 ShapeFrame(out Quaternion rotation)
    {
        var t = Transform;
        rotation = t.Rotation;
        return t.TransformPoint(LocalCenter);
    }

    internal Matrix4x4 ShapeMatrix()
    {
        var p = ShapeFrame(out var r);
        return Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
    }

    internal Vector3 AbsScale
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
        }
    }

    internal Rigidbody? FindBody()
    {
        for (var t = owner?.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.IsActive) return rb;
        }
        return null;
    }

    /// <summary>Asks for the shapes to be rebuilt before the next step or query.</summary>
    protected void MarkDirty() => system?.MarkDirty(this);

    internal protected override void OnAttached() => PhysicsSystem.Of()?.Register(this);

    internal protected override void OnDetached() => system?.Unregister(this);

    internal protected override void OnActiveChanged(bool active) => MarkDirty();
}
