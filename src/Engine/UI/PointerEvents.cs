using System.Numerics;

namespace Overtake.Engine.UI;

/// <summary>What the UI tells a handler about the pointer (one object reused for every call: read it, do not keep it).</summary>
public sealed class PointerEvent
{
    /// <summary>Screen pixels, origin bottom left, y up.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The graphic under the pointer when it went down (or now, for hover and scroll).</summary>
    public Graphic? Hit { get; internal set; }
    /// <summary>Still a click if released now (no drag started).</summary>
    public bool EligibleForClick { get; internal set; }
    public bool Dragging { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>The canvas scale of the element that handles the event (screen pixels per canvas unit).</summary>
    public float Scale { get; internal set; } = 1f;
}

/// <summary>Receives presses: down and up over the element, and a click when released over it without dragging.</summary>
public interface IPressHandler
{
    void OnPointerDown(PointerEvent e) { }
    void OnPointerUp(PointerEvent e) { }
    void OnPointerClick(PointerEvent e) { }
}

/// <summary>Receives the pointer entering and leaving the element.</summary>
public interface IHoverHandler
{
    void OnPointerEnter(PointerEvent e) { }
    void OnPointerExit(PointerEvent e) { }
}

/// <summary>Receives drags that start on the element (once the pointer moved past the drag threshold).</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent e) { }
    void OnDrag(PointerEvent e) { }
    void OnEndDrag(PointerEvent e) { }
}

/// <summary>Receives the mouse wheel over the element.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEvent e);
}

/// <summary>One element found under a screen point by <see cref="UiSystem.Raycast"/>.</summary>
public readonly record struct UiHit(Graphic Graphic, Canvas Canvas, int DrawIndex);
