namespace Overtake.Game;

/// <summary>A <see cref="Singleton{T}"/> whose object survives scene loads.</summary>
public abstract class PersistentSingleton<T> : Singleton<T> where T : PersistentSingleton<T>
{
    /// <summary>Creation step: the singleton step, then the object is kept across loads.</summary>
    protected override void Awake()
    {
        base.Awake();
        // A duplicate is on its way out; moving its root would drag unrelated objects along.
        if (ReferenceEquals(Instance, this)) SceneObject.KeepAcrossLoads();
    }
}
