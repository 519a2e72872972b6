using System.Numerics;
using System.Runtime.CompilerServices;
using Qel;
using Vorn.Game.Art;
using Vorn.Platform.Assets;
using Vorn.Platform.Audio;
using Vorn.Platform.Backend;
using Vorn.Platform.Hosting;
using Vorn.Platform.Input;
using Vorn.Platform.Scene;
using Vorn.Platform.Services;
using VornData;

namespace Vorn.Runtime.Tests.Harness;

/// <summary>How a harness boots: content, screen, folders, device and what to do before the root object is made.</summary>
public sealed class HarnessOptions
{
    /// <summary>The content set (the standard one when null). Ignored when <see cref="ContentFolder"/> is given.</summary>
    public HarnessContent Content;
    /// <summary>A folder whose "Meta/" holds compiled content records (the shipped set), used instead of <see cref="Content"/>.</summary>
    public string ContentFolder;
    public int Width = 960;
    public int Height = 640;
    public float Step = 1f / 60f;
    /// <summary>The storage directory (a fresh temp folder when null).</summary>
    public string StorageFolder;
    /// <summary>The folder of the device preferences (a fresh temp folder when null).</summary>
    public string PreferencesFolder;
    /// <summary>An older private folder with games of an earlier version (none when null).</summary>
    public string LegacyFolder;
    public string DeviceModel;
    public DeviceOrientation? Orientation;
    /// <summary>Runs after the platform, the resources and the preferences are ready, before the root object is made.</summary>
    public Action BeforeBoot;
    /// <summary>Seeds the game's random numbers (unseeded when null).</summary>
    public int? RandomSeed = 1234;
    /// <summary>A developer's run: the developer menu's key works (the desktop program's "--debug").</summary>
    public bool DebugMenu;
    /// <summary>
    /// Whether file writes wait for the disk. Off by default: the tests check what is written and when, and no test
    /// here can cut the power, so the flushes would only make the runs longer.
    /// </summary>
    public bool FlushToDisk;
}

/// <summary>
/// The whole game, headless: the platform's headless host with the game's templates, art and sounds, a content set
/// compiled into the shipped record format, temporary storage and preference folders, and the real root object
/// (start-up, frame loop, save manager, options). Run frames, seconds or until a condition; tap, press keys;
/// create, load, save, back up and delete games on real files; and read what the game showed and said: the log,
/// dialogs by name, banners, sounds and analytics events. <see cref="Reboot"/> quits (with the quit save) and starts
/// a new process on the same folders.
/// <code>
/// using var game = GameHarness.Boot();
/// var player = game.CreateGame("Test Brewery");
/// game.Seconds(2);
/// game.Save();
/// using var again = game.Reboot();
/// again.LoadGame(player.id);
/// </code>
/// </summary>
public sealed class GameHarness : IDisposable
{
    readonly HarnessOptions _options;
    readonly bool _ownsStorage, _ownsPreferences;
    readonly Dictionary<AudioSource, (AudioClip Clip, float Time, bool Playing)> _sources = new();
    bool _disposed;

    public HeadlessHost Host { get; }
    public VornMain Main { get; private set; }
    public LogRecorder Log { get; }
    public string StorageFolder { get; }
    public string PreferencesFolder { get; }
    public string LegacyFolder => _options.LegacyFolder;

    /// <summary>Dialogs shown, by object name, in the order they were first seen.</summary>
    public List<string> Dialogs { get; } = new();
    /// <summary>Banner texts, in the order shown (or queued).</summary>
    public List<string> Banners { get; } = new();
    /// <summary>Sound names heard, in order.</summary>
    public List<string> Sounds { get; } = new();
    /// <summary>Analytics events as "category/action/label", and screen views as "View/name", in order.</summary>
    public List<string> Analytics { get; } = new();

    GameHarness(HarnessOptions options, bool ownsStorage, bool ownsPreferences, string storage, string preferences)
    {
        _options = options;
        _ownsStorage = ownsStorage;
        _ownsPreferences = ownsPreferences;
        StorageFolder = storage;
        PreferencesFolder = preferences;

        FrameworkReset.ResetAll();
        DataReset.ResetAll();
        RulesReset.ResetAll();
        Host = new HeadlessHost(options.Width, options.Height, options.Step);
        AppStorage.Override = preferences;
        string assets = AssetsFolder();
        Resources.AddFolder(assets);
        ArtRegistration.RegisterAll(assets);
        if (options.ContentFolder != null)
            Resources.AddFolder(options.ContentFolder);
        else
            (options.Content ?? HarnessContent.Standard()).Register();
        if (options.DeviceModel != null)
            Device.Model = options.DeviceModel;
        if (options.Orientation.HasValue)
            Device.Orientation = options.Orientation.Value;
        if (options.RandomSeed.HasValue)
            RandomSource.Current = new SystemRandom(options.RandomSeed.Value);
        AtomicFile.FlushToDisk = options.FlushToDisk;

        Log = LogRecorder.Install();
        Qel.Analytics.Reported += r => { lock (Analytics) Analytics.Add(Describe(r)); };
        RuntimeDialogs.Shown += m => NoteDialog(m?.PrefabGo?.Name);
        options.BeforeBoot?.Invoke();

        Main = VornMain.Boot(Host.Root, new VornSettings
        {
            StorageFolder = storage,
            LegacyFolder = options.LegacyFolder,
            DebugMenuEnabled = options.DebugMenu,
        });
        // A seeded run is a repeatable run: the recipe shuffle's clock counts from the seed instead of reading the
        // machine's clock (the game still gives each grid a fresh generator of its own).
        if (options.RandomSeed.HasValue)
        {
            int tick = options.RandomSeed.Value;
            RulesClock.MillisecondTicks = () => tick++;
        }
        new BannerLog(Banners).Install();
    }

    /// <summary>The rules' banners, their texts noted on their way to the real screens.</summary>
    sealed class BannerLog : Vorn.Tests.Support.RulesRelay
    {
        readonly List<string> _texts;

        public BannerLog(List<string> texts) => _texts = texts;

        public override void ShowBanner(string text, float seconds, Action onTap)
        {
            _texts.Add(text);
            base.ShowBanner(text, seconds, onTap);
        }

        public override void ShowBannerWithSfx(string text, float seconds, Action onTap, string sfx)
        {
            _texts.Add(text);
            base.ShowBannerWithSfx(text, seconds, onTap, sfx);
        }
    }

    /// <summary>
    /// Notes the key of every tip the rules put up, in order, in place of the tip dialog: the dialog stays closed, so
    /// nothing waits behind it and a tip asked for again is noted again.
    /// </summary>
    public void NoteTips(List<string> keys) => new TipLog(keys).Install();

    sealed class TipLog : Vorn.Tests.Support.RulesRelay
    {
        readonly List<string> _keys;

        public TipLog(List<string> keys) => _keys = keys;

        public override void ShowTipModal(MetaTip tip) => _keys.Add(tip.key);
    }

    /// <summary>Boots the game (start-up runs with the first frame, which this runs too).</summary>
    public static GameHarness Boot(HarnessOptions options = null)
    {
        options ??= new HarnessOptions();
        bool ownsStorage = options.StorageFolder == null;
        bool ownsPreferences = options.PreferencesFolder == null;
        string storage = options.StorageFolder ?? NewTempFolder("storage");
        string preferences = options.PreferencesFolder ?? NewTempFolder("prefs");
        Directory.CreateDirectory(storage);
        Directory.CreateDirectory(preferences);
        var harness = new GameHarness(options, ownsStorage, ownsPreferences, storage, preferences);
        harness.Frame();
        return harness;
    }

    /// <summary>
    /// Quits this game (the window's close: the quit save, waiting for the writes) and boots a new one on the same
    /// folders, as the next start of the program. This harness keeps its folders for the new one, which removes them
    /// when disposed.
    /// </summary>
    public GameHarness Reboot(Action<HarnessOptions> change = null)
    {
        Quit();
        var next = new HarnessOptions
        {
            Content = _options.Content,
            ContentFolder = _options.ContentFolder,
            Width = _options.Width,
            Height = _options.Height,
            Step = _options.Step,
            StorageFolder = StorageFolder,
            PreferencesFolder = PreferencesFolder,
            LegacyFolder = _options.LegacyFolder,
            DeviceModel = _options.DeviceModel,
            Orientation = _options.Orientation,
            RandomSeed = _options.RandomSeed,
            DebugMenu = _options.DebugMenu,
            FlushToDisk = _options.FlushToDisk,
        };
        change?.Invoke(next);
        DisposeWorld(deleteFolders: false);
        var harness = new GameHarness(next, _ownsStorage, _ownsPreferences, StorageFolder, PreferencesFolder);
        harness.Frame();
        return harness;
    }

    // ---------------------------------------------------------------- frames and input

    public SaveManager Saves => SaveManager.Instance;
    public OptionsManager Options => OptionsManager.Instance;
    public MetaPlayer User => MetaPlayerManager.User;

    public void Frame()
    {
        Host.Frame();
        Observe();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            Frame();
    }

    public void Seconds(float seconds)
    {
        int n = Host.Step > 0 ? (int)MathF.Ceiling(seconds / Host.Step - 1e-4f) : 1;
        Frames(Math.Max(1, n));
    }

    /// <summary>Runs frames until the condition holds (tested before each frame); false when it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Frame();
        }
        return condition();
    }

    public void Tap(Vector2 uiPoint)
    {
        Host.Input.Press(uiPoint);
        Frame();
        Host.Input.Release();
        Frame();
    }

    /// <summary>A tap on an object's place.</summary>
    public void Tap(Node node)
    {
        var p = node.WorldPosition;
        Tap(new Vector2(p.X, p.Y));
    }

    /// <summary>Taps the button with this caption on the top dialog; false when the top dialog has none.</summary>
    public bool TapDialogButton(string caption)
    {
        var row = UIManager.CurrentModal?.PrefabGo?.Find("ButtonContainer");
        if (row == null)
            return false;
        for (int i = 0; i < row.ChildCount; i++)
        {
            var button = row.GetChild(i);
            if (button.Find("Label")?.Get<Vorn.Platform.Ui.Label>()?.Text == caption)
            {
                // The row is laid out at the end of a frame: let it settle before tapping.
                Frame();
                Tap(button);
                return true;
            }
        }
        return false;
    }

    public void PressKey(Key key)
    {
        Host.Input.Key(key);
        Frame();
    }

    /// <summary>The window is minimised (the game goes to the background) for one frame.</summary>
    public void Minimise()
    {
        Host.Input.Minimise();
        Frame();
        Host.Input.Restore();
        Frame();
    }

    /// <summary>The window is closed: the quit save runs and the writes land.</summary>
    public void Quit()
    {
        if (App.QuitRequested)
            return;
        Host.Input.RequestClose();
        Frame();
    }

    // ---------------------------------------------------------------- games

    /// <summary>
    /// The new-game flow of the title screen: saving off, any loaded game unloaded, the player record added, the
    /// game loaded, named and given its slot, saving on, a forced save, and on its success a backup and the start
    /// (without the challenge check). Runs frames until the game has started; with <paramref name="staff"/> those
    /// content employees are hired first, so the game starts straight on the scene view; with
    /// <paramref name="tutorialDone"/> the game is past the tutorial.
    /// </summary>
    public MetaPlayer CreateGame(string name = "Test Brewery", int slot = 1, int[] staff = null, MetaPlayer fromOldGame = null, bool tutorialDone = false)
    {
        var sm = Saves;
        sm.SwitchSavingOff();
        sm.Unload();
        var player = Main.CreateGame(fromOldGame);
        bool? loaded = null;
        sm.Load(player.id, ok => loaded = ok);
        if (!RunUntil(() => loaded.HasValue))
            throw new InvalidOperationException("The new game never finished loading.");
        if (loaded != true)
            throw new InvalidOperationException("The new game failed to load: " + string.Join(" | ", Log.Messages(LogLevel.Error)));
        player.Name = name;
        player.gameslot = slot;
        foreach (int id in staff ?? Array.Empty<int>())
            player.HireStaffMember(MetaEmployeeManager.Instance.Get(id), false);
        if (tutorialDone)
            player.tutorialStep = ETutorialStep.DoneNewUserTutorial;
        sm.SwitchSavingOn();
        bool? saved = null;
        sm.Save(true, ok =>
        {
            saved = ok;
            if (ok)
            {
                sm.Backup();
                Main.StartGame(false);
            }
        });
        if (!RunUntil(() => saved.HasValue))
            throw new InvalidOperationException("The new game's first save never finished.");
        if (saved != true)
            throw new InvalidOperationException("The new game's first save failed: " + string.Join(" | ", Log.Messages(LogLevel.Error)));
        Frame();
        // The first save's writes and the backup after it are made in the background: done by the time the game is handed over.
        Loom.Flush();
        return player;
    }

    /// <summary>
    /// The load of an existing game from the title screen: unload, load and start; when the normal load fails the
    /// game is loaded again from its backup files and saved with force. True when the game started.
    /// </summary>
    public bool LoadGame(int pid, bool start = true)
    {
        var sm = Saves;
        sm.Unload();
        if (LoadOnce(pid))
        {
            if (start)
                Main.StartGame(true);
            Frame();
            return true;
        }
        sm.Unload();
        bool ok = LoadOnce(pid, fromBackup: true);
        if (!ok)
        {
            sm.Unload();
            return false;
        }
        bool? saved = null;
        sm.Save(true, result => saved = result);
        RunUntil(() => saved.HasValue);
        if (start)
            Main.StartGame(true);
        Frame();
        return true;
    }

    /// <summary>One load of a game; false when it failed (the game then still counts as loaded).</summary>
    public bool LoadOnce(int pid, bool fromBackup = false)
    {
        bool? loaded = null;
        if (fromBackup)
            Saves.LoadBackup(pid, ok => loaded = ok);
        else
            Saves.Load(pid, ok => loaded = ok);
        if (!RunUntil(() => loaded.HasValue, 100))
            throw new InvalidOperationException("The load of pid " + pid + " never finished.");
        return loaded == true;
    }

    /// <summary>An ordinary save (every dirty store), run to its end; its result.</summary>
    public bool Save(bool force = false)
    {
        bool? saved = null;
        Saves.Save(force, ok => saved = ok);
        if (!RunUntil(() => saved.HasValue, 200))
            throw new InvalidOperationException("The save never finished.");
        Loom.Flush();
        return saved == true;
    }

    /// <summary>The loaded game's backup (made after every queued write landed), waited for.</summary>
    public void Backup()
    {
        Saves.Backup();
        Loom.Flush();
    }

    /// <summary>The title screen's delete: any loaded game is unloaded first; the delete's result.</summary>
    public bool DeleteGame(int pid)
    {
        Saves.Unload();
        bool deleted = Saves.Delete(pid);
        Loom.Flush();
        return deleted;
    }

    // ---------------------------------------------------------------- files

    public string PathOf(string fileName) => Path.Combine(StorageFolder, fileName);

    /// <summary>A slot file of a game: "{pid}-{stem}.bytes".</summary>
    public string SlotFile(int pid, string stem) => PathOf(MetaHelper.ProtoFileName(pid, stem));

    public string[] StorageFiles() => Directory.GetFiles(StorageFolder).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    // ---------------------------------------------------------------- what the game showed

    /// <summary>Whether a dialog of that name was shown.</summary>
    public bool DialogShown(string name) => Dialogs.Contains(name);

    /// <summary>The open dialogs' names, bottom first.</summary>
    public IReadOnlyList<string> OpenDialogs => UIManager.Modals.Select(m => m.PrefabGo?.Name).ToArray();

    public IReadOnlyList<string> Errors => Log.Messages(LogLevel.Error);
    public IReadOnlyList<string> Warnings => Log.Messages(LogLevel.Warning);

    void NoteDialog(string name)
    {
        if (!string.IsNullOrEmpty(name) && !Dialogs.Contains(name))
            Dialogs.Add(name);
    }

    void Observe()
    {
        foreach (var modal in UIManager.Modals)
            NoteDialog(modal.PrefabGo?.Name);
        ObserveSounds();
    }

    void ObserveSounds()
    {
        var host = Main != null && !Main.IsDestroyed ? Main.Node : null;
        if (host == null)
            return;
        _scratchSources.Clear();
        host.GetAllInChildren(_scratchSources);
        foreach (var source in _scratchSources)
        {
            bool playing = source.IsPlaying;
            _sources.TryGetValue(source, out var before);
            bool started = playing && (!before.Playing || before.Clip != source.Clip || source.Time < before.Time);
            if (started && source.Clip != null)
                Sounds.Add(SoundName(source.Clip.Name));
            _sources[source] = (source.Clip, source.Time, playing);
        }
        foreach (var line in Log.Messages(LogLevel.Warning))
        {
            const string missing = "Resources.Load failed on AudioClip at path: Audio/";
            if (line.StartsWith(missing, StringComparison.Ordinal))
            {
                string name = line.Substring(missing.Length);
                if (!_missingSounds.Contains(line))
                {
                    _missingSounds.Add(line);
                    Sounds.Add(name);
                }
            }
        }
    }

    readonly List<string> _missingSounds = new();
    readonly List<AudioSource> _scratchSources = new();

    static string SoundName(string clipName)
    {
        if (string.IsNullOrEmpty(clipName))
            return "";
        int slash = clipName.LastIndexOf('/');
        return slash >= 0 ? clipName.Substring(slash + 1) : clipName;
    }

    static string Describe(QueuedAnalyticsRequest r) =>
        r.type == QueuedAnalyticsRequest.ERequestType.View
            ? "View/" + r.categoryOrScreen
            : r.categoryOrScreen + "/" + r.action + "/" + r.label;

    // ---------------------------------------------------------------- set-up and clean-up

    /// <summary>The repository's assets folder (found from this source file, wherever the build output lives).</summary>
    public static string AssetsFolder([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "assets"));

    public static string NewTempFolder(string what)
    {
        string dir = Path.Combine(Path.GetTempPath(), "vorn-runtime-tests", what + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    void DisposeWorld(bool deleteFolders)
    {
        if (_disposed)
            return;
        _disposed = true;
        Loom.Flush();
        Log.Dispose();
        Host.Dispose();
        FrameworkReset.ResetAll();
        DataReset.ResetAll();
        RulesReset.ResetAll();
        AtomicFile.FlushToDisk = true;
        if (!deleteFolders)
            return;
        if (_ownsStorage)
            TryDeleteFolder(StorageFolder);
        if (_ownsPreferences)
            TryDeleteFolder(PreferencesFolder);
    }

    static void TryDeleteFolder(string dir)
    {
        try
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public void Dispose() => DisposeWorld(deleteFolders: true);
}
