/*
 * Holds tunable values as plain fields that start from the initialisers here.
 * DataTables.LoadRemoteDefaults deserialises the shipped table over them, so a key absent from it
 * keeps its initial value, and a table that fails to load yields a plain new object.
 */
namespace Overtake.Game;

/// <summary>
/// The remote-tunable values. Each field's name is its key in the remote JSON objects; the
/// initial values are what a new object holds before the base scene's defaults and the remote apply.
/// </summary>
public class RemoteConfig
{
    /// <summary>
    /// CarModel.Stat falls back to this when there is no DataManager. At level 3 it gives 0.025 × 3
    /// + 1 = 1.075 times the base value, before any item bonus.
    /// </summary>
    public const float DefaultUpgradeScaleValue = 0.025f;

    public float aiScaleSpeedBase = 40f;
    public DateTime startEventTimer = DateTime.MinValue;
    /// <summary>
    /// Read from the clock as each object is built, so it differs between instances until a loaded
    /// value replaces it.
    /// </summary>
    public DateTime eventEndTimer = DateTime.Now;
    /// <summary>
    /// Repeats the numbers of the three int fields below as text; they are separate values, so
    /// changing one leaves the other as it was.
    /// </summary>
    public string levelUnlockConfig = "dual=6,endless=9,challenge=12";
    public int levelUnlockChallenge = 12;
    public int levelUnlockEndless = 9;
    public int levelUnlockDual = 6;
    public float nitroBaseValue = 25f;
    public float accelBaseValue = 60f;
    public float aiManagerZBotSize = 10f;
    public float aiManagerScaleSpeedWithPlayer = 0.4f;
    public float aiManagerTrapLengthActive = 12f;
    public bool useScaleAiSpeedWithPlayer = true;
    public float upgradeScaleValue = DefaultUpgradeScaleValue;
    public float timeUpBuy = 30f;
    public float timeReviveAdd = 10f;
    public int BonusRate = 5000;
    public float levelToShowRate = 6f;
    public int rentTime = 3;
    public float TimeAutoCloseAge = 15f;
    public float TimeShowCloseAge = 5f;
    public float DurationBetweenAds;
    public bool ShowInter = true;
    public bool UseAdmobInter;
    public bool UseAdmobInterSplash;
    public bool UseAdmobReward;
    public bool UseAdmobBanner;
    public bool UseAdmobMrec;
    public float TimeFirstInter = 1f;
    public int LogLevelDetail = 10;
    public float TimeLoadNative = 15f;
    public float BannerSizeScale = 0.75f;
    public int BannerSize = 240;
    public int InterStartFromLevel = 6;
    public int TimeLoadOpenAds = 6;
    public string? AdsConfig;
    public string? AdsUnit;
    public string? GamesConfig;
    public int TimeLeftNativeAds;
    public int TimeVisibleClose;
    public int TimeEnableClose;
    public bool UseOpenAd;
    public bool UseNative;
    public bool UseNativeMorv;
    public bool UseFANNetwork;
}
