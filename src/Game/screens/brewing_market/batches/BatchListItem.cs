using System.Globalization;
using Qel;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// One row of the batches list: id, recipe, date, status, profit and quality of a batch on a background coloured by
/// its state, with a sales bar while the batch is at market. Pooled; a component on the row's object refreshes it
/// every frame until its batch is done for good.
/// </summary>
// A drag on a row scrolls the list it is in.
[Template(kPrefabPath), Expects(".", typeof(DragScrollContents))]
public sealed partial class BatchListItem : IPoolable
{
    public const string kPrefabPath = "Prefabs/Components/BatchListItem";
    public const float kMaxBarWidth = 150.0f;

    public const string kAtMarketColor = "79bd8f";
    public const string kBrewingColor = "ffff9d";
    public const string kWaitingColor = "ff6138";
    public const string kDoneColor = "a9bdaf";

    /// <summary>The date column shows the sale price (past sales at a marketplace).</summary>
    public static bool showingPastSales;
    /// <summary>The status column shows the recipe's style and the profit column the units left (entering an event).</summary>
    public static bool showingEventSelection;

    public Node go;
    [Bind("ID")] Label _idLabel;
    [Bind("Recipe")] Label _recipeLabel;
    [Bind("Date")] Label _dateLabel;
    [Bind("Status")] Label _statusLabel;
    [Bind("Profit")] Label _profitLabel;
    [Bind("Quality")] Label _qualityLabel;
    [Bind("bg")] Sprite _bg;
    [Bind("bar")] Sprite _bar;
    [Bind("barbg")] Sprite _barBg;
    [Bind(".")] HoverColor _buttonColor;
    EBatchState _lastState;
    bool _inited;

    /// <summary>The batch shown; null while the row is free.</summary>
    public MetaBeerBatch Batch { get; private set; }

    public BatchListItem() { }

    public BatchListItem(Node parent) => Init(parent);

    public bool Available => Batch == null;

    public Label IdLabel => _idLabel;
    public Label RecipeLabel => _recipeLabel;
    public Label DateLabel => _dateLabel;
    public Label StatusLabel => _statusLabel;
    public Label ProfitLabel => _profitLabel;
    public Label QualityLabel => _qualityLabel;
    public Sprite Background => _bg;
    public Sprite Bar => _bar;
    public Sprite BarBackground => _barBg;
    public HoverColor ButtonColor => _buttonColor;

    /// <summary>Makes the row's object under <paramref name="parent"/> the first time; later only moves it there.</summary>
    public void Init(Node parent)
    {
        if (!_inited)
        {
            _inited = true;
            go = Utils.InstantiateObject(kPrefabPath, parent);
            if (go == null)
                return;
            BindParts(go);
            UiEvents.Get(go).Click += OnClicked;
        }
        go?.SetParent(parent);
    }

    /// <summary>Shows the batch (or, with none, frees the row: hidden and detached).</summary>
    public void Populate(MetaBeerBatch batch)
    {
        go?.SetActive(batch != null);
        Batch = batch;
        _hasShown = false;
        if (go == null)
            return;
        if (batch == null)
        {
            go.SetParent(null);
            return;
        }
        var updater = go.GetOrAdd<BatchListItemUpdater>();
        updater._batchListItem = this;
        updater.Enabled = true;
        // Filled at once, so a row made outside the frame's component pass never shows a blank frame.
        Update();
    }

    public void Release() => Populate(null);

    /// <summary>Fills the row's texts and colour from its batch.</summary>
    public void Update()
    {
        var batch = Batch;
        if (batch == null)
            return;

        // The texts are made again only when something they show has changed: most rows stand still most frames.
        var shown = new Shown(batch, showingPastSales, showingEventSelection);
        if (_hasShown && shown == _shown)
            return;
        _shown = shown;
        _hasShown = true;

        var recipe = batch.GetRecipe();
        var c = CultureInfo.InvariantCulture;

        SetText(_idLabel, batch.Name ?? "");
        SetText(_recipeLabel, recipe?.Name ?? "");

        if (showingPastSales)
            SetText(_dateLabel, string.Format(c, "[ffffff]`[-]{0}", batch.salePrice));
        else
            SetText(_dateLabel, Utils.Approx(batch.monthsAtBrewEnd, 0f) ? "Pending" : Utils.GetPrettyDateString(batch.monthsAtBrewEnd));

        if (showingEventSelection)
        {
            SetText(_statusLabel, recipe?.GetStyle()?.Name ?? "");
            SetText(_profitLabel, batch.unitsRemaining.ToString(c));
        }
        else
        {
            SetText(_statusLabel, batch.GetStateAsString());
            SetText(_profitLabel, string.Format(c, "[ffffff]`[-]{0:F0}", batch.GetProfit()));
        }

        SetText(_qualityLabel, string.Format(c, "{0}", batch.quality));

        if (batch.state != EBatchState.AtMarket)
            ShowBar(false, 0f);

        if (batch.state != _lastState)
        {
            var color = ColorF.FromHex(StateColor(batch.state));
            if (_bg != null)
                _bg.Color = color;
            if (_buttonColor != null)
                _buttonColor.BaseColor = color;
            _lastState = batch.state;
        }
    }

    /// <summary>Everything a row's texts and colour are made from.</summary>
    readonly record struct Shown(string Name, int RecipeId, string RecipeName, float BrewEnd, int SalePrice, EBatchState State,
        float Profit, float UnitsRemaining, int Quality, bool PastSales, bool EventSelection)
    {
        public Shown(MetaBeerBatch b, bool pastSales, bool eventSelection)
            : this(b.Name, b.metaRecipeId, b.GetRecipe()?.Name, b.monthsAtBrewEnd, b.salePrice, b.state, b.GetProfit(),
                b.unitsRemaining, b.quality, pastSales, eventSelection) { }
    }

    Shown _shown;
    bool _hasShown;

    static void SetText(Label label, string text)
    {
        if (label != null && label.Text != text)
            label.Text = text;
    }

    /// <summary>The row's background colour for a batch state.</summary>
    public static string StateColor(EBatchState state) => state switch
    {
        EBatchState.AtMarket => kAtMarketColor,
        EBatchState.WaitingToBegin or EBatchState.Cleaning or EBatchState.MashingBoiling
            or EBatchState.Fermenting or EBatchState.Packaging => kBrewingColor,
        EBatchState.PromptForAction or EBatchState.InStorage => kWaitingColor,
        EBatchState.SoldOut or EBatchState.Expired or EBatchState.RemovedByUser or EBatchState.EnteredInEvent => kDoneColor,
        _ => "ffffff",
    };

    /// <summary>Shows the sales bar at <paramref name="progress"/> (0..1) of its full width, or hides it.</summary>
    public void ShowBar(bool show, float progress)
    {
        if (_bar != null)
            _bar.Enabled = show;
        if (_barBg != null)
            _barBg.Enabled = show;
        if (show)
            _bar?.Node.SetLocalScaleX(progress * kMaxBarWidth);
    }

    /// <summary>A tap on the row: the picker's own action when one is set, otherwise the batch detail dialog.</summary>
    public void OnClicked(Node clicked)
    {
        var batch = Batch;
        if (batch == null)
            return;
        var menu = BatchesMenu.Instance;
        if (menu.OnItemClickedOverride != null)
        {
            menu.OnItemClickedOverride(batch);
            return;
        }
        var modal = BatchDetailModal.Instance;
        modal.Populate(batch);
        modal.Show();
    }
}

/// <summary>
/// Refreshes its batch list row every frame while the row shows, until the row's batch is done for good (after one
/// last refresh), and keeps the sales bar of a batch at market at the share of units left.
/// </summary>
public sealed class BatchListItemUpdater : Component
{
    internal BatchListItem _batchListItem;

    public BatchListItem Item => _batchListItem;

    public void Populate(BatchListItem item)
    {
        _batchListItem = item;
        if (item != null)
            Enabled = true;
    }

    protected override void Update()
    {
        var item = _batchListItem;
        var batch = item?.Batch;
        if (batch == null)
        {
            Enabled = false;
            return;
        }
        if (batch.IsDoneForever())
            Enabled = false;
        item.Update();
        if (batch.state == EBatchState.AtMarket)
            // A batch without units has nothing left to sell: an empty bar rather than a bar of no finite size.
            item.ShowBar(true, batch.units > 0f ? batch.unitsRemaining / batch.units : 0f);
    }
}
