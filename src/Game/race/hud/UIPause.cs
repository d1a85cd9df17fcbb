using System.Numerics;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>The pause popup of the race: continue (a countdown, then the race goes on) or back to the garage.</summary>
public sealed class UIPause : HudPopup
{
    public void OnContinue()
    {
        SoundFX.Instance?.ClickSnd(Vector3.Zero, 100f);
        // Hiding shows the HUD again (the hide action given by the HUD); the race resumes from there.
        Hide(() => UIIngameController.Instance?.OnResumeGame());
    }

    public void OnHome()
    {
        SoundFX.Instance?.ClickSnd(Vector3.Zero, 100f);
        RouteController.Instance?.PrepareGarage();
    }
}
