/*
 * Keeps the loaded scenes in load order and a queue of load and unload operations that Process
 * works through once a frame. A request is checked and queued by Begin or UnloadSceneAsync;
 * Process later hands it to Activate or Unload, which change the scene list, settle the active
 * scene and raise the events. LoadScene takes its operation out of the queue and activates it at
 * once. The Find methods and ForEachActiveObject share one depth-first search over the loaded
 * scenes and then the kept one.
 */
namespace Overtake.Engine;

/// <summary>
/// Loads and unloads the scenes of one host. Loads are asynchronous: they take a couple of frames
/// to reach 0.9, then build their scene when activation is allowed, one at a time in request order.
/// </summary>
public sealed class SceneManager
{
    const int FramesToLoad = 2;

    readonly GameHost host;
    readonly List<Scene> loaded = new(4);
    readonly List<SceneOperation> operations = new(4);
    /// <summary>
    /// Held apart from the loaded list, so lookups by name or index, SetActiveScene and the
    /// unloading of a Single load all pass it by; UnloadAll empties it.
    /// </summary>
    readonly Scene kept = new("KeptAcrossLoads", -1) { IsLoaded = true };
    /// <summary>
    /// Null while no scene is loaded, as during a Single load between the last unload and the new
    /// scene's activation.
    /// </summary>
    Scene? active;
    Scene? building;

    internal SceneManager(GameHost host)
    {
        this.host = host;
        // An empty scene is active from the start, so new objects have a scene before the first
        // load. The first Single load unloads it like any other.
        active = new Scene("Untitled", -1) { IsLoaded = true };
        loaded.Add(active);
    }

    public SceneCatalogue Catalogue { get; } = new();

    /// <summary>Raised after a scene was built and added.</summary>
    public event Action<Scene, LoadMode>? SceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised when the active scene changes (old, new).</summary>
    public event Action<Scene?, Scene>? ActiveSceneChanged;

    /// <summary>Loaded scenes, in load order (the kept-objects scene is not counted).</summary>
    public int SceneCount => loaded.Count;

    public Scene GetSceneAt(int index) => loaded[index];

    /// <summary>
    /// When a scene was loaded additively twice, the copy loaded first is returned.
    /// </summary>
    public Scene? GetSceneByName(string name)
    {
        foreach (var s in loaded)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>
    /// An index of -1 matches the initial "Untitled" scene while that is loaded, but not the kept
    /// scene.
    /// </summary>
    public Scene? GetSceneByBuildIndex(int buildIndex)
    {
        foreach (var s in loaded)
            if (s.BuildIndex == buildIndex) return s;
        return null;
    }

    public bool IsLoaded(string name) => GetSceneByName(name) is not null;

    /// <summary>The scene new objects go into (the scene being built while a load activates).</summary>
    public Scene? ActiveScene => building ?? active;

    /// <summary>The active scene as set by loads and <see cref="SetActiveScene"/>.</summary>
    public Scene? CurrentActiveScene => active;

    public Scene KeptScene => kept;

    public bool SetActiveScene(Scene scene)
    {
        // A scene still being built is refused too, since Activate sets IsLoaded only after the
        // builder has run.
        if (!scene.IsLoaded || !loaded.Contains(scene)) return false;
        if (scene == active) return true;
        var old = active;
        // Assigned before the event, so handlers that read CurrentActiveScene already see the new
        // scene.
        active = scene;
        Raise(() => ActiveSceneChanged?.Invoke(old, scene));
        return true;
    }

    public SceneOperation LoadSceneAsync(string name, LoadMode mode = LoadMode.Single) => Begin(Catalogue.IndexOf(name), name, mode);

    public SceneOperation LoadSceneAsync(int buildIndex, LoadMode mode = LoadMode.Single) => Begin(buildIndex, Catalogue.NameOf(buildIndex), mode);

    /// <summary>Loads and builds a scene now.</summary>
    public Scene? LoadScene(string name, LoadMode mode = LoadMode.Single)
    {
        var op = LoadSceneAsync(name, mode);
        // Only an unknown scene comes back from Begin already done.
        if (op.IsDone) return null;
        // Must leave the queue here, or Process would activate the same operation again. Loads
        // queued earlier stay queued, so this one overtakes them.
        operations.Remove(op);
        Activate(op);
        return op.Scene;
    }

    SceneOperation Begin(int index, string name, LoadMode mode)
    {
        var op = new SceneOperation(name, true) { mode = mode };
        if (Catalogue.BuilderOf(index) is null)
        {
            Log.Error($"[Scenes] Unknown scene '{name}' (index {index})");
            // A failed operation never enters the queue, and its progress stays at 0.
            op.Complete(true);
            return op;
        }
        op.target = new Scene(Catalogue.NameOf(index), index);
        operations.Add(op);
        return op;
    }

    public SceneOperation UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is null)
        {
            var failed = new SceneOperation(name, false);
            Log.Warning($"[Scenes] Cannot unload '{name}': it is not loaded");
            failed.Complete(true);
            return failed;
        }
        return UnloadSceneAsync(scene);
    }

    public SceneOperation UnloadSceneAsync(Scene scene)
    {
        var op = new SceneOperation(scene.Name, false) { target = scene };
        if (!scene.IsLoaded || !loaded.Contains(scene))
        {
            Log.Warning($"[Scenes] Cannot unload '{scene.Name}': it is not loaded");
            op.Complete(true);
            return op;
        }
        // The scene stays loaded until Process reaches the operation.
        operations.Add(op);
        return op;
    }

    /// <summary>Advances the pending operations; called once a frame by the host.</summary>
    internal void Process()
    {
        // Set once a load is still waiting or one has activated; from then on later unloads and
        // activations wait for another frame, which keeps request order. Later loads still count
        // their frames. With load A held back, unload B and load C behind it, B stays loaded and C
        // stops at 0.9; in the frame after A activates, B is unloaded and C can activate.
        bool loadAhead = false;
        for (int i = 0; i < operations.Count; i++)
        {
            var op = operations[i];
            if (!op.IsLoad)
            {
                if (loadAhead) continue;
                // Stepping i back makes the loop visit the entry that moved into this place.
                operations.RemoveAt(i--);
                // Does nothing when an earlier operation already unloaded the scene; the operation
                // still completes without failure.
                Unload(op.target!);
                op.Complete(false);
                continue;
            }
            op.framesWaited++;
            // With two frames to load, progress is 0.45 after the first call and 0.9 after the
            // second, in which the load may already activate.
            op.Progress = MathF.Min(0.9f, 0.9f * op.framesWaited / FramesToLoad);
            if (loadAhead || op.framesWaited < FramesToLoad || !op.AllowSceneActivation)
            {
                loadAhead = true;
                continue;
            }
            operations.RemoveAt(i--);
            Activate(op);
            // One activation a frame, like a real streaming load.
            loadAhead = true;
        }
    }

    void Activate(SceneOperation op)
    {
        var scene = op.target!;
        if (op.mode == LoadMode.Single)
        {
            // Runs before the new scene joins the list, or that scene would be unloaded too. Going
            // backwards fits Unload's removal of entries.
            for (int i = loaded.Count - 1; i >= 0; i--) Unload(loaded[i]);
        }
        loaded.Add(scene);
        // Makes ActiveScene return this scene while its builder runs, although it is not yet the
        // current active one.
        building = scene;
        host.Objects.BeginBuild();
        // A builder that throws does not fail the load: the error is logged, the scene still
        // counts as loaded and the operation completes.
        try { Catalogue.BuilderOf(scene.BuildIndex)!(scene); }
        catch (Exception e) { Log.Exception(e, $"building scene '{scene.Name}'"); }
        try { host.Objects.EndBuild(); }
        finally { building = null; }
        // Must come before SetActiveScene, which refuses a scene not marked as loaded.
        scene.IsLoaded = true;
        if (op.mode == LoadMode.Single || active is null) SetActiveScene(scene);
        op.Scene = scene;
        Raise(() => SceneLoaded?.Invoke(scene, op.mode));
        op.Complete(false);
    }

    void Unload(Scene scene)
    {
        // Leaving the list first means a nested call for the same scene, made while its objects
        // are being destroyed, returns here.
        if (!loaded.Remove(scene)) return;
        for (int i = scene.roots.Count - 1; i >= 0; i--)
        {
            // Destroying one root may take others out of the list. If three roots shrink to one
            // after the first step, index 1 is skipped and index 0 is still handled.
            if (i >= scene.roots.Count) continue;
            EngineObject.DestroyImmediate(scene.roots[i]);
        }
        scene.roots.Clear();
        scene.IsLoaded = false;
        if (active == scene)
        {
            active = null;
            // The oldest remaining scene takes over. As active is already null, handlers get null
            // as the old scene.
            if (loaded.Count > 0) SetActiveScene(loaded[0]);
        }
        Raise(() => SceneUnloaded?.Invoke(scene));
    }

    internal void MoveToPersistent(SceneObject root)
    {
        if (root.Scene == kept) return;
        // Off the old scene's root list, the object is no longer destroyed when that scene
        // unloads.
        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(kept);
        kept.AddRoot(root);
    }

    internal void UnloadAll()
    {
        for (int i = loaded.Count - 1; i >= 0; i--) Unload(loaded[i]);
        for (int i = kept.roots.Count - 1; i >= 0; i--)
        {
            if (i >= kept.roots.Count) continue;
            EngineObject.DestroyImmediate(kept.roots[i]);
        }
        kept.roots.Clear();
    }

    internal SceneObject? FindObject(string name) => Search(so => so.Name == name);

    internal SceneObject? FindObjectWithTag(string tag) => Search(so => so.Tag == tag);

    internal T? FindComponent<T>() where T : class
    {
        T? found = null;
        // The search stops at the first object that has the component, so found holds that one, or
        // null when no object matched.
        Search(so => (found = so.GetComponent<T>()) is not null);
        return found;
    }

    /// <summary>Visits every active object of every loaded scene and the kept scene, depth first.</summary>
    public void ForEachActiveObject(Action<SceneObject> visit) => Search(so => { visit(so); return false; });

    /// <summary>
    /// Returns the first match in load order. The callback must not load or unload scenes unless it
    /// then reports a match, because changing the list breaks the foreach.
    /// </summary>
    SceneObject? Search(Func<SceneObject, bool> match)
    {
        foreach (var s in loaded)
        {
            var r = SearchRoots(s, match);
            if (r is not null) return r;
        }
        return SearchRoots(kept, match);
    }

    static SceneObject? SearchRoots(Scene s, Func<SceneObject, bool> match)
    {
        for (int i = 0; i < s.roots.Count; i++)
        {
            var r = SearchTree(s.roots[i], match);
            if (r is not null) return r;
        }
        return null;
    }

    static SceneObject? SearchTree(SceneObject so, Func<SceneObject, bool> match)
    {
        // An inactive object ends the search of its whole branch, children included.
        if (!so.ActiveInHierarchy) return null;
        if (match(so)) return so;
        var children = so.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var r = SearchTree(children[i].SceneObject, match);
            if (r is not null) return r;
        }
        return null;
    }

    static void Raise(Action raise)
    {
        // A throwing handler is logged here, so the load or unload that raised the event can still
        // finish its remaining steps.
        try { raise(); }
        catch (Exception e) { Log.Exception(e, "scene event handler"); }
    }
}
