/*
 * Times saves and loads of a large generated game against plain file writes and reads of equal
 * size. Run registers the content from BuildContent, fills a player's stores in a temporary
 * folder, then repeats rounds of two saves, an unload, a reload and the plain-file baselines.
 * SaveAll and LoadAll walk DataReset.Stores and record each store's time through Note in two
 * static dictionaries, which Slowest reads at the end. SaveAll covers only the main-thread part,
 * so Loom.Flush must follow it before anything looks at the files. _data has to be wired before
 * LoadAll or UnloadAll runs.
 */
using System.Diagnostics;
using VornData;

namespace Vorn.Bench;

/// <summary>
/// Saving and loading a large game through the stores (every store, 10,000 batches, the batch archive
/// rewritten by each save) against writing and reading the same bytes as plain files, in one run.
/// <c>dotnet run -c Release --project bench/Bench -- stores [iterations]</c>
/// </summary>
public static class StoreBench
{
    /// <summary>
    /// Set once in Run; LoadAll and UnloadAll dereference it without a check.
    /// </summary>
    static Vorn.Tests.Support.DataStandIns _data;

    const int Batches = 10_000;
    const int Pid = -2;

    [Measurement("stores")]
    public static int Run(string[] args)
    {
        // A missing or non-numeric argument gives 15. The three warm-up rounds come on top, so 15
        // means 18 rounds are run.
        int iterations = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 15;
        string dir = Directory.CreateTempSubdirectory("vorn-bench-").FullName;
        // The log sink is shared static state, so it is kept here and put back in the finally
        // block even when a round throws.
        var savedLog = Qel.Log.Sink;
        try
        {
            Qel.Log.Sink = new ErrorsOnlyLog();
            var content = BuildContent();
            DataReset.ResetAll();
            // Leaves one processor to the main thread but never drops below one writer: 8
            // processors give 7 threads, 1 gives 1.
            Loom.maxThreads = Math.Max(1, Environment.ProcessorCount - 1);
            Vorn.Platform.Platform.Reset();
            foreach (var (path, record) in content)
                Vorn.Platform.Assets.Resources.RegisterBytes(path, record);
            _data = Vorn.Tests.Support.DataStandIns.Wire();
            _data.Host.Folder = dir;

            // A new game, filled up: player-made rows in every store and 10,000 batches, nearly all done.
            if (!MetaPlayerManager.Instance.Load())
                throw new InvalidOperationException("players file");
            // The host's Pid becomes the new player's id before the other stores load. The same
            // Pid later picks out that player's files when their sizes are measured.
            _data.Host.Pid = MetaPlayerManager.Instance.AddNewPlayerItem().id;
            LoadAll();
            var batches = MetaBeerBatchManager.Instance;
            // Every 200th batch stays at market, so 50 of the 10,000 are on sale and 9,950 are
            // sold out.
            for (int i = 0; i < Batches; i++)
                FillBatch(batches.AddNewPlayerItem(), i, i % 200 == 0 ? EBatchState.AtMarket : EBatchState.SoldOut);
            for (int i = 0; i < 40; i++)
                MetaRewardManager.Instance.AddNewPlayerItem().Name = "Dynamic Event: " + i;
            SaveAll();
            // Waits for the writes of the set-up save, so they don't run on into the first round's
            // timings.
            Loom.Flush();

            _loadByStore.Clear();
            _saveByStore.Clear();
            var saveMain = new List<double>();
            var saveTotal = new List<double>();
            var load = new List<double>();
            var plainWrite = new List<double>();
            var plainWriteSynced = new List<double>();
            var plainRead = new List<double>();
            long bytes = 0;
            int files = 0;
            string plainDir = Directory.CreateDirectory(Path.Combine(dir, "plain")).FullName;

            var typicalMain = new List<double>();
            var typicalTotal = new List<double>();
            for (int it = -3; it < iterations; it++)
            {
                // Note records in warm-up rounds too, so the per-store samples are dropped when
                // the first counted round begins. The lists local to Run need no clearing because
                // they are only added to from round 0 on.
                if (it == 0)
                {
                    _loadByStore.Clear();
                    _saveByStore.Clear();
                }
                // A typical save: every store changed, the archive not due.
                foreach (var store in DataReset.Stores)
                    store.Dirty = true;
                var typical = Stopwatch.StartNew();
                SaveAll();
                // Read before the flush, this is the time the main thread is held up. The reading
                // after the flush includes it and adds the wait for the writers.
                double typicalOnMain = typical.Elapsed.TotalMilliseconds;
                Loom.Flush();
                if (it >= 0)
                {
                    typicalMain.Add(typicalOnMain);
                    typicalTotal.Add(typical.Elapsed.TotalMilliseconds);
                }

                // The heaviest save: 30 more batches done, so the archive of every done batch is rewritten too.
                foreach (var store in DataReset.Stores)
                    store.Dirty = true;
                // The index carries on from the first fill without repeating: round -3 uses 10,000
                // to 10,029 and round 0 starts at 10,090. The game therefore grows by 30 batches a
                // round, 540 over the default 18 rounds.
                for (int i = 0; i < 30; i++)
                    FillBatch(batches.AddNewPlayerItem(), Batches + (it + 3) * 30 + i, EBatchState.Expired);

                var sw = Stopwatch.StartNew();
                SaveAll();
                double main = sw.Elapsed.TotalMilliseconds;
                Loom.Flush();
                double total = sw.Elapsed.TotalMilliseconds;

                // Sizes are taken after the flush, when the files are complete. Backups are left
                // out, and the search does not enter subfolders, so the baseline files in "plain"
                // are not counted.
                var sizes = Directory.GetFiles(dir, _data.Host.Pid + "-*.bytes").Concat(Directory.GetFiles(dir, "static_*.bytes"))
                    .Append(Path.Combine(dir, MetaHelper.PlayersFileName))
                    .Where(p => !p.Contains("_bak")).Select(p => (int)new FileInfo(p).Length).ToArray();
                bytes = sizes.Sum(s => (long)s);
                files = sizes.Length;

                // Unloading happens before the stopwatch restarts, so only the reload is timed.
                UnloadAll();
                sw.Restart();
                bool ok = LoadAll();
                double loaded = sw.Elapsed.TotalMilliseconds;
                // A failed or short reload would look fast, so it stops the run instead of being
                // recorded.
                if (!ok || batches.Count < Batches)
                    throw new InvalidOperationException("reload failed");

                // The baseline matches the store files in number and length, not in content: these
                // arrays are all zeros. They are allocated before the restart so that allocation
                // is not timed.
                var payloads = sizes.Select(s => new byte[s]).ToArray();
                sw.Restart();
                for (int f = 0; f < payloads.Length; f++)
                    File.WriteAllBytes(Path.Combine(plainDir, f + ".bytes"), payloads[f]);
                double pw = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                for (int f = 0; f < payloads.Length; f++)
                {
                    using var fs = new FileStream(Path.Combine(plainDir, f + ".synced"), FileMode.Create);
                    fs.Write(payloads[f]);
                    // Passing true asks the system to push its own buffers to the disk as well;
                    // the first baseline skips this and may finish with data still in the file
                    // cache.
                    fs.Flush(true);
                }
                double pws = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                // The total is compared with the stored size afterwards, which proves that each
                // baseline file was read back in full.
                long read = 0;
                for (int f = 0; f < payloads.Length; f++)
                    read += File.ReadAllBytes(Path.Combine(plainDir, f + ".bytes")).Length;
                double pr = sw.Elapsed.TotalMilliseconds;
                if (read != bytes)
                    throw new InvalidOperationException("plain read");

                if (it < 0)
                    continue; // warm-up
                saveMain.Add(main);
                saveTotal.Add(total);
                load.Add(loaded);
                plainWrite.Add(pw);
                plainWriteSynced.Add(pws);
                plainRead.Add(pr);
            }

            // Batch count, file count and size describe the last round, while the times below are
            // medians over the counted rounds.
            Console.WriteLine($"large game: {batches.Count} batches, {files} files, {bytes / 1024.0:F0} KiB stored; median of {iterations} runs, {Loom.maxThreads} writer threads");
            Console.WriteLine($"typical save, main thread     {Median(typicalMain),9:F2} ms");
            Console.WriteLine($"typical save, until on disk   {Median(typicalTotal),9:F2} ms");
            Console.WriteLine($"archive save, main thread     {Median(saveMain),9:F2} ms");
            Console.WriteLine($"archive save, until on disk   {Median(saveTotal),9:F2} ms");
            Console.WriteLine($"load, every store             {Median(load),9:F2} ms");
            Console.WriteLine($"plain write, same bytes       {Median(plainWrite),9:F2} ms");
            Console.WriteLine($"plain write + flush to disk   {Median(plainWriteSynced),9:F2} ms");
            Console.WriteLine($"plain read, same bytes        {Median(plainRead),9:F2} ms");
            Console.WriteLine("  slowest saves (main thread): " + Slowest(_saveByStore));
            Console.WriteLine("  slowest loads: " + Slowest(_loadByStore));
            Console.WriteLine($"ratio archive save / plain write          {Median(saveTotal) / Median(plainWrite),7:F1}");
            Console.WriteLine($"ratio archive save / plain synced write   {Median(saveTotal) / Median(plainWriteSynced),7:F1}");
            Console.WriteLine($"ratio load / plain read                   {Median(load) / Median(plainRead),7:F1}");
            return 0;
        }
        finally
        {
            DataReset.ResetAll();
            Qel.Log.Sink = savedLog;
            // A folder that can't be removed because of an I/O error is left behind, so that
            // clean-up doesn't replace the result or an exception already on its way out.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Keyed by the store's type name, with one sample per load; LoadAll adds an extra "post-load
    /// steps" entry that is not a store.
    /// </summary>
    static readonly Dictionary<string, List<double>> _loadByStore = new();
    static readonly Dictionary<string, List<double>> _saveByStore = new();

    /// <summary>
    /// Reads the stopwatch while it is running, so the caller must restart it before each store or
    /// the times add up.
    /// </summary>
    static void Note(Dictionary<string, List<double>> into, ISaveable store, Stopwatch sw)
    {
        string name = store.GetType().Name;
        if (!into.TryGetValue(name, out var list))
            into[name] = list = new List<double>();
        list.Add(sw.Elapsed.TotalMilliseconds);
    }

    /// <summary>
    /// Loads the stores that aren't loaded yet, in list order, then gives the loaded notice and
    /// times it separately. The result is false if any store failed.
    /// </summary>
    static bool LoadAll()
    {
        bool ok = true;
        var sw = new Stopwatch();
        foreach (var store in DataReset.Stores)
        {
            if (store.Loaded)
                continue;
            sw.Restart();
            // The &= operator doesn't short-circuit, so the remaining stores are still loaded
            // after one fails.
            ok &= store.Load();
            Note(_loadByStore, store, sw);
        }
        sw.Restart();
        _data.Host.GiveLoadedNotice();
        _loadByStore.TryAdd("post-load steps", new List<double>());
        _loadByStore["post-load steps"].Add(sw.Elapsed.TotalMilliseconds);
        return ok;
    }

    /// <summary>
    /// Leaves the first store alone and clears the loaded notice, so that the next LoadAll gives it
    /// afresh.
    /// </summary>
    static void UnloadAll()
    {
        foreach (var store in DataReset.Stores.Skip(1))
            store.Unload();
        _data.Host.ClearLoadedNotice();
    }

    /// <summary>
    /// Saves the dirty stores only, which is why Run marks them all dirty before each timed save.
    /// The first failure throws with that store's key name.
    /// </summary>
    static void SaveAll()
    {
        var sw = new Stopwatch();
        foreach (var store in DataReset.Stores)
        {
            if (!store.Dirty)
                continue;
            sw.Restart();
            if (!store.Save())
                throw new InvalidOperationException(store.GetKeyName());
            Note(_saveByStore, store, sw);
        }
    }

    /// <summary>
    /// Ranks by each store's median rather than its worst sample, and names the top three.
    /// </summary>
    static string Slowest(Dictionary<string, List<double>> by) =>
        string.Join(", ", by.Select(kv => (kv.Key, ms: Median(kv.Value))).OrderByDescending(x => x.ms).Take(3)
            .Select(x => $"{x.Key} {x.ms:F2} ms"));

    /// <summary>
    /// Derives varied but repeatable values from n. For a sold-out batch with n = 1203: name
    /// "203-A", recipe 3, 43 units, price 18 and revenue 774.
    /// </summary>
    static void FillBatch(MetaBeerBatch b, int n, EBatchState state)
    {
        b.Name = (n % 1000).ToString("D3") + "-A";
        b.metaRecipeId = n % 120;
        b.state = state;
        b.quality = n % 100;
        b.units = 40 + n % 20;
        b.unitsYield = b.units;
        b.unitsRemaining = state == EBatchState.AtMarket ? 10 : 0;
        b.salePrice = 12 + n % 9;
        b.salesRevenue = b.units * b.salePrice;
        b.laborCost = 30.5f;
        b.supplyCost = 60;
        b.totalMonths = 2f;
        b.monthsAtBrewStart = n * 0.1f;
        b.monthsAtBrewEnd = n * 0.1f + 2f;
        b.shelfLifeMonths = 6f;
        // The moduli here and for recipe, marketplace and gossip ids equal the row counts in
        // BuildContent (200, 120, 60, 100), so each id refers to a shipped row. Change them
        // together.
        b.triggeredEffectIds = new[] { n % 200, (n + 7) % 200 };
        b.metaMarketplaceId = n % 60;
        b.numTimesChosenByCustomer = n % 50;
        // The two keys always differ, so there are two entries: n = 98 gives gossip 98 twice and
        // gossip 1 once.
        b.gossipCountsByGossipId = new Dictionary<int, int> { [n % 100] = 2, [(n + 3) % 100] = 1 };
    }

    static Dictionary<string, byte[]> BuildContent()
    {
        var content = new Dictionary<string, byte[]>();
        // Takes only the file name from the store and adds no rows to it; the rows reach the
        // stores when they load the registered bytes. Ids run from 0 to count - 1, which makes
        // count the next free id.
        void Ship<T>(MetaManager<T> store, int count, Action<T, int> fill) where T : Meta, new()
        {
            var rows = new List<T>();
            for (int i = 0; i < count; i++)
            {
                // Mixes the flags: ids 0, 3, 6 and so on are hidden and even ids are locked, so id
                // 1 is visible and unlocked.
                var row = new T { id = i, Name = typeof(T).Name + " " + i, Visible = i % 3 != 0, Locked = i % 2 == 0 };
                fill?.Invoke(row, i);
                rows.Add(row);
            }
            // Encodes first and encrypts second, under the resource path derived from the store's
            // own file name.
            content[MetaHelper.ContentResourcePath(MetaHelper.Stem(store.Filename))] = new SimpleAES().EncryptBytes(
                MetaHelper.EncodeContainer(new DOMetaManager<T> { versionNumber = 3, nextUniqueId = count, array = rows }));
        }
        Ship<MetaFlavor>(MetaFlavorManager.Instance, 50, null);
        Ship<MetaStyle>(MetaStyleManager.Instance, 40, (r, i) => r.description = "A style of beer, number " + i);
        // Links stay inside the shipped ranges: 40 styles and 50 flavors, so profile 49 wants
        // flavors 49 and 0.
        Ship<MetaTasteProfile>(MetaTasteProfileManager.Instance, 80, (r, i) => { r.styleId = i % 40; r.desiredFlavors = new[] { i % 50, (i + 1) % 50 }; });
        Ship<MetaGossip>(MetaGossipManager.Instance, 100, (r, i) => r.message = "The [style] at [market] was worth every coin of [price].");
        Ship<MetaEffect>(MetaEffectManager.Instance, 200, (r, i) => { r.description = "An effect that changes the brew."; r.chance = 0.1f; });
        Ship<MetaEmployee>(MetaEmployeeManager.Instance, 60, (r, i) => { r.description = "A brewer with a past."; r.defaultOutfitId = i; r.monthlySalaryBase = 100 + i; });
        Ship<MetaRecipe>(MetaRecipeManager.Instance, 120, (r, i) => { r.requiredIngredients = new[] { 1, 2, 3, 4, 0, 0, 5, 6, 7 }; r.styleId = i % 40; });
        Ship<MetaMarketplace>(MetaMarketplaceManager.Instance, 60, (r, i) => { r.description = "A place to sell beer."; r.stockSizeMax = 10; r.customersPerMonth = 20; });
        Ship<MetaItem>(MetaItemManager.Instance, 80, (r, i) => { r.description = "An ingredient."; r.quantityOwned = i; });
        Ship<MetaEquipment>(MetaEquipmentManager.Instance, 40, (r, i) => { r.description = "A kettle."; r.prefabName = "Kettle" + i; });
        Ship<MetaReward>(MetaRewardManager.Instance, 400, (r, i) => { r.softCash = i; r.metaItemIds = new[] { i % 80 }; });
        Ship<MetaScrapSet>(MetaScrapSetManager.Instance, 20, null);
        Ship<MetaItemShopSet>(MetaItemShopSetManager.Instance, 10, (r, i) => r.message = "Z has wares.");
        Ship<MetaOutfit>(MetaOutfitManager.Instance, 60, (r, i) => r.idle.frameSpriteNames = new[] { "idle_" + i + "_0", "idle_" + i + "_1" });
        Ship<MetaChallenge>(MetaChallengeManager.Instance, 150, (r, i) => r.sortOrderZeroIsFirst = i);
        Ship<MetaEvent>(MetaEventManager.Instance, 90, (r, i) => { r.unitsRequired = 5; r.description = "A contest."; r.availableMessages = new[] { "Page one.", "Page two." }; });
        Ship<MetaTip>(MetaTipManager.Instance, 60, (r, i) => { r.key = "tip" + i; r.description = "Press the [key]button[-]."; });
        return content;
    }

    /// <summary>
    /// Sorts a copy and takes the upper middle value for an even count, so 1, 2, 3, 4 gives 3. An
    /// empty list gives 0.
    /// </summary>
    static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }
}
