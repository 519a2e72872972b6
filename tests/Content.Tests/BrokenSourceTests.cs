/*
 * Checks that the content builder rejects faulty YAML and points at the fault. Each row of Breaks
 * goes through one theory, which edits a ContentCopy, builds it and compares the reported error
 * with the row part by part. Two further tests cover faults that belong to no row of data: a file
 * that cannot be parsed and a file that should not be there. Every test opens its own ContentCopy
 * and disposes of it at the end.
 */
using Vorn.ContentBuilder;

namespace Vorn.Content.Tests;

/// <summary>
/// One targeted break in an otherwise sound copy of the shipped content fails the build with a message that names the
/// file and line, the row and the field, for every kind of check.
/// </summary>
public class BrokenSourceTests
{
    /// <summary>An edit of <see cref="File"/> and the error it must cause, found at the line of <see cref="LineMarker"/> in
    /// <see cref="ReportedFile"/> (the edited file unless the error shows elsewhere).</summary>
    public sealed record Break(string File, string Find, string Replace, string Code, string Store, int Row, string Field, string LineMarker, string Says,
                               string In = null)
    {
        /// <summary>
        /// In is given when the fault shows in another file than the edited one: taking metaItemIds
        /// from reward 845 in rewards/items.yaml is reported in itemShopSets.yaml, at the entry
        /// that offers this reward.
        /// </summary>
        public string ReportedFile => In ?? File;

        /// <summary>
        /// Gives a short label such as "VC200 metaRecipes#25.styleId" for the failure message,
        /// where the record's generated text would print the multi-line edits as well.
        /// </summary>
        public override string ToString() => Code + " " + Store + "#" + Row + "." + Field;
    }

    /// <summary>
    /// Find has to match the shipped YAML to the space and line break, and takes in neighbouring
    /// lines where the changed value alone would not tell the place. Row is the id after the edit,
    /// so the flavour turned from 39 to -7 is expected as row -7. The reported row need not be the
    /// edited one: renaming recipe 1 to "Aardvark Ale" is reported at recipe 25, and closing one
    /// marketplace at month 11 instead of 12 is reported at marketplace 33, on a line with
    /// openMonth 3.
    /// </summary>
    public static TheoryData<Break> Breaks => new()
    {
        // References.
        new Break("recipes.yaml", "    Name: Amber Beginnings\n    styleId: 7", "    Name: Amber Beginnings\n    styleId: 99",
            "VC200", "metaRecipes", 25, "styleId", "styleId: 99", "style 99 does not exist"),
        new Break("marketplaces.yaml", "      - { Id: 20, quantity: 2 }\n      - { Id: 13, quantity: 2 }\n      - { Id: 14, quantity: 2 }",
            "      - { Id: 99, quantity: 2 }\n      - { Id: 13, quantity: 2 }\n      - { Id: 14, quantity: 2 }",
            "VC200", "metaMarketplaces", 6, "weightedCustomerTasteProfiles[0].Id", "{ Id: 99, quantity: 2 }", "taste profile 99 does not exist"),
        new Break("employees.yaml", "    rewardId: 400\n", "    rewardId: 4000\n",
            "VC220", "metaEmployees", 0, "rewardId", "rewardId: 4000", "reward 4000 does not exist"),
        new Break("rewards/items.yaml", "- { id: 845, Name: \"Quickbrew Tonic\", softPrice: 400, metaItemIds: [45] }", "- { id: 845, Name: \"Quickbrew Tonic\", softPrice: 400 }",
            "VC280", "metaItemShopSets", 0, "items[2].rewardId", "{ rewardId: 845, chanceToBeIncluded: 0.7", "holds no item", In: "itemShopSets.yaml"),

        // Reading the sources.
        new Break("tips.yaml", "    key: mice\n", "    key: mice\n    colour: red\n",
            "VC110", "metaTips", 1, "colour", "colour: red", "unknown field for MetaTip"),
        new Break("employees.yaml", "    monthlySalaryBase: 45\n    attributes: { patience: 3, intelligence: 3", "    monthlySalaryBase: lots\n    attributes: { patience: 3, intelligence: 3",
            "VC111", "metaEmployees", 0, "monthlySalaryBase", "monthlySalaryBase: lots", "'lots' is not a whole number"),
        new Break("items.yaml", "{ id: 1, Name: Pale Malt, type: Grain,", "{ id: 1, Name: Pale Malt, type: Grian,",
            "VC111", "metaItems", 1, "type", "type: Grian", "'Grian' is not a EItemType"),
        new Break("flavors.yaml", "{ id: 2, Name: Citrusy }", "{ id: 1, Name: Citrusy }",
            "VC106", "metaFlavors", 1, "id", "{ id: 1, Name: Citrusy }", "already has id 1"),
        new Break("flavors.yaml", "{ id: 39, Name: Mysterious }", "{ id: -7, Name: Mysterious }",
            "VC201", "metaFlavors", -7, "id", "{ id: -7, Name: Mysterious }", "only the volunteers -3, -4 and -5"),
        new Break("rewards/story.yaml", "    Name: Brewing Lessons Complete\n", "    Name: Brewing Lessons Complete\n    pointsToRewardId: 0\n",
            "VC191", "metaRewards", 74, "pointsToRewardId", "pointsToRewardId: 0", "reads it back as -1"),

        // Rules of play.
        new Break("recipes.yaml", "    inherentEffects: [10]\n", "    inherentEffects: []\n",
            "VC235", "metaRecipes", 97, "inherentEffects", "inherentEffects: []", "quality cap above 0"),
        new Break("recipes.yaml", "[7, 7, 4, 4, 0, 0, 17, 20, 27]", "[7, 7, 4, 4, 1, 1, 17, 20, 27]",
            "VC234", "metaRecipes", 8, "requiredIngredients", "[7, 7, 4, 4, 1, 1, 17, 20, 27]", "at least one wildcard (0) slot"),
        new Break("recipes.yaml", "[1, 1, 1, 11, 13, 16, 19, 25, 26]", "[1, 1, 11, 13, 16, 19, 25, 26]",
            "VC232", "metaRecipes", 3, "requiredIngredients", "[1, 1, 11, 13, 16, 19, 25, 26]", "exactly nine slots, not 8"),
        new Break("events.yaml", "    Name: First Pour Fair\n", "    Name: First Pour Fair\n    isDynamicEvent: true\n",
            "VC251", "metaEvents", 1, "isDynamicEvent", "    isDynamicEvent: true", "set isDynamicEvent: false"),
        new Break("events.yaml", "    unitsRequired: 20\n    judgesTasteProfileIds: [39]\n    scoreToWinMin: 150", "    unitsRequired: 0\n    judgesTasteProfileIds: [39]\n    scoreToWinMin: 150",
            "VC253", "metaEvents", 1, "unitsRequired", "unitsRequired: 0", "units required above 0"),
        new Break("events.yaml", "    availableMessages:\n      - \"A pop-up tasting bar has opened in an empty shop on the high street! They're after [unitsreq] bottles of [stylereq] and the prize is [reward].\"\n",
            "    availableMessages: []\n",
            "VC252", "metaEvents", 100, "availableMessages", "availableMessages: []", "at least one available page"),
        new Break("marketplaces.yaml", "    openMonth: 9\n    closeMonth: 12\n", "    openMonth: 9\n    closeMonth: 11\n",
            "VC244", "metaMarketplaces", 33, "openMonth", "    openMonth: 3", "none of them is open at month 11.01"),
        new Break("marketplaces.yaml", "    customerBudgetMin: 12\n    customerBudgetMax: 40\n", "    customerBudgetMin: 120\n    customerBudgetMax: 40\n",
            "VC300", "metaMarketplaces", 26, "customerBudgetMin", "customerBudgetMin: 120", "is above customerBudgetMax 40"),
        new Break("employees.yaml", "tasting rights. Enthusiastic, if not especially skilled.\"\n    monthlySalaryBase: 0", "tasting rights. Enthusiastic, if not especially skilled.\"\n    monthlySalaryBase: 5",
            "VC222", "metaEmployees", -3, "monthlySalaryBase", "    monthlySalaryBase: 5", "a volunteer works for free"),
        new Break("challenges/story.yaml",
            "    kind: MetaChallengeMisc\n    Name: Moving Up\n    description: \"Wait for the brewhouse on the hill to be ready.\"\n"
            + "    # A placeholder month far beyond any career: the bell-ringer's reward sets the real one.\n    monthsIsGreaterThan: 9999\n",
            "    kind: MetaChallengeRecipe\n    Name: Moving Up\n    numRecipesUnlockedGreaterThanOrEqualTo: 99\n",
            "VC211", "metaChallenges", 77, "kind", "kind: MetaChallengeRecipe", "uses this row as a MetaChallengeMisc"),
        new Break("rewards/hiring.yaml", "- { id: 399, Name: Volunteer", "- { id: 0, Name: Volunteer",
            "VC270", "metaRewards", 0, "id", "{ id: 0, Name: Volunteer", "there is no reward 0"),
        new Break("marketplaces.yaml", "  - id: 26\n", "  - id: 0\n",
            "VC240", "metaMarketplaces", 0, "id", "  - id: 0", "no marketplace may have id 0"),

        // The start of a new game.
        new Break("rewards/story.yaml", "    softCash: 1500\n", "    softCash: 500\n",
            "VC326", "metaRewards", 26, "softCash", "softCash: 500", "less than the tutorial asks for"),
        new Break("recipes.yaml", "    Name: Backyard Blonde\n", "    Name: Aardvark Ale\n",
            "VC322", "metaRecipes", 25, "Name", "Name: Amber Beginnings", "recipe 1 \"Aardvark Ale\""),
        new Break("marketplaces.yaml", "    rewardId: 626\n", "    rewardId: 626\n    openMonth: 6\n    closeMonth: 9\n",
            "VC324", "metaMarketplaces", 26, "openMonth", "openMonth: 6", "closed at month 1"),
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Fails_naming_the_file_row_and_field(Break b)
    {
        using var copy = new ContentCopy();
        // The edit comes before both Build and LineOf, because markers such as "styleId: 99" exist
        // only in the edited text.
        copy.Edit(b.File, b.Find, b.Replace);

        // The output folder is named here so that the test can look for it afterwards; it must
        // still be missing.
        var result = copy.Build(outDir: Path.Combine(copy.Dir, "out"));

        Assert.False(result.Succeeded);
        Assert.False(Directory.Exists(Path.Combine(copy.Dir, "out")), "a failed build writes nothing");
        // Picks the error by code, store, row and field together and lets others stand beside it,
        // as one break can upset several checks. File, line and wording are compared afterwards,
        // so a mismatch there fails on its own assertion.
        var found = result.Diagnostics.Errors.FirstOrDefault(d => d.Code == b.Code && d.Store == b.Store && d.RowId == b.Row && d.Field == b.Field);
        // A wrong row or field shows up here as no match at all, so the message lists the errors
        // the build did give.
        Assert.True(found != null, "expected " + b + ", got:\n" + string.Join("\n", result.Diagnostics.Errors));
        Assert.Equal("content/" + b.ReportedFile, found.Mark.File);
        // The line is looked up by its text rather than written as a number, so rows added above
        // it in the content do not upset the test.
        Assert.Equal(copy.LineOf(b.ReportedFile, b.LineMarker), found.Mark.Line);
        Assert.Contains(b.Says, found.Message);
        string text = found.ToString();
        Assert.StartsWith("content/" + b.ReportedFile + "(" + found.Mark.Line + ",", text);
        Assert.Contains(": error " + b.Code + ": " + b.Store + " row " + b.Row, text);
        Assert.Contains("field '" + b.Field + "'", text);
    }

    [Fact]
    public void Unreadable_yaml_names_the_file_and_line()
    {
        using var copy = new ContentCopy();
        // The added name opens a quote and does not close it, so the parser reads on into the
        // following lines as part of the string.
        copy.Edit("styles.yaml", "  - id: 2\n", "  - id: 2\n    Name: \"unclosed\n");

        var result = copy.Build();

        // Exactly one error is allowed: styles that could not be read must not also be reported as
        // missing by the recipes that refer to them.
        var d = Assert.Single(result.Diagnostics.Errors);
        Assert.Equal("VC102", d.Code);
        Assert.Equal("content/styles.yaml", d.Mark.File);
        int at = copy.LineOf("styles.yaml", "\"unclosed");
        // A quoted YAML string may span lines, so the fault can be noticed later than where the
        // quote opens; up to three lines further on is accepted.
        Assert.InRange(d.Mark.Line, at, at + 3);
    }

    [Fact]
    public void A_stray_source_file_is_an_error()
    {
        using var copy = new ContentCopy();
        // The text is well-formed YAML with an empty list, so only the name is at fault:
        // recipe.yaml beside the real recipes.yaml.
        File.WriteAllText(Path.Combine(copy.ContentDir, "recipe.yaml"), "rows: []\n");

        var result = copy.Build();

        // A single error also means that the rest of the copy gives none, so this test fails too
        // when the shipped content has an error of its own.
        var d = Assert.Single(result.Diagnostics.Errors);
        Assert.Equal("VC101", d.Code);
        Assert.Equal("content/recipe.yaml", d.Mark.File);
    }
}
