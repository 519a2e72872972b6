using System.Diagnostics;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Bench;

/// <summary>
/// The runtime spine on the headless host with the real root object: the main-thread time of a frame of a running
/// game, of each frame of a forced save (one store handed over per frame), of each step of the three-frame load,
/// and of the quit save (every store within the call) with the wait for its writes. The game carries a given number
/// of batches filled in as a played career's are (half sold out, so the archive is written too). Each figure gives
/// the first round (the first save and load in the process) apart from the later ones.
/// <c>dotnet run -c Release --project bench/Bench -- runtime-save [batches] [rounds]</c>
/// </summary>
public static class RuntimeSaveBench
{
    [Measurement("runtime-save")]
    public static int Run(string[] args)
    {
        int batches = args.Length > 0 && int.TryParse(args[0], out int b) ? b : 2000;
        int rounds = args.Length > 1 && int.TryParse(args[1], out int r) ? r : 5;
        Console.WriteLine($"game with {batches} batches, {rounds} rounds, processors {Environment.ProcessorCount}");

        var frame = new List<double>();
        var saveFrames = new List<double>();
        var saveWorst = new List<double>();
        var loadSteps = new[] { new List<double>(), new List<double>(), new List<double>() };
        var quit = new List<double>();

        for (int round = 0; round < rounds; round++)
        {
            // Writes wait for the disk as in the game (the test harness leaves that out).
            using var game = GameHarness.Boot(new HarnessOptions { FlushToDisk = true });
            var player = game.CreateGame("Bench", 1, HarnessContent.FirstEmployees, tutorialDone: true);
            AddBatches(batches);
            game.Save(force: true);
            game.Frames(30);

            // A running game's frame (the round's median).
            var sw = new Stopwatch();
            var running = new List<double>();
            for (int i = 0; i < 300; i++)
            {
                sw.Restart();
                game.Frame();
                sw.Stop();
                running.Add(sw.Elapsed.TotalMilliseconds);
            }
            frame.Add(running.Order().ElementAt(running.Count / 2));

            // A forced save: the frames it spans.
            MetaBeerBatchManager.Instance.Dirty = true;
            bool? saved = null;
            sw.Restart();
            game.Saves.Save(true, ok => saved = ok);
            sw.Stop();
            var frames = new List<double> { sw.Elapsed.TotalMilliseconds };
            while (saved == null)
            {
                sw.Restart();
                game.Frame();
                sw.Stop();
                frames.Add(sw.Elapsed.TotalMilliseconds);
            }
            saveFrames.Add(frames.Sum());
            saveWorst.Add(frames.Max());
            Loom.Flush();

            // The three-frame load of the same game.
            game.Saves.Unload();
            Loom.Flush();
            bool? loaded = null;
            sw.Restart();
            game.Saves.Load(player.id, ok => loaded = ok);
            sw.Stop();
            loadSteps[0].Add(sw.Elapsed.TotalMilliseconds);
            for (int step = 1; step < 3; step++)
            {
                sw.Restart();
                game.Frame();
                sw.Stop();
                loadSteps[step].Add(sw.Elapsed.TotalMilliseconds);
            }
            if (loaded != true)
                throw new InvalidOperationException("the bench game did not load");

            // The quit save with the wait for its writes.
            MetaPlayerManager.Instance.Dirty = true;
            foreach (var store in game.Saves.Saveables)
                store.Dirty = true;
            sw.Restart();
            game.Quit();
            sw.Stop();
            quit.Add(sw.Elapsed.TotalMilliseconds);
        }

        Report("frame of a running game (median of 300)", frame);
        Report("forced save, main-thread total over its frames", saveFrames);
        Report("forced save, slowest of its frames", saveWorst);
        Report("load step 1 (stores, on-loaded actions, characters)", loadSteps[0]);
        Report("load step 2 (frame)", loadSteps[1]);
        Report("load step 3 (frame: stamp, save, preference)", loadSteps[2]);
        Report("quit frame (every store within the call, writes waited for)", quit);
        return 0;
    }

    static void AddBatches(int count)
    {
        var store = MetaBeerBatchManager.Instance;
        var random = new Random(1234);
        var recipes = new[] { HarnessContent.PaleRecipe, HarnessContent.StoutRecipe };
        for (int i = 0; i < count; i++)
        {
            // Every field in use, as in a played career (workers, equipment, flavours, effects, remarks, books).
            var batch = store.AddNewPlayerItem();
            BusyCareer.Fill(batch, i, random, recipes);
            batch.state = i % 2 == 0 ? EBatchState.SoldOut : EBatchState.InStorage;
            batch.unitsRemaining = i % 2 == 0 ? 0f : batch.units;
        }
        store.Dirty = true;
    }

    /// <summary>The first round (the first save and load in the process, code not yet compiled) apart from the later ones.</summary>
    static void Report(string name, List<double> values)
    {
        string cold = $"first round {values[0]:F3} ms";
        if (values.Count < 2)
        {
            Console.WriteLine($"{name}: {cold}");
            return;
        }
        var warm = values.Skip(1).Order().ToArray();
        Console.WriteLine($"{name}: {cold}; later rounds median {warm[warm.Length / 2]:F3} ms, min {warm[0]:F3} ms, max {warm[^1]:F3} ms ({warm.Length} rounds)");
    }
}
