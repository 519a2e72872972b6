using System.Diagnostics;
using Xunit.Abstractions;

namespace Vorn.KillTest;

/// <summary>
/// The kill test on the real game: shipped content, saved through the save manager (one store per frame, the
/// batch archive rewritten as batches are done) and backed up through it. Each round starts the game on the same
/// folder, checks what its load found, lets it save and kills it at a random moment.
/// <para>Normal loads must find nothing older than the last completed save. Loads from the backup files (the
/// game backing up after every save, so kills land in backups too) must find one moment, all stores alike, no
/// older than the last completed backup and no newer than the last save begun, with every batch of it.</para>
/// </summary>
public abstract class RealGameKillTests
{
    readonly ITestOutputHelper _out;

    protected RealGameKillTests(ITestOutputHelper output) => _out = output;

    const int Rounds = 8;

    protected void KillRounds(bool fromBackups)
    {
        string dir = Directory.CreateTempSubdirectory("vorn-kill-game-").FullName;
        string prefs = Directory.CreateTempSubdirectory("vorn-kill-prefs-").FullName;
        var rng = new Random(fromBackups ? 20261227 : 20261228);
        var failures = new List<string>();
        int survived = 0, lastSaved = 0, lastCompleted = 0, lastBackup = 0, backupsDone = 0;
        try
        {
            for (int round = 0; round <= Rounds; round++)
            {
                // The last round only loads and checks.
                var run = RunAndKill(dir, prefs, fromBackups, round == Rounds ? 0 : rng.Next(30, 500));
                if (run.Loaded == null)
                {
                    failures.Add($"round {round}: the game did not load ({run.Error.Trim()})");
                    break;
                }
                var (oldest, newest, problem) = run.Loaded.Value;
                string found = null;
                if (round > 0 && !fromBackups && oldest < lastCompleted)
                    found = $"a store holds save {oldest}, older than the completed save {lastCompleted}";
                else if (round > 0 && !fromBackups && newest > lastCompleted + 1)
                    found = $"a store holds save {newest}, which was never begun";
                else if (round > 0 && fromBackups && oldest != newest)
                    found = $"the backup mixes saves {oldest} and {newest}";
                else if (round > 0 && fromBackups && (oldest < lastBackup || oldest > lastSaved + 1))
                    found = $"the backup holds save {oldest}, outside the backups made ({lastBackup}) and the saves begun ({lastSaved + 1})";
                else if (problem != "-")
                    found = problem.Replace('_', ' ');
                if (found != null)
                    failures.Add($"round {round}: {found}");
                else if (round > 0)
                    survived++;
                if (run.DiedEarly)
                    failures.Add($"round {round}: the game stopped before it was killed ({run.Error.Trim()})");

                // What the next load may be held to.
                lastSaved = Math.Max(oldest, run.LastSaved);
                lastCompleted = Math.Max(oldest, run.LastSaved);
                lastBackup = Math.Max(oldest, run.LastBackup);
                backupsDone += run.Backups;
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
            try { Directory.Delete(prefs, true); } catch (IOException) { }
        }
        _out.WriteLine($"{(fromBackups ? "loads from backups" : "normal loads")}: kills survived {survived} of {Rounds}; saves completed {lastCompleted}; backups completed {backupsDone}");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    sealed class Run
    {
        public (int Oldest, int Newest, string Problem)? Loaded;
        public int LastSaved, LastBackup, Backups;
        public bool DiedEarly;
        public string Error = "";
    }

    static Run RunAndKill(string dir, string prefs, bool fromBackups, int afterMs)
    {
        var psi = new ProcessStartInfo(KillTests.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { "exec", typeof(Program).Assembly.Location, "game", dir, prefs, fromBackups ? "backups" : "normal" })
            psi.ArgumentList.Add(arg);

        var run = new Run();
        int lastSaved = 0, lastBackup = 0, backups = 0;
        using var loaded = new ManualResetEventSlim();
        var stderr = new System.Text.StringBuilder();
        using var child = new Process { StartInfo = psi };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            var parts = e.Data.Split(' ');
            if (parts[0] == "loaded" && parts.Length == 4)
            {
                run.Loaded = (int.Parse(parts[1]), int.Parse(parts[2]), parts[3]);
                loaded.Set();
            }
            else if (parts[0] == "saved")
                Volatile.Write(ref lastSaved, Math.Max(Volatile.Read(ref lastSaved), int.Parse(parts[1])));
            else if (parts[0] == "backed")
            {
                Volatile.Write(ref lastBackup, Math.Max(Volatile.Read(ref lastBackup), int.Parse(parts[2])));
                Interlocked.Increment(ref backups);
            }
            else
                lock (stderr) stderr.AppendLine(e.Data);
        };
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        bool started = WaitForLoad(loaded, child);
        if (started)
            Thread.Sleep(afterMs);
        run.DiedEarly = started && child.HasExited;
        if (!child.HasExited)
            child.Kill(); // SIGKILL: no handler, no flush, no finally
        child.WaitForExit();
        run.LastSaved = Volatile.Read(ref lastSaved);
        run.LastBackup = Volatile.Read(ref lastBackup);
        run.Backups = Volatile.Read(ref backups);
        lock (stderr) run.Error = stderr.ToString();
        return run;
    }

    static bool WaitForLoad(ManualResetEventSlim loaded, Process child)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            if (loaded.Wait(50))
                return true;
            if (child.HasExited)
                return loaded.Wait(500);
        }
        return false;
    }
}

/// <summary>The real game's kill tests run one after the other (beside the store-level one), to spare the machine.</summary>
[CollectionDefinition(Name)]
public class RealGameKills
{
    public const string Name = "Real game kills";
}

/// <summary>Kills while the game saves; each next start loads normally.</summary>
[Collection(RealGameKills.Name)]
public class RealGameKilledWhileSavingTests : RealGameKillTests
{
    public RealGameKilledWhileSavingTests(ITestOutputHelper output) : base(output) { }

    [Fact]
    public void The_real_game_killed_while_saving_loads_nothing_older_than_its_last_completed_save() => KillRounds(fromBackups: false);
}

/// <summary>Kills while the game saves and backs up after every save; each next start loads from the backup files.</summary>
[Collection(RealGameKills.Name)]
public class RealGameKilledWhileBackingUpTests : RealGameKillTests
{
    public RealGameKilledWhileBackingUpTests(ITestOutputHelper output) : base(output) { }

    [Fact]
    public void The_real_game_killed_while_backing_up_loads_one_whole_backed_up_moment() => KillRounds(fromBackups: true);
}
