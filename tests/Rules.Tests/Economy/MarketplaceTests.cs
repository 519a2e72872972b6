/*
 * Follows marketplaces through their year: when they open and close, what happens to stock and
 * research at that moment, how a batch gets on sale and how it leaves. Open, Close, StockBatch,
 * RemoveBatch and the research methods are called directly, while UpdateClient plays one frame of
 * sales using Rec.Frame as its length. OnSale skips the stocking rules and the shelf count, so
 * tests set stockSizeAvailable themselves where it matters. Scripted random values are used up in
 * the order the code draws them, so a changed draw order shifts every value after it. Opening
 * windows use the month of the year, which runs from 1 to just under 13.
 */
using Qel;
using Vorn.Simulation;
using VornData;

namespace Vorn.Rules.Tests.Economy;

/// <summary>Marketplace seasons, opening and closing, stocking, the per-frame sale step and research.</summary>
public class MarketplaceTests : EconomyTestBase
{
    /// <summary>
    /// The clock starts at 0 but the month of the year at 1, so SetMonths(3.5f) means month 4.5 to
    /// an opening window.
    /// </summary>
    void SetMonths(float months) => Player.gameTimeSecondsAtCurrentMonthInSecondsRate = months * Player.monthInSeconds;

    [Theory]
    [InlineData(3f, 5f, 3f, true)]
    [InlineData(3f, 5f, 5f, true)]       // a plain window includes its close month
    [InlineData(3f, 5f, 5.01f, false)]
    [InlineData(3f, 5f, 2.99f, false)]
    [InlineData(11f, 3f, 12.5f, true)]   // across the year end
    [InlineData(11f, 3f, 11f, true)]
    [InlineData(11f, 3f, 1f, true)]
    [InlineData(11f, 3f, 2.99f, true)]
    [InlineData(11f, 3f, 3f, false)]     // ... which excludes its close month
    [InlineData(11f, 3f, 10.99f, false)]
    [InlineData(1f, 13f, 12.99f, true)]
    public void Windows_open_by_month_of_the_year(float open, float close, float month, bool expected)
    {
        // When open is not after close, the month must lie between them, both included. Otherwise
        // the window crosses the year end and holds from open onwards or before close, so 11 to 3
        // takes in 12.5 and 2.99 but not 3. A window of 1 to 13 covers the whole year, as the
        // month stays below 13.
        var m = new MetaMarketplace { openMonth = open, closeMonth = close };
        Assert.Equal(expected, m.ShouldBeOpen(month));
    }

    [Theory]
    // open, close, months on the clock, months until close, until open
    [InlineData(3f, 5f, 3.5f, 0.5f, 10.5f)]   // month of the year 4.5
    [InlineData(11f, 3f, 11f, 3f, 11f)]       // 12.0: past the close month
    [InlineData(11f, 3f, 1f, 1f, 9f)]         // 2.0
    [InlineData(1f, 13f, 7.5f, float.MaxValue, 0f)]
    public void Months_until_close_and_open(float open, float close, float months, float untilClose, float untilOpen)
    {
        // A negative difference wraps by 12. For 3 to 5 at month 4.5, closing is 0.5 away and
        // opening is 3 - 4.5 + 12 = 10.5, the next year's opening although it is open now. A
        // year-round window never closes, shown as float.MaxValue, and is 0 months from opening.
        SetMonths(months);
        var m = new MetaMarketplace { openMonth = open, closeMonth = close };
        Assert.Equal(untilClose, m.GetMonthsUntilClose(), 4);
        Assert.Equal(untilOpen, m.GetMonthsUntilOpen(), 4);
    }

    [Fact]
    public void The_runtime_opens_and_closes_marketplaces_across_the_year()
    {
        var winter = Game.Market(SimContent.WinterMarket);
        var spring = Game.Market(SimContent.SpringFair);
        var seen = new List<(float Month, bool Winter, bool Spring)>();
        for (float month = 0f; month <= 14f; month += 0.5f)
        {
            SetMonths(month);
            // Setting the clock opens and closes nothing; this call compares each marketplace with
            // its window. The half-month steps run past 12 to show that the year wraps: 13.5 on
            // the clock is month 2.5 again.
            Game.UpdateMarketplaces();
            seen.Add((month, winter.isOpen, spring.isOpen));
        }
        Assert.Contains((0f, true, false), seen);     // January: winter window 11..3
        Assert.Contains((2f, false, true), seen);     // March 1: winter closed, spring open
        Assert.Contains((4f, false, true), seen);     // May 1 (month 5.0) still open
        Assert.Contains((4.5f, false, false), seen);
        Assert.Contains((10f, true, false), seen);    // November
        Assert.Contains((13.5f, true, false), seen);  // the next February
        Assert.Contains((14f, false, true), seen);    // and March
    }

    [Fact]
    public void Opening_spawns_competitors_and_pulls_the_first_restock_of_a_fixed_marketplace_earlier()
    {
        var m = Game.Market(SimContent.DiveBar);
        m.notifyOnOpen = true;
        m.isOpen = false;
        // count 2; each competitor: style pick, markup, low and high quality; then the restock pull.
        UseRandom(new ScriptedRandom(2, 0.5, 1.7, 40, 80, 3.5, 1.3, 45, 70, 2.0));
        // Ten values are used: the count of 2, four for each competitor, and the pull of 2 months.
        // The usual gap to a restock is 9, so the first comes at month 7.
        m.Open();
        Assert.True(m.isOpen);
        Assert.Equal(2, m.competitiveBatches.Length);
        var c = m.competitiveBatches[0];
        Assert.Equal((SimContent.PaleStyle, 1.7f, 40f, 80f), (c.styleId, c.markup, c.qualityRangeMin, c.qualityRangeMax));
        // The research fields start at the wrong extremes, the maximum at its lowest value and the
        // minimum at its highest, so that the first sample replaces both.
        Assert.Equal((float.MinValue, 0f, float.MaxValue), (c.researchMaxQuality, c.researchAvgQuality, c.researchMinQuality));
        Assert.Equal(SimContent.WheatStyle, m.competitiveBatches[1].styleId);
        Assert.Equal(9f - 2f, m.nextCompetitorRestockMonths);
        var banner = Assert.Single(Rec.Banners);
        Assert.Equal("Marketplace [e79e00]Dive Bar[-] is open!", banner.Text);
        // A tap on the banner opens the screen of this marketplace without choosing a tab.
        banner.OnTap();
        Assert.Equal((m, MarketplaceTab.None), Assert.Single(Rec.MarketplaceScreens));
    }

    [Fact]
    public void The_special_marketplace_stocks_every_style_but_its_key_style()
    {
        var bells = Game.Market(SimContent.Bodega);
        // The special rules go by id, so an ordinary marketplace takes on the special id after it
        // has been looked up.
        bells.id = MetaMarketplaceManager.kTwelveBellsId;
        // The draw is an index into the candidate styles. The style it picks is remembered on the
        // player and left out of the competitors, which makes it the one style not on offer there.
        UseRandom(new ScriptedRandom(1));      // candidates Pale, Stout, Wheat (not 30): the key is Stout
        bells.SpawnCompetitors();
        Assert.Equal(new[] { SimContent.PaleStyle, SimContent.WheatStyle }, bells.competitiveBatches.Select(c => c.styleId));
        Assert.All(bells.competitiveBatches, c => Assert.Equal((0f, 30f, 90f), (c.markup, c.qualityRangeMin, c.qualityRangeMax)));
        Assert.Equal(SimContent.StoutStyle, Player.twelveBellsKeyStyleId);
        Assert.Equal(1f, bells.nextCompetitorRestockMonths);
    }

    [Fact]
    public void Closing_a_marketplace_without_a_group_expires_its_batches_with_their_profit()
    {
        var m = Game.Market(SimContent.SpringFair);
        // Set directly instead of through Open, so no competitors are drawn and no opening banner
        // gets into the expected list.
        m.isOpen = true;
        var a = OnSale(FinishedBatch(name: "004-A", units: 10f, supplyCost: 20), m, 5);
        var b = OnSale(FinishedBatch(name: "005-A", units: 10f, supplyCost: 20), m, 5);
        m.stockSizeAvailable = 380;
        float coins = Player.softCash;
        m.Close();
        Assert.Equal(new[]
        {
            "Marketplace [e79e00]Spring Fair[-] closed, expiring your stock.",
            "Batch 004-A expired! Profit: [ffffff]`[-]-20",
            "Batch 005-A expired! Profit: [ffffff]`[-]-20",
        }, Rec.BannerTexts);
        Assert.All(new[] { a, b }, x => Assert.Equal(EBatchState.Expired, x.state));
        // Each batch gives back 10 units * 2 coins of supplies * 0.65 = 13, so 26 in all. The -20
        // in the banners is the supply cost alone, without those 13.
        Assert.Equal(2 * 10 * (20f / 10f) * 0.65f, Player.softCash - coins, 3); // recycled
        Assert.Empty(MarketplaceTrading.Instance.GetBatchesForSale(m.id));
        // The 10 units of each batch return to the shelf: 380 + 20 = 400.
        Assert.Equal((false, 400), (m.isOpen, m.stockSizeAvailable));
    }

    [Fact]
    public void A_group_member_hands_its_batches_and_research_to_the_member_open_now()
    {
        var north = Game.Market(SimContent.GroupFirstHalf);
        var south = Game.Market(SimContent.GroupSecondHalf);
        SetMonths(6.5f); // month of the year 7.5: south is due open, north is past its window
        north.isOpen = true;
        north.pendingResearchLevel = 3;
        north.pendingResearchCompletionMonths = 7f;
        north.pendingResearchCustomerNumber = 12;
        south.stockSizeAvailable = 400;
        var batch = OnSale(FinishedBatch(units: 30f), north, 5);
        // Half a unit over, to show how shelf space is counted: 25.5 takes 25, cut down rather
        // than rounded.
        batch.unitsRemaining = 25.5f;

        north.Close();
        Assert.Equal(south.id, batch.metaMarketplaceId);
        // The current marketplace changes with the transfer, but the original one does not, so the
        // batch still tells where it was first stocked.
        Assert.Equal(north.id, batch.originalMetaMarketplaceId);
        Assert.Equal(EBatchState.AtMarket, batch.state);
        Assert.Same(batch, Assert.Single(MarketplaceTrading.Instance.GetBatchesForSale(south.id)));
        Assert.Empty(MarketplaceTrading.Instance.GetBatchesForSale(north.id));
        Assert.Equal(400 - 25, south.stockSizeAvailable);
        Assert.Equal((3, 7f, 12), (south.pendingResearchLevel, south.pendingResearchCompletionMonths, south.pendingResearchCustomerNumber));
        // The pending research moves rather than being copied. A level left behind at north would
        // let the same research complete twice.
        Assert.Equal((0, false), (north.pendingResearchLevel, north.isOpen));
    }

    [Fact]
    public void A_group_member_without_an_open_sibling_keeps_its_batches_and_the_space_they_take()
    {
        var north = Game.Market(SimContent.GroupFirstHalf);
        // Only the window of the sibling changes, and that is enough to leave no receiver: the
        // month of the year is 8.5, past both windows.
        Game.Market(SimContent.GroupSecondHalf).closeMonth = 7f; // nobody covers the second half of the year now
        SetMonths(7.5f);
        north.isOpen = true;
        var batch = OnSale(FinishedBatch(units: 30f), north, 5);
        north.Close();
        Assert.True(Log.Contains(LogLevel.Warning, "Cannot find an open marketplace to transfer Marketplace (id41) Fair North to."));
        Assert.Same(batch, Assert.Single(MarketplaceTrading.Instance.GetBatchesForSale(north.id)));
        // The batch that stays goes on taking its shelf: 400 - 30 = 370. Resetting to the full 400
        // would offer space that is still occupied.
        Assert.Equal(400 - 30, north.stockSizeAvailable);
    }

    [Fact]
    public void A_marketplace_closed_inside_its_own_window_never_hands_its_stock_to_itself()
    {
        var north = Game.Market(SimContent.GroupFirstHalf);
        // At month 3 of the year north's own window matches, so a search by window alone would
        // return north itself as the receiver.
        SetMonths(2f); // north's window; south is closed
        north.isOpen = true;
        var batch = OnSale(FinishedBatch(units: 30f), north, 5);
        north.Close(); // as a reward that hides it does
        Assert.Equal(north.id, batch.metaMarketplaceId);
        // Exactly one entry: handing the batch to the same marketplace could list it twice or lose
        // it.
        Assert.Single(MarketplaceTrading.Instance.GetBatchesForSale(north.id));
    }

    // ------------------------------------------------------------------ stocking

    public static TheoryData<string, string> Refusals => new()
    {
        // what goes wrong first, and the dialog (or "funds") that says so: checked in this order
        { "vorn,closed,broke,multi,shelf", "CannotStockVornWarningModal" },
        { "closed,broke,multi,shelf", "CannotStockMarketplaceClosedModal" },
        { "broke,multi,shelf", "funds" },
        { "multi,shelf", "StockBatchMultiBatchWarningModal" },
        { "shelf", "StockBatchShelfLifeWarningModal" },
    };

    /// <summary>
    /// Each row drops the leading problem of the row before, so the next check in line has to be
    /// the one that answers. A changed order of checks fails the row where two of them trade
    /// places.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void Stocking_refusals_come_in_their_order_and_change_nothing(string problems, string shown)
    {
        var m = Game.Market(SimContent.SpringFair); // 3..5, fee 30
        // No line below tests for "shelf", as that problem is present in every row: the
        // marketplace closes in 0.5 months and the batch keeps for 2.
        SetMonths(3.5f);                           // month 4.5: closes in 0.5 months
        m.isOpen = !problems.Contains("closed");
        if (problems.Contains("broke"))
            Player.softCash = 10f;
        if (problems.Contains("multi"))
            OnSale(FinishedBatch(), m, 5);
        var batch = FinishedBatch(problems.Contains("vorn") ? MetaRecipeManager.kVornRecipeId : SimContent.PaleRecipe, units: 66f);
        float coins = Player.softCash;
        int space = m.stockSizeAvailable;

        Assert.False(m.StockBatch(batch, 5, 40, Player.id));
        // Missing coins go through the insufficient-funds notice and not through a dialog. It is
        // told to skip the low-funds rescue, so the player does not get both.
        if (shown == "funds")
        {
            Assert.Empty(Rec.Dialogs);
            var notice = Assert.Single(Rec.InsufficientFunds);
            Assert.Equal("You don't have enough coins to pay the Stock Fee for this Marketplace!  Please try again once you have more funds.", notice.Text);
            Assert.True(notice.SkipLowFunds);
        }
        else
        {
            var dialog = Assert.Single(Rec.Dialogs);
            Assert.Equal(shown, dialog.Name);
            Assert.Equal((600f, 400f, true), (dialog.Width, dialog.Height, dialog.PausesClock));
        }
        // The batch still has all 66 units, so the split into 40 and 26 must not happen before the
        // last check has passed.
        Assert.Equal((EBatchState.PromptForAction, 66f, coins, space), (batch.state, batch.units, Player.softCash, m.stockSizeAvailable));
    }

    [Fact]
    public void Answering_yes_to_both_questions_stocks_the_batch_and_splits_off_the_rest()
    {
        var m = Game.Market(SimContent.SpringFair);
        SetMonths(3.5f);
        m.isOpen = true;
        OnSale(FinishedBatch(name: "001-A"), m, 5);
        var batch = FinishedBatch(name: "002-A", units: 66f);
        bool stocked = false;
        // False here means not stocked yet, as a question is open. The callback is how the caller
        // learns of a success that comes only after the answers.
        Assert.False(m.StockBatch(batch, 5, 40, Player.id, false, false, () => stocked = true));
        Rec.LastDialog.Press("Yes");   // competing with yourself: yes
        Assert.Equal("StockBatchShelfLifeWarningModal", Rec.LastDialog.Name);
        Assert.Contains("closing in 0.5 months, which is earlier than when this batch expires (2.0 months)", Rec.LastDialog.Text);
        // The first yes led to the next question instead of to stocking; only this one completes
        // the sale.
        Rec.LastDialog.Press("Yes");

        Assert.True(stocked);
        Assert.Equal((EBatchState.AtMarket, 40f, 40f, 5, 30, -1, 3.5f), (batch.state, batch.units, batch.unitsRemaining, batch.salePrice, batch.stockFeeCost, batch.storageSlot, batch.monthsAtSaleStart));
        Assert.Equal((m.id, m.id), (batch.metaMarketplaceId, batch.originalMetaMarketplaceId));
        // 66 - 40 = 26 units go on as a batch of their own, with the next letter in its name, and
        // stay in the holding area where they can be stocked later.
        var rest = MetaBeerBatchManager.Instance.Data.Single(b => b.Name == "002-B");
        Assert.Equal((26f, 26f, EBatchState.PromptForAction, MetaBeerBatch.kStorageSlotHolding), (rest.units, rest.unitsRemaining, rest.state, rest.storageSlot));
        // The fee of 30 is charged once, although the stocking was tried again after each answer.
        Assert.Equal(1000f - 30f, Player.softCash);
        Assert.Equal(400 - 40, m.stockSizeAvailable);
        Assert.Contains(batch, MarketplaceTrading.Instance.GetBatchesForSale(m.id));
        Assert.Equal(new SimRecorder.Sound("box", 1f, 0.2f, false), Assert.Single(Rec.Sounds));
    }

    [Fact]
    public void The_bodega_lends_the_stock_fee_so_coins_may_go_below_zero()
    {
        var bodega = Game.Market(SimContent.Bodega);
        bodega.isOpen = true;
        bodega.stockFee = 15;
        // 5 coins against a fee of 15 would be refused elsewhere. Here the fee is still charged,
        // down to -10, and a flag asks for the loan notice after stocking.
        Player.softCash = 5f;
        var batch = FinishedBatch();
        Assert.True(bodega.StockBatch(batch, 3, 60, Player.id));
        Assert.Equal(-10f, Player.softCash);
        Assert.True(TermsOfSale.Instance.showStockFeeWaivedModalAfterStocking);
        Assert.Empty(Rec.InsufficientFunds);
    }

    [Fact]
    public void The_loan_notice_is_only_raised_for_a_batch_that_was_stocked_and_an_unknown_payer_is_refused()
    {
        var bodega = Game.Market(SimContent.Bodega);
        bodega.isOpen = true;
        bodega.stockFee = 15;
        Player.softCash = 5f;
        // A batch already on sale brings up the question about competing with yourself. Cancelling
        // it must leave the loan flag down, or the player would be told of a loan that was never
        // made.
        OnSale(FinishedBatch(), bodega, 3);
        var batch = FinishedBatch();
        Assert.False(bodega.StockBatch(batch, 3, 60, Player.id));
        Rec.LastDialog.Press("Cancel");
        Assert.False(TermsOfSale.Instance.showStockFeeWaivedModalAfterStocking);

        // With both questions passed as answered, the call gets as far as looking up the payer.
        // The unknown id is logged and the batch stays as it was.
        Assert.False(bodega.StockBatch(batch, 3, 60, -99, true, true, null));
        Assert.True(Log.Contains(LogLevel.Error, "StockBatch: no player record with id -99"));
        Assert.Equal(EBatchState.PromptForAction, batch.state);
    }

    [Fact]
    public void The_batch_just_packaged_cannot_be_stocked_until_the_brewing_line_has_finished_it()
    {
        // Packaged, in the holding area, its units not yet counted: stocking it then put 0 units on the shelf, and
        // the units counted a frame later came back as more free shelf than the marketplace has.
        var m = Game.Market(SimContent.Bodega);
        m.isOpen = true;
        int free = m.stockSizeAvailable;
        var batch = FinishedBatch(units: 0f);
        // Being the brewing line's current batch is what blocks the sale: it is the only thing
        // that differs between the two CanBeSold checks. The answered questions do not get round
        // it.
        BrewingLine.Instance.currentBatch = batch;
        try
        {
            Assert.False(batch.CanBeSold());
            Assert.False(m.StockBatch(batch, 3, 60, Player.id, true, true, null));
            Assert.Equal((EBatchState.PromptForAction, free), (batch.state, m.stockSizeAvailable));
        }
        finally
        {
            // The brewing line is shared, so it is cleared even when an assertion fails; otherwise
            // the batch would stay blocked for whatever runs next.
            BrewingLine.Instance.currentBatch = null;
        }
        Assert.True(batch.CanBeSold());
    }

    [Fact]
    public void An_all_year_marketplace_never_warns_about_closing()
    {
        var m = Game.Market(SimContent.DiveBar);
        m.isOpen = true;
        var batch = FinishedBatch();
        // A shelf life of 1e30 months is longer than any real closing date, but still below the
        // float.MaxValue given as the time until a year-round marketplace closes, so no question
        // is asked.
        batch.shelfLifeMonths = 1e30f;
        Assert.True(m.StockBatch(batch, 3, 60, Player.id));
    }

    // ------------------------------------------------------------------ the sale step

    [Fact]
    public void Sold_out_and_expired_batches_leave_with_their_banners_and_no_customer_comes_without_a_live_batch()
    {
        var m = Game.Market(SimContent.DiveBar);
        m.isOpen = true;
        m.nextCompetitorRestockMonths = 100f;
        SetMonths(3f);
        var sold = OnSale(FinishedBatch(name: "007-A", units: 10f, supplyCost: 20), m, 5);
        sold.unitsRemaining = 0f;
        sold.salesRevenue = 50f;
        var old = OnSale(FinishedBatch(name: "008-A", units: 10f, supplyCost: 20), m, 5);
        // Sale start 1 + shelf life 2 = 3, which equals the clock, so a batch expires on reaching
        // that month and not only after it.
        old.monthsAtSaleStart = 1f; // shelf life 2 months: expired at month 3
        // 100 seconds are 2.5 months, long enough for many customers. With both batches gone
        // before customers are handled, the time must be dropped and not saved up for a later
        // batch.
        Rec.Frame = 100f;
        var none = UseRandom(new ScriptedRandom());

        m.UpdateClient();
        // The batch added last leaves first. Its -7 is 13 coins of recycling less 20 of supplies,
        // while the sold-out one made 50 - 20 = 30.
        Assert.Equal(new[] { "Batch 008-A expired! Profit: [ffffff]`[-]-7", "Batch 007-A sold out! Profit: [ffffff]`[-]30" }, Rec.BannerTexts);
        Assert.Equal((EBatchState.SoldOut, EBatchState.Expired), (sold.state, old.state));
        Assert.Equal(1, Rec.EvaluationsOf<MetaChallengeSale>());
        Assert.Equal(2, Rec.ProfitScores);
        Assert.Equal(0f, m.accumulatedTime);
        Assert.Equal(0, none.Draws);
        Assert.Empty(MarketplaceTrading.Instance.GetBatchesForSale(m.id));
    }

    [Theory]
    // customers a month, frames, game months they cover, visits
    [InlineData(40, 40, 1f, 40)]     // one a month's fortieth
    [InlineData(40, 1, 2.5f, 100)]   // one long frame brings many
    [InlineData(0, 40, 1f, 0)]       // none at a marketplace that sends none
    [InlineData(-3, 40, 1f, 0)]
    public void Customers_arrive_at_the_marketplaces_rate(int perMonth, int frames, float months, int visits)
    {
        var m = Game.Market(SimContent.DiveBar);
        m.isOpen = true;
        m.nextCompetitorRestockMonths = 1000f;
        m.customersPerMonth = perMonth;
        // Without competitors, and with a million units and a shelf life of 1000 months, nothing
        // but the arrival rate limits the visits.
        m.competitiveBatches = null;
        var batch = OnSale(FinishedBatch(units: 1e6f, supplyCost: 2000000), m, 3);
        batch.shelfLifeMonths = 1000f;
        UseRandom(new SplitRandom(defaultValue: 1f) { RangeFallsBackToMin = true });
        // The game time is shared out over the frames: 40 * 2.5 / 1 = 100 seconds in one frame, or
        // 1 second in each of 40. At 40 customers a month, one comes per second. A rate of 0 or
        // less has to mean nobody.
        float seconds = Player.monthInSeconds * months / frames;
        Rec.Frame = seconds;
        for (int i = 0; i < frames; i++)
            m.UpdateClient();
        Assert.Equal(visits, batch.GetNumCustomersShopped());
    }

    [Fact]
    public void Restocks_and_research_fall_due_on_the_clock()
    {
        var m = Game.Market(SimContent.DiveBar);
        m.isOpen = true;
        m.nextCompetitorRestockMonths = 2f;
        m.pendingResearchLevel = 2;
        m.pendingResearchCompletionMonths = 3.2f;
        m.pendingResearchCustomerNumber = 5;
        var updated = new List<MetaMarketplace>();
        // The event's subject is read inside the handler, while the event is being raised, to note
        // which marketplace it was about.
        RulesEvents.MarketplacesChanged.Add(() => updated.Add(RulesEvents.MarketplacesChanged.Subject));
        UseRandom(new SplitRandom { RangeFallsBackToMin = true });

        SetMonths(1.9f);
        m.UpdateClient();
        Assert.Empty(updated);
        // Due exactly at month 2, and the next restock is 2 + 9 = 11. New competitors make the old
        // competition figures stale, so these are polled again at once, while the paid research
        // stays pending until 3.2.
        SetMonths(2f);
        m.UpdateClient();
        Assert.Equal(11f, m.nextCompetitorRestockMonths);
        Assert.Equal((5, 3), (m.researchData.numCompetitorsPolled, m.researchData.monthCompetitorsPolled)); // redone on the new beers
        Assert.Equal(2, m.pendingResearchLevel);
        Assert.Single(updated);
        SetMonths(3.2f);
        m.UpdateClient();
        Assert.Equal(0, m.pendingResearchLevel);
        // The month is the whole count from 1, so 3.2 on the clock is stored as 4.
        Assert.Equal(4, m.researchData.monthCompetitorsPolled);
        Assert.Equal(2, updated.Count);
        Assert.Contains("Marketing research for [e79e00]Dive Bar[-] has completed!", Rec.BannerTexts);
        Assert.Equal(IRulesPresenter.kDefaultBannerSeconds, Rec.Banners.Last().Seconds);
    }

    [Fact]
    public void Competition_research_spreads_the_samples_over_the_competitors_rounding_up()
    {
        var m = Game.Market(SimContent.DiveBar);
        m.pendingResearchCustomerNumber = 7;
        m.competitiveBatches = Enumerable.Range(0, 3).Select(i => new MarketplaceCompetitorBatch { qualityRangeMin = 10f, qualityRangeMax = 50f }).ToArray();
        // 7 samples over 3 competitors are 2.33 each, rounded up to 3, hence nine values. The
        // first competitor gets 20, 30 and 40, an average of 30.
        UseRandom(new ScriptedRandom(20, 30, 40, 10, 10, 10, 50, 45, 40));
        m.DoCompetitionResearch();
        Assert.Equal((30f, 20f, 40f), (m.competitiveBatches[0].researchAvgQuality, m.competitiveBatches[0].researchMinQuality, m.competitiveBatches[0].researchMaxQuality));
        Assert.Equal((10f, 10f, 10f), (m.competitiveBatches[1].researchAvgQuality, m.competitiveBatches[1].researchMinQuality, m.competitiveBatches[1].researchMaxQuality));
        Assert.Equal(45f, m.competitiveBatches[2].researchAvgQuality);
        // The number asked for is kept, not the 9 samples that were really drawn.
        Assert.Equal(7, m.researchData.numCompetitorsPolled);
    }

    [Fact]
    public void Customer_research_polls_budgets_thirst_and_profiles()
    {
        var m = Game.Market(SimContent.DiveBar);
        m.pendingResearchCustomerNumber = 0; // logged and taken as 5
        m.weightedCustomerTasteProfiles = new[]
        {
            new MetaTasteProfileQuantityPair { Id = 4, quantity = 1f },
            new MetaTasteProfileQuantityPair { Id = 10, quantity = 1f },
        };
        // per customer: budget, thirst, sensitivity, profile pick (0.5 or less: profile 4)
        UseRandom(new ScriptedRandom(
            30, 8, 1, 1.5,
            21, 12, 1, 0.2,
            40, 6, 1, 1.9,
            25, 9, 1, 1.2,
            33, 7, 1, 2.0));
        m.DoCustomerResearch();
        var r = m.researchData;
        Assert.True(Log.Contains(LogLevel.Warning, "Trying to do Customer Research at Dive Bar with pendingResearchCustomerNumber set to 0!"));
        // The budgets add up to 149, and 149 / 5 = 29.8 is cut to 29. Thirst keeps its fraction:
        // 42 / 5 = 8.4.
        Assert.Equal((5, 21, 40, 29), (r.numCustomersPolled, r.budgetMin, r.budgetMax, r.budgetAvg)); // 149 / 5
        Assert.Equal((6f, 12f, 8.4f), (r.thirstMin, r.thirstMax, r.thirstAvg));
        // Only the pick of 0.2 falls on profile 4 and the other four on 10. The profiles are
        // listed by count, largest first, and not in the order they were polled.
        Assert.Equal(new[] { (10, 4f), (4, 1f) }, r.tasteProfiles.Select(p => (p.Id, p.quantity)));
    }

    [Fact]
    public void The_first_polled_customer_counts_for_both_the_lowest_and_highest_thirst()
    {
        var m = Game.Market(SimContent.DiveBar);
        // With one customer, the lowest and the highest value must come from the same sample.
        // Testing for the highest only when a value is not the lowest would leave one of them
        // unset.
        m.pendingResearchCustomerNumber = 1;
        UseRandom(new ScriptedRandom(30, 8, 1, 1));
        m.DoCustomerResearch();
        Assert.Equal((8f, 8f, 30, 30), (m.researchData.thirstMin, m.researchData.thirstMax, m.researchData.budgetMin, m.researchData.budgetMax));
    }

    [Fact]
    public void Taking_a_batch_off_sale_books_it_and_reports_its_profit()
    {
        var m = Game.Market(SimContent.DiveBar);
        m.stockSizeAvailable = 300;
        var b = OnSale(FinishedBatch(units: 20f, quality: 124, supplyCost: 40), m, 5);
        b.unitsRemaining = 12.5f;
        b.salesRevenue = 40f;
        SetMonths(4f);
        m.RemoveBatch(b, EBatchState.RemovedByUser);
        // The shelf gets back what is left, not the 20 units first stocked: 300 + 12 = 312.
        Assert.Equal((EBatchState.RemovedByUser, 4f, 312), (b.state, b.monthsAtSaleEnd, m.stockSizeAvailable)); // 12.5 rounds to even
        // Unsold units are recycled at 65% of their supply cost: 40 / 20 = 2 coins each, so 12.5 *
        // 2 * 0.65 = 16.25.
        Assert.Equal(12.5f * 2f * 0.65f, b.recyclingRevenue, 4);
        Assert.Empty(MarketplaceTrading.Instance.GetBatchesForSale(m.id));
        var e = Assert.Single(Analytics.RequestQueue, q => q.categoryOrScreen == "Batch Profit");
        Assert.Equal(("Dive Bar:Porch Pale:p5", "Quality Tier 100", true), (e.action, e.label, e.useVal));
        // The reported value already includes the recycling: 40 + 16.25 - 40 = 16.25, sent as 16.
        // Reporting before the recycling is booked would send 0.
        Assert.Equal((int)MathF.Round(b.GetProfit(), MidpointRounding.ToEven), e.val);
    }

    [Theory]
    // the ghost challenge still locked, another batch first stocked there, how the batch leaves, the hint offered
    [InlineData(true, true, EBatchState.Expired, true)]
    [InlineData(true, true, EBatchState.RemovedByUser, true)]
    [InlineData(true, true, EBatchState.SoldOut, false)]
    [InlineData(false, true, EBatchState.Expired, false)]
    [InlineData(true, false, EBatchState.Expired, false)]
    public void A_batch_leaving_the_haunted_marketplace_unsold_offers_the_ghost_story_again(bool locked, bool another, EBatchState state, bool hint)
    {
        var bells = Game.Market(SimContent.Bodega);
        bells.id = MetaMarketplaceManager.kTwelveBellsId;
        var story = new MetaChallengeMisc { id = MetaChallengeManager.kGhostHunterId, Name = "Ghost Hunter", messageTitle = "The Banshee", successMessages = new[] { "Wail.", "Weep." } };
        MetaChallengeManager.Instance.Data.Add(story);
        MetaChallengeManager.Instance.Data.Add(new MetaChallengeSale { id = MetaChallengeManager.kGhostlyTearsId, Name = "Ghostly Tears", Locked = locked });
        // The hint needs an earlier batch that was first stocked here, so it is looked up by the
        // original marketplace. Without one, the batch now leaving is the first try and no hint
        // follows.
        if (another)
            FinishedBatch(state: EBatchState.SoldOut).originalMetaMarketplaceId = bells.id;
        var b = OnSale(FinishedBatch(), bells, 3);

        bells.RemoveBatch(b, state);
        // The hint waits three seconds: nothing at 2.9, there at 3.0.
        LevelClock.Advance(2.9f);
        Utils.Update();
        Assert.Empty(Rec.DialogsNamed("ShowGhostlyTearsHintModal"));
        LevelClock.Advance(0.1f);
        Utils.Update();
        // Gives null when there is no dialog and throws when there are several, so a hint offered
        // twice would fail as well.
        var dialog = Rec.DialogsNamed("ShowGhostlyTearsHintModal").SingleOrDefault();
        Assert.Equal(hint, dialog != null);
        if (!hint)
            return;
        Assert.Equal(("A Haunted Hint...", "That Batch didn't end the banshee's anguish.  Would you like to view the story message for the Ghostly Tears Challenge again?", 700f, 360f, false),
            (dialog.Title, dialog.Text, dialog.Width, dialog.Height, dialog.PausesClock));
        Assert.Equal(new[] { "Yes", "No Thanks" }, dialog.Buttons.Select(x => x.Label));
        Assert.True(dialog.Press("Yes"));
        // The pages come from the Ghost Hunter story, which told the tale first, and not from the
        // locked challenge that the hint is about.
        var played = Assert.Single(Rec.Stories);
        Assert.Same(story, played.Issuer);
        Assert.Equal(story.successMessages, played.Pages);
        Assert.Equal(new[] { false, true }, Rec.BannersEnabled); // held back while the pages play
    }
}
