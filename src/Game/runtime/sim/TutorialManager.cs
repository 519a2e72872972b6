using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>Where the tutorial panel is pinned: a side or corner of the screen, or its centre.</summary>
public enum EAnchorSide
{
    BottomLeft = 0,
    Left = 1,
    TopLeft = 2,
    Top = 3,
    TopRight = 4,
    Right = 5,
    BottomRight = 6,
    Bottom = 7,
    Center = 8,
}

/// <summary>
/// The new-user tutorial: the current step of the running game, the lesson panel (title, text, an optional
/// button, pinned to a side of the screen) and the spotlight on the control the player must use next. Each step's
/// panel and spotlight are shown here; the screens check the step themselves and call <see cref="Advance"/> when the
/// player has done what the step asks. The step reaches the player record only at save points, and a game picks
/// the tutorial up again from its last save point when it starts.
/// </summary>
[Template(kTextTemplatePath), Clip(".", kAnimationName)]
public sealed partial class TutorialManager
{
    public const string kTextTemplatePath = "Prefabs/Components/TutorialText";
    public const string kMusicVolumeButtonPath = "Prefabs/Components/MusicVolumeButton";
    public const string kAnimationName = "TutorialTextIn";
    public const string kTitlePath = "titleLabel";
    public const string kDescriptionPath = "descriptionLabel";
    public const string kButtonPath = "Button";
    public const string kBackgroundPath = "Background";

    /// <summary>A step still current this long after its advance is shown once more.</summary>
    public const float kReshowSeconds = 10f;
    /// <summary>The brewing lesson frames its button this long after it shows.</summary>
    public const float kBrewingSpotlightDelaySeconds = 0.5f;
    /// <summary>The batch detail lesson lets the clock run this long before stopping it again.</summary>
    public const float kBatchDetailPauseAgainSeconds = 30f;
    public const float kSkipCoins = 6000f;
    public const string kGeneratedBatchName = "001-A";
    public const string kResumingBanner = "Resuming Tutorial.";
    public const string kSkippedTitle = "Tutorial Skipped";
    public const string kSkippedMessage = "It looks like the tutorial wasn't completed during your last session, and something went wrong on our end so progress wasn't saved properly.  We've skipped it.\n\nIf you'd like to follow the tutorial again, please use Menu > Exit and start a new game.";

    static Node _tutorialContainer;

    static TutorialManager() => FrameworkReset.Register(() => _tutorialContainer = null);

    public static TutorialManager Instance => Singleton<TutorialManager>.Instance;

    /// <summary>"TutorialContainer", beside the UI camera, in front of every screen and dialog.</summary>
    public static Node TutorialContainer
    {
        get
        {
            if (_tutorialContainer == null || _tutorialContainer.IsDestroyed)
                _tutorialContainer = Node.FindGlobal(GameSceneLayout.kTutorialContainer);
            return _tutorialContainer;
        }
    }

    readonly Node _textGo;
    readonly TutorialTextAnchor _textGoAnchor;
    readonly ClipPlayer _textClips;
    [Bind(kTitlePath)] Label _titleLabel;
    [Bind(kDescriptionPath)] Label _descriptionLabel;
    [Bind(kButtonPath)] Node _button;
    [Bind("Button/Label")] Label _buttonLabel;
    [Bind(kBackgroundPath)] Sprite _background;
    Action _onClick;
    Node _musicVolumeButton;

    /// <summary>The current step of the running game; 0 until a game's tutorial resumes.</summary>
    public ETutorialStep SessionTutorialStep { get; set; }

    /// <summary>The screens' controls the lessons frame.</summary>
    static ITutorialTargets Targets => RuntimeSeams.Tutorial.Value;

    TutorialManager()
    {
        UIComponents.EnsureRegistered();
        _textGo = Utils.InstantiateObject(kTextTemplatePath, TutorialContainer);
        if (_textGo == null)
        {
            Log.Error("The tutorial panel cannot be built: its template " + kTextTemplatePath + " is missing.");
            return;
        }
        // In front of the spotlight that shares the container.
        _textGo.SetLocalPositionZ(-10f);
        BindParts(_textGo);
        _textGoAnchor = _textGo.GetOrAdd<TutorialTextAnchor>();
        _textGoAnchor.Extent = _background?.Node;
        _textGoAnchor.Narrower = NarrowPanel;
        _textGoAnchor.Refit = RefitPanel;
        _textClips = _textGo.Get<ClipPlayer>();
        if (_button != null)
            UiEvents.Get(_button).Click += _ => ButtonClicked();
        _textGo.SetActive(false);
        TutorialContainer?.GetOrAdd<TutorialDialogGuard>();
    }

    bool _suspended;

    /// <summary>
    /// The lesson steps aside (panel and spotlight out of the way, nothing forgotten) while a dialog that is not the
    /// lesson's own is open on top, and comes back when it closes.
    /// </summary>
    public bool Suspended
    {
        get => _suspended;
        set
        {
            if (_suspended == value)
                return;
            _suspended = value;
            if (_textGo != null && !_textGo.IsDestroyed && !string.IsNullOrEmpty(DescriptionText))
                _textGo.SetActiveSelf(!value);
            Spot.Suspended = value;
        }
    }

    /// <summary>The panel's button (the target of the lessons the player confirms).</summary>
    public Node ButtonGo => _button;
    public Node TextGo => _textGo;
    public bool TextVisible => _textGo != null && !_textGo.IsDestroyed && _textGo.ActiveSelf;
    public string TitleText => _titleLabel?.Text ?? "";
    public string DescriptionText => _descriptionLabel?.Text ?? "";
    public string ButtonText => _buttonLabel?.Text ?? "";
    public bool ButtonVisible => _button != null && _button.ActiveSelf && TextVisible;
    public EAnchorSide TextSide => _textGoAnchor?.Side ?? EAnchorSide.Center;
    public Vector2 TextOffset => _textGoAnchor?.RelativeOffset ?? Vector2.Zero;
    public Node MusicVolumeButton => _musicVolumeButton != null && !_musicVolumeButton.IsDestroyed ? _musicVolumeButton : null;

    static Spotlight Spot => Spotlight.Instance;

    void ButtonClicked() => _onClick?.Invoke();

    // ---------------------------------------------------------------- moving on

    /// <summary>
    /// One step on, and that step is shown. Unless the new step is the brewing wait or the end, a step still current
    /// 10 s later is shown once more (a panel hidden meanwhile comes back and the spotlight is placed again).
    /// </summary>
    public void Advance()
    {
        SessionTutorialStep++;
        var step = SessionTutorialStep;
        HandleCurrentStep();
        if (step != ETutorialStep.WaitForBrewingToFinish && step != ETutorialStep.DoneNewUserTutorial)
            Utils.CallLater(() => CheckIfStuck(step), kReshowSeconds);
    }

    /// <summary>Shows the step again when it is still <paramref name="onStep"/>.</summary>
    public void CheckIfStuck(ETutorialStep onStep)
    {
        if (SessionTutorialStep == onStep && MetaPlayerManager.User != null && !_gameLeft)
            HandleCurrentStep();
    }

    /// <summary>Picks the tutorial up where the loaded game left it (at every game start).</summary>
    public void ResumeTutorial()
    {
        var user = MetaPlayerManager.User;
        if (user == null)
            return;
        _gameLeft = false;
        SessionTutorialStep = user.tutorialStep;
        if (SessionTutorialStep == ETutorialStep.DoneNewUserTutorial)
        {
            // A game left during its tutorial may have left the lessons' music switch behind.
            DestroyMusicVolumeButton();
            return;
        }

        var main = VornMain.Instance;
        if (main != null)
        {
            main.CloudSaveIndicatorVisible = false;
            if (main.pauseButton != null && !main.pauseButton.IsDestroyed)
                main.pauseButton.Visible = false;
        }
        if (SessionTutorialStep == ETutorialStep.NotBegun)
            return;

        MakeMusicVolumeButton();
        RulesSeams.Presenter.Value.ShowBanner(kResumingBanner, IRulesPresenter.kDefaultBannerSeconds, null);

        switch (SessionTutorialStep)
        {
            case ETutorialStep.ClickMenu:
                SessionTutorialStep--;
                Advance();
                if (user.playthru == 1)
                    ResetTutorialIngredientsAndCoins(user);
                break;
            case ETutorialStep.WaitForBrewingToFinish:
                HandleCurrentStep();
                break;
            case ETutorialStep.SendToMarket:
                if (!ChooseFirstBatchForSale())
                    return;
                RulesSeams.Presenter.Value.OpenMarketplacesScreen(null, MarketplaceTab.None);
                Advance();
                break;
            case ETutorialStep.ClickDoResearchFromMenu:
                if (!ChooseFirstBatchForSale())
                    return;
                RulesSeams.Presenter.Value.OpenMarketplacesScreen(null, MarketplaceTab.None);
                HandleCurrentStep();
                break;
            case ETutorialStep.ClickSellBatch:
                if (!ChooseFirstBatchForSale())
                    return;
                RulesSeams.Presenter.Value.OpenMarketplacesScreen(null, MarketplaceTab.Customers);
                HandleCurrentStep();
                break;
            case ETutorialStep.ClickBatchDetailX:
                var batch = FirstBatchOrSkip();
                if (batch == null)
                    return;
                RulesSeams.Presenter.Value.ShowBatchSalesInfo(batch);
                HandleCurrentStep();
                break;
            default:
                Log.Error(string.Format("User was saved at a non-save point tutorial step: {0}.  Skipping tutorial.", SessionTutorialStep));
                SkipTutorial();
                break;
        }
    }

    /// <summary>The tutorial's first batch becomes the batch chosen for sale; false (tutorial skipped) when there is none.</summary>
    bool ChooseFirstBatchForSale()
    {
        var batch = FirstBatchOrSkip();
        if (batch == null)
            return false;
        TermsOfSale.Instance.Batch = batch;
        return true;
    }

    /// <summary>
    /// The batch the market lessons work on. A game saved at those lessons always has it; without it the lessons
    /// could never be finished (and their spotlight would hold every tap), so the tutorial is skipped instead.
    /// </summary>
    MetaBeerBatch FirstBatchOrSkip()
    {
        var batches = MetaBeerBatchManager.Instance;
        if (batches.Count > 0)
            return batches.Data[0];
        Log.Error(string.Format("The tutorial was saved at step {0}, but the game has no batch to sell.  Skipping tutorial.", SessionTutorialStep));
        SkipTutorial();
        return null;
    }

    // A first game saved at its first lesson starts that lesson's shopping from scratch.
    static void ResetTutorialIngredientsAndCoins(MetaPlayer user)
    {
        var recipe = MetaRecipeManager.Instance.Get(MetaRecipeManager.kTutorialRecipeId);
        var items = MetaItemManager.Instance;
        foreach (int id in recipe?.requiredIngredients ?? Array.Empty<int>())
        {
            if (id == 0)
                continue;
            var item = items.Get(id);
            if (item != null)
                item.quantityOwned = 0;
        }
        items.Dirty = true;
        user.softCash = kSkipCoins;
        MetaPlayerManager.Instance.Dirty = true;
        RulesEvents.CoinsChanged.Fire();
    }

    // ---------------------------------------------------------------- the steps

    /// <summary>Shows the current step: its panel, its spotlight, and at save points the stored step.</summary>
    public void HandleCurrentStep()
    {
        var spot = Spot;
        switch (SessionTutorialStep)
        {
            case ETutorialStep.ClickMenu:
                SaveTutorialProgress();
                MakeMusicVolumeButton();
                ShowText("Welcome to the Garage!", "Let's get down to business and brew a beer.\n\n[e79e00]Tap the menu button in the top right.[-]", EAnchorSide.Center, 0f, 0f);
                spot.Highlight(Targets.TopBarMainButton, true, true);
                break;
            case ETutorialStep.ClickBrewOption:
                ShowText("Main Menu", "This menu is where you access everything in the game.\n\n[e79e00]Now tap the Brew button.[-]", EAnchorSide.Center, -0.15f, 0f);
                break;
            case ETutorialStep.RecipeView:
                ShowText("Brew Menu", "Here you can view a list of all Recipes available to you.\n\n[e79e00]Tap View to see Recipe details.[-]", EAnchorSide.Bottom, 0f, 0.25f);
                break;
            case ETutorialStep.RecipeFill:
                StopStaffAnimatingWhilePaused();
                ShowText("Brew Menu", "Recipes are made by arranging specific ingredients in specific patterns.  You can place ingredients one by one from the Ingredients tab, or Fill them all at once.\n\n[e79e00]Tap Fill to automatically place ingredients.[-]", EAnchorSide.Bottom, 0.2f, 0.25f);
                break;
            case ETutorialStep.ClickPurchaseIngredientsBuy:
                ShowText("Purchase Ingredients", "If you don't own all of the ingredients, this screen allows you to buy them all at once.\n\n[e79e00]Tap Buy.[-]", EAnchorSide.Right, -0.29f, -0.08f);
                Targets.HighlightPurchaseButton();
                break;
            case ETutorialStep.ClickBrewMenuNext:
                ShowText("Filled Recipe", "Now that a Recipe is prepared, you can proceed.\n\n[e79e00]Tap Next.[-]", EAnchorSide.Bottom, 0.135f, 0.25f);
                Targets.HighlightBrewMenuNextButton();
                break;
            case ETutorialStep.ReadAboutJobs:
                ShowText("Jobs", "On this page, you assign each of your Employees one of the four brewing jobs.\n\nJobs are shown at the bottom left.  The selected job, Cleaning, has a flashing yellow background.", EAnchorSide.Center, 0.18f, 0.2f, "Next", Advance);
                spot.Highlight(_button, true, true);
                Utils.CallLater(() =>
                {
                    if (SessionTutorialStep == ETutorialStep.ReadAboutJobs)
                        Targets.SetBrewMenuJobsGridHighlightVisible(true);
                });
                break;
            case ETutorialStep.ReadAboutAttributes:
                ShowText("Required Attributes", "Employee attributes are shown above, with required attributes for the job highlighted in yellow.  The Cleaning job requires Patience.\n\nChoosing the Employee with the highest attributes for each job improves your brew.", EAnchorSide.Center, 0.13f, -0.21f, "Next", Advance);
                spot.Highlight(_button, true, true);
                Targets.SetBrewMenuJobsGridHighlightVisible(false);
                Targets.SetBrewMenuStatsTableHighlightVisible(true);
                KeepPanelClearOf(Targets.BrewMenuStatsTable);
                break;
            case ETutorialStep.AssignJob:
                Targets.SetBrewMenuStatsTableHighlightVisible(false);
                HideTextAndSpotlight();
                ShowText("Job Assignment", "To assign jobs to Employees, drag a job from the left to the square under an Employee to the right.\n\n[e79e00]Try it now with the Cleaning Job.[-]", EAnchorSide.Center, 0f, 0.17f);
                spot.Highlight(Targets.BrewMenuCleaningJobItem, true, false);
                KeepPanelClearOf(Targets.BrewMenuEmployeeSquares, Targets.BrewMenuJobSquares);
                break;
            case ETutorialStep.AssignAllJobs:
                ShowText("Job Assigned!", "Well done!\n\n[e79e00]Now assign the remaining jobs to the other Employees.[-]", EAnchorSide.Center, 0f, 0.17f);
                spot.Highlight(Targets.BrewMenuBackground, true, false);
                spot.SetSpotlightInvisible();
                KeepPanelClearOf(Targets.BrewMenuEmployeeSquares, Targets.BrewMenuJobSquares);
                break;
            case ETutorialStep.ClickBrewMenuNext2:
                ShowText("All Jobs Assigned", "Now that every job is assigned, you can proceed to the Batch Review page.\n\n[e79e00]Tap Next.[-]", EAnchorSide.Center, 0f, 0.17f);
                Targets.HighlightBrewMenuNextButton();
                break;
            case ETutorialStep.ReadAboutReview:
                ShowText("Review", "This screen allows you to review the Batch you are about to brew and to spend your Team's Craft Points.", EAnchorSide.Center, 0f, 0f, "Next", Advance);
                spot.Highlight(_button, true, true);
                break;
            case ETutorialStep.ReadAboutCraftPoints:
                ShowText("Craft Points", "Craft Points are contributed by each Employee's Craft attribute and improve your Batch in various ways.\n\nYou can allocate them differently each time you brew.", EAnchorSide.Left, 0.35f, -0.07f, "Next", Advance);
                spot.Highlight(_button, true, true);
                KeepPanelClearOf(Targets.BrewMenuCraftRows);
                break;
            case ETutorialStep.SpendCraftPoints:
                ShowText("Spend Points", "This time, let's spend them on Increase Yield, which boosts the number of beers made this Batch.\n\n[e79e00]Tap the + Button to spend all the points.[-]", EAnchorSide.Center, 0f, -0.22f);
                spot.Highlight(Targets.BrewMenuCraftYieldPlusButton, true, false);
                KeepPanelClearOf(Targets.BrewMenuCraftRows);
                break;
            case ETutorialStep.ClickToStartBrewing:
                ShowText("Ready to Brew", "Now that all Craft Points have been spent, you can start brewing.\n\n[e79e00]Tap Brew.[-]", EAnchorSide.Center, 0f, 0f);
                spot.Highlight(Targets.BrewMenuBrewButton, true, false);
                break;
            case ETutorialStep.WaitForBrewingToFinish:
                SaveTutorialProgress();
                Targets.SetTopBarMainButtonVisible(false);
                ShowText("Brewing", "Now watch as your team brews this Batch of beer!\n\nFloating numbers show when an Employee adds Quality Points to the Batch.  They help your beer sell better in markets and perform better at competitions.", EAnchorSide.Center, 0f, 0f, "Okay", HideTextAndSpotlight);
                spot.Hide();
                Utils.CallLater(() =>
                {
                    // Not once the panel is gone: a blocking frame around a hidden button would hold every tap.
                    if (SessionTutorialStep == ETutorialStep.WaitForBrewingToFinish && ButtonVisible)
                        Spot.Highlight(_button, true, true);
                }, kBrewingSpotlightDelaySeconds);
                break;
            case ETutorialStep.SendToMarket:
                SaveTutorialProgress();
                ShowText("Batch Complete", "Once a Batch is completed, your Employees are awarded XP and you can sell the Batch or save it for later.  Let's send this Batch straight to market.\n\n[e79e00]Tap Send to Market.", EAnchorSide.Right, -0.28f, -0.095f);
                Targets.HighlightBatchCompleteMarketButton();
                break;
            case ETutorialStep.ClickDoResearchFromMenu:
                VornMain.Instance?.SetPause(VornMain.kPauseSystem, true);
                SaveTutorialProgress();
                Targets.HighlightMarketplaceResearchButton();
                ShowText("Marketplaces", "You choose where to sell your beer.\n\nDetails of the selected Marketplace are shown on the right.  Some info is public knowledge, while some must be researched.\n\n[e79e00]Tap Do Research.[-]", EAnchorSide.TopLeft, 0.3f, -0.24f);
                break;
            case ETutorialStep.ClickInstantOption:
                ShowText("Market Research", "Research can help you determine what types of beer will sell well and how you should price your beer.  You select what information to discover with your research, and how fast.\n\n[e79e00]Select the Instant option.[-]", EAnchorSide.Bottom, -0.1f, 0.26f);
                Targets.HighlightResearchInstantOption();
                break;
            case ETutorialStep.ClickDoResearchFromModal:
                ShowText("Market Research", "For now, we'll leave the other options default and learn about this market's customers.\n\n[e79e00]Tap Research.[-]", EAnchorSide.Center, 0f, 0f);
                Targets.HighlightResearchButton();
                break;
            case ETutorialStep.ClickSellBatch:
                SaveTutorialProgress();
                ShowText("Sell Batch", "When shopping, customers compare your beer to the others in the market.  They judge each beer based on a mix of Quality Points, price markup, and their favorite styles and flavors of beer, then buy the one they think is best.\n\n[e79e00]Tap Sell.[-]", EAnchorSide.BottomRight, -0.28f, 0.32f);
                Targets.HighlightMarketplaceSellButton();
                break;
            case ETutorialStep.ClickBeginSale:
                ShowText("Terms of Sale", "You choose how much of your beer to sell, and at what price.  Market research can help with these decisions.  This time, we'll sell it priced so everyone can afford to buy some.\n\n[e79e00]Tap Begin Sale.[-]", EAnchorSide.BottomRight, -0.28f, 0.32f);
                Targets.HighlightTermsOfSaleBeginButton();
                break;
            case ETutorialStep.ClickBatchDetailX:
                VornMain.Instance?.SetPause(VornMain.kPauseSystem, false);
                SaveTutorialProgress();
                ShowText("Batch Details", "This Batch is now available to buy until stock sells out or expires from being on the shelf too long.  Although you won't see them, customers continuously shop at markets while the game is unpaused.\n\n[e79e00]Tap the X to exit.[-]", EAnchorSide.Right, -0.3f, -0.05f);
                Targets.HighlightBatchDetailX();
                Utils.CallLater(() =>
                {
                    if (SessionTutorialStep == ETutorialStep.ClickBatchDetailX)
                        VornMain.Instance?.SetPause(VornMain.kPauseSystem, true);
                }, kBatchDetailPauseAgainSeconds);
                break;
            case ETutorialStep.DoneNewUserTutorial:
                VornMain.Instance?.SetPause(VornMain.kPauseSystem, true);
                Targets.SetTopBarMainButtonVisible(true);
                RulesSeams.Presenter.Value.SetBannersEnabled(false);
                ShowText("End of Tutorial", "Use profit gained from sales to improve your brewery with new Employees, Recipes, Equipment, and Marketplaces.\n\n[e79e00]When unsure what to do next, try checking Menu > Challenges.[-]", EAnchorSide.Center, 0f, 0f, "Okay", () =>
                {
                    HideText();
                    PreEndTutorial();
                });
                spot.Highlight(_button, true, true);
                break;
        }
    }

    // The character choice lets the staff animate while the clock stands; from the recipe lesson on they keep still again.
    static void StopStaffAnimatingWhilePaused()
    {
        foreach (var character in VornMain.staff)
        {
            if (character is CharacterBase cb && cb.controller?.SpriteAnimation != null)
                cb.controller.SpriteAnimation.animateDuringPause = false;
        }
    }

    // ---------------------------------------------------------------- the panel

    public void ShowText(string title, string description) => ShowText(title, description, EAnchorSide.Center, 0f, 0f);

    public void ShowText(string title, string description, EAnchorSide side, float offsetX, float offsetY) =>
        ShowText(title, description, side, offsetX, offsetY, "", null);

    /// <summary>
    /// Shows the panel with a title and a text, pinned to <paramref name="side"/> at an offset given as fractions of
    /// the screen, with a button when <paramref name="onClick"/> is given. A text already on the panel is left as it
    /// is (button included), so showing a step again does not replay its panel.
    /// </summary>
    public void ShowText(string title, string description, EAnchorSide side, float offsetX, float offsetY, string buttonText, Action onClick)
    {
        if (_textGo == null || _textGo.IsDestroyed)
            return;
        description ??= "";
        if (_descriptionLabel != null && description == _descriptionLabel.Text)
            return;

        if (_suspended)
            _textGo.SetActiveSelf(false);
        else if (_textClips == null || !_textClips.Play(kAnimationName))
            _textGo.SetActive(true);
        if (_titleLabel != null)
            _titleLabel.Text = title ?? "";
        if (_descriptionLabel != null)
            _descriptionLabel.Text = description;
        if (_buttonLabel != null)
            _buttonLabel.Text = buttonText ?? "";
        _onClick = onClick;
        // A new lesson starts at the full width.
        _panelWidthStep = 0;
        SetPanelWidth();
        if (_textGoAnchor != null)
        {
            _textGoAnchor.KeepClear.Clear();
            _textGoAnchor.Side = side;
            _textGoAnchor.RelativeOffset = new Vector2(offsetX, offsetY);
        }
        _button?.SetActiveSelf(onClick != null);
        FitPanelToText(onClick != null);
        _textGoAnchor?.Apply();
    }

    // The panel grows with its text: title on top, the text below it, the button (when there is one) at the bottom.
    const float kPanelPadding = 22f, kTitleHeight = 40f, kButtonRowHeight = 76f, kMinTextHeight = 40f;
    /// <summary>The panel's widths, widest first: a panel that cannot find room beside what it points at narrows.</summary>
    static readonly float[] kPanelWidths = { 460f, 400f, 340f };
    const float kTextInset = 40f;
    int _panelWidthStep;
    bool _panelHasButton;

    /// <summary>One step narrower (and so taller), when there is a narrower width left; false otherwise.</summary>
    bool NarrowPanel()
    {
        if (_panelWidthStep >= kPanelWidths.Length - 1)
            return false;
        _panelWidthStep++;
        SetPanelWidth();
        return true;
    }

    void SetPanelWidth()
    {
        float width = kPanelWidths[_panelWidthStep];
        if (_background != null)
            _background.Node.SetLocalScaleX(width);
        if (_descriptionLabel != null)
            _descriptionLabel.Width = width - kTextInset;
        if (_titleLabel != null)
            _titleLabel.Width = width - kTextInset;
    }

    /// <summary>The panel's height follows its text (the text wraps anew when the panel narrows).</summary>
    void RefitPanel() => FitPanelToText(_panelHasButton);

    void FitPanelToText(bool withButton)
    {
        if (_descriptionLabel == null || _background == null)
            return;
        _panelHasButton = withButton;
        float text = MathF.Max(kMinTextHeight, _descriptionLabel.PrintedSize.Y);
        float height = kPanelPadding * 2f + kTitleHeight + text + (withButton ? kButtonRowHeight : 0f);
        var bg = _background.Node;
        bg.LocalScale = new Vector3(bg.LocalScale.X, height, bg.LocalScale.Z);
        float top = height * 0.5f - kPanelPadding;
        _titleLabel?.Node.SetLocalPositionY(top - kTitleHeight * 0.5f);
        _descriptionLabel.Node.SetLocalPositionY(top - kTitleHeight);
        _button?.SetLocalPositionY(-height * 0.5f + kPanelPadding + kButtonRowHeight * 0.5f - 10f);
    }

    /// <summary>
    /// The panel now showing also leaves these controls uncovered (what its lesson talks about besides the framed
    /// control); the next lesson starts afresh.
    /// </summary>
    public void KeepPanelClearOf(params Node[] controls)
    {
        if (_textGoAnchor == null)
            return;
        foreach (var c in controls)
            if (c != null && !_textGoAnchor.KeepClear.Contains(c))
                _textGoAnchor.KeepClear.Add(c);
        _textGoAnchor.Apply();
    }

    /// <summary>Empties and hides the panel.</summary>
    public void HideText()
    {
        if (_descriptionLabel != null)
            _descriptionLabel.Text = "";
        _onClick = null;
        if (_textGo != null && !_textGo.IsDestroyed)
            _textGo.SetActive(false);
    }

    public void HideTextAndSpotlight()
    {
        HideText();
        Spot.Hide();
    }

    // ---------------------------------------------------------------- saving, skipping, ending

    /// <summary>The step reaches the player record; an end-of-frame save follows.</summary>
    public void SaveTutorialProgress()
    {
        var user = MetaPlayerManager.User;
        if (user == null)
            return;
        user.tutorialStep = SessionTutorialStep;
        MetaPlayerManager.Instance.Dirty = true;
        if (VornMain.Instance != null)
            SaveManager.Instance.SaveAtEndOfFrame();
    }

    public void SkipTutorial() => SkipTutorial(kSkippedTitle, kSkippedMessage);

    /// <summary>
    /// Ends the tutorial at once: the step becomes the end and is saved, the top bar's main button comes back, a
    /// player without any batch gets one recycled batch of the tutorial recipe, and the panel says why.
    /// </summary>
    public void SkipTutorial(string title, string message)
    {
        SessionTutorialStep = ETutorialStep.DoneNewUserTutorial;
        SaveTutorialProgress();
        Targets.SetTopBarMainButtonVisible(true);
        if (MetaPlayerManager.User != null && MetaBeerBatchManager.Instance.Count == 0)
        {
            var batch = GenerateBatch(0f, MetaRecipeManager.kTutorialRecipeId, 0, false);
            batch.supplyCost = 0;
            batch.Name = kGeneratedBatchName;
            batch.Recycle(EBatchState.RemovedByUser);
        }
        ShowText(title, message, EAnchorSide.Center, 0f, 0f, "Okay", () =>
        {
            HideTextAndSpotlight();
            PreEndTutorial();
        });
    }

    /// <summary>
    /// The game is left for the title screen (whatever its step): the lesson's panel and spotlight and the music
    /// switch belong to that game and go. Its step stays as saved, so the lesson comes back when the game is loaded.
    /// </summary>
    public void LeaveGame()
    {
        _gameLeft = true;
        HideTextAndSpotlight();
        DestroyMusicVolumeButton();
    }

    // Set while the game whose lessons ran is left (until the next game starts): a lesson due to show again stays away.
    bool _gameLeft;

    public void PreEndTutorial()
    {
        HideTextAndSpotlight();
        PostEndTutorial(true);
    }

    /// <summary>
    /// What the end of the tutorial gives back: the pause button and the running clock, automatic pausing,
    /// banners and the challenge alert; the finished step is saved and the tutorial challenge evaluated.
    /// </summary>
    public void PostEndTutorial(bool analyticsEnabled)
    {
        DestroyMusicVolumeButton();
        var main = VornMain.Instance;
        if (main != null && main.pauseButton != null && !main.pauseButton.IsDestroyed)
            main.pauseButton.Visible = true;
        main?.SetPause(VornMain.kPauseSystem, false);
        OptionsManager.Instance.automaticallyPause = true;
        OptionsManager.Instance.Dirty = true;
        SaveTutorialProgress();
        RulesSeams.Presenter.Value.SetBannersEnabled(true);
        var user = MetaPlayerManager.User;
        if (user != null)
            MetaChallengeManager.Instance.EvaluateChallenges<MetaChallengeMisc>(user);
        RulesSeams.Presenter.Value.SetChallengeAlertEnabled(true);
        OptionsManager.Instance.analyticsEnabled = analyticsEnabled;
        OptionsManager.Instance.Dirty = true;
    }

    /// <summary>
    /// A stored batch made without brewing, for the tutorial's skip and the debug menu: the first four staff as its
    /// workers, set up as a preview and put in storage, each worker's share of <paramref name="debugQuality"/>
    /// counted as rolled, finalised when asked, with <paramref name="units"/> units.
    /// </summary>
    public MetaBeerBatch GenerateBatch(float debugQuality, int recipeId, int units, bool doFinalize)
    {
        var batches = MetaBeerBatchManager.Instance;
        var batch = batches.AddNewPlayerItem();
        var staffIds = MetaPlayerManager.User?.staffIds ?? Array.Empty<int>();
        batch.workers = new BatchWorker[4];
        for (int i = 0; i < batch.workers.Length; i++)
        {
            batch.workers[i] = new BatchWorker();
            // A staff that is not complete yet leaves the remaining stations without a worker.
            BatchWorkerHelper.InitWorker(batch.workers[i], i < staffIds.Length ? staffIds[i] : -1);
        }
        batch.monthsAtBrewStart = MetaPlayerManager.User?.GetMonths() ?? 0f;
        batch.metaRecipeId = recipeId;
        batch.InitializeBatch(true);
        batch.state = EBatchState.InStorage;
        foreach (var worker in batch.workers)
            worker.quality = debugQuality * 0.25f;
        batch.numTimesRolledForQuality = MetaBeerBatch.kNumQualityRollsAllowed;
        if (doFinalize)
            batch.FinalizeBatch();
        batch.units = units;
        batch.unitsYield = units;
        batch.unitsRemaining = units;
        batch.Name = kGeneratedBatchName;
        batches.Dirty = true;
        return batch;
    }

    // ---------------------------------------------------------------- the music switch

    void MakeMusicVolumeButton()
    {
        if (MusicVolumeButton != null)
            return;
        _musicVolumeButton = Utils.InstantiateObject(kMusicVolumeButtonPath, TutorialContainer);
        if (_musicVolumeButton == null)
            return;
        var anchor = _musicVolumeButton.GetOrAdd<Anchor>();
        anchor.Side = Pivot.BottomLeft;
        anchor.Offset = new Vector2(48f, 48f);
        anchor.Apply();
    }

    void DestroyMusicVolumeButton()
    {
        _musicVolumeButton?.Destroy();
        _musicVolumeButton = null;
    }
}

/// <summary>
/// Keeps a lesson from standing in the way of a dialog that needs an answer: while the top dialog is not the one
/// the spotlight frames a control of (a tip, an error, a level-up that opens over the lesson's dialog or screen),
/// the panel and the spotlight step aside, and they come back when it closes.
/// </summary>
public sealed class TutorialDialogGuard : Component
{
    protected override void Update()
    {
        var tutorial = TutorialManager.Instance;
        tutorial.Suspended = DialogAboveLesson();
    }

    static bool DialogAboveLesson()
    {
        var top = UIManager.CurrentModal?.PrefabGo;
        if (top == null || top.IsDestroyed || !top.ActiveInHierarchy)
            return false;
        var target = Spotlight.Instance.Target;
        return target == null || target.IsDestroyed || (target != top && !target.IsChildOf(top));
    }
}

/// <summary>
/// Pins the tutorial panel to a side or corner of the screen (or its centre) at an offset given as fractions of the
/// screen's width and height, placed again every frame so a resized screen keeps it in place.
/// </summary>
public sealed class TutorialTextAnchor : Component
{
    public EAnchorSide Side { get; set; } = EAnchorSide.Center;
    /// <summary>The offset from the side, as fractions of the screen's width (x) and height (y).</summary>
    public Vector2 RelativeOffset { get; set; }

    /// <summary>The point of the visible area (UI units) the side stands for.</summary>
    public static Vector2 SidePoint(EAnchorSide side, Box view) => side switch
    {
        EAnchorSide.BottomLeft => new Vector2(view.MinX, view.MinY),
        EAnchorSide.Left => new Vector2(view.MinX, view.Center.Y),
        EAnchorSide.TopLeft => new Vector2(view.MinX, view.MaxY),
        EAnchorSide.Top => new Vector2(view.Center.X, view.MaxY),
        EAnchorSide.TopRight => new Vector2(view.MaxX, view.MaxY),
        EAnchorSide.Right => new Vector2(view.MaxX, view.Center.Y),
        EAnchorSide.BottomRight => new Vector2(view.MaxX, view.MinY),
        EAnchorSide.Bottom => new Vector2(view.Center.X, view.MinY),
        _ => view.Center,
    };

    /// <summary>
    /// Controls the panel must leave uncovered besides the spotlight's target (what a lesson talks about: the row it
    /// describes, the squares the player drops on). Emptied whenever the panel shows a new lesson.
    /// </summary>
    public List<Node> KeepClear { get; } = new();

    /// <summary>The panel's own box (its background), whose size decides where it fits.</summary>
    public Node Extent { get; set; }

    /// <summary>Makes the panel one step narrower when it finds no room that leaves everything clear; false when it cannot.</summary>
    public Func<bool> Narrower { get; set; }

    /// <summary>Fits the panel to its text again (before it is placed).</summary>
    public Action Refit { get; set; }

    /// <summary>Space kept between the panel and what it leaves uncovered, and between the panel and the screen's edge.</summary>
    public const float kGap = 8f;
    /// <summary>A spotlight target bigger than this share of the screen (a whole page) is not kept clear.</summary>
    public const float kLargestClearShare = 0.4f;

    readonly List<Box> _clear = new();
    readonly List<float> _xs = new(), _ys = new();

    /// <summary>Places the object now: at its side and offset, moved aside when it would cover what it points at.</summary>
    public void Apply()
    {
        if (Node == null || Node.IsDestroyed)
            return;
        Refit?.Invoke();
        var view = UiCamera.Current.ViewBox;
        var side = SidePoint(Side, view);
        float x = side.X + RelativeOffset.X * view.Width;
        float y = side.Y + RelativeOffset.Y * view.Height;
        Node.WorldPosition = new Vector3(x, y, Node.WorldPosition.Z);
        var move = AwayFromWhatItPointsAt(view);
        if (move != Vector2.Zero)
            Node.WorldPosition = new Vector3(x + move.X, y + move.Y, Node.WorldPosition.Z);
    }

    /// <summary>
    /// The smallest move that takes the panel off the spotlight's target and the controls it must keep clear while
    /// staying on the screen: above, below, beside them; zero when it covers nothing.
    /// </summary>
    Vector2 AwayFromWhatItPointsAt(Box view)
    {
        var extent = Extent != null && !Extent.IsDestroyed ? Extent : Node;
        var panel = WidgetBounds.Calculate(extent, Node.Parent).Transform(Node.Parent.WorldPosition, Node.Parent.WorldScale);
        if (panel.IsEmpty)
            return Vector2.Zero;
        CollectClear(view);
        if (!CoversAny(panel, Vector2.Zero))
            return Vector2.Zero;

        // Try every placement beside one of the boxes, or beside one across and another up and down (a corner
        // between them), kept on the screen; the smallest move that covers nothing wins, and when every place covers
        // something, the one that covers least.
        _xs.Clear();
        _ys.Clear();
        _xs.Add(0f);
        _ys.Add(0f);
        foreach (var b in _clear)
        {
            _xs.Add(b.MaxX + kGap - panel.MinX);
            _xs.Add(b.MinX - kGap - panel.MaxX);
            _ys.Add(b.MaxY + kGap - panel.MinY);
            _ys.Add(b.MinY - kGap - panel.MaxY);
        }
        var best = Vector2.Zero;
        float bestCovered = float.MaxValue, bestLength = float.MaxValue;
        foreach (float dx in _xs)
            foreach (float dy in _ys)
            {
                var m = KeepOnScreen(panel, new Vector2(dx, dy), view);
                float covered = CoveredArea(panel, m);
                float length = m.Length();
                if (covered < bestCovered - 0.5f || (MathF.Abs(covered - bestCovered) <= 0.5f && length < bestLength))
                {
                    best = m;
                    bestCovered = covered;
                    bestLength = length;
                }
            }
        // No room at this width: the panel narrows (its text wraps anew) and is placed again next frame.
        if (bestCovered > 0.5f)
            Narrower?.Invoke();
        return best;
    }

    void CollectClear(Box view)
    {
        _clear.Clear();
        foreach (var n in KeepClear)
            if (n != null && !n.IsDestroyed && n.ActiveInHierarchy)
                AddClear(BoxOf(n));
        var spot = Spotlight.Instance;
        var target = spot.IsShown ? spot.Target : null;
        if (target != null && !target.IsDestroyed && target != Node && !target.IsChildOf(Node))
        {
            var b = BoxOf(target);
            if (b.Width * b.Height <= view.Width * view.Height * kLargestClearShare)
                AddClear(b);
        }
    }

    void AddClear(Box b)
    {
        if (!b.IsEmpty)
            _clear.Add(b);
    }

    static Box BoxOf(Node n)
    {
        var box = n.Parent != null
            ? WidgetBounds.Calculate(n, n.Parent).Transform(n.Parent.WorldPosition, n.Parent.WorldScale)
            : WidgetBounds.Calculate(n);
        var collider = n.Get<Collider>();
        if (collider != null && collider.Enabled && !collider.WorldBox.IsEmpty)
            box = box.Encapsulate(collider.WorldBox);
        return box;
    }

    bool CoversAny(Box panel, Vector2 move)
    {
        foreach (var b in _clear)
            if (panel.MinX + move.X < b.MaxX && b.MinX < panel.MaxX + move.X && panel.MinY + move.Y < b.MaxY && b.MinY < panel.MaxY + move.Y)
                return true;
        return false;
    }

    float CoveredArea(Box panel, Vector2 move)
    {
        float area = 0f;
        foreach (var b in _clear)
        {
            float w = MathF.Min(panel.MaxX + move.X, b.MaxX) - MathF.Max(panel.MinX + move.X, b.MinX);
            float h = MathF.Min(panel.MaxY + move.Y, b.MaxY) - MathF.Max(panel.MinY + move.Y, b.MinY);
            if (w > 0f && h > 0f)
                area += w * h;
        }
        return area;
    }

    static Vector2 KeepOnScreen(Box panel, Vector2 move, Box view)
    {
        float dx = move.X, dy = move.Y;
        if (panel.MinX + dx < view.MinX + kGap) dx = view.MinX + kGap - panel.MinX;
        if (panel.MaxX + dx > view.MaxX - kGap) dx = view.MaxX - kGap - panel.MaxX;
        if (panel.MinY + dy < view.MinY + kGap) dy = view.MinY + kGap - panel.MinY;
        if (panel.MaxY + dy > view.MaxY - kGap) dy = view.MaxY - kGap - panel.MaxY;
        return new Vector2(dx, dy);
    }

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();
}
