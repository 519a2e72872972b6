using System.Numerics;
using Qel;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The stats screen: nine figures of the loaded game on rows of alternating colours, refreshed every frame while
/// the screen shows. Its value texts also fill the summary of the game-over dialog.
/// </summary>
[Template("Prefabs/Menus/StatsMenu")]
public sealed partial class StatsMenu : MenuBaseSingleton<StatsMenu>
{
    public const string kBackdropColor = "959e8d";

    [Bind("Scrollview/UIGrid")] Grid _grid;
    [Bind("Scrollview")] ScrollPanel _dragPanel;
    readonly string _highlightColor = "eaeaea";
    readonly string _highlightColorAlt = "ecf9b6";
    ColorF _color, _colorAlt;
    bool _useAltHighlight;
    readonly InstancePool<StatsLineItem> _lineItemPool = new();
    Action _refresh;

    StatsMenu() { }

    public override string PrefabPath => "StatsMenu";

    public Grid Grid => _grid;

    /// <summary>The rows, top to bottom.</summary>
    public IReadOnlyList<StatsLineItem> Rows
    {
        get
        {
            var rows = new List<StatsLineItem>();
            _lineItemPool.ForEach(rows.Add);
            return rows;
        }
    }

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        BindParts(go);
        _color = ColorF.FromHex(_highlightColor);
        _colorAlt = ColorF.FromHex(_highlightColorAlt);

        AddItem("Played Time", GetPlayedTime);
        AddItem("Overall Profit", GetTotalProfit);
        AddItem("Highest Batch Quality", GetHighestQuality);
        AddItem("Batches Brewed", GetNumBatchesBrewed);
        AddItem("Units Sold", GetNumUnitsSold);
        AddItem("Recipes Unlocked", () => Count(MetaRecipeManager.Instance.VisibleData, r => !r.Locked));
        AddItem("Marketplaces Unlocked", GetMarketplacesUnlocked);
        AddItem("Employees Discovered", () => Count(MetaEmployeeManager.Instance.Data, e => e.hireable && e.Visible));
        AddItem("Mice Caught", () => (MetaPlayerManager.User?.miceCaught ?? 0).ToString(ProgressionText.Culture));
        go.SetActive(false);
    }

    public override void AdjustForVariableHeight(float difference)
    {
        if (_dragPanel != null)
        {
            var size = _dragPanel.ViewSize;
            _dragPanel.ViewSize = new Vector2(size.X, size.Y + difference);
        }
        _grid?.Node.SetLocalPositionY(_grid.Node.LocalPosition.Y + difference * 0.5f);
    }

    /// <summary>A row with a name and the text its value source gives, in the next of the two alternating colours.</summary>
    public void AddItem(string name, Func<string> getValue)
    {
        var item = _lineItemPool.GetItem();
        item.Init(_grid?.Node, name, getValue, _useAltHighlight ? _colorAlt : _color);
        _useAltHighlight = !_useAltHighlight;
        _grid?.RepositionLater();
    }

    public override void Show(EAnimationStyle style)
    {
        base.Show(style);
        ScrollingBackgroundMenu.Instance.SetTint(kBackdropColor);
        TopBarMenu.Instance.TitleText = "Stats";
        Update();
        _refresh ??= Update;
        ScreenFrame.Subscribe(_refresh);
    }

    public override void Hide(EAnimationStyle style)
    {
        base.Hide(style);
        ScreenFrame.Unsubscribe(_refresh);
    }

    /// <summary>Every row shows its current value.</summary>
    public void Update() => _lineItemPool.ForEach(item => item.UpdateValue());

    static string Count<T>(IEnumerable<T> rows, Func<T, bool> test)
    {
        int n = 0;
        foreach (var row in rows)
        {
            if (test(row))
                n++;
        }
        return n.ToString(ProgressionText.Culture);
    }

    // ---------------------------------------------------------------- values

    /// <summary>"H hours M minutes S seconds" of play (days counted as 24 hours), singular for exactly one.</summary>
    public static string GetPlayedTime()
    {
        float played = MetaPlayerManager.User?.timePlayedSeconds ?? 0f;
        long s = played > 0f && float.IsFinite(played) ? (long)MathF.Floor(played) : 0L;
        long h = s / 3600, m = s % 3600 / 60, sec = s % 60;
        return ProgressionText.Format("{0} {3} {1} {4} {2} {5}", h, m, sec,
            h == 1 ? "hour" : "hours", m == 1 ? "minute" : "minutes", sec == 1 ? "second" : "seconds");
    }

    /// <summary>The profit of every batch of the game, summed, with the coin.</summary>
    public static string GetTotalProfit()
    {
        float total = 0f;
        foreach (var b in MetaBeerBatchManager.Instance.Data)
            total += b.GetProfit();
        return ProgressionText.Format("[ffffff]`[-]{0:F0}", total);
    }

    public static string GetHighestQuality()
    {
        var best = MetaBeerBatchManager.Instance.HighestQualityBatch;
        return best != null ? best.quality.ToString(ProgressionText.Culture) : "0";
    }

    /// <summary>Brewed batches: each brew is named "-A"; the parts split off it take later letters.</summary>
    public static string GetNumBatchesBrewed()
    {
        int n = 0;
        foreach (var b in MetaBeerBatchManager.Instance.Data)
        {
            if (b.Name != null && b.Name.EndsWith('A'))
                n++;
        }
        return ProgressionText.Format("{0}", n);
    }

    public static string GetNumUnitsSold()
    {
        long n = 0;
        foreach (var b in MetaBeerBatchManager.Instance.Data)
            n += b.GetUnitsSold();
        return ProgressionText.Format("{0}", n);
    }

    /// <summary>
    /// The unlocked marketplaces without a parent (the backers' bar left out), plus one for each of the two
    /// rotating groups that is unlocked.
    /// </summary>
    public static string GetMarketplacesUnlocked()
    {
        var store = MetaMarketplaceManager.Instance;
        int n = 0;
        // The two marketplaces that stand for a whole rotating group each.
        if (store.Get(MetaChallengeManager.kMarketplaceGroupAId) is { Locked: false })
            n++;
        if (store.Get(MetaChallengeManager.kMarketplaceGroupBId) is { Locked: false })
            n++;
        foreach (var m in store.Data)
        {
            if (!m.Locked && m.id != MetaMarketplaceManager.kBackersBarId && m.parentMarketplaceId == -1)
                n++;
        }
        return n.ToString(ProgressionText.Culture);
    }
}

/// <summary>One row of the stats screen: a name, and a value taken from its source at each refresh.</summary>
[Template(ProgressionTemplates.StatsLineItem)]
public sealed partial class StatsLineItem : IPoolable
{
    Node _go;
    [Bind("NameLabel")] Label _nameLabel;
    [Bind("AmountLabel")] Label _amountLabel;
    [Bind("bg")] Sprite _bg;
    Func<string> _getValue;

    public StatsLineItem() { }

    public Node Go => _go;
    public string NameText => _nameLabel?.Text ?? "";
    public string AmountText => _amountLabel?.Text ?? "";
    public ColorF BackgroundColor => _bg?.Color ?? default;

    public bool Available => _getValue == null;

    public void Release() => _getValue = null;

    public void Init(Node parent, string name, Func<string> getValue, ColorF bgColor)
    {
        if (_go == null || _go.IsDestroyed)
        {
            _go = Utils.InstantiateObject(ProgressionTemplates.StatsLineItem, parent);
            if (_go != null)
            {
                BindParts(_go);
            }
        }
        else
            _go.SetParent(parent);
        if (_nameLabel != null)
            _nameLabel.Text = name ?? "";
        _getValue = getValue;
        if (_bg != null)
            _bg.Color = bgColor;
    }

    public void UpdateValue()
    {
        if (_amountLabel != null && _getValue != null)
            _amountLabel.Text = _getValue() ?? "";
    }
}
