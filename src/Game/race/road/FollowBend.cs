using System.Numerics;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>An object on a road piece that keeps its place on the road when the piece is bent (its place in the straight piece).</summary>
public sealed class FollowBend : Component
{
    public Vector3 anchor;
}
