/*
 * Lists, for each batch screen template, the node paths and component types that its class looks
 * up, so the lookups can be checked without opening a screen. The path constants name the
 * templates, and All pairs each of them with its parts, built by the small helpers P, N and
 * StatBar. Where a class publishes its paths as constants they are reused here, so a change there
 * carries over; the paths written as plain strings have to be kept in step with the templates by
 * hand. Everything is static and read-only, built once from constants, and no call order is
 * needed.
 */
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

namespace Qel;

/// <summary>
/// The templates of the batch screens with the parts each class binds, in the form of <see cref="UITemplates"/>, so
/// a test walks them all and a renamed node fails a test instead of leaving a player with a broken screen.
/// </summary>
public static class BatchScreenTemplates
{
    /// <summary>
    /// The constant has the same name as the screen class, and inside this class the plain name
    /// means the constant. The global:: prefix reaches the class instead; without it the
    /// initializer would refer to itself and not compile. The same holds for the other prefixed
    /// names below.
    /// </summary>
    public const string BatchesMenu = "Prefabs/Menus/" + global::BatchesMenu.kPrefabName;
    public const string BatchListItem = global::BatchListItem.kPrefabPath;
    public const string BatchDetailModalContents = BatchDetailModal.kContentsPath;
    public const string BatchDetailEmployeeItem = global::BatchDetailEmployeeItem.kPrefabPath;
    public const string GossipListItem = global::GossipListItem.kPrefabPath;
    /// <summary>
    /// Qualified with Qel rather than global:: because this dialog class lives in that namespace.
    /// The path is its folder and name joined as they stand, so the folder constant has to bring
    /// its own closing slash.
    /// </summary>
    public const string BatchCompleteModal = Qel.BatchCompleteModal.kPrefabFolder + Qel.BatchCompleteModal.kPrefabName;
    public const string BatchCompleteEmployeeItem = global::BatchCompleteEmployeeItem.kPrefabPath;
    public const string BatchStatBar = "Prefabs/Components/BatchStatBar";

    /// <summary>
    /// A part whose node is expected to carry a component of type T.
    /// </summary>
    static UITemplates.Part P<T>(string path) => new(path, typeof(T));
    /// <summary>
    /// A part given by path alone, for nodes that are bound without naming a component.
    /// </summary>
    static UITemplates.Part N(string path) => new(path);

    /// <summary>
    /// Expands one stat bar into its six parts by putting the bar's own path in front of each. For
    /// "BrewInfo/StatBar4" the last one becomes "BrewInfo/StatBar4/StatNumber". Five paths come
    /// from RecipePreviewBar, so the batch bars have to keep the same inner layout as the recipe
    /// preview bar.
    /// </summary>
    static UITemplates.Part[] StatBar(string path) => new[]
    {
        P<Slider>(path + "/" + RecipePreviewBar.kBarPath), P<Sprite>(path + "/" + RecipePreviewBar.kForegroundPath),
        P<Sprite>(path + "/" + RecipePreviewBar.kShadowPath), P<Sprite>(path + "/" + RecipePreviewBar.kRangeSwatchPath),
        P<Sprite>(path + "/" + RecipePreviewBar.kRangeSwatch2Path), P<Label>(path + "/StatNumber"),
    };

    /// <summary>The names of the sprites the batch screens show by name.</summary>
    public static readonly IReadOnlyList<string> Sprites = new[]
    {
        "sil_01", "sil_02", "sil_03", "sil_04", "sil_05", "sil_06",
        "jobs_cleaning", "jobs_mashingboiling", "jobs_fermenting", "jobs_packaging",
        "sort_up", "sort_down",
    };

    /// <summary>
    /// One binding for each template, to be extended whenever a screen class starts looking up
    /// another node. The detail dialog adds five stat bars of six parts, 30 in all, of which the
    /// first three sit inside StatsTable and the last two directly under BrewInfo. The
    /// finished-batch employee row has a bar without StatNumber: that part is filtered out by its
    /// exact path and LevelText is added, which leaves six. If the bar's name changes, the filter
    /// string has to change too, or the unwanted part stays in.
    /// </summary>
    public static readonly IReadOnlyList<UITemplates.Binding> All = new[]
    {
        new UITemplates.Binding(BatchesMenu, new[]
        {
            N(global::BatchesMenu.kWrapperPath), P<Anchor>(global::BatchesMenu.kPaginationPath),
            N(global::BatchesMenu.kBackButtonPath), N(global::BatchesMenu.kForwardButtonPath),
            P<Label>(global::BatchesMenu.kPageLabelPath), P<Label>(global::BatchesMenu.kTotalLabelPath),
            P<ScrollPanel>(global::BatchesMenu.kScrollviewPath), P<Grid>(global::BatchesMenu.kGridPath),
            N(global::BatchesMenu.kSpacerPath),
            P<Label>(global::BatchesMenu.kIdHeaderPath), P<Label>(global::BatchesMenu.kRecipeHeaderPath),
            P<Label>(global::BatchesMenu.kDateHeaderPath), P<Label>(global::BatchesMenu.kStatusHeaderPath),
            P<Label>(global::BatchesMenu.kProfitHeaderPath), P<Label>(global::BatchesMenu.kQualityHeaderPath),
            P<Label>(global::BatchesMenu.kInstructionsPath), N(global::BatchesMenu.kArrowPath),
            P<Sprite>(global::BatchesMenu.kArrowLabelPath),
        }),
        new UITemplates.Binding(BatchListItem, new[]
        {
            P<Label>("ID"), P<Label>("Recipe"), P<Label>("Date"), P<Label>("Status"), P<Label>("Profit"),
            P<Label>("Quality"), P<Sprite>("bg"), P<Sprite>("bar"), P<Sprite>("barbg"), P<HoverColor>("."),
            P<DragScrollContents>("."),
        }),
        new UITemplates.Binding(BatchDetailModalContents, new UITemplates.Part[]
        {
            P<Label>("TitleLabel"), P<Label>("DetailsLabel"), P<Label>("DetailsContentsLabel"),
            N("MarketButton"), P<Label>("MarketButton/Label"), N("RecycleButton"),
            N("BrewInfo"), P<Label>("BrewInfo/CraftQualityLabel"), P<Label>("BrewInfo/CraftSpeedLabel"),
            P<Label>("BrewInfo/CraftYieldLabel"), P<Table>("BrewInfo/StatsTable"), P<Grid>("BrewInfo/EmployeeGrid"),
            P<ScrollPanel>("BrewInfo/EffectsScrollview"), P<Table>("BrewInfo/EffectsScrollview/UITable"),
            P<ScrollPanel>("BrewInfo/EffectsScrollviewLarge"), P<Table>("BrewInfo/EffectsScrollviewLarge/UITable"),
            N("SaleInfo"), P<Label>("SaleInfo/SalesLine/AmountLabel"), P<Label>("SaleInfo/RecyclingLine/AmountLabel"),
            P<Label>("SaleInfo/ComissionLine/AmountLabel"), P<Label>("SaleInfo/StockLine/AmountLabel"),
            P<Label>("SaleInfo/SupplyLine/AmountLabel"), P<Label>("SaleInfo/LaborLine/AmountLabel"),
            P<Label>("SaleInfo/ProfitLine/AmountLabel"), N("SaleInfo/PausedInfo"),
            N("Feedback"), P<ScrollPanel>("Feedback/Scrollview"), P<Grid>("Feedback/Scrollview/Grid"),
            P<Label>("Feedback/noGossipLabel"),
            P<Sprite>("LeftTab"), P<Sprite>("RightTab"), P<Sprite>("FeedbackTab"),
            P<Label>("LeftTabLabel"), P<Label>("RightTabLabel"), P<Label>("FeedbackTabLabel"),
        }.Concat(StatBar("BrewInfo/StatsTable/StatBar1")).Concat(StatBar("BrewInfo/StatsTable/StatBar2"))
         .Concat(StatBar("BrewInfo/StatsTable/StatBar3")).Concat(StatBar("BrewInfo/StatBar4"))
         .Concat(StatBar("BrewInfo/StatBar5")).ToArray()),
        new UITemplates.Binding(BatchDetailEmployeeItem, new[]
        {
            P<Sprite>("glow"), P<Sprite>("square"), P<Sprite>("sprite"), P<Sprite>("highlight"),
        }),
        new UITemplates.Binding(GossipListItem, new[]
        {
            P<Label>("numLabel"), P<Label>("messageLabel"), P<Sprite>("bg"), P<Sprite>("sprite"),
        }),
        new UITemplates.Binding(BatchCompleteModal, new[]
        {
            P<Label>("TitleLabel"), P<Label>("XPLabel"), P<Label>("QualityLabel"), P<Label>("YieldLabel"),
            P<Label>("BatchNameLabel"), P<Label>("NewRecordLabel"), N("EmployeeTable"), N("MarketButton"),
            N("StorageButton"), N("X"),
        }, new[] { new UITemplates.ClipUse("TitleLabel", Qel.BatchCompleteModal.kAnimationName) }),
        new UITemplates.Binding(BatchCompleteEmployeeItem, StatBar("StatBarXp")
            .Where(p => p.Path != "StatBarXp/StatNumber")
            .Append(P<Label>("StatBarXp/LevelText")).ToArray()),
    };
}
