namespace Overtake.Engine.UI;

/// <summary>Base of the UI's components: they live on an element with a <see cref="UI.RectTransform"/>.</summary>
public abstract class UiBehaviour : Behaviour
{
    /// <summary>The element's rectangle (null when the object was made with a plain transform).</summary>
    public RectTransform? RectTransform => owner?.Transform as RectTransform;

    internal protected override void OnAttached()
    {
        if (RectTransform is { } rt) Register(rt);
        else Log.Warning($"[UI] {GetType().Name} on '{Name}' needs an object made with RectTransform.Create; it is ignored");
    }

    internal protected override void OnDetached()
    {
        if (RectTransform is { } rt) Unregister(rt);
    }

    private protected virtual void Register(RectTransform rt) { }

    private protected virtual void Unregister(RectTransform rt) { }
}
