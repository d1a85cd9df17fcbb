namespace Overtake.Engine.UI;

/// <summary>
/// A list of listeners that a widget calls (a click, a value change). Listeners are added and removed at any
/// time, also from inside a listener; a call sees the list as it was when the call began. A listener that
/// throws is logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = new();
    Action[] snapshot = Array.Empty<Action>();
    bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        listeners.Add(listener);
        changed = true;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener)) changed = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    public void Invoke()
    {
        if (changed) { snapshot = listeners.ToArray(); changed = false; }
        var list = snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) { Log.Exception(e, "UI event listener"); }
        }
    }
}

/// <summary>A <see cref="UiEvent"/> whose listeners receive a value (the new state of a toggle, slider or text field).</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = new();
    Action<T>[] snapshot = Array.Empty<Action<T>>();
    bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        listeners.Add(listener);
        changed = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listeners.Remove(listener)) changed = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    public void Invoke(T value)
    {
        if (changed) { snapshot = listeners.ToArray(); changed = false; }
        var list = snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception e) { Log.Exception(e, "UI event listener"); }
        }
    }
}
