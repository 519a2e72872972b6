/*
 * Checks which rows, version, next id and dirty flag a store has after loading, for different
 * mixes of shipped content, slot file and backup. A test usually sets the content, writes a slot
 * file, loads the singleton recipe store under player id -2 and looks at the result; the files
 * must be in place before the load reads them. At equal versions saved rows win, while newer
 * content replaces its saved twins and takes over the player's progress. FromBackup turns reading
 * to the backup copy. The later tests cover damaged and missing files and the cases in which a
 * save writes nothing.
 */
using Qel;
using VornData;

namespace Vorn.Data.Tests.Store;

/// <summary>Loading a merged store: content resource merged with the game's slot file, patched when newer.</summary>
[Collection(StoreCollection.Name)]
public class MergeTests : IDisposable
{
    readonly StoreFixture _f = new();
    readonly MetaRecipeManager _recipes = MetaRecipeManager.Instance;

    public void Dispose() => _f.Dispose();

    static MetaRecipe Recipe(int id, string name, bool deleted = false) =>
        new() { id = id, Name = name, ShouldBeDeleted = deleted };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANewGameTakesTheContentRowsNotMarkedDeleted(bool withDeletedRow)
    {
        _f.SetContent(_recipes, 4, Recipe(3, "Pale"), Recipe(7, "Stout", deleted: withDeletedRow), Recipe(1, "Mild"));
        Assert.True(_f.Load(_recipes, -2));

        var expected = withDeletedRow ? new[] { "Pale", "Mild" } : new[] { "Pale", "Stout", "Mild" };
        Assert.Equal(expected, _recipes.Data.Select(r => r.Name));
        Assert.Equal(4, _recipes.VersionNumber);
        // The next id is one above the highest id kept: 3 + 1 = 4 without Stout, 7 + 1 = 8 with
        // it. Dropping a row changes the list, which is why the store is then dirty.
        Assert.Equal(withDeletedRow ? 4 : 8, _recipes.NextUniqueId);
        Assert.Equal(withDeletedRow, _recipes.Dirty);
        Assert.True(_recipes.Loaded);
    }

    [Fact]
    public void SameVersionKeepsSavedRowsExactlyAndAppendsNewContentRows()
    {
        _f.SetContent(_recipes, 2, Recipe(1, "Mild (content)"), Recipe(2, "Porter"));
        // Row 1 exists on both sides and the saved one stays whole, scraps included. Row -2 has no
        // content twin and stays, and content row 2 has no saved twin and is appended, giving 2 +
        // 1 = 3 as the next id.
        _f.WriteSlot(_recipes, -2, 2, new MetaRecipe { id = 1, Name = "Mild (saved)", numScraps = 2 }, Recipe(-2, "My copy"));

        Assert.True(_f.Load(_recipes, -2));
        Assert.Equal(new[] { "Mild (saved)", "My copy", "Porter" }, _recipes.Data.Select(r => r.Name));
        Assert.Equal(2, _recipes.Get(1).numScraps);
        Assert.False(_recipes.WasPatchedThisSession);
        Assert.False(_recipes.Dirty);
        Assert.Equal(3, _recipes.NextUniqueId);
    }

    [Fact]
    public void NewerContentPatchesEachTwinOnceLogsAndMarksDirty()
    {
        // Ids 1 and 2 are twins and get patched from version 3 to 5; 9 exists only in the content
        // and -2 only in the save, so those two pass through unchanged.
        _f.SetContent(_recipes, 5, Recipe(1, "Mild v5"), Recipe(2, "Porter v5"), Recipe(9, "Brand new"));
        _f.WriteSlot(_recipes, -2, 3,
            new MetaRecipe { id = 1, Name = "Mild v3", numScraps = 3, favorited = true, Locked = false },
            Recipe(2, "Porter v3"), Recipe(-2, "Mine"));

        using var log = LogRecorder.Install();
        Assert.True(_f.Load(_recipes, -2));

        // Patched rows move behind the others; the player's progress comes along.
        Assert.Equal(new[] { "Mine", "Mild v5", "Porter v5", "Brand new" }, _recipes.Data.Select(r => r.Name));
        var mild = _recipes.Get(1);
        Assert.Equal(3, mild.numScraps);
        Assert.True(mild.favorited);
        Assert.False(mild.Locked);
        Assert.Equal(5, _recipes.VersionNumber);
        Assert.True(_recipes.Dirty);
        Assert.True(_recipes.WasPatchedThisSession);
        // Two rows are patched but the heading is logged once, along with two lines of 83 dashes.
        Assert.Single(log.Messages(LogLevel.Info), m => m == "    PATCHING Meta for -2-metaRecipes.bytes from version 3 to version 5");
        Assert.Equal(2, log.Messages(LogLevel.Info).Count(m => m == new string('-', 83)));
    }

    [Fact]
    public void NewerContentWithoutTwinsLeavesTheSavedVersionSoTheNextLoadTriesAgain()
    {
        _f.SetContent(_recipes, 5, Recipe(9, "Brand new"));
        _f.WriteSlot(_recipes, -2, 3, Recipe(-2, "Mine"));

        Assert.True(_f.Load(_recipes, -2));
        Assert.Equal(new[] { "Mine", "Brand new" }, _recipes.Data.Select(r => r.Name));
        // Only a patched twin raises the version. Row 9 is merely appended, which neither moves
        // the version from 3 to 5 nor makes the store dirty.
        Assert.Equal(3, _recipes.VersionNumber);
        Assert.False(_recipes.Dirty);
    }

    [Fact]
    public void ASavedRowMarkedDeletedIsDroppedAndTheNextSaveWritesTheListWithoutIt()
    {
        _f.SetContent(_recipes, 1, Recipe(1, "Mild"));
        // Both versions are 1, so the row goes because of its own mark and not through a patch.
        _f.WriteSlot(_recipes, -2, 1, Recipe(1, "Mild"), Recipe(4, "Withdrawn", deleted: true));

        Assert.True(_f.Load(_recipes, -2));
        Assert.Equal(new[] { 1 }, _recipes.Data.Select(r => r.id));
        Assert.True(_recipes.Dirty);

        Assert.True(_recipes.Save());
        Assert.False(_recipes.Dirty);
        Assert.Equal(new[] { 1 }, _f.ReadSlot(_recipes, -2).array.Select(r => r.id));
    }

    /// <summary>
    /// Only ids from zero up count: the highest of -2 and 3 gives 3 + 1 = 4, while a list of
    /// negative ids or an empty one starts at 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { -2, 3 }, 4)]
    [InlineData(new[] { -2, -5 }, 0)]
    [InlineData(new int[0], 0)]
    public void NextUniqueIdIsOneAboveTheHighestContentId(int[] ids, int expected)
    {
        _f.WriteSlot(_recipes, -2, 0, ids.Select(i => Recipe(i, "r" + i)).ToArray());
        Assert.True(_f.Load(_recipes, -2));
        Assert.Equal(expected, _recipes.NextUniqueId);
    }

    [Fact]
    public void RowsMadeInPlayTakeTheFirstFreeNegativeId()
    {
        // The free id is searched downwards from -2: -2 is taken, so the first new row gets -3;
        // then -4 is taken too, so the second gets -5. NextUniqueId still goes up by one with the
        // first row, from 6 to 7, although that row's id is negative.
        _f.WriteSlot(_recipes, -2, 0, Recipe(0, "a"), Recipe(5, "b"), Recipe(-2, "c"), Recipe(-4, "d"));
        Assert.True(_f.Load(_recipes, -2));
        Assert.Equal(6, _recipes.NextUniqueId);

        var row = _recipes.AddNewPlayerItem();
        Assert.Equal(-3, row.id);
        Assert.True(row.PlayerCreated);
        Assert.Equal(7, _recipes.NextUniqueId);
        Assert.Equal(-5, _recipes.AddNewPlayerItem().id);
        // An index past the end and an unknown id both give null instead of throwing.
        Assert.Null(_recipes.GetAt(_recipes.Count));
        Assert.Null(_recipes.Get(-1));
    }

    [Fact]
    public void AnEmptyStoreHandsOutMinusTwoThenMinusThree()
    {
        // With no slot file and no backup the load succeeds and leaves an empty list.
        Assert.True(_f.Load(MetaPlayerManager.Instance, -1));
        Assert.Equal(-2, MetaPlayerManager.Instance.AddNewPlayerItem().id);
        Assert.Equal(-3, MetaPlayerManager.Instance.AddNewPlayerItem().id);
        Assert.True(MetaPlayerManager.Instance.Dirty);
    }

    [Fact]
    public void AnUnreadableSlotFileFailsTheLoadAndIsKeptAsideNotOverwritten()
    {
        _f.SetContent(_recipes, 1, Recipe(1, "Mild"));
        string slot = _f.SlotPath(_recipes, -2);
        // The cast wraps above 255, for instance 37 * 7 = 259 becomes 3. The pattern is fixed so
        // that the file set aside can be compared byte for byte.
        var garbage = Enumerable.Range(0, 64).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(slot, garbage);
        // A readable backup for game -2 is made by writing a slot file for -3 and moving it to the
        // backup path of -2.
        _f.WriteSlot(_recipes, -3, 1, Recipe(1, "Other game"));
        File.Move(_f.SlotPath(_recipes, -3), MetaHelper.BackupPath(slot));

        using var log = LogRecorder.Install();
        // The shipped row is not used as a substitute: a failed load leaves the store empty and
        // not loaded, so the caller can turn to the backup.
        Assert.False(_f.Load(_recipes, -2));
        Assert.False(_recipes.Loaded);
        Assert.Empty(_recipes.Data);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(slot));

        // The game then loads from its backups and saves: the damaged file survives beside it.
        _f.FromBackup = true;
        Assert.True(_f.Load(_recipes, -2));
        Assert.Equal("Other game", _recipes.Get(1).Name);
        _f.FromBackup = false;
        _recipes.Dirty = true;
        Assert.True(_recipes.Save());
        Assert.Equal("Other game", _f.ReadSlot(_recipes, -2).array.Single().Name);
        // The file name goes on after the marker, hence the wildcard. Assert.Single also proves
        // that the damage was set aside only once.
        var aside = Directory.GetFiles(_f.Dir, "-2-metaRecipes.bytes" + MetaHelper.UnreadableMarker + "*");
        Assert.Equal(garbage, File.ReadAllBytes(Assert.Single(aside)));
    }

    [Fact]
    public void AMissingSlotFileWithABackupFailsTheNormalLoadAndTheBackupIsRead()
    {
        _f.WriteSlot(_recipes, -2, 0, Recipe(-2, "Backed up"));
        string slot = _f.SlotPath(_recipes, -2);
        // Only the backup is left. That marks a lost file and not a new game, so the load must
        // fail instead of starting over with fresh rows.
        File.Move(slot, MetaHelper.BackupPath(slot));

        using var log = LogRecorder.Install();
        Assert.False(_f.Load(_recipes, -2));
        Assert.Contains("Cannot find " + slot + " but its backup exists!  Going to return false so we then load from backup.",
            log.Messages(LogLevel.Error));

        _f.FromBackup = true;
        Assert.True(_f.Load(_recipes, -2));
        Assert.Equal("Backed up", _recipes.Get(-2).Name);
    }

    [Fact]
    public void AFileOnlyStoreReadsOnlyContentAndNeverWrites()
    {
        var styles = MetaStyleManager.Instance;
        _f.SetContent(styles, 1, new MetaStyle { id = 30, Name = "None" }, new MetaStyle { id = 2, Name = "Ale" });
        File.WriteAllBytes(_f.SlotPath(styles, -2), new byte[] { 1, 2, 3 }); // never read
        Assert.True(_f.Load(styles, -2));
        Assert.Equal("None", MetaStyleManager.NoneStyle.Name);
        styles.Dirty = true;
        // Save and Delete report success without touching the disk, and Backup adds nothing: the
        // planted file is still the only one in the folder.
        Assert.True(styles.Save());
        Assert.True(styles.Delete());
        styles.Backup(-2);
        Assert.Equal(new[] { _f.SlotPath(styles, -2) }, Directory.GetFiles(_f.Dir));
    }

    [Fact]
    public void AStoreThatIsNotLoadedRefusesToWriteOverTheGamesFile()
    {
        _f.WriteSlot(_recipes, -2, 0, Recipe(-2, "Keep me"));
        // The id is set without a load, so the store has a target file but holds none of its rows;
        // a save would replace the game's row with an empty list. As nothing is written, the store
        // stays dirty.
        _f.Pid = -2;
        _recipes.Dirty = true;
        Assert.False(_recipes.Save());
        Assert.True(_recipes.Dirty);
        Assert.Equal("Keep me", _f.ReadSlot(_recipes, -2).array.Single().Name);
    }
}
