namespace Vorn.Desktop;

/// <summary>
/// The command line of the desktop program: the unattended smoke run, the widget gallery in place of the game
/// (kept reachable until the game's title screen is in), and the developer menu's key.
/// </summary>
public sealed class LaunchOptions
{
    public const string Usage = "usage: vorn [--gallery] [--debug] [--smoke FRAMES] [--screenshot FILE.png]";

    /// <summary>Frames to run before quitting; 0 runs until the window closes.</summary>
    public int SmokeFrames { get; private set; }
    /// <summary>Where to write a PNG of the last frame; null for none.</summary>
    public string ScreenshotPath { get; private set; }
    /// <summary>Opens the widget gallery instead of starting the game.</summary>
    public bool Gallery { get; private set; }
    /// <summary>F12 opens and closes the developer menu while a game is loaded.</summary>
    public bool Debug { get; private set; }

    public static bool TryParse(string[] args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--smoke":
                    if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out int n) || n <= 0)
                    {
                        error = "--smoke needs a positive number of frames";
                        return false;
                    }
                    options.SmokeFrames = n;
                    i++;
                    break;
                case "--gallery":
                    options.Gallery = true;
                    break;
                case "--debug":
                    options.Debug = true;
                    break;
                case "--screenshot":
                    if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1]) || args[i + 1].StartsWith("--"))
                    {
                        error = "--screenshot needs a file name";
                        return false;
                    }
                    options.ScreenshotPath = args[i + 1];
                    i++;
                    break;
                default:
                    error = $"unknown argument '{args[i]}'";
                    return false;
            }
        }
        return true;
    }
}
