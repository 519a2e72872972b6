/*
 * Offers two ways to fill the rules' host and presenter seams in a test. RulesStandIn answers by
 * itself with empty actions, fixed values and a little kept state, while RulesRelay forwards to
 * the host and presenter it was made over. The members answering the two interfaces are virtual in
 * both, so a derived recorder overrides just the calls it looks at. Neither class takes part until
 * Install puts it in both seams, and a relay made without arguments reads those seams in its
 * constructor, so whatever it should cover has to be wired before it is made.
 */
using Qel;
using VornData;

namespace Vorn.Tests.Support;

/// <summary>
/// The game and the screens above the rules as a world without them stands them in: the staff are the player's staff
/// ids, the tutorial step is the player's, the staff characters are a list of employee ids, saving and the slow-mice
/// option are switches it keeps, a new batch takes the old one's storage slot, story pages and the challenge alert end
/// at once, and everything else that would show something does nothing. Recorders derive from it and answer or record
/// what they need.
/// </summary>
public class RulesStandIn : IRulesHost, IRulesPresenter
{
    /// <summary>The frame time the rules' per-frame steps read.</summary>
    public float Frame;

    /// <summary>The employee ids of the staff characters, in the order they were added.</summary>
    public readonly List<int> StaffCharacters = new();

    /// <summary>
    /// Starts on and remembers the last value set, but the save methods below do nothing whichever
    /// way it stands.
    /// </summary>
    bool _saveEnabled = true;
    bool _slowMice;
    /// <summary>
    /// One list reused by StaffEmployees, which empties and refills it on each call.
    /// </summary>
    readonly List<MetaEmployee> _staff = new();

    /// <summary>Sets the rules' host and presenter seams to this stand-in.</summary>
    public void Install()
    {
        // One object answers for both seams, replacing what was there without remembering it; a
        // test that wants the earlier pair back must keep it itself.
        RulesSeams.Host.Set(this);
        RulesSeams.Presenter.Set(this);
    }

    /// <summary>Sets the rules' seams to a new quiet stand-in.</summary>
    public static RulesStandIn Wire()
    {
        // A new object starts with no staff characters, saving on and slow mice off, so nothing
        // carries over from an earlier test. It is returned so the test can set Frame or read
        // StaffCharacters.
        var s = new RulesStandIn();
        s.Install();
        return s;
    }

    // ----------------------------------------------------------------- the host

    public virtual float FrameTime => Frame;

    /// <summary>
    /// Looks the staff up afresh from the player's ids, so a hire or dismissal shows at the next
    /// call. The result is the shared list: a caller that keeps it sees it change then, and one
    /// that loops over it must not call this again inside the loop.
    /// </summary>
    public virtual IReadOnlyList<MetaEmployee> StaffEmployees()
    {
        _staff.Clear();
        var ids = MetaPlayerManager.User?.staffIds;
        // With no player or no id list the answer is an empty list, not null.
        if (ids == null)
            return _staff;
        foreach (int id in ids)
        {
            var e = MetaEmployeeManager.Instance.Get(id);
            // An id without an employee is skipped, so positions need not match staffIds: ids 1,
            // 99, 2 with 99 unknown give two employees, and 2 moves to index 1.
            if (e != null)
                _staff.Add(e);
        }
        return _staff;
    }

    /// <summary>
    /// Without a player the tutorial counts as not begun.
    /// </summary>
    public virtual ETutorialStep SessionTutorialStep => MetaPlayerManager.User?.tutorialStep ?? ETutorialStep.NotBegun;
    public virtual bool OptionAutomaticallyPause => false;
    public virtual bool OptionQuickModeEnabled => false;
    public virtual bool OptionSlowMice => _slowMice;
    public virtual void SetOptionSlowMice(bool on) => _slowMice = on;
    public virtual void SaveWhenAppropriate() { }
    public virtual void SaveDirtyStores() { }
    public virtual void SaveAllStoresNow() { }
    public virtual bool SaveEnabled => _saveEnabled;
    public virtual void SetSaveEnabled(bool on) => _saveEnabled = on;

    /// <summary>
    /// Ignores null but does not look for duplicates, so an employee added twice is listed twice.
    /// </summary>
    public virtual void AddStaffCharacter(MetaEmployee employee)
    {
        if (employee != null)
            StaffCharacters.Add(employee.id);
    }

    /// <summary>
    /// Takes out the first match and tells whether there was one. After adding 5 twice, two
    /// removals return true and a third returns false.
    /// </summary>
    public virtual bool RemoveStaffCharacter(int employeeId) => StaffCharacters.Remove(employeeId);
    /// <summary>
    /// Hands out the live list, not a copy, so later additions and removals show in a result
    /// already taken.
    /// </summary>
    public virtual IReadOnlyList<int> StaffCharacterEmployeeIds() => StaffCharacters;
    public virtual void ChangeScene(EScene scene) { }
    public virtual void SpawnMouse() { }
    public virtual void UpdateEquipment() { }
    public virtual void ShowStaffFloatingText(int employeeId, string text, float rise, float spreadX, float spreadY, float scale) { }
    public virtual void StaffSpeak(int index, string text, float seconds) { }
    public virtual void RevealAchievement(MetaChallenge challenge) { }
    public virtual void UnlockAchievement(MetaChallenge challenge) { }
    public virtual void SubmitHighScoreBatchQuality(int quality) { }
    public virtual void SubmitHighScoreBatchProfit(float profit) { }
    /// <summary>
    /// Runs onEnd before returning, so whatever onEnd relies on must be set before the call, not
    /// after it. The pages are dropped, which agrees with the queue count of zero below.
    /// </summary>
    public virtual void ShowMessages(IMessageIssuer issuer, string[] pages, Action onEnd) => onEnd?.Invoke();
    public virtual int MessageQueueCount => 0;
    public virtual void AnnounceEvent(MetaEvent ev) { }
    public virtual void RunEventsUpdate() { }

    // ----------------------------------------------------------------- the presenter

    public virtual void ShowBanner(string text, float seconds, Action onTap) { }

    /// <summary>
    /// Goes through the virtual ShowBanner and PlaySfx, so a recorder that overrides those two also
    /// notes banners with a sound, the banner first. A null or empty sfx gives the banner alone;
    /// otherwise the sound is asked for once, at pitch 1, with no variation and no loop.
    /// </summary>
    public virtual void ShowBannerWithSfx(string text, float seconds, Action onTap, string sfx)
    {
        ShowBanner(text, seconds, onTap);
        if (!string.IsNullOrEmpty(sfx))
            PlaySfx(sfx, 1f, 0f, false);
    }

    public virtual void SetBannersEnabled(bool on) { }
    /// <summary>
    /// Drops the dialog, so rules that wait for an answer get none unless a derived class overrides
    /// this and gives it.
    /// </summary>
    public virtual void ShowDialog(RulesDialog dialog) { }
    public virtual void ShowInsufficientFunds(string text, bool skipLowFundsModal) { }
    public virtual void PlaySfx(string name, float pitch, float variation, bool loop) { }
    public virtual bool TipModalVisible => false;
    public virtual void ShowTipModal(MetaTip tip) { }
    /// <summary>
    /// Finishes within the call, like ShowMessages, so the steps that follow an alert run at once.
    /// </summary>
    public virtual void ShowChallengeAlert(MetaChallenge challenge, Action onFinish) => onFinish?.Invoke();
    /// <summary>
    /// No alerts are queued here, so the queue counts as empty and the action runs immediately,
    /// whatever SetChallengeAlertEnabled was told.
    /// </summary>
    public virtual void ChallengeAlertAddOnQueueEmpty(Action action) => action?.Invoke();
    public virtual void SetChallengeAlertEnabled(bool on) { }
    /// <summary>
    /// Stays Other even after one of the open or show calls below, since those do nothing; a test
    /// that needs a certain menu overrides it.
    /// </summary>
    public virtual RulesMenu CurrentMenu => RulesMenu.Other;
    public virtual void GoToInGameView() { }
    public virtual void OpenBrewMenu() { }
    public virtual void BrewMenuForceViewAndFillOfRecipe(MetaRecipe recipe) { }
    public virtual bool PurchaseIngredientsModalVisible => false;
    public virtual void HidePurchaseIngredientsModal() { }
    public virtual void OpenMarketplacesScreen(MetaMarketplace marketplace, MarketplaceTab tab) { }
    public virtual void MarketplaceMenuGoToTab(MarketplaceTab tab) { }
    public virtual void ShowBatchSalesInfo(MetaBeerBatch batch) { }

    /// <summary>
    /// The one presenter call here that changes game data. A new batch replacing one in slot 3 gets
    /// slot 3 too, while the old batch keeps its own value; if either is null nothing changes.
    /// </summary>
    public virtual void StorageRepopulateSlot(MetaBeerBatch oldBatch, MetaBeerBatch newBatch)
    {
        if (oldBatch != null && newBatch != null)
            newBatch.storageSlot = oldBatch.storageSlot;
    }

    public virtual bool ItemShopPopulate() => false;
    public virtual void ShowItemShop() { }
    public virtual void OpenChallengesScreen() { }
    public virtual void OpenEventsScreen() { }
    public virtual void OpenEquipmentScreen() { }
    public virtual void OpenStorageScreen() { }
    public virtual void ShowHireMenu() { }
    public virtual void ShowViewStaffMenu() { }
    public virtual bool HireMenuChooseCharacter => false;
    public virtual void SetShowSpecialEnding(bool on) { }
    public virtual void ShowCareerEnd() { }
}

/// <summary>
/// The game and the screens above the rules, passed through: every call goes to the host and presenter wired when the
/// relay was made (the real game's, or another stand-in). A test world derives from it to record or answer the few
/// calls it looks at and lets the rest through.
/// </summary>
public class RulesRelay : IRulesHost, IRulesPresenter
{
    /// <summary>
    /// Fixed when the relay is made, so wiring another host or presenter later does not redirect
    /// it. Derived classes can call these two directly to reach what lies beneath.
    /// </summary>
    protected readonly IRulesHost Host;
    protected readonly IRulesPresenter Presenter;

    /// <summary>Over the host and presenter wired now.</summary>
    public RulesRelay() : this(RulesSeams.Host.Value, RulesSeams.Presenter.Value) { }

    /// <summary>
    /// Takes the pair as given, without reading the seams. Neither is checked for null, so both
    /// must be real objects by the time a call is forwarded.
    /// </summary>
    public RulesRelay(IRulesHost host, IRulesPresenter presenter)
    {
        Host = host;
        Presenter = presenter;
    }

    /// <summary>The host and the presenter this relay passes its calls to.</summary>
    public IRulesHost HostBeneath => Host;
    /// <summary>
    /// Setting the seams back to HostBeneath and this takes the relay out again, as Install keeps
    /// no undo of its own.
    /// </summary>
    public IRulesPresenter PresenterBeneath => Presenter;

    /// <summary>Sets the rules' host and presenter seams to this relay.</summary>
    public void Install()
    {
        // Relays can be stacked: if B is made after A was installed and is then installed itself,
        // a call enters B, then A, then what A covers.
        RulesSeams.Host.Set(this);
        RulesSeams.Presenter.Set(this);
    }

    // ----------------------------------------------------------------- the host

    public virtual float FrameTime => Host.FrameTime;
    /// <summary>
    /// Passes on the very list it receives; over a RulesStandIn that is the one refilled on each
    /// call.
    /// </summary>
    public virtual IReadOnlyList<MetaEmployee> StaffEmployees() => Host.StaffEmployees();
    public virtual ETutorialStep SessionTutorialStep => Host.SessionTutorialStep;
    public virtual bool OptionAutomaticallyPause => Host.OptionAutomaticallyPause;
    public virtual bool OptionQuickModeEnabled => Host.OptionQuickModeEnabled;
    public virtual bool OptionSlowMice => Host.OptionSlowMice;
    public virtual void SetOptionSlowMice(bool on) => Host.SetOptionSlowMice(on);
    public virtual void SaveWhenAppropriate() => Host.SaveWhenAppropriate();
    public virtual void SaveDirtyStores() => Host.SaveDirtyStores();
    public virtual void SaveAllStoresNow() => Host.SaveAllStoresNow();
    public virtual bool SaveEnabled => Host.SaveEnabled;
    public virtual void SetSaveEnabled(bool on) => Host.SetSaveEnabled(on);
    public virtual void AddStaffCharacter(MetaEmployee employee) => Host.AddStaffCharacter(employee);
    public virtual bool RemoveStaffCharacter(int employeeId) => Host.RemoveStaffCharacter(employeeId);
    public virtual IReadOnlyList<int> StaffCharacterEmployeeIds() => Host.StaffCharacterEmployeeIds();
    public virtual void ChangeScene(EScene scene) => Host.ChangeScene(scene);
    public virtual void SpawnMouse() => Host.SpawnMouse();
    public virtual void UpdateEquipment() => Host.UpdateEquipment();
    public virtual void ShowStaffFloatingText(int employeeId, string text, float rise, float spreadX, float spreadY, float scale) =>
        Host.ShowStaffFloatingText(employeeId, text, rise, spreadX, spreadY, scale);
    public virtual void StaffSpeak(int index, string text, float seconds) => Host.StaffSpeak(index, text, seconds);
    public virtual void RevealAchievement(MetaChallenge challenge) => Host.RevealAchievement(challenge);
    public virtual void UnlockAchievement(MetaChallenge challenge) => Host.UnlockAchievement(challenge);
    public virtual void SubmitHighScoreBatchQuality(int quality) => Host.SubmitHighScoreBatchQuality(quality);
    public virtual void SubmitHighScoreBatchProfit(float profit) => Host.SubmitHighScoreBatchProfit(profit);
    /// <summary>
    /// When onEnd runs is up to the host beneath; a RulesStandIn runs it before returning. An
    /// override that does not call the base must run onEnd itself, or what waits on it does not go
    /// on.
    /// </summary>
    public virtual void ShowMessages(IMessageIssuer issuer, string[] pages, Action onEnd) => Host.ShowMessages(issuer, pages, onEnd);
    public virtual int MessageQueueCount => Host.MessageQueueCount;
    public virtual void AnnounceEvent(MetaEvent ev) => Host.AnnounceEvent(ev);
    public virtual void RunEventsUpdate() => Host.RunEventsUpdate();

    // ----------------------------------------------------------------- the presenter

    public virtual void ShowBanner(string text, float seconds, Action onTap) => Presenter.ShowBanner(text, seconds, onTap);
    /// <summary>
    /// Unlike RulesStandIn, this does not pass through the relay's own ShowBanner and PlaySfx. A
    /// recorder overriding those two misses banners with a sound, so it must override this as well.
    /// </summary>
    public virtual void ShowBannerWithSfx(string text, float seconds, Action onTap, string sfx) => Presenter.ShowBannerWithSfx(text, seconds, onTap, sfx);
    public virtual void SetBannersEnabled(bool on) => Presenter.SetBannersEnabled(on);
    public virtual void ShowDialog(RulesDialog dialog) => Presenter.ShowDialog(dialog);
    public virtual void ShowInsufficientFunds(string text, bool skipLowFundsModal) => Presenter.ShowInsufficientFunds(text, skipLowFundsModal);
    public virtual void PlaySfx(string name, float pitch, float variation, bool loop) => Presenter.PlaySfx(name, pitch, variation, loop);
    public virtual bool TipModalVisible => Presenter.TipModalVisible;
    public virtual void ShowTipModal(MetaTip tip) => Presenter.ShowTipModal(tip);
    /// <summary>
    /// The same duty as in ShowMessages holds for onFinish here and for the action below: an
    /// override that keeps the call to itself has to run them.
    /// </summary>
    public virtual void ShowChallengeAlert(MetaChallenge challenge, Action onFinish) => Presenter.ShowChallengeAlert(challenge, onFinish);
    public virtual void ChallengeAlertAddOnQueueEmpty(Action action) => Presenter.ChallengeAlertAddOnQueueEmpty(action);
    public virtual void SetChallengeAlertEnabled(bool on) => Presenter.SetChallengeAlertEnabled(on);
    public virtual RulesMenu CurrentMenu => Presenter.CurrentMenu;
    public virtual void GoToInGameView() => Presenter.GoToInGameView();
    public virtual void OpenBrewMenu() => Presenter.OpenBrewMenu();
    public virtual void BrewMenuForceViewAndFillOfRecipe(MetaRecipe recipe) => Presenter.BrewMenuForceViewAndFillOfRecipe(recipe);
    public virtual bool PurchaseIngredientsModalVisible => Presenter.PurchaseIngredientsModalVisible;
    public virtual void HidePurchaseIngredientsModal() => Presenter.HidePurchaseIngredientsModal();
    /// <summary>
    /// An override that leaves out the base call stops the screen from opening. StaffWorld does so
    /// for this and OpenStorageScreen, noting the name in its Calls list instead.
    /// </summary>
    public virtual void OpenMarketplacesScreen(MetaMarketplace marketplace, MarketplaceTab tab) => Presenter.OpenMarketplacesScreen(marketplace, tab);
    public virtual void MarketplaceMenuGoToTab(MarketplaceTab tab) => Presenter.MarketplaceMenuGoToTab(tab);
    public virtual void ShowBatchSalesInfo(MetaBeerBatch batch) => Presenter.ShowBatchSalesInfo(batch);
    /// <summary>
    /// An override without the base call also loses the slot handover the presenter beneath may do,
    /// as RulesStandIn does.
    /// </summary>
    public virtual void StorageRepopulateSlot(MetaBeerBatch oldBatch, MetaBeerBatch newBatch) => Presenter.StorageRepopulateSlot(oldBatch, newBatch);
    public virtual bool ItemShopPopulate() => Presenter.ItemShopPopulate();
    public virtual void ShowItemShop() => Presenter.ShowItemShop();
    public virtual void OpenChallengesScreen() => Presenter.OpenChallengesScreen();
    public virtual void OpenEventsScreen() => Presenter.OpenEventsScreen();
    public virtual void OpenEquipmentScreen() => Presenter.OpenEquipmentScreen();
    public virtual void OpenStorageScreen() => Presenter.OpenStorageScreen();
    public virtual void ShowHireMenu() => Presenter.ShowHireMenu();
    public virtual void ShowViewStaffMenu() => Presenter.ShowViewStaffMenu();
    /// <summary>
    /// Asked of the presenter beneath at each read, not stored, so a change there shows at the next
    /// read.
    /// </summary>
    public virtual bool HireMenuChooseCharacter => Presenter.HireMenuChooseCharacter;
    public virtual void SetShowSpecialEnding(bool on) => Presenter.SetShowSpecialEnding(on);
    public virtual void ShowCareerEnd() => Presenter.ShowCareerEnd();
}
