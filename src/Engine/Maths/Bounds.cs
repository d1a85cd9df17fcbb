using System.Numerics;

namespace Overtake.Engine;

/// <summary>An axis-aligned box given by its centre and half size.</summary>
public record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    public bool Intersects(Bounds o)
    {
        var d = Vector3.Abs(o.Center - Center);
        var e = o.Extents + Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public Bounds Encapsulate(Bounds b) => FromMinMax(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));

    /// <summary>The point of the box nearest to <paramref name="p"/>.</summary>
    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    /// <summary>The box around this one after a transform (its eight corners).</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var ax = Vector3.Abs(new Vector3(m.M11, m.M12, m.M13) * Extents.X);
        var ay = Vector3.Abs(new Vector3(m.M21, m.M22, m.M23) * Extents.Y);
        var az = Vector3.Abs(new Vector3(m.M31, m.M32, m.M33) * Extents.Z);
        return new Bounds(c, ax + ay + az);
    }
}
