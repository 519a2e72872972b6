/*
 * Builds a storage folder and an older folder with MakeGames, then boots over both and judges what
 * LegacyStorageMerge did during startup. The outcome is read from file names, the players file,
 * the log and one preference: 1 keeps the older folder in use, 2 means the storage folder, and no
 * value means the merge did not finish. In a merge the storage folder's games move to id − 1000
 * and slot + 3, while the older games keep their ids and slots. The folders must be filled before
 * BootMerging is called.
 */
using Qel;
using Vorn.Platform.Services;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Runtime.Tests.Game;

/// <summary>
/// The storage-folder decision and the merge of an older folder's games, on two temp folders with real game files
/// made by the game itself.
/// </summary>
public sealed class LegacyMergeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's folders.
    /// </summary>
    readonly string _storage = GameHarness.NewTempFolder("storage");
    readonly string _legacy = GameHarness.NewTempFolder("legacy");
    /// <summary>
    /// Shared by the boots of one test, so that a second start finds the choice the first one
    /// recorded.
    /// </summary>
    readonly string _prefs = GameHarness.NewTempFolder("prefs");

    public void Dispose()
    {
        foreach (var dir in new[] { _storage, _legacy, _prefs })
        {
            // A folder that is in use or already gone raises an IOException, which must not turn a
            // passed test into a failed one. The loop goes on to the next folder.
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    /// <summary>Makes games with the real game in a folder (its own preferences), named and in the slots given.</summary>
    static void MakeGames(string folder, params (string Name, int Slot)[] games)
    {
        // No preferences folder is passed, so making the games records nothing in _prefs and the
        // boot under test still has its decision to make.
        using var maker = GameHarness.Boot(new HarnessOptions { StorageFolder = folder });
        // Ids are handed out downwards in the order given: the first game in a new folder is −2,
        // the second −3. The expected ids in the tests rest on this.
        foreach (var (name, slot) in games)
            maker.CreateGame(name, slot, HarnessContent.FirstEmployees);
        // Quitting waits for the writes, so the files are complete before a test copies or merges
        // them.
        maker.Quit();
    }

    GameHarness BootMerging() => GameHarness.Boot(new HarnessOptions
    {
        StorageFolder = _storage,
        LegacyFolder = _legacy,
        PreferencesFolder = _prefs,
    });

    /// <summary>
    /// Reads a players file at a given path without flushing, so it suits files that no running
    /// game is still writing.
    /// </summary>
    static List<MetaPlayer> ReadPlayers(string path)
    {
        var plain = new SimpleAES().DecryptBytes(File.ReadAllBytes(path));
        return MetaHelper.DecodeContainer<MetaPlayer>(plain).array?.ToList() ?? new List<MetaPlayer>();
    }

    /// <summary>
    /// Names of files only: a directory with a file's name, such as the one used to block a copy,
    /// is not listed.
    /// </summary>
    static string[] Files(string folder) => Directory.GetFiles(folder).Select(Path.GetFileName).ToArray();

    /// <summary>
    /// The games the merge wrote to the storage folder's players file. The file, not the loaded store, is what
    /// the merge is judged by: the title screen may give an out-of-range slot a free one in memory when it lists
    /// the games, and that move is never saved.
    /// </summary>
    static (int, string, int)[] Listed()
    {
        Loom.Flush();
        // DevicePath follows the folder in use, so this reads the older folder's file when the
        // merge decided to stay there.
        byte[] stored = File.ReadAllBytes(MetaHelper.DevicePath(MetaHelper.PlayersFileName));
        var players = MetaHelper.DecodeContainer<MetaPlayer>(new SimpleAES().DecryptBytes(stored));
        // Sorted by id from the lowest up, which is why −1003 comes before −1002 and −2 in the
        // expected lists.
        return players.array.Select(p => (p.id, p.Name, p.gameslot)).OrderBy(t => t.id).ToArray();
    }

    /// <summary>Adds to a folder a copy of one game under another id (its files and its players row).</summary>
    static void CopyGame(string folder, int fromPid, int toPid, string name, int slot)
    {
        foreach (string file in Directory.GetFiles(folder))
        {
            string n = Path.GetFileName(file);
            // Takes backups and archives along with the plain files, since the copy has to load as
            // a complete game.
            if (LegacyStorageMerge.IsFileOfGame(n, fromPid))
                File.Copy(file, Path.Combine(folder, LegacyStorageMerge.RenameForGame(n, fromPid, toPid)));
        }
        string players = Path.Combine(folder, MetaHelper.PlayersFileName);
        var list = ReadPlayers(players);
        // Encoding and decoding the row gives a separate object. Changing the id on the row from
        // the list would rename the first game instead of adding a second.
        var copy = MetaHelper.DecodeContainer<MetaPlayer>(MetaHelper.EncodeContainer(new DOMetaManager<MetaPlayer> { array = new List<MetaPlayer> { list.Single(p => p.id == fromPid) } })).array[0];
        copy.id = toPid;
        copy.Name = name;
        copy.gameslot = slot;
        list.Add(copy);
        // Written as the game writes it (with its digest): a players file replaced behind the game's back reads as damaged.
        AtomicFile.WriteAllBytes(players, new SimpleAES().EncryptBytes(MetaHelper.EncodeContainer(new DOMetaManager<MetaPlayer> { array = list })));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_older_games_the_storage_directory_is_used(bool emptyLegacyFolder)
    {
        // Covers both ways of having no older games: no folder at all, and a folder with nothing
        // in it.
        using var game = GameHarness.Boot(new HarnessOptions { LegacyFolder = emptyLegacyFolder ? _legacy : null, PreferencesFolder = _prefs });
        Assert.Equal(2, Preferences.GetInt(LegacyStorageMerge.kUseLegacyPathKey));
        Assert.False(SerializationUtils.useLegacyPath);
        Assert.Contains("No legacy data detected.", game.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Older_games_and_none_here_keep_the_older_folder_in_use()
    {
        MakeGames(_legacy, ("Old Timer", 1));
        using var game = BootMerging();

        Assert.Equal(1, Preferences.GetInt(LegacyStorageMerge.kUseLegacyPathKey));
        Assert.True(SerializationUtils.useLegacyPath);
        Assert.Contains("player has no other games", game.Log.Messages(LogLevel.Info));
        // The older games are used where they are; nothing is copied over.
        Assert.Empty(Files(_storage));
        // Nothing to merge with, so the game keeps its id −2 and its slot 1.
        Assert.Equal(new[] { (-2, "Old Timer", 1) }, Listed());
        Assert.True(game.LoadGame(-2));
        Assert.Equal(4, VornMain.staff.Count);
    }

    [Fact]
    public void Games_of_both_folders_are_merged_and_listed_and_a_second_start_merges_nothing()
    {
        MakeGames(_storage, ("Here One", 1), ("Here Two", 2));
        // This game also has id −2 and slot 1, so it clashes with "Here One" on both.
        MakeGames(_legacy, ("Old One", 1));
        // A batch archive, as a game with many finished batches has.
        File.Copy(Path.Combine(_storage, "-3-metaBeerBatches.bytes"), Path.Combine(_storage, "static_-3-metaBeerBatches.bytes"));

        using (var game = BootMerging())
        {
            // The storage games moved from −2 and −3 to −1002 and −1003 and from slots 1 and 2 to
            // 4 and 5, which leaves −2 and slot 1 to the older game.
            Assert.Equal(new[] { (-1003, "Here Two", 5), (-1002, "Here One", 4), (-2, "Old One", 1) }, Listed());
            Assert.True(LegacyStorageMerge.ShowLegacyFilesMergedNotification);
            Assert.Equal(2, Preferences.GetInt(LegacyStorageMerge.kUseLegacyPathKey));
            var files = Files(_storage);
            Assert.Contains("-1002-metaRecipes.bytes", files);
            Assert.Contains("static_-1003-metaBeerBatches.bytes", files);
            Assert.Contains("-1003-options.bytes", files);
            Assert.Contains("-2-metaRecipes.bytes", files);
            Assert.Contains(LegacyStorageMerge.kMergedPlayersFileName, files);
            // The marker stands for unfinished work, so a completed merge must have removed it.
            Assert.DoesNotContain(LegacyStorageMerge.kPendingMarkerFileName, files);
            // The kept players file of this folder still names the games by their old ids.
            Assert.Equal(new[] { -2, -3 }, ReadPlayers(Path.Combine(_storage, LegacyStorageMerge.kMergedPlayersFileName)).Select(p => p.id).OrderByDescending(i => i));

            // Loading under the new id shows that the game's files were renamed to match its row.
            Assert.True(game.LoadGame(-1002));
            Assert.Equal("Here One", VornMain.User.Name);
            Assert.Equal(4, VornMain.staff.Count);
            game.Quit();
        }

        // Taken after the quit, so the list holds what the first session wrote and the second
        // start can be compared with it.
        var before = Files(_storage).OrderBy(n => n).ToArray();
        using (var again = BootMerging())
        {
            Assert.DoesNotContain("Legacy data detected!", again.Log.Messages(LogLevel.Info));
            Assert.False(LegacyStorageMerge.ShowLegacyFilesMergedNotification);
            Assert.Equal(3, MetaPlayerManager.Instance.Data.Count);
        }
        Assert.Equal(before, Files(_storage).OrderBy(n => n).ToArray());
    }

    [Theory]
    [InlineData("-2-metaRecipes.bytes", -2, true, "-1002-metaRecipes.bytes")]
    [InlineData("-2-metaRecipes_bak.bytes", -2, true, "-1002-metaRecipes_bak.bytes")]
    [InlineData("static_-2-metaBeerBatches.bytes", -2, true, "static_-1002-metaBeerBatches.bytes")]
    [InlineData("-2-options.bytes", -2, true, "-1002-options.bytes")]
    [InlineData("-20-metaRecipes.bytes", -2, false, "-20-metaRecipes.bytes")]
    [InlineData("static_-20-metaBeerBatches.bytes", -2, false, "static_-20-metaBeerBatches.bytes")]
    [InlineData("-3-metaRecipes.bytes", -2, false, "-3-metaRecipes.bytes")]
    [InlineData("metaPlayers.bytes", -2, false, "metaPlayers.bytes")]
    public void Only_the_files_of_that_game_id_are_renamed(string name, int pid, bool ofGame, string renamed)
    {
        // The id must be followed by its dash: "-20-" begins with "-2" but not with "-2-". A
        // leading "static_" is allowed for.
        Assert.Equal(ofGame, LegacyStorageMerge.IsFileOfGame(name, pid));
        // The new id is 1000 lower, so −2 becomes −1002. A name that belongs to another game comes
        // back unchanged.
        Assert.Equal(renamed, LegacyStorageMerge.RenameForGame(name, pid, pid - 1000));
    }

    [Fact]
    public void Game_minus_two_never_takes_the_files_of_game_minus_twenty()
    {
        MakeGames(_storage, ("Two", 1));
        // Game −20 is made from game −2, since MakeGames hands out ids in sequence and would need
        // many games to get there.
        CopyGame(_storage, -2, -20, "Twenty", 2);
        MakeGames(_legacy, ("Old One", 1));

        using var game = BootMerging();

        Assert.Equal(new[] { (-1020, "Twenty", 5), (-1002, "Two", 4), (-2, "Old One", 1) }, Listed());
        var files = Files(_storage);
        Assert.Contains("-1020-metaEmployees.bytes", files);
        Assert.Contains("-1002-metaEmployees.bytes", files);
        // Replacing the text "-2" by "-1002" without regard to the dash would turn "-20-" into
        // "-10020-". The second condition shows that no file kept its old id.
        Assert.DoesNotContain(files, n => n.StartsWith("-10020", StringComparison.Ordinal) || n.StartsWith("-20-", StringComparison.Ordinal));
        Assert.True(game.LoadGame(-1020));
        Assert.Equal("Twenty", VornMain.User.Name);
    }

    [Fact]
    public void A_merge_that_failed_while_copying_is_finished_by_the_next_start_without_renumbering_twice()
    {
        MakeGames(_storage, ("Here", 1));
        MakeGames(_legacy, ("Old", 1), ("Older", 2));
        // A folder standing where a file of the older folder must go makes its copy fail, after the renames.
        string blocked = Path.Combine(_storage, "-3-metaTips.bytes");
        // The storage folder has just game −2, so −3 is the older folder's second game and its
        // file is blocked on the way in.
        Directory.CreateDirectory(blocked);

        using (var first = BootMerging())
        {
            Assert.Contains(first.Errors, e => e.StartsWith("Merging the legacy games failed: ", StringComparison.Ordinal));
            // With no choice recorded, the next start has to take the merge up again.
            Assert.False(Preferences.HasKey(LegacyStorageMerge.kUseLegacyPathKey));
            var files = Files(_storage);
            // The marker and the kept players file together record that the renames are done and
            // the copying is not.
            Assert.Contains(LegacyStorageMerge.kPendingMarkerFileName, files);
            Assert.Contains(LegacyStorageMerge.kMergedPlayersFileName, files);
            Assert.Contains("-1002-metaRecipes.bytes", files);
            Assert.False(LegacyStorageMerge.ShowLegacyFilesMergedNotification);
        }

        // The obstacle has to go before the second boot, or the same copy would fail again.
        Directory.Delete(blocked);
        using var retried = BootMerging();
        // "Here" is at −1002 and slot 4, moved once. Renumbering again would have given −2002,
        // which the file check below rules out as well.
        Assert.Equal(new[] { (-1002, "Here", 4), (-3, "Older", 2), (-2, "Old", 1) }, Listed());
        Assert.True(LegacyStorageMerge.ShowLegacyFilesMergedNotification);
        Assert.Equal(2, Preferences.GetInt(LegacyStorageMerge.kUseLegacyPathKey));
        var after = Files(_storage);
        Assert.DoesNotContain(after, n => n.StartsWith("-2002", StringComparison.Ordinal));
        Assert.DoesNotContain(LegacyStorageMerge.kPendingMarkerFileName, after);
        Assert.True(retried.LoadGame(-1002));
        Assert.Equal("Here", VornMain.User.Name);
        // Game −3 is the one whose file was blocked, so loading it shows that its copy was
        // completed.
        Assert.True(retried.LoadGame(-3));
        Assert.Equal("Older", VornMain.User.Name);
    }

    [Fact]
    public void A_merge_that_failed_while_renaming_is_finished_by_the_next_start()
    {
        MakeGames(_storage, ("Here", 1));
        MakeGames(_legacy, ("Old", 1));
        // This is the name that "-2-metaTips.bytes" must be renamed to, so the merge meets an
        // existing file while it is still renaming.
        string stray = Path.Combine(_storage, "-1002-metaTips.bytes");
        File.WriteAllBytes(stray, new byte[] { 9 });

        using (var first = BootMerging())
        {
            Assert.Contains(first.Errors, e => e.Contains("-1002-metaTips.bytes exists already", StringComparison.Ordinal));
            Assert.False(Preferences.HasKey(LegacyStorageMerge.kUseLegacyPathKey));
            var files = Files(_storage);
            // The players file still has its usual name and no kept copy exists, which tells this
            // earlier failure apart from one during copying.
            Assert.Contains(MetaHelper.PlayersFileName, files);
            Assert.DoesNotContain(LegacyStorageMerge.kMergedPlayersFileName, files);
            // Nothing of the older folder came in yet: this folder's games are still the ones listed.
            Assert.Equal(new[] { (-2, "Here", 1) }, Listed());
        }

        // With the stray file gone the next start can finish the renames and then bring in the
        // older game.
        File.Delete(stray);
        using var retried = BootMerging();
        Assert.Equal(new[] { (-1002, "Here", 4), (-2, "Old", 1) }, Listed());
        // Loads the renumbered game, whose files went through the interrupted rename.
        Assert.True(retried.LoadGame(-1002));
        Assert.Equal("Here", VornMain.User.Name);
    }
}
