using Overtake.Engine;
using Overtake.Engine.Rendering;

namespace Overtake.Game;

// How a deformer finds and hands out the meshes of its object and of its segment objects.
public sealed partial class MeshDeformer
{
    Mesh? FindRenderMesh() => null;

    Mesh? FindColliderMesh() => null;

    static bool HasColliderSlot(SceneObject segment) => true;

    static void CopySegmentParts(SceneObject from, SceneObject to) { }

    static void BindSegmentMeshes(SceneObject segment, Scaffold scaffold) { }
}
