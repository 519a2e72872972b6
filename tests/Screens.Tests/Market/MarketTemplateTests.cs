/*
 * Checks that the art and templates of the market screens match what the screen classes expect.
 * MarketScreenTemplates is the source of truth: its bindings list the parts, components and clips
 * of each template, and its Sprites list the pictures. Each test starts a MarketWorld first, then
 * loads the resources or screens, and reads the game's warnings last so that those raised by the
 * loading are included.
 */
using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Ui;

namespace Vorn.Screens.Tests.Market;

/// <summary>Every template of the market screens carries the parts its class binds, and the pictures they show exist.</summary>
public class MarketTemplateTests
{
    /// <summary>
    /// A row holds just the template path; the test finds the binding again with Single, so a path
    /// listed twice would fail there.
    /// </summary>
    public static IEnumerable<object[]> Templates() =>
        MarketScreenTemplates.All.Select(b => new object[] { b.Template });

    [Theory]
    [MemberData(nameof(Templates))]
    public void Template_has_every_bound_part(string path)
    {
        using var world = new MarketWorld();
        var binding = MarketScreenTemplates.All.Single(b => b.Template == path);
        var go = Resources.Instantiate(path, null);
        Assert.NotNull(go);
        var missing = new List<string>();
        // Misses are gathered instead of asserted one at a time, so a failure names them all. A
        // path of "." means the template's root, and a component of a derived type also counts.
        foreach (var part in binding.Parts)
        {
            var node = part.Path == "." ? go : go.Find(part.Path);
            if (node == null)
                missing.Add(part.Path);
            else if (part.Component != null && !node.Components.Any(c => part.Component.IsInstanceOfType(c)))
                missing.Add(part.Path + " (" + part.Component.Name + ")");
        }
        // A missing node, a node without a ClipPlayer and a player without the named clip all end
        // as null here and are reported alike.
        foreach (var clip in binding.Clips ?? Array.Empty<UITemplates.ClipUse>())
        {
            var player = (clip.Path == "." ? go : go.Find(clip.Path))?.Get<ClipPlayer>();
            if (player?.GetClip(clip.Clip) == null)
                missing.Add(clip.Path + " clip " + clip.Clip);
        }
        Assert.Empty(missing);
        Assert.DoesNotContain(world.Game.Warnings, w => w.Contains(path.Split('/').Last(), StringComparison.Ordinal));
    }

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
        // Matches any warning that mentions these names, so it has to stay after the Instance
        // calls above, which build the remaining screens.
        Assert.DoesNotContain(world.Game.Warnings, w => w.Contains(" has no child ", StringComparison.Ordinal)
            || w.Contains("Market", StringComparison.Ordinal) || w.Contains("TopBar", StringComparison.Ordinal)
            || w.Contains("Storage", StringComparison.Ordinal) || w.Contains("TermsOfSale", StringComparison.Ordinal));
    }
}
