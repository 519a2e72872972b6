using Qel;
using Vorn.Platform.Backend;
using Vorn.PlayThrough.Tests.Driver;
using VornData;

namespace Vorn.PlayThrough.Tests.Scenarios;

/// <summary>
/// The end of a career and the start of the next: a game past its tutorial is taken to its fifth year with the
/// developer menu's own commands, a batch worthy of the final contest is made and entered through the events screen,
/// the contest is won, the game-over dialog and the credits play to the title, a New Game + is made from the finished
/// game, what it carries over is checked, its first month is played, and it comes back the same after a fresh start.
/// </summary>
public class CareerEndTests
{
    const int kFinalContestId = 79;
    const int kLegendRecipeId = 43;
    const int kGettingGoodChallengeId = 12;

    /// <summary>
    /// Won above the contest's mark (a plain end), or above twice the mark: then the credits end with the retiring
    /// legend's visit, and in the New Game + the first employee of the finished game has become that legend.
    /// </summary>
    [Theory]
    [InlineData(2000, false)]
    [InlineData(3100, true)]
    public void The_final_contest_is_won_the_credits_roll_and_a_New_Game_plus_carries_the_team_into_its_first_month(int quality, bool specialEnding)
    {
        using var p = Sessions.AfterTutorial();
        p.OpenGame(1);

        // A late career, set up from the developer menu: money for the wages of five years and the entry fee, the
        // final contest revealed, and the years passing quickly until it opens in the fifth.
        p.Debug("Coins Cheat", "100000");
        p.Debug("Enable Event", kFinalContestId.ToString());
        p.Debug("Change Seconds per Month", "1");
        p.Key(VornSettings.DebugMenuKey);
        var contest = MetaEventManager.Instance.Get(kFinalContestId);
        p.PlayUntil(() => contest.isOpen, "the final contest to open", 120);
        // Its invitation stops the clock; once it is read the player pauses, and the months go back to their usual
        // length.
        p.Until(p.StoryShows, "the invitation", 2);
        Assert.Equal("The Vaded Invitational", p.StoryTitle());
        p.ReadStory();
        p.Key(Key.Escape);
        Assert.True(p.Paused, "the back key did not pause the brewery");
        Assert.InRange(p.User.GetMonths(), 53f, 54.5f);
        p.Debug("Change Seconds per Month", "40");
        p.Key(VornSettings.DebugMenuKey);
        p.Key(Key.Escape);
        Assert.False(p.Paused, "the back key did not resume the brewery");

        // The batch: the barleywine of legend, made by the menu at the quality asked for.
        p.Debug("Generate Batches", quality.ToString(), "60", kLegendRecipeId.ToString(), "1");
        p.Key(VornSettings.DebugMenuKey);
        var batch = MetaBeerBatchManager.Instance.Data.Last(b => b.metaRecipeId == kLegendRecipeId);
        if (specialEnding)
            Assert.InRange(batch.quality, 3001, 3200);
        else
            Assert.InRange(batch.quality, 1501, 3000);

        // Entered from the events screen: the contest's row, GO, the batch picker.
        p.Menu("Events");
        var row = Player.WithText(p.Need("EventsMenu/Scrollview/Table"), contest.Name)?.Parent;
        Assert.NotNull(row);
        p.Tap(row, "the contest's row");
        p.Until(() => row.Find("button")?.ActiveInHierarchy == true, "the contest's GO button", 2);
        Assert.Equal("GO", row.Find("button/Label").Get<Vorn.Platform.Ui.Label>().Text);
        p.Tap(row.Find("button"), "GO");
        p.Until(() => p.Shows("BatchesMenu/Wrapper/Scrollview/Grid/0000"), "the batch picker", 3);
        Assert.Equal("Select Batch for " + contest.Name, p.Text("TopBarMenu/LeftAnchor/Name"));
        var pick = Player.WithText(p.Need("BatchesMenu/Wrapper/Scrollview/Grid"), batch.quality.ToString());
        Assert.NotNull(pick);
        float coins = p.User.softCash;
        p.Tap(pick, "the legend's batch");

        // Judged: the career is complete, saving stops until the end is seen, and the contest says so.
        p.Until(p.StoryShows, "the contest's verdict", 5);
        Assert.True(p.User.careerComplete);
        Assert.Equal(specialEnding, p.User.se);
        Assert.False(SaveManager.Instance.SaveEnabled);
        Assert.Equal(EBatchState.EnteredInEvent, batch.state);
        // The fee paid, the prize won (and the challenges the win completes paid their own).
        Assert.True(p.User.softCash >= coins - contest.entryFee + MetaRewardManager.Instance.Get(contest.rewardId).softCash, $"{p.User.softCash} coins");
        Assert.Equal(new[] { contest.messageTitle, contest.messageTitle }, p.ReadStory());

        // The end of the career: its figures, a farewell, then the credits roll to their end and the title returns.
        p.Until(() => p.Shows("GameOverModal/Part1"), "the game-over dialog", 3);
        Assert.IsType<CreditsMenu>(UIManager.CurrentMenu);
        Assert.Contains("Y5 M6", p.Text("GameOverModal/Part1/amountsLabel"));
        Assert.Equal(p.User.GetMonths(), p.User.monthsAtCompletion, 2);
        Assert.Equal(specialEnding, p.SeeCareerEnd());
        Assert.True(SaveManager.Instance.SaveEnabled);
        p.Seconds(1);
        // Nothing of the finished game is left open over the title (a tip unlocked by the win stood there).
        Assert.Empty(p.Game.OpenDialogs);
        var finished = MetaPlayerManager.Instance.Data.Single(g => g.gameslot == 1);
        Assert.True(finished.careerComplete);
        var carried = Carried.Of(finished);
        var metInFinished = MetaChallengeManager.Instance.Data.Where(c => c.numTimesMet > 0).Select(c => c.id).ToList();

        // New Game + on the next slot, from the finished game.
        p.ToGameSlots();
        p.Tap(Sessions.Slots + "Game2");
        p.Until(() => p.Shows("CreateNewGamePlusPromptModal"), "the choice of a New Game +", 3);
        p.TapDialogButton("New Game +");
        const string choice = "NewGamePlusModal/NewGamePlusModalContents/UITable/NewGamePlusItem1";
        p.Until(() => p.Shows(choice), "the finished games to choose from", 3);
        Assert.Equal("Kettle & Crow", p.Text(choice + "/NameLabel"));
        Assert.Equal("Game Time: Y5 M6", p.Text(choice + "/AmountLabel"));
        p.Tap(choice);
        p.Until(() => p.Shows("CreateNewGamePlusConfirmationModal"), "the confirmation", 3);
        p.TapDialogButton("Yes");
        p.NameBrewery("Kettle & Crow II");
        p.UntilLesson("Welcome to New Game +", 20);
        p.Tap("TutorialContainer/TutorialText/Button");
        p.UntilInGame("the New Game + to start");

        // What the finished game handed on: the team, the equipment in use, outfits, items, storage and month length,
        // and the challenges that do not start over; the playthrough count goes up.
        var next = p.User;
        Assert.Equal("Kettle & Crow II", next.Name);
        Assert.Equal(2, next.gameslot);
        Assert.Equal(finished.playthru + 1, next.playthru);
        Assert.False(next.careerComplete);
        Assert.Equal(ETutorialStep.DoneNewUserTutorial, next.tutorialStep);
        var now = Carried.Of(next);
        Assert.Equal(carried with { Staff = "" }, now with { Staff = "" });
        var legend = MetaEmployeeManager.Instance.Get(VornMain.kFirstPlayerMadeEmployeeId);
        if (specialEnding)
        {
            // The legend takes the place of the finished game's first brewer.
            Assert.Equal((VornMain.kLegendName, VornMain.kLegendLevel, MetaOutfitManager.kCUOutfitId), (legend.Name, legend.level, legend.outfitId));
            Assert.Contains(legend.id, next.staffIds);
        }
        else
            Assert.Equal(carried.Staff, now.Staff);
        // Every shipped challenge starts over in a New Game +: one the finished game had met is fresh again.
        Assert.Contains(kGettingGoodChallengeId, metInFinished);
        Assert.Equal(0, MetaChallengeManager.Instance.Get(kGettingGoodChallengeId).numTimesMet);
        var bodega = MetaMarketplaceManager.Instance.Get(MetaMarketplaceManager.kYourBodegaID);
        Assert.True(bodega.Visible && !bodega.Locked);
        Assert.Equal(4, VornMain.staff.Count);
        p.Seconds(1);
        Staff.AssertStandApart(p);

        // The skipped tutorial's stand-in batch is nobody's brew: the batches list is empty.
        p.Menu("Batches");
        p.Until(() => p.Shows("BatchesMenu/Wrapper/InstructionsLabel"), "the batches list", 3);
        Assert.Equal("No batches have yet been brewed.", p.Text("BatchesMenu/Wrapper/InstructionsLabel"));
        Assert.False(p.Shows("BatchesMenu/Wrapper/Scrollview/Grid/0000"), "a batch nobody brewed is listed");

        // Its first month: the brewing wizard offers only recipes this game can brew (the tutorial's is not among
        // them), and the first one brews.
        p.Menu("Brew");
        const string recipes = "BrewMenu/RecipesScrollview/UITable";
        p.Until(() => p.Shows(recipes + "/RecipeListItem000"), "the recipe list", 3);
        var tutorialRecipe = MetaRecipeManager.Instance.Get(MetaRecipeManager.kTutorialRecipeId);
        Assert.Null(Player.WithText(p.Need(recipes), tutorialRecipe.Name));
        string first = p.Text(recipes + "/RecipeListItem000/nameLabel");
        float before = p.User.softCash;
        Journeys.Brew(p, first);
        Assert.True(p.User.softCash < before, "the ingredients cost nothing");
        var brewed = MetaBeerBatchManager.Instance.Data.Single(b => b.PlayerCreated && b.IsBrewing());
        Assert.Equal(first, MetaRecipeManager.Instance.Get(brewed.metaRecipeId).Name);
        float start = p.User.GetMonths();
        p.PlayUntil(() => p.Shows("BatchCompleteModal/StorageButton"), "the first batch of the New Game +", 120);
        Assert.True(brewed.quality > 0);
        p.Tap("BatchCompleteModal/StorageButton");
        p.PlayUntil(() => p.User.GetMonths() >= start + 1f, "the end of its first month", 60);
        p.DismissDialogs();
        // It waits in the holding area of the storage screen the dialog's Storage button opened.
        Assert.Equal((EBatchState.PromptForAction, MetaBeerBatch.kStorageSlotHolding), (brewed.state, brewed.storageSlot));
        Assert.IsType<StorageMenu>(UIManager.CurrentMenu);

        // Save & Exit, a fresh start: both games are there, and the New Game + comes back as it was left. (Its start
        // judges every challenge, which a new game's start does not: what the carried team already meets pays out
        // then, so coins, storage and outfits may have grown; the rest is as it was.)
        p.SaveAndExit();
        var left = (Kept(p.User), p.User.GetMonths(), brewed.id, brewed.quality, brewed.unitsRemaining, brewed.state);
        p.CloseWindow();
        using var again = p.Restart();
        again.ToGameSlots();
        Assert.Contains("Kettle & Crow", again.Text(Sessions.Slots + "Game1/Label"));
        Assert.Contains("Kettle & Crow II", again.Text(Sessions.Slots + "Game2/Label"));
        again.OpenGame(2, settle: false);
        var back = MetaBeerBatchManager.Instance.Get(brewed.id);
        Assert.Equal(left, (Kept(again.User), again.User.GetMonths(), back.id, back.quality, back.unitsRemaining, back.state));
        Assert.True(MetaPlayerManager.Instance.Data.Single(g => g.gameslot == 1).careerComplete);
        again.UntilInGame("the New Game + after a fresh start");
        Staff.AssertStandApart(again);
    }

    /// <summary>What a fresh start must bring back of a game exactly: its name, slot, playthrough, staff and equipment.</summary>
    static string Kept(MetaPlayer g)
    {
        var c = Carried.Of(g);
        return $"{g.Name} slot {g.gameslot} playthru {g.playthru} step {g.tutorialStep} | {c.Staff} | {c.Equipment}";
    }

    /// <summary>
    /// What a New Game + takes from the game it starts from, as comparable text: player fields, the staff's employee
    /// records, the equipment in use, the outfits unlocked, the items owned, and the progress of every challenge that
    /// does not start over (those that do start from their fresh state, which is not the finished game's).
    /// </summary>
    sealed record Carried(string Player, string Staff, string Equipment, string Outfits, string Items, string Challenges)
    {
        public static Carried Of(MetaPlayer g) => new(
            $"staff {string.Join(",", g.staffIds)} storage {g.storageSlots}/{g.maxStorageSlots} month {g.monthInSeconds} mouse {g.mouseOutfitId} sameJobs {g.hasSameJobsAsLastBatchButton} codes {g.promoCodesUsed}",
            string.Join("; ", g.staffIds.Select(id => MetaEmployeeManager.Instance.Get(id)).Select(e => $"{e.id} {e.Name} L{e.level} xp{e.xp} outfit{e.outfitId}")),
            string.Join(",", (g.equipment ?? Array.Empty<int>()).Order()),
            string.Join(",", MetaOutfitManager.Instance.Data.Where(o => !o.Locked).Select(o => o.id)),
            string.Join(",", MetaItemManager.Instance.Data.Where(i => i.quantityOwned != 0).Select(i => $"{i.id}x{i.quantityOwned}")),
            string.Join(",", MetaChallengeManager.Instance.Data.Where(c => !c.resetOnNewGamePlus).Select(c => $"{c.id}:{c.numTimesMet}{(c.Locked ? "L" : "")}{(c.Visible ? "V" : "")}")));
    }
}
