using System.Numerics;

namespace Overtake.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;

    /// <summary>The box centre in the object's local space.</summary>
    public Vector3 Center { get => center; set { center = value; MarkDirty(); } }

    /// <summary>The box size in the object's local space (scaled by the transform).</summary>
    public Vector3 Size { get => size; set { size = Vector3.Abs(value); MarkDirty(); } }

    internal override Vector3 LocalCenter => center;

    /// <summary>Half the world-scaled size.</summary>
    internal Vector3 HalfExtents => Vector3.Max(size * AbsScale * 0.5f, new Vector3(1e-4f));

    internal override Bounds LocalBounds() => new(Vector3.Zero, HalfExtents);

    internal override Vector3 ClosestLocalPoint(Vector3 local)
    {
        var h = HalfExtents;
        return Vector3.Clamp(local, -h, h);
    }
}
