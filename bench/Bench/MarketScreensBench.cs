/*
 * Boots a fresh headless game for each round, fills it with generated marketplaces and batches,
 * and samples the market screens one after another. The order within a round matters: the scene
 * view is sampled before a menu opens, the marketplace gets its research before it is selected,
 * and the competition tab is sampled before the list is rebuilt. Time measures a single call and
 * hands back milliseconds and bytes. The samples of all rounds are pooled, and Report reduces each
 * list to one line after the last round.
 */
using System.Diagnostics;
using Qel;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Bench;

/// <summary>
/// The market screens on the headless host with the real root object, in a game with many batches and many
/// marketplaces: the main-thread time and bytes of a frame on the scene view (the top bar refreshing its lines), of a
/// frame with the marketplaces screen on its main and its competition tab, of a rebuild of the marketplace list, of
/// a selection that rebuilds the customers and competition tabs from research, and of a refresh of the storage screen.
/// <c>dotnet run -c Release --project bench/Bench -- market-screens [batches] [marketplaces] [rounds]</c>
/// </summary>
public static class MarketScreensBench
{
    [Measurement("market-screens")]
    public static int Run(string[] args)
    {
        // A missing or unparsable argument falls back to its default, while a 0 is taken as given.
        // Report indexes into its samples, so rounds has to be at least 1.
        int batches = args.Length > 0 && int.TryParse(args[0], out int b) ? b : 1500;
        int markets = args.Length > 1 && int.TryParse(args[1], out int m) ? m : 40;
        int rounds = args.Length > 2 && int.TryParse(args[2], out int r) ? r : 5;
        Console.WriteLine($"game with {batches} batches and {markets} marketplaces, {rounds} rounds");

        // Filled across the rounds: with 5 rounds a frame list holds 600 samples (120 a round),
        // the rebuild and selection lists 150 each and the storage list 300. Byte counts are kept
        // as double so that Report can take them too.
        var home = new List<double>();
        var homeBytes = new List<double>();
        var main = new List<double>();
        var mainBytes = new List<double>();
        var competition = new List<double>();
        var competitionBytes = new List<double>();
        var populate = new List<double>();
        var select = new List<double>();
        var storage = new List<double>();

        for (int round = 0; round < rounds; round++)
        {
            // The content has to be complete before Boot, which receives it through the options.
            // Every fourth marketplace is locked (i = 3, 7, 11 and so on), which makes 10 of the
            // default 40.
            var content = HarnessContent.Standard();
            for (int i = 0; i < markets; i++)
            {
                var market = HarnessContent.Market(100 + i, "Market " + i, locked: i % 4 == 3);
                market.Visible = true;
                market.sortOrderZeroIsFirst = i;
                market.description = "A marketplace of the bench, with a description of two lines or so for its row.";
                content.Marketplaces.Add(market);
            }
            // Ids 10 to 21 are the ones the research data refers to further down.
            for (int i = 0; i < 12; i++)
                content.TasteProfiles.Add(new MetaTasteProfile { id = 10 + i, Name = "Profile " + i, styleId = i % 2 == 0 ? HarnessContent.PaleStyle : HarnessContent.StoutStyle, Visible = true, Locked = false });

            using var game = GameHarness.Boot(new HarnessOptions { Content = content });
            game.CreateGame("Bench", 1, HarnessContent.FirstEmployees, tutorialDone: true);
            AddBatches(batches);
            game.Main.SetPause("bench", true);
            NotificationBanner.Instance.ClearQueue();
            NotificationBanner.Instance.CancelShowing();
            game.Seconds(1f);
            var sw = new Stopwatch();

            for (int i = 0; i < 120; i++)
            {
                home.Add(Time(game.Frame, sw, out long bytes));
                homeBytes.Add(bytes);
            }

            var menu = MarketplaceMenu.Instance;
            UIManager.ChangeMenu(menu);
            game.Seconds(0.5f);
            // AddBatches puts its batches on sale in this same marketplace, so the selected one is
            // the one with the stock.
            var researched = MetaMarketplaceManager.Instance.Get(HarnessContent.Bodega);
            researched.researchData = new MarketplaceResearchData { numCustomersPolled = 50, numCompetitorsPolled = 50, budgetMin = 10, budgetAvg = 30, budgetMax = 60, thirstMin = 2, thirstAvg = 8, thirstMax = 20 };
            for (int i = 0; i < 12; i++)
                researched.researchData.tasteProfiles.Add(new MetaTasteProfileQuantityPair { Id = 10 + i, quantity = 1 + i % 5 });
            researched.competitiveBatches = Enumerable.Range(0, 10).Select(i => new MarketplaceCompetitorBatch
            {
                styleId = i % 2 == 0 ? HarnessContent.PaleStyle : HarnessContent.StoutStyle,
                markup = 1.5f, researchMinQuality = 20 + i, researchAvgQuality = 40 + i, researchMaxQuality = 60 + i,
            }).ToArray();
            menu.SelectItemWithMarketplace(researched);
            // Ten frames pass first so that work set off by the selection stays out of the frame
            // samples.
            game.Frames(10);
            for (int i = 0; i < 120; i++)
            {
                main.Add(Time(game.Frame, sw, out long bytes));
                mainBytes.Add(bytes);
            }
            menu.GoToCompetitionTab();
            game.Frames(10);
            for (int i = 0; i < 120; i++)
            {
                competition.Add(Time(game.Frame, sw, out long bytes));
                competitionBytes.Add(bytes);
            }
            for (int i = 0; i < 30; i++)
                populate.Add(Time(menu.PopulateMarketplaces, sw, out _));
            // Selected again after the thirty list rebuilds, so that the timed updates find it
            // selected.
            menu.SelectItemWithMarketplace(researched);
            for (int i = 0; i < 30; i++)
                select.Add(Time(() => menu.UpdateItemIfSelected(researched), sw, out _));

            UIManager.ChangeMenu(StorageMenu.Instance);
            game.Seconds(0.5f);
            for (int i = 0; i < 60; i++)
                storage.Add(Time(StorageMenu.Instance.Refresh, sw, out _));
        }

        Report("frame on the scene view, top bar shown (ms)", home);
        Report("frame on the scene view, bytes", homeBytes);
        Report("frame with the marketplaces main tab (ms)", main);
        Report("frame with the marketplaces main tab, bytes", mainBytes);
        Report("frame with the competition tab (ms)", competition);
        Report("frame with the competition tab, bytes", competitionBytes);
        Report("rebuild the marketplace list (ms)", populate);
        Report("select a researched marketplace (ms)", select);
        Report("refresh the storage screen (ms)", storage);
        return 0;
    }

    /// <summary>
    /// Counts only bytes allocated on the calling thread. The delegate passed in is created before
    /// the first reading, so its own allocation is not in the figure.
    /// </summary>
    static double Time(Action act, Stopwatch sw, out long bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        act();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>The batches of a long career: a third at market, a third sold out, a third in the seven storage slots or nowhere.</summary>
    static void AddBatches(int count)
    {
        var store = MetaBeerBatchManager.Instance;
        for (int i = 0; i < count; i++)
        {
            var batch = store.AddNewPlayerItem();
            batch.Name = string.Format("{0:D3}-A", i + 1);
            // Recipes alternate by i % 2 while the state goes by i % 3, so both recipes occur in
            // each state.
            batch.metaRecipeId = i % 2 == 0 ? HarnessContent.PaleRecipe : HarnessContent.StoutRecipe;
            batch.quality = 20 + i % 80;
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
                    break;
                case 1:
                    batch.state = EBatchState.SoldOut;
                    batch.originalMetaMarketplaceId = HarnessContent.Bodega;
                    break;
                default:
                    batch.state = EBatchState.InStorage;
                    // Only an i divisible by 8 gets a slot, which here leaves i = 8, 32, 56 and so
                    // on, giving slots 2, 5 and 1. From i = 176 the slots repeat, so in a large
                    // game several batches share one.
                    batch.storageSlot = i % 8 == 0 ? 1 + i % 7 : -1;
                    break;
            }
        }
        store.Dirty = true;
    }

    static void Report(string what, List<double> values)
    {
        // For an even count the median is the upper of the two middle values. With 150 samples the
        // sorted indexes are 75 for the median and 142 for p95, as 142.5 is cut down.
        var sorted = values.OrderBy(v => v).ToArray();
        double median = sorted[sorted.Length / 2];
        double p95 = sorted[(int)(sorted.Length * 0.95)];
        Console.WriteLine($"{what,-46} median {median,10:0.###}   p95 {p95,10:0.###}   max {sorted[^1],10:0.###}");
    }
}
