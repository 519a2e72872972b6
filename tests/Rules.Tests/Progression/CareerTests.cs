using Qel;
using Vorn.Simulation;
using VornData;

namespace Vorn.Rules.Tests.Progression;

/// <summary>Whole careers played through the harness: brewing, selling, hiring and events drive the challenges and rewards.</summary>
public class CareerTests : ProgressionTestBase
{
    [Fact]
    public void AScriptedCareer_CompletesItsChallenges_WinsItsEvents_AndEndsWithTheFinalContest()
    {
        var g = Game;
        // The first batch completes the first challenge, pays its reward and recommends the next one.
        var first = g.Brew(SimContent.PaleRecipe);
        Assert.False(g.Challenge(CareerContent.FirstBatchChallenge).Locked);
        Assert.True(g.Challenge(CareerContent.TeamChallenge).recommended);
        Assert.Contains("Coins added!", Rec.BannerTexts);

        // A hire (the fee through the reward rules) completes the team challenge.
        float beforeHire = Player.softCash;
        Assert.True(g.Hire(CareerContent.NewHire, SimContent.Brewer4));
        Assert.Equal(beforeHire - 50f, Player.softCash);
        Assert.Equal(1, Player.numHires);
        Assert.False(g.Challenge(CareerContent.TeamChallenge).Locked);
        var newHire = g.Employee(Player.staffIds[^1]);
        Assert.Equal(CareerContent.NewHire, newHire.copiedFromId);

        // Selling is what the sale challenge counts, once a sale has ended; its reward opens a marketplace.
        Assert.True(g.SellAtLeast(first, SimContent.Bodega, 14, 20));
        Assert.True(g.RunUntil(() => first.IsDoneForever(), 12f));
        g.RunMonths(0.1f);
        Assert.False(g.Challenge(CareerContent.SalesChallenge).Locked);
        var harbour = g.Sim.Market(CareerContent.HarbourMarket);
        Assert.False(harbour.Locked);
        Assert.True(harbour.Visible);

        // The county fair opened by the calendar; the second batch wins it.
        var fair = g.Event(CareerContent.CountyFair);
        Assert.True(fair.isOpen);
        Assert.Contains(fair, Career.EventsAnnounced);
        var second = g.Brew(SimContent.PaleRecipe);
        g.Enter(CareerContent.CountyFair, second);
        Assert.True(fair.entries.Single().successful);
        Assert.True(fair.WinsMaxed());
        Assert.Equal(400f, second.eventRevenue);
        Assert.False(MetaRecipeManager.Instance.Get(CareerContent.HarbourPorter).Locked);
        // With every listed challenge done and the fair won, the champion's reward reveals the final contest.
        Assert.False(g.Challenge(CareerContent.ChampionChallenge).Locked);
        var final = g.Event(CareerContent.FinalContest);
        Assert.True(final.Visible);
        g.RunMonths(0.05f);
        Assert.True(final.isOpen);
        Assert.False(fair.isOpen); // won out

        // The staff learned on the way: two batches of 400 each lift everyone past level 2.
        Assert.All(Player.staffIds.Select(g.Employee), e =>
        {
            Assert.True(e.level >= 2, e.Name);
            Assert.Equal(e.level - 1, e.pointsToSpend);
        });

        // The final contest: the career ends, the legend completes behind it, and the win is saved before saving goes off.
        var third = g.Brew(SimContent.PaleRecipe);
        Career.OnSaveAllStoresNow = () => Assert.True(final.WinsMaxed() && Player.careerComplete);
        g.Enter(CareerContent.FinalContest, third);
        Assert.True(Player.careerComplete);
        Assert.Equal(third.quality > 80, Player.se);
        Assert.Equal(1, Career.CareerEnds);
        Assert.False(g.Challenge(CareerContent.LegendChallenge).Locked);
        Assert.False(g.Challenge(CareerContent.LegendChallenge).secret);
        Assert.Equal(new[] { "save", "save all now", "saving off" }, Career.SaveLog);

        Assert.Equal(
            new[] { "First Batch", "Growing Team", "Growing Team", "Market Day", "Market Day", "Champion", "Legend" },
            Career.AlertNames);
        Assert.Equal(Career.Alerts.Count(a => !a.Locked), Career.AchievementsUnlocked.Count);
        Assert.Null(MetaChallengeManager._evaluatingType);
        Assert.Empty(Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AnUnpaidStaff_QuitsForVolunteers_AndTheRosterStaysFour()
    {
        // Nothing to pay the salaries with: the first month is forgiven, the second costs an employee.
        Player.softCash = 0f;
        Game.RunMonths(2.05f);

        Assert.Equal(4, Player.staffIds.Length);
        var volunteers = Player.staffIds.Select(Game.Employee).Where(e => e.copiedFromId is -3 or -4 or -5).ToList();
        Assert.Single(volunteers);
        Assert.True(Game.Employee(SimContent.Brewer1).hireable);
        Assert.Equal(0, Player.numHires);
        Assert.Equal(Player.staffIds, RulesSeams.Host.Value.StaffCharacterEmployeeIds());
    }
}
