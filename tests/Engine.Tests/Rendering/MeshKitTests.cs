/*
 * Checks the meshes generated for basic solids, cars, roads and props. Two helpers walk a mesh's
 * triangles and return the share that is wound correctly, one judging against a centre point and
 * the other against the stored normals; the tests demand a share of exactly 1. The rest compares
 * sizes, sub-meshes and triangle counts with the values the mesh was built from. No host is
 * needed, because the generators only produce data.
 */
using System.Numerics;
using Overtake.Engine.Rendering;
using Overtake.Engine.Rendering.MeshKit;

namespace Overtake.Engine.Tests.Rendering;

public class MeshKitTests
{
    /// <summary>Share of triangles whose clockwise front faces away from <paramref name="centre"/>.</summary>
    static float OutwardShare(Mesh m, Vector3 centre, int only = -1)
    {
        // Judging by a centre suits only shapes whose surface faces away from that point all
        // round, such as a box or sphere. A car body would fail it, which is why cars use the
        // other helper.
        var v = m.VerticesSpan;
        int outward = 0, total = 0;
        for (int s = 0; s < m.SubMeshCount; s++)
        {
            // A negative value takes in all sub-meshes.
            if (only >= 0 && s != only) continue;
            var t = m.GetTrianglesSpan(s);
            for (int i = 0; i < t.Length; i += 3)
            {
                var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
                // With the engine's clockwise fronts this product points out of the front side;
                // swapping two corners would reverse it.
                var n = Vector3.Cross(b - a, c - a);
                // Slivers with almost no area have no reliable direction and are left out of both
                // counts.
                if (n.LengthSquared() < 1e-14f) continue;
                total++;
                if (Vector3.Dot(n, (a + b + c) / 3f - centre) > 0f) outward++;
            }
        }
        // An empty mesh gives 0, so a generator that produces nothing fails the check instead of
        // passing it.
        return total == 0 ? 0f : (float)outward / total;
    }

    /// <summary>
    /// Compares each triangle's winding with the sum of its three corner normals, so it also works
    /// for hollow or concave shapes. The mesh must already have normals.
    /// </summary>
    static float WindingAgreesWithNormals(Mesh m)
    {
        var v = m.VerticesSpan;
        var n = m.NormalsSpan;
        int good = 0, total = 0;
        for (int s = 0; s < m.SubMeshCount; s++)
        {
            var t = m.GetTrianglesSpan(s);
            for (int i = 0; i < t.Length; i += 3)
            {
                var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                if (face.LengthSquared() < 1e-12f) continue;
                total++;
                if (Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f) good++;
            }
        }
        return total == 0 ? 0f : (float)good / total;
    }

    [Fact]
    public void Solids_face_outwards_even_through_a_mirroring_frame()
    {
        Assert.Equal(1f, OutwardShare(Shapes.Box(new Vector3(1f, 2f, 3f)), Vector3.Zero));
        Assert.Equal(1f, OutwardShare(Shapes.Cylinder(0.5f, 2f), Vector3.Zero));
        Assert.Equal(1f, OutwardShare(Shapes.Sphere(1f), Vector3.Zero));
        var b = new MeshBuilder();
        // The mirror acts first and the move second, so the box ends up centred on x = 5.
        // Mirroring alone reverses the winding, so the builder has to turn the triangles back for
        // the share to stay 1.
        b.PushTransform(Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(5f, 0f, 0f));
        Shapes.Box(b, Vector3.Zero, Vector3.One);
        b.PopTransform();
        Assert.Equal(1f, OutwardShare(b.ToMesh(), new Vector3(5f, 0f, 0f)));
    }

    [Fact]
    public void A_car_has_its_five_body_slots_faces_out_and_stays_low_poly()
    {
        foreach (var d in new[] { CarDesign.Sedan, CarDesign.Sports, CarDesign.Suv, CarDesign.Van })
        {
            var car = CarKit.Build(d);
            Assert.Equal(5, car.Body.SubMeshCount);
            for (int s = 0; s < 5; s++) Assert.True(car.Body.GetTrianglesSpan(s).Length > 0, $"sub-mesh {s} is empty");
            // The budget counts a whole car: the body and four copies of the one wheel mesh.
            int tris = car.Body.TriangleCount + 4 * car.Wheel.TriangleCount;
            Assert.InRange(tris, 800, 3000);
            // Every triangle's clockwise front agrees with the normals it is lit by.
            Assert.Equal(1f, WindingAgreesWithNormals(car.Body));
            Assert.Equal(1f, WindingAgreesWithNormals(car.Wheel));
            // Parts may stick out past the design length by up to 0.2, but the body may not fall
            // short of it by more than 0.01.
            Assert.InRange(car.Body.Bounds.Size.Z, d.Length - 0.01f, d.Length + 0.2f);
            Assert.InRange(car.Body.Bounds.Max.Y, d.RoofHeight - 0.05f, d.RoofHeight + 0.3f);
            Assert.Equal(4, car.WheelPositions.Length);
            // A centre one radius high puts the bottom of the wheel at y = 0, on the ground.
            Assert.All(car.WheelPositions, w => Assert.Equal(d.WheelRadius, w.Y));
        }
    }

    [Fact]
    public void Road_strips_are_made_of_rings_so_they_bend()
    {
        var p = RoadProfile.Default;
        const float length = 40f;
        const int rings = 26;
        var m = RoadKit.Strip(p, length, rings);
        Assert.Equal(2, m.SubMeshCount);
        Assert.True(m.GetTrianglesSpan(RoadKit.MarkingSubMesh).Length > 0);
        // 26 rings leave 25 gaps, so each is 40 / 25 = 1.6 long.
        float step = length / (rings - 1);
        var v = m.VerticesSpan;
        for (int s = 0; s < m.SubMeshCount; s++)
        {
            var t = m.GetTrianglesSpan(s);
            for (int i = 0; i < t.Length; i += 3)
            {
                float lo = Math.Min(v[t[i]].Z, Math.Min(v[t[i + 1]].Z, v[t[i + 2]].Z));
                float hi = Math.Max(v[t[i]].Z, Math.Max(v[t[i + 1]].Z, v[t[i + 2]].Z));
                // The small addition keeps a vertex lying on a ring from being rounded down into
                // the ring before it.
                int ring = (int)MathF.Floor(lo / step + 1e-4f);
                // Bending moves vertices only, so a triangle crossing several rings would stay
                // flat and cut through the curve.
                Assert.True(hi <= (ring + 1) * step + 1e-3f, $"a triangle spans z {lo}..{hi}, more than one ring");
            }
        }
        Assert.Equal(length, m.Bounds.Size.Z, 3);
        Assert.Equal(p.TotalWidth, m.Bounds.Size.X, 3);
        // Markings sit above the asphalt; the surface faces up.
        var top = m.GetTrianglesSpan(RoadKit.MarkingSubMesh);
        foreach (int i in top) Assert.Equal(p.MarkingLift, v[i].Y, 4);
        // Normals have to be rebuilt before they are read here; the first marking vertex must then
        // point almost straight up.
        m.RecalculateNormals();
        Assert.True(m.NormalsSpan[top[0]].Y > 0.99f);
    }

    [Fact]
    public void Props_stand_on_the_ground_and_glow_where_they_should()
    {
        var lamp = PropKit.LampPost(7f);
        Assert.Equal(0f, lamp.Bounds.Min.Y, 3);
        Assert.True(lamp.GetTrianglesSpan(PropKit.GlowSubMesh).Length > 0);
        var tunnel = PropKit.Tunnel(30f, 16f, 7f, 8);
        Assert.Equal(30f, tunnel.Bounds.Size.Z, 3);
        Assert.True(PropKit.Building(10f, 10f, 4).Bounds.Size.Y >= 12.8f);
        // Going through the enum's values means a newly added kind is checked as well.
        foreach (var k in Enum.GetValues<PropKit.PickupKind>()) Assert.True(PropKit.Pickup(k).TriangleCount > 10);
        // A tree of height 6 may end up between 4 and 8, since the styles need not reach the exact
        // height.
        foreach (var s in Enum.GetValues<PropKit.TreeStyle>()) Assert.InRange(PropKit.Tree(6f, s).Bounds.Max.Y, 4f, 8f);
        Assert.Equal(25f, PropKit.ConcreteBarrier(25f).Bounds.Size.Z, 3);
        // The rail's length is compared to one decimal only, looser than the barrier above.
        Assert.Equal(25f, PropKit.GuardRail(25f).Bounds.Size.Z, 1);
    }
}
