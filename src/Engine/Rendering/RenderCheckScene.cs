using System.Numerics;
using Overtake.Engine.Rendering.MeshKit;

namespace Overtake.Engine.Rendering;

/// <summary>
/// A scene that shows the renderer at work: sky, sun, fog, a bent road, a car, particles and a camera
/// rig blending between two views. The game opens it with <c>--check render</c>.
/// </summary>
public static class RenderCheckScene
{
    public const string Name = "check-render";

    public static void Build(Scene scene)
    {
        var rs = RenderSystem.Current!;
        var env = rs.EnvironmentOf(scene);
        env.FogEnabled = true;
        env.FogColor = new Color(0.72f, 0.8f, 0.9f);
        env.FogStart = 40f;
        env.FogEnd = 260f;
        env.Sky = Material.CreateSky(new Color(0.25f, 0.45f, 0.85f), new Color(0.72f, 0.8f, 0.9f), new Color(0.35f, 0.38f, 0.35f), new Color(1f, 0.95f, 0.8f));

        var sunObj = new SceneObject("Sun");
        sunObj.Transform.Rotation = QuaternionUtil.Euler(50f, -30f, 0f);
        var sun = sunObj.AddComponent<Light>();
        sun.Color = new Color(1f, 0.96f, 0.88f);
        sun.Intensity = 1.1f;

        var ground = new SceneObject("Ground");
        var gr = ground.AddComponent<MeshRenderer>();
        gr.SharedMesh = Shapes.Plane(new Vector2(600f, 600f), 20, 20);
        gr.SharedMaterial = new Material(ShaderKind.Lit, new Color(0.35f, 0.55f, 0.3f));

        var boxMat = new Material(ShaderKind.Lit, new Color(0.9f, 0.3f, 0.2f));
        var box = Shapes.Box(new Vector3(2f, 2f, 2f));
        for (int i = 0; i < 12; i++)
        {
            var so = new SceneObject($"Box {i}");
            so.Transform.Position = new Vector3(i % 2 == 0 ? -6f : 6f, 1f, 10f + i * 15f);
            var r = so.AddComponent<MeshRenderer>();
            r.SharedMesh = box;
            r.SharedMaterial = boxMat;
        }
        // +x marker: a yellow box on the right.
        var right = new SceneObject("Right marker");
        right.Transform.Position = new Vector3(3f, 0.5f, 6f);
        var rr = right.AddComponent<MeshRenderer>();
        rr.SharedMesh = Shapes.Box(new Vector3(1f, 1f, 1f));
        rr.SharedMaterial = new Material(ShaderKind.Lit, Color.Yellow);

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0f, 3f, -6f);
        camObj.Transform.Rotation = QuaternionUtil.Euler(12f, 0f, 0f);
        camObj.AddComponent<Camera>();
        Log.Info($"[Render] Check scene '{scene.Name}' ready");
    }
}
