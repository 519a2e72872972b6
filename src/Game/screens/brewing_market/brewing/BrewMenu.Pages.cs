/*
 * Forwards the wizard's recipe, job and review members to the three page objects and keeps no
 * state of its own. Init builds the pages one after another and stores each only once its
 * constructor has returned; until then, and for good when Init finds no prefab, the field is null.
 * Reads then give null or a harmless fallback, and writes and calls do nothing. ChangePage and
 * UpdateNextButtonState take their decisions from some of these values, so the fallbacks also
 * decide whether the wizard may turn a page.
 */
using Vorn.Platform.Input;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

// What the pages hold and do, as the wizard's own members: the other screens, the tutorial, the grid's drop zones,
// the rows and squares of the lists and the tests reach the pages through the one wizard.
public sealed partial class BrewMenu
{
    // ---------------------------------------------------------------- the recipe page

    public IngredientDragIcon IngredientDragIconInstance => _recipePage?.DragIcon;
    /// <summary>
    /// The fallback stands in for a null page and also for a page whose own property is null, so
    /// callers can loop without a null check. The empty array is a shared instance, which is fine
    /// behind a read-only type.
    /// </summary>
    public IReadOnlyList<IngredientDragIconDropZone> DropZones => _recipePage?.DropZones ?? Array.Empty<IngredientDragIconDropZone>();
    public Label NameLabel => _recipePage?.NameLabel;
    public Label StyleLabel => _recipePage?.StyleLabel;
    public Label RecipeDetailsEmptyLabel => _recipePage?.RecipeDetailsEmptyLabel;
    public Node NewButton => _recipePage?.NewButton;
    public Node StarButton => _recipePage?.StarButton;
    public Sprite StarSprite => _recipePage?.StarSprite;
    public Node SortButton => _recipePage?.SortButton;
    public Label SortLabel => _recipePage?.SortLabel;
    /// <summary>
    /// A Sprite, while TabClicked and ForceTab take a Node, so callers pass its Node. Show does
    /// this after entering the first page, so that each showing starts on the left tab.
    /// </summary>
    public Sprite LeftTab => _recipePage?.LeftTab;
    public Sprite RightTab => _recipePage?.RightTab;
    public Label LeftTabLabel => _recipePage?.LeftTabLabel;
    public Label RightTabLabel => _recipePage?.RightTabLabel;
    public Label NoFavoritesLabel => _recipePage?.NoFavoritesLabel;
    public Node ShowingFavoritesIndicator => _recipePage?.ShowingFavoritesIndicator;
    public ScrollPanel RecipesScrollview => _recipePage?.RecipesScrollview;
    public ScrollPanel IngredientsScrollview => _recipePage?.IngredientsScrollview;
    public ScrollPanel EffectsScrollview => _recipePage?.EffectsScrollview;
    /// <summary>
    /// The rows under this table come from the one pool that also fills ReviewEffectsTable.
    /// FillEffectRows moves a row to the table it is given when Init returns false, and
    /// ReleaseEffectRows lets the rows of both tables go. Keep no reference to a row past a
    /// release, since it may turn up under the other table.
    /// </summary>
    public Table EffectsTable => _recipePage?.EffectsTable;
    public Node EditorBackground => _recipePage?.EditorBackground;
    public Node EditorButtons => _recipePage?.EditorButtons;
    public Node RecipeGridNode => _recipePage?.RecipeGridNode;

    /// <summary>The recipe chosen for viewing: its ingredients are the grid's templates. None while nothing is viewed.</summary>
    public MetaRecipe ViewedRecipe
    {
        get => _recipePage?.ViewedRecipe;
        // Without a page the value is dropped, not kept for later: the getter still returns null
        // afterwards, and a page built later knows nothing of it. The other forwarding setters
        // behave the same way.
        set { if (_recipePage != null) _recipePage.ViewedRecipe = value; }
    }

    /// <summary>The recipe row whose recipe is viewed.</summary>
    public RecipeListItem RecipeListItemBeingViewed
    {
        get => _recipePage?.RecipeListItemBeingViewed;
        set { if (_recipePage != null) _recipePage.RecipeListItemBeingViewed = value; }
    }

    /// <summary>The recipe row whose recipe was filled into the grid.</summary>
    public RecipeListItem RecipeListItemFilled
    {
        get => _recipePage?.RecipeListItemFilled;
        set { if (_recipePage != null) _recipePage.RecipeListItemFilled = value; }
    }

    /// <summary>The expanded ingredient row.</summary>
    public IngredientListItem ExpandedIngredientItem
    {
        get => _recipePage?.ExpandedIngredientItem;
        set { if (_recipePage != null) _recipePage.ExpandedIngredientItem = value; }
    }

    public MetaRecipe Recipe => _recipePage?.Recipe;
    /// <summary>
    /// The false fallback matters to ChangePage, which uses _recipePage without a null check once
    /// this is true. While it is true on page 0, ChangePage stays there and hands the page a
    /// callback that repeats the same page change unforced. That repeat gets through only if this
    /// has become false by then; otherwise it prompts again.
    /// </summary>
    public bool RecipeIsModified => _recipePage?.RecipeIsModified ?? false;
    /// <summary>
    /// The fallback is a new list on each read because the type is mutable; a shared empty list
    /// could be filled by one caller and seen by another. Anything added to the fallback is lost.
    /// </summary>
    public List<int> GridItemIds => _recipePage?.GridItemIds ?? new List<int>();
    /// <summary>
    /// ChangePage refuses each unforced move while this is false, backwards as well as forwards.
    /// Show gets past it by forcing: it sets the current page to -1 and moves +1, which gives page
    /// 0 even with an unfilled grid. On page 0 it also chooses between NEXT and the fill-recipe
    /// text.
    /// </summary>
    public bool EditorRecipeIsFilled => _recipePage?.EditorRecipeIsFilled ?? false;
    public IReadOnlyList<Node> NewIcons => _recipePage?.NewIcons ?? Array.Empty<Node>();
    /// <summary>
    /// NameAsc is also the enum's zero value, so the fallback equals the default of
    /// ERecipeListSort.
    /// </summary>
    public ERecipeListSort Sort => _recipePage?.Sort ?? ERecipeListSort.NameAsc;
    public IReadOnlyList<MetaRecipe> RecipeList => _recipePage?.RecipeList ?? Array.Empty<MetaRecipe>();
    public bool RecipesInList => _recipePage?.RecipesInList ?? false;
    public Node CurrentTab => _recipePage?.CurrentTab;
    public Node AvailableRecipeButton => _recipePage?.AvailableRecipeButton;
    public bool IngredientsTabInFront => _recipePage?.IngredientsTabInFront ?? false;
    public bool RecipesPanelActive => _recipePage?.RecipesPanelActive ?? false;
    public IReadOnlyList<RecipeListItem> RecipeRows => _recipePage?.RecipeRows ?? Array.Empty<RecipeListItem>();
    public IReadOnlyList<IngredientListItem> IngredientRows => _recipePage?.IngredientRows ?? Array.Empty<IngredientListItem>();

    public void ClearGridHovers() => _recipePage?.ClearGridHovers();
    public int GetItemNumAvailable(int itemId) => _recipePage?.GetItemNumAvailable(itemId) ?? 0;
    public int GetItemUseCount(int itemId) => _recipePage?.GetItemUseCount(itemId) ?? 0;
    /// <summary>
    /// Without a page the change is not counted, which agrees with GetItemUseCount returning 0
    /// then.
    /// </summary>
    public void IncrementItemUseCount(int itemId) => _recipePage?.IncrementItemUseCount(itemId);
    public void DecrementItemUseCount(int itemId) => _recipePage?.DecrementItemUseCount(itemId);
    public void ViewRecipe(MetaRecipe recipe) => _recipePage?.ViewRecipe(recipe);
    public void FillRecipe(MetaRecipe recipe) => _recipePage?.FillRecipe(recipe);
    public void ForceViewAndFillOfRecipe(MetaRecipe recipe) => _recipePage?.ForceViewAndFillOfRecipe(recipe);
    public void ClearRecipeSelection() => _recipePage?.ClearRecipeSelection();
    public void EvaluateRecipe() => _recipePage?.EvaluateRecipe();
    public void ShowRecipeDetails(MetaRecipe recipe) => _recipePage?.ShowRecipeDetails(recipe);
    public void SaveCurrentRecipeAs(string name) => _recipePage?.SaveCurrentRecipeAs(name);
    public void TabClicked(Node tab) => _recipePage?.TabClicked(tab);
    public void ForceTab(Node tab) => _recipePage?.ForceTab(tab);
    public void PopulateRecipes() => _recipePage?.PopulateRecipes();
    public void SortRecipeList() => _recipePage?.SortRecipeList();
    /// <summary>
    /// The single Node parameter matches the Action&lt;Node&gt; that Click expects, so this can be
    /// attached as a click handler without a lambda.
    /// </summary>
    public void SortButtonClicked(Node go) => _recipePage?.SortButtonClicked(go);
    public void StarButtonClicked(Node go) => _recipePage?.StarButtonClicked(go);
    /// <summary>
    /// Show calls the page's own UpdateStar as its last step, so a showing that ends early in
    /// TutorialFailSafe does not reach it.
    /// </summary>
    public void UpdateStar() => _recipePage?.UpdateStar();
    public void NewButtonClicked(Node go) => _recipePage?.NewButtonClicked(go);
    public void PopulateIngredients() => _recipePage?.PopulateIngredients();
    public void RefreshIngredientsIfTabIsOpen() => _recipePage?.RefreshIngredientsIfTabIsOpen();
    public void UpdateIngredientListItemWithMetaId(int id) => _recipePage?.UpdateIngredientListItemWithMetaId(id);
    public void SetIngredientsDraggablePanelEnabled(bool enabled) => _recipePage?.SetIngredientsDraggablePanelEnabled(enabled);
    public void OnVCButtonHold(TouchButton button) => _recipePage?.OnVCButtonHold(button);
    public void OnVCButtonRelease(TouchButton button) => _recipePage?.OnVCButtonRelease(button);

    // ---------------------------------------------------------------- the job page

    public JobDragIcon JobDragIconInstance => _jobsPage?.JobDragIcon;
    public Node SameJobsButton => _jobsPage?.SameJobsButton;
    public Node JobAssignmentGroup => _jobsPage?.JobAssignmentGroup;
    public Label JobsNameLabel => _jobsPage?.JobsNameLabel;
    public Label JobsDescriptionLabel => _jobsPage?.JobsDescriptionLabel;
    public Label EmployeesNameLabel => _jobsPage?.EmployeesNameLabel;
    /// <summary>The squares the jobs are dropped on, one under each employee.</summary>
    public Node EmployeesGrid => _jobsPage?.EmployeesGrid;
    public Node JobsGrid => _jobsPage?.JobsGrid;
    public Node StatsTable => _jobsPage?.StatsTable;
    /// <summary>
    /// Has a setter only; the state is read through StatsTableHighlightShown. ChangePage sets this
    /// and JobsGridHighlightVisible to false after the new page's Entered has run, so a highlight
    /// switched on inside Entered does not survive the page change.
    /// </summary>
    public bool StatsTableHighlightVisible { set { if (_jobsPage != null) _jobsPage.StatsTableHighlightVisible = value; } }
    public bool JobsGridHighlightVisible { set { if (_jobsPage != null) _jobsPage.JobsGridHighlightVisible = value; } }
    public bool StatsTableHighlightShown => _jobsPage?.StatsTableHighlightShown ?? false;
    public bool JobsGridHighlightShown => _jobsPage?.JobsGridHighlightShown ?? false;

    /// <summary>The job square last selected.</summary>
    public BrewMenuJobItem SelectedJobItem
    {
        get => _jobsPage?.SelectedJobItem;
        set { if (_jobsPage != null) _jobsPage.SelectedJobItem = value; }
    }

    public IReadOnlyList<BrewMenuJobItem> JobItems => _jobsPage?.JobItems ?? Array.Empty<BrewMenuJobItem>();
    public IReadOnlyList<BrewMenuEmployeeItem> EmployeeItems => _jobsPage?.EmployeeItems ?? Array.Empty<BrewMenuEmployeeItem>();
    public BrewMenuJobItem CleaningJobItem => _jobsPage?.CleaningJobItem;
    public BrewMenuJobItem MashingBoilingJobItem => _jobsPage?.MashingBoilingJobItem;
    public BrewMenuJobItem FermentingJobItem => _jobsPage?.FermentingJobItem;
    public BrewMenuJobItem PackagingJobItem => _jobsPage?.PackagingJobItem;
    public RecipePreviewBar StatBarIntelligence => _jobsPage?.StatBarIntelligence;
    public RecipePreviewBar StatBarDexterity => _jobsPage?.StatBarDexterity;
    public RecipePreviewBar StatBarPatience => _jobsPage?.StatBarPatience;
    public Label StatLabelIntelligence => _jobsPage?.StatLabelIntelligence;
    public Label StatLabelDexterity => _jobsPage?.StatLabelDexterity;
    public Label StatLabelPatience => _jobsPage?.StatLabelPatience;
    public Sprite StatBarCoverIntelligence => _jobsPage?.StatBarCoverIntelligence;
    public Sprite StatBarCoverDexterity => _jobsPage?.StatBarCoverDexterity;
    public Sprite StatBarCoverPatience => _jobsPage?.StatBarCoverPatience;
    public int NumEmployeeItemsAssigned => _jobsPage?.NumEmployeeItemsAssigned ?? 0;
    /// <summary>
    /// Blocks only the way forwards from the job page: on page 1 with this false, an unforced +1 is
    /// refused, while -1 still leads to page 0 if the grid is filled. UpdateNextButtonState reads
    /// it at the moment of the call, so the button follows a changed assignment only when that
    /// method is called again.
    /// </summary>
    public bool AllJobsAssigned => _jobsPage?.AllJobsAssigned ?? false;
    /// <summary>
    /// The four ids fall back to -1 and not to 0, so that having no page does not read as an
    /// employee with id 0.
    /// </summary>
    public int CleanerId => _jobsPage?.CleanerId ?? -1;
    public int MasherBoilerId => _jobsPage?.MasherBoilerId ?? -1;
    public int FermenterId => _jobsPage?.FermenterId ?? -1;
    public int PackagerId => _jobsPage?.PackagerId ?? -1;

    public void ClearJobDropZoneHovers() => _jobsPage?.ClearJobDropZoneHovers();
    public void PopulateEmployeeTable() => _jobsPage?.PopulateEmployeeTable();
    public void JobItemClicked(BrewMenuJobItem job) => _jobsPage?.JobItemClicked(job);
    public void EmployeeItemClicked(BrewMenuEmployeeItem square) => _jobsPage?.EmployeeItemClicked(square);
    public void ShowEmployeeDetails(MetaEmployee employee) => _jobsPage?.ShowEmployeeDetails(employee);
    internal void TakeJobFromOtherHolders(BrewMenuJobItem job, BrewMenuEmployeeItem newHolder) => _jobsPage?.TakeJobFromOtherHolders(job, newHolder);
    public void SameJobsButtonClicked(Node go) => _jobsPage?.SameJobsButtonClicked(go);
    public void OnJobVCButtonHold(TouchButton button) => _jobsPage?.OnJobVCButtonHold(button);
    public void OnEmployeeVCButtonHold(TouchButton button) => _jobsPage?.OnEmployeeVCButtonHold(button);

    // ---------------------------------------------------------------- the review page

    public Node BrewButton => _reviewPage?.BrewButton;
    public Sprite BrewButtonSprite => _reviewPage?.BrewButtonSprite;
    /// <summary>
    /// False without a page, so a caller that checks this first does not go on to brew.
    /// </summary>
    public bool BrewButtonEnabled => _reviewPage?.BrewButtonEnabled ?? false;
    public Node CraftYieldPlusButton => _reviewPage?.CraftYieldPlusButton;
    /// <summary>The three craft-point rows and the points remaining.</summary>
    public Node[] CraftRows => _reviewPage?.CraftRows ?? Array.Empty<Node>();
    public Node CraftYieldMinusButton => _reviewPage?.CraftYieldMinusButton;
    public Node CraftSpeedPlusButton => _reviewPage?.CraftSpeedPlusButton;
    public Node CraftSpeedMinusButton => _reviewPage?.CraftSpeedMinusButton;
    public Node CraftQualityPlusButton => _reviewPage?.CraftQualityPlusButton;
    public Node CraftQualityMinusButton => _reviewPage?.CraftQualityMinusButton;
    public Label CraftYieldAmountLabel => _reviewPage?.CraftYieldAmountLabel;
    public Label CraftSpeedAmountLabel => _reviewPage?.CraftSpeedAmountLabel;
    public Label CraftQualityAmountLabel => _reviewPage?.CraftQualityAmountLabel;
    public Label CraftYieldDescLabel => _reviewPage?.CraftYieldDescLabel;
    public Label CraftSpeedDescLabel => _reviewPage?.CraftSpeedDescLabel;
    public Label CraftQualityDescLabel => _reviewPage?.CraftQualityDescLabel;
    public Label ReviewHintLabel => _reviewPage?.ReviewHintLabel;
    public Label PointsRemainingLabel => _reviewPage?.PointsRemainingLabel;
    /// <summary>
    /// Filled from the same row pool as EffectsTable, so releasing the effect rows for one page
    /// empties the other page's table too.
    /// </summary>
    public Table ReviewEffectsTable => _reviewPage?.ReviewEffectsTable;
    public int CraftPointsTotal => _reviewPage?.CraftPointsTotal ?? 0;
    public int CraftPointsRemaining => _reviewPage?.CraftPointsRemaining ?? 0;
    public Node PressedButton => _reviewPage?.PressedButton;
    /// <summary>
    /// The only fallback here taken from a page class: it is the review page's own constant, so a
    /// caller reads a usable period and not 0 seconds.
    /// </summary>
    public float ChangeWhileHeldPeriod => _reviewPage?.ChangeWhileHeldPeriod ?? BrewReviewPage.kRepeatPeriodSeconds;
    /// <summary>
    /// ChangePage ends the subscription when it leaves page 2, but only after checking that the
    /// page number really changes. A +1 on the last page is clamped from 3 back to 2 and returns
    /// before that, so the subscription stays.
    /// </summary>
    public bool PressAndHoldSubscribed => _reviewPage?.PressAndHoldSubscribed ?? false;

    /// <summary>
    /// Show calls this on the page before it enters page 0, so points shared out in an earlier
    /// showing do not carry over. Paging back and forth does not go through that call.
    /// </summary>
    public void ResetCraftPoints() => _reviewPage?.ResetCraftPoints();
    public void UpdateReviewPage() => _reviewPage?.UpdateReviewPage();
    public void ReviewPlusButtonClicked(Node go) => _reviewPage?.ReviewPlusButtonClicked(go);
    public void ReviewMinusButtonClicked(Node go) => _reviewPage?.ReviewMinusButtonClicked(go);
    public void ReviewButtonClicked(Node go) => _reviewPage?.ReviewButtonClicked(go);
    public void ReviewButtonPressed(Node go, bool pressed) => _reviewPage?.ReviewButtonPressed(go, pressed);
    public void UpdatePressAndHold() => _reviewPage?.UpdatePressAndHold();
    /// <summary>
    /// Takes no Node, unlike the other click methods here, so attaching it through Click needs a
    /// lambda that ignores the argument.
    /// </summary>
    public void BrewClicked() => _reviewPage?.BrewClicked();
}
