namespace VornData;

/// <summary>
/// The marketplaces from frame to frame: each unpaused frame every visible marketplace is opened or closed by its
/// calendar and every open one receives its customers through the sale rules. Keeps the batches-for-sale cache (for
/// each marketplace id, the player's batches standing there), rebuilt when the batch store loads and kept up to date
/// by the stock, move and removal rules; and gathers one update's marketplace changes into one dirty mark and save
/// request. The marketplace runtime, the rules' test harness and the career runs all run this one step.
/// </summary>
public sealed class MarketplaceTrading
{
    public static MarketplaceTrading Instance => Qel.Singleton<MarketplaceTrading>.Instance;

    MarketplaceTrading() { }

    // Lists are made on a marketplace's first batch and then only emptied, so the screens and the per-frame sale
    // step read them without allocating.
    readonly BatchesForSaleCache _batchesForSaleByMarketplaceId = new();
    bool _saveAtEndOfUpdate;

    /// <summary>Whether marketplace data changed and waits for the end of the current (or next) update to be saved.</summary>
    public bool SaveAtEndOfUpdatePending => _saveAtEndOfUpdate;

    /// <summary>
    /// Opens and closes the visible marketplaces by the month of the year and runs the sale step of every open one;
    /// then marks the store dirty and asks for a save when anything changed. Just before a marketplace opens or closes
    /// the screens hear of it (<see cref="RulesEvents.MarketplacesOpenedOrClosed"/>).
    /// </summary>
    public void Update()
    {
        var player = MetaPlayerManager.User;
        if (player == null)
            return;
        float month = player.GetCurrentYearMonths();
        var markets = MetaMarketplaceManager.Instance.Data;
        // By index: the rules' sale step may unlock rows (a sale challenge's reward) while the walk goes on.
        for (int i = 0; i < markets.Count; i++)
        {
            var m = markets[i];
            if (m == null || !m.Visible)
                continue;
            bool shouldBeOpen = m.ShouldBeOpen(month);
            if (shouldBeOpen != m.isOpen)
            {
                RulesEvents.MarketplacesOpenedOrClosed.Fire();
                if (shouldBeOpen)
                    m.Open();
                else
                    m.Close();
                _saveAtEndOfUpdate = true;
            }
            if (m.isOpen)
                m.UpdateClient();
        }

        if (_saveAtEndOfUpdate)
        {
            _saveAtEndOfUpdate = false;
            MetaMarketplaceManager.Instance.Dirty = true;
            Rules.Host.SaveWhenAppropriate();
        }
    }

    /// <summary>Refills the cache from the batch store: every batch at a marketplace that is not done with for good.</summary>
    public void BuildBatchesForSaleCache() => _batchesForSaleByMarketplaceId.Build();

    /// <summary>Appends the batch to the marketplace's list (no duplicate check: stocking twice lists it twice).</summary>
    public void AddBatchForSale(int marketplaceId, MetaBeerBatch batch) => _batchesForSaleByMarketplaceId.Add(marketplaceId, batch);

    /// <summary>Takes the batch off the marketplace's list; a batch that is not listed there is logged and nothing changes.</summary>
    public void RemoveBatchForSale(int marketplaceId, MetaBeerBatch batch) => _batchesForSaleByMarketplaceId.Remove(marketplaceId, batch);

    /// <summary>The marketplace's batches on sale, or a shared empty list; read it, never change it.</summary>
    public List<MetaBeerBatch> GetBatchesForSale(int marketplaceId) => _batchesForSaleByMarketplaceId.Get(marketplaceId);

    /// <summary>Marketplace data changed (completed research): it is marked dirty and saved at the end of the update.</summary>
    public void SaveAtEndOfUpdate() => _saveAtEndOfUpdate = true;
}
