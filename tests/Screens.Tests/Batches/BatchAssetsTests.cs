using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Ui;

namespace Vorn.Screens.Tests.Batches;

/// <summary>The pictures the batch screens show by name exist, and the screens build at load without a warning.</summary>
public class BatchAssetsTests
{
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
