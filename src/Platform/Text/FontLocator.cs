using System.Diagnostics;

namespace Vorn.Platform.Text;

/// <summary>Finds the TTF file the game's text uses by default: DejaVu Sans, or a common system sans-serif.</summary>
public static class FontLocator
{
    public const string DefaultFamily = "DejaVu Sans";

    static readonly string[] LinuxPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
    };

    static readonly string[] WindowsPaths = { @"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\arial.ttf" };
    static readonly string[] MacPaths = { "/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf" };

    /// <summary>The full path of the default font file; null when none of the known fonts exists.</summary>
    public static string FindDefault()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string viaFontconfig = AskFontconfig(DefaultFamily);
            if (IsDejaVuSans(viaFontconfig)) return viaFontconfig;
            string known = FirstExisting(LinuxPaths);
            if (known != null) return known;
        }
        if (OperatingSystem.IsWindows())
        {
            string windir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            if (!string.IsNullOrEmpty(windir))
            {
                string segoe = Path.Combine(windir, "segoeui.ttf"), arial = Path.Combine(windir, "arial.ttf");
                string found = FirstExisting(new[] { segoe, arial });
                if (found != null) return found;
            }
            return FirstExisting(WindowsPaths);
        }
        if (OperatingSystem.IsMacOS()) return FirstExisting(MacPaths);
        // Anything else: try every known place.
        return FirstExisting(LinuxPaths) ?? FirstExisting(MacPaths) ?? FirstExisting(WindowsPaths);
    }

    internal static string FirstExisting(IEnumerable<string> paths)
    {
        foreach (var p in paths)
            if (!string.IsNullOrEmpty(p) && File.Exists(p)) return p;
        return null;
    }

    // fontconfig substitutes its best match when the family is missing; only accept the file if it is DejaVu Sans
    // proper (not Bold, Mono, Condensed...), so a stand-in font never changes our text metrics silently.
    static bool IsDejaVuSans(string path) =>
        !string.IsNullOrEmpty(path) && File.Exists(path) &&
        string.Equals(Path.GetFileName(path), "DejaVuSans.ttf", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Runs <c>fc-match -f %{file} FAMILY</c> directly (no shell; the family is one argument) with a short timeout;
    /// null when fontconfig is not installed, fails or takes too long.
    /// </summary>
    internal static string AskFontconfig(string family, int timeoutMs = 2000)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = false,
                CreateNoWindow = true,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(family);
            using var process = Process.Start(info);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(timeoutMs))
            {
                try { process.Kill(entireProcessTree: true); } catch (Exception) { }
                return null;
            }
            if (process.ExitCode != 0 || !output.Wait(timeoutMs)) return null;
            string path = output.Result.Trim();
            return path.Length == 0 ? null : path;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException
                                       or PlatformNotSupportedException or AggregateException)
        {
            return null;
        }
    }
}
