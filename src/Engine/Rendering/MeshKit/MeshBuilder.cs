using System.Numerics;

namespace Overtake.Engine.Rendering.MeshKit;

/// <summary>
/// Collects vertices and triangles and turns them into a <see cref="Mesh"/>. Everything added goes
/// through the current <see cref="Transform"/> (push and pop local frames to place parts), takes the
/// current vertex <see cref="Color"/> and lands in the current <see cref="SubMesh"/> (one material each).
/// Triangles and quads wind clockwise seen from their front, in the world frame (+x right, +y up, +z forward).
/// </summary>
/// <example>
/// <code>
/// var b = new MeshBuilder();
/// b.SubMesh = 0;                                   // body paint
/// Shapes.Box(b, new Vector3(0, 0.5f, 0), new Vector3(1.8f, 0.6f, 4f));
/// b.Color = Color.Black; b.SubMesh = 1;            // trim
/// b.PushTransform(Matrix4x4.CreateTranslation(0, 0.9f, -0.3f));
/// Shapes.Box(b, Vector3.Zero, new Vector3(1.5f, 0.5f, 2f));
/// b.PopTransform();
/// Mesh car = b.ToMesh("car");
/// </code>
/// </example>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();
    readonly List<List<int>> subMeshes = new() { new List<int>() };
    readonly Stack<Matrix4x4> stack = new();
    Matrix4x4 transform = Matrix4x4.Identity;
    Matrix4x4 normalTransform = Matrix4x4.Identity;
    bool flips;
    int subMesh;

    /// <summary>The colour given to vertices added from now on (multiplies the material's colour).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The sub-mesh (material slot) that triangles added from now on go to.</summary>
    public int SubMesh
    {
        get => subMesh;
        set
        {
            subMesh = Math.Max(0, value);
            while (subMeshes.Count <= subMesh) subMeshes.Add(new List<int>());
        }
    }

    public int VertexCount => positions.Count;

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var s in subMeshes) n += s.Count / 3;
            return n;
        }
    }

    /// <summary>The local frame vertices are added in, relative to the mesh.</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set
        {
            transform = value;
            Matrix4x4.Invert(value, out var inv);
            normalTransform = Matrix4x4.Transpose(inv);
            // A mirroring frame turns clockwise triangles round; keep them facing out.
            var m = value;
            float det = m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
            flips = det < 0f;
        }
    }

    /// <summary>Adds <paramref name="local"/> on top of the current frame until <see cref="PopTransform"/>.</summary>
    public void PushTransform(Matrix4x4 local)
    {
        stack.Push(transform);
        Transform = local * transform;
    }

    public void PushTransform(Vector3 position, Quaternion rotation, Vector3? scale = null) =>
        PushTransform(Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public void PopTransform() => Transform = stack.Count > 0 ? stack.Pop() : Matrix4x4.Identity;

    /// <summary>Adds one vertex (position and normal in the current frame); returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv = default)
    {
        positions.Add(Vector3.Transform(position, transform));
        var n = Vector3.TransformNormal(normal, normalTransform);
        float len = n.Length();
        normals.Add(len > 1e-12f ? n / len : Vector3.UnitY);
        uvs.Add(uv);
        colors.Add(Color);
        return positions.Count - 1;
    }

    /// <summary>A triangle of existing vertices, clockwise seen from its front.</summary>
    public void Triangle(int a, int b, int c)
    {
        var list = subMeshes[subMesh];
        list.Add(a);
        if (flips) { list.Add(c); list.Add(b); }
        else { list.Add(b); list.Add(c); }
    }

    /// <summary>A quad of existing vertices in clockwise order seen from its front (two triangles).</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>
    /// A triangle of existing vertices turned so its front faces <paramref name="outward"/> (a direction in
    /// the current frame), whatever order the corners come in.
    /// </summary>
    public void TriangleFacing(int a, int b, int c, Vector3 outward)
    {
        var o = Vector3.TransformNormal(outward, normalTransform);
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        var list = subMeshes[subMesh];
        list.Add(a);
        if (Vector3.Dot(face, o) >= 0f) { list.Add(b); list.Add(c); }
        else { list.Add(c); list.Add(b); }
    }

    /// <summary>A quad of existing vertices (in order around its edge) turned so its front faces <paramref name="outward"/>.</summary>
    public void QuadFacing(int a, int b, int c, int d, Vector3 outward)
    {
        TriangleFacing(a, b, c, outward);
        TriangleFacing(a, c, d, outward);
    }

    /// <summary>A flat quad from four corners in clockwise order seen from its front; uv (0,0) at a, (1,1) at c.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = Vertex(a, n, new Vector2(0, 0));
        Vertex(b, n, new Vector2(0, 1));
        Vertex(c, n, new Vector2(1, 1));
        Vertex(d, n, new Vector2(1, 0));
        Quad(i, i + 1, i + 2, i + 3);
    }

    /// <summary>A flat triangle from three corners, clockwise seen from its front.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = Vertex(a, n, new Vector2(0, 0));
        Vertex(b, n, new Vector2(0, 1));
        Vertex(c, n, new Vector2(1, 1));
        Triangle(i, i + 1, i + 2);
    }

    /// <summary>Copies another mesh in (through the current frame and colour × its vertex colours), sub-mesh i to <see cref="SubMesh"/> + i.</summary>
    public void Append(Mesh mesh)
    {
        int baseIndex = positions.Count;
        var p = mesh.VerticesSpan;
        var n = mesh.NormalsSpan;
        var uv = mesh.UvsSpan;
        var col = mesh.ColorsSpan;
        var tint = Color;
        for (int i = 0; i < p.Length; i++)
        {
            Color = i < col.Length ? tint * col[i] : tint;
            Vertex(p[i], i < n.Length ? n[i] : Vector3.UnitY, i < uv.Length ? uv[i] : default);
        }
        Color = tint;
        int first = subMesh;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            SubMesh = first + s;
            var tris = mesh.GetTrianglesSpan(s);
            for (int t = 0; t + 2 < tris.Length; t += 3) Triangle(baseIndex + tris[t], baseIndex + tris[t + 1], baseIndex + tris[t + 2]);
        }
        SubMesh = first;
    }

    /// <summary>The mesh so far, with bounds; the builder can keep going or be cleared.</summary>
    public Mesh ToMesh(string name = "")
    {
        var m = new Mesh(name)
        {
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            Uvs = uvs.ToArray(),
            Colors = colors.ToArray(),
        };
        // Trailing empty sub-meshes are material slots the caller asked for; keep them.
        m.SetSubMeshCount(subMeshes.Count);
        for (int s = 0; s < subMeshes.Count; s++) m.SetTriangles(subMeshes[s].ToArray(), s);
        m.RecalculateBounds();
        return m;
    }

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        subMeshes.Clear();
        subMeshes.Add(new List<int>());
        subMesh = 0;
        stack.Clear();
        Transform = Matrix4x4.Identity;
        Color = Color.White;
    }
}
