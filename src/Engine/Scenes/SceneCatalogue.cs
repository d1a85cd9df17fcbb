namespace Overtake.Engine;

/// <summary>The scenes a game can load: a name, a build index, and a builder that creates the scene's objects.</summary>
public sealed class SceneCatalogue
{
    readonly List<(string name, Action<Scene> build)> entries = new();

    public int Count => entries.Count;

    /// <summary>Adds a scene; its build index is its position in the catalogue. A second scene of the same name is refused.</summary>
    public int Add(string name, Action<Scene> build)
    {
        int existing = IndexOf(name);
        if (existing >= 0)
        {
            Log.Warning($"[Scenes] Scene '{name}' is already in the catalogue");
            return existing;
        }
        entries.Add((name, build));
        return entries.Count - 1;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < entries.Count; i++)
            if (string.Equals(entries[i].name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public string NameOf(int index) => index >= 0 && index < entries.Count ? entries[index].name : "";

    internal Action<Scene>? BuilderOf(int index) => index >= 0 && index < entries.Count ? entries[index].build : null;
}
