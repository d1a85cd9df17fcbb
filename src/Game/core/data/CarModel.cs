using Newtonsoft.Json;

namespace Overtake.Game;

/// <summary>One car: its table data and the player's state of it (owned, rented, upgrades, items).</summary>
public class CarModel
{
    public string name = "";
    public int carId;
    public bool isOwner;
    public UnlockType unlockType = UnlockType.Gold;
    /// <summary>By <see cref="unlockType"/>: gold, diamonds, player level, rewarded ads or login day.</summary>
    public int unlockPrice;
    public AssetRef? carRace;
    public AssetRef? carGarage;
    public AssetRef? carAI;
    public AssetRef? CarThumbFull;
    public bool canUseSpoiler = true;
    public bool canUseWheel = true;
    public bool canUseColor = true;
    public CarItemPrice itemPricesList = new();
    public CarClass carClass;
    public int star;
    public int _defaultColorID;
    public int adsCount;
    public bool isRented;
    public int rentCount;
    public float Speedscale;
    public float Accelscale;
    public float handlingscale;
    public float nitroScale;
    public List<UpgradeItem> upgrade = new();
    public List<ColorSaveData> color = new();
    public List<WheelSaveData> wheel = new();
    public List<PlateSaveData> plate = new();
    public List<BodyKitSaveData> bodyKit = new();
    public List<RimSaveData> rim = new();
    public int currentColorIndex;
    public int currentWheelIndex;
    public int currentPlateIndex;
    public int currentBodykitIndex;
    public int currentRimIndex;
    [JsonIgnore] public CarExtraPower carExtraPowerList = new();

    /// <summary>The car may be driven: owned or rented.</summary>
    [JsonIgnore] public bool canUse => isOwner || isRented;

    [JsonIgnore] public float maxSpeed => Stat("max_speed", carExtraPowerList.maxSpeed);
    [JsonIgnore] public float acceleration => Stat("accel", carExtraPowerList.acceleration);
    [JsonIgnore] public float handling => Stat("handling", carExtraPowerList.handling);
    [JsonIgnore] public float nitro => Stat("nitro", carExtraPowerList.nitro);

    /// <summary>One more level of the named upgrade; the stat properties clamp it to the maximum.</summary>
    public void ProcessUpgradeItem(string _itemName)
    {
        var item = FindUpgrade(_itemName);
        if (item is not null) item.level++;
    }

    /// <summary>Owns the car and every item of its five lists.</summary>
    public void UnlockAll()
    {
        isOwner = true;
        foreach (var e in color) e.isOwner = true;
        foreach (var e in wheel) e.isOwner = true;
        foreach (var e in plate) e.isOwner = true;
        foreach (var e in bodyKit) e.isOwner = true;
        foreach (var e in rim) e.isOwner = true;
    }

    public UpgradeItem? FindUpgrade(string itemName)
    {
        for (int i = 0; i < upgrade.Count; i++)
            if (upgrade[i] is { } u && u.name == itemName) return u;
        return null;
    }

    // (gain per level × level + 1) × base × (1 + bonus %); a car without the item (damaged data) reads 0.
    float Stat(string itemName, float extraPercent)
    {
        var item = FindUpgrade(itemName);
        if (item is null) return 0f;
        int level = item.ClampLevel();
        float scale = DataManager.Instance is { } dm ? dm.Remote.upgradeScaleValue : RemoteConfig.DefaultUpgradeScaleValue;
        return (scale * level + 1f) * item.valueBase * (extraPercent / 100f + 1f);
    }
}
