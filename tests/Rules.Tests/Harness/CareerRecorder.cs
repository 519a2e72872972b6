using VornData;

namespace Vorn.Simulation;

/// <summary>
/// The recording stand-ins for what the progression rules ask of the screens and the runtime: the tip
/// dialog (with its visibility, so the tip queue can be driven), the challenge alert, the save manager's
/// requests and its switch, the end of a career, achievements, event announcements and list refreshes.
/// </summary>
public sealed class CareerRecorder : Vorn.Tests.Support.RulesRelay
{
    public readonly record struct Alert(MetaChallenge Challenge, bool Recommended, bool Locked);

    public readonly List<Alert> Alerts = new();
    public readonly List<MetaTip> TipsShown = new();
    public readonly List<string> SaveLog = new();
    public readonly List<MetaChallenge> AchievementsUnlocked = new();
    public readonly List<MetaChallenge> AchievementsRevealed = new();
    public readonly List<MetaEvent> EventsAnnounced = new();
    public readonly List<string> ScreensOpened = new();
    public readonly List<EScene> Scenes = new();

    /// <summary>The tip on screen, or null; the rules see the tip dialog as visible while it is set.</summary>
    public MetaTip TipOnScreen;

    bool _saveEnabled = true;
    public bool SpecialEnding;
    public int CareerEnds, ChallengeListRefreshes, EventListRefreshes, EventRuntimeUpdates, QueueEmptyActions;
    public int MessagesQueued;

    /// <summary>Runs when the rules hand every store over within the call (the test looks at the game at that moment).</summary>
    public Action OnSaveAllStoresNow;

    /// <summary>Names of the challenges alerted, in order.</summary>
    public IEnumerable<string> AlertNames => Alerts.Select(a => a.Challenge.Name);

    /// <summary>Closes the tip dialog as its button does; the tip queue shows what waits.</summary>
    public void CloseTip()
    {
        TipOnScreen = null;
        MetaTipManager.Instance.ProcessQueue();
    }

    /// <summary>Over the economy's recorder: what this one does not record goes to it.</summary>
    public CareerRecorder(SimRecorder sim) : base(sim, sim) { }

    /// <summary>Makes this recorder the rules' host and presenter and records the challenges and events lists' refreshes.</summary>
    public new void Install()
    {
        base.Install();
        RulesEvents.ChallengesChanged.Add(() => ChallengeListRefreshes++);
        RulesEvents.EventsChanged.Add(() => EventListRefreshes++);
    }

    /// <summary>The event runtime's step the rules run at once (the career harness's).</summary>
    public Action EventsUpdate;

    /// <summary>Whether the hire screen lets the player choose a new game's first employee.</summary>
    public bool ChooseCharacter;

    public override bool TipModalVisible => TipOnScreen != null;

    public override void ShowTipModal(MetaTip tip)
    {
        TipsShown.Add(tip);
        TipOnScreen = tip;
    }

    public override void ShowChallengeAlert(MetaChallenge challenge, Action onFinish)
    {
        Alerts.Add(new Alert(challenge, challenge.recommended, challenge.Locked));
        onFinish?.Invoke();
    }

    public override void ChallengeAlertAddOnQueueEmpty(Action action)
    {
        QueueEmptyActions++;
        action?.Invoke();
    }

    public override void OpenChallengesScreen() => ScreensOpened.Add("Challenges");
    public override void OpenEventsScreen() => ScreensOpened.Add("Events");
    public override void OpenEquipmentScreen() => ScreensOpened.Add("Equipment");
    public override void OpenStorageScreen() => ScreensOpened.Add("Storage");
    public override void ShowHireMenu() => ScreensOpened.Add("Hire");
    public override void ShowViewStaffMenu() => ScreensOpened.Add("Staff");
    public override bool HireMenuChooseCharacter => ChooseCharacter;
    public override void RevealAchievement(MetaChallenge c) => AchievementsRevealed.Add(c);
    public override void UnlockAchievement(MetaChallenge c) => AchievementsUnlocked.Add(c);
    public override int MessageQueueCount => MessagesQueued;
    public override void AnnounceEvent(MetaEvent ev) => EventsAnnounced.Add(ev);
    public override void RunEventsUpdate() => EventsUpdate?.Invoke();
    public override void ChangeScene(EScene scene) => Scenes.Add(scene);
    public override void SaveDirtyStores() => SaveLog.Add(_saveEnabled ? "save" : "save refused");

    public override void SaveAllStoresNow()
    {
        SaveLog.Add(_saveEnabled ? "save all now" : "save all now refused");
        OnSaveAllStoresNow?.Invoke();
    }

    public override bool SaveEnabled => _saveEnabled;

    public override void SetSaveEnabled(bool on)
    {
        _saveEnabled = on;
        SaveLog.Add(on ? "saving on" : "saving off");
    }

    public override void SetShowSpecialEnding(bool on) => SpecialEnding = on;
    public override void ShowCareerEnd() => CareerEnds++;
}
