/*
 * Damages, deletes or plants save files between two runs of the game and checks what the next
 * start or load makes of them. Most tests create a game through the harness, save and back it up,
 * then call `Reboot` with a `BeforeBoot` action that changes the files before the game reads them.
 * Names and cash amounts differ between the backup and the later save, so a check can tell which
 * moment was restored. Managers such as `MetaPlayerManager.Instance` are static, so after a reboot
 * they are read as the state of the new run.
 */
using Qel;
using Vorn.Runtime.Tests.Game;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Runtime.Tests.Save;

/// <summary>
/// Saves that never lie, on the real game and real files: a backup load gives one earlier moment of its game, a
/// game whose list of games was lost comes back instead of being taken over by a new game, losing the batch
/// archive is told, and the start-up dialogs about saves fit their text.
/// </summary>
public sealed class SaveIntegrityTests
{
    /// <summary>
    /// Flips one bit in place, counted from the start of the file and wrapping round in a short
    /// one. Bit 300 is bit 4 of byte 37; bit 4000 is byte 500, which in a file of 300 bytes lands
    /// on byte 200. The file must not be empty, as the remainder by its length would throw. Writing
    /// with `File` and not `AtomicFile` leaves the digest beside the file as it was.
    /// </summary>
    static void FlipBit(string path, int bit)
    {
        var bytes = File.ReadAllBytes(path);
        bytes[bit / 8 % bytes.Length] ^= (byte)(1 << (bit % 8));
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Returns a copy, so a list taken at the backup does not change with later hiring and firing.
    /// A player without a staff list gives an empty array.
    /// </summary>
    static int[] StaffOf(MetaPlayer p) => p.staffIds?.ToArray() ?? Array.Empty<int>();

    [Fact]
    public void A_backup_load_takes_the_player_record_saved_with_the_backup_files_not_the_one_another_game_backed_up_since()
    {
        var first = GameHarness.Boot();
        // Game B hires and is backed up, then hires again and saves.
        var b = first.CreateGame("Brewery B", 1, new[] { 0, 1, 52 });
        b.HireStaffMember(MetaEmployeeManager.Instance.Get(53), false);
        Assert.True(first.Save());
        first.Backup();
        int[] staffAtBackup = StaffOf(b);
        // Swaps the fourth employee after the backup, so the newest player record names someone
        // the backup files do not hold. Loading that record with those files would give the "Could
        // not find employee" error looked for below.
        b.FireStaffMember(MetaEmployeeManager.Instance.Get(staffAtBackup[3]));
        b.HireStaffMember(MetaEmployeeManager.Instance.Get(HarnessContent.ExtraHire), false);
        int newest = b.staffIds[3];
        Assert.DoesNotContain(newest, staffAtBackup);
        Assert.True(first.Save());
        // Game A is created and backed up: the players backup now holds B's newest record.
        first.CreateGame("Brewery A", 2, HarnessContent.FirstEmployees);
        Assert.True(first.Save());
        first.Backup();
        int pid = b.id;

        // Only the live employee file is damaged, so the plain load has to fail and the load from
        // backup has to succeed.
        using var game = first.Reboot(o => o.BeforeBoot = () => FlipBit(first.SlotFile(pid, "metaEmployees"), 4000));
        Assert.False(game.LoadOnce(pid));
        // The failed attempt is unloaded and its messages cleared, so the checks that follow see
        // only the backup load.
        game.Saves.Unload();
        game.Log.Clear();
        Assert.True(game.LoadOnce(pid, fromBackup: true));

        Assert.DoesNotContain(game.Errors, e => e.StartsWith("Could not find employee", StringComparison.Ordinal));
        Assert.Equal(staffAtBackup, StaffOf(MetaPlayerManager.User));
        Assert.Equal(4, VornMain.staff.Count);
        Assert.Equal("Brewery B", MetaPlayerManager.User.Name);
        Assert.Equal(1, MetaPlayerManager.User.gameslot);
        // The other game keeps its record as it stands.
        Assert.Equal("Brewery A", MetaPlayerManager.Instance.Data.Single(p => p.id != pid).Name);
    }

    [Fact]
    public void A_game_whose_lists_of_games_were_both_lost_comes_back_from_its_backup_and_a_new_game_never_takes_its_files()
    {
        var first = GameHarness.Boot();
        var old = first.CreateGame("Lost Brewery", 2, HarnessContent.FirstEmployees, tutorialDone: true);
        // 777 belongs to the backup and 999 to the later save, so the amount after the restore
        // shows which record was used. The recipe names do the same for the game's other files.
        old.softCash = 777;
        MetaRecipeManager.Instance.Data[0].Name = "Our Own Recipe";
        MetaRecipeManager.Instance.Dirty = true;
        Assert.True(first.Save());
        first.Backup();
        // Played on after the backup, then both lists of games are lost.
        old.softCash = 999;
        MetaRecipeManager.Instance.Data[0].Name = "Renamed Since";
        MetaRecipeManager.Instance.Dirty = true;
        Assert.True(first.Save());
        int pid = old.id;
        string players = first.PathOf(MetaHelper.PlayersFileName);

        // With the list and its backup both gone, the game can only be found through the files
        // kept under its own id.
        using var game = first.Reboot(o => o.BeforeBoot = () =>
        {
            AtomicFile.Delete(players);
            AtomicFile.Delete(MetaHelper.BackupPath(players));
        });

        // The restore happens during start-up: the dialog is there and the player is back in the
        // list before any game is loaded.
        Assert.True(game.DialogShown(OrphanedGames.kRestoredModal));
        Assert.Contains("Lost Brewery", UIManager.CurrentModal.MessageLabel.Text);
        var back = MetaPlayerManager.Instance.Get(pid);
        Assert.NotNull(back);
        Assert.Equal(("Lost Brewery", 2, 777f), (back.Name, back.gameslot, back.softCash));
        // What was saved after the backup is kept aside, not mixed with the older record.
        Assert.Contains(game.StorageFiles(), n => n.StartsWith(MetaHelper.ProtoFileName(pid, "metaRecipes") + GameFiles.OrphanedMarker, StringComparison.Ordinal));
        Assert.True(game.LoadGame(pid, start: false));
        Assert.Equal(777f, MetaPlayerManager.User.softCash);
        // The record and the recipes must come from the same moment. "Renamed Since" here would
        // mean that a newer file was mixed with the older record.
        Assert.Equal("Our Own Recipe", MetaRecipeManager.Instance.Data[0].Name);

        // A new game takes another id and none of the old game's rows.
        var fresh = game.CreateGame("Fresh Start", 1, HarnessContent.FirstEmployees);
        Assert.NotEqual(pid, fresh.id);
        Assert.NotEqual("Our Own Recipe", MetaRecipeManager.Instance.Data[0].Name);
        // The restored game and the new one, side by side.
        Assert.Equal(2, MetaPlayerManager.Instance.Data.Count);
    }

    [Fact]
    public void A_lost_game_that_cannot_come_back_is_moved_aside_and_a_new_game_on_its_id_starts_from_scratch()
    {
        var first = GameHarness.Boot();
        var old = first.CreateGame("Unrecoverable", 1, HarnessContent.FirstEmployees);
        MetaRecipeManager.Instance.Data[0].Name = "Our Own Recipe";
        MetaRecipeManager.Instance.Dirty = true;
        Assert.True(first.Save());
        int pid = old.id;
        string players = first.PathOf(MetaHelper.PlayersFileName);

        // Without its own record the game cannot be put back in the list, so start-up moves its
        // files away instead of restoring it.
        using var game = first.Reboot(o => o.BeforeBoot = () =>
        {
            AtomicFile.Delete(players);
            AtomicFile.Delete(MetaHelper.BackupPath(players));
            // A game of an earlier version: no record of its own beside its backup files.
            AtomicFile.Delete(first.PathOf(MetaPlayerManager.RecordBackupName(pid)));
        });

        Assert.True(game.DialogShown(OrphanedGames.kMovedAsideModal));
        Assert.Empty(MetaPlayerManager.Instance.Data);
        // No file in the storage folder may carry the old id any longer, because that is what
        // makes the id free for the new game below.
        Assert.DoesNotContain(game.StorageFiles(), n => GameFiles.GameIdOf(n) == pid);
        string aside = Directory.GetDirectories(Path.Combine(game.StorageFolder, GameFiles.OrphanedFolder)).Single();
        // The moved files keep their names inside the folder, so they can still be matched to the
        // game they came from.
        Assert.Contains(MetaHelper.ProtoFileName(pid, "metaRecipes"), Directory.GetFiles(aside).Select(Path.GetFileName));

        var fresh = game.CreateGame("Fresh Start", 1, HarnessContent.FirstEmployees);
        // The id is reused only because the old files are out of the way; with files still in
        // place the new game would get another one.
        Assert.Equal(pid, fresh.id);
        Assert.NotEqual("Our Own Recipe", MetaRecipeManager.Instance.Data[0].Name);
    }

    [Fact]
    public void After_the_players_file_and_its_backup_were_both_unreadable_the_next_start_brings_the_games_back()
    {
        var first = GameHarness.Boot();
        var player = first.CreateGame("Twice Damaged", 1, HarnessContent.FirstEmployees);
        string players = first.PathOf(MetaHelper.PlayersFileName);

        // With the list and its backup both unreadable, start-up stops with a dialog instead of
        // going on with an empty list.
        var stopped = first.Reboot(o => o.BeforeBoot = () =>
        {
            FlipBit(players, 300);
            FlipBit(MetaHelper.BackupPath(players), 300);
        });
        Assert.True(stopped.Main.StartUpStopped);
        Assert.True(stopped.DialogShown("FailedToLoadPlayersFromBackupModal"));

        // Both were kept aside; the game's own record kept with its backup files brings it back.
        using var game = stopped.Reboot();
        Assert.True(game.DialogShown(OrphanedGames.kRestoredModal));
        Assert.Equal("Twice Damaged", MetaPlayerManager.Instance.Get(player.id)?.Name);
        Assert.True(game.LoadGame(player.id, start: false));
        Assert.Equal(4, VornMain.staff.Count);
    }

    [Fact]
    public void A_new_game_never_takes_an_id_whose_files_exist()
    {
        using var game = GameHarness.Boot();
        // A leftover file with no player in the list. Ids count downwards, so with -2 occupied the
        // new game gets -3, and the three bytes must survive its creation.
        File.WriteAllBytes(game.SlotFile(-2, "metaRecipes"), new byte[] { 1, 2, 3 });
        var player = game.CreateGame("Beside Leftovers", 1, HarnessContent.FirstEmployees);
        Assert.Equal(-3, player.id);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(game.SlotFile(-2, "metaRecipes")));
    }

    [Fact]
    public void Start_up_removes_what_a_write_cut_short_left_and_keeps_only_the_newest_set_aside_copies()
    {
        var first = GameHarness.Boot();
        var player = first.CreateGame("Tidy", 1, HarnessContent.FirstEmployees);
        string recipes = first.SlotFile(player.id, "metaRecipes");

        using var game = first.Reboot(o => o.BeforeBoot = () =>
        {
            // A temporary file is left for the data and one for its digest, since either write can
            // be cut short.
            File.WriteAllBytes(recipes + AtomicFile.TempSuffix, new byte[] { 1 });
            File.WriteAllBytes(AtomicFile.DigestPath(recipes) + AtomicFile.TempSuffix, new byte[] { 1 });
            // Five copies whose names differ only in the last digit. The count below shows a
            // clean-up only while `kKeptAsideCopies` is less than five; with a higher limit, more
            // copies are needed here.
            for (int n = 1; n <= 5; n++)
                File.WriteAllBytes(recipes + MetaHelper.UnreadableMarker + "20260101-00000" + n, new[] { (byte)n });
        });

        Assert.DoesNotContain(game.StorageFiles(), n => n.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal));
        Assert.Equal(MetaHelper.kKeptAsideCopies, MetaHelper.SetAsideCopies(recipes, MetaHelper.UnreadableMarker).Count);
        Assert.True(game.LoadGame(player.id));
    }

    /// <summary>
    /// Creates a game with three sold-out batches that are in the archive file and in its backup.
    /// The order matters: the batches are saved, marked by a load, written to the archive by the
    /// save after it, and only then backed up. A backup taken earlier would hold no archive to
    /// restore from.
    /// </summary>
    static MetaPlayer GameWithArchive(GameHarness game)
    {
        var player = game.CreateGame("Archivist", 1, HarnessContent.FirstEmployees, tutorialDone: true);
        for (int i = 0; i < 3; i++)
        {
            var batch = MetaBeerBatchManager.Instance.AddNewPlayerItem();
            batch.Name = "00" + i + "-A";
            batch.state = EBatchState.SoldOut;
        }
        Assert.True(game.Save());
        // The next load marks the done batches for the archive; its save writes it.
        Assert.True(game.LoadGame(player.id));
        Assert.True(game.Save());
        game.Backup();
        Assert.True(File.Exists(game.PathOf(MetaBeerBatchManager.Instance.GetStaticDataKeyForPid(player.id))));
        return player;
    }

    /// <summary>
    /// With only the archive damaged, its backup returns the three batches; with both damaged none
    /// come back and the other dialog is shown.
    /// </summary>
    [Theory]
    [InlineData(false, MetaBeerBatchManager.kArchiveFromBackupModal, 3)]
    [InlineData(true, MetaBeerBatchManager.kArchiveLostModal, 0)]
    public void A_damaged_archive_is_told_whether_its_backup_brings_the_batches_back_or_not(bool backupDamagedToo, string dialog, int archived)
    {
        var first = GameHarness.Boot();
        var player = GameWithArchive(first);
        string archive = first.PathOf(MetaBeerBatchManager.Instance.GetStaticDataKeyForPid(player.id));

        using var game = first.Reboot(o => o.BeforeBoot = () =>
        {
            FlipBit(archive, 100);
            if (backupDamagedToo)
                FlipBit(MetaHelper.BackupPath(archive), 100);
        });
        // The load succeeds in both cases, because a lost archive is reported to the player but
        // does not keep the game from opening.
        Assert.True(game.LoadGame(player.id));

        Assert.True(game.DialogShown(dialog));
        Assert.Equal(archived, MetaBeerBatchManager.Instance.Data.Count(b => b.isMarkedStatic));
        // The damaged files stay on disk for recovery.
        int aside = backupDamagedToo ? 2 : 1;
        // Counts one set-aside copy per damaged file, leaving out the digests kept beside them.
        Assert.Equal(aside, game.StorageFiles().Count(n => n.StartsWith("static_", StringComparison.Ordinal)
            && n.Contains(MetaHelper.UnreadableMarker, StringComparison.Ordinal) && !n.EndsWith(AtomicFile.DigestSuffix, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_backup_is_made_in_the_background_from_what_the_saves_before_it_wrote_and_later_saves_wait_for_it()
    {
        using var game = GameHarness.Boot();
        var player = game.CreateGame("Backed Up", 1, HarnessContent.FirstEmployees, tutorialDone: true);
        var items = MetaItemManager.Instance;
        string live = game.SlotFile(player.id, "metaItems");
        // Reads the quantity of item 10 from the file at `path`, so the checks compare what is on
        // disk and not what the manager holds in memory. `Single` throws if the item is missing or
        // there twice.
        int Owned(string path) => items.GetDOMetaManagerFromProto(false, path).array.Single(i => i.id == 10).quantityOwned;
        int before = Owned(MetaHelper.BackupPath(live));
        // Changes the quantity, saves, and runs frames until the callback arrives. The callback
        // comes while the write lane is still blocked, so it does not mean that the file is on
        // disk.
        void SaveItems(int owned)
        {
            items.Get(10).quantityOwned = owned;
            items.Dirty = true;
            bool? saved = null;
            game.Saves.Save(false, ok => saved = ok);
            Assert.True(game.RunUntil(() => saved.HasValue));
        }

        using var hold = new ManualResetEventSlim();
        Loom.RunAsync(MetaHelper.WriteLane, () => hold.Wait()); // the disk is slow: the writes wait behind this
        // Three pieces of work queue up behind the held job: a save of +5, the backup, and a save
        // of +9. Run in that order, the backup ends with +5 and the live file with +9. If the
        // backup ran before the first save it would keep the old amount, and if it ran after the
        // second it would hold +9.
        SaveItems(before + 5);
        game.Saves.Backup();
        SaveItems(before + 9);
        game.Frames(3);
        // The frames went on; nothing was copied yet.
        Assert.Equal(before, Owned(MetaHelper.BackupPath(live)));

        // The lane has to be released before the flush, which waits for the queued work that the
        // held job is blocking.
        hold.Set();
        Loom.Flush();
        Assert.Equal(before + 5, Owned(MetaHelper.BackupPath(live)));
        Assert.Equal(before + 9, Owned(live));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_start_up_dialog_about_a_damaged_players_file_fits_its_text_between_title_and_button()
    {
        var first = GameHarness.Boot();
        first.CreateGame("Backed Up", 1, HarnessContent.FirstEmployees);
        string players = first.PathOf(MetaHelper.PlayersFileName);

        // Only the list itself is damaged and its backup stays readable. The dialog about it is
        // already the current one when the boot returns.
        using var game = first.Reboot(o => o.BeforeBoot = () => FlipBit(players, 77));

        var modal = UIManager.CurrentModal;
        Assert.Equal("Problem Loading!", modal.TitleText());
        Assert.True(RuntimeDialogs.PrintedHeight(modal.MessageLabel) <= RuntimeDialogs.MessageRoom(modal),
            "the message runs out of its panel");
        // Keeps the text from passing the height check merely by being shrunk until it is too
        // small to read.
        Assert.True(modal.MessageLabel.FontSize >= RuntimeDialogs.kMinMessageFontSize);
    }
}
