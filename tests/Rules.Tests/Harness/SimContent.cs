/*
 * Holds the rows of the economy as plain lists and copies them into the rules' shared stores.
 * Standard builds a set with the Recipe, Employee and Market factories, which supply common
 * defaults; callers then alter single rows. Load replaces the contents of the stores with the
 * lists through Fill, so changes to a list have to be made before it runs. Rows point to each
 * other by id, and nothing here checks that such an id exists. CareerContent extends the same
 * lists and uses Fill for its own stores.
 */
using VornData;

namespace Vorn.Simulation;

/// <summary>
/// An in-memory content set: the rows a game is made from. <see cref="Standard"/> gives a small but
/// complete set (styles, flavours, tastes, effects, remarks, ingredients and their prices, recipes,
/// staff with volunteers, equipment and marketplaces of every kind); tests change rows before loading.
/// </summary>
public sealed class SimContent
{
    public readonly List<MetaStyle> Styles = new();
    public readonly List<MetaFlavor> Flavors = new();
    public readonly List<MetaTasteProfile> TasteProfiles = new();
    public readonly List<MetaEffect> Effects = new();
    public readonly List<MetaGossip> Gossip = new();
    public readonly List<MetaReward> Rewards = new();
    public readonly List<MetaItem> Items = new();
    public readonly List<MetaRecipe> Recipes = new();
    public readonly List<MetaEmployee> Employees = new();
    /// <summary>
    /// Standard adds no rows here, so Load leaves the equipment store empty unless a test adds
    /// some.
    /// </summary>
    public readonly List<MetaEquipment> Equipment = new();
    public readonly List<MetaMarketplace> Marketplaces = new();
    public readonly List<MetaItemShopSet> ItemShopSets = new();
    /// <summary>
    /// Left empty by Standard; CareerContent.Standard adds its challenges here, and Load puts them
    /// in the store.
    /// </summary>
    public readonly List<MetaChallenge> Challenges = new();

    // Ids of the standard set.
    public const int PaleStyle = 1, StoutStyle = 2, WheatStyle = 3, NoneStyle = 30;
    public const int Citrus = 1, Roast = 2, Smoke = 3, Honey = 4, Sour = 5;
    /// <summary>An effect every standard recipe carries: it raises the quality cap to 150.</summary>
    public const int CapEffect = 100;
    public const int PaleRecipe = 1, StoutRecipe = 2, WheatRecipe = 3;
    public const int Brewer1 = 1, Brewer2 = 2, Brewer3 = 3, Brewer4 = 4;
    public const int Bodega = 26, DiveBar = 11, SpringFair = 5, WinterMarket = 6, TwelveBells = 22;
    /// <summary>
    /// The parent and its two halves are separate marketplace rows, tied together by
    /// parentMarketplaceId.
    /// </summary>
    public const int GroupParent = 40, GroupFirstHalf = 41, GroupSecondHalf = 42;

    /// <summary>
    /// Builds new row objects on each call, so a test can change its set without touching another
    /// test's.
    /// </summary>
    public static SimContent Standard()
    {
        var c = new SimContent();
        c.Styles.Add(new MetaStyle { id = PaleStyle, Name = "Pale Ale", Visible = true });
        c.Styles.Add(new MetaStyle { id = StoutStyle, Name = "Stout", Visible = true });
        c.Styles.Add(new MetaStyle { id = WheatStyle, Name = "Wheat", Visible = true });
        c.Styles.Add(new MetaStyle { id = NoneStyle, Name = "None", Visible = true });

        foreach (var (id, name) in new[] { (Citrus, "Citrus"), (Roast, "Roast"), (Smoke, "Smoke"), (Honey, "Honey"), (Sour, "Sour") })
            c.Flavors.Add(new MetaFlavor { id = id, Name = name, Visible = true });

        // Ids 4, 10, 11 and 12 are repeated as literals in the customer weights of Market, and 4
        // also serves as CareerContent.OpenJudge; change them together.
        c.TasteProfiles.Add(new MetaTasteProfile { id = 4, Name = "Anyone", styleId = PaleStyle });
        c.TasteProfiles.Add(new MetaTasteProfile { id = 10, Name = "Hop Head", styleId = PaleStyle, desiredFlavors = new[] { Citrus }, addedBudget = 5 });
        // The only profile here that insists on its style; the others name a style without
        // requiring it.
        c.TasteProfiles.Add(new MetaTasteProfile { id = 11, Name = "Stout Only", styleId = StoutStyle, requiresStyleToMatch = true });
        c.TasteProfiles.Add(new MetaTasteProfile { id = 12, Name = "Wheat Fan", styleId = WheatStyle, dislikedFlavors = new[] { Smoke } });

        c.Effects.Add(new MetaEffect { id = CapEffect, Name = "Good Craft", addMaxQualityAllowed = 150 });

        // The upper bound is included, giving 23 remarks with ids 0 to 22, six of them positive.
        for (int id = 0; id <= 22; id++)
            c.Gossip.Add(new MetaGossip { id = id, Name = "Remark " + id, message = "Remark " + id, positive = id is 2 or 3 or 18 or 19 or 20 or 21 });

        // Nine ingredients (10 to 18), each sold by a reward of its own for 4 coins.
        for (int i = 0; i < 9; i++)
        {
            // Item and reward ids run in step: i = 3 gives item 13 and reward 203.
            int itemId = 10 + i;
            // Item and reward name each other, the reward through metaItemIds and the item through
            // rewardId, so both ids must change together.
            c.Rewards.Add(new MetaReward { id = 200 + i, Name = "Buy item " + itemId, softPrice = 4, metaItemIds = new[] { itemId } });
            // The type cycles through 1 to 4: items 10, 14 and 18 get type 1, and item 13 gets
            // type 4. The 50 owned let tests brew without buying first.
            c.Items.Add(new MetaItem { id = itemId, Name = "Item " + itemId, type = (EItemType)(1 + i % 4), rewardId = 200 + i, quantityOwned = 50, Visible = true, Locked = false });
        }
        // Hidden and without a reward, so unlike the nine above it has no purchase row.
        c.Items.Add(new MetaItem { id = 0, Name = "Any", Visible = false });

        // The nine numbers after the style are item ids from 10 to 18. No two recipes share the
        // same grid: pale starts 10, 11, 12, stout 11, 11, 12 and wheat 12, 12, 12.
        c.Recipes.Add(Recipe(PaleRecipe, "Porch Pale", PaleStyle, 10, 11, 12, 13, 14, 15, 16, 17, 18));
        c.Recipes.Add(Recipe(StoutRecipe, "Cellar Stout", StoutStyle, 11, 11, 12, 13, 14, 15, 16, 17, 18));
        c.Recipes.Add(Recipe(WheatRecipe, "Field Wheat", WheatStyle, 12, 12, 12, 13, 14, 15, 16, 17, 18));
        // This recipe and the next two take their ids from the rules' own constants, and each
        // repeats a single ingredient nine times.
        c.Recipes.Add(Recipe(MetaRecipeManager.kTutorialRecipeId, "First Steps", PaleStyle, 10, 10, 10, 10, 10, 10, 10, 10, 10));
        c.Recipes.Add(Recipe(MetaRecipeManager.kVornRecipeId, "The Namesake", StoutStyle, 18, 18, 18, 18, 18, 18, 18, 18, 18));
        c.Recipes.Add(Recipe(MetaRecipeManager.kEddysTerribaleRecipeId, "Dreadful Draft", PaleStyle, 17, 17, 17, 17, 17, 17, 17, 17, 17));

        // The four brewers' salaries add up to 120 + 100 + 90 + 80 = 390 a month, the figure the
        // simulated year test multiplies by twelve. Changing one breaks that sum.
        c.Employees.Add(Employee(Brewer1, "Ada Quill", "she", 120, 6, 7, 5, 4));
        c.Employees.Add(Employee(Brewer2, "Bram Holt", "he", 100, 5, 5, 6, 3));
        c.Employees.Add(Employee(Brewer3, "Cato Reed", "they", 90, 4, 6, 6, 3));
        c.Employees.Add(Employee(Brewer4, "Dora Lin", "she", 80, 7, 4, 5, 2));
        // Volunteers have negative ids and no salary, so they add nothing to the payroll.
        c.Employees.Add(Employee(-3, "Volunteer One", "they", 0, 3, 3, 3, 1));
        c.Employees.Add(Employee(-4, "Volunteer Two", "they", 0, 3, 3, 3, 1));
        c.Employees.Add(Employee(-5, "Volunteer Three", "they", 0, 3, 3, 3, 1));

        // Months count from 1, and the closing month is the moment of closing, so 1 to 13 spans
        // the whole year.
        c.Marketplaces.Add(Market(Bodega, "Dedo's Bodega", 1f, 13f, customers: 30, fee: 0));
        c.Marketplaces.Add(Market(DiveBar, "Dive Bar", 1f, 13f, customers: 40, fee: 20));
        // Open from the start of month 3 to the start of month 5, two months in all; the simulated
        // year test checks both moments.
        c.Marketplaces.Add(Market(SpringFair, "Spring Fair", 3f, 5f, customers: 60, fee: 30));
        // The opening month is later than the closing month, so the window runs across the turn of
        // the year: months 11, 12, 1 and 2.
        c.Marketplaces.Add(Market(WinterMarket, "Winter Market", 11f, 3f, customers: 50, fee: 25));
        var parent = Market(GroupParent, "Travelling Fair", 1f, 13f, customers: 0, fee: 0);
        // The parent names itself as parent, so all three rows of the group carry the same parent
        // id. It is hidden and has no customers; the trade belongs to the halves.
        parent.parentMarketplaceId = GroupParent;
        parent.Visible = false;
        c.Marketplaces.Add(parent);
        var first = Market(GroupFirstHalf, "Fair North", 1f, 7f, customers: 40, fee: 15);
        first.parentMarketplaceId = GroupParent;
        c.Marketplaces.Add(first);
        // Opens at month 7, just when the first half closes, so the two windows meet without
        // overlapping.
        var second = Market(GroupSecondHalf, "Fair South", 7f, 13f, customers: 40, fee: 15);
        second.parentMarketplaceId = GroupParent;
        c.Marketplaces.Add(second);
        return c;
    }

    /// <summary>
    /// Every recipe made here carries CapEffect in an array of its own, so replacing one recipe's
    /// effects leaves the others alone.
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
    /// effectId -1 matches no row in the effects list, so these employees refer to no effect there.
    /// </summary>
    public static MetaEmployee Employee(int id, string name, string pronoun, int salary, int patience, int intelligence, int dexterity, int ingenuity) => new()
    {
        id = id,
        Name = name,
        pronoun = pronoun,
        monthlySalaryBase = salary,
        attributes = new EmployeeAttributes { patience = patience, intelligence = intelligence, dexterity = dexterity, ingenuity = ingenuity },
        effectId = -1,
        Visible = true,
        Locked = false,
    };

    /// <summary>
    /// Only name, window, customers and fee vary; budgets, tastes, competition and stock are the
    /// same for all markets made here. The taste weights 3, 2, 1 and 1 total 7. Available stock
    /// starts equal to the maximum of 400, and must stay between 0 and that maximum. The simulated
    /// year test relies on the top thirst of 16 for its limit of four units a customer.
    /// </summary>
    public static MetaMarketplace Market(int id, string name, float open, float close, int customers, int fee) => new()
    {
        id = id,
        Name = name,
        openMonth = open,
        closeMonth = close,
        customersPerMonth = customers,
        customerBudgetMin = 20,
        customerBudgetMax = 60,
        customerThirstMin = 4f,
        customerThirstMax = 16f,
        customerPriceSensitivityMin = 0.8f,
        customerPriceSensitivityMax = 1.2f,
        weightedCustomerTasteProfiles = new[]
        {
            new MetaTasteProfileQuantityPair { Id = 4, quantity = 3f },
            new MetaTasteProfileQuantityPair { Id = 10, quantity = 2f },
            new MetaTasteProfileQuantityPair { Id = 11, quantity = 1f },
            new MetaTasteProfileQuantityPair { Id = 12, quantity = 1f },
        },
        weightedPossibleCompetitionBatches = new[]
        {
            new MetaStyleQuantityPair { Id = PaleStyle, quantity = 2f },
            new MetaStyleQuantityPair { Id = StoutStyle, quantity = 1f },
            new MetaStyleQuantityPair { Id = WheatStyle, quantity = 1f },
        },
        numCompetingBeersMin = 1,
        numCompetingBeersMax = 3,
        competitionScoreMin = 30f,
        competitionScoreMax = 90f,
        competitionMarkupMin = 1.2f,
        competitionMarkupMax = 2.2f,
        stockFee = fee,
        commission = 0.1f,
        stockSizeMax = 400,
        stockSizeAvailable = 400,
        Visible = true,
        Locked = false,
    };

    /// <summary>Empties every store the economy reads and fills it with these rows.</summary>
    public void Load()
    {
        Fill(MetaStyleManager.Instance, Styles);
        Fill(MetaFlavorManager.Instance, Flavors);
        Fill(MetaTasteProfileManager.Instance, TasteProfiles);
        Fill(MetaEffectManager.Instance, Effects);
        Fill(MetaGossipManager.Instance, Gossip);
        Fill(MetaRewardManager.Instance, Rewards);
        Fill(MetaItemManager.Instance, Items);
        Fill(MetaRecipeManager.Instance, Recipes);
        Fill(MetaEmployeeManager.Instance, Employees);
        Fill(MetaEquipmentManager.Instance, Equipment);
        Fill(MetaMarketplaceManager.Instance, Marketplaces);
        Fill(MetaItemShopSetManager.Instance, ItemShopSets);
        Fill(MetaChallengeManager.Instance, Challenges);
        // Batches and players have no rows in the set, so their stores are only emptied; a player
        // added before Load would be lost.
        MetaBeerBatchManager.Instance.Data.Clear();
        MetaPlayerManager.Instance.Data.Clear();
    }

    /// <summary>Empties a store and fills it with the rows, in order.</summary>
    internal static void Fill<T>(MetaManager<T> store, List<T> rows) where T : Meta, new()
    {
        // The stores are reached through shared instances, so without clearing, rows from an
        // earlier game would remain beside the new ones.
        store.Data.Clear();
        // Passes the row objects themselves without cloning them, so build a new content set for
        // each game rather than loading one twice.
        store.Data.AddRange(rows);
    }
}
