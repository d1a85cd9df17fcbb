namespace Overtake.Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed: scene objects and their components.</summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyQueued;

    /// <summary>True once the object has been destroyed (at the end of the frame it was asked for, or at once).</summary>
    public bool IsDestroyed => destroyed;

    public abstract string Name { get; set; }

    /// <summary>Destroys the object at the end of this frame; a scene object takes its children and components with it.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!obj.IsAlive() || obj!.destroyQueued) return;
        if (GameHost.Current is { } host) host.Objects.QueueDestroy(obj);
        else DestroyImmediate(obj);
    }

    /// <summary>Destroys the object after <paramref name="seconds"/> of game time.</summary>
    public static void Destroy(EngineObject? obj, float seconds)
    {
        if (!obj.IsAlive()) return;
        if (seconds <= 0f || GameHost.Current is not { } host) { Destroy(obj); return; }
        host.Objects.QueueDestroyLater(obj!, host.Clock.Time + seconds);
    }

    /// <summary>Destroys the object now: hooks run before this call returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!obj.IsAlive()) return;
        switch (obj)
        {
            case SceneObject so: ObjectRegistry.DestroyObjectNow(so); break;
            case Component c: ObjectRegistry.DestroyComponentNow(c); break;
        }
    }

    public override string ToString() => Name;
}

public static class EngineObjectExtensions
{
    /// <summary>The one liveness check: false for a null reference and for a destroyed object or component.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.destroyed;
}
