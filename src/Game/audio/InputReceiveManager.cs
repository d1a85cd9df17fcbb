using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>Outside races, a touch that begins on a UI element plays the click, at most once per click length.</summary>
public sealed class InputReceiveManager : Singleton<InputReceiveManager>
{
    public SoundFX? soundFX;
    public float clickTime = 1f;
    public bool isClick;

    /// <summary>Before the first frame: finds the effects table, takes the click's length.</summary>
    protected override void Start()
    {
        soundFX ??= SoundFX.Instance;
        isClick = false;
        clickTime = soundFX?.click?.Length ?? 0.5f;
        if (clickTime <= 0f) clickTime = 0.5f;
    }

    /// <summary>Every frame: a touch that has just begun on the UI clicks.</summary>
    protected override void Update()
    {
        if (RouteController.Instance is { IsRace: true }) return;
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        if (touch.Phase != TouchPhase.Began) return;
        if (UiSystem.Current?.IsOverUi(touch.Position) == true) Click();
    }

    public void Click()
    {
        if (isClick) return;
        isClick = true;
        (soundFX ?? SoundFX.Instance)?.ClickSnd(Vector3.Zero, 20f);
        Invoke(ClearClick, clickTime);
    }

    void ClearClick() => isClick = false;
}
