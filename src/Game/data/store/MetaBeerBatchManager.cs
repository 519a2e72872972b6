using System.Runtime.CompilerServices;
using Google.Protobuf;

namespace VornData;

/// <summary>
/// The brewed batches of the loaded game. It keeps the batches that are done with (sold out, expired,
/// removed, entered in an event) in a second file, the archive ("static_" before the slot file name),
/// rewritten only when at least 30 batches have newly become done, so the live file stays small. Both
/// files are written in the background, from copies of the batches made at the save.
/// <para>The archive is always written before the live file: a save cut short in between leaves a
/// batch in both files (never in neither), and loading keeps the archive's copy.</para>
/// </summary>
public partial class MetaBeerBatchManager : MetaManager<MetaBeerBatch>
{
    static MetaBeerBatchManager _sInstance;
    public static MetaBeerBatchManager Instance => _sInstance ??= new MetaBeerBatchManager();

    /// <summary>Brewing time the runtime uses for a batch whose total time is 0 or less.</summary>
    public const float kDefaultBrewTimeMonths = 2.0f;

    /// <summary>Done batches needed before a save moves them to the archive.</summary>
    public const int kArchiveThreshold = 30;

    /// <summary>Batches were newly marked for the archive; the next save rewrites it.</summary>
    protected bool _staticDataNeedsSaving;

    public bool StaticDataNeedsSaving => _staticDataNeedsSaving;

    protected override string GetFilename() => "metaBeerBatches.xml";

    protected override bool LoadsFromDeviceOnly() => true;

    /// <summary>Sold out, expired, removed or entered in an event.</summary>
    public static bool IsDone(EBatchState state) => state is EBatchState.SoldOut or EBatchState.Expired
        or EBatchState.RemovedByUser or EBatchState.EnteredInEvent;

    /// <summary>Waiting to begin or in one of the four brewing stages.</summary>
    public static bool IsBrewing(EBatchState state) => state is EBatchState.WaitingToBegin or EBatchState.Cleaning
        or EBatchState.MashingBoiling or EBatchState.Fermenting or EBatchState.Packaging;

    /// <summary>The finished batch waiting in the holding area: the first in state PromptForAction.</summary>
    /// <remarks>
    /// The top bar asks every frame, and the clock too while a batch is queued: the answer is kept until a batch
    /// changes state or the rows change in number or are replaced, so a long career's thousands of batches are
    /// walked only then.
    /// </remarks>
    public static MetaBeerBatch HoldingAreaBatch
    {
        get
        {
            var store = Instance;
            var rows = store._data;
            int changes = MetaBeerBatch.StateChanges;
            if (ReferenceEquals(rows, store._heldOf) && rows.Count == store._heldCount && changes == store._heldStateChanges)
                return store._held;
            MetaBeerBatch held = null;
            foreach (var b in rows)
            {
                if (b.state == EBatchState.PromptForAction)
                {
                    held = b;
                    break;
                }
            }
            store._held = held;
            store._heldOf = rows;
            store._heldCount = rows.Count;
            store._heldStateChanges = changes;
            return held;
        }
    }

    MetaBeerBatch _held;
    List<MetaBeerBatch> _heldOf;
    int _heldCount, _heldStateChanges;

    /// <summary>Takes the batch out of the store; the holding-area answer is worked out again.</summary>
    public override void Remove(MetaBeerBatch item)
    {
        _heldOf = null;
        base.Remove(item);
    }

    /// <summary>The batch of highest quality (archived ones included); the first wins a tie.</summary>
    public MetaBeerBatch HighestQualityBatch
    {
        get
        {
            MetaBeerBatch best = null;
            int quality = -1;
            foreach (var b in _data)
            {
                if (b.quality > quality)
                {
                    best = b;
                    quality = b.quality;
                }
            }
            return best;
        }
    }

    /// <summary>The batch of highest profit (archived ones included); the first wins a tie.</summary>
    public MetaBeerBatch HighestProfitBatch
    {
        get
        {
            var books = DataSeams.Rules.Value;
            MetaBeerBatch best = null;
            float profit = -1f;
            foreach (var b in _data)
            {
                float p = books.BatchProfit(b);
                if (p > profit)
                {
                    best = b;
                    profit = p;
                }
            }
            return best;
        }
    }

    /// <summary>The archive file name of game <paramref name="pid"/>.</summary>
    public string GetStaticDataKeyForPid(int pid) => MetaHelper.StaticFileName(GetProtoFileName(pid));

    /// <summary>The archive file name of the loaded game.</summary>
    public string StaticDataKey => GetStaticDataKeyForPid(DataSeams.Host.Value.LoadedPid);

    /// <summary>
    /// Marks every done batch not yet archived, once there are at least <paramref name="threshold"/>
    /// of them; the next save then moves them to the archive.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void MarkEligibleDataStatic(int threshold)
    {
        int eligible = 0;
        foreach (var b in _data)
        {
            if (!b.isMarkedStatic && IsDone(b.state))
                eligible++;
        }
        if (eligible < threshold || eligible == 0)
            return;
        _staticDataNeedsSaving = true;
        _dirty = true;
        foreach (var b in _data)
        {
            if (!b.isMarkedStatic && IsDone(b.state))
                b.isMarkedStatic = true;
        }
    }

    /// <summary>
    /// Hands the archive (when due) and then the live file to a background write, like every other store: the
    /// batches as they stand now are fixed in copies (new ones only for batches that changed since the last save),
    /// and a worker encodes, enciphers and writes them. A write that fails comes back to the main thread and
    /// makes the store dirty again (and the archive due again when it was the archive's).
    /// </summary>
    protected override bool SaveToDevice()
    {
        MarkEligibleDataStatic(kArchiveThreshold);
        int pid = DataSeams.Host.Value.LoadedPid;
        string live = MetaHelper.DevicePath(GetProtoFileName(pid));
        string archive = _staticDataNeedsSaving ? MetaHelper.DevicePath(GetStaticDataKeyForPid(pid)) : null;
        List<MetaBeerBatch> liveRows, archivedRows = null;
        try
        {
            liveRows = SavedCopies(archived: false);
            if (archive != null)
                archivedRows = SavedCopies(archived: true);
        }
        catch (Exception e)
        {
            Qel.Log.Error("Meta WriteDataToLocalFile error: " + MetaHelper.ErrorText(e));
            return false;
        }
        int version = VersionNumber, next = NextUniqueId;
        _staticDataNeedsSaving = false;
        // One job writes both files, the archive first: a batch newly archived is in the archive before the live
        // file leaves it out.
        Loom.RunAsync(MetaHelper.WriteLane, () =>
        {
            if (archivedRows != null && !WriteSaved(archive, archivedRows, version, next))
            {
                Loom.PostToMain(() => OnBatchWriteFailed(pid, archiveFailed: true));
                return;
            }
            if (!WriteSaved(live, liveRows, version, next))
                Loom.PostToMain(() => OnBatchWriteFailed(pid, archiveFailed: false));
        });
        return true;
    }

    /// <summary>Rewrites the loaded game's archive with every archived batch (in the background, with the live file).</summary>
    public bool SaveStaticDataToDevice()
    {
        _staticDataNeedsSaving = true;
        return SaveToDevice();
    }

    /// <summary>What the files hold needs no new copy at the first save.</summary>
    protected override void OnRowsRead(List<MetaBeerBatch> rows)
    {
        foreach (var b in rows)
            b?.RememberAsRead();
    }

    // The copies of the archived (or the live) batches, in list order.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    List<MetaBeerBatch> SavedCopies(bool archived)
    {
        var rows = new List<MetaBeerBatch>(archived ? _data.Count : Math.Min(_data.Count, 256));
        foreach (var b in _data)
        {
            if (b == null)
                throw new VornDataException("a batch of the store is missing (null row)", nameof(MetaBeerBatch), 0);
            if (b.isMarkedStatic != archived)
                continue;
            if (b.GetType() != typeof(MetaBeerBatch))
                throw new VornDataException("unexpected type " + b.GetType().FullName + ": it is not a stored record class");
            rows.Add(b.SavedCopy());
        }
        return rows;
    }

    // Encodes, enciphers and writes the copies as the named device file (on a worker); a failure is logged and
    // leaves the file as it was. The record and its enciphered form live in reused buffers: a long career's live
    // file and archive are megabytes, written at every save.
    static bool WriteSaved(string path, List<MetaBeerBatch> rows, int version, int next)
    {
        var pool = System.Buffers.ArrayPool<byte>.Shared;
        byte[] plain = null, stored = null;
        try
        {
            int size = SavedSize(rows, version, next);
            plain = pool.Rent(Math.Max(1, size));
            WriteSavedRecord(rows, version, next, plain.AsSpan(0, size));
            stored = pool.Rent(SimpleAES.EncryptedLength(size));
            int length = new SimpleAES().EncryptInto(plain.AsSpan(0, size), stored);
            AtomicFile.WriteAllBytes(path, stored.AsSpan(0, length));
            return true;
        }
        catch (Exception e)
        {
            Qel.Log.Error("Meta WriteDataToLocalFile error: " + MetaHelper.ErrorText(e));
            return false;
        }
        finally
        {
            if (plain != null)
                pool.Return(plain);
            if (stored != null)
                pool.Return(stored);
        }
    }

    const byte kNextIdTag = 1 << 3, kVersionTag = 2 << 3, kRowTag = (3 << 3) | 2;

    /// <summary>
    /// The stored record of the copies with the two numbers, the same bytes the record codec makes of the whole
    /// container, put together from each copy's own encoded record (made once per copy).
    /// </summary>
    internal static byte[] EncodeSaved(List<MetaBeerBatch> rows, int version, int next)
    {
        var bytes = new byte[SavedSize(rows, version, next)];
        WriteSavedRecord(rows, version, next, bytes);
        return bytes;
    }

    // The size of the stored record, once every copy has its own record (encoded here when missing).
    static int SavedSize(List<MetaBeerBatch> rows, int version, int next)
    {
        int size = 0;
        if (next != 0)
            size += 1 + CodedOutputStream.ComputeInt32Size(next);
        if (version != 0)
            size += 1 + CodedOutputStream.ComputeInt32Size(version);
        EncodeRecords(rows);
        for (int i = 0; i < rows.Count; i++)
        {
            var record = rows[i]._encodedRecord;
            size += 1 + CodedOutputStream.ComputeLengthSize(record.Length) + record.Length;
        }
        return size;
    }

    static void WriteSavedRecord(List<MetaBeerBatch> rows, int version, int next, Span<byte> bytes)
    {
        int at = 0;
        if (next != 0)
        {
            bytes[at++] = kNextIdTag;
            at = Varint(bytes, at, (ulong)(long)next);
        }
        if (version != 0)
        {
            bytes[at++] = kVersionTag;
            at = Varint(bytes, at, (ulong)(long)version);
        }
        for (int i = 0; i < rows.Count; i++)
        {
            var record = rows[i]._encodedRecord;
            bytes[at++] = kRowTag;
            at = Varint(bytes, at, (uint)record.Length);
            record.CopyTo(bytes[at..]);
            at += record.Length;
        }
        if (at != bytes.Length)
            throw new VornDataException("the batches were not written at the size measured", nameof(MetaBeerBatch), 0);
    }

    // The records of the copies that have none yet; many at once (a load's first save, a busy market) side by side
    // on the thread pool.
    static void EncodeRecords(List<MetaBeerBatch> rows)
    {
        const int kRowsPerPart = 256;
        int missing = 0;
        foreach (var row in rows)
        {
            if (row._encodedRecord == null)
                missing++;
        }
        if (missing < 2 * kRowsPerPart)
        {
            foreach (var row in rows)
                row._encodedRecord ??= EncodeRecord(row);
            return;
        }
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Loom.maxThreads) };
        Parallel.For(0, (rows.Count + kRowsPerPart - 1) / kRowsPerPart, options, part =>
        {
            int end = Math.Min(rows.Count, (part + 1) * kRowsPerPart);
            for (int i = part * kRowsPerPart; i < end; i++)
                rows[i]._encodedRecord ??= EncodeRecord(rows[i]);
        });
    }

    // A number as the record format writes it (negative ints take ten bytes, as the codec writes them).
    static int Varint(Span<byte> bytes, int at, ulong value)
    {
        while (value >= 0x80)
        {
            bytes[at++] = (byte)(value | 0x80);
            value >>= 7;
        }
        bytes[at++] = (byte)value;
        return at;
    }

    // One batch's record as the stored list holds it (the codec's bytes of the row on its own).
    static byte[] EncodeRecord(MetaBeerBatch row) => MetaHelper.PFSerializer.Serialize(row);

    /// <summary>A background write of the batch files failed: the next save writes them again.</summary>
    void OnBatchWriteFailed(int pid, bool archiveFailed)
    {
        if (archiveFailed && Loaded && DataSeams.Host.Value.LoadedPid == pid)
            _staticDataNeedsSaving = true;
        OnBackgroundWriteFailed(pid);
    }

    /// <summary>
    /// Joins the archive to the live batches, marks every done batch for the archive and repairs a
    /// file that holds more than one brewing batch.
    /// </summary>
    public override bool PostLoad()
    {
        DataSeams.Rules.Value.BuildBatchesForSaleCache();
        JoinArchive();
        MarkEligibleDataStatic(1);

        if (_data.Count(b => IsBrewing(b.state)) > 1)
        {
            Qel.Log.Error("Found more than 1 brewing batch in MetaBeerBatches.  Removing all brewing batches.");
            DataSeams.Presenter.Value.ShowCorruptedBatches(CorruptedBatchesText(DataSeams.Host.Value.SupportEmail));
            _data = _data.Where(b => !IsBrewing(b.state)).ToList();
            Dirty = true;
        }
        return true;
    }

    // The archive (and, when that cannot be used, its backup) read ahead of the load with the live file.
    sealed class ArchiveAhead
    {
        public int Pid;
        public bool FromBackup;
        public DeviceRead Archive;
        public DeviceRead Backup;
    }

    ArchiveAhead _archiveAhead;

    /// <summary>The archive is read on the worker too, with the live file.</summary>
    protected override void ReadMoreAhead(int pid, bool fromBackup)
    {
        MetaBeerBatch.PrepareSaveCode();
        string path = MetaHelper.DevicePath(GetStaticDataKeyForPid(pid));
        var ahead = new ArchiveAhead { Pid = pid, FromBackup = fromBackup, Archive = ReadDevice(path, fromBackup) };
        if (!fromBackup && ahead.Archive.Outcome is ReadOutcome.Unreadable or ReadOutcome.MissingWithBackup)
            ahead.Backup = ReadDevice(path, true);
        _archiveAhead = ahead;
    }

    void JoinArchive()
    {
        bool fromBackup = DataSeams.Host.Value.LoadFromBackup;
        string path = MetaHelper.DevicePath(StaticDataKey);
        var ahead = _archiveAhead;
        _archiveAhead = null;
        if (ahead != null && (ahead.Pid != DataSeams.Host.Value.LoadedPid || ahead.FromBackup != fromBackup))
            ahead = null;
        var archive = ahead != null ? TakeDeviceRead(ahead.Archive, true, out var outcome) : ReadDeviceFile(path, fromBackup, true, out outcome);
        bool restored = false;
        if (archive == null && !fromBackup && outcome is ReadOutcome.Unreadable or ReadOutcome.MissingWithBackup)
        {
            // The game goes on without failing its load, so take the archive's backup rather than
            // letting the next archive write forget the batches it holds.
            archive = ahead?.Backup != null ? TakeDeviceRead(ahead.Backup, true, out _) : ReadDeviceFile(path, true, true, out _);
            if (archive != null)
            {
                Qel.Log.Warning("Using the backup of " + path + " for the archived batches.");
                restored = true;
                DataSeams.Presenter.Value.ShowSaveProblem(kArchiveFromBackupModal, "Problem Loading!", ArchiveFromBackupText);
            }
            else
            {
                DataSeams.Presenter.Value.ShowSaveProblem(kArchiveLostModal, "Cannot Load Batches", ArchiveLostText(DataSeams.Host.Value.SupportEmail));
            }
        }
        else if (archive == null && fromBackup && outcome == ReadOutcome.Unreadable)
        {
            // Loaded from the backups, whose archive is gone too: the archive file itself is kept aside as well,
            // since the next archive write would replace it.
            MetaHelper.SetAside(path);
            DataSeams.Presenter.Value.ShowSaveProblem(kArchiveLostModal, "Cannot Load Batches", ArchiveLostText(DataSeams.Host.Value.SupportEmail));
        }
        _problemLoadingFromDevice = false;
        if (archive == null)
            return;

        var rows = archive.array ?? new List<MetaBeerBatch>();
        foreach (var row in rows)
            PatchDeviceOnlyMeta(row, archive.versionNumber);
        var archived = new HashSet<int>(rows.Select(r => r.id));
        if (_data.RemoveAll(b => archived.Contains(b.id)) > 0)
        {
            Qel.Log.Warning("Batches found in both " + GetProtoFileName(DataSeams.Host.Value.LoadedPid) + " and its archive; keeping the archived ones.");
            _dirty = true;
        }
        _data.AddRange(rows);
        if (restored)
        {
            _staticDataNeedsSaving = true;
            _dirty = true;
        }
    }

    public override void ResetState()
    {
        base.ResetState();
        _staticDataNeedsSaving = false;
    }

    /// <summary>The dialog shown when the archive could not be read and its backup was used.</summary>
    public const string kArchiveFromBackupModal = "LoadedArchiveFromBackupModal";

    /// <summary>The dialog shown when neither the archive nor its backup could be read.</summary>
    public const string kArchiveLostModal = "FailedToLoadArchiveModal";

    public const string ArchiveFromBackupText =
        "The record of this brewery's sold, expired and removed batches was unable to be loaded normally.  This can happen if your device loses power while saving, or in other rare circumstances."
        + "\n\nWe've loaded its backup file, but the batches finished most recently may be missing from it.";

    /// <summary>The text of the dialog shown when the archive and its backup are both lost.</summary>
    public static string ArchiveLostText(string supportEmail) =>
        "We are unable to load the record of this brewery's sold, expired and removed batches, and we are also unable to load its backup file.  This can happen if your device loses power while saving, or in other rare circumstances."
        + "\n\nYour game goes on, but those batches are missing from its records.  The damaged files have been kept, so please contact us by emailing "
        + supportEmail + " or by going to the support site.";

    /// <summary>The text of the "CorruptedBatchesModal" dialog.</summary>
    public static string CorruptedBatchesText(string supportEmail) =>
        "Your Save file for this brewery was corrupted.  We've fixed it by removing your currently brewing batch, and things should be okay now."
        + "\n\nIf you have any problems, please contact support via " + supportEmail + " or by visiting the support site.";

    /// <summary>Copies the archive and then the live file over their backups, when the live file exists and is not empty.</summary>
    public override void Backup(int pid)
    {
        Loom.Flush();
        string live = MetaHelper.DevicePath(GetProtoFileName(pid));
        var info = new FileInfo(live);
        if (!info.Exists || info.Length == 0)
            return;
        // Archive first, for the same reason as when saving: a copy cut short never loses a batch.
        BackupFile(MetaHelper.DevicePath(GetStaticDataKeyForPid(pid)));
        BackupFile(live);
    }

    /// <summary>Deletes the archive and its backup, then the live file and its backup; true when the live file existed.</summary>
    public override bool Delete()
    {
        Loom.Flush();
        DeleteWithBackup(MetaHelper.DevicePath(StaticDataKey));
        return base.Delete();
    }

    /// <summary>Game <paramref name="pid"/>'s archive as stored, or none.</summary>
    public byte[] GetStaticBytesForCloudSave(int pid)
    {
        Loom.Flush(MetaHelper.WriteLane);
        string path = MetaHelper.DevicePath(GetStaticDataKeyForPid(pid));
        try
        {
            return File.Exists(path) ? AtomicFile.ReadAllBytes(path) : null;
        }
        catch (Exception e)
        {
            Qel.Log.Error("GetStaticBytesForCloudSave error: " + MetaHelper.ErrorText(e));
            return null;
        }
    }

    /// <summary>Writes downloaded bytes as game <paramref name="pid"/>'s archive and live file; stops at the first failure.</summary>
    public bool SaveCloudSaveDataToDevice(int pid, byte[] batchesData, byte[] staticBatchesData)
    {
        Loom.Flush(MetaHelper.WriteLane);
        try
        {
            if (staticBatchesData != null)
                AtomicFile.WriteAllBytes(MetaHelper.DevicePath(GetStaticDataKeyForPid(pid)), staticBatchesData);
            if (batchesData != null)
                AtomicFile.WriteAllBytes(MetaHelper.DevicePath(GetProtoFileName(pid)), batchesData);
            return true;
        }
        catch (Exception e)
        {
            Qel.Log.Error("BeerBatchesClient SaveCloudSaveDataToDevice error: " + MetaHelper.ErrorText(e));
            return false;
        }
    }
}
