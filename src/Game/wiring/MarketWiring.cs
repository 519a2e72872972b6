using VornData;

namespace Qel;

/// <summary>
/// Where the market screens meet the rules: the top bar's coin counter and the marketplaces screen's refreshes.
/// </summary>
public static class MarketWiring
{
    public static void Wire()
    {
        RulesHooks.ResetCoinsTweenedPerSecond = () => TopBarMenu.Existing?.ResetCoinsTweenedPerSecond();

        RulesHooks.MarketplaceMenuVisible = () => MarketplaceMenu.Existing?.Visible ?? false;
        RulesHooks.MarketplaceMenuUpdateItemIfSelected = market => MarketplaceMenu.Existing?.UpdateItemIfSelected(market);
        RulesHooks.MarketplaceMenuUpdateBatchInfo = () => MarketplaceMenu.Existing?.UpdateBatchInfo();
    }
}
