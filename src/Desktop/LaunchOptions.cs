namespace Vorn.Desktop;

/// <summary>
/// The command line of the desktop program: the unattended smoke run (a number of frames, or a play script of taps
/// and waits played through the window's input), a screenshot of the last frame, the widget gallery in place of
/// the game, and the developer menu's key.
/// </summary>
public sealed class LaunchOptions
{
    public const string Usage = "usage: vorn [--gallery] [--debug] [--smoke FRAMES] [--play SCRIPT] [--fixed-step] [--screenshot FILE.png]";

    /// <summary>Frames to run before quitting; 0 runs until the window closes (or the play script ends).</summary>
    public int SmokeFrames { get; private set; }
    /// <summary>Where to write a PNG of the last frame; null for none.</summary>
    public string ScreenshotPath { get; private set; }
    /// <summary>Opens the widget gallery instead of starting the game.</summary>
    public bool Gallery { get; private set; }
    /// <summary>F12 opens and closes the developer menu while a game is loaded.</summary>
    public bool Debug { get; private set; }
    /// <summary>A play script to play through the window's input; the run ends with it. Null for none.</summary>
    public string PlayScriptPath { get; private set; }
    /// <summary>Every frame advances 1/60 s and frames are not paced: an unattended run as fast as the machine draws.</summary>
    public bool FixedStep { get; private set; }

    /// <summary>Nobody is at the window: the run ends by itself, and any error it logged fails it.</summary>
    public bool Unattended => SmokeFrames > 0 || PlayScriptPath != null;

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
                case "--fixed-step":
                    options.FixedStep = true;
                    break;
                case "--screenshot":
                    if (!TryValue(args, i, out string shot))
                    {
                        error = "--screenshot needs a file name";
                        return false;
                    }
                    options.ScreenshotPath = shot;
                    i++;
                    break;
                case "--play":
                    if (!TryValue(args, i, out string script))
                    {
                        error = "--play needs a script file";
                        return false;
                    }
                    options.PlayScriptPath = script;
                    i++;
                    break;
                default:
                    error = $"unknown argument '{args[i]}'";
                    return false;
            }
        }
        return true;
    }

    static bool TryValue(string[] args, int i, out string value)
    {
        value = i + 1 < args.Length ? args[i + 1] : null;
        return !string.IsNullOrWhiteSpace(value) && !value.StartsWith("--", StringComparison.Ordinal);
    }
}
