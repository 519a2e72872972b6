/*
 * Pins down the money, naming, remark and state rules of a beer batch by calling its methods and
 * comparing the results with figures worked out by hand. The table tests build bare batches, since
 * those sums read only the batch's own fields. The other tests take finished batches from the base
 * class and act on shared state such as the player, the marketplace managers, the log and the
 * recorder. Within a test the order matters: random draws are scripted before the call that
 * consumes them, and later assertions build on what earlier calls left behind.
 */
using Qel;
using Vorn.Simulation;
using VornData;

namespace Vorn.Rules.Tests.Economy;

/// <summary>A batch's books (cost, revenue, profit), recycling, splitting and customer remarks.</summary>
public class BatchBooksTests : EconomyTestBase
{
    /// <summary>
    /// Labour and supplies are scaled by units / unitsYield, while commission and stock fee count
    /// in full. The second row gives 30 / 60 * (100 + 50) + 5 + 10 = 90. A zero yield must drop the
    /// scaled part instead of dividing by zero.
    /// </summary>
    [Theory]
    // units, yield, labour, supplies, commission, stock fee, total cost
    [InlineData(60f, 60f, 100f, 50, 5f, 10, 165f)]
    [InlineData(30f, 60f, 100f, 50, 5f, 10, 90f)]     // a split-off half carries half the brewing costs
    [InlineData(30f, 0f, 100f, 50, 5f, 10, 15f)]      // no yield: only commission and stock fee
    public void The_total_cost_counts_the_brewing_costs_of_the_units_still_in_the_batch(float units, float yield, float labor, int supply, float commission, int fee, float total)
    {
        var b = new MetaBeerBatch { units = units, unitsYield = yield, laborCost = labor, supplyCost = supply, comissionCost = commission, stockFeeCost = fee };
        Assert.Equal(total, b.GetTotalCost());
        // Revenue is the sum of three sources, 100 + 20 + 30 = 150, and profit is that sum less
        // the total cost above.
        b.salesRevenue = 100f;
        b.recyclingRevenue = 20f;
        b.eventRevenue = 30f;
        Assert.Equal(150f - total, b.GetProfit());
        Assert.Equal(150f, b.GetTotalRevenue());
    }

    /// <summary>
    /// The percentage is chosen / (chosen + lost): 3 and 1 give 75. With no decided customer the
    /// answer is 0, not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(3, 1, 75f)]
    [InlineData(0, 4, 0f)]
    public void Wins_against_the_competition_count_only_decided_customers(int chosen, int lost, float percent)
    {
        // The 7 who bought nothing and the 2 who could not afford the beer leave the percentage
        // alone but count as shoppers, hence the 9 added below.
        var b = new MetaBeerBatch { numTimesChosenByCustomer = chosen, numTimesLostToCompetitor = lost, numTimesCustomerBoughtNothing = 7, numTimesCouldNotBeAffordedByCustomer = 2 };
        Assert.Equal(percent, b.GetWinVsCompetition());
        Assert.Equal(chosen + lost + 9, b.GetNumCustomersShopped());
    }

    /// <summary>
    /// A batch waiting to begin already counts as brewing, and one prompting for action reads the
    /// same as one in storage.
    /// </summary>
    [Theory]
    [InlineData(EBatchState.Unknown, "Unknown", false, false)]
    [InlineData(EBatchState.AtMarket, "At Market", false, false)]
    [InlineData(EBatchState.WaitingToBegin, "Waiting to Begin", false, true)]
    [InlineData(EBatchState.Cleaning, "Cleaning", false, true)]
    [InlineData(EBatchState.MashingBoiling, "Mashing & Boiling", false, true)]
    [InlineData(EBatchState.Packaging, "Packaging", false, true)]
    [InlineData(EBatchState.PromptForAction, "In Storage", false, false)]
    [InlineData(EBatchState.InStorage, "In Storage", false, false)]
    [InlineData(EBatchState.SoldOut, "Sold Out", true, false)]
    [InlineData(EBatchState.Expired, "Expired", true, false)]
    [InlineData(EBatchState.RemovedByUser, "Removed", true, false)]
    [InlineData(EBatchState.EnteredInEvent, "Used for Event", true, false)]
    public void States_read_as_the_screens_show_them(EBatchState state, string text, bool done, bool brewing)
    {
        var b = new MetaBeerBatch { state = state };
        Assert.Equal((text, done, brewing), (b.GetStateAsString(), b.IsDoneForever(), b.IsBrewing()));
    }

    [Fact]
    public void Recycling_pays_back_a_share_of_the_supplies_and_frees_the_holding_area()
    {
        var b = FinishedBatch(units: 40f, supplyCost: 80);
        b.unitsRemaining = 30f;
        TermsOfSale.Instance.Batch = b;
        int batchInfo = 0;
        // Counts only the notifications raised without a subject; the test expects exactly one
        // from the recycling.
        RulesEvents.MarketplacesChanged.Add(() => batchInfo += RulesEvents.MarketplacesChanged.Subject == null ? 1 : 0);
        // The queue has to be filled before recycling, because the recycling itself starts the
        // queued batch.
        Player.queuedBatch = new MetaBeerBatch { Name = "002-A", metaRecipeId = SimContent.PaleRecipe };
        float coins = Player.softCash;

        b.Recycle(EBatchState.RemovedByUser);
        // Supplies cost 80 / 40 = 2 a unit, and 65% of that is paid for the 30 units remaining,
        // not for the 40 brewed: 39 coins.
        Assert.Equal(30f * 2f * 0.65f, b.recyclingRevenue, 4);
        Assert.Equal(coins + b.recyclingRevenue, Player.softCash, 3);
        Assert.Equal((EBatchState.RemovedByUser, -1, 1), (b.state, b.storageSlot, batchInfo));
        // The holding area is free: the queued batch starts.
        Assert.Null(Player.queuedBatch);
        Assert.Equal("002-A", Game.Brewing?.Name);
        Assert.Null(TermsOfSale.Instance.Batch);
    }

    [Fact]
    public void The_namesake_recipe_can_neither_be_recycled_nor_sold_and_enters_only_its_own_events()
    {
        var vorn = FinishedBatch(MetaRecipeManager.kVornRecipeId, units: 1f);
        vorn.Recycle(EBatchState.RemovedByUser);
        Assert.Equal(EBatchState.PromptForAction, vorn.state);
        Assert.True(Log.Contains(LogLevel.Error, "Attempting to recycle Vorn!"));
        Assert.False(vorn.CanBeSold());
        Assert.True(FinishedBatch().CanBeSold());

        var open = new MetaEvent { id = 5, unitsRequired = 1 };
        var youth = new MetaEvent { id = MetaEventManager.kEdmundsYouthEventId, unitsRequired = 1 };
        var blau = new MetaEvent { id = MetaEventManager.kBlauForBlauEventId, unitsRequired = 1, styleRequired = SimContent.StoutStyle };
        // One unit would satisfy the open event, so its refusal comes from the recipe and not from
        // the quantity.
        Assert.Equal((false, true, true), (vorn.CanBeUsedInEvent(open), vorn.CanBeUsedInEvent(youth), vorn.CanBeUsedInEvent(blau)));

        var pale = FinishedBatch(units: 10f);
        Assert.Equal((true, false), (pale.CanBeUsedInEvent(open), pale.CanBeUsedInEvent(blau)));
        // Asking for 11 units of a batch of 10 is refused; below, being at market also bars a
        // batch that the open event accepted before.
        Assert.False(pale.CanBeUsedInEvent(new MetaEvent { id = 6, unitsRequired = 11 }));
        pale.state = EBatchState.AtMarket;
        Assert.False(pale.CanBeUsedInEvent(open));
    }

    [Fact]
    public void Split_parts_take_the_next_letters_and_every_part_after_Z_is_Z_plus()
    {
        var a = FinishedBatch(name: "012-A", units: 60f);
        var b = a.Split(20);
        Assert.Equal(("012-B", 20f, 20f, 40f, 40f), (b.Name, b.units, b.unitsRemaining, a.units, a.unitsRemaining));
        Assert.Equal((a.metaRecipeId, a.quality, a.state, a.storageSlot), (b.metaRecipeId, b.quality, b.state, b.storageSlot));
        // Both parts hold the same workers array, so a change made to it through one part shows in
        // the other.
        Assert.Same(a.workers, b.workers);
        Assert.True(b.PlayerCreated);
        Assert.Equal("012-C", b.GetSplitName());

        // The next name follows the highest letter in use, not the first free one: C to Y are
        // unused here, yet the answer is Z+. That name can then repeat.
        FinishedBatch(name: "012-Z");
        Assert.Equal("012-Z+", a.GetSplitName());
        var c = a.Split(5);
        Assert.Equal("012-Z+", c.Name);
        Assert.Equal("012-Z+", a.GetSplitName());
    }

    [Fact]
    public void Split_copies_the_game_fields_but_not_the_remarks_roll_count_or_event_revenue()
    {
        var a = FinishedBatch(name: "020-A", units: 50f);
        a.totalMonths = 2f;
        a.eventRevenue = 9f;
        a.numTimesRolledForQuality = 100;
        a.gossipCountsByGossipId = new Dictionary<int, int> { [3] = 2 };
        a.numTimesChosenByCustomer = 4;
        a.flavors = new[] { SimContent.Honey };
        var b = a.Split(10);
        Assert.Equal((0f, 0f, 0, (Dictionary<int, int>)null), (b.totalMonths, b.eventRevenue, b.numTimesRolledForQuality, b.gossipCountsByGossipId));
        // Customer counts are copied, not divided, so both parts report the same 4.
        Assert.Equal(4, b.numTimesChosenByCustomer);
        Assert.Same(a.flavors, b.flavors);
    }

    [Fact]
    public void Remarks_are_kept_by_chance_and_counted()
    {
        var b = FinishedBatch();
        MetaGossipManager.Instance.AddGossipEnabled = true;
        // The chance lies between 0.08, which is kept, and 0.09, which is dropped. The first
        // remark of a kind asks for a full refresh, a repeat for the counts only.
        UseRandom(new ScriptedRandom(0.08, 0.09, 0.01));
        b.AddGossip(3);
        b.AddGossip(3); // 0.09 is above the chance: dropped
        b.AddGossip(3);
        Assert.Equal(2, b.gossipCountsByGossipId[3]);
        Assert.Equal(new[] { (b.id, false), (b.id, true) }, Rec.FeedbackRefreshes.Select(f => (f.BatchId, f.OnlyCounts)));

        MetaGossipManager.Instance.AddGossipEnabled = false;
        // With remarks switched off the call must return before drawing, which the draw count of
        // an empty script shows.
        var none = UseRandom(new ScriptedRandom());
        b.AddGossip(3);
        Assert.Equal(0, none.Draws);
        Assert.Equal(2, b.gossipCountsByGossipId[3]);
    }

    [Fact]
    public void A_batch_first_stocked_at_the_special_marketplace_keeps_one_remark_whatever_the_draw()
    {
        var b = FinishedBatch();
        b.originalMetaMarketplaceId = MetaMarketplaceManager.kTwelveBellsId;
        MetaGossipManager.Instance.AddGossipEnabled = true;
        var none = UseRandom(new ScriptedRandom());
        b.AddGossip(9);  // negative: 22
        b.AddGossip(12); // negative again: already there
        b.AddGossip(3);  // positive: 21
        b.AddGossip(19);
        Assert.Equal(0, none.Draws);
        // Neither count rises above 1, however many remarks of the same kind arrive.
        Assert.Equal(new Dictionary<int, int> { [22] = 1, [21] = 1 }, b.gossipCountsByGossipId);
    }

    [Fact]
    public void Queries_of_time_units_and_experience()
    {
        var b = FinishedBatch(units: 60f);
        b.unitsRemaining = 12.5f;
        // 60 - 12.5 = 47.5 units sold is reported as 48, not cut down to 47.
        Assert.Equal(48, b.GetUnitsSold());
        b.xp = 40f;
        b.workers[0] = new BatchWorker { metaEmployeeId = 3 };
        b.workers[2] = new BatchWorker { metaEmployeeId = 3 };
        b.workers[3] = new BatchWorker { metaEmployeeId = 4 };
        // Each of the four slots earns a quarter of the 40 points, so employee 3 gets 20 for two
        // slots. The share of the empty slot goes to nobody.
        Assert.Equal((20f, 10f, 0f), (b.GetXpForCharacter(3), b.GetXpForCharacter(4), b.GetXpForCharacter(9)));

        // Puts the present at month 6. A period still running is measured up to now (sale 6 - 4 =
        // 2), a finished one up to its recorded end (5 - 4 = 1 once sold out).
        Player.gameTimeSecondsAtCurrentMonthInSecondsRate = 6f * Player.monthInSeconds;
        b.monthsAtBrewStart = 1f;
        b.monthsAtBrewEnd = 3f;
        b.monthsAtSaleStart = 4f;
        b.monthsAtSaleEnd = 5f;
        Assert.Equal((2f, 2f), (b.GetBrewTimeMonths(), b.GetSaleTimeMonths()));
        b.state = EBatchState.SoldOut;
        Assert.Equal(1f, b.GetSaleTimeMonths());
        b.state = EBatchState.Fermenting;
        Assert.Equal(5f, b.GetBrewTimeMonths());
    }

    [Fact]
    public void The_batches_for_sale_cache_lists_what_is_on_sale_and_warns_about_what_is_not()
    {
        var m = Game.Market(SimContent.DiveBar);
        var a = OnSale(FinishedBatch(), m, 5);
        var done = OnSale(FinishedBatch(), m, 5);
        // The state changes before the cache is built, because the build is what leaves out a
        // batch no longer on sale.
        done.state = EBatchState.SoldOut;
        MarketplaceTrading.Instance.BuildBatchesForSaleCache();
        Assert.Equal(new[] { a }, MarketplaceTrading.Instance.GetBatchesForSale(m.id));
        MarketplaceTrading.Instance.RemoveBatchForSale(m.id, done);
        Assert.True(Log.Contains(LogLevel.Warning, $"_batchesForSaleByMarketplaceId for marketplaceId 11 doesn't contain batch {done.Name}."));
        MarketplaceTrading.Instance.RemoveBatchForSale(77, done);
        Assert.True(Log.Contains(LogLevel.Warning, "_batchesForSaleByMarketplaceId doesn't ContainKey for marketplaceId 77."));
        // An unknown marketplace yields an empty list, not null or an exception.
        Assert.Empty(MarketplaceTrading.Instance.GetBatchesForSale(77));
    }
}
