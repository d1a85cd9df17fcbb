/*
 * Checks which objects get trigger and collision hooks when colliders meet, and what those hooks
 * carry. Each test builds its scene through PhysicsWorldFixture and steps it; where hooks matter,
 * a HookRecorder is added before the steps under test, since it counts only what arrives while it
 * is attached. The fixture's default step is 0.02 s, so speeds and frame counts together fix how
 * far a body travels, and the distances are chosen so that an overlap has both begun and ended, or
 * is still held, when the asserts run.
 */
using System.Numerics;
using Overtake.Engine.Physics;

namespace Overtake.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void MovingBodilessTriggerPassingABodyEntersAndExitsOnceAndNeverPushes()
    {
        using var f = new PhysicsWorldFixture();
        var car = f.Box(Vector3.Zero, Vector3.One, 1000f, "Car");
        // Without gravity or a starting velocity nothing but a push could move the car, which lets
        // the last assert compare its position exactly with zero.
        car.UseGravity = false;
        car.SceneObject.Tag = "Player";
        var carHooks = car.SceneObject.AddComponent<HookRecorder>();
        var bot = f.StaticBox(new Vector3(-5f, 0f, 0f), new Vector3(1f, 1f, 2f), trigger: true, name: "Bot");
        var botHooks = bot.SceneObject.AddComponent<HookRecorder>();

        for (int i = 0; i < 60; i++)
        {
            // The trigger is moved through its transform because it has no body. It goes from x =
            // -5 to 7 in 60 steps of 0.2; both boxes are 1 wide, so they overlap while its centre
            // is within 1 of the car: about ten steps, hence more than three stays.
            bot.Transform.Position += new Vector3(0.2f, 0f, 0f);
            f.Step(1);
        }

        Assert.Equal((1, 1), (carHooks.TriggerEnter, carHooks.TriggerExit));
        Assert.Equal((1, 1), (botHooks.TriggerEnter, botHooks.TriggerExit));
        Assert.True(botHooks.TriggerStay > 3);
        // Each side is handed the collider of the other side, not its body.
        Assert.Same(car.GetComponent<BoxCollider>(), botHooks.LastOther);
        Assert.Same(bot, carHooks.LastOther);
        Assert.Equal(0, carHooks.CollisionEnter);
        Assert.Equal(Vector3.Zero, car.Transform.Position);
    }

    [Fact]
    public void StaticTriggerReportsABodyDrivingThroughToBothObjects()
    {
        using var f = new PhysicsWorldFixture();
        var pickup = f.StaticBox(new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 0.5f), trigger: true, name: "Pickup");
        var pickupHooks = pickup.SceneObject.AddComponent<HookRecorder>();
        var car = f.Box(Vector3.Zero, Vector3.One);
        car.UseGravity = false;
        car.Velocity = new Vector3(0f, 0f, 10f);

        // 100 steps of 0.02 s at 10 units/s carry the car to about z = 20. It overlaps the pickup
        // from z = 4.25 to 5.75, so both enter and exit fall within the run.
        f.Step(100);

        Assert.Equal((1, 1), (pickupHooks.TriggerEnter, pickupHooks.TriggerExit));
        Assert.True(car.Transform.Position.Z > 15f, "a trigger does not slow the body");
    }

    [Fact]
    public void TriggerOnABodySensesBodilessCollidersItPasses()
    {
        using var f = new PhysicsWorldFixture();
        var wall = f.StaticBox(new Vector3(0f, 0f, 6f), Vector3.One, name: "Wall");
        var wallHooks = wall.SceneObject.AddComponent<HookRecorder>();
        var car = f.Box(Vector3.Zero, new Vector3(1f, 1f, 1f));
        car.UseGravity = false;
        // The sensor is a child without a body of its own, so its collider attaches to the car's
        // body and its trigger hooks reach the recorder on the car.
        var sensor = new SceneObject("Sensor", car.Transform);
        sensor.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        var box = sensor.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var carHooks = car.SceneObject.AddComponent<HookRecorder>();
        f.Step(1);
        car.Transform.Position = new Vector3(-3f, 0f, 0f); // the sensor now runs along x = 0
        car.Velocity = new Vector3(0f, 0f, 10f);

        f.Step(100);

        Assert.Same(car, box.AttachedRigidbody);
        Assert.Equal((1, 1), (carHooks.TriggerEnter, carHooks.TriggerExit));
        Assert.Equal((1, 1), (wallHooks.TriggerEnter, wallHooks.TriggerExit));
        // The car's own solid box runs along x = -3 and clears the wall by 2 units, so only the
        // sensor meets it.
        Assert.Equal(0, carHooks.CollisionEnter);
    }

    [Fact]
    public void DeactivatingAnOverlappingTriggerEndsTheOverlapAndReactivatingStartsIt()
    {
        using var f = new PhysicsWorldFixture();
        var car = f.Box(Vector3.Zero, Vector3.One);
        car.UseGravity = false;
        var carHooks = car.SceneObject.AddComponent<HookRecorder>();
        var pickup = f.StaticBox(Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        f.Step(3);
        Assert.Equal((1, 0), (carHooks.TriggerEnter, carHooks.TriggerExit));

        // Nothing moves here: the exit has to come from the deactivation alone.
        pickup.SceneObject.SetActive(false);
        f.Step(2);
        Assert.Equal((1, 1), (carHooks.TriggerEnter, carHooks.TriggerExit));

        pickup.SceneObject.SetActive(true);
        f.Step(2);
        // Counts add up over the whole test, so the new overlap shows as a second enter beside the
        // one earlier exit.
        Assert.Equal((2, 1), (carHooks.TriggerEnter, carHooks.TriggerExit));
        Assert.Same(pickup, carHooks.LastOther);
    }

    [Fact]
    public void TriggersBetweenTwoBodilessCollidersAreNotReported()
    {
        using var f = new PhysicsWorldFixture();
        var a = f.StaticBox(Vector3.Zero, Vector3.One, trigger: true);
        var hooks = a.SceneObject.AddComponent<HookRecorder>();
        // The second box is solid and fills the same space, but neither side has a body, so the
        // full overlap yields no hook.
        f.StaticBox(Vector3.Zero, Vector3.One);
        f.Step(5);
        Assert.Equal(0, hooks.TriggerEnter);
    }

    [Fact]
    public void CollisionReportsImpulseRelativeVelocityAndBothSides()
    {
        using var f = new PhysicsWorldFixture();
        var wall = f.StaticBox(new Vector3(0f, 0f, 5f), new Vector3(10f, 10f, 1f), name: "Wall");
        var wallHooks = wall.SceneObject.AddComponent<HookRecorder>();
        var car = f.Box(Vector3.Zero, Vector3.One, 10f, "Car");
        car.UseGravity = false;
        car.Velocity = new Vector3(0f, 0f, 8f);
        var carHooks = car.SceneObject.AddComponent<HookRecorder>();

        // The car's front has 4 units to go to the wall's face at z = 4.5, about 25 steps at 8
        // units/s; the limit of 100 ends the run if no hit comes.
        f.Host.RunUntil(() => carHooks.CollisionEnter > 0, 100);
        f.Step(1);

        Assert.Equal(1, carHooks.CollisionEnter);
        Assert.Equal(1, wallHooks.CollisionEnter);
        // From the car: the wall comes at it at 8 units/s, and pushes it back along -z.
        Assert.Equal(-8f, carHooks.EnterRelativeVelocity.Z, 1);
        // Stopping 10 mass units at 8 units/s takes an impulse of 80; half of that is enough here,
        // as the solver may spread it over several steps.
        Assert.True(carHooks.MaxImpulse > 10f * 8f * 0.5f, $"impulse {carHooks.MaxImpulse}");
        Assert.True(carHooks.LastNormal.Z < -0.9f);
        // The normal is given from the receiver's side, so the wall sees the opposite sign to the
        // car.
        Assert.True(wallHooks.LastNormal.Z > 0.9f);
        Assert.Same(wall, carHooks.LastOther);
        Assert.True(car.Velocity.Z < 1f);
    }

    [Fact]
    public void HooksReachTheBodysObjectForAChildCollider()
    {
        using var f = new PhysicsWorldFixture();
        f.MeshFloor();
        var root = new SceneObject("Car");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        var rootHooks = root.AddComponent<HookRecorder>();
        var child = new SceneObject("Body", root.Transform);
        child.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        child.AddComponent<BoxCollider>();
        var childHooks = child.AddComponent<HookRecorder>();

        f.Step(100);

        Assert.Same(rb, child.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(1, rootHooks.CollisionEnter);
        Assert.Equal(1, childHooks.CollisionEnter);
        // The child's centre hangs 0.5 below the root and its box reaches 0.5 further down, so the
        // root comes to rest near y = 1 above the floor at 0.
        Assert.InRange(root.Transform.Position.Y, 0.97f, 1.02f);
    }

    [Fact]
    public void IgnoredLayersPassThroughEachOther()
    {
        using var f = new PhysicsWorldFixture();
        f.System.IgnoreLayerCollision(8, 9);
        f.StaticBox(Vector3.Zero, new Vector3(10f, 1f, 10f), layer: 9);
        var rb = f.Box(new Vector3(0f, 2f, 0f), Vector3.One);
        rb.SceneObject.Layer = 8;
        f.Step(50);
        // The slab's underside is at -0.5, so a unit box centred below -1 has passed through it
        // completely.
        Assert.True(rb.Transform.Position.Y < -1f);
    }
}
