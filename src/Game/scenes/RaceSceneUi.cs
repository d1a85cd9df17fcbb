using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// The race scene's own overlay until the race HUD joins: the scene's name and a way back to the
/// garage. It takes the loading popup down once the scene has started.
/// </summary>
public sealed class RaceSceneUi : Behaviour
{
    /// <summary>Before the first frame: the loading screens make way for the race.</summary>
    protected override void Start()
    {
        if (UIManager.Instance is not { } ui) return;
        ui.HidePopup<UILoading>(null);
        // The versus screen reveals its rival after 2 s; it steps aside after that.
        Invoke(() => UIManager.Instance?.HidePopup<UILoadingDual>(null), 2.5f);
    }

    public static void Build(string sceneName)
    {
        var canvas = UiKit.Canvas("Race UI", 0);
        canvas.SceneObject.AddComponent<RaceSceneUi>();
        UiKit.Label("Scene", canvas, sceneName.Replace('_', ' ').ToUpperInvariant(), 48f, UiKit.Ink, TextAlign.MiddleRight, new Vector2(1f, 1f), new Vector2(-330f, -70f), new Vector2(600f, 70f));
        UiKit.MakeButton("Garage button", canvas, "GARAGE", UiKit.Cool, new Vector2(0f, 1f), new Vector2(190f, -80f), new Vector2(300f, 100f), () => RouteController.Instance?.PrepareGarage());
    }
}
