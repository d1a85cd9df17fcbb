using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;

namespace Overtake.Game;

/// <summary>
/// One segment of a deformer: the source mesh cut into slices along the deformer's axis, and the
/// deformed copies (render and collider) that the slices are placed into along the spline.
/// </summary>
public sealed class Scaffold : Component
{
    public Slice[] m_slices = Array.Empty<Slice>();
    public Slice[] m_colliderSlices = Array.Empty<Slice>();
    public Mesh? m_mesh;
    public Mesh? m_colliderMesh;
    public Vector3 m_up = Vector3.UnitY;
    public Quaternion m_axisRotation = Quaternion.Identity;
    public MeshDeformer? m_deformer;

    /// <summary>Seam pairs of the source mesh (start vertex, end vertex).</summary>
    internal Contact[] contacts = Array.Empty<Contact>();

    internal bool dirty;
    internal bool isRigid;

    Mesh? source;
    Mesh? colliderSource;
    // Per source vertex: its offset from the slice centre, already turned onto +z.
    Vector3[] offsets = Array.Empty<Vector3>();
    Vector3[] sourceNormals = Array.Empty<Vector3>();
    Vector3[] colliderOffsets = Array.Empty<Vector3>();
    int[] curves = Array.Empty<int>();

    // Seam with the following segment (or with the previous piece's last segment): matched vertex pairs, cached per neighbour.
    Scaffold? seamNeighbour;
    int seamNeighbourRevision;
    (int mine, int theirs)[] seamPairs = Array.Empty<(int, int)>();
    int wrapRevision;

    public Mesh? SourceMesh => source;

    public Mesh? ColliderSource => colliderSource;

    public IReadOnlyList<int> CurveIndices => curves;

    /// <summary>Cuts the source meshes into slices for the given curves; copies them into this segment's own meshes.</summary>
    internal void Wrap(MeshDeformer deformer, Mesh mesh, Mesh? colliderMesh, int[] curveIndices, int sliceCount, float from, float to)
    {
        m_deformer = deformer;
        var axis = deformer.m_axis;
        m_up = axis == Axis.Y ? -Vector3.UnitZ : Vector3.UnitY;
        m_axisRotation = axis switch
        {
            Axis.X => QuaternionUtil.AngleAxis(-90f, Vector3.UnitY),
            Axis.Y => QuaternionUtil.AngleAxis(90f, Vector3.UnitX),
            _ => Quaternion.Identity,
        };
        curves = curveIndices;
        sliceCount = Math.Max(1, sliceCount);
        if (!ReferenceEquals(source, mesh) || m_mesh is null)
        {
            source = mesh;
            m_mesh = mesh.Clone();
            m_mesh.Name = mesh.Name + " Deformed";
            (sourceNormals, contacts) = MeshSeams.Facts(mesh, axis, to - from);
            if (m_mesh.NormalsSpan.Length != m_mesh.VertexCount) m_mesh.Normals = sourceNormals;
        }
        if (colliderMesh is null || colliderMesh.VertexCount == 0)
        {
            colliderSource = null;
            m_colliderMesh = null;
        }
        else if (!ReferenceEquals(colliderSource, colliderMesh) || m_colliderMesh is null)
        {
            colliderSource = colliderMesh;
            m_colliderMesh = colliderMesh.Clone();
            m_colliderMesh.Name = colliderMesh.Name + " Deformed";
        }
        m_slices = Cut(source.VerticesSpan, axis, curves, sliceCount, from, to, ref offsets);
        m_colliderSlices = colliderSource is null
            ? Array.Empty<Slice>()
            : Cut(colliderSource.VerticesSpan, axis, curves, sliceCount, from, to, ref colliderOffsets);
        wrapRevision++;
        dirty = true;
    }

    Slice[] Cut(ReadOnlySpan<Vector3> vertices, Axis axis, int[] curveIndices, int sliceCount, float from, float to, ref Vector3[] vertexOffsets)
    {
        int curveCount = Math.Max(1, curveIndices.Length);
        int perCurve = sliceCount + 1;
        var slices = new Slice[curveCount * perCurve];
        var counts = new int[slices.Length];
        var owner = new int[vertices.Length];
        float length = to - from;
        int steps = curveCount * sliceCount;
        for (int c = 0; c < curveCount; c++)
        {
            for (int s = 0; s <= sliceCount; s++)
            {
                float along = from + length * (c + (float)s / sliceCount) / curveCount;
                slices[c * perCurve + s] = new Slice
                {
                    m_center = AxisVector(axis, along),
                    m_curveIndex = curveIndices.Length == 0 ? 0 : curveIndices[c],
                    m_t = (float)s / sliceCount,
                };
            }
        }
        for (int v = 0; v < vertices.Length; v++)
        {
            float a = Along(axis, vertices[v]);
            float pos = length == 0f ? 0f : (a - from) / length * steps;
            // Nearest centre; an exact half goes to the lower one, and a centre shared by two curves to the earlier curve.
            int g = Math.Clamp((int)MathF.Ceiling(pos - 0.5f), 0, steps);
            int c = g / sliceCount, s = g % sliceCount;
            if (g > 0 && s == 0) { c--; s = sliceCount; }
            int slice = c * perCurve + s;
            owner[v] = slice;
            counts[slice]++;
        }
        for (int i = 0; i < slices.Length; i++) slices[i].m_indices = new int[counts[i]];
        Array.Clear(counts);
        if (vertexOffsets.Length != vertices.Length) vertexOffsets = new Vector3[vertices.Length];
        for (int v = 0; v < vertices.Length; v++)
        {
            var slice = slices[owner[v]];
            slice.m_indices[counts[owner[v]]++] = v;
            vertexOffsets[v] = Vector3.Transform(vertices[v] - slice.m_center, m_axisRotation);
        }
        return slices;
    }

    /// <summary>Places every slice on the spline; degenerate samples keep their previous vertices.</summary>
    internal void Deform()
    {
        dirty = false;
        var deformer = m_deformer;
        if (deformer is null || m_mesh is null || source is null) return;
        DeformInto(deformer, m_slices, offsets, m_mesh.VerticesWritable, m_mesh.NormalsWritable, sourceNormals);
        m_mesh.RecalculateBounds();
        m_mesh.MarkChanged();
        if (m_colliderMesh is not null)
        {
            DeformInto(deformer, m_colliderSlices, colliderOffsets, m_colliderMesh.VerticesWritable, Span<Vector3>.Empty, ReadOnlySpan<Vector3>.Empty);
            m_colliderMesh.RecalculateBounds();
            m_colliderMesh.MarkChanged();
        }
    }

    void DeformInto(MeshDeformer deformer, Slice[] slices, Vector3[] vertexOffsets, Span<Vector3> positions, Span<Vector3> normals, ReadOnlySpan<Vector3> srcNormals)
    {
        bool withNormals = normals.Length == srcNormals.Length && normals.Length == positions.Length;
        for (int i = 0; i < slices.Length; i++)
        {
            var slice = slices[i];
            if (slice.m_indices.Length == 0) continue;
            var p = deformer.GetPointLocal(slice.m_t, slice.m_curveIndex);
            var d = deformer.GetDerivativeLocal(slice.m_t, slice.m_curveIndex);
            if (d.LengthSquared() < 1e-10f) continue;
            d = Vector3.Normalize(d);
            deformer.SampleSettings(slice.m_curveIndex, isRigid ? 1f : slice.m_t, out float twist, out var thickness, out float wrap);
            var rotation = QuaternionUtil.LookRotation(d, m_up);
            if (twist != 0f) rotation = QuaternionUtil.AngleAxis(twist, d) * rotation;
            // One matrix per slice: cheaper per vertex than turning each by the quaternion.
            var turn = Matrix4x4.CreateFromQuaternion(rotation);
            var normalTurn = Matrix4x4.CreateFromQuaternion(rotation * m_axisRotation);
            var indices = slice.m_indices;
            bool plain = thickness == Vector3.One && wrap == 0f;
            for (int k = 0; k < indices.Length; k++)
            {
                int v = indices[k];
                var o = vertexOffsets[v];
                if (!plain)
                {
                    o.X *= thickness.X;
                    o.Y *= thickness.Y;
                    if (wrap != 0f) o = Bend(o, wrap);
                }
                positions[v] = p + Vector3.TransformNormal(o, turn);
                if (withNormals) normals[v] = Vector3.TransformNormal(srcNormals[v], normalTurn);
            }
        }
    }

    /// <summary>Where a point of the source mesh lands after bending, in the deformer's space (lamps, props).</summary>
    public Vector3 DeformPoint(Vector3 point)
    {
        DeformPose(point, out var position, out _);
        return position;
    }

    /// <summary>The bent place of a source-mesh point and the turn of the road there, in the deformer's space.</summary>
    public void DeformPose(Vector3 point, out Vector3 position, out Quaternion rotation)
    {
        position = point;
        rotation = Quaternion.Identity;
        var deformer = m_deformer;
        if (deformer is null || m_slices.Length == 0) return;
        var axis = deformer.m_axis;
        float a = Along(axis, point);
        // The slice whose centre is nearest along the axis, as the cut chose for the mesh's own vertices.
        Slice best = m_slices[0];
        float bestDistance = float.MaxValue;
        foreach (var slice in m_slices)
        {
            float dist = MathF.Abs(Along(axis, slice.m_center) - a);
            if (dist < bestDistance) { bestDistance = dist; best = slice; }
        }
        var p = deformer.GetPointLocal(best.m_t, best.m_curveIndex);
        var d = deformer.GetDerivativeLocal(best.m_t, best.m_curveIndex);
        if (d.LengthSquared() < 1e-10f) return;
        var look = QuaternionUtil.LookRotation(Vector3.Normalize(d), m_up);
        position = p + Vector3.Transform(Vector3.Transform(point - best.m_center, m_axisRotation), look);
        rotation = look * m_axisRotation;
    }

    // Bends the cross-section round a circle of radius 1 / wrap below it (the road pieces keep wrap 0).
    static Vector3 Bend(Vector3 o, float wrap)
    {
        float radius = 1f / wrap;
        float angle = o.X * wrap;
        float r = radius - o.Y;
        return new Vector3(MathF.Sin(angle) * r, radius - MathF.Cos(angle) * r, o.Z);
    }

    /// <summary>
    /// Matches this segment's end vertices with <paramref name="next"/>'s start ones, unless they are matched
    /// already; false when either has no source mesh. A join made later (a recycled road piece) then finds them.
    /// </summary>
    internal bool PrepareSeamWith(Scaffold next)
    {
        if (source is null || next.source is null || m_deformer is null) return false;
        int revision = next.wrapRevision + wrapRevision * 7919;
        if (!ReferenceEquals(seamNeighbour, next) || seamNeighbourRevision != revision)
        {
            seamNeighbour = next;
            seamNeighbourRevision = revision;
            seamPairs = MeshSeams.MatchSeam(source, contacts, next.source, next.contacts, m_deformer.m_axis);
        }
        return true;
    }

    /// <summary>Gives the seam vertices of this segment's end and the next segment's start one shared normal.</summary>
    internal void BlendSeamWith(Scaffold next)
    {
        if (m_mesh is null || next.m_mesh is null) return;
        if (!PrepareSeamWith(next) || seamPairs.Length == 0) return;
        var mine = m_mesh.NormalsWritable;
        var theirs = next.m_mesh.NormalsWritable;
        if (mine.Length != m_mesh.VertexCount || theirs.Length != next.m_mesh.VertexCount) return;
        foreach (var (a, b) in seamPairs)
        {
            var n = CurveUtils.Normalised(mine[a] + theirs[b]);
            if (n == Vector3.Zero) continue;
            mine[a] = n;
            theirs[b] = n;
        }
        m_mesh.MarkChanged();
        next.m_mesh.MarkChanged();
    }

    static Vector3 AxisVector(Axis axis, float value) => axis switch
    {
        Axis.X => new Vector3(value, 0f, 0f),
        Axis.Y => new Vector3(0f, value, 0f),
        _ => new Vector3(0f, 0f, value),
    };

    internal static float Along(Axis axis, Vector3 v) => axis switch
    {
        Axis.X => v.X,
        Axis.Y => v.Y,
        _ => v.Z,
    };
}
