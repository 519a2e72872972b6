/*
 * Compiles a private copy of the content sources, opens the written store files and compares them
 * with the rows held in memory. The build result carries both the parsed stores and the version
 * given to each, so the same object that produced a file also supplies what is expected of it. A
 * second test builds twice into one folder to see that the later build writes nothing. The last
 * one writes no files and checks known rows from the repository's sources.
 */
using Vorn.ContentBuilder;
using VornData;

namespace Vorn.Content.Tests;

/// <summary>What the build writes: enciphered store files that read back to exactly the rows of the sources.</summary>
public class CompiledContentTests
{
    [Fact]
    public void Every_compiled_file_decodes_back_to_the_source_rows()
    {
        using var copy = new ContentCopy();
        string outDir = Path.Combine(copy.Dir, "Meta");
        var result = copy.Build(outDir);
        Assert.True(result.Succeeded, string.Join("\n", result.Diagnostics.Errors));

        foreach (var store in result.Content.Stores)
        {
            // The bytes come from disk, not from the build result, so the writing step is checked
            // along with the encoding.
            byte[] shipped = File.ReadAllBytes(Path.Combine(outDir, store.Stem + ".bytes"));
            // Enciphered: the plain record never appears in the file.
            Assert.NotEqual(ContentCompiler.Encode(store, result.Versions[store.Stem]), shipped);

            var (version, nextId, rows) = ContentCompiler.Open(store.Info.RowType, shipped);

            Assert.Equal(result.Versions[store.Stem], version);
            // The next id is one above the highest id that is not negative: rows -3, 0 and 4 give
            // 5. A store with no such row gives 0, because DefaultIfEmpty supplies a value for
            // Max, which would otherwise throw.
            Assert.Equal(store.Rows.Where(r => r.id >= 0).Select(r => r.id + 1).DefaultIfEmpty(0).Max(), nextId);
            // Compares order, count and runtime type as well as id, since one store can hold
            // several subclasses. Equal counts here also keep the index into store.Rows in range
            // below.
            Assert.Equal(store.Rows.Select(r => (r.GetType(), r.id)), rows.Select(r => (r.GetType(), r.id)));
            for (int i = 0; i < rows.Count; i++)
                Assert.Equal(MetaHelper.PFSerializer.Serialize(store.Rows[i]), MetaHelper.PFSerializer.Serialize(rows[i]));
        }
    }

    [Fact]
    public void A_rebuild_of_unchanged_sources_leaves_the_files_alone()
    {
        using var copy = new ContentCopy();
        string outDir = Path.Combine(copy.Dir, "Meta");
        // The first build must write as many files as the catalog has stores, or an empty list
        // from the second would prove nothing.
        Assert.Equal(StoreCatalog.All.Count, copy.Build(outDir).Written.Count);

        var again = copy.Build(outDir);

        Assert.True(again.Succeeded);
        Assert.Empty(again.Written);
    }

    [Fact]
    public void Values_read_as_the_game_reads_them()
    {
        // Spot checks through the game's own classes: defaults the sources leave out, nested records, kinds.
        var set = ContentBuild.Run(new ContentBuildOptions { ContentDir = Repo.Content }).Content;

        var pils = set.Get<MetaRecipe>(9);
        Assert.Equal(-1, pils.rewardId);
        Assert.True(pils.Locked);
        Assert.Equal(new[] { 2, 2, 2, 2, 17, 17, 14, 20, 27 }, pils.requiredIngredients);

        var rowan = set.Get<MetaEmployee>(0);
        Assert.Equal(3, rowan.attributes.patience);
        Assert.Equal("she", rowan.pronoun);
        Assert.Equal(1, rowan.level);
        var vic = set.Get<MetaEmployee>(-3);
        Assert.Equal("they", vic.pronoun);

        // IsType accepts only the exact class, so a row read as the base MetaChallenge or as
        // another kind fails.
        Assert.IsType<MetaChallengeMisc>(set.Get<MetaChallenge>(77));
        Assert.IsType<MetaChallengeCompletion>(set.Get<MetaChallenge>(70));

        // A festival that takes its numbers from the first one of its group ("<<: *festival") and its own window.
        var autumn = set.Get<MetaMarketplace>(36);
        Assert.Equal((9f, 12f), (autumn.openMonth, autumn.closeMonth));
        Assert.Equal(100, autumn.customersPerMonth);
        Assert.Equal(32, autumn.parentMarketplaceId);
        // The sequence of ids must match too, not just the set.
        Assert.Equal(new[] { 25, 36, 30, 37, 15 }, autumn.weightedCustomerTasteProfiles.Select(p => p.Id));

        var outfit = set.Get<MetaOutfit>(1);
        Assert.Equal("rowan_idle_0", outfit.StillFrameName);
        Assert.False(outfit.celebrate.loop);
        Assert.True(outfit.idle.loop);
    }
}
