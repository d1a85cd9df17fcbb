using System.Collections;
using System.Numerics;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// Fills the road with traffic and pickups from the level tables: in Mission and Special the whole
/// level at the start; in Endless, Challenge, Event and Dual path segment by path segment, three at the
/// start and one more each time the player reaches the path trigger.
/// </summary>
public sealed partial class AISpawn : Behaviour
{
    public AIManager? aiManager;
    public ItemManager? itemManager;
    /// <summary>One pickup template per <see cref="ItemType"/>, indexed by it.</summary>
    public List<Template> itemTriggerPrefabs = new();
    public RoadSpawn? roadController;
    public LevelController? gameController;
    public int xLane = 4;
    /// <summary>Bot templates allowed in this race.</summary>
    public List<AIData> aiPrefabs = new();
    public Dictionary<BotType, List<AIData>> _aiTypeList = new();
    public DataManager? dataManager;
    public Template? triggerTutorialPrefab;
    /// <summary>Local z of a tutorial trigger on an oncoming bot.</summary>
    public float triggerTutorialDistance = 10f;
    public ModeOption currentRaceMode = ModeOption.Mission;
    /// <summary>Index of the next path segment.</summary>
    public int currentEndlessDiff;
    /// <summary>Number of path difficulties of the race's segment tables.</summary>
    public int endlessLevelDiffCount;
    /// <summary>Start of the next path segment, in bot-size units.</summary>
    public int currentSpawnPos;
    public int endlessLevelStartMax = 3;
    public Template? endPathTriggerPrefab;
    public EndPathTrigger? triggerSpawn;
    /// <summary>Length of the first path segment, in bot-size units.</summary>
    public float pathTriggerDistance;
    public int pathTriggerCount = 1;
    /// <summary>Endless difficulty per segment; past its end the hardest difficulty repeats.</summary>
    public List<int> currentEndlessDiffList = new() { 0, 0, 1, 1, 2, 2, 3, 3, 4 };
    /// <summary>Mission spacing factor (0 to 0.4).</summary>
    public float extraDistance;
    public int temLevelEndlessDiffIndex = 1;
    public RoadSpawn? wayPointController;
    /// <summary>The destroy-bot tutorial may be attached in this race.</summary>
    public bool useTutorial;
    public List<TutorialTrigger> tutorialTriggerList = new();

    // Scratch of the placement, reused so appending a segment allocates nothing.
    readonly int[] laneFlags = new int[4];
    readonly List<TrapDetail> sortedTraps = new();
    static readonly Comparison<TrapDetail> ByPosition = static (a, b) => a.trapPostion.CompareTo(b.trapPostion);
    bool warnedNoTemplates;

    /// <summary>When created: the road builder of this object and the scene's traffic and pickup managers.</summary>
    protected override void Awake()
    {
        roadController ??= GetComponent<RoadSpawn>();
        FindManagers();
        TrafficContent.FillSpawnerDefaults(this);
    }

    /// <summary>Once, before the first step: managers that joined the scene after creation.</summary>
    protected override void Start() => FindManagers();

    void FindManagers()
    {
        if (!aiManager.IsAlive()) aiManager = AIManager.Instance ?? SceneObject.FindFirst<AIManager>();
        if (!itemManager.IsAlive()) itemManager = SceneObject.FindFirst<ItemManager>();
    }

    /// <summary>Places the race's traffic and pickups; a step sequence that the race set-up waits for.</summary>
    public IEnumerator StartGame(LevelController? _gameController, DataManager? _data, ModeOption _modeOption, RoadSpawn? _wayPointController)
    {
        FindManagers();
        // A scene without the traffic registry or the pickup pool still gets its traffic.
        if (aiManager is null) aiManager = new SceneObject(nameof(AIManager)).AddComponent<AIManager>();
        if (itemManager is null) itemManager = new SceneObject(nameof(ItemManager)).AddComponent<ItemManager>();
        wayPointController = _wayPointController;
        tutorialTriggerList.Clear();
        currentRaceMode = _modeOption;
        gameController = _gameController;
        dataManager = _data ?? DataManager.Instance;
        bool eventRace = _modeOption == ModeOption.Event;
        aiPrefabs = new List<AIData>();
        if (dataManager?.aIDatas?.listAI is { } all)
            foreach (var row in all)
                if (row is not null && (row.botId == BotId.Event) == eventRace) aiPrefabs.Add(row);
        _aiTypeList = (eventRace ? dataManager?._aiTEventypeList : dataManager?._aiTypeList) ?? new();
        // The bodies are built on first use; building them now keeps that off the race's frames.
        foreach (var row in aiPrefabs)
            if (row.prefab is { IsSet: true } path) BotTemplates.MeshesOf(BotKind.ForName(path.Path));
        if (aiManager is not null && _wayPointController is not null) aiManager.xLaneSize = _wayPointController.xLaneSize;
        itemManager?.StartGame();
        templateOf.Clear();
        DropSpares();
        yield return Placement();
        if (UsesSegments) MakeSpareBots();
        yield return WarmBots();
        if (aiManager is not null)
            yield return aiManager.StartGame(gameController?.player?.vehicleController);
    }

    /// <summary>Forwards the traffic step to the registry.</summary>
    public void BotUpdate(bool _isRace, bool canScaleSpeed) => aiManager?.BotUpdate(_isRace, canScaleSpeed);

    IEnumerator Placement()
    {
        if (wayPointController is null || aiManager is null)
        {
            Log.Warning("[AISpawn] No road or traffic manager; the road stays empty");
            yield break;
        }
        extraDistance = 0f;
        xLane = Math.Max(1, wayPointController.roadLane);
        aiManager.ClearCached();
        aiManager.laneTotal = xLane;
        aiManager.RefreshDistances();
        useTutorial = currentRaceMode == ModeOption.Mission && dataManager is not null
            && !dataManager.GetTutorialStatus(TutorialID.DestroyBot) && dataManager.LevelIDOf(currentRaceMode) > 1;
        switch (currentRaceMode)
        {
            case ModeOption.Mission:
                PlaceMission();
                break;
            case ModeOption.Special:
                if (dataManager is not null) PlaceLevel(dataManager.CurrentLevelOf(currentRaceMode), 0, withItems: true);
                break;
            default:
                BeginSegments();
                break;
        }
        yield return Wait.EndOfFrame;
    }

    void PlaceMission()
    {
        if (dataManager is null) return;
        int level = dataManager.LevelIDOf(ModeOption.Mission);
        LevelCustomConfig config;
        if (level <= 0)
        {
            Log.Warning($"[AISpawn] Mission level {level} is not a level; the default crash allowance applies");
            config = dataManager.levelCustomConfigDefault;
        }
        else config = level - 1 < dataManager.levelCustomConfigs.Count ? dataManager.levelCustomConfigs[level - 1] : dataManager.levelCustomConfigDefault;
        extraDistance = ExtraDistanceFor(dataManager.levelResultDatas.missionResult.loseCrash, config.crashCount);
        PlaceLevel(dataManager.CurrentLevelOf(ModeOption.Mission), 0, withItems: false);
    }

    /// <summary>More room between bots after repeated crashes on a Mission level: up to 40 %.</summary>
    public static float ExtraDistanceFor(int loseCrash, int crashCount) => Math.Clamp(loseCrash - crashCount, 0, 4) / 10f;

    // The trap rows (in road order) and, when asked, the pickups of one level table at a base row.
    void PlaceLevel(LevelData? level, int baseRow, bool withItems)
    {
        if (level is null) return;
        sortedTraps.Clear();
        if (level.trapDetail is { } traps) sortedTraps.AddRange(traps);
        sortedTraps.Sort(ByPosition);
        for (int t = 0; t < sortedTraps.Count; t++) PlaceTrap(sortedTraps[t], baseRow);
        if (withItems && level.ItemDetail is { } items)
            for (int i = 0; i < items.Count; i++) PlaceItem(items[i], baseRow);
    }

    void PlaceTrap(TrapDetail trap, int baseRow)
    {
        if (!ReadTrapRow(trap.trapIndex)) return;
        bool allRandom = trap.trapSpec == "0";
        for (int lane = 0; lane < laneFlags.Length; lane++)
        {
            if (laneFlags[lane] == 0) continue;
            var type = allRandom ? BotType.Random : BotTypeOfLane(trap.trapSpec, lane);
            CreatCar(lane, baseRow + trap.trapPostion, type);
        }
    }

    // The trap grid's four lane flags of a row, without a copy per row.
    bool ReadTrapRow(int trapIndex, bool quiet = false)
    {
        var grid = dataManager?.trapData;
        if (grid is null || grid.GetLength(0) < laneFlags.Length + 1 || trapIndex < 0 || trapIndex >= grid.GetLength(1))
        {
            if (!quiet) Log.Warning($"[AISpawn] Trap row {trapIndex} is not in the trap grid; skipped");
            return false;
        }
        for (int lane = 0; lane < laneFlags.Length; lane++) laneFlags[lane] = grid[lane + 1, trapIndex];
        return true;
    }

    /// <summary>
    /// The bot type of a lane from a trap row's type text: character 4 − lane is the lane's digit. A
    /// text shorter than five, a non-digit or a digit that is no bot type gives a Random bot.
    /// </summary>
    public static BotType BotTypeOfLane(string? trapSpec, int lane)
    {
        var type = QuietTypeOfLane(trapSpec, lane);
        if (type != BotType.Random || IsRandomDigit(trapSpec, lane)) return type;
        int at = 4 - lane;
        if (trapSpec is null || trapSpec.Length < 5 || at < 0)
            Log.Warning($"[AISpawn] Trap type text '{trapSpec}' is not five characters; a random bot stands in lane {lane}");
        else
            Log.Warning($"[AISpawn] Trap type text '{trapSpec}' has '{trapSpec[at]}' for lane {lane}; a random bot stands there");
        return BotType.Random;
    }

    // The lane's bot type as above, without a word about bad texts.
    static BotType QuietTypeOfLane(string? trapSpec, int lane)
    {
        int at = 4 - lane;
        if (trapSpec is null || trapSpec.Length < 5 || at < 0) return BotType.Random;
        char c = trapSpec[at];
        int digit = c >= '0' && c <= '9' ? Helpers.ToInt(c) : -1;
        return digit < 0 || digit > (int)BotType.Turn ? BotType.Random : (BotType)digit;
    }

    static bool IsRandomDigit(string? trapSpec, int lane)
    {
        int at = 4 - lane;
        return trapSpec is not null && trapSpec.Length >= 5 && at >= 0 && trapSpec[at] == '0';
    }

    void PlaceItem(ItemDetail item, int baseRow)
    {
        int type = item.itemType - 1;
        if (type < 0 || type >= itemTriggerPrefabs.Count)
        {
            Log.Warning($"[AISpawn] Pickup type {item.itemType} has no template; skipped");
            return;
        }
        float z = baseRow + item.itemPostion;
        if ((ItemType)type == ItemType.GOLD)
        {
            CreatItem(item.itemLane, z + 0.5f, ItemType.GOLD);
            CreatItem(item.itemLane, z - 0.5f, ItemType.GOLD);
        }
        else CreatItem(item.itemLane, z, (ItemType)type);
    }

    /// <summary>Places one bot at lane <paramref name="x"/> (0 rightmost) and row <paramref name="z"/>.</summary>
    public void CreatCar(int x, float z, BotType _botType)
    {
        if (aiManager is null || wayPointController is null) return;
        int a = (int)z;
        float s = aiManager.distanceToActiveBot >= a ? aiManager.deltaSpeed * a : aiManager.deltaActive;
        bool oncoming = !wayPointController.oneWay && x >= xLane / 2;
        var bot = TakeBot(_botType);
        if (bot is null) return;
        if (_botType == BotType.Turn && x >= 0 && x <= 3) x = x % 2 == 0 ? x + 1 : x - 1;
        float D = (oncoming ? z + s : z - s) * aiManager.zBotSize * (1f + extraDistance) + 100f;
        float lane = aiManager.xLaneSize;
        float offset = lane * 2f - lane * (2 * x + 1) / 2f;
        var rp = wayPointController.GetRoutePoint(D);
        bot.Transform.SetPositionAndRotation(new Vector3(rp.Position.X + offset, rp.Position.Y, rp.Position.Z),
            QuaternionUtil.LookRotation(oncoming ? -rp.Direction : rp.Direction, rp.UpDir));
        var controller = bot.GetComponent<AIController>();
        if (controller is null)
        {
            Log.Warning($"[AISpawn] Bot template '{bot.Name}' has no traffic controller; removed");
            EngineObject.Destroy(bot);
            return;
        }
        controller.botIndex = a;
        controller.StartGame(aiManager, gameController?.player?.vehicleStandardInput, wayPointController, D, offset, true);
        controller.laneIndex = x;
        controller.isReverse = oncoming;
        controller.UseFakeLight(wayPointController.lightOn);
        controller.UseFakeShadow(wayPointController.shadowLong);
        controller.botType = _botType;
        if (!(aiManager.useScaleAiSpeed)) controller.SetSpeed(aiManager.aiSpeed);
        aiManager.AddMember(x, controller);
        bot.SetActive(true);
        AttachTutorial(controller, x, oncoming);
    }

    // A pooled bot in the segment modes, else a spare of the picked template, else a new one.
    SceneObject? TakeBot(BotType type)
    {
        if (UsesSegments && aiManager!.GetFrommPool(type) is { } pooled) return pooled;
        var data = PickTemplate(type);
        if (data is not null && TakeSpare(data) is { } spare) return spare;
        var template = data?.prefab?.Load<Template>();
        if (template is null)
        {
            if (!warnedNoTemplates)
            {
                warnedNoTemplates = true;
                Log.Warning($"[AISpawn] No bot template for {type} (template '{data?.prefab}'); bots are left out");
            }
            return null;
        }
        var bot = template.Instantiate(aiManager!.Transform);
        NoteBuilt(bot, data!);
        return bot;
    }

    AIData? PickTemplate(BotType type)
    {
        bool byType = type != BotType.Random && !(type == BotType.Turn && !UsesSegments);
        if (byType && _aiTypeList.TryGetValue(type, out var list) && list is { Count: > 0 }) return list[Rng.Range(0, list.Count)];
        return aiPrefabs.Count > 0 ? aiPrefabs[Rng.Range(0, aiPrefabs.Count)] : null;
    }

    bool UsesSegments => currentRaceMode is not (ModeOption.Mission or ModeOption.Special);

    void AttachTutorial(AIController bot, int x, bool oncoming)
    {
        if (!useTutorial || triggerTutorialPrefab is null || dataManager is null) return;
        if (dataManager.GetTutorialStatus(TutorialID.DestroyBot) || dataManager.LevelIDOf(currentRaceMode) != 2 || x > 1 || oncoming) return;
        var trigger = triggerTutorialPrefab.Instantiate(Vector3.Zero, Quaternion.Identity, bot.Transform).GetComponent<TutorialTrigger>();
        if (trigger is null) return;
        trigger.Transform.LocalPosition = Vector3.Zero;
        trigger.Transform.LocalRotation = Quaternion.Identity;
        trigger.SetTarget(bot.Transform, TutorialID.DestroyBot);
        tutorialTriggerList.Add(trigger);
    }

    /// <summary>Places one pickup at lane <paramref name="x"/> (1 rightmost) and row <paramref name="z"/>.</summary>
    public void CreatItem(int x, float z, ItemType _itemType)
    {
        int type = (int)_itemType;
        if (itemTriggerPrefabs.Count == 0 || type < 0 || type >= itemTriggerPrefabs.Count || wayPointController is null || aiManager is null) return;
        var item = itemManager?.GetItemFromPool(_itemType) ?? TakeSparePickup(_itemType);
        if (item is null)
        {
            var parent = itemManager is not null ? itemManager.Transform : Transform;
            item = itemTriggerPrefabs[type].Instantiate(parent).GetComponent<ItemTrigger>();
            if (item is null) return;
        }
        float lane = aiManager.xLaneSize;
        float offset = lane * 2f - lane * (2 * x - 1) / 2f;
        float D = aiManager.zBotSize * z + 100f;
        var rp = wayPointController.GetRoutePoint(D);
        var at = wayPointController.GetPhysicPointOnRoad(new Vector3(rp.Position.X + offset, rp.Position.Y, rp.Position.Z), rp.UpDir);
        item.Transform.SetPositionAndRotation(at, QuaternionUtil.LookRotation(rp.Direction, rp.UpDir));
        item.SetStart(this, gameController, D);
        item.SceneObject.SetActive(true);
        item.Active();
    }

    /// <summary>A pickup was collected (<paramref name="isUse"/>) or passed: back to the pool, and the reward when collected.</summary>
    public void OnTriggerItem(ItemTrigger _item, bool isUse)
    {
        if (_item is null) return;
        _item.SceneObject.SetActive(false);
        itemManager?.PushToPool(_item);
        if (isUse) gameController?.OnTriggerItem(_item.type, _item.Transform.Position);
    }

    /// <summary>Re-arms the tutorial triggers with a new tutorial step.</summary>
    public void ResetTutorial(int _newID)
    {
        for (int i = 0; i < tutorialTriggerList.Count; i++)
        {
            var t = tutorialTriggerList[i];
            if (!t.IsAlive()) continue;
            t.tutorialID = (TutorialID)_newID;
            t.Transform.LocalPosition = t.GetBotReverse() ? new Vector3(0f, 0f, triggerTutorialDistance) : new Vector3(0f, 0f, -20f);
        }
    }
}
