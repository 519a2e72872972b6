/*
 * Checks that one shared codec gives the same bytes and the same records under parallel load as it
 * does on one thread. Expected bytes are computed first, one record at a time, and parallel
 * iterations then write and read the same records again. A mismatch is collected instead of
 * asserted inside the loop, so the final assertion can list them together.
 */
using VornData;
using static Vorn.Data.Tests.Format.Wire;

namespace Vorn.Data.Tests.Format;

/// <summary>The one codec instance serves the main thread and the background writers at once.</summary>
public class ConcurrencyTests
{
    [Fact]
    public void Parallel_writes_and_reads_of_different_records_agree_with_a_single_thread()
    {
        var records = Enumerable.Range(0, 8)
            .Select(i => new ModelWalk.Filler(100 + i).Make(i % 2 == 0 ? typeof(DOMetaManager<MetaChallenge>) : typeof(DOMetaManager<MetaBeerBatch>), 0))
            .ToArray();
        var expected = records.Select(r => Codec.Serialize(r)).ToArray();

        var results = new byte[records.Length][];
        var failures = new List<string>();
        // 320 iterations over 8 records give 40 rounds per record, with different records and both
        // row classes in flight together.
        Parallel.For(0, records.Length * 40, new ParallelOptions { MaxDegreeOfParallelism = 8 }, k =>
        {
            int i = k % records.Length;
            var bytes = Codec.Serialize(records[i]);
            var back = Codec.Deserialize(bytes, null, records[i].GetType());
            var diff = ModelWalk.Difference(records[i], back);
            if (!bytes.AsSpan().SequenceEqual(expected[i]) || diff != null)
            {
                lock (failures)
                    failures.Add(i + ": " + diff);
            }
        });
        Assert.Empty(failures);
    }
}
