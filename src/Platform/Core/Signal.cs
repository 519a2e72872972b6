namespace Vorn.Platform;

/// <summary>
/// A multicast event that can be cleared as a whole. Each handler is held at most once; handlers added while
/// the signal fires run from the next firing on, handlers removed while it fires do not run any more.
/// Firing allocates nothing.
/// </summary>
public sealed class Signal
{
    readonly HandlerList<Action> _handlers = new();

    public int Count => _handlers.Count;

    /// <summary>Adds a handler unless an equal one is already held.</summary>
    public void Add(Action handler) => _handlers.Add(handler);

    public void Remove(Action handler) => _handlers.Remove(handler);

    public void Clear() => _handlers.Clear();

    public void Fire()
    {
        int n = _handlers.BeginFire();
        try
        {
            for (int i = 0; i < n; i++) _handlers.At(i)?.Invoke();
        }
        finally { _handlers.EndFire(); }
    }
}

/// <summary>A <see cref="Signal"/> whose handlers take one argument.</summary>
public sealed class Signal<T>
{
    readonly HandlerList<Action<T>> _handlers = new();

    public int Count => _handlers.Count;

    /// <summary>Adds a handler unless an equal one is already held.</summary>
    public void Add(Action<T> handler) => _handlers.Add(handler);

    public void Remove(Action<T> handler) => _handlers.Remove(handler);

    public void Clear() => _handlers.Clear();

    public void Fire(T value)
    {
        int n = _handlers.BeginFire();
        try
        {
            for (int i = 0; i < n; i++) _handlers.At(i)?.Invoke(value);
        }
        finally { _handlers.EndFire(); }
    }
}

/// <summary>
/// The handler list behind both signals. While a firing walks it, a removed handler leaves a hole (null) instead of
/// shifting the others, and the holes are closed once the outermost firing ends.
/// </summary>
internal sealed class HandlerList<TDelegate> where TDelegate : Delegate
{
    readonly List<TDelegate> _handlers = new();
    int _firing;
    bool _holes;

    public int Count { get { int n = 0; foreach (var h in _handlers) if (h != null) n++; return n; } }

    public void Add(TDelegate handler)
    {
        if (handler == null || _handlers.Contains(handler)) return;
        _handlers.Add(handler);
    }

    public void Remove(TDelegate handler)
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

    /// <summary>Starts a firing; the handlers held now are the ones it may run (later additions wait).</summary>
    public int BeginFire()
    {
        _firing++;
        return _handlers.Count;
    }

    /// <summary>The i-th handler of the firing, or null when it was removed (or the list was cleared) meanwhile.</summary>
    public TDelegate At(int i) => i < _handlers.Count ? _handlers[i] : null;

    public void EndFire()
    {
        if (--_firing == 0 && _holes) { _handlers.RemoveAll(h => h == null); _holes = false; }
    }
}
