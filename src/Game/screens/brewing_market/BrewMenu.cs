/*
 * Runs a paged menu over a template whose parts are looked up by path. Init finds the parts,
 * builds the drag icons, job squares and grid slots, and wires the clicks, so it must run before
 * Show does anything useful. Show refills staff and jobs, enters page 0 through a forced
 * ChangePage, then either spotlights a recipe for the tutorial or turns swiping on; Hide undoes
 * the swipes, drags and selection. Buttons and swipes all end in ChangePage, which checks the
 * guards, switches the parts of each page and finishes with UpdateNextButtonState. The page
 * number, the current recipe and the tutorial step are the state these methods share.
 */
using Qel;
using Vorn.Platform;
using Vorn.Platform.Input;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>The kind of page the brewing wizard shows.</summary>
public enum EBrewMenuDisplay
{
    /// <summary>
    /// The values equal the zero-based page numbers, but ChangePage picks them by comparison and
    /// not by a cast, so a change to the page order has to be made there as well.
    /// </summary>
    RecipeEditor = 0,
    EmployeeSelection = 1,
    Review = 2,
}

/// <summary>The order of the wizard's recipe list.</summary>
public enum ERecipeListSort
{
    /// <summary>
    /// Each sort key takes a pair of values, the even one ascending and the next odd one
    /// descending: style is 2 and 3, date 4 and 5.
    /// </summary>
    NameAsc = 0,
    NameDesc = 1,
    StyleAsc = 2,
    StyleDesc = 3,
    DateAsc = 4,
    DateDesc = 5,
}

/// <summary>
/// The brewing wizard: three pages, always in this order. "Select Recipe" puts ingredients into the three-by-three
/// recipe grid (dragged from the ingredient list, or filled from a recipe of the recipe list) and shows the recipe
/// the grid makes; "Assign Jobs" puts the four staff on the four brewing jobs; "Review" shares the team's craft
/// points out and brews the batch, or queues it when the brewery is busy. The wizard owns one review batch that the
/// brewing runtime copies.
/// <para>This file holds the wizard as a whole: its parts, showing and hiding, the pages and the way between them.</para>
/// </summary>
public sealed partial class BrewMenu : MenuBaseSingleton<BrewMenu>
{
    public const string kPrefabName = "BrewMenu";

    // Declared with the page numbering of an older wizard; nothing reads them.
    public const int kFirstBrewStepPage = 1;
    public const int kLastBrewStepPage = 4;
    public const float kHoldTimeBeforeStartingDrag = 0.3f;
    public const float kHoldMaximumPixelDeltaSq = 525f;

    /// <summary>
    /// Pages are numbered from 0, so the last is kNumPages - 1 = 2; only the title on the top bar
    /// adds 1. The step colours need one entry for each page.
    /// </summary>
    public const int kNumPages = 3;
    /// <summary>
    /// Slots are numbered 1 to 9, not 0 to 8, because the number is also the name of the slot's
    /// node in the template.
    /// </summary>
    public const int kGridSlots = 9;
    public const string kPageTurnSfx = "page_turn_short";
    public const string kNextText = "NEXT";
    public const string kPrevText = "PREV";
    public const string kFillRecipeToContinue = "FILL RECIPE TO CONTINUE";
    public const string kAssignAllJobsToContinue = "ASSIGN ALL JOBS TO CONTINUE";
    public const string kIncompleteRecipe = "Incomplete Recipe";
    const string kButtonTextColor = "3b2414", kBackdropTextColor = "fff7e4";
    /// <summary>
    /// Failures 1 to 29 each plan another try and the 30th gives up, so with 0.05 seconds between
    /// tries the search lasts at least 29 x 0.05 = 1.45 seconds.
    /// </summary>
    public const int kTutorialButtonSearchLimit = 30;
    public const float kTutorialButtonSearchRetrySeconds = 0.05f;

    // ---------------------------------------------------------------- paths of the template's parts

    public const string kTitlePath = "Title", kDescriptionTextPath = "DescriptionText";
    /// <summary>
    /// All these paths start at the template's root, the node that Init passes to UITemplates. A
    /// part that is renamed or moved in the template needs its path changed here.
    /// </summary>
    public const string kJobAssignmentPath = "JobAssignment";
    public const string kEmployeesPath = "JobAssignment/Employees", kJobsPath = "JobAssignment/Jobs";
    public const string kJobsGridPath = kJobsPath + "/Grid", kJobsNameLabelPath = kJobsPath + "/NameLabel";
    public const string kJobsDescriptionLabelPath = kJobsPath + "/DescriptionLabel";
    public const string kJobsGridHighlightPath = kJobsPath + "/JobsGridHighlight", kSameJobsButtonPath = kJobsPath + "/SameJobsButton";
    public const string kEmployeesGridPath = kEmployeesPath + "/Grid", kEmployeesNameLabelPath = kEmployeesPath + "/NameLabel";
    public const string kStatsTablePath = kEmployeesPath + "/StatsTable", kStatsTableHighlightPath = kEmployeesPath + "/StatsTableHighlight";
    public const string kStatBarFormat = kStatsTablePath + "/StatBar{0}";
    public const string kPrevItemButtonPath = "PrevItemButton", kNextItemButtonPath = "NextItemButton";
    public const string kEffectsScrollviewPath = "EffectsScrollview", kIngredientsScrollviewPath = "IngredientsScrollview";
    public const string kRecipesScrollviewPath = "RecipesScrollview", kTablePathSuffix = "/UITable";
    public const string kNoFavoritesLabelPath = kRecipesScrollviewPath + "/NoFavoritesLabel";
    public const string kShowingFavoritesIndicatorPath = kRecipesScrollviewPath + kTablePathSuffix + "/_ShowingFavoritesIndicator";
    public const string kRecipeGridPath = "RecipeGrid", kRecipeIconsGridPath = "RecipeIconsGrid", kRecipeTemplateIconsGridPath = "RecipeTemplateIconsGrid";
    public const string kStyleLabelPath = "StyleLabel", kLeftTabLabelPath = "LeftTabLabel", kRightTabLabelPath = "RightTabLabel";
    public const string kRecipeDetailsEmptyLabelPath = "RecipeDetailsEmptyLabel", kNameLabelPath = "NameLabel";
    public const string kBackgroundPath = "Background", kEditorBackgroundPath = "EditorBackground", kEditorButtonsPath = "EditorButtons";
    public const string kNewButtonPath = "EditorButtons/NewButton", kStarButtonPath = "EditorButtons/StarButton";
    public const string kStarSpritePath = "EditorButtons/StarSprite", kSortButtonPath = "EditorButtons/SortButton/bg";
    public const string kSortLabelPath = "EditorButtons/SortButton/Label";
    public const string kLeftTabPath = "EditorBackground/LeftTab", kRightTabPath = "EditorBackground/RightTab";
    public const string kReviewPath = "Review";

    static readonly string[] kSteps = { "Select Recipe", "Assign Jobs", "Review" };
    /// <summary>
    /// The background tint of each page, indexed by page number: page 1 gets the second colour,
    /// pages 0 and 2 share the other.
    /// </summary>
    static readonly string[] kStepColors = { "ffb656", "fff59e", "ffb656" };

    // ---------------------------------------------------------------- state

    readonly MetaBeerBatch _reviewBatch;
    /// <summary>
    /// Cloned, so that a change to one wizard's arrays can't reach the static ones that the next
    /// wizard starts from.
    /// </summary>
    readonly string[] _steps = (string[])kSteps.Clone();
    readonly string[] _stepColors = (string[])kStepColors.Clone();
    /// <summary>
    /// Runs from 0 to 2 while the wizard is in use. Show sets it to -1 for a moment, and code that
    /// indexes by page must not run until ChangePage has moved it on.
    /// </summary>
    int _currentPage;
    EBrewMenuDisplay _displayType;
    /// <summary>
    /// While false, every unforced ChangePage returns at once. Show sets it back to true, so a
    /// block can't outlast the showing it was made in.
    /// </summary>
    bool _changePageEnabled = true;

    /// <summary>
    /// The fields for template parts are null until Init has run, and are null-checked where they
    /// are used, so that a wizard without its template still runs. Keep the checks when adding a
    /// use.
    /// </summary>
    Label _titleLabel, _descriptionLabel;
    Node _jobAssignmentGroup, _jobAssignmentEmployeesGroup, _jobAssignmentJobsGroup;
    Grid _jobsGrid, _employeesGrid;
    Label _jobsNameLabel, _jobsDescriptionLabel, _employeesNameLabel;
    Node _jobsGridHighlight, _sameJobsButton, _statsTableHighlight;
    Table _statsTable;
    Node _prevItemButton, _nextItemButton, _nextItemButtonBg;
    Label _prevItemText, _nextItemText;
    ScrollPanel _effectsScrollview, _ingredientsScrollview, _recipesScrollview;
    Table _effectsTable, _ingredientsTable, _recipesTable;
    Label _noFavoritesLabel;
    Node _showingFavoritesIndicator;
    Node _recipeGrid, _recipeIconsGrid, _recipeTemplateIconsGrid;
    Label _styleLabel, _leftTabLabel, _rightTabLabel, _recipeDetailsEmptyLabel, _nameLabel;
    /// <summary>
    /// The colours the template gives the two tab labels, read in Init before anything recolours
    /// them; white stands in when a label is not found.
    /// </summary>
    ColorF _leftTabLabelColor = ColorF.White, _rightTabLabelColor = ColorF.White;
    Node _background, _editorBackground, _editorButtons;
    Node _newButton, _starButton, _sortButton;
    Sprite _starSprite;
    Label _sortLabel;
    Sprite _leftTab, _rightTab;

    /// <summary>
    /// In slot order, but a slot whose square is not found is left out, so the index is not always
    /// gridNumber - 1. Find a slot by its gridNumber.
    /// </summary>
    readonly List<IngredientDragIconDropZone> _dropZones = new();
    IngredientDragIcon _dragIcon;
    JobDragIcon _jobDragIcon;

    /// <summary>
    /// Kept in fields because Remove has to be given the same delegate that Add was given; a new
    /// lambda at each call would not match, and the swipe would stay subscribed.
    /// </summary>
    readonly Action _onLeftSwipe, _onRightSwipe;

    // While the constructor's Init runs, the singleton holder has no instance yet: the parts made then reach the
    // wizard through this.
    static BrewMenu s_self;

    /// <summary>
    /// Without this a framework reset would leave Instance returning the wizard from before it,
    /// since s_self is asked first.
    /// </summary>
    static BrewMenu() => FrameworkReset.Register(() => s_self = null);

    BrewMenu()
    {
        _reviewBatch = new MetaBeerBatch();
        // Swiping left goes forwards and swiping right goes back, as when turning the pages of a
        // book. Both take the unforced way, so the guards of ChangePage hold for swipes too.
        _onLeftSwipe = () => ChangePage(+1);
        _onRightSwipe = () => ChangePage(-1);
    }

    /// <summary>The one wizard, made with its template on first use.</summary>
    public static new BrewMenu Instance => s_self ?? MenuBaseSingleton<BrewMenu>.Instance;

    /// <summary>The wizard when it has been made; never makes it.</summary>
    public static BrewMenu BuiltInstance => s_self;

    public override string PrefabPath => kPrefabName;

    // ---------------------------------------------------------------- what others read

    public MetaBeerBatch ReviewBatch => _reviewBatch;
    /// <summary>
    /// Zero-based, unlike the number the top bar shows: 0 here is "1 / 3" there.
    /// </summary>
    public int CurrentPage => _currentPage;
    public EBrewMenuDisplay DisplayType => _displayType;
    public bool ChangePageEnabled => _changePageEnabled;
    public IngredientDragIcon IngredientDragIconInstance => _dragIcon;
    public JobDragIcon JobDragIconInstance => _jobDragIcon;
    public IReadOnlyList<IngredientDragIconDropZone> DropZones => _dropZones;
    public Label TitleLabel => _titleLabel;
    public Label NameLabel => _nameLabel;
    public Label StyleLabel => _styleLabel;
    public Label RecipeDetailsEmptyLabel => _recipeDetailsEmptyLabel;
    public Node NextButton => _nextItemButton;
    public Node NextButtonBg => _nextItemButtonBg;
    public Label NextButtonLabel => _nextItemText;
    public Node PrevButton => _prevItemButton;
    public Label PrevButtonLabel => _prevItemText;
    public Node SameJobsButton => _sameJobsButton;
    public Node NewButton => _newButton;
    public Node StarButton => _starButton;
    public Sprite StarSprite => _starSprite;
    public Node SortButton => _sortButton;
    public Label SortLabel => _sortLabel;
    public Sprite LeftTab => _leftTab;
    public Sprite RightTab => _rightTab;
    public Label LeftTabLabel => _leftTabLabel;
    public Label RightTabLabel => _rightTabLabel;
    public Label NoFavoritesLabel => _noFavoritesLabel;
    public Node ShowingFavoritesIndicator => _showingFavoritesIndicator;
    public ScrollPanel RecipesScrollview => _recipesScrollview;
    public ScrollPanel IngredientsScrollview => _ingredientsScrollview;
    public ScrollPanel EffectsScrollview => _effectsScrollview;
    public Table EffectsTable => _effectsTable;
    public Node EditorBackground => _editorBackground;
    public Node EditorButtons => _editorButtons;
    public Node JobAssignmentGroup => _jobAssignmentGroup;
    public Node RecipeGridNode => _recipeGrid;
    public Label JobsNameLabel => _jobsNameLabel;
    public Label JobsDescriptionLabel => _jobsDescriptionLabel;
    public Label EmployeesNameLabel => _employeesNameLabel;

    /// <summary>The wizard's background (the tutorial dims the screen around it).</summary>
    public Node Bg => _background;
    /// <summary>The squares the jobs are dropped on, one under each employee.</summary>
    public Node EmployeesGrid => _employeesGrid?.Node;
    public Node JobsGrid => _jobsGrid?.Node;
    public Node StatsTable => _statsTable?.Node;
    /// <summary>
    /// Only sets the highlight's own switch. ChangePage turns both highlights off at every page
    /// change, so whoever wants one must set it after the change.
    /// </summary>
    public bool StatsTableHighlightVisible { set => _statsTableHighlight?.SetActive(value); }
    public bool JobsGridHighlightVisible { set => _jobsGridHighlight?.SetActive(value); }
    /// <summary>
    /// Reads the node's own switch, not whether it can be seen: it can be true while a parent is
    /// switched off. False when the part was not found.
    /// </summary>
    public bool StatsTableHighlightShown => _statsTableHighlight != null && _statsTableHighlight.ActiveSelf;
    public bool JobsGridHighlightShown => _jobsGridHighlight != null && _jobsGridHighlight.ActiveSelf;

    /// <summary>
    /// Can be null, so the readers here check it and treat no player as "no" for the button and the
    /// tips.
    /// </summary>
    static MetaPlayer User => MetaPlayerManager.User;

    // ---------------------------------------------------------------- building

    public override void Init()
    {
        // Set before base.Init and before the drag icons and slots are made, because anything they
        // make that asks for Instance must get this wizard and not start a second one.
        s_self = this;
        base.Init();
        var go = PrefabGo;
        // With no template there is nothing to bind: the part fields stay null, the slot list
        // stays empty and Show stops after its base call.
        if (go == null)
            return;

        _titleLabel = UITemplates.Find<Label>(go, kTitlePath);
        _descriptionLabel = UITemplates.Find<Label>(go, kDescriptionTextPath);
        _jobAssignmentGroup = UITemplates.FindNode(go, kJobAssignmentPath);
        _jobAssignmentEmployeesGroup = UITemplates.FindNode(go, kEmployeesPath);
        _jobAssignmentJobsGroup = UITemplates.FindNode(go, kJobsPath);
        _jobsGrid = UITemplates.Find<Grid>(go, kJobsGridPath);
        _jobsNameLabel = UITemplates.Find<Label>(go, kJobsNameLabelPath);
        _jobsDescriptionLabel = UITemplates.Find<Label>(go, kJobsDescriptionLabelPath);
        _jobsGridHighlight = UITemplates.FindNode(go, kJobsGridHighlightPath);
        _sameJobsButton = UITemplates.FindNode(go, kSameJobsButtonPath);
        _employeesGrid = UITemplates.Find<Grid>(go, kEmployeesGridPath);
        _employeesNameLabel = UITemplates.Find<Label>(go, kEmployeesNameLabelPath);
        _statsTable = UITemplates.Find<Table>(go, kStatsTablePath);
        _statsTableHighlight = UITemplates.FindNode(go, kStatsTableHighlightPath);
        BindStatBars(go);

        _prevItemButton = UITemplates.FindNode(go, kPrevItemButtonPath);
        _prevItemText = UITemplates.Find<Label>(go, kPrevItemButtonPath + "/Label");
        _nextItemButton = UITemplates.FindNode(go, kNextItemButtonPath);
        _nextItemButtonBg = UITemplates.FindNode(go, kNextItemButtonPath + "/bg");
        _nextItemText = UITemplates.Find<Label>(go, kNextItemButtonPath + "/Label");

        _effectsScrollview = UITemplates.Find<ScrollPanel>(go, kEffectsScrollviewPath);
        _effectsTable = UITemplates.Find<Table>(go, kEffectsScrollviewPath + kTablePathSuffix);
        _ingredientsScrollview = UITemplates.Find<ScrollPanel>(go, kIngredientsScrollviewPath);
        _ingredientsTable = UITemplates.Find<Table>(go, kIngredientsScrollviewPath + kTablePathSuffix);
        _recipesScrollview = UITemplates.Find<ScrollPanel>(go, kRecipesScrollviewPath);
        _recipesTable = UITemplates.Find<Table>(go, kRecipesScrollviewPath + kTablePathSuffix);
        _noFavoritesLabel = UITemplates.Find<Label>(go, kNoFavoritesLabelPath);
        _showingFavoritesIndicator = UITemplates.FindNode(go, kShowingFavoritesIndicatorPath);

        _recipeGrid = UITemplates.FindNode(go, kRecipeGridPath);
        _recipeIconsGrid = UITemplates.FindNode(go, kRecipeIconsGridPath);
        _recipeTemplateIconsGrid = UITemplates.FindNode(go, kRecipeTemplateIconsGridPath);
        _styleLabel = UITemplates.Find<Label>(go, kStyleLabelPath);
        _leftTabLabel = UITemplates.Find<Label>(go, kLeftTabLabelPath);
        _rightTabLabel = UITemplates.Find<Label>(go, kRightTabLabelPath);
        // Taken now, while the label still has the template's colour.
        if (_leftTabLabel != null)
            _leftTabLabelColor = _leftTabLabel.Color;
        if (_rightTabLabel != null)
            _rightTabLabelColor = _rightTabLabel.Color;
        _recipeDetailsEmptyLabel = UITemplates.Find<Label>(go, kRecipeDetailsEmptyLabelPath);
        _nameLabel = UITemplates.Find<Label>(go, kNameLabelPath);
        _background = UITemplates.FindNode(go, kBackgroundPath);
        _editorBackground = UITemplates.FindNode(go, kEditorBackgroundPath);
        _editorButtons = UITemplates.FindNode(go, kEditorButtonsPath);
        _newButton = UITemplates.FindNode(go, kNewButtonPath);
        _starButton = UITemplates.FindNode(go, kStarButtonPath);
        _starSprite = UITemplates.Find<Sprite>(go, kStarSpritePath);
        _sortButton = UITemplates.FindNode(go, kSortButtonPath);
        _sortLabel = UITemplates.Find<Label>(go, kSortLabelPath);
        _leftTab = UITemplates.Find<Sprite>(go, kLeftTabPath);
        _rightTab = UITemplates.Find<Sprite>(go, kRightTabPath);
        BindReview(go);

        // The drag icons come before BuildGridSlots, which hands _dragIcon to each slot; in the
        // other order the slots would be given null.
        _dragIcon = new IngredientDragIcon(go);
        _jobDragIcon = new JobDragIcon(go);
        BuildJobSquares();
        BuildGridSlots();

        Click(_prevItemButton, _ => ChangePage(-1));
        Click(_nextItemButton, _ => ChangePage(+1));
        Click(_newButton, NewButtonClicked);
        Click(_starButton, StarButtonClicked);
        Click(_sortButton, SortButtonClicked);
        // Both tabs share one handler, which tells them apart by the node it is passed.
        Click(_leftTab?.Node, TabClicked);
        Click(_rightTab?.Node, TabClicked);
        Click(_sameJobsButton, SameJobsButtonClicked);
        WireReview();

        // The template stays off until the wizard is shown. This is done last, after all parts are
        // found and wired.
        go.SetActive(false);
    }

    /// <summary>
    /// A part that was not found is passed over without an error. Handlers are added and not
    /// replaced, so two calls for one node would run its handler twice for one click.
    /// </summary>
    static void Click(Node node, Action<Node> handler)
    {
        if (node != null)
            UiEvents.Get(node).Click += handler;
    }

    /// <summary>
    /// Gathers the parts of each slot from three separate grids by the slot's number. For slot 5
    /// these are RecipeGrid/5/square and RecipeGrid/5/glow, RecipeTemplateIconsGrid/5,
    /// RecipeIconsGrid/5/label and RecipeIconsGrid/5/5. The square carries the touch button and the
    /// drop zone; the others are only handed to it.
    /// </summary>
    void BuildGridSlots()
    {
        var go = PrefabGo;
        for (int n = 1; n <= kGridSlots; n++)
        {
            var square = UITemplates.FindNode(go, string.Format("{0}/{1}/square", kRecipeGridPath, n));
            // Only the square is required. A missing glow, template sprite, label or chosen sprite
            // leaves that field of the zone null.
            if (square == null)
                continue;
            square.GetOrAdd<TouchButton>();
            var zone = square.GetOrAdd<IngredientDragIconDropZone>();
            zone.glowSprite = UITemplates.Find<Sprite>(go, string.Format("{0}/{1}/glow", kRecipeGridPath, n));
            zone.templateSprite = UITemplates.Find<Sprite>(go, string.Format("{0}/{1}", kRecipeTemplateIconsGridPath, n));
            zone.label = UITemplates.Find<Label>(go, string.Format("{0}/{1}/label", kRecipeIconsGridPath, n));
            zone.chosenSprite = UITemplates.Find<Sprite>(go, string.Format("{0}/{1}/{1}", kRecipeIconsGridPath, n));
            zone.gridNumber = n;
            zone.SetDragIcon(_dragIcon);
            // The zone variable is declared inside the loop, so each handler keeps its own slot;
            // declared outside, all of them would act on the last one.
            UiEvents.Get(square).Click += _ => zone.OnClick();
            _dropZones.Add(zone);
            // Comes last, once the zone has its sprites, number and drag icon.
            zone.Init();
        }
    }

    /// <summary>Forgets the finger over every grid slot after a drag has ended.</summary>
    public void ClearGridHovers()
    {
        foreach (var zone in _dropZones)
            zone.ClearHover();
    }

    // ---------------------------------------------------------------- showing and hiding

    public override void Show(EAnimationStyle style)
    {
        base.Show(style);
        if (PrefabGo == null)
            return;
        _dragIcon?.go?.SetActive(false);
        _changePageEnabled = true;

        // Staff are filled in first, then the craft points are reset and the jobs filled, and only
        // then is the first of each picked, so that the picks work on this showing's contents.
        PopulateEmployeeTable();
        ResetCraftPoints();
        // Job squares and kJobsInOrder are matched by index, so the array needs at least as many
        // entries as there are squares.
        for (int i = 0; i < _jobItems.Count; i++)
            _jobItems[i].PopulateJob(kJobsInOrder[i]);
        if (_jobItems.Count > 0)
            JobItemClicked(_jobItems[0]);
        if (_employeeItems.Count > 0)
            EmployeeItemClicked(_employeeItems[0]);

        // Starting at -1 makes the step of +1 land on page 0. From 0 it would open page 1, and
        // from 2 it would be clamped to 2 and set nothing up. It also passes by the steps for
        // leaving page 0 or 2, such as the question about saving.
        _currentPage = -1;
        // Forced, since the grid may still be empty here, and an unforced call would then return
        // before setting up the first page.
        ChangePage(+1, true);
        // ChangePage has reopened the tab used last, if there was one; a new showing is to start
        // on the left tab.
        ForceTab(_leftTab?.Node);

        var step = TutorialManager.Instance.SessionTutorialStep;
        // In this step the swipes are not subscribed, so that the player is led to the framed
        // recipe. In the other steps swiping is turned on.
        if (step == ETutorialStep.RecipeView)
        {
            // Normally the button is already known from filling the list; if not, the list's pool
            // is searched for one before the showing counts as failed.
            if (_availableRecipeButton == null)
            {
                var first = _recipeListItemPool.GetItem(r => !r.Available);
                _availableRecipeButton = first?.Button;
                if (_availableRecipeButton != null)
                    PlatformLog.Warning("Found Available Recipe Button via failsafe.");
            }
            if (_availableRecipeButton == null)
            {
                // Returns before the tips and the star. A retry runs the whole of Show again, so
                // nothing is left half done once the button is found.
                TutorialFailSafe();
                return;
            }
            Spotlight.Instance.Highlight(_availableRecipeButton, true, true);
            // Back to zero on success, so that only failures in a row count towards the limit.
            _failureToFindAvailableRecipe = 0;
        }
        else
        {
            // Taken out first, so that a second showing never pages twice for one swipe.
            WorldTouch.LeftSwipe.Remove(_onLeftSwipe);
            WorldTouch.RightSwipe.Remove(_onRightSwipe);
            WorldTouch.LeftSwipe.Add(_onLeftSwipe);
            WorldTouch.RightSwipe.Add(_onRightSwipe);
        }

        if (step == ETutorialStep.DoneNewUserTutorial)
        {
            // At most one of these two tips is shown, and a batch in the holding area comes before
            // one on the brewing line.
            if (MetaBeerBatchManager.HoldingAreaBatch != null)
                RulesHooks.ShowTip("cannotBrewHolding");
            else if (BrewingLine.Instance.currentBatch != null)
                RulesHooks.ShowTip("cannotBrewMultiple");
            // More than 1200 seconds, that is 20 minutes, of play; at exactly 1200 the tip is not
            // shown yet.
            if (User != null && User.timePlayedSeconds > 1200f)
                RulesHooks.ShowTip("recipeSorting");
        }
        UpdateStar();
    }

    /// <summary>
    /// The tutorial needs the first recipe's button; while the list has not made one, showing is tried again a
    /// moment later. After 30 failures in a row the broken new game is given up: it is left, deleted, and the
    /// player is told to start again.
    /// </summary>
    void TutorialFailSafe()
    {
        // Counted before the test, so the 30th failure is the one that falls through to giving up.
        _failureToFindAvailableRecipe++;
        if (_failureToFindAvailableRecipe < kTutorialButtonSearchLimit)
        {
            Utils.CallLater(() => Show(), kTutorialButtonSearchRetrySeconds);
            return;
        }
        var saves = SaveManager.Instance;
        // Read while the save is still loaded, because Delete needs the number after Unload.
        int pid = saves.LoadedPid;
        // The order matters: the game is left first, then its save is unloaded, then deleted, and
        // the title screen is filled last so that it is built from the saves that remain.
        VornMain.Instance?.ExitGame();
        saves.Unload();
        saves.Delete(pid);
        TitleScreenMenu.Instance.Populate();
        Log.Error("Failed to Find Available Recipe Button during Tutorial 30 times!");
        // Clears what the tutorial was showing before the error panel takes its place.
        TutorialManager.Instance.HideTextAndSpotlight();
        Audio.Instance.PlaySfx("cancel");
        TutorialManager.Instance.ShowText("An Error Occurred",
            "Sorry, but there was an error with the Tutorial.  Can you try a New Game again please?\n\nIf the tutorial still doesn't work, please try reinstalling the game or contacting us at "
            + FrontEndSettings.SupportEmail + ".  Sorry for the inconvenience!",
            EAnchorSide.Center, 0f, 0f, "Okay", () => TutorialManager.Instance.HideTextAndSpotlight());
        // The next new game gets its full 30 tries.
        _failureToFindAvailableRecipe = 0;
    }

    public override void Hide(EAnimationStyle style)
    {
        // Hiding a wizard that is not shown does nothing, so callers need not check first, and the
        // cleanup below runs once for each showing.
        if (!Visible)
            return;
        base.Hide(style);
        ClearRecipeSelection();
        WorldTouch.LeftSwipe.Remove(_onLeftSwipe);
        WorldTouch.RightSwipe.Remove(_onRightSwipe);
        // A drag cut off by the closing would keep Dragging true, and ChangePage would then refuse
        // every unforced page change at the next showing.
        _dragIcon?.StopDrag();
        _jobDragIcon?.StopDrag();
        DestroyNewIcons();
        ViewRecipe(null);
        _recipeScrapTipShown = false;
        _blockDraggingIngredientsTip = false;
        // A stepper held while the wizard closes would otherwise go on repeating behind it.
        EndStepperPress();
    }

    /// <summary>A game is left: the tutorial's picks of this game are forgotten.</summary>
    public static void ResetForTutorial()
    {
        // Reads s_self and not Instance, so that leaving a game never builds a wizard just to
        // clear it. The forgotten button makes the next tutorial look for its own.
        RecipeListItem.ExpandedItem = null;
        if (s_self != null)
            s_self._availableRecipeButton = null;
    }

    /// <summary>Every list of the wizard scrolls back to its start (a game was loaded after another).</summary>
    public void ResetScrollviewPositions()
    {
        _effectsScrollview?.ResetPosition();
        _ingredientsScrollview?.ResetPosition();
        _recipesScrollview?.ResetPosition();
        _reviewEffectsScrollview?.ResetPosition();
    }

    // ---------------------------------------------------------------- pages

    public void ChangePage(int direction) => ChangePage(direction, false);

    /// <summary>
    /// One page forwards (+1) or back (-1). Unless forced, no page changes while a stepper is held, while anything
    /// is dragged, or while the grid makes no recipe; the job page is left forwards only with every job given out.
    /// </summary>
    public void ChangePage(int direction, bool force)
    {
        if (!force)
        {
            // The grid is checked on all pages and in both directions, not only when leaving the
            // editor. A refused change gives no sign here; the NEXT button's text is what tells
            // the player why.
            if (!_changePageEnabled || (_dragIcon?.Dragging ?? false) || (_jobDragIcon?.Dragging ?? false) || !EditorRecipeIsFilled)
                return;
            // Only the way forwards is closed: the player can go back to the recipe with jobs
            // still open.
            if (_currentPage == 1 && direction > 0 && !AllJobsAssigned)
                return;
        }
        var step = TutorialManager.Instance.SessionTutorialStep;
        // Stands after the guards, so a NEXT that they refuse does not move the tutorial on. Only
        // a direction of exactly 1 counts.
        if (direction == 1 && (step == ETutorialStep.ClickBrewMenuNext || step == ETutorialStep.ClickBrewMenuNext2))
            TutorialManager.Instance.Advance();

        // At the ends the clamp gives the same page again and the call stops: back from page 0
        // gives 0, forwards from page 2 gives 2.
        int newPage = Math.Clamp(_currentPage + direction, 0, kNumPages - 1);
        if (newPage == _currentPage)
            return;
        if (_currentPage == 2)
            UnsubscribePressAndHold();
        // Leaving the editor with unsaved changes stops here, and the page turns only when the
        // prompt calls back. That call comes in from the top with all guards on, so
        // _recipeIsModified must be false by then or the prompt would come up again.
        if (_currentPage == 0 && _recipeIsModified)
        {
            PromptToSaveCurrentRecipeIfNeeded(() => ChangePage(direction, false));
            return;
        }

        // Moving forwards onto page 0 happens only from -1, when the wizard opens, and that makes
        // no page-turn sound.
        if (!(direction > 0 && newPage == 0))
            Audio.Instance.PlaySfx(kPageTurnSfx, direction, 0.1f, false);
        // Set before the title, the page's own setup and the NEXT button, which all read it.
        _currentPage = newPage;
        _displayType = newPage == 0 ? EBrewMenuDisplay.RecipeEditor : newPage == kNumPages - 1 ? EBrewMenuDisplay.Review : EBrewMenuDisplay.EmployeeSelection;
        UpdateTopBarTitleText();

        // The parts fall into groups: the editor's are on for page 0 only, the title and plain
        // background for both other pages, and the rest for page 1 or page 2 alone. A new part
        // needs a line here, or it stays as it was on every page.
        bool editor = newPage == 0;
        SetActive(_effectsScrollview?.Node, editor);
        SetActive(_ingredientsScrollview?.Node, editor);
        SetActive(_recipesScrollview?.Node, editor);
        SetActive(_recipeGrid, editor);
        SetActive(_recipeIconsGrid, editor);
        SetActive(_recipeTemplateIconsGrid, editor);
        SetActive(_styleLabel?.Node, editor);
        SetActive(_leftTabLabel?.Node, editor);
        SetActive(_rightTabLabel?.Node, editor);
        SetActive(_editorBackground, editor);
        SetActive(_editorButtons, editor);
        SetActive(_recipeDetailsEmptyLabel?.Node, editor);
        SetActive(_nameLabel?.Node, editor);
        SetActive(_titleLabel?.Node, !editor);
        SetActive(_background, !editor);
        SetActive(_descriptionLabel?.Node, newPage == 2);
        SetActive(_reviewGo, newPage == 2);
        SetActive(_statsTable?.Node, newPage == 1);
        SetActive(_jobAssignmentGroup, newPage == 1);

        ScrollingBackgroundMenu.Instance.SetTint(_stepColors[newPage], 1f);

        if (newPage == 1)
        {
            if (_titleLabel != null)
                _titleLabel.Text = "";
            _statsTable?.RepositionLater();
            // Shown only when the player has earned or set that flag; with no player it is hidden.
            _sameJobsButton?.SetActive(User?.hasSameJobsAsLastBatchButton ?? false);
        }
        else if (newPage == 2)
            EnterReviewPage();
        else
        {
            // Keeps the tab the player last had open when coming back from the job page, and falls
            // back to the left tab when none was chosen yet.
            ForceTab(_currentTab ?? _leftTab?.Node);
            EvaluateRecipe();
        }

        JobsGridHighlightVisible = false;
        StatsTableHighlightVisible = false;
        if (newPage == 0)
        {
            if (_prevItemText != null)
                _prevItemText.Text = "";
            _prevItemButton?.SetActive(false);
        }
        else
        {
            if (_prevItemText != null)
                _prevItemText.Text = kPrevText;
            _prevItemButton?.SetActive(true);
        }
        // Last, because it reads the new page number and, on the editor page, the recipe that
        // EvaluateRecipe has just worked out.
        UpdateNextButtonState();
    }

    static void SetActive(Node node, bool active)
    {
        // Only the part's own switch: what lies below it keeps its own state (a bar's cover, a row let go).
        node?.SetActiveSelf(active);
    }

    /// <summary>The page's title on the top bar: the recipe and the page number.</summary>
    public void UpdateTopBarTitleText() => TopBarMenu.Instance.TitleText = TopBarTitleText;

    /// <summary>
    /// With no recipe on the first page this gives "Brew Incomplete Recipe    1 / 3".
    /// </summary>
    public string TopBarTitleText => string.Format("Brew {0}    {1} / {2}", GetRecipeTitle(), _currentPage + 1, kNumPages);

    /// <summary>The recipe's name as the player knows it.</summary>
    public string GetRecipeTitle()
    {
        var r = _recipe;
        if (r == null)
            return kIncompleteRecipe;
        // A visible recipe and a copy of another one (copiedFromId other than -1) show their real
        // name. The remaining ones must not give it away: one id has a fixed name, and recipe 12
        // reads "Recipe #12".
        if (r.Visible || r.copiedFromId != -1)
            return r.Name;
        if (r.id == MetaRecipeManager.kMaltyMagnateRecipeId)
            return RecipeListItem.kMaltyMagnateName;
        return string.Format("Recipe #{0}", r.id);
    }

    /// <summary>The NEXT button says what the page still needs, and its background shows only once the page may be left.</summary>
    public void UpdateNextButtonState()
    {
        // Besides drawing the button this can move the tutorial on, so call it after each change
        // to the jobs or the grid, and only once that change is complete.
        bool state;
        string text;
        if (_currentPage == 1)
        {
            state = AllJobsAssigned;
            // The step is tested along with the jobs, so that later calls with all jobs still
            // assigned don't advance the tutorial again.
            if (state && TutorialManager.Instance.SessionTutorialStep == ETutorialStep.AssignAllJobs)
                TutorialManager.Instance.Advance();
            text = state ? kNextText : kAssignAllJobsToContinue;
        }
        else if (_currentPage == kNumPages - 1)
        {
            // The last page has nothing after it, so the button is emptied and switched off; the
            // code at the end switches it on again for the other pages.
            if (_nextItemText != null)
                _nextItemText.Text = "";
            _nextItemButton?.SetActive(false);
            return;
        }
        else
        {
            state = EditorRecipeIsFilled;
            text = state ? kNextText : kFillRecipeToContinue;
        }
        if (_nextItemText != null)
        {
            _nextItemText.Text = text;
            // Without its background the text stands on the backdrop, where the light colour reads.
            _nextItemText.Color = ColorF.FromHex(state ? kButtonTextColor : kBackdropTextColor);
        }
        _nextItemButton?.SetActive(true);
        // Only the background goes. The button stays on to show what is missing, and a click on it
        // still reaches ChangePage, whose guards refuse it.
        _nextItemButtonBg?.SetActive(state);
    }

    /// <summary>The tutorial frames the NEXT button.</summary>
    public void HighlightNextButton() => Spotlight.Instance.Highlight(_nextItemButton, true, false);

    /// <summary>A text for a number that an adjustment lowered: "num -difference" in red, or the number alone.</summary>
    public static string GetStatString(int num, int adjustedNum) =>
        num == adjustedNum ? adjustedNum.ToString() : string.Format("{0} [ff0000]-{1}[-]", num, num - adjustedNum);
}
