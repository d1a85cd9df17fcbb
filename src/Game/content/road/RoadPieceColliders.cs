using Overtake.Engine;
using Overtake.Engine.Physics;
using Overtake.Engine.Rendering;

namespace Overtake.Game;

/// <summary>Gives a piece part its triangle-mesh collider (none for the roadside).</summary>
internal static class RoadPieceColliders
{
    public static MeshCollider? Attach(SceneObject part, Mesh? collider)
    {
        if (collider is null) return null;
        var c = part.AddComponent<MeshCollider>();
        c.Mesh = collider;
        return c;
    }
}
