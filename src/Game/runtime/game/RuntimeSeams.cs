using Vorn.Platform.Scene;
using VornData;

namespace Qel;

/// <summary>
/// A brewery scene as the root object drives it: shown, hidden, its walking graph freed, its progress bar set.
/// The scenes implement it; the root object keeps the current one in <c>VornMain.CurrentScene</c>.
/// </summary>
public interface IBreweryScene
{
    void Show();
    void Hide();
    /// <summary>Frees every path node the scene's characters had claimed.</summary>
    void FreeAllPathNodes();
    /// <summary>The progress bar shows the overall progress (0..1) of the batch being brewed.</summary>
    void SetProgress(float progress);
}

/// <summary>
/// A staff character as the root object and the save manager handle it: which employee it shows, placed at its
/// station at once, shown or hidden, destroyed with its scene object. The scene characters implement it.
/// </summary>
public interface IStaffCharacter
{
    MetaEmployee metaEmployee { get; }
    /// <summary>Puts the character at its station (or idle spot) without walking.</summary>
    void AlignToStationInstantly();
    void SetVisible(bool visible);
    /// <summary>Releases the node it occupies and destroys its scene object.</summary>
    void Destroy();
}

/// <summary>
/// The character of an employee while no brewery scene exists (headless runs, tests): it knows its employee and
/// whether it is shown, and has no scene object.
/// </summary>
public sealed class StaffCharacterStandIn : IStaffCharacter
{
    public StaffCharacterStandIn(MetaEmployee employee) => metaEmployee = employee;

    public MetaEmployee metaEmployee { get; }
    public bool Visible { get; private set; } = true;
    public bool Destroyed { get; private set; }
    public int TimesAligned { get; private set; }

    public void AlignToStationInstantly() => TimesAligned++;
    public void SetVisible(bool visible) => Visible = visible;
    public void Destroy() => Destroyed = true;
}

/// <summary>
/// What the runtime's spine (root object, save manager, game start and exit) asks of the parts of the game built
/// on top of it: the brewing, marketplace and event runtimes, the scenes and their characters, the tutorial, the
/// game-service link, the top bar, the title screen and splash, the intro and "New Game +", and the screens a load
/// builds ahead of time.
/// <para>
/// Every member is a settable delegate with a default that keeps the spine working alone (in tests, headless, on
/// the desktop before those parts exist): no runtime updates, no scene objects, no top bar, the stored tutorial
/// step, no game service. A part fills its members from an installer (<see cref="AddInstaller"/>), which the root
/// object runs at every start-up after putting the defaults back and connecting the layers below it, so a test
/// world gets the same wiring and an installer may also take over a hook of those layers that leads to its part.
/// </para>
/// </summary>
public static class RuntimeHooks
{
    static readonly List<Action> _installers = new();

    static RuntimeHooks()
    {
        Reset();
        FrameworkReset.Register(Reset);
    }

    /// <summary>
    /// Adds an installer; kept across resets and run, in the order added, each time the root object starts, after
    /// the defaults were put back and the root object connected the hooks of the layers below. An installer may set
    /// these members and replace any hook of <c>FrameworkHooks</c>, <c>UIHooks</c>, <c>DataHooks</c> or
    /// <c>RulesHooks</c> that leads to its part.
    /// </summary>
    public static void AddInstaller(Action installer)
    {
        if (installer == null)
            return;
        lock (_installers)
        {
            if (!_installers.Contains(installer))
                _installers.Add(installer);
        }
    }

    /// <summary>Takes an installer out again (a test that added one for itself).</summary>
    public static void RemoveInstaller(Action installer)
    {
        lock (_installers)
            _installers.Remove(installer);
    }

    /// <summary>Runs every installer (the root object does, once it has connected its own hooks).</summary>
    public static void RunInstallers()
    {
        Action[] all;
        lock (_installers)
            all = _installers.ToArray();
        foreach (var installer in all)
        {
            try
            {
                installer();
            }
            catch (Exception e)
            {
                Log.Error("A runtime installer failed: " + e);
            }
        }
    }

    // ---------------------------------------------------------------- brewing, marketplace and event runtimes

    /// <summary>The brewing runtime's per-frame step (only while nothing pauses the game).</summary>
    public static Action UpdateBrewing;
    /// <summary>The marketplace runtime's per-frame step; also run once by the marketplace store's post-load step.</summary>
    public static Action UpdateMarketplaces;
    /// <summary>The event runtime's per-frame step.</summary>
    public static Action UpdateEvents;
    /// <summary>The batch being brewed (<c>BrewingLine.currentBatch</c>), or null.</summary>
    public static Func<MetaBeerBatch> CurrentBatch;
    /// <summary>Forgets the batch being brewed (the batch row itself stays as stored).</summary>
    public static Action ClearCurrentBatch;
    /// <summary>Resumes a batch that was brewing when the game was saved; true: characters placed at once.</summary>
    public static Action<MetaBeerBatch, bool> ResumeBrewing;
    /// <summary>The overall progress (0..1) of the batch being brewed; 0 when none brews.</summary>
    public static Func<float> OverallBrewProgress;
    /// <summary>Rebuilds the marketplace runtime's cache of batches on sale (batch store post-load).</summary>
    public static Action BuildBatchesForSaleCache;
    /// <summary>Fills a patched dynamic event's texts again (event store patch).</summary>
    public static Action<MetaEvent> UpdateDynamicEventAfterPatching;

    // ---------------------------------------------------------------- scenes and characters

    /// <summary>The brewery scene of a kind (built on first use); null when there is none.</summary>
    public static Func<EScene, IBreweryScene> GetScene;
    /// <summary>Makes the staff character of an employee (placed at the scene's spawn node, walking to an idle spot).</summary>
    public static Func<MetaEmployee, IStaffCharacter> CreateStaffCharacter;

    // ---------------------------------------------------------------- tutorial

    /// <summary>The tutorial step of this run of the program.</summary>
    public static Func<ETutorialStep> SessionTutorialStep;
    /// <summary>Hides the tutorial's text and spotlight (a load of a game whose tutorial is not done).</summary>
    public static Action HideTutorialTextAndSpotlight;
    /// <summary>Picks the tutorial up where the game left it (the second half of a game's start).</summary>
    public static Action ResumeTutorial;
    /// <summary>A game is left for the title screen: the tutorial's panel, spotlight and music switch go with it.</summary>
    public static Action LeaveTutorial;

    // ---------------------------------------------------------------- top bar

    /// <summary>Whether the top bar is shown.</summary>
    public static Func<bool> TopBarVisible;
    /// <summary>A game starts: the top bar takes its initial values and the game's name as title, and refreshes its date and money.</summary>
    public static Action<string> TopBarStartGame;
    /// <summary>The frame loop's refresh: date and money, then the brewing line.</summary>
    public static Action TopBarRefresh;
    /// <summary>The top bar's back action (the back key on a screen).</summary>
    public static Action TopBarBack;
    /// <summary>Opens or closes the top bar's navigation list (the menu key).</summary>
    public static Action TopBarToggleNavigation;
    /// <summary>The top bar's scene object, under which the pause button sits while no dialog is open.</summary>
    public static Func<Node> TopBarNode;

    // ---------------------------------------------------------------- front end

    /// <summary>The title screen fills its game slots.</summary>
    public static Action PopulateTitleScreen;
    /// <summary>The splash screen shows (it hands over to the title screen).</summary>
    public static Action ShowSplash;
    static readonly Action NoSplash = () => { };
    /// <summary>False while <see cref="ShowSplash"/> is still the default that shows nothing.</summary>
    public static bool HasSplash => ShowSplash != null && ShowSplash != NoSplash;
    /// <summary>A game has started: the title screen's <c>LoadGameComplete</c>.</summary>
    public static Action SetLoadGameComplete;
    /// <summary>The quit dialog (the back key on the title screen).</summary>
    public static Action ShowQuitDialog;
    /// <summary>Opens the developer menu, or leaves it when it is the current screen (its key, when enabled).</summary>
    public static Action ToggleDebugMenu;
    /// <summary>The back key closes a form that stands over the screens without being a dialog (the feedback form); whether it did.</summary>
    public static Func<bool> CloseForm;
    /// <summary>The back key on a screen shown without the top bar (the credits roll); nothing where it has no use.</summary>
    public static Action BackWithoutTopBar;
    /// <summary>
    /// Raised once the games of the older folder were merged in; the title screen shows its one-time notice when it
    /// next shows its buttons, and lowers it.
    /// </summary>
    public static bool ShowLegacyFilesMergedNotification;

    // ---------------------------------------------------------------- the intro, "New Game +", screens built by a load

    /// <summary>The intro of a game with fewer than four staff (ends in the character choice).</summary>
    public static Action ShowIntro;
    /// <summary>Carries a completed game into the new game being set up (the new game is loaded).</summary>
    public static Action<MetaPlayer> CreateNewGamePlus;
    /// <summary>The brewing wizard forgets its tutorial state (a game is left).</summary>
    public static Action ResetBrewMenuForTutorial;
    /// <summary>The screens whose scroll positions go back to the top when a game is loaded after another was left.</summary>
    public static Action ResetScrollPositions;
    static readonly List<(int Step, Func<MenuBase> Screen)> _screensBuiltAtLoad = new();

    /// <summary>
    /// Has a load build a screen ahead of time in its step 1, 2 or 3, so that its first showing does not stall a
    /// frame: <paramref name="screen"/> reads the screen's <c>Instance</c>, which builds it on first use.
    /// </summary>
    public static void BuildScreenAtLoadStep(int step, Func<MenuBase> screen)
    {
        if (screen != null && step is >= 1 and <= 3)
            _screensBuiltAtLoad.Add((step, screen));
    }

    /// <summary>The screens of one load step, built now (the save manager logs each one's template path).</summary>
    public static IEnumerable<MenuBase> ScreensBuiltAtLoadStep(int step)
    {
        foreach (var (s, screen) in _screensBuiltAtLoad.ToArray())
        {
            if (s == step)
                yield return screen();
        }
    }

    // ---------------------------------------------------------------- challenge alert

    /// <summary>The challenge alert empties its queue.</summary>
    public static Action ChallengeAlertClearQueue;
    /// <summary>The challenge alert stops showing what it shows.</summary>
    public static Action ChallengeAlertCancelShowing;

    // ---------------------------------------------------------------- game service

    /// <summary>The game service is told which service to use (the platform's).</summary>
    public static Action SocialUsePlatformService;
    /// <summary>The player signed in to the game service before ("vorn_socialUsed" is 1).</summary>
    public static Func<bool> PlayerUsesSocial;
    /// <summary>Signs in; the callback gets whether it worked.</summary>
    public static Action<Action<bool>> SocialSignIn;
    /// <summary>The game service's name as players know it.</summary>
    public static Func<string> SocialDisplayName;
    /// <summary>Whether this build keeps games in the cloud (texts about cloud saving appear only then).</summary>
    public static Func<bool> CloudSavingExists;
    /// <summary>Signed in for achievements and leaderboards.</summary>
    public static Func<bool> SocialSignedIn;
    /// <summary>Whether a game's scores and achievements wait to be submitted ("{0}_update_social").</summary>
    public static Func<int, bool> PlayerScoresAndAchievementsNeedSubmitting;
    public static Action<int, bool> SetPlayerScoresAndAchievementsNeedSubmitting;
    /// <summary>The completion time in months to the game-completion leaderboard; true for a "New Game +" completion.</summary>
    public static Action<float, bool> SubmitGameCompletion;
    /// <summary>Asks the player whether to save this game in the cloud.</summary>
    public static Action PromptForCloudSaving;
    /// <summary>Restarts the timer since the last cloud save.</summary>
    public static Action ResetLastCloudSaveSeconds;
    /// <summary>Saves the loaded game to the cloud; true: at once.</summary>
    public static Action<bool> CloudSaveCurrentUser;

    public const string kSocialUsedKey = "vorn_socialUsed";
    public const string kUpdateSocialKeyFormat = "{0}_update_social";

    public static void Reset()
    {
        UpdateBrewing = () => { };
        UpdateMarketplaces = () => { };
        UpdateEvents = () => { };
        CurrentBatch = () => BrewingLine.Instance.currentBatch;
        ClearCurrentBatch = () => { };
        ResumeBrewing = (batch, instantly) => { };
        OverallBrewProgress = () => 0f;
        BuildBatchesForSaleCache = () => MarketplaceTrading.Instance.BuildBatchesForSaleCache();
        UpdateDynamicEventAfterPatching = _ => { };

        GetScene = _ => null;
        CreateStaffCharacter = e => new StaffCharacterStandIn(e);

        SessionTutorialStep = () => MetaPlayerManager.User?.tutorialStep ?? ETutorialStep.NotBegun;
        HideTutorialTextAndSpotlight = () => { };
        ResumeTutorial = () => { };
        LeaveTutorial = () => { };

        TopBarVisible = () => false;
        TopBarStartGame = _ => { };
        TopBarRefresh = () => { };
        TopBarBack = () => UIManager.GoBack();
        TopBarToggleNavigation = () => { };
        TopBarNode = () => null;

        PopulateTitleScreen = () => { };
        ShowSplash = NoSplash;
        SetLoadGameComplete = () => { };
        ShowQuitDialog = () => { };
        ToggleDebugMenu = () => { };
        BackWithoutTopBar = () => { };
        CloseForm = () => false;
        ShowLegacyFilesMergedNotification = false;

        ShowIntro = () => { };
        CreateNewGamePlus = _ => Log.Warning("New Game + is not available in this build.");
        ResetBrewMenuForTutorial = () => { };
        ResetScrollPositions = () => { };
        _screensBuiltAtLoad.Clear();
        // The story-message dialog is there from the start; the other screens a load builds register themselves.
        BuildScreenAtLoadStep(1, () => MessageModal.Instance);

        ChallengeAlertClearQueue = () => { };
        ChallengeAlertCancelShowing = () => { };

        SocialUsePlatformService = () => { };
        PlayerUsesSocial = () => Vorn.Platform.Services.Preferences.GetInt(kSocialUsedKey, 0) == 1;
        SocialSignIn = done => done?.Invoke(false);
        SocialDisplayName = () => "the game service";
        CloudSavingExists = () => false;
        SocialSignedIn = () => false;
        PlayerScoresAndAchievementsNeedSubmitting = id =>
            Vorn.Platform.Services.Preferences.HasKey(string.Format(kUpdateSocialKeyFormat, id));
        SetPlayerScoresAndAchievementsNeedSubmitting = (id, needed) =>
        {
            string key = string.Format(kUpdateSocialKeyFormat, id);
            if (needed)
                Vorn.Platform.Services.Preferences.SetInt(key, 1);
            else
                Vorn.Platform.Services.Preferences.DeleteKey(key);
        };
        SubmitGameCompletion = (months, newGamePlus) => { };
        PromptForCloudSaving = () => { };
        ResetLastCloudSaveSeconds = () => { };
        CloudSaveCurrentUser = _ => { };
    }
}
