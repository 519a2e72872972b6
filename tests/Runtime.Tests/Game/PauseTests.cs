/*
 * Checks how named pause requests, the player's toggle, the back key, dialogs and the tutorial
 * combine into one paused state, and what the indicator and the button show for it. The
 * constructor brings a headless game to a running, unpaused scene view. The tests then drive it
 * mainly through Run, which turns one word into one action, and read the outcome from the root
 * object. The table test compares the state after a row's last word, while the other tests also
 * look at steps in between or let time pass. xUnit makes a new instance for each case, so no pause
 * carries over.
 */
using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Backend;
using Vorn.Runtime.Tests.Harness;
using Vorn.Tests.Support;
using VornData;

namespace Vorn.Runtime.Tests.Game;

/// <summary>Pause requests in sequence, the player's toggle, and what the indicator and the pause button show.</summary>
public sealed class PauseTests : IDisposable
{
    readonly GameHarness _game = GameHarness.Boot();

    public PauseTests()
    {
        // The tutorial has to be done here because a tutorial step can refuse the toggle, as the
        // "tutorial tap" row shows.
        _game.CreateGame("Pauses", 1, HarnessContent.FirstEmployees, tutorialDone: true);
        // A started game on the scene view, nothing pausing it. The game's own pause button (the top bar's, or a
        // stand-alone one where no top bar exists) registers itself with the root object.
        if (Main.pauseButton == null)
        {
            Resources.Instantiate(PauseButton.kTemplatePath, _game.Host.Camera);
            _game.Frame();
        }
        // CreateGame has already started the game once; this second start runs with a pause button
        // in place. Seconds(1) then runs 60 frames at the default step of 1/60.
        _game.Main.StartGame(false);
        _game.Seconds(1);
    }

    PauseButton _button => Main.pauseButton;

    public void Dispose() => _game.Dispose();

    VornMain Main => _game.Main;

    TopBarStandIn _topBar;
    TopBarStandIn TopBar => _topBar ??= TopBarStandIn.Wire();

    void Run(string step)
    {
        switch (step)
        {
            case "tap": Main.PlayerTappedPause(); break;
            case "back": _game.PressKey(Key.Escape); break;
            case "topbar": TopBar.Shown = true; break;
            case "notopbar": TopBar.Shown = false; break;
            case "tutorial":
                VornMain.User.tutorialStep = ETutorialStep.ReadAboutJobs;
                // The running step is the tutorial's own; the stored one only follows it at save points.
                TutorialManager.Instance.SessionTutorialStep = ETutorialStep.ReadAboutJobs;
                break;
            case "dialog": UIManager.ShowModal("TestDialog", "Title", "Text", false, "Okay"); break;
            case "close": UIManager.HideTopModal(); break;
            default:
                // "+system" becomes SetPause("system", true) and "-system" the same with false.
                // Only a leading plus raises, so a new word needs its own case above, or it lands
                // here as a request name without its first letter.
                Main.SetPause(step.Substring(1), step[0] == '+');
                break;
        }
    }

    public static TheoryData<string, bool, bool, bool> Sequences => new()
    {
        // steps, then: paused, pause indicator shown, pause button shown
        { "", false, false, true },
        { "+system +system -system", false, false, true },
        { "+system", true, true, false },
        { "+system tap", true, true, false },
        { "+system tap -system", false, false, true },
        { "+autoPause", true, true, true },
        { "+autoPause tap", false, false, true },
        { "tap", true, true, true },
        { "tap tap", false, false, true },
        { "tap dialog", true, false, true },
        { "tap dialog close", true, true, true },
        { "+messageModal tap", true, true, false },
        { "tutorial tap", false, false, true },
        { "notopbar back", false, false, true },
        { "topbar back", true, true, true },
        { "topbar back back", false, false, true },
        { "topbar tutorial back", false, false, true },
        { "topbar dialog back", false, false, true },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Requests_toggles_and_what_shows(string steps, bool paused, bool indicator, bool button)
    {
        // Dropping empty entries lets a row without steps run nothing; an empty step would make
        // Substring(1) throw in Run.
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Run(step);

        Assert.Equal(paused, Main.Paused);
        Assert.Equal(indicator, PauseIndicator.Instance.Visible);
        Assert.Equal(button, _button.Visible);
        // At most one of the two icons is active: play while paused, pause while running, and
        // neither when the button is hidden, as after "+system".
        Assert.Equal(button && paused, _button.playGo.ActiveSelf);
        Assert.Equal(button && !paused, _button.pauseGo.ActiveSelf);
    }

    [Fact]
    public void The_toggle_clears_an_automatic_pause_and_holds_further_ones_off_until_the_scene_view_is_left()
    {
        Run("+autoPause");
        Run("tap");
        Assert.False(Main.Paused);
        Assert.False(Main.autoPauseCurrentlyAllowed);
        // The tap only removed the automatic request; it did not put a "player" request in its
        // place.
        Assert.False(Main.IsPauseRequested("player"));

        NoMenu.Instance.Hide();
        Assert.True(Main.autoPauseCurrentlyAllowed);
    }

    [Fact]
    public void A_paused_game_adds_play_time_but_no_game_time()
    {
        var user = VornMain.User;
        float months = user.GetMonths();
        float played = user.timePlayedSeconds;
        Run("tap");
        _game.Seconds(2);
        Assert.Equal(months, user.GetMonths());
        // Two seconds are 120 frames; the 0.1 s of slack absorbs rounding, while the months above
        // must match exactly.
        Assert.True(user.timePlayedSeconds >= played + 1.9f);

        Run("tap");
        _game.Seconds(2);
        Assert.True(user.GetMonths() > months);
    }

    [Fact]
    public void Leaving_a_game_drops_every_request_and_raises_system()
    {
        Run("tap");
        Run("+itemShopModal");
        Main.ExitGame();
        Assert.Equal(new[] { "system" }, Main.ActivePauseRequests);
        // The indicator stays hidden although "system" is still requested, unlike in the "+system"
        // row, where a game is running.
        Assert.False(PauseIndicator.Instance.Visible);
    }
}
