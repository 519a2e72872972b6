using Vorn.Platform.Backend;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;
namespace Vorn.PlayThrough.Tests.Driver;

/// <summary>The stretches of play several scenarios share, played by input as a new player plays them.</summary>
public static class Journeys
{
    /// <summary>The title, a new game in the first slot under this name, the intro and the character choice.</summary>
    public static void NewGame(this Player p, string name)
    {
        // Quick trackpad taps: press and release between two frames.
        p.Until(() => p.Shows("TitleScreen/Panel/Titles/TapToBeginLabel"), "the title screen");
        p.QuickTap("TitleScreen/Panel/Titles/TapToBeginLabel");
        p.Until(() => p.Shows("TitleScreen/Panel/Buttons/Game1"), "the game slots", 3);
        p.QuickTap("TitleScreen/Panel/Buttons/Game1");
        p.Until(() => p.Shows("EnterTextModal/EnterTextModalContents/Input"), "the name dialog", 3);
        p.Tap("EnterTextModal/EnterTextModalContents/Input");
        p.Type(new string('\b', 20) + name);
        p.TapDialogButton("Accept");

        // The intro: the host walks in and talks; the back key does nothing while it runs.
        p.Until(() => p.Shows("SceneIntro"), "the intro");
        p.Seconds(3);
        p.Key(Key.Escape);
        p.Seconds(1);
        Assert.Empty(p.Game.OpenDialogs);

        p.Until(() => p.Shows("HireMenu/HireButton"), "the character choice", 60);
        Assert.False(p.PauseButtonShows, "the pause button shows during the tutorial");
        p.Tap("HireMenu/NextItemButton");
        p.Tap("HireMenu/HireButton");
        p.Until(() => p.User.staffIds.Length == 4, "four staff");
        Staff.AssertStandApart(p);

    }

    /// <summary>The whole tutorial from its first lesson to its last, with each lesson's spotlight and panel checked.</summary>
    public static void Tutorial(this Player p)
    {
        // The tutorial, lesson by lesson.
        p.Tap(p.Lesson("Welcome to the Garage!", "TopBarMenu/RightAnchor/MainButton"));
        p.Tap(p.Lesson("Main Menu", "TopBarMenu/RightAnchor/Dropdown/0000"));
        const string row = "BrewMenu/RecipesScrollview/UITable/RecipeListItem000";
        p.Tap(p.Lesson("Brew Menu", row + "/button"));
        p.Until(() => p.Text(row + "/button/Label") == "FILL", "the recipe's Fill button", 3);
        p.Tap(p.Lesson("Brew Menu", row + "/button"));
        var buy = p.Lesson("Purchase Ingredients", "PurchaseIngredientsModal/PurchaseIngredientsModalContents/PurchaseButton");
        p.AssertPanelClear("PurchaseIngredientsModal/PurchaseIngredientsModalContents/IngredientsScrollview");
        p.Tap(buy);
        p.Tap(p.Lesson("Filled Recipe", "BrewMenu/NextItemButton"));
        p.ReadLesson("Jobs");
        p.UntilLesson("Required Attributes");
        p.AssertPanelClear("BrewMenu/JobAssignment/Employees/StatsTable/StatBar3");
        p.ReadLesson("Required Attributes");
        const string jobs = "BrewMenu/JobAssignment/Jobs/Grid/JobItem", staff = "BrewMenu/JobAssignment/Employees/Grid/EmployeeItem";
        var cleaning = p.Lesson("Job Assignment", jobs + "0/square");
        p.AssertPanelClear("BrewMenu/JobAssignment/Employees/Grid");
        p.AssertPanelClear("BrewMenu/JobAssignment/Jobs/Grid");
        p.Drag(cleaning, p.Need(staff + "0/square"));
        p.UntilLesson("Job Assigned!");
        p.AssertPanelClear("BrewMenu/JobAssignment/Employees/Grid");
        p.AssertPanelClear("BrewMenu/JobAssignment/Jobs/Grid");
        for (int i = 1; i < 4; i++)
            p.Drag(p.Need(jobs + i + "/square"), p.Need(staff + i + "/square"));
        p.Tap(p.Lesson("All Jobs Assigned", "BrewMenu/NextItemButton"));
        p.ReadLesson("Review");
        p.UntilLesson("Craft Points");
        p.AssertPanelClear("BrewMenu/Review/CraftItemYield");
        p.ReadLesson("Craft Points");
        var plus = p.Lesson("Spend Points", "BrewMenu/Review/CraftItemYield/PlusButton");
        p.AssertPanelClear("BrewMenu/Review/PointsRemainingLabel");
        while (p.Text("BrewMenu/Review/PointsRemainingLabel") != "0" && p.LessonTitle == "Spend Points")
            p.Tap(plus);
        p.Tap(p.Lesson("Ready to Brew", "BrewMenu/Review/BrewButton"));
        p.ReadLesson("Brewing", "Okay");
        Assert.False(p.Paused, "the clock stands while the first batch brews");
        p.Until(() => p.Shows("BatchCompleteModal"), "the finished batch", 240);
        p.Until(() => p.Shows("TipModal"), "the level-up tip", 5);
        Assert.Null(p.LessonTitle);
        p.Tap("TipModal/TipModalContents/Button");
        p.Seconds(2);
        Assert.True(p.Paused, "the clock runs under the finished-batch dialog");
        p.Tap(p.Lesson("Batch Complete", "BatchCompleteModal/MarketButton"));
        p.Tap(p.Lesson("Marketplaces", "MarketplaceMenu/ResearchButton"));
        const string research = "MarketResearchModal/MarketResearchModalContents/";
        p.Tap(p.Lesson("Market Research", research + "OptionGroup3/1"));
        p.Until(() => TutorialStepIs(p, ETutorialStep.ClickDoResearchFromModal), "the research lesson", 3);
        p.Tap(p.Lesson("Market Research", research + "ResearchButton"));
        var sell = p.Lesson("Sell Batch", "MarketplaceMenu/LeftSide/ScrollViewLeftSmall/UITable/0000/button");
        p.AssertPanelClear("MarketplaceMenu/CustomersTabContainer");
        p.Tap(sell);
        var begin = p.Lesson("Terms of Sale", "TermsOfSaleMenu/Wrapper/BeginButton");
        p.AssertPanelClear("TermsOfSaleMenu/Wrapper/PriceInput");
        p.Tap(begin);
        p.Tap(p.Lesson("Batch Details", "BatchDetailModal/X"));
        p.ReadLesson("End of Tutorial", "Okay");
        p.Until(() => p.SessionStep == ETutorialStep.DoneNewUserTutorial && p.LessonTitle == null, "the end of the tutorial", 2);
    }

    /// <summary>The row of the brewing wizard's recipe list that shows this recipe.</summary>
    public static Vorn.Platform.Scene.Node RecipeRow(this Player p, string recipe)
    {
        var table = p.Need("BrewMenu/RecipesScrollview/UITable");
        for (int i = 0; i < table.ChildCount; i++)
        {
            var row = table.GetChild(i);
            if (row.ActiveInHierarchy && row.Find("nameLabel")?.Get<Vorn.Platform.Ui.Label>()?.Text == recipe)
                return row;
        }
        p.Fail($"the recipe list shows no \"{recipe}\"");
        return null;
    }

    /// <summary>
    /// A whole batch brewed through the wizard from the top bar: the recipe viewed and filled (its missing
    /// ingredients bought), each job dragged to the employee under it, every craft point on quality, and Brew.
    /// </summary>
    public static void Brew(this Player p, string recipe)
    {
        p.Tap("TopBarMenu/RightAnchor/MainButton");
        p.TapText("TopBarMenu/RightAnchor/Dropdown", "Brew");
        p.Until(() => p.Shows("BrewMenu/RecipesScrollview"), "the brewing wizard", 5);
        var row = RecipeRow(p, recipe);
        if (row.Find("button") is not { ActiveInHierarchy: true })
            p.Tap(row);
        p.Until(() => row.Find("button")?.ActiveInHierarchy == true, $"the buttons of \"{recipe}\"", 3);
        p.Tap(row.Find("button"));
        p.Until(() => RowButton(row) == "FILL", $"the Fill button of \"{recipe}\"", 3);
        p.Tap(row.Find("button"));
        p.Until(() => p.Shows("PurchaseIngredientsModal") || p.Text("BrewMenu/NextItemButton/Label") == "NEXT", "the filled recipe", 3);
        if (p.Shows("PurchaseIngredientsModal"))
            p.Tap("PurchaseIngredientsModal/PurchaseIngredientsModalContents/PurchaseButton");
        p.Until(() => p.Text("BrewMenu/NextItemButton/Label") == "NEXT", "the filled recipe's NEXT", 3);
        p.Tap("BrewMenu/NextItemButton");
        const string jobs = "BrewMenu/JobAssignment/Jobs/Grid/JobItem", staff = "BrewMenu/JobAssignment/Employees/Grid/EmployeeItem";
        p.Until(() => p.Shows(jobs + "0/square"), "the jobs page", 3);
        for (int i = 0; i < 4; i++)
            p.Drag(p.Need(jobs + i + "/square"), p.Need(staff + i + "/square"));
        p.Until(() => p.Text("BrewMenu/NextItemButton/Label") == "NEXT", "every job assigned", 3);
        p.Tap("BrewMenu/NextItemButton");
        p.Until(() => p.Shows("BrewMenu/Review/BrewButton"), "the review page", 3);
        for (int guard = 0; p.Text("BrewMenu/Review/PointsRemainingLabel") != "0" && guard < 60; guard++)
            p.Tap("BrewMenu/Review/CraftItemQuality/PlusButton");
        p.Tap("BrewMenu/Review/BrewButton");
    }

    static string RowButton(Vorn.Platform.Scene.Node row) =>
        row.Find("button/Label")?.Get<Vorn.Platform.Ui.Label>()?.Text;

    /// <summary>Menu › Save &amp; Exit, back on the title screen, and the window closed.</summary>
    public static void SaveExitAndClose(this Player p)
    {
        p.SaveAndExit();
        p.CloseWindow();
    }

    /// <summary>On a fresh start of the program: past the titles, the game in the first slot loaded and started.</summary>
    public static void LoadFirstSlot(this Player p)
    {
        p.ToGameSlots();
        p.Tap(Sessions.Slots + "Game1");
    }

    /// <summary>Waits for a loaded game to stand on the scene view with nothing open.</summary>
    public static void UntilPlaying(this Player p) =>
        p.Until(() => p.User != null && UIManager.CurrentMenu is NoMenu && !UIManager.ModalShown && p.Shows("TopBarMenu/RightAnchor/MainButton"),
            "the game to load", 20);

    static bool TutorialStepIs(Player p, ETutorialStep step) => p.SessionStep == step;

    /// <summary>From the title screen: slot 1's new game named (the offered name when none is given) and accepted.</summary>
    public static void NameANewGame(this Player p, string name = null)
    {
        p.ToGameSlots();
        p.Tap("TitleScreen/Panel/Buttons/Game1");
        p.Until(() => p.Shows("EnterTextModal/EnterTextModalContents/Input"), "the name dialog");
        if (name != null)
        {
            p.Tap("EnterTextModal/EnterTextModalContents/Input");
            p.Type(new string('\b', 20) + name);
        }
        p.TapDialogButton("Accept");
    }
    /// <summary>Menu › Brew, the recipe of this row viewed and filled: the dialog of the ingredients to buy opens.</summary>
    public static void FillRecipe(this Player p, int row)
    {
        p.Menu("Brew");
        string item = $"BrewMenu/RecipesScrollview/UITable/RecipeListItem{row:D3}";
        // The row opens to show its button (it may still be open from the last visit).
        if (!p.Shows(item + "/button"))
            p.Tap(item);
        p.Until(() => p.Shows(item + "/button"), "the recipe's button", 3);
        if (p.Text(item + "/button/Label") != "FILL")
            p.Tap(item + "/button");
        p.Until(() => p.Text(item + "/button/Label") == "FILL", "the recipe's Fill button", 3);
        p.Tap(item + "/button");
        p.Until(() => p.Shows("PurchaseIngredientsModal/PurchaseIngredientsModalContents/PurchaseButton"), "the ingredients to buy", 3);
    }
    /// <summary>
    /// Menu › Brew, the recipe of this row viewed, filled and its ingredients bought, the four jobs handed out in
    /// order, every craft point on yield, and Brew. Ends on the scene view while the batch brews.
    /// </summary>
    public static void BrewRecipe(this Player p, int row)
    {
        p.FillRecipe(row);
        p.Tap("PurchaseIngredientsModal/PurchaseIngredientsModalContents/PurchaseButton");
        p.Tap("BrewMenu/NextItemButton");
        const string jobs = "BrewMenu/JobAssignment/Jobs/Grid/JobItem", staff = "BrewMenu/JobAssignment/Employees/Grid/EmployeeItem";
        for (int i = 0; i < 4; i++)
            p.Drag(p.Need(jobs + i + "/square"), p.Need(staff + i + "/square"));
        p.Tap("BrewMenu/NextItemButton");
        var plus = p.Need("BrewMenu/Review/CraftItemYield/PlusButton");
        for (int i = 0; i < 50 && p.Text("BrewMenu/Review/PointsRemainingLabel") != "0"; i++)
            p.Tap(plus);
        p.Tap("BrewMenu/Review/BrewButton");
    }
    /// <summary>Plays on until the condition holds, reading and closing every tip that opens meanwhile.</summary>
    public static void UntilReadingTips(this Player p, Func<bool> condition, string what, float maxSeconds)
    {
        const string okay = "TipModal/TipModalContents/Button";
        while (p.PlayUntil(() => condition() || p.Shows(okay), maxSeconds) && !condition())
            p.Tap(okay);
        p.Until(condition, what, 0);
    }
    /// <summary>
    /// From the character choice: the second character chosen and the lessons up to the filled recipe's Next, to
    /// the lesson about jobs.
    /// </summary>
    public static void BeginTheTutorial(this Player p)
    {
        p.Tap("HireMenu/NextItemButton");
        p.Tap("HireMenu/HireButton");
        p.Tap(p.Lesson("Welcome to the Garage!", "TopBarMenu/RightAnchor/MainButton"));
        p.Tap(p.Lesson("Main Menu", "TopBarMenu/RightAnchor/Dropdown/0000"));
        const string row = "BrewMenu/RecipesScrollview/UITable/RecipeListItem000/button";
        p.Tap(p.Lesson("Brew Menu", row));
        p.Until(() => p.Text(row + "/Label") == "FILL", "the recipe's Fill button", 3);
        p.Tap(p.Lesson("Brew Menu", row));
        p.Tap(p.Lesson("Purchase Ingredients", "PurchaseIngredientsModal/PurchaseIngredientsModalContents/PurchaseButton"));
        p.Tap(p.Lesson("Filled Recipe", "BrewMenu/NextItemButton"));
    }
    /// <summary>The top bar's menu, one of its entries (a screen of tiles) and the tile with this caption there.</summary>
    public static void Tile(this Player p, string entry, string tile)
    {
        p.Menu(entry);
        p.Until(() => p.Shows(entry + "Menu/Grid"), $"the {entry} screen", 3);
        p.ReadAnyTip();
        p.TapText(entry + "Menu/Grid", tile);
    }
    /// <summary>Closes the tip that shows (when one does) with its Okay, as a player who has read it.</summary>
    public static void ReadAnyTip(this Player p)
    {
        const string okay = "TipModal/TipModalContents/Button";
        p.Seconds(0.5f);
        while (p.Shows(okay))
        {
            p.Tap(okay);
            p.Seconds(0.5f);
        }
    }
    /// <summary>The row of the options screen with this name.</summary>
    public static Node OptionRow(this Player p, string name)
    {
        var label = Player.WithText(p.Need("OptionsMenu/Scrollview/UITable"), name);
        if (label == null) p.Fail($"the options screen has no row \"{name}\"");
        return label.Parent;
    }
    /// <summary>Menu › Options, the checkbox of this row set as asked (scrolled to first), and back to the brewery.</summary>
    public static void SetOption(this Player p, string name, bool on)
    {
        p.Menu("Options");
        p.Until(() => p.Shows("OptionsMenu/Scrollview/UITable"), "the options screen", 3);
        var row = p.OptionRow(name);
        var box = row.Find("Checkbox");
        var list = p.ListAt("OptionsMenu/Scrollview");
        for (int i = 0; i < 20 && !Player.Seen(row); i++)
            p.WheelOver(list, -1);
        if (box.Get<Checkbox>().Checked != on)
            p.Tap(box);
        if (box.Get<Checkbox>().Checked != on) p.Fail($"the option \"{name}\" did not change");
        p.Tap("TopBarMenu/LeftAnchor/BackButton");
        p.Until(() => !p.Shows("OptionsMenu"), "the options screen to close", 3);
    }
    /// <summary>On the options screen: the list scrolled to the row with this name, and its button tapped.</summary>
    public static void TapOptionButton(this Player p, string name)
    {
        p.Until(() => p.Shows("OptionsMenu/Scrollview/UITable"), "the options screen", 3);
        var row = p.OptionRow(name);
        var list = p.ListAt("OptionsMenu/Scrollview");
        for (int i = 0; i < 20 && !Player.Seen(row); i++)
            p.WheelOver(list, -1);
        p.Tap(row.Find("Button"), $"the button of the option \"{name}\"");
    }
    /// <summary>On the marketplaces screen: the row of this marketplace selected and its BUY tapped.</summary>
    public static void BuyMarketplace(this Player p, string name)
    {
        p.ReadAnyTip();
        var table = p.Need("MarketplaceMenu/LeftSide/ScrollViewLeft/UITable");
        var label = Player.WithText(table, name) ?? Player.WithText(table, name + ": (Closed)");
        if (label == null) p.Fail($"the marketplaces list has no \"{name}\"");
        var row = label.Parent;
        p.Tap(row, $"the marketplace row \"{name}\"");
        p.ReadAnyTip();
        p.Until(() => row.Find("button")?.ActiveInHierarchy == true, $"the BUY of \"{name}\"", 3);
        p.Tap(row.Find("button"), $"BUY \"{name}\"");
    }
    /// <summary>
    /// The dialog reads well: its title, its message and its buttons inside its panel, none running into
    /// another, the close button clear of the title.
    /// </summary>
    public static void AssertDialogReadable(this Player p, string dialog)
    {
        var go = p.Need(dialog);
        var panel = go.Find("Background")?.Get<Sprite>();
        if (panel == null || !panel.Enabled) return;
        var bg = panel.WorldBox;
        const float margin = 8f;
        var parts = new List<(string What, Box Box)>();
        foreach (var (what, path) in new[] { ("title", "Title"), ("message", "Message") })
        {
            var ink = TextBoxes.Ink(go.Find(path));
            if (!ink.IsEmpty) parts.Add((what, ink));
        }
        var row = go.Find("ButtonContainer");
        if (row != null)
            for (int i = 0; i < row.ChildCount; i++)
                if (row.GetChild(i).ActiveInHierarchy)
                    parts.Add(($"button {i + 1}", Player.WorldBox(row.GetChild(i))));
        var x = go.Find("X");
        foreach (var (what, box) in parts)
            if (!TextBoxes.Inside(box, bg, margin))
                p.Fail($"the {what} of {dialog} ({box}) is not inside its panel ({bg}) with {margin} to spare: {TextBoxes.Spill(box, bg)}");
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                if (TextBoxes.Overlap(parts[i].Box, parts[j].Box) || TextBoxes.Gap(parts[i].Box, parts[j].Box) < 6f && !(parts[i].What.StartsWith("button") && parts[j].What.StartsWith("button")))
                    p.Fail($"the {parts[i].What} of {dialog} ({parts[i].Box}) is crammed against its {parts[j].What} ({parts[j].Box})");
        if (x != null && x.ActiveInHierarchy && parts.Count > 0 && parts[0].What == "title" && TextBoxes.Overlap(Player.WorldBox(x), parts[0].Box))
            p.Fail($"the close button of {dialog} covers its title");
    }
    /// <summary>The top bar's title and its date and coins do not run into each other.</summary>
    public static void AssertTopBarReadable(this Player p)
    {
        var title = TextBoxes.Ink(p.Need("TopBarMenu/LeftAnchor/Name"));
        var status = TextBoxes.Ink(p.Need("TopBarMenu/RightAnchor/Status"));
        if (TextBoxes.Overlap(title, status))
            p.Fail($"the top bar's title {title} runs into its date and coins {status}");
    }
    /// <summary>
    /// Signed in to the game service the way a player does it: Save &amp; Exit, the title screen's Sign In, and the
    /// game loaded again. Nothing when signed in already.
    /// </summary>
    public static void SignInFromTheTitle(this Player p)
    {
        if (Qel.SocialManager.Instance.PlayerIsSignedInAchievementsLeaderboards)
            return;
        p.SaveAndExit();
        p.ToGameSlots();
        p.Tap("TitleScreen/Panel/Buttons/SocialSignIn");
        p.Until(() => Qel.SocialManager.Instance.PlayerIsSignedInAchievementsLeaderboards, "the sign-in", 5);
        p.Tap("TitleScreen/Panel/Buttons/Game1");
        p.UntilInGame("the game to load");
    }
}
