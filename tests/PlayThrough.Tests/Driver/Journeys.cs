using Vorn.Platform.Backend;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

namespace Vorn.PlayThrough.Tests.Driver;

/// <summary>Whole stretches of play a scenario can start from.</summary>
public static class Journeys
{
    /// <summary>From the title screen: a new game in slot 1 with this name, through the intro to the character choice.</summary>
    public static void NewGame(this Player p, string name)
    {
        p.NameANewGame(name);
        p.Until(() => p.Shows("HireMenu/HireButton"), "the character choice", 60);
    }

    /// <summary>The title screen's Tap to Begin, to its game slots.</summary>
    public static void ShowGameSlots(this Player p)
    {
        p.Until(() => p.Shows("TitleScreen/Panel/Titles/TapToBeginLabel"), "the title screen");
        p.Tap("TitleScreen/Panel/Titles/TapToBeginLabel");
        p.Until(() => p.Shows("TitleScreen/Panel/Buttons/Game1"), "the game slots");
    }

    /// <summary>From the title screen: slot 1's new game named (the offered name when none is given) and accepted.</summary>
    public static void NameANewGame(this Player p, string name = null)
    {
        p.ShowGameSlots();
        p.Tap("TitleScreen/Panel/Buttons/Game1");
        p.Until(() => p.Shows("EnterTextModal/EnterTextModalContents/Input"), "the name dialog");
        if (name != null)
        {
            p.Tap("EnterTextModal/EnterTextModalContents/Input");
            p.Type(new string('\b', 20) + name);
        }
        p.TapDialogButton("Accept");
    }

    /// <summary>From the character choice: every lesson of the tutorial, the first batch brewed and stocked, to its end.</summary>
    public static void PlayTheTutorial(this Player p)
    {
        p.BeginTheTutorial();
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

    /// <summary>The top bar's menu, then its entry with this caption.</summary>
    public static void Menu(this Player p, string entry)
    {
        p.Tap("TopBarMenu/RightAnchor/MainButton");
        p.TapText("TopBarMenu/RightAnchor/Dropdown", entry);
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
        p.ShowGameSlots();
        p.Tap("TitleScreen/Panel/Buttons/SocialSignIn");
        p.Until(() => Qel.SocialManager.Instance.PlayerIsSignedInAchievementsLeaderboards, "the sign-in", 5);
        p.Tap("TitleScreen/Panel/Buttons/Game1");
        p.UntilInGame();
    }

    /// <summary>Menu › Save &amp; Exit, to the title screen.</summary>
    public static void SaveAndExit(this Player p)
    {
        p.Menu("Save & Exit");
        p.Until(() => p.Shows("TitleScreen/Panel/Titles/TapToBeginLabel"), "the title screen after Save & Exit");
    }

    /// <summary>Plays on until a loaded game shows its scene with the top bar and no dialog.</summary>
    public static void UntilInGame(this Player p) =>
        p.Until(() => p.User != null && p.Shows("TopBarMenu/RightAnchor/MainButton") && p.Game.OpenDialogs.Count == 0 && !p.Shows("LoadingScreen"), "the game to load", 20);
}
