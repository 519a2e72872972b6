using Qel;
using Vorn.Platform.Scene;

/// <summary>
/// The per-frame hook every screen uses for what it does frame by frame while shown (a refresh, a tween, a held
/// button): listeners join the root object's <c>VornMain.onUpdate</c> and leave it again. Without a root object (the
/// gallery, bare test worlds) they run from a small component of their own, so a screen behaves the same wherever it
/// is shown. Joining twice and leaving what never joined are both harmless.
/// </summary>
public static class ScreenFrame
{
    static Listeners _fallback;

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
            _fallback = new Node("ScreenListeners").Add<Listeners>();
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

    /// <summary>Runs the listeners each frame while no root object does; one that fails is logged and the rest still run.</summary>
    sealed class Listeners : Component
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
                    Log.Error("A per-frame listener of a screen failed: " + e);
                }
            }
        }
    }
}
