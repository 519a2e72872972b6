using VornData;
using Xunit.Abstractions;

namespace Vorn.Runtime.Tests.Save;

/// <summary>
/// Damage to every kind of file of a real saved game (shipped content, saved through the save manager): single-bit
/// flips, truncations, zeroed blocks, and a file damaged together with its backup. Whatever the damage, the program
/// never crashes, the game loads as it was saved or the player is told, and the other game's files stay as they
/// are. Each row tries a few sampled bits; VORN_DAMAGE_BITS sets how many (one by default, so CI stays short).
/// </summary>
public sealed class DamageSweepTests : IClassFixture<DamageSweep>
{
    readonly DamageSweep _sweep;
    readonly ITestOutputHelper _out;

    public DamageSweepTests(DamageSweep sweep, ITestOutputHelper output)
    {
        _sweep = sweep;
        _out = output;
    }

    static readonly string[] SlotStems =
    {
        "metaEmployees", "metaRecipes", "metaBeerBatches", "metaMarketplaces", "metaItems", "metaEquipment", "metaRewards",
        "metaScrapSets", "metaItemShopSets", "metaOutfits", "metaChallenges", "metaEvents", "metaTips",
    };

    /// <summary>Every kind of record file a saved game has ("{A}" is the game's id).</summary>
    public static IEnumerable<string> RecordFileKinds()
    {
        foreach (string stem in SlotStems)
        {
            yield return "{A}-" + stem + ".bytes";
            yield return "{A}-" + stem + "_bak.bytes";
        }
        yield return "static_{A}-metaBeerBatches.bytes";
        yield return "static_{A}-metaBeerBatches_bak.bytes";
        yield return MetaHelper.PlayersFileName;
        yield return "metaPlayers_bak.bytes";
        yield return "{A}-metaPlayers_bak.bytes";
        yield return "{A}-options.bytes";
    }

    public enum Damage { Flip, Truncate, ZeroBlock, FlipWithBackup }

    public static TheoryData<string, Damage> Cases()
    {
        var data = new TheoryData<string, Damage>();
        foreach (string kind in RecordFileKinds())
        {
            data.Add(kind, Damage.Flip);
            data.Add(kind + AtomicFile.DigestSuffix, Damage.Flip);
            // A backup is read only when its file failed: damage to both is the case that reaches it.
            if (kind.EndsWith(MetaHelper.BackupEnding, StringComparison.Ordinal))
                continue;
            data.Add(kind, Damage.Truncate);
            data.Add(kind, Damage.ZeroBlock);
            if (kind != "{A}-options.bytes")
                data.Add(kind, Damage.FlipWithBackup);
        }
        return data;
    }

    static int BitsPerCase =>
        int.TryParse(Environment.GetEnvironmentVariable("VORN_DAMAGE_BITS"), out int n) && n > 0 ? n : 1;

    [Fact]
    public void The_table_covers_every_file_the_saved_game_has()
    {
        var kinds = RecordFileKinds().SelectMany(k => new[] { k, k + AtomicFile.DigestSuffix }).Select(_sweep.Resolve).ToHashSet();
        Assert.Empty(_sweep.SweptFiles().Where(n => !kinds.Contains(n)));
        Assert.Empty(kinds.Where(k => !File.Exists(Path.Combine(_sweep.Pristine, k))));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_never_crashes_never_changes_the_game_silently_and_never_touches_the_other_game(string kind, Damage damage)
    {
        string name = _sweep.Resolve(kind);
        int length = (int)new FileInfo(Path.Combine(_sweep.Pristine, name)).Length;
        var rng = new Random(HashCode.Combine(StableHash(kind), (int)damage));
        int tries = damage is Damage.Flip or Damage.FlipWithBackup ? BitsPerCase : 1;
        int harmless = 0, told = 0;
        var problems = new List<string>();
        for (int i = 0; i < tries; i++)
        {
            int bit = rng.Next(length * 8);
            var result = _sweep.Run(dir => Apply(dir, name, damage, bit));
            string what = $"{name} {damage} bit {bit}";
            if (result.Crash != null)
                problems.Add(what + ": crash " + result.Crash);
            else if (!result.OtherUntouched)
                problems.Add(what + ": the other game changed");
            else if (result.Started && DamageSweep.SameSnapshot(result.Snapshot, _sweep.Reference))
                harmless++;
            else if (result.Told.Count > 0)
                told++;
            else if (result.Started)
                problems.Add(what + ": silent change of " + string.Join(", ", DamageSweep.Differences(result.Snapshot, _sweep.Reference)));
            else
                problems.Add(what + ": the game did not load and nothing was said (" + result + ")");
        }
        _out.WriteLine($"sweep {name} {damage}: {tries} tried, {harmless} harmless, {told} told, {problems.Count} problems");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    static void Apply(string dir, string name, Damage damage, int bit)
    {
        string path = Path.Combine(dir, name);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case Damage.Flip:
                bytes[bit / 8] ^= (byte)(1 << (bit % 8));
                break;
            case Damage.FlipWithBackup:
                bytes[bit / 8] ^= (byte)(1 << (bit % 8));
                string backup = MetaHelper.BackupPath(path);
                var b = File.ReadAllBytes(backup);
                int at = Math.Min(bit / 8, b.Length - 1);
                b[at] ^= (byte)(1 << (bit % 8));
                File.WriteAllBytes(backup, b);
                break;
            case Damage.Truncate:
                bytes = bytes.AsSpan(0, bytes.Length / 2).ToArray();
                break;
            case Damage.ZeroBlock:
                int start = Math.Max(0, bytes.Length / 2 - 8);
                Array.Clear(bytes, start, Math.Min(16, bytes.Length - start));
                break;
        }
        File.WriteAllBytes(path, bytes);
    }

    static int StableHash(string s)
    {
        int h = 17;
        foreach (char c in s)
            h = h * 31 + c;
        return h;
    }
}
