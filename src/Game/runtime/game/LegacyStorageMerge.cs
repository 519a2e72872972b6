using System.Globalization;
using Vorn.Platform.Services;
using VornData;

namespace Qel;

/// <summary>
/// Where the game keeps its files, decided once per installation: the storage directory, or the older private
/// folder where earlier versions kept games. When both hold games, the storage directory's games are renumbered
/// (id less 1000, game slot plus 3) and the older folder's files are copied in beside them, so every game shows on
/// the title screen.
/// <para>
/// The merge survives being cut off half way: it leaves a marker file while it runs, the storage directory's
/// original players file is kept as "metaPlayers_merged.bytes" before anything is copied over it, and every step
/// can run again without moving or renumbering a game twice. A failure removes the preference, so the next start
/// picks the merge up where it stopped.
/// </para>
/// </summary>
public static class LegacyStorageMerge
{
    public const string kUseLegacyPathKey = "useLegacyPath";

    /// <summary>
    /// Raised once the games of the older folder were merged in (lowered at every start of the root object); the title
    /// screen shows its one-time notice when it next shows its buttons, and lowers it.
    /// </summary>
    public static bool ShowLegacyFilesMergedNotification;
    public const int kUseLegacyFolder = 1;
    public const int kUseStorageFolder = 2;

    public const int kIdOffset = 1000;
    public const int kSlotOffset = 3;

    /// <summary>The storage directory's own players file, kept under this name once its games are renumbered.</summary>
    public const string kMergedPlayersFileName = "metaPlayers_merged.bytes";

    /// <summary>Present in the storage directory while a merge is under way (and after one that failed).</summary>
    public const string kPendingMarkerFileName = "legacyMerge.pending";

    /// <summary>How the last decision ended.</summary>
    public enum EOutcome
    {
        /// <summary>The preference was already there: nothing was decided.</summary>
        AlreadyDecided,
        /// <summary>No older data: the storage directory is used.</summary>
        NoLegacyData,
        /// <summary>Older data and no games of the storage directory: the older folder stays in use.</summary>
        LegacyFolderKept,
        /// <summary>The games of both folders were merged into the storage directory.</summary>
        Merged,
        /// <summary>An earlier merge had finished (its preference was lost): the storage directory is used.</summary>
        MergedBefore,
        /// <summary>The storage directory's players file could not be read: nothing decided.</summary>
        PlayersUnreadable,
        /// <summary>The merge failed; the preference is removed so the next start tries again.</summary>
        Failed,
    }

    /// <summary>
    /// The storage-folder decision of early start-up: reads or decides the preference "useLegacyPath", merges when
    /// both folders hold games, sets <see cref="SerializationUtils.useLegacyPath"/>, and saves the preferences when
    /// it decided something. Never throws.
    /// </summary>
    public static EOutcome Decide()
    {
        if (Preferences.HasKey(kUseLegacyPathKey))
        {
            SerializationUtils.useLegacyPath = Preferences.GetInt(kUseLegacyPathKey, kUseStorageFolder) == kUseLegacyFolder;
            return EOutcome.AlreadyDecided;
        }

        EOutcome outcome;
        SerializationUtils.useLegacyPath = false;
        if (!SerializationUtils.HasLegacyInternalData())
        {
            Log.Info("No legacy data detected.");
            Preferences.SetInt(kUseLegacyPathKey, kUseStorageFolder);
            outcome = EOutcome.NoLegacyData;
        }
        else
        {
            Log.Info("Legacy data detected!");
            outcome = DecideWithLegacyData();
        }
        Preferences.Save();
        return outcome;
    }

    static EOutcome DecideWithLegacyData()
    {
        string storage = SerializationUtils.GetInternalStoragePath(true);
        bool pending = File.Exists(Path.Combine(storage, kPendingMarkerFileName));
        bool mergedFileExists = File.Exists(Path.Combine(storage, kMergedPlayersFileName));
        if (pending)
        {
            Log.Info("Resuming the merge of legacy games that did not finish.");
            return RunMerge(storage, ReadStorageGamesForResume(storage, mergedFileExists));
        }
        if (mergedFileExists)
        {
            // The games were merged on an earlier start; only the preference got lost. Merging again would move
            // the merged games a second time.
            Log.Info("Legacy games were merged before.");
            Preferences.SetInt(kUseLegacyPathKey, kUseStorageFolder);
            return EOutcome.MergedBefore;
        }

        var players = MetaPlayerManager.Instance;
        try
        {
            players.Data.Clear();
            if (!players.Load())
            {
                // Nothing is decided: the next start looks again.
                return EOutcome.PlayersUnreadable;
            }
            SaveManager.PostLoadPlayers();
            var games = players.Data.ToList();
            if (games.Count == 0)
            {
                Log.Info("player has no other games");
                SerializationUtils.useLegacyPath = true;
                Preferences.SetInt(kUseLegacyPathKey, kUseLegacyFolder);
                return EOutcome.LegacyFolderKept;
            }
            return RunMerge(storage, games);
        }
        finally
        {
            // Whatever happened, this look at the players file writes nothing back.
            players.Dirty = false;
            players.Unload();
            // The start-up load that follows must read the chosen players file afresh.
            players.Data.Clear();
        }
    }

    /// <summary>
    /// The storage directory's games when a merge is resumed: from the kept original players file once it was
    /// renamed (their ids are still the original ones there), else from the players file, which no merge step has
    /// touched yet. Null when neither can be read.
    /// </summary>
    static List<MetaPlayer> ReadStorageGamesForResume(string storage, bool mergedFileExists)
    {
        string name = mergedFileExists ? kMergedPlayersFileName : MetaHelper.PlayersFileName;
        string path = Path.Combine(storage, name);
        if (!File.Exists(path))
            return new List<MetaPlayer>();
        var record = MetaPlayerManager.Instance.GetDOMetaManagerFromProto(false, path);
        return record?.array?.ToList();
    }

    static EOutcome RunMerge(string storage, List<MetaPlayer> storageGames)
    {
        string marker = Path.Combine(storage, kPendingMarkerFileName);
        try
        {
            if (storageGames == null)
                throw new IOException("the storage directory's list of games cannot be read");
            SerializationUtils.useLegacyPath = false;
            Preferences.SetInt(kUseLegacyPathKey, kUseStorageFolder);
            if (!File.Exists(marker))
                File.WriteAllText(marker, "merging legacy games" + Environment.NewLine);

            string legacy = SerializationUtils.GetInternalStoragePathLegacy();
            string mergedPlayers = Path.Combine(storage, kMergedPlayersFileName);
            bool renamesDone = File.Exists(mergedPlayers);

            // 1. The storage directory's games move to their new ids. Their players file is renamed only once
            //    every game file has moved, so its presence says the older folder's files may now come in.
            if (!renamesDone)
            {
                foreach (var game in storageGames)
                    MoveGameFiles(storage, game.id, game.id - kIdOffset);
                string players = Path.Combine(storage, MetaHelper.PlayersFileName);
                if (File.Exists(players))
                    AtomicFile.Move(players, mergedPlayers);
                else
                    AtomicFile.WriteAllBytes(mergedPlayers, EncodePlayers(storageGames));
            }

            var renumbered = storageGames.Select(Renumbered).ToList();

            // 2. Every file of the older folder comes in under its own name (again, when resumed).
            foreach (string file in Directory.GetFiles(legacy))
            {
                string target = Path.Combine(storage, Path.GetFileName(file));
                File.Copy(file, target, overwrite: true);
                // A digest of the storage directory's own file must never stand beside the older folder's bytes.
                if (!file.EndsWith(AtomicFile.DigestSuffix, StringComparison.Ordinal) && !File.Exists(AtomicFile.DigestPath(file)))
                    File.Delete(AtomicFile.DigestPath(target));
            }

            // 3. The joined list: the older folder's games, then the renumbered ones. The write must have landed
            //    before anything reads the players file again.
            var store = MetaPlayerManager.Instance;
            store.Dirty = false;
            store.Unload();
            store.Data.Clear();
            if (!store.Load())
                throw new IOException("the legacy players file cannot be read");
            SaveManager.PostLoadPlayers();
            var known = new HashSet<int>(store.Data.Select(p => p.id));
            foreach (var game in renumbered)
            {
                if (!known.Add(game.id))
                    throw new IOException("game id " + game.id + " is taken in both folders");
                store.Data.Add(game);
            }
            store.Dirty = true;
            if (!store.Save())
                throw new IOException("the joined players file cannot be written");
            Loom.Flush();
            store.Unload();
            store.Data.Clear();

            File.Delete(marker);
            ShowLegacyFilesMergedNotification = true;
            Log.Info("Merged " + renumbered.Count + " game(s) of the storage directory with the legacy games.");
            return EOutcome.Merged;
        }
        catch (Exception e)
        {
            Log.Error("Merging the legacy games failed: " + MetaHelper.ErrorText(e));
            Preferences.DeleteKey(kUseLegacyPathKey);
            return EOutcome.Failed;
        }
    }

    static MetaPlayer Renumbered(MetaPlayer game)
    {
        // The rows come from a file read for this merge; changing them changes nothing on disk.
        game.id -= kIdOffset;
        game.gameslot += kSlotOffset;
        return game;
    }

    static byte[] EncodePlayers(List<MetaPlayer> games)
    {
        var record = new DOMetaManager<MetaPlayer> { array = games.ToList() };
        return new SimpleAES().EncryptBytes(MetaHelper.EncodeContainer(record));
    }

    /// <summary>
    /// True when <paramref name="fileName"/> is one of game <paramref name="pid"/>'s files: "{pid}-..." for its slot
    /// files, their backups and its options file, "static_{pid}-..." for its batch archive. Game -2 owns
    /// "-2-metaRecipes.bytes" but not "-20-metaRecipes.bytes".
    /// </summary>
    public static bool IsFileOfGame(string fileName, int pid) => GameFilePrefixLength(fileName, pid) > 0;

    /// <summary>The name of game <paramref name="pid"/>'s file under game <paramref name="newPid"/>.</summary>
    public static string RenameForGame(string fileName, int pid, int newPid)
    {
        int length = GameFilePrefixLength(fileName, pid);
        if (length == 0)
            return fileName;
        string prefix = fileName.StartsWith(MetaHelper.StaticPrefix, StringComparison.Ordinal) ? MetaHelper.StaticPrefix : "";
        return prefix + Id(newPid) + "-" + fileName.Substring(length);
    }

    // The length of "{pid}-" (or "static_{pid}-") at the start of the name, or 0 when the name is not the game's.
    static int GameFilePrefixLength(string fileName, int pid)
    {
        if (string.IsNullOrEmpty(fileName))
            return 0;
        string own = Id(pid) + "-";
        if (fileName.StartsWith(own, StringComparison.Ordinal))
            return own.Length;
        string archive = MetaHelper.StaticPrefix + own;
        if (fileName.StartsWith(archive, StringComparison.Ordinal))
            return archive.Length;
        return 0;
    }

    static string Id(int pid) => pid.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Moves every file of game <paramref name="pid"/> to its name under <paramref name="newPid"/>. A file whose new
    /// name is taken stops the merge rather than overwrite it.
    /// </summary>
    static void MoveGameFiles(string folder, int pid, int newPid)
    {
        foreach (string path in Directory.GetFiles(folder))
        {
            string name = Path.GetFileName(path);
            if (!IsFileOfGame(name, pid))
                continue;
            string target = Path.Combine(folder, RenameForGame(name, pid, newPid));
            if (File.Exists(target))
                throw new IOException("cannot move " + name + ": " + Path.GetFileName(target) + " exists already");
            File.Move(path, target);
        }
    }
}
