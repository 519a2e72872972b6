using System.Collections;
using Qel;
using Vorn.Platform;
using Vorn.Platform.Input;
using Vorn.Platform.Scene;
using Vorn.Platform.Services;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The root object of the game: the one scene object that lives for the whole process, receives the frame and
/// drives every manager and screen from it in a fixed order. Made with <see cref="Boot"/>: its early start-up runs
/// at once (worker cap, wiring, storage folder and the older-folder merge), its start-up before the first frame
/// (UI height, first-install mark, players file with its backup recovery, formula records, title and splash,
/// music, the "system" pause, game-service sign-in), and then each frame: the clock, the per-frame listeners, the top
/// bar, the runtimes (while unpaused), the deferred calls, the keys, the orientation and the end-of-frame save.
/// Going to the background or quitting saves every dirty store within the call.
/// </summary>
public sealed partial class VornMain : Component
{
    public const string kVersionString = "";
    public const int kVersionMajor = 1;
    public const int kVersionMinor = 3;
    /// <summary>The revision of the version, 1.</summary>
    public static int kVersionRevision = 1;
    /// <summary>The game slots on the title screen.</summary>
    public const int kGameSlots = 3;
    public const string kFirstInstallKey = "VornFirstInstall";
    public const string kMusicTrack = "music_track_1";

    static VornSettings s_bootSettings;

    /// <summary>The one root object; set when it is made.</summary>
    public static VornMain Instance { get; private set; }

    /// <summary>The staff characters of the loaded game, one per staff id, in the order they were added.</summary>
    public static readonly List<IStaffCharacter> staff = new();

    /// <summary>The settings this root object was made with.</summary>
    public VornSettings Settings { get; private set; }

    public UiRoot uiRoot;
    /// <summary>The music playing ("music_track_1" from start-up; the audio service replaces it).</summary>
    public AudioSourceWrapper music;
    public IBreweryScene CurrentScene { get; private set; }
    public EScene SceneType { get; private set; }
    /// <summary>The quality-roll tables the brewing rules read.</summary>
    public DOQualityFormulae qualityFormulae => FormulaRecords.Quality;
    /// <summary>The sale-scoring factors the customers' rules read.</summary>
    public DOBatchSaleFormulae batchSaleFormulae => FormulaRecords.BatchSale;
    public readonly InstancePool<FloatingText> floatingTextPool = new();

    public bool HasExitedGame;
    public TransitionBlitEffect transitionEffect;

    /// <summary>Listeners of <see cref="GetInput"/>; nothing subscribes.</summary>
    public event Action<string> onInput;

    readonly List<Action> _onUpdate = new();
    readonly List<Action> _onUpdateRunning = new();
    Node _cloudSaveIndicator;
    bool _startUpStopped;
    bool _quitSaved;

    /// <summary>The routines spread over frames that the root object resumes (loads and saves).</summary>
    public FrameRoutines Routines { get; } = new();

    /// <summary>True once start-up had to stop (the players file and its backup could not be read).</summary>
    public bool StartUpStopped => _startUpStopped;

    /// <summary>The per-frame listeners: they run every frame (also while paused); screens subscribe while shown.</summary>
    public event Action onUpdate
    {
        add
        {
            if (value != null && !_onUpdate.Contains(value))
                _onUpdate.Add(value);
        }
        remove => _onUpdate.Remove(value);
    }

    // ---------------------------------------------------------------- making the root object

    /// <summary>
    /// Makes the root object on a scene object of its own beside <paramref name="uiRootNode"/> (the UI root made by
    /// the host), with the scene's containers, and makes it the frame's root. Early start-up runs within this call.
    /// </summary>
    public static VornMain Boot(Node uiRootNode, VornSettings settings = null)
    {
        if (Instance != null && !Instance.IsDestroyed)
        {
            Log.Warning("VornMain exists already; the first one stays in charge.");
            return Instance;
        }
        GameSceneLayout.EnsureContainers(uiRootNode);
        s_bootSettings = settings ?? new VornSettings();
        var node = new Node("VornMain");
        var main = node.Add<VornMain>();
        World.FrameRoot = main;
        return main;
    }

    /// <summary>"1.3.1": the version text the title screen shows.</summary>
    public static string VersionString => kVersionRevision <= 0
        ? string.Format("{0}{1}.{2}", kVersionString, kVersionMajor, kVersionMinor)
        : string.Format("{0}{1}.{2}.{3}", kVersionString, kVersionMajor, kVersionMinor, kVersionRevision);

    /// <summary>The staff character of the employee with this id (the first in list order); null, with a warning, when none.</summary>
    public static IStaffCharacter GetCharacter(int id)
    {
        foreach (var c in staff)
        {
            if (c?.metaEmployee != null && c.metaEmployee.id == id)
                return c;
        }
        PlatformLog.Warning(string.Format("Unable to find Character with id {0}!", id));
        return null;
    }

    /// <summary>Shows or hides the cloud-save indicator.</summary>
    public bool CloudSaveIndicatorVisible
    {
        set => _cloudSaveIndicator?.SetActive(value);
    }

    // ---------------------------------------------------------------- early start-up

    protected override void Awake()
    {
        Instance = this;
        Settings = s_bootSettings ?? new VornSettings();
        s_bootSettings = null;
        staff.Clear();

        // Background writers: one fewer than the processors, so the main thread keeps one; below one every write
        // runs at once on the caller.
        Loom.maxThreads = Device.ProcessorCount - 1;

        LegacyStorageMerge.ShowLegacyFilesMergedNotification = false;
        GameWiring.Wire(this);

        // Both folders are asked for once, so they are known from here on. Whatever a write cut short left in the
        // storage folder is tidied before anything reads it.
        MetaHelper.TidyFolder(SerializationUtils.GetInternalStoragePath(true));
        SerializationUtils.GetInternalStoragePathLegacy();
        LegacyStorageMerge.Decide();
        if (SerializationUtils.useLegacyPath)
            MetaHelper.TidyFolder(SerializationUtils.GetInternalStoragePath(false));

        App.WentToBackground.Add(OnWentToBackground);
        App.Quitting.Add(OnQuitting);
        App.LinkNotOpened.Add(ShowLinkNotOpened);
    }

    public const string kLinkNotOpenedModal = "LinkNotOpenedModal";

    /// <summary>The system could not open a link (no browser, no opener): the player gets the address to type in.</summary>
    static void ShowLinkNotOpened(string url)
    {
        Log.Info("Link not opened, shown to the player: " + url);
        RuntimeDialogs.Show(kLinkNotOpenedModal, "Cannot Open Link",
            string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "This computer could not open a web browser.  To visit the page, enter this address in your browser:\n\n[{0}]{1}[-]",
                "e79e00", Vorn.Platform.Text.Markup.Escape(url)),
            700f, 360f, hideX: false, fitHeightToText: true, z: kLinkNotOpenedZ, RuntimeDialogs.Close("Okay"));
    }

    /// <summary>In front of every other dialog, the load-problem ones (-400) with their support-site buttons included.</summary>
    const float kLinkNotOpenedZ = -450f;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
        if (World.FrameRoot == this)
            World.FrameRoot = null;
    }

    // ---------------------------------------------------------------- start-up

    protected override void Start()
    {
        var held = Device.Orientation;
        if (held != DeviceOrientation.LandscapeRight && held != DeviceOrientation.LandscapeLeft)
            Log.Error("VornMain Start() reached while device was not in LandscapeRight or LandscapeLeft orientation!");

        Device.NeverSleep = true;
        Analytics.Init();

        ApplyUiHeight();

        if (!Preferences.HasKey(kFirstInstallKey))
        {
            Analytics.TrackEvent("Gameplay", "First Install");
            Preferences.SetInt(kFirstInstallKey, 0);
        }

        UIManager.Create();
        if (!InitializeSaveManager())
        {
            _startUpStopped = true;
            return;
        }
        RecoverLostGames();

        RuntimeSeams.FrontEnd.Value.PopulateTitleScreen();
        RuntimeSeams.FrontEnd.Value.ShowSplash();

        music = Audio.Instance.PlayMusic(kMusicTrack);
        OptionsManager.Instance.Unload();

        transitionEffect ??= uiRoot?.Node?.Get<TransitionBlitEffect>();

        SetPause("system", true);

        _cloudSaveIndicator = Node.FindGlobal(GameSceneLayout.kTutorialContainer)?.Find(GameSceneLayout.kCloudSaveIndicator);
        _cloudSaveIndicator?.SetActive(false);

        var social = SocialManager.Instance;
        social.UseService(EServiceType.Google);
        if (social.PlayerUsesSocial)
            social.SignIn(OnSocialSignIn);
    }

    /// <summary>The UI is 640 units high, taller on narrow screens; the scene and the characters move up by half the excess.</summary>
    void ApplyUiHeight()
    {
        uiRoot = UiRoot.Current;
        if (uiRoot != null)
            uiRoot.BaseHeight = ScreenRules.kBaseDesignHeight;
        float height = ScreenRules.DesignHeight(Vorn.Platform.Ui.Screen.Width, Vorn.Platform.Ui.Screen.Height);
        int shift = ScreenRules.ContainerShift(height);
        Node.FindGlobal(GameSceneLayout.kSceneContainer)?.SetLocalPositionY(shift);
        Node.FindGlobal(GameSceneLayout.kCharacterContainer)?.SetLocalPositionY(shift);
    }

    /// <summary>
    /// Loads the players file through the save manager; when it cannot be read, its backup is read instead (and
    /// the first game loaded afterwards is read from its backups too). False when neither can be read: start-up
    /// stops with a dialog that cannot be closed.
    /// </summary>
    bool InitializeSaveManager()
    {
        var sm = SaveManager.Instance;
        if (sm.Initialize())
            return true;

        Log.Error("SaveManager failed to initialize.");
        if (!sm.LoadPlayersBackup())
        {
            string text = "We are unable to load your games, and we are also unable to load their backup files.  This can happen if your device loses power while saving, or in other rare circumstances.\n\nYour progress may have been lost.\n\nFor more info, please contact us by emailing "
                + Settings.SupportEmail + " or by going to the support site.";
            RuntimeDialogs.Show("FailedToLoadPlayersFromBackupModal", "Cannot Load Games", text, 600f, 450f,
                hideX: true, fitHeightToText: false, z: -400f,
                new DialogButton("Support Site", _ => App.OpenUrl(Settings.SupportSiteUrl)));
            return false;
        }

        RuntimeDialogs.Show("LoadedPlayersFromBackupModal", "Problem Loading!",
            "Your games were unable to be loaded normally.  This can happen if your device loses power while saving, or in other rare circumstances.\n\nWe've loaded the backup files, but you may have lost a minute or two of progress.",
            600f, 400f, hideX: true, fitHeightToText: false, z: -400f, RuntimeDialogs.Close("Okay"));
        MetaPlayerManager.Instance.Dirty = true;
        MetaPlayerManager.Instance.Save();
        return true;
    }

    /// <summary>Games whose files outlived every list of games are put back on free slots (or kept aside), and the player is told.</summary>
    void RecoverLostGames()
    {
        OrphanedGames.Outcome found;
        try
        {
            found = OrphanedGames.Recover();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Looking for lost games failed: " + MetaHelper.ErrorText(e));
            return;
        }
        var (name, title, text) = OrphanedGames.Message(found, Settings.SupportEmail);
        if (name != null)
            new SaveProblemDialogs(Settings).ShowSaveProblem(name, title, text);
    }

    void OnSocialSignIn(bool success)
    {
        if (success)
            return;
        if (MetaPlayerManager.User != null && TutorialManager.Instance.SessionTutorialStep != ETutorialStep.DoneNewUserTutorial)
            return;
        string text = SocialManager.SignInFailedText(SocialManager.Instance.ServiceName, SocialManager.Instance.CloudSavingExists);
        RuntimeDialogs.Show("SocialSignInFailedModal", "Sign In Failed", text, 600f, 400f,
            hideX: false, fitHeightToText: true, z: null, RuntimeDialogs.Close("Okay"));
    }

    // ---------------------------------------------------------------- the frame loop

    protected override void Update()
    {
        // Once the quit save has run, nothing more is changed or queued for writing.
        if (App.QuitRequested)
            return;

        Routines.Step();
        // Background writes that failed come back here: their stores are dirty again.
        Loom.Pump();

        // A game being loaded behind the loading screen is not in play until its load has finished.
        bool inPlay = !SaveManager.Instance.LoadingOverFrames;

        // 1. The game clock (a paused step adds only play time).
        var user = MetaPlayerManager.User;
        if (user != null && inPlay && !IsTitleScreenCurrent())
            user.AddGameTime(Time.Delta, _numPauseRequests > 0);

        // 2. The per-frame listeners.
        RunOnUpdateListeners();

        // 3. The top bar's date, money and brewing line.
        var topBar = RuntimeSeams.TopBar.Value;
        if (SaveManager.Instance.LoadedPid != -1 && inPlay && topBar.Visible)
            topBar.Refresh();

        // 4. The runtimes, only while nothing pauses the game.
        if (_numPauseRequests <= 0 && inPlay)
        {
            BrewingManager.Instance.Update();
            MarketplaceManager.Instance.Update();
            EventManager.Instance.Update();
        }

        // 5. Deferred calls (also while paused).
        Utils.Update();

        // 6. The back and menu keys.
        HandleKeys();

        // 7. The screen follows the device's landscape orientation.
        Device.ScreenOrientation = ScreenRules.ScreenOrientationFor(Device.Model, Device.Orientation, Device.ScreenOrientation);

        // 8. The end-of-frame save requested during the frame.
        SaveManager.Instance.RunEndOfFrameSave();
    }

    static bool IsTitleScreenCurrent()
    {
        // The intro hides the title screen without leaving it: a hidden title screen is not the one the player sees.
        var title = FrameworkSeams.Shell.Value.TitleScreenMenu;
        return title != null && UIManager.CurrentMenu == title && title.Visible;
    }

    void RunOnUpdateListeners()
    {
        if (_onUpdate.Count == 0)
            return;
        _onUpdateRunning.Clear();
        _onUpdateRunning.AddRange(_onUpdate);
        foreach (var listener in _onUpdateRunning)
        {
            try
            {
                listener();
            }
            catch (Exception e) when (Guard.LogsFailures)
            {
                Log.Error("A per-frame listener failed: " + e);
            }
        }
        _onUpdateRunning.Clear();
    }

    void HandleKeys()
    {
        var topBar = RuntimeSeams.TopBar.Value;
        if (topBar.Visible && TutorialManager.Instance.SessionTutorialStep == ETutorialStep.DoneNewUserTutorial)
        {
            if (Keys.BackPressed)
            {
                if (UIManager.ModalShown)
                    UIManager.HideTopModal();
                else if (RuntimeSeams.FrontEnd.Value.CloseForm())
                {
                }
                else if (UIManager.CurrentMenu is NoMenu)
                    PlayerTappedPause();
                else
                    topBar.Back();
            }
            if (Keys.MenuPressed)
                topBar.ToggleNavigation();
        }
        // The developer menu works on the loaded game: it has a key only in a developer's run.
        if (Settings.DebugMenuEnabled && Keys.WasPressed(VornSettings.DebugMenuKey) && MetaPlayerManager.User != null && !IsTitleScreenCurrent())
            RuntimeSeams.Screens.Value.ToggleDebugMenu();
        if (!Keys.BackPressed || topBar.Visible)
            return;
        if (IsTitleScreenCurrent())
        {
            // The back key closes a dialog of the title screen before it asks to quit.
            if (UIManager.ModalShown)
                UIManager.HideTopModal();
            else
                RuntimeSeams.FrontEnd.Value.ShowQuitDialog();
        }
        else
            RuntimeSeams.FrontEnd.Value.BackWithoutTopBar();
    }

    // ---------------------------------------------------------------- background and quit

    // Every dirty store is saved within the call (data stores queue their background writes at once).
    void OnWentToBackground() => SaveManager.Instance.SaveWithinCall(false, null);

    /// <summary>
    /// The quit save: every dirty store is handed over within the call, and quitting waits until the background
    /// writes have reached the files.
    /// </summary>
    void OnQuitting()
    {
        if (_quitSaved)
            return;
        _quitSaved = true;
        SaveManager.Instance.SaveWithinCall(false, null);
        Loom.Flush();
        Preferences.SaveIfChanged();
    }

    // ---------------------------------------------------------------- scenes and characters

    /// <summary>
    /// Switches the brewery scene: the current one is hidden and its path nodes freed; a scene kind (garage,
    /// downtown, sleek, intro) is shown with its progress bar and every staff character at its station; any other
    /// value leaves no scene and hides the characters.
    /// </summary>
    public void ChangeScene(EScene scene)
    {
        if (CurrentScene != null)
        {
            CurrentScene.Hide();
            CurrentScene.FreeAllPathNodes();
        }
        if (scene is EScene.Garage or EScene.Downtown or EScene.Sleek or EScene.Intro)
        {
            CurrentScene = FindScene(scene);
            SceneType = scene;
            if (CurrentScene != null)
            {
                CurrentScene.Show();
                var brewing = BrewingLine.Instance;
                CurrentScene.SetProgress(brewing.currentBatch != null ? brewing.GetOverallProgress(brewing.currentBatch) : 0f);
            }
            foreach (var c in staff.ToArray())
            {
                c.AlignToStationInstantly();
                c.SetVisible(true);
            }
        }
        else
        {
            CurrentScene = null;
            SceneType = scene;
            foreach (var c in staff.ToArray())
                c.SetVisible(false);
        }
    }

    /// <summary>The brewery scene of a kind (built on first use); a test world may show a scene of its own.</summary>
    public Func<EScene, IBreweryScene> FindScene = BreweryScenes.GetScene;

    /// <summary>Makes the staff character of an employee: the scene's character; a test world may make its own.</summary>
    public Func<MetaEmployee, IStaffCharacter> MakeStaffCharacter = BreweryScenes.CreateStaffCharacter;

    /// <summary>Makes the staff character of an employee and adds it to <see cref="staff"/>.</summary>
    public IStaffCharacter AddStaffCharacter(MetaEmployee employee)
    {
        if (employee == null)
            return null;
        var character = MakeStaffCharacter(employee);
        if (character != null)
            staff.Add(character);
        return character;
    }

    /// <summary>Removes (and destroys) the staff character of the employee with this id; false when there is none.</summary>
    public bool RemoveStaffCharacter(int employeeId)
    {
        for (int i = 0; i < staff.Count; i++)
        {
            var c = staff[i];
            if (c?.metaEmployee != null && c.metaEmployee.id == employeeId)
            {
                staff.RemoveAt(i);
                c.Destroy();
                return true;
            }
        }
        return false;
    }

    /// <summary>Destroys every staff character and empties <see cref="staff"/> (a game is unloaded).</summary>
    public void DestroyStaffCharacters()
    {
        var all = staff.ToArray();
        staff.Clear();
        foreach (var c in all)
            c?.Destroy();
    }

    // ---------------------------------------------------------------- small services

    public void GetInput(string text) => onInput?.Invoke(text);

    public void GetInputCanceled(string text) { }

    /// <summary>Starts, on the root object, the routine that <paramref name="routine"/> returns (first step within the call).</summary>
    public void StartFrameRoutine(Func<IEnumerator> routine)
    {
        if (routine != null)
            Routines.Start(routine());
    }
}
