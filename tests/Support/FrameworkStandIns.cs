using Qel;
using Vorn.Platform.Scene;

namespace Vorn.Tests.Support;

/// <summary>
/// The root object as a framework test world stands it in: level time from a clock the test drives (the framework's
/// <see cref="LevelClock"/> unless told otherwise), the pause requests kept and recorded in order, the analytics
/// switch off until a test turns it on.
/// </summary>
public sealed class FrameworkHostStandIn : IFrameworkHost
{
    readonly Dictionary<string, bool> _requests = new();
    public readonly List<(string Id, bool Pause)> PauseCalls = new();

    /// <summary>Where level time comes from.</summary>
    public Func<float> Clock = () => LevelClock.Now;

    /// <summary>The analytics switch (read from worker threads).</summary>
    public volatile bool AnalyticsOn;

    public float LevelTime => Clock();
    public bool AnalyticsEnabled => AnalyticsOn;

    public void SetPause(string id, bool pause)
    {
        PauseCalls.Add((id, pause));
        _requests[id] = pause;
    }

    public bool Paused => _requests.Values.Any(v => v);
    public bool IsRaised(string id) => _requests.TryGetValue(id, out var on) && on;
    public int CountOf(string id, bool pause) => PauseCalls.Count(c => c.Id == id && c.Pause == pause);
}

/// <summary>
/// The root object's UI side as a test world stands it in: the options of a fresh game (which a test may change),
/// the pause indicators and pause-button moves counted, the music and the auto-pause flag kept, per-frame listeners
/// run from a component of their own, no audio host (the framework keeps its own), no game loaded.
/// </summary>
public sealed class UiHostStandIn : IUiHost
{
    public float Sfx = 0.8f, MusicLevel = 0.5f;
    public bool AutoPause, GoesHome = true, BannersOnBottom = true, Brewing, SaveNeeded;
    public int Tutorial = -1;
    public int PauseIndicatorUpdates, MenuChanges, SceneClears, EndOfFrameSaves;
    FrameListeners _frame;

    public float SfxVolume => Sfx;
    public float MusicVolume => MusicLevel;
    public bool AutomaticallyPause => AutoPause;
    public bool BackButtonGoesHome => GoesHome;
    public bool NotificationsOnBottom => BannersOnBottom;
    public void UpdatePauseIndicators() => PauseIndicatorUpdates++;
    public bool AutoPauseCurrentlyAllowed { get; set; } = true;
    public bool BatchBrewing => Brewing;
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
    public void ChangeSceneToNone() => SceneClears++;
    public int TutorialStep => Tutorial;
    public void MenuChanged() => MenuChanges++;
    public bool SaveWhenAppropriateNeeded => SaveNeeded;
    public void SaveAtEndOfFrameThenBackup() => EndOfFrameSaves++;
}

/// <summary>The story names of a test world: none until a test gives them (slots 0..3 for the staff).</summary>
public sealed class StoryValuesStandIn : IStoryValues
{
    public string Game = "", TopBrew = "";
    public readonly string[] FirstNames = { "", "", "", "" };
    public readonly string[] PossessivePronouns = { "", "", "", "" };
    public readonly string[] DirectPronouns = { "", "", "", "" };

    public string GameName => Game;
    public string TopBrewName => TopBrew;
    public string StaffFirstName(int slot) => Slot(FirstNames, slot);
    public string StaffPossessivePronoun(int slot) => Slot(PossessivePronouns, slot);
    public string StaffDirectPronoun(int slot) => Slot(DirectPronouns, slot);

    static string Slot(string[] values, int slot) => slot >= 0 && slot < values.Length ? values[slot] : "";
}

/// <summary>The top bar and the front end as a framework test world stands them in: calls recorded, no title screen unless given.</summary>
public sealed class ScreenShellStandIn : IScreenShell
{
    public readonly List<string> Calls = new();
    public string Title;
    public bool? BackButton;
    public bool TipOpen;
    public MenuBase TitleScreen;
    public Func<MenuBase, bool> FrontEnd = _ => false;

    public void ShowTopBar() => Calls.Add("show");
    public void HideTopBar() => Calls.Add("hide");
    public void UpdateTopBarName() => Calls.Add("name");
    public void SetTopBarBackButtonVisible(bool visible) => BackButton = visible;
    public void SetTopBarTitle(string title) => Title = title;
    public bool IsFrontEndMenu(MenuBase menu) => FrontEnd(menu);
    public MenuBase TitleScreenMenu => TitleScreen;
    public bool TipModalVisible => TipOpen;
}

/// <summary>Every framework seam of a test world, wired to a fresh stand-in each.</summary>
public sealed class FrameworkStandIns
{
    public readonly FrameworkHostStandIn Host = new();
    public readonly UiHostStandIn Ui = new();
    public readonly StoryValuesStandIn Story = new();
    public readonly ScreenShellStandIn Shell = new();

    /// <summary>Sets the framework's seams to new stand-ins (after a reset emptied them).</summary>
    public static FrameworkStandIns Wire()
    {
        var s = new FrameworkStandIns();
        FrameworkSeams.Host.Set(s.Host);
        FrameworkSeams.Ui.Set(s.Ui);
        FrameworkSeams.Story.Set(s.Story);
        FrameworkSeams.Shell.Set(s.Shell);
        return s;
    }
}
