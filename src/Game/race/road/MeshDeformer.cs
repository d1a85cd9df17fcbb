using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Physics;
using Overtake.Engine.Rendering;

namespace Overtake.Game;

/// <summary>
/// Bends meshes along its spline: each segment (one per curve) cuts its mesh into slices along
/// <see cref="m_axis"/> and places every slice on the curve. Control-point writes only mark the
/// touched segments; the bending runs once per batch (<see cref="FlushDeform"/>, at the latest
/// before the next physics step or drawing), so a collider sees one change per batch.
/// </summary>
public sealed partial class MeshDeformer : SplineBase
{
    public bool Internal_HasChanged;
    public Mesh? m_original;
    public Mesh? m_colliderOriginal;
    public Contact[] m_contacts = Array.Empty<Contact>();
    public Contact[] m_colliderContacts = Array.Empty<Contact>();
    public List<ScaffoldWrapper> m_scaffolds = new();
    public Axis m_axis = Axis.Z;
    public int m_sliceCount = 5;
    public float m_spacing;
    public int m_curvesPerMesh = 1;
    public float m_normalsSmoothAngle;

    /// <summary>The object's renderer (its mesh holder) and collider, found by the reset.</summary>
    public MeshRenderer? m_filter;
    public MeshCollider? m_collider;

    // Segment wrapper by curve index, for marking the segments a point change touches.
    readonly List<int> wrapperOfCurve = new();
    readonly List<ControlPoint> controlPointObjects = new();
    bool anyDirty;
    bool warnedSetup;
    int nextInstanceId = 1;

    /// <summary>Slices per curve; setting it re-slices and re-bends every segment.</summary>
    public int Approximation
    {
        get => m_sliceCount;
        set
        {
            if (value < 1)
            {
                Log.Warning($"[MeshDeformer] {Name}: slice count {value} is below 1; using 1");
                value = 1;
            }
            m_sliceCount = value;
            foreach (var w in m_scaffolds)
                if (w.m_scaffold is { } s && s.SourceMesh is { } mesh) Rewrap(w, s, mesh);
            FlushDeform();
        }
    }

    /// <summary>Counts the bend batches, so what follows the bent meshes knows when to move.</summary>
    public int DeformVersion { get; private set; }

    /// <summary>Segments waiting to be bent again.</summary>
    public bool HasPendingDeform => anyDirty;

    /// <summary>Before the physics step: bends what changed since the last batch, so colliders rebuild once.</summary>
    protected override void FixedUpdate()
    {
        if (anyDirty) FlushDeform();
    }

    /// <summary>After the frame's updates, before drawing: bends what changed this frame.</summary>
    protected override void LateUpdate()
    {
        if (anyDirty) FlushDeform();
    }

    /// <summary>Rebuilds the deformer from its source mesh as one straight curve along the mesh's extent on the axis.</summary>
    public void ResetDeformer()
    {
        m_filter = GetComponent<MeshRenderer>();
        m_collider = GetComponent<MeshCollider>();
        m_original ??= FindRenderMesh() ?? new Mesh("empty");
        m_colliderOriginal ??= FindColliderMesh() ?? new Mesh("empty collider");
        AxisExtent(m_original, out float from, out float to);
        m_contacts = MeshSeams.Facts(m_original, m_axis, to - from).contacts;
        m_colliderContacts = MeshSeams.Facts(m_colliderOriginal, m_axis, to - from).contacts;

        for (int i = m_scaffolds.Count - 1; i >= 0; i--)
        {
            var s = m_scaffolds[i].m_scaffold;
            if (s is not null && !ReferenceEquals(s.SceneObject, SceneObject)) EngineObject.DestroyImmediate(s.SceneObject);
        }
        m_scaffolds.Clear();
        wrapperOfCurve.Clear();

        var a = AxisPoint(from);
        var b = AxisPoint(to);
        LoadSpline(
            new[] { a, a + (b - a) / 3f, a + 2f * (b - a) / 3f, b },
            new[] { ControlPointMode.Mirrored, ControlPointMode.Mirrored },
            new[] { ControlPointSetting.Default, ControlPointSetting.Default },
            false);

        var own = GetComponent<Scaffold>() ?? SceneObject.AddComponent<Scaffold>();
        var wrapper = new ScaffoldWrapper { m_curveIndices = new[] { 0 }, m_scaffold = own, m_instanceId = nextInstanceId++ };
        m_scaffolds.Add(wrapper);
        wrapperOfCurve.Add(0);
        own.isRigid = false;
        own.Wrap(this, m_original, ColliderSourceOrNull(m_colliderOriginal), wrapper.m_curveIndices, m_sliceCount, from, to);
        BindSegmentMeshes(SceneObject, own);
        MarkAllDirty();
        FlushDeform();
    }

    /// <summary>
    /// Appends a segment made from another piece's deformer object, bent with the given meshes (this deformer's
    /// own when none), then moves control point <paramref name="index"/> to the world position. The new segment
    /// is bent with the next batch (<see cref="FlushDeform"/>).
    /// </summary>
    public SceneObject Append(SceneObject pieceObject, int index, Vector3 position, Mesh? mesh, Mesh? colliderMesh = null)
    {
        var segment = CreateSegment(pieceObject, mesh);
        AxisExtent(mesh ?? m_original, out float from, out float to);
        AppendSegment(segment, from, to, mesh, colliderMesh);
        if ((uint)index < (uint)ControlPointCount) SetControlPoint(index, position);
        // The bend itself waits for the batch: a road appends a dozen pieces and then moves every point.
        return segment;
    }

    /// <summary>Appends a segment that repeats this deformer's own object and meshes after the last curve.</summary>
    public SceneObject Append()
    {
        var segment = CreateSegment();
        AxisExtent(m_original, out float from, out float to);
        AppendSegment(segment, from, to);
        return segment;
    }

    /// <summary>A segment object named "segment", built like this deformer's own object.</summary>
    public SceneObject CreateSegment()
    {
        var segment = CreateSegment(SceneObject, null);
        segment.Name = "segment";
        return segment;
    }

    /// <summary>Appends a segment bent with this deformer's own meshes.</summary>
    public void AppendSegment(SceneObject segment, float from, float to) => AppendSegment(segment, from, to, null, null);

    /// <summary>A segment object built like <paramref name="pieceObject"/> (its mesh holder, renderer and collider only), under this deformer.</summary>
    public SceneObject CreateSegment(SceneObject pieceObject, Mesh? secondMesh)
    {
        _ = secondMesh;
        var segment = new SceneObject(pieceObject.Name, Transform);
        segment.Layer = pieceObject.Layer;
        segment.Tag = pieceObject.Tag;
        segment.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        segment.Transform.LocalScale = Vector3.One;
        CopySegmentParts(pieceObject, segment);
        return segment;
    }

    /// <summary>Lays straight curves for a segment at the end of the spline and wraps the segment's meshes on them.</summary>
    public void AppendSegment(SceneObject segment, float from, float to, Mesh? mesh, Mesh? colliderMesh = null)
    {
        if (CurveCount == 0)
        {
            Log.Warning($"[MeshDeformer] {Name}: append before reset; resetting first");
            ResetDeformer();
        }
        bool rigid = m_scaffolds.Count > 0 && m_scaffolds[^1].m_isRigid;
        if (m_spacing > 0f)
        {
            AppendCurves(1, m_spacing, false);
            var gap = new ScaffoldWrapper { m_isEmptySpace = true, m_isRigid = rigid, m_curveIndices = new[] { CurveCount - 1 }, m_instanceId = nextInstanceId++ };
            m_scaffolds.Add(gap);
            wrapperOfCurve.Add(m_scaffolds.Count - 1);
        }
        int curves = Math.Max(1, m_curvesPerMesh);
        AppendCurves(curves, MathF.Abs(to - from), false);
        var indices = new int[curves];
        for (int i = 0; i < curves; i++) indices[i] = CurveCount - curves + i;
        var scaffold = segment.GetComponent<Scaffold>() ?? segment.AddComponent<Scaffold>();
        scaffold.isRigid = rigid;
        var wrapper = new ScaffoldWrapper { m_isRigid = rigid, m_curveIndices = indices, m_scaffold = scaffold, m_instanceId = nextInstanceId++ };
        m_scaffolds.Add(wrapper);
        for (int i = 0; i < curves; i++) wrapperOfCurve.Add(m_scaffolds.Count - 1);
        var body = mesh ?? m_original ?? new Mesh("empty");
        var collider = HasColliderSlot(segment) ? colliderMesh ?? mesh ?? m_colliderOriginal : null;
        scaffold.Wrap(this, body, ColliderSourceOrNull(collider), indices, m_sliceCount, from, to);
        BindSegmentMeshes(segment, scaffold);
        scaffold.dirty = true;
        anyDirty = true;
        // The joint's handle moved with the new curve: the segment before bends again too.
        if (m_scaffolds.Count > 1) MarkWrapperDirty(m_scaffolds.Count - 2);
        if (m_loop) MarkWrapperDirty(0);
    }

    /// <summary>
    /// Joins the start of this spline to the end of <paramref name="prev"/>: both joint handles are put on one
    /// line through this spline's first anchor at equal distance, so the two pieces share a tangent there.
    /// </summary>
    public void _CustomDeform(MeshDeformer? prev)
    {
        if (m_scaffolds.Count == 0 || CurveCount == 0) return;
        if (prev is null || !prev.IsAlive() || prev.CurveCount == 0 || prev.m_scaffolds.Count == 0)
        {
            Log.Warning($"[MeshDeformer] {Name}: no previous piece to join; the start is left as it is");
            return;
        }
        var a = GetControlPoint(0);
        var h = GetControlPoint(1);
        int last = prev.ControlPointCount - 2;
        var p = prev.GetControlPoint(last);
        SetControlPoint(1, a + (h - p) / 2f);
        prev.SetControlPoint(last, a + (p - h) / 2f);
        FlushDeform();
        prev.FlushDeform();
        var mine = FirstScaffold();
        var theirs = prev.LastScaffold();
        if (mine is not null && theirs is not null) theirs.BlendSeamWith(mine);
    }

    /// <summary>Collects the control-point objects under this deformer, by index.</summary>
    public void SetupPoint()
    {
        var found = new List<SplineControlPoint>();
        SceneObject.GetComponentsInChildren(found, true);
        found.RemoveAll(c => !ReferenceEquals(c.m_spline, this));
        found.Sort(static (x, y) => x.m_index.CompareTo(y.m_index));
        splineControlPoints = found.ToArray();
    }

    /// <summary>Moves control-point object <paramref name="index"/> and the point itself to a world position.</summary>
    public void ReAsignPoint(int index, Vector3 point)
    {
        if ((uint)index >= (uint)ControlPointCount)
        {
            Log.Warning($"[MeshDeformer] {Name}: control point {index} does not exist ({ControlPointCount} points)");
            return;
        }
        if ((uint)index < (uint)splineControlPoints.Length && splineControlPoints[index].IsAlive())
            splineControlPoints[index].Transform.Position = point;
        else if (!warnedSetup)
        {
            warnedSetup = true;
            Log.Warning($"[MeshDeformer] {Name}: control points moved before SetupPoint; moving the spline only");
        }
        SetControlPoint(index, point);
    }

    /// <summary>Bends every segment marked since the last batch and blends the normals at the seams that moved.</summary>
    public void FlushDeform()
    {
        if (!anyDirty) return;
        anyDirty = false;
        int count = m_scaffolds.Count;
        Scaffold? previous = null;
        bool previousBent = false;
        for (int i = 0; i < count; i++)
        {
            var s = m_scaffolds[i].m_scaffold;
            if (s is null) { previous = null; continue; }
            bool bent = s.dirty;
            if (bent) s.Deform();
            if (previous is not null && (bent || previousBent)) previous.BlendSeamWith(s);
            previous = s;
            previousBent = bent;
        }
        Internal_HasChanged = true;
        DeformVersion++;
    }

    /// <summary>Twist, thickness and wrap at t along a curve, blended from its start anchor to its end anchor.</summary>
    internal void SampleSettings(int curve, float t, out float twist, out Vector3 thickness, out float wrap)
    {
        int a = Math.Clamp(curve, 0, m_settings.Length - 1);
        int b = Math.Min(a + 1, m_settings.Length - 1);
        var s0 = m_settings[a];
        var s1 = m_settings[b];
        float u = ControlPointSetting.Blend(t, s0.Twist.T1, s0.Twist.T2);
        twist = s0.Twist.Data + (s1.Twist.Data - s0.Twist.Data) * u;
        u = ControlPointSetting.Blend(t, s0.Thickness.T1, s0.Thickness.T2);
        thickness = s0.Thickness.Data + (s1.Thickness.Data - s0.Thickness.Data) * u;
        u = ControlPointSetting.Blend(t, s0.Wrap.T1, s0.Wrap.T2);
        wrap = s0.Wrap.Data + (s1.Wrap.Data - s0.Wrap.Data) * u;
    }

    internal Scaffold? FirstScaffold()
    {
        foreach (var w in m_scaffolds) if (w.m_scaffold is { } s) return s;
        return null;
    }

    internal Scaffold? LastScaffold()
    {
        for (int i = m_scaffolds.Count - 1; i >= 0; i--) if (m_scaffolds[i].m_scaffold is { } s) return s;
        return null;
    }

    protected override void OnCurveChanged(int curveIndex)
    {
        // The points that moved have marked their own curves; a mode change may also touch the neighbours.
        if (m_loop && m_scaffolds.Count > 0 && (curveIndex == 0 || curveIndex >= CurveCount - 1))
        {
            MarkWrapperDirty(0);
            MarkWrapperDirty(m_scaffolds.Count - 1);
        }
    }

    /// <summary>Marks the one or two curves that use control point <paramref name="index"/>.</summary>
    void MarkCurvesOfPoint(int index)
    {
        int curve = index / 3;
        if ((uint)curve < (uint)wrapperOfCurve.Count) MarkWrapperDirty(wrapperOfCurve[curve]);
        if (index % 3 == 0 && curve > 0 && curve - 1 < wrapperOfCurve.Count) MarkWrapperDirty(wrapperOfCurve[curve - 1]);
    }

    protected override void OnPointMoved(int index)
    {
        MarkCurvesOfPoint(index);
        PlaceControlPointObject(index);
    }

    void PlaceControlPointObject(int index)
    {
        if ((uint)index < (uint)controlPointObjects.Count && controlPointObjects[index].IsAlive())
        {
            var cp = controlPointObjects[index];
            cp.m_localPosition = m_points[index];
            cp.Transform.LocalPosition = m_points[index];
        }
    }

    protected override void OnPointsReplaced()
    {
        // One object per control point, numbered in order; extra ones from a longer spline go.
        for (int i = controlPointObjects.Count - 1; i >= m_points.Length; i--)
        {
            if (controlPointObjects[i].IsAlive()) EngineObject.DestroyImmediate(controlPointObjects[i].SceneObject);
            controlPointObjects.RemoveAt(i);
        }
        for (int i = controlPointObjects.Count; i < m_points.Length; i++)
        {
            var go = new SceneObject("ControlPoint " + i, Transform);
            var cp = go.AddComponent<ControlPoint>();
            cp.m_index = i;
            cp.m_spline = this;
            controlPointObjects.Add(cp);
        }
        // Only the objects follow here; whoever replaced the points marks the curves to bend again.
        for (int i = 0; i < m_points.Length; i++) PlaceControlPointObject(i);
    }

    void MarkWrapperDirty(int wrapperIndex)
    {
        if ((uint)wrapperIndex >= (uint)m_scaffolds.Count) return;
        if (m_scaffolds[wrapperIndex].m_scaffold is { } s)
        {
            s.dirty = true;
            anyDirty = true;
        }
    }

    void MarkAllDirty()
    {
        for (int i = 0; i < m_scaffolds.Count; i++) MarkWrapperDirty(i);
    }

    void Rewrap(ScaffoldWrapper wrapper, Scaffold scaffold, Mesh mesh)
    {
        AxisExtent(mesh, out float from, out float to);
        scaffold.Wrap(this, mesh, scaffold.m_colliderMesh is null ? null : ColliderSourceFor(scaffold), wrapper.m_curveIndices, m_sliceCount, from, to);
    }

    Mesh? ColliderSourceFor(Scaffold scaffold) => ReferenceEquals(scaffold.SceneObject, SceneObject) ? m_colliderOriginal : scaffold.ColliderSource;

    static Mesh? ColliderSourceOrNull(Mesh? mesh) => mesh is null || mesh.VertexCount == 0 ? null : mesh;

    Vector3 AxisPoint(float value) => m_axis switch
    {
        Axis.X => new Vector3(value, 0f, 0f),
        Axis.Y => new Vector3(0f, value, 0f),
        _ => new Vector3(0f, 0f, value),
    };

    /// <summary>The mesh's extent along the axis; a missing or empty mesh spans -0.5 .. 0.5.</summary>
    void AxisExtent(Mesh? mesh, out float from, out float to)
    {
        var vertices = mesh is null ? ReadOnlySpan<Vector3>.Empty : mesh.VerticesSpan;
        if (vertices.Length == 0)
        {
            from = -0.5f;
            to = 0.5f;
            return;
        }
        from = float.MaxValue;
        to = float.MinValue;
        foreach (var v in vertices)
        {
            float a = Scaffold.Along(m_axis, v);
            if (a < from) from = a;
            if (a > to) to = a;
        }
    }
}
