/*
 * Feeds scripted touches, keys and tilt into the input system and reads back what a game would
 * see. A scripted action shows up when the host next steps, so each test alternates between
 * scripting, stepping and checking. Phases and pressed or released edges last a single frame,
 * which makes the number of steps between checks part of what is tested.
 */
using System.Numerics;

namespace Overtake.Engine.Tests.Input;

public class InputTests
{
    [Fact]
    public void Tap_makes_touch_zero_begin_then_end_and_pointer_edges_follow()
    {
        using var host = HeadlessHost.ForTests();
        var input = host.GetSystem<InputSystem>();
        input.Script.Tap(new Vector2(100, 50));
        host.Step();
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        Assert.True(input.WasPointerPressed(0));
        host.Step();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        Assert.True(input.WasPointerReleased(0));
        // The ended touch is still listed during its last frame and goes away in the one after.
        host.Step();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Held_touch_is_stationary_or_moved_and_cancel_ends_it()
    {
        using var host = HeadlessHost.ForTests();
        var input = host.GetSystem<InputSystem>();
        input.Script.PointerDown(new Vector2(10, 10));
        // Two steps are needed: the first reports the touch as begun, and only the second can call
        // it stationary.
        host.Step(2);
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        input.Script.MovePointer(new Vector2(20, 10));
        host.Step();
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);
        // Delta is the move since the previous frame: (20, 10) - (10, 10) = (10, 0).
        Assert.Equal(new Vector2(10, 0), input.GetTouch(0).Delta);
        input.Script.CancelPointer();
        host.Step();
        Assert.Equal(TouchPhase.Cancelled, input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Key_press_is_down_for_one_frame()
    {
        using var host = HeadlessHost.ForTests();
        var input = host.GetSystem<InputSystem>();
        input.Script.PressKey(Key.Escape);
        host.Step();
        Assert.True(input.BackPressed);
        Assert.True(input.IsKeyHeld(Key.Escape));
        host.Step();
        // PressKey lets go by itself after one frame, unlike HoldKey, which lasts until
        // ReleaseKey.
        Assert.False(input.IsKeyHeld(Key.Escape));
        Assert.True(input.WasKeyReleased(Key.Escape));
    }

    [Fact]
    public void Axes_are_smoothed_snap_on_reversal_and_tilt_keys_stay_out_of_them()
    {
        using var host = HeadlessHost.ForTests();
        var input = host.GetSystem<InputSystem>();
        input.Script.HoldKey(Key.D);
        host.Step(6);    // 0.1 s at 3 units/s
        Assert.Equal(0.3f, input.Axis("Horizontal"), 3);
        Assert.Equal(1f, input.RawAxis("Horizontal"));
        host.Step(30);
        // Another 30 frames would add 1.5 to the 0.3 already reached, so the value must stop at
        // exactly 1.
        Assert.Equal(1f, input.Axis("Horizontal"));
        input.Script.ReleaseKey(Key.D);
        input.Script.HoldKey(Key.Left);
        host.Step();
        // On reversal the axis drops from 1 to 0 at once and then moves one frame's worth, 3 / 60
        // = 0.05, the other way. Without the snap it would still read 0.95.
        Assert.Equal(-0.05f, input.Axis("Horizontal"), 3);
        input.Script.ReleaseKey(Key.Left);
        input.Script.HoldKey(Key.E);
        host.Step(60);
        // Key.E drives the tilt alone; the horizontal axis, with its own keys released, has run
        // back to 0.
        Assert.Equal(1f, input.Tilt.X, 3);
        Assert.Equal(0f, input.Axis("Horizontal"), 3);
        input.Script.SetTilt(new Vector3(-0.4f, 0f, -0.9f));
        host.Step();
        // Key.E is still held, so a scripted tilt takes precedence over the tilt keys. The static
        // Input facade is read here to show that it reports the same state.
        Assert.Equal(-0.4f, Engine.Input.Tilt.X);
    }
}
