using System.Numerics;

namespace Overtake.Engine.UI;

/// <summary>Which side of a rectangle an axis refers to.</summary>
public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// The transform of a UI element: a rectangle placed in its parent's rectangle by anchors (fractions of the
/// parent, 0,0 bottom left to 1,1 top right), a pivot (the fraction of its own rectangle that sits at its
/// position), an anchored position (pivot offset from the anchor point) and a size delta (size beyond the
/// stretch of the anchors). Units are canvas units, y up. Create one with <see cref="Create"/>.
/// Moving the element through <see cref="Transform.LocalPosition"/> also moves its anchored position.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f), sizeDelta = new(100f);
    Vector2 reference;

    // The UI components on this element, set by the components themselves.
    internal Graphic? graphic;
    internal AlphaGroup? group;
    internal ClipMask? mask;
    internal Canvas? canvas;
    internal LayoutGroup? layout;
    internal SizeFitter? fitter;
    internal LayoutSize? layoutSize;

    /// <summary>Makes a UI element named <paramref name="name"/> under <paramref name="parent"/> (the active scene's root when null).</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var rt = new RectTransform();
        _ = new SceneObject(name, parent, rt);
        rt.reference = rt.AnchorReference();
        rt.LocalPosition = new Vector3(rt.reference, 0f);
        return rt;
    }

    /// <summary>Makes an element stretched over its whole parent.</summary>
    public static RectTransform CreateStretched(string name, Transform parent)
    {
        var rt = Create(name, parent);
        rt.Stretch();
        return rt;
    }

    public Vector2 AnchorMin { get => anchorMin; set { var ap = AnchoredPosition; anchorMin = value; Reanchor(ap); } }

    public Vector2 AnchorMax { get => anchorMax; set { var ap = AnchoredPosition; anchorMax = value; Reanchor(ap); } }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        var ap = AnchoredPosition;
        anchorMin = min;
        anchorMax = max;
        Reanchor(ap);
    }

    public Vector2 Pivot { get => pivot; set { var ap = AnchoredPosition; pivot = value; Reanchor(ap); } }

    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta == value) return; sizeDelta = value; Reanchor(AnchoredPosition); } }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = LocalPosition; return new Vector2(p.X - reference.X, p.Y - reference.Y); }
        set => Reanchor(value);
    }

    public Vector3 AnchoredPosition3D
    {
        get { var a = AnchoredPosition; return new Vector3(a, LocalPosition.Z); }
        set { Reanchor(new Vector2(value.X, value.Y)); var p = LocalPosition; p.Z = value.Z; LocalPosition = p; }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var max = OffsetMax;
            sizeDelta = max - value;
            Reanchor(value + sizeDelta * pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = OffsetMin;
            sizeDelta = value - min;
            Reanchor(min + sizeDelta * pivot);
        }
    }

    /// <summary>Anchors at the parent's corners with no offsets.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        Reanchor(Vector2.Zero);
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size => ParentRect().Size * (anchorMax - anchorMin) + sizeDelta;

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSize(RectAxis axis, float size)
    {
        var parent = ParentRect().Size;
        var d = sizeDelta;
        if (axis == RectAxis.Horizontal) d.X = size - parent.X * (anchorMax.X - anchorMin.X);
        else d.Y = size - parent.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = d;
    }

    public void SetSize(Vector2 size)
    {
        var parent = ParentRect().Size;
        SizeDelta = size - parent * (anchorMax - anchorMin);
    }

    /// <summary>The four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>True when the screen point (pixels, y up) falls inside this element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!Matrix4x4.Invert(LocalToWorldMatrix, out var inv)) return false;
        var p = Vector3.Transform(new Vector3(screen, 0f), inv);
        return Rect.Contains(new Vector2(p.X, p.Y));
    }

    /// <summary>The parent's rectangle (an empty one at the root).</summary>
    internal Rect ParentRect() => Parent is RectTransform p ? p.Rect : default;

    Vector2 AnchorReference()
    {
        var pr = ParentRect();
        var a = anchorMin + (anchorMax - anchorMin) * pivot;
        return new Vector2(pr.X + pr.Width * a.X, pr.Y + pr.Height * a.Y);
    }

    void Reanchor(Vector2 anchored)
    {
        reference = AnchorReference();
        var p = LocalPosition;
        var np = new Vector3(reference.X + anchored.X, reference.Y + anchored.Y, p.Z);
        if (np != p) LocalPosition = np;
    }

    /// <summary>Follows a change of the parent's rectangle, keeping the anchored position.</summary>
    internal void FollowParent()
    {
        var r = AnchorReference();
        if (r == reference) return;
        var d = r - reference;
        reference = r;
        var p = LocalPosition;
        LocalPosition = new Vector3(p.X + d.X, p.Y + d.Y, p.Z);
    }

    protected override void OnHierarchyOrderChanged()
    {
        // A new parent: the local position stays, and now counts from the new parent's anchor point.
        reference = AnchorReference();
    }
}
