namespace Qel;

/// <summary>
/// The one place where the game's layers meet. The root object's start-up calls <see cref="Wire"/> once, before
/// anything else reads a seam: each boundary's wiring sets the ways up of the layer below to the parties above that
/// answer them, lowest layer first, and a seam left unset stops start-up with its name.
/// </summary>
public static class GameWiring
{
    public static void Wire(VornMain main)
    {
        FrameworkWiring.Wire();
        DataWiring.Wire(main.Settings);
        RulesWiring.Wire();
        // The scene art and sounds, and the components the scene templates name.
        BreweryScenes.RegisterArtAndComponents();
        RuntimeWiring.Wire();

        // The screens' areas: what the rules and the tutorial ask of each.
        ProgressionWiring.Wire();
        FrontEndWiring.Wire();

        Seams.CheckAllSet();
    }
}
