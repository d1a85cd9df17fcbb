using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// The race HUD popup: pause (also on return from the background), the hard-level offer's ad
/// buttons, the camera button and the layout of the driving controls by the steering setting.
/// </summary>
public sealed class UIIngame : HudPopup
{
    public RectTransform? Control;
    public RectTransform? Distance;
    public RectTransform? DirectControl;
    public RectTransform[] ControlPos = Array.Empty<RectTransform>();
    public RectTransform[] DirectControlPos = Array.Empty<RectTransform>();
    public RectTransform[] DistancePos = Array.Empty<RectTransform>();
    public List<RectTransform> btnPos = new();
    public UIIngameController? ingameControl;
    public bool appPause;
    bool watchingApp;

    protected override void Start() => ingameControl = GetComponent<UIIngameController>();

    public void OnPause()
    {
        SoundFX.Instance?.ClickSnd(Vector3.Zero, 100f);
        PauseAction();
    }

    /// <summary>Only while the race runs: the race pauses and the pause popup opens; closing it shows the HUD again.</summary>
    public void PauseAction()
    {
        if (LevelController.Instance is not { IsRace: true } level) return;
        level.PauseGame(true);
        UIManager.Instance?.ShowPopup<UIPause>(null, null, () => UIManager.Instance?.ShowPopup<UIIngame>(), 0f, true);
    }

    public void OnExtraTime() => AskHardOffer(ADTYPE.MoreTime);

    public void OnExtraNitro() => AskHardOffer(ADTYPE.MoreNitro);

    public void OnExtraSpeed() => AskHardOffer(ADTYPE.MoreSpeed);

    void AskHardOffer(ADTYPE type)
    {
        SoundFX.Instance?.ClickSnd(Vector3.Zero, 100f);
        if (ingameControl is { HardOfferShown: false }) return;
        AdsController.Instance?.ShowReward(type);
    }

    public void OnChangeCam()
    {
        SoundFX.Instance?.ClickSnd(Vector3.Zero, 100f);
        LevelController.Instance?.CameraSwitcher();
    }

    /// <summary>The driving controls laid out for the player's steering setting (left-handed mirrors them).</summary>
    public void LoadInGameControler()
    {
        var direct = DataManager.Instance?._player.driveDirect ?? DriveDirect.Right;
        bool left = direct == DriveDirect.Left;
        DirectControl?.SceneObject.SetActive(direct != DriveDirect.TiltSteering);
        if (Control is not null)
        {
            Control.LocalRotation = left ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
            if (At(ControlPos, left ? 0 : 1) is { } place) MoveTo(Control, place);
        }
        if (Distance is not null && At(DistancePos, left ? 1 : 0) is { } dplace) MoveTo(Distance, dplace);
        if (DirectControl is not null && direct != DriveDirect.TiltSteering && At(DirectControlPos, left ? 1 : 0) is { } splace)
            MoveTo(DirectControl, splace);
        // Mirrored groups keep their pictures the right way round.
        foreach (var b in btnPos)
            if (b.SceneObject.IsAlive()) b.Rotation = Quaternion.Identity;
    }

    // A place beside the element takes its anchors, so the element stays put whatever the window size.
    static void MoveTo(RectTransform element, RectTransform place)
    {
        if (element.Parent == place.Parent)
        {
            element.SetAnchors(place.AnchorMin, place.AnchorMax);
            element.AnchoredPosition = place.AnchoredPosition;
        }
        else element.Position = place.Position;
    }

    static RectTransform? At(RectTransform[] places, int i) => i < places.Length && places[i].SceneObject.IsAlive() ? places[i] : null;

    protected override void ShowCompleted()
    {
        watchingApp = true;
    }

    protected override void HideStart()
    {
        watchingApp = false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!watchingApp) return;
        if (paused)
        {
            appPause = true;
            return;
        }
        if (!appPause) return;
        appPause = false;
        if (ingameControl is { isUSeTutorial: true }) return;
        PauseAction();
    }
}
