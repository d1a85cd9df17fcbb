using System.Globalization;
using System.Numerics;
using Overtake.Engine;
using KRO;

namespace Overtake.Game;

// The race events the track, the traffic, the HUD and the tutorial raise, and the nitro boost.
public partial class LevelController
{
    /// <summary>Nitro stock the boost may draw on (the saved stock).</summary>
    int NitroStock => (dataManager ?? DataManager.Instance)?._player.nitro ?? 0;

    /// <summary>Road population's traffic speeds, every physics step (also before the start).</summary>
    partial void TrafficStep();

    /// <summary>One physics step of the nitro boost: starts it on the button (or by itself in Special), times it, ends it.</summary>
    void BoostStep(float dt)
    {
        var nitro = player?.vehicleNitro;
        if (!isBoosting)
        {
            bool start = (NitroStock >= 1 && (InputManager.MobileInput.boostButton || autoNitro)) || currentMode == ModeOption.Special;
            if (!start) return;
            isBoosting = true;
            if (nitro is not null)
            {
                nitro.boostSuccess = true;
                nitro.useEffect = true;
            }
            timeBoostCount = 0f;
            if (cameraController is not null)
            {
                cameraController.isUseNitroEffect = true;
                cameraController.StartNitroEffect();
            }
        }
        timeBoostCount += dt;
        if (timeBoostCount > nitroLoopTime - 0.6f && nitro is not null) nitro.useEffect = false;
        if (timeBoostCount >= nitroLoopTime) EndBoost();
        else uiIngameController?.UpdateNitroProcess(nitroLoopTime > 0f ? (nitroLoopTime - timeBoostCount) / nitroLoopTime : 0f);
    }

    /// <summary>The boost is over; the HUD takes one nitro from the stock (not in Special).</summary>
    void EndBoost()
    {
        autoNitro = false;
        isBoosting = false;
        if (player?.vehicleNitro is { } nitro)
        {
            nitro.boostSuccess = false;
            nitro.useEffect = false;
        }
        if (cameraController is not null)
        {
            cameraController.isUseNitroEffect = false;
            cameraController.StopNitroEffect();
        }
        uiIngameController?.UpdateNitro(-1);
    }

    /// <summary>The player passed a bot closely without touching it.</summary>
    public void NearMissTrigger(int value, bool isleft)
    {
        if (currentMode != ModeOption.Special) maxTime += 0.5f;
        if (challangeType is not (ChallangeType.Points or ChallangeType.NearMiss)) return;
        int counted = challangeType == ChallangeType.Points ? value : 1;
        uiIngameController?.HitCombo(true, counted, isleft);
        challangeTarget += counted;
        Points = Points + value;
    }

    /// <summary>The player destroyed a bot at <paramref name="hitPoint"/>.</summary>
    public void DestroyTrigger(Vector3 hitPoint, int value, bool isleft)
    {
        if (currentMode != ModeOption.Special) maxTime += 1f;
        if (challangeType is ChallangeType.Points or ChallangeType.Destroy)
        {
            int counted = challangeType == ChallangeType.Points ? value : 1;
            uiIngameController?.HitCombo(false, counted, isleft);
            challangeTarget += counted;
            Points += value;
        }
        player?.vehicleCustomEffect?.PlayBrokenParticles(hitPoint);
    }

    /// <summary>The bot-destroy camera and shake on a destroyed bot.</summary>
    public void CamDestroyAnim(Vector3 botPosition)
    {
        if (isDestroyAnim || !IsRace) return;
        isDestroyAnim = true;
        cameraController?.OnDestroyBot(botPosition, clearDestroyAnim ??= () => isDestroyAnim = false);
        var from = player is not null ? player.Transform.Position : Vector3.Zero;
        CamVibrate(botPosition - from, 200, 3f, true);
    }

    Action? clearDestroyAnim;

    /// <summary>A pickup taken by the player.</summary>
    public void OnTriggerItem(ItemType type, Vector3 position)
    {
        if (!IsRace) return;
        player?.vehicleCustomEffect?.OnTriggerItem((int)type, position);
        switch (type)
        {
            case ItemType.NITRO:
                SoundFX.Instance?.collectNitroSnd(position, 0f);
                uiIngameController?.UpdateNitro(1);
                autoNitro = true;
                break;
            case ItemType.DIAMOND:
                SoundFX.Instance?.collectDiamondSnd(position, 0f);
                DiamondCollected += 1;
                break;
            case ItemType.GOLD:
                SoundFX.Instance?.collectGoldSnd(position, 0f);
                GoldCollected += 1;
                break;
        }
    }

    /// <summary>The Endless road grew: a distance toast.</summary>
    public void EndlessNextPath(int pathCount)
    {
        UIToast.Instance?.Toast(DistanceText(pathCount - 1), true, ToastType.Notice, false, true, 3f, null);
    }

    // The distance toasts of the first kilometres, written at the Endless set-up: a toast every kilometre
    // would otherwise write a new text each time. Longer runs than that write theirs.
    const int DistanceTextsKept = 500;
    static string[]? distanceTexts;

    internal static void PrepareDistanceTexts()
    {
        if (distanceTexts is not null) return;
        var texts = new string[DistanceTextsKept];
        for (int i = 0; i < texts.Length; i++) texts[i] = WriteDistanceText(i);
        distanceTexts = texts;
    }

    /// <summary>The toast for <paramref name="km"/> kilometres: "N KM!".</summary>
    internal static string DistanceText(int km) =>
        distanceTexts is { } texts && (uint)km < (uint)texts.Length ? texts[km] : WriteDistanceText(km);

    static string WriteDistanceText(int km) => km.ToString(CultureInfo.InvariantCulture) + " KM!";

    /// <summary>The player's car hit something: the camera kicks in and shakes.</summary>
    public void OnCollisionEvent()
    {
        if (isDestroyAnim || !IsRace) return;
        if (cameraController?.camBlurEffect is { } blur) blur.timeDelayCollision = blur.decreaseTime;
        var forward = player is not null ? player.Transform.Forward : Vector3.UnitZ;
        CamVibrate(forward, 100, 4f, true);
    }

    /// <summary>A camera shake along <paramref name="forceDir"/>, with a device vibration when asked.</summary>
    public void CamVibrate(Vector3 forceDir, long milliseconds, float duration, bool vibrate)
    {
        if (!IsRace) return;
        if (vibrate) GameHost.Current?.Device.Vibrate();
        var dir = forceDir.Length() <= 0.00001f || !float.IsFinite(forceDir.Length()) ? Vector3.Zero : Vector3.Normalize(forceDir);
        cameraController?.cameraShake?.ShakeCamera(dir, duration, 3);
    }

    /// <summary>The HUD's camera button: Default and OutSide in turn.</summary>
    public void CameraSwitcher()
    {
        if (cameraController is null) return;
        cameraController.SetCameraState((CameraState)(((int)cameraController._currentState + 1) % 2), true);
    }

    /// <summary>
    /// Pause and resume from the HUD. Resuming gives back the racing state the pause took, so a pause
    /// taken while the race was not running (during the countdown, after the end) does not start it.
    /// </summary>
    public void PauseGame(bool isPause)
    {
        if (isPause)
        {
            if (this.isPause) return;
            uiIngameController?.ClearCached();
            racingBeforePause = IsRace;
            IsRace = false;
        }
        else
        {
            if (!this.isPause) return;
            IsRace = racingBeforePause;
        }
        this.isPause = isPause;
        PauseRigidbody(isPause, true);
        if (RaceMode && aiPlayer is not null && aiPlayer.vehicleStandardInput is { isDead: false })
        {
            aiPlayer.rigidbodyPause?.PauseAction(isPause, true);
            if (aiPlayer.vehicleController is not null) aiPlayer.vehicleController.paused = isPause;
        }
    }

    bool racingBeforePause;

    /// <summary>Freezes or releases the player's car.</summary>
    public void PauseRigidbody(bool isActive, bool addForce)
    {
        player?.rigidbodyPause?.PauseAction(isActive, addForce);
        if (player?.vehicleController is { } controller) controller.paused = isActive;
    }

    /// <summary>A tutorial trigger asks for the tutorial on <paramref name="target"/>.</summary>
    public void CheckShowTutorial(Transform target, TutorialID tutID)
    {
        if ((dataManager ?? DataManager.Instance)?.GetTutorialStatus(tutID) == true || isTutorialTrigger) return;
        tutorialTarget = target;
        if (tutID != TutorialID.DestroyBot) return;
        isTutorialTrigger = true;
        bool left = player is not null && target.Position.X < player.Transform.Position.X;
        uiIngameController?.ShowTutorialDestroyBot(left, target);
    }

    /// <summary>The tutorial steers the player's car at its bot.</summary>
    public void AutoDestroyCar()
    {
        isUseTutorial = true;
        if (tutorialTarget is not null) player?.vehicleStandardInput?.SetTarget(tutorialTarget);
    }

    /// <summary>The tutorial ends: the player's input is back to normal.</summary>
    public void OnFinishTutorial()
    {
        isUseTutorial = false;
        player?.vehicleStandardInput?.OnFinishTutorial();
        uiIngameController?.OnFinishTutorial();
    }

    /// <summary>The tutorial triggers are re-armed with a new step.</summary>
    public void ResetTutorial(TutorialID newID)
    {
        isTutorialTrigger = false;
        ResetTrafficTutorial(newID);
    }

    partial void ResetTrafficTutorial(TutorialID newID);

    public void TutorialUseNitro() => autoNitro = true;
}
