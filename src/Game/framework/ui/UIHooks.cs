using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Qel;

/// <summary>
/// What the screens, dialogs and overlays of the framework ask of the game above them: the per-game options
/// they read, the root object's pause indicators and music, the top bar, the front-end screens, the tip dialog,
/// the save that follows a story message, the values of the story placeholders and a few scene objects.
/// <para>
/// The runtime and the screens fill these at start-up. Until then the defaults keep the framework working on
/// its own (in tests, in the gallery): the options a fresh game starts with, no game loaded, no top bar, no
/// tip dialog, nothing waiting to be saved, and stand-in objects for the root object's audio sources and the
/// per-frame hook. <see cref="FrameworkReset.ResetAll"/> puts every hook back, so a host installs its hooks
/// after a reset.
/// </para>
/// </summary>
public static class UIHooks
{
    static UIHooks()
    {
        Reset();
        FrameworkReset.Register(Reset);
    }

    // ---------------------------------------------------------------- per-game options

    /// <summary>The option <c>sfxVolume</c> (0..1): the volume of every sound effect.</summary>
    public static Func<float> SfxVolume;
    /// <summary>The option <c>musicVolume</c> (0..1).</summary>
    public static Func<float> MusicVolume;
    /// <summary>The option <c>automaticallyPause</c>: screens and dialogs pause the game while nothing brews.</summary>
    public static Func<bool> AutomaticallyPause;
    /// <summary>The option <c>backButtonGoesHome</c>: the back action returns to the brewery view.</summary>
    public static Func<bool> BackButtonGoesHome;
    /// <summary>The option <c>notificationsOnBottom</c>: banners slide in at the bottom (else at the top).</summary>
    public static Func<bool> NotificationsOnBottom;

    // ---------------------------------------------------------------- root object

    /// <summary>Refreshes the pause indicator and the pause button (the root object's <c>UpdatePauseIndicators</c>).</summary>
    public static Action UpdatePauseIndicators;
    /// <summary>Reads the root object's <c>autoPauseCurrentlyAllowed</c>.</summary>
    public static Func<bool> GetAutoPauseCurrentlyAllowed;
    /// <summary>Writes the root object's <c>autoPauseCurrentlyAllowed</c>.</summary>
    public static Action<bool> SetAutoPauseCurrentlyAllowed;
    /// <summary>True while the brewing runtime has a batch in the works (automatic pausing then stays off).</summary>
    public static Func<bool> BatchBrewing;
    /// <summary>The music wrapper the root object holds (<c>VornMain.music</c>), or null.</summary>
    public static Func<AudioSourceWrapper> GetMusic;
    /// <summary>Stores the music wrapper in the root object (null clears it).</summary>
    public static Action<AudioSourceWrapper> SetMusic;
    /// <summary>The root object's scene object, which carries every pooled audio source.</summary>
    public static Func<Node> AudioHost;
    /// <summary>Adds a listener to the root object's per-frame hook (run every frame, also while paused).</summary>
    public static Action<Action> SubscribeOnUpdate;
    /// <summary>Moves the pause button above the dialogs (under the tutorial container) while one is open.</summary>
    public static Action PauseButtonToTutorialContainer;
    /// <summary>Moves the pause button back under the top bar when the last dialog closes.</summary>
    public static Action PauseButtonToTopBar;
    /// <summary>Switches the brewery scene off (the root object's <c>ChangeScene(Unknown)</c>).</summary>
    public static Action ChangeSceneToNone;
    /// <summary>The loaded game's tutorial step (0 not begun, 1 the menu step, 24 done); -1 while no game is loaded.</summary>
    public static Func<int> TutorialStep;

    // ---------------------------------------------------------------- screens above the framework

    /// <summary>Shows the top bar (ignored by the top bar while it is shown).</summary>
    public static Action ShowTopBar;
    /// <summary>Hides the top bar.</summary>
    public static Action HideTopBar;
    /// <summary>The top bar's title becomes the loaded game's name.</summary>
    public static Action UpdateTopBarName;
    /// <summary>Shows or hides the top bar's back button.</summary>
    public static Action<bool> SetTopBarBackButtonVisible;
    /// <summary>Sets the top bar's title text.</summary>
    public static Action<string> SetTopBarTitle;
    /// <summary>True for the title, splash and credits screens, which show no top bar.</summary>
    public static Func<MenuBase, bool> IsFrontEndMenu;
    /// <summary>The title screen, for <see cref="UIManager.GoToTitleScreenMenu"/>; null while there is none.</summary>
    public static Func<MenuBase> TitleScreenMenu;
    /// <summary>Runs on every menu change (the low-funds dialog may show once more).</summary>
    public static Action MenuChanged;
    /// <summary>True while the tip dialog is shown; a banner waits for it to close.</summary>
    public static Func<bool> TipModalVisible;

    // ---------------------------------------------------------------- saving

    /// <summary>The root object's flag <c>SaveWhenAppropriateNeeded</c>.</summary>
    public static Func<bool> SaveWhenAppropriateNeeded;
    /// <summary>Requests an end-of-frame save whose completion backs the game up.</summary>
    public static Action SaveAtEndOfFrameThenBackup;

    // ---------------------------------------------------------------- story placeholders

    /// <summary>The loaded game's name ("" when none), as the player typed it.</summary>
    public static Func<string> GameName;
    /// <summary>The recipe name of the game's best batch ("" when the game has none).</summary>
    public static Func<string> TopBrewName;
    /// <summary>The first name of the employee in a staff slot 0..3 ("" when the slot is empty).</summary>
    public static Func<int, string> StaffFirstName;
    /// <summary>The possessive pronoun ("her", "his", "their") of a staff slot's employee ("" when empty).</summary>
    public static Func<int, string> StaffPossessivePronoun;
    /// <summary>The direct pronoun ("her", "him", "them") of a staff slot's employee ("" when empty).</summary>
    public static Func<int, string> StaffDirectPronoun;

    // ---------------------------------------------------------------- scene objects

    /// <summary>The container of the floating texts over the brewery scene.</summary>
    public static Func<Node> FloatingTextContainer;
    /// <summary>Switches the UI panel that draws the staff characters on or off.</summary>
    public static Action<bool> SetCharacterPanelEnabled;

    // ---------------------------------------------------------------- defaults

    static bool _autoPauseAllowed = true;
    static AudioSourceWrapper _music;
    static Node _audioHost;
    static PerFrameListeners _perFrame;

    internal static void Reset()
    {
        SfxVolume = () => 0.8f;
        MusicVolume = () => 0.5f;
        AutomaticallyPause = () => false;
        BackButtonGoesHome = () => true;
        NotificationsOnBottom = () => true;

        UpdatePauseIndicators = () => { };
        _autoPauseAllowed = true;
        GetAutoPauseCurrentlyAllowed = () => _autoPauseAllowed;
        SetAutoPauseCurrentlyAllowed = v => _autoPauseAllowed = v;
        BatchBrewing = () => false;
        _music = null;
        GetMusic = () => _music;
        SetMusic = w => _music = w;
        _audioHost = null;
        AudioHost = DefaultAudioHost;
        _perFrame = null;
        SubscribeOnUpdate = DefaultSubscribeOnUpdate;
        PauseButtonToTutorialContainer = () => { };
        PauseButtonToTopBar = () => { };
        ChangeSceneToNone = () => { };
        TutorialStep = () => -1;

        ShowTopBar = () => { };
        HideTopBar = () => { };
        UpdateTopBarName = () => { };
        SetTopBarBackButtonVisible = _ => { };
        SetTopBarTitle = _ => { };
        IsFrontEndMenu = _ => false;
        TitleScreenMenu = () => null;
        MenuChanged = () => { };
        TipModalVisible = () => false;

        SaveWhenAppropriateNeeded = () => false;
        SaveAtEndOfFrameThenBackup = () => { };

        GameName = () => "";
        TopBrewName = () => "";
        StaffFirstName = _ => "";
        StaffPossessivePronoun = _ => "";
        StaffDirectPronoun = _ => "";

        FloatingTextContainer = () => Node.FindGlobal("FloatingTextContainer") ?? UIManager.UICameraNode;
        SetCharacterPanelEnabled = DefaultSetCharacterPanelEnabled;
    }

    /// <summary>
    /// The object a new audio source goes on: the hook's, or, while the hook has none (no root object yet, or it
    /// was destroyed), a top-level object of the framework's own, so a sound never goes without a source.
    /// </summary>
    internal static Node AudioHostOrFallback()
    {
        var host = AudioHost?.Invoke();
        return host != null && !host.IsDestroyed ? host : DefaultAudioHost();
    }

    /// <summary>Until the root object exists, audio sources live on a top-level object of their own.</summary>
    static Node DefaultAudioHost()
    {
        if (_audioHost == null || _audioHost.IsDestroyed)
            _audioHost = new Node("AudioSources");
        return _audioHost;
    }

    /// <summary>Until the root object exists, per-frame listeners run from a component of their own.</summary>
    static void DefaultSubscribeOnUpdate(Action listener)
    {
        if (listener == null)
            return;
        if (_perFrame == null || _perFrame.IsDestroyed)
            _perFrame = new Node("PerFrameListeners").Add<PerFrameListeners>();
        _perFrame.Add(listener);
    }

    static void DefaultSetCharacterPanelEnabled(bool enabled)
    {
        var panel = Node.FindGlobal("CharacterContainer")?.Get<Panel>();
        if (panel != null)
            panel.Enabled = enabled;
    }

    /// <summary>Runs the listeners of <see cref="SubscribeOnUpdate"/> each frame while no root object does.</summary>
    sealed class PerFrameListeners : Component
    {
        readonly List<Action> _listeners = new();

        public void Add(Action listener)
        {
            if (!_listeners.Contains(listener))
                _listeners.Add(listener);
        }

        protected override void Update()
        {
            for (int i = 0; i < _listeners.Count; i++)
            {
                try
                {
                    _listeners[i]();
                }
                catch (Exception e)
                {
                    Log.Error("Per-frame listener failed: " + e);
                }
            }
        }
    }
}
