/*
 * Takes the full list of stores through saving, unloading and reloading under the ids of one or
 * two players. The content has to be set first, then the players store is loaded under -1, because
 * the id of a new player row decides which files LoadGame reads. UnloadGame belongs between two
 * loads, since LoadGame passes over a store that is still loaded.
 */
using VornData;

namespace Vorn.Data.Tests.Store;

/// <summary>A whole game on real files: saved, backed up, damaged, and loaded again from its backups.</summary>
[Collection(StoreCollection.Name)]
public class GameFilesTests : IDisposable
{
    readonly StoreFixture _f = new(maxThreads: 3);

    public void Dispose() => _f.Dispose();

    void ShipContent()
    {
        _f.SetContent(MetaStyleManager.Instance, 1, new MetaStyle { id = 30, Name = "None" });
        _f.SetContent(MetaRecipeManager.Instance, 1, new MetaRecipe { id = 1, Name = "Mild" }, new MetaRecipe { id = 2, Name = "Porter" });
        _f.SetContent(MetaItemManager.Instance, 1, new MetaItem { id = 1, Name = "Barley" });
        _f.SetContent(MetaEventManager.Instance, 1, new MetaEvent { id = 1, unitsRequired = 5 });
    }

    /// <summary>
    /// The id is set first because it selects the files. One failing store turns the result false,
    /// yet the rest are still tried, as &amp;= evaluates its right side either way; a store already
    /// loaded counts as a success without being read.
    /// </summary>
    bool LoadGame(int pid)
    {
        _f.Pid = pid;
        bool ok = true;
        foreach (var store in DataReset.Stores.Skip(1)) // the players store stays loaded
            ok &= store.Loaded || store.Load();
        _f.StandIns.Host.GiveLoadedNotice();
        return ok;
    }

    /// <summary>
    /// The stores are unloaded while the id still names their game, so unsaved changes go to that
    /// game's files; only then does the id go back to -1.
    /// </summary>
    void UnloadGame()
    {
        foreach (var store in DataReset.Stores)
            store.Unload();
        _f.StandIns.Host.ClearLoadedNotice();
        _f.Pid = -1;
    }

    static void SaveAll(bool force = false)
    {
        foreach (var store in DataReset.Stores)
            if (force || store.Dirty)
                Assert.True(store.Save());
    }

    [Fact]
    public void AGameWithADamagedFileComesBackFromItsBackups()
    {
        ShipContent();
        Assert.True(_f.Load(MetaPlayerManager.Instance, -1));
        var player = MetaPlayerManager.Instance.AddNewPlayerItem();
        player.Name = "Copper Kettle";
        Assert.True(LoadGame(player.id));
        // 12 is the quantity the backup holds and 30 the one saved later, so the number found
        // after the restore tells which file was read.
        MetaItemManager.Instance.Get(1).quantityOwned = 12;
        MetaItemManager.Instance.Dirty = true;
        MetaBeerBatchManager.Instance.AddNewPlayerItem().Name = "001-A";
        SaveAll(force: true);
        foreach (var store in DataReset.Stores)
            store.Backup(player.id);

        // Played on after the backup, then the items file is damaged.
        MetaItemManager.Instance.Get(1).quantityOwned = 30;
        MetaItemManager.Instance.Dirty = true;
        SaveAll();
        UnloadGame();
        // Writes may still be queued on worker threads; a late one would replace the damaged bytes
        // planted next.
        Loom.Flush();
        File.WriteAllBytes(_f.SlotPath(MetaItemManager.Instance, player.id), new byte[32]);

        Assert.False(LoadGame(player.id));
        // Stores that did load would be skipped by the next LoadGame, so they are unloaded to make
        // the backup pass read them too.
        UnloadGame();
        ((IResettableStore)MetaItemManager.Instance).ResetState();

        _f.FromBackup = true;
        Assert.True(LoadGame(player.id));
        _f.FromBackup = false;
        Assert.Equal(12, MetaItemManager.Instance.Get(1).quantityOwned);
        Assert.Equal("001-A", MetaBeerBatchManager.Instance.Data.Single().Name);
        Assert.Equal(new[] { "Mild", "Porter" }, MetaRecipeManager.Instance.Data.Select(r => r.Name));
        Assert.Equal("Copper Kettle", MetaPlayerManager.Instance.Get(player.id).Name);

        // Saved with force after the fallback, the game loads normally again.
        SaveAll(force: true);
        UnloadGame();
        Assert.True(LoadGame(player.id));
        Assert.Equal(12, MetaItemManager.Instance.Get(1).quantityOwned);
    }

    [Fact]
    public void TwoGamesKeepTheirOwnFiles()
    {
        ShipContent();
        Assert.True(_f.Load(MetaPlayerManager.Instance, -1));
        // In an empty players store the new ids are -2 and -3, so each game's files get their own
        // prefix, as in "-2-metaRecipes.bytes".
        int first = MetaPlayerManager.Instance.AddNewPlayerItem().id;
        int second = MetaPlayerManager.Instance.AddNewPlayerItem().id;

        Assert.True(LoadGame(first));
        MetaRecipeManager.Instance.Get(2).favorited = true;
        MetaRecipeManager.Instance.Dirty = true;
        UnloadGame(); // saves what is dirty

        Assert.True(LoadGame(second));
        Assert.False(MetaRecipeManager.Instance.Get(2).favorited);
        UnloadGame();

        Assert.True(LoadGame(first));
        Assert.True(MetaRecipeManager.Instance.Get(2).favorited);
    }
}
