/*
 * Offers a way on after a lost race. ShowStart turns the lose type into texts and the matching ad
 * type, and ShowCompleted either grows the buttons or, in Endless and Special, starts a timed
 * sequence that ends in OnHome. Asking for an ad stops that wait; a reward leads back into the
 * race, while an ad that fails or closes without one starts the wait again. The fields adAsked and
 * autoHome carry this state between the handlers.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Tweening;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// The lose screen after a time-up or a crash: more time or a revive for a rewarded ad, replay and
/// home. In Endless and Special it takes the player on by itself after 4 s.
/// </summary>
public sealed class UIFail : HudPopup
{
    public const float AutoHomeWait = 4f;

    public Text? title, description;
    public SceneObject? timeObj, riveObj, tryCarObj;
    public Button? homeBtn, replayBtn;
    public Image? homeImage;
    public Sprite? homeSprite, nextSprite;
    public LoseType _currentLoseType = LoseType.Crash;
    public ModeOption currentMode = ModeOption.Mission;
    public ADTYPE currentType = ADTYPE.ReviveCrash;
    Sequence? autoHome;
    /// <summary>
    /// Remembers the controller that holds the handlers, so Unsubscribe removes them from that one
    /// even if Instance has changed since.
    /// </summary>
    AdsController? subscribed;
    Action<ADTYPE>? onReward;
    Action? onNotReady;
    /// <summary>
    /// True from the press on the ad button until the first answer, so that one request is answered
    /// only once.
    /// </summary>
    bool adAsked;

    /// <summary>Seconds bought at a time-up (remote value, never below zero).</summary>
    public int TimeBuy => Math.Max(0, (int)(Data?.Remote.timeUpBuy ?? 30f));

    bool AutoMode => currentMode is ModeOption.Endless or ModeOption.Special;

    protected override void ShowStart()
    {
        base.ShowStart();
        SetLostType();
    }

    void SetLostType()
    {
        _currentLoseType = LevelController.Instance?.loseType ?? LoseType.Crash;
        // OnReward accepts only this type, so the ad asked for and the help given stay matched.
        currentType = _currentLoseType == LoseType.Timeup ? ADTYPE.ReviveTimeUp : ADTYPE.ReviveCrash;
        currentMode = DataManager.CurrentMode;
        if (_currentLoseType == LoseType.Timeup)
        {
            if (title is not null) title.Content = "TIME UP!";
            // The format pads to two digits: 30 reads "+30 s" and 5 reads "+05 s".
            if (description is not null) description.Content = string.Format(CultureInfo.InvariantCulture, "+{0:00} s", TimeBuy);
            timeObj?.SetActive(true);
            riveObj?.SetActive(false);
        }
        else
        {
            if (title is not null) title.Content = "CRASH!";
            if (description is not null) description.Content = "REVIVE";
            riveObj?.SetActive(true);
            timeObj?.SetActive(false);
        }
        tryCarObj?.SetActive(false);
        // Outside these three modes both buttons stay hidden.
        bool buttons = currentMode is ModeOption.Mission or ModeOption.Challenge or ModeOption.Event;
        if (homeImage is not null) homeImage.Sprite = buttons ? homeSprite : nextSprite;
        homeBtn?.SceneObject.SetActive(buttons);
        replayBtn?.SceneObject.SetActive(buttons);
        // The buttons start at scale zero, although active, because Grow scales them up to 1 after
        // a delay of 1 s.
        if (homeBtn is not null) homeBtn.Transform.LocalScale = Vector3.Zero;
        if (replayBtn is not null) replayBtn.Transform.LocalScale = Vector3.Zero;
    }

    protected override void ShowCompleted()
    {
        adAsked = false;
        if (!AutoMode)
        {
            Grow(homeBtn);
            Grow(replayBtn);
        }
        else
        {
            StartAutoHome();
        }
        AdsController.Instance?.ShowMrec(MrecName.Mrec_End_Level);
        Subscribe();
    }

    static void Grow(Button? b)
    {
        if (b is null) return;
        var t = b.Transform;
        t.TweenScale(1f, 2f).WithDelay(1f).WithEase(Ease.OutBack).Unscaled().WithTarget(t);
    }

    void StartAutoHome()
    {
        // Stopping the earlier wait first keeps two of them from both calling OnHome.
        StopAutoHome();
        autoHome = StartSequence(AutoHome());
    }

    IEnumerator AutoHome()
    {
        yield return Wait.Seconds(AutoHomeWait);
        // The field is cleared before OnHome because leaving the popup runs StopAutoHome, which
        // would otherwise try to stop the sequence it is called from.
        autoHome = null;
        OnHome();
    }

    void StopAutoHome()
    {
        if (autoHome is not null) StopSequence(autoHome);
        autoHome = null;
    }

    /// <summary>The 4 s wait of Endless and Special is running.</summary>
    public bool AutoHomeRunning => autoHome is not null;

    protected override void HideStart()
    {
        AdsController.Instance?.HideMrec(MrecName.Mrec_End_Level);
        Unsubscribe();
        // A wait left running would call OnHome after the popup has gone.
        StopAutoHome();
    }

    protected override void OnDisable() => Unsubscribe();

    void Subscribe()
    {
        // Returning when this controller is already subscribed keeps a handler from being added
        // twice and a reward from being handled twice.
        if (AdsController.Instance is not { } ads || subscribed == ads) return;
        subscribed = ads;
        ads.OnRewardComplete += onReward ??= OnReward;
        ads.OnRewardNotReady += onNotReady ??= OnAdFailed;
        // Not ready and closed share one cached delegate, and removal later needs that same
        // delegate.
        ads.OnRewardClosed += onNotReady;
    }

    void Unsubscribe()
    {
        // A controller that is no longer alive is not touched, but the reference is dropped either
        // way so that a later Subscribe can start afresh.
        if (subscribed.IsAlive())
        {
            if (onReward is not null) subscribed!.OnRewardComplete -= onReward;
            if (onNotReady is not null)
            {
                subscribed!.OnRewardNotReady -= onNotReady;
                subscribed.OnRewardClosed -= onNotReady;
            }
        }
        subscribed = null;
    }

    public void OnWatchAds()
    {
        SoundFX.Instance?.ClickSnd(Vector3.Zero, 100f);
        StopAutoHome();
        // The flag is set before the request, so that OnAdFailed also acts on a failure reported
        // during the call.
        adAsked = true;
        var ads = AdsController.Instance;
        if (ads is null)
        {
            OnAdFailed();
            return;
        }
        ads.ShowReward(currentType);
    }

    // An ad that is not ready or gives nothing back must not leave an Endless player stuck here.
    void OnAdFailed()
    {
        // A close that follows a reward or an earlier failure finds adAsked false and is ignored,
        // so the wait does not start again.
        if (!IsShow || !adAsked) return;
        adAsked = false;
        if (AutoMode) StartAutoHome();
    }

    void OnReward(ADTYPE type)
    {
        if (type != currentType || !IsShow) return;
        adAsked = false;
        // If the close event came before the reward, OnAdFailed has restarted the wait, and it
        // must not end the race that now goes on.
        StopAutoHome();
        var level = LevelController.Instance;
        UI?.ShowPopup<UIIngame>();
        if (level is null) return;
        if (_currentLoseType == LoseType.Timeup) level.OnAddTime(TimeBuy);
        else level.OnRevive(true, true);
    }

    public void OnReplay()
    {
        SoundFX.Instance?.ClickSnd(Vector3.Zero, 100f);
        AdsController.Instance?.ShowInter("Fail_Replay", static () => RouteController.Instance?.OnRestart(false));
    }

    public void OnHome()
    {
        // Endless completes the level, while other modes, and Endless without a level, go to the
        // garage by way of an interstitial ad.
        if (currentMode == ModeOption.Endless && LevelController.Instance is { } level)
        {
            if (Data is { } data)
            {
                // The record is compared in kilometres: a distance of 5200 becomes 5.2 and
                // replaces a maxDistance of 4.9, but not one of 6.
                float km = level.Distance / 1000f;
                var endless = data.levelResultDatas.endlessResult;
                if (km > endless.maxDistance) endless.maxDistance = km;
            }
            level.CompleteLevel();
            return;
        }
        AdsController.Instance?.ShowInter("back_home_fail", static () => RouteController.Instance?.PrepareGarage());
    }
}
