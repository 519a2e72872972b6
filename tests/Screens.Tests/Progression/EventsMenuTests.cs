/*
 * Checks the events screen, from which events are listed to entering a batch in one. WorldWith
 * builds a game around the given events and restores their state, the menu is opened, and rows are
 * looked up by event id. A row is collapsed at first; Tap expands it and shows its GO button and
 * note box where it has them. GO leads to the batch picker or, without the entry fee, to the
 * insufficient funds window. PopulateList rebuilds the list and collapses rows, while
 * UpdateListItems refreshes them as they stand, and several tests depend on that difference.
 */
using Qel;
using Vorn.Platform.Rendering;
using Vorn.Platform.Services;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.Progression;

public class EventsMenuTests
{
    /// <summary>
    /// The default months 1 to 13 cover the whole year. With numTimesWinnable at 1, a single
    /// successful entry is enough to finish the event. An event given as open also counts as opened
    /// once, which decides which visibility flag applies after it closes.
    /// </summary>
    static MetaEvent Event(int id, string name, bool open, float openMonth = 1f, float closeMonth = 13f) => new()
    {
        id = id,
        Name = name,
        description = "About " + name + ".",
        isOpen = open,
        numTimesOpened = open ? 1 : 0,
        openMonth = openMonth,
        closeMonth = closeMonth,
        entryFee = 0,
        unitsRequired = 10,
        numTimesWinnable = 1,
        isDynamicEvent = false,
        Visible = true,
        Locked = false,
    };

    /// <summary>
    /// Fails if the event has no row or more than one, so it also serves as a check that the event
    /// is listed.
    /// </summary>
    static EventListItem Row(int id) => EventsMenu.Instance.Rows.Single(r => r.Ev.id == id);

    /// <summary>
    /// A game with these events, each left in the state given here: the event runtime's first frames follow the
    /// calendar, so the states are put back once the runtime stands still.
    /// </summary>
    static ProgressionWorld WorldWith(params MetaEvent[] events)
    {
        var world = new ProgressionWorld(c => c.Events.AddRange(events));
        foreach (var e in events)
        {
            var row = MetaEventManager.Instance.Get(e.id);
            // These five fields are the ones put back. A test that relies on another field the
            // runtime changes has to have it restored here too.
            row.isOpen = e.isOpen;
            row.numTimesOpened = e.numTimesOpened;
            row.entries = e.entries;
            row.Visible = e.Visible;
        }
        return world;
    }

    [Fact]
    public void Open_events_come_first_by_closing_month_then_closed_ones_then_those_done_with()
    {
        var closed = Event(3, "Closed", false, openMonth: 6f, closeMonth: 8f);
        closed.numTimesOpened = 1;
        var wonLater = Event(4, "Won Later", false);
        wonLater.entries = new[] { new EventEntry { successful = true, monthsAtSubmission = 9f } };
        var wonEarly = Event(5, "Won Early", true);
        // Still open, yet it goes to the group of those done with, as its one possible win is used
        // up. Being finished counts before being open.
        wonEarly.entries = new[] { new EventEntry { successful = true, monthsAtSubmission = 2f } };
        using var world = WorldWith(Event(1, "Late Open", true, closeMonth: 11f), Event(2, "Soon Open", true, closeMonth: 4f),
            closed, wonLater, wonEarly);
        world.Open(EventsMenu.Instance);

        // Open events by closing month: 2 (month 4), then 1 (month 11). Then 3, which is closed.
        // Last the finished ones by the month of their entry: 5 (month 2), then 4 (month 9).
        Assert.Equal(new[] { 2, 1, 3, 5, 4 }, EventsMenu.Instance.Rows.Select(r => r.Ev.id));
        Assert.Equal("", EventsMenu.Instance.CenterText);
        // The table lays the rows out in that order, top to bottom.
        var ys = EventsMenu.Instance.Rows.Select(r => r.go.LocalPosition.Y).ToList();
        Assert.Equal(ys.OrderByDescending(y => y), ys);
    }

    [Fact]
    public void Which_events_are_listed_follows_their_visibility_before_opening_and_after_closing()
    {
        using var world = WorldWith(Event(1, "Fair", false));
        var ev = MetaEventManager.Instance.Get(1);
        var menu = EventsMenu.Instance;
        world.Open(menu);

        // (seen before opening, seen after closing, open, times opened) -> listed
        var cases = new (bool Before, bool After, bool Open, int Opened, bool Listed)[]
        {
            (false, true, false, 0, false),
            (true, false, false, 0, true),
            (false, false, true, 1, true),
            (true, false, false, 1, false),
            (false, true, false, 2, true),
        };
        // An open event is listed whatever its flags. A closed one goes by visibleBeforeOpen while
        // it has never opened, and by visibleAfterClose once it has. In the fourth case, for
        // instance, it was opened once and After is false, so it is left out although Before is
        // true.
        foreach (var c in cases)
        {
            ev.visibleBeforeOpen = c.Before;
            ev.visibleAfterClose = c.After;
            ev.isOpen = c.Open;
            ev.numTimesOpened = c.Opened;
            // The fields are changed directly on the event, so the list is rebuilt by hand before
            // it is read.
            menu.PopulateList();
            // The case itself is the failure message, since all the cases run within one test.
            Assert.True(c.Listed == menu.Rows.Any(r => r.Ev == ev), c.ToString());
            // A visible event that may not be shown leaves the list empty without the empty-list text.
            Assert.Equal("", menu.CenterText);
        }

        // Hiding the event itself is another matter than the two flags: now no visible event is
        // left, and the text for an empty list appears.
        ev.Visible = false;
        menu.PopulateList();
        Assert.Empty(menu.Rows);
        Assert.Equal("No available or upcoming events at this time.", menu.CenterText);
    }

    /// <summary>
    /// Covers open and closed, with the wins used up, the entries used up, or neither. GO needs an
    /// open event with wins and entries left, which is the first case alone. Used-up wins read
    /// "Completed", and the check mark joins in when the event is closed as well.
    /// </summary>
    public static IEnumerable<object[]> RowStates => new[]
    {
        // open, wins maxed, entries maxed -> status, price, lock, check, background, GO when expanded
        new object[] { true, false, false, "Open until M5 W3", "Entry Fee: [ffffff]`[-]25", false, false, "79bd8f", true },
        new object[] { true, false, true, "Open until M5 W3", "Max. Entries Submitted", false, false, "a9bdaf", false },
        new object[] { true, true, false, "Open until M5 W3", "Completed", false, false, "a9bdaf", false },
        new object[] { false, true, false, "", "Completed", false, true, "a9bdaf", false },
        new object[] { false, false, true, "Max. entries reached", "Max. Entries Submitted", true, false, "a9bdaf", false },
        new object[] { false, false, false, "Closed until M3 W2", "Entry Fee: [ffffff]`[-]25", true, false, "a9bdaf", false },
    };

    [Theory]
    [MemberData(nameof(RowStates))]
    public void A_row_shows_the_state_of_its_event(bool open, bool winsMaxed, bool entriesMaxed, string status, string price,
        bool lockShown, bool checkShown, string background, bool go)
    {
        // Months are shown as month and week. 5.6 reads M5 W3, since 0.6 of four weeks is 2.4 and
        // falls in the third; 3.3 reads M3 W2, since 0.3 of four is 1.2 and falls in the second.
        var ev = Event(1, "County Fair", open, openMonth: 3.3f, closeMonth: 5.6f);
        ev.entryFee = 25;
        // -1 means no limit. With a limit of 1, the single entry made below uses it up: a
        // successful one uses up the wins, a failed one the entries.
        ev.numTimesWinnable = winsMaxed ? 1 : -1;
        ev.numTimesEnterable = entriesMaxed ? 1 : -1;
        ev.entries = winsMaxed || entriesMaxed
            ? new[] { new EventEntry { successful = winsMaxed, monthsAtSubmission = 1f } }
            : Array.Empty<EventEntry>();
        // Set for the closed cases too, so that they count as events that have closed again and
        // not as ones yet to open.
        ev.numTimesOpened = 1;
        using var world = WorldWith(ev);
        world.Open(EventsMenu.Instance);
        var row = Row(1);

        Assert.Equal(status, row.StatusText);
        Assert.Equal(price, row.PriceText);
        Assert.Equal(lockShown, row.LockShown);
        Assert.Equal(checkShown, row.IconShown);
        Assert.Equal(ColorF.FromHex(background), row.BackgroundColor);
        // A lock or a check takes up room at the left, so the name starts at -120 beside it and at
        // -186 without one.
        Assert.Equal(lockShown || checkShown ? -120f : -186f, row.NameX);
        Assert.False(row.GoShown);
        row.Tap();
        Assert.Equal(go, row.GoShown);
        // The button's text is set whether or not the button is shown, so it can be checked in
        // every case.
        Assert.Equal("GO", row.ButtonText);
    }

    [Fact]
    public void An_event_open_all_year_reads_always_open_and_one_won_once_says_nothing_of_winning()
    {
        // Opening in month 1 and closing in month 13 leaves no closed time in the year, hence
        // "Always Open". The cup closes in month 12 and does not qualify.
        var always = Event(1, "Weekly", true, closeMonth: 13f);
        always.numTimesWinnable = 1;
        // One unit, to get the singular "1 Unit."; the cup keeps the default of 10 for the plural.
        always.unitsRequired = 1;
        var cup = Event(2, "Cup", true, closeMonth: 12f);
        cup.numTimesWinnable = 3;
        cup.numTimesEnterable = 5;
        // Lower than the total of 5, so the sentence has to give both limits, overall and per
        // year.
        cup.numTimesEnterablePerCycle = 2;
        using var world = WorldWith(always, cup);
        world.Open(EventsMenu.Instance);

        Assert.Equal("Always Open", Row(1).StatusText);
        // The whole text is compared, so a line about winning between the requirement and the
        // attempts would fail the test. An event that can be won once has no such line.
        Assert.Equal("About Weekly.\n[fcff85]Requires:[-][262626] 1 Unit.\nYou may attempt this event unlimited times.\n[fcff85]Results:[-]\nNot yet attempted.",
            Row(1).DescriptionText);
        Assert.Contains("\nYou may win this event 3 times.\nYou may attempt this event 5 times overall, but only 2 times per year.", Row(2).DescriptionText);
        Assert.Contains("[fcff85]Requires:[-][262626] 10 Units.", Row(2).DescriptionText);
    }

    [Fact]
    public void The_note_after_the_bar_goes_in_a_box_below_the_description_and_its_link_opens_on_a_tap()
    {
        var linked = Event(1, "Fair", true);
        // The description has up to three parts: the text before the bar, the note after it, and a
        // link after [url]. [key] is turned into the colour tag [fff668] in both the text and the
        // note.
        linked.description = "Bring a [key]pale[-] beer.|Read the [key]rules[-] first.[url]https://example.org/rules";
        var noLink = Event(2, "Cup", true);
        noLink.description = "Judged by the mill.|No link here.";
        using var world = WorldWith(linked, noLink);
        world.Open(EventsMenu.Instance);
        var row = Row(1);

        Assert.True(row.HasNoteBox);
        Assert.Equal("Read the [fff668]rules[-] first.", row.NoteText);
        Assert.Equal("https://example.org/rules", row.NoteUrl);
        // The line breaks after the text belong to the description as well, ahead of the
        // requirements.
        Assert.StartsWith("Bring a [fff668]pale[-] beer.\n\n", row.DescriptionText);
        // The box is filled as soon as the row is, but it stays inactive until the row is
        // expanded.
        Assert.False(row.NoteBox.ActiveSelf);
        row.Tap();
        world.Frames(1);
        Assert.True(row.NoteBox.ActiveInHierarchy);
        // The box sits below the description's first line, inside the expanded row.
        Assert.True(row.NoteBox.LocalPosition.Y < WideListRow.kDescriptionY);
        Assert.True(row.NoteBox.LocalPosition.Y > -row.DimensionsExpanded.Y);

        world.Tap(row.NoteBox);
        Assert.Contains("https://example.org/rules", App.OpenedUrls);

        var plain = Row(2);
        Assert.True(plain.HasNoteBox);
        Assert.Equal("", plain.NoteUrl);
        plain.LoadNBURL();
        // OpenedUrls is reached through App and not through the world. The one link in it is the
        // one opened above, so a note without a link has added nothing. The check needs the list
        // to hold no links from elsewhere.
        Assert.Single(App.OpenedUrls);
    }

    [Fact]
    public void A_pooled_row_taken_by_an_event_without_a_note_shows_no_note_box_left_from_the_last()
    {
        var noted = Event(1, "Fair", true);
        noted.description = "First.|A note.[url]https://example.org";
        using var world = WorldWith(noted);
        var menu = EventsMenu.Instance;
        world.Open(menu);
        var row = Row(1);
        // Expanding the row while it has a note makes its box active, so there is something left
        // over for the rebuild to clear.
        row.Tap();
        Assert.True(row.HasNoteBox);

        var ev = MetaEventManager.Instance.Get(1);
        ev.description = "";
        menu.PopulateList();
        var again = Row(1);
        // The same row object comes back from the pool. What it showed before is therefore still
        // on it unless filling it again resets it, the note box and its link included.
        Assert.Same(row, again);
        Assert.False(again.HasNoteBox);
        Assert.Equal("", again.NoteUrl);
        // The rebuild collapsed the row, so this tap opens it again. That is the moment a leftover
        // box would come back.
        again.Tap();
        Assert.False(again.NoteBox.ActiveSelf);

        // A missing description reads as an empty one.
        ev.description = null;
        menu.UpdateListItems();
        // The text starts with the line break that separates the empty description from the
        // requirements.
        Assert.StartsWith("\n[fcff85]Requires:", again.DescriptionText);
    }

    [Fact]
    public void Results_list_each_entry_with_its_batch_and_recipe_and_a_typed_recipe_name_is_not_markup()
    {
        using var world = WorldWith(Event(1, "Fair", true));
        var won = world.AddBatch("007-A", quality: 88);
        var lost = world.AddBatch("008-A", HarnessContent.StoutRecipe, quality: 12);
        // Without escaping, the bracketed part of the name would colour the rest of the line. The
        // expected text has "[[]ff0000]" in its place.
        MetaRecipeManager.Instance.Get(HarnessContent.StoutRecipe).Name = "My [ff0000]Red";
        var ev = MetaEventManager.Instance.Get(1);
        // No limit on wins, so the successful entry does not finish the event.
        ev.numTimesWinnable = -1;
        ev.entries = new[]
        {
            new EventEntry { batchId = won.id, successful = true, monthsAtSubmission = 1f },
            new EventEntry { batchId = lost.id, successful = false, monthsAtSubmission = 2f },
            new EventEntry { batchId = -999, successful = false, monthsAtSubmission = 3f },
        };
        world.Open(EventsMenu.Instance);

        Assert.EndsWith("\n[fcff85]Results:[-]\n[22ff22]Success[-]: 007-A Porch Pale Quality 88\n[880011]Failure[-]: 008-A My [[]ff0000]Red Quality 12\n[880011]Failure[-]:   Quality 0",
            Row(1).DescriptionText);
    }

    [Fact]
    public void The_reward_line_shows_only_for_an_event_with_a_reward_record()
    {
        var rewarded = Event(1, "Fair", true);
        rewarded.rewardId = 300;
        rewarded.overrideRewardDescription = "A ribbon";
        var none = Event(2, "Cup", true);
        // It has an override text but no reward id. The reward record decides whether the line
        // appears, and the override just words it.
        none.overrideRewardDescription = "Nothing real";
        using var world = WorldWith(rewarded, none);
        world.Open(EventsMenu.Instance);

        Assert.Contains("\n[fcff85]Reward:[-][262626] A ribbon[-]\n", Row(1).DescriptionText);
        Assert.DoesNotContain("Reward:", Row(2).DescriptionText);
    }

    [Fact]
    public void GO_without_the_entry_fee_refuses_and_closing_points_to_the_low_funds_tip()
    {
        var dear = Event(1, "Fair", true);
        // Far more than the user has at the start, so GO must stop at the fee before the batch
        // picker opens.
        dear.entryFee = 100000;
        using var world = WorldWith(dear);
        world.Open(EventsMenu.Instance);
        var row = Row(1);
        row.Tap();
        row.ButtonClicked();
        world.Frames(1);

        var funds = InsufficientFundsModal.Instance;
        Assert.True(funds.Visible);
        Assert.Equal("Insufficient Funds", funds.TitleText);
        Assert.Equal("You don't have enough coins to pay the entry fee for this event!  Please try again once you have more funds.", funds.MessageText);
        Assert.IsType<EventsMenu>(UIManager.CurrentMenu);

        // Single also checks that the window offers one button. Closing it leads on to the tip
        // after a couple of frames.
        world.Tap(funds.Buttons.Single());
        world.Frames(2);
        Assert.False(funds.Visible);
        Assert.True(TipModal.IsShowing);
        Assert.Equal("lowFunds", TipModal.Instance.Tip.key);
        // The low-funds window must stay away, as this tip takes its place, and the flag that
        // holds it back has to be false again afterwards so that later shortages are not silenced.
        Assert.False(world.Game.DialogShown("LowFundsModal"));
        Assert.False(funds.skipShowingLowFundsModal);
    }

    [Fact]
    public void GO_opens_the_batch_picker_for_the_event_and_a_picked_batch_is_entered()
    {
        var cupEvent = Event(1, "Stout Cup", true);
        cupEvent.styleRequired = HarnessContent.StoutStyle;
        cupEvent.unitsRequired = 10;
        using var world = WorldWith(cupEvent);
        // Of the three batches this one fits. It has exactly the 10 units required, so the limit
        // itself is enough. The pale one has the units but the wrong style, and the thin one the
        // style but just 4 units.
        var stout = world.AddBatch("010-A", HarnessContent.StoutRecipe, units: 10f);
        var pale = world.AddBatch("011-A", HarnessContent.PaleRecipe, units: 10f);
        var thin = world.AddBatch("012-A", HarnessContent.StoutRecipe, units: 4f);
        world.Open(EventsMenu.Instance);
        var row = Row(1);
        row.Tap();
        Assert.True(row.GoShown);
        world.Tap(row.ButtonGo);
        world.Seconds(0.5f);

        var picker = BatchesMenu.Instance;
        Assert.Same(picker, UIManager.CurrentMenu);
        // The game stands still while a batch is being picked. The request is made under a name of
        // its own, and the same name is checked below to see that it is released after the choice.
        Assert.True(world.Game.Main.IsPauseRequested("selectingBatchForEvent"));
        Assert.Equal("Select Batch for Stout Cup", picker.TitleTextOverride);
        Assert.Equal("There are no Cellar Stout Style batches with enough Units for Stout Cup.", picker.InstructionsTextIfEmpty);
        Assert.True(picker.SelectingEventBatch);
        Assert.Equal(new[] { stout }, picker.SortedList);

        // Calls the handler the picker was given for this event, in place of a tap on the batch.
        // It enters the batch and goes back to the events screen.
        picker.OnItemClickedOverride(stout);
        world.Seconds(0.5f);
        Assert.IsType<EventsMenu>(UIManager.CurrentMenu);
        Assert.False(world.Game.Main.IsPauseRequested("selectingBatchForEvent"));
        Assert.Equal(EBatchState.EnteredInEvent, stout.state);
        Assert.Single(MetaEventManager.Instance.Get(1).entries);
        Assert.Contains("010-A", Row(1).DescriptionText);
        Assert.NotEqual(EBatchState.EnteredInEvent, pale.state);
        Assert.NotEqual(EBatchState.EnteredInEvent, thin.state);
    }

    [Fact]
    public void An_entry_made_while_the_screen_shows_appears_in_its_row_at_once()
    {
        var cupEvent = Event(1, "Stout Cup", true);
        cupEvent.unitsRequired = 10;
        using var world = WorldWith(cupEvent);
        var stout = world.AddBatch("010-A", HarnessContent.StoutRecipe, units: 10f);
        world.Open(EventsMenu.Instance);
        var row = Row(1);
        Assert.DoesNotContain("010-A", row.DescriptionText);

        // Entered directly on the event, without the picker. The open menu has to hear of it and
        // refresh the row inside this call, as no frame runs before the checks.
        MetaEventManager.Instance.Get(1).Enter(stout);

        Assert.Same(row, Row(1));
        Assert.Contains("010-A", row.DescriptionText);
    }

    [Fact]
    public void An_event_without_a_known_style_names_no_style_when_no_batch_fits()
    {
        using var world = WorldWith(Event(1, "Open Cup", true));
        world.Open(EventsMenu.Instance);
        // ButtonClicked is called without expanding the row first. No batch was added, but the
        // picker opens all the same, with its empty-list text ready. With no style required, the
        // words naming a style drop out of that text.
        Row(1).ButtonClicked();
        Assert.Equal("There are no batches with enough Units for Open Cup.", BatchesMenu.Instance.InstructionsTextIfEmpty);
    }

    [Fact]
    public void Expanding_a_row_scrolls_it_into_view_and_a_refresh_keeps_expansions_while_a_rebuild_collapses()
    {
        // The closing months run from 3 to 11, so event 9 is last in the list. Nine rows put it
        // low enough that expanding it has to scroll the list.
        using var world = WorldWith(Enumerable.Range(1, 9).Select(i => Event(i, "Event " + i, true, closeMonth: 2f + i)).ToArray());
        var menu = EventsMenu.Instance;
        world.Open(menu);
        var last = Row(9);
        float before = last.go.WorldPosition.Y;
        last.Tap();
        world.Frames(2);
        // A greater Y is higher on the screen: the list has moved the row up.
        Assert.True(last.go.WorldPosition.Y > before);
        // The whole expanded row is inside the list's view.
        float bottom = last.go.WorldPosition.Y - last.DimensionsExpanded.Y;
        var panel = menu.DragPanel.Node;
        // The clip box is in the panel's own units, so its lower edge is scaled before it is
        // compared with world positions. The check below allows one unit for rounding.
        float viewBottom = panel.WorldPosition.Y + panel.Get<Vorn.Platform.Ui.Panel>().LocalClipBox.MinY * panel.WorldScale.Y;
        Assert.True(bottom >= viewBottom - 1f, $"row bottom {bottom} below the view {viewBottom}");

        menu.UpdateListItems();
        Assert.True(last.GoShown);
        menu.PopulateList();
        // Looked up again, because a rebuild may give the event a different row than the one held
        // in last.
        Assert.False(Row(9).GoShown);
    }
}
