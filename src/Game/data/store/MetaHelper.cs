namespace VornData;

/// <summary>
/// File names of the game's device files and the small file operations every store shares.
/// A store's <c>Filename</c> ("metaRecipes.xml") gives its stem (the text before the first ".");
/// game ids are -2 or lower.
/// </summary>
public static partial class MetaHelper
{
    public const string BytesEnding = ".bytes";
    public const string BackupEnding = "_bak.bytes";
    public const string PlayersFileName = "metaPlayers.bytes";
    public const string StaticPrefix = "static_";
    public const string UnreadableMarker = ".unreadable-";

    /// <summary>
    /// The one background queue of the saved games' writes: every store's write (the batch store's two files in
    /// one job) lands in the order the saves were made, so a kill always leaves the files of a run of saves up
    /// to some moment, never a later store's write without an earlier one's.
    /// </summary>
    public const string WriteLane = "saved games";

    /// <summary>
    /// Writes a store's encoded record as its device file, enciphered when <paramref name="encipher"/> (in a reused
    /// buffer, since the larger stores' records are big enough to weigh on the collector at every save).
    /// </summary>
    public static void WriteSealed(string path, byte[] plain, bool encipher)
    {
        if (!encipher)
        {
            AtomicFile.WriteAllBytes(path, plain);
            return;
        }
        var pool = System.Buffers.ArrayPool<byte>.Shared;
        byte[] stored = pool.Rent(SimpleAES.EncryptedLength(plain.Length));
        try
        {
            int length = new SimpleAES().EncryptInto(plain, stored);
            AtomicFile.WriteAllBytes(path, stored.AsSpan(0, length));
        }
        finally
        {
            pool.Return(stored);
        }
    }

    /// <summary>The stem of a store's file name: the text before the first ".".</summary>
    public static string Stem(string filename)
    {
        if (string.IsNullOrEmpty(filename))
            return "";
        int dot = filename.IndexOf('.');
        return dot < 0 ? filename : filename.Substring(0, dot);
    }

    /// <summary>"{pid}-{stem}.bytes" for a game id (below -1); the content name "{stem}.bytes" otherwise.</summary>
    public static string ProtoFileName(int pid, string stem) =>
        pid < -1 ? pid + "-" + stem + BytesEnding : stem + BytesEnding;

    /// <summary>The content resource of a stem, as the resource store names it ("Meta/metaRecipes").</summary>
    public static string ContentResourcePath(string stem) => SerializationUtils.GetPlatformSpecificPrefix() + stem;

    /// <summary>The full path of a device file in the storage folder.</summary>
    public static string DevicePath(string name) => Path.Combine(SerializationUtils.GetInternalStoragePath(false), name);

    /// <summary>The batch archive's file name for a slot file name: "static_" before it.</summary>
    public static string StaticFileName(string slotFileName) => StaticPrefix + slotFileName;

    /// <summary>The per-game options file name.</summary>
    public static string OptionsFileName(int pid) => pid + "-options" + BytesEnding;

    /// <summary>The backup of a device file: its ".bytes" ending replaced by "_bak.bytes".</summary>
    public static string BackupPath(string path)
    {
        if (path != null && path.EndsWith(BytesEnding, StringComparison.Ordinal))
            return path.Substring(0, path.Length - BytesEnding.Length) + BackupEnding;
        return path + BackupEnding;
    }

    /// <summary>Set-aside copies kept of one file: the newest few, so a folder never grows without bound.</summary>
    public const int kKeptAsideCopies = 3;

    /// <summary>
    /// Moves a file that could not be read out of the way under a dated name beside it (its digest with it), so
    /// whatever is written in its place never overwrites what may still be recovered from it. Only the newest
    /// <see cref="kKeptAsideCopies"/> set-aside copies of a file are kept. Returns the new path, or none when the
    /// file could not be moved (logged).
    /// </summary>
    public static string SetAside(string path) => SetAside(path, UnreadableMarker, "unreadable");

    /// <summary>Moves a file aside under <paramref name="marker"/> and a date; <paramref name="why"/> is for the log.</summary>
    public static string SetAside(string path, string marker, string why)
    {
        try
        {
            if (!File.Exists(path))
                return null;
            string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            string target = path + marker + stamp;
            for (int n = 2; File.Exists(target); n++)
                target = path + marker + stamp + "-" + n;
            AtomicFile.Move(path, target);
            Qel.Log.Warning("Kept the " + why + " file " + path + " aside as " + Path.GetFileName(target) + ".");
            PruneSetAside(path, marker);
            return target;
        }
        catch (Exception e)
        {
            Qel.Log.Error("Cannot set the " + why + " file " + path + " aside: " + ErrorText(e));
            return null;
        }
    }

    /// <summary>The set-aside copies of <paramref name="path"/> under <paramref name="marker"/>, oldest first.</summary>
    public static List<string> SetAsideCopies(string path, string marker)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path));
        string prefix = Path.GetFileName(path) + marker;
        if (!Directory.Exists(folder))
            return new List<string>();
        return Directory.GetFiles(folder)
            .Where(f =>
            {
                string name = Path.GetFileName(f);
                return name.StartsWith(prefix, StringComparison.Ordinal) && !name.EndsWith(AtomicFile.DigestSuffix, StringComparison.Ordinal)
                    && !name.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal);
            })
            .OrderBy(f => AsideOrder(Path.GetFileName(f).Substring(prefix.Length)))
            .ThenBy(f => f, StringComparer.Ordinal)
            .ToList();
    }

    // "yyyyMMdd-HHmmss" then "-n" for the n-th copy of the same second.
    static (string Stamp, int N) AsideOrder(string suffix)
    {
        const int kStampLength = 15;
        if (suffix.Length <= kStampLength)
            return (suffix, 1);
        int.TryParse(suffix.AsSpan(kStampLength + 1), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n);
        return (suffix.Substring(0, kStampLength), n);
    }

    /// <summary>Deletes all but the newest <see cref="kKeptAsideCopies"/> set-aside copies of a file (and their digests).</summary>
    public static void PruneSetAside(string path, string marker)
    {
        var copies = SetAsideCopies(path, marker);
        for (int i = 0; i < copies.Count - kKeptAsideCopies; i++)
        {
            try
            {
                AtomicFile.Delete(copies[i]);
                Qel.Log.Info("Removed the oldest set-aside copy " + Path.GetFileName(copies[i]) + ".");
            }
            catch (Exception e)
            {
                Qel.Log.Error("Cannot remove " + copies[i] + ": " + ErrorText(e));
            }
        }
    }

    /// <summary>Caps the set-aside copies of every file in <paramref name="folder"/> (start-up).</summary>
    public static void PruneAllSetAside(string folder, string marker)
    {
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
            return;
        var originals = Directory.GetFiles(folder)
            .Select(Path.GetFileName)
            .Where(n => n.Contains(marker, StringComparison.Ordinal))
            .Select(n => n.Substring(0, n.IndexOf(marker, StringComparison.Ordinal)))
            .Distinct(StringComparer.Ordinal)
            .ToList();
        foreach (string original in originals)
            PruneSetAside(Path.Combine(folder, original), marker);
    }

    /// <summary>
    /// Start-up tidying of a folder of saved games, before anything reads it: a backup set cut short is completed
    /// or dropped, temporary files of writes cut short are removed, and set-aside copies are capped per file.
    /// </summary>
    public static void TidyFolder(string folder)
    {
        try
        {
            foreach (string name in AtomicFile.Tidy(folder))
                Qel.Log.Info("Tidied " + name + " left by a write that was cut short.");
            PruneAllSetAside(folder, UnreadableMarker);
            PruneAllSetAside(folder, GameFiles.OrphanedMarker);
        }
        catch (Exception e)
        {
            Qel.Log.Error("Cannot tidy the folder " + folder + ": " + ErrorText(e));
        }
    }

    /// <summary>A failure's text, followed by a blank and its inner cause's text when there is one.</summary>
    public static string ErrorText(Exception e)
    {
        if (e == null)
            return "";
        return e.InnerException == null ? e.Message : e.Message + " " + e.InnerException.Message;
    }
}
