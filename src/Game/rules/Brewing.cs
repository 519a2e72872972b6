using System.Globalization;

namespace VornData;

/// <summary>The four worker slots of a batch and the quality-roll tables they are read through.</summary>
public static class BatchWorkerHelper
{
    /// <summary>
    /// Fills a worker slot: the employee id, no quality yet and a copy of the employee's attributes
    /// (effects may change the copy without touching the employee).
    /// </summary>
    public static void InitWorker(BatchWorker worker, int employeeId)
    {
        if (worker == null)
        {
            Qel.Log.Error("InitWorker was given no worker slot for employee " + employeeId);
            return;
        }
        worker.metaEmployeeId = employeeId;
        worker.quality = 0f;
        var employee = MetaEmployeeManager.Instance.Get(employeeId);
        worker.attributes = Rules.CopyOf(employee?.attributes);
        if (employee == null && employeeId != -1)
            Qel.Log.Error("Could not find employee with id " + employeeId);
    }

    /// <summary>The chance that one roll of a station succeeds, from the skill points it counts out of those possible.</summary>
    public static float GetChanceToAddQuality(int statPoints, int statPointsPossible)
    {
        int i = statPointsPossible > 0 ? Rules.Round(10f / statPointsPossible * statPoints) : 1;
        i = Qel.Utils.Clamp(i, 1, 10);
        return Qel.FormulaRecords.Quality.accuracyFactors[i - 1];
    }

    public static float GetQualityAddedLowerBound(int power)
    {
        power = Qel.Utils.Clamp(power, 1, 10);
        return Qel.FormulaRecords.Quality.powerLowerBoundFactors[power - 1];
    }

    public static float GetQualityAddedUpperBound(int power)
    {
        power = Qel.Utils.Clamp(power, 1, 10);
        return Qel.FormulaRecords.Quality.powerUpperBoundFactors[power - 1];
    }
}

/// <summary>Arithmetic shared by the rules.</summary>
internal static class Rules
{
    /// <summary>The game that runs the rules.</summary>
    public static IRulesHost Host => RulesSeams.Host.Value;

    /// <summary>The screens that show what the rules decide.</summary>
    public static IRulesPresenter Presenter => RulesSeams.Presenter.Value;

    /// <summary>To the nearest whole number, a half going to the even neighbour.</summary>
    public static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    public static float RoundF(float value) => MathF.Round(value, MidpointRounding.ToEven);

    public static CultureInfo Text => CultureInfo.InvariantCulture;

    /// <summary>The highlight colour of texts ("[e79e00]...[-]").</summary>
    public const string kHighlight = "e79e00";

    public static float Now => MetaPlayerExtensionsClient.GetMonths(MetaPlayerManager.User);

    /// <summary>The coin glyph and an amount, as every price and fee reads ("[ffffff]`[-]40").</summary>
    public static string CoinText(int coins) => string.Format(Text, "[ffffff]`[-]{0}", coins);

    /// <summary>"FREE" for nothing, else the coin text.</summary>
    public static string PriceText(int coins) => coins == 0 ? "FREE" : CoinText(coins);

    /// <summary>A new array: the old elements (none for null) and then the value.</summary>
    public static T[] Append<T>(T[] array, T value)
    {
        int n = array?.Length ?? 0;
        var result = new T[n + 1];
        if (n > 0)
            Array.Copy(array, result, n);
        result[n] = value;
        return result;
    }

    /// <summary>A copy of the ids, or an empty array for none.</summary>
    public static int[] CopyOf(int[] ids) => ids != null ? (int[])ids.Clone() : new int[0];

    /// <summary>A record of its own with the four attributes (all 0 when there are none to copy).</summary>
    public static EmployeeAttributes CopyOf(EmployeeAttributes from) => from == null
        ? new EmployeeAttributes()
        : new EmployeeAttributes { dexterity = from.dexterity, ingenuity = from.ingenuity, intelligence = from.intelligence, patience = from.patience };

    public static bool Contains(int[] array, int value)
    {
        if (array == null)
            return false;
        foreach (int v in array)
        {
            if (v == value)
                return true;
        }
        return false;
    }

    public static int Count(int[] array, int value)
    {
        int n = 0;
        if (array != null)
        {
            foreach (int v in array)
            {
                if (v == value)
                    n++;
            }
        }
        return n;
    }
}

/// <summary>The rules that set a batch up, brew it and finish it.</summary>
public static partial class MetaBeerBatchExtensionsClient
{
    /// <summary>Quality rolls at each of the four stations (100 in a batch).</summary>
    public const int kRollsPerStation = 25;
    /// <summary>Months between rolls when a stage has no time of its own.</summary>
    public const float kFallbackRollIntervalMonths = 0.06f;
    /// <summary>Mice only come out while fewer rolls than this have been made.</summary>
    public const int kMiceRollLimit = 90;
    public const float kShelfLifeMonths = 2f;
    /// <summary>Floating texts of a successful roll rise from this far above the character, spread this wide.</summary>
    public const float kRollTextRise = 40f, kRollTextSpreadX = 240f, kRollTextSpreadY = 50f;

    // "+0" to "+99": the texts of a successful roll, made once so rolls don't allocate.
    static readonly string[] _rollTexts = Enumerable.Range(0, 100).Select(i => "+" + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static BatchWorker GetCleaner(this MetaBeerBatch batch) => Worker(batch, 0);
    public static BatchWorker GetMasherBoiler(this MetaBeerBatch batch) => Worker(batch, 1);
    public static BatchWorker GetFermenter(this MetaBeerBatch batch) => Worker(batch, 2);
    public static BatchWorker GetPackager(this MetaBeerBatch batch) => Worker(batch, 3);

    static BatchWorker Worker(MetaBeerBatch batch, int slot)
    {
        var workers = batch?.workers;
        return workers != null && slot < workers.Length ? workers[slot] : null;
    }

    // ------------------------------------------------------------------ craft formulas

    /// <summary>How much the craft speed points shorten brewing: 1 at 0 points, about 0.896 at 9.</summary>
    public static float GetCraftSpeedMultiplier(this MetaBeerBatch batch)
    {
        return 1f + (MathF.Sqrt(batch.craftSpeed / 9f * 10f + 1f) - 1f) * -0.5f * 9f / 100f;
    }

    /// <summary>Quality the craft quality points add: 0 at 0 points, 9 at 3, 20 at 5.</summary>
    public static float GetCraftAddedQuality(this MetaBeerBatch batch)
    {
        return (MathF.Sqrt(batch.craftQuality * 2f * 8f + 1f) - 1f) * 0.5f * batch.craftQuality;
    }

    /// <summary>Units before effects: 65.5 at 0 yield points, 115 at 9.</summary>
    public static float GetYield(this MetaBeerBatch batch)
    {
        int n = batch.craftYield + 1;
        return n * n * 0.5f + 65f;
    }

    // ------------------------------------------------------------------ set-up

    /// <summary>
    /// Sets a batch up when brewing starts, or for the brewing wizard's preview (<paramref name="review"/>):
    /// brewing time, the equipment in use and the effects fired by chance. Only a real start hands the
    /// batch to the brewing line for its stage times.
    /// </summary>
    public static void InitializeBatch(this MetaBeerBatch batch, bool review)
    {
        if (batch == null)
            return;
        var player = MetaPlayerManager.User;
        batch.totalMonths = MetaBeerBatchManager.kDefaultBrewTimeMonths * batch.GetCraftSpeedMultiplier();
        batch.equipmentUsed = Rules.CopyOf(player?.equipment);

        // What effects add is rebuilt from scratch: a batch the wizard previewed (or set up before)
        // would otherwise carry the flavours and mice chance of draws that no longer count.
        batch.flavors = new int[0];
        batch.chanceToSpawnMice = 0.05f;

        var fired = new List<int>();
        foreach (var effect in batch.GetPossibleEffectsSorted())
        {
            if (Qel.Utils.RandomValue > effect.chance)
                continue;
            fired.Add(effect.id);
            if (!Qel.Utils.Approx(effect.factorEmployeeStats, 1f) && batch.workers != null)
            {
                foreach (var worker in batch.workers)
                    FactorWorkerAttributes(worker, effect.factorEmployeeStats);
            }
            if (effect.addFlavorId != -1)
                batch.AddFlavor(effect.addFlavorId);
            batch.totalMonths *= effect.factorBrewTime;
            if (effect.addChanceToSpawnMice >= 0f)
                batch.chanceToSpawnMice += effect.addChanceToSpawnMice;
        }
        batch.triggeredEffectIds = fired.ToArray();

        if (!review)
            BrewingLine.Instance.SetJobTimes(batch);
    }

    /// <summary>
    /// The effects a batch may fire, in the order they are drawn: the recipe's own, its ingredients',
    /// its workers' and the equipment's, sorted by their sort order (gathering order kept among equals).
    /// Duplicates stay: an employee working two stations brings their effect twice.
    /// </summary>
    public static List<MetaEffect> GetPossibleEffectsSorted(this MetaBeerBatch batch)
    {
        var effects = new List<MetaEffect>();
        var store = MetaEffectManager.Instance;
        void AddEffect(int id)
        {
            var e = store.Get(id);
            if (e != null)
                effects.Add(e);
        }

        var recipe = batch.GetRecipe();
        if (recipe != null)
        {
            if (recipe.inherentEffects != null)
            {
                foreach (int id in recipe.inherentEffects)
                    AddEffect(id);
            }
            if (recipe.requiredIngredients != null)
            {
                foreach (int itemId in recipe.requiredIngredients)
                {
                    var item = MetaItemManager.Instance.Get(itemId);
                    if (item?.effectIds == null)
                        continue;
                    foreach (int id in item.effectIds)
                        AddEffect(id);
                }
            }
        }
        if (batch.workers != null)
        {
            foreach (var worker in batch.workers)
            {
                if (worker == null)
                    continue;
                var employee = MetaEmployeeManager.Instance.Get(worker.metaEmployeeId);
                if (employee != null)
                    AddEffect(employee.effectId);
            }
        }
        foreach (var equipment in batch.GetEquipmentList())
            AddEffect(equipment.effectId);

        // A stable sort, so equal sort orders keep the order they were gathered in.
        return effects.OrderBy(e => e.sortOrderZeroIsFirst).ToList();
    }

    /// <summary>The equipment rows the batch was brewed with; unknown ids are skipped.</summary>
    public static List<MetaEquipment> GetEquipmentList(this MetaBeerBatch batch)
    {
        var list = new List<MetaEquipment>();
        if (batch?.equipmentUsed == null)
            return list;
        foreach (int id in batch.equipmentUsed)
        {
            var e = MetaEquipmentManager.Instance.Get(id);
            if (e != null)
                list.Add(e);
        }
        return list;
    }

    /// <summary>Scales a worker's dexterity, intelligence and patience (rounded, kept within 1 to 10); ingenuity stays.</summary>
    public static void FactorWorkerAttributes(BatchWorker worker, float factor)
    {
        var a = worker?.attributes;
        if (a == null)
            return;
        a.dexterity = Qel.Utils.Clamp(Rules.Round(a.dexterity * factor), 1, 10);
        a.intelligence = Qel.Utils.Clamp(Rules.Round(a.intelligence * factor), 1, 10);
        a.patience = Qel.Utils.Clamp(Rules.Round(a.patience * factor), 1, 10);
    }

    public static void AddFlavor(this MetaBeerBatch batch, int id)
    {
        batch.flavors = Rules.Append(batch.flavors, id);
    }

    // ------------------------------------------------------------------ brewing, frame by frame

    /// <summary>
    /// The per-frame step of a brewing batch: adds the frame's worked time and makes the quality
    /// rolls that fall due (several in a long frame), 25 in each stage. Only while it brews.
    /// </summary>
    public static void UpdateClient(this MetaBeerBatch batch)
    {
        if (batch == null || batch.state < EBatchState.Cleaning || batch.state > EBatchState.Packaging)
            return;
        var player = MetaPlayerManager.User;
        if (player == null)
            return;

        float d = Rules.Host.FrameTime / player.monthInSeconds;
        batch.workedTime += d;
        batch.qualityTimeAccumulation += d;

        float interval = BrewingLine.Instance.GetStageTime(batch.state) / kRollsPerStation;
        if (Qel.Utils.Approx(interval, 0f))
        {
            Qel.Log.Error("qualityAddInterval is 0!  Forcing it to a reasonable value.");
            interval = kFallbackRollIntervalMonths;
        }

        while (batch.qualityTimeAccumulation >= interval && batch.numTimesRolledForQuality <= MetaBeerBatch.kNumQualityRollsAllowed)
        {
            batch.qualityTimeAccumulation -= interval;
            batch.RollForQuality();
            if (batch.numTimesRolledForQuality < kMiceRollLimit && player.tutorialStep == ETutorialStep.DoneNewUserTutorial)
            {
                float draw = Qel.Utils.RandomValue;
                if (batch.chanceToSpawnMice >= draw)
                {
                    Rules.Host.SpawnMouse();
                    Qel.Utils.CallLater(ShowMiceTipOnce, 1f);
                }
            }
        }
        MetaBeerBatchManager.Instance.Dirty = true;
    }

    // A second after a mouse comes out: the tip shows once per batch, and only over the brewery itself.
    // The check is made when the call runs, so a screen opened meanwhile keeps the tip for a later mouse.
    static void ShowMiceTipOnce()
    {
        var line = BrewingLine.Instance;
        if (Rules.Presenter.CurrentMenu != RulesMenu.InGameView || line.miceTipShownThisBatch)
            return;
        line.miceTipShownThisBatch = true;
        MetaTipManager.Instance.ShowTip("mice");
    }

    /// <summary>
    /// One quality roll: rolls 1 to 25 are the cleaner's, 26 to 50 the masher-boiler's, 51 to 75 the
    /// fermenter's and 76 to 100 the packager's; later rolls count but add nothing. A success adds a
    /// random amount from the worker's power band to that worker's quality.
    /// </summary>
    public static void RollForQuality(this MetaBeerBatch batch)
    {
        batch.numTimesRolledForQuality++;
        int n = batch.numTimesRolledForQuality;

        // Rolls come in four runs of 25, one per station in working order.
        int station = Math.Max(0, n - 1) / kRollsPerStation;
        var worker = n <= MetaBeerBatch.kNumQualityRollsAllowed ? Worker(batch, station) : null;

        // An empty slot (nobody at the station) makes no draw and adds nothing.
        var a = worker?.attributes;
        if (a != null)
        {
            // The cleaner's patience, the two middle stations' intelligence and dexterity, the packager's dexterity.
            float chance = station == 0 ? BatchWorkerHelper.GetChanceToAddQuality(a.patience, 10)
                : station < 3 ? BatchWorkerHelper.GetChanceToAddQuality(a.intelligence + a.dexterity, 20)
                : BatchWorkerHelper.GetChanceToAddQuality(a.dexterity, 10);
            if (Qel.Utils.RandomValue < chance)
            {
                int power = Rules.Round((a.intelligence + a.dexterity + a.patience) / 3f);
                float lower = BatchWorkerHelper.GetQualityAddedLowerBound(power);
                float upper = BatchWorkerHelper.GetQualityAddedUpperBound(power);
                float amount = Qel.Utils.RandomRange(lower, upper);
                worker.quality += amount;
                float scale = (amount - lower) / (upper - lower) * 16f + 22f;
                Rules.Host.ShowStaffFloatingText(worker.metaEmployeeId, RollText(amount), kRollTextRise, kRollTextSpreadX, kRollTextSpreadY, scale);
            }
        }
        MetaBeerBatchManager.Instance.Dirty = true;
    }

    // "+{0:F0}" of the amount: F0 rounds a half to even, as Round does.
    static string RollText(float amount)
    {
        int i = Rules.Round(amount);
        return i >= 0 && i < _rollTexts.Length ? _rollTexts[i] : "+" + amount.ToString("F0", Rules.Text);
    }

    // ------------------------------------------------------------------ finishing

    /// <summary>
    /// Finishes a brewed batch: the remaining rolls, yield and units, the end of brewing stamped now and
    /// the costs of the months it took, shelf life, quality, the fired effects with the quality cap they
    /// build, experience, and the batch waits in the holding area.
    /// </summary>
    public static void FinalizeBatch(this MetaBeerBatch batch)
    {
        if (batch == null)
            return;
        var player = MetaPlayerManager.User;
        while (batch.numTimesRolledForQuality < MetaBeerBatch.kNumQualityRollsAllowed)
            batch.RollForQuality();

        batch.xp = 0f;
        float yield = batch.GetYield();
        batch.unitsYield = yield;
        batch.units = yield;
        batch.unitsRemaining = yield;
        batch.monthsAtBrewEnd = Rules.Now;
        CalculateCosts(batch);
        batch.shelfLifeMonths = kShelfLifeMonths;

        float rolled = 0f;
        if (batch.workers != null)
        {
            foreach (var worker in batch.workers)
            {
                if (worker != null)
                    rolled += worker.quality;
            }
        }
        batch.quality = Rules.Round(rolled + batch.GetCraftAddedQuality());

        // The cap is built only from fired effects: a batch whose effects add nothing to it ends at 0.
        float cap = 0f;
        if (batch.triggeredEffectIds != null)
        {
            foreach (int id in batch.triggeredEffectIds)
            {
                var e = MetaEffectManager.Instance.Get(id);
                if (e == null)
                    continue;
                batch.unitsYield *= e.factorYield;
                batch.units *= e.factorYield;
                batch.unitsRemaining *= e.factorYield;
                batch.quality = Rules.Round(e.factorQuality * (batch.quality + e.addQuality));
                batch.xp = (batch.xp + e.addXp) * e.factorXp;
                batch.shelfLifeMonths *= e.factorShelfLife;
                cap = (cap + e.addMaxQualityAllowed) * e.factorMaxQualityAllowed;
                if (e.resetMainEmployeeStats)
                    ResetMainEmployeeStats(player);
                if (e.spawnDynamicEvent)
                    BrewingLine.Instance.numDynamicEventsToSpawnAfterHide++;
            }
        }

        if (player != null && player.reducedYieldEnabled)
        {
            batch.unitsYield /= 2f;
            batch.units /= 2f;
            batch.unitsRemaining /= 2f;
        }

        int roundedCap = Rules.Round(cap);
        if (roundedCap < batch.quality)
        {
            batch.quality = roundedCap;
            if (batch.metaRecipeId != MetaRecipeManager.kTutorialRecipeId)
                Qel.Utils.CallLater(() => MetaTipManager.Instance.ShowTip("qualityCap"), 2f);
        }

        batch.unitsYield = Rules.RoundF(batch.unitsYield);
        batch.units = Rules.RoundF(batch.units);
        batch.unitsRemaining = Rules.RoundF(batch.units);

        if (batch.metaRecipeId == MetaRecipeManager.kVornRecipeId)
        {
            batch.quality = 108;
            batch.units = 1f;
            batch.unitsRemaining = 1f;
            batch.unitsYield = 1f;
        }

        batch.xp = Rules.RoundF(batch.xp);
        batch.storageSlot = MetaBeerBatch.kStorageSlotHolding;

        Rules.Presenter.SetChallengeAlertEnabled(false);
        MetaChallengeManager.EvaluateChallengesOfKind(typeof(MetaChallengeBeerBatch), batch);
        Rules.Host.SubmitHighScoreBatchQuality(batch.quality);
    }

    // The main employee's attributes go back to 2 each; the points above those 8 come back to spend.
    static void ResetMainEmployeeStats(MetaPlayer player)
    {
        if (player?.staffIds == null || player.staffIds.Length == 0)
            return;
        var employee = MetaEmployeeManager.Instance.Get(player.staffIds[0]);
        if (employee == null)
            return;
        var a = employee.attributes ??= new EmployeeAttributes();
        int oldSum = a.dexterity + a.ingenuity + a.intelligence + a.patience;
        a.dexterity = a.ingenuity = a.intelligence = a.patience = 2;
        // An employee who had fewer than 8 points in all is raised to 2s without owing points.
        employee.pointsToSpend += Math.Max(0, oldSum - 8);
        MetaEmployeeManager.Instance.Dirty = true;
        Rules.Presenter.ShowBanner("Main Employee Attributes Reset!", IRulesPresenter.kDefaultBannerSeconds, null);
    }

    /// <summary>
    /// Labour and supply costs: every staff member's salary for the months the batch brewed (the whole
    /// staff is paid, not only its workers) and the recipe's estimated ingredient cost.
    /// </summary>
    public static void CalculateCosts(this MetaBeerBatch batch)
    {
        float months = batch.monthsAtBrewEnd - batch.monthsAtBrewStart;
        float labor = 0f;
        var staff = Rules.Host.StaffEmployees();
        if (staff != null)
        {
            for (int i = 0; i < staff.Count; i++)
            {
                if (staff[i] != null)
                    labor += months * staff[i].GetCurrentSalary();
            }
        }
        batch.laborCost = labor;
        var recipe = batch.GetRecipe();
        batch.supplyCost = recipe != null ? recipe.GetEstimatedCost() : 0;
    }
}
