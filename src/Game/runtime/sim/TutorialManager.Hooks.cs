using Qel;
using Vorn.Platform.Scene;

/// <summary>
/// What the tutorial asks of the screens it walks the player through: the controls it frames and the highlights
/// those screens draw themselves. Each screen fills its members from its installer
/// (<see cref="RuntimeHooks.AddInstaller"/>); until then a member does nothing (a control that is missing is
/// simply not framed). The marketplaces screen, the batch chosen for sale and the batch detail dialog are reached
/// through the rules' seams (<see cref="RulesHooks.OpenMarketplacesScreen"/>,
/// <see cref="RulesHooks.SetTermsOfSaleBatch"/>, <see cref="RulesHooks.ShowBatchSalesInfo"/>).
/// </summary>
public static class TutorialHooks
{
    static TutorialHooks()
    {
        Reset();
        FrameworkReset.Register(Reset);
    }

    // ---------------------------------------------------------------- top bar

    /// <summary>The top bar's main button (the one that opens the navigation list), or null.</summary>
    public static Func<Node> TopBarMainButton;
    /// <summary>Shows or hides the top bar's main button.</summary>
    public static Action<bool> SetTopBarMainButtonVisible;

    // ---------------------------------------------------------------- brewing wizard

    /// <summary>The wizard frames its NEXT button (blocking, not following).</summary>
    public static Action HighlightBrewMenuNextButton;
    /// <summary>Shows or hides the wizard's highlight around its jobs grid.</summary>
    public static Action<bool> SetBrewMenuJobsGridHighlightVisible;
    /// <summary>Shows or hides the wizard's highlight around its stats table.</summary>
    public static Action<bool> SetBrewMenuStatsTableHighlightVisible;
    /// <summary>The wizard's cleaning job square (the first job), or null.</summary>
    public static Func<Node> BrewMenuCleaningJobItem;
    /// <summary>The wizard's background object, or null.</summary>
    public static Func<Node> BrewMenuBackground;
    /// <summary>The wizard's employee squares (where jobs are dropped), its job squares and its stats table, or null.</summary>
    public static Func<Node> BrewMenuEmployeeSquares, BrewMenuJobSquares, BrewMenuStatsTable;
    /// <summary>The review page's craft-point rows and the points remaining (what the craft lessons talk about).</summary>
    public static Func<Node[]> BrewMenuCraftRows;
    /// <summary>The review page's craft-yield plus button, or null.</summary>
    public static Func<Node> BrewMenuCraftYieldPlusButton;
    /// <summary>The review page's brew button, or null.</summary>
    public static Func<Node> BrewMenuBrewButton;
    /// <summary>The purchase-ingredients dialog frames its purchase button.</summary>
    public static Action HighlightPurchaseButton;

    // ---------------------------------------------------------------- batches and markets

    /// <summary>The finished-batch dialog frames its market button.</summary>
    public static Action HighlightBatchCompleteMarketButton;
    /// <summary>The marketplaces screen frames its research button.</summary>
    public static Action HighlightMarketplaceResearchButton;
    /// <summary>The marketplaces screen frames the sell button of its first row.</summary>
    public static Action HighlightMarketplaceSellButton;
    /// <summary>The market research dialog frames its instant option.</summary>
    public static Action HighlightResearchInstantOption;
    /// <summary>The market research dialog frames its research button.</summary>
    public static Action HighlightResearchButton;
    /// <summary>The terms-of-sale panel frames its Begin button.</summary>
    public static Action HighlightTermsOfSaleBeginButton;
    /// <summary>The batch detail dialog frames its close button.</summary>
    public static Action HighlightBatchDetailX;

    public static void Reset()
    {
        TopBarMainButton = () => null;
        SetTopBarMainButtonVisible = _ => { };
        HighlightBrewMenuNextButton = () => { };
        SetBrewMenuJobsGridHighlightVisible = _ => { };
        SetBrewMenuStatsTableHighlightVisible = _ => { };
        BrewMenuCleaningJobItem = () => null;
        BrewMenuBackground = () => null;
        BrewMenuEmployeeSquares = () => null;
        BrewMenuJobSquares = () => null;
        BrewMenuCraftRows = Array.Empty<Node>;
        BrewMenuStatsTable = () => null;
        BrewMenuCraftYieldPlusButton = () => null;
        BrewMenuBrewButton = () => null;
        HighlightPurchaseButton = () => { };
        HighlightBatchCompleteMarketButton = () => { };
        HighlightMarketplaceResearchButton = () => { };
        HighlightMarketplaceSellButton = () => { };
        HighlightResearchInstantOption = () => { };
        HighlightResearchButton = () => { };
        HighlightTermsOfSaleBeginButton = () => { };
        HighlightBatchDetailX = () => { };
    }
}
