using System.Numerics;

namespace Overtake.Engine.Rendering;

/// <summary>What an effect needs of the camera it is drawn for: where it is, which way it faces, the bend.</summary>
public readonly record struct EffectView(Vector3 Position, Vector3 Right, Vector3 Up, Vector3 Forward, CurvedWorldBend Bend)
{
    public static EffectView Of(Camera camera, CurvedWorldBend bend)
    {
        var t = camera.Transform;
        var r = t.Rotation;
        return new EffectView(t.Position, Vector3.Transform(Vector3.UnitX, r), Vector3.Transform(Vector3.UnitY, r), Vector3.Transform(Vector3.UnitZ, r), bend);
    }
}
