using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// The race scene's hand-over from the loading screens: it takes the loading popup down once the
/// scene has started (the race HUD is the race's own).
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
    }
}
