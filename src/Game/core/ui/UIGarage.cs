using Overtake.Engine;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// The garage's main popup. For now it shows the player's car, gold and diamonds, the race
/// context and a race button that starts a race with it; the shops, car list, upgrades and entry
/// popups join with the garage screens.
/// </summary>
public sealed class UIGarage : PopupBase
{
    public Button? btnRace;
    public Text? txtCarName;
    public Text? txtRaceInfo;
    public Text? txtPlayer;
    public Image? imgFlag;
    public UICurrency? currency;
    bool initialised;

    /// <summary>Set once by the popup manager at start-up (after the garage has loaded).</summary>
    public override void Init()
    {
        if (initialised) return;
        initialised = true;
        btnRace?.OnClick.AddListener(OnRace);
    }

    protected override void ShowStart()
    {
        base.ShowStart();
        Init();
        Refresh();
    }

    /// <summary>The race button: starts a race with the current race context.</summary>
    public void OnRace() => RouteController.Instance?.OnRace();

    void Refresh()
    {
        var data = DataManager.Instance;
        var route = RouteController.Instance;
        if (txtCarName is not null) txtCarName.Content = data?.CurrentCar?.name is { Length: > 0 } n ? n : "Your car";
        if (txtRaceInfo is not null && route is not null)
            txtRaceInfo.Content = route.currentMode + "  ·  " + route.currentTheme + "  ·  " + (route.isOneWay ? "One way" : "Two way");
        if (txtPlayer is not null && data is not null)
            txtPlayer.Content = (data._player.name is { Length: > 0 } name ? name : "Driver") + "  ·  Level " + data._player.playerLevel;
        if (imgFlag is not null) imgFlag.Sprite = PlayerHelper.playerFlag ?? Resources.Load<Sprite>(FlagArt.FallbackName);
        if (currency is not null && data is not null)
        {
            currency.UpdateGoldValue(data._player.gold);
            currency.UpdateDiamondValue(data._player.diamond);
        }
    }
}
