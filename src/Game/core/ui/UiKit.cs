/*
 * Builds elements in layers: Node creates and places a RectTransform, Fill puts an Image on it,
 * and Panel joins the two. MakeButton and Bar are put together from these, with Label for the
 * caption. Each call adds new objects or components, so a screen should build once and keep the
 * returned references. The only state kept between calls is the rounded sprite, shared by all
 * rounded fills.
 */
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// The game's small UI vocabulary for building screens in code: rounded panels, labels and
/// buttons in the game's colours, placed by anchors on a 1920×1080 reference canvas.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 Reference = new(1920f, 1080f);
    public static readonly Color Ink = new(0.96f, 0.97f, 1f);
    public static readonly Color Dim = new(0.7f, 0.74f, 0.82f);
    public static readonly Color PanelColor = new(0.09f, 0.1f, 0.15f, 0.94f);
    public static readonly Color Accent = new(1f, 0.72f, 0.12f);
    public static readonly Color Go = new(0.18f, 0.72f, 0.35f);
    public static readonly Color Cool = new(0.2f, 0.45f, 0.9f);

    /// <summary>
    /// Created on first use and then reused. It is white so that each Image's Color can tint it.
    /// RoundedTinted, by contrast, makes a new texture on every call, so its result is worth
    /// keeping.
    /// </summary>
    static Sprite? rounded;

    /// <summary>A white rounded rectangle, sliced so it stretches to any size with round corners.</summary>
    public static Sprite Rounded => rounded ??= MakeRounded(48, 16, Color.White);

    /// <summary>A rounded rectangle whose pixels carry <paramref name="fill"/> and a lighter rim (for highlights).</summary>
    public static Sprite RoundedTinted(Color fill, Color rim) => MakeRounded(48, 16, fill, rim);

    static Sprite MakeRounded(int size, int radius, Color fill, Color? rim = null)
    {
        var t = new Texture(size, size, "ui-rounded");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // dx and dy measure how far the pixel's centre lies outside the inner square left
                // after taking the radius off each side; both are 0 inside it. For size 48 and
                // radius 16, x = 0 and x = 47 both give 15.5, and x = 24 gives 0.
                float dx = Math.Max(0f, Math.Max(radius - x - 0.5f, x + 0.5f - (size - radius)));
                float dy = Math.Max(0f, Math.Max(radius - y - 0.5f, y + 0.5f - (size - radius)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Turns the distance into coverage with a soft edge one pixel wide. Midway along a
                // side d = 15.5 gives 1, while the corner pixel has d of about 21.9 and gives 0.
                float a = Maths.Clamp01(radius - d + 0.5f);
                float inner = Math.Min(Math.Min(x, y), Math.Min(size - 1 - x, size - 1 - y));
                // The rim is four pixels wide: the first test follows the straight sides, the
                // second the curve of the corners. Without a rim colour every pixel takes the
                // fill.
                var c = rim is { } r && (inner < 4f || d > radius - 4.5f) ? r : fill;
                t.SetPixel(x, y, new Color(c.R, c.G, c.B, c.A * a));
            }
        }
        t.Apply();
        // The slice border equals the radius, so the corners keep their shape and only the 16
        // pixels between them (48 - 2 × 16) stretch.
        return Sprite.Sliced(t, radius, "rounded");
    }

    /// <summary>A root canvas that scales from the reference resolution.</summary>
    public static RectTransform Canvas(string name, int sortOrder, Transform? parent = null)
    {
        var rt = RectTransform.Create(name, parent);
        var canvas = rt.SceneObject.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        var scaler = rt.SceneObject.AddComponent<ScreenScaler>();
        scaler.ReferenceResolution = Reference;
        scaler.MatchWidthOrHeight = 0.5f;
        return rt;
    }

    /// <summary>An element stretched over its parent.</summary>
    public static RectTransform Stretch(string name, Transform parent) => RectTransform.CreateStretched(name, parent);

    /// <summary>An element of <paramref name="size"/> at <paramref name="position"/> from the anchor point (0..1 of the parent).</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        // Both anchors share one point, so SizeDelta is the element's real size and not an offset
        // from the parent's. The position is that of the element's centre: anchor (1, 1), position
        // (-100, -50) and size (200, 100) sit exactly in the top right corner.
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, bool roundedCorners = true)
    {
        var rt = Node(name, parent, anchor, position, size);
        return Fill(rt, color, roundedCorners);
    }

    /// <summary>
    /// Adds an Image to an existing element. Without rounded corners, sprite and mode are left
    /// alone, which lets Bar choose its own mode afterwards.
    /// </summary>
    public static Image Fill(RectTransform rt, Color color, bool roundedCorners = false)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        if (roundedCorners)
        {
            img.Sprite = Rounded;
            img.Mode = ImageMode.Sliced;
        }
        return img;
    }

    public static Text Label(string name, Transform parent, string content, float fontSize, Color color, TextAlign align, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Node(name, parent, anchor, position, size);
        var text = rt.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = align;
        // Labels take no pointer hits, so a caption lying over its button doesn't block the
        // clicks.
        text.RaycastTarget = false;
        text.ShadowOffset = new Vector2(2f, -2f);
        return text;
    }

    /// <summary>A rounded button with a centred caption.</summary>
    public static Button MakeButton(string name, Transform parent, string caption, Color color, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick, float fontSize = 40f)
    {
        var img = Panel(name, parent, anchor, position, size, color);
        var button = img.SceneObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.NormalColor = color;
        button.HoveredColor = Lighten(color, 0.12f);
        button.PressedColor = Lighten(color, -0.18f);
        // Half brightness, with alpha fixed at 0.5 whatever the alpha of the given colour.
        button.DisabledColor = new Color(color.R * 0.5f, color.G * 0.5f, color.B * 0.5f, 0.5f);
        if (onClick is not null) button.OnClick.AddListener(onClick);
        Label("Caption", img.Transform, caption, fontSize, Ink, TextAlign.MiddleCenter, new Vector2(0.5f), Vector2.Zero, size);
        return button;
    }

    /// <summary>
    /// Adds k to each channel and clamps to 0..1, keeping alpha; a negative k darkens. Accent with
    /// 0.12 becomes (1, 0.84, 0.24), its red already at the limit.
    /// </summary>
    public static Color Lighten(Color c, float k) =>
        new(Maths.Clamp01(c.R + k), Maths.Clamp01(c.G + k), Maths.Clamp01(c.B + k), c.A);

    /// <summary>A horizontal bar: a rounded frame with a filled image inside; returns the fill.</summary>
    public static Image Bar(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color frame, Color fill)
    {
        var holder = Panel(name, parent, anchor, position, size, frame);
        // Twelve units smaller each way and centred, so the frame shows as a border of 6: a 400 ×
        // 40 bar holds a 388 × 28 fill.
        var inner = Node("Fill", holder.Transform, new Vector2(0.5f), Vector2.Zero, size - new Vector2(12f, 12f));
        var img = Fill(inner, fill);
        img.Mode = ImageMode.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillOrigin = 0;
        // Starts empty; the caller moves the bar through FillAmount, from 0 to 1, and can reach
        // the frame as the parent of the returned image.
        img.FillAmount = 0f;
        return img;
    }
}
