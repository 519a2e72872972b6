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
[Template(kContentsPath)]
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
    const int kMarketNameCut = 18;

    public const string kRecycleModalName = "RecycleBatchModal";
    public const float kRecycleModalWidth = 800f;
    public const float kRecycleModalHeight = 400f;

    public const string kSendToMarket = "Send to Market";
    public const string kRemoveFromMarket = "Remove from Market";

    public const string kBrewCaptions = "Quality:\nUnits:\nStatus:\nProfit:\nXP:\nBrew Yield:\nBrew Time:\nShelf Life:";
    public const string kSaleCaptions = "Quality:\nUnits:\nStatus:\nProfit:\nXP:\nSold By:\nPrice:\nSale Span:\nUnits Sold:\n\nCustomers:\nAffordable:\nChosen:";

    public const string kPositiveColor = "00610c";
    public const string kNegativeColor = "9e1111";
    const string kTabOffColor = "b9b9b9";

    public const string kAboutMarkupTip = "aboutMarkup";

    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static BatchDetailModal Instance => Singleton<BatchDetailModal>.Instance;

    /// <summary>The batch shown.</summary>
    public MetaBeerBatch Batch;

    Node _subPrefabGo;
    [Bind("TitleLabel")] Label _titleLabel;
    [Bind("DetailsLabel")] Label _detailsLabel;
    [Bind("DetailsContentsLabel")] Label _detailsContentsLabel;
    [Bind("MarketButton")] Node _marketButton;
    [Bind("MarketButton/Label")] Label _marketButtonLabel;
    [Bind("RecycleButton")] Node _recycleButton;
    [Bind("LeftTab")] Sprite _leftTab;
    [Bind("RightTab")] Sprite _rightTab;
    [Bind("FeedbackTab")] Sprite _feedbackTab;
    [Bind("LeftTabLabel")] Label _leftTabLabel;
    [Bind("RightTabLabel")] Label _rightTabLabel;
    [Bind("FeedbackTabLabel")] Label _feedbackTabLabel;
    Node _currentTab;

    // The three tabs, each over its own panel of the contents.
    BatchBrewTab _brew;
    BatchSaleTab _sale;
    BatchFeedbackTab _feedback;

    bool _doNotChangeTabOnNextShow;
    float _timeAtLastHide = float.MinValue;
    int _lastPopulatedBatchId = -1;

    // The handlers are kept, so each joins an event once and leaves it again.
    readonly Action _refresh;
    readonly Action _pageBack;
    readonly Action _pageForward;
    bool _refreshSubscribed;

    BatchDetailModal()
    {
        _refresh = PerFrameRefresh;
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
    public BatchBrewTab BrewTab => _brew;
    public BatchSaleTab SaleTab => _sale;
    public BatchFeedbackTab FeedbackTabContents => _feedback;
    public Node BrewInfo => _brew?.Panel;
    public Node SaleInfo => _sale?.Panel;
    public Node PausedInfo => _sale?.PausedInfo;
    public Label CraftQualityLabel => _brew?.CraftQualityLabel;
    public Label CraftSpeedLabel => _brew?.CraftSpeedLabel;
    public Label CraftYieldLabel => _brew?.CraftYieldLabel;
    public Label SalesLabel => _sale?.SalesLabel;
    public Label RecyclingLabel => _sale?.RecyclingLabel;
    public Label ComissionLabel => _sale?.ComissionLabel;
    public Label StockFeeLabel => _sale?.StockFeeLabel;
    public Label SupplyCostLabel => _sale?.SupplyCostLabel;
    public Label LaborCostLabel => _sale?.LaborCostLabel;
    public Label ProfitLabel => _sale?.ProfitLabel;
    public RecipePreviewBar StatBarIntelligence => _brew?.Intelligence?.Bar;
    public RecipePreviewBar StatBarDexterity => _brew?.Dexterity?.Bar;
    public RecipePreviewBar StatBarPatience => _brew?.Patience?.Bar;
    public RecipePreviewBar StatBarCraft => _brew?.Craft?.Bar;
    public RecipePreviewBar StatBarQuality => _brew?.Quality?.Bar;
    public Label StatLabelIntelligence => _brew?.Intelligence?.Number;
    public Label StatLabelDexterity => _brew?.Dexterity?.Number;
    public Label StatLabelPatience => _brew?.Patience?.Number;
    public Label StatLabelCraft => _brew?.Craft?.Number;
    public Label StatLabelQuality => _brew?.Quality?.Number;
    public IReadOnlyList<BatchDetailEmployeeItem> EmployeeItems => _brew?.EmployeeItems ?? Array.Empty<BatchDetailEmployeeItem>();
    public Node LeftTab => _leftTab?.Node;
    public Node RightTab => _rightTab?.Node;
    public Node FeedbackTab => _feedbackTab?.Node;
    public Node CurrentTab => _currentTab;
    public Table EffectsTable => _brew?.EffectsTable;
    public Table EffectsTableLarge => _brew?.EffectsTableLarge;
    public Node CloseButton => _x;
    public Node Feedback => _feedback?.Panel;
    public Node FeedbackGrid => _feedback?.FeedbackGrid;
    public Label NoGossipLabel => _feedback?.NoGossipLabel;

    /// <summary>The effect rows in use.</summary>
    public IReadOnlyList<EffectListItem> EffectRows => _brew?.EffectRows ?? Array.Empty<EffectListItem>();

    /// <summary>The feedback lines in use, in the grid's order (most frequent first).</summary>
    public IReadOnlyList<GossipListItem> FeedbackLines => _feedback?.FeedbackLines ?? Array.Empty<GossipListItem>();

    /// <summary>The sale tab is current (nothing in the game reads it).</summary>
    public bool CurrentTabIsSalesInfo => _currentTab != null && _currentTab == _rightTab?.Node;

    bool FeedbackTabIsCurrent => _currentTab != null && _currentTab == _feedbackTab?.Node;
    bool BrewTabIsCurrent => _currentTab != null && _currentTab == _leftTab?.Node;

    // ---------------------------------------------------------------- creation

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        SetDimensions(kWidth, kHeight);
        _background?.Node.SetLocalPositionY(-kBackgroundDrop);
        _x?.SetLocalPositionY(_x.LocalPosition.Y - kBackgroundDrop);

        _subPrefabGo = Utils.InstantiateObject(kContentsPath, go);
        if (_subPrefabGo != null)
            BindContents(_subPrefabGo);

        SetText("", "");
        DestroyOnHide = false;
        WhileShown(RulesEvents.BatchFeedbackChanged, () =>
        {
            var (batchId, onlyCounts) = RulesEvents.BatchFeedbackChanged.Subject;
            UpdateFeedbackViewIfNecessary(batchId, onlyCounts);
        });
    }

    void BindContents(Node c)
    {
        BindParts(c);
        _brew = new BatchBrewTab(c, this);
        _sale = new BatchSaleTab(c, this);
        _feedback = new BatchFeedbackTab(c);

        if (_marketButton != null)
            UiEvents.Get(_marketButton).Click += MarketButtonClicked;
        if (_recycleButton != null)
            UiEvents.Get(_recycleButton).Click += RecycleButtonClicked;
        foreach (var tab in new[] { _leftTab, _rightTab, _feedbackTab })
        {
            if (tab != null)
                UiEvents.Get(tab.Node).Click += TabClicked;
        }
    }

    // ---------------------------------------------------------------- filling and showing

    /// <summary>Binds a batch: title, craft points, the four workers; the cleaner is selected and the texts filled once.</summary>
    public void Populate(MetaBeerBatch batch)
    {
        if (batch == null)
        {
            Log.Warning("BatchDetailModal.Populate was given no batch.");
            return;
        }
        Batch = batch;
        var recipe = batch.GetRecipe();
        if (_titleLabel != null)
            _titleLabel.Text = string.Format(C, "{0}    {1}  ({2})", batch.Name, recipe?.Name ?? "", recipe?.GetStyle()?.Name ?? "");
        _brew?.Populate(batch);
        PerFrameRefresh();
    }

    public override void Show(EAnimationStyle style)
    {
        if (Batch == null)
        {
            Log.Warning("BatchDetailModal cannot be shown without a batch.");
            return;
        }
        base.Show(style);
        if (!Visible)
            return;
        BatchesMenu.Instance.ElementsVisible = false;

        if (!_refreshSubscribed)
        {
            ScreenFrame.Subscribe(_refresh);
            _refreshSubscribed = true;
        }

        if (!_doNotChangeTabOnNextShow)
        {
            // The sale tab counts as current first, so the change to the brew tab always takes place.
            _currentTab = _rightTab?.Node;
            TabClicked(_leftTab?.Node);
        }
        _doNotChangeTabOnNextShow = false;

        _brew?.PopulateEffects(Batch);

        WorldTouch.Enabled = true;
        WorldTouch.LeftSwipe.Add(_pageBack);
        WorldTouch.RightSwipe.Add(_pageForward);

        if (Batch.id != _lastPopulatedBatchId && BatchesMenu.Instance.Visible
            && Vorn.Platform.Scene.Time.Level - _timeAtLastHide < kSwipingTipSeconds)
            MetaTipManager.Instance.ShowTip(kSwipingTip);
    }

    /// <summary>Shows the dialog on its sale tab.</summary>
    public void ShowSalesInfo()
    {
        Show();
        if (Visible)
            TabClicked(_rightTab?.Node);
    }

    public override void Hide(EAnimationStyle style)
    {
        if (!Visible)
            return;
        _lastPopulatedBatchId = Batch?.id ?? -1;
        base.Hide(style);
        BatchesMenu.Instance.ElementsVisible = true;

        ScreenFrame.Unsubscribe(_refresh);
        _refreshSubscribed = false;
        // Only this dialog's own swipe handlers leave: whatever else listens to swipes keeps listening.
        WorldTouch.LeftSwipe.Remove(_pageBack);
        WorldTouch.RightSwipe.Remove(_pageForward);

        if (TutorialManager.Instance.SessionTutorialStep == ETutorialStep.ClickBatchDetailX)
            TutorialManager.Instance.Advance();

        _sale?.ViewingEnded();
        _timeAtLastHide = Vorn.Platform.Scene.Time.Level;
        _feedback?.ResetPosition();
        _sale?.Closed();
    }

    // ---------------------------------------------------------------- tabs

    /// <summary>Changes to the tab tapped (brew, sale or feedback); tapping the current tab does nothing.</summary>
    public void TabClicked(Node tab)
    {
        if (tab == null || tab == _currentTab)
            return;
        Audio.Instance.PlaySfx(kPageTurnSound, 0.8f, 0.1f, false);

        var brewTab = _leftTab?.Node;
        var saleTab = _rightTab?.Node;
        var feedbackTab = _feedbackTab?.Node;
        ShowPanel(_brew?.Panel, tab == brewTab);
        ShowPanel(_sale?.Panel, tab == saleTab);
        ShowPanel(_feedback?.Panel, tab == feedbackTab);

        var off = ColorF.FromHex(kTabOffColor);
        foreach (var sprite in new[] { _leftTab, _rightTab, _feedbackTab })
        {
            if (sprite != null)
                sprite.Color = off;
        }
        _sale?.Closed();

        if (tab == brewTab)
        {
            if (_leftTab != null)
                _leftTab.Color = ColorF.White;
            _brew?.Opened(Batch);
        }
        else if (tab == saleTab)
        {
            if (_rightTab != null)
                _rightTab.Color = ColorF.White;
            _sale?.Opened(Batch);
        }
        else if (tab == feedbackTab)
        {
            MetaTipManager.Instance.ShowTip(kFeedbackTip);
            PopulateFeedbackList();
            if (_feedbackTab != null)
                _feedbackTab.Color = ColorF.White;
            if (_detailsLabel != null) _detailsLabel.Text = "";
            if (_detailsContentsLabel != null) _detailsContentsLabel.Text = "";
        }

        CopyTabColor(_leftTab, _leftTabLabel);
        CopyTabColor(_rightTab, _rightTabLabel);
        CopyTabColor(_feedbackTab, _feedbackTabLabel);
        _currentTab = tab;
    }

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
        var tab = _currentTab ?? _leftTab?.Node;
        _currentTab = null;
        TabClicked(tab);
    }

    // ---------------------------------------------------------------- workers and remarks

    /// <summary>Selects a worker square and shows that worker's attributes as they were when the batch was brewed.</summary>
    public void EmployeeItemClicked(BatchDetailEmployeeItem square) => _brew?.ShowWorker(square, Batch);

    /// <summary>Rebuilds the remark list for the batch shown (only while the dialog is open).</summary>
    public void PopulateFeedbackList()
    {
        if (!Visible)
            return;
        _feedback?.Populate(Batch);
    }

    /// <summary>
    /// A remark was added to a batch: while this dialog shows that batch on its feedback tab, a repeated kind only
    /// updates its line's count (and place), a new kind rebuilds the list. Anything else changes nothing.
    /// </summary>
    public void UpdateFeedbackViewIfNecessary(int batchId, bool onlyUpdateGossipCounts)
    {
        if (!Visible || Batch == null || Batch.id != batchId || !FeedbackTabIsCurrent)
            return;
        if (!onlyUpdateGossipCounts)
            PopulateFeedbackList();
        else
            _feedback?.UpdateCounts(Batch);
    }

    // ---------------------------------------------------------------- paging and the tutorial

    /// <summary>The batch before (−1) or after (+1) this one in the batches list, keeping the tab.</summary>
    public void ChangePage(int direction)
    {
        _doNotChangeTabOnNextShow = true;
        if (!BatchesMenu.Instance.ShowNextOrPrevBatchDetails(Batch, direction))
            _doNotChangeTabOnNextShow = false;
    }

    /// <summary>The tutorial's spotlight on the close button, blocking other taps and following the button.</summary>
    public void HighlightX() => Spotlight.Instance.Highlight(_x, true, true);
}
