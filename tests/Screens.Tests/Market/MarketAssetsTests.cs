using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Ui;

namespace Vorn.Screens.Tests.Market;

/// <summary>The pictures the market screens show by name exist, and the screens build without a warning.</summary>
public class MarketAssetsTests
{
    [Fact]
    public void Every_sprite_the_screens_name_is_in_an_atlas()
    {
        using var world = new MarketWorld();
        var missing = MarketScreenTemplates.Sprites.Where(s => Resources.FindSprite(s) == null).ToList();
        Assert.Empty(missing);
        Assert.DoesNotContain(world.Game.Warnings, w => w.StartsWith("art:", StringComparison.Ordinal) && w.Contains("market.txt"));
    }

    [Fact]
    public void The_screens_build_without_warnings()
    {
        using var world = new MarketWorld();
        // The load built the top bar, the marketplaces screen and the terms of sale; the others are made here.
        Assert.NotNull(TopBarMenu.Existing?.PrefabGo);
        Assert.NotNull(MarketplaceMenu.Existing?.PrefabGo);
        Assert.NotNull(TermsOfSaleMenu.Existing?.PrefabGo);
        Assert.NotNull(MarketResearchModal.Instance.ContentsGo);
        Assert.NotNull(StorageMenu.Instance.PrefabGo);
        Assert.Equal(TopBarMenu.kEntries.Count, TopBarMenu.Instance.Entries.Count);
        Assert.DoesNotContain(world.Game.Warnings, w => w.Contains(" has no child ", StringComparison.Ordinal)
            || w.Contains("Market", StringComparison.Ordinal) || w.Contains("TopBar", StringComparison.Ordinal)
            || w.Contains("Storage", StringComparison.Ordinal) || w.Contains("TermsOfSale", StringComparison.Ordinal));
    }
}
