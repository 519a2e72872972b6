/*
 * Checks the numeric, text and array helpers, and the random source they draw from.
 * RandomSource.Current is static, so tests swap it with RandomSource.Use, whose result restores
 * the previous source when disposed. SystemRandom with a seed makes statistical checks repeatable,
 * while ScriptedRandom dictates the draws and throws when its values run out or do not fit.
 */
using Qel;

namespace Vorn.Framework.Tests.Core;

public class NumberHelperTests : FrameworkStateTest
{
    /// <summary>
    /// In the last case 5 is first raised to the minimum 10 and then lowered to the maximum 0.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 10, 5)]
    [InlineData(-3, 0, 10, 0)]
    [InlineData(12, 0, 10, 10)]
    [InlineData(5, 10, 0, 0)] // crossed bounds: the upper one wins
    public void Clamp_raises_to_min_then_lowers_to_max(int val, int min, int max, int expected)
    {
        Assert.Equal(expected, Utils.Clamp(val, min, max));
        Assert.Equal(expected, Utils.Clamp((float)val, min, max));
    }

    /// <summary>
    /// The tolerance grows with magnitude: at 1 a gap of 0.000002 is too much, while at 1000000 a
    /// gap of 0.5 still passes and 2 does not. Next to zero a tiny absolute allowance remains,
    /// which accepts 1e-44 but not 1e-30.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 1.0000005f, true)]
    [InlineData(1f, 1.000002f, false)]
    [InlineData(1000000f, 1000000.5f, true)]
    [InlineData(1000000f, 1000002f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 1e-44f, true)]
    [InlineData(0f, 1e-30f, false)]
    [InlineData(-2f, 2f, false)]
    public void Approx_compares_relative_to_the_larger_magnitude(float a, float b, bool expected)
    {
        Assert.Equal(expected, Utils.Approx(a, b));
        Assert.Equal(expected, Utils.Approx(b, a));
    }

    [Fact]
    public void Integer_ranges_include_both_bounds()
    {
        using var _ = RandomSource.Use(new SystemRandom(7));
        // Two slots for the two legal results: a draw outside 0 to 1 would throw here. An even
        // split of 2000 draws is 1000 each, and the limits allow 150 either way.
        var seen = new int[2];
        for (int i = 0; i < 2000; i++)
            seen[Utils.RandomRange(0, 1)]++;
        Assert.InRange(seen[0], 850, 1150);
        Assert.InRange(seen[1], 850, 1150);

        for (int i = 0; i < 100; i++)
            Assert.Equal(3, Utils.RandomRange(3, 3));

        // An inclusive upper bound of int.MaxValue cannot be handled by adding one to it, as that
        // overflows.
        var top = Enumerable.Range(0, 200).Select(_ => Utils.RandomRange(int.MaxValue - 1, int.MaxValue)).ToHashSet();
        Assert.Equal(new HashSet<int> { int.MaxValue - 1, int.MaxValue }, top);
    }

    [Fact]
    public void Float_draws_stay_inside_their_bounds_either_way_round()
    {
        using var _ = RandomSource.Use(new SystemRandom(11));
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(Utils.RandomValue, 0f, 1f);
            Assert.InRange(Utils.RandomRange(2f, 2.5f), 2f, 2.5f);
            Assert.InRange(Utils.RandomRange(9f, 15f), 9f, 15f);
            // Reversed bounds are accepted and cover the same interval, for floats and for
            // integers.
            Assert.InRange(Utils.RandomRange(5f, -5f), -5f, 5f);
            Assert.InRange(Utils.RandomRange(10, 1), 1, 10);
        }
    }

    [Fact]
    public void A_seeded_source_repeats_itself()
    {
        // ToArray makes the draws happen before the using restores the former source; a lazy
        // sequence would draw from the wrong one.
        int[] Draw() { using var _ = RandomSource.Use(new SystemRandom(42)); return Enumerable.Range(0, 20).Select(_ => Utils.RandomRange(1, 1000)).ToArray(); }
        Assert.Equal(Draw(), Draw());
    }

    [Fact]
    public void A_scripted_source_hands_out_its_values_then_fails_loudly()
    {
        // Values are handed out as they stand and not scaled to the range: 0.25 drawn from 0 to
        // 0.5 stays 0.25. The fourth draw finds the script empty.
        using var _ = RandomSource.Use(new ScriptedRandom(4, 0.25, 1));

        Assert.Equal(4, Utils.RandomRange(1, 6));
        Assert.Equal(0.25f, Utils.RandomRange(0f, 0.5f));
        Assert.Equal(1f, Utils.RandomValue);
        var e = Assert.Throws<InvalidOperationException>(() => Utils.RandomRange(1, 6));
        Assert.Contains("ran out", e.Message);
    }

    [Theory]
    [InlineData(7.0)]   // above the range
    [InlineData(0.0)]   // below it
    [InlineData(2.5)]   // not a whole number
    public void A_scripted_value_that_does_not_fit_the_draw_is_refused(double value)
    {
        using var _ = RandomSource.Use(new ScriptedRandom(value));
        Assert.Throws<InvalidOperationException>(() => Utils.RandomRange(1, 6));
    }

    [Fact]
    public void A_scripted_source_can_fall_back_to_another_generator()
    {
        var script = new ScriptedRandom(2).ThenUse(new ScriptedRandom(5, 6));
        using var _ = RandomSource.Use(script);

        Assert.Equal(new[] { 2, 5, 6 }, new[] { Utils.RandomRange(1, 6), Utils.RandomRange(1, 6), Utils.RandomRange(1, 6) });
        // One scripted draw plus two from the fallback: draws passed on are counted as well.
        Assert.Equal(3, script.Draws);
    }

    [Fact]
    public void Use_puts_back_the_previous_source()
    {
        var outer = new ScriptedRandom(1);
        RandomSource.Current = outer;
        using (RandomSource.Use(new ScriptedRandom(9)))
            Assert.Equal(9, Utils.RandomRange(0, 10));
        Assert.Same(outer, RandomSource.Current);

        // Assigning null does not leave the source empty; the next read gives a SystemRandom.
        RandomSource.Current = null;
        Assert.IsType<SystemRandom>(RandomSource.Current);
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData("", 1)]
    [InlineData("one", 1)]
    [InlineData("one\ntwo\n", 3)]
    public void GetNumLines_counts_line_feeds_plus_one(string text, int expected)
    {
        Assert.Equal(expected, Utils.GetNumLines(text));
    }

    /// <summary>
    /// With five elements, an end of -1 means 5 - 1 = 4, which is exclusive and gives 1, 2, 3. A
    /// negative start does not count from the back: -4 is raised to 0, and an end of 99 stops at
    /// the length.
    /// </summary>
    [Theory]
    [InlineData(0, 3, new[] { 0, 1, 2 })]
    [InlineData(1, -1, new[] { 1, 2, 3 })]
    [InlineData(2, 2, new int[0])]
    [InlineData(3, 1, new int[0])]
    [InlineData(-4, 99, new[] { 0, 1, 2, 3, 4 })]
    public void Slice_copies_a_range_with_an_end_that_may_count_from_the_back(int start, int end, int[] expected)
    {
        int[] source = { 0, 1, 2, 3, 4 };
        Assert.Equal(expected, source.Slice(start, end));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, source);
    }
}
