/*
 * Builds the table that maps each codec type key to the text naming its class. Build fills one
 * array in four adjoining runs: the plain class list, the closed container forms, a few single
 * assignments, then a last list. The position of a name is its key, so inserting or removing an
 * entry in the middle shifts the keys after it. The runs must keep meeting exactly, with no gap or
 * overlap, and end at Count.
 */
namespace Vorn.Game.Generators
{
    /// <summary>
    /// The codec's type keys, 0 to 82. A key only selects a writer and reader inside the process; keys
    /// never reach a file. Entries whose class does not exist (yet) are left out of the registry.
    /// </summary>
    internal static class KeyTable
    {
        /// <summary>
        /// One more than the highest key. The runs in Build add up to it: 33 + 19 + 7 + 24 = 83.
        /// </summary>
        public const int Count = 83;
        /// <summary>
        /// Marks a key that has no class name of its own. The angle brackets and space cannot occur
        /// in a C# type name, so it cannot be mistaken for one.
        /// </summary>
        public const string MapEntry = "<map entry>";

        /// <summary>
        /// Arguments for the closed DOMetaManager forms. The order fixes their keys: the first
        /// entry gets key 33 and the last of the 19 gets key 51.
        /// </summary>
        private static readonly string[] Containers =
        {
            "VornData.MetaBeerBatch", "VornData.MetaChallenge", "VornData.MetaEffect", "VornData.MetaEmployee",
            "VornData.MetaEquipment", "VornData.MetaEvent", "VornData.MetaFlavor", "VornData.MetaGossip",
            "VornData.MetaItem", "VornData.MetaItemShopSet", "VornData.MetaMarketplace", "VornData.MetaOutfit",
            "VornData.MetaPlayer", "VornData.MetaRecipe", "VornData.MetaReward", "VornData.MetaScrapSet",
            "VornData.MetaStyle", "VornData.MetaTasteProfile", "VornData.MetaTip",
        };

        /// <summary>
        /// Per key: a metadata name, or "Generic`1|Argument" for a closed generic class, or <see cref="MapEntry"/>.
        /// </summary>
        public static string[] Build()
        {
            var k = new string[Count];
            // Takes keys 0 to 32. A 34th name would land on key 33 and be overwritten by the
            // container loop below.
            string[] levels =
            {
                "VornData.RewardableMeta", "VornData.MetaChallenge", "VornData.MetaChallengeBeerBatch",
                "VornData.MetaChallengeCurrency", "VornData.MetaChallengeMarketplace", "VornData.MetaChallengeMisc",
                "VornData.MetaChallengeRecipe", "VornData.MetaChallengeSale", "VornData.MetaChallengeEmployee",
                "VornData.MetaChallengeCompletion", "VornData.MetaEmployee", "VornData.MetaEquipment",
                "VornData.MetaEvent", "VornData.MetaItem", "VornData.MetaMarketplace", "VornData.MetaRecipe",
                "VornData.MetaStyle", "VornData.MetaPlayer", "VornData.MetaBeerBatch", "VornData.MetaEffect",
                "VornData.MetaFlavor", "VornData.MetaGossip", "VornData.MetaItemShopSet", "VornData.MetaOutfit",
                "VornData.MetaReward", "VornData.MetaScrapSet", "VornData.MetaTasteProfile", "VornData.MetaTip",
                "VornData.Taproom.MetaBeer", "VornData.Taproom.MetaNotablePatron",
                "VornData.MetaTasteProfileQuantityPair", "VornData.MetaRecipeQuantityPair", "VornData.MetaStyleQuantityPair",
            };
            for (int i = 0; i < levels.Length; i++)
                k[i] = levels[i];
            // The part before the bar is the generic's metadata name, where `1 gives one type
            // parameter; the part after it is the argument. Key 35, for example, becomes
            // VornData.DOMetaManager`1|VornData.MetaEffect.
            for (int i = 0; i < Containers.Length; i++)
                k[33 + i] = "VornData.DOMetaManager`1|" + Containers[i];
            k[52] = "VornData.Meta";
            k[53] = "VornData.MetaQuantityPair`1|VornData.MetaTasteProfile";
            k[54] = "VornData.MetaQuantityPair`1|VornData.MetaRecipe";
            k[55] = "VornData.MetaQuantityPair`1|VornData.MetaStyle";
            k[56] = "VornData.DOOptionsProto";
            k[57] = "VornData.VornCloudSaveHeader";
            k[58] = "VornData.VornCloudSaveFile";
            string[] rest =
            {
                "VornData.EChallengeCategory", "VornData.ETutorialStep", "VornData.EmployeeAttributes",
                "VornData.EBatchState", "VornData.EWorkStation", "VornData.EJudgingType", "VornData.EventEntry",
                "VornData.EItemType", "VornData.MarketplaceCompetitorBatch", "VornData.MarketplaceResearchData",
                "VornData.IngredientSwap", "VornData.EScene", "VornData.EBrewMenuRecipeView", "VornData.BatchWorker",
                MapEntry, "VornData.ItemShopItem", "VornData.CharacterAnimation", "VornData.TimedEventSetVisible",
                "VornData.ESpecialRewardType", "VornData.Taproom.EBalance", "VornData.Taproom.EColor",
                "VornData.Taproom.EStrength", "VornData.Taproom.EResourceType", "VornData.Taproom.Patron",
            };
            // Fills keys 59 to 82, so MapEntry, at index 14, gets key 73. One name too many here
            // would run past the array and throw.
            for (int i = 0; i < rest.Length; i++)
                k[59 + i] = rest[i];
            return k;
        }
    }
}
