using VornData;
using static Vorn.Data.Tests.Format.Wire;

namespace Vorn.Data.Tests.Format;

/// <summary>
/// Damaged and hostile bytes: randomly mutated and truncated valid records must decode to a value or to
/// the codec's own failure, never to another exception, a crash or a runaway read.
/// </summary>
public class FuzzTests
{
    private static readonly Type[] Seeds =
    {
        typeof(DOMetaManager<MetaChallenge>), typeof(DOMetaManager<MetaBeerBatch>), typeof(DOMetaManager<MetaPlayer>),
        typeof(DOMetaManager<MetaMarketplace>), typeof(DOMetaManager<MetaReward>), typeof(DOMetaManager<MetaEvent>),
        typeof(DOMetaManager<MetaScrapSet>), typeof(DOMetaManager<MetaOutfit>), typeof(VornCloudSaveHeader), typeof(DOOptionsProto),
    };

    [Fact]
    public void Mutated_records_decode_or_fail_cleanly()
    {
        var random = new Random(20240611);
        int decoded = 0, failed = 0;
        foreach (var type in Seeds)
        {
            var record = new ModelWalk.Filler(type.Name.Length * 31).Make(type, 0);
            if (record is DOMetaManager<MetaChallenge> challenges)
                challenges.array.Add(new MetaChallengeSale { numTimesMet = 2 }); // a kind as well as a plain one
            var valid = Codec.Serialize(record);
            for (int i = 0; i < 1500; i++)
            {
                var bytes = Mutate(valid, random);
                object result;
                try
                {
                    result = Codec.Deserialize(bytes, null, type);
                }
                catch (VornDataException)
                {
                    failed++;
                    continue;
                }
                decoded++;
                // Whatever decoded is a sound record again: it writes without any other kind of failure.
                try
                {
                    Codec.Serialize(result);
                }
                catch (VornDataException)
                {
                }
            }
        }
        // Both outcomes occur, so the mutations reach past the first bytes.
        Assert.True(decoded > 100, "decoded " + decoded);
        Assert.True(failed > 100, "failed " + failed);
    }

    [Fact]
    public void Every_truncation_of_a_valid_file_is_handled()
    {
        var record = new ModelWalk.Filler(5).Make(typeof(DOMetaManager<MetaPlayer>), 0);
        var valid = Codec.Serialize(record);
        for (int length = 0; length < valid.Length; length++)
        {
            var cut = valid[..length];
            try
            {
                Codec.Deserialize(cut, null, typeof(DOMetaManager<MetaPlayer>));
            }
            catch (VornDataException)
            {
            }
        }
        Assert.Null(ModelWalk.Difference(record, Codec.Deserialize(valid, null, typeof(DOMetaManager<MetaPlayer>))));
    }

    [Theory]
    // lengths that promise far more than the buffer holds must not be allocated up front
    [InlineData("1A FF FF FF FF 07")]
    [InlineData("1A FF FF FF FF 0F 00")]
    [InlineData("1A 05 A2 06 FF FF FF 7F")]
    [InlineData("1A 0A CA 06 00 12 FF FF FF FF 07 41")]
    [InlineData("1A 03 CA 06 80")]
    [InlineData("08 FF FF FF FF FF FF FF FF FF FF 01")]
    [InlineData("0B 0C")]
    [InlineData("0E 00")]
    [InlineData("0F 00")]
    [InlineData("00")]
    public void Hostile_lengths_and_keys_fail_cleanly(string hex)
    {
        Assert.Throws<VornDataException>(() => Codec.Deserialize(Hex(hex), null, typeof(DOMetaManager<MetaFlavor>)));
    }

    private static byte[] Mutate(byte[] valid, Random random)
    {
        var bytes = (byte[])valid.Clone();
        switch (random.Next(6))
        {
            case 0: // truncate
                return bytes[..random.Next(bytes.Length)];
            case 1: // flip a few bytes
                for (int n = 1 + random.Next(4); n > 0; n--)
                    bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                return bytes;
            case 2: // flip single bits
                for (int n = 1 + random.Next(3); n > 0; n--)
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                return bytes;
            case 3: // insert random bytes
            {
                int at = random.Next(bytes.Length);
                var extra = new byte[1 + random.Next(6)];
                random.NextBytes(extra);
                return Cat(bytes[..at], extra, bytes[at..]);
            }
            case 4: // drop a slice
            {
                int at = random.Next(bytes.Length);
                int len = Math.Min(bytes.Length - at, 1 + random.Next(8));
                return Cat(bytes[..at], bytes[(at + len)..]);
            }
            default: // repeat a slice
            {
                int at = random.Next(bytes.Length);
                int len = Math.Min(bytes.Length - at, 1 + random.Next(16));
                return Cat(bytes[..(at + len)], bytes[at..]);
            }
        }
    }
}
