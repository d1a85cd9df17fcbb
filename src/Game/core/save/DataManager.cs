using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// The central data singleton of the base scene: currency, experience and levels, mode unlocks,
/// the current level of each mode, tutorial flags, AI picks, the event period and the current car.
/// None of its operations saves (except <see cref="UnlockAll"/>); callers call <see cref="DataManagerBase.Save"/>.
/// </summary>
public sealed partial class DataManager : DataManagerBase
{
    static DataManager? _instance;

    /// <summary>The registered data manager, or null.</summary>
    public static DataManager? Instance => _instance.IsAlive() ? _instance : null;

    /// <summary>
    /// Where the current race mode comes from (the router installs its race context here); Mission
    /// when nothing is installed.
    /// </summary>
    public static Func<ModeOption>? CurrentModeSource;

    /// <summary>Per Mission level (row = level − 1): the crashes and time-ups the race forgives.</summary>
    public List<LevelCustomConfig> levelCustomConfigs = new();
    /// <summary>The allowances of Mission levels past the end of <see cref="levelCustomConfigs"/>.</summary>
    public LevelCustomConfig levelCustomConfigDefault;
    /// <summary>True: the throttle comes from the gas input; false: the car always drives at full throttle.</summary>
    public bool useGasButton = true;
    public CarModel? currentAiCar;
    public CarModel? currentCarEvent;
    public CarModel? currentAICarEvent;

    /// <summary>Raised after each gold change.</summary>
    public event Action? OnGoldChange;
    /// <summary>Raised after each diamond change.</summary>
    public event Action? OnDiamondChange;

    /// <summary>Creation step: the base step, then this object registers and takes its authored level allowances.</summary>
    protected override void Awake()
    {
        base.Awake();
        _instance = this;
        // The rival speed offsets live on the pacing component; the load sizes its flags from it.
        if (AIGameLevel.instance is null) new SceneObject(nameof(AIGameLevel)).AddComponent<AIGameLevel>();
        var custom = DataTables.Load<LevelCustomConfigTable>(DataTables.LevelCustomConfigs);
        if (custom is not null)
        {
            levelCustomConfigs = custom.levelCustomConfigs ?? new();
            levelCustomConfigDefault = custom.levelCustomConfigDefault;
        }
    }

    /// <summary>When destroyed: frees the registration if it was this one.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>The mode of the race being prepared or played.</summary>
    public static ModeOption CurrentMode
    {
        get
        {
            var source = CurrentModeSource;
            if (source is null) return ModeOption.Mission;
            try { return source(); }
            catch (Exception e)
            {
                Log.Exception(e, "current mode source");
                return ModeOption.Mission;
            }
        }
    }

    public void GoldChange(int _value)
    {
        if (_value == 0) return;
        _player.gold += _value;
        Raise(OnGoldChange, "gold change");
    }

    public void DiamondChange(int _value)
    {
        if (_value == 0) return;
        _player.diamond += _value;
        Raise(OnDiamondChange, "diamond change");
    }

    static void Raise(Action? handlers, string what)
    {
        if (handlers is null) return;
        foreach (Action handler in handlers.GetInvocationList())
        {
            try { handler(); }
            catch (Exception e) { Log.Exception(e, what + " listener"); }
        }
    }

    /// <summary>Adds experience (to one decimal, ties to even) and gains at most one level.</summary>
    public void ClaimEXP(float value)
    {
        if (!float.IsFinite(value)) return;
        _player.currentExp = RoundToTenth(_player.currentExp + value);
        float target = TargetExp;
        if (_player.currentExp >= target)
        {
            _player.currentExp -= target;
            _player.playerLevel++;
        }
    }

    // Through decimal, so a float sum such as 0.35 counts as the tie it reads as.
    static float RoundToTenth(float v)
    {
        if (MathF.Abs(v) > 1e15f) return v;
        return (float)Math.Round((decimal)v, 1, MidpointRounding.ToEven);
    }

    /// <summary>Experience needed for the next level: the table's row for the player's level, then one more per level past the table.</summary>
    public float TargetExp
    {
        get
        {
            if (!isLoaded) return 10f;
            var rows = playerExpData.playerLevelConditions;
            int level = Math.Max(1, _player.playerLevel);
            // An empty table has no last row: every level then needs as much as its number.
            if (rows is null || rows.Count == 0) return level;
            if (rows.Count >= level) return rows[level - 1]?.condition ?? level;
            return (rows[^1]?.condition ?? 0f) + (level - rows.Count);
        }
    }

    public void NextLevelMission()
    {
        _player.levelMission++;
        ClaimEXP(1f);
    }

    public void NextLevelChallenge()
    {
        _player.levelChallenge++;
        ClaimEXP(1.5f);
    }

    public void NextLevelDual(float exp)
    {
        _player.levelDual++;
        ClaimEXP(exp);
    }

    /// <summary>
    /// The next Event level. It may reach one past the last level, which means every level has been
    /// raced: the last prize opens and <see cref="CheckEventPlayEnd"/> ends the event.
    /// </summary>
    public void NextLevelEvent() => _player.levelEvent = Math.Clamp(_player.levelEvent + 1, 1, Math.Max(1, TotalLevelEvent + 1));

    public void CheckEventPlayEnd()
    {
        if (_player.levelEvent > TotalLevelEvent) currentEventStatus = EventStatus.Ended;
    }

    /// <summary>Every car and item owned, then saved.</summary>
    public void UnlockAll()
    {
        carDatas.UnlockAll();
        Save();
    }

    public bool UnlockEndless => isLoaded && _player.playerLevel >= Remote.levelUnlockEndless;
    public bool UnlockChallenge => isLoaded && _player.playerLevel >= Remote.levelUnlockChallenge;
    public bool UnlockDual => isLoaded && _player.playerLevel >= Remote.levelUnlockDual;
    public bool FreeSpin => _player.freeSpin > 0;

    /// <summary>How many distinct difficulties the Challenge path pieces have.</summary>
    public int PathCount
    {
        get
        {
            var seen = new HashSet<int>();
            foreach (var row in levelDatas.lstChallengePath)
                if (row is not null) seen.Add(row.difficulty);
            return seen.Count;
        }
    }

    public bool GetTutorialStatus(TutorialID tutorialID)
    {
        int i = (int)tutorialID;
        return i >= 0 && i < tutorialSaveList.Count && tutorialSaveList[i];
    }

    public void SetTutorialDone(TutorialID tutorialID)
    {
        int i = (int)tutorialID;
        while (tutorialSaveList.Count <= i) tutorialSaveList.Add(false);
        if (i >= 0) tutorialSaveList[i] = true;
    }

    /// <summary>The four lane flags of trap row <paramref name="_index"/>; all 0 for a row the grid does not have.</summary>
    public int[] GetTrapByIndex(int _index)
    {
        var result = new int[4];
        var grid = trapData;
        if (grid is null || _index < 0 || _index >= grid.GetLength(1) || grid.GetLength(0) < 5)
        {
            Log.Warning($"[DataManager] Trap row {_index} is not in the trap grid");
            return result;
        }
        for (int lane = 0; lane < 4; lane++) result[lane] = grid[lane + 1, _index];
        return result;
    }

    // The table file of the level allowances.
    sealed class LevelCustomConfigTable
    {
        public List<LevelCustomConfig>? levelCustomConfigs = null;
        public LevelCustomConfig levelCustomConfigDefault = default;
    }
}
