using System.Collections;
using System.Security.Cryptography;
using Qel;
using Vorn.Platform.Services;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Runtime.Tests.Save;

/// <summary>
/// A real saved game to damage: two games on the shipped content, played, saved through the save manager, backed
/// up and played on (so the files and their backups differ), kept in a pristine folder. Each case copies it,
/// damages files, starts the program on the copy and loads the game from its title-screen slot as a player would,
/// then judges what the player got: the game as saved, or a message; never a crash, a silent change, or a loss
/// without a word; and the other game's files untouched.
/// </summary>
public sealed class DamageSweep : IDisposable
{
    public const string SweptName = "Sweep Brewery";
    public const string OtherName = "Other Brewery";
    public const int SweptSlot = 1, OtherSlot = 2;

    /// <summary>The dialogs that tell the player a save could not be read as it was saved.</summary>
    public static readonly string[] ToldDialogs =
    {
        "LoadedPlayersFromBackupModal", "FailedToLoadPlayersFromBackupModal", "LoadedFromBackupModal", "FailedToLoadFromBackupModal",
        MetaBeerBatchManager.kArchiveFromBackupModal, MetaBeerBatchManager.kArchiveLostModal, OptionsManager.kOptionsResetModal,
        "CorruptedBatchesModal", OrphanedGames.kRestoredModal, OrphanedGames.kMovedAsideModal,
    };

    public readonly string Pristine = GameHarness.NewTempFolder("sweep-pristine");
    public readonly string PristinePrefs = GameHarness.NewTempFolder("sweep-prefs");
    public int SweptPid { get; private set; }
    public int OtherPid { get; private set; }
    /// <summary>What the undamaged game gives when loaded from its slot: every store's rows, by store.</summary>
    public Dictionary<string, string> Reference { get; private set; }
    Dictionary<string, byte[]> _otherFiles;
    string _otherRecord;

    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    public DamageSweep()
    {
        Build();
        var clean = Run(_ => { });
        if (!clean.Started || clean.Told.Count > 0 || clean.Crash != null)
            throw new InvalidOperationException("The undamaged game does not load cleanly: " + clean);
        Reference = clean.Snapshot;
        var again = Run(_ => { });
        if (!SameSnapshot(again.Snapshot, Reference))
            throw new InvalidOperationException("Loading the undamaged game twice gives different data: " + string.Join(", ", Differences(again.Snapshot, Reference)));
    }

    HarnessOptions Options(string storage, string prefs) => new()
    {
        ContentFolder = ContentFolder,
        StorageFolder = storage,
        PreferencesFolder = prefs,
        BeforeBoot = () => Network.Override(false),
    };

    void Build()
    {
        using var game = GameHarness.Boot(Options(Pristine, PristinePrefs));
        var other = game.CreateGame(OtherName, OtherSlot, HarnessContent.FirstEmployees, tutorialDone: true);
        other.softCash = 321;
        MetaPlayerManager.Instance.Dirty = true;
        Save(game);
        game.Backup();

        var swept = game.CreateGame(SweptName, SweptSlot, HarnessContent.FirstEmployees, tutorialDone: true);
        var batches = MetaBeerBatchManager.Instance;
        var states = new[] { EBatchState.SoldOut, EBatchState.SoldOut, EBatchState.Expired, EBatchState.RemovedByUser, EBatchState.InStorage };
        for (int i = 0; i < states.Length; i++)
        {
            var b = batches.AddNewPlayerItem();
            b.Name = (i + 1).ToString("000") + "-A";
            b.metaRecipeId = MetaRecipeManager.Instance.Data[i % MetaRecipeManager.Instance.Data.Count].id;
            b.quality = 40 + 10 * i;
            b.state = states[i];
            b.storageSlot = states[i] == EBatchState.InStorage ? 1 : -1;
        }
        MetaRecipeManager.Instance.Data[0].favorited = true;
        MetaRecipeManager.Instance.Dirty = true;
        swept.softCash = 1234;
        game.Options.musicVolume = 0.3f;
        game.Options.Dirty = true;
        Save(game);
        // The next load marks the done batches for the archive and its save writes it.
        if (!game.LoadGame(swept.id, start: false))
            throw new InvalidOperationException("The swept game did not load while it was being made.");
        Save(game);
        game.Backup();
        // Played on since the backup: the live files are newer than their backups.
        swept.softCash = 1500;
        MetaRecipeManager.Instance.Data[1].favorited = true;
        MetaRecipeManager.Instance.Dirty = true;
        batches.Data.First(b => b.state == EBatchState.InStorage).Name = "005-B";
        batches.Dirty = true;
        Save(game);
        SweptPid = swept.id;
        OtherPid = other.id;
        game.Saves.Unload();
        game.Quit();
        Loom.Flush();

        _otherFiles = Directory.GetFiles(Pristine).Where(f => GameFiles.GameIdOf(Path.GetFileName(f)) == OtherPid)
            .ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        _otherRecord = Encode(MetaPlayerManager.Instance, new[] { MetaPlayerManager.Instance.Get(OtherPid) });
    }

    static void Save(GameHarness game)
    {
        if (!game.Save())
            throw new InvalidOperationException("A save of the swept game failed: " + string.Join(" | ", game.Errors));
    }

    /// <summary>The file names of the pristine game that belong to the swept game or are shared by both.</summary>
    public IEnumerable<string> SweptFiles() => Directory.GetFiles(Pristine).Select(Path.GetFileName)
        .Where(n => GameFiles.GameIdOf(n) == SweptPid || n.StartsWith(MetaHelper.PlayersFileName, StringComparison.Ordinal)
            || n.StartsWith("metaPlayers_bak.bytes", StringComparison.Ordinal))
        .Order(StringComparer.Ordinal);

    /// <summary>A file kind's name for the swept game ("{A}" stands for its id).</summary>
    public string Resolve(string kind) => kind.Replace("{A}", SweptPid.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>What one damaged start gave.</summary>
    public sealed class Result
    {
        public bool Started;
        public List<string> Told = new();
        public Dictionary<string, string> Snapshot = new();
        public Exception Crash;
        public bool OtherUntouched = true;
        public string Note;

        public override string ToString() =>
            $"started {Started}, told [{string.Join(", ", Told)}], crash {Crash?.GetType().Name}: {Crash?.Message}, other untouched {OtherUntouched} {Note}";
    }

    /// <summary>Copies the pristine game, lets <paramref name="damage"/> change files in the copy, starts and loads.</summary>
    public Result Run(Action<string> damage)
    {
        string storage = CaseFolder("storage");
        string prefs = CaseFolder("prefs");
        foreach (string f in Directory.GetFiles(Pristine))
            File.Copy(f, Path.Combine(storage, Path.GetFileName(f)));
        foreach (string f in Directory.GetFiles(PristinePrefs))
            File.Copy(f, Path.Combine(prefs, Path.GetFileName(f)));
        damage(storage);
        var result = new Result();
        GameHarness game = null;
        try
        {
            game = GameHarness.Boot(Options(storage, prefs));
            var title = TitleScreenMenu.Instance;
            var player = MetaPlayerManager.Instance.Data.FirstOrDefault(p => p.Name == SweptName || p.gameslot == SweptSlot);
            if (!game.Main.StartUpStopped && player != null)
            {
                title.LoadGameComplete = false;
                title.LoadLocalGame(player, false);
                game.RunUntil(() => title.LoadGameComplete, 600);
                result.Started = title.LoadGameComplete && MetaPlayerManager.User != null && MetaPlayerManager.User.id == player.id;
                if (result.Started)
                    result.Snapshot = Snapshot(player.id);
            }
            else if (player == null)
            {
                result.Note = "the swept game is not on the title screen";
            }
            result.Told = game.Dialogs.Where(ToldDialogs.Contains).ToList();
            var otherRecord = MetaPlayerManager.Instance.Get(OtherPid);
            bool otherRecordSame = otherRecord != null && Encode(MetaPlayerManager.Instance, new[] { otherRecord }) == _otherRecord;
            game.Saves.Unload();
            Loom.Flush();
            bool otherFilesSame = _otherFiles.All(kv =>
                File.Exists(Path.Combine(storage, kv.Key)) && File.ReadAllBytes(Path.Combine(storage, kv.Key)).AsSpan().SequenceEqual(kv.Value));
            // The players file is shared: when it had to come from its backup, the other game's record may too (and the player was told).
            result.OtherUntouched = otherFilesSame && (otherRecordSame || result.Told.Contains("LoadedPlayersFromBackupModal")
                || result.Told.Contains("FailedToLoadPlayersFromBackupModal"));
        }
        catch (Exception e)
        {
            result.Crash = e;
        }
        finally
        {
            game?.Dispose();
            TryDelete(storage);
            TryDelete(prefs);
        }
        return result;
    }

    // The cases copy the whole game each time: in memory where the system has a memory-backed folder, so the
    // sweep leaves the disk to the tests running beside it.
    static string CaseFolder(string what)
    {
        const string memory = "/dev/shm";
        if (Directory.Exists(memory))
        {
            try
            {
                return Directory.CreateDirectory(Path.Combine(memory, "vorn-sweep-" + what + "-" + Guid.NewGuid().ToString("N"))).FullName;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return GameHarness.NewTempFolder("sweep-case-" + what);
    }

    /// <summary>Every saved store's rows of the loaded game (and its own player record), encoded, by store.</summary>
    static Dictionary<string, string> Snapshot(int pid)
    {
        var snapshot = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var store in SaveManager.Instance.Saveables)
        {
            if (store is MetaPlayerManager players)
                snapshot["player"] = Encode(players, new[] { players.Get(pid) });
            else if (store is IMetaManager meta)
                snapshot[meta.TypeName] = Encode(meta, meta.RawData);
            else if (store is OptionsManager options)
                snapshot["options"] = Convert.ToHexString(SHA256.HashData(MetaHelper.PFSerializer.Serialize(options.Options)));
        }
        return snapshot;
    }

    static string Encode(IMetaManager store, IEnumerable<Meta> rows)
    {
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(store.MetaType));
        foreach (var row in rows)
            list.Add(row);
        var container = Activator.CreateInstance(typeof(DOMetaManager<>).MakeGenericType(store.MetaType));
        container.GetType().GetField("array").SetValue(container, list);
        return Convert.ToHexString(SHA256.HashData(MetaHelper.PFSerializer.Serialize(container)));
    }

    public static bool SameSnapshot(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var v) && v == kv.Value);

    public static IEnumerable<string> Differences(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Keys.Union(b.Keys).Where(k => !a.TryGetValue(k, out var x) || !b.TryGetValue(k, out var y) || x != y);

    static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        TryDelete(Pristine);
        TryDelete(PristinePrefs);
    }
}
