/*
 * Checks WheelCollider on a whole car: suspension height, load per wheel, driving, steering,
 * braking, outside friction and hanging in the air. Car builds a body with four child wheels, and
 * the tests let it settle where they need to, set wheel inputs, step the fixture and read the body
 * or the ground hits. The expected values follow from the constants below and the 1000 kg mass.
 */
using System.Numerics;
using Overtake.Engine.Physics;

namespace Overtake.Engine.Tests.Physics;

public class WheelColliderTests
{
    const float WheelY = -0.2f, Radius = 0.35f, Travel = 0.3f;

    /// <summary>A 1000 kg box car on four wheels at (±0.9, -0.2, ±1.4), dropped just above a mesh floor.</summary>
    static (Rigidbody body, WheelCollider[] wheels) Car(PhysicsWorldFixture f, float height = 0.8f)
    {
        var root = new SceneObject("Car");
        root.Transform.Position = new Vector3(0f, height, 0f);
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 0.5f, 4f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1000f;
        rb.CanSleep = false;
        var wheels = new WheelCollider[4];
        int i = 0;
        // The loop order fixes the indices the tests rely on: 0 and 1 are the front pair at z =
        // 1.4, 2 and 3 the rear pair, each pair starting at x = -0.9.
        foreach (float z in new[] { 1.4f, -1.4f })
        foreach (float x in new[] { -0.9f, 0.9f })
        {
            var so = new SceneObject($"Wheel{i}", root.Transform);
            var w = so.AddComponent<WheelCollider>();
            w.Center = new Vector3(x, WheelY, z);
            w.Radius = Radius;
            w.SuspensionDistance = Travel;
            w.SuspensionSpring = new SuspensionSpring(35000f, 4500f, 0.5f);
            wheels[i++] = w;
        }
        return (rb, wheels);
    }

    [Fact]
    public void CarSettlesOnItsSpringsAtTheTargetHeight()
    {
        using var f = new PhysicsWorldFixture();
        f.MeshFloor(100f);
        var (rb, wheels) = Car(f);

        f.Step(150);

        // Each wheel carries a quarter and rests at half travel: 0.15 + radius below its centre.
        float expected = Travel * 0.5f + Radius - WheelY;
        // Expected is 0.15 + 0.35 + 0.2 = 0.70. A spring of 35000 N/m with no force at its target
        // would sag about 0.07 m under a quarter of the car, which this 0.02 m tolerance would
        // reject.
        Assert.InRange(rb.Transform.Position.Y, expected - 0.02f, expected + 0.02f);
        Assert.All(wheels, w =>
        {
            Assert.Equal(250f, w.SprungMass, 1);
            Assert.True(w.GetGroundHit(out var hit));
            // A quarter of the car weighs 250 × 9.81, about 2450 N.
            Assert.InRange(hit.Force, 2400f, 2500f);
            Assert.True(hit.Normal.Y > 0.999f);
            Assert.True(hit.ForwardDir.Z > 0.999f && hit.SidewaysDir.X > 0.999f);
            Assert.NotNull(hit.Collider);
        });
        Assert.True(rb.Velocity.Length() < 0.01f);
        // The wheel's centre hangs 0.15 below its mount: 0.70 - 0.2 - 0.15 = 0.35, one radius
        // above the floor.
        wheels[0].GetWorldPose(out var pose, out _);
        Assert.Equal(0.35f, pose.Y, 1);
    }

    [Fact]
    public void SprungMassFollowsTheCentreOfMass()
    {
        using var f = new PhysicsWorldFixture();
        f.MeshFloor(100f);
        var (rb, wheels) = Car(f);
        rb.CenterOfMass = new Vector3(0f, 0f, 0.7f); // three quarters of the way to the front axle
        f.Step(2);
        // The axles lie at z = ±1.4, so the front pair takes (0.7 + 1.4) / 2.8 = 0.75 of the mass:
        // 750 kg, or 375 kg per wheel, which leaves 125 kg for each rear wheel.
        Assert.Equal(375f, wheels[0].SprungMass, 0);
        Assert.Equal(125f, wheels[2].SprungMass, 0);
        Assert.Equal(1000f, wheels.Sum(w => w.SprungMass), 1);
    }

    [Fact]
    public void DrivesUnderMotorTorqueStopsUnderBrakeAndSteers()
    {
        using var f = new PhysicsWorldFixture();
        f.MeshFloor(500f);
        var (rb, wheels) = Car(f);
        f.Step(50);

        foreach (var w in wheels) w.MotorTorque = 500f;
        f.Step(100);
        float speed = Vector3.Dot(rb.Velocity, rb.Transform.Forward);
        // Four wheels push with 500 / 0.35, about 1430 N each, so 1000 kg gains some 5.7 m/s² and
        // could reach about 11 m/s in 2 s. The wide range leaves room for slip and losses.
        Assert.InRange(speed, 5f, 14f);
        Assert.True(rb.Transform.Position.Z > 5f);
        Assert.True(wheels[0].Rpm > 100f, $"rpm {wheels[0].Rpm}");
        Assert.True(MathF.Abs(rb.Transform.Position.X) < 0.2f, "drives straight");

        wheels[0].SteerAngle = wheels[1].SteerAngle = 20f;
        f.Step(50);
        Assert.True(rb.Transform.Forward.X > 0.2f, "turns right with a positive steer angle");
        Assert.True(rb.Transform.Position.X > 0.5f);

        foreach (var w in wheels) { w.MotorTorque = 0f; w.BrakeTorque = 3000f; w.SteerAngle = 0f; }
        f.Step(150);
        Assert.True(rb.Velocity.Length() < 0.05f, $"stopped, {rb.Velocity}");
        var parked = rb.Transform.Position;
        f.Step(50);
        Assert.True(Vector3.Distance(parked, rb.Transform.Position) < 0.01f, "no creep while braked");
    }

    [Fact]
    public void GameTyreModelCanTakeOverTheFriction()
    {
        using var f = new PhysicsWorldFixture();
        f.MeshFloor(100f);
        var (rb, wheels) = Car(f);
        foreach (var w in wheels) { w.UseBuiltInFriction = false; w.MotorTorque = 2000f; }
        f.Step(100);
        // The motor torque set above must not move the car once the built-in friction is off.
        Assert.True(rb.Velocity.Length() < 0.05f, "no built-in drive");
        Assert.True(wheels[0].IsGrounded);

        // The game pushes along the ground hit's forward direction itself.
        for (int i = 0; i < 50; i++)
        {
            foreach (var w in wheels)
                if (w.GetGroundHit(out var hit)) rb.AddForceAtPosition(hit.ForwardDir * 1000f, hit.Point);
            f.Step(1);
        }
        // 4 × 1000 N on 1000 kg for 50 steps, or 1 s, gives about 4 m/s. The force is added anew
        // before each step because it acts for one step only.
        Assert.InRange(Vector3.Dot(rb.Velocity, Vector3.UnitZ), 3f, 4.5f);
    }

    [Fact]
    public void WheelInTheAirReportsNoGroundAndHangsAtFullTravel()
    {
        using var f = new PhysicsWorldFixture();
        var (rb, wheels) = Car(f, 50f);
        rb.UseGravity = false;
        f.Step(2);
        Assert.False(wheels[0].IsGrounded);
        Assert.False(wheels[0].GetGroundHit(out var hit));
        Assert.Null(hit.Collider);
        wheels[0].GetWorldPose(out var pose, out _);
        // With gravity off the car stays at 50, so the wheel hangs at 50 - 0.2 - 0.3 = 49.5.
        Assert.Equal(50f + WheelY - Travel, pose.Y, 3);
    }
}
