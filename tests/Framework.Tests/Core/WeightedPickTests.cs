/*
 * Pins down how Utils.SelectWeightedItem turns one random draw into a row. Scripted draws make the
 * boundaries between shares exact, and a seeded generator checks the proportions over many picks.
 * The log recorder shows which outcomes count as errors: a missing or empty list is silent, while
 * a draw that yields no row logs an error and falls back to the last row.
 */
using Qel;

namespace Vorn.Framework.Tests.Core;

public class WeightedPickTests : FrameworkStateTest
{
    sealed record Pair(string Row, float Weight);

    /// <summary>
    /// Passes the list through untouched, null included, so the tests reach the method's own
    /// handling of it.
    /// </summary>
    static string Pick(IEnumerable<Pair> pairs) => Utils.SelectWeightedItem(pairs, p => p.Weight, p => p.Row);

    /// <summary>
    /// Rows are named by position, so Pairs(1f, 0f, 3f) gives row0, row1 and row2 with those
    /// weights.
    /// </summary>
    static Pair[] Pairs(params float[] weights) => weights.Select((w, i) => new Pair("row" + i, w)).ToArray();

    /// <summary>
    /// The draw is compared with the running sum of weights, and the first pair whose sum reaches
    /// it wins. For 1, 2, 3 the sums are 1, 3, 6, so 3.0 gives row1 and 3.5 gives row2.
    /// </summary>
    [Theory]
    // weights 1, 2, 3 (sum 6): each pair takes the draws up to and including its upper end
    [InlineData(new[] { 1f, 2f, 3f }, 0.0, "row0")]
    [InlineData(new[] { 1f, 2f, 3f }, 1.0, "row0")]
    [InlineData(new[] { 1f, 2f, 3f }, 1.25, "row1")]
    [InlineData(new[] { 1f, 2f, 3f }, 3.0, "row1")]
    [InlineData(new[] { 1f, 2f, 3f }, 3.5, "row2")]
    [InlineData(new[] { 1f, 2f, 3f }, 6.0, "row2")]
    // a draw of exactly 0 chooses the first pair whatever its weight
    [InlineData(new[] { 0f, 5f }, 0.0, "row0")]
    [InlineData(new[] { 0f, 0f, 2f }, 0.0, "row0")]
    // a pair of weight 0 is otherwise passed over
    [InlineData(new[] { 0f, 5f }, 0.5, "row1")]
    [InlineData(new[] { 2f, 0f, 2f }, 2.5, "row2")]
    // one pair is chosen whatever its weight
    [InlineData(new[] { 0f }, 0.0, "row0")]
    [InlineData(new[] { 7f }, 7.0, "row0")]
    public void The_draw_chooses_the_pair_whose_share_it_falls_in(float[] weights, double draw, string expected)
    {
        var script = new ScriptedRandom(draw);
        using var _ = RandomSource.Use(script);
        using var log = LogRecorder.Install();

        Assert.Equal(expected, Pick(Pairs(weights)));
        // Nothing left in the script proves the pick consumed its draw, even when there is one
        // pair and the result is certain.
        Assert.Equal(0, script.Remaining);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_missing_or_empty_list_gives_null_without_drawing_or_logging()
    {
        var script = new ScriptedRandom();
        using var _ = RandomSource.Use(script);
        using var log = LogRecorder.Install();

        Assert.Null(Pick(null));
        Assert.Null(Pick(Array.Empty<Pair>()));
        Assert.Equal(0, script.Draws);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_chosen_pair_without_a_row_logs_an_error_and_falls_back_to_the_last_row()
    {
        // A draw of 0.5 lies within the first pair's share of 1, and that pair is the one whose
        // row is null.
        using var _ = RandomSource.Use(new ScriptedRandom(0.5));
        using var log = LogRecorder.Install();
        var pairs = new List<Pair> { new(null, 1f), new("middle", 1f), new("last", 1f) };

        Assert.Equal("last", Pick(pairs));
        Assert.Equal(new[] { "Failed to select weighted random from an array of List<Pair>" }, log.Messages(LogLevel.Error));
    }

    [Fact]
    public void No_pair_chosen_logs_an_error_and_gives_the_last_row_or_null()
    {
        // Negative weights (bad content) can leave the draw above every pair.
        using var _ = RandomSource.Use(new ScriptedRandom(-0.5, -0.5));
        using var log = LogRecorder.Install();

        // The only running sum is -1 and the draw of -0.5 lies above it, so no pair matches and
        // the last row is returned. In the next call that last row is itself null.
        Assert.Equal("row0", Pick(Pairs(-1f)));
        Assert.Null(Pick(new[] { new Pair(null, -1f) }));
        Assert.Equal(2, log.Messages(LogLevel.Error).Count);
        // The message names the runtime type of the collection passed in, an array here and a List
        // in the test above.
        Assert.Contains("Pair[]", log.Messages(LogLevel.Error)[0]);
    }

    [Fact]
    public void Picks_follow_the_weights()
    {
        // The fixed seed makes the 8000 picks repeatable, so the tolerance below cannot fail at
        // random.
        using var _ = RandomSource.Use(new SystemRandom(1234));
        var counts = new Dictionary<string, int> { ["row0"] = 0, ["row1"] = 0, ["row2"] = 0 };
        var pairs = Pairs(1f, 0f, 3f);

        for (int i = 0; i < 8000; i++)
            counts[Pick(pairs)]++;

        Assert.Equal(0, counts["row1"]);
        // Weights 1 and 3 predict about 2000 and 6000 picks, a ratio near 3. The row of weight 0
        // must not appear at all.
        Assert.InRange(counts["row2"] / (double)counts["row0"], 2.6, 3.4);
    }
}
