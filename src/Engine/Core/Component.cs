namespace Overtake.Engine;

/// <summary>A piece of data or behaviour attached to one scene object.</summary>
public abstract class Component : EngineObject
{
    internal SceneObject? owner;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("component is not attached");

    public Transform Transform => SceneObject.Transform;

    public override string Name { get => SceneObject.Name; set => SceneObject.Name = value; }

    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Called right after the component is attached, before Awake; engine layers use it to register.</summary>
    internal protected virtual void OnAttached() { }

    /// <summary>Called when the component is removed or its object destroyed, after OnDestroy.</summary>
    internal protected virtual void OnDetached() { }

    /// <summary>Called when the owning object's active-in-hierarchy state changes (for non-behaviour components).</summary>
    internal protected virtual void OnActiveChanged(bool active) { }
}
