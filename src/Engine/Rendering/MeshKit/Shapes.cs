using System.Numerics;

namespace Overtake.Engine.Rendering.MeshKit;

/// <summary>
/// Basic solids added to a <see cref="MeshBuilder"/> (in its current frame, colour and sub-mesh), or as a
/// finished <see cref="Mesh"/> through the one-line overloads. Sizes are full sizes, not half sizes.
/// </summary>
public static class Shapes
{
    /// <summary>A box with flat faces centred on <paramref name="center"/>; uv 0..1 on every face.</summary>
    public static void Box(MeshBuilder b, Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Face(b, center, Vector3.UnitX, Vector3.UnitY, h.X, h.Z, h.Y);
        Face(b, center, -Vector3.UnitX, Vector3.UnitY, h.X, h.Z, h.Y);
        Face(b, center, Vector3.UnitY, Vector3.UnitZ, h.Y, h.X, h.Z);
        Face(b, center, -Vector3.UnitY, Vector3.UnitZ, h.Y, h.X, h.Z);
        Face(b, center, Vector3.UnitZ, Vector3.UnitY, h.Z, h.X, h.Y);
        Face(b, center, -Vector3.UnitZ, Vector3.UnitY, h.Z, h.X, h.Y);
    }

    public static Mesh Box(Vector3 size, Color? color = null) => Build(b => Box(b, Vector3.Zero, size), color, "box");

    /// <summary>A box whose bottom face sits on <paramref name="bottomCenter"/> (props standing on the ground).</summary>
    public static void BoxOnGround(MeshBuilder b, Vector3 bottomCenter, Vector3 size) =>
        Box(b, bottomCenter + new Vector3(0f, size.Y * 0.5f, 0f), size);

    // One face at distance 'dist' along 'normal', spanning 'halfA' along the side axis and 'halfB' along 'up'.
    static void Face(MeshBuilder b, Vector3 c, Vector3 normal, Vector3 up, float dist, float halfA, float halfB)
    {
        var side = Vector3.Cross(up, -normal);
        var o = c + normal * dist;
        b.Quad(o - side * halfA - up * halfB, o - side * halfA + up * halfB, o + side * halfA + up * halfB, o + side * halfA - up * halfB);
    }

    /// <summary>
    /// A cylinder around <paramref name="axis"/> through <paramref name="center"/>: smooth sides, flat caps
    /// when <paramref name="caps"/>. Use few <paramref name="segments"/> (8 to 16) for low-poly props.
    /// </summary>
    public static void Cylinder(MeshBuilder b, Vector3 center, Vector3 axis, float radius, float length, int segments = 12, bool caps = true)
    {
        Frustum(b, center, axis, radius, radius, length, segments, caps);
    }

    public static Mesh Cylinder(float radius, float height, int segments = 12, Color? color = null) =>
        Build(b => Cylinder(b, Vector3.Zero, Vector3.UnitY, radius, height, segments), color, "cylinder");

    /// <summary>A truncated cone (radius <paramref name="r0"/> at the −axis end, <paramref name="r1"/> at the +axis end); r1 = 0 gives a cone.</summary>
    public static void Frustum(MeshBuilder b, Vector3 center, Vector3 axis, float r0, float r1, float length, int segments = 12, bool caps = true)
    {
        segments = Math.Max(3, segments);
        axis = Vector3.Normalize(axis);
        Basis(axis, out var e1, out var e2);
        var p0 = center - axis * (length * 0.5f);
        var p1 = center + axis * (length * 0.5f);
        float slope = (r0 - r1) / Math.Max(length, 1e-4f);
        int first = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var radial = e1 * MathF.Cos(a) + e2 * MathF.Sin(a);
            var n = Vector3.Normalize(radial + axis * slope);
            b.Vertex(p0 + radial * r0, n, new Vector2((float)i / segments, 0f));
            b.Vertex(p1 + radial * r1, n, new Vector2((float)i / segments, 1f));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = first + i * 2;
            float mid = (i + 0.5f) * MathF.Tau / segments;
            b.QuadFacing(a, a + 1, a + 3, a + 2, e1 * MathF.Cos(mid) + e2 * MathF.Sin(mid));
        }
        if (!caps) return;
        if (r0 > 0f) Disc(b, p0, -axis, r0, segments);
        if (r1 > 0f) Disc(b, p1, axis, r1, segments);
    }

    /// <summary>A flat disc facing <paramref name="normal"/>.</summary>
    public static void Disc(MeshBuilder b, Vector3 center, Vector3 normal, float radius, int segments = 12)
    {
        segments = Math.Max(3, segments);
        normal = Vector3.Normalize(normal);
        Basis(normal, out var e1, out var e2);
        int c = b.Vertex(center, normal, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            b.Vertex(center + (e1 * MathF.Cos(a) + e2 * MathF.Sin(a)) * radius, normal, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
        }
        for (int i = 0; i < segments; i++) b.TriangleFacing(c, c + 1 + i, c + 2 + i, normal);
    }

    /// <summary>A low-poly sphere (tree crowns, pickups, lamp globes).</summary>
    public static void Sphere(MeshBuilder b, Vector3 center, float radius, int segments = 10, int rings = 6)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        int first = b.VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings;
            float phi = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float u = (float)s / segments;
                float th = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Vertex(center + n * radius, n, new Vector2(u, v));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = first + r * row + s;
                float phi = (r + 0.5f) / rings * MathF.PI, th = (s + 0.5f) / segments * MathF.Tau;
                var outward = new Vector3(MathF.Sin(phi) * MathF.Cos(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.QuadFacing(a, a + 1, a + row + 1, a + row, outward);
            }
    }

    public static Mesh Sphere(float radius, int segments = 10, int rings = 6, Color? color = null) =>
        Build(b => Sphere(b, Vector3.Zero, radius, segments, rings), color, "sphere");

    /// <summary>A flat rectangle facing up (+y), <paramref name="size"/> along x and z, split into cells.</summary>
    public static void Plane(MeshBuilder b, Vector3 center, Vector2 size, int cellsX = 1, int cellsZ = 1)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        int first = b.VertexCount;
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                float u = (float)x / cellsX, v = (float)z / cellsZ;
                b.Vertex(center + new Vector3((u - 0.5f) * size.X, 0f, (v - 0.5f) * size.Y), Vector3.UnitY, new Vector2(u, v));
            }
        int row = cellsX + 1;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int a = first + z * row + x;
                b.QuadFacing(a, a + 1, a + row + 1, a + row, Vector3.UnitY);
            }
    }

    public static Mesh Plane(Vector2 size, int cellsX = 1, int cellsZ = 1, Color? color = null) =>
        Build(b => Plane(b, Vector3.Zero, size, cellsX, cellsZ), color, "plane");

    /// <summary>A quad facing up with uv 0..1, for decals and fake shadows.</summary>
    public static Mesh Quad(Vector2 size) => Plane(size);

    /// <summary>Two unit vectors at right angles to <paramref name="n"/> and to each other.</summary>
    public static void Basis(Vector3 n, out Vector3 e1, out Vector3 e2)
    {
        var pick = MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        e1 = Vector3.Normalize(Vector3.Cross(pick, n));
        e2 = Vector3.Cross(n, e1);
    }

    /// <summary>Runs <paramref name="add"/> on a fresh builder and returns the mesh.</summary>
    public static Mesh Build(Action<MeshBuilder> add, Color? color = null, string name = "")
    {
        var b = new MeshBuilder { Color = color ?? Color.White };
        add(b);
        return b.ToMesh(name);
    }
}
