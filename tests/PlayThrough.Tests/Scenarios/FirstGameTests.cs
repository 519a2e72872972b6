using Vorn.Platform.Backend;
using Vorn.PlayThrough.Tests.Driver;
using VornData;

namespace Vorn.PlayThrough.Tests.Scenarios;

public class FirstGameTests
{
    static bool TutorialStepIs(Player p, ETutorialStep step) => p.SessionStep == step;

    [Fact]
    public void A_new_player_gets_from_the_title_to_the_first_sale()
    {
        using var p = new Player();
        // Quick trackpad taps: press and release between two frames.
        p.Until(() => p.Shows("TitleScreen/Panel/Titles/TapToBeginLabel"), "the title screen");
        p.QuickTap("TitleScreen/Panel/Titles/TapToBeginLabel");
        p.Until(() => p.Shows("TitleScreen/Panel/Buttons/Game1"), "the game slots", 3);
        p.QuickTap("TitleScreen/Panel/Buttons/Game1");
        p.Until(() => p.Shows("EnterTextModal/EnterTextModalContents/Input"), "the name dialog", 3);
        p.Tap("EnterTextModal/EnterTextModalContents/Input");
        p.Type(new string('\b', 20) + "Kettle & Crow");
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
        Assert.True(p.PauseButtonShows);
        Assert.False(p.Paused, "the clock stands after the tutorial");

        // Customers buy the first batch.
        var first = MetaBeerBatchManager.Instance.Data.Single(b => b.PlayerCreated);
        p.Until(() => first.unitsRemaining < first.units, "the first sale", 120);
        float coins = p.User.softCash;

        // Save & Exit, close the window, start again: the same game comes back.
        p.Tap("TopBarMenu/RightAnchor/MainButton");
        p.TapText("TopBarMenu/RightAnchor/Dropdown", "Save & Exit");
        p.Until(() => p.Shows("TitleScreen/Panel/Titles/TapToBeginLabel"), "the title screen after Save & Exit");
        float units = first.unitsRemaining;
        coins = p.User.softCash;
        p.CloseWindow();
        using var again = p.Restart();
        again.Until(() => again.Shows("TitleScreen/Panel/Titles/TapToBeginLabel"), "the title screen");
        again.Tap("TitleScreen/Panel/Titles/TapToBeginLabel");
        again.Until(() => again.Shows("TitleScreen/Panel/Buttons/Game1"), "the game slots");
        Assert.Contains("Kettle & Crow", again.Text("TitleScreen/Panel/Buttons/Game1/Label"));
        again.Tap("TitleScreen/Panel/Buttons/Game1");
        again.Until(() => again.User != null && again.Shows("TopBarMenu/RightAnchor/MainButton") && again.Game.OpenDialogs.Count == 0 && !again.Shows("LoadingScreen"), "the game to load", 20);
        Assert.Equal("Kettle & Crow", again.User.Name);
        Assert.Equal(ETutorialStep.DoneNewUserTutorial, again.User.tutorialStep);
        Assert.Equal(coins, again.User.softCash, 0.01f);
        var back = MetaBeerBatchManager.Instance.Data.Single(b => b.PlayerCreated);
        Assert.Equal(EBatchState.AtMarket, back.state);
        Assert.Equal(units, back.unitsRemaining, 0.01f);
        Assert.Equal(4, again.User.staffIds.Length);
        again.Seconds(1);
        Staff.AssertStandApart(again);
        Assert.True(again.PauseButtonShows);
    }
}
