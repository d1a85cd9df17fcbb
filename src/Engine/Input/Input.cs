using System.Numerics;

namespace Overtake.Engine;

/// <summary>
/// The current host's input, for game code: keys, named axes, the pointer, touches (the left mouse button is
/// touch 0), the simulated accelerometer and typed text. Values are those read at the start of this frame.
/// Screen positions are pixels with the origin at the bottom left and y up.
/// </summary>
public static class Input
{
    static InputSystem? System => GameHost.Current?.GetSystem<InputSystem>();

    public static bool IsKeyHeld(Key key) => System?.IsKeyHeld(key) ?? false;

    public static bool WasKeyPressed(Key key) => System?.WasKeyPressed(key) ?? false;

    public static bool WasKeyReleased(Key key) => System?.WasKeyReleased(key) ?? false;

    /// <summary>"Horizontal" (arrows/A-D), "Vertical" (arrows/W-S) or "Jump" (space), smoothed, -1..1.</summary>
    public static float Axis(string name) => System?.Axis(name) ?? 0f;

    public static float RawAxis(string name) => System?.RawAxis(name) ?? 0f;

    public static Vector2 PointerPosition => System?.PointerPosition ?? Vector2.Zero;

    public static bool IsPointerHeld(int button = 0) => System?.IsPointerHeld(button) ?? false;

    public static bool WasPointerPressed(int button = 0) => System?.WasPointerPressed(button) ?? false;

    public static bool WasPointerReleased(int button = 0) => System?.WasPointerReleased(button) ?? false;

    /// <summary>How far the pointer moved since the last frame, in pixels.</summary>
    public static Vector2 PointerDelta => System?.PointerDelta ?? Vector2.Zero;

    /// <summary>Mouse wheel movement this frame (y up positive).</summary>
    public static Vector2 Scroll => System?.Scroll ?? Vector2.Zero;

    /// <summary>Characters typed this frame, as Unicode code points.</summary>
    public static IReadOnlyList<int> TypedText => System?.TypedText ?? Array.Empty<int>();

    /// <summary>Pressed this frame or repeating while held (for editing keys).</summary>
    public static bool WasKeyRepeated(Key key) => System?.WasKeyRepeated(key) ?? false;

    public static int TouchCount => System?.TouchCount ?? 0;

    public static Touch GetTouch(int index) => System?.GetTouch(index) ?? default;

    /// <summary>The accelerometer (Q/E tilt it on the desktop); x is the sideways tilt used for steering.</summary>
    public static Vector3 Tilt => System?.Tilt ?? new Vector3(0f, 0f, -1f);

    /// <summary>The back key (Escape) went down this frame.</summary>
    public static bool BackPressed => System?.BackPressed ?? false;
}
