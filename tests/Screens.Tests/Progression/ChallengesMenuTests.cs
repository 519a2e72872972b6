/*
 * Checks the challenges screen: which challenges get a row, in what order, and what a row's texts,
 * colours and sprites say. The callback given to ProgressionWorld edits the game's content, then
 * world.Open shows the menu and the rows are read from ChallengesMenu.Instance. Opening the menu
 * also brings up its tip in TipModal, which holds back the completion alert until it is closed.
 */
using Qel;
using Vorn.Platform.Rendering;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.Progression;

public class ChallengesMenuTests
{
    /// <summary>
    /// Locked, visible and in the Story category unless told otherwise, so a test names just what
    /// it is about.
    /// </summary>
    static MetaChallengeMisc Challenge(int id, string name, int sort, bool locked = true, bool recommended = false,
        bool expandedByDefault = false, EChallengeCategory category = EChallengeCategory.Story) => new()
    {
        id = id,
        Name = name,
        description = name + " description.",
        sortOrderZeroIsFirst = sort,
        recommended = recommended,
        expandedByDefault = expandedByDefault,
        category = category,
        tutorialStepEqualTo = ETutorialStep.NotBegun,
        Visible = true,
        Locked = locked,
    };

    /// <summary>
    /// Single makes a missing row, or two rows for one challenge, fail at the lookup. The row is
    /// looked up afresh on every call.
    /// </summary>
    static ChallengeListItem Row(int id) => ChallengesMenu.Instance.Rows.Single(r => r.Challenge.id == id);

    [Fact]
    public void Recommended_challenges_come_first_then_by_sort_order_named_so_the_table_keeps_that_order()
    {
        using var world = new ProgressionWorld(c =>
        {
            // The harness content has challenges of its own, such as First Steps. Without clearing
            // them the exact lists of ids and names below would not match.
            c.Challenges.Clear();
            c.Challenges.Add(Challenge(1, "Third", 30));
            c.Challenges.Add(Challenge(2, "Pick me", 50, recommended: true));
            c.Challenges.Add(Challenge(3, "First", 10, expandedByDefault: true));
            c.Challenges.Add(Challenge(4, "Done", 20, locked: false, expandedByDefault: true));
            // Its sort order 0 would put it ahead of 10, 20 and 30, so a hidden challenge that
            // slipped in would show in the id list.
            var hidden = Challenge(5, "Hidden", 0);
            hidden.Visible = false;
            c.Challenges.Add(hidden);
        });
        world.Open(ChallengesMenu.Instance);

        var rows = ChallengesMenu.Instance.Rows;
        // Id 2 leads because it is recommended, in spite of its sort order 50. The others follow
        // by 10, 20 and 30, which gives 3, 4, 1.
        Assert.Equal(new[] { 2, 3, 4, 1 }, rows.Select(r => r.Challenge.id));
        // The index is padded to three digits, so sorting by name agrees with sorting by number:
        // 010 comes after 009, while a bare 10 would come before 9.
        Assert.Equal(new[] { "ChallengeListItem000", "ChallengeListItem001", "ChallengeListItem002", "ChallengeListItem003" }, rows.Select(r => r.go.Name));
        var ys = rows.Select(r => r.go.LocalPosition.Y).ToList();
        // Y falls towards the bottom of the screen, so the rows in list order must have falling Y
        // values.
        Assert.Equal(ys.OrderByDescending(y => y), ys);
        // Open: the recommended one, and one open by default while still locked.
        Assert.Equal(new[] { true, true, false, false }, rows.Select(r => r.IsExpanded));
        Assert.Equal("", ChallengesMenu.Instance.CenterText);
        Assert.True(TipModal.IsShowing);
        Assert.Equal("challenges", TipModal.Instance.Tip.key);
    }

    [Fact]
    public void Without_a_visible_challenge_the_list_says_so()
    {
        using var world = new ProgressionWorld(c =>
        {
            // Every challenge is hidden rather than removed: the empty-list text depends on what
            // is visible, not on how many records there are.
            foreach (var ch in c.Challenges)
                ch.Visible = false;
        });
        world.Open(ChallengesMenu.Instance);
        Assert.Empty(ChallengesMenu.Instance.Rows);
        Assert.Equal("No Challenges available at this time.", ChallengesMenu.Instance.CenterText);
    }

    [Theory]
    [InlineData(EChallengeCategory.Story, true, true, "Recommended Story Challenge", "fff668", "lock", "recipe")]
    [InlineData(EChallengeCategory.Progression, true, false, "Locked Progression Challenge", "a9bdaf", "lock", "trophy")]
    [InlineData(EChallengeCategory.Ultimate, false, false, "Completed Ultimate Challenge", "79bd8f", "check", "brew")]
    public void A_row_shows_its_state_category_and_mark(EChallengeCategory category, bool locked, bool recommended,
        string status, string background, string mark, string icon)
    {
        // The goal joins the harness's own challenges here, so the row is found by its id and not
        // by its place.
        using var world = new ProgressionWorld(c => c.Challenges.Add(Challenge(1, "Goal", 1, locked, recommended, category: category)));
        world.Open(ChallengesMenu.Instance);
        var row = Row(1);

        // The status is put together from state and category. A recommended challenge reads
        // "Recommended" in place of "Locked", yet keeps the lock sprite, since it is still to be
        // done.
        Assert.Equal(status, row.StatusText);
        Assert.Equal(ColorF.FromHex(background), row.BackgroundColor);
        Assert.Equal(mark, row.LockSpriteName);
        Assert.Equal(icon, row.IconName);
        Assert.Equal("", row.PriceText);
        Assert.Equal("Goal", row.NameText);
    }

    [Fact]
    public void Secret_names_market_markers_and_rewards_read_as_they_should()
    {
        using var world = new ProgressionWorld(c =>
        {
            // The real name and description must not appear anywhere in the row: the name gives
            // way to a fixed text and the description to secretDescription.
            var secret = Challenge(1, "Hidden Gem", 1);
            secret.secret = true;
            secret.secretDescription = "Something stirs.";
            c.Challenges.Add(secret);
            // The marker stands twice in the description to show that each one is replaced by the
            // marketplace's name, not just the first.
            c.Challenges.Add(new MetaChallengeSale
            {
                id = 2, Name = "Sell Out", description = "Sell 50 units at [market] and again at [market].",
                atSpecificMarketplaceId = HarnessContent.Bodega, rewardId = 300, overrideRewardDescription = "25 coins",
                sortOrderZeroIsFirst = 2, Visible = true, Locked = true,
            });
        });
        world.Open(ChallengesMenu.Instance);

        Assert.Equal("Secret Challenge", Row(1).NameText);
        Assert.Equal("Something stirs.\n[fcff85]No Reward.[-]", Row(1).DescriptionText);
        // The reward line uses the override text, "25 coins", for reward 300. The secret challenge
        // has no reward set and so reads "No Reward."
        Assert.Equal("Sell 50 units at Corner Bodega and again at Corner Bodega.\n[fcff85]Reward:[-][262626] 25 coins[-]", Row(2).DescriptionText);
    }

    [Fact]
    public void The_achievements_button_shows_only_while_signed_in_and_goes_when_the_screen_hides()
    {
        using var world = new ProgressionWorld();
        world.Open(ChallengesMenu.Instance);
        // No sign-in is made in this test, so the button must be off while the menu shows and
        // still be off once another menu has taken its place.
        Assert.False(ChallengesMenu.Instance.SocialButton.ActiveSelf);
        Assert.Equal(-80f, ChallengesMenu.Instance.SocialButton.LocalPosition.Z);

        world.Open(EventsMenu.Instance);
        Assert.False(ChallengesMenu.Instance.SocialButton.ActiveSelf);
    }

    [Fact]
    public void A_challenge_completed_while_the_screen_is_current_refreshes_its_row_in_place_and_is_announced()
    {
        using var world = new ProgressionWorld();
        world.Open(ChallengesMenu.Instance);
        // Held from before the evaluation, so Assert.Same below can tell a refreshed row from a
        // rebuilt one.
        var row = Row(HarnessContent.ChallengeFirstSteps);
        Assert.Equal("Locked Story Challenge", row.StatusText);

        // Evaluating unlocks the challenge whose condition is met. The menu must pick that up by
        // itself: nothing here repopulates the list.
        MetaChallengeManager.Instance.EvaluateChallenges<MetaChallengeMisc>(world.User);
        world.Frames(1);

        Assert.Same(row, Row(HarnessContent.ChallengeFirstSteps));
        Assert.Equal("Completed Story Challenge", row.StatusText);
        Assert.Equal("check", row.LockSpriteName);
        // The screen's tip is open: the alert waits for it to close rather than stand in front of it.
        Assert.Equal(new[] { "TipModal" }, world.Game.OpenDialogs);
        Assert.False(ChallengeAlert.Instance.Visible);
        // The waiting alert comes in on a later frame, not inside Hide, so a frame has to run
        // before it is checked.
        TipModal.Instance.Hide();
        world.Frames(1);
        Assert.True(ChallengeAlert.Instance.Visible);
        Assert.Equal("First Steps", ChallengeAlert.Instance.NameText);
        Assert.Equal("[e79e00]Completed:[-] Finish the brewing lessons.", ChallengeAlert.Instance.DescriptionText);
    }
}
