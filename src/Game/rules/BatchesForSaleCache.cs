namespace VornData;

/// <summary>
/// The batches on sale, listed per marketplace id, in the order they were stocked (the one the game uses is
/// <see cref="MarketplaceTrading"/>'s). Lists are kept and reused, so the per-frame sale step reads them without
/// allocating.
/// </summary>
public sealed class BatchesForSaleCache
{
    readonly Dictionary<int, List<MetaBeerBatch>> _batchesForSaleByMarketplaceId = new();
    static readonly List<MetaBeerBatch> _none = new();

    /// <summary>Refills the cache with every batch of the store that is on sale somewhere and not done with.</summary>
    public void Build()
    {
        Clear();
        foreach (var batch in MetaBeerBatchManager.Instance.Data)
        {
            if (!batch.IsDoneForever() && batch.metaMarketplaceId != -1)
                Add(batch.metaMarketplaceId, batch);
        }
    }

    public void Add(int marketplaceId, MetaBeerBatch batch)
    {
        if (!_batchesForSaleByMarketplaceId.TryGetValue(marketplaceId, out var list))
        {
            list = new List<MetaBeerBatch>();
            _batchesForSaleByMarketplaceId[marketplaceId] = list;
        }
        list.Add(batch);
    }

    public void Remove(int marketplaceId, MetaBeerBatch batch)
    {
        if (!_batchesForSaleByMarketplaceId.TryGetValue(marketplaceId, out var list))
        {
            Qel.Log.Warning(string.Format(Rules.Text, "_batchesForSaleByMarketplaceId doesn't ContainKey for marketplaceId {0}.", marketplaceId));
            return;
        }
        if (!list.Remove(batch))
            Qel.Log.Warning(string.Format(Rules.Text, "_batchesForSaleByMarketplaceId for marketplaceId {0} doesn't contain batch {1}.", marketplaceId, batch?.Name));
    }

    /// <summary>The marketplace's list, or a shared empty one; iterate it, never change it.</summary>
    public List<MetaBeerBatch> Get(int marketplaceId) =>
        _batchesForSaleByMarketplaceId.TryGetValue(marketplaceId, out var list) ? list : _none;

    public void Clear()
    {
        foreach (var list in _batchesForSaleByMarketplaceId.Values)
            list.Clear();
    }
}
