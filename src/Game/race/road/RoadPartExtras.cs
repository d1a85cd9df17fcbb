using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// Builds the objects a piece part carries besides its meshes (the tunnel's light switches), on the part
/// itself and again on every segment appended from it, each made to follow the bent road.
/// </summary>
public sealed class RoadPartExtras : Component
{
    public Action<SceneObject>? build;

    /// <summary>Builds the extras under <paramref name="target"/>; what the build adds keeps its straight-piece place as its anchor.</summary>
    public void ApplyTo(SceneObject target)
    {
        if (build is null) return;
        int before = target.Transform.ChildCount;
        try { build(target); }
        catch (Exception e) { Log.Exception(e, "road piece extras"); }
        for (int i = before; i < target.Transform.ChildCount; i++)
        {
            var child = target.Transform.GetChild(i);
            var follow = child.SceneObject.GetComponent<FollowBend>() ?? child.SceneObject.AddComponent<FollowBend>();
            follow.anchor = child.LocalPosition;
        }
    }
}
