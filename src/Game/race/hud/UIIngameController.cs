using System.Collections;
using System.Globalization;
using System.Numerics;
using KRO;
using Overtake.Engine;
using Overtake.Engine.Audio;
using Overtake.Engine.Rendering;
using Overtake.Engine.Tweening;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// Every display of the race: title, clock with its warning, distance, progress bars, speed and rev
/// gauge, nitro, gold and diamonds; the countdown, the death overlay, the super-car banner, the
/// hard-level offer and the in-race rewarded ads.
/// </summary>
public sealed class UIIngameController : Singleton<UIIngameController>
{
    public const float DeathFadeTime = 2f;
    public const int NitroPerAd = 2;
    public const float MoreTimeSeconds = 30f;
    public const string NitroToast = "GET 2 NITRO";
    public const string MoreTimeToast = "+ 30s";

    public ChallengeInfor? challengeInfor;
    public SelectControl? selectControlUI;
    public InputManager? inputManager;
    public UICombo? uiCombo;
    public UICurrency? currency;
    public SceneObject? nitroObject;
    public SceneObject? distanceProgress;
    public Slider? aiProgressSlider;
    public Text? levelText, timerText, distanceText;
    public Slider? progressSlider;
    public Text? speedText;
    public Slider? speedSlider;
    public RectTransform? needleSpeedometer;
    public float needleMaxAngle = -240f;
    public float gearRatioAngleMin = 0.12f;
    public float gearRatioAngleMax = 0.815f;
    public Button? nitroBtn;
    public Button? nitroAdReward;
    public Text? nitroCountText;
    public Slider? nitroSlider;
    public Image? onDeathFx;
    public Curve? onDeathFxAnimationCurve;
    public float timeWarning = 5f;
    public Image? clockImage;
    public TimerPulse? timerAnim;
    public SceneObject? inputPannel;
    public SceneObject? countDownPannel;
    public Text? countDownText;
    public PopupBase? supperCarInfor;
    public Text? supperCarName;
    public Image? supperCarThumb;
    public SceneObject? levelHardObj;
    public List<Sprite> deadSprites = new();
    public Image? brokenImage;
    public AudioSource? _tiktak;
    public SceneObject? tutorialManager;
    public RectTransform? leftSteerBtn, rightSteerBtn, thothtleBtn;
    bool _timeChecker = true;
    public UIIngame? uIIngame;
    public ModeOption currentRaceMode = ModeOption.Mission;
    public bool canPressAdsBtn = true;
    public bool isUSeTutorial;
    public Button? handFocusAnim;

    RewardSubscription? rewards;
    Action? rearm, hideHand, handClick;
    static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>The timer's normal state; false shows the warning (red, pulsing, ticking).</summary>
    public bool timeChecker
    {
        get => _timeChecker;
        set
        {
            _timeChecker = value;
            var color = value ? Color.White : Red;
            if (timerText is not null) timerText.Color = color;
            if (timerHundredthsText is not null) timerHundredthsText.Color = color;
            if (clockImage is not null) clockImage.Color = color;
            timerAnim?.SetState(value ? "Default" : "Warning");
            if (_tiktak is null) return;
            if (value) _tiktak.Stop();
            else if (!_tiktak.IsPlaying) _tiktak.Play();
        }
    }

    /// <summary>First frame: the HUD popup stays hidden until the race shows it.</summary>
    protected override void Start()
    {
        uIIngame ??= GetComponent<UIIngame>();
        if (uIIngame is { IsShow: false, IsAnimating: false }) SceneObject.SetActive(false);
    }

    protected override void OnEnable() => (rewards ??= new RewardSubscription(OnRewardComplete)).Subscribe();

    protected override void OnDisable() => rewards?.Unsubscribe();

    static LevelController? Level => LevelController.Instance;

    /// <summary>The HUD at level preparation, by mode.</summary>
    public void OnResetStatus()
    {
        currentRaceMode = DataManager.CurrentMode;
        selectControlUI?.SceneObject.SetActive(false);
        challengeInfor?.SceneObject.SetActive(false);
        inputPannel?.SetActive(false);
        countDownPannel?.SetActive(false);
        supperCarInfor?.SceneObject.SetActive(false);
        levelHardObj?.SetActive(false);
        tutorialManager?.SetActive(false);
        progressSlider?.SetValueWithoutNotify(0f);
        aiProgressSlider?.SetValueWithoutNotify(0f);
        int level = DataManager.Instance?.LevelID ?? 1;
        string n = level.ToString(CultureInfo.InvariantCulture);
        switch (currentRaceMode)
        {
            case ModeOption.Mission:
                Show(aiProgressSlider, false);
                Show(progressSlider, true);
                SetTitle("Mission " + n);
                Show(currency, false);
                break;
            case ModeOption.Challenge:
                Show(progressSlider, false);
                SetTitle("Challenge " + n);
                Show(currency, false);
                break;
            case ModeOption.Event:
                Show(aiProgressSlider, true);
                Show(progressSlider, true);
                SetTitle("Event " + n);
                Show(currency, false);
                break;
            case ModeOption.Dual:
                Show(aiProgressSlider, true);
                Show(progressSlider, true);
                levelText?.SceneObject.SetActive(false);
                Show(currency, false);
                break;
            default:
                Show(progressSlider, false);
                levelText?.SceneObject.SetActive(false);
                Show(currency, true);
                currency?.ResetValue();
                break;
        }
        if (handFocusAnim is not null)
        {
            handFocusAnim.SceneObject.SetActive(false);
            handFocusAnim.OnClick.RemoveAllListeners();
        }
        nitroObject?.SetActive(currentRaceMode != ModeOption.Special);
        ClearCached();
    }

    void SetTitle(string title)
    {
        if (levelText is null) return;
        levelText.SceneObject.SetActive(true);
        levelText.Content = title;
    }

    static void Show(Component? c, bool on)
    {
        if (c is not null) c.SceneObject.SetActive(on);
    }

    /// <summary>Shows the HUD popup; once it shows, the first race picks its steering, a hard level offers help, else the race starts.</summary>
    public void OnLeveloaded()
    {
        UIManager.Instance?.ShowPopup<UIIngame>(_ => DecideStart(), null, null, 0f, true);
    }

    /// <summary>What happens once the HUD shows: the steering chooser, the hard-level offer or the start.</summary>
    public void DecideStart()
    {
        var level = Level;
        if (DataManager.Instance?.levelResultDatas.totalMissionPlay == 1 && DataManager.CurrentMode == ModeOption.Mission)
        {
            ShowSelectControlUI();
            return;
        }
        if (level is null) return;
        if (level.SuperCar || !level.HardLevel)
        {
            level.StartLevel();
            return;
        }
        levelHardObj?.SetActive(true);
        SoundFX.Instance?.levelHardWarningSnd(Vector3.Zero, 100f);
    }

    /// <summary>The hard-level offer is up (its rewards grant only then).</summary>
    public bool HardOfferShown => levelHardObj.IsAlive() && levelHardObj!.ActiveSelf;

    public void ShowSelectControlUI() => selectControlUI?.OnStartShow();

    /// <summary>The hard-level offer's continue: the race starts without help.</summary>
    public void OnContinueGame()
    {
        if (!HardOfferShown) return;
        levelHardObj!.SetActive(false);
        Level?.StartLevel();
    }

    void OnRewardComplete(ADTYPE type)
    {
        switch (type)
        {
            case ADTYPE.BuyNitroIngame:
                Toast(NitroToast);
                UpdateNitro(NitroPerAd);
                break;
            case ADTYPE.MoreTime:
                // Only while the offer is up: a late second reward must not start the race twice.
                if (!HardOfferShown) return;
                levelHardObj!.SetActive(false);
                Toast(MoreTimeToast);
                if (Level is { } l)
                {
                    l.maxTime += MoreTimeSeconds;
                    l.StartLevel();
                }
                break;
            case ADTYPE.MoreNitro:
                if (!HardOfferShown) return;
                levelHardObj!.SetActive(false);
                UpdateNitro(NitroPerAd);
                Toast(NitroToast);
                Level?.StartLevel();
                break;
            case ADTYPE.MoreSpeed:
                if (!HardOfferShown) return;
                RouteController.Instance?.TrySupperCar();
                break;
        }
    }

    static void Toast(string message) => UIToast.Instance?.Toast(message, true, ToastType.Notice, false, true, 3f, null);

    /// <summary>The nitro ad button: one press a second.</summary>
    public void WatchAdNitro()
    {
        if (!canPressAdsBtn) return;
        canPressAdsBtn = false;
        Tweens.Delay(1f, rearm ??= () => canPressAdsBtn = true, unscaled: true);
        ClearCached();
        AdsController.Instance?.ShowReward(ADTYPE.BuyNitroIngame);
    }

    /// <summary>"Ready", "3", "2", "1", a second each; then the driving controls.</summary>
    public IEnumerator CountDownAnim()
    {
        SoundFX.Instance?.startSnd(Vector3.Zero, 100f);
        inputPannel?.SetActive(false);
        countDownPannel?.SetActive(true);
        if (countDownText is not null)
        {
            foreach (var word in CountDownWords)
            {
                countDownText.Content = word;
                var t = countDownText.Transform;
                t.LocalScale = new Vector3(1.6f);
                t.TweenScale(1f, 0.35f).WithEase(Ease.OutBack).WithTarget(t);
                yield return Wait.Seconds(1f);
            }
        }
        countDownPannel?.SetActive(false);
        inputPannel?.SetActive(true);
        uIIngame?.LoadInGameControler();
        yield return null;
    }

    public static readonly string[] CountDownWords = { "Ready", "3", "2", "1" };

    /// <summary>At the start: overlay off, nitro refreshed, clock normal, combo counter ready.</summary>
    public void OnStartRace(int targetPoint, ChallangeType type)
    {
        onDeathFx?.SceneObject.SetActive(false);
        if (DataManager.Instance is { } data) PrepareStockTexts(data._player.nitro);
        UpdateNitro(0);
        timeChecker = true;
        uiCombo?.StartGame(currentRaceMode, targetPoint, type);
    }

    // The clock is two texts, "mm:ss" and ".hh", each made once, so a running clock makes no garbage.
    public Text? timerHundredthsText;
    static readonly string[] minuteSeconds = new string[3600];
    static readonly string[] hundredths = new string[100];
    int shownHundredths = -1;

    /// <summary>The clock, "mm:ss.hh"; in Mission and Challenge it turns red below the warning time.</summary>
    public void SetTimerText(float seconds)
    {
        if (_timeChecker && seconds < timeWarning && currentRaceMode is ModeOption.Mission or ModeOption.Challenge) timeChecker = false;
        if (timerText is null) return;
        // Clocks past an hour read 59:59.99; none of the modes runs that long.
        int h = Math.Min((int)(RaceRewards.ShownSeconds(seconds) * 100f), 3600 * 100 - 1);
        if (h == shownHundredths) return;
        shownHundredths = h;
        if (timerHundredthsText is null)
        {
            timerText.Content = Helpers.FormatSeconds(h / 100f + 0.001f);
            return;
        }
        int whole = h / 100;
        timerText.Content = minuteSeconds[whole] ??= Helpers.FormatSecondsUI(whole + 0.001f);
        timerHundredthsText.Content = hundredths[h % 100] ??= "." + (h % 100).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>What the clock shows, "mm:ss.hh".</summary>
    public string TimerShown => (timerText?.Content ?? "") + (timerHundredthsText?.Content ?? "");

    /// <summary>Makes the texts the read-outs show once, so racing frames make none.</summary>
    public static void MakeTexts()
    {
        if (hundredths[99] is not null) return;
        NumberStrings.Prefill();
        for (int i = 0; i < hundredths.Length; i++) hundredths[i] = "." + i.ToString("00", CultureInfo.InvariantCulture);
        for (int i = 0; i < minuteSeconds.Length; i++) minuteSeconds[i] = Helpers.FormatSecondsUI(i + 0.001f);
        for (int i = 0; i < speedStrings.Length; i++) speedStrings[i] = i.ToString("000", CultureInfo.InvariantCulture);
        for (int d = 0; d < 2000; d++) distanceTexts[d] = Helpers.FormatDistance(d / 100f);
    }

    public void SetDistanceText(string text)
    {
        if (distanceText is not null) distanceText.Content = text ?? "";
    }

    static readonly string?[] distanceTexts = new string?[10000];
    int shownDistance = -1;

    /// <summary>The route distance in metres, shown in kilometres with two decimals (each text made once).</summary>
    public void SetDistanceText(float distance)
    {
        int d = Math.Clamp((int)(RaceRewards.ShownSeconds(distance) / 10f), 0, distanceTexts.Length - 1);
        if (d == shownDistance || distanceText is null) return;
        shownDistance = d;
        distanceText.Content = distanceTexts[d] ??= Helpers.FormatDistance(d / 100f);
    }

    public void SetProgressBar(float value) => progressSlider?.SetValueWithoutNotify(value);

    public void UpdateAiProgress(float value) => aiProgressSlider?.SetValueWithoutNotify(value);

    public void SetLevelText(string text)
    {
        if (levelText is not null) levelText.Content = text ?? "";
    }

    static readonly string[] speedStrings = new string[1000];

    /// <summary>The speed as three digits (45 reads 045).</summary>
    public void SetSpeedText(int speed)
    {
        if (speedText is null) return;
        speedText.Content = SpeedString(speed);
    }

    // Stocks past the shared number texts: the texts around the stock a race starts with, made at the
    // start, so the boosts and pickups of that race (a step of one each) write none.
    static readonly string?[] stockTexts = new string?[256];
    static int stockTextsFrom = -1;

    static string CountString(int n)
    {
        if ((uint)n < NumberStrings.Cached) return NumberStrings.Plain(n);
        int k = n - stockTextsFrom;
        if (stockTextsFrom >= 0 && (uint)k < (uint)stockTexts.Length) return stockTexts[k] ??= n.ToString(CultureInfo.InvariantCulture);
        return n.ToString(CultureInfo.InvariantCulture);
    }

    static void PrepareStockTexts(int stock)
    {
        if (stock < NumberStrings.Cached) return;
        int from = Math.Max(NumberStrings.Cached, stock - (stockTexts.Length * 3 / 4));
        if (from == stockTextsFrom) return;
        stockTextsFrom = from;
        for (int i = 0; i < stockTexts.Length; i++)
        {
            long value = (long)from + i;
            stockTexts[i] = value <= int.MaxValue ? value.ToString(CultureInfo.InvariantCulture) : null;
        }
    }

    public static string SpeedString(int speed)
    {
        if (speed < 0 || speed > 999) return speed.ToString("000", CultureInfo.InvariantCulture);
        return speedStrings[speed] ??= speed.ToString("000", CultureInfo.InvariantCulture);
    }

    /// <summary>The rev gauge: the bar between its two ends, the needle turned by the ratio.</summary>
    public void SetSpeedBar(float ratio)
    {
        if (!float.IsFinite(ratio)) ratio = 0f;
        speedSlider?.SetValueWithoutNotify(gearRatioAngleMin + Math.Clamp(ratio, 0f, 1f) * (gearRatioAngleMax - gearRatioAngleMin));
        if (needleSpeedometer is not null)
            needleSpeedometer.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, needleMaxAngle * ratio * MathF.PI / 180f);
    }

    public void UpdateGoldValue(int value) => currency?.UpdateGoldValue(value);

    public void UpdateDiamondValue(int value) => currency?.UpdateDiamondValue(value);

    /// <summary>Adds to the nitro stock (and saves), then shows the boost button or the ad button.</summary>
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
        int stock = data._player.nitro;
        nitroBtn?.SceneObject.SetActive(stock > 0);
        nitroAdReward?.SceneObject.SetActive(stock <= 0);
        if (nitroCountText is not null) nitroCountText.Content = CountString(stock);
        inputManager?.SetBoostMobile(false);
        InputManager.MobileInput.boostButton = false;
        if (stock > 0) nitroSlider?.SetValueWithoutNotify(1f);
    }

    public void UpdateNitroProcess(float value)
    {
        if (currentRaceMode == ModeOption.Special) return;
        nitroSlider?.SetValueWithoutNotify(value);
    }

    /// <summary>Lets go of every on-screen control (also the reading the cars see this step).</summary>
    public void ClearCached()
    {
        inputManager?.ClearCached();
        InputManager.MobileInput = default;
    }

    /// <summary>A near miss or a destroyed bot for the combo counter.</summary>
    public void HitCombo(bool nearMiss, int value, bool isLeft) => uiCombo?.HitCombo(nearMiss, value, isLeft);

    /// <summary>After every frame of a running race: the combo counter counts what came in.</summary>
    public void ComboUpdate() => uiCombo?.OnUpdateUI();

    /// <summary>The race scene's HUD canvas with every screen of the race.</summary>
    public static UIIngameController Build(Transform? parent)
    {
        MakeTexts();
        return RaceHud.Build(parent);
    }

    /// <summary>The crash: broken glass fades in over 2 s, then the race decides what follows.</summary>
    public void OnDead()
    {
        SetSpeedText(0);
        SetSpeedBar(0f);
        ClearCached();
        var fx = onDeathFx;
        if (fx is null)
        {
            // Without the overlay the crash still ends after the overlay's time.
            Tweens.Delay(DeathFadeTime, EndCrash);
            return;
        }
        Tweens.KillTarget(fx, false);
        fx.Color = fx.Color with { A = 0f };
        if (deadSprites.Count > 0 && brokenImage is not null) brokenImage.Sprite = deadSprites[Rng.Range(0, deadSprites.Count)];
        fx.SceneObject.SetActive(true);
        GameHost.Current?.Device.Vibrate();
        var tween = fx.TweenAlpha(1f, DeathFadeTime).WithTarget(fx).WhenCompleted(() =>
        {
            fx.SceneObject.SetActive(false);
            EndCrash();
        });
        if (onDeathFxAnimationCurve is not null) tween.WithEase(onDeathFxAnimationCurve);
    }

    static void EndCrash() => LevelController.Instance?.OnCrash();

    /// <summary>The race's outcome on the banner; the driving controls go away.</summary>
    public void ShowCompleteInfor()
    {
        inputPannel?.SetActive(false);
        challengeInfor?.SetCompleteText(currentRaceMode, Level?.CanWin ?? true, 2.5f);
    }

    public void ShowChallengeInfor(ChallangeType type, float target, float seconds) => challengeInfor?.SetTargetText(type, target, seconds, 4f);

    /// <summary>The super-car banner for 3 s, then one physics step.</summary>
    public IEnumerator ShowSupperCarInfor(bool canShow, CarModel? car)
    {
        if (canShow && car is not null && supperCarInfor is not null)
        {
            if (supperCarName is not null) supperCarName.Content = car.name ?? "";
            if (supperCarThumb is not null && car.CarThumbFull is { IsSet: true } path && Resources.Load<Sprite>(path.Path) is { } thumb) supperCarThumb.Sprite = thumb;
            supperCarInfor.Show(null, () => SoundFX.Instance?.supperCarSnd(Vector3.Zero, 100f), null);
            yield return Wait.Seconds(3f);
        }
        supperCarInfor?.Hide(null);
        yield return Wait.FixedStep;
    }

    /// <summary>A pointing hand on the nitro button for 3 s; a tap on it starts the boost by itself.</summary>
    public void ForcusNitroBtn()
    {
        var hand = handFocusAnim;
        if (hand is null) return;
        if (nitroBtn?.Transform is RectTransform target && hand.Transform is RectTransform rt) rt.Position = target.Position;
        hand.SceneObject.SetActive(true);
        hand.OnClick.RemoveAllListeners();
        hand.OnClick.AddListener(handClick ??= () =>
        {
            LevelController.Instance?.TutorialUseNitro();
            hand.OnClick.RemoveAllListeners();
            hand.SceneObject.SetActive(false);
            Tweens.Kill("ForcusNitroBtn");
        });
        Tweens.Kill("ForcusNitroBtn");
        Tweens.Delay(3f, hideHand ??= () => { if (hand.IsAlive()) hand.SceneObject.SetActive(false); }, unscaled: true).WithId("ForcusNitroBtn");
    }

    /// <summary>The settings popup's continue, once the HUD shows again: a countdown, then the race resumes.</summary>
    public void OnResumeGame()
    {
        if (Level is not { IsRace: false, isPause: true }) return;
        StartSequence(Resume());
    }

    IEnumerator Resume()
    {
        yield return CountDownAnim();
        Level?.PauseGame(false);
        uIIngame?.LoadInGameControler();
    }

    public void ShowTutorialDestroyBot(bool isLeft, Transform? target) => ShowTutorial();

    public void ShowTutorialPlayerDead(Transform? target) => ShowTutorial();

    public void ShowTutorialUseNitro(Transform? target) => ShowTutorial();

    void ShowTutorial()
    {
        isUSeTutorial = true;
        tutorialManager?.SetActive(true);
    }

    public void OnFinishTutorial() => tutorialManager?.SetActive(false);
}

/// <summary>The clock's two looks: still ("Default") or pulsing ("Warning").</summary>
public sealed class TimerPulse : Behaviour
{
    public string state = "Default";
    float t;

    public void SetState(string name)
    {
        state = name;
        t = 0f;
        Transform.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        if (state != "Warning") return;
        t += Time.UnscaledDeltaTime;
        Transform.LocalScale = new Vector3(1f + 0.08f * MathF.Abs(MathF.Sin(t * MathF.PI * 2f)));
    }
}
