namespace Qel;

/// <summary>The icons and pictures the staff screens and shops show by name (a test checks they all exist).</summary>
public static class StaffScreenTemplates
{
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
}
