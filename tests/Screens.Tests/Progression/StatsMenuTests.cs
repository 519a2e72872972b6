/*
 * Checks the figures of the statistics screen in two ways: by calling the static getters of
 * StatsMenu on a prepared game, and by opening the screen and reading its rows. Batches,
 * marketplaces and player fields are set directly, and the world's pause keeps the game from
 * changing them meanwhile. Rows are picked by index, so a change in their order has to be carried
 * into these tests.
 */
using Qel;
using Vorn.Platform.Rendering;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.Progression;

public class StatsMenuTests
{
    /// <summary>
    /// Fractions are dropped, so 3661.9 reads as 3600 + 60 + 1. Hours do not turn into days: 90000
    /// / 3600 stays 25. Only a value of one takes the singular, and zero parts are still written.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 hours 0 minutes 0 seconds")]
    [InlineData(3661.9f, "1 hour 1 minute 1 second")]
    [InlineData(3605f, "1 hour 0 minutes 5 seconds")]
    [InlineData(90000f, "25 hours 0 minutes 0 seconds")]
    [InlineData(7322f, "2 hours 2 minutes 2 seconds")]
    public void Played_time_reads_in_whole_hours_minutes_and_seconds(float seconds, string text)
    {
        using var world = new ProgressionWorld();
        world.User.timePlayedSeconds = seconds;
        Assert.Equal(text, StatsMenu.GetPlayedTime());
    }

    [Fact]
    public void Nine_rows_in_alternating_colours_and_the_figures_of_a_game_without_batches()
    {
        using var world = new ProgressionWorld();
        world.User.miceCaught = 7;
        world.Open(StatsMenu.Instance);
        var rows = StatsMenu.Instance.Rows;

        Assert.Equal(new[] { "Played Time", "Overall Profit", "Highest Batch Quality", "Batches Brewed", "Units Sold", "Recipes Unlocked",
            "Marketplaces Unlocked", "Employees Discovered", "Mice Caught" }, rows.Select(r => r.NameText));
        // Counting starts at zero, so the first row gets "eaeaea".
        for (int i = 0; i < rows.Count; i++)
            Assert.Equal(ColorF.FromHex(i % 2 == 0 ? "eaeaea" : "ecf9b6"), rows[i].BackgroundColor);
        Assert.Equal("[ffffff]`[-]0", rows[1].AmountText);
        Assert.Equal("0", rows[2].AmountText);
        Assert.Equal("0", rows[3].AmountText);
        Assert.Equal("0", rows[4].AmountText);
        Assert.Equal("7", rows[8].AmountText);
        // Y grows upwards, so rows listed from top to bottom must have falling heights.
        var ys = rows.Select(r => r.Go.LocalPosition.Y).ToList();
        Assert.Equal(ys.OrderByDescending(y => y), ys);
    }

    [Fact]
    public void A_split_batch_counts_once_as_brewed_and_both_parts_count_their_sales_and_profit()
    {
        using var world = new ProgressionWorld();
        // The two parts share the number "004", which makes them one brewed batch; "005-A" is the
        // second.
        var a = world.AddBatch("004-A", quality: 61, units: 60f);
        a.unitsRemaining = 20f;
        a.salesRevenue = 300f;
        a.supplyCost = 40;
        var b = world.AddBatch("004-B", quality: 61, units: 40f);
        b.unitsRemaining = 15f;
        b.salesRevenue = 120.6f;
        var c = world.AddBatch("005-A", quality: 93, units: 10f);

        Assert.Equal("2", StatsMenu.GetNumBatchesBrewed());
        // Sold is yield less remainder: 60 - 20 = 40 and 40 - 15 = 25, while the untouched third
        // batch adds 0.
        Assert.Equal("65", StatsMenu.GetNumUnitsSold());
        Assert.Equal("93", StatsMenu.GetHighestQuality());
        // The unsold batch belongs in the sum as well. Rounding to whole coins happens once, on
        // the total, not for each batch.
        float profit = a.GetProfit() + b.GetProfit() + c.GetProfit();
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[ffffff]`[-]{0:F0}", profit), StatsMenu.GetTotalProfit());
    }

    [Fact]
    public void Marketplaces_count_the_unlocked_ones_without_parent_and_one_for_each_rotating_group()
    {
        // The rows go in through the content callback, which runs before the boot; after it, the
        // test only changes their locks.
        using var world = new ProgressionWorld(c =>
        {
            c.Marketplaces.Add(HarnessContent.Market(MetaChallengeManager.kMarketplaceGroupAId, "Group A", locked: true));
            var child = HarnessContent.Market(MetaChallengeManager.kMarketplaceGroupBId, "Group B", locked: true);
            child.parentMarketplaceId = MetaChallengeManager.kMarketplaceGroupAId;
            c.Marketplaces.Add(child);
            c.Marketplaces.Add(HarnessContent.Market(MetaMarketplaceManager.kBackersBarId, "Backers", locked: true));
        });
        var store = MetaMarketplaceManager.Instance;
        // The corner bodega alone.
        Assert.Equal("1", StatsMenu.GetMarketplacesUnlocked());
        store.Get(MetaMarketplaceManager.kBackersBarId).Locked = false;
        // Unlocking this one leaves the figure at 1, so it is kept out of the count.
        Assert.Equal("1", StatsMenu.GetMarketplacesUnlocked());
        // Group A has no parent: its own unlock counts and the loop counts it again.
        store.Get(MetaChallengeManager.kMarketplaceGroupAId).Locked = false;
        // 1 for the bodega plus 2 for Group A.
        Assert.Equal("3", StatsMenu.GetMarketplacesUnlocked());
        // Group B has a parent: only its group rule counts it.
        store.Get(MetaChallengeManager.kMarketplaceGroupBId).Locked = false;
        // Group B adds just 1, taking 3 to 4.
        Assert.Equal("4", StatsMenu.GetMarketplacesUnlocked());
    }

    [Fact]
    public void The_figures_follow_the_game_every_frame_while_shown_and_stop_when_hidden()
    {
        using var world = new ProgressionWorld();
        world.Open(StatsMenu.Instance);
        // The row is kept in a variable, so the same object can be read after the screen is
        // hidden.
        var mice = StatsMenu.Instance.Rows[8];
        world.User.miceCaught = 3;
        world.Frames(1);
        Assert.Equal("3", mice.AmountText);

        world.Open(EventsMenu.Instance);
        world.User.miceCaught = 9;
        world.Frames(2);
        // The player now has 9, but the hidden row still holds the 3 it last showed.
        Assert.Equal("3", mice.AmountText);
    }
}
