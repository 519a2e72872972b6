namespace Qel;

/// <summary>
/// Where the framework meets the game: the root object answers the framework's core and UI questions and gives the
/// story names, and the screens that frame the others answer the UI manager.
/// </summary>
public static class FrameworkWiring
{
    public static void Wire()
    {
        var root = new VornMainHost();
        FrameworkSeams.Host.Set(root);
        FrameworkSeams.Ui.Set(root);
        FrameworkSeams.Story.Set(root);
        FrameworkSeams.Shell.Set(new ScreenShell());
    }
}
