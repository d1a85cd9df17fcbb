/*
 * Builds ready-made widgets by composing a few primitives: Element makes the rectangle, Image and
 * Label put a graphic on it, and the larger builders nest those and add the behaviour component.
 * The behaviour sits on the widget's outermost object, so UiSystem's search for a handler, which
 * climbs from the graphic that was hit through its parents, reaches it from the inner parts too.
 * Inner graphics that should not catch the pointer have RaycastTarget turned off. Canvas is the
 * one builder without a parent and supplies the root that the others are placed under.
 */
using System.Numerics;

namespace Overtake.Engine.UI;

/// <summary>
/// Shorthands for building screens in code. Each makes an element (a <see cref="RectTransform"/>) under a
/// parent with its widgets wired together, anchored at the parent's centre unless told; adjust anchors,
/// positions and sizes on the returned parts.
/// </summary>
public static class UiBuild
{
    /// <summary>
    /// Made on first use and then kept in this static, so widgets across canvases and scenes share
    /// one sprite; changing it changes them all.
    /// </summary>
    static Sprite? rounded;

    /// <summary>A white rounded rectangle sprite (radius 16) shared by the default widgets.</summary>
    public static Sprite RoundedSprite => rounded ??= Pictures.RoundedSprite(16, "ui-rounded");

    /// <summary>A screen canvas scaled from <paramref name="reference"/> (1920 × 1080 when null).</summary>
    public static Canvas Canvas(string name, int sortOrder = 0, Vector2? reference = null, float match = 0.5f)
    {
        // No parent is given because UiSystem collects its canvases from the scenes' root objects.
        var rt = RectTransform.Create(name);
        var c = rt.SceneObject.AddComponent<Canvas>();
        // Roots are drawn in ascending order and hit-tested in reverse, so a canvas at 10 covers
        // one at 0 and gets the pointer first.
        c.SortOrder = sortOrder;
        var s = rt.SceneObject.AddComponent<ScreenScaler>();
        s.ReferenceResolution = reference ?? new Vector2(1920f, 1080f);
        s.MatchWidthOrHeight = match;
        return c;
    }

    /// <summary>An empty element of <paramref name="size"/> at <paramref name="position"/> (anchored position).</summary>
    public static RectTransform Element(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static Image Image(Transform parent, string name, Vector2 size, Color color, Sprite? sprite = null, ImageMode mode = ImageMode.Simple)
    {
        var rt = Element(parent, name, size);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        // A bordered sprite with the default mode becomes Sliced, so its corners keep their shape
        // at other sizes. Simple therefore cannot be requested here for such a sprite; set Mode on
        // the result instead.
        img.Mode = sprite is { HasBorder: true } && mode == ImageMode.Simple ? ImageMode.Sliced : mode;
        return img;
    }

    public static Text Label(Transform parent, string name, string content, float fontSize, Color color, TextAlign align = TextAlign.MiddleCenter, Vector2? size = null)
    {
        // Without a size the box is 400 wide and 1.4 font sizes high, so a 36 font gives 50.4.
        var rt = Element(parent, name, size ?? new Vector2(400f, fontSize * 1.4f));
        var t = rt.SceneObject.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = align;
        // Ray casts skip the text, so a label does not block a control drawn behind it.
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A button: a sliced rounded background and a centred label stretched over it.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 size, Color background, Color labelColor, float fontSize = 36f)
    {
        var img = Image(parent, name, size, background, RoundedSprite, ImageMode.Sliced);
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        var text = Label(img.Transform, "Label", label, fontSize, labelColor);
        // Replaces the default 400-wide box, so the label follows the button when it is resized.
        text.RectTransform!.Stretch();
        return b;
    }

    /// <summary>A horizontal slider: background, fill area with a fill image, and a round handle.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 size, Color back, Color fill, Color handle)
    {
        var bg = Image(parent, name, size, back, RoundedSprite, ImageMode.Sliced);
        var area = RectTransform.CreateStretched("Fill Area", bg.Transform);
        var fillImg = Image(area, "Fill", Vector2.Zero, fill, RoundedSprite, ImageMode.Sliced);
        fillImg.RectTransform!.Stretch();
        // Presses on the filled part fall through to the background, which holds the slider.
        fillImg.RaycastTarget = false;
        var handleArea = RectTransform.CreateStretched("Handle Area", bg.Transform);
        var h = Image(handleArea, "Handle", new Vector2(size.Y * 1.4f, 0f), handle, Pictures.CircleSprite(64, "ui-handle"));
        // Overrides the size passed above. With a height of 40 this is (56, 16): where the anchors
        // span the area's height, 40 + 16 = 56 makes the handle as tall as it is wide.
        h.RectTransform!.SizeDelta = new Vector2(size.Y * 1.4f, size.Y * 0.4f);
        var s = bg.SceneObject.AddComponent<Slider>();
        s.TargetGraphic = h;
        s.FillRect = fillImg.RectTransform;
        s.HandleRect = h.RectTransform;
        // Set after both rectangles are assigned, so they are in place when the value arrives.
        s.Value = 0.5f;
        return s;
    }

    /// <summary>A toggle: a box with a tick mark and a label to its right.</summary>
    public static Toggle Toggle(Transform parent, string name, string label, float boxSize, Color box, Color tick, Color labelColor)
    {
        var root = Element(parent, name, new Vector2(boxSize * 6f, boxSize));
        var hit = root.SceneObject.AddComponent<Image>();
        // Ray casts ignore colour, so this invisible image makes the whole row a pointer target,
        // including the gap and the label.
        hit.Color = Color.Clear;
        var bg = Image(root, "Box", new Vector2(boxSize), box, RoundedSprite, ImageMode.Sliced);
        bg.RectTransform!.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        // The position is that of the box's centre, so half a box inward puts its left edge flush
        // with the row's.
        bg.RectTransform.AnchoredPosition = new Vector2(boxSize * 0.5f, 0f);
        var mark = Image(bg.Transform, "Checkmark", new Vector2(boxSize * 0.9f), tick, Pictures.Tick(64, Color.White));
        mark.RaycastTarget = false;
        var text = Label(root, "Label", label, boxSize * 0.6f, labelColor, TextAlign.MiddleLeft, new Vector2(boxSize * 4.8f, boxSize));
        text.RectTransform!.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        // Left edge at 1.3 boxes plus half the label's width of 4.8. For a box of 40 the centre is
        // at 148 and the text starts at 52, 12 past the box.
        text.RectTransform.AnchoredPosition = new Vector2(boxSize * 1.3f + boxSize * 2.4f, 0f);
        var t = root.SceneObject.AddComponent<Toggle>();
        t.TargetGraphic = bg;
        t.Checkmark = mark;
        t.SetIsOnWithoutNotify(false);
        return t;
    }

    /// <summary>A vertical scroll view: a clipping viewport and a content element that grows with its vertical layout.</summary>
    public static ScrollRect ScrollView(Transform parent, string name, Vector2 size, Color background, out RectTransform content, float spacing = 8f)
    {
        var bg = Image(parent, name, size, background, RoundedSprite, ImageMode.Sliced);
        var viewport = RectTransform.CreateStretched("Viewport", bg.Transform);
        // Insets the viewport by 8 on each side, so a view 300 wide clips its content to 284.
        viewport.OffsetMin = new Vector2(8f, 8f);
        viewport.OffsetMax = new Vector2(-8f, -8f);
        var vpImg = viewport.SceneObject.AddComponent<Image>();
        vpImg.Color = Color.White;
        var mask = viewport.SceneObject.AddComponent<ClipMask>();
        // Keeps the image out of the drawing but not out of ray casts, so the wheel also works
        // over gaps between the rows.
        mask.ShowGraphic = false;
        content = RectTransform.Create("Content", viewport);
        content.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        // With the pivot and anchors on the top edge, added rows extend the content downwards and
        // the first row stays put.
        content.Pivot = new Vector2(0.5f, 1f);
        // Zero width here means exactly the viewport's width, as the anchors span it; the height
        // comes from the fitter below.
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<VerticalLayout>();
        layout.Spacing = spacing;
        layout.ControlChildWidth = true;
        layout.ExpandWidth = true;
        content.SceneObject.AddComponent<SizeFitter>().Vertical = FitMode.PreferredSize;
        var sr = bg.SceneObject.AddComponent<ScrollRect>();
        sr.Content = content;
        sr.Viewport = viewport;
        sr.Horizontal = false;
        return sr;
    }

    /// <summary>A one-line text field with a placeholder.</summary>
    public static InputField InputField(Transform parent, string name, Vector2 size, string placeholder, Color background, Color textColor, float fontSize = 32f)
    {
        var bg = Image(parent, name, size, background, RoundedSprite, ImageMode.Sliced);
        var text = Label(bg.Transform, "Text", "", fontSize, textColor, TextAlign.MiddleLeft);
        text.RectTransform!.Stretch();
        text.RectTransform.OffsetMin = new Vector2(16f, 4f);
        text.RectTransform.OffsetMax = new Vector2(-16f, -4f);
        text.Wrap = false;
        // Same insets and alignment as the typed text, so both start at the same place; only the
        // alpha differs.
        var ph = Label(bg.Transform, "Placeholder", placeholder, fontSize, textColor with { A = 0.45f }, TextAlign.MiddleLeft);
        ph.RectTransform!.Stretch();
        ph.RectTransform.OffsetMin = new Vector2(16f, 4f);
        ph.RectTransform.OffsetMax = new Vector2(-16f, -4f);
        var f = bg.SceneObject.AddComponent<InputField>();
        f.TargetGraphic = bg;
        f.TextComponent = text;
        f.Placeholder = ph;
        return f;
    }
}
