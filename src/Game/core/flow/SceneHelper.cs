using System.Collections;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// The content-scene swapper: beside the base scene (scene 0) exactly one content scene is
/// loaded, always at index 1. A swap unloads it, loads the next one additively and makes it active.
/// </summary>
public sealed class SceneHelper : Behaviour
{
    const float Pause = 0.25f;
    const float ActivationLimit = 5f;

    static SceneHelper? instanceField;
    static bool loadedFlag;
    GameHost? listening;

    /// <summary>The live swapper.</summary>
    static SceneHelper? instance => instanceField.IsAlive() ? instanceField : null;

    /// <summary>False from each scene load or unload until one frame after a load has finished.</summary>
    public static bool isLoaded { get => loadedFlag; private set => loadedFlag = value; }

    /// <summary>When the swapper is created: the first one keeps itself across loads and listens to scene events; a second one removes itself.</summary>
    protected override void Awake()
    {
        if (instance is not null && instance != this)
        {
            Destroy(SceneObject);
            return;
        }
        instanceField = this;
        SceneObject.KeepAcrossLoads();
        listening = GameHost.Current;
        if (listening is not null)
        {
            listening.Scenes.SceneLoaded += OnSceneLoaded;
            listening.Scenes.SceneUnloaded += OnSceneUnloaded;
        }
    }

    /// <summary>When the swapper is destroyed (end of the run): stops listening.</summary>
    protected override void OnDestroy()
    {
        if (listening is not null)
        {
            listening.Scenes.SceneLoaded -= OnSceneLoaded;
            listening.Scenes.SceneUnloaded -= OnSceneUnloaded;
            listening = null;
        }
        if (instanceField == this) instanceField = null;
    }

    void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        Log.Info("OnSceneLoaded: " + scene.Name);
        isLoaded = false;
        if (SceneObject.ActiveInHierarchy) StartSequence(MarkLoadedNextFrame());
    }

    void OnSceneUnloaded(Scene scene)
    {
        Log.Info("OnSceneUnloaded: " + scene.Name);
        isLoaded = false;
    }

    static IEnumerator MarkLoadedNextFrame()
    {
        yield return null;
        isLoaded = true;
    }

    /// <summary>Runs <see cref="DOLoadScene"/> on the swapper; nothing without one.</summary>
    public static void LoadScene(string sceneName, Action<bool>? callback)
    {
        if (instance is { } s) s.StartSequence(DOLoadScene(sceneName, callback));
    }

    /// <summary>Runs <see cref="DOUnload"/> on the swapper; nothing without one.</summary>
    public static void Unload(int index)
    {
        if (instance is { } s) s.StartSequence(DOUnload(index));
    }

    /// <summary>
    /// Swaps the content scene: unloads the scene at index 1 (when there is one), loads
    /// <paramref name="sceneName"/> additively and makes it active. Reports true at the end of a
    /// swap, false when an unload or load could not be started.
    /// </summary>
    public static IEnumerator DOLoadScene(string sceneName, Action<bool>? callback)
    {
        var scenes = GameHost.Current?.Scenes;
        if (scenes is null)
        {
            callback?.Invoke(false);
            yield break;
        }
        yield return Wait.Seconds(Pause);

        if (scenes.SceneCount >= 2)
        {
            var unload = scenes.UnloadSceneAsync(scenes.GetSceneAt(1));
            if (unload.Failed)
            {
                callback?.Invoke(false);
                yield break;
            }
            while (unload.Progress < 0.9f && !unload.IsDone) yield return null;
            while (!unload.IsDone) yield return null;
            yield return Wait.Seconds(Pause);
        }

        var load = scenes.LoadSceneAsync(sceneName, LoadMode.Additive);
        if (load.Failed)
        {
            callback?.Invoke(false);
            yield break;
        }
        load.AllowSceneActivation = true;
        while (load.Progress < 0.9f && !load.IsDone) yield return null;
        while (!load.IsDone) yield return null;
        if (load.Failed)
        {
            callback?.Invoke(false);
            yield break;
        }
        yield return Wait.Seconds(Pause);

        if (scenes.SceneCount < 2)
        {
            yield return Wait.Seconds(Pause);
            callback?.Invoke(true);
            yield break;
        }

        var content = scenes.GetSceneAt(1);
        yield return Wait.EndOfFrame;
        float waited = 0f;
        while (!content.IsLoaded && waited < ActivationLimit)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        try
        {
            if (!scenes.SetActiveScene(content)) Log.Warning("[SceneHelper] Cannot make '" + content.Name + "' the active scene");
        }
        catch (Exception e)
        {
            Log.Warning("[SceneHelper] Cannot make '" + content.Name + "' the active scene: " + e.Message);
        }
        yield return Wait.Seconds(Pause);
        callback?.Invoke(true);
    }

    /// <summary>Unloads the scene at <paramref name="index"/> of the loaded scenes and makes scene 0 active.</summary>
    public static IEnumerator DOUnload(int index)
    {
        var scenes = GameHost.Current?.Scenes;
        if (scenes is null) yield break;
        if (index >= 0 && index < scenes.SceneCount)
        {
            var unload = scenes.UnloadSceneAsync(scenes.GetSceneAt(index));
            if (unload.Failed) yield break;
            while (unload.Progress < 0.9f && !unload.IsDone) yield return null;
            while (!unload.IsDone) yield return null;
            yield return Wait.Seconds(Pause);
        }
        if (scenes.SceneCount > 0) scenes.SetActiveScene(scenes.GetSceneAt(0));
        yield return Wait.Seconds(Pause);
    }
}
