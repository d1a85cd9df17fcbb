using System.Collections;
using Overtake.Engine;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// The router of the base scene: runs the start-up sequence, holds the race context that race,
/// garage and HUD code read, and moves the player between the garage and the race scenes behind
/// the loading popups. One routing sequence runs at a time; requests made meanwhile are dropped.
/// </summary>
public sealed class RouteController : PersistentSingleton<RouteController>
{
    public const float NativeReloadCooldown = 5f;
    const int LoadAttempts = 5;
    const float LoadRetryPause = 0.5f;
    public const string LoadFailedToast = "Couldn't load the race. Please try again.";
    public const string GarageFailedToast = "Couldn't load the garage. Please try again.";

    public string garaScene = "gara";
    /// <summary>Scene references kept for the screens; nothing here reads them.</summary>
    public Overtake.Engine.Rendering.Camera? UICamera, FXCamera;
    public List<string> raceSceneList = new();
    public List<string> eventSceneList = new();

    /// <summary>Set once the game has entered the garage for the first time.</summary>
    public static bool gameLoaded;

    public bool IsRace;
    public ModeOption currentMode = ModeOption.Mission;
    public ThemeOption currentTheme = ThemeOption.Day;
    public bool isOneWay;
    public bool isTrySupperCar;
    public int _currentSceneIndex = -1;
    public string _currentRaceScene = "_desert";
    public bool sceneLoaded;
    public AdmobNativeUI? bannerAd;
    bool routing;
    bool isLoadAds;
    public bool checkNetwork;
    float _timeStartBanner = float.NegativeInfinity;
    public List<Sprite> aiFakeFlag = new();
    public Sprite? aiFakeSprite;
    public FakeInfor aiFakeInfor = new("Player123", null);

    Sequence? networkCheck;
    int recoveries;
    bool quitting;

    /// <summary>How many network-check loops this router started (one per run).</summary>
    public int NetworkCheckStarts { get; private set; }

    /// <summary>The garage scene has been loaded at start-up (also after a load that failed five times).</summary>
    public bool InitDone => sceneLoaded;

    /// <summary>A routing sequence is running; routing requests are dropped meanwhile.</summary>
    public bool IsRouting => routing;

    /// <summary>The current mode is raced against a rival.</summary>
    public bool RaceMode => currentMode is ModeOption.Event or ModeOption.Dual;

    DataManager? Data => DataManager.Instance;

    UIManager? UI => UIManager.Instance;

    /// <summary>Creation step: the singleton step, then the data manager reads the race mode from here.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (ReferenceEquals(Instance, this)) DataManager.CurrentModeSource = CurrentModeOf;
    }

    /// <summary>When the application quits: no route is recovered from then on.</summary>
    protected override void OnApplicationQuit()
    {
        quitting = true;
        base.OnApplicationQuit();
    }

    static ModeOption CurrentModeOf() => Instance?.currentMode ?? ModeOption.Mission;

    /// <summary>Once, before the first frame of the base scene: frame pacing, then the start-up sequence.</summary>
    protected override void Start()
    {
        Time.TargetFrameRate = 60;
        Time.MaximumDeltaTime = 1f / 30f;
        StartSequence(DOInitSDK());
    }

    /// <summary>The start-up sequence: each step ends before the next begins; a step that fails is logged and skipped.</summary>
    public IEnumerator DOInitSDK()
    {
        yield return null;
        Log.Info("[RouteController] Start-up: remote configuration");
        if (FirebaseManager.Instance is { } firebase) yield return Step(firebase.InitFirebase(), "remote configuration");
        else Log.Warning("[RouteController] No FirebaseManager in the base scene");
        if (quitting) yield break;

        Log.Info("[RouteController] Start-up: player data");
        if (Data is { } data) yield return Step(data.DoLoad(), "player data");
        else Log.Warning("[RouteController] No DataManager in the base scene");
        if (quitting) yield break;

        Log.Info("[RouteController] Start-up: garage scene");
        yield return Step(LoadGarageAtStart(), "garage scene");
        if (quitting) yield break;
        if (!sceneLoaded)
        {
            sceneLoaded = true;
            UI?.AutoInit();
        }

        Log.Info("[RouteController] Start-up: consent");
        if (UMP.Instance is { } ump) yield return Step(ump.DOGatherConsent(null), "consent");
        else Log.Warning("[RouteController] No UMP in the base scene");
        if (quitting) yield break;

        Log.Info("[RouteController] Start-up: ads");
        if (AdsController.Instance is { } ads) yield return Step(ads.InitSplashInter(), "ads");
        if (quitting) yield break;

        Log.Info("[RouteController] Start-up: player flag");
        yield return Step(PlayerHelper.DoLoadPlayerFlag("FlagSave"), "player flag");
        Log.Info("[RouteController] Start-up done");
    }

    /// <summary>Runs one start-up step as its own sequence, so a step that throws ends alone.</summary>
    Sequence Step(IEnumerator step, string name)
    {
        var seq = StartSequence(step);
        return seq;
    }

    IEnumerator LoadGarageAtStart()
    {
        bool ok = false;
        for (int attempt = 1; ; attempt++)
        {
            ok = false;
            yield return SceneHelper.DOLoadScene(garaScene, r => ok = r);
            if (ok) break;
            yield return Wait.Seconds(LoadRetryPause);
            if (attempt >= LoadAttempts)
            {
                Log.Error("[RouteController] Gara scene load reported failure after retries; proceeding anyway.");
                break;
            }
        }
        sceneLoaded = true;
        UI?.AutoInit();
    }

    /// <summary>The first-run choices, else the garage (the loading popup calls it when its bar is full).</summary>
    public void GetUserInfo()
    {
        var player = Data?._player;
        if (player is not null && !player.chooseLang) UI?.ShowPopup<UILanguage>(0f, true);
        else if (player is not null && !player.chooseAge) UI?.ShowPopup<UISelectAge>(0f, true);
        else InitGame();
    }

    /// <summary>Enters the game: the garage popup, the banner and the once-a-second network check.</summary>
    public void InitGame()
    {
        gameLoaded = true;
        if (AdsController.Instance is { } ads)
        {
            ads.gameLoaded = true;
            if (!ads.useSmallBanner) RequestNativeBanner();
            else ads.ShowSmallBanner();
            // Double taps and auto-close countdowns may enter twice; the check runs once per run.
            if (networkCheck is not { IsRunning: true })
            {
                networkCheck = StartSequence(NetworkCheckLoop());
                NetworkCheckStarts++;
            }
        }
        UI?.ShowPopup<UIGarage>(0f, true);
    }

    IEnumerator NetworkCheckLoop()
    {
        var wait = Wait.Seconds(1f);
        while (true)
        {
            CheckNetwork();
            yield return wait;
        }
    }

    void CheckNetwork()
    {
        var host = GameHost.Current;
        checkNetwork = host is null || host.Device.Reachability == NetworkReachability.NotReachable;
        if (checkNetwork) return;
        if (AdsController.Instance is not { } ads || ads.useSmallBanner || !ads.gameLoaded) return;
        float interval = Data?.Remote.TimeLoadNative ?? 15f;
        if (Time.Now - _timeStartBanner >= interval) RequestNativeBanner();
    }

    /// <summary>Asks for the native banner, at most every <see cref="NativeReloadCooldown"/> seconds.</summary>
    public void RequestNativeBanner()
    {
        if (Time.Now - _timeStartBanner < NativeReloadCooldown) return;
        _timeStartBanner = Time.Now;
        var data = Data;
        if (data is null || data._player.removeAds || !data.Remote.ShowInter || !data.Remote.UseAdmobBanner) return;
        AdsController.Instance?.RequestNative(NativeName.Native_Banner, bannerAd);
    }

    /// <summary>Starts a race with the current race context.</summary>
    public void OnRace()
    {
        if (routing) return;
        BeginRouting(RaceRoute(), "race load");
    }

    /// <summary>An Event race with the chosen car on the two-way road.</summary>
    public void OnRaceEvent(CarModel _car)
    {
        isOneWay = false;
        if (Data is { } data) data.currentCarEvent = _car;
        currentMode = ModeOption.Event;
        OnRace();
    }

    /// <summary>The next race from the result screens: rent countdown, level cars, then <see cref="ResetRace"/>.</summary>
    public void OnRestart(bool _playMission)
    {
        CheckRentCar();
        if (Data is { } data) CheckClaimCar(data._player.playerLevel);
        ResetRace(_playMission);
    }

    /// <summary>The next race with the next theme; Special (and <paramref name="_playMission"/>) goes back to Mission.</summary>
    public void ResetRace(bool _playMission)
    {
        if (_playMission || currentMode == ModeOption.Special) currentMode = ModeOption.Mission;
        currentTheme = (ThemeOption)((int)currentTheme % 4 + 1);
        OnRace();
    }

    /// <summary>The same race again as a super-car try-out.</summary>
    public void TrySupperCar()
    {
        isTrySupperCar = true;
        ResetRace(true);
    }

    /// <summary>Back to the garage (or the event screen after an Event race).</summary>
    public void PrepareGarage()
    {
        if (routing) return;
        BeginRouting(GarageRoute(), "garage load");
    }

    void BeginRouting(IEnumerator route, string what)
    {
        routing = true;
        StartSequence(Routed(route, what));
    }

    /// <summary>
    /// Runs a routing sequence and always clears the running flag after it, also when it threw:
    /// then the failure is logged and the player is taken back to a working garage.
    /// </summary>
    IEnumerator Routed(IEnumerator route, string what)
    {
        var done = new bool[1];
        yield return StartSequence(RunToEnd(route, done));
        routing = false;
        if (done[0]) { recoveries = 0; yield break; }
        // Stopped because the run ends or the router goes away: nothing to recover.
        if (quitting || !SceneObject.ActiveInHierarchy) yield break;
        Log.Error("[RouteController] The " + what + " stopped before its end; back to the garage");
        Recover();
    }

    static IEnumerator RunToEnd(IEnumerator route, bool[] done)
    {
        yield return route;
        done[0] = true;
    }

    /// <summary>After a failed route: reload the garage once, then only show its popup so no loop can form.</summary>
    void Recover()
    {
        IsRace = false;
        if (recoveries++ == 0 && garaScene.Length > 0 && GameHost.Current?.Scenes.IsLoaded(garaScene) != true)
        {
            BeginRouting(GarageRoute(), "garage load");
            return;
        }
        StartSequence(ShowGarageWhenSettled(LoadFailedToast));
    }

    /// <summary>
    /// Shows the garage popup once no popup animates (a show or hide asked meanwhile would be
    /// dropped and leave the loading screen up), then the toast when one is given.
    /// </summary>
    IEnumerator ShowGarageWhenSettled(string? toast)
    {
        float until = Time.UnscaledNow + 3f;
        while (AnyPopupAnimating() && Time.UnscaledNow < until) yield return null;
        if (currentMode == ModeOption.Event) UI?.ShowPopup<UIEvent>(0f, true);
        else UI?.ShowPopup<UIGarage>(0f, true);
        if (toast is not null) UIToast.Instance?.Toast(toast, false, ToastType.Error, false, true, 3f, null);
    }

    static bool AnyPopupAnimating()
    {
        foreach (var p in UIManager.PopupList)
            if (p.IsAlive() && p.IsAnimating && p is not UIToast) return true;
        return false;
    }

    IEnumerator RaceRoute()
    {
        if (RaceMode)
        {
            UI?.ShowPopup<UILoadingDual>(0f, true);
            if (Data is { } data)
            {
                if (currentMode == ModeOption.Event) data.PickAIEvent();
                else data.PickAIDual();
            }
            PickFakeOpponent();
        }
        else UI?.ShowPopup<UILoading>(0f, true);

        if (AdsController.Instance is { } ads && Data is { } d && d._player.playerLevel >= d.Remote.InterStartFromLevel)
        {
            bool closed = false;
            ads.ShowInter("Start_Level", () => closed = true);
            while (!closed) yield return null;
        }
        yield return LoadRaceScene();
    }

    void PickFakeOpponent()
    {
        var rng = GameHost.Current?.Random;
        Sprite? flag = aiFakeFlag.Count > 0 ? aiFakeFlag[rng?.Range(0, aiFakeFlag.Count) ?? 0] : aiFakeSprite;
        string? name = FakeNames.All.Count > 0 ? FakeNames.All[rng?.Range(0, FakeNames.All.Count) ?? 0] : null;
        aiFakeInfor = new FakeInfor(string.IsNullOrEmpty(name) ? "Player123" : name, flag);
    }

    IEnumerator LoadRaceScene()
    {
        yield return null;
        MusicManager.ScaleVolume(0.1f, 1.5f);
        AudioListenerTarget.LookTarget(Transform);
        if (currentMode == ModeOption.Mission && Data is { } data && data.LevelID % 5 == 0) currentMode = ModeOption.Special;

        string scene = RaceScene();
        if (scene.Length == 0)
        {
            Log.Error("[RouteController] No race scene to load for " + currentMode + " (empty scene list)");
            yield return BackToGarageAfterFailure(LoadFailedToast);
            yield break;
        }
        bool ok = false;
        for (int attempt = 1; attempt <= LoadAttempts; attempt++)
        {
            yield return SceneHelper.DOLoadScene(scene, r => ok = r);
            if (ok) break;
            yield return Wait.Seconds(LoadRetryPause);
        }
        if (!ok)
        {
            Log.Error("[RouteController] Race scene '" + scene + "' load reported failure after retries; back to the garage");
            yield return BackToGarageAfterFailure(LoadFailedToast);
            yield break;
        }
        if (!isLoadAds)
        {
            isLoadAds = true;
            AdsController.Instance?.LoadMrec(MrecName.Mrec_End_Level);
        }
        IsRace = true;
    }

    /// <summary>The name of the next race scene; empty when the list it comes from is empty.</summary>
    string RaceScene()
    {
        var rng = GameHost.Current?.Random;
        if (currentMode == ModeOption.Event)
        {
            if (eventSceneList.Count == 0) return "";
            _currentRaceScene = eventSceneList[rng?.Range(0, eventSceneList.Count) ?? 0].ToLowerInvariant();
            return _currentRaceScene;
        }
        if (raceSceneList.Count == 0) return "";
        _currentSceneIndex = Maths.Mod(_currentSceneIndex + 1, raceSceneList.Count);
        _currentRaceScene = raceSceneList[_currentSceneIndex];
        return (_currentRaceScene + "_" + currentTheme).ToLowerInvariant();
    }

    IEnumerator GarageRoute()
    {
        IsRace = false;
        UI?.ShowPopup<UILoading>(0f, true);
        CheckRentCar();
        AudioListenerTarget.LookTarget(Transform);
        MusicManager.ScaleVolume(1f, 1.5f);
        bool ok = false;
        for (int attempt = 1; attempt <= LoadAttempts; attempt++)
        {
            yield return SceneHelper.DOLoadScene(garaScene, r => ok = r);
            if (ok) break;
            yield return Wait.Seconds(LoadRetryPause);
        }
        if (!ok) Log.Error("[RouteController] Gara scene load reported failure after retries");
        yield return ShowGarageWhenSettled(ok ? null : GarageFailedToast);
        yield return Wait.EndOfFrame;
    }

    /// <summary>A race that cannot be loaded ends in the garage with a toast.</summary>
    IEnumerator BackToGarageAfterFailure(string toast)
    {
        if (currentMode is ModeOption.Special or ModeOption.Event) currentMode = ModeOption.Mission;
        yield return GarageRoute();
        UIToast.Instance?.Toast(toast, false, ToastType.Error, false, true, 3f, null);
    }

    /// <summary>A rented current car loses one play; at the end of the rent the first car of the table becomes current.</summary>
    public void CheckRentCar()
    {
        if (Data is not { } data || data.CurrentCar is not { } car) return;
        if (car.isOwner || !car.isRented) return;
        car.rentCount--;
        if (car.rentCount > 0) return;
        car.rentCount = 0;
        car.isRented = false;
        if (data.carDatas.listCars is { Count: > 0 } cars) data.CurrentCar = cars[0];
    }

    /// <summary>Gives the first not-owned car unlocked by a level below <paramref name="_level"/>; one per call.</summary>
    public void CheckClaimCar(int _level)
    {
        if (Data is not { } data) return;
        if (data.carDatas.listCars is not { } cars) return;
        foreach (var car in cars)
        {
            if (car.isOwner || car.unlockType != UnlockType.Level || car.unlockPrice >= _level) continue;
            car.isOwner = true;
            return;
        }
    }
}
