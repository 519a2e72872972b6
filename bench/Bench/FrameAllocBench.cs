using System.Reflection;
using Qel;
using Vorn.Platform.Audio;
using Vorn.Platform.Backend;
using Vorn.Platform.Input;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Services;
using Vorn.Platform.Ui;
using VornData;

namespace Vorn.Bench;

/// <summary>
/// What the steady frames of the busy career (<see cref="BusyCareer"/>, loaded from its files as the title screen
/// loads it) allocate on the main thread, part by part: the frame's own steps as the headless frame runs them
/// (input, web replies and sound, the root object's loop, every component's update, routines, layout, drawing),
/// the root object's loop split into its steps (clock, per-frame listeners, top bar, brewing line, marketplace
/// trading, event calendar, deferred calls, keys, end-of-frame save), and the components by type. Each part
/// prints its bytes over the frames, in how many frames it allocated and its largest frame; the frames then run
/// whole once more for the total to compare.
/// <c>dotnet run -c Release --project bench/Bench -- frame-alloc [batches] [frames]</c>
/// </summary>
public static class FrameAllocBench
{
    sealed class Part
    {
        public long Bytes, Max;
        public int Frames;
        public string Parent, Name;
        // Allocations are told for the innermost parts only (a step with parts of its own is told through them).
        public bool Leaf = true;

        public void Add(long bytes)
        {
            if (bytes <= 0)
                return;
            if (Leaf)
                Note(Name, bytes);
            Bytes += bytes;
            Frames++;
            Max = Math.Max(Max, bytes);
        }
    }

    static readonly Dictionary<string, Part> _parts = new();
    static readonly List<string> _order = new();

    static Part P(string name, string parent = null)
    {
        if (!_parts.TryGetValue(name, out var p))
        {
            _parts[name] = p = new Part { Parent = parent, Name = name };
            _order.Add(name);
            if (parent != null)
                P(parent).Leaf = false;
        }
        return p;
    }

    static void Measure(string name, Action step, string parent = null)
    {
        var part = P(name, parent);
        long before = GC.GetAllocatedBytesForCurrentThread();
        step();
        part.Add(GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // The frame's parts that allocated (the innermost part named), for the list of frames that did.
    static readonly List<(string Part, long Bytes)> _thisFrame = new();
    static bool _logging;

    static void Note(string name, long bytes)
    {
        if (_logging && bytes > 0)
            _thisFrame.Add((name, bytes));
    }

    [Measurement("frame-alloc")]
    public static int Run(string[] args)
    {
        int batches = args.Length > 0 ? int.Parse(args[0]) : 1500;
        int frames = args.Length > 1 ? int.Parse(args[1]) : 600;
        string folder = Path.Combine(Path.GetTempPath(), "vorn-frame-alloc-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var make = new BenchGame(folder, window: false))
            {
                make.RunUntil(() => UIManager.CurrentMenu == TitleScreenMenu.Instance);
                BusyCareer.Create(make, batches);
                FrameBudgetBench.DismissDialogs(make);
                make.Frames(120);
                FrameBudgetBench.DismissDialogs(make);
                make.Quit();
            }

            using var game = new BenchGame(folder, window: false);
            game.RunUntil(() => UIManager.CurrentMenu == TitleScreenMenu.Instance);
            game.Frames(60);
            var player = MetaPlayerManager.Instance.Data.First(p => p.gameslot == 1);
            TitleScreenMenu.Instance.LoadLocalGame(player, true);
            if (!game.RunUntil(() => MetaPlayerManager.User != null && UIManager.CurrentMenu is NoMenu, 200_000))
                throw new InvalidOperationException("the career did not load");
            FrameBudgetBench.DismissDialogs(game);
            game.Frames(60);
            Console.WriteLine($"frame allocations: {MetaBeerBatchManager.Instance.Count:N0} batches, {frames} steady frames, brewing: {(BrewingLine.Instance.currentBatch != null ? "yes" : "no")}");

            // A few frames first, so the harness's own first look at each part and component type is not counted.
            var steps = new FrameSteps(game);
            for (int i = 0; i < 30; i++)
                steps.Run();
            foreach (var p in _parts.Values)
                (p.Bytes, p.Frames, p.Max) = (0, 0, 0);
            var allocating = new List<string>();
            _logging = true;
            for (int i = 0; i < frames; i++)
            {
                var batch = BrewingLine.Instance.currentBatch;
                var stage = batch?.state;
                int modals = UIManager.Modals.Count;
                _thisFrame.Clear();
                steps.Run();
                if (_thisFrame.Count == 0)
                    continue;
                var now = BrewingLine.Instance.currentBatch;
                string brewing = now != batch ? $"batch {batch?.Name} done, {now?.Name} brewing" : stage != now?.state ? $"stage {stage} to {now?.state}" : "";
                string dialogs = UIManager.Modals.Count != modals ? $"dialogs {modals} to {UIManager.Modals.Count}" : "";
                allocating.Add($"    frame {i,5}: {_thisFrame.Sum(f => f.Bytes),8:N0} B  {string.Join(", ", _thisFrame.Select(f => $"{f.Part} {f.Bytes:N0}"))}  {brewing} {dialogs}");
            }
            _logging = false;
            Print(frames);
            Console.WriteLine($"  frames that allocated ({allocating.Count}):");
            foreach (var line in allocating)
                Console.WriteLine(line);

            var whole = new Part();
            for (int i = 0; i < frames; i++)
            {
                game.Frame();
                whole.Add(game.LastFrameAllocated);
            }
            Line("whole frames, run as the game runs them", whole);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        return 0;
    }

    static void Print(int frames)
    {
        Console.WriteLine($"  {"part",-48} {"bytes",11} {"frames",5} {"largest",10}");
        long total = 0;
        foreach (var name in _order.Where(n => _parts[n].Parent == null))
        {
            var p = _parts[name];
            total += p.Bytes;
            Line(name, p);
            foreach (var child in _order.Where(n => _parts[n].Parent == name && _parts[n].Bytes > 0).OrderByDescending(n => _parts[n].Bytes))
                Line("" + child, _parts[child]);
        }
        Console.WriteLine($"  {"all parts",-48} {total,9:N0} B, {total / (double)frames:F0} B a frame");
    }

    static void Line(string name, Part p) => Console.WriteLine($"  {name,-48} {p.Bytes,9:N0} B {p.Frames,5} {p.Max,8:N0} B");

    /// <summary>
    /// One headless frame in the order the frame runs it, each step measured; the root object's loop and the
    /// components' updates are run step by step (the same calls, reached through their private members).
    /// </summary>
    sealed class FrameSteps
    {
        readonly BenchGame _game;
        readonly InputFrame _input = new();
        readonly DrawList _draw = new();
        readonly Action _listeners, _keys;
        readonly Func<bool> _titleCurrent;
        readonly Action<Component> _runOne;
        readonly List<Component> _components;
        readonly Action _compact;
        readonly Action[] _frameSteps;
        readonly string[] _frameNames = { "input", "web replies, links, sound", "root object's loop", "components' updates", "routines", "layout", "drawing (draw list)" };
        readonly Dictionary<Type, string> _names = new();

        public FrameSteps(BenchGame game)
        {
            _game = game;
            const BindingFlags any = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
            var main = game.Main;
            _listeners = (Action)Delegate.CreateDelegate(typeof(Action), main, typeof(VornMain).GetMethod("RunOnUpdateListeners", any)!);
            _keys = (Action)Delegate.CreateDelegate(typeof(Action), main, typeof(VornMain).GetMethod("HandleKeys", any)!);
            _titleCurrent = (Func<bool>)Delegate.CreateDelegate(typeof(Func<bool>), typeof(VornMain).GetMethod("IsTitleScreenCurrent", any)!);
            _runOne = (Action<Component>)Delegate.CreateDelegate(typeof(Action<Component>), typeof(World).GetMethod("RunOne", any)!);
            _components = (List<Component>)typeof(World).GetField("_frame", any)!.GetValue(null)!;
            _compact = (Action)Delegate.CreateDelegate(typeof(Action), typeof(World).GetMethod("Compact", any)!);
            _frameSteps = new Action[]
            {
                () =>
                {
                    Keys.Process(_input);
                    TouchInput.Process(_input);
                    UiInput.Process();
                    World.FlushDestroyed();
                },
                () =>
                {
                    Http.DeliverReplies();
                    App.DeliverLinkFailures();
                    AudioSystem.Advance(Time.Delta);
                    World.FlushDestroyed();
                },
                Root,
                Components,
                () =>
                {
                    Routines.StepAll();
                    World.FlushDestroyed();
                },
                () =>
                {
                    Layout.Run();
                    World.FlushDestroyed();
                },
                () =>
                {
                    DrawPass.Build(_draw);
                    AudioSystem.UpdateOutput();
                },
            };
        }

        public void Run()
        {
            var host = _game.Headless;
            host.Input.Fill(_input);
            Screen.Set(host.Width, host.Height);
            Time.Advance(host.Step);
            World.BeginFrame();
            try
            {
                for (int i = 0; i < _frameSteps.Length; i++)
                    Measure(_frameNames[i], _frameSteps[i]);
            }
            finally
            {
                World.EndFrame();
            }
        }

        // As the root object's frame loop runs it (the steps are made once: the harness itself allocates nothing a frame).
        bool _inPlay;
        (string Name, Action Step)[] _rootSteps;

        (string, Action)[] RootSteps()
        {
            var main = _game.Main;
            return new (string, Action)[]
            {
                ("frame routines, background writes", () =>
                {
                    main.Routines.Step();
                    Loom.Pump();
                    _inPlay = !SaveManager.Instance.LoadingOverFrames;
                }),
                ("clock", () =>
                {
                    var user = MetaPlayerManager.User;
                    if (user != null && _inPlay && !_titleCurrent())
                        user.AddGameTime(Time.Delta, main.PauseRequestCount > 0);
                }),
                ("per-frame listeners", _listeners),
                // The top bar's refresh in its two halves.
                ("top bar: date and coins", () =>
                {
                    if (TopBarShown)
                        TopBarMenu.Existing?.UpdateStatusTimeAndMoney();
                }),
                ("top bar: brewing line", () =>
                {
                    if (TopBarShown)
                        TopBarMenu.Existing?.UpdateBrewingInfo();
                }),
                ("brewing line", () => { if (Running) BrewingManager.Instance.Update(); }),
                ("marketplace trading", () => { if (Running) MarketplaceManager.Instance.Update(); }),
                ("event calendar", () => { if (Running) EventManager.Instance.Update(); }),
                ("deferred calls", Utils.Update),
                ("keys, orientation", () =>
                {
                    _keys();
                    Device.ScreenOrientation = ScreenRules.ScreenOrientationFor(Device.Model, Device.Orientation, Device.ScreenOrientation);
                }),
                ("end-of-frame save", () => SaveManager.Instance.RunEndOfFrameSave()),
            };
        }

        bool TopBarShown => SaveManager.Instance.LoadedPid != -1 && _inPlay && RuntimeSeams.TopBar.Value.Visible;

        // The runtimes step only while nothing pauses the game (the pause is read before each, as the loop reads it once).
        bool Running => _game.Main.PauseRequestCount <= 0 && _inPlay;

        void Root()
        {
            _rootSteps ??= RootSteps();
            foreach (var (name, step) in _rootSteps)
                Measure(name, step, "root object's loop");
            World.FlushDestroyed();
        }

        // Every component's update, as the frame runs them, each counted under its type.
        void Components()
        {
            int n = _components.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _components[i];
                if (c == null || c == World.FrameRoot || !c._running || c._destroyed)
                    continue;
                var type = c.GetType();
                if (!_names.TryGetValue(type, out var name))
                    _names[type] = name = type.Name;
                var part = P(name, "components' updates");
                long before = GC.GetAllocatedBytesForCurrentThread();
                _runOne(c);
                part.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            }
            _compact();
            World.FlushDestroyed();
        }
    }
}
