using Qel;
using Vorn.Platform.Backend;
using Vorn.Platform.Scene;
using VornData;

namespace Vorn.PlayThrough.Tests.Driver;

/// <summary>
/// The longer walks a player takes again and again, built from the driver's own taps and keys: the title screen to
/// a game slot, a new game through its name, the menu's entries, the developer menu and its questions, and a game
/// played through its tutorial and saved, kept once per test run so later scenarios start from it.
/// </summary>
public static class Journeys
{
    public const string Slots = "TitleScreen/Panel/Buttons/";
    public const string DebugGrid = "DebugMenu/Grid";
    const string NameInput = "EnterTextModal/EnterTextModalContents/Input";

    /// <summary>From the splash to the title screen's game slots.</summary>
    public static void ToGameSlots(this Player p)
    {
        p.Until(() => p.Shows(Slots + "Game1") || p.Shows("TitleScreen/Panel/Titles/TapToBeginLabel"), "the title screen");
        if (!p.Shows(Slots + "Game1"))
            p.Tap("TitleScreen/Panel/Titles/TapToBeginLabel");
        p.Until(() => p.Shows(Slots + "Game1"), "the game slots");
    }

    /// <summary>Taps the slot of a saved game and plays on until the game shows (no dialog, no loading cover).</summary>
    public static void OpenGame(this Player p, int slot)
    {
        p.ToGameSlots();
        p.Tap(Slots + "Game" + slot);
        p.UntilInGame("the game on slot " + slot);
    }

    /// <summary>Plays on until a loaded game shows its top bar with nothing in front of it.</summary>
    public static void UntilInGame(this Player p, string what, float seconds = 20) =>
        p.Until(() => p.User != null && p.Shows("TopBarMenu/RightAnchor/MainButton") && p.Game.OpenDialogs.Count == 0 && !p.Shows("LoadingScreen"), what, seconds);

    /// <summary>The name dialog of a new game: the typed name replaces the suggested one.</summary>
    public static void NameBrewery(this Player p, string name)
    {
        p.Until(() => p.Shows(NameInput), "the name dialog");
        p.Answer(name, "Accept");
    }

    /// <summary>Types an answer into the text-entry dialog on top (over what it suggests) and confirms it.</summary>
    public static void Answer(this Player p, string text, string button = "Accept")
    {
        p.Until(() => p.Shows(NameInput) && UIManager.CurrentModal?.PrefabGo?.Name == "EnterTextModal", "the text-entry dialog", 5);
        p.Tap(NameInput);
        p.Type(new string('\b', 24) + text);
        p.TapDialogButton(button);
    }

    /// <summary>Opens an entry of the top bar's menu (its caption).</summary>
    public static void Menu(this Player p, string entry)
    {
        p.Tap("TopBarMenu/RightAnchor/MainButton");
        p.TapText("TopBarMenu/RightAnchor/Dropdown", entry);
    }

    /// <summary>Menu › Save &amp; Exit, back on the title screen.</summary>
    public static void SaveAndExit(this Player p)
    {
        p.Menu("Save & Exit");
        p.Until(() => p.Shows(Slots + "Game1") || p.Shows("TitleScreen/Panel/Titles/TapToBeginLabel"), "the title screen after Save & Exit");
    }

    // ---------------------------------------------------------------- the developer menu

    /// <summary>The developer key opens the developer menu.</summary>
    public static void OpenDebugMenu(this Player p)
    {
        if (p.Shows(DebugGrid))
            return;
        p.Key(VornSettings.DebugMenuKey);
        p.Until(() => p.Shows(DebugGrid), "the developer menu", 3);
    }

    /// <summary>The tile of a developer command.</summary>
    public static Node DebugTile(this Player p, string command)
    {
        var label = Player.WithText(p.Need(DebugGrid), command);
        if (label == null) p.Fail($"the developer menu has no command \"{command}\"");
        return label;
    }

    /// <summary>
    /// Runs a developer command as a developer does: opens the menu, scrolls its tile into view with the wheel, taps
    /// it and answers each question it asks in turn.
    /// </summary>
    public static void Debug(this Player p, string command, params string[] answers)
    {
        p.OpenDebugMenu();
        var tile = p.DebugTile(command);
        p.ScrollIntoView(tile, p.Need(DebugGrid));
        p.Tap(tile, "debug › " + command);
        foreach (string answer in answers)
            p.Answer(answer);
    }

    /// <summary>Turns the wheel over <paramref name="list"/> until the control stands wholly inside the view.</summary>
    public static void ScrollIntoView(this Player p, Node control, Node list)
    {
        var view = Vorn.Platform.Ui.UiCamera.Current.ViewBox;
        for (int i = 0; i < 80; i++)
        {
            var box = p.TouchBox(control);
            if (box.MinY >= view.MinY && box.MaxY <= view.MaxY - 80 && p.Reachable(control))
                return;
            p.Wheel(list, box.MinY < view.MinY ? -1 : 1);
        }
        p.Fail($"\"{control.Path}\" never scrolled into view");
    }

    // ---------------------------------------------------------------- stories

    const string StoryPanel = "MessageModal/Wrapper/Background";
    const string StoryButtons = "MessageModal/Wrapper/ButtonContainer";

    /// <summary>The story dialog is open with a page.</summary>
    public static bool StoryShows(this Player p) => p.Shows(StoryPanel) && UIManager.CurrentModal is MessageModal;

    /// <summary>The title of the story page on show.</summary>
    public static string StoryTitle(this Player p) => p.Text("MessageModal/Wrapper/Title");

    /// <summary>
    /// Reads the story on show to its end as a reader does: a tap on the page runs the typing out, then Next or
    /// Done; gives the title of every page read, in order. At most <paramref name="pages"/> pages.
    /// </summary>
    public static List<string> ReadStory(this Player p, int pages = 40)
    {
        var titles = new List<string>();
        p.Until(p.StoryShows, "a story", 10);
        while (p.StoryShows() && titles.Count < pages)
        {
            titles.Add(p.StoryTitle());
            p.Tap(StoryPanel);
            p.Until(() => Player.WithText(p.Need(StoryButtons), "Next") != null || Player.WithText(p.Need(StoryButtons), "Done") != null, "the story's button", 10);
            var button = Player.WithText(p.Need(StoryButtons), "Next") ?? Player.WithText(p.Need(StoryButtons), "Done");
            p.Tap(button, "story › " + button.Get<Vorn.Platform.Ui.Label>()?.Text);
            p.Seconds(0.4f);
        }
        return titles;
    }

    // ---------------------------------------------------------------- a game played through its tutorial

    static (string Storage, string Preferences)? _afterTutorial;
    static readonly List<string> _made = new();

    static Journeys() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        foreach (string dir in _made)
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    };

    static string NewFolder(string what)
    {
        string dir = Runtime.Tests.Harness.GameHarness.NewTempFolder(what);
        lock (_made) _made.Add(dir);
        return dir;
    }

    /// <summary>
    /// The storage and preference folders of a game ("Kettle &amp; Crow", slot 1) played from the title through the
    /// whole tutorial by input and left with Save &amp; Exit; played once per test run, copied for every caller.
    /// </summary>
    public static Player AfterTutorial(bool debugMenu = true)
    {
        _afterTutorial ??= PlayTutorialOnce();
        var (storage, prefs) = _afterTutorial.Value;
        return new Player(storage: CopyFolder(storage), preferences: CopyFolder(prefs), debugMenu: debugMenu);
    }

    static (string, string) PlayTutorialOnce()
    {
        string storage = NewFolder("after-tutorial");
        string prefs = NewFolder("after-tutorial-prefs");
        using var p = new Player(storage: storage, preferences: prefs);
        p.ToGameSlots();
        p.Tap(Slots + "Game1");
        p.NameBrewery("Kettle & Crow");
        p.PlayTutorial();
        p.SaveAndExit();
        p.CloseWindow();
        return (storage, prefs);
    }

    /// <summary>A new game's intro, character choice and every lesson of the tutorial, the first batch put on sale.</summary>
    public static void PlayTutorial(this Player p)
    {
        p.Until(() => p.Shows("HireMenu/HireButton"), "the character choice", 60);
        p.Tap("HireMenu/NextItemButton");
        p.Tap("HireMenu/HireButton");
        p.Until(() => p.User.staffIds.Length == 4, "four staff");
        p.Tap(p.Lesson("Welcome to the Garage!", "TopBarMenu/RightAnchor/MainButton"));
        p.Tap(p.Lesson("Main Menu", "TopBarMenu/RightAnchor/Dropdown/0000"));
        const string row = "BrewMenu/RecipesScrollview/UITable/RecipeListItem000";
        p.Tap(p.Lesson("Brew Menu", row + "/button"));
        p.Until(() => p.Text(row + "/button/Label") == "FILL", "the recipe's Fill button", 3);
        p.Tap(p.Lesson("Brew Menu", row + "/button"));
        p.Tap(p.Lesson("Purchase Ingredients", "PurchaseIngredientsModal/PurchaseIngredientsModalContents/PurchaseButton"));
        p.Tap(p.Lesson("Filled Recipe", "BrewMenu/NextItemButton"));
        p.ReadLesson("Jobs");
        p.ReadLesson("Required Attributes");
        const string jobs = "BrewMenu/JobAssignment/Jobs/Grid/JobItem", staff = "BrewMenu/JobAssignment/Employees/Grid/EmployeeItem";
        p.Drag(p.Lesson("Job Assignment", jobs + "0/square"), p.Need(staff + "0/square"));
        p.UntilLesson("Job Assigned!");
        for (int i = 1; i < 4; i++)
            p.Drag(p.Need(jobs + i + "/square"), p.Need(staff + i + "/square"));
        p.Tap(p.Lesson("All Jobs Assigned", "BrewMenu/NextItemButton"));
        p.ReadLesson("Review");
        p.ReadLesson("Craft Points");
        var plus = p.Lesson("Spend Points", "BrewMenu/Review/CraftItemYield/PlusButton");
        while (p.Text("BrewMenu/Review/PointsRemainingLabel") != "0" && p.LessonTitle == "Spend Points")
            p.Tap(plus);
        p.Tap(p.Lesson("Ready to Brew", "BrewMenu/Review/BrewButton"));
        p.ReadLesson("Brewing", "Okay");
        p.Until(() => p.Shows("TipModal"), "the level-up tip over the finished batch", 240);
        p.Tap("TipModal/TipModalContents/Button");
        p.Tap(p.Lesson("Batch Complete", "BatchCompleteModal/MarketButton"));
        p.Tap(p.Lesson("Marketplaces", "MarketplaceMenu/ResearchButton"));
        const string research = "MarketResearchModal/MarketResearchModalContents/";
        p.Tap(p.Lesson("Market Research", research + "OptionGroup3/1"));
        p.Until(() => p.SessionStep == ETutorialStep.ClickDoResearchFromModal, "the research lesson", 3);
        p.Tap(p.Lesson("Market Research", research + "ResearchButton"));
        p.Tap(p.Lesson("Sell Batch", "MarketplaceMenu/LeftSide/ScrollViewLeftSmall/UITable/0000/button"));
        p.Tap(p.Lesson("Terms of Sale", "TermsOfSaleMenu/Wrapper/BeginButton"));
        p.Tap(p.Lesson("Batch Details", "BatchDetailModal/X"));
        p.ReadLesson("End of Tutorial", "Okay");
        p.Until(() => p.SessionStep == ETutorialStep.DoneNewUserTutorial && p.LessonTitle == null, "the end of the tutorial", 2);
    }

    static string CopyFolder(string from)
    {
        string to = NewFolder("copy");
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
        return to;
    }
}
