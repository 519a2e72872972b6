using VornData;

namespace Qel;

/// <summary>
/// What the stores' load and patch steps hand over to: the marketplace runtime (its cache of batches on sale, its
/// update), the event runtime (a patched dynamic event's texts), the recipe rules (a derived recipe follows its
/// parent) and the batch books (a batch's profit).
/// </summary>
public sealed class DataRules : IDataRules
{
    public void BuildBatchesForSaleCache() => MarketplaceManager.Instance.BuildBatchesForSaleCache();
    public void UpdateMarketplaces() => MarketplaceManager.Instance.Update();
    public void UpdateRecipeToParent(MetaRecipe recipe) => recipe?.UpdateToParent();
    public void UpdateDynamicEventAfterPatching(MetaEvent patched) => EventManager.Instance.UpdateDynamicEventAfterPatching(patched);
    public float BatchProfit(MetaBeerBatch batch) => batch.GetProfit();
}
