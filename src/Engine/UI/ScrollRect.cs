/*
 * Scrolls a content rectangle inside a view by changing the content's anchored position. The drag
 * and wheel handlers, the normalised setters and LateUpdate each work out a delta in the view's
 * local space and hand it to MoveContent, which converts it to the content parent's units and
 * raises OnValueChanged. Bounds supplies both rectangles in that shared space, and Offset the
 * correction that brings the content back within its limits. While a drag lasts LateUpdate only
 * measures speed; afterwards it coasts on that speed and applies the spring or the clamp.
 */
using System.Numerics;

namespace Overtake.Engine.UI;

public enum ScrollMovement
{
    Unrestricted,
    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: <see cref="Content"/> moves inside <see cref="Viewport"/> (put a <see cref="ClipMask"/> on the
/// viewport to clip it) when dragged or scrolled, with inertia and elastic edges. Normalised positions are 0 at
/// the left/bottom and 1 at the right/top.
/// </summary>
public class ScrollRect : UiBehaviour, IDragHandler, IScrollHandler, IPressHandler
{
    /// <summary>
    /// All are in the view's local space. dragStartContent and lastContentPos hold the content's
    /// lower-left corner, not its pivot; springVelocity is the state SmoothDamp needs carried from
    /// frame to frame.
    /// </summary>
    Vector2 velocity, dragStartContent, dragStartLocal, lastContentPos, springVelocity;
    bool dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area (this element when unset).</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes to spring back from past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Canvas units per second the content is coasting at.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }

    public bool IsDragging => dragging;

    /// <summary>Raised with the normalised position whenever the content moves.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    RectTransform? View => Viewport ?? RectTransform;

    /// <summary>
    /// Does not end a drag, and content past an elastic edge still springs back, starting from
    /// rest.
    /// </summary>
    public void StopMovement()
    {
        velocity = Vector2.Zero;
        springVelocity = Vector2.Zero;
    }

    /// <summary>Content and view bounds in the viewport's local space.</summary>
    bool Bounds(out Rect view, out Rect content)
    {
        view = content = default;
        var v = View;
        var c = Content;
        if (v is null || c is null || !Matrix4x4.Invert(v.LocalToWorldMatrix, out var inv)) return false;
        view = v.Rect;
        // Content local to world, then world to view local; with row vectors the first step stands
        // on the left.
        var m = c.LocalToWorldMatrix * inv;
        var r = c.Rect;
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        // Sorting the corners keeps the width and height positive when a negative scale swaps
        // them.
        content = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return true;
    }

    /// <summary>How far the content must move to sit within its limits (content smaller than the view keeps to the top left).</summary>
    Vector2 Offset(Rect view, Rect content, Vector2 delta)
    {
        if (Movement == ScrollMovement.Unrestricted) return Vector2.Zero;
        var o = Vector2.Zero;
        float minX = content.X + delta.X, maxX = content.XMax + delta.X;
        float minY = content.Y + delta.Y, maxY = content.YMax + delta.Y;
        if (Horizontal)
        {
            // With a view from 0 to 200 and content 300 wide, a left edge at 20 gives -20, and a
            // right edge at 150 gives 50. Narrower content is pinned to the left edge whichever
            // side it strayed to.
            if (content.Width <= view.Width) o.X = view.X - minX;
            else if (minX > view.X) o.X = view.X - minX;
            else if (maxX < view.XMax) o.X = view.XMax - maxX;
        }
        if (Vertical)
        {
            if (content.Height <= view.Height) o.Y = view.YMax - maxY;
            else if (maxY < view.YMax) o.Y = view.YMax - maxY;
            else if (minY > view.Y) o.Y = view.Y - minY;
        }
        return o;
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // The axes move one after the other, so OnValueChanged can be raised twice, first with the
        // new X and the old Y.
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var v, out var c)) return 0f;
            float range = c.Width - v.Width;
            // Nothing to scroll, and dividing by the range would fail or flip the sign, so the
            // answer is just 0 or 1.
            if (range <= 0f) return v.X > c.X ? 1f : 0f;
            return (v.X - c.X) / range;
        }
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var v, out var c)) return 0f;
            float range = c.Height - v.Height;
            if (range <= 0f) return v.Y > c.Y ? 1f : 0f;
            return (v.Y - c.Y) / range;
        }
        set => SetNormalized(1, value);
    }

    void SetNormalized(int axis, float n)
    {
        if (Content is not { } content || !Bounds(out var v, out var c)) return;
        // Finds where the lower edge must lie and subtracts where it is: view 200 wide from 0,
        // content 500, n = 0.5 puts the left edge at -150. n is not clamped here.
        float delta = axis == 0 ? (v.X - (c.Width - v.Width) * n) - c.X : (v.Y - (c.Height - v.Height) * n) - c.Y;
        MoveContent(axis == 0 ? new Vector2(delta, 0f) : new Vector2(0f, delta));
    }

    void MoveContent(Vector2 viewDelta)
    {
        // A zero delta raises no event, so a resting view stays silent although LateUpdate calls
        // this every frame.
        if (Content is not { } content || viewDelta == Vector2.Zero) return;
        // Viewport units to the content parent's units.
        var parent = content.Parent;
        // Callers get here only after Bounds returned true, which proves the view is not null.
        var v = View!;
        // The delta is a direction, so it must take the scale and rotation but not the
        // translation.
        var worldDelta = Vector3.TransformNormal(new Vector3(viewDelta, 0f), v.LocalToWorldMatrix);
        var local = parent is null ? worldDelta : parent.InverseTransformVector(worldDelta);
        content.AnchoredPosition += new Vector2(local.X, local.Y);
        OnValueChanged.Invoke(NormalizedPosition);
    }

    bool ViewLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        var v = View;
        if (v is null || !Matrix4x4.Invert(v.LocalToWorldMatrix, out var inv)) return false;
        local = Vector2.Transform(screen, inv);
        return true;
    }

    void IDragHandler.OnBeginDrag(PointerEvent e)
    {
        if (!IsActiveAndEnabled || Content is null || !ViewLocal(e.Position, out dragStartLocal)) return;
        dragging = true;
        velocity = Vector2.Zero;
        // The result can be ignored: Content was checked and ViewLocal has just inverted the same
        // view matrix.
        Bounds(out _, out var c);
        dragStartContent = c.Min;
    }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (!dragging || !ViewLocal(e.Position, out var local) || !Bounds(out var v, out var c)) return;
        var pointerDelta = local - dragStartLocal;
        if (!Horizontal) pointerDelta.X = 0f;
        if (!Vertical) pointerDelta.Y = 0f;
        // Measured from the start of the drag rather than from the last event, so rounding errors
        // do not add up.
        var wanted = dragStartContent + pointerDelta;
        var delta = wanted - c.Min;
        var offset = Offset(v, c, delta);
        if (Movement == ScrollMovement.Clamped) delta += offset;
        else if (Movement == ScrollMovement.Elastic)
        {
            // Past an edge the content follows the finger less and less.
            if (offset.X != 0f) delta.X -= offset.X - Rubber(offset.X, v.Width);
            if (offset.Y != 0f) delta.Y -= offset.Y - Rubber(offset.Y, v.Height);
        }
        MoveContent(delta);
    }

    /// <summary>
    /// The velocity is left as it is, for LateUpdate to coast on.
    /// </summary>
    void IDragHandler.OnEndDrag(PointerEvent e) => dragging = false;

    void IPressHandler.OnPointerDown(PointerEvent e) => velocity = Vector2.Zero;

    void IScrollHandler.OnScroll(PointerEvent e)
    {
        if (!IsActiveAndEnabled || !Bounds(out var v, out var c)) return;
        // A view that scrolls only sideways takes the vertical wheel as its X movement. One step
        // up with both axes on gives Y = -40 at the default sensitivity, moving the content down.
        var d = new Vector2(Horizontal && !Vertical ? -e.ScrollDelta.Y : e.ScrollDelta.X, Vertical ? -e.ScrollDelta.Y : 0f) * ScrollSensitivity;
        if (!Horizontal) d.X = 0f;
        var offset = Offset(v, c, d);
        // The wheel stops at the edges in Elastic mode too.
        if (Movement != ScrollMovement.Unrestricted) d += offset;
        MoveContent(d);
    }

    /// <summary>
    /// Keeps the sign of over and stays below viewSize in magnitude: over 100 with a view of 200
    /// gives about 43.
    /// </summary>
    static float Rubber(float over, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(over) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(over);

    protected override void LateUpdate()
    {
        if (Content is null || !Bounds(out var v, out var c)) return;
        float dt = Time.UnscaledDeltaTime;
        // The speed measurement below divides by dt.
        if (dt <= 0f) return;
        var offset = Offset(v, c, Vector2.Zero);
        if (!dragging)
        {
            var move = Vector2.Zero;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? velocity.X : velocity.Y;
                float sv = axis == 0 ? springVelocity.X : springVelocity.Y;
                float m = 0f;
                if (Movement == ScrollMovement.Elastic && MathF.Abs(off) > 0.01f)
                {
                    // Damping from 0 towards off yields this frame's step, since off is measured
                    // afresh each frame.
                    float pos = Maths.SmoothDamp(0f, off, ref sv, Elasticity, dt);
                    // Within half a unit it takes the whole distance, as damping alone would only
                    // creep closer.
                    m = MathF.Abs(off - pos) < 0.5f ? off : pos;
                    vel = 0f;
                }
                else if (Inertia && MathF.Abs(vel) > 1f)
                {
                    // The power makes the decay independent of frame rate: 1000 falls to 135 after
                    // one second at the default rate, however many frames that takes.
                    vel *= MathF.Pow(DecelerationRate, dt);
                    m = vel * dt;
                    sv = 0f;
                }
                else { vel = 0f; sv = 0f; if (Movement == ScrollMovement.Clamped) m = off; }
                if (axis == 0) { velocity.X = vel; springVelocity.X = sv; move.X = m; }
                else { velocity.Y = vel; springVelocity.Y = sv; move.Y = m; }
            }
            // Checked again with the step included, so coasting cannot carry clamped content past
            // an edge.
            if (Movement == ScrollMovement.Clamped) move += Offset(v, c, move);
            // Velocity can be set from outside, even on an axis that is switched off.
            if (!Horizontal) move.X = 0f;
            if (!Vertical) move.Y = 0f;
            MoveContent(move);
        }
        else if (Bounds(out _, out var now))
        {
            // The coasting speed is what the finger did lately.
            var moved = (now.Min - lastContentPos) / dt;
            // A frame of 0.02 s blends in 20% of the new speed, so holding the pointer still
            // before release lets the speed die away.
            velocity = Vector2.Lerp(velocity, moved, MathF.Min(1f, dt * 10f));
        }
        // Stored in both branches, so the first frame of a drag has a recent position to measure
        // from.
        if (Bounds(out _, out var after)) lastContentPos = after.Min;
    }
}
