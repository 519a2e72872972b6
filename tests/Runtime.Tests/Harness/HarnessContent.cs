/*
 * Builds the game data a headless test runs on and turns it into the encrypted bytes the game's
 * stores read. Standard fills the public row lists with the help of the Recipe, Employee and
 * Market builders, a test may then edit them, and Register hands each list to Put, which encodes,
 * enciphers and registers it. Rows refer to one another by bare id and nothing here checks those
 * ids, so a changed id must be followed into each row that names it. Rows edited after Register do
 * not reach the bytes already registered.
 */
using Vorn.Platform.Assets;
using VornData;

namespace Vorn.Runtime.Tests.Harness;

/// <summary>
/// A small content set for the headless game: every content store's rows, compiled (encoded and enciphered) into
/// the "Meta/" resources the stores load, exactly as the shipped records are. <see cref="Standard"/> gives enough
/// for a new game: the new-player reward with its coins and starting kettle, the four first employees and the
/// volunteers, ingredients with their purchase rewards, the tutorial recipe and a few others, two marketplaces,
/// the final contest, a challenge, the item-shop set for completed games and the tips the runtime names.
/// Tests change rows before the harness boots.
/// </summary>
public sealed class HarnessContent
{
    /// <summary>
    /// Put writes this number into the record of every store, so one change here applies to all of
    /// them at the next Register.
    /// </summary>
    public int Version = 1;

    /// <summary>
    /// The list references are fixed but their contents are open: tests add or edit rows in place.
    /// A list left empty, as ScrapSets is in Standard, is still registered, as a record without
    /// rows.
    /// </summary>
    public readonly List<MetaStyle> Styles = new();
    public readonly List<MetaFlavor> Flavors = new();
    public readonly List<MetaTasteProfile> TasteProfiles = new();
    public readonly List<MetaEffect> Effects = new();
    public readonly List<MetaGossip> Gossip = new();
    public readonly List<MetaReward> Rewards = new();
    public readonly List<MetaItem> Items = new();
    public readonly List<MetaRecipe> Recipes = new();
    public readonly List<MetaEmployee> Employees = new();
    public readonly List<MetaOutfit> Outfits = new();
    public readonly List<MetaEquipment> Equipment = new();
    public readonly List<MetaMarketplace> Marketplaces = new();
    public readonly List<MetaEvent> Events = new();
    public readonly List<MetaChallenge> Challenges = new();
    public readonly List<MetaScrapSet> ScrapSets = new();
    public readonly List<MetaItemShopSet> ItemShopSets = new();
    public readonly List<MetaTip> Tips = new();

    /// <summary>
    /// An id has meaning only together with its store: style 1, kettle 1, recipe 1 and outfit 1 are
    /// unrelated rows.
    /// </summary>
    public const int PaleStyle = 1, StoutStyle = 2, NoneStyle = 30;
    public const int CapEffect = 100;
    public const int Kettle = 1;
    public const int PaleRecipe = 1, StoutRecipe = 2;
    public const int Bodega = 26;
    /// <summary>The first employees a new game chooses from, and three more to hire.</summary>
    public static readonly int[] FirstEmployees = { 0, 1, 52, 53 };
    /// <summary>
    /// Kept out of FirstEmployees, so this employee is in the store without being one of the
    /// starters.
    /// </summary>
    public const int ExtraHire = 2;
    public const int DefaultOutfit = 1;
    public const int ChallengeFirstSteps = 10;
    /// <summary>
    /// Paid out as the softCash of the new-player reward. The New Game + test compares a fresh
    /// game's coins with this constant, so it follows a change made here.
    /// </summary>
    public const int NewPlayerCoins = 500;

    /// <summary>
    /// Each call makes new lists and new rows, so a test can edit its own set without touching
    /// another's.
    /// </summary>
    public static HarnessContent Standard()
    {
        var c = new HarnessContent();
        c.Styles.Add(new MetaStyle { id = PaleStyle, Name = "Porch Pale", Visible = true, Locked = false });
        c.Styles.Add(new MetaStyle { id = StoutStyle, Name = "Cellar Stout", Visible = true, Locked = false });
        c.Styles.Add(new MetaStyle { id = NoneStyle, Name = "None", Visible = true, Locked = false });
        c.Flavors.Add(new MetaFlavor { id = 1, Name = "Citrus", Visible = true, Locked = false });
        c.Flavors.Add(new MetaFlavor { id = 2, Name = "Roast", Visible = true, Locked = false });
        // Market names this profile by the bare number 4, so the two have to change together.
        c.TasteProfiles.Add(new MetaTasteProfile { id = 4, Name = "Anyone", styleId = PaleStyle, Visible = true, Locked = false });
        c.Effects.Add(new MetaEffect { id = CapEffect, Name = "Good Craft", addMaxQualityAllowed = 150, Visible = true, Locked = false });
        // The upper bound is included: ids 0 to 22 make 23 rows.
        for (int id = 0; id <= 22; id++)
            c.Gossip.Add(new MetaGossip { id = id, Name = "Remark " + id, message = "Remark " + id, Visible = true, Locked = false });

        // The wildcard and nine ingredients (10 to 18), each sold by a reward of its own for 4 coins.
        c.Items.Add(new MetaItem { id = 0, Name = "Any", Visible = false });
        for (int i = 0; i < 9; i++)
        {
            // The loop index ties an item to its reward: i = 3 gives item 13, sold by reward 203,
            // with type 1 + 3 % 4 = 4. The types run 1, 2, 3, 4 and start over, so items 10, 14
            // and 18 share type 1.
            int itemId = 10 + i;
            c.Rewards.Add(new MetaReward { id = 200 + i, Name = "Buy item " + itemId, softPrice = 4, metaItemIds = new[] { itemId }, Visible = true, Locked = false });
            c.Items.Add(new MetaItem { id = itemId, Name = "Ingredient " + itemId, type = (EItemType)(1 + i % 4), rewardId = 200 + i, quantityOwned = 5, Visible = true, Locked = false });
        }

        c.Recipes.Add(Recipe(PaleRecipe, "Porch Pale", PaleStyle, 10, 11, 12, 13, 14, 15, 16, 17, 18));
        c.Recipes.Add(Recipe(StoutRecipe, "Cellar Stout", StoutStyle, 11, 11, 12, 13, 14, 15, 16, 17, 18));
        // The three zeros are the id of the wildcard item, so the grid keeps nine entries while
        // only six of them name an ingredient.
        c.Recipes.Add(Recipe(MetaRecipeManager.kMaltyMagnateRecipeId, "Malty Magnate", StoutStyle, 12, 12, 13, 14, 15, 16, 0, 0, 0));
        c.Recipes.Add(Recipe(MetaRecipeManager.kTutorialRecipeId, "First Steps", PaleStyle, 10, 10, 10, 10, 10, 10, 10, 10, 10));
        c.Recipes.Add(Recipe(MetaRecipeManager.kVornRecipeId, "The Namesake", StoutStyle, 18, 18, 18, 18, 18, 18, 18, 18, 18));

        c.Outfits.Add(new MetaOutfit { id = DefaultOutfit, Name = "Work Apron", isDefault = true, Visible = true, Locked = false });
        // The salary is 80 plus the id, which gives each starter a different one: 80, 81, 132 and
        // 133.
        foreach (int id in FirstEmployees)
            c.Employees.Add(Employee(id, "Brewer " + id + " Example", 80 + id));
        c.Employees.Add(Employee(ExtraHire, "Hops Hire", 90));
        // Volunteers have negative ids and no salary. The sign is turned for the name, so -3
        // becomes "Volunteer 3".
        foreach (int id in new[] { -3, -4, -5 })
            c.Employees.Add(Employee(id, "Volunteer " + (-id), 0));

        c.Equipment.Add(new MetaEquipment { id = Kettle, Name = "Dented Kettle", type = EWorkStation.Boiling, prefabName = "Kettle", Visible = true, Locked = false });

        // The kettle is unlocked by id, so its equipment row above has to stay in the set for this
        // reward to mean anything.
        c.Rewards.Add(new MetaReward
        {
            id = MetaRewardManager.kNewPlayerRewardId,
            Name = "New Brewery",
            softCash = NewPlayerCoins,
            equipmentsUnlocked = new[] { Kettle },
            Visible = true,
            Locked = false,
        });
        // The First Steps challenge names this prize by the bare number 300, which lies clear of
        // the purchase rewards 200 to 208.
        c.Rewards.Add(new MetaReward { id = 300, Name = "Challenge prize", softCash = 25, Visible = true, Locked = false });

        c.Marketplaces.Add(Market(Bodega, "Corner Bodega", locked: false));
        // Starts locked and, through Market, hidden. The New Game + test relies on that when it
        // checks that a carried-over game opens this market.
        c.Marketplaces.Add(Market(MetaMarketplaceManager.kYourBodegaID, "Your Own Bodega", locked: true));

        c.Events.Add(new MetaEvent
        {
            id = MetaEventManager.kAllGrownVadedEventId,
            Name = "The Grand Tasting",
            messageTitle = "The Grand Tasting",
            judgingType = EJudgingType.AllGrownVaded,
            isDynamicEvent = false,
            unitsRequired = 10,
            numTimesWinnable = 1,
            scoreToWinMin = 60,
            scoreToWinMax = 80,
            openMonth = 1,
            closeMonth = 13,
            Visible = false,
            Locked = true,
        });

        c.Challenges.Add(new MetaChallengeMisc
        {
            id = ChallengeFirstSteps,
            Name = "First Steps",
            description = "Finish the brewing lessons.",
            tutorialStepEqualTo = ETutorialStep.DoneNewUserTutorial,
            rewardId = 300,
            Visible = true,
            Locked = true,
        });

        c.ItemShopSets.Add(new MetaItemShopSet { id = MetaItemShopSetManager.kNewSetForCompletedGames, Name = "Champion's Shelf", message = "Rare finds.", Visible = false, Locked = false });
        c.Tips.Add(new MetaTip { id = 1, Name = "Career Complete", key = "careerComplete", description = "You did it!", Visible = true, Locked = false });
        c.Tips.Add(new MetaTip { id = 2, Name = "Events", key = "events", description = "Enter events.", Visible = true, Locked = false });
        return c;
    }

    /// <summary>Adds a visible tip for each key not there yet, so that a screen asking for it reaches the tip dialog.</summary>
    public HarnessContent AddTips(params string[] keys)
    {
        // The search also sees tips added earlier in the same call, so a key passed twice yields
        // one row. The id comes from the current count: on top of Standard's two tips the first
        // new one gets 902, the next 903. The ids stay distinct as long as no tip is removed
        // between additions.
        foreach (var key in keys)
        {
            if (!Tips.Exists(t => t.key == key))
                Tips.Add(new MetaTip { id = 900 + Tips.Count, Name = "Tip " + key, key = key, description = key, Visible = true, Locked = false });
        }
        // This is the same instance, not a copy, so the call can be chained straight onto
        // Standard.
        return this;
    }

    /// <summary>
    /// The grid is kept in the order passed and its length is not checked; Standard passes nine ids
    /// each time. Every recipe built here carries CapEffect, so that effect's row has to be in the
    /// set as well.
    /// </summary>
    public static MetaRecipe Recipe(int id, string name, int style, params int[] grid) => new()
    {
        id = id,
        Name = name,
        styleId = style,
        requiredIngredients = grid,
        inherentEffects = new[] { CapEffect },
        Visible = true,
        Locked = false,
    };

    /// <summary>
    /// Employees built here, volunteers included, are hireable and fireable and share the same
    /// attributes, so they differ in id, name and salary alone until a test changes them. Both
    /// outfit fields name DefaultOutfit, so each starts in its own default.
    /// </summary>
    public static MetaEmployee Employee(int id, string name, int salary) => new()
    {
        id = id,
        Name = name,
        pronoun = "they",
        monthlySalaryBase = salary,
        attributes = new EmployeeAttributes { patience = 5, intelligence = 5, dexterity = 5, ingenuity = 3 },
        defaultOutfitId = DefaultOutfit,
        outfitId = DefaultOutfit,
        hireable = true,
        fireable = true,
        effectId = 0,
        Visible = true,
        Locked = false,
    };

    /// <summary>
    /// Visible is the opposite of locked, so a locked market is hidden too. Both weighted lists
    /// have a single entry, taste profile 4 and PaleStyle, which leaves no other outcome to a
    /// weighted pick but needs those two rows in the content. The stock starts wholly available,
    /// 400 of 400.
    /// </summary>
    public static MetaMarketplace Market(int id, string name, bool locked) => new()
    {
        id = id,
        Name = name,
        openMonth = 1f,
        closeMonth = 13f,
        customersPerMonth = 30,
        customerBudgetMin = 20,
        customerBudgetMax = 60,
        customerThirstMin = 4f,
        customerThirstMax = 16f,
        customerPriceSensitivityMin = 0.8f,
        customerPriceSensitivityMax = 1.2f,
        weightedCustomerTasteProfiles = new[] { new MetaTasteProfileQuantityPair { Id = 4, quantity = 1f } },
        weightedPossibleCompetitionBatches = new[] { new MetaStyleQuantityPair { Id = PaleStyle, quantity = 1f } },
        numCompetingBeersMin = 1,
        numCompetingBeersMax = 2,
        competitionScoreMin = 30f,
        competitionScoreMax = 90f,
        competitionMarkupMin = 1.2f,
        competitionMarkupMax = 2.2f,
        stockFee = 0,
        commission = 0.1f,
        stockSizeMax = 400,
        stockSizeAvailable = 400,
        Visible = !locked,
        Locked = locked,
    };

    /// <summary>Compiles every store's rows and registers them as the "Meta/" resources the stores load.</summary>
    public void Register()
    {
        // A list reaches the game only through its line here: a new list without one would be
        // filled and never registered. The call has to come before the stores load, since they
        // read the registered bytes and not these lists.
        Put(MetaStyleManager.Instance, Styles);
        Put(MetaFlavorManager.Instance, Flavors);
        Put(MetaTasteProfileManager.Instance, TasteProfiles);
        Put(MetaEffectManager.Instance, Effects);
        Put(MetaGossipManager.Instance, Gossip);
        Put(MetaRewardManager.Instance, Rewards);
        Put(MetaItemManager.Instance, Items);
        Put(MetaRecipeManager.Instance, Recipes);
        Put(MetaEmployeeManager.Instance, Employees);
        Put(MetaOutfitManager.Instance, Outfits);
        Put(MetaEquipmentManager.Instance, Equipment);
        Put(MetaMarketplaceManager.Instance, Marketplaces);
        Put(MetaEventManager.Instance, Events);
        Put(MetaChallengeManager.Instance, Challenges);
        Put(MetaScrapSetManager.Instance, ScrapSets);
        Put(MetaItemShopSetManager.Instance, ItemShopSets);
        Put(MetaTipManager.Instance, Tips);
    }

    void Put<T>(MetaManager<T> store, List<T> rows) where T : Meta, new()
    {
        // The next id is one above the highest in the list: items ending at 18 give 19, and
        // Standard's employees give 54, their negative ids playing no part. The empty list is
        // handled apart because Max throws on an empty sequence of numbers.
        var record = new DOMetaManager<T>
        {
            array = rows.ToList(),
            versionNumber = Version,
            nextUniqueId = rows.Count == 0 ? 0 : rows.Max(r => r.id) + 1,
        };
        // Each load decodes a fresh copy, so the rows here never become the game's.
        byte[] stored = new SimpleAES().EncryptBytes(MetaHelper.EncodeContainer(record));
        // The path is worked out from the store's own Filename, so the bytes are filed under the
        // store they were built for without a second list of names to keep in step.
        Resources.RegisterBytes(MetaHelper.ContentResourcePath(MetaHelper.Stem(store.Filename)), stored);
    }
}
