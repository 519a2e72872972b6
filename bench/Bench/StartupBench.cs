using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Qel;
using Raylib_cs;
using Vorn.Game.Art;
using Vorn.Platform.Art;
using Vorn.Platform.Assets;
using Vorn.Platform.Backend;
using Vorn.Platform.Hosting;
using Vorn.Platform.Raylib;
using Vorn.Platform.Services;
using VornData;
using Rl = Raylib_cs.Raylib;

namespace Vorn.Bench;

/// <summary>
/// Start-up as a player sees it: fresh processes, alternately the game as the desktop program starts it (a window
/// of 1136 × 640, resizable, high-DPI, paced to 60 frames a second, on an empty data folder) and an empty Raylib-cs
/// window with the same flags that only clears itself (after one round that warms the disk and fills the game's art
/// cache, whose start is shown apart); each prints the time from its process start to its first
/// frame on screen and its memory after two seconds of frames (the game then shows its title screen). The game's
/// run also says what holds its memory at the title. Needs a display (<c>xvfb-run -a</c>).
/// <c>dotnet run -c Release --project bench/Bench -- startup [runs]</c>
/// </summary>
public static class StartupBench
{
    const int Width = 1136, Height = 640;

    [Measurement("startup")]
    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 5;
        var first = new Dictionary<string, List<double>> { ["empty"] = new(), ["game"] = new() };
        var memory = new Dictionary<string, List<double>> { ["empty"] = new(), ["game"] = new() };
        var notes = new List<string>();
        // The art cache the game's runs share, as a player's starts do; the first game run finds it empty.
        string cache = Path.Combine(Path.GetTempPath(), "vorn-startup-art-" + Guid.NewGuid().ToString("N"));
        double coldCache = 0;
        for (int i = 0; i < runs + 1; i++)
        {
            foreach (string what in new[] { "empty", "game" })
            {
                var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
                psi.ArgumentList.Add("startup-child");
                psi.ArgumentList.Add(what);
                psi.ArgumentList.Add(cache);
                using var p = Process.Start(psi)!;
                string line;
                while ((line = p.StandardOutput.ReadLine()) != null)
                {
                    var parts = line.Split('|');
                    // The first round only warms the disk and, for the game, fills the art cache.
                    if (parts[0] == "@first" && i == 0 && what == "game")
                        coldCache = double.Parse(parts[1], CultureInfo.InvariantCulture);
                    else if (parts[0] == "@first" && i > 0)
                        first[what].Add(double.Parse(parts[1], CultureInfo.InvariantCulture));
                    else if (parts[0] == "@memory" && i > 0)
                        memory[what].Add(double.Parse(parts[1], CultureInfo.InvariantCulture));
                    else if (parts[0] == "@note" && i == 1)
                        notes.Add(parts[1]);
                }
                p.WaitForExit();
                if (p.ExitCode != 0)
                    throw new InvalidOperationException($"startup-child {what} failed (exit {p.ExitCode})");
            }
        }
        try { Directory.Delete(cache, true); } catch (IOException) { }
        double Median(List<double> v) => v.Order().ElementAt(v.Count / 2);
        Console.WriteLine($"start-up, {runs} runs each, median (min .. max)");
        foreach (string what in new[] { "empty", "game" })
            Console.WriteLine($"  {(what == "empty" ? "empty Raylib-cs window" : "the game (title screen)"),-26} first frame {Median(first[what]),6:F0} ms ({first[what].Min():F0} .. {first[what].Max():F0}),"
                + $" working set after 2 s {Median(memory[what]),6:F1} MiB");
        Console.WriteLine($"  the game's first start (art drawn, cache empty): first frame {coldCache:F0} ms");
        Console.WriteLine($"  ratio game / empty: first frame {Median(first["game"]) / Median(first["empty"]):F2}, memory {Median(memory["game"]) / Median(memory["empty"]):F2}");
        Console.WriteLine("  what the game holds at the title:");
        foreach (var note in notes)
            Console.WriteLine("    " + note);
        return 0;
    }

    [Measurement("startup-child")]
    public static int RunChild(string[] args)
    {
        var started = Process.GetCurrentProcess().StartTime;
        return args[0] == "empty" ? Empty(started) : Game(started, args[1]);
    }

    static double Since(DateTime started) => (DateTime.Now - started).TotalMilliseconds;

    /// <summary>The window the game's backend opens (its flags), cleared each frame, nothing else.</summary>
    static int Empty(DateTime started)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(ConfigFlags.HighDpiWindow | ConfigFlags.ResizableWindow);
        Rl.InitWindow(Width, Height, "Vorn Brewery");
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(60);
        var sw = Stopwatch.StartNew();
        bool firstShown = false;
        while (sw.Elapsed.TotalSeconds < 2)
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(new Color(60, 40, 28, 255));
            Rl.EndDrawing();
            if (!firstShown)
            {
                Console.WriteLine("@first|" + Since(started).ToString("F1", CultureInfo.InvariantCulture));
                firstShown = true;
            }
        }
        Console.WriteLine("@memory|" + (Environment.WorkingSet / 1048576.0).ToString("F1", CultureInfo.InvariantCulture));
        var audio = Stopwatch.StartNew();
        Rl.InitAudioDevice();
        Console.WriteLine($"@note|(an audio device asked for after the empty window's frames: {audio.Elapsed.TotalMilliseconds:F0} ms, ready: {Rl.IsAudioDeviceReady()})");
        Rl.CloseWindow();
        return 0;
    }

    /// <summary>The desktop program's start: window, log, templates, art and sounds, content, the root object.</summary>
    static int Game(DateTime started, string cache)
    {
        string data = Path.Combine(Path.GetTempPath(), "vorn-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            var steps = new List<string> { $"runtime until the first line {Since(started):F0} ms" };
            var step = Stopwatch.StartNew();
            void Step(string what)
            {
                steps.Add($"{what} {step.Elapsed.TotalMilliseconds:F0} ms");
                step.Restart();
            }
            var backend = new RaylibBackend();
            using (var host = new WindowHost(backend, new WindowSettings("Vorn Brewery", Width, Height)))
            {
                Step("window");
                ArtCache.Folder = cache;
                Log.Sink = new ErrorsOnlyLog();
                AppStorage.Override = data;
                string assets = BenchGame.AssetsFolder();
                Resources.AddFolder(assets);
                ArtRegistration.RegisterAll(assets);
                Step("interface art and sounds");
                Resources.AddFolder(BenchGame.ContentFolder());
                VornMain.Boot(host.Root, new VornSettings { StorageFolder = data });
                Step("root object made (hooks, scene art)");
                host.RunFrame();
                Step("first frame (start-up, title, splash, drawing)");
                Console.WriteLine("@first|" + Since(started).ToString("F1", CultureInfo.InvariantCulture));
                Console.WriteLine("@note|steps: " + string.Join(", ", steps));
                var sw = Stopwatch.StartNew();
                while (sw.Elapsed.TotalSeconds < 2)
                    host.RunFrame();
                Console.WriteLine("@memory|" + (Environment.WorkingSet / 1048576.0).ToString("F1", CultureInfo.InvariantCulture));
                Console.WriteLine($"@note|screen {UIManager.CurrentMenu?.GetType().Name}; working set {Environment.WorkingSet / 1048576.0:F1} MiB, managed heap {GC.GetTotalMemory(true) / 1048576.0:F1} MiB");
                foreach (var line in Holdings())
                    Console.WriteLine("@note|" + line);
                App.Quit();
                Loom.Flush();
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return 0;
    }

    /// <summary>The big holders of memory that the resource store and the art keep, by kind.</summary>
    static IEnumerable<string> Holdings()
    {
        var flags = BindingFlags.NonPublic | BindingFlags.Static;
        var atlases = ((Dictionary<string, Atlas>)typeof(Resources).GetField("_atlases", flags)!.GetValue(null)!).Values.Distinct().ToList();
        long atlasBytes = atlases.Sum(a => (long)a.Image.Pixels.Length);
        yield return $"atlases: {atlases.Count}, {atlasBytes / 1048576.0:F1} MiB of pixels in the managed heap (and again as textures once drawn): "
            + string.Join(", ", atlases.OrderByDescending(a => a.Image.Pixels.Length).Take(6).Select(a => $"{a.Name} {a.Image.Width}x{a.Image.Height}"));
        var audio = ((Dictionary<string, AudioClip>)typeof(Resources).GetField("_audio", flags)!.GetValue(null)!).Values.Distinct().ToList();
        long audioBytes = audio.Sum(c => (long)c.Samples.Length * sizeof(float));
        yield return $"sounds: {audio.Count}, {audioBytes / 1048576.0:F1} MiB of samples: "
            + string.Join(", ", audio.OrderByDescending(c => c.Samples.Length).Take(4).Select(c => $"{c.Name} {c.Length:F1} s"));
        var templates = (System.Collections.IDictionary)typeof(Resources).GetField("_templates", flags)!.GetValue(null)!;
        yield return $"templates parsed: {templates.Count}";
        var info = GC.GetGCMemoryInfo();
        yield return $"GC: heap {info.HeapSizeBytes / 1048576.0:F1} MiB, committed {info.TotalCommittedBytes / 1048576.0:F1} MiB";
    }
}
