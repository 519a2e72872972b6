using System.Diagnostics;
using Qel;
using Vorn.Game.Art;
using Vorn.Platform.Assets;
using Vorn.Platform.Hosting;
using Vorn.Platform.Scene;

namespace Vorn.Bench;

/// <summary>
/// The framework UI in the headless host with the game's own templates, art and sounds: building, showing and
/// closing a one-off dialog (the cost of every confirmation the game asks), a frame with a story page typing and a
/// banner on screen, a sound effect on the warm source pool, and a list of 50 expandable rows being built and
/// toggled. Prints the median time (and managed bytes allocated) per operation.
/// <c>dotnet run -c Release --project bench/Bench -- ui [iterations]</c>
/// </summary>
public static class UIBench
{
    sealed class Pump : Component
    {
        protected override void Update() => Utils.Update();
    }

    sealed class BenchRow : ExpandableListItem { }

    [Measurement("ui")]
    public static int Run(string[] args)
    {
        int iterations = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 200;
        string assets = FindAssets();
        if (assets == null)
        {
            Console.Error.WriteLine("ui: cannot find the assets folder (run from the repository)");
            return 1;
        }
        FrameworkReset.ResetAll();
        using var host = new HeadlessHost(1136, 640);
        Resources.AddFolder(assets);
        ArtRegistration.RegisterAll(assets);
        Vorn.Tests.Support.FrameworkStandIns.Wire().Host.Clock = () => Time.Level;
        World.FrameRoot = host.Root.Add<Pump>();
        UIManager.Create();
        Log.Sink = new LogRecorder();

        Console.WriteLine($"iterations per figure: {iterations} (median of 5 runs)");

        // Warm the templates and the sources once.
        DialogRoundTrip(host);
        Report("one-off dialog: build, size, 2 buttons, show, hide, destroy (+1 frame)", iterations / 4, () => DialogRoundTrip(host));

        MessageModal.Instance.Show("A Letter", new string('a', 5000), false, null);
        NotificationBanner.Instance.Show("A banner on screen", 1000f, null);
        host.RunFrames(30);
        Report("frame with a story page typing and a banner on screen", iterations, () => host.Frame());
        MessageModal.Instance.Hide();
        host.RunSeconds(1f);

        var audio = Audio.Instance;
        for (int i = 0; i < 8; i++) audio.PlaySfx("tick");
        host.RunSeconds(1f);
        Report("PlaySfx on a warm pool of 8 free sources", iterations * 10, () => audio.PlaySfx("tick").Release());

        var rows = new List<BenchRow>();
        Report("50 expandable rows built and laid out in a new list", 1, () =>
        {
            var list = new Node("Rows", host.Camera).Add<Vorn.Platform.Ui.Table>();
            list.Columns = 1;
            rows.Clear();
            for (int i = 0; i < 50; i++)
            {
                var r = new BenchRow();
                r.Init(list.Node, list);
                rows.Add(r);
            }
            list.Reposition();
            // Only the last list stays on screen for the toggles.
            foreach (var other in host.Camera.Children.Where(c => c.Name == "Rows" && c != list.Node).ToArray())
                other.Destroy();
        });
        int k = 0;
        Report("row of 50 toggled (expand or collapse) and the list laid out in the frame", iterations, () =>
        {
            var r = rows[k++ % rows.Count];
            r.SetExpanded(!r.Expanded);
            host.Frame();
        });
        return 0;
    }

    static void DialogRoundTrip(HeadlessHost host)
    {
        var m = new ModalBase();
        m.AddButton("Order", null);
        m.AddButton("Not now", null);
        m.SetDimensions(740, 0);
        m.SetText("Order More Malt?", "The cellar is down to its last sack of pale malt. A new delivery costs [ffffff]`[-]120.", true);
        m.DestroyOnHide = true;
        m.Show();
        m.Hide();
        host.Frame();
    }

    static void Report(string what, int iterations, Action act)
    {
        iterations = Math.Max(1, iterations);
        var times = new double[5];
        long bytes = 0;
        for (int run = 0; run < times.Length; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < iterations; i++) act();
            sw.Stop();
            bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / iterations;
            times[run] = sw.Elapsed.TotalMilliseconds * 1000.0 / iterations;
        }
        Array.Sort(times);
        Console.WriteLine($"{what}: {times[2]:0.0} us, {bytes:N0} bytes allocated");
    }

    static string FindAssets()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "Prefabs", "Menus");
            if (Directory.Exists(candidate)) return Path.Combine(dir.FullName, "assets");
        }
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        return Directory.Exists(beside) ? beside : null;
    }
}
