using Vorn.Platform;
using Vorn.Platform.Art;
using Vorn.Platform.Assets;
using Vorn.Platform.Backend;
using Vorn.Platform.Hosting;
using Vorn.Platform.Raylib;

namespace Vorn.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!LaunchOptions.TryParse(args, out var options, out string error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }

        var backend = new RaylibBackend();
        using var host = new WindowHost(backend, new WindowSettings("Vorn Brewery", 1136, 640));
        // The host resets the platform (its log included) when it is made: point the log at the game's after that.
        int errors = 0;
        PlatformLog.Sink = (level, message) =>
        {
            if (level == LogLevel.Error) { errors++; Qel.Log.Error(message); }
            else if (level == LogLevel.Warning) Qel.Log.Warning(message);
            else Qel.Log.Info(message);
        };
        if (!backend.IsOpen) return 1;

        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        Resources.AddFolder(assets);
        ArtRegistration.RegisterAll(assets);

        // Until the game's splash screen exists, the program opens on the gallery of widgets and framework pieces.
        if (GalleryApp.Create(host.Root) == null)
        {
            Qel.Log.Error("the gallery could not be built; is the assets folder beside the program?");
            return 1;
        }

        host.Run(options.SmokeFrames);
        if (options.ScreenshotPath != null && !host.SaveScreenshot(options.ScreenshotPath)) return 1;
        // An unattended run that logged errors has not succeeded, even if it got to the end.
        if (options.SmokeFrames > 0 && errors > 0)
        {
            Console.Error.WriteLine($"smoke run: {errors} error(s) logged");
            return 3;
        }
        return 0;
    }
}
