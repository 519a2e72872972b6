/*
 * Drives story messages through a running game and checks what the player sees and what is held
 * back meanwhile. Each test starts its own game with SimWorld.Start before touching the Instance
 * singletons, asks EventManager.ShowMessages for one or more stories, and then lets ReadAll turn
 * the pages. The stories' end callbacks write into counters, logs or the banner switch, so the
 * order and the moment of their running can be checked. The pause request, the letterbox, the game
 * clock and the waiting queue are read around the pages.
 */
using Qel;
using Vorn.Platform.Ui;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Runtime.Tests.Sim;

public sealed class StoryMessageTests
{
    sealed class Issuer : IMessageIssuer
    {
        public Issuer(string title) => messageTitle = title;
        public string messageTitle { get; }
    }

    /// <summary>What the player saw of one page: the story's title, the text and the button's caption.</summary>
    readonly record struct Page(string Title, string Text, string Button);

    /// <summary>Reads every page as it comes and taps its button once it shows, until no story is left on screen.</summary>
    static List<Page> ReadAll(GameHarness game, Action<Page> onPage = null)
    {
        // One list covers however many stories follow each other, so a test can check the order
        // across stories. With nothing on screen the loop is skipped and the list comes back
        // empty.
        var pages = new List<Page>();
        var modal = MessageModal.Instance;
        var events = EventManager.Instance;
        // Read again after each tap, so a waiting story, or one started from an end callback, is
        // read in the same call.
        while (events.ShowingMessages)
        {
            // The limit of 2000 turns a page that never completes into a failure instead of an
            // endless loop.
            if (!game.RunUntil(() => modal.PageShown && modal.ButtonShown, 2000))
                throw new InvalidOperationException("A page never finished typing.");
            var page = new Page(
                modal.PrefabGo.Find("Wrapper/Title").Get<Label>().Text,
                modal.PrefabGo.Find("Wrapper/Message").Get<Label>().Text,
                modal.Button.Find("Label").Get<Label>().Text);
            pages.Add(page);
            // Runs before the tap, so the caller's checks see the page still up, and what it logs
            // comes ahead of anything the tap's end callback logs.
            onPage?.Invoke(page);
            modal.OnButtonClicked(modal.Button);
            game.Frame();
        }
        return pages;
    }

    /// <summary>
    /// Only the last page's button says "Done"; a single page is already the last one and never
    /// says "Next".
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "Done" })]
    [InlineData(3, new[] { "Next", "Next", "Done" })]
    public void A_story_shows_its_pages_in_turn_under_its_title_and_holds_the_game_still_while_a_page_is_up(int count, string[] buttons)
    {
        var (game, _) = SimWorld.Start();
        using var __ = game;
        var texts = Enumerable.Range(1, count).Select(i => "Page " + i + " of the tale.").ToArray();
        // A counter rather than a flag, so a callback that ran twice would show up as 2.
        int ended = 0;
        float monthsAtStart = 0f;

        EventManager.Instance.ShowMessages(new Issuer("A Tale"), texts, () => ended++);
        Assert.True(Letterbox.Instance.Visible);
        var pages = ReadAll(game, page =>
        {
            Assert.True(game.Main.IsPauseRequested("messageModal"));
            // Zero stands for "not read yet": the first page stores the clock, and the second and
            // third must find exactly the same value.
            if (monthsAtStart == 0f)
                monthsAtStart = game.User.GetMonths();
            Assert.Equal(monthsAtStart, game.User.GetMonths());
        });

        Assert.Equal(buttons, pages.Select(p => p.Button));
        Assert.Equal(texts, pages.Select(p => p.Text));
        Assert.All(pages, p => Assert.Equal("A Tale", p.Title));
        Assert.Equal(1, ended);
        Assert.False(game.Main.IsPauseRequested("messageModal"));
        // The pause request must be gone straight away, but the letterbox is given half a second
        // to leave. The same half second lets the clock move past the stored value.
        game.Seconds(0.5f);
        Assert.False(Letterbox.Instance.Visible);
        Assert.True(game.User.GetMonths() > monthsAtStart);
    }

    /// <summary>
    /// Followed through: "First" is on screen while "Empty" and "Second" wait, which makes 2. The
    /// end of "First" adds "Third", making 3, and taking "Empty" off leaves the 2 that its own
    /// callback reports.
    /// </summary>
    [Fact]
    public void A_story_asked_for_meanwhile_waits_for_the_one_on_screen_and_its_end_callbacks()
    {
        var (game, _) = SimWorld.Start();
        using var __ = game;
        var events = EventManager.Instance;
        var log = new List<string>();

        events.ShowMessages(new Issuer("First"), new[] { "One.", "Two." }, () =>
        {
            log.Add("first ended, waiting " + events.QueueCount);
            // Asked for from the end callback: behind the stories already waiting.
            events.ShowMessages(new Issuer("Third"), new[] { "Last." }, () => log.Add("third ended"));
        });
        // Without pages this story would end at once on a free screen. Here it has to wait its
        // turn, so its callback may not run before "First" has ended.
        events.ShowMessages(new Issuer("Empty"), new string[0], () => log.Add("empty ended, waiting " + events.QueueCount));
        events.ShowMessages(new Issuer("Second"), new[] { "Middle." }, () => log.Add("second ended"));
        Assert.Equal(2, events.QueueCount);

        var pages = ReadAll(game, page => log.Add(page.Title + ": " + page.Text));

        // "Empty" adds no page, so four titles come from four stories: two from "First" and one
        // each from "Second" and "Third".
        Assert.Equal(new[] { "First", "First", "Second", "Third" }, pages.Select(p => p.Title));
        Assert.Equal(new[]
        {
            "First: One.", "First: Two.", "first ended, waiting 2",
            "empty ended, waiting 2", "Second: Middle.", "second ended", "Third: Last.", "third ended",
        }, log);
        Assert.Equal(0, events.QueueCount);
        Assert.False(events.ShowingMessages);
    }

    /// <summary>
    /// Columns are a label for the failure text, whether there is an issuer, and the pages. In the
    /// last row an empty first page ends the whole story, so "Second." is not shown either.
    /// </summary>
    public static TheoryData<string, bool, string[]> NothingToShow => new()
    {
        { "no issuer", false, new[] { "Hello." } },
        { "no pages", true, null },
        { "an empty page list", true, new string[0] },
        { "an empty first page", true, new[] { "", "Second." } },
    };

    [Theory]
    [MemberData(nameof(NothingToShow))]
    public void A_story_with_nothing_to_show_ends_at_once_so_its_caller_gets_banners_back(string why, bool withIssuer, string[] pages)
    {
        var (game, _) = SimWorld.Start();
        using var __ = game;
        // Only the end callback switches banners on again, so finding them enabled below proves
        // that it ran, and within the ShowMessages call, since no frame passes in between.
        RulesSeams.Presenter.Value.SetBannersEnabled(false);

        EventManager.Instance.ShowMessages(withIssuer ? new Issuer("Nothing") : null, pages, () => RulesSeams.Presenter.Value.SetBannersEnabled(true));

        Assert.True(NotificationBanner.Instance.Enabled, why);
        Assert.False(EventManager.Instance.ShowingMessages);
        Assert.False(Letterbox.Instance.Visible);
        // Thirty frames would bring out a page or a pause that arrives late.
        game.Frames(30);
        Assert.False(MessageModal.Instance.PageShown);
        Assert.False(game.Main.Paused);
    }

    [Fact]
    public void A_story_started_by_the_callback_of_a_story_that_ended_at_once_stays_on_screen_and_the_next_one_waits()
    {
        var (game, _) = SimWorld.Start();
        using var __ = game;
        var events = EventManager.Instance;

        // The callback runs inside the outer call, which therefore returns with the inner story
        // already on screen. The outer story's ending must not clear that state, or the next
        // request would not queue.
        events.ShowMessages(new Issuer("Nothing"), new string[0],
            () => events.ShowMessages(new Issuer("Started From A Callback"), new[] { "Here." }, null));
        Assert.True(events.ShowingMessages);
        events.ShowMessages(new Issuer("After It"), new[] { "Then this." }, null);
        Assert.Equal(1, events.QueueCount);

        Assert.Equal(new[] { "Started From A Callback", "After It" }, ReadAll(game).Select(p => p.Title));
    }

    /// <summary>
    /// The rows vary one thing at a time: the plain event, the id that earns a second tip, an event
    /// opened before, and an event without pages.
    /// </summary>
    [Theory]
    [InlineData(1, true, 60, new[] { "events" })]
    [InlineData(1, true, EventManager.kMaltyMagnateEventId, new[] { "events", "maltyMagnateGiven" })]
    [InlineData(2, true, 60, new[] { "events" })]
    [InlineData(1, false, 60, new[] { "events" })]
    public void An_opened_event_is_announced_with_its_pages_first_and_banners_held_back_until_they_end(int timesOpened, bool hasPages, int id, string[] tips)
    {
        var (game, _) = SimWorld.Start(HarnessContent.Standard().AddTips("maltyMagnateGiven"));
        using var __ = game;
        var shownTips = new List<string>();
        game.NoteTips(shownTips);
        var ev = new MetaEvent
        {
            id = id,
            Name = "Spring Fair",
            messageTitle = "Spring Fair Opens",
            availableMessages = hasPages ? new[] { "The fair is open!" } : new string[0],
            numTimesOpened = timesOpened,
        };
        // Pages play only at the first opening: a count of 1 with pages plays them, while a count
        // of 2 or an empty list goes straight to the announcement.
        bool pagesPlay = hasPages && timesOpened < 2;

        EventManager.Instance.ShowMessages(ev);

        if (pagesPlay)
        {
            Assert.False(NotificationBanner.Instance.Enabled);
            // Asked for while banners are off. The check at the end filters it out, so the event's
            // announcement is found whichever of the two is listed last.
            RulesSeams.Presenter.Value.ShowBanner("Meanwhile", 2.6f, null);
            var pages = ReadAll(game, _ =>
            {
                Assert.False(NotificationBanner.Instance.Enabled);
                Assert.Empty(shownTips);
            });
            Assert.Equal(new[] { "Spring Fair Opens" }, pages.Select(p => p.Title));
            Assert.Empty(shownTips);
            // Banner and tips follow the last page after a short delay; without pages they are
            // checked at once, with no frame in between.
            game.Seconds(0.6f);
        }
        Assert.True(NotificationBanner.Instance.Enabled);
        Assert.Equal("Event available: Spring Fair", game.Banners.Last(b => b != "Meanwhile"));
        Assert.Equal(tips, shownTips);
        Assert.False(EventManager.Instance.ShowingMessages);
    }
}
