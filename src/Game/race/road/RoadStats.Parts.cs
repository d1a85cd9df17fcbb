using Overtake.Engine.Rendering;

namespace Overtake.Game;

// Where a piece keeps the collider source of each deformer.
public sealed partial class RoadStats
{
    static Mesh? ColliderSourceOf(MeshDeformer deformer) => deformer.m_colliderOriginal;
}
