using System.Diagnostics;
using Qel;
using Vorn.Game.Art;
using Vorn.Runtime.Tests.Harness;
using Vorn.Simulation;
using VornData;

namespace Vorn.Bench;

/// <summary>
/// The brewery scene: the time to draw its art at start-up (scenes and equipment, every character look), a path
/// search over the garage's walking graph (searches per second, bytes allocated per search), and the frames of a
/// running game in the garage with four characters walking and working a batch and mice running (the scene's own
/// per-frame work: walking, animation, depth sorting), against the same game whose workers have no scene objects.
/// <c>dotnet run -c Release --project bench/Bench -- brewery [frames] [mice]</c>
/// </summary>
public static class BreweryBench
{
    /// <summary>A worker with no scene object: where it is sent at once, handing over at once.</summary>
    sealed class InstantWorker(MetaEmployee employee) : SimWorker(employee), IStaffCharacter
    {
        public void AlignToStationInstantly() { }
        public void SetVisible(bool visible) { }
        public void Destroy() { }
    }

    [Measurement("brewery")]
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 3000;
        int mice = args.Length > 1 && int.TryParse(args[1], out int m) ? m : 4;

        var sw = Stopwatch.StartNew();
        SceneArt.BuildAtlas();
        double sceneMs = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        using (var game = GameHarness.Boot())
        {
            double bootMs = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            CharacterArt.BuildAtlas(CharacterArt.LoadKit());
            Console.WriteLine($"art: scenes and equipment {sceneMs:F0} ms, {CharacterArt.LoadKit().Looks.Count} character looks {sw.Elapsed.TotalMilliseconds:F0} ms (first boot with the art {bootMs:F0} ms)");
        }

        Console.WriteLine($"frames of 1/60 s: {frames}; mice running: {mice}");
        SearchBench();
        var withScene = Frames(frames, mice, scene: true);
        var without = Frames(frames, 0, scene: false);
        Console.WriteLine($"  {"game frames",-42} {"us/frame",9} {"B/frame",9}");
        Console.WriteLine($"  {"garage, 4 characters at work, " + mice + " mice",-42} {withScene.Us,9:F1} {withScene.Bytes,9:F1}");
        Console.WriteLine($"  {"same game, workers without scene objects",-42} {without.Us,9:F1} {without.Bytes,9:F1}");
        Console.WriteLine($"  the scene's share: {withScene.Us - without.Us:F1} us a frame");
        return 0;
    }

    static void SearchBench()
    {
        using var game = GameHarness.Boot();
        Log.Sink = new ErrorsOnlyLog();
        game.CreateGame(staff: HarnessContent.FirstEmployees, tutorialDone: true);
        var scene = SceneBase.Current;
        var c = ((CharacterBase)VornMain.staff[0]).controller;
        var nodes = scene.PathNodes.Where(n => Array.IndexOf(scene.info.mouseSpawnLocationNodes, n) < 0).ToArray();
        int searches = 0;
        for (int i = 0; i < 2000; i++)
            c.AStar(nodes[i % nodes.Length], nodes[(i * 7 + 3) % nodes.Length]);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 1.0)
        {
            for (int i = 0; i < 1000; i++, searches++)
                c.AStar(nodes[searches % nodes.Length], nodes[(searches * 7 + 3) % nodes.Length]);
        }
        double seconds = sw.Elapsed.TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"path search over the garage ({nodes.Length} nodes): {searches / seconds:F0} searches/s, {1e6 * seconds / searches:F2} us each, {(double)bytes / searches:F2} B each");
    }

    static int _step;

    static (double Us, double Bytes) Frames(int frames, int mice, bool scene)
    {
        using var game = GameHarness.Boot();
        if (!scene)
            game.Main.MakeStaffCharacter = e => new InstantWorker(e);
        Log.Sink = new ErrorsOnlyLog();
        game.CreateGame(staff: HarnessContent.FirstEmployees, tutorialDone: true);
        game.Seconds(1f);
        var brewing = BrewingLine.Instance;
        void Brew()
        {
            var review = new MetaBeerBatch { Name = "Porch Pale", metaRecipeId = HarnessContent.PaleRecipe };
            var staff = MetaPlayerManager.User.staffIds;
            for (int slot = 0; slot < 4; slot++)
            {
                review.workers[slot] = new BatchWorker();
                BatchWorkerHelper.InitWorker(review.workers[slot], staff[slot]);
            }
            brewing.BrewRecipe(review);
        }
        // Every finished batch is recycled at once, so one is always brewing.
        void Step()
        {
            if (brewing.currentBatch == null)
            {
                var held = MetaBeerBatchManager.HoldingAreaBatch;
                if (held != null)
                    held.Recycle(EBatchState.RemovedByUser);
                Brew();
            }
            if (scene && (++_step % 30) == 0)
            {
                var current = SceneBase.Current;
                int running = current.Mice.GetItems(x => !x.Available).Count();
                for (int i = running; i < mice; i++)
                    current.SpawnMouse();
            }
            game.Frame();
        }
        for (int i = 0; i < 600; i++)
            Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
            Step();
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
        double bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        return (us, bytes);
    }
}
