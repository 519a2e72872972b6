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

    /// <summary>
    /// Taps the slot of a saved game and plays on until the game shows, reading the stories and closing the tips
    /// that greet it (challenges met while it was away); with <paramref name="settle"/> off it stops at the first
    /// frame the game shows, before anything has moved on.
    /// </summary>
    public static void OpenGame(this Player p, int slot, bool settle = true)
    {
        p.ToGameSlots();
        p.Tap(Slots + "Game" + slot);
        p.UntilInGame("the game on slot " + slot, settle: settle);
    }

    /// <summary>
    /// Plays on until a loaded game shows its top bar with nothing in front of it; stories and tips that open on the
    /// way are read and closed as a player does.
    /// </summary>
    public static void UntilInGame(this Player p, string what, float seconds = 20, bool settle = true)
    {
        bool InGame() => p.User != null && p.Shows("TopBarMenu/RightAnchor/MainButton") && !p.Shows("LoadingScreen");
        p.Until(InGame, what, seconds);
        if (!settle)
            return;
        p.Seconds(0.6f);
        p.DismissDialogs();
    }

    /// <summary>
    /// Plays on until the condition holds, dealing with whatever opens on the way as a player does (stories read,
    /// tips confirmed, other dialogs closed); fails with <paramref name="what"/> when it never holds.
    /// </summary>
    public static List<string> PlayUntil(this Player p, Func<bool> condition, string what, float seconds)
    {
        var seen = new List<string>();
        float step = 0.25f;
        for (float t = 0; t < seconds; t += step)
        {
            if (condition())
                return seen;
            if (UIManager.CurrentModal != null)
                seen.AddRange(p.DismissDialogs());
            else
                p.Seconds(step);
        }
        if (!condition()) p.Fail($"played {seconds} s without reaching {what}");
        return seen;
    }

    /// <summary>
    /// Closes what stands open as a player would: reads stories to their end, confirms tips, and closes any other
    /// dialog with its X (or its only button); gives the names of the dialogs closed.
    /// </summary>
    public static List<string> DismissDialogs(this Player p, int most = 20)
    {
        var closed = new List<string>();
        // After a dialog closes, the next one queued behind it may take a moment to open: wait that long too.
        const float quiet = 1.2f;
        float calm = quiet;
        while (closed.Count < most && (UIManager.CurrentModal != null || (closed.Count > 0 && calm < quiet)))
        {
            var top = UIManager.CurrentModal;
            if (top == null)
            {
                p.Seconds(0.1f);
                calm += 0.1f;
                continue;
            }
            string name = top.PrefabGo?.Name;
            closed.Add(name);
            if (top is MessageModal)
                p.ReadStory();
            else if (p.Shows("TipModal/TipModalContents/Button"))
                p.Tap("TipModal/TipModalContents/Button");
            else if (p.Shows(name + "/X"))
                p.Tap(name + "/X");
            else
            {
                var row = p.Find(name + "/ButtonContainer");
                if (row == null || row.ChildCount != 1) p.Fail($"the dialog {name} has no X and no single button to close it with");
                p.Tap(row.GetChild(0), name + " › its button");
            }
            calm = 0f;
        }
        if (UIManager.CurrentModal != null) p.Fail($"{most} dialogs and still one open");
        return closed;
    }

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

    /// <summary>Opens an entry of the top bar's menu (its caption), once what stands open in front of it is dealt with.</summary>
    public static void Menu(this Player p, string entry)
    {
        p.DismissDialogs();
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
        // A menu that slides away is still on screen for a moment: the current screen tells whether it is open.
        if (UIManager.CurrentMenu is DebugMenu)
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
    /// Runs a developer command as a developer does: closes what the last one opened, opens the menu, scrolls the
    /// command's tile into view with the wheel, taps it and answers each question it asks in turn.
    /// </summary>
    public static void Debug(this Player p, string command, params string[] answers)
    {
        p.DismissDialogs();
        p.OpenDebugMenu();
        var tile = p.DebugTile(command);
        p.ScrollIntoView(tile, p.Need(DebugGrid));
        p.Tap(tile, "debug › " + command);
        foreach (string answer in answers)
            p.Answer(answer);
    }

    /// <summary>
    /// Turns the wheel over <paramref name="list"/> until the control stands wholly inside the view and answers a
    /// tap (dialogs that open meanwhile are dealt with first).
    /// </summary>
    public static void ScrollIntoView(this Player p, Node control, Node list)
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

    /// <summary>Plays on until the banner shows this text.</summary>
    public static void UntilBanner(this Player p, string text, float seconds = 10) =>
        p.Until(() => NotificationBanner.Instance.Visible && NotificationBanner.Instance.Text == text, $"the banner \"{text}\"", seconds);

    // ---------------------------------------------------------------- the end of a career

    /// <summary>
    /// The game-over dialog on the credits screen, read as a player does: its figures ("Next"), its farewell
    /// ("Okay"), then the credits roll to their end (and the legend's visit, when the career earned it) and the
    /// title screen returns. True when the legend's visit played.
    /// </summary>
    public static bool SeeCareerEnd(this Player p)
    {
        p.Until(() => p.Shows("GameOverModal/Part1"), "the game-over dialog", 3);
        if (UIManager.CurrentMenu is not CreditsMenu) p.Fail("the game-over dialog is not over the credits");
        p.Tap("GameOverModal/Button");
        p.Until(() => p.Shows("GameOverModal/Part2"), "the farewell", 2);
        if (p.Text("GameOverModal/Button/Label") != "Okay") p.Fail("the farewell's button is not \"Okay\"");
        p.Tap("GameOverModal/Button");
        p.Until(() => !p.Shows("GameOverModal"), "the game-over dialog to close", 2);
        var credits = CreditsMenu.Instance.Scroller;
        p.Until(() => credits.Enabled, "the credits to roll", 2);
        bool legend = false;
        string over = null;
        p.Until(() =>
        {
            legend |= credits.SpecialEndingPlaying;
            if (UIManager.CurrentMenu is CreditsMenu && UIManager.CurrentModal != null)
                over ??= UIManager.CurrentModal.PrefabGo?.Name;
            return over != null || p.Shows(Slots + "Game1") || p.Shows("TitleScreen/Panel/Titles/TapToBeginLabel");
        }, "the title after the credits", 120);
        if (over != null) p.Fail($"the dialog {over} stands over the rolling credits");
        return legend;
    }

    // ---------------------------------------------------------------- brewing

    const string RecipeRow = "BrewMenu/RecipesScrollview/UITable/RecipeListItem000";

    /// <summary>
    /// The brewing wizard from its first page, as a player past the tutorial brews: the first recipe viewed, filled
    /// and its ingredients bought, the four jobs dragged onto the four staff, every craft point spent, Brew.
    /// </summary>
    public static void BrewFirstRecipe(this Player p)
    {
        p.Until(() => p.Shows(RecipeRow + "/button"), "the first recipe's button", 3);
        p.Tap(RecipeRow + "/button");
        p.Until(() => p.Text(RecipeRow + "/button/Label") == "FILL", "the recipe's Fill button", 3);
        p.Tap(RecipeRow + "/button");
        p.Until(() => p.Shows("PurchaseIngredientsModal/PurchaseIngredientsModalContents/PurchaseButton"), "the ingredients to buy", 3);
        p.Tap("PurchaseIngredientsModal/PurchaseIngredientsModalContents/PurchaseButton");
        p.Until(() => UIManager.CurrentModal == null, "the purchase to close", 3);
        p.Tap("BrewMenu/NextItemButton");
        const string jobs = "BrewMenu/JobAssignment/Jobs/Grid/JobItem", staff = "BrewMenu/JobAssignment/Employees/Grid/EmployeeItem";
        p.Until(() => p.Shows(jobs + "0/square"), "the job page", 3);
        for (int i = 0; i < 4; i++)
            p.Drag(p.Need(jobs + i + "/square"), p.Need(staff + i + "/square"));
        p.Tap("BrewMenu/NextItemButton");
        p.Until(() => p.Shows("BrewMenu/Review/BrewButton"), "the review page", 3);
        var plus = p.Need("BrewMenu/Review/CraftItemYield/PlusButton");
        for (int i = 0; i < 500 && p.Text("BrewMenu/Review/PointsRemainingLabel") != "0"; i++)
            p.Tap(plus, "yield +");
        p.Tap("BrewMenu/Review/BrewButton");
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
