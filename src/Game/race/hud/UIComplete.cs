/*
 * Runs the end-of-race popup in two phases. ShowStart calls Prepare, which reads the race from
 * LevelController, computes the reward, fills the captions and pays, so the money is settled
 * before anything moves. ShowCompleted then only animates the stored values, in a chain where each
 * step starts the next: ShowResults, AfterTotal, AfterSlam, ShowButtons. The steps after the count
 * check IsShow, because the popup can be hidden while they wait. The ad's reward arrives through a
 * subscription held from ShowCompleted until HideStart, OnDisable or the first accepted reward.
 */
using System.Globalization;
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Tweening;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// The complete screen: works out and pays the race's rewards when it starts showing, counts them
/// up, slams in the title, fills the experience bar, and offers home, next race and an ad that
/// multiplies the gold. Also shows a Dual loss.
/// </summary>
public sealed class UIComplete : HudPopup
{
    public Button? homeBtn, watchAdsBtn, nextBtn;
    public Text? missionGold, timeRemain, resultInforText, resultTitleText, timeGold, distanceText, distanceGoldText, point, pointGold, toltalGold, scaleNumber, line1Text, line3Text, titleTextAnim;
    public Image? line1Image, nextBtnImage, dualCupImage;
    public Sprite? goldSprite, diamondSprite, nextSprite, replaySpite, dualWinSprite, dualFailSprite;
    public SceneObject? timeGroup, content;
    public UIScaleAnimBase? animTransform;
    public UILevelUp? popupLevelUp;
    public bool showGift = true;
    /// <summary>
    /// Prepare stores these values and ShowResults counts up to them. Two of them follow the row
    /// and not their name: in Endless and Special missGoldValue holds the diamonds and
    /// timeRemainGoldValue the collected gold.
    /// </summary>
    public int distacneGoldValue, timeRemainGoldValue, pointGoldValue, missGoldValue;
    public int scaleAdsValue = 3;
    /// <summary>
    /// The base is what Prepare pays and the scaled value is the multiplied total; OnReward adds
    /// only the gap between them.
    /// </summary>
    public int totalBaseValue, totalGoldScaleValue;
    public int currentLevel = 1;
    public RaceReward reward;
    ModeOption mode;
    bool dualWon;
    RewardSubscription? rewards;

    protected override void ShowStart()
    {
        base.ShowStart();
        if (toltalGold is not null) toltalGold.Color = new Color(0f, 1f, 0f, 1f);
        var data = Data;
        mode = DataManager.CurrentMode;
        currentLevel = data?.LevelID ?? 1;
        Prepare(data, LevelController.Instance);
        // Saving comes after Prepare so that the paid rewards are part of what is written.
        data?.Save();
    }

    /// <summary>
    /// Without a level the race reads as zero distance, points and gold, and as won. Without data
    /// the screen still fills, but nothing is paid.
    /// </summary>
    void Prepare(DataManager? data, LevelController? level)
    {
        content?.SetActive(false);
        titleTextAnim?.SceneObject.SetActive(false);
        // The level-up panel is prepared while the rewards are still unpaid, because Pay comes
        // last in this method.
        popupLevelUp?.PrepareShow();
        dualCupImage?.SceneObject.SetActive(false);
        resultTitleText?.SceneObject.SetActive(mode != ModeOption.Dual);
        resultInforText?.SceneObject.SetActive(mode != ModeOption.Dual);
        foreach (var t in new[] { missionGold, timeGold, distanceGoldText, pointGold, toltalGold })
            if (t is not null) t.Content = "0";
        float distance = level?.Distance ?? 0f;
        int points = level?.Points ?? 0;
        float remain = level?.TimeRemain ?? 0f;
        // This is set in every mode and handed to Compute and Pay, but the screen's own texts,
        // pictures and confetti depend on it only in a Dual.
        dualWon = level?.CanWin ?? true;
        if (distanceText is not null) distanceText.Content = Helpers.FormatDistance(distance / 1000f);
        if (point is not null) point.Content = points.ToString(CultureInfo.InvariantCulture);
        reward = RaceRewards.Compute(mode, currentLevel, distance, points, remain, level?.GoldCollected ?? 0, level?.DiamondCollected ?? 0, dualWon);
        distacneGoldValue = reward.distanceGold;
        pointGoldValue = reward.pointGold;
        // A clock at or below zero is displayed as one second, while Compute was given the real
        // value: a remain of 0 shows as 1 s but is rewarded as 0.
        float shownRemain = remain > 0f ? remain : 1f;
        timeGroup?.SetActive(mode != ModeOption.Dual);
        switch (mode)
        {
            case ModeOption.Endless:
            case ModeOption.Special:
                SetTitle(mode == ModeOption.Endless ? "ENDLESS COMPLETED!" : "MISSION COMPLETED!", mode == ModeOption.Endless ? replaySpite : nextSprite);
                SetLine1("Diamond", diamondSprite, reward.diamonds);
                SetLine3("Gold collected", reward.collectedGold);
                // The time field shows the gold picked up in the race here, while the row's
                // counter runs up to reward.collectedGold.
                if (timeRemain is not null) timeRemain.Content = (level?.GoldCollected ?? 0).ToString(CultureInfo.InvariantCulture);
                SetResult("TIME REMAINING", "00:00");
                // Endless overwrites the pair written just above, so only Special keeps the fixed
                // 00:00.
                if (mode == ModeOption.Endless) SetResult("TOTAL DISTANCE", Helpers.FormatDistance(distance / 1000f));
                break;
            case ModeOption.Challenge:
                SetTitle("CHALLENGE COMPLETED!", nextSprite);
                SetLine1("Challenge", goldSprite, reward.missionGold);
                SetLine3("Time", reward.timeGold);
                if (timeRemain is not null) timeRemain.Content = Helpers.FormatSecondsUI(shownRemain);
                // The title is the enum member's own name in capitals, so renaming a member of
                // ChallangeType changes the text on screen.
                SetResult((level?.challangeType ?? ChallangeType.Points).ToString().ToUpperInvariant(), (level?.challangeTarget ?? 0).ToString(CultureInfo.InvariantCulture));
                break;
            case ModeOption.Dual:
                SetTitle(dualWon ? "DUAL COMPLETED!" : "DUAL FAIL!", dualWon ? nextSprite : replaySpite);
                if (dualCupImage is not null) dualCupImage.Sprite = dualWon ? dualWinSprite : dualFailSprite;
                SetLine1("Bonus", goldSprite, dualWon ? reward.missionGold : 0);
                SetLine3("Time", 0);
                break;
            default:
                SetTitle("MISSION COMPLETED!", nextSprite);
                SetLine1("Mission", goldSprite, reward.missionGold);
                SetLine3("Time remaining", reward.timeGold);
                if (timeRemain is not null) timeRemain.Content = Helpers.FormatSecondsUI(shownRemain);
                SetResult("TIME REMAINING", Helpers.FormatSecondsUI(shownRemain));
                break;
        }
        scaleAdsValue = reward.multiplier;
        if (scaleNumber is not null) scaleNumber.Content = reward.MultiplierText;
        totalBaseValue = reward.paidGold;
        totalGoldScaleValue = reward.ScaledGold;
        // Payment happens once per showing, before the buttons appear, so it does not depend on
        // how the player leaves the screen.
        if (data is not null) RaceRewards.Pay(data, mode, dualWon, reward);
    }

    void SetTitle(string text, Sprite? nextPicture)
    {
        if (titleTextAnim is not null) titleTextAnim.Content = text;
        // A missing picture leaves the button's present one in place.
        if (nextBtnImage is not null && nextPicture is not null) nextBtnImage.Sprite = nextPicture;
    }

    void SetLine1(string caption, Sprite? icon, int value)
    {
        if (line1Text is not null) line1Text.Content = caption;
        if (line1Image is not null && icon is not null) line1Image.Sprite = icon;
        // The value is stored and not written to the text, because ShowResults counts up to it
        // later.
        missGoldValue = value;
    }

    void SetLine3(string caption, int value)
    {
        if (line3Text is not null) line3Text.Content = caption;
        timeRemainGoldValue = value;
    }

    void SetResult(string titleText, string info)
    {
        if (resultTitleText is not null) resultTitleText.Content = titleText;
        if (resultInforText is not null) resultInforText.Content = info;
    }

    protected override void ShowCompleted()
    {
        AdsController.Instance?.ShowMrec(MrecName.Mrec_End_Level);
        Subscribe();
        // The gift box after a win joins here when there is one; without it the results show at once.
        ShowResults();
    }

    void ShowResults()
    {
        // The buttons stay hidden until the chain ends, so the player cannot leave in the middle
        // of the count.
        homeBtn?.SceneObject.SetActive(false);
        watchAdsBtn?.SceneObject.SetActive(false);
        nextBtn?.SceneObject.SetActive(false);
        content?.SetActive(true);
        SoundFX.Instance?.winCongratulationSnd(Vector3.Zero, 100f);
        missionGold?.DONumber(0.5f, 0f, missGoldValue);
        distanceGoldText?.DONumber(0.5f, 0f, distacneGoldValue);
        timeGold?.DONumber(0.5f, 0f, timeRemainGoldValue);
        pointGold?.DONumber(0.5f, 0f, pointGoldValue);
        // No confetti for a lost Dual.
        UI?.ShowWinParticle(mode != ModeOption.Dual || dualWon);
        // Without the total text there is no count to call back, so the chain goes on directly;
        // otherwise the buttons would never appear.
        if (toltalGold is null)
        {
            AfterTotal();
            return;
        }
        toltalGold.DONumber(0f, totalBaseValue, 0.5f, "#0", AfterTotal, 0.5f);
    }

    void AfterTotal()
    {
        if (!IsShow) return;
        // The slam needs both the animation and the title. If either is missing, the chain skips
        // to the step after it.
        if (animTransform is null || titleTextAnim is null)
        {
            AfterSlam();
            return;
        }
        titleTextAnim.SceneObject.SetActive(true);
        if (mode == ModeOption.Dual) dualCupImage?.SceneObject.SetActive(true);
        animTransform.PreAnim();
        animTransform.ExcuteAnim(() =>
        {
            GameHost.Current?.Device.Vibrate();
            SoundFX.Instance?.vibrateSnd(Vector3.Zero, 100f);
            // The shake's completion carries the chain on, and its target is the transform that
            // HideStart passes to KillTarget. Content without a RectTransform goes on without a
            // shake.
            if (content?.Transform is RectTransform rt)
                rt.ShakeAnchoredPosition(0.5f, 10f, 10, 90f).Unscaled().WithTarget(rt).WhenCompleted(AfterSlam);
            else AfterSlam();
        });
    }

    void AfterSlam()
    {
        if (!IsShow) return;
        popupLevelUp?.OnShowCompleted();
        // The wait runs in unscaled time, so a slowed or stopped game clock does not hold the
        // buttons back.
        Tweens.Delay(2f, ShowButtons, unscaled: true).WithTarget(this);
    }

    void ShowButtons()
    {
        if (!IsShow) return;
        homeBtn?.SceneObject.SetActive(true);
        watchAdsBtn?.SceneObject.SetActive(true);
        nextBtn?.SceneObject.SetActive(true);
    }

    /// <summary>The buttons are up and take presses.</summary>
    public bool ButtonsShown => nextBtn is not null && nextBtn.SceneObject.ActiveSelf;

    /// <summary>
    /// Ends what showing started: the ad banner, the subscription and the two targeted tweens,
    /// which are the shake on content's transform and the button delay on this popup. A tween added
    /// to the chain needs one of these targets to be stopped here.
    /// </summary>
    protected override void HideStart()
    {
        AdsController.Instance?.HideMrec(MrecName.Mrec_End_Level);
        Unsubscribe();
        popupLevelUp?.OnHideStart();
        if (content?.Transform is { } t) Tweens.KillTarget(t, true);
        Tweens.KillTarget(this, false);
    }

    protected override void OnDisable() => Unsubscribe();

    /// <summary>
    /// One RewardSubscription is made on first use and kept for later showings.
    /// </summary>
    void Subscribe() => (rewards ??= new RewardSubscription(OnReward)).Subscribe();

    void Unsubscribe() => rewards?.Unsubscribe();

    /// <summary>
    /// This only asks for the ad; the gold is granted in OnReward when the matching type comes
    /// back.
    /// </summary>
    public void OnWatchAds()
    {
        SoundFX.Instance?.ClickSnd(Vector3.Zero, 100f);
        AdsController.Instance?.ShowReward(ADTYPE.X3Gold);
    }

    /// <summary>The multiplying ad's reward: the difference to the multiplied total, then back to the garage.</summary>
    public void OnReward(ADTYPE type)
    {
        if (type != ADTYPE.X3Gold || !IsShow) return;
        // Unsubscribing before the payment keeps a second reward event from adding the difference
        // again.
        Unsubscribe();
        UI?.ShowWinParticle(false);
        if (Data is { } data)
        {
            // Prepare has already paid the base, so only the rest is added: a base of 200 with a
            // scaled total of 600 adds 400.
            data.GoldChange(totalGoldScaleValue - totalBaseValue);
            data.Save();
        }
        RouteController.Instance?.PrepareGarage();
    }

    public void OnHomeClick()
    {
        SoundFX.Instance?.ClickSnd(Vector3.Zero, 100f);
        UI?.ShowWinParticle(false);
        RouteController.Instance?.PrepareGarage();
    }

    public void OnNextClick()
    {
        SoundFX.Instance?.ClickSnd(Vector3.Zero, 100f);
        UI?.ShowWinParticle(false);
        if (ModeUnlockDue(Data)) RouteController.Instance?.PrepareGarage();
        else RouteController.Instance?.OnRestart(false);
    }

    /// <summary>A mode opens at this player level and its tutorial has not run yet: the garage shows it first.</summary>
    public static bool ModeUnlockDue(DataManager? data)
    {
        // Without data nothing counts as due, so the next button starts a race.
        if (data is null) return false;
        int level = data._player.playerLevel;
        var remote = data.Remote;
        return Due(data, TutorialID.UnlockEndless, remote.levelUnlockEndless, level)
            || Due(data, TutorialID.UnlockDual, remote.levelUnlockDual, level)
            || Due(data, TutorialID.UnlockChallenge, remote.levelUnlockChallenge, level);
    }

    /// <summary>
    /// The level must match exactly: with an unlock level of 5, a player at 5 is due until the
    /// tutorial status is set, while a player at 6 is not.
    /// </summary>
    static bool Due(DataManager data, TutorialID id, int unlockLevel, int level) => !data.GetTutorialStatus(id) && level == unlockLevel;
}
