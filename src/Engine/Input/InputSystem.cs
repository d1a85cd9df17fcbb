using System.Numerics;

namespace Overtake.Engine;

/// <summary>What an input source reports for one frame.</summary>
internal sealed class InputFrame
{
    public const int KeyCount = (int)Key.Slash + 1;
    public readonly bool[] Held = new bool[KeyCount];
    public readonly bool[] Repeated = new bool[KeyCount];
    public readonly bool[] Buttons = new bool[3];
    public Vector2 Pointer;
    public bool PointerInside = true;
    public Vector2 Scroll;
    public readonly List<int> Typed = new(16);
    public Vector3? Tilt;
    public bool CancelTouch;

    public void Clear()
    {
        Array.Clear(Repeated);
        Scroll = Vector2.Zero;
        Typed.Clear();
        Tilt = null;
        CancelTouch = false;
    }
}

/// <summary>Where the input of a host comes from: the window's devices or a test script.</summary>
internal interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with the state as of now (held keys and buttons, pointer, typed text).</summary>
    void Poll(InputFrame frame);
}

/// <summary>
/// Keys, pointer, touches, named axes and tilt of one host, read once at the start of each frame. In the window
/// it polls the devices; on the headless host it plays <see cref="Script"/>. Game code reads it through <see cref="Input"/>.
/// Positions are screen pixels with the origin at the bottom left and y up (the UI's screen space).
/// </summary>
public sealed class InputSystem : EngineSystem
{
    readonly InputFrame frame = new();
    readonly bool[] previousHeld = new bool[InputFrame.KeyCount];
    readonly bool[] previousButtons = new bool[3];
    readonly List<InputAxis> axes = new();
    readonly Touch[] touches = new Touch[1];
    IInputSource? source;
    ScriptedInput? script;
    int touchCount;
    bool touchDown;
    Vector2 lastPointer;
    float tiltX;

    public override int Order => -100;

    /// <summary>The scripted input of a headless host (created on first use; it replaces the device source).</summary>
    public ScriptedInput Script
    {
        get
        {
            if (script is null)
            {
                script = new ScriptedInput();
                source = script;
            }
            return script;
        }
    }

    /// <summary>Key that tilts the simulated device to the left (accelerometer x towards -1).</summary>
    public Key TiltLeftKey { get; set; } = Key.Q;

    /// <summary>Key that tilts the simulated device to the right.</summary>
    public Key TiltRightKey { get; set; } = Key.E;

    /// <summary>Units per second the simulated tilt follows its keys.</summary>
    public float TiltSpeed { get; set; } = 3f;

    protected internal override void Initialize()
    {
        axes.Add(new InputAxis("Horizontal", Key.Right, Key.Left, Key.D, Key.A));
        axes.Add(new InputAxis("Vertical", Key.Up, Key.Down, Key.W, Key.S));
        axes.Add(new InputAxis("Jump", Key.Space, Key.None) { Snap = false });
        if (script is null && !Host.IsHeadless) source = Rendering.Backend.RaylibInput.Create();
    }

    /// <summary>Adds or replaces a named axis.</summary>
    public void SetAxis(InputAxis axis)
    {
        for (int i = 0; i < axes.Count; i++)
            if (axes[i].Name == axis.Name) { axes[i] = axis; return; }
        axes.Add(axis);
    }

    public InputAxis? FindAxis(string name)
    {
        for (int i = 0; i < axes.Count; i++)
            if (axes[i].Name == name) return axes[i];
        return null;
    }

    protected internal override void BeginFrame()
    {
        Array.Copy(frame.Held, previousHeld, previousHeld.Length);
        Array.Copy(frame.Buttons, previousButtons, previousButtons.Length);
        frame.Clear();
        source?.Poll(frame);
        float dt = Host.Clock.UnscaledDeltaTime;
        UpdateTouch();
        UpdateAxes(dt);
        UpdateTilt(dt);
    }

    void UpdateTouch()
    {
        var p = frame.Pointer;
        bool down = frame.Buttons[0];
        var delta = p - lastPointer;
        if (touchDown && frame.CancelTouch)
        {
            touches[0] = new Touch(0, p, delta, TouchPhase.Cancelled);
            touchCount = 1;
            touchDown = false;
            frame.Buttons[0] = false;
        }
        else if (down && !touchDown)
        {
            touches[0] = new Touch(0, p, Vector2.Zero, TouchPhase.Began);
            touchCount = 1;
            touchDown = true;
        }
        else if (down)
        {
            touches[0] = new Touch(0, p, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            touchCount = 1;
        }
        else if (touchDown)
        {
            touches[0] = new Touch(0, p, delta, TouchPhase.Ended);
            touchCount = 1;
            touchDown = false;
        }
        else touchCount = 0;
        PointerDelta = delta;
        lastPointer = p;
    }

    void UpdateAxes(float dt)
    {
        for (int i = 0; i < axes.Count; i++)
        {
            var a = axes[i];
            float raw = (KeyHeld(a.Positive) || KeyHeld(a.AltPositive) ? 1f : 0f) - (KeyHeld(a.Negative) || KeyHeld(a.AltNegative) ? 1f : 0f);
            float v = a.Value;
            if (raw != 0f)
            {
                if (a.Snap && v != 0f && MathF.Sign(v) != MathF.Sign(raw)) v = 0f;
                v = Maths.MoveTowards(v, raw, a.Sensitivity * dt);
            }
            else v = Maths.MoveTowards(v, 0f, a.Gravity * dt);
            a.Raw = raw;
            a.Value = v;
        }
    }

    void UpdateTilt(float dt)
    {
        if (frame.Tilt is { } t)
        {
            Tilt = t;
            tiltX = t.X;
            return;
        }
        if (script is not null && script.TiltSet) return;
        float target = (KeyHeld(TiltRightKey) ? 1f : 0f) - (KeyHeld(TiltLeftKey) ? 1f : 0f);
        tiltX = Maths.MoveTowards(tiltX, target, TiltSpeed * dt);
        Tilt = new Vector3(tiltX, 0f, -1f);
    }

    bool KeyHeld(Key k) => k != Key.None && frame.Held[(int)k];

    // ----- queries -----

    public bool IsKeyHeld(Key key) => (uint)key < InputFrame.KeyCount && frame.Held[(int)key];

    public bool WasKeyPressed(Key key) => (uint)key < InputFrame.KeyCount && frame.Held[(int)key] && !previousHeld[(int)key];

    public bool WasKeyReleased(Key key) => (uint)key < InputFrame.KeyCount && !frame.Held[(int)key] && previousHeld[(int)key];

    /// <summary>Pressed this frame, or held long enough that the keyboard repeats it (for editing keys).</summary>
    public bool WasKeyRepeated(Key key) => WasKeyPressed(key) || ((uint)key < InputFrame.KeyCount && frame.Repeated[(int)key]);

    /// <summary>The smoothed value of a named axis ("Horizontal", "Vertical", "Jump"), 0 for an unknown name.</summary>
    public float Axis(string name) => FindAxis(name)?.Value ?? 0f;

    public float RawAxis(string name) => FindAxis(name)?.Raw ?? 0f;

    public Vector2 PointerPosition => frame.Pointer;

    public Vector2 PointerDelta { get; private set; }

    /// <summary>Wheel movement this frame (y: up is positive).</summary>
    public Vector2 Scroll => frame.Scroll;

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public bool IsPointerHeld(int button) => (uint)button < 3 && frame.Buttons[button];

    public bool WasPointerPressed(int button) => (uint)button < 3 && frame.Buttons[button] && !previousButtons[button];

    public bool WasPointerReleased(int button) => (uint)button < 3 && !frame.Buttons[button] && previousButtons[button];

    public int TouchCount => touchCount;

    public Touch GetTouch(int index) => index >= 0 && index < touchCount ? touches[index] : default;

    /// <summary>The device's acceleration in g: x sideways (right positive), z out of the screen; at rest (0, 0, -1).</summary>
    public Vector3 Tilt { get; private set; } = new(0f, 0f, -1f);

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackPressed => WasKeyPressed(Key.Escape);

    /// <summary>Characters typed this frame, as Unicode code points.</summary>
    public IReadOnlyList<int> TypedText => frame.Typed;
}
