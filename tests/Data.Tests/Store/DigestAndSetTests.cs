/*
 * Drives AtomicFile and the tidying in MetaHelper, mostly by building on disk the state that
 * damage or a cut-short write leaves, and then reading or tidying it. A digest lies beside its
 * file and is checked by AtomicFile.ReadAllBytes; a set holds its writes back as staged files
 * until Commit. The recipe tests go through the shared manager, so they see what the game would
 * see: save, flush, damage the file, reset, and load again.
 */
using Qel;
using VornData;

namespace Vorn.Data.Tests.Store;

/// <summary>
/// The digests beside saved files, backup sets written all together, the start-up tidying of what a cut-short
/// write left behind, the cap on set-aside copies and the folder flush after a rename.
/// </summary>
[Collection(StoreCollection.Name)]
public class DigestAndSetTests : IDisposable
{
    readonly StoreFixture _f = new(maxThreads: 0);
    readonly MetaRecipeManager _recipes = MetaRecipeManager.Instance;

    public void Dispose() => _f.Dispose();

    static MetaRecipe Recipe(int id, string name) => new() { id = id, Name = name };

    /// <summary>The saved game's recipe file with one letter of a saved name changed, enciphered again: damage that still decodes.</summary>
    static void ChangeStillDecoding(string path)
    {
        // One letter is swapped for another, so no length changes and the record still decodes.
        // The plain File.WriteAllBytes leaves the digest as it was, and that mismatch is the only
        // trace. The file must contain "Mild", or the index is -1 and the assignment throws.
        var plain = new SimpleAES().DecryptBytes(File.ReadAllBytes(path));
        int at = plain.AsSpan().IndexOf("Mild"u8);
        plain[at] = (byte)'W';
        File.WriteAllBytes(path, new SimpleAES().EncryptBytes(plain));
    }

    void SaveRecipes(int pid, params MetaRecipe[] rows)
    {
        Assert.True(_f.Load(_recipes, pid));
        _recipes.Data.AddRange(rows);
        _recipes.Dirty = true;
        Assert.True(_recipes.Save());
        // Save may leave its write to a background lane, so this has to run before a caller reads
        // or alters the file.
        Loom.Flush();
    }

    [Fact]
    public void A_change_that_still_deciphers_and_decodes_is_read_as_damaged_and_the_backup_is_used()
    {
        SaveRecipes(-2, Recipe(-2, "My Mild"));
        // Taken while the file is still good; it is what the second load falls back on.
        _recipes.Backup(-2);
        string slot = _f.SlotPath(_recipes, -2);
        ChangeStillDecoding(slot);
        // Without its digest the change would pass for the player's data.
        Assert.Equal("My Wild", StoreFixture.Open<MetaRecipe>(File.ReadAllBytes(slot)).array.Single().Name);

        using var log = LogRecorder.Install();
        // Drops what the manager holds, so the next load has to go to the disk.
        _recipes.ResetState();
        Assert.False(_f.Load(_recipes, -2));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("does not match its digest", StringComparison.Ordinal));
        Assert.False(File.Exists(slot));
        // The digest can be set aside with its file, so the filter leaves digests out and counts
        // data files only.
        Assert.Single(Directory.GetFiles(_f.Dir, "-2-metaRecipes.bytes" + MetaHelper.UnreadableMarker + "*"), n => !n.EndsWith(AtomicFile.DigestSuffix, StringComparison.Ordinal));

        _f.FromBackup = true;
        _recipes.ResetState();
        Assert.True(_f.Load(_recipes, -2));
        Assert.Equal("My Mild", _recipes.Get(-2).Name);
    }

    [Fact]
    public void Files_without_a_digest_or_with_a_garbled_one_are_read_unchecked_and_a_foreign_digest_means_damage()
    {
        // A slot file of an earlier version: no digest.
        _f.WriteSlot(_recipes, -2, 1, Recipe(-2, "Old Save"));
        Assert.True(_f.Load(_recipes, -2));
        Assert.Equal("Old Save", _recipes.Get(-2).Name);

        string slot = _f.SlotPath(_recipes, -2);
        File.WriteAllText(AtomicFile.DigestPath(slot), "not a digest\n");
        // Text that is not in digest form counts as no digest, and the file is read unchecked.
        Assert.NotNull(AtomicFile.ReadAllBytes(slot));

        // This has the form of a digest but matches nothing, so it counts as evidence of damage,
        // unlike the garbled text above. Only verify: false still gives the bytes.
        File.WriteAllText(AtomicFile.DigestPath(slot), new string('a', 64) + "\n");
        Assert.Throws<DamagedFileException>(() => AtomicFile.ReadAllBytes(slot));
        Assert.True(AtomicFile.IsDamaged(slot));
        Assert.NotNull(AtomicFile.ReadAllBytes(slot, verify: false));
    }

    [Fact]
    public void The_digest_names_the_new_bytes_and_the_bytes_they_replace_so_a_write_cut_between_them_still_reads()
    {
        string path = _f.PathOf("-2-metaTips.bytes");
        AtomicFile.WriteAllBytes(path, new byte[] { 1, 1, 1 });
        var before = File.ReadAllBytes(path);
        AtomicFile.WriteAllBytes(path, new byte[] { 2, 2 });
        var lines = File.ReadAllLines(AtomicFile.DigestPath(path));
        // One line for the new bytes and one for those they replace; a file matching either is
        // accepted.
        Assert.Equal(2, lines.Length);
        // The digest went first: until the file's own rename, the old bytes are in place and still match.
        File.WriteAllBytes(path, before);
        Assert.Equal(before, AtomicFile.ReadAllBytes(path));
        // These bytes match neither line, which shows that the second line does not simply switch
        // the check off.
        File.WriteAllBytes(path, new byte[] { 3 });
        Assert.Throws<DamagedFileException>(() => AtomicFile.ReadAllBytes(path));
    }

    [Fact]
    public void A_set_of_files_replaces_them_all_at_commit_and_none_when_dropped_or_failed()
    {
        string a = _f.PathOf("a.bytes"), b = _f.PathOf("b.bytes");
        AtomicFile.WriteAllBytes(a, new byte[] { 1 });
        AtomicFile.WriteAllBytes(b, new byte[] { 1 });

        // While a set is open, the static write calls join it without being handed it. Disposing
        // it without Commit throws the staged files away, so the file keeps its byte 1.
        using (AtomicFile.BeginSet(_f.Dir, "dropped"))
        {
            AtomicFile.WriteAllBytes(a, new byte[] { 2 });
            Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(a));
        }
        Assert.Equal(new byte[] { 1 }, AtomicFile.ReadAllBytes(a));

        using (var set = AtomicFile.BeginSet(_f.Dir, "failed"))
        {
            AtomicFile.WriteAllBytes(a, new byte[] { 3 });
            Assert.ThrowsAny<IOException>(() => AtomicFile.Copy(_f.PathOf("missing.bytes"), b));
            Assert.True(set.Failed);
            // Commit after a failed member must put nothing in place; otherwise a would change
            // while b stayed old, and the two would no longer belong together.
            set.Commit();
        }
        Assert.Equal(new byte[] { 1 }, AtomicFile.ReadAllBytes(a));

        using (var set = AtomicFile.BeginSet(_f.Dir, "kept"))
        {
            AtomicFile.WriteAllBytes(a, new byte[] { 4 });
            // Copy reads a from its real place, where the 4 is only staged and the old byte 1
            // still stands. That is why b ends up as 1 and not 4.
            AtomicFile.Copy(a, b);
            set.Commit();
        }
        Assert.Equal(new byte[] { 4 }, AtomicFile.ReadAllBytes(a));
        Assert.Equal(new byte[] { 1 }, AtomicFile.ReadAllBytes(b));
        Assert.Equal(new[] { "a.bytes", "a.bytes.digest", "b.bytes", "b.bytes.digest" }, Directory.GetFiles(_f.Dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Start_up_completes_a_set_whose_list_reached_the_disk_and_removes_what_writes_cut_short_left()
    {
        string a = _f.PathOf("-2-metaTips_bak.bytes"), b = _f.PathOf("-2-metaItems_bak.bytes");
        AtomicFile.WriteAllBytes(a, new byte[] { 1 });
        AtomicFile.WriteAllBytes(b, new byte[] { 1 });
        // A kill after the list of a set was written, one file put in place and one not.
        File.WriteAllBytes(b + AtomicFile.StagedSuffix, new byte[] { 2 });
        File.WriteAllText(_f.PathOf("-2-backup" + AtomicFile.SetSuffix), "-2-metaTips_bak.bytes\n-2-metaItems_bak.bytes\n");
        // A set that never committed, and writes cut short.
        File.WriteAllBytes(_f.PathOf("-3-metaTips_bak.bytes" + AtomicFile.StagedSuffix), new byte[] { 9 });
        File.WriteAllBytes(_f.PathOf("-2-metaRecipes.bytes" + AtomicFile.TempSuffix), new byte[] { 9 });
        File.WriteAllBytes(_f.PathOf("-2-metaRecipes.bytes.digest" + AtomicFile.TempSuffix), new byte[] { 9 });
        // Ends like a temporary but does not belong to a stored file, so tidying must leave it
        // alone.
        File.WriteAllBytes(_f.PathOf("notes.tmp"), new byte[] { 9 });

        using var log = LogRecorder.Install();
        MetaHelper.TidyFolder(_f.Dir);

        // Read with File and not AtomicFile, because the set-up staged no digest for the new byte.
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(b));
        Assert.Equal(new[] { "-2-metaItems_bak.bytes", "-2-metaItems_bak.bytes.digest", "-2-metaTips_bak.bytes", "-2-metaTips_bak.bytes.digest", "notes.tmp" },
            Directory.GetFiles(_f.Dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains(log.Messages(LogLevel.Info), m => m.Contains("-2-metaRecipes.bytes.tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_newest_few_set_aside_copies_of_a_file_are_kept()
    {
        string slot = _f.PathOf("-2-metaRecipes.bytes");
        // The names differ only in the last digit, so sorting by name is sorting by age; the
        // copies are expected oldest first.
        string Stamped(int n) => slot + MetaHelper.UnreadableMarker + "20260101-00000" + n;
        for (int n = 1; n <= 5; n++)
        {
            File.WriteAllBytes(Stamped(n), new[] { (byte)n });
            File.WriteAllText(AtomicFile.DigestPath(Stamped(n)), "x");
        }
        MetaHelper.PruneAllSetAside(_f.Dir, MetaHelper.UnreadableMarker);
        Assert.Equal(new[] { 3, 4, 5 }, MetaHelper.SetAsideCopies(slot, MetaHelper.UnreadableMarker).Select(p => (int)File.ReadAllBytes(p)[0]));
        // A pruned copy takes its digest with it, so no digest is left without a file.
        Assert.False(File.Exists(AtomicFile.DigestPath(Stamped(1))));

        // Setting one more aside keeps the cap too.
        AtomicFile.WriteAllBytes(slot, new byte[] { 6 });
        Assert.NotNull(MetaHelper.SetAside(slot));
        var kept = MetaHelper.SetAsideCopies(slot, MetaHelper.UnreadableMarker);
        Assert.Equal(MetaHelper.kKeptAsideCopies, kept.Count);
        // The list is full at three before this, so adding the copy with byte 6 pushes one out,
        // and the newest comes last.
        Assert.Equal(6, File.ReadAllBytes(kept[^1])[0]);
    }

    [Fact]
    public void The_folder_is_flushed_after_the_rename_that_completes_a_write()
    {
        Assert.True(AtomicFile.FlushToDisk);
        // The counter is static and other writes raise it too, so the test compares before and
        // after instead of expecting a fixed number.
        long before = AtomicFile.FolderFlushes;
        AtomicFile.WriteAllBytes(_f.PathOf("-2-metaTips.bytes"), new byte[] { 1 });
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
            Assert.True(AtomicFile.FolderFlushes > before);
    }
}
