using System.Collections;
using Overtake.Engine;

namespace Overtake.Game;

// The end of a race: crash, time-up, revive, added time, the finish in every mode, the rival's finish
// and the completion that hands over to the result screens.
public partial class LevelController
{
    /// <summary>The interstitial placement asked for after a completed race.</summary>
    public const string CompletePlacement = "complete_Level";

    /// <summary>The race was completed (finish, Special time-up or Challenge target).</summary>
    public bool IsCompleted { get; private set; }

    /// <summary>The player crashed into bot <paramref name="botIndex"/> (negative: an oncoming bot).</summary>
    public void OnDead(int botIndex)
    {
        currentBotCrashIndex = botIndex;
        Log.Info($"[LevelController] Crash at {_distance:0} after {_timer:0.0} s");
        uiIngameController?.OnDead();
        SoundFX.Instance?.crashSnd(player is not null ? player.Transform.Position : default, 0f);
        IsRace = false;
        player?.OnDead();
        PauseRigidbody(true, true);
        cameraController?.OnDead();
        // Without a HUD nothing would run the death overlay's end: the crash still ends after its time.
        if (uiIngameController is null) Invoke(OnCrash, UIIngameController.DeathFadeTime);
    }

    /// <summary>The death overlay is over: the lose screen, or in the crash-free modes a revive at once.</summary>
    public void OnCrash()
    {
        loseType = LoseType.Crash;
        var data = dataManager ?? DataManager.Instance;
        if (currentMode == ModeOption.Mission && data is not null) data.levelResultDatas.missionResult.loseCrash += 1;
        if (!UnCrashMode) UIManager.Instance?.ShowPopup<UIFail>();
        else if (!IsRace && player?.vehicleController is { isImmortal: true }) OnRevive(false, true);
    }

    /// <summary>The time is up (Special: the race completes).</summary>
    public void OnOverTime()
    {
        Log.Info($"[LevelController] Time up at {_distance:0} after {_timer:0.0} s");
        IsRace = false;
        uiIngameController?.ClearCached();
        var data = dataManager ?? DataManager.Instance;
        if (currentMode == ModeOption.Mission && data is not null) data.levelResultDatas.missionResult.loseTimeout += 1;
        else if (currentMode == ModeOption.Special)
        {
            CompleteLevel();
            return;
        }
        loseType = LoseType.Timeup;
        PauseRigidbody(true, true);
        SoundFX.Instance?.Lose(default, 0f);
        GameHost.Current?.Device.Vibrate();
        UIManager.Instance?.ShowPopup<UIFail>();
    }

    /// <summary>Back into the race after a crash (with more time when <paramref name="addTime"/>).</summary>
    public void OnRevive(bool addTime, bool addforce)
    {
        maxTime += addTime ? TimeReviveAdd : 0;
        if (uiIngameController is not null) uiIngameController.timeChecker = true;
        uiIngameController?.ClearCached();
        player?.vehicleStandardInput?.OnRespawn();
        IsRace = true;
        PauseRigidbody(false, addforce);
        player?.OnRevive();
        player?.vehicleVisualStats?.FlickerEffect(true);
        cameraController?.OnRive();
    }

    /// <summary>More time bought after a time-up; the car stays where it is.</summary>
    public void OnAddTime(float addValue)
    {
        maxTime += float.IsFinite(addValue) ? MathF.Max(0f, addValue) : 0f;
        if (uiIngameController is not null) uiIngameController.timeChecker = true;
        IsRace = true;
        PauseRigidbody(false, true);
        player?.vehicleVisualStats?.FlickerEffect(true);
    }

    /// <summary>The rival crossed the finish first.</summary>
    public void SetAIResult()
    {
        _canWin = false;
        _aiResult._timeRace = _timer;
    }

    /// <summary>The player crossed the finish line.</summary>
    public void OnCompleteTrigger()
    {
        if (RaceMode)
        {
            var data = dataManager ?? DataManager.Instance;
            var route = gameManager ?? RouteController.Instance;
            _playerResult._timeRace = _timer;
            _playerResult._name = data?._player.name ?? "Player1";
            _playerResult._flag = PlayerHelper.playerFlag;
            if (route is not null)
            {
                _aiResult._name = route.aiFakeInfor.aiPlayerName;
                _aiResult._flag = route.aiFakeInfor.aiPlayerFlag;
            }
            _playerResult._index = CanWin ? 1 : 2;
            _aiResult._index = CanWin ? 2 : 1;
            var record = currentMode == ModeOption.Event ? data?.levelResultDatas.eventResult : data?.levelResultDatas.dualResult;
            if (CanWin)
            {
                float d = 1f;
                float top = aiPlayer?.vehicleController?.maxSpeedForward ?? 0f;
                if (aiPlayer is not null && roadSpawn is not null)
                {
                    float left = roadSpawn.levelLength - aiPlayer.Transform.Position.Z;
                    d = left < 0f ? 1f : left;
                }
                _aiResult._timeRace = _timer + (top > 0f ? d / top : 0f);
                if (record is not null)
                {
                    if (currentMode == ModeOption.Dual) record.totalWin += 1;
                    record.WinStreak += 1;
                }
                if (currentMode == ModeOption.Event) data?.NextLevelEvent();
            }
            else if (record is not null)
            {
                record.totalLose += 1;
                record.LoseStreak += 1;
            }
        }
        CompleteLevel();
    }

    /// <summary>The race is complete: the car rolls out, and after 3 s and the interstitial the result screen.</summary>
    public void CompleteLevel()
    {
        if (IsCompleted) return;
        IsCompleted = true;
        Log.Info($"[LevelController] {currentMode} race complete at {_distance:0} after {_timer:0.0} s, {_points} points");
        IsRace = false;
        SoundFX.Instance?.Win(default, 0f);
        if (isBoosting) EndBoost();
        player?.vehicleStandardInput?.GameComplete();
        if (uiIngameController is not null)
        {
            uiIngameController.ClearCached();
            uiIngameController.ShowCompleteInfor();
        }
        StartSequence(ToResult());
    }

    IEnumerator ToResult()
    {
        yield return Wait.Seconds(3f);
        if (AdsController.Instance is { } ads) ads.ShowInter(CompletePlacement, OpenResult);
        else OpenResult();
    }

    /// <summary>The event result screen after an Event race, the complete screen after any other.</summary>
    void OpenResult()
    {
        if (currentMode == ModeOption.Event) UIManager.Instance?.ShowPopup<UIEventResult>();
        else UIManager.Instance?.ShowPopup<UIComplete>();
    }

    /// <summary>
    /// A finish line the car passed without touching its trigger (no trigger laid, or skipped at speed)
    /// still ends the race once the car is past the finish distance.
    /// </summary>
    void CheckFinishDistance()
    {
        if (!IsRace || !ProgressMode || roadSpawn is null || roadSpawn.levelLength <= 0f) return;
        if (_distance >= roadSpawn.levelLength && _proccessLevel >= 1f) OnCompleteTrigger();
    }
}
