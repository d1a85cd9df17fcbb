using System.Numerics;

namespace Overtake.Engine;

/// <summary>
/// Input played by a test or a smoke script on the headless host (or in the window, replacing the devices).
/// Calls change what the next frame reads. <see cref="Tap"/> and <see cref="PressKey"/> hold for exactly one
/// frame and release in the frame after. Positions are screen pixels, origin bottom left, y up.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly bool[] held = new bool[InputFrame.KeyCount];
    readonly bool[] releaseNext = new bool[InputFrame.KeyCount];
    readonly bool[] repeat = new bool[InputFrame.KeyCount];
    readonly List<int> typed = new();
    Vector2 pointer;
    bool pointerDown, pointerReleaseNext, cancel;
    Vector2 scroll;
    Vector3 tilt = new(0f, 0f, -1f);

    internal bool TiltSet { get; private set; }

    public Vector2 Pointer => pointer;

    /// <summary>Moves the pointer (and touch 0 while it is down).</summary>
    public void MovePointer(Vector2 position) => pointer = position;

    /// <summary>Puts the finger (left button) down at <paramref name="position"/>.</summary>
    public void PointerDown(Vector2 position)
    {
        pointer = position;
        pointerDown = true;
        pointerReleaseNext = false;
    }

    public void PointerUp() => pointerDown = false;

    /// <summary>Lifts the finger as if the touch were taken away (no click).</summary>
    public void CancelPointer() => cancel = true;

    /// <summary>Down at <paramref name="position"/> for one frame, up in the next.</summary>
    public void Tap(Vector2 position)
    {
        PointerDown(position);
        pointerReleaseNext = true;
    }

    public void HoldKey(Key key)
    {
        if (key == Key.None) return;
        held[(int)key] = true;
        releaseNext[(int)key] = false;
    }

    public void ReleaseKey(Key key)
    {
        if (key == Key.None) return;
        held[(int)key] = false;
    }

    /// <summary>Down for one frame, up in the next.</summary>
    public void PressKey(Key key)
    {
        if (key == Key.None) return;
        held[(int)key] = true;
        releaseNext[(int)key] = true;
    }

    /// <summary>Marks a held key as auto-repeating in the next frame.</summary>
    public void RepeatKey(Key key)
    {
        if (key != Key.None) repeat[(int)key] = true;
    }

    /// <summary>Types <paramref name="text"/> in the next frame (surrogate pairs become one code point).</summary>
    public void Type(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                typed.Add(char.ConvertToUtf32(text[i], text[i + 1]));
                i++;
            }
            else typed.Add(text[i]);
        }
    }

    public void ScrollWheel(Vector2 delta) => scroll += delta;

    /// <summary>Sets the accelerometer reading (the tilt keys no longer move it).</summary>
    public void SetTilt(Vector3 acceleration)
    {
        tilt = acceleration;
        TiltSet = true;
    }

    void IInputSource.Poll(InputFrame frame)
    {
        for (int i = 0; i < held.Length; i++)
        {
            // A one-frame press is seen for one frame, then released in the next poll.
            if (releaseNext[i] && frame.Held[i] && held[i]) { held[i] = false; releaseNext[i] = false; }
            frame.Held[i] = held[i];
            frame.Repeated[i] = repeat[i];
            repeat[i] = false;
        }
        if (pointerReleaseNext && frame.Buttons[0] && pointerDown) { pointerDown = false; pointerReleaseNext = false; }
        frame.Buttons[0] = pointerDown;
        frame.Pointer = pointer;
        frame.Scroll = scroll;
        scroll = Vector2.Zero;
        frame.Typed.AddRange(typed);
        typed.Clear();
        if (TiltSet) frame.Tilt = tilt;
        frame.CancelTouch = cancel;
        if (cancel) { pointerDown = false; cancel = false; }
    }
}
