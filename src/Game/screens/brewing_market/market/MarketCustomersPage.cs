/*
 * Shows a marketplace's customer research by writing poll figures into bound labels and turning
 * taste profiles into pooled rows, one per style. Fill does the work in two passes: it first
 * groups the profile pairs by style id, then takes a row from the pool for each style met. It only
 * adds rows, so Clear has to run before another Fill or the earlier rows stay in use. Table layout
 * and scroll resets are partly put off through Utils.CallLater, and Opened repeats them when the
 * tab comes to the front.
 */
using System.Globalization;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The customers tab of the marketplaces screen: what research learnt of the selected marketplace's customers (the
/// lowest, average and highest budget and thirst) and one row per style they favour, the biggest group first; "?"
/// and a note while nothing is researched.
/// </summary>
[Template(MarketplaceMenu.kTemplate)]
public sealed partial class MarketCustomersPage
{
    /// <summary>Thirst values outside 0 .. this are shown as "?".</summary>
    public const float kThirstShownMax = 10000000f;

    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    [Bind("CustomersTabContainer")] Node _panel;
    [Bind("CustomersTabContainer/Scrollview")] ScrollPanel _scroll;
    [Bind("CustomersTabContainer/Scrollview/ProfilesTable")] Table _profilesTable;
    [Bind("CustomersTabContainer/Scrollview/budgetLowLabel")] Label _budgetLow;
    [Bind("CustomersTabContainer/Scrollview/budgetAverageLabel")] Label _budgetAverage;
    [Bind("CustomersTabContainer/Scrollview/budgetHighLabel")] Label _budgetHigh;
    [Bind("CustomersTabContainer/Scrollview/thirstLowLabel")] Label _thirstLow;
    [Bind("CustomersTabContainer/Scrollview/thirstAverageLabel")] Label _thirstAverage;
    [Bind("CustomersTabContainer/Scrollview/thirstHighLabel")] Label _thirstHigh;
    [Bind("CustomersTabContainer/Scrollview/NoResearchLabel")] Label _noResearchLabel;

    /// <summary>
    /// Read only by Fill's deferred step, to learn whether this tab is the one in front.
    /// </summary>
    readonly MarketplaceMenu _menu;
    /// <summary>
    /// Kept between fills: the lists are emptied and reused, so a key here may belong to a style
    /// from an earlier marketplace.
    /// </summary>
    readonly Dictionary<int, List<MetaTasteProfileQuantityPair>> _tasteProfileQuantityPairListsByMetaStyleId = new();
    readonly InstancePool<StyleGroupListItem> _styleGroupListItemPool = new();

    public MarketCustomersPage(Node root, MarketplaceMenu menu)
    {
        _menu = menu;
        BindParts(root);
    }

    public Node Panel => _panel;
    public ScrollPanel Scroll => _scroll;
    public Table ProfilesTable => _profilesTable;
    public Label BudgetLowLabel => _budgetLow;
    public Label BudgetAverageLabel => _budgetAverage;
    public Label BudgetHighLabel => _budgetHigh;
    public Label ThirstLowLabel => _thirstLow;
    public Label ThirstAverageLabel => _thirstAverage;
    public Label ThirstHighLabel => _thirstHigh;
    public Label NoResearchLabel => _noResearchLabel;
    public InstancePool<StyleGroupListItem> StyleRowPool => _styleGroupListItemPool;

    /// <summary>A customer's thirst in units drunk (a fifth of the value), or "?" for a value outside 0 .. 10,000,000.</summary>
    public static string ThirstText(float thirst) =>
        thirst >= 0f && thirst <= kThirstShownMax ? MathF.Floor(thirst / 5f).ToString("F0", C) : "?";

    /// <summary>The tab comes to the front: its rows are laid out and filled again, and it scrolls back to its top.</summary>
    public void Opened()
    {
        _profilesTable?.Reposition();
        // Only rows taken by an earlier Fill are refreshed; nothing is read from the research
        // again.
        _styleGroupListItemPool.ForEach(row => row.Update());
        Utils.CallLater(() => _scroll?.ResetPosition());
    }

    /// <summary>Releases the style rows (another marketplace is being selected).</summary>
    public void Clear() => _styleGroupListItemPool.ReleaseAll();

    /// <summary>Fills the tab for a marketplace from its research.</summary>
    public void Fill(MetaMarketplace m)
    {
        var r = m.researchData;
        // A record with zero customers polled, such as one from research into competitors alone,
        // is treated like no record at all.
        if (r != null && r.numCustomersPolled != 0)
        {
            MarketplaceMenu.SetText(_noResearchLabel, "");
            MarketplaceMenu.SetText(_budgetLow, r.budgetMin.ToString(C));
            MarketplaceMenu.SetText(_budgetAverage, r.budgetAvg.ToString(C));
            MarketplaceMenu.SetText(_budgetHigh, r.budgetMax.ToString(C));
            // The fifth is rounded down, so a thirst of 37 shows as "7"; NaN fails both range
            // comparisons and shows as "?".
            MarketplaceMenu.SetText(_thirstLow, ThirstText(r.thirstMin));
            MarketplaceMenu.SetText(_thirstAverage, ThirstText(r.thirstAvg));
            MarketplaceMenu.SetText(_thirstHigh, ThirstText(r.thirstMax));

            // Without this, pairs from the previous fill would be counted again under the same
            // style.
            foreach (var list in _tasteProfileQuantityPairListsByMetaStyleId.Values)
                list.Clear();
            // The styles of this fill alone, in the order first met; the dictionary can't tell, as
            // it keeps old keys.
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
                // Checked apart from the lookup above, because a list left from an earlier fill is
                // found there although its style is new to this one.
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
                row.Scrollview = _scroll;
                // The row receives the dictionary's own list, which the next researched fill
                // empties in place.
                row.Populate(list, r.numCustomersPolled, tableGo);
                row.Update();
                // Subtracting from 10000 makes ascending names run from the biggest group down: 12
                // samples give "9988", 3 give "9997". The padding to four digits keeps text order
                // equal to number order.
                if (row.go != null)
                    row.go.Name = string.Format(C, "{0:D4}", 10000 - row.NumSamplesInGroup);
            }
            Utils.CallLater(() =>
            {
                _profilesTable?.Reposition();
                // The null test matters because two missing tabs would compare as equal; when
                // another tab is in front, the scroll position is left for Opened to reset.
                if (_menu.ActiveTab != null && _menu.ActiveTab == _menu.MiddleTab)
                    _scroll?.ResetPosition();
            });
        }
        else
        {
            // Overwrites figures left from a marketplace shown before; rows are not touched here,
            // that is Clear's work.
            foreach (var label in new[] { _budgetLow, _budgetAverage, _budgetHigh, _thirstLow, _thirstAverage, _thirstHigh })
                MarketplaceMenu.SetText(label, "?");
            MarketplaceMenu.SetText(_noResearchLabel, m.id == MetaMarketplaceManager.kTwelveBellsId
                ? MarketplaceMenu.kNoCustomersToQuestion : MarketplaceMenu.kNotResearched);
        }
    }
}
