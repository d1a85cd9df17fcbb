using System.Numerics;

namespace Overtake.Game;

/// <summary>The traffic's sound cues, played through the scene's effects table when it has one.</summary>
static class TrafficSound
{
    public static void HitBot() => SoundFX.Instance?.hitBotSnd(Vector3.Zero, 20f);

    public static void CarPass(bool low)
    {
        if (SoundFX.Instance is not { } fx) return;
        if (low) fx.carPassLowSnd(Vector3.Zero, 20f);
        else fx.carPassHighSnd(Vector3.Zero, 20f);
    }
}
