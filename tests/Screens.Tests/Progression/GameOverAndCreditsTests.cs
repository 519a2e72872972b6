/*
 * Plays the end of a career through a booted game. The first tap on the dialog's button turns to
 * its second part, the next rolls the credits, and the end of the roll turns saving back on and
 * leaves the game. The tests that need this path start it with EndCareer; the others open the
 * credits screen directly and call Begin themselves. The dialog, the scroller and the
 * special-ending flag are reached through statics, so every test boots its own ProgressionWorld
 * before it touches them.
 */
using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

namespace Vorn.Screens.Tests.Progression;

public class GameOverAndCreditsTests
{
    /// <summary>
    /// Looked up on each use, so both properties follow the instance of the world booted by the
    /// running test.
    /// </summary>
    static GameOverModal Dialog => GameOverModal.Instance;
    static CreditsScroller Scroller => CreditsMenu.Instance.Scroller;

    /// <summary>A won final contest: the credits screen and the dialog, saving off as the contest rule leaves it.</summary>
    static void EndCareer(ProgressionWorld world)
    {
        world.User.careerComplete = true;
        // The contest itself is not played here, so saving is switched off by hand. Without this,
        // the later checks that SaveEnabled is true again would prove nothing.
        SaveManager.Instance.SwitchSavingOff();
        RulesSeams.Presenter.Value.ShowCareerEnd();
        world.Seconds(0.5f);
    }

    [Fact]
    public void The_career_end_shows_the_dialog_over_the_credits_with_the_games_figures()
    {
        using var world = new ProgressionWorld();
        // 3725 seconds are 1 × 3600 + 2 × 60 + 5, the "1 hour 2 minutes 5 seconds" expected below.
        world.User.timePlayedSeconds = 3725f;
        world.User.baseMonth = 30f;
        // AddBatch sets unitsRemaining to the full yield, so it is lowered afterwards: 50 - 10
        // gives the 40 units sold in the dialog.
        world.AddBatch("001-A", quality: 77, units: 50f).unitsRemaining = 10f;
        // Taken before the career ends, so that only sounds from the ending are counted.
        int mark = world.SoundMark;
        EndCareer(world);

        Assert.IsType<CreditsMenu>(UIManager.CurrentMenu);
        Assert.True(Dialog.Visible);
        Assert.True(Dialog.Part1Active);
        Assert.True(Dialog.Part1.ActiveSelf);
        Assert.False(Dialog.Part2.ActiveSelf);
        Assert.Equal("Next", Dialog.ButtonText);
        float months = world.User.GetMonths();
        Assert.Equal(months, world.User.monthsAtCompletion);
        // The last three lines are units sold, highest quality and batches brewed.
        Assert.Equal(string.Join("\n", "1 hour 2 minutes 5 seconds", Utils.GetPrettyDateString(months), StatsMenu.GetTotalProfit(), "40", "77", "1"),
            Dialog.StatsText);
        Assert.True(world.Game.Main.IsPauseRequested("gameOver"));
        // The credits stop the clock, hold the alert and the banners back and show without the top bar.
        Assert.True(world.Game.Main.IsPauseRequested(CreditsMenu.Instance.ClockPauseId));
        Assert.False(ChallengeAlert.Instance.Enabled);
        Assert.False(NotificationBanner.Instance.Enabled);
        Assert.True(FrameworkSeams.Shell.Value.IsFrontEndMenu(CreditsMenu.Instance));
        // The credits wait behind the dialog and do not roll until its second part is accepted.
        Assert.False(Scroller.Enabled);
        world.Seconds(0.3f);
        // An exact count, so a missing chime fails as well as an extra one.
        Assert.Equal(4, world.SoundsSince(mark).Count(s => s == "notification_2"));
    }

    [Fact]
    public void Next_turns_to_the_second_part_and_the_dialog_starts_at_the_first_again_after_it_hid()
    {
        using var world = new ProgressionWorld();
        EndCareer(world);
        world.Tap(Dialog.Button);
        Assert.False(Dialog.Part1Active);
        Assert.True(Dialog.Part2.ActiveSelf);
        Assert.False(Dialog.Part1.ActiveSelf);
        Assert.Equal("Okay", Dialog.ButtonText);

        // Hidden and shown without the button, so the return to the first part has to come from
        // the dialog's own hide or show.
        Dialog.Hide();
        Dialog.Show();
        Assert.True(Dialog.Part1Active);
        Assert.Equal("Next", Dialog.ButtonText);
    }

    [Fact]
    public void Okay_rolls_the_credits_and_when_they_are_over_saving_comes_back_and_the_game_is_left()
    {
        using var world = new ProgressionWorld();
        EndCareer(world);
        world.Tap(Dialog.Button);
        world.Seconds(0.3f);
        world.Tap(Dialog.Button);
        // A second tap while the dialog shrinks away changes nothing.
        Dialog.ButtonClicked();
        world.Seconds(0.5f);
        Assert.False(Dialog.Visible);
        Assert.True(Scroller.Enabled);
        Assert.False(world.Game.Main.HasExitedGame);

        // Fetched before the run, because its position is read after the game has been left.
        var end = Scroller.EndPoint;
        // The limit makes a roll that never ends fail here instead of hanging the test.
        Assert.True(world.Game.RunUntil(() => world.Game.Main.HasExitedGame, 60 * 60));
        // The game may be left only once the end point has passed the top edge of the view.
        Assert.True(end.WorldPosition.Y > UiCamera.Current.ViewBox.MaxY);
        Assert.False(Scroller.Enabled);
        Assert.True(SaveManager.Instance.SaveEnabled);
        Assert.False(world.Game.Main.IsPauseRequested("gameOver"));
        // A handler left behind would run the career's ending again after the next roll.
        Assert.Equal(0, Scroller.onFinish.Count);
    }

    [Fact]
    public void A_finger_on_the_credits_holds_them_and_drags_them_and_letting_go_rolls_them_on()
    {
        using var world = new ProgressionWorld();
        world.Open(CreditsMenu.Instance);
        CreditsMenu.Instance.Begin();
        // Lets the title roll for a while first, since the press goes to wherever it then stands.
        world.Seconds(8f);
        var wrapper = Scroller.Node;
        var title = wrapper.Find("Title");
        var press = new Vector2(title.WorldPosition.X, title.WorldPosition.Y);

        world.Game.Host.Input.Press(press);
        world.Frames(2);
        Assert.True(Scroller.Pressed);
        // Measured after the press has been taken in, so movement before the hold does not count.
        float held = wrapper.LocalPosition.Y;
        world.Seconds(1f);
        Assert.Equal(held, wrapper.LocalPosition.Y, 3);

        for (int i = 1; i <= 10; i++)
        {
            // MoveTo takes a position, not a step, so each one is reckoned from the press: 6, 12
            // and so on up to 60 units.
            world.Game.Host.Input.MoveTo(press + new Vector2(0f, 6f * i));
            world.Frames(1);
        }
        // Compared to whole units, which leaves room for small rounding in the drag.
        Assert.Equal(held + 60f, wrapper.LocalPosition.Y, 0);

        world.Game.Host.Input.Release();
        world.Frames(2);
        Assert.False(Scroller.Pressed);
        float released = wrapper.LocalPosition.Y;
        world.Seconds(1f);
        // More than 30 units in a second shows real rolling, not a last bit of drift.
        Assert.True(wrapper.LocalPosition.Y > released + 30f);
    }

    [Fact]
    public void Credits_rolled_from_the_extras_end_with_their_own_callback_once_and_no_special_ending()
    {
        using var world = new ProgressionWorld();
        world.Open(CreditsMenu.Instance);
        int ended = 0;
        Scroller.onFinish += () => ended++;
        CreditsMenu.Instance.Begin();
        Assert.True(world.Game.RunUntil(() => ended > 0, 60 * 60));
        // Runs on after the first call, so that a second one would be noticed.
        world.Seconds(2f);
        Assert.Equal(1, ended);
        Assert.False(Scroller.SpecialEndingPlaying);

        // Leaving the credits lets the alert and the banners show again.
        world.Open(EventsMenu.Instance);
        Assert.True(ChallengeAlert.Instance.Enabled);
        Assert.True(NotificationBanner.Instance.Enabled);
    }

    [Fact]
    public void The_special_ending_plays_after_the_credits_and_gives_the_music_and_the_staff_back_before_leaving()
    {
        using var world = new ProgressionWorld();
        // Set before the roll starts. The flag is static, and the check further down that it was
        // cleared keeps it from reaching a later roll.
        CreditsScroller.showSpecialEnding = true;
        EndCareer(world);
        var staff = Node.FindGlobal("CharacterContainer");
        // Nullable, so a callback that never ran leaves null and fails the checks at the end.
        bool? staffShownAtEnd = null, musicAtEnd = null;
        // Subscribed before the dialog's own end, so it sees the game as the ending leaves it.
        Scroller.onFinish += () =>
        {
            staffShownAtEnd = staff.ActiveSelf;
            musicAtEnd = world.Game.Main.music != null;
        };
        world.Tap(Dialog.Button);
        world.Seconds(0.3f);
        world.Tap(Dialog.Button);
        Assert.True(world.Game.RunUntil(() => Scroller.SpecialEndingPlaying, 60 * 60));
        Assert.False(CreditsScroller.showSpecialEnding);
        Assert.False(world.Game.Main.HasExitedGame);
        world.Frames(2);
        Assert.False(staff.ActiveSelf);
        Assert.Null(world.Game.Main.music);

        // Allows more than the plain roll does, as the special ending has to play out before the
        // game is left.
        Assert.True(world.Game.RunUntil(() => world.Game.Main.HasExitedGame, 60 * 90));
        Assert.True(staffShownAtEnd);
        Assert.True(musicAtEnd);
        Assert.False(Scroller.SpecialEndingPlaying);
        Assert.True(SaveManager.Instance.SaveEnabled);
    }
}
