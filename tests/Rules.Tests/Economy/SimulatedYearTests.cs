using Qel;
using Vorn.Simulation;
using VornData;

namespace Vorn.Rules.Tests.Economy;

/// <summary>A whole game year in the headless harness: brewing, stocking, customers, seasons and payroll together.</summary>
public class SimulatedYearTests : IDisposable
{
    [Fact]
    public void A_year_of_brewing_and_selling_keeps_the_books_straight()
    {
        var game = SimGame.Create(coins: 2000f);
        using var log = LogRecorder.Install();
        var player = game.Player;
        var rec = game.Recorder;
        var stocked = new List<MetaBeerBatch>();
        int[] targets = { SimContent.DiveBar, SimContent.Bodega, SimContent.GroupFirstHalf, SimContent.WinterMarket };
        int next = 0;
        int frames = 0;
        var spring = game.Market(SimContent.SpringFair);
        var springOpenings = new List<float>();
        bool springWasOpen = spring.isOpen;

        // Brew a batch after another, stock each where it is open, and let a year of customers come.
        while (game.Months < 12f)
        {
            if (game.Brewing == null && MetaBeerBatchManager.HoldingAreaBatch == null)
                game.StartBrew(SimContent.PaleRecipe, quality: 3, yield: 2);
            // The packager's hand-over puts the batch in the holding area; the brewing line finishes it a frame later.
            var held = MetaBeerBatchManager.HoldingAreaBatch;
            if (held != null && held != game.Brewing)
            {
                for (int tries = 0; tries < targets.Length; tries++)
                {
                    var m = game.Market(targets[next++ % targets.Length]);
                    if (m.isOpen && game.Stock(held, m.id, 15))
                    {
                        stocked.Add(held);
                        break;
                    }
                }
            }
            game.Step(1f / 30f);
            frames++;
            if (spring.isOpen != springWasOpen)
            {
                springWasOpen = spring.isOpen;
                springOpenings.Add(game.Player.GetCurrentYearMonths());
            }
        }

        Assert.InRange(frames, 14390, 14410); // 12 months of 40 s at 30 frames a second
        Assert.InRange(game.Finished.Count, 5, 6);   // two months a batch
        Assert.True(stocked.Count >= 4);
        Assert.All(game.Finished, b => Assert.Equal(100, b.numTimesRolledForQuality));
        Assert.All(game.Finished, b => Assert.InRange(b.quality, 1, 150)); // capped by the recipe's effect

        // Every batch that left the market is done with, its profit booked, and each got its banner.
        var over = stocked.Where(b => b.IsDoneForever()).ToList();
        Assert.NotEmpty(over);
        Assert.All(over, b => Assert.True(b.monthsAtSaleEnd >= b.monthsAtSaleStart));
        Assert.All(over, b => Assert.Contains(rec.BannerTexts, t => t.StartsWith("Batch " + b.Name + " ")));
        Assert.Contains(stocked, b => b.salesRevenue > 0f);
        // A customer buys at most four units (thirst 16 at most, 5 a unit, the last bought while any is left):
        // a sold-out batch saw at least a quarter of its units in customers.
        Assert.All(over.Where(b => b.state == EBatchState.SoldOut), b => Assert.True(b.numTimesChosenByCustomer * 4 >= b.units));

        // Coins: what came in from customers and recycling, less fees, supplies were not paid here, salaries twelve times.
        float income = stocked.Sum(b => b.salesRevenue - b.comissionCost + b.recyclingRevenue);
        float fees = stocked.Sum(b => (float)b.stockFeeCost);
        Assert.Equal(2000f + income - fees - 12 * 390, player.softCash, 2f);
        Assert.Equal(0, player.noFundsWarningCount);

        // The spring fair opened at month 3 and closed after month 5; no marketplace holds impossible stock.
        Assert.Equal(2, springOpenings.Count);
        Assert.InRange(springOpenings[0], 3f, 3.01f);
        Assert.InRange(springOpenings[1], 5f, 5.01f);
        Assert.All(MetaMarketplaceManager.Instance.Data.Where(m => m.Visible), m => Assert.InRange(m.stockSizeAvailable, 0, m.stockSizeMax));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    public void Dispose()
    {
        RulesReset.ResetAll();
        FrameworkReset.ResetAll();
    }
}
