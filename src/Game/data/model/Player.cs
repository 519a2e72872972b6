namespace VornData;

/// <summary>The brewery scene a game shows.</summary>
public enum EScene
{
    Unknown = 0,
    Garage = 1,
    Downtown = 2,
    Sleek = 3,
    Intro = 4,
}

/// <summary>Saved progress of the new-user tutorial.</summary>
public enum ETutorialStep
{
    NotBegun = 0,
    ClickMenu = 1,
    ClickBrewOption = 2,
    RecipeView = 3,
    RecipeFill = 4,
    ClickPurchaseIngredientsBuy = 5,
    ClickBrewMenuNext = 6,
    ReadAboutJobs = 7,
    ReadAboutAttributes = 8,
    AssignJob = 9,
    AssignAllJobs = 10,
    ClickBrewMenuNext2 = 11,
    ReadAboutReview = 12,
    ReadAboutCraftPoints = 13,
    SpendCraftPoints = 14,
    ClickToStartBrewing = 15,
    WaitForBrewingToFinish = 16,
    SendToMarket = 17,
    ClickDoResearchFromMenu = 18,
    ClickInstantOption = 19,
    ClickDoResearchFromModal = 20,
    ClickSellBatch = 21,
    ClickBeginSale = 22,
    ClickBatchDetailX = 23,
    DoneNewUserTutorial = 24,
}

/// <summary>Which recipes the brewing wizard lists.</summary>
public enum EBrewMenuRecipeView
{
    /// <summary>All visible recipes.</summary>
    Default = 0,
    /// <summary>Starred recipes only.</summary>
    Favorites = 1,
}

/// <summary>
/// One saved game: slot, name, coins, clock, staff, queued batch, storage, tutorial progress,
/// the switches rewards turn on and the per-game tuning the rules read. The id is the game's
/// player id, which names every slot file of the game.
/// </summary>
/// <remarks>
/// Several members are left out of the record at 0 although the constructor gives them another
/// value (40 s months, playthrough 1, 7 storage tiles, no key style -1, ...): a 0 saved there
/// therefore comes back as the constructor value, never as 0.
/// </remarks>
[VornRecord]
public class MetaPlayer : Meta
{
    [VornField(1)] public int versionMajor { get; set; }
    [VornField(2)] public int versionMinor { get; set; }
    [VornField(3)] public int versionRevision { get; set; }
    /// <summary>Coins; may fall below 0.</summary>
    [VornField(4)] public float softCash { get; set; }
    [VornField(5)] public int playthru { get; set; }
    /// <summary>Real seconds of unpaused play per game month (40, or 25 in quick mode).</summary>
    [VornField(6)] public float monthInSeconds { get; set; }
    [VornField(7)] public float timePlayedSeconds { get; set; }
    /// <summary>Unpaused real seconds since <see cref="monthInSeconds"/> last changed.</summary>
    [VornField(8)] public float gameTimeSecondsAtCurrentMonthInSecondsRate { get; set; }
    /// <summary>Game months that had passed when <see cref="monthInSeconds"/> last changed.</summary>
    [VornField(9)] public float baseMonth { get; set; }
    [VornField(10)] public EScene mainScene { get; set; }
    [VornField(11)] public int storageSlots { get; set; }
    [VornField(12)] public int maxStorageSlots { get; set; }
    [VornField(13)] public float recyclingFactor { get; set; }
    [VornField(14)] public float gossipChance { get; set; }
    [VornField(15)] public int marketplaceRestockIntervalMonths { get; set; }
    [VornField(16)] public float lastEventOpenMonths { get; set; }
    [VornField(17)] public float maxPeriodBetweenEventsMonths { get; set; }
    [VornField(18)] public ETutorialStep tutorialStep { get; set; }
    /// <summary>Employee ids of the staff, in the order of their characters.</summary>
    [VornField(19)] public int[] staffIds { get; set; }
    /// <summary>Equipment pieces in use, at most one per kind.</summary>
    [VornField(20)] public int[] equipment { get; set; }
    [VornField(21)] public int gameslot { get; set; }
    /// <summary>The one batch queued to brew next; not a row of the batch store until it starts.</summary>
    [VornField(22)] public MetaBeerBatch queuedBatch { get; set; }
    [VornField(23)] public bool hasSameJobsAsLastBatchButton { get; set; }
    [VornField(24)] public bool dynamicEventsEnabled { get; set; }
    [VornField(25)] public bool sissyFussEventEnabled { get; set; }
    [VornField(26)] public bool reducedYieldEnabled { get; set; }
    [VornField(27)] public bool careerComplete { get; set; }
    /// <summary>The special ending was reached.</summary>
    [VornField(28)] public bool se { get; set; }
    [VornField(29)] public int numHires { get; set; }
    [VornField(30)] public int twelveBellsKeyStyleId { get; set; }
    /// <summary>Redeemed codes, each as a comma followed by the upper-cased code.</summary>
    [VornField(31)] public string promoCodesUsed { get; set; }
    [VornField(32)] public bool quickModeOptionEnabled { get; set; }
    [VornField(33)] public float nextItemShopAppearanceMonths { get; set; }
    [VornField(34)] public int noFundsWarningCount { get; set; }
    [VornField(35)] public EBrewMenuRecipeView brewMenuRecipeView { get; set; }
    [VornField(36)] public float monthsAtCompletion { get; set; }
    [VornField(37)] public int miceCaught { get; set; }
    [VornField(38, Omit = -1)] public int mouseOutfitId { get; set; }
    /// <summary>Random identity, 1 to 2147483646, that matches a game with its cloud copy.</summary>
    [VornField(39)] public int randomId { get; set; }
    [VornField(40)] public bool cloudDataNeedsDownloading { get; set; }

    public MetaPlayer()
    {
        playthru = 1;
        monthInSeconds = 40f;
        baseMonth = 0f;
        mainScene = EScene.Garage;
        staffIds = new int[0];
        equipment = new int[0];
        maxStorageSlots = 7;
        recyclingFactor = 0.65f;
        gossipChance = 0.08f;
        marketplaceRestockIntervalMonths = 9;
        maxPeriodBetweenEventsMonths = 9f;
        tutorialStep = ETutorialStep.NotBegun;
        hasSameJobsAsLastBatchButton = false;
        quickModeOptionEnabled = false;
        se = false;
        noFundsWarningCount = 0;
        brewMenuRecipeView = EBrewMenuRecipeView.Default;
        promoCodesUsed = "";
        twelveBellsKeyStyleId = -1;
        mouseOutfitId = -1;
    }
}
