using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Overtake.Engine.Physics.Jitter;

/// <summary>A convex piece of a collider, placed in its body's frame; it knows which collider it belongs to.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly ColliderLink Link;

    /// <summary>The piece's offset from the body's transform origin, before the centre-of-mass shift.</summary>
    public JVector BaseTranslation;

    public ColliderShape(ColliderLink link, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Link = link;
        BaseTranslation = translation;
    }

    /// <summary>An unturned piece: the library takes a cheaper path for pure offsets.</summary>
    public ColliderShape(ColliderLink link, RigidBodyShape inner, JVector translation)
        : base(inner, translation)
    {
        Link = link;
        BaseTranslation = translation;
    }
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class ColliderTriangle : TriangleShape
{
    public readonly ColliderLink Link;

    public ColliderTriangle(ColliderLink link, TriangleMesh mesh, int index) : base(mesh, index) => Link = link;
}
