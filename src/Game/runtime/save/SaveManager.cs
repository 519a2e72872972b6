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

    /// <summary>While true, the data stores read their backup files instead of their files (<see cref="LoadBackup"/>).</summary>
    public bool LoadFromBackup { get; private set; }

    /// <summary>While false every save is refused (writes nothing, reports failure): <see cref="SwitchSavingOff"/>.</summary>
    public bool SaveEnabled { get; private set; } = true;

    /// <summary>While true a save hands every store over within the call instead of one per frame (<see cref="SaveWithinCall"/>).</summary>
    public bool SaveWithoutEnumeration { get; private set; }

    /// <summary>Raised by <see cref="SaveWhenAppropriate"/>, cleared by any save; the story dialog saves when it is up.</summary>
    public bool SaveWhenAppropriateNeeded { get; private set; }

    /// <summary>An end-of-frame save was asked for (<see cref="SaveAtEndOfFrame(Action)"/>); the root object runs it last in its frame.</summary>
    public bool EndOfFrameSaveRequested { get; private set; }

    // Actions run once when the next end-of-frame save completes (in the order they were requested).
    Action _onSaveOneShot;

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
    public void Load(int pid, Action<bool> callback) => Load(pid, callback, overFrames: false);

    /// <summary>
    /// As <see cref="Load(int, Action{bool})"/>; with <paramref name="overFrames"/> (a load behind the loading
    /// screen) no frame carries much of it: the game's files are read, deciphered and decoded on the background
    /// workers while frames go on, and the steps that follow (each store taking its rows, each on-loaded action, the
    /// scene, each staff character and each screen) take a few milliseconds of each frame, in the same order. The
    /// refusals still come within the call.
    /// </summary>
    public void Load(int pid, Action<bool> callback, bool overFrames)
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
        // The backup files go with the player record saved with them, never with a newer or older one.
        if (LoadFromBackup && !MetaPlayerManager.Instance.RestoreRecordFromBackup(pid))
            Log.Warning(string.Format("No backup of the player record of pid {0} was found; its current record is used.", pid));
        if (overFrames)
        {
            Routines.Start(LoadOverFrames(pid, callback));
            return;
        }

        // The files are read side by side on the workers; this call waits for them.
        var stores = StoresToLoad();
        Loom.Flush();
        foreach (var store in stores)
            (store as IReadsAhead)?.BeginReadAhead();
        Loom.Flush();
        bool ok = true;
        foreach (var store in stores)
            ok &= LoadOne(store);
        ok &= RunOnLoadedActions(pid);
        if (!CheckLoadedGame(pid, ok, callback))
            return;
        EnterScene(MetaPlayerManager.Instance.Get(pid));
        BuildScreens(1);
        Routines.Start(FinishLoad(pid, callback));
    }

    ISaveable[] StoresToLoad() => _saveables.Where(s => !s.Loaded).ToArray();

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

    bool LoadOne(ISaveable store)
    {
        if (store.Loaded)
            return true;
        if (store.Dirty)
            Log.Warning(string.Format("{0} with key name {1} is marked Dirty, and we're about to Load() over it.", store.GetType().FullName, store.GetKeyName()));
        if (LoadStore(store))
            return true;
        Log.Error(string.Format("{0} with key name {1} returned false after Load()ing.", store.GetType().FullName, store.GetKeyName()));
        return false;
    }

    // Dispatch on, and every action waiting for the load run in the order registered; false when one failed.
    bool RunOnLoadedActions(int pid)
    {
        _onLoadedDispatchEnabled = true;
        try
        {
            _onLoaded?.Fire();
            return true;
        }
        catch (Exception e) when (Guard.LogsFailures)
        {
            Log.Error("An action run after loading pid " + pid + " failed: " + e);
            return false;
        }
    }

    // The player record and its staff must be there; on failure the load reports false and stays counted as loaded.
    bool CheckLoadedGame(int pid, bool ok, Action<bool> callback)
    {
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
        if (ok)
            return true;
        _loadFailed = true;
        callback?.Invoke(false);
        return false;
    }

    static void EnterScene(MetaPlayer user)
    {
        VornMain.Instance?.ChangeScene(user.mainScene);
        foreach (int id in user.staffIds ?? Array.Empty<int>())
            user.AddStaffMemberAsCharacter(MetaEmployeeManager.Instance.Get(id));
        AlignStaff();
    }

    // A loaded game's staff stand where they belong at once (idle ones on spots of their own), not in a heap at the
    // door where new hires come in.
    static void AlignStaff()
    {
        foreach (var character in VornMain.staff.ToArray())
            character.AlignToStationInstantly();
    }

    /// <summary>The folder of the object templates (screens, dialogs, components, scenes).</summary>
    const string kTemplateFolder = "Prefabs";

    /// <summary>How much of a frame the spread load's steps take before they wait for the next frame.</summary>
    const double kLoadSliceMs = 4.0;

    /// <summary>
    /// True while a load spread over frames runs: the game is not in play until it has finished, so its clock, the
    /// top bar and the runtimes wait.
    /// </summary>
    public bool LoadingOverFrames => _loadsOverFrames > 0;

    int _loadsOverFrames;

    IEnumerator LoadOverFrames(int pid, Action<bool> callback)
    {
        _storesLoading = true;
        _loadsOverFrames++;
        try
        {
            var steps = LoadStepsOverFrames(pid, callback);
            while (true)
            {
                bool more;
                try
                {
                    more = steps.MoveNext();
                }
                finally
                {
                    // From the on-loaded actions on, the stores hold the game: a save may write them.
                    if (_onLoadedDispatchEnabled || LoadedPid != pid)
                        _storesLoading = false;
                }
                if (!more)
                    yield break;
                yield return steps.Current;
            }
        }
        finally
        {
            _storesLoading = false;
            _loadsOverFrames--;
        }
    }

    // While a load spread over frames reads the files and the stores take their rows, a save waits: the stores
    // that are not loaded yet have nothing of the game to write.
    bool _storesLoading;

    IEnumerator LoadStepsOverFrames(int pid, Action<bool> callback)
    {
        // The writes still queued (the game left before, a backup) land before the files are read.
        while (!Loom.IsIdle(MetaHelper.WriteLane))
        {
            yield return null;
            if (!StillLoading(pid, callback))
                yield break;
        }
        var stores = StoresToLoad();
        foreach (var store in stores)
            (store as IReadsAhead)?.BeginReadAhead();
        while (!stores.All(s => s is not IReadsAhead r || r.ReadAheadDone))
        {
            yield return null;
            if (!StillLoading(pid, callback))
            {
                foreach (var store in stores)
                    (store as IReadsAhead)?.DropReadAhead();
                yield break;
            }
        }

        // What was read lives on (tens of megabytes of rows in a long career): the collector takes it in now, in one
        // frame behind the loading screen, rather than at its first collection in play.
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        yield return null;
        if (!StillLoading(pid, callback))
        {
            foreach (var store in stores)
                (store as IReadsAhead)?.DropReadAhead();
            yield break;
        }
        // Meanwhile the templates of the scene and the screens built below are parsed on spare processors (what is
        // not ready when it is needed is parsed then, as ever).
        Vorn.Platform.Assets.Resources.ParseTemplatesAhead(kTemplateFolder);
        var slice = System.Diagnostics.Stopwatch.StartNew();
        bool ok = true;
        foreach (var store in stores)
        {
            if (slice.Elapsed.TotalMilliseconds > kLoadSliceMs)
            {
                yield return null;
                slice.Restart();
                if (!StillLoading(pid, callback))
                    yield break;
            }
            ok &= LoadOne(store);
        }

        // The actions waiting for the load, one after another as Fire would run them.
        _onLoadedDispatchEnabled = true;
        foreach (var action in _onLoaded?.ToArray() ?? Array.Empty<Action>())
        {
            if (slice.Elapsed.TotalMilliseconds > kLoadSliceMs)
            {
                yield return null;
                slice.Restart();
                if (!StillLoading(pid, callback))
                    yield break;
            }
            bool ran = true;
            try
            {
                action();
            }
            catch (Exception e) when (Guard.LogsFailures)
            {
                Log.Error("An action run after loading pid " + pid + " failed: " + e);
                ran = false;
            }
            if (!ran)
            {
                ok = false;
                break;
            }
        }
        if (!CheckLoadedGame(pid, ok, callback))
            yield break;

        var user = MetaPlayerManager.Instance.Get(pid);
        yield return null;
        if (!StillLoading(pid, callback))
            yield break;
        VornMain.Instance?.ChangeScene(user.mainScene);
        foreach (int id in user.staffIds ?? Array.Empty<int>())
        {
            yield return null;
            if (!StillLoading(pid, callback))
                yield break;
            user.AddStaffMemberAsCharacter(MetaEmployeeManager.Instance.Get(id));
        }
        AlignStaff();
        // The screens of each step, one a frame.
        for (int step = 1; step <= 3; step++)
        {
            foreach (var menu in RuntimeSeams.Screens.Value.BuildAtLoadStep(step))
            {
                LogScreen(menu);
                yield return null;
                if (!StillLoading(pid, callback))
                    yield break;
            }
        }
        CompleteLoad(pid, callback);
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
        CompleteLoad(pid, callback);
    }

    // The last step: the tutorial's text hidden, scrolls reset, old games brought up to date, the version stamped, an
    // ordinary save, the last game remembered.
    void CompleteLoad(int pid, Action<bool> callback)
    {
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
    /// Loads game <paramref name="pid"/> as <see cref="Load"/> does, but from its backup files (its record too: the
    /// one kept with them); the callback (may be null) gets the success once the load is over.
    /// </summary>
    public void LoadBackup(int pid, Action<bool> callback, bool overFrames = false)
    {
        LoadFromBackup = true;
        Load(pid, ok =>
        {
            LoadFromBackup = false;
            callback?.Invoke(ok);
        }, overFrames);
    }

    /// <summary>
    /// The players file could not be read: it is read from its backup instead (its post-load step run), and the
    /// first game loaded afterwards is read from its backups too. False (logged) when the backup cannot be read
    /// either.
    /// </summary>
    public bool LoadPlayersBackup()
    {
        LoadFromBackup = true;
        var players = MetaPlayerManager.Instance;
        players.Data.Clear();
        bool recovered;
        try
        {
            recovered = players.Load() && PostLoadPlayers();
        }
        catch (Exception e) when (Guard.LogsFailures)
        {
            Log.Error("Loading the players backup failed: " + e.Message);
            recovered = false;
        }
        if (recovered)
            RegisterOnLoaded(() => LoadFromBackup = false);
        return recovered;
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
            LogScreen(menu);
    }

    static void LogScreen(MenuBase menu)
    {
        if (menu != null)
            Log.Info(menu.PathPrefix + menu.PrefabPath);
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
        SaveWhenAppropriateNeeded = false;
        EndOfFrameSaveRequested = false;
        Routines.Start(SaveWalk(force, callback));
    }

    /// <summary>
    /// A save that hands every store over within this call (data stores queue their background writes at once):
    /// going to the background, quitting, and a won career before saving goes off.
    /// </summary>
    public void SaveWithinCall(bool force, Action<bool> callback)
    {
        bool was = SaveWithoutEnumeration;
        SaveWithoutEnumeration = true;
        try
        {
            Save(force, callback);
        }
        finally
        {
            SaveWithoutEnumeration = was;
        }
    }

    /// <summary>Every save is refused from now on (writes nothing, reports failure) until <see cref="SwitchSavingOn"/>.</summary>
    public void SwitchSavingOff() => SaveEnabled = false;

    public void SwitchSavingOn() => SaveEnabled = true;

    IEnumerator SaveWalk(bool force, Action<bool> callback)
    {
        while (_storesLoading)
            yield return null;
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
        if (VornMain.Instance == null)
        {
            Log.Warning("An end-of-frame save was requested with no root object to run it.");
            return;
        }
        if (onFinish != null)
            _onSaveOneShot += onFinish;
        EndOfFrameSaveRequested = true;
    }

    /// <summary>The root object's last frame step: the end-of-frame save asked for during the frame starts.</summary>
    internal void RunEndOfFrameSave()
    {
        if (EndOfFrameSaveRequested)
            Save(false, _ => RunSaveOneShots());
    }

    /// <summary>Runs, once each and in the order requested, the actions collected for the end-of-frame save.</summary>
    void RunSaveOneShots()
    {
        var actions = _onSaveOneShot;
        _onSaveOneShot = null;
        if (actions == null)
            return;
        foreach (Action action in actions.GetInvocationList())
        {
            try
            {
                action();
            }
            catch (Exception e) when (Guard.LogsFailures)
            {
                Log.Error("An action after the end-of-frame save failed: " + e);
            }
        }
    }

    /// <summary>Raises the flag that the next save of any kind clears: the dirty data goes out with that save.</summary>
    public void SaveWhenAppropriate()
    {
        if (VornMain.Instance != null)
            SaveWhenAppropriateNeeded = true;
    }

    // ---------------------------------------------------------------- backup, delete, unload

    public void Backup() => Backup(LoadedPid);

    /// <summary>
    /// Every store copies game <paramref name="pid"/>'s files over their backup files, in the background: the copy
    /// runs on a worker alone, after every write queued before it (so it copies what the saves so far wrote) and
    /// before any queued after it (so no write changes a file while it is copied). The copies replace the old
    /// backup files all together (a kill leaves the old backup set or the new one, never a mixture), and not at
    /// all when any file could not be copied (a damaged file is never copied over its sound backup).
    /// </summary>
    public void Backup(int pid)
    {
        var stores = _saveables.ToArray();
        string folder = SerializationUtils.GetInternalStoragePath(false);
        Loom.RunExclusive(() => BackUpFiles(pid, stores, folder));
    }

    static void BackUpFiles(int pid, ISaveable[] stores, string folder)
    {
        using var set = AtomicFile.BeginSet(folder, pid + "-backup");
        foreach (var store in stores)
        {
            try
            {
                store.Backup(pid);
            }
            catch (Exception e)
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
