using Qel;

/// <summary>
/// The per-frame listeners every screen uses for what it does frame by frame while shown (a refresh, a tween, a held
/// button): listeners join the root object's <c>VornMain.onUpdate</c> and leave it again. Without a root object (the
/// gallery, bare test worlds) they run from a small component of their own, so a screen behaves the same wherever it
/// is shown. Joining twice and leaving what never joined are both harmless.
/// </summary>
public static class ScreenFrame
{
    static FrameListeners _fallback;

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
            _fallback = FrameListeners.Create("ScreenListeners");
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
}
