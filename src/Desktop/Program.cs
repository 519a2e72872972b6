using Vorn.Game.Art;
using Vorn.Platform;
using Vorn.Platform.Assets;
using Vorn.Platform.Backend;
using Vorn.Platform.Hosting;
using Vorn.Platform.Raylib;
using Vorn.Platform.Services;

namespace Vorn.Desktop;

public static class Program
{
    public const string kTitle = "Vorn Brewery";
    const float kFixedStep = 1f / 60f;

    public static int Main(string[] args)
    {
        // Before anything else is compiled: the code the last run needed is compiled ahead on spare processors.
        JitProfile.StartForProgram();
        if (ScenePreview.TryRun(args, out int previewExit)) return previewExit;
        if (!LaunchOptions.TryParse(args, out var options, out string error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }

        PlayScript script = null;
        if (options.PlayScriptPath != null)
        {
            script = PlayScript.Load(options.PlayScriptPath, out string scriptError);
            if (script == null)
            {
                Console.Error.WriteLine(scriptError);
                return 2;
            }
        }

        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var backend = new RaylibBackend();
        // A fixed-step run is not paced: it goes as fast as the machine draws, each frame 1/60 s of game time.
        var window = new WindowSettings(kTitle, 1136, 640, TargetFps: options.FixedStep ? 0 : 60, Icon: AppIcon.Build(assets));
        using var host = new WindowHost(backend, window);
        if (options.FixedStep) host.FixedStep = kFixedStep;
        host.Script = script;
        if (script != null)
        {
            // A script's shots land beside the final screenshot (or in the working folder without one); a shot's
            // name is a file name, never a path of its own.
            string shots = options.ScreenshotPath != null ? Path.GetDirectoryName(Path.GetFullPath(options.ScreenshotPath)) : Environment.CurrentDirectory;
            script.Screenshot = name => name == Path.GetFileName(name) && host.SaveScreenshot(Path.Combine(shots, name));
        }
        // The host resets the platform (its log included) when it is made: point the log at the game's after that.
        // Every error, the platform's and the game's, is counted: an unattended run that logged one has failed.
        var log = new CountingLogSink(Qel.ConsoleLogSink.Instance);
        Qel.Log.Sink = log;
        PlatformLog.Sink = (level, message) =>
        {
            if (level == LogLevel.Error) Qel.Log.Error(message);
            else if (level == LogLevel.Warning) Qel.Log.Warning(message);
            else Qel.Log.Info(message);
        };
        if (!backend.IsOpen) return 1;

        Resources.AddFolder(assets);
        ArtRegistration.RegisterAll(assets);

        if (options.Gallery)
        {
            // The gallery of widgets and framework pieces, kept for looking at them; the game itself opens on its splash.
            if (GalleryApp.Create(host.Root) == null)
            {
                Qel.Log.Error("the gallery could not be built; is the assets folder beside the program?");
                return 1;
            }
        }
        else
        {
            GameBoot.Start(host.Root, options.Debug);
        }

        host.Run(options.SmokeFrames);
        bool screenshotFailed = options.ScreenshotPath != null && !host.SaveScreenshot(options.ScreenshotPath);
        // A smoke run that reached its last frame ends as a closed window does: the quit save runs and its writes land.
        App.Quit();
        Loom.Flush();
        if (screenshotFailed) return 1;
        if (script != null && !script.Finished)
        {
            Console.Error.WriteLine(script.Failure ?? $"play script: it had not finished after {host.FramesRun} frames (at line {script.CurrentLine})");
            return 4;
        }
        // An unattended run that logged errors has not succeeded, even if it got to the end.
        if (options.Unattended && log.Errors > 0)
        {
            Console.Error.WriteLine($"smoke run: {log.Errors} error(s) logged");
            return 3;
        }
        return 0;
    }
}

/// <summary>Passes every line on and counts the errors.</summary>
sealed class CountingLogSink(Qel.ILogSink next) : Qel.ILogSink
{
    int _errors;

    public int Errors => Volatile.Read(ref _errors);

    public void Write(Qel.LogLevel level, string message)
    {
        if (level == Qel.LogLevel.Error)
            Interlocked.Increment(ref _errors);
        next?.Write(level, message);
    }
}
