using System.Globalization;
using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The batches screen: the player's batches, 30 to a page, in a table of six sortable columns with a background
/// coloured by state and a sales bar for batches at market. A tap on a row opens the batch detail dialog, which can
/// page through the list in its current order. Other screens use it as a batch picker: before opening it they set a
/// filter, a replacement for the row tap, a title and an empty-list text, and may switch the columns to past sales or
/// event selection; hiding the screen puts every picker setting back to its default. One instance for the process.
/// </summary>
[Template("Prefabs/Menus/" + kPrefabName)]
public sealed partial class BatchesMenu : MenuBaseSingleton<BatchesMenu>
{
    /// <summary>Decides which batches of the batch store are listed.</summary>
    public delegate bool FilterDelegate(MetaBeerBatch batch);

    public enum ESort
    {
        Status = 0,
        Date = 1,
        Recipe = 2,
        Profit = 3,
        Id = 4,
        Quality = 5,
    }

    public enum ESortOrder
    {
        Descending = 0,
        Ascending = 1,
    }

    public const string kPrefabName = "BatchesMenu";
    public const int kItemsDisplayedPerPage = 30;
    public const string kDefaultTitle = "Batches";
    public const string kDefaultInstructions = "No batches have yet been brewed.";
    public const string kBackdropTint = "BEEB9F";
    public const string kSelectingBatchForEventPause = "selectingBatchForEvent";
    public const string kDisplayLimitTip = "batchDisplayLimit";
    public const string kBatchesMenuTip = "batchesMenu";
    /// <summary>The row whose filling asks for the screen's own tip (the seventh).</summary>
    const int kTipRowIndex = 6;
    /// <summary>The sort arrow's picture: pointing up (90 degrees) for ascending, down (270) for descending.</summary>
    public const float kArrowAscendingDegrees = 90f;
    public const float kArrowDescendingDegrees = 270f;
    const string kArrowUpSprite = "sort_up";
    const string kArrowDownSprite = "sort_down";

    // ---------------------------------------------------------------- picker members (defaults again on Hide)

    FilterDelegate _filterDelegate;
    /// <summary>When set, a row tap calls it with the row's batch instead of opening the batch detail dialog.</summary>
    public Action<MetaBeerBatch> OnItemClickedOverride;
    /// <summary>The top bar's title while the screen shows; empty means "Batches".</summary>
    public string TitleTextOverride = "";
    /// <summary>What the screen says when no batch passes the filter.</summary>
    public string InstructionsTextIfEmpty = kDefaultInstructions;
    /// <summary>The list is open to enter a batch in an event (set by the events screen).</summary>
    public bool SelectingEventBatch;

    // ---------------------------------------------------------------- sorting and paging

    // Set before the base constructor makes the screen, so its set-up already shows the starting order.
    ESort _sort = ESort.Status;
    ESortOrder _sortOrder = ESortOrder.Ascending;
    List<MetaBeerBatch> _sortedList;
    int _pivot;
    bool _paginationVisible;
    readonly InstancePool<BatchListItem> _itemPool = new();

    // ---------------------------------------------------------------- bound children

    [Bind("Wrapper")] Node _wrapper;
    [Bind("Pagination")] Node _pagination;
    [Bind("Pagination")] Anchor _paginationAnchor;
    [Bind("Pagination/BackButton")] Node _backButton;
    [Bind("Pagination/ForwardButton")] Node _forwardButton;
    [Bind("Pagination/PageLabel")] Label _pageLabel;
    [Bind("Pagination/TotalLabel")] Label _totalLabel;
    [Bind("Wrapper/Scrollview")] ScrollPanel _scrollview;
    Node _scrollviewGo;
    [Bind("Wrapper/Scrollview/Grid")] Grid _grid;
    Node _gridGo;
    [Bind("Wrapper/Scrollview/Grid/spacer")] Node _spacer;
    [Bind("Wrapper/IdLabel")] Label _idLabel;
    [Bind("Wrapper/RecipeLabel")] Label _recipeLabel;
    [Bind("Wrapper/DateLabel")] Label _dateLabel;
    [Bind("Wrapper/StatusLabel")] Label _statusLabel;
    [Bind("Wrapper/ProfitLabel")] Label _profitLabel;
    [Bind("Wrapper/QualityLabel")] Label _qualityLabel;
    [Bind("Wrapper/InstructionsLabel")] Label _instructionsLabel;
    [Bind("Wrapper/Arrow")] Node _arrow;
    [Bind("Wrapper/Arrow/Label")] Sprite _arrowSprite;
    [Bind("Wrapper/Panel")] Node _paper;
    float _arrowRotation = kArrowAscendingDegrees;

    BatchesMenu() { }

    public override string PrefabPath => kPrefabName;

    public ESort Sort => _sort;
    public ESortOrder SortOrder => _sortOrder;
    /// <summary>The filtered and sorted batches of the last population (null before the first).</summary>
    public IReadOnlyList<MetaBeerBatch> SortedList => _sortedList;
    /// <summary>Index in <see cref="SortedList"/> of the first row of the page shown.</summary>
    public int Pivot => _pivot;
    public bool PaginationVisible => _paginationVisible;
    /// <summary>The angle the sort arrow shows, 90 (ascending) or 270 degrees (descending) about z.</summary>
    public float ArrowRotation => _arrowRotation;

    // Read by tests and by screens that check what the list shows.
    public Node Grid => _gridGo;
    public Node Pagination => _pagination;
    public Node BackButton => _backButton;
    public Node ForwardButton => _forwardButton;
    public Node Arrow => _arrow;
    public Label PageLabel => _pageLabel;
    public Label TotalLabel => _totalLabel;
    public Label InstructionsLabel => _instructionsLabel;
    public Label IdHeader => _idLabel;
    public Label RecipeHeader => _recipeLabel;
    public Label DateHeader => _dateLabel;
    public Label StatusHeader => _statusLabel;
    public Label ProfitHeader => _profitLabel;
    public Label QualityHeader => _qualityLabel;
    public ScrollPanel Scrollview => _scrollview;

    /// <summary>The rows in use, in list order.</summary>
    public IEnumerable<BatchListItem> Rows
    {
        get
        {
            var rows = new List<BatchListItem>();
            _itemPool.ForEachUnavailable(rows.Add);
            rows.Sort((a, b) => string.CompareOrdinal(a.go?.Name, b.go?.Name));
            return rows;
        }
    }

    // ---------------------------------------------------------------- creation

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        BindParts(go);
        _scrollviewGo = _scrollview?.Node;
        _gridGo = _grid?.Node;

        foreach (var header in new[] { _idLabel, _recipeLabel, _dateLabel, _statusLabel, _profitLabel, _qualityLabel })
        {
            if (header != null)
                UiEvents.Get(header.Node).Click += HeaderClicked;
        }
        if (_backButton != null)
            UiEvents.Get(_backButton).Click += PageButtonClicked;
        if (_forwardButton != null)
            UiEvents.Get(_forwardButton).Click += PageButtonClicked;

        InstructionsTextIfEmpty = kDefaultInstructions;
        SetFilterDelegate(null);
        ShowArrowRotation(_sortOrder);
    }

    /// <summary>The UI is taller than 640 units by <paramref name="difference"/>: the list's window grows by as much.</summary>
    public override void AdjustForVariableHeight(float difference)
    {
        if (_scrollview != null)
            _scrollview.ViewSize = new Vector2(_scrollview.ViewSize.X, _scrollview.ViewSize.Y + difference);
        _gridGo?.SetLocalPositionY(_gridGo.LocalPosition.Y + difference / 2f);
        _wrapper?.SetLocalPositionY(_wrapper.LocalPosition.Y + difference / 2f);
        _scrollviewGo?.SetLocalPositionY(_scrollviewGo.LocalPosition.Y - difference / 2f);
        // The paper behind the table grows with the list's window and keeps its bottom edge with it.
        var paper = _paper;
        if (paper != null)
        {
            paper.SetLocalScaleY(paper.LocalScale.Y + difference);
            paper.SetLocalPositionY(paper.LocalPosition.Y - difference / 2f);
        }
    }

    // ---------------------------------------------------------------- picker set-up

    /// <summary>The filter of the next population; null restores the default (every batch the player brewed).</summary>
    public void SetFilterDelegate(FilterDelegate filter) => _filterDelegate = filter ?? DefaultFilter;

    static bool DefaultFilter(MetaBeerBatch batch) => batch != null && batch.PlayerCreated && !NeverBrewed(batch);

    /// <summary>
    /// The stand-in batch a skipped tutorial leaves (recycled before it was ever brewed, no bottles, no brewing
    /// date): the player never made it, so the list does not show it.
    /// </summary>
    public static bool NeverBrewed(MetaBeerBatch batch) =>
        batch.state == EBatchState.RemovedByUser && batch.unitsYield <= 0f && batch.monthsAtBrewEnd <= 0f;

    /// <summary>The date column shows the sale price ("Price").</summary>
    public void ChangeHeadersForPastSales()
    {
        BatchListItem.showingPastSales = true;
        if (_dateLabel != null)
            _dateLabel.Text = "Price";
        RefreshRows();
    }

    /// <summary>The status column shows the recipe's style ("Style") and the profit column the units left ("Units").</summary>
    public void ChangeHeadersForEventBatchSelection()
    {
        BatchListItem.showingEventSelection = true;
        if (_statusLabel != null)
            _statusLabel.Text = "Style";
        if (_profitLabel != null)
            _profitLabel.Text = "Units";
        RefreshRows();
    }

    // Rows of batches done for good no longer refresh themselves: a change of columns fills every row in use again.
    void RefreshRows() => _itemPool.ForEachUnavailable(row => row.Update());

    // ---------------------------------------------------------------- showing and hiding

    public override void Show(EAnimationStyle style)
    {
        if (_paginationAnchor != null)
            _paginationAnchor.Enabled = true;
        base.Show(style);
        ScrollingBackgroundMenu.Instance.SetTint(kBackdropTint);
        TopBarMenu.Instance.TitleText = string.IsNullOrEmpty(TitleTextOverride) ? kDefaultTitle : TitleTextOverride;
        PopulateList();
    }

    public override void Hide(EAnimationStyle style)
    {
        _pivot = 0;
        if (_paginationAnchor != null)
            _paginationAnchor.Enabled = false;
        VornMain.Instance?.SetPause(kSelectingBatchForEventPause, false);
        _scrollview?.ResetPosition();
        base.Hide(style);

        SetFilterDelegate(null);
        OnItemClickedOverride = null;
        TitleTextOverride = "";
        SelectingEventBatch = false;
        InstructionsTextIfEmpty = kDefaultInstructions;

        if (_dateLabel != null) _dateLabel.Text = "Date";
        if (_statusLabel != null) _statusLabel.Text = "Status";
        if (_profitLabel != null) _profitLabel.Text = "Profit";
        BatchListItem.showingPastSales = false;
        BatchListItem.showingEventSelection = false;
    }

    /// <summary>
    /// Shows or hides the screen's object while the screen is shown (the batch detail dialog hides the list behind
    /// it). The children keep their own states, so the page controls stay as the last population left them.
    /// </summary>
    public bool ElementsVisible
    {
        set
        {
            var go = PrefabGo;
            if (!Visible || go == null)
                return;
            go.SetActiveSelf(value);
            if (!value)
                return;
            go.LocalPosition = Vector3.Zero;
            if (!_paginationVisible)
                _pagination?.SetActiveSelf(false);
        }
    }

    /// <summary>Scrolls the list back to its top (a game was loaded after another was left).</summary>
    public void ResetScrollviewPositions() => _scrollview?.SetDragAmount(0f, 0f);

    // ---------------------------------------------------------------- the list

    /// <summary>Rebuilds the page from the batch store: filter, sort, and the rows from the pool.</summary>
    public void PopulateList()
    {
        if (_gridGo != null)
        {
            _gridGo.SetActive(false);
            _gridGo.SetActive(true);
        }

        _sortedList = new List<MetaBeerBatch>();
        var filter = _filterDelegate ?? DefaultFilter;
        foreach (var batch in MetaBeerBatchManager.Instance.Data)
        {
            if (batch != null && filter(batch))
                _sortedList.Add(batch);
        }
        SortList();

        _itemPool.ReleaseAll();

        if (_instructionsLabel != null)
            _instructionsLabel.Text = _sortedList.Count == 0 ? InstructionsTextIfEmpty ?? "" : "";

        _paginationVisible = _sortedList.Count > kItemsDisplayedPerPage;
        _pagination?.SetActive(_paginationVisible);
        if (_paginationVisible)
            MetaTipManager.Instance.ShowTip(kDisplayLimitTip);

        int end = Math.Min(_pivot + kItemsDisplayedPerPage, _sortedList.Count);
        for (int i = _pivot; i < end; i++)
        {
            var row = _itemPool.GetItem();
            row.Init(_gridGo);
            row.Populate(_sortedList[i]);
            if (row.go != null)
                row.go.Name = i.ToString("D4", CultureInfo.InvariantCulture);
            if (i == kTipRowIndex)
                MetaTipManager.Instance.ShowTip(kBatchesMenuTip);
        }

        _spacer?.SetActive(true);

        if (_pageLabel != null)
            _pageLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0}-{1}", _pivot + 1, Math.Max(end, _pivot));
        if (_totalLabel != null)
            _totalLabel.Text = string.Format(CultureInfo.InvariantCulture, "out of {0}", _sortedList.Count);
        ApplyPageButtons();

        _grid?.Reposition();
        Utils.CallLater(FitGridCollider);
    }

    void ApplyPageButtons()
    {
        int count = _sortedList?.Count ?? 0;
        _forwardButton?.SetActive(_pivot + kItemsDisplayedPerPage < count);
        _backButton?.SetActive(_pivot - kItemsDisplayedPerPage >= 0);
    }

    // Drags in the gaps between rows still scroll the list: a collider over the whole grid, behind the rows.
    void FitGridCollider()
    {
        if (_gridGo == null || _gridGo.IsDestroyed)
            return;
        var collider = _gridGo.Get<Collider>() ?? _gridGo.Add<Collider>();
        collider.FitToWidgets();
        collider.Depth = -1000;
        _gridGo.GetOrAdd<DragScrollContents>();
    }

    /// <summary>Sorts the last population's batches by the column, the mode of the columns and the order.</summary>
    public void SortList()
    {
        if (_sortedList == null || _sortedList.Count < 2)
            return;
        Comparison<MetaBeerBatch> compare = _sort switch
        {
            ESort.Status when BatchListItem.showingEventSelection => (a, b) => Keys(StyleId(a), StyleId(b), a.monthsAtBrewEnd, b.monthsAtBrewEnd),
            ESort.Status => (a, b) => Keys((int)a.state, (int)b.state, a.monthsAtBrewEnd, b.monthsAtBrewEnd),
            ESort.Date when BatchListItem.showingPastSales => (a, b) => Keys(a.salePrice, b.salePrice, a.GetProfit(), b.GetProfit()),
            ESort.Date => (a, b) => Keys(a.monthsAtBrewEnd, b.monthsAtBrewEnd, (int)a.state, (int)b.state),
            ESort.Recipe => (a, b) => Keys(RecipeName(a), RecipeName(b), (int)a.state, (int)b.state),
            ESort.Profit when BatchListItem.showingEventSelection => (a, b) => Keys(a.unitsRemaining, b.unitsRemaining, a.monthsAtBrewEnd, b.monthsAtBrewEnd),
            ESort.Profit => (a, b) => Keys(a.GetProfit(), b.GetProfit(), (int)a.state, (int)b.state),
            ESort.Id => (a, b) => Keys(a.Name ?? "", b.Name ?? "", (int)a.state, (int)b.state),
            _ => (a, b) => Keys(a.quality, b.quality, (int)a.state, (int)b.state),
        };
        if (_sortOrder == ESortOrder.Descending)
        {
            var ascending = compare;
            compare = (a, b) => ascending(b, a);
        }
        _sortedList.Sort(compare);
    }

    static int Keys<TPrimary, TSecondary>(TPrimary a1, TPrimary b1, TSecondary a2, TSecondary b2)
        where TPrimary : IComparable<TPrimary> where TSecondary : IComparable<TSecondary>
    {
        int c = Compare(a1, b1);
        return c != 0 ? c : Compare(a2, b2);
    }

    static int Compare<T>(T a, T b) where T : IComparable<T> =>
        a is string sa && b is string sb ? string.Compare(sa, sb, StringComparison.CurrentCulture) : a.CompareTo(b);

    static string RecipeName(MetaBeerBatch batch) => batch.GetRecipe()?.Name ?? "";

    static int StyleId(MetaBeerBatch batch) => batch.GetRecipe()?.GetStyle()?.id ?? -1;

    /// <summary>A tap on a column header: the same column turns the order round, another column starts in its own order.</summary>
    public void HeaderClicked(Node header)
    {
        ESort? tapped = HeaderSort(header);
        if (tapped.HasValue)
        {
            if (tapped.Value == _sort)
                _sortOrder = _sortOrder == ESortOrder.Ascending ? ESortOrder.Descending : ESortOrder.Ascending;
            else
            {
                _sort = tapped.Value;
                _sortOrder = _sort is ESort.Id or ESort.Date or ESort.Profit or ESort.Quality
                    ? ESortOrder.Descending
                    : ESortOrder.Ascending;
            }
        }

        ShowArrowRotation(_sortOrder);
        if (header != null && _arrow != null)
        {
            var bounds = WidgetBounds.Calculate(header, header);
            float width = bounds.IsEmpty ? 0f : bounds.Width;
            _arrow.SetLocalPositionX(header.LocalPosition.X + width * header.LocalScale.X);
        }

        PopulateList();
    }

    ESort? HeaderSort(Node header)
    {
        if (header == null)
            return null;
        if (header == _idLabel?.Node) return ESort.Id;
        if (header == _recipeLabel?.Node) return ESort.Recipe;
        if (header == _dateLabel?.Node) return ESort.Date;
        if (header == _statusLabel?.Node) return ESort.Status;
        if (header == _profitLabel?.Node) return ESort.Profit;
        if (header == _qualityLabel?.Node) return ESort.Quality;
        return null;
    }

    void ShowArrowRotation(ESortOrder order)
    {
        _arrowRotation = order == ESortOrder.Ascending ? kArrowAscendingDegrees : kArrowDescendingDegrees;
        // Our scene objects do not turn: the arrow shows the picture of the turned arrow instead.
        if (_arrowSprite != null)
            _arrowSprite.SpriteName = order == ESortOrder.Ascending ? kArrowUpSprite : kArrowDownSprite;
    }

    /// <summary>Reverses the order (no control of the screen uses it).</summary>
    public void SwapSortOrder() =>
        _sortOrder = _sortOrder == ESortOrder.Ascending ? ESortOrder.Descending : ESortOrder.Ascending;

    /// <summary>The page buttons: back or forward by one page when that page exists.</summary>
    public void PageButtonClicked(Node button)
    {
        int count = _sortedList?.Count ?? 0;
        if (button != null && button == _backButton)
        {
            if (_pivot - kItemsDisplayedPerPage >= 0)
                _pivot -= kItemsDisplayedPerPage;
        }
        else if (button != null && button == _forwardButton)
        {
            if (_pivot + kItemsDisplayedPerPage < count)
                _pivot += kItemsDisplayedPerPage;
        }
        _scrollview?.ResetPosition();
        PopulateList();
    }

    /// <summary>
    /// The batch detail dialog's paging: fills the dialog with the batch before (−1) or after (+1) this one in the
    /// sorted list, wrapping round at both ends, shows it and refreshes its tab. False, with the dialog left as it
    /// was, when the list holds no batch.
    /// </summary>
    public bool ShowNextOrPrevBatchDetails(MetaBeerBatch batch, int direction)
    {
        if (_sortedList == null)
        {
            PopulateList();
            _gridGo?.SetActive(false);
        }
        int count = _sortedList.Count;
        if (count == 0)
            return false;

        int index = -1;
        if (batch != null)
        {
            for (int i = 0; i < count; i++)
            {
                if (_sortedList[i].id == batch.id)
                {
                    index = i;
                    break;
                }
            }
        }
        int target;
        if (index < 0)
            target = 0;
        else
        {
            target = index + direction;
            if (target >= count) target = 0;
            else if (target < 0) target = count - 1;
        }

        var modal = BatchDetailModal.Instance;
        modal.Populate(_sortedList[target]);
        modal.Show();
        modal.RefreshCurrentTab();
        return true;
    }
}
