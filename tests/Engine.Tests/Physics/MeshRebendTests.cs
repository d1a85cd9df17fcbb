using System.Numerics;
using Jitter2.Collision.Shapes;
using Overtake.Engine.Physics;
using Overtake.Engine.Physics.Jitter;
using Overtake.Engine.Rendering;
using P = Overtake.Engine.Physics.Physics;

namespace Overtake.Engine.Tests.Physics;

/// <summary>A triangle mesh collider bent to new vertex places (a road piece laid again along the route).</summary>
public class MeshRebendTests
{
    /// <summary>
    /// A flat strip of 2 × cells × cells triangles facing up over (0..size, 0, 0..size). With a seam, the
    /// middle column of vertices is doubled: the triangles right of it use their own copies, as a mesh
    /// split for its pictures is.
    /// </summary>
    static (Vector3[] vertices, int[] triangles) Strip(int cells, float size, bool seam)
    {
        int row = cells + 1, mid = cells / 2;
        var vertices = new List<Vector3>();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                vertices.Add(new Vector3(x * size / cells, 0f, z * size / cells));
        int twins = vertices.Count;
        if (seam)
            for (int z = 0; z <= cells; z++) vertices.Add(vertices[z * row + mid]);
        int V(int x, int z, bool right) => seam && right && x == mid ? twins + z : z * row + x;
        var triangles = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                bool right = x >= mid;
                // Clockwise seen from above.
                triangles.AddRange(new[] { V(x, z, right), V(x, z + 1, right), V(x + 1, z, right) });
                triangles.AddRange(new[] { V(x + 1, z, right), V(x, z + 1, right), V(x + 1, z + 1, right) });
            }
        return (vertices.ToArray(), triangles.ToArray());
    }

    static MeshCollider Collider((Vector3[] vertices, int[] triangles) strip)
    {
        var mc = new SceneObject("Strip").AddComponent<MeshCollider>();
        mc.Mesh = new Mesh("strip") { Vertices = (Vector3[])strip.vertices.Clone(), Triangles = strip.triangles };
        return mc;
    }

    // Lifts the flat places and rolls them into a wave; a place's new height depends on the place only,
    // so doubled vertices stay together.
    static void Bend(Mesh mesh, Vector3[] flat, float lift, float wave)
    {
        var v = mesh.VerticesWritable;
        for (int i = 0; i < flat.Length; i++)
            v[i] = flat[i] with { Y = lift + wave * MathF.Sin(0.3f * flat[i].X + 0.2f * flat[i].Z) };
        mesh.MarkChanged();
    }

    static ColliderTriangle FirstTriangle(MeshCollider mc) => (ColliderTriangle)mc.link!.Shapes[0];

    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(-2f, 0f)]
    [InlineData(1f, 0.5f)]
    public void ABentStripIsHitWhereItNowIsAndNotWhereItWas(float lift, float wave)
    {
        using var f = new PhysicsWorldFixture();
        var strip = Strip(4, 10f, seam: false);
        var mc = Collider(strip);
        f.Step();
        var before = FirstTriangle(mc);
        Bend(mc.Mesh!, strip.vertices, lift, wave);
        f.Step();

        Assert.Same(before, FirstTriangle(mc));
        var at = new Vector3(6.3f, 0f, 3.7f);
        float height = lift + wave * MathF.Sin(0.3f * at.X + 0.2f * at.Z);
        Assert.True(P.Raycast(at with { Y = 10f }, -Vector3.UnitY, out var hit, 20f));
        // Flat triangles between bent vertices: the wave is met within its chord error.
        Assert.Equal(height, hit.Point.Y, wave > 0f ? 1 : 4);
        Assert.True(hit.Normal.Y > 0.8f);
        // Across where the surface was, short of where it is now: nothing there.
        Assert.False(P.Raycast(at with { Y = 0.5f }, -Vector3.UnitY, out _, 1f));
        // Off the strip's edge still misses.
        Assert.False(P.Raycast(new Vector3(-1f, 10f, 3.7f), -Vector3.UnitY, out _, 20f));
    }

    [Fact]
    public void ABoxRestingOnALoweredStripSettlesOnTheNewSurface()
    {
        using var f = new PhysicsWorldFixture();
        var strip = Strip(4, 10f, seam: false);
        var mc = Collider(strip);
        var box = f.Box(new Vector3(5f, 0.5f, 5f), Vector3.One);
        f.Step(60);
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.52f);
        var before = FirstTriangle(mc);

        Bend(mc.Mesh!, strip.vertices, -1.5f, 0f);
        f.Step(120);

        Assert.Same(before, FirstTriangle(mc));
        Assert.InRange(box.Transform.Position.Y, -1.03f, -0.98f);
        Assert.True(box.Velocity.Length() < 0.05f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABentMeshIsTheMeshAFreshBuildWouldMake(bool seam)
    {
        using var f = new PhysicsWorldFixture();
        var strip = Strip(6, 12f, seam);
        var mc = Collider(strip);
        f.Step();
        Bend(mc.Mesh!, strip.vertices, 0.7f, 1.3f);
        f.Step();

        var bent = FirstTriangle(mc).Mesh;
        var fresh = TriangleMesh.Create<Vector3>(mc.Mesh!.VerticesSpan, strip.triangles, true);
        Assert.Equal(fresh.Vertices.Length, bent.Vertices.Length);
        for (int i = 0; i < fresh.Vertices.Length; i++) Assert.Equal(fresh.Vertices[i], bent.Vertices[i]);
        Assert.Equal(fresh.Indices.Length, bent.Indices.Length);
        for (int t = 0; t < fresh.Indices.Length; t++)
        {
            var (a, b) = (fresh.Indices[t], bent.Indices[t]);
            // Bit for bit: the edge filter compares these normals with its neighbours'.
            Assert.Equal(a.Normal, b.Normal);
            Assert.Equal((a.IndexA, a.IndexB, a.IndexC), (b.IndexA, b.IndexB, b.IndexC));
            Assert.Equal((a.NeighborA, a.NeighborB, a.NeighborC), (b.NeighborA, b.NeighborB, b.NeighborC));
        }
        // The seam really is welded: a triangle beside it has a neighbour across it.
        if (seam) Assert.Contains(bent.Indices.ToArray(), t => t.NeighborA >= 0 && t.NeighborB >= 0 && t.NeighborC >= 0);
    }

    public enum Change { MoreVertices, OtherTriangles, DegenerateTriangle, SeamPulledApart, PlacesJoined }

    // A mesh the library dropped a triangle of, or whose doubled vertices a plain bend joins again,
    // takes the full build at its next bend too.
    [Theory]
    [InlineData(Change.MoreVertices, true)]
    [InlineData(Change.OtherTriangles, true)]
    [InlineData(Change.DegenerateTriangle, false)]
    [InlineData(Change.SeamPulledApart, false)]
    [InlineData(Change.PlacesJoined, true)]
    public void AChangedTopologyIsBuiltAfresh(Change change, bool bendsInPlaceAfter)
    {
        using var f = new PhysicsWorldFixture();
        var strip = Strip(4, 8f, seam: true);
        var mc = Collider(strip);
        f.Step();
        var before = FirstTriangle(mc);
        var mesh = mc.Mesh!;
        var vertices = (Vector3[])strip.vertices.Clone();
        var triangles = (int[])strip.triangles.Clone();
        for (int i = 0; i < vertices.Length; i++) vertices[i].Y = 1f;
        switch (change)
        {
            case Change.MoreVertices:
                vertices = vertices.Append(new Vector3(50f, 1f, 50f)).ToArray();
                break;
            case Change.OtherTriangles:
                // The first quad's diagonal flips: (a, b, a+1), (a+1, b, b+1) become (a, b, b+1), (a, b+1, a+1).
                int a = triangles[0], b = triangles[1], a1 = triangles[2], b1 = triangles[5];
                Array.Copy(new[] { a, b, b1, a, b1, a1 }, triangles, 6);
                break;
            case Change.DegenerateTriangle:
                // The first triangle's third corner falls between its other two, on no other vertex:
                // the library drops the triangle.
                vertices[triangles[2]] = (vertices[triangles[0]] + vertices[triangles[1]]) / 2f;
                break;
            case Change.SeamPulledApart:
                vertices[^1].Y = 1.5f;
                break;
            case Change.PlacesJoined:
                // The grid's corner at (8, 0) is pulled onto the one at (0, 8): one vertex in the library.
                vertices[4] = vertices[20];
                break;
        }
        mesh.Vertices = vertices;
        mesh.Triangles = triangles;
        f.Step();

        Assert.NotSame(before.Mesh, FirstTriangle(mc).Mesh);
        var fresh = TriangleMesh.Create<Vector3>(vertices, triangles, true);
        var built = FirstTriangle(mc).Mesh;
        Assert.Equal(fresh.Indices.Length, mc.link!.Shapes.Count);
        for (int t = 0; t < fresh.Indices.Length; t++)
            Assert.Equal(
                (fresh.Indices[t].NeighborA, fresh.Indices[t].NeighborB, fresh.Indices[t].NeighborC, fresh.Indices[t].Normal),
                (built.Indices[t].NeighborA, built.Indices[t].NeighborB, built.Indices[t].NeighborC, built.Indices[t].Normal));
        Assert.True(P.Raycast(new Vector3(6.3f, 10f, 5.1f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(1f, hit.Point.Y, 4);

        // Bent again without a change of topology.
        var rebuilt = FirstTriangle(mc);
        Bend(mesh, vertices, 2f, 0f);
        f.Step();
        Assert.Equal(bendsInPlaceAfter, ReferenceEquals(rebuilt, FirstTriangle(mc)));
        Assert.True(P.Raycast(new Vector3(6.3f, 10f, 5.1f), -Vector3.UnitY, out hit, 20f));
        Assert.Equal(2f, hit.Point.Y, 4);
    }

    [Fact]
    public void AWarmRebendAllocatesNothing()
    {
        using var f = new PhysicsWorldFixture();
        // Road-sized: 800 triangles with a seam.
        var strip = Strip(20, 100f, seam: true);
        var mc = Collider(strip);
        var car = f.Box(new Vector3(50f, 2f, 50f), Vector3.One);
        f.Step(30);
        long Rebend(int round)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 4; i++)
            {
                Bend(mc.Mesh!, strip.vertices, 0.1f * i, 0.2f * round);
                f.Step();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Rebend(0);
        long allocated = Math.Min(Rebend(1), Math.Min(Rebend(2), Rebend(3)));
        Assert.Equal(0, allocated);
        Assert.True(car.Transform.Position.Y > 0f, "the box stays on the strip as it bends");
    }
}
