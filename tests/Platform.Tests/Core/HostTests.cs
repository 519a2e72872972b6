/*
 * Checks that the user interface is deterministic by playing one scripted session twice and
 * comparing the draw commands frame by frame. Session builds the scene in a fresh headless host,
 * drives it with fixed frames and pointer moves, and returns a copy of each frame's draw list. The
 * test then makes sure that the frames were not empty and that things moved, since two blank
 * sessions would also be equal.
 */
using System.Numerics;
using Vorn.Platform.Assets;
using Vorn.Platform.Hosting;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Vorn.Platform.Tests.Core;

public class HostTests
{
    /// <summary>A short scripted session: a dialog from a template, a list that is dragged, a tween and a typewriter.</summary>
    static List<DrawCommand[]> Session()
    {
        var frames = new List<DrawCommand[]>();
        using var host = new HeadlessHost(1136, 640);
        TestSupport.RegisterTestArt();
        Resources.AddFolder(TestSupport.AssetsDir());
        var dialog = Resources.Instantiate("Prefabs/Test/Dialog", host.Camera);
        var title = dialog.Find("Title").Get<Label>();
        title.Text = "[e79e00]Heads[-] or tails? `25";
        title.Node.Add<Typewriter>().CharsPerSecond = 30;
        TweenAlpha.Begin(dialog.Find("Background"), 0.5f, 0.4f);

        var view = new Node("View", host.Camera) { LocalPosition = new Vector3(-300, 200, -10) };
        var scroll = view.Add<ScrollPanel>();
        scroll.ViewSize = new Vector2(200, 150);
        var table = new Node("Rows", view).Add<Table>();
        table.Columns = 1;
        // Twelve backgrounds 30 high make 360, more than the 150 the view shows, so the list has
        // room to scroll. The padded names, 0000 to 0011, sort in row order.
        for (int i = 0; i < 12; i++)
        {
            var row = new Node($"{i:D4}", table.Node);
            var bg = new Node("bg", row) { LocalScale = new Vector3(180, 30, 1) };
            bg.Add<Sprite>().SpriteName = "test-panel";
            bg.Get<Sprite>().Type = SpriteType.Sliced;
            new Node("Label", row).Add<Label>().Text = "Row " + i;
            row.Add<Collider>();
            row.Add<DragScrollContents>();
        }
        table.RepositionLater();

        // Frames 0 to 19 are before the press, 20 to 34 the drag, 35 to 74 after the release, and
        // 75 follows the click.
        for (int f = 0; f < 20; f++) { host.Frame(); frames.Add(host.DrawList.Items.ToArray()); }
        host.Input.Press(new Vector2(-300, 180));
        // The pointer climbs 7 units a frame, from 180 to 278.
        for (int f = 0; f < 15; f++) { host.Input.MoveTo(new Vector2(-300, 180 + 7 * f)); host.Frame(); frames.Add(host.DrawList.Items.ToArray()); }
        host.Input.Release();
        for (int f = 0; f < 40; f++) { host.Frame(); frames.Add(host.DrawList.Items.ToArray()); }
        host.Click(new Vector2(-100, -80));
        frames.Add(host.DrawList.Items.ToArray());
        return frames;
    }

    [Fact]
    public void TwoRunsOfAScriptedSessionDrawTheSame()
    {
        var a = Session();
        var b = Session();
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            Assert.True(a[i].Length > 10, $"frame {i} drew almost nothing");
            Assert.Equal(a[i], b[i]);
        }
        // The session really moved: the list scrolled and the typewriter typed.
        Assert.NotEqual(a[19], a[40]);
        Assert.True(a[^1].Count(c => c.Kind == DrawKind.Glyph) > a[0].Count(c => c.Kind == DrawKind.Glyph));
    }
}
