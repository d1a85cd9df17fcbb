using System.Collections;
using System.Numerics;
using Overtake.Engine;
using KRO;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// The race HUD's controller, kept to what the race flow calls of it: the per-mode reset, the start
/// hand-off once the level is loaded, the countdown, the timer, distance, speed and nitro read-outs, the
/// death overlay's delay before the crash outcome, and the end-of-race hand-offs. The full HUD (layout,
/// chooser, hard-level offer, combo, result screens) builds on these members.
/// </summary>
public sealed class UIIngameController : Singleton<UIIngameController>
{
    public Text? countDownText;
    public Text? timerText;
    public Text? distanceText;
    public Text? speedText;
    public Text? nitroText;
    public Text? infoText;
    public InputManager? inputManager;
    public bool timeChecker = true;
    public ModeOption currentRaceMode = ModeOption.Mission;

    /// <summary>Seconds the death overlay takes before the crash outcome.</summary>
    public float deathOverlayTime = 2f;

    // Read-outs change many times a second; their texts are made once and reused.
    static readonly string?[] secondsTexts = new string?[3600];
    static readonly string?[] speedTexts = new string?[1000];
    static readonly string?[] distanceTexts = new string?[10000];
    static readonly string?[] smallNumbers = new string?[1000];
    int shownSeconds = -1, shownSpeed = -1, shownDistance = -1, shownNitro = int.MinValue;
    static bool textsMade;

    /// <summary>Makes the read-out texts a race shows (up to 20 km) once, so racing frames make none.</summary>
    static void MakeTexts()
    {
        if (textsMade) return;
        textsMade = true;
        for (int s = 0; s < secondsTexts.Length; s++) secondsTexts[s] = SecondsText(s);
        for (int v = 0; v < speedTexts.Length; v++) speedTexts[v] = SpeedText(v);
        for (int d = 0; d < 2000; d++) distanceTexts[d] = Helpers.FormatDistance(d / 100f);
    }

    static string SecondsText(int s) => (s / 60).ToString("00") + ":" + (s % 60).ToString("00");

    static string SpeedText(int v) => v.ToString("000") + " KM/H";

    LevelController? Level => LevelController.Instance;

    /// <summary>Level preparation: the HUD for this race's mode.</summary>
    public void OnResetStatus()
    {
        currentRaceMode = RouteController.Instance?.currentMode ?? ModeOption.Mission;
        if (countDownText is not null) countDownText.Content = "";
        if (infoText is not null) infoText.Content = "";
        timeChecker = true;
        shownSeconds = shownSpeed = shownDistance = -1;
        shownNitro = int.MinValue;
    }

    /// <summary>The level is ready: the race starts at once.</summary>
    public void OnLeveloaded() => Level?.StartLevel();

    /// <summary>The Challenge's goal, shown before the start.</summary>
    public void ShowChallengeInfor(ChallangeType type, int target, float seconds)
    {
        if (infoText is not null) infoText.Content = type switch
        {
            ChallangeType.NearMiss => "NEAR MISS " + target,
            ChallangeType.Destroy => "DESTROY " + target,
            _ => "SCORE " + target,
        } + " IN " + (int)seconds + "S";
    }

    /// <summary>The super-car banner: the trial car's name for a moment.</summary>
    public IEnumerator ShowSupperCarInfor(bool canShow, CarModel? car)
    {
        if (canShow && infoText is not null)
        {
            infoText.Content = "SUPER CAR: " + (car?.name ?? "").ToUpperInvariant();
            yield return Wait.Seconds(3f);
            infoText.Content = "";
        }
        yield return Wait.FixedStep;
    }

    /// <summary>"Ready", "3", "2", "1", one second each.</summary>
    public IEnumerator CountDownAnim()
    {
        SoundFX.Instance?.startSnd(Vector3.Zero, 0f);
        if (countDownText is not null)
        {
            countDownText.Content = "Ready";
            yield return Wait.Seconds(1f);
            countDownText.Content = "3";
            yield return Wait.Seconds(1f);
            countDownText.Content = "2";
            yield return Wait.Seconds(1f);
            countDownText.Content = "1";
            yield return Wait.Seconds(1f);
            countDownText.Content = "";
        }
        yield return null;
    }

    /// <summary>The race is on.</summary>
    public void OnStartRace(int targetPoint, ChallangeType type)
    {
        UpdateNitro(0);
        timeChecker = true;
        if (infoText is not null && currentRaceMode != ModeOption.Challenge) infoText.Content = "";
    }

    public void SetTimerText(float seconds)
    {
        int s = Math.Clamp((int)MathF.Ceiling(MathF.Max(0f, seconds)), 0, secondsTexts.Length - 1);
        if (s == shownSeconds || timerText is null) return;
        shownSeconds = s;
        timerText.Content = secondsTexts[s] ??= SecondsText(s);
    }

    /// <summary>Distance in units; shown in kilometres with two decimals.</summary>
    public void SetDistanceText(float distance)
    {
        int d = Math.Clamp((int)(MathF.Max(0f, distance) / 10f), 0, distanceTexts.Length - 1);
        if (d == shownDistance || distanceText is null) return;
        shownDistance = d;
        distanceText.Content = distanceTexts[d] ??= Helpers.FormatDistance(d / 100f);
    }

    public void SetProgressBar(float progress) { }

    public void UpdateAiProgress(float progress) { }

    public void SetSpeedText(int speed)
    {
        int v = Math.Clamp(speed, 0, speedTexts.Length - 1);
        if (v == shownSpeed || speedText is null) return;
        shownSpeed = v;
        speedText.Content = speedTexts[v] ??= SpeedText(v);
    }

    public void SetSpeedBar(float ratio) { }

    public void UpdateGoldValue(int value) { }

    public void UpdateDiamondValue(int value) { }

    /// <summary>Changes the saved nitro stock by <paramref name="addValue"/> (not in Special) and shows it.</summary>
    public void UpdateNitro(int addValue)
    {
        if (currentRaceMode == ModeOption.Special) return;
        var data = DataManager.Instance;
        if (data is null) return;
        if (addValue != 0)
        {
            data._player.nitro = Math.Max(0, data._player.nitro + addValue);
            data.Save();
        }
        InputManager.MobileInput.boostButton = false;
        int stock = data._player.nitro;
        if (stock == shownNitro || nitroText is null) return;
        shownNitro = stock;
        nitroText.Content = "NITRO " + (smallNumbers[Math.Clamp(stock, 0, 999)] ??= Math.Clamp(stock, 0, 999).ToString());
    }

    public void UpdateNitroProcess(float value) { }

    /// <summary>The combo widget's per-frame update.</summary>
    public void ComboUpdate() { }

    public void HitCombo(bool nearMiss, int value, bool isLeft) { }

    /// <summary>Drops the touch input the HUD buttons hold.</summary>
    public void ClearCached()
    {
        InputManager.MobileInput = default;
        if (inputManager is not null) inputManager.MobileInputTarget = default;
    }

    /// <summary>The crash: the death overlay runs, then the crash outcome.</summary>
    public void OnDead()
    {
        SetSpeedText(0);
        ClearCached();
        Invoke(CrashOutcome, deathOverlayTime);
    }

    void CrashOutcome() => Level?.OnCrash();

    public void ShowCompleteInfor()
    {
        if (countDownText is not null) countDownText.Content = Level is { CanWin: false } ? "FINISHED" : "COMPLETE!";
    }

    public void ShowTutorialDestroyBot(bool isLeft, Transform target) { }

    public void OnFinishTutorial() { }

    /// <summary>A lost race (time-up or crash): the lose screen's place, for now a word and the way home.</summary>
    public void ShowLoseScreen()
    {
        if (countDownText is not null) countDownText.Content = Level?.loseType == LoseType.Timeup ? "TIME UP" : "CRASHED";
        Invoke(GoHome, 3f);
    }

    /// <summary>The result screen's place after the completion's interstitial: back to the garage.</summary>
    public void ShowResultScreen() => GoHome();

    static void GoHome() => RouteController.Instance?.PrepareGarage();

    /// <summary>Builds the HUD's canvas and read-outs.</summary>
    public static UIIngameController Build(Transform? parent)
    {
        MakeTexts();
        var canvas = UiKit.Canvas("Race HUD", 5, parent);
        var hud = canvas.SceneObject.AddComponent<UIIngameController>();
        hud.timerText = UiKit.Label("Timer", canvas, "", 64f, UiKit.Ink, TextAlign.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(400f, 90f));
        hud.distanceText = UiKit.Label("Distance", canvas, "", 40f, UiKit.Ink, TextAlign.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(400f, 60f));
        hud.speedText = UiKit.Label("Speed", canvas, "", 56f, UiKit.Accent, TextAlign.MiddleRight, new Vector2(1f, 0f), new Vector2(-260f, 80f), new Vector2(460f, 90f));
        hud.nitroText = UiKit.Label("Nitro", canvas, "", 40f, UiKit.Ink, TextAlign.MiddleLeft, new Vector2(0f, 0f), new Vector2(230f, 80f), new Vector2(400f, 70f));
        hud.infoText = UiKit.Label("Info", canvas, "", 48f, UiKit.Accent, TextAlign.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(1200f, 70f));
        hud.countDownText = UiKit.Label("Countdown", canvas, "", 160f, UiKit.Ink, TextAlign.MiddleCenter, new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(1200f, 220f));
        return hud;
    }
}
