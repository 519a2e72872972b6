using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using Vorn.Platform.Services;
using Vorn.Platform.Text;
using VornData;

namespace Qel;

// The cloud save: one game kept in the game service's saved-state slots, its enciphered header in slot 0 and its
// files in 262144-byte pieces in slots 1 to 3, for playing one game on several devices.
//
// This build's game service keeps no saved state, so cloud saving is switched off: the gates answer false, no
// upload starts and the title screen never sees a header. What stays is the handling of headers and downloads for
// the day a service offers slots: a transfer that cannot be sent to the service is answered at once as failed,
// through the same answers the service would give, so every waiter hears back and the indicator goes away.
public sealed partial class SocialManager
{
    /// <summary>Bytes per saved-state slot.</summary>
    public const int kSlotSizeMaxBytes = 262144;
    /// <summary>Data slots (slot 0 holds the header).</summary>
    public const int kMaxNumSlots = 3;
    /// <summary>Interval of automatic cloud saves.</summary>
    public const float kAutoCloudSaveIntervalSeconds = 300f;

    static readonly VornDataSerializer s_serializer = new();

    bool _cloudSaveHeaderLoaded;
    Action<bool> _onCloudSaveHeaderLoaded;
    Action<bool> _onCloudSaveFileLoaded;
    VornCloudSaveHeader _downloadHeader;
    int _slotLoadsPending;
    int _slotSavesPending;
    byte[] _slot1Bytes, _slot2Bytes, _slot3Bytes;
    bool _cloudLoadSuccessful;
    bool _cloudSaveSuccessful;
    VornCloudSaveHeader _pendingCloudSaveHeader;
    bool _savingImmediate;
    bool _deleting;

    /// <summary>Signed in with cloud saving available: never, in this build.</summary>
    public bool PlayerIsSignedInCloudSaving => false;

    /// <summary>Whether the loaded game is due for an automatic cloud save: never, in this build.</summary>
    public bool ShouldAutoCloudSave => false;

    /// <summary>The header last read or uploaded, or null.</summary>
    public VornCloudSaveHeader LoadedHeader { get; private set; }

    /// <summary>The cloud game matches no local game and all three game slots are taken.</summary>
    public bool HeaderNeedsFreeSlot { get; private set; }

    /// <summary>Game months of the cloud copy as last confirmed.</summary>
    public float VerifiedSavedFileMonths { get; private set; }

    /// <summary>The game id across devices of the cloud game; 0 without a header.</summary>
    public int CloudSavedRandomId => LoadedHeader?.player?.randomId ?? 0;

    internal int SlotLoadsPending => _slotLoadsPending;
    internal int SlotSavesPending => _slotSavesPending;

    /// <summary>Runs the callback with true at once when a header was read, or with the result of the next header read.</summary>
    public void RegisterOnCloudSaveHeaderLoaded(Action<bool> callback)
    {
        if (callback == null)
            return;
        if (_cloudSaveHeaderLoaded)
            callback(true);
        else
            _onCloudSaveHeaderLoaded += callback;
    }

    // ---------------------------------------------------------------- reading the header

    public void LoadCloudSaveHeader()
    {
        Log.Info("LoadCloudSaveHeader()");
        _cloudSaveHeaderLoaded = false;
        SetIndicator(true);
        RequestSlotRead(0);
    }

    /// <summary>The service's answer to a slot read.</summary>
    public void OnStateLoaded(bool success, int slot, byte[] data)
    {
        if (slot == 0)
        {
            SetIndicator(false);
            ProcessLoadedCloudSaveHeader(success, data);
            return;
        }
        if (slot < 1 || slot > kMaxNumSlots || _slotLoadsPending <= 0)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "OnStateLoaded for slot {0} while no such read is pending; ignored.", slot));
            return;
        }
        _slotLoadsPending--;
        if (success)
        {
            if (_cloudLoadSuccessful)
                KeepSlotBytes(slot, data);
        }
        else if (_cloudLoadSuccessful)
        {
            // Reported once: the answers of the other slots change nothing afterwards.
            _cloudLoadSuccessful = false;
            LastError = EErrorType.FileDownloadFailed;
            IssueOnCloudSaveFileLoadedCallback(false);
        }
        if (_slotLoadsPending == 0 && _cloudLoadSuccessful)
            ProcessLoadedCloudSaveSlots(true);
    }

    /// <summary>The service found two versions of a slot; the device's copy is kept.</summary>
    public byte[] OnStateConflict(int slot, byte[] localData, byte[] serverData)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "OnStateConflict slot {0}", slot));
        return localData;
    }

    internal void ProcessLoadedCloudSaveHeader(bool success, byte[] data)
    {
        if (!success || data == null || data.Length == 0)
        {
            // An empty slot is no failure: there is simply no cloud game.
            if (!success)
                LastError = EErrorType.HeaderDownloadFailed;
            LoadedHeader = null;
            IssueHeaderLoaded(success);
            return;
        }

        VornCloudSaveHeader header;
        try
        {
            header = s_serializer.Deserialize<VornCloudSaveHeader>(new SimpleAES().DecryptBytes(data));
        }
        catch (Exception e) when (e is CryptographicException or VornDataException or ArgumentException or InvalidCastException)
        {
            Log.Error("ProcessLoadedCloudSaveHeader error:" + MetaHelper.ErrorText(e));
            LoadedHeader = null;
            LastError = EErrorType.HeaderDeserializationFailed;
            IssueHeaderLoaded(false);
            return;
        }
        if (header?.player == null)
        {
            Log.Warning("ProcessLoadedCloudSaveHeader: the cloud header holds no game.");
            LoadedHeader = null;
            IssueHeaderLoaded(false);
            return;
        }

        LoadedHeader = header;
        _cloudSaveHeaderLoaded = true;
        VerifiedSavedFileMonths = header.player.GetMonths();

        var local = LocalPlayerWithRandomId(header.player.randomId);
        if (local != null)
        {
            AssignCloudSaveHeaderToLocalPlayer(header, local);
        }
        else
        {
            int free = FirstFreeGameSlot();
            if (free > 0)
            {
                AssignCloudSaveHeaderToLocalSlot(header, free);
            }
            else
            {
                HeaderNeedsFreeSlot = true;
                if (RuntimeSeams.FrontEnd.Value.TitleScreenIsCurrent)
                    ShowNeedsFreeSlotDialog(header.player);
            }
        }
        IssueHeaderLoaded(true);
    }

    static void ShowNeedsFreeSlotDialog(MetaPlayer cloud)
    {
        string text = string.Format(CultureInfo.InvariantCulture,
            "We've found a cloud-saved game file that is different than your existing 3 local game files.\n\nIf you'd like to download it, you'll need to make space for it by deleting one of your existing games, and then tapping the Cloud Save Button to initiate the download.\n\nCloud-Saved Game File:\n[{0}]{1} ({2})\n{3:F3} Hours Played[-]",
            "e79e00", Markup.Escape(cloud.Name), Utils.GetPrettyDateString(cloud.GetMonths()), cloud.timePlayedSeconds / 60f / 60f);
        UIManager.ShowModal("NoGameSlotAvailableForCloudSaveModal", "Cloud Save: Free Game Slot Needed", text, false, "Okay");
    }

    internal void AssignCloudSaveHeaderToLocalPlayer(VornCloudSaveHeader header, MetaPlayer localPlayer)
    {
        HeaderNeedsFreeSlot = false;
        var cloud = header.player;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "Assigning Cloud Save Header to Local Player: header: id {0} {1} randomId {2} slot {3} | localPlayer: id {4} {5} randomId {6} slot {7}",
            cloud.id, cloud.Name, cloud.randomId, cloud.gameslot, localPlayer.id, localPlayer.Name, localPlayer.randomId, localPlayer.gameslot));
        float cloudMonths = cloud.GetMonths();
        float localMonths = localPlayer.GetMonths();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Header getmonths: {0:F1}, localPlayer getmonths: {1:F1}", cloudMonths, localMonths));
        if (cloudMonths > localMonths)
        {
            cloud.cloudDataNeedsDownloading = true;
            localPlayer.cloudDataNeedsDownloading = true;
            RuntimeSeams.FrontEnd.Value.SetGameLabel(localPlayer.gameslot, cloud.Name);
        }
    }

    /// <summary>
    /// The cloud game joins the local games in a free slot, as a game whose data must be downloaded. Its id names its
    /// slot files, so it is kept among the ids of saved games (-2 and below) and moved down past every local game's.
    /// </summary>
    internal void AssignCloudSaveHeaderToLocalSlot(VornCloudSaveHeader header, int slot)
    {
        HeaderNeedsFreeSlot = false;
        var cloud = header.player;
        cloud.cloudDataNeedsDownloading = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "Assigning Cloud Save Header to Local Slot: header: id {0} {1} randomId {2} slot {3} | localSlot: {4}",
            cloud.id, cloud.Name, cloud.randomId, cloud.gameslot, slot));
        cloud.gameslot = slot;
        var players = MetaPlayerManager.Instance;
        int id = cloud.id < -1 ? cloud.id : -2;
        while (id > int.MinValue && players.Get(id) != null)
            id--;
        cloud.id = id;
        players.Add(cloud);
        players.Dirty = true;
        players.Save();
        RuntimeSeams.FrontEnd.Value.RebuildGameSlots();
    }

    static MetaPlayer LocalPlayerWithRandomId(int randomId)
    {
        if (randomId == 0)
            return null;
        foreach (var p in MetaPlayerManager.Instance.Data)
        {
            if (p != null && p.randomId == randomId)
                return p;
        }
        return null;
    }

    static int FirstFreeGameSlot()
    {
        var players = MetaPlayerManager.Instance.Data;
        for (int slot = 1; slot <= MetaPlayerManager.kMaxGameSlots; slot++)
        {
            if (!players.Any(p => p != null && p.gameslot == slot))
                return slot;
        }
        return 0;
    }

    void IssueHeaderLoaded(bool success)
    {
        var waiters = _onCloudSaveHeaderLoaded;
        _onCloudSaveHeaderLoaded = null;
        if (waiters == null)
            return;
        foreach (Action<bool> waiter in waiters.GetInvocationList())
        {
            try
            {
                waiter(success);
            }
            catch (Exception e) when (Guard.LogsFailures)
            {
                Log.Error("A cloud-save header listener failed: " + e);
            }
        }
    }

    void ForgetCloudSaveHeader()
    {
        LoadedHeader = null;
        _cloudSaveHeaderLoaded = false;
    }

    // ---------------------------------------------------------------- downloading

    public void LoadCloudSave(Action<bool> onComplete) => LoadCloudSave(onComplete, false);

    /// <summary>
    /// Downloads the cloud game into its local slot: with a header read already (and no forced reload) the download
    /// dialog shows and the files are read; otherwise the header is read first and the download follows when a cloud
    /// game was found. One transfer at a time.
    /// </summary>
    public void LoadCloudSave(Action<bool> onComplete, bool forceReload)
    {
        if (_slotLoadsPending > 0 || _slotSavesPending > 0)
        {
            Log.Warning("Trying to LoadCloudSave while either _slotLoadsPending or _slotSavesPending are > 0.  Doing nothing.");
            onComplete?.Invoke(false);
            return;
        }
        if (_cloudSaveHeaderLoaded && LoadedHeader != null && !forceReload)
        {
            RuntimeSeams.FrontEnd.Value.ShowCloudDownloadDialog(LoadedHeader);
            LoadCloudSaveFile(LoadedHeader, onComplete);
            return;
        }
        _cloudSaveHeaderLoaded = false;
        RegisterOnCloudSaveHeaderLoaded(success =>
        {
            // An empty slot also answers with success; without a cloud game there is nothing to download, and asking
            // again would only read the same empty slot over and over.
            if (success && _cloudSaveHeaderLoaded && LoadedHeader != null)
                LoadCloudSave(onComplete, false);
            else
                onComplete?.Invoke(false);
        });
        LoadCloudSaveHeader();
    }

    public void LoadCloudSaveFile(VornCloudSaveHeader header, Action<bool> onComplete)
    {
        SetIndicator(true);
        _onCloudSaveFileLoaded = onComplete;
        _downloadHeader = header;
        if (header == null)
        {
            Log.Warning("LoudCloudSaveFile: trying to load null VornCloudSaveHeader.  Returning.");
            IssueOnCloudSaveFileLoadedCallback(false);
            return;
        }
        int pieces = PiecesFor(header.size);
        if (pieces < 1 || pieces > kMaxNumSlots)
        {
            // No read could answer for it: the header is wrong about its game.
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "LoadCloudSaveFile: the cloud header gives an impossible size ({0} bytes).", header.size));
            LastError = EErrorType.HeaderDeserializationFailed;
            IssueOnCloudSaveFileLoadedCallback(false);
            return;
        }
        _cloudLoadSuccessful = true;
        _slot1Bytes = _slot2Bytes = _slot3Bytes = null;
        _slotLoadsPending = pieces;
        for (int slot = 1; slot <= pieces; slot++)
            RequestSlotRead(slot);
    }

    /// <summary>The data slots a file of this many bytes takes (0 for none).</summary>
    public static int PiecesFor(long size) => size <= 0 ? 0 : (int)Math.Min(int.MaxValue, (size + kSlotSizeMaxBytes - 1) / kSlotSizeMaxBytes);

    void KeepSlotBytes(int slot, byte[] data)
    {
        data ??= Array.Empty<byte>();
        if (slot == 1)
            _slot1Bytes = data;
        else if (slot == 2)
            _slot2Bytes = data;
        else
            _slot3Bytes = data;
    }

    internal void ProcessLoadedCloudSaveSlots(bool success)
    {
        if (!success)
            return;
        var joined = new List<byte>();
        foreach (var piece in new[] { _slot1Bytes, _slot2Bytes, _slot3Bytes })
        {
            if (piece != null)
                joined.AddRange(piece);
        }
        _slot1Bytes = _slot2Bytes = _slot3Bytes = null;
        var file = ProcessLoadedCloudSaveByteArray(joined.ToArray());
        if (file == null)
        {
            Log.Error("ProcessLoadedCloudSaveSlots: deserialized saveFile is null!");
            IssueOnCloudSaveFileLoadedCallback(false);
            return;
        }
        StartRoutine(SaveVornCloudSaveFileToDisk(_downloadHeader ?? LoadedHeader, file));
    }

    internal static VornCloudSaveFile ProcessLoadedCloudSaveByteArray(byte[] data)
    {
        if (data == null || data.Length == 0)
            return null;
        try
        {
            return s_serializer.Deserialize<VornCloudSaveFile>(data);
        }
        catch (Exception e) when (e is VornDataException or ArgumentException or InvalidCastException)
        {
            Log.Error("ProcessLoadedCloudSaveSlots error:" + MetaHelper.ErrorText(e));
            return null;
        }
    }

    /// <summary>
    /// Writes a downloaded game over its local game, a few files per frame over six frames. The local game is backed
    /// up first; when any write fails, the files already replaced get their earlier bytes back, so a failed download
    /// never leaves a game made of two different saves.
    /// </summary>
    internal IEnumerator SaveVornCloudSaveFileToDisk(VornCloudSaveHeader header, VornCloudSaveFile file)
    {
        var local = header?.player == null ? null : LocalPlayerWithRandomId(header.player.randomId);
        if (local == null || file == null)
        {
            Log.Warning("SaveVornCloudSaveFileToDisk: no local game matches the cloud game.");
            IssueOnCloudSaveFileLoadedCallback(false);
            yield break;
        }
        int pid = local.id;
        var sm = SaveManager.Instance;
        // Rows of the game still loaded must not be saved over the downloaded files later.
        if (sm.LoadedPid == pid)
            sm.Unload();
        sm.Backup(pid);
        var undo = new FileUndo();
        bool ok = true;
        if (header.options != null)
            ok = undo.Write(OptionsManager.GetFilePath(pid), () => OptionsManager.Instance.WriteDataToLocalFile(pid, header.options));
        yield return null;

        if (ok)
        {
            var batches = MetaBeerBatchManager.Instance;
            var paths = new List<string>();
            if (file.batches != null)
                paths.Add(MetaHelper.DevicePath(batches.GetProtoFileName(pid)));
            if (file.staticBatches != null)
                paths.Add(MetaHelper.DevicePath(batches.GetStaticDataKeyForPid(pid)));
            if (paths.Count > 0)
                ok = undo.Write(paths, () => batches.SaveCloudSaveDataToDevice(pid, file.batches, file.staticBatches));
            ok = ok && WriteStore(undo, MetaChallengeManager.Instance, pid, file.challenges)
                    && WriteStore(undo, MetaEmployeeManager.Instance, pid, file.employees);
        }
        yield return null;

        ok = ok && WriteStore(undo, MetaEquipmentManager.Instance, pid, file.equipment)
                && WriteStore(undo, MetaEventManager.Instance, pid, file.events)
                && WriteStore(undo, MetaItemManager.Instance, pid, file.items);
        yield return null;

        ok = ok && WriteStore(undo, MetaItemShopSetManager.Instance, pid, file.itemShopSets)
                && WriteStore(undo, MetaMarketplaceManager.Instance, pid, file.marketplaces)
                && WriteStore(undo, MetaOutfitManager.Instance, pid, file.outfits);
        yield return null;

        ok = ok && WriteStore(undo, MetaRecipeManager.Instance, pid, file.recipes)
                && WriteStore(undo, MetaRewardManager.Instance, pid, file.rewards)
                && WriteStore(undo, MetaScrapSetManager.Instance, pid, file.scrapSets);
        yield return null;

        ok = ok && WriteStore(undo, MetaTipManager.Instance, pid, file.tips);
        if (!ok)
        {
            undo.Restore();
            LastError = EErrorType.FileDeserializationFailed;
            IssueOnCloudSaveFileLoadedCallback(false);
            yield break;
        }

        var players = MetaPlayerManager.Instance;
        var downloaded = header.player;
        downloaded.gameslot = local.gameslot;
        downloaded.id = local.id;
        // Written without the mark, so the next start does not ask for the download again.
        downloaded.cloudDataNeedsDownloading = false;
        int index = players.Data.IndexOf(local);
        if (index >= 0)
            players.Data[index] = downloaded;
        else
            players.Add(downloaded);
        players.Dirty = true;
        players.Save();
        IssueOnCloudSaveFileLoadedCallback(true);
    }

    static bool WriteStore<T>(FileUndo undo, MetaManager<T> store, int pid, byte[] bytes) where T : Meta, new()
    {
        if (bytes == null)
        {
            Log.Warning("The downloaded game has no " + MetaHelper.Stem(store.Filename) + " file.");
            return false;
        }
        return undo.Write(MetaHelper.DevicePath(store.GetProtoFileName(pid)), () => store.WriteDataToLocalFile(pid, bytes));
    }

    internal void IssueOnCloudSaveFileLoadedCallback(bool success)
    {
        var header = _downloadHeader ?? LoadedHeader;
        _downloadHeader = null;
        if (success && header?.player != null)
        {
            var local = LocalPlayerWithRandomId(header.player.randomId);
            if (local != null)
                local.cloudDataNeedsDownloading = false;
            header.player.cloudDataNeedsDownloading = false;
        }
        var waiter = _onCloudSaveFileLoaded;
        _onCloudSaveFileLoaded = null;
        waiter?.Invoke(success);
        RuntimeSeams.FrontEnd.Value.FinishCloudDownloadDialog();
        SetIndicator(false);
    }

    // ---------------------------------------------------------------- deleting

    /// <summary>
    /// Forgets the cloud game: locally only, the headers are dropped; otherwise the header slot is emptied on the
    /// service and the player is told how that went.
    /// </summary>
    public void DeleteCloudSave(bool locallyOnly)
    {
        if (locallyOnly)
        {
            ForgetCloudSaveHeader();
            _pendingCloudSaveHeader = null;
            RuntimeSeams.FrontEnd.Value.UpdateSocialButtons();
            return;
        }
        if (_deleting || _slotSavesPending > 0 || _slotLoadsPending > 0)
        {
            Log.Warning("DeleteCloudSave while another cloud transfer is in progress.  Doing nothing.");
            return;
        }
        _deleting = true;
        SetIndicator(true);
        RequestSlotWrite(0, Array.Empty<byte>());
    }

    // ---------------------------------------------------------------- uploading

    /// <summary>Saves the loaded game to the cloud; true when the player asked for it now (leaving a game). Off in this build.</summary>
    public void CloudSaveCurrentUser(bool immediate)
    {
        if (!PlayerIsSignedInCloudSaving)
            return;
        var user = MetaPlayerManager.User;
        if (user == null)
            return;
        var header = new VornCloudSaveHeader
        {
            player = user,
            options = OptionsManager.Instance.GetBytesForCloudSave(user.id),
        };
        SaveManager.Instance.BuildCloudSaveFile(user.id, new VornCloudSaveFile(), file => UploadCloudSave(header, file, immediate));
    }

    /// <summary>Asks the player whether to cloud-save this game; cloud saving is off in this build, so it asks nothing.</summary>
    public void PromptForCloudSaving() { }

    /// <summary>The service's own saved-games screen; this build's service has none, and nothing opens it.</summary>
    public void ShowCloudSaveUI()
    {
        if (!PlayerIsSignedInCloudSaving)
            Log.Info("The saved-games screen is not available: cloud saving is off in this build.");
    }

    /// <summary>Bytes of a saved game chosen on the service's own screen; nothing uses them.</summary>
    public void ProcessCloudData(byte[] data) { }

    /// <summary>
    /// Sends a game to the cloud: the file record in pieces to slots 1 to 3 and its enciphered header to slot 0.
    /// Refused with a dialog when the header or the file does not fit its slots.
    /// </summary>
    internal void UploadCloudSave(VornCloudSaveHeader header, VornCloudSaveFile file, bool immediate)
    {
        if (header == null || file == null)
            return;
        if (_slotSavesPending > 0 || _slotLoadsPending > 0 || _deleting)
        {
            Log.Warning("A cloud save was asked for while another cloud transfer is in progress.  Doing nothing.");
            return;
        }
        byte[] fileBytes, headerBytes;
        try
        {
            fileBytes = s_serializer.Serialize(file);
            header.size = fileBytes.Length;
            headerBytes = new SimpleAES().EncryptBytes(s_serializer.Serialize(header));
        }
        catch (Exception e) when (e is VornDataException or CryptographicException or ArgumentException)
        {
            Log.Error("Cannot cloud save, the game cannot be written: " + MetaHelper.ErrorText(e));
            return;
        }
        if (headerBytes.Length > kSlotSizeMaxBytes)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Cannot cloud save, header size is too large ({0})", headerBytes.Length));
            ShowCannotCloudSave("CannotCloudSaveHeaderTooLargeModal",
                "This game's cloud-save information is too large to be saved to the cloud.  Your game is still saved on this device.\n\nPlease contact us through the support site so we can help.");
            return;
        }
        if (fileBytes.Length > kSlotSizeMaxBytes * kMaxNumSlots)
        {
            ShowCannotCloudSave("CannotCloudSaveFileTooLargeModal",
                "This game file is too large to be saved to the cloud.  Your game is still saved on this device.\n\nPlease contact us through the support site so we can help.");
            return;
        }

        _cloudSaveSuccessful = true;
        _savingImmediate = immediate;
        _pendingCloudSaveHeader = header;
        int pieces = PiecesFor(fileBytes.Length);
        _slotSavesPending = 1 + pieces;
        SetIndicator(true);
        RequestSlotWrite(0, headerBytes);
        for (int i = 0; i < pieces; i++)
        {
            int start = i * kSlotSizeMaxBytes;
            int length = Math.Min(kSlotSizeMaxBytes, fileBytes.Length - start);
            RequestSlotWrite(i + 1, fileBytes.AsSpan(start, length).ToArray());
        }
    }

    static void ShowCannotCloudSave(string name, string text)
    {
        string site = VornMain.Instance?.Settings?.SupportSiteUrl;
        RuntimeDialogs.Show(name, "Error: Cannot Cloud Save", text, 740f, 500f, hideX: false, fitHeightToText: false, z: null,
            RuntimeDialogs.Close("Okay"),
            new DialogButton("Support Site", _ =>
            {
                if (!string.IsNullOrEmpty(site))
                    App.OpenUrl(site);
            }));
    }

    /// <summary>The service's answer to a slot write (an upload's pieces, or the emptying of slot 0 by a delete).</summary>
    public void OnStateSaved(bool success, int slot)
    {
        if (_deleting && slot == 0)
        {
            RulesSeams.Presenter.Value.SetBannersEnabled(true);
            if (success)
            {
                ShowBanner("Game deleted from the cloud.");
                ForgetCloudSaveHeader();
                _pendingCloudSaveHeader = null;
            }
            else
            {
                ShowBanner("Failed to delete game from the cloud.");
            }
            SetIndicator(false);
            _deleting = false;
            RuntimeSeams.FrontEnd.Value.UpdateSocialButtons();
            return;
        }
        if (_slotSavesPending <= 0)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "OnStateSaved for slot {0} while no cloud save is in progress; ignored.", slot));
            return;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "slot {0} OnStateSaved success: {1}", slot, success));
        if (!success)
            _cloudSaveSuccessful = false;
        if (--_slotSavesPending > 0)
            return;

        RulesSeams.Presenter.Value.SetBannersEnabled(true);
        SetIndicator(false);
        var header = _pendingCloudSaveHeader;
        if (_cloudSaveSuccessful && header?.player != null)
        {
            LoadedHeader = header;
            _cloudSaveHeaderLoaded = true;
            float months = header.player.GetMonths();
            ShowBanner(string.Format(CultureInfo.InvariantCulture, "Game as of {0} saved to the cloud.", Utils.GetPrettyDateString(months)));
            LastSaveSeconds = Vorn.Platform.Scene.Time.Level;
            if (_savingImmediate)
                VerifiedSavedFileMonths = months;
        }
        else
        {
            ShowBanner("Game state failed to save to the cloud.");
        }
        RuntimeSeams.FrontEnd.Value.UpdateSocialButtons();
    }

    // ---------------------------------------------------------------- transport

    /// <summary>
    /// Where slot transfers go; none in this build (the service keeps no saved state), and then a transfer cannot be
    /// sent and is answered at once as failed. A transport answers through <see cref="OnStateLoaded"/> and
    /// <see cref="OnStateSaved"/>.
    /// </summary>
    internal ICloudSaveSlots CloudSlots { get; set; }

    void RequestSlotRead(int slot)
    {
        if (CloudSlots != null)
            CloudSlots.Read(slot);
        else
            OnStateLoaded(false, slot, null);
    }

    void RequestSlotWrite(int slot, byte[] data)
    {
        if (CloudSlots != null)
            CloudSlots.Write(slot, data);
        else
            OnStateSaved(false, slot);
    }

    static void SetIndicator(bool visible)
    {
        var main = VornMain.Instance;
        if (main != null && !main.IsDestroyed)
            main.CloudSaveIndicatorVisible = visible;
    }

    static void ShowBanner(string text) => RulesSeams.Presenter.Value.ShowBanner(text, NotificationBanner.kDefaultShowDuration, null);

    // The writing routine belongs to the root object, so it runs even while the game is paused.
    static void StartRoutine(IEnumerator routine)
    {
        var main = VornMain.Instance;
        if (main != null && !main.IsDestroyed)
            main.StartFrameRoutine(() => routine);
        else
            Vorn.Platform.Scene.Routines.Start(routine);
    }

    /// <summary>Remembers the bytes a file had before it was replaced, to put them back when the whole download fails.</summary>
    sealed class FileUndo
    {
        readonly List<(string Path, byte[] Before)> _replaced = new();

        public bool Write(string path, Func<bool> write) => Write(new[] { path }, write);

        public bool Write(IEnumerable<string> paths, Func<bool> write)
        {
            foreach (string path in paths)
            {
                if (_replaced.Any(r => r.Path == path))
                    continue;
                try
                {
                    Loom.Flush(MetaHelper.WriteLane);
                    // Kept as they are, damaged or not: a download is just what a damaged game needs.
                    _replaced.Add((path, File.Exists(path) ? AtomicFile.ReadAllBytes(path, verify: false) : null));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error("Cannot keep the earlier bytes of " + path + ": " + e.Message);
                    return false;
                }
            }
            return write();
        }

        public void Restore()
        {
            for (int i = _replaced.Count - 1; i >= 0; i--)
            {
                var (path, before) = _replaced[i];
                try
                {
                    if (before != null)
                        AtomicFile.WriteAllBytes(path, before);
                    else if (File.Exists(path))
                        AtomicFile.Delete(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error("Cannot put back the earlier bytes of " + path + " (its backup remains): " + e.Message);
                }
            }
        }
    }
}
