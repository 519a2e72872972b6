using System.Diagnostics;

namespace Vorn.Platform.Raylib;

/// <summary>
/// Hands a checked web link to the system's own opener: the shell's URL handling on Windows, <c>open</c> on macOS,
/// <c>xdg-open</c> elsewhere. The link is passed as one argument, never through a shell. The opener's exit is
/// watched for a while: a failure it reports (no browser configured) arrives through the caller's callback, so the
/// game can tell the player the address instead.
/// </summary>
public static class SystemBrowser
{
    /// <summary>How long an opener is watched for a failing exit; openers that stay (a browser in a terminal) are left be.</summary>
    public static readonly TimeSpan kWatchTime = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Starts the opener for <paramref name="url"/>; false when the system has none or it cannot be started.
    /// <paramref name="failedLater"/> runs on a worker when the opener exits with a failure.
    /// <paramref name="searchPath"/> replaces PATH where the opener is looked up (null: PATH).
    /// </summary>
    public static bool Open(string url, Action failedLater, string searchPath = null)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
            start = new ProcessStartInfo(url) { UseShellExecute = true };
        else
        {
            string opener = FindOnPath(OperatingSystem.IsMacOS() ? "open" : "xdg-open", searchPath ?? Environment.GetEnvironmentVariable("PATH"));
            if (opener == null) return false;
            start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(url);
        }

        Process process;
        try { process = Process.Start(start); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            PlatformLog.Info($"link: the system's opener could not start: {e.Message}");
            return false;
        }
        // The shell may hand the link to a browser that is already running and start nothing new: that is success.
        if (process == null) return OperatingSystem.IsWindows();
        if (OperatingSystem.IsWindows()) { process.Dispose(); return true; }
        _ = Task.Run(async () =>
        {
            using (process)
            {
                using var watch = new CancellationTokenSource(kWatchTime);
                try { await process.WaitForExitAsync(watch.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
                if (process.ExitCode != 0) failedLater?.Invoke();
            }
        });
        return true;
    }

    /// <summary>The first executable file of that name in the folders of a PATH-style list; null when there is none.</summary>
    public static string FindOnPath(string name, string searchPath)
    {
        if (string.IsNullOrEmpty(searchPath)) return null;
        foreach (string dir in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate;
            try { candidate = Path.Combine(dir, name); }
            catch (ArgumentException) { continue; }
            if (!File.Exists(candidate)) continue;
            if (OperatingSystem.IsWindows()) return candidate;
            const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            if ((File.GetUnixFileMode(candidate) & anyExecute) != 0) return candidate;
        }
        return null;
    }
}
