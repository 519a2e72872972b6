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
            N("bg"),
            P<Sprite>("LeftTab"), P<Sprite>("MiddleTab"),
            P<Sprite>("RightTab"),
            P<Label>("LeftTabLabel"), P<Label>("MiddleTabLabel"),
            P<Label>("RightTabLabel"),
            N("MainTabContainer"), N("CustomersTabContainer"),
            N("CompetitionTabContainer"),
            P<Label>("MainTabContainer/OpenLabel"), P<Label>("MainTabContainer/sfGroup/Amount"),
            P<Label>("MainTabContainer/comGroup/Amount"), P<Label>("MainTabContainer/cpmGroup/Amount"),
            P<Label>("MainTabContainer/ssaGroup/Amount"), P<Label>("MainTabContainer/unitsSoldAmountLabel"),
            P<Label>("MainTabContainer/totalProfitAmountLabel"),
            N("LeftSide"),
            P<ScrollPanel>("LeftSide/ScrollViewLeft"), P<Table>("LeftSide/ScrollViewLeft/UITable"),
            P<ScrollPanel>("LeftSide/ScrollViewLeftSmall"), P<Table>("LeftSide/ScrollViewLeftSmall/UITable"),
            N("LeftSide/TallFrame"), N("LeftSide/SmallFrame"),
            P<ScrollPanel>("CustomersTabContainer/Scrollview"), P<Table>("CustomersTabContainer/Scrollview/ProfilesTable"),
            P<Label>("CustomersTabContainer/Scrollview/budgetLowLabel"), P<Label>("CustomersTabContainer/Scrollview/budgetAverageLabel"),
            P<Label>("CustomersTabContainer/Scrollview/budgetHighLabel"), P<Label>("CustomersTabContainer/Scrollview/thirstLowLabel"),
            P<Label>("CustomersTabContainer/Scrollview/thirstAverageLabel"), P<Label>("CustomersTabContainer/Scrollview/thirstHighLabel"),
            P<Label>("CustomersTabContainer/Scrollview/NoResearchLabel"),
            P<ScrollPanel>("CompetitionTabContainer/Scrollview"), P<Label>("CompetitionTabContainer/Scrollview/NumCompetitorsLabel"),
            P<Label>("CompetitionTabContainer/Scrollview/RestockLabel"), P<Table>("CompetitionTabContainer/Scrollview/UITable"),
            N("BatchInfo"), P<Label>("BatchInfo/NameLabel"),
            P<Label>("BatchInfo/InfoLabel"), N("BatchInfo/DetailsButton"),
            N("ResearchButton"), P<Label>("ResearchButton/Label"),
            P<Sprite>("ResearchButton/Background"),
            N("PastSalesButton"), P<Label>("PastSalesButton/Label"),
            P<Sprite>("PastSalesButton/Background"),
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
