using System.Numerics;
using System.Runtime.CompilerServices;
using Overtake.Engine.Rendering;

namespace Overtake.Game;

/// <summary>
/// Finds the vertices where one road mesh meets the next. Positions are compared on a 1 mm grid,
/// because meshes built by different code paths rarely agree to the last float bit.
/// </summary>
internal static class MeshSeams
{
    const float Grid = 1000f;

    // Source meshes are shared by every copy of a piece and never change, so what is read off them is kept.
    static readonly ConditionalWeakTable<Mesh, SourceFacts> facts = new();

    sealed class SourceFacts
    {
        public int Revision;
        public Vector3[] Normals = Array.Empty<Vector3>();
        public Contact[] Contacts = Array.Empty<Contact>();
        public Axis Axis;
        public float Length;
    }

    /// <summary>The source's normals and seam contacts, worked out once per mesh revision, axis and length.</summary>
    public static (Vector3[] normals, Contact[] contacts) Facts(Mesh mesh, Axis axis, float length)
    {
        lock (facts)
        {
            if (facts.TryGetValue(mesh, out var f) && f.Revision == mesh.Revision && f.Axis == axis && f.Length == length)
                return (f.Normals, f.Contacts);
            var normals = SourceNormals(mesh);
            var made = new SourceFacts { Revision = mesh.Revision, Normals = normals, Contacts = FindContacts(mesh, normals, axis, length), Axis = axis, Length = length };
            facts.AddOrUpdate(mesh, made);
            return (made.Normals, made.Contacts);
        }
    }

    /// <summary>The mesh's own normals, or recalculated ones on a copy when it has none (the shared source is never changed).</summary>
    public static Vector3[] SourceNormals(Mesh mesh)
    {
        if (mesh.NormalsSpan.Length == mesh.VertexCount) return mesh.NormalsSpan.ToArray();
        var copy = mesh.Clone();
        copy.RecalculateNormals();
        return copy.NormalsSpan.ToArray();
    }

    /// <summary>Vertex pairs (start, end) that lie exactly one mesh length apart along the axis with matching normals.</summary>
    public static Contact[] FindContacts(Mesh mesh, Vector3[] normals, Axis axis, float length)
    {
        var vertices = mesh.VerticesSpan;
        if (vertices.Length == 0 || length <= 0f) return Array.Empty<Contact>();
        var byPosition = new Dictionary<(int, int, int), int>(vertices.Length);
        for (int i = 0; i < vertices.Length; i++) byPosition.TryAdd(Key(vertices[i]), i);
        var shift = axis switch { Axis.X => new Vector3(length, 0f, 0f), Axis.Y => new Vector3(0f, length, 0f), _ => new Vector3(0f, 0f, length) };
        var found = new List<Contact>();
        for (int i = 0; i < vertices.Length; i++)
        {
            if (!byPosition.TryGetValue(Key(vertices[i] + shift), out int j) || j == i) continue;
            if (normals.Length == vertices.Length && Vector3.Dot(normals[i], normals[j]) <= 0.999f) continue;
            found.Add(new Contact(i, j));
        }
        return found.ToArray();
    }

    /// <summary>
    /// Pairs the end vertices of one segment (from its contacts) with the start vertices of the next on
    /// their cross-section position, so two different meshes with the same profile join smoothly.
    /// </summary>
    public static (int mine, int theirs)[] MatchSeam(Mesh endMesh, Contact[] endContacts, Mesh startMesh, Contact[] startContacts, Axis axis)
    {
        if (endContacts.Length == 0 || startContacts.Length == 0) return Array.Empty<(int, int)>();
        var startVertices = startMesh.VerticesSpan;
        var starts = new Dictionary<(int, int), int>(startContacts.Length);
        foreach (var c in startContacts)
            if ((uint)c.Index1 < (uint)startVertices.Length) starts.TryAdd(CrossKey(startVertices[c.Index1], axis), c.Index1);
        var endVertices = endMesh.VerticesSpan;
        var pairs = new List<(int, int)>(endContacts.Length);
        foreach (var c in endContacts)
        {
            if ((uint)c.Index2 >= (uint)endVertices.Length) continue;
            if (starts.TryGetValue(CrossKey(endVertices[c.Index2], axis), out int s)) pairs.Add((c.Index2, s));
        }
        return pairs.ToArray();
    }

    static int Q(float v) => (int)MathF.Round(v * Grid);

    static (int, int, int) Key(Vector3 v) => (Q(v.X), Q(v.Y), Q(v.Z));

    static (int, int) CrossKey(Vector3 v, Axis axis) => axis switch
    {
        Axis.X => (Q(v.Y), Q(v.Z)),
        Axis.Y => (Q(v.X), Q(v.Z)),
        _ => (Q(v.X), Q(v.Y)),
    };
}
