/*
 * Exercises the marketplaces screen from its list and tabs to selling, past sales and the link
 * with the terms of sale. Each test starts a MarketWorld, whose clock is paused, prepares
 * marketplaces and batches, opens the screen with OpenMarketplaces and reads rows and labels back.
 * Data changed while the screen is open shows only after a refresh, by a direct update call or by
 * running frames. The screen, the managers and TermsOfSale.Instance.Batch are shared instances;
 * the chosen batch decides whether selling goes to the batch picker or straight to the terms.
 */
using System.Numerics;
using Qel;
using Vorn.Platform.Text;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.Market;

/// <summary>The marketplaces screen: its list, its three tabs, its buttons and the sell flow.</summary>
public class MarketplaceMenuTests
{
    /// <summary>
    /// Keeps the order of the rows, so comparing it with an array checks the sorting as well as the
    /// contents.
    /// </summary>
    static List<int> ListedIds(MarketplaceMenu menu) => menu.Rows.Select(r => r.Marketplace.id).ToList();

    /// <summary>
    /// The sort orders are Bodega 0, Harbour 1, Festival 2, RotatingA 4 and TwelveBells 6. Harbour
    /// comes last in spite of its 1 because being locked outweighs the sort order.
    /// </summary>
    [Fact]
    public void The_list_shows_open_and_seasonal_marketplaces_unlocked_first_and_selects_the_first_without_a_parent()
    {
        using var world = new MarketWorld();
        var menu = world.OpenMarketplaces();
        // Unlocked by sort order, then the locked one; the closed rotating member and the invisible group are left out.
        Assert.Equal(new[] { MarketWorld.Bodega, MarketWorld.Festival, MarketWorld.RotatingA, MarketWorld.TwelveBells, MarketWorld.Harbour }, ListedIds(menu));
        Assert.Equal(MarketWorld.Bodega, menu.SelectedItem.Marketplace.id);
        Assert.True(menu.SelectedItem.Expanded);

        // A closed seasonal marketplace stays in the list and says so in its name, unlike a closed
        // rotating member, which is left out.
        var festival = menu.Rows.Single(r => r.Marketplace.id == MarketWorld.Festival);
        Assert.Equal("Summer Festival: (Closed)", festival.NameLabel.Text);
        var harbour = menu.Rows.Single(r => r.Marketplace.id == MarketWorld.Harbour);
        Assert.Equal("To Purchase", harbour.StatusLabel.Text);
        Assert.Equal("[ffffff]`[-]" + MarketWorld.HarbourPrice, harbour.PriceLabel.Text);
        Assert.Equal("BUY", harbour.ButtonLabel.Text);
        Assert.Equal("SELL", menu.SelectedItem.ButtonLabel.Text);
        Assert.True(menu.SelectedItem.IsButtonEnabled);
        Assert.Contains(world.Game.Analytics, a => a == "View/MarketplaceMenu");
    }

    [Fact]
    public void A_tap_on_a_row_selects_it_with_its_sound_and_collapses_the_one_before()
    {
        using var world = new MarketWorld();
        var menu = world.OpenMarketplaces();
        var bodega = menu.SelectedItem;
        var bells = menu.Rows.Single(r => r.Marketplace.id == MarketWorld.TwelveBells);
        int mark = world.SoundMark;
        world.Tap(bells.go);
        Assert.Same(bells, menu.SelectedItem);
        Assert.True(bells.Expanded);
        Assert.False(bodega.Expanded);
        Assert.Contains("tick", world.SoundsSince(mark));
        // A seasonal marketplace's selection asks for its tip; a plain one does not.
        Assert.DoesNotContain(MarketplaceMenu.kSeasonalTip, world.Tips);
        // SelectItem is called directly here, so the tip is shown to belong to the selection
        // itself and not to the tap.
        menu.SelectItem(menu.Rows.Single(r => r.Marketplace.id == MarketWorld.Festival));
        Assert.Contains(MarketplaceMenu.kSeasonalTip, world.Tips);
    }

    [Fact]
    public void A_rotating_marketplace_that_rotates_out_while_selected_hands_the_selection_to_its_group()
    {
        using var world = new MarketWorld();
        var menu = world.OpenMarketplaces();
        menu.SelectItem(menu.Rows.Single(r => r.Marketplace.id == MarketWorld.RotatingA));
        Assert.Contains(MarketplaceMenu.kRotatingTip, world.Tips);

        // The paused clock does not bring the date here, so it is moved by hand. RotatingA closes
        // at month 6, the month in which RotatingB opens, so the new date swaps the two.
        world.User.baseMonth = 6.5f;
        world.User.gameTimeSecondsAtCurrentMonthInSecondsRate = 0f;
        MarketplaceManager.Instance.Update();
        // The manager's update only marks the list as out of date; the rows are rebuilt in the
        // frame that follows, so the flag must be read before that frame runs.
        Assert.True(menu.updateList);
        world.Frames(1);

        Assert.DoesNotContain(MarketWorld.RotatingA, ListedIds(menu));
        // The selection lands on the sibling that is now open, not on the group's own row, which
        // is invisible in this world.
        Assert.Equal(MarketWorld.RotatingB, menu.SelectedItem.Marketplace.id);
        // The seasonal one has opened meanwhile.
        Assert.Equal("Summer Festival", menu.Rows.Single(r => r.Marketplace.id == MarketWorld.Festival).NameLabel.Text);
    }

    [Fact]
    public void With_nothing_to_list_the_error_is_logged_and_nothing_is_selected()
    {
        using var world = new MarketWorld();
        // Hidden before the screen opens, so that opening finds nothing to list or select.
        foreach (var m in MetaMarketplaceManager.Instance.Data)
            m.Visible = false;
        var menu = world.OpenMarketplaces();
        Assert.Empty(menu.Rows);
        Assert.Null(menu.SelectedItem);
        Assert.Contains(world.Game.Errors, e => e.Contains(MarketplaceMenu.kNoMarketplacesError));
    }

    [Fact]
    public void The_main_tab_shows_the_facts_and_the_sales_totals_of_the_batches_first_stocked_there()
    {
        using var world = new MarketWorld();
        var bodega = MarketWorld.Market(MarketWorld.Bodega);
        bodega.stockFee = 25;
        bodega.stockSizeAvailable = 150;
        // Units sold are the yield less what remains: 60 - 0 for this batch and 40 - 30 for the
        // next make the 70 expected below. The batch counts where it was first stocked, which
        // originalMetaMarketplaceId records.
        var sold = world.AddBatch(state: EBatchState.SoldOut, units: 60f);
        sold.unitsRemaining = 0f;
        sold.originalMetaMarketplaceId = MarketWorld.Bodega;
        sold.salesRevenue = 400f;
        var selling = world.AddBatch(state: EBatchState.AtMarket, units: 40f);
        selling.unitsRemaining = 30f;
        selling.originalMetaMarketplaceId = MarketWorld.Bodega;
        selling.salesRevenue = 55.4f;
        world.AddBatch(state: EBatchState.SoldOut).originalMetaMarketplaceId = MarketWorld.TwelveBells;

        var menu = world.OpenMarketplaces();
        Assert.Equal("25", menu.StockFeeLabel.Text);
        Assert.Equal("10%", menu.CommissionLabel.Text);
        Assert.Equal("30", menu.CustomersPerMonthLabel.Text);
        Assert.Equal("[ff7825]150[-] / 400", menu.ShelfSpaceLabel.Text);
        Assert.Equal("This marketplace is always open.", menu.OpenLabel.Text);
        Assert.Equal("70", menu.UnitsSoldLabel.Text);
        // The expected profit is summed from the same two batches and rounded to whole coins with
        // the invariant culture, so the result does not depend on the machine's settings.
        float profit = sold.GetProfit() + selling.GetProfit();
        Assert.Equal(profit.ToString("F0", System.Globalization.CultureInfo.InvariantCulture), menu.TotalProfitLabel.Text);

        // Refreshed every 1.5 s while the main tab shows.
        selling.unitsRemaining = 20f;
        // 1.7 seconds is just enough for one refresh to have come round. The second batch has then
        // sold 40 - 20, so the total becomes 60 + 20 = 80.
        world.Game.Seconds(1.7f);
        Assert.Equal("80", menu.UnitsSoldLabel.Text);
    }

    /// <summary>
    /// Month 0 of the game is calendar month 1, so both the festival's opening and RotatingA's
    /// closing at 6 are 5.0 months away. At 40 seconds a month that is 200 seconds, shown as 03:20.
    /// </summary>
    [Theory]
    [InlineData(MarketWorld.Festival, "This marketplace will open in 5.0 months (03:20).")]
    [InlineData(MarketWorld.RotatingA, "This marketplace rotates in 5.0 months (03:20).")]
    [InlineData(MarketWorld.Group, "This rotating marketplace is always open.")]
    public void The_open_sentence_tells_when_a_seasonal_or_rotating_marketplace_changes(int id, string sentence)
    {
        // The group's row is normally invisible and so not listed; it is made visible before the
        // game boots so that the third case can select it.
        using var world = new MarketWorld(c => c.Marketplaces.Single(m => m.id == MarketWorld.Group).Visible = true);
        world.User.baseMonth = 0f;
        world.User.gameTimeSecondsAtCurrentMonthInSecondsRate = 0f;
        // The manager has to see the new date before the screen opens, because which rotating
        // member is listed depends on it.
        MarketplaceManager.Instance.Update();
        var menu = world.OpenMarketplaces();
        menu.SelectItemWithMarketplace(MarketWorld.Market(id));
        world.Frames(1);
        Assert.Equal(sentence, menu.OpenLabel.Text);
    }

    [Fact]
    public void Unresearched_customers_show_question_marks_and_say_why()
    {
        using var world = new MarketWorld();
        var menu = world.OpenMarketplaces();
        // The question marks stand in all six labels, and the sentence beneath tells which reason
        // applies: research not done yet, or no customers to ask.
        menu.GoToCustomersTab();
        var labels = new[] { menu.BudgetLowLabel, menu.BudgetAverageLabel, menu.BudgetHighLabel, menu.ThirstLowLabel, menu.ThirstAverageLabel, menu.ThirstHighLabel };
        Assert.All(labels, l => Assert.Equal("?", l.Text));
        Assert.Equal("Not yet researched.", menu.NoResearchLabel.Text);
        Assert.Empty(menu.StyleRows);

        menu.SelectItemWithMarketplace(MarketWorld.Market(MarketWorld.TwelveBells));
        Assert.Equal("Can't research, no customers to question.", menu.NoResearchLabel.Text);
        // Competitors are researched apart from customers, so a marketplace without customers
        // still reads as not yet researched here.
        Assert.Equal("Not yet researched.", menu.NumCompetitorsLabel.Text);
    }

    [Fact]
    public void Researched_customers_show_budgets_thirst_in_units_and_styles_biggest_group_first()
    {
        using var world = new MarketWorld(c =>
        {
            // This profile insists on its style, which gives the stout row its suffix; the other
            // added profile does not, and its style is shown without one.
            c.TasteProfiles.Add(new MetaTasteProfile { id = 5, Name = "Stout lovers", styleId = HarnessContent.StoutStyle, requiresStyleToMatch = true, Visible = true, Locked = false });
            c.TasteProfiles.Add(new MetaTasteProfile { id = 6, Name = "Pale fans", styleId = HarnessContent.PaleStyle, Visible = true, Locked = false });
        });
        var bodega = MarketWorld.Market(MarketWorld.Bodega);
        // Profiles are grouped by style: profile 5 alone gives stout 7 samples, while 4 and 6
        // share the pale style and give 3 + 2 = 5.
        bodega.researchData = new MarketplaceResearchData
        {
            numCustomersPolled = 12, budgetMin = 20, budgetAvg = 34, budgetMax = 59,
            thirstMin = 4f, thirstAvg = 12.5f, thirstMax = 20000000f,
            tasteProfiles = new List<MetaTasteProfileQuantityPair>
            {
                new() { Id = 4, quantity = 3f }, new() { Id = 5, quantity = 7f }, new() { Id = 6, quantity = 2f },
            },
        };
        var menu = world.OpenMarketplaces();
        menu.GoToCustomersTab();
        menu.UpdateItemIfSelected(bodega);
        world.Frames(2);

        Assert.Equal(new[] { "20", "34", "59" }, new[] { menu.BudgetLowLabel.Text, menu.BudgetAverageLabel.Text, menu.BudgetHighLabel.Text });
        // A thirst of 4 is less than one unit and reads 0, 12.5 reads 2, and the huge maximum is
        // shown as a question mark instead of a number.
        Assert.Equal(new[] { "0", "2", "?" }, new[] { menu.ThirstLowLabel.Text, menu.ThirstAverageLabel.Text, menu.ThirstHighLabel.Text });
        Assert.Equal("", menu.NoResearchLabel.Text);

        var rows = menu.StyleRows;
        Assert.Equal(2, rows.Count);
        Assert.Equal("Cellar Stout" + StyleGroupListItem.kOnlySuffix, rows[0].NameLabel.Text);
        Assert.Equal("7", rows[0].QuantityLabel.Text);
        // The name is 10000 less the 7 samples, so sorting by name puts the bigger groups first.
        // The bar's width is likewise the group's share, 7 of 12.
        Assert.Equal("9993", rows[0].go.Name);
        Assert.Equal(7f / 12f * StyleGroupListItem.kBarMaxWidth, rows[0].bar.Node.LocalScale.X, 3);
        Assert.Equal("Porch Pale", rows[1].NameLabel.Text);
        Assert.Equal(5, rows[1].NumSamplesInGroup);
        Assert.True(rows[0].go.WorldPosition.Y > rows[1].go.WorldPosition.Y);
        Assert.All(rows, r => Assert.True(r.go.ActiveInHierarchy));
    }

    [Fact]
    public void Researched_competitors_are_sorted_by_style_then_best_average_and_placed_in_steps()
    {
        using var world = new MarketWorld();
        var bodega = MarketWorld.Market(MarketWorld.Bodega);
        bodega.researchData = new MarketplaceResearchData { numCompetitorsPolled = 12 };
        // The batches are given out of display order, pale 50, stout 40.4, pale 70, so a list that
        // was not sorted would fail. Stout comes first although its average is the lowest, because
        // style is compared before quality.
        bodega.competitiveBatches = new[]
        {
            new MarketplaceCompetitorBatch { styleId = HarnessContent.PaleStyle, markup = 1.25f, researchMinQuality = 30, researchAvgQuality = 50, researchMaxQuality = 60 },
            new MarketplaceCompetitorBatch { styleId = HarnessContent.StoutStyle, markup = 2f, researchMinQuality = 10, researchAvgQuality = 40.4f, researchMaxQuality = 55 },
            new MarketplaceCompetitorBatch { styleId = HarnessContent.PaleStyle, markup = 1.5f, researchMinQuality = 60, researchAvgQuality = 70, researchMaxQuality = 80 },
        };
        bodega.nextCompetitorRestockMonths = world.User.GetMonths() + 2.5f;
        var menu = world.OpenMarketplaces();
        menu.UpdateItemIfSelected(bodega);
        menu.GoToCompetitionTab();
        world.Frames(1);

        Assert.Equal("3 Competitors Total", menu.NumCompetitorsLabel.Text);
        var rows = menu.CompetitorRows;
        Assert.Equal(new[] { "Cellar Stout", "Porch Pale", "Porch Pale" }, rows.Select(r => r.NameLabel.Text));
        Assert.Equal(new[] { 40.4f, 70f, 50f }, rows.Select(r => r.Competitor.researchAvgQuality));
        Assert.Equal("Markup: 2.0", rows[0].MarkupLabel.Text);
        Assert.Equal(new[] { "Low: 10", "Avg: 40", "High: 55" }, new[] { rows[0].lowLabel.Text, rows[0].avgLabel.Text, rows[0].highLabel.Text });
        // Rows are placed by a fixed step downwards: the first at -21.30386, the second 83.6203
        // lower, the third at about -188.544.
        for (int i = 0; i < rows.Count; i++)
            Assert.Equal(new Vector3(260f, -21.30386f - 83.6203f * i, 0f), rows[i].go.LocalPosition);
        // 2.5 months at 40 seconds each are 100 seconds, hence 01:40.
        Assert.Equal("New competitors will be stocked in 2.5 months (01:40).", menu.RestockLabel.Text);
        Assert.Contains(MarketplaceMenu.kCompetitionTip, world.Tips);

        // A restock 100 months away lasts over an hour: only its minutes and seconds show.
        bodega.nextCompetitorRestockMonths = world.User.GetMonths() + 100f;
        // 100 months are 4000 seconds, or 1 hour, 6 minutes and 40 seconds; the hour is dropped
        // from the text.
        world.Frames(1);
        Assert.Equal("New competitors will be stocked in 100.0 months (06:40).", menu.RestockLabel.Text);
    }

    [Fact]
    public void A_restock_while_the_screen_shows_rebuilds_the_selected_marketplace_only_and_none_once_it_is_hidden()
    {
        using var world = new MarketWorld();
        var bodega = MarketWorld.Market(MarketWorld.Bodega);
        var bells = MarketWorld.Market(MarketWorld.TwelveBells);
        bodega.researchData = new MarketplaceResearchData { numCompetitorsPolled = 12 };
        var menu = world.OpenMarketplaces();
        menu.SelectItemWithMarketplace(bodega);
        menu.GoToCompetitionTab();
        world.Frames(1);
        // Copied to an array because the rows change later, while the comparison needs the
        // competitors shown at this point.
        var before = menu.CompetitorRows.Select(r => r.Competitor).ToArray();

        // A restock time equal to the present date is already due, so UpdateClient carries it out
        // at once. This marketplace is not the selected one, and the rows must stay as they were.
        bells.nextCompetitorRestockMonths = world.User.GetMonths();
        bells.UpdateClient();
        Assert.Equal(before, menu.CompetitorRows.Select(r => r.Competitor));

        bodega.nextCompetitorRestockMonths = world.User.GetMonths();
        bodega.UpdateClient();
        // The rows are sorted for display and the array is not, so they are put back in array
        // order before comparing. A competitor left over from before would have index -1, come
        // first and fail the comparison. No frame runs in between, so the rebuild happens within
        // UpdateClient.
        Assert.Equal(bodega.competitiveBatches, menu.CompetitorRows.Select(r => r.Competitor).OrderBy(c => Array.IndexOf(bodega.competitiveBatches, c)));
        Assert.NotEqual(before, bodega.competitiveBatches);

        // Hidden, the screen hears nothing: it fills itself when it shows again.
        var shown = menu.CompetitorRows.Select(r => r.Competitor).ToArray();
        UIManager.ChangeMenu(StorageMenu.Instance);
        // Gives the change of screen time to finish, so that the marketplaces screen is really
        // hidden when the next restock comes.
        world.Frames(30);
        bodega.nextCompetitorRestockMonths = world.User.GetMonths();
        bodega.UpdateClient();
        Assert.Equal(shown, menu.CompetitorRows.Select(r => r.Competitor));
    }

    [Fact]
    public void A_competitor_of_a_missing_style_reads_Unknown_and_is_logged()
    {
        using var world = new MarketWorld();
        var bodega = MarketWorld.Market(MarketWorld.Bodega);
        bodega.researchData = new MarketplaceResearchData { numCompetitorsPolled = 5 };
        // No style has the id 99, so the name lookup fails; the row is still made, and with a
        // single competitor the heading uses the singular.
        bodega.competitiveBatches = new[] { new MarketplaceCompetitorBatch { styleId = 99, markup = 1f } };
        var menu = world.OpenMarketplaces();
        menu.UpdateItemIfSelected(bodega);
        Assert.Equal("1 Competitor Total", menu.NumCompetitorsLabel.Text);
        Assert.Equal("Unknown", menu.CompetitorRows.Single().NameLabel.Text);
        Assert.Contains(world.Game.Warnings, w => w.Contains("Cannot find style with id 99"));
    }

    [Fact]
    public void Pending_research_greys_the_research_button_and_a_locked_marketplace_its_past_sales()
    {
        using var world = new MarketWorld();
        var bodega = MarketWorld.Market(MarketWorld.Bodega);
        var menu = world.OpenMarketplaces();
        Assert.Equal("Do Research", menu.ResearchLabel.Text);
        Assert.True(menu.ResearchButton.Get<Vorn.Platform.Ui.Collider>().Enabled);

        bodega.pendingResearchLevel = 1;
        // 14.6 months are one year and 2.6 months, which falls in the third month. The 0.6 of a
        // four-week month is 2.4 weeks, so the third week: M3 W3.
        bodega.pendingResearchCompletionMonths = 14.6f;
        menu.UpdateButtons();
        Assert.Equal("Researching Until M3 W3", menu.ResearchLabel.Text);
        Assert.False(menu.ResearchButton.Get<Vorn.Platform.Ui.Collider>().Enabled);

        // The pending order belongs to Bodega, so selecting Harbour enables research again; being
        // locked takes away only the past sales button.
        menu.SelectItemWithMarketplace(MarketWorld.Market(MarketWorld.Harbour));
        Assert.False(menu.PastSalesButton.Get<Vorn.Platform.Ui.Collider>().Enabled);
        Assert.True(menu.ResearchButton.Get<Vorn.Platform.Ui.Collider>().Enabled);
    }

    [Fact]
    public void Selling_at_a_locked_marketplace_offers_its_rights_and_carries_on_once_bought()
    {
        using var world = new MarketWorld();
        var menu = world.OpenMarketplaces();
        menu.SelectItemWithMarketplace(MarketWorld.Market(MarketWorld.Harbour));
        menu.SellButtonClicked();
        Assert.Equal("CannotSellMustPurchaseMarketplaceModal", world.Game.OpenDialogs.Last());
        var dialog = UIManager.CurrentModal;
        Assert.Equal("You don't own the distribution rights for Harbour Market.  You must acquire them before you can sell here.\n\nWould you like the purchase them now?", dialog.MessageLabel.Text);

        float coins = world.User.softCash;
        // The button is found by its full text, price included. Buying unlocks the marketplace,
        // takes the price and then resumes the sale that was interrupted.
        Assert.True(world.Game.TapDialogButton("[ffffff]`[-]" + MarketWorld.HarbourPrice + " Purchase"));
        Assert.False(MarketWorld.Market(MarketWorld.Harbour).Locked);
        Assert.Equal(coins - MarketWorld.HarbourPrice, world.User.softCash);
        // No batch is chosen for sale: the batches screen opens to pick one.
        world.Game.Seconds(0.5f);
        var picker = Assert.IsType<BatchesMenu>(UIManager.CurrentMenu);
        Assert.Equal("Select Batch to sell at Harbour Market", picker.TitleTextOverride);
        Assert.Equal("You have no batches to sell.", picker.InstructionsTextIfEmpty);
    }

    [Fact]
    public void Buying_rights_without_the_coins_leaves_the_offer_over_the_insufficient_funds_dialog()
    {
        using var world = new MarketWorld();
        // 10 coins do not cover the price of 250, so the purchase is refused and the marketplace
        // stays locked.
        world.User.softCash = 10f;
        var menu = world.OpenMarketplaces();
        menu.SelectItemWithMarketplace(MarketWorld.Market(MarketWorld.Harbour));
        menu.SellButtonClicked();
        world.Game.TapDialogButton("[ffffff]`[-]" + MarketWorld.HarbourPrice + " Purchase");
        Assert.True(MarketWorld.Market(MarketWorld.Harbour).Locked);
        // The last name is the dialog on top, so the order matters: the offer lies over the funds
        // dialog and is the one the player meets first.
        Assert.Equal(new[] { "InsufficientFundsModal", "CannotSellMustPurchaseMarketplaceModal" }, world.Game.OpenDialogs.TakeLast(2));
        Assert.Equal(10f, world.User.softCash);
    }

    [Fact]
    public void Selling_with_no_shelf_space_says_so_and_the_tutorial_step_moves_on()
    {
        using var world = new MarketWorld();
        MarketWorld.Market(MarketWorld.Bodega).stockSizeAvailable = 0;
        var menu = world.OpenMarketplaces();
        // Set once the screen is open, so that only the sell click lies between this line and the
        // check. The step moves on even though the sale is refused, so a full shelf cannot hold up
        // the tutorial.
        TutorialManager.Instance.SessionTutorialStep = ETutorialStep.ClickSellBatch;
        menu.SellButtonClicked();
        Assert.Equal("CannotSellNoShelfSpaceAvailable", world.Game.OpenDialogs.Last());
        Assert.Equal("There currently is no Shelf Space available at Corner Bodega.  Please try again later.", UIManager.CurrentModal.MessageLabel.Text);
        Assert.Equal(ETutorialStep.ClickSellBatch + 1, TutorialManager.Instance.SessionTutorialStep);
    }

    [Fact]
    public void Picking_a_batch_to_sell_fills_the_terms_goes_back_and_slides_the_terms_in()
    {
        using var world = new MarketWorld();
        var batch = world.AddBatch(units: 80f);
        // A sold out batch has nothing left to sell, and the picker below must leave it out.
        world.AddBatch("009-A", state: EBatchState.SoldOut);
        var menu = world.OpenMarketplaces();
        world.Tap(menu.SelectedItem.ButtonGo);
        world.Game.Seconds(0.5f);
        var picker = Assert.IsType<BatchesMenu>(UIManager.CurrentMenu);
        Assert.Equal(new[] { batch }, picker.SortedList);

        // Calls the handler the picker was given, as a click on the batch would. It stores the
        // batch and returns to this screen at once, while the terms appear only after the slide,
        // so they are checked before and after the wait.
        picker.OnItemClickedOverride(batch);
        Assert.Same(batch, TermsOfSale.Instance.Batch);
        Assert.Same(menu, UIManager.CurrentMenu);
        var terms = TermsOfSaleMenu.Instance;
        Assert.False(terms.Visible);
        world.Game.Seconds(0.6f);
        Assert.True(terms.Visible);
        Assert.Equal(MarketWorld.Bodega, terms.Market.id);
        Assert.Equal(80, terms.Units);
    }

    [Fact]
    public void A_batch_chosen_before_opening_stands_above_the_short_list_and_one_chosen_later_only_shows_its_panel()
    {
        using var world = new MarketWorld();
        var batch = world.AddBatch("012-A", units: 65.4f, quality: 71);
        // Chosen before the screen opens, because the choice between the short and the full list
        // is made on opening, not when the batch panel changes.
        TermsOfSale.Instance.Batch = batch;
        var menu = world.OpenMarketplaces();
        Assert.True(menu.BatchInfo.ActiveSelf);
        Assert.Equal(MarketplaceMenu.kLeftSideYWithBatch, menu.LeftSide.LocalPosition.Y);
        Assert.True(menu.RowsInSmallList);
        Assert.All(menu.Rows, r => Assert.Same(menu.ScrollViewLeftSmall, r.Scrollview));
        Assert.Equal("012-A Porch Pale", menu.BatchNameLabel.Text);
        // The lines are units, quality and shelf life: 65.4 units read 65, the quality is 71 and
        // the 6 months come from AddBatch.
        Assert.Equal("65\n71\n6.0", menu.BatchInfoLabel.Text);

        // The sell button goes straight to the terms of sale.
        menu.SellButtonClicked();
        Assert.True(TermsOfSaleMenu.Instance.Visible);
        TermsOfSaleMenu.Instance.Hide();
        world.Game.Seconds(0.3f);

        // The batch is cleared before leaving and coming back, so the screen opens with the full
        // list and its left side back at height 0.
        TermsOfSale.Instance.Batch = null;
        UIManager.PreviousMenu();
        world.Game.Seconds(0.5f);
        menu = world.OpenMarketplaces();
        Assert.False(menu.BatchInfo.ActiveSelf);
        Assert.Equal(0f, menu.LeftSide.LocalPosition.Y);
        TermsOfSale.Instance.Batch = batch;
        // Updating the panel alone shows the batch but leaves the rows in the full list; they
        // would move to the short one only on the next opening.
        menu.UpdateBatchInfo();
        Assert.True(menu.BatchInfo.ActiveSelf);
        Assert.False(menu.RowsInSmallList);
    }

    [Fact]
    public void Leaving_the_screen_while_the_terms_are_open_forgets_the_batch_and_rebuilds_the_list_next_time()
    {
        using var world = new MarketWorld();
        TermsOfSale.Instance.Batch = world.AddBatch();
        var menu = world.OpenMarketplaces();
        menu.SellButtonClicked();
        world.Frames(2);
        UIManager.GoToHomeScreen();
        // The batch is forgotten and the list marked for rebuilding as soon as the screen is left,
        // before any frame runs; the terms need the half second below to disappear.
        Assert.Null(TermsOfSale.Instance.Batch);
        Assert.True(menu.updateList);
        world.Game.Seconds(0.5f);
        Assert.False(TermsOfSaleMenu.Instance.Visible);
    }

    /// <summary>
    /// A marketplace on its own lists just its own batches. A rotating member takes its parent's
    /// name for the title and includes the batches of its siblings, so the one first stocked at
    /// RotatingB appears for RotatingA.
    /// </summary>
    [Theory]
    [InlineData(MarketWorld.Bodega, "Previous Sales at Corner Bodega")]
    [InlineData(MarketWorld.RotatingA, "Previous Sales at Travelling Fair")]
    public void Past_sales_list_the_batches_first_stocked_here_or_anywhere_in_the_group(int id, string title)
    {
        using var world = new MarketWorld();
        var here = world.AddBatch("001-A", state: EBatchState.SoldOut);
        here.originalMetaMarketplaceId = id;
        var sibling = world.AddBatch("002-A", state: EBatchState.SoldOut);
        sibling.originalMetaMarketplaceId = MarketWorld.RotatingB;
        world.AddBatch("003-A", state: EBatchState.SoldOut).originalMetaMarketplaceId = MarketWorld.TwelveBells;
        var menu = world.OpenMarketplaces();
        menu.SelectItemWithMarketplace(MarketWorld.Market(id));
        menu.PastSalesButtonClicked(null);
        world.Game.Seconds(0.5f);
        var batches = Assert.IsType<BatchesMenu>(UIManager.CurrentMenu);
        Assert.Equal(title, batches.TitleTextOverride);
        var expected = id == MarketWorld.Bodega ? new[] { here } : new[] { here, sibling };
        // Both sides are ordered by id, so this checks which batches are listed and not the order
        // in which they are shown.
        Assert.Equal(expected.OrderBy(b => b.id), batches.SortedList.OrderBy(b => b.id));
        Assert.Equal("Price", batches.DateHeader.Text);
    }

    [Fact]
    public void The_rules_open_the_screen_on_a_marketplace_and_a_tab()
    {
        using var world = new MarketWorld();
        // Opens the screen through the presenter that the game rules use, without
        // OpenMarketplaces. No time passes before the checks, so the call itself must set the
        // menu, the selection and the tab.
        RulesSeams.Presenter.Value.OpenMarketplacesScreen(MarketWorld.Market(MarketWorld.TwelveBells), MarketplaceTab.Customers);
        var menu = MarketplaceMenu.Instance;
        Assert.Same(menu, UIManager.CurrentMenu);
        Assert.Equal(RulesMenu.Marketplaces, RulesSeams.Presenter.Value.CurrentMenu);
        Assert.Equal(MarketWorld.TwelveBells, menu.SelectedItem.Marketplace.id);
        Assert.Same(menu.MiddleTab, menu.ActiveTab);
        Assert.True(menu.CustomersPage.ActiveSelf);
        Assert.False(menu.MainPage.ActiveSelf);
        Assert.True(menu.Visible);
    }
}
