namespace VornData;

/// <summary>
/// The rules' two ways up: the game that runs them (<see cref="IRulesHost"/>) and the screens that show what they
/// decide (<see cref="IRulesPresenter"/>). The game's wiring sets each once at start-up (the rules' test harness sets
/// its recorder); neither has a default, so a rule that asks before the wiring ran fails with the seam's name.
/// <c>FrameworkReset.ResetAll</c> empties them.
/// </summary>
public static class RulesSeams
{
    /// <summary>The root object, the save manager, the scenes, the game service and the event runtime.</summary>
    public static readonly Qel.Seam<IRulesHost> Host = new("rules host");

    /// <summary>The banners, dialogs, sounds and screens.</summary>
    public static readonly Qel.Seam<IRulesPresenter> Presenter = new("rules presenter");
}

/// <summary>What the rules ask of the game that runs them.</summary>
public interface IRulesHost
{
    // ----------------------------------------------------------------- root object and frame

    /// <summary>The duration of this frame in real seconds (the per-frame steps read it).</summary>
    float FrameTime { get; }

    /// <summary>
    /// The employees of the staff characters in the scene, in character order. The rules only read the list
    /// (salaries, costs, who speaks) and never keep it.
    /// </summary>
    IReadOnlyList<MetaEmployee> StaffEmployees();

    /// <summary>The tutorial step of this run of the program.</summary>
    ETutorialStep SessionTutorialStep { get; }

    /// <summary>The per-game option that pauses the clock automatically.</summary>
    bool OptionAutomaticallyPause { get; }

    /// <summary>The per-game option of the fast clock.</summary>
    bool OptionQuickModeEnabled { get; }

    /// <summary>The per-game option that slows the mice down.</summary>
    bool OptionSlowMice { get; }

    /// <summary>Sets the slow-mice option and marks the options dirty.</summary>
    void SetOptionSlowMice(bool on);

    // ----------------------------------------------------------------- saving

    /// <summary>Asks the save manager to write the dirty data when it is next appropriate.</summary>
    void SaveWhenAppropriate();

    /// <summary>An ordinary save of every dirty store (the save manager hands one store over per frame).</summary>
    void SaveDirtyStores();

    /// <summary>
    /// A forced save that hands every store over within this call (as the save when the app goes to the background:
    /// the save manager's one-call mode on, a forced save, the mode off). A won final contest calls it before it
    /// switches saving off, so the completed career is on its way to the files before the credits roll: quitting
    /// during them loses nothing.
    /// </summary>
    void SaveAllStoresNow();

    /// <summary>Whether saving is switched on.</summary>
    bool SaveEnabled { get; }

    /// <summary>Switches saving on or off (while off every save writes nothing).</summary>
    void SetSaveEnabled(bool on);

    // ----------------------------------------------------------------- staff characters and the scene

    /// <summary>
    /// Builds the staff character of an employee, appends it to the runtime's staff list, places it at the scene's
    /// spawn node, sends it to an idle spot and lets it wander.
    /// </summary>
    void AddStaffCharacter(MetaEmployee employee);

    /// <summary>
    /// Removes the staff character showing the employee of this id (its station node released, its object
    /// destroyed); false when no character shows that employee.
    /// </summary>
    bool RemoveStaffCharacter(int employeeId);

    /// <summary>The employee ids of the staff characters, in list order.</summary>
    IReadOnlyList<int> StaffCharacterEmployeeIds();

    /// <summary>Changes the brewery scene.</summary>
    void ChangeScene(EScene scene);

    void SpawnMouse();

    /// <summary>Redraws the equipment in use in the current scene.</summary>
    void UpdateEquipment();

    /// <summary>
    /// A floating text above the staff character of an employee: (employee id, text, y offset above the character,
    /// random spread x, random spread y, scale). No text when no character shows that employee.
    /// </summary>
    void ShowStaffFloatingText(int employeeId, string text, float rise, float spreadX, float spreadY, float scale);

    /// <summary>The staff character at a position (0 to 3) says a line for some seconds (below 0: the default time); nothing when there is no such character.</summary>
    void StaffSpeak(int index, string text, float seconds);

    // ----------------------------------------------------------------- game service

    void RevealAchievement(MetaChallenge challenge);

    void UnlockAchievement(MetaChallenge challenge);

    void SubmitHighScoreBatchQuality(int quality);

    void SubmitHighScoreBatchProfit(float profit);

    // ----------------------------------------------------------------- event runtime

    /// <summary>Plays story pages under the issuer's title; the callback (may be null) runs after the last page.</summary>
    void ShowMessages(IMessageIssuer issuer, string[] pages, Action onEnd);

    /// <summary>Story-message sequences waiting behind the one on screen.</summary>
    int MessageQueueCount { get; }

    /// <summary>Announces an event that has just opened (its opening pages, the banner and the tip).</summary>
    void AnnounceEvent(MetaEvent ev);

    /// <summary>The event runtime's per-frame step, run once at once.</summary>
    void RunEventsUpdate();
}

/// <summary>What the rules show or open: banners, dialogs, sounds, tips, alerts and screens.</summary>
public interface IRulesPresenter
{
    /// <summary>How long a banner shows unless the rule says otherwise.</summary>
    public const float kDefaultBannerSeconds = 2.6f;

    // ----------------------------------------------------------------- banners, dialogs, sounds

    /// <summary>The notification banner: (text, seconds shown, tap action or null).</summary>
    void ShowBanner(string text, float seconds, Action onTap);

    /// <summary>The notification banner with a sound effect played when it shows: (text, seconds, tap action or null, sound name).</summary>
    void ShowBannerWithSfx(string text, float seconds, Action onTap, string sfx);

    /// <summary>Holds banners back (false) or lets them show again (true).</summary>
    void SetBannersEnabled(bool on);

    void ShowDialog(RulesDialog dialog);

    /// <summary>The "Insufficient Funds" dialog with a text; the flag skips its low-funds follow-up when it hides.</summary>
    void ShowInsufficientFunds(string text, bool skipLowFundsModal);

    /// <summary>A sound effect: (name, pitch, pitch variation, loop).</summary>
    void PlaySfx(string name, float pitch, float variation, bool loop);

    // ----------------------------------------------------------------- tips and the challenge alert

    /// <summary>True while the tip dialog is shown; tips asked for meanwhile wait in the tip queue.</summary>
    bool TipModalVisible { get; }

    /// <summary>
    /// Shows the tip dialog with the tip (title its name, text its description with "[key]" turned into the highlight
    /// colour). Hiding the dialog must call <see cref="MetaTipManager.ProcessQueue"/>.
    /// </summary>
    void ShowTipModal(MetaTip tip);

    /// <summary>Shows (or queues, while one shows or alerts are off) the challenge alert; the action (may be null) runs once the alert queue has drained.</summary>
    void ShowChallengeAlert(MetaChallenge challenge, Action onFinish);

    /// <summary>Runs the action once the challenge alert's queue is empty (at once when nothing is queued).</summary>
    void ChallengeAlertAddOnQueueEmpty(Action action);

    void SetChallengeAlertEnabled(bool on);

    // ----------------------------------------------------------------- screens

    /// <summary>Which of the screens the rules tell apart is current.</summary>
    RulesMenu CurrentMenu { get; }

    void GoToInGameView();

    void OpenBrewMenu();

    /// <summary>The brewing wizard views a recipe and fills its grid with it.</summary>
    void BrewMenuForceViewAndFillOfRecipe(MetaRecipe recipe);

    bool PurchaseIngredientsModalVisible { get; }

    void HidePurchaseIngredientsModal();

    /// <summary>Changes to the marketplaces screen with a marketplace selected (or none) on a tab.</summary>
    void OpenMarketplacesScreen(MetaMarketplace marketplace, MarketplaceTab tab);

    /// <summary>The marketplaces screen, while it shows, changes to a tab.</summary>
    void MarketplaceMenuGoToTab(MarketplaceTab tab);

    /// <summary>Fills the batch detail dialog with the batch and opens it on its sales tab.</summary>
    void ShowBatchSalesInfo(MetaBeerBatch batch);

    /// <summary>Gives the new batch the storage tile of the old one and refreshes that tile.</summary>
    void StorageRepopulateSlot(MetaBeerBatch oldBatch, MetaBeerBatch newBatch);

    /// <summary>Builds the travelling item shop's offers; false when it has none this visit.</summary>
    bool ItemShopPopulate();

    void ShowItemShop();

    void OpenChallengesScreen();

    void OpenEventsScreen();

    void OpenEquipmentScreen();

    void OpenStorageScreen();

    /// <summary>The staff hub on its hire list.</summary>
    void ShowHireMenu();

    /// <summary>The staff hub on its staff view.</summary>
    void ShowViewStaffMenu();

    /// <summary>True while the hire screen lets the player choose a new game's first employee.</summary>
    bool HireMenuChooseCharacter { get; }

    // ----------------------------------------------------------------- the end of a career

    /// <summary>The credits play the special ending after they roll.</summary>
    void SetShowSpecialEnding(bool on);

    /// <summary>
    /// The end of a career: the credits screen becomes current and the game-over dialog shows; when the credits are
    /// over they switch saving back on, mark the players store dirty and leave the game.
    /// </summary>
    void ShowCareerEnd();
}
