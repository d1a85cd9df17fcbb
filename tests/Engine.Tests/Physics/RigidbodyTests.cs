/*
 * Runs small scenes in a PhysicsWorldFixture to check how a Rigidbody falls, takes forces,
 * teleports, interpolates, switches on and off, and repeats itself exactly. A test builds its
 * fixture, adds boxes, changes the body, calls f.Step and then reads the pose, the velocity or the
 * counts of a HookRecorder. f.Step counts frames, and a frame is one 0.02 s physics step unless
 * the test sets Host.FrameTime. Changes made between steps take effect in the next step, so the
 * order of setting, stepping and asserting matters.
 */
using System.Numerics;
using Overtake.Engine.Physics;
using P = Overtake.Engine.Physics.Physics;

namespace Overtake.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void BoxFallsAndRestsOnMeshFloor()
    {
        using var f = new PhysicsWorldFixture();
        f.MeshFloor();
        var rb = f.Box(new Vector3(0f, 3f, 0f), Vector3.One, 5f);
        var rec = rb.SceneObject.AddComponent<HookRecorder>();

        // 150 steps are 3 s, and the 2.5 m drop takes about 0.7 s, so the asserts below see the
        // resting state.
        f.Step(150);

        Assert.InRange(rb.Transform.Position.Y, 0.47f, 0.52f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        // A bounce that broke contact, or contact flickering while at rest, would raise these
        // counts.
        Assert.Equal(1, rec.CollisionEnter);
        Assert.Equal(0, rec.CollisionExit);
        // The floor holds the box up: the normal and the impulse it reports point up, at the box.
        Assert.True(rec.LastNormal.Y > 0.99f);
    }

    [Fact]
    public void SwitchingToKinematicKeepsThePoseAndStopsTheBody()
    {
        using var f = new PhysicsWorldFixture();
        var rb = f.Box(new Vector3(0f, 10f, 0f), Vector3.One);
        f.Step(10);
        var pose = rb.Transform.Position;
        var rotation = rb.Transform.Rotation;

        rb.IsKinematic = true;
        f.Step(20);
        Assert.Equal(pose, rb.Transform.Position);
        Assert.Equal(rotation, rb.Transform.Rotation);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.IsKinematic = false;
        f.Step(2);
        Assert.True(rb.Transform.Position.Y < pose.Y, "dynamic again: gravity takes over from the kept pose");
        // Ten falling steps had given the box about 2 m/s. Had that speed survived the kinematic
        // spell, two steps would drop it about 0.08 m; from rest they drop it about 0.01 m, so the
        // 0.05 m bound tells the two apart.
        Assert.True(rb.Transform.Position.Y > pose.Y - 0.05f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 100f, 1f)]          // 100 N on 2 kg for 0.02 s
    [InlineData(ForceMode.Acceleration, 50f, 1f)]    // 50 m/s² for 0.02 s
    [InlineData(ForceMode.Impulse, 10f, 5f)]         // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 3f, 3f)]
    public void ForceModesGiveTheExpectedVelocityChangeInOneStep(ForceMode mode, float amount, float expected)
    {
        using var f = new PhysicsWorldFixture();
        // A mass other than 1 separates the modes that divide by mass from those that do not: the
        // impulse of 10 gives 10 / 2 = 5, while the velocity change of 3 stays 3.
        var rb = f.Box(Vector3.Zero, Vector3.One, 2f);
        rb.UseGravity = false;
        f.Step(1);

        rb.AddForce(new Vector3(amount, 0f, 0f), mode);
        f.Step(1);

        Assert.Equal(expected, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Y, 5);
    }

    [Fact]
    public void TorqueAndForceAtPositionTurnTheBody()
    {
        using var f = new PhysicsWorldFixture();
        var rb = f.Box(Vector3.Zero, Vector3.One, 1f);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        f.Step(1);

        // A push to +z at the box's right side turns it about -y... in numbers: r × F = (1,0,0) × (0,0,1) = (0,-1,0).
        rb.AddForceAtPosition(new Vector3(0f, 0f, 1f), rb.WorldCenterOfMass + Vector3.UnitX, ForceMode.Impulse);
        f.Step(1);

        Assert.True(rb.AngularVelocity.Y < -0.1f);
        // The off-centre push still moves the centre of mass in full: 1 N·s on 1 kg gives 1 m/s,
        // whatever turning it causes.
        Assert.Equal(1f, rb.Velocity.Z, 3);
        var p = rb.WorldCenterOfMass + Vector3.UnitX;
        // A point moves at v + ω × r. With ω = (0, w, 0) and r = (1, 0, 0) the cross product is
        // (0, 0, -w); w is negative here, so the pushed side runs ahead of the centre along +z.
        var expected = rb.Velocity + Vector3.Cross(rb.AngularVelocity, Vector3.UnitX);
        Assert.Equal(expected, rb.GetPointVelocity(p));
    }

    [Fact]
    public void FrozenAxesHold()
    {
        using var f = new PhysicsWorldFixture();
        f.MeshFloor();
        var rb = f.Box(new Vector3(0f, 2f, 0f), Vector3.One);
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;

        rb.AddForce(new Vector3(5f, 0f, 0f), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(4f, 4f, 4f), ForceMode.VelocityChange);
        f.Step(30);

        // A free box would reach the floor, 1.5 m down, within these 0.6 s, so an unchanged height
        // shows the y lock holding against gravity.
        Assert.Equal(2f, rb.Transform.Position.Y, 4);
        Assert.True(rb.Transform.Position.X > 2f);
        var up = Vector3.Transform(Vector3.UnitY, rb.Transform.Rotation);
        // up.Y is the cosine of the tilt, so 0.9999 allows less than one degree.
        Assert.True(up.Y > 0.9999f, "no tilt about x or z");
        Assert.True(MathF.Abs(rb.AngularVelocity.Y) > 1f, "turning about y stays free");
    }

    [Fact]
    public void TransformMovedByCodeTeleportsTheBody()
    {
        using var f = new PhysicsWorldFixture();
        var rb = f.Box(Vector3.Zero, Vector3.One);
        rb.UseGravity = false;
        f.Step(2);

        rb.Transform.Position = new Vector3(7f, 1f, -3f);
        f.Step(1);

        // With no gravity and no velocity the step adds no movement of its own, so the body must
        // sit exactly where the transform was put.
        Assert.Equal(new Vector3(7f, 1f, -3f), rb.Position);
    }

    [Fact]
    public void KinematicMovePositionPushesDynamicBodies()
    {
        using var f = new PhysicsWorldFixture();
        var pusher = f.Box(new Vector3(-2f, 0f, 0f), Vector3.One, 1f, "Pusher");
        pusher.IsKinematic = true;
        var target = f.Box(Vector3.Zero, Vector3.One, 1f, "Target");
        target.UseGravity = false;

        // 40 moves of 0.1 take the pusher from x = -2 to 2. The facing sides start 1 apart, so
        // contact comes after about ten steps, and the pusher's front side ends at 2.5.
        for (int i = 0; i < 40; i++)
        {
            pusher.MovePosition(pusher.Position + new Vector3(0.1f, 0f, 0f));
            f.Step(1);
        }

        Assert.Equal(2f, pusher.Position.X, 3);
        Assert.True(target.Transform.Position.X > 2.5f, $"the target was pushed along, at {target.Transform.Position.X}");
    }

    [Fact]
    public void BodyAddedAndRemovedAtRunTimeTakesOverItsColliders()
    {
        using var f = new PhysicsWorldFixture();
        f.MeshFloor();
        var box = f.StaticBox(new Vector3(0f, 3f, 0f), Vector3.One);
        f.Step(5);
        Assert.Equal(3f, box.Transform.Position.Y);

        var rb = box.SceneObject.AddComponent<Rigidbody>();
        f.Step(20);
        Assert.Same(rb, box.AttachedRigidbody);
        // Twenty steps drop the box about 0.8 m, still well above the floor, so its standing still
        // after the Destroy comes from the missing body and not from a landing.
        Assert.True(box.Transform.Position.Y < 2.5f);

        EngineObject.Destroy(rb);
        f.Step(1);
        float y = box.Transform.Position.Y;
        f.Step(10);
        Assert.Null(box.AttachedRigidbody);
        Assert.Equal(y, box.Transform.Position.Y);
    }

    [Fact]
    public void ASwitchedOffBodyIsLeftOutAndComesBackOnItsParkedLibraryBody()
    {
        using var f = new PhysicsWorldFixture();
        f.MeshFloor();
        // Built switched off, as a pooled object is: a bodiless trigger that waits in the air.
        var rb = f.Box(new Vector3(0f, 3f, 0f), new Vector3(1f, 1f, 1f));
        rb.Enabled = false;
        var box = rb.GetComponent<BoxCollider>()!;
        box.IsTrigger = true;
        var hooks = rb.SceneObject.AddComponent<HookRecorder>();
        var other = f.StaticBox(new Vector3(0.5f, 3f, 0f), Vector3.One, trigger: true, name: "Other");
        f.Step(10);
        Assert.Equal(3f, rb.Transform.Position.Y);
        Assert.Null(box.AttachedRigidbody);
        Assert.True(P.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Null(hit.Rigidbody);
        // Two bodiless triggers overlapping report nothing to each other.
        Assert.Equal(0, hooks.TriggerEnter + hooks.TriggerStay);
        // While the body is off, its library side waits in parkedLink. The reference is kept to
        // check that the same object comes back as link, and returns to parkedLink when the body
        // goes off again.
        var parked = rb.parkedLink;
        Assert.NotNull(parked);

        rb.Enabled = true;
        // The box must be solid again for the floor to stop it and for CollisionEnter to count.
        box.IsTrigger = false;
        f.Step(40);
        Assert.Same(parked, rb.link);
        Assert.Same(rb, box.AttachedRigidbody);
        Assert.True(rb.Transform.Position.Y < 1f, "the switched-on body fell onto the floor");
        Assert.True(hooks.CollisionEnter > 0);

        rb.Enabled = false;
        box.IsTrigger = true;
        rb.Transform.Position = new Vector3(0f, 3f, 0f);
        f.Step(10);
        Assert.Equal(3f, rb.Transform.Position.Y);
        Assert.Null(box.AttachedRigidbody);
        Assert.True(P.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit, 20f));
        Assert.Null(hit.Rigidbody);
        Assert.Same(parked, rb.parkedLink);
        GC.KeepAlive(other);
    }

    [Fact]
    public void SwitchingABodyOnAndOffAgainAndAgainAllocatesNothing()
    {
        using var f = new PhysicsWorldFixture();
        f.MeshFloor();
        var rb = f.Box(new Vector3(0f, 0.6f, 0f), Vector3.One);
        rb.Enabled = false;
        var box = rb.GetComponent<BoxCollider>()!;
        box.IsTrigger = true;
        // One on-and-off round: solid and moving for three steps, then a bodiless trigger for two.
        // The velocity is set anew each time, as the cycles should all do the same work.
        void Cycle()
        {
            rb.Enabled = true;
            box.IsTrigger = false;
            rb.Velocity = new Vector3(0f, 2f, 1f);
            f.Step(3);
            rb.Enabled = false;
            box.IsTrigger = true;
            f.Step(2);
        }
        // Two unmeasured cycles take one-off costs, such as first-call compilation, out of the
        // count.
        Cycle();
        Cycle();
        long Round()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 5; i++) Cycle();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The least of three rounds forgives a stray one-time allocation, while one made in each
        // cycle shows in all three. The counter covers the calling thread alone.
        long allocated = Math.Min(Round(), Math.Min(Round(), Round()));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void InterpolationWritesTheBlendedPoseBetweenSteps()
    {
        using var f = new PhysicsWorldFixture();
        f.Host.FrameTime = 0.01f; // two frames per physics step
        var rb = f.Box(Vector3.Zero, Vector3.One);
        rb.UseGravity = false;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        f.Step(10);

        float bodyX = rb.Position.X;
        float drawnX = rb.Transform.Position.X;
        // At 10 m/s the body covers 0.2 per physics step, so the drawn pose may trail it by no
        // more than that one step; 1e-4 covers rounding.
        Assert.True(drawnX < bodyX && drawnX > bodyX - 0.2f - 1e-4f, $"drawn {drawnX}, body {bodyX}");
        f.Step(10);
        Assert.True(rb.Position.X > bodyX + 0.9f, "the body itself keeps its own pace");
    }

    /// <summary>
    /// Measures the gap between transform and body from within FixedUpdate and keeps the largest,
    /// so a single bad step in the whole run is enough to fail the test.
    /// </summary>
    sealed class StepProbe : Behaviour
    {
        public Rigidbody? Body;
        public float WorstGap;
        protected override void FixedUpdate()
        {
            if (Body is null) return;
            WorstGap = MathF.Max(WorstGap, Vector3.Distance(Body.Transform.Position, Body.Position));
        }
    }

    [Fact]
    public void InsideTheStepAnInterpolatedTransformShowsTheSimulatedPose()
    {
        using var f = new PhysicsWorldFixture();
        f.Host.FrameTime = 1f / 60f; // frames and steps out of line, so the drawn pose lags between steps
        var rb = f.Box(Vector3.Zero, Vector3.One);
        rb.UseGravity = false;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.Velocity = new Vector3(20f, 0f, 0f);
        var probe = new SceneObject("probe").AddComponent<StepProbe>();
        probe.Body = rb;
        f.Step(60);
        // Proves that the drawn pose really lags after a frame; without that, the small gap below
        // would mean little. One step covers 0.4 at 20 m/s, so a stale transform would break the
        // 1e-4 bound by far.
        Assert.True(rb.Transform.Position.X < rb.Position.X, "between steps the transform is drawn behind the body");
        Assert.True(probe.WorstGap < 1e-4f, $"FixedUpdate saw the transform {probe.WorstGap} away from the body");
    }

    [Fact]
    public void TwoRunsWithTheSameInputsAreIdentical()
    {
        static (Vector3, Quaternion)[] Run()
        {
            using var f = new PhysicsWorldFixture();
            f.MeshFloor();
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 8; i++)
            {
                var rb = f.Box(new Vector3(i * 0.3f, 1f + i * 1.1f, i * 0.2f), new Vector3(1f, 0.5f, 1.5f), 1f + i);
                rb.AngularVelocity = new Vector3(i, 0.5f * i, -i);
                bodies.Add(rb);
            }
            f.Step(200);
            // ToArray reads the poses while the fixture is alive; a lazy Select would read them
            // after its disposal.
            return bodies.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToArray();
        }

        var a = Run();
        var b = Run();
        Assert.Equal(a, b);
    }

    [Fact]
    public void ABodyUnderAMovingParentKeepsItsOwnWorldPose()
    {
        using var f = new PhysicsWorldFixture();
        var parent = new SceneObject("Car");
        var part = new SceneObject("Part", parent.Transform);
        part.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        part.AddComponent<BoxCollider>();
        var rb = part.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        f.Step(2);

        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        f.Step(1);
        // Following the parent would put the part at (10, 0, 2). The body's world pose wins and is
        // written back to the part, which leaves the part's local x at -10.
        Assert.Equal(new Vector3(0f, 0f, 2f), rb.Position);
        Assert.Equal(new Vector3(0f, 0f, 2f), part.Transform.Position);

        part.Transform.LocalPosition = new Vector3(0f, 0f, 3f); // the part itself moved by code: a teleport
        f.Step(1);
        // The new local position counts under the moved parent: (10, 0, 0) + (0, 0, 3).
        Assert.Equal(new Vector3(10f, 0f, 3f), rb.Position);
    }
}
