/*
 * Exercises how challenges are tested, counted, completed, rewarded and announced, through
 * MetaChallengeManager. A typical test adds challenge and reward rows to the managers' data,
 * adjusts the player or brews batches, then calls EvaluateChallenges and reads the result from the
 * challenge objects and the recorders. Tests of conditions alone skip that path and call IsMet
 * directly with the arguments an evaluation would pass. The managers are shared singletons, so the
 * game set up in the constructor must come before any row is added. Row order matters too, because
 * a pass tests challenges in the order they were added.
 */
using Qel;
using Vorn.Simulation;
using VornData;

namespace Vorn.Rules.Tests.Progression;

public class ChallengesTests : ProgressionTestBase
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so each starts
    /// from a new game. Clearing the content's own challenges leaves only the rows a test adds,
    /// which keeps small ids like 1 and 2 free and the counts of alerts and achievements exact.
    /// </summary>
    public ChallengesTests() => NewGame(c => c.Sim.Challenges.Clear());

    static MetaChallengeManager Store => MetaChallengeManager.Instance;

    /// <summary>
    /// Puts the very object it returns into the manager's list, so a test can read Locked and
    /// numTimesMet from it after an evaluation. Visible is forced on because a hidden challenge
    /// completes without an alert; a test that needs a hidden one must switch it off after this
    /// call.
    /// </summary>
    static T Add<T>(T challenge) where T : MetaChallenge
    {
        challenge.Visible = true;
        Store.Data.Add(challenge);
        return challenge;
    }

    /// <summary>
    /// The fill action runs before the row is added, so the reward is complete by the time a
    /// challenge refers to it through rewardId. The caller picks an id that no other reward in the
    /// test uses.
    /// </summary>
    static MetaReward Reward(int id, Action<MetaReward> fill)
    {
        var r = new MetaReward { id = id, Name = "Reward " + id };
        fill(r);
        MetaRewardManager.Instance.Data.Add(r);
        return r;
    }

    // ------------------------------------------------------------------ progress and completion

    [Fact]
    public void ProgressTowardACount_MarksTheStoreDirty()
    {
        var c = Add(new MetaChallengeCurrency { id = 1, Name = "Saver", softCashGreaterThanOrEqualTo = 10, numTimesRequired = 3 });
        // Cleared after the setup, so a dirty flag seen below can only come from the evaluation.
        // One success of three leaves the challenge locked, yet that progress still has to be
        // saved.
        ClearDirty();

        Store.EvaluateChallenges<MetaChallengeCurrency>(Player);

        Assert.Equal(1, c.numTimesMet);
        Assert.True(c.Locked);
        Assert.True(Store.Dirty);
    }

    /// <summary>
    /// Covers a counted challenge from first progress to completion: a failed test neither adds to
    /// the count nor resets it, and the reward, achievement, alert and analytics come only with the
    /// last success.
    /// </summary>
    [Fact]
    public void AChallengeNeedingThreeSuccesses_CompletesOnTheThird()
    {
        var c = Add(new MetaChallengeBeerBatch { id = 1, Name = "Steady Hand", batchQualityGreaterThanOrEqualTo = 50, numTimesRequired = 3, rewardId = CareerContent.FirstBatchReward });
        var good = FinishedBatch(quality: 60);
        var poor = FinishedBatch(quality: 40);
        float coins = Player.softCash;

        // Qualities 60, 40, 60 against a minimum of 50 take the count to 1, 1 and 2. That is one
        // short of three, so nothing is unlocked or announced yet.
        Store.EvaluateChallenges<MetaChallengeBeerBatch>(good);
        Store.EvaluateChallenges<MetaChallengeBeerBatch>(poor);
        Store.EvaluateChallenges<MetaChallengeBeerBatch>(good);
        Assert.True(c.Locked);
        Assert.Empty(Career.Alerts);

        Store.EvaluateChallenges<MetaChallengeBeerBatch>(good);

        Assert.False(c.Locked);
        Assert.Equal(3, c.numTimesMet);
        // The reward is measured against the balance taken before the first evaluation, so the
        // test does not depend on the starting coins. The 100 is what FirstBatchReward pays, and
        // it must be paid once, not once per success.
        Assert.Equal(coins + 100f, Player.softCash);
        Assert.Equal(new[] { c }, Career.AchievementsUnlocked);
        Assert.Single(Career.Alerts);
        Assert.Contains(Analytics.RequestQueue, r => r.action == "Challenge Unlocked" && r.label == "Steady Hand");
        Assert.Contains(Analytics.RequestQueue, r => r.categoryOrScreen == "Gameplay Standings" && r.action == "Challenge Unlocked: Steady Hand");

        // Done is done: a completed challenge with a count is not tested again.
        Store.EvaluateChallenges<MetaChallengeBeerBatch>(good);
        Assert.Equal(3, c.numTimesMet);
    }

    /// <summary>
    /// A numTimesRequired of -1 means there is no final count: the challenge is tested again after
    /// it has completed, and each success pays and is recorded anew.
    /// </summary>
    [Fact]
    public void ARepeatableChallenge_CompletesEveryTimeItsConditionHolds()
    {
        var c = Add(new MetaChallengeCurrency { id = 1, Name = "Again", softCashGreaterThanOrEqualTo = 0, numTimesRequired = -1, rewardId = CareerContent.FirstBatchReward });
        float coins = Player.softCash;

        Store.EvaluateChallenges<MetaChallengeCurrency>(Player);
        Store.EvaluateChallenges<MetaChallengeCurrency>(Player);

        Assert.Equal(2, c.numTimesMet);
        // Two evaluations pay 100 each, hence 200, and the same challenge appears twice among the
        // unlocked achievements.
        Assert.Equal(coins + 200f, Player.softCash);
        Assert.Equal(2, Career.AchievementsUnlocked.Count);
    }

    // ------------------------------------------------------------------ re-entrancy and the completion cascade

    [Fact]
    public void DuringAnEvaluation_AnotherKindWaitsForTheNextPump_TheSameKindIsDropped_AndCompletionFollowsAtOnce()
    {
        // Listed first, so tested before the first one pays out.
        var later = Add(new MetaChallengeCurrency { id = 2, Name = "Richer", softCashGreaterThanOrEqualTo = 1005 });
        Add(new MetaChallengeCurrency { id = 1, Name = "Rich", softCashGreaterThanOrEqualTo = 1000, rewardId = 950 });
        // The reward sets off two further evaluations while the coin pass is still running: one
        // for coins, the same kind, and one for marketplaces, another kind. The assertions below
        // tell their fates apart.
        Reward(950, r => { r.softCash = 10; r.marketplacesUnlocked = new[] { CareerContent.HarbourMarket }; });
        var harbour = Add(new MetaChallengeMarketplace { id = 3, Name = "Harbour", marketplaceIdIsUnlocked = CareerContent.HarbourMarket });
        var follow = Add(new MetaChallengeCompletion { id = 4, Name = "Well Off", challengesUnlocked = new[] { 1 } });
        // With 1000 coins, "Richer" (1005) fails when its turn comes, then "Rich" (1000) is met
        // and pays 10. The balance of 1010 would now satisfy "Richer", but only another coin pass
        // could notice it.
        Player.softCash = 1000f;

        Store.EvaluateChallenges<MetaChallengeCurrency>(Player);

        Assert.False(Store.Get(1).Locked);
        Assert.Equal(1010f, Player.softCash);
        Assert.True(later.Locked); // the reward's own coin evaluation was of the kind running: dropped
        Assert.False(follow.Locked); // completion right after the pass that completed something
        Assert.True(harbour.Locked); // another kind: waits for the deferred calls

        // Runs the deferred calls, among them the marketplace evaluation requested while the coin
        // pass was busy.
        Utils.Update();

        Assert.False(harbour.Locked);
        // The marker of the running kind has to be empty again afterwards; if it stayed set, later
        // requests would be taken for ones made during a pass and be dropped or put off.
        Assert.Null(MetaChallengeManager._evaluatingType);
    }

    /// <summary>
    /// Checks that the tested object travels with each request, both for calls that run at once and
    /// for one that has to wait.
    /// </summary>
    [Fact]
    public void ByKind_EachCallTestsItsOwnObject_AndARequestMadeDuringThePassKeepsItsOwnForLater()
    {
        var steady = Add(new MetaChallengeBeerBatch { id = 1, Name = "Steady Hand", batchQualityGreaterThanOrEqualTo = 50, numTimesRequired = 2, rewardId = CareerContent.FirstBatchReward });
        Player.softCash = 1000f;
        // Met only once the batch challenge's reward is paid: its coin evaluation is made during the batch pass.
        var rich = Add(new MetaChallengeCurrency { id = 2, Name = "Rich", softCashGreaterThanOrEqualTo = 1050 });

        MetaChallengeManager.EvaluateChallengesOfKind(typeof(MetaChallengeBeerBatch), FinishedBatch(quality: 60));
        MetaChallengeManager.EvaluateChallengesOfKind(typeof(MetaChallengeBeerBatch), FinishedBatch(quality: 40));
        // Of qualities 60 and 40 only the first reaches 50, so the count is 1. Had both calls used
        // the same batch, it would be 2 or 0.
        Assert.Equal(1, steady.numTimesMet);

        MetaChallengeManager.EvaluateChallengesOfKind(typeof(MetaChallengeBeerBatch), FinishedBatch(quality: 70));
        Assert.False(steady.Locked);
        // 1000 plus the reward of 100. "Rich" needs 1050 and stays locked at this point although
        // the coins are there, because its evaluation was requested during the batch pass.
        Assert.Equal(1100f, Player.softCash);
        Assert.True(rich.Locked);

        // The coin request waited for the deferred calls with the player it was made for.
        Utils.Update();
        Assert.False(rich.Locked);
    }

    /// <summary>
    /// Shows that completing one challenge leads to repeated completion passes until nothing new is
    /// unlocked, all inside the one call the test makes.
    /// </summary>
    [Fact]
    public void TheCompletionCascade_FollowsAChainOfCompletionChallengesInOneCall()
    {
        // In reverse order, so each needs a pass of its own.
        var third = Add(new MetaChallengeCompletion { id = 13, Name = "Third", challengesUnlocked = new[] { 12 } });
        // After "Rich" completes, the first pass reaches "Third" and "Second" while what they need
        // is still locked, and completes only "First". The second pass completes "Second" and the
        // third completes "Third".
        var second = Add(new MetaChallengeCompletion { id = 12, Name = "Second", challengesUnlocked = new[] { 11 } });
        var first = Add(new MetaChallengeCompletion { id = 11, Name = "First", challengesUnlocked = new[] { 1, 404 } }); // 404: no such row, ignored
        var waiting = Add(new MetaChallengeCompletion { id = 14, Name = "Waiting", eventsCompleted = new[] { CareerContent.CountyFair } });
        Add(new MetaChallengeCurrency { id = 1, Name = "Rich", softCashGreaterThanOrEqualTo = 1 });

        Store.EvaluateChallenges<MetaChallengeCurrency>(Player);

        Assert.False(first.Locked);
        Assert.False(second.Locked);
        Assert.False(third.Locked);
        Assert.True(waiting.Locked);
        // Alerts are recorded as challenges complete, so their order proves the order of the
        // passes, which the Locked flags alone could not show.
        Assert.Equal(new[] { "Rich", "First", "Second", "Third" }, Career.AlertNames);

        // "Waiting" depends on an event rather than a challenge, so the cascade above could not
        // help it. It needs a successful entry and a fresh evaluation, which here is asked for
        // directly.
        Game.Event(CareerContent.CountyFair).entries = new[] { new EventEntry { successful = true } };
        Store.EvaluateChallenges<MetaChallengeCompletion>();
        Assert.False(waiting.Locked);
    }

    [Fact]
    public void ARepeatableCompletionChallenge_DoesNotMakeTheCascadeRunForever()
    {
        // No condition is set, so it is met each time it is tested. Only the rule that a pass must
        // unlock something new before another follows can end the cascade.
        var always = Add(new MetaChallengeCompletion { id = 20, Name = "Always", numTimesRequired = -1, rewardId = CareerContent.FirstBatchReward });
        Add(new MetaChallengeCurrency { id = 1, Name = "Rich", softCashGreaterThanOrEqualTo = 1 });
        float coins = Player.softCash;

        // Its first completion unlocks it, which may be what another completion waits for: one more pass,
        // where it completes again; then the cascade stops instead of running for ever.
        Store.EvaluateChallenges<MetaChallengeCurrency>(Player);
        Assert.Equal(2, always.numTimesMet);

        Store.EvaluateChallenges<MetaChallengeCompletion>();
        // The challenge is already unlocked now, so this completion unlocks nothing and a single
        // pass is made: 2 + 1 = 3 completions, at 100 coins each.
        Assert.Equal(3, always.numTimesMet);
        Assert.Equal(coins + 300f, Player.softCash);
        Assert.Null(MetaChallengeManager._evaluatingType);
    }

    /// <summary>
    /// The cascade must also continue when a reward, and not a completion itself, unlocks a
    /// challenge that others wait for.
    /// </summary>
    [Fact]
    public void AChallengeUnlockedByARewardInTheCascade_LetsTheCompletionsWaitingForItFollow()
    {
        // Listed first, so it is tested before the reward that unlocks what it waits for.
        var waiting = Add(new MetaChallengeCompletion { id = 31, Name = "Waiting", challengesUnlocked = new[] { 30 } });
        // A million coins is out of reach here, so only reward 960 can unlock this one.
        var gift = Add(new MetaChallengeCurrency { id = 30, Name = "Given", softCashGreaterThanOrEqualTo = 1_000_000 });
        var repeat = Add(new MetaChallengeCompletion { id = 32, Name = "Again", numTimesRequired = -1, rewardId = 960 });
        repeat.Locked = false; // completed before: its completions from now on unlock nothing themselves
        Reward(960, r => r.challengesUnlocked = new[] { 30 });

        Store.EvaluateChallenges<MetaChallengeCompletion>();

        Assert.False(gift.Locked);
        // First pass: "Waiting" fails, then "Again" completes and its reward unlocks 30. Second
        // pass: "Waiting" completes, and so does "Again". Third pass: only "Again" completes,
        // nothing new is unlocked, and the cascade ends with its count at 3.
        Assert.False(waiting.Locked);
        // Once nothing more is unlocked the cascade stops.
        Assert.Equal(3, repeat.numTimesMet);
        Assert.Null(MetaChallengeManager._evaluatingType);
    }

    // ------------------------------------------------------------------ announcing

    [Theory]
    // visible, alert after pages, pages -> alert shown, pages played, alert disabled while they play
    [InlineData(true, false, false, true, false)]
    [InlineData(true, false, true, true, true)]
    [InlineData(true, true, true, true, true)]
    [InlineData(true, true, false, true, false)]
    [InlineData(false, false, true, false, true)]
    [InlineData(false, true, false, false, false)]
    public void Completion_IsAnnouncedByAlertAndPages_AndNotificationsComeBackAfterwards(bool visible, bool alertAfterPages, bool pages, bool alerted, bool played)
    {
        var c = Add(new MetaChallengeCurrency { id = 1, Name = "Rich", softCashGreaterThanOrEqualTo = 1, showAlertAfterMessages = alertAfterPages });
        c.Visible = visible;
        // Without pages no story plays. The row that asks for the alert after the pages but has
        // none still expects the alert, so the alert must not wait for pages that never come.
        if (pages)
            c.successMessages = new[] { "Well done." };
        var log = new AlertAndPagesOrder();
        // Has to be installed before the evaluation, since the alert and the pages are both shown
        // within that call.
        log.Install();
        var order = log.Order;

        Store.EvaluateChallenges<MetaChallengeCurrency>(Player);

        Assert.Equal(alerted, Career.Alerts.Count == 1);
        Assert.Equal(played, Rec.Stories.Count == 1);
        // Order only means something when both were shown, which is the case in two of the rows;
        // there showAlertAfterMessages alone decides which comes first.
        if (alerted && played)
            Assert.Equal(alertAfterPages ? new[] { "pages", "alert" } : new[] { "alert", "pages" }, order);
        // The alert is switched off only in the rows where pages play, while the banners are
        // switched off first in all of them, even when nothing is shown.
        Assert.Equal(played, Rec.ChallengeAlertEnabled.Contains(false));
        // Whatever was shown, the banner and the alert end switched on.
        Assert.False(Rec.BannersEnabled[0]);
        Assert.True(Rec.BannersEnabled[^1]);
        Assert.True(Rec.ChallengeAlertEnabled[^1]);
    }

    /// <summary>
    /// Completing a recommended challenge clears its mark and hands it to the row named by
    /// nextChallengeId, if that row exists.
    /// </summary>
    [Fact]
    public void ARecommendedChallenge_PassesTheMarkToTheNextInItsChain()
    {
        var first = Add(new MetaChallengeCurrency { id = 1, Name = "One", softCashGreaterThanOrEqualTo = 1, recommended = true, nextChallengeId = 2 });
        var next = Add(new MetaChallengeCurrency { id = 2, Name = "Two", softCashGreaterThanOrEqualTo = 1_000_000 });
        // No row has id 99, so the mark is simply cleared and the completion goes on as usual.
        var broken = Add(new MetaChallengeCurrency { id = 3, Name = "Three", softCashGreaterThanOrEqualTo = 1, recommended = true, nextChallengeId = 99 });

        Store.EvaluateChallenges<MetaChallengeCurrency>(Player);

        Assert.False(first.recommended);
        Assert.True(next.recommended);
        Assert.False(broken.recommended);
        // "Two" is not completed, yet it gets an alert of its own as the new recommendation,
        // directly after the alert of the challenge that passed the mark on.
        Assert.Equal(new[] { ("One", false), ("Two", true), ("Three", false) }, Career.Alerts.Select(a => (a.Challenge.Name, a.Recommended)));
        Assert.Equal(2, Career.ChallengeListRefreshes);
    }

    // ------------------------------------------------------------------ conditions

    [Fact]
    public void UnknownKinds_AndMiscWithoutExactlyThePlayer_AreNeverMet()
    {
        // The base class carries no condition to test, so the result is "not met" plus a logged
        // error, not an exception.
        var plain = Add(new MetaChallenge { id = 1, Name = "Plain" });
        Store.EvaluateChallenges<MetaChallenge>();
        Assert.True(plain.Locked);
        Assert.True(Log.Contains(LogLevel.Error, "Unknown challenge type VornData.MetaChallenge (id 1) can never be met!"));

        var misc = new MetaChallengeMisc { id = 2 };
        // These challenges are never added to the store: IsMet judges the object it is handed. Two
        // arguments are refused with the same error as none, and a single argument of the wrong
        // type is refused too.
        Assert.False(Store.IsMet(misc, new object[] { Player, Player }));
        Assert.True(Log.Contains(LogLevel.Error, "Trying to test IsMet on a MetaChallengeMisc with no arguments passed."));
        Assert.False(Store.IsMet(misc, new object[] { FinishedBatch() }));
        // With exactly one player passed and no condition set, nothing can fail, so the challenge
        // counts as met.
        Assert.True(Store.IsMet(misc, new object[] { Player }));
        Assert.False(Store.IsMet(new MetaChallengeCurrency(), new object[0]));
        // Missing and null arguments must give false instead of throwing.
        Assert.False(Store.IsMet(new MetaChallengeBeerBatch(), new object[] { null }));
    }

    /// <summary>
    /// All rows share one setup and switch on a single condition each, so a result can only come
    /// from the condition named in the row.
    /// </summary>
    [Theory]
    [InlineData("tutorial", false)]
    [InlineData("months", true)]
    [InlineData("storage", false)]
    [InlineData("equipment", true)]
    [InlineData("halfYield", false)]
    public void MiscConditions(string condition, bool met)
    {
        Player.tutorialStep = ETutorialStep.SendToMarket;
        // Exactly six months of play time; the "months" row expects this to satisfy a limit of 6.
        Player.gameTimeSecondsAtCurrentMonthInSecondsRate = 6f * Player.monthInSeconds;
        Player.storageSlots = 4;
        var equipment = MetaEquipmentManager.Instance.Data;
        equipment.Add(new MetaEquipment { id = 1, type = EWorkStation.Boiling, Locked = false });
        equipment.Add(new MetaEquipment { id = 2, type = EWorkStation.Tv, Locked = false });
        equipment.Add(new MetaEquipment { id = 3, type = EWorkStation.Cleaning, Locked = false });
        Reward(MetaRewardManager.kEdmundsLifeRewardId, r => r.equipmentsVisible = new[] { 3 });
        Player.reducedYieldEnabled = true;
        var c = new MetaChallengeMisc();
        switch (condition)
        {
            case "tutorial": c.tutorialStepEqualTo = ETutorialStep.DoneNewUserTutorial; break;
            case "months": c.monthsIsGreaterThan = 6f; break;
            case "storage": c.numStorageSlotsGreaterThanOrEqualTo = 5; break;
            case "equipment": c.numEquipmentUnlockedGreaterThanOrEqualTo = 1; break;
            case "halfYield": c.endGameWithHalfYield = true; break;
        }
        Assert.Equal(met, Store.IsMet(c, new object[] { Player }));
        // Met at 1 and not met at 2 pins the count to exactly one, though three pieces are
        // unlocked.
        if (condition == "equipment")
        {
            c.numEquipmentUnlockedGreaterThanOrEqualTo = 2; // the television and the gift of reward 328 do not count
            Assert.False(Store.IsMet(c, new object[] { Player }));
        }
        if (condition == "halfYield")
        {
            // Reduced yield was already on when the row's first check failed. What was missing is
            // a successful entry in the final contest.
            var final = Game.Event(CareerContent.FinalContest);
            final.entries = new[] { new EventEntry { successful = true } };
            Assert.True(Store.IsMet(c, new object[] { Player }));
        }
    }

    /// <summary>
    /// Sale conditions take no arguments: they go through the game's batches, filter them by place,
    /// recipe, style and flavour, and compare the sums over what is left.
    /// </summary>
    [Fact]
    public void SaleConditions_SumEverySelectedBatch_LossesIncluded()
    {
        // Units sold are units made minus units remaining: 60 - 10 = 50 here and 40 - 30 = 10 for
        // the other batch.
        var profitable = FinishedBatch(units: 60f);
        profitable.unitsRemaining = 10f;
        profitable.salesRevenue = 1500f;
        profitable.metaMarketplaceId = CareerContent.HarbourMarket;
        var loss = FinishedBatch(units: 40f);
        loss.unitsRemaining = 30f;
        loss.salesRevenue = 100f;
        loss.supplyCost = 636;
        var c = new MetaChallengeSale { sumProfitInAllBatchesIsGreaterThanOrEqualTo = 1000 };

        // 1464 and -536 together: 928.
        Assert.False(Store.IsMet(c, new object[0]));
        // With the lower cost the second batch earns 100 - 36 = 64, and 1464 + 64 = 1528 passes
        // the 1000.
        loss.supplyCost = 36;
        Assert.True(Store.IsMet(c, new object[0]));

        var units = new MetaChallengeSale { sumUnitsSoldInAllBatchesIsGreaterThanOrEqualTo = 60 };
        Assert.True(Store.IsMet(units, new object[0]));
        // Only the first batch was sold at the harbour, so the sum drops from 60 to 50: too few
        // for 60, enough for the 50 set next.
        units.atSpecificMarketplaceId = CareerContent.HarbourMarket;
        Assert.False(Store.IsMet(units, new object[0]));
        units.sumUnitsSoldInAllBatchesIsGreaterThanOrEqualTo = 50;
        Assert.True(Store.IsMet(units, new object[0]));

        // A marketplace of a group counts for its parent; a copied recipe for its original.
        var child = SimContent.Market(70, "Pier", 1f, 13f, 10, 0);
        // The batch is now sold at 70 while the condition asks for 71; only this parent id
        // connects the two. The limit is still 50, so the match is needed for the condition to
        // hold.
        child.parentMarketplaceId = 71;
        MetaMarketplaceManager.Instance.Data.Add(child);
        profitable.metaMarketplaceId = 70;
        units.atSpecificMarketplaceId = 71;
        Assert.True(Store.IsMet(units, new object[0]));
        var copy = MetaRecipeManager.Instance.AddNewPlayerItem();
        copy.CopyFrom(MetaRecipeManager.Instance.Get(SimContent.PaleRecipe));
        // The batch carries the copy's own id, not the original's, so the recipe condition holds
        // only if the copy is traced back to the recipe it came from.
        profitable.metaRecipeId = copy.id;
        units.batchRecipeIdIsEqualTo = SimContent.PaleRecipe;
        units.batchStyleIsEqualTo = SimContent.PaleStyle;
        Assert.True(Store.IsMet(units, new object[0]));
        // The filters apply together: place, recipe and style still match, but a pale recipe
        // without honey removes the batch and the sum falls short.
        units.batchContainsFlavorIdEqualTo = SimContent.Honey;
        Assert.False(Store.IsMet(units, new object[0]));
    }

    /// <summary>
    /// Each count is checked at its exact value and one above it, so counting a row too many or too
    /// few fails the test.
    /// </summary>
    [Fact]
    public void MarketplaceEmployeeRecipeAndBatchCounts()
    {
        var markets = MetaMarketplaceManager.Instance.Data;
        markets.Add(new MetaMarketplace { id = MetaChallengeManager.kMarketplaceGroupAId, parentMarketplaceId = 32, Locked = false });
        markets.Add(new MetaMarketplace { id = MetaMarketplaceManager.kBackersBarId, Locked = false });
        // Unlocked without parent: bodega, dive bar, spring fair, winter market (4); the group 32 (1); not 35, not the group members.
        int unlocked = 5;
        Assert.True(Store.IsMet(new MetaChallengeMarketplace { numMarketplacesUnlockedGreaterThanOrEqualTo = unlocked }, null));
        Assert.False(Store.IsMet(new MetaChallengeMarketplace { numMarketplacesUnlockedGreaterThanOrEqualTo = unlocked + 1 }, null));
        Assert.False(Store.IsMet(new MetaChallengeMarketplace { marketplaceIdIsUnlocked = CareerContent.HarbourMarket }, null));
        // A condition that names a marketplace with no row counts as met, whereas an existing but
        // locked one, as above, does not.
        Assert.True(Store.IsMet(new MetaChallengeMarketplace { marketplaceIdIsUnlocked = 404 }, null));

        // Visible content employees, not copies, not the two who never count: 4 brewers, 3 volunteers, the new hire.
        var staff = MetaEmployeeManager.Instance.Data;
        staff.Add(new MetaEmployee { id = MetaEmployeeManager.kDrBootsId, Visible = true });
        staff.Add(new MetaEmployee { id = 60, Visible = true, copiedFromId = 1 });
        Assert.True(Store.IsMet(new MetaChallengeEmployee { numEmployeesHireableIsGreaterThanOrEqualTo = 8 }, new object[] { Player }));
        Assert.False(Store.IsMet(new MetaChallengeEmployee { numEmployeesHireableIsGreaterThanOrEqualTo = 9 }, new object[] { Player }));

        // Unlocked content recipes: pale, stout, wheat, the tutorial's, the namesake, the dreadful one.
        var copy = MetaRecipeManager.Instance.AddNewPlayerItem();
        // Unlocked on purpose: the copy must be left out of the count because the player made it,
        // not because it is locked.
        copy.Locked = false;
        Assert.True(Store.IsMet(new MetaChallengeRecipe { numRecipesUnlockedGreaterThanOrEqualTo = 6 }, null));
        Assert.False(Store.IsMet(new MetaChallengeRecipe { numRecipesUnlockedGreaterThanOrEqualTo = 7 }, null));
        Assert.True(Store.IsMet(new MetaChallengeRecipe(), null));

        FinishedBatch(name: "001-A");
        FinishedBatch(name: "001-B");
        FinishedBatch(name: "002-A");
        var brewed = new MetaChallengeBeerBatch { totalBatchesBrewedGreaterThanOrEqualTo = 2 };
        // Batches are counted by the part of the name before the dash: 001-A and 001-B are one
        // brew, 002-A and 002-C another. Five batches, with 002-D, therefore still make only 2.
        Assert.True(Store.IsMet(brewed, new object[] { FinishedBatch(name: "002-C") }));
        brewed.totalBatchesBrewedGreaterThanOrEqualTo = 3;
        Assert.False(Store.IsMet(brewed, new object[] { FinishedBatch(name: "002-D") }));
    }

    // ------------------------------------------------------------------ texts

    [Fact]
    public void Texts()
    {
        var c = new MetaChallengeCurrency { secret = true };
        Assert.Equal("Secret challenge.", c.GetDescription());
        c.secret = false;
        Assert.Equal("Challenge description.", c.GetDescription());
        c.description = "Save up.";
        // Set while secret is off, to show that the secret text is ignored until the flag is on.
        c.secretDescription = "???";
        Assert.Equal("Save up.", c.GetDescription());

        Assert.Equal("", c.GetRewardDescription());
        // Without a reward the two getters differ: one gives an empty string, the other a fixed
        // fallback text.
        Assert.Equal("No Decription", c.GetRewardDescriptionWhenNotSecret());
        c.rewardId = CareerContent.FairPrize; // one unlocked recipe: its description
        Assert.StartsWith("No description.\n[444444]Stout: ", c.GetRewardDescription());
        c.overrideRewardDescription = "A prize.";
        c.secretRewardDescription = "A secret prize.";
        // The override replaces the text built from the reward, and the secret reward text stays
        // unused as long as the challenge is not secret.
        Assert.Equal("A prize.", c.GetRewardDescription());
        c.secret = true;
        Assert.Equal("A secret prize.", c.GetRewardDescription());
        // This getter ignores the secret flag, so it still returns the override while the other
        // one hides it.
        Assert.Equal("A prize.", c.GetRewardDescriptionWhenNotSecret());
    }

    /// <summary>Notes whether the alert or the pages came first, and lets both through to the recorders.</summary>
    sealed class AlertAndPagesOrder : Vorn.Tests.Support.RulesRelay
    {
        public readonly List<string> Order = new();

        public override void ShowChallengeAlert(MetaChallenge challenge, Action onFinish)
        {
            // Noted before the base call, because onFinish may run inside it and show the pages;
            // noting it afterwards would then record the two in reverse.
            Order.Add("alert");
            base.ShowChallengeAlert(challenge, onFinish);
        }

        public override void ShowMessages(IMessageIssuer issuer, string[] pages, Action onEnd)
        {
            Order.Add("pages");
            // The pages and onEnd must be passed on, or the recorder would count no story and an
            // alert meant to follow the pages would have nothing to trigger it.
            base.ShowMessages(issuer, pages, onEnd);
        }
    }
}
