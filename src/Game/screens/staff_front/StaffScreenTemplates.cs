/*
 * Lists, as data, the node paths and component types that the staff and shop templates must
 * contain, so that they can be checked without opening a screen. The string constants name the
 * templates, and small helpers turn relative paths into parts: a bare node, a typed component, a
 * stat bar or a labelled button. BuildAll combines these into one binding per template, adds one
 * per icon name, and the result is kept in All when the class is initialised. The sprite names
 * stand apart and do not enter All.
 */
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

namespace Qel;

/// <summary>
/// The templates of the staff screens and shops with the parts each class binds, in the form of
/// <see cref="UITemplates"/>, so a test walks them all and a renamed node fails a test instead of a player.
/// </summary>
public static class StaffScreenTemplates
{
    /// <summary>
    /// The global:: prefix is needed because this constant hides the class of the same name inside
    /// this type; without it the name would mean the string itself.
    /// </summary>
    public const string HireMenu = "Prefabs/Menus/" + global::HireMenu.kPrefabName;
    public const string EquipmentMenu = "Prefabs/Menus/" + global::EquipmentMenu.kPrefabName;
    public const string LevelUpModalContents = LevelUpModal.kContentsPath;
    public const string ItemShopModalContents = ItemShopModal.kContentsPath;
    public const string StaffStatBar = "Prefabs/Components/StaffStatBar";
    public const string IconFolder = "Prefabs/Icons/";
    public const string EquipmentIconFolder = global::EquipmentListItem.kIconFolder;

    /// <summary>The icons of the staff hub's tiles.</summary>
    public static readonly IReadOnlyList<string> HubIcons = new[] { "ViewEmployees", "AddEmployees", "Marketplaces", "Equipment", "Storage" };

    /// <summary>The equipment icons the content names (every piece's <c>iconPrefabName</c>).</summary>
    public static readonly IReadOnlyList<string> EquipmentIcons = new[]
    {
        "BucketAndBrush", "SteamSanitiser", "CleanInPlace", "PicnicCooler", "StainlessMashTun", "CopperMashTun",
        "MasterMashTun", "StovetopPot", "PropaneKettle", "SteamKettle", "HeirloomKettle", "GlassCarboy",
        "ConicalFermenter", "ConicalCellar", "CaveCellar", "WoodenFermenter", "BenchCapper", "CanningLine",
        "BottlingLine", "TubeTelevision", "FlatScreen", "Projector", "Espresso",
    };

    /// <summary>The sprites the staff screens show by name.</summary>
    public static readonly IReadOnlyList<string> Sprites = new[]
    {
        "staff_view", "staff_add", "staff_market", "staff_equipment", "staff_storage", "staff_pencil", "staff_hanger",
        "staff_levelup", ItemShopListItem.kFallbackSprite,
    };

    /// <summary>
    /// Asks for a component of type T at the path, whereas N below gives the path alone and so no
    /// component type.
    /// </summary>
    static UITemplates.Part P<T>(string path) => new(path, typeof(T));
    static UITemplates.Part N(string path) => new(path);

    /// <summary>
    /// An empty path adds no slash: J("", "StatNumber") gives "StatNumber", and J("StatBar1",
    /// "StatNumber") gives "StatBar1/StatNumber".
    /// </summary>
    static string J(string path, string child) => path.Length == 0 ? child : path + "/" + child;

    /// <summary>The parts of a stat bar at a path ("" for a bar template's own root).</summary>
    static UITemplates.Part[] StatBar(string path) => new[]
    {
        N(path.Length == 0 ? "." : path), P<Slider>(J(path, RecipePreviewBar.kBarPath)), P<Sprite>(J(path, RecipePreviewBar.kForegroundPath)),
        P<Sprite>(J(path, RecipePreviewBar.kShadowPath)), P<Sprite>(J(path, RecipePreviewBar.kRangeSwatchPath)),
        P<Sprite>(J(path, RecipePreviewBar.kRangeSwatch2Path)), P<Label>(J(path, "StatNumber")),
    };

    /// <summary>
    /// Needs a non-empty path, since the label's path is joined here without J and would otherwise
    /// start with a slash.
    /// </summary>
    static UITemplates.Part[] Button(string path) => new[] { N(path), P<Label>(path + "/Label") };

    /// <summary>
    /// Must stay below HubIcons and EquipmentIcons: static fields are initialised in the order they
    /// are written, and BuildAll would loop over null if it ran first.
    /// </summary>
    public static readonly IReadOnlyList<UITemplates.Binding> All = BuildAll();

    static IReadOnlyList<UITemplates.Binding> BuildAll()
    {
        var list = new List<UITemplates.Binding>
        {
            new(HireMenu, new[]
            {
                N("LevelUpButton"), N("PortraitMarker"), P<Label>("Title"), P<Label>("DescriptionText"),
                P<Label>("SalaryText"), P<Label>("StatBarXp/LevelText"), P<Label>("SpecialAbilityText"),
                N("PencilButton"), N("HangerButton"),
            }.Concat(Button("HireButton")).Concat(Button("PrevItemButton")).Concat(Button("NextItemButton"))
             .Concat(StatBar("StatBar1")).Concat(StatBar("StatBar2")).Concat(StatBar("StatBar3")).Concat(StatBar("StatBar4"))
             .Concat(StatBar("StatBarXp")).ToArray()),
            new(EquipmentMenu, new[] { P<ScrollPanel>("Scrollview"), P<Table>("Scrollview/Table"), P<Label>("CenterLabel") }),
            new(LevelUpModalContents, new[]
            {
                P<Label>("PointsLabel"), P<Label>("SalaryLabel"), N("SaveButton"), N("CharacterMarker"),
            }.Concat(StatBar("StatBar1")).Concat(StatBar("StatBar2")).Concat(StatBar("StatBar3")).Concat(StatBar("StatBar4")).ToArray()),
            new(ItemShopModalContents, new[]
            {
                N("DoneButton"), P<ScrollPanel>("IngredientsScrollview"), P<Table>("IngredientsScrollview/UITable"),
            }),
            new(StaffStatBar, StatBar("")),
        };
        // An icon added to either list gets its binding here with no further change, and its
        // template needs a Sprite at "Icon".
        foreach (string icon in HubIcons)
            list.Add(new UITemplates.Binding(IconFolder + icon, new[] { P<Sprite>("Icon") }));
        foreach (string icon in EquipmentIcons)
            list.Add(new UITemplates.Binding(EquipmentIconFolder + icon, new[] { P<Sprite>("Icon") }));
        return list;
    }
}
