using System.Globalization;
using Qel;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The sale tab of the batch detail dialog: the batch's books line by line (sales, recycling, commission, stock fee,
/// supplies, labour) and the profit in green or red, refreshed every frame while it shows, and the notice that a
/// batch at market sells on while the game is paused. A batch that expired at a loss brings the "poorSales" tip once
/// per viewing, soon after it ended.
/// </summary>
[Template(BatchDetailModal.kContentsPath)]
public sealed partial class BatchSaleTab
{
    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    [Bind("SaleInfo")] Node _panel;
    [Bind("SaleInfo/SalesLine/AmountLabel")] Label _salesLabel;
    [Bind("SaleInfo/RecyclingLine/AmountLabel")] Label _recyclingLabel;
    [Bind("SaleInfo/ComissionLine/AmountLabel")] Label _comissionLabel;
    [Bind("SaleInfo/StockLine/AmountLabel")] Label _stockFeeLabel;
    [Bind("SaleInfo/SupplyLine/AmountLabel")] Label _supplyCostLabel;
    [Bind("SaleInfo/LaborLine/AmountLabel")] Label _laborCostLabel;
    [Bind("SaleInfo/ProfitLine/AmountLabel")] Label _profitLabel;
    [Bind("SaleInfo/PausedInfo")] Node _pausedInfo;
    readonly ColorF _positiveColor = ColorF.FromHex(BatchDetailModal.kPositiveColor);
    readonly ColorF _negativeColor = ColorF.FromHex(BatchDetailModal.kNegativeColor);

    readonly BatchDetailModal _modal;
    // The handler is kept, so it joins the frame once and leaves it again.
    readonly Action _updatePauseInfo;
    bool _pauseInfoSubscribed;
    bool _triedToShowPoorSalesTipThisViewing;

    /// <summary>Binds the tab in the dialog's contents; a tap on the paused notice toggles the pause.</summary>
    public BatchSaleTab(Node contents, BatchDetailModal modal)
    {
        _modal = modal;
        _updatePauseInfo = UpdatePauseInfo;
        BindParts(contents);
        if (_pausedInfo != null)
            UiEvents.Get(_pausedInfo).Click += _ => VornMain.Instance?.PlayerTappedPause();
    }

    public Node Panel => _panel;
    public Node PausedInfo => _pausedInfo;
    public Label SalesLabel => _salesLabel;
    public Label RecyclingLabel => _recyclingLabel;
    public Label ComissionLabel => _comissionLabel;
    public Label StockFeeLabel => _stockFeeLabel;
    public Label SupplyCostLabel => _supplyCostLabel;
    public Label LaborCostLabel => _laborCostLabel;
    public Label ProfitLabel => _profitLabel;

    /// <summary>The tab comes to the front: the paused notice follows the game's pause while the batch sells.</summary>
    public void Opened(MetaBeerBatch batch)
    {
        if (batch != null && batch.state == EBatchState.AtMarket)
        {
            ScreenFrame.Subscribe(_updatePauseInfo);
            _pauseInfoSubscribed = true;
        }
        else
            _pausedInfo?.SetActive(false);
    }

    /// <summary>The tab leaves the front (or the dialog closes): the paused notice stops following the pause.</summary>
    public void Closed()
    {
        if (!_pauseInfoSubscribed)
            return;
        ScreenFrame.Unsubscribe(_updatePauseInfo);
        _pauseInfoSubscribed = false;
    }

    /// <summary>The dialog closed: the next viewing may bring the poor-sales tip again.</summary>
    public void ViewingEnded() => _triedToShowPoorSalesTipThisViewing = false;

    /// <summary>The tab's refresh while it shows: the tip of a batch that expired at a loss, and the books.</summary>
    public void Refresh(MetaBeerBatch batch)
    {
        if (batch.state == EBatchState.Expired && batch.GetProfit() < 0f && !_triedToShowPoorSalesTipThisViewing)
        {
            var player = MetaPlayerManager.User;
            if (player != null && player.GetMonths() <= batch.monthsAtSaleEnd + 2f)
            {
                MetaTipManager.Instance.ShowTip(BatchDetailModal.kPoorSalesTip);
                _triedToShowPoorSalesTipThisViewing = true;
            }
        }

        var books = ProfitBreakdown.Of(batch);
        BatchDetailModal.SetText(_salesLabel, string.Format(C, "+ {0}", books.Sales));
        BatchDetailModal.SetText(_recyclingLabel, string.Format(C, "+ {0}", books.Recycling));
        BatchDetailModal.SetText(_comissionLabel, string.Format(C, "- {0}", books.Commission));
        BatchDetailModal.SetText(_stockFeeLabel, string.Format(C, "- {0}", books.StockFee));
        BatchDetailModal.SetText(_supplyCostLabel, string.Format(C, "- {0}", books.Supply));
        BatchDetailModal.SetText(_laborCostLabel, string.Format(C, "- {0}", books.Labor));
        float profit = books.Profit;
        BatchDetailModal.SetText(_profitLabel, string.Format(C, "[ffffff]`[-] {0}", books.Profit));
        if (_profitLabel != null)
            _profitLabel.Color = profit >= 0f ? _positiveColor : _negativeColor;
    }

    /// <summary>The paused notice shows while a batch at market sells on a paused game (past the tutorial).</summary>
    void UpdatePauseInfo()
    {
        var batch = _modal.Batch;
        bool show = batch != null && batch.state == EBatchState.AtMarket && VornMain.IsPaused
            && TutorialManager.Instance.SessionTutorialStep == ETutorialStep.DoneNewUserTutorial;
        if (_pausedInfo != null && _pausedInfo.ActiveSelf != show)
            _pausedInfo.SetActive(show);
    }
}

/// <summary>
/// A batch's books as the sale tab shows them: every line in whole coins, rounded the same way (halves away from
/// zero), and the profit as the sum of the lines shown, so the column always adds up to its total.
/// </summary>
public readonly record struct ProfitBreakdown(long Sales, long Recycling, long Commission, long StockFee, long Supply, long Labor)
{
    public long Profit => Sales + Recycling - Commission - StockFee - Supply - Labor;

    public static ProfitBreakdown Of(MetaBeerBatch batch)
    {
        float share = batch.unitsYield > 0f ? batch.units / batch.unitsYield : 0f;
        return new ProfitBreakdown(
            Coins(batch.salesRevenue + batch.eventRevenue),
            Coins(batch.recyclingRevenue),
            Coins(batch.comissionCost),
            Coins(batch.stockFeeCost),
            Coins(batch.supplyCost * share),
            Coins(batch.laborCost * share));
    }

    static long Coins(float amount) => (long)Math.Round((double)amount, MidpointRounding.AwayFromZero);
}
