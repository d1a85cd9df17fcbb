/*
 * Animates the experience bar in two steps around the race payout. PrepareShow records the level
 * and bar fraction as they stand and draws them, so it has to run before the rewards are added.
 * OnShowCompleted then reads the data again and compares it with that snapshot: an unchanged level
 * slides both bars to the new fraction, a higher one fills them, plays the slam and refills from
 * zero in AfterLevelSlam. Both fill images always move together.
 */
using System.Globalization;
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Tweening;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>The experience bar of the complete screen, with the new-level slam when a level is gained.</summary>
public sealed class UILevelUp : Behaviour
{
    public Text? levelText, levelTextAnim;
    public Image? levelProcess, levelProcess2;
    public SparkleBurst? expParticle, expParticle2;
    public UIScaleAnimBase? levelAnim;
    public DataManager? dataManager;
    public int lastLevel = 1;
    public float lastExp;
    public RectTransform? parentTransform;

    /// <summary>
    /// Falls back to the shared instance when the assigned manager is missing or destroyed; it can
    /// still be null, so readers supply their own defaults.
    /// </summary>
    DataManager? Data => dataManager.IsAlive() ? dataManager : DataManager.Instance;

    float CurrentFraction => Data is { } d ? RaceRewards.ExpFraction(d._player.currentExp, d.TargetExp) : 0f;

    /// <summary>Takes the level and experience before the race pays.</summary>
    public void PrepareShow()
    {
        lastLevel = Data?._player.playerLevel ?? 1;
        lastExp = CurrentFraction;
        if (levelText is not null) levelText.Content = lastLevel.ToString(CultureInfo.InvariantCulture);
        if (levelProcess is not null) levelProcess.FillAmount = lastExp;
        if (levelProcess2 is not null) levelProcess2.FillAmount = lastExp;
        levelAnim?.SceneObject.SetActive(false);
    }

    /// <summary>The bar moves to the new experience; a level gained fills it, slams the new level in and starts it again.</summary>
    public void OnShowCompleted()
    {
        if (levelText is null || levelProcess is null || levelProcess2 is null) return;
        expParticle?.Play();
        expParticle2?.Play();
        // Drops fills still running on these images, found by their WithTarget tag, so two tweens
        // never drive one bar.
        Tweens.KillTarget(levelProcess, false);
        Tweens.KillTarget(levelProcess2, false);
        int level = Data?._player.playerLevel ?? lastLevel;
        float exp = CurrentFraction;
        var a = levelProcess;
        var b = levelProcess2;
        // Copied because lastLevel is overwritten below before the callback runs; going from 3 to
        // 4, the field would already read 4 there.
        int from = lastLevel;
        if (level > lastLevel)
        {
            a.TweenFill(1f, 0.5f).WithEase(Ease.InFlash).Unscaled().WithTarget(a);
            // Only this second tween carries the callback, so the slam runs once for the pair.
            b.TweenFill(1f, 0.5f).WithEase(Ease.InFlash).Unscaled().WithTarget(b).WhenCompleted(() =>
            {
                if (levelTextAnim is not null) levelTextAnim.Content = level.ToString(CultureInfo.InvariantCulture);
                // Without a slam animation the refill must still happen, or the bars would stay
                // full.
                if (levelAnim is null) { AfterLevelSlam(from, level, exp); return; }
                levelAnim.SceneObject.SetActive(true);
                levelAnim.PreAnim();
                levelAnim.ExcuteAnim(() => AfterLevelSlam(from, level, exp));
            });
        }
        else
        {
            a.TweenFill(exp, 0.5f).Unscaled().WithTarget(a);
            b.TweenFill(exp, 0.5f).Unscaled().WithTarget(b);
        }
        lastLevel = level;
        lastExp = exp;
    }

    void AfterLevelSlam(int from, int level, float exp)
    {
        if (levelText is null || levelProcess is null || levelProcess2 is null) return;
        GameHost.Current?.Device.Vibrate();
        SoundFX.Instance?.vibrateSnd(Vector3.Zero, 100f);
        parentTransform?.ShakeAnchoredPosition(0.5f, 10f, 10, 90f).Unscaled().WithTarget(parentTransform);
        // Several levels gained at once still give one fill and one slam; the number counts across
        // the gap, such as 3 to 5.
        levelText.DONumber(from, level, 0.1f, "#0");
        levelProcess.FillAmount = 0f;
        levelProcess2.FillAmount = 0f;
        // The delay equals the shake's 0.5 seconds, so the empty bar starts filling as the shake
        // ends.
        levelProcess.TweenFill(exp, 0.5f).WithDelay(0.5f).Unscaled().WithTarget(levelProcess);
        levelProcess2.TweenFill(exp, 0.5f).WithDelay(0.5f).Unscaled().WithTarget(levelProcess2);
    }

    public void OnHideStart()
    {
        expParticle?.Stop();
        expParticle2?.Stop();
    }

    protected override void OnDisable()
    {
        if (levelProcess is not null) Tweens.KillTarget(levelProcess, true);
        if (levelProcess2 is not null) Tweens.KillTarget(levelProcess2, true);
        if (levelText is not null) Tweens.KillTarget(levelText, true);
    }
}
