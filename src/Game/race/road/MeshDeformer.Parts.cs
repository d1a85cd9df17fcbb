using Overtake.Engine;
using Overtake.Engine.Physics;
using Overtake.Engine.Rendering;

namespace Overtake.Game;

// How a deformer finds and hands out the meshes of its object and of its segment objects.
public sealed partial class MeshDeformer
{
    Mesh? FindRenderMesh() => GetComponent<MeshRenderer>()?.SharedMesh;

    Mesh? FindColliderMesh() => GetComponent<MeshCollider>()?.Mesh;

    static bool HasColliderSlot(SceneObject segment) => segment.GetComponent<MeshCollider>() is not null;

    /// <summary>Gives a segment object the drawing parts of the piece object it is made from.</summary>
    static void CopySegmentParts(SceneObject from, SceneObject to)
    {
        if (from.GetComponent<MeshRenderer>() is { } source)
        {
            var renderer = to.GetComponent<MeshRenderer>() ?? to.AddComponent<MeshRenderer>();
            renderer.SharedMaterials = source.SharedMaterials;
            renderer.CastShadows = source.CastShadows;
            renderer.ReceiveShadows = source.ReceiveShadows;
        }
        from.GetComponent<RoadPartExtras>()?.ApplyTo(to);
        if (from.GetComponent<MeshCollider>() is { } collider && to.GetComponent<MeshCollider>() is null)
        {
            var copy = to.AddComponent<MeshCollider>();
            copy.Convex = collider.Convex;
            copy.IsTrigger = collider.IsTrigger;
        }
    }

    /// <summary>Points the segment's renderer at the scaffold's bent mesh (shared, so bending shows without copying).</summary>
    static void BindSegmentMeshes(SceneObject segment, Scaffold scaffold)
    {
        if (segment.GetComponent<MeshRenderer>() is { } renderer) renderer.SharedMesh = scaffold.m_mesh;
        // The collider rebuilds from its mesh when the mesh's revision moves, so one bend batch costs one rebuild.
        if (segment.GetComponent<MeshCollider>() is { } collider)
        {
            collider.Mesh = scaffold.m_colliderMesh;
            // Road pieces only jump when a segment left far behind is moved far ahead: a few steps of
            // delay there touches no car, and one frame placing hundreds of triangles would stutter.
            collider.SpreadLargeMoves = true;
        }
    }
}
