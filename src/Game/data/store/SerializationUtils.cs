namespace VornData;

/// <summary>
/// Where the game's files live: the app's storage folder (from the platform) and the older private
/// folder that earlier versions used, plus the content resources shipped with the game.
/// </summary>
public static class SerializationUtils
{
    static string _persistentPath = "";
    static string _persistentPathLegacy = "";

    /// <summary>The app's package id, used for the conventional older private folder when the bridge gives none.</summary>
    public const string kPackageId = "games.vorn.brewery";

    /// <summary>Set at start-up from the "useLegacyPath" preference: games stay in the older folder.</summary>
    public static bool useLegacyPath;

    /// <summary>
    /// The folder of all device files: the older private folder while <see cref="useLegacyPath"/> is set
    /// (unless <paramref name="forceNonLegacy"/>), else the storage folder, asked of the platform once.
    /// </summary>
    public static string GetInternalStoragePath(bool forceNonLegacy = false)
    {
        if (useLegacyPath && !forceNonLegacy)
            return GetInternalStoragePathLegacy();
        if (string.IsNullOrEmpty(_persistentPath))
        {
            string path = null;
            try { path = DataSeams.Host.Value.StorageFolder; }
            catch (Exception e) { Qel.Log.Error("Storage folder unavailable: " + e.Message); }
            if (string.IsNullOrEmpty(path))
                return "";
            try { Directory.CreateDirectory(path); }
            catch (Exception e) { Qel.Log.Error("Cannot create the storage folder " + path + ": " + e.Message); }
            _persistentPath = path;
        }
        return _persistentPath;
    }

    /// <summary>
    /// The older private files folder; asked of the platform bridge until it answers. When the bridge
    /// answers with none, the conventional private folder of the app's package is used.
    /// </summary>
    public static string GetInternalStoragePathLegacy()
    {
        if (string.IsNullOrEmpty(_persistentPathLegacy))
        {
            try
            {
                string path = DataSeams.Host.Value.LegacyStorageFolder;
                if (!string.IsNullOrEmpty(path))
                {
                    Qel.Log.Info("Got internal path: " + path);
                }
                else
                {
                    Qel.Log.Info("Using fallback path");
                    path = "/data/data/" + kPackageId + "/files";
                }
                _persistentPathLegacy = path;
            }
            catch (Exception e)
            {
                Qel.Log.Info(e.Message);
                return "";
            }
        }
        return _persistentPathLegacy;
    }

    /// <summary>True when the older folder is a different, existing folder that holds a players file.</summary>
    public static bool HasLegacyInternalData()
    {
        string current = GetInternalStoragePath(true);
        string legacy = GetInternalStoragePathLegacy();
        if (string.IsNullOrEmpty(legacy) || string.Equals(current, legacy, StringComparison.Ordinal))
            return false;
        return Directory.Exists(legacy) && File.Exists(Path.Combine(legacy, MetaHelper.PlayersFileName));
    }

    /// <summary>The resource folder of the content records.</summary>
    public static string GetPlatformSpecificPrefix() => "Meta/";

    /// <summary>
    /// The bytes of the resource at <paramref name="path"/> without its extension (everything from the
    /// last "." is dropped); none when there is no such resource.
    /// </summary>
    public static byte[] GetFileAsTextAsset(string path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        int dot = path.LastIndexOf('.');
        int slash = path.LastIndexOf('/');
        if (dot > slash)
            path = path.Substring(0, dot);
        try
        {
            return Vorn.Platform.Assets.Resources.LoadBytes(path);
        }
        catch (Exception e)
        {
            Qel.Log.Error("Cannot read resource " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Forgets the folders found so far (a new data host names new ones).</summary>
    public static void ResetCachedPaths()
    {
        _persistentPath = "";
        _persistentPathLegacy = "";
    }
}
