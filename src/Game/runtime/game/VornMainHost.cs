using Vorn.Platform.Scene;
using VornData;

namespace Qel;

/// <summary>
/// The root object as the framework's host: its level time, pause requests and music, the loaded game's options,
/// saving, tutorial step and story names. Every answer goes to the root object of the moment, so a rebooted game
/// answers from its new root object, and a question asked while there is none gets the answer of a game not yet
/// started (nothing paused, automatic pausing allowed, no music, no loaded game).
/// </summary>
public sealed class VornMainHost : IFrameworkHost, IUiHost, IStoryValues
{
    static VornMain Main => VornMain.Instance;

    // ---------------------------------------------------------------- framework core

    public float LevelTime => Time.Level;
    public bool AnalyticsEnabled => OptionsManager.AnalyticsEnabledNow;
    public void SetPause(string id, bool pause) => Main?.SetPause(id, pause);
    public bool Paused => Main != null && Main.Paused;

    // ---------------------------------------------------------------- UI framework

    public float SfxVolume => OptionsManager.Instance.sfxVolume;
    public float MusicVolume => OptionsManager.Instance.musicVolume;
    public bool AutomaticallyPause => OptionsManager.Instance.automaticallyPause;
    public bool BackButtonGoesHome => OptionsManager.Instance.backButtonGoesHome;
    public bool NotificationsOnBottom => OptionsManager.Instance.notificationsOnBottom;

    public void UpdatePauseIndicators() => Main?.UpdatePauseIndicators();

    public bool AutoPauseCurrentlyAllowed
    {
        get => Main == null || Main.autoPauseCurrentlyAllowed;
        set
        {
            if (Main != null)
                Main.autoPauseCurrentlyAllowed = value;
        }
    }

    public bool BatchBrewing => BrewingManager.Instance.currentBatch != null;

    public AudioSourceWrapper Music
    {
        get => Main?.music;
        set
        {
            if (Main != null)
                Main.music = value;
        }
    }

    public Node AudioHost => Main != null && !Main.IsDestroyed ? Main.Node : null;

    public void SubscribeOnUpdate(Action listener)
    {
        if (Main != null)
            Main.onUpdate += listener;
    }

    public void PauseButtonToTutorialContainer()
    {
        var container = Node.FindGlobal(GameSceneLayout.kTutorialContainer);
        if (container != null)
            Main?.pauseButton?.SetParent(container);
    }

    public void PauseButtonToTopBar()
    {
        var topBar = RuntimeSeams.TopBar.Value.Node;
        if (topBar != null)
            Main?.pauseButton?.SetParent(topBar);
    }

    public void ChangeSceneToNone() => Main?.ChangeScene(EScene.Unknown);

    public int TutorialStep => VornMain.User == null ? -1 : (int)VornMain.User.tutorialStep;

    // The low-funds rescue shows at most once per screen: every change of screen lets it show again.
    public void MenuChanged() => MetaPlayerManager.showLowFundsModalEnabled = true;

    public bool SaveWhenAppropriateNeeded => Main != null && Main.SaveWhenAppropriateNeeded;
    public void SaveAtEndOfFrameThenBackup() => SaveManager.Instance.SaveAtEndOfFrame(() => SaveManager.Instance.Backup());

    // ---------------------------------------------------------------- story placeholders

    public string GameName => VornMain.User?.Name ?? "";
    public string TopBrewName => MetaBeerBatchManager.Instance.HighestQualityBatch?.GetRecipe()?.Name ?? "";
    public string StaffFirstName(int slot) => StaffEmployee(slot)?.GetFirstName() ?? "";
    public string StaffPossessivePronoun(int slot) => StaffEmployee(slot)?.GetPossessivePronoun() ?? "";
    public string StaffDirectPronoun(int slot) => StaffEmployee(slot)?.GetDirectPronoun() ?? "";

    static MetaEmployee StaffEmployee(int slot) =>
        slot >= 0 && slot < VornMain.staff.Count ? VornMain.staff[slot]?.metaEmployee : null;
}
