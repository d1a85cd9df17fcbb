/*
 * Checks rays, sphere casts, overlaps and closest-point calls against scenes whose distances can
 * be worked out by hand. The queries are static calls on P, with no world passed in, so a fixture
 * must be alive while they run and is disposed at the end of each test. Several tests share Scene,
 * which puts a solid box and a trigger on one line along z; layer masks and the trigger switch
 * then decide which of them is seen. Most asserts run without stepping the world, so they also
 * require colliders to be found as soon as they are created.
 */
using System.Numerics;
using Overtake.Engine.Physics;
using P = Overtake.Engine.Physics.Physics;

namespace Overtake.Engine.Tests.Physics;

public class QueryTests
{
    // A solid box on layer 8 at z = 5 and a trigger box on layer 9 at z = 10, both on the ray's path.
    static (PhysicsWorldFixture f, BoxCollider solid, BoxCollider trigger) Scene()
    {
        // The fixture is handed to the caller, who has to dispose it.
        var f = new PhysicsWorldFixture();
        var solid = f.StaticBox(new Vector3(0f, 0f, 5f), Vector3.One, name: "Solid", layer: 8);
        var trigger = f.StaticBox(new Vector3(0f, 0f, 10f), Vector3.One, trigger: true, name: "Trigger", layer: 9);
        return (f, solid, trigger);
    }

    /// <summary>
    /// A mask has one bit per layer, and null stands for a miss. With both layers in the mask the
    /// solid box wins because it is nearer, so the trigger is found only when layer 8 is masked
    /// out.
    /// </summary>
    [Theory]
    [InlineData(1 << 8 | 1 << 9, TriggerQuery.Collide, "Solid")]
    [InlineData(1 << 9, TriggerQuery.Collide, "Trigger")]
    [InlineData(1 << 9, TriggerQuery.Ignore, null)]
    [InlineData(1 << 10, TriggerQuery.Collide, null)]
    [InlineData(P.AllLayers, TriggerQuery.UseGlobal, "Solid")]
    public void RayAndSphereCastsRespectLayerMaskAndTriggerSwitch(int mask, TriggerQuery triggers, string? expected)
    {
        var (f, _, _) = Scene();
        // A deconstructed variable cannot be declared with using, so a second name takes over the
        // disposal.
        using var _f = f;

        bool rayHit = P.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out var ray, 100f, mask, triggers);
        bool sphereHit = P.SphereCast(new Vector3(0.3f, 0f, -5f), 0.4f, Vector3.UnitZ, out var sphere, 100f, mask, triggers);

        Assert.Equal(expected, rayHit ? ray.Collider!.Name : null);
        Assert.Equal(expected, sphereHit ? sphere.Collider!.Name : null);
        if (expected == "Solid")
        {
            // The solid box's near face is at z = 4.5, which is 9.5 from the start at -5. The
            // sphere's centre stops one radius earlier, at 4.1, after 9.1; its offset of 0.3 still
            // lies within the face, so the normal points straight back.
            Assert.Equal(9.5f, ray.Distance, 3);
            Assert.Equal(new Vector3(0f, 0f, 4.5f), ray.Point);
            Assert.Equal(-1f, ray.Normal.Z, 3);
            Assert.Equal(9.1f, sphere.Distance, 2);
            Assert.True(sphere.Normal.Z < -0.9f);
        }
    }

    [Fact]
    public void CastAllReportsEveryColliderNearestFirstIntoTheCallersBuffer()
    {
        var (f, _, _) = Scene();
        using var _f = f;
        var hits = new RaycastHit[8].AsSpan();

        int rays = P.RaycastAll(new Vector3(0f, 0f, -5f), Vector3.UnitZ, hits, 100f, P.AllLayers, TriggerQuery.Collide);
        Assert.Equal(2, rays);
        Assert.Equal("Solid", hits[0].Collider!.Name);
        Assert.Equal("Trigger", hits[1].Collider!.Name);
        Assert.Equal(14.5f, hits[1].Distance, 3);

        // The sphere meets the solid box after 9.2 units. The trigger is ruled out by the switch
        // and also by range, as it would be met at 14.2, beyond 12.
        int spheres = P.SphereCastAll(new Vector3(0f, 0f, -5f), 0.3f, Vector3.UnitZ, hits, 12f, P.AllLayers, TriggerQuery.Ignore);
        Assert.Equal(1, spheres);

        // With room for one hit the count is what was stored, not what lies on the path, and the
        // nearest is the one kept.
        Assert.Equal(1, P.RaycastAll(new Vector3(0f, 0f, -5f), Vector3.UnitZ, hits[..1], 100f, P.AllLayers, TriggerQuery.Collide));
        Assert.Equal("Solid", hits[0].Collider!.Name);
    }

    [Fact]
    public void OverlapsFindTouchingColliders()
    {
        var (f, solid, trigger) = Scene();
        using var _f = f;
        var found = new Collider[4];

        // Spans z = 5.4 to 6.6 and so reaches 0.1 into the solid box, which ends at 5.5.
        Assert.Equal(1, P.OverlapSphere(new Vector3(0f, 0f, 6f), 0.6f, found));
        Assert.Same(solid, found[0]);
        // Spans 6.9 to 8.1, in the gap between the boxes (5.5 to 9.5).
        Assert.Equal(0, P.OverlapSphere(new Vector3(0f, 0f, 7.5f), 0.6f, found));
        // The size is given as half extents: 7.5 ± 2.2 covers 5.3 to 9.7 and touches both boxes.
        // As full lengths it would reach neither.
        Assert.Equal(2, P.OverlapBox(new Vector3(0f, 0f, 7.5f), new Vector3(0.5f, 0.5f, 2.2f), found));
        Assert.Contains(trigger, found);
        Assert.Equal(1, P.OverlapBox(new Vector3(0f, 0f, 7.5f), new Vector3(0.5f, 0.5f, 2.2f), found, Quaternion.Identity, P.AllLayers, TriggerQuery.Ignore));
    }

    [Fact]
    public void RaysHitTheTopOfAMeshFloorAndQueriesDoNotAllocate()
    {
        using var f = new PhysicsWorldFixture();
        f.MeshFloor(height: 1f);
        var hits = new RaycastHit[4].AsSpan();
        bool hit = false;
        // The span comes in as a parameter because a local function cannot capture one.
        long Round(Span<RaycastHit> buffer)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                hit = P.Raycast(new Vector3(1f, 5f, 2f), -Vector3.UnitY, out var h);
                P.SphereCast(new Vector3(1f, 5f, 2f), 0.2f, -Vector3.UnitY, out h);
                P.SphereCastAll(new Vector3(1f, 5f, 2f), 0.2f, -Vector3.UnitY, buffer);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The first rounds may pay for first-use set-up and recompilation; a steady round allocates nothing.
        long allocated = Math.Min(Round(hits), Math.Min(Round(hits), Round(hits)));

        // Shows that the measured rays really hit, so the zero is not that of queries that found
        // nothing.
        Assert.True(hit);
        Assert.Equal(0, allocated);
        Assert.True(P.Raycast(new Vector3(1f, 5f, 2f), -Vector3.UnitY, out var top));
        Assert.Equal(1f, top.Point.Y, 4);
        Assert.Equal(1f, top.Normal.Y, 4);
    }

    [Fact]
    public void ClosestPointsOnCollidersAndBodyBounds()
    {
        using var f = new PhysicsWorldFixture();
        var box = f.StaticBox(new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f));
        // The box spans x -1 to 1 and z 4 to 6, so (3, 0, 4) is clamped in x alone; the next point
        // is inside and comes back unchanged.
        Assert.Equal(new Vector3(1f, 0f, 4f), box.ClosestPoint(new Vector3(3f, 0f, 0f) + new Vector3(0f, 0f, 4f)));
        Assert.Equal(new Vector3(0.5f, 0.5f, 5f), box.ClosestPoint(new Vector3(0.5f, 0.5f, 5f)));

        var rb = f.Box(new Vector3(10f, 0f, 0f), new Vector3(2f, 1f, 4f));
        f.Step(1);
        var p = rb.ClosestPointOnBounds(new Vector3(10f, 0f, 100f));
        // The body is 4 long in z, so a point at z = 100 is clamped to 2. Gravity during the
        // single step moves only y.
        Assert.Equal(2f, p.Z, 1);
    }

    [Fact]
    public void QueriesSeeABodysShapesBeforeItsFirstStep()
    {
        using var f = new PhysicsWorldFixture();
        // The body's object has no collider of its own; the only shape sits on a child 2 units
        // ahead, at z = 12. No step is run before the ray, so the query itself must find the shape
        // in place.
        var root = new SceneObject("Car");
        root.Transform.Position = new Vector3(0f, 0f, 10f);
        root.AddComponent<Rigidbody>();
        var front = new SceneObject("Front", root.Transform);
        front.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        front.AddComponent<BoxCollider>();

        // The centre of mass moved to the only piece; the piece stays where its transform is.
        Assert.True(P.Raycast(new Vector3(0f, 5f, 12f), -Vector3.UnitY, out var hit));
        Assert.Equal(0.5f, hit.Point.Y, 3);
        Assert.Equal(new Vector3(0f, 0f, 2f), root.GetComponent<Rigidbody>()!.CenterOfMass);
    }
}
