using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;
using VornData;

namespace Qel;

/// <summary>
/// The root object's per-frame hook for the market screens: listeners join <c>VornMain.onUpdate</c> while their
/// screen shows and leave it again. Without a root object (bare test worlds) they run from a small component of
/// their own, so a screen behaves the same wherever it is shown.
/// </summary>
public static class MarketScreenFrame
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
            _fallback = new Node("MarketScreenListeners").Add<FallbackListeners>();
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
                    Log.Error("A per-frame listener of the market screens failed: " + e);
                }
            }
        }
    }
}

/// <summary>
/// One-off dialogs of the market screens: the generic dialog, named, sized, with its buttons left to right (a width
/// of 0 keeps a button's own width), its height fitted to the text when asked, destroyed when hidden and announced
/// like the runtime's own dialogs.
/// </summary>
public static class MarketDialogs
{
    public static ModalBase Show(string name, string title, string text, float width, float height, bool fitHeightToText,
        bool stopsClock, params (string Label, float Width, Action<ModalBase> OnClick)[] buttons)
    {
        var modal = new ModalBase { DisableGameClockOnShow = stopsClock };
        if (modal.PrefabGo != null)
            modal.PrefabGo.Name = name;
        modal.SetDimensions(width, height);
        foreach (var b in buttons)
        {
            var button = b;
            modal.AddButton(button.Label, button.Width, _ => button.OnClick?.Invoke(modal));
        }
        modal.SetText(title, text, fitHeightToText);
        modal.DestroyOnHide = true;
        modal.Show();
        Utils.CallLater(modal.RepositionTable);
        RuntimeDialogs.RaiseShown(modal);
        return modal;
    }

    /// <summary>A button that hides its dialog.</summary>
    public static (string, float, Action<ModalBase>) Close(string label) => (label, 0f, m => m.Hide());
}

