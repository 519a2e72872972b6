/*
 * Exercises the record reader with byte strings assembled by hand from the Wire helpers, so that
 * layouts a writer would not normally produce can be tried. The Cases table drives one theory:
 * each entry holds a type to read as, a builder for the bytes and a check, where a null check
 * means the read must throw VornDataException. A row's class is settled by nested subtype fields
 * numbered 100 and up, so many cases vary which of those fields is present, repeated, unknown or
 * late. Separate facts cover the details carried by a failure, merging into an existing row,
 * values the writer refuses, and nesting depth.
 */
using VornData;
using static Vorn.Data.Tests.Format.Wire;

namespace Vorn.Data.Tests.Format;

/// <summary>How readers build, merge, retype and fail on records put together by hand.</summary>
public class ReaderStructureTests
{
    /// <summary>
    /// The text goes out as its UTF-8 bytes behind a length, so the length counts bytes and not
    /// characters.
    /// </summary>
    private static byte[] Str(int number, string s) => LenField(number, System.Text.Encoding.UTF8.GetBytes(s));

    /// <summary>
    /// Wire type 5 is followed by exactly four bytes and no length. Taking a uint lets a case state
    /// the raw bits, as with 0xFFFFFFFE for -2.
    /// </summary>
    private static byte[] Fixed32(int number, uint v) => Cat(Key(number, 5), BitConverter.GetBytes(v));

    /// <summary>
    /// Wire type 1 is followed by exactly eight bytes. Doubles pass through here as their bit
    /// pattern, which keeps the helper free of any numeric conversion.
    /// </summary>
    private static byte[] Fixed64(int number, ulong v) => Cat(Key(number, 1), BitConverter.GetBytes(v));

    /// <summary>
    /// Field 103 at the Meta level selects MetaBeerBatch, so the arguments land on the batch's own
    /// level. Fields of Meta itself, such as the id in field 1, have to be joined outside this
    /// wrapper with Cat. With no arguments it still yields a present, empty field 103, which is
    /// enough to name the class.
    /// </summary>
    private static byte[] Batch(params byte[][] batchFields) => LenField(103, Cat(batchFields));

    /// <summary>
    /// Gives one entry for the batch's repeated field 40: the employee id in field 1 and an
    /// explicit zero in field 3.
    /// </summary>
    private static byte[] Worker(int employee) => Cat(VarintField(1, employee), Fixed32(3, 0));

    /// <summary>
    /// Bytes is a delegate, so the record is built when its test runs and not while the table is
    /// initialised. Check receives the object that was read; leaving it null turns the case into
    /// one that must fail.
    /// </summary>
    public sealed record Case(string Name, Type ReadAs, Func<byte[]> Bytes, Action<object> Check)
    {
        /// <summary>
        /// Replaces the text a record generates from all its members, so the case is shown by its
        /// name alone.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Field numbers have meaning only within their level. Field 105 directly in a row selects
    /// MetaFlavor, while 105 inside two nested 100 fields selects MetaChallengeSale. When adding a
    /// case, work from the inside out: own fields first, then one LenField for each class level,
    /// with Meta's fields beside the outermost one.
    /// </summary>
    private static readonly Case[] Cases =
    {
        new("challenge fields before the kind's subtype field: retyped, all kept", typeof(Meta),
            () => Cat(
                LenField(100, Cat(
                    LenField(100, Cat(
                        VarintField(8, 3), Str(14, "first"), VarintField(17, 4),
                        LenField(105, VarintField(4, 9)),
                        Str(14, "second"))),
                    VarintField(1, 5))),
                VarintField(1, 7), VarintField(5, 0)),
            o =>
            {
                // Fields 8, 14 and 17 arrive before field 105 says which kind of challenge this
                // is. The reader has by then begun filling a plainer object, so it must end with
                // the sale class and still carry over what it had read.
                var sale = Assert.IsType<MetaChallengeSale>(o);
                Assert.Equal(3, sale.numTimesMet);
                Assert.Equal(4, sale.prevChallengeId);
                // One message stands before the subtype field and one after it. Both must survive
                // in that order, so the change of class may neither drop the list nor start it
                // afresh.
                Assert.Equal(new[] { "first", "second" }, sale.availableMessages);
                Assert.Equal(9, sale.atSpecificMarketplaceId);
                // No field in the bytes supplies this member. The -1 shows that it holds its
                // default and was not left at zero when the class changed.
                Assert.Equal(-1, sale.batchStyleIsEqualTo);
                // The last three values come from levels outside the challenge: rewardId from the
                // first 100 level, then id and the lock from Meta.
                Assert.Equal(5, sale.rewardId);
                Assert.Equal(7, sale.id);
                // New rows start locked, so false can only come from the explicit 0 in field 5. A
                // zero that is present in the bytes must overwrite a default.
                Assert.False(sale.Locked);
            }),
        new("plain challenge without a kind", typeof(Meta),
            () => Cat(LenField(100, LenField(100, VarintField(3, 6))), VarintField(1, 2)),
            o =>
            {
                // The second 100 level holds field 3 and no further subtype field, so the class
                // chain stops at MetaChallenge itself. Stopping one level earlier, with an empty
                // first 100, is a failing case.
                var c = Assert.IsType<MetaChallenge>(o);
                Assert.Equal(6, c.sortOrderZeroIsFirst);
                // The level that would hold rewardId carries only the nested challenge, so the
                // default of -1 stays.
                Assert.Equal(-1, c.rewardId);
            }),
        new("unknown subtype 115 alone", typeof(Meta), () => Cat(LenField(115, VarintField(1, 1)), VarintField(1, 3)), null),
        new("unknown subtype 115 after a known one is skipped", typeof(Meta),
            () => Cat(LenField(105), LenField(115, VarintField(1, 1)), VarintField(1, 3)),
            o => Assert.Equal(3, Assert.IsType<MetaFlavor>(o).id)),
        new("Meta field before the subtype field", typeof(Meta), () => Cat(VarintField(1, 3), LenField(105)), null),
        new("only Meta fields", typeof(Meta), () => Cat(VarintField(1, 3), Str(2, "x"), VarintField(5, 1)), null),
        new("rewardId before the RewardableMeta subtype field", typeof(Meta),
            () => LenField(100, Cat(VarintField(1, 5), LenField(100))), null),
        new("empty RewardableMeta level", typeof(Meta), () => LenField(100), null),
        new("zero bytes as a row", typeof(Meta), Array.Empty<byte>, null),
        new("zero bytes as a container: no row list at all", typeof(DOMetaManager<MetaBeerBatch>), Array.Empty<byte>,
            o => Assert.Null(Assert.IsType<DOMetaManager<MetaBeerBatch>>(o).array)),
        new("zero bytes as options: everything 0 or false", typeof(DOOptionsProto), Array.Empty<byte>,
            o =>
            {
                // An options record has no subtype field to wait for, so empty input is a complete
                // record. The same empty input read as Meta fails, because nothing says which
                // class to create.
                var opt = Assert.IsType<DOOptionsProto>(o);
                Assert.Equal(0f, opt.musicVolume);
                Assert.False(opt.showOptionalAds);
            }),
        new("two different subtype fields at one level", typeof(Meta), () => Cat(LenField(102), LenField(103)), null),
        new("the same subtype field twice merges", typeof(Meta),
            () => Cat(Batch(VarintField(1, 4)), Batch(VarintField(9, 12))),
            o =>
            {
                // Field 103 occurs twice, holding field 1 = 4 and then field 9 = 12. Both payloads
                // must be read into one batch; if the second replaced the first, the recipe id of
                // 4 would be lost. Repeating the same number is accepted, whereas 102 followed by
                // 103 is refused.
                var b = Assert.IsType<MetaBeerBatch>(o);
                Assert.Equal(4, b.metaRecipeId);
                Assert.Equal(12, b.salePrice);
            }),
        new("a reward row in a challenge container", typeof(DOMetaManager<MetaChallenge>),
            () => LenField(3, LenField(109), VarintField(1, 1)), null),
        new("a challenge row in a challenge container", typeof(DOMetaManager<MetaChallenge>),
            () => LenField(3, LenField(100, LenField(100, LenField(107))), VarintField(1, 1)),
            o => Assert.IsType<MetaChallengeCompletion>(Assert.Single(Assert.IsType<DOMetaManager<MetaChallenge>>(o).array))),
        new("a player where the queued batch belongs", typeof(Meta),
            () => LenField(102, LenField(22, LenField(102))), null),
        new("asked for a reward, holding a flavour", typeof(MetaReward), () => LenField(105), null),
        new("duplicate map key", typeof(Meta),
            () => Batch(LenField(41, VarintField(1, 5), VarintField(2, 1)), LenField(41, VarintField(1, 5), VarintField(2, 2))), null),
        new("map entries with distinct keys, missing value reads 0", typeof(Meta),
            () => Batch(LenField(41, VarintField(1, 5), VarintField(2, 1)), LenField(41, VarintField(1, 6))),
            o => Assert.Equal(new Dictionary<int, int> { [5] = 1, [6] = 0 }, Assert.IsType<MetaBeerBatch>(o).gossipCountsByGossipId)),
        new("batch state 12", typeof(Meta), () => Batch(VarintField(6, 12)),
            o => Assert.Equal(EBatchState.EnteredInEvent, Assert.IsType<MetaBeerBatch>(o).state)),
        new("batch state 13", typeof(Meta), () => Batch(VarintField(6, 13)), null),
        new("batch state -1", typeof(Meta), () => Batch(VarintField(6, -1)), null),
        new("challenge category 3", typeof(Meta), () => LenField(100, LenField(100, VarintField(6, 3))), null),
        new("bool holding 2", typeof(Meta), () => Cat(LenField(105), VarintField(4, 2)), null),
        new("bool from fixed32 1", typeof(Meta), () => Cat(LenField(105), Fixed32(4, 1)),
            o => Assert.True(((Meta)o).Visible)),
        new("int from fixed32 and fixed64", typeof(Meta), () => Batch(Fixed32(1, 0xFFFFFFFE), Fixed64(9, 77)),
            o =>
            {
                var b = Assert.IsType<MetaBeerBatch>(o);
                // The four bytes are 4294967294 when unsigned; read as a signed 32-bit number the
                // same bits are -2.
                Assert.Equal(-2, b.metaRecipeId);
                // An eight-byte value is accepted for an int as long as it fits. 77 does, while 1
                // << 40 in the next case must fail and not be cut down to its low 32 bits.
                Assert.Equal(77, b.salePrice);
            }),
        new("int from a fixed64 too large", typeof(Meta), () => Batch(Fixed64(9, 1UL << 40)), null),
        new("int from a varint too large", typeof(Meta), () => Batch(VarintField(9, 1L << 40)), null),
        new("float from a double", typeof(Meta), () => Batch(Fixed64(2, (ulong)BitConverter.DoubleToInt64Bits(2.5))),
            o => Assert.Equal(2.5f, Assert.IsType<MetaBeerBatch>(o).unitsYield)),
        new("float from a double out of range", typeof(Meta), () => Batch(Fixed64(2, (ulong)BitConverter.DoubleToInt64Bits(1e300))), null),
        new("int given as a string", typeof(Meta), () => Batch(LenField(9, new byte[] { 1, 2 })), null),
        new("string given as a varint", typeof(Meta), () => Cat(LenField(105), VarintField(2, 5)), null),
        new("length running past the end", typeof(Meta), () => Cat(Key(105, 2), Varint(50), VarintField(1, 3)), null),
        new("nested length running past its parent", typeof(Meta), () => LenField(100, Cat(Key(100, 2), Varint(9), VarintField(1, 1))), null),
        new("unknown fields of every wire type are skipped", typeof(Meta),
            () => Cat(LenField(112, VarintField(9, 1), Fixed32(10, 5), Fixed64(11, 6), LenField(12, new byte[] { 1, 2, 3 })), VarintField(60, 1), VarintField(1, 8)),
            o => Assert.Equal(8, Assert.IsType<MetaTip>(o).id)),
        new("int list in two runs with a field between", typeof(Meta),
            () => LenField(100, LenField(100, LenField(107, VarintField(1, 4), VarintField(1, 5), VarintField(2, 9), VarintField(1, 6)))),
            o =>
            {
                var c = Assert.IsType<MetaChallengeCompletion>(o);
                // Field 1 occurs as 4, 5, then field 2 as 9, then field 1 again as 6. For a list
                // of ints the later run appends, giving 4, 5, 6. The batch's workers behave
                // differently: there a second run replaces the first, as the case with employees
                // 1, 2 and 3 shows.
                Assert.Equal(new[] { 4, 5, 6 }, c.challengesUnlocked);
                Assert.Equal(new[] { 9 }, c.eventsCompleted);
            }),
        new("int list packed", typeof(Meta),
            () => LenField(100, LenField(100, LenField(107, LenField(1, Cat(Varint(4), Varint(5), Varint(6))), VarintField(1, 7)))),
            o => Assert.Equal(new[] { 4, 5, 6, 7 }, Assert.IsType<MetaChallengeCompletion>(o).challengesUnlocked)),
        new("packed run ending inside a varint", typeof(Meta),
            () => LenField(100, LenField(100, LenField(107, LenField(1, new byte[] { 4, 0x85 })))), null),
        new("workers in two runs keep the second", typeof(Meta),
            () => Batch(LenField(40, Worker(1)), LenField(40, Worker(2)), VarintField(9, 1), LenField(40, Worker(3))),
            o => Assert.Equal(new[] { 3 }, Assert.IsType<MetaBeerBatch>(o).workers.Select(w => w.metaEmployeeId))),
        new("taproom recipe replaces its default", typeof(Meta),
            () => LenField(113, VarintField(4, 6)),
            o => Assert.Equal(new[] { VornData.Taproom.EResourceType.Hype }, Assert.IsType<VornData.Taproom.MetaBeer>(o).Recipe)),
    };

    /// <summary>
    /// Wraps each table entry as one theory row, so a failing layout is reported under its own name
    /// and does not stop the others.
    /// </summary>
    public static TheoryData<Case> AllCases()
    {
        var data = new TheoryData<Case>();
        foreach (var c in Cases)
            data.Add(c);
        return data;
    }

    /// <summary>
    /// Both outcomes share one theory, and Check alone decides which one applies. A case meant to
    /// succeed therefore needs a check; without one the test demands an exception.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllCases))]
    public void Reads_or_fails_cleanly(Case c)
    {
        var bytes = c.Bytes();
        if (c.Check == null)
        {
            // Assert.Throws accepts this exact exception type only. An index, overflow or cast
            // exception escaping from the reader fails the case, which makes the table a test of
            // how bad input is reported as well as whether it is refused.
            var e = Assert.Throws<VornDataException>(() => Codec.Deserialize(bytes, null, c.ReadAs));
            Assert.False(string.IsNullOrEmpty(e.Message));
        }
        else
        {
            c.Check(Codec.Deserialize(bytes, null, c.ReadAs));
        }
    }

    /// <summary>
    /// Batch state 12 is read and 13 is refused, so 13 sits just past the accepted range.
    /// </summary>
    [Fact]
    public void Failure_names_the_record_and_field()
    {
        var e = Assert.Throws<VornDataException>(() => Codec.Deserialize(Batch(VarintField(6, 13)), null, typeof(Meta)));
        // The record was requested as Meta, yet the error must name the class whose field was
        // being read.
        Assert.Equal("MetaBeerBatch", e.RecordType);
        Assert.Equal(6, e.FieldNumber);
        // The offending value has to appear in the text as well, since the record and field alone
        // do not show what was stored.
        Assert.Contains("13", e.Message);
    }

    /// <summary>
    /// Three rules meet here: the given object is filled and returned, lists grow, and members
    /// absent from the bytes keep their values. The last assertion adds that an empty batch is
    /// enough to be refused, as its subtype field already names another class.
    /// </summary>
    [Fact]
    public void Merging_reads_into_the_given_row_and_lists_append()
    {
        // Name and staffIds are set beforehand so that keeping, appending and overwriting can be
        // told apart afterwards.
        var player = new MetaPlayer { id = -2, Name = "Mine", staffIds = new[] { 1, 2 } };
        var bytes = LenField(102, VarintField(19, 3), VarintField(21, 2));
        var merged = Codec.Merge<Meta>(bytes, player);
        Assert.Same(player, merged);
        // Field 19 adds 3 behind the existing 1 and 2; a reader that replaced the list would leave
        // only 3.
        Assert.Equal(new[] { 1, 2, 3 }, player.staffIds);
        Assert.Equal(2, player.gameslot);
        Assert.Equal("Mine", player.Name);

        // Bytes of another row class cannot be merged into a player.
        Assert.Throws<VornDataException>(() => Codec.Merge<Meta>(Batch(), player));
    }

    /// <summary>
    /// The writer checks before bytes exist, so a value the reader would refuse, such as batch
    /// state 13 or -1, cannot be stored in the first place.
    /// </summary>
    [Fact]
    public void Writers_refuse_what_cannot_be_stored()
    {
        Assert.Throws<VornDataException>(() => Codec.Serialize(new MetaBeerBatch { state = (EBatchState)13 }));
        Assert.Throws<VornDataException>(() => Codec.Serialize(new MetaBeerBatch { state = (EBatchState)(-1) }));
        Assert.Throws<VornDataException>(() => Codec.Serialize(new MetaReward { special = (ESpecialRewardType)11 }));
        Assert.Throws<VornDataException>(() => Codec.Serialize(new UnlistedRow()));
        Assert.Throws<VornDataException>(() => Codec.Serialize("not a record"));
        // A null row in a container is an error, unlike a null element in a record's array, which
        // is left out below.
        Assert.Throws<VornDataException>(() => Codec.Serialize(new DOMetaManager<MetaTip> { array = new List<MetaTip> { new(), null } }));
        // Null elements of arrays are simply not written.
        var recipe = new MetaRecipe { ingredientSwaps = new[] { new IngredientSwap { newId = 4 }, null } };
        // Two elements go in and one comes back. Leaving out a null closes the gap, so positions
        // after it are not kept for this array.
        Assert.Single(Codec.Deserialize<MetaRecipe>(Codec.Serialize(recipe)).ingredientSwaps);
    }

    /// <summary>
    /// .NET code cannot catch a stack overflow; it ends the process. The reader therefore has to
    /// stop at a depth limit of its own and report an ordinary failure.
    /// </summary>
    [Fact]
    public void Deep_nesting_fails_without_exhausting_the_stack()
    {
        // A queued batch slot holding a player holding a queued batch slot ... far deeper than any real record.
        var bytes = Array.Empty<byte>();
        // Each turn wraps the previous bytes in two fields, so 5000 turns give 10000 nested
        // levels.
        for (int i = 0; i < 5000; i++)
            bytes = LenField(102, LenField(22, bytes));
        var e = Assert.Throws<VornDataException>(() => Codec.Deserialize(bytes, null, typeof(Meta)));
        // A player in field 22 is refused even in a shallow record, so the exception type alone
        // would not prove that the depth limit was reached. The word in the message does.
        Assert.Contains("deeper", e.Message);
    }

    /// <summary>A row class outside the model: it derives from Meta but has no subtype number.</summary>
    private sealed class UnlistedRow : Meta
    {
    }
}
