using System.Globalization;

namespace VornData;

/// <summary>
/// The files of saved games in the storage folder, found by their names: "{pid}-{stem}.bytes" (slot files, the
/// options file), their backups "{pid}-{stem}_bak.bytes", the batch archive "static_{pid}-..." and the digests
/// beside them. Set-aside copies (unreadable files, orphaned files) are not a game's files any more.
/// </summary>
public static class GameFiles
{
    /// <summary>The marker of a file set aside because it was newer than the backup files a lost game came back from.</summary>
    public const string OrphanedMarker = ".orphaned-";

    /// <summary>The folder (inside the storage folder) where the files of lost games that cannot come back are kept.</summary>
    public const string OrphanedFolder = "orphaned";

    static string Folder => SerializationUtils.GetInternalStoragePath(false);

    /// <summary>The game id a file name belongs to; 0 when it is no game's file (or a set-aside copy).</summary>
    public static int GameIdOf(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName.Contains(MetaHelper.UnreadableMarker, StringComparison.Ordinal)
            || fileName.Contains(OrphanedMarker, StringComparison.Ordinal))
            return 0;
        string name = fileName.StartsWith(MetaHelper.StaticPrefix, StringComparison.Ordinal) ? fileName.Substring(MetaHelper.StaticPrefix.Length) : fileName;
        if (name.Length < 3 || name[0] != '-')
            return 0;
        int end = 1;
        while (end < name.Length && char.IsAsciiDigit(name[end]))
            end++;
        if (end == 1 || end >= name.Length || name[end] != '-')
            return 0;
        if (!int.TryParse(name.AsSpan(0, end), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int pid) || pid > -2)
            return 0;
        return pid;
    }

    /// <summary>Every file of game <paramref name="pid"/> in the storage folder (full paths).</summary>
    public static List<string> FilesOf(int pid)
    {
        string folder = Folder;
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
            return new List<string>();
        return Directory.GetFiles(folder).Where(f => GameIdOf(Path.GetFileName(f)) == pid).OrderBy(f => f, StringComparer.Ordinal).ToList();
    }

    /// <summary>Whether any file of game <paramref name="pid"/> is in the storage folder.</summary>
    public static bool Exist(int pid) => FilesOf(pid).Count > 0;

    /// <summary>The ids of every game with files in the storage folder, highest (-2) first.</summary>
    public static List<int> IdsWithFiles()
    {
        string folder = Folder;
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
            return new List<int>();
        return Directory.GetFiles(folder).Select(f => GameIdOf(Path.GetFileName(f))).Where(id => id != 0).Distinct().OrderByDescending(id => id).ToList();
    }

    static bool IsRecordFile(string name) => name.EndsWith(MetaHelper.BytesEnding, StringComparison.Ordinal);

    static bool IsBackup(string name) => name.EndsWith(MetaHelper.BackupEnding, StringComparison.Ordinal);

    static string LiveNameOf(string backupName) => backupName.Substring(0, backupName.Length - MetaHelper.BackupEnding.Length) + MetaHelper.BytesEnding;

    /// <summary>
    /// Puts game <paramref name="pid"/>'s backup files in the place of its files, all together, so that the game
    /// stands at the moment of its backup (the moment of the record kept with them). Files newer than that
    /// backup are kept aside under <see cref="OrphanedMarker"/>; the options file stays. False, with nothing
    /// changed, when a backup file is damaged.
    /// </summary>
    public static bool RestoreBackupSet(int pid)
    {
        string recordCopy = MetaPlayerManager.RecordBackupName(pid);
        var names = FilesOf(pid).Select(Path.GetFileName).Where(IsRecordFile).ToList();
        var backups = names.Where(n => IsBackup(n) && n != recordCopy).ToList();
        foreach (string b in backups)
        {
            if (AtomicFile.IsDamaged(Path.Combine(Folder, b)))
            {
                Qel.Log.Error("The backup file " + b + " of game " + pid + " is damaged; the game cannot be restored.");
                return false;
            }
        }
        var fromBackup = new HashSet<string>(backups.Select(LiveNameOf), StringComparer.Ordinal);
        string options = MetaHelper.OptionsFileName(pid);
        foreach (string live in names.Where(n => !IsBackup(n) && n != options))
        {
            string path = Path.Combine(Folder, live);
            if (fromBackup.Contains(live) && SameBytes(path, MetaHelper.BackupPath(path)))
            {
                fromBackup.Remove(live);
                continue;
            }
            MetaHelper.SetAside(path, OrphanedMarker, "newer");
        }
        using var set = AtomicFile.BeginSet(Folder, pid + "-restore");
        foreach (string live in fromBackup)
            AtomicFile.Copy(Path.Combine(Folder, MetaHelper.BackupPath(live)), Path.Combine(Folder, live));
        set.Commit();
        return true;
    }

    static bool SameBytes(string a, string b)
    {
        try
        {
            return File.Exists(a) && File.Exists(b) && File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// Moves every file of game <paramref name="pid"/> into a dated folder under <see cref="OrphanedFolder"/>, so
    /// that nothing of it is ever read as part of another game. Returns the folder, or none when nothing moved.
    /// </summary>
    public static string MoveAside(int pid)
    {
        var files = FilesOf(pid);
        if (files.Count == 0)
            return null;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = Path.Combine(Folder, OrphanedFolder, stamp + "_" + pid.ToString(CultureInfo.InvariantCulture));
        for (int n = 2; Directory.Exists(target); n++)
            target = Path.Combine(Folder, OrphanedFolder, stamp + "_" + pid.ToString(CultureInfo.InvariantCulture) + "-" + n);
        Directory.CreateDirectory(target);
        foreach (string file in files)
            File.Move(file, Path.Combine(target, Path.GetFileName(file)));
        AtomicFile.FlushFolder(Folder);
        Qel.Log.Warning("Kept the files of game " + pid + ", which is in no list of games, aside in " + target + ".");
        return target;
    }
}
