/*
 * Tests the bar at the top of the in-game screens: what its labels and dots show after the player,
 * clock or brewing line changes, and where its buttons lead. The bar follows game state frame by
 * frame, so a test changes the state, runs one or more frames and then reads the bar. MarketWorld
 * holds the clock with a pause request, which keeps dates and brewing progress at the values set.
 * One test boots a plain GameHarness instead, to run the lessons from their start.
 */
using Qel;
using Vorn.Platform.Text;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.Market;

/// <summary>The top bar: its coin count, week dots, status and brewing lines, back button and navigation list.</summary>
public class TopBarTests
{
    [Fact]
    public void Spending_shows_at_once_earning_counts_up_and_a_story_message_holds_the_count()
    {
        using var world = new MarketWorld();
        var bar = TopBarMenu.Instance;
        Assert.True(bar.Shown);
        Assert.Equal((int)world.User.softCash, bar.CoinsShown);

        world.User.AddCoins(-120f);
        world.Frames(1);
        Assert.Equal((int)world.User.softCash, bar.CoinsShown);

        int before = bar.CoinsShown;
        world.User.AddCoins(300f);
        var seen = new List<int>();
        // The limit of 80 frames keeps a count that never arrives from looping forever; the check
        // after the loop then fails.
        for (int i = 0; i < 80 && bar.CoinsShown != (int)world.User.softCash; i++)
        {
            world.Frames(1);
            seen.Add(bar.CoinsShown);
        }
        Assert.Equal((int)world.User.softCash, bar.CoinsShown);
        // Over several frames (about two thirds of a second), never backwards, at least a coin a frame.
        Assert.InRange(seen.Count, 30, 50);
        // Pairs each value with the one before it, the first with the count before earning: values
        // a, b, c are compared with before, a, b. Strictly greater means that no frame stands
        // still.
        Assert.All(seen.Zip(seen.Prepend(before)), p => Assert.True(p.First > p.Second));

        MessageModal.Instance.Show("Note", "A story.", true, () => { });
        world.Frames(2);
        // Taken while the message is up, so the 20 frames after earning 500 must leave it
        // unchanged. Once the message is hidden, 60 frames are enough to catch up.
        int held = bar.CoinsShown;
        world.User.AddCoins(500f);
        world.Frames(20);
        Assert.Equal(held, bar.CoinsShown);
        MessageModal.Instance.Hide();
        world.Frames(60);
        Assert.Equal((int)world.User.softCash, bar.CoinsShown);
    }

    /// <summary>
    /// Just the fraction of the month counts, and each dot covers a quarter of it: 0.375 is one and
    /// a half quarters, so the dots read 1, 0.5, 0, 0. At 13.999 the 13 whole months drop out and
    /// the fourth dot is 0.996 full, which passes as 1 within the tolerance.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.75f, 1f, 1f, 1f, 0f)]
    [InlineData(0.375f, 1f, 0.5f, 0f, 0f)]
    [InlineData(13.999f, 1f, 1f, 1f, 1f)]
    public void The_week_dots_fill_one_after_another_through_the_month(float months, float d1, float d2, float d3, float d4)
    {
        using var world = new MarketWorld();
        SetClock(world.User, months);
        world.Frames(1);
        var dots = TopBarMenu.Instance.Dots.Select(d => d.FillAmount).ToArray();
        Assert.Equal(new[] { d1, d2, d3, d4 }, dots, new Near(0.01f));
    }

    [Fact]
    public void The_status_line_shows_the_pause_the_date_and_the_coins()
    {
        using var world = new MarketWorld();
        // Year and month are shown counting from 1: 13 whole months are one year and one month,
        // which reads Y2 M2.
        SetClock(world.User, 13.5f);
        world.User.softCash = 777f;
        TopBarMenu.Instance.InitValues();
        world.Frames(1);
        // The test world holds the clock with a pause request.
        Assert.Equal("(Paused)  Y2 M2 `777", Markup.Strip(TopBarMenu.Instance.StatusText));
        world.Game.Main.SetPause(MarketWorld.kTestPause, false);
        world.Frames(1);
        Assert.StartsWith("Y2 M2 `", Markup.Strip(TopBarMenu.Instance.StatusText));
    }

    [Fact]
    public void The_brewing_line_names_what_brews_waits_and_is_queued_and_reads_none_in_grey_otherwise()
    {
        using var world = new MarketWorld();
        world.Frames(1);
        var info = TopBarMenu.Instance.InfoLabel;
        Assert.Equal("[666666]Brewing:[-] [666666]None[-]    [666666]Queued:[-] [666666]None[-]    [666666]Held:[-] [666666]None[-]", info.Text);

        // A batch waiting for the player's action is listed as held, under its batch name. The
        // queued batch below has no name set, and the line shows its recipe's name instead.
        world.AddBatch("007-A", state: EBatchState.PromptForAction);
        world.User.queuedBatch = new MetaBeerBatch { metaRecipeId = HarnessContent.StoutRecipe };
        world.Frames(1);
        Assert.Equal("Brewing: None    Queued: Cellar Stout    Held: 007-A", Markup.Strip(info.Text));
    }

    /// <summary>
    /// Several cases sit at or close to a half percent, such as 12.5, 13.5 and 99.5, where ways of
    /// rounding differ. The expected text is therefore built with the bar's own format string and
    /// not written out.
    /// </summary>
    [Theory]
    [InlineData(0.004f)]
    [InlineData(0.125f)]
    [InlineData(0.135f)]
    [InlineData(0.5f)]
    [InlineData(0.995f)]
    public void The_brewing_line_shows_the_batchs_progress_as_a_whole_percent_rounded_as_the_format_rounds(float worked)
    {
        using var world = new MarketWorld();
        var line = BrewingLine.Instance;
        var brewing = new MetaBeerBatch { Name = "brewing", metaRecipeId = HarnessContent.PaleRecipe, state = EBatchState.Fermenting };
        brewing.workedTime = line.TotalTime * worked;
        line.currentBatch = brewing;
        // The brewing line is a shared instance, so the made-up batch is taken off it even when
        // the check throws.
        try
        {
            world.Frames(1);
            // The test world's pause holds the line still: the progress shown is the one set.
            string expected = string.Format(System.Globalization.CultureInfo.InvariantCulture, TopBarMenu.kBrewingFormat,
                brewing.GetRecipe().Name, line.GetOverallProgress(brewing) * 100f);
            // Including the start of the Queued part makes the progress text match to its end, so
            // extra digits would fail.
            Assert.StartsWith("Brewing: " + expected + "    Queued:", Markup.Strip(TopBarMenu.Instance.InfoLabel.Text));
        }
        finally
        {
            line.currentBatch = null;
        }
    }

    [Fact]
    public void The_title_shows_the_players_name_as_typed_without_taking_it_as_markup()
    {
        using var world = new MarketWorld();
        // The name holds a colour tag and the backtick that the bar puts before coin amounts.
        // Strip removes markup, so getting the whole name back shows that the tag was kept as
        // plain text.
        world.User.Name = "[ff0000]Red`s Brewery";
        TopBarMenu.Instance.UpdateName();
        Assert.Equal("[ff0000]Red`s Brewery", Markup.Strip(TopBarMenu.Instance.TitleText));
    }

    [Fact]
    public void The_navigation_list_opens_closes_on_a_tap_beside_it_and_its_entries_change_screen()
    {
        using var world = new MarketWorld();
        var bar = TopBarMenu.Instance;
        world.Tap(bar.MainButton);
        Assert.True(bar.DropdownOpen);
        Assert.True(bar.DropdownBlocker.ActiveSelf);
        Assert.Equal(TopBarMenu.kEntries.Select(e => e.Label), bar.Entries.Select(e => e.Find("Label").Get<Vorn.Platform.Ui.Label>().Text));

        // This point lies beside the open list, where the blocker takes the tap and closes it.
        world.Game.Tap(new System.Numerics.Vector2(-300f, -200f));
        Assert.False(bar.DropdownOpen);

        world.Tap(bar.MainButton);
        world.Tap(bar.Entries[2]);
        Assert.False(bar.DropdownOpen);
        Assert.IsType<BatchesMenu>(UIManager.CurrentMenu);
    }

    [Fact]
    public void With_the_real_lessons_a_finger_that_follows_the_spotlight_opens_the_menu_and_then_the_brewing_wizard()
    {
        using var game = GameHarness.Boot();
        game.CreateGame(staff: HarnessContent.FirstEmployees);
        game.Seconds(1f);
        var lessons = TutorialManager.Instance;
        lessons.SessionTutorialStep = ETutorialStep.NotBegun;
        lessons.Advance();
        game.Frame();
        var bar = TopBarMenu.Instance;
        Assert.Same(bar.MainButton, Spotlight.Instance.Target);

        // Reads the target anew on each call, so the same helper follows the spotlight from the
        // menu button to the Brew entry.
        void TapTheSpotlight()
        {
            var box = Spotlight.Instance.Target.Get<Vorn.Platform.Ui.Collider>().WorldBox;
            game.Tap(box.Center);
        }

        TapTheSpotlight();
        Assert.Equal(ETutorialStep.ClickBrewOption, lessons.SessionTutorialStep);
        game.Frame();
        Assert.Same(bar.BrewButton, Spotlight.Instance.Target);
        // The frame is where the entry stands once the list is laid out, so the tap in its middle reaches it.
        TapTheSpotlight();
        Assert.Equal(ETutorialStep.RecipeView, lessons.SessionTutorialStep);
        Assert.IsType<BrewMenu>(UIManager.CurrentMenu);
    }

    [Fact]
    public void During_the_tutorial_the_menu_step_frames_Brew_and_the_list_stays_open_until_Brew()
    {
        using var world = new MarketWorld();
        var bar = TopBarMenu.Instance;
        var step = ETutorialStep.ClickMenu;
        TutorialManager.Instance.SessionTutorialStep = step;

        bar.ToggleDropdown(null);
        Assert.Equal(ETutorialStep.ClickBrewOption, TutorialManager.Instance.SessionTutorialStep);
        var spot = Spotlight.Instance;
        Assert.Same(bar.BrewButton, spot.Target);
        Assert.True(spot.BlockingInput);
        Assert.False(spot.Tracking);

        // In this step a hide followed by a toggle must still end with the list open, or the
        // player could lose the Brew entry that the spotlight frames while other input is blocked.
        bar.HideDropdown();
        bar.ToggleDropdown(null);
        Assert.True(bar.DropdownOpen);

        world.Tap(bar.BrewButton);
        Assert.IsType<BrewMenu>(UIManager.CurrentMenu);
        Assert.Equal(ETutorialStep.RecipeView, TutorialManager.Instance.SessionTutorialStep);
        Assert.False(bar.DropdownOpen);
    }

    [Fact]
    public void Back_on_the_marketplaces_screen_forgets_the_batch_chosen_for_sale_and_goes_back()
    {
        using var world = new MarketWorld();
        TermsOfSale.Instance.Batch = world.AddBatch();
        world.OpenMarketplaces();
        int mark = world.SoundMark;
        world.Tap(TopBarMenu.Instance.BackButton);
        Assert.Null(TermsOfSale.Instance.Batch);
        Assert.IsType<NoMenu>(UIManager.CurrentMenu);
        Assert.Contains("woosh", world.SoundsSince(mark));
    }

    [Fact]
    public void The_bar_shows_on_in_game_screens_hides_on_the_title_screen_and_swaps_back_button_for_logo()
    {
        using var world = new MarketWorld();
        var bar = TopBarMenu.Instance;
        Assert.True(RuntimeSeams.TopBar.Value.Visible);
        // The scene view has nothing to go back to: the logo stands there.
        Assert.True(bar.Logo.ActiveSelf);
        world.OpenMarketplaces();
        Assert.False(bar.Logo.ActiveSelf);
        Assert.True(bar.BackButton.LocalPosition.X > -10000f);

        // Hiding twice and showing once must bring the bar back, so hides are not counted.
        FrameworkSeams.Shell.Value.HideTopBar();
        FrameworkSeams.Shell.Value.HideTopBar();
        Assert.False(bar.Shown);
        Assert.False(bar.PrefabGo.ActiveSelf);
        FrameworkSeams.Shell.Value.ShowTopBar();
        Assert.True(bar.Shown);
    }

    /// <summary>
    /// Sets the date in months since the start, with the fraction as the progress through the
    /// current month. The elapsed seconds are zeroed so that they add nothing to it.
    /// </summary>
    static void SetClock(MetaPlayer user, float months)
    {
        user.baseMonth = months;
        user.gameTimeSecondsAtCurrentMonthInSecondsRate = 0f;
    }

    /// <summary>
    /// Compares floats within a tolerance, which lets the dots' fill amounts be checked as a whole
    /// array.
    /// </summary>
    sealed class Near(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Two values that count as equal must share a hash, and with a tolerance no hash of the
        /// value itself can promise that, so it is constant.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
