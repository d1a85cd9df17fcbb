using System.Numerics;

namespace Overtake.Engine.Rendering;

/// <summary>
/// Vertex data on the CPU: positions, normals, UVs, colours and triangles in sub-meshes (one per
/// material). Readable and writable at run time; every change bumps <see cref="Revision"/> so the
/// backend re-uploads and colliders rebuild. Triangles wind clockwise seen from the front in the
/// world frame (+x right, +y up, +z forward).
/// </summary>
public sealed class Mesh
{
    Vector3[] vertices = Array.Empty<Vector3>();
    Vector3[] normals = Array.Empty<Vector3>();
    Vector2[] uvs = Array.Empty<Vector2>();
    Color[] colors = Array.Empty<Color>();
    readonly List<int[]> subMeshes = new() { Array.Empty<int>() };

    static int nextId;

    public Mesh(string name = "") => Name = name;

    /// <summary>A number unique to this mesh in the process (draw batching groups by it).</summary>
    internal int Id { get; } = Interlocked.Increment(ref nextId);

    public string Name { get; set; }

    /// <summary>Bumped on every write; uploads and colliders compare it.</summary>
    public int Revision { get; private set; } = 1;

    /// <summary>The backend's GPU copy; the engine core never reads it.</summary>
    public object? BackendHandle { get; set; }

    public Bounds Bounds { get; set; }

    public int VertexCount => vertices.Length;

    public int SubMeshCount => subMeshes.Count;

    /// <summary>A copy of the positions; use <see cref="VerticesSpan"/> to read without copying.</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set { vertices = (Vector3[])value.Clone(); Changed(); }
    }

    public Vector3[] Normals
    {
        get => (Vector3[])normals.Clone();
        set { normals = (Vector3[])value.Clone(); Changed(); }
    }

    public Vector2[] Uvs
    {
        get => (Vector2[])uvs.Clone();
        set { uvs = (Vector2[])value.Clone(); Changed(); }
    }

    public Color[] Colors
    {
        get => (Color[])colors.Clone();
        set { colors = (Color[])value.Clone(); Changed(); }
    }

    /// <summary>All triangles of every sub-mesh, as one index list.</summary>
    public int[] Triangles
    {
        get
        {
            if (subMeshes.Count == 1) return (int[])subMeshes[0].Clone();
            var all = new List<int>();
            foreach (var s in subMeshes) all.AddRange(s);
            return all.ToArray();
        }
        set
        {
            subMeshes.Clear();
            subMeshes.Add((int[])value.Clone());
            Changed();
        }
    }

    public ReadOnlySpan<Vector3> VerticesSpan => vertices;
    public ReadOnlySpan<Vector3> NormalsSpan => normals;
    public ReadOnlySpan<Vector2> UvsSpan => uvs;
    public ReadOnlySpan<Color> ColorsSpan => colors;

    /// <summary>Writable positions in place; call <see cref="MarkChanged"/> after writing.</summary>
    public Span<Vector3> VerticesWritable => vertices;

    public Span<Vector3> NormalsWritable => normals;

    public ReadOnlySpan<int> GetTrianglesSpan(int subMesh) => subMeshes[subMesh];

    public int[] GetTriangles(int subMesh) => (int[])subMeshes[subMesh].Clone();

    public void SetTriangles(int[] triangles, int subMesh)
    {
        while (subMeshes.Count <= subMesh) subMeshes.Add(Array.Empty<int>());
        subMeshes[subMesh] = (int[])triangles.Clone();
        Changed();
    }

    public void SetSubMeshCount(int count)
    {
        count = Math.Max(1, count);
        while (subMeshes.Count > count) subMeshes.RemoveAt(subMeshes.Count - 1);
        while (subMeshes.Count < count) subMeshes.Add(Array.Empty<int>());
        Changed();
    }

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var s in subMeshes) n += s.Length / 3;
            return n;
        }
    }

    /// <summary>Tells uploads and colliders that the data changed after in-place writes.</summary>
    public void MarkChanged() => Changed();

    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        normals = Array.Empty<Vector3>();
        uvs = Array.Empty<Vector2>();
        colors = Array.Empty<Color>();
        subMeshes.Clear();
        subMeshes.Add(Array.Empty<int>());
        Bounds = default;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        var min = vertices[0];
        var max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Area-weighted vertex normals from the triangles (clockwise front faces).</summary>
    public void RecalculateNormals()
    {
        // A mesh that dents at run time recalculates often: keep its normals array when the size still fits.
        var n = normals.Length == vertices.Length ? normals : new Vector3[vertices.Length];
        Array.Clear(n);
        foreach (var tris in subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length) continue;
                // Clockwise seen from the front in the world frame: (b - a) x (c - a) points at the viewer.
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                n[a] += face;
                n[b] += face;
                n[c] += face;
            }
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        normals = n;
        Changed();
    }

    /// <summary>A deep copy (an object that dents its mesh gets its own).</summary>
    public Mesh Clone()
    {
        var m = new Mesh(Name)
        {
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            uvs = (Vector2[])uvs.Clone(),
            colors = (Color[])colors.Clone(),
            Bounds = Bounds,
        };
        m.subMeshes.Clear();
        foreach (var s in subMeshes) m.subMeshes.Add((int[])s.Clone());
        return m;
    }

    void Changed() => Revision++;
}
