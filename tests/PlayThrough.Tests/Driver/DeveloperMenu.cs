using Qel;
using Vorn.Platform.Scene;

namespace Vorn.PlayThrough.Tests.Driver;

/// <summary>
/// The developer menu as a developer uses it in a developer's run: its key, its tiles found by their caption and
/// brought into view with the wheel, its questions answered by typing.
/// </summary>
public static class DeveloperMenu
{
    public const string Grid = "DebugMenu/Grid";

    /// <summary>The developer key opens the developer menu.</summary>
    public static void OpenDebugMenu(this Player p)
    {
        // A menu that slides away is still on screen for a moment: the current screen tells whether it is open.
        if (UIManager.CurrentMenu is DebugMenu)
            return;
        p.Key(VornSettings.DebugMenuKey);
        p.Until(() => p.Shows(Grid), "the developer menu", 3);
    }

    /// <summary>The tile of a developer command.</summary>
    public static Node DebugTile(this Player p, string command)
    {
        var label = Player.WithText(p.Need(Grid), command);
        if (label == null) p.Fail($"the developer menu has no command \"{command}\"");
        return label;
    }

    /// <summary>
    /// Runs a developer command as a developer does: closes what the last one opened, opens the menu, scrolls the
    /// command's tile into view with the wheel, taps it and answers each question it asks in turn.
    /// </summary>
    public static void Debug(this Player p, string command, params string[] answers)
    {
        p.DismissDialogs();
        p.OpenDebugMenu();
        var tile = p.DebugTile(command);
        p.WheelIntoView(tile, p.Need(Grid));
        p.Tap(tile, "debug › " + command);
        foreach (string answer in answers)
            p.Answer(answer);
    }

    /// <summary>
    /// Turns the wheel over <paramref name="list"/> until the control stands wholly inside the view and answers a
    /// tap (dialogs that open meanwhile are dealt with first).
    /// </summary>
    public static void WheelIntoView(this Player p, Node control, Node list)
    {
        var view = Vorn.Platform.Ui.UiCamera.Current.ViewBox;
        for (int i = 0; i < 80; i++)
        {
            // A tip or a story that opens meanwhile is read first.
            if (UIManager.CurrentModal != null)
                p.DismissDialogs();
            var box = p.TouchBox(control);
            if (box.MinY >= view.MinY && box.MaxY <= view.MaxY - 80 && p.Reachable(control))
                return;
            p.Wheel(list, box.MinY < view.MinY ? -1 : 1);
        }
        p.Fail($"\"{control.Path}\" never scrolled into view");
    }
}
