namespace Overtake.Engine;

/// <summary>Keyboard keys the game can ask about (<see cref="Input.IsKeyHeld"/>).</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab, Delete, Insert,
    Left, Right, Up, Down, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal, Comma, Period, Slash,
}

/// <summary>Where a touch is in its life.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,
    Moved,
    /// <summary>Down, and not moved since the last frame.</summary>
    Stationary,
    /// <summary>The finger was lifted this frame (the last frame the touch is reported).</summary>
    Ended,
    /// <summary>The touch was taken away (the window lost focus); treat it as ended without a click.</summary>
    Cancelled,
}

/// <summary>One finger on the screen; positions in screen pixels, origin at the bottom left, y up.</summary>
public readonly record struct Touch(int FingerId, System.Numerics.Vector2 Position, System.Numerics.Vector2 Delta, TouchPhase Phase);

/// <summary>A named axis fed by keys, smoothed like a gamepad stick.</summary>
public sealed class InputAxis
{
    public InputAxis(string name, Key positive, Key negative, Key altPositive = Key.None, Key altNegative = Key.None)
    {
        Name = name;
        Positive = positive;
        Negative = negative;
        AltPositive = altPositive;
        AltNegative = altNegative;
    }

    public string Name { get; }
    public Key Positive { get; set; }
    public Key Negative { get; set; }
    public Key AltPositive { get; set; }
    public Key AltNegative { get; set; }

    /// <summary>Units per second the value moves towards a held direction.</summary>
    public float Sensitivity { get; set; } = 3f;

    /// <summary>Units per second the value falls back to 0 when nothing is held.</summary>
    public float Gravity { get; set; } = 3f;

    /// <summary>Pressing the opposite direction first jumps to 0.</summary>
    public bool Snap { get; set; } = true;

    /// <summary>The smoothed value, -1..1.</summary>
    public float Value { get; internal set; }

    /// <summary>The unsmoothed value: -1, 0 or 1.</summary>
    public float Raw { get; internal set; }
}
