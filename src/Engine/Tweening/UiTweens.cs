using System.Globalization;
using System.Numerics;
using Overtake.Engine.UI;

namespace Overtake.Engine.Tweening;

/// <summary>Tweens of UI elements. Each targets the element or component it is called on, so <c>x.KillTweens()</c> stops them.</summary>
public static class UiTweens
{
    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform rt, Vector2 end, float duration) =>
        (Tweener<Vector2>)Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, end, duration).WithTarget(rt);

    public static Tweener<float> TweenAnchoredPositionX(this RectTransform rt, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => rt.AnchoredPosition.X, v => rt.AnchoredPosition = new Vector2(v, rt.AnchoredPosition.Y), end, duration).WithTarget(rt);

    public static Tweener<float> TweenAnchoredPositionY(this RectTransform rt, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, v), end, duration).WithTarget(rt);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rt, Vector2 end, float duration) =>
        (Tweener<Vector2>)Tweens.To(() => rt.SizeDelta, v => rt.SizeDelta = v, end, duration).WithTarget(rt);

    /// <summary>Shakes the anchored position up to <paramref name="strength"/> canvas units.</summary>
    public static Tween ShakeAnchoredPosition(this RectTransform rt, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(() => new Vector3(rt.AnchoredPosition, 0f), v => rt.AnchoredPosition = new Vector2(v.X, v.Y), duration, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut).WithTarget(rt);

    public static Tweener<float> TweenAlpha(this AlphaGroup group, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => group.Alpha, v => group.Alpha = v, end, duration).WithTarget(group);

    /// <summary>Fades a graphic's colour alpha (images and texts alike).</summary>
    public static Tweener<float> TweenAlpha(this Graphic g, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => g.Color.A, v => g.Color = g.Color with { A = v }, end, duration).WithTarget(g);

    public static Tweener<Color> TweenColor(this Graphic g, Color end, float duration) =>
        (Tweener<Color>)Tweens.To(() => g.Color, v => g.Color = v, end, duration).WithTarget(g);

    public static Tweener<float> TweenFill(this Image image, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => image.FillAmount, v => image.FillAmount = v, end, duration).WithTarget(image);

    /// <summary>Moves a slider's value (listeners are told of each change).</summary>
    public static Tweener<float> TweenValue(this Slider slider, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => slider.Value, v => slider.Value = v, end, duration).WithTarget(slider);

    public static Tweener<Vector2> TweenNormalizedPosition(this ScrollRect scroll, Vector2 end, float duration) =>
        (Tweener<Vector2>)Tweens.To(() => scroll.NormalizedPosition, v => scroll.NormalizedPosition = v, end, duration).WithTarget(scroll);

    /// <summary>
    /// Counts a text from <paramref name="from"/> to <paramref name="to"/>, writing the value with the .NET
    /// numeric <paramref name="format"/> ("#0", "#0.0", "N0"…) at each update; the text is written only when
    /// the shown number changes.
    /// </summary>
    public static Tweener<float> TweenNumber(this Text text, float from, float to, float duration, string format = "#0")
    {
        string last = "";
        float shown = float.NaN;
        var t = Tweens.Value(from, to, duration, v =>
        {
            if (v == shown) return;
            shown = v;
            Span<char> buf = stackalloc char[64];
            if (v.TryFormat(buf, out int n, format, CultureInfo.InvariantCulture) && buf[..n].SequenceEqual(last)) return;
            last = v.ToString(format, CultureInfo.InvariantCulture);
            text.Content = last;
        });
        t.WithTarget(text);
        return t;
    }
}
