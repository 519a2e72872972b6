/*
 * Turns one reward record into changes on the loaded player and on the shared stores of
 * challenges, employees, equipment, events, items, shop sets, scrap sets, marketplaces, recipes
 * and outfits. GetReward follows redirects, checks that a player is loaded, takes the price, runs
 * the Apply methods in a fixed sequence, and ends with scene, storage, coins and the special
 * effect. The Apply methods find their records by id, change them in place and mark the owning
 * store Dirty. The sequence matters, because later steps read flags that earlier ones may have
 * set. Where a method takes notify, it only governs messages to the player; the data changes
 * happen either way.
 */
namespace VornData;

/// <summary>
/// Granting a reward: every purchase and every gain goes through <see cref="GetReward(MetaReward, Action, Action)"/>,
/// which charges the price and then applies the record field by field to the loaded game.
/// </summary>
public partial class MetaRewardManager
{
    /// <summary>The marketplace whose unlock may tell the story of the blocked water main.</summary>
    public const int kDiveBarMarketplaceId = MetaMarketplaceManager.kDiveBarId;
    /// <summary>The item whose arrival in stock retires the item-shop set that sells it.</summary>
    public const int kCretaceousAmberItemId = MetaItemManager.kChunkOfCretaceousAmberId;
    /// <summary>Months from the first shop set revealed to the shop's first visit (and to Blau's move).</summary>
    public const float kItemShopDelayMinMonths = MetaPlayerExtensionsClient.kItemShopIntervalMinMonths,
        kItemShopDelayMaxMonths = MetaPlayerExtensionsClient.kItemShopIntervalMaxMonths;
    /// <summary>
    /// Passed to CallLater by the RegenerateDynamicEvents case, between the reset of the dynamic
    /// events and the creation of a new one.
    /// </summary>
    public const float kRegeneratedDynamicEventDelaySeconds = 5f;

    /// <summary>The text of the story shown when the dive bar opens while the yield is halved.</summary>
    public const string kSeekingAShipMessage =
        "[em]You head over to Dive Bar, hoping to find a ship's captain that could help with your water main obstruction.  You wave down the barkeep and let him know the situation.[-]\n\n\"Underwater pipe issues, eh?  Sounds like something a small boat could handle, but the patrons here typically sail the ocean, not the lake.  I'll keep an ear to the ground just in case though, and send any interested parties your way.\"";

    const string kNotEnoughCoinsText = "You don't have enough coins for this purchase!  Please try again once you have more funds.";

    /// <summary>
    /// A lookup that gives null is left to the other overload, which logs a warning and runs
    /// neither callback.
    /// </summary>
    public static void GetReward(int rewardId, Action onSuccess, Action onFailure) =>
        GetReward(Instance.Get(rewardId), onSuccess, onFailure);

    /// <summary>
    /// Charges for and grants a reward. <paramref name="onFailure"/> runs only when the player cannot pay;
    /// <paramref name="onSuccess"/> after everything was applied. A record is never used up: granting it
    /// again applies it again.
    /// </summary>
    public static void GetReward(MetaReward reward, Action onSuccess, Action onFailure)
    {
        var store = Instance;
        // The flag is a one-shot: it is read and cleared before any check, so it is used up even
        // by a call that then grants nothing. It is handed on only with the charge for the price;
        // the coins granted further down pass false.
        bool skipLowFunds = store.skipLowFundsOnNextGetReward;
        store.skipLowFundsOnNextGetReward = false;

        if (reward == null)
        {
            Qel.Log.Warning("Trying to Give Player a null reward!");
            return;
        }
        if (reward.pointsToRewardId != -1)
        {
            // Follow the chain to the reward that is granted. A chain can be no longer than the store;
            // a longer walk is a loop in the data, which grants nothing rather than running for ever.
            var target = reward;
            // Walks until a record with pointsToRewardId of -1, or until a lookup gives null,
            // which the next GetReward call logs. Example of the limit: with a Count of 2 and
            // records A and B pointing at each other, steps 0, 1 and 2 each follow a pointer, and
            // step 3 exceeds 2 and stops with the error.
            for (int steps = 0; target != null && target.pointsToRewardId != -1; steps++)
            {
                if (steps > store.Count)
                {
                    Qel.Log.Error(string.Format(Rules.Text, "Reward {0} {1} points to rewards in a loop; nothing granted.", reward.id, reward.Name));
                    return;
                }
                target = store.Get(target.pointsToRewardId);
            }
            // Only the final record is charged and applied. The price, lists and notification
            // setting of the records passed on the way are not used, and the callbacks belong to
            // the final grant.
            GetReward(target, onSuccess, onFailure);
            return;
        }
        var player = MetaPlayerManager.User;
        if (player == null)
        {
            Qel.Log.Warning(string.Format(Rules.Text, "Trying to Give Player reward {0} {1} with no game loaded.", reward.id, reward.Name));
            return;
        }

        // Payment.
        if (reward.softPrice >= 1)
        {
            // The check comes before any change, so a player who cannot pay leaves with the game
            // untouched. Having exactly the price is enough: 50 coins buy a reward priced 50,
            // while 49 end in NotEnoughCoins. A price below 1 skips this block and the reward is
            // free.
            if (player.softCash < reward.softPrice)
            {
                NotEnoughCoins(reward, onFailure);
                return;
            }
            Rules.Presenter.PlaySfx("coins", 1f, 0f, false);
            player.AddCoins(-reward.softPrice, skipLowFunds);
            MetaPlayerManager.Instance.Dirty = true;
        }

        bool notify = reward.showNotification;
        ApplyChallenges(reward, notify);
        ApplyEmployees(reward, notify);
        ApplyEquipment(reward, player, notify);
        ApplyEvents(reward, player, notify);
        ApplyItems(reward, notify);
        ApplyItemShopSets(reward, player);
        ApplyScrapSets(reward);
        // Runs after ApplyEvents and before ApplySpecial for a reason: the dive bar story depends
        // on whether the Great White Ale event is visible and on reducedYieldEnabled. An event
        // revealed by this same reward therefore already suppresses the story, whereas a yield
        // change in this reward does not count yet.
        ApplyMarketplaces(reward, player, notify);
        ApplyRecipesAndScraps(reward, player, notify);
        ApplyOutfits(reward, notify);

        if (reward.setSceneTo != EScene.Unknown)
        {
            // The player's scene is stored and marked Dirty before the host is told to switch. The
            // rest of the reward, from storage to onSuccess, is still applied after that call.
            player.mainScene = reward.setSceneTo;
            MetaPlayerManager.Instance.Dirty = true;
            Rules.Host.ChangeScene(reward.setSceneTo);
        }

        // Added without a condition, so 0 changes nothing; only a positive amount is announced.
        // The coins below follow the same pattern.
        player.storageSlots += reward.storageAdded;
        if (notify && reward.storageAdded > 0)
            Rules.Presenter.ShowBanner("More Storage available!", IRulesPresenter.kDefaultBannerSeconds, () => Rules.Presenter.OpenStorageScreen());

        player.AddCoins(reward.softCash, false);
        if (notify && reward.softCash > 0)
            Rules.Presenter.ShowBannerWithSfx("Coins added!", IRulesPresenter.kDefaultBannerSeconds, null, "coins");

        ApplySpecial(reward, player);

        if (reward.setMouseOutfitId != -1)
            player.mouseOutfitId = reward.setMouseOutfitId;

        // Covers the player fields set above without a mark of their own, such as storageSlots,
        // mouseOutfitId and the flags in ApplySpecial. Keep it ahead of the save request, and keep
        // both ahead of onSuccess, so the callback finds the whole reward applied.
        MetaPlayerManager.Instance.Dirty = true;
        Rules.Host.SaveWhenAppropriate();
        onSuccess?.Invoke();
        Qel.Analytics.TrackEvent("Get Reward", "Success", string.Format(Rules.Text, "{0}:{1}", reward.id, reward.Name));
    }

    // The "Insufficient Funds" dialog for a reward: the failure runs at once, then the dialog explains. A
    // purchase that brings no ingredients points the player to the low-funds tip when it closes.
    static void NotEnoughCoins(MetaReward reward, Action onFailure)
    {
        // Null and an empty array both mean that no stock is delivered. Only metaItemIds is looked
        // at, so a reward that merely unlocks or reveals ingredients also gives true.
        bool skipLowFundsModal = reward.metaItemIds == null || reward.metaItemIds.Length == 0;
        onFailure?.Invoke();
        Qel.Analytics.TrackEvent("Get Reward", "Not Enough Coins", string.Format(Rules.Text, "{0}:{1}", reward.id, reward.Name));
        Rules.Presenter.ShowInsufficientFunds(kNotEnoughCoinsText, skipLowFundsModal);
    }

    /// <summary>The item becomes unlocked and visible.</summary>
    public static void UnlockMetaItem(MetaItem item)
    {
        // Null is accepted and ignored, so callers can pass on the entries of an ingredient list
        // without checking each one.
        if (item == null)
            return;
        item.Locked = false;
        item.Visible = true;
        MetaItemManager.Instance.Dirty = true;
    }

    /// <summary>
    /// Looks up the records for a list of ids, in list order. A null list gives no rows and an id
    /// without a record is skipped, so callers need no checks of their own. Repeated ids are not
    /// merged: a recipe listed twice in recipeScrapsGiven gains two scraps. The lookup is lazy and
    /// happens as the caller's loop advances.
    /// </summary>
    static IEnumerable<T> Rows<T>(MetaManager<T> store, int[] ids) where T : Meta, new()
    {
        if (ids == null)
            yield break;
        foreach (int id in ids)
        {
            var row = store.Get(id);
            if (row != null)
                yield return row;
        }
    }

    static void ApplyChallenges(MetaReward reward, bool notify)
    {
        var challenges = MetaChallengeManager.Instance;
        bool changed = false;
        foreach (var c in Rows(challenges, reward.challengesUnlocked))
        {
            c.Locked = false;
            challenges.Dirty = true;
            changed = true;
        }
        foreach (var c in Rows(challenges, reward.challengesVisible))
        {
            c.Visible = true;
            challenges.Dirty = true;
            changed = true;
        }
        foreach (var c in Rows(challenges, reward.challengesNotSecret))
        {
            c.secret = false;
            Rules.Host.RevealAchievement(c);
            challenges.Dirty = true;
            changed = true;
        }
        foreach (var c in Rows(challenges, reward.challengesRecommended))
        {
            // Only a challenge that is still locked gets recommended. The unlock loop has already
            // run, so one that this same reward unlocks is passed over here.
            if (!c.Locked)
                continue;
            c.recommended = true;
            // Banners are switched off before the alert is shown and come back through the
            // callback that runs when the alert queue is empty. Dropping that callback would leave
            // them off. A recommendation does not set changed, so by itself it brings no banner,
            // and its alert does not depend on notify.
            Rules.Presenter.SetBannersEnabled(false);
            Rules.Presenter.ShowChallengeAlert(c, null);
            Rules.Presenter.ChallengeAlertAddOnQueueEmpty(() => Rules.Presenter.SetBannersEnabled(true));
            challenges.Dirty = true;
        }
        if (changed && notify)
            Rules.Presenter.ShowBanner("New challenges revealed!", IRulesPresenter.kDefaultBannerSeconds, () => Rules.Presenter.OpenChallengesScreen());
    }

    static void ApplyEmployees(MetaReward reward, bool notify)
    {
        var employees = MetaEmployeeManager.Instance;
        bool changed = false;
        foreach (var e in Rows(employees, reward.employeesUnlocked))
        {
            e.Locked = false;
            e.Visible = true;
            e.hireable = true;
            employees.Dirty = true;
            changed = true;
        }
        // Being listed here makes an employee visible only; Locked and hireable stay as they are.
        // Either list is enough to trigger the banner.
        foreach (var e in Rows(employees, reward.employeesVisible))
        {
            e.Visible = true;
            employees.Dirty = true;
            changed = true;
        }
        if (changed && notify)
        {
            Rules.Presenter.ShowBanner("New Employees available!", IRulesPresenter.kDefaultBannerSeconds, () => Rules.Presenter.ShowHireMenu());
            // The reward that completes the tutorial still shows the banner but leaves out the
            // hiring tip.
            if (reward.id != kTutorialCompleteRewardId)
                MetaTipManager.Instance.ShowTip("whyHire");
        }
    }

    static void ApplyEquipment(MetaReward reward, MetaPlayer player, bool notify)
    {
        var equipment = MetaEquipmentManager.Instance;
        bool changed = false;
        foreach (var e in Rows(equipment, reward.equipmentsUnlocked))
        {
            e.Locked = false;
            e.Visible = true;
            equipment.Dirty = true;
            changed = true;
            // The television is not bought to stand in a corner: it goes on at once.
            if (e.type == EWorkStation.Tv)
                player.UseEquipment(e);
        }
        foreach (var e in Rows(equipment, reward.equipmentsVisible))
        {
            e.Visible = true;
            equipment.Dirty = true;
            changed = true;
        }
        if (changed && notify)
            Rules.Presenter.ShowBanner("New Equipment available!", IRulesPresenter.kDefaultBannerSeconds, () => Rules.Presenter.OpenEquipmentScreen());
    }

    static void ApplyEvents(MetaReward reward, MetaPlayer player, bool notify)
    {
        var events = MetaEventManager.Instance;
        bool announce = false;
        foreach (var ev in Rows(events, reward.eventsVisible))
        {
            ev.Visible = true;
            events.Dirty = true;
            // Only events that may be seen before they open are worth a banner; the others become
            // visible silently.
            if (ev.visibleBeforeOpen)
                announce = true;
        }
        if (reward.eventsVisibleLater != null)
        {
            foreach (var later in reward.eventsVisibleLater)
            {
                // Both a null entry and an unknown event id are skipped, leaving the other entries
                // to be scheduled.
                var ev = later == null ? null : events.Get(later.eventId);
                if (ev == null)
                    continue;
                // Sets a date rather than revealing the event now. Example: in month 10, with a
                // range of 2 to 4, the event gets a visibleAtMonths between 12 and 14. A date set
                // earlier is overwritten.
                ev.visibleAtMonths = player.GetMonths() + Qel.Utils.RandomRange(later.inMonthsMin, later.inMonthsMax);
                events.Dirty = true;
            }
        }
        // Hiding comes last, so an event listed as both visible and non-visible ends up hidden.
        foreach (var ev in Rows(events, reward.eventsNonVisible))
        {
            ev.Visible = false;
            events.Dirty = true;
        }
        if (announce && notify)
            Rules.Presenter.ShowBanner("New Events available!", IRulesPresenter.kDefaultBannerSeconds, () => Rules.Presenter.OpenEventsScreen());
    }

    static void ApplyItems(MetaReward reward, bool notify)
    {
        var items = MetaItemManager.Instance;
        bool revealed = false, stocked = false;
        foreach (var item in Rows(items, reward.itemsUnlocked))
        {
            UnlockMetaItem(item);
            revealed = true;
        }
        foreach (var item in Rows(items, reward.itemsVisible))
        {
            item.Visible = true;
            items.Dirty = true;
            revealed = true;
        }
        if (reward.metaItemIds != null)
        {
            // Walks by index because ids and quantities are paired by position. Where the
            // quantities are null or too short, one unit is given: ids {7, 9} with quantities {3}
            // add 3 of item 7 and 1 of item 9. An unknown id is skipped without shifting the pairs
            // after it.
            for (int i = 0; i < reward.metaItemIds.Length; i++)
            {
                var item = items.Get(reward.metaItemIds[i]);
                if (item == null)
                    continue;
                UnlockMetaItem(item);
                var quantities = reward.metaItemQuantities;
                item.quantityOwned += quantities != null && quantities.Length > i ? quantities[i] : 1;
                // Only stock delivered through metaItemIds hides the set. Unlocking or revealing
                // the same item through the other two lists leaves the set on show.
                if (item.id == kCretaceousAmberItemId)
                {
                    var set = MetaItemShopSetManager.Instance.Get(MetaItemShopSetManager.kCretaceousAmberSetId);
                    if (set != null)
                        set.Visible = false;
                    MetaItemShopSetManager.Instance.Dirty = true;
                }
                items.Dirty = true;
                stocked = true;
            }
        }
        if (notify)
        {
            if (revealed)
                Rules.Presenter.ShowBanner("New Ingredients available!", IRulesPresenter.kDefaultBannerSeconds, null);
            if (stocked)
                Rules.Presenter.ShowBanner("Ingredients added to your stock!", IRulesPresenter.kDefaultBannerSeconds, null);
        }
    }

    static void ApplyItemShopSets(MetaReward reward, MetaPlayer player)
    {
        var sets = MetaItemShopSetManager.Instance;
        foreach (var set in Rows(sets, reward.itemShopSetsVisible))
        {
            set.Visible = true;
            sets.Dirty = true;
            // The first set revealed starts the shop's visits.
            if (player.nextItemShopAppearanceMonths <= 0f)
            {
                // Zero or less means no visit is scheduled. Once the value is above zero, further
                // sets in this or a later reward leave the date alone, so revealing more sets does
                // not postpone the visit.
                player.nextItemShopAppearanceMonths = player.GetMonths() + Qel.Utils.RandomRange(kItemShopDelayMinMonths, kItemShopDelayMaxMonths);
                MetaPlayerManager.Instance.Dirty = true;
            }
        }
    }

    static void ApplyScrapSets(MetaReward reward)
    {
        var sets = MetaScrapSetManager.Instance;
        bool found = false;
        foreach (var set in Rows(sets, reward.scrapSetsVisible))
        {
            set.Visible = true;
            sets.Dirty = true;
            found = true;
        }
        // The list is refreshed once, after all sets have their new visibility, and not at all
        // when no set was found.
        if (found)
            sets.UpdateList();
    }

    static void ApplyMarketplaces(MetaReward reward, MetaPlayer player, bool notify)
    {
        var markets = MetaMarketplaceManager.Instance;
        bool changed = false;
        int n = 0;
        foreach (var m in Rows(markets, reward.marketplacesUnlocked))
        {
            m.Locked = false;
            m.Visible = true;
            // Three conditions must hold: this is the dive bar, the yield is currently reduced,
            // and the Great White Ale event is not visible. Comparing with true makes a missing
            // event count as not visible, so the story is then shown. It does not depend on
            // notify.
            if (m.id == kDiveBarMarketplaceId && player.reducedYieldEnabled && MetaEventManager.Instance.Get(MetaEventManager.kGreatWhiteAleId)?.Visible != true)
            {
                // This event only carries the text for the message window; it is not added to the
                // event store here.
                var story = new MetaEvent { Name = "Seeking a Ship", messageTitle = "Seeking a Ship", availableMessages = new[] { kSeekingAShipMessage } };
                Rules.Host.ShowMessages(story, story.availableMessages, null);
            }
            // Play time gives marketplaces unlocked later a higher number, and n keeps those from
            // one reward apart. Example: at 100 seconds played, two unlocked together get 100 and
            // 101, in list order.
            m.sortOrderZeroIsFirst = Rules.Round(player.timePlayedSeconds) + n;
            markets.Dirty = true;
            n++;
            changed = true;
        }
        foreach (var m in Rows(markets, reward.marketplacesVisible))
        {
            m.Visible = true;
            markets.Dirty = true;
            changed = true;
        }
        foreach (var m in Rows(markets, reward.marketplacesNonVisible))
        {
            m.Visible = false;
            // A marketplace that is open must be closed as well as hidden, or it would stay open
            // while out of sight.
            if (m.isOpen)
                m.Close();
            markets.Dirty = true;
            changed = true;
        }
        if (changed)
        {
            // Runs after all three lists, so the challenges are judged on the final state, and
            // also when notify is false.
            MetaChallengeManager.Instance.EvaluateChallenges<MetaChallengeMarketplace>();
            if (notify)
                Rules.Presenter.ShowBanner("New Marketplaces available!", IRulesPresenter.kDefaultBannerSeconds, () => Rules.Presenter.OpenMarketplacesScreen(null, MarketplaceTab.None));
        }
    }

    static void ApplyRecipesAndScraps(MetaReward reward, MetaPlayer player, bool notify)
    {
        var recipes = MetaRecipeManager.Instance;
        bool newRecipes = false, scraps = false;
        foreach (var r in Rows(recipes, reward.recipesUnlocked))
        {
            r.Locked = false;
            r.Visible = true;
            // The ingredients are unlocked along with the recipe. A recipe that is merely made
            // visible below does not bring its ingredients.
            foreach (var item in r.GetIngredientsList())
                UnlockMetaItem(item);
            MetaItemManager.Instance.Dirty = true;
            recipes.Dirty = true;
            r.sortOrderZeroIsFirst = Rules.Round(player.timePlayedSeconds);
            newRecipes = true;
        }
        foreach (var r in Rows(recipes, reward.recipesVisible))
        {
            r.Visible = true;
            recipes.Dirty = true;
            newRecipes = true;
        }
        foreach (var r in Rows(recipes, reward.recipesNonVisible))
        {
            r.Visible = false;
            recipes.Dirty = true;
        }
        // Follows the unlock loop, so a recipe in both lists ends up locked. It can still be
        // unlocked again by the scrap loop below if this reward delivers the scrap that completes
        // it.
        foreach (var r in Rows(recipes, reward.recipesLocked))
        {
            r.Locked = true;
            recipes.Dirty = true;
        }

        foreach (var r in Rows(recipes, reward.recipeScrapsGiven))
        {
            r.numScraps++;
            recipes.Dirty = true;
            // The test is for equality, so the unlock happens on the one scrap that brings the
            // count to kScrapsPerRecipe. With any other count the recipe keeps its lock state and
            // only its session scrap description is cleared.
            if (r.numScraps == MetaScrapSetManager.kScrapsPerRecipe)
            {
                r.Visible = true;
                r.Locked = false;
                r.isNewToUser = true;
                MetaScrapSetManager.Instance.MarkFinished(r.id);
            }
            else
            {
                recipes.ClearSessionScrapDescription(r.id);
            }
            // Happens on every scrap, not just the last, so the ingredients are available before
            // the recipe itself is complete.
            foreach (var item in r.GetIngredientsList())
                UnlockMetaItem(item);
            scraps = true;
        }

        if (scraps)
        {
            if (notify)
                Rules.Presenter.ShowBanner("New Recipe Scraps Found!", IRulesPresenter.kDefaultBannerSeconds, null);
            MetaChallengeManager.Instance.EvaluateChallenges<MetaChallengeRecipe>();
        }
        // Set by the unlocked and visible lists alone. Completing a recipe through scraps is
        // reported by the scrap block above, and hiding or locking recipes brings neither a banner
        // nor an evaluation from here.
        if (newRecipes)
        {
            if (notify)
                Rules.Presenter.ShowBanner("New Recipes Available!", IRulesPresenter.kDefaultBannerSeconds, null);
            MetaChallengeManager.Instance.EvaluateChallenges<MetaChallengeRecipe>();
        }
    }

    static void ApplyOutfits(MetaReward reward, bool notify)
    {
        var outfits = MetaOutfitManager.Instance;
        bool found = false;
        foreach (var o in Rows(outfits, reward.outfitsUnlocked))
        {
            o.Locked = false;
            o.Visible = true;
            outfits.Dirty = true;
            found = true;
        }
        if (found && notify)
        {
            MetaTipManager.Instance.ShowTip("outfits");
            Rules.Presenter.ShowBanner("New Outfit(s) available!", IRulesPresenter.kDefaultBannerSeconds, () => Rules.Presenter.ShowViewStaffMenu());
        }
    }

    /// <summary>
    /// Applies the single special effect a record can carry; a value without a case does nothing.
    /// The player flags are not marked Dirty here because GetReward does so right after. The cases
    /// that change a store mark that store themselves.
    /// </summary>
    static void ApplySpecial(MetaReward reward, MetaPlayer player)
    {
        switch (reward.special)
        {
            case ESpecialRewardType.SameJobsButton:
                player.hasSameJobsAsLastBatchButton = true;
                break;
            case ESpecialRewardType.EnableDynamicEvents:
                player.dynamicEventsEnabled = true;
                break;
            case ESpecialRewardType.EnableSissyFussEvent:
                player.sissyFussEventEnabled = true;
                break;
            case ESpecialRewardType.EnableReducedYield:
                player.reducedYieldEnabled = true;
                break;
            case ESpecialRewardType.DisableReducedYield:
                player.reducedYieldEnabled = false;
                break;
            case ESpecialRewardType.EnableQuickModeOption:
                player.quickModeOptionEnabled = true;
                break;
            case ESpecialRewardType.SetMonthsIsGreaterThanForBlauMovingUp:
                // The type pattern also fails on null, so a missing challenge or one of another
                // type leaves everything unchanged. Otherwise the threshold becomes the current
                // month plus a random delay from the item shop's range, drawn separately from the
                // shop's own date.
                if (MetaChallengeManager.Instance.Get(MetaChallengeManager.kBlauMovingUpMonthsGreaterThanId) is MetaChallengeMisc misc)
                {
                    misc.monthsIsGreaterThan = player.GetMonths() + Qel.Utils.RandomRange(kItemShopDelayMinMonths, kItemShopDelayMaxMonths);
                    MetaChallengeManager.Instance.Dirty = true;
                }
                break;
            case ESpecialRewardType.SetCareerComplete:
                player.careerComplete = true;
                break;
            case ESpecialRewardType.RegenerateDynamicEvents:
                var events = MetaEventManager.Instance;
                // Puts dynamic events back to an unused state: hidden, without entries and with no
                // openings counted. Other events are left alone.
                foreach (var ev in events.Data)
                {
                    if (!ev.isDynamicEvent)
                        continue;
                    ev.Visible = false;
                    ev.entries = new EventEntry[0];
                    ev.numTimesOpened = 0;
                    ev.openAttempted = false;
                }
                events.Dirty = true;
                Rules.Presenter.ShowBanner("Re-generated dynamic Events.  Opening one to test...", IRulesPresenter.kDefaultBannerSeconds, null);
                Qel.Utils.CallLater(() => EventCalendar.Instance.CreateDynamicEvent(), kRegeneratedDynamicEventDelaySeconds);
                break;
            case ESpecialRewardType.ToggleSlowMice:
                // Reads the current option and stores its opposite, so granting the reward twice
                // restores the first setting. The value is kept by the host, not on the player.
                bool slow = !Rules.Host.OptionSlowMice;
                Rules.Host.SetOptionSlowMice(slow);
                Rules.Presenter.ShowBanner(slow ? "Mice are slower." : "Mice are faster.", IRulesPresenter.kDefaultBannerSeconds, null);
                break;
        }
    }
}
