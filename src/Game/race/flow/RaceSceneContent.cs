using Overtake.Engine;
using KRO;

namespace Overtake.Game;

/// <summary>
/// What a race scene holds for its race: the race controller with its road builder, road population, ground materials and
/// on-screen input, the race camera rig, the HUD and the Mission road-piece orders.
/// </summary>
public static class RaceSceneContent
{
    /// <summary>Builds the race under <paramref name="root"/> around the scene's road builder.</summary>
    public static LevelController Add(Transform root, RoadSpawn road)
    {
        var obj = new SceneObject("LevelController", root);
        var level = obj.AddComponent<LevelController>();
        level.roadSpawn = road;
        level.aISpawn = road.SceneObject.AddComponent<AISpawn>();
        level.groundMaterialManager = RaceGroundMaterials.AddManager(obj);
        var input = obj.AddComponent<InputManager>();
        input.extraSource = new KeyboardDriveInput();
        level.waypointMissionOrders = MissionRoadOrders.Create();

        var camera = RaceCameraRig.Build(root);
        level.cameraController = camera;
        level.raceCamTransform = camera.cameraShake?.m_Shake?.Transform;

        var hud = UIIngameController.Build(null);
        hud.inputManager = input;
        level.uiIngameController = hud;
        return level;
    }
}
