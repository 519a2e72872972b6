/*
 * Compares the binding table in FrontEndTemplates with the real templates, so that a part renamed
 * or removed in a template shows up here and not when a screen is opened. Templates turns the
 * table into one theory case per binding, and the theory walks that binding's parts. The remaining
 * tests follow names to clips, icons and pictures, and build the screens while watching the
 * harness's warnings.
 */
using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Ui;

namespace Vorn.Screens.Tests.FrontEnd;

/// <summary>Every front-end template carries the parts its class binds, and the clips, icons and pictures it names exist.</summary>
public class FrontEndTemplateTests
{
    /// <summary>
    /// Only the template path is passed on, which makes it the readable name of the case; the
    /// theory looks its binding up again.
    /// </summary>
    public static IEnumerable<object[]> Templates() => FrontEndTemplates.All.Select(b => new object[] { b.Template });

    [Theory]
    [MemberData(nameof(Templates))]
    public void Template_has_every_bound_part(string path)
    {
        using var world = new FrontEndWorld();
        // Single also fails when two bindings share a template, so paths must be unique in the
        // table.
        var binding = FrontEndTemplates.All.Single(b => b.Template == path);
        var go = Resources.Instantiate(path, null);
        Assert.NotNull(go);
        var missing = new List<string>();
        // The path "." means the template's own root. A part without a Component only has to
        // exist; with one, a derived type on the node counts too.
        foreach (var part in binding.Parts)
        {
            var node = part.Path == "." ? go : go.Find(part.Path);
            if (node == null)
                missing.Add(part.Path);
            else if (part.Component != null && !node.Components.Any(c => part.Component.IsInstanceOfType(c)))
                missing.Add(part.Path + " (" + part.Component.Name + ")");
        }
        Assert.Empty(missing);
        // Warnings are matched by the last segment of the path: "A/B/C" is searched for as "C".
        Assert.DoesNotContain(world.Game.Warnings, w => w.Contains(path.Split('/').Last(), StringComparison.Ordinal));
    }

    [Fact]
    public void The_slide_over_clip_moves_the_titles_and_the_buttons_panel()
    {
        using var world = new FrontEndWorld();
        var clip = Resources.LoadClip(FrontEndTemplates.TitleScreenSlideOverClip);
        Assert.NotNull(clip);
        var go = world.Title.PrefabGo;
        // An animated path that finds no node under the title prefab would move nothing.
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
        // Screen templates and icons go through the same walk, so a missing picture is reported
        // with the template that uses it.
        foreach (var path in FrontEndTemplates.All.Select(b => b.Template).Concat(FrontEndTemplates.ExtrasIcons.Select(i => "Prefabs/Icons/" + i)))
        {
            var go = Resources.Instantiate(path, null);
            var sprites = new List<Sprite>();
            go.GetAllInChildren(sprites);
            missing.AddRange(sprites.Where(s => !string.IsNullOrEmpty(s.SpriteName) && Resources.FindSprite(s.SpriteName) == null)
                .Select(s => path + ": " + s.SpriteName));
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void The_screens_build_without_warnings()
    {
        using var world = new FrontEndWorld();
        _ = LoadingScreenMenu.Instance;
        _ = OptionsMenu.Instance;
        _ = ExtrasMenu.Instance;
        _ = NewGamePlusModal.Instance;
        _ = DeleteGameModal.Instance;
        _ = CloudDataLoadingModal.Instance;
        _ = QuitAppModal.Instance;
        _ = FeedbackModal.Instance;
        // Two frames pass so that warnings raised by the first updates are counted as well.
        world.Game.Frames(2);
        Assert.DoesNotContain(world.Game.Warnings, w => w.Contains(" has no ", StringComparison.Ordinal) || w.Contains("missing", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(11, OptionsMenu.Instance.Rows.Count);
        Assert.Equal(7, ExtrasMenu.Instance.Tiles.Count);
    }
}
