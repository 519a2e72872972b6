namespace VornData;

/// <summary>
/// The few things the stores need from the runtime, the rules and the platform, as settable
/// delegates. The runtime fills them at start-up; until then (and in tests) the defaults keep the
/// stores working on their own: no game loaded, files in the folder named by VORN_DATA_DIR, no
/// content resources, and post-load steps collected until <see cref="GiveLoadedNotice"/>.
/// </summary>
public static partial class DataHooks
{
    /// <summary>The id of the loaded game (-1 when none); names the slot files of every load, save and delete.</summary>
    public static Func<int> LoadedPid = () => -1;

    /// <summary>While true, every device read takes the backup file ("_bak.bytes") instead.</summary>
    public static Func<bool> LoadFromBackup = () => false;

    /// <summary>
    /// Runs the action once the loaded game's stores have all loaded (at once when that notice has
    /// already been given for the loaded game). The default keeps its own list; see <see cref="GiveLoadedNotice"/>.
    /// </summary>
    public static Action<Action> RegisterOnLoaded = DefaultRegisterOnLoaded;

    static Func<string> _storageFolder = DefaultStorageFolder;

    /// <summary>The app's storage folder, from the platform. Setting it forgets the folder found before.</summary>
    public static Func<string> StorageFolder
    {
        get => _storageFolder;
        set { _storageFolder = value; SerializationUtils.ResetCachedPaths(); }
    }

    /// <summary>The older private files folder of earlier versions, from the platform bridge; none when unknown.</summary>
    public static Func<string> LegacyStorageFolder = () => null;

    /// <summary>The app's package id, used for the conventional older private folder when the bridge gives none.</summary>
    public static string PackageId = "games.vorn.brewery";

    /// <summary>
    /// The bytes of a shipped resource by path without extension ("Meta/metaRecipes"), or none.
    /// The platform's resource store fills it; tests hand in bytes or a folder.
    /// </summary>
    public static Func<string, byte[]> ReadResource = _ => null;

    /// <summary>The marketplace runtime rebuilds its cache of batches on sale (batch store post-load).</summary>
    public static Action BuildBatchesForSaleCache = () => { };

    /// <summary>The marketplace runtime's update, run once by the marketplace store's post-load step.</summary>
    public static Action UpdateMarketplaces = () => { };

    /// <summary>Rebuilds the recipe scrap list (scrap-set store post-load).</summary>
    public static Action RebuildScrapList = () => { };

    /// <summary>
    /// Shows the "CorruptedBatchesModal" dialog with the given text (the batch store found more than
    /// one brewing batch and repaired the file). The default only logs.
    /// </summary>
    public static Action<string> ShowCorruptedBatchesModal = text => Qel.Log.Warning("CorruptedBatchesModal: " + text);

    /// <summary>
    /// Tells the player that saved data could not be read as it was saved: a dialog with the given object name,
    /// title and text, in front of the loading screen. The default only logs.
    /// </summary>
    public static Action<string, string, string> ShowSaveProblem = (name, title, text) => Qel.Log.Warning(name + ": " + title + ": " + text);

    /// <summary>The support e-mail address of the build, named in the corrupted-batches dialog.</summary>
    public static string SupportEmail = "support@vorn.games";

    static string DefaultStorageFolder()
    {
        string dir = Environment.GetEnvironmentVariable("VORN_DATA_DIR");
        if (!string.IsNullOrEmpty(dir))
            return dir;
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(local) ? null : Path.Combine(local, "Vorn");
    }

    static readonly List<Action> _onLoaded = new();
    static bool _loadedNoticeGiven;

    static void DefaultRegisterOnLoaded(Action action)
    {
        if (action == null)
            return;
        if (_loadedNoticeGiven && LoadedPid() != -1)
        {
            action();
            return;
        }
        if (!_onLoaded.Contains(action))
            _onLoaded.Add(action);
    }

    /// <summary>
    /// Gives the default game-loaded notice: runs the collected actions in the order they were
    /// registered; later registrations run at once. Only for the default <see cref="RegisterOnLoaded"/>.
    /// </summary>
    public static void GiveLoadedNotice()
    {
        _loadedNoticeGiven = true;
        foreach (var action in _onLoaded.ToArray())
            action();
    }

    /// <summary>Forgets the default notice's actions (a game was unloaded).</summary>
    public static void ClearLoadedNotice()
    {
        _onLoaded.Clear();
        _loadedNoticeGiven = false;
    }
}
