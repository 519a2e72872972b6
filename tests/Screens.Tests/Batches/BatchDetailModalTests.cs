/*
 * Tests the dialog that shows one batch in detail: its brew, sale and feedback tabs, worker
 * squares, swiping between batches, recycling, and sending to or pulling from market. Almost every
 * test boots a BatchWorld, puts a batch into the wanted state and opens the dialog on it; the last
 * one works on a bare batch and its profit figures. Tab changes and later changes to the batch
 * reach the labels through a refresh each frame, so a frame is run before reading them.
 * Confirmations open on top as UIManager.CurrentModal and hand back to the dialog when closed.
 */
using Qel;
using Vorn.Platform.Input;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.Batches;

public class BatchDetailModalTests
{
    /// <summary>Hidden controls of the dialog are moved off screen rather than switched off.</summary>
    static bool Shown(Node node) => node.ActiveInHierarchy && node.LocalPosition.X > -10000f;

    /// <summary>
    /// The figures share one label, a line each, so tests address them by position: 2 is the state,
    /// and on the sale tab 5 is the marketplace, 6 the price, 7 the time on sale, 8 the units sold
    /// and 10 to 12 the customer counts. Adding or moving a line shifts these numbers in the tests.
    /// </summary>
    static string[] Lines(Qel.BatchDetailModal modal) => modal.DetailsContentsLabel.Text.Split('\n');

    /// <summary>
    /// Stock at market can be pulled but not recycled directly, and batches that are sold out,
    /// expired, removed or entered in an event offer neither action. The last case is in storage
    /// like the second, so its recipe alone is what takes the buttons away.
    /// </summary>
    [Theory]
    [InlineData(EBatchState.PromptForAction, HarnessContent.PaleRecipe, "Send to Market", true, true)]
    [InlineData(EBatchState.InStorage, HarnessContent.PaleRecipe, "Send to Market", true, true)]
    [InlineData(EBatchState.AtMarket, HarnessContent.PaleRecipe, "Remove from Market", true, false)]
    [InlineData(EBatchState.SoldOut, HarnessContent.PaleRecipe, "Send to Market", false, false)]
    [InlineData(EBatchState.Expired, HarnessContent.PaleRecipe, "Send to Market", false, false)]
    [InlineData(EBatchState.RemovedByUser, HarnessContent.PaleRecipe, "Send to Market", false, false)]
    [InlineData(EBatchState.EnteredInEvent, HarnessContent.PaleRecipe, "Send to Market", false, false)]
    [InlineData(EBatchState.InStorage, MetaRecipeManager.kVornRecipeId, "Send to Market", false, false)]
    public void The_action_buttons_follow_the_batch(EBatchState state, int recipe, string marketText, bool market, bool recycle)
    {
        using var world = new BatchWorld();
        var b = world.AddBatch(recipeId: recipe, state: state);
        // One effect gives exactly one row, whose parent then tells which of the two tables was
        // filled.
        b.triggeredEffectIds = new[] { HarnessContent.CapEffect };
        if (state == EBatchState.AtMarket)
            world.AtMarket(b);
        var modal = world.OpenDetail(b);

        Assert.Equal(marketText, modal.MarketButtonLabel.Text);
        Assert.Equal(market, Shown(modal.MarketButton));
        Assert.Equal(recycle, Shown(modal.RecycleButton));
        // While the buttons can show, the effects leave them room; otherwise they take the whole column.
        var row = Assert.Single(modal.EffectRows);
        // Follows the same split as the market column of the cases: whenever the market button
        // shows, the smaller table is used.
        bool roomForButtons = b.CanBeSold() || state == EBatchState.AtMarket;
        Assert.Same(roomForButtons ? modal.EffectsTable.Node : modal.EffectsTableLarge.Node, row.go.Parent);
        Assert.Equal("Good Craft", row.Effect.Name);

        // The feedback tab never shows the buttons.
        modal.TabClicked(modal.FeedbackTab);
        world.Frames(1);
        Assert.False(Shown(modal.MarketButton));
        Assert.False(Shown(modal.RecycleButton));
    }

    [Fact]
    public void The_brew_tab_shows_title_craft_points_and_figures()
    {
        using var world = new BatchWorld();
        var b = world.AddBatch("012-A", quality: 77);
        b.craftQuality = 4;
        b.craftSpeed = 2;
        b.craftYield = 1;
        b.xp = 140f;
        var modal = world.OpenDetail(b);

        Assert.Equal("012-A    Porch Pale  (Porch Pale)", modal.TitleLabel.Text);
        Assert.Equal("[C24704]4[-] Quality", modal.CraftQualityLabel.Text);
        Assert.Equal("[C24704]2[-] Speed", modal.CraftSpeedLabel.Text);
        Assert.Equal("[C24704]1[-] Yield", modal.CraftYieldLabel.Text);
        Assert.Same(modal.LeftTab, modal.CurrentTab);
        Assert.Equal(Qel.BatchDetailModal.kBrewCaptions, modal.DetailsLabel.Text);
        // The profit is taken from the batch itself, so this line checks its place, coin mark and
        // rounding, not the sum. The other figures are written out, which also fixes their order
        // under the captions.
        Assert.Equal(string.Format("77\n100\nIn Storage\n[ffffff]`[-]{0:F0}\n140\n100 units\n1.00 months\n6.00 months", b.GetProfit()),
            modal.DetailsContentsLabel.Text);
    }

    /// <summary>
    /// Names of up to 20 characters stay whole. At 21 the name is cut to 18 plus three dots, which
    /// is 21 characters again, so the limit is tested apart from the length kept.
    /// </summary>
    [Theory]
    [InlineData(20, false)]
    [InlineData(21, true)]
    public void A_long_marketplace_name_is_cut_to_eighteen_characters(int length, bool cut)
    {
        using var world = new BatchWorld();
        string name = new string('M', length);
        // Renamed before the dialog opens; the name is read from the marketplace record and not
        // from the batch.
        MetaMarketplaceManager.Instance.Get(HarnessContent.Bodega).Name = name;
        var modal = world.OpenDetail(world.AtMarket(world.AddBatch()));
        modal.TabClicked(modal.RightTab);
        world.Frames(1);

        Assert.Equal(cut ? new string('M', 18) + "..." : name, Lines(modal)[5]);
    }

    [Fact]
    public void The_sale_tab_shows_the_sale_figures_and_the_money_lines()
    {
        using var world = new BatchWorld();
        var b = world.AtMarket(world.AddBatch(quality: 61, units: 100f), unitsLeft: 70f);
        b.shelfLifeMonths = 4f;
        // Sale times are kept in game months, so starting one month before the present gives 1.00
        // of 4 months, or 25%.
        b.monthsAtSaleStart = VornData.MetaPlayerExtensionsClient.GetMonths(world.User) - 1f;
        b.numTimesChosenByCustomer = 3;
        b.numTimesLostToCompetitor = 1;
        b.numTimesCouldNotBeAffordedByCustomer = 2;
        b.numTimesCustomerBoughtNothing = 4;
        b.salesRevenue = 180f;
        b.comissionCost = 18f;
        b.stockFeeCost = 5;
        var modal = world.OpenDetail(b);
        modal.ShowSalesInfo();
        world.Frames(1);

        Assert.Equal(Qel.BatchDetailModal.kSaleCaptions, modal.DetailsLabel.Text);
        var lines = Lines(modal);
        Assert.Equal(13, lines.Length);
        Assert.Equal("Corner Bodega", lines[5]);
        Assert.Equal("[ffffff]`[-]6", lines[6]);
        Assert.Equal("1.00 months (25%)", lines[7]);
        // 70 of the 100 units are left, so 30 are sold.
        Assert.Equal("30 / 100 (30%)", lines[8]);
        Assert.Equal("", lines[9]);
        Assert.Equal("10", lines[10]);
        Assert.Equal("8 / 10 (80%)", lines[11]);
        Assert.Equal("3 / 4 (75%)", lines[12]);

        Assert.Equal("+ 180", modal.SalesLabel.Text);
        Assert.Equal("+ 0", modal.RecyclingLabel.Text);
        Assert.Equal("- 18", modal.ComissionLabel.Text);
        Assert.Equal("- 5", modal.StockFeeLabel.Text);
        Assert.Equal("- 40", modal.SupplyCostLabel.Text);
        Assert.Equal("- 20", modal.LaborCostLabel.Text);
        // 180 + 0 - 18 - 5 - 40 - 20 = 97, the sum of the six lines above it.
        Assert.Equal("[ffffff]`[-] 97", modal.ProfitLabel.Text);
        Assert.Equal(ColorF.FromHex("00610c"), modal.ProfitLabel.Color);

        // Every frame the figures follow the sale.
        b.numTimesChosenByCustomer = 4;
        // Without revenue the same costs bring the total to -83, which turns the profit line to
        // the color for a loss. No call refreshes the dialog here; the next frame does.
        b.salesRevenue = 0f;
        world.Frames(1);
        Assert.Equal("4 / 5 (80%)", Lines(modal)[12]);
        Assert.Equal(ColorF.FromHex("9e1111"), modal.ProfitLabel.Color);
    }

    [Fact]
    public void No_customer_and_no_profit_read_zero_and_green()
    {
        using var world = new BatchWorld();
        var b = world.AtMarket(world.AddBatch());
        // With both costs cleared and nothing sold, the profit is exactly zero, the edge between
        // the two colors, and it counts as no loss.
        b.supplyCost = 0;
        b.laborCost = 0f;
        var modal = world.OpenDetail(b);
        modal.ShowSalesInfo();
        world.Frames(1);

        // Nobody came, so the share has a zero divisor; it must read 0% instead of a failed
        // division.
        Assert.Equal("0 / 0 (0%)", Lines(modal)[11]);
        Assert.Equal("[ffffff]`[-] 0", modal.ProfitLabel.Text);
        Assert.Equal(ColorF.FromHex("00610c"), modal.ProfitLabel.Color);
    }

    [Fact]
    public void Without_a_first_marketplace_or_a_yield_the_figures_read_not_available()
    {
        using var world = new BatchWorld();
        var b = world.AddBatch(units: 0f);
        b.shelfLifeMonths = 0f;
        var modal = world.OpenDetail(b);
        modal.ShowSalesInfo();
        world.Frames(1);

        // Skipping the five lines shared with any batch leaves the sale lines. The blank spacer
        // stays blank, so the customer lines keep their positions.
        Assert.Equal(new[] { "N/A", "N/A", "N/A", "N/A", "", "N/A", "N/A", "N/A" }, Lines(modal).Skip(5));
        Assert.Equal("- 0", modal.SupplyCostLabel.Text);
        Assert.Equal("- 0", modal.LaborCostLabel.Text);
    }

    [Fact]
    public void A_stocked_batch_without_shelf_life_or_units_shows_zero_percent()
    {
        using var world = new BatchWorld();
        // Unlike the batch above, this one has a marketplace, so its lines show figures and the
        // percentages have to cope with a zero shelf life and zero units.
        var b = world.AtMarket(world.AddBatch(units: 0f), unitsLeft: 0f);
        b.shelfLifeMonths = 0f;
        var modal = world.OpenDetail(b);
        modal.ShowSalesInfo();
        world.Frames(1);

        // Only the ending is compared, as the months already on sale are not set here.
        Assert.EndsWith("(0%)", Lines(modal)[7]);
        Assert.Equal("0 / 0 (0%)", Lines(modal)[8]);
    }

    /// <summary>
    /// The columns say which bars each station shows: patience at the first, intelligence and
    /// dexterity at the second, intelligence and patience at the third, dexterity at the fourth.
    /// Craft and quality show at all four.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, true)]
    [InlineData(1, true, true, false)]
    [InlineData(2, true, false, true)]
    [InlineData(3, false, true, false)]
    public void A_worker_square_shows_the_attributes_of_its_station(int square, bool intelligence, bool dexterity, bool patience)
    {
        using var world = new BatchWorld();
        var b = world.AddBatch(quality: 40);
        var modal = world.OpenDetail(b);
        modal.EmployeeItemClicked(modal.EmployeeItems[square]);

        Assert.True(modal.EmployeeItems[square].Selected);
        // Choosing a square must clear the former choice, so exactly one is left selected.
        Assert.Single(modal.EmployeeItems, i => i.Selected);
        Assert.Equal(intelligence, modal.StatBarIntelligence.Go.ActiveSelf);
        Assert.Equal(dexterity, modal.StatBarDexterity.Go.ActiveSelf);
        Assert.Equal(patience, modal.StatBarPatience.Go.ActiveSelf);
        Assert.True(modal.StatBarCraft.Go.ActiveSelf);
        Assert.True(modal.StatBarQuality.Go.ActiveSelf);
        var worker = b.workers[square];
        // Holds for the squares that hide the dexterity bar too: the labels are filled whether or
        // not their bar is shown.
        Assert.Equal(worker.attributes.dexterity.ToString(), modal.StatLabelDexterity.Text);
        // The craft bar is full at 10 ingenuity. The quality bar below is full at 40, which equals
        // the quality given to this batch.
        Assert.Equal(worker.attributes.ingenuity / 10f, modal.StatBarCraft.Value, 3);
        Assert.Equal(worker.quality / 40f, modal.StatBarQuality.Value, 3);
        Assert.Equal(worker.quality.ToString("F0"), modal.StatLabelQuality.Text);
        Assert.Equal(HarnessContent.FirstEmployees[square], modal.EmployeeItems[square].Employee.id);
    }

    [Fact]
    public void A_station_whose_worker_has_no_record_shows_nobody()
    {
        using var world = new BatchWorld();
        var modal = world.OpenDetail(world.AddBatch());
        var square = modal.EmployeeItems[0];
        Assert.True(square.CharacterSprite.go.ActiveSelf);

        var other = world.AddBatch();
        other.workers[0].metaEmployeeId = 999;
        // The dialog is filled again without closing, so the same square object is reused and the
        // portrait left by the first batch has to be taken away.
        modal.Populate(other);

        Assert.Null(square.Employee);
        Assert.False(square.CharacterSprite.go.ActiveSelf);
    }

    [Fact]
    public void Swipes_page_with_the_tab_kept_one_page_turn_each_and_one_refresh_per_frame()
    {
        using var world = new BatchWorld();
        var a = world.AddBatch("A");
        var b = world.AddBatch("B");
        world.OpenBatches();
        var modal = world.OpenDetail(a);
        modal.TabClicked(modal.RightTab);
        world.Frames(1);
        int mark = world.SoundMark;

        // Two swipes the same way across two batches end on the first one again. The tab must
        // survive both, and a handler attached twice would show up as extra page-turn sounds.
        WorldTouch.RightSwipe.Fire();
        world.Frames(1);
        WorldTouch.RightSwipe.Fire();
        world.Frames(1);

        Assert.Same(a, modal.Batch);
        Assert.True(modal.CurrentTabIsSalesInfo);
        Assert.Equal(2, world.SoundsSince(mark).Count(s => s == Qel.BatchDetailModal.kPageTurnSound));

        // However often it was shown, the dialog refreshes once a frame and not at all once closed.
        modal.Hide();
        b.quality = 99;
        // Filling works on a closed dialog and writes the labels at once, which is why 99 appears
        // without a frame.
        modal.Populate(b);
        Assert.Contains("99", modal.DetailsContentsLabel.Text);
        // Changed without another fill, so 55 could reach the label only if a frame refresh were
        // still running after the closing.
        b.quality = 55;
        world.Frames(2);
        Assert.DoesNotContain("55", modal.DetailsContentsLabel.Text);
        // Closing must also detach the swipe handler, or a swipe over another screen would page a
        // hidden dialog.
        Assert.Equal(0, WorldTouch.RightSwipe.Count);
    }

    /// <summary>
    /// The tip is meant for players who close one batch to open the next. One second between the
    /// two asks for it and 3.5 seconds does not, so the limit lies between these.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(3.5f, false)]
    public void Opening_another_batch_soon_after_closing_asks_for_the_swiping_tip(float seconds, bool tip)
    {
        using var world = new BatchWorld();
        var a = world.AddBatch("A");
        var b = world.AddBatch("B");
        var menu = world.OpenBatches();
        world.Tap(menu.Rows.First(r => r.Batch == a).go);
        Qel.BatchDetailModal.Instance.Hide();
        world.Game.Seconds(seconds);

        world.Tap(menu.Rows.First(r => r.Batch == b).go);

        Assert.True(Qel.BatchDetailModal.Instance.Visible);
        Assert.Equal(tip, world.Tips.Contains(Qel.BatchDetailModal.kSwipingTip));
    }

    [Fact]
    public void Recycling_a_stored_batch_refunds_it_and_leaves_the_dialog_open_on_the_new_state()
    {
        using var world = new BatchWorld();
        var b = world.AddBatch(state: EBatchState.InStorage, storageSlot: 2);
        b.unitsRemaining = 50f;
        float coins = world.User.softCash;
        // The refund and the coins are read beforehand, because recycling changes the batch they
        // are worked out from.
        float refund = b.GetCurrentRecyclingValue();
        // Opened from the storage screen, which reads its tiles again once the batch is gone.
        UIManager.ChangeMenu(StorageMenu.Instance);
        world.Game.Seconds(0.5f);
        var tile = StorageMenu.Instance.Slots.Single(t => t.slot == 2);
        Assert.StartsWith(b.Name, tile.NameLabel.Text);
        var modal = world.OpenDetail(b);

        world.Tap(modal.RecycleButton);
        // The tap changes nothing on the batch yet; it puts a confirmation on top, with its own
        // pause request, and the first button there carries out the recycling.
        var confirm = UIManager.CurrentModal;
        Assert.Equal(Qel.BatchDetailModal.kRecycleModalName, confirm.PrefabGo.Name);
        Assert.Equal(new System.Numerics.Vector2(800f, 400f), confirm.Dimensions);
        Assert.Equal("Recycle This Batch?", confirm.PrefabGo.Find("Title").Get<Vorn.Platform.Ui.Label>().Text);
        Assert.True(world.Game.Main.IsPauseRequested(confirm.ClockPauseId));
        Assert.Contains(string.Format("[ffffff]`[-][00610c]{0:F0}[-] for Recycling.", refund), confirm.MessageLabel.Text);

        // Marked once the confirmation is open, so only sounds from confirming are searched.
        int mark = world.SoundMark;
        var buttons = confirm.PrefabGo.Find("ButtonContainer");
        world.Tap(buttons.GetChild(0));
        world.Frames(1);

        Assert.Equal(EBatchState.RemovedByUser, b.state);
        Assert.Equal(-1, b.storageSlot);
        Assert.Equal(coins + refund, world.User.softCash, 2);
        Assert.Equal("Vacant", tile.NameLabel.Text);
        Assert.Contains(Qel.BatchDetailModal.kRecycleSound, world.SoundsSince(mark));
        // Only the confirmation closes. The detail dialog is on top again and reads the batch's
        // new state, in which neither button is offered.
        Assert.Same(modal, UIManager.CurrentModal);
        Assert.Equal("Removed", Lines(modal)[2]);
        Assert.False(Shown(modal.MarketButton));
        Assert.False(Shown(modal.RecycleButton));
    }

    [Fact]
    public void Pulling_stock_from_market_returns_the_shelf_space_and_recycles_the_rest()
    {
        using var world = new BatchWorld();
        var market = MetaMarketplaceManager.Instance.Get(HarnessContent.Bodega);
        var b = world.AtMarket(world.AddBatch(), unitsLeft: 40f);
        // Takes the shelf space of the batch's 100 units by hand, so there is something to give
        // back.
        market.stockSizeAvailable -= 100;
        int shelf = market.stockSizeAvailable;
        var modal = world.OpenDetail(b);

        world.Tap(modal.MarketButton);
        var confirm = UIManager.CurrentModal;
        Assert.Equal(Qel.BatchDetailModal.kRecycleModalName, confirm.PrefabGo.Name);
        Assert.StartsWith("The remaining 40 units will be cleared", confirm.MessageLabel.Text);
        // "Cancel" only closes the confirmation.
        world.Tap(confirm.PrefabGo.Find("ButtonContainer").GetChild(1));
        Assert.Equal(EBatchState.AtMarket, b.state);
        Assert.Same(modal, UIManager.CurrentModal);
        // Back on top, the dialog takes swipes again.
        world.Frames(1);
        Assert.True(WorldTouch.Enabled);

        world.Tap(modal.MarketButton);
        world.Tap(UIManager.CurrentModal.PrefabGo.Find("ButtonContainer").GetChild(0));

        Assert.Equal(EBatchState.RemovedByUser, b.state);
        // Just the 40 units still unsold are returned, not the 100 taken above.
        Assert.Equal(shelf + 40, market.stockSizeAvailable);
        Assert.DoesNotContain(b, RulesHooks.GetBatchesForSale(HarnessContent.Bodega));
    }

    [Fact]
    public void Send_to_market_chooses_the_batch_for_sale_and_opens_the_marketplaces()
    {
        using var world = new BatchWorld();
        var b = world.AddBatch(state: EBatchState.PromptForAction, storageSlot: 0);
        var modal = world.OpenDetail(b);

        world.Tap(modal.MarketButton);

        Assert.False(modal.Visible);
        Assert.Same(b, RulesHooks.GetTermsOfSaleBatch());
        // The marketplaces are not open here, so the button asks the rules to open them, and the
        // world notes that call.
        Assert.Equal(new[] { "OpenMarketplaces" }, world.Calls);
    }

    [Fact]
    public void The_paused_notice_shows_while_a_batch_at_market_waits_on_a_paused_game()
    {
        using var world = new BatchWorld();
        var modal = world.OpenDetail(world.AtMarket(world.AddBatch()));
        modal.ShowSalesInfo();
        world.Frames(1);
        // The world starts paused, so the notice shows as soon as the sale tab of a batch at
        // market is refreshed.
        Assert.True(modal.PausedInfo.ActiveSelf);

        world.Game.Main.SetPause(BatchWorld.kTestPause, false);
        world.Frames(1);
        Assert.False(modal.PausedInfo.ActiveSelf);

        // Pausing again on the brew tab must not bring the notice back: it takes the pause and the
        // sale tab together.
        modal.TabClicked(modal.LeftTab);
        world.Game.Main.SetPause(BatchWorld.kTestPause, true);
        world.Frames(1);
        Assert.False(modal.PausedInfo.ActiveSelf);
    }

    [Fact]
    public void Closing_the_dialog_at_the_tutorial_step_moves_the_tutorial_on()
    {
        using var world = new BatchWorld();
        TutorialManager.Instance.SessionTutorialStep = ETutorialStep.ClickBatchDetailX;
        var modal = world.OpenDetail(world.AddBatch());

        world.Tap(modal.CloseButton);

        Assert.False(modal.Visible);
        Assert.Equal(ETutorialStep.ClickBatchDetailX + 1, TutorialManager.Instance.SessionTutorialStep);
    }

    /// <summary>
    /// Each line is rounded first and the total is summed from the rounded lines, so the column
    /// adds up as shown. In the first case 11 - 5 - 5 - 0 - 0 = 1, whereas the exact amounts give
    /// 0.4 and would round to 0. In the second, supply is 1 * 15 / 10 = 1.5, shown as 2, and labour
    /// 1.67 * 15 / 10 = 2.505, shown as 3.
    /// </summary>
    [Theory]
    // sales, commission, stock fee, supply and labour for the whole yield, units stocked of the yield: the lines as
    // shown (supply and labour for the units stocked), and their sum as the total
    [InlineData(11f, 5.3f, 5, 0, 0.3f, 10, 10, new long[] { 11, 5, 5, 0, 0 }, 1L)]
    [InlineData(10.5f, 2.5f, 3, 1, 1.67f, 15, 10, new long[] { 11, 3, 3, 2, 3 }, 0L)]
    [InlineData(0f, 0.4f, 0, 0, 0.4f, 10, 10, new long[] { 0, 0, 0, 0, 0 }, 0L)]
    [InlineData(3f, 0f, 30, 0, 0f, 10, 10, new long[] { 3, 0, 30, 0, 0 }, -27L)]
    public void The_profit_line_is_the_sum_of_the_lines_above_it(float sales, float commission, int stock, int supply, float labor,
        int units, int yield, long[] lines, long profit)
    {
        var batch = new MetaBeerBatch
        {
            salesRevenue = sales, comissionCost = commission, stockFeeCost = stock, supplyCost = supply, laborCost = labor,
            units = units, unitsYield = yield,
        };
        // Halves are rounded away from zero: sales of 10.5 give 11 and a commission of 2.5 gives
        // 3, where rounding to even would give 10 and 2. The breakdown needs only the batch, so no
        // game is booted.
        var books = ProfitBreakdown.Of(batch);
        Assert.Equal(lines, new[] { books.Sales, books.Commission, books.StockFee, books.Supply, books.Labor });
        Assert.Equal(profit, books.Profit);
    }
}
