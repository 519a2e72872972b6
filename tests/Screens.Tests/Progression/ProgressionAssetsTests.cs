/*
 * Boots a game, touches every progression screen and dialog, and then reads the warnings and
 * errors the harness gathered. The chimes are checked straight from the built samples without a
 * game, while the sound names are looked up through Resources in a booted one.
 */
using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Ui;

namespace Vorn.Screens.Tests.Progression;

/// <summary>Every progression screen builds quietly, and the chimes and sounds they play exist.</summary>
public class ProgressionAssetsTests
{
    [Fact]
    public void Every_screen_and_dialog_builds_without_a_warning_and_the_load_built_the_two_lists()
    {
        using var world = new ProgressionWorld();
        // The game's load built these two in its last step.
        Assert.NotNull(EventsMenu.Existing);
        Assert.NotNull(ChallengesMenu.Existing);
        // Instance is used only from here on, so the checks above see what the load built and not
        // a screen this test asked for.
        Assert.Equal("EventsMenu", EventsMenu.Instance.PrefabGo.Name);
        Assert.Equal("ChallengesMenu", ChallengesMenu.Instance.PrefabGo.Name);
        Assert.NotNull(StatsMenu.Instance.PrefabGo);
        Assert.NotNull(TipModal.Instance.Contents);
        Assert.NotNull(InsufficientFundsModal.Instance.PrefabGo);
        Assert.NotNull(GameOverModal.Instance.Part1);
        Assert.NotNull(CreditsMenu.Instance.Scroller);
        Assert.NotNull(CreditsMenu.Instance.Scroller.EndPoint);
        Assert.Equal("DebugMenu", DebugMenu.Instance.PrefabGo.Name);
        Assert.NotNull(ChallengeAlert.Instance.PrefabGo);
        // Gives the new screens two frames, so warnings from their first updates are caught too.
        world.Frames(2);
        var ours = new[] { "EventsMenu", "ChallengesMenu", "StatsMenu", "TipModal", "InsufficientFundsModal", "GameOverModal",
            "CreditsMenu", "DebugMenu", "ChallengeAlert", "EventListItem", "ChallengeListItem", "StatsLineItem", "CreditsScroller",
            "ExpandableListItemNBContent", "ChallengesSocialButton" };
        // Only warnings that name one of these objects count, but an error from anywhere fails the
        // test.
        Assert.DoesNotContain(world.Game.Warnings, w => ours.Any(o => w.Contains(o, StringComparison.Ordinal)));
        Assert.Empty(world.Game.Errors);
    }

    [Theory]
    [InlineData("notification_6")]
    // The contest-opened call the event runtime's banner plays.
    [InlineData("notification_5")]
    public void The_progression_chimes_are_audible_bounded_and_start_and_end_quietly(string name)
    {
        var clip = Assert.Single(Vorn.Game.Art.NotificationSounds.BuildAll(), c => c.Name == name);
        Assert.InRange(clip.Length, 0.2f, 1.5f);
        // The peak is taken on absolute values, so a loud negative swing counts; 0.95 stays below
        // full scale.
        Assert.InRange(clip.Samples.Max(MathF.Abs), 0.2f, 0.95f);
        // A clip that starts or stops far from zero would click.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f);
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f);
        // Max passes over NaN when other numbers are present, so each sample is tested by itself.
        Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v)));
    }

    [Fact]
    public void The_sounds_the_screens_play_exist()
    {
        using var world = new ProgressionWorld();
        // The name is passed as the message, so a failure says which sound is missing.
        foreach (var name in new[] { "woosh_2", "notification_2", "notification_3", "notification_6", "tick", "pok" })
            Assert.True(Resources.LoadAudio("Audio/" + name) != null, name);
    }
}
