/*
 * Tests the batches screen: paging, sorting, picker mode, what a row shows and when it refreshes,
 * and how the detail dialog steps through the list. A test fills the store through BatchWorld and
 * then opens the screen, which builds its rows from the stored batches. Header taps are mostly
 * made by calling HeaderClicked, while rows and page buttons are tapped at their place on screen.
 * The menu is a shared instance, so several tests leave the screen and check that its page, filter
 * and overrides are gone.
 */
using Qel;
using Vorn.Platform.Ui;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.Batches;

public class BatchesMenuTests
{
    static string[] RowNames(BatchesMenu menu) => menu.Rows.Select(r => r.Batch.Name).ToArray();

    /// <summary>
    /// The two counts sit on either side of the page size of 30. A full single page needs no
    /// controls, and both cases show 30 rows labelled "1-30".
    /// </summary>
    [Theory]
    [InlineData(30, false)]
    [InlineData(31, true)]
    public void More_than_a_page_shows_the_page_controls_and_the_display_limit_tip(int count, bool paged)
    {
        using var world = new BatchWorld();
        for (int i = 0; i < count; i++)
            world.AddBatch();
        var menu = world.OpenBatches();

        Assert.Equal(paged, menu.PaginationVisible);
        Assert.Equal(paged, menu.Pagination.ActiveInHierarchy);
        Assert.Equal(paged, world.Tips.Contains(BatchesMenu.kDisplayLimitTip));
        Assert.Equal(30, menu.Rows.Count());
        Assert.Equal("1-30", menu.PageLabel.Text);
        Assert.Equal("out of " + count, menu.TotalLabel.Text);
        // The seventh row brings the screen's own tip.
        Assert.Contains(BatchesMenu.kBatchesMenuTip, world.Tips);
    }

    [Fact]
    public void The_second_page_shows_the_rest_and_only_the_back_button()
    {
        using var world = new BatchWorld();
        for (int i = 0; i < 31; i++)
            world.AddBatch();
        var menu = world.OpenBatches();
        Assert.True(menu.ForwardButton.ActiveInHierarchy);
        Assert.False(menu.BackButton.ActiveInHierarchy);

        world.Tap(menu.ForwardButton);

        // Pivot is the zero-based index of the page's first batch, while the label counts from
        // one. Index 30 therefore reads "31-31", and the row is named by its index in four digits,
        // "0030".
        Assert.Equal(30, menu.Pivot);
        Assert.Single(menu.Rows);
        Assert.Equal("31-31", menu.PageLabel.Text);
        Assert.Equal("out of 31", menu.TotalLabel.Text);
        Assert.False(menu.ForwardButton.ActiveInHierarchy);
        Assert.True(menu.BackButton.ActiveInHierarchy);
        Assert.Equal("0030", menu.Rows.Single().go.Name);

        // Leaving the screen forgets the page.
        UIManager.GoToHomeScreen();
        world.Frames(1);
        Assert.Equal(0, menu.Pivot);
    }

    [Fact]
    public void Quality_sorts_high_to_low_first_then_low_to_high_with_ties_by_state_in_the_same_direction()
    {
        using var world = new BatchWorld();
        // Three batches share quality 40 so that the state has to settle their order. Descending
        // gives B, then sold out, in storage, at market; the second tap must reverse the whole
        // list, ties included.
        world.AddBatch("A", quality: 40, state: EBatchState.InStorage);
        world.AddBatch("B", quality: 70, state: EBatchState.AtMarket);
        world.AddBatch("C", quality: 40, state: EBatchState.SoldOut);
        world.AddBatch("D", quality: 40, state: EBatchState.AtMarket);
        var menu = world.OpenBatches();

        menu.HeaderClicked(menu.QualityHeader.Node);
        Assert.Equal(BatchesMenu.ESortOrder.Descending, menu.SortOrder);
        Assert.Equal(new[] { "B", "C", "A", "D" }, RowNames(menu));
        Assert.Equal(BatchesMenu.kArrowDescendingDegrees, menu.ArrowRotation);

        menu.HeaderClicked(menu.QualityHeader.Node);
        Assert.Equal(new[] { "D", "A", "C", "B" }, RowNames(menu));
        Assert.Equal(BatchesMenu.kArrowAscendingDegrees, menu.ArrowRotation);
        // The arrow stands just right of the sorted header.
        Assert.True(menu.Arrow.LocalPosition.X > menu.QualityHeader.Node.LocalPosition.X);
    }

    [Fact]
    public void Recipe_sorts_a_to_z_and_id_sorts_names_as_text_from_the_end()
    {
        using var world = new BatchWorld();
        // The names are chosen so that text order and number order differ: as text "10-A" comes
        // before "2-A", and "9-A" comes last.
        world.AddBatch("10-A", recipeId: HarnessContent.PaleRecipe);
        world.AddBatch("9-A", recipeId: HarnessContent.StoutRecipe);
        world.AddBatch("2-A", recipeId: MetaRecipeManager.kMaltyMagnateRecipeId);
        var menu = world.OpenBatches();

        menu.HeaderClicked(menu.RecipeHeader.Node);
        Assert.Equal(BatchesMenu.ESortOrder.Ascending, menu.SortOrder);
        // Cellar Stout, Malty Magnate, Porch Pale.
        Assert.Equal(new[] { "9-A", "2-A", "10-A" }, RowNames(menu));

        // Tapping a different header starts at that column's own first direction, here descending,
        // instead of carrying on from the ascending recipe sort.
        menu.HeaderClicked(menu.IdHeader.Node);
        Assert.Equal(BatchesMenu.ESortOrder.Descending, menu.SortOrder);
        Assert.Equal(new[] { "9-A", "2-A", "10-A" }, RowNames(menu));
        menu.HeaderClicked(menu.IdHeader.Node);
        Assert.Equal(new[] { "10-A", "2-A", "9-A" }, RowNames(menu));
    }

    [Fact]
    public void Event_selection_sorts_style_by_record_id_and_units_by_units_left_then_brew_end()
    {
        using var world = new BatchWorld();
        // By name, Cellar Stout would come before Porch Pale; expecting the pales first shows that
        // the record id decides. The pales tie on style, so brew end 2 goes before 8.
        world.AddBatch("stout-late", recipeId: HarnessContent.StoutRecipe, monthsAtBrewEnd: 9f).unitsRemaining = 20f;
        world.AddBatch("pale-late", recipeId: HarnessContent.PaleRecipe, monthsAtBrewEnd: 8f).unitsRemaining = 20f;
        world.AddBatch("pale-early", recipeId: HarnessContent.PaleRecipe, monthsAtBrewEnd: 2f).unitsRemaining = 60f;
        var menu = world.OpenBatches();
        menu.ChangeHeadersForEventBatchSelection();
        Assert.Equal("Style", menu.StatusHeader.Text);
        Assert.Equal("Units", menu.ProfitHeader.Text);

        // The status column is the starting column: tapping it turns the order round, so tap twice for A to Z.
        menu.HeaderClicked(menu.StatusHeader.Node);
        menu.HeaderClicked(menu.StatusHeader.Node);
        Assert.Equal(BatchesMenu.ESortOrder.Ascending, menu.SortOrder);
        Assert.Equal(new[] { "pale-early", "pale-late", "stout-late" }, RowNames(menu));

        // Descending by units puts 60 first. The other two tie at 20, and the tie-break runs
        // downwards too, so brew end 9 comes before 8.
        menu.HeaderClicked(menu.ProfitHeader.Node);
        Assert.Equal(BatchesMenu.ESortOrder.Descending, menu.SortOrder);
        Assert.Equal(new[] { "pale-early", "stout-late", "pale-late" }, RowNames(menu));

        world.Frames(1);
        var row = menu.Rows.First();
        Assert.Equal("Porch Pale", row.StatusLabel.Text);
        Assert.Equal("60", row.ProfitLabel.Text);
    }

    [Fact]
    public void Closing_a_picker_restores_the_plain_list()
    {
        using var world = new BatchWorld();
        var stored = world.AddBatch("stored", state: EBatchState.InStorage);
        world.AddBatch("sold", state: EBatchState.SoldOut);
        var menu = BatchesMenu.Instance;
        MetaBeerBatch picked = null;
        // The picker is set up before the screen opens, so the first list is already filtered. The
        // stored batch passes CanBeSold and the sold out one does not.
        menu.SetFilterDelegate(b => b.CanBeSold());
        menu.OnItemClickedOverride = b => picked = b;
        menu.TitleTextOverride = "Select Batch to sell at Corner Bodega";
        menu.InstructionsTextIfEmpty = "You have no batches to sell.";
        menu.SelectingEventBatch = true;
        world.OpenBatches();
        menu.ChangeHeadersForPastSales();
        Assert.Single(menu.Rows);
        // With the override set, the tap hands the batch to the callback and the detail dialog
        // stays shut.
        world.Tap(menu.Rows.Single().go);
        Assert.Same(stored, picked);
        Assert.False(BatchDetailModal.Instance.Visible);

        // Leaving the screen is what clears the picker. Without that, the next visit would still
        // be filtered and its taps would go to the old callback.
        UIManager.GoToHomeScreen();
        world.Frames(1);
        world.OpenBatches();

        Assert.Equal(2, menu.Rows.Count());
        Assert.Null(menu.OnItemClickedOverride);
        Assert.Equal("", menu.TitleTextOverride);
        Assert.False(menu.SelectingEventBatch);
        Assert.Equal(BatchesMenu.kDefaultInstructions, menu.InstructionsTextIfEmpty);
        Assert.Equal(new[] { "Date", "Status", "Profit" }, new[] { menu.DateHeader.Text, menu.StatusHeader.Text, menu.ProfitHeader.Text });
        // The flag belongs to the row class and not to one row, so it would carry over to rows
        // built later if closing did not reset it.
        Assert.False(BatchListItem.showingPastSales);
        world.Tap(menu.Rows.First().go);
        Assert.True(BatchDetailModal.Instance.Visible);
    }

    [Fact]
    public void On_a_narrow_screen_the_list_window_grows_with_the_extra_height()
    {
        using var wide = new BatchWorld();
        float normal = BatchesMenu.Instance.Scrollview.ViewSize.Y;
        // Both worlds use the same BatchesMenu.Instance, so the wide one is closed before the
        // narrow one boots. The using calls Dispose again at the end of the test, so a second call
        // has to be harmless.
        wide.Dispose();

        // 852 x 640 is narrower than 1.5 : 1, so the UI is taller than 640 units.
        using var narrow = new BatchWorld(width: 852);
        float extra = UiRoot.ComputeDesignHeight(852, 640) - 640f;
        // Makes sure there is real extra height; with none, the comparison below would pass
        // without the window growing.
        Assert.True(extra > 70f);
        Assert.Equal(normal + extra, BatchesMenu.Instance.Scrollview.ViewSize.Y, 2);
    }

    [Fact]
    public void No_batch_at_all_says_so_and_shows_no_rows()
    {
        using var world = new BatchWorld();
        var menu = world.OpenBatches();
        Assert.Empty(menu.Rows);
        Assert.Equal("No batches have yet been brewed.", menu.InstructionsLabel.Text);
        Assert.False(menu.PaginationVisible);
    }

    /// <summary>
    /// A batch in PromptForAction reads "In Storage" to the player, so the text does not follow the
    /// state's name one for one.
    /// </summary>
    [Theory]
    [InlineData(EBatchState.AtMarket, "79bd8f", "At Market")]
    [InlineData(EBatchState.Fermenting, "ffff9d", "Fermenting")]
    [InlineData(EBatchState.PromptForAction, "ff6138", "In Storage")]
    [InlineData(EBatchState.EnteredInEvent, "a9bdaf", "Used for Event")]
    public void A_row_shows_its_batch_on_the_colour_of_its_state(EBatchState state, string color, string status)
    {
        using var world = new BatchWorld();
        var b = world.AddBatch("007-A", state: state, quality: 63, monthsAtBrewEnd: 14.5f);
        // A batch at market also needs a marketplace and sale figures, which the helper fills in.
        // That changes its profit, so the expected text is worked out from GetProfit after this
        // step.
        if (state == EBatchState.AtMarket)
            world.AtMarket(b);
        var menu = world.OpenBatches();
        var row = menu.Rows.Single();

        Assert.Equal("007-A", row.IdLabel.Text);
        Assert.Equal("Porch Pale", row.RecipeLabel.Text);
        // Month 14.5 is one full year and two full months. Both parts count from one, which gives
        // Y2 M3.
        Assert.Equal("Y2 M3", row.DateLabel.Text);
        Assert.Equal(status, row.StatusLabel.Text);
        Assert.Equal(string.Format("[ffffff]`[-]{0:F0}", b.GetProfit()), row.ProfitLabel.Text);
        Assert.Equal("63", row.QualityLabel.Text);
        Assert.Equal(Vorn.Platform.Rendering.ColorF.FromHex(color), row.Background.Color);
        Assert.Equal(row.Background.Color, row.ButtonColor.BaseColor);
        Assert.Equal(state == EBatchState.AtMarket, row.Bar.Enabled);
    }

    [Fact]
    public void Rows_follow_their_batch_every_frame_until_it_is_done_for_good()
    {
        using var world = new BatchWorld();
        var b = world.AtMarket(world.AddBatch("001-A", monthsAtBrewEnd: 0f), unitsLeft: 40f);
        var menu = world.OpenBatches();
        var row = menu.Rows.Single();
        // A brew end of 0 reads "Pending" instead of a date.
        Assert.Equal("Pending", row.DateLabel.Text);
        // The bar's width is the percentage sold: 40 of 100 units are left, so 60 are gone and the
        // scale is 60.
        Assert.Equal(60f, row.Bar.Node.LocalScale.X, 3);

        // Quality and final state change together before a single frame, so the row must still
        // take in both on its last refresh.
        b.quality = 88;
        b.state = EBatchState.SoldOut;
        world.Frames(1);
        Assert.Equal("88", row.QualityLabel.Text);
        Assert.Equal("Sold Out", row.StatusLabel.Text);
        Assert.False(row.Bar.Enabled);

        // Done for good: the row stops refreshing.
        b.quality = 12;
        world.Frames(2);
        Assert.Equal("88", row.QualityLabel.Text);
    }

    [Fact]
    public void A_batch_at_market_without_units_shows_an_empty_bar()
    {
        using var world = new BatchWorld();
        // With no units at all the share sold would be 0 / 0, which is NaN in floating point, and
        // the bar must come out as plain 0.
        world.AtMarket(world.AddBatch(units: 0f), unitsLeft: 0f);
        var row = world.OpenBatches().Rows.Single();
        Assert.Equal(0f, row.Bar.Node.LocalScale.X);
    }

    [Fact]
    public void Rows_done_for_good_take_up_columns_switched_after_they_stopped_refreshing()
    {
        using var world = new BatchWorld();
        world.AddBatch(state: EBatchState.SoldOut).unitsRemaining = 12f;
        var menu = world.OpenBatches();
        // These frames give the sold out row time to stop refreshing. No frame runs after the
        // columns switch, so the switch itself has to rewrite the row.
        world.Frames(3);

        menu.ChangeHeadersForEventBatchSelection();

        var row = menu.Rows.Single();
        Assert.Equal("Porch Pale", row.StatusLabel.Text);
        Assert.Equal("12", row.ProfitLabel.Text);
    }

    [Fact]
    public void Past_sales_show_the_sale_price_in_the_date_column()
    {
        using var world = new BatchWorld();
        // AtMarket sets the price to 6, so the 9 has to be written after it.
        world.AtMarket(world.AddBatch()).salePrice = 9;
        var menu = world.OpenBatches();
        menu.ChangeHeadersForPastSales();
        world.Frames(1);
        Assert.Equal("Price", menu.DateHeader.Text);
        Assert.Equal("[ffffff]`[-]9", menu.Rows.Single().DateLabel.Text);
    }

    [Fact]
    public void The_detail_dialog_pages_round_the_sorted_list()
    {
        using var world = new BatchWorld();
        var a = world.AddBatch("A", quality: 10);
        var b = world.AddBatch("B", quality: 20);
        var c = world.AddBatch("C", quality: 30);
        var menu = world.OpenBatches();
        menu.HeaderClicked(menu.QualityHeader.Node);
        Assert.Equal(new[] { "C", "B", "A" }, RowNames(menu));
        var modal = world.OpenDetail(a);

        // Batch A is last in the sorted list, so a step forward wraps to C at the top. Stepping
        // back from C wraps to A again, and one more step back reaches B.
        modal.ChangePage(1);
        Assert.Same(c, modal.Batch);
        modal.ChangePage(-1);
        Assert.Same(a, modal.Batch);
        modal.ChangePage(-1);
        Assert.Same(b, modal.Batch);
        Assert.True(modal.Visible);
        // The list behind stays hidden while the dialog is open, and comes back when it closes.
        Assert.False(menu.PrefabGo.ActiveSelf);
        modal.Hide();
        Assert.True(menu.PrefabGo.ActiveSelf);
        // Three batches fit on one page, so bringing the list back must not switch on the page
        // controls along with it.
        Assert.False(menu.PaginationVisible);
        Assert.False(menu.Pagination.ActiveSelf);
    }

    [Fact]
    public void Paging_an_empty_list_leaves_the_dialog_as_it_was()
    {
        using var world = new BatchWorld();
        var lone = world.AddBatch("lone");
        var menu = world.OpenBatches();
        menu.SetFilterDelegate(_ => false);
        // The menu is already open, so the new filter is applied by filling the list again. That
        // leaves no batch to page to, and ChangePage must keep both the batch and the tab.
        menu.PopulateList();
        var modal = world.OpenDetail(lone);
        modal.TabClicked(modal.RightTab);

        modal.ChangePage(1);

        Assert.Same(lone, modal.Batch);
        Assert.True(modal.CurrentTabIsSalesInfo);
        // The next opening starts on the brew tab as ever.
        modal.Hide();
        // The dialog was closed on the right tab, so this shows that opening it goes back to the
        // left one.
        world.OpenDetail(lone);
        Assert.Same(modal.LeftTab, modal.CurrentTab);
    }
}
