namespace VornData;

/// <summary>
/// The sale being set up on the terms-of-sale panel: the batch chosen for sale, which the finished-batch and batch
/// detail dialogs, the marketplaces screen and the tutorial choose and the rules let go of once that batch is
/// stocked, recycled or entered in an event; and the loan notice the stocking rule leaves for the panel.
/// </summary>
public sealed class TermsOfSale
{
    public static TermsOfSale Instance => Qel.Singleton<TermsOfSale>.Instance;

    TermsOfSale() { }

    /// <summary>The batch chosen for sale, or none.</summary>
    public MetaBeerBatch Batch;

    /// <summary>Raised by the stocking rule when it lends the player the stock fee: the panel shows its loan notice once after stocking.</summary>
    public bool showStockFeeWaivedModalAfterStocking;
}
