/*
 * Runs the shared loading screen through headless frames and checks when its cover goes away, what
 * it reports and how the long-load warning behaves. Every test starts from a world with a
 * quarter-second step, begins named tasks with BeginLoad and then advances frames. A task ends
 * when its check returns true, when FinishLoad names it or when the warning's button is tapped.
 * Where reports are checked, the analytics mark is taken before the loads begin, so that only
 * later entries are read back.
 */
using Qel;

namespace Vorn.Screens.Tests.FrontEnd;

/// <summary>The "Working..." cover over named load tasks, their durations, the long-load warning and its way out.</summary>
public class LoadingScreenTests
{
    // A quarter-second step adds up exactly, so the 20-second mark falls on a frame.
    static FrontEndWorld QuarterSecondWorld() => new(options: o => o.Step = 0.25f);

    /// <summary>
    /// Yields the finish reports made since the mark, in the order they were sent. These strings
    /// end in the task's name and carry no duration, so the times have to be read from
    /// world.Reported.
    /// </summary>
    static IEnumerable<string> Finished(FrontEndWorld world, int mark) =>
        world.AnalyticsSince(mark).Where(a => a.StartsWith("Internal/Load Finished (ms)/", StringComparison.Ordinal));

    [Fact]
    public void The_cover_stays_until_every_task_is_done_and_reports_each_duration()
    {
        using var world = QuarterSecondWorld();
        var screen = LoadingScreenMenu.Instance;
        bool firstDone = false;
        int ran = 0;
        int mark = world.AnalyticsMark;
        screen.BeginLoad("First", () => firstDone, () => ran++);
        world.Game.Frames(2);
        // With no check of its own, this task can only end through FinishLoad, so it keeps the
        // cover up after First is done.
        screen.BeginLoad("Second", null, null);
        Assert.True(screen.Visible);
        Assert.Equal(-300f, screen.PrefabGo.LocalPosition.Z);
        world.Game.Frames(2);
        firstDone = true;
        world.Game.Frames(1);
        // Its completion action runs at the deferred calls that follow the check, once.
        Assert.Equal(new[] { "Second" }, screen.Tasks.Select(t => t.name));
        Assert.Equal(1, ran);
        world.Game.Frames(1);
        Assert.Equal(1, ran);
        Assert.True(screen.Visible);
        world.Game.Frames(3);
        // Seven of Second's frames have passed at this point. The reported time includes the next
        // frame as well, in which the task is completed.
        screen.FinishLoad("Second");
        world.Game.Frames(1);
        Assert.False(screen.Visible);
        // Each from its own start: the first waited five frames, the second began two frames later and waited eight.
        Assert.Equal(new[] { "Internal/Load Finished (ms)/First", "Internal/Load Finished (ms)/Second" }, Finished(world, mark));
        // At 250 ms a frame, five frames give 1250 and eight give 2000.
        var values = world.Reported.Where(r => r.action == "Load Finished (ms)").Select(r => (r.label, r.val)).ToList();
        Assert.Contains(("First", 1250), values);
        Assert.Contains(("Second", 2000), values);
    }

    [Fact]
    public void A_task_already_done_completes_in_the_first_frame_and_reports_it()
    {
        using var world = QuarterSecondWorld();
        int mark = world.AnalyticsMark;
        LoadingScreenMenu.Instance.BeginLoad("Quick", () => true, null);
        world.Game.Frames(1);
        Assert.False(LoadingScreenMenu.Instance.Visible);
        Assert.Single(Finished(world, mark));
    }

    [Fact]
    public void The_warning_shows_just_after_20_seconds_and_the_button_ends_every_task_unreported()
    {
        using var world = QuarterSecondWorld();
        var screen = LoadingScreenMenu.Instance;
        int mark = world.AnalyticsMark;
        int ran = 0;
        screen.BeginLoad("Load Game", () => false, () => ran++);
        screen.BeginLoad("Promo Code", null, null);
        // 80 frames of 0.25 s make exactly 20 s, which is not yet enough; the 81st brings 20.25 s
        // and the warning.
        world.Game.Frames(80);
        Assert.Equal(20f, screen.Accumulation);
        Assert.False(screen.LongLoadWarningVisible);
        world.Game.Frames(1);
        Assert.True(screen.LongLoadWarningVisible);
        Assert.Equal("It's taking longer than expected to load:\n[ffffff]Load Game, Promo Code[-]\nVorn may have encountered an error.\nIf problems persist, please try restarting the app.", screen.LongLoadText);
        Assert.Contains("Internal/Load Failed/Load Game, Promo Code", world.AnalyticsSince(mark));
        // The warning stays up for these frames, yet the failure is still reported only once.
        world.Game.Frames(8);
        Assert.Single(world.AnalyticsSince(mark), a => a.StartsWith("Internal/Load Failed", StringComparison.Ordinal));

        world.Tap(screen.LongLoadButton);
        world.Game.Frames(2);
        Assert.False(screen.Visible);
        // The button runs Load Game's completion action although its check never returned true.
        Assert.Equal(1, ran);
        Assert.Empty(Finished(world, mark));

        // Shown again, it counts from zero with the warning put away.
        screen.BeginLoad("Again", null, null);
        Assert.False(screen.LongLoadWarningVisible);
        world.Game.Frames(1);
        Assert.Equal(0.25f, screen.Accumulation);
        // The dots change with each frame and go round from three back to one.
        Assert.Equal("Working..", screen.LabelText);
        world.Game.Frames(1);
        Assert.Equal("Working...", screen.LabelText);
        world.Game.Frames(1);
        Assert.Equal("Working.", screen.LabelText);
    }

    [Fact]
    public void Duplicate_and_unknown_names_are_warned_about_and_ignored()
    {
        using var world = QuarterSecondWorld();
        var screen = LoadingScreenMenu.Instance;
        screen.BeginLoad("Create Game", null, null);
        screen.BeginLoad("Create Game", null, null);
        screen.FinishLoad("Nothing Like It");
        // The second BeginLoad adds no entry, and finishing an unknown name leaves the existing
        // task in the list.
        Assert.Single(screen.Tasks);
        Assert.Contains("Already loading a task named Create Game", world.Game.Warnings);
        Assert.Contains("Cannot find load task named Nothing Like It", world.Game.Warnings);
    }
}
