namespace Qel;

/// <summary>
/// The one place where the game's layers meet. The root object's start-up calls <see cref="Wire"/> once: each
/// boundary's wiring sets the seams of the layer below to the parties above that answer them, and a seam left
/// unset stops start-up with its name.
/// </summary>
public static class GameWiring
{
    public static void Wire(VornMain main)
    {
        FrameworkWiring.Wire();
        DataWiring.Wire(main.Settings);
        main.ConnectHooks();
        RuntimeHooks.RunInstallers();
        Seams.CheckAllSet();
    }
}
