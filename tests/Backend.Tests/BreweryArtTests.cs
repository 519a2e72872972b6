/*
 * Checks the game's sprite art against the asset folder beside the test binaries: grid files are
 * parsed, atlases are built, and names, borders and pixels are then inspected. The template test
 * takes two steps: SpritesNamedByTemplates walks the prefab YAML to collect names, then the names
 * are looked up in the registered resources while a headless host is alive. The atlas tests work
 * on freshly built atlases and need no host. AppIconTests compares the finished app icon with one
 * built without an asset folder.
 */
using Vorn.Game.Art;
using Vorn.Platform.Art;
using Vorn.Platform.Assets;
using Vorn.Platform.Hosting;
using YamlDotNet.RepresentationModel;

namespace Vorn.Backend.Tests;

public class BreweryArtTests
{
    /// <summary>The repository's sprite grids, copied beside the tests by the build.</summary>
    static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    [Fact]
    public void The_shipped_grid_files_parse_without_mistakes()
    {
        var files = BreweryArt.ReadGridFolder(Path.Combine(AssetsFolder, BreweryArt.GridFolder));
        // Without this check an empty folder would pass, because no files means no errors.
        Assert.NotEmpty(files);
        var errors = new List<string>();
        // Parse adds to one shared list, so a single run reports the mistakes of all files
        // together.
        foreach (var (name, text) in files) SpriteGrid.Parse(text, name, errors);
        Assert.Empty(errors);
    }

    /// <summary>
    /// The sprite names the game's templates use: the value of every sprite, sliced, tiled and filled key, or the
    /// sprite-name inside it. The platform tests' own templates (Prefabs/Test) use their test art and are left out.
    /// </summary>
    static SortedSet<string> SpritesNamedByTemplates()
    {
        // A name used by several templates is kept once. Ordinal comparison keeps names that
        // differ only in case apart.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        void Walk(YamlNode node)
        {
            if (node is YamlSequenceNode list)
                foreach (var item in list) Walk(item);
            // Scalars end the recursion here, and so do sequences, whose items were walked just
            // above.
            if (node is not YamlMappingNode map) return;
            foreach (var (k, v) in map.Children)
            {
                if (k is YamlScalarNode { Value: "sprite" or "sliced" or "tiled" or "filled" })
                {
                    // Two shapes count: sprite: coin adds coin, and a mapping under sprite that
                    // holds sprite-name: coin adds coin too. An empty value adds nothing.
                    if (v is YamlScalarNode { Value: { Length: > 0 } name }) names.Add(name);
                    else if (v is YamlMappingNode m && m.Children.TryGetValue(new YamlScalarNode("sprite-name"), out var n) && n is YamlScalarNode { Value: { Length: > 0 } inner })
                        names.Add(inner);
                }
                // Descend even below a matched key, since its mapping may hold further sprite
                // keys; the set absorbs a name met twice.
                Walk(v);
            }
        }
        string prefabs = Path.Combine(AssetsFolder, "Prefabs");
        foreach (var file in Directory.EnumerateFiles(prefabs, "*.yaml", SearchOption.AllDirectories))
        {
            // The separator is part of the prefix, so Test/a.yaml is skipped but Testing/a.yaml is
            // still read.
            if (Path.GetRelativePath(prefabs, file).StartsWith("Test" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            var yaml = new YamlStream();
            yaml.Load(new StringReader(File.ReadAllText(file)));
            foreach (var doc in yaml.Documents) Walk(doc.RootNode);
        }
        return names;
    }

    [Fact]
    public void Every_sprite_the_templates_name_is_in_an_atlas_with_borders_inside_it()
    {
        var atlases = BreweryArt.BuildAtlases(BreweryArt.ReadGridFolder(Path.Combine(AssetsFolder, BreweryArt.GridFolder)));
        // ToDictionary throws on a repeated key, so the test also fails here when two sprites
        // share a name, within one atlas or across two.
        var sprites = atlases.SelectMany(a => a.Sprites).ToDictionary(s => s.Name);

        string[] named =
        {
            "panel", "panel_wood", "button", "button_blue", "button_red", "button_grey", "scrim", "close", "coin",
            "checkbox", "checkbox_on", "slider_track", "slider_fill", "slider_knob", "input", "row", "row_alt",
            "row_selected", "banner", "tooltip", "bar_bg", "bar_fill", "scroll_thumb", "divider", "backdrop", "white",
            "trophy", "recipe", "brew", "star", "lock", "pause", "back", "menu", "check",
        };
        foreach (var name in named)
        {
            Assert.True(sprites.TryGetValue(name, out var s), $"sprite '{name}' is missing");
            // Opposite borders may meet but not overlap: on a sprite 10 wide, 5 and 5 pass, 6 and
            // 5 fail.
            Assert.True(s.Border.Left + s.Border.Right <= s.Width && s.Border.Top + s.Border.Bottom <= s.Height, $"borders of '{name}' exceed it");
        }
        // Pixel art is sampled without smoothing; the drawn art is smoothed.
        Assert.True(atlases.Single(a => a.Name == BreweryArt.IconAtlasName).PointFiltered);
        Assert.False(atlases.Single(a => a.Name == BreweryArt.AtlasName).PointFiltered);
    }

    [Fact]
    public void Every_sprite_a_template_names_is_there_once_the_games_art_is_registered()
    {
        var fromTemplates = SpritesNamedByTemplates();
        Assert.Contains("panel", fromTemplates);   // the walk found the templates at all
        using var host = new HeadlessHost();
        Resources.AddFolder(AssetsFolder);
        // What the game registers: the interface art at start-up, the scene and character art with the first scene.
        ArtRegistration.RegisterAll(AssetsFolder);
        SceneArt.RegisterAll();
        Assert.DoesNotContain(fromTemplates, n => Resources.FindSprite(n) == null);
    }

    [Fact]
    public void A_grid_sprite_cannot_replace_a_drawn_one()
    {
        // One palette colour and two sprites of a single pixel: panel, whose name the drawn art
        // already uses, and extra, whose name is free.
        var grids = new[] { KeyValuePair.Create("x.txt", "palette: k=000000\n[panel]\nk\n\n[extra]\nk\n") };
        var atlases = BreweryArt.BuildAtlases(grids);
        var icons = atlases.Single(a => a.Name == BreweryArt.IconAtlasName);
        Assert.Null(icons.Get("panel"));
        Assert.NotNull(icons.Get("extra"));
        // The grid's panel is 1 pixel wide, so a greater width proves that the drawn one was kept.
        Assert.True(atlases.Single(a => a.Name == BreweryArt.AtlasName).Get("panel").Width > 1);
    }

    [Fact]
    public void Stretchable_panels_are_opaque_in_their_centre_and_the_scrim_is_see_through()
    {
        var ui = BreweryArt.BuildAtlases().Single(a => a.Name == BreweryArt.AtlasName);
        foreach (var name in new[] { "panel", "panel_wood", "button", "input", "row", "banner" })
        {
            var s = ui.Get(name);
            // X and Y are the sprite's place in the atlas image, so half its size is added to
            // reach the centre.
            var c = ui.Image[s.X + s.Width / 2, s.Y + s.Height / 2];
            Assert.True(c.A == 255, $"'{name}' is not opaque in its centre");
        }
        var scrim = ui.Get("scrim");
        var sc = ui.Image[scrim.X + 1, scrim.Y + 1];
        // Alpha runs to 255, so the range accepts roughly 39% to 86% cover: neither invisible nor
        // solid.
        Assert.InRange(sc.A, 100, 220);
    }
}

public class AppIconTests
{
    static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    [Fact]
    public void The_icon_is_the_mug_of_our_icons_on_a_rounded_wood_tile()
    {
        var icon = AppIcon.Build(AssetsFolder);
        Assert.Equal((AppIcon.kSize, AppIcon.kSize), (icon.Width, icon.Height));
        Assert.Equal(0, icon[0, 0].A);                                   // rounded corners
        Assert.Equal(new Vorn.Platform.Rendering.Color32(0x3b, 0x24, 0x14, 255), icon[AppIcon.kSize / 2, 1]);   // the ink rim

        // The mug's amber body fills the middle, where the bare tile would be wood.
        var bare = AppIcon.Build(null);
        // The window from 8 to 55 on both axes holds 48 x 48 = 2304 pixels. The amber count takes
        // one exact colour, so blended or shaded pixels are not in it.
        int differing = 0, amber = 0;
        for (int y = 8; y < 56; y++)
            for (int x = 8; x < 56; x++)
            {
                if (icon[x, y] != bare[x, y]) differing++;
                if (icon[x, y] == new Vorn.Platform.Rendering.Color32(0xff, 0xc8, 0x45, 255)) amber++;
            }
        // More than 600 of 2304 is just over a quarter of the window, so a missing or tiny mug
        // fails.
        Assert.True(differing > 600, $"only {differing} pixels of the mug");
        Assert.True(amber > 100, $"only {amber} amber pixels");
    }
}
