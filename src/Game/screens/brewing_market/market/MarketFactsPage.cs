using System.Globalization;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The main tab of the marketplaces screen: when the selected marketplace opens, closes or rotates, its customers per
/// month, shelf space, commission and stock fee, and the units sold and total profit of the batches first stocked there.
/// </summary>
[Template(MarketplaceMenu.kTemplate)]
public sealed partial class MarketFactsPage
{
    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    [Bind("MainTabContainer")] Node _panel;
    [Bind("MainTabContainer/OpenLabel")] Label _openLabel;
    [Bind("MainTabContainer/sfGroup/Amount")] Label _stockFeeLabel;
    [Bind("MainTabContainer/comGroup/Amount")] Label _commissionLabel;
    [Bind("MainTabContainer/cpmGroup/Amount")] Label _customersPerMonthLabel;
    [Bind("MainTabContainer/ssaGroup/Amount")] Label _shelfSpaceLabel;
    [Bind("MainTabContainer/unitsSoldAmountLabel")] Label _unitsSoldLabel;
    [Bind("MainTabContainer/totalProfitAmountLabel")] Label _totalProfitLabel;

    public MarketFactsPage(Node root) => BindParts(root);

    public Node Panel => _panel;
    public Label OpenLabel => _openLabel;
    public Label StockFeeLabel => _stockFeeLabel;
    public Label CommissionLabel => _commissionLabel;
    public Label CustomersPerMonthLabel => _customersPerMonthLabel;
    public Label ShelfSpaceLabel => _shelfSpaceLabel;
    public Label UnitsSoldLabel => _unitsSoldLabel;
    public Label TotalProfitLabel => _totalProfitLabel;

    /// <summary>Customers per month, shelf space (highlighted while some is taken), commission and stock fee.</summary>
    public void WriteFacts(MetaMarketplace m)
    {
        MarketplaceMenu.SetText(_customersPerMonthLabel, m.GetCustomersPerMonthString());
        MarketplaceMenu.SetText(_shelfSpaceLabel, m.stockSizeAvailable < m.stockSizeMax
            ? string.Format(C, "[{0}]{1}[-] / {2}", MarketplaceMenu.kShelfSpaceColor, m.stockSizeAvailable, m.stockSizeMax)
            : m.stockSizeAvailable.ToString(C));
        MarketplaceMenu.SetText(_commissionLabel, string.Format(C, "{0:F0}%", m.commission * 100f));
        MarketplaceMenu.SetText(_stockFeeLabel, m.stockFee.ToString(C));
    }

    /// <summary>Units sold and total profit of every batch first stocked here (for a marketplace of a group: anywhere in the group).</summary>
    public void WriteTotals(MetaMarketplace m)
    {
        int units = 0;
        float profit = 0f;
        foreach (var batch in MetaBeerBatchManager.Instance.Data)
        {
            if (!SoldHere(batch, m))
                continue;
            units += batch.GetUnitsSold();
            profit += batch.GetProfit();
        }
        MarketplaceMenu.SetText(_unitsSoldLabel, units.ToString(C));
        MarketplaceMenu.SetText(_totalProfitLabel, profit.ToString("F0", C));
    }

    static bool SoldHere(MetaBeerBatch batch, MetaMarketplace m)
    {
        if (batch == null)
            return false;
        if (m.parentMarketplaceId == -1)
            return batch.originalMetaMarketplaceId == m.id;
        return MarketplaceMenu.BatchWasSoldAtCommonParentMarketplace(batch, m);
    }

    /// <summary>When the marketplace opens, closes or rotates next, in game months and in real time.</summary>
    public void WriteOpening(MetaMarketplace m, MetaPlayer user)
    {
        string sentence;
        if (m.IsSeasonalMarketplace() || m.isRotatingMarketplace)
        {
            if (m.isOpen)
            {
                if (m.isRotatingMarketplace && m.IsParentOnly())
                    sentence = "This rotating marketplace is always open.";
                else if (m.isRotatingMarketplace)
                    sentence = MarketplaceMenu.TimeSentence("This marketplace rotates in {0:F1} months ({1:D2}:{2:D2}).", m.GetMonthsUntilClose(), user);
                else
                    sentence = MarketplaceMenu.TimeSentence("This marketplace will close in {0:F1} months ({1:D2}:{2:D2}).", m.GetMonthsUntilClose(), user);
            }
            else
                sentence = MarketplaceMenu.TimeSentence("This marketplace will open in {0:F1} months ({1:D2}:{2:D2}).", m.GetMonthsUntilOpen(), user);
        }
        else
            sentence = "This marketplace is always open.";
        MarketplaceMenu.SetText(_openLabel, sentence);
    }
}
