using System.Collections;
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Tweening;

namespace Overtake.Game;

// The race set-up: the level preparation when the scene starts, the start sequence when the HUD asks,
// the rival, the road-piece choice, the Mission time limit and the rival's speed factor.
public partial class LevelController
{
    /// <summary>The toast shown when a race cannot be built and the game goes back to the garage.</summary>
    public const string RaceUnavailableToast = "This race cannot start. Please try another one.";

    /// <summary>Defaults for remote values that would make no sense (zero or below).</summary>
    const float DefaultNitroBase = 25f, DefaultAccelBase = 60f;

    /// <summary>The preparation step that is running, for tests and logs.</summary>
    public string SetupStep { get; private set; } = "";

    /// <summary>The preparation found the race impossible and sent the player back.</summary>
    public bool SetupFailed { get; private set; }

    /// <summary>The level preparation, run once when the race scene starts.</summary>
    public IEnumerator PrepareLevel()
    {
        SetupStep = "reset";
        ResetData();
        yield return null;

        SetupStep = "road pieces";
        yield return LoadWaypointsAsync();
        if (waypointPrefabs.Count == 0) Log.Warning("[LevelController] No route templates loaded; the road builder uses its own");

        SetupStep = "road";
        if (roadSpawn is not null) yield return roadSpawn.StartGame(this, currentMode, isOneway);
        if (roadSpawn is null || roadSpawn.waypointList.Count == 0 || roadSpawn.waypointList[0].waypoint?.firstWayPoint is null)
        {
            Abort("the road has no route");
            yield break;
        }

        SetupStep = "car";
        yield return GetCarModel();
        if (currentCarModel is null)
        {
            Abort("no car to race");
            yield break;
        }
        yield return SpawnCarPlayer();
        if (player is null)
        {
            Abort("car '" + currentCarModel.name + "' has no race template");
            yield break;
        }

        SetupStep = "stats";
        SetupPlayerStats();
        if (player.vehicleController is { } controller)
        {
            collisionHandler ??= OnCollisionEvent;
            controller.colissionEvent -= collisionHandler;
            controller.colissionEvent += collisionHandler;
        }
        yield return StartTraffic();

        SetupStep = "camera";
        if (cameraController is not null) yield return cameraController.StartGame(player);

        SetupStep = "mode";
        var data = dataManager;
        var level = data?.CurrentLevel;
        switch (currentMode)
        {
            case ModeOption.Challenge:
                challangeType = level?.challangeType ?? ChallangeType.Points;
                challengePointTarget = level?.point ?? challengePointTarget;
                maxTime = level?.maxTime ?? 60f;
                uiIngameController?.ShowChallengeInfor(challangeType, challengePointTarget, maxTime);
                break;
            case ModeOption.Special:
                maxTime = level?.maxTime ?? 60f;
                break;
            case ModeOption.Endless:
                PrepareDistanceTexts();
                break;
            case ModeOption.Mission:
                if (data is not null)
                {
                    data.levelResultDatas.totalMissionPlay += 1;
                    data.Save();
                }
                maxTime = MissionTimeLimit(level?.maxTime ?? 60f, data?.levelResultDatas.missionResult.loseTimeout ?? 0, MissionConfig(data).timeOutCount);
                float top = player.vehicleController?.maxSpeedForward ?? 0f;
                HardLevel = top > 0f && (roadSpawn.levelLength / top + timeExtraPredict) > maxTime;
                break;
        }
        yield return Wait.Seconds(RaceMode ? 1.75f : 0.25f);

        SetupStep = "loaded";
        Log.Info($"[LevelController] {currentMode} race ready: car '{currentCarModel.name}', time limit {maxTime:0.#} s, finish at {roadSpawn.levelLength:0}");
        if (uiIngameController is not null) uiIngameController.OnLeveloaded();
        else StartLevel();
    }

    Action? collisionHandler;

    /// <summary>The race cannot be built: a toast and back to the garage.</summary>
    void Abort(string why)
    {
        SetupFailed = true;
        SetupStep = "failed";
        Log.Warning("[LevelController] Race not started: " + why);
        UIToast.Instance?.Toast(RaceUnavailableToast, false, ToastType.Error, false, true, 3f, null);
        StartSequence(BackToGarage());
    }

    /// <summary>Back to the garage once the router has finished bringing this scene in.</summary>
    static IEnumerator BackToGarage()
    {
        while (RouteController.Instance is { IsRouting: true }) yield return null;
        RouteController.Instance?.PrepareGarage();
    }

    /// <summary>Road population start; the traffic code supplies it.</summary>
    IEnumerator StartTraffic()
    {
        IEnumerator? traffic = null;
        TrafficStart(ref traffic);
        if (traffic is not null) yield return traffic;
    }

    partial void TrafficStart(ref IEnumerator? sequence);

    void ResetData()
    {
        autoNitro = false;
        _canWin = true;
        GoldCollected = 0;
        DiamondCollected = 0;
        isUseTutorial = false;
        Points = 0;
        challangeTarget = 0;
        var route = gameManager ?? RouteController.Instance;
        if (route is not null && route.currentMode != ModeOption.None)
        {
            currentMode = route.currentMode;
            isOneway = route.isOneWay;
        }
        else
        {
            // A race scene opened on its own (a check, a test): Event in an Event scene, else Endless.
            var info = SceneObject.FindFirst<RaceSceneInfo>();
            currentMode = ModeOption.Endless;
            foreach (var e in RaceScenes.EventScenes)
                if (info is not null && string.Equals(info.word, e, StringComparison.OrdinalIgnoreCase)) currentMode = ModeOption.Event;
            isOneway = true;
        }
        uiIngameController?.OnResetStatus();
        currentCustomIndex = -1;
    }

    /// <summary>Loads the road-piece templates of "Road/_waypoints".</summary>
    public IEnumerator LoadWaypointsAsync()
    {
        currentCustomIndex = -1;
        List<WayPointController>? loaded = null;
        yield return ResourceLoaderAsync.LoadAllAsync<WayPointController>(RouteTemplates.Folder, list => loaded = list);
        waypointPrefabs = loaded ?? new List<WayPointController>();
    }

    /// <summary>The road piece for the next road segment: the Mission level's order, else a random one.</summary>
    public WayPointController? GetNextWaypoint()
    {
        currentCustomIndex += 1;
        if (waypointPrefabs.Count == 0) return null;
        int n = MissionOrderNumber(currentMode, waypointMissionOrders, LevelNumber(), currentCustomIndex, waypointPrefabs.Count);
        if (n > 0) return waypointPrefabs[n - 1];
        var rng = GameHost.Current?.Random;
        int i = rng is null ? 0 : rng.Range(0, waypointPrefabs.Count);
        return waypointPrefabs[i];
    }

    int LevelNumber() => (dataManager ?? DataManager.Instance)?.LevelID ?? 0;

    /// <summary>
    /// The 1-based road-piece number a Mission level lays at position <paramref name="index"/>, or 0 when
    /// the order has none (another mode, a level without an order, an index past its end, a number out of range).
    /// </summary>
    public static int MissionOrderNumber(ModeOption mode, IReadOnlyList<WaypointCustomOrder>? orders, int levelId, int index, int templateCount)
    {
        if (mode != ModeOption.Mission || orders is null || levelId < 1 || levelId > orders.Count || index < 0) return 0;
        var data = orders[levelId - 1]?.data;
        if (data is null || index >= data.Count) return 0;
        int n = data[index];
        return n >= 1 && n <= templateCount ? n : 0;
    }

    /// <summary>The Mission level's crash and time-up allowances; levels past the list (or no level) use the default.</summary>
    public static LevelCustomConfig MissionConfig(DataManager? data)
    {
        if (data is null) return default;
        int id = data.LevelID;
        if (id >= 1 && id <= data.levelCustomConfigs.Count) return data.levelCustomConfigs[id - 1];
        return data.levelCustomConfigDefault;
    }

    /// <summary>
    /// The Mission time limit: each time-up beyond the level's allowance adds 10 % of the level's time, at most 40 %.
    /// </summary>
    public static float MissionTimeLimit(float levelMaxTime, int loseTimeout, int timeOutCount)
    {
        int k = loseTimeout - timeOutCount;
        float bonus = k > 0 ? Math.Min(k, 4) / 10f : 0f;
        return (1f + bonus) * levelMaxTime;
    }

    /// <summary>
    /// The rival's speed factor: (base + streak add × win streak) / 100 held in [min, max], plus the random
    /// percentage / 100. Bounds given the wrong way round are taken in order.
    /// </summary>
    public static float RivalSpeedFactor(float speedBase, float streakAdd, int winStreak, float randomPercent, float min, float max)
    {
        if (min > max) (min, max) = (max, min);
        float f = Maths.Clamp((speedBase + streakAdd * winStreak) / 100f, min, max);
        return f + (float.IsFinite(randomPercent) ? randomPercent : 0f) / 100f;
    }

    /// <summary>The top speed a super-car trial needs to make the level's time; 0 when the time leaves no margin.</summary>
    public static float SuperCarMinSpeed(float levelLength, float levelMaxTime, float timeExtraPredict)
    {
        float time = levelMaxTime - timeExtraPredict;
        if (!(time > 0f) || !(levelLength > 0f)) return 0f;
        return levelLength / time + 2f;
    }

    /// <summary>Picks the car of this race: a super-car trial, the Event car, or the garage's car.</summary>
    public IEnumerator GetCarModel()
    {
        var data = dataManager ?? DataManager.Instance;
        var route = gameManager ?? RouteController.Instance;
        var cars = data?.carDatas.listCars;
        currentCarModel = null;
        SuperCar = false;
        if (route is not null && route.isTrySupperCar && currentMode == ModeOption.Mission && cars is { Count: > 0 })
        {
            var current = data!.CurrentCar;
            float speed = current?.maxSpeed ?? 0f;
            var candidates = cars.FindAll(c => c is not null && !c.isRented && !c.isOwner && c.maxSpeed > speed);
            currentCarModel = candidates.Count > 0 ? candidates[RandomIndex(candidates.Count)] : cars[^1] ?? current;
            route.isTrySupperCar = false;
            SuperCar = true;
        }
        else if (currentMode == ModeOption.Event)
        {
            currentCarModel = data?.currentCarEvent;
            if (currentCarModel is null && cars is { Count: > 0 })
            {
                var events = cars.FindAll(c => c is not null && c.unlockType == UnlockType.Events);
                currentCarModel = events.Count > 0 ? events[RandomIndex(events.Count)] : cars[^1];
            }
        }
        else currentCarModel = data?.CurrentCar;
        if (currentCarModel is null && cars is { Count: > 0 })
        {
            currentCarModel = cars[0];
            if (data is not null) data.CurrentCar = currentCarModel;
        }
        yield return null;
    }

    static int RandomIndex(int count) => GameHost.Current?.Random is { } rng ? rng.Range(0, count) : 0;

    /// <summary>Creates the player's race car one unit above the first waypoint, facing along the road.</summary>
    public IEnumerator SpawnCarPlayer()
    {
        player = SpawnCar(currentCarModel?.carRace);
        if (player is not null && player.m_rigidbody is { } body) body.IsKinematic = true;
        yield return null;
    }

    VehiclePropManager? SpawnCar(AssetRef? template)
    {
        if (template is not { IsSet: true } path || Resources.Load<Template>(path.Path) is not { } t) return null;
        var first = roadSpawn!.waypointList[0].waypoint;
        var at = first.firstWayPoint!.Transform.Position + Vector3.UnitY;
        var car = t.Instantiate(at, first.startDir, Transform);
        var props = car.GetComponent<VehiclePropManager>();
        if (props is null)
        {
            EngineObject.Destroy(car);
            return null;
        }
        props.LoadPop();
        return props;
    }

    float NitroBase => (dataManager ?? DataManager.Instance)?.Remote.nitroBaseValue is > 0f and var v ? v : DefaultNitroBase;

    float AccelBase => (dataManager ?? DataManager.Instance)?.Remote.accelBaseValue is > 0f and var v ? v : DefaultAccelBase;

    /// <summary>Tunes the player's car from its stats and places it on the start line.</summary>
    public void SetupPlayerStats()
    {
        if (player is null || currentCarModel is not { } car) return;
        var controller = player.vehicleController;
        if (controller is not null && groundMaterialManager is not null) controller.SetGroundMaterialManager(groundMaterialManager);
        var input = player.vehicleStandardInput;
        input?.StartGame(dataManager, roadSpawn!.xLaneSize * roadSpawn.roadLane, this, roadSpawn, car.carClass == CarClass.SS, true);
        nitroLoopTime = car.nitro / NitroBase;
        TuneCommon(player);
        float top = car.maxSpeed / speedDataScale;
        if (SuperCar && currentMode == ModeOption.Mission)
            top = MathF.Max(top, SuperCarMinSpeed(roadSpawn!.levelLength, dataManager?.CurrentLevel?.maxTime ?? 0f, timeExtraPredict));
        if (controller is not null)
        {
            controller.isPlayer = true;
            controller.maxSpeedForward = top;
            controller.defaultSpeedIdle = defaultSpeedRatio * top;
            controller.maxDriveForce = top * 2000f;
            controller.forceCurveShape = car.acceleration / AccelBase;
        }
        var p = player.Transform.Position;
        player.Transform.Position = new Vector3(roadSpawn!.xLaneSize * 0.5f, p.Y, p.Z + 2.5f);
        player.Transform.Rotation = Quaternion.Identity;
        input?.BeginRoute(roadSpawn.waypointList[0].waypoint);
    }

    void TuneCommon(VehiclePropManager car)
    {
        if (car.vehicleController is { } c) c.isImmortal = false;
        if (car.vehicleVisualStats is { } visual) visual.onNightMap = roadSpawn?.lightOn ?? false;
        if (car.vehicleNitro is { } nitro)
        {
            nitro.boostSuccess = false;
            nitro.nitroScaleSpeed = currentMode == ModeOption.Dual ? nitroScaleSpeedDual : nitroScaleSpeed;
        }
    }

    /// <summary>The HUD says go: the start sequence runs.</summary>
    public void StartLevel()
    {
        if (startSequence is not null && startSequence.IsRunning) return;
        startSequence = StartSequence(GameStartConfig());
    }

    Sequence? startSequence;

    /// <summary>The start: the rival or the super-car banner, the drop-in of an SS car, the countdown, then racing.</summary>
    public IEnumerator GameStartConfig()
    {
        yield return null;
        if (player is null) yield break;
        var data = dataManager ?? DataManager.Instance;
        if (currentMode == ModeOption.Mission && uiIngameController is not null)
            yield return uiIngameController.ShowSupperCarInfor(SuperCar, currentCarModel);
        else if (RaceMode)
            yield return SpawnAIPlayer(currentMode == ModeOption.Event ? data?.currentAICarEvent : data?.currentAiCar);

        var mesh = player.vehicleStandardInput?.meshTranform;
        if (currentCarModel?.carClass == CarClass.SS && mesh is not null)
        {
            cameraController?.SetNewTarget(mesh);
            DropIn(mesh);
        }
        Tweens.KillTarget(player.Transform);
        player.vehicleStandardInput?.GameStarting();
        if (raceCamTransform is not null && AudioListenerTarget.IsExist) AudioListenerTarget.LookTarget(raceCamTransform);

        SetupStep = "countdown";
        if (uiIngameController is not null) yield return uiIngameController.CountDownAnim();
        yield return Wait.FixedStep;

        cameraController?.ResetCameProp();
        // The third Mission level shows where the nitro button is, once there is nitro to fire.
        if (currentMode == ModeOption.Mission && data is { LevelID: 3 } && data._player.nitro > 0) uiIngameController?.ForcusNitroBtn();
        UpdateSpeedDisplay();
        _tempDistance = player.vehicleStandardInput?.realDistanceTravel ?? 0f;
        if (aiPlayer?.vehicleStandardInput is { } rival) _tempDistanceAI = rival.realDistanceTravel;
        RaceTime = 0f;
        Distance = 0f;
        var level = data?.CurrentLevel;
        if (currentMode == ModeOption.Challenge) uiIngameController?.OnStartRace(level?.point ?? 0, level?.challangeType ?? ChallangeType.Points);
        else uiIngameController?.OnStartRace(0, ChallangeType.Points);
        isPause = false;
        IsRace = true;
        SetupStep = "racing";
    }

    /// <summary>An SS car's body drops from 20 units up onto its wheels over 2 s of physics time.</summary>
    static void DropIn(Transform mesh)
    {
        var local = mesh.LocalPosition;
        mesh.LocalPosition = new Vector3(local.X, 20f, local.Z);
        mesh.TweenLocalPositionY(0f, 2f).WithEase(Ease.InOutFlash).OnClock(TweenClock.FixedStep).WithTarget(mesh)
            .WhenCompleted(() => mesh.LocalPosition = Vector3.Zero);
    }

    /// <summary>The Event or Dual rival: spawned on the left lane beside the player, tuned from the player's car, glided to the start.</summary>
    public IEnumerator SpawnAIPlayer(CarModel? rivalCar)
    {
        curvedIndex = RandomIndex(3);
        if (rivalCar is null || player is null || currentCarModel is not { } mine) yield break;
        aiPlayer = SpawnCar(rivalCar.carAI);
        yield return Wait.EndOfFrame;
        if (aiPlayer is null)
        {
            Log.Warning("[LevelController] Rival car '" + rivalCar.name + "' has no rival template; racing alone");
            yield break;
        }
        if (aiPlayer.m_rigidbody is { } body) body.IsKinematic = false;
        var controller = aiPlayer.vehicleController;
        if (controller is not null && groundMaterialManager is not null) controller.SetGroundMaterialManager(groundMaterialManager);
        var input = aiPlayer.vehicleStandardInput;
        input?.StartGame(dataManager, roadSpawn!.xLaneSize * roadSpawn.roadLane, this, roadSpawn, rivalCar.carClass == CarClass.SS, true);

        var data = dataManager ?? DataManager.Instance;
        bool dual = currentMode == ModeOption.Dual;
        int streak = dual ? data?.levelResultDatas.dualResult.WinStreak ?? 0 : data?.levelResultDatas.eventResult.WinStreak ?? 0;
        float random = data is null ? 0f : dual ? data.GetAISpeedRandomValue() : data.GetAISpeedEventRandomValue();
        float f = RivalSpeedFactor(AIGameLevel.GetDualAiSpeedBase(), AIGameLevel.GetDualAiWinstreakAdd(), streak, random, aispeedMinDual, aiSpeedMaxDual);

        TuneCommon(aiPlayer);
        float top = f * mine.maxSpeed / speedDataScale;
        if (input is not null) input.maxSpeedBase = top;
        if (controller is not null)
        {
            controller.isPlayer = false;
            controller.maxSpeedForward = top;
            controller.defaultSpeedIdle = top * defaultSpeedRatio;
            controller.maxDriveForce = top * 2000f;
            controller.forceCurveShape = f * mine.acceleration / AccelBase;
        }
        var p = player.Transform.Position;
        aiPlayer.Transform.Position = new Vector3(-roadSpawn!.xLaneSize, p.Y, p.Z + 2.5f);
        aiPlayer.Transform.Rotation = Quaternion.Identity;
        input?.BeginRoute(roadSpawn.waypointList[0].waypoint);

        if (rivalCar.carClass == CarClass.SS && input?.meshTranform is { } mesh)
        {
            SoundFX.Instance?.FlySnd(aiPlayer.Transform.Position, 0f);
            DropIn(mesh);
        }
        Tweens.KillTarget(aiPlayer.Transform);
        aiPlayer.Transform.TweenPositionZ(-distanceFromStartPoint / 2f, 4f).WithEase(Ease.Linear).OnClock(TweenClock.FixedStep).WithTarget(aiPlayer.Transform);
    }
}
