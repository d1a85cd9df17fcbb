using Overtake.Engine;

namespace Overtake.Game;

/// <summary>Registers the traffic's templates: the bots the AI table names, the pickups and the track triggers.</summary>
public static class TrafficContent
{
    public const string GoldPath = "Items/Gold";
    public const string DiamondPath = "Items/Diamond";
    public const string NitroPath = "Items/Nitro";
    public const string PathTriggerPath = "Triggers/EndPath";
    public const string TutorialTriggerPath = "Triggers/Tutorial";

    /// <summary>Pickup templates in <see cref="ItemType"/> order.</summary>
    public static readonly string[] ItemPaths = [GoldPath, DiamondPath, NitroPath];

    /// <summary>
    /// A traffic turn: a yaw of up to about 8° towards the new lane in the first half and back straight
    /// in the second, so the car noses over and straightens as it arrives.
    /// </summary>
    public static Curve TurnRotationCurve() => new(
        new CurveKey(0f, 0f, 0f, 0f),
        new CurveKey(0.3f, 0.14f, 0f, 0f),
        new CurveKey(0.7f, -0.04f, 0f, 0f),
        new CurveKey(1f, 0f, 0f, 0f));

    /// <summary>Registers the bots of <paramref name="table"/> (every row with a template path) and the traffic's other templates.</summary>
    public static int Register(ResourceStore store, AIDatas? table)
    {
        int count = 0;
        if (table?.listAI is { } rows)
            foreach (var row in rows)
            {
                if (row?.prefab is not { IsSet: true } path) continue;
                var kind = BotKind.ForName(path.Path);
                var paint = BotKind.PaintForName(path.Path);
                store.RegisterTemplate(path.Path, root => BotTemplates.Build(root, kind, paint));
                count++;
            }
        store.RegisterTemplate(GoldPath, root => PickupTemplates.Build(root, ItemType.GOLD));
        store.RegisterTemplate(DiamondPath, root => PickupTemplates.Build(root, ItemType.DIAMOND));
        store.RegisterTemplate(NitroPath, root => PickupTemplates.Build(root, ItemType.NITRO));
        store.RegisterTemplate(PathTriggerPath, TrackTriggers.BuildPathTrigger);
        store.RegisterTemplate(TutorialTriggerPath, TrackTriggers.BuildTutorialTrigger);
        return count;
    }

    /// <summary>Loads the authored AI table and registers its templates; safe to call more than once.</summary>
    public static int RegisterAuthored(GameHost host) => Register(host.Resources, DataTables.Load<AIDatas>(DataTables.AIDatas));

    /// <summary>The spawner's templates as the scene would set them, where it has none.</summary>
    public static void FillSpawnerDefaults(AISpawn spawner)
    {
        if (spawner.itemTriggerPrefabs.Count == 0)
            foreach (var path in ItemPaths)
                if (Resources.Load<Template>(path) is { } t) spawner.itemTriggerPrefabs.Add(t);
        spawner.endPathTriggerPrefab ??= Resources.Load<Template>(PathTriggerPath);
        spawner.triggerTutorialPrefab ??= Resources.Load<Template>(TutorialTriggerPath);
    }
}
