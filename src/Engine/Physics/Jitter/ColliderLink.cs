using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Overtake.Engine.Physics.Jitter;

/// <summary>The physics-world side of one collider: its shapes and the body they sit on.</summary>
internal sealed class ColliderLink
{
    public readonly Collider Collider;
    public readonly List<RigidBodyShape> Shapes = new(1);

    // The last detached pieces and what they were built from: a collider switched back on with the
    // same size takes them again instead of building new ones.
    public readonly List<RigidBodyShape> Reusable = new(1);
    public int ReusableKind;
    public Vector4 ReusableSize;

    // A triangle mesh as last built, with the library vertex each of our vertices became (the library
    // welds vertices at one place into one): a re-bend that keeps the welding and the triangles rewrites
    // it in place. Null when the library's mesh did not map back onto ours.
    public TriangleMesh? BentMesh;
    public int[] Welds = Array.Empty<int>();

    /// <summary>How many kept shapes this link counted in while it waited switched off.</summary>
    public int ParkedShapeCount;

    /// <summary>The collider's own static body, emptied when the collider was switched off, kept for its next build.</summary>
    public BodyLink? ParkedBody;

    /// <summary>The body the shapes sit on: the collider's rigidbody's, or a static one of its own.</summary>
    public BodyLink Body = null!;

    /// <summary>The rigidbody the collider belongs to, or null for a bodiless collider.</summary>
    public Rigidbody? Rigidbody;

    // Snapshots taken at every sync, read by the pair filter in the hot loop.
    public int Layer;
    public bool Trigger;
    public bool Active;

    public ColliderLink(Collider collider) => Collider = collider;
}
