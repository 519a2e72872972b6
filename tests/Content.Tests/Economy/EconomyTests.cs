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
        Assert.True(brewery.Sold.Sum(b => b.GetProfit()) > 0, "the first year's batches lost money");
        Assert.True(brewery.Coins > afterTutorial, "a year of brewing took the brewery from " + afterTutorial + " to " + brewery.Coins + " coins");
    }

    public sealed record Stage(string Name, float StartMonth, int Coins, int[] Staff, int[] Recipes, int[] Marketplaces, int[] Equipment)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Stage> Stages => new()
    {
        // The second year: the first hires, fine recipes, the town's markets and second-tier equipment.
        new Stage("town", 12, 3000, new[] { 2, 3, 4, 7 }, new[] { 12, 22, 23, 9 }, new[] { 2, 3, 4, 10, 26 }, new[] { 7, 8, 9, 10, 11, 12 }),
        // The third year: skilled brewers downtown.
        new Stage("city", 24, 8000, new[] { 9, 10, 12, 14 }, new[] { 19, 20, 36, 38 }, new[] { 5, 13, 33, 34, 36, 37, 6, 9 }, new[] { 13, 14, 15, 16, 17, 18 }),
        // The fourth year: master brewers and the grand venues.
        new Stage("master", 36, 20000, new[] { 16, 17, 18, 19 }, new[] { 21, 28, 29, 30 }, new[] { 7, 49, 50, 9, 5 }, new[] { 13, 14, 15, 16, 17, 18, 19, 20 }),
        // The fifth year: legends of the trade, the best recipes and the finest venues.
        new Stage("legend", 48, 40000, new[] { 22, 23, 24, 25 }, new[] { 43, 42, 44 }, new[] { 12, 35, 7 }, new[] { 13, 19, 15, 20, 17, 18 }),
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void Steady_brewing_earns_more_than_the_payroll_at_every_stage(Stage stage)
    {
        using var brewery = new Brewery(stage.StartMonth.GetHashCode());
        brewery.StartNewGame(0);
        brewery.Player.tutorialStep = ETutorialStep.DoneNewUserTutorial;
        brewery.Player.gameTimeSecondsAtCurrentMonthInSecondsRate = stage.StartMonth * brewery.Player.monthInSeconds;
        brewery.Player.softCash = stage.Coins;
        brewery.SetStaff(stage.Staff);
        brewery.Own(stage.Recipes, stage.Marketplaces, stage.Equipment);
        brewery.Run(0.1f);
        int payroll = brewery.Player.staffIds.Sum(id => MetaEmployeeManager.Instance.Get(id).GetCurrentSalary());

        float start = brewery.Coins;
        int n = 0;
        while (brewery.Months < stage.StartMonth + 12)
        {
            var batch = brewery.Brew(stage.Recipes[n++ % stage.Recipes.Length]);
            bool stocked = stage.Marketplaces.Any(id => brewery.MarketIsOpen(id) && brewery.Stock(batch, id, 2f));
            Assert.True(stocked, "no marketplace of the stage takes batch " + batch.Name + " at month " + brewery.Months);
        }
        brewery.Run(2);

        Report(stage.Name + " (payroll " + payroll + " a month)", brewery);
        Assert.Equal(0, brewery.Player.noFundsWarningCount);
        // Sales alone, after every cost including the salaries paid while each batch brewed.
        Assert.True(brewery.Sold.Sum(b => b.GetProfit()) > 0, stage.Name + ": the year's batches lost money");
        Assert.True(brewery.Coins > start, stage.Name + ": a year of brewing took the brewery from " + start + " to " + brewery.Coins + " coins");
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
