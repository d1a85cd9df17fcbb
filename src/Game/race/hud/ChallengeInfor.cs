using System.Globalization;
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Tweening;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>The banner that announces the Challenge target at the start and the race's outcome at the end.</summary>
public sealed class ChallengeInfor : Behaviour
{
    public SceneObject? challengeObject;
    public Text? challengeText;
    public Image? backGround;
    public Text? completeText;
    public RectTransform? timeTarget, pointTarget;
    public Text? timeTextTarget, pointTextTarget;
    public FlyingMark? timeParticle, pointParticle;
    public Image? pointCustom;
    public RectTransform? startTimeTransform, startPointTransform;
    /// <summary>One icon object per challenge type (NearMiss, Destroy, Points).</summary>
    public List<SceneObject> iconForChallenge = new();
    /// <summary>The tint the flying point mark takes per challenge type.</summary>
    public List<Color> iconMaterial = new();

    /// <summary>When first started: the landing of the time mark punches the two HUD texts.</summary>
    protected override void Start()
    {
        if (timeParticle is not null) timeParticle.OnDone += PunchTexts;
    }

    void PunchTexts()
    {
        Punch(timeTextTarget);
        Punch(pointTextTarget);
    }

    static void Punch(Text? text)
    {
        if (text is null) return;
        var t = text.Transform;
        Tweens.KillTarget(t, true);
        t.TweenScale(1.15f, 1f).WithEase(Ease.OutCubic).WithTarget(t).WhenCompleted(() => t.LocalScale = Vector3.One);
    }

    /// <summary>The challenge sentence, the type's icon; then the banner fades and two marks fly to the clock and the counter.</summary>
    public void SetTargetText(ChallangeType type, float targetPoint, float targetSecond, float duration)
    {
        if (challengeText is null || backGround is null) return;
        completeText?.SceneObject.SetActive(false);
        challengeObject?.SetActive(true);
        challengeText.Content = TargetSentence(type, targetPoint, targetSecond);
        for (int i = 0; i < iconForChallenge.Count; i++)
            if (iconForChallenge[i].IsAlive()) iconForChallenge[i].SetActive(i == (int)type);
        int t = (int)type;
        if (pointCustom is not null && t >= 0 && t < iconMaterial.Count) pointCustom.Color = iconMaterial[t];
        SceneObject.SetActive(true);
        if (!backGround.SceneObject.ActiveSelf) return;
        Fade(duration, () =>
        {
            timeParticle?.Fly(startTimeTransform, timeTarget);
            pointParticle?.Fly(startPointTransform, pointTarget);
            SceneObject.SetActive(false);
        });
    }

    /// <summary>"Get 20 nearmiss within 60 seconds", with the figures in the highlight colour.</summary>
    public static string TargetSentence(ChallangeType type, float targetPoint, float targetSecond) =>
        string.Format(CultureInfo.InvariantCulture, "Get <color=#FFC600>{0:0} {1} </color>within <color=#FFC600>{2:00}</color> seconds",
            targetPoint, type.ToString().ToLowerInvariant(), targetSecond);

    /// <summary>"MISSION COMPLETED!" or "DUAL FAIL!"; then the banner fades and hides.</summary>
    public void SetCompleteText(ModeOption mode, bool isComplete, float duration)
    {
        if (completeText is null || backGround is null) return;
        completeText.SceneObject.SetActive(true);
        challengeObject?.SetActive(false);
        completeText.Content = CompleteTitle(mode, isComplete);
        SceneObject.SetActive(true);
        Fade(duration, () => SceneObject.SetActive(false));
    }

    /// <summary>The mode in capitals (Special reads as Mission) and " COMPLETED!" or " FAIL!".</summary>
    public static string CompleteTitle(ModeOption mode, bool isComplete)
    {
        var name = (mode == ModeOption.Special ? ModeOption.Mission : mode).ToString().ToUpperInvariant();
        return name + (isComplete ? " COMPLETED!" : " FAIL!");
    }

    void Fade(float duration, Action done)
    {
        var bg = backGround!;
        Tweens.KillTarget(bg, true);
        bg.Color = bg.Color with { A = 1f };
        bg.TweenAlpha(0.5f, duration).WithTarget(bg).WhenCompleted(done);
    }

    /// <summary>When disabled: running fades end at once.</summary>
    protected override void OnDisable()
    {
        if (backGround is not null) Tweens.KillTarget(backGround, true);
        if (challengeText is not null) Tweens.KillTarget(challengeText, true);
        if (completeText is not null) Tweens.KillTarget(completeText, true);
    }
}

/// <summary>A mark that flies across the HUD from one element to another and reports its landing.</summary>
public sealed class FlyingMark : Behaviour
{
    public event Action? OnDone;
    public float duration = 0.8f;

    public void Fly(RectTransform? from, RectTransform? to)
    {
        if (Transform is not RectTransform rt || from is null || to is null)
        {
            OnDone?.Invoke();
            return;
        }
        SceneObject.SetActive(true);
        var start = from.Position;
        var end = to.Position;
        Tweens.KillTarget(rt, true);
        Tweens.Value(0f, 1f, duration, v =>
        {
            rt.Position = Vector3.Lerp(start, end, v) + new Vector3(0f, MathF.Sin(v * MathF.PI) * 80f, 0f);
        }).WithEase(Ease.InOutQuad).WithTarget(rt).WhenCompleted(() =>
        {
            SceneObject.SetActive(false);
            OnDone?.Invoke();
        });
    }
}
