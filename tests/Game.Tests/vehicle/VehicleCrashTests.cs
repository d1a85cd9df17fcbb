/*
 * Tests what happens when a car hits a wall, how it rolls out after the finish, and how a
 * conditional sound fades. The first two drive a full `TestCar` through the physics, and the third
 * updates a sound by hand on a bare host. Physical results are checked as ranges or as having
 * happened at all, since the exact contact frame is not fixed.
 */
using System.Numerics;
using KRO;
using Overtake.Engine;
using Overtake.Engine.Audio;
using Overtake.Engine.Physics;
using Overtake.Engine.Rendering;

namespace Overtake.Game.Tests.Vehicle;

public class VehicleCrashTests
{
    [Fact]
    public void Driving_into_a_wall_raises_the_collision_event_sparks_an_impact_and_dents_the_body()
    {
        // The wall is added before the car is built. Its near face is at z = 39.5, which leaves
        // room to gain speed.
        using var t = new TestCar(beforeBuild: world =>
        {
            var wall = new SceneObject("Wall") { Layer = RoadLayers.Roadside };
            wall.Transform.Position = new Vector3(0f, 1f, 40f);
            var box = wall.AddComponent<BoxCollider>();
            box.Size = new Vector3(20f, 2f, 1f);
            box.Material = RaceGroundMaterials.Road;
        });
        int collisions = 0, impacts = 0;
        Vector3 impactAt = default;
        t.Controller.colissionEvent += () => collisions++;
        // `VehicleController.current` is set just for the duration of the callback, so the
        // position is copied here. The last assertion checks that it is null again afterwards.
        t.Controller.onImpact += () => { impacts++; impactAt = VehicleController.current!.localImpactPosition; };
        var sparks = t.Props.vehicleCustomEffect!.collisionParticles!;
        var body = t.Props.vehicleDamage!.deformableMeshFilters.First(r => r.SceneObject.Name == "Body");
        // Taken before the drive starts. The mesh is read again at the end, because a dent may put
        // a different mesh on the renderer.
        var before = body.Mesh!.Vertices;
        t.Seconds(1f);
        t.Drive(1f);
        Assert.True(t.Host.RunUntil(() => collisions > 0, 500), "never reached the wall");
        t.Seconds(0.5f);
        Assert.True(impacts > 0, "no impact reported");
        Assert.True(impactAt.Z > 1f, $"the impact should be at the front: {impactAt}");
        Assert.True(sparks.IsPlaying, "no sparks");
        Assert.NotEqual(before, body.Mesh!.Vertices);
        Assert.Null(VehicleController.current);
    }

    [Fact]
    public void After_the_finish_the_car_coasts_on_full_throttle_then_brakes_to_a_stop()
    {
        using var t = new TestCar(topSpeed: 30f);
        t.Seconds(1f);
        t.Drive(1f);
        t.Host.RunUntil(() => t.Controller.speed > 29.5f, 1500);
        var input = t.Props.vehicleStandardInput!;
        input.GameComplete();
        Assert.False(t.Controller.Enabled);
        // The end speed is the square of the speed over 100, so 9 at 30. The comparison rounds to
        // whole numbers, and even 29.5 gives 8.70, which rounds to 9.
        Assert.Equal(30f * 30f / 100f, input.endSpeed, 0);
        t.Seconds(0.5f);
        // The controller is disabled from here on, so the speed is read from the body.
        float afterThrottle = t.Body.Velocity.Length();
        Assert.True(afterThrottle > 25f);
        // The stop is bracketed: the car still moves 3.5 s after the finish and has stopped by 4.1
        // s.
        t.Seconds(3f);
        Assert.True(t.Body.Velocity.Length() > 0.5f, "stopped too early");
        t.Seconds(0.6f);
        Assert.True(t.Body.Velocity.Length() < 0.5f, $"still at {t.Body.Velocity.Length()}");
    }

    [Fact]
    public void The_boost_sound_swells_on_a_square_curve_while_its_condition_holds()
    {
        using var host = HeadlessHost.ForTests();
        var source = new SceneObject("snd").AddComponent<AudioSource>();
        source.Clip = AudioClip.Create("hiss", new float[4800], 1, 48000);
        source.Loop = true;
        bool on = true;
        var sound = new VehicleNitro.ConditionalSound(source, 1f, 1f) { condition = () => on };
        sound.Update(0.5f);
        Assert.Equal(0.5f, sound.volume, 4);
        // The stored volume rises evenly, but the source gets its square times the global volume:
        // 0.5 × 0.5 = 0.25. Fading back out over the next second also stops the source.
        Assert.Equal(0.25f * SoundManager.Volume, source.Volume, 4);
        Assert.True(source.IsPlaying);
        on = false;
        sound.Update(1f);
        Assert.Equal(0f, sound.volume);
        Assert.False(source.IsPlaying);
    }
}
