/*
 * Checks how the build compares rows with the versions recorded in versions.lock. The first test
 * reads the repository's own content; the others edit a temporary copy, so a bump rewrites only
 * that copy's lock. They cover a row change without a bump, with a bump, and with a bump beside
 * another error, plus edits that leave the row values as they were.
 */
using Vorn.ContentBuilder;

namespace Vorn.Content.Tests;

/// <summary>A store's content version must rise whenever its rows change, or saved games never take the change.</summary>
public class VersionLockTests
{
    /// <summary>
    /// Must occur exactly once in tips.yaml, indentation included, because ContentCopy.Edit asserts
    /// it. Rewording that tip means updating this text.
    /// </summary>
    const string TipEdit = "    description: \"Mice sometimes scurry";

    [Fact]
    public void The_shipped_lock_matches_the_shipped_rows()
    {
        var result = ContentBuild.Run(new ContentBuildOptions { ContentDir = Repo.Content });
        // Looks only at codes starting with VC40, so an unrelated content error does not fail this
        // test.
        Assert.DoesNotContain(result.Diagnostics.Errors, d => d.Code.StartsWith("VC40", StringComparison.Ordinal));
        Assert.All(result.Versions.Values, v => Assert.True(v >= 1));
    }

    [Fact]
    public void Changed_rows_under_an_unchanged_version_fail_and_a_bump_raises_only_that_store()
    {
        using var copy = new ContentCopy();
        var before = copy.Build().Versions;
        copy.Edit("tips.yaml", TipEdit, "    description: \"Mice often scurry");

        var refused = copy.Build();
        // Single also proves that the edit causes no second error in this or another store.
        var d = Assert.Single(refused.Diagnostics.Errors);
        Assert.Equal(("VC401", "metaTips"), (d.Code, d.Store));
        Assert.Equal("content/versions.lock", d.Mark.File);
        Assert.Equal(copy.LineOf("versions.lock", "metaTips"), d.Mark.Line);

        var bumped = copy.Build(bump: true);
        Assert.True(bumped.Succeeded);
        Assert.True(bumped.LockUpdated);
        // Only the edited store moves, and by exactly one: version 3 becomes 4 while the others
        // keep theirs.
        foreach (var (stem, version) in before)
            Assert.Equal(stem == "metaTips" ? version + 1 : version, bumped.Versions[stem]);

        // Built without a bump, so success shows that the raised version was saved to the copy's
        // lock file.
        var after = copy.Build(outDir: Path.Combine(copy.Dir, "Meta"));
        Assert.True(after.Succeeded);
        Assert.Equal(before["metaTips"] + 1, after.Versions["metaTips"]);
    }

    [Fact]
    public void Comments_and_layout_are_not_row_changes()
    {
        using var copy = new ContentCopy();
        copy.Edit("tips.yaml", "rows:\n", "# A new comment.\nrows:\n\n");
        // Swaps the keys and adds spaces while both values stay the same.
        copy.Edit("flavors.yaml", "{ id: 1, Name: Toasty }", "{ Name: Toasty,   id: 1 }");

        Assert.True(copy.Build().Succeeded);
    }

    [Fact]
    public void A_bump_with_other_errors_records_nothing()
    {
        using var copy = new ContentCopy();
        copy.Edit("tips.yaml", TipEdit, "    description: \"Mice often scurry");
        // The search text spans two lines to tie the style id to this recipe. It contains a bare
        // line feed, so a source saved with carriage returns would not match.
        copy.Edit("recipes.yaml", "    Name: Amber Beginnings\n    styleId: 7", "    Name: Amber Beginnings\n    styleId: 99");
        // Read after the edits but before the build, so any difference later comes from the build.
        string lockBefore = File.ReadAllText(Path.Combine(copy.ContentDir, "versions.lock"));

        var result = copy.Build(bump: true);

        Assert.False(result.Succeeded);
        Assert.False(result.LockUpdated);
        Assert.Equal(lockBefore, File.ReadAllText(Path.Combine(copy.ContentDir, "versions.lock")));
    }
}
