/*
 * Models the player's goals as stored records: a base class holds what all goals share, such as
 * repeat counts, reward texts, story messages and links to other challenges, and eight subclasses
 * add only the figures to compare. These classes carry data and test nothing themselves. Creating
 * one runs the base constructor, then the subclass's. Reading depends on those start values: a
 * field equal to its Omit value, or to the type's zero where none is given, is left out of the
 * record, and the constructor supplies it again. So a start value and its Omit must be changed
 * together.
 */
namespace VornData
{
    /// <summary>
    /// Stored by number, so renumbering a member would change the category of records already
    /// written. Story is 0 and therefore the value that is left out.
    /// </summary>
    public enum EChallengeCategory
    {
        Story = 0,
        Progression = 1,
        Ultimate = 2,
    }

    /// <summary>
    /// A goal whose completion unlocks it (clears <see cref="Meta.Locked"/>) and grants its reward.
    /// A plain challenge is never met: the rules know only the eight kinds below.
    /// </summary>
    [VornRecord]
    [VornSubtype(100, typeof(MetaChallengeBeerBatch))]
    [VornSubtype(101, typeof(MetaChallengeCurrency))]
    [VornSubtype(102, typeof(MetaChallengeMarketplace))]
    [VornSubtype(103, typeof(MetaChallengeMisc))]
    [VornSubtype(104, typeof(MetaChallengeRecipe))]
    [VornSubtype(105, typeof(MetaChallengeSale))]
    [VornSubtype(106, typeof(MetaChallengeEmployee))]
    [VornSubtype(107, typeof(MetaChallengeCompletion))]
    public class MetaChallenge : RewardableMeta, IMessageIssuer
    {
        /// <summary>
        /// Sets the state a record falls back on for each field it leaves out. The assignments that
        /// differ from the type's zero are the ones that matter to reading; those to false, 0 and
        /// Story only spell out the default.
        /// </summary>
        public MetaChallenge()
        {
            rewardId = -1;
            recommended = false;
            resetOnNewGamePlus = true;
            expandedByDefault = true;
            category = EChallengeCategory.Story;
            numTimesRequired = 1;
            numTimesMet = 0;
            // The three message lists are virtual, so an override's setter would run here, before
            // the body of the subclass constructor. An empty list is left out of the record and
            // comes back as this empty array, not as null.
            availableMessages = Array.Empty<string>();
            successMessages = Array.Empty<string>();
            failureMessages = Array.Empty<string>();
            prevChallengeId = -1;
            nextChallengeId = -1;
            showAlertAfterMessages = false;
        }

        [VornField(1)] public bool secret { get; set; }

        [VornField(2)] public bool recommended { get; set; }

        [VornField(3)] public int sortOrderZeroIsFirst { get; set; }

        /// <summary>
        /// Starts true, so Omit must be true: with the usual rule false would be left out, and a
        /// challenge saved with false would come back as true.
        /// </summary>
        [VornField(4, Omit = true)] public bool resetOnNewGamePlus { get; set; }

        [VornField(5, Omit = true)] public bool expandedByDefault { get; set; }

        [VornField(6)] public EChallengeCategory category { get; set; }

        /// <summary>Times the condition must be met; -1 completes (and rewards) every time it is met.</summary>
        [VornField(7, Omit = 1)] public int numTimesRequired { get; set; }

        /// <summary>
        /// Progress toward numTimesRequired: with 3 required, a value of 2 leaves one more time to
        /// go. At 0 it is left out.
        /// </summary>
        [VornField(8)] public int numTimesMet { get; set; }

        [VornField(9)] public string secretRewardDescription { get; set; }

        [VornField(10)] public string secretDescription { get; set; }

        [VornField(11)] public string description { get; set; }

        [VornField(12)] public string overrideRewardDescription { get; set; }

        [VornField(13)] public virtual string messageTitle { get; set; }

        [VornField(14)] public virtual string[] availableMessages { get; set; }

        [VornField(15)] public virtual string[] successMessages { get; set; }

        [VornField(16)] public virtual string[] failureMessages { get; set; }

        /// <summary>
        /// The id of another challenge, or -1 for none. Id 0 differs from the Omit value, so it is
        /// written and stays a real link. Setting this does not touch nextChallengeId on the other
        /// challenge.
        /// </summary>
        [VornField(17, Omit = -1)] public int prevChallengeId { get; set; }

        [VornField(18, Omit = -1)] public int nextChallengeId { get; set; }

        [VornField(19)] public bool showAlertAfterMessages { get; set; }

        [VornField(20)] public string socialIdAmazon { get; set; }

        [VornField(21)] public string socialIdGoogle { get; set; }

        [VornField(22)] public string socialIdApple { get; set; }
    }

    /// <summary>Met by the batch just finished.</summary>
    [VornRecord]
    public class MetaChallengeBeerBatch : MetaChallenge
    {
        /// <summary>
        /// Starts the four figures at -1 so that 0 remains a value of its own, for recipe id 0 as
        /// well as for a quality or yield of 0.
        /// </summary>
        public MetaChallengeBeerBatch()
        {
            batchQualityGreaterThanOrEqualTo = -1;
            batchYieldGreaterThanOrEqualTo = -1;
            isRecipeId = -1;
            totalBatchesBrewedGreaterThanOrEqualTo = -1;
        }

        /// <summary>
        /// Numbering starts again at 1 although the base class already uses 1 to 22: field numbers
        /// need to be unique only within their own class.
        /// </summary>
        [VornField(1, Omit = -1)] public int batchQualityGreaterThanOrEqualTo { get; set; }

        [VornField(2, Omit = -1)] public int batchYieldGreaterThanOrEqualTo { get; set; }

        [VornField(3, Omit = -1)] public int isRecipeId { get; set; }

        [VornField(4, Omit = -1)] public int totalBatchesBrewedGreaterThanOrEqualTo { get; set; }
    }

    /// <summary>Met by the player's coins.</summary>
    [VornRecord]
    public class MetaChallengeCurrency : MetaChallenge
    {
        public MetaChallengeCurrency()
        {
            softCashGreaterThanOrEqualTo = -1;
            softCashLessThanOrEqualTo = -1;
        }

        [VornField(1, Omit = -1)] public int softCashGreaterThanOrEqualTo { get; set; }

        /// <summary>
        /// A limit of 0 coins differs from the Omit value -1, so it is written and comes back as 0
        /// rather than as unset.
        /// </summary>
        [VornField(2, Omit = -1)] public int softCashLessThanOrEqualTo { get; set; }
    }

    /// <summary>Met by the unlocked marketplaces.</summary>
    [VornRecord]
    public class MetaChallengeMarketplace : MetaChallenge
    {
        public MetaChallengeMarketplace()
        {
            numMarketplacesUnlockedGreaterThanOrEqualTo = -1;
            marketplaceIdIsUnlocked = -1;
        }

        [VornField(1, Omit = -1)] public int numMarketplacesUnlockedGreaterThanOrEqualTo { get; set; }

        /// <summary>
        /// An id, not a count: 0 is written as marketplace 0, and only -1 is left out.
        /// </summary>
        [VornField(2, Omit = -1)] public int marketplaceIdIsUnlocked { get; set; }
    }

    /// <summary>Met by the player record: tutorial, equipment, game time, storage, the half-yield ending.</summary>
    [VornRecord]
    public class MetaChallengeMisc : MetaChallenge
    {
        public MetaChallengeMisc()
        {
            // The only start value here given as an enum member; the field has no Omit, so what
            // the record leaves out is the enum's zero, and NotBegun is what comes back for it.
            // The two agree only while NotBegun is the zero member.
            tutorialStepEqualTo = ETutorialStep.NotBegun;
            numEquipmentUnlockedGreaterThanOrEqualTo = -1;
            monthsIsGreaterThan = -1f;
            numStorageSlotsGreaterThanOrEqualTo = -1;
            endGameWithHalfYield = false;
        }

        [VornField(1)] public ETutorialStep tutorialStepEqualTo { get; set; }

        [VornField(2, Omit = -1)] public int numEquipmentUnlockedGreaterThanOrEqualTo { get; set; }

        /// <summary>Game months the clock must have reached; only a value above 0 is a condition.</summary>
        [VornField(3, Omit = -1f)] public float monthsIsGreaterThan { get; set; }

        [VornField(4, Omit = -1)] public int numStorageSlotsGreaterThanOrEqualTo { get; set; }

        [VornField(5)] public bool endGameWithHalfYield { get; set; }
    }

    /// <summary>Met by the number of unlocked content recipes.</summary>
    [VornRecord]
    public class MetaChallengeRecipe : MetaChallenge
    {
        public MetaChallengeRecipe()
        {
            numRecipesUnlockedGreaterThanOrEqualTo = -1;
        }

        /// <summary>
        /// A goal of 0 is written and kept apart from the unset -1.
        /// </summary>
        [VornField(1, Omit = -1)] public int numRecipesUnlockedGreaterThanOrEqualTo { get; set; }
    }

    /// <summary>
    /// Met by sales totals. The first four fields select batches, the last two set the totals over
    /// all selected batches.
    /// </summary>
    [VornRecord]
    public class MetaChallengeSale : MetaChallenge
    {
        /// <summary>
        /// With all six at -1 the challenge names neither a selection nor a total; content fills in
        /// the ones it needs.
        /// </summary>
        public MetaChallengeSale()
        {
            batchStyleIsEqualTo = -1;
            batchRecipeIdIsEqualTo = -1;
            batchContainsFlavorIdEqualTo = -1;
            atSpecificMarketplaceId = -1;
            sumUnitsSoldInAllBatchesIsGreaterThanOrEqualTo = -1;
            sumProfitInAllBatchesIsGreaterThanOrEqualTo = -1;
        }

        [VornField(1, Omit = -1)] public int batchStyleIsEqualTo { get; set; }

        [VornField(2, Omit = -1)] public int batchRecipeIdIsEqualTo { get; set; }

        [VornField(3, Omit = -1)] public int batchContainsFlavorIdEqualTo { get; set; }

        [VornField(4, Omit = -1)] public int atSpecificMarketplaceId { get; set; }

        /// <summary>
        /// Compared with the sum over the selected batches, not with one batch: sales of 40 and 60
        /// units reach a goal of 100 together.
        /// </summary>
        [VornField(5, Omit = -1)] public int sumUnitsSoldInAllBatchesIsGreaterThanOrEqualTo { get; set; }

        [VornField(6, Omit = -1)] public int sumProfitInAllBatchesIsGreaterThanOrEqualTo { get; set; }
    }

    /// <summary>Met by hiring figures.</summary>
    [VornRecord]
    public class MetaChallengeEmployee : MetaChallenge
    {
        public MetaChallengeEmployee()
        {
            numHiresIsGreaterThanOrEqualTo = -1;
            numEmployeesHireableIsGreaterThanOrEqualTo = -1;
        }

        [VornField(1, Omit = -1)] public int numHiresIsGreaterThanOrEqualTo { get; set; }

        [VornField(2, Omit = -1)] public int numEmployeesHireableIsGreaterThanOrEqualTo { get; set; }
    }

    /// <summary>Met when every listed challenge is completed and every listed event won out.</summary>
    [VornRecord]
    public class MetaChallengeCompletion : MetaChallenge
    {
        public MetaChallengeCompletion()
        {
            // Both lists start empty rather than null. As an empty list is left out of the record,
            // this is also what a challenge saved with an empty list gets back.
            challengesUnlocked = Array.Empty<int>();
            eventsCompleted = Array.Empty<int>();
        }

        /// <summary>
        /// Ids of challenges, not a count; completing a challenge clears its Locked flag, hence the
        /// name.
        /// </summary>
        [VornField(1)] public int[] challengesUnlocked { get; set; }

        [VornField(2)] public int[] eventsCompleted { get; set; }
    }
}
