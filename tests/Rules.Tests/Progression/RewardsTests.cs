/*
 * Checks what granting a reward does: payment, chained rewards, items, scraps, unlocks, banners,
 * timed events and special actions. A test builds a MetaReward, Add puts it into the reward store,
 * and Grant passes it to MetaRewardManager.GetReward with callbacks that count successes and
 * failures. The outcome is then read from the player, the content stores and the recorders. The
 * starting state has to be prepared before Grant, because the tests read the effects straight
 * after it.
 */
using Qel;
using Vorn.Simulation;
using VornData;

namespace Vorn.Rules.Tests.Progression;

public class RewardsTests : ProgressionTestBase
{
    /// <summary>
    /// Rewards that point to another reward, or that are fetched again by id, are found through
    /// this store. The same object is returned, so a test can grant it directly.
    /// </summary>
    static MetaReward Add(MetaReward reward)
    {
        MetaRewardManager.Instance.Data.Add(reward);
        return reward;
    }

    /// <summary>
    /// Returns the item from the store, so setting its fields prepares the state that the grant
    /// will work on.
    /// </summary>
    static MetaItem Item(int id) => MetaItemManager.Instance.Get(id);

    /// <summary>
    /// Both counters start at 0 in each test, since xUnit makes a new instance. Their sum stays 0
    /// when a grant ends without calling either callback.
    /// </summary>
    int _successes, _failures;
    void Grant(MetaReward reward) => MetaRewardManager.GetReward(reward, () => _successes++, () => _failures++);

    /// <summary>
    /// The pointer only redirects: its price of 500, its 1000 coins and its 3 storage slots are all
    /// ignored. With the target's price of 30 and gift of 5, the player ends 25 coins down.
    /// </summary>
    [Fact]
    public void APointingReward_GrantsAndChargesOnlyTheRewardItPointsTo()
    {
        var target = Add(new MetaReward { id = 900, Name = "Target", softPrice = 30, softCash = 5 });
        var pointer = Add(new MetaReward { id = 901, Name = "Pointer", softPrice = 500, softCash = 1000, pointsToRewardId = 900, storageAdded = 3 });
        // The flag holds for one grant. It must be off afterwards, or it would also affect the
        // next purchase.
        MetaRewardManager.Instance.skipLowFundsOnNextGetReward = true;
        float coins = Player.softCash;
        int storage = Player.storageSlots;

        Grant(pointer);

        Assert.Equal(coins - 30f + 5f, Player.softCash);
        Assert.Equal(storage, Player.storageSlots);
        Assert.Equal(1, _successes);
        Assert.False(MetaRewardManager.Instance.skipLowFundsOnNextGetReward);
        // Analytics log the reward that was really granted, by id and name, and not the one handed
        // in.
        Assert.Contains(Analytics.RequestQueue, r => r.categoryOrScreen == "Get Reward" && r.action == "Success" && r.label == "900:Target");
        Assert.DoesNotContain(Analytics.RequestQueue, r => r.label == "901:Pointer");
    }

    /// <summary>
    /// 906 leads to 905 and back, and 907 leads to itself. The chain has to be followed to its end
    /// before anything is granted, otherwise the 50 coins would already be paid when the loop shows
    /// up. The error names the reward the call started with.
    /// </summary>
    [Fact]
    public void ARewardChainThatLoops_GrantsNothing_AndSaysSo()
    {
        Add(new MetaReward { id = 905, Name = "Ping", softCash = 50, pointsToRewardId = 906 });
        var pong = Add(new MetaReward { id = 906, Name = "Pong", softCash = 50, pointsToRewardId = 905 });
        var self = Add(new MetaReward { id = 907, Name = "Self", softCash = 50, pointsToRewardId = 907 });
        float coins = Player.softCash;

        Grant(pong);
        Grant(self);

        Assert.Equal(coins, Player.softCash);
        // Neither callback runs for a loop, so a caller must not count on hearing back.
        Assert.Equal(0, _successes + _failures);
        Assert.True(Log.Contains(LogLevel.Error, "Reward 906 Pong points to rewards in a loop; nothing granted."));
        Assert.True(Log.Contains(LogLevel.Error, "Reward 907 Self points to rewards in a loop; nothing granted."));
    }

    /// <summary>
    /// Exactly enough coins is enough: 40 against 40 leaves 0, while 39 is refused and stays
    /// untouched. A free reward succeeds even with an empty purse.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, true, 0f)]
    [InlineData(40f, 40, true, 0f)]
    [InlineData(39f, 40, false, 39f)]
    public void Payment_TakesThePriceOrRefusesWithTheInsufficientFundsDialog(float coins, int price, bool paid, float endCoins)
    {
        Player.softCash = coins;
        var reward = Add(new MetaReward { id = 902, Name = "Kettle", softPrice = price, storageAdded = 1 });
        int storage = Player.storageSlots;

        Grant(reward);

        Assert.Equal(endCoins, Player.softCash);
        Assert.Equal(paid ? 1 : 0, _successes);
        Assert.Equal(paid ? 0 : 1, _failures);
        Assert.Equal(storage + (paid ? 1 : 0), Player.storageSlots);
        if (paid)
        {
            Assert.Empty(Rec.InsufficientFunds);
            // The coin sound belongs to a real payment, so a reward with price 0 is granted
            // without it.
            Assert.Equal(price > 0, Rec.Sounds.Any(s => s.Name == "coins"));
        }
        else
        {
            // Nothing with ingredients was bought: the dialog points to the low-funds tip when it closes.
            Assert.Equal(new SimRecorder.FundsNotice("You don't have enough coins for this purchase!  Please try again once you have more funds.", true), Rec.InsufficientFunds.Single());
            Assert.Contains(Analytics.RequestQueue, r => r.action == "Not Enough Coins" && r.label == "902:Kettle");
        }
    }

    /// <summary>
    /// Reward 200 costs more than the single coin left. For an ingredient purchase the notice
    /// carries SkipLowFunds as false, where the refused storage reward passes true.
    /// </summary>
    [Fact]
    public void AnIngredientPurchaseThePlayerCannotPay_LeavesTheLowFundsFollowUpToTheDialog()
    {
        Player.softCash = 1f;
        Grant(MetaRewardManager.Instance.Get(200));
        Assert.False(Rec.InsufficientFunds.Single().SkipLowFunds);
    }

    /// <summary>
    /// No reward has the id -77, so the lookup finds nothing. The call ends with a warning, and
    /// neither success nor failure is reported.
    /// </summary>
    [Fact]
    public void ANullReward_WarnsAndCallsNothing()
    {
        MetaRewardManager.GetReward(-77, () => _successes++, () => _failures++);
        Assert.True(Log.Contains(LogLevel.Warning, "Trying to Give Player a null reward!"));
        Assert.Equal(0, _successes + _failures);
    }

    /// <summary>
    /// Quantities are matched to items by position. Item 10 gets the listed 5; item 11 has no
    /// second entry and gets 1, so it goes from 2 to 3.
    /// </summary>
    [Fact]
    public void ItemQuantities_DefaultToOneWhereTheQuantitiesRunOut()
    {
        Item(10).quantityOwned = 0;
        Item(11).quantityOwned = 2;
        Item(11).Locked = true;
        Item(11).Visible = false;

        Grant(Add(new MetaReward { id = 903, metaItemIds = new[] { 10, 11 }, metaItemQuantities = new[] { 5 }, showNotification = true }));

        Assert.Equal(5, Item(10).quantityOwned);
        Assert.Equal(3, Item(11).quantityOwned);
        // Receiving an item also unlocks and reveals it, so stock cannot end up hidden from the
        // player.
        Assert.False(Item(11).Locked);
        Assert.True(Item(11).Visible);
        // Two different items arrived, but the banner for ingredients is shown once per reward.
        Assert.Equal(new[] { "Ingredients added to your stock!" }, Rec.BannerTexts);
    }

    [Theory]
    [InlineData("stock", false)]
    [InlineData("unlock", true)]
    [InlineData("reveal", true)]
    public void TheAmber_HidesItsShopSetOnlyWhenItArrivesInStock(string how, bool setStaysVisible)
    {
        const int amber = MetaItemManager.kChunkOfCretaceousAmberId;
        MetaItemManager.Instance.Data.Add(new MetaItem { id = amber, Name = "Amber" });
        MetaItemShopSetManager.Instance.Data.Add(new MetaItemShopSet { id = MetaItemShopSetManager.kCretaceousAmberSetId, Visible = true });
        var reward = new MetaReward { id = 904 };
        // Each case fills a single field of the reward, so the three ways of granting the amber
        // are told apart. Unlocking or revealing it must leave the set on sale, because the player
        // does not own it yet.
        if (how == "stock") reward.metaItemIds = new[] { amber };
        if (how == "unlock") reward.itemsUnlocked = new[] { amber };
        if (how == "reveal") reward.itemsVisible = new[] { amber };

        Grant(Add(reward));

        Assert.Equal(setStaysVisible, MetaItemShopSetManager.Instance.Get(MetaItemShopSetManager.kCretaceousAmberSetId).Visible);
    }

    [Fact]
    public void ThreeScrapsOfOneRecipeInOneReward_CompleteItOnTheThird()
    {
        var porter = MetaRecipeManager.Instance.Get(CareerContent.HarbourPorter);
        // Cleared first, so that finding it true at the end proves that completing the recipe set
        // it.
        porter.isNewToUser = false;
        // The set holds only this recipe. Finishing it therefore uses up the whole set, which is
        // then locked and has no scrap left to give.
        var set = new MetaScrapSet { id = 1, Visible = true, weightedCollectibleRecipes = new[] { new MetaRecipeQuantityPair { Id = porter.id, quantity = 1f } } };
        MetaScrapSetManager.Instance.Data.Add(set);
        MetaScrapSetManager.Instance.UpdateList();
        var recipes = MetaRecipeManager.Instance;
        // A partly revealed name is remembered for the session. New scraps make it out of date, so
        // the grant has to clear it.
        recipes.SetSessionScrapDescription(porter.id, "Harb*** P*****");

        // Two scraps stay one short of the three needed, so the recipe is still locked. The next
        // reward brings the count to 3 with its first scrap.
        Grant(Add(new MetaReward { id = 905, recipeScrapsGiven = new[] { porter.id, porter.id }, showNotification = true }));
        Assert.Equal(2, porter.numScraps);
        Assert.True(porter.Locked);
        Assert.Equal("", recipes.GetSessionScrapDescription(porter.id));

        Grant(Add(new MetaReward { id = 906, recipeScrapsGiven = new[] { porter.id, porter.id, porter.id } }));
        Assert.Equal(5, porter.numScraps); // the count passed 3 on the first of these and kept counting
        Assert.False(porter.Locked);
        Assert.True(porter.Visible);
        Assert.True(porter.isNewToUser);
        Assert.True(set.Locked);
        Assert.Equal(new[] { porter.id }, set.recipeIdsFinished);
        // -1 is the answer when no visible, unlocked set has a scrap to offer.
        Assert.Equal(-1, MetaScrapSetManager.Instance.GetScrap());
        // Only the first reward asked for notifications, so completing the recipe through the
        // second one adds no banner.
        Assert.Equal(new[] { "New Recipe Scraps Found!" }, Rec.BannerTexts);
    }

    /// <summary>
    /// showNotification silences banners and tips, while the grants themselves still happen. The
    /// alert for a recommended challenge does not depend on it.
    /// </summary>
    [Fact]
    public void WithoutNotifications_NoBannersOrTips_ButTheRecommendedAlertStillShows()
    {
        var next = Game.Challenge(CareerContent.WealthChallenge);
        var reward = Add(new MetaReward
        {
            id = 907,
            challengesVisible = new[] { CareerContent.SalesChallenge },
            challengesRecommended = new[] { CareerContent.WealthChallenge, CareerContent.FirstBatchChallenge },
            employeesUnlocked = new[] { CareerContent.NewHire },
            marketplacesUnlocked = new[] { CareerContent.HarbourMarket },
            recipesUnlocked = new[] { CareerContent.HarbourPorter },
            storageAdded = 2,
            softCash = 10,
            showNotification = false,
        });
        // An unlocked challenge counts as completed. Its recommended flag is cleared so that the
        // test can see the grant leave it alone.
        Game.Challenge(CareerContent.FirstBatchChallenge).Locked = false;
        Game.Challenge(CareerContent.FirstBatchChallenge).recommended = false;

        Grant(reward);

        Assert.Empty(Rec.Banners);
        Assert.Empty(Career.TipsShown);
        Assert.True(next.recommended);
        Assert.False(Game.Challenge(CareerContent.FirstBatchChallenge).recommended); // already completed: skipped
        Assert.Equal(new[] { "Deep Pockets" }, Career.AlertNames);
        // Banners are switched off during the grant and back on at the end. Without the second
        // step, later messages in the game would stay hidden.
        Assert.Equal(new[] { false, true }, Rec.BannersEnabled);
    }

    [Fact]
    public void WithNotifications_EachKindBannersAndOpensItsScreen()
    {
        MetaEquipmentManager.Instance.Data.Add(new MetaEquipment { id = 1, Name = "Kettle", type = EWorkStation.Boiling });
        MetaOutfitManager.Instance.Data.Add(new MetaOutfit { id = 2, Name = "Apron" });
        Game.Event(CareerContent.FinalContest).visibleBeforeOpen = true;
        var reward = Add(new MetaReward
        {
            id = 908,
            challengesVisible = new[] { CareerContent.SalesChallenge },
            employeesUnlocked = new[] { CareerContent.NewHire },
            equipmentsUnlocked = new[] { 1 },
            eventsVisible = new[] { CareerContent.FinalContest },
            marketplacesUnlocked = new[] { CareerContent.HarbourMarket },
            recipesVisible = new[] { CareerContent.HarbourPorter },
            outfitsUnlocked = new[] { 2 },
            storageAdded = 2,
            softCash = 10,
            showNotification = true,
        });

        Grant(reward);

        // The order is part of the check: banners come kind by kind in this fixed sequence, one
        // for each kind.
        Assert.Equal(new[]
        {
            "New challenges revealed!", "New Employees available!", "New Equipment available!", "New Events available!",
            "New Marketplaces available!", "New Recipes Available!", "New Outfit(s) available!", "More Storage available!", "Coins added!",
        }, Rec.BannerTexts);
        // A banner may have no tap action, hence the null check. Tapping all nine leaves six
        // screen names in Career, while the marketplace screen is recorded separately in Rec.
        foreach (var banner in Rec.Banners)
            banner.OnTap?.Invoke();
        Assert.Equal(new[] { "Challenges", "Hire", "Equipment", "Events", "Staff", "Storage" }, Career.ScreensOpened);
        Assert.Single(Rec.MarketplaceScreens);
        // The outfits tip waits behind the hiring tip.
        Assert.Equal(new[] { "whyHire" }, Career.TipsShown.Select(t => t.key));
        // Tips are queued and shown one at a time, so the second appears only after the first is
        // closed.
        Career.CloseTip();
        Assert.Equal("outfits", Career.TipOnScreen.key);
        Assert.True(Game.Employee(CareerContent.NewHire).hireable);
        Assert.Empty(Player.equipment); // not the television: bought, not put to use
    }

    /// <summary>
    /// Unlike the kettle of type Boiling, which is unlocked but not added to the player's
    /// equipment, a piece of type Tv goes straight into that list.
    /// </summary>
    [Fact]
    public void UnlockedTelevision_IsPutToUseAtOnce()
    {
        MetaEquipmentManager.Instance.Data.Add(new MetaEquipment { id = 6, Name = "TV", type = EWorkStation.Tv });
        Grant(Add(new MetaReward { id = 909, equipmentsUnlocked = new[] { 6 } }));
        Assert.Equal(new[] { 6 }, Player.equipment);
    }

    [Fact]
    public void TwoMarketplacesUnlocked_SortByPlayTimeInListOrder_AndTheirChallengesAreEvaluated()
    {
        var second = SimContent.Market(8, "Quay", 1f, 13f, 10, 0);
        second.Locked = true;
        MetaMarketplaceManager.Instance.Data.Add(second);
        // The position in the list is added after rounding: 120.5 becomes 120, and the second
        // market gets 120 + 1 = 121. Adding first would give 121.5, which rounds to 122.
        Player.timePlayedSeconds = 120.5f; // a half rounds to the even neighbour
        // The challenge asks for the harbour market to be unlocked. The grant has to evaluate it
        // after the unlock, so that it is completed in the same call.
        MetaChallengeManager.Instance.Data.Add(new MetaChallengeMarketplace { id = 50, Name = "Harbour", Visible = true, marketplaceIdIsUnlocked = CareerContent.HarbourMarket });

        Grant(Add(new MetaReward { id = 910, marketplacesUnlocked = new[] { CareerContent.HarbourMarket, 8 } }));

        Assert.Equal(120, Game.Sim.Market(CareerContent.HarbourMarket).sortOrderZeroIsFirst);
        Assert.Equal(121, second.sortOrderZeroIsFirst);
        Assert.False(Game.Challenge(50).Locked);
    }

    [Fact]
    public void UnlockingTheDiveBarWhileTheYieldIsHalved_TellsTheStoryOfTheShip()
    {
        // The bar is locked first so that the grant really unlocks it, and the halved yield must
        // be on before the grant for the story to be told.
        Game.Sim.Market(SimContent.DiveBar).Locked = true;
        Player.reducedYieldEnabled = true;

        Grant(Add(new MetaReward { id = 911, marketplacesUnlocked = new[] { SimContent.DiveBar } }));

        var story = Rec.Stories.Single();
        Assert.Equal("Seeking a Ship", story.Issuer.messageTitle);
        Assert.StartsWith("[em]You head over to Dive Bar", story.Pages.Single());
        Assert.EndsWith("send any interested parties your way.\"", story.Pages.Single());
    }

    [Fact]
    public void HidingAMarketplace_ClosesItWhenOpen()
    {
        var bodega = Game.Sim.Market(SimContent.Bodega);
        // The market has to be open before the grant, otherwise the test could not tell closing
        // from never having been open. No second update follows, so the grant itself closes it.
        Game.Sim.UpdateMarketplaces();
        Assert.True(bodega.isOpen);
        Grant(Add(new MetaReward { id = 912, marketplacesNonVisible = new[] { SimContent.Bodega } }));
        Assert.False(bodega.isOpen);
        Assert.False(bodega.Visible);
    }

    [Fact]
    public void EventsShownLater_AndItemShopSets_GetTheirTimesFromTheClock()
    {
        Player.gameTimeSecondsAtCurrentMonthInSecondsRate = 3f * Player.monthInSeconds;
        MetaItemShopSetManager.Instance.Data.Add(new MetaItemShopSet { id = 0 });
        // The draws are used in this order: the first sets the event's delay, the second the wait
        // for the next shop appearance. Both are added to the clock at month 3, giving 3 + 2.5 =
        // 5.5 and 3 + 13 = 16.
        UseRandom(new ScriptedRandom(2.5, 13.0));

        Grant(Add(new MetaReward
        {
            id = 913,
            eventsVisibleLater = new[] { new TimedEventSetVisible { eventId = CareerContent.FinalContest, inMonthsMin = 2f, inMonthsMax = 4f } },
            itemShopSetsVisible = new[] { 0 },
        }));

        Assert.Equal(5.5f, Game.Event(CareerContent.FinalContest).visibleAtMonths, 3);
        Assert.Equal(16f, Player.nextItemShopAppearanceMonths, 3);
        Assert.True(MetaItemShopSetManager.Instance.Get(0).Visible);
    }

    [Theory]
    [InlineData(ESpecialRewardType.SameJobsButton)]
    [InlineData(ESpecialRewardType.EnableDynamicEvents)]
    [InlineData(ESpecialRewardType.EnableSissyFussEvent)]
    [InlineData(ESpecialRewardType.EnableReducedYield)]
    [InlineData(ESpecialRewardType.EnableQuickModeOption)]
    [InlineData(ESpecialRewardType.SetCareerComplete)]
    public void SpecialActions_SwitchTheirFlagOn(ESpecialRewardType special)
    {
        // Reads the flag anew at each call, so one function serves before and after the grant. The
        // last arm catches every other value: a new special action needs its own arm, or
        // careerComplete would be checked in its place.
        bool Flag() => special switch
        {
            ESpecialRewardType.SameJobsButton => Player.hasSameJobsAsLastBatchButton,
            ESpecialRewardType.EnableDynamicEvents => Player.dynamicEventsEnabled,
            ESpecialRewardType.EnableSissyFussEvent => Player.sissyFussEventEnabled,
            ESpecialRewardType.EnableReducedYield => Player.reducedYieldEnabled,
            ESpecialRewardType.EnableQuickModeOption => Player.quickModeOptionEnabled,
            _ => Player.careerComplete,
        };
        Assert.False(Flag()); // off in a new game, so only the reward can have switched it on
        Grant(Add(new MetaReward { id = 914, special = special }));
        Assert.True(Flag());
    }

    [Fact]
    public void SpecialActions_ThatChangeMoreThanAFlag()
    {
        Player.reducedYieldEnabled = true;
        Grant(Add(new MetaReward { id = 915, special = ESpecialRewardType.DisableReducedYield }));
        Assert.False(Player.reducedYieldEnabled);

        var misc = new MetaChallengeMisc { id = MetaChallengeManager.kBlauMovingUpMonthsGreaterThanId, Name = "Moving Up" };
        MetaChallengeManager.Instance.Data.Add(misc);
        // The threshold is counted from the present: the clock stands at 2 months and the draw
        // gives 14, so the challenge asks for more than 16.
        Player.gameTimeSecondsAtCurrentMonthInSecondsRate = 2f * Player.monthInSeconds;
        UseRandom(new ScriptedRandom(14.0));
        Grant(Add(new MetaReward { id = 916, special = ESpecialRewardType.SetMonthsIsGreaterThanForBlauMovingUp }));
        Assert.Equal(16f, misc.monthsIsGreaterThan, 3);

        Grant(Add(new MetaReward { id = 917, special = ESpecialRewardType.ToggleSlowMice }));
        // The same reward is granted a second time, which shows that it may be repeated and that
        // the action flips the option: slower, then faster, and off again at the end.
        Grant(MetaRewardManager.Instance.Get(917));
        Assert.Equal(new[] { "Mice are slower.", "Mice are faster." }, Rec.BannerTexts);
        Assert.False(RulesSeams.Host.Value.OptionSlowMice);

        // The event starts out used, with an entry, two openings and an attempt, so that each part
        // of the reset can be seen. It is hidden at first and comes back only after a delay.
        var dynamic = new MetaEvent { id = 60, Name = "Pop-up", isDynamicEvent = true, Visible = true, numTimesOpened = 2, openAttempted = true,
            entries = new[] { new EventEntry() }, availableMessages = new[] { "A pop-up contest." } };
        MetaEventManager.Instance.Data.Add(dynamic);
        Grant(Add(new MetaReward { id = 918, special = ESpecialRewardType.RegenerateDynamicEvents }));
        Assert.False(dynamic.Visible);
        Assert.Empty(dynamic.entries);
        Assert.Equal(0, dynamic.numTimesOpened);
        Assert.False(dynamic.openAttempted);
        // Five seconds later one of the regenerated templates is made into an event again.
        UseRandom(new SystemRandom(3));
        // Advancing the clock alone runs nothing; Utils.Update then carries out the work that has
        // fallen due.
        LevelClock.Advance(5f);
        Utils.Update();
        Assert.True(dynamic.Visible);
    }

    [Fact]
    public void SceneAndMouseOutfit()
    {
        // The scene is both stored on the player and passed on once to the host, which the
        // recorder shows. The outfit id is set on the player although this test adds no outfit 44.
        Grant(Add(new MetaReward { id = 919, setSceneTo = EScene.Downtown, setMouseOutfitId = 44 }));
        Assert.Equal(EScene.Downtown, Player.mainScene);
        Assert.Equal(new[] { EScene.Downtown }, Career.Scenes);
        Assert.Equal(44, Player.mouseOutfitId);
    }
}
