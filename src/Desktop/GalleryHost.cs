using Qel;
using Vorn.Platform.Scene;

namespace Vorn.Desktop;

/// <summary>
/// What the framework asks of its host, as the gallery answers it: level time from the frame clock, no game clock to
/// pause, analytics off, the options of a fresh game except that back always returns to the previous page, no top
/// bar and no front end, and story names of its own for the story dialog's placeholders.
/// </summary>
public sealed class GalleryHost : IFrameworkHost, IUiHost, IStoryValues, IScreenShell
{
    static readonly string[] StaffNames = { "Sam Brook", "Ada Malting", "Otto Barrow", "Mira Hale" };
    static readonly string[] StaffPronouns = { "he", "she", "he", "she" };

    readonly GalleryApp _app;
    FrameListeners _frame;

    public GalleryHost(GalleryApp app) => _app = app;

    /// <summary>Sets every seam of the framework to this host.</summary>
    public void Wire()
    {
        FrameworkSeams.Host.Set(this);
        FrameworkSeams.Ui.Set(this);
        FrameworkSeams.Story.Set(this);
        FrameworkSeams.Shell.Set(this);
    }

    // ---------------------------------------------------------------- framework core: no game clock to pause

    public float LevelTime => Time.Level;
    public bool AnalyticsEnabled => false;
    public void SetPause(string id, bool pause) { }
    public bool Paused => false;

    // ---------------------------------------------------------------- UI: a fresh game's options, nothing brewing

    public float SfxVolume => 0.8f;
    public float MusicVolume => 0.5f;
    public bool AutomaticallyPause => false;
    // The gallery has no brewery view to go home to: back always returns to the previous page.
    public bool BackButtonGoesHome => false;
    public bool NotificationsOnBottom => true;
    public void UpdatePauseIndicators() { }
    public bool AutoPauseCurrentlyAllowed { get; set; } = true;
    public bool BatchBrewing => false;
    public AudioSourceWrapper Music { get; set; }
    public Node AudioHost => null;

    public void SubscribeOnUpdate(Action listener)
    {
        if (_frame == null || _frame.IsDestroyed)
            _frame = FrameListeners.Create();
        _frame.Add(listener);
    }

    public void PauseButtonToTutorialContainer() { }
    public void PauseButtonToTopBar() { }
    public void ChangeSceneToNone() { }
    public int TutorialStep => -1;
    public void MenuChanged() { }
    public bool SaveWhenAppropriateNeeded => false;
    public void SaveAtEndOfFrameThenBackup() { }

    // ---------------------------------------------------------------- story names

    public string GameName => _app.BreweryName;
    public string TopBrewName => "Golden Hour Ale";
    public string StaffFirstName(int slot) => slot is >= 0 and < 4 ? StaffNames[slot].Split(' ')[0] : "";
    public string StaffPossessivePronoun(int slot) => slot is >= 0 and < 4 ? (StaffPronouns[slot] == "she" ? "her" : "his") : "";
    public string StaffDirectPronoun(int slot) => slot is >= 0 and < 4 ? (StaffPronouns[slot] == "she" ? "her" : "him") : "";

    // ---------------------------------------------------------------- no top bar, no front end

    public void ShowTopBar() { }
    public void HideTopBar() { }
    public void UpdateTopBarName() { }
    public void SetTopBarBackButtonVisible(bool visible) { }
    public void SetTopBarTitle(string title) { }
    public bool IsFrontEndMenu(MenuBase menu) => false;
    public MenuBase TitleScreenMenu => null;
    public bool TipModalVisible => false;
}
