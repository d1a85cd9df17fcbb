/*
 * Checks a spline that bends a mesh: how its control points constrain each other, when the mesh is
 * rebuilt, and how two splines are joined. Most tests take a flat strip from the fixtures, whose
 * Deformer helper resets the spline over it, then write control points and read the bent copy from
 * the Scaffold. Point writes only mark the deform as pending; the vertices change on FlushDeform
 * or the next host step, so one of these must come before the mesh is read. The host is created
 * first in every test because the scene objects live in it.
 */
using System.Numerics;
using Overtake.Engine;
using static Overtake.Game.Tests.Road.RoadFixtures;

namespace Overtake.Game.Tests.Road;

/// <summary>
/// Curves share their end points, so n curves have 3n + 1 control points. Points 0, 3, 6 are
/// anchors and those between them are handles; two curves give seven points, with handles 2 and 4
/// on either side of anchor 3.
/// </summary>
public class SplineDeformerTests
{
    /// <summary>
    /// Reset spaces the four points evenly, so the handles of a 10-unit strip lie at 10/3 and 20/3.
    /// It also bends the mesh at once, which is why the vertices can be read without a flush.
    /// </summary>
    [Fact]
    public void Reset_lays_one_straight_mirrored_curve_over_the_mesh()
    {
        using var host = HeadlessHost.ForTests();
        var d = Deformer(Strip(length: 10f));

        Assert.Equal(1, d.CurveCount);
        Near(new Vector3(0, 0, 0), d.GetControlPointLocal(0));
        Near(new Vector3(0, 0, 10f / 3f), d.GetControlPointLocal(1));
        Near(new Vector3(0, 0, 20f / 3f), d.GetControlPointLocal(2));
        Near(new Vector3(0, 0, 10), d.GetControlPointLocal(3));
        // There is one mode per anchor, so a single curve has two.
        Assert.Equal(new[] { ControlPointMode.Mirrored, ControlPointMode.Mirrored }, d.m_modes);
        Assert.False(d.m_loop);
        foreach (var s in d.m_settings)
        {
            Assert.Equal(0f, s.Twist.Data);
            Assert.Equal(Vector3.One, s.Thickness.Data);
            Assert.Equal((0f, 1f), (s.Thickness.T1, s.Thickness.T2));
        }
        // A straight curve leaves the mesh where it was.
        var scaffold = d.GetComponent<Scaffold>()!;
        var source = d.m_original!.VerticesSpan;
        var bent = scaffold.m_mesh!.VerticesSpan;
        for (int i = 0; i < source.Length; i++) Near(source[i], bent[i]);
        Assert.Equal("strip Deformed", scaffold.m_mesh.Name);
    }

    /// <summary>
    /// Handle 2 ends up at (1, 0, -2) from the anchor. Mirrored negates that to (-1, 0, 2), giving
    /// (-1, 0, 12). Aligned takes only the opposite direction and keeps handle 4's own length of
    /// 10/3: (-1, 0, 2) / 2.236 * 3.333 = (-1.4907, 0, 2.9814), so z is 12.9814. Free leaves handle
    /// 4 at 10 + 10/3.
    /// </summary>
    [Theory]
    // mode, handle moved, (expected handle 4 after moving handle 2 to (1, 0, 8)), on a two-curve spline with anchor 3 at z = 10.
    [InlineData(ControlPointMode.Mirrored, 2, 1f, 0f, 8f, -1f, 0f, 12f)]
    [InlineData(ControlPointMode.Aligned, 2, 1f, 0f, 8f, -1.4907f, 0f, 12.9814f)]
    [InlineData(ControlPointMode.Free, 2, 1f, 0f, 8f, 0f, 0f, 10f + 10f / 3f)]
    // A handle next to the first anchor of an open spline never moves the other handles.
    [InlineData(ControlPointMode.Mirrored, 1, 1f, 0f, 2f, 0f, 0f, 10f + 10f / 3f)]
    public void Anchor_modes_keep_the_opposite_handle(ControlPointMode mode, int handle, float x, float y, float z, float ex, float ey, float ez)
    {
        using var host = HeadlessHost.ForTests();
        var d = Deformer(Strip(length: 10f));
        var piece = new SceneObject("piece");
        d.Append(piece, -1, default, null);
        Assert.Equal(7, d.ControlPointCount);
        // Only the row that moves handle 1 uses this, to show that handle 2 stayed in place.
        var before2 = d.GetControlPointLocal(2);
        d.SetControlPointMode(3, mode);
        d.SetControlPointLocal(handle, new Vector3(x, y, z));

        Near(new Vector3(ex, ey, ez), d.GetControlPointLocal(4), 0.02f);
        if (handle == 1) Near(before2, d.GetControlPointLocal(2));
        Near(new Vector3(0, 0, 10), d.GetControlPointLocal(3));
    }

    /// <summary>
    /// The anchor moves by (4, 2, 0) and its handle by the same amount, from (0, 0, 6.667) to (4,
    /// 2, 6.667), so the tangent at the anchor is kept.
    /// </summary>
    [Fact]
    public void Moving_an_anchor_carries_its_handles_and_bends_the_mesh_onto_the_curve()
    {
        using var host = HeadlessHost.ForTests();
        var d = Deformer(Strip(length: 10f, rings: 11), slices: 10);
        d.SetControlPointLocal(3, new Vector3(4, 2, 10));
        Near(new Vector3(4, 2, 10f * 2f / 3f), d.GetControlPointLocal(2));

        var mesh = d.GetComponent<Scaffold>()!.m_mesh!;
        d.FlushDeform();
        // The end ring sits on the moved anchor, square to the end direction.
        var left = mesh.VerticesSpan[20];
        var right = mesh.VerticesSpan[21];
        Near(new Vector3(4, 2, 10), (left + right) / 2f);
        var dir = d.GetDirection(1f, 0);
        Assert.True(MathF.Abs(Vector3.Dot(right - left, dir)) < 1e-3f);
        // The strip is 2 wide, and the bend must turn the ring without stretching it.
        Assert.Equal(2f, Vector3.Distance(left, right), 3);
    }

    [Fact]
    public void Point_writes_are_batched_into_one_change_per_physics_step()
    {
        using var host = HeadlessHost.ForTests();
        var d = Deformer(Strip(length: 10f), slices: 10);
        var collider = d.GetComponent<Scaffold>()!.m_colliderMesh;
        var mesh = d.GetComponent<Scaffold>()!.m_mesh!;
        // Runs whatever the setup left pending, so the revision read next is a settled one.
        host.Step(1);
        int revision = mesh.Revision;
        for (int i = 1; i <= 3; i++) d.SetControlPointLocal(i, d.GetControlPointLocal(i) + new Vector3(1, 0, 0));
        Assert.Equal(revision, mesh.Revision);
        Assert.True(d.HasPendingDeform);
        host.Step(1);
        Assert.False(d.HasPendingDeform);
        Assert.True(mesh.Revision > revision);
        Assert.Null(collider); // no collider source: no collider copy
    }

    /// <summary>
    /// With a null mesh the new segment uses the deformer's own source. The index and vector passed
    /// to Append set control point 1, which therefore sits at z = 3 and not at 10/3. The second
    /// curve adds another 10 units, so the last anchor, point 6, lies at z = 20.
    /// </summary>
    [Fact]
    public void Append_without_a_mesh_falls_back_to_the_own_source_mesh()
    {
        using var host = HeadlessHost.ForTests();
        var d = Deformer(Strip(length: 10f));
        var segment = d.Append(new SceneObject("piece"), 1, new Vector3(0, 0, 3), null);
        d.FlushDeform();

        Assert.Equal(2, d.CurveCount);
        var s = segment.GetComponent<Scaffold>()!;
        Assert.Same(d.m_original, s.SourceMesh);
        Assert.Equal(d.m_original!.VertexCount, s.m_mesh!.VertexCount);
        Near(new Vector3(0, 0, 20), d.GetControlPointLocal(6));
        Near(new Vector3(0, 0, 3), d.GetControlPointLocal(1));
        // The second segment's end ring lies on the end of the second curve.
        Near(new Vector3(0, 0, 20), (s.m_mesh.VerticesSpan[20] + s.m_mesh.VerticesSpan[21]) / 2f);
    }

    /// <summary>
    /// The two handles start out of line: seen from the shared anchor they are (3, 0, -3) and (-2,
    /// 0, 3), which add up to (1, 0, 0). After the join the sum must be zero and the directions on
    /// both sides equal, with neither anchor moved.
    /// </summary>
    [Fact]
    public void Custom_deform_shares_one_tangent_and_keeps_both_anchors()
    {
        using var host = HeadlessHost.ForTests();
        var prev = Deformer(Strip(length: 10f), name: "prev");
        prev.SetControlPointLocal(2, new Vector3(3, 0, 7));
        var next = Deformer(Strip(length: 10f), name: "next");
        // The join expects both splines to meet already, so next is placed on prev's last anchor.
        // From here on world positions are compared, as each spline has its own transform.
        next.Transform.Position = prev.GetControlPoint(3);
        next.SetControlPointLocal(1, new Vector3(-2, 0, 3));
        var a = next.GetControlPoint(0);
        var lastAnchor = prev.GetControlPoint(3);

        next._CustomDeform(prev);

        Near(a, next.GetControlPoint(0));
        Near(lastAnchor, prev.GetControlPoint(3));
        var h = next.GetControlPoint(1) - a;
        var p = prev.GetControlPoint(2) - a;
        Near(Vector3.Zero, h + p);
        Near(prev.GetDirection(1f, 0), next.GetDirection(0f, 0));
    }

    /// <summary>
    /// The last ring is 0.00002 off the first, so an exact comparison would find no pairs. Six
    /// rings make 12 vertices, and each contact must pair one of the first ring (0, 1) with one of
    /// the last (10, 11).
    /// </summary>
    [Fact]
    public void Seam_contacts_match_positions_a_hair_apart()
    {
        using var host = HeadlessHost.ForTests();
        var mesh = Strip(length: 10f, rings: 6, jitter: 2e-5f);
        var d = Deformer(mesh);
        Assert.Equal(2, d.m_contacts.Length);
        Assert.All(d.m_contacts, c => Assert.True(c.Index1 < 2 && c.Index2 >= 10));
    }

    [Fact]
    public void Degenerate_inputs_fall_back_without_failing()
    {
        using var host = HeadlessHost.ForTests();
        var d = Deformer(Strip(length: 10f));
        // Zero is raised to 1, the smallest usable value, and the scaffold is then left with two
        // slices.
        d.Approximation = 0;
        Assert.Equal(1, d.Approximation);
        Assert.Equal(2, d.GetComponent<Scaffold>()!.m_slices.Length);

        // No mesh at all: a unit straight spline, no crash.
        var empty = new SceneObject("empty").AddComponent<MeshDeformer>();
        empty.ResetDeformer();
        Near(new Vector3(0, 0, -0.5f), empty.GetControlPointLocal(0));
        Near(new Vector3(0, 0, 0.5f), empty.GetControlPointLocal(3));

        // A spline without curves answers with its origin.
        var bare = new SceneObject("bare").AddComponent<MeshDeformer>();
        // A single point makes no curve: every position is that point, and the direction is zero
        // and not NaN.
        bare.m_points = new[] { new Vector3(1, 2, 3) };
        Near(new Vector3(1, 2, 3), bare.GetPoint(0.5f));
        Assert.Equal(Vector3.Zero, bare.GetDirection(0.5f, 0));

        // Joining to nothing leaves the spline alone.
        var h = d.GetControlPointLocal(1);
        d._CustomDeform(null);
        Near(h, d.GetControlPointLocal(1));
    }

    /// <summary>
    /// The collider has its mesh before ResetDeformer runs, because the reset makes the bent
    /// collider copy from it and puts that copy on the collider.
    /// </summary>
    [Fact]
    public void The_collider_copy_changes_once_per_batch_and_the_physics_sees_the_bend()
    {
        using var host = HeadlessHost.ForTests();
        var go = new SceneObject("piece");
        var collider = go.AddComponent<Overtake.Engine.Physics.MeshCollider>();
        collider.Mesh = Strip(length: 10f, width: 6f);
        var d = go.AddComponent<MeshDeformer>();
        d.m_original = Strip(length: 10f, width: 6f);
        d.m_sliceCount = 10;
        d.ResetDeformer();
        var bent = d.GetComponent<Scaffold>()!.m_colliderMesh!;
        Assert.Same(bent, collider.Mesh);
        host.Step(2);
        int revision = bent.Revision;

        // Lift the far end by two units in three writes: nothing changes until the batch runs.
        for (int i = 1; i <= 3; i++) d.SetControlPointLocal(i, d.GetControlPointLocal(i) + new Vector3(0, 2f * i / 3f, 0));
        Assert.Equal(revision, bent.Revision);
        host.Step(1);
        Assert.True(bent.Revision > revision);
        int afterBatch = bent.Revision;
        // With no new writes nothing is pending, so further steps must leave the collider mesh
        // alone.
        host.Step(3);
        Assert.Equal(afterBatch, bent.Revision);

        // The ray drops just short of the lifted end. An unbent collider would be hit at y = 0, so
        // a hit above 1.5 shows that the physics uses the bent copy.
        Assert.True(Overtake.Engine.Physics.Physics.Raycast(new Vector3(0, 10, 9.9f), -Vector3.UnitY, out var hit, 20f));
        Assert.True(hit.Point.Y > 1.5f, $"hit at {hit.Point}");
    }
}
