/*
 * Binds one batch to a three-tab dialog and keeps its texts and buttons up to date while it is
 * open. Populate has to come first, since Show refuses to open without a batch. Show then joins
 * the frame loop, settles the tab, fills the effect rows and adds the swipe handlers, and Hide
 * takes the listeners away again. The shared _currentTab decides which texts PerFrameRefresh
 * writes, and TabClicked moves it from tab to tab. The two action buttons change the batch itself,
 * and the next refresh shows the result. ProfitBreakdown turns the batch's money fields into the
 * whole-coin lines and the profit on display.
 */
using System.Globalization;
using System.Numerics;
using Vorn.Platform.Input;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

namespace Qel;

/// <summary>
/// One batch on three tabs: how it was brewed (the four workers with their attribute bars, the craft points, the
/// brewing figures and the effects that fired), how it sells (price, sale span, units sold, customers, the money
/// lines and the profit, refreshed every frame while it sells) and what customers said. Two buttons act on the
/// batch: "Send to Market" or "Remove from Market", and "Recycle". Opened from the batches list it pages through
/// that list by swipes. It does not stop the game clock itself. One instance for the process, built by the game
/// load ahead of time.
/// </summary>
public sealed partial class BatchDetailModal : ModalBase
{
    public const string kContentsPath = "Prefabs/Modals/BatchDetailModalContents";
    public const float kWidth = 940f;
    public const float kHeight = 590f;
    /// <summary>The panel sits this much lower than the dialog's centre, and the close button with it.</summary>
    const float kBackgroundDrop = 27f;

    public const string kPageTurnSound = "page_turn_short";
    public const string kRecycleSound = "box";
    public const string kSwipingTip = "swipingBatches";
    public const string kFeedbackTip = "feedback";
    public const string kPoorSalesTip = "poorSales";
    /// <summary>The "swipingBatches" tip comes when another batch is opened this soon after the dialog closed.</summary>
    const float kSwipingTipSeconds = 3f;
    /// <summary>Marketplace names longer than this are cut to <see cref="kMarketNameCut"/> characters and "...".</summary>
    const int kMarketNameMax = 20;
    /// <summary>
    /// A name of 20 characters stays whole; one of 21 becomes its first 18 characters plus the
    /// three dots, so 21 again.
    /// </summary>
    const int kMarketNameCut = 18;

    public const string kRecycleModalName = "RecycleBatchModal";
    public const float kRecycleModalWidth = 800f;
    public const float kRecycleModalHeight = 400f;

    public const string kSendToMarket = "Send to Market";
    public const string kRemoveFromMarket = "Remove from Market";

    /// <summary>
    /// Captions and values are two separate labels that line up only by their line breaks. A
    /// caption added, moved or removed here needs the same change in the format string of
    /// RefreshBrewTab.
    /// </summary>
    public const string kBrewCaptions = "Quality:\nUnits:\nStatus:\nProfit:\nXP:\nBrew Yield:\nBrew Time:\nShelf Life:";
    /// <summary>
    /// Thirteen lines, counting the blank one before "Customers". RefreshSaleTab builds its values
    /// twice, with and without a marketplace, and both versions must keep this count and order.
    /// </summary>
    public const string kSaleCaptions = "Quality:\nUnits:\nStatus:\nProfit:\nXP:\nSold By:\nPrice:\nSale Span:\nUnits Sold:\n\nCustomers:\nAffordable:\nChosen:";

    /// <summary>
    /// The refund texts of the two confirmations carry this same hex inline in their markup, so a
    /// new colour has to be set there as well.
    /// </summary>
    public const string kPositiveColor = "00610c";
    public const string kNegativeColor = "9e1111";
    const string kTabOffColor = "b9b9b9";

    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    // Stat bar colours and the station each worker square stands for, in the order of the squares.
    const string kIntelligenceColor = "00ADA7";
    const string kDexterityColor = "A0E0A9";
    const string kPatienceColor = "FFEB79";
    /// <summary>
    /// Populate repeats this hex inline in the three craft point texts.
    /// </summary>
    const string kCraftColor = "C24704";
    const string kQualityColor = "ffbd00";
    /// <summary>
    /// Read by index alongside _employeeItems in BindContents and Populate, so both arrays must
    /// keep the same length and order: index 0 is the cleaner's square, index 3 the packager's.
    /// </summary>
    static readonly EBatchState[] kStations =
        { EBatchState.Cleaning, EBatchState.MashingBoiling, EBatchState.Fermenting, EBatchState.Packaging };

    public static BatchDetailModal Instance => Singleton<BatchDetailModal>.Instance;

    /// <summary>The batch shown.</summary>
    public MetaBeerBatch Batch;

    Node _subPrefabGo;
    Label _titleLabel, _detailsLabel, _detailsContentsLabel;
    Node _marketButton, _recycleButton;
    Label _marketButtonLabel;

    Node _brewInfo;
    Label _craftQualityLabel, _craftSpeedLabel, _craftYieldLabel;
    Table _statsTable;
    Grid _employeeGrid;
    RecipePreviewBar _statBarIntelligence, _statBarDexterity, _statBarPatience, _statBarCraft, _statBarQuality;
    Label _statLabelIntelligence, _statLabelDexterity, _statLabelPatience, _statLabelCraft, _statLabelQuality;
    BatchDetailEmployeeItem _cleanerEmployeeItem, _masherBoilerEmployeeItem, _fermenterEmployeeItem, _packagerEmployeeItem;
    /// <summary>
    /// Starts empty rather than null, so the loops in Populate and EmployeeItemClicked simply run
    /// zero times if the contents were never bound.
    /// </summary>
    BatchDetailEmployeeItem[] _employeeItems = Array.Empty<BatchDetailEmployeeItem>();
    ScrollPanel _effectsScrollview, _effectsScrollviewLarge;
    Table _effectsTable, _effectsTableLarge;
    /// <summary>
    /// One pool serves both effect tables: PopulateEffects hands the rows back, then parents each
    /// one it takes to the table in use.
    /// </summary>
    readonly InstancePool<EffectListItem> _effectListItemPool = new();

    Node _saleInfo;
    Label _salesLabel, _recyclingLabel, _comissionLabel, _stockFeeLabel, _supplyCostLabel, _laborCostLabel, _profitLabel;
    ColorF _positiveColor = ColorF.FromHex(kPositiveColor);
    ColorF _negativeColor = ColorF.FromHex(kNegativeColor);
    Node _pausedInfo;

    Sprite _leftTab, _rightTab, _feedbackTab;
    Label _leftTabLabel, _rightTabLabel, _feedbackTabLabel;
    /// <summary>
    /// The node of one of the tab sprites, or null before the first showing and for a moment inside
    /// RefreshCurrentTab. It keeps its value after a hide.
    /// </summary>
    Node _currentTab;

    /// <summary>
    /// Raised by ChangePage and used up by the next successful Show, which then leaves the tab as
    /// it is.
    /// </summary>
    bool _doNotChangeTabOnNextShow;
    /// <summary>
    /// A latch for a test that runs every frame: once the tip has been asked for, it is not asked
    /// for again until Hide clears this.
    /// </summary>
    bool _triedToShowPoorSalesTipThisViewing;
    /// <summary>
    /// The minimum value makes the time since the last hide enormous before the first one, so the
    /// swiping tip cannot come on the first opening.
    /// </summary>
    float _timeAtLastHide = float.MinValue;
    /// <summary>
    /// Written in Hide, not in Populate: the id of the batch on show at the last close, or -1
    /// before any close.
    /// </summary>
    int _lastPopulatedBatchId = -1;

    // The handlers are kept, so each joins an event once and leaves it again.
    readonly Action _refresh;
    readonly Action _updatePauseInfo;
    readonly Action _pageBack;
    readonly Action _pageForward;
    /// <summary>
    /// Keeps a Show on an already open dialog, as can happen when paging, from adding the refresh a
    /// second time.
    /// </summary>
    bool _refreshSubscribed;
    /// <summary>
    /// True only between the sale tab opening on a batch at market and the next tab change or hide.
    /// </summary>
    bool _pauseInfoSubscribed;

    /// <summary>
    /// The delegates are made once here because removing a handler needs the same delegate that was
    /// added; a lambda written again at the point of removal would be a different one and would
    /// stay attached.
    /// </summary>
    BatchDetailModal()
    {
        _refresh = PerFrameRefresh;
        _updatePauseInfo = UpdatePauseInfo;
        _pageBack = () => ChangePage(-1);
        _pageForward = () => ChangePage(1);
    }

    // ---------------------------------------------------------------- what tests and other screens read

    public Node ContentsGo => _subPrefabGo;
    public Label TitleLabel => _titleLabel;
    public Label DetailsLabel => _detailsLabel;
    public Label DetailsContentsLabel => _detailsContentsLabel;
    public Node MarketButton => _marketButton;
    public Label MarketButtonLabel => _marketButtonLabel;
    public Node RecycleButton => _recycleButton;
    public Node BrewInfo => _brewInfo;
    public Node SaleInfo => _saleInfo;
    public Node PausedInfo => _pausedInfo;
    public Label CraftQualityLabel => _craftQualityLabel;
    public Label CraftSpeedLabel => _craftSpeedLabel;
    public Label CraftYieldLabel => _craftYieldLabel;
    public Label SalesLabel => _salesLabel;
    public Label RecyclingLabel => _recyclingLabel;
    public Label ComissionLabel => _comissionLabel;
    public Label StockFeeLabel => _stockFeeLabel;
    public Label SupplyCostLabel => _supplyCostLabel;
    public Label LaborCostLabel => _laborCostLabel;
    public Label ProfitLabel => _profitLabel;
    public RecipePreviewBar StatBarIntelligence => _statBarIntelligence;
    public RecipePreviewBar StatBarDexterity => _statBarDexterity;
    public RecipePreviewBar StatBarPatience => _statBarPatience;
    public RecipePreviewBar StatBarCraft => _statBarCraft;
    public RecipePreviewBar StatBarQuality => _statBarQuality;
    public Label StatLabelIntelligence => _statLabelIntelligence;
    public Label StatLabelDexterity => _statLabelDexterity;
    public Label StatLabelPatience => _statLabelPatience;
    public Label StatLabelCraft => _statLabelCraft;
    public Label StatLabelQuality => _statLabelQuality;
    public IReadOnlyList<BatchDetailEmployeeItem> EmployeeItems => _employeeItems;
    public Node LeftTab => _leftTab?.Node;
    public Node RightTab => _rightTab?.Node;
    public Node FeedbackTab => _feedbackTab?.Node;
    public Node CurrentTab => _currentTab;
    public Table EffectsTable => _effectsTable;
    public Table EffectsTableLarge => _effectsTableLarge;
    public Node CloseButton => _x;

    /// <summary>The effect rows in use.</summary>
    public IReadOnlyList<EffectListItem> EffectRows
    {
        get
        {
            // The rows are copied into a new list on each call, so a caller can keep or change it
            // without disturbing the pool.
            var rows = new List<EffectListItem>();
            _effectListItemPool.ForEachUnavailable(rows.Add);
            return rows;
        }
    }

    /// <summary>The sale tab is current (nothing in the game reads it).</summary>
    public bool CurrentTabIsSalesInfo => _currentTab != null && _currentTab == _rightTab?.Node;

    /// <summary>
    /// The null test matters: with no tab chosen yet and the tab sprite not found, null would equal
    /// null and the tab would count as current.
    /// </summary>
    bool FeedbackTabIsCurrent => _currentTab != null && _currentTab == _feedbackTab?.Node;
    bool BrewTabIsCurrent => _currentTab != null && _currentTab == _leftTab?.Node;

    // ---------------------------------------------------------------- creation

    public override void Init()
    {
        // The base has to run first, because it provides the node the contents are placed under.
        // Without that node the method stops here and the bound fields stay null, which is why
        // later code tests them.
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        SetDimensions(kWidth, kHeight);
        // The panel goes to a fixed height, while the close button moves down from wherever the
        // base put it. Running the second step twice would therefore drop the button by 54 instead
        // of 27.
        _background?.Node.SetLocalPositionY(-kBackgroundDrop);
        _x?.SetLocalPositionY(_x.LocalPosition.Y - kBackgroundDrop);

        _subPrefabGo = Utils.InstantiateObject(kContentsPath, go);
        if (_subPrefabGo != null)
            BindContents(_subPrefabGo);

        // The base dialog's own title and message stay blank, since the contents bring labels of
        // their own.
        SetText("", "");
        // The nodes bound above serve every later opening, so a hide must leave them alive.
        DestroyOnHide = false;
    }

    /// <summary>
    /// Finds each control by its path below the contents node, so a node renamed or moved in the
    /// prefab has to be changed here too. The bars, squares and click handlers come after the
    /// lookups because they are built on the nodes found.
    /// </summary>
    void BindContents(Node c)
    {
        _titleLabel = UITemplates.Find<Label>(c, "TitleLabel");
        _detailsLabel = UITemplates.Find<Label>(c, "DetailsLabel");
        _detailsContentsLabel = UITemplates.Find<Label>(c, "DetailsContentsLabel");
        _marketButton = UITemplates.FindNode(c, "MarketButton");
        _marketButtonLabel = UITemplates.Find<Label>(c, "MarketButton/Label");
        _recycleButton = UITemplates.FindNode(c, "RecycleButton");

        _brewInfo = UITemplates.FindNode(c, "BrewInfo");
        _craftQualityLabel = UITemplates.Find<Label>(c, "BrewInfo/CraftQualityLabel");
        _craftSpeedLabel = UITemplates.Find<Label>(c, "BrewInfo/CraftSpeedLabel");
        _craftYieldLabel = UITemplates.Find<Label>(c, "BrewInfo/CraftYieldLabel");
        _statsTable = UITemplates.Find<Table>(c, "BrewInfo/StatsTable");
        _employeeGrid = UITemplates.Find<Grid>(c, "BrewInfo/EmployeeGrid");
        _statBarIntelligence = Bar(c, "BrewInfo/StatsTable/StatBar1", out _statLabelIntelligence);
        _statBarDexterity = Bar(c, "BrewInfo/StatsTable/StatBar2", out _statLabelDexterity);
        _statBarPatience = Bar(c, "BrewInfo/StatsTable/StatBar3", out _statLabelPatience);
        // The craft and quality bars lie outside StatsTable, so they keep their places when
        // EmployeeItemClicked hides some of the three bars above and has the table close up.
        _statBarCraft = Bar(c, "BrewInfo/StatBar4", out _statLabelCraft);
        _statBarQuality = Bar(c, "BrewInfo/StatBar5", out _statLabelQuality);
        _effectsScrollview = UITemplates.Find<ScrollPanel>(c, "BrewInfo/EffectsScrollview");
        _effectsTable = UITemplates.Find<Table>(c, "BrewInfo/EffectsScrollview/UITable");
        _effectsScrollviewLarge = UITemplates.Find<ScrollPanel>(c, "BrewInfo/EffectsScrollviewLarge");
        _effectsTableLarge = UITemplates.Find<Table>(c, "BrewInfo/EffectsScrollviewLarge/UITable");

        _saleInfo = UITemplates.FindNode(c, "SaleInfo");
        _salesLabel = UITemplates.Find<Label>(c, "SaleInfo/SalesLine/AmountLabel");
        _recyclingLabel = UITemplates.Find<Label>(c, "SaleInfo/RecyclingLine/AmountLabel");
        _comissionLabel = UITemplates.Find<Label>(c, "SaleInfo/ComissionLine/AmountLabel");
        _stockFeeLabel = UITemplates.Find<Label>(c, "SaleInfo/StockLine/AmountLabel");
        _supplyCostLabel = UITemplates.Find<Label>(c, "SaleInfo/SupplyLine/AmountLabel");
        _laborCostLabel = UITemplates.Find<Label>(c, "SaleInfo/LaborLine/AmountLabel");
        _profitLabel = UITemplates.Find<Label>(c, "SaleInfo/ProfitLine/AmountLabel");
        _pausedInfo = UITemplates.FindNode(c, "SaleInfo/PausedInfo");

        BindFeedback(c);

        _leftTab = UITemplates.Find<Sprite>(c, "LeftTab");
        _rightTab = UITemplates.Find<Sprite>(c, "RightTab");
        _feedbackTab = UITemplates.Find<Sprite>(c, "FeedbackTab");
        _leftTabLabel = UITemplates.Find<Label>(c, "LeftTabLabel");
        _rightTabLabel = UITemplates.Find<Label>(c, "RightTabLabel");
        _feedbackTabLabel = UITemplates.Find<Label>(c, "FeedbackTabLabel");

        // Full bars in their colours, with no range marked.
        SetUpBar(_statBarIntelligence, kIntelligenceColor);
        SetUpBar(_statBarDexterity, kDexterityColor);
        SetUpBar(_statBarPatience, kPatienceColor);
        SetUpBar(_statBarCraft, kCraftColor);
        SetUpBar(_statBarQuality, kQualityColor);

        var gridGo = _employeeGrid?.Node;
        _cleanerEmployeeItem = new BatchDetailEmployeeItem(gridGo, this);
        _masherBoilerEmployeeItem = new BatchDetailEmployeeItem(gridGo, this);
        _fermenterEmployeeItem = new BatchDetailEmployeeItem(gridGo, this);
        _packagerEmployeeItem = new BatchDetailEmployeeItem(gridGo, this);
        _employeeItems = new[] { _cleanerEmployeeItem, _masherBoilerEmployeeItem, _fermenterEmployeeItem, _packagerEmployeeItem };
        for (int i = 0; i < _employeeItems.Length; i++)
            _employeeItems[i].ShowSpriteForJob(kStations[i]);
        // Laid out once, after the four squares have joined the grid.
        _employeeGrid?.Reposition();

        if (_marketButton != null)
            UiEvents.Get(_marketButton).Click += MarketButtonClicked;
        if (_recycleButton != null)
            UiEvents.Get(_recycleButton).Click += RecycleButtonClicked;
        // One handler serves all three tabs: it receives the tapped node and compares it with each
        // tab's own node.
        foreach (var tab in new[] { _leftTab, _rightTab, _feedbackTab })
        {
            if (tab != null)
                UiEvents.Get(tab.Node).Click += TabClicked;
        }
        // The paused notice is a button as well: tapping it reaches the root object's pause
        // handling, or does nothing when there is no root object.
        if (_pausedInfo != null)
            UiEvents.Get(_pausedInfo).Click += _ => VornMain.Instance?.PlayerTappedPause();
    }

    /// <summary>
    /// Looks up a bar and the number label beneath it. If the path is not found both come back
    /// null, which SetUpBar, ShowBar and ShowAttribute accept.
    /// </summary>
    static RecipePreviewBar Bar(Node root, string path, out Label number)
    {
        var go = UITemplates.FindNode(root, path);
        number = go == null ? null : UITemplates.Find<Label>(go, "StatNumber");
        return go == null ? null : new RecipePreviewBar(go);
    }

    /// <summary>
    /// The full value set here is only a starting point; EmployeeItemClicked overwrites it as soon
    /// as a worker is selected.
    /// </summary>
    static void SetUpBar(RecipePreviewBar bar, string hex)
    {
        if (bar == null)
            return;
        bar.Set(1f, hex);
        bar.SetRange(0f, 0f, "ffffff", "ffffff");
    }

    // ---------------------------------------------------------------- filling and showing

    /// <summary>Binds a batch: title, craft points, the four workers; the cleaner is selected and the texts filled once.</summary>
    public void Populate(MetaBeerBatch batch)
    {
        // A call without a batch leaves the earlier one bound, so a Show after it would open on
        // that earlier batch.
        if (batch == null)
        {
            Log.Warning("BatchDetailModal.Populate was given no batch.");
            return;
        }
        // Set before anything else because the worker selection and the refresh at the end of this
        // method both read the field, not the parameter.
        Batch = batch;
        var recipe = batch.GetRecipe();
        // A batch "First Try" of recipe "Amber" in style "Ale" reads "First Try    Amber  (Ale)".
        // If the recipe is missing, the name and the style are left empty and the brackets stay.
        if (_titleLabel != null)
            _titleLabel.Text = string.Format(C, "{0}    {1}  ({2})", batch.Name, recipe?.Name ?? "", recipe?.GetStyle()?.Name ?? "");
        if (_craftYieldLabel != null)
            _craftYieldLabel.Text = string.Format(C, "[C24704]{0}[-] Yield", batch.craftYield);
        if (_craftSpeedLabel != null)
            _craftSpeedLabel.Text = string.Format(C, "[C24704]{0}[-] Speed", batch.craftSpeed);
        if (_craftQualityLabel != null)
            _craftQualityLabel.Text = string.Format(C, "[C24704]{0}[-] Quality", batch.craftQuality);

        // A station without a worker passes -1 as the employee id.
        for (int i = 0; i < _employeeItems.Length; i++)
            _employeeItems[i].PopulateEmployee(StationWorker(batch, kStations[i])?.metaEmployeeId ?? -1);

        // This also drops the selection left from the batch shown before. TabClicked later selects
        // the same square again when it opens the brew tab.
        if (_cleanerEmployeeItem != null)
            EmployeeItemClicked(_cleanerEmployeeItem);
        // Called directly so the buttons match the new batch without waiting for a frame. The
        // texts are filled only if a tab is already current, so on the very first call just the
        // buttons change.
        PerFrameRefresh();
    }

    /// <summary>
    /// Finds who worked a station on this batch. Any state other than the first three gives the
    /// packager, and the result can be null.
    /// </summary>
    static BatchWorker StationWorker(MetaBeerBatch batch, EBatchState station) => station switch
    {
        EBatchState.Cleaning => batch.GetCleaner(),
        EBatchState.MashingBoiling => batch.GetMasherBoiler(),
        EBatchState.Fermenting => batch.GetFermenter(),
        _ => batch.GetPackager(),
    };

    public override void Show(EAnimationStyle style)
    {
        if (Batch == null)
        {
            Log.Warning("BatchDetailModal cannot be shown without a batch.");
            return;
        }
        base.Show(style);
        // If the base did not open the dialog, nothing below may happen: Hide returns at once on a
        // dialog that is not visible, so the listeners and the hidden batches list would never be
        // put back.
        if (!Visible)
            return;
        BatchesMenu.Instance.ElementsVisible = false;

        if (!_refreshSubscribed)
        {
            BatchScreenFrame.Subscribe(_refresh);
            _refreshSubscribed = true;
        }

        // An ordinary opening starts on the brew tab; an opening that comes from paging keeps the
        // tab the player was reading.
        if (!_doNotChangeTabOnNextShow)
        {
            // The sale tab counts as current first, so the change to the brew tab always takes place.
            _currentTab = _rightTab?.Node;
            TabClicked(_leftTab?.Node);
        }
        // Cleared on each successful showing, so the request to keep the tab lasts for one page
        // turn.
        _doNotChangeTabOnNextShow = false;

        // Populate does not touch the effect rows, so they follow a newly bound batch only through
        // this call.
        PopulateEffects();

        WorldTouch.Enabled = true;
        // A left swipe goes to the batch before and a right swipe to the one after, as set by the
        // directions given in the constructor.
        WorldTouch.LeftSwipe.Add(_pageBack);
        WorldTouch.RightSwipe.Add(_pageForward);

        // All three conditions must hold. If batch 4 closes at time 10 and batch 5 opens from the
        // visible list at 12.5, the tip comes; reopening batch 4, or opening batch 5 at 13, brings
        // none.
        if (Batch.id != _lastPopulatedBatchId && BatchesMenu.Instance.Visible
            && Vorn.Platform.Scene.Time.Level - _timeAtLastHide < kSwipingTipSeconds)
            RulesHooks.ShowTip(kSwipingTip);
    }

    /// <summary>
    /// Refills the effect list from the ids stored on the batch. The old rows go back to the pool
    /// before anything can return early, so rows of an earlier batch are not kept in use.
    /// </summary>
    void PopulateEffects()
    {
        _effectListItemPool.ReleaseAll();
        _effectsScrollview?.ResetPosition();
        _effectsScrollviewLarge?.ResetPosition();

        var effects = new List<MetaEffect>();
        foreach (int id in Batch.triggeredEffectIds ?? Array.Empty<int>())
        {
            // An id the manager does not find is skipped, so the list can be shorter than the
            // stored ids.
            var effect = MetaEffectManager.Instance.Get(id);
            if (effect != null)
                effects.Add(effect);
        }
        // Lowest order first. List.Sort is not stable, so effects with equal order may come out in
        // any sequence.
        effects.Sort((a, b) => a.sortOrderZeroIsFirst.CompareTo(b.sortOrderZeroIsFirst));

        // The action buttons take the bottom of the page while they show; otherwise the effects have it too.
        bool buttonsShow = Batch.CanBeSold() || Batch.state == EBatchState.AtMarket;
        // The table and its scroll panel must be chosen as a pair, because each row is given both:
        // the table as its parent and the panel to scroll.
        var table = buttonsShow ? _effectsTable : _effectsTableLarge;
        var panel = buttonsShow ? _effectsScrollview : _effectsScrollviewLarge;
        if (table == null)
            return;
        foreach (var effect in effects)
        {
            var row = _effectListItemPool.GetItem();
            row.Init(table.Node, table);
            // Parented on every use, since a row from the pool may last have stood in the other
            // table.
            row.ParentTo(table.Node, table);
            row.Scrollview = panel;
            row.Populate(effect);
            row.Update();
        }
        // Positions are worked out once, when all rows are in, rather than after each row.
        table.Reposition();
    }

    /// <summary>Shows the dialog on its sale tab.</summary>
    public void ShowSalesInfo()
    {
        // Show may first settle on the brew tab; the sale tab is then chosen on top of that. The
        // visibility test covers a Show that was refused, for instance because no batch was bound.
        Show();
        if (Visible)
            TabClicked(_rightTab?.Node);
    }

    public override void Hide(EAnimationStyle style)
    {
        // Without this a second hide would restart the time window of the swiping tip and bring
        // the batches list back on behalf of a dialog already closed.
        if (!Visible)
            return;
        // Remembered for the next Show, which offers the swiping tip only when a different batch
        // is opened.
        _lastPopulatedBatchId = Batch?.id ?? -1;
        base.Hide(style);
        BatchesMenu.Instance.ElementsVisible = true;

        BatchScreenFrame.Unsubscribe(_refresh);
        _refreshSubscribed = false;
        // Only this dialog's own swipe handlers leave: whatever else listens to swipes keeps listening.
        WorldTouch.LeftSwipe.Remove(_pageBack);
        WorldTouch.RightSwipe.Remove(_pageForward);

        // Any way of closing the dialog completes this tutorial step, as the test sits in Hide and
        // not in a handler of the close button.
        if (TutorialManager.Instance.SessionTutorialStep == ETutorialStep.ClickBatchDetailX)
            TutorialManager.Instance.Advance();

        _triedToShowPoorSalesTipThisViewing = false;
        _timeAtLastHide = Vorn.Platform.Scene.Time.Level;
        _feedbackDragPanel?.ResetPosition();
        // The sale tab may be current at closing, and its listener is separate from the main
        // refresh, so it has to leave here as well.
        UnsubscribePauseInfo();
    }

    // ---------------------------------------------------------------- tabs

    /// <summary>Changes to the tab tapped (brew, sale or feedback); tapping the current tab does nothing.</summary>
    public void TabClicked(Node tab)
    {
        // Stopping on the current tab also avoids the sound and the rebuild. Code that wants a
        // rebuild goes through RefreshCurrentTab, and Show gets past this test by naming the sale
        // tab current first.
        if (tab == null || tab == _currentTab)
            return;
        Audio.Instance.PlaySfx(kPageTurnSound, 0.8f, 0.1f, false);

        var brewTab = _leftTab?.Node;
        var saleTab = _rightTab?.Node;
        var feedbackTab = _feedbackTab?.Node;
        ShowPanel(_brewInfo, tab == brewTab);
        ShowPanel(_saleInfo, tab == saleTab);
        ShowPanel(_feedback, tab == feedbackTab);

        // All tabs are greyed first and the branch of the chosen tab turns its own sprite white,
        // so no branch needs to know which tab was lit before.
        var off = ColorF.FromHex(kTabOffColor);
        foreach (var sprite in new[] { _leftTab, _rightTab, _feedbackTab })
        {
            if (sprite != null)
                sprite.Color = off;
        }
        // Leaves on every tab change; the sale branch joins again if the batch is at market.
        UnsubscribePauseInfo();

        if (tab == brewTab)
        {
            if (_leftTab != null)
                _leftTab.Color = ColorF.White;
            _effectListItemPool.ForEach(row => row.Update());
            // Looks for the square already selected and selects it again, which redraws the bars
            // for the batch now bound. If none of the first three is selected, the packager's
            // square is taken.
            var selected = _cleanerEmployeeItem != null && _cleanerEmployeeItem.Selected ? _cleanerEmployeeItem
                : _masherBoilerEmployeeItem != null && _masherBoilerEmployeeItem.Selected ? _masherBoilerEmployeeItem
                : _fermenterEmployeeItem != null && _fermenterEmployeeItem.Selected ? _fermenterEmployeeItem
                : _packagerEmployeeItem;
            if (selected != null && Batch != null)
                EmployeeItemClicked(selected);
        }
        else if (tab == saleTab)
        {
            if (_rightTab != null)
                _rightTab.Color = ColorF.White;
            // Only a batch at market can show the paused notice, so for any other state it is
            // switched off here and no listener is needed.
            if (Batch != null && Batch.state == EBatchState.AtMarket)
            {
                BatchScreenFrame.Subscribe(_updatePauseInfo);
                _pauseInfoSubscribed = true;
            }
            else
                _pausedInfo?.SetActive(false);
        }
        else if (tab == feedbackTab)
        {
            RulesHooks.ShowTip(kFeedbackTip);
            PopulateFeedbackList();
            if (_feedbackTab != null)
                _feedbackTab.Color = ColorF.White;
            // The per-frame refresh writes no texts on the feedback tab, so both labels stay blank
            // once cleared and the last tab's figures do not show through.
            if (_detailsLabel != null) _detailsLabel.Text = "";
            if (_detailsContentsLabel != null) _detailsContentsLabel.Text = "";
        }

        // The labels take their colour from the sprites, so this has to follow the branches above.
        CopyTabColor(_leftTab, _leftTabLabel);
        CopyTabColor(_rightTab, _rightTabLabel);
        CopyTabColor(_feedbackTab, _feedbackTabLabel);
        // From here on the refresh writes the texts of the new tab, starting with its next call.
        _currentTab = tab;
    }

    /// <summary>
    /// Showing and hiding run in opposite order, so the visibility of an open panel changes while
    /// its node is still active.
    /// </summary>
    static void ShowPanel(Node panel, bool show)
    {
        if (panel == null)
            return;
        if (show)
        {
            panel.SetActive(true);
            panel.SetVisible(true);
        }
        else
        {
            panel.SetVisible(false);
            panel.SetActive(false);
        }
    }

    static void CopyTabColor(Sprite tab, Label label)
    {
        if (tab != null && label != null)
            label.Color = tab.Color;
    }

    /// <summary>Taps the current tab again (the sound plays and the tab is rebuilt); paging uses it.</summary>
    public void RefreshCurrentTab()
    {
        // Emptying the field gets the same tab past the early return in TabClicked. If no tab was
        // current, the brew tab is used.
        var tab = _currentTab ?? _leftTab?.Node;
        _currentTab = null;
        TabClicked(tab);
    }

    // ---------------------------------------------------------------- workers and stat bars

    /// <summary>Selects a worker square and shows that worker's attributes as they were when the batch was brewed.</summary>
    public void EmployeeItemClicked(BatchDetailEmployeeItem square)
    {
        if (square == null)
            return;
        // Every square is cleared before one is set, so exactly one is selected however the
        // selection stood before.
        foreach (var item in _employeeItems)
            item.Selected = false;
        square.Selected = true;

        // The figures come from the worker record kept on the batch, not from the employee. A
        // station without a worker shows zeros.
        var worker = Batch == null ? null : StationWorker(Batch, square.JobType);
        var attributes = worker?.attributes;
        float range = MetaEmployeeManager.StatRange;
        ShowAttribute(_statBarIntelligence, _statLabelIntelligence, attributes?.intelligence ?? 0, range);
        ShowAttribute(_statBarDexterity, _statLabelDexterity, attributes?.dexterity ?? 0, range);
        ShowAttribute(_statBarPatience, _statLabelPatience, attributes?.patience ?? 0, range);
        // The bar named craft shows the attribute the data calls ingenuity.
        ShowAttribute(_statBarCraft, _statLabelCraft, attributes?.ingenuity ?? 0, range);

        // Which of the three attributes the station uses, in the order intelligence, dexterity,
        // patience. Fermenting, for example, keeps intelligence and patience and hides dexterity;
        // the craft bar shows for every station.
        var (intelligence, dexterity, patience) = square.JobType switch
        {
            EBatchState.Cleaning => (false, false, true),
            EBatchState.MashingBoiling => (true, true, false),
            EBatchState.Fermenting => (true, false, true),
            _ => (false, true, false),
        };
        // Bars of attributes the station does not use leave the table, so the ones it uses stand together.
        ShowBar(_statBarIntelligence, intelligence);
        ShowBar(_statBarDexterity, dexterity);
        ShowBar(_statBarPatience, patience);
        ShowBar(_statBarCraft, true);

        float workerQuality = worker?.quality ?? 0f;
        if (_statBarQuality != null)
        {
            // The bar is the worker's share of the batch quality: 15 out of 60 fills a quarter. A
            // worker quality of about zero, or a batch quality of zero or less, gives an empty bar
            // instead of a division by zero.
            _statBarQuality.Value = Utils.Approx(workerQuality, 0f) || Batch == null || Batch.quality <= 0
                ? 0f
                : workerQuality / Batch.quality;
            ShowBar(_statBarQuality, true);
        }
        if (_statLabelQuality != null)
            _statLabelQuality.Text = workerQuality.ToString("F0", C);

        // Has to follow the changes above, so the table closes the gaps left by hidden bars.
        _statsTable?.Reposition();
    }

    static void ShowBar(RecipePreviewBar bar, bool show)
    {
        if (bar == null)
            return;
        bar.Go.SetActive(show);
    }

    /// <summary>
    /// Because range is a float, the division keeps its fraction: 3 with a range of 12 fills the
    /// bar to 0.25, where whole-number division would give 0.
    /// </summary>
    static void ShowAttribute(RecipePreviewBar bar, Label number, int value, float range)
    {
        if (bar != null)
            bar.Value = value / range;
        if (number != null)
            number.Text = value.ToString(C);
    }

    // ---------------------------------------------------------------- the per-frame refresh

    void PerFrameRefresh()
    {
        var batch = Batch;
        if (batch == null)
            return;
        bool feedback = FeedbackTabIsCurrent;
        // A batch of this one recipe gets neither action button, whatever its state.
        bool notVorn = batch.metaRecipeId != MetaRecipeManager.kVornRecipeId;
        bool atMarket = batch.state == EBatchState.AtMarket;

        // Recycling is offered while the batch waits for a decision or lies in storage. On the
        // feedback tab both buttons are hidden.
        _recycleButton?.SetVisible(!feedback && notVorn
            && (batch.state == EBatchState.PromptForAction || batch.state == EBatchState.InStorage));
        // MarketButtonClicked makes the same test on the state, so the caption and what a tap does
        // agree.
        if (_marketButtonLabel != null)
            _marketButtonLabel.Text = atMarket ? kRemoveFromMarket : kSendToMarket;
        // A batch at market keeps its button even when it cannot be sold anew, since the button
        // then removes it.
        _marketButton?.SetVisible(!feedback && notVorn && (batch.CanBeSold() || atMarket));

        // A confirmation closed over this dialog leaves world touches off; the swipes need them back.
        if (Visible && UIManager.CurrentModal == this)
            WorldTouch.Enabled = true;

        // With the feedback tab current neither branch runs, as that list is filled once when its
        // tab is opened.
        if (BrewTabIsCurrent)
            RefreshBrewTab(batch);
        else if (CurrentTabIsSalesInfo)
            RefreshSaleTab(batch);
    }

    void RefreshBrewTab(MetaBeerBatch batch)
    {
        SetText(_detailsLabel, kBrewCaptions);
        // Eight lines to match the eight captions. The experience is the last argument, number 7,
        // but prints fifth, directly under the profit.
        SetText(_detailsContentsLabel, string.Format(C,
            "{0}\n{1:F0}\n{2}\n[ffffff]`[-]{3:F0}\n{7:F0}\n{4:F0} units\n{5:F2} months\n{6:F2} months",
            batch.quality, batch.units, batch.GetStateAsString(), ProfitBreakdown.Of(batch).Profit, batch.unitsYield,
            batch.GetBrewTimeMonths(), batch.shelfLifeMonths, batch.xp));
    }

    void RefreshSaleTab(MetaBeerBatch batch)
    {
        SetText(_detailsLabel, kSaleCaptions);
        // A batch with no original marketplace has no sale figures to show and gets "N/A" lines
        // instead. The money lines further down are filled in either case.
        var market = batch.GetOriginalMarketplace();
        if (market != null)
        {
            string name = market.Name ?? "";
            if (name.Length > kMarketNameMax)
                name = name.Substring(0, kMarketNameCut) + "...";
            float saleMonths = batch.GetSaleTimeMonths();
            int unitsSold = batch.GetUnitsSold();
            int shopped = batch.GetNumCustomersShopped();
            // With 40 shoppers of whom 10 could not afford the beer, the line reads "30 / 40
            // (75%)". With no shoppers it shows 0 %, and the float cast below keeps the share from
            // being cut to a whole number.
            int couldNotAfford = batch.numTimesCouldNotBeAffordedByCustomer;
            int chosen = batch.numTimesChosenByCustomer;
            // One entry per caption line, with the empty entry standing for the blank line between
            // the sale figures and the customers.
            var lines = new[]
            {
                string.Format(C, "{0}", batch.quality),
                string.Format(C, "{0}", batch.units),
                batch.GetStateAsString(),
                string.Format(C, "[ffffff]`[-]{0}", ProfitBreakdown.Of(batch).Profit),
                string.Format(C, "{0:F0}", batch.xp),
                name,
                string.Format(C, "[ffffff]`[-]{0}", batch.salePrice),
                // A batch without a shelf life or without units shows 0 % rather than a division by nothing.
                string.Format(C, "{0:F2} months ({1:F0}%)", saleMonths, Percent(saleMonths, batch.shelfLifeMonths)),
                string.Format(C, "{0} / {1} ({2:F0}%)", unitsSold, batch.units, Percent(unitsSold, batch.units)),
                "",
                string.Format(C, "{0}", shopped),
                string.Format(C, "{0} / {1} ({2:F0}%)", shopped - couldNotAfford, shopped,
                    shopped < 1 ? 0f : (1f - (float)couldNotAfford / shopped) * 100f),
                string.Format(C, "{0} / {1} ({2:F0}%)", chosen, chosen + batch.numTimesLostToCompetitor, batch.GetWinVsCompetition()),
            };
            SetText(_detailsContentsLabel, string.Join("\n", lines));
        }
        else
        {
            // The same thirteen lines as above, so the captions still line up.
            SetText(_detailsContentsLabel, string.Format(C,
                "{0}\n{1}\n{2}\n[ffffff]`[-]{3:F0}\n{4:F0}\nN/A\nN/A\nN/A\nN/A\n\nN/A\nN/A\nN/A",
                batch.quality, batch.units, batch.GetStateAsString(), ProfitBreakdown.Of(batch).Profit, batch.xp));
        }

        // The tip is for a batch that ran out its time at a loss. The latch is set only once the
        // tip has really been asked for, so until then the test is made again each frame.
        if (batch.state == EBatchState.Expired && batch.GetProfit() < 0f && !_triedToShowPoorSalesTipThisViewing)
        {
            var player = MetaPlayerManager.User;
            // Old losses stay quiet: a sale that ended at month 10 can bring the tip up to and
            // including month 12.
            if (player != null && player.GetMonths() <= batch.monthsAtSaleEnd + 2f)
            {
                RulesHooks.ShowTip(kPoorSalesTip);
                _triedToShowPoorSalesTipThisViewing = true;
            }
        }

        // The lines and the total below come from this one breakdown, so they cannot differ in
        // their rounding.
        var books = ProfitBreakdown.Of(batch);
        SetText(_salesLabel, string.Format(C, "+ {0}", books.Sales));
        SetText(_recyclingLabel, string.Format(C, "+ {0}", books.Recycling));
        SetText(_comissionLabel, string.Format(C, "- {0}", books.Commission));
        SetText(_stockFeeLabel, string.Format(C, "- {0}", books.StockFee));
        SetText(_supplyCostLabel, string.Format(C, "- {0}", books.Supply));
        SetText(_laborCostLabel, string.Format(C, "- {0}", books.Labor));
        // A profit of exactly zero takes the positive colour.
        float profit = books.Profit;
        SetText(_profitLabel, string.Format(C, "[ffffff]`[-] {0}", books.Profit));
        if (_profitLabel != null)
            _profitLabel.Color = profit >= 0f ? _positiveColor : _negativeColor;
    }

    /// <summary>
    /// For example 30 of 120 gives 25. A whole of zero or less gives 0.
    /// </summary>
    static float Percent(float part, float whole) => whole > 0f ? part * 100f / whole : 0f;

    /// <summary>
    /// Called every frame, so a label is assigned only when its text has really changed. It is told
    /// apart from the dialog's own SetText, which takes a title and a message, by its first
    /// argument.
    /// </summary>
    static void SetText(Label label, string text)
    {
        if (label != null && label.Text != text)
            label.Text = text;
    }

    /// <summary>The paused notice shows while a batch at market sells on a paused game (past the tutorial).</summary>
    void UpdatePauseInfo()
    {
        bool show = Batch != null && Batch.state == EBatchState.AtMarket && VornMain.IsPaused
            && TutorialManager.Instance.SessionTutorialStep == ETutorialStep.DoneNewUserTutorial;
        // The node is switched only when its state differs, as this too runs every frame.
        if (_pausedInfo != null && _pausedInfo.ActiveSelf != show)
            _pausedInfo.SetActive(show);
    }

    /// <summary>
    /// Called on each tab change and on hiding, so it must accept that nothing is subscribed.
    /// </summary>
    void UnsubscribePauseInfo()
    {
        if (!_pauseInfoSubscribed)
            return;
        BatchScreenFrame.Unsubscribe(_updatePauseInfo);
        _pauseInfoSubscribed = false;
    }

    // ---------------------------------------------------------------- market and recycling

    /// <summary>"Send to Market": choose the batch for sale and open the marketplaces; "Remove from Market": confirm first.</summary>
    public void MarketButtonClicked(Node go)
    {
        var batch = Batch;
        if (batch == null)
            return;
        // For a batch at market the dialog stays open and nothing happens until the confirmation's
        // action button is tapped.
        if (batch.state == EBatchState.AtMarket)
        {
            RecycleBatch("Pull Remaining Stock?", string.Format(C,
                "The remaining {0} units will be cleared from the Marketplace and destroyed.\n\nYou will be refunded [ffffff]`[-][00610c]{1:F0}[-] for Recycling.",
                batch.unitsRemaining, batch.GetCurrentRecyclingValue()), "Remove");
            return;
        }
        // The batch was taken into a local above, so it can still be handed on for the sale once
        // this dialog is closed.
        Hide();
        TermsOfSale.Instance.Batch = batch;
        // If the marketplaces are already the current screen, closing this dialog is enough.
        // Otherwise they open with no particular marketplace or tab asked for.
        if (RulesHooks.CurrentMenu() != RulesMenu.Marketplaces)
            RulesHooks.OpenMarketplacesScreen(null, MarketplaceTab.None);
    }

    public void RecycleButtonClicked(Node go)
    {
        var batch = Batch;
        if (batch == null)
            return;
        RecycleBatch("Recycle This Batch?", string.Format(C,
            "The entire batch will be destroyed and storage space made available.\n\nYou will be refunded [ffffff]`[-][00610c]{0:F0}[-] for Recycling.",
            batch.GetCurrentRecyclingValue()), "Recycle");
    }

    /// <summary>
    /// The confirmation of a removal or recycling: a one-off dialog that pauses the clock while it is open. The
    /// action takes the batch shown when the dialog opened off its marketplace (the shelf space returns and the
    /// rest is recycled) or recycles it where it stands; this dialog stays open and shows the new state.
    /// </summary>
    public ModalBase RecycleBatch(string title, string message, string actionButtonText)
    {
        var batch = Batch;
        var modal = new ModalBase { DisableGameClockOnShow = true };
        if (modal.PrefabGo != null)
            modal.PrefabGo.Name = kRecycleModalName;
        modal.SetDimensions(kRecycleModalWidth, kRecycleModalHeight);
        modal.AddButton(actionButtonText, _ =>
        {
            modal.Hide();
            Audio.Instance.PlaySfx(kRecycleSound, 1f, 0.2f, false);
            if (batch == null)
                return;
            // Asked when the button is tapped, not when the confirmation opens. A batch on a
            // marketplace has to leave through it; one without a marketplace is recycled directly.
            var market = batch.GetMarketplace();
            if (market != null)
                market.RemoveBatch(batch, EBatchState.RemovedByUser);
            else
            {
                batch.Recycle(EBatchState.RemovedByUser);
                // Only a storage screen that already exists is refreshed; this does not build one.
                StorageMenu.Existing?.Refresh();
            }
        });
        modal.AddButton("Cancel", _ => modal.Hide());
        modal.SetText(title, message);
        // Each call makes a new dialog, so it is destroyed on closing instead of being kept like
        // this one.
        modal.DestroyOnHide = true;
        modal.Show();
        Utils.CallLater(modal.RepositionTable);
        RuntimeDialogs.RaiseShown(modal);
        return modal;
    }

    // ---------------------------------------------------------------- paging and the tutorial

    /// <summary>The batch before (−1) or after (+1) this one in the batches list, keeping the tab.</summary>
    public void ChangePage(int direction)
    {
        // Raised before the list is asked, because a Show that happens during that call must
        // already find it set. If the list reports no neighbour, it is lowered again; left up, it
        // would make the next ordinary opening skip the brew tab.
        _doNotChangeTabOnNextShow = true;
        if (!BatchesMenu.Instance.ShowNextOrPrevBatchDetails(Batch, direction))
            _doNotChangeTabOnNextShow = false;
    }

    /// <summary>The tutorial's spotlight on the close button, blocking other taps and following the button.</summary>
    public void HighlightX() => Spotlight.Instance.Highlight(_x, true, true);
}

/// <summary>
/// A batch's books as the sale tab shows them: every line in whole coins, rounded the same way (halves away from
/// zero), and the profit as the sum of the lines shown, so the column always adds up to its total.
/// </summary>
public readonly record struct ProfitBreakdown(long Sales, long Recycling, long Commission, long StockFee, long Supply, long Labor)
{
    /// <summary>
    /// Adds lines that are already rounded. Sales of 10.4 and recycling of 10.4 show as 10 and 10
    /// and total 20, where rounding the sum of 20.8 would show 21 and not match the column.
    /// </summary>
    public long Profit => Sales + Recycling - Commission - StockFee - Supply - Labor;

    public static ProfitBreakdown Of(MetaBeerBatch batch)
    {
        // Supply and labour are charged for the part of the yield the batch holds: with 80 units
        // out of a yield of 100, a supply cost of 50 counts as 40. Without a yield the share is 0
        // and both costs show as zero.
        float share = batch.unitsYield > 0f ? batch.units / batch.unitsYield : 0f;
        // Event revenue is counted within sales and added before rounding, so 10.3 and 10.3 show
        // as 21.
        return new ProfitBreakdown(
            Coins(batch.salesRevenue + batch.eventRevenue),
            Coins(batch.recyclingRevenue),
            Coins(batch.comissionCost),
            Coins(batch.stockFeeCost),
            Coins(batch.supplyCost * share),
            Coins(batch.laborCost * share));
    }

    /// <summary>
    /// The rounding mode is named because the default of Math.Round goes to the even neighbour: 2.5
    /// becomes 3 here and -2.5 becomes -3, where the default gives 2 and -2.
    /// </summary>
    static long Coins(float amount) => (long)Math.Round((double)amount, MidpointRounding.AwayFromZero);
}
