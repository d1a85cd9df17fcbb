using System.Collections;
using Newtonsoft.Json;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// Loads every object template of a resource folder one request at a time, in the order the
/// manifest lists, so a folder of road pieces never costs one long frame; results are cached per
/// element type and folder. Folders the manifest does not list fall back to a blocking folder load.
/// </summary>
public static class ResourceLoaderAsync
{
    public const string ManifestResourcePath = "RoadResourceManifest";

    static Dictionary<string, FolderEntry>? _manifest;
    static readonly Dictionary<string, EngineObjectOrTemplate[]> _cache = new(StringComparer.Ordinal);
    static readonly HashSet<string> _warned = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Hands the templates of <paramref name="folder"/> to <paramref name="onLoaded"/> as a list of T:
    /// T is <see cref="Template"/> itself, or a component type found on the built templates.
    /// </summary>
    public static IEnumerator LoadAllAsync<T>(string folder, Action<List<T>> onLoaded) where T : class
    {
        string key = typeof(T).FullName + "|" + folder;
        if (_cache.TryGetValue(key, out var cached) && cached.Length > 0 && AllAlive(cached))
        {
            var fromCache = new List<T>(cached.Length);
            foreach (var c in cached)
                if (c.Value is T t) fromCache.Add(t);
            onLoaded(fromCache);
            yield break;
        }

        EnsureManifest();
        var result = new List<T>();
        if (_manifest!.TryGetValue(folder, out var entry) && entry.names.Length > 0)
        {
            // The store's paths are exact; the manifest's spelling of the folder is the registered one.
            foreach (var name in entry.names)
            {
                var request = Resources.LoadAsync<Template>(entry.folder + "/" + name);
                yield return request;
                if (request.Asset is not Template template) continue;
                if (typeof(T) == typeof(Template)) result.Add((T)(object)template);
                else if (ComponentOf<T>(template) is { } component) result.Add(component);
            }
        }
        else
        {
            if (_warned.Add(folder))
                Log.Warning("[ResourceLoaderAsync] Folder '" + folder + "' không có trong manifest, fallback Resources.LoadAll (đồng bộ). Chạy Tools/Road/Regenerate Resource Manifest.");
            if (typeof(T) == typeof(Template)) result.AddRange(Resources.LoadAll<T>(folder));
            else
            {
                foreach (var template in Resources.LoadAll<Template>(folder))
                    if (ComponentOf<T>(template) is { } component) result.Add(component);
                result.AddRange(Resources.LoadAll<T>(folder));
            }
        }

        var store = new EngineObjectOrTemplate[result.Count];
        for (int i = 0; i < result.Count; i++) store[i] = new EngineObjectOrTemplate(result[i]);
        _cache[key] = store;
        onLoaded(result);
    }

    /// <summary>Empties the cache (the manifest stays read).</summary>
    public static void Clear() => _cache.Clear();

    /// <summary>Forgets the manifest, the cache and the warnings, so a new host starts clean (tests).</summary>
    internal static void ResetForTests()
    {
        _manifest = null;
        _cache.Clear();
        _warned.Clear();
    }

    /// <summary>
    /// A component type asked of a template is found on one built copy of it, kept inactive across
    /// loads so that the component's values can be read without the copy taking part in a scene.
    /// </summary>
    static T? ComponentOf<T>(Template template) where T : class
    {
        var holder = TemplateCopies.Holder;
        var copy = template.Instantiate(holder);
        var found = copy.GetComponent<T>() ?? copy.GetComponentInChildren<T>(true);
        if (found is null) EngineObject.Destroy(copy);
        return found;
    }

    static bool AllAlive(EngineObjectOrTemplate[] items)
    {
        foreach (var item in items)
            if (!item.IsAlive) return false;
        return true;
    }

    static void EnsureManifest()
    {
        if (_manifest is not null) return;
        _manifest = new Dictionary<string, FolderEntry>(StringComparer.OrdinalIgnoreCase);
        var text = Resources.Load<TextAsset>(ManifestResourcePath);
        if (text is null)
        {
            Log.Warning("[ResourceLoaderAsync] Không thấy manifest '" + ManifestResourcePath + "'. Sẽ fallback Resources.LoadAll (đồng bộ). Chạy menu Tools/Road/Regenerate Resource Manifest.");
            return;
        }
        try
        {
            var data = JsonConvert.DeserializeObject<ManifestData>(text.Text);
            if (data?.entries is null) return;
            foreach (var entry in data.entries)
            {
                if (entry is null || string.IsNullOrEmpty(entry.folder) || entry.names is null) continue;
                _manifest[entry.folder] = entry;
            }
        }
        catch (Exception e)
        {
            Log.Error("[ResourceLoaderAsync] Lỗi đọc manifest: " + e.Message);
        }
    }

    /// <summary>The manifest's root object.</summary>
    public sealed class ManifestData
    {
        public List<FolderEntry> entries = new();
    }

    /// <summary>One folder of the manifest and its template names, in loading order.</summary>
    public sealed class FolderEntry
    {
        public string folder = "";
        public string[] names = Array.Empty<string>();
    }

    /// <summary>A cached element: a template (never destroyed) or a component on a built copy.</summary>
    readonly struct EngineObjectOrTemplate(object value)
    {
        public object Value { get; } = value;

        public bool IsAlive => Value is not EngineObject o || o.IsAlive();
    }
}
