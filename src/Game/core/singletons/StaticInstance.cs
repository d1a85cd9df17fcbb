using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// A component base that gives its concrete type T one static <see cref="Instance"/>. The last object
/// created registers itself; destroying it, or quitting, clears the slot again, so every new host
/// (tests make many) starts without a left-over instance.
/// </summary>
public abstract class StaticInstance<T> : Behaviour where T : StaticInstance<T>
{
    static T? instance;

    /// <summary>The registered object of type T, or null (also once it has been destroyed).</summary>
    public static T? Instance
    {
        get => instance.IsAlive() ? instance : null;
        private set => instance = value;
    }

    /// <summary>Creation step, once when the object first becomes active: registers this object. Overrides run the base step first.</summary>
    protected override void Awake() => Instance = (T)this;

    /// <summary>When the application is about to quit: stops the registered object's sequences, clears the slot and removes this object.</summary>
    protected override void OnApplicationQuit()
    {
        if (Instance is { } registered) registered.StopAllSequences();
        Instance = null;
        Destroy(SceneObject);
    }

    /// <summary>When this object is destroyed: frees the slot if it held this object.</summary>
    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        StopAllSequences();
        instance = null;
    }
}
