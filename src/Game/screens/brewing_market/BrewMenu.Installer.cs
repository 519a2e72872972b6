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

/// <summary>
/// The templates of the brewing wizard and its dialogs with the parts each class binds, in the form of
/// <see cref="UITemplates"/>, so a test walks them all and a renamed node fails a test instead of leaving a player
/// with a broken wizard.
/// </summary>
public static class BrewScreenTemplates
{
    public const string BrewMenu = "Prefabs/Menus/" + global::BrewMenu.kPrefabName;
    public const string JobEmployeeItem = BrewMenuJobAssignmentItem.kPrefabPath;
    public const string IngredientDragIcon = global::IngredientDragIcon.kPrefabPath;
    public const string JobDragIcon = global::JobDragIcon.kPrefabPath;
    public const string NewIcon = BrewRecipePage.kNewIconPath;
    public const string PurchaseIngredientsModalContents = PurchaseIngredientsModal.kContentsPath;
    public const string EnqueueBatchModalContents = EnqueueBatchModal.kContentsPath;
    public const string BrewSummaryColumn = global::BrewSummaryColumn.kPrefabPath;

    static UITemplates.Part P<T>(string path) => new(path, typeof(T));
    static UITemplates.Part N(string path) => new(path);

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

    static IEnumerable<UITemplates.Part> StatBar(int n)
    {
        string path = string.Format("JobAssignment/Employees/StatsTable/StatBar{0}", n);
        yield return P<Slider>(path + "/" + RecipePreviewBar.kBarPath);
        yield return P<Sprite>(path + "/" + RecipePreviewBar.kForegroundPath);
        yield return P<Sprite>(path + "/" + RecipePreviewBar.kShadowPath);
        yield return P<Sprite>(path + "/" + RecipePreviewBar.kRangeSwatchPath);
        yield return P<Sprite>(path + "/" + RecipePreviewBar.kRangeSwatch2Path);
        yield return P<Label>(path + "/StatNumber");
        yield return P<Label>(path + "/LeftText");
        yield return P<Sprite>(path + "/Cover");
        yield return P<Sprite>(path + "/Highlight");
    }

    static IEnumerable<UITemplates.Part> GridSlots()
    {
        for (int n = 1; n <= global::BrewMenu.kGridSlots; n++)
        {
            yield return P<Sprite>(string.Format("RecipeGrid/{0}/square", n));
            yield return P<Sprite>(string.Format("RecipeGrid/{0}/glow", n));
            yield return P<Sprite>(string.Format("RecipeTemplateIconsGrid/{0}", n));
            yield return P<Label>(string.Format("RecipeIconsGrid/{0}/label", n));
            yield return P<Sprite>(string.Format("RecipeIconsGrid/{0}/{0}", n));
        }
    }

    static IEnumerable<UITemplates.Part> CraftItem(string name)
    {
        yield return N("Review/" + name + "/PlusButton");
        yield return N("Review/" + name + "/MinusButton");
        yield return P<Label>("Review/" + name + "/Amount");
        yield return P<Label>("Review/" + name + "/Desc");
    }

    static readonly UITemplates.Part[] BrewMenuParts = new[]
    {
        P<Label>("Title"), P<Label>("DescriptionText"), N("JobAssignment"), N("JobAssignment/Employees"), N("JobAssignment/Jobs"),
        P<Grid>("JobAssignment/Jobs/Grid"), P<Label>("JobAssignment/Jobs/NameLabel"), P<Label>("JobAssignment/Jobs/DescriptionLabel"),
        N("JobAssignment/Jobs/JobsGridHighlight"), N("JobAssignment/Jobs/SameJobsButton"),
        P<Grid>("JobAssignment/Employees/Grid"), P<Label>("JobAssignment/Employees/NameLabel"),
        P<Table>("JobAssignment/Employees/StatsTable"), N("JobAssignment/Employees/StatsTableHighlight"),
        N("PrevItemButton"), P<Label>("PrevItemButton/Label"), N("NextItemButton"), N("NextItemButton/bg"), P<Label>("NextItemButton/Label"),
        P<ScrollPanel>("EffectsScrollview"), P<Table>("EffectsScrollview/UITable"),
        P<ScrollPanel>("IngredientsScrollview"), P<Table>("IngredientsScrollview/UITable"),
        P<ScrollPanel>("RecipesScrollview"), P<Table>("RecipesScrollview/UITable"),
        P<Label>("RecipesScrollview/NoFavoritesLabel"), N("RecipesScrollview/UITable/_ShowingFavoritesIndicator"),
        N("RecipeGrid"), N("RecipeIconsGrid"), N("RecipeTemplateIconsGrid"),
        P<Label>("StyleLabel"), P<Label>("LeftTabLabel"), P<Label>("RightTabLabel"), P<Label>("RecipeDetailsEmptyLabel"), P<Label>("NameLabel"),
        N("Background"), N("EditorBackground"), N("EditorButtons"),
        N("EditorButtons/NewButton"), N("EditorButtons/StarButton"), P<Sprite>("EditorButtons/StarSprite"),
        N("EditorButtons/SortButton/bg"), P<Label>("EditorButtons/SortButton/Label"),
        P<Sprite>("EditorBackground/LeftTab"), P<Sprite>("EditorBackground/RightTab"),
        N("Review"), P<Label>("Review/HintLabel"), P<Label>("Review/PointsRemainingLabel"),
        P<ScrollPanel>("Review/ReviewEffectsScrollview"), P<Table>("Review/ReviewEffectsScrollview/UITable"),
        N("Review/BrewButton"), P<Sprite>("Review/BrewButton/Background"), P<HoverColor>("Review/BrewButton"),
    }.Concat(StatBar(1)).Concat(StatBar(2)).Concat(StatBar(3)).Concat(GridSlots())
     .Concat(CraftItem("CraftItemYield")).Concat(CraftItem("CraftItemSpeed")).Concat(CraftItem("CraftItemQuality")).ToArray();

    public static readonly IReadOnlyList<UITemplates.Binding> All = new[]
    {
        new UITemplates.Binding(BrewMenu, BrewMenuParts),
        new UITemplates.Binding(JobEmployeeItem, new[]
        {
            P<Sprite>("glow"), P<Sprite>("square"), P<Sprite>("sprite"), P<Sprite>("highlight"),
        }),
        new UITemplates.Binding(IngredientDragIcon, new[] { P<Sprite>("sprite"), P<Sprite>("background"), P<Label>("label") }),
        new UITemplates.Binding(JobDragIcon, new[] { P<Sprite>("sprite"), P<Sprite>("background"), P<Label>("label") }),
        new UITemplates.Binding(NewIcon, new[] { N(".") }),
        new UITemplates.Binding(PurchaseIngredientsModalContents, new[]
        {
            N("CancelButton"), N("PurchaseButton"), P<Label>("PurchaseButton/Label"),
            P<ScrollPanel>("IngredientsScrollview"), P<Table>("IngredientsScrollview/UITable"),
        }),
        new UITemplates.Binding(EnqueueBatchModalContents, new[] { P<Checkbox>("Checkbox") }),
        new UITemplates.Binding(BrewSummaryColumn, new[]
        {
            P<Label>("JobLabel"), P<Label>("Intelligence"), P<Label>("Dexterity"), P<Label>("Patience"), P<Label>("Ingenuity"),
            P<Label>("Weeks"), P<Sprite>("highlight1"), P<Sprite>("highlight2"), P<Sprite>("Character"), P<Sprite>("QuestionMark"),
        }),
    };
}
