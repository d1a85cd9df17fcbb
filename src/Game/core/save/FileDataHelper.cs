using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// Reads and writes whole data files in the persistent data folder. Files are named
/// <c>name + ".gd"</c>; they hold JSON, and old ones an MS-NRBF binary stream that is still read.
/// </summary>
public static class FileDataHelper
{
    public const string Extension = ".gd";

    /// <summary>The object in the file: Loaded, NotFound (no file) or Error (a file that cannot be read).</summary>
    public static T? Load<T>(string fileName, out LoadStatus status) where T : class
    {
        status = LoadStatus.NotFound;
        string file = fileName + Extension;
        var storage = GameHost.Current?.Storage;
        if (storage is null) return null;
        string? text;
        try
        {
            if (!storage.Exists(file))
            {
                Log.Warning("[LoadData] " + file + " NOT found");
                return null;
            }
            text = storage.ReadAllText(file);
        }
        catch (Exception e)
        {
            Log.Warning($"[LoadData] Cannot read {file}: {e.Message}");
            status = LoadStatus.Error;
            return null;
        }
        if (!string.IsNullOrEmpty(text) && text.AsSpan().TrimStart().StartsWith("{"))
        {
            try
            {
                if (SaveJson.Deserialize<T>(text) is { } fromJson)
                {
                    status = LoadStatus.Loaded;
                    Log.Info("[LoadData] Done (json): " + file);
                    return fromJson;
                }
            }
            catch (Exception e)
            {
                Log.Warning("[LoadData] JSON parse failed, trying legacy binary: " + e.Message);
            }
        }
        try
        {
            using var stream = storage.OpenRead(file);
            var legacy = LegacySaveReader.Read<T>(stream);
            if (legacy is null)
            {
                status = LoadStatus.Error;
                return null;
            }
            status = LoadStatus.Loaded;
            Log.Info("[LoadData] Done (legacy binary migrated): " + file);
            return legacy;
        }
        catch (Exception e)
        {
            Log.Warning($"[LoadData] {file} is neither JSON nor a legacy binary save: {e.Message}");
            status = LoadStatus.Error;
            return null;
        }
    }

    /// <summary>Writes the JSON of <paramref name="data"/> over the whole file (a temporary file renamed over the old one).</summary>
    public static bool Save(string fileName, object data, Action<Exception>? error = null)
    {
        string file = fileName + Extension;
        try
        {
            var storage = GameHost.Current?.Storage ?? throw new InvalidOperationException("no host is running");
            storage.Write(file, stream => SaveJson.Serialize(stream, data));
            Log.Info("[FileData] Save Done: " + file);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"[FileData] Save failed: {file}: {e.Message}");
            try { error?.Invoke(e); }
            catch (Exception inner) { Log.Exception(inner, "save error callback"); }
            return false;
        }
    }

    public static void Delete(string fileName)
    {
        string file = fileName + Extension;
        try { GameHost.Current?.Storage.Delete(file); }
        catch (Exception e) { Log.Warning($"[FileData] Cannot delete {file}: {e.Message}"); }
    }
}
