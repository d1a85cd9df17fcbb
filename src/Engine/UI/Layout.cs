using System.Numerics;

namespace Overtake.Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float p) => new(p, p, p, p);
}

/// <summary>Overrides what layouts think of an element: its preferred size, or leaving it out.</summary>
public sealed class LayoutSize : UiBehaviour
{
    /// <summary>Negative: not set (the element's own preferred width is used).</summary>
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    /// <summary>The layout groups leave this element where it is.</summary>
    public bool IgnoreLayout { get; set; }

    private protected override void Register(RectTransform rt) => rt.layoutSize = this;
    private protected override void Unregister(RectTransform rt) { if (rt.layoutSize == this) rt.layoutSize = null; }
}

/// <summary>How a <see cref="SizeFitter"/> sizes one axis.</summary>
public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes the element to its content: a text's size, a sprite's size or what its layout group needs.</summary>
public sealed class SizeFitter : UiBehaviour
{
    public FitMode Horizontal { get; set; }
    public FitMode Vertical { get; set; } = FitMode.PreferredSize;

    private protected override void Register(RectTransform rt) => rt.fitter = this;
    private protected override void Unregister(RectTransform rt) { if (rt.fitter == this) rt.fitter = null; }

    internal void Apply(RectTransform rt)
    {
        if (Horizontal == FitMode.Unconstrained && Vertical == FitMode.Unconstrained) return;
        var pref = LayoutGroup.PreferredOf(rt, selfOnly: true);
        if (Horizontal == FitMode.PreferredSize && MathF.Abs(rt.Width - pref.X) > 0.001f) rt.SetSize(RectAxis.Horizontal, pref.X);
        if (Vertical == FitMode.PreferredSize && MathF.Abs(rt.Height - pref.Y) > 0.001f) rt.SetSize(RectAxis.Vertical, pref.Y);
    }
}

/// <summary>
/// Places the element's active children. The group anchors each child at its own top left corner and sets
/// its anchored position (and, when told, its size) every layout pass.
/// </summary>
public abstract class LayoutGroup : UiBehaviour
{
    public Padding Padding { get; set; }

    /// <summary>Where the block of children sits when it is smaller than the rectangle.</summary>
    public TextAlign ChildAlignment { get; set; } = TextAlign.UpperLeft;

    private protected override void Register(RectTransform rt) => rt.layout = this;
    private protected override void Unregister(RectTransform rt) { if (rt.layout == this) rt.layout = null; }

    /// <summary>The size the group needs for its children.</summary>
    public abstract Vector2 Preferred(RectTransform rt);

    internal abstract void Arrange(RectTransform rt);

    /// <summary>The preferred size of an element for layouts and fitters.</summary>
    internal static Vector2 PreferredOf(RectTransform rt, bool selfOnly = false)
    {
        var size = rt.Size;
        if (rt.layout is { IsActiveAndEnabled: true } g) size = g.Preferred(rt);
        else if (rt.graphic is { IsActiveAndEnabled: true } gr) size = gr.PreferredSize;
        if (!selfOnly && rt.layoutSize is { IsActiveAndEnabled: true } ls)
        {
            if (ls.PreferredWidth >= 0f) size.X = ls.PreferredWidth;
            if (ls.PreferredHeight >= 0f) size.Y = ls.PreferredHeight;
        }
        return size;
    }

    internal static bool Participates(Transform t) =>
        t is RectTransform rt && rt.SceneObject.ActiveSelf && rt.layoutSize is not { IsActiveAndEnabled: true, IgnoreLayout: true };

    /// <summary>Puts a child with its top left corner at (x, y) from the parent's top left (y down), sized w × h.</summary>
    internal static void Place(RectTransform parent, RectTransform child, float x, float y, float w, float h)
    {
        var topLeft = new Vector2(0f, 1f);
        if (child.AnchorMin != topLeft || child.AnchorMax != topLeft) child.SetAnchors(topLeft, topLeft);
        var size = new Vector2(w, h);
        if (child.SizeDelta != size) child.SizeDelta = size;
        var pivot = child.Pivot;
        var ap = new Vector2(x + w * pivot.X, -y - h * (1f - pivot.Y));
        if (child.AnchoredPosition != ap) child.AnchoredPosition = ap;
    }

    private protected float AlignOffset(float free, bool horizontal)
    {
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        int k = horizontal ? col : row;
        return free <= 0f ? 0f : free * k * 0.5f;
    }
}

/// <summary>Children side by side (horizontal) or one under another (vertical).</summary>
public abstract class LinearLayout : LayoutGroup
{
    private protected abstract bool Horizontal { get; }

    public float Spacing { get; set; }

    /// <summary>Sets each child's size along the axis to its preferred size.</summary>
    public bool ControlChildWidth { get; set; }
    public bool ControlChildHeight { get; set; }

    /// <summary>Spreads free space over the children (along the axis) or stretches them (across it); needs the size control of that axis.</summary>
    public bool ExpandWidth { get; set; }
    public bool ExpandHeight { get; set; }

    public override Vector2 Preferred(RectTransform rt)
    {
        float along = 0f, across = 0f;
        int n = 0;
        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (!Participates(rt.GetChild(i))) continue;
            var c = (RectTransform)rt.GetChild(i);
            var p = ChildSize(c);
            along += Horizontal ? p.X : p.Y;
            across = MathF.Max(across, Horizontal ? p.Y : p.X);
            n++;
        }
        along += Spacing * Math.Max(0, n - 1);
        var pad = Padding;
        return Horizontal
            ? new Vector2(along + pad.Left + pad.Right, across + pad.Top + pad.Bottom)
            : new Vector2(across + pad.Left + pad.Right, along + pad.Top + pad.Bottom);
    }

    Vector2 ChildSize(RectTransform c)
    {
        var pref = PreferredOf(c);
        return new Vector2(ControlChildWidth ? pref.X : c.Width, ControlChildHeight ? pref.Y : c.Height);
    }

    internal override void Arrange(RectTransform rt)
    {
        var pad = Padding;
        var size = rt.Size;
        float innerW = size.X - pad.Left - pad.Right, innerH = size.Y - pad.Top - pad.Bottom;
        int n = 0;
        float total = 0f;
        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (!Participates(rt.GetChild(i))) continue;
            var s = ChildSize((RectTransform)rt.GetChild(i));
            total += Horizontal ? s.X : s.Y;
            n++;
        }
        if (n == 0) return;
        total += Spacing * (n - 1);
        float innerAlong = Horizontal ? innerW : innerH;
        bool expand = Horizontal ? ExpandWidth && ControlChildWidth : ExpandHeight && ControlChildHeight;
        float extra = expand && innerAlong > total ? (innerAlong - total) / n : 0f;
        float cursor = expand ? 0f : AlignOffset(innerAlong - total, Horizontal);
        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (!Participates(rt.GetChild(i))) continue;
            var c = (RectTransform)rt.GetChild(i);
            var s = ChildSize(c);
            if (Horizontal)
            {
                float w = s.X + extra;
                float h = ExpandHeight && ControlChildHeight ? innerH : s.Y;
                float y = pad.Top + AlignOffset(innerH - h, false);
                Place(rt, c, pad.Left + cursor, y, w, h);
                cursor += w + Spacing;
            }
            else
            {
                float h = s.Y + extra;
                float w = ExpandWidth && ControlChildWidth ? innerW : s.X;
                float x = pad.Left + AlignOffset(innerW - w, true);
                Place(rt, c, x, pad.Top + cursor, w, h);
                cursor += h + Spacing;
            }
        }
    }
}

public sealed class HorizontalLayout : LinearLayout
{
    private protected override bool Horizontal => true;
}

public sealed class VerticalLayout : LinearLayout
{
    private protected override bool Horizontal => false;
}

/// <summary>How a <see cref="GridLayout"/> picks its number of columns.</summary>
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, filled left to right, then top to bottom.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    int Columns(RectTransform rt, int n)
    {
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: return Math.Max(1, ConstraintCount);
            case GridConstraint.FixedRowCount: return Math.Max(1, (n + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount));
            default:
                float inner = rt.Width - Padding.Left - Padding.Right;
                return Math.Max(1, (int)((inner + Spacing.X) / MathF.Max(1f, CellSize.X + Spacing.X)));
        }
    }

    static int Count(RectTransform rt)
    {
        int n = 0;
        for (int i = 0; i < rt.ChildCount; i++) if (Participates(rt.GetChild(i))) n++;
        return n;
    }

    public override Vector2 Preferred(RectTransform rt)
    {
        int n = Count(rt);
        int cols = Math.Min(Columns(rt, n), Math.Max(1, n));
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        return new Vector2(
            Padding.Left + Padding.Right + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
            Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
    }

    internal override void Arrange(RectTransform rt)
    {
        int n = Count(rt);
        if (n == 0) return;
        int cols = Columns(rt, n);
        int usedCols = Math.Min(cols, n);
        int rows = (n + cols - 1) / cols;
        float blockW = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float ox = Padding.Left + AlignOffset(rt.Width - Padding.Left - Padding.Right - blockW, true);
        float oy = Padding.Top + AlignOffset(rt.Height - Padding.Top - Padding.Bottom - blockH, false);
        int k = 0;
        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (!Participates(rt.GetChild(i))) continue;
            int col = k % cols, row = k / cols;
            Place(rt, (RectTransform)rt.GetChild(i), ox + col * (CellSize.X + Spacing.X), oy + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
            k++;
        }
    }
}
