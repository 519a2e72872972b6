using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Qel;

/// <summary>
/// The templates of the market screens with the parts each class binds, in the form of <see cref="UITemplates"/>, so
/// a test walks them all and a renamed node fails a test instead of leaving a player with a broken screen.
/// </summary>
public static class MarketScreenTemplates
{
    public const string MarketplaceMenu = "Prefabs/Menus/" + global::MarketplaceMenu.kPrefabName;
    public const string TermsOfSaleMenu = "Prefabs/Menus/" + global::TermsOfSaleMenu.kPrefabName;
    public const string StorageMenu = "Prefabs/Menus/" + global::StorageMenu.kPrefabName;
    public const string TopBarMenu = "Prefabs/Menus/" + global::TopBarMenu.kPrefabName;
    public const string MarketResearchModalContents = MarketResearchModal.kContentsPath;
    public const string MarketplaceCompetitorListItem = global::MarketplaceCompetitorListItem.kPrefabPath;
    public const string StyleGroupListItem = global::StyleGroupListItem.kPrefabPath;
    public const string FavoredStyleItem = global::FavoredStyleListItem.kPrefabPath;
    public const string StorageTile = global::StorageTile.kPrefabPath;
    public const string TopBarDropdownItem = global::TopBarMenu.kDropdownItemPath;
    public const string TermsOfSaleClip = "Animations/" + global::TermsOfSaleMenu.kAnimationName;

    static UITemplates.Part P<T>(string path) => new(path, typeof(T));
    static UITemplates.Part N(string path) => new(path);

    /// <summary>The names of the sprites the market screens show by name (the navigation list's icons among them).</summary>
    public static IReadOnlyList<string> Sprites => global::TopBarMenu.kEntries.Select(e => e.Icon)
        .Concat(new[] { "logo_stein", "storage_crate", "back", "menu" }).ToArray();

    public static readonly IReadOnlyList<UITemplates.Binding> All = new[]
    {
        new UITemplates.Binding(MarketplaceMenu, new[]
        {
            N(global::MarketplaceMenu.kBgPath),
            P<Sprite>(global::MarketplaceMenu.kLeftTabPath), P<Sprite>(global::MarketplaceMenu.kMiddleTabPath),
            P<Sprite>(global::MarketplaceMenu.kRightTabPath),
            P<Label>(global::MarketplaceMenu.kLeftTabLabelPath), P<Label>(global::MarketplaceMenu.kMiddleTabLabelPath),
            P<Label>(global::MarketplaceMenu.kRightTabLabelPath),
            N(global::MarketplaceMenu.kMainPagePath), N(global::MarketplaceMenu.kCustomersPagePath),
            N(global::MarketplaceMenu.kCompetitionPagePath),
            P<Label>(global::MarketplaceMenu.kOpenLabelPath), P<Label>(global::MarketplaceMenu.kStockFeePath),
            P<Label>(global::MarketplaceMenu.kCommissionPath), P<Label>(global::MarketplaceMenu.kCustomersPerMonthPath),
            P<Label>(global::MarketplaceMenu.kShelfSpacePath), P<Label>(global::MarketplaceMenu.kUnitsSoldPath),
            P<Label>(global::MarketplaceMenu.kTotalProfitPath),
            N(global::MarketplaceMenu.kLeftSidePath),
            P<ScrollPanel>(global::MarketplaceMenu.kScrollViewLeftPath), P<Table>(global::MarketplaceMenu.kTableLeftPath),
            P<ScrollPanel>(global::MarketplaceMenu.kScrollViewLeftSmallPath), P<Table>(global::MarketplaceMenu.kTableLeftSmallPath),
            N(global::MarketplaceMenu.kTallFramePath), N(global::MarketplaceMenu.kSmallFramePath),
            P<ScrollPanel>(global::MarketplaceMenu.kCustomersScrollPath), P<Table>(global::MarketplaceMenu.kProfilesTablePath),
            P<Label>(global::MarketplaceMenu.kBudgetLowPath), P<Label>(global::MarketplaceMenu.kBudgetAveragePath),
            P<Label>(global::MarketplaceMenu.kBudgetHighPath), P<Label>(global::MarketplaceMenu.kThirstLowPath),
            P<Label>(global::MarketplaceMenu.kThirstAveragePath), P<Label>(global::MarketplaceMenu.kThirstHighPath),
            P<Label>(global::MarketplaceMenu.kNoResearchPath),
            P<ScrollPanel>(global::MarketplaceMenu.kCompetitionScrollPath), P<Label>(global::MarketplaceMenu.kNumCompetitorsPath),
            P<Label>(global::MarketplaceMenu.kRestockPath), P<Table>(global::MarketplaceMenu.kCompetitorsTablePath),
            N(global::MarketplaceMenu.kBatchInfoPath), P<Label>(global::MarketplaceMenu.kBatchNamePath),
            P<Label>(global::MarketplaceMenu.kBatchInfoLabelPath), N(global::MarketplaceMenu.kDetailsButtonPath),
            N(global::MarketplaceMenu.kResearchButtonPath), P<Label>(global::MarketplaceMenu.kResearchLabelPath),
            P<Sprite>(global::MarketplaceMenu.kResearchBackgroundPath),
            N(global::MarketplaceMenu.kPastSalesButtonPath), P<Label>(global::MarketplaceMenu.kPastSalesLabelPath),
            P<Sprite>(global::MarketplaceMenu.kPastSalesBackgroundPath),
        }),
        new UITemplates.Binding(MarketplaceCompetitorListItem, new[]
        {
            P<Label>("NameLabel"), P<Label>("MarkupLabel"), P<Label>("lowLabel"), P<Label>("avgLabel"), P<Label>("highLabel"),
        }),
        new UITemplates.Binding(StyleGroupListItem, new[] { P<Sprite>("bar"), P<Label>("QuantityLabel"), P<Label>("NameLabel") }),
        new UITemplates.Binding(FavoredStyleItem, new[]
        {
            P<Label>("Quantity/Label"), P<Sprite>("Quantity/Sprite (whitedot)"), P<Label>("DescriptionLabel"), P<Sprite>("bg"),
        }),
        new UITemplates.Binding(TermsOfSaleMenu, new[]
        {
            N(global::TermsOfSaleMenu.kWrapperPath),
            N(global::TermsOfSaleMenu.kCancelButtonPath), N(global::TermsOfSaleMenu.kBeginButtonPath),
            P<QelUIInput>(global::TermsOfSaleMenu.kAmountInputPath), P<QelUIInput>(global::TermsOfSaleMenu.kPriceInputPath),
            P<Label>(global::TermsOfSaleMenu.kAmountInputPath + "/Label"), P<Label>(global::TermsOfSaleMenu.kPriceInputPath + "/Label"),
            P<Label>(global::TermsOfSaleMenu.kAmountInfoLabelPath), P<Label>(global::TermsOfSaleMenu.kPriceInfoLabelPath),
            P<Label>(global::TermsOfSaleMenu.kToughMarketLabelPath),
            N(global::TermsOfSaleMenu.kUnitsMinusButtonPath), N(global::TermsOfSaleMenu.kUnitsPlusButtonPath),
            N(global::TermsOfSaleMenu.kPriceMinusButtonPath), N(global::TermsOfSaleMenu.kPricePlusButtonPath),
        }, new[] { new UITemplates.ClipUse(global::TermsOfSaleMenu.kWrapperPath, global::TermsOfSaleMenu.kAnimationName) }),
        new UITemplates.Binding(MarketResearchModalContents, new[]
        {
            P<Label>(MarketResearchModal.kSummaryLabelPath), N(MarketResearchModal.kResearchButtonPath),
            P<Label>(MarketResearchModal.kResearchLabelPath), N(MarketResearchModal.kCancelButtonPath),
        }.Concat(Enumerable.Range(1, 3).SelectMany(g => Enumerable.Range(1, 3).Select(o => P<Checkbox>("OptionGroup" + g + "/" + o))))
         .ToArray()),
        new UITemplates.Binding(StorageMenu, new[] { P<Grid>(global::StorageMenu.kGridPath) }),
        new UITemplates.Binding(StorageTile, new[] { P<Label>("Name"), P<Label>("Date"), P<Label>("Label"), P<Sprite>("box"), P<Sprite>("bg") }),
        new UITemplates.Binding(TopBarMenu, new[]
        {
            N(global::TopBarMenu.kRightAnchorPath), N(global::TopBarMenu.kLeftAnchorPath),
            P<Table>(global::TopBarMenu.kDropdownPath), N(global::TopBarMenu.kMainButtonPath),
            P<PauseButton>(global::TopBarMenu.kPauseButtonPath), P<Label>(global::TopBarMenu.kStatusPath),
            P<Label>(global::TopBarMenu.kInfoPath),
            P<Sprite>(global::TopBarMenu.kDot1Path), P<Sprite>(global::TopBarMenu.kDot2Path),
            P<Sprite>(global::TopBarMenu.kDot3Path), P<Sprite>(global::TopBarMenu.kDot4Path),
            P<Label>(global::TopBarMenu.kNamePath), N(global::TopBarMenu.kBackButtonPath),
            P<Sprite>(global::TopBarMenu.kLogoPath), N(global::TopBarMenu.kDropdownBlockerPath),
        }),
        new UITemplates.Binding(TopBarDropdownItem, new[] { P<Label>("Label"), P<Sprite>("Icon") }),
    };
}
