/*
 * Runs calendar events and dynamic events through a started game and checks when they appear, open
 * and close, and what they ask for. A test puts its events into the content before the boot,
 * fetches them from MetaEventManager, sets the clock with SimWorld.SetMonths, then lets frames
 * pass or calls the event manager itself. GetMonths counts elapsed months from 0, while event
 * windows use the month of the year counted from 1, so 2.5 elapsed is M3.5. The managers are
 * reached through static Instance members, so the game has to start before they are asked.
 */
using Qel;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Runtime.Tests.Sim;

public sealed class EventCalendarTests
{
    const int SpringFair = 60, LateFair = 62;

    /// <summary>
    /// A chance of 1 makes the opening draw succeed and 0 makes it fail, so a test picks the
    /// outcome itself. The window is given in months of the year, and 1 to 13 covers all of it.
    /// </summary>
    static MetaEvent CalendarEvent(int id, string name, float open, float close, float chance) => new()
    {
        id = id,
        Name = name,
        messageTitle = name,
        isDynamicEvent = false,
        notifyOnOpen = false,
        openMonth = open,
        closeMonth = close,
        chanceToOpen = chance,
        unitsRequired = 10,
        Visible = true,
        Locked = false,
    };

    static (GameHarness, TestCrew) StartWith(params MetaEvent[] events)
    {
        var content = HarnessContent.Standard();
        // The events go in before Start, because Start boots the game from this content and
        // already runs one frame.
        content.Events.AddRange(events);
        return SimWorld.Start(content);
    }

    [Fact]
    public void A_hidden_event_becomes_visible_on_the_first_frame_at_its_month_and_only_once()
    {
        // An all-year window and a certain draw leave visibility as the only thing that can hold
        // this event back.
        var late = CalendarEvent(LateFair, "Late Fair", 1f, 13f, 1f);
        late.Visible = false;
        late.visibleAtMonths = 5f;
        var (game, _) = StartWith(late);
        using var __ = game;
        var ev = MetaEventManager.Instance.Get(LateFair);
        // visibleAtMonths is compared with elapsed months, so 4.97 is 0.03 months short, about
        // 0.12 s of play at 4 s a month.
        SimWorld.SetMonths(game.User, 4.97f);
        game.Frame();
        Assert.False(ev.Visible);

        Assert.True(game.RunUntil(() => ev.Visible, 100));
        Assert.True(game.User.GetMonths() >= 5f);
        // The threshold is negated once used, 5 to -5, which marks the reveal as spent. The event
        // hidden again below stays hidden for that reason, although the clock is still past 5.
        Assert.Equal(-5f, ev.visibleAtMonths);
        game.Frame();
        Assert.True(ev.isOpen);                   // revealed, then opened by its all-year window

        ev.Visible = false;
        game.Seconds(1);
        Assert.False(ev.Visible);
    }

    [Fact]
    public void An_event_opens_in_its_window_closes_after_it_and_the_events_screen_follows_in_the_same_frame()
    {
        var (game, _) = StartWith(CalendarEvent(SpringFair, "Spring Fair", 3f, 5f, 1f));
        using var __ = game;
        var screens = Vorn.Tests.Support.GameScreensStandIn.Wire();
        // While EventsCurrent is true, the opening must rebuild the list once. The closing further
        // down happens with it false and must leave the count at 1.
        screens.EventsCurrent = true;
        var ev = MetaEventManager.Instance.Get(SpringFair);
        SimWorld.SetMonths(game.User, 1.97f);
        game.Frame();
        Assert.False(ev.isOpen);

        Assert.True(game.RunUntil(() => ev.isOpen, 100));
        Assert.True(game.User.GetCurrentYearMonths() >= 3f);
        Assert.Equal(1, screens.EventsListRebuilds);
        Assert.Equal(1, ev.numTimesOpened);
        Assert.Equal(game.User.GetMonths(), game.User.lastEventOpenMonths, 2);

        // 4.5 elapsed is M5.5, past the close at 5, so a single frame has to close the event.
        SimWorld.SetMonths(game.User, 4.5f);
        screens.EventsCurrent = false;
        game.Frame();
        Assert.False(ev.isOpen);
        Assert.False(ev.openAttempted);
        Assert.Equal(1, screens.EventsListRebuilds);
        Assert.True(MetaEventManager.Instance.Dirty);
        Assert.True(game.Main.SaveWhenAppropriateNeeded);
    }

    [Fact]
    public void A_failed_opening_draw_is_not_repeated_in_the_same_window_and_the_next_window_draws_again()
    {
        var (game, _) = StartWith(CalendarEvent(SpringFair, "Spring Fair", 3f, 5f, 0f));
        using var __ = game;
        var ev = MetaEventManager.Instance.Get(SpringFair);
        // M3.5 lies inside the window, so the draw is made and fails. The attempt is spent all the
        // same, which openAttempted records.
        SimWorld.SetMonths(game.User, 2.5f);
        game.Frame();
        Assert.False(ev.isOpen);
        Assert.True(ev.openAttempted);

        ev.chanceToOpen = 1f;                      // a second draw in this window would now succeed
        game.Seconds(1);
        Assert.False(ev.isOpen);

        // A frame outside the window, here at M7, clears openAttempted, so this stop comes before
        // the jump to next year, where 14.5 elapsed reads as M3.5 again.
        SimWorld.SetMonths(game.User, 6f);
        game.Frame();
        Assert.False(ev.openAttempted);

        SimWorld.SetMonths(game.User, 14.5f);     // the same window a year later
        game.Frame();
        Assert.True(ev.isOpen);
    }
}

/// <summary>
/// Covers the making of a dynamic event: a hidden template gets numbers worked out from the
/// player's batches, a reward, a window that starts now and filled-in texts, and is made visible.
/// Opening it is left to a later update.
/// </summary>
public sealed class DynamicEventTests
{
    const int Template = 90;

    /// <summary>
    /// Factors of 1 make the expected units and prize equal the typical values themselves. Quality
    /// spans 0.5 to 1.5 of the typical value, and the fee is a tenth of the prize. The null
    /// failureMessages covers a missing list of texts.
    /// </summary>
    static MetaEvent CountyFair() => new()
    {
        id = Template,
        Name = "County [unitsreq] Fair",
        messageTitle = "County Fair",
        description = "Bring [unitsreq] units of [stylereq] by [closemonth] to win [reward]; judges want [qualityreqlow] to [qualityreqhigh].",
        availableMessages = new[] { "The county fair wants [unitsreq] units!" },
        successMessages = new[] { "You won [reward]!" },
        failureMessages = null,
        isDynamicEvent = true,
        notifyOnOpen = false,
        Visible = false,
        Locked = false,
        chanceToOpen = 1f,
        dynamicOpenDurationMonths = 6f,
        dynamicUnitsRequiredFactor = 1f,
        dynamicQualityRangeMinFactor = 0.5f,
        dynamicQualityRangeMaxFactor = 1.5f,
        dynamicUseRangeToSetBothLowAndHigh = false,
        dynamicGoldRewardFactor = 1f,
        dynamicEntryFeeFactor = 0.1f,
    };

    static (GameHarness Game, MetaEvent Template) Start(Action<MetaEvent> change = null)
    {
        var content = HarnessContent.Standard();
        var template = CountyFair();
        // The change is applied before the boot, so the game starts with the altered template.
        change?.Invoke(template);
        content.Events.Add(template);
        var (game, _) = SimWorld.Start(content);
        return (game, MetaEventManager.Instance.Get(Template));
    }

    /// <summary>
    /// Three or more batches are sorted largest first, the two ends dropped and at most four values
    /// after the first averaged: 70, 60, 50, 40, 30, 20, 10 gives (60 + 50 + 40 + 30) / 4 = 45. Two
    /// batches give their plain mean, 75, and none gives 80. Reduced yield turns 60 into 39, which
    /// is 60 × 0.65.
    /// </summary>
    [Theory]
    [InlineData(new float[0], false, 80)]
    [InlineData(new[] { 100f, 50f }, false, 75)]
    [InlineData(new[] { 100f, 60f, 20f }, false, 60)]
    [InlineData(new[] { 100f, 60f, 20f }, true, 39)]
    [InlineData(new[] { 20f, 100f, 90f, 80f }, false, 85)]
    [InlineData(new[] { 10f, 20f, 30f, 40f, 50f, 60f, 70f }, false, 45)]
    public void The_units_asked_for_follow_the_player_s_typical_finished_batch(float[] units, bool reducedYield, int expected)
    {
        var (game, template) = Start();
        using var _ = game;
        game.User.reducedYieldEnabled = reducedYield;
        foreach (float u in units)
            SimWorld.AddFinishedBatch(EBatchState.SoldOut, u);
        // Neither a batch that still brews nor one split from another says what the player brews now.
        SimWorld.AddFinishedBatch(EBatchState.Fermenting, 1000f);
        // The helper sets units and unitsYield both to 1000. Lowering units afterwards makes them
        // differ, and that mismatch is what rules a split batch out.
        SimWorld.AddFinishedBatch(EBatchState.InStorage, 1000f).units = 500f;

        Assert.True(EventManager.Instance.CreateDynamicEvent());

        Assert.True(template.Visible);
        Assert.Equal(expected, template.unitsRequired);
    }

    /// <summary>
    /// The fee is taken before the prize is raised to its minimum: 700 and 580 average 640, so the
    /// fee is 64 while the prize becomes 1000. Four sales drop both ends, (2000 + 1500) / 2 = 1750.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 1000, 100)]
    [InlineData(new[] { 700f, 580f }, 1000, 64)]
    [InlineData(new[] { 3000f, 2000f, 1500f, 1000f }, 1750, 175)]
    public void The_prize_comes_from_recent_profits_and_pays_at_least_1000_while_the_fee_keeps_its_share(float[] sales, int prize, int fee)
    {
        var (game, template) = Start();
        using var _ = game;
        // Ten units cost 40 coins to make, so each sale in the rows above is a profit and counts
        // towards the prize.
        foreach (float s in sales)
            SimWorld.AddFinishedBatch(EBatchState.SoldOut, 10f, salesRevenue: s);

        Assert.True(EventManager.Instance.CreateDynamicEvent());

        var reward = MetaRewardManager.Instance.Get(template.rewardId);
        Assert.NotNull(reward);
        Assert.True(reward.PlayerCreated && reward.showNotification);
        // The reward's name keeps the raw [unitsreq], even though the template's own name gets its
        // number filled in.
        Assert.Equal("Dynamic Event: County [unitsreq] Fair", reward.Name);
        Assert.Equal(prize, reward.softCash);
        Assert.Equal("[ffffff]`[-]" + prize, reward.overrideDescription);
        Assert.Equal(fee, template.entryFee);
    }

    /// <summary>
    /// The close is the opening month plus the duration, less 12 past the year end: 7.5 + 6 = 13.5
    /// gives 1.5. A sum of exactly 12 gives 1, as months start at 1. A duration of 12 gives the
    /// all-year window 1 to 13 instead of one starting at 9.
    /// </summary>
    [Theory]
    [InlineData(7.5f, 6f, 7.5f, 1.5f)]
    [InlineData(6f, 6f, 6f, 1f)]
    [InlineData(2f, 3f, 2f, 5f)]
    [InlineData(9f, 12f, 1f, 13f)]
    public void The_window_opens_now_and_runs_its_duration_wrapping_the_year_end(float monthOfYear, float duration, float open, float close)
    {
        var (game, template) = Start(t => t.dynamicOpenDurationMonths = duration);
        using var _ = game;
        // The clock is put in the second year: 12 + 7.5 - 1 = 18.5 elapsed months, which reads as
        // M7.5.
        SimWorld.SetMonths(game.User, 12f + monthOfYear - 1f);

        Assert.True(EventManager.Instance.CreateDynamicEvent());

        Assert.Equal(open, template.openMonth, 3);
        Assert.Equal(close, template.closeMonth, 3);
    }

    [Fact]
    public void Without_batches_the_event_asks_for_defaults_and_its_texts_are_filled_in()
    {
        var (game, template) = Start();
        using var _ = game;
        SimWorld.SetMonths(game.User, 6.5f);      // M7.5

        Assert.True(EventManager.Instance.CreateDynamicEvent());

        // Without batches the typical quality is 400, so the range is 400 × 0.5 to 400 × 1.5.
        Assert.Equal(200f, template.scoreToWinMin);
        Assert.Equal(600f, template.scoreToWinMax);
        Assert.Equal("County 80 Fair", template.Name);
        Assert.Equal("County Fair", template.messageTitle);
        // The window closes at 7.5 + 6 - 12 = 1.5, half way through month 1, hence W3. With no
        // style required, [stylereq] reads "any".
        Assert.Equal("Bring 80 units of any by M1 W3 to win [ffffff]`[-]1000; judges want 200 to 600.", template.description);
        Assert.Equal(new[] { "The county fair wants 80 units!" }, template.availableMessages);
        Assert.Equal(new[] { "You won [ffffff]`[-]1000!" }, template.successMessages);
        // Assert.Empty fails on null, so the missing list must have become an empty one.
        Assert.Empty(template.failureMessages);
        Assert.False(template.isOpen);              // opened by the next update, not here
        Assert.True(MetaEventManager.Instance.Dirty && game.Main.SaveWhenAppropriateNeeded);
    }

    [Fact]
    public void Content_patched_into_a_revealed_dynamic_event_gets_its_placeholders_filled_again()
    {
        var (game, template) = Start();
        using var _ = game;
        // Units and style are set by hand and CreateDynamicEvent is not called, so the texts must
        // be filled from the event's present fields, not from the batch history.
        template.styleRequired = HarnessContent.StoutStyle;
        template.unitsRequired = 12;
        template.availableMessages = new[] { "[unitsreq] of [stylereq], [reward] stays" };

        EventManager.Instance.UpdateDynamicEventAfterPatching(template);

        Assert.Equal(new[] { "12 of Cellar Stout, [reward] stays" }, template.availableMessages);
    }

    /// <summary>
    /// Each row spoils the one template. The first three leave nothing to choose from; the last
    /// passes that choice and is refused over its style, hence the other warning.
    /// </summary>
    public static TheoryData<string, Action<MetaEvent>, string> Refusals => new()
    {
        { "no template left", t => t.Visible = true, "No more dynamic events to choose from." },
        { "openings used up", t => { t.numTimesOpenable = 1; t.numTimesOpened = 1; }, "No more dynamic events to choose from." },
        { "no pages", t => t.availableMessages = new string[0], "No more dynamic events to choose from." },
        { "a style nobody brews", t => t.styleRequired = HarnessContent.NoneStyle, "Failed to find a valid dynamic event due to style requirements." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void When_no_dynamic_event_can_be_made_the_waiting_period_starts_again(string why, Action<MetaEvent> change, string warning)
    {
        var (game, template) = Start(change);
        using var _ = game;
        // Read before the call, because the first row starts with a visible template and a refusal
        // must leave either value as it was.
        bool wasVisible = template.Visible;
        SimWorld.SetMonths(game.User, 20f);

        Assert.False(EventManager.Instance.CreateDynamicEvent(), why);

        Assert.Contains(warning, game.Warnings);
        // A refusal moves this mark to now although nothing opened, so the quiet time is counted
        // from zero again.
        Assert.Equal(20f, game.User.lastEventOpenMonths);
        Assert.Equal(wasVisible, template.Visible);
    }

    [Fact]
    public void A_random_style_requirement_takes_the_style_of_a_recipe_the_player_knows()
    {
        var (game, template) = Start(t =>
        {
            // NoneStyle alone is refused, as the last row of Refusals shows. The random-style flag
            // has it replaced by a known recipe's style, so the creation succeeds.
            t.styleRequired = HarnessContent.NoneStyle;
            t.dynamicRequireRandomStyle = true;
        });
        using var _ = game;

        Assert.True(EventManager.Instance.CreateDynamicEvent());

        Assert.Contains(template.styleRequired, MetaRecipeManager.Instance.Data.Where(r => r.Visible).Select(r => r.styleId));
    }

    [Fact]
    public void A_long_quiet_spell_reveals_a_dynamic_event_which_the_next_update_opens()
    {
        var (game, template) = Start();
        using var _ = game;
        game.User.dynamicEventsEnabled = true;
        game.User.lastEventOpenMonths = 0f;
        game.User.maxPeriodBetweenEventsMonths = 9f;
        // The quiet time is the clock less lastEventOpenMonths, here 8.98 against a limit of 9.
        SimWorld.SetMonths(game.User, 8.98f);
        game.Frame();
        Assert.False(template.Visible);

        Assert.True(game.RunUntil(() => template.Visible, 100));
        // Revealing and opening take two updates, so the event ends this frame visible but still
        // closed.
        Assert.False(template.isOpen);
        Assert.InRange(game.User.maxPeriodBetweenEventsMonths, 9f, 15f);
        game.Frame();
        Assert.True(template.isOpen);
        Assert.Equal(game.User.GetMonths(), game.User.lastEventOpenMonths, 2);
    }
}
