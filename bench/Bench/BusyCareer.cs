using Qel;
using VornData;

namespace Vorn.Bench;

/// <summary>
/// A busy late career on the shipped content, for the measurements of whole frames: four staff, thirteen
/// marketplaces open all year, a given number of batches with a third of them on sale there and the rest done
/// with (sold out, expired, removed), every batch filled in as a played one is (workers, equipment, flavours,
/// effects, remarks, books), the challenges those batches meet completed, and a batch brewing.
/// </summary>
internal static class BusyCareer
{
    public const int OpenMarketplaces = 13;
    public static readonly int[] Staff = { 0, 1, 52, 53 };

    /// <summary>
    /// The new-game flow of the title screen on the loaded root object (saving off, player record, load, name
    /// and slot, saving on, forced save, backup, start), then the career above; returns the player record.
    /// </summary>
    public static MetaPlayer Create(BenchGame game, int batches)
    {
        var sm = SaveManager.Instance;
        sm.SwitchSavingOff();
        sm.Unload();
        var player = game.Main.CreateGame(null);
        bool? loaded = null;
        sm.Load(player.id, ok => loaded = ok);
        if (!game.RunUntil(() => loaded.HasValue) || loaded != true)
            throw new InvalidOperationException("the bench game did not load");
        player.Name = "Bench Brewery";
        player.gameslot = 1;
        foreach (int id in Staff)
            player.HireStaffMember(MetaEmployeeManager.Instance.Get(id), false);
        player.tutorialStep = ETutorialStep.DoneNewUserTutorial;
        sm.SwitchSavingOn();
        bool? saved = null;
        sm.Save(true, ok =>
        {
            saved = ok;
            if (ok)
            {
                sm.Backup();
                game.Main.StartGame(false);
            }
        });
        if (!game.RunUntil(() => saved.HasValue) || saved != true)
            throw new InvalidOperationException("the bench game's first save failed");
        game.Frames(60);

        player.softCash = 5_000_000f;
        // This far into a career every tip has been ticked away.
        foreach (var tip in MetaTipManager.Instance.Data)
            tip.Visible = false;
        MetaTipManager.Instance.Dirty = true;
        OpenMarkets();
        game.Frames(2);
        AddBatches(player, batches);
        // A career this long has met the challenges its batches meet: they are behind it, not waiting for its next start.
        game.Main.CheckAllChallenges();
        BrewNext(player);
        game.Frames(30);
        return player;
    }

    /// <summary>Thirteen marketplaces that stand alone (no group) are unlocked, shown and open all year.</summary>
    static void OpenMarkets()
    {
        int n = 0;
        foreach (var m in MetaMarketplaceManager.Instance.Data)
        {
            if (m == null || m.parentMarketplaceId != -1 || n >= OpenMarketplaces)
                continue;
            m.Visible = true;
            m.Locked = false;
            m.openMonth = 1f;
            m.closeMonth = 13f;
            m.stockSizeAvailable = m.stockSizeMax = 1_000_000;
            n++;
        }
        MetaMarketplaceManager.Instance.Dirty = true;
    }

    /// <summary>The open marketplaces, in store order.</summary>
    public static List<MetaMarketplace> OpenMarketsNow() =>
        MetaMarketplaceManager.Instance.Data.Where(m => m != null && m.Visible && m.isOpen && m.parentMarketplaceId == -1).ToList();

    static void AddBatches(MetaPlayer player, int count)
    {
        var store = MetaBeerBatchManager.Instance;
        var markets = OpenMarketsNow();
        var recipes = MetaRecipeManager.Instance.Data.Where(r => r != null && r.Visible).Select(r => r.id).ToArray();
        var random = new Random(1234);
        float now = player.GetMonths();
        for (int i = 0; i < count; i++)
        {
            var b = store.AddNewPlayerItem();
            Fill(b, i, random, recipes);
            var r = random;
            if (i % 3 == 0 && markets.Count > 0)
            {
                var m = markets[i / 3 % markets.Count];
                b.state = EBatchState.AtMarket;
                b.isMarkedStatic = false;
                b.originalMetaMarketplaceId = b.metaMarketplaceId = m.id;
                b.unitsRemaining = b.units;
                b.monthsAtSaleStart = now;
                // On sale for the whole measurement: nothing expires in a burst.
                b.shelfLifeMonths = 1e6f;
                // On sale for a while: the customers' remarks of every kind are on record.
                for (int g = 0; g <= 22; g++)
                    b.gossipCountsByGossipId[g] = r.Next(1, 30);
            }
        }
        store.Dirty = true;
        MarketplaceTrading.Instance.BuildBatchesForSaleCache();
    }

    /// <summary>A batch as a played career leaves it: every field of the record in use.</summary>
    public static void Fill(MetaBeerBatch b, int i, Random r, int[] recipes)
    {
        b.Name = (i + 1).ToString("D3") + "-A";
        b.Visible = true;
        b.metaRecipeId = recipes.Length > 0 ? recipes[r.Next(recipes.Length)] : 1;
        b.unitsYield = r.Next(20, 400);
        b.units = b.unitsYield;
        b.unitsRemaining = 0f;
        b.state = (i % 7) switch { 0 => EBatchState.Expired, 1 => EBatchState.RemovedByUser, _ => EBatchState.SoldOut };
        // Done with: the next save moves it to the archive.
        b.isMarkedStatic = false;
        b.originalMetaMarketplaceId = r.Next(1, 30);
        b.metaMarketplaceId = b.originalMetaMarketplaceId;
        b.salePrice = r.Next(5, 90);
        b.salesRevenue = (float)(r.NextDouble() * 20000);
        b.recyclingRevenue = (float)(r.NextDouble() * 300);
        b.comissionCost = (float)(r.NextDouble() * 900);
        b.laborCost = (float)(r.NextDouble() * 3000);
        b.supplyCost = r.Next(100, 2000);
        b.stockFeeCost = r.Next(0, 500);
        b.workedTime = (float)(r.NextDouble() * 4);
        b.qualityTimeAccumulation = (float)r.NextDouble();
        b.totalMonths = (float)(r.NextDouble() * 4);
        b.monthsAtBrewStart = (float)(r.NextDouble() * 300);
        b.monthsAtBrewEnd = (float)(r.NextDouble() * 300);
        b.monthsAtSaleStart = (float)(r.NextDouble() * 300);
        b.monthsAtSaleEnd = (float)(r.NextDouble() * 300);
        b.shelfLifeMonths = 2;
        b.xp = r.Next(10, 500);
        b.quality = r.Next(10, 300);
        b.equipmentUsed = Enumerable.Range(0, r.Next(1, 5)).Select(_ => r.Next(40)).ToArray();
        b.flavors = Enumerable.Range(0, r.Next(0, 3)).Select(_ => r.Next(30)).ToArray();
        b.triggeredEffectIds = r.Next(3) == 0 ? null : Enumerable.Range(0, r.Next(1, 4)).Select(_ => r.Next(200)).ToArray();
        b.numTimesRolledForQuality = MetaBeerBatch.kNumQualityRollsAllowed;
        b.craftSpeed = r.Next(10);
        b.craftYield = r.Next(10);
        b.craftQuality = r.Next(10);
        b.numTimesLostToCompetitor = r.Next(100);
        b.numTimesChosenByCustomer = r.Next(400);
        b.numTimesCouldNotBeAffordedByCustomer = r.Next(50);
        b.numTimesCustomerBoughtNothing = r.Next(50);
        for (int w = 0; w < 4; w++)
        {
            b.workers[w] = new BatchWorker
            {
                metaEmployeeId = Staff[w],
                quality = (float)(r.NextDouble() * 30),
                attributes = new EmployeeAttributes { patience = r.Next(11), intelligence = r.Next(11), dexterity = r.Next(11), ingenuity = r.Next(11) },
            };
        }
        b.gossipCountsByGossipId = new Dictionary<int, int>();
        for (int g = r.Next(1, 5); g > 0; g--)
            b.gossipCountsByGossipId[r.Next(20)] = r.Next(1, 30);
    }

    /// <summary>Starts a new batch of the first visible recipe, the four staff at their usual stations.</summary>
    public static void BrewNext(MetaPlayer player)
    {
        var recipe = MetaRecipeManager.Instance.Data.First(r => r != null && r.Visible);
        var review = new MetaBeerBatch
        {
            Name = (MetaBeerBatchManager.Instance.Count + 1).ToString("D3") + "-A",
            metaRecipeId = recipe.id,
        };
        var staff = player.staffIds;
        for (int slot = 0; slot < 4; slot++)
            review.workers[slot] = new BatchWorker { metaEmployeeId = staff[slot % staff.Length] };
        BrewingLine.Instance.BrewRecipe(review);
    }
}
