/*
 * Checks the table in ProgressionTemplates against the real templates: each one is instantiated
 * and searched for the nodes, components and clips its binding lists. The other tests build the
 * screens themselves, look for warnings about them, and check the chimes and sounds they use.
 */
using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Ui;

namespace Vorn.Screens.Tests.Progression;

/// <summary>Every template of the progression screens carries what its class binds, and every screen builds quietly.</summary>
public class ProgressionTemplateTests
{
    /// <summary>
    /// Hands over only the path, which names the case in the test results; the test looks its
    /// binding up again.
    /// </summary>
    public static IEnumerable<object[]> Templates() => ProgressionTemplates.All.Select(b => new object[] { b.Template });

    [Theory]
    [MemberData(nameof(Templates))]
    public void Template_has_every_bound_part_and_clip(string path)
    {
        using var world = new ProgressionWorld();
        // Single also fails when two bindings claim the same template.
        var binding = ProgressionTemplates.All.Single(b => b.Template == path);
        var go = Resources.Instantiate(path, null);
        Assert.NotNull(go);
        // Gaps are collected rather than asserted one at a time, so one run reports all that a
        // template lacks.
        var missing = new List<string>();
        foreach (var part in binding.Parts)
        {
            // A path of "." means the template's root, which Find is not asked for.
            var node = part.Path == "." ? go : go.Find(part.Path);
            if (node == null)
                missing.Add(part.Path);
            else if (part.Component != null && !node.Components.Any(c => part.Component.IsInstanceOfType(c)))
                missing.Add(part.Path + " (" + part.Component.Name + ")");
        }
        // A binding may leave Clips null, which counts as having none.
        foreach (var clip in binding.Clips ?? Array.Empty<UITemplates.ClipUse>())
        {
            // A missing node, a node without a player and a player without the clip all end as
            // null and are reported alike.
            var player = (clip.Path == "." ? go : go.Find(clip.Path))?.Get<ClipPlayer>();
            if (player?.GetClip(clip.Clip) == null)
                missing.Add(clip.Path + " clip " + clip.Clip);
        }
        Assert.Empty(missing);
        world.Frames(1);
        // Warnings are matched on the last part of the path, so "A/B/Row" would look for "Row".
        // The frame before it lets the first update run.
        Assert.DoesNotContain(world.Game.Warnings, w => w.Contains(path.Split('/').Last(), StringComparison.Ordinal));
    }

    [Fact]
    public void Every_screen_and_dialog_builds_without_a_warning_and_the_load_built_the_two_lists()
    {
        using var world = new ProgressionWorld();
        // The game's load built these two in its last step.
        Assert.NotNull(EventsMenu.BuiltInstance);
        Assert.NotNull(ChallengesMenu.BuiltInstance);
        // The first use of Instance comes after the checks above, so it cannot be what built the
        // two lists.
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
        world.Frames(2);
        // Joins the table's template paths to the screen names, so a template added to the table
        // is covered without a change here.
        var ours = ProgressionTemplates.All.Select(b => b.Template).Concat(new[] { "EventsMenu", "ChallengesMenu", "StatsMenu",
            "TipModal", "InsufficientFundsModal", "GameOverModal", "CreditsMenu", "DebugMenu", "ChallengeAlert" }).ToList();
        Assert.DoesNotContain(world.Game.Warnings, w => ours.Any(o => w.Contains(o, StringComparison.Ordinal)));
        Assert.Empty(world.Game.Errors);
    }

    [Theory]
    [InlineData("notification_6")]
    // The contest-opened call the event runtime's banner plays.
    [InlineData("notification_5")]
    public void The_progression_chimes_are_audible_bounded_and_start_and_end_quietly(string name)
    {
        // Single requires exactly one clip of this name among those built.
        var clip = Assert.Single(Vorn.Game.Art.NotificationSounds.BuildAll(), c => c.Name == name);
        Assert.InRange(clip.Length, 0.2f, 1.5f);
        // The lower bound keeps the chime audible and the upper one keeps it from reaching full
        // scale, whichever way the wave swings.
        Assert.InRange(clip.Samples.Max(MathF.Abs), 0.2f, 0.95f);
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f);
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f);
        // The peak check alone would not reveal a NaN among ordinary samples.
        Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v)));
    }

    [Fact]
    public void The_sounds_the_screens_play_exist()
    {
        using var world = new ProgressionWorld();
        // Loading needs a booted game, unlike the chime test, which reads the built clips
        // directly.
        foreach (var name in new[] { "woosh_2", "notification_2", "notification_3", "notification_6", "tick", "pok" })
            Assert.True(Resources.LoadAudio("Audio/" + name) != null, name);
    }
}
