using Vorn.Tests.Support;
using VornData;

namespace Vorn.KillTest;

/// <summary>
/// One game on a folder, driven the way the runtime drives the stores: load every store (from the
/// backups when the files fail), stamp every store with a save number, save every store, back up.
/// Every saved store carries the number in the name of its player-made row -2; every save also adds
/// one batch named by its number, two of three of them done, so the batch archive is rewritten often.
/// </summary>
public static class KillGame
{
    /// <summary>Every store the save manager drives, in its order (players first).</summary>
    public static IReadOnlyList<ISaveable> Stores => DataReset.Stores;

    /// <summary>The merged stores: content rows plus the game's own rows.</summary>
    static IEnumerable<IMetaManager> Merged => new IMetaManager[]
    {
        MetaEmployeeManager.Instance, MetaRecipeManager.Instance, MetaMarketplaceManager.Instance, MetaItemManager.Instance,
        MetaEquipmentManager.Instance, MetaRewardManager.Instance, MetaScrapSetManager.Instance, MetaItemShopSetManager.Instance,
        MetaOutfitManager.Instance, MetaChallengeManager.Instance, MetaEventManager.Instance, MetaTipManager.Instance,
    };

    static readonly Dictionary<string, byte[]> _content = BuildContent();

    public static void UseFolder(string dir, int threads)
    {
        DataReset.ResetAll();
        Loom.maxThreads = threads;
        Vorn.Platform.Platform.Reset();
        foreach (var (path, bytes) in _content)
            Vorn.Platform.Assets.Resources.RegisterBytes(path, bytes);
        _data = DataStandIns.Wire();
        _data.Host.Folder = dir;
    }

    static DataStandIns _data;

    static Dictionary<string, byte[]> BuildContent()
    {
        var content = new Dictionary<string, byte[]>();
        void Ship<T>(MetaManager<T> store, params T[] rows) where T : Meta, new() =>
            content[MetaHelper.ContentResourcePath(MetaHelper.Stem(store.Filename))] = new SimpleAES().EncryptBytes(
                MetaHelper.EncodeContainer(new DOMetaManager<T> { versionNumber = 1, array = rows.ToList() }));
        Ship(MetaStyleManager.Instance, new MetaStyle { id = 30, Name = "None" });
        Ship(MetaFlavorManager.Instance, new MetaFlavor { id = 1 });
        Ship(MetaEmployeeManager.Instance, new MetaEmployee { id = 1, defaultOutfitId = 1 });
        Ship(MetaRecipeManager.Instance, new MetaRecipe { id = 1 }, new MetaRecipe { id = 2 });
        Ship(MetaMarketplaceManager.Instance, new MetaMarketplace { id = 1, stockSizeMax = 5 });
        Ship(MetaItemManager.Instance, new MetaItem { id = 1 });
        Ship(MetaEquipmentManager.Instance, new MetaEquipment { id = 1 });
        Ship(MetaRewardManager.Instance, new MetaReward { id = 1 });
        Ship(MetaScrapSetManager.Instance, new MetaScrapSet { id = 1 });
        Ship(MetaItemShopSetManager.Instance, new MetaItemShopSet { id = 0 });
        Ship(MetaOutfitManager.Instance, new MetaOutfit { id = 1 });
        Ship(MetaChallengeManager.Instance, new MetaChallenge { id = 1 });
        Ship(MetaEventManager.Instance, new MetaEvent { id = 1, unitsRequired = 3 });
        Ship(MetaTipManager.Instance, new MetaTip { id = 1 });
        return content;
    }

    /// <summary>Loads the players file and the one game in it (making both on the first run); false when neither files nor backups load.</summary>
    public static bool Load(out bool usedBackups)
    {
        usedBackups = false;
        if (TryLoad())
            return true;
        usedBackups = true;
        foreach (var store in Stores)
            ((IResettableStore)store).ResetState();
        _data.Host.ClearLoadedNotice();
        _data.Host.FromBackup = true;
        try { return TryLoad(); }
        finally { _data.Host.FromBackup = false; }
    }

    static bool TryLoad()
    {
        _data.Host.Pid = -1;
        var players = MetaPlayerManager.Instance;
        if (!players.Load())
            return false;
        players.PostLoad();
        var player = players.Count == 0 ? players.AddNewPlayerItem() : players.Data[0];
        _data.Host.Pid = player.id;
        bool ok = true;
        foreach (var store in Stores.Skip(1))
            ok &= store.Load();
        _data.Host.GiveLoadedNotice();
        if (!ok)
            return false;
        // A game killed before its first save completed lacks some of its own rows yet.
        foreach (var store in Merged)
        {
            if (store.GetGeneric(-2) != null)
                continue;
            var row = store.AddNewItem();
            row.id = -2;
            row.PlayerCreated = true;
        }
        return true;
    }

    /// <summary>The save number the loaded game's stores agree on at least (the smallest stamp).</summary>
    public static int OldestStamp()
    {
        int oldest = Stamp(MetaPlayerManager.Instance.Data[0].Name);
        foreach (var store in Merged)
            oldest = Math.Min(oldest, Stamp(store.GetGeneric(-2)?.Name));
        return oldest;
    }

    /// <summary>The newest stamp of any store (at most one ahead of the oldest).</summary>
    public static int NewestStamp()
    {
        int newest = Stamp(MetaPlayerManager.Instance.Data[0].Name);
        foreach (var store in Merged)
            newest = Math.Max(newest, Stamp(store.GetGeneric(-2)?.Name));
        return newest;
    }

    static int Stamp(string name) => int.TryParse(name, out int n) ? n : 0;

    /// <summary>Problems with the batches: every save up to <paramref name="upTo"/> must have left exactly one batch.</summary>
    public static string CheckBatches(int upTo)
    {
        var batches = MetaBeerBatchManager.Instance.Data;
        var ids = batches.GroupBy(b => b.id).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (ids.Count > 0)
            return "duplicate batch ids " + string.Join(",", ids);
        var names = batches.Select(b => Stamp(b.Name)).ToHashSet();
        var missing = Enumerable.Range(1, upTo).Where(n => !names.Contains(n)).Take(5).ToList();
        if (missing.Count > 0)
            return "batches of saves " + string.Join(",", missing) + " missing";
        return null;
    }

    /// <summary>One save of the whole game, stamped <paramref name="n"/>, written to disk when this returns.</summary>
    public static void Save(int n)
    {
        string stamp = n.ToString();
        MetaPlayerManager.Instance.Data[0].Name = stamp;
        MetaPlayerManager.Instance.Dirty = true;
        foreach (var store in Merged)
            ((Meta)store.GetGeneric(-2)).Name = stamp;
        foreach (var store in Merged)
            ((ISaveable)store).Dirty = true;
        var batch = MetaBeerBatchManager.Instance.AddNewPlayerItem();
        batch.Name = stamp;
        batch.state = n % 3 == 0 ? EBatchState.AtMarket : EBatchState.SoldOut;

        foreach (var store in Stores)
            if (store.Dirty && !store.Save())
                throw new InvalidOperationException(store.GetKeyName() + " refused to save");
        if (!Loom.Flush(30_000))
            throw new TimeoutException("background writes did not finish");
        foreach (var store in Stores)
            if (store.Dirty)
                throw new InvalidOperationException(store.GetKeyName() + " failed to write");
    }

    public static void Backup()
    {
        foreach (var store in Stores)
            store.Backup(_data.Host.Pid);
    }
}
