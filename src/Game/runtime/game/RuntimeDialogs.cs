using VornData;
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

    /// <summary>The smallest type size a dialog's message is lowered to so that it fits its panel.</summary>
    public const float kMinMessageFontSize = 14f;
    // The title's height and the gaps kept around the message.
    const float kTitleHalfHeight = 22f;
    const float kGap = 6f;
    const float kButtonHalfHeight = 32f;

    /// <summary>Lowers the message's type size until it fits between the title and the button row of its dialog.</summary>
    public static void FitMessage(ModalBase modal)
    {
        var label = modal?.MessageLabel;
        var go = modal?.PrefabGo;
        if (label == null || go == null)
            return;
        float room = MessageRoom(modal);
        while (label.FontSize > kMinMessageFontSize && PrintedHeight(label) > room)
            label.FontSize -= 1f;
    }

    /// <summary>The height the message of a dialog may take: between the title and the button row, around its centre.</summary>
    public static float MessageRoom(ModalBase modal)
    {
        var label = modal.MessageLabel;
        var go = modal.PrefabGo;
        float h = modal.Dimensions.Y;
        var row = go.Find("ButtonContainer");
        float top = h / 2f - 40f - kTitleHalfHeight - kGap;
        float bottom = row != null && row.ChildCount > 0 ? row.LocalPosition.Y + kButtonHalfHeight + kGap : -h / 2f + 2f * kGap;
        float centre = label.Node.LocalPosition.Y;
        return 2f * MathF.Min(top - centre, centre - bottom);
    }

    /// <summary>The height the message's text takes when printed in its label.</summary>
    public static float PrintedHeight(Vorn.Platform.Ui.Label label)
    {
        var settings = label.LayoutSettings(label.Markup);
        return Vorn.Platform.Text.TextLayout.Measure(settings.Font ?? Vorn.Platform.Text.FontMetrics.Fallback, label.Text ?? "", settings).Height;
    }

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
        // A long text in a dialog of fixed size is set smaller rather than running over the title or the buttons.
        if (!fitHeightToText)
            FitMessage(modal);
        // The button row is laid out again once the dialog's widgets have their sizes.
        Utils.CallLater(modal.RepositionTable);
        if (z.HasValue)
            modal.PrefabGo?.SetLocalPositionZ(z.Value);
        Shown?.Invoke(modal);
        return modal;
    }

    /// <summary>A dialog the rules describe becomes a one-off dialog: every button closes it before its action runs.</summary>
    public static void ShowRulesDialog(RulesDialog d)
    {
        if (d == null)
            return;
        var buttons = d.Buttons.Select(b => new DialogButton(b.Label, m =>
        {
            m.Hide();
            b.OnClick?.Invoke();
        })).ToArray();
        var modal = new ModalBase { DisableGameClockOnShow = d.PausesClock };
        if (modal.PrefabGo != null)
            modal.PrefabGo.Name = d.Name;
        modal.SetDimensions(d.Width, d.Height);
        foreach (var b in buttons)
        {
            var button = b;
            modal.AddButton(button.Label, (Node _) => button.OnClick(modal));
        }
        modal.SetText(d.Title, d.Text);
        modal.DestroyOnHide = true;
        modal.Show();
        if (d.CloseButtonHidden)
            modal.HideX();
        Utils.CallLater(modal.RepositionTable);
        RaiseShown(modal);
    }
}
