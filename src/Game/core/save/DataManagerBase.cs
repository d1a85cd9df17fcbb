using System.Collections;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// Holds the player's data and the runtime copies of the tables: loads them once at start-up
/// (<see cref="DoLoad"/>) and writes the save file (<see cref="Save"/>), at most once every
/// <see cref="SaveInterval"/> seconds of real time.
/// </summary>
public abstract partial class DataManagerBase : Behaviour
{
    /// <summary>Seconds of real time between two writes of the save file.</summary>
    public const float SaveInterval = 2f;

    /// <summary>The save file's name without its extension: the application identifier once the manager exists.</summary>
    public static string SAVEFILE = "game";

    public PlayerModel _player = new();
    public RemoteConfig Remote = new();

    // The table assets; DoLoad reads the authored ones for any left unset.
    public AIDatas? _aIDatas;
    public CarData? cars;
    public LevelDatas? _levels;
    public ColorDatas? _colorList;
    public WheelData? _wheelList;
    public PlateData? _plateList;
    public BodyKitData? _bodyKitList;
    public RimData? _rimList;
    public DailyRewardDatabase? dailyRewardDatabase;
    public ShopDataBase? shopDataBase;
    public PlayerExpData? playerExpDataBase;
    public EventDataBase? eventDataBase;
    public TextAsset? trapDataFile;

    // The runtime copies: all game code reads these, never the assets.
    public AIDatas aIDatas = new();
    public CarData carDatas = new();
    public LevelDatas levelDatas = new();
    public ColorDatas colorDatas = new();
    public WheelData wheelList = new();
    public PlateData plateList = new();
    public RimData rimList = new();
    public BodyKitData bodyKitList = new();
    public DailyRewardDatabase dailyRewardData = new();
    public ShopDataBase shopDataIAP = new();
    public PlayerExpData playerExpData = new();
    public EventDataBase eventDatas = new();

    public Dictionary<BotType, List<AIData>> _aiTypeList = new();
    public Dictionary<BotType, List<AIData>> _aiTEventypeList = new();

    public LevelResultDatas levelResultDatas = new();

    public List<bool> tutorialSaveList = new();
    public List<bool> aiSpeedExtraSaveList = new();
    public List<bool> aiSpeedEventExtraSaveList = new();
    public List<bool> eventClaimSaveDatas = new();

    /// <summary>The trap grid [column, row]: column 0 the label, then one flag per lane.</summary>
    public int[,]? trapData;

    public bool isLoaded;
    public bool firebaseRemoteLoaded;
    public EventStatus currentEventStatus;
    public bool canPlayEvent;
    public int _currentEventRemote = 1;
    /// <summary>Real time of the last write (seconds since start).</summary>
    public float lastSaveTime;

    // After an unreadable save file nothing is written for the rest of the run.
    bool saveBlocked;
    // A save asked for inside the interval, written when it ends or at quit.
    bool savePending;
    bool hasSaved;

    /// <summary>True while a save waits for the interval to pass.</summary>
    public bool IsSavePending => savePending;

    /// <summary>True after an unreadable save file: the run goes on with defaults and writes nothing.</summary>
    public bool IsSaveBlocked => saveBlocked;

    /// <summary>Creation step: the save file takes the application's name and the base scene's remote values apply.</summary>
    protected override void Awake()
    {
        SAVEFILE = SafeFileName(GameHost.Current?.Device.AppId);
        Remote = DataTables.LoadRemoteDefaults();
    }

    /// <summary>Before the first frame: the remote values have not arrived yet in this run.</summary>
    protected override void Start() => firebaseRemoteLoaded = false;

    /// <summary>Every frame: writes a save that was asked for inside the interval once the interval has passed.</summary>
    protected override void Update()
    {
        if (savePending && RealNow - lastSaveTime >= SaveInterval) WriteSave();
    }

    /// <summary>When the application quits: a save still waiting for its interval is written now.</summary>
    protected override void OnApplicationQuit()
    {
        if (savePending) WriteSave();
        GameHost.Current?.Storage.Flush();
    }

    static float RealNow => (float)Time.RealtimeSinceStartup;

    /// <summary>The load sequence, run once by the start-up sequence.</summary>
    public IEnumerator DoLoad()
    {
        isLoaded = false;
        currentEventStatus = EventStatus.Ended;
        LoadTrapData();
        yield return null;
        LoadGameData();
        yield return Wait.EndOfFrame;
        while (!isLoaded) yield return null;
        GroupAI();
        yield return Wait.EndOfFrame;
    }

    void LoadGameData()
    {
        CopyTables();
        ApplyDefaults();
        var loaded = FileDataHelper.Load<PlayerModel>(SAVEFILE, out var status);
        switch (status)
        {
            case LoadStatus.Loaded when loaded is not null:
                _player = loaded;
                carDatas.UpdateFromSaveData(_player.carDatas);
                levelResultDatas.UpdateFromSaveData(_player.levelResultDatas);
                _player.levelResultDatas = levelResultDatas;
                eventClaimSaveDatas = RetrieveBoolList(_player.eventClaimSaveData, eventClaimSaveDatas.Count);
                tutorialSaveList = RetrieveBoolList(_player.tutorialSaveData, tutorialSaveList.Count);
                aiSpeedExtraSaveList = RetrieveBoolList(_player.aiRandomSpeedSaveData, aiSpeedExtraSaveList.Count);
                aiSpeedEventExtraSaveList = RetrieveBoolList(_player.aiRandomSpeedSaveDataEvent, aiSpeedEventExtraSaveList.Count);
                RepairLoadedPlayer();
                break;
            case LoadStatus.NotFound:
                isLoaded = true;
                // A first start leaves its file behind at once, whatever the interval says.
                WriteSave();
                break;
            default:
                Log.Error("[DataManager] Save present but unreadable; using defaults this session (save NOT overwritten).");
                saveBlocked = true;
                break;
        }
        CheckNewEvent();
        canPlayEvent = (DateTime.Now - _player.lastLoseEvent).Ticks > 0;
        // The first save of a returning player often comes in a race; its records and buffer are made here.
        RefreshCarSaveRecords();
        FileDataHelper.PrepareSave(_player);
        isLoaded = true;
    }

    /// <summary>Asks for a save. Written at once when the last write is at least the interval ago, else when the interval ends.</summary>
    public void Save()
    {
        if (!isLoaded || saveBlocked) return;
        float since = RealNow - lastSaveTime;
        if (since < SaveInterval)
        {
            savePending = true;
            return;
        }
        WriteSave();
    }

    void WriteSave()
    {
        savePending = false;
        if (saveBlocked) return;
        _player.eventClaimSaveData = SaveBoolList(eventClaimSaveDatas);
        _player.tutorialSaveData = SaveBoolList(tutorialSaveList);
        _player.aiRandomSpeedSaveData = SaveBoolList(aiSpeedExtraSaveList);
        _player.aiRandomSpeedSaveDataEvent = SaveBoolList(aiSpeedEventExtraSaveList);
        _player.carDatas = RefreshCarSaveRecords();
        if (levelResultDatas is not null) _player.levelResultDatas = levelResultDatas;
        FileDataHelper.Save(SAVEFILE, _player, static _ => Log.Error("SAVE GAME ERROR"));
        hasSaved = true;
        lastSaveTime = RealNow;
    }

    // Kept across saves so a save builds no new records.
    readonly List<CarModelSaveData> carSaveRecords = new();

    List<CarModelSaveData> RefreshCarSaveRecords() => carDatas.FillSaveData(carSaveRecords);

    /// <summary>True once this run has written the save file.</summary>
    public bool HasSaved => hasSaved;

    /// <summary>Deletes the save file.</summary>
    public void ResetData()
    {
        FileDataHelper.Delete(SAVEFILE);
        Log.Info("ResetData DONE!");
    }

    /// <summary>Flags from a bitmask: entry i is bit i; entries from 32 on have no bit and read false.</summary>
    public List<bool> RetrieveBoolList(int savedData, int _count)
    {
        var list = new List<bool>(Math.Max(0, _count));
        for (int i = 0; i < _count; i++) list.Add(i < 32 && (savedData & (1 << i)) != 0);
        return list;
    }

    /// <summary>A bitmask from flags: bit i for each true entry below 32 (later entries are not stored).</summary>
    public int SaveBoolList(List<bool>? bools)
    {
        if (bools is null) return 0;
        int mask = 0;
        for (int i = 0; i < bools.Count && i < 32; i++)
            if (bools[i]) mask |= 1 << i;
        return mask;
    }

    public void DebugOutputGrid(int[,] grid, int row, int col)
    {
        var sb = new System.Text.StringBuilder();
        for (int r = 0; r < row; r++)
        {
            sb.Clear();
            for (int c = 0; c < col; c++) sb.Append(grid[c, r]).Append('|');
            Log.Info(sb.ToString());
        }
    }

    /// <summary>A new event period sets the event level back to 1 and every prize unclaimed.</summary>
    public void CheckNewEvent()
    {
        if (!firebaseRemoteLoaded) return;
        if (_currentEventRemote == _player.currentEventCount) return;
        _player.levelEvent = 1;
        for (int i = 0; i < eventClaimSaveDatas.Count; i++) eventClaimSaveDatas[i] = false;
        _player.currentEventCount = _currentEventRemote;
    }

    static string SafeFileName(string? appId)
    {
        if (string.IsNullOrWhiteSpace(appId)) return "game";
        var chars = appId.Trim().ToCharArray();
        var invalid = Path.GetInvalidFileNameChars();
        for (int i = 0; i < chars.Length; i++)
            if (Array.IndexOf(invalid, chars[i]) >= 0 || chars[i] == '\\') chars[i] = '_';
        var name = new string(chars);
        return name is "." or ".." ? "game" : name;
    }
}
