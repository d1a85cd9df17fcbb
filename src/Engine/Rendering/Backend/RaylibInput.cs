/*
 * Fills an InputFrame from the Raylib window each time Poll is called. BuildMap makes a table
 * once, indexed by the engine's Key number, that gives the Raylib key to query. Only the last
 * focus state is kept between polls, to notice the moment the window loses it.
 */
using System.Numerics;
using Raylib_cs;

namespace Overtake.Engine.Rendering.Backend;

/// <summary>Reads keyboard, mouse and typed text from the Raylib window for the input system.</summary>
internal sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// Slots that BuildMap leaves unset stay at zero, which is KeyboardKey.Null, and Poll passes
    /// over them.
    /// </summary>
    static readonly KeyboardKey[] map = BuildMap();
    /// <summary>
    /// Starts true, so a first poll without focus counts as losing it.
    /// </summary>
    bool wasFocused = true;

    public static IInputSource Create() => new RaylibInput();

    static KeyboardKey[] BuildMap()
    {
        var m = new KeyboardKey[InputFrame.KeyCount];
        // These loops need both enums to number their runs consecutively in the same order: Key.C
        // is two past A in each.
        for (Key k = Key.A; k <= Key.Z; k++) m[(int)k] = KeyboardKey.A + (k - Key.A);
        for (Key k = Key.Digit0; k <= Key.Digit9; k++) m[(int)k] = KeyboardKey.Zero + (k - Key.Digit0);
        for (Key k = Key.F1; k <= Key.F12; k++) m[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        m[(int)Key.Space] = KeyboardKey.Space;
        m[(int)Key.Enter] = KeyboardKey.Enter;
        m[(int)Key.Escape] = KeyboardKey.Escape;
        m[(int)Key.Backspace] = KeyboardKey.Backspace;
        m[(int)Key.Tab] = KeyboardKey.Tab;
        m[(int)Key.Delete] = KeyboardKey.Delete;
        m[(int)Key.Insert] = KeyboardKey.Insert;
        m[(int)Key.Left] = KeyboardKey.Left;
        m[(int)Key.Right] = KeyboardKey.Right;
        m[(int)Key.Up] = KeyboardKey.Up;
        m[(int)Key.Down] = KeyboardKey.Down;
        m[(int)Key.Home] = KeyboardKey.Home;
        m[(int)Key.End] = KeyboardKey.End;
        m[(int)Key.PageUp] = KeyboardKey.PageUp;
        m[(int)Key.PageDown] = KeyboardKey.PageDown;
        m[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        m[(int)Key.RightShift] = KeyboardKey.RightShift;
        m[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        m[(int)Key.RightControl] = KeyboardKey.RightControl;
        m[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        m[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        m[(int)Key.Minus] = KeyboardKey.Minus;
        m[(int)Key.Equal] = KeyboardKey.Equal;
        m[(int)Key.Comma] = KeyboardKey.Comma;
        m[(int)Key.Period] = KeyboardKey.Period;
        m[(int)Key.Slash] = KeyboardKey.Slash;
        return m;
    }

    /// <summary>
    /// Writes into the caller's frame, and leaves it untouched while no window is ready.
    /// </summary>
    public void Poll(InputFrame frame)
    {
        if (!Raylib.IsWindowReady()) return;
        for (int i = 1; i < map.Length; i++)
        {
            var k = map[i];
            if (k == KeyboardKey.Null) continue;
            // A press and release between two frames still counts as held for one frame.
            frame.Held[i] = Raylib.IsKeyDown(k) || Raylib.IsKeyPressed(k);
            frame.Repeated[i] = Raylib.IsKeyPressedRepeat(k);
        }
        // Buttons are ordered left, right, middle, and quick clicks are caught in the same way as
        // quick key presses.
        frame.Buttons[0] = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        frame.Buttons[1] = Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonPressed(MouseButton.Right);
        frame.Buttons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle) || Raylib.IsMouseButtonPressed(MouseButton.Middle);
        // Raylib measures y down from the top, so in a window 720 high a mouse y of 100 becomes
        // 620.
        var m = Raylib.GetMousePosition();
        // The UI's screen space has its origin at the bottom left.
        frame.Pointer = new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
        frame.Scroll = Raylib.GetMouseWheelMoveV();
        // Several characters can arrive in one frame, so the queue is emptied until Raylib returns
        // 0. Each entry is a Unicode code point.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) frame.Typed.Add(c);
        bool focused = Raylib.IsWindowFocused();
        // Set only on the poll where focus goes from held to lost, not on each poll without focus.
        if (wasFocused && !focused) frame.CancelTouch = true;
        wasFocused = focused;
    }
}
