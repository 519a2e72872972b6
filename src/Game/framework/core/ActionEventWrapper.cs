namespace Qel;

/// <summary>
/// A multicast event that remembers its subscribers, so that one owner can remove them all at once.
/// A callable is subscribed at most once: two callables are the same when they call the same method on
/// the same object. Subscribers run in the order they were added. Main thread only.
/// </summary>
public class ActionEventWrapper
{
    Action _event;
    List<Action> _delegates;

    List<Action> Delegates => _delegates ??= new List<Action>();

    /// <summary>How many callables are subscribed.</summary>
    public int Count => _delegates?.Count ?? 0;

    /// <summary>Subscribes <paramref name="del"/> and returns it; null (and no change) when it is already subscribed.</summary>
    public Action Add(Action del) => Add(del, true);

    /// <summary>
    /// As <see cref="Add(Action)"/>. A callable is never subscribed twice, so <paramref name="uniqueOnly"/>
    /// changes nothing; it stays for callers that pass it.
    /// </summary>
    public Action Add(Action del, bool uniqueOnly)
    {
        if (del == null || Delegates.Contains(del))
            return null;
        Delegates.Add(del);
        _event += del;
        return del;
    }

    /// <summary>Unsubscribes <paramref name="del"/>; false (and no change) when it was not subscribed.</summary>
    public bool Remove(Action del)
    {
        if (del == null || _delegates == null || !_delegates.Remove(del))
            return false;
        _event -= del;
        return true;
    }

    /// <summary>Unsubscribes every callable, leaving the wrapper empty for reuse.</summary>
    public void Clear()
    {
        if (_delegates != null)
        {
            foreach (var del in _delegates)
                _event -= del;
            _delegates.Clear();
        }
        _event = null;
    }

    /// <summary>The subscribed callables, in subscription order, as they stand now.</summary>
    public Action[] ToArray() => _delegates?.ToArray() ?? Array.Empty<Action>();

    /// <summary>Runs every subscribed callable in subscription order; nothing when none is subscribed.</summary>
    public void Fire()
    {
        // The invocation list is fixed at this moment: a subscriber that adds or removes others changes the next fire, not this one.
        _event?.Invoke();
    }

    /// <summary>Subscribes <paramref name="act"/>, making the wrapper first when there is none.</summary>
    public static ActionEventWrapper operator +(ActionEventWrapper wrapper, Action act)
    {
        wrapper ??= new ActionEventWrapper();
        wrapper.Add(act);
        return wrapper;
    }

    /// <summary>Unsubscribes <paramref name="act"/>, making the wrapper first when there is none.</summary>
    public static ActionEventWrapper operator -(ActionEventWrapper wrapper, Action act)
    {
        wrapper ??= new ActionEventWrapper();
        wrapper.Remove(act);
        return wrapper;
    }
}
