using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Tweening;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>A pop-in: the element grows from nothing while it glides from an offset onto its place (unscaled time).</summary>
public class UIAnimBase : Behaviour
{
    protected bool useFade = true;
    protected Ease easeIn = Ease.Linear;
    protected float timeIn = 0.5f;
    protected Vector2 offsetIn = new(1f, 1f);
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
        orginPos = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
    }

    /// <summary>Disable step: a running pop-in jumps to its end.</summary>
    protected override void OnDisable()
    {
        if (rectTransform is not null) Tweens.KillTarget(rectTransform, true);
    }

    /// <summary>Puts the element at its start: offset from its place, scale 0.</summary>
    public void PreAnimIn()
    {
        Take();
        if (rectTransform is not null) Tweens.KillTarget(rectTransform, true);
        Transform.LocalPosition = new Vector3(orginPos + offsetIn, 0f);
        Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>Runs the pop-in from wherever the element is.</summary>
    public void AnimIn(Action? onComplete)
    {
        Take();
        var t = Transform;
        var p0 = new Vector2(t.LocalPosition.X, t.LocalPosition.Y);
        var target = orginPos;
        bool fade = useFade;
        Tweens.Value(0f, 1f, timeIn, v =>
        {
            if (fade) t.LocalScale = new Vector3(v);
            t.LocalPosition = new Vector3(p0 + (target - p0) * Maths.Clamp01(v), 0f);
        }).WithDelay(delayIn).WithEase(easeIn).Unscaled().WithTarget(rectTransform).WhenCompleted(() =>
        {
            t.LocalScale = Vector3.One;
            t.LocalPosition = new Vector3(target, 0f);
            onComplete?.Invoke();
        });
    }
}
