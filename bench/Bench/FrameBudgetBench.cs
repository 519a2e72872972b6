using System.Diagnostics;
using System.Globalization;
using Qel;
using Vorn.Platform.Scene;
using VornData;

namespace Vorn.Bench;

/// <summary>
/// The frame budget of a busy career (<see cref="BusyCareer"/>: four staff, a batch always brewing, thirteen open
/// marketplaces, 1,500 and 10,000 batches with a third on sale) in the real game loop: for each batch count a first
/// process builds the career and quits, and a fresh second process starts the game as a player does, loads that
/// career from the title screen (the first load in the process), plays, lets batches finish (each finish runs the
/// ordinary save, shows the finished-batch dialog and backs up a second later: the first of these separately from
/// the later ones), changes the scene from the garage to downtown, makes a dynamic event, saves with force and
/// quits (the quit's one frame: the quit save and the wait for its writes; in a window the window has left the
/// screen by then). For each part it prints the worst frame, the 99th percentile and the frames over 16.7 ms, the
/// collector's pause in the worst frame and in the whole part, beside a plain write (for saves) or read (for the
/// load) of the same bytes on the same disk, and what every thread allocated and how often the collector ran; one
/// more part holds every frame from the load to the quit, those between the parts too. The steady part also gives
/// the median frame and its allocation on the main thread.
/// <c>dotnet run -c Release --project bench/Bench -- frame-budget [--window] [batches ...]</c>
/// (<c>--window</c> draws in a window, under <c>xvfb-run -a</c> on a machine without a display); the figures that
/// count come from the build published for this system (see the README), whose code is compiled ahead.
/// </summary>
public static class FrameBudgetBench
{
    const double Budget = 1000.0 / 60.0;
    const int SteadyFrames = 600;
    const int BatchFinishes = 5;
    // The backup follows the dialog after a second: the save's part ends a little after it.
    const float BackupWait = 1.3f;

    [Measurement("frame-budget")]
    public static int Run(string[] args)
    {
        bool window = args.Contains("--window");
        var counts = args.Where(a => int.TryParse(a, out _)).Select(int.Parse).ToList();
        if (counts.Count == 0)
            counts.AddRange(new[] { 1500, 10_000 });
        Console.WriteLine($"frame budget: {(window ? "window" : "headless host")}, processors {Environment.ProcessorCount}, budget {Budget:F1} ms");

        var results = new List<(int Batches, List<Phase> Phases, List<string> Notes)>();
        foreach (int batches in counts)
        {
            string folder = Path.Combine(Path.GetTempPath(), "vorn-frame-budget-" + Guid.NewGuid().ToString("N"));
            try
            {
                Child("make", folder, batches.ToString(CultureInfo.InvariantCulture), null);
                var (phases, notes) = Child("play", folder, window ? "window" : "headless", window);
                results.Add((batches, phases, notes));
            }
            finally
            {
                try { Directory.Delete(folder, true); } catch (IOException) { }
            }
        }

        foreach (var (batches, phases, notes) in results)
        {
            Console.WriteLine();
            Console.WriteLine($"== {batches:N0} batches");
            foreach (var n in notes)
                Console.WriteLine("  " + n);
            Console.WriteLine($"  {"part",-34} {"frames",6} {"worst ms",9} {"p99 ms",8} {">16.7",6} {"median",8} {"GC worst/all",13} {"plain I/O",22}");
            foreach (var p in phases)
            {
                var s = p.Frames.Order().ToArray();
                int worst = p.Frames.IndexOf(s[^1]);
                // The collector's pause in the worst frame, and all its pauses in the part.
                string gc = $"{p.Pauses[worst],5:F1}/{p.Pauses.Sum(),5:F1}";
                string plain = p.PlainMs >= 0 ? $"{p.PlainMs,7:F2} ms {p.PlainWhat,-5} {p.Bytes / 1024.0,6:N0} KiB" : "";
                Console.WriteLine($"  {p.Name,-34} {s.Length,6} {s[^1],9:F2} {Percentile(s, 0.99),8:F2} {s.Count(v => v > Budget),6} {s[s.Length / 2],8:F3} {gc,13} {plain,22}");
            }
        }
        return 0;
    }

    sealed class Phase
    {
        public string Name;
        public List<double> Frames = new();
        // The collector's pauses within each frame (every thread stops for them, the main thread too).
        public List<double> Pauses = new();
        public double PlainMs = -1;
        public string PlainWhat = "";
        public long Bytes;
        // What every thread allocated and the collections from the part's start (in the measuring process).
        readonly long _allocatedAtStart = GC.GetTotalAllocatedBytes(false);
        readonly int[] _collectionsAtStart = { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        long _allocated = -1;
        int[] _collections;

        /// <summary>The part is over: what was allocated and collected is counted up to now.</summary>
        public void Stop()
        {
            if (_allocated >= 0)
                return;
            _allocated = GC.GetTotalAllocatedBytes(false) - _allocatedAtStart;
            _collections = Enumerable.Range(0, 3).Select(g => GC.CollectionCount(g) - _collectionsAtStart[g]).ToArray();
        }

        public string Collections()
        {
            Stop();
            return $"{Name}: every thread allocated {_allocated / 1048576.0:F1} MiB; collections {_collections[0]}/{_collections[1]}/{_collections[2]} (gen 0/1/2)";
        }

        public void Add(double ms, double gcPauseMs)
        {
            Frames.Add(ms);
            Pauses.Add(gcPauseMs);
        }

        public void Add(BenchGame game) => Add(game.Frame(), game.LastGcPauseMs);
    }

    static List<double> Numbers(string list) =>
        list.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToList();

    static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    // ---------------------------------------------------------------- the two processes

    /// <summary>Runs this program again for one part of the measurement and reads back what it printed.</summary>
    static (List<Phase>, List<string>) Child(string what, string folder, string arg, bool? window)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(FrameBudgetBench).Assembly.Location);
        psi.ArgumentList.Add("frame-budget-child");
        psi.ArgumentList.Add(what);
        psi.ArgumentList.Add(folder);
        psi.ArgumentList.Add(arg);
        using var p = Process.Start(psi)!;
        var phases = new List<Phase>();
        var notes = new List<string>();
        string line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith("@phase|", StringComparison.Ordinal))
            {
                var parts = line.Split('|');
                phases.Add(new Phase
                {
                    Name = parts[1],
                    PlainMs = double.Parse(parts[2], CultureInfo.InvariantCulture),
                    PlainWhat = parts[3],
                    Bytes = long.Parse(parts[4], CultureInfo.InvariantCulture),
                    Frames = Numbers(parts[5]),
                    Pauses = Numbers(parts[6]),
                });
            }
            else if (line.StartsWith("@note|", StringComparison.Ordinal))
                notes.Add(line[6..]);
            else
                Console.WriteLine(line);
        }
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"frame-budget-child {what} failed (exit {p.ExitCode})");
        return (phases, notes);
    }

    [Measurement("frame-budget-child")]
    public static int RunChild(string[] args)
    {
        string what = args[0], folder = args[1];
        if (what == "make")
            return Make(folder, int.Parse(args[2], CultureInfo.InvariantCulture));
        return Play(folder, args[2] == "window");
    }

    static int Make(string folder, int batches)
    {
        using var game = new BenchGame(folder, window: false);
        game.RunUntil(TitleIsCurrent);
        BusyCareer.Create(game, batches);
        // What the start of the career showed has been read by now.
        DismissDialogs(game);
        game.Frames(120);
        DismissDialogs(game);
        game.Quit();
        return 0;
    }

    static bool TitleIsCurrent() => UIManager.CurrentMenu == TitleScreenMenu.Instance;

    /// <summary>
    /// The player reads what the game shows: story pages are finished and turned, tips ticked away, other dialogs
    /// closed, until nothing more has come for a second and a half (tips follow stories half a second later).
    /// </summary>
    internal static void DismissDialogs(BenchGame game, int maxFrames = 6000)
    {
        int quiet = 0;
        for (int i = 0; i < maxFrames && quiet < 90; i++)
        {
            var top = UIManager.CurrentModal;
            if (top == null && !EventManager.Instance.ShowingMessages)
                quiet++;
            else
                quiet = 0;
            if (top is MessageModal story)
            {
                if (story.ButtonShown)
                    story.OnButtonClicked(story.Button);
                else
                    story.BackgroundClicked(null);
            }
            else if (top is TipModal tip)
            {
                // A player this far into a career has seen the tips: never again.
                if (tip.Checkbox != null)
                    tip.Checkbox.Checked = true;
                tip.OkayClicked();
            }
            else
                top?.Hide();
            game.Frame();
        }
    }

    // ---------------------------------------------------------------- a player's session

    static int Play(string folder, bool window)
    {
        // As the program does: the code an earlier run compiled is compiled ahead on spare processors.
        bool compiledAhead = BenchGame.StartJitProfile(window ? "frame-budget-window" : "frame-budget-headless");
        var started = Process.GetCurrentProcess().StartTime;
        using var game = new BenchGame(folder, window);
        double firstFrame = (DateTime.Now - started).TotalMilliseconds;
        game.RunUntil(TitleIsCurrent);
        game.Frames(60);
        Note($"start-up to the first frame {firstFrame:F0} ms; at the title: GC heap {GC.GetTotalMemory(false) / 1048576.0:F1} MiB, working set {Environment.WorkingSet / 1048576.0:F1} MiB");
        Note(compiledAhead ? "code compiled ahead from an earlier run's record" : "no record of an earlier run: code compiled as it went (the next run compiles ahead)");

        // The load, as the title screen's slot runs it: behind the loading screen, then the start and the scene view.
        var player = MetaPlayerManager.Instance.Data.First(p => p.gameslot == 1);
        int pid = player.id;
        // Every frame from the load on, the ones between the parts too (dialogs read, batches sold and brewed).
        var session = new Phase { Name = "every frame, load to quit" };
        game.FrameRun = session.Add;
        var load = new Phase { Name = "load from cold (first in process)" };
        TitleScreenMenu.Instance.LoadLocalGame(player, true);
        for (int i = 0; i < 200_000 && !(MetaPlayerManager.User != null && UIManager.CurrentMenu is NoMenu); i++)
            load.Add(game);
        if (MetaPlayerManager.User == null)
            throw new InvalidOperationException("the career did not load");
        for (int i = 0; i < 30; i++)
            load.Add(game);
        (load.PlainMs, load.Bytes) = PlainRead(GameFiles(folder, pid, backups: false));
        load.PlainWhat = "read";
        Emit(load);
        Note($"after the load: screen {UIManager.CurrentMenu?.GetType().Name}, dialogs [{string.Join(", ", UIManager.Modals.Select(m => m.PrefabGo?.Name))}], pause requests [{string.Join(", ", VornMain.Instance.ActivePauseRequests)}]");
        Note($"batches {MetaBeerBatchManager.Instance.Count:N0}, on sale {MetaBeerBatchManager.Instance.Data.Count(b => b.state == EBatchState.AtMarket):N0} at {BusyCareer.OpenMarketsNow().Count} open marketplaces, brewing: {(BrewingLine.Instance.currentBatch != null ? "yes" : "no")}");

        DismissDialogs(game);
        game.Frames(60);
        Note($"after reading: screen {UIManager.CurrentMenu?.GetType().Name}, dialogs [{string.Join(", ", UIManager.Modals.Select(m => m.PrefabGo?.Name))}], pause requests [{string.Join(", ", VornMain.Instance.ActivePauseRequests)}]");

        // Steady play: the frames, and what each allocates on the main thread.
        var steady = new Phase { Name = "steady play" };
        var allocs = new List<long>();
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < SteadyFrames; i++)
        {
            steady.Add(game);
            allocs.Add(game.LastFrameAllocated);
        }
        Emit(steady);
        var sortedAllocs = allocs.Order().ToArray();
        Note($"steady play: median {sortedAllocs[sortedAllocs.Length / 2]} B a frame, mean {allocs.Average():F0} B, {GC.CollectionCount(0) - gcBefore} gen-0 collections in {SteadyFrames} frames");
        // Which frames allocated: a rare real piece of work (a banner, a save) or a common one (see frame-alloc for the parts).
        Note($"steady play: {allocs.Count(a => a > 0)} of {SteadyFrames} frames allocated, the largest {sortedAllocs[^1]:N0} B; without the largest five, mean {sortedAllocs[..^5].Average():F0} B");

        // Batches finishing: the ordinary save, the dialog, and the backup a second later.
        var first = new Phase { Name = "save after a batch (first)" };
        Phase warm = null;
        float shownAt = -1f;
        var real = RuntimeSeams.Screens.Value;
        var screens = new Vorn.Tests.Support.GameScreensStandIn(real);
        screens.OnShowBatchComplete = () =>
        {
            shownAt = Time.Level;
            real.ShowBatchComplete();
        };
        RuntimeSeams.Screens.Set(screens);
        for (int n = 0; n < BatchFinishes; n++)
        {
            DismissDialogs(game);
            if (n == 1)
                first.Stop();
            // The later saves' part begins with the second finish (what it allocates is counted from there).
            var phase = n == 0 ? first : warm ??= new Phase { Name = "save after a batch (later)" };
            var brewing = BrewingLine.Instance;
            var batch = brewing.currentBatch ?? throw new InvalidOperationException("no batch brews");
            // The last moments of packaging: the packager at work, a few frames of time left.
            batch.state = EBatchState.Packaging;
            brewing.ResumeBrewing(batch, true);
            batch.workedTime = brewing.TotalTime - 0.002f;
            var before = Snapshot(folder);
            shownAt = -1;
            // From the frame that finishes the batch: the save, the dialog and the backup a second later.
            for (int i = 0; i < 2000 && brewing.currentBatch != null; i++)
            {
                double t = game.Frame();
                if (brewing.currentBatch == null)
                    phase.Add(t, game.LastGcPauseMs);
            }
            for (int i = 0; i < 5000 && (shownAt < 0f || Time.Level < shownAt + BackupWait); i++)
                phase.Add(game);
            Loom.Flush();
            var written = Changed(folder, before);
            var (ms, bytes) = PlainWrite(written);
            phase.PlainMs = Math.Max(phase.PlainMs, ms);
            phase.Bytes = Math.Max(phase.Bytes, bytes);
            phase.PlainWhat = "write";

            // The player sells the batch and brews the next.
            BatchCompleteModal.Instance.Hide();
            var held = MetaBeerBatchManager.HoldingAreaBatch;
            var market = BusyCareer.OpenMarketsNow()[n % BusyCareer.OpenMarketsNow().Count];
            if (held != null)
                market.StockBatch(held, 30, (int)held.units, pid, true, true, null);
            BusyCareer.BrewNext(MetaPlayerManager.User);
            game.Frames(60);
            DismissDialogs(game);
        }
        Emit(first);
        Emit(warm);

        DismissDialogs(game);
        Note($"before the scene change: dialogs [{string.Join(", ", UIManager.Modals.Select(m => m.PrefabGo?.Name))}], pause requests [{string.Join(", ", VornMain.Instance.ActivePauseRequests)}]");

        // The scene change that a reward makes, within a frame of the loop.
        var scene = new Phase { Name = "scene change (garage to downtown)" };
        double changeMs = 0;
        long changeBytes = 0;
        Utils.CallLater(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            MetaPlayerManager.User.mainScene = EScene.Downtown;
            MetaPlayerManager.Instance.Dirty = true;
            VornMain.Instance.ChangeScene(EScene.Downtown);
            changeMs = sw.Elapsed.TotalMilliseconds;
            changeBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }, 0f);
        RunFor(game, scene, 1f);
        Emit(scene);
        Note($"scene change: the call itself {changeMs:F2} ms and {changeBytes / 1024.0:F0} KiB");
        DismissDialogs(game);

        // A dynamic event: the period since the last event has passed; the event is made, opens and is announced.
        var dynamic = new Phase { Name = "dynamic event" };
        int visibleBefore = MetaEventManager.Instance.Data.Count(e => e.isDynamicEvent && e.Visible);
        var user = MetaPlayerManager.User;
        user.dynamicEventsEnabled = true;
        user.lastEventOpenMonths = user.GetMonths() - user.maxPeriodBetweenEventsMonths - 0.01f;
        RunFor(game, dynamic, 2.5f);
        Emit(dynamic);
        int visibleAfter = MetaEventManager.Instance.Data.Count(e => e.isDynamicEvent && e.Visible);
        Note($"dynamic events visible before {visibleBefore}, after {visibleAfter}");
        DismissDialogs(game);

        // A forced save (as a game loaded from its backups makes): every store, one a frame, and its writes.
        var forced = new Phase { Name = "forced save (every store)" };
        bool? forcedDone = null;
        var forcedBefore = Snapshot(folder);
        Utils.CallLater(() => SaveManager.Instance.Save(true, ok => forcedDone = ok), 0f);
        for (int i = 0; i < 2000 && forcedDone == null; i++)
            forced.Add(game);
        if (forcedDone != true)
            throw new InvalidOperationException("the forced save failed");
        for (int i = 0; i < 30; i++)
            forced.Add(game);
        Loom.Flush();
        (forced.PlainMs, forced.Bytes) = PlainWrite(Changed(folder, forcedBefore));
        forced.PlainWhat = "write";
        Emit(forced);

        // Closing the window after a little play: the quit save hands over every dirty store and waits for the writes.
        game.Frames(120);
        var dirty = SaveManager.Instance.Saveables.Where(st => st.Dirty).Select(st => st.GetType().Name).ToList();
        var quitBefore = Snapshot(folder);
        game.FrameRun = null;
        Emit(session);
        var quit = new Phase { Name = "quit (save and wait for writes)" };
        var pausedBefore = GC.GetTotalPauseDuration();
        var sw = Stopwatch.StartNew();
        game.Quit();
        quit.Add(sw.Elapsed.TotalMilliseconds, (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds);
        (quit.PlainMs, quit.Bytes) = PlainWrite(Changed(folder, quitBefore));
        quit.PlainWhat = "write";
        Emit(quit);
        Note($"dirty at quit: {string.Join(", ", dirty)}");
        return 0;
    }

    /// <summary>Frames for that many seconds of the frame clock (the same span headless and in a window).</summary>
    static void RunFor(BenchGame game, Phase phase, float seconds)
    {
        float end = Time.Level + seconds;
        while (Time.Level < end)
            phase.Add(game);
    }

    // ---------------------------------------------------------------- files

    static string[] GameFiles(string folder, int pid, bool backups)
    {
        string id = pid.ToString(CultureInfo.InvariantCulture) + "-";
        return Directory.GetFiles(folder)
            .Where(f =>
            {
                string n = Path.GetFileName(f);
                bool ours = n.StartsWith(id, StringComparison.Ordinal) || n.StartsWith("static_" + id, StringComparison.Ordinal) || n.StartsWith("metaPlayers", StringComparison.Ordinal);
                return ours && n.EndsWith(".bytes", StringComparison.Ordinal) && (backups || !n.Contains("_bak", StringComparison.Ordinal));
            })
            .ToArray();
    }

    static Dictionary<string, DateTime> Snapshot(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => f, File.GetLastWriteTimeUtc);

    static string[] Changed(string folder, Dictionary<string, DateTime> before) =>
        Directory.GetFiles(folder)
            .Where(f => f.EndsWith(".bytes", StringComparison.Ordinal) && (!before.TryGetValue(f, out var t) || File.GetLastWriteTimeUtc(f) != t))
            .ToArray();

    /// <summary>The same bytes written as plainly as can be (one write and a flush to the disk each), in a scratch folder on the same disk.</summary>
    static (double Ms, long Bytes) PlainWrite(string[] files)
    {
        if (files.Length == 0)
            return (0, 0);
        var data = files.Select(File.ReadAllBytes).ToArray();
        string scratch = Path.Combine(Path.GetDirectoryName(files[0])!, "plain-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < data.Length; i++)
            {
                using var fs = new FileStream(Path.Combine(scratch, i + ".bytes"), FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
                fs.Write(data[i]);
                fs.Flush(flushToDisk: true);
            }
            return (sw.Elapsed.TotalMilliseconds, data.Sum(d => (long)d.Length));
        }
        finally
        {
            Directory.Delete(scratch, true);
        }
    }

    static (double Ms, long Bytes) PlainRead(string[] files)
    {
        long bytes = 0;
        var sw = Stopwatch.StartNew();
        foreach (var f in files)
            bytes += File.ReadAllBytes(f).Length;
        return (sw.Elapsed.TotalMilliseconds, bytes);
    }

    // ---------------------------------------------------------------- output to the parent

    static void Emit(Phase p)
    {
        Note(p.Collections());
        Console.WriteLine("@phase|" + p.Name + "|" + p.PlainMs.ToString("R", CultureInfo.InvariantCulture) + "|" + p.PlainWhat + "|" + p.Bytes
            + "|" + string.Join(",", p.Frames.Select(v => v.ToString("F4", CultureInfo.InvariantCulture)))
            + "|" + string.Join(",", p.Pauses.Select(v => v.ToString("F4", CultureInfo.InvariantCulture))));
    }

    static void Note(string text) => Console.WriteLine("@note|" + text);
}
