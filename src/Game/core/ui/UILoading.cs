using Overtake.Engine;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// The loading screen. At start-up it carries the bar that ends the start-up: slow over 30 s, or 50
/// times faster once the start-up ads have settled or the device is offline; when it is full and the
/// garage has loaded it hands over to the first-run choices or the garage. Later it covers every
/// scene load with rotating pictures and a tip line.
/// </summary>
public sealed class UILoading : PopupBase
{
    public const string DefaultTip = "Loading... please wait!";

    public Image? imageFill;
    public Image? imageBackground;
    public Sprite[] sprites = Array.Empty<Sprite>();
    public Text? status;
    public string[] tipTricks = Array.Empty<string>();
    int indexSprite;
    public float statusLoop => 3f;
    float timeCountStatus;
    public bool startGame = true;
    float currentTimeLoad;
    public float targetLoad;
    public float maxTimeLoad = 30f;
    public float speedLoad => 50f;
    AdsController? subscribed;
    bool handedOver;

    /// <summary>A tip picked at random, or the plain loading line when there are none.</summary>
    public string TipTrick
    {
        get
        {
            if (tipTricks.Length == 0) return DefaultTip;
            int i = GameHost.Current?.Random.Range(0, tipTricks.Length) ?? 0;
            return tipTricks[i];
        }
    }

    float TimeLoadOpenAds => DataManager.Instance is { } data ? data.Remote.TimeLoadOpenAds : 4f;

    /// <summary>The bar's clock (tests read it).</summary>
    public float CurrentTimeLoad => currentTimeLoad;

    /// <summary>The start-up hand-off has happened.</summary>
    public bool HandedOver => handedOver;

    /// <summary>Before the first frame: fast when offline; listens for the start-up ads settling.</summary>
    protected override void Start()
    {
        if (GameHost.Current?.Device.Reachability == NetworkReachability.NotReachable) targetLoad = 1f;
        if (AdsController.Instance is { } ads)
        {
            subscribed = ads;
            ads.OnFirstAdsLoaded += OnFirstAdsLoaded;
        }
    }

    /// <summary>When destroyed: stops listening.</summary>
    protected override void OnDestroy()
    {
        if (subscribed.IsAlive()) subscribed!.OnFirstAdsLoaded -= OnFirstAdsLoaded;
        subscribed = null;
        StopAllSequences();
    }

    void OnFirstAdsLoaded() => targetLoad = 1f;

    protected override void ShowStart()
    {
        base.ShowStart();
        if (imageBackground is not null && sprites.Length > 0)
        {
            imageBackground.Sprite = sprites[indexSprite % sprites.Length];
            indexSprite++;
        }
        if (imageFill is not null) imageFill.FillAmount = 0f;
    }

    protected override void ShowCompleted()
    {
        if (AdsController.Instance is { loadOpenAd: true }) Invoke(ShowInterOpenAds, TimeLoadOpenAds / 3f);
    }

    /// <summary>Every frame while shown: the start-up bar and hand-off, the app-open wait, the tips.</summary>
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (startGame)
        {
            float fill = imageFill?.FillAmount ?? (currentTimeLoad >= maxTimeLoad ? 1f : 0f);
            if (fill >= 1f && RouteController.Instance is { InitDone: true })
            {
                startGame = false;
                handedOver = true;
                var frame = imageFill?.Transform.Parent?.SceneObject;
                if (frame.IsAlive()) frame!.SetActive(false);
                // Without an ads controller there is no splash interstitial to wait for.
                if (AdsController.Instance is { } ads) ads.ShowInterSplash(LoadGame);
                else LoadGame();
            }
            else if (imageFill is not null)
            {
                imageFill.FillAmount = maxTimeLoad > 0f ? currentTimeLoad / maxTimeLoad : 1f;
            }
        }
        else if (AdsController.Instance is { loadOpenAd: true } ads && ads.OpenAdsReady())
        {
            ads.loadOpenAd = false;
            ads.ShowAdmobOpenAds();
            Hide(null);
        }
        if (currentTimeLoad < maxTimeLoad) currentTimeLoad += dt * (targetLoad >= 1f ? speedLoad : 1f);
        timeCountStatus += dt;
        if (timeCountStatus >= statusLoop)
        {
            if (status is not null) status.Content = TipTrick;
            timeCountStatus = 0f;
        }
    }

    void LoadGame() => RouteController.Instance?.GetUserInfo();

    void ShowInterOpenAds()
    {
        if (AdsController.Instance is not { } ads) return;
        ads.loadOpenAd = false;
        ads.ShowInter("Open_Ads", () => UIInit.Instance?.LoadingAds(false));
    }
}
