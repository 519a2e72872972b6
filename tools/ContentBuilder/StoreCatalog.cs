using VornData;

namespace Vorn.ContentBuilder;

/// <summary>
/// One content store: the source name under content/ ("recipes" → content/recipes.yaml or content/recipes/*.yaml),
/// the file stem the game loads ("metaRecipes" → Meta/metaRecipes), the row class and, for stores whose rows
/// come in several classes, the classes a row may name with <c>kind</c>.
/// </summary>
public sealed class StoreInfo
{
    public string SourceName { get; init; }
    public string Stem { get; init; }
    public Type RowType { get; init; }
    /// <summary>The row classes a source row may be (the row class itself when the store has one class).</summary>
    public IReadOnlyList<Type> Kinds { get; init; }
    /// <summary>Rows of this store must name their class with <c>kind</c>.</summary>
    public bool KindRequired => Kinds.Count > 1;

    public override string ToString() => Stem;
}

/// <summary>The stores whose rows ship with the game, in the order the game registers them.</summary>
public static class StoreCatalog
{
    static readonly Lazy<IReadOnlyList<StoreInfo>> _all = new(Build);

    public static IReadOnlyList<StoreInfo> All => _all.Value;

    public static StoreInfo ByStem(string stem) => All.FirstOrDefault(s => s.Stem == stem);

    /// <summary>The store that holds rows of this class (or of a kind of it).</summary>
    public static StoreInfo ByRowType(Type rowType) =>
        All.FirstOrDefault(s => s.RowType == rowType) ?? All.FirstOrDefault(s => rowType.IsSubclassOf(s.RowType));

    static IReadOnlyList<StoreInfo> Build()
    {
        // The stems come from the stores themselves, so a renamed store file can never drift from what we compile.
        var stores = new (IMetaManager store, string source)[]
        {
            (MetaEmployeeManager.Instance, "employees"),
            (MetaFlavorManager.Instance, "flavors"),
            (MetaStyleManager.Instance, "styles"),
            (MetaTasteProfileManager.Instance, "tasteProfiles"),
            (MetaRecipeManager.Instance, "recipes"),
            (MetaMarketplaceManager.Instance, "marketplaces"),
            (MetaGossipManager.Instance, "gossip"),
            (MetaEffectManager.Instance, "effects"),
            (MetaItemManager.Instance, "items"),
            (MetaEquipmentManager.Instance, "equipment"),
            (MetaRewardManager.Instance, "rewards"),
            (MetaScrapSetManager.Instance, "scrapSets"),
            (MetaItemShopSetManager.Instance, "itemShopSets"),
            (MetaOutfitManager.Instance, "outfits"),
            (MetaChallengeManager.Instance, "challenges"),
            (MetaEventManager.Instance, "events"),
            (MetaTipManager.Instance, "tips"),
        };
        return stores.Select(s => new StoreInfo
        {
            SourceName = s.source,
            Stem = MetaHelper.Stem(s.store.Filename),
            RowType = s.store.MetaType,
            Kinds = KindsOf(s.store.MetaType),
        }).ToList();
    }

    static IReadOnlyList<Type> KindsOf(Type rowType)
    {
        if (rowType == typeof(MetaChallenge))
        {
            // A plain challenge can never be met, so a source challenge must be one of the eight kinds.
            return typeof(MetaChallenge).GetCustomAttributes(typeof(VornSubtypeAttribute), false)
                .Cast<VornSubtypeAttribute>().OrderBy(a => a.Number).Select(a => a.Subtype).ToList();
        }
        return new[] { rowType };
    }
}
