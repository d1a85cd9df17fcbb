/*
 * Builds the showroom in code: environment first, then room, turntable and car, then lights and
 * camera. Build hangs the pieces under one "Garage" root, and ShowCurrentCar places the car under
 * the turntable, so it needs the table to exist first. The car comes from DataManager, with a
 * fallback when no template can be had.
 */
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;
using Overtake.Engine.Rendering.MeshKit;

namespace Overtake.Game;

/// <summary>The garage scene "gara": a lit showroom with the car on a turntable (the garage screens come later).</summary>
public static class GarageSceneBuilder
{
    /// <summary>
    /// BaseSceneBuilder gives this name to the router as its garaScene.
    /// </summary>
    public const string Name = "gara";

    public static void Build(Scene scene)
    {
        // Without a render system only the environment is skipped; the objects below are still
        // built.
        if (RenderSystem.Current is { } rs)
        {
            var env = rs.EnvironmentOf(scene);
            env.AmbientColor = new Color(0.42f, 0.44f, 0.52f);
            env.AmbientGroundColor = new Color(0.2f, 0.19f, 0.2f);
            env.FogEnabled = false;
            env.Sky = Material.CreateSky(new Color(0.09f, 0.1f, 0.14f), new Color(0.16f, 0.17f, 0.22f), new Color(0.07f, 0.07f, 0.08f), new Color(0.9f, 0.9f, 1f));
        }
        var root = new SceneObject("Garage");
        SceneLook.Solid("Floor", Shapes.Plane(new Vector2(40f, 40f), 8, 8), new Color(0.2f, 0.21f, 0.24f), Vector3.Zero, root.Transform, curved: false);
        SceneLook.Box("Back wall", new Vector3(40f, 12f, 0.5f), new Color(0.25f, 0.27f, 0.33f), new Vector3(0f, 6f, 12f), root.Transform);
        SceneLook.Box("Left wall", new Vector3(0.5f, 12f, 30f), new Color(0.22f, 0.24f, 0.3f), new Vector3(-14f, 6f, 0f), root.Transform);
        SceneLook.Box("Right wall", new Vector3(0.5f, 12f, 30f), new Color(0.22f, 0.24f, 0.3f), new Vector3(14f, 6f, 0f), root.Transform);
        // Centres run from x = -10 to 10 in steps of 5; at 6 wide, neighbours overlap by 1 and
        // read as one line.
        for (int i = 0; i < 5; i++)
            SceneLook.Box("Light strip " + i, new Vector3(6f, 0.12f, 0.4f), new Color(0.95f, 0.95f, 1f), new Vector3(-10f + i * 5f, 9f, 11.6f), root.Transform);
        var table = SceneLook.Solid("Turntable", Shapes.Cylinder(4.2f, 0.25f, 40), new Color(0.32f, 0.33f, 0.38f), new Vector3(0f, 0.12f, 0f), root.Transform, curved: false);
        table.AddComponent<Turntable>();
        // As a child of the table, the car follows its movement.
        ShowCurrentCar(table.Transform);

        var sun = SceneLook.Sun(new Color(1f, 0.97f, 0.92f), 0.9f, new Vector3(45f, -35f, 0f));
        sun.SceneObject.Transform.SetParent(root.Transform);
        var fill = new SceneObject("Fill light", root.Transform);
        fill.Transform.Position = new Vector3(0f, 6f, -4f);
        var point = fill.AddComponent<Light>();
        point.Kind = LightKind.Point;
        point.Range = 20f;
        point.Intensity = 0.8f;
        SceneLook.MainCamera(new Vector3(5.5f, 3.2f, -7.5f), new Vector3(14f, -34f, 0f)).SceneObject.Transform.SetParent(root.Transform);
        Log.Info("[Game] Scene '" + scene.Name + "' ready");
    }

    /// <summary>The player's current car from its garage template; a plain stand-in when the data or template is missing.</summary>
    static void ShowCurrentCar(Transform table)
    {
        // Any missing link, from the manager to the loaded template, yields null here and leads to
        // the fallback car below.
        var template = DataManager.Instance.IsAlive() ? DataManager.Instance!.CurrentCar?.carGarage?.Load<Template>() : null;
        var car = template?.Instantiate(table) ?? SceneLook.Car("Car", new Color(0.85f, 0.12f, 0.1f), table);
        // Overwrites the pose the car arrives with; 0.13 above the table's own 0.12 puts its
        // origin 0.25 above the floor.
        car.Transform.LocalPosition = new Vector3(0f, 0.13f, 0f);
        car.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
    }
}
