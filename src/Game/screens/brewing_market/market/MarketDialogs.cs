using Vorn.Platform.Ui;

namespace Qel;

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
