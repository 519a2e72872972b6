using Vorn.ContentBuilder;
using VornData;

namespace Vorn.Content.Tests;

/// <summary>
/// The stores are process-wide singletons, so tests that reset or load them join this collection,
/// as EconomyTests does, and do not run beside others.
/// </summary>
[CollectionDefinition("Data stores", DisableParallelization = true)]
public class DataStoresCollection
{
}

/// <summary>The game's own stores load the files the build placed beside this program, as a new game does.</summary>
[Collection("Data stores")]
public sealed class StoreLoadTests : IDisposable
{
    readonly Vorn.Tests.Support.DataStandIns _data;
    readonly string _storage = Directory.CreateTempSubdirectory("vorn-content-game-").FullName;

    public StoreLoadTests()
    {
        // The reset comes before the wiring, and the folder and player id are set before any store
        // loads.
        DataReset.ResetAll();
        _data = Vorn.Tests.Support.DataStandIns.Wire();
        _data.Host.Folder = _storage;
        _data.Host.Pid = -2;
        // The resource store's lookup: "Meta/metaRecipes" is the file assets/Meta/metaRecipes.bytes.
        Vorn.Platform.Platform.Reset();
        Vorn.Platform.Assets.Resources.AddFolder(Path.Combine(AppContext.BaseDirectory, "assets"));
    }

    public void Dispose()
    {
        DataReset.ResetAll();
        Vorn.Platform.Platform.Reset();
        // A folder that cannot be deleted because of an I/O error is left behind rather than
        // failing the test.
        try { Directory.Delete(_storage, true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_new_games_recipe_shuffle_makes_every_grid_unique()
    {
        foreach (var store in DataReset.Stores)
            store.Load();
        _data.Host.GiveLoadedNotice();
        // Installed after loading, so only warnings from the shuffle itself are counted.
        using var log = Qel.LogRecorder.Install();

        MetaRecipeManager.Instance.ShuffleRecipes();

        Assert.Empty(log.Messages(Qel.LogLevel.Warning));
        // Joining keeps slot order, so two recipes with the same ingredients in different slots
        // count as different grids.
        var grids = MetaRecipeManager.Instance.Data.Select(r => string.Join(",", r.requiredIngredients)).ToList();
        Assert.Equal(grids.Count, grids.Distinct().Count());
        var malty = MetaRecipeManager.Instance.Get(MetaRecipeManager.kMaltyMagnateRecipeId);
        Assert.True(MetaRecipeManager.Instance.HasAtLeastOneBlankIngredientInLastThird(malty));
    }

    [Fact]
    public void Every_content_store_loads_the_shipped_rows_as_a_new_game()
    {
        var sources = ContentBuild.Run(new ContentBuildOptions { ContentDir = Repo.Content });
        Assert.True(sources.Succeeded);
        // Keeps the stores that have a catalog entry and drops the rest. The count check then
        // catches a catalog store that no manager loads.
        var stores = DataReset.Stores.OfType<IMetaManager>()
            .Where(s => StoreCatalog.ByStem(MetaHelper.Stem(s.Filename)) != null).ToList();
        Assert.Equal(StoreCatalog.All.Count, stores.Count);

        // Installed before loading this time, so errors logged by the loads and by the notice are
        // both caught.
        using var log = Qel.LogRecorder.Install();
        foreach (var store in stores)
            Assert.True(((ISaveable)store).Load(), store.Filename + " did not load");
        _data.Host.GiveLoadedNotice();

        foreach (var store in stores)
        {
            // Row order may differ: loaded ids are sorted by their place in the sources, so 2, 0,
            // 1 becomes 0, 1, 2. An unknown id gets place -1, sorts first and breaks the match.
            // VersionNumber is found by name through reflection, so renaming it fails here at run
            // time, not at compile time.
            var expected = sources.Content.Store(MetaHelper.Stem(store.Filename));
            Assert.Equal(expected.Rows.Select(r => r.id), store.RawData.Select(r => r.id).OrderBy(id => expected.Rows.FindIndex(r => r.id == id)));
            Assert.Equal(sources.Versions[expected.Stem], (int)store.GetType().GetProperty("VersionNumber").GetValue(store));
        }
        // The post-load steps that check content found what they need.
        Assert.Empty(log.Messages(Qel.LogLevel.Error));
        Assert.NotNull(MetaStyleManager.NoneStyle);
        Assert.NotNull(MetaEventManager.Instance.Get(MetaEventManager.kAllGrownVadedEventId));
        Assert.True(MetaItemShopSetManager.Instance.Get(MetaItemShopSetManager.kFirstSetId) != null);
    }
}
