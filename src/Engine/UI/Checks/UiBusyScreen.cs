/*
 * Builds a steady UI load for timing frames: twenty cards in a grid, then a scroll list that grows
 * until the widget target is met. Create keeps two running totals, made for graphics and tweens
 * for animations, and the later stages read them to decide how much to add. Every tween loops
 * without end, so the load does not fade while the screen is being measured.
 */
using System.Numerics;
using Overtake.Engine.Tweening;

namespace Overtake.Engine.UI.Checks;

/// <summary>A screen of 300 widgets (panels, labels, buttons, bars, a scroll list) with 100 looping tweens, for measuring a busy UI frame.</summary>
public static class UiBusyScreen
{
    public const int Widgets = 300;
    public const int TweenCount = 100;

    public static Canvas Create()
    {
        var canvas = UiBuild.Canvas("Busy", 0, new Vector2(1280f, 720f));
        var root = canvas.Transform;
        var sprite = UiBuild.RoundedSprite;
        int made = 0, tweens = 0;
        // 20 cards of: a panel, a label, a button (image + label), a filled bar = 5 graphics and one control each.
        var grid = UiBuild.Element(root, "Grid", new Vector2(1000f, 640f));
        var layout = grid.SceneObject.AddComponent<GridLayout>();
        // Five columns need 5 * 190 + 4 * 8 = 982 of the grid's 1000 units and four rows 4 * 150 +
        // 3 * 8 = 624 of its 640, so the twenty cards fit.
        layout.CellSize = new Vector2(190f, 150f);
        layout.Spacing = new Vector2(8f, 8f);
        for (int i = 0; i < 20; i++)
        {
            var card = UiBuild.Image(grid, "Card " + i, new Vector2(190f, 150f), new Color(0.2f, 0.25f, 0.4f), sprite, ImageMode.Sliced);
            var title = UiBuild.Label(card.Transform, "Title", "Card " + i, 22f, Color.White, TextAlign.UpperCenter, new Vector2(180f, 30f));
            title.RectTransform!.AnchoredPosition = new Vector2(0f, 50f);
            var button = UiBuild.Button(card.Transform, "Buy", "BUY " + (i * 50), new Vector2(150f, 44f), new Color(0.2f, 0.7f, 0.35f), Color.White, 22f);
            button.RectTransform!.AnchoredPosition = new Vector2(0f, -10f);
            var bar = UiBuild.Image(card.Transform, "Bar", new Vector2(160f, 14f), new Color(1f, 0.7f, 0.2f), null, ImageMode.Filled);
            bar.RectTransform!.AnchoredPosition = new Vector2(0f, -55f);
            made += 5;
            // The length grows with i, from 1 s on card 0 to 1.95 s on card 19, so the bars drift
            // out of step.
            Tweens.To(() => bar.FillAmount, v => bar.FillAmount = v, 1f, 1f + i * 0.05f).StartingAt(0f).WithLoops(-1, LoopMode.Yoyo).Unscaled();
            Tweens.To(() => button.Transform.LocalScale, v => button.Transform.LocalScale = v, new Vector3(1.05f), 0.7f).WithLoops(-1, LoopMode.Yoyo);
            Tweens.To(() => card.Color, v => card.Color = v, new Color(0.3f, 0.3f, 0.55f), 1.3f).WithLoops(-1, LoopMode.Yoyo);
            tweens += 3;
        }
        // A list of rows with an icon and a label.
        var scroll = UiBuild.ScrollView(root, "List", new Vector2(260f, 640f), new Color(0.1f, 0.12f, 0.2f), out var content);
        scroll.RectTransform!.SetAnchors(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f));
        scroll.RectTransform.AnchoredPosition = new Vector2(-140f, 0f);
        made += 2;
        var star = Pictures.Star(32, Color.White);
        // The total, not i, ends this loop: the cards and the list give 102, and 66 rows of 3
        // bring it to 300. Changing what a row holds means changing the step of 3 too.
        for (int i = 0; made < Widgets - 1; i++)
        {
            var row = UiBuild.Image(content, "Row " + i, new Vector2(0f, 40f), new Color(0.25f, 0.3f, 0.45f), sprite, ImageMode.Sliced);
            row.SceneObject.AddComponent<LayoutSize>().PreferredHeight = 40f;
            var icon = UiBuild.Image(row.Transform, "Icon", new Vector2(28f, 28f), Color.White, star);
            icon.RectTransform!.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
            icon.RectTransform.AnchoredPosition = new Vector2(20f, 0f);
            var label = UiBuild.Label(row.Transform, "Label", "Row " + i, 18f, Color.White, TextAlign.MiddleLeft, new Vector2(180f, 30f));
            made += 3;
            // The cards made 60 tweens, so the first 40 rows spin their icons and the rest stay
            // still.
            if (tweens < TweenCount)
            {
                icon.Transform.TweenLocalRotation(new Vector3(0f, 0f, 360f), 2f, RotationPath.FullTurns).WithLoops(-1).WithEase(Ease.Linear);
                tweens++;
            }
        }
        while (tweens < TweenCount)
        {
            // Tops up only when cards and rows leave the count short, moving Z alone so the grid's
            // X and Y placement is kept.
            var t = grid.GetChild(tweens % 20);
            Tweens.To(() => t.LocalPosition.Z, v => { var p = t.LocalPosition; p.Z = v; t.LocalPosition = p; }, 1f, 0.9f).WithLoops(-1, LoopMode.Yoyo);
            tweens++;
        }
        return canvas;
    }
}
