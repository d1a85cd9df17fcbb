namespace Overtake.Engine;

/// <summary>
/// The persistent data folder and whole-file reads and writes in it. A write goes to a temporary
/// file beside the target, is flushed to disk, and then renamed over the old file, so a crash never
/// leaves a half-written file. <see cref="WriteBehind"/> does the same on a background thread; every
/// other call on a file first waits for a write of it still in flight, so reads see the latest bytes.
/// </summary>
public sealed partial class Storage : IDisposable
{
    public Storage(string dataPath)
    {
        DataPath = Path.GetFullPath(dataPath);
        Directory.CreateDirectory(DataPath);
    }

    /// <summary>The persistent data folder (absolute).</summary>
    public string DataPath { get; }

    /// <summary>The default data folder: $XDG_DATA_HOME (or ~/.local/share) + the application folder.</summary>
    public static string DefaultDataPath(string appFolder)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, appFolder);
    }

    /// <summary>A path inside the data folder for a relative name; names that climb out are refused.</summary>
    public string PathOf(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(DataPath, relative));
        if (!full.StartsWith(DataPath + Path.DirectorySeparatorChar, StringComparison.Ordinal) && full != DataPath)
            throw new ArgumentException($"path '{relative}' leaves the data folder");
        return full;
    }

    public bool Exists(string relative) => File.Exists(Settled(PathOf(relative)));

    public byte[]? ReadAllBytes(string relative)
    {
        var path = Settled(PathOf(relative));
        if (!File.Exists(path)) return null;
        using var s = OpenRead(relative);
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    public string? ReadAllText(string relative)
    {
        var bytes = ReadAllBytes(relative);
        return bytes is null ? null : new TextAsset(relative, bytes).Text;
    }

    /// <summary>Opens a file for reading while others may still read or write it.</summary>
    public Stream OpenRead(string relative) =>
        new FileStream(Settled(PathOf(relative)), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

    public void WriteAllBytes(string relative, ReadOnlySpan<byte> bytes)
    {
        var copy = bytes.ToArray();
        Write(relative, s => s.Write(copy));
    }

    public void WriteAllText(string relative, string text) => WriteAllBytes(relative, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Writes a whole file through <paramref name="write"/>; if it throws, the old file is untouched and the error rethrown.</summary>
    public void Write(string relative, Action<Stream> write)
    {
        var path = Settled(PathOf(relative));
        WriteFile(path, path + ".tmp", write, static (stream, w) => w(stream));
    }

    static void WriteFile<TState>(string path, string temp, TState state, Action<Stream, TState> write)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(fs, state);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    public void Delete(string relative)
    {
        var path = Settled(PathOf(relative));
        if (File.Exists(path)) File.Delete(path);
    }
}
