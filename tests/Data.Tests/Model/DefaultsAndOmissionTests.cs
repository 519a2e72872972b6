/*
 * Pins which members a row leaves out when stored and what a reader puts in their place. Most
 * tests send a row through RoundTrip and compare the result with a fresh one, while OwnLevelFields
 * shows which field numbers were really written. Both views are needed: a wrong omission value can
 * go unnoticed in a round trip as long as it happens to equal the constructor's default. The
 * tables of fresh rows and of row classes list the same classes, so a new class has to be added to
 * both to be covered.
 */
using System.Reflection;
using Vorn.Data.Tests.Format;
using VornData;
using static Vorn.Data.Tests.Format.Wire;

namespace Vorn.Data.Tests.Model;

/// <summary>
/// A stored member is left out when it holds its omission value, and a reader starts from the
/// constructor, so for many members what comes back is the constructor's value, not what was
/// written. These tests pin both halves: the constructor defaults and the omission values.
/// </summary>
public class DefaultsAndOmissionTests
{
    /// <summary>
    /// The bytes name the concrete class, so this also works when T is just Meta, as in the tests
    /// driven by tables.
    /// </summary>
    private static T RoundTrip<T>(T row) where T : Meta => Codec.Deserialize<T>(Codec.Serialize(row));

    /// <summary>
    /// The numbers belong to the row's own class level; fields inherited from outer levels are not
    /// listed. For the player they are the nine members in the omission table below plus the promo
    /// codes in field 31. An empty array means that a fresh row stores nothing at its own level.
    /// </summary>
    public static TheoryData<Meta, int[]> FreshRows => new()
    {
        { new MetaPlayer(), new[] { 5, 6, 10, 12, 13, 14, 15, 17, 30, 31 } },
        { new MetaBeerBatch(), new[] { 7, 8 } },
        { new MetaEmployee(), new[] { 3, 8 } },
        { new MetaOutfit(), new[] { 5, 6, 7, 8 } },
        { new MetaEquipment(), new int[0] },
        { new MetaMarketplace(), new[] { 34 } },
        { new MetaEvent(), new int[0] },
        { new MetaReward(), new[] { 35 } },
        { new MetaItemShopSet(), new int[0] },
        { new MetaScrapSet(), new int[0] },
        { new MetaRecipe(), new int[0] },
        { new MetaItem(), new int[0] },
        { new MetaStyle(), new int[0] },
        { new MetaFlavor(), new int[0] },
        { new MetaTasteProfile(), new int[0] },
        { new MetaEffect(), new int[0] },
        { new MetaGossip(), new int[0] },
        { new MetaTip(), new int[0] },
    };

    [Theory]
    [MemberData(nameof(FreshRows))]
    public void FreshRowStoresOnlyTheMembersAwayFromTheirOmissionValue(Meta row, int[] expectedFields)
    {
        byte[] bytes = Codec.Serialize(row);

        // Compares sequences, so the order in which the fields are written is pinned along with
        // their numbers.
        Assert.Equal(expectedFields, OwnLevelFields(bytes));
        var back = Codec.Deserialize(bytes, null, row.GetType());
        Assert.IsType(row.GetType(), back);
        // Although most members were left out, the row read back must match the fresh one, which
        // holds only if each omitted value is also what the constructor sets.
        Assert.Null(ModelWalk.Difference(row, back));
    }

    /// <summary>
    /// Members whose omission value is not the constructor default: the omission value reads back as
    /// the default, the default itself is written and kept, and any other value is kept.
    /// </summary>
    public static TheoryData<Func<Meta>, string, object, object, object> OmissionDiffersFromDefault => new()
    {
        { () => new MetaPlayer(), nameof(MetaPlayer.playthru), 0, 1, 3 },
        { () => new MetaPlayer(), nameof(MetaPlayer.monthInSeconds), 0f, 40f, 25f },
        { () => new MetaPlayer(), nameof(MetaPlayer.mainScene), EScene.Unknown, EScene.Garage, EScene.Sleek },
        { () => new MetaPlayer(), nameof(MetaPlayer.maxStorageSlots), 0, 7, 12 },
        { () => new MetaPlayer(), nameof(MetaPlayer.recyclingFactor), 0f, 0.65f, 0.5f },
        { () => new MetaPlayer(), nameof(MetaPlayer.gossipChance), 0f, 0.08f, 1f },
        { () => new MetaPlayer(), nameof(MetaPlayer.marketplaceRestockIntervalMonths), 0, 9, 4 },
        { () => new MetaPlayer(), nameof(MetaPlayer.maxPeriodBetweenEventsMonths), 0f, 9f, 14.5f },
        { () => new MetaPlayer(), nameof(MetaPlayer.twelveBellsKeyStyleId), 0, -1, 6 },
        { () => new MetaBeerBatch(), nameof(MetaBeerBatch.originalMetaMarketplaceId), 0, -1, 22 },
        { () => new MetaBeerBatch(), nameof(MetaBeerBatch.metaMarketplaceId), 0, -1, 35 },
        { () => new MetaEmployee(), nameof(MetaEmployee.rewardId), -1, 0, 14 },
        { () => new MetaMarketplace(), nameof(MetaMarketplace.rewardId), -1, 0, 9 },
        { () => new MetaReward(), nameof(MetaReward.pointsToRewardId), 0, -1, 26 },
    };

    /// <summary>
    /// Traced for playthru: a row set to 0 stores nothing and comes back as 1, a fresh row writes
    /// its 1, and a row set to 3 comes back as 3. The value 0 can therefore not be stored for this
    /// member.
    /// </summary>
    [Theory]
    [MemberData(nameof(OmissionDiffersFromDefault))]
    public void OmissionValueReadsBackAsTheDefault(Func<Meta> make, string member, object omission, object expectedDefault, object other)
    {
        // The table supplies a factory and not a row, so each step below starts from an untouched
        // instance.
        PropertyInfo property = make().GetType().GetProperty(member);

        // The values are boxed, so the table must use the member's exact type: 0f and not 0 for a
        // float, the enum member and not its number.
        Assert.Equal(expectedDefault, property.GetValue(make()));

        var atOmission = make();
        property.SetValue(atOmission, omission);
        Assert.Equal(expectedDefault, property.GetValue(RoundTrip(atOmission)));

        // A member without the attribute would never be written and the checks would mean nothing,
        // so a wrong table entry stops the test here.
        int number = property.GetCustomAttribute<VornFieldAttribute>()?.Number
            ?? throw new InvalidOperationException(member + " is not stored");
        // An inherited member is written at an outer level, which OwnLevelFields does not return.
        // Its absence there would prove nothing and the check for its presence would fail, so only
        // the round trip is tested for it.
        bool ownLevel = property.DeclaringType == make().GetType();
        if (ownLevel)
        {
            Assert.DoesNotContain(number, OwnLevelFields(Codec.Serialize(atOmission)));
            // A default that differs from the omission value must be written, even though a reader
            // would arrive at it anyway.
            Assert.Contains(number, OwnLevelFields(Codec.Serialize(make())));
        }

        var changed = make();
        property.SetValue(changed, other);
        Assert.Equal(other, property.GetValue(RoundTrip(changed)));
    }

    public static TheoryData<Type> RowClasses => new()
    {
        typeof(MetaPlayer), typeof(MetaBeerBatch), typeof(MetaEmployee), typeof(MetaOutfit),
        typeof(MetaEquipment), typeof(MetaMarketplace), typeof(MetaEvent), typeof(MetaReward),
        typeof(MetaItemShopSet), typeof(MetaScrapSet), typeof(MetaRecipe), typeof(MetaItem),
        typeof(MetaStyle), typeof(MetaFlavor), typeof(MetaTasteProfile), typeof(MetaEffect),
        typeof(MetaGossip), typeof(MetaTip),
    };

    /// <summary>
    /// Lists and sub-records that a constructor makes are never left null by a read: a member
    /// written as null comes back as the constructor's empty list or fresh record, so code that
    /// walks them after a load needs no null checks.
    /// </summary>
    [Theory]
    [MemberData(nameof(RowClasses))]
    public void NullListsAndRecordsReadBackAsTheConstructorsOwn(Type rowClass)
    {
        // Two instances are needed: one is stripped of its lists and records, the other stays as
        // the expected result.
        var fresh = (Meta)Activator.CreateInstance(rowClass);
        var cleared = (Meta)Activator.CreateInstance(rowClass);
        foreach (var member in ModelWalk.Members(rowClass))
        {
            // Value types cannot be null, texts have a test of their own, and a member the
            // constructor leaves null has nothing to be restored to.
            if (member.Type.IsValueType || member.Type == typeof(string) || member.Get(fresh) == null)
                continue;
            member.Set(cleared, null);
        }

        var back = RoundTrip(cleared);

        // Compared with the fresh row and not with the cleared one that was written, since the
        // nulls are meant to disappear.
        Assert.Null(ModelWalk.Difference(fresh, back));
    }

    [Fact]
    public void EmptyTextsAreKeptWhileNullTextsTakeTheDefault()
    {
        var noCodes = new MetaPlayer { promoCodesUsed = null };
        var noPronoun = new MetaEmployee { pronoun = null };
        var emptyPronoun = new MetaEmployee { pronoun = "" };

        Assert.Equal("", RoundTrip(noCodes).promoCodesUsed);
        // Field 31 is present for a fresh player: the text it starts with is written out, and only
        // null is left out.
        Assert.Contains(31, OwnLevelFields(Codec.Serialize(new MetaPlayer())));
        // Null is omitted, so the constructor's pronoun returns. The next line shows that an empty
        // one is stored and does not fall back to it.
        Assert.Equal("they", RoundTrip(noPronoun).pronoun);
        Assert.Equal("", RoundTrip(emptyPronoun).pronoun);
    }

    /// <summary>
    /// A list without elements writes no field, so it cannot be told from a missing one. Where the
    /// constructor sets null, code must expect null after a load even if an empty list was saved.
    /// </summary>
    [Fact]
    public void ListsStoredEmptyReadBackAsNoneWhereTheDefaultIsNone()
    {
        var batch = new MetaBeerBatch { triggeredEffectIds = new int[0], gossipCountsByGossipId = new Dictionary<int, int>() };
        var market = new MetaMarketplace { competitiveBatches = new MarketplaceCompetitorBatch[0] };

        var batchBack = RoundTrip(batch);
        Assert.Null(batchBack.triggeredEffectIds);
        Assert.Null(batchBack.gossipCountsByGossipId);
        Assert.Null(RoundTrip(market).competitiveBatches);

        batch.triggeredEffectIds = new[] { 168, 3 };
        // The larger id stands first to show that the order is kept and the list is not sorted.
        Assert.Equal(new[] { 168, 3 }, RoundTrip(batch).triggeredEffectIds);
    }

    [Fact]
    public void BatchWithoutWorkersReadsBackWithFourEmptySlotsAndFilledSlotsKeepTheirPlaces()
    {
        // The expected array holds four nulls: with no worker stored, the constructor's empty
        // slots remain.
        Assert.Equal(new BatchWorker[4], RoundTrip(new MetaBeerBatch()).workers);

        var batch = new MetaBeerBatch();
        // Slot 0 gets employee 0 and quality 0. If an entry made of zeros were dropped, employee
        // 51 would move into the first slot.
        for (int slot = 0; slot < 4; slot++)
            batch.workers[slot] = new BatchWorker { metaEmployeeId = slot == 0 ? 0 : 50 + slot, quality = slot * 2.5f };

        var back = RoundTrip(batch);

        // Stored workers take the place of the four default slots. Appending to them, as lists of
        // ids do on a merge, would give eight.
        Assert.Equal(4, back.workers.Length);
        Assert.Equal(new[] { 0, 51, 52, 53 }, back.workers.Select(w => w.metaEmployeeId));
        Assert.Equal(new[] { 0f, 2.5f, 5f, 7.5f }, back.workers.Select(w => w.quality));
    }

    /// <summary>
    /// A pair starts with Id -1, so an Id of 0 that was left out would come back as -1. Both values
    /// therefore have to survive as distinct ids, also beside a quantity of 0.
    /// </summary>
    [Fact]
    public void QuantityPairIdZeroAndNoneBothSurvive()
    {
        var market = new MetaMarketplace
        {
            weightedPossibleCompetitionBatches = new[]
            {
                new MetaStyleQuantityPair { Id = 0, quantity = 2.5f },
                new MetaStyleQuantityPair { Id = -1, quantity = 0f },
                new MetaStyleQuantityPair { Id = 7, quantity = 1f },
            },
        };
        // This list was made by the constructor and sits inside a sub-record; the single entry at
        // the end shows that reading adds it exactly once.
        market.researchData.tasteProfiles.Add(new MetaTasteProfileQuantityPair { Id = 39, quantity = 5f });

        var back = RoundTrip(market);

        Assert.Equal(new[] { 0, -1, 7 }, back.weightedPossibleCompetitionBatches.Select(p => p.Id));
        Assert.Equal(new[] { 2.5f, 0f, 1f }, back.weightedPossibleCompetitionBatches.Select(p => p.quantity));
        Assert.Equal(39, Assert.Single(back.researchData.tasteProfiles).Id);
    }
}
