using System.Numerics;

namespace Overtake.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill (its rectangle's anchors
/// follow the value) and a handle, changed by pressing or dragging along it.
/// </summary>
public class Slider : Control, IDragHandler
{
    float min, max = 1f, value;
    bool whole;
    SliderDirection direction;

    RectTransform? fillRect, handleRect;

    /// <summary>The fill's rectangle; its anchors are set from the value.</summary>
    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }

    /// <summary>The handle's rectangle; its anchors are set from the value.</summary>
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }

    /// <summary>The fill's image (for its colour or sprite).</summary>
    public Image? FillImage => FillRect?.SceneObject.GetComponent<Image>();

    /// <summary>Raised with the new value when it changes (except through <see cref="SetValueWithoutNotify"/>).</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }

    public float MinValue { get => min; set { min = value; Set(this.value, true); } }

    public float MaxValue { get => max; set { max = value; Set(this.value, true); } }

    public bool WholeNumbers { get => whole; set { whole = value; Set(this.value, true); } }

    public float Value { get => value; set => Set(value, true); }

    public float NormalizedValue
    {
        get => max == min ? 0f : Maths.InverseLerp(min, max, value);
        set => Value = Maths.LerpUnclamped(min, max, Maths.Clamp01(value));
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        float c = Maths.Clamp(v, lo, hi);
        if (whole) c = MathF.Round(c);
        if (!float.IsFinite(c)) c = lo;
        bool changed = c != value;
        value = c;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(c);
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect is { } f)
        {
            Vector2 a0 = Vector2.Zero, a1 = Vector2.One;
            if (horizontal) { if (reverse) a0.X = 1f - n; else a1.X = n; }
            else { if (reverse) a0.Y = 1f - n; else a1.Y = n; }
            if (f.AnchorMin != a0 || f.AnchorMax != a1) f.SetAnchors(a0, a1);
        }
        if (HandleRect is { } h)
        {
            float p = reverse ? 1f - n : n;
            var a0 = horizontal ? new Vector2(p, 0f) : new Vector2(0f, p);
            var a1 = horizontal ? new Vector2(p, 1f) : new Vector2(1f, p);
            if (h.AnchorMin != a0 || h.AnchorMax != a1) h.SetAnchors(a0, a1);
        }
    }

    protected override void PointerDown(PointerEvent e) => SetFromPointer(e.Position);

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (IsInteractable) SetFromPointer(e.Position);
    }

    void SetFromPointer(Vector2 screen)
    {
        // The track is the fill's parent (the fill area) when there is one, else the slider itself.
        var track = FillRect?.Parent as RectTransform ?? HandleRect?.Parent as RectTransform ?? RectTransform;
        if (track is null || !Matrix4x4.Invert(track.LocalToWorldMatrix, out var inv)) return;
        var p = Vector2.Transform(screen, inv);
        var r = track.Rect;
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float t = horizontal ? (r.Width > 0f ? (p.X - r.X) / r.Width : 0f) : (r.Height > 0f ? (p.Y - r.Y) / r.Height : 0f);
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        NormalizedValue = Maths.Clamp01(t);
    }
}
