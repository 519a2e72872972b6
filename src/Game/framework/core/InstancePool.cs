namespace Qel;

/// <summary>An object that a <see cref="InstancePool{T}"/> hands out again once it is free.</summary>
public interface IPoolable
{
    /// <summary>True while the object is free for reuse.</summary>
    bool Available { get; }

    /// <summary>Makes the object free again (hidden, detached or cleared, as the type needs).</summary>
    void Release();
}

/// <summary>
/// A grow-only pool: items are made on demand, kept in creation order and never removed, so the pool
/// holds as many items as were ever in use at once. The pool does not mark an item taken; the caller
/// makes it unavailable by using it (showing it, setting its text, playing it). Main thread only.
/// </summary>
public class InstancePool<T> where T : IPoolable, new()
{
    /// <summary>A test applied to pooled items.</summary>
    public delegate bool GetItemDelegate(T item);

    readonly List<T> _instances;

    public InstancePool()
    {
        _instances = new List<T>();
    }

    /// <summary>How many items the pool has made so far.</summary>
    public int Count => _instances.Count;

    /// <summary>The first free item in creation order, or a new one appended to the pool when none is free.</summary>
    public T GetItem()
    {
        foreach (var item in _instances)
        {
            if (item.Available)
                return item;
        }
        var made = new T();
        _instances.Add(made);
        return made;
    }

    /// <summary>The first item, in creation order, that passes <paramref name="del"/>; never makes one. Default (null) when none does.</summary>
    public T GetItem(GetItemDelegate del)
    {
        if (del == null)
            return default;
        foreach (var item in _instances)
        {
            if (del(item))
                return item;
        }
        return default;
    }

    /// <summary>Every item that passes <paramref name="del"/>, in creation order, tested lazily as the sequence is walked.</summary>
    public IEnumerable<T> GetItems(GetItemDelegate del)
    {
        if (del == null)
            yield break;
        // Walk by index so an item made while the caller is walking does not break the walk.
        for (int i = 0; i < _instances.Count; i++)
        {
            var item = _instances[i];
            if (del(item))
                yield return item;
        }
    }

    /// <summary>Releases every item, free ones too, in creation order.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < _instances.Count; i++)
            _instances[i].Release();
    }

    /// <summary>Runs <paramref name="act"/> on every item in creation order.</summary>
    public void ForEach(Action<T> act)
    {
        if (act == null)
            return;
        for (int i = 0; i < _instances.Count; i++)
            act(_instances[i]);
    }

    /// <summary>
    /// Runs <paramref name="act"/> on every item that is in use, taken as a snapshot first so that
    /// <paramref name="act"/> may release items (or take new ones) as it goes.
    /// </summary>
    public void ForEachUnavailable(Action<T> act)
    {
        if (act == null)
            return;
        var inUse = new List<T>();
        foreach (var item in _instances)
        {
            if (!item.Available)
                inUse.Add(item);
        }
        foreach (var item in inUse)
            act(item);
    }
}
