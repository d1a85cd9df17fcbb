using System.Numerics;

namespace Overtake.Engine.Physics;

/// <summary>
/// A capsule: a cylinder of <see cref="Radius"/> with round ends, <see cref="Height"/> long overall,
/// along the local axis <see cref="Direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;
    float height = 2f;
    int direction = 1;

    public Vector3 Center { get => center; set { center = value; MarkDirty(); } }

    public float Radius { get => radius; set { radius = MathF.Abs(value); MarkDirty(); } }

    /// <summary>Total length, end caps included; never less than twice the radius.</summary>
    public float Height { get => height; set { height = MathF.Abs(value); MarkDirty(); } }

    public int Direction { get => direction; set { direction = Math.Clamp(value, 0, 2); MarkDirty(); } }

    internal override Vector3 LocalCenter => center;

    internal Vector3 Axis => direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };

    internal float WorldRadius
    {
        get
        {
            var s = AbsScale;
            float r = direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
            return MathF.Max(radius * r, 1e-4f);
        }
    }

    /// <summary>Half the length of the straight part between the two cap centres.</summary>
    internal float WorldHalfSegment
    {
        get
        {
            var s = AbsScale;
            float along = direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
            return MathF.Max(0f, height * along * 0.5f - WorldRadius);
        }
    }

    internal override Bounds LocalBounds()
    {
        float r = WorldRadius;
        return new Bounds(Vector3.Zero, new Vector3(r) + Axis * WorldHalfSegment);
    }

    internal override Vector3 ClosestLocalPoint(Vector3 local)
    {
        var axis = Axis;
        float h = WorldHalfSegment;
        var onAxis = axis * Math.Clamp(Vector3.Dot(local, axis), -h, h);
        var off = local - onAxis;
        float r = WorldRadius;
        float d = off.Length();
        return d <= r ? local : onAxis + off * (r / d);
    }
}
