/*
 * Loads the slot 1 game from a given folder and prints where the time and the allocations of a
 * frame and of dynamic event creation go. Three tools share the work: T averages repeated calls,
 * Hist shows how the bytes spread over single calls, and AllocListener names the types being
 * allocated. Everything runs in order on one live game, and several steps change it by advancing
 * the clock, adding a reward or creating events, so moving a step can shift the figures after it.
 */
using System.Diagnostics;
using Qel;
using VornData;
namespace Vorn.Bench;
/// <summary>
/// Tallies allocated types from the runtime's allocation ticks while it is alive. A tick is raised
/// once per stretch of allocated memory, not per object, so the counts are samples that show
/// proportions.
/// </summary>
sealed class AllocListener : System.Diagnostics.Tracing.EventListener
{
    /// <summary>
    /// The base constructor can already call OnEventSourceCreated for existing sources; this
    /// initializer runs before it, so the dictionary is there when events start.
    /// </summary>
    readonly Dictionary<string, int> _types = new();
    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource s)
    {
        if (s.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(s, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }
    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        // Matched by prefix because the runtime adds a version suffix to the event name.
        if (e.EventName != null && e.EventName.StartsWith("GCAllocationTick"))
        {
            int i = e.PayloadNames.IndexOf("TypeName");
            string t = i >= 0 ? e.Payload[i]?.ToString() : "?";
            // Events arrive on the thread that raised them, so both the tally and Dump take the
            // lock.
            lock (_types) _types[t] = _types.GetValueOrDefault(t) + 1;
        }
    }
    public string Dump() { lock (_types) return string.Join("; ", _types.OrderByDescending(k => k.Value).Take(8).Select(k => k.Key + " x" + k.Value)); }
}
public static class Probe
{
    [Measurement("probe")]
    public static int Run(string[] args)
    {
        // The folder argument is required, and its game data must contain a player in slot 1, or
        // First throws.
        string folder = args[0];
        using var game = new BenchGame(folder, false);
        game.RunUntil(() => UIManager.CurrentMenu == TitleScreenMenu.Instance);
        var player = MetaPlayerManager.Instance.Data.First(p => p.gameslot == 1);
        TitleScreenMenu.Instance.LoadLocalGame(player, true);
        // Loading goes on over several frames, so the game is run until a user exists and no menu
        // is open. Dialogs are then dismissed and 120 frames pass before anything is measured.
        game.RunUntil(() => VornMain.User != null && UIManager.CurrentMenu is NoMenu);
        FrameBudgetBench.DismissDialogs(game);
        game.Frames(120);
        var sw = new Stopwatch();
        // Calls the action once unmeasured, so that compilation and first-use costs stay out, then
        // averages n calls. Bytes use integer division and are rounded down. An action with side
        // effects therefore runs n + 1 times.
        void T(string what, Action a, int n = 1) { a(); long b = GC.GetAllocatedBytesForCurrentThread(); sw.Restart(); for (int i = 0; i < n; i++) a(); sw.Stop(); Console.WriteLine($"{what}: {sw.Elapsed.TotalMilliseconds / n:F4} ms, {(GC.GetAllocatedBytesForCurrentThread() - b) / n} B"); }
        T("HoldingAreaBatch", () => _ = MetaBeerBatchManager.HoldingAreaBatch, 1000);
        T("frame", () => game.Frame(), 300);
        // The method lookup and the reflective call are repeated each time and count in this
        // figure; the delegate bound below avoids both.
        T("VornMain.Update (frame root)", () => typeof(VornMain).GetMethod("Update", System.Reflection.BindingFlags.NonPublic|System.Reflection.BindingFlags.Instance).Invoke(VornMain.Instance, null), 300);
        T("TopBar refresh", () => RuntimeHooks.TopBarRefresh(), 300);
        T("brewing update", () => RuntimeHooks.UpdateBrewing(), 300);
        T("markets update", () => RuntimeHooks.UpdateMarketplaces(), 300);
        T("events update", () => RuntimeHooks.UpdateEvents(), 300);
        // Each added batch is removed again, so the batch count is unchanged for the later walks.
        T("AddNewPlayerItem+Remove", () => { var s = MetaBeerBatchManager.Instance; var b = s.AddNewPlayerItem(); s.Remove(b); }, 100);
        var upd = (Action)Delegate.CreateDelegate(typeof(Action), VornMain.Instance, typeof(VornMain).GetMethod("Update", System.Reflection.BindingFlags.NonPublic|System.Reflection.BindingFlags.Instance));
        // Groups 600 calls by their exact byte count and prints the six most frequent, as in "0B
        // x590, 64B x10". This shows rare expensive calls that an average would blur.
        void Hist(string what, Action a)
        {
            var v = new long[600];
            for (int i = 0; i < 600; i++) { long b0 = GC.GetAllocatedBytesForCurrentThread(); a(); v[i] = GC.GetAllocatedBytesForCurrentThread() - b0; }
            Console.WriteLine(what + ": " + string.Join(", ", v.GroupBy(x => x).OrderByDescending(g => g.Count()).Take(6).Select(g => g.Key + "B x" + g.Count())));
        }
        {
            var seq = new List<string>();
            // The save flags are read before the frame runs, since the frame may change them. A
            // frame of 4096 bytes with both flags set is written "4096Sw".
            for (int i = 0; i < 600; i++) { long b0 = GC.GetAllocatedBytesForCurrentThread(); bool sv = VornMain.Instance.SaveAtEndOfFrame; bool sw2 = VornMain.Instance.SaveWhenAppropriateNeeded; game.Frame(); long d = GC.GetAllocatedBytesForCurrentThread() - b0; seq.Add(d + (sv ? "S" : "") + (sw2 ? "w" : "")); }
            Console.WriteLine("seq: " + string.Join(" ", seq.Take(200)));
        }
        Hist("frame", () => game.Frame());
        Hist("root update", upd);
        var asm = typeof(Vorn.Platform.Scene.World).Assembly;
        var SF = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static;
        // The method is found by name, so a rename shows only at run time. It must stay static,
        // without parameters and returning void to fit Action.
        var comps = (Action)Delegate.CreateDelegate(typeof(Action), typeof(Vorn.Platform.Scene.World).GetMethod("UpdateComponents", SF));
        Hist("components", comps);
        var routines = (Action)Delegate.CreateDelegate(typeof(Action), asm.GetType("Vorn.Platform.Scene.Routines").GetMethod("StepAll", SF));
        Hist("routines", routines);
        Hist("layout", () => Vorn.Platform.Ui.Layout.Run());
        var dl = new Vorn.Platform.Rendering.DrawList();
        Hist("draw", () => Vorn.Platform.Ui.DrawPass.Build(dl));
        Hist("topbar", () => RuntimeHooks.TopBarRefresh());
        Hist("brew", () => RuntimeHooks.UpdateBrewing());
        Hist("markets", () => RuntimeHooks.UpdateMarketplaces());
        Hist("events", () => RuntimeHooks.UpdateEvents());
        Hist("deferred", () => Utils.Update());
        // The 600 calls move the clock by 10 in total (600 × 1/60).
        Hist("clock", () => VornMain.User.AddGameTime(1/60f, false));
        // Many calls are needed because ticks are sampled; a short loop could end without raising
        // one.
        using (var l = new AllocListener())
        {
            for (int i = 0; i < 20000; i++) RuntimeHooks.UpdateMarketplaces();
            Console.WriteLine("markets: " + l.Dump());
        }
        using (var l = new AllocListener())
        {
            for (int i = 0; i < 20000; i++) RuntimeHooks.UpdateBrewing();
            Console.WriteLine("brewing: " + l.Dump());
        }
        using (var l = new AllocListener())
        {
            for (int i = 0; i < 3000; i++) game.Frame();
            Console.WriteLine("frames: " + l.Dump());
        }
        // Copied to a list before events are created or hidden below. Its first entry is used
        // later, so at least one hidden dynamic event is required.
        var evs = MetaEventManager.Instance.Data.Where(e => e.isDynamicEvent && !e.Visible).ToList();
        Console.WriteLine("dynamic candidates " + evs.Count);
        // Timed by hand, because the unmeasured call in T would swallow the first-call cost wanted
        // here.
        sw.Restart();
        var h = new DynamicEventHistory(); h.Gather(true);
        Console.WriteLine($"gather first {sw.Elapsed.TotalMilliseconds:F3} ms"); sw.Restart(); h.Gather(true); Console.WriteLine($"gather second {sw.Elapsed.TotalMilliseconds:F3} ms");
        var data = MetaBeerBatchManager.Instance.Data;
        // This and the next two walk the same list with different work per batch, so their
        // differences give the price of that work.
        T("walk state", () => { int n = 0; foreach (var b in data) if (b.state == EBatchState.SoldOut) n++; }, 20);
        T("walk approx", () => { int n = 0; foreach (var b in data) if (Utils.Approx(b.units, b.unitsYield)) n++; }, 20);
        T("walk profit", () => { float n = 0; foreach (var b in data) n += b.GetProfit(); }, 20);
        T("gather", () => h.Gather(true), 20);
        // With PROBE_LOOP set to any value, gathering repeats for about six seconds, which gives a
        // sampling profiler steady work to observe.
        if (Environment.GetEnvironmentVariable("PROBE_LOOP") != null) { var end = DateTime.Now.AddSeconds(6); while (DateTime.Now < end) h.Gather(true); }
        T("gather noprize", () => h.Gather(false), 20);
        var tev = evs[0]; sw.Restart(); EventManager.Instance.PopulateStrings(tev.availableMessages, tev); Console.WriteLine($"populate first {sw.Elapsed.TotalMilliseconds:F3} ms");
        sw.Restart(); _ = MetaRewardManager.Instance.AddNewPlayerItem(); Console.WriteLine($"reward add first {sw.Elapsed.TotalMilliseconds:F3} ms");
        sw.Restart(); MetaEventManager.Instance.Dirty = true; Console.WriteLine($"dirty {sw.Elapsed.TotalMilliseconds:F3} ms");
        sw.Restart(); long a0 = GC.GetAllocatedBytesForCurrentThread();
        bool made = EventManager.Instance.CreateDynamicEvent();
        Console.WriteLine($"CreateDynamicEvent (first) {made}: {sw.Elapsed.TotalMilliseconds:F3} ms, {(GC.GetAllocatedBytesForCurrentThread() - a0) / 1024} KiB");
        // Hides all visible dynamic events, so the second creation starts with none showing.
        foreach (var e in MetaEventManager.Instance.Data.Where(e => e.isDynamicEvent && e.Visible)) { e.Visible = false; }
        sw.Restart(); a0 = GC.GetAllocatedBytesForCurrentThread();
        made = EventManager.Instance.CreateDynamicEvent();
        Console.WriteLine($"CreateDynamicEvent (second) {made}: {sw.Elapsed.TotalMilliseconds:F3} ms, {(GC.GetAllocatedBytesForCurrentThread() - a0) / 1024} KiB");
        var em = typeof(EventManager);
        var F = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static;
        var refs = em.GetMethod("ReferenceBatches", F);
        T("ReferenceBatches", () => refs.Invoke(null, null), 5);
        var list = (List<MetaBeerBatch>)refs.Invoke(null, null);
        Console.WriteLine("refs " + list.Count);
        var mor = em.GetMethod("MeanOfRecent", F);
        // The lambda is cast because reflection needs an argument of the parameter's own delegate
        // type. The argument array and the delegate conversion are part of the measured call.
        T("MeanOfRecent units", () => mor.Invoke(null, new object[] { list, (Func<MetaBeerBatch, float>)(b => b.units), 80f }), 5);
        var drb = em.GetMethod("DynamicRewardBase", F);
        T("DynamicRewardBase", () => drb.Invoke(null, new object[] { 1f }), 5);
        T("GetProfit all", () => { foreach (var b in MetaBeerBatchManager.Instance.Data) b.GetProfit(); }, 5);
        // Unlike the calls above, the method lookup sits inside the action and is counted as well.
        T("AVisibleRecipeHasStyle", () => em.GetMethod("AVisibleRecipeHasStyle", F).Invoke(null, new object[] { 1 }), 5);
        return 0;
    }
}
