using System.Diagnostics;
using Qel;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Bench;

/// <summary>
/// The batch screens on the headless host with the real root object, in a game with many batches (a third at
/// market, a third sold out, a third in storage): the main-thread time of a population of the batches list (filter,
/// sort and the 30 rows of a page), of a frame with the list shown (its rows refreshing themselves) against a frame
/// without it, of a frame with the batch detail dialog on its sale tab, and of a rebuild of the feedback tab with 20
/// kinds of remark; each with the bytes allocated.
/// <c>dotnet run -c Release --project bench/Bench -- batch-screens [batches] [rounds]</c>
/// </summary>
public static class BatchScreensBench
{
    [Measurement("batch-screens")]
    public static int Run(string[] args)
    {
        int batches = args.Length > 0 && int.TryParse(args[0], out int b) ? b : 1500;
        int rounds = args.Length > 1 && int.TryParse(args[1], out int r) ? r : 5;
        Console.WriteLine($"game with {batches} batches, {rounds} rounds");

        var populate = new List<double>();
        var populateBytes = new List<double>();
        var bare = new List<double>();
        var listed = new List<double>();
        var listedBytes = new List<double>();
        var detail = new List<double>();
        var detailBytes = new List<double>();
        var feedback = new List<double>();

        for (int round = 0; round < rounds; round++)
        {
            using var game = GameHarness.Boot();
            game.CreateGame("Bench", 1, HarnessContent.FirstEmployees, tutorialDone: true);
            var stocked = AddBatches(batches);
            // The clock and the marketplaces stand still: the frames measure the screens, not the sales.
            game.Main.SetPause("bench", true);
            NotificationBanner.Instance.ClearQueue();
            NotificationBanner.Instance.CancelShowing();
            game.Seconds(1f);
            var sw = new Stopwatch();

            for (int i = 0; i < 120; i++)
                bare.Add(Time(game.Frame, sw, out _));

            UIManager.ChangeMenu(BatchesMenu.Instance);
            game.Seconds(0.5f);
            var menu = BatchesMenu.Instance;
            for (int i = 0; i < 40; i++)
            {
                populate.Add(Time(menu.PopulateList, sw, out long bytes));
                populateBytes.Add(bytes);
            }
            game.Frames(10);
            for (int i = 0; i < 120; i++)
            {
                listed.Add(Time(game.Frame, sw, out long bytes));
                listedBytes.Add(bytes);
            }

            var modal = Qel.BatchDetailModal.Instance;
            modal.Populate(stocked);
            modal.ShowSalesInfo();
            game.Frames(10);
            for (int i = 0; i < 120; i++)
            {
                detail.Add(Time(game.Frame, sw, out long bytes));
                detailBytes.Add(bytes);
            }

            modal.TabClicked(modal.FeedbackTab);
            game.Frames(2);
            for (int i = 0; i < 40; i++)
                feedback.Add(Time(modal.PopulateFeedbackList, sw, out _));
        }

        Report("frame, no batch screen (ms)", bare);
        Report("populate the list, 30 rows (ms)", populate);
        Report("populate the list, bytes", populateBytes);
        Report("frame with the list shown (ms)", listed);
        Report("frame with the list shown, bytes", listedBytes);
        Report("frame with the sale tab open (ms)", detail);
        Report("frame with the sale tab open, bytes", detailBytes);
        Report("rebuild the feedback tab, 20 remarks (ms)", feedback);
        return 0;
    }

    static double Time(Action act, Stopwatch sw, out long bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        act();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>The batches of a long career; answers one at market with remarks of 20 kinds.</summary>
    static MetaBeerBatch AddBatches(int count)
    {
        var store = MetaBeerBatchManager.Instance;
        MetaBeerBatch stocked = null;
        for (int i = 0; i < count; i++)
        {
            var batch = store.AddNewPlayerItem();
            batch.Name = string.Format("{0:D3}-A", i + 1);
            batch.metaRecipeId = i % 2 == 0 ? HarnessContent.PaleRecipe : HarnessContent.StoutRecipe;
            batch.quality = 20 + i % 80;
            batch.monthsAtBrewStart = i * 0.5f;
            batch.monthsAtBrewEnd = i * 0.5f + 1f;
            batch.units = batch.unitsYield = 100f;
            batch.unitsRemaining = 40f;
            batch.supplyCost = 40;
            batch.laborCost = 20f;
            batch.shelfLifeMonths = 6f;
            switch (i % 3)
            {
                case 0:
                    batch.state = EBatchState.AtMarket;
                    batch.metaMarketplaceId = batch.originalMetaMarketplaceId = HarnessContent.Bodega;
                    MarketplaceTrading.Instance.AddBatchForSale(HarnessContent.Bodega, batch);
                    stocked ??= batch;
                    break;
                case 1:
                    batch.state = EBatchState.SoldOut;
                    break;
                default:
                    batch.state = EBatchState.InStorage;
                    break;
            }
            for (int w = 0; w < 4; w++)
                batch.workers[w] = new BatchWorker { metaEmployeeId = HarnessContent.FirstEmployees[w], quality = 5f };
        }
        stocked.gossipCountsByGossipId = new Dictionary<int, int>();
        for (int id = 0; id < 20; id++)
            stocked.gossipCountsByGossipId[id] = 1 + id * 7 % 13;
        store.Dirty = true;
        return stocked;
    }

    static void Report(string what, List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        double median = sorted[sorted.Length / 2];
        double p95 = sorted[(int)(sorted.Length * 0.95)];
        Console.WriteLine($"{what,-44} median {median,10:0.###}   p95 {p95,10:0.###}   max {sorted[^1],10:0.###}");
    }
}
