using Overtake.Engine;
using Overtake.Engine.Rendering;

namespace Overtake.Game;

/// <summary>Gives a piece part its collider.</summary>
internal static class RoadPieceColliders
{
    public static void Attach(SceneObject part, Mesh? collider) { }
}
