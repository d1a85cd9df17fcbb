using Overtake.Engine;

namespace Overtake.Game.Tests;

/// <summary>A headless host with the data manager, loaded or not.</summary>
sealed class DataHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly DataManager Data;

    public DataHost(Action<HeadlessHost>? beforeCreate = null, bool load = true, Action<DataManager>? beforeLoad = null, string? dataDir = null)
    {
        Host = dataDir is null ? HeadlessHost.ForTests() : HeadlessHost.ForTests(configure: o => o.DataDir = dataDir);
        beforeCreate?.Invoke(Host);
        Data = new SceneObject("DataManager").AddComponent<DataManager>();
        beforeLoad?.Invoke(Data);
        if (load) Load();
    }

    public void Load()
    {
        Data.StartSequence(Data.DoLoad());
        Assert.True(Host.RunUntil(() => Data.isLoaded && Data._aiTypeList.Count > 0, 30), "the data did not load");
        Host.Step(1);
    }

    public string DataPath => Host.Storage.DataPath;

    public string SavePath => Path.Combine(DataPath, DataManagerBase.SAVEFILE + FileDataHelper.Extension);

    /// <summary>The save file's text through the storage, which first lets a write still in flight land.</summary>
    public string ReadSave() => Host.Storage.ReadAllText(DataManagerBase.SAVEFILE + FileDataHelper.Extension) ?? "";

    public void Dispose() => Host.Dispose();

    /// <summary>Writes a save file into a fresh data folder and returns that folder.</summary>
    public static string FolderWithSave(string? text, byte[]? bytes = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "overtake-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "com.overtake.racing" + FileDataHelper.Extension);
        if (bytes is not null) File.WriteAllBytes(file, bytes);
        else if (text is not null) File.WriteAllText(file, text);
        return dir;
    }
}
