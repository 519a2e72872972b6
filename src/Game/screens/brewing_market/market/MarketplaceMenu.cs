using System.Globalization;
using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Rendering;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The marketplaces screen: on the left the marketplaces the player can see (open ones, and seasonal ones while
/// closed), on the right the selected one on three tabs: its facts and sales totals, its researched customers and its
/// researched competitor beers. Here the player buys the rights to a locked marketplace, orders market research, looks
/// at past sales and starts a sale, which the terms-of-sale panel completes. While a batch is chosen for sale it shows
/// in a panel above a shorter list, and the sell action goes straight to the terms of sale. One instance for the
/// process; its list is rebuilt by its per-frame step whenever a marketplace opens, closes or is bought.
/// </summary>
[Template(kTemplate)]
public sealed partial class MarketplaceMenu : MenuBaseSingleton<MarketplaceMenu>
{
    public const string kPrefabName = "MarketplaceMenu";
    public const string kBackdropTint = "a09d73";
    public const string kGrayColor = "b9b9b9";
    public const string kShelfSpaceColor = "ff7825";
    public const string kTitle = "Marketplaces";
    public const string kSeasonalTip = "seasonalMarketplaces";
    public const string kRotatingTip = "rotatingMarketplaces";
    public const string kCompetitionTip = "marketplaceCompetition";
    public const string kNoMarketplacesError = "No open marketplaces available!";
    public const string kNotResearched = "Not yet researched.";
    public const string kNoCustomersToQuestion = "Can't research, no customers to question.";
    /// <summary>Local y of the list side while a batch is chosen for sale (the batch panel stands above it).</summary>
    public const float kLeftSideYWithBatch = -200f;
    public const float kSalesTotalsInterval = 1.5f;

    public const string kTemplate = "Prefabs/Menus/" + kPrefabName;

    static readonly CultureInfo C = CultureInfo.InvariantCulture;
    static readonly ColorF kGray = ColorF.FromHex(kGrayColor);

    // ---------------------------------------------------------------- state

    /// <summary>The selected row; its marketplace is where a sale is stocked and research ordered.</summary>
    public MarketplaceListItem SelectedItem { get; private set; }

    /// <summary>When set, the list is rebuilt on the screen's next per-frame step.</summary>
    public bool updateList = true;

    Node _activeTab;
    readonly Dictionary<Node, Node> _tabContainersByTab = new();
    readonly Dictionary<Node, Label> _tabLabelsByTab = new();
    bool _updatingUnitsSoldAndTotalProfit;
    readonly InstancePool<MarketplaceListItem> _marketplaceListItemPool = new();
    readonly Action _perFrame;
    bool _subscribed;
    bool _rowsInSmallList;

    // ---------------------------------------------------------------- bound children

    [Bind("bg")] Node _bg;
    [Bind("LeftTab")] Sprite _leftTabSprite;
    [Bind("MiddleTab")] Sprite _middleTabSprite;
    [Bind("RightTab")] Sprite _rightTabSprite;
    [Bind("LeftTabLabel")] Label _leftTabLabel;
    [Bind("MiddleTabLabel")] Label _middleTabLabel;
    [Bind("RightTabLabel")] Label _rightTabLabel;
    [Bind("LeftSide")] Node _leftSide;
    [Bind("LeftSide/ScrollViewLeft")] ScrollPanel _scrollViewLeft;
    [Bind("LeftSide/ScrollViewLeft/UITable")] Table _tableLeft;
    [Bind("LeftSide/ScrollViewLeftSmall")] ScrollPanel _scrollViewLeftSmall;
    [Bind("LeftSide/ScrollViewLeftSmall/UITable")] Table _tableLeftSmall;
    [Bind("LeftSide/TallFrame")] Node _tallFrame;
    [Bind("LeftSide/SmallFrame")] Node _smallFrame;
    [Bind("BatchInfo")] Node _batchInfo;
    [Bind("BatchInfo/NameLabel")] Label _batchNameLabel;
    [Bind("BatchInfo/InfoLabel")] Label _batchInfoLabel;
    [Bind("BatchInfo/DetailsButton")] Node _detailsButton;
    [Bind("ResearchButton")] Node _researchButton;
    [Bind("ResearchButton/Label")] Label _researchLabel;
    [Bind("ResearchButton/Background")] Sprite _researchBackground;
    [Bind("PastSalesButton")] Node _pastSalesButton;
    [Bind("PastSalesButton/Label")] Label _pastSalesLabel;
    [Bind("PastSalesButton/Background")] Sprite _pastSalesBackground;
    Node _leftTab, _middleTab, _rightTab;

    // The three tabs' pages, each over its own container of the template.
    MarketFactsPage _facts;
    MarketCustomersPage _customers;
    MarketCompetitionPage _competition;

    MarketplaceMenu()
    {
        _perFrame = PerFrameUpdate;
    }

    public override string PrefabPath => kPrefabName;

    // Read by the tests and by the tutorial.
    public Node ActiveTab => _activeTab;
    public Node LeftTab => _leftTab;
    public Node MiddleTab => _middleTab;
    public Node RightTab => _rightTab;
    public Node MainPage => _facts?.Panel;
    public Node CustomersPage => _customers?.Panel;
    public Node CompetitionPage => _competition?.Panel;
    public Label OpenLabel => _facts?.OpenLabel;
    public Label StockFeeLabel => _facts?.StockFeeLabel;
    public Label CommissionLabel => _facts?.CommissionLabel;
    public Label CustomersPerMonthLabel => _facts?.CustomersPerMonthLabel;
    public Label ShelfSpaceLabel => _facts?.ShelfSpaceLabel;
    public Label UnitsSoldLabel => _facts?.UnitsSoldLabel;
    public Label TotalProfitLabel => _facts?.TotalProfitLabel;
    public Node LeftSide => _leftSide;
    public ScrollPanel ScrollViewLeft => _scrollViewLeft;
    public ScrollPanel ScrollViewLeftSmall => _scrollViewLeftSmall;
    public Table TableLeft => _tableLeft;
    public Table TableLeftSmall => _tableLeftSmall;
    public ScrollPanel CustomersScroll => _customers?.Scroll;
    public Table ProfilesTable => _customers?.ProfilesTable;
    public Label BudgetLowLabel => _customers?.BudgetLowLabel;
    public Label BudgetAverageLabel => _customers?.BudgetAverageLabel;
    public Label BudgetHighLabel => _customers?.BudgetHighLabel;
    public Label ThirstLowLabel => _customers?.ThirstLowLabel;
    public Label ThirstAverageLabel => _customers?.ThirstAverageLabel;
    public Label ThirstHighLabel => _customers?.ThirstHighLabel;
    public Label NoResearchLabel => _customers?.NoResearchLabel;
    public ScrollPanel CompetitionScroll => _competition?.Scroll;
    public Label NumCompetitorsLabel => _competition?.NumCompetitorsLabel;
    public Label RestockLabel => _competition?.RestockLabel;
    public Table CompetitorsTable => _competition?.CompetitorsTable;
    public Node BatchInfo => _batchInfo;
    public Label BatchNameLabel => _batchNameLabel;
    public Label BatchInfoLabel => _batchInfoLabel;
    public Node DetailsButton => _detailsButton;
    public Node ResearchButton => _researchButton;
    public Label ResearchLabel => _researchLabel;
    public Node PastSalesButton => _pastSalesButton;
    public Label PastSalesLabel => _pastSalesLabel;
    public bool SalesTotalsScheduled => _updatingUnitsSoldAndTotalProfit;

    /// <summary>The rows in use, in list order.</summary>
    public IReadOnlyList<MarketplaceListItem> Rows => InUse(_marketplaceListItemPool);

    /// <summary>The competitor rows in use, in list order.</summary>
    public IReadOnlyList<MarketplaceCompetitorListItem> CompetitorRows =>
        _competition != null ? InUse(_competition.CompetitorRowPool) : Array.Empty<MarketplaceCompetitorListItem>();

    /// <summary>The style rows in use, biggest group first.</summary>
    public IReadOnlyList<StyleGroupListItem> StyleRows =>
        _customers != null ? InUse(_customers.StyleRowPool) : Array.Empty<StyleGroupListItem>();

    static List<T> InUse<T>(InstancePool<T> pool) where T : IPoolable, new()
    {
        var rows = new List<T>();
        pool.ForEachUnavailable(rows.Add);
        rows.Sort((a, b) => string.CompareOrdinal(NameOf(a), NameOf(b)));
        return rows;
    }

    static string NameOf(object row) => row switch
    {
        MarketplaceListItem r => r.go?.Name,
        MarketplaceCompetitorListItem r => r.go?.Name,
        StyleGroupListItem r => r.go?.Name,
        _ => null,
    };

    // ---------------------------------------------------------------- creation

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        BindParts(go);
        (_leftTab, _middleTab, _rightTab) = (_leftTabSprite?.Node, _middleTabSprite?.Node, _rightTabSprite?.Node);
        _facts = new MarketFactsPage(go);
        _customers = new MarketCustomersPage(go, this);
        _competition = new MarketCompetitionPage(go);

        _bg?.SetLocalPositionZ(1f);
        AddTab(_leftTab, _facts.Panel, _leftTabLabel);
        AddTab(_middleTab, _customers.Panel, _middleTabLabel);
        AddTab(_rightTab, _competition.Panel, _rightTabLabel);

        if (_researchButton != null)
            UiEvents.Get(_researchButton).Click += ResearchButtonClicked;
        if (_pastSalesButton != null)
            UiEvents.Get(_pastSalesButton).Click += PastSalesButtonClicked;
        if (_detailsButton != null)
            UiEvents.Get(_detailsButton).Click += DetailsClicked;
        _batchInfo?.SetActive(false);
        WhileShown(RulesEvents.MarketplacesChanged, MarketplacesChanged);
        WhileShown(RulesEvents.MarketplacesOpenedOrClosed, () => updateList = true);
    }

    // A marketplace changed (the selected one is shown afresh) or the batch chosen for sale was taken back.
    void MarketplacesChanged()
    {
        var market = RulesEvents.MarketplacesChanged.Subject;
        if (market == null)
            UpdateBatchInfo();
        else
            UpdateItemIfSelected(market);
    }

    void AddTab(Node tab, Node page, Label label)
    {
        if (tab == null)
            return;
        if (page != null)
            _tabContainersByTab[tab] = page;
        if (label != null)
            _tabLabelsByTab[tab] = label;
        UiEvents.Get(tab).Click += TabClicked;
    }

    // ---------------------------------------------------------------- showing and hiding

    public override void Show(EAnimationStyle style)
    {
        base.Show(style);
        // The main tab's set-up always runs on showing, and the other pages are hidden.
        TabClicked(_leftTab);
        _activeTab = null;
        TabClicked(_leftTab);
        ScrollingBackgroundMenu.Instance.SetTint(kBackdropTint);
        if (!_subscribed)
        {
            ScreenFrame.Subscribe(_perFrame);
            _subscribed = true;
        }
        TopBarMenu.Instance.TitleText = kTitle;
        UpdateBatchInfo();
    }

    public override void Hide(EAnimationStyle style)
    {
        base.Hide(style);
        var terms = TermsOfSaleMenu.Existing;
        if (terms?.PrefabGo != null && terms.PrefabGo.ActiveSelf)
        {
            terms.Hide();
            TermsOfSale.Instance.Batch = null;
        }
        ScreenFrame.Unsubscribe(_perFrame);
        _subscribed = false;
        updateList = true;
    }

    /// <summary>
    /// Changes to this screen (the rules' way in: banners, the finished-batch and batch detail dialogs, the
    /// tutorial), with a marketplace selected when one is named, and on a tab when one is named.
    /// </summary>
    public void OpenOn(MetaMarketplace market, MarketplaceTab tab)
    {
        UIManager.ChangeMenu(this);
        if (market != null)
        {
            // The list is built by the next per-frame step; the marketplace is selected in it now.
            if (updateList)
            {
                updateList = false;
                PopulateMarketplaces();
            }
            SelectItemWithMarketplace(market);
        }
        if (tab == MarketplaceTab.Customers)
            GoToCustomersTab();
        else if (tab == MarketplaceTab.Competition)
            GoToCompetitionTab();
    }

    // ---------------------------------------------------------------- tabs

    public void GoToCustomersTab() => TabClicked(_middleTab);

    public void GoToCompetitionTab() => TabClicked(_rightTab);

    public void TabClicked(Node tab)
    {
        if (tab == null || tab == _activeTab)
            return;
        Audio.Instance.PlaySfx("page_turn_short", 0.8f, 0.1f, false);
        if (_activeTab == null)
        {
            _facts?.Panel?.SetActive(false);
            _customers?.Panel?.SetActive(false);
            _competition?.Panel?.SetActive(false);
        }
        else
        {
            if (_tabContainersByTab.TryGetValue(_activeTab, out var oldPage))
                oldPage.SetActive(false);
            TintTab(_activeTab, kGray);
        }
        if (_tabContainersByTab.TryGetValue(tab, out var page))
            page.SetActive(true);
        TintTab(tab, ColorF.White);
        _activeTab = tab;

        if (tab == _middleTab)
            _customers?.Opened();
        else if (tab == _rightTab)
        {
            Utils.CallLater(() => _competition?.Scroll?.ResetPosition());
            MetaTipManager.Instance.ShowTip(kCompetitionTip);
        }
        else
            UpdateUnitsSoldAndTotalProfit();

        UpdateButtons();
        _customers?.Scroll?.Node.SetLocalPositionZ(0f);
        _competition?.Scroll?.Node.SetLocalPositionZ(0f);
        _bg?.SetLocalPositionZ(1f);
    }

    void TintTab(Node tab, ColorF color)
    {
        var sprite = tab?.Get<Sprite>();
        if (sprite != null)
            sprite.Color = color;
        if (tab != null && _tabLabelsByTab.TryGetValue(tab, out var label))
            label.Color = color;
    }

    // ---------------------------------------------------------------- the facts and the totals

    /// <summary>Customers per month, shelf space (highlighted while some is taken), commission and stock fee.</summary>
    public void WriteMainFacts(MetaMarketplace m)
    {
        if (m == null)
            return;
        _facts?.WriteFacts(m);
    }

    /// <summary>
    /// Units sold and total profit of every batch first stocked here (for a marketplace of a group: anywhere in the
    /// group); only while this screen is current on its main tab with a selection.
    /// </summary>
    public void UpdateUnitsSoldAndTotalProfit()
    {
        _updatingUnitsSoldAndTotalProfit = false;
        var m = SelectedItem?.Marketplace;
        if (UIManager.CurrentMenu != this || _activeTab == null || _activeTab != _leftTab || m == null)
            return;
        _facts?.WriteTotals(m);
    }

    /// <summary>The batch's original marketplace exists and belongs to the same group as <paramref name="m"/>.</summary>
    public static bool BatchWasSoldAtCommonParentMarketplace(MetaBeerBatch batch, MetaMarketplace m)
    {
        var original = batch?.GetOriginalMarketplace();
        return original != null && m != null && original.parentMarketplaceId == m.parentMarketplaceId;
    }

    // ---------------------------------------------------------------- every frame while shown

    void PerFrameUpdate()
    {
        if (SelectedItem != null && SelectedItem.Marketplace == null)
            SelectItem(null, true);
        if (updateList)
        {
            updateList = false;
            PopulateMarketplaces();
        }
        var m = SelectedItem?.Marketplace;
        var user = MetaPlayerManager.User;
        if (m == null || user == null)
            return;

        if (_activeTab != null && _activeTab == _rightTab)
        {
            _competition?.WriteRestock(m, user);
            WriteMainFacts(m);
            return;
        }

        if (_activeTab != null && _activeTab == _leftTab)
        {
            _facts?.WriteOpening(m, user);
            if (!_updatingUnitsSoldAndTotalProfit)
            {
                _updatingUnitsSoldAndTotalProfit = true;
                Utils.CallLater(UpdateUnitsSoldAndTotalProfit, kSalesTotalsInterval);
            }
        }
        WriteMainFacts(m);
    }

    /// <summary>
    /// A time sentence: the months (never below 0: a moment that has just passed reads 0) and the minutes and seconds
    /// of real time they last at the game's month length (hours are not shown).
    /// </summary>
    public static string TimeSentence(string format, float months, MetaPlayer user)
    {
        float a = MathF.Max(0f, months);
        double seconds = Math.Floor((double)a * (user?.monthInSeconds ?? 0f));
        long whole = seconds >= long.MaxValue / 2 ? long.MaxValue / 2 : (long)seconds;
        long minutes = whole / 60 % 60;
        long secs = whole % 60;
        return string.Format(C, format, a, minutes, secs);
    }

    // ---------------------------------------------------------------- the tutorial, scrolling, the tall list

    /// <summary>The tutorial's spotlight on the SELL button of the first row (tried again next pass while there is none).</summary>
    public void HighlightSellButton()
    {
        var rows = Rows;
        if (rows.Count == 0)
        {
            Utils.CallLater(HighlightSellButton);
            return;
        }
        Spotlight.Instance.Highlight(rows[0].ButtonGo, true, true);
        // The lesson follows the research just bought: its results stay in view.
        TutorialManager.Instance.KeepPanelClearOf(_customers?.Panel);
    }

    public void HighlightResearchButton() => Spotlight.Instance.Highlight(_researchButton, true, true);

    /// <summary>Every list and panel back at its top (a game was loaded after another was left).</summary>
    public void ResetScrollviewPositions()
    {
        _scrollViewLeft?.SetDragAmount(0f, 0f);
        _scrollViewLeftSmall?.SetDragAmount(0f, 0f);
        _customers?.Scroll?.SetDragAmount(0f, 0f);
        _competition?.Scroll?.SetDragAmount(0f, 0f);
    }

    /// <summary>Shows or hides the tall list while the screen is shown (nothing calls it).</summary>
    public void SetLeftPaneVisible(bool visible)
    {
        if (PrefabGo != null && PrefabGo.ActiveSelf)
            _scrollViewLeft?.Node.SetActive(visible);
    }

    /// <summary>Whether the rows stand in the short list (a batch was chosen for sale when the list was built).</summary>
    public bool RowsInSmallList => _rowsInSmallList;
}
