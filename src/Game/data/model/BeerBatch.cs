namespace VornData;

/// <summary>Where a batch is in its life. The last four states are final.</summary>
public enum EBatchState
{
    /// <summary>Not started: the batch being planned in the brewing wizard.</summary>
    Unknown = 0,
    AtMarket = 1,
    WaitingToBegin = 2,
    Cleaning = 3,
    MashingBoiling = 4,
    Fermenting = 5,
    Packaging = 6,
    /// <summary>Finished; waits in the holding area for the player's decision.</summary>
    PromptForAction = 7,
    InStorage = 8,
    SoldOut = 9,
    Expired = 10,
    RemovedByUser = 11,
    EnteredInEvent = 12,
}

/// <summary>A station a character works at, and the kind of a piece of equipment.</summary>
public enum EWorkStation
{
    Idle = 0,
    Cleaning = 1,
    /// <summary>Mash tun: first half of the mashing-and-boiling stage.</summary>
    Mashing = 2,
    /// <summary>Kettle: second half of that stage.</summary>
    Boiling = 3,
    Fermenting = 4,
    Packaging = 5,
    /// <summary>The brewery's television: a kind of equipment, never a work station.</summary>
    Tv = 6,
}

/// <summary>
/// One brewed batch, from the start of brewing until it is sold out, expired, removed,
/// recycled or entered in an event. Its name is the batch label ("{0:D3}-A" when fresh).
/// Clock readings and spans are in game months; money in coins.
/// </summary>
/// <remarks>
/// The two marketplace ids are left out of the record at 0 although they start at -1, so a batch
/// saved at marketplace 0 would come back with no marketplace: shipped marketplaces keep off id 0.
/// </remarks>
[VornRecord]
public partial class MetaBeerBatch : Meta
{
    /// <summary><see cref="storageSlot"/> of a batch waiting in the holding area.</summary>
    public const int kStorageSlotHolding = 0;
    /// <summary><see cref="storageSlot"/> of a batch that is not in storage.</summary>
    public const int kStorageSlotNotInStorage = -1;
    public const int kNumQualityRollsAllowed = 100;

    [VornField(1)] public int metaRecipeId { get; set; }
    [VornField(2)] public float unitsYield { get; set; }
    [VornField(3)] public float units { get; set; }
    [VornField(4, Omit = 0.05f)] public float chanceToSpawnMice { get; set; }
    [VornField(5)] public float unitsRemaining { get; set; }
    [VornField(6)]
    public EBatchState state
    {
        get => _state;
        set
        {
            if (_state == value)
                return;
            _state = value;
            Interlocked.Increment(ref s_stateChanges);
        }
    }
    EBatchState _state;
    [VornField(7)] public int originalMetaMarketplaceId { get; set; }
    [VornField(8)] public int metaMarketplaceId { get; set; }
    [VornField(9)] public int salePrice { get; set; }
    /// <summary>Done with; belongs in the archive file.</summary>
    [VornField(10)] public bool isMarkedStatic { get; set; }
    [VornField(11)] public float eventRevenue { get; set; }
    [VornField(12)] public float salesRevenue { get; set; }
    [VornField(13)] public float recyclingRevenue { get; set; }
    [VornField(14)] public float comissionCost { get; set; }
    [VornField(15)] public float laborCost { get; set; }
    [VornField(16)] public int supplyCost { get; set; }
    [VornField(17)] public int stockFeeCost { get; set; }
    [VornField(18)] public float workedTime { get; set; }
    [VornField(19)] public float qualityTimeAccumulation { get; set; }
    /// <summary>Total brewing time; 0 or less until the batch is set up.</summary>
    [VornField(20)] public float totalMonths { get; set; }
    [VornField(21)] public float monthsAtBrewStart { get; set; }
    [VornField(22)] public float monthsAtBrewEnd { get; set; }
    [VornField(23)] public float monthsAtSaleStart { get; set; }
    [VornField(24)] public float monthsAtSaleEnd { get; set; }
    [VornField(25)] public float shelfLifeMonths { get; set; }
    [VornField(26)] public float xp { get; set; }
    [VornField(27)] public int quality { get; set; }
    [VornField(28)] public int[] equipmentUsed { get; set; }
    [VornField(29)] public int[] flavors { get; set; }
    /// <summary>Effects that fired at set-up; null when none fired (an empty list reads back as null).</summary>
    [VornField(30)] public int[] triggeredEffectIds { get; set; }
    [VornField(31)] public int numTimesRolledForQuality { get; set; }
    [VornField(32)] public int craftSpeed { get; set; }
    [VornField(33)] public int craftYield { get; set; }
    [VornField(34)] public int craftQuality { get; set; }
    [VornField(35)] public int numTimesLostToCompetitor { get; set; }
    [VornField(36)] public int numTimesChosenByCustomer { get; set; }
    [VornField(37)] public int numTimesCouldNotBeAffordedByCustomer { get; set; }
    [VornField(38)] public int numTimesCustomerBoughtNothing { get; set; }
    /// <summary>-1 not in storage, 0 the holding area, 1 and up a storage slot.</summary>
    [VornField(39, Omit = -1)] public int storageSlot { get; set; }
    /// <summary>Workers by station slot: 0 cleaning, 1 mashing and boiling, 2 fermenting, 3 packaging.</summary>
    [VornField(40, Replace = true)] public BatchWorker[] workers { get; set; }
    /// <summary>Customer remarks: gossip id to times recorded; null until the first remark.</summary>
    [VornField(41)] public Dictionary<int, int> gossipCountsByGossipId { get; set; }

    static int s_stateChanges;

    /// <summary>
    /// Grows whenever any batch changes state (a load's rows included), so a question asked every frame about
    /// batches in a state can keep its answer until this moves.
    /// </summary>
    public static int StateChanges => Volatile.Read(ref s_stateChanges);

    public MetaBeerBatch()
    {
        workers = new BatchWorker[4];
        originalMetaMarketplaceId = -1;
        metaMarketplaceId = -1;
        flavors = new int[0];
        equipmentUsed = new int[0];
        storageSlot = kStorageSlotNotInStorage;
        chanceToSpawnMice = 0.05f;
    }
}

/// <summary>One employee's work on one station of a batch.</summary>
[VornRecord]
public partial class BatchWorker
{
    [VornField(1, Always = true)] public int metaEmployeeId { get; set; }
    /// <summary>The employee's attributes when brewing began, scaled by fired effects.</summary>
    [VornField(2)] public EmployeeAttributes attributes { get; set; }
    /// <summary>Quality points this station's rolls have added.</summary>
    [VornField(3, Always = true)] public float quality { get; set; }

    public BatchWorker()
    {
        metaEmployeeId = -1;
        attributes = new EmployeeAttributes();
        quality = 0f;
    }
}
