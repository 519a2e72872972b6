namespace VornData;

/// <summary>
/// The brewed batches of the loaded game. Unlike the other stores it writes its file within the save
/// step, and it keeps the batches that are done with (sold out, expired, removed, entered in an event)
/// in a second file, the archive ("static_" before the slot file name), rewritten only when at least
/// 30 batches have newly become done, so the live file stays small.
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
    public void MarkEligibleDataStatic(int threshold)
    {
        var eligible = _data.Where(b => !b.isMarkedStatic && IsDone(b.state)).ToList();
        if (eligible.Count < threshold || eligible.Count == 0)
            return;
        _staticDataNeedsSaving = true;
        _dirty = true;
        foreach (var b in eligible)
            b.isMarkedStatic = true;
    }

    /// <summary>Writes the archive (when due) and then the live file, on the calling thread.</summary>
    protected override bool SaveToDevice()
    {
        MarkEligibleDataStatic(kArchiveThreshold);
        if (_staticDataNeedsSaving && !SaveStaticDataToDevice())
            return false;
        return WriteRows(GetProtoFileName(DataSeams.Host.Value.LoadedPid), archived: false);
    }

    /// <summary>Rewrites the loaded game's archive with every archived batch.</summary>
    public bool SaveStaticDataToDevice()
    {
        if (!WriteRows(StaticDataKey, archived: true))
            return false;
        _staticDataNeedsSaving = false;
        return true;
    }

    // Encodes, enciphers and writes the archived (or the live) batches as the named device file; a
    // failure is logged and leaves the file as it was.
    bool WriteRows(string fileName, bool archived)
    {
        try
        {
            var stored = Seal(EncodeRows(_data.Where(b => b.isMarkedStatic == archived)));
            AtomicFile.WriteAllBytes(MetaHelper.DevicePath(fileName), stored);
            return true;
        }
        catch (Exception e)
        {
            Qel.Log.Error("Meta WriteDataToLocalFile error: " + MetaHelper.ErrorText(e));
            return false;
        }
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

    void JoinArchive()
    {
        bool fromBackup = DataSeams.Host.Value.LoadFromBackup;
        string path = MetaHelper.DevicePath(StaticDataKey);
        var archive = ReadDeviceFile(path, fromBackup, true, out var outcome);
        bool restored = false;
        if (archive == null && !fromBackup && outcome is ReadOutcome.Unreadable or ReadOutcome.MissingWithBackup)
        {
            // The game goes on without failing its load, so take the archive's backup rather than
            // letting the next archive write forget the batches it holds.
            archive = ReadDeviceFile(path, true, true, out _);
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
