/*
 * Exercises building node trees from YAML templates through Resources, and the folder reads behind
 * it. The template tests open a HeadlessHost, give Resources an asset folder or a YAML text,
 * instantiate by path and then inspect the tree. Mistakes in a template are expected in
 * host.LogLines and as a null or partial result, not as exceptions, so the log is checked as
 * closely as the nodes. Greeter is a component registered by type in one test, so that a template
 * can fill it.
 */
using System.Numerics;
using Vorn.Platform.Assets;
using Vorn.Platform.Hosting;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Vorn.Platform.Tests.Core;

/// <summary>A game-side template component: its settings and references come from the template before Awake.</summary>
public sealed class Greeter : Component
{
    /// <summary>
    /// The template keys times, speed, target and extras fill these members, which covers public
    /// fields as well as a property, and node paths as well as plain values.
    /// </summary>
    public int Times;
    public float Speed { get; set; }
    public Label Target;
    public Node[] Extras;
    public string SeenInAwake;
    /// <summary>
    /// Freezes what was set at the moment Awake ran, so a later assignment cannot make the test
    /// pass. A missing target or extras leaves its piece blank: with only Times at 3 the text would
    /// be "3//".
    /// </summary>
    protected override void Awake() => SeenInAwake = $"{Times}/{Target?.Text}/{Extras?.Length}";
}

public class TemplateTests
{
    [Fact]
    public void InstantiatesANamedSubtreeWithNestedTemplatesAndOverrides()
    {
        using var host = new HeadlessHost();
        TestSupport.RegisterTestArt();
        Resources.AddFolder(TestSupport.AssetsDir());

        var dialog = Resources.Instantiate("Prefabs/Test/Dialog", host.Camera);
        // A failed build returns null and explains itself only in the log, so the log becomes the
        // failure message.
        Assert.True(dialog != null, string.Join("\n", host.LogLines));
        Assert.Equal("Dialog", dialog.Name);
        Assert.Same(host.Camera, dialog.Parent);
        Assert.Equal(-150, dialog.Z);
        // Sequences are compared in order, so a moved, missing or extra child fails here.
        Assert.Equal(new[] { "Scrim", "Background", "Title", "ButtonContainer", "X" }, dialog.Children.Select(c => c.Name));
        // Find has to reach an inactive child too; if it skipped X, this line would break on null.
        Assert.False(dialog.Find("X").ActiveSelf);

        var bg = dialog.Find("Background").Get<Sprite>();
        Assert.Equal(SpriteType.Sliced, bg.Type);
        Assert.Equal(new Vector3(600, 300, 1), bg.Node.LocalScale);
        Assert.Equal("175aad", Hex(dialog.Find("Title").Get<Label>().Color));

        Assert.Equal("OK", dialog.Find("ButtonContainer/Heads/Label").Get<Label>().Text);
        Assert.Equal("Tails", dialog.Find("ButtonContainer/Tails/Label").Get<Label>().Text);
        Assert.Equal(new[] { "Background", "Label", "Badge" }, dialog.Find("ButtonContainer/Tails").Children.Select(c => c.Name));
        Assert.NotNull(dialog.Find("ButtonContainer/Tails").Get<HoverColor>());

        // A second instance is independent of the first.
        var again = Resources.Instantiate("Prefabs/Test/Dialog", host.Camera);
        again.Find("Title").Get<Label>().Text = "changed";
        Assert.Equal("Coin Flip", dialog.Find("Title").Get<Label>().Text);

        // The button row lays out its children left to right on the first frame.
        host.Frame();
        var heads = dialog.Find("ButtonContainer/Heads").LocalPosition;
        var tails = dialog.Find("ButtonContainer/Tails").LocalPosition;
        // Heads is expected at 92 and tails at 92 + 184 = 276, compared to three decimals because
        // the layout works in floats.
        Assert.Equal(12 + 80, heads.X, 3);
        Assert.Equal(heads.X + 160 + 24, tails.X, 3);
        Assert.Empty(host.LogLines);
    }

    /// <summary>
    /// Gives two lower-case hex digits per channel and leaves alpha out, so colours are compared as
    /// bytes and not as floats.
    /// </summary>
    static string Hex(Rendering.ColorF c) { var k = c.ToColor32(); return $"{k.R:x2}{k.G:x2}{k.B:x2}"; }

    [Fact]
    public void TemplatesParsedAheadAreTheOnesALoadWouldParseAndNeverHideARegisteredOne()
    {
        // A private folder on disk is needed because the test deletes one of its files halfway
        // through.
        var folder = Directory.CreateTempSubdirectory("vorn-templates-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "Prefabs", "Menus"));
            File.WriteAllText(Path.Combine(folder, "Prefabs", "Menus", "Ahead.yaml"), "children:\n  Title: { label: { text: ahead } }\n");
            File.WriteAllText(Path.Combine(folder, "Prefabs", "Menus", "Mine.yaml"), "children:\n  Title: { label: { text: file } }\n");
            // Lies among the templates but is not one; the empty log at the end shows that
            // scanning the folder does not report it.
            File.WriteAllText(Path.Combine(folder, "Prefabs", "Menus", "Wobble.clip.yaml"), "not: a template\n");
            using var host = new HeadlessHost();
            Resources.AddFolder(folder);
            // Registered before the parse ahead, under the same path as Mine.yaml, so the parse
            // gets its chance to replace it.
            Resources.RegisterTemplate("Prefabs/Menus/Mine", "children:\n  Title: { label: { text: registered } }\n");

            // Wait returns false after ten seconds, so a hung parse fails the test instead of
            // blocking the run.
            Assert.True(Resources.ParseTemplatesAhead("Prefabs").Wait(10_000));
            // Parsed already: the file is not read again.
            File.Delete(Path.Combine(folder, "Prefabs", "Menus", "Ahead.yaml"));

            var ahead = Resources.Instantiate("Prefabs/Menus/Ahead", host.Camera);
            Assert.Equal("ahead", ahead.Find("Title").Get<Label>().Text);
            Assert.Equal("registered", Resources.Instantiate("Prefabs/Menus/Mine", host.Camera).Find("Title").Get<Label>().Text);
            Assert.Empty(host.LogLines);
        }
        finally
        {
            // The host is declared inside the try block, so it is already disposed when the folder
            // is removed.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void MissingTemplateGivesNullAndOneLogLine()
    {
        using var host = new HeadlessHost();
        Resources.AddFolder(TestSupport.AssetsDir());
        Assert.Null(Resources.Instantiate("Prefabs/Test/NoSuchThing", host.Camera));
        Assert.Single(host.LogLines, l => l.Contains("Prefabs/Test/NoSuchThing"));
        // A failed instantiation must not leave an empty node under the parent.
        Assert.Equal(0, host.Camera.ChildCount);
    }

    [Fact]
    public void BadEntriesAreLoggedWithTheirLineAndTheRestBuilds()
    {
        using var host = new HeadlessHost();
        Resources.RegisterTemplate("Prefabs/Test/Bad", """
            children:
              A: { sprite: x, wobble: 3 }
              B: { label: { font-size: big, text: fine } }
              C: { components: { NoSuchComponent: {} } }
              D: { template: Prefabs/Test/Bad }
            """);
        var bad = Resources.Instantiate("Prefabs/Test/Bad", host.Camera);
        Assert.NotNull(bad);
        // The bad font-size comes before the text in the same label, so this shows that one
        // rejected setting does not stop the next.
        Assert.Equal("fine", bad.Find("B").Get<Label>().Text);
        var log = host.LogLines;
        Assert.Contains(log, l => l.Contains("wobble") && l.Contains("line 2"));
        // The log names the member FontSize, not the key font-size as written in the YAML.
        Assert.Contains(log, l => l.Contains("FontSize") && l.Contains("line 3"));
        Assert.Contains(log, l => l.Contains("NoSuchComponent"));
        Assert.Contains(log, l => l.StartsWith("Error") && l.Contains("includes itself"));
        Assert.NotNull(bad.Find("D"));
    }

    /// <summary>
    /// The cases are a list left open, a key given twice, a list where a mapping belongs at the
    /// top, and an alias, nope, without an anchor; x does have one.
    /// </summary>
    [Theory]
    [InlineData("children: [unclosed")]
    [InlineData("children:\n  A: {}\n  A: {}")]
    [InlineData("- just\n- a list")]
    [InlineData("children: { A: &x { sprite: a }, B: *x, C: *nope }")]
    public void UnreadableYamlIsLoggedAndGivesNull(string yaml)
    {
        using var host = new HeadlessHost();
        Assert.False(Resources.RegisterTemplate("Prefabs/Test/Broken", yaml));
        Assert.Null(Resources.Instantiate("Prefabs/Test/Broken"));
        Assert.Contains(host.LogLines, l => l.Contains("Prefabs/Test/Broken"));
    }

    [Fact]
    public void GameComponentsGetTheirSettingsAndReferencesBeforeAwake()
    {
        using var host = new HeadlessHost();
        TemplateComponents.Register<Greeter>();
        Resources.RegisterTemplate("Prefabs/Test/Greeting", """
            components:
              Greeter: { times: 3, speed: 1.5, target: Panel/Text, extras: [Panel, ".", Panel/Text] }
            children:
              Panel:
                children:
                  Text: { label: hello }
            """);
        // Paths start at the node that carries the component: "." is that node itself and
        // Panel/Text a grandchild, so the children must exist before the references are resolved.
        // "3/hello/3" is the times value, the target's text and the number of extras.
        var g = Resources.Instantiate("Prefabs/Test/Greeting", host.Camera).Get<Greeter>();
        Assert.Equal("3/hello/3", g.SeenInAwake);
        Assert.Equal(1.5f, g.Speed);
        Assert.Same(g.Node, g.Extras[1]);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Prefabs/../../secret")]
    [InlineData("/etc/passwd")]
    public void FolderProviderRefusesPathsOutsideItsFolder(string path)
    {
        var dir = TestSupport.TempDir();
        var inside = Path.Combine(dir, "inside");
        Directory.CreateDirectory(inside);
        // The file really exists one level above the provider's folder, so a path that escaped
        // would return content and not null.
        File.WriteAllText(Path.Combine(dir, "secret.txt"), "no");
        var provider = new FolderProvider(inside);
        Assert.Null(provider.Read(path, new[] { "", ".txt" }));
    }
}
