using System.Collections;
using Vorn.Platform.Services;
using VornData;

namespace Qel;

/// <summary>
/// The one place where a game is loaded, saved, backed up, deleted and unloaded as a whole. It keeps the saveable
/// stores (every data store and the options store) in a fixed order, owns the id of the loaded game (one at a
/// time), and spreads loading and saving over frames on the root object: a load takes three frames, a save hands
/// one store over per frame. It also runs the actions other code registers for the moment a game has loaded, and
/// remembers the last loaded game in the preference "vornLastPlayerId".
/// </summary>
public sealed class SaveManager
{
    public const string kLastPlayerIdKey = "vornLastPlayerId";

    readonly List<ISaveable> _saveables = new();
    ActionEventWrapper _onLoaded;
    bool _onLoadedDispatchEnabled;
    // The loaded game's load failed: its stores hold what could be read, which must never be written over its files.
    bool _loadFailed;
    FrameRoutines _ownRoutines;

    SaveManager() { }

    public static SaveManager Instance => Singleton<SaveManager>.Instance;

    /// <summary>The player id of the loaded game; -1 when none. Names the files of every load, save and delete.</summary>
    public int LoadedPid { get; set; } = -1;

    public bool Loaded => LoadedPid != -1;

    /// <summary>While true, the data stores read their backup files instead of their files.</summary>
    public bool LoadFromBackup { get; set; }

    /// <summary>While false every save is refused (writes nothing, reports failure).</summary>
    public bool SaveEnabled { get; set; } = true;

    /// <summary>While true a save hands every store over within the call instead of one per frame.</summary>
    public bool SaveWithoutEnumeration { get; set; }

    /// <summary>The preference "vornLastPlayerId" when present, else -1.</summary>
    public int LastPlayerId => Preferences.HasKey(kLastPlayerIdKey) ? Preferences.GetInt(kLastPlayerIdKey, -1) : -1;

    /// <summary>The registered stores, in registration order (read only).</summary>
    public IReadOnlyList<ISaveable> Saveables => _saveables;

    /// <summary>True when the loaded game's load failed (its files are then left alone at unload).</summary>
    public bool LoadFailed => _loadFailed;

    // The root object's routines; before it exists (some tests) the manager keeps its own.
    internal FrameRoutines Routines => VornMain.Instance?.Routines ?? (_ownRoutines ??= new FrameRoutines());

    // ---------------------------------------------------------------- start-up

    /// <summary>
    /// Loads the players file and runs its post-load step (true only when both succeed), then registers the twenty
    /// stores in their fixed order whatever the result.
    /// </summary>
    public bool Initialize()
    {
        var players = MetaPlayerManager.Instance;
        bool ok = LoadStore(players);
        if (ok)
            ok = PostLoadPlayers();

        ISaveable[] stores =
        {
            players, MetaEmployeeManager.Instance, MetaFlavorManager.Instance, MetaStyleManager.Instance,
            MetaTasteProfileManager.Instance, MetaRecipeManager.Instance, MetaBeerBatchManager.Instance,
            MetaMarketplaceManager.Instance, MetaGossipManager.Instance, MetaEffectManager.Instance,
            MetaItemManager.Instance, MetaEquipmentManager.Instance, MetaRewardManager.Instance,
            MetaScrapSetManager.Instance, MetaItemShopSetManager.Instance, MetaOutfitManager.Instance,
            MetaChallengeManager.Instance, MetaEventManager.Instance, MetaTipManager.Instance, OptionsManager.Instance,
        };
        foreach (var store in stores)
            Register(store);
        return ok;
    }

    /// <summary>Runs the players store's post-load step; false (logged) when it fails.</summary>
    internal static bool PostLoadPlayers()
    {
        var players = MetaPlayerManager.Instance;
        bool ok;
        try
        {
            ok = players.PostLoad();
        }
        catch (Exception e) when (Guard.LogsFailures)
        {
            Log.Error(players.GetType().FullName + " PostLoad() failed: " + e.Message);
            return false;
        }
        if (!ok)
            Log.Error(players.GetType().FullName + " PostLoad() failed.");
        return ok;
    }

    /// <summary>Appends a store (kept once) to the stores every pass walks.</summary>
    public void Register(ISaveable item)
    {
        if (item != null && !_saveables.Contains(item))
            _saveables.Add(item);
    }

    /// <summary>Forgets every registered store (tests that drive the manager with stand-in stores).</summary>
    internal void ClearRegistrations() => _saveables.Clear();

    /// <summary>
    /// Runs <paramref name="act"/> at once when a game is loaded and its load has dispatched its actions; otherwise
    /// keeps it (once) for the next load, which runs the kept actions in the order they came.
    /// </summary>
    public void RegisterOnLoaded(Action act)
    {
        if (act == null)
            return;
        if (LoadedPid != -1 && _onLoadedDispatchEnabled)
            act();
        else
            _onLoaded += act;
    }

    // ---------------------------------------------------------------- load

    /// <summary>
    /// Loads game <paramref name="pid"/> over three frames: the stores within the call (then the on-loaded actions,
    /// the staff check, the scene and the staff characters), screens in the next two frames, then the version stamp,
    /// an ordinary save and the last-game preference. The callback (may be null) gets the success. A failed first
    /// step leaves the game counted as loaded; callers unload before trying again.
    /// </summary>
    public void Load(int pid, Action<bool> callback)
    {
        if (LoadedPid == pid)
        {
            Log.Warning(string.Format("Trying to load pid {0}, but it is already loaded!  Not Loading.", pid));
            callback?.Invoke(false);
            return;
        }
        if (LoadedPid != -1)
        {
            Log.Warning(string.Format("Trying to load pid {0}, but pid {1} is currently loaded!  Not Loading.", pid, LoadedPid));
            callback?.Invoke(false);
            return;
        }

        _onLoadedDispatchEnabled = false;
        LoadedPid = pid;
        _loadFailed = false;
        bool ok = true;
        // The backup files go with the player record saved with them, never with a newer or older one.
        if (LoadFromBackup && !MetaPlayerManager.Instance.RestoreRecordFromBackup(pid))
            Log.Warning(string.Format("No backup of the player record of pid {0} was found; its current record is used.", pid));
        foreach (var store in _saveables.ToArray())
        {
            if (store.Loaded)
                continue;
            if (store.Dirty)
                Log.Warning(string.Format("{0} with key name {1} is marked Dirty, and we're about to Load() over it.", store.GetType().FullName, store.GetKeyName()));
            if (!LoadStore(store))
            {
                Log.Error(string.Format("{0} with key name {1} returned false after Load()ing.", store.GetType().FullName, store.GetKeyName()));
                ok = false;
            }
        }

        _onLoadedDispatchEnabled = true;
        try
        {
            _onLoaded?.Fire();
        }
        catch (Exception e) when (Guard.LogsFailures)
        {
            Log.Error("An action run after loading pid " + pid + " failed: " + e);
            ok = false;
        }

        var user = MetaPlayerManager.Instance.Get(pid);
        if (user == null)
        {
            Log.Error(string.Format("There is no game with pid {0} in the players file.", pid));
            ok = false;
        }
        else if (user.staffIds != null)
        {
            foreach (int id in user.staffIds)
            {
                if (MetaEmployeeManager.Instance.Get(id) == null)
                {
                    Log.Error(string.Format("Could not find employee with id {0}", id));
                    ok = false;
                }
            }
        }

        if (!ok)
        {
            _loadFailed = true;
            callback?.Invoke(false);
            return;
        }

        VornMain.Instance?.ChangeScene(user.mainScene);
        foreach (int id in user.staffIds ?? Array.Empty<int>())
            user.AddStaffMemberAsCharacter(MetaEmployeeManager.Instance.Get(id));
        // A loaded game's staff stand where they belong at once (idle ones on spots of their own), not in a heap
        // at the door where new hires come in.
        foreach (var character in VornMain.staff.ToArray())
            character.AlignToStationInstantly();
        BuildScreens(1);
        Routines.Start(FinishLoad(pid, callback));
    }

    static bool LoadStore(ISaveable store)
    {
        try
        {
            return store.Load();
        }
        catch (Exception e) when (Guard.LogsFailures)
        {
            Log.Error(store.GetType().FullName + " failed while loading: " + e.Message);
            return false;
        }
    }

    IEnumerator FinishLoad(int pid, Action<bool> callback)
    {
        yield return null;
        if (!StillLoading(pid, callback))
            yield break;
        BuildScreens(2);
        yield return null;
        if (!StillLoading(pid, callback))
            yield break;
        BuildScreens(3);

        var user = MetaPlayerManager.Instance.Get(pid);
        if (user.tutorialStep != ETutorialStep.DoneNewUserTutorial)
            TutorialManager.Instance.HideTextAndSpotlight();
        if (VornMain.Instance != null && VornMain.Instance.HasExitedGame)
            RuntimeSeams.Screens.Value.ResetScrollPositions();

        BringUpToDate(user);
        user.versionMajor = VornMain.kVersionMajor;
        user.versionMinor = VornMain.kVersionMinor;
        user.versionRevision = VornMain.kVersionRevision;
        MetaPlayerManager.Instance.Dirty = true;

        Save(false, null);
        Preferences.SetInt(kLastPlayerIdKey, pid);
        callback?.Invoke(true);
    }

    // The game was unloaded (or another loaded) between the steps of its load: the rest must not touch it.
    bool StillLoading(int pid, Action<bool> callback)
    {
        if (LoadedPid == pid && !_loadFailed)
            return true;
        Log.Warning(string.Format("The load of pid {0} was interrupted before it finished.", pid));
        callback?.Invoke(false);
        return false;
    }

    /// <summary>
    /// Games saved by 1.0.0 and 1.0.1 allowed staff attributes above 10: the excess becomes points to spend. A
    /// completed career of those versions also opens the item-shop set for completed games, and the game's scores
    /// and achievements are submitted again.
    /// </summary>
    static void BringUpToDate(MetaPlayer user)
    {
        if (user.versionMajor != 1 || user.versionMinor != 0 || user.versionRevision > 1)
            return;
        var employees = MetaEmployeeManager.Instance;
        foreach (int id in user.staffIds ?? Array.Empty<int>())
        {
            var e = employees.Get(id);
            if (e?.attributes == null)
                continue;
            var a = e.attributes;
            int excess = 0;
            a.dexterity = CapAttribute(a.dexterity, ref excess);
            a.ingenuity = CapAttribute(a.ingenuity, ref excess);
            a.intelligence = CapAttribute(a.intelligence, ref excess);
            a.patience = CapAttribute(a.patience, ref excess);
            if (excess > 0)
                e.pointsToSpend += excess;
            employees.Dirty = true;
        }
        if (user.careerComplete)
        {
            var set = MetaItemShopSetManager.Instance.Get(MetaItemShopSetManager.kNewSetForCompletedGames);
            if (set != null)
            {
                set.Visible = true;
                MetaItemShopSetManager.Instance.Dirty = true;
            }
        }
        SocialManager.Instance.SetPlayerScoresAndAchievementsNeedSubmitting(user.id, true);
    }

    static int CapAttribute(int value, ref int excess)
    {
        const int kTop = 10;
        if (value <= kTop)
            return value;
        excess += value - kTop;
        return kTop;
    }

    static void BuildScreens(int step)
    {
        foreach (var menu in RuntimeSeams.Screens.Value.BuildAtLoadStep(step))
        {
            if (menu != null)
                Log.Info(menu.PathPrefix + menu.PrefabPath);
        }
    }

    // ---------------------------------------------------------------- save

    public void Save() => Save(false, null);

    /// <summary>
    /// Writes the dirty stores (every store when <paramref name="force"/>) in registration order, one per frame (all
    /// within the call while <see cref="SaveWithoutEnumeration"/> is on), and reports the overall success to the
    /// callback (may be null). Refused at once, writing nothing, while saving is switched off.
    /// </summary>
    public void Save(bool force, Action<bool> callback)
    {
        if (!SaveEnabled)
        {
            callback?.Invoke(false);
            return;
        }
        var main = VornMain.Instance;
        if (main != null)
        {
            main.SaveWhenAppropriateNeeded = false;
            main.SaveAtEndOfFrame = false;
        }
        Routines.Start(SaveWalk(force, callback));
    }

    IEnumerator SaveWalk(bool force, Action<bool> callback)
    {
        bool ok = true;
        for (int i = 0; i < _saveables.Count; i++)
        {
            var store = _saveables[i];
            if (!force && !store.Dirty)
                continue;
            bool saved;
            try
            {
                saved = store.Save();
            }
            catch (Exception e) when (Guard.LogsFailures)
            {
                Log.Error(store.GetType().FullName + " failed while saving: " + e.Message);
                saved = false;
            }
            if (saved)
            {
                store.Dirty = false;
            }
            else
            {
                Log.Error(string.Format("{0} with key name {1} returned false after Save()ing.", store.GetType().FullName, store.GetKeyName()));
                ok = false;
            }
            if (!SaveWithoutEnumeration)
                yield return null;
        }
        callback?.Invoke(ok);
    }

    public void SaveAtEndOfFrame() => SaveAtEndOfFrame(null);

    /// <summary>
    /// Requests a save at the end of this frame; <paramref name="onFinish"/> (when given) runs once when that save
    /// completes or is refused, whatever its result, together with every action collected until then.
    /// </summary>
    public void SaveAtEndOfFrame(Action onFinish)
    {
        var main = VornMain.Instance;
        if (main == null)
        {
            Log.Warning("An end-of-frame save was requested with no root object to run it.");
            return;
        }
        if (onFinish != null)
            main.onSaveOneShot += onFinish;
        main.SaveAtEndOfFrame = true;
    }

    /// <summary>Raises the flag that the next save of any kind clears: the dirty data goes out with that save.</summary>
    public void SaveWhenAppropriate()
    {
        var main = VornMain.Instance;
        if (main != null)
            main.SaveWhenAppropriateNeeded = true;
    }

    // ---------------------------------------------------------------- backup, delete, unload

    public void Backup() => Backup(LoadedPid);

    /// <summary>
    /// Every store copies game <paramref name="pid"/>'s files over their backup files. The copies replace the old
    /// backup files all together (a kill leaves the old backup set or the new one, never a mixture), and not at
    /// all when any file could not be copied (a damaged file is never copied over its sound backup).
    /// </summary>
    public void Backup(int pid)
    {
        Loom.Flush();
        using var set = AtomicFile.BeginSet(SerializationUtils.GetInternalStoragePath(false), pid + "-backup");
        foreach (var store in _saveables.ToArray())
        {
            try
            {
                store.Backup(pid);
            }
            catch (Exception e) when (Guard.LogsFailures)
            {
                Log.Error(store.GetType().FullName + " failed while backing up pid " + pid + ": " + e.Message);
                set.Fail();
            }
        }
        if (set.Failed)
        {
            Log.Error("The backup of pid " + pid + " was not made: a file could not be copied.  The previous backup stays.");
            return;
        }
        try
        {
            set.Commit();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The backup of pid " + pid + " could not be completed: " + e.Message);
        }
    }

    /// <summary>
    /// Deletes game <paramref name="pid"/>'s files and its player record. Refused for the loaded game. False when
    /// any store reported a missing file (the rest is deleted all the same).
    /// </summary>
    public bool Delete(int pid)
    {
        if (pid == LoadedPid)
        {
            Log.Error("Can't delete a game while it's loaded.");
            return false;
        }
        Log.Info("Deleting Game " + pid);
        // The stores name what they delete by the loaded id. Callers unload first, so this is normally -1 again
        // afterwards; should a game still be loaded, it stays loaded rather than losing its id.
        int previous = LoadedPid;
        LoadedPid = pid;
        bool result = true;
        try
        {
            foreach (var store in _saveables.ToArray())
            {
                bool deleted;
                try
                {
                    deleted = store.Delete();
                }
                catch (Exception e) when (Guard.LogsFailures)
                {
                    Log.Error(store.GetType().FullName + " failed while deleting pid " + pid + ": " + e.Message);
                    deleted = false;
                }
                result &= deleted;
            }
            var players = MetaPlayerManager.Instance;
            var player = players.Get(pid);
            if (player != null)
                players.Remove(player);
            players.Dirty = true;
            players.Save();
        }
        finally
        {
            LoadedPid = previous;
        }
        return result;
    }

    /// <summary>
    /// Unloads the loaded game: its characters go, the scene is cleared and every store unloads (the data stores
    /// write themselves first when dirty). After a failed load nothing of that game is written: what its stores
    /// hold is what could be read, and its files (or their backups) may still hold the rest. False when no game
    /// is loaded.
    /// </summary>
    public bool Unload()
    {
        if (LoadedPid == -1)
            return false;
        var main = VornMain.Instance;
        main?.DestroyStaffCharacters();
        main?.ChangeScene(EScene.Unknown);
        if (_loadFailed)
        {
            foreach (var store in _saveables)
            {
                if (store is not MetaPlayerManager)
                    store.Dirty = false;
            }
        }
        foreach (var store in _saveables.ToArray())
        {
            try
            {
                store.Unload();
            }
            catch (Exception e) when (Guard.LogsFailures)
            {
                Log.Error(store.GetType().FullName + " failed while unloading: " + e.Message);
            }
        }
        LoadedPid = -1;
        _loadFailed = false;
        _onLoaded?.Clear();
        return true;
    }

    // ---------------------------------------------------------------- cloud copy

    /// <summary>
    /// Fills a cloud-save payload with game <paramref name="pid"/>'s stored files over five frames (the first
    /// within the call) and hands it to the callback.
    /// </summary>
    public void BuildCloudSaveFile(int pid, VornCloudSaveFile file, Action<VornCloudSaveFile> callback)
    {
        if (file == null)
            return;
        Routines.Start(BuildCloudSave(pid, file, callback));
    }

    static IEnumerator BuildCloudSave(int pid, VornCloudSaveFile file, Action<VornCloudSaveFile> callback)
    {
        file.batches = MetaBeerBatchManager.Instance.GetBytesForCloudSave(pid);
        file.staticBatches = MetaBeerBatchManager.Instance.GetStaticBytesForCloudSave(pid);
        yield return null;
        file.challenges = MetaChallengeManager.Instance.GetBytesForCloudSave(pid);
        file.employees = MetaEmployeeManager.Instance.GetBytesForCloudSave(pid);
        file.equipment = MetaEquipmentManager.Instance.GetBytesForCloudSave(pid);
        yield return null;
        file.events = MetaEventManager.Instance.GetBytesForCloudSave(pid);
        file.items = MetaItemManager.Instance.GetBytesForCloudSave(pid);
        file.itemShopSets = MetaItemShopSetManager.Instance.GetBytesForCloudSave(pid);
        yield return null;
        file.marketplaces = MetaMarketplaceManager.Instance.GetBytesForCloudSave(pid);
        file.outfits = MetaOutfitManager.Instance.GetBytesForCloudSave(pid);
        file.recipes = MetaRecipeManager.Instance.GetBytesForCloudSave(pid);
        yield return null;
        file.rewards = MetaRewardManager.Instance.GetBytesForCloudSave(pid);
        file.scrapSets = MetaScrapSetManager.Instance.GetBytesForCloudSave(pid);
        file.tips = MetaTipManager.Instance.GetBytesForCloudSave(pid);
        callback?.Invoke(file);
    }
}
