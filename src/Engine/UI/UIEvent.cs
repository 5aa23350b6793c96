namespace Engine.UI;

/// <summary>
/// A list of listeners a widget calls (a button's click, a slider's change). Listeners added or
/// removed while it is being raised take effect from the next raise; one that throws is logged and
/// the others still run.
/// </summary>
public sealed class UIEvent
{
    // room for the usual one or two listeners, so a widget first switched on in play adds them for free
    readonly List<Action> listeners = new(2);
    Action[] snapshot = [];
    bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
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
        var current = snapshot;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i](); }
            catch (Exception e) { EngineLog.Error($"A UI listener failed: {e}"); }
        }
    }
}

/// <summary>A list of listeners that receive a value (a slider's value, a toggle's state, a field's text).</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> listeners = new(2);
    Action<T>[] snapshot = [];
    bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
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
        var current = snapshot;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i](value); }
            catch (Exception e) { EngineLog.Error($"A UI listener failed: {e}"); }
        }
    }
}
