using Vorn.Platform.Scene;

namespace Qel;

/// <summary>
/// Per-frame listeners run from a component of their own, for a host that has no root object to run them (the
/// gallery, the framework's and the screens' test worlds): each listener joins once and runs every frame, also while
/// paused, until it leaves; one that throws is logged and the others still run. A listener may join or leave while
/// the others run: the change counts from the next frame.
/// </summary>
public sealed class FrameListeners : Component
{
    readonly List<Action> _listeners = new();
    readonly List<Action> _running = new();

    /// <summary>The listeners' component on a new top-level object.</summary>
    public static FrameListeners Create(string name = "PerFrameListeners") => new Node(name).Add<FrameListeners>();

    public void Add(Action listener)
    {
        if (listener != null && !_listeners.Contains(listener))
            _listeners.Add(listener);
    }

    public void Remove(Action listener) => _listeners.Remove(listener);

    protected override void Update()
    {
        _running.Clear();
        _running.AddRange(_listeners);
        foreach (var listener in _running)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Error("Per-frame listener failed: " + e);
            }
        }
    }
}
