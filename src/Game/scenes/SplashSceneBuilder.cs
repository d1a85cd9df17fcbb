using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>The first scene: the "please wait" overlay and the load of the base scene.</summary>
public static class SplashSceneBuilder
{
    public const string Name = "splash";

    public static void Build(Scene scene)
    {
        var root = new SceneObject("SplashScene");
        var splash = root.AddComponent<SplashScene>();
        splash.loadSceneName = BaseSceneBuilder.Name;
        splash.loadMode = LoadMode.Single;

        // A canvas must be a root object to cover the screen; the overlay keeps it across the load so it can fade out in the base scene.
        var canvas = UiKit.Canvas("Splash canvas", 100);
        var overlay = canvas.SceneObject.AddComponent<SplashLoading>();
        var content = UiKit.Stretch("Content", canvas);
        content.SceneObject.AddComponent<AlphaGroup>();
        UiKit.Fill(content, new Color(0.05f, 0.06f, 0.1f));
        UiKit.Label("Logo", content, "OVERTAKE", 150f, UiKit.Ink, TextAlign.MiddleCenter, new Vector2(0.5f), new Vector2(0f, 120f), new Vector2(1400f, 200f)).OutlineWidth = 3f;
        overlay.message = UiKit.Label("Message", content, "", 44f, UiKit.Dim, TextAlign.MiddleCenter, new Vector2(0.5f), new Vector2(0f, -60f), new Vector2(1400f, 70f));
        overlay.loadingImage = UiKit.Bar("Bar", content, new Vector2(0.5f), new Vector2(0f, -160f), new Vector2(900f, 36f), new Color(1f, 1f, 1f, 0.12f), UiKit.Accent);
        Log.Info("[Game] Scene '" + scene.Name + "' ready");
    }
}
