/*
 * Tests how UIManager moves between menus and what showing or hiding one sets off. ChangeMenu and
 * GoBack edit the BreadCrumbs list, whose last entry is the current menu, and play slide clips on
 * the menus' nodes. Showing a menu can also raise named pause requests and report a view. NoMenu
 * stands for the brewery view at the home position and behaves differently from ordinary screens.
 * Clips, the pause indicator and the title change need frames to complete, so the tests advance
 * time before checking them.
 */
using System.Numerics;
using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Ui;

namespace Vorn.Framework.Tests.UI;

/// <summary>Two plain screens on a template of their own, for the menu tests.</summary>
public sealed class ScreenA : MenuBaseSingleton<ScreenA>
{
    /// <summary>
    /// Private, so instances come from the singleton; each screen class therefore has one node and
    /// one place in the list.
    /// </summary>
    ScreenA() { }
    public override string PrefabPath => "TestScreen";
    public int BackCalls;
}

public sealed class ScreenB : MenuBaseSingleton<ScreenB>
{
    ScreenB() { }
    public override string PrefabPath => "TestScreen";
}

/// <summary>A screen that stops the game clock while it shows.</summary>
public sealed class ClockScreen : MenuBaseSingleton<ClockScreen>
{
    ClockScreen() { }
    public override string PrefabPath => "TestScreen";
    public override void Init()
    {
        // The base runs first, and the setting is then applied on top of whatever it prepared.
        base.Init();
        DisableGameClockOnShow = true;
    }
}

public class MenuNavigationTests : UITest
{
    public MenuNavigationTests()
    {
        // The screens give only TestScreen as their path; the template has to be registered under
        // the Prefabs/Menus/ folder to be found.
        Resources.RegisterTemplate("Prefabs/Menus/TestScreen", "children:\n  Panel: { sliced: panel, size: [400, 300] }\n");
    }

    [Fact]
    public void Changing_to_the_current_menu_changes_nothing()
    {
        UIManager.ChangeMenu(ScreenA.Instance, true);
        // Half a second, enough for the slide in to end, so a clip playing later could only come
        // from the second change.
        Frames(30);
        int woosh = Audio.Instance.Pool.Count;
        var go = ScreenA.Instance.PrefabGo;
        var at = go.LocalPosition;

        // Passes the opposite flag on purpose, to show that the whole call is ignored and not just
        // the slide.
        UIManager.ChangeMenu(ScreenA.Instance, false);

        Assert.Single(UIManager.BreadCrumbs);
        Assert.True(UIManager.BackButtonGoesToPreviousMenu);   // the flag keeps its value
        Assert.False(go.Get<ClipPlayer>().IsPlaying);
        Assert.Equal(at, go.LocalPosition);
        Assert.Equal(woosh, Audio.Instance.Pool.Count);
    }

    [Fact]
    public void A_menu_visited_again_moves_to_the_end_and_back_returns_to_the_one_before()
    {
        UIManager.GoToHomeScreen();
        UIManager.ChangeMenu(ScreenA.Instance);
        UIManager.ChangeMenu(ScreenB.Instance);
        UIManager.ChangeMenu(ScreenA.Instance);
        // The first visit to A is removed when A is opened again, so the list holds no duplicates
        // and back from A leads to B.
        Assert.Equal(new MenuBase[] { NoMenu.Instance, ScreenB.Instance, ScreenA.Instance }, UIManager.BreadCrumbs);

        StandIns.Ui.GoesHome = false;
        UIManager.GoBack();
        Assert.Equal(ScreenB.Instance, UIManager.CurrentMenu);
        Assert.True(ScreenB.Instance.Visible);
        Assert.False(ScreenA.Instance.Visible);
        // A slides out to the left and is switched off when its clip ends; B slides in from the right.
        Assert.Equal(UIManager.kSlideOutLeft, ScreenA.Instance.PrefabGo.Get<ClipPlayer>().CurrentClip);
        Assert.Equal(UIManager.kSlideInRight, ScreenB.Instance.PrefabGo.Get<ClipPlayer>().CurrentClip);
        Seconds(0.5f);
        // The node stays active while its clip plays and is switched off only afterwards, though
        // Visible is already false right after GoBack.
        Assert.False(ScreenA.Instance.PrefabGo.ActiveSelf);
        Assert.Equal(Vector3.Zero with { Z = 1 }, ScreenB.Instance.PrefabGo.LocalPosition);
    }

    [Theory]
    [InlineData(true, false, false)]   // option on, no flag: home, alone in the list
    [InlineData(true, true, true)]     // option on, flag set by the last change: the previous menu, once
    [InlineData(false, false, true)]   // option off: always the previous menu
    public void Back_goes_home_or_to_the_previous_menu(bool goesHome, bool flag, bool expectPrevious)
    {
        StandIns.Ui.GoesHome = goesHome;
        UIManager.GoToHomeScreen();
        UIManager.ChangeMenu(ScreenA.Instance);
        // The list is now NoMenu, A, B. Going back either drops B alone, leaving NoMenu and A, or
        // drops both and leaves NoMenu.
        UIManager.ChangeMenu(ScreenB.Instance, flag);

        UIManager.GoBack();

        if (expectPrevious)
            Assert.Equal(new MenuBase[] { NoMenu.Instance, ScreenA.Instance }, UIManager.BreadCrumbs);
        else
            Assert.Equal(new MenuBase[] { NoMenu.Instance }, UIManager.BreadCrumbs);
        // One back clears the flag whichever way it went.
        Assert.False(UIManager.BackButtonGoesToPreviousMenu);
        if (flag && goesHome)
        {
            // The flag was a one-shot: the next back goes home.
            UIManager.GoBack();
            Assert.Equal(new MenuBase[] { NoMenu.Instance }, UIManager.BreadCrumbs);
        }
    }

    [Fact]
    public void A_screen_that_slid_out_comes_back_on_screen_when_shown_without_a_slide()
    {
        var a = ScreenA.Instance;
        a.Show(EAnimationStyle.Right);
        Seconds(0.5f);
        a.Hide(EAnimationStyle.Left);
        Seconds(0.5f);
        Assert.True(a.PrefabGo.LocalPosition.X < -1000);   // parked where the out-clip left it

        // Showing without a slide has no clip to bring the node back, so Show itself must reset
        // the position and activate the node.
        a.Show();

        Assert.Equal(0f, a.PrefabGo.LocalPosition.X);
        Assert.Equal(0f, a.PrefabGo.LocalPosition.Y);
        Assert.True(a.PrefabGo.ActiveInHierarchy);
    }

    [Fact]
    public void Showing_raises_its_requests_once_and_reports_one_view()
    {
        StandIns.Ui.AutoPause = true;
        var screen = ClockScreen.Instance;
        screen.Show();
        screen.Show();
        // The second Show finds the screen already visible, so neither the clock pause nor the
        // auto pause is raised again.
        Assert.Equal(1, Pauses.CountOf(screen.ClockPauseId, true));
        Assert.Equal(1, Pauses.CountOf("autoPause", true));
        Assert.Equal(1, Views("TestScreen"));

        screen.Hide();
        // The clock request belongs to this screen and goes with it, unlike the auto pause checked
        // next.
        Assert.False(Pauses.IsRaised(screen.ClockPauseId));
        Assert.True(Pauses.IsRaised("autoPause"));   // hiding never withdraws it

        // Nothing automatic while a batch brews, or after the pause button suspended it.
        StandIns.Ui.Brewing = true;
        ScreenA.Instance.Show();
        Assert.Equal(1, Pauses.CountOf("autoPause", true));
    }

    [Fact]
    public void The_brewery_view_fades_the_backdrop_withdraws_auto_pause_and_reports_no_view()
    {
        // Raised by hand so that there is a request for the brewery view to withdraw.
        Pauses.SetPause("autoPause", true);

        NoMenu.Instance.Show();

        Assert.False(Pauses.IsRaised("autoPause"));
        Assert.False(NoMenu.Instance.Visible);
        Assert.False(StandIns.Shell.BackButton);
        // Show only asks for a refresh; the indicator is untouched until a frame runs.
        Assert.Equal(0, StandIns.Ui.PauseIndicatorUpdates);
        Frames(1);
        Assert.Equal(1, StandIns.Ui.PauseIndicatorUpdates);   // refreshed at the next pass of the pump

        // Forced to false so that the true seen after Hide must have been set by Hide.
        StandIns.Ui.AutoPauseCurrentlyAllowed = false;
        NoMenu.Instance.Hide();
        Assert.True(StandIns.Shell.BackButton);
        Assert.True(StandIns.Ui.AutoPauseCurrentlyAllowed);
        // Events are read from the queue, where they collect while analytics is off.
        Assert.Equal(0, Analytics.RequestQueue.Count(r => r.type == QueuedAnalyticsRequest.ERequestType.View));
    }

    [Fact]
    public void Reading_the_brewery_views_template_path_is_logged_as_an_error()
    {
        Assert.Equal("", NoMenu.Instance.PrefabPath);
        // The mistake is reported through the log instead of an exception, so the caller carries
        // on.
        Assert.True(Log.Contains(LogLevel.Error, "Something is attempting access NoMenu PrefabPath"));
    }

    [Fact]
    public void Leaving_for_the_title_screen_from_the_brewery_waits_for_the_tint()
    {
        // The title menu is supplied by the shell, so it has to be set before the call; ScreenB
        // plays that part here.
        StandIns.Shell.TitleScreen = ScreenB.Instance;
        UIManager.GoToHomeScreen();

        UIManager.GoToTitleScreenMenu();
        // Straight after the call the brewery is still current, because the change is made only
        // once the tint has run; 0.6 s covers it.
        Assert.Equal(NoMenu.Instance, UIManager.CurrentMenu);
        Seconds(0.6f);

        Assert.Equal(1, StandIns.Ui.SceneClears);
        // The list starts afresh with the title screen alone, so back has no brewery view to
        // return to.
        Assert.Equal(new MenuBase[] { ScreenB.Instance }, UIManager.BreadCrumbs);
    }
}
