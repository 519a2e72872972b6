using VornData;

namespace Vorn.Simulation;

/// <summary>
/// A headless game for tests and measurements: a content set loaded into the stores, one player, a
/// brewing runtime and a marketplace runtime that drive the rules as the game's runtimes do, and a
/// fixed-step frame loop (clock, brewing, marketplaces, deferred calls). Every call the rules make
/// upward lands in <see cref="Recorder"/>.
/// </summary>
public sealed class SimGame
{
    public readonly SimRecorder Recorder;
    public readonly MetaPlayer Player;
    public MetaBeerBatch Brewing { get; private set; }
    /// <summary>Batches finished by this game's brewery, in order.</summary>
    public readonly List<MetaBeerBatch> Finished = new();

    float _cleanEnd, _mashEnd, _fermentEnd;
    float _frameTime;
    bool _marketsChanged;

    SimGame(SimRecorder recorder, MetaPlayer player)
    {
        Recorder = recorder;
        Player = player;
    }

    /// <summary>
    /// Resets the framework and the rules, loads the content and makes a new game: a player with the
    /// given coins and staff (content employee ids), tutorial done, 40 s months. With
    /// <paramref name="progressionStandIns"/> the progression rules (salaries, costs, hiring, rewards,
    /// challenges, tips) are the harness's small stand-ins and challenges and tips are only recorded;
    /// without, the game's own progression rules answer.
    /// </summary>
    public static SimGame Create(SimContent content = null, float coins = 1000f, int[] staff = null, bool quiet = false, bool progressionStandIns = true)
    {
        Qel.FrameworkReset.ResetAll();
        Vorn.Tests.Support.FrameworkStandIns.Wire();
        var data = Vorn.Tests.Support.DataStandIns.Wire();
        DataReset.ResetAll();
        RulesHooks.ResetAll();
        (content ?? SimContent.Standard()).Load();

        var player = MetaPlayerManager.Instance.AddNewPlayerItem();
        player.Name = "Sim Brewery";
        player.softCash = coins;
        player.tutorialStep = ETutorialStep.DoneNewUserTutorial;
        player.staffIds = staff ?? new[] { SimContent.Brewer1, SimContent.Brewer2, SimContent.Brewer3, SimContent.Brewer4 };
        data.Host.Pid = player.id;

        var recorder = new SimRecorder { Quiet = quiet };
        var game = new SimGame(recorder, player);
        recorder.Install(progressionStandIns);
        if (progressionStandIns)
            SimProgression.Install(recorder);
        RulesHooks.FrameTime = () => game._frameTime;
        RulesHooks.CurrentBrewingBatch = () => game.Brewing;
        RulesHooks.ProcessBrewQueue = game.ProcessBrewQueue;
        RulesHooks.SaveMarketplacesAtEndOfUpdate = () => game._marketsChanged = true;
        Qel.RandomSource.Current = new Qel.SystemRandom(1234);
        return game;
    }

    public float Months => Player.GetMonths();

    // ------------------------------------------------------------------ brewing

    /// <summary>
    /// Starts brewing a batch of the recipe with four workers (employee ids, station order) and the
    /// craft points given, as the brewing runtime does: a new row, its workers, its set-up, its stages.
    /// </summary>
    public MetaBeerBatch StartBrew(int recipeId, int[] workers = null, int speed = 0, int quality = 0, int yield = 0)
    {
        workers ??= Player.staffIds.Take(4).ToArray();
        var batch = MetaBeerBatchManager.Instance.AddNewPlayerItem();
        int number = MetaBeerBatchManager.Instance.Data.Count(b => b.Name != null && b.Name.Contains("-A"));
        batch.Name = (number + 1).ToString("D3") + "-A";
        batch.metaRecipeId = recipeId;
        batch.craftSpeed = speed;
        batch.craftQuality = quality;
        batch.craftYield = yield;
        batch.monthsAtBrewStart = Months;
        for (int slot = 0; slot < 4; slot++)
        {
            batch.workers[slot] = new BatchWorker();
            BatchWorkerHelper.InitWorker(batch.workers[slot], workers[Math.Min(slot, workers.Length - 1)]);
        }
        batch.state = EBatchState.WaitingToBegin;
        batch.InitializeBatch(false); // cuts the brewing time into the stage times the rolls follow
        _cleanEnd = RulesHooks.StageTime(EBatchState.Cleaning);
        _mashEnd = _cleanEnd + RulesHooks.StageTime(EBatchState.MashingBoiling);
        _fermentEnd = _mashEnd + RulesHooks.StageTime(EBatchState.Fermenting);
        RulesHooks.SetMiceTipShownThisBatch(false);
        Brewing = batch;
        return batch;
    }

    /// <summary>Brews a batch to the end at the given frame step and returns it, finished in the holding area.</summary>
    public MetaBeerBatch Brew(int recipeId, int[] workers = null, int speed = 0, int quality = 0, int yield = 0, float step = 1f / 60f)
    {
        var batch = StartBrew(recipeId, workers, speed, quality, yield);
        while (Brewing == batch)
            Step(step);
        return batch;
    }

    void UpdateBrewing()
    {
        var batch = Brewing;
        if (batch == null)
            return;
        if (batch.state == EBatchState.WaitingToBegin)
            batch.state = EBatchState.Cleaning;
        batch.UpdateClient();
        float worked = batch.workedTime;
        if (batch.state == EBatchState.Cleaning && worked >= _cleanEnd)
            batch.state = EBatchState.MashingBoiling;
        if (batch.state == EBatchState.MashingBoiling && worked >= _mashEnd)
            batch.state = EBatchState.Fermenting;
        if (batch.state == EBatchState.Fermenting && worked >= _fermentEnd)
            batch.state = EBatchState.Packaging;
        if (batch.state == EBatchState.Packaging && worked >= batch.totalMonths)
        {
            batch.state = EBatchState.PromptForAction;
            batch.monthsAtBrewEnd = Months;
            batch.FinalizeBatch();
            RulesHooks.SetChallengeAlertEnabled(true);
            Brewing = null;
            Finished.Add(batch);
        }
    }

    void ProcessBrewQueue()
    {
        var queued = Player.queuedBatch;
        if (queued == null || Brewing != null || MetaBeerBatchManager.HoldingAreaBatch != null)
            return;
        Player.queuedBatch = null;
        StartBrew(queued.metaRecipeId, queued.workers.Select(w => w?.metaEmployeeId ?? -1).ToArray(), queued.craftSpeed, queued.craftQuality, queued.craftYield);
    }

    /// <summary>
    /// A finished batch made directly in the batch store (no brewing): the recipe, units, quality and costs,
    /// in the holding area (or, in any other state, storage slot 1), named "{count:D3}-A" unless named.
    /// </summary>
    public static MetaBeerBatch AddFinishedBatch(int recipeId = SimContent.PaleRecipe, float units = 60f, int quality = 80,
        float laborCost = 0f, int supplyCost = 36, string name = null, EBatchState state = EBatchState.PromptForAction)
    {
        var b = MetaBeerBatchManager.Instance.AddNewPlayerItem();
        b.Name = name ?? string.Format("{0:D3}-A", MetaBeerBatchManager.Instance.Data.Count);
        b.metaRecipeId = recipeId;
        b.units = units;
        b.unitsYield = units;
        b.unitsRemaining = units;
        b.quality = quality;
        b.laborCost = laborCost;
        b.supplyCost = supplyCost;
        b.shelfLifeMonths = 2f;
        b.state = state;
        b.storageSlot = state == EBatchState.PromptForAction ? MetaBeerBatch.kStorageSlotHolding : 1;
        return b;
    }

    // ------------------------------------------------------------------ marketplaces

    public MetaMarketplace Market(int id) => MetaMarketplaceManager.Instance.Get(id);

    /// <summary>Stocks the batch (all its units unless told) at a marketplace, answering every question with "Yes".</summary>
    public bool Stock(MetaBeerBatch batch, int marketplaceId, int price, int amount = -1)
    {
        var m = Market(marketplaceId);
        if (!m.isOpen)
            UpdateMarketplaces();
        return m.StockBatch(batch, price, amount < 0 ? (int)batch.units : amount, Player.id, true, true, null);
    }

    /// <summary>The marketplace runtime's pass: open or close each visible marketplace as the month wants, then its sale step.</summary>
    public void UpdateMarketplaces()
    {
        float month = Player.GetCurrentYearMonths();
        var store = MetaMarketplaceManager.Instance;
        for (int i = 0; i < store.Data.Count; i++)
        {
            var m = store.Data[i];
            if (!m.Visible)
                continue;
            bool should = m.ShouldBeOpen(month);
            if (should != m.isOpen)
            {
                if (should)
                    m.Open();
                else
                    m.Close();
                _marketsChanged = true;
            }
            if (m.isOpen)
                m.UpdateClient();
        }
        if (_marketsChanged)
        {
            _marketsChanged = false;
            store.Dirty = true;
            RulesHooks.SaveWhenAppropriate();
        }
    }

    // ------------------------------------------------------------------ frames

    /// <summary>One unpaused frame: level time, the clock, brewing, marketplaces, then the deferred calls.</summary>
    public void Step(float seconds)
    {
        _frameTime = seconds;
        Qel.LevelClock.Advance(seconds);
        Player.AddGameTime(seconds, false);
        UpdateBrewing();
        UpdateMarketplaces();
        Qel.Utils.Update();
    }

    /// <summary>Runs whole game months at a fixed frame step; returns the number of frames run.</summary>
    public int RunMonths(float months, float step = 1f / 60f) => RunMonths(Player, Step, months, step);

    /// <summary>Runs frames until the condition holds or the months run out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxMonths, float step = 1f / 60f) => RunUntil(Player, Step, condition, maxMonths, step);

    /// <summary>Runs <paramref name="frame"/> at a fixed step for as many frames as the player's months take.</summary>
    internal static int RunMonths(MetaPlayer player, Action<float> frame, float months, float step)
    {
        int frames = FramesFor(player, months, step);
        for (int i = 0; i < frames; i++)
            frame(step);
        return frames;
    }

    /// <summary>Runs <paramref name="frame"/> until the condition holds or the months run out; true when it held.</summary>
    internal static bool RunUntil(MetaPlayer player, Action<float> frame, Func<bool> condition, float maxMonths, float step)
    {
        int frames = FramesFor(player, maxMonths, step);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
                return true;
            frame(step);
        }
        return condition();
    }

    static int FramesFor(MetaPlayer player, float months, float step) => (int)MathF.Ceiling(months * player.monthInSeconds / step);
}
