using System.Runtime.CompilerServices;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;
using VornData;

namespace Qel;

/// <summary>
/// What the market screens (marketplaces, terms of sale, market research, storage and the top bar) ask of parts of
/// the game built beside them: the tutorial's advance and spotlight, and the navigation list's ways into the
/// brewing wizard, the staff hub and the travelling shop. Settable delegates whose defaults reach the real thing, so
/// a test can put a recorder in their place.
/// </summary>
public static class MarketScreenHooks
{
    static MarketScreenHooks()
    {
        Reset();
        FrameworkReset.Register(Reset);
    }

    /// <summary>Moves the tutorial on to its next step.</summary>
    public static Action TutorialAdvance;

    /// <summary>Frames one control with the tutorial spotlight: (target, block other taps, follow the target).</summary>
    public static Action<Node, bool, bool> TutorialHighlight;

    /// <summary>Changes to the brewing wizard (the navigation list's "Brew").</summary>
    public static Action OpenBrewMenu;

    /// <summary>Changes to the staff hub (the navigation list's "Manage").</summary>
    public static Action OpenManageMenu;

    /// <summary>Changes to the travelling item shop's screen.</summary>
    public static Action OpenShopMenu;

    public static void Reset()
    {
        TutorialAdvance = () => TutorialManager.Instance.Advance();
        TutorialHighlight = (target, blockInput, track) => Spotlight.Instance.Highlight(target, blockInput, track);
        OpenBrewMenu = () => RulesHooks.OpenBrewMenu?.Invoke();
        OpenManageMenu = () => UIManager.ChangeMenu(ManageMenu.Instance);
        OpenShopMenu = () => UIManager.ChangeMenu(ShopMenu.Instance);
    }
}

/// <summary>
/// One-off dialogs of the market screens: the generic dialog, named, sized, with its buttons left to right (a width
/// of 0 keeps a button's own width), its height fitted to the text when asked, destroyed when hidden and announced
/// like the runtime's own dialogs.
/// </summary>
public static class MarketDialogs
{
    public static ModalBase Show(string name, string title, string text, float width, float height, bool fitHeightToText,
        bool stopsClock, params (string Label, float Width, Action<ModalBase> OnClick)[] buttons)
    {
        var modal = new ModalBase { DisableGameClockOnShow = stopsClock };
        if (modal.PrefabGo != null)
            modal.PrefabGo.Name = name;
        modal.SetDimensions(width, height);
        foreach (var b in buttons)
        {
            var button = b;
            modal.AddButton(button.Label, button.Width, _ => button.OnClick?.Invoke(modal));
        }
        modal.SetText(title, text, fitHeightToText);
        modal.DestroyOnHide = true;
        modal.Show();
        Utils.CallLater(modal.RepositionTable);
        RuntimeDialogs.RaiseShown(modal);
        return modal;
    }

    /// <summary>A button that hides its dialog.</summary>
    public static (string, float, Action<ModalBase>) Close(string label) => (label, 0f, m => m.Hide());
}

/// <summary>
/// Plugs the market screens into the game each time the root object starts: the framework shows, hides and titles
/// the top bar through them; the frame loop refreshes the bar and sends it the back and menu keys; the rules reach the
/// marketplaces screen, the batch chosen for sale, the loan notice, the coin counter and the storage screen; the
/// marketplace runtime flags the list for a rebuild; the batch screens and the tutorial reach the storage screen, the
/// top bar's main button and the controls the tutorial frames; a game load builds the screens ahead of time.
/// </summary>
public static class MarketScreensInstaller
{
#pragma warning disable CA2255 // the game assembly connects its own layers when it loads
    [ModuleInitializer]
    internal static void Register() => RuntimeHooks.AddInstaller(Install);
#pragma warning restore CA2255

    public static void Install()
    {
        // ------------------------------------------------------------ top bar
        UIHooks.ShowTopBar = () => TopBarMenu.Instance.Show();
        UIHooks.HideTopBar = () => TopBarMenu.Existing?.Hide();
        UIHooks.UpdateTopBarName = () => TopBarMenu.Existing?.UpdateName();
        UIHooks.SetTopBarBackButtonVisible = visible => TopBarMenu.Instance.BackButtonVisible = visible;
        UIHooks.SetTopBarTitle = title => TopBarMenu.Instance.TitleText = title;
        RuntimeHooks.TopBarVisible = () => TopBarMenu.Existing?.Shown ?? false;
        RuntimeHooks.TopBarStartGame = name =>
        {
            var bar = TopBarMenu.Instance;
            bar.InitValues();
            bar.TitleText = Markup.Escape(name ?? "");
            bar.UpdateStatusTimeAndMoney();
        };
        RuntimeHooks.TopBarRefresh = () =>
        {
            var bar = TopBarMenu.Existing;
            if (bar == null)
                return;
            bar.UpdateStatusTimeAndMoney();
            bar.UpdateBrewingInfo();
        };
        RuntimeHooks.TopBarBack = () => TopBarMenu.Instance.BackClicked(null);
        RuntimeHooks.TopBarToggleNavigation = () => TopBarMenu.Instance.ToggleDropdown(null);
        RuntimeHooks.TopBarNode = () => TopBarMenu.Existing?.PrefabGo;
        RulesHooks.ResetCoinsTweenedPerSecond = () => TopBarMenu.Existing?.ResetCoinsTweenedPerSecond();
        TutorialHooks.TopBarMainButton = () => TopBarMenu.Instance.MainButton;
        TutorialHooks.SetTopBarMainButtonVisible = visible => TopBarMenu.Instance.MainButtonVisible = visible;
        StaffScreenHooks.SetTopBarMainButtonVisible = visible => TopBarMenu.Instance.MainButtonVisible = visible;

        // ------------------------------------------------------------ marketplaces and terms of sale
        RulesHooks.OpenMarketplacesScreen = (market, tab) => MarketplaceMenu.Instance.OpenOn(market, tab);
        RulesHooks.MarketplaceMenuVisible = () => MarketplaceMenu.Existing?.Visible ?? false;
        RulesHooks.MarketplaceMenuUpdateItemIfSelected = market => MarketplaceMenu.Existing?.UpdateItemIfSelected(market);
        RulesHooks.MarketplaceMenuGoToTab = tab =>
        {
            var menu = MarketplaceMenu.Existing;
            if (menu == null)
                return;
            if (tab == MarketplaceTab.Customers)
                menu.GoToCustomersTab();
            else if (tab == MarketplaceTab.Competition)
                menu.GoToCompetitionTab();
        };
        RulesHooks.MarketplaceMenuUpdateBatchInfo = () => MarketplaceMenu.Existing?.UpdateBatchInfo();
        RulesHooks.GetTermsOfSaleBatch = () => TermsOfSaleMenu.Batch;
        RulesHooks.SetTermsOfSaleBatch = batch => TermsOfSaleMenu.Batch = batch;
        RulesHooks.SetShowStockFeeWaivedModalAfterStocking = () => TermsOfSaleMenu.showStockFeeWaivedModalAfterStocking = true;
        SimHooks.SetMarketplaceListNeedsUpdate = () =>
        {
            var menu = MarketplaceMenu.Existing;
            if (menu != null)
                menu.updateList = true;
        };
        var currentMenu = RulesHooks.CurrentMenu;
        RulesHooks.CurrentMenu = () => UIManager.CurrentMenu is MarketplaceMenu
            ? RulesMenu.Marketplaces
            : currentMenu?.Invoke() ?? RulesMenu.Other;
        TutorialHooks.HighlightMarketplaceResearchButton = () => MarketplaceMenu.Instance.HighlightResearchButton();
        TutorialHooks.HighlightMarketplaceSellButton = () => MarketplaceMenu.Instance.HighlightSellButton();
        TutorialHooks.HighlightResearchInstantOption = () => MarketResearchModal.Instance.HighlightInstantOption();
        TutorialHooks.HighlightResearchButton = () => MarketResearchModal.Instance.HighlightResearchButton();
        TutorialHooks.HighlightTermsOfSaleBeginButton = () => TermsOfSaleMenu.Instance.HighlightBeginButton();

        // ------------------------------------------------------------ storage
        RulesHooks.OpenStorageScreen = () => UIManager.ChangeMenu(StorageMenu.Instance);
        RulesHooks.StorageRepopulateSlot = (oldBatch, newBatch) => StorageMenu.Instance.RepopulateSlot(oldBatch, newBatch);
        BatchScreenHooks.StorageMenuIsCurrent = () => UIManager.CurrentMenu is StorageMenu;
        BatchScreenHooks.StorageMenuRefresh = () => StorageMenu.Existing?.Refresh();
        BatchScreenHooks.OpenStorageMenu = () => UIManager.ChangeMenu(StorageMenu.Instance);

        // ------------------------------------------------------------ screens a load builds ahead of time
        RuntimeHooks.BuildScreenAtLoadStep(1, () => TopBarMenu.Instance);
        RuntimeHooks.BuildScreenAtLoadStep(1, () => MarketplaceMenu.Instance);
        RuntimeHooks.BuildScreenAtLoadStep(2, () => TermsOfSaleMenu.Instance);
        var resetOthers = RuntimeHooks.ResetScrollPositions;
        RuntimeHooks.ResetScrollPositions = () =>
        {
            resetOthers?.Invoke();
            MarketplaceMenu.Existing?.ResetScrollviewPositions();
        };
    }
}
