using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// The event screen the router returns to after an Event race. For now it offers the way back to
/// the garage; the event's status, ladder and car choice join with the event screens.
/// </summary>
public sealed class UIEvent : PopupBase
{
    public Button? btnBack;
    bool wired;

    protected override void ShowStart()
    {
        base.ShowStart();
        if (wired) return;
        wired = true;
        btnBack?.OnClick.AddListener(OnBack);
    }

    /// <summary>Back to the garage popup; the next race is a Mission again.</summary>
    public void OnBack()
    {
        if (RouteController.Instance is { } route && route.currentMode == ModeOption.Event) route.currentMode = ModeOption.Mission;
        UI?.ShowPopup<UIGarage>(null, null, null, 0f, true);
    }
}
