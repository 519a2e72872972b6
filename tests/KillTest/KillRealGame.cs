using Qel;
using Vorn.Platform.Services;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.KillTest;

/// <summary>
/// The real game, headless, on the shipped content, saved the way the game saves: through the save manager, one
/// store per frame, with backups through the save manager too. Every save stamps its number into a row of every
/// saved store (the player record's name, the first row of each merged store, one new batch, two of three done),
/// so a load tells which save each store stands at.
/// </summary>
public static class KillRealGame
{
    public const string GameName = "Kill Brewery";

    /// <summary>The merged stores whose first row carries the stamp (the reward store keeps only its own rows).</summary>
    static IEnumerable<IMetaManager> Stamped => new IMetaManager[]
    {
        MetaEmployeeManager.Instance, MetaRecipeManager.Instance, MetaMarketplaceManager.Instance, MetaItemManager.Instance,
        MetaEquipmentManager.Instance, MetaScrapSetManager.Instance, MetaItemShopSetManager.Instance, MetaOutfitManager.Instance,
        MetaChallengeManager.Instance, MetaEventManager.Instance, MetaTipManager.Instance,
    };

    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    public static GameHarness Boot(string storage, string prefs, bool flushToDisk) => GameHarness.Boot(new HarnessOptions
    {
        ContentFolder = ContentFolder,
        StorageFolder = storage,
        PreferencesFolder = prefs,
        FlushToDisk = flushToDisk,
        RandomSeed = null,
        BeforeBoot = () => Network.Override(false),
    });

    /// <summary>The one game of the folder, loaded (from its backups when its files fail); made on the first run.</summary>
    public static MetaPlayer LoadOrCreate(GameHarness game)
    {
        var player = MetaPlayerManager.Instance.Data.FirstOrDefault();
        if (player == null)
            return game.CreateGame(GameName, 1, HarnessContent.FirstEmployees, tutorialDone: true);
        return game.LoadGame(player.id, start: false) ? MetaPlayerManager.User : null;
    }

    static int Stamp(string name)
    {
        if (name == null)
            return 0;
        int space = name.LastIndexOf(' ');
        return int.TryParse(space < 0 ? name : name.Substring(space + 1), out int n) ? n : 0;
    }

    static IEnumerable<int> Stamps()
    {
        yield return Stamp(MetaPlayerManager.User?.Name);
        foreach (var store in Stamped)
            yield return Stamp(store.GetAt(0)?.Name);
    }

    /// <summary>The save every store has reached at least.</summary>
    public static int OldestStamp() => Stamps().Min();

    /// <summary>The newest save any store stands at.</summary>
    public static int NewestStamp() => Stamps().Max();

    /// <summary>
    /// Problems with the batches: every save from 1 to <paramref name="upTo"/> left its batch, and no batch is held
    /// twice (a save cut short after the batch store may leave a second batch of its number when the game goes on
    /// from the save every store has reached; that batch has its own id).
    /// </summary>
    public static string CheckBatches(int upTo)
    {
        var batches = MetaBeerBatchManager.Instance.Data;
        var duplicates = batches.GroupBy(b => b.id).Where(g => g.Count() > 1).Select(g => g.Key).Take(5).ToList();
        if (duplicates.Count > 0)
            return "batches held twice: ids " + string.Join(",", duplicates);
        var names = batches.Select(b => Stamp(b.Name)).ToHashSet();
        var missing = Enumerable.Range(1, upTo).Where(n => !names.Contains(n)).Take(5).ToList();
        return missing.Count > 0 ? "batches of saves " + string.Join(",", missing) + " missing" : null;
    }

    /// <summary>One save stamped <paramref name="n"/>, through the save manager; on disk when this returns.</summary>
    public static void Save(GameHarness game, int n)
    {
        var user = MetaPlayerManager.User;
        user.Name = GameName + " " + n;
        MetaPlayerManager.Instance.Dirty = true;
        foreach (var store in Stamped)
        {
            store.GetAt(0).Name = "Stamp " + n;
            ((ISaveable)store).Dirty = true;
        }
        var batch = MetaBeerBatchManager.Instance.AddNewPlayerItem();
        batch.Name = "Batch " + n;
        batch.state = n % 3 == 0 ? EBatchState.Unknown : EBatchState.SoldOut;
        if (!game.Save())
            throw new InvalidOperationException("save " + n + " failed: " + string.Join(" | ", game.Errors));
    }

    /// <summary>
    /// The child: loads the game (made on the first run), normally or, with <paramref name="fromBackups"/>, from its
    /// backup files followed by a forced save as the title screen does, and prints "loaded OLDEST NEWEST PROBLEM"
    /// (the stamps the load found, "-" when the batches are all there). It then saves until killed, printing
    /// "saved N" and "backed up N" (after every save with <paramref name="fromBackups"/>, else every seventh).
    /// </summary>
    public static int RunChild(string storage, string prefs, bool fromBackups)
    {
        // A kill leaves the system's caches intact, so what the test can reach does not depend on the disk
        // flushes; leaving them out keeps the journal free for the tests running beside it.
        using var game = Boot(storage, prefs, flushToDisk: false);
        var player = MetaPlayerManager.Instance.Data.FirstOrDefault();
        if (player == null)
        {
            game.CreateGame(GameName, 1, HarnessContent.FirstEmployees, tutorialDone: true);
            Console.WriteLine("loaded 0 0 -");
        }
        else
        {
            bool loaded;
            if (fromBackups)
            {
                loaded = game.LoadOnce(player.id, fromBackup: true);
                loaded = loaded && game.Save(force: true);
            }
            else
            {
                loaded = game.LoadGame(player.id, start: false);
            }
            if (!loaded)
            {
                Console.WriteLine("cannot load: " + string.Join(" | ", game.Errors));
                return 1;
            }
            Console.WriteLine("loaded " + OldestStamp() + " " + NewestStamp() + " " + (CheckBatches(OldestStamp()) ?? "-").Replace(' ', '_'));
        }
        int n = OldestStamp();
        for (;;)
        {
            n++;
            Save(game, n);
            Console.WriteLine("saved " + n);
            if (fromBackups || n % 7 == 0)
            {
                game.Backup();
                Console.WriteLine("backed up " + n);
            }
        }
    }
}
