/*
 * Runs the commands of the debug menu by their titles and checks what they do to the game. Run
 * starts a command, world.Enter answers the value prompts it puts up one after the other, and the
 * results are read from the user, the batch and event managers, or the text window. The two
 * reports are compared as exact text, so their spacing, order and escaping of brackets are part of
 * what is tested.
 */
using Qel;
using Vorn.Platform.Scene;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.Progression;

public class DebugMenuTests
{
    [Fact]
    public void The_menu_offers_its_27_commands_in_order_under_its_title()
    {
        using var world = new ProgressionWorld();
        var menu = DebugMenu.Instance;
        // Run finds a command by its title, so the odd spellings matter: a title changed here or
        // in the menu must be changed in the tests that run it too.
        Assert.Equal(new[]
        {
            "Setup Screenshot", "Enable Event", "Generate Batches", "Test Gossip", "Test potc chal appear", "Test potc chal appear pt 2",
            "test save", "VisUnlock all Items and Recipes", "Vis all Equipment", "Test all Challenge Messages", "Test all Event Messages",
            "Show Batch Complete", "Vis all marketplace", "Show Item Shop", "Special Ending", "Show GameOver", "Send Chal & Event Report",
            "Show Challenge Success", "Coins Cheat", "Create Dynamic Event", "Get Reward", "Change Seconds per Month",
            "Send Active GO Report", "Show Event Available", "Show Event Success", "Show Event Failure", "Test dive bar story",
        }, menu.Titles);
        // Each command has one child node in the grid, so the count also catches a title without a
        // button.
        Assert.Equal(27, menu.grid.Node.ChildCount);
        Assert.Equal("Debug", menu.TopBarTitleText);
        Assert.Equal("000000", menu.ScrollingBackgroundColor);
    }

    [Fact]
    public void Generate_Batches_asks_four_values_and_makes_that_many_finished_batches()
    {
        using var world = new ProgressionWorld();
        // Switched off beforehand so that the last assertion proves something: the command itself
        // has to switch the alert on again.
        ChallengeAlert.Instance.Enabled = false;
        int before = MetaBeerBatchManager.Instance.Count;
        Assert.True(DebugMenu.Instance.Run("Generate Batches"));
        // The prompts take their answers in this order. The second answer, 60, comes back as the
        // units of each batch and the last, 3, as the number of batches made.
        world.Enter("400");
        world.Enter("60");
        world.Enter("2");
        world.Enter("3");

        // New batches are added at the end of Data, so skipping the earlier count leaves those the
        // command made.
        var made = MetaBeerBatchManager.Instance.Data.Skip(before).ToList();
        Assert.Equal(3, made.Count);
        Assert.All(made, b =>
        {
            Assert.Equal(HarnessContent.StoutRecipe, b.metaRecipeId);
            Assert.Equal(60f, b.unitsRemaining);
            Assert.Equal(EBatchState.InStorage, b.state);
            // All three batches carry the same name, so they count as parts of one brew name
            // rather than being numbered on.
            Assert.Equal("001-A", b.Name);
            Assert.Equal(world.User.staffIds[0], b.workers[0].metaEmployeeId);
        });
        Assert.True(ChallengeAlert.Instance.Enabled);
    }

    [Theory]
    [InlineData("25", 25f)]
    [InlineData("0", 40f)]
    [InlineData("-5", 40f)]
    [InlineData("fast", 40f)]
    public void Seconds_per_month_change_only_to_a_length_above_zero(string typed, float expected)
    {
        using var world = new ProgressionWorld();
        float months = world.User.GetMonths();
        DebugMenu.Instance.Run("Change Seconds per Month");
        world.Enter(typed);
        Assert.Equal(expected, world.User.monthInSeconds);
        // The elapsed months have to stay the same, to four decimals, when the length of a month
        // changes. Otherwise the calendar would jump, and with it everything that goes by month.
        Assert.Equal(months, world.User.GetMonths(), 4);
    }

    [Fact]
    public void Coins_Cheat_adds_coins_and_books_them_on_the_latest_finished_batch()
    {
        using var world = new ProgressionWorld();
        var older = world.AddBatch("001-A");
        older.monthsAtBrewEnd = 2f;
        var latest = world.AddBatch("002-A");
        latest.monthsAtBrewEnd = 5f;
        // Ends in the same month as 002-A. Of two equally late batches the one added first gets
        // the revenue, so the search must not let an equal month replace the one it has.
        var tie = world.AddBatch("003-A");
        tie.monthsAtBrewEnd = 5f;
        float coins = world.User.softCash;

        DebugMenu.Instance.Run("Coins Cheat");
        world.Enter("250.5");
        // 250.5 has an exact float value, so the sums can be compared without a tolerance.
        Assert.Equal(coins + 250.5f, world.User.softCash);
        Assert.Equal(250.5f, latest.salesRevenue);
        Assert.Equal(0f, tie.salesRevenue);
        Assert.Equal(0f, older.salesRevenue);
    }

    [Fact]
    public void Enable_Event_shows_the_event_and_an_unknown_id_does_nothing()
    {
        using var world = new ProgressionWorld();
        var final = MetaEventManager.Instance.Get(MetaEventManager.kAllGrownVadedEventId);
        Assert.False(final.Visible);
        DebugMenu.Instance.Run("Enable Event");
        // The unknown id goes first. The valid one after it shows that the command still works,
        // and the empty error list that the miss was not logged as an error.
        world.Enter("4242");
        DebugMenu.Instance.Run("Enable Event");
        world.Enter(MetaEventManager.kAllGrownVadedEventId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(final.Visible);
        Assert.Empty(world.Game.Errors);
    }

    [Fact]
    public void The_challenge_and_event_report_lists_both_by_name_with_their_flags()
    {
        using var world = new ProgressionWorld(c =>
        {
            // Added after the harness's First Steps but listed before it, which shows that the
            // report sorts by name.
            c.Challenges.Add(new MetaChallengeMisc { id = 77, Name = "A Long Run", monthsIsGreaterThan = 24.5f, Visible = true, Locked = true });
            c.Challenges.Add(new MetaChallengeMisc { id = 78, Name = "Zed [x]", recommended = true, Visible = false, Locked = false });
        });
        // Printed with two decimals as 12.35. The report is read before any frame runs, so the
        // clock cannot move on from this value.
        world.User.timePlayedSeconds = 12.345f;
        string report = DebugMenu.ChallengeAndEventReport();

        Assert.StartsWith(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Months: {0:F2} PlayedSeconds: 12.35\nChallenges\n", world.User.GetMonths()), report);
        // The line for the month condition ends without a line break, so the next challenge's name
        // follows straight after "24.50". The expected text keeps that.
        Assert.Contains("A Long Run: V: True L: True R: False\nA Long Run: MonthsGreaterThan: 24.50First Steps: V: True L: True R: False\n", report);
        // An opening bracket is written as "[[]", so the label prints it instead of reading "[x]"
        // as markup.
        Assert.Contains("Zed [[]x]: V: False L: False R: True\n", report);
        Assert.EndsWith("\n\nEvents\nThe Grand Tasting: V: False WM: False VaM: -1.00\n", report);

        // No frame runs between building the report above and this command, so both texts hold the
        // same months and seconds.
        DebugMenu.Instance.Run("Send Chal & Event Report");
        world.Frames(1);
        Assert.True(ScrollableTextModal.Instance.Visible);
        Assert.Equal(report, ScrollableTextModal.Instance.TextLabel.Text);
    }

    [Fact]
    public void The_object_report_walks_what_is_active_under_the_ui_camera()
    {
        using var world = new ProgressionWorld();
        world.Open(DebugMenu.Instance);
        var camera = UIManager.UICameraNode;
        // Two inactive nodes are set up to differ in one point: Holder has an active child, while
        // Probe has an inactive one.
        var holder = new Node("Holder", camera);
        new Node("On", holder);
        holder.SetActive(false);
        var probe = new Node("Probe", camera);
        new Node("Off", probe).SetActive(false);
        probe.SetActive(false);
        new Node("Named [ff0000]", camera);
        var banner = NotificationBanner.Instance;
        // An earlier banner is cleared and waited out first, so the text checked at the end can
        // come from the report alone.
        banner.ClearQueue();
        Assert.True(world.Game.RunUntil(() => !banner.Visible, 600));
        DebugMenu.Instance.ShowAndSendActiveGOReport();
        world.Frames(1);
        string report = ScrollableTextModal.Instance.TextLabel.Text;

        var lines = report.Split('\n');
        Assert.Equal(DebugMenu.kGoReportHeading, lines[0]);
        // A node with listed children gets a leading dash and a leaf gets none. Each level is
        // indented by three more spaces.
        Assert.Equal("-UICamera, True", lines[1]);
        Assert.Contains("   -DebugMenu, True", lines);
        Assert.Contains("      -Grid, True", lines);
        // Inactive, but with something active below it: listed. Inactive all the way down: left out.
        int at = Array.IndexOf(lines, "   -Holder, False");
        Assert.True(at > 0);
        // Reads True although its parent Holder is off: the flag is the node's own setting, not
        // whether it is seen.
        Assert.Equal("      On, True", lines[at + 1]);
        // The comma ties "Off" to a whole name followed by its flag, so a longer name that merely
        // has "Off" in it does not match.
        Assert.DoesNotContain(lines, l => l.Contains("Probe", StringComparison.Ordinal) || l.Contains("Off,", StringComparison.Ordinal));
        Assert.Contains("   Named [[]ff0000], True", lines);
        Assert.Equal("Active GO Report sent.", banner.Text);
    }

    [Fact]
    public void Show_GameOver_ends_the_career_on_the_credits_screen()
    {
        using var world = new ProgressionWorld();
        DebugMenu.Instance.Run("Show GameOver");
        // The change of screen takes some time, so the credits menu is looked for after half a
        // second.
        world.Seconds(0.5f);
        Assert.IsType<CreditsMenu>(UIManager.CurrentMenu);
        Assert.True(GameOverModal.Instance.Visible);
        Assert.True(world.User.careerComplete);
        Assert.False(world.User.se);

        // Run in the same world after the career has ended: the command has to work from the
        // credits screen too.
        DebugMenu.Instance.Run("Test dive bar story");
        Assert.True(world.User.reducedYieldEnabled);
    }
}

