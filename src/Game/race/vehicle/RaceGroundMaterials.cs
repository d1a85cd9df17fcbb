using Overtake.Engine;
using Overtake.Engine.Physics;
using KRO;

namespace Overtake.Game;

/// <summary>
/// The two surfaces of a race road: the asphalt (hard, full grip) and the verge beside it (soft,
/// slippery, draggy). Road colliders carry <see cref="Road"/> or <see cref="Verge"/>; every race
/// scene gets a <see cref="GroundMaterialManager"/> listing both.
/// </summary>
public static class RaceGroundMaterials
{
    public static readonly PhysicMaterial Road = new("Road");
    public static readonly PhysicMaterial Verge = new("Verge");

    /// <summary>Adds the scene's ground-material manager with the road and verge entries.</summary>
    public static GroundMaterialManager AddManager(SceneObject owner)
    {
        var manager = owner.AddComponent<GroundMaterialManager>();
        manager.groundMaterials =
        [
            new GroundMaterial { physicMaterial = Road, grip = 1f, drag = 0.1f, surfaceType = SurfaceType.Hard },
            new GroundMaterial { physicMaterial = Verge, grip = 0.7f, drag = 2f, surfaceType = SurfaceType.Soft },
        ];
        return manager;
    }

    /// <summary>Marks every collider below <paramref name="root"/>: road-layer ones as road, the rest as verge.</summary>
    public static void Mark(SceneObject root, int roadLayer)
    {
        var colliders = new List<Collider>();
        root.GetComponentsInChildren(colliders, true);
        foreach (var c in colliders) c.Material ??= c.SceneObject.Layer == roadLayer ? Road : Verge;
    }
}
