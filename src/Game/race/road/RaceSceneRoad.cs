using System.Collections;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// The road builder of a race scene. The race controller starts it during its set-up; a race scene
/// opened with no race controller in it lays the ring by itself, with the route templates in turn,
/// so the scene still shows its road.
/// </summary>
public sealed class RaceSceneRoad : Behaviour
{
    RoadSpawn? spawn;

    /// <summary>Adds the road builder object under <paramref name="parent"/>.</summary>
    public static RoadSpawn Add(Transform parent)
    {
        var road = new SceneObject("RoadSpawn", parent);
        var spawn = road.AddComponent<RoadSpawn>();
        road.AddComponent<RaceSceneRoad>().spawn = spawn;
        return spawn;
    }

    /// <summary>Before the first frame: waits a frame for a race controller to take the road, else lays it.</summary>
    protected override void Start() => StartSequence(LayWhenAlone());

    IEnumerator LayWhenAlone()
    {
        yield return null;
        if (spawn is null || spawn.IsStarted || LevelController.Instance.IsAlive()) yield break;
        List<WayPointController> routes = new();
        yield return ResourceLoaderAsync.LoadAllAsync<WayPointController>(RouteTemplates.Folder, list => routes = list);
        if (spawn.IsStarted || LevelController.Instance.IsAlive()) yield break;
        yield return spawn.StartGame(new RouteTemplateCycle(routes), ModeOfScene(), true);
    }

    /// <summary>The routed race's mode; without a router, Event for an Event scene and Endless for the others.</summary>
    static ModeOption ModeOfScene()
    {
        if (RouteController.Instance is { } router && router.currentMode != ModeOption.None) return router.currentMode;
        var info = SceneObject.FindFirst<RaceSceneInfo>();
        foreach (var e in RaceScenes.EventScenes)
            if (info is not null && string.Equals(info.word, e, StringComparison.OrdinalIgnoreCase)) return ModeOption.Event;
        return ModeOption.Endless;
    }
}
