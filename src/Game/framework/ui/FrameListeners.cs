using Vorn.Platform.Scene;

namespace Qel;

/// <summary>
/// Per-frame listeners run from a component of their own, for a host of the framework that has no root object to run
/// them (the gallery, the framework's test worlds): each listener joins once and runs every frame, also while paused;
/// one that throws is logged and the others still run.
/// </summary>
public sealed class FrameListeners : Component
{
    readonly List<Action> _listeners = new();

    /// <summary>The listeners' component on a new top-level object.</summary>
    public static FrameListeners Create(string name = "PerFrameListeners") => new Node(name).Add<FrameListeners>();

    public void Add(Action listener)
    {
        if (listener != null && !_listeners.Contains(listener))
            _listeners.Add(listener);
    }

    protected override void Update()
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i]();
            }
            catch (Exception e)
            {
                Log.Error("Per-frame listener failed: " + e);
            }
        }
    }
}
