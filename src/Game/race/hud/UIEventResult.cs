/*
 * Presents the outcome of an Event race and leads on from it. ShowStart reads the win and both
 * results from LevelController, orders the rows and hides the cup and title; ShowCompleted then
 * slams in the cup and, from its callback, the title. The race button and the skip ad's reward
 * meet in RaceAgain, which restarts only while the event is running. The reward subscription lasts
 * from ShowCompleted until HideStart or OnDisable.
 */
using System.Globalization;
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Tweening;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>The Event result: both rows (winner first), the title and cup, race again, back, and an ad that skips the lose timer.</summary>
public sealed class UIEventResult : HudPopup
{
    public const string EventEndedToast = "Event ended!";

    public UIPlayerResultItem? firstPlayer, secondPlayer;
    public Text? title, eventLevelText;
    public RectTransform? contentTransform;
    public Image? dualCupImage;
    public Sprite? dualWinSprite, dualFailSprite;
    public UIScaleAnimBase? cupAnim, titleAnim;
    RewardSubscription? rewards;

    protected override void ShowStart()
    {
        base.ShowStart();
        var data = Data;
        // An Event win has already advanced the level and saved it; this shows the level now current.
        eventLevelText?.SetContent("EVENT " + (data?.LevelIDOf(ModeOption.Event) ?? 1).ToString(CultureInfo.InvariantCulture));
        var level = LevelController.Instance;
        // Without a level this counts as a loss, where UIComplete assumes a win, and both rows get
        // default results.
        bool won = level?.CanWin ?? false;
        var player = level?._playerResult ?? default;
        var rival = level?._aiResult ?? default;
        if (won)
        {
            title?.SetContent("EVENT COMPLETED!");
            // The flag follows the person and not the place: it is false for the player and true
            // for the rival in both branches.
            firstPlayer?.SetText(player, false);
            secondPlayer?.SetText(rival, true);
        }
        else
        {
            title?.SetContent("EVENT FAIL!");
            firstPlayer?.SetText(rival, true);
            secondPlayer?.SetText(player, false);
        }
        if (dualCupImage is not null) dualCupImage.Sprite = won ? dualWinSprite : dualFailSprite;
        cupAnim?.SceneObject.SetActive(false);
        titleAnim?.SceneObject.SetActive(false);
        data?.Save();
    }

    protected override void ShowCompleted()
    {
        AdsController.Instance?.ShowMrec(MrecName.Mrec_Default);
        Subscribe();
        UI?.ShowWinParticle(true);
        Slam(cupAnim, () =>
        {
            Buzz(0.5f);
            Slam(titleAnim, () => Buzz(0.2f));
        });
    }

    void Buzz(float seconds)
    {
        GameHost.Current?.Device.Vibrate();
        SoundFX.Instance?.vibrateSnd(Vector3.Zero, 100f);
        // The shake is tied to contentTransform so that HideStart can find it by that target.
        contentTransform?.ShakeAnchoredPosition(seconds, 10f, 10, 90f).Unscaled().WithTarget(contentTransform);
    }

    static void Slam(UIScaleAnimBase? anim, Action then)
    {
        // A missing animation runs the follow-up at once, so a screen without a cup still gets its
        // title.
        if (anim is null) { then(); return; }
        anim.SceneObject.SetActive(true);
        anim.PreAnim();
        anim.ExcuteAnim(then);
    }

    protected override void HideStart()
    {
        AdsController.Instance?.HideMrec(MrecName.Mrec_Default);
        Unsubscribe();
        if (contentTransform is not null) Tweens.KillTarget(contentTransform, true);
        if (titleAnim?.Transform is { } t) Tweens.KillTarget(t, true);
        if (cupAnim?.Transform is { } c) Tweens.KillTarget(c, true);
    }

    protected override void OnDisable() => Unsubscribe();

    void Subscribe() => (rewards ??= new RewardSubscription(OnReward)).Subscribe();

    void Unsubscribe() => rewards?.Unsubscribe();

    public void OnRaceClick()
    {
        SoundFX.Instance?.ClickSnd(Vector3.Zero, 100f);
        RaceAgain();
    }

    void RaceAgain()
    {
        UI?.ShowWinParticle(false);
        // The status is checked at this moment because the event may end while the result is on
        // screen. Missing data fails the comparison too, and so leads to the toast and the garage.
        if (Data?.currentEventStatus == EventStatus.Happenning)
        {
            RouteController.Instance?.ResetRace(false);
            return;
        }
        UIToast.Instance?.Toast(EventEndedToast, false, ToastType.Error, false, true, 3f, null);
        RouteController.Instance?.PrepareGarage();
    }

    public void OnSkipClick()
    {
        SoundFX.Instance?.ClickSnd(Vector3.Zero, 100f);
        AdsController.Instance?.ShowReward(ADTYPE.SkipEventTimerOnLose);
    }

    public void OnBackClick()
    {
        SoundFX.Instance?.ClickSnd(Vector3.Zero, 100f);
        UI?.ShowWinParticle(false);
        RouteController.Instance?.PrepareGarage();
    }

    void OnReward(ADTYPE type)
    {
        if (type != ADTYPE.SkipEventTimerOnLose || !IsShow) return;
        // The lose time is reset before RaceAgain, so the restart already finds it cleared.
        if (Data is { } data) data._player.lastLoseEvent = DateTime.MinValue;
        RaceAgain();
    }
}

/// <summary>
/// The null check sits at the call sites, which use the ?. operator; the method itself needs a real
/// Text.
/// </summary>
static class TextContent
{
    /// <summary>Writes a text's content; a null text is skipped.</summary>
    public static void SetContent(this Text text, string content) => text.Content = content;
}
