/*
 * Tests freezing a moving car and letting it go again, and stepping a paused controller by a
 * single step. `Moving` supplies a car with a known speed, and `Pause` sets the body pause and the
 * controller pause together. A request takes effect on the next host step, so each test steps once
 * before it checks the state.
 */
using System.Numerics;
using KRO;

namespace Overtake.Game.Tests.Vehicle;

public class VehiclePauseTests
{
    /// <summary>
    /// Hands back a running car that the caller must dispose. The speed check makes sure there is a
    /// velocity worth giving back.
    /// </summary>
    static TestCar Moving(out Vector3 velocity)
    {
        var t = new TestCar();
        t.Seconds(1f);
        t.Drive(1f);
        t.Seconds(2f);
        velocity = t.Body.Velocity;
        Assert.True(velocity.Z > 5f);
        return t;
    }

    static void Pause(TestCar t, bool pause, bool addForce)
    {
        t.Props.rigidbodyPause!.PauseAction(pause, addForce);
        t.Controller.paused = pause;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_frozen_car_stands_still_and_is_released_with_or_without_its_speed(bool addForce)
    {
        using var t = Moving(out var velocity);
        // The freeze passes true in both rows, so the flag given at the release decides whether
        // the speed returns.
        Pause(t, true, true);
        t.Host.Step();
        Assert.True(t.Body.IsKinematic);
        Assert.False(t.Controller.Enabled);
        Assert.All(t.Controller.wheels, w => Assert.False(w.wheelCollider!.Enabled));
        var frozenAt = t.Car.Transform.Position;
        t.Seconds(1f);
        // An exact match is expected: a kinematic body must not creep, not even by a rounding
        // error.
        Assert.Equal(frozenAt, t.Car.Transform.Position);

        Pause(t, false, addForce);
        t.Host.Step();
        Assert.False(t.Body.IsKinematic);
        Assert.True(t.Controller.Enabled);
        Assert.All(t.Controller.wheels, w => Assert.True(w.wheelCollider!.Enabled));
        // A margin of 20% is left because a physics step has already run since the release.
        if (addForce) Assert.True(t.Body.Velocity.Z > velocity.Z * 0.8f, $"speed not given back: {t.Body.Velocity}");
        else Assert.True(t.Body.Velocity.Length() < 1f, $"speed given back without addForce: {t.Body.Velocity}");
    }

    [Fact]
    public void A_freeze_and_its_release_in_one_step_cancel_out()
    {
        using var t = Moving(out _);
        Pause(t, true, true);
        // No host step lies between the two calls, so the freeze is withdrawn before it is applied
        // and the body keeps moving.
        Pause(t, false, true);
        t.Host.Step();
        Assert.False(t.Body.IsKinematic);
        Assert.True(t.Controller.Enabled);
        Assert.False(t.Props.rigidbodyPause!.isApplied);
    }

    [Fact]
    public void Setting_paused_to_its_value_keeps_a_pending_single_step()
    {
        using var t = Moving(out _);
        t.Controller.paused = true;
        // Arms one computed step while the controller stays paused.
        t.Controller.SingleStep();
        var before = t.Controller.speed;
        t.Controller.paused = true;   // no change: the armed step stays
        // Full braking makes sure that the one computed step changes the speed, so that it can be
        // told apart from a step that was skipped.
        t.Drive(0f, 0f, 1f);
        t.Host.Step();
        Assert.NotEqual(before, t.Controller.speed);
        float after = t.Controller.speed;
        t.Host.Step();
        Assert.Equal(after, t.Controller.speed);   // paused again: nothing computed
    }
}
