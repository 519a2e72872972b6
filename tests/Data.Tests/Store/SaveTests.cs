/*
 * Checks that saves queued on the background writer keep their order and content, and that
 * backups, deletes and loads wait for them. The writer, Loom, runs jobs in lanes keyed by file
 * path. Most tests load rows through LoadTips, block the slot file's lane with a LaneHold, act on
 * the store while its write is stuck, then let the lane go and look at the file. ReadSlot and
 * Loom.Flush wait for queued jobs, so they belong after the hold has been released.
 */
using Qel;
using VornData;

namespace Vorn.Data.Tests.Store;

/// <summary>Saving through the background writer, and what waits for it: backups, deletes, loads.</summary>
[Collection(StoreCollection.Name)]
public class SaveTests : IDisposable
{
    readonly StoreFixture _f = new(maxThreads: 2);
    readonly MetaTipManager _tips = MetaTipManager.Instance;

    public void Dispose() => _f.Dispose();

    void LoadTips(params string[] names)
    {
        // Ids count up from 0 by position, and the file carries version 1, which a later test
        // expects to find in the stored data.
        _f.WriteSlot(_tips, -2, 1, names.Select((n, i) => new MetaTip { id = i, Name = n }).ToArray());
        Assert.True(_f.Load(_tips, -2));
    }

    /// <summary>Holds the writer's lane of a file until disposed, so the test decides when queued writes land.</summary>
    sealed class LaneHold : IDisposable
    {
        readonly ManualResetEventSlim _gate = new();
        /// <summary>
        /// The job is queued under the same path as the store's writes, so writes queued after it
        /// stay behind it until the gate opens.
        /// </summary>
        public LaneHold(string path) => Loom.RunAsync(path, () => _gate.Wait());
        /// <summary>
        /// Opens the gate from another thread, for tests whose own thread is about to block on the
        /// held lane. Disposing sets the gate a second time, which has no further effect.
        /// </summary>
        public void ReleaseLater(int ms) => Task.Delay(ms).ContinueWith(_ => _gate.Set());
        public void Dispose() => _gate.Set();
    }

    [Fact]
    public void WithoutWorkersTheFileIsWrittenBeforeSaveReturns()
    {
        // With no workers the write runs inside Save. The fixture puts the earlier thread count
        // back when it is disposed.
        Loom.maxThreads = 0;
        LoadTips("a");
        _tips.Data[0].Name = "b";
        _tips.Dirty = true;
        Assert.True(_tips.Save());
        Assert.Equal(0, Loom.Outstanding);
        // Reads the file directly, because ReadSlot would flush the writer first and so hide a
        // write that came late.
        Assert.Equal("b", StoreFixture.Open<MetaTip>(File.ReadAllBytes(_f.SlotPath(_tips, -2))).array[0].Name);
    }

    [Fact]
    public void TheWriteHoldsTheRowsAsTheyWereWhenSaved()
    {
        LoadTips("before");
        string slot = _f.SlotPath(_tips, -2);
        using (var hold = new LaneHold(slot))
        {
            Assert.True(_tips.Save());
            // Save clears the flag as soon as the write is queued, although the lane is still held
            // and nothing has reached the disk.
            Assert.False(_tips.Dirty);
            // Changed on the main thread while the write is still queued.
            _tips.Data[0].Name = "after";
            _tips.Data.Add(new MetaTip { id = 5 });
            // Name, row list and version all change after Save, so the asserts below fail if the
            // queued job reads the live store instead of a copy taken at save time.
            _tips.VersionNumber = 99;
        }
        var stored = _f.ReadSlot(_tips, -2);
        Assert.Equal("before", stored.array.Single().Name);
        Assert.Equal(1, stored.versionNumber);
    }

    [Fact]
    public void WritesOfOneFileLandInTheOrderTheyWereQueued()
    {
        LoadTips("v0");
        using (new LaneHold(_f.SlotPath(_tips, -2)))
        {
            // All twenty writes pile up behind the hold. If an older one ran last, the file would
            // end with a name such as v19 instead of v20.
            for (int i = 1; i <= 20; i++)
            {
                _tips.Data[0].Name = "v" + i;
                Assert.True(_tips.Save());
            }
        }
        Assert.Equal("v20", _f.ReadSlot(_tips, -2).array[0].Name);
    }

    [Fact]
    public void ABackupWaitsForQueuedWritesAndCopiesTheLatestFile()
    {
        LoadTips("old");
        // Leaves a backup holding "old", so a second backup that copied too early would show up as
        // stale.
        _tips.Backup(-2);
        string slot = _f.SlotPath(_tips, -2);
        using (var hold = new LaneHold(slot))
        {
            _tips.Data[0].Name = "new";
            Assert.True(_tips.Save());
            // The release has to be scheduled before Backup, which blocks this thread until the
            // lane is empty; the hold's own Dispose would come too late.
            hold.ReleaseLater(50);
            _tips.Backup(-2);
        }
        Assert.Equal(File.ReadAllBytes(slot), File.ReadAllBytes(MetaHelper.BackupPath(slot)));
        Assert.Equal("new", StoreFixture.Open<MetaTip>(File.ReadAllBytes(MetaHelper.BackupPath(slot))).array[0].Name);
    }

    [Fact]
    public void ADeletedGamesFileIsNeverWrittenAgain()
    {
        LoadTips("doomed");
        string slot = _f.SlotPath(_tips, -2);
        using (var hold = new LaneHold(slot))
        {
            Assert.True(_tips.Save());
            hold.ReleaseLater(50);
            Assert.True(_tips.Unload());
            Assert.True(_tips.Delete());
        }
        // Gives any write still queued the chance to land, so that a file brought back after the
        // delete would be caught here.
        Loom.Flush();
        Assert.False(File.Exists(slot));
    }

    [Fact]
    public void ALoadReadsWhatTheQueuedWritesLeft()
    {
        LoadTips("first");
        string slot = _f.SlotPath(_tips, -2);
        using (var hold = new LaneHold(slot))
        {
            _tips.Data[0].Name = "second";
            _tips.Dirty = true;
            Assert.True(_tips.Unload()); // dirty: queues its write
            hold.ReleaseLater(50);
            // The disk still holds "first" when Load is called. Only by waiting for the write
            // queued by Unload can it read "second".
            Assert.True(_f.Load(_tips, -2));
        }
        Assert.Equal("second", _tips.Data[0].Name);
    }

    [Fact]
    public void AFailedWriteIsLoggedAndMarksTheStoreDirtyAgainAfterTheSaveCleared()
    {
        LoadTips("x");
        string slot = _f.SlotPath(_tips, -2);
        // A directory already sitting at the temporary file's path makes the write fail on the
        // worker, after Save has returned true.
        Directory.CreateDirectory(slot + AtomicFile.TempSuffix); // the write cannot make its temporary file
        using var log = LogRecorder.Install();

        Assert.True(_tips.Save());
        Assert.False(_tips.Dirty); // counted as saved until the worker reports back
        Loom.Flush();
        Assert.True(_tips.Dirty);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("Meta WriteDataToLocalFile error: "));

        // With the obstacle gone the same store can save again, which shows that a failed write
        // does not block later ones.
        Directory.Delete(slot + AtomicFile.TempSuffix);
        _tips.Data[0].Name = "retried";
        Assert.True(_tips.Save());
        Loom.Flush();
        Assert.False(_tips.Dirty);
        Assert.Equal("retried", _f.ReadSlot(_tips, -2).array[0].Name);
    }

    [Fact]
    public void UnloadQueuesExactlyOneWriteOfTheRowsBeforeEmptying()
    {
        LoadTips("c");
        _tips.Data.Add(new MetaTip { id = 1, Name = "d" });
        _tips.Dirty = true;
        string slot = _f.SlotPath(_tips, -2);
        using (new LaneHold(slot))
        {
            // Counts the jobs already outstanding, so the comparison below measures only what
            // Unload adds.
            int before = Loom.Outstanding;
            Assert.True(_tips.Unload());
            Assert.Equal(before + 1, Loom.Outstanding);
            Assert.Empty(_tips.Data);
            Assert.Equal(0, _tips.NextUniqueId);
            Assert.Equal(0, _tips.VersionNumber);
            Assert.False(_tips.Loaded);
        }
        // The store is no longer loaded, so a second Unload has nothing to do and returns false.
        Assert.False(_tips.Unload());
        Assert.Equal(new[] { "c", "d" }, _f.ReadSlot(_tips, -2).array.Select(t => t.Name));
    }

    /// <summary>
    /// The result reports only whether the slot file existed. In the second case just the backup is
    /// there: it is removed, yet Delete returns false.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void DeleteRemovesTheSlotFileAndItsBackup(bool slot, bool backup, bool expected)
    {
        // Delete takes no id and works on the host's current game, so the id is set here; no rows
        // need to be loaded.
        _f.Pid = -4;
        string path = _f.SlotPath(_tips, -4);
        if (slot) File.WriteAllBytes(path, new byte[16]);
        if (backup) File.WriteAllBytes(MetaHelper.BackupPath(path), new byte[16]);
        Assert.Equal(expected, _tips.Delete());
        Assert.False(File.Exists(path));
        Assert.False(File.Exists(MetaHelper.BackupPath(path)));
    }

    [Fact]
    public void BackingUpAnEmptySlotFileKeepsThePreviousBackup()
    {
        string path = _f.SlotPath(_tips, -2);
        File.WriteAllBytes(MetaHelper.BackupPath(path), new byte[] { 1, 2, 3 });
        // A slot file of zero bytes is not copied, so the three bytes of the earlier backup
        // survive.
        File.WriteAllBytes(path, new byte[0]);
        _tips.Backup(-2);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(MetaHelper.BackupPath(path)));
    }

    [Fact]
    public void CloudBytesRoundTripAndAnUnwritableFolderIsReportedFalse()
    {
        LoadTips("cloud");
        Assert.True(_tips.Save());
        var bytes = _tips.GetBytesForCloudSave(-2);
        // The cloud bytes are the stored file as it stands, still encrypted, which is why they can
        // be written unchanged to another game's slot below.
        Assert.Equal(File.ReadAllBytes(_f.SlotPath(_tips, -2)), bytes);
        Assert.Null(_tips.GetBytesForCloudSave(-9));

        Assert.True(_tips.WriteDataToLocalFile(-3, bytes));
        Assert.Equal(bytes, File.ReadAllBytes(_f.SlotPath(_tips, -3)));

        // An ordinary file takes the place of a parent folder, so the folder "sub" beneath it
        // cannot be created and the write fails.
        string blocker = Path.Combine(_f.Dir, "blocker");
        File.WriteAllBytes(blocker, new byte[1]);
        using var log = LogRecorder.Install();
        _f.StandIns.Host.Folder = Path.Combine(blocker, "sub"); // a folder that cannot exist
        try
        {
            Assert.False(_tips.WriteDataToLocalFile(-3, bytes));
            Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("Meta WriteDataToLocalFile error: "));
        }
        finally
        {
            _f.StandIns.Host.Folder = _f.Dir;
        }
    }

    /// <summary>
    /// A game id of -1 gives a name without a prefix, and other ids are put in front, as in
    /// -3-metaRecipes.bytes. The players store ignores the id. Backup names take _bak before the
    /// extension.
    /// </summary>
    [Fact]
    public void FileNamesFollowTheGameIdAndTheStem()
    {
        var batches = MetaBeerBatchManager.Instance;
        Assert.Equal("-3-metaRecipes.bytes", MetaRecipeManager.Instance.GetProtoFileName(-3));
        Assert.Equal("metaRecipes.bytes", MetaRecipeManager.Instance.GetProtoFileName(-1));
        Assert.Equal("-3-metaRecipes_bak.bytes", MetaHelper.BackupPath("-3-metaRecipes.bytes"));
        Assert.Equal("Meta/metaRecipes", MetaHelper.ContentResourcePath(MetaHelper.Stem(MetaRecipeManager.Instance.Filename)));
        Assert.Equal("static_-3-metaBeerBatches.bytes", batches.GetStaticDataKeyForPid(-3));
        Assert.Equal("static_-3-metaBeerBatches_bak.bytes", MetaHelper.BackupPath(batches.GetStaticDataKeyForPid(-3)));
        Assert.Equal("metaPlayers.bytes", MetaPlayerManager.Instance.GetProtoFileName(-3));
        Assert.Equal("metaPlayers.xml", MetaPlayerManager.Instance.GetKeyName());
        _f.Pid = -3;
        Assert.Equal("-3:metaTips.xml", _tips.GetKeyName());
        Assert.Equal("TipManager", _tips.TypeName);
    }
}
