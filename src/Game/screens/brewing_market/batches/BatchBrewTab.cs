using System.Globalization;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The brew tab of the batch detail dialog: the four workers in their station squares (a tap on one shows that
/// worker's attribute bars as they were when the batch was brewed, and the worker's share of the quality), the craft
/// points the team spent, and the effects that fired while brewing.
/// </summary>
[Template(BatchDetailModal.kContentsPath)]
public sealed partial class BatchBrewTab
{
    // Stat bar colours and the station each worker square stands for, in the order of the squares.
    const string kIntelligenceColor = "00ADA7";
    const string kDexterityColor = "A0E0A9";
    const string kPatienceColor = "FFEB79";
    const string kCraftColor = "C24704";
    const string kQualityColor = "ffbd00";
    static readonly EBatchState[] kStations =
        { EBatchState.Cleaning, EBatchState.MashingBoiling, EBatchState.Fermenting, EBatchState.Packaging };

    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    [Bind("BrewInfo")] Node _panel;
    [Bind("BrewInfo/CraftQualityLabel")] Label _craftQualityLabel;
    [Bind("BrewInfo/CraftSpeedLabel")] Label _craftSpeedLabel;
    [Bind("BrewInfo/CraftYieldLabel")] Label _craftYieldLabel;
    [Bind("BrewInfo/StatsTable")] Table _statsTable;
    [Bind("BrewInfo/EmployeeGrid")] Grid _employeeGrid;
    [Bind("BrewInfo/StatsTable/StatBar1")] BatchStatBar _intelligence;
    [Bind("BrewInfo/StatsTable/StatBar2")] BatchStatBar _dexterity;
    [Bind("BrewInfo/StatsTable/StatBar3")] BatchStatBar _patience;
    [Bind("BrewInfo/StatBar4")] BatchStatBar _craft;
    [Bind("BrewInfo/StatBar5")] BatchStatBar _quality;
    [Bind("BrewInfo/EffectsScrollview")] ScrollPanel _effectsScrollview;
    [Bind("BrewInfo/EffectsScrollview/UITable")] Table _effectsTable;
    [Bind("BrewInfo/EffectsScrollviewLarge")] ScrollPanel _effectsScrollviewLarge;
    [Bind("BrewInfo/EffectsScrollviewLarge/UITable")] Table _effectsTableLarge;
    readonly InstancePool<EffectListItem> _effectListItemPool = new();
    readonly BatchDetailEmployeeItem[] _employeeItems = Array.Empty<BatchDetailEmployeeItem>();

    /// <summary>Binds the tab in the dialog's contents, with its bars full in their colours and its four worker squares.</summary>
    public BatchBrewTab(Node contents, BatchDetailModal modal)
    {
        BindParts(contents);
        // Full bars in their colours, with no range marked.
        SetUpBar(_intelligence?.Bar, kIntelligenceColor);
        SetUpBar(_dexterity?.Bar, kDexterityColor);
        SetUpBar(_patience?.Bar, kPatienceColor);
        SetUpBar(_craft?.Bar, kCraftColor);
        SetUpBar(_quality?.Bar, kQualityColor);

        var gridGo = _employeeGrid?.Node;
        _employeeItems = new BatchDetailEmployeeItem[kStations.Length];
        for (int i = 0; i < _employeeItems.Length; i++)
            _employeeItems[i] = new BatchDetailEmployeeItem(gridGo, modal);
        for (int i = 0; i < _employeeItems.Length; i++)
            _employeeItems[i].ShowSpriteForJob(kStations[i]);
        _employeeGrid?.Reposition();
    }

    public Node Panel => _panel;
    public Label CraftQualityLabel => _craftQualityLabel;
    public Label CraftSpeedLabel => _craftSpeedLabel;
    public Label CraftYieldLabel => _craftYieldLabel;
    public BatchStatBar Intelligence => _intelligence;
    public BatchStatBar Dexterity => _dexterity;
    public BatchStatBar Patience => _patience;
    public BatchStatBar Craft => _craft;
    public BatchStatBar Quality => _quality;
    public IReadOnlyList<BatchDetailEmployeeItem> EmployeeItems => _employeeItems;
    public Table EffectsTable => _effectsTable;
    public Table EffectsTableLarge => _effectsTableLarge;

    /// <summary>The effect rows in use.</summary>
    public IReadOnlyList<EffectListItem> EffectRows
    {
        get
        {
            var rows = new List<EffectListItem>();
            _effectListItemPool.ForEachUnavailable(rows.Add);
            return rows;
        }
    }

    static void SetUpBar(RecipePreviewBar bar, string hex)
    {
        if (bar == null)
            return;
        bar.Set(1f, hex);
        bar.SetRange(0f, 0f, "ffffff", "ffffff");
    }

    /// <summary>Shows a batch: its craft points and the worker of each station; the cleaner is selected.</summary>
    public void Populate(MetaBeerBatch batch)
    {
        if (_craftYieldLabel != null)
            _craftYieldLabel.Text = string.Format(C, "[C24704]{0}[-] Yield", batch.craftYield);
        if (_craftSpeedLabel != null)
            _craftSpeedLabel.Text = string.Format(C, "[C24704]{0}[-] Speed", batch.craftSpeed);
        if (_craftQualityLabel != null)
            _craftQualityLabel.Text = string.Format(C, "[C24704]{0}[-] Quality", batch.craftQuality);

        for (int i = 0; i < _employeeItems.Length; i++)
            _employeeItems[i].PopulateEmployee(StationWorker(batch, kStations[i])?.metaEmployeeId ?? -1);

        if (_employeeItems.Length > 0)
            ShowWorker(_employeeItems[0], batch);
    }

    static BatchWorker StationWorker(MetaBeerBatch batch, EBatchState station) => station switch
    {
        EBatchState.Cleaning => batch.GetCleaner(),
        EBatchState.MashingBoiling => batch.GetMasherBoiler(),
        EBatchState.Fermenting => batch.GetFermenter(),
        _ => batch.GetPackager(),
    };

    /// <summary>
    /// Lists the effects that fired, by their sort order: in the small list while the action buttons take the bottom
    /// of the page (the batch can be sold or sells), in the large one otherwise.
    /// </summary>
    public void PopulateEffects(MetaBeerBatch batch)
    {
        _effectListItemPool.ReleaseAll();
        _effectsScrollview?.ResetPosition();
        _effectsScrollviewLarge?.ResetPosition();

        var effects = new List<MetaEffect>();
        foreach (int id in batch.triggeredEffectIds ?? Array.Empty<int>())
        {
            var effect = MetaEffectManager.Instance.Get(id);
            if (effect != null)
                effects.Add(effect);
        }
        effects.Sort((a, b) => a.sortOrderZeroIsFirst.CompareTo(b.sortOrderZeroIsFirst));

        bool buttonsShow = batch.CanBeSold() || batch.state == EBatchState.AtMarket;
        var table = buttonsShow ? _effectsTable : _effectsTableLarge;
        var panel = buttonsShow ? _effectsScrollview : _effectsScrollviewLarge;
        if (table == null)
            return;
        foreach (var effect in effects)
        {
            var row = _effectListItemPool.GetItem();
            row.Init(table.Node, table);
            row.ParentTo(table.Node, table);
            row.Scrollview = panel;
            row.Populate(effect);
            row.Update();
        }
        table.Reposition();
    }

    /// <summary>The tab comes to the front: its effect rows are filled again and the selected worker shown again.</summary>
    public void Opened(MetaBeerBatch batch)
    {
        _effectListItemPool.ForEach(row => row.Update());
        BatchDetailEmployeeItem selected = null;
        foreach (var item in _employeeItems)
        {
            if (item.Selected)
            {
                selected = item;
                break;
            }
        }
        selected ??= _employeeItems.Length > 0 ? _employeeItems[^1] : null;
        if (selected != null && batch != null)
            ShowWorker(selected, batch);
    }

    /// <summary>Selects a worker square and shows that worker's attributes as they were when the batch was brewed.</summary>
    public void ShowWorker(BatchDetailEmployeeItem square, MetaBeerBatch batch)
    {
        if (square == null)
            return;
        foreach (var item in _employeeItems)
            item.Selected = false;
        square.Selected = true;

        var worker = batch == null ? null : StationWorker(batch, square.JobType);
        var attributes = worker?.attributes;
        float range = MetaEmployeeManager.StatRange;
        ShowAttribute(_intelligence, attributes?.intelligence ?? 0, range);
        ShowAttribute(_dexterity, attributes?.dexterity ?? 0, range);
        ShowAttribute(_patience, attributes?.patience ?? 0, range);
        ShowAttribute(_craft, attributes?.ingenuity ?? 0, range);

        var (intelligence, dexterity, patience) = square.JobType switch
        {
            EBatchState.Cleaning => (false, false, true),
            EBatchState.MashingBoiling => (true, true, false),
            EBatchState.Fermenting => (true, false, true),
            _ => (false, true, false),
        };
        // Bars of attributes the station does not use leave the table, so the ones it uses stand together.
        ShowBar(_intelligence, intelligence);
        ShowBar(_dexterity, dexterity);
        ShowBar(_patience, patience);
        ShowBar(_craft, true);

        float workerQuality = worker?.quality ?? 0f;
        var qualityBar = _quality?.Bar;
        if (qualityBar != null)
        {
            qualityBar.Value = Utils.Approx(workerQuality, 0f) || batch == null || batch.quality <= 0
                ? 0f
                : workerQuality / batch.quality;
            ShowBar(_quality, true);
        }
        if (_quality?.Number != null)
            _quality.Number.Text = workerQuality.ToString("F0", C);

        _statsTable?.Reposition();
    }

    static void ShowBar(BatchStatBar bar, bool show) => bar?.Bar?.Go.SetActive(show);

    static void ShowAttribute(BatchStatBar bar, int value, float range)
    {
        if (bar?.Bar != null)
            bar.Bar.Value = value / range;
        if (bar?.Number != null)
            bar.Number.Text = value.ToString(C);
    }
}

/// <summary>One attribute bar of the batch screens: a caption on the left (the template's), the bar, its number on the right.</summary>
[Template("Prefabs/Components/BatchStatBar")]
public sealed partial class BatchStatBar
{
    [Bind(".")] RecipePreviewBar _bar;
    [Bind("StatNumber")] Label _number;

    public BatchStatBar(Node go) => BindParts(go);

    public RecipePreviewBar Bar => _bar;
    public Label Number => _number;
}
