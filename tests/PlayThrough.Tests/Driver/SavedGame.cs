using Vorn.Platform.Backend;
using VornData;

namespace Vorn.PlayThrough.Tests.Driver;

/// <summary>The scenarios that start from the saved game share one (the tutorial is played once for all of them).</summary>
[CollectionDefinition(Name)]
public sealed class SavedGameScenarios : ICollectionFixture<SavedGame>
{
    public const string Name = "Scenarios from a saved game";
}

/// <summary>
/// A game played once through the title screen and the whole tutorial, then left with Save &amp; Exit and the window
/// closed, kept as its storage and preference folders. Every <see cref="Open"/> copies those folders, starts the
/// program on the copy and loads the game from the title screen, so each scenario begins where a player who has just
/// finished the tutorial would, without playing it again.
/// </summary>
public sealed class SavedGame : IDisposable
{
    public const string BreweryName = "Screens & Sons";

    readonly string _storage = Temp("storage"), _preferences = Temp("prefs");
    readonly List<string> _copies = new();

    public SavedGame()
    {
        using var p = new Player(storage: _storage, preferences: _preferences);
        p.NewGame(BreweryName);
        p.PlayTheTutorial();
        p.SaveAndExit();
        p.CloseWindow();
    }

    /// <summary>The program started again on a copy of the saved folders, the game loaded from its slot.</summary>
    public Player Open(int width = 1136, int height = 640)
    {
        var p = OpenTitle(width, height);
        p.Tap("TitleScreen/Panel/Buttons/Game1");
        p.UntilInGame();
        return p;
    }

    /// <summary>The program started again on a copy of the saved folders, on the title screen with its game slots shown.</summary>
    public Player OpenTitle(int width = 1136, int height = 640)
    {
        string storage = Copy(_storage), preferences = Copy(_preferences);
        var p = new Player(width, height, storage, preferences);
        p.ShowGameSlots();
        return p;
    }

    /// <summary>Puts the saved game's files into one folder, as the desktop program keeps them (VORN_DATA_DIR).</summary>
    public void CopyTo(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(_storage).Concat(Directory.GetFiles(_preferences)))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)), overwrite: true);
    }

    string Copy(string from)
    {
        string to = Temp(Path.GetFileName(from));
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        _copies.Add(to);
        return to;
    }

    static string Temp(string what)
    {
        string dir = Path.Combine(Path.GetTempPath(), "vorn-playthrough", what + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public void Dispose()
    {
        foreach (var dir in _copies.Append(_storage).Append(_preferences))
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
    }
}
