using Overtake.Engine;

namespace Overtake.Game;

/// <summary>Where the authored tables live in the assets and how they are read.</summary>
public static class DataTables
{
    public const string CarData = "data/CarData";
    public const string ColorDatas = "data/ColorDatas";
    public const string WheelData = "data/WheelData";
    public const string PlateData = "data/PlateData";
    public const string BodyKitData = "data/BodyKitData";
    public const string RimData = "data/RimData";
    public const string AIDatas = "data/AIDatas";
    public const string LevelDatas = "data/LevelDatas";
    public const string PlayerExpData = "data/PlayerExpData";
    public const string DailyRewardDatabase = "data/DailyRewardDatabase";
    public const string EventDataBase = "data/EventDataBase";
    public const string ShopDataBase = "data/ShopDataBase";
    public const string LanguageData = "data/LanguageData";
    public const string GachaData = "data/GachaData";
    public const string RemoteDefaults = "data/RemoteDefaults";
    public const string LevelCustomConfigs = "data/LevelCustomConfigs";
    public const string TrapData = "data/TrapData";

    /// <summary>The table at <paramref name="path"/> (a fresh object on every call), or null with an error line.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var asset = GameHost.Current is null ? null : Resources.Load<TextAsset>(path);
        if (asset is null)
        {
            Log.Error($"[DataTables] Table '{path}' is missing");
            return null;
        }
        try
        {
            var table = SaveJson.Deserialize<T>(asset.Text);
            if (table is null) Log.Error($"[DataTables] Table '{path}' is empty");
            return table;
        }
        catch (Exception e)
        {
            Log.Error($"[DataTables] Table '{path}' cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The remote values the game ships with, over a new object's; a new object when the file is missing.</summary>
    public static RemoteConfig LoadRemoteDefaults() => Load<RemoteConfig>(RemoteDefaults) ?? new RemoteConfig();

    public static TextAsset? LoadTrapText() => GameHost.Current is null ? null : Resources.Load<TextAsset>(TrapData);
}
