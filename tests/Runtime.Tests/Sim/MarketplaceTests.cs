/*
 * Plays marketplaces through the frame loop: stocking and selling a batch, seasonal opening and
 * closing, finding the batches on sale after a restart, and completing research. Tests set the
 * clock or a due time and run frames until the state changes, then compare the marketplace, the
 * batch and the list from GetBatchesForSale, which have to agree. Clock values are elapsed months
 * from 0, while openMonth and closeMonth count the year from 1.
 */
using Qel;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Runtime.Tests.Sim;

public sealed class MarketplaceTests
{
    const int SummerStand = 40;

    /// <summary>
    /// An unlocked stand open from M3 to M5, so it starts the game shut and a test has to move the
    /// clock to open it.
    /// </summary>
    static HarnessContent WithSummerStand()
    {
        var content = HarnessContent.Standard();
        var stand = HarnessContent.Market(SummerStand, "Summer Stand", locked: false);
        stand.openMonth = 3f;
        stand.closeMonth = 5f;
        content.Marketplaces.Add(stand);
        return content;
    }

    [Fact]
    public void Customers_buy_a_stocked_batch_through_the_frame_loop_until_it_leaves_the_shelf_and_the_cache()
    {
        var (game, _) = SimWorld.Start();
        using var __ = game;
        var market = MetaMarketplaceManager.Instance.Get(HarnessContent.Bodega);
        var batch = SimWorld.AddFinishedBatch(EBatchState.PromptForAction, 40f, quality: 300);
        Assert.True(market.isOpen);
        Assert.Empty(MarketplaceManager.Instance.GetBatchesForSale(HarnessContent.Bodega));

        // The batch cost 4 coins a unit to make, so a price of 6 leaves a markup that customers
        // can still accept.
        Assert.True(market.StockBatch(batch, 6, 40, game.User.id));
        Assert.Equal(new[] { batch }, MarketplaceManager.Instance.GetBatchesForSale(HarnessContent.Bodega));
        Assert.Equal(EBatchState.AtMarket, batch.state);

        // Nothing sells while the game is paused.
        game.Main.SetPause("player", true);
        // Two seconds are half a month at 4 s a month, long enough for a clock that kept running
        // to show.
        game.Seconds(2);
        Assert.Equal(40f, batch.unitsRemaining);
        game.Main.SetPause("player", false);

        Assert.True(game.RunUntil(() => batch.unitsRemaining < 40f, 600));
        Assert.True(batch.salesRevenue > 0f);
        Assert.True(game.RunUntil(() => batch.IsDoneForever(), 3000));
        // The shelf life is two months, so the batch may expire before all 40 units sell. Either
        // end is accepted, and the banner below has to match it.
        Assert.Contains(batch.state, new[] { EBatchState.SoldOut, EBatchState.Expired });
        Assert.Empty(MarketplaceManager.Instance.GetBatchesForSale(HarnessContent.Bodega));
        Assert.Contains(game.Banners, b => b.StartsWith("Batch " + batch.Name + (batch.state == EBatchState.SoldOut ? " sold out!" : " expired!"), StringComparison.Ordinal));
    }

    [Fact]
    public void A_seasonal_marketplace_opens_on_the_first_frame_of_its_month_is_served_at_once_and_closes_after_its_window()
    {
        var (game, _) = SimWorld.Start(WithSummerStand());
        using var __ = game;
        var screens = Vorn.Tests.Support.GameScreensStandIn.Wire();
        var stand = MetaMarketplaceManager.Instance.Get(SummerStand);
        SimWorld.SetMonths(game.User, 1.95f);   // M2.95 of the first year
        game.Frame();
        Assert.False(stand.isOpen);
        Assert.Equal(0, screens.MarketplaceChanges);

        Assert.True(game.RunUntil(() => game.User.GetCurrentYearMonths() >= 3f, 100));
        // RunUntil stops on the first frame at M3, so the opening, the single notice to the
        // screens and the competing batches must all have happened within that frame.
        Assert.True(stand.isOpen);
        Assert.Equal(1, screens.MarketplaceChanges);
        Assert.NotEmpty(stand.competitiveBatches);

        var batch = SimWorld.AddFinishedBatch(EBatchState.PromptForAction, 30f);
        Assert.True(stand.StockBatch(batch, 10, 30, game.User.id, false, true, null));
        // 3.99 elapsed is M4.99, just short of the close, so the closing is seen happening in the
        // loop.
        SimWorld.SetMonths(game.User, 3.99f);
        Assert.True(game.RunUntil(() => !stand.isOpen, 100));
        Assert.True(game.User.GetCurrentYearMonths() > 5f);
        Assert.Equal(2, screens.MarketplaceChanges);
        Assert.Equal(EBatchState.Expired, batch.state);
        Assert.Empty(MarketplaceManager.Instance.GetBatchesForSale(SummerStand));

        // A further quarter of a month adds no notice, because the screens are told of a change
        // and not of a lasting state.
        game.Seconds(1);
        Assert.Equal(2, screens.MarketplaceChanges);
    }

    [Fact]
    public void Invisible_marketplaces_are_neither_opened_nor_served()
    {
        var content = WithSummerStand();
        content.Marketplaces.Single(m => m.id == SummerStand).Visible = false;
        var (game, _) = SimWorld.Start(content);
        using var __ = game;
        // M4.5 lies inside the stand's window, so only its invisibility can keep it shut.
        SimWorld.SetMonths(game.User, 3.5f);

        game.Seconds(1);

        var stand = MetaMarketplaceManager.Instance.Get(SummerStand);
        Assert.False(stand.isOpen);
        Assert.True(stand.competitiveBatches == null || stand.competitiveBatches.Length == 0);
    }

    [Fact]
    public void The_batches_on_sale_are_found_again_by_marketplace_after_a_restart()
    {
        var (game, _) = SimWorld.Start();
        int pid = game.User.id;
        var market = MetaMarketplaceManager.Instance.Get(HarnessContent.Bodega);
        var onSale = SimWorld.AddFinishedBatch(EBatchState.PromptForAction, 400f, quality: 10);
        Assert.True(market.StockBatch(onSale, 500, 400, pid));
        // A sold-out batch that still names the marketplace: the list rebuilt after loading must
        // go by state as well as by marketplace id.
        var done = SimWorld.AddFinishedBatch(EBatchState.SoldOut, 50f);
        done.metaMarketplaceId = HarnessContent.Bodega;
        Assert.True(game.Save());

        using var again = game.Reboot();
        Assert.True(again.LoadGame(pid));

        var listed = MarketplaceManager.Instance.GetBatchesForSale(HarnessContent.Bodega);
        Assert.Equal(new[] { onSale.id }, listed.Select(b => b.id));
        // The list must hold the store's own object and not a second copy, or sales would change a
        // batch other than the one the store keeps.
        Assert.Same(MetaBeerBatchManager.Instance.Get(onSale.id), listed[0]);
        // An id with no marketplace gives an empty list, not null, which Assert.Empty would
        // reject.
        Assert.Empty(MarketplaceManager.Instance.GetBatchesForSale(12345));
    }

    [Fact]
    public void Research_that_falls_due_completes_in_the_frame_loop_and_the_marketplaces_are_saved()
    {
        var (game, _) = SimWorld.Start();
        using var __ = game;
        var market = MetaMarketplaceManager.Instance.Get(HarnessContent.Bodega);
        market.pendingResearchLevel = 1;
        // Due in 0.05 months, which is 0.2 s of play at 4 s a month.
        market.pendingResearchCompletionMonths = game.User.GetMonths() + 0.05f;
        // Saving first clears Dirty, so finding it set at the end shows that the frames in between
        // changed the marketplaces.
        Assert.True(game.Save());
        Assert.False(MetaMarketplaceManager.Instance.Dirty);

        Assert.True(game.RunUntil(() => market.pendingResearchLevel == 0, 200));

        Assert.True(market.researchData.numCustomersPolled > 0);
        // The pending mark has to be used up by the end of the update, leaving Dirty and the
        // game's own save request to carry the change.
        Assert.False(MarketplaceManager.Instance.SaveAtEndOfUpdatePending);
        Assert.True(MetaMarketplaceManager.Instance.Dirty);
        Assert.True(game.Main.SaveWhenAppropriateNeeded);
    }
}
