/*
 * Checks the tutorial's template bindings against the assets themselves. Each path in the binding
 * table becomes one test case, which boots a game, builds that template under the camera, looks up
 * the bound parts and clips, and then runs one frame before reading the game's warnings and
 * errors.
 */
using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Ui;
using Vorn.Runtime.Tests.Harness;

namespace Vorn.Runtime.Tests.Tutorial;

/// <summary>The tutorial's templates hold every part its code binds, and build without a complaint.</summary>
public sealed class TutorialTemplateTests
{
    /// <summary>
    /// Only the path is passed on, so the test finds its binding again by that path; Single there
    /// also fails if two bindings share one.
    /// </summary>
    public static IEnumerable<object[]> Templates() => TutorialTemplates.All.Select(b => new object[] { b.Template });

    [Theory]
    [MemberData(nameof(Templates))]
    public void Each_bound_part_and_clip_exists_in_its_template(string path)
    {
        using var game = GameHarness.Boot();
        var binding = TutorialTemplates.All.Single(b => b.Template == path);
        var root = Resources.Instantiate(path, game.Host.Camera);
        Assert.True(root != null, path + " is missing");
        foreach (var part in binding.Parts)
        {
            var node = part.Path == "." ? root : root.Find(part.Path);
            Assert.True(node != null, $"{path}: no object at '{part.Path}'");
            if (part.Component != null)
                Assert.True(node.Components.Any(c => part.Component.IsInstanceOfType(c)), $"{path}: '{part.Path}' has no {part.Component.Name}");
        }
        foreach (var use in binding.Clips ?? Array.Empty<UITemplates.ClipUse>())
        {
            var node = use.Path == "." ? root : root.Find(use.Path);
            Assert.True(node?.Get<ClipPlayer>()?.GetClip(use.Clip) != null, $"{path}: '{use.Path}' cannot play {use.Clip}");
        }
        game.Frame();
        Assert.Empty(game.Warnings);
        Assert.Empty(game.Errors);
    }
}
