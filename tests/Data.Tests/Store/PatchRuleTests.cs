/*
 * Checks, store by store, which fields of a saved row survive when newer content replaces or
 * updates it, and what the step after loading adds. The pattern is a save at version 1 and content
 * at version 2 with the same row id, since only a higher content version triggers a patch. Patched
 * does this for a single pair of rows; tests that look at row order or several rows write the
 * files themselves. The stores are singletons, so a test reads its results from the same instance
 * it loaded. The last tests cover saving rewards, the visible lists, failed steps after loading
 * and derived recipes.
 */
using VornData;

namespace Vorn.Data.Tests.Store;

/// <summary>How each content store brings a saved row up to newer content, and its post-load step.</summary>
[Collection(StoreCollection.Name)]
public class PatchRuleTests : IDisposable
{
    readonly StoreFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Saves <paramref name="saved"/> at version 1, ships <paramref name="content"/> at version 2, loads.</summary>
    T Patched<T>(MetaManager<T> store, T saved, T content) where T : Meta, new()
    {
        // Both rows must carry the same id, or there is no twin to patch and the assertion on
        // WasPatchedThisSession fails.
        _f.WriteSlot(store, -2, 1, saved);
        _f.SetContent(store, 2, content);
        Assert.True(_f.Load(store, -2));
        Assert.True(store.WasPatchedThisSession);
        // The row is fetched again by id because a patch may put a different object in the list;
        // the saved and content arguments are only input.
        return store.Get(content.id);
    }

    /// <summary>
    /// Used stock is the saved maximum minus what was available, and it is taken off the new
    /// maximum, never going below zero. With 3 of 10 left, 7 are used: a maximum of 12 leaves 5,
    /// and a maximum of 5 would give -2 and so becomes 0. With 0 of 4 left, 4 are used and 4 - 4 =
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 12, 5)]
    [InlineData(3, 10, 5, 0)]
    [InlineData(0, 4, 4, 0)]
    public void AMarketplaceKeepsTheStockAlreadyUsed(int available, int savedMax, int contentMax, int expected)
    {
        var store = MetaMarketplaceManager.Instance;
        var saved = new MetaMarketplace { id = 3, stockSizeAvailable = available, stockSizeMax = savedMax, isOpen = true, commission = 0.2f };
        var content = new MetaMarketplace { id = 3, Name = "Harbour Market", stockSizeMax = contentMax, stockFee = 40, commission = 0.5f };
        var row = Patched(store, saved, content);
        Assert.Equal(expected, row.stockSizeAvailable);
        Assert.Equal(contentMax, row.stockSizeMax);
        Assert.Equal("Harbour Market", row.Name);
        Assert.Equal(40, row.stockFee);
        Assert.True(row.isOpen);             // play state stays
        Assert.Equal(0.2f, row.commission);  // not a designer's field
    }

    [Theory]
    [InlineData(3, true, false, true, false)]   // content shows and unlocks: taken
    [InlineData(3, false, true, true, false)]   // content hides and locks: never taken
    [InlineData(8, true, false, false, false)]  // the retired marketplace is always hidden
    public void AMarketplaceIsPatchedInPlaceAndNeverLockedOrHidden(int id, bool contentVisible, bool contentLocked, bool visible, bool locked)
    {
        var store = MetaMarketplaceManager.Instance;
        var other = new MetaMarketplace { id = 1, Name = "first" };
        // The saved row is visible and unlocked in each case, so a hidden result can only come
        // from the patch. It is written before the other row, so a patch that moved it to the end
        // would change Data[0].
        _f.WriteSlot(store, -2, 1, new MetaMarketplace { id = id, Visible = true, Locked = false }, other);
        _f.SetContent(store, 2, new MetaMarketplace { id = id, Visible = contentVisible, Locked = contentLocked });
        Assert.True(_f.Load(store, -2));
        var row = store.Get(id);
        Assert.Equal(visible, row.Visible);
        Assert.Equal(locked, row.Locked);
        Assert.Equal(id, store.Data[0].id); // kept in place
    }

    [Fact]
    public void AnUnlockedRecipeKeepsItsProgressAndMovesToTheEnd()
    {
        var store = MetaRecipeManager.Instance;
        // Row 5 has no content twin and stays where it is, while row 4 is taken out and added
        // again behind it, which gives 5, 4. Marketplaces differ here, as they keep their place.
        _f.WriteSlot(store, -2, 1,
            new MetaRecipe { id = 4, Visible = true, Locked = false, numScraps = 2, favorited = true, isNewToUser = false, sortOrderZeroIsFirst = 17 },
            new MetaRecipe { id = 5, Name = "other" });
        _f.SetContent(store, 2, new MetaRecipe { id = 4, Name = "Patched" });
        Assert.True(_f.Load(store, -2));
        var r = store.Get(4);
        // Only the name comes from the content; the other six values are the saved ones, including
        // the player's sort position 17.
        Assert.Equal(("Patched", true, false, 2, true, false, 17),
            (r.Name, r.Visible, r.Locked, r.numScraps, r.favorited, r.isNewToUser, r.sortOrderZeroIsFirst));
        Assert.Equal(new[] { 5, 4 }, store.Data.Select(x => x.id));
    }

    [Fact]
    public void AnEmployeeKeepsHireabilityVisibilityAndLock()
    {
        // The saved hireable flag wins over the content's false, but the saved outfit 9 is not
        // carried over.
        var row = Patched(MetaEmployeeManager.Instance,
            new MetaEmployee { id = 2, hireable = true, Visible = true, Locked = false, outfitId = 9 },
            new MetaEmployee { id = 2, Name = "v2", hireable = false, defaultOutfitId = 4 });
        Assert.Equal(("v2", true, true, false), (row.Name, row.hireable, row.Visible, row.Locked));
        Assert.Equal(4, row.outfitId); // the content row's outfit was -1: the post-load step dresses it
    }

    [Theory]
    [InlineData(-1, 4, true)]   // wearing nothing: dressed in the default, and the change must be saved
    [InlineData(6, 6, false)]   // an outfit on already: left alone, nothing to save
    public void AnEmployeeWithoutAnOutfitWearsItsDefaultAfterLoading(int saved, int worn, bool dirty)
    {
        var store = MetaEmployeeManager.Instance;
        // Row -2 has no content twin, so no patch can make the store dirty; the flag shows only
        // whether the step after loading changed the outfit.
        _f.WriteSlot(store, -2, 1, new MetaEmployee { id = -2, defaultOutfitId = 4, outfitId = saved });
        Assert.True(_f.Load(store, -2));
        Assert.Equal(worn, store.Get(-2).outfitId);
        Assert.Equal(dirty, store.Dirty);
    }

    [Fact]
    public void ItemsEquipmentOutfitsTipsAndShopSetsCarryTheirProgress()
    {
        // The calls below patch one store after another, each under id 3. Progress is read from
        // the saved row and must not fall back to what the content row holds.
        var item = Patched(MetaItemManager.Instance,
            new MetaItem { id = 3, quantityOwned = 7, Visible = true, Locked = false }, new MetaItem { id = 3, Name = "Hops v2" });
        Assert.Equal((7, true, false), (item.quantityOwned, item.Visible, item.Locked));

        // Equipment takes both flags from the save, even where the content would show it: hidden
        // stays hidden. A marketplace, by contrast, lets the content reveal it.
        var gear = Patched(MetaEquipmentManager.Instance,
            new MetaEquipment { id = 3, Visible = false, Locked = false }, new MetaEquipment { id = 3, Visible = true, Locked = true });
        Assert.Equal((false, false), (gear.Visible, gear.Locked));

        var outfit = Patched(MetaOutfitManager.Instance,
            new MetaOutfit { id = 3, Visible = true, Locked = false, inUse = true }, new MetaOutfit { id = 3 });
        Assert.Equal((true, false, true), (outfit.Visible, outfit.Locked, outfit.inUse));

        var tip = Patched(MetaTipManager.Instance, new MetaTip { id = 3, Visible = true }, new MetaTip { id = 3, Name = "v2" });
        Assert.True(tip.Visible);

        var set = Patched(MetaItemShopSetManager.Instance, new MetaItemShopSet { id = 3, Visible = true }, new MetaItemShopSet { id = 3 });
        Assert.True(set.Visible);
    }

    [Fact]
    public void AChallengeKeepsItsProgressAndTheListIsSortedVisibleFirst()
    {
        var store = MetaChallengeManager.Instance;
        _f.WriteSlot(store, -2, 1,
            new MetaChallenge { id = 1, numTimesMet = 4, Locked = false, secret = true, recommended = true, Visible = true, sortOrderZeroIsFirst = 9 });
        // Content row 1 leaves its progress fields unset, so the values checked below can only
        // come from the save.
        _f.SetContent(store, 2,
            new MetaChallenge { id = 1, Name = "v2", sortOrderZeroIsFirst = 9 },
            new MetaChallenge { id = 2, Visible = false, sortOrderZeroIsFirst = 0 },
            new MetaChallenge { id = 3, Visible = true, sortOrderZeroIsFirst = 1 });
        Assert.True(_f.Load(store, -2));
        var c = store.Get(1);
        Assert.Equal(("v2", 4, false, true, true, true), (c.Name, c.numTimesMet, c.Locked, c.secret, c.recommended, c.Visible));
        // Visible rows come first, each group ordered by sortOrderZeroIsFirst: row 3 (1), row 1
        // (9), then hidden row 2, although its 0 is the lowest number.
        Assert.Equal(new[] { 3, 1, 2 }, store.Data.Select(x => x.id));
    }

    /// <summary>
    /// The drawn values are kept only when the content calls the event dynamic and the save had it
    /// visible; each of the other two cases breaks one of these conditions.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ADynamicEventKeepsWhatWasDrawnOnlyOnceRevealed(bool dynamicEvent, bool wasVisible)
    {
        // The list is filled during the load, so the reference taken here shows afterwards which
        // events were reported.
        var patched = _f.StandIns.Rules.EventsPatched;
        {
            var row = Patched(MetaEventManager.Instance,
                new MetaEvent
                {
                    id = 6, Visible = wasVisible, Locked = false, isOpen = true, openAttempted = true, numTimesOpened = 2, visibleAtMonths = 14f,
                    entries = new[] { new EventEntry { batchId = -2 } }, rewardId = -3, openMonth = 4f, closeMonth = 6f,
                    unitsRequired = 40, scoreToWinMin = 20f, scoreToWinMax = 60f, styleRequired = 12, entryFee = 15,
                },
                new MetaEvent { id = 6, isDynamicEvent = dynamicEvent, unitsRequired = 10, rewardId = 500, entryFee = 1 });

            // These fields record what the player did and are carried over in all three cases,
            // unlike the drawn values below.
            Assert.Equal((true, true, 2, 14f, -2), (row.isOpen, row.openAttempted, row.numTimesOpened, row.visibleAtMonths, row.entries.Single().batchId));
            Assert.Equal((wasVisible, false), (row.Visible, row.Locked));
            bool kept = dynamicEvent && wasVisible;
            // When nothing is kept, reward 500, 10 units and fee 1 come from the content row. That
            // row leaves the other fields unset, so 1, 13, 0, 0 and -1 are the starting values of
            // a new event.
            Assert.Equal(kept ? (-3, 4f, 6f, 40, 20f, 60f, 12, 15) : (500, 1f, 13f, 10, 0f, 0f, -1, 1),
                (row.rewardId, row.openMonth, row.closeMonth, row.unitsRequired, row.scoreToWinMin, row.scoreToWinMax, row.styleRequired, row.entryFee));
            // An event is reported only when its drawn values were kept, and it is the very object
            // the store now holds.
            Assert.Equal(kept ? new[] { row } : new MetaEvent[0], patched);
        }
    }

    [Fact]
    public void TheRewardStoreWritesOnlyRewardsMadeInPlay()
    {
        var store = MetaRewardManager.Instance;
        _f.SetContent(store, 1, new MetaReward { id = 26, Name = "content" });
        Assert.True(_f.Load(store, -2));
        // The shipped row is changed as well, to show that even a changed content row stays out of
        // the file.
        store.Get(26).Locked = false;
        var made = store.AddNewPlayerItem();
        made.Name = "Dynamic Event: Harvest Cup";
        Assert.True(store.Save());
        Assert.Equal(new[] { "Dynamic Event: Harvest Cup" }, _f.ReadSlot(store, -2).array.Select(r => r.Name));
    }

    [Fact]
    public void VisibleDataFollowsEachStoresFilter()
    {
        var items = MetaItemManager.Instance;
        // Row 0 is visible but is left out by its id, and row 2 is left out because it is not
        // visible.
        _f.SetContent(items, 1, new MetaItem { id = 0, Visible = true }, new MetaItem { id = 1, Visible = true }, new MetaItem { id = 2 });
        var recipes = MetaRecipeManager.Instance;
        // Row 2 is not visible but counts because of its scrap; row 3 has neither. Row 4 is
        // visible yet left out because it is player created.
        _f.SetContent(recipes, 1, new MetaRecipe { id = 1, Visible = true }, new MetaRecipe { id = 2, numScraps = 1 },
            new MetaRecipe { id = 3 }, new MetaRecipe { id = 4, Visible = true, PlayerCreated = true });
        var gear = MetaEquipmentManager.Instance;
        // Both pieces are visible, so it is the Tv type that keeps row 1 out.
        _f.SetContent(gear, 1, new MetaEquipment { id = 1, Visible = true, type = EWorkStation.Tv },
            new MetaEquipment { id = 2, Visible = true, type = EWorkStation.Boiling });
        foreach (var s in new ISaveable[] { items, recipes, gear })
            Assert.True(_f.Load(s, -2));

        Assert.Equal(new[] { 1 }, items.VisibleData.Select(x => x.id));
        Assert.Equal(new[] { 1, 2 }, recipes.VisibleData.Select(x => x.id));
        Assert.Equal(new[] { 2 }, gear.VisibleData.Select(x => x.id));
    }

    [Fact]
    public void PostLoadStepsReportContentThatCannotBePlayed()
    {
        using var log = Qel.LogRecorder.Install();
        // The only style has id 2, where other tests ship a "None" style under 30, and the event
        // is not dynamic yet asks for 0 units. Each makes its store's step after loading fail,
        // which is logged as an error while Load still returns true.
        _f.SetContent(MetaStyleManager.Instance, 1, new MetaStyle { id = 2 });
        _f.SetContent(MetaEventManager.Instance, 1, new MetaEvent { id = 1, isDynamicEvent = false, unitsRequired = 0 });
        Assert.True(_f.Load(MetaStyleManager.Instance, -2));
        Assert.True(_f.Load(MetaEventManager.Instance, -2));
        Assert.Contains("VornData.MetaStyleManager PostLoad() failed.", log.Messages(Qel.LogLevel.Error));
        Assert.Contains("VornData.MetaEventManager PostLoad() failed.", log.Messages(Qel.LogLevel.Error));
        Assert.True(MetaEventManager.Instance.Loaded); // the game stays loaded
    }

    [Fact]
    public void DerivedRecipesFollowTheirParentsOnlyAfterAPatchInIdOrder()
    {
        var store = MetaRecipeManager.Instance;
        // This list is read after both loads. It must be empty after the first, or the second
        // check could not tell which load handed the recipes over.
        var handedOver = _f.StandIns.Rules.RecipesToParent;
        {
            _f.WriteSlot(store, -2, 1, new MetaRecipe { id = 1 }, new MetaRecipe { id = -3, parentRecipeId = 1 },
                new MetaRecipe { id = -2, parentRecipeId = 1 });
            _f.SetContent(store, 1, new MetaRecipe { id = 1 });
            Assert.True(_f.Load(store, -2));
            Assert.Empty(handedOver); // same version: nothing patched

            // The store must be unloaded before it can take in the new content. The slot file is
            // still at version 1, so content version 2 now patches row 1, and its two derived
            // recipes are handed over with -3 before -2.
            store.Unload();
            _f.StandIns.Host.ClearLoadedNotice();
            _f.SetContent(store, 2, new MetaRecipe { id = 1, Name = "v2" });
            Assert.True(_f.Load(store, -2));
            Assert.Equal(new[] { -3, -2 }, handedOver.Select(r => r.id));
        }
    }

    [Fact]
    public void TheItemShopIsEnabledOnlyWhileItsFirstSetIsVisible()
    {
        var store = MetaItemShopSetManager.Instance;
        // Neither content nor a slot file exists, so the store starts empty. The checks then go
        // through a missing set 0, a set that is present but hidden, and a visible one; a missing
        // set counts as disabled and does not throw.
        Assert.True(_f.Load(store, -2));
        Assert.False(store.IsEnabled());
        store.Add(new MetaItemShopSet { id = 0 });
        Assert.False(store.IsEnabled());
        store.Get(0).Visible = true;
        Assert.True(store.IsEnabled());
    }
}
