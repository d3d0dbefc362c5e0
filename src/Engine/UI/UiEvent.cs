namespace FarmFactory.Engine;

/// <summary>
/// A list of listeners for a UI action. <see cref="Invoke"/> calls a snapshot, so listeners may add or remove
/// listeners (themselves included) while it runs; a throwing listener is logged and the rest still run.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> _listeners = new();
    [NotCloned] Action[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _snapshot = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    public void Invoke()
    {
        // The snapshot is rebuilt only after a change, so steady-state clicks do not allocate.
        var snap = _snapshot ??= _listeners.ToArray();
        for (int i = 0; i < snap.Length; i++)
        {
            try { snap[i](); }
            catch (Exception e) { World.ReportException(e); }
        }
    }
}

/// <summary>A <see cref="UiEvent"/> carrying a value (a toggle's new state).</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> _listeners = new();
    [NotCloned] Action<T>[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _snapshot = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    public void Invoke(T value)
    {
        var snap = _snapshot ??= _listeners.ToArray();
        for (int i = 0; i < snap.Length; i++)
        {
            try { snap[i](value); }
            catch (Exception e) { World.ReportException(e); }
        }
    }
}
