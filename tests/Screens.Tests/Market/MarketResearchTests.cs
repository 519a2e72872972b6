/*
 * Drives the market research dialog inside a started MarketWorld and checks what it charges, what
 * it orders and when it refuses. Open shows MarketResearchModal.Instance for one marketplace; a
 * test then taps option boxes, where Box(row, choice) addresses size, subject and speed in that
 * order, and confirms or cancels. An order shows up in two places the tests read back: the
 * player's softCash and the pending or finished research fields of the MetaMarketplace. The modal,
 * the managers and the player are reached through shared instances, so a test makes its world
 * before touching them.
 */
using Qel;
using VornData;

namespace Vorn.Screens.Tests.Market;

/// <summary>The market research dialog: its defaults, its prices, the order it places and its refusals.</summary>
public class MarketResearchTests
{
    /// <summary>
    /// Show comes before Populate, and the frame after them lets the dialog settle before a test
    /// reads or taps it. The dialog is reached through its shared Instance, so what an earlier
    /// showing left behind matters here.
    /// </summary>
    static MarketResearchModal Open(MarketWorld world, int marketId)
    {
        var modal = MarketResearchModal.Instance;
        modal.Show();
        modal.Populate(MarketWorld.Market(marketId));
        world.Frames(1);
        return modal;
    }

    /// <summary>
    /// The arguments run size, subject, speed, the same order as the dialog's rows. Speed weighs
    /// heavily: size 3 with subject 1 costs 400 at speed 3 here, while the next test gets 1600 for
    /// the same pair at speed 1, four times as much.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 3, 150)]
    [InlineData(3, 3, 1, 2600)]
    [InlineData(2, 2, 2, 800)]
    [InlineData(1, 2, 1, 1200)]
    [InlineData(3, 1, 3, 400)]
    public void The_price_follows_the_size_the_subject_and_the_speed(int size, int subject, int speed, int cost)
    {
        Assert.Equal(cost, MarketResearchModal.Cost(size, subject, speed));
    }

    [Fact]
    public void Every_showing_starts_at_five_customers_over_four_weeks_for_150()
    {
        using var world = new MarketWorld();
        var modal = Open(world, MarketWorld.Bodega);
        world.Tap(modal.Box(1, 3).Node);
        world.Tap(modal.Box(3, 1).Node);
        // 50 customers, instantly: (600 + 200) x 2.
        Assert.Equal(1600, modal.ResearchCost);
        // Hiding and opening again at the same marketplace shows that the defaults come from the
        // new showing, since the marketplace has not changed and the first showing was left at
        // other choices.
        modal.Hide();

        modal = Open(world, MarketWorld.Bodega);
        Assert.Equal((1, 1, 3), (modal.Option1, modal.Option2, modal.Option3));
        Assert.Equal(150, modal.ResearchCost);
        Assert.Equal("Research Corner Bodega", modal.TitleLabel.Text);
        Assert.Equal("Over 4 weeks, sample 5 customers to learn about their budget, thirst, and preferences.", modal.SummaryLabel.Text);
        Assert.Equal("Research `150", modal.ResearchLabel.Text);
        Assert.True(modal.Box(1, 1).Checked && modal.Box(2, 1).Checked && modal.Box(3, 3).Checked);
        Assert.False(modal.Box(1, 3).Checked || modal.Box(3, 1).Checked);
    }

    [Fact]
    public void Ordering_takes_the_coins_and_leaves_the_order_pending_in_the_marketplace()
    {
        using var world = new MarketWorld();
        var bodega = MarketWorld.Market(MarketWorld.Bodega);
        var modal = Open(world, MarketWorld.Bodega);
        world.Tap(modal.Box(1, 2).Node);
        world.Tap(modal.Box(2, 3).Node);
        world.Tap(modal.Box(3, 2).Node);
        // The coins are set after the dialog is open and before the tap, so the 1000 taken from
        // 2000 can be read off exactly. The date is read here too, because the completion time is
        // counted from the moment of ordering.
        float coins = world.User.softCash = 2000f;
        float now = world.User.GetMonths();
        int mark = world.SoundMark;
        world.Tap(modal.ResearchButton);

        // 12 customers and competitors over 2 weeks: 300 + 700.
        Assert.Equal(coins - 1000, world.User.softCash);
        Assert.Contains("coins", world.SoundsSince(mark));
        Assert.Equal((12, 3), (bodega.pendingResearchCustomerNumber, bodega.pendingResearchLevel));
        // Two weeks of a four-week month are 0.5 months; the comparison allows for float rounding
        // at three decimals.
        Assert.Equal(now + 0.5f, bodega.pendingResearchCompletionMonths, 3);
        Assert.False(modal.Visible);
        Assert.True(MetaMarketplaceManager.Instance.Dirty);
        // The marketplaces screen's research button waits for the order.
        var menu = world.OpenMarketplaces();
        Assert.StartsWith("Researching Until M", menu.ResearchLabel.Text);
    }

    [Fact]
    public void Instant_research_at_an_open_marketplace_is_done_before_the_next_frame_and_waits_at_a_closed_one()
    {
        using var world = new MarketWorld();
        world.User.softCash = 5000f;
        var menu = world.OpenMarketplaces();
        var modal = Open(world, MarketWorld.Bodega);
        world.Tap(modal.Box(3, 1).Node);
        // The handler is called directly, with no frame run before the asserts, so the finished
        // result must come from within this call. Size 1 polls 5 customers.
        modal.ResearchClicked(null);
        var bodega = MarketWorld.Market(MarketWorld.Bodega);
        Assert.Equal(0, bodega.pendingResearchLevel);
        Assert.Equal(5, bodega.researchData.numCustomersPolled);
        // The screen shows the results on its customers tab.
        Assert.Same(menu.MiddleTab, menu.ActiveTab);
        Assert.NotEqual("?", menu.BudgetAverageLabel.Text);

        // The festival opens from month 6 to 9 and is closed at the start of the game, so the same
        // instant order stays pending at level 1 and no customers are polled yet.
        var festival = MarketWorld.Market(MarketWorld.Festival);
        modal = Open(world, MarketWorld.Festival);
        world.Tap(modal.Box(3, 1).Node);
        modal.ResearchClicked(null);
        Assert.Equal(1, festival.pendingResearchLevel);
        Assert.Equal(0, festival.researchData.numCustomersPolled);
    }

    [Fact]
    public void At_the_marketplace_without_customers_only_competitor_research_is_offered_and_ordered()
    {
        using var world = new MarketWorld();
        var modal = Open(world, MarketWorld.TwelveBells);
        // Without customers the dialog moves the subject from its usual 1 to 2 and hides the boxes
        // for 1 and 3, so the price is that of size 1, subject 2, speed 3.
        Assert.Equal(2, modal.Option2);
        Assert.False(modal.Box(2, 1).Node.ActiveSelf);
        Assert.False(modal.Box(2, 3).Node.ActiveSelf);
        Assert.Equal(MarketResearchModal.Cost(1, 2, 3), modal.ResearchCost);
        modal.ResearchClicked(null);
        Assert.Equal(2, MarketWorld.Market(MarketWorld.TwelveBells).pendingResearchLevel);

        // Opening at a marketplace with customers must bring the hidden boxes back and return the
        // subject to 1, or the last marketplace's limits would carry over.
        modal = Open(world, MarketWorld.Bodega);
        Assert.True(modal.Box(2, 1).Node.ActiveSelf);
        Assert.True(modal.Box(2, 3).Node.ActiveSelf);
        Assert.Equal(1, modal.Option2);
    }

    [Fact]
    public void Too_few_coins_show_the_insufficient_funds_dialog_and_order_nothing_and_cancel_changes_nothing()
    {
        using var world = new MarketWorld();
        // 100 coins are less than the 150 of the default order, so the click is refused; the
        // research dialog stays open beneath the funds dialog.
        world.User.softCash = 100f;
        var modal = Open(world, MarketWorld.Bodega);
        modal.ResearchClicked(null);
        Assert.True(modal.Visible);
        Assert.Equal("InsufficientFundsModal", world.Game.OpenDialogs.Last());
        Assert.Equal(MarketResearchModal.kNotEnoughCoinsText, UIManager.CurrentModal.MessageLabel.Text);
        Assert.Equal(100f, world.User.softCash);
        Assert.Equal(0, MarketWorld.Market(MarketWorld.Bodega).pendingResearchLevel);
        UIManager.CurrentModal.Hide();

        // 1000 coins would pay for the order, so an unchanged balance here is due to the cancel
        // and not to a lack of funds.
        world.User.softCash = 1000f;
        world.Tap(modal.CancelButton);
        Assert.False(modal.Visible);
        Assert.Equal(1000f, world.User.softCash);
        Assert.Equal(0, MarketWorld.Market(MarketWorld.Bodega).pendingResearchLevel);
    }

    [Fact]
    public void The_tutorial_moves_on_at_the_instant_option_and_at_the_research_button()
    {
        using var world = new MarketWorld();
        var step = ETutorialStep.ClickDoResearchFromMenu;
        // The world starts with the tutorial done, so the step is set by hand. Three actions then
        // each move it on: opening the dialog, choosing the instant option and pressing the
        // research button.
        TutorialManager.Instance.SessionTutorialStep = step;
        var menu = world.OpenMarketplaces();
        menu.ResearchButtonClicked(null);
        world.Frames(1);
        var modal = MarketResearchModal.Instance;
        Assert.True(modal.Visible);
        Assert.Equal(ETutorialStep.ClickInstantOption, TutorialManager.Instance.SessionTutorialStep);
        world.Tap(modal.Box(3, 1).Node);
        Assert.Equal(ETutorialStep.ClickDoResearchFromModal, TutorialManager.Instance.SessionTutorialStep);
        world.Tap(modal.ResearchButton);
        Assert.Equal(ETutorialStep.ClickSellBatch, TutorialManager.Instance.SessionTutorialStep);
    }
}
