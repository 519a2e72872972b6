/*
 * Kills a saving child process at random moments, a hundred times over, and checks after each kill
 * what the files still hold. RunAndKill starts this same assembly with the "child" argument and
 * turns its "loaded N" and "saved N" lines into the highest save reported complete. The test then
 * loads the folder in its own process and compares the stamps found with that number. The folder
 * is kept between rounds, so each child goes on from what the previous kill left. Loaded data is
 * shared static state, which is why a round that loads ends in a reset.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit.Abstractions;

namespace Vorn.KillTest;

public class KillTests
{
    readonly ITestOutputHelper _out;

    public KillTests(ITestOutputHelper output) => _out = output;

    const int Kills = 100;

    [Fact]
    public void AGameKilledWhileSavingAlwaysLoadsWithNothingOlderThanItsLastCompletedSave()
    {
        string dir = Directory.CreateTempSubdirectory("vorn-kill-").FullName;
        // The fixed seed repeats the same delays on each run, though where a kill lands inside a
        // save still depends on the machine.
        var rng = new Random(20240611);
        int survived = 0, fromBackups = 0, lastCompleted = 0;
        var failures = new List<string>();
        try
        {
            for (int round = 0; round < Kills; round++)
            {
                int reported = RunAndKill(dir, rng.Next(5, 120), out bool started, out bool diedEarly, out string childError);
                if (!started)
                {
                    failures.Add($"round {round}: child did not start ({childError})");
                    // Nothing was loaded in this process yet, so there is nothing to check or
                    // reset this round.
                    continue;
                }
                // The child saves until it is killed; ending by itself means a save threw.
                if (diedEarly)
                    failures.Add($"round {round}: the child stopped before it was killed ({childError})");
                lastCompleted = Math.Max(lastCompleted, reported);

                KillGame.UseFolder(dir, 0);
                // The first problem found is the one reported. With lastCompleted 12, stamps 12
                // and 13 pass: save 13 may have been under way, or done but not yet printed. 11 is
                // too old and 14 was never begun.
                string problem = null;
                if (!KillGame.Load(out bool usedBackups))
                    problem = "the game did not load from its files or its backups";
                else if (KillGame.OldestStamp() < lastCompleted)
                    problem = $"a store holds save {KillGame.OldestStamp()}, older than the completed save {lastCompleted}";
                else if (KillGame.NewestStamp() > lastCompleted + 1)
                    problem = $"a store holds save {KillGame.NewestStamp()}, which was never begun";
                else
                    problem = KillGame.CheckBatches(lastCompleted);
                if (usedBackups)
                    fromBackups++;
                if (problem == null)
                    survived++;
                else
                    failures.Add($"round {round}: {problem}");
                // A save can finish just before the kill, without its line being printed. Raising
                // the bound to what the load found keeps "lastCompleted + 1" right for the next
                // child, which counts on from its own oldest stamp.
                lastCompleted = Math.Max(lastCompleted, KillGame.OldestStamp());
                VornData.DataReset.ResetAll();
            }
        }
        finally
        {
            VornData.DataReset.ResetAll();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        _out.WriteLine($"kills survived: {survived} of {Kills}; loaded from backups: {fromBackups}; saves completed: {lastCompleted}");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// Starts the child on the folder, kills it <paramref name="afterMs"/> after it began saving; the last save
    /// it reported complete. <paramref name="diedEarly"/>: the child had already ended by itself.
    /// </summary>
    static int RunAndKill(string dir, int afterMs, out bool started, out bool diedEarly, out string error)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        psi.ArgumentList.Add("child");
        psi.ArgumentList.Add(dir);

        // Written by the output reader's thread and read here, hence the Volatile calls; it stays
        // 0 if no save was reported.
        int last = 0;
        using var loaded = new ManualResetEventSlim();
        var stderr = new System.Text.StringBuilder();
        using var child = new Process { StartInfo = psi };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            if (e.Data.StartsWith("loaded ", StringComparison.Ordinal))
                loaded.Set();
            else if (e.Data.StartsWith("saved ", StringComparison.Ordinal))
                Volatile.Write(ref last, Math.Max(Volatile.Read(ref last), int.Parse(e.Data.AsSpan(6))));
        };
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        child.Start();
        // Both pipes must be read while the child runs, or it could block on a full one and stop
        // saving.
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        // The kill delay counts from the "loaded" line, so the start-up time of the runtime is not
        // part of it.
        started = loaded.Wait(30_000);
        if (started)
            Thread.Sleep(afterMs);
        // Must be read before Kill, after which every child has exited. A child that did not load
        // is reported through started instead.
        diedEarly = started && child.HasExited;
        if (!child.HasExited)
            child.Kill(); // SIGKILL: no handler, no flush, no finally
        child.WaitForExit(); // also drains the progress lines still in the pipe
        error = stderr.ToString();
        return Volatile.Read(ref last);
    }

    internal static string DotnetHost()
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        string name = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "dotnet.exe" : "dotnet";
        // The runtime directory is shared/Microsoft.NETCore.App/version below the dotnet root, so
        // three steps up give the folder of the host itself.
        string root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        string candidate = Path.Combine(root, name);
        // The bare name leaves the search to the system's PATH.
        return File.Exists(candidate) ? candidate : name;
    }
}
