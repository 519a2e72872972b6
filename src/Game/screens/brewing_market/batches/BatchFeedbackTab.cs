using System.Globalization;
using Qel;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The feedback tab of the batch detail dialog: one line per kind of customer remark with how often it was heard, the
/// most frequent first. The rules tell the dialog of every new remark, and the open list follows at once.
/// </summary>
[Template(BatchDetailModal.kContentsPath)]
public sealed partial class BatchFeedbackTab
{
    /// <summary>Lines are named 100000 less their count, so the grid's name order puts the most frequent first.</summary>
    const int kFeedbackNameBase = 100000;
    /// <summary>The two remarks whose counts, added up past 3, bring the "aboutMarkup" tip.</summary>
    const int kMarkupGossipA = 11;
    const int kMarkupGossipB = 12;
    const int kMarkupTipThreshold = 3;

    [Bind("Feedback")] Node _feedback;
    [Bind("Feedback/Scrollview/Grid")] Grid _feedbackGrid;
    [Bind("Feedback/Scrollview")] ScrollPanel _feedbackDragPanel;
    [Bind("Feedback/noGossipLabel")] Label _noGossipLabel;
    readonly InstancePool<GossipListItem> _itemPool = new();

    public BatchFeedbackTab(Node contents) => BindParts(contents);

    public Node Panel => _feedback;
    public Node FeedbackGrid => _feedbackGrid?.Node;
    public Label NoGossipLabel => _noGossipLabel;

    /// <summary>The feedback lines in use, in the grid's order (most frequent first).</summary>
    public IReadOnlyList<GossipListItem> FeedbackLines
    {
        get
        {
            var lines = new List<GossipListItem>();
            _itemPool.ForEachUnavailable(lines.Add);
            lines.Sort((a, b) => string.CompareOrdinal(a.go?.Name, b.go?.Name));
            return lines;
        }
    }

    static string FeedbackLineName(int count) =>
        (kFeedbackNameBase - count).ToString("D6", CultureInfo.InvariantCulture);

    /// <summary>Back to the top of the list (the dialog closed).</summary>
    public void ResetPosition() => _feedbackDragPanel?.ResetPosition();

    /// <summary>Rebuilds the remark list for a batch.</summary>
    public void Populate(MetaBeerBatch batch)
    {
        var counts = batch?.gossipCountsByGossipId;
        var gridGo = _feedbackGrid?.Node;
        if (counts == null || counts.Count == 0)
        {
            gridGo?.SetActive(false);
            _noGossipLabel?.Node.SetActive(true);
            return;
        }

        gridGo?.SetActive(true);
        _noGossipLabel?.Node.SetActive(false);
        _itemPool.ReleaseAll();
        int markupRemarks = 0;
        foreach (var (gossipId, count) in counts)
        {
            var line = _itemPool.GetItem();
            line.Init(gridGo);
            line.Populate(count, gossipId, batch);
            if (line.go != null)
                line.go.Name = FeedbackLineName(count);
            if (gossipId == kMarkupGossipA || gossipId == kMarkupGossipB)
                markupRemarks += count;
        }
        if (markupRemarks > kMarkupTipThreshold)
            MetaTipManager.Instance.ShowTip(BatchDetailModal.kAboutMarkupTip);
        _feedbackGrid?.Reposition();
        Utils.CallLater(FitFeedbackCollider);
    }

    // Drags anywhere over the list scroll it: a collider over the lines, just in front of them.
    void FitFeedbackCollider()
    {
        var gridGo = _feedbackGrid?.Node;
        if (gridGo == null || gridGo.IsDestroyed)
            return;
        var collider = gridGo.Get<Collider>() ?? gridGo.Add<Collider>();
        collider.FitToWidgets();
        collider.Depth = 1000;
        gridGo.GetOrAdd<DragScrollContents>();
    }

    /// <summary>A repeated kind of remark was heard again: its line's count (and place) follows.</summary>
    public void UpdateCounts(MetaBeerBatch batch)
    {
        var counts = batch.gossipCountsByGossipId;
        if (counts == null)
            return;
        foreach (var (gossipId, count) in counts)
        {
            int id = gossipId;
            var line = _itemPool.GetItem(l => !l.Available && l.GossipId == id);
            if (line == null)
                continue;
            line.Num = count;
            if (line.go != null)
                line.go.Name = FeedbackLineName(count);
        }
        _feedbackGrid?.Reposition();
    }
}

/// <summary>
/// One line of the feedback tab: a customer's remark about the batch, how often it was heard, a background green for
/// praise and red for complaint, and a customer silhouette. Pooled for the life of the dialog.
/// </summary>
[Template(kPrefabPath)]
public sealed partial class GossipListItem : IPoolable
{
    public const string kPrefabPath = "Prefabs/Components/GossipListItem";
    public const string kPositiveColor = "5bf481";
    public const string kNegativeColor = "ff5638";
    public const float kBackgroundAlpha = 0.65f;
    /// <summary>The special marketplace's two fixed remarks, told by one particular customer.</summary>
    const int kFixedRemarkA = MetaBeerBatchExtensionsClient.kPositiveTwelveBellsGossipId;
    const int kFixedRemarkB = MetaBeerBatchExtensionsClient.kNegativeTwelveBellsGossipId;
    const string kFixedRemarkSilhouette = "sil_05";

    public Node go;
    [Bind("numLabel")] Label _numLabel;
    [Bind("messageLabel")] Label _messageLabel;
    [Bind("bg")] Sprite _bg;
    [Bind("sprite")] Sprite _character;
    bool _inited;
    int _num;

    /// <summary>The line shows a remark.</summary>
    public bool populated;

    /// <summary>The remark record shown; it stays set after the line is released.</summary>
    public int GossipId { get; private set; } = -1;

    public bool Available => !populated;

    public Label NumLabel => _numLabel;
    public Label MessageLabel => _messageLabel;
    public Sprite Background => _bg;
    public Sprite Character => _character;

    /// <summary>The count shown.</summary>
    public int Num
    {
        get => _num;
        set
        {
            _num = value;
            if (_numLabel != null)
                _numLabel.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Makes the line under <paramref name="parent"/> the first time, with a customer picked at random; later only moves it there.</summary>
    public void Init(Node parent)
    {
        if (_inited)
        {
            go?.SetParent(parent);
            return;
        }
        _inited = true;
        go = Utils.InstantiateObject(kPrefabPath, parent);
        if (go == null)
            return;
        BindParts(go);
        ShowSilhouette(string.Format(CultureInfo.InvariantCulture, "sil_0{0}", Utils.RandomRange(1, 6)));
        // A new line stays hidden until it shows a remark (one without a record never does).
        HideIfAvailable();
    }

    void ShowSilhouette(string spriteName)
    {
        if (_character == null)
            return;
        _character.SpriteName = spriteName;
        _character.SetAbsoluteScale(2f, false, 0f);
    }

    /// <summary>Shows one kind of remark with its count; a remark without a record, or no batch, leaves the line hidden.</summary>
    public void Populate(int num, int gossipId, MetaBeerBatch batch)
    {
        GossipId = gossipId;
        var gossip = MetaGossipManager.Instance.Get(gossipId);
        if (batch == null || gossip == null)
            return;
        go?.SetActive(true);
        Num = num;
        if (_messageLabel != null)
            _messageLabel.Text = FillMessage(gossip.message, batch);
        if (_bg != null)
            _bg.Color = ColorF.FromHex(gossip.positive ? kPositiveColor : kNegativeColor).WithAlpha(kBackgroundAlpha);
        if (gossipId == kFixedRemarkA || gossipId == kFixedRemarkB)
            ShowSilhouette(kFixedRemarkSilhouette);
        populated = true;
    }

    /// <summary>
    /// The remark's text with its placeholders filled in, in this order: the style of the batch's recipe, the
    /// brewery's name, the batch's price and the marketplace where the batch was first stocked. The brewery's name
    /// is the player's own typing and is escaped, so it prints as typed and never becomes colour markup or
    /// another placeholder.
    /// </summary>
    public static string FillMessage(string message, MetaBeerBatch batch)
    {
        string text = message ?? "";
        string style = batch?.GetRecipe()?.GetStyle()?.Name ?? "";
        string player = Markup.Escape(MetaPlayerManager.User?.Name ?? "");
        string price = string.Format(CultureInfo.InvariantCulture, "[ffffff]`[-]{0}", batch?.salePrice ?? 0);
        string market = batch?.GetOriginalMarketplace()?.Name ?? "";
        return text.Replace("[style]", style).Replace("[name]", player).Replace("[price]", price).Replace("[market]", market);
    }

    public void Release()
    {
        populated = false;
        HideIfAvailable();
    }

    /// <summary>Hides the line while it shows no remark.</summary>
    public void HideIfAvailable()
    {
        if (!populated)
            go?.SetActive(false);
    }
}
