using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Tweening;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>A slam-in: the element shrinks from a large scale onto its place (unscaled time).</summary>
public class UIScaleAnimBase : Behaviour
{
    float startScale = 10f;
    protected Ease easeIn = Ease.InElastic;
    protected float timeIn = 0.2f;
    protected Vector2 startPos = Vector2.Zero;
    float delayIn = 0f;
    Vector2 orginPos;
    RectTransform? rectTransform;
    bool taken;

    /// <summary>Creation step: remembers the resting place.</summary>
    protected override void Awake() => Take();

    void Take()
    {
        if (taken) return;
        taken = true;
        rectTransform = Transform as RectTransform;
        orginPos = rectTransform?.AnchoredPosition ?? Vector2.Zero;
    }

    /// <summary>Disable step: a running slam-in jumps to its end.</summary>
    protected override void OnDisable()
    {
        if (rectTransform is not null) Tweens.KillTarget(rectTransform, true);
    }

    /// <summary>Puts the element at its start: the start position, large.</summary>
    public void PreAnim()
    {
        Take();
        if (rectTransform is null) return;
        Tweens.KillTarget(rectTransform, true);
        rectTransform.AnchoredPosition = startPos;
        rectTransform.LocalScale = new Vector3(startScale);
    }

    /// <summary>Runs the slam-in from wherever the element is.</summary>
    public void ExcuteAnim(Action? onComplete)
    {
        Take();
        if (rectTransform is not { } rt) { onComplete?.Invoke(); return; }
        var p0 = rt.AnchoredPosition;
        var target = orginPos;
        float s0 = startScale;
        Tweens.Value(0f, 1f, timeIn, v =>
        {
            float t = Maths.Clamp01(v);
            rt.LocalScale = new Vector3(s0 + t * (1f - s0));
            rt.AnchoredPosition = p0 + (target - p0) * t;
        }).WithDelay(delayIn).WithEase(easeIn).Unscaled().WithTarget(rt).WhenCompleted(() =>
        {
            rt.LocalScale = Vector3.One;
            rt.AnchoredPosition = target;
            onComplete?.Invoke();
        });
    }
}
