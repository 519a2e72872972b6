using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using VornData;

/// <summary>
/// The one-off dialogs of the staff screens: named, sized, buttons left to right (each closes the dialog before its
/// action runs, and may have a width of its own), the height fitted to the text when asked, destroyed when hidden.
/// </summary>
public static class StaffDialogs
{
    /// <summary>A button: its caption, its width (0: the standard width) and what it does after the dialog closed.</summary>
    public readonly record struct Button(string Label, float Width, Action OnClick);

    public static ModalBase Show(string name, float width, float height, string title, string text, bool resizeHeightForText,
        params Button[] buttons)
    {
        var modal = new ModalBase();
        if (modal.PrefabGo != null)
            modal.PrefabGo.Name = name;
        modal.SetDimensions(width, height);
        foreach (var b in buttons ?? Array.Empty<Button>())
        {
            var button = b;
            modal.AddButton(button.Label, button.Width, _ =>
            {
                modal.Hide();
                button.OnClick?.Invoke();
            });
        }
        // After the buttons, so a fitted height leaves room for their row.
        modal.SetText(title, text, resizeHeightForText);
        modal.DestroyOnHide = true;
        modal.Show();
        Utils.CallLater(modal.RepositionTable);
        return modal;
    }
}
