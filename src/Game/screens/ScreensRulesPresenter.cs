using VornData;

namespace Qel;

/// <summary>
/// The screens as the rules see them: the notification banner, the rules' dialogs, the sounds, the tip dialog, the
/// challenge alert, and the screens the rules tell apart, open or refresh.
/// </summary>
public sealed class ScreensRulesPresenter : IRulesPresenter
{
    public void ShowBanner(string text, float seconds, Action onTap) => NotificationBanner.Instance.Show(text, seconds, onTap);
    // A banner's sound plays when that banner shows, not when it joins the queue.
    public void ShowBannerWithSfx(string text, float seconds, Action onTap, string sfx) => NotificationBanner.Instance.Show(text, seconds, onTap, sfx);
    public void SetBannersEnabled(bool on) => NotificationBanner.Instance.Enabled = on;
    public void ShowDialog(RulesDialog dialog) => RuntimeDialogs.ShowRulesDialog(dialog);

    public void ShowInsufficientFunds(string text, bool skipLowFundsModal)
    {
        var modal = InsufficientFundsModal.Instance;
        modal.skipShowingLowFundsModal = skipLowFundsModal;
        modal.Show(text);
    }

    public void PlaySfx(string name, float pitch, float variation, bool loop) => Audio.Instance.PlaySfx(name, pitch, variation, loop);

    public bool TipModalVisible => TipModal.IsShowing;

    // A career's end has the screen to itself: no tip opens over the credits.
    public void ShowTipModal(MetaTip tip)
    {
        if (UIManager.CurrentMenu is not global::CreditsMenu)
            TipModal.Instance.Show(tip);
    }

    public void ShowChallengeAlert(MetaChallenge challenge, Action onFinish) => global::ChallengeAlert.Instance.Show(challenge, onFinish);
    public void ChallengeAlertAddOnQueueEmpty(Action action) => global::ChallengeAlert.Instance.AddOnQueueEmpty(action);
    public void SetChallengeAlertEnabled(bool on) => global::ChallengeAlert.Instance.Enabled = on;

    // The screens the rules tell apart: the brewery view, the brewing wizard, the marketplaces.
    public RulesMenu CurrentMenu => UIManager.CurrentMenu switch
    {
        NoMenu => RulesMenu.InGameView,
        BrewMenu => RulesMenu.BrewMenu,
        MarketplaceMenu => RulesMenu.Marketplaces,
        _ => RulesMenu.Other,
    };

    public void GoToInGameView() => UIManager.GoToHomeScreen();
    public void OpenBrewMenu() => UIManager.ChangeMenu(BrewMenu.Instance);
    public void BrewMenuForceViewAndFillOfRecipe(MetaRecipe recipe) => BrewMenu.Instance.ForceViewAndFillOfRecipe(recipe);
    public bool PurchaseIngredientsModalVisible => PurchaseIngredientsModal.IsShowing;

    public void HidePurchaseIngredientsModal()
    {
        if (PurchaseIngredientsModal.IsShowing)
            PurchaseIngredientsModal.Instance.Hide();
    }

    public void OpenMarketplacesScreen(MetaMarketplace marketplace, MarketplaceTab tab) => MarketplaceMenu.Instance.OpenOn(marketplace, tab);

    public void MarketplaceMenuGoToTab(MarketplaceTab tab)
    {
        var menu = MarketplaceMenu.Existing;
        if (menu == null || !menu.Visible)
            return;
        if (tab == MarketplaceTab.Customers)
            menu.GoToCustomersTab();
        else if (tab == MarketplaceTab.Competition)
            menu.GoToCompetitionTab();
    }

    public void ShowBatchSalesInfo(MetaBeerBatch batch)
    {
        if (batch == null)
            return;
        var modal = BatchDetailModal.Instance;
        modal.Populate(batch);
        modal.ShowSalesInfo();
    }

    public void StorageRepopulateSlot(MetaBeerBatch oldBatch, MetaBeerBatch newBatch) => StorageMenu.Instance.RepopulateSlot(oldBatch, newBatch);
    public bool ItemShopPopulate() => ItemShopModal.Instance.Populate();
    public void ShowItemShop() => ItemShopModal.Instance.Show();

    public void OpenChallengesScreen() => UIManager.ChangeMenu(global::ChallengesMenu.Instance);
    public void OpenEventsScreen() => UIManager.ChangeMenu(EventsMenu.Instance);
    public void OpenEquipmentScreen() => UIManager.ChangeMenu(EquipmentMenu.Instance);
    public void OpenStorageScreen() => UIManager.ChangeMenu(StorageMenu.Instance);
    public void ShowHireMenu() => ManageMenu.Instance.ShowHireMenu();
    public void ShowViewStaffMenu() => ManageMenu.Instance.ShowViewStaffMenu();
    public bool HireMenuChooseCharacter => HireMenu.Existing?.ChooseCharacter ?? false;

    public void SetShowSpecialEnding(bool on) => CreditsScroller.showSpecialEnding = on;

    public void ShowCareerEnd()
    {
        // A tip the win brought (new outfits, a new set in the shop) belongs to the game being finished: it does
        // not stand over the credits, nor wait for its turn behind them.
        MetaTipManager.Instance.ClearQueue();
        TipModal.CloseIfShowing();
        UIManager.ChangeMenu(global::CreditsMenu.Instance);
        global::GameOverModal.Instance.Show();
    }
}
