/*
 * Lays the road's traffic as a chain of path tables instead of one whole level. BeginSegments
 * resets the cursors, lays the first endlessLevelStartMax segments and then sets the path trigger
 * down at the end of the first one. Each time SpawnNextPathEndLess runs, the trigger moves on and
 * SpawnSegment lays one more table at currentSpawnPos. The difficulty comes from a per-segment
 * list in Endless and from the level's part list otherwise, and PickTable turns it into a table.
 */
using System.Numerics;
using Overtake.Engine;

namespace Overtake.Game;

// The segment modes (Endless, Challenge, Event, Dual): the road grows one path table at a time.
public sealed partial class AISpawn
{
    /// <summary>
    /// Key of the last warning logged: a difficulty, or -2 or -3 for the two troubles that have
    /// none.
    /// </summary>
    int warnedDifficulty = -1;

    void BeginSegments()
    {
        currentSpawnPos = 0;
        currentEndlessDiff = 0;
        pathTriggerDistance = 0f;
        pathTriggerCount = 1;
        endlessLevelDiffCount = currentRaceMode == ModeOption.Endless
            ? DifficultyCount(dataManager?.levelDatas.lstEndless)
            : dataManager?.PathCount ?? 0;
        // Must run before PlacePathTrigger, because the first table laid sets the
        // pathTriggerDistance the trigger is placed by.
        for (int i = 0; i < endlessLevelStartMax; i++) SpawnSegment();
        PlacePathTrigger();
    }

    // How many difficulties a set of path tables covers (the highest difficulty + 1).
    static int DifficultyCount(List<LevelData>? tables)
    {
        // Starting at -1 makes a missing or empty list count as 0 difficulties.
        int max = -1;
        if (tables is not null)
            foreach (var t in tables)
                if (t is not null && t.difficulty > max) max = t.difficulty;
        return max + 1;
    }

    void PlacePathTrigger()
    {
        if (aiManager is null || wayPointController is null) return;
        // A trigger that is still alive is reused and only moved back to the first position.
        if (!triggerSpawn.IsAlive())
        {
            if (endPathTriggerPrefab is null)
            {
                Log.Warning("[AISpawn] No path trigger template; the road does not grow");
                return;
            }
            triggerSpawn = endPathTriggerPrefab.Instantiate(Transform).GetComponent<EndPathTrigger>();
            if (triggerSpawn is null)
            {
                Log.Warning("[AISpawn] The path trigger template has no path trigger; the road does not grow");
                return;
            }
        }
        triggerSpawn!.Transform.SetPositionAndRotation(wayPointController.GetRoutePoint(aiManager.zBotSize * pathTriggerDistance).Position, Quaternion.Identity);
        triggerSpawn.SetAiSpawnManager(this);
    }

    /// <summary>The player reached the path trigger: it moves one segment length on and one more segment is laid.</summary>
    public void SpawnNextPathEndLess()
    {
        pathTriggerCount++;
        if (!triggerSpawn.IsAlive() || aiManager is null || wayPointController is null) return;
        triggerSpawn!.DeActive();
        // Measured from the road's start, not from the last trigger: with a distance of 40 the
        // triggers stand at 40, 80, 120, whatever the later tables' lengths.
        var at = wayPointController.GetRoutePoint(aiManager.zBotSize * pathTriggerDistance * pathTriggerCount).Position;
        triggerSpawn.Transform.Position = at;
        triggerSpawn.Active();
        if (currentRaceMode == ModeOption.Endless) gameController?.EndlessNextPath(pathTriggerCount);
        SpawnSegment();
    }

    // One path table of the segment's difficulty at the current spawn row.
    void SpawnSegment()
    {
        if (dataManager is null) return;
        bool endless = currentRaceMode == ModeOption.Endless;
        int difficulty = endless ? EndlessDifficulty() : PartDifficulty();
        temLevelEndlessDiffIndex = difficulty;
        var tables = endless ? dataManager.levelDatas.lstEndless : dataManager.levelDatas.lstChallengePath;
        var table = PickTable(tables, difficulty);
        // Leaves before the cursors move, so the next call tries the same segment index at the
        // same row.
        if (table is null) return;
        PlaceLevel(table, currentSpawnPos, withItems: endless);
        // At least 1, so the next segment starts further on and the zero test below passes only
        // once.
        int length = Math.Max(1, table.length);
        if (pathTriggerDistance == 0f) pathTriggerDistance = length;
        currentSpawnPos += length;
        currentEndlessDiff++;
    }

    /// <summary>
    /// With the list 0,0,1,1,2,2,3,3,4 and five difficulties, segment 4 gets 2 and segment 9 onward
    /// gets 4. Without tables the count is 0, and the floor keeps the result at 0.
    /// </summary>
    int EndlessDifficulty() =>
        currentEndlessDiff < currentEndlessDiffList.Count ? currentEndlessDiffList[currentEndlessDiff] : Math.Max(0, endlessLevelDiffCount - 1);

    int PartDifficulty()
    {
        var level = dataManager!.CurrentLevelOf(currentRaceMode);
        var parts = level.partList;
        if (parts is null || parts.Count == 0)
        {
            WarnDifficulty(0, $"[AISpawn] Level '{level.name}' lists no path parts; the easiest paths are laid");
            return 0;
        }
        // Past the last part, that part repeats: totalPart 3 with five listed gives last = 2, so
        // segments 3, 4 and on reuse parts[2].
        int last = Math.Min(level.totalPart, parts.Count) - 1;
        if (last < 0 || level.totalPart > parts.Count)
            WarnDifficulty(-2, $"[AISpawn] Level '{level.name}' has {level.totalPart} parts but lists {parts.Count}; the listed parts are used");
        // A totalPart of 0 or less would index before the list, so the whole list is used.
        if (last < 0) last = parts.Count - 1;
        return parts[Math.Min(currentEndlessDiff, last)];
    }

    // A random table of the difficulty; a difficulty without tables falls back to the nearest easier one, then to any.
    LevelData? PickTable(List<LevelData>? tables, int difficulty)
    {
        if (tables is null || tables.Count == 0)
        {
            WarnDifficulty(-3, "[AISpawn] No path tables for this mode; the road stays empty");
            return null;
        }
        for (int d = difficulty; d >= 0; d--)
        {
            int count = 0;
            for (int i = 0; i < tables.Count; i++)
                if (tables[i] is { } t && t.difficulty == d) count++;
            if (count == 0) continue;
            if (d != difficulty) WarnDifficulty(difficulty, $"[AISpawn] No path table of difficulty {difficulty}; difficulty {d} is laid");
            // Picks evenly among the matches without building a list: with matches at 0, 3 and 5,
            // a pick of 1 passes index 0 and returns index 3.
            int pick = Rng.Range(0, count);
            for (int i = 0; i < tables.Count; i++)
            {
                if (tables[i] is not { } t || t.difficulty != d) continue;
                if (pick-- == 0) return t;
            }
        }
        WarnDifficulty(difficulty, $"[AISpawn] No path table of difficulty {difficulty} or easier; any table is laid");
        // Reached when the list holds only harder tables or null entries, so the result can be
        // null.
        return tables[Rng.Range(0, tables.Count)];
    }

    // One line per kind of trouble and race, not one per segment.
    void WarnDifficulty(int key, string message)
    {
        if (warnedDifficulty == key) return;
        warnedDifficulty = key;
        Log.Warning(message);
    }
}
