using System.Diagnostics;
using Vorn.Simulation;
using VornData;

namespace Vorn.Bench;

/// <summary>
/// The economy simulation of a busy game in the headless harness (clock and payroll, a batch brewing, open
/// marketplaces with competitors and customers) at a frame step of 1/60 s: game months simulated per second
/// and bytes allocated per steady-state frame at two sizes side by side (batches and customers doubled),
/// with the frame cost when no customer comes; then customer visits back to back, to show that a visit's
/// cost grows with the batches it scores and a scoring's cost stays level.
/// Arguments: [marketplaces (default 12)] [batches on sale (default 30)] [customers a month per marketplace (default 60)] [seconds per run (default 2)].
/// </summary>
public static class SimBench
{
    const float kStep = 1f / 60f;

    [Measurement("sim")]
    static int Run(string[] args)
    {
        int markets = Arg(args, 0, 12);
        int batches = Arg(args, 1, 30);
        int customers = Arg(args, 2, 60);
        float seconds = Arg(args, 3, 2);

        Console.WriteLine($"sim: {markets} open marketplaces, frame step 1/60 s, 40 s a game month, best of 3 runs of {seconds} s per size");
        Console.WriteLine();
        Console.WriteLine("Whole frames (clock and payroll, a batch brewing, every marketplace's sale step with its customers):");
        Console.WriteLine($"  {"batches, customers/month/market",-34} {"frames/s",10} {"months/s",9} {"us/frame",9} {"no-cust",8} {"visits/frame",12} {"B/frame",8}");
        foreach (var (b, c) in new[] { (batches, customers), (batches * 2, customers * 2) })
        {
            var noCustomers = Best(() => Frames(markets, b, 0, seconds / 2f));
            var r = Best(() => Frames(markets, b, c, seconds));
            Console.WriteLine($"  {$"{b} batches, {c}",-34} {r.FramesPerSecond,10:F0} {r.MonthsPerSecond,9:F1} {r.UsPerFrame,9:F3} {noCustomers.UsPerFrame,8:F3} {r.VisitsPerFrame,12:F3} {r.BytesPerFrame,8:F2}");
        }

        // The customers' own cost, without the frame around them: visits made back to back through the
        // same two calls the sale step makes (fill the customer, shop).
        Console.WriteLine();
        Console.WriteLine("Customer visits alone (each scores every batch on sale at its marketplace):");
        Console.WriteLine($"  {"batches on sale",-34} {"visits/s",10} {"scores/s",11} {"us/visit",9} {"us/score",9} {"B/visit",8}");
        var sizes = new[] { batches, batches * 2, batches * 4 };
        var visits = new List<Visits>();
        foreach (int b in sizes)
        {
            var v = BestVisits(() => CustomerVisits(markets, b, seconds));
            visits.Add(v);
            Console.WriteLine($"  {b,-34} {v.PerSecond,10:F0} {v.ScoresPerSecond,11:F0} {1e6 / v.PerSecond,9:F3} {1e6 / v.ScoresPerSecond,9:F3} {v.BytesPerVisit,8:F2}");
        }
        Console.WriteLine($"  a visit's cost at x2 and x4 batches: x{visits[0].PerSecond / visits[1].PerSecond:F2}, x{visits[0].PerSecond / visits[2].PerSecond:F2} (a scoring's: x{visits[0].ScoresPerSecond / visits[1].ScoresPerSecond:F2}, x{visits[0].ScoresPerSecond / visits[2].ScoresPerSecond:F2})");
        return 0;
    }

    readonly record struct FrameResult(double FramesPerSecond, double MonthsPerSecond, double UsPerFrame, double VisitsPerFrame, double BytesPerFrame);

    readonly record struct Visits(double PerSecond, double ScoresPerSecond, double BytesPerVisit);

    static FrameResult Best(Func<FrameResult> run)
    {
        var best = run();
        for (int i = 0; i < 2; i++)
        {
            var r = run();
            if (r.UsPerFrame < best.UsPerFrame)
                best = r;
        }
        return best;
    }

    static Visits BestVisits(Func<Visits> run)
    {
        var best = run();
        for (int i = 0; i < 2; i++)
        {
            var r = run();
            if (r.PerSecond > best.PerSecond)
                best = r;
        }
        return best;
    }

    static FrameResult Frames(int markets, int batches, int customersPerMonth, float seconds)
    {
        var game = BusyGame(markets, batches, customersPerMonth, out var onSale);

        // Warm up past the first restocks of the competitors (4 to 9 months in) and a month change, so
        // every list, dictionary entry and remark kind the steady state needs exists.
        while (game.Months < 10.1f)
            game.Step(kStep);
        game.StartBrew(SimContent.PaleRecipe);

        // Allocation over a quarter month of ordinary frames: the clock, a batch brewing, customers.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
            game.Step(kStep);
        double bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / 600.0;

        var before = Tally(onSale);
        int frames = 0;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            for (int i = 0; i < 1200; i++)
                game.Step(kStep);
            frames += 1200;
        }
        watch.Stop();
        var after = Tally(onSale);
        double elapsed = watch.Elapsed.TotalSeconds;
        double monthsPerFrame = kStep / game.Player.monthInSeconds;
        return new FrameResult(frames / elapsed, frames * monthsPerFrame / elapsed, elapsed * 1e6 / frames,
            (double)(after.Visits - before.Visits) / frames, bytesPerFrame);
    }

    static Visits CustomerVisits(int markets, int batches, float seconds)
    {
        BusyGame(markets, batches, 60, out var onSale);
        var open = MetaMarketplaceManager.Instance.Data.Where(m => m.isOpen).ToArray();
        var customer = new MetaCustomer();
        for (int i = 0; i < 20000; i++)
            Visit(open[i % open.Length], customer);

        var before = Tally(onSale);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long count = 0;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            for (int i = 0; i < 5000; i++)
                Visit(open[(int)(count++ % open.Length)], customer);
        }
        watch.Stop();
        double bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var after = Tally(onSale);
        double elapsed = watch.Elapsed.TotalSeconds;
        return new Visits((after.Visits - before.Visits) / elapsed, (after.Scores - before.Scores) / elapsed, bytes / count);
    }

    static void Visit(MetaMarketplace m, MetaCustomer customer)
    {
        m.PopulateCustomerData(customer);
        customer.Shop(m);
    }

    static int Arg(string[] args, int i, int fallback) =>
        args.Length > i && int.TryParse(args[i], out int v) && v > 0 ? v : fallback;

    // Each visit adds exactly one to the customer counters of every batch on sale at its marketplace:
    // the compared batch counts its outcome, every other batch a loss. So a marketplace's counter sum is
    // its batch scorings, and that sum divided by its batch count its visits.
    static (long Visits, long Scores) Tally(List<MetaBeerBatch> onSale)
    {
        long visits = 0, scores = 0;
        foreach (var group in onSale.GroupBy(b => b.metaMarketplaceId))
        {
            long sum = group.Sum(b => (long)b.GetNumCustomersShopped());
            scores += sum;
            visits += sum / group.Count();
        }
        return (visits, scores);
    }

    /// <summary>
    /// A game of the given size: all-year marketplaces with competitors and four taste profiles, the
    /// batches spread over them with stock that never runs out, four salaried staff and coins for payroll.
    /// </summary>
    static SimGame BusyGame(int markets, int batches, int customersPerMonth, out List<MetaBeerBatch> onSale)
    {
        var content = SimContent.Standard();
        content.Marketplaces.Clear();
        for (int i = 0; i < markets; i++)
        {
            var m = SimContent.Market(100 + i, "Market " + i, 1f, 13f, customersPerMonth, 10);
            m.stockSizeMax = m.stockSizeAvailable = 1_000_000_000;
            content.Marketplaces.Add(m);
        }
        var game = SimGame.Create(content, coins: 1e7f, quiet: true);
        // No screen is on: the mice tip is not scheduled while the scene view is not current.
        game.Recorder.Menu = RulesMenu.Other;
        game.UpdateMarketplaces();

        onSale = new List<MetaBeerBatch>();
        for (int i = 0; i < batches; i++)
        {
            var b = MetaBeerBatchManager.Instance.AddNewPlayerItem();
            b.Name = (i + 1).ToString("D3") + "-A";
            b.metaRecipeId = 1 + i % 3;
            b.units = b.unitsYield = b.unitsRemaining = 100_000_000f;
            b.supplyCost = 200_000_000;
            b.quality = 40 + i * 7 % 60;
            b.flavors = i % 4 == 0 ? new[] { SimContent.Citrus } : new int[0];
            b.state = EBatchState.PromptForAction;
            b.shelfLifeMonths = 1e9f;
            game.Stock(b, 100 + i % markets, 2 + i % 3);
            onSale.Add(b);
        }
        return game;
    }
}
