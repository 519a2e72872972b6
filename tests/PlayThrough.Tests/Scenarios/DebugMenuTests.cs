using Qel;
using Vorn.Platform.Backend;
using Vorn.PlayThrough.Tests.Driver;
using VornData;

namespace Vorn.PlayThrough.Tests.Scenarios;

/// <summary>
/// The developer menu on the real game, after a tutorial played through: opened with the developer key, each
/// command tapped (its questions answered by typing), its effect checked on the game, then Save &amp; Exit, a
/// fresh start of the program and the same game loaded again, where whatever the command stored is still there.
/// </summary>
public class DebugMenuTests
{
    /// <summary>
    /// One command: what to type when it asks; a check made before it runs that returns the check of its effect; and,
    /// for a command whose effect is stored, a look at the game as Save &amp; Exit left it that returns the check of
    /// the same game after a fresh start.
    /// </summary>
    sealed record Case(string[] Answers, Func<Player, Action<Player>> Effect, Func<Player, Action<Player>> Kept = null);

    static MetaPlayer U(Player p) => p.User;

    static readonly string[] None = Array.Empty<string>();
    static string[] Typed(params string[] answers) => answers;

    static int GossipOn(int batchId) => MetaBeerBatchManager.Instance.Get(batchId)?.gossipCountsByGossipId?.Values.Sum() ?? 0;

    static MetaChallenge Challenge(int id) => MetaChallengeManager.Instance.Get(id);
    static MetaEvent Event(int id) => MetaEventManager.Instance.Get(id);

    /// <summary>A story plays with this title first; it is read to its end.</summary>
    static Func<Player, Action<Player>> Story(string title) => _ => q =>
    {
        q.Until(q.StoryShows, "the story \"" + title + "\"", 5);
        Assert.Equal(title, q.StoryTitle());
        q.ReadStory();
    };

    /// <summary>The text dialog shows a report that starts so.</summary>
    static Func<Player, Action<Player>> Report(string start) => _ => q =>
    {
        q.Until(() => q.Shows("ScrollableTextModal"), "the report", 3);
        Assert.StartsWith(start, q.Text("ScrollableTextModal/ScrollableTextModalContents/ScrollView/Label"));
    };

    static readonly Dictionary<string, Case> Cases = new()
    {
        ["Setup Screenshot"] = new(None, p =>
        {
            float coins = U(p).softCash;
            return q =>
            {
                Assert.True(U(q).softCash >= coins + 40000f, $"{U(q).softCash} coins after {coins}");
                Assert.All(MetaRecipeManager.Instance.Data, r => Assert.True(r.Visible && !r.Locked, r.Name));
                Assert.All(MetaEquipmentManager.Instance.Data, e => Assert.True(e.Visible && !e.Locked, e.Name));
                Assert.All(MetaMarketplaceManager.Instance.Data, m => Assert.True(m.Visible, m.Name));
                // 13 and 7 both clean: the last one put to use stays.
                Assert.Subset(U(q).equipment.ToHashSet(), new HashSet<int> { 2, 6, 7 });
            };
        }, Kept: p => q =>
        {
            Assert.Subset(U(q).equipment.ToHashSet(), new HashSet<int> { 2, 6, 7 });
            Assert.All(MetaRecipeManager.Instance.Data, r => Assert.True(r.Visible && !r.Locked, r.Name));
        }),
        ["Enable Event"] = new(Typed("79"), p =>
        {
            Assert.False(Event(79).Visible);
            return q => Assert.True(Event(79).Visible);
        }, Kept: p => q => Assert.True(Event(79).Visible)),
        ["Generate Batches"] = new(Typed("2000", "60", "43", "2"), p =>
        {
            int before = MetaBeerBatchManager.Instance.Count;
            return q =>
            {
                var made = MetaBeerBatchManager.Instance.Data.Skip(before).ToList();
                Assert.Equal(2, made.Count);
                foreach (var b in made)
                {
                    Assert.Equal(43, b.metaRecipeId);
                    Assert.Equal(60f, b.unitsRemaining);
                    Assert.Equal(EBatchState.InStorage, b.state);
                    // The staff's share of the quality asked for, under the recipe's ceiling.
                    Assert.InRange(b.quality, 2000, 3200);
                }
            };
        }, Kept: Same(() => MetaBeerBatchManager.Instance.Data.Where(b => b.metaRecipeId == 43).Select(b => (b.id, b.quality, b.unitsRemaining)).ToList())),
        ["Test Gossip"] = new(None, p =>
        {
            int before = GossipOn(-2);
            return q => Assert.Equal(before + MetaGossipManager.Instance.Count, GossipOn(-2));
        }, Kept: Same(() => GossipOn(-2))),
        ["Test potc chal appear"] = new(None, p =>
        {
            Assert.True(Challenge(21).Locked);
            return q =>
            {
                Assert.False(Challenge(21).Locked);
                Assert.Single(Event(71).entries, e => e.successful);
                Assert.True(Challenge(50).numTimesMet > 0, "the completion challenge was not met");
                Assert.False(SaveManager.Instance.SaveEnabled);
            };
        }, Kept: p => q =>
        {
            // Saving was switched off: the stored game is as it was.
            Assert.True(Challenge(21).Locked);
            Assert.Empty(Event(71).entries ?? Array.Empty<EventEntry>());
        }),
        ["Test potc chal appear pt 2"] = new(None, p =>
        {
            int batches = MetaBeerBatchManager.Instance.Count;
            return q =>
            {
                Assert.True(Challenge(50).Locked);
                Assert.False(Challenge(52).recommended);
                Assert.False(Challenge(53).recommended);
                var entry = Assert.Single(Event(75).entries);
                Assert.Equal(1, entry.batchId);
                // The 60 bottles the contest did not take are the player's, under the next name of the family.
                var rest = Assert.Single(MetaBeerBatchManager.Instance.Data.Skip(batches));
                Assert.Equal(("999-B", 60f), (rest.Name, rest.unitsRemaining));
            };
        }),
        ["test save"] = new(None, p =>
        {
            string file = p.Game.SlotFile(U(p).id, "metaBeerBatches");
            var before = File.GetLastWriteTimeUtc(file);
            Thread.Sleep(20);
            return q => Assert.True(File.GetLastWriteTimeUtc(file) > before, "the batch file was not written");
        }),
        ["VisUnlock all Items and Recipes"] = new(None, p => q =>
        {
            Assert.All(MetaItemManager.Instance.Data, i => Assert.True(i.Visible && !i.Locked, i.Name));
            Assert.All(MetaRecipeManager.Instance.Data, r => Assert.True(r.Visible && !r.Locked, r.Name));
            q.UntilBanner("all recipes and items unlocked");
        }, Kept: p => q => Assert.All(MetaItemManager.Instance.Data, i => Assert.True(i.Visible && !i.Locked, i.Name))),
        ["Vis all Equipment"] = new(None, p => q =>
        {
            Assert.All(MetaEquipmentManager.Instance.Data, e => Assert.True(e.Visible, e.Name));
            q.UntilBanner("all equip vis");
        }, Kept: p => q => Assert.All(MetaEquipmentManager.Instance.Data, e => Assert.True(e.Visible, e.Name))),
        ["Test all Challenge Messages"] = new(None, p =>
        {
            var titles = MetaChallengeManager.Instance.Data.Where(c => c.successMessages is { Length: > 0 })
                .SelectMany(c => c.successMessages.Select(_ => c.messageTitle)).ToList();
            Assert.NotEmpty(titles);
            return q => Assert.Equal(titles, q.ReadStory(titles.Count + 5));
        }),
        ["Test all Event Messages"] = new(None, p =>
        {
            var first = MetaEventManager.Instance.Data.First(e => e.availableMessages is { Length: > 0 });
            int sequences = MetaEventManager.Instance.Data.Sum(e =>
                (e.availableMessages is { Length: > 0 } ? 1 : 0) + (e.failureMessages is { Length: > 0 } ? 1 : 0) + (e.successMessages is { Length: > 0 } ? 1 : 0));
            return q =>
            {
                q.Until(q.StoryShows, "the first event's story", 5);
                Assert.Equal(first.messageTitle, q.StoryTitle());
                Assert.Equal(sequences - 1, EventManager.Instance.QueueCount);
            };
        }),
        ["Show Batch Complete"] = new(None, p => q =>
        {
            q.Until(() => q.Shows("BatchCompleteModal"), "the finished-batch dialog", 3);
            Assert.Contains(MetaBeerBatchManager.Instance.Data[0].Name, TreeText(q.Need("BatchCompleteModal")));
        }),
        ["Vis all marketplace"] = new(None, p => q =>
            Assert.All(MetaMarketplaceManager.Instance.Data, m => Assert.True(m.Visible, m.Name)),
            Kept: p => q => Assert.All(MetaMarketplaceManager.Instance.Data, m => Assert.True(m.Visible, m.Name))),
        ["Show Item Shop"] = new(None, p => q =>
        {
            Story("Z Appears!")(p)(q);
            q.Until(() => q.Shows("ItemShopModal"), "the item shop", 3);
        }),
        ["Special Ending"] = new(None, p => q =>
        {
            Assert.True(U(q).careerComplete && U(q).se);
            Assert.True(q.SeeCareerEnd(), "the legend's visit did not play after the credits");
        }, Kept: p => q => Assert.True(U(q).careerComplete && U(q).se)),
        ["Show GameOver"] = new(None, p => q =>
        {
            Assert.True(U(q).careerComplete);
            Assert.False(U(q).se);
            Assert.False(q.SeeCareerEnd(), "the legend's visit played after a plain career end");
        }, Kept: p => q => Assert.True(U(q).careerComplete && !U(q).se)),
        ["Send Chal & Event Report"] = new(None, Report("Months: ")),
        ["Show Challenge Success"] = new(Typed("7"), Story("A Mysterious Visitor")),
        ["Coins Cheat"] = new(Typed("5000"), p =>
        {
            float coins = U(p).softCash;
            var latest = MetaBeerBatchManager.Instance.Data.Where(b => b.monthsAtBrewEnd > 0).MaxBy(b => b.monthsAtBrewEnd);
            float revenue = latest.salesRevenue;
            return q =>
            {
                Assert.Equal(coins + 5000f, U(q).softCash, 1f);
                Assert.Equal(revenue + 5000f, latest.salesRevenue, 1f);
            };
        }, Kept: SameCoins),
        ["Create Dynamic Event"] = new(None, p =>
        {
            int open = MetaEventManager.Instance.Data.Count(e => e.isDynamicEvent && e.Visible);
            return q =>
            {
                Assert.Equal(open + 2, MetaEventManager.Instance.Data.Count(e => e.isDynamicEvent && e.Visible));
                q.UntilBanner("Event Created");
            };
        }),
        ["Get Reward"] = new(Typed("210"), p =>
        {
            float coins = U(p).softCash;
            return q =>
            {
                Assert.Equal(coins + 777f, U(q).softCash, 1f);
                q.UntilBanner("Reward Given");
            };
        }, Kept: SameCoins),
        ["Change Seconds per Month"] = new(Typed("20"), p =>
        {
            float months = U(p).GetMonths();
            return q =>
            {
                Assert.Equal(20f, U(q).monthInSeconds);
                // The clock does not jump: only the moments since the answer have passed, at the new rate.
                Assert.InRange(U(q).GetMonths(), months, months + 0.05f);
            };
        }, Kept: p => q => Assert.Equal(20f, U(q).monthInSeconds)),
        ["Send Active GO Report"] = new(None, p => q =>
        {
            Report(DebugMenu.kGoReportHeading)(p)(q);
            // The banner waits for the report to be closed.
            q.Tap("ScrollableTextModal/X");
            q.UntilBanner("Active GO Report sent.");
        }),
        ["Show Event Available"] = new(Typed("1"), Story("First Pour Fair")),
        ["Show Event Success"] = new(Typed("1"), Story("First Pour Fair")),
        ["Show Event Failure"] = new(Typed("1"), Story("First Pour Fair")),
        ["Test dive bar story"] = new(None, p => q => Assert.True(U(q).reducedYieldEnabled), Kept: p => q => Assert.True(U(q).reducedYieldEnabled)),
    };

    static Action<Player> SameCoins(Player p)
    {
        float coins = U(p).softCash;
        return q => Assert.Equal(coins, U(q).softCash, 0.01f);
    }

    /// <summary>What <paramref name="read"/> gives as Save &amp; Exit left the game, it gives again after a fresh start.</summary>
    static Func<Player, Action<Player>> Same<T>(Func<T> read) => _ =>
    {
        var before = read();
        return _ => Assert.Equal(before, read());
    };

    static string TreeText(Vorn.Platform.Scene.Node root) => TreeDump.Active(root, 400);

    public static TheoryData<string> Commands() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Commands))]
    public void A_command_does_what_its_name_says(string command)
    {
        var c = Cases[command];
        using var p = Sessions.AfterTutorial();
        p.OpenGame(1);
        var check = c.Effect(p);
        p.Debug(command, c.Answers);
        p.Seconds(0.5f);
        check(p);
        if (c.Kept == null)
            return;
        // The endings leave the game by themselves; everything else is left with Save & Exit.
        if (p.User != null && UIManager.CurrentMenu is not TitleScreenMenu)
        {
            p.DismissDialogs();
            p.Key(VornSettings.DebugMenuKey);
            p.SaveAndExit();
        }
        var kept = c.Kept(p);
        p.CloseWindow();
        using var again = p.Restart();
        again.OpenGame(1, settle: false);
        kept(again);
    }

    [Fact]
    public void The_menu_opens_only_in_a_developer_run_and_scrolls_from_its_first_row_to_its_last()
    {
        using (var player = Sessions.AfterTutorial(debugMenu: false))
        {
            player.OpenGame(1);
            player.Key(VornSettings.DebugMenuKey);
            player.Seconds(1);
            Assert.False(player.Shows(DeveloperMenu.Grid), "a player's run opened the developer menu");
        }
        using var p = Sessions.AfterTutorial();
        p.OpenGame(1);
        p.OpenDebugMenu();
        var view = Vorn.Platform.Ui.UiCamera.Current.ViewBox;
        var first = p.DebugTile("Setup Screenshot");
        var last = p.DebugTile("Test dive bar story");
        float top = p.TouchBox(first).MaxY;
        // Pulling down at the start moves nothing.
        p.Wheel(p.Need(DeveloperMenu.Grid), 5);
        Assert.Equal(top, p.TouchBox(first).MaxY, 1f);
        // The wheel takes the last row up to the bottom of the screen and stops there.
        for (int i = 0; i < 60; i++)
            p.Wheel(p.Need(DeveloperMenu.Grid), -1);
        var end = p.TouchBox(last);
        Assert.InRange(end.MinY, view.MinY, view.MinY + 60);
        Assert.True(p.Reachable(last));
        // A drag the other way brings the first row back, and the tile under the finger does not run.
        float coins = p.User.softCash;
        p.Drag(p.DebugTile("Coins Cheat"), p.DebugTile("Setup Screenshot"));
        Assert.Empty(p.Game.OpenDialogs);
        Assert.Equal(coins, p.User.softCash);
        p.Key(VornSettings.DebugMenuKey);
        p.Until(() => !p.Shows(DeveloperMenu.Grid), "the developer key to close the menu", 2);
    }
}
