namespace VornData;

/// <summary>
/// The saved games: one player row per game, all in the one players file. Loaded once at start-up and
/// kept loaded while games come and go; a row's id is the game's id that names all its files.
/// </summary>
public partial class MetaPlayerManager : MetaManager<MetaPlayer>
{
    static MetaPlayerManager _sInstance;
    public static MetaPlayerManager Instance => _sInstance ??= new MetaPlayerManager();

    public const int kMaxGameSlots = 3;
    public const int kMaxStaff = 4;

    public float IdleTimeSecondsForPauseTip;
    public float IdleTimeSecondsForHoldingAreaTip;
    public bool HoldingAreaTipShownThisSession;
    public static bool showLowFundsModalEnabled = true;

    protected override string GetFilename() => "metaPlayers.xml";

    protected override bool LoadsFromDeviceOnly() => true;

    public override string GetProtoFileName(int pid) => MetaHelper.PlayersFileName;

    public override string GetKeyName() => Filename;

    /// <summary>Saves when dirty; the rows stay loaded across games.</summary>
    public override bool Unload()
    {
        if (Dirty)
            Save();
        return true;
    }

    /// <summary>
    /// The players file is never deleted; deleting a game removes its row instead. The copy of the deleted game's
    /// own record kept with its backup files goes with them.
    /// </summary>
    public override bool Delete()
    {
        int pid = DataSeams.Host.Value.LoadedPid;
        if (pid < -1)
            TryDelete(MetaHelper.DevicePath(RecordBackupName(pid)));
        return true;
    }

    /// <summary>
    /// The file beside game <paramref name="pid"/>'s backup files that holds its own player record as it stood when
    /// they were made ("-2-metaPlayers_bak.bytes"): a record of the players file's format with that one row.
    /// </summary>
    public static string RecordBackupName(int pid) =>
        MetaHelper.BackupPath(MetaHelper.ProtoFileName(pid, MetaHelper.Stem(Instance.Filename)));

    /// <summary>
    /// Copies the players file over its backup (what start-up falls back on when the players file cannot be read)
    /// and keeps game <paramref name="pid"/>'s own record, as saved in the players file, with that game's backup
    /// files: the backup of the players file is rewritten by every game's backup, so only this copy is sure to
    /// stand at the same moment as the game's other backup files.
    /// </summary>
    public override void Backup(int pid)
    {
        Loom.Flush();
        string players = MetaHelper.DevicePath(MetaHelper.PlayersFileName);
        BackupFile(players);
        if (pid >= -1 || !File.Exists(players))
            return;
        try
        {
            var saved = ReadDeviceFile(players, false, false, out _);
            _problemLoadingFromDevice = false;
            var row = saved?.array?.FirstOrDefault(p => p != null && p.id == pid);
            if (row == null)
            {
                Qel.Log.Warning("Game " + pid + " is not in the players file; its own record was not backed up.");
                return;
            }
            var own = new DOMetaManager<MetaPlayer> { array = new List<MetaPlayer> { row }, versionNumber = saved.versionNumber, nextUniqueId = saved.nextUniqueId };
            AtomicFile.WriteAllBytes(MetaHelper.DevicePath(RecordBackupName(pid)), Seal(MetaHelper.EncodeContainer(own)));
        }
        catch (Exception e)
        {
            Qel.Log.Error("Cannot back up the player record of game " + pid + ": " + MetaHelper.ErrorText(e));
        }
    }

    /// <summary>
    /// Game <paramref name="pid"/>'s own record as kept with its backup files (its id as given, whatever the file
    /// says, since the files may have been renumbered); none when there is no such copy or it cannot be read.
    /// </summary>
    public MetaPlayer ReadRecordBackup(int pid)
    {
        string path = MetaHelper.DevicePath(RecordBackupName(pid));
        if (!File.Exists(path))
            return null;
        var record = ReadDeviceFile(path, false, false, out _);
        _problemLoadingFromDevice = false;
        var rows = record?.array;
        if (rows == null || rows.Count != 1 || rows[0] == null)
        {
            if (record != null)
                Qel.Log.Warning("The kept record of game " + pid + " does not hold one game.");
            return null;
        }
        rows[0].id = pid;
        return rows[0];
    }

    /// <summary>
    /// Before game <paramref name="pid"/> is loaded from its backup files: its row becomes the record kept with
    /// those files, so the load gives one earlier moment of the game. A game backed up before such copies were
    /// kept takes its row from the players backup file instead (the other games keep their rows as they stand).
    /// The row keeps its game slot. False when neither could be read (the row is left as it is).
    /// </summary>
    public bool RestoreRecordFromBackup(int pid)
    {
        var current = Get(pid);
        var restored = ReadRecordBackup(pid);
        if (restored == null)
        {
            var players = ReadDeviceFile(MetaHelper.DevicePath(MetaHelper.PlayersFileName), true, false, out _);
            _problemLoadingFromDevice = false;
            restored = players?.array?.FirstOrDefault(p => p != null && p.id == pid);
            if (restored != null)
                Qel.Log.Warning("Game " + pid + " has no record kept with its backup files; taking it from the players backup.");
        }
        if (restored == null)
            return false;
        if (current == null)
        {
            _data.Add(restored);
        }
        else
        {
            restored.gameslot = current.gameslot;
            _data[_data.IndexOf(current)] = restored;
        }
        Dirty = true;
        return true;
    }

    /// <summary>Every game without a random id gets one (stored with the next save).</summary>
    public override bool PostLoad()
    {
        foreach (var player in _data)
            if (player.randomId == 0)
                player.randomId = Qel.Utils.RandomRange(1, 2147483646);
        return true;
    }
}
