/*
 * Tests joints that lock, limit or free each axis of a body, either against the world or against a
 * second body. Hang creates the common case, a box held in mid-air at its starting pose, and the
 * tests then change single motions, push the body and step. Results are read from the body's pose,
 * the joint's force and the Broken event. Angles and limits are in degrees, and the tolerances
 * leave room for the solver's slight give.
 */
using System.Numerics;
using Overtake.Engine.Physics;

namespace Overtake.Engine.Tests.Physics;

public class ConfigurableJointTests
{
    /// <summary>
    /// ConnectedBody is left unset, so the joint holds the box where it was created, at (0, 5, 0).
    /// With linear motion locked it also carries the weight.
    /// </summary>
    static ConfigurableJoint Hang(PhysicsWorldFixture f, out Rigidbody rb, JointMotion linear, JointMotion angular)
    {
        rb = f.Box(new Vector3(0f, 5f, 0f), Vector3.One, 10f);
        var joint = rb.SceneObject.AddComponent<ConfigurableJoint>();
        joint.XMotion = joint.YMotion = joint.ZMotion = linear;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = angular;
        return joint;
    }

    [Fact]
    public void LockedJointDoesNotMove()
    {
        using var f = new PhysicsWorldFixture();
        Hang(f, out var rb, JointMotion.Locked, JointMotion.Locked);
        f.Step(5);
        // The impulse acts one unit above the centre, so it pushes and turns the box at once and
        // tests both the linear and the angular locks.
        rb.AddForceAtPosition(new Vector3(200f, 0f, 0f), rb.Position + Vector3.UnitY, ForceMode.Impulse);
        f.Step(100);

        Assert.True(Vector3.Distance(rb.Position, new Vector3(0f, 5f, 0f)) < 0.02f, $"at {rb.Position}");
        Assert.True(QuaternionUtil.Angle(Quaternion.Identity, rb.Rotation) < 1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RemovingABodyBeforeItsJointThrowsNothing(bool destroyBodyFirst)
    {
        using var f = new PhysicsWorldFixture();
        var joint = Hang(f, out var rb, JointMotion.Locked, JointMotion.Locked);
        var other = f.Box(new Vector3(0f, 3f, 0f), Vector3.One);
        joint.ConnectedBody = other;
        f.Step(3);
        // Other tests run in parallel and log too: count only this thread's exception lines.
        int thread = Environment.CurrentManagedThreadId, exceptions = 0;
        void OnLog(LogLevel level, string line)
        {
            if (Environment.CurrentManagedThreadId == thread && line.StartsWith("[Exception]", StringComparison.Ordinal)) exceptions++;
        }
        Log.Logged += OnLog;
        try
        {
            // Only the Rigidbody component is destroyed, so the joint outlives one of its two
            // bodies. It has to get through two steps in that state and then its own removal.
            if (destroyBodyFirst) EngineObject.DestroyImmediate(rb);
            else EngineObject.DestroyImmediate(other);
            f.Step(2);
            EngineObject.DestroyImmediate(joint);
            f.Step(2);
        }
        finally
        {
            // The event is static, so a handler left attached would go on running after this test.
            Log.Logged -= OnLog;
        }
        Assert.Equal(0, exceptions);
    }

    [Fact]
    public void LimitedLinearMotionHoldsWithinItsLimit()
    {
        using var f = new PhysicsWorldFixture();
        var joint = Hang(f, out var rb, JointMotion.Locked, JointMotion.Locked);
        joint.YMotion = JointMotion.Limited;
        joint.LinearLimit = 0.5f;
        f.Step(100);

        // The box drops from 5 until the limit of 0.5 stops it near 4.5. The locked x axis must
        // not drift meanwhile.
        Assert.InRange(rb.Position.Y, 4.45f, 4.56f);
        Assert.Equal(0f, rb.Position.X, 2);
        Assert.True(joint.CurrentForce > 50f, "the limit carries the weight");
    }

    [Fact]
    public void LimitedTwistHoldsWithinItsAngleAndFreeAxesMove()
    {
        using var f = new PhysicsWorldFixture();
        var joint = Hang(f, out var rb, JointMotion.Locked, JointMotion.Locked);
        joint.AngularXMotion = JointMotion.Limited;
        joint.LowAngularXLimit = -30f;
        joint.HighAngularXLimit = 30f;
        f.Step(2);
        for (int i = 0; i < 100; i++)
        {
            // Torque is added again before each step, so the body is pressed against the limit the
            // whole time and does not just swing to it once.
            rb.AddTorque(new Vector3(50f, 0f, 0f));
            f.Step(1);
        }
        float angle = QuaternionUtil.Angle(Quaternion.Identity, rb.Rotation);
        Assert.InRange(angle, 25f, 33f);
        // The vector part of a rotation quaternion points along the turn axis, and normalising
        // removes its dependence on the angle. The sign is dropped because q and -q are the same
        // rotation. The angle check above guarantees a length above zero.
        var axis = Vector3.Normalize(new Vector3(rb.Rotation.X, rb.Rotation.Y, rb.Rotation.Z));
        Assert.True(MathF.Abs(axis.X) > 0.99f, "the turn stays about the twist axis");

        // Motions change at run time: a freed twist lets the torque turn the body past the old limit.
        joint.AngularXMotion = JointMotion.Free;
        // A few steps suffice to pass 45 degrees. The angle between two orientations cannot exceed
        // 180, so a body left spinning for longer could come back under the bound.
        for (int i = 0; i < 8; i++)
        {
            rb.AddTorque(new Vector3(50f, 0f, 0f));
            f.Step(1);
        }
        Assert.True(QuaternionUtil.Angle(Quaternion.Identity, rb.Rotation) > 45f);
    }

    [Fact]
    public void JointToAnotherBodyCarriesItAndBreaksPastItsForce()
    {
        using var f = new PhysicsWorldFixture();
        var car = f.Box(new Vector3(0f, 5f, 0f), new Vector3(2f, 1f, 4f), 1000f, "Car");
        // Without gravity the car keeps its height, so the part's weight is the steady load on the
        // joint.
        car.UseGravity = false;
        var part = f.Box(new Vector3(0f, 5f, 2.3f), new Vector3(1.5f, 0.5f, 0.5f), 10f, "Bumper");
        var joint = part.SceneObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = car;
        joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = JointMotion.Locked;
        int broken = 0;
        joint.Broken += _ => broken++;

        car.Velocity = new Vector3(0f, 0f, 5f);
        f.Step(50);
        Assert.True(car.Position.Z > 4f, "the car drove on");
        // Measured in the car's own space, the drive and any turning of the car cancel out, and
        // the part must still be at its starting offset of 2.3.
        var held = car.Transform.InverseTransformPoint(part.Position);
        Assert.True(Vector3.Distance(held, new Vector3(0f, 0f, 2.3f)) < 0.05f, $"the part stays where it was fixed, at {held}");

        joint.BreakForce = 50f; // less than the part's weight
        f.Step(3);
        // Breaking raises the event once and also destroys the joint component, so a reference to
        // it must not be used as a live joint afterwards.
        Assert.Equal(1, broken);
        Assert.False(joint.IsAlive());
        f.Step(30);
        Assert.True(part.Position.Y < 4.5f, "the broken-off part falls");
    }
}
