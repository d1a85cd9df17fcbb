using System.Collections;
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Tweening;

namespace Overtake.Game;

/// <summary>The attention wiggle of a button that offers a rewarded ad; runs on game time.</summary>
public sealed class UIButtonAds : Behaviour
{
    public int strength = 6;
    public float highlightDuration = 2f;
    public float rotateAngle = 10f;
    public float scaleExtra = 0.1f;
    Transform? rectTransform;
    Sequence? cycle;
    bool isActive = true;

    /// <summary>Creation step: takes the button's rectangle.</summary>
    protected override void Awake() => rectTransform = Transform;

    /// <summary>Each enable: resets the pose and starts the cycle.</summary>
    protected override void OnEnable()
    {
        var t = rectTransform ?? Transform;
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
        Tweens.KillTarget(t);
        StopSequence(cycle);
        isActive = true;
        cycle = StartSequence(Cycle());
    }

    /// <summary>Each disable: stops the tweens and the cycle.</summary>
    protected override void OnDisable()
    {
        Tweens.KillTarget(rectTransform ?? Transform);
        isActive = false;
        StopSequence(cycle);
        cycle = null;
    }

    IEnumerator Cycle()
    {
        var t = rectTransform ?? Transform;
        float d = highlightDuration;
        while (isActive)
        {
            yield return Wait.Seconds(0.3f * d);
            yield return t.PunchRotation(new Vector3(0f, 0f, rotateAngle), 0.1f * d, 2 * strength, 1f).WithEase(Ease.Linear).WaitForEnd();
            yield return Wait.Seconds(0.1f * d);
            yield return t.PunchRotation(new Vector3(0f, 0f, -rotateAngle), 0.1f * d, 2 * strength, 1f).WithEase(Ease.Linear).WaitForEnd();
            yield return Wait.Seconds(0.2f * d);
            yield return t.PunchScale(new Vector3(scaleExtra), 0.2f * d, strength, 1f).WaitForEnd();
        }
    }
}
