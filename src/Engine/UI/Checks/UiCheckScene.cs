/*
 * Builds one screen of varied UI parts at fixed offsets and hands back the ones a test needs to
 * drive or inspect. Build stores the result of Create in Last, while Create can also be called
 * directly for a screen that Last does not track. Inside Create the Parts object comes first,
 * because the button's listener and the bar's tween capture it and go on using it after the method
 * returns. Place positions the main elements against a corner of the canvas.
 */
using System.Numerics;
using Overtake.Engine.Tweening;

namespace Overtake.Engine.UI.Checks;

/// <summary>
/// A screen that exercises the UI: texts (rich, outlined, wrapped, best fit), a sliced button, filled bars
/// (horizontal and radial), a slider, a toggle, a text field, a clipped scroll view, icons and tweens.
/// Tests click through it on the headless host; the game opens it with <c>--check ui</c>.
/// </summary>
public static class UiCheckScene
{
    public const string Name = "check-ui";

    /// <summary>The parts tests reach for.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// The null! fields hold nothing until Create assigns them, so a Parts made in any other
        /// way must be filled before use.
        /// </summary>
        public Canvas Canvas = null!;
        public Button Button = null!;
        public Text Clicks = null!;
        public Image Bar = null!;
        public Image Radial = null!;
        public Slider Slider = null!;
        public Toggle Toggle = null!;
        public InputField Field = null!;
        public ScrollRect Scroll = null!;
        /// <summary>
        /// Raised by the button's listener, which then rewrites the Clicks text from it; setting
        /// this field alone leaves the text as it was.
        /// </summary>
        public int ClickCount;
    }

    /// <summary>The parts of the last scene built (for tests).</summary>
    public static Parts? Last { get; private set; }

    /// <summary>
    /// Each call replaces Last, so a test holding the earlier Parts keeps looking at the earlier
    /// screen.
    /// </summary>
    public static void Build(Scene scene) => Last = Create();

    public static Parts Create()
    {
        var p = new Parts();
        var canvas = UiBuild.Canvas("UI Check", 0, new Vector2(1280f, 720f));
        p.Canvas = canvas;
        var root = canvas.Transform;

        // Made first so that, in hierarchy order, the rest of the screen draws over it. The zero
        // size does not matter, as Stretch ties it to its parent.
        var back = UiBuild.Image(root, "Backdrop", Vector2.Zero, Color.White, Pictures.Gradient(4, 128, new Color(0.16f, 0.2f, 0.32f), new Color(0.05f, 0.06f, 0.1f)));
        back.RectTransform!.Stretch();
        // It covers the whole canvas, so it is kept out of pointer ray casts.
        back.RaycastTarget = false;

        var title = UiBuild.Label(root, "Title", "UI check", 56f, Color.White, TextAlign.UpperLeft, new Vector2(600f, 70f));
        Place(title.RectTransform!, 0f, 1f, 40f, -24f);
        title.OutlineWidth = 2f;
        title.OutlineColor = new Color(0.1f, 0.1f, 0.2f);
        title.ShadowOffset = new Vector2(3f, -3f);

        // Mixes lower and upper case tags, six and eight digit colours and letters beyond ASCII in
        // one line, so a parser or font failure shows here.
        var rich = UiBuild.Label(root, "Rich", "<color=#FFD24A>Gold 1,250</color>  <b>bold</b>  <COLOR=#7CFC00AA>green</color>  ÄÖÜ ß é ñ Ж", 28f, new Color(0.9f, 0.92f, 1f), TextAlign.UpperLeft, new Vector2(640f, 40f));
        Place(rich.RectTransform!, 0f, 1f, 40f, -96f);

        var wrapped = UiBuild.Label(root, "Wrapped", "Wrapped text breaks at spaces to stay inside its box, and best fit shrinks it to fit.", 40f, new Color(0.8f, 0.85f, 0.95f), TextAlign.UpperLeft, new Vector2(420f, 80f));
        wrapped.BestFit = true;
        wrapped.MinSize = 12f;
        // Equal to the label's own size of 40, so best fit can only shrink the text, down to 12 at
        // the least.
        wrapped.MaxSize = 40f;
        Place(wrapped.RectTransform!, 0f, 1f, 40f, -140f);

        // A sliced button that counts its clicks.
        p.Button = UiBuild.Button(root, "Play", "PLAY", new Vector2(300f, 90f), new Color(0.2f, 0.72f, 0.35f), Color.White, 40f);
        Place(p.Button.RectTransform!, 0f, 1f, 40f, -250f);
        p.Clicks = UiBuild.Label(root, "Clicks", "clicks: 0", 26f, Color.White, TextAlign.MiddleLeft, new Vector2(220f, 40f));
        // Starts 20 units right of the button, which ends at 40 + 300 = 340, and shares its
        // vertical centre: -250 - 45 and -275 - 20 are both -295.
        Place(p.Clicks.RectTransform!, 0f, 1f, 360f, -275f);
        p.Button.OnClick.AddListener(() =>
        {
            p.ClickCount++;
            p.Clicks.Content = "clicks: " + p.ClickCount;
            // Finishes a punch still running before the next one starts; otherwise quick clicks
            // would begin from a half-punched scale and the button could drift from its resting
            // size.
            p.Button.Transform.KillTweens(complete: true);
            p.Button.Transform.PunchScale(new Vector3(0.1f), 0.3f, 6).Unscaled();
        });

        // A filled progress bar over a dark track.
        var track = UiBuild.Image(root, "Track", new Vector2(420f, 34f), new Color(0.08f, 0.09f, 0.14f), UiBuild.RoundedSprite, ImageMode.Sliced);
        Place(track.RectTransform!, 0f, 1f, 40f, -370f);
        p.Bar = UiBuild.Image(track.Transform, "Bar", Vector2.Zero, new Color(1f, 0.7f, 0.15f), null, ImageMode.Filled);
        p.Bar.RectTransform!.Stretch();
        // Insets the stretched bar by 4 units a side, so a 420 by 34 track leaves it 412 by 26 and
        // the dark edge stays visible.
        p.Bar.RectTransform.OffsetMin = new Vector2(4f, 4f);
        p.Bar.RectTransform.OffsetMax = new Vector2(-4f, -4f);
        p.Bar.FillMethod = FillMethod.Horizontal;
        // Matches the StartingAt value of the looping tween below, so the bar does not jump when
        // that begins. It then swings between 0.65 and 0.9, so a test should not expect this exact
        // amount later.
        p.Bar.FillAmount = 0.65f;

        p.Radial = UiBuild.Image(root, "Radial", new Vector2(110f, 110f), new Color(0.3f, 0.75f, 1f), Pictures.CircleSprite(128), ImageMode.Filled);
        p.Radial.FillMethod = FillMethod.Radial360;
        p.Radial.FillOrigin = 2;
        p.Radial.FillAmount = 0.7f;
        Place(p.Radial.RectTransform!, 0f, 1f, 500f, -330f);

        p.Slider = UiBuild.Slider(root, "Slider", new Vector2(420f, 24f), new Color(0.08f, 0.09f, 0.14f), new Color(0.35f, 0.6f, 1f), Color.White);
        Place(p.Slider.RectTransform!, 0f, 1f, 40f, -450f);
        p.Slider.Value = 0.4f;

        p.Toggle = UiBuild.Toggle(root, "Sound", "Sound on", 44f, new Color(0.9f, 0.92f, 1f), new Color(0.15f, 0.6f, 0.25f), Color.White);
        Place(p.Toggle.RectTransform!, 0f, 1f, 40f, -510f);
        p.Toggle.IsOn = true;

        p.Field = UiBuild.InputField(root, "Name", new Vector2(420f, 64f), "Your name", new Color(0.95f, 0.96f, 1f), new Color(0.1f, 0.1f, 0.15f));
        // Lowest element of the left column: it ends at 600 + 64 = 664, inside the 720 units of
        // the reference height.
        Place(p.Field.RectTransform!, 0f, 1f, 40f, -600f);
        p.Field.CharacterLimit = 12;

        // A scroll view whose rows run past its bottom edge and are clipped there.
        p.Scroll = UiBuild.ScrollView(root, "List", new Vector2(440f, 520f), new Color(0.1f, 0.12f, 0.2f), out var content);
        // With anchor x at 1 the offset is measured from the right edge, so the list's right side
        // sits 40 units inside it.
        Place(p.Scroll.RectTransform!, 1f, 1f, -40f, -140f);
        // Fourteen rows of 72 need at least 1008 units against a view 520 high, which leaves
        // plenty to scroll and clip.
        for (int i = 0; i < 14; i++)
        {
            var row = UiBuild.Image(content, "Row " + i, new Vector2(0f, 72f), i % 2 == 0 ? new Color(0.26f, 0.32f, 0.5f) : new Color(0.22f, 0.27f, 0.42f), UiBuild.RoundedSprite, ImageMode.Sliced);
            row.SceneObject.AddComponent<LayoutSize>().PreferredHeight = 72f;
            // Shown numbers start at 1 while object names start at 0: "Row 0" reads "Row 1" with
            // 100, and "Row 13" reads "Row 14" with 1400.
            var label = UiBuild.Label(row.Transform, "Label", "Row " + (i + 1) + "  <color=#FFD24A>" + (i + 1) * 100 + "</color>", 30f, Color.White, TextAlign.MiddleLeft);
            label.RectTransform!.Stretch();
            // Keeps the text clear of the icon on the left, which is 44 wide and placed at 38.
            label.RectTransform.OffsetMin = new Vector2(70f, 0f);
            var icon = UiBuild.Image(row.Transform, "Icon", new Vector2(44f, 44f), Color.White, i % 3 == 0 ? Pictures.Star(64, new Color(1f, 0.8f, 0.2f)) : i % 3 == 1 ? Pictures.Tick(64, new Color(0.4f, 1f, 0.5f)) : Pictures.Cross(64, new Color(1f, 0.4f, 0.4f)));
            icon.RectTransform!.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
            icon.RectTransform.AnchoredPosition = new Vector2(38f, 0f);
            // Lets the pointer reach the row behind the icon.
            icon.RaycastTarget = false;
        }

        // Icons and a flag, one of them turning.
        var star = UiBuild.Image(root, "Star", new Vector2(90f, 90f), Color.White, Pictures.Star(128, new Color(1f, 0.82f, 0.2f)));
        Place(star.RectTransform!, 0f, 1f, 640f, -330f);
        // One full turn every 4 s; linear easing keeps the speed even, so no slowing shows where
        // one loop meets the next.
        star.Transform.TweenLocalRotation(new Vector3(0f, 0f, -360f), 4f, RotationPath.FullTurns).WithEase(Ease.Linear).WithLoops(-1).Unscaled();
        var arrow = UiBuild.Image(root, "Arrow", new Vector2(70f, 70f), Color.White, Pictures.Arrow(64, Color.White));
        Place(arrow.RectTransform!, 0f, 1f, 580f, -440f);
        var flag = UiBuild.Image(root, "Flag", new Vector2(96f, 64f), Color.White, Pictures.Flag(48, 32, true, new Color(0f, 0.2f, 0.6f), Color.White, new Color(0.8f, 0.1f, 0.15f)));
        Place(flag.RectTransform!, 0f, 1f, 680f, -440f);

        // The bar breathes on unscaled time so it moves even with the game paused.
        Tweens.To(() => p.Bar.FillAmount, v => p.Bar.FillAmount = v, 0.9f, 1.5f).StartingAt(0.65f).WithLoops(-1, LoopMode.Yoyo).WithEase(Ease.InOutSine).Unscaled();
        return p;
    }

    /// <summary>Anchors an element at a corner of its parent (anchor x, y) with its top left at the offset.</summary>
    static void Place(RectTransform rt, float ax, float ay, float x, float y)
    {
        // Both anchors share one point, so the element keeps its own size when the parent is
        // resized.
        rt.SetAnchors(new Vector2(ax, ay), new Vector2(ax, ay));
        // The pivot's x follows the anchor: with ax 0 the offset places the top left corner, with
        // ax 1 the top right. Its y stays at 1, so under a top anchor a negative y moves the
        // element down.
        rt.Pivot = new Vector2(ax, 1f);
        rt.AnchoredPosition = new Vector2(x, y);
    }
}
