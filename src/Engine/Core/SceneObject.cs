namespace Overtake.Engine;

/// <summary>A node of a scene: name, tag, layer, active flag, a transform and components.</summary>
public sealed class SceneObject : EngineObject
{
    string name;
    bool activeSelf = true;
    internal bool activeInHierarchy;
    internal Scene? scene;
    internal readonly List<Component> components = new(4);
    int layer;

    /// <summary>Creates an active root object in the active scene.</summary>
    public SceneObject(string name = "Object") : this(name, null, new Transform()) { }

    /// <summary>Creates an active object under <paramref name="parent"/> (or at the root of the active scene when null).</summary>
    public SceneObject(string name, Transform? parent) : this(name, parent, new Transform()) { }

    /// <summary>Creates an object with a specialised transform (the UI uses a rect transform).</summary>
    public SceneObject(string name, Transform? parent, Transform transform)
    {
        this.name = name;
        Transform = transform;
        transform.owner = this;
        if (parent is not null)
        {
            layer = parent.SceneObject.layer;
            transform.SetParentRaw(parent);
            scene = parent.SceneObject.scene;
            activeInHierarchy = parent.SceneObject.activeInHierarchy;
        }
        else
        {
            scene = GameHost.Current?.Scenes.ActiveScene;
            scene?.AddRoot(this);
            activeInHierarchy = true;
        }
    }

    public override string Name { get => name; set => name = value; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and camera layer, 0..31.</summary>
    public int Layer { get => layer; set => layer = value & 31; }

    public Transform Transform { get; }

    public Scene? Scene => scene;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;

    public int ComponentCount => components.Count;

    public Component GetComponentAt(int index) => components[index];

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Activates or deactivates the object; behaviours below it get OnEnable/OnDisable (and Awake the first time).</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        bool parentActive = Transform.Parent is null || Transform.Parent.SceneObject.activeInHierarchy;
        ObjectRegistry.SetHierarchyActive(this, parentActive && value);
    }

    /// <summary>Attaches a new component; on an active object its Awake and OnEnable run before this returns.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component made by the caller.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (destroyed) throw new InvalidOperationException($"cannot add {typeof(T).Name} to destroyed object {name}");
        if (component.owner is not null) throw new InvalidOperationException("component is already attached");
        component.owner = this;
        components.Add(component);
        component.OnAttached();
        ObjectRegistry.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        if (Transform is T t) return t;
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T c && !list[i].destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Adds every live component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T c && !list[i].destroyed) results.Add(c);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results;
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and below it, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    /// <summary>The first component of type T on this object or above it.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Moves this root object to the scene that is never unloaded.</summary>
    public void KeepAcrossLoads()
    {
        var host = GameHost.Current;
        if (host is null || destroyed) return;
        var root = Transform.Root.SceneObject;
        host.Scenes.MoveToPersistent(root);
    }

    /// <summary>The first live object with this name in any loaded scene (active objects only), or null.</summary>
    public static SceneObject? Find(string name) => GameHost.Current?.Scenes.FindObject(name);

    /// <summary>The first active object with this tag, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => GameHost.Current?.Scenes.FindObjectWithTag(tag);

    /// <summary>The first live component of type T on an active object in any loaded scene.</summary>
    public static T? FindFirst<T>() where T : class => GameHost.Current?.Scenes.FindComponent<T>();

    internal void SetSceneRecursive(Scene? target)
    {
        scene = target;
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.SetSceneRecursive(target);
    }
}
