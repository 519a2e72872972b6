using Qel;
using Vorn.Runtime.Tests.Harness;

namespace Vorn.PlayThrough.Tests.Driver;

/// <summary>
/// A player's sessions around the games: the title screen's slots, opening a saved game, the menu's entries and
/// Save &amp; Exit, the dialogs met on the way (stories read, tips confirmed, others closed), banners, the end of a
/// career seen to the title, and a game played through its tutorial once per test run for the scenarios that start
/// from it.
/// </summary>
public static class Sessions
{
    public const string Slots = "TitleScreen/Panel/Buttons/";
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

    /// <summary>Plays on until the banner shows this text.</summary>
    public static void UntilBanner(this Player p, string text, float seconds = 10) =>
        p.Until(() => NotificationBanner.Instance.Visible && NotificationBanner.Instance.Text == text, $"the banner \"{text}\"", seconds);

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

    // ---------------------------------------------------------------- a game played through its tutorial

    static (string Storage, string Preferences)? _afterTutorial;
    static readonly List<string> _made = new();

    static Sessions() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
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
        string dir = GameHarness.NewTempFolder(what);
        lock (_made) _made.Add(dir);
        return dir;
    }

    /// <summary>
    /// The storage and preference folders of a game ("Kettle &amp; Crow", slot 1) played from the title through the
    /// whole tutorial by input and left with Save &amp; Exit; played once per test run, copied for every caller.
    /// </summary>
    public static Player AfterTutorial(bool debugMenu = true, int width = 1136, int height = 640)
    {
        var (storage, prefs) = TutorialFolders();
        return new Player(width, height, CopyFolder(storage), CopyFolder(prefs), debugMenu);
    }

    /// <summary>The folders of the game played through its tutorial (played on the first call); not to be written to.</summary>
    public static (string Storage, string Preferences) TutorialFolders() => _afterTutorial ??= PlayTutorialOnce();

    /// <summary>The brewery's name in the game played through its tutorial.</summary>
    public const string TutorialBrewery = "Kettle & Crow";

    static (string, string) PlayTutorialOnce()
    {
        string storage = NewFolder("after-tutorial");
        string prefs = NewFolder("after-tutorial-prefs");
        using var p = new Player(storage: storage, preferences: prefs);
        Journeys.NewGame(p, TutorialBrewery);
        Journeys.Tutorial(p);
        p.SaveAndExit();
        p.CloseWindow();
        return (storage, prefs);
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
