/*
 * Compares the names written in the content files with what CharacterArt and the resource
 * templates can really supply. Content reads a YAML file from the source tree, a regular
 * expression pulls the names out of its text, and each name is then looked up in a booted game.
 * The game has to be booted before the lookups, as the sprites and templates are asked for through
 * Resources. One further test names a look that has not been drawn yet and follows it through
 * CharacterArt.EnsureFrame.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Vorn.Game.Art;
using Vorn.Platform.Assets;
using Vorn.Runtime.Tests.Harness;

namespace Vorn.Runtime.Tests.Scene;

/// <summary>The scene art against the shipped content: every look and every piece of equipment the data names is drawn.</summary>
public sealed class ArtTests
{
    /// <summary>
    /// The compiler fills in the path of this source file, and three steps up from its folder lead
    /// to the root that holds content. Callers must leave the second argument out, and moving this
    /// file to another depth breaks the path.
    /// </summary>
    static string Content(string file, [CallerFilePath] string here = "") =>
        File.ReadAllText(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content", file));

    [Fact]
    public void Every_frame_the_shipped_outfits_name_belongs_to_a_look_drawn_from_the_looks_file()
    {
        using var game = GameHarness.Boot();
        var kit = CharacterArt.LoadKit();
        // Group 1 is the text between the square brackets, so only lists written inline are seen,
        // not lists with dashes. An empty list adds no names.
        var frames = Regex.Matches(Content("outfits.yaml"), @"frameSpriteNames:\s*\[([^\]]*)\]")
            .SelectMany(m => m.Groups[1].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            .ToArray();
        // Without this, a pattern that no longer matches the file would let the loop below pass
        // without checking anything.
        Assert.NotEmpty(frames);

        foreach (var frame in frames)
        {
            string look = CharacterArt.LookNameOf(frame);
            Assert.True(look != null, frame + " is not named {look}_{animation}_{n}");
            Assert.True(kit.Looks.ContainsKey(look), "the look '" + look + "' is not in looks.txt");
            Assert.NotNull(Resources.FindSprite(frame));
        }
        // Checked after the loop so that warnings raised by the lookups themselves count as well.
        Assert.DoesNotContain(game.Warnings, w => w.StartsWith("character art:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_look_the_file_does_not_have_is_drawn_when_first_asked_for_with_every_frame()
    {
        using var game = GameHarness.Boot();
        // Looking a sprite up does not draw it: the name is unknown until EnsureFrame is called.
        Assert.Null(Resources.FindSprite("newcomer_walk_2"));

        Assert.True(CharacterArt.EnsureFrame("newcomer_walk_2"));

        // Only walk frame 2 was asked for, yet the frames of all animations must now exist, so one
        // request draws the whole look.
        foreach (var (anim, count) in CharacterArt.Animations)
            for (int i = 0; i < count; i++)
            {
                var s = Resources.FindSprite($"newcomer_{anim}_{i}");
                Assert.NotNull(s);
                Assert.Equal((CharacterArt.FrameWidth, CharacterArt.FrameHeight), (s.Width, s.Height));
                Assert.True(s.Atlas.PointFiltered);
            }
        // The look itself is drawn by now, so these are refused for their animation name and for a
        // frame number beyond the list.
        Assert.False(CharacterArt.EnsureFrame("newcomer_dance_0"));
        Assert.False(CharacterArt.EnsureFrame("newcomer_walk_9"));
        Assert.Equal("mouse", CharacterArt.LookNameOf("mouse_cheer_2"));
        // The look is what remains after the last two parts are cut off, so a look's name may
        // itself contain an underscore.
        Assert.Equal("dr_boots", CharacterArt.LookNameOf("dr_boots_idle_1"));
    }

    [Fact]
    public void Every_piece_of_equipment_the_content_names_has_a_template_whose_picture_exists()
    {
        using var game = GameHarness.Boot();
        // The pattern takes word characters and slashes only, so a name written in quotes is not
        // matched. Distinct keeps each template to one instance even when several pieces share it.
        var prefabs = Regex.Matches(Content("equipment.yaml"), @"prefabName:\s*([\w/]+)").Select(m => m.Groups[1].Value).Distinct().ToArray();
        Assert.NotEmpty(prefabs);
        foreach (var prefab in prefabs)
        {
            var go = Resources.Instantiate(VornData.MetaEquipment.kPrefabPrefix + prefab, null);
            Assert.True(go != null, "no template for " + prefab);
            // The picture must sit on a child called sprite; a template with it elsewhere fails
            // here even if the picture exists.
            var sprite = go.Find("sprite")?.Get<Vorn.Platform.Ui.Sprite>();
            Assert.NotNull(sprite);
            Assert.NotNull(Resources.FindSprite(sprite.SpriteName));
            go.Destroy();
        }
    }
}
