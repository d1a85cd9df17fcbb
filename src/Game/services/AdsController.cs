using System.Collections;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// The ads singleton, kept across loads. No ad network is wired in this build: an interstitial
/// request runs its continuation at once, a rewarded request reports that no ad is ready, banners
/// and native ads show nothing, and the start-up ads settle at once.
/// </summary>
public sealed class AdsController : Behaviour
{
    static AdsController? instance;

    public static AdsController? Instance => instance.IsAlive() ? instance : null;

    public const string logPrefix = "[AdsController] ";

    bool _initialized;
    public int adCount;
    public bool gameLoaded;
    public bool loadOpenAd;
    public bool useSmallBanner;
    public bool logDebug;
    public bool ShowAds;
    public ADTYPE currentAdType = ADTYPE.None;
    public string interPlacement = "start";
    public string rewardPlacement = "";

    /// <summary>The start-up ads have settled.</summary>
    public event Action? OnFirstAdsLoaded;

    /// <summary>A rewarded ad granted its reward.</summary>
    public event Action<ADTYPE>? OnRewardComplete;

    /// <summary>A rewarded ad was asked for but none is ready.</summary>
    public event Action? OnRewardNotReady;

    /// <summary>A rewarded ad closed without granting its reward.</summary>
    public event Action? OnRewardClosed;

    /// <summary>True while an app-open ad is awaited behind the loading popup; false when that wait is over.</summary>
    public event Action<bool>? OnAppOpenLoad;

    /// <summary>When created: the first controller becomes the instance and stays across loads; a second removes itself.</summary>
    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.KeepAcrossLoads();
    }

    /// <summary>When destroyed: frees the instance.</summary>
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The start-up ads: nothing to load, so they settle at once (once per run).</summary>
    public IEnumerator InitSplashInter()
    {
        if (_initialized) yield break;
        _initialized = true;
        yield return null;
        adCount = 2;
        Say("start-up ads settled (no ad network)");
        Raise(OnFirstAdsLoaded);
    }

    /// <summary>An interstitial at <paramref name="place"/>: none is shown, so the flow goes on at once.</summary>
    public void ShowInter(string place, Action? onSuccess)
    {
        interPlacement = place;
        Say("ShowInter " + place + ": no ad, continue");
        Run(onSuccess);
    }

    /// <summary>The splash interstitial of the loading popup: none, so <paramref name="onComplete"/> runs at once.</summary>
    public void ShowInterSplash(Action? onComplete) => Run(onComplete);

    /// <summary>
    /// How a rewarded request is answered while no ad network is wired in: not ready (the default),
    /// granted (the reward arrives on the next frame, as after a watched ad) or closed early (nothing
    /// is granted). Set by the --ads-reward switch (notready, granted, closed) or by tests.
    /// </summary>
    public static RewardAnswer rewardAnswer = RewardAnswer.NotReady;

    /// <summary>A rewarded ad for <paramref name="adtype"/>, answered by <see cref="rewardAnswer"/>.</summary>
    public void ShowReward(ADTYPE adtype, Action? onSuccess = null)
    {
        currentAdType = adtype;
        rewardPlacement = adtype.ToString();
        switch (rewardAnswer)
        {
            case RewardAnswer.Granted:
                Say("ShowReward " + adtype + ": granted");
                Invoke(() =>
                {
                    RaiseRewardComplete(adtype);
                    Run(onSuccess);
                }, 0f);
                break;
            case RewardAnswer.Closed:
                Say("ShowReward " + adtype + ": closed before the reward");
                Invoke(() => Raise(OnRewardClosed), 0f);
                break;
            default:
                Say("ShowReward " + adtype + ": not ready");
                Raise(OnRewardNotReady);
                break;
        }
    }

    /// <summary>Reads the --ads-reward switch of the run.</summary>
    public static void ApplyOptions(HostOptions options)
    {
        if (!options.Extra.TryGetValue("ads-reward", out var answer)) return;
        rewardAnswer = answer.ToLowerInvariant() switch
        {
            "granted" => RewardAnswer.Granted,
            "closed" => RewardAnswer.Closed,
            _ => RewardAnswer.NotReady,
        };
    }

    /// <summary>Medium rectangles: none are served.</summary>
    public void ShowMrec(MrecName name, bool reload = false) { }

    public void HideMrec(MrecName name) { }

    public void HideMrec() { }

    public void LoadMrec(MrecName name) { }

    /// <summary>The small banner: none is served.</summary>
    public void ShowSmallBanner() { }

    public void HideSmallBanner() { }

    /// <summary>Native banner request: none is served.</summary>
    public void RequestNative(NativeName name, AdmobNativeUI? panel) { }

    /// <summary>No app-open ad is ever loaded.</summary>
    public bool OpenAdsReady() => false;

    public void ShowAdmobOpenAds() { }

    void Say(string message)
    {
        if (logDebug) Log.Info(logPrefix + message);
    }

    static void Run(Action? action)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Log.Exception(e, "ads continuation"); }
    }

    static void Raise(Action? handlers)
    {
        try { handlers?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "ads event"); }
    }

    /// <summary>For tests and the debug tools: raise the reward of <paramref name="adtype"/> as a finished ad would.</summary>
    internal void RaiseRewardComplete(ADTYPE adtype)
    {
        try { OnRewardComplete?.Invoke(adtype); }
        catch (Exception e) { Log.Exception(e, "ads reward event"); }
    }

    internal void RaiseAppOpenLoad(bool waiting)
    {
        try { OnAppOpenLoad?.Invoke(waiting); }
        catch (Exception e) { Log.Exception(e, "ads app-open event"); }
    }
}

/// <summary>The stand-in answer to a rewarded request.</summary>
public enum RewardAnswer
{
    NotReady = 0,
    Granted = 1,
    Closed = 2,
}
