/*
 * Tests how tilt, touch buttons and keys become steering and throttle, and how the car is kept on
 * its road. Rig joins a test car to a level, a data manager and a straight route, starts the race
 * and lets one second pass. Tests then feed the scripted input system or the static MobileInput,
 * step the host, and read the values from the input component and the controller.
 */
using System.Numerics;
using KRO;
using Overtake.Engine;

namespace Overtake.Game.Tests.Vehicle;

public class DrivingInputTests
{
    sealed class Rig : IDisposable
    {
        public readonly TestCar Car = new();
        public readonly VehicleStandardInput Input;
        public readonly DataManager Data;
        public readonly LevelController Level;

        public Rig(DriveDirect mode, bool gasButton)
        {
            var world = new SceneObject("race");
            Level = world.AddComponent<LevelController>();
            Data = world.AddComponent<DataManager>();
            // Steering mode and gas button are set before Data is handed to StartGame, so they are
            // already in place when the input component starts.
            Data._player.driveDirect = mode;
            Data.useGasButton = gasButton;
            var route = StraightRoute.Build(null, new Vector3(0f, 0f, -20f), 500f, 20f, 7f);
            Input = Car.Props.vehicleStandardInput!;
            Input.StartGame(Data, 14f, Level, null, false, true);
            Input.BeginRoute(route);
            // The race flag goes up only after the route has begun, and the second that follows
            // lets the car settle before a test acts.
            Level.IsRace = true;
            Car.Seconds(1f);
        }

        public void Dispose()
        {
            // MobileInput is static and would otherwise carry its button values into the next
            // test.
            InputManager.MobileInput = default;
            Car.Dispose();
        }
    }

    /// <summary>
    /// In the steering rows 0.3 doubles to 0.6, while -0.7 doubles to -1.4 and is cut to -1. With
    /// the gas button in use and not pressed, forward is 0 but the throttle still rests at 0.3333;
    /// presses of 0.5 and 0.8 come through unchanged.
    /// </summary>
    [Theory]
    // mode, gas button, tilt, button steer, accel, brake → steer, forward, brake, throttle, controller throttle
    [InlineData(DriveDirect.Right, true, 0f, 0.3f, 0f, 0f, 0.6f, 0f, 0f, 0.3333f, 0.3333f)]   // buttons count double
    [InlineData(DriveDirect.Left, true, 0f, -0.7f, 0f, 0f, -1f, 0f, 0f, 0.3333f, 0.3333f)]   // and are clamped
    [InlineData(DriveDirect.Right, false, 0f, 0f, 0f, 0f, 0f, 1f, 0f, 1f, 1f)]               // no gas button: full throttle
    [InlineData(DriveDirect.Right, true, 0f, 0f, 0.5f, 0f, 0f, 0.5f, 0f, 0.5f, 0.5f)]
    [InlineData(DriveDirect.Right, true, 0f, 0f, 0.8f, 1f, 0f, 0.8f, 1f, 0.8f, -1f)]          // braking reverses
    [InlineData(DriveDirect.TiltSteering, true, 0.5f, 0.9f, 0f, 0f, 0.5f, 0f, 0f, 0.3333f, 0.3333f)]  // tilt, not buttons
    [InlineData(DriveDirect.Right, true, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 0.3333f, 0.3333f)]     // buttons, not tilt
    public void The_controls_become_the_cars_inputs(DriveDirect mode, bool gasButton, float tilt, float steerButton, float accel, float brake,
        float expectSteer, float expectForward, float expectBrake, float expectThrottle, float expectControllerThrottle)
    {
        using var rig = new Rig(mode, gasButton);
        // The tilt gets a step of its own before the button values are written; the second step
        // then turns both into the inputs read below.
        rig.Car.Host.GetSystem<InputSystem>().Script.SetTilt(new Vector3(tilt, 0f, -1f));
        rig.Car.Host.Step();
        InputManager.MobileInput = new MobileInputStruct { steerInput = steerButton, accelInput = accel, brakeInput = brake };
        rig.Car.Host.Step();
        var i = rig.Input;
        Assert.Equal(expectSteer, i.steerInput, 3);
        Assert.Equal(expectForward, i.forwardInput, 3);
        Assert.Equal(expectBrake, i.brakeInput, 3);
        Assert.Equal(expectThrottle, i.throttleInput, 3);
        // Checked apart from the component's own throttle because braking splits them: with accel
        // 0.8 and brake 1, the component keeps 0.8 while the controller receives -1.
        Assert.Equal(expectControllerThrottle, rig.Car.Controller.throttleInput, 3);
        Assert.Equal(expectBrake, rig.Car.Controller.brakeInput, 3);
    }

    [Fact]
    public void A_tilt_inside_the_dead_zone_leaves_the_steering_to_the_road()
    {
        using var rig = new Rig(DriveDirect.TiltSteering, true);
        rig.Car.Host.GetSystem<InputSystem>().Script.SetTilt(new Vector3(0.015f, 0f, -1f));
        rig.Car.Host.Step(2);
        // The raw tilt still shows in steerInput; it is tempSteerInput that takes the road's
        // value, rightDot, in place of so small a tilt.
        Assert.Equal(0.015f, rig.Input.steerInput, 4);
        Assert.Equal(rig.Input.rightDot, rig.Input.tempSteerInput, 4);
    }

    [Fact]
    public void Arrow_keys_steer_and_drive_and_nobody_at_the_wheel_still_follows_the_road()
    {
        using var rig = new Rig(DriveDirect.Right, true);
        var script = rig.Car.Host.GetSystem<InputSystem>().Script;
        // The key stays held until released, and Up never is, so the car is still driving through
        // the turn and the recovery.
        script.HoldKey(Key.Up);
        rig.Car.Seconds(4f);
        Assert.True(rig.Input.forwardInput > 0.99f);
        Assert.True(rig.Car.Controller.speed > 10f, $"speed {rig.Car.Controller.speed}");
        script.HoldKey(Key.Right);
        rig.Car.Seconds(0.5f);
        Assert.True(rig.Input.steerInput > 0.9f);
        script.ReleaseKey(Key.Right);
        rig.Car.Seconds(6f);
        // The road keeping brings the car back in line with the road.
        Assert.True(MathF.Abs(rig.Car.Car.Transform.Forward.X) < 0.1f, $"heading {rig.Car.Car.Transform.Forward}");
        // The bound of 7 is the same figure that Rig passes to the route, so a car that is
        // straight but beside the road still fails.
        Assert.InRange(rig.Car.Car.Transform.Position.X, -7f, 7f);
    }

    [Fact]
    public void The_stuck_check_leaves_a_paused_car_where_it_is()
    {
        using var rig = new Rig(DriveDirect.Right, true);
        var car = rig.Car;
        // The same six-second wait is run three times: paused in a race, unpaused outside a race,
        // and unpaused in a race. Only the last may bring the car back, and its success shows that
        // six seconds are long enough for the first two to mean something.
        car.Car.Transform.Position = new Vector3(40f, 0.05f, 30f);   // far off the road
        // The body's pause and the controller's flag are separate states, so they are set together
        // here and cleared together below.
        car.Props.rigidbodyPause!.PauseAction(true, true);
        car.Controller.paused = true;
        car.Seconds(6f);
        Assert.Equal(40f, car.Car.Transform.Position.X, 2);
        rig.Level.IsRace = false;
        car.Props.rigidbodyPause.PauseAction(false, false);
        car.Controller.paused = false;
        car.Seconds(6f);
        // A looser bound than the exact 40 above, since the unpaused car is free to move a little
        // by itself.
        Assert.True(car.Car.Transform.Position.X > 30f, "respawned outside a running race");
        rig.Level.IsRace = true;
        car.Seconds(6f);
        Assert.InRange(car.Car.Transform.Position.X, -7f, 7f);
    }
}
