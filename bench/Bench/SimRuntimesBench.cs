using System.Diagnostics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Runtime.Tests.Harness;
using Vorn.Simulation;
using VornData;

namespace Vorn.Bench;

/// <summary>
/// The three per-frame runtimes on the headless host with the real root object: the main-thread time and the
/// allocation of each runtime's step in the frames of a running game with a batch always brewing, a number of
/// batches on sale at two marketplaces and a number of visible events on their calendars; and the time to make one
/// dynamic event in a game with a large batch history.
/// <c>dotnet run -c Release --project bench/Bench -- sim-runtimes [batchesOnSale] [events] [frames]</c>
/// </summary>
public static class SimRuntimesBench
{
    const string kBenchPause = "bench";

    /// <summary>A staff character that is where it is sent at once and hands over at once.</summary>
    sealed class InstantWorker(MetaEmployee employee) : SimWorker(employee), IStaffCharacter
    {
        public void AlignToStationInstantly() { }
        public void SetVisible(bool visible) { }
        public void Destroy() { }
    }

    [Measurement("sim-runtimes")]
    public static int Run(string[] args)
    {
        int onSale = args.Length > 0 && int.TryParse(args[0], out int s) ? s : 60;
        int events = args.Length > 1 && int.TryParse(args[1], out int e) ? e : 100;
        int frames = args.Length > 2 && int.TryParse(args[2], out int f) ? f : 6000;
        Console.WriteLine($"{onSale} batches on sale, {events} visible events, {frames} frames of 1/60 s");

        var content = HarnessContent.Standard();
        var second = HarnessContent.Market(41, "Second Market", locked: false);
        content.Marketplaces.Add(second);
        for (int i = 0; i < events; i++)
        {
            float open = 1f + i % 12;
            content.Events.Add(new MetaEvent
            {
                id = 1000 + i,
                Name = "Event " + i,
                messageTitle = "Event " + i,
                isDynamicEvent = false,
                notifyOnOpen = false,
                openMonth = open,
                closeMonth = open + 2f > 13f ? open + 2f - 12f : open + 2f,
                chanceToOpen = 0.5f,
                Visible = true,
                Locked = false,
            });
        }

        using var game = GameHarness.Boot(new HarnessOptions { Content = content });
        game.Main.MakeStaffCharacter = emp => new InstantWorker(emp);
        game.CreateGame("Bench", 1, HarnessContent.FirstEmployees, tutorialDone: true);
        var user = game.User;
        user.softCash = 1e9f;
        // A month of 4 s, so the frames cover many batches and calendar changes.
        user.ChangeMonthInSeconds(4f);
        // No finished-batch dialog to close: banners come back at once and the game runs on.
        Vorn.Tests.Support.GameScreensStandIn.Wire().OnShowBatchComplete = () =>
        {
            RulesSeams.Presenter.Value.SetBannersEnabled(true);
            RulesSeams.Presenter.Value.SetChallengeAlertEnabled(true);
        };
        game.Frames(60);

        var store = MetaBeerBatchManager.Instance;
        for (int i = 0; i < onSale; i++)
        {
            var batch = store.AddNewPlayerItem();
            batch.Name = (i + 1).ToString("D3") + "-A";
            batch.metaRecipeId = HarnessContent.PaleRecipe;
            batch.state = EBatchState.PromptForAction;
            batch.units = batch.unitsYield = batch.unitsRemaining = 400f;
            batch.laborCost = 800f;
            batch.supplyCost = 800;
            batch.quality = 100 + i;
            batch.shelfLifeMonths = 1e6f;
            var market = MetaMarketplaceManager.Instance.Get(i % 2 == 0 ? HarnessContent.Bodega : 41);
            market.stockSizeAvailable = 1000000;
            market.StockBatch(batch, 5, 400, user.id, true, true, null);
        }

        var brewTimes = new List<double>();
        var marketTimes = new List<double>();
        var eventTimes = new List<double>();
        long brewAlloc = 0, marketAlloc = 0, eventAlloc = 0;
        var sw = new Stopwatch();
        void Timed(Action step, List<double> times, ref long alloc)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            step();
            sw.Stop();
            alloc += GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add(sw.Elapsed.TotalMilliseconds * 1000.0);
        }
        // The root object's own steps are held by a pause of the bench's: after each frame the bench moves the game
        // clock on as the frame's first step would and runs the three steps itself, one stopwatch each.
        game.Main.SetPause(kBenchPause, true);
        Action brewStep = BrewingManager.Instance.Update, marketStep = MarketplaceManager.Instance.Update,
            eventStep = EventManager.Instance.Update;

        int batchesBrewed = 0;
        var brewing = BrewingLine.Instance;
        for (int i = 0; i < frames; i++)
        {
            if (brewing.currentBatch == null)
            {
                // The holding area is emptied so the next batch can start, as the player would.
                var held = MetaBeerBatchManager.HoldingAreaBatch;
                if (held != null)
                {
                    held.state = EBatchState.InStorage;
                    held.storageSlot = 1;
                }
                var review = new MetaBeerBatch { Name = "B" + batchesBrewed, metaRecipeId = HarnessContent.PaleRecipe };
                for (int slot = 0; slot < 4; slot++)
                {
                    review.workers[slot] = new BatchWorker();
                    BatchWorkerHelper.InitWorker(review.workers[slot], user.staffIds[slot]);
                }
                foreach (var item in MetaItemManager.Instance.Data)
                    item.quantityOwned = 100;
                brewing.BrewRecipe(review);
                batchesBrewed++;
            }
            game.Frame();
            user.AddGameTime(Time.Delta, false);
            Timed(brewStep, brewTimes, ref brewAlloc);
            Timed(marketStep, marketTimes, ref marketAlloc);
            Timed(eventStep, eventTimes, ref eventAlloc);
        }
        game.Main.SetPause(kBenchPause, false);

        Console.WriteLine($"game months run: {user.GetMonths():F1}, batches brewed: {batchesBrewed}, units sold: {MetaBeerBatchManager.Instance.Data.Sum(b => b.units - b.unitsRemaining):F0}");
        Report("brewing step", brewTimes, brewAlloc);
        Report("marketplace step", marketTimes, marketAlloc);
        Report("event step", eventTimes, eventAlloc);

        // One dynamic event in a game with a long history.
        var dyn = new MetaEvent
        {
            id = 5000, Name = "Dynamic [unitsreq]", messageTitle = "Dynamic", availableMessages = new[] { "Bring [unitsreq] of [stylereq]." },
            isDynamicEvent = true, Visible = false, dynamicUnitsRequiredFactor = 1f, dynamicGoldRewardFactor = 1f,
            dynamicQualityRangeMinFactor = 0.8f, dynamicQualityRangeMaxFactor = 1.2f, dynamicOpenDurationMonths = 4f,
        };
        MetaEventManager.Instance.Data.Add(dyn);
        for (int i = 0; i < 10000; i++)
        {
            var batch = store.AddNewPlayerItem();
            batch.state = i % 2 == 0 ? EBatchState.SoldOut : EBatchState.Expired;
            batch.units = batch.unitsYield = 50f + i % 70;
            batch.quality = 40 + i % 200;
            batch.salesRevenue = 200f + i % 500;
        }
        var times = new List<double>();
        for (int round = 0; round < 20; round++)
        {
            dyn.Visible = false;
            dyn.rewardId = -1;
            sw.Restart();
            EventCalendar.Instance.CreateDynamicEvent();
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds * 1000.0);
        }
        Report("dynamic event with " + store.Count + " batches", times, 0);
        return 0;
    }

    static void Report(string name, List<double> micros, long allocated)
    {
        var sorted = micros.OrderBy(v => v).ToArray();
        string alloc = allocated > 0 || name.EndsWith("step") ? $", {allocated / Math.Max(1, sorted.Length):F0} B/frame allocated" : "";
        Console.WriteLine($"{name}: median {sorted[sorted.Length / 2]:F2} µs, p99 {sorted[(int)(sorted.Length * 0.99)]:F2} µs, max {sorted[^1]:F2} µs ({sorted.Length} samples{alloc})");
    }
}
