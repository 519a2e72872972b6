/*
 * Builds seeded rows, makes a protobuf-net twin of each by reflection, and times both serializers
 * only after they have proved to read each other's bytes. Control runs from Run through the row
 * makers and Mirror.Copy to CheckSameRows, which throws on the first difference, and then to
 * Report, which measures encode and decode and prints the ratios. The Pn classes at the end are
 * tied to the record classes twice: member names drive the reflection copy, and member numbers and
 * defaults drive the wire format. A change to a record therefore has to be repeated in its twin.
 * The iteration count is a static field that Run sets before anything is measured.
 */
using System.Collections;
using System.ComponentModel;
using System.Diagnostics;
using System.Reflection;
using ProtoBuf;
using VornData;

namespace Vorn.Bench;

/// <summary>
/// The record codec against protobuf-net's attribute model on the same rows in one run: a container of
/// 10,000 batch rows and one of 1,000 challenge rows, encoded to a byte array and decoded from it.
/// Both sides first decode the other's bytes to the same rows, every field compared. The two sides take turns in
/// every run, and protobuf-net writes into a buffer already as large as its output.
/// Prints time and allocated bytes per operation and the ratios ours / protobuf-net.
/// <c>dotnet run -c Release --project bench/Bench -- codec [iterations]</c>
/// </summary>
public static class CodecBench
{
    /// <summary>
    /// One instance serves the check and the timed runs, so its construction stays out of the
    /// figures.
    /// </summary>
    private static readonly VornDataSerializer Codec = new();

    /// <summary>
    /// Returns 0 once both reports are printed. A mismatch between the models leaves as an
    /// exception from CheckSameRows before any figure appears.
    /// </summary>
    [Measurement("codec")]
    public static int Run(string[] args)
    {
        // A missing or non-numeric first argument gives 20; further arguments are not read.
        int iterations = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 20;
        // Measure reads the count from this field, so it has to be set before the first Report
        // call.
        _iterations = iterations;

        var batches = new DOMetaManager<MetaBeerBatch> { nextUniqueId = 0, versionNumber = 3, array = new List<MetaBeerBatch>() };
        // The fixed seed gives the same rows on each run. Both loops draw from this one generator,
        // so adding, removing or reordering a draw in MakeBatch changes every row after it,
        // challenges included, and shifts the byte sizes.
        var random = new Random(1234);
        // Ids run downwards from -2 to -10001, so the names made from them run from "002-A" to
        // "10001-A". A negative int takes ten bytes as a protobuf varint, which adds to the size
        // of each batch row.
        for (int i = 0; i < 10_000; i++)
            batches.array.Add(MakeBatch(-2 - i, random));
        // The next id, 1000, is one past the last id the loop below hands out.
        var challenges = new DOMetaManager<MetaChallenge> { nextUniqueId = 1000, versionNumber = 7, array = new List<MetaChallenge>() };
        for (int i = 0; i < 1_000; i++)
            challenges.array.Add(MakeChallenge(i, random));

        // The twins are copied from our rows rather than generated again, so both sides encode the
        // same values without a second pass over the random generator.
        var pnBatches = Mirror.Copy<PnContainer<PnBeerBatch>>(batches);
        var pnChallenges = Mirror.Copy<PnContainer<PnChallenge>>(challenges);

        // Same rows on both sides: each decodes the other's bytes to the same rows, field by field.
        CheckSameRows("batch", batches, pnBatches);
        // Both containers are checked before the first figure is printed, so a broken challenge
        // model also stops the batch report.
        CheckSameRows("challenge", challenges, pnChallenges);

        Console.WriteLine($"iterations per figure: {iterations} (median of {Runs} runs, the two sides taking turns)");
        Report("10,000 batch rows", batches, pnBatches);
        Report("1,000 challenge rows", challenges, pnChallenges);
        return 0;
    }

    /// <summary>
    /// Encodes each side once, for the printed sizes and as the input of the decode runs. The
    /// lambdas drop their results, because only the time and the allocation matter.
    /// </summary>
    private static void Report<TOurs, TTheirs>(string what, TOurs ours, TTheirs theirs) where TOurs : class
    {
        var ourBytes = Codec.Serialize(ours);
        var theirBytes = PnEncode(theirs);
        Console.WriteLine();
        Console.WriteLine($"{what}: ours {ourBytes.Length:N0} bytes, protobuf-net {theirBytes.Length:N0} bytes");

        // protobuf-net writes into a buffer already as large as its output, so neither side pays for growing one.
        int size = theirBytes.Length;
        // The protobuf-net figure includes both the presized stream buffer and the copy made by
        // ToArray, so it allocates at least twice its output size per call.
        var (ourEncode, theirEncode) = Measure(() => Codec.Serialize(ours), () => PnEncode(theirs, size));
        // Both sides decode the arrays made above, so no encoding is counted here. ReadOnlyMemory
        // wraps the array without copying it.
        var (ourDecode, theirDecode) = Measure(() => Codec.Deserialize<TOurs>(ourBytes), () => Serializer.Deserialize<TTheirs>(new ReadOnlyMemory<byte>(theirBytes)));

        Line("encode", ourEncode, theirEncode);
        Line("decode", ourDecode, theirDecode);
    }

    /// <summary>
    /// Calls per timed block; Run replaces this starting value.
    /// </summary>
    private static int _iterations = 20;
    /// <summary>
    /// An odd number gives Median a true middle value. With 7 runs our side goes first in four (0,
    /// 2, 4, 6) and protobuf-net in three.
    /// </summary>
    private const int Runs = 7;

    /// <summary>
    /// With the default capacity of 0 the stream grows as it is written, which is good enough for
    /// the untimed calls. ToArray returns just the bytes written, whatever the capacity.
    /// </summary>
    private static byte[] PnEncode<T>(T value, int capacity = 0)
    {
        using var ms = new MemoryStream(capacity);
        Serializer.Serialize(ms, value);
        return ms.ToArray();
    }

    /// <summary>Each side decodes the other's bytes to rows equal to the originals in every field (both directions).</summary>
    private static void CheckSameRows<TOurs, TTheirs>(string what, TOurs ours, TTheirs theirs) where TOurs : class
    {
        var fromOurBytes = Serializer.Deserialize<TTheirs>(new ReadOnlyMemory<byte>(Codec.Serialize(ours)));
        // Our decoded rows are turned into mirror rows again, so both directions are compared as
        // the same Pn types and Differs needs to know only those.
        var fromTheirBytes = Mirror.Copy<TTheirs>(Codec.Deserialize<TOurs>(PnEncode(theirs)));
        // The twin made from the original rows is the reference in both comparisons. When both
        // fail, the message shows the direction in which protobuf-net read our bytes.
        string a = Differs(theirs, fromOurBytes, what), b = Differs(theirs, fromTheirBytes, what);
        if (a != null || b != null)
            throw new InvalidOperationException("the two models do not read each other's bytes alike: " + (a ?? b));
    }

    /// <summary>Where two mirror values differ (null when equal); an empty list and none count as equal.</summary>
    private static string Differs(object x, object y, string path)
    {
        // Lists and arrays come before the null test below, because a repeated field with no items
        // writes nothing and may come back as null. A batch drawn with zero flavors has an empty
        // array on one side and null on the other, and both count as 0 items here.
        if ((x is IList || y is IList) && x is not string && y is not string)
        {
            var xl = x as IList;
            var yl = y as IList;
            int nx = xl?.Count ?? 0, ny = yl?.Count ?? 0;
            if (nx != ny)
                return $"{path}: {nx} against {ny} items";
            // Stops at the first difference and extends the path on the way down, giving for
            // example "batch.array[3].workers[0].quality: 1.5 against 2".
            for (int i = 0; i < nx; i++)
                if (Differs(xl[i], yl[i], path + "[" + i + "]") is string d)
                    return d;
            return null;
        }
        // Maps are also handled before the null test, so a missing map equals an empty one.
        if (x is IDictionary xd || y is IDictionary)
        {
            // Entries become sorted "key=value" texts, which makes insertion order irrelevant. The
            // order is that of text, so "10=1" comes before "2=5", but it is the same on both
            // sides.
            static IEnumerable<string> Entries(object map) => map is IDictionary d
                ? d.Keys.Cast<object>().Select(k => k + "=" + d[k]).Order()
                : Enumerable.Empty<string>();
            var a = Entries(x);
            var b = Entries(y);
            return a.SequenceEqual(b) ? null : path + ": the maps differ";
        }
        // For everything but lists and maps, null equals only null; a null string and an empty one
        // are a difference.
        if (x == null || y == null)
            return x == null && y == null ? null : path + ": one is missing";
        var t = x.GetType();
        // Floats are compared exactly, without tolerance, since a codec should return the value it
        // was given.
        if (t.IsPrimitive || t.IsEnum || x is string)
            return Equals(x, y) ? null : $"{path}: {x} against {y}";
        // Catches a row that came back as another class, such as a PnChallengeSale decoded as a
        // plain PnChallenge, before fields are read from the wrong type.
        if (t != y.GetType())
            return $"{path}: {t.Name} against {y.GetType().Name}";
        // Covers inherited public fields too, so the members of PnMeta are compared for each row.
        // Properties are not looked at: mirror data has to be held in public fields to be checked.
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (Differs(f.GetValue(x), f.GetValue(y), path + "." + f.Name) is string d)
                return d;
        return null;
    }

    /// <summary>
    /// Ratios are ours divided by theirs, so below 1 favours our codec: 3 ms against 4 ms prints
    /// 0.75.
    /// </summary>
    private static void Line(string op, (double ms, double bytes) ours, (double ms, double bytes) theirs)
    {
        Console.WriteLine($"  {op}: ours {ours.ms,8:F3} ms {ours.bytes / 1024,10:N0} KiB | protobuf-net {theirs.ms,8:F3} ms {theirs.bytes / 1024,10:N0} KiB"
            + $" | ratio time {ours.ms / theirs.ms:F2}, allocated {ours.bytes / theirs.bytes:F2}");
    }

    /// <summary>
    /// Median time and allocation per call of each side, after a warm-up of both, over runs in which the two sides
    /// take turns (and take turns going first), so that neither meets a quieter or a busier machine than the other.
    /// </summary>
    private static ((double ms, double bytes) ours, (double ms, double bytes) theirs) Measure(Action ours, Action theirs)
    {
        // Long enough for tiered compilation to settle on optimised code for both codecs.
        var warm = Stopwatch.StartNew();
        // Goes on until both conditions are met: at least 60 rounds and at least one second. Small
        // rows are thus repeated many more times, while slow ones still get their 60 calls.
        for (int i = 0; i < 60 || warm.ElapsedMilliseconds < 1000; i++)
        {
            ours();
            theirs();
        }
        // A short pause lets compilation still running in the background finish before the first
        // timed block.
        Thread.Sleep(100);
        // In both pairs Item1 belongs to our side and Item2 to protobuf-net.
        var times = (new List<double>(), new List<double>());
        var allocs = (new List<double>(), new List<double>());
        for (int run = 0; run < Runs; run++)
        {
            bool oursFirst = run % 2 == 0;
            for (int side = 0; side < 2; side++)
            {
                // True when this turn is ours. In run 0 oursFirst is true, so side 0 is ours; in
                // run 1 it is false, so side 0 is protobuf-net and side 1 gives false == false,
                // which is ours.
                bool isOurs = (side == 0) == oursFirst;
                var action = isOurs ? ours : theirs;
                // The second collection frees objects whose finalizers have just run. Each block
                // then starts without garbage left by the other side, which it would otherwise pay
                // for.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                // Counts this thread alone, so allocations on other threads would be missed. The
                // Stopwatch created next falls inside the count, a small equal amount for both
                // sides.
                long before = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < _iterations; i++)
                    action();
                sw.Stop();
                (isOurs ? allocs.Item1 : allocs.Item2).Add((GC.GetAllocatedBytesForCurrentThread() - before) / (double)_iterations);
                (isOurs ? times.Item1 : times.Item2).Add(sw.Elapsed.TotalMilliseconds / _iterations);
            }
        }
        // With 7 values this takes index 3, the fourth smallest. Time and allocation get separate
        // medians, which may come from different runs.
        static double Median(List<double> v) => v.Order().ElementAt(v.Count / 2);
        return ((Median(times.Item1), Median(allocs.Item1)), (Median(times.Item2), Median(allocs.Item2)));
    }

    // ------------------------------------------------------------------ rows like a late game's

    private static MetaBeerBatch MakeBatch(int id, Random r)
    {
        // The draws happen in the order written. Some rows get an empty flavors array or a null
        // triggeredEffectIds, so the check also meets absent and empty lists.
        var b = new MetaBeerBatch
        {
            id = id,
            Name = $"{-id:D3}-A",
            PlayerCreated = true,
            Visible = true,
            Locked = false,
            metaRecipeId = r.Next(120),
            unitsYield = r.Next(20, 400),
            units = r.Next(20, 400),
            unitsRemaining = r.Next(0, 20),
            state = (EBatchState)r.Next(8, 13),
            // Shipped marketplaces keep off id 0, which the record cannot carry (see MetaBeerBatch).
            originalMetaMarketplaceId = r.Next(1, 60),
            metaMarketplaceId = r.Next(1, 60),
            salePrice = r.Next(5, 90),
            isMarkedStatic = r.Next(2) == 0,
            salesRevenue = (float)(r.NextDouble() * 20000),
            recyclingRevenue = (float)(r.NextDouble() * 300),
            comissionCost = (float)(r.NextDouble() * 900),
            laborCost = (float)(r.NextDouble() * 3000),
            supplyCost = r.Next(100, 2000),
            stockFeeCost = r.Next(0, 500),
            workedTime = (float)(r.NextDouble() * 4),
            qualityTimeAccumulation = (float)r.NextDouble(),
            totalMonths = (float)(r.NextDouble() * 4),
            monthsAtBrewStart = (float)(r.NextDouble() * 300),
            monthsAtBrewEnd = (float)(r.NextDouble() * 300),
            monthsAtSaleStart = (float)(r.NextDouble() * 300),
            monthsAtSaleEnd = (float)(r.NextDouble() * 300),
            shelfLifeMonths = 2,
            xp = r.Next(10, 500),
            quality = r.Next(10, 300),
            equipmentUsed = Enumerable.Range(0, r.Next(1, 5)).Select(_ => r.Next(40)).ToArray(),
            flavors = Enumerable.Range(0, r.Next(0, 3)).Select(_ => r.Next(30)).ToArray(),
            triggeredEffectIds = r.Next(3) == 0 ? null : Enumerable.Range(0, r.Next(1, 4)).Select(_ => r.Next(200)).ToArray(),
            numTimesRolledForQuality = 100,
            craftSpeed = r.Next(10),
            craftYield = r.Next(10),
            craftQuality = r.Next(10),
            numTimesLostToCompetitor = r.Next(100),
            numTimesChosenByCustomer = r.Next(400),
            numTimesCouldNotBeAffordedByCustomer = r.Next(50),
            numTimesCustomerBoughtNothing = r.Next(50),
        };
        // Writes into the workers array the new batch already holds, which must have at least four
        // slots.
        for (int w = 0; w < 4; w++)
        {
            // The id range -5 to 59 includes 0 and -1, the two values a default rule could drop
            // from the bytes; see PnBatchWorker.
            b.workers[w] = new BatchWorker
            {
                metaEmployeeId = r.Next(-5, 60),
                quality = (float)(r.NextDouble() * 30),
                attributes = new EmployeeAttributes { patience = r.Next(11), intelligence = r.Next(11), dexterity = r.Next(11), ingenuity = r.Next(11) },
            };
        }
        // About half the batches keep the map they were constructed with, so both kinds pass
        // through the codecs.
        if (r.Next(2) == 0)
        {
            b.gossipCountsByGossipId = new Dictionary<int, int>();
            // Makes one to four draws. A repeated key overwrites the earlier entry through the
            // indexer, where Add would throw, so the map can hold fewer entries than draws.
            for (int g = r.Next(1, 5); g > 0; g--)
                b.gossipCountsByGossipId[r.Next(40)] = r.Next(1, 30);
        }
        return b;
    }

    private static MetaChallenge MakeChallenge(int id, Random r)
    {
        // The remainder spreads 1,000 ids evenly, 250 to each class: id 5 gives 1, a
        // MetaChallengeBeerBatch. Since ids start at 0, the last arm is remainder 3.
        MetaChallenge c = (id % 4) switch
        {
            0 => new MetaChallengeSale { sumProfitInAllBatchesIsGreaterThanOrEqualTo = r.Next(100, 90000), atSpecificMarketplaceId = r.Next(-1, 50) },
            1 => new MetaChallengeBeerBatch { batchQualityGreaterThanOrEqualTo = r.Next(300), isRecipeId = r.Next(-1, 90) },
            2 => new MetaChallengeCompletion { challengesUnlocked = Enumerable.Range(0, r.Next(1, 6)).Select(_ => r.Next(900)).ToArray(), eventsCompleted = new[] { r.Next(80) } },
            _ => new MetaChallengeCurrency { softCashGreaterThanOrEqualTo = r.Next(1000, 500000) },
        };
        c.id = id;
        c.Name = "Challenge " + id;
        c.Visible = r.Next(2) == 0;
        c.Locked = r.Next(3) != 0;
        c.rewardId = r.Next(-1, 300);
        c.description = "Brew something remarkable, number " + id + ", and sell it well.";
        c.messageTitle = "Good news";
        c.successMessages = new[] { "You did it!", "Another page of praise for challenge " + id + "." };
        c.socialIdGoogle = "Cgk" + id.ToString("D8");
        c.category = (EChallengeCategory)r.Next(3);
        c.numTimesMet = r.Next(3);
        c.sortOrderZeroIsFirst = r.Next(1000);
        c.nextChallengeId = r.Next(-1, 1000);
        return c;
    }

    /// <summary>Copies our rows into the protobuf-net mirror classes by member name (set-up only, not timed).</summary>
    private static class Mirror
    {
        /// <summary>
        /// The type argument names the mirror type wanted at the top; the types below it come from
        /// the mirror's own field declarations.
        /// </summary>
        public static T Copy<T>(object source) => (T)CopyValue(source, typeof(T));

        private static object CopyValue(object source, Type target)
        {
            if (source == null)
                return null;
            var st = source.GetType();
            // Scalars are passed on as they are, while a map is cloned so that the twins do not
            // share one. Nothing is converted: a mirror field needs the same scalar type as its
            // source, or the value falls through to the row copy below.
            if (target.IsAssignableFrom(st) && (st.IsPrimitive || st.IsEnum || st == typeof(string) || st == typeof(Dictionary<int, int>)))
                return source is Dictionary<int, int> d ? new Dictionary<int, int>(d) : source;
            // Elements are copied one by one towards the mirror's element type, so an array of
            // BatchWorker becomes one of PnBatchWorker.
            if (target.IsArray)
            {
                var src = (IList)source;
                var arr = Array.CreateInstance(target.GetElementType(), src.Count);
                for (int i = 0; i < src.Count; i++)
                    arr.SetValue(CopyValue(src[i], target.GetElementType()), i);
                return arr;
            }
            if (target.IsGenericType && target.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(target);
                foreach (var e in (IList)source)
                    list.Add(CopyValue(e, target.GetGenericArguments()[0]));
                return list;
            }
            // A row: pick the mirror class named after its own class.
            var concrete = typeof(CodecBench).Assembly.GetTypes()
                .FirstOrDefault(t => t.Name == "Pn" + st.Name.Replace("Meta", "") && target.IsAssignableFrom(t)) ?? target;
            // MetaChallengeSale finds PnChallengeSale and BatchWorker finds PnBatchWorker. A
            // container has no class of such a name and uses the target, PnContainer. A challenge
            // class without a twin would also fall back, to PnChallenge, and lose its own fields.
            var result = Activator.CreateInstance(concrete);
            foreach (var f in concrete.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // A record may expose a member as a property or as a field; the property wins when
                // found. With neither, null is passed to SetValue instead of keeping the mirror's
                // starting value, so names must match exactly.
                var sp = st.GetProperty(f.Name, BindingFlags.Public | BindingFlags.Instance);
                var sf = st.GetField(f.Name, BindingFlags.Public | BindingFlags.Instance);
                var value = sp != null ? sp.GetValue(source) : sf?.GetValue(source);
                f.SetValue(result, CopyValue(value, f.FieldType));
            }
            return result;
        }
    }
}

// ---------------------------------------------------------------------- protobuf-net mirror of the same records

[ProtoContract]
public sealed class PnContainer<T>
{
    /// <summary>
    /// These numbers have to equal those DOMetaManager is written with, because each side decodes
    /// the other's bytes.
    /// </summary>
    [ProtoMember(1)] public int nextUniqueId;
    [ProtoMember(2)] public int versionNumber;
    [ProtoMember(3)] public List<T> array;
}

/// <summary>
/// protobuf-net writes a subclass as a nested message under its include number. A sale challenge is
/// field 100 here, then 100 in PnRewardable, then 105 in PnChallenge. That is why each level can
/// number its members from 1 again, and why an include number must not clash with a member number
/// of the same class.
/// </summary>
[ProtoContract]
[ProtoInclude(100, typeof(PnRewardable))]
[ProtoInclude(103, typeof(PnBeerBatch))]
public abstract class PnMeta
{
    [ProtoMember(1)] public int id;
    [ProtoMember(2)] public string Name;
    [ProtoMember(3)] public bool PlayerCreated;
    [ProtoMember(4)] public bool Visible;
    /// <summary>
    /// IsRequired writes the flag even when false, which protobuf-net would otherwise leave out, so
    /// a reader that starts from true still receives it.
    /// </summary>
    [ProtoMember(5, IsRequired = true)] public bool Locked;
    [ProtoMember(6)] public bool ShouldBeDeleted;
}

[ProtoContract]
[ProtoInclude(100, typeof(PnChallenge))]
public abstract class PnRewardable : PnMeta
{
    /// <summary>
    /// The attribute leaves the member out at -1 and the initializer puts -1 back on reading, so
    /// the two must agree. A 0 is written like any other value.
    /// </summary>
    [ProtoMember(1), DefaultValue(-1)] public int rewardId = -1;
}

/// <summary>
/// Each concrete challenge class in the rows must be listed, since protobuf-net refuses a subclass
/// it was not told about. The numbers are part of the wire format and need not be consecutive.
/// </summary>
[ProtoContract]
[ProtoInclude(100, typeof(PnChallengeBeerBatch))]
[ProtoInclude(101, typeof(PnChallengeCurrency))]
[ProtoInclude(105, typeof(PnChallengeSale))]
[ProtoInclude(107, typeof(PnChallengeCompletion))]
public class PnChallenge : PnRewardable
{
    [ProtoMember(1)] public bool secret;
    [ProtoMember(2)] public bool recommended;
    [ProtoMember(3)] public int sortOrderZeroIsFirst;
    /// <summary>
    /// With a default of true it is false that gets written, the reverse of a plain bool.
    /// </summary>
    [ProtoMember(4), DefaultValue(true)] public bool resetOnNewGamePlus = true;
    [ProtoMember(5), DefaultValue(true)] public bool expandedByDefault = true;
    [ProtoMember(6)] public EChallengeCategory category;
    /// <summary>
    /// Left out at 1, so a 0 does reach the bytes.
    /// </summary>
    [ProtoMember(7), DefaultValue(1)] public int numTimesRequired = 1;
    [ProtoMember(8)] public int numTimesMet;
    [ProtoMember(9)] public string secretRewardDescription;
    [ProtoMember(10)] public string secretDescription;
    [ProtoMember(11)] public string description;
    [ProtoMember(12)] public string overrideRewardDescription;
    [ProtoMember(13)] public string messageTitle;
    [ProtoMember(14)] public string[] availableMessages;
    [ProtoMember(15)] public string[] successMessages;
    [ProtoMember(16)] public string[] failureMessages;
    [ProtoMember(17), DefaultValue(-1)] public int prevChallengeId = -1;
    [ProtoMember(18), DefaultValue(-1)] public int nextChallengeId = -1;
    [ProtoMember(19)] public bool showAlertAfterMessages;
    [ProtoMember(20)] public string socialIdAmazon;
    [ProtoMember(21)] public string socialIdGoogle;
    [ProtoMember(22)] public string socialIdApple;
}

[ProtoContract]
public sealed class PnChallengeBeerBatch : PnChallenge
{
    [ProtoMember(1), DefaultValue(-1)] public int batchQualityGreaterThanOrEqualTo = -1;
    [ProtoMember(2), DefaultValue(-1)] public int batchYieldGreaterThanOrEqualTo = -1;
    [ProtoMember(3), DefaultValue(-1)] public int isRecipeId = -1;
    [ProtoMember(4), DefaultValue(-1)] public int totalBatchesBrewedGreaterThanOrEqualTo = -1;
}

[ProtoContract]
public sealed class PnChallengeCurrency : PnChallenge
{
    [ProtoMember(1), DefaultValue(-1)] public int softCashGreaterThanOrEqualTo = -1;
    [ProtoMember(2), DefaultValue(-1)] public int softCashLessThanOrEqualTo = -1;
}

[ProtoContract]
public sealed class PnChallengeSale : PnChallenge
{
    [ProtoMember(1), DefaultValue(-1)] public int batchStyleIsEqualTo = -1;
    [ProtoMember(2), DefaultValue(-1)] public int batchRecipeIdIsEqualTo = -1;
    [ProtoMember(3), DefaultValue(-1)] public int batchContainsFlavorIdEqualTo = -1;
    [ProtoMember(4), DefaultValue(-1)] public int atSpecificMarketplaceId = -1;
    [ProtoMember(5), DefaultValue(-1)] public int sumUnitsSoldInAllBatchesIsGreaterThanOrEqualTo = -1;
    [ProtoMember(6), DefaultValue(-1)] public int sumProfitInAllBatchesIsGreaterThanOrEqualTo = -1;
}

[ProtoContract]
public sealed class PnChallengeCompletion : PnChallenge
{
    /// <summary>
    /// Neither array has an initializer, so one with no items reads back as null, which Differs
    /// accepts as empty.
    /// </summary>
    [ProtoMember(1)] public int[] challengesUnlocked;
    [ProtoMember(2)] public int[] eventsCompleted;
}

[ProtoContract]
public sealed class PnBeerBatch : PnMeta
{
    [ProtoMember(1)] public int metaRecipeId;
    [ProtoMember(2)] public float unitsYield;
    [ProtoMember(3)] public float units;
    [ProtoMember(4), DefaultValue(0.05f)] public float chanceToSpawnMice = 0.05f;
    [ProtoMember(5)] public float unitsRemaining;
    [ProtoMember(6)] public EBatchState state;
    // Our record leaves the two marketplace ids out at 0, not at their starting -1; protobuf-net's implicit
    // default of 0 does the same, which is what its analyzer warns about.
#pragma warning disable PBN0020
    [ProtoMember(7)] public int originalMetaMarketplaceId = -1;
    /// <summary>
    /// A 0 is not written, and the reader's initializer would then give -1. MakeBatch draws these
    /// ids from 1 to 59 so the check does not meet that case.
    /// </summary>
    [ProtoMember(8)] public int metaMarketplaceId = -1;
#pragma warning restore PBN0020
    [ProtoMember(9)] public int salePrice;
    [ProtoMember(10)] public bool isMarkedStatic;
    [ProtoMember(11)] public float eventRevenue;
    [ProtoMember(12)] public float salesRevenue;
    [ProtoMember(13)] public float recyclingRevenue;
    [ProtoMember(14)] public float comissionCost;
    [ProtoMember(15)] public float laborCost;
    [ProtoMember(16)] public int supplyCost;
    [ProtoMember(17)] public int stockFeeCost;
    [ProtoMember(18)] public float workedTime;
    [ProtoMember(19)] public float qualityTimeAccumulation;
    [ProtoMember(20)] public float totalMonths;
    [ProtoMember(21)] public float monthsAtBrewStart;
    [ProtoMember(22)] public float monthsAtBrewEnd;
    [ProtoMember(23)] public float monthsAtSaleStart;
    [ProtoMember(24)] public float monthsAtSaleEnd;
    [ProtoMember(25)] public float shelfLifeMonths;
    [ProtoMember(26)] public float xp;
    [ProtoMember(27)] public int quality;
    [ProtoMember(28)] public int[] equipmentUsed;
    [ProtoMember(29)] public int[] flavors;
    [ProtoMember(30)] public int[] triggeredEffectIds;
    [ProtoMember(31)] public int numTimesRolledForQuality;
    [ProtoMember(32)] public int craftSpeed;
    [ProtoMember(33)] public int craftYield;
    [ProtoMember(34)] public int craftQuality;
    [ProtoMember(35)] public int numTimesLostToCompetitor;
    [ProtoMember(36)] public int numTimesChosenByCustomer;
    [ProtoMember(37)] public int numTimesCouldNotBeAffordedByCustomer;
    [ProtoMember(38)] public int numTimesCustomerBoughtNothing;
    [ProtoMember(39), DefaultValue(-1)] public int storageSlot = -1;
    [ProtoMember(40)] public PnBatchWorker[] workers;
    /// <summary>
    /// Travels as repeated key and value pairs whose order carries no meaning, hence the sorted
    /// comparison in Differs.
    /// </summary>
    [ProtoMember(41)] public Dictionary<int, int> gossipCountsByGossipId;
}

[ProtoContract]
public sealed class PnBatchWorker
{
    /// <summary>
    /// Without IsRequired an id of 0 would be left out and read back as -1.
    /// </summary>
    [ProtoMember(1, IsRequired = true)] public int metaEmployeeId = -1;
    [ProtoMember(2)] public PnEmployeeAttributes attributes;
    [ProtoMember(3, IsRequired = true)] public float quality;
}

[ProtoContract]
public sealed class PnEmployeeAttributes
{
    /// <summary>
    /// All four are written even at 0, so with values from 0 to 10 the message takes 8 bytes: a tag
    /// byte and a value byte for each.
    /// </summary>
    [ProtoMember(1, IsRequired = true)] public int patience;
    [ProtoMember(2, IsRequired = true)] public int intelligence;
    [ProtoMember(3, IsRequired = true)] public int dexterity;
    [ProtoMember(4, IsRequired = true)] public int ingenuity;
}
