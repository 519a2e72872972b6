/*
 * Runs MetaBeerBatchManager against real files in the fixture's folder. A pid has two files, a
 * live one for batches in progress and a static archive for done ones, and most tests follow how
 * batches move between them. The usual path is to seed files with WriteSlot or Seal, load, change
 * states, save, and read the ids back from disk, so that what was written is judged and not only
 * what is in memory. The manager is a single shared instance, so the fixture has to be disposed
 * after each test.
 */
using Qel;
using VornData;

namespace Vorn.Data.Tests.Store;

/// <summary>The batch store: direct writes, the archive of done batches, and its repairs.</summary>
[Collection(StoreCollection.Name)]
public class BatchStoreTests : IDisposable
{
    readonly StoreFixture _f = new();
    readonly MetaBeerBatchManager _batches = MetaBeerBatchManager.Instance;

    public void Dispose() => _f.Dispose();

    static MetaBeerBatch Batch(int id, EBatchState state, int quality = 0, bool archived = false) =>
        new() { id = id, Name = "b" + id, state = state, quality = quality, isMarkedStatic = archived, PlayerCreated = true };

    string Live(int pid = -2) => _f.SlotPath(_batches, pid);
    string Archive(int pid = -2) => _f.PathOf(_batches.GetStaticDataKeyForPid(pid));

    /// <summary>
    /// A container that decodes without an array counts as holding no ids, so callers can compare
    /// lengths without a null check.
    /// </summary>
    static int[] Ids(string path) =>
        StoreFixture.Open<MetaBeerBatch>(File.ReadAllBytes(path)).array?.Select(b => b.id).ToArray() ?? new int[0];

    void LoadGame(int pid = -2) => Assert.True(_f.Load(_batches, pid));

    /// <summary>
    /// Only done batches count towards the limit: with 29 done and one at market there are 30 in
    /// all, and still everything stays in the live file. With 30 done the live file keeps one and
    /// the archive gets 30.
    /// </summary>
    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    public void ASaveArchivesDoneBatchesOnlyOnceThirtyAreWaiting(int done, bool archived)
    {
        LoadGame(); // a new game: no files
        for (int i = 0; i < done; i++)
            _batches.AddNewPlayerItem().state = EBatchState.SoldOut;
        _batches.AddNewPlayerItem().state = EBatchState.AtMarket;

        Assert.True(_batches.Save());
        Assert.Equal(0, Loom.Outstanding); // written within the save, not in the background
        Assert.Equal(archived ? 1 : done + 1, Ids(Live()).Length);
        Assert.Equal(archived, File.Exists(Archive()));
        if (archived)
            Assert.Equal(done, Ids(Archive()).Length);
        Assert.Equal(done + 1, _batches.Count); // archived batches stay in play for this session
    }

    [Fact]
    public void TheArchiveIsRewrittenWholeWithEveryArchivedBatch()
    {
        _f.WriteSlot(_batches, -2, 0, Batch(-2, EBatchState.AtMarket));
        // This batch is known only from the archive file. The save must write it again along with
        // the 30 new ones, hence 31 ids; writing just the new ones would lose it.
        File.WriteAllBytes(Archive(), StoreFixture.Seal(0, 0, new[] { Batch(-3, EBatchState.Expired, archived: true) }));
        LoadGame();
        Assert.Equal(new[] { -2, -3 }, _batches.Data.Select(b => b.id));
        // Both files were already in order, so loading leaves nothing to save.
        Assert.False(_batches.Dirty);

        for (int i = 0; i < 30; i++)
            _batches.AddNewPlayerItem().state = EBatchState.RemovedByUser;
        Assert.True(_batches.Save());
        Assert.Equal(31, Ids(Archive()).Length);
        Assert.Contains(-3, Ids(Archive()));
        Assert.Equal(new[] { -2 }, Ids(Live()));
    }

    [Fact]
    public void DoneBatchesInTheLiveFileMoveToTheArchiveWithTheFirstSaveAfterALoad()
    {
        // Three done batches are far below thirty, yet they move: finding them in the live file
        // makes the load mark the store dirty, and the next save archives them whatever their
        // number.
        _f.WriteSlot(_batches, -2, 0, Batch(-2, EBatchState.SoldOut), Batch(-3, EBatchState.InStorage),
            Batch(-4, EBatchState.EnteredInEvent), Batch(-5, EBatchState.Expired));
        LoadGame();
        Assert.True(_batches.Dirty);
        Assert.True(_batches.Save());
        Assert.Equal(new[] { -3 }, Ids(Live()));
        Assert.Equal(new[] { -2, -4, -5 }, Ids(Archive()));
    }

    [Fact]
    public void MoreThanOneBrewingBatchIsRepairedAndTheDialogShownOnce()
    {
        var shown = _f.StandIns.Presenter.CorruptedBatches;
        {
            // The two Fermenting batches are both dropped, as nothing tells which is the real one,
            // while PromptForAction does not count as brewing and survives.
            _f.WriteSlot(_batches, -2, 0, Batch(-2, EBatchState.Fermenting), Batch(-3, EBatchState.PromptForAction),
                Batch(-4, EBatchState.Fermenting));
            using var log = LogRecorder.Install();
            LoadGame();
            Assert.Equal(new[] { -3 }, _batches.Data.Select(b => b.id));
            Assert.True(_batches.Dirty);
            Assert.Single(shown);
            Assert.StartsWith("Your Save file for this brewery was corrupted.", shown[0]);
            Assert.Contains("Found more than 1 brewing batch in MetaBeerBatches.  Removing all brewing batches.", log.Messages(LogLevel.Error));
        }
    }

    [Fact]
    public void QueriesPickTheFirstOfTies()
    {
        LoadGame();
        Assert.Null(_batches.HighestQualityBatch);
        Assert.Null(MetaBeerBatchManager.HoldingAreaBatch);
        _batches.Data.AddRange(new[]
        {
            Batch(-2, EBatchState.AtMarket, 40), Batch(-3, EBatchState.PromptForAction, 75),
            Batch(-4, EBatchState.PromptForAction, 75),
        });
        // Batches -3 and -4 tie at 75, and the one earlier in the list wins; HoldingAreaBatch
        // chooses between the same two in the same way.
        Assert.Equal(-3, _batches.HighestQualityBatch.id);
        Assert.Equal(-3, MetaBeerBatchManager.HoldingAreaBatch.id);

        // Only the last batch makes a profit, so a query that just took the first entry would
        // fail.
        _f.StandIns.Rules.Profit = b => b.id == -4 ? 10f : -5f;
        Assert.Equal(-4, _batches.HighestProfitBatch.id);
    }

    [Fact]
    public void BackupCopiesBothFilesOnlyWhenTheLiveFileHasBytes()
    {
        // An empty live file counts as nothing to back up, and the archive is then skipped too
        // although it has a byte, so no archive backup is made without a live one.
        File.WriteAllBytes(Live(), new byte[0]);
        File.WriteAllBytes(Archive(), new byte[] { 1 });
        _batches.Backup(-2);
        Assert.False(File.Exists(MetaHelper.BackupPath(Live())));
        Assert.False(File.Exists(MetaHelper.BackupPath(Archive())));

        File.WriteAllBytes(Live(), new byte[] { 2 });
        _batches.Backup(-2);
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(MetaHelper.BackupPath(Live())));
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(MetaHelper.BackupPath(Archive())));
    }

    [Fact]
    public void DeletingRemovesTheArchiveEvenWhenTheLiveFileIsGone()
    {
        foreach (var p in new[] { Archive(), MetaHelper.BackupPath(Archive()), MetaHelper.BackupPath(Live()) })
            File.WriteAllBytes(p, new byte[] { 1 });
        // Set directly because nothing has been loaded. No live file was made, so Delete returns
        // false, but the archive and both backups must still go.
        _f.Pid = -2;
        Assert.False(_batches.Delete());
        Assert.Empty(Directory.GetFiles(_f.Dir));
    }

    [Fact]
    public void AnUnreadableArchiveIsKeptAsideAndItsBackupUsedSoNoArchivedBatchIsLost()
    {
        _f.WriteSlot(_batches, -2, 0, Batch(-2, EBatchState.AtMarket));
        // 48 bytes are three whole cipher blocks, so the length alone does not give the damage
        // away.
        var damaged = new byte[48];
        File.WriteAllBytes(Archive(), damaged);
        File.WriteAllBytes(MetaHelper.BackupPath(Archive()),
            StoreFixture.Seal(0, 0, new[] { Batch(-3, EBatchState.SoldOut, archived: true) }));

        LoadGame(); // the live file is fine: the game loads
        Assert.True(_batches.Loaded);
        Assert.Equal(new[] { -2, -3 }, _batches.Data.Select(b => b.id));

        Assert.True(_batches.Save());
        // The row read from the backup has to be written to the archive again, since the damaged
        // file was moved away from that name.
        Assert.Equal(new[] { -3 }, Ids(Archive()));
        // The wildcard stands for what follows the marker in the name; exactly one copy may match,
        // and it must hold the damaged bytes unchanged.
        var aside = Directory.GetFiles(_f.Dir, "static_-2-metaBeerBatches.bytes" + MetaHelper.UnreadableMarker + "*");
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(aside)));
    }

    [Fact]
    public void ASaveCutShortBetweenArchiveAndLiveFileKeepsEachBatchOnce()
    {
        // The archive already holds -3 as done; the live file is the one from the save before.
        _f.WriteSlot(_batches, -2, 0, Batch(-2, EBatchState.AtMarket), Batch(-3, EBatchState.AtMarket));
        File.WriteAllBytes(Archive(), StoreFixture.Seal(0, 0, new[] { Batch(-3, EBatchState.SoldOut, archived: true) }));

        LoadGame();
        Assert.Equal(new[] { -2, -3 }, _batches.Data.Select(b => b.id));
        // The archived row wins over the live one of the same id. A save writes the archive first,
        // so a cut between the files leaves a batch in both; in the other order it could end up in
        // neither.
        Assert.Equal(EBatchState.SoldOut, _batches.Get(-3).state);
        // The live file still lists -3, so the store must count as changed for the next save to
        // drop it there.
        Assert.True(_batches.Dirty);
        Assert.True(_batches.Save());
        Assert.Equal(new[] { -2 }, Ids(Live()));
    }

    [Fact]
    public void AFailedWriteFailsTheSaveAndKeepsTheStoreDirty()
    {
        LoadGame();
        _batches.AddNewPlayerItem();
        Directory.CreateDirectory(Live() + AtomicFile.TempSuffix);
        using var log = LogRecorder.Install();
        Assert.False(_batches.Save());
        // Staying dirty is what lets a later save try again; clearing the flag after a failure
        // would lose the new batch.
        Assert.True(_batches.Dirty);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("Meta WriteDataToLocalFile error: "));
    }

    [Fact]
    public void CloudBytesOfBothFilesRoundTrip()
    {
        LoadGame();
        // Thirty done batches are needed for the save to make an archive at all; with fewer there
        // would be no static bytes to carry over.
        for (int i = 0; i < 30; i++)
            _batches.AddNewPlayerItem().state = EBatchState.Expired;
        _batches.AddNewPlayerItem();
        Assert.True(_batches.Save());
        var live = _batches.GetBytesForCloudSave(-2);
        var archive = _batches.GetStaticBytesForCloudSave(-2);
        // Stored under another pid, so the bytes compared below come from this call and not from
        // the earlier save.
        Assert.True(_batches.SaveCloudSaveDataToDevice(-5, live, archive));
        Assert.Equal(live, File.ReadAllBytes(Live(-5)));
        Assert.Equal(archive, File.ReadAllBytes(Archive(-5)));
        Assert.Null(_batches.GetStaticBytesForCloudSave(-9));
    }
}
