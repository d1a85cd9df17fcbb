using System.Globalization;
using Overtake.Engine;
using Overtake.Engine.Tweening;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>The number counter: a text counts from one value to another, then its scale punches.</summary>
public static class TextExtension
{
    /// <summary>
    /// Counts <paramref name="target"/> from <paramref name="startValue"/> to <paramref name="endValue"/> over
    /// <paramref name="duration"/> seconds of game time after <paramref name="delay"/>, written with the numeric
    /// <paramref name="format"/> ("#0", "#0.0"); then scales it to 1.1 and back and calls <paramref name="actionOnDone"/>.
    /// A text that is not shown takes the end value at once (without the callback); a counter still running
    /// on the same text jumps to its end first.
    /// </summary>
    public static void DONumber(this Text target, float startValue, float endValue, float duration, string format, Action? actionOnDone = null, float delay = 0f)
    {
        if (!target.IsAlive()) return;
        format = string.IsNullOrEmpty(format) ? "#0" : format;
        if (!target.SceneObject.ActiveInHierarchy)
        {
            target.Content = endValue.ToString(format, CultureInfo.InvariantCulture);
            return;
        }
        Tweens.Kill(target, complete: true);
        Tweens.KillTarget(target, complete: true);
        Tweens.KillTarget(target.Transform, complete: true);
        var transform = target.Transform;
        target.TweenNumber(startValue, endValue, duration, format)
            .WithId(target)
            .WithDelay(delay)
            .WhenCompleted(() => transform.TweenScale(1.1f, 0.125f).WithEase(Ease.InCubic)
                .WhenCompleted(() => transform.TweenScale(1f, 0.25f).WithEase(Ease.OutCubic)
                    .WhenCompleted(actionOnDone)));
    }

    /// <summary>The short form: the duration first, the "#0" format, no delay.</summary>
    public static void DONumber(this Text target, float _duration, float startValue, float endValue, Action? actionOnDone = null) =>
        target.DONumber(startValue, endValue, _duration, "#0", actionOnDone, 0f);
}
