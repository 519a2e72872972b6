using System.Globalization;
using Qel;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

// The marketplaces screen's actions: selling at the selected marketplace (buying its rights first when locked),
// ordering research, past sales, and the panel of the batch chosen for sale with its details.
public sealed partial class MarketplaceMenu
{
    // ---------------------------------------------------------------- the buttons

    /// <summary>Both buttons on, then past sales greyed for a locked marketplace and research greyed while an order is pending.</summary>
    public void UpdateButtons()
    {
        SetButton(_researchButton, _researchLabel, _researchBackground, true);
        SetButton(_pastSalesButton, _pastSalesLabel, _pastSalesBackground, true);
        var m = SelectedItem?.Marketplace;
        if (m == null)
        {
            SetText(_researchLabel, "Do Research");
            return;
        }
        if (m.Locked)
            SetButton(_pastSalesButton, _pastSalesLabel, _pastSalesBackground, false);
        if (m.pendingResearchLevel != 0)
        {
            float a = m.pendingResearchCompletionMonths % 12f + 1f;
            SetText(_researchLabel, string.Format(C, "Researching Until M{0} {1}", (int)MathF.Floor(a), WeekOf(a)));
            SetButton(_researchButton, _researchLabel, _researchBackground, false);
        }
        else
            SetText(_researchLabel, "Do Research");
    }

    /// <summary>"W1" .. "W4" for the fraction of a month.</summary>
    public static string WeekOf(float months)
    {
        float f = months - MathF.Floor(months);
        return f < 0.25f ? "W1" : f < 0.5f ? "W2" : f < 0.75f ? "W3" : "W4";
    }

    static void SetButton(Node button, Label label, Sprite background, bool enabled)
    {
        var color = enabled ? ColorF.White : kGray;
        if (label != null)
            label.Color = color;
        if (background != null)
            background.Color = color;
        var collider = button?.Get<Collider>();
        if (collider != null)
            collider.Enabled = enabled;
    }

    /// <summary>
    /// SELL: a locked marketplace offers its rights first; with shelf space the chosen batch goes to the terms of
    /// sale (or the batches screen opens to pick one); without, the player is told there is no space.
    /// </summary>
    public void SellButtonClicked()
    {
        var m = SelectedItem?.Marketplace;
        if (m == null)
            return;
        if (m.Locked)
        {
            var reward = m.GetReward();
            string price = reward?.GetPriceString();
            string caption = string.IsNullOrEmpty(price) ? "Purchase" : price + " Purchase";
            var row = SelectedItem;
            MarketDialogs.Show("CannotSellMustPurchaseMarketplaceModal", "Not Yet Purchased",
                string.Format(C, "You don't own the distribution rights for {0}.  You must acquire them before you can sell here.\n\nWould you like the purchase them now?", m.Name),
                800f, 400f, true, false,
                (caption, 360f, modal =>
                {
                    modal.Hide();
                    row?.PurchaseMarketplace();
                    SellButtonClicked();
                }),
                MarketDialogs.Close("Cancel"));
        }
        else if (m.stockSizeAvailable > 0)
        {
            var batch = TermsOfSale.Instance.Batch;
            if (batch != null)
            {
                var terms = TermsOfSaleMenu.Instance;
                terms.Populate(m, batch);
                terms.Show(EAnimationStyle.Left);
            }
            else
                PickBatchToSell(m);
        }
        else
        {
            MarketDialogs.Show("CannotSellNoShelfSpaceAvailable", "No Shelf Space",
                string.Format(C, "There currently is no Shelf Space available at {0}.  Please try again later.", m.Name),
                800f, 400f, true, false, MarketDialogs.Close("Okay"));
        }
        if (TutorialManager.Instance.SessionTutorialStep == ETutorialStep.ClickSellBatch)
            TutorialManager.Instance.Advance();
    }

    void PickBatchToSell(MetaMarketplace m)
    {
        var picker = BatchesMenu.Instance;
        picker.SetFilterDelegate(b => b.CanBeSold());
        picker.TitleTextOverride = "Select Batch to sell at " + m.Name;
        picker.InstructionsTextIfEmpty = "You have no batches to sell.";
        picker.OnItemClickedOverride = batch =>
        {
            var terms = TermsOfSaleMenu.Instance;
            terms.Populate(SelectedItem?.Marketplace ?? m, batch);
            UIManager.PreviousMenu();
            Utils.CallLater(() => terms.Show(EAnimationStyle.Left), 0.5f);
        };
        UIManager.ChangeMenu(picker, true);
    }

    /// <summary>The batches of this marketplace (or its group) that were stocked here, on the batches screen.</summary>
    public void PastSalesButtonClicked(Node go)
    {
        var m = SelectedItem?.Marketplace;
        if (m == null)
            return;
        var picker = BatchesMenu.Instance;
        if (m.parentMarketplaceId == -1)
        {
            int id = m.id;
            picker.SetFilterDelegate(b => b.originalMetaMarketplaceId == id);
            picker.TitleTextOverride = string.Format(C, "Previous Sales at {0}", m.Name);
        }
        else
        {
            var market = m;
            picker.SetFilterDelegate(b => BatchWasSoldAtCommonParentMarketplace(b, market));
            var parent = MetaMarketplaceManager.Instance.Get(m.parentMarketplaceId);
            picker.TitleTextOverride = string.Format(C, "Previous Sales at {0}", parent?.Name ?? m.Name);
        }
        picker.InstructionsTextIfEmpty = string.Format(C, "No batches have been sold at {0}.", m.Name);
        UIManager.ChangeMenu(picker, true);
        picker.ChangeHeadersForPastSales();
    }

    /// <summary>Do Research: the research dialog for the selected marketplace.</summary>
    public void ResearchButtonClicked(Node go)
    {
        var m = SelectedItem?.Marketplace;
        if (m == null)
            return;
        if (TutorialManager.Instance.SessionTutorialStep == ETutorialStep.ClickDoResearchFromMenu)
            TutorialManager.Instance.Advance();
        var modal = MarketResearchModal.Instance;
        modal.Show();
        modal.Populate(m);
    }

    // ---------------------------------------------------------------- the batch chosen for sale

    /// <summary>Shows the batch chosen for sale above a shorter list, or hides that panel when there is none.</summary>
    public void UpdateBatchInfo()
    {
        var batch = TermsOfSale.Instance.Batch;
        if (batch == null)
        {
            _batchInfo?.SetActive(false);
            _leftSide?.SetLocalPositionY(0f);
            return;
        }
        _batchInfo?.SetActive(true);
        SetText(_batchNameLabel, string.Format(C, "{0} {1}", batch.Name, batch.GetRecipe()?.Name ?? ""));
        SetText(_batchInfoLabel, string.Format(C, "{0:F0}\n{1}\n{2:F1}", batch.units, batch.quality, batch.shelfLifeMonths));
        _leftSide?.SetLocalPositionY(kLeftSideYWithBatch);
    }

    public void DetailsClicked(Node go)
    {
        var batch = TermsOfSale.Instance.Batch;
        if (batch == null)
            return;
        var modal = BatchDetailModal.Instance;
        modal.Populate(batch);
        modal.Show();
    }
}
