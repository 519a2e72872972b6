namespace Vorn.PlayThrough.Tests.Driver;

/// <summary>The scenarios that start from the saved game share one (the tutorial is played once for all of them).</summary>
[CollectionDefinition(Name)]
public sealed class SavedGameScenarios : ICollectionFixture<SavedGame>
{
    public const string Name = "Scenarios from a saved game";
}

/// <summary>
/// The game played once through the title screen and the whole tutorial (<see cref="Sessions.TutorialFolders"/>).
/// Every <see cref="Open"/> starts the program on a copy of its folders and loads the game from the title screen, so
/// each scenario begins where a player who has just finished the tutorial would, without playing it again.
/// </summary>
public sealed class SavedGame
{
    public const string BreweryName = Sessions.TutorialBrewery;

    /// <summary>The program started again on a copy of the saved folders, the game loaded from its slot.</summary>
    public Player Open(int width = 1136, int height = 640)
    {
        var p = OpenTitle(width, height);
        p.Tap(Sessions.Slots + "Game1");
        p.UntilInGame("the game to load");
        return p;
    }

    /// <summary>The program started again on a copy of the saved folders, on the title screen with its game slots shown.</summary>
    public Player OpenTitle(int width = 1136, int height = 640)
    {
        var p = Sessions.AfterTutorial(debugMenu: false, width, height);
        p.ToGameSlots();
        return p;
    }
}
