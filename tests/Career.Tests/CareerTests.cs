using Xunit.Abstractions;

namespace Vorn.Career.Tests;

/// <summary>
/// A whole career on the shipped content: the scripted player starts a new game and plays the real game, frame by
/// frame at the game's own time step, until the final contest is won. A content change that leaves the career
/// unfinishable, stalls it or lets it be won outside the years the story is built for fails here. The player's report
/// goes to the test output.
/// </summary>
public class CareerTests
{
    /// <summary>The final contest opens in the summer of the fifth year; a career may need one summer more.</summary>
    const float kFewestYears = 4.4f, kMostYears = 6f;

    readonly ITestOutputHelper _out;

    public CareerTests(ITestOutputHelper output) => _out = output;

    // Seeds 7 and 8 are careers whose recipe scraps come late: they stalled below the final's quality for years
    // before crafted and refined recipes could be bought.
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8)]
    public void A_new_game_is_played_to_the_won_final_contest_within_the_years_of_the_story(int seed)
    {
        var career = CareerPlayer.Play(new CareerOptions { Seed = seed, MaxYears = kMostYears + 0.5f });
        _out.WriteLine(CareerRecord.SummaryHeader + career.SummaryLine());
        _out.WriteLine(career.Report());

        Assert.True(career.Completed, "the final contest was not won in " + career.MonthsPlayed.ToString("F1") + " months");
        Assert.InRange(career.MonthsPlayed / 12f, kFewestYears, kMostYears);
        foreach (string milestone in new[] { "first hire", "first event won", "scene", "market group", "final contest" })
            Assert.True(career.MonthOf(milestone).HasValue, "the career never reached its " + milestone);
        Assert.Contains(career.Milestones, m => m.Kind == "scene" && m.Text.StartsWith("Downtown", StringComparison.Ordinal));
        // Money may run low, but never so low that the staff go unpaid.
        Assert.Equal(0, career.UnpaidPayrolls);
        // Something new at least once a year.
        Assert.Empty(career.QuietStretches(12f));
        // The game logged no error, lacked no sound and left no dialog the player could not close.
        Assert.DoesNotContain(career.Issues, i => i.StartsWith("error logged", StringComparison.Ordinal)
            || i.Contains("Resources.Load failed", StringComparison.Ordinal) || i.StartsWith("a dialog would not close", StringComparison.Ordinal)
            || i.StartsWith("the career ended but", StringComparison.Ordinal));
    }
}
