/*
 * Tests the driving physics of a car on a flat road: settling, top speed, braking, steering and
 * the drive cut after a collision. Each test lets the car settle on its springs first, because it
 * is created slightly above the road. Limits are given as ranges around the set top speed, so
 * small changes in tuning pass while a broken force balance does not.
 */
using System.Numerics;
using KRO;
using Overtake.Engine;

namespace Overtake.Game.Tests.Vehicle;

public class VehicleDrivingTests
{
    [Fact]
    public void A_car_settles_on_its_springs_then_reaches_and_holds_its_top_speed()
    {
        using var t = new TestCar(topSpeed: 30f);
        t.Seconds(2f);
        Assert.Equal(4, t.Controller.groundedWheelCount);
        Assert.True(t.Body.Velocity.Length() < 0.1f, $"still moving at rest: {t.Body.Velocity}");
        float restHeight = t.Car.Transform.Position.Y;
        Assert.InRange(restHeight, -0.2f, 0.2f);

        t.Drive(1f);
        float peak = 0f;
        // The limit of 1500 frames is 30 s, so a car that never gets there fails instead of
        // running on forever.
        bool reached = t.Host.RunUntil(() => t.Controller.speed > 0.97f * 30f, 1500);
        Assert.True(reached, $"top speed not reached, speed {t.Controller.speed}");
        for (int i = 0; i < 250; i++)
        {
            t.Host.Step();
            // The peak is kept separately because a car that overshoots and falls back would still
            // pass the check on its final speed. The limits are 28.5 to 30.9 at the end and 31.5
            // for the peak.
            peak = MathF.Max(peak, t.Controller.speed);
        }
        Assert.InRange(t.Controller.speed, 0.95f * 30f, 1.03f * 30f);
        Assert.True(peak < 1.05f * 30f, $"overshot to {peak}");
        Assert.InRange(t.Car.Transform.Position.X, -1.5f, 1.5f);
    }

    [Fact]
    public void Braking_stops_the_car_and_steering_turns_it()
    {
        using var t = new TestCar(topSpeed: 30f);
        t.Seconds(1f);
        t.Drive(1f);
        t.Seconds(4f);
        float fast = t.Controller.speed;
        Assert.True(fast > 15f, $"speed {fast}");
        float z0 = t.Car.Transform.Position.Z;
        t.Drive(0f, 0f, 1f);
        bool stopped = t.Host.RunUntil(() => t.Controller.speed < 0.3f, 400);
        Assert.True(stopped, $"still at {t.Controller.speed}");
        float distance = t.Car.Transform.Position.Z - z0;
        // Somewhere between a grippy and a slippery stop from that speed.
        Assert.InRange(distance, fast * fast / (2f * 14f), fast * fast / (2f * 3f));

        // The brake argument is left out and so goes back to 0, letting the car pull away from
        // near standstill into the turn.
        t.Drive(0.6f, 1f);
        t.Seconds(1.5f);
        var forward = t.Car.Transform.Forward;
        Assert.True(forward.X > 0.3f, $"a right turn should head towards +x: {forward}");
        Assert.True(t.Car.Transform.Up.Y > 0.9f, "the car rolled over");
    }

    [Fact]
    public void A_collision_delay_of_a_quarter_second_cuts_the_drive_for_twelve_steps()
    {
        using var t = new TestCar();
        t.Seconds(1f);
        t.Drive(1f);
        t.Host.Step();
        var driven = Array.Find(t.Controller.wheelData, w => w.wheel.drive)!;
        // Shows that the wheel is free before the delay is set, so the braking counted below comes
        // from the delay.
        Assert.False(driven.isBraking);
        t.Controller.timeDelayCollision = 0.25f;
        int cut = 0;
        for (int i = 0; i < 20; i++)
        {
            t.Host.Step();
            // Stops at the first free frame, so one unbroken run is counted. After twelve frames
            // of 0.02 s there is 0.01 s left, and the thirteenth uses it up without braking.
            if (driven.isBraking) cut++;
            else break;
        }
        Assert.Equal(12, cut);
    }
}
