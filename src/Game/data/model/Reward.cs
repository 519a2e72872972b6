namespace VornData;

/// <summary>A special action a reward performs when granted.</summary>
public enum ESpecialRewardType
{
    None = 0,
    SameJobsButton = 1,
    EnableDynamicEvents = 2,
    EnableSissyFussEvent = 3,
    EnableReducedYield = 4,
    DisableReducedYield = 5,
    EnableQuickModeOption = 6,
    SetMonthsIsGreaterThanForBlauMovingUp = 7,
    SetCareerComplete = 8,
    RegenerateDynamicEvents = 9,
    ToggleSlowMice = 10,
}

/// <summary>
/// One bundle of effects granted at once: a price, coins, items into stock, rows of other
/// stores revealed, unlocked, hidden or locked, storage, a scene change, a special action.
/// Every id list names rows of another store; ids without a row are skipped when granted.
/// </summary>
/// <remarks>
/// <see cref="pointsToRewardId"/> is left out of the record at 0, not at its default -1, so a
/// chain to reward 0 reads back as no chain: reward 0 cannot be a chain's target.
/// </remarks>
[VornRecord]
public class MetaReward : Meta
{
    [VornField(2)] public bool showNotification { get; set; }
    /// <summary>Coins paid before anything is granted; 0 is free.</summary>
    [VornField(7)] public int softPrice { get; set; }
    /// <summary>Coins given.</summary>
    [VornField(8)] public int softCash { get; set; }
    /// <summary>Items unlocked and added to stock.</summary>
    [VornField(9)] public int[] metaItemIds { get; set; }
    /// <summary>Quantity for the item at the same position of <see cref="metaItemIds"/>; 1 where this list is shorter.</summary>
    [VornField(10)] public int[] metaItemQuantities { get; set; }
    [VornField(11)] public int[] equipmentsVisible { get; set; }
    [VornField(12)] public int[] equipmentsUnlocked { get; set; }
    [VornField(13)] public int[] marketplacesVisible { get; set; }
    [VornField(14)] public int[] marketplacesUnlocked { get; set; }
    [VornField(15)] public int[] marketplacesNonVisible { get; set; }
    [VornField(16)] public int[] employeesVisible { get; set; }
    [VornField(17)] public int[] employeesUnlocked { get; set; }
    [VornField(18)] public int[] eventsVisible { get; set; }
    [VornField(19)] public int[] eventsNonVisible { get; set; }
    [VornField(20)] public TimedEventSetVisible[] eventsVisibleLater { get; set; }
    [VornField(21)] public int[] itemsVisible { get; set; }
    [VornField(22)] public int[] itemsUnlocked { get; set; }
    [VornField(23)] public int[] itemShopSetsVisible { get; set; }
    [VornField(24)] public int[] scrapSetsVisible { get; set; }
    [VornField(25)] public int[] recipesVisible { get; set; }
    [VornField(26)] public int[] recipesUnlocked { get; set; }
    [VornField(27)] public int[] recipesNonVisible { get; set; }
    [VornField(28)] public int[] recipesLocked { get; set; }
    /// <summary>One recipe scrap per listed id (an id listed twice gives two).</summary>
    [VornField(29)] public int[] recipeScrapsGiven { get; set; }
    [VornField(30)] public int[] challengesUnlocked { get; set; }
    [VornField(31)] public int[] challengesVisible { get; set; }
    [VornField(32)] public int[] challengesNotSecret { get; set; }
    [VornField(33)] public int[] challengesRecommended { get; set; }
    [VornField(34)] public int[] outfitsUnlocked { get; set; }
    /// <summary>When not -1, granting this reward grants that reward instead, and nothing of this one.</summary>
    [VornField(35)] public int pointsToRewardId { get; set; }
    /// <summary>The brewery's new main scene; Unknown keeps the current one.</summary>
    [VornField(36)] public EScene setSceneTo { get; set; }
    [VornField(37)] public int storageAdded { get; set; }
    [VornField(38)] public ESpecialRewardType special { get; set; }
    [VornField(39)] public string overrideDescription { get; set; }
    /// <summary>Outfit the mice wear from now on; -1 no change.</summary>
    [VornField(40, Omit = -1)] public int setMouseOutfitId { get; set; }

    public MetaReward()
    {
        softPrice = 0;
        softCash = 0;
        metaItemIds = new int[0];
        metaItemQuantities = new int[0];
        equipmentsVisible = new int[0];
        equipmentsUnlocked = new int[0];
        marketplacesVisible = new int[0];
        marketplacesUnlocked = new int[0];
        marketplacesNonVisible = new int[0];
        employeesVisible = new int[0];
        employeesUnlocked = new int[0];
        eventsVisible = new int[0];
        eventsNonVisible = new int[0];
        eventsVisibleLater = new TimedEventSetVisible[0];
        itemsVisible = new int[0];
        itemsUnlocked = new int[0];
        itemShopSetsVisible = new int[0];
        scrapSetsVisible = new int[0];
        recipesVisible = new int[0];
        recipesUnlocked = new int[0];
        recipesNonVisible = new int[0];
        recipesLocked = new int[0];
        recipeScrapsGiven = new int[0];
        challengesUnlocked = new int[0];
        challengesVisible = new int[0];
        challengesNotSecret = new int[0];
        challengesRecommended = new int[0];
        outfitsUnlocked = new int[0];
        special = ESpecialRewardType.None;
        pointsToRewardId = -1;
        setSceneTo = EScene.Unknown;
        setMouseOutfitId = -1;
    }
}
