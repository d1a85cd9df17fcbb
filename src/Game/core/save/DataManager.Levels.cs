using Overtake.Engine;

namespace Overtake.Game;

// The current level of each mode, the items in use and the AI picks.
public sealed partial class DataManager
{
    /// <summary>The saved level number of the current mode (Mission, Special and Endless share the Mission level).</summary>
    public int LevelID => LevelIDOf(CurrentMode);

    public int LevelIDOf(ModeOption mode) => mode switch
    {
        ModeOption.Challenge => _player.levelChallenge,
        ModeOption.Event => _player.levelEvent,
        ModeOption.Dual => _player.levelDual,
        _ => _player.levelMission,
    };

    /// <summary>The row of the current mode's level (Mission and Endless read the Mission row); a new default row when the mode has none.</summary>
    public LevelData CurrentLevel => CurrentLevelOf(CurrentMode);

    public LevelData CurrentLevelOf(ModeOption mode)
    {
        var row = FindLevelRow(mode);
        if (row is not null) return row;
        Log.Warning($"[DataManager] No {mode} level rows; using a default level");
        return new LevelData { name = "Level " + LevelIDOf(mode), index = LevelIDOf(mode) };
    }

    LevelData? FindLevelRow(ModeOption mode)
    {
        switch (mode)
        {
            case ModeOption.Special:
                return Row(levelDatas.lstSpecial, _player.levelMission / 5 - 1);
            case ModeOption.Challenge:
                return Row(levelDatas.lstChallenge, _player.levelChallenge - 1);
            case ModeOption.Event:
                return Row(levelDatas.lstEvent, _player.levelEvent - 1);
            case ModeOption.Dual:
                return Row(levelDatas.lstDual, _player.levelDual - 1);
            default:
                var list = levelDatas.lstMission;
                return list.Count == 0 ? null : list[MissionRowIndex(_player.levelMission, list.Count)];
        }
    }

    /// <summary>
    /// The Mission row of level n among T rows: every fifth level is Special and takes no row; past
    /// the end, play goes on from the twelfth row and later wraps to the first.
    /// </summary>
    public static int MissionRowIndex(int n, int T)
    {
        if (T <= 0) return 0;
        int k = n - n / 5;
        int index = k <= T ? k - 1 : (k + 10) % T;
        return Math.Clamp(index, 0, T - 1);
    }

    // Row (i mod T) with a modulo that never goes below 0.
    static LevelData? Row(List<LevelData> list, int i) => list.Count == 0 ? null : list[Maths.Mod(i, list.Count)];

    public ColorModel? CurrentColor => CurrentCar is { } car ? FindRow(colorDatas.listColor, car.currentColorIndex) : null;
    public TireModel? CurrentWheel => CurrentCar is { } car ? FindRow(wheelList.listWheels, car.currentWheelIndex) : null;
    public PlateModel? CurrentPlate => CurrentCar is { } car ? FindRow(plateList.listPlate, car.currentPlateIndex) : null;
    public SpoilerModel? CurrentBody => CurrentCar is { } car ? FindRow(bodyKitList.listBody, car.currentBodykitIndex) : null;
    public RimModel? CurrentRim => CurrentCar is { } car ? FindRow(rimList.listRims, car.currentRimIndex) : null;

    /// <summary>The Dual rival: a random car that has an AI template, or the last car when none has.</summary>
    public void PickAIDual()
    {
        var cars = carDatas.listCars;
        if (cars is null || cars.Count == 0) return;
        var candidates = cars.FindAll(static c => c.carAI is { IsSet: true });
        currentAiCar = candidates.Count > 0 ? Helpers.PickRandom(candidates) : cars[^1];
    }

    /// <summary>The Event rival: a random event car; unchanged when there is none.</summary>
    public void PickAIEvent()
    {
        var candidates = carDatas.listCars?.FindAll(static c => c.unlockType == UnlockType.Events);
        if (candidates is { Count: > 0 }) currentAICarEvent = Helpers.PickRandom(candidates);
    }

    /// <summary>A rival speed offset (percent), drawn without repeating until every one has been used.</summary>
    public float GetAISpeedRandomValue() => DrawSpeed(aiSpeedExtraSaveList);

    public float GetAISpeedEventRandomValue() => DrawSpeed(aiSpeedEventExtraSaveList);

    static float DrawSpeed(List<bool> used)
    {
        // The flags follow the offsets list; a list that changed length since the save is re-sized.
        int count = AIGameLevel.AiDiffRandomListCount();
        while (used.Count < count) used.Add(false);
        if (used.Count > count) used.RemoveRange(count, used.Count - count);
        if (count == 0) return 0f;
        if (!used.Contains(false))
            for (int i = 0; i < used.Count; i++) used[i] = false;
        var free = new List<int>();
        for (int i = 0; i < used.Count; i++)
            if (!used[i]) free.Add(i);
        int pick = Helpers.PickRandom(free);
        used[pick] = true;
        return AIGameLevel.GetAISPeedRandom(pick);
    }
}
