namespace Qel;

/// <summary>
/// Where the runtime meets the screens: the top bar answers the frame loop and a game's start, the front end answers
/// start-up, the keys and the cloud save, the game's screens answer the runtimes, the intro and the save manager, and
/// the screens' controls answer the tutorial.
/// </summary>
public static class RuntimeWiring
{
    public static void Wire()
    {
        RuntimeSeams.TopBar.Set(new ScreenTopBar());
        RuntimeSeams.FrontEnd.Set(new ScreenFrontEnd());
        RuntimeSeams.Screens.Set(new GameScreens());
        RuntimeSeams.Tutorial.Set(new TutorialTargets());
    }
}
