namespace Vorn.Platform;

/// <summary>
/// A multicast event that can be cleared as a whole. Each handler is held at most once; handlers added while
/// the signal fires run from the next firing on, handlers removed while it fires do not run any more.
/// Firing allocates nothing.
/// </summary>
public sealed class Signal
{
    readonly List<Action> _handlers = new();
    int _firing;
    bool _holes;

    public int Count { get { int n = 0; foreach (var h in _handlers) if (h != null) n++; return n; } }

    /// <summary>Adds a handler unless an equal one is already held.</summary>
    public void Add(Action handler)
    {
        if (handler == null || _handlers.Contains(handler)) return;
        _handlers.Add(handler);
    }

    public void Remove(Action handler)
    {
        int i = _handlers.IndexOf(handler);
        if (i < 0) return;
        if (_firing > 0) { _handlers[i] = null; _holes = true; }
        else _handlers.RemoveAt(i);
    }

    public void Clear()
    {
        if (_firing > 0) { for (int i = 0; i < _handlers.Count; i++) _handlers[i] = null; _holes = true; }
        else _handlers.Clear();
    }

    public void Fire()
    {
        int n = _handlers.Count;
        _firing++;
        try
        {
            for (int i = 0; i < n && i < _handlers.Count; i++)
                _handlers[i]?.Invoke();
        }
        finally
        {
            if (--_firing == 0 && _holes) { _handlers.RemoveAll(h => h == null); _holes = false; }
        }
    }
}

/// <summary>A <see cref="Signal"/> whose handlers take one argument.</summary>
public sealed class Signal<T>
{
    readonly List<Action<T>> _handlers = new();
    int _firing;
    bool _holes;

    public int Count { get { int n = 0; foreach (var h in _handlers) if (h != null) n++; return n; } }

    public void Add(Action<T> handler)
    {
        if (handler == null || _handlers.Contains(handler)) return;
        _handlers.Add(handler);
    }

    public void Remove(Action<T> handler)
    {
        int i = _handlers.IndexOf(handler);
        if (i < 0) return;
        if (_firing > 0) { _handlers[i] = null; _holes = true; }
        else _handlers.RemoveAt(i);
    }

    public void Clear()
    {
        if (_firing > 0) { for (int i = 0; i < _handlers.Count; i++) _handlers[i] = null; _holes = true; }
        else _handlers.Clear();
    }

    public void Fire(T value)
    {
        int n = _handlers.Count;
        _firing++;
        try
        {
            for (int i = 0; i < n && i < _handlers.Count; i++)
                _handlers[i]?.Invoke(value);
        }
        finally
        {
            if (--_firing == 0 && _holes) { _handlers.RemoveAll(h => h == null); _holes = false; }
        }
    }
}
