namespace VornData;

/// <summary>
/// The stores' ways up to the game built on them, one per party that answers. The game's wiring sets each once at
/// start-up (the test worlds of the data layer set stand-ins); none has a default, so a store that asks before the
/// wiring ran fails with the seam's name. <c>FrameworkReset.ResetAll</c> empties them.
/// </summary>
public static class DataSeams
{
    /// <summary>The save manager and the settings of the run: the loaded game, its backup switch, the storage folders.</summary>
    public static readonly Qel.Seam<IDataHost> Host = new("data host");

    /// <summary>The runtime's dialogs about saved data that could not be read as it was saved.</summary>
    public static readonly Qel.Seam<IDataPresenter> Presenter = new("data presenter");

    /// <summary>The rules and runtimes that a store's load or patch steps hand over to.</summary>
    public static readonly Qel.Seam<IDataRules> Rules = new("data rules");
}

/// <summary>What the stores ask of the game that loads and saves them.</summary>
public interface IDataHost
{
    /// <summary>The id of the loaded game (-1 when none); names the slot files of every load, save and delete.</summary>
    int LoadedPid { get; }

    /// <summary>While true, every device read takes the backup file ("_bak.bytes") instead.</summary>
    bool LoadFromBackup { get; }

    /// <summary>Runs the action once the loaded game's stores have all loaded (at once when they have already).</summary>
    void RegisterOnLoaded(Action action);

    /// <summary>The app's storage folder.</summary>
    string StorageFolder { get; }

    /// <summary>The older private files folder of earlier versions; null when unknown.</summary>
    string LegacyStorageFolder { get; }

    /// <summary>The support e-mail address of the build, named in the dialogs about damaged saves.</summary>
    string SupportEmail { get; }
}

/// <summary>The dialogs the stores ask for when saved data could not be read as it was saved.</summary>
public interface IDataPresenter
{
    /// <summary>The batch store found more than one brewing batch and repaired the file: the "CorruptedBatchesModal" with this text.</summary>
    void ShowCorruptedBatches(string text);

    /// <summary>Saved data could not be read as it was saved: a dialog with this object name, title and text, in front of the loading screen.</summary>
    void ShowSaveProblem(string name, string title, string text);
}

/// <summary>What the stores' load and patch steps hand over to the rules and the runtimes.</summary>
public interface IDataRules
{
    /// <summary>The marketplace runtime rebuilds its cache of batches on sale (batch store post-load).</summary>
    void BuildBatchesForSaleCache();

    /// <summary>The marketplace runtime's update, run once by the marketplace store's post-load step.</summary>
    void UpdateMarketplaces();

    /// <summary>Rebuilds a derived recipe from its parent (recipe store post-load after a patch).</summary>
    void UpdateRecipeToParent(MetaRecipe recipe);

    /// <summary>Fills a patched dynamic event's texts again (event store patch).</summary>
    void UpdateDynamicEventAfterPatching(MetaEvent patched);

    /// <summary>A batch's profit (the batch books), for the batch store's best-profit query.</summary>
    float BatchProfit(MetaBeerBatch batch);
}
