using Overtake.Engine;
using Overtake.Engine.Physics;

namespace KRO;

/// <summary>The ground materials of a race scene, looked up by the physic material under a wheel.</summary>
public class GroundMaterialManager : Behaviour
{
    public GroundMaterial[] groundMaterials = [];

    /// <summary>The first entry for <paramref name="physicMaterial"/>, or null when it is not listed.</summary>
    public GroundMaterial? GetGroundMaterial(PhysicMaterial? physicMaterial)
    {
        if (physicMaterial is null) return null;
        var list = groundMaterials;
        for (int i = 0; i < list.Length; i++)
        {
            var g = list[i];
            if (g is not null && ReferenceEquals(g.physicMaterial, physicMaterial)) return g;
        }
        return null;
    }
}
