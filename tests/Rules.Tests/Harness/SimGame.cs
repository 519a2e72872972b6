using VornData;

namespace Vorn.Simulation;

/// <summary>
/// A headless game for tests and measurements: a content set loaded into the stores, one player, and a
/// fixed-step frame loop that runs the game's own steps in the game's order (clock, brewing line,
/// marketplaces, events when asked, deferred calls). In place of the brewery scene it answers the
/// brewing line with staff who are where they are sent at once and hand over at once. Every call the
/// rules make upward lands in <see cref="Recorder"/>.
/// </summary>
public sealed class SimGame : IBrewingRuntime
{
    public readonly SimRecorder Recorder;
    public readonly MetaPlayer Player;
    public MetaBeerBatch Brewing => BrewingLine.Instance.currentBatch;
    /// <summary>Batches finished by this game's brewery, in order.</summary>
    public readonly List<MetaBeerBatch> Finished = new();
    /// <summary>The event step, run in each frame after the marketplaces' when set (the career harness sets it).</summary>
    public Action EventsStep;

    readonly Dictionary<int, SimWorker> _workers = new();

    SimGame(SimRecorder recorder, MetaPlayer player)
    {
        Recorder = recorder;
        Player = player;
    }

    /// <summary>
    /// Resets the framework and the rules, loads the content and makes a new game: a player with the
    /// given coins and staff (content employee ids), tutorial done, 40 s months. The game's own progression rules
    /// (salaries, costs, hiring, rewards, challenges, tips) answer.
    /// </summary>
    public static SimGame Create(SimContent content = null, float coins = 1000f, int[] staff = null, bool quiet = false)
    {
        Qel.FrameworkReset.ResetAll();
        Vorn.Tests.Support.FrameworkStandIns.Wire();
        var data = Vorn.Tests.Support.DataStandIns.Wire();
        DataReset.ResetAll();
        RulesReset.ResetAll();
        (content ?? SimContent.Standard()).Load();

        var player = MetaPlayerManager.Instance.AddNewPlayerItem();
        player.Name = "Sim Brewery";
        player.softCash = coins;
        player.tutorialStep = ETutorialStep.DoneNewUserTutorial;
        player.staffIds = staff ?? new[] { SimContent.Brewer1, SimContent.Brewer2, SimContent.Brewer3, SimContent.Brewer4 };
        data.Host.Pid = player.id;

        var recorder = new SimRecorder { Quiet = quiet };
        var game = new SimGame(recorder, player);
        recorder.Install();
        BrewingLine.Runtime.Set(game);
        Qel.RandomSource.Current = new Qel.SystemRandom(1234);
        return game;
    }

    public float Months => Player.GetMonths();

    /// <summary>Puts these employees (content ids) on the staff with their characters placed, as a load does.</summary>
    public void SetStaff(params int[] ids)
    {
        Player.staffIds = ids;
        foreach (int id in ids)
            Player.AddStaffMemberAsCharacter(MetaEmployeeManager.Instance.Get(id));
    }

    // ------------------------------------------------------------------ brewing

    /// <summary>
    /// Starts brewing a batch of the recipe with four workers (employee ids, station order) and the
    /// craft points given, as the brewing wizard does: the brewing line makes its row, takes the
    /// ingredients, sets it up and cuts its stages.
    /// </summary>
    public MetaBeerBatch StartBrew(int recipeId, int[] workers = null, int speed = 0, int quality = 0, int yield = 0)
    {
        workers ??= Player.staffIds.Take(4).ToArray();
        int number = MetaBeerBatchManager.Instance.Data.Count(b => b.Name != null && b.Name.Contains("-A"));
        var review = new MetaBeerBatch
        {
            Name = (number + 1).ToString("D3") + "-A",
            metaRecipeId = recipeId,
            craftSpeed = speed,
            craftQuality = quality,
            craftYield = yield,
        };
        for (int slot = 0; slot < 4; slot++)
        {
            review.workers[slot] = new BatchWorker();
            BatchWorkerHelper.InitWorker(review.workers[slot], workers[Math.Min(slot, workers.Length - 1)]);
        }
        BrewingLine.Instance.BrewRecipe(review);
        return Brewing;
    }

    /// <summary>Brews a batch to the end at the given frame step and returns it, finished in the holding area.</summary>
    public MetaBeerBatch Brew(int recipeId, int[] workers = null, int speed = 0, int quality = 0, int yield = 0, float step = 1f / 60f)
    {
        var batch = StartBrew(recipeId, workers, speed, quality, yield);
        while (Brewing == batch)
            Step(step);
        return batch;
    }

    // ------------------------------------------------------------------ the brewery, as the brewing line sees it

    IBrewingWorker IBrewingRuntime.FindWorker(int employeeId)
    {
        if (employeeId == -1 || Player.staffIds == null || Array.IndexOf(Player.staffIds, employeeId) < 0)
            return null;
        if (!_workers.TryGetValue(employeeId, out var worker))
        {
            var employee = MetaEmployeeManager.Instance.Get(employeeId);
            if (employee == null)
                return null;
            _workers[employeeId] = worker = new SimWorker(employee);
        }
        return worker;
    }

    void IBrewingRuntime.ShowProgress(float progress) { }

    void IBrewingRuntime.BatchStarted(MetaBeerBatch batch) { }

    void IBrewingRuntime.BatchFinalized(MetaBeerBatch batch) { }

    /// <summary>The finished batch is noted; closing its dialog, which nobody reads here, lets banners and alerts out again.</summary>
    void IBrewingRuntime.BatchFinished(MetaBeerBatch batch)
    {
        Finished.Add(batch);
        RulesSeams.Presenter.Value.SetBannersEnabled(true);
        RulesSeams.Presenter.Value.SetChallengeAlertEnabled(true);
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

    /// <summary>The marketplace step the runtime runs: each visible marketplace opened or closed as the month wants, then its sale step.</summary>
    public void UpdateMarketplaces() => MarketplaceTrading.Instance.Update();

    // ------------------------------------------------------------------ frames

    /// <summary>One unpaused frame: level time, the clock, the brewing line, marketplaces, events (when set), then the deferred calls.</summary>
    public void Step(float seconds)
    {
        Recorder.Frame = seconds;
        Qel.LevelClock.Advance(seconds);
        Player.AddGameTime(seconds, false);
        BrewingLine.Instance.Update();
        UpdateMarketplaces();
        EventsStep?.Invoke();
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
