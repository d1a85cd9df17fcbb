using Overtake.Engine;

namespace Overtake.Game;

// Spare bots and pickups: the segment modes lay a path table every few seconds, and building bots
// or pickups then would allocate in the middle of the race. The spares are built while the race is
// set up, hidden, kept per template (per type for pickups) and taken only where a new one would be
// built, after the usual pool and random pick, so the traffic laid is the same as without them. A
// retired bot that the full pool would throw away goes back to its template's spares.
public sealed partial class AISpawn
{
    readonly Dictionary<AIData, List<SceneObject>> sparesByTemplate = new();
    // The template each bot of this race was built from, to give it back to the right spares.
    readonly Dictionary<AIController, AIData> templateOf = new();
    // Scratch of the stock estimate: the most bots of each type one path table asks for.
    readonly int[] mostOfType = new int[(int)BotType.Turn + 1];
    readonly List<List<ItemTrigger>> pickupSpares = new();
    bool warnedNoSpare;

    /// <summary>Hidden spare bots not yet on the road.</summary>
    public int SpareCount
    {
        get
        {
            int n = 0;
            foreach (var list in sparesByTemplate.Values) n += list.Count;
            return n;
        }
    }

    /// <summary>Bots built after the race was set up (none, unless a template's spares ran out).</summary>
    public int BotsBuiltInRace { get; private set; }

    /// <summary>Hidden spares of one template.</summary>
    public int SpareCountOf(AIData template) => sparesByTemplate.TryGetValue(template, out var list) ? list.Count : 0;

    void MakeSpareBots()
    {
        DropSpares();
        if (aiManager is null) return;
        warnedNoSpare = false;
        CountMostOfType(currentRaceMode == ModeOption.Endless ? dataManager?.levelDatas.lstEndless : dataManager?.levelDatas.lstChallengePath);
        for (int i = 0; i < aiPrefabs.Count; i++)
        {
            var row = aiPrefabs[i];
            if (row.prefab?.Load<Template>() is not { } template) continue;
            int wanted = SparesWanted(row);
            var list = SparesOf(row);
            while (list.Count < wanted)
            {
                var bot = template.Instantiate(aiManager.Transform);
                if (bot.GetComponent<AIController>() is not { } controller)
                {
                    EngineObject.Destroy(bot);
                    break;
                }
                bot.SetActive(false);
                templateOf[controller] = row;
                list.Add(bot);
            }
        }
        if (currentRaceMode == ModeOption.Endless) MakeSparePickups(dataManager?.levelDatas.lstEndless);
        BotsBuiltInRace = 0;
        aiManager.spareKeeper = this;
    }

    // Pickups come in a fixed number per table, so the stock is the most of each type one table
    // lays, for the segments ahead, the one being passed and one more.
    void MakeSparePickups(List<LevelData>? tables)
    {
        if (tables is null) return;
        var parent = itemManager is not null ? itemManager.Transform : Transform;
        int total = 0;
        for (int type = 0; type < itemTriggerPrefabs.Count; type++)
        {
            int most = 0;
            foreach (var table in tables)
            {
                if (table?.ItemDetail is not { } items) continue;
                int n = 0;
                foreach (var item in items)
                    if (item.itemType - 1 == type) n += (ItemType)type == ItemType.GOLD ? 2 : 1;
                most = Math.Max(most, n);
            }
            while (pickupSpares.Count <= type) pickupSpares.Add(new List<ItemTrigger>());
            var list = pickupSpares[type];
            int wanted = most * (endlessLevelStartMax + 2);
            total += wanted;
            while (list.Count < wanted)
            {
                if (itemTriggerPrefabs[type].Instantiate(parent).GetComponent<ItemTrigger>() is not { } made) break;
                made.DeActive();
                list.Add(made);
            }
        }
        if (itemManager is not null && itemManager.itemPool.Capacity < total) itemManager.itemPool.Capacity = total;
    }

    ItemTrigger? TakeSparePickup(ItemType type)
    {
        int i = (int)type;
        if (i < 0 || i >= pickupSpares.Count) return null;
        var list = pickupSpares[i];
        while (list.Count > 0)
        {
            var item = list[^1];
            list.RemoveAt(list.Count - 1);
            if (item.IsAlive()) return item;
        }
        return null;
    }

    List<SceneObject> SparesOf(AIData row)
    {
        if (!sparesByTemplate.TryGetValue(row, out var list))
        {
            list = new List<SceneObject>();
            sparesByTemplate[row] = list;
        }
        return list;
    }

    // How many spares a template needs. Bots are only taken when the pool has none of the asked type,
    // so over a whole race those takes add up to about the most bots of each type the road holds at
    // once: the segments laid ahead and the one being passed. Each take picks a template at random,
    // so a template expects its share of them; the stock covers that share and twice its spread.
    int SparesWanted(AIData row)
    {
        int segments = endlessLevelStartMax + 1;
        float expected = 0f;
        for (int t = 0; t < mostOfType.Length; t++)
        {
            if (mostOfType[t] == 0) continue;
            var type = (BotType)t;
            // The same choice as the pick: a typed slot draws from its type's list when the map has one.
            if (type != BotType.Random && _aiTypeList.TryGetValue(type, out var list) && list is { Count: > 0 })
            {
                if (list.Contains(row)) expected += segments * mostOfType[t] / (float)list.Count;
            }
            else if (aiPrefabs.Count > 0) expected += segments * mostOfType[t] / (float)aiPrefabs.Count;
        }
        return (int)MathF.Ceiling(expected + 2f * MathF.Sqrt(expected)) + 1;
    }

    void CountMostOfType(List<LevelData>? tables)
    {
        Array.Clear(mostOfType);
        if (tables is null) return;
        Span<int> counts = stackalloc int[mostOfType.Length];
        foreach (var table in tables)
        {
            if (table?.trapDetail is not { } traps) continue;
            // The sorting scratch takes the longest table without growing mid-race.
            if (sortedTraps.Capacity < traps.Count) sortedTraps.Capacity = traps.Count;
            counts.Clear();
            foreach (var trap in traps)
            {
                if (!ReadTrapRow(trap.trapIndex, quiet: true)) continue;
                for (int lane = 0; lane < laneFlags.Length; lane++)
                    if (laneFlags[lane] != 0) counts[(int)(trap.trapSpec == "0" ? BotType.Random : QuietTypeOfLane(trap.trapSpec, lane))]++;
            }
            for (int t = 0; t < counts.Length; t++) mostOfType[t] = Math.Max(mostOfType[t], counts[t]);
        }
    }

    SceneObject? TakeSpare(AIData data)
    {
        if (!sparesByTemplate.TryGetValue(data, out var list)) return null;
        while (list.Count > 0)
        {
            var bot = list[^1];
            list.RemoveAt(list.Count - 1);
            if (bot.IsAlive()) return bot;
        }
        if (!warnedNoSpare)
        {
            warnedNoSpare = true;
            Log.Info($"[AISpawn] No spare bot of template '{data.name}' left; one is built");
        }
        return null;
    }

    /// <summary>Takes a retired bot the full pool has no room for back into its template's spares; false when it is not one of this race's.</summary>
    internal bool ReturnSpare(AIController bot)
    {
        if (!UsesSegments || !bot.IsAlive() || !templateOf.TryGetValue(bot, out var row)) return false;
        bot.SceneObject.SetActive(false);
        SparesOf(row).Add(bot.SceneObject);
        return true;
    }

    // A bot built from a template (before the spares, while the road is first laid, or when a
    // template's spares ran out): remembered with its template for its return, and counted.
    void NoteBuilt(SceneObject bot, AIData data)
    {
        if (bot.GetComponent<AIController>() is { } controller) templateOf[controller] = data;
        BotsBuiltInRace++;
    }

    void DropSpares()
    {
        foreach (var list in sparesByTemplate.Values)
        {
            for (int i = 0; i < list.Count; i++)
                if (list[i].IsAlive()) EngineObject.Destroy(list[i]);
            list.Clear();
        }
        for (int t = 0; t < pickupSpares.Count; t++)
        {
            var list = pickupSpares[t];
            for (int i = 0; i < list.Count; i++)
                if (list[i].IsAlive()) EngineObject.Destroy(list[i].SceneObject);
            list.Clear();
        }
        if (aiManager is not null && aiManager.spareKeeper == this) aiManager.spareKeeper = null;
    }
}
