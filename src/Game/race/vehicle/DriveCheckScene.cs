using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;
using Overtake.Engine.Rendering.MeshKit;

namespace Overtake.Game;

/// <summary>A scene to look at the car models: every body style on a plain ground. Opened with <c>--check drive</c>.</summary>
public static class DriveCheckScene
{
    public const string Name = "check-drive";

    public static void Build(Scene scene)
    {
        var rs = RenderSystem.Current!;
        var env = rs.EnvironmentOf(scene);
        env.FogEnabled = true;
        env.FogColor = new Color(0.72f, 0.8f, 0.9f);
        env.FogStart = 60f;
        env.FogEnd = 300f;
        env.Sky = Material.CreateSky(new Color(0.25f, 0.45f, 0.85f), new Color(0.72f, 0.8f, 0.9f), new Color(0.35f, 0.38f, 0.35f), new Color(1f, 0.95f, 0.8f));
        var sunObj = new SceneObject("Sun");
        sunObj.Transform.Rotation = QuaternionUtil.Euler(50f, -30f, 0f);
        sunObj.AddComponent<Light>().Intensity = 1.1f;

        var ground = new SceneObject("Ground");
        var gr = ground.AddComponent<MeshRenderer>();
        gr.SharedMesh = Shapes.Plane(new Vector2(600f, 600f), 20, 20);
        gr.SharedMaterial = new Material(ShaderKind.Lit, new Color(0.32f, 0.33f, 0.35f));

        CarBodyStyle[] styles = [CarBodyStyle.Compact, CarBodyStyle.Saloon, CarBodyStyle.Muscle, CarBodyStyle.Sports, CarBodyStyle.Super, CarBodyStyle.Hyper];
        for (int i = 0; i < styles.Length; i++)
        {
            var car = new SceneObject("Car " + styles[i].Name);
            CarModelBuilder.Build(car, styles[i], CarLook.PaintFor(i + 1));
            car.Transform.Position = new Vector3((i % 3 - 1) * 3.2f, 0f, (i / 3) * 6f);
            car.Transform.Rotation = QuaternionUtil.Euler(0f, 150f, 0f);
        }

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(-7f, 4.5f, -6f);
        camObj.Transform.LookAt(new Vector3(0f, 0.5f, 3f));
        camObj.AddComponent<Camera>();
        Log.Info($"[Vehicle] Check scene '{scene.Name}' ready");
    }
}
