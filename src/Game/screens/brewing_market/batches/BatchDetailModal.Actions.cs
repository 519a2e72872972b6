using Vorn.Platform.Scene;
using VornData;

namespace Qel;

// The dialog's two actions on the batch: to market (or off it again) and to recycling, each off a confirmation.
public sealed partial class BatchDetailModal
{
    /// <summary>"Send to Market": choose the batch for sale and open the marketplaces; "Remove from Market": confirm first.</summary>
    public void MarketButtonClicked(Node go)
    {
        var batch = Batch;
        if (batch == null)
            return;
        if (batch.state == EBatchState.AtMarket)
        {
            RecycleBatch("Pull Remaining Stock?", string.Format(C,
                "The remaining {0} units will be cleared from the Marketplace and destroyed.\n\nYou will be refunded [ffffff]`[-][00610c]{1:F0}[-] for Recycling.",
                batch.unitsRemaining, batch.GetCurrentRecyclingValue()), "Remove");
            return;
        }
        Hide();
        TermsOfSale.Instance.Batch = batch;
        if (RulesSeams.Presenter.Value.CurrentMenu != RulesMenu.Marketplaces)
            RulesSeams.Presenter.Value.OpenMarketplacesScreen(null, MarketplaceTab.None);
    }

    public void RecycleButtonClicked(Node go)
    {
        var batch = Batch;
        if (batch == null)
            return;
        RecycleBatch("Recycle This Batch?", string.Format(C,
            "The entire batch will be destroyed and storage space made available.\n\nYou will be refunded [ffffff]`[-][00610c]{0:F0}[-] for Recycling.",
            batch.GetCurrentRecyclingValue()), "Recycle");
    }

    /// <summary>
    /// The confirmation of a removal or recycling: a one-off dialog that pauses the clock while it is open. The
    /// action takes the batch shown when the dialog opened off its marketplace (the shelf space returns and the
    /// rest is recycled) or recycles it where it stands; this dialog stays open and shows the new state.
    /// </summary>
    public ModalBase RecycleBatch(string title, string message, string actionButtonText)
    {
        var batch = Batch;
        var modal = new ModalBase { DisableGameClockOnShow = true };
        if (modal.PrefabGo != null)
            modal.PrefabGo.Name = kRecycleModalName;
        modal.SetDimensions(kRecycleModalWidth, kRecycleModalHeight);
        modal.AddButton(actionButtonText, _ =>
        {
            modal.Hide();
            Audio.Instance.PlaySfx(kRecycleSound, 1f, 0.2f, false);
            if (batch == null)
                return;
            var market = batch.GetMarketplace();
            if (market != null)
                market.RemoveBatch(batch, EBatchState.RemovedByUser);
            else
            {
                batch.Recycle(EBatchState.RemovedByUser);
                StorageMenu.Existing?.Refresh();
            }
        });
        modal.AddButton("Cancel", _ => modal.Hide());
        modal.SetText(title, message);
        modal.DestroyOnHide = true;
        modal.Show();
        Utils.CallLater(modal.RepositionTable);
        RuntimeDialogs.RaiseShown(modal);
        return modal;
    }
}
