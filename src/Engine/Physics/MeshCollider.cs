using System.Numerics;
using Overtake.Engine.Rendering;

namespace Overtake.Engine.Physics;

/// <summary>
/// A collider made from a mesh's vertices: a triangle mesh (for bodiless or kinematic ground such as
/// road segments), or with <see cref="Convex"/> the convex hull of the vertices (for moving bodies).
/// It follows the mesh: a change of <see cref="Mesh.Revision"/> rebuilds it before the next step.
/// A non-convex mesh on a moving (non-kinematic) body is treated as convex.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? mesh;
    bool convex;
    internal int builtRevision;

    public Mesh? Mesh { get => mesh; set { mesh = value; MarkDirty(); } }

    /// <summary>Use the convex hull of the vertices instead of the triangles.</summary>
    public bool Convex { get => convex; set { if (convex != value) { convex = value; MarkDirty(); } } }

    /// <summary>
    /// When a lot of triangles move at once (a far teleport of scenery nobody touches at that moment, such
    /// as a road segment moved ahead), the move may be spread over a few physics steps instead of landing
    /// in one; until then the collider stays where it was. Off by default: a collider follows its
    /// transform at the next step.
    /// </summary>
    public bool SpreadLargeMoves { get; set; }

    internal override Vector3 LocalCenter => Vector3.Zero;

    internal override Bounds LocalBounds()
    {
        if (mesh is null || mesh.VertexCount == 0) return default;
        var s = Transform.LossyScale;
        var v = mesh.VerticesSpan;
        Vector3 min = v[0] * s, max = min;
        for (int i = 1; i < v.Length; i++)
        {
            var p = v[i] * s;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }

    // Meshes answer with their box: exact closest points on a triangle soup are rarely worth the cost.
    internal override Vector3 ClosestLocalPoint(Vector3 local) => LocalBounds().ClosestPoint(local);

    internal void CheckRevision()
    {
        if (mesh is not null && mesh.Revision != builtRevision) MarkDirty();
    }
}
