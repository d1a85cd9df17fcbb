using Overtake.Engine;

namespace Overtake.Game;

// Spare bots: the segment modes lay a path table every few seconds, and building bots then would
// allocate in the middle of the race. The spares are built while the race is set up, hidden, and
// taken by template after the usual random pick, so the traffic laid is the same as without them.
public sealed partial class AISpawn
{
    readonly List<AIData> spareData = new();
    readonly List<SceneObject> spareBots = new();

    /// <summary>Hidden spare bots not yet on the road.</summary>
    public int SpareCount => spareBots.Count;

    void MakeSpareBots()
    {
        DropSpares();
        if (aiManager is null) return;
        int wanted = aiManager.maxPoolCount;
        // The templates in turn, so every kind the tables may ask for has spares.
        for (int round = 0; spareBots.Count < wanted; round++)
        {
            bool any = false;
            for (int i = 0; i < aiPrefabs.Count && spareBots.Count < wanted; i++)
            {
                var row = aiPrefabs[i];
                if (row.prefab?.Load<Template>() is not { } template) continue;
                var bot = template.Instantiate(aiManager.Transform);
                if (bot.GetComponent<AIController>() is null)
                {
                    EngineObject.Destroy(bot);
                    continue;
                }
                bot.SetActive(false);
                spareData.Add(row);
                spareBots.Add(bot);
                any = true;
            }
            if (!any) break;
        }
    }

    SceneObject? TakeSpare(AIData data)
    {
        for (int i = spareBots.Count - 1; i >= 0; i--)
        {
            if (spareData[i] != data) continue;
            var bot = spareBots[i];
            spareData.RemoveAt(i);
            spareBots.RemoveAt(i);
            if (bot.IsAlive()) return bot;
        }
        return null;
    }

    void DropSpares()
    {
        for (int i = 0; i < spareBots.Count; i++)
            if (spareBots[i].IsAlive()) EngineObject.Destroy(spareBots[i]);
        spareData.Clear();
        spareBots.Clear();
    }
}
