/*
 * Turns the table assets and the save into data the game can run on, in an order that DoLoad and
 * LoadGameData fix. CopyTables must come first, because the later steps look up rows in the
 * runtime copies. ApplyDefaults then sets up a new player's state, and a save that loads is laid
 * over it and passed to RepairLoadedPlayer. LoadTrapData depends on no table and runs before them;
 * GroupAI runs last and sorts the copied AI rows by bot type. Outside the load, CurrentCar and
 * FindRow serve the game's lookups of cars and items.
 */
using Overtake.Engine;

namespace Overtake.Game;

// The steps of the load: table copies, a new player's defaults, the repair of a damaged save, the trap grid and the AI grouping.
public abstract partial class DataManagerBase
{
    public int TotalLevelMission => levelDatas.lstMission.Count;
    public int TotalLevelChallenge => levelDatas.lstChallenge.Count;
    public int TotalLevelDual => levelDatas.lstDual.Count;
    public int TotalLevelEvent => levelDatas.lstEvent.Count;

    /// <summary>The car in use: the first car whose carId is the player's <c>currentCar</c> (null when none). Setting it applies its items' bonuses.</summary>
    public CarModel? CurrentCar
    {
        // Looked up again on each read, so it follows a change of the player's car id or of the
        // table copies.
        get => carDatas.FindCar(_player.currentCar);
        set
        {
            // Null is ignored: the car in use stays as it is. A caller that wants the change kept
            // must save it itself.
            if (value is null) return;
            _player.currentCar = value.carId;
            ApplyItemPower(value, wheelList.powerType, FindRow(wheelList.listWheels, value.currentWheelIndex));
            ApplyItemPower(value, bodyKitList.powerType, FindRow(bodyKitList.listBody, value.currentBodykitIndex));
            ApplyItemPower(value, rimList.powerType, FindRow(rimList.listRims, value.currentRimIndex));
        }
    }

    // Nothing is cleared first: a row that is not found leaves the earlier bonus of that stat in place.
    static void ApplyItemPower(CarModel car, ExtraPowerType tablePower, ItemDataBase? row)
    {
        // The table's type only switches bonuses on or off; the stat comes from the row. A wheel
        // table marked Speed with a Nitro row changes Nitro.
        if (tablePower == ExtraPowerType.None || row is null) return;
        if (row.powerType is ExtraPowerType.Speed or ExtraPowerType.Accel or ExtraPowerType.Nitro or ExtraPowerType.Handle)
            car.carExtraPowerList.UpdateValue(row.powerType, row.extraPower);
    }

    /// <summary>The first row whose itemId is <paramref name="itemId"/>, or null.</summary>
    public static T? FindRow<T>(List<T>? rows, int itemId) where T : ItemDataBase
    {
        if (rows is null) return null;
        foreach (var row in rows)
            if (row is not null && row.itemId == itemId) return row;
        return null;
    }

    void CopyTables()
    {
        // An asset that is already set is kept; only unset ones are read from the authored tables.
        _aIDatas ??= DataTables.Load<AIDatas>(DataTables.AIDatas);
        cars ??= DataTables.Load<CarData>(DataTables.CarData);
        _levels ??= DataTables.Load<LevelDatas>(DataTables.LevelDatas);
        _colorList ??= DataTables.Load<ColorDatas>(DataTables.ColorDatas);
        _wheelList ??= DataTables.Load<WheelData>(DataTables.WheelData);
        _plateList ??= DataTables.Load<PlateData>(DataTables.PlateData);
        _bodyKitList ??= DataTables.Load<BodyKitData>(DataTables.BodyKitData);
        _rimList ??= DataTables.Load<RimData>(DataTables.RimData);
        dailyRewardDatabase ??= DataTables.Load<DailyRewardDatabase>(DataTables.DailyRewardDatabase);
        shopDataBase ??= DataTables.Load<ShopDataBase>(DataTables.ShopDataBase);
        playerExpDataBase ??= DataTables.Load<PlayerExpData>(DataTables.PlayerExpData);
        eventDataBase ??= DataTables.Load<EventDataBase>(DataTables.EventDataBase);

        // The game changes these objects (ownership, chosen items, prices seen), so they are
        // clones and the assets stay as authored. A table that yields no clone becomes an empty
        // one.
        aIDatas = SaveJson.Clone(_aIDatas) ?? new();
        carDatas = SaveJson.Clone(cars) ?? new();
        levelDatas = SaveJson.Clone(_levels) ?? new();
        colorDatas = SaveJson.Clone(_colorList) ?? new();
        wheelList = SaveJson.Clone(_wheelList) ?? new();
        plateList = SaveJson.Clone(_plateList) ?? new();
        bodyKitList = SaveJson.Clone(_bodyKitList) ?? new();
        rimList = SaveJson.Clone(_rimList) ?? new();
        dailyRewardData = SaveJson.Clone(dailyRewardDatabase) ?? new();
        shopDataIAP = SaveJson.Clone(shopDataBase) ?? new();
        playerExpData = SaveJson.Clone(playerExpDataBase) ?? new();
        eventDatas = SaveJson.Clone(eventDataBase) ?? new();

        // A table file may hold explicit nulls; the game relies on its lists being there.
        carDatas.listCars ??= new();
        // Later loops, such as those in ApplyDefaults and RepairLoadedPlayer, use each car without
        // a null check, so null rows must go here.
        carDatas.listCars.RemoveAll(static c => c is null);
        foreach (var car in carDatas.listCars)
        {
            car.upgrade ??= new();
            car.itemPricesList ??= new();
            car.upgrade.RemoveAll(static u => u is null);
        }
    }

    /// <summary>
    /// Runs before the save is read. Without a readable save this is the state the player starts
    /// with; with one, _player is replaced but the car values and list lengths set here remain the
    /// base.
    /// </summary>
    void ApplyDefaults()
    {
        _player.SetDefaultData();
        foreach (var car in carDatas.listCars!)
        {
            car.adsCount = 0;
            car.currentColorIndex = car._defaultColorID;
            car.currentWheelIndex = 1;
            car.currentPlateIndex = 1;
            // Body kit 0 means none fitted, and the repair step accepts it without a matching row;
            // the other items start from a real id.
            car.currentBodykitIndex = 0;
            car.currentRimIndex = 1;
            car.color = NewOwnership<ColorSaveData, ColorModel>(colorDatas.listColor, car._defaultColorID);
            car.wheel = NewOwnership<WheelSaveData, TireModel>(wheelList.listWheels, 1);
            car.plate = NewOwnership<PlateSaveData, PlateModel>(plateList.listPlate, 1);
            car.bodyKit = NewOwnership<BodyKitSaveData, SpoilerModel>(bodyKitList.listBody, 0);
            car.rim = NewOwnership<RimSaveData, RimModel>(rimList.listRims, 1);
        }
        levelResultDatas.missionResult.ResetLoseStatus();
        // The mask 0 makes all flags false, so only the length matters here: LoadGameData reuses
        // these counts to unpack the saved masks.
        eventClaimSaveDatas = RetrieveBoolList(0, TotalLevelEvent);
        tutorialSaveList = RetrieveBoolList(0, Enum.GetValues<TutorialID>().Length);
        aiSpeedExtraSaveList = RetrieveBoolList(0, AIGameLevel.AiDiffRandomListCount());
        aiSpeedEventExtraSaveList = RetrieveBoolList(0, AIGameLevel.AiDiffRandomListCount());
    }

    /// <summary>
    /// One record per table row, with only the default item owned: ids 1, 2, 3 and ownedId 1 give
    /// true, false, false. An ownedId without a row leaves nothing owned.
    /// </summary>
    static List<TSave> NewOwnership<TSave, TRow>(List<TRow>? rows, int ownedId) where TSave : Itembase, new() where TRow : ItemDataBase
    {
        var list = new List<TSave>(rows?.Count ?? 0);
        if (rows is null) return list;
        foreach (var row in rows)
            if (row is not null) list.Add(new TSave { id = row.itemId, isOwner = row.itemId == ownedId });
        return list;
    }

    // A save from an older table or a damaged file must still start the game: every value is
    // pulled back to something the tables can serve, and a missing piece takes the new player's value.
    void RepairLoadedPlayer()
    {
        var p = _player;
        var fresh = new PlayerModel();
        fresh.SetDefaultData();
        p.plateName ??= fresh.plateName;
        p.name ??= fresh.name;
        p.carDatas ??= new();
        // Levels count from 1, so a saved 0 becomes 1. No upper limit is needed, since the row
        // lookups wrap around.
        p.levelMission = Math.Max(1, p.levelMission);
        p.levelChallenge = Math.Max(1, p.levelChallenge);
        p.levelDual = Math.Max(1, p.levelDual);
        p.playerLevel = Math.Max(1, p.playerLevel);
        // One past the last Event row means every event level is done.
        p.levelEvent = Math.Clamp(p.levelEvent, 1, Math.Max(1, TotalLevelEvent + 1));
        p.dayLogin = Math.Max(0, p.dayLogin);
        p.freeSpin = Math.Max(0, p.freeSpin);
        p.nitro = Math.Max(0, p.nitro);
        // Finiteness is tested first because Math.Max passes NaN through. Here -3 and NaN both
        // give 0.
        p.currentExp = float.IsFinite(p.currentExp) ? Math.Max(0f, p.currentExp) : 0f;
        p.sound = float.IsFinite(p.sound) ? Maths.Clamp01(p.sound) : 1f;
        p.music = float.IsFinite(p.music) ? Maths.Clamp01(p.music) : 1f;
        if (!Enum.IsDefined(p.driveDirect)) p.driveDirect = DriveDirect.Right;
        p.lastLogin = p.lastLogin.Kind switch
        {
            DateTimeKind.Local => p.lastLogin.ToUniversalTime(),
            DateTimeKind.Unspecified => DateTime.SpecifyKind(p.lastLogin, DateTimeKind.Utc),
            _ => p.lastLogin,
        };
        // LoadGameData subtracts this from DateTime.Now, and DateTime subtraction ignores Kind, so
        // a UTC value must become local first or the result is off by the zone's offset.
        if (p.lastLoseEvent.Kind == DateTimeKind.Utc) p.lastLoseEvent = p.lastLoseEvent.ToLocalTime();

        foreach (var car in carDatas.listCars!)
        {
            // A chosen item whose row has left the table falls back to the new player's choice.
            if (FindRow(colorDatas.listColor, car.currentColorIndex) is null) car.currentColorIndex = car._defaultColorID;
            if (FindRow(wheelList.listWheels, car.currentWheelIndex) is null) car.currentWheelIndex = 1;
            if (FindRow(plateList.listPlate, car.currentPlateIndex) is null) car.currentPlateIndex = 1;
            if (car.currentBodykitIndex != 0 && FindRow(bodyKitList.listBody, car.currentBodykitIndex) is null) car.currentBodykitIndex = 0;
            if (FindRow(rimList.listRims, car.currentRimIndex) is null) car.currentRimIndex = 1;
        }
        if (CurrentCar is null)
        {
            // Prefers the first owned car, then the first in the table; with an empty table the
            // saved id stays and CurrentCar remains null.
            var fallback = carDatas.listCars.Find(static c => c.isOwner) ?? (carDatas.listCars.Count > 0 ? carDatas.listCars[0] : null);
            if (fallback is not null)
            {
                Log.Warning($"[DataManager] Saved car {p.currentCar} is not in the car table; using car {fallback.carId}");
                p.currentCar = fallback.carId;
            }
        }
    }

    /// <summary>
    /// A failure is only logged, so the load goes on; while trapData is null, GetTrapByIndex warns
    /// and returns four zeros.
    /// </summary>
    void LoadTrapData()
    {
        try
        {
            trapDataFile ??= DataTables.LoadTrapText();
            if (trapDataFile is null) throw new InvalidOperationException("the trap grid text is missing");
            var grid = HelperCSV.SplitCsvGrid(trapDataFile.Text);
            // The last column and last row of the split grid are left out. The five columns needed
            // are the label and four lanes.
            int columns = grid.GetLength(0) - 1, lines = grid.GetLength(1) - 1;
            if (columns < 5) throw new InvalidOperationException($"the trap grid has {columns} columns, 5 needed");
            trapData = new int[columns, lines];
            for (int r = 0; r < lines; r++)
            {
                trapData[0, r] = string.IsNullOrEmpty(grid[0, r]) ? 0 : 1;
                // Lanes are stored mirrored: with 5 columns, trap column 1 reads grid column 4 and
                // column 4 reads column 1. Any text counts as 1, even "0".
                for (int i = 1; i < columns; i++)
                    trapData[i, r] = string.IsNullOrEmpty(grid[columns - i, r]) ? 0 : 1;
            }
        }
        catch (Exception e)
        {
            Log.Error("[DataManager] Trap grid: " + e.Message);
        }
    }

    void GroupAI()
    {
        // Cleared so that a repeated load does not list an AI twice.
        _aiTypeList.Clear();
        _aiTEventypeList.Clear();
        foreach (var ai in aIDatas.listAI)
        {
            if (ai is null) continue;
            var map = ai.botId == BotId.Event ? _aiTEventypeList : _aiTypeList;
            // A list is made when its first AI turns up, so a bot type without rows has no key.
            if (!map.TryGetValue(ai.botType, out var list)) map[ai.botType] = list = new List<AIData>();
            list.Add(ai);
        }
    }
}
