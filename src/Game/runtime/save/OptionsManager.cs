using VornData;

namespace Qel;

/// <summary>
/// The loaded game's options (volumes, automatic pause, back-button behaviour, banner position, analytics and the
/// rest) in one options record, kept per game in "{pid}-options.bytes" beside the slot files. It is the last store
/// the save manager drives: it loads with a game, is written when dirty (within the save step, not enciphered, no
/// backup), deleted with the game and unloaded. Between games the values of the last loaded game stay in effect,
/// so the title screen keeps its volumes and banner position; a fresh start has the defaults.
/// <para>The option properties only change the record: the code that changes an option marks the store dirty.</para>
/// </summary>
public sealed class OptionsManager : ISaveable
{
    public const string kKeyNameSuffix = "-options.bytes";

    DOOptionsProto _options;

    // The analytics switch as last set, for readers on other threads (the background-save workers log).
    static volatile bool s_analyticsEnabled;

    OptionsManager() => Init();

    public static OptionsManager Instance => Singleton<OptionsManager>.Instance;

    /// <summary>The option <c>analyticsEnabled</c> as last set; safe to read from any thread, and false before any options exist.</summary>
    public static bool AnalyticsEnabledNow => s_analyticsEnabled;

    /// <summary>The current values (replaced as a whole when a file is read).</summary>
    public DOOptionsProto Options => _options;

    public bool Dirty { get; set; }

    /// <summary>True only after values were read from a file.</summary>
    public bool Loaded { get; private set; }

    // ---------------------------------------------------------------- the options

    public float musicVolume { get => _options.musicVolume; set => _options.musicVolume = value; }
    public float sfxVolume { get => _options.sfxVolume; set => _options.sfxVolume = value; }
    public bool analyticsEnabled
    {
        get => _options.analyticsEnabled;
        set
        {
            _options.analyticsEnabled = value;
            s_analyticsEnabled = value;
        }
    }
    public bool useScrollingBackground { get => _options.useScrollingBackground; set => _options.useScrollingBackground = value; }
    public bool notificationsOnBottom { get => _options.notificationsOnBottom; set => _options.notificationsOnBottom = value; }
    public bool backButtonGoesHome { get => _options.backButtonGoesHome; set => _options.backButtonGoesHome = value; }
    public bool showExtraCraftInfo { get => _options.showExtraCraftInfo; set => _options.showExtraCraftInfo = value; }
    public bool quickModeEnabled { get => _options.quickModeEnabled; set => _options.quickModeEnabled = value; }
    public bool skipEnqueueBatchPrompt { get => _options.skipEnqueueBatchPrompt; set => _options.skipEnqueueBatchPrompt = value; }
    public bool automaticallyPause { get => _options.automaticallyPause; set => _options.automaticallyPause = value; }
    public bool cloudSavingEnabled { get => _options.cloudSavingEnabled; set => _options.cloudSavingEnabled = value; }
    public bool slowMice { get => _options.slowMice; set => _options.slowMice = value; }
    /// <summary>Stored and kept; nothing reads it.</summary>
    public bool showOptionalAds { get => _options.showOptionalAds; set => _options.showOptionalAds = value; }

    // ---------------------------------------------------------------- files and key names

    static int LoadedPid => SaveManager.Instance.LoadedPid;

    /// <summary>The loaded game's options file.</summary>
    public string FilePath => GetFilePath(LoadedPid);

    public static string GetFilePath(int pid) => Path.Combine(SerializationUtils.GetInternalStoragePath(), GetKeyNameForPid(pid));

    public static string GetKeyNameForPid(int pid) => pid.ToString(System.Globalization.CultureInfo.InvariantCulture) + kKeyNameSuffix;

    public string GetKeyName() => GetKeyNameForPid(LoadedPid);

    public static string GetKeyNameWithoutLoadedPid() => kKeyNameSuffix;

    // ---------------------------------------------------------------- load

    /// <summary>Fresh options with the defaults (when the store is made and when a game has no options file).</summary>
    public void Init()
    {
        _options = DOOptionsProto.CreateFresh();
        s_analyticsEnabled = _options.analyticsEnabled;
    }

    public bool Load() => Load(FilePath);

    /// <summary>
    /// Reads the options file at <paramref name="path"/>. Without a file the game gets the defaults (and the store
    /// stays not loaded, so it loads again with the next game). A file that cannot be read or decoded gives the
    /// defaults too, with a warning: a damaged options file must never keep an intact game from loading.
    /// </summary>
    public bool Load(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            Init();
            return true;
        }
        byte[] data;
        try
        {
            data = AtomicFile.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            Log.Warning("Options file " + Path.GetFileName(path) + " could not be read (" + MetaHelper.ErrorText(e) + "); using the default options.");
            UseDefaultsForDamagedFile(path);
            return true;
        }
        if (LoadFromBytes(data))
            return true;
        Log.Warning("Options file " + Path.GetFileName(path) + " is damaged; using the default options.");
        UseDefaultsForDamagedFile(path);
        return true;
    }

    public const string kOptionsResetModal = "OptionsResetModal";

    // The damaged file is kept aside (so the player is told once) and the player learns that the options are reset.
    void UseDefaultsForDamagedFile(string path)
    {
        Init();
        MetaHelper.SetAside(path);
        SaveProblemDialogs.OfRunningGame.ShowSaveProblem(kOptionsResetModal, "Options Reset",
            "The options of this brewery were unable to be loaded, so the default options are used.  You can set them again via [e79e00]Menu > Options.[-]");
    }

    /// <summary>
    /// Takes an options record from stored bytes: the values, the volumes of the audio and the backdrop's
    /// scrim-only mode. False (the current values stay) for missing bytes or bytes that are not an options record.
    /// </summary>
    public bool LoadFromBytes(byte[] data)
    {
        if (data == null)
            return false;
        DOOptionsProto read;
        try
        {
            read = MetaHelper.PFSerializer.Deserialize(data, null, typeof(DOOptionsProto)) as DOOptionsProto;
        }
        catch (Exception e)
        {
            Log.Warning("DOOptions could not be read: " + MetaHelper.ErrorText(e));
            return false;
        }
        if (read == null)
            return false;
        _options = read;
        s_analyticsEnabled = read.analyticsEnabled;
        Audio.Instance.UpdateVolume(read.sfxVolume, read.musicVolume);
        ScrollingBackgroundMenu.Instance.ScrimOnly = !read.useScrollingBackground;
        Loaded = true;
        return true;
    }

    // ---------------------------------------------------------------- save, delete, unload

    /// <summary>
    /// Writes the current record as the loaded game's options file, within the call. With no game loaded there is
    /// no file to write (nothing is written, and the values stay as they are).
    /// </summary>
    public bool Save()
    {
        if (LoadedPid == -1)
            return true;
        byte[] bytes;
        try
        {
            bytes = MetaHelper.PFSerializer.Serialize(_options);
        }
        catch (Exception e)
        {
            Log.Error("DOOptions WriteDataToLocalFile error: " + MetaHelper.ErrorText(e));
            return false;
        }
        return WriteDataToLocalFile(LoadedPid, bytes);
    }

    /// <summary>Writes <paramref name="data"/> as game <paramref name="pid"/>'s options file (atomically).</summary>
    public bool WriteDataToLocalFile(int pid, byte[] data)
    {
        try
        {
            AtomicFile.WriteAllBytes(GetFilePath(pid), data ?? Array.Empty<byte>());
            return true;
        }
        catch (Exception e)
        {
            Log.Error("DOOptions WriteDataToLocalFile error: " + MetaHelper.ErrorText(e));
            return false;
        }
    }

    /// <summary>Deletes the loaded game's options file; false when it has none.</summary>
    public bool Delete()
    {
        string path = FilePath;
        if (!File.Exists(path))
            return false;
        try
        {
            AtomicFile.Delete(path);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("Cannot delete " + path + ": " + MetaHelper.ErrorText(e));
            return false;
        }
    }

    /// <summary>Clears the flags; the values stay in effect until the next load. False when not loaded.</summary>
    public bool Unload()
    {
        if (!Loaded)
            return false;
        Dirty = false;
        Loaded = false;
        return true;
    }

    /// <summary>Options have no backup file.</summary>
    public void Backup(int pid) { }

    /// <summary>The current record in the record format (whatever <paramref name="pid"/> is).</summary>
    public byte[] GetBytesForCloudSave(int pid)
    {
        try
        {
            return MetaHelper.PFSerializer.Serialize(_options);
        }
        catch (Exception e)
        {
            Log.Error("DOOptions GetBytesForCloudSave error: " + MetaHelper.ErrorText(e));
            return null;
        }
    }
}
