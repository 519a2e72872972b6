namespace VornData;

/// <summary>Returns the data layer to its state at process start (test harnesses and the headless game host).</summary>
public static class DataReset
{
    /// <summary>Every data store, in the order the game registers them with the save manager.</summary>
    public static IReadOnlyList<ISaveable> Stores => new ISaveable[]
    {
        MetaPlayerManager.Instance, MetaEmployeeManager.Instance, MetaFlavorManager.Instance, MetaStyleManager.Instance,
        MetaTasteProfileManager.Instance, MetaRecipeManager.Instance, MetaBeerBatchManager.Instance,
        MetaMarketplaceManager.Instance, MetaGossipManager.Instance, MetaEffectManager.Instance, MetaItemManager.Instance,
        MetaEquipmentManager.Instance, MetaRewardManager.Instance, MetaScrapSetManager.Instance,
        MetaItemShopSetManager.Instance, MetaOutfitManager.Instance, MetaChallengeManager.Instance,
        MetaEventManager.Instance, MetaTipManager.Instance,
    };

    /// <summary>Waits for queued writes, then empties every store.</summary>
    public static void ResetAll()
    {
        Loom.Flush();
        foreach (var store in Stores)
            ((IResettableStore)store).ResetState();
        // Not one of the game's stores (nothing registers it), but its rows are process-wide as well.
        MetaCustomerManager.Instance.ResetState();
        MetaFactory.Instance.Clear();
    }
}

/// <summary>A store that can forget everything it holds.</summary>
public interface IResettableStore
{
    void ResetState();
}
