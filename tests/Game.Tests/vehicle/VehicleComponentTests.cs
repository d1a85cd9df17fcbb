/*
 * Tests the parts attached to the car one at a time: nitro, boost sound, flicker, lights, pickup
 * bursts and the manager that gathers them. Each test builds its own `TestCar`, sets a flag or
 * input on one component, steps the host, and reads the visible result. Several effects last for a
 * set time, so the number of frames stepped is part of what is checked.
 */
using System.Numerics;
using KRO;
using Overtake.Engine;
using Overtake.Engine.Rendering;

namespace Overtake.Game.Tests.Vehicle;

public class VehicleComponentTests
{
    [Fact]
    public void Nitro_scales_the_top_speed_once_and_restores_it()
    {
        using var t = new TestCar(topSpeed: 30f);
        var nitro = t.Props.vehicleNitro!;
        nitro.nitroScaleSpeed = 1.2f;
        nitro.boostSuccess = false;          // no boost: unchanged
        Assert.Equal(30f, t.Controller.maxSpeedForward);
        nitro.boostSuccess = true;
        // A repeated value must not scale again: 30 × 1.2 = 36, whereas a second scaling would
        // give 43.2. Likewise the second `false` must not divide 30 down to 25.
        nitro.boostSuccess = true;           // twice: once
        Assert.Equal(36f, t.Controller.maxSpeedForward, 3);
        nitro.boostSuccess = false;
        nitro.boostSuccess = false;
        Assert.Equal(30f, t.Controller.maxSpeedForward, 3);
    }

    [Fact]
    public void A_boost_pushes_the_car_past_its_normal_top_speed()
    {
        using var t = new TestCar(topSpeed: 25f);
        t.Seconds(1f);
        t.Drive(1f);
        t.Seconds(8f);
        // Eight seconds at full throttle bring the car to its cruising speed, which then serves as
        // the baseline, so the test does not depend on the exact top speed.
        float cruise = t.Controller.speed;
        t.Props.vehicleNitro!.boostSuccess = true;
        t.Seconds(4f);
        Assert.True(t.Controller.speed > cruise * 1.12f, $"cruise {cruise}, boosted {t.Controller.speed}");
    }

    [Fact]
    public void The_boost_sound_plays_only_while_a_racing_boost_wants_its_effects()
    {
        using var t = new TestCar();
        var level = new SceneObject("race").AddComponent<LevelController>();
        var nitro = t.Props.vehicleNitro!;
        var sound = nitro.boostSnd!;
        nitro.boostSuccess = true;
        nitro.useEffect = true;
        t.Seconds(0.5f);
        // Boost and effects are both on here, so the silence comes from the missing race alone.
        Assert.Equal(0f, sound.volume);          // no race running
        level.IsRace = true;
        t.Seconds(0.5f);
        Assert.True(sound.volume > 0.5f);
        Assert.True(sound.snd!.IsPlaying);
        nitro.useEffect = false;
        // The volume fades rather than jumps, so a full second is given for it to reach 0, at
        // which point the source must also stop playing.
        t.Seconds(1f);
        Assert.Equal(0f, sound.volume);
        Assert.False(sound.snd.IsPlaying);
    }

    /// <summary>
    /// With frames of 0.02 s a wait of 0.25 s takes 13 frames, or 0.26 s. Eleven waits make 2.86 s,
    /// inside the first window, and three make 0.78 s, inside the second.
    /// </summary>
    [Theory]
    [InlineData(true, 2.7f, 3.0f)]   // 11 × 0.25 s, each wait rounded up to whole frames
    [InlineData(false, 0.7f, 0.85f)]
    public void The_flicker_keeps_the_car_immortal_for_its_toggles(bool full, float stillImmortal, float mortalAgain)
    {
        using var t = new TestCar();
        t.Host.Step();
        var visual = t.Props.vehicleVisualStats!;
        visual.FlickerEffect(full);
        Assert.True(t.Controller.isImmortal);
        t.Seconds(stillImmortal);
        Assert.True(t.Controller.isImmortal);
        // Steps just the remaining time, so `mortalAgain` is measured from the start of the
        // flicker.
        t.Seconds(mortalAgain - stillImmortal);
        Assert.False(t.Controller.isImmortal);
        // The flicker must end with the body shown, or the car would stay invisible.
        Assert.True(visual.body!.ActiveSelf);
    }

    [Fact]
    public void A_held_steer_blinks_three_times_then_stays_dark_and_the_brake_light_follows_the_brake()
    {
        using var t = new TestCar();
        var input = t.Props.vehicleStandardInput!;
        var visual = t.Props.vehicleVisualStats!;
        t.Host.Step();
        input.steerInput = 1f;
        int blinksOn = 0;
        bool wasOn = false;
        for (int i = 0; i < 300; i++)   // 6 s
        {
            t.Host.Step();
            bool on = visual.lightTurnRight!.ActiveSelf;
            // Counts changes from dark to lit, so a blink that lasts many frames counts once.
            if (on && !wasOn) blinksOn++;
            wasOn = on;
            Assert.False(visual.lightTurnLeft!.ActiveSelf);
        }
        Assert.Equal(3, blinksOn);
        // The steer is still held at this point, so the direction was cleared by the end of the
        // blinking, not by the wheel being released.
        Assert.Equal(TurnDirection.None, visual.currentTurnDir);

        input.brakeInput = 1f;
        t.Host.Step();
        Assert.True(visual.lightBrake!.ActiveSelf);
        input.brakeInput = 0f;
        t.Host.Step();
        Assert.False(visual.lightBrake!.ActiveSelf);
    }

    [Fact]
    public void The_head_lights_follow_night_and_tunnels_after_the_greeting()
    {
        using var t = new TestCar();
        var visual = t.Props.vehicleVisualStats!;
        // The greeting has its own light sequence, so the test waits until it is over before it
        // expects dark lights.
        t.Seconds(2.2f);
        Assert.False(visual.lightFake!.ActiveSelf);
        visual.onTunnel = true;
        t.Host.Step();
        Assert.True(visual.lightFake!.ActiveSelf);
        visual.onTunnel = false;
        // The tunnel flag goes off as the night flag comes on, so the lights now depend on night
        // alone.
        visual.onNightMap = true;
        t.Host.Step();
        Assert.True(visual.lightFake!.ActiveSelf);
    }

    /// <summary>
    /// An index outside the list plays nothing. The last row shows a further rule: with two effects
    /// even index 0 stays silent, although it is within the list.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(2, 3, 2)]
    [InlineData(3, 3, -1)]
    [InlineData(-1, 3, -1)]
    [InlineData(0, 2, -1)]
    public void A_pickup_plays_its_own_burst_only(int itemType, int effects, int expectPlayed)
    {
        using var t = new TestCar();
        var custom = t.Props.vehicleCustomEffect!;
        var list = new ParticleSystem?[effects];
        for (int i = 0; i < effects; i++)
        {
            var p = new SceneObject("burst " + i, t.Car.Transform).AddComponent<ParticleSystem>();
            p.Looping = false;
            // Stopped beforehand, so a burst found playing later was started by `OnTriggerItem`.
            p.Stop(true);
            list[i] = p;
        }
        custom.itemTriggerPaticles = list;
        custom.OnTriggerItem(itemType, Vector3.Zero);
        for (int i = 0; i < effects; i++) Assert.Equal(i == expectPlayed, list[i]!.IsPlaying);
    }

    [Fact]
    public void The_prop_manager_finds_every_component_and_death_makes_the_car_immortal()
    {
        using var t = new TestCar();
        var p = t.Props;
        Assert.NotNull(p.vehicleController);
        Assert.NotNull(p.rigidbodyPause);
        Assert.NotNull(p.vehicleNitro);
        Assert.NotNull(p.vehicleAudio);
        Assert.NotNull(p.vehicleCustomEffect);
        Assert.NotNull(p.vehicleStandardInput);
        Assert.NotNull(p.vehicleVisualStats);
        Assert.NotNull(p.vehicleDamage);
        Assert.True(t.Controller.processContacts);
        var colliders = t.Car.GetComponentsInChildren<Overtake.Engine.Physics.Collider>();
        Assert.NotEmpty(colliders);
        // The tag has to reach every child collider, not just the root of the car.
        Assert.All(colliders, c => Assert.Equal(CarTemplates.PlayerTag, c.SceneObject.Tag));
        p.OnDead();
        Assert.True(t.Controller.isImmortal);
        Assert.True(p.vehicleStandardInput!.isDead);
        // Revival must undo the immortality that death set, or the car could no longer be hurt.
        p.OnRevive();
        Assert.False(t.Controller.isImmortal);
    }
}
