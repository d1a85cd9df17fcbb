/*
 * Uploads CPU meshes into OpenGL buffers and draws their sub-meshes. Get comes first: it finds or
 * makes the Entry held in the mesh's BackendHandle, replaces stale buffers through Free and
 * Upload, and hands back what Draw and DrawInstanced take. Uploaded entries also sit in a static
 * list, which Sweep and ReleaseAll walk to free GPU memory that the garbage collector cannot see.
 */
using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Overtake.Engine.Rendering.Backend;

/// <summary>
/// Keeps a GPU copy (one vertex array, one interleaved buffer, one index buffer) of each CPU
/// <see cref="Mesh"/>, re-uploaded when its <see cref="Mesh.Revision"/> moves on. Triangles are stored with
/// the winding flipped, because the view mirrors z for OpenGL. Meshes with more vertices than 16-bit
/// indices reach are stored unindexed. Window thread only.
/// </summary>
internal static unsafe class GpuMeshes
{
    /// <summary>
    /// Field order is part of the GPU format: 12 + 8 + 12 + 4 bytes put the fields at offsets 0,
    /// 12, 20 and 32, which Upload passes as literals. Change both together.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Vertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Vector3 Normal;
        public uint Color;
    }

    internal sealed class Entry
    {
        public uint Vao, Vbo, Ebo;
        public int Revision;
        public bool Indexed;
        /// <summary>
        /// Start and count per sub-mesh, measured in indices, or in vertices when the entry is
        /// unindexed.
        /// </summary>
        public (int start, int count)[] Ranges = Array.Empty<(int, int)>();
        /// <summary>
        /// Weak, so that being in the live list does not keep a mesh in memory and Sweep can tell
        /// when it is gone.
        /// </summary>
        public WeakReference<Mesh>? Owner;
        public bool Live;
    }

    static readonly List<Entry> live = new();
    /// <summary>
    /// Counts calls to Sweep, not seconds.
    /// </summary>
    static int sweepCountdown = 600;

    /// <summary>
    /// Returns null when there is nothing to draw, so callers must check before drawing.
    /// </summary>
    public static Entry? Get(Mesh mesh)
    {
        if (mesh.BackendHandle is not Entry e)
        {
            e = new Entry { Owner = new WeakReference<Mesh>(mesh) };
            mesh.BackendHandle = e;
        }
        if (!e.Live || e.Revision != mesh.Revision)
        {
            // Must come before Upload, which overwrites the handles and would leak the old
            // buffers. It also takes the entry off the live list, so the Add below makes no
            // duplicate.
            Free(e);
            if (mesh.VertexCount == 0 || mesh.TriangleCount == 0) { e.Revision = mesh.Revision; e.Ranges = Array.Empty<(int, int)>(); return null; }
            Upload(mesh, e);
            e.Revision = mesh.Revision;
            e.Live = true;
            live.Add(e);
        }
        return e.Vao == 0 ? null : e;
    }

    static void Upload(Mesh mesh, Entry e)
    {
        var pos = mesh.VerticesSpan;
        var nor = mesh.NormalsSpan;
        var uv = mesh.UvsSpan;
        var col = mesh.ColorsSpan;
        int n = pos.Length;
        int subs = mesh.SubMeshCount;
        if (e.Ranges.Length != subs) e.Ranges = new (int, int)[subs];
        // With 65535 vertices the highest index is 65534, which fits a ushort.
        e.Indexed = n <= 65535;
        int total = 0;
        // Rounds down to whole triangles: 8 indices count as 6. This is an upper bound, as
        // triangles with bad indices are dropped below.
        for (int s = 0; s < subs; s++) total += mesh.GetTrianglesSpan(s).Length / 3 * 3;

        int vertexCount = e.Indexed ? n : total;
        // A rented array may be longer than asked for and hold old data, so the upload is sized by
        // n or at, not by its length.
        var verts = ArrayPool<Vertex>.Shared.Rent(Math.Max(1, vertexCount));
        ushort[]? indices = e.Indexed ? ArrayPool<ushort>.Shared.Rent(Math.Max(3, total)) : null;
        try
        {
            if (e.Indexed)
                for (int i = 0; i < n; i++) verts[i] = Make(pos, nor, uv, col, i);
            int at = 0;
            for (int s = 0; s < subs; s++)
            {
                var tris = mesh.GetTrianglesSpan(s);
                int start = at;
                for (int t = 0; t + 2 < tris.Length; t += 3)
                {
                    int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                    // As a uint, −1 becomes 4294967295, so one comparison rejects both negative
                    // and too-large indices.
                    if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
                    // Clockwise in the world is counter-clockwise once z is mirrored: swap b and c.
                    if (indices is not null)
                    {
                        indices[at] = (ushort)a;
                        indices[at + 1] = (ushort)c;
                        indices[at + 2] = (ushort)b;
                    }
                    else
                    {
                        verts[at] = Make(pos, nor, uv, col, a);
                        verts[at + 1] = Make(pos, nor, uv, col, c);
                        verts[at + 2] = Make(pos, nor, uv, col, b);
                    }
                    at += 3;
                }
                // Counts what was written, so dropped triangles shorten the range and leave no
                // gap.
                e.Ranges[s] = (start, at - start);
            }

            // The vertex array must be bound first, because it records the attribute layout and
            // index buffer set up while it is active.
            e.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(e.Vao);
            fixed (Vertex* vp = verts)
                e.Vbo = Rlgl.LoadVertexBuffer(vp, (e.Indexed ? n : at) * sizeof(Vertex), false);
            int stride = sizeof(Vertex);
            Rlgl.SetVertexAttribute(0, 3, 0x1406, false, stride, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(1, 2, 0x1406, false, stride, 12);
            Rlgl.EnableVertexAttribute(1);
            Rlgl.SetVertexAttribute(2, 3, 0x1406, false, stride, 20);
            Rlgl.EnableVertexAttribute(2);
            // The true flag normalises the bytes, so 255 reaches the shader as 1.0.
            Rlgl.SetVertexAttribute(3, 4, 0x1401, true, stride, 32);
            Rlgl.EnableVertexAttribute(3);
            if (indices is not null)
                fixed (ushort* ip = indices)
                    e.Ebo = Rlgl.LoadVertexBufferElement(ip, Math.Max(1, at) * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
        }
        finally
        {
            // OpenGL has copied the data by now, and the finally block returns the arrays even if
            // the upload throws.
            ArrayPool<Vertex>.Shared.Return(verts);
            if (indices is not null) ArrayPool<ushort>.Shared.Return(indices);
        }
    }

    /// <summary>
    /// Normals, UVs and colours may be shorter than the positions; missing ones become up, zero and
    /// white.
    /// </summary>
    static Vertex Make(ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> nor, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color> col, int i)
    {
        var v = new Vertex
        {
            Position = pos[i],
            Normal = i < nor.Length ? nor[i] : Vector3.UnitY,
            Uv = i < uv.Length ? uv[i] : Vector2.Zero,
            Color = 0xFFFFFFFFu,
        };
        if (i < col.Length)
        {
            var (r, g, b, a) = col[i].ToBytes();
            // Red goes in the lowest byte, so little-endian memory reads R, G, B, A. For example
            // (255, 128, 0, 255) packs to 0xFF0080FF.
            v.Color = r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24);
        }
        return v;
    }

    /// <summary>Draws one sub-mesh of an uploaded mesh with the active shader; returns the triangles drawn.</summary>
    public static int Draw(Entry e, int subMesh)
    {
        if ((uint)subMesh >= (uint)e.Ranges.Length) return 0;
        var (start, count) = e.Ranges[subMesh];
        if (count == 0) return 0;
        if (!Rlgl.EnableVertexArray(e.Vao)) return 0;
        if (e.Indexed) Rlgl.DrawVertexArrayElements(start, count, null);
        else Rlgl.DrawVertexArray(start, count);
        return count / 3;
    }

    /// <summary>Draws <paramref name="instances"/> copies of one sub-mesh (the instance attributes must be set up); returns the triangles drawn.</summary>
    public static int DrawInstanced(Entry e, int subMesh, int instances)
    {
        // Unlike Draw, this binds no vertex array: the caller must have enabled the entry's own.
        if ((uint)subMesh >= (uint)e.Ranges.Length || instances <= 0) return 0;
        var (start, count) = e.Ranges[subMesh];
        if (count == 0) return 0;
        if (e.Indexed) Rlgl.DrawVertexArrayElementsInstanced(start, count, null, instances);
        else Rlgl.DrawVertexArrayInstanced(start, count, instances);
        // A range of 12 indices drawn 5 times gives 20 triangles.
        return count / 3 * instances;
    }

    /// <summary>
    /// Clearing Live makes the next Get upload again.
    /// </summary>
    static void Free(Entry e)
    {
        if (!e.Live) return;
        if (e.Vao != 0) Rlgl.UnloadVertexArray(e.Vao);
        if (e.Vbo != 0) Rlgl.UnloadVertexBuffer(e.Vbo);
        if (e.Ebo != 0) Rlgl.UnloadVertexBuffer(e.Ebo);
        e.Vao = e.Vbo = e.Ebo = 0;
        e.Live = false;
        live.Remove(e);
    }

    /// <summary>Now and then frees the GPU copies of meshes nothing references any more.</summary>
    public static void Sweep()
    {
        if (--sweepCountdown > 0) return;
        sweepCountdown = 600;
        // Runs backwards because Free removes the entry from this list.
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var e = live[i];
            if (e.Owner is null || !e.Owner.TryGetTarget(out _)) Free(e);
        }
    }

    public static void ReleaseAll()
    {
        for (int i = live.Count - 1; i >= 0; i--) Free(live[i]);
        live.Clear();
    }
}
