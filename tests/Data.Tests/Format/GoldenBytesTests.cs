/*
 * Pins the exact bytes of small records and decodes the same hex text back, so a change to field
 * numbers, order, omission rules or number encoding fails here even when writing and reading still
 * agree with each other. A key is the field number times 8 plus the wire type, itself written as a
 * varint. Subtype fields come before the other fields of their level.
 */
using VornData;
using static Vorn.Data.Tests.Format.Wire;

namespace Vorn.Data.Tests.Format;

/// <summary>Byte-exact records in both directions: what we write is what older files hold.</summary>
public class GoldenBytesTests
{
    private static MetaFlavor Flavor3() => new() { id = 3, Name = null, Visible = true, Locked = false };

    /// <summary>
    /// CA 06 is 842, or 105 * 8 + 2: field 105, length-delimited, with length 00 as the flavor
    /// level stores nothing. Then come id 3, visible 1 and locked 0.
    /// </summary>
    private const string Flavor3Bytes = "CA 06 00 08 03 20 01 28 00";

    [Fact]
    public void Flavor_row_is_nine_bytes_both_ways()
    {
        Assert.Equal(Flavor3Bytes, ToHex(Codec.Serialize(Flavor3())));

        var read = Assert.IsType<MetaFlavor>(Codec.Deserialize(Hex(Flavor3Bytes), null, typeof(Meta)));
        Assert.Equal(3, read.id);
        Assert.Equal("New Flavor", read.Name); // no name stored: the constructor's
        Assert.True(read.Visible);
        Assert.False(read.Locked);
    }

    [Fact]
    public void Container_prefixes_its_rows_with_counter_and_version()
    {
        var container = new DOMetaManager<MetaFlavor> { nextUniqueId = 4, versionNumber = 2, array = new List<MetaFlavor> { Flavor3() } };
        // 08 04 is the counter, 10 02 the version, and 1A 09 opens field 3 with the nine bytes of
        // the row.
        var expected = "08 04 10 02 1A 09 " + Flavor3Bytes;
        Assert.Equal(expected, ToHex(Codec.Serialize(container)));

        var read = Codec.Deserialize<DOMetaManager<MetaFlavor>>(Hex(expected));
        Assert.Equal(4, read.nextUniqueId);
        Assert.Equal(2, read.versionNumber);
        var row = Assert.Single(read.array);
        Assert.Equal(3, row.id);
        Assert.False(row.Locked);

        // An empty store at version 0 is an empty file.
        Assert.Empty(Codec.Serialize(new DOMetaManager<MetaFlavor>()));
        Assert.Empty(Codec.Serialize(new DOMetaManager<MetaFlavor> { array = new List<MetaFlavor>() }));
    }

    [Theory]
    // Id 0 lives only in the base part (the subclass omits 0), -1 only in the subclass part (the base omits -1).
    [InlineData(0, 2.5f, "AA 06 00 08 00 15 00 00 20 40")]
    [InlineData(-1, 0f, "AA 06 0B 08 FF FF FF FF FF FF FF FF FF 01")]
    [InlineData(7, 1f, "AA 06 02 08 07 08 07 15 00 00 80 3F")]
    public void Style_pair_writes_its_id_at_both_levels(int id, float quantity, string hex)
    {
        var pair = new MetaStyleQuantityPair { Id = id, quantity = quantity };
        // For id 7, AA 06 02 opens field 101 with two bytes, 08 07, and the base then repeats 08
        // 07 before the quantity as a little-endian float. For id -1 and quantity 0 the base level
        // writes nothing, so the 11-byte subclass part is the whole record.
        Assert.Equal(hex, ToHex(Codec.Serialize(pair)));

        var read = Assert.IsType<MetaStyleQuantityPair>(Codec.Deserialize(Hex(hex), null, typeof(MetaQuantityPair<MetaStyle>)));
        Assert.Equal(id, read.Id);
        Assert.Equal(quantity, read.quantity);
    }

    [Fact]
    public void Currency_challenge_nests_three_subtype_fields()
    {
        var challenge = new MetaChallengeCurrency { softCashGreaterThanOrEqualTo = 5000, Name = "Rich" };
        // Meta{100: RewardableMeta{100: MetaChallenge{101: {1: 5000}}}}, Name, Locked.
        const string hex = "A2 06 09 A2 06 06 AA 06 03 08 88 27 12 04 52 69 63 68 28 01";
        // The lengths nest: 03 covers 08 88 27, 06 adds its three-byte header, and 09 adds
        // another. 88 27 is 8 + 39 * 128 = 5000.
        Assert.Equal(hex, ToHex(Codec.Serialize(challenge)));

        var read = Assert.IsType<MetaChallengeCurrency>(Codec.Deserialize(Hex(hex), null, typeof(Meta)));
        Assert.Equal(5000, read.softCashGreaterThanOrEqualTo);
        Assert.Equal(-1, read.softCashLessThanOrEqualTo);
        Assert.Equal(1, read.numTimesRequired);
        Assert.Equal(-1, read.rewardId);
        Assert.True(read.Locked);
        Assert.Equal("Rich", read.Name);
    }

    [Fact]
    public void Negative_id_is_a_ten_byte_varint()
    {
        var bytes = Codec.Serialize(new MetaFlavor { id = -2, Name = null });
        // The int is widened to 64 bits before encoding, and 64 bits at seven per byte need ten
        // bytes.
        Assert.Equal("CA 06 00 08 FE FF FF FF FF FF FF FF FF 01 28 01", ToHex(bytes));
        Assert.Equal(-2, Codec.Deserialize<Meta>(bytes).id);
    }

    [Fact]
    public void Enumeration_and_map_entry_records_stand_alone()
    {
        using var ms = new MemoryStream();
        var output = new Google.Protobuf.CodedOutputStream(ms);
        int key = Codec.GetKeyImpl(typeof(EBatchState));
        Codec.Serialize(key, EBatchState.Unknown, output);
        // CodedOutputStream keeps its own buffer, so the memory stream may lack the bytes until
        // this flush.
        output.Flush();
        Assert.Equal("08 00", ToHex(ms.ToArray())); // field 1 always written, 0 included

        Assert.Equal(EBatchState.EnteredInEvent, Codec.Deserialize(Hex("08 0C"), null, typeof(EBatchState)));
        // 0C is the defined value 12; 13 is not defined and must be refused, not cast to the
        // enumeration.
        Assert.Throws<VornDataException>(() => Codec.Deserialize(Hex("08 0D"), null, typeof(EBatchState)));

        var entryType = typeof(KeyValuePair<int, int>);
        Assert.Equal("08 00 10 00", ToHex(Codec.Serialize(new KeyValuePair<int, int>(0, 0))));
        // Fields absent from the entry keep the values of the pair handed in.
        Assert.Equal(new KeyValuePair<int, int>(9, 4), Codec.Deserialize(Hex("10 04"), new KeyValuePair<int, int>(9, 1), entryType));
    }
}
