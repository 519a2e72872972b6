using System.Globalization;
using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The competition tab of the marketplaces screen: how many competitor beers research found at the selected
/// marketplace, one row each (by style name, then the best average quality first), and when new competitors are
/// stocked.
/// </summary>
[Template(MarketplaceMenu.kTemplate)]
public sealed partial class MarketCompetitionPage
{
    public const float kCompetitorRowX = 260f;
    public const float kCompetitorRowTop = -21.30386f;
    public const float kCompetitorRowStep = 83.6203f;

    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    [Bind("CompetitionTabContainer")] Node _panel;
    [Bind("CompetitionTabContainer/Scrollview")] ScrollPanel _scroll;
    [Bind("CompetitionTabContainer/Scrollview/NumCompetitorsLabel")] Label _numCompetitorsLabel;
    [Bind("CompetitionTabContainer/Scrollview/RestockLabel")] Label _restockLabel;
    [Bind("CompetitionTabContainer/Scrollview/UITable")] Table _competitorsTable;
    readonly InstancePool<MarketplaceCompetitorListItem> _competitorListItemPool = new();

    public MarketCompetitionPage(Node root)
    {
        BindParts(root);
        // The competitor rows are placed by the tab, not by their table.
        if (_competitorsTable != null)
            _competitorsTable.SkipTag = MarketplaceCompetitorListItem.kRowTag;
    }

    public Node Panel => _panel;
    public ScrollPanel Scroll => _scroll;
    public Label NumCompetitorsLabel => _numCompetitorsLabel;
    public Label RestockLabel => _restockLabel;
    public Table CompetitorsTable => _competitorsTable;
    public InstancePool<MarketplaceCompetitorListItem> CompetitorRowPool => _competitorListItemPool;

    /// <summary>Releases the competitor rows (another marketplace is being selected).</summary>
    public void Clear() => _competitorListItemPool.ReleaseAll();

    /// <summary>Fills the tab for a marketplace from its research.</summary>
    public void Fill(MetaMarketplace m)
    {
        var r = m.researchData;
        if (r == null || r.numCompetitorsPolled == 0)
        {
            MarketplaceMenu.SetText(_numCompetitorsLabel, MarketplaceMenu.kNotResearched);
            return;
        }
        var competitors = m.competitiveBatches ?? Array.Empty<MarketplaceCompetitorBatch>();
        MarketplaceMenu.SetText(_numCompetitorsLabel, competitors.Length == 1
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
        _scroll?.SetDragAmount(0f, 0f);
    }

    /// <summary>
    /// When new competitors are stocked: at the next restock, or for a seasonal marketplace at its next opening (when
    /// closed, or when it closes before the restock), for a rotating one at its rotation at the latest.
    /// </summary>
    public void WriteRestock(MetaMarketplace m, MetaPlayer user)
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
        MarketplaceMenu.SetText(_restockLabel, MarketplaceMenu.TimeSentence("New competitors will be stocked in {0:F1} months ({1:D2}:{2:D2}).", a, user));
    }
}
