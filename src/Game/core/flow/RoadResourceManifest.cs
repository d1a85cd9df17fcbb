using Newtonsoft.Json;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// Produces the "RoadResourceManifest" text from the template registry: every folder that the race
/// loads by folder, with the names of its templates in path order. The road code adds its folders
/// when it registers their templates; the manifest is generated the first time it is read.
/// </summary>
public static class RoadResourceManifest
{
    static readonly List<string> folders = new();

    /// <summary>Folders that go into the manifest.</summary>
    public static IReadOnlyList<string> Folders => folders;

    /// <summary>Adds a folder of templates (once; case is kept as given).</summary>
    public static void AddFolder(string folder)
    {
        if (string.IsNullOrEmpty(folder)) return;
        foreach (var f in folders)
            if (string.Equals(f, folder, StringComparison.OrdinalIgnoreCase)) return;
        folders.Add(folder);
    }

    /// <summary>Registers the manifest as a text asset made on first load from what the store then holds.</summary>
    public static void Register(ResourceStore store) =>
        store.RegisterFactory(ResourceLoaderAsync.ManifestResourcePath, () => new TextAsset(ResourceLoaderAsync.ManifestResourcePath, Generate(store)));

    /// <summary>The manifest JSON for the folders added so far.</summary>
    public static string Generate(ResourceStore store)
    {
        var data = new ResourceLoaderAsync.ManifestData();
        foreach (var folder in folders)
        {
            var templates = store.LoadAll<Template>(folder);
            var names = new string[templates.Count];
            for (int i = 0; i < templates.Count; i++) names[i] = templates[i].Name;
            data.entries.Add(new ResourceLoaderAsync.FolderEntry { folder = folder, names = names });
        }
        return JsonConvert.SerializeObject(data, Formatting.Indented);
    }
}
