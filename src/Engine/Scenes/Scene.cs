namespace Overtake.Engine;

/// <summary>A loaded scene: a named set of root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new(32);

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>The scene's index in the catalogue; -1 for the scene of objects kept across loads.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => roots.Count;

    public void GetRootObjects(List<SceneObject> results) => results.AddRange(roots);

    public List<SceneObject> GetRootObjects() => new(roots);

    internal void AddRoot(SceneObject so)
    {
        if (!roots.Contains(so)) roots.Add(so);
    }

    internal void RemoveRoot(SceneObject so) => roots.Remove(so);

    internal int RootIndexOf(SceneObject so) => roots.IndexOf(so);

    public override string ToString() => Name;
}
