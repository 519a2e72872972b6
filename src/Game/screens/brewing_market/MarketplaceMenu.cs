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
public sealed class MarketplaceMenu : MenuBaseSingleton<MarketplaceMenu>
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
    public const float kCompetitorRowX = 260f;
    public const float kCompetitorRowTop = -21.30386f;
    public const float kCompetitorRowStep = 83.6203f;
    public const float kSalesTotalsInterval = 1.5f;
    /// <summary>Thirst values outside 0 .. this are shown as "?".</summary>
    public const float kThirstShownMax = 10000000f;

    // Paths of the bound children, shared with the template list the tests walk.
    public const string kBgPath = "bg";
    public const string kLeftTabPath = "LeftTab";
    public const string kMiddleTabPath = "MiddleTab";
    public const string kRightTabPath = "RightTab";
    public const string kLeftTabLabelPath = "LeftTabLabel";
    public const string kMiddleTabLabelPath = "MiddleTabLabel";
    public const string kRightTabLabelPath = "RightTabLabel";
    public const string kMainPagePath = "MainTabContainer";
    public const string kCustomersPagePath = "CustomersTabContainer";
    public const string kCompetitionPagePath = "CompetitionTabContainer";
    public const string kOpenLabelPath = "MainTabContainer/OpenLabel";
    public const string kStockFeePath = "MainTabContainer/sfGroup/Amount";
    public const string kCommissionPath = "MainTabContainer/comGroup/Amount";
    public const string kCustomersPerMonthPath = "MainTabContainer/cpmGroup/Amount";
    public const string kShelfSpacePath = "MainTabContainer/ssaGroup/Amount";
    public const string kUnitsSoldPath = "MainTabContainer/unitsSoldAmountLabel";
    public const string kTotalProfitPath = "MainTabContainer/totalProfitAmountLabel";
    public const string kLeftSidePath = "LeftSide";
    public const string kScrollViewLeftPath = "LeftSide/ScrollViewLeft";
    public const string kTableLeftPath = "LeftSide/ScrollViewLeft/UITable";
    public const string kScrollViewLeftSmallPath = "LeftSide/ScrollViewLeftSmall";
    public const string kTableLeftSmallPath = "LeftSide/ScrollViewLeftSmall/UITable";
    public const string kTallFramePath = "LeftSide/TallFrame";
    public const string kSmallFramePath = "LeftSide/SmallFrame";
    public const string kCustomersScrollPath = "CustomersTabContainer/Scrollview";
    public const string kProfilesTablePath = "CustomersTabContainer/Scrollview/ProfilesTable";
    public const string kBudgetLowPath = "CustomersTabContainer/Scrollview/budgetLowLabel";
    public const string kBudgetAveragePath = "CustomersTabContainer/Scrollview/budgetAverageLabel";
    public const string kBudgetHighPath = "CustomersTabContainer/Scrollview/budgetHighLabel";
    public const string kThirstLowPath = "CustomersTabContainer/Scrollview/thirstLowLabel";
    public const string kThirstAveragePath = "CustomersTabContainer/Scrollview/thirstAverageLabel";
    public const string kThirstHighPath = "CustomersTabContainer/Scrollview/thirstHighLabel";
    public const string kNoResearchPath = "CustomersTabContainer/Scrollview/NoResearchLabel";
    public const string kCompetitionScrollPath = "CompetitionTabContainer/Scrollview";
    public const string kNumCompetitorsPath = "CompetitionTabContainer/Scrollview/NumCompetitorsLabel";
    public const string kRestockPath = "CompetitionTabContainer/Scrollview/RestockLabel";
    public const string kCompetitorsTablePath = "CompetitionTabContainer/Scrollview/UITable";
    public const string kBatchInfoPath = "BatchInfo";
    public const string kBatchNamePath = "BatchInfo/NameLabel";
    public const string kBatchInfoLabelPath = "BatchInfo/InfoLabel";
    public const string kDetailsButtonPath = "BatchInfo/DetailsButton";
    public const string kResearchButtonPath = "ResearchButton";
    public const string kResearchLabelPath = "ResearchButton/Label";
    public const string kResearchBackgroundPath = "ResearchButton/Background";
    public const string kPastSalesButtonPath = "PastSalesButton";
    public const string kPastSalesLabelPath = "PastSalesButton/Label";
    public const string kPastSalesBackgroundPath = "PastSalesButton/Background";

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
    readonly Dictionary<int, List<MetaTasteProfileQuantityPair>> _tasteProfileQuantityPairListsByMetaStyleId = new();
    bool _updatingUnitsSoldAndTotalProfit;
    readonly InstancePool<MarketplaceListItem> _marketplaceListItemPool = new();
    readonly InstancePool<MarketplaceCompetitorListItem> _competitorListItemPool = new();
    readonly InstancePool<StyleGroupListItem> _styleGroupListItemPool = new();
    readonly Action _perFrame;
    bool _subscribed;
    bool _rowsInSmallList;

    // ---------------------------------------------------------------- bound children

    Node _bg;
    Node _leftTab, _middleTab, _rightTab;
    Label _leftTabLabel, _middleTabLabel, _rightTabLabel;
    Node _mainPage, _customersPage, _competitionPage;
    Label _openLabel, _stockFeeLabel, _commissionLabel, _customersPerMonthLabel, _shelfSpaceLabel;
    Label _unitsSoldLabel, _totalProfitLabel;
    Node _leftSide;
    ScrollPanel _scrollViewLeft, _scrollViewLeftSmall;
    Table _tableLeft, _tableLeftSmall;
    Node _tallFrame, _smallFrame;
    ScrollPanel _customersScroll;
    Table _profilesTable;
    Label _budgetLow, _budgetAverage, _budgetHigh, _thirstLow, _thirstAverage, _thirstHigh, _noResearchLabel;
    ScrollPanel _competitionScroll;
    Label _numCompetitorsLabel, _restockLabel;
    Table _competitorsTable;
    Node _batchInfo;
    Label _batchNameLabel, _batchInfoLabel;
    Node _detailsButton;
    Node _researchButton, _pastSalesButton;
    Label _researchLabel, _pastSalesLabel;
    Sprite _researchBackground, _pastSalesBackground;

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
    public Node MainPage => _mainPage;
    public Node CustomersPage => _customersPage;
    public Node CompetitionPage => _competitionPage;
    public Label OpenLabel => _openLabel;
    public Label StockFeeLabel => _stockFeeLabel;
    public Label CommissionLabel => _commissionLabel;
    public Label CustomersPerMonthLabel => _customersPerMonthLabel;
    public Label ShelfSpaceLabel => _shelfSpaceLabel;
    public Label UnitsSoldLabel => _unitsSoldLabel;
    public Label TotalProfitLabel => _totalProfitLabel;
    public Node LeftSide => _leftSide;
    public ScrollPanel ScrollViewLeft => _scrollViewLeft;
    public ScrollPanel ScrollViewLeftSmall => _scrollViewLeftSmall;
    public Table TableLeft => _tableLeft;
    public Table TableLeftSmall => _tableLeftSmall;
    public ScrollPanel CustomersScroll => _customersScroll;
    public Table ProfilesTable => _profilesTable;
    public Label BudgetLowLabel => _budgetLow;
    public Label BudgetAverageLabel => _budgetAverage;
    public Label BudgetHighLabel => _budgetHigh;
    public Label ThirstLowLabel => _thirstLow;
    public Label ThirstAverageLabel => _thirstAverage;
    public Label ThirstHighLabel => _thirstHigh;
    public Label NoResearchLabel => _noResearchLabel;
    public ScrollPanel CompetitionScroll => _competitionScroll;
    public Label NumCompetitorsLabel => _numCompetitorsLabel;
    public Label RestockLabel => _restockLabel;
    public Table CompetitorsTable => _competitorsTable;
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
    public IReadOnlyList<MarketplaceCompetitorListItem> CompetitorRows => InUse(_competitorListItemPool);

    /// <summary>The style rows in use, biggest group first.</summary>
    public IReadOnlyList<StyleGroupListItem> StyleRows => InUse(_styleGroupListItemPool);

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
        _bg = UITemplates.FindNode(go, kBgPath);
        _leftTab = UITemplates.FindNode(go, kLeftTabPath);
        _middleTab = UITemplates.FindNode(go, kMiddleTabPath);
        _rightTab = UITemplates.FindNode(go, kRightTabPath);
        _leftTabLabel = UITemplates.Find<Label>(go, kLeftTabLabelPath);
        _middleTabLabel = UITemplates.Find<Label>(go, kMiddleTabLabelPath);
        _rightTabLabel = UITemplates.Find<Label>(go, kRightTabLabelPath);
        _mainPage = UITemplates.FindNode(go, kMainPagePath);
        _customersPage = UITemplates.FindNode(go, kCustomersPagePath);
        _competitionPage = UITemplates.FindNode(go, kCompetitionPagePath);
        _openLabel = UITemplates.Find<Label>(go, kOpenLabelPath);
        _stockFeeLabel = UITemplates.Find<Label>(go, kStockFeePath);
        _commissionLabel = UITemplates.Find<Label>(go, kCommissionPath);
        _customersPerMonthLabel = UITemplates.Find<Label>(go, kCustomersPerMonthPath);
        _shelfSpaceLabel = UITemplates.Find<Label>(go, kShelfSpacePath);
        _unitsSoldLabel = UITemplates.Find<Label>(go, kUnitsSoldPath);
        _totalProfitLabel = UITemplates.Find<Label>(go, kTotalProfitPath);
        _leftSide = UITemplates.FindNode(go, kLeftSidePath);
        _scrollViewLeft = UITemplates.Find<ScrollPanel>(go, kScrollViewLeftPath);
        _tableLeft = UITemplates.Find<Table>(go, kTableLeftPath);
        _scrollViewLeftSmall = UITemplates.Find<ScrollPanel>(go, kScrollViewLeftSmallPath);
        _tableLeftSmall = UITemplates.Find<Table>(go, kTableLeftSmallPath);
        _tallFrame = UITemplates.FindNode(go, kTallFramePath);
        _smallFrame = UITemplates.FindNode(go, kSmallFramePath);
        _customersScroll = UITemplates.Find<ScrollPanel>(go, kCustomersScrollPath);
        _profilesTable = UITemplates.Find<Table>(go, kProfilesTablePath);
        _budgetLow = UITemplates.Find<Label>(go, kBudgetLowPath);
        _budgetAverage = UITemplates.Find<Label>(go, kBudgetAveragePath);
        _budgetHigh = UITemplates.Find<Label>(go, kBudgetHighPath);
        _thirstLow = UITemplates.Find<Label>(go, kThirstLowPath);
        _thirstAverage = UITemplates.Find<Label>(go, kThirstAveragePath);
        _thirstHigh = UITemplates.Find<Label>(go, kThirstHighPath);
        _noResearchLabel = UITemplates.Find<Label>(go, kNoResearchPath);
        _competitionScroll = UITemplates.Find<ScrollPanel>(go, kCompetitionScrollPath);
        _numCompetitorsLabel = UITemplates.Find<Label>(go, kNumCompetitorsPath);
        _restockLabel = UITemplates.Find<Label>(go, kRestockPath);
        _competitorsTable = UITemplates.Find<Table>(go, kCompetitorsTablePath);
        _batchInfo = UITemplates.FindNode(go, kBatchInfoPath);
        _batchNameLabel = UITemplates.Find<Label>(go, kBatchNamePath);
        _batchInfoLabel = UITemplates.Find<Label>(go, kBatchInfoLabelPath);
        _detailsButton = UITemplates.FindNode(go, kDetailsButtonPath);
        _researchButton = UITemplates.FindNode(go, kResearchButtonPath);
        _researchLabel = UITemplates.Find<Label>(go, kResearchLabelPath);
        _researchBackground = UITemplates.Find<Sprite>(go, kResearchBackgroundPath);
        _pastSalesButton = UITemplates.FindNode(go, kPastSalesButtonPath);
        _pastSalesLabel = UITemplates.Find<Label>(go, kPastSalesLabelPath);
        _pastSalesBackground = UITemplates.Find<Sprite>(go, kPastSalesBackgroundPath);

        _bg?.SetLocalPositionZ(1f);
        AddTab(_leftTab, _mainPage, _leftTabLabel);
        AddTab(_middleTab, _customersPage, _middleTabLabel);
        AddTab(_rightTab, _competitionPage, _rightTabLabel);
        // The competitor rows are placed by the screen, not by their table.
        if (_competitorsTable != null)
            _competitorsTable.SkipTag = MarketplaceCompetitorListItem.kRowTag;

        if (_researchButton != null)
            UiEvents.Get(_researchButton).Click += ResearchButtonClicked;
        if (_pastSalesButton != null)
            UiEvents.Get(_pastSalesButton).Click += PastSalesButtonClicked;
        if (_detailsButton != null)
            UiEvents.Get(_detailsButton).Click += DetailsClicked;
        _batchInfo?.SetActive(false);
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
            MarketScreenFrame.Subscribe(_perFrame);
            _subscribed = true;
        }
        UIHooks.SetTopBarTitle(kTitle);
        UpdateBatchInfo();
    }

    public override void Hide(EAnimationStyle style)
    {
        base.Hide(style);
        var terms = TermsOfSaleMenu.Existing;
        if (terms?.PrefabGo != null && terms.PrefabGo.ActiveSelf)
        {
            terms.Hide();
            TermsOfSaleMenu.Batch = null;
        }
        MarketScreenFrame.Unsubscribe(_perFrame);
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
            _mainPage?.SetActive(false);
            _customersPage?.SetActive(false);
            _competitionPage?.SetActive(false);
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
        {
            _profilesTable?.Reposition();
            _styleGroupListItemPool.ForEach(row => row.Update());
            Utils.CallLater(() => _customersScroll?.ResetPosition());
        }
        else if (tab == _rightTab)
        {
            Utils.CallLater(() => _competitionScroll?.ResetPosition());
            RulesHooks.ShowTip(kCompetitionTip);
        }
        else
            UpdateUnitsSoldAndTotalProfit();

        UpdateButtons();
        _customersScroll?.Node.SetLocalPositionZ(0f);
        _competitionScroll?.Node.SetLocalPositionZ(0f);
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

    // ---------------------------------------------------------------- the list

    /// <summary>
    /// Rebuilds the list: every visible marketplace that is open or seasonal, unlocked first, then by sort order. The
    /// selection goes back to the marketplace selected before; a rotating marketplace that has rotated out hands it
    /// to the first listed marketplace of its group; with no earlier selection the first marketplace without a parent
    /// is selected.
    /// </summary>
    public void PopulateMarketplaces()
    {
        var remembered = SelectedItem?.Marketplace;
        int group = -1;
        if (remembered != null && !remembered.isOpen && remembered.isRotatingMarketplace)
        {
            group = remembered.parentMarketplaceId;
            remembered = null;
        }

        SelectItem(null, false);
        _marketplaceListItemPool.ReleaseAll();

        var markets = new List<MetaMarketplace>();
        foreach (var m in MetaMarketplaceManager.Instance.VisibleData)
        {
            if (m != null && (m.isOpen || m.IsSeasonalMarketplace()))
                markets.Add(m);
        }
        markets.Sort((a, b) =>
        {
            int locked = a.Locked.CompareTo(b.Locked);
            return locked != 0 ? locked : a.sortOrderZeroIsFirst.CompareTo(b.sortOrderZeroIsFirst);
        });

        bool small = TermsOfSaleMenu.Batch != null;
        _rowsInSmallList = small;
        var table = small ? _tableLeftSmall : _tableLeft;
        var scroll = small ? _scrollViewLeftSmall : _scrollViewLeft;
        _tallFrame?.SetActive(!small);
        _smallFrame?.SetActive(small);
        for (int i = 0; i < markets.Count; i++)
        {
            var m = markets[i];
            var row = _marketplaceListItemPool.GetItem();
            row.Menu = this;
            row.Init(table, scroll);
            row.Marketplace = m;
            if (row.go != null)
                row.go.Name = string.Format(C, "{0:D4}", i);
            row.Update();
            if (SelectedItem == null && remembered == null && group == m.parentMarketplaceId)
            {
                row.SetExpanded(true);
                SelectItem(row, false);
            }
        }

        if (remembered != null)
        {
            var again = _marketplaceListItemPool.GetItem(r => r.Marketplace == remembered);
            if (again != null)
                SelectItem(again, false);
        }
        if (SelectedItem == null)
        {
            var first = Rows.Count > 0 ? Rows[0] : null;
            if (first != null)
                SelectItem(first, false);
            else
                Log.Error(kNoMarketplacesError);
        }
        _tableLeft?.Reposition();
        _tableLeftSmall?.Reposition();
    }

    public void SelectItem(MarketplaceListItem row) => SelectItem(row, false);

    /// <summary>
    /// Selects a row (none clears the selection): the row expands and the three tabs are filled for its marketplace.
    /// Selecting the selected row again does nothing unless forced.
    /// </summary>
    public void SelectItem(MarketplaceListItem row, bool force)
    {
        if (row == SelectedItem && !force)
            return;
        var previous = SelectedItem;
        if (previous != null && previous.Marketplace != null)
        {
            previous.SetExpanded(false);
            previous.Update();
        }
        SelectedItem = row;
        var m = row?.Marketplace;
        if (row == null || m == null)
        {
            SelectedItem = null;
            return;
        }
        row.SetExpanded(true);
        row.Update();
        WriteMainFacts(m);

        if (m.IsSeasonalMarketplace())
            RulesHooks.ShowTip(kSeasonalTip);
        if (m.isRotatingMarketplace)
            RulesHooks.ShowTip(kRotatingTip);

        _competitorListItemPool.ReleaseAll();
        _styleGroupListItemPool.ReleaseAll();

        FillCustomers(m);
        FillCompetition(m);

        if (_activeTab != null && _activeTab == _middleTab)
            _customersScroll?.ResetPosition();
        else if (_activeTab != null && _activeTab == _rightTab)
            _competitionScroll?.ResetPosition();
        else
            UpdateUnitsSoldAndTotalProfit();
        UpdateButtons();
    }

    void FillCustomers(MetaMarketplace m)
    {
        var r = m.researchData;
        if (r != null && r.numCustomersPolled != 0)
        {
            SetText(_noResearchLabel, "");
            SetText(_budgetLow, r.budgetMin.ToString(C));
            SetText(_budgetAverage, r.budgetAvg.ToString(C));
            SetText(_budgetHigh, r.budgetMax.ToString(C));
            SetText(_thirstLow, ThirstText(r.thirstMin));
            SetText(_thirstAverage, ThirstText(r.thirstAvg));
            SetText(_thirstHigh, ThirstText(r.thirstMax));

            foreach (var list in _tasteProfileQuantityPairListsByMetaStyleId.Values)
                list.Clear();
            var order = new List<int>();
            foreach (var pair in r.tasteProfiles ?? new List<MetaTasteProfileQuantityPair>())
            {
                if (pair == null)
                    continue;
                var profile = MetaTasteProfileManager.Instance.Get(pair.Id);
                if (profile == null)
                {
                    Log.Warning("Cannot find taste profile with id " + pair.Id);
                    continue;
                }
                if (!_tasteProfileQuantityPairListsByMetaStyleId.TryGetValue(profile.styleId, out var list))
                {
                    list = new List<MetaTasteProfileQuantityPair>();
                    _tasteProfileQuantityPairListsByMetaStyleId[profile.styleId] = list;
                }
                if (!order.Contains(profile.styleId))
                    order.Add(profile.styleId);
                list.Add(pair);
            }
            var tableGo = _profilesTable?.Node;
            foreach (int styleId in order)
            {
                var list = _tasteProfileQuantityPairListsByMetaStyleId[styleId];
                if (list.Count == 0)
                    continue;
                var row = _styleGroupListItemPool.GetItem();
                row.Scrollview = _customersScroll;
                row.Populate(list, r.numCustomersPolled, tableGo);
                row.Update();
                if (row.go != null)
                    row.go.Name = string.Format(C, "{0:D4}", 10000 - row.NumSamplesInGroup);
            }
            Utils.CallLater(() =>
            {
                _profilesTable?.Reposition();
                if (_activeTab != null && _activeTab == _middleTab)
                    _customersScroll?.ResetPosition();
            });
        }
        else
        {
            foreach (var label in new[] { _budgetLow, _budgetAverage, _budgetHigh, _thirstLow, _thirstAverage, _thirstHigh })
                SetText(label, "?");
            SetText(_noResearchLabel, m.id == MetaMarketplaceManager.kTwelveBellsId ? kNoCustomersToQuestion : kNotResearched);
        }
    }

    /// <summary>A customer's thirst in units drunk (a fifth of the value), or "?" for a value outside 0 .. 10,000,000.</summary>
    public static string ThirstText(float thirst) =>
        thirst >= 0f && thirst <= kThirstShownMax ? MathF.Floor(thirst / 5f).ToString("F0", C) : "?";

    void FillCompetition(MetaMarketplace m)
    {
        var r = m.researchData;
        if (r == null || r.numCompetitorsPolled == 0)
        {
            SetText(_numCompetitorsLabel, kNotResearched);
            return;
        }
        var competitors = m.competitiveBatches ?? Array.Empty<MarketplaceCompetitorBatch>();
        SetText(_numCompetitorsLabel, competitors.Length == 1
            ? "1 Competitor Total"
            : string.Format(C, "{0} Competitors Total", competitors.Length));

        // By style name, then the best average first; a competitor whose style is missing counts as equal.
        var names = new Dictionary<MarketplaceCompetitorBatch, string>();
        foreach (var c in competitors)
        {
            if (c == null || names.ContainsKey(c))
                continue;
            var style = MetaStyleManager.Instance.Get(c.styleId);
            if (style == null)
                Log.Warning("Cannot find style with id " + c.styleId);
            names[c] = style?.Name;
        }
        var sorted = competitors.Where(c => c != null).ToList();
        sorted.Sort((a, b) =>
        {
            string na = names[a], nb = names[b];
            if (na == null || nb == null)
                return 0;
            int byName = string.CompareOrdinal(na, nb);
            return byName != 0 ? byName : b.researchAvgQuality.CompareTo(a.researchAvgQuality);
        });
        var tableGo = _competitorsTable?.Node;
        for (int i = 0; i < sorted.Count; i++)
        {
            var row = _competitorListItemPool.GetItem();
            row.Populate(sorted[i], tableGo);
            if (row.go == null)
                continue;
            row.go.Name = string.Format(C, "{0:D4}", i);
            row.go.LocalPosition = new Vector3(kCompetitorRowX, kCompetitorRowTop - kCompetitorRowStep * i, 0f);
        }
        _competitionScroll?.SetDragAmount(0f, 0f);
    }

    static void SetText(Label label, string text)
    {
        if (label != null)
            label.Text = text ?? "";
    }

    /// <summary>Re-selects the marketplace's row with force (all three tabs rebuilt) when it is the selected one.</summary>
    public void UpdateItemIfSelected(MetaMarketplace market)
    {
        if (market == null || SelectedItem == null || SelectedItem.Marketplace == null)
            return;
        if (SelectedItem.Marketplace.id == market.id)
            SelectItem(SelectedItem, true);
    }

    /// <summary>Selects the listed row of the marketplace with the same id; nothing when it is not listed.</summary>
    public void SelectItemWithMarketplace(MetaMarketplace market)
    {
        if (market == null)
            return;
        var row = _marketplaceListItemPool.GetItem(r => r.Marketplace != null && r.Marketplace.id == market.id);
        if (row != null)
            SelectItem(row, false);
    }

    // ---------------------------------------------------------------- the facts, the totals and the buttons

    /// <summary>Customers per month, shelf space (highlighted while some is taken), commission and stock fee.</summary>
    public void WriteMainFacts(MetaMarketplace m)
    {
        if (m == null)
            return;
        SetText(_customersPerMonthLabel, m.GetCustomersPerMonthString());
        SetText(_shelfSpaceLabel, m.stockSizeAvailable < m.stockSizeMax
            ? string.Format(C, "[{0}]{1}[-] / {2}", kShelfSpaceColor, m.stockSizeAvailable, m.stockSizeMax)
            : m.stockSizeAvailable.ToString(C));
        SetText(_commissionLabel, string.Format(C, "{0:F0}%", m.commission * 100f));
        SetText(_stockFeeLabel, m.stockFee.ToString(C));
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
        int units = 0;
        float profit = 0f;
        foreach (var batch in MetaBeerBatchManager.Instance.Data)
        {
            if (!SoldHere(batch, m))
                continue;
            units += batch.GetUnitsSold();
            profit += batch.GetProfit();
        }
        SetText(_unitsSoldLabel, units.ToString(C));
        SetText(_totalProfitLabel, profit.ToString("F0", C));
    }

    static bool SoldHere(MetaBeerBatch batch, MetaMarketplace m)
    {
        if (batch == null)
            return false;
        if (m.parentMarketplaceId == -1)
            return batch.originalMetaMarketplaceId == m.id;
        return BatchWasSoldAtCommonParentMarketplace(batch, m);
    }

    /// <summary>The batch's original marketplace exists and belongs to the same group as <paramref name="m"/>.</summary>
    public static bool BatchWasSoldAtCommonParentMarketplace(MetaBeerBatch batch, MetaMarketplace m)
    {
        var original = batch?.GetOriginalMarketplace();
        return original != null && m != null && original.parentMarketplaceId == m.parentMarketplaceId;
    }

    /// <summary>Both buttons on, then past sales greyed for a locked marketplace and research greyed while an order is pending.</summary>
    public void UpdateButtons()
    {
        SetButton(_researchButton, _researchLabel, _researchBackground, true);
        SetButton(_pastSalesButton, _pastSalesLabel, _pastSalesBackground, true);
        var m = SelectedItem?.Marketplace;
        if (m == null)
        {
            SetText(_researchLabel, "Do Research");
            return;
        }
        if (m.Locked)
            SetButton(_pastSalesButton, _pastSalesLabel, _pastSalesBackground, false);
        if (m.pendingResearchLevel != 0)
        {
            float a = m.pendingResearchCompletionMonths % 12f + 1f;
            SetText(_researchLabel, string.Format(C, "Researching Until M{0} {1}", (int)MathF.Floor(a), WeekOf(a)));
            SetButton(_researchButton, _researchLabel, _researchBackground, false);
        }
        else
            SetText(_researchLabel, "Do Research");
    }

    /// <summary>"W1" .. "W4" for the fraction of a month.</summary>
    public static string WeekOf(float months)
    {
        float f = months - MathF.Floor(months);
        return f < 0.25f ? "W1" : f < 0.5f ? "W2" : f < 0.75f ? "W3" : "W4";
    }

    static void SetButton(Node button, Label label, Sprite background, bool enabled)
    {
        var color = enabled ? ColorF.White : kGray;
        if (label != null)
            label.Color = color;
        if (background != null)
            background.Color = color;
        var collider = button?.Get<Collider>();
        if (collider != null)
            collider.Enabled = enabled;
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
        var user = VornMain.User;
        if (m == null || user == null)
            return;

        if (_activeTab != null && _activeTab == _rightTab)
        {
            float a = m.nextCompetitorRestockMonths - user.GetMonths();
            if (m.IsSeasonalMarketplace())
            {
                if (!m.isOpen)
                    a = m.GetMonthsUntilOpen();
                else if (a > m.GetMonthsUntilClose())
                    a = m.GetMonthsUntilOpen();
            }
            if (m.isRotatingMarketplace)
                a = MathF.Min(a, m.GetMonthsUntilClose());
            SetText(_restockLabel, TimeSentence("New competitors will be stocked in {0:F1} months ({1:D2}:{2:D2}).", a, user));
            WriteMainFacts(m);
            return;
        }

        if (_activeTab != null && _activeTab == _leftTab)
        {
            string sentence;
            if (m.IsSeasonalMarketplace() || m.isRotatingMarketplace)
            {
                if (m.isOpen)
                {
                    if (m.isRotatingMarketplace && m.IsParentOnly())
                        sentence = "This rotating marketplace is always open.";
                    else if (m.isRotatingMarketplace)
                        sentence = TimeSentence("This marketplace rotates in {0:F1} months ({1:D2}:{2:D2}).", m.GetMonthsUntilClose(), user);
                    else
                        sentence = TimeSentence("This marketplace will close in {0:F1} months ({1:D2}:{2:D2}).", m.GetMonthsUntilClose(), user);
                }
                else
                    sentence = TimeSentence("This marketplace will open in {0:F1} months ({1:D2}:{2:D2}).", m.GetMonthsUntilOpen(), user);
            }
            else
                sentence = "This marketplace is always open.";
            SetText(_openLabel, sentence);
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

    // ---------------------------------------------------------------- selling

    /// <summary>
    /// SELL: a locked marketplace offers its rights first; with shelf space the chosen batch goes to the terms of
    /// sale (or the batches screen opens to pick one); without, the player is told there is no space.
    /// </summary>
    public void SellButtonClicked()
    {
        var m = SelectedItem?.Marketplace;
        if (m == null)
            return;
        if (m.Locked)
        {
            var reward = m.GetReward();
            string price = reward?.GetPriceString();
            string caption = string.IsNullOrEmpty(price) ? "Purchase" : price + " Purchase";
            var row = SelectedItem;
            MarketDialogs.Show("CannotSellMustPurchaseMarketplaceModal", "Not Yet Purchased",
                string.Format(C, "You don't own the distribution rights for {0}.  You must acquire them before you can sell here.\n\nWould you like the purchase them now?", m.Name),
                800f, 400f, true, false,
                (caption, 360f, modal =>
                {
                    modal.Hide();
                    row?.PurchaseMarketplace();
                    SellButtonClicked();
                }),
                MarketDialogs.Close("Cancel"));
        }
        else if (m.stockSizeAvailable > 0)
        {
            var batch = TermsOfSaleMenu.Batch;
            if (batch != null)
            {
                var terms = TermsOfSaleMenu.Instance;
                terms.Populate(m, batch);
                terms.Show(EAnimationStyle.Left);
            }
            else
                PickBatchToSell(m);
        }
        else
        {
            MarketDialogs.Show("CannotSellNoShelfSpaceAvailable", "No Shelf Space",
                string.Format(C, "There currently is no Shelf Space available at {0}.  Please try again later.", m.Name),
                800f, 400f, true, false, MarketDialogs.Close("Okay"));
        }
        if (RuntimeHooks.SessionTutorialStep() == ETutorialStep.ClickSellBatch)
            MarketScreenHooks.TutorialAdvance();
    }

    void PickBatchToSell(MetaMarketplace m)
    {
        var picker = BatchesMenu.Instance;
        picker.SetFilterDelegate(b => b.CanBeSold());
        picker.TitleTextOverride = "Select Batch to sell at " + m.Name;
        picker.InstructionsTextIfEmpty = "You have no batches to sell.";
        picker.OnItemClickedOverride = batch =>
        {
            var terms = TermsOfSaleMenu.Instance;
            terms.Populate(SelectedItem?.Marketplace ?? m, batch);
            UIManager.PreviousMenu();
            Utils.CallLater(() => terms.Show(EAnimationStyle.Left), 0.5f);
        };
        UIManager.ChangeMenu(picker, true);
    }

    /// <summary>The batches of this marketplace (or its group) that were stocked here, on the batches screen.</summary>
    public void PastSalesButtonClicked(Node go)
    {
        var m = SelectedItem?.Marketplace;
        if (m == null)
            return;
        var picker = BatchesMenu.Instance;
        if (m.parentMarketplaceId == -1)
        {
            int id = m.id;
            picker.SetFilterDelegate(b => b.originalMetaMarketplaceId == id);
            picker.TitleTextOverride = string.Format(C, "Previous Sales at {0}", m.Name);
        }
        else
        {
            var market = m;
            picker.SetFilterDelegate(b => BatchWasSoldAtCommonParentMarketplace(b, market));
            var parent = MetaMarketplaceManager.Instance.Get(m.parentMarketplaceId);
            picker.TitleTextOverride = string.Format(C, "Previous Sales at {0}", parent?.Name ?? m.Name);
        }
        picker.InstructionsTextIfEmpty = string.Format(C, "No batches have been sold at {0}.", m.Name);
        UIManager.ChangeMenu(picker, true);
        picker.ChangeHeadersForPastSales();
    }

    /// <summary>Do Research: the research dialog for the selected marketplace.</summary>
    public void ResearchButtonClicked(Node go)
    {
        var m = SelectedItem?.Marketplace;
        if (m == null)
            return;
        if (RuntimeHooks.SessionTutorialStep() == ETutorialStep.ClickDoResearchFromMenu)
            MarketScreenHooks.TutorialAdvance();
        var modal = MarketResearchModal.Instance;
        modal.Show();
        modal.Populate(m);
    }

    // ---------------------------------------------------------------- the batch chosen for sale

    /// <summary>Shows the batch chosen for sale above a shorter list, or hides that panel when there is none.</summary>
    public void UpdateBatchInfo()
    {
        var batch = TermsOfSaleMenu.Batch;
        if (batch == null)
        {
            _batchInfo?.SetActive(false);
            _leftSide?.SetLocalPositionY(0f);
            return;
        }
        _batchInfo?.SetActive(true);
        SetText(_batchNameLabel, string.Format(C, "{0} {1}", batch.Name, batch.GetRecipe()?.Name ?? ""));
        SetText(_batchInfoLabel, string.Format(C, "{0:F0}\n{1}\n{2:F1}", batch.units, batch.quality, batch.shelfLifeMonths));
        _leftSide?.SetLocalPositionY(kLeftSideYWithBatch);
    }

    public void DetailsClicked(Node go)
    {
        var batch = TermsOfSaleMenu.Batch;
        if (batch == null)
            return;
        var modal = BatchDetailModal.Instance;
        modal.Populate(batch);
        modal.Show();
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
        MarketScreenHooks.TutorialHighlight(rows[0].ButtonGo, true, true);
        // The lesson follows the research just bought: its results stay in view.
        TutorialManager.Instance.KeepPanelClearOf(PrefabGo?.Find(kCustomersPagePath));
    }

    public void HighlightResearchButton() => MarketScreenHooks.TutorialHighlight(_researchButton, true, true);

    /// <summary>Every list and panel back at its top (a game was loaded after another was left).</summary>
    public void ResetScrollviewPositions()
    {
        _scrollViewLeft?.SetDragAmount(0f, 0f);
        _scrollViewLeftSmall?.SetDragAmount(0f, 0f);
        _customersScroll?.SetDragAmount(0f, 0f);
        _competitionScroll?.SetDragAmount(0f, 0f);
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
