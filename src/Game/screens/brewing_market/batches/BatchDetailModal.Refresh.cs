using System.Globalization;
using Vorn.Platform.Input;
using Vorn.Platform.Ui;
using VornData;

namespace Qel;

// The dialog's refresh of every frame while it shows: the action buttons the batch allows, and the details column of
// the brew or the sale tab (the sale tab's books refresh with it).
public sealed partial class BatchDetailModal
{
    void PerFrameRefresh()
    {
        var batch = Batch;
        if (batch == null)
            return;
        bool feedback = FeedbackTabIsCurrent;
        bool notVorn = batch.metaRecipeId != MetaRecipeManager.kVornRecipeId;
        bool atMarket = batch.state == EBatchState.AtMarket;

        _recycleButton?.SetVisible(!feedback && notVorn
            && (batch.state == EBatchState.PromptForAction || batch.state == EBatchState.InStorage));
        if (_marketButtonLabel != null)
            _marketButtonLabel.Text = atMarket ? kRemoveFromMarket : kSendToMarket;
        _marketButton?.SetVisible(!feedback && notVorn && (batch.CanBeSold() || atMarket));

        // A confirmation closed over this dialog leaves world touches off; the swipes need them back.
        if (Visible && UIManager.CurrentModal == this)
            WorldTouch.Enabled = true;

        if (BrewTabIsCurrent)
            RefreshBrewTab(batch);
        else if (CurrentTabIsSalesInfo)
            RefreshSaleTab(batch);
    }

    void RefreshBrewTab(MetaBeerBatch batch)
    {
        SetText(_detailsLabel, kBrewCaptions);
        SetText(_detailsContentsLabel, string.Format(C,
            "{0}\n{1:F0}\n{2}\n[ffffff]`[-]{3:F0}\n{7:F0}\n{4:F0} units\n{5:F2} months\n{6:F2} months",
            batch.quality, batch.units, batch.GetStateAsString(), ProfitBreakdown.Of(batch).Profit, batch.unitsYield,
            batch.GetBrewTimeMonths(), batch.shelfLifeMonths, batch.xp));
    }

    void RefreshSaleTab(MetaBeerBatch batch)
    {
        SetText(_detailsLabel, kSaleCaptions);
        var market = batch.GetOriginalMarketplace();
        if (market != null)
        {
            string name = market.Name ?? "";
            if (name.Length > kMarketNameMax)
                name = name.Substring(0, kMarketNameCut) + "...";
            float saleMonths = batch.GetSaleTimeMonths();
            int unitsSold = batch.GetUnitsSold();
            int shopped = batch.GetNumCustomersShopped();
            int couldNotAfford = batch.numTimesCouldNotBeAffordedByCustomer;
            int chosen = batch.numTimesChosenByCustomer;
            var lines = new[]
            {
                string.Format(C, "{0}", batch.quality),
                string.Format(C, "{0}", batch.units),
                batch.GetStateAsString(),
                string.Format(C, "[ffffff]`[-]{0}", ProfitBreakdown.Of(batch).Profit),
                string.Format(C, "{0:F0}", batch.xp),
                name,
                string.Format(C, "[ffffff]`[-]{0}", batch.salePrice),
                // A batch without a shelf life or without units shows 0 % rather than a division by nothing.
                string.Format(C, "{0:F2} months ({1:F0}%)", saleMonths, Percent(saleMonths, batch.shelfLifeMonths)),
                string.Format(C, "{0} / {1} ({2:F0}%)", unitsSold, batch.units, Percent(unitsSold, batch.units)),
                "",
                string.Format(C, "{0}", shopped),
                string.Format(C, "{0} / {1} ({2:F0}%)", shopped - couldNotAfford, shopped,
                    shopped < 1 ? 0f : (1f - (float)couldNotAfford / shopped) * 100f),
                string.Format(C, "{0} / {1} ({2:F0}%)", chosen, chosen + batch.numTimesLostToCompetitor, batch.GetWinVsCompetition()),
            };
            SetText(_detailsContentsLabel, string.Join("\n", lines));
        }
        else
        {
            SetText(_detailsContentsLabel, string.Format(C,
                "{0}\n{1}\n{2}\n[ffffff]`[-]{3:F0}\n{4:F0}\nN/A\nN/A\nN/A\nN/A\n\nN/A\nN/A\nN/A",
                batch.quality, batch.units, batch.GetStateAsString(), ProfitBreakdown.Of(batch).Profit, batch.xp));
        }

        _sale?.Refresh(batch);
    }

    static float Percent(float part, float whole) => whole > 0f ? part * 100f / whole : 0f;

    /// <summary>Sets a label's text only when it changes, so the refresh of every frame leaves an unchanged label alone.</summary>
    internal static void SetText(Label label, string text)
    {
        if (label != null && label.Text != text)
            label.Text = text;
    }
}
