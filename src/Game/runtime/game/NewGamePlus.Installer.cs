using System.Runtime.CompilerServices;

namespace Qel;

/// <summary>
/// Plugs "New Game +" and the intro into the spine's seams each time the root object starts: the new-game set-up
/// carries a completed game over, and the second half of a game's start plays the intro.
/// </summary>
static class NewGamePlusInstaller
{
#pragma warning disable CA2255 // the game assembly connects its own layers when it loads
    [ModuleInitializer]
    internal static void Register() => RuntimeHooks.AddInstaller(Install);
#pragma warning restore CA2255

    internal static void Install()
    {
        RuntimeHooks.CreateNewGamePlus = oldGame =>
        {
            if (VornMain.Instance != null)
                VornMain.Instance.CreateNewGamePlus(oldGame);
            else
                Log.Warning("New Game + needs the root object; nothing was carried over.");
        };
        RuntimeHooks.ShowIntro = () => VornMain.Instance?.ShowIntro();
    }
}
