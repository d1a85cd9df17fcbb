using Overtake.Engine;
using Overtake.Engine.Physics;

namespace KRO;

/// <summary>How a surface treats the tyres: grip, drag and whether it is hard or soft.</summary>
public class GroundMaterial
{
    public PhysicMaterial? physicMaterial;
    public float grip = 1f;
    public float drag = 0.1f;
    /// <summary>Tyre-mark and tyre-particle hooks of a surface; the game draws neither.</summary>
    public SceneObject? marksRenderer;
    public SceneObject? particleEmitter;
    public SurfaceType surfaceType = SurfaceType.Hard;
}
