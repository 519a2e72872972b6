/*
 * Checks that asset names held as plain strings by the front end lead to real assets, and that
 * bringing up its screens logs no complaint about absent parts. Each test boots its own world,
 * then loads through Resources or reads the screens' static instances. The icon test gathers its
 * failures in a list, so that one run names them together.
 */
using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Ui;

namespace Vorn.Screens.Tests.FrontEnd;

/// <summary>The clip, icons and pictures the front end names exist, and its screens build without a warning.</summary>
public class FrontEndAssetsTests
{
    [Fact]
    public void The_slide_over_clip_moves_the_titles_and_the_buttons_panel()
    {
        using var world = new FrontEndWorld();
        var clip = Resources.LoadClip(FrontEndTemplates.TitleScreenSlideOverClip);
        Assert.NotNull(clip);
        var go = world.Title.PrefabGo;
        // Tracks find their nodes by path, so a renamed node would leave a track without a target.
        // This check also passes on a clip with no tracks; the two below rule that out.
        Assert.All(clip.Tracks, t => Assert.NotNull(go.Find(t.Path)));
        Assert.Contains(clip.Tracks, t => t.Path == TitleScreenMenu.kButtonsPath);
        Assert.Contains(clip.Tracks, t => t.Path == TitleScreenMenu.kTitlesPath);
        Assert.NotNull(go.Get<ClipPlayer>().GetClip(TitleScreenMenu.kSlideOverClipName));
    }

    [Fact]
    public void Every_icon_and_picture_the_front_end_names_exists()
    {
        using var world = new FrontEndWorld();
        var missing = FrontEndTemplates.ExtrasIcons.Where(i => Resources.LoadTemplate("Prefabs/Icons/" + i) == null).ToList();
        // The screens' own templates are walked with the binding table; the tiles' icons are named here only.
        foreach (var path in FrontEndTemplates.ExtrasIcons.Select(i => "Prefabs/Icons/" + i))
        {
            var go = Resources.Instantiate(path, null);
            var sprites = new List<Sprite>();
            go.GetAllInChildren(sprites);
            // A sprite with an empty name refers to no picture and is skipped.
            missing.AddRange(sprites.Where(s => !string.IsNullOrEmpty(s.SpriteName) && Resources.FindSprite(s.SpriteName) == null)
                .Select(s => path + ": " + s.SpriteName));
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void The_screens_build_without_warnings()
    {
        using var world = new FrontEndWorld();
        // The values are discarded: reading Instance is enough to have each screen built before
        // the warnings are checked.
        _ = LoadingScreenMenu.Instance;
        _ = OptionsMenu.Instance;
        _ = ExtrasMenu.Instance;
        _ = NewGamePlusModal.Instance;
        _ = DeleteGameModal.Instance;
        _ = CloudDataLoadingModal.Instance;
        _ = QuitAppModal.Instance;
        _ = FeedbackModal.Instance;
        world.Game.Frames(2);
        // Only warnings with one of these two phrases fail the test.
        Assert.DoesNotContain(world.Game.Warnings, w => w.Contains(" has no ", StringComparison.Ordinal) || w.Contains("missing", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(11, OptionsMenu.Instance.Rows.Count);
        Assert.Equal(7, ExtrasMenu.Instance.Tiles.Count);
    }
}
