using VornData;

namespace Qel;

/// <summary>
/// Where the market screens meet the rules: the marketplaces screen and its tabs, and the storage screen.
/// </summary>
public static class MarketWiring
{
    public static void Wire()
    {
        RulesHooks.OpenMarketplacesScreen = (market, tab) => MarketplaceMenu.Instance.OpenOn(market, tab);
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

        RulesHooks.OpenStorageScreen = () => UIManager.ChangeMenu(StorageMenu.Instance);
        RulesHooks.StorageRepopulateSlot = (oldBatch, newBatch) => StorageMenu.Instance.RepopulateSlot(oldBatch, newBatch);
    }
}
