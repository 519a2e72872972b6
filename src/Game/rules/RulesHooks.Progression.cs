namespace VornData;

// What the progression rules (staff, events, rewards, challenges, catalogue and tips) need from the
// layers above them.
public static partial class RulesHooks
{
    // ----------------------------------------------------------------- tip dialog

    /// <summary>True while the tip dialog is shown; tips asked for meanwhile wait in the tip queue.</summary>
    public static Func<bool> TipModalVisible;

    /// <summary>
    /// Shows the tip dialog with the tip (title its name, text its description with "[key]" turned into
    /// the highlight colour). Hiding the dialog must call <see cref="MetaTipManager.ProcessQueue"/>.
    /// </summary>
    public static Action<MetaTip> ShowTipModal;

    // ----------------------------------------------------------------- challenge alert

    /// <summary>Shows (or queues, while one shows or alerts are off) the challenge alert; the action (may be null) runs once the alert queue has drained.</summary>
    public static Action<MetaChallenge, Action> ShowChallengeAlert;

    /// <summary>Runs the action once the challenge alert's queue is empty (at once when nothing is queued).</summary>
    public static Action<Action> ChallengeAlertAddOnQueueEmpty;

    // ----------------------------------------------------------------- banner targets

    public static Action OpenChallengesScreen;
    public static Action OpenEventsScreen;
    public static Action OpenEquipmentScreen;
    public static Action OpenStorageScreen;
    /// <summary>The staff hub on its hire list.</summary>
    public static Action ShowHireMenu;
    /// <summary>The staff hub on its staff view.</summary>
    public static Action ShowViewStaffMenu;

    /// <summary>The notification banner with a sound effect played when it shows: (text, seconds, tap action or null, sound name).</summary>
    public static Action<string, float, Action, string> ShowBannerWithSfx;

    // ----------------------------------------------------------------- game service

    public static Action<MetaChallenge> RevealAchievement;
    public static Action<MetaChallenge> UnlockAchievement;

    // ----------------------------------------------------------------- staff characters

    /// <summary>
    /// Builds the staff character of an employee, appends it to the runtime's staff list, places it at
    /// the scene's spawn node, sends it to an idle spot and lets it wander.
    /// </summary>
    public static Action<MetaEmployee> AddStaffCharacter;

    /// <summary>
    /// Removes the staff character showing the employee of this id (its station node released, its
    /// object destroyed); false when no character shows that employee.
    /// </summary>
    public static Func<int, bool> RemoveStaffCharacter;

    /// <summary>The employee ids of the staff characters, in list order.</summary>
    public static Func<IReadOnlyList<int>> StaffCharacterEmployeeIds;

    /// <summary>True while the hire screen lets the player choose a new game's first employee.</summary>
    public static Func<bool> HireMenuChooseCharacter;

    // ----------------------------------------------------------------- event runtime and screens

    /// <summary>Story-message sequences waiting behind the one on screen.</summary>
    public static Func<int> MessageQueueCount;

    /// <summary>Announces an event that has just opened (its opening pages, the banner and the tip).</summary>
    public static Action<MetaEvent> AnnounceEvent;

    /// <summary>The event runtime's per-frame step, run once at once.</summary>
    public static Action RunEventsUpdate;

    /// <summary>Gives the new batch the storage tile of the old one and refreshes that tile.</summary>
    public static Action<MetaBeerBatch, MetaBeerBatch> StorageRepopulateSlot;

    /// <summary>Changes the brewery scene.</summary>
    public static Action<EScene> ChangeScene;

    // ----------------------------------------------------------------- save manager and the end of a career

    /// <summary>An ordinary save of every dirty store (the save manager hands one store over per frame).</summary>
    public static Action SaveDirtyStores;

    /// <summary>
    /// A forced save that hands every store over within this call (as the save when the app goes to the
    /// background: the save manager's one-call mode on, a forced save, the mode off). A won final contest
    /// calls it before it switches saving off, so the completed career is on its way to the files before
    /// the credits roll: quitting during them loses nothing.
    /// </summary>
    public static Action SaveAllStoresNow;

    /// <summary>Whether saving is switched on.</summary>
    public static Func<bool> SaveEnabled;

    /// <summary>Switches saving on or off (while off every save writes nothing).</summary>
    public static Action<bool> SetSaveEnabled;

    /// <summary>The credits play the special ending after they roll.</summary>
    public static Action<bool> SetShowSpecialEnding;

    /// <summary>
    /// The end of a career: the credits screen becomes current and the game-over dialog shows; when the
    /// credits are over they switch saving back on, mark the players store dirty and leave the game.
    /// </summary>
    public static Action ShowCareerEnd;

    // ----------------------------------------------------------------- options, clock

    /// <summary>The per-game option that slows the mice down.</summary>
    public static Func<bool> OptionSlowMice;

    /// <summary>Sets the slow-mice option and marks the options dirty.</summary>
    public static Action<bool> SetOptionSlowMice;

    /// <summary>The system's millisecond tick count, which seeds every shuffle of a recipe's grid.</summary>
    public static Func<int> MillisecondTicks;

    // ----------------------------------------------------------------- defaults

    // The staff characters while no runtime keeps them: the employee ids in the order they were added.
    static readonly List<int> _defaultStaffCharacters = new();
    static bool _defaultSaveEnabled;
    static bool _defaultSlowMice;

    /// <summary>
    /// Puts the progression hooks back to their defaults (run by <see cref="ResetAll"/>).
    /// </summary>
    static void ResetProgression()
    {
        TipModalVisible = () => false;
        ShowTipModal = _ => { };
        ShowChallengeAlert = (challenge, onFinish) => onFinish?.Invoke();
        ChallengeAlertAddOnQueueEmpty = action => action?.Invoke();
        OpenChallengesScreen = () => { };
        OpenEventsScreen = () => { };
        OpenEquipmentScreen = () => { };
        OpenStorageScreen = () => { };
        ShowHireMenu = () => { };
        ShowViewStaffMenu = () => { };
        ShowBannerWithSfx = (text, seconds, onTap, sfx) =>
        {
            ShowBanner(text, seconds, onTap);
            if (!string.IsNullOrEmpty(sfx))
                PlaySfx(sfx, 1f, 0f, false);
        };
        RevealAchievement = _ => { };
        UnlockAchievement = _ => { };
        AddStaffCharacter = e => { if (e != null) _defaultStaffCharacters.Add(e.id); };
        RemoveStaffCharacter = id => _defaultStaffCharacters.Remove(id);
        StaffCharacterEmployeeIds = () => _defaultStaffCharacters;
        HireMenuChooseCharacter = () => false;
        MessageQueueCount = () => 0;
        AnnounceEvent = _ => { };
        RunEventsUpdate = () => { };
        StorageRepopulateSlot = (oldBatch, newBatch) =>
        {
            if (oldBatch != null && newBatch != null)
                newBatch.storageSlot = oldBatch.storageSlot;
        };
        ChangeScene = _ => { };
        SaveDirtyStores = () => { };
        SaveAllStoresNow = () => { };
        SaveEnabled = () => _defaultSaveEnabled;
        SetSaveEnabled = on => _defaultSaveEnabled = on;
        SetShowSpecialEnding = _ => { };
        ShowCareerEnd = () => { };
        OptionSlowMice = () => _defaultSlowMice;
        SetOptionSlowMice = on => _defaultSlowMice = on;
        MillisecondTicks = () => Environment.TickCount;

        _defaultStaffCharacters.Clear();
        _defaultSaveEnabled = true;
        _defaultSlowMice = false;
    }
}
