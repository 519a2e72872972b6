using Vorn.Platform.Scene;
using VornData;

namespace Qel;

/// <summary>
/// The root object's per-frame hook for the batch screens: listeners join <c>VornMain.onUpdate</c> and leave it
/// again. Without a root object (the gallery, bare test worlds) they run from a small component of their own, so a
/// screen behaves the same wherever it is shown.
/// </summary>
public static class BatchScreenFrame
{
    static FallbackListeners _fallback;

    public static void Subscribe(Action listener)
    {
        if (listener == null)
            return;
        var main = VornMain.Instance;
        if (main != null && !main.IsDestroyed)
        {
            main.onUpdate += listener;
            return;
        }
        if (_fallback == null || _fallback.IsDestroyed)
            _fallback = new Node("BatchScreenListeners").Add<FallbackListeners>();
        _fallback.Add(listener);
    }

    public static void Unsubscribe(Action listener)
    {
        if (listener == null)
            return;
        var main = VornMain.Instance;
        if (main != null && !main.IsDestroyed)
            main.onUpdate -= listener;
        if (_fallback != null && !_fallback.IsDestroyed)
            _fallback.Remove(listener);
    }

    sealed class FallbackListeners : Component
    {
        readonly List<Action> _listeners = new();
        readonly List<Action> _running = new();

        public void Add(Action listener)
        {
            if (!_listeners.Contains(listener))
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
                    Log.Error("A per-frame listener of the batch screens failed: " + e);
                }
            }
        }
    }
}
