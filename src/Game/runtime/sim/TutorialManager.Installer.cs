using System.Runtime.CompilerServices;

namespace Qel;

/// <summary>
/// Plugs the tutorial into the spine each time the root object starts: the step of the running game (which the
/// frame loop, the pause toggle, the rules and the screens read), hiding its panel and spotlight when a game loads,
/// picking it up again when a game starts, and putting it away when a game is left.
/// </summary>
static class TutorialInstaller
{
#pragma warning disable CA2255 // the game assembly connects its own layers when it loads
    [ModuleInitializer]
    internal static void Register() => RuntimeHooks.AddInstaller(Install);
#pragma warning restore CA2255

    internal static void Install()
    {
        RuntimeHooks.SessionTutorialStep = () => TutorialManager.Instance.SessionTutorialStep;
        RuntimeHooks.HideTutorialTextAndSpotlight = () => TutorialManager.Instance.HideTextAndSpotlight();
        RuntimeHooks.ResumeTutorial = () => TutorialManager.Instance.ResumeTutorial();
        RuntimeHooks.LeaveTutorial = () => TutorialManager.Instance.LeaveGame();
    }
}
