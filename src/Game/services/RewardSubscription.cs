using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// One screen's handler on the ads controller's reward event: subscribed at most once while the
/// screen is up, and taken off again when it hides, whatever order those calls come in.
/// </summary>
public sealed class RewardSubscription(Action<ADTYPE> handler)
{
    AdsController? ads;

    public void Subscribe()
    {
        var target = AdsController.Instance;
        if (target is null || ads == target) return;
        Unsubscribe();
        ads = target;
        target.OnRewardComplete += handler;
    }

    public void Unsubscribe()
    {
        if (ads.IsAlive()) ads!.OnRewardComplete -= handler;
        ads = null;
    }
}
