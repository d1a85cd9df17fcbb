using Overtake.Engine;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>An on-screen pedal or steering button: it reports being held while the pointer (or a touch) is down on it.</summary>
public sealed class DrivePadButton : Behaviour, IPressHandler
{
    /// <summary>Called with true on press and false on release.</summary>
    public Action<bool>? held;
    public bool isHeld { get; private set; }

    void IPressHandler.OnPointerDown(PointerEvent e) => Set(true);

    void IPressHandler.OnPointerUp(PointerEvent e) => Set(false);

    /// <summary>When the button goes away while pressed, it lets go.</summary>
    protected override void OnDisable() => Set(false);

    void Set(bool on)
    {
        if (isHeld == on) return;
        isHeld = on;
        held?.Invoke(on);
    }
}
