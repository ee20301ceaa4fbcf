namespace Engine;

/// <summary>
/// A list of listeners called in the order added. Listeners added or removed while it is being raised
/// take effect from the next raise. A listener that throws is logged and the others still run.
/// </summary>
public sealed class Signal
{
    private Action[] listeners = Array.Empty<Action>();

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    /// <summary>Removes the last registration of a listener; an unknown one is ignored.</summary>
    public void RemoveListener(Action listener)
    {
        int at = Array.LastIndexOf(listeners, listener);
        if (at < 0) return;
        var next = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, at);
        Array.Copy(listeners, at + 1, next, at, listeners.Length - at - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var current = listeners;
        foreach (var l in current)
        {
            try { l(); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}

/// <summary>A <see cref="Signal"/> whose listeners take a value.</summary>
public sealed class Signal<T>
{
    private Action<T>[] listeners = Array.Empty<Action<T>>();

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        int at = Array.LastIndexOf(listeners, listener);
        if (at < 0) return;
        var next = new Action<T>[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, at);
        Array.Copy(listeners, at + 1, next, at, listeners.Length - at - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var current = listeners;
        foreach (var l in current)
        {
            try { l(value); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}
