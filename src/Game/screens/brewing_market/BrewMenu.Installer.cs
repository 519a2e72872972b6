using System.Runtime.CompilerServices;
using Vorn.Platform.Input;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

namespace Qel;

/// <summary>
/// Plugs the brewing wizard into the game: the rules open it and fill it with a recipe (the low-funds rescue), ask
/// whether it is the current screen and close its purchase dialog; leaving a game resets its tutorial picks;
/// loading a game scrolls its lists back and builds it ahead of time. Runs each time the root object starts,
/// after the spine's defaults were put back.
/// </summary>
public static class BrewScreensInstaller
{
#pragma warning disable CA2255 // the game assembly connects its own layers when it loads
    [ModuleInitializer]
    internal static void Register() => RuntimeHooks.AddInstaller(Install);
#pragma warning restore CA2255

    public static void Install()
    {
        RulesHooks.OpenBrewMenu = () => UIManager.ChangeMenu(BrewMenu.Instance);
        RulesHooks.BrewMenuForceViewAndFillOfRecipe = recipe => BrewMenu.Instance.ForceViewAndFillOfRecipe(recipe);
        RulesHooks.PurchaseIngredientsModalVisible = () => PurchaseIngredientsModal.IsShowing;
        RulesHooks.HidePurchaseIngredientsModal = () =>
        {
            if (PurchaseIngredientsModal.IsShowing)
                PurchaseIngredientsModal.Instance.Hide();
        };
        var currentMenu = RulesHooks.CurrentMenu;
        RulesHooks.CurrentMenu = () => UIManager.CurrentMenu is BrewMenu ? RulesMenu.BrewMenu : currentMenu?.Invoke() ?? RulesMenu.Other;

        var resetOthers = RuntimeHooks.ResetBrewMenuForTutorial;
        RuntimeHooks.ResetBrewMenuForTutorial = () =>
        {
            resetOthers?.Invoke();
            BrewMenu.ResetForTutorial();
        };
        var scrollOthers = RuntimeHooks.ResetScrollPositions;
        RuntimeHooks.ResetScrollPositions = () =>
        {
            scrollOthers?.Invoke();
            BrewMenu.Existing?.ResetScrollviewPositions();
        };
        RuntimeHooks.BuildScreenAtLoadStep(3, () => BrewMenu.Instance);

        // The tutorial walks the player through the wizard: the wizard moves it on and frames its own controls, and
        // the tutorial frames the wizard's controls by asking for them.
        BrewMenuHooks.TutorialAdvance = () => TutorialManager.Instance.Advance();
        BrewMenuHooks.TutorialHighlight = (target, blockInput, track) => Spotlight.Instance.Highlight(target, blockInput, track);
        BrewMenuHooks.TutorialHideText = () => TutorialManager.Instance.HideText();
        BrewMenuHooks.TutorialHideTextAndSpotlight = () => TutorialManager.Instance.HideTextAndSpotlight();
        BrewMenuHooks.TutorialSetSpotlightScale = (x, y) => Spotlight.Instance.SetSpotlightScale(x, y);
        BrewMenuHooks.TutorialSetSpotlightInvisible = () => Spotlight.Instance.SetSpotlightInvisible();
        BrewMenuHooks.TutorialShowCenteredText = (title, text, button, onClick) =>
            TutorialManager.Instance.ShowText(title, text, EAnchorSide.Center, 0f, 0f, button, onClick);
        TutorialHooks.HighlightBrewMenuNextButton = () => BrewMenu.Instance.HighlightNextButton();
        TutorialHooks.SetBrewMenuJobsGridHighlightVisible = visible => BrewMenu.Instance.JobsGridHighlightVisible = visible;
        TutorialHooks.SetBrewMenuStatsTableHighlightVisible = visible => BrewMenu.Instance.StatsTableHighlightVisible = visible;
        TutorialHooks.BrewMenuCleaningJobItem = () => BrewMenu.Instance.CleaningJobItem?.Square?.Node;
        TutorialHooks.BrewMenuBackground = () => BrewMenu.Instance.Bg;
        TutorialHooks.BrewMenuEmployeeSquares = () => BrewMenu.Instance.EmployeesGrid;
        TutorialHooks.BrewMenuJobSquares = () => BrewMenu.Instance.JobsGrid;
        TutorialHooks.BrewMenuCraftRows = () => BrewMenu.Instance.CraftRows;
        TutorialHooks.BrewMenuStatsTable = () => BrewMenu.Instance.StatsTable;
        TutorialHooks.BrewMenuCraftYieldPlusButton = () => BrewMenu.Instance.CraftYieldPlusButton;
        TutorialHooks.BrewMenuBrewButton = () => BrewMenu.Instance.BrewButton;
        TutorialHooks.HighlightPurchaseButton = () => PurchaseIngredientsModal.Instance.HighlightPurchaseButton();
    }
}

/// <summary>The pictures and sounds the brewing screens use by name (a test checks they all exist).</summary>
public static class BrewScreenTemplates
{
    /// <summary>The names of the sprites the brewing screens show by name.</summary>
    public static readonly IReadOnlyList<string> Sprites = new[]
    {
        "grain", "hop", "yeast", "water", "recipe_modifier", "questionmark", "whitedot", "star_filled", "star_blank",
        "jobs_cleaning", "jobs_mashingboiling", "jobs_fermenting", "jobs_packaging",
    };

    /// <summary>The sounds the brewing screens play by name.</summary>
    public static readonly IReadOnlyList<string> Sounds = new[]
    {
        "page_turn_short", "notification_1", "notification_2", "tick", "cancel", "pok", "woosh",
    };
}
