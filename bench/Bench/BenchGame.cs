using System.Diagnostics;
using Qel;
using Vorn.Game.Art;
using Vorn.Platform;
using Vorn.Platform.Art;
using Vorn.Platform.Assets;
using Vorn.Platform.Backend;
using Vorn.Platform.Hosting;
using Vorn.Platform.Raylib;
using Vorn.Platform.Scene;
using Vorn.Platform.Services;
using VornData;

namespace Vorn.Bench;

/// <summary>
/// The whole game as the desktop program starts it (the real root object on the window's UI root, the game's
/// templates, art and sounds, and the shipped content records), on a given data folder, in a window or on the
/// headless host. Each <see cref="Frame"/> runs one frame of the game's own loop and returns how long it took on
/// the main thread, drawing included in a window. The log shows errors only.
/// </summary>
internal sealed class BenchGame : IDisposable
{
    readonly HeadlessHost _headless;
    readonly WindowHost _window;
    readonly Stopwatch _sw = new();

    public VornMain Main { get; }
    public bool Windowed => _window != null;
    /// <summary>The headless host the game runs on; null in a window.</summary>
    public HeadlessHost Headless => _headless;

    /// <summary>The repository's assets folder (templates and sprite grids), found from the program's folder.</summary>
    public static string AssetsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string assets = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(assets, "Prefabs")) && File.Exists(Path.Combine(dir.FullName, "Vorn.slnx")))
                return assets;
        }
        throw new DirectoryNotFoundException("the repository's assets folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The shipped content records, compiled beside this program (assets/Meta/).</summary>
    public static string ContentFolder() => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// Where the measured processes keep their record of the code to compile ahead, as the program keeps its own in
    /// its cache folder (never the user's): a first run on a machine has none and compiles as it goes.
    /// </summary>
    public static string JitProfileFolder => Path.Combine(Path.GetTempPath(), "vorn-bench-jit");

    /// <summary>Starts the compile-ahead record <paramref name="name"/>; true when a record from an earlier run was there.</summary>
    public static bool StartJitProfile(string name)
    {
        bool had = File.Exists(Path.Combine(JitProfileFolder, name + ".jitprofile"));
        JitProfile.Start(JitProfileFolder, name);
        return had;
    }

    /// <summary>Boots the game on <paramref name="dataFolder"/> (games and preferences) and runs its first frame.</summary>
    public BenchGame(string dataFolder, bool window, int width = 1136, int height = 640)
    {
        Directory.CreateDirectory(dataFolder);
        FrameworkReset.ResetAll();
        DataReset.ResetAll();
        RulesReset.ResetAll();
        if (window)
        {
            var backend = new RaylibBackend();
            // Uncapped, so a frame's time is its own work and never the wait for the next refresh.
            _window = new WindowHost(backend, new WindowSettings("Vorn Brewery", width, height, TargetFps: 0));
            if (!backend.IsOpen)
                throw new InvalidOperationException("no window could be opened (run under xvfb-run -a)");
        }
        else
        {
            _headless = new HeadlessHost(width, height, 1f / 60f);
        }
        AppStorage.Override = dataFolder;
        // The art the window keeps between runs, in one place for every measurement (never the user's cache).
        if (window)
            ArtCache.Folder = Path.Combine(Path.GetTempPath(), "vorn-bench-art");
        Log.Sink = new ErrorsOnlyLog();
        PlatformLog.Sink = (level, message) =>
        {
            if (level == Vorn.Platform.LogLevel.Error)
                Log.Error(message);
        };
        string assets = AssetsFolder();
        Resources.AddFolder(assets);
        ArtRegistration.RegisterAll(assets);
        Resources.AddFolder(ContentFolder());
        var root = _window?.Root ?? _headless.Root;
        Main = VornMain.Boot(root, new VornSettings { StorageFolder = dataFolder });
        Frame();
    }

    /// <summary>Told of every frame run: its time and the collector's pause in it, in milliseconds.</summary>
    public Action<double, double> FrameRun { get; set; }

    /// <summary>
    /// What the last frame allocated on the main thread: the game's frame only, not what the listener of
    /// <see cref="FrameRun"/> (a measurement's own lists) allocates after it.
    /// </summary>
    public long LastFrameAllocated { get; private set; }

    /// <summary>How long the collector held every thread during the last frame, in milliseconds.</summary>
    public double LastGcPauseMs { get; private set; }

    /// <summary>Runs one frame; the main thread's time for it in milliseconds.</summary>
    public double Frame()
    {
        var paused = GC.GetTotalPauseDuration();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        _sw.Restart();
        if (_window != null)
            _window.RunFrame();
        else
            _headless.Frame();
        _sw.Stop();
        LastFrameAllocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        LastGcPauseMs = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
        FrameRun?.Invoke(_sw.Elapsed.TotalMilliseconds, LastGcPauseMs);
        return _sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>Runs frames until the condition holds (tested before each frame); false when it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 20_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Frame();
        }
        return condition();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            Frame();
    }

    /// <summary>Closes the game as a closed window does: the quit save runs and its writes land.</summary>
    public void Quit()
    {
        if (App.QuitRequested)
            return;
        App.Quit();
        Loom.Flush();
    }

    public void Dispose()
    {
        Quit();
        _window?.Dispose();
        _headless?.Dispose();
        FrameworkReset.ResetAll();
        DataReset.ResetAll();
        RulesReset.ResetAll();
    }
}
