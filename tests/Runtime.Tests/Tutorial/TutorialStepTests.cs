using Qel;
using VornData;
using static Vorn.Runtime.Tests.Tutorial.TutorialWorld;

namespace Vorn.Runtime.Tests.Tutorial;

/// <summary>
/// The tutorial walked from its first step to its end with stand-ins for the screens: each step's panel, what it
/// frames, what it asks the screens to draw, the save points, the clock and the end.
/// </summary>
public sealed class TutorialStepTests
{
    /// <summary>What one step shows: title, side and offset, button caption (null: none), framed control (null: left as it was), blocking, following.</summary>
    sealed record Step(ETutorialStep Id, string Title, EAnchorSide Side, float X, float Y, string Button = null, string Frames = null,
        bool Blocks = true, bool Follows = false, string[] Calls = null, bool SavePoint = false);

    /// <summary>
    /// The rows stand in the order in which Advance must reach the steps, so a new lesson needs its
    /// row at the right place. Missing Calls means that no screen may be called, whereas missing
    /// Frames leaves frame, blocking and following unchecked. RecipeView, for example, checks only
    /// its panel, the absence of a button and of calls, and that the saved step has not moved.
    /// </summary>
    static readonly Step[] Steps =
    {
        new(ETutorialStep.ClickMenu, "Welcome to the Garage!", EAnchorSide.Center, 0f, 0f, Frames: "main", Follows: true, SavePoint: true),
        new(ETutorialStep.ClickBrewOption, "Main Menu", EAnchorSide.Center, -0.15f, 0f),
        new(ETutorialStep.RecipeView, "Brew Menu", EAnchorSide.Bottom, 0f, 0.25f),
        new(ETutorialStep.RecipeFill, "Brew Menu", EAnchorSide.Bottom, 0.2f, 0.25f),
        new(ETutorialStep.ClickPurchaseIngredientsBuy, "Purchase Ingredients", EAnchorSide.Right, -0.29f, -0.08f, Calls: new[] { "purchase frames buy" }),
        new(ETutorialStep.ClickBrewMenuNext, "Filled Recipe", EAnchorSide.Bottom, 0.135f, 0.25f, Calls: new[] { "wizard frames next" }),
        new(ETutorialStep.ReadAboutJobs, "Jobs", EAnchorSide.Center, 0.18f, 0.2f, "Next", "panel button", Follows: true, Calls: new[] { "jobs grid shown" }),
        new(ETutorialStep.ReadAboutAttributes, "Required Attributes", EAnchorSide.Center, 0.13f, -0.21f, "Next", "panel button", Follows: true, Calls: new[] { "jobs grid hidden", "stats table shown" }),
        new(ETutorialStep.AssignJob, "Job Assignment", EAnchorSide.Center, 0f, 0.17f, Frames: "cleaning", Calls: new[] { "stats table hidden" }),
        new(ETutorialStep.AssignAllJobs, "Job Assigned!", EAnchorSide.Center, 0f, 0.17f, Frames: "background"),
        new(ETutorialStep.ClickBrewMenuNext2, "All Jobs Assigned", EAnchorSide.Center, 0f, 0.17f, Calls: new[] { "wizard frames next" }),
        new(ETutorialStep.ReadAboutReview, "Review", EAnchorSide.Center, 0f, 0f, "Next", "panel button", Follows: true),
        new(ETutorialStep.ReadAboutCraftPoints, "Craft Points", EAnchorSide.Left, 0.35f, -0.07f, "Next", "panel button", Follows: true),
        new(ETutorialStep.SpendCraftPoints, "Spend Points", EAnchorSide.Center, 0f, -0.22f, Frames: "plus"),
        new(ETutorialStep.ClickToStartBrewing, "Ready to Brew", EAnchorSide.Center, 0f, 0f, Frames: "brew"),
        new(ETutorialStep.WaitForBrewingToFinish, "Brewing", EAnchorSide.Center, 0f, 0f, "Okay", "panel button", Follows: true, Calls: new[] { "main button hidden" }, SavePoint: true),
        new(ETutorialStep.SendToMarket, "Batch Complete", EAnchorSide.Right, -0.28f, -0.095f, Calls: new[] { "batch complete frames market" }, SavePoint: true),
        new(ETutorialStep.ClickDoResearchFromMenu, "Marketplaces", EAnchorSide.TopLeft, 0.3f, -0.24f, Calls: new[] { "marketplaces frames research" }, SavePoint: true),
        new(ETutorialStep.ClickInstantOption, "Market Research", EAnchorSide.Bottom, -0.1f, 0.26f, Calls: new[] { "research frames instant" }),
        new(ETutorialStep.ClickDoResearchFromModal, "Market Research", EAnchorSide.Center, 0f, 0f, Calls: new[] { "research frames research" }),
        new(ETutorialStep.ClickSellBatch, "Sell Batch", EAnchorSide.BottomRight, -0.28f, 0.32f, Calls: new[] { "marketplaces frames sell" }, SavePoint: true),
        new(ETutorialStep.ClickBeginSale, "Terms of Sale", EAnchorSide.BottomRight, -0.28f, 0.32f, Calls: new[] { "terms of sale frames begin" }),
        new(ETutorialStep.ClickBatchDetailX, "Batch Details", EAnchorSide.Right, -0.3f, -0.05f, Calls: new[] { "batch detail frames x" }, SavePoint: true),
        new(ETutorialStep.DoneNewUserTutorial, "End of Tutorial", EAnchorSide.Center, 0f, 0f, "Okay", "panel button", Follows: true, Calls: new[] { "main button shown" }),
    };

    [Fact]
    public void Every_step_shows_its_panel_frames_its_control_and_saves_at_its_save_points()
    {
        using var world = Start();
        var game = world.Game;
        Assert.Equal(ETutorialStep.NotBegun, Lessons.SessionTutorialStep);
        Assert.False(Lessons.TextVisible);
        // Switched on for the whole staff beforehand, so that finding it off at RecipeFill proves
        // the lesson did it.
        foreach (var c in VornMain.staff.OfType<CharacterBase>())
            c.controller.SpriteAnimation.animateDuringPause = true;

        // Moves only at rows marked as save points. At RecipeFill, for example, player and disk
        // must both still say ClickMenu, since a game saved in between could not resume there.
        var saved = ETutorialStep.NotBegun;
        foreach (var step in Steps)
        {
            // Cleared before each step, so a call that arrives late from the step before would
            // fail the next row.
            world.Calls.Clear();
            Lessons.Advance();
            // The panel is up at once but the frame can come later, so both are checked only after
            // 0.6 seconds.
            game.Seconds(0.6f);
            string at = " at " + step.Id;

            Assert.Equal(step.Id, Lessons.SessionTutorialStep);
            Assert.True(Lessons.TextVisible, "no panel" + at);
            Assert.Equal(step.Title, Lessons.TitleText);
            Assert.Equal((step.Side, step.X, step.Y), (Lessons.TextSide, Lessons.TextOffset.X, Lessons.TextOffset.Y));
            Assert.Equal(step.Button != null, Lessons.ButtonVisible);
            if (step.Button != null)
                Assert.Equal(step.Button, Lessons.ButtonText);
            if (step.Frames != null)
            {
                Assert.Equal(step.Frames, world.Framed);
                // Each framed control blocks taps elsewhere. Following is expected for the panel's
                // own button and the main button, and not for the controls on the screens.
                Assert.Equal((step.Blocks, step.Follows), (Spot.BlockingInput, Spot.Tracking));
            }
            Assert.Equal(step.Calls ?? Array.Empty<string>(), world.Calls);
            if (step.SavePoint)
                saved = step.Id;
            // The live player and the file are compared separately: the step must be both set and
            // written, and neither may change at a step that is no save point.
            Assert.Equal(saved, MetaPlayerManager.User.tutorialStep);
            Assert.Equal(saved, world.StepOnDisk);

            // Effects on the rest of the game for which the table has no column.
            switch (step.Id)
            {
                case ETutorialStep.RecipeFill:
                    Assert.All(VornMain.staff.OfType<CharacterBase>(), c => Assert.False(c.controller.SpriteAnimation.animateDuringPause));
                    break;
                case ETutorialStep.AssignAllJobs:
                    // The background is framed without a visible outline: the pulse is off, or it
                    // would raise the alpha again, while the row above still expects taps
                    // elsewhere to be blocked.
                    Assert.False(Spot.OutlinePulse.Enabled);
                    Assert.Equal(0f, Spot.Outline.Alpha);
                    break;
                case ETutorialStep.ClickDoResearchFromMenu:
                    // The clock stands still for the market lessons, runs from the batch detail
                    // lesson on, and stops again at the end panel until "Okay" is tapped.
                    Assert.True(game.Main.IsPauseRequested("system"));
                    break;
                case ETutorialStep.ClickBatchDetailX:
                    Assert.False(game.Main.IsPauseRequested("system"));
                    break;
                case ETutorialStep.DoneNewUserTutorial:
                    Assert.True(game.Main.IsPauseRequested("system"));
                    // Banners stay off while the end panel is up; the tap on "Okay" below brings
                    // them back.
                    Assert.False(NotificationBanner.Instance.Enabled);
                    break;
            }
            // The lessons read and confirmed move on by their own button.
            if (step.Button == "Next")
            {
                // After 0.6 seconds the step is still the same, so it waits for the player. This
                // walk goes on with Advance; the tap on "Next" has its own test.
                Assert.True(Lessons.ButtonVisible);
                Assert.Equal(step.Id, Lessons.SessionTutorialStep);
            }
        }
        Assert.NotNull(Lessons.MusicVolumeButton);

        // The end: the panel's Okay gives the game back to the player.
        world.Calls.Clear();
        // The last step alone does not end the tutorial. Frame, music switch, pause, banners and
        // the locked challenge are all put right by this tap.
        world.TapPanelButton();
        game.Frames(2);
        Assert.False(Lessons.TextVisible);
        Assert.False(Spot.IsShown);
        Assert.Null(Lessons.MusicVolumeButton);
        Assert.False(game.Main.IsPauseRequested("system"));
        Assert.True(game.Options.automaticallyPause);
        Assert.True(NotificationBanner.Instance.Enabled);
        Assert.False(MetaChallengeManager.Instance.Get(Harness.HarnessContent.ChallengeFirstSteps).Locked);
        Assert.Equal(ETutorialStep.DoneNewUserTutorial, world.StepOnDisk);
    }

    [Fact]
    public void The_panels_own_Next_button_moves_the_lesson_on()
    {
        using var world = Start();
        // Advance goes from the step set here to the one after it, so the test lands on
        // ReadAboutJobs without walking the earlier lessons.
        Lessons.SessionTutorialStep = ETutorialStep.ClickBrewMenuNext;
        Lessons.Advance();
        world.Game.Frame();
        Assert.Equal(ETutorialStep.ReadAboutJobs, Lessons.SessionTutorialStep);

        world.TapPanelButton();
        Assert.Equal(ETutorialStep.ReadAboutAttributes, Lessons.SessionTutorialStep);
        world.TapPanelButton();
        Assert.Equal(ETutorialStep.AssignJob, Lessons.SessionTutorialStep);
        // AssignJob has no button on its panel, so there is no "Next" to get past the assignment
        // with.
        Assert.False(Lessons.ButtonVisible);
    }

    [Fact]
    public void A_step_still_current_after_ten_seconds_is_shown_again_but_not_the_brewing_wait()
    {
        using var world = Start();
        var game = world.Game;
        // The step before AssignJob, whose lesson frames the cleaning station.
        Lessons.SessionTutorialStep = ETutorialStep.ReadAboutAttributes;
        Lessons.Advance();
        game.Frame();
        Assert.Equal("cleaning", world.Framed);

        // The player lets go mid-drag: the panel is gone and the frame sits elsewhere.
        Lessons.HideText();
        Spot.Highlight(world.Controls["plus"], true, false);
        // Still short of ten seconds, so the panel must stay hidden; the next second takes the
        // total to about 10.5.
        game.Seconds(9.5f);
        Assert.False(Lessons.TextVisible);
        game.Seconds(1f);
        Assert.True(Lessons.TextVisible);
        Assert.Equal("Job Assignment", Lessons.TitleText);
        // The repeat restores the frame as well as the panel, which otherwise would have stayed on
        // the plus button.
        Assert.Equal("cleaning", world.Framed);

        // A step already left is not shown again.
        Lessons.Advance();
        game.Seconds(11f);
        // A late repeat of AssignJob would have put "Job Assignment" back as the title.
        Assert.Equal("Job Assigned!", Lessons.TitleText);

        Lessons.SessionTutorialStep = ETutorialStep.ClickToStartBrewing;
        Lessons.Advance();
        world.TapPanelButton();
        Assert.False(Lessons.TextVisible);
        // Past ten seconds the brewing wait is still the current step, but its panel was closed by
        // "Okay" and must not come back while the batch brews.
        game.Seconds(11f);
        Assert.False(Lessons.TextVisible);
        Assert.Null(world.Framed);
    }

    [Fact]
    public void The_brewing_lesson_closed_at_once_leaves_no_frame_to_hold_every_tap()
    {
        using var world = Start();
        Lessons.SessionTutorialStep = ETutorialStep.ClickToStartBrewing;
        Lessons.Advance();
        // The panel can already be tapped while its frame is still to come, and this gap is what
        // the test is about.
        Assert.False(Spot.IsShown);
        // "Okay" before the frame has come.
        world.TapPanelButton();
        // Longer than the frame needs to arrive, so one that was still due after the panel closed
        // would be up by now.
        world.Game.Seconds(1f);
        Assert.False(Lessons.TextVisible);
        Assert.False(Spot.IsShown);
        // The tap must reach the control itself; a frame left behind would have caught it, and
        // nothing would be noted.
        world.Game.Tap(world.Controls["plus"]);
        Assert.Contains("tapped plus", world.Calls);
    }

    [Fact]
    public void The_batch_detail_lesson_lets_the_clock_run_for_thirty_seconds()
    {
        using var world = Start();
        var main = world.Game.Main;
        Lessons.SessionTutorialStep = ETutorialStep.ClickBeginSale;
        // Requested by hand first, so the release just after Advance can only come from the batch
        // detail lesson.
        main.SetPause("system", true);
        Lessons.Advance();
        Assert.False(main.IsPauseRequested("system"));
        world.Game.Seconds(29f);
        Assert.False(main.IsPauseRequested("system"));
        // 29 + 1.5 = 30.5 seconds, just past the thirty, so the pause must be requested again.
        world.Game.Seconds(1.5f);
        Assert.True(main.IsPauseRequested("system"));
    }

    [Fact]
    public void Showing_the_text_already_on_the_panel_changes_nothing()
    {
        using var world = Start();
        int clicks = 0;
        // The callback counts taps, which shows below that the second call neither replaced nor
        // doubled it.
        Lessons.ShowText("Title", "Same words", EAnchorSide.Left, 0.1f, 0.2f, "Go", () => clicks++);
        // The words alone decide. Title, side and the missing button all differ, yet the whole
        // call is ignored because the text is the same.
        Lessons.ShowText("Other", "Same words", EAnchorSide.Right, 0f, 0f);
        Assert.Equal(("Title", "Go", EAnchorSide.Left), (Lessons.TitleText, Lessons.ButtonText, Lessons.TextSide));
        Assert.True(Lessons.ButtonVisible);
        world.TapPanelButton();
        Assert.Equal(1, clicks);

        // Emptied by hiding, the same words show again.
        Lessons.HideText();
        // HideText clears the remembered words, so the same text counts as new. Without a caption
        // the panel now has no button.
        Lessons.ShowText("Other", "Same words", EAnchorSide.Right, 0f, 0f);
        Assert.Equal("Other", Lessons.TitleText);
        Assert.False(Lessons.ButtonVisible);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_panel_grows_around_its_text_with_the_button_below_it(bool withButton)
    {
        using var world = Start();
        // Long enough to wrap over many lines, with a blank line inside, so a panel of fixed size
        // would not hold it.
        const string longest = "When shopping, customers compare your beer to the others in the market.  They judge each beer based on a mix of Quality Points, price markup, and their favorite styles and flavors of beer, then buy the one they think is best.\n\n[e79e00]Tap Sell.[-]";
        // An empty caption with no callback asks for a panel without a button.
        Lessons.ShowText("Sell Batch", longest, EAnchorSide.Center, 0f, 0f, withButton ? "Okay" : "", withButton ? () => { } : null);
        world.Game.Seconds(0.5f);

        // All boxes are measured relative to the panel's root, so their edges can be compared
        // directly.
        Vorn.Platform.Ui.Box Box(string path) => Vorn.Platform.Ui.WidgetBounds.Calculate(Lessons.TextGo.Find(path), Lessons.TextGo);
        var panel = Box(TutorialManager.kBackgroundPath);
        var title = Box(TutorialManager.kTitlePath);
        var text = Box(TutorialManager.kDescriptionPath);
        // Makes sure the text really takes up several lines, since the order below would mean
        // little for a text of no height.
        Assert.True(text.Height > 100f, "the text prints " + text);
        // Y grows upwards, so from the bottom this reads panel edge, text, title, panel edge. The
        // strict comparisons also rule out parts that touch or overlap.
        Assert.True(panel.MinY < text.MinY && text.MaxY < title.MinY && title.MaxY < panel.MaxY, $"panel {panel}, title {title}, text {text}");
        if (withButton)
        {
            var button = Box(TutorialManager.kButtonPath);
            // The button must fit between the panel's lower edge and the text, so the panel has to
            // grow downwards for it as well.
            Assert.True(panel.MinY < button.MinY && button.MaxY < text.MinY, $"panel {panel}, text {text}, button {button}");
        }
    }
}
