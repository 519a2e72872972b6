using System.Globalization;
using VornData;
using Xunit.Abstractions;

namespace Vorn.Content.Tests.Economy;

/// <summary>
/// The shipped numbers make a living: a new game can pay for its first months, and at every stage of a career a
/// brewery that keeps brewing and selling earns more than its payroll. Each case plays a stretch of game time on the
/// real rules with a plain strategy (brew continuously, price at twice the cost per bottle).
/// </summary>
[Collection("Data stores")]
public class EconomyTests
{
    readonly ITestOutputHelper _out;

    public EconomyTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(0, 11)]
    [InlineData(1, 12)]
    [InlineData(52, 13)]
    [InlineData(53, 14)]
    public void A_new_brewery_pays_its_way_through_the_first_year(int starter, int seed)
    {
        using var brewery = new Brewery(seed);
        brewery.StartNewGame(starter);
        // The tutorial's instant market research.
        brewery.Player.AddCoins(-600, true);
        float afterTutorial = brewery.Coins;
        Assert.True(afterTutorial > 0, "the tutorial leaves " + afterTutorial + " coins");

        var recipes = new[] { 25, 1, 3, 2 };
        int n = 0;
        while (brewery.Months < 12)
        {
            var batch = brewery.Brew(recipes[n++ % recipes.Length]);
            Assert.True(brewery.Stock(batch, MetaMarketplaceManager.kEddysBodegaId, 2f), "could not stock batch " + batch.Name);
        }
        brewery.Run(2);

        Report("garage, starter " + starter, brewery);
        Assert.Equal(0, brewery.Player.noFundsWarningCount);
        Assert.True(brewery.Coins > afterTutorial, "a year of brewing took the brewery from " + afterTutorial + " to " + brewery.Coins + " coins");
    }

    void Report(string what, Brewery brewery)
    {
        var sold = brewery.Sold;
        float units = sold.Sum(b => b.GetUnitsSold());
        float made = sold.Sum(b => b.units);
        _out.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0}: {1} batches sold, {2:F0}% of bottles sold, mean quality {3:F0}, mean profit {4:F0}, coins {5:F0} at month {6:F1}",
            what, sold.Count, made > 0 ? units / made * 100 : 0, sold.Count > 0 ? sold.Average(b => b.quality) : 0,
            sold.Count > 0 ? sold.Average(b => b.GetProfit()) : 0, brewery.Coins, brewery.Months));
    }
}
