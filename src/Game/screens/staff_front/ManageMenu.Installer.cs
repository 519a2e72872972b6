using System.Runtime.CompilerServices;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

namespace Qel;

/// <summary>
/// What the staff screens and shops (the staff hub, the hire and staff screen, level-up, outfits, equipment, the
/// travelling item shop) ask of the tutorial and the top bar. Settable delegates whose defaults are the tutorial's
/// own panel, spotlight and step, and the top bar's main button through the tutorial's seam, so tests can put
/// recorders in their place.
/// </summary>
public static class StaffScreenHooks
{
    static StaffScreenHooks()
    {
        Reset();
        FrameworkReset.Register(Reset);
    }

    /// <summary>Moves the tutorial on one step.</summary>
    public static Action TutorialAdvance;

    /// <summary>Hides the tutorial's text panel and spotlight.</summary>
    public static Action TutorialHideTextAndSpotlight;

    /// <summary>Shows the tutorial's text panel in the middle of the screen, with a title and a text and no button.</summary>
    public static Action<string, string> TutorialShowCentredText;

    /// <summary>Frames one control with the tutorial spotlight: (target, block other taps, follow the target).</summary>
    public static Action<Node, bool, bool> TutorialHighlight;

    /// <summary>Shows or hides the top bar's main (navigation) button.</summary>
    public static Action<bool> SetTopBarMainButtonVisible;

    public static void Reset()
    {
        TutorialAdvance = () => TutorialManager.Instance.Advance();
        TutorialHideTextAndSpotlight = () => RuntimeHooks.HideTutorialTextAndSpotlight?.Invoke();
        TutorialShowCentredText = (title, text) => TutorialManager.Instance.ShowText(title, text, EAnchorSide.Center, 0f, 0f);
        TutorialHighlight = (target, blockInput, track) => Spotlight.Instance.Highlight(target, blockInput, track);
        SetTopBarMainButtonVisible = visible => TutorialHooks.SetTopBarMainButtonVisible?.Invoke(visible);
    }
}

/// <summary>
/// Plugs the staff screens and shops into the game at every start of the root object: the reward banners' targets
/// (hire list, staff view, equipment screen), the intro's character choice and the flag the hiring rule reads, the
/// travelling item shop's draw and dialog, the finished-batch dialog's level-up button, the hire screen built by a
/// load, and the equipment screen's scroll reset after a game was left.
/// </summary>
public static class StaffScreensInstaller
{
#pragma warning disable CA2255 // the game assembly connects its own layers when it loads
    [ModuleInitializer]
    internal static void Register() => RuntimeHooks.AddInstaller(Install);
#pragma warning restore CA2255

    public static void Install()
    {
        RulesHooks.ShowHireMenu = () => ManageMenu.Instance.ShowHireMenu();
        RulesHooks.ShowViewStaffMenu = () => ManageMenu.Instance.ShowViewStaffMenu();
        RulesHooks.OpenEquipmentScreen = () => UIManager.ChangeMenu(EquipmentMenu.Instance);
        RulesHooks.HireMenuChooseCharacter = () => HireMenu.Existing?.ChooseCharacter ?? false;
        RulesHooks.ItemShopPopulate = () => ItemShopModal.Instance.Populate();
        RulesHooks.ShowItemShop = () => ItemShopModal.Instance.Show();
        BatchScreenHooks.ShowLevelUpModal = employee => LevelUpModal.Instance.PopulateAndShow(employee);
        IntroHooks.ShowCharacterChoice = ids => HireMenu.ChooseCharacterForNewGame(ids);

        RuntimeHooks.BuildScreenAtLoadStep(1, () => HireMenu.Instance);
        var resetOthers = RuntimeHooks.ResetScrollPositions;
        RuntimeHooks.ResetScrollPositions = () =>
        {
            resetOthers?.Invoke();
            EquipmentMenu.Existing?.ResetScrollviewPositions();
        };
    }
}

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
