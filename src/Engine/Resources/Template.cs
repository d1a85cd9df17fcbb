using System.Numerics;

namespace Overtake.Engine;

/// <summary>
/// A named factory for an object tree (a car, a road piece, a popup). Instancing builds the whole
/// tree first and only then runs Awake and OnEnable on it, so components can look each other up.
/// </summary>
public sealed class Template(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;

    /// <summary>Builds a copy under <paramref name="parent"/> (or at the root of the active scene) and returns its root.</summary>
    public SceneObject Instantiate(Transform? parent = null) => Build(parent, null, null);

    /// <summary>Builds a copy placed at a world pose.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) => Build(parent, position, rotation);

    /// <summary>Builds a copy and returns the component of type T on its root (or below it).</summary>
    public T? Instantiate<T>(Transform? parent = null) where T : class
    {
        var root = Instantiate(parent);
        return root.GetComponent<T>() ?? root.GetComponentInChildren<T>(true);
    }

    SceneObject Build(Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var registry = GameHost.Current?.Objects;
        registry?.BeginBuild();
        SceneObject root;
        try
        {
            root = new SceneObject(Name, parent);
            try { build(root); }
            catch (Exception e) { Log.Exception(e, $"building template '{Name}'"); }
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
        }
        finally
        {
            registry?.EndBuild();
        }
        return root;
    }

    public override string ToString() => Name;
}
