using VornData;

namespace Vorn.Simulation;

/// <summary>
/// The recording stand-ins for what the progression rules ask of the screens and the runtime: the tip
/// dialog (with its visibility, so the tip queue can be driven), the challenge alert, the save manager's
/// requests and its switch, the end of a career, achievements, event announcements and list refreshes.
/// </summary>
public sealed class CareerRecorder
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

    public bool SaveEnabled = true;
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

    public void Install()
    {
        RulesHooks.TipModalVisible = () => TipOnScreen != null;
        RulesHooks.ShowTipModal = tip =>
        {
            TipsShown.Add(tip);
            TipOnScreen = tip;
        };
        RulesHooks.ShowChallengeAlert = (challenge, onFinish) =>
        {
            Alerts.Add(new Alert(challenge, challenge.recommended, challenge.Locked));
            onFinish?.Invoke();
        };
        RulesHooks.ChallengeAlertAddOnQueueEmpty = action =>
        {
            QueueEmptyActions++;
            action?.Invoke();
        };
        RulesEvents.ChallengesChanged.Add(() => ChallengeListRefreshes++);
        RulesEvents.EventsChanged.Add(() => EventListRefreshes++);
        RulesHooks.OpenChallengesScreen = () => ScreensOpened.Add("Challenges");
        RulesHooks.OpenEventsScreen = () => ScreensOpened.Add("Events");
        RulesHooks.OpenEquipmentScreen = () => ScreensOpened.Add("Equipment");
        RulesHooks.OpenStorageScreen = () => ScreensOpened.Add("Storage");
        RulesHooks.ShowHireMenu = () => ScreensOpened.Add("Hire");
        RulesHooks.ShowViewStaffMenu = () => ScreensOpened.Add("Staff");
        RulesHooks.RevealAchievement = c => AchievementsRevealed.Add(c);
        RulesHooks.UnlockAchievement = c => AchievementsUnlocked.Add(c);
        RulesHooks.MessageQueueCount = () => MessagesQueued;
        RulesHooks.AnnounceEvent = ev => EventsAnnounced.Add(ev);
        RulesHooks.ChangeScene = scene => Scenes.Add(scene);
        RulesHooks.SaveDirtyStores = () => SaveLog.Add(SaveEnabled ? "save" : "save refused");
        RulesHooks.SaveAllStoresNow = () =>
        {
            SaveLog.Add(SaveEnabled ? "save all now" : "save all now refused");
            OnSaveAllStoresNow?.Invoke();
        };
        RulesHooks.SaveEnabled = () => SaveEnabled;
        RulesHooks.SetSaveEnabled = on =>
        {
            SaveEnabled = on;
            SaveLog.Add(on ? "saving on" : "saving off");
        };
        RulesHooks.SetShowSpecialEnding = on => SpecialEnding = on;
        RulesHooks.ShowCareerEnd = () => CareerEnds++;
    }
}
