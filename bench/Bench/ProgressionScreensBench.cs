/*
 * Times the events, challenges and stats screens inside a booted headless game and prints one line
 * per operation. Run first fills the content with events and challenges and boots the game from
 * it, then adds batches and event entries to the live managers. Each screen is opened and given
 * half a second of game time before Report calls its methods directly. Report does the warm-up,
 * the repeated runs and the medians, and the cases run in order on that one game.
 */
using System.Diagnostics;
using Qel;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Bench;

/// <summary>
/// The progression screens in the headless game: rebuilding the events list (30 events, half of them with past
/// entries) and the challenges list (80 challenges), refreshing the events rows in place, and the stats screen's
/// per-frame refresh of its nine figures in a game with many batches (three of the figures walk every batch).
/// Prints the median time and the managed bytes allocated per operation.
/// <c>dotnet run -c Release --project bench/Bench -- progression [batches] [iterations]</c>
/// </summary>
public static class ProgressionScreensBench
{
    /// <summary>
    /// Needs at least one iteration, because Report divides by the count. Arguments that do not
    /// parse fall back to 10,000 batches and 200 iterations.
    /// </summary>
    [Measurement("progression")]
    public static int Run(string[] args)
    {
        int batches = args.Length > 0 && int.TryParse(args[0], out int b) ? b : 10000;
        int iterations = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 200;

        var content = HarnessContent.Standard();
        for (int i = 0; i < 30; i++)
        {
            content.Events.Add(new MetaEvent
            {
                id = 100 + i, Name = "Event " + i, description = "A competition.|With a note.[url]https://example.org",
                isOpen = i % 3 != 0, numTimesOpened = 1, openMonth = 1 + i % 12, closeMonth = 2 + i % 12, unitsRequired = 10,
                numTimesWinnable = -1, isDynamicEvent = false, Visible = true, Locked = false,
            });
        }
        // Even-numbered challenges are locked, and the eight recommended ones are all among them,
        // since multiples of ten are even.
        for (int i = 0; i < 80; i++)
        {
            content.Challenges.Add(new MetaChallengeMisc
            {
                id = 100 + i, Name = "Challenge " + i, description = "Do the thing number " + i + ".", sortOrderZeroIsFirst = i,
                recommended = i % 10 == 0, category = (EChallengeCategory)(i % 3), Visible = true, Locked = i % 2 == 0,
                tutorialStepEqualTo = ETutorialStep.NotBegun,
            });
        }

        using var game = GameHarness.Boot(new HarnessOptions { Content = content });
        game.CreateGame("Bench", 1, HarnessContent.FirstEmployees, tutorialDone: true);
        game.Main.SetPause("bench", true);
        var store = MetaBeerBatchManager.Instance;
        for (int i = 0; i < batches; i++)
        {
            var batch = store.AddNewPlayerItem();
            // Two batches share each number: i = 5 gives "002-B". The remainders below spread the
            // figures, so batch 1234 gets quality 234, 34 units left and revenue 534.
            batch.Name = string.Format("{0:D3}-{1}", i / 2, i % 2 == 0 ? 'A' : 'B');
            batch.metaRecipeId = HarnessContent.PaleRecipe;
            batch.quality = i % 500;
            batch.units = 100f;
            batch.unitsRemaining = i % 100;
            batch.salesRevenue = i % 700;
            batch.state = EBatchState.SoldOut;
        }
        foreach (var ev in MetaEventManager.Instance.Data)
        {
            // Of the 30 events added above, the 15 with an even id get entries; events with ids
            // below 100 are left alone.
            if (ev.id >= 100 && ev.id % 2 == 0)
                ev.entries = new[] { new EventEntry { batchId = -2, successful = true, monthsAtSubmission = 1f }, new EventEntry { batchId = -3 } };
        }

        Console.WriteLine($"game with {batches} batches; {iterations} iterations per figure (median of 5 runs)");

        UIManager.ChangeMenu(EventsMenu.Instance);
        game.Seconds(0.5f);
        Report("events list rebuilt (30 rows, note boxes, results)", iterations, () => EventsMenu.Instance.PopulateList());
        Report("events rows refreshed in place", iterations, () => EventsMenu.Instance.UpdateListItems());

        UIManager.ChangeMenu(ChallengesMenu.Instance);
        game.Seconds(0.5f);
        Report("challenges list rebuilt (81 rows)", iterations, () => ChallengesMenu.Instance.PopulateList());

        UIManager.ChangeMenu(StatsMenu.Instance);
        game.Seconds(0.5f);
        Report($"stats figures refreshed ({batches} batches)", iterations, () => StatsMenu.Instance.Update());
        Report("a frame of the game on the stats screen", iterations, () => game.Frame());
        return 0;
    }

    /// <summary>
    /// Makes three untimed calls, then five timed runs. Times and bytes are sorted separately, so
    /// the two medians at index 2 can come from different runs.
    /// </summary>
    static void Report(string what, int iterations, Action act)
    {
        for (int i = 0; i < 3; i++)
            act();
        var times = new List<double>();
        var bytes = new List<long>();
        for (int run = 0; run < 5; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < iterations; i++)
                act();
            sw.Stop();
            // Whole-number division drops the remainder: 150 bytes over 200 iterations print as 0.
            // At that count it also hides the Stopwatch, which is created after the first reading
            // and so is counted once per run.
            bytes.Add((GC.GetAllocatedBytesForCurrentThread() - before) / iterations);
            times.Add(sw.Elapsed.TotalMilliseconds * 1000.0 / iterations);
        }
        times.Sort();
        bytes.Sort();
        Console.WriteLine($"{what}: {times[2]:F1} µs, {bytes[2]} B allocated");
    }
}
