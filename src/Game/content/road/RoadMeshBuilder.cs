using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;

namespace Overtake.Game;

/// <summary>
/// Collects coloured quads into a mesh with up to two sub-meshes (0: lit, 1: glowing). Long parts
/// are extruded along +z with one cross-section ring per slice of the deformer, so they bend smoothly;
/// props are boxes. Each quad is wound so its front faces the given outward direction.
/// </summary>
internal sealed class RoadMeshBuilder
{
    readonly List<Vector3> vertices = new();
    readonly List<Color> colors = new();
    readonly List<int>[] triangles = { new(), new() };

    readonly bool clampToLength;

    public RoadMeshBuilder(float length, int rings, bool clampToLength = true)
    {
        Length = length;
        Rings = Math.Max(2, rings);
        this.clampToLength = clampToLength;
    }

    public float Length { get; }

    /// <summary>Where the lamps of this mesh shine from (piece space); kept with the built mesh.</summary>
    public List<Vector3> Lamps { get; } = new();

    public int Rings { get; }

    /// <summary>A flat or sloped band from (x0, y0) to (x1, y1) across the road, run the whole length.</summary>
    public void Band(float x0, float y0, float x1, float y1, Color color, Vector3 outward, int subMesh = 0) =>
        BandRange(x0, y0, x1, y1, 0f, Length, color, outward, subMesh);

    /// <summary>A band over [z0, z1] only, still cut at every ring inside it.</summary>
    public void BandRange(float x0, float y0, float x1, float y1, float z0, float z1, Color color, Vector3 outward, int subMesh = 0)
    {
        var zs = RingStops(z0, z1);
        int start = vertices.Count;
        foreach (float z in zs)
        {
            Add(new Vector3(x0, y0, z), color);
            Add(new Vector3(x1, y1, z), color);
        }
        for (int r = 0; r + 1 < zs.Count; r++)
        {
            int a = start + 2 * r;
            Quad(a, a + 1, a + 3, a + 2, outward, subMesh);
        }
    }

    /// <summary>An extruded profile (a polyline across the road), each side with its own vertices for crisp shading.</summary>
    public void Profile(ReadOnlySpan<Vector2> points, Color color, bool closed = false)
    {
        var centre = Vector2.Zero;
        foreach (var p in points) centre += p;
        centre /= Math.Max(1, points.Length);
        int n = closed ? points.Length : points.Length - 1;
        for (int i = 0; i < n; i++)
        {
            var p0 = points[i];
            var p1 = points[(i + 1) % points.Length];
            var mid = (p0 + p1) / 2f;
            var side = new Vector2(-(p1 - p0).Y, (p1 - p0).X);
            if (Vector2.Dot(side, mid - centre) < 0f) side = -side;
            Band(p0.X, p0.Y, p1.X, p1.Y, color, new Vector3(side, 0f));
        }
    }

    /// <summary>An axis-aligned box from min to max; the bottom face is left out (it stands on something).</summary>
    public void Box(Vector3 min, Vector3 max, Color color, int subMesh = 0, bool bottom = false)
    {
        Vector3 P(float x, float y, float z) => new(x, y, z);
        Face(P(min.X, min.Y, max.Z), P(max.X, min.Y, max.Z), P(max.X, max.Y, max.Z), P(min.X, max.Y, max.Z), color, Vector3.UnitZ, subMesh);
        Face(P(min.X, min.Y, min.Z), P(min.X, max.Y, min.Z), P(max.X, max.Y, min.Z), P(max.X, min.Y, min.Z), color, -Vector3.UnitZ, subMesh);
        Face(P(max.X, min.Y, min.Z), P(max.X, max.Y, min.Z), P(max.X, max.Y, max.Z), P(max.X, min.Y, max.Z), color, Vector3.UnitX, subMesh);
        Face(P(min.X, min.Y, min.Z), P(min.X, min.Y, max.Z), P(min.X, max.Y, max.Z), P(min.X, max.Y, min.Z), color, -Vector3.UnitX, subMesh);
        Face(P(min.X, max.Y, min.Z), P(min.X, max.Y, max.Z), P(max.X, max.Y, max.Z), P(max.X, max.Y, min.Z), color, Vector3.UnitY, subMesh);
        if (bottom) Face(P(min.X, min.Y, min.Z), P(max.X, min.Y, min.Z), P(max.X, min.Y, max.Z), P(min.X, min.Y, max.Z), color, -Vector3.UnitY, subMesh);
    }

    /// <summary>A pyramid-like rock or crown: a base square narrowing to a smaller top.</summary>
    public void Frustum(Vector3 baseCentre, float baseHalf, float topHalf, float height, Color color, int subMesh = 0)
    {
        var b = baseCentre;
        var t = baseCentre + new Vector3(0f, height, 0f);
        Vector3 B(float sx, float sz) => b + new Vector3(sx * baseHalf, 0f, sz * baseHalf);
        Vector3 T(float sx, float sz) => t + new Vector3(sx * topHalf, 0f, sz * topHalf);
        Face(B(-1, 1), B(1, 1), T(1, 1), T(-1, 1), color, Vector3.UnitZ, subMesh);
        Face(B(1, -1), B(-1, -1), T(-1, -1), T(1, -1), color, -Vector3.UnitZ, subMesh);
        Face(B(1, 1), B(1, -1), T(1, -1), T(1, 1), color, Vector3.UnitX, subMesh);
        Face(B(-1, -1), B(-1, 1), T(-1, 1), T(-1, -1), color, -Vector3.UnitX, subMesh);
        if (topHalf > 0f) Face(T(-1, 1), T(1, 1), T(1, -1), T(-1, -1), color, Vector3.UnitY, subMesh);
    }

    /// <summary>
    /// Copies a kit prop in, turned by <paramref name="yawDegrees"/> about its foot and moved to <paramref name="position"/>.
    /// Its glowing sub-mesh goes to sub-mesh 1, or, when <paramref name="glowTint"/> is given (by day), into the lit
    /// sub-mesh in that colour.
    /// </summary>
    public void Place(Mesh prop, Vector3 position, float yawDegrees = 0f, Color? glowTint = null)
    {
        var m = Matrix4x4.CreateRotationY(yawDegrees * Maths.Deg2Rad) * Matrix4x4.CreateTranslation(position);
        int start = vertices.Count;
        var p = prop.VerticesSpan;
        var c = prop.ColorsSpan;
        for (int i = 0; i < p.Length; i++) Add(Vector3.Transform(p[i], m), i < c.Length ? c[i] : Color.White);
        for (int sub = 0; sub < prop.SubMeshCount; sub++)
        {
            bool glow = sub > 0;
            var list = triangles[glow && glowTint is null ? 1 : 0];
            var tris = prop.GetTrianglesSpan(sub);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                list.Add(start + tris[t]);
                list.Add(start + tris[t + 1]);
                list.Add(start + tris[t + 2]);
                if (glow && glowTint is { } tint)
                    for (int k = 0; k < 3; k++) colors[start + tris[t + k]] = tint;
            }
        }
    }

    /// <summary>One quad given by its corners in order round the edge.</summary>
    public void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 outward, int subMesh = 0)
    {
        int i = vertices.Count;
        Add(a, color);
        Add(b, color);
        Add(c, color);
        Add(d, color);
        Quad(i, i + 1, i + 2, i + 3, outward, subMesh);
    }

    public Mesh Build(string name)
    {
        // A prop that pokes past either end is squashed onto it: every part of a piece spans exactly 0 .. Length,
        // which the deformer reads as the piece's extent.
        for (int i = 0; clampToLength && i < vertices.Count; i++)
        {
            var v = vertices[i];
            if (v.Z < 0f || v.Z > Length) vertices[i] = v with { Z = Math.Clamp(v.Z, 0f, Length) };
        }
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Colors = colors.ToArray(),
            Uvs = new Vector2[vertices.Count],
        };
        int subMeshes = triangles[1].Count > 0 ? 2 : 1;
        mesh.SetSubMeshCount(subMeshes);
        for (int s = 0; s < subMeshes; s++) mesh.SetTriangles(triangles[s].ToArray(), s);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        if (Lamps.Count > 0) RoadFittings.SetLamps(mesh, Lamps.ToArray());
        return mesh;
    }

    // The ring positions inside [z0, z1], plus both ends.
    List<float> RingStops(float z0, float z1)
    {
        var stops = new List<float> { z0 };
        float step = Length / (Rings - 1);
        for (int r = 0; r < Rings; r++)
        {
            float z = r * step;
            if (z > z0 + 1e-4f && z < z1 - 1e-4f) stops.Add(z);
        }
        stops.Add(z1);
        return stops;
    }

    void Add(Vector3 p, Color c)
    {
        vertices.Add(p);
        colors.Add(c);
    }

    // Two clockwise-from-the-front triangles a-b-c and a-c-d, flipped when the front would face away from outward.
    void Quad(int a, int b, int c, int d, Vector3 outward, int subMesh)
    {
        var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        var list = triangles[subMesh];
        if (Vector3.Dot(n, outward) >= 0f) list.AddRange(new[] { a, b, c, a, c, d });
        else list.AddRange(new[] { a, c, b, a, d, c });
    }
}
