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
        f.Host.RunUntil(() => hooks.TriggerEnter > 0, 100);

        // A hit bot gains a body and stops being a trigger.
        var botBody = bot.SceneObject.AddComponent<Rigidbody>();
        botBody.Mass = 1000f;
        botBody.UseGravity = false;
        bot.IsTrigger = false;
        f.Step(30);

        Assert.Equal(1, hooks.TriggerExit);
        Assert.True(hooks.CollisionEnter >= 1 || botBody.Velocity.Z > 0.01f);
        Assert.True(botBody.Transform.Position.Z > 4.01f, "the car pushed the bot");
    }

    [Fact]
    public void DeepOverlapIsResolvedNoFasterThanTheDepenetrationLimit()
    {
        using var f = new PhysicsWorldFixture();
        f.StaticBox(new Vector3(0f, -5f, 0f), new Vector3(20f, 10f, 20f));
        var rb = f.Box(new Vector3(0f, 0.1f, 0f), Vector3.One, 1f);
        rb.MaxDepenetrationVelocity = 1f;
        float fastest = 0f;
        for (int i = 0; i < 30; i++)
        {
            f.Step(1);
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
        Assert.True(P.Raycast(new Vector3(10f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(3f, hit.Point.Y, 3); // centre at 2, half height 1
        Assert.Equal(new Bounds(new Vector3(10f, 2f, 0f), Vector3.One), box.Bounds);
    }
}
