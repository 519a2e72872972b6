using VornData;

namespace Qel;

/// <summary>
/// Where the market screens meet the rules: the top bar's coin counter, the marketplaces screen and its tabs, the
/// batch chosen for sale, the stock-fee notice, and the storage screen.
/// </summary>
public static class MarketWiring
{
    public static void Wire()
    {
        RulesHooks.ResetCoinsTweenedPerSecond = () => TopBarMenu.Existing?.ResetCoinsTweenedPerSecond();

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

        RulesHooks.OpenStorageScreen = () => UIManager.ChangeMenu(StorageMenu.Instance);
        RulesHooks.StorageRepopulateSlot = (oldBatch, newBatch) => StorageMenu.Instance.RepopulateSlot(oldBatch, newBatch);
    }
}
