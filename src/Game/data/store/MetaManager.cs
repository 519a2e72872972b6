using System.Collections;

namespace VornData;

/// <summary>
/// The store of one row class for the loaded game: owns the rows; loads them by merging the shipped
/// content with the game's slot file (patching saved rows when the content is newer); hands out ids;
/// finds rows; keeps the dirty flag; saves through the background writer, backs up, deletes and unloads.
/// <para>Saving encodes the rows on the calling (main) thread: the encoded bytes are the snapshot, so
/// nothing the game changes afterwards can reach or disturb the write. Enciphering and the atomic
/// file write run on a <see cref="Loom"/> worker, in the order the saves were made (one queue for every
/// store's writes). A write that fails is handed back to the main thread and marks the store dirty
/// again, so the next save retries.</para>
/// </summary>
public abstract class MetaManager<T> : IMetaManager, ISaveable, IReadsAhead, IResettableStore, IEnumerable<T>, IEnumerator<T> where T : Meta, new()
{
    protected List<T> _data = new();
    protected bool _dirty;
    protected bool _problemLoadingFromDevice;
    int _position = -1;
    Action _postLoad;

    /// <summary>The content version the rows stand at; written into the slot file.</summary>
    public int VersionNumber { get; set; }

    /// <summary>One more than the highest row id of 0 or above; what <see cref="Add()"/> hands out next.</summary>
    public int NextUniqueId { get; set; }

    /// <summary>The last load patched rows or dropped rows marked deleted.</summary>
    public bool WasPatchedThisSession { get; protected set; }

    /// <summary>The last load succeeded and no unload has followed.</summary>
    public bool Loaded { get; protected set; }

    public event ChangedEventHandler Changed;

    /// <summary>All rows of the loaded game, in load order.</summary>
    public List<T> Data => _data;

    /// <summary>The same list as <see cref="Data"/>.</summary>
    public List<T> data => _data;

    /// <summary>Unsaved changes exist. Raises <see cref="Changed"/> on every assignment.</summary>
    public bool Dirty
    {
        get => _dirty;
        set
        {
            _dirty = value;
            Changed?.Invoke();
        }
    }

    // ---- queries -------------------------------------------------------------------------------

    /// <summary>The first row with this id, or none.</summary>
    public T Get(int id)
    {
        if (_data == null)
            return null;
        foreach (var row in _data)
            if (row.id == id)
                return row;
        return null;
    }

    public Meta GetGeneric(int id) => Get(id);

    /// <summary>The rows that pass the store's visibility filter, evaluated when iterated.</summary>
    public IEnumerable<T> VisibleData => (_data ?? Enumerable.Empty<T>()).Where(VisibleFilter);

    public Meta[] RawData => _data == null ? new Meta[0] : _data.Cast<Meta>().ToArray();

    public Meta GetAt(int index) => _data == null || index < 0 || index >= _data.Count ? null : _data[index];

    public bool Valid => _data != null;

    public int Count => _data?.Count ?? 0;

    public Type MetaType => typeof(T);

    public string MetaTypeName => typeof(T).Name;

    public string TypeName => GetType().Name.Replace("Meta", "").Trim();

    public string Filename => GetFilename();

    /// <summary>The loaded game's id and the store's file name, for log lines.</summary>
    public virtual string GetKeyName() => GetKeyNameForPid(DataSeams.Host.Value.LoadedPid);

    public string GetKeyNameForPid(int pid) => pid + ":" + Filename;

    // ---- changes -------------------------------------------------------------------------------

    public T Add(T item)
    {
        bool tracked = IdsInUseFollowRows;
        _data ??= new List<T>();
        _data.Add(item);
        if (tracked)
            NoteIdInUse(item.id);
        Dirty = true;
        return item;
    }

    /// <summary>A new row with its class's defaults and the next content id.</summary>
    public T Add()
    {
        var item = new T();
        item.id = GetUniqueId();
        return Add(item);
    }

    public Meta AddNewItem() => Add();

    public Meta AddBase(Meta item) => Add((T)item);

    /// <summary>
    /// A row made during play: the first of -2, -3, -4, ... that no row uses, marked player-made.
    /// The caller fills its fields.
    /// </summary>
    public T AddNewPlayerItem()
    {
        var item = Add();
        if (!IdsInUseFollowRows)
            RebuildIdsInUse();
        int id = _freeIdSearchFrom;
        while (_idsInUse.Contains(id))
            id--;
        item.id = id;
        _idsInUse.Add(id);
        // Every id from -2 down to this one is taken now.
        _freeIdSearchFrom = id - 1;
        item.PlayerCreated = true;
        return item;
    }

    // The ids of the rows, kept beside them so that a new row's id is found without walking every row (a long
    // career has thousands of batches). The set follows the rows through this store's own adds; anything else (a
    // load, a removal, the list edited directly) leaves it behind, and the next new row rebuilds it.
    readonly HashSet<int> _idsInUse = new();
    List<T> _idsInUseOf;
    int _idsInUseCount;
    // Every id from -2 down to the one above this is taken: the search for a free one starts here.
    int _freeIdSearchFrom = -2;

    bool IdsInUseFollowRows => _idsInUseOf != null && ReferenceEquals(_idsInUseOf, _data) && _idsInUseCount == _data.Count;

    void NoteIdInUse(int id)
    {
        _idsInUse.Add(id);
        _idsInUseCount = _data.Count;
    }

    void RebuildIdsInUse()
    {
        _idsInUse.Clear();
        foreach (var row in _data)
            _idsInUse.Add(row.id);
        _idsInUseOf = _data;
        _idsInUseCount = _data.Count;
        _freeIdSearchFrom = -2;
    }

    public int GetUniqueId() => NextUniqueId++;

    public virtual void Remove(T item)
    {
        _data?.Remove(item);
        // A removed row frees its id for the next new row: the set is rebuilt then.
        _idsInUseOf = null;
        Dirty = true;
    }

    public void Remove(Meta item) => Remove((T)item);

    /// <summary>Takes rows and numbers from a stored record (a copy of its row list); flags untouched.</summary>
    public void AssignFrom(DOMetaManager<T> container)
    {
        if (container == null)
            return;
        _data = container.array == null ? new List<T>() : new List<T>(container.array);
        VersionNumber = container.versionNumber;
        NextUniqueId = container.nextUniqueId;
    }

    // ---- overridable steps ---------------------------------------------------------------------

    /// <summary>The store's file name: its stem followed by ".xml".</summary>
    protected abstract string GetFilename();

    protected virtual bool UsesEncryption => true;

    /// <summary>The slot file name of game <paramref name="pid"/> (or the content name for -1 and above).</summary>
    public virtual string GetProtoFileName(int pid) => MetaHelper.ProtoFileName(pid, MetaHelper.Stem(Filename));

    /// <summary>The rows a save writes.</summary>
    protected virtual IEnumerable<T> DataForSaving => _data;

    /// <summary>Brings a saved row up to newer content; true when something was patched.</summary>
    protected virtual bool Patch(T itemToBeSaved, int oldVersionNumber, T newData, int newVersionNumber) => false;

    protected virtual bool PatchDeviceOnlyMeta(T item, int oldVersion) => false;

    /// <summary>Rows just decoded from one of the game's files, before the store takes them (on the thread that read them).</summary>
    protected virtual void OnRowsRead(List<T> rows) { }

    protected virtual bool VisibleFilter(T x) => x.Visible;

    protected virtual bool LoadsFromDeviceOnly() => false;

    protected virtual bool LoadsFromFileOnly() => false;

    public virtual bool PostLoad() => true;

    /// <summary>Replaces a saved row by its content twin at the end of the list (the usual patch style).</summary>
    protected void ReplaceWithContentRow(T saved, T content)
    {
        _data.Remove(saved);
        _data.Add(content);
    }

    // ---- load ----------------------------------------------------------------------------------

    /// <summary>
    /// Loads the loaded game's rows by the store's load mode (from what <see cref="BeginReadAhead"/> read, when it
    /// read this game's files); registers the post-load step.
    /// </summary>
    public virtual bool Load()
    {
        // A write still queued for this game would otherwise land after (and under) what is read now.
        if (TakeReadAhead() == null)
            Loom.Flush();
        else
            _useReadAhead = true;
        try
        {
            return LoadNow();
        }
        finally
        {
            _useReadAhead = false;
            _readAhead = null;
        }
    }

    bool LoadNow()
    {
        MetaFactory.Instance.Add(this);
        Loaded = LoadFromFileAndDeviceMerged();
        DataSeams.Host.Value.RegisterOnLoaded(_postLoad ??= HandlePostLoad);
        return Loaded;
    }

    public bool Load(string filename) => false;

    public bool SaveToFile(string path) => false;

    /// <summary>Runs the post-load step and logs its failure.</summary>
    public void HandlePostLoad()
    {
        if (!PostLoad())
            Qel.Log.Error(GetType().FullName + " PostLoad() failed.");
    }

    public virtual bool LoadFromFileAndDeviceMerged()
    {
        DOMetaManager<T> device = null;
        if (!LoadsFromFileOnly())
        {
            _problemLoadingFromDevice = false;
            // The store's own load: an unreadable slot file is kept aside, so the forced save that follows
            // a load from the backups never writes over what may still be recovered from it.
            string path = MetaHelper.DevicePath(GetProtoFileName(DataSeams.Host.Value.LoadedPid));
            var read = _useReadAhead ? _readAhead.Device : ReadDevice(path, DataSeams.Host.Value.LoadFromBackup);
            device = TakeDeviceRead(read, true, out _);
            if (_problemLoadingFromDevice)
                return false;
            if (device?.array != null && device.array.Count > 0)
                _data = new List<T>(device.array);
        }

        DOMetaManager<T> content = LoadsFromDeviceOnly() ? null
            : _useReadAhead ? TakeContentRead(_readAhead) : GetDOMetaManagerFromProto(true);
        WasPatchedThisSession = false;

        if (content != null)
        {
            if (device == null)
                _data = new List<T>(content.array ?? new List<T>());
            else
                MergeContent(device.versionNumber, content);
        }
        else if (LoadsFromDeviceOnly())
        {
            int oldVersion = device?.versionNumber ?? 0;
            foreach (var row in _data.ToArray())
                PatchDeviceOnlyMeta(row, oldVersion);
        }

        if (_data.Any(r => r.ShouldBeDeleted))
        {
            _data = _data.Where(r => !r.ShouldBeDeleted).ToList();
            WasPatchedThisSession = true;
        }

        if (content != null)
            VersionNumber = device == null || WasPatchedThisSession ? content.versionNumber : device.versionNumber;
        else
            VersionNumber = device?.versionNumber ?? 0;

        if (WasPatchedThisSession)
        {
            string rule = new string('-', 83);
            Qel.Log.Info(rule);
            Qel.Log.Info(string.Format("    PATCHING Meta for {0} from version {1} to version {2}",
                GetProtoFileName(DataSeams.Host.Value.LoadedPid), device?.versionNumber ?? 0, content?.versionNumber ?? 0));
            Qel.Log.Info(rule);
            Dirty = true;
        }

        NextUniqueId = 0;
        foreach (var row in _data)
            if (row.id >= NextUniqueId)
                NextUniqueId = row.id + 1;
        return true;
    }

    /// <summary>
    /// Walks the content rows in file order: a saved twin is patched when the content is newer than the
    /// slot file (and otherwise stays exactly as saved); a content row the game has not seen is appended,
    /// unless it is marked deleted.
    /// </summary>
    void MergeContent(int savedVersion, DOMetaManager<T> content)
    {
        if (content.array == null)
            return;
        bool newer = savedVersion < content.versionNumber;
        foreach (var row in content.array)
        {
            var saved = Get(row.id);
            if (saved == null)
            {
                if (!row.ShouldBeDeleted)
                    _data.Add(row);
                continue;
            }
            if (newer && Patch(saved, savedVersion, row, content.versionNumber))
                WasPatchedThisSession = true;
        }
    }

    /// <summary>The content resource (<paramref name="fromContent"/>) or the loaded game's slot file.</summary>
    public DOMetaManager<T> GetDOMetaManagerFromProto(bool fromContent) =>
        GetDOMetaManagerFromProto(fromContent, DataSeams.Host.Value.LoadedPid);

    /// <summary>The content resource, or game <paramref name="pid"/>'s slot file.</summary>
    public DOMetaManager<T> GetDOMetaManagerFromProto(bool fromContent, int pid) =>
        fromContent
            ? GetDOMetaManagerFromProto(true, SerializationUtils.GetPlatformSpecificPrefix() + GetProtoFileName(-1))
            : GetDOMetaManagerFromProto(false, MetaHelper.DevicePath(GetProtoFileName(pid)));

    /// <summary>
    /// Reads one stored record from a resource path (content) or a full device path; none when missing
    /// or unusable (logged). Device reads honour the backup switch. This is also how other code looks
    /// into a game that is not loaded (the title screen, "New Game +"), so it leaves the files as they
    /// are: only the store's own load moves an unreadable file aside.
    /// </summary>
    public DOMetaManager<T> GetDOMetaManagerFromProto(bool fromContent, string path)
    {
        if (fromContent)
        {
            try
            {
                var bytes = SerializationUtils.GetFileAsTextAsset(path);
                return bytes == null ? null : Decode(bytes);
            }
            catch (Exception e)
            {
                Qel.Log.Error("Cannot read content " + path + ": " + MetaHelper.ErrorText(e));
                _problemLoadingFromDevice = true;
                return null;
            }
        }

        return ReadDeviceFile(path, DataSeams.Host.Value.LoadFromBackup, false, out _);
    }

    /// <summary>How a device read ended.</summary>
    protected enum ReadOutcome { Read, Missing, MissingWithBackup, Unreadable }

    /// <summary>What one read of a device file found: the path read, how it ended, the record or the failure.</summary>
    protected sealed class DeviceRead
    {
        public string Path;
        public ReadOutcome Outcome;
        public DOMetaManager<T> Record;
        public Exception Failure;
    }

    /// <summary>
    /// Reads a device file (its backup when <paramref name="fromBackup"/>). A file that exists but cannot be read is
    /// logged and raises the load-problem flag; with <paramref name="setAsideUnreadable"/> it is also moved out of
    /// the way under another name.
    /// </summary>
    protected DOMetaManager<T> ReadDeviceFile(string path, bool fromBackup, bool setAsideUnreadable, out ReadOutcome outcome) =>
        TakeDeviceRead(ReadDevice(path, fromBackup), setAsideUnreadable, out outcome);

    /// <summary>
    /// The reading half of <see cref="ReadDeviceFile"/>: finds, reads, deciphers and decodes the file, touching
    /// nothing of the store, so a worker can do it ahead of the load.
    /// </summary>
    protected DeviceRead ReadDevice(string path, bool fromBackup)
    {
        if (fromBackup)
            path = MetaHelper.BackupPath(path);
        var read = new DeviceRead { Path = path };
        if (!File.Exists(path))
        {
            read.Outcome = !fromBackup && File.Exists(MetaHelper.BackupPath(path)) ? ReadOutcome.MissingWithBackup : ReadOutcome.Missing;
            return read;
        }
        try
        {
            read.Record = Decode(AtomicFile.ReadAllBytes(path));
            if (read.Record?.array != null)
                OnRowsRead(read.Record.array);
            read.Outcome = ReadOutcome.Read;
        }
        catch (Exception e)
        {
            read.Record = null;
            read.Failure = e;
            read.Outcome = ReadOutcome.Unreadable;
        }
        return read;
    }

    /// <summary>The store's half of a device read, on the main thread: what went wrong is logged, flagged and kept aside.</summary>
    protected DOMetaManager<T> TakeDeviceRead(DeviceRead read, bool setAsideUnreadable, out ReadOutcome outcome)
    {
        outcome = read.Outcome;
        switch (read.Outcome)
        {
            case ReadOutcome.MissingWithBackup:
                Qel.Log.Error("Cannot find " + read.Path + " but its backup exists!  Going to return false so we then load from backup.");
                _problemLoadingFromDevice = true;
                return null;
            case ReadOutcome.Unreadable:
                Qel.Log.Error("Cannot read " + read.Path + ": " + MetaHelper.ErrorText(read.Failure));
                _problemLoadingFromDevice = true;
                if (setAsideUnreadable)
                    MetaHelper.SetAside(read.Path);
                return null;
            default:
                return read.Record;
        }
    }

    // ---- reading ahead -------------------------------------------------------------------------

    /// <summary>The game's files read and decoded ahead of the load, on a worker.</summary>
    protected sealed class ReadAheadResult
    {
        public int Pid;
        public bool FromBackup;
        public DeviceRead Device;
        public byte[] ContentBytes;
        public DOMetaManager<T> Content;
        public Exception ContentFailure;
        public volatile bool Done;
    }

    ReadAheadResult _readAhead;
    bool _useReadAhead;

    /// <summary>
    /// Starts reading the loaded game's files (and deciphering and decoding them, and the content resource) on a
    /// worker, for the next <see cref="Load()"/> of this game. Writes still queued for the files must have landed
    /// first (the caller waits for the save queue). Main thread.
    /// </summary>
    public void BeginReadAhead()
    {
        var ahead = new ReadAheadResult { Pid = DataSeams.Host.Value.LoadedPid, FromBackup = DataSeams.Host.Value.LoadFromBackup };
        if (!LoadsFromDeviceOnly())
        {
            // The resource store belongs to the main thread: its bytes are fetched here, and decoded on the worker.
            string resource = SerializationUtils.GetPlatformSpecificPrefix() + GetProtoFileName(-1);
            try
            {
                ahead.ContentBytes = SerializationUtils.GetFileAsTextAsset(resource);
            }
            catch (Exception e)
            {
                ahead.ContentFailure = e;
            }
        }
        string path = LoadsFromFileOnly() ? null : MetaHelper.DevicePath(GetProtoFileName(ahead.Pid));
        _readAhead = ahead;
        Loom.RunAsync(() =>
        {
            try
            {
                if (path != null)
                    ahead.Device = ReadDevice(path, ahead.FromBackup);
                if (ahead.ContentBytes != null)
                {
                    try
                    {
                        ahead.Content = Decode(ahead.ContentBytes);
                    }
                    catch (Exception e)
                    {
                        ahead.ContentFailure = e;
                    }
                }
                ReadMoreAhead(ahead.Pid, ahead.FromBackup);
            }
            finally
            {
                ahead.Done = true;
            }
        });
    }

    /// <summary>Whether the files asked for by <see cref="BeginReadAhead"/> have been read (or nothing was asked).</summary>
    public bool ReadAheadDone => _readAhead == null || _readAhead.Done;

    /// <summary>Forgets what was read ahead (a load given up).</summary>
    public void DropReadAhead() => _readAhead = null;

    /// <summary>Other files of the game a store reads ahead on the worker, beside its own (the batch archive).</summary>
    protected virtual void ReadMoreAhead(int pid, bool fromBackup) { }

    // What was read ahead, when it is this game's, read the same way, and finished.
    ReadAheadResult TakeReadAhead()
    {
        var ahead = _readAhead;
        if (ahead == null || !ahead.Done || ahead.Pid != DataSeams.Host.Value.LoadedPid || ahead.FromBackup != DataSeams.Host.Value.LoadFromBackup
            || (ahead.Device == null && !LoadsFromFileOnly()))
        {
            _readAhead = null;
            return null;
        }
        return ahead;
    }

    DOMetaManager<T> TakeContentRead(ReadAheadResult ahead)
    {
        if (ahead.ContentFailure == null)
            return ahead.Content;
        // As a content read on the spot: logged, and an unusable resource counts as none.
        Qel.Log.Error("Cannot read content " + SerializationUtils.GetPlatformSpecificPrefix() + GetProtoFileName(-1) + ": " + MetaHelper.ErrorText(ahead.ContentFailure));
        _problemLoadingFromDevice = true;
        return null;
    }

    /// <summary>
    /// Reads and decodes a device file as it stands, touching nothing of the store (any thread); none when it is
    /// missing, or cannot be read (logged).
    /// </summary>
    protected DOMetaManager<T> ReadStoredFile(string path)
    {
        try
        {
            return File.Exists(path) ? Decode(AtomicFile.ReadAllBytes(path)) : null;
        }
        catch (Exception e)
        {
            Qel.Log.Error("Cannot read " + path + ": " + MetaHelper.ErrorText(e));
            return null;
        }
    }

    DOMetaManager<T> Decode(byte[] stored)
    {
        var plain = UsesEncryption ? new SimpleAES().DecryptBytes(stored) : stored;
        return MetaHelper.DecodeContainer<T>(plain);
    }

    /// <summary>The stored record of the given rows and numbers, encoded (not enciphered).</summary>
    protected byte[] EncodeRows(IEnumerable<T> rows)
    {
        var container = new DOMetaManager<T>
        {
            array = rows.ToList(),
            versionNumber = VersionNumber,
            nextUniqueId = NextUniqueId,
        };
        return MetaHelper.EncodeContainer(container);
    }

    protected byte[] Seal(byte[] plain) => UsesEncryption ? new SimpleAES().EncryptBytes(plain) : plain;

    // ---- save ----------------------------------------------------------------------------------

    /// <summary>
    /// Writes the rows: true when the write was handed over (or nothing needs writing); false when the
    /// store is not loaded or its rows could not be encoded, and it stays dirty.
    /// </summary>
    public virtual bool Save()
    {
        Loom.Pump();
        if (_data == null)
            return false;
        if (LoadsFromFileOnly())
            return true;
        if (!Loaded)
        {
            // Its rows are not the game's (a failed or missing load): writing them would replace the
            // game's file with nothing.
            Qel.Log.Warning(GetType().Name + " with key name " + GetKeyName() + " is not loaded; nothing saved.");
            return false;
        }
        if (!SaveToDevice())
            return false;
        Dirty = false;
        return true;
    }

    /// <summary>Encodes the rows now and queues their enciphering and writing for the loaded game.</summary>
    protected virtual bool SaveToDevice()
    {
        int pid = DataSeams.Host.Value.LoadedPid;
        string path = MetaHelper.DevicePath(GetProtoFileName(pid));
        byte[] plain;
        try
        {
            plain = EncodeRows(DataForSaving);
        }
        catch (Exception e)
        {
            Qel.Log.Error("Meta WriteDataToLocalFile error: " + MetaHelper.ErrorText(e));
            return false;
        }
        bool encipher = UsesEncryption;
        Loom.RunAsync(MetaHelper.WriteLane, () =>
        {
            try
            {
                MetaHelper.WriteSealed(path, plain, encipher);
            }
            catch (Exception e)
            {
                Qel.Log.Error("Meta WriteDataToLocalFile error: " + MetaHelper.ErrorText(e));
                Loom.PostToMain(() => OnBackgroundWriteFailed(pid));
            }
        });
        return true;
    }

    /// <summary>A queued write failed: the next save must write the rows again.</summary>
    protected void OnBackgroundWriteFailed(int pid)
    {
        if (Loaded && DataSeams.Host.Value.LoadedPid == pid)
            Dirty = true;
        else
            Qel.Log.Error("Changes to " + GetKeyNameForPid(pid) + " could not be written; that game is no longer loaded.");
    }

    // ---- unload, delete, backup ----------------------------------------------------------------

    public virtual bool Unload()
    {
        if (!Loaded)
            return false;
        if (Dirty)
            Save();
        _data.Clear();
        NextUniqueId = 0;
        VersionNumber = 0;
        Loaded = false;
        return true;
    }

    /// <summary>Deletes the slot file of the game being deleted and its backup; true when the slot file existed.</summary>
    public virtual bool Delete()
    {
        if (LoadsFromFileOnly())
            return true;
        // Everything queued lands first, so nothing writes this game's files after they are gone.
        Loom.Flush();
        string path = MetaHelper.DevicePath(GetProtoFileName(DataSeams.Host.Value.LoadedPid));
        return DeleteWithBackup(path);
    }

    /// <summary>Deletes a device file and its backup; true when the file itself existed.</summary>
    protected static bool DeleteWithBackup(string path)
    {
        bool existed = File.Exists(path);
        TryDelete(path);
        TryDelete(MetaHelper.BackupPath(path));
        return existed;
    }

    protected static void TryDelete(string path)
    {
        try
        {
            AtomicFile.Delete(path);
        }
        catch (Exception e)
        {
            Qel.Log.Error("Cannot delete " + path + ": " + MetaHelper.ErrorText(e));
        }
    }

    /// <summary>
    /// Copies game <paramref name="pid"/>'s slot file over its backup when it exists and is not empty, once the writes
    /// queued for it have landed (within the save manager's backup job there is nothing left to wait for).
    /// </summary>
    public virtual void Backup(int pid)
    {
        if (LoadsFromFileOnly())
            return;
        Loom.Flush();
        BackupFile(MetaHelper.DevicePath(GetProtoFileName(pid)));
    }

    /// <summary>Copies a device file over its backup; false when there was nothing to copy or the copy failed.</summary>
    protected static bool BackupFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length == 0)
                return false;
            AtomicFile.Copy(path, MetaHelper.BackupPath(path));
            return true;
        }
        catch (Exception e)
        {
            Qel.Log.Error("Cannot back up " + path + ": " + MetaHelper.ErrorText(e));
            return false;
        }
    }

    // ---- cloud copy ----------------------------------------------------------------------------

    /// <summary>Game <paramref name="pid"/>'s slot file as stored, or none.</summary>
    public virtual byte[] GetBytesForCloudSave(int pid)
    {
        Loom.Flush();
        string path = MetaHelper.DevicePath(GetProtoFileName(pid));
        try
        {
            return File.Exists(path) ? AtomicFile.ReadAllBytes(path) : null;
        }
        catch (Exception e)
        {
            Qel.Log.Error("GetBytesForCloudSave error: " + MetaHelper.ErrorText(e));
            return null;
        }
    }

    /// <summary>Writes given bytes (already enciphered) as game <paramref name="pid"/>'s slot file.</summary>
    public virtual bool WriteDataToLocalFile(int pid, byte[] data)
    {
        string path = MetaHelper.DevicePath(GetProtoFileName(pid));
        Loom.Flush(MetaHelper.WriteLane);
        try
        {
            AtomicFile.WriteAllBytes(path, data);
            return true;
        }
        catch (Exception e)
        {
            Qel.Log.Error("Meta WriteDataToLocalFile error: " + MetaHelper.ErrorText(e));
            return false;
        }
    }

    /// <summary>Forgets rows, numbers and flags, as in a fresh process (test harnesses).</summary>
    public virtual void ResetState()
    {
        _data = new List<T>();
        _dirty = false;
        _problemLoadingFromDevice = false;
        _position = -1;
        VersionNumber = 0;
        NextUniqueId = 0;
        WasPatchedThisSession = false;
        Loaded = false;
    }

    // ---- enumeration ---------------------------------------------------------------------------

    public IEnumerator<T> GetEnumerator()
    {
        if (_data == null)
            yield break;
        for (int i = 0; i < _data.Count; i++)
            yield return _data[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The store as its own cursor: starts before the first row.</summary>
    public bool MoveNext()
    {
        _position++;
        return _data != null && _position < _data.Count;
    }

    public T Current => _data != null && _position >= 0 && _position < _data.Count ? _data[_position] : null;

    object IEnumerator.Current => Current;

    public void Reset() => _position = -1;

    void IDisposable.Dispose() { }
}
