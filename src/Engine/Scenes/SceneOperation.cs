namespace Overtake.Engine;

/// <summary>A scene load or unload in progress. Progress stops at 0.9 while activation is held back.</summary>
public sealed class SceneOperation : IWait
{
    internal SceneOperation(string sceneName, bool isLoad)
    {
        SceneName = sceneName;
        IsLoad = isLoad;
    }

    public string SceneName { get; }

    public bool IsLoad { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>True when the operation ended without doing its work (unknown or unloaded scene).</summary>
    public bool Failed { get; internal set; }

    /// <summary>While false, a load stays at 0.9 and does not build its scene.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The scene this operation loaded (after it is done).</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Raised once when the operation is done (also when it failed).</summary>
    public event Action<SceneOperation>? Completed;

    bool IWait.KeepWaiting => !IsDone;

    internal int framesWaited;
    internal LoadMode mode;
    internal Scene? target;

    internal void Complete(bool failed)
    {
        if (IsDone) return;
        Failed = failed;
        IsDone = true;
        Progress = failed ? Progress : 1f;
        try { Completed?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, $"scene operation '{SceneName}' callback"); }
    }
}

public enum LoadMode
{
    /// <summary>Unloads every other scene (but the kept objects) when the new one activates.</summary>
    Single,

    /// <summary>Adds the scene beside the loaded ones.</summary>
    Additive,
}
