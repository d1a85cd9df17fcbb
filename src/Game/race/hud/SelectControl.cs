using Overtake.Engine;
using Overtake.Engine.Tweening;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>The steering chooser before the first Mission race ever: tilt or buttons; then the race starts.</summary>
public sealed class SelectControl : Behaviour
{
    public Image? backGround;
    public Graphic? btnTick, tiltTick;
    public bool canSelect = true;

    public void OnStartShow()
    {
        canSelect = true;
        btnTick?.SceneObject.SetActive(false);
        tiltTick?.SceneObject.SetActive(false);
        if (backGround is not null) backGround.Color = backGround.Color with { A = 0.8f };
        SceneObject.SetActive(true);
    }

    public void OnSelectTilt() => Choose(DriveDirect.TiltSteering, tiltTick, btnTick);

    public void OnSelectButton() => Choose(DriveDirect.Right, btnTick, tiltTick);

    void Choose(DriveDirect direct, Graphic? on, Graphic? off)
    {
        if (!canSelect) return;
        on?.SceneObject.SetActive(true);
        off?.SceneObject.SetActive(false);
        canSelect = false;
        // Stored now, written with the next save of any screen.
        if (DataManager.Instance is { } data) data._player.driveDirect = direct;
        SoundFX.Instance?.ClickSnd(System.Numerics.Vector3.Zero, 100f);
        StartLevel();
    }

    /// <summary>The chooser fades away, then the race starts.</summary>
    public void StartLevel()
    {
        if (backGround is { } bg)
        {
            Tweens.KillTarget(bg, true);
            bg.TweenAlpha(0f, 1f).WithTarget(bg).WhenCompleted(Close);
        }
        else
        {
            Tweens.Delay(1f, Close, unscaled: true);
        }
    }

    void Close()
    {
        if (SceneObject.IsAlive()) SceneObject.SetActive(false);
        LevelController.Instance?.StartLevel();
    }
}
