namespace VornData;

public static partial class DataHooks
{
    /// <summary>Rebuilds a derived recipe from its parent (recipe rules; recipe store post-load after a patch).</summary>
    public static Action<MetaRecipe> UpdateRecipeToParent = _ => { };

    /// <summary>Fills a patched dynamic event's texts again (event runtime; event store patch).</summary>
    public static Action<MetaEvent> UpdateDynamicEventAfterPatching = _ => { };

    /// <summary>A batch's profit (batch books); the batch store's best-profit query needs it. None: no answer.</summary>
    public static Func<MetaBeerBatch, float> BatchProfit;
}
