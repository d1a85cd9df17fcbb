/*
 * Exercises colliders inside a stepped physics world: resting heights, changed meshes, moved and
 * scaled shapes, triggers, overlap and switching on and off. PhysicsWorldFixture supplies the
 * world and helpers for boxes and floors; a test changes something, usually steps, and then reads
 * body positions, hook counts or downward raycasts. Tests that move a collider pair a ray that
 * must hit where it is now with one that must miss where it no longer is. GridFloor builds the
 * larger static meshes for the tests of moved geometry.
 */
using System.Numerics;
using Overtake.Engine.Physics;
using Overtake.Engine.Rendering;
using P = Overtake.Engine.Physics.Physics;

namespace Overtake.Engine.Tests.Physics;

public class ColliderTests
{
    [Theory]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule-y", 1f)]
    [InlineData("capsule-x", 0.5f)]
    [InlineData("convex", 0.5f)]
    public void ShapesRestOnTheFloorAtTheirOwnHeight(string kind, float expectedY)
    {
        using var f = new PhysicsWorldFixture();
        f.MeshFloor();
        var so = new SceneObject(kind);
        so.Transform.Position = new Vector3(0f, 3f, 0f);
        switch (kind)
        {
            case "sphere": so.AddComponent<SphereCollider>().Radius = 0.5f; break;
            case "capsule-y": so.AddComponent<CapsuleCollider>(); break;
            // Lying along x, the capsule rests on its radius of 0.5; the upright one rests on its
            // half height of 1.
            case "capsule-x": so.AddComponent<CapsuleCollider>().Direction = 0; break;
            case "convex":
                var cube = new Mesh("cube")
                {
                    Vertices = new[]
                    {
                        new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, -0.5f), new Vector3(-0.5f, 0.5f, -0.5f),
                        new Vector3(-0.5f, -0.5f, 0.5f), new Vector3(0.5f, -0.5f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(-0.5f, 0.5f, 0.5f),
                    },
                    Triangles = new[] { 0, 1, 2 },
                };
                var mc = so.AddComponent<MeshCollider>();
                mc.Mesh = cube;
                mc.Convex = true;
                break;
        }
        var rb = so.AddComponent<Rigidbody>();
        // Strong angular damping keeps the shapes from rolling or tipping on, so the height read
        // at the end is that of a settled body.
        rb.AngularDrag = 5f;
        f.Step(150);
        Assert.InRange(so.Transform.Position.Y, expectedY - 0.03f, expectedY + 0.02f);
    }

    [Fact]
    public void MeshColliderFollowsItsMeshWhenTheMeshChanges()
    {
        using var f = new PhysicsWorldFixture();
        var floor = f.MeshFloor();
        Assert.True(P.Raycast(new Vector3(3f, 5f, 2f), -Vector3.UnitY, out var before));
        Assert.Equal(0f, before.Point.Y, 4);

        var v = floor.Mesh!.Vertices;
        for (int i = 0; i < v.Length; i++) v[i].Y = 2f;
        // Assigning the array back through the property is what hands the mesh its new heights;
        // the collider is then given one step to follow before the second ray.
        floor.Mesh.Vertices = v;
        f.Step(1);

        Assert.True(P.Raycast(new Vector3(3f, 5f, 2f), -Vector3.UnitY, out var after));
        Assert.Equal(2f, after.Point.Y, 4);
    }

    [Fact]
    public void TriggerSwitchedOffAtRunTimeStartsToPush()
    {
        using var f = new PhysicsWorldFixture();
        var car = f.Box(Vector3.Zero, Vector3.One, 100f, "Car");
        car.UseGravity = false;
        car.Velocity = new Vector3(0f, 0f, 5f);
        var bot = f.StaticBox(new Vector3(0f, 0f, 4f), new Vector3(2f, 2f, 2f), trigger: true, name: "Bot");
        var hooks = bot.SceneObject.AddComponent<HookRecorder>();
        // The near face of the bot is at z = 3 and the car's front at 0.5, so at 5 units/s the car
        // needs about half a second to enter the trigger.
        f.Host.RunUntil(() => hooks.TriggerEnter > 0, 100);

        // A hit bot gains a body and stops being a trigger.
        var botBody = bot.SceneObject.AddComponent<Rigidbody>();
        botBody.Mass = 1000f;
        botBody.UseGravity = false;
        // The body gets its mass and loses gravity before the trigger is switched off, so the
        // first solid contact already meets a body of 1000 that does not fall.
        bot.IsTrigger = false;
        f.Step(30);

        // The two boxes still overlap at the switch, yet the trigger pair has to end with exactly
        // one exit.
        Assert.Equal(1, hooks.TriggerExit);
        Assert.True(hooks.CollisionEnter >= 1 || botBody.Velocity.Z > 0.01f);
        Assert.True(botBody.Transform.Position.Z > 4.01f, "the car pushed the bot");
    }

    [Fact]
    public void DeepOverlapIsResolvedNoFasterThanTheDepenetrationLimit()
    {
        using var f = new PhysicsWorldFixture();
        f.StaticBox(new Vector3(0f, -5f, 0f), new Vector3(20f, 10f, 20f));
        // The floor's top is at 0 and the box's underside at -0.4, so it starts 0.4 deep and would
        // rest at 0.5.
        var rb = f.Box(new Vector3(0f, 0.1f, 0f), Vector3.One, 1f);
        rb.MaxDepenetrationVelocity = 1f;
        float fastest = 0f;
        for (int i = 0; i < 30; i++)
        {
            f.Step(1);
            // The speed is sampled after every step, because a short burst would no longer show in
            // the final velocity.
            fastest = MathF.Max(fastest, rb.Velocity.Y);
        }
        Assert.True(fastest < 1.5f, $"rose at {fastest}");
        Assert.True(rb.Transform.Position.Y > 0.3f, "but it does get out");
    }

    [Fact]
    public void ScaledAndOffsetCollidersUseTheTransform()
    {
        using var f = new PhysicsWorldFixture();
        var so = new SceneObject("Scaled");
        so.Transform.Position = new Vector3(10f, 0f, 0f);
        so.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var box = so.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 1f, 0f);
        // No step runs between setting up the collider and the ray, so the query itself must see
        // the current transform and centre.
        Assert.True(P.Raycast(new Vector3(10f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(3f, hit.Point.Y, 3); // centre at 2, half height 1
        // The second argument is the half size: a unit box scaled by 2 reaches 1 from its centre
        // along each axis.
        Assert.Equal(new Bounds(new Vector3(10f, 2f, 0f), Vector3.One), box.Bounds);
    }

    /// <summary>A flat grid of 2 × cells × cells triangles facing up, from (0, 0, 0) to (size, 0, size), on its own object.</summary>
    static MeshCollider GridFloor(string name, int cells, float size, bool spread)
    {
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                vertices[z * (cells + 1) + x] = new Vector3(x * size / cells, 0f, z * size / cells);
        var triangles = new int[cells * cells * 6];
        int n = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // With a as one corner of the cell, b is the corner one row further along z. For 4
                // cells, x = 1 and z = 2 give a = 11 and b = 16, hence the triangles 11, 16, 12
                // and 12, 16, 17.
                int a = z * (cells + 1) + x, b = a + cells + 1;
                // Clockwise seen from above.
                triangles[n++] = a; triangles[n++] = b; triangles[n++] = a + 1;
                triangles[n++] = a + 1; triangles[n++] = b; triangles[n++] = b + 1;
            }
        var mc = new SceneObject(name).AddComponent<MeshCollider>();
        mc.Mesh = new Mesh(name) { Vertices = vertices, Triangles = triangles };
        mc.SpreadLargeMoves = spread;
        return mc;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void MovedStaticMeshIsHitWhereItsTransformNowIs(bool move, bool turn)
    {
        using var f = new PhysicsWorldFixture();
        var floor = GridFloor("Floor", 4, 10f, spread: false);
        // The floor is first stepped at the origin, so the move that follows changes a mesh
        // already in the world and is not its first placement.
        f.Step(1);
        var position = move ? new Vector3(100f, 3f, 50f) : Vector3.Zero;
        // A quarter turn about y takes the grid's +x edge onto -z.
        var rotation = turn ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) : Quaternion.Identity;
        floor.Transform.SetPositionAndRotation(position, rotation);
        f.Step(1);

        // The quarter turn takes this point to (2, 0, -8), which is off the unturned grid, so the
        // ray hits only if the rotation was applied.
        var inside = position + Vector3.Transform(new Vector3(8f, 0f, 2f), rotation);
        Assert.True(P.Raycast(inside + Vector3.UnitY * 5f, -Vector3.UnitY, out var hit));
        Assert.Equal(position.Y, hit.Point.Y, 3);
        // Turned, this point becomes (2, 0, 3), which would lie on an unturned grid. A hit would
        // mean that the old orientation is still in use.
        var outside = position + Vector3.Transform(new Vector3(-3f, 0f, 2f), rotation);
        Assert.False(P.Raycast(outside + Vector3.UnitY * 5f, -Vector3.UnitY, out _, 10f));
    }

    [Fact]
    public void SpreadingMeshesMovedTogetherLandOverAFewStepsAndOthersAtOnce()
    {
        using var f = new PhysicsWorldFixture();
        // 128 triangles each: more than one a step would overrun the share.
        var spread = new List<MeshCollider>();
        for (int i = 0; i < 4; i++) spread.Add(GridFloor("Spread " + i, 8, 10f, spread: true));
        var plain = GridFloor("Plain", 8, 10f, spread: false);
        f.Step(1);

        // The grids are 10 wide and placed 20 apart, so each ray can meet just one of them.
        for (int i = 0; i < spread.Count; i++) spread[i].Transform.Position = new Vector3(20f * i, 0f, 500f);
        plain.Transform.Position = new Vector3(0f, 0f, -500f);
        f.Step(1);

        // The offset (4.3, 3.7) falls inside a triangle of the 1.25-wide cells, not on a shared
        // edge where a hit could be uncertain.
        int Landed() => spread.Count(c => P.Raycast(c.Transform.Position + new Vector3(4.3f, 5f, 3.7f), -Vector3.UnitY, out _, 10f));
        Assert.True(P.Raycast(new Vector3(4.3f, 5f, -496.3f), -Vector3.UnitY, out _, 10f));
        // After one step at least one spreading mesh has landed but not all four, while the plain
        // one above is already in place.
        Assert.InRange(Landed(), 1, spread.Count - 1);
        // One step per mesh is allowed, enough even if a single mesh lands in each.
        f.Step(spread.Count);
        Assert.Equal(spread.Count, Landed());
        // Where they were is empty once all have moved.
        Assert.False(P.Raycast(new Vector3(4.3f, 5f, 3.7f), -Vector3.UnitY, out _, 10f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASwitchedOffColliderComesBackWhereItWasMovedAndAtItsSize(bool resize)
    {
        using var f = new PhysicsWorldFixture();
        var box = f.StaticBox(Vector3.Zero, Vector3.One);
        f.Step();
        // This reference is kept to find out later whether the collider still uses the very same
        // shape object.
        var shape = box.link!.Shapes[0];
        box.SceneObject.SetActive(false);
        f.Step();
        Assert.False(P.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f));
        // The move, the turn and the optional resize all happen while the object is off, so they
        // have to be picked up when it is switched on again.
        box.Transform.Position = new Vector3(10f, 0f, 0f);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        if (resize) box.Size = new Vector3(1f, 4f, 1f);
        box.SceneObject.SetActive(true);
        f.Step();

        Assert.True(P.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        // The ray runs down the axis of the turn, so the rotation does not affect the height: a
        // unit box has its top at 0.5, one of height 4 at 2.
        Assert.Equal(resize ? 2f : 0.5f, hit.Point.Y, 3);
        Assert.False(P.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f));
        // Only a new size builds a new piece; switching back on alone reuses the old one.
        Assert.Equal(!resize, ReferenceEquals(shape, box.link!.Shapes[0]));
    }

    [Fact]
    public void HiddenCollidersSwitchedOnTogetherForTheFirstTimeAllocateNothing()
    {
        using var f = new PhysicsWorldFixture();
        var car = f.Box(new Vector3(0f, 0.5f, 0f), Vector3.One);
        car.IsKinematic = true;
        // Pools built hidden, as a race sets up its spares: each bigger than any list or map in the
        // world has room for yet. The first one only runs the code once.
        var pools = new List<SceneObject>[4];
        for (int p = 0; p < pools.Length; p++)
        {
            pools[p] = new List<SceneObject>();
            for (int i = 0; i < (p == 0 ? 4 : 200); i++)
            {
                // The boxes are packed closely around the car and each other, and every second one
                // is a trigger, so switching a pool on creates many overlaps of both kinds. Each
                // box is switched off before the first step.
                var box = f.StaticBox(new Vector3(i % 3, 0.5f, i * 0.5f), Vector3.One, trigger: i % 2 == 0, name: "Pooled");
                box.SceneObject.SetActive(false);
                pools[p].Add(box.SceneObject);
            }
        }
        f.Step();
        long FirstTimeOn(List<SceneObject> pool)
        {
            // The count covers the calling thread alone, so tests running in parallel do not add
            // to it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var so in pool) so.SetActive(true);
            f.Step(2);
            // Switching the pool off again, with a step to follow, keeps its boxes out of the next
            // measurement.
            foreach (var so in pool) so.SetActive(false);
            f.Step();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        FirstTimeOn(pools[0]);
        // Each pool can be switched on for the first time only once, hence three of them. Taking
        // the smallest result means a stray allocation in one run does not fail the test, while a
        // cost that recurs in all three does.
        long allocated = Math.Min(FirstTimeOn(pools[1]), Math.Min(FirstTimeOn(pools[2]), FirstTimeOn(pools[3])));
        Assert.Equal(0, allocated);
        pools[1][0].SetActive(true);
        // Item 0 of a pool has an even index and is therefore a trigger, so the query must ask for
        // triggers explicitly.
        Assert.True(P.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f, ~0, TriggerQuery.Collide));
        Assert.Same(pools[1][0], hit.Collider!.SceneObject);
    }
}
