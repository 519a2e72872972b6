using System.Globalization;
using VornData;

namespace Vorn.Content.Tests.Economy;

/// <summary>
/// A headless brewery on the shipped content and the game's own rules: it starts a game with the new-game reward,
/// brews batches (ingredients bought, staff on their stations, rolls and effects drawn), stocks them, and runs the
/// clock with payroll, marketplaces opening and closing and customers shopping, much as the game's runtime does.
/// A simple player: it always brews, prices at a fixed markup over cost and sells where told.
/// </summary>
public sealed class Brewery : IDisposable
{
    /// <summary>Seconds of play per simulated step (a game month is 40).</summary>
    const float Step = 1f;

    readonly string _storage = Directory.CreateTempSubdirectory("vorn-economy-").FullName;
    readonly IDisposable _random;
    int _batchNumber;

    public MetaPlayer Player { get; }
    public List<MetaBeerBatch> Sold { get; } = new();

    public Brewery(int seed)
    {
        Qel.FrameworkReset.ResetAll();
        Vorn.Tests.Support.FrameworkStandIns.Wire();
        var data = Vorn.Tests.Support.DataStandIns.Wire();
        DataReset.ResetAll();
        RulesReset.ResetAll();
        _random = Qel.RandomSource.Use(new Qel.SystemRandom(seed));
        data.Host.Folder = _storage;
        // The shipped records: "Meta/metaRecipes" is the file assets/Meta/metaRecipes.bytes.
        Vorn.Platform.Platform.Reset();
        Vorn.Platform.Assets.Resources.AddFolder(Path.Combine(AppContext.BaseDirectory, "assets"));
        const int pid = -2;
        data.Host.Pid = pid;
        foreach (var store in DataReset.Stores)
            store.Load();
        Player = MetaPlayerManager.Instance.AddNewPlayerItem();
        Assert.Equal(pid, Player.id);
        data.Host.GiveLoadedNotice();
        new Game(Player) { Frame = Step }.Install();
    }

    /// <summary>The game around the rules: this brewery's frame step and its player's tutorial step.</summary>
    sealed class Game : Vorn.Tests.Support.RulesStandIn
    {
        readonly MetaPlayer _player;

        public Game(MetaPlayer player) => _player = player;

        public override ETutorialStep SessionTutorialStep => _player.tutorialStep;
    }

    public float Months => Player.GetMonths();

    public float Coins => Player.softCash;

    /// <summary>A new game: the new-game reward, its equipment in use, and the chosen character with companions.</summary>
    public void StartNewGame(int starterId)
    {
        var start = MetaRewardManager.Instance.Get(MetaRewardManager.kNewPlayerRewardId);
        MetaRewardManager.GetReward(start, null, () => Assert.Fail("the new-game reward failed"));
        foreach (int id in start.equipmentsUnlocked)
            Player.UseEquipment(MetaEquipmentManager.Instance.Get(id));
        var starter = MetaEmployeeManager.Instance.Get(starterId);
        MetaRewardManager.GetReward(starter.rewardId, null, () => Assert.Fail("cannot pay the starting character"));
        Player.HireStaffMember(starter, false);
        var companions = starterId switch
        {
            1 => new[] { 51, 21, 35 },
            0 => new[] { 50, 35, 21 },
            52 => new[] { 50, 51, 21 },
            _ => new[] { 35, 50, 51 },
        };
        foreach (int id in companions)
            Player.HireStaffMember(MetaEmployeeManager.Instance.Get(id), false);
    }

    /// <summary>Replaces the whole staff with these shipped employees (fees not charged: the stage is set up).</summary>
    public void SetStaff(params int[] employeeIds)
    {
        foreach (int id in Player.staffIds.ToArray())
            Player.FireStaffMember(MetaEmployeeManager.Instance.Get(id), false);
        foreach (int id in employeeIds)
            Player.HireStaffMember(MetaEmployeeManager.Instance.Get(id), false);
    }

    /// <summary>Unlocks rows as a purchase would, without charging (the stage is set up).</summary>
    public void Own(int[] recipes = null, int[] marketplaces = null, int[] equipment = null)
    {
        foreach (int id in recipes ?? Array.Empty<int>())
        {
            var r = MetaRecipeManager.Instance.Get(id);
            r.Locked = false;
            r.Visible = true;
            foreach (var item in r.GetIngredientsList())
                MetaRewardManager.UnlockMetaItem(item);
        }
        foreach (int id in marketplaces ?? Array.Empty<int>())
        {
            var m = MetaMarketplaceManager.Instance.Get(id);
            m.Locked = false;
            m.Visible = true;
        }
        foreach (int id in equipment ?? Array.Empty<int>())
        {
            var q = MetaEquipmentManager.Instance.Get(id);
            q.Locked = false;
            q.Visible = true;
            Player.UseEquipment(q);
        }
    }

    /// <summary>Lets time pass: the clock (with payroll and challenges), and the game's marketplace step (opening, closing, selling).</summary>
    public void Run(float months)
    {
        float until = Months + months;
        while (Months < until)
            Tick();
    }

    void Tick()
    {
        Player.AddGameTime(Step, false);
        MarketplaceTrading.Instance.Update();
        Qel.Utils.Update();
        foreach (var b in MetaBeerBatchManager.Instance.Data)
            if ((b.state == EBatchState.SoldOut || b.state == EBatchState.Expired) && !Sold.Contains(b) && b.PlayerCreated && b.salePrice > 0)
                Sold.Add(b);
    }

    /// <summary>
    /// Brews one batch of the recipe with the staff, buying the ingredients it lacks; the team's craft points go to
    /// yield and quality in the given share. Returns the finished batch (time has passed meanwhile).
    /// </summary>
    public MetaBeerBatch Brew(int recipeId, float yieldShare = 0.5f)
    {
        var recipe = MetaRecipeManager.Instance.Get(recipeId);
        foreach (var item in recipe.GetIngredientsList())
        {
            if (item.quantityOwned < 1)
                MetaRewardManager.GetReward(item.rewardId, null, null);
            item.quantityOwned--;
        }
        var batch = MetaBeerBatchManager.Instance.AddNewPlayerItem();
        batch.Name = (++_batchNumber).ToString("D3", CultureInfo.InvariantCulture) + "-A";
        batch.metaRecipeId = recipeId;
        batch.monthsAtBrewStart = Months;
        batch.workers = Stations();
        int craft = Player.GetTeamCraftTotal();
        batch.craftYield = (int)MathF.Round(craft * yieldShare);
        batch.craftQuality = craft - batch.craftYield;
        batch.state = EBatchState.Cleaning;
        batch.InitializeBatch(false);
        float end = batch.monthsAtBrewStart + batch.totalMonths;
        while (Months < end)
            Tick();
        batch.monthsAtBrewEnd = Months;
        batch.FinalizeBatch();
        batch.state = EBatchState.InStorage;
        foreach (var w in batch.workers)
            MetaEmployeeManager.Instance.Get(w.metaEmployeeId)?.AddXp(batch.GetXpForCharacter(w.metaEmployeeId));
        return batch;
    }

    /// <summary>Puts each employee where their attributes count most: the most patient cleans, the most dexterous packs.</summary>
    BatchWorker[] Stations()
    {
        var staff = Player.staffIds.Select(id => MetaEmployeeManager.Instance.Get(id)).ToList();
        var cleaner = staff.OrderByDescending(e => e.attributes.patience).First();
        var rest = staff.Where(e => e != cleaner).ToList();
        var packer = rest.OrderByDescending(e => e.attributes.dexterity).First();
        rest.Remove(packer);
        var order = new[] { cleaner, rest[0], rest[1], packer };
        return order.Select(e =>
        {
            var w = new BatchWorker();
            BatchWorkerHelper.InitWorker(w, e.id);
            return w;
        }).ToArray();
    }

    public bool MarketIsOpen(int marketplaceId) => MetaMarketplaceManager.Instance.Get(marketplaceId)?.isOpen == true;

    /// <summary>Stocks the whole batch at a marketplace, priced at <paramref name="markup"/> times its cost per unit.</summary>
    public bool Stock(MetaBeerBatch batch, int marketplaceId, float markup)
    {
        var m = MetaMarketplaceManager.Instance.Get(marketplaceId);
        float perUnit = (batch.GetTotalCost() + m.stockFee) / batch.units;
        int price = Math.Max(1, (int)MathF.Ceiling(perUnit * markup));
        int amount = Math.Min((int)batch.units, m.stockSizeAvailable);
        return amount > 0 && m.StockBatch(batch, price, amount, Player.id, true, true, null);
    }

    public void Dispose()
    {
        _random.Dispose();
        DataReset.ResetAll();
        RulesReset.ResetAll();
        Qel.FrameworkReset.ResetAll();
        Vorn.Platform.Platform.Reset();
        try { Directory.Delete(_storage, true); }
        catch (IOException) { }
    }
}
