using Overtake.Engine;
using KRO;

namespace Overtake.Game;

/// <summary>
/// The controller of one race scene: the running race's state (mode, timer, time limit, distance,
/// progress, points, pickups, nitro boost, challenge progress, result rows), its per-step and per-frame
/// bookkeeping, the race events the track and traffic raise, the set-up that builds the race and the
/// race's end. One exists per race scene; it is not kept across loads.
/// </summary>
public partial class LevelController : Behaviour, IWaypointSource
{
    /// <summary>The race scene's controller, set when it is created.</summary>
    public static LevelController? Instance { get; private set; }

    public float aispeedMinDual = 0.5f;
    public float aiSpeedMaxDual = 1.2f;
    public int curvedIndex;
    bool _canWin = true;
    public PlayerResultStats _playerResult = new(0, "Player1", 0f, null);
    public PlayerResultStats _aiResult = new(0, "Player2", 0f, null);
    /// <summary>Car-table speed units per physics speed unit.</summary>
    public float speedDataScale = 5f;
    public GroundMaterialManager? groundMaterialManager;
    public RoadSpawn? roadSpawn;
    public CameraController? cameraController;
    public Transform? raceCamTransform;
    public float defaultSpeedRatio = 0.4f;
    public float nitroScaleSpeed = 1.2f;
    public float nitroScaleSpeedDual = 1.3f;
    public float nitroLoopTime = 3f;
    public VehiclePropManager? player;
    public VehiclePropManager? aiPlayer;
    float _timer;
    public float maxTime;
    public bool isPause;
    int _points;
    public CarModel? currentCarModel;
    float _tempDistance;
    float _tempDistanceAI;
    float _distance;
    float _proccessLevel;
    public bool SuperCar;
    public bool HardLevel;
    public bool isBoosting;
    public float timeBoostCount;
    public int currentBotCrashIndex;
    public UIIngameController? uiIngameController;
    public DataManager? dataManager;
    public RouteController? gameManager;
    public ModeOption currentMode = ModeOption.Mission;
    public readonly float timeExtraPredict = 6f;
    public bool isDestroyAnim;
    Transform? tutorialTarget;
    public bool isTutorialTrigger;
    public bool isUseTutorial;
    public int _goldCollected;
    public int _diamondCollected;
    public bool autoNitro;
    public bool isOneway;
    public LoseType loseType = LoseType.None;
    public int challengePointTarget = 100;
    public int challangeTarget;
    public ChallangeType challangeType = ChallangeType.Points;
    public readonly float distanceFromStartPoint = 50f;
    public List<WaypointCustomOrder> waypointMissionOrders = new();
    public List<WayPointController> waypointPrefabs = new();
    public int currentCustomIndex;
    bool runsRace;

    /// <summary>False once the rival has crossed the finish first.</summary>
    public bool CanWin => _canWin;

    /// <summary>The race is running.</summary>
    public bool IsRace { get; set; }

    public float TimeRemain => maxTime - _timer;

    /// <summary>The player's progress along the level, 0 at the start and 1 at the finish.</summary>
    public float Progress => _proccessLevel;

    public int TimeReviveAdd => (int)((dataManager ?? DataManager.Instance)?.Remote.timeReviveAdd ?? 10f);

    /// <summary>The collected gold and diamonds are shown on the HUD counters.</summary>
    public bool CollectItemMode => currentMode is ModeOption.Endless or ModeOption.Special;

    /// <summary>One AI rival races.</summary>
    public bool RaceMode => currentMode is ModeOption.Event or ModeOption.Dual;

    /// <summary>The timer counts down from <see cref="maxTime"/> and the time-up ends the race.</summary>
    public bool TimeMode => currentMode is ModeOption.Mission or ModeOption.Special or ModeOption.Challenge;

    /// <summary>A crash never opens the lose screen.</summary>
    public bool UnCrashMode => currentMode is ModeOption.Special or ModeOption.Event or ModeOption.Dual;

    /// <summary>The HUD progress bar follows the player.</summary>
    public bool ProgressMode => currentMode is ModeOption.Mission or ModeOption.Event or ModeOption.Dual;

    public int Points
    {
        get => _points;
        set
        {
            _points = value;
            if (IsRace && currentMode == ModeOption.Challenge && challangeTarget >= challengePointTarget) CompleteLevel();
        }
    }

    /// <summary>Seconds since the start; in a time mode reaching <see cref="maxTime"/> is the time-up.</summary>
    public float RaceTime
    {
        get => _timer;
        set
        {
            _timer = value;
            if (TimeMode)
            {
                if (value >= maxTime && IsRace)
                {
                    IsRace = false;
                    OnOverTime();
                    return;
                }
                uiIngameController?.SetTimerText(maxTime - value);
            }
            else uiIngameController?.SetTimerText(value);
        }
    }

    /// <summary>The player's route distance; also moves the progress, its bar and the rival's pace.</summary>
    public float Distance
    {
        get => _distance;
        set
        {
            _distance = value;
            float length = roadSpawn?.levelLength ?? 0f;
            _proccessLevel = ProgressOf(value, _tempDistance, length);
            uiIngameController?.SetDistanceText(value);
            if (ProgressMode) uiIngameController?.SetProgressBar(_proccessLevel);
            if (RaceMode && aiPlayer?.vehicleStandardInput is { } rival)
                rival.FakeSpeed(AIGameLevel.GetScaleValueRealTime(_proccessLevel, curvedIndex));
        }
    }

    public int GoldCollected
    {
        get => _goldCollected;
        set
        {
            _goldCollected = value;
            if (CollectItemMode) uiIngameController?.UpdateGoldValue(value);
        }
    }

    public int DiamondCollected
    {
        get => _diamondCollected;
        set
        {
            _diamondCollected = value;
            if (CollectItemMode) uiIngameController?.UpdateDiamondValue(value);
        }
    }

    /// <summary>
    /// Progress from <paramref name="start"/> to <paramref name="end"/>, in [0, 1]; 0 when the stretch has
    /// no length (a road without a finish, a start at or past it).
    /// </summary>
    public static float ProgressOf(float value, float start, float end)
    {
        float span = end - start;
        if (!(span > 1e-4f) || !float.IsFinite(span) || !float.IsFinite(value)) return 0f;
        return Maths.Clamp01((value - start) / span);
    }

    /// <summary>When created: becomes the scene's race controller.</summary>
    protected override void Awake() => Instance = this;

    /// <summary>Before the first frame: takes the managers and starts the race set-up.</summary>
    protected override void Start()
    {
        dataManager = DataManager.Instance;
        gameManager = RouteController.Instance;
        uiIngameController ??= UIIngameController.Instance;
        // A scene that places its own car (a test road) has no road builder: no set-up and no race
        // bookkeeping, the scene drives the car itself.
        if (roadSpawn is null) return;
        runsRace = true;
        StartSequence(PrepareLevel());
    }

    /// <summary>Every physics step: the traffic speed (also before the start) and the nitro boost.</summary>
    protected override void FixedUpdate()
    {
        TrafficStep();
        if (IsRace && runsRace) BoostStep(Time.DeltaTime);
    }

    /// <summary>After every frame's updates, while racing: timer, distance, rival, speed, combo and the road ahead.</summary>
    protected override void LateUpdate()
    {
        if (!IsRace || !runsRace) return;
        RaceTime = _timer + Time.DeltaTime;
        if (player?.vehicleStandardInput is { } input) Distance = input.realDistanceTravel;
        if (RaceMode && aiPlayer?.vehicleStandardInput is { } rival)
            uiIngameController?.UpdateAiProgress(ProgressOf(rival.realDistanceTravel, _tempDistanceAI, roadSpawn?.levelLength ?? 0f));
        UpdateSpeedDisplay();
        uiIngameController?.ComboUpdate();
        CheckFinishDistance();
        if (roadSpawn is not null)
        {
            float finish = _distance;
            if (RaceMode && aiPlayer?.vehicleStandardInput is { } r) finish = MathF.Max(finish, r.realDistanceTravel);
            roadSpawn.RespawnPath(_distance, finish);
        }
    }

    /// <summary>The speed read-out (rounded half to even) and the rev bar.</summary>
    void UpdateSpeedDisplay()
    {
        if (uiIngameController is null || player?.vehicleController is not { } controller) return;
        int shown = Maths.RoundToInt(controller.speed * speedDataScale);
        uiIngameController.SetSpeedText(shown);
        float top = controller.maxSpeedForward;
        uiIngameController.SetSpeedBar(top > 0f ? Maths.Clamp01(controller.speed / top) : 0f);
    }

    /// <summary>When disabled: no tween keeps moving the race cars.</summary>
    protected override void OnDisable()
    {
        if (player.IsAlive()) Overtake.Engine.Tweening.Tweens.KillTarget(player!.Transform);
        if (aiPlayer.IsAlive()) Overtake.Engine.Tweening.Tweens.KillTarget(aiPlayer!.Transform);
    }

    /// <summary>When destroyed with its scene: no race controller any more.</summary>
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
