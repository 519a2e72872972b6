using Vorn.Platform.Scene;

namespace Qel;

/// <summary>A button of a one-off dialog: its caption and what a tap does (the dialog is passed in).</summary>
public readonly record struct DialogButton(string Label, Action<ModalBase> OnClick);

/// <summary>
/// One-off dialogs of the runtime: built from the generic dialog, named, sized, given their buttons left to right,
/// destroyed when hidden. Every dialog shown through here is announced on <see cref="Shown"/> (the game harness
/// records them by name).
/// </summary>
public static class RuntimeDialogs
{
    /// <summary>Raised after a dialog of the runtime has been shown.</summary>
    public static event Action<ModalBase> Shown;

    static RuntimeDialogs() => FrameworkReset.Register(() => Shown = null);

    /// <summary>Announces a dialog another part of the runtime built itself.</summary>
    internal static void RaiseShown(ModalBase modal) => Shown?.Invoke(modal);

    /// <summary>A button that hides its dialog.</summary>
    public static DialogButton Close(string label) => new(label, m => m.Hide());

    /// <summary>
    /// Shows a one-off dialog. With <paramref name="fitHeightToText"/> its height follows the text (the width
    /// stays); with <paramref name="hideX"/> it has no close button; a <paramref name="z"/> other than null places
    /// it at that depth instead of the next dialog depth.
    /// </summary>
    public static ModalBase Show(string name, string title, string text, float width, float height,
        bool hideX, bool fitHeightToText, float? z, params DialogButton[] buttons)
    {
        var modal = new ModalBase();
        if (modal.PrefabGo != null)
            modal.PrefabGo.Name = name;
        modal.SetDimensions(width, height);
        foreach (var button in buttons ?? Array.Empty<DialogButton>())
        {
            var b = button;
            modal.AddButton(b.Label, (Node _) => b.OnClick?.Invoke(modal));
        }
        modal.SetText(title, text, fitHeightToText);
        modal.DestroyOnHide = true;
        modal.Show();
        if (hideX)
            modal.HideX();
        // The button row is laid out again once the dialog's widgets have their sizes.
        Utils.CallLater(modal.RepositionTable);
        if (z.HasValue)
            modal.PrefabGo?.SetLocalPositionZ(z.Value);
        Shown?.Invoke(modal);
        return modal;
    }
}
