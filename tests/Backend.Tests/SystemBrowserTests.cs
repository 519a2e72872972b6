/*
 * Exercises SystemBrowser against real processes by writing a small xdg-open script into a fresh
 * folder and passing that folder as the search path. One test covers the lookup, one the argument
 * the script receives, and one the late report of a failing exit code. Open answers at once
 * whether an opener was started, while its callback tells of a failure afterwards, so the tests
 * wait with time limits. On systems other than Linux each test returns early and counts as passed.
 */
using Vorn.Platform.Raylib;

namespace Vorn.Backend.Tests;

/// <summary>The system's link opener, with stand-in openers (small shell scripts) in a folder of their own.</summary>
public class SystemBrowserTests
{
    static string Folder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vorn-opener-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static string Opener(string dir, string body, bool executable = true)
    {
        string path = Path.Combine(dir, "xdg-open");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        // A newly written file has no execute permission, so leaving this out produces the plain
        // file that the lookup must skip.
        if (executable)
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Fact]
    public void Only_an_executable_opener_on_the_search_path_is_used()
    {
        if (!OperatingSystem.IsLinux()) return;
        string empty = Folder(), plain = Folder(), real = Folder();
        Opener(plain, "exit 0", executable: false);
        string path = Opener(real, "exit 0");

        Assert.Null(SystemBrowser.FindOnPath("xdg-open", empty));
        Assert.Null(SystemBrowser.FindOnPath("xdg-open", plain));
        Assert.Null(SystemBrowser.FindOnPath("xdg-open", ""));
        // The usable folder comes last, so the search has to go past a folder without the file and
        // one where it is not executable.
        Assert.Equal(path, SystemBrowser.FindOnPath("xdg-open", string.Join(Path.PathSeparator, empty, plain, real)));
        // No opener at all: the link is not taken, so the game can show the address.
        Assert.False(SystemBrowser.Open("https://example.org/", () => { }, empty));
    }

    [Fact]
    public void The_link_reaches_the_opener_as_one_argument_untouched_by_a_shell()
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = Folder();
        string got = Path.Combine(dir, "got.txt");
        // The script records its argument count and first argument, so a URL split at its space
        // would not begin with "1|".
        Opener(dir, $"printf '%s|%s' \"$#\" \"$1\" > '{got}'");
        string url = "https://example.org/a b?x=$(touch " + dir + "/pwned)&y=`id`";
        bool failed = false;

        Assert.True(SystemBrowser.Open(url, () => failed = true, dir));
        // The shell creates the file before printf fills it, so existence alone is not enough to
        // wait for.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(got) && File.ReadAllText(got).Length > 0, 10_000));
        Assert.Equal("1|" + url, File.ReadAllText(got));
        Assert.False(File.Exists(Path.Combine(dir, "pwned")));
        // A failure would be reported after Open has returned, so the callback gets a moment to
        // arrive before the flag is read.
        Thread.Sleep(200);
        Assert.False(failed);
    }

    [Fact]
    public void An_opener_that_exits_with_a_failure_reports_it_later()
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = Folder();
        Opener(dir, "exit 3");
        using var reported = new ManualResetEventSlim();

        Assert.True(SystemBrowser.Open("https://example.org/", reported.Set, dir));
        Assert.True(reported.Wait(10_000));
    }
}
