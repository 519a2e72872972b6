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
    RecipeEditor = 0,
    EmployeeSelection = 1,
    Review = 2,
}

/// <summary>The order of the wizard's recipe list.</summary>
public enum ERecipeListSort
{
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
/// <para>This class is the wizard as a whole: its frame, showing and hiding, and the way between the pages; each page
/// is a class of its own (<see cref="BrewRecipePage"/>, <see cref="BrewJobsPage"/>, <see cref="BrewReviewPage"/>).</para>
/// </summary>
[Template(kTemplate)]
public sealed partial class BrewMenu : MenuBaseSingleton<BrewMenu>
{
    public const string kPrefabName = "BrewMenu";
    public const string kTemplate = "Prefabs/Menus/" + kPrefabName;

    // Declared with the page numbering of an older wizard; nothing reads them.
    public const int kFirstBrewStepPage = 1;
    public const int kLastBrewStepPage = 4;
    public const float kHoldTimeBeforeStartingDrag = 0.3f;
    public const float kHoldMaximumPixelDeltaSq = 525f;

    public const int kNumPages = 3;
    public const int kGridSlots = 9;
    public const string kPageTurnSfx = "page_turn_short";
    public const string kNextText = "NEXT";
    public const string kPrevText = "PREV";
    public const string kFillRecipeToContinue = "FILL RECIPE TO CONTINUE";
    public const string kAssignAllJobsToContinue = "ASSIGN ALL JOBS TO CONTINUE";
    public const string kIncompleteRecipe = "Incomplete Recipe";
    const string kButtonTextColor = "3b2414", kBackdropTextColor = "fff7e4";
    /// <summary>The name of a batch the wizard brews, by the number of first batches before it.</summary>
    public const string kBatchNameFormat = "{0:D3}-A";
    public const int kTutorialButtonSearchLimit = 30;
    public const float kTutorialButtonSearchRetrySeconds = 0.05f;

    static readonly string[] kSteps = { "Select Recipe", "Assign Jobs", "Review" };
    static readonly string[] kStepColors = { "ffb656", "fff59e", "ffb656" };

    // ---------------------------------------------------------------- state

    readonly MetaBeerBatch _reviewBatch = new();
    readonly string[] _steps = (string[])kSteps.Clone();
    readonly string[] _stepColors = (string[])kStepColors.Clone();
    int _currentPage;
    EBrewMenuDisplay _displayType;
    bool _changePageEnabled = true;
    int _failureToFindAvailableRecipe;

    // The wizard's frame: the page's title and description, the background and the page buttons.
    [Bind("Title")] Label _titleLabel;
    [Bind("DescriptionText")] Label _descriptionLabel;
    [Bind("Background")] Node _background;
    [Bind("PrevItemButton")] Node _prevItemButton;
    [Bind("PrevItemButton/Label")] Label _prevItemText;
    [Bind("NextItemButton")] Node _nextItemButton;
    [Bind("NextItemButton/bg")] Node _nextItemButtonBg;
    [Bind("NextItemButton/Label")] Label _nextItemText;

    // The three pages; the effect rows are one pool that serves the recipe page and the review page.
    BrewRecipePage _recipePage;
    BrewJobsPage _jobsPage;
    BrewReviewPage _reviewPage;
    readonly InstancePool<EffectListItem> _effectListItemPool = new();

    readonly Action _onLeftSwipe, _onRightSwipe;

    BrewMenu()
    {
        _onLeftSwipe = () => ChangePage(+1);
        _onRightSwipe = () => ChangePage(-1);
    }

    /// <summary>The one wizard, made with its template on first use; while it is being made, the wizard being made.</summary>
    public static new BrewMenu Instance => Existing ?? MenuBaseSingleton<BrewMenu>.Instance;

    public override string PrefabPath => kPrefabName;

    public BrewRecipePage RecipePage => _recipePage;
    public BrewJobsPage JobsPage => _jobsPage;
    public BrewReviewPage ReviewPage => _reviewPage;

    public MetaBeerBatch ReviewBatch => _reviewBatch;
    public int CurrentPage => _currentPage;
    public EBrewMenuDisplay DisplayType => _displayType;

    /// <summary>Whether the page may change (not while a stepper of the review page is held).</summary>
    public bool ChangePageEnabled
    {
        get => _changePageEnabled;
        internal set => _changePageEnabled = value;
    }

    public Label TitleLabel => _titleLabel;
    internal Label DescriptionLabel => _descriptionLabel;
    public Node NextButton => _nextItemButton;
    public Node NextButtonBg => _nextItemButtonBg;
    public Label NextButtonLabel => _nextItemText;
    public Node PrevButton => _prevItemButton;
    public Label PrevButtonLabel => _prevItemText;
    public int FailureToFindAvailableRecipe => _failureToFindAvailableRecipe;

    /// <summary>The wizard's background (the tutorial dims the screen around it).</summary>
    public Node Bg => _background;

    static MetaPlayer User => MetaPlayerManager.User;

    // ---------------------------------------------------------------- building

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;

        BindParts(go);
        _recipePage = new BrewRecipePage(go, this);
        _jobsPage = new BrewJobsPage(go, this);
        _reviewPage = new BrewReviewPage(go, this);

        Click(_prevItemButton, _ => ChangePage(-1));
        Click(_nextItemButton, _ => ChangePage(+1));

        go.SetActive(false);
    }

    internal static void Click(Node node, Action<Node> handler)
    {
        if (node != null)
            UiEvents.Get(node).Click += handler;
    }

    internal static void SetText(Label label, string text)
    {
        if (label != null)
            label.Text = text ?? "";
    }

    internal static void SetActive(Node node, bool active)
    {
        // Only the part's own switch: what lies below it keeps its own state (a bar's cover, a row let go).
        node?.SetActiveSelf(active);
    }

    // ---------------------------------------------------------------- the effect rows of both pages

    /// <summary>The effect rows in use on the recipe page or the review page, in list order.</summary>
    public IReadOnlyList<EffectListItem> EffectRows
    {
        get
        {
            var rows = new List<EffectListItem>();
            _effectListItemPool.ForEach(r =>
            {
                if (!r.Available)
                    rows.Add(r);
            });
            return rows;
        }
    }

    internal void ReleaseEffectRows() => _effectListItemPool.ReleaseAll();

    /// <summary>One effect row per effect, in order, under the table (the one effect-row pool serves both pages).</summary>
    internal void FillEffectRows(IReadOnlyList<MetaEffect> list, Table table)
    {
        var parent = table?.Node;
        for (int i = 0; i < list.Count; i++)
        {
            var row = _effectListItemPool.GetItem();
            if (!row.Init(parent, table))
                row.ParentTo(parent, table);
            row.Populate(list[i]);
            row.Update();
            if (row.go != null)
                row.go.Name = string.Format("EffectListItem{0:D3}", i);
        }
    }

    // ---------------------------------------------------------------- showing and hiding

    public override void Show(EAnimationStyle style)
    {
        base.Show(style);
        if (PrefabGo == null)
            return;
        _recipePage.DragIcon?.go?.SetActive(false);
        _changePageEnabled = true;

        _jobsPage.Prepare();
        _reviewPage.ResetCraftPoints();

        _currentPage = -1;
        ChangePage(+1, true);
        _recipePage.ForceTab(_recipePage.LeftTab?.Node);

        var step = TutorialManager.Instance.SessionTutorialStep;
        if (step == ETutorialStep.RecipeView)
        {
            var availableRecipeButton = _recipePage.FindAvailableRecipeButton();
            if (availableRecipeButton == null)
            {
                TutorialFailSafe();
                return;
            }
            Spotlight.Instance.Highlight(availableRecipeButton, true, true);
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
            if (MetaBeerBatchManager.HoldingAreaBatch != null)
                MetaTipManager.Instance.ShowTip("cannotBrewHolding");
            else if (BrewingLine.Instance.currentBatch != null)
                MetaTipManager.Instance.ShowTip("cannotBrewMultiple");
            if (User != null && User.timePlayedSeconds > 1200f)
                MetaTipManager.Instance.ShowTip("recipeSorting");
        }
        _recipePage.UpdateStar();
    }

    /// <summary>
    /// The tutorial needs the first recipe's button; while the list has not made one, showing is tried again a
    /// moment later. After 30 failures in a row the broken new game is given up: it is left, deleted, and the
    /// player is told to start again.
    /// </summary>
    void TutorialFailSafe()
    {
        _failureToFindAvailableRecipe++;
        if (_failureToFindAvailableRecipe < kTutorialButtonSearchLimit)
        {
            Utils.CallLater(() => Show(), kTutorialButtonSearchRetrySeconds);
            return;
        }
        var saves = SaveManager.Instance;
        int pid = saves.LoadedPid;
        VornMain.Instance?.ExitGame();
        saves.Unload();
        saves.Delete(pid);
        TitleScreenMenu.Instance.Populate();
        Log.Error("Failed to Find Available Recipe Button during Tutorial 30 times!");
        TutorialManager.Instance.HideTextAndSpotlight();
        Audio.Instance.PlaySfx("cancel");
        TutorialManager.Instance.ShowText("An Error Occurred",
            "Sorry, but there was an error with the Tutorial.  Can you try a New Game again please?\n\nIf the tutorial still doesn't work, please try reinstalling the game or contacting us at "
            + FrontEndSettings.SupportEmail + ".  Sorry for the inconvenience!",
            EAnchorSide.Center, 0f, 0f, "Okay", () => TutorialManager.Instance.HideTextAndSpotlight());
        _failureToFindAvailableRecipe = 0;
    }

    public override void Hide(EAnimationStyle style)
    {
        if (!Visible)
            return;
        base.Hide(style);
        WorldTouch.LeftSwipe.Remove(_onLeftSwipe);
        WorldTouch.RightSwipe.Remove(_onRightSwipe);
        _recipePage?.Closed();
        _jobsPage?.JobDragIcon?.StopDrag();
        _reviewPage?.EndStepperPress();
    }

    /// <summary>A game is left: the tutorial's picks of this game are forgotten.</summary>
    public static void ResetForTutorial()
    {
        RecipeListItem.ExpandedItem = null;
        Existing?._recipePage?.ForgetAvailableRecipeButton();
    }

    /// <summary>Every list of the wizard scrolls back to its start (a game was loaded after another).</summary>
    public void ResetScrollviewPositions()
    {
        _recipePage?.ResetScrollviewPositions();
        _reviewPage?.ResetScrollviewPosition();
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
            if (!_changePageEnabled || (_recipePage?.DragIcon?.Dragging ?? false) || (_jobsPage?.JobDragIcon?.Dragging ?? false) || !EditorRecipeIsFilled)
                return;
            if (_currentPage == 1 && direction > 0 && !AllJobsAssigned)
                return;
        }
        var step = TutorialManager.Instance.SessionTutorialStep;
        if (direction == 1 && (step == ETutorialStep.ClickBrewMenuNext || step == ETutorialStep.ClickBrewMenuNext2))
            TutorialManager.Instance.Advance();

        int newPage = Math.Clamp(_currentPage + direction, 0, kNumPages - 1);
        if (newPage == _currentPage)
            return;
        if (_currentPage == 2)
            _reviewPage?.UnsubscribePressAndHold();
        if (_currentPage == 0 && RecipeIsModified)
        {
            _recipePage.PromptToSaveCurrentRecipeIfNeeded(() => ChangePage(direction, false));
            return;
        }

        if (!(direction > 0 && newPage == 0))
            Audio.Instance.PlaySfx(kPageTurnSfx, direction, 0.1f, false);
        _currentPage = newPage;
        _displayType = newPage == 0 ? EBrewMenuDisplay.RecipeEditor : newPage == kNumPages - 1 ? EBrewMenuDisplay.Review : EBrewMenuDisplay.EmployeeSelection;
        UpdateTopBarTitleText();

        bool editor = newPage == 0;
        _recipePage?.SetShown(editor);
        SetActive(_titleLabel?.Node, !editor);
        SetActive(_background, !editor);
        SetActive(_descriptionLabel?.Node, newPage == 2);
        _reviewPage?.SetShown(newPage == 2);
        _jobsPage?.SetShown(newPage == 1);

        ScrollingBackgroundMenu.Instance.SetTint(_stepColors[newPage], 1f);

        if (newPage == 1)
        {
            if (_titleLabel != null)
                _titleLabel.Text = "";
            _jobsPage?.Entered();
        }
        else if (newPage == 2)
            _reviewPage?.Entered();
        else
            _recipePage?.Entered();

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
        UpdateNextButtonState();
    }

    /// <summary>The page's title on the top bar: the recipe and the page number.</summary>
    public void UpdateTopBarTitleText() => TopBarMenu.Instance.TitleText = TopBarTitleText;

    public string TopBarTitleText => string.Format("Brew {0}    {1} / {2}", GetRecipeTitle(), _currentPage + 1, kNumPages);

    /// <summary>The recipe's name as the player knows it.</summary>
    public string GetRecipeTitle() => _recipePage?.GetRecipeTitle() ?? kIncompleteRecipe;

    /// <summary>The NEXT button says what the page still needs, and its background shows only once the page may be left.</summary>
    public void UpdateNextButtonState()
    {
        bool state;
        string text;
        if (_currentPage == 1)
        {
            state = AllJobsAssigned;
            if (state && TutorialManager.Instance.SessionTutorialStep == ETutorialStep.AssignAllJobs)
                TutorialManager.Instance.Advance();
            text = state ? kNextText : kAssignAllJobsToContinue;
        }
        else if (_currentPage == kNumPages - 1)
        {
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
        _nextItemButtonBg?.SetActive(state);
    }

    /// <summary>The wizard closes through the back action.</summary>
    public void Done() => UIManager.GoBack();

    /// <summary>The tutorial frames the NEXT button.</summary>
    public void HighlightNextButton() => Spotlight.Instance.Highlight(_nextItemButton, true, false);

    /// <summary>A text for a number that an adjustment lowered: "num -difference" in red, or the number alone.</summary>
    public static string GetStatString(int num, int adjustedNum) =>
        num == adjustedNum ? adjustedNum.ToString() : string.Format("{0} [ff0000]-{1}[-]", num, num - adjustedNum);
}
