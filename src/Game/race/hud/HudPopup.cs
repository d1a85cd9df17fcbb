using System.Numerics;

namespace Overtake.Game;

/// <summary>
/// A popup of the race screens. The race screens fade in where they are laid out (the screen
/// itself), so a fading one is put back in place when its show starts.
/// </summary>
public abstract class HudPopup : PopupBase
{
    protected override void ShowStart()
    {
        base.ShowStart();
        if (canvasGroup is not null && rectTransform is { } rt) rt.AnchoredPosition = Vector2.Zero;
    }
}
