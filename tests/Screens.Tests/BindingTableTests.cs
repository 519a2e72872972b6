using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using Vorn.Runtime.Tests.Harness;

namespace Vorn.Screens.Tests;

/// <summary>
/// Every class of the game that binds parts of a template, against that template: each bound path holds an object
/// with the bound component, each clip the class plays is there, every sprite the template names is drawn by the
/// atlases, and the template builds without a complaint. A renamed node fails here, not in a player's hands.
/// </summary>
public sealed class BindingTableTests : IClassFixture<BindingTableTests.Game>
{
    /// <summary>One booted game for every template (each is made under the camera and destroyed again).</summary>
    public sealed class Game : IDisposable
    {
        public GameHarness Harness { get; } = GameHarness.Boot();

        public void Dispose() => Harness.Dispose();
    }

    readonly GameHarness _game;

    public BindingTableTests(Game game) => _game = game.Harness;

    public static IEnumerable<object[]> Entries() => UIBindings.All.Select(e => new object[] { e.Key });

    [Theory]
    [MemberData(nameof(Entries))]
    public void Each_bound_part_and_clip_exists_in_its_template(string key)
    {
        var entry = UIBindings.Find(key);
        int warnings = _game.Warnings.Count, errors = _game.Errors.Count;
        var root = Resources.Instantiate(entry.Template, _game.Host.Camera);
        Assert.True(root != null, $"{key}: the template is missing");
        try
        {
            var missing = new List<string>();
            foreach (var part in entry.Parts)
            {
                var node = part.Path == "." ? root : root.Find(part.Path);
                if (node == null)
                    missing.Add($"no object at '{part.Path}'");
                else if (part.Component != null && !node.Components.Any(c => part.Component.IsInstanceOfType(c)))
                    missing.Add($"'{part.Path}' has no {part.Component.Name}");
            }
            foreach (var use in entry.Clips)
            {
                var node = use.Path == "." ? root : root.Find(use.Path);
                if (node?.Get<ClipPlayer>()?.GetClip(use.Clip) == null)
                    missing.Add($"'{use.Path}' cannot play {use.Clip}");
            }
            _game.Frame();
            var sprites = new List<Sprite>();
            root.GetAllInChildren(sprites);
            missing.AddRange(sprites.Where(s => !string.IsNullOrEmpty(s.SpriteName) && s.Frame == null)
                .Select(s => $"no picture {s.SpriteName} for '{s.Node.Name}'"));
            Assert.True(missing.Count == 0, key + ": " + string.Join("; ", missing));
            // The template builds without a complaint (an unknown key, a missing sprite or clip is logged).
            Assert.Equal(Array.Empty<string>(), _game.Warnings.Skip(warnings));
            Assert.Equal(Array.Empty<string>(), _game.Errors.Skip(errors));
        }
        finally
        {
            root.Destroy();
        }
    }
}
