/*
 * Tests the race cameras in a small scene with a bare level and car instead of a whole game. Rig
 * builds the scene, plays the start sequence and then marks the race as running. Each test raises
 * an event on the controller or its shake, steps the host and reads which camera is live and what
 * the effects have done. Time scale and physics step are static, so Rig puts them back when
 * disposed.
 */
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;

namespace Overtake.Game.Tests.Race;

/// <summary>The race camera rig on the headless host, following a stand-in car.</summary>
public class RaceCameraTests
{
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = HeadlessHost.ForTests();
        public readonly SceneObject Root;
        public readonly CameraController Camera;
        public readonly LevelController Level;
        public readonly VehiclePropManager Car;

        public Rig()
        {
            Root = new SceneObject("Race");
            Level = new SceneObject("Level", Root.Transform).AddComponent<LevelController>();
            var car = new SceneObject("Car", Root.Transform);
            Car = car.AddComponent<VehiclePropManager>();
            Camera = RaceCameraRig.Build(Root.Transform);
            Host.Step(1);
            Camera.StartSequence(Camera.StartGame(Car));
            Host.Step(20);
            // Set by hand because no race set-up runs here; the way back from the destroy view
            // depends on it.
            Level.IsRace = true;
        }

        public string Live => Camera.cameraBrain!.LiveChild!.SceneObject.Name;

        /// <summary>
        /// Rounds up, so a wait shorter than a frame still steps once: 0.01 s is 0.6 of a frame and
        /// becomes 1.
        /// </summary>
        public void Seconds(float s) => Host.Step((int)MathF.Ceiling(s * 60f));

        public void Dispose()
        {
            // A test that fails in the middle of the slow motion would otherwise leave its scaled
            // time to the tests after it.
            Time.TimeScale = 1f;
            Time.FixedDeltaTime = 0.02f;
            Host.Dispose();
        }
    }

    [Fact]
    public void The_view_toggles_and_the_dead_camera_returns_to_the_saved_view()
    {
        using var rig = new Rig();
        Assert.Equal(RaceCameraRig.DefaultCam, rig.Live);
        Assert.Equal(rig.Camera.cameraBrain!.LiveChild, rig.Camera.currentCam);
        rig.Camera.CameraSwitcher();
        rig.Seconds(0.3f);
        Assert.Equal(CameraState.OutSide, rig.Camera._currentState);
        Assert.Equal(RaceCameraRig.OutSideCam, rig.Live);
        Assert.Equal(rig.Camera.cameraBrain.LiveChild, rig.Camera.currentCam);

        rig.Camera.OnDead();
        rig.Seconds(0.5f);
        Assert.Equal(RaceCameraRig.DeadCam, rig.Live);
        Assert.Equal(CameraState.OutSide, rig.Camera._currentState);   // the dead view is not saved
        // Half a second in, the dolly must have left the start of its path; after two more seconds
        // it rests at the end and the saved view is live again.
        float along = rig.Camera.trackedDolly!.PathPosition;
        Assert.InRange(along, 0.01f, rig.Camera.trackedDolly.Length);
        rig.Seconds(2f);
        Assert.Equal(rig.Camera.trackedDolly.Length, rig.Camera.trackedDolly.PathPosition, 2);
        Assert.Equal(RaceCameraRig.OutSideCam, rig.Live);
        // One switch from the outside view must land on the default one, which shows that the dead
        // camera did not disturb the toggle.
        rig.Camera.CameraSwitcher();
        rig.Seconds(0.3f);
        Assert.Equal(RaceCameraRig.DefaultCam, rig.Live);
    }

    [Fact]
    public void A_boost_in_the_outside_view_has_no_blur_until_the_default_view_comes_back()
    {
        using var rig = new Rig();
        var blur = rig.Camera.camBlurEffect!;
        rig.Camera.CameraSwitcher();
        rig.Seconds(0.3f);
        // The flag stays set across the view change, and that alone must bring the blur in later:
        // StartNitroEffect is not called a second time.
        rig.Camera.isUseNitroEffect = true;
        rig.Camera.StartNitroEffect();
        Assert.False(blur.isUse);
        rig.Camera.CameraSwitcher();
        rig.Seconds(0.1f);
        Assert.False(blur.isUse);                        // 0.2 s after the switch
        rig.Seconds(0.2f);
        Assert.True(blur.isUse);
        var cam = rig.Camera.cameraBrain!.LiveChild!;
        Assert.Same(cam, blur.virtualCamera);
        Assert.Equal(blur.motionBlurAmount, cam.Noise!.AmplitudeGain);
        Assert.Equal(blur.motionBlurFrequencyGain, cam.Noise.FrequencyGain);
        rig.Seconds(1.5f);
        // The boost widens the view from about 60 towards 70 degrees, and stopping it eases the
        // angle back. The blur lets go of its camera only after that, by 1.2 s from the stop.
        Assert.InRange(cam.FieldOfView, 69f, 70f);
        Assert.True(rig.Camera.speedParticle!.RateOverTime > 0f);

        rig.Camera.isUseNitroEffect = false;
        rig.Camera.StopNitroEffect();
        Assert.Equal(1f, cam.Noise.AmplitudeGain);
        rig.Seconds(0.9f);
        Assert.InRange(cam.FieldOfView, 60f, 61f);
        rig.Seconds(0.3f);
        Assert.Null(blur.virtualCamera);
        Assert.Equal(0f, rig.Camera.speedParticle.RateOverTime);
    }

    [Theory]
    [InlineData(true, RaceCameraRig.DefaultCam)]
    [InlineData(false, RaceCameraRig.DestroyCam)]   // the race ended meanwhile: the destroy view stays
    public void The_bot_destroy_slow_motion_restores_time_scale_and_step(bool stillRacing, string viewAfter)
    {
        using var rig = new Rig();
        bool done = false;
        rig.Camera.OnDestroyBot(new Vector3(3f, 0f, 20f), () => done = true);
        rig.Host.Step(3);
        Assert.True(Time.TimeScale < 0.1f);
        // The physics step shrinks with the time scale, so a scale of 0.05 gives a step of 0.001
        // s.
        Assert.Equal(0.02f * Time.TimeScale, Time.FixedDeltaTime, 5);
        Assert.Equal(RaceCameraRig.DestroyCam, rig.Live);
        if (!stillRacing) rig.Level.IsRace = false;
        // The limit is 2000 frames. The callback has to come even when the race ended in the
        // meantime; only the view left afterwards differs.
        Assert.True(rig.Host.RunUntil(() => done, 2000));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
        rig.Seconds(0.3f);
        Assert.Equal(viewAfter, rig.Live);
    }

    [Fact]
    public void A_race_scene_gone_during_the_slow_motion_gives_back_normal_time()
    {
        using var rig = new Rig();
        bool done = false;
        rig.Camera.OnDestroyBot(Vector3.Zero, () => done = true);
        rig.Host.Step(3);
        Assert.True(Time.TimeScale < 1f);
        // Destroying the root takes the camera controller with it in mid sequence. Time must still
        // be restored and the callback still run, or whoever waits for it would hang.
        EngineObject.Destroy(rig.Root);
        rig.Host.Step(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
        Assert.True(done);
    }

    /// <summary>
    /// NaN has its own case because every ordered comparison with it is false, so a plain check for
    /// zero or less would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 3)]
    [InlineData(4f, 0)]
    [InlineData(float.NaN, 3)]
    public void A_shake_without_length_or_swings_is_skipped(float duration, int count)
    {
        using var rig = new Rig();
        var shake = rig.Camera.cameraShake!;
        shake.ShakeCamera(Vector3.UnitZ, duration, count);
        Assert.False(shake.m_MultiShake);
        Assert.False(shake.m_Shake!.IsShaking);
    }

    [Fact]
    public void One_shake_at_a_time_and_a_collision_pulls_the_camera_in_for_a_second()
    {
        using var rig = new Rig();
        var shake = rig.Camera.cameraShake!;
        shake.ShakeCamera(Vector3.UnitZ, 4f, 3);
        Assert.True(shake.m_MultiShake);
        rig.Host.Step(1);
        Assert.True(shake.m_Shake!.IsShaking);
        // The whole series has to finish within 120 frames, two seconds.
        Assert.True(rig.Host.RunUntil(() => !shake.m_MultiShake, 120));
        Assert.False(shake.m_Shake.IsShaking);

        var blur = rig.Camera.camBlurEffect!;
        float z0 = blur.originTransposer.Z;
        rig.Camera.OnCollisionEvent();
        rig.Seconds(0.5f);
        rig.Camera.OnCollisionEvent();                   // a second hit restarts the second
        rig.Seconds(0.8f);
        // This is 1.3 s after the first hit but 0.8 s after the second, so a timer still counting
        // from the first would have let go already. The lower bound of about 3 also shows that two
        // hits do not add up to a pull of 6.
        Assert.InRange(blur.transposer!.FollowOffset.Z, z0 - 3.01f, z0 - 2.5f);
        rig.Seconds(1.5f);
        Assert.Equal(z0, blur.transposer.FollowOffset.Z, 1);
    }
}
