namespace Overtake.Engine;

/// <summary>
/// Assets by path: objects registered in code (templates, meshes, sprites, sounds), factories that
/// make them on first use, and files under the game's assets folder. Paths use '/', have no
/// extension for registered assets, and may not climb out of the store.
/// </summary>
public sealed class ResourceStore
{
    readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<object?>> factories = new(StringComparer.Ordinal);
    readonly List<(Type type, string[] extensions, Func<string, byte[], object?> load)> fileLoaders = new();
    readonly List<(ResourceRequest request, int frame)> pending = new();
    readonly GameHost? host;

    public ResourceStore(string assetsRoot, GameHost? host = null)
    {
        AssetsRoot = assetsRoot;
        this.host = host;
        AddFileLoader(typeof(TextAsset), new[] { ".json", ".csv", ".txt", ".bytes", ".xml", "" }, static (name, bytes) => new TextAsset(name, bytes));
    }

    /// <summary>The folder that file assets are read from.</summary>
    public string AssetsRoot { get; }

    /// <summary>Registers an object at a path; a later registration replaces it.</summary>
    public void Register(string path, object asset)
    {
        if (!IsSafePath(path)) return;
        assets[path] = asset;
    }

    /// <summary>Registers a factory that makes the asset the first time it is loaded.</summary>
    public void RegisterFactory(string path, Func<object?> factory)
    {
        if (!IsSafePath(path)) return;
        factories[path] = factory;
    }

    public void RegisterTemplate(string path, Action<SceneObject> build) => Register(path, new Template(LastSegment(path), build));

    /// <summary>Teaches the store to read files of these extensions as T (the audio layer reads .wav, the UI .png, ...).</summary>
    public void AddFileLoader(Type type, string[] extensions, Func<string, byte[], object?> load) => fileLoaders.Insert(0, (type, extensions, load));

    public bool Exists(string path) => IsSafePath(path, quiet: true) && (assets.ContainsKey(path) || factories.ContainsKey(path) || FindFile(path, typeof(object)) is not null);

    /// <summary>The asset at the path as T, or null (with a log line for a refused path).</summary>
    public T? Load<T>(string path) where T : class
    {
        if (!IsSafePath(path)) return null;
        if (assets.TryGetValue(path, out var a)) return a as T;
        if (factories.TryGetValue(path, out var f))
        {
            object? made = null;
            try { made = f(); }
            catch (Exception e) { Log.Exception(e, $"resource factory '{path}'"); }
            factories.Remove(path);
            if (made is not null) assets[path] = made;
            return made as T;
        }
        return LoadFile(path, typeof(T)) as T;
    }

    /// <summary>Every asset of type T in the folder and its subfolders (registered ones in path order, then files).</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var results = new List<T>();
        if (!IsSafePath(folder, allowEmpty: true)) return results;
        string prefix = folder.Length == 0 ? "" : folder.TrimEnd('/') + "/";
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var k in assets.Keys) if (k.StartsWith(prefix, StringComparison.Ordinal)) paths.Add(k);
        foreach (var k in factories.Keys) if (k.StartsWith(prefix, StringComparison.Ordinal)) paths.Add(k);
        foreach (var p in paths)
            if (Load<T>(p) is { } t) results.Add(t);
        string dir = Path.Combine(AssetsRoot, folder);
        if (Directory.Exists(dir))
        {
            var files = Directory.GetFiles(dir, "*", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                var rel = Path.GetRelativePath(AssetsRoot, file).Replace('\\', '/');
                var noExt = rel[..^Path.GetExtension(rel).Length];
                if (paths.Contains(noExt)) continue;
                if (ReadFile(file, noExt, typeof(T)) is T t) results.Add(t);
            }
        }
        return results;
    }

    /// <summary>Starts a load that completes at the next frame; the request is waitable from a sequence.</summary>
    public ResourceRequest LoadAsync<T>(string path) where T : class
    {
        var request = new ResourceRequest(path, () => Load<T>(path));
        if (host is null) request.Run();
        else pending.Add((request, host.Clock.FrameCount));
        return request;
    }

    internal void Process(int frame)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var (request, started) = pending[i];
            if (frame <= started) continue;
            pending.RemoveAt(i--);
            request.Run();
        }
    }

    object? LoadFile(string path, Type type)
    {
        var file = FindFile(path, type);
        return file is null ? null : ReadFile(file.Value.file, path, type);
    }

    (string file, int loader)? FindFile(string path, Type type)
    {
        string basePath = Path.Combine(AssetsRoot, path);
        for (int i = 0; i < fileLoaders.Count; i++)
        {
            if (!type.IsAssignableFrom(fileLoaders[i].type)) continue;
            foreach (var ext in fileLoaders[i].extensions)
            {
                var candidate = basePath + ext;
                if (File.Exists(candidate)) return (candidate, i);
            }
        }
        return null;
    }

    object? ReadFile(string file, string path, Type type)
    {
        var ext = Path.GetExtension(file);
        foreach (var (loaderType, extensions, load) in fileLoaders)
        {
            if (!type.IsAssignableFrom(loaderType) || Array.IndexOf(extensions, ext) < 0) continue;
            try { return load(LastSegment(path), File.ReadAllBytes(file)); }
            catch (Exception e)
            {
                Log.Error($"[Resources] Cannot read '{path}': {e.Message}");
                return null;
            }
        }
        return null;
    }

    /// <summary>Refuses paths that could leave the store: "..", rooted paths and backslashes.</summary>
    public static bool IsSafePath(string? path, bool quiet = false, bool allowEmpty = false)
    {
        bool ok = path is not null
                  && (allowEmpty || path.Length > 0)
                  && path.IndexOf('\\') < 0
                  && path.IndexOf('\0') < 0
                  && !Path.IsPathRooted(path)
                  && !path.StartsWith('/')
                  && Array.IndexOf(path.Split('/'), "..") < 0
                  && (path.Length < 2 || path[1] != ':');
        if (!ok && !quiet) Log.Warning($"[Resources] Refused resource path '{path}'");
        return ok;
    }

    static string LastSegment(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}

/// <summary>An asynchronous resource load; waitable from a step sequence.</summary>
public sealed class ResourceRequest : IWait
{
    readonly Func<object?>? load;

    internal ResourceRequest(string path, Func<object?>? load = null)
    {
        Path = path;
        this.load = load;
    }

    public string Path { get; }

    public bool IsDone { get; private set; }

    public object? Asset { get; private set; }

    public event Action<ResourceRequest>? Completed;

    bool IWait.KeepWaiting => !IsDone;

    internal void Run() => Complete(load?.Invoke());

    internal void Complete(object? asset)
    {
        Asset = asset;
        IsDone = true;
        try { Completed?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, $"resource request '{Path}' callback"); }
    }
}

/// <summary>The running host's resource store, for game code.</summary>
public static class Resources
{
    static ResourceStore Store => GameHost.Current?.Resources ?? throw new InvalidOperationException("no host is running");

    public static T? Load<T>(string path) where T : class => Store.Load<T>(path);

    public static List<T> LoadAll<T>(string folder) where T : class => Store.LoadAll<T>(folder);

    public static ResourceRequest LoadAsync<T>(string path) where T : class => Store.LoadAsync<T>(path);
}
