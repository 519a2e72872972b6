/*
 * Tests the panel on which the player sets units and price before stocking a batch at a
 * marketplace. Most tests go through Fill, which walks the real screens to the panel, then change
 * its fields or press its buttons and compare the resulting numbers and texts. The batch for sale
 * is held in the static TermsOfSaleMenu.Batch, which a completed sale clears. The parsing and
 * break-even rules are static methods, so some checks call them directly.
 */
using Qel;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.Market;

/// <summary>The terms of sale: the fields it opens with, its texts and bounds, the steppers and the sale itself.</summary>
public class TermsOfSaleTests
{
    /// <summary>
    /// Returns the panel opened for this batch at the given marketplace. The batch is put in the
    /// static field and the marketplace selected before Sell is pressed, because the panel works
    /// out its opening units and price from both. A test that needs its own fee, commission or
    /// shelf space must set it before calling this.
    /// </summary>
    static TermsOfSaleMenu Fill(MarketWorld world, MetaBeerBatch batch, int marketId = MarketWorld.Bodega)
    {
        var menu = world.OpenMarketplaces();
        TermsOfSaleMenu.Batch = batch;
        menu.SelectItemWithMarketplace(MarketWorld.Market(marketId));
        menu.SellButtonClicked();
        // Past the slide in.
        world.Game.Seconds(0.3f);
        return TermsOfSaleMenu.Instance;
    }

    /// <summary>
    /// The opening amount is the smaller of the shelf space and the units left, cut down to whole
    /// units: 300 units on a shelf of 120 give 120, and 65.5 give 65. The tip tells which limit
    /// applied, the shelf or a fraction that cannot be sold.
    /// </summary>
    [Theory]
    // units, units left, shelf space: the units field, and the tip shown
    [InlineData(100f, 100f, 400, 100, null)]
    [InlineData(300f, 300f, 120, 120, TermsOfSaleMenu.kSpaceAvailableTip)]
    [InlineData(65.5f, 65.5f, 400, 65, TermsOfSaleMenu.kSplitBatchTip)]
    [InlineData(0.6f, 0.6f, 400, 0, TermsOfSaleMenu.kSplitBatchTip)]
    public void It_opens_with_the_whole_units_the_shelf_and_the_batch_allow(float units, float left, int shelf, int expected, string tip)
    {
        using var world = new MarketWorld();
        MarketWorld.Market(MarketWorld.Bodega).stockSizeAvailable = shelf;
        var batch = world.AddBatch("004-A", units: units);
        batch.unitsRemaining = left;
        var terms = Fill(world, batch);
        Assert.True(terms.Visible);
        Assert.Equal(expected, terms.Units);
        Assert.Equal(expected.ToString(), terms.AmountInput.text);
        if (tip == null)
            Assert.DoesNotContain(world.Tips, t => t is TermsOfSaleMenu.kSpaceAvailableTip or TermsOfSaleMenu.kSplitBatchTip);
        else
            Assert.Equal(1, world.Tips.Count(t => t == tip));
        // A split names the batch that keeps the rest.
        Assert.Equal(units > expected ? "[3287dd]Extra units will be kept in storage as batch ID 004-B.[-]" : "You are stocking your entire Batch.", terms.AmountInfoLabel.Text);
    }

    [Fact]
    public void The_price_starts_at_break_even_and_the_price_text_tells_cost_markup_and_profit()
    {
        using var world = new MarketWorld();
        var bodega = MarketWorld.Market(MarketWorld.Bodega);
        bodega.stockFee = 30;
        bodega.commission = 0.1f;
        // Total cost 60 for 100 units: 0.6 a unit.
        var terms = Fill(world, world.AddBatch(units: 100f));
        // ceil((0.6 x 100 + 30) / (0.9 x 100)) = ceil(1.0) = 1
        Assert.Equal(1, terms.Price);
        // The cost per unit includes the stock fee, (60 + 30) / 100 = 0.90. Markup is price over
        // that cost, 1 / 0.90 = 1.11, and the profit is 0.9 x 100 - 90 = 0.
        Assert.Equal("Cost is [ffffff]`[-][3287dd]0.90[-] per unit\nMarkup is [3287dd]1.11[-]\nPotential profit: [ffffff]`[-][3287dd]0[-]", terms.PriceInfoLabel.Text);

        terms.PriceInput.text = "4";
        terms.ValidateInput("4");
        // (1 - 0.1) x 400 - 90 = 270
        Assert.EndsWith("Potential profit: [ffffff]`[-][3287dd]270[-]", terms.PriceInfoLabel.Text);
    }

    [Fact]
    public void With_less_than_one_unit_the_price_is_worked_out_for_the_rounded_units_and_nothing_divides_by_zero()
    {
        using var world = new MarketWorld();
        var batch = world.AddBatch(units: 0.6f);
        var terms = Fill(world, batch);
        Assert.Equal(0, terms.Units);
        // For 1 unit (0.6 rounded), at 100 a unit (60 over 0.6 units): ceil((100 + 0) / 0.9) = 112.
        Assert.Equal(112, terms.Price);
        // The field holds 0 units here, so the cost per unit has no divisor and must read 0.00.
        Assert.Contains("[3287dd]0.00[-] per unit", terms.PriceInfoLabel.Text);

        // 0.2 units round to 0, so not even the rounded amount can serve as a divisor, and the
        // break-even price must come back as 0.
        batch.unitsRemaining = 0.2f;
        Assert.Equal(0, TermsOfSaleMenu.BreakEvenPrice(batch, MarketWorld.Market(MarketWorld.Bodega), 0));
    }

    /// <summary>
    /// Units are held between 1 and what can be stocked, here 100, while the price may go down to
    /// 0. Text that is no number counts as 0 before the limits apply, so abc gives 1 unit and an
    /// empty price gives 0. Bars around a number are ignored.
    /// </summary>
    [Theory]
    [InlineData("abc", "7", "1", "7")]
    [InlineData("999", "-3", "100", "0")]
    [InlineData("|42|", "", "42", "0")]
    [InlineData("0", "12", "1", "12")]
    public void Submitted_fields_are_brought_into_range(string units, string price, string unitsAfter, string priceAfter)
    {
        using var world = new MarketWorld();
        var terms = Fill(world, world.AddBatch(units: 100f));
        terms.AmountInput.text = units;
        terms.PriceInput.text = price;
        // The argument is null, yet both fields are corrected: the values come from the fields
        // themselves.
        terms.ValidateInput(null);
        Assert.Equal(unitsAfter, terms.AmountInput.text);
        Assert.Equal(priceAfter, terms.PriceInput.text);
    }

    /// <summary>
    /// The validator returns the character to keep it or a null character to drop it. ParseField
    /// must still cope with other text, since a field can be set without typing: 99999999999 does
    /// not fit an int and reads as 0.
    /// </summary>
    [Fact]
    public void Only_digits_can_be_typed()
    {
        Assert.Equal('7', TermsOfSaleMenu.InputValidator("", '7'));
        Assert.Equal('\0', TermsOfSaleMenu.InputValidator("", '-'));
        Assert.Equal('\0', TermsOfSaleMenu.InputValidator("1", 'e'));
        Assert.Equal(12, TermsOfSaleMenu.ParseField("|12|"));
        Assert.Equal(0, TermsOfSaleMenu.ParseField("99999999999"));
    }

    [Fact]
    public void A_tough_market_warns_except_at_the_marketplace_that_has_no_customers_to_judge()
    {
        using var world = new MarketWorld();
        // Both marketplaces get the same score and the batch stays the same, so the difference in
        // the warning can come just from the marketplace itself.
        MarketWorld.Market(MarketWorld.Bodega).competitionScoreMin = 80f;
        MarketWorld.Market(MarketWorld.TwelveBells).competitionScoreMin = 80f;
        var terms = Fill(world, world.AddBatch(quality: 50));
        Assert.True(terms.ShowToughMarket);
        Assert.Equal("WARNING: Tough Market!", terms.ToughMarketLabel.Text);
        Assert.Contains(TermsOfSaleMenu.kToughMarketTip, world.Tips);

        terms.Populate(MarketWorld.Market(MarketWorld.TwelveBells), TermsOfSaleMenu.Batch);
        Assert.False(terms.ShowToughMarket);
    }

    [Fact]
    public void The_step_buttons_step_once_a_tap_and_ever_faster_while_held()
    {
        using var world = new MarketWorld();
        var terms = Fill(world, world.AddBatch(units: 400f));
        terms.PriceInput.text = "10";
        int mark = world.SoundMark;
        world.Tap(terms.PricePlusButton);
        Assert.Equal(11, terms.Price);
        Assert.Contains("tick", world.SoundsSince(mark));
        world.Tap(terms.UnitsMinusButton);
        Assert.Equal(399, terms.Units);

        // The hold, in exact steps of time: the first repeat 0.42 s after the press, then every 0.12 s.
        terms.QuantityButtonPressed(terms.UnitsMinusButton, true);
        var repeatsAt = new List<float>();
        float t = 0f;
        int before = terms.Units;
        // 450 steps make 4.5 s, enough to reach the shortest period: 0.42 s, then 7 repeats at
        // each of 0.12, 0.10, 0.08, 0.06 and 0.04 s, come to about 3.2 s. The roughly 100 units
        // taken leave the count far above its lower limit.
        for (int i = 0; i < 450; i++)
        {
            t += 0.01f;
            int units = terms.Units;
            terms.AdvanceHold(0.01f);
            // Adds one entry for each unit lost in this step, so two repeats falling into one step
            // would both be recorded.
            for (int k = 0; k < units - terms.Units; k++)
                repeatsAt.Add(t);
        }
        terms.QuantityButtonPressed(terms.UnitsMinusButton, false);
        Assert.Null(terms.PressedQuantityButton);
        Assert.InRange(repeatsAt[0], 0.42f, 0.43f);
        Assert.InRange(repeatsAt[1] - repeatsAt[0], 0.11f, 0.13f);
        // After every 7 repeats the period is 0.02 s shorter, down to 0.02 s.
        Assert.InRange(repeatsAt[8] - repeatsAt[7], 0.09f, 0.11f);
        Assert.InRange(repeatsAt[^1] - repeatsAt[^2], 0.019f, 0.021f);
        Assert.Equal(TermsOfSaleMenu.kHoldMinPeriod, terms.QuantityChangeHeldPeriod, 4);
        // Units are read after the release, so this also shows that letting go takes no further
        // unit.
        Assert.Equal(before - repeatsAt.Count, terms.Units);
    }

    [Fact]
    public void Begin_stocks_the_batch_goes_back_and_shows_its_sales_and_the_tutorial_moves_on()
    {
        using var world = new MarketWorld();
        var batch = world.AddBatch("021-A", units: 100f);
        TutorialManager.Instance.SessionTutorialStep = ETutorialStep.ClickBeginSale;
        var terms = Fill(world, batch);
        terms.AmountInput.text = "60";
        terms.PriceInput.text = "5";
        world.Tap(terms.BeginButton);
        world.Game.Seconds(0.5f);

        Assert.Equal(EBatchState.AtMarket, batch.state);
        // The batch put up for sale keeps its identity and shrinks to the 60 units stocked, while
        // the remainder becomes a new batch.
        Assert.Equal(60f, batch.units);
        Assert.Equal(5, batch.salePrice);
        Assert.Equal(MarketWorld.Bodega, batch.metaMarketplaceId);
        Assert.Null(TermsOfSaleMenu.Batch);
        Assert.IsType<NoMenu>(UIManager.CurrentMenu);
        Assert.False(terms.Visible);
        var detail = BatchDetailModal.Instance;
        Assert.True(detail.Visible);
        Assert.Same(batch, detail.Batch);
        Assert.True(detail.CurrentTabIsSalesInfo);
        Assert.Equal(ETutorialStep.ClickBeginSale + 1, TutorialManager.Instance.SessionTutorialStep);
        // The 40 units not stocked stay behind as a batch of their own.
        Assert.Contains(MetaBeerBatchManager.Instance.Data, b => b.Name == "021-B" && b.units == 40f);
    }

    [Fact]
    public void A_lent_stock_fee_shows_the_loan_notice_once_after_the_sale()
    {
        using var world = new MarketWorld();
        MarketWorld.Market(MarketWorld.Bodega).stockFee = 50;
        world.User.softCash = 20f;
        var terms = Fill(world, world.AddBatch(units: 100f));
        terms.BeginClicked(null);
        // The notice must end up above the sales detail, as the last dialog opened, so the order
        // of the two names matters in the next check.
        world.Frames(2);
        Assert.Equal(new[] { "BatchDetailModal", TermsOfSaleMenu.kStockFeeWaivedName }, world.Game.OpenDialogs.TakeLast(2));
        var notice = UIManager.CurrentModal;
        Assert.Equal(TermsOfSaleMenu.kStockFeeWaivedText, notice.MessageLabel.Text);
        Assert.True(notice.DisableGameClockOnShow);
        // The flag is static and would outlast this sale, so it has to be cleared once the notice
        // is shown, or the next sale would show it again.
        Assert.False(TermsOfSaleMenu.showStockFeeWaivedModalAfterStocking);
        Assert.Equal(-30f, world.User.softCash);
    }

    [Fact]
    public void The_sale_goes_where_its_terms_were_worked_out_even_when_the_list_selection_moved()
    {
        using var world = new MarketWorld();
        var batch = world.AddBatch(units: 100f);
        var terms = Fill(world, batch);
        // Moves the selection behind the open panel. The sale must keep the marketplace the panel
        // was filled for, and the other one's shelf must stay at its full 400.
        MarketplaceMenu.Instance.SelectItemWithMarketplace(MarketWorld.Market(MarketWorld.TwelveBells));
        terms.BeginClicked(null);
        Assert.Equal(MarketWorld.Bodega, batch.metaMarketplaceId);
        Assert.Equal(400, MarketWorld.Market(MarketWorld.TwelveBells).stockSizeAvailable);
    }

    [Fact]
    public void Asked_back_while_sliding_out_the_panel_stays()
    {
        using var world = new MarketWorld();
        var terms = Fill(world, world.AddBatch());
        world.Tap(terms.CancelButton);
        Assert.True(terms.Hiding);
        // Show arrives while the slide out is still running. The wait after it is longer than the
        // slide, so a hide left pending would have closed the panel by then.
        terms.Show();
        world.Game.Seconds(0.5f);
        Assert.True(terms.Visible);
        Assert.True(terms.PrefabGo.ActiveSelf);

        terms.Hide();
        world.Game.Seconds(0.3f);
        Assert.False(terms.Visible);
        Assert.False(terms.PrefabGo.ActiveSelf);
    }
}
