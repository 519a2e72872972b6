/*
 * Compares the lists in BatchScreenTemplates with the real assets: nodes, components, animation
 * clips and sprites. The template test runs once per listed template and gathers what is missing
 * before asserting, so one failure names the whole lot. The last test looks instead at the screens
 * the game built while loading, and at the warnings logged on the way.
 */
using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Ui;

namespace Vorn.Screens.Tests.Batches;

/// <summary>Every template of the batch screens carries the parts its class binds, and the pictures they show exist.</summary>
public class BatchTemplateTests
{
    public static IEnumerable<object[]> Templates() =>
        BatchScreenTemplates.All.Select(b => new object[] { b.Template });

    [Theory]
    [MemberData(nameof(Templates))]
    public void Template_has_every_bound_part(string path)
    {
        using var world = new BatchWorld();
        // Single also fails the test if two bindings name the same template path.
        var binding = BatchScreenTemplates.All.Single(b => b.Template == path);
        var go = Resources.Instantiate(path, null);
        Assert.NotNull(go);
        var missing = new List<string>();
        foreach (var part in binding.Parts)
        {
            // A path of "." stands for the template's root node. A part without a component type
            // needs just its node; otherwise a subclass of the type will do.
            var node = part.Path == "." ? go : go.Find(part.Path);
            if (node == null)
                missing.Add(part.Path);
            else if (part.Component != null && !node.Components.Any(c => part.Component.IsInstanceOfType(c)))
                missing.Add(part.Path + " (" + part.Component.Name + ")");
        }
        foreach (var clip in binding.Clips ?? Array.Empty<UITemplates.ClipUse>())
        {
            // A missing node, a node without a ClipPlayer and a player without the clip all end as
            // null here and are reported alike.
            var player = (clip.Path == "." ? go : go.Find(clip.Path))?.Get<ClipPlayer>();
            if (player?.GetClip(clip.Clip) == null)
                missing.Add(clip.Path + " clip " + clip.Clip);
        }
        Assert.Empty(missing);
        // Warnings are matched on the last segment of the path, the template's bare name.
        Assert.DoesNotContain(world.Game.Warnings, w => w.Contains(path.Split('/').Last(), StringComparison.Ordinal));
    }

    [Fact]
    public void Every_sprite_the_screens_name_is_in_an_atlas()
    {
        using var world = new BatchWorld();
        var missing = BatchScreenTemplates.Sprites.Where(s => Resources.FindSprite(s) == null).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_screens_build_at_load_without_warnings()
    {
        using var world = new BatchWorld();
        // The load built them (its steps 2 and 3); binding a missing node would have logged a warning.
        Assert.NotNull(BatchesMenu.Instance.PrefabGo);
        Assert.NotNull(BatchDetailModal.Instance.ContentsGo);
        Assert.NotNull(BatchCompleteModal.Instance.PrefabGo);
        Assert.DoesNotContain(world.Game.Warnings, w => w.Contains(" has no child ", StringComparison.Ordinal)
            || w.StartsWith("Batch", StringComparison.Ordinal) || w.Contains("GossipListItem", StringComparison.Ordinal));
    }
}
