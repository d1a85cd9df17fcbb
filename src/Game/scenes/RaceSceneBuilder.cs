using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Rendering;
using Overtake.Engine.Rendering.MeshKit;

namespace Overtake.Game;

/// <summary>
/// A race scene: the road word's setting in one theme's light. The race itself (road ring, cars,
/// HUD) joins from the race code; this gives the scene its place, sky and camera.
/// </summary>
public static class RaceSceneBuilder
{
    /// <summary>The builder of the scene of <paramref name="word"/> in <paramref name="theme"/> ("" for an Event scene).</summary>
    public static Action<Scene> For(string word, string theme) => scene => Build(scene, word, theme);

    static void Build(Scene scene, string word, string theme)
    {
        var look = ThemeLook.Of(theme);
        if (RenderSystem.Current is { } rs)
        {
            var env = rs.EnvironmentOf(scene);
            env.AmbientColor = look.ambient;
            env.FogEnabled = look.fogEnd < 1000f;
            env.FogColor = look.fog;
            env.FogStart = look.fogEnd * 0.25f;
            env.FogEnd = look.fogEnd;
            env.Sky = Material.CreateSky(look.skyTop, look.skyHorizon, look.groundColor, look.sun);
        }
        var root = new SceneObject("Race");
        root.AddComponent<RaceSceneInfo>().Set(word, theme);
        // The road ring of the scene's word, bent along its routes, with the roadside of that word.
        var road = RaceSceneRoad.Add(root.Transform);
        // The race: controller, camera rig and HUD; the set-up builds the cars once the scene starts.
        RaceSceneContent.Add(root.Transform, road);
        var sun = SceneLook.Sun(look.sun, look.sunIntensity, new Vector3(look.sunPitch, -40f, 0f));
        sun.SceneObject.Transform.SetParent(root.Transform);
        RaceSceneUi.Build(scene.Name);
        Log.Info("[Game] Scene '" + scene.Name + "' ready");
    }

    readonly record struct ThemeLook(Color skyTop, Color skyHorizon, Color groundColor, Color sun, float sunIntensity, float sunPitch, Color ambient, Color fog, float fogEnd, float light)
    {
        public static ThemeLook Of(string theme) => theme switch
        {
            "sunset" => new(new Color(0.3f, 0.25f, 0.5f), new Color(1f, 0.55f, 0.3f), new Color(0.3f, 0.2f, 0.2f), new Color(1f, 0.65f, 0.4f), 0.9f, 12f, new Color(0.5f, 0.4f, 0.42f), new Color(0.9f, 0.55f, 0.4f), 420f, 0.85f),
            "night" => new(new Color(0.02f, 0.03f, 0.08f), new Color(0.08f, 0.1f, 0.2f), new Color(0.03f, 0.03f, 0.05f), new Color(0.6f, 0.7f, 1f), 0.35f, 50f, new Color(0.2f, 0.22f, 0.32f), new Color(0.05f, 0.06f, 0.12f), 300f, 0.5f),
            "fog" => new(new Color(0.62f, 0.65f, 0.7f), new Color(0.75f, 0.77f, 0.8f), new Color(0.4f, 0.42f, 0.42f), new Color(0.9f, 0.9f, 0.92f), 0.6f, 40f, new Color(0.55f, 0.57f, 0.6f), new Color(0.74f, 0.76f, 0.79f), 110f, 0.8f),
            _ => new(new Color(0.25f, 0.45f, 0.85f), new Color(0.72f, 0.8f, 0.9f), new Color(0.35f, 0.38f, 0.35f), new Color(1f, 0.96f, 0.85f), 1.1f, 50f, new Color(0.45f, 0.48f, 0.55f), new Color(0.72f, 0.8f, 0.9f), 1e6f, 1f),
        };
    }
}

/// <summary>Marks a race scene with its road word and theme (the race code reads them).</summary>
public sealed class RaceSceneInfo : Behaviour
{
    public string word = "";
    public string theme = "";

    internal void Set(string w, string t)
    {
        word = w;
        theme = t;
    }
}
