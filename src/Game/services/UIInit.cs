using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// The start-up UI hook of the base scene: shows the loading popup as soon as the base scene
/// starts, tells the player when a rewarded ad is not ready, and covers app-open ad waits.
/// </summary>
public sealed class UIInit : Behaviour
{
    public const string RewardNotReadyText = "Video not available. Please try again later";

    static UIInit? instance;
    AdsController? subscribed;

    public static UIInit? Instance => instance.IsAlive() ? instance : null;

    /// <summary>When created: becomes the instance (the last one created wins).</summary>
    protected override void Awake() => instance = this;

    /// <summary>Before its first frame: listens to the ads controller, then shows the loading popup over everything.</summary>
    protected override void Start()
    {
        if (AdsController.Instance is { } ads)
        {
            subscribed = ads;
            ads.OnRewardNotReady += OnRewardNotReady;
            ads.OnAppOpenLoad += LoadingAds;
        }
        UIManager.Instance?.ShowPopup<UILoading>(0f, true);
    }

    /// <summary>When destroyed: stops listening.</summary>
    protected override void OnDestroy()
    {
        if (subscribed.IsAlive())
        {
            subscribed!.OnRewardNotReady -= OnRewardNotReady;
            subscribed.OnAppOpenLoad -= LoadingAds;
        }
        subscribed = null;
        if (instance == this) instance = null;
    }

    static void OnRewardNotReady() => UIToast.Instance?.Toast(RewardNotReadyText, true, ToastType.Notice, false, true, 3f, null);

    /// <summary>True shows the loading popup over the current screen; false hides it.</summary>
    public void LoadingAds(bool active)
    {
        if (active) UIManager.Instance?.ShowPopup<UILoading>(false);
        else UIManager.Instance?.HidePopup<UILoading>(null);
    }
}
