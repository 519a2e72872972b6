using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Runtime.Tests.Sim;

/// <summary>
/// A staff character that walks by counting frames and follows the work cycle the brewing runtime relies on: sent to
/// a station it arrives after a few unpaused frames (the next frame when placed at once) and starts work when the
/// batch is in that station's state; told to finish it hands over (a walk, then the next station and the next state),
/// moves from the mash tun to the kettle half way, and the packager hands over at once. Every call is recorded.
/// </summary>
sealed class TestWorker : IBrewingWorker
{
    readonly TestCrew _crew;
    int _walkLeft;
    Action _onArrival;

    public TestWorker(MetaEmployee employee, TestCrew crew)
    {
        metaEmployee = employee;
        _crew = crew;
    }

    public MetaEmployee metaEmployee { get; }
    public bool InPlace { get; private set; } = true;
    public bool Destroyed { get; private set; }

    public void GoToWork(EWorkStation station, bool instantly)
    {
        _crew.Record(this, "GoToWork " + station + (instantly ? " at once" : ""));
        metaEmployee.station = station;
        MetaEmployeeManager.Instance.Dirty = true;
        if (station is < EWorkStation.Cleaning or > EWorkStation.Packaging)
            return;
        Walk(instantly ? 1 : _crew.WalkFrames, DoWork);
    }

    void Walk(int frames, Action onArrival)
    {
        InPlace = false;
        _walkLeft = Math.Max(1, frames);
        _onArrival = onArrival;
    }

    public void Tick()
    {
        if (_walkLeft <= 0)
            return;
        if (--_walkLeft > 0)
            return;
        InPlace = true;
        var arrival = _onArrival;
        _onArrival = null;
        arrival?.Invoke();
    }

    void DoWork()
    {
        var brewing = BrewingManager.Instance;
        var batch = brewing.currentBatch;
        if (batch == null || !BrewingManager.StationWorksInState(metaEmployee.station, batch.state))
            return;
        if (metaEmployee.station == EWorkStation.Cleaning)
            batch.monthsAtBrewStart = VornMain.User.GetMonths();
        brewing.currentWorkerInPlace = true;
        _crew.Record(this, "DoWork " + metaEmployee.station);
    }

    public void FinishWork()
    {
        var brewing = BrewingManager.Instance;
        var station = metaEmployee.station;
        _crew.Record(this, "FinishWork " + station);
        switch (station)
        {
            case EWorkStation.Cleaning:
            case EWorkStation.Boiling:
            case EWorkStation.Fermenting:
                brewing.currentWorkerInPlace = false;
                Walk(_crew.WalkFrames, () =>
                {
                    _crew.Record(this, "Next " + brewing.GetNextStation(metaEmployee.id, station));
                    brewing.BeginNextState();
                });
                break;
            case EWorkStation.Mashing:
                GoToWork(EWorkStation.Boiling, false);
                brewing.currentWorkerInPlace = false;
                break;
            case EWorkStation.Packaging:
                _crew.Record(this, "Next " + brewing.GetNextStation(metaEmployee.id, station));
                brewing.BeginNextState();
                break;
        }
    }

    public void AlignToStationInstantly() { }
    public void SetVisible(bool visible) { }
    public void Destroy() => Destroyed = true;
}

/// <summary>The test workers of one game: made by the root object for every staff member, walked each unpaused frame.</summary>
sealed class TestCrew
{
    readonly List<TestWorker> _workers = new();
    public int WalkFrames = 6;
    public readonly List<string> Calls = new();

    public IReadOnlyList<TestWorker> Workers => _workers;

    /// <summary>Makes the root object build test workers from now on, and walks them from its per-frame hook.</summary>
    public static TestCrew Install(GameHarness game)
    {
        var crew = new TestCrew();
        game.Main.MakeStaffCharacter = e =>
        {
            var w = new TestWorker(e, crew);
            crew._workers.Add(w);
            return w;
        };
        game.Main.onUpdate += () =>
        {
            if (game.Main.Paused)
                return;
            foreach (var w in crew._workers.ToArray())
            {
                if (!w.Destroyed)
                    w.Tick();
            }
        };
        return crew;
    }

    public void Record(TestWorker w, string call) => Calls.Add(w.metaEmployee.id + ": " + call);

    public TestWorker Of(int employeeId) => _workers.Last(w => !w.Destroyed && w.metaEmployee.id == employeeId);
}

/// <summary>Set-up shared by the runtime tests: a started game with four staff, batches, the clock and dialogs.</summary>
static class SimWorld
{
    /// <summary>A started game past the tutorial, four staff members walking as test workers, a month of 4 s, coins to spare.</summary>
    public static (GameHarness Game, TestCrew Crew) Start(HarnessContent content = null, float monthInSeconds = 4f)
    {
        var game = GameHarness.Boot(new HarnessOptions { Content = content });
        var crew = TestCrew.Install(game);
        game.CreateGame("Sim Brewery", 1, HarnessContent.FirstEmployees, tutorialDone: true);
        game.User.ChangeMonthInSeconds(monthInSeconds);
        // Enough for years of payroll, so no shortfall dialog stops the clock.
        game.User.softCash = 1000000f;
        game.Frame();
        return (game, crew);
    }

    /// <summary>The wizard's review batch: the recipe and, slot by slot, the employees (the staff in order by default).</summary>
    public static MetaBeerBatch Review(int recipeId = HarnessContent.PaleRecipe, params int[] workers)
    {
        var staff = VornMain.User.staffIds;
        var batch = new MetaBeerBatch { Name = "001-A", metaRecipeId = recipeId };
        for (int slot = 0; slot < 4; slot++)
        {
            batch.workers[slot] = new BatchWorker();
            BatchWorkerHelper.InitWorker(batch.workers[slot], workers.Length > slot ? workers[slot] : staff[slot]);
        }
        return batch;
    }

    /// <summary>The game clock set to a number of months (at the current month length).</summary>
    public static void SetMonths(MetaPlayer player, float months)
    {
        player.baseMonth = months;
        player.gameTimeSecondsAtCurrentMonthInSecondsRate = 0f;
    }

    /// <summary>A batch of the store that has finished brewing, with units, quality and revenue as given, costing 4 coins a unit.</summary>
    public static MetaBeerBatch AddFinishedBatch(EBatchState state, float units, int quality = 100, float salesRevenue = 0f)
    {
        var batch = MetaBeerBatchManager.Instance.AddNewPlayerItem();
        batch.Name = "Made-" + (-batch.id);
        batch.metaRecipeId = HarnessContent.PaleRecipe;
        batch.state = state;
        batch.units = units;
        batch.unitsYield = units;
        batch.unitsRemaining = state == EBatchState.SoldOut ? 0f : units;
        batch.quality = quality;
        batch.salesRevenue = salesRevenue;
        // Costs of 4 coins a unit, so a price has a markup customers can weigh.
        batch.laborCost = 2f * units;
        batch.supplyCost = (int)(2f * units);
        batch.shelfLifeMonths = 2f;
        batch.storageSlot = state == EBatchState.PromptForAction ? MetaBeerBatch.kStorageSlotHolding : MetaBeerBatch.kStorageSlotNotInStorage;
        MetaBeerBatchManager.Instance.Dirty = true;
        return batch;
    }

    /// <summary>Taps the button with that caption on the top dialog (after the frames that lay its row out).</summary>
    public static void TapDialogButton(GameHarness game, string caption)
    {
        game.Frames(2);
        var row = UIManager.CurrentModal.PrefabGo.Find("ButtonContainer");
        for (int i = 0; i < row.ChildCount; i++)
        {
            var button = row.GetChild(i);
            if (button.Find("Label")?.Get<Label>()?.Text == caption)
            {
                game.Tap(button);
                return;
            }
        }
        throw new InvalidOperationException("The top dialog has no button " + caption + ".");
    }

    public static string DialogText(ModalBase modal) => modal.MessageLabel.Text;
}
