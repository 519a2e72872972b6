namespace VornData;

/// <summary>
/// A place where the player sells beer: its season, the customers it sends, the competitor
/// beers it stocks, its fees and stock space, whether it is open and the market research
/// ordered and received. Locked until bought; the price is that of its reward.
/// </summary>
[VornRecord]
public class MetaMarketplace : RewardableMeta
{
    [VornField(1)] public int sortOrderZeroIsFirst { get; set; }
    [VornField(2)] public string description { get; set; }
    /// <summary>Group of marketplaces taking turns through the year; the row whose own id equals it stands for the group; -1 none.</summary>
    [VornField(3, Omit = -1)] public int parentMarketplaceId { get; set; }
    /// <summary>Month of the year (1 up to 13) from which it is open.</summary>
    [VornField(4, Omit = 1f)] public float openMonth { get; set; }
    /// <summary>Month of the year at which it closes; 1 with 13 means open all year.</summary>
    [VornField(5, Omit = 13f)] public float closeMonth { get; set; }
    [VornField(6)] public bool isRotatingMarketplace { get; set; }
    [VornField(7)] public int customersPerMonth { get; set; }
    /// <summary>Shown instead of <see cref="customersPerMonth"/> when not empty.</summary>
    [VornField(8)] public string customersPerMonthStringOverride { get; set; }
    /// <summary>Real seconds gathered toward the next customer.</summary>
    [VornField(9)] public float accumulatedTime { get; set; }
    [VornField(10)] public int customerBudgetMin { get; set; }
    [VornField(11)] public int customerBudgetMax { get; set; }
    [VornField(12)] public float customerThirstMin { get; set; }
    [VornField(13)] public float customerThirstMax { get; set; }
    [VornField(14, Omit = 1f)] public float customerPriceSensitivityMin { get; set; }
    [VornField(15, Omit = 1f)] public float customerPriceSensitivityMax { get; set; }
    [VornField(16)] public int numCompetingBeersMin { get; set; }
    [VornField(17)] public int numCompetingBeersMax { get; set; }
    [VornField(18)] public float competitionScoreMin { get; set; }
    [VornField(19)] public float competitionScoreMax { get; set; }
    [VornField(20)] public float competitionMarkupMin { get; set; }
    [VornField(21)] public float competitionMarkupMax { get; set; }
    /// <summary>Sale-scoring bonus coefficient when 0 or more; below 0 the competition score range is used.</summary>
    [VornField(22, Omit = -1f)] public float bonusCoefficientOverride { get; set; }
    [VornField(23)] public float markupBonusPivotAddition { get; set; }
    [VornField(24)] public bool notifyOnOpen { get; set; }
    /// <summary>Game clock at which the competitor beers are next replaced.</summary>
    [VornField(25)] public float nextCompetitorRestockMonths { get; set; }
    /// <summary>Competitor beers on offer now; null until a restock stocks one (an empty list reads back as null).</summary>
    [VornField(26)] public MarketplaceCompetitorBatch[] competitiveBatches { get; set; }
    [VornField(27)] public int stockFee { get; set; }
    /// <summary>Share of each sale's revenue kept, as a fraction of 1.</summary>
    [VornField(28)] public float commission { get; set; }
    [VornField(29)] public int stockSizeAvailable { get; set; }
    [VornField(30)] public int stockSizeMax { get; set; }
    [VornField(31)] public bool isOpen { get; set; }
    /// <summary>Competitor beer styles with their weights for the random pick.</summary>
    [VornField(32)] public MetaStyleQuantityPair[] weightedPossibleCompetitionBatches { get; set; }
    /// <summary>Customer taste profiles with their weights for the random pick.</summary>
    [VornField(33)] public MetaTasteProfileQuantityPair[] weightedCustomerTasteProfiles { get; set; }
    [VornField(34)] public MarketplaceResearchData researchData { get; set; }
    /// <summary>Research ordered and not yet delivered: 0 none, 1 customers, 2 competitors, 3 both.</summary>
    [VornField(35)] public int pendingResearchLevel { get; set; }
    [VornField(36)] public float pendingResearchCompletionMonths { get; set; }
    /// <summary>Customers (and competitor samples) the ordered research polls.</summary>
    [VornField(37)] public int pendingResearchCustomerNumber { get; set; }

    public MetaMarketplace()
    {
        weightedPossibleCompetitionBatches = new MetaStyleQuantityPair[0];
        weightedCustomerTasteProfiles = new MetaTasteProfileQuantityPair[0];
        researchData = new MarketplaceResearchData();
        isOpen = false;
        nextCompetitorRestockMonths = 0f;
        bonusCoefficientOverride = -1f;
        parentMarketplaceId = -1;
        customerPriceSensitivityMin = 1f;
        customerPriceSensitivityMax = 1f;
        openMonth = 1f;
        closeMonth = 13f;
    }
}

/// <summary>One competitor beer on offer at a marketplace.</summary>
[VornRecord]
public class MarketplaceCompetitorBatch
{
    [VornField(1, Always = true)] public float researchAvgQuality { get; set; }
    /// <summary>Lowest quality seen by research; the largest float until researched after a restock.</summary>
    [VornField(2, Always = true)] public float researchMinQuality { get; set; }
    /// <summary>Highest quality seen by research; the most negative float until researched after a restock.</summary>
    [VornField(3, Always = true)] public float researchMaxQuality { get; set; }
    [VornField(4, Always = true)] public float qualityRangeMin { get; set; }
    [VornField(5, Always = true)] public float qualityRangeMax { get; set; }
    [VornField(6, Always = true)] public float markup { get; set; }
    [VornField(7, Always = true)] public int styleId { get; set; }
}

/// <summary>Results of a marketplace's last market research. Month numbers count whole game months from 1.</summary>
[VornRecord]
public class MarketplaceResearchData
{
    [VornField(1)] public int numCustomersPolled;
    [VornField(2)] public int monthCustomersPolled;
    [VornField(3)] public int numCompetitorsPolled;
    [VornField(4)] public int monthCompetitorsPolled;
    [VornField(5)] public int budgetAvg;
    [VornField(6)] public int budgetMin;
    [VornField(7)] public int budgetMax;
    [VornField(8)] public float thirstAvg;
    [VornField(9)] public float thirstMin;
    [VornField(10)] public float thirstMax;
    /// <summary>Taste profiles met, each with the number of polled customers who had it.</summary>
    [VornField(11, NoNullElements = true)] public List<MetaTasteProfileQuantityPair> tasteProfiles;

    public MarketplaceResearchData()
    {
        tasteProfiles = new List<MetaTasteProfileQuantityPair>();
    }
}
