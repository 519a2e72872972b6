using Qel;
using Vorn.Platform;

namespace VornData;

/// <summary>
/// A staff character as the brewing line drives it through the stations: sent to a station (walking, or put there at
/// once), told that its stage is done (its hand-over to the next station; also the half-time move from the mash tun
/// to the kettle), and asked whether it stands where it was sent. An employee without such a character counts as
/// having none, and the line then moves that worker's stages on by itself.
/// </summary>
public interface IBrewingWorker
{
    MetaEmployee metaEmployee { get; }

    /// <summary>Sets the employee's station and walks there (or is put there at once); on arrival the work starts.</summary>
    void GoToWork(EWorkStation station, bool instantly);

    /// <summary>The stage's work is done: the worker hands over to the next station.</summary>
    void FinishWork();

    /// <summary>Standing on the spot it was last sent to.</summary>
    bool InPlace { get; }
}

/// <summary>
/// What the brewing line asks of the brewing runtime above it: the staff characters that carry a batch between the
/// stations, the scene's progress bar, and what the start and the end of a batch save and show.
/// </summary>
public interface IBrewingRuntime
{
    /// <summary>The staff character working for the employee, or null (asked every frame, so quietly).</summary>
    IBrewingWorker FindWorker(int employeeId);

    /// <summary>The scene's progress bar shows the overall progress (0..1) of the batch being brewed; 0 hides it.</summary>
    void ShowProgress(float progress);

    /// <summary>A batch has started brewing: it is saved at the end of the frame.</summary>
    void BatchStarted(MetaBeerBatch batch);

    /// <summary>A brewed batch has been finalised: the finished-batch dialog takes it, before its workers gain their experience.</summary>
    void BatchFinalized(MetaBeerBatch batch);

    /// <summary>
    /// The finished batch waits in the holding area: the scene's mice go back, and once the end-of-frame save has run
    /// the finished-batch dialog shows and a backup follows a second later.
    /// </summary>
    void BatchFinished(MetaBeerBatch batch);
}

/// <summary>
/// The one batch being brewed. Turns the brewing wizard's review batch into a stored batch, takes the ingredients,
/// keeps the one-deep brew queue (in the player record), cuts the brewing time into the four stage times, and each
/// unpaused frame lets the brewing rules work on the batch and ends stages. The staff characters carry the batch
/// between the stations: the line tells a stage's worker that the work is done, and the worker's hand-over asks for
/// the next state. At the end the batch is finalised, the workers gain their experience and employees who quit are
/// replaced. The brewing runtime, the rules' test harness and the career runs all run this one line.
/// </summary>
public sealed class BrewingLine
{
    public const string kReplaceQueuedBatchModalName = "ReplaceQueuedBatchModal";
    /// <summary>Worked time given to a batch whose masher-boiler has no character, so every remaining stage counts as done.</summary>
    public const float kSkipToEndWorkedTime = 99999.99f;
    /// <summary>The second batch in one session started with everyone in their previous jobs reveals the same-jobs event.</summary>
    public const int kSameJobsBatchesToRevealEvent = 2;

    public static BrewingLine Instance => Singleton<BrewingLine>.Instance;

    /// <summary>The brewing runtime: the characters, the scene and the saves of a batch's start and end.</summary>
    public static readonly Seam<IBrewingRuntime> Runtime = new("brewing runtime");

    BrewingLine() { }

    /// <summary>The batch being brewed, or null.</summary>
    public MetaBeerBatch currentBatch;

    /// <summary>True while the current stage's worker stands at its station and works (the work cycle sets and clears it).</summary>
    public bool currentWorkerInPlace;

    /// <summary>Whether the "mice" tip was shown during this batch.</summary>
    public bool miceTipShownThisBatch;

    /// <summary>
    /// How many dynamic events the finished-batch dialog creates when it hides: the finishing rules add one per fired
    /// effect that asks for one, the dialog's hiding makes them and starts again from 0.
    /// </summary>
    public int numDynamicEventsToSpawnAfterHide;

    int _numTimesSameJobsAssignedThisSession;

    /// <summary>Stage times of the current batch, in game months.</summary>
    public float cleanTime, mashBoilTime, fermentTime, packageTime;

    // The stage whose worker was already told to finish: the hand-over is under way, so it is not told again.
    EBatchState _handOverRequestedFor = EBatchState.Unknown;
    // The missing masher-boiler is reported once per batch, not in every frame it stays missing.
    MetaBeerBatch _missingMasherReportedFor;

    static readonly EBatchState[] kJobsBySlot =
    {
        EBatchState.Cleaning, EBatchState.MashingBoiling, EBatchState.Fermenting, EBatchState.Packaging,
    };

    public float TotalTime => cleanTime + mashBoilTime + fermentTime + packageTime;

    public int NumTimesSameJobsAssignedThisSession => _numTimesSameJobsAssignedThisSession;

    // ---------------------------------------------------------------- stage times

    /// <summary>
    /// Cleaning 1/6 of the batch's total time, mashing and boiling 2/6, fermenting 2/6, packaging 1/6. A batch with no
    /// time (0 or less) is given the standard two months, in the batch itself.
    /// </summary>
    public void SetJobTimes(MetaBeerBatch b)
    {
        if (b == null)
            return;
        if (b.totalMonths <= 0f)
            b.totalMonths = MetaBeerBatchManager.kDefaultBrewTimeMonths;
        float t = b.totalMonths / 6f;
        cleanTime = t;
        mashBoilTime = 2f * t;
        fermentTime = 2f * t;
        packageTime = t;
    }

    /// <summary>The stage time of a brewing state; 0 for any other.</summary>
    public float GetStageTime(EBatchState state) => state switch
    {
        EBatchState.Cleaning => cleanTime,
        EBatchState.MashingBoiling => mashBoilTime,
        EBatchState.Fermenting => fermentTime,
        EBatchState.Packaging => packageTime,
        _ => 0f,
    };

    // ---------------------------------------------------------------- starting and queueing

    /// <summary>Starts brewing a new stored batch made from the wizard's review batch.</summary>
    public void BrewRecipe(MetaBeerBatch reviewBatch)
    {
        var player = MetaPlayerManager.User;
        if (reviewBatch == null || player == null)
        {
            Log.Warning("BrewRecipe needs a batch to brew and a loaded game.");
            return;
        }

        miceTipShownThisBatch = false;
        var batches = MetaBeerBatchManager.Instance;
        var batch = batches.AddNewPlayerItem();
        batch.Name = reviewBatch.Name;
        batch.metaRecipeId = reviewBatch.metaRecipeId;
        batch.monthsAtBrewStart = player.GetMonths();

        // One unit of every listed ingredient, twice for one listed twice; taken even when none is owned.
        foreach (var item in reviewBatch.GetRecipe().GetIngredientsList())
        {
            if (item.quantityOwned < 1)
                Log.Warning("brewing with ingredient user has none of: " + item.Name);
            item.quantityOwned -= 1;
        }

        batch.workers = new BatchWorker[kJobsBySlot.Length];
        for (int slot = 0; slot < batch.workers.Length; slot++)
        {
            batch.workers[slot] = new BatchWorker();
            BatchWorkerHelper.InitWorker(batch.workers[slot], ReviewWorkerId(reviewBatch, slot));
        }

        var employees = MetaEmployeeManager.Instance;
        bool sameJobsAsLastBatch = true;
        for (int slot = 0; slot < kJobsBySlot.Length; slot++)
        {
            var employee = employees.Get(ReviewWorkerId(reviewBatch, slot));
            if (employee == null)
            {
                sameJobsAsLastBatch = false;
                continue;
            }
            if (employee.lastJob != kJobsBySlot[slot])
                sameJobsAsLastBatch = false;
            employee.lastJob = kJobsBySlot[slot];
        }
        // The jobs just noted are compared with the next batch's, also after a reload.
        employees.Dirty = true;

        batch.state = EBatchState.WaitingToBegin;
        batch.craftSpeed = reviewBatch.craftSpeed;
        batch.craftQuality = reviewBatch.craftQuality;
        batch.craftYield = reviewBatch.craftYield;

        ResumeBrewing(batch, false);
        batch.InitializeBatch(false);

        batches.Dirty = true;
        MetaItemManager.Instance.Dirty = true;

        var sameJobsEvent = MetaEventManager.Instance.Get(MetaEventManager.kSissyFussEventId);
        if (sameJobsEvent != null && !sameJobsEvent.Visible && player.sissyFussEventEnabled && sameJobsAsLastBatch)
        {
            _numTimesSameJobsAssignedThisSession++;
            if (_numTimesSameJobsAssignedThisSession >= kSameJobsBatchesToRevealEvent)
            {
                sameJobsEvent.Visible = true;
                MetaEventManager.Instance.Dirty = true;
            }
        }

        Runtime.Value.BatchStarted(batch);
    }

    static int ReviewWorkerId(MetaBeerBatch review, int slot)
    {
        var workers = review.workers;
        return workers != null && slot < workers.Length && workers[slot] != null ? workers[slot].metaEmployeeId : -1;
    }

    /// <summary>
    /// Puts a copy of the batch in the brew queue (one deep). With a batch queued already the player is asked
    /// whether to replace it; <paramref name="onEnqueue"/> (may be null) runs once the copy is queued.
    /// </summary>
    public void EnqueueBatch(MetaBeerBatch batch, Action onEnqueue)
    {
        var player = MetaPlayerManager.User;
        if (batch == null || player == null)
        {
            Log.Warning("EnqueueBatch needs a batch to queue and a loaded game.");
            return;
        }

        if (player.queuedBatch != null)
        {
            string text = string.Format(
                "You can only queue 1 batch at a time, and you already have a batch of {0} queued to brew next.\n\nWould you like to replace the queued batch with this one?",
                RecipeName(player.queuedBatch));
            Rules.Presenter.ShowDialog(new RulesDialog(kReplaceQueuedBatchModalName, "Batch Already Queued", text, 800f, 500f)
                {
                    PausesClock = false,
                    FitHeightToText = true,
                }
                .Button("Replace", () =>
                {
                    var user = MetaPlayerManager.User;
                    if (user != null)
                        user.queuedBatch = null;
                    EnqueueBatch(batch, onEnqueue);
                })
                .Button("Cancel"));
            return;
        }

        player.queuedBatch = CopyForQueue(batch);
        MetaPlayerManager.Instance.Dirty = true;
        Rules.Host.SaveWhenAppropriate();

        Rules.Presenter.ShowBanner(string.Format("{0} enqueued to brew next.", RecipeName(batch)), IRulesPresenter.kDefaultBannerSeconds, () =>
        {
            if (MetaBeerBatchManager.HoldingAreaBatch != null)
                Rules.Presenter.OpenStorageScreen();
        });

        onEnqueue?.Invoke();
    }

    /// <summary>
    /// A copy of every game field of the batch that shares nothing with it: the wizard goes on changing its review
    /// batch (its worker slots in particular), and the queued batch must keep what was queued.
    /// </summary>
    static MetaBeerBatch CopyForQueue(MetaBeerBatch source)
    {
        var copy = new MetaBeerBatch();
        copy.CopyFrom(source);
        if (source.workers != null)
        {
            copy.workers = new BatchWorker[source.workers.Length];
            for (int i = 0; i < source.workers.Length; i++)
            {
                var from = source.workers[i];
                if (from == null)
                    continue;
                var a = from.attributes;
                copy.workers[i] = new BatchWorker
                {
                    metaEmployeeId = from.metaEmployeeId,
                    quality = from.quality,
                    attributes = a == null ? new EmployeeAttributes() : new EmployeeAttributes
                    {
                        patience = a.patience,
                        intelligence = a.intelligence,
                        dexterity = a.dexterity,
                        ingenuity = a.ingenuity,
                    },
                };
            }
        }
        copy.triggeredEffectIds = (int[])source.triggeredEffectIds?.Clone();
        copy.equipmentUsed = (int[])source.equipmentUsed?.Clone();
        copy.flavors = (int[])source.flavors?.Clone();
        return copy;
    }

    /// <summary>Starts the queued batch, unless a finished batch waits in the holding area or a batch brews.</summary>
    public void ProcessBrewQueue()
    {
        var player = MetaPlayerManager.User;
        var queued = player?.queuedBatch;
        if (queued == null || MetaBeerBatchManager.HoldingAreaBatch != null || currentBatch != null)
            return;
        Rules.Presenter.ShowBanner(string.Format("Brewing queued batch of {0}.", RecipeName(queued)), IRulesPresenter.kDefaultBannerSeconds, null);
        BrewRecipe(queued);
        player.queuedBatch = null;
        MetaPlayerManager.Instance.Dirty = true;
    }

    static string RecipeName(MetaBeerBatch batch) => batch?.GetRecipe()?.Name ?? "";

    /// <summary>
    /// Makes the batch current, sets its stage times and sends the workers it still needs to their stations;
    /// <paramref name="instantly"/> puts them there at once (a game that starts with a batch brewing).
    /// </summary>
    public void ResumeBrewing(MetaBeerBatch batch, bool instantly)
    {
        if (batch == null)
            return;
        currentBatch = batch;
        SetJobTimes(batch);
        // Whatever the last batch (maybe of another game) left here does not speak for this one: its workers report
        // in again when they start work.
        currentWorkerInPlace = false;
        _handOverRequestedFor = EBatchState.Unknown;
        _missingMasherReportedFor = null;
        SendWorkersToStations(batch, instantly);
    }

    /// <summary>
    /// Sends the workers still needed, packager first, so that an employee holding several slots ends up at the
    /// earliest station still to be worked.
    /// </summary>
    void SendWorkersToStations(MetaBeerBatch batch, bool instantly)
    {
        var state = batch.state;
        if (state > EBatchState.Packaging)
            return;
        FindWorker(batch.GetPackager())?.GoToWork(EWorkStation.Packaging, instantly);
        if (state <= EBatchState.Fermenting)
            FindWorker(batch.GetFermenter())?.GoToWork(EWorkStation.Fermenting, instantly);
        if (state <= EBatchState.MashingBoiling)
        {
            var station = state == EBatchState.MashingBoiling && GetStepProgress(batch) > 0.5f ? EWorkStation.Boiling : EWorkStation.Mashing;
            FindWorker(batch.GetMasherBoiler())?.GoToWork(station, instantly);
        }
        if (state <= EBatchState.Cleaning)
            FindWorker(batch.GetCleaner())?.GoToWork(EWorkStation.Cleaning, instantly);
    }

    // ---------------------------------------------------------------- the per-frame step

    /// <summary>The per-frame step (only while nothing pauses the game).</summary>
    public void Update()
    {
        var b = currentBatch;
        if (b == null)
            return;

        // The batch shows in the holding area from the packager's hand-over on, but is finished only in the next
        // unpaused frame. Taken out of the holding area in between (stored, stocked or recycled while the game was
        // paused), it is finished where it now stands, so that the brewing line does not wait for it for ever.
        if (!MetaBeerBatchManager.IsBrewing(b.state) && b.state != EBatchState.PromptForAction)
        {
            var movedTo = b.state;
            int slot = b.storageSlot;
            Finish(b);
            b.state = movedTo;
            b.storageSlot = slot;
            return;
        }

        b.UpdateClient();
        Runtime.Value.ShowProgress(GetOverallProgress(b));

        var masherBoiler = FindWorker(b.GetMasherBoiler());
        if (masherBoiler != null)
        {
            // Half way through mashing and boiling the masher moves from the mash tun to the kettle.
            if (b.state == EBatchState.MashingBoiling && masherBoiler.metaEmployee?.station != EWorkStation.Boiling && GetStepProgress(b) >= 0.5f)
                masherBoiler.FinishWork();
            if (IsStepFinished(b) && StageWorkerReady(b))
                FinishCurrentState();
        }
        else
        {
            if (_missingMasherReportedFor != b)
            {
                _missingMasherReportedFor = b;
                PlatformLog.Error("masherBoiler CharacterBase is null for this batch!  Skipping to the end of the brew.");
            }
            b.workedTime = kSkipToEndWorkedTime;
            FinishCurrentState();
        }
    }

    // The stage may end once its worker works at its station; a stage whose worker has no character at all cannot
    // wait for one and ends when its time is done.
    bool StageWorkerReady(MetaBeerBatch b)
    {
        if (currentWorkerInPlace)
            return true;
        var worker = b.state switch
        {
            EBatchState.WaitingToBegin or EBatchState.Cleaning => b.GetCleaner(),
            EBatchState.MashingBoiling => b.GetMasherBoiler(),
            EBatchState.Fermenting => b.GetFermenter(),
            EBatchState.Packaging or EBatchState.PromptForAction => b.GetPackager(),
            _ => null,
        };
        return worker != null && FindWorker(worker) == null;
    }

    /// <summary>Ends the current stage: the worker is told to hand over, or the batch is finished.</summary>
    public void FinishCurrentState()
    {
        var b = currentBatch;
        if (b == null)
            return;
        switch (b.state)
        {
            case EBatchState.WaitingToBegin:
                // The cleaner is at work already; nobody is sent.
                b.state = EBatchState.Cleaning;
                MetaBeerBatchManager.Instance.Dirty = true;
                break;
            case EBatchState.Cleaning:
            case EBatchState.MashingBoiling:
            case EBatchState.Fermenting:
            case EBatchState.Packaging:
                if (_handOverRequestedFor == b.state)
                    return;
                var worker = FindWorker(StageWorker(b, b.state));
                if (worker != null)
                {
                    _handOverRequestedFor = b.state;
                    worker.FinishWork();
                }
                else
                {
                    // Nobody to carry the goods on: the batch moves to the next stage by itself.
                    BeginNextState();
                }
                break;
            case EBatchState.PromptForAction:
                Finish(b);
                break;
        }
    }

    static BatchWorker StageWorker(MetaBeerBatch b, EBatchState state) => state switch
    {
        EBatchState.Cleaning => b.GetCleaner(),
        EBatchState.MashingBoiling => b.GetMasherBoiler(),
        EBatchState.Fermenting => b.GetFermenter(),
        EBatchState.Packaging => b.GetPackager(),
        _ => null,
    };

    /// <summary>Advances the batch to its next state and sends that state's worker (the hand-over's second half).</summary>
    public void BeginNextState()
    {
        var b = currentBatch;
        if (b == null)
        {
            Log.Warning("Beginning next state with no batch being brewed");
            return;
        }
        switch (b.state)
        {
            case EBatchState.WaitingToBegin:
                b.state = EBatchState.Cleaning;
                break;
            case EBatchState.Cleaning:
                b.state = EBatchState.MashingBoiling;
                break;
            case EBatchState.MashingBoiling:
                b.state = EBatchState.Fermenting;
                break;
            case EBatchState.Fermenting:
                b.state = EBatchState.Packaging;
                break;
            case EBatchState.Packaging:
                b.state = EBatchState.PromptForAction;
                b.storageSlot = MetaBeerBatch.kStorageSlotHolding;
                break;
            default:
                Log.Warning("Beginning next state from a state we don't handle");
                return;
        }
        _handOverRequestedFor = EBatchState.Unknown;
        MetaBeerBatchManager.Instance.Dirty = true;

        switch (b.state)
        {
            case EBatchState.Cleaning:
                FindWorker(b.GetCleaner())?.GoToWork(EWorkStation.Cleaning, false);
                break;
            case EBatchState.MashingBoiling:
                FindWorker(b.GetMasherBoiler())?.GoToWork(EWorkStation.Mashing, false);
                break;
            case EBatchState.Fermenting:
                FindWorker(b.GetFermenter())?.GoToWork(EWorkStation.Fermenting, false);
                break;
            case EBatchState.Packaging:
                FindWorker(b.GetPackager())?.GoToWork(EWorkStation.Packaging, false);
                break;
        }
    }

    /// <summary>
    /// The end of a batch: finalised by the rules, the finished-batch dialog filled, the workers' experience, employees
    /// who quit replaced, and after the following save the dialog shows, with a backup a second later.
    /// </summary>
    void Finish(MetaBeerBatch batch)
    {
        var runtime = Runtime.Value;
        var player = MetaPlayerManager.User;
        batch.monthsAtBrewEnd = player?.GetMonths() ?? batch.monthsAtBrewEnd;
        batch.FinalizeBatch();
        runtime.ShowProgress(0f);
        runtime.BatchFinalized(batch);
        ApplyXp(batch);

        currentBatch = null;
        _handOverRequestedFor = EBatchState.Unknown;
        MetaBeerBatchManager.Instance.Dirty = true;

        // Banners from here on wait for the finished-batch dialog, which lets them out when it hides.
        Rules.Presenter.SetBannersEnabled(false);

        if (player != null)
            ReplaceQuitters(player);

        currentWorkerInPlace = false;
        runtime.BatchFinished(batch);
    }

    void ReplaceQuitters(MetaPlayer player)
    {
        var employees = MetaEmployeeManager.Instance;
        foreach (int id in (int[])player.staffIds?.Clone() ?? Array.Empty<int>())
        {
            var quitter = employees.Get(id);
            if (quitter == null || !quitter.isQuittingAfterBrew)
                continue;
            player.FireStaffMember(quitter, true);
            var volunteer = player.GetVolunteerToHire();
            if (volunteer != null)
            {
                player.HireStaffMember(volunteer, false, true);
                Rules.Presenter.ShowBanner(string.Format("{0} quit and {1} took {2} place.", quitter.Name, volunteer.Name, quitter.GetPossessivePronoun()),
                    IRulesPresenter.kDefaultBannerSeconds, null);
            }
            else
            {
                Log.Warning("Nobody could take the place of " + quitter.Name + ", who quit after the brew.");
            }
            if (player.queuedBatch != null)
            {
                Rules.Presenter.ShowBanner(string.Format("Queued Batch of {0} canceled.", RecipeName(player.queuedBatch)), IRulesPresenter.kDefaultBannerSeconds, null);
                player.queuedBatch = null;
                MetaPlayerManager.Instance.Dirty = true;
            }
        }
    }

    /// <summary>Every worker slot's employee gains the batch's experience (twice for an employee in two slots).</summary>
    public void ApplyXp(MetaBeerBatch batch)
    {
        if (batch?.workers == null)
            return;
        var employees = MetaEmployeeManager.Instance;
        foreach (var worker in batch.workers)
        {
            if (worker == null)
                continue;
            employees.Get(worker.metaEmployeeId)?.AddXp(batch.xp);
        }
        employees.Dirty = true;
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Where an employee goes after finishing at a station; <c>Tv</c> and <c>Idle</c> both mean the idle spot.</summary>
    public EWorkStation GetNextStation(int employeeId, EWorkStation afterStation)
    {
        var b = currentBatch;
        switch (afterStation)
        {
            case EWorkStation.Cleaning:
                if (b == null)
                    return EWorkStation.Tv;
                if (IsWorker(b.GetMasherBoiler(), employeeId))
                    return EWorkStation.Mashing;
                if (IsWorker(b.GetFermenter(), employeeId))
                    return EWorkStation.Fermenting;
                if (IsWorker(b.GetPackager(), employeeId))
                    return EWorkStation.Packaging;
                return EWorkStation.Tv;
            case EWorkStation.Mashing:
                return EWorkStation.Boiling;
            case EWorkStation.Boiling:
                if (b == null)
                    return EWorkStation.Tv;
                if (IsWorker(b.GetFermenter(), employeeId))
                    return EWorkStation.Fermenting;
                if (IsWorker(b.GetPackager(), employeeId))
                    return EWorkStation.Packaging;
                return EWorkStation.Tv;
            case EWorkStation.Fermenting:
                if (b == null)
                    return EWorkStation.Tv;
                return IsWorker(b.GetPackager(), employeeId) ? EWorkStation.Packaging : EWorkStation.Tv;
            default:
                return EWorkStation.Idle;
        }
    }

    static bool IsWorker(BatchWorker worker, int employeeId) => worker != null && worker.metaEmployeeId == employeeId;

    /// <summary>The worked share (0..1) of the whole brewing time; 0 while there are no stage times.</summary>
    public float GetOverallProgress(MetaBeerBatch b)
    {
        float total = TotalTime;
        if (b == null || Utils.Approx(total, 0f))
            return 0f;
        return Math.Clamp(b.workedTime / total, 0f, 1f);
    }

    /// <summary>The progress of the current stage (1 and above: its time is done); 0 outside the brewing stages.</summary>
    public float GetStepProgress(MetaBeerBatch b)
    {
        if (b == null)
            return 0f;
        return b.state switch
        {
            EBatchState.Cleaning => b.workedTime / cleanTime,
            EBatchState.MashingBoiling => (b.workedTime - cleanTime) / mashBoilTime,
            EBatchState.Fermenting => (b.workedTime - cleanTime - mashBoilTime) / fermentTime,
            EBatchState.Packaging => (b.workedTime - cleanTime - mashBoilTime - fermentTime) / packageTime,
            _ => 0f,
        };
    }

    /// <summary>Whether the current stage's work is done: the cleaner in place before cleaning, the stage time worked off after.</summary>
    public bool IsStepFinished(MetaBeerBatch b)
    {
        if (b == null)
            return false;
        switch (b.state)
        {
            case EBatchState.PromptForAction:
                return true;
            case EBatchState.WaitingToBegin:
                var cleaner = FindWorker(b.GetCleaner());
                return cleaner == null || cleaner.InPlace;
            default:
                return GetStepProgress(b) >= 1f;
        }
    }

    /// <summary>The state the worked time alone implies.</summary>
    public EBatchState CalculateState(MetaBeerBatch b)
    {
        if (b.state == EBatchState.WaitingToBegin)
            return EBatchState.WaitingToBegin;
        float t = b.workedTime;
        if (t < cleanTime)
            return EBatchState.Cleaning;
        if (t < cleanTime + mashBoilTime)
            return EBatchState.MashingBoiling;
        if (t < cleanTime + mashBoilTime + fermentTime)
            return EBatchState.Fermenting;
        if (t < cleanTime + mashBoilTime + fermentTime + packageTime)
            return EBatchState.Packaging;
        return EBatchState.PromptForAction;
    }

    /// <summary>
    /// Whether a worker arriving at a station finds work there in this batch state (the mash tun and the kettle both
    /// belong to mashing and boiling; the cleaner may arrive before cleaning has begun).
    /// </summary>
    public static bool StationWorksInState(EWorkStation station, EBatchState state) => station switch
    {
        EWorkStation.Cleaning => state is EBatchState.WaitingToBegin or EBatchState.Cleaning,
        EWorkStation.Mashing or EWorkStation.Boiling => state == EBatchState.MashingBoiling,
        EWorkStation.Fermenting => state == EBatchState.Fermenting,
        EWorkStation.Packaging => state == EBatchState.Packaging,
        _ => false,
    };

    /// <summary>Forgets the batch being brewed (a game is left); the batch row stays as stored.</summary>
    public void ClearCurrentBatch()
    {
        currentBatch = null;
        _handOverRequestedFor = EBatchState.Unknown;
    }

    static IBrewingWorker FindWorker(BatchWorker worker) => worker == null ? null : Runtime.Value.FindWorker(worker.metaEmployeeId);
}
