using Qel;
using VornData;

namespace Vorn.Career;

// What the player decides on each look at the game, and the screen calls that carry the decisions out.
public sealed partial class CareerPlayer
{
    /// <summary>Months ahead the player plans for a contest it has heard of.</summary>
    const float kEventPlanningMonths = 4f;

    // What the player has learnt: how each marketplace took its prices, what failed at each event, what it stocked.
    readonly Dictionary<int, float> _priceFactor = new();
    readonly Dictionary<int, int> _failedWith = new();
    readonly Dictionary<int, int> _stockedAt = new();

    void Think()
    {
        var user = User;
        CatchMice();
        UseFastMode(user);
        UseBestEquipment(user);
        LevelUp();
        LearnFromSales();
        if (EnterEvents(user))
            return;
        HandleHeldBatch(user);
        SellStored(user);
        Spend(user);
        if (BrewingLine.Instance.currentBatch == null && MetaBeerBatchManager.HoldingAreaBatch == null && user.queuedBatch == null)
        {
            Hire(user);
            Brew(user);
        }
    }

    static int Payroll(MetaPlayer user) => StaffMembers().Sum(e => e.GetCurrentSalary());

    /// <summary>Coins the player keeps back: two months of salaries and a batch's ingredients and fee.</summary>
    static float Reserve(MetaPlayer user) => Payroll(user) * 2f + 150f;

    /// <summary>The story's saving goal: a recommended coin challenge whose reward is a purchase (a new brewhouse).</summary>
    static float SavingGoal()
    {
        foreach (var c in MetaChallengeManager.Instance.Data)
        {
            if (c is MetaChallengeCurrency cc && c.Locked && c.Visible && c.recommended && cc.softCashGreaterThanOrEqualTo > 0
                && (MetaRewardManager.Instance.Get(c.rewardId)?.softPrice ?? 0) > 0)
                return cc.softCashGreaterThanOrEqualTo;
        }
        return 0f;
    }

    // ---------------------------------------------------------------- mice, options, staff

    /// <summary>Mice running through the brewery are tapped (they carry coins and recipe scraps).</summary>
    void CatchMice()
    {
        var scene = SceneBase.Current;
        if (scene == null)
            return;
        foreach (var mouse in scene.Mice.GetItems(m => !m.Available && !m.rewardGiven).ToList())
        {
            if (mouse.sprite?.Node != null)
                mouse.OnPress(mouse.sprite.Node, true);
        }
    }

    /// <summary>The options screen's Fast Mode, switched on once the game offers it.</summary>
    void UseFastMode(MetaPlayer user)
    {
        var options = OptionsManager.Instance;
        if (!_options.UseFastMode || !user.quickModeOptionEnabled || options.quickModeEnabled)
            return;
        options.quickModeEnabled = true;
        user.ChangeMonthInSeconds(OptionsMenu.kFastModeMonthSeconds);
        MetaPlayerManager.Instance.Dirty = true;
        _rec.FastModeFromMonth = Months;
        Note("fast mode", "fast mode switched on in the options");
    }

    /// <summary>The level-up dialog: each point goes where the team's brewing gains most (craft counts too).</summary>
    void LevelUp()
    {
        var staff = StaffMembers();
        foreach (var e in staff)
        {
            if (e.pointsToSpend <= 0 || e.attributes == null)
                continue;
            int addInt = 0, addDex = 0, addPat = 0, addIng = 0;
            var a = e.attributes;
            var trial = new EmployeeAttributes { patience = a.patience, intelligence = a.intelligence, dexterity = a.dexterity, ingenuity = a.ingenuity };
            for (int point = 0; point < e.pointsToSpend; point++)
            {
                int best = -1;
                float bestValue = float.MinValue;
                for (int stat = 0; stat < 4; stat++)
                {
                    int value = stat switch { 0 => trial.intelligence, 1 => trial.dexterity, 2 => trial.patience, _ => trial.ingenuity };
                    if (value >= MetaEmployeeManager.StatRange)
                        continue;
                    Bump(trial, stat, +1);
                    float v = TeamValue(staff, e, trial);
                    Bump(trial, stat, -1);
                    if (v > bestValue)
                    {
                        bestValue = v;
                        best = stat;
                    }
                }
                if (best < 0)
                    break;
                Bump(trial, best, +1);
                switch (best)
                {
                    case 0: addInt++; break;
                    case 1: addDex++; break;
                    case 2: addPat++; break;
                    default: addIng++; break;
                }
            }
            int sum = addInt + addDex + addPat + addIng;
            if (sum == 0)
                continue;
            // What the dialog's Save does with the points placed.
            e.attributes.intelligence += addInt;
            e.attributes.dexterity += addDex;
            e.attributes.patience += addPat;
            e.attributes.ingenuity += addIng;
            e.pointsToSpend -= sum;
            e.salaryLevel += sum;
            MetaEmployeeManager.Instance.Dirty = true;
            SaveManager.Instance.SaveWhenAppropriate();
        }
    }

    static void Bump(EmployeeAttributes a, int stat, int by)
    {
        switch (stat)
        {
            case 0: a.intelligence += by; break;
            case 1: a.dexterity += by; break;
            case 2: a.patience += by; break;
            default: a.ingenuity += by; break;
        }
    }

    /// <summary>How good a team is at brewing: its best jobs' expected quality and its craft points.</summary>
    static float TeamValue(List<MetaEmployee> staff, MetaEmployee changed = null, EmployeeAttributes with = null)
    {
        var team = staff.Select(s => s == changed ? Clone(s, with) : s).ToList();
        return CareerSense.BestJobs(team).Quality + 12f * team.Sum(s => s.attributes?.ingenuity ?? 0);
    }

    static MetaEmployee Clone(MetaEmployee e, EmployeeAttributes a) => new() { id = e.id, attributes = a };

    /// <summary>
    /// The hire screen: a visible brewer who makes the team clearly better replaces its weakest link, when the fee
    /// and half a year of the higher salary can be afforded (the screen pairs every hire with a fire).
    /// </summary>
    void Hire(MetaPlayer user)
    {
        var staff = StaffMembers();
        if (staff.Count != VornMain.kCompleteStaff)
            return;
        float free = user.softCash - Reserve(user) - SavingGoal();
        float before = TeamValue(staff);
        bool wanted = MetaChallengeManager.Instance.Data.Any(c => c is MetaChallengeEmployee ce && c.Locked && c.Visible && c.recommended && ce.numHiresIsGreaterThanOrEqualTo > user.numHires);
        MetaEmployee hire = null, fire = null;
        float bestGain = wanted ? -1f : MathF.Max(25f, before * 0.12f);
        foreach (var candidate in MetaEmployeeManager.Instance.Data)
        {
            if (!candidate.Visible || !candidate.hireable || candidate.attributes == null || staff.Contains(candidate)
                || MetaPlayerExtensionsClient.IsVolunteerId(candidate.id) || candidate.id == MetaEmployeeManager.kMouseId)
                continue;
            int fee = candidate.GetReward()?.softPrice ?? 0;
            foreach (var member in staff)
            {
                if (!member.fireable)
                    continue;
                float extra = MathF.Max(0f, candidate.GetCurrentSalary() - member.GetCurrentSalary());
                if (fee + 6f * extra > free)
                    continue;
                var team = staff.Select(s => s == member ? candidate : s).ToList();
                float gain = TeamValue(team) - before;
                if (gain > bestGain)
                {
                    bestGain = gain;
                    hire = candidate;
                    fire = member;
                }
            }
        }
        if (hire == null)
            return;
        // The staff screen's fire-and-hire: the fired one leaves first, then the fee is paid and the new one joins.
        user.FireStaffMember(fire, false);
        fire.Locked = true;
        bool paid = true;
        var reward = hire.GetReward();
        if (reward != null)
        {
            paid = false;
            MetaRewardManager.GetReward(reward, () => paid = true, null);
        }
        if (paid)
            user.HireStaffMember(hire, true, false);
        else
            _rec.Issues.Add("a hire could not be paid after the fire: " + hire.Name);
        MetaEmployeeManager.Instance.Dirty = true;
        MetaPlayerManager.Instance.Dirty = true;
        SaveManager.Instance.SaveWhenAppropriate();
        Note("hire", string.Format("hired {0} in place of {1}", hire.Name, fire.Name));
    }

    // ---------------------------------------------------------------- equipment, purchases

    static float EquipmentValue(MetaEquipment e)
    {
        var fx = MetaEffectManager.Instance.Get(e.effectId);
        if (fx == null)
            return 0f;
        return (fx.factorQuality - 1f) * 4f + (fx.factorMaxQualityAllowed - 1f) * 4f + fx.addQuality / 250f + fx.addMaxQualityAllowed / 250f
            + (fx.factorYield - 1f) * 2f + (1f - fx.factorBrewTime) * 1.5f + (fx.factorShelfLife - 1f) * 0.5f + (fx.factorXp - 1f) * 0.5f + fx.addXp / 1000f;
    }

    /// <summary>The equipment screen's USE: the best owned piece of each station is the one in use.</summary>
    void UseBestEquipment(MetaPlayer user)
    {
        foreach (var group in MetaEquipmentManager.Instance.Data.Where(e => !e.Locked).GroupBy(e => e.type))
        {
            var best = group.OrderByDescending(EquipmentValue).ThenByDescending(e => e.price).First();
            if (user.equipment == null || !user.equipment.Contains(best.id))
                user.UseEquipment(best);
        }
    }

    /// <summary>
    /// One purchase per look, when the coins beyond the reserve (and the story's saving goal) allow: what a visible
    /// challenge asks for first, then better equipment, recipes that reach higher, and marketplaces the brewery's beer
    /// can compete in. Each goes through the reward rules as its screen's BUY does.
    /// </summary>
    void Spend(MetaPlayer user)
    {
        float goal = SavingGoal();
        float free = user.softCash - Reserve(user) - goal;
        if (free <= 0f)
            return;
        var challenges = MetaChallengeManager.Instance.Data.Where(c => c.Locked && c.Visible).ToList();
        int bestQuality = BestRecentQuality();
        var options = new List<(float Price, float Priority, string What, Action Buy)>();

        foreach (var m in MetaMarketplaceManager.Instance.Data)
        {
            var reward = m.GetReward();
            if (!m.Visible || !m.Locked || reward == null || (m.parentMarketplaceId != -1 && !m.IsParentOnly() && m.Visible && MetaMarketplaceManager.Instance.Get(m.parentMarketplaceId)?.Visible == true))
                continue;
            bool named = challenges.Any(c => c is MetaChallengeMarketplace cm && cm.marketplaceIdIsUnlocked == m.id);
            bool counted = challenges.Any(c => c is MetaChallengeMarketplace cm && cm.numMarketplacesUnlockedGreaterThanOrEqualTo > 0 && c.recommended);
            var sample = m.IsParentOnly() ? MetaMarketplaceManager.Instance.Data.FirstOrDefault(x => x.parentMarketplaceId == m.id && x.id != m.id) : m;
            bool competes = sample != null && bestQuality >= sample.competitionScoreMin * 0.9f;
            float priority = named ? 3f : counted ? 2f : competes ? 1f : 0f;
            if (priority > 0f)
                options.Add((reward.softPrice, priority, "marketplace " + m.Name, () => BuyMarketplace(m)));
        }
        foreach (var e in MetaEquipmentManager.Instance.Data)
        {
            var reward = MetaRewardManager.Instance.Get(e.rewardId);
            if (!e.Visible || !e.Locked || reward == null || !e.PlayerHasRequiredEquipment())
                continue;
            bool counted = challenges.Any(c => c is MetaChallengeMisc cm && cm.numEquipmentUnlockedGreaterThanOrEqualTo > 0 && c.recommended);
            var inUse = MetaEquipmentManager.Instance.Data.Where(x => !x.Locked && x.type == e.type).Select(EquipmentValue).DefaultIfEmpty(0f).Max();
            bool better = EquipmentValue(e) > inUse + 0.01f;
            float priority = counted ? 2.5f : better ? 1.5f : 0f;
            if (priority > 0f)
                options.Add((reward.softPrice, priority, "equipment " + e.Name, () => BuyEquipment(user, e)));
        }
        int bestCap = MetaRecipeManager.Instance.Data.Where(r => !r.Locked).Select(RecipeCap).DefaultIfEmpty(0).Max();
        foreach (var r in MetaRecipeManager.Instance.Data)
        {
            var reward = r.GetReward();
            if (!r.Visible || !r.Locked || reward == null || reward.softPrice <= 0)
                continue;
            bool counted = challenges.Any(c => c is MetaChallengeRecipe cr && cr.numRecipesUnlockedGreaterThanOrEqualTo > 0);
            bool newStyle = !MetaRecipeManager.Instance.Data.Any(o => !o.Locked && o.styleId == r.styleId);
            float priority = RecipeCap(r) > bestCap ? 2f : counted ? 1.2f : newStyle ? 1f : 0f;
            if (priority > 0f)
                options.Add((reward.softPrice, priority, "recipe " + r.Name, () => MetaRewardManager.GetReward(reward, null, null)));
        }
        if (FreeStorageSlot(user) < 0 && user.storageSlots < user.maxStorageSlots)
        {
            var slot = StorageMenu.MakeReward(user.storageSlots);
            options.Add((slot.softPrice, 0.8f, "storage slot", () => MetaRewardManager.GetReward(slot, null, null)));
        }

        foreach (var o in options.OrderByDescending(o => o.Priority).ThenBy(o => o.Price))
        {
            // What a challenge asks for may take all that is free; anything else a share of it.
            float share = o.Priority >= 2f ? 1f : 0.4f;
            if (o.Price > free * share)
                continue;
            o.Buy();
            Note("purchase", string.Format("{0} for {1:F0}", o.What, o.Price));
            return;
        }
    }

    static int RecipeCap(MetaRecipe r)
    {
        int cap = 0;
        foreach (int id in r.inherentEffects ?? Array.Empty<int>())
            cap = Math.Max(cap, MetaEffectManager.Instance.Get(id)?.addMaxQualityAllowed ?? 0);
        return cap;
    }

    static int BestRecentQuality() =>
        MetaBeerBatchManager.Instance.Data.Where(b => b.PlayerCreated && b.numTimesRolledForQuality >= 100 && b.metaRecipeId != MetaRecipeManager.kVornRecipeId)
            .OrderByDescending(b => b.monthsAtBrewEnd).Take(4).Select(b => b.quality).DefaultIfEmpty(0).Max();

    /// <summary>The marketplaces screen's BUY (a rotating marketplace lets the runtime open it at once).</summary>
    static void BuyMarketplace(MetaMarketplace m)
    {
        var reward = m.GetReward();
        MetaRewardManager.GetReward(reward, () =>
        {
            if (m.isRotatingMarketplace || m.IsParentOnly())
                MarketplaceManager.Instance.Update();
        }, null);
    }

    /// <summary>The equipment screen's BUY: paid through the reward, put to use, the equipment challenges evaluated.</summary>
    static void BuyEquipment(MetaPlayer user, MetaEquipment e)
    {
        var reward = MetaRewardManager.Instance.Get(e.rewardId);
        MetaRewardManager.GetReward(reward, () =>
        {
            user.UseEquipment(e);
            MetaChallengeManager.Instance.EvaluateChallenges<MetaChallengeMisc>(user);
        }, null);
    }

    /// <summary>The travelling shop: the player buys what a recipe of the game needs and it cannot buy elsewhere, then closes it.</summary>
    void BrowseShop(ItemShopModal shop)
    {
        var user = User;
        foreach (var row in shop.Rows)
        {
            var offer = row.ItemShopItem;
            var item = row.ItemFromReward;
            var reward = row.Reward;
            if (offer == null || item == null || reward == null || offer.quantityAvailable < 1)
                continue;
            bool needed = MetaRecipeManager.Instance.Data.Any(r => r.requiredIngredients != null && r.requiredIngredients.Contains(item.id));
            while (needed && offer.quantityAvailable > 0 && user.softCash - reward.softPrice > Reserve(user))
            {
                int before = offer.quantityAvailable;
                row.ButtonClicked(null);
                if (offer.quantityAvailable == before)
                    break;
                Note("shop", "bought " + reward.Name + " from Z");
            }
        }
        Click(shop.DoneButton);
        if (shop.Visible)
            shop.Hide();
    }

    // ---------------------------------------------------------------- brewing

    /// <summary>
    /// The brewing wizard: the best recipe the brewery can afford (its ingredients bought where missing), the staff on
    /// their strongest stations, the craft points shared, and Brew.
    /// </summary>
    void Brew(MetaPlayer user)
    {
        var staff = StaffMembers();
        if (staff.Count == 0)
            return;
        var jobs = CareerSense.BestJobs(staff).Ids;
        int points = user.GetTeamCraftTotal();
        int payroll = Payroll(user);
        CareerSense.Plan best = null;
        float bestValue = float.MinValue;
        int bestMissingCost = 0;
        foreach (var r in MetaRecipeManager.Instance.Data)
        {
            if (r.Locked || !r.IsValid())
                continue;
            if (!Obtainable(r, out int missingCost))
                continue;
            if (missingCost > user.softCash - payroll)
                continue;
            var plan = CareerSense.BestCraft(r, jobs, points, user, payroll);
            float value = r.id == MetaRecipeManager.kVornRecipeId ? LegendValue() : PlanValue(user, plan) - missingCost;
            if (value > bestValue)
            {
                bestValue = value;
                best = plan;
                bestMissingCost = missingCost;
            }
        }
        if (best == null || bestValue <= float.MinValue / 2)
            return;
        if (bestMissingCost > 0 && !BuyIngredients(best.Recipe))
            return;
        var review = new MetaBeerBatch();
        int first = MetaBeerBatchManager.Instance.Data.Count(b => b.Name != null && b.Name.Contains("-A"));
        review.Name = string.Format(BrewMenu.kBatchNameFormat, first + 1);
        review.metaRecipeId = best.Recipe.id;
        review.monthsAtBrewStart = user.GetMonths();
        review.workers = new BatchWorker[4];
        for (int slot = 0; slot < 4; slot++)
        {
            review.workers[slot] = new BatchWorker();
            BatchWorkerHelper.InitWorker(review.workers[slot], best.Workers[slot]);
        }
        review.InitializeBatch(true);
        review.craftQuality = best.CraftQuality;
        review.craftYield = best.CraftYield;
        review.craftSpeed = best.CraftSpeed;
        BrewingLine.Instance.BrewRecipe(review);
        _rec.BatchesBrewed++;
    }

    /// <summary>Every ingredient is owned or can be bought in the wizard; the cost of what is missing.</summary>
    static bool Obtainable(MetaRecipe r, out int missingCost)
    {
        missingCost = 0;
        foreach (var group in r.GetIngredientsList().GroupBy(i => i))
        {
            int short_ = group.Count() - Math.Max(0, group.Key.quantityOwned);
            if (short_ <= 0)
                continue;
            var reward = group.Key.GetReward();
            if (!group.Key.canPurchasedFromBrewMenu || reward == null)
                return false;
            missingCost += reward.softPrice * short_;
        }
        return true;
    }

    /// <summary>The purchase dialog's Buy: one bundle of everything missing, charged without the low-funds follow-up.</summary>
    bool BuyIngredients(MetaRecipe r)
    {
        var ids = new List<int>();
        var counts = new List<int>();
        int price = 0;
        foreach (var group in r.GetIngredientsList().GroupBy(i => i))
        {
            int short_ = group.Count() - Math.Max(0, group.Key.quantityOwned);
            if (short_ <= 0)
                continue;
            ids.Add(group.Key.id);
            counts.Add(short_);
            price += (group.Key.GetReward()?.softPrice ?? 0) * short_;
        }
        var bundle = new MetaReward
        {
            id = PurchaseIngredientsModal.kBundleRewardId,
            Name = "Ingredients " + r.Name,
            metaItemIds = ids.ToArray(),
            metaItemQuantities = counts.ToArray(),
            softPrice = price,
        };
        bool bought = false;
        MetaRewardManager.Instance.skipLowFundsOnNextGetReward = true;
        MetaRewardManager.GetReward(bundle, () => bought = true, null);
        return bought;
    }

    /// <summary>The legend's draught is worth brewing while a contest that takes it is still to be won.</summary>
    static float LegendValue()
    {
        bool wanted = MetaEventManager.Instance.Data.Any(ev => ev.Visible && !ev.WinsMaxed() && !ev.EntriesMaxed()
            && (ev.id == MetaEventManager.kEdmundsYouthEventId || ev.id == MetaEventManager.kBlauForBlauEventId));
        bool held = Candidates().Any(b => b.metaRecipeId == MetaRecipeManager.kVornRecipeId);
        return wanted && !held ? 1e7f : float.MinValue;
    }

    /// <summary>
    /// What a planned batch is worth: the best sale the marketplaces that will be open when it is done promise, and
    /// what it does for the contests ahead and for the challenges on the board.
    /// </summary>
    float PlanValue(MetaPlayer user, CareerSense.Plan plan)
    {
        var batch = plan.AsBatch();
        float done = user.GetMonths() + plan.BrewMonths;
        float sale = 0f;
        foreach (var m in OwnedMarkets())
        {
            if (m.IsParentOnly() || !m.ShouldBeOpen(done % 12f + 1f))
                continue;
            float shelf = ShelfTime(m, plan.ShelfLife, done);
            int units = Math.Min(m.stockSizeMax, (int)batch.units);
            var guess = CareerSense.BestSale(batch, m, shelf, units, PriceFactor(m));
            sale = MathF.Max(sale, guess.Coins + MarketBonus(m, batch, guess.Sold));
        }
        float bonus = 0f;
        foreach (var ev in MetaEventManager.Instance.Data)
        {
            if (!Wanted(ev) || MonthsUntilOpen(ev, user) > kEventPlanningMonths || HeldForEvent(ev) != null)
                continue;
            if ((ev.styleRequired == -1 || ev.styleRequired == plan.Recipe.styleId) && plan.Units >= ev.unitsRequired
                && Wins(ev, (int)plan.Quality, plan.Recipe.styleId, plan.Flavors))
                bonus = MathF.Max(bonus, EventValue(ev));
        }
        foreach (var c in MetaChallengeManager.Instance.Data)
        {
            if (!c.Locked || !c.Visible)
                continue;
            if (c is MetaChallengeSale cs && cs.atSpecificMarketplaceId == -1 && SaleMatches(cs, plan.Recipe, plan.Flavors))
                bonus += ChallengeValue(c) * MathF.Min(1f, plan.Units / MathF.Max(1f, cs.sumUnitsSoldInAllBatchesIsGreaterThanOrEqualTo - SaleProgress(cs))) * 0.5f;
            else if (c.GetType() == typeof(MetaChallengeBeerBatch))
            {
                var cb = (MetaChallengeBeerBatch)c;
                if (cb.isRecipeId == plan.Recipe.id)
                    bonus += ChallengeValue(c);
                if (cb.batchYieldGreaterThanOrEqualTo > 0 && plan.Units >= cb.batchYieldGreaterThanOrEqualTo)
                    bonus += ChallengeValue(c) * 0.5f;
                if (cb.batchQualityGreaterThanOrEqualTo > 0 && plan.Quality >= cb.batchQualityGreaterThanOrEqualTo)
                    bonus += ChallengeValue(c) * 0.5f;
            }
        }
        return sale + bonus;
    }

    static IEnumerable<MetaMarketplace> OwnedMarkets() => MetaMarketplaceManager.Instance.Data.Where(m => m.Visible && !m.Locked);

    float PriceFactor(MetaMarketplace m) => _priceFactor.TryGetValue(m.id, out float f) ? f : 1f;

    /// <summary>Months a batch stocked now can stand on the shelf there: its shelf life, cut short by a closing marketplace without successor.</summary>
    static float ShelfTime(MetaMarketplace m, float shelfLife, float at)
    {
        if (m.parentMarketplaceId != -1)
            return shelfLife;
        if (Approximately(m.openMonth, 1f) && Approximately(m.closeMonth, 13f))
            return shelfLife;
        float t = at % 12f + 1f;
        float untilClose = t > m.closeMonth ? 12f - t + m.closeMonth : m.closeMonth - t;
        return MathF.Min(shelfLife, untilClose);
    }

    static bool Approximately(float a, float b) => MathF.Abs(a - b) < 1e-3f;

    // ---------------------------------------------------------------- challenges

    static float ChallengeValue(MetaChallenge c)
    {
        var reward = MetaRewardManager.Instance.Get(c.rewardId);
        // The story opens the way to new brewhouses, recipes and the legend's draught: worth more than its coins.
        return (reward?.softCash ?? 0) + (c.category == EChallengeCategory.Story ? 10000f : 800f);
    }

    static bool SaleMatches(MetaChallengeSale c, MetaRecipe recipe, int[] flavors) =>
        (c.batchStyleIsEqualTo == -1 || recipe?.styleId == c.batchStyleIsEqualTo)
        && (c.batchRecipeIdIsEqualTo == -1 || recipe?.id == c.batchRecipeIdIsEqualTo)
        && (c.batchContainsFlavorIdEqualTo == -1 || (flavors != null && flavors.Contains(c.batchContainsFlavorIdEqualTo)))
        && (c.batchStyleIsEqualTo != -1 || c.batchRecipeIdIsEqualTo != -1 || c.batchContainsFlavorIdEqualTo != -1);

    /// <summary>Bottles already sold towards a sale challenge.</summary>
    static float SaleProgress(MetaChallengeSale c)
    {
        float sold = 0f;
        foreach (var b in MetaBeerBatchManager.Instance.Data)
        {
            if (!b.PlayerCreated)
                continue;
            var recipe = b.GetRecipe();
            if (c.atSpecificMarketplaceId != -1 && b.originalMetaMarketplaceId != c.atSpecificMarketplaceId)
                continue;
            if (c.batchStyleIsEqualTo != -1 && recipe?.styleId != c.batchStyleIsEqualTo)
                continue;
            if (c.batchRecipeIdIsEqualTo != -1 && b.metaRecipeId != c.batchRecipeIdIsEqualTo)
                continue;
            if (c.batchContainsFlavorIdEqualTo != -1 && (b.flavors == null || !b.flavors.Contains(c.batchContainsFlavorIdEqualTo)))
                continue;
            sold += b.GetUnitsSold();
        }
        return sold;
    }

    /// <summary>What selling at a marketplace does for the sale challenges on the board that name it.</summary>
    static float MarketBonus(MetaMarketplace m, MetaBeerBatch batch, float sold)
    {
        float bonus = 0f;
        int id = m.parentMarketplaceId != -1 && !m.IsParentOnly() ? m.parentMarketplaceId : m.id;
        foreach (var c in MetaChallengeManager.Instance.Data)
        {
            if (c is not MetaChallengeSale cs || !c.Locked || !c.Visible)
                continue;
            if (cs.atSpecificMarketplaceId != m.id && cs.atSpecificMarketplaceId != id)
                continue;
            var recipe = batch.GetRecipe();
            if ((cs.batchStyleIsEqualTo != -1 && recipe?.styleId != cs.batchStyleIsEqualTo)
                || (cs.batchContainsFlavorIdEqualTo != -1 && (batch.flavors == null || !batch.flavors.Contains(cs.batchContainsFlavorIdEqualTo))))
                continue;
            float left = MathF.Max(1f, cs.sumUnitsSoldInAllBatchesIsGreaterThanOrEqualTo - SaleProgress(cs));
            bonus += ChallengeValue(c) * MathF.Min(1f, sold / left);
        }
        return bonus;
    }

    // ---------------------------------------------------------------- events

    /// <summary>A contest still worth planning for: visible, not won out and still taking entries.</summary>
    static bool Wanted(MetaEvent ev) => ev.Visible && !ev.WinsMaxed() && !ev.EntriesMaxed();

    float EventValue(MetaEvent ev)
    {
        var reward = MetaRewardManager.Instance.Get(ev.rewardId);
        float value = (reward?.softCash ?? 0) + 2500f - ev.entryFee;
        if (ev.judgingType == EJudgingType.AllGrownVaded)
            value += 1e6f;
        return value;
    }

    /// <summary>Whether the player expects the batch to win: above the final's score, a lucky number, or a judges' score halfway up the winning range.</summary>
    bool Wins(MetaEvent ev, int quality, int style, int[] flavors)
    {
        if (_failedWith.TryGetValue(ev.id, out int failed) && quality <= failed)
            return false;
        switch (ev.judgingType)
        {
            case EJudgingType.AllGrownVaded:
                return quality > ev.scoreToWinMax;
            case EJudgingType.RepeatingDigits:
                string digits = quality.ToString(System.Globalization.CultureInfo.InvariantCulture);
                for (int i = 1; i < digits.Length; i++)
                {
                    if (digits[i] == digits[i - 1])
                        return true;
                }
                return false;
            default:
                float guess = CareerSense.JudgesGuess(ev, quality, style, flavors);
                return MathF.Ceiling(guess) >= (ev.scoreToWinMin + ev.scoreToWinMax) * 0.5f;
        }
    }

    /// <summary>Months until the contest opens by its calendar (0 while open); a large number when it will not.</summary>
    static float MonthsUntilOpen(MetaEvent ev, MetaPlayer user)
    {
        if (ev.isOpen)
            return 0f;
        float now = user.GetMonths();
        for (float t = 0f; t <= 14f; t += 0.25f)
        {
            float at = now + t;
            int year = (int)(at / 12f) + 1;
            float month = at % 12f + 1f;
            bool inWindow = ev.openMonth > ev.closeMonth ? month >= ev.openMonth || month < ev.closeMonth : month >= ev.openMonth && month < ev.closeMonth;
            if (inWindow && (ev.validYearBeginInclusive == -1 || year >= ev.validYearBeginInclusive) && (ev.validYearEndInclusive == -1 || year <= ev.validYearEndInclusive))
                return t;
        }
        return 99f;
    }

    /// <summary>The batch kept back for a contest, if one of the brewery's batches would win it.</summary>
    MetaBeerBatch HeldForEvent(MetaEvent ev)
    {
        MetaBeerBatch pick = null;
        foreach (var b in Candidates())
        {
            if (!b.CanBeUsedInEvent(ev) || !Wins(ev, b.quality, b.GetRecipe()?.styleId ?? -1, b.flavors))
                continue;
            if (pick == null || b.quality < pick.quality)
                pick = b;
        }
        return pick;
    }

    /// <summary>The batches the player can act on: the one in the holding area and those in storage.</summary>
    static IEnumerable<MetaBeerBatch> Candidates() =>
        MetaBeerBatchManager.Instance.Data.Where(b => b.PlayerCreated && (b.state == EBatchState.PromptForAction || b.state == EBatchState.InStorage) && b.unitsRemaining >= 1f);

    /// <summary>The events screen's GO: an open contest the player expects to win, with the least valuable batch that wins it.</summary>
    bool EnterEvents(MetaPlayer user)
    {
        foreach (var ev in MetaEventManager.Instance.Data)
        {
            if (!ev.Visible || !ev.isOpen || ev.WinsMaxed() || ev.EntriesMaxed() || ev.AnnualEntriesMaxed())
                continue;
            if (ev.entryFee > 0 && user.softCash < ev.entryFee)
                continue;
            var batch = HeldForEvent(ev);
            if (batch == null)
                continue;
            int entries = ev.entries?.Length ?? 0;
            ev.Enter(batch);
            if ((ev.entries?.Length ?? 0) == entries)
                continue;
            _rec.EventsEntered++;
            bool won = ev.entries[^1].successful;
            if (won)
                _rec.EventsWon++;
            else
                _failedWith[ev.id] = Math.Max(batch.quality, _failedWith.TryGetValue(ev.id, out int f) ? f : 0);
            Note(won ? "event won" : "event lost", string.Format("{0} with {1} (quality {2})", ev.Name, batch.GetRecipe()?.Name, batch.quality));
            return true;
        }
        return false;
    }

    /// <summary>Whether a batch should wait in storage for a contest coming up that it would win.</summary>
    bool KeepForEvent(MetaBeerBatch b, MetaPlayer user)
    {
        if (b.metaRecipeId == MetaRecipeManager.kVornRecipeId)
            return true;
        foreach (var ev in MetaEventManager.Instance.Data)
        {
            if (!Wanted(ev) || MonthsUntilOpen(ev, user) > kEventPlanningMonths)
                continue;
            if (HeldForEvent(ev) == b)
                return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- sales and storage

    static int FreeStorageSlot(MetaPlayer user)
    {
        var used = MetaBeerBatchManager.Instance.Data.Where(b => b.state == EBatchState.InStorage && b.storageSlot >= 1).Select(b => b.storageSlot).ToHashSet();
        for (int slot = 1; slot <= user.storageSlots; slot++)
        {
            if (!used.Contains(slot))
                return slot;
        }
        return -1;
    }

    /// <summary>The finished batch in the holding area: sold where it pays, kept for a contest, stored, or sold anyway.</summary>
    void HandleHeldBatch(MetaPlayer user)
    {
        var held = MetaBeerBatchManager.HoldingAreaBatch;
        // The player acts on a batch once it is done (its finished-batch dialog came up), not while the brewery
        // still finishes it.
        if (held == null || held.state != EBatchState.PromptForAction || BrewingLine.Instance.currentBatch == held)
            return;
        int slot = FreeStorageSlot(user);
        if (KeepForEvent(held, user) && slot > 0)
        {
            Store(held, slot);
            return;
        }
        if (held.metaRecipeId == MetaRecipeManager.kVornRecipeId)
            return;
        if (TrySell(held, user, 0f))
            return;
        if (slot > 0)
        {
            Store(held, slot);
            return;
        }
        if (!TrySell(held, user, float.MinValue))
        {
            _rec.Issues.Add(string.Format("month {0:F1}: nowhere to sell or store batch {1}; recycled", Months, held.Name));
            held.Recycle(EBatchState.RemovedByUser);
        }
    }

    /// <summary>Stored batches go to market when a marketplace will pay for them, unless a contest is waiting for them.</summary>
    void SellStored(MetaPlayer user)
    {
        foreach (var b in Candidates().Where(b => b.state == EBatchState.InStorage).ToList())
        {
            if (KeepForEvent(b, user) || !b.CanBeSold())
                continue;
            TrySell(b, user, 0f);
        }
    }

    /// <summary>The storage screen's transfer of the holding area's batch to a free slot.</summary>
    static void Store(MetaBeerBatch batch, int slot)
    {
        batch.storageSlot = slot;
        batch.state = EBatchState.InStorage;
        BrewingLine.Instance.ProcessBrewQueue();
        MetaBeerBatchManager.Instance.Dirty = true;
        SaveManager.Instance.SaveWhenAppropriate();
    }

    /// <summary>
    /// The marketplaces screen and the terms of sale: the marketplace whose customers promise the most for the batch,
    /// the units its shelf takes, and a price from the panel's break-even price upwards; Begin Sale.
    /// </summary>
    bool TrySell(MetaBeerBatch batch, MetaPlayer user, float atLeast)
    {
        if (!batch.CanBeSold())
            return false;
        MetaMarketplace bestMarket = null;
        CareerSense.SaleGuess best = default;
        float bestValue = atLeast;
        foreach (var m in OwnedMarkets())
        {
            if (!m.isOpen || m.IsParentOnly() || m.stockSizeAvailable < 1)
                continue;
            if (m.GetBatchesForSale().Any(b => !b.IsDoneForever() && b.unitsRemaining >= 1f))
                continue;
            if (m.stockFee > user.softCash && m.id != MetaMarketplaceManager.kEddysBodegaId)
                continue;
            int units = Math.Min(m.stockSizeAvailable, (int)batch.unitsRemaining);
            var guess = CareerSense.BestSale(batch, m, ShelfTime(m, batch.shelfLifeMonths, user.GetMonths()), units, PriceFactor(m));
            float value = guess.Coins + MarketBonus(m, batch, guess.Sold);
            if (guess.Price > 0 && value > bestValue)
            {
                bestValue = value;
                best = guess;
                bestMarket = m;
            }
        }
        if (bestMarket == null)
            return false;
        Research(bestMarket, user);
        int id = batch.id;
        bool stocked = bestMarket.StockBatch(batch, best.Price, (int)best.Units, user.id, false, false, null);
        if (stocked)
        {
            _stockedAt[id] = bestMarket.id;
            return true;
        }
        return UIManager.ModalShown;
    }

    /// <summary>The first sale at a marketplace follows a slow, cheap market research of its customers (the research dialog's order).</summary>
    static void Research(MetaMarketplace m, MetaPlayer user)
    {
        if (m.pendingResearchLevel != 0 || (m.researchData?.numCustomersPolled ?? 0) > 0 || (m.researchData?.numCompetitorsPolled ?? 0) > 0)
            return;
        bool bells = m.id == MetaMarketplaceManager.kTwelveBellsId;
        int cost = MarketResearchModal.Cost(1, bells ? 2 : 1, 3);
        if (user.softCash < cost + Reserve(user))
            return;
        user.AddCoins(-cost);
        m.pendingResearchCustomerNumber = 5;
        m.pendingResearchLevel = bells ? 2 : 1;
        m.pendingResearchCompletionMonths = user.GetMonths() + 1f;
        MetaMarketplaceManager.Instance.Dirty = true;
        SaveManager.Instance.SaveWhenAppropriate();
    }

    /// <summary>How each marketplace took the last price: sold out quickly, the next price there goes up; left on the shelf, down.</summary>
    void LearnFromSales()
    {
        foreach (var (id, marketId) in _stockedAt.ToList())
        {
            var b = MetaBeerBatchManager.Instance.Get(id);
            if (b == null)
            {
                _stockedAt.Remove(id);
                continue;
            }
            if (!b.IsDoneForever())
                continue;
            _stockedAt.Remove(id);
            float share = b.units > 0f ? b.GetUnitsSold() / b.units : 0f;
            float f = PriceFactor(MetaMarketplaceManager.Instance.Get(marketId));
            if (b.state == EBatchState.SoldOut && b.GetSaleTimeMonths() < b.shelfLifeMonths * 0.6f)
                f *= 1.08f;
            else if (share < 0.6f)
                f *= 0.9f;
            _priceFactor[marketId] = Math.Clamp(f, 0.5f, 1.6f);
        }
    }
}
