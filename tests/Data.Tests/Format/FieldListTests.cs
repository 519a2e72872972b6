/*
 * Encodes fresh and hand-filled records, then checks both the field numbers on the wire and the
 * record decoded from the same bytes. A class hierarchy is stored as nested levels, with the
 * derived class's level held in a subtype field of its base, so the tests peel levels with Sub
 * from Meta inward before they look at Numbers or Fields. A field left out of the bytes reads back
 * as its constructor value. That is why members whose omission value differs from their
 * constructor default get cases of their own.
 */
using VornData;
using static Vorn.Data.Tests.Format.Wire;

namespace Vorn.Data.Tests.Format;

/// <summary>Which fields fresh and typical records store, level by level, and what comes back.</summary>
public class FieldListTests
{
    /// <summary>The Meta level's fields and the payload of its subtype field.</summary>
    private static (int[] meta, byte[] inner) Split(byte[] row, int subtype)
    {
        // For a fresh player the row is {102: own level, 2: name, 5: lock}, so meta becomes 102,
        // 2, 5 and the second result is the content of field 102.
        var meta = Numbers(row);
        Assert.Equal(subtype, meta[0]); // the subtype field comes first
        return (meta, Sub(row, subtype));
    }

    [Fact]
    public void Fresh_player_stores_only_the_fields_that_differ_from_their_omission_value()
    {
        var bytes = Codec.Serialize(new MetaPlayer());
        var (meta, own) = Split(bytes, 102);
        Assert.Equal(new[] { 102, 2, 5 }, meta);
        Assert.Equal(new[] { 5, 6, 10, 12, 13, 14, 15, 17, 30, 31 }, Numbers(own));
        var fields = Fields(own);
        // Varint values are compared as unsigned 64-bit numbers and a negative int is
        // sign-extended, so -1 appears as 2^64 - 1.
        Assert.Equal(unchecked((ulong)-1L), fields.Single(f => f.Number == 30).Value);
        Assert.Empty(fields.Single(f => f.Number == 31).Payload); // the empty promo-code text is written
        Assert.DoesNotContain(38, Numbers(own)); // mouseOutfitId -1 is its omission value

        // Asking for Meta is enough: the reader picks the class from the subtype field, here 102
        // for MetaPlayer.
        var read = Assert.IsType<MetaPlayer>(Codec.Deserialize<Meta>(bytes));
        Assert.Null(ModelWalk.Difference(new MetaPlayer(), read));
        Assert.Equal("New Player", read.Name);
        Assert.Null(read.queuedBatch);
    }

    [Fact]
    public void Fresh_batch_stores_its_two_marketplace_ids_only()
    {
        var bytes = Codec.Serialize(new MetaBeerBatch());
        var (meta, own) = Split(bytes, 103);
        Assert.Equal(new[] { 103, 2, 5 }, meta);
        Assert.Equal(new[] { 7, 8 }, Numbers(own));

        var read = Assert.IsType<MetaBeerBatch>(Codec.Deserialize<Meta>(bytes));
        // No field was stored for the workers, the slot or the mice chance, so these values show
        // what the constructor leaves in place, including an array of four empty slots.
        Assert.Equal(4, read.workers.Length);
        Assert.All(read.workers, Assert.Null);
        Assert.Null(read.triggeredEffectIds);
        Assert.Null(read.gossipCountsByGossipId);
        Assert.Equal(-1, read.storageSlot);
        Assert.Equal(0.05f, read.chanceToSpawnMice);
    }

    [Fact]
    public void Batch_with_workers_and_gossip_round_trips()
    {
        var batch = new MetaBeerBatch { id = -3, state = EBatchState.AtMarket, storageSlot = 0, gossipCountsByGossipId = new() { [4] = 2, [9] = 1 } };
        // Worker 0 has id, quality and patience all at 0, while worker 3 has quality 4.5, so zero
        // and non-zero values travel in the same array.
        for (int i = 0; i < 4; i++)
            batch.workers[i] = new BatchWorker { metaEmployeeId = i, quality = i * 1.5f, attributes = new EmployeeAttributes { patience = i } };
        var read = Assert.IsType<MetaBeerBatch>(Codec.Deserialize<Meta>(Codec.Serialize(batch)));
        Assert.Null(ModelWalk.Difference(batch, read));
        Assert.Equal(0, read.storageSlot);
        Assert.Equal(0, read.workers[0].metaEmployeeId); // always written, even at 0
    }

    [Fact]
    public void Sale_challenge_travels_through_four_levels()
    {
        var sale = new MetaChallengeSale
        {
            id = 12, Name = "Sell", Visible = true, rewardId = 3, numTimesMet = 1, category = EChallengeCategory.Ultimate,
            atSpecificMarketplaceId = 2, sumProfitInAllBatchesIsGreaterThanOrEqualTo = 500,
            successMessages = new[] { "Well done.", null, "" },
        };
        var bytes = Codec.Serialize(sale);
        var (meta, rewardable) = Split(bytes, 100);
        Assert.Equal(new[] { 100, 1, 2, 4, 5 }, meta);
        Assert.Equal(new[] { 100, 1 }, Numbers(rewardable));
        // The nesting is Meta{100: {100: challenge{105: sale}}}. The number 100 occurs at two
        // levels with separate meanings, because field numbers are scoped to their level.
        var challenge = Sub(rewardable, 100);
        Assert.Equal(new[] { 105, 6, 8, 15, 15 }, Numbers(challenge)); // the null message is skipped
        Assert.Equal(new[] { 4, 6 }, Numbers(Sub(challenge, 105)));

        var read = Assert.IsType<MetaChallengeSale>(Codec.Deserialize<Meta>(bytes));
        Assert.Equal(new[] { "Well done.", "" }, read.successMessages);
        // The null message is gone after reading, so the arrays have 3 and 2 elements. Both sides
        // get the same array here so that Difference compares the remaining members.
        read.successMessages = sale.successMessages = new[] { "Well done.", "" };
        Assert.Null(ModelWalk.Difference(sale, read));
    }

    [Fact]
    public void Plain_challenge_has_no_kind_level()
    {
        var bytes = Codec.Serialize(new MetaChallenge { resetOnNewGamePlus = false, numTimesRequired = -1 });
        // Two steps inward reach the challenge level itself. A plain MetaChallenge adds no further
        // subtype field there, so only its two changed members, 4 and 7, are present.
        var challenge = Sub(Sub(bytes, 100), 100);
        var fields = Fields(challenge);
        Assert.Equal(new[] { 4, 7 }, fields.Select(f => f.Number));
        Assert.Equal(0UL, fields[0].Value); // a true-omitted bool is written as 0
        Assert.Equal(unchecked((ulong)-1L), fields[1].Value);
        var read = Assert.IsType<MetaChallenge>(Codec.Deserialize<Meta>(bytes));
        Assert.False(read.resetOnNewGamePlus);
        Assert.True(read.expandedByDefault);
        Assert.Equal(-1, read.numTimesRequired);
    }

    [Fact]
    public void Misc_challenge_stores_months_zero_but_not_minus_one()
    {
        // Three steps inward, 100, 100 and 103, reach the level of MetaChallengeMisc. Zero must be
        // stored because leaving the field out already means the constructor's value.
        var own = Sub(Sub(Sub(Codec.Serialize(new MetaChallengeMisc { monthsIsGreaterThan = 0f }), 100), 100), 103);
        Assert.Equal(new[] { 3 }, Numbers(own));
        own = Sub(Sub(Sub(Codec.Serialize(new MetaChallengeMisc()), 100), 100), 103);
        // The subtype field 103 is still written with an empty payload, since it alone tells the
        // reader which class to create.
        Assert.Empty(own);
    }

    [Fact]
    public void Fresh_options_store_the_non_zero_switches_only()
    {
        var bytes = Codec.Serialize(DOOptionsProto.CreateFresh());
        Assert.Equal(new[] { 1, 2, 4, 5, 6, 13 }, Numbers(bytes));
        var read = Codec.Deserialize<DOOptionsProto>(bytes);
        Assert.Null(ModelWalk.Difference(DOOptionsProto.CreateFresh(), read));

        var silent = DOOptionsProto.CreateFresh();
        // CreateFresh sets values that plain decoding must not assume. If a zero volume were left
        // out and the reader began from CreateFresh, 0.5 would come back and a muted player would
        // hear music.
        silent.musicVolume = 0;
        read = Codec.Deserialize<DOOptionsProto>(Codec.Serialize(silent));
        Assert.Equal(0f, read.musicVolume); // not the fresh 0.5
    }

    [Fact]
    public void Cloud_save_records_keep_their_bytes()
    {
        var options = Codec.Serialize(DOOptionsProto.CreateFresh());
        var header = new VornCloudSaveHeader { size = 1234, player = new MetaPlayer { id = -2, randomId = 99 }, options = options };
        var read = Codec.Deserialize<VornCloudSaveHeader>(Codec.Serialize(header));
        Assert.Equal(1234, read.size);
        Assert.Equal(99, read.player.randomId);
        Assert.Equal(options, read.options);

        var body = new VornCloudSaveFile { batches = new byte[] { 1, 2, 3 }, tips = Array.Empty<byte>() };
        var readBody = Codec.Deserialize<VornCloudSaveFile>(Codec.Serialize(body));
        Assert.Equal(new byte[] { 1, 2, 3 }, readBody.batches);
        // A byte field that is null is left out and stays null, while an empty array is written
        // with length zero and comes back empty, so the two states remain distinct.
        Assert.Null(readBody.staticBatches);
        Assert.Empty(readBody.tips);

        // A byte field given twice holds both occurrences, in order.
        var twice = Cat(LenField(1, new byte[] { 1 }), LenField(1, new byte[] { 2, 3 }));
        Assert.Equal(new byte[] { 1, 2, 3 }, Codec.Deserialize<VornCloudSaveFile>(twice).batches);
    }

    [Fact]
    public void Taproom_beer_default_recipe_is_three_elements_that_replace()
    {
        var bytes = Codec.Serialize(new VornData.Taproom.MetaBeer());
        var own = Fields(Sub(bytes, 113));
        // The repeated number is written once per element, not packed into one field, so three
        // elements give three fields numbered 4.
        Assert.Equal(new[] { 4, 4, 4 }, own.Select(f => f.Number));
        Assert.Equal(new ulong[] { 1, 3, 2 }, own.Select(f => f.Value));
        var read = Assert.IsType<VornData.Taproom.MetaBeer>(Codec.Deserialize<Meta>(bytes));
        // The constructor has already put 1, 3, 2 in the recipe before the stored elements arrive.
        // Appending to it would give six elements, so the stored list has to replace the default.
        Assert.Equal(new VornData.Taproom.MetaBeer().Recipe, read.Recipe);

        var patron = Codec.Serialize(new VornData.Taproom.MetaNotablePatron());
        // 08, 10 and 18 are the varint keys of fields 1, 2 and 3, each followed by a zero value.
        Assert.Equal("08 00 10 00 18 00", ToHex(Sub(Sub(patron, 114), 1))); // every patron field always written
    }

    [Theory]
    // member set to its omission value -> stored nothing -> reads back as the constructor's value
    // (the scalar members whose omission value is not their default: DefaultsAndOmissionTests)
    [InlineData(typeof(MetaPlayer), "promoCodesUsed", null, "")]
    [InlineData(typeof(MetaEmployee), "pronoun", null, "they")]
    [InlineData(typeof(MetaTip), "Name", null, "New Tip")]
    // values next to an omission value that must survive
    [InlineData(typeof(MetaPlayer), "mouseOutfitId", 0, 0)]
    [InlineData(typeof(MetaBeerBatch), "chanceToSpawnMice", 0f, 0f)]
    [InlineData(typeof(MetaBeerBatch), "storageSlot", 0, 0)]
    [InlineData(typeof(MetaChallenge), "rewardId", -1, -1)]
    [InlineData(typeof(MetaEvent), "visibleAtMonths", -5.5f, -5.5f)]
    [InlineData(typeof(MetaMarketplace), "bonusCoefficientOverride", 0f, 0f)]
    [InlineData(typeof(MetaRecipe), "parentRecipeId", 0, 0)]
    [InlineData(typeof(MetaEffect), "addFlavorId", 0, 0)]
    [InlineData(typeof(MetaTip), "Name", "", "")]
    [InlineData(typeof(MetaReward), "pointsToRewardId", -1, -1)]
    public void Omission_value_against_constructor_default(Type type, string member, object value, object expected)
    {
        var row = (Meta)ModelWalk.New(type);
        // Members lists the outermost level first, so for a name stored at two levels this picks
        // the base's entry.
        var m = ModelWalk.Members(type).First(x => x.Info.Name == member);
        if (value != null && value.GetType() != m.Type)
            value = Convert.ChangeType(value, m.Type);
        m.Set(row, value);
        var read = Codec.Deserialize<Meta>(Codec.Serialize(row));
        // For pronoun, null is not stored and the constructor's "they" returns; for a tip's Name,
        // "" is stored and stays "", which shows that null and empty text are treated differently.
        Assert.Equal(expected, m.Get(read));
    }

    [Fact]
    public void New_rows_store_only_their_name_and_lock_at_the_meta_level()
    {
        foreach (var type in ModelWalk.ConcreteRecordClasses().Where(t => typeof(Meta).IsAssignableFrom(t)))
        {
            var row = (Meta)ModelWalk.New(type);
            var meta = Fields(Codec.Serialize(row));
            var expectedLock = type == typeof(MetaScrapSet) ? 0UL : 1UL; // scrap sets start unlocked
            // Index 0 is the subtype field, skipped here because its number varies by class. The
            // name is therefore meta[1] and the lock is meta[2].
            Assert.Equal(new[] { 2, 5 }, meta.Skip(1).Select(f => f.Number));
            Assert.Equal("New " + row.TypeName, System.Text.Encoding.UTF8.GetString(meta[1].Payload));
            Assert.Equal(expectedLock, meta[2].Value);
        }
    }

    [Fact]
    public void Scrap_set_repeats_its_lock_in_its_own_level()
    {
        var set = new MetaScrapSet { Locked = true };
        var bytes = Codec.Serialize(set);
        // 20 is the key of field 4 as a varint and 01 is true, so the scrap set's level holds
        // nothing but its copy of the lock.
        Assert.Equal("20 01", ToHex(Sub(bytes, 110)));
        Assert.True(Codec.Deserialize<Meta>(bytes).Locked);
        // The unlocked case is read back too, because two levels feed one property and the value
        // must agree after both have been applied.
        Assert.False(Codec.Deserialize<Meta>(Codec.Serialize(new MetaScrapSet())).Locked);
    }
}
