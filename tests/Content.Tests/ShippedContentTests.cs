/*
 * Runs one build of the repository's content, without an output folder, and lets the tests query
 * its result. The build is lazy and static, so whichever test or data property asks first pays for
 * it and the rest read the same rows. Some tests judge the build's diagnostics, others count or
 * look up rows through Set. Because the result is shared, a test here must not change a row.
 */
using Vorn.ContentBuilder;
using VornData;

namespace Vorn.Content.Tests;

/// <summary>The content that ships: it passes every check, and it is big enough for a whole career.</summary>
public class ShippedContentTests
{
    /// <summary>
    /// Lazy runs the build once even when several threads ask together. If the build throws, the
    /// exception is kept and thrown again to each later reader.
    /// </summary>
    static readonly Lazy<ContentBuildResult> _build = new(() => ContentBuild.Run(new ContentBuildOptions { ContentDir = Repo.Content }));

    static ContentBuildResult Build => _build.Value;

    static ContentSet Set => Build.Content;

    [Fact]
    public void Passes_every_check_without_a_warning()
    {
        Assert.True(Build.Succeeded, string.Join("\n", Build.Diagnostics.Errors));
        Assert.Empty(Build.Diagnostics.Warnings);
    }

    [Fact]
    public void Ships_the_volunteers_below_zero_and_nothing_else()
    {
        var negative = Set.Stores.SelectMany(s => s.Rows.Where(r => r.id < 0).Select(r => (s.Stem, r.id))).ToList();
        // The list covers every store, so a negative id in any other store fails here as well.
        // Sorting downwards gives -3, -4, -5 whatever the order of the rows.
        Assert.Equal(new[] { ("metaEmployees", -3), ("metaEmployees", -4), ("metaEmployees", -5) }, negative.OrderByDescending(x => x.id));
        Assert.All(Set.Rows<MetaEmployee>().Where(e => e.id < 0), v => Assert.Equal(0, v.monthlySalaryBase));
    }

    /// <summary>
    /// The counts are taken while the case list is built, so the test method only compares two
    /// numbers, and a larger count still passes. For marketplaces, a window of 1 to 13 counts as
    /// open all year and is left out, as is a row that is its own parent; a window of 9 to 12 under
    /// another parent counts.
    /// </summary>
    public static TheoryData<string, int, int> CareerSizes => new()
    {
        // what, found, at least
        { "recipes", Set.Rows<MetaRecipe>().Count(), 40 },
        { "styles used by recipes", Set.Rows<MetaRecipe>().Select(r => r.styleId).Distinct().Count(), 12 },
        { "ingredients sold in the brewing wizard", Set.Rows<MetaItem>().Count(i => i.canPurchasedFromBrewMenu && i.id != 0), 25 },
        { "hireable employees besides the starters, companions and volunteers", HireableBeyondTheStart(), 20 },
        { "marketplaces that open and close through the year", Set.Rows<MetaMarketplace>().Count(m => !(m.openMonth == 1 && m.closeMonth == 13) && m.parentMarketplaceId != m.id), 12 },
        { "events", Set.Rows<MetaEvent>().Count(), 25 },
        { "challenges", Set.Rows<MetaChallenge>().Count(), 50 },
        { "challenge kinds that form chains", ChainedKinds(), 8 },
        { "equipment stations served", Set.Rows<MetaEquipment>().Select(q => q.type).Distinct().Count(), 6 },
        { "scrap sets", Set.Rows<MetaScrapSet>().Count(), 3 },
        { "item-shop sets", Set.Rows<MetaItemShopSet>().Count(), 3 },
    };

    [Theory]
    [MemberData(nameof(CareerSizes))]
    public void Is_big_enough_for_a_career(string what, int found, int atLeast) =>
        Assert.True(found >= atLeast, "only " + found + " " + what + ", expected at least " + atLeast);

    static int HireableBeyondTheStart()
    {
        // The ids written out include the companions that Brewery.StartNewGame hires. A set
        // absorbs any overlap with the default choices.
        var start = new HashSet<int>(MetaEmployeeManager.kDefaultEmployeesToChooseFrom.Concat(new[] { 50, 51, 21, 35, MetaEmployeeManager.kMouseId }));
        return Set.Rows<MetaEmployee>().Count(e => e.hireable && e.id >= 0 && !start.Contains(e.id));
    }

    /// <summary>
    /// Counts classes, not links: three linked challenges of one class add 1. A link counts only
    /// when its target has the same class, and a next id that finds no row gives null, which
    /// matches no type.
    /// </summary>
    static int ChainedKinds() =>
        Set.Rows<MetaChallenge>().Where(c => c.nextChallengeId != -1 && Set.Get<MetaChallenge>(c.nextChallengeId)?.GetType() == c.GetType())
            .Select(c => c.GetType()).Distinct().Count();

    /// <summary>
    /// The event must exist, have the final judging type, not be dynamic, and be listed in
    /// eventsVisible by at least one reward.
    /// </summary>
    [Fact]
    public void The_final_contest_closes_the_career()
    {
        var final = Set.Get<MetaEvent>(MetaEventManager.kAllGrownVadedEventId);
        Assert.Equal(EJudgingType.AllGrownVaded, final.judgingType);
        Assert.False(final.isDynamicEvent);
        // Something in the story reveals it.
        Assert.Contains(Set.Rows<MetaReward>(), r => r.eventsVisible.Contains(final.id));
    }
}
