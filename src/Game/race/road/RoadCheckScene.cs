/*
 * Builds a test scene that lays one race scene's road and flies a camera along it without a race.
 * Build picks the theme from the scene name, sets light and fog, creates the road and camera
 * objects, and hands them to the driver component. The driver's sequence loads the route templates
 * and waits for the ring to be laid. Only then does its per-frame update advance one distance
 * value, which both recycles the road and places the camera.
 */
using System.Collections;
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;

namespace Overtake.Game;

/// <summary>
/// A scene that lays the road ring of one race scene ("--check road [--scene city_night] [--mode Endless]")
/// and drives a camera along it at race speed, so the bending, the seams, the recycling and the
/// scenery per theme can be looked at.
/// </summary>
public static class RoadCheckScene
{
    public const string Name = "check-road";

    public static void Build(Scene scene, string raceScene, ModeOption mode)
    {
        RoadContent.Register(GameHost.Current!.Resources);
        // The theme is the text after the last underscore: "city_night" gives "night". A name
        // without an underscore, or Event mode, gives "day".
        string theme = raceScene.Contains('_') && mode != ModeOption.Event ? raceScene[(raceScene.LastIndexOf('_') + 1)..] : "day";
        string word = RaceScenes.WordOf(raceScene);
        Light(scene, theme);
        var road = new SceneObject("Road");
        var spawn = road.AddComponent<RoadSpawn>();
        spawn.sceneOverride = word;
        // Matching is case-sensitive and unknown suffixes fall back to Day, as in the switch in
        // Light; a new theme needs a case in both.
        spawn.themeOverride = theme switch { "night" => ThemeOption.Night, "sunset" => ThemeOption.Sunset, "fog" => ThemeOption.Fog, _ => ThemeOption.Day };
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = camObj.AddComponent<Camera>();
        camera.FarClipPlane = 900f;
        var driver = road.AddComponent<RoadCheckDriver>();
        driver.Begin(spawn, camObj.Transform, mode);
        Log.Info($"[RoadSpawn] Check scene for '{raceScene}' ({mode})");
    }

    static void Light(Scene scene, string theme)
    {
        // Without a render system the lighting is skipped, but Build still lays the road.
        if (RenderSystem.Current is not { } rs) return;
        var env = rs.EnvironmentOf(scene);
        var (top, horizon, sunColor, pitch, intensity, ambient, fogEnd) = theme switch
        {
            "sunset" => (new Color(0.3f, 0.25f, 0.5f), new Color(1f, 0.55f, 0.3f), new Color(1f, 0.65f, 0.4f), 12f, 0.9f, new Color(0.5f, 0.4f, 0.42f), 450f),
            "night" => (new Color(0.02f, 0.03f, 0.08f), new Color(0.08f, 0.1f, 0.2f), new Color(0.6f, 0.7f, 1f), 50f, 0.3f, new Color(0.18f, 0.2f, 0.3f), 320f),
            "fog" => (new Color(0.62f, 0.65f, 0.7f), new Color(0.75f, 0.77f, 0.8f), new Color(0.9f, 0.9f, 0.92f), 40f, 0.6f, new Color(0.55f, 0.57f, 0.6f), 140f),
            _ => (new Color(0.25f, 0.45f, 0.85f), new Color(0.72f, 0.8f, 0.9f), new Color(1f, 0.96f, 0.85f), 50f, 1.1f, new Color(0.45f, 0.48f, 0.55f), 700f),
        };
        env.AmbientColor = ambient;
        env.FogEnabled = true;
        env.FogColor = horizon;
        // Fog starts at 30% of its end distance, so sunset's 450 gives 135.
        env.FogStart = fogEnd * 0.3f;
        env.FogEnd = fogEnd;
        env.Sky = Material.CreateSky(top, horizon, horizon * 0.5f, sunColor);
        var sunObj = new SceneObject("Sun");
        sunObj.Transform.Rotation = QuaternionUtil.Euler(pitch, -35f, 0f);
        var sun = sunObj.AddComponent<Light>();
        sun.Color = sunColor;
        sun.Intensity = intensity;
        env.Sun = sun;
    }
}

/// <summary>Builds the ring, then moves the camera along the road and lets the ring recycle ahead of it.</summary>
public sealed class RoadCheckDriver : Behaviour
{
    public float speed = 40f;
    public float distance;
    RoadSpawn? spawn;
    Transform? cameraTransform;
    ModeOption mode;
    bool driving;

    public void Begin(RoadSpawn road, Transform camera, ModeOption raceMode)
    {
        spawn = road;
        cameraTransform = camera;
        mode = raceMode;
        // Run uses spawn without a null check, so the fields are set before the sequence starts.
        StartSequence(Run());
    }

    IEnumerator Run()
    {
        List<WayPointController> routes = new();
        yield return ResourceLoaderAsync.LoadAllAsync<WayPointController>(RouteTemplates.Folder, list => routes = list);
        yield return spawn!.StartGame(new RouteTemplateCycle(routes), mode, true);
        distance = 0f;
        // LateUpdate does nothing until this is set, so the ring is not recycled while StartGame
        // is still running.
        driving = true;
        Place();
    }

    /// <summary>After the frame's updates: the camera moves on and the ring recycles behind it.</summary>
    protected override void LateUpdate()
    {
        if (!driving || spawn is null) return;
        distance += speed * Time.DeltaTime;
        // Recycling comes before Place, so the camera samples the route as it stands after this
        // frame's changes.
        spawn.RespawnPath(distance, distance);
        Place();
    }

    void Place()
    {
        if (spawn is null || cameraTransform is null) return;
        var here = spawn.GetRoutePoint(distance);
        var ahead = spawn.GetRoutePoint(distance + 30f);
        // The eye sits 7 behind, 3.2 above and 2 to the right of the route point, in the road's
        // own directions, so it follows slopes and banking.
        var eye = here.Position + here.UpDir * 3.2f - here.Direction * 7f + here.RightDir * 2f;
        cameraTransform.Position = eye;
        // The view aims 1 above the road 30 further on; world up keeps the horizon level even
        // where the road rolls.
        cameraTransform.Rotation = QuaternionUtil.LookRotation(ahead.Position + ahead.UpDir * 1f - eye, Vector3.UnitY);
    }
}
