using System.Numerics;

namespace Overtake.Engine.UI;

/// <summary>How a control shows its state.</summary>
public enum Transition
{
    None,
    /// <summary>Tints the target graphic with the state's colour.</summary>
    ColorTint,
    /// <summary>Scales the control's element while pressed.</summary>
    Scale,
}

/// <summary>The state a control is in, as the pointer and its interactable switch put it.</summary>
public enum ControlState { Normal, Hovered, Pressed, Disabled }

/// <summary>
/// Base of the pointer-driven widgets: an interactable switch (also switched off by an <see cref="AlphaGroup"/>
/// above it), hover and press tracking, and a colour or scale transition on <see cref="TargetGraphic"/>.
/// </summary>
public abstract class Control : UiBehaviour, IPressHandler, IHoverHandler
{
    bool interactable = true;
    bool hover, down;
    Vector3 restScale = Vector3.One;
    bool scaled;

    /// <summary>False: the control ignores the pointer and shows its disabled colour.</summary>
    public bool Interactable { get => interactable; set { interactable = value; Refresh(); } }

    Graphic? target;

    /// <summary>The graphic tinted by the transition (usually the background image).</summary>
    public Graphic? TargetGraphic { get => target; set { target = value; if (owner is not null) Refresh(); } }

    public Transition Transition { get; set; } = Transition.ColorTint;
    public Color NormalColor { get; set; } = Color.White;
    public Color HoveredColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scale of the element while pressed (scale transition).</summary>
    public float PressedScale { get; set; } = 0.92f;

    /// <summary>Interactable here and not switched off by an alpha group above.</summary>
    public bool IsInteractable => interactable && owner is not null && UiSystem.GroupsAllowInteraction(Transform);

    public ControlState State => !IsInteractable ? ControlState.Disabled : down ? ControlState.Pressed : hover ? ControlState.Hovered : ControlState.Normal;

    protected override void Awake()
    {
        target ??= GetComponent<Graphic>();
        Refresh();
    }

    protected override void OnDisable()
    {
        down = hover = false;
        Refresh();
    }

    /// <summary>Applies the transition for the current state.</summary>
    protected void Refresh()
    {
        var state = State;
        if (Transition == Transition.ColorTint && TargetGraphic is { } g)
            g.StateTint = state switch
            {
                ControlState.Disabled => DisabledColor,
                ControlState.Pressed => PressedColor,
                ControlState.Hovered => HoveredColor,
                _ => NormalColor,
            };
        if (Transition == Transition.Scale && owner is not null)
        {
            if (state == ControlState.Pressed && !scaled)
            {
                restScale = Transform.LocalScale;
                Transform.LocalScale = restScale * PressedScale;
                scaled = true;
            }
            else if (state != ControlState.Pressed && scaled)
            {
                Transform.LocalScale = restScale;
                scaled = false;
            }
        }
    }

    void IPressHandler.OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable) return;
        down = true;
        Refresh();
        PointerDown(e);
    }

    void IPressHandler.OnPointerUp(PointerEvent e)
    {
        bool was = down;
        down = false;
        Refresh();
        if (was) PointerUp(e);
    }

    void IPressHandler.OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) Click(e);
    }

    void IHoverHandler.OnPointerEnter(PointerEvent e) { hover = true; Refresh(); }

    void IHoverHandler.OnPointerExit(PointerEvent e) { hover = false; Refresh(); }

    protected virtual void PointerDown(PointerEvent e) { }

    protected virtual void PointerUp(PointerEvent e) { }

    protected virtual void Click(PointerEvent e) { }
}

/// <summary>A control that raises <see cref="OnClick"/> when pressed and released over it.</summary>
public class Button : Control
{
    /// <summary>Raised on each click of an interactable button.</summary>
    public UiEvent OnClick { get; } = new();

    protected override void Click(PointerEvent e) => OnClick.Invoke();

    /// <summary>Clicks the button from code, as a tap would (nothing when not interactable or inactive).</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable) OnClick.Invoke();
    }
}

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> only one is on at a time.</summary>
public class Toggle : Control
{
    bool isOn;
    ToggleGroup? group;

    Graphic? checkmark;

    /// <summary>Shown while the toggle is on (a check mark).</summary>
    public Graphic? Checkmark { get => checkmark; set { checkmark = value; ShowCheck(); } }

    /// <summary>Raised with the new state whenever it changes (except through <see cref="SetIsOnWithoutNotify"/>).</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn { get => isOn; set => Set(value, true); }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Remove(this);
            group = value;
            group?.Add(this);
            if (isOn) group?.NotifyOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    internal void Set(bool value, bool notify)
    {
        if (isOn == value) { ShowCheck(); return; }
        if (!value && group is { AllowSwitchOff: false } g && g.OnlyOneOn(this) && notify && isOn) return;
        isOn = value;
        ShowCheck();
        if (isOn) group?.NotifyOn(this);
        if (notify) OnValueChanged.Invoke(isOn);
    }

    void ShowCheck()
    {
        if (Checkmark is { } c) c.Enabled = isOn;
    }

    protected override void Awake()
    {
        base.Awake();
        ShowCheck();
    }

    protected override void Click(PointerEvent e) => Toggled();

    /// <summary>Flips the toggle from code, as a tap would.</summary>
    public void Toggled()
    {
        if (!IsActiveAndEnabled || !IsInteractable) return;
        if (isOn && group is { AllowSwitchOff: false }) return;
        Set(!isOn, true);
    }

    protected override void OnDestroy() => group?.Remove(this);
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : UiBehaviour
{
    readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in toggles) if (t.IsOn) return t;
            return null;
        }
    }

    internal void Add(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Remove(Toggle t) => toggles.Remove(t);

    internal bool OnlyOneOn(Toggle t)
    {
        int on = 0;
        foreach (var x in toggles) if (x.IsOn) on++;
        return on == 1 && t.IsOn;
    }

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in toggles.ToArray())
            if (t != on && t.IsOn) t.Set(false, true);
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in toggles.ToArray()) t.Set(false, notify);
    }
}
