namespace VornData;

// The content stores: each fixes its file stem and load mode and, where the rows carry the player's
// progress, how a saved row is brought up to newer content. Rules that work on a store's rows live in
// the rules' own files as further parts of these classes.

/// <summary>The staff (hireable and hired employees).</summary>
public partial class MetaEmployeeManager : MetaManager<MetaEmployee>
{
    static MetaEmployeeManager _instance;
    public static MetaEmployeeManager Instance => _instance ??= new MetaEmployeeManager();

    public const int kDrBootsId = 8;
    public const int kTapperId = 46;
    public const int kMouseId = 49;
    public static readonly int[] kDefaultEmployeesToChooseFrom = { 0, 1, 52, 53 };

    protected override string GetFilename() => "metaEmployees.xml";

    protected override bool Patch(MetaEmployee saved, int oldVersion, MetaEmployee content, int newVersion)
    {
        if (saved.hireable)
            content.hireable = true;
        if (!content.Visible)
            content.Visible = saved.Visible;
        if (content.Locked)
            content.Locked = saved.Locked;
        ReplaceWithContentRow(saved, content);
        return true;
    }

    /// <summary>Every employee without an outfit wears its default one.</summary>
    public override bool PostLoad()
    {
        bool changed = false;
        foreach (var e in _data)
        {
            if (e.outfitId == -1)
            {
                e.outfitId = e.defaultOutfitId;
                changed = true;
            }
        }
        if (changed)
            Dirty = true;
        return true;
    }
}

/// <summary>Flavours (content only).</summary>
public partial class MetaFlavorManager : MetaManager<MetaFlavor>
{
    static MetaFlavorManager _sInstance;
    public static MetaFlavorManager Instance => _sInstance ??= new MetaFlavorManager();

    protected override string GetFilename() => "metaFlavors.xml";
    protected override bool LoadsFromFileOnly() => true;
}

/// <summary>Beer styles (content only).</summary>
public partial class MetaStyleManager : MetaManager<MetaStyle>
{
    static MetaStyleManager _sInstance;
    public static MetaStyleManager Instance => _sInstance ??= new MetaStyleManager();

    /// <summary>The id of the style of a beer that has none.</summary>
    public const int kNoneStyleId = 30;

    /// <summary>The style of a beer that has none; found at each load.</summary>
    public static MetaStyle NoneStyle { get; private set; }

    public int NoneStyleId => kNoneStyleId;

    protected override string GetFilename() => "metaStyles.xml";
    protected override bool LoadsFromFileOnly() => true;

    public override bool PostLoad()
    {
        NoneStyle = Get(NoneStyleId);
        return NoneStyle != null;
    }

    public override void ResetState()
    {
        base.ResetState();
        NoneStyle = null;
    }
}

/// <summary>Customer taste profiles (content only).</summary>
public partial class MetaTasteProfileManager : MetaManager<MetaTasteProfile>
{
    static MetaTasteProfileManager _sInstance;
    public static MetaTasteProfileManager Instance => _sInstance ??= new MetaTasteProfileManager();

    public const int kWildcardStyleId = 39;

    protected override string GetFilename() => "metaTasteProfiles.xml";
    protected override bool LoadsFromFileOnly() => true;
}

/// <summary>Recipes: the catalogue and the copies made in play.</summary>
public partial class MetaRecipeManager : MetaManager<MetaRecipe>
{
    static MetaRecipeManager _sInstance;
    public static MetaRecipeManager Instance => _sInstance ??= new MetaRecipeManager();

    public const int kBlankRecipeId = 0;
    public const int kLowestCostRecipeId = 1;
    public const int kMaltyMagnateRecipeId = 8;
    public const int kTutorialRecipeId = 25;
    public const int kVornRecipeId = 96;
    public const int kEddysTerribaleRecipeId = 97;

    /// <summary>The partly readable descriptions of recipes whose scraps are being collected, this run only.</summary>
    public Dictionary<int, string> _sessionScrapDescriptionsByRecipeId = new();

    protected override string GetFilename() => "metaRecipes.xml";

    /// <summary>Catalogue recipes that are visible or have scraps; copies made in play never show.</summary>
    protected override bool VisibleFilter(MetaRecipe x) => (x.Visible || x.numScraps > 0) && !x.PlayerCreated;

    protected override bool Patch(MetaRecipe saved, int oldVersion, MetaRecipe content, int newVersion)
    {
        content.numScraps = saved.numScraps;
        content.isNewToUser = saved.isNewToUser;
        content.sortOrderZeroIsFirst = saved.sortOrderZeroIsFirst;
        content.favorited = saved.favorited;
        if (!saved.Locked)
            content.Locked = false;
        if (saved.Visible)
            content.Visible = true;
        ReplaceWithContentRow(saved, content);
        return true;
    }

    /// <summary>After a patch, recipes derived from another follow their (possibly changed) parent.</summary>
    public override bool PostLoad()
    {
        if (!WasPatchedThisSession)
            return true;
        foreach (var recipe in DerivedRecipesInIdOrder())
            DataSeams.Rules.Value.UpdateRecipeToParent(recipe);
        return true;
    }

    /// <summary>
    /// The recipes made from a parent's grid, lowest id first (a snapshot): the order in which they are
    /// rebuilt from their parents, so a variant of a variant follows a parent already rebuilt.
    /// </summary>
    public MetaRecipe[] DerivedRecipesInIdOrder() =>
        _data.Where(r => r.parentRecipeId != -1).OrderBy(r => r.id).ToArray();
}

/// <summary>Marketplaces. A patch keeps the saved row in place and takes the designer's fields into it.</summary>
public partial class MetaMarketplaceManager : MetaManager<MetaMarketplace>
{
    static MetaMarketplaceManager _sInstance;
    public static MetaMarketplaceManager Instance => _sInstance ??= new MetaMarketplaceManager();

    public const int kDiveBarId = 11;
    public const int kTwelveBellsId = 22;
    public const int kEddysBodegaId = 26;
    public const int kBackersBarId = 35;
    public const int kYourBodegaID = 52;

    /// <summary>A marketplace that no longer opens to players, whatever its content says.</summary>
    const int kRetiredMarketplaceId = 8;

    protected override string GetFilename() => "metaMarketplaces.xml";

    protected override bool Patch(MetaMarketplace saved, int oldVersion, MetaMarketplace content, int newVersion)
    {
        saved.closeMonth = content.closeMonth;
        saved.competitionScoreMax = content.competitionScoreMax;
        saved.competitionScoreMin = content.competitionScoreMin;
        saved.customerBudgetMax = content.customerBudgetMax;
        saved.customerBudgetMin = content.customerBudgetMin;
        saved.customerThirstMax = content.customerThirstMax;
        saved.customerThirstMin = content.customerThirstMin;
        saved.customerPriceSensitivityMin = content.customerPriceSensitivityMin;
        saved.customerPriceSensitivityMax = content.customerPriceSensitivityMax;
        saved.customersPerMonth = content.customersPerMonth;
        saved.Name = content.Name;
        saved.numCompetingBeersMax = content.numCompetingBeersMax;
        saved.numCompetingBeersMin = content.numCompetingBeersMin;
        saved.openMonth = content.openMonth;
        saved.parentMarketplaceId = content.parentMarketplaceId;
        saved.stockFee = content.stockFee;
        // Stock already taken stays taken when the shelf grows or shrinks.
        saved.stockSizeAvailable = Math.Max(0, saved.stockSizeAvailable + content.stockSizeMax - saved.stockSizeMax);
        saved.stockSizeMax = content.stockSizeMax;
        saved.weightedCustomerTasteProfiles = content.weightedCustomerTasteProfiles;
        saved.weightedPossibleCompetitionBatches = content.weightedPossibleCompetitionBatches;
        saved.notifyOnOpen = content.notifyOnOpen;
        saved.rewardId = content.rewardId;
        saved.description = content.description;
        saved.customersPerMonthStringOverride = content.customersPerMonthStringOverride;
        if (!content.Locked)
            saved.Locked = false;
        if (content.Visible)
            saved.Visible = true;
        if (saved.id == kRetiredMarketplaceId)
            saved.Visible = false;
        return true;
    }

    /// <summary>Opens or closes every marketplace as the game's time requires.</summary>
    public override bool PostLoad()
    {
        DataSeams.Rules.Value.UpdateMarketplaces();
        return true;
    }
}

/// <summary>Customer remarks (content only).</summary>
public partial class MetaGossipManager : MetaManager<MetaGossip>
{
    static MetaGossipManager _sInstance;
    public static MetaGossipManager Instance => _sInstance ??= new MetaGossipManager();

    /// <summary>Whether customers' remarks are recorded right now.</summary>
    public bool AddGossipEnabled { get; set; }

    protected override string GetFilename() => "metaGossip.xml";
    protected override bool LoadsFromFileOnly() => true;
}

/// <summary>Brewing effects (content only).</summary>
public partial class MetaEffectManager : MetaManager<MetaEffect>
{
    static MetaEffectManager _sInstance;
    public static MetaEffectManager Instance => _sInstance ??= new MetaEffectManager();

    public const int kCUEffectId = 168;

    protected override string GetFilename() => "metaEffects.xml";
    protected override bool LoadsFromFileOnly() => true;
}

/// <summary>Ingredients and other items the player owns.</summary>
public partial class MetaItemManager : MetaManager<MetaItem>
{
    static MetaItemManager _sInstance;
    public static MetaItemManager Instance => _sInstance ??= new MetaItemManager();

    public const int kWildcardId = 0;
    public const int kWhiteBeesHoneyId = 53;
    public const int kChunkOfCretaceousAmberId = 54;
    public const int kVadedChampionsPendantId = 55;
    public const int kKeyToEddysBodegaId = 56;
    public const int kBansheeTearsId = 57;

    protected override string GetFilename() => "metaItems.xml";

    /// <summary>Visible items, never the wildcard.</summary>
    protected override bool VisibleFilter(MetaItem x) => x.Visible && x.id != kWildcardId;

    protected override bool Patch(MetaItem saved, int oldVersion, MetaItem content, int newVersion)
    {
        content.quantityOwned = saved.quantityOwned;
        if (saved.Visible)
            content.Visible = true;
        if (!saved.Locked)
            content.Locked = false;
        ReplaceWithContentRow(saved, content);
        return true;
    }
}

/// <summary>Brewery equipment.</summary>
public partial class MetaEquipmentManager : MetaManager<MetaEquipment>
{
    static MetaEquipmentManager _sInstance;
    public static MetaEquipmentManager Instance => _sInstance ??= new MetaEquipmentManager();

    protected override string GetFilename() => "metaEquipment.xml";

    /// <summary>Visible equipment, never the television.</summary>
    protected override bool VisibleFilter(MetaEquipment x) => x.Visible && x.type != EWorkStation.Tv;

    protected override bool Patch(MetaEquipment saved, int oldVersion, MetaEquipment content, int newVersion)
    {
        content.Locked = saved.Locked;
        content.Visible = saved.Visible;
        ReplaceWithContentRow(saved, content);
        return true;
    }
}

/// <summary>Rewards. Only rewards made in play are saved; content rewards always come fresh.</summary>
public partial class MetaRewardManager : MetaManager<MetaReward>
{
    static MetaRewardManager _sInstance;
    public static MetaRewardManager Instance => _sInstance ??= new MetaRewardManager();

    public const int kNewPlayerRewardId = 26;
    public const int kTutorialCompleteRewardId = 74;
    public const int kEdmundsLifeRewardId = 328;

    /// <summary>When set, the next reward skips the low-funds check of its payment.</summary>
    public bool skipLowFundsOnNextGetReward;

    protected override string GetFilename() => "metaRewards.xml";

    protected override IEnumerable<MetaReward> DataForSaving => _data.Where(r => r.PlayerCreated);

    protected override bool Patch(MetaReward saved, int oldVersion, MetaReward content, int newVersion)
    {
        content.Locked = saved.Locked;
        content.Visible = saved.Visible;
        ReplaceWithContentRow(saved, content);
        return true;
    }
}

/// <summary>Recipe scrap sets.</summary>
public partial class MetaScrapSetManager : MetaManager<MetaScrapSet>
{
    static MetaScrapSetManager _sInstance;
    public static MetaScrapSetManager Instance => _sInstance ??= new MetaScrapSetManager();

    /// <summary>The scrap list drawn from, rebuilt at each load.</summary>
    public MetaRecipeQuantityPair[] _overallListArray;

    protected override string GetFilename() => "metaScrapSets.xml";

    protected override bool Patch(MetaScrapSet saved, int oldVersion, MetaScrapSet content, int newVersion)
    {
        ReplaceWithContentRow(saved, content);
        return true;
    }

    public override bool PostLoad()
    {
        Instance.UpdateList();
        return true;
    }
}

/// <summary>The travelling item shop's offer sets.</summary>
public partial class MetaItemShopSetManager : MetaManager<MetaItemShopSet>
{
    static MetaItemShopSetManager _sInstance;
    public static MetaItemShopSetManager Instance => _sInstance ??= new MetaItemShopSetManager();

    public const int kFirstSetId = 0;
    public const int kCretaceousAmberSetId = 4;
    public const int kNewSetForCompletedGames = 5;

    protected override string GetFilename() => "metaItemShopSets.xml";

    /// <summary>The shop comes only once its first set is visible.</summary>
    public bool IsEnabled() => Get(kFirstSetId)?.Visible == true;

    protected override bool Patch(MetaItemShopSet saved, int oldVersion, MetaItemShopSet content, int newVersion)
    {
        if (saved.Visible)
            content.Visible = true;
        ReplaceWithContentRow(saved, content);
        return true;
    }
}

/// <summary>Staff outfits.</summary>
public partial class MetaOutfitManager : MetaManager<MetaOutfit>
{
    static MetaOutfitManager _sInstance;
    public static MetaOutfitManager Instance => _sInstance ??= new MetaOutfitManager();

    public const int kCUOutfitId = 37;

    protected override string GetFilename() => "metaOutfits.xml";

    protected override bool Patch(MetaOutfit saved, int oldVersion, MetaOutfit content, int newVersion)
    {
        content.Visible = saved.Visible;
        content.Locked = saved.Locked;
        content.inUse = saved.inUse;
        ReplaceWithContentRow(saved, content);
        return true;
    }
}

/// <summary>Challenges.</summary>
public partial class MetaChallengeManager : MetaManager<MetaChallenge>
{
    static MetaChallengeManager _sInstance;
    public static MetaChallengeManager Instance => _sInstance ??= new MetaChallengeManager();

    public const int kPrideOfTheCityChampionId = 56;
    public const int kLegendOfVornId = 70;
    public const int kGhostHunterId = 71;
    public const int kGhostlyTearsId = 72;
    public const int kBlauMovingUpMonthsGreaterThanId = 77;

    /// <summary>The challenge kind being evaluated now (none between evaluations).</summary>
    public static Type _evaluatingType;

    /// <summary>Some challenge was completed during the evaluation that is running.</summary>
    public static bool _atLeastOneChallengeCompletedDuringEvaluation;

    protected override string GetFilename() => "metaChallenges.xml";

    protected override bool Patch(MetaChallenge saved, int oldVersion, MetaChallenge content, int newVersion)
    {
        content.numTimesMet = saved.numTimesMet;
        content.Locked = saved.Locked;
        content.secret = saved.secret;
        content.recommended = saved.recommended;
        content.Visible = saved.Visible;
        ReplaceWithContentRow(saved, content);
        return true;
    }

    /// <summary>Visible challenges first, then by sort order (the order the screen and the evaluation see).</summary>
    public override bool PostLoad()
    {
        _data = _data.OrderBy(c => c.Visible ? 0 : 1).ThenBy(c => c.sortOrderZeroIsFirst).ToList();
        return true;
    }
}

/// <summary>Events and competitions, including the dynamic ones the runtime fills in.</summary>
public partial class MetaEventManager : MetaManager<MetaEvent>
{
    static MetaEventManager _sInstance;
    public static MetaEventManager Instance => _sInstance ??= new MetaEventManager();

    public const int kGreatWhiteAleId = 15;
    public const int kSissyFussEventId = 31;
    public const int kMaltyMagnateId = 71;
    public const int kEdmundsYouthEventId = 74;
    public const int kEddysBrewdegaEventId = 76;
    public const int kRiddleSoSweetEventId = 77;
    public const int kBlauForBlauEventId = 78;
    public const int kAllGrownVadedEventId = 79;

    protected override string GetFilename() => "metaEvents.xml";

    protected override bool Patch(MetaEvent saved, int oldVersion, MetaEvent content, int newVersion)
    {
        content.isOpen = saved.isOpen;
        content.openAttempted = saved.openAttempted;
        content.entries = saved.entries;
        content.numTimesOpened = saved.numTimesOpened;
        content.visibleAtMonths = saved.visibleAtMonths;
        if (content.isDynamicEvent && saved.Visible)
        {
            // A revealed dynamic event keeps what the runtime drew for it; its reward is a row made in play.
            if (MetaRewardManager.Instance.Get(content.rewardId) == null)
                content.rewardId = saved.rewardId;
            content.openMonth = saved.openMonth;
            content.closeMonth = saved.closeMonth;
            content.unitsRequired = saved.unitsRequired;
            content.scoreToWinMax = saved.scoreToWinMax;
            content.scoreToWinMin = saved.scoreToWinMin;
            if (content.styleRequired == -1)
                content.styleRequired = saved.styleRequired;
            content.entryFee = saved.entryFee;
            DataSeams.Rules.Value.UpdateDynamicEventAfterPatching(content);
        }
        if (!content.Visible && saved.Visible)
            content.Visible = true;
        content.Locked = saved.Locked;
        ReplaceWithContentRow(saved, content);
        return true;
    }

    /// <summary>Fails when a fixed event asks for no units (a content error the judging cannot handle).</summary>
    public override bool PostLoad() => !_data.Any(e => !e.isDynamicEvent && e.unitsRequired <= 0);
}

/// <summary>Tips.</summary>
public partial class MetaTipManager : MetaManager<MetaTip>
{
    static MetaTipManager _sInstance;
    public static MetaTipManager Instance => _sInstance ??= new MetaTipManager();

    /// <summary>Tips waiting while the tip dialog is open.</summary>
    public List<Qel.DeferredMethod> _queue = new();

    protected override string GetFilename() => "metaTips.xml";

    protected override bool Patch(MetaTip saved, int oldVersion, MetaTip content, int newVersion)
    {
        content.Visible = saved.Visible;
        ReplaceWithContentRow(saved, content);
        return true;
    }
}
