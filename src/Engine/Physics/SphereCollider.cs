/*
 * Gives a sphere's bounds and nearest point relative to its own centre, both sized by the scaled
 * radius, and marks the collider dirty when its shape is set.
 */
using System.Numerics;

namespace Overtake.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; MarkDirty(); } }

    public float Radius { get => radius; set { radius = MathF.Abs(value); MarkDirty(); } }

    internal override Vector3 LocalCenter => center;

    internal float WorldRadius
    {
        get
        {
            var s = AbsScale;
            // Radius 0.5 at scale (1, 3, 2) gives 1.5; the floor keeps a zero radius or scale
            // above zero.
            return MathF.Max(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-4f);
        }
    }

    internal override Bounds LocalBounds() => new(Vector3.Zero, new Vector3(WorldRadius));

    internal override Vector3 ClosestLocalPoint(Vector3 local)
    {
        float r = WorldRadius;
        float d = local.Length();
        // Inside points return unchanged, so the division only runs with d above r, never zero.
        return d <= r ? local : local * (r / d);
    }
}
