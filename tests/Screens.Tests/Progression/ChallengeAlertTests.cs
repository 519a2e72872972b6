/*
 * Drives the shared ChallengeAlert through its queue, timers, sounds and on/off switch. A test
 * first makes a ProgressionWorld, then hands challenges to Alert.Show and moves the game's time on
 * with Frames or Seconds. What the player would see is read back from the alert's texts, icon and
 * QueueCount, and sounds are read from a mark taken earlier. The waits are chosen to fall just
 * before or just after a timer of the alert, so a change to its timings means working these
 * numbers out again.
 */
using Qel;
using VornData;

namespace Vorn.Screens.Tests.Progression;

public class ChallengeAlertTests
{
    /// <summary>
    /// The flags pick the kind of alert. An unlocked goal is announced as "Completed:", a locked
    /// and recommended one as "Recommended:" with "Challenge: " before its name, and a locked one
    /// without the recommendation shows briefly. The default category, Progression, gives the
    /// trophy icon.
    /// </summary>
    static MetaChallenge Goal(string name, bool locked, bool recommended = false, bool secret = false,
        EChallengeCategory category = EChallengeCategory.Progression) => new MetaChallengeMisc
    {
        Name = name,
        description = name + " text.",
        Locked = locked,
        recommended = recommended,
        secret = secret,
        category = category,
        Visible = true,
    };

    /// <summary>
    /// A property, so each use asks for Instance anew and no alert object is kept from one test to
    /// the next.
    /// </summary>
    static ChallengeAlert Alert => ChallengeAlert.Instance;

    [Fact]
    public void Two_completed_challenges_show_one_after_the_other_and_only_the_last_leaves_with_a_sound()
    {
        using var world = new ProgressionWorld();
        // SoundsSince(mark) looks at what was played after the mark, so sounds from setting up the
        // world do not count.
        int mark = world.SoundMark;
        Alert.Show(Goal("First", locked: false), null);
        Alert.Show(Goal("Second", locked: false), null);
        world.Frames(1);
        Assert.True(Alert.Visible);
        Assert.Equal("First", Alert.NameText);
        Assert.Equal("[e79e00]Completed:[-] First text.", Alert.DescriptionText);
        Assert.Equal("trophy", Alert.IconName);
        // The alert on screen is not part of the count: two were given, one shows and one waits.
        Assert.Equal(1, Alert.QueueCount);

        // At about 0.8 s the category icon has already given way to the check, with its own sound.
        world.Seconds(0.8f);
        Assert.Equal("check", Alert.IconName);
        Assert.Contains("notification_6", world.SoundsSince(mark));

        // Shown 2.25 s, then out without a sound (another waits); the second comes in a quarter of a second after.
        world.Seconds(1.2f);
        // About 2.0 s have passed, so the first alert, due out at 2.25 s, is still on screen. At
        // 2.3 s it is gone without a sweep. By 2.6 s the second has entered at about 2.5 s, and
        // the woosh_2 found then belongs to that entrance.
        int beforeFirstLeaves = world.SoundMark;
        world.Seconds(0.3f);
        Assert.False(Alert.Visible);
        Assert.DoesNotContain("woosh_2", world.SoundsSince(beforeFirstLeaves));
        world.Seconds(0.3f);
        Assert.True(Alert.Visible);
        Assert.Equal("Second", Alert.NameText);
        Assert.Equal("trophy", Alert.IconName);
        Assert.Contains("woosh_2", world.SoundsSince(beforeFirstLeaves));

        // The last one leaves with the quiet reverse sweep.
        world.Seconds(2f);
        // At about 4.6 s the second alert has had some 2.1 s on screen. Marking here keeps its
        // entrance sweep out of the check, so the woosh_2 found below can come from its exit
        // alone.
        int beforeLastLeaves = world.SoundMark;
        world.Seconds(0.4f);
        Assert.False(Alert.Visible);
        Assert.Contains("woosh_2", world.SoundsSince(beforeLastLeaves));
    }

    [Fact]
    public void A_tap_puts_the_next_alert_in_place_at_once_or_slides_the_last_out()
    {
        using var world = new ProgressionWorld();
        Alert.Show(Goal("Alpha", locked: true, recommended: true), null);
        Alert.Show(Goal("Beta", locked: true, recommended: true), null);
        world.Frames(2);

        // No frame runs between the tap and the checks: the change of alert must happen inside
        // OnXClicked itself, without the usual gap between two alerts.
        Alert.OnXClicked();
        Assert.True(Alert.Visible);
        Assert.Equal("Challenge: Beta", Alert.NameText);
        Assert.Equal("[e79e00]Recommended:[-] Beta text.", Alert.DescriptionText);
        Assert.Equal(0, Alert.QueueCount);

        // Nothing waits now, so the same call hides the alert instead of replacing it.
        Alert.OnXClicked();
        Assert.False(Alert.Visible);
    }

    [Fact]
    public void Timers_of_a_replaced_alert_leave_the_one_in_its_place_alone_even_with_the_same_name()
    {
        using var world = new ProgressionWorld();
        // Both goals are secret, so both alerts read "Secret Challenge". A timer that recognised
        // its alert by name would take the second for the first and close it early.
        Alert.Show(Goal("One", locked: true, recommended: true, secret: true), null);
        Alert.Show(Goal("Two", locked: true, recommended: true, secret: true), null);
        world.Seconds(1f);
        Alert.OnXClicked();
        Assert.Equal("Secret Challenge", Alert.NameText);

        // The first alert's 3.75 s are up; the second has had 2.75 of its own.
        world.Seconds(3f);
        Assert.True(Alert.Visible);
        // This brings the second alert to about 4.2 s on screen, past its own 3.75 s, so its own
        // timer still has to work.
        world.Seconds(1.2f);
        Assert.False(Alert.Visible);
    }

    [Fact]
    public void A_completed_alert_replaced_before_its_check_does_not_put_a_check_on_its_successor()
    {
        using var world = new ProgressionWorld();
        Alert.Show(Goal("Done", locked: false), null);
        // The successor is a Story goal, whose recipe icon differs from both the trophy and the
        // check. Either one left over from the first alert would show up in the last assertion.
        Alert.Show(Goal("Next up", locked: true, recommended: true, category: EChallengeCategory.Story), null);
        world.Frames(2);
        Alert.OnXClicked();
        // One second is past the 0.8 s by which a completed alert has its check, so a leftover
        // icon change would have run by now.
        world.Seconds(1f);
        Assert.Equal("Challenge: Next up", Alert.NameText);
        Assert.Equal("recipe", Alert.IconName);
    }

    [Fact]
    public void While_switched_off_alerts_wait_in_order_and_the_empty_queue_actions_run_once_they_are_through()
    {
        using var world = new ProgressionWorld();
        Alert.Show(Goal("Showing", locked: true, recommended: true), null);
        world.Frames(1);
        // Switching off leaves the alert already on screen where it is, and new ones go to the
        // queue behind it.
        Alert.Enabled = false;
        var finished = new List<string>();
        Alert.Show(Goal("A", locked: false), () => finished.Add("A"));
        Alert.Show(Goal("B", locked: false), () => finished.Add("B"));
        Alert.AddOnQueueEmpty(() => finished.Add("drained"));
        Assert.Equal(2, Alert.QueueCount);

        // Switched on while one is still on screen: the waiting ones keep their order behind it.
        Alert.Enabled = true;
        Assert.Equal("Challenge: Showing", Alert.NameText);
        Assert.Equal(2, Alert.QueueCount);

        Alert.OnXClicked();
        Assert.Equal("A", Alert.NameText);
        // A's action is held back because B still waits behind A.
        Assert.Empty(finished);
        // B has nothing behind it: its action runs as it shows; those kept for the empty queue run once B is gone.
        Alert.OnXClicked();
        Assert.Equal("B", Alert.NameText);
        Assert.Equal(new[] { "B" }, finished);
        Alert.OnXClicked();
        world.Seconds(0.5f);
        // "drained" was registered before A came on screen, and A's held action joined the list
        // behind it, hence this order after B.
        Assert.Equal(new[] { "B", "drained", "A" }, finished);
    }

    [Fact]
    public void A_locked_challenge_that_is_not_recommended_shows_only_briefly_and_cancelling_empties_and_switches_off()
    {
        using var world = new ProgressionWorld();
        Alert.Show(Goal("Quick", locked: true), null);
        // 0.4 s is enough for this kind, against 2.25 s for a completed goal and 3.75 s for a
        // recommended one.
        world.Seconds(0.4f);
        Assert.False(Alert.Visible);

        Alert.Show(Goal("Later", locked: true, recommended: true), null);
        Alert.Show(Goal("Dropped", locked: true, recommended: true), null);
        // Cancelling clears the alert on screen, the waiting one and the name text in one call,
        // with no frame in between.
        Alert.CancelShowing();
        Assert.False(Alert.Visible);
        Assert.False(Alert.Enabled);
        Assert.Equal(0, Alert.QueueCount);
        Assert.Equal("", Alert.NameText);

        bool ran = false;
        // With the alert off, Show just queues the goal: neither the alert nor its action comes,
        // however long the wait.
        Alert.Show(Goal("Waits", locked: false), () => ran = true);
        world.Seconds(0.5f);
        Assert.False(Alert.Visible);
        Assert.False(ran);
        // Setting Enabled shows the waiting alert inside the setter. The queue is then empty, so
        // its action runs in the same call.
        Alert.Enabled = true;
        Assert.True(Alert.Visible);
        Assert.True(ran);
    }

    [Fact]
    public void Leaving_and_starting_a_game_cancel_and_reenable_the_alert()
    {
        using var world = new ProgressionWorld();
        world.Game.Main.StartGame(false);
        Assert.True(Alert.Enabled);
        Alert.Show(Goal("Queued", locked: true, recommended: true), null);
        // The goal was just handed over. Leaving the game must both hide it and switch the alert
        // off, or it could carry on outside the game.
        world.Game.Main.ExitGame();
        Assert.False(Alert.Enabled);
        Assert.False(Alert.Visible);
    }
}
