/*
 * Drives the camera rig through a headless host: virtual cameras are placed in a scene, the host
 * is stepped, and the pose the brain gives the real camera is compared with numbers worked out by
 * hand. Most cases share the nested rig, and nothing moves until the host steps, so each change is
 * followed by a step before the next check. Blend curves, composer corrections and noise are pure
 * calculations and are called directly. The shaker is also stepped by hand, with its own time
 * step, so its timing does not depend on the host's frame time.
 */
using System.Numerics;
using Overtake.Engine.Rendering;

namespace Overtake.Engine.Tests.Rendering;

public class CameraRigTests
{
    /// <summary>
    /// A host, one main camera with its brain on the same object, and a car to follow. The test
    /// that creates it must dispose the host, because the rig itself has no Dispose.
    /// </summary>
    sealed class Rig
    {
        public readonly HeadlessHost Host = HeadlessHost.ForTests();
        public readonly Camera Camera;
        public readonly CameraBrain Brain;
        public readonly Transform Car;

        /// <summary>
        /// Field initialisers run before this body, so the host already exists when the first scene
        /// object is made.
        /// </summary>
        public Rig()
        {
            var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            Camera = camObj.AddComponent<Camera>();
            Brain = camObj.AddComponent<CameraBrain>();
            Car = new SceneObject("car").Transform;
        }

        /// <summary>
        /// The virtual camera gets a position and a priority only; a test adds follow targets or a
        /// transposer afterwards and before the first step.
        /// </summary>
        public VirtualCamera Virtual(string name, Vector3 at, int priority)
        {
            var v = new SceneObject(name).AddComponent<VirtualCamera>();
            v.Transform.Position = at;
            v.Priority = priority;
            return v;
        }
    }

    [Fact]
    public void The_brain_cuts_to_the_first_camera_then_blends_to_a_higher_priority_one()
    {
        var rig = new Rig();
        using var _ = rig.Host;
        // A tenth of a second a step makes the one-second blend below exactly ten steps long.
        rig.Host.FrameTime = 0.1f;
        var a = rig.Virtual("A", new Vector3(0f, 0f, 0f), 10);
        var b = rig.Virtual("B", new Vector3(10f, 0f, 0f), 5);
        rig.Brain.DefaultBlend = new CameraBlend(BlendStyle.Linear, 1f);
        // No camera was live before this step, so there is nothing to blend from and the brain
        // takes A's position at once.
        rig.Host.Step();
        Assert.Same(a, rig.Brain.ActiveVirtualCamera);
        Assert.Equal(Vector3.Zero, rig.Camera.Transform.Position);

        b.Priority = 20;
        // Five steps of 0.1 s are half of the linear 1 s blend, so the camera is half-way from x =
        // 0 to x = 10. B already counts as the active camera while the blend runs.
        rig.Host.Step(5);
        Assert.Same(b, rig.Brain.ActiveVirtualCamera);
        Assert.True(rig.Brain.IsBlending);
        Assert.True(b.IsLive);
        Assert.Equal(5f, rig.Camera.Transform.Position.X, 3);
        rig.Host.Step(5);
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(10f, rig.Camera.Transform.Position.X, 3);

        // A custom blend by name wins over the default; a cut is immediate.
        rig.Brain.CustomBlends.Add(("B", "A", CameraBlend.Cut));
        // Zero puts B below A's 10, so A wins again. The pair is looked up by the objects' names,
        // from B to A; with the default blend one step would only have brought the camera to x =
        // 9.
        b.Priority = 0;
        rig.Host.Step();
        Assert.Equal(0f, rig.Camera.Transform.Position.X, 3);
    }

    /// <summary>
    /// Each row gives a style, a time within a one-second blend and the expected weight. EaseInOut
    /// fits 3t² − 2t³: at 0.25 that is 0.1875 − 0.03125 = 0.15625. EaseIn fits t² and EaseOut 1 −
    /// (1 − t)², giving 0.25 and 0.75 at half time. Cut has full weight even at 0.1.
    /// </summary>
    [Theory]
    [InlineData(BlendStyle.Linear, 0.25f, 0.25f)]
    [InlineData(BlendStyle.EaseInOut, 0.5f, 0.5f)]
    [InlineData(BlendStyle.EaseInOut, 0.25f, 0.15625f)]
    [InlineData(BlendStyle.EaseIn, 0.5f, 0.25f)]
    [InlineData(BlendStyle.EaseOut, 0.5f, 0.75f)]
    [InlineData(BlendStyle.Cut, 0.1f, 1f)]
    public void Blend_curves(BlendStyle style, float t, float weight) =>
        Assert.Equal(weight, new CameraBlend(style, 1f).Weight(t), 4);

    [Fact]
    public void Transposer_keeps_its_offset_behind_the_turning_target_and_damping_closes_in()
    {
        var rig = new Rig();
        using var _ = rig.Host;
        var v = rig.Virtual("chase", Vector3.Zero, 10);
        v.Follow = rig.Car;
        v.LookAt = rig.Car;
        // Zero damping lets a single step reach the exact offset, which the hand-worked position
        // below relies on.
        v.Transposer = new Transposer { FollowOffset = new Vector3(0f, 2f, -6f), Damping = Vector3.Zero };
        rig.Car.Position = new Vector3(5f, 0f, 20f);
        // The offset turns with the car: six behind a car facing +x is −6 on x, so the camera
        // belongs at (5 − 6, 0 + 2, 20) = (−1, 2, 20).
        rig.Car.Rotation = QuaternionUtil.Euler(0f, 90f, 0f); // facing +x
        rig.Host.Step();
        var p = rig.Camera.Transform.Position;
        Assert.Equal(-1f, p.X, 3);
        Assert.Equal(2f, p.Y, 3);
        Assert.Equal(20f, p.Z, 3);
        // Looking at the car: its forward points from the camera to the car.
        var f = rig.Camera.Transform.Forward;
        Assert.True(Vector3.Dot(f, Vector3.Normalize(rig.Car.Position - p)) > 0.999f);

        v.Transposer.Damping = new Vector3(1f, 1f, 1f);
        // The car is now at x = 15, so the camera's resting place moves from −1 to 9.
        rig.Car.Position += new Vector3(10f, 0f, 0f);
        rig.Host.Step();
        float first = rig.Camera.Transform.Position.X;
        // The open ends rule out both failures: staying at −1 means damping froze the camera,
        // reaching 9 means it was ignored.
        Assert.InRange(first, -0.99f, 8.99f); // lags behind
        rig.Host.Step(240);
        Assert.Equal(9f, rig.Camera.Transform.Position.X, 2);
    }

    [Fact]
    public void Composer_dead_and_soft_zones()
    {
        // Inside the dead zone nothing turns; outside the soft zone it turns at least back to its edge.
        Assert.Equal(0f, Composer.Correction(0.05f, 0.1f, 0.3f, 1f, 0.016f));
        // An error of 0.5 lies 0.2 beyond the soft edge at 0.3. That part is corrected in full
        // despite the heavy damping of 10, so the turn is 0.2.
        float turn = Composer.Correction(0.5f, 0.1f, 0.3f, 10f, 0.016f);
        Assert.Equal(0.2f, turn, 4);
        // Between the two edges the correction is damped: above zero, but no more than the 0.1
        // that would bring 0.2 back to the dead zone's edge.
        float soft = Composer.Correction(0.2f, 0.1f, 0.3f, 10f, 0.016f);
        Assert.InRange(soft, 0.0001f, 0.1f);
        // The correction keeps the sign of the error, so both sides of the screen behave alike.
        Assert.Equal(-soft, Composer.Correction(-0.2f, 0.1f, 0.3f, 10f, 0.016f), 5);
    }

    [Fact]
    public void Noise_is_smooth_deterministic_and_scaled_by_its_gains()
    {
        var a = new PerlinNoise(NoiseProfile.Handheld, seed: 2);
        // Equal profile and seed must give equal samples, since no other source of chance may
        // enter.
        var b = new PerlinNoise(NoiseProfile.Handheld, seed: 2);
        var (pa, _) = a.Sample(0.5f);
        var (pb, _) = b.Sample(0.5f);
        Assert.Equal(pa, pb);
        Assert.NotEqual(Vector3.Zero, pa);
        var quiet = new PerlinNoise(NoiseProfile.Handheld) { AmplitudeGain = 0f };
        var (pq, rq) = quiet.Sample(0.5f);
        Assert.Equal(Vector3.Zero, pq);
        Assert.True(QuaternionUtil.Angle(rq, Quaternion.Identity) < 1e-3f);
        var fast = new PerlinNoise(NoiseProfile.Handheld) { FrequencyGain = 3f };
        // Sample takes a time step, and the gain scales it before it is added to the clock: 1 × 3
        // = 3.
        fast.Sample(1f);
        Assert.Equal(3f, fast.Time, 4);
        // Walks ten units in hundredths. The limit on the change between neighbours would catch a
        // jump where one stretch of noise meets the next.
        for (float x = 0f; x < 10f; x += 0.01f)
        {
            Assert.InRange(PerlinNoise.Noise(x), -1.01f, 1.01f);
            Assert.True(MathF.Abs(PerlinNoise.Noise(x + 0.01f) - PerlinNoise.Noise(x)) < 0.1f);
        }
    }

    [Fact]
    public void A_tracked_dolly_moves_along_its_path()
    {
        var rig = new Rig();
        using var _ = rig.Host;
        var path = new SceneObject("track").AddComponent<DollyPath>();
        path.Transform.Position = new Vector3(0f, 1f, 0f);
        // Waypoints are local to the path's object, which is raised by 1, so the camera positions
        // below all have y = 1. The largest position is the last waypoint's index, 2. The two legs
        // measure 20 in a straight line, and the range leaves room for a rounded corner.
        path.SetWaypoints(new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 10f), new Vector3(10f, 0f, 10f) });
        Assert.Equal(2f, path.MaxPosition);
        Assert.InRange(path.PathLength, 20f, 22f);
        var v = rig.Virtual("dolly", Vector3.Zero, 10);
        v.TrackedDolly = new TrackedDolly { Path = path };
        rig.Host.Step();
        Assert.Equal(new Vector3(0f, 1f, 0f), rig.Camera.Transform.Position);
        v.TrackedDolly.PathPosition = 1f;
        rig.Host.Step();
        Assert.Equal(new Vector3(0f, 1f, 10f), rig.Camera.Transform.Position);
        // The same value of 1 now means the end of the whole path instead of the second waypoint.
        v.TrackedDolly.PositionUnits = PathUnits.Normalized;
        v.TrackedDolly.PathPosition = 1f;
        rig.Host.Step();
        Assert.True(Vector3.Distance(new Vector3(10f, 1f, 10f), rig.Camera.Transform.Position) < 1e-3f);
        v.TrackedDolly.PositionUnits = PathUnits.Distance;
        Assert.Equal(path.PathLength, v.TrackedDolly.Length);
        // On a straight track distance is plain: 3 units in along +z.
        path.SetWaypoints(new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 10f) });
        // The units are still Distance here, so 3 is three world units from the start of the new
        // track.
        v.TrackedDolly.PathPosition = 3f;
        rig.Host.Step();
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 3f), rig.Camera.Transform.Position) < 1e-2f);
    }

    [Fact]
    public void A_state_driven_rig_follows_the_animator_state()
    {
        var rig = new Rig();
        using var _ = rig.Host;
        var rigObj = new SceneObject("rig");
        var animator = rigObj.AddComponent<Animator>();
        animator.AddState("Default");
        animator.AddState("OutSide");
        var sd = rigObj.AddComponent<StateDrivenCamera>();
        sd.Animator = animator;
        // Both cameras have priority 0, so the choice between them has to come from the animator's
        // state.
        var def = rig.Virtual("default", new Vector3(0f, 0f, 0f), 0);
        var outside = rig.Virtual("outside", new Vector3(5f, 0f, 0f), 0);
        sd.Map("Default", def);
        sd.Map("OutSide", outside);
        // Setting the target on the rig passes it on to the mapped cameras, which is why it comes
        // after both Map calls.
        sd.Follow = rig.Car;
        Assert.Same(rig.Car, outside.Follow);
        // Nothing has been played yet, so the animator is in Default, the first state added.
        rig.Host.Step();
        Assert.Same(def, rig.Brain.ActiveVirtualCamera);
        Assert.Same(def, sd.LiveChild);
        animator.Play("OutSide");
        rig.Host.Step();
        Assert.Same(outside, rig.Brain.ActiveVirtualCamera);
        Assert.Same(outside, sd.LiveChild);
    }

    [Fact]
    public void Warping_a_camera_skips_its_damping()
    {
        var rig = new Rig();
        using var _ = rig.Host;
        var v = rig.Virtual("chase", Vector3.Zero, 10);
        v.Follow = rig.Car;
        v.Transposer = new Transposer { FollowOffset = new Vector3(0f, 0f, -5f), Damping = new Vector3(2f, 2f, 2f) };
        rig.Host.Step();
        rig.Car.Position = new Vector3(0f, 0f, 100f);
        // The goal is 100 − 5 = 95. Warping there after the car has jumped leaves damping no gap
        // to close; otherwise the camera would trail behind from −5.
        v.ForceCameraPosition(new Vector3(0f, 0f, 95f), Quaternion.Identity);
        rig.Host.Step();
        Assert.Equal(95f, rig.Camera.Transform.Position.Z, 3);
    }

    [Fact]
    public void Shakes_run_their_count_then_end_and_add_up_while_they_overlap()
    {
        using var host = HeadlessHost.ForTests();
        var so = new SceneObject("cam");
        var shaker = so.AddComponent<CameraShaker>();
        bool done = false;
        // The last value is two full turns a second, so a count of 2 lasts about one second, or 60
        // of the steps below.
        var s = new ShakeSettings(2, new Vector3(1f, 1f, 0f), Vector3.One, 0.5f, MathF.Tau * 2f);
        shaker.Shake(s, () => done = true);
        Assert.True(shaker.IsShaking);
        float max = 0f;
        // The cap of 120 steps ends the loop even if the shake never does, and the checks after it
        // then fail.
        for (int i = 0; i < 120 && shaker.IsShaking; i++)
        {
            shaker.Step(1f / 60f);
            // The object starts at the origin, so its distance from there is the shake's offset.
            max = Math.Max(max, so.Transform.Position.Length());
        }
        Assert.True(done);
        Assert.False(shaker.IsShaking);
        Assert.InRange(max, 0.3f, 0.75f);
        // Back where it started once the shake is over.
        shaker.Step(1f / 60f);
        Assert.True(so.Transform.Position.Length() < 1e-4f);

        // A second shake started half-way keeps the camera shaking after the first one ends.
        int ended = 0;
        shaker.Shake(s, () => ended++);
        for (int i = 0; i < 30; i++) shaker.Step(1f / 60f);
        shaker.Shake(s, () => ended++);
        // After 30 + 35 = 65 steps the first shake is past its second, while the other has run
        // only 35 steps and still holds the camera.
        for (int i = 0; i < 35; i++) shaker.Step(1f / 60f);
        Assert.Equal(1, ended);
        Assert.True(shaker.IsShaking);
        // The second shake has now had 75 steps, so both callbacks have run, once each.
        for (int i = 0; i < 40; i++) shaker.Step(1f / 60f);
        Assert.Equal(2, ended);
        shaker.Step(1f / 60f);
        Assert.True(so.Transform.Position.Length() < 1e-4f);
    }
}
