using Vorn.Platform.Backend;
using VornData;

namespace Vorn.PlayThrough.Tests.Driver;

/// <summary>The stretches of play several scenarios share, played by input as a new player plays them.</summary>
public static class Journeys
{
    /// <summary>The title, a new game in the first slot under this name, the intro and the character choice.</summary>
    public static void NewGame(Player p, string name)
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
    public static void Tutorial(Player p)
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
    public static Vorn.Platform.Scene.Node RecipeRow(Player p, string recipe)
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
    public static void Brew(Player p, string recipe)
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

    static bool TutorialStepIs(Player p, ETutorialStep step) => p.SessionStep == step;
}
