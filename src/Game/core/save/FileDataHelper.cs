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

    /// <summary>
    /// Writes the JSON of <paramref name="data"/> over the whole file (a temporary file renamed over the
    /// old one). A <see cref="PlayerModel"/> is turned into JSON here and written by the storage's
    /// writer thread: true then means the write is under way, and a failure reaches
    /// <paramref name="error"/> later, on the main thread. Anything else is written before this returns.
    /// </summary>
    public static bool Save(string fileName, object data, Action<Exception>? error = null)
    {
        if (data is PlayerModel player && GameHost.Current is { } host) return SaveBehind(host, fileName, player, error);
        return SaveNow(fileName, data, error);
    }

    // Kept apart so the lambda's captured state is only allocated on this path.
    static bool SaveNow(string fileName, object data, Action<Exception>? error)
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
            Failed(file, e, error);
            return false;
        }
    }

    // The JSON of the player is built on the calling thread, so the writer thread never reads game
    // objects; the buffer and the ticket are kept, so a save allocates nothing once warm.
    [ThreadStatic] static SaveJsonWriter? playerJson;
    [ThreadStatic] static SaveTicket? lastTicket;

    static bool SaveBehind(GameHost host, string fileName, PlayerModel player, Action<Exception>? error)
    {
        var ticket = TicketFor(host, fileName, error);
        try
        {
            host.Storage.WriteBehind(ticket.File, PlayerJson(player).Written, ticket, onWritten);
            return true;
        }
        catch (Exception e)
        {
            Failed(ticket.File, e, error);
            return false;
        }
    }

    /// <summary>Builds the JSON of <paramref name="player"/> once without writing it, so the first real save finds its buffer grown.</summary>
    public static void PrepareSave(PlayerModel player) => PlayerJson(player).Reset();

    static SaveJsonWriter PlayerJson(PlayerModel player)
    {
        var json = playerJson ??= new SaveJsonWriter();
        json.Reset();
        PlayerModelJson.Write(json, player);
        return json;
    }

    static SaveTicket TicketFor(GameHost host, string fileName, Action<Exception>? error)
    {
        var t = lastTicket;
        if (t is not null && t.MainThread == host.MainThread && t.FileName == fileName && t.Error == error) return t;
        return lastTicket = new SaveTicket(host.MainThread, fileName, error);
    }

    // Runs on the storage's writer thread: the done line is logged there (the log takes lines from
    // any thread); a failure goes back to the main thread, where the game's error callback expects to run.
    static readonly Action<object?, Exception?> onWritten = static (state, error) =>
    {
        var t = (SaveTicket)state!;
        if (error is null) Log.Info(t.DoneLine);
        else PostFailure(t, error);
    };

    static void PostFailure(SaveTicket t, Exception error) => t.MainThread.Post(() => Failed(t.File, error, t.Error));

    static void Failed(string file, Exception e, Action<Exception>? error)
    {
        Log.Error($"[FileData] Save failed: {file}: {e.Message}");
        try { error?.Invoke(e); }
        catch (Exception inner) { Log.Exception(inner, "save error callback"); }
    }

    // Holds the host's queue rather than the host, so a finished host is not kept alive by it.
    sealed class SaveTicket(MainThreadQueue mainThread, string fileName, Action<Exception>? error)
    {
        public readonly MainThreadQueue MainThread = mainThread;
        public readonly string FileName = fileName;
        public readonly Action<Exception>? Error = error;
        public readonly string File = fileName + Extension;
        public readonly string DoneLine = "[FileData] Save Done: " + fileName + Extension;
    }

    public static void Delete(string fileName)
    {
        string file = fileName + Extension;
        try { GameHost.Current?.Storage.Delete(file); }
        catch (Exception e) { Log.Warning($"[FileData] Cannot delete {file}: {e.Message}"); }
    }
}
