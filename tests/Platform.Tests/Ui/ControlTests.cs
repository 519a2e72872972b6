/*
 * Drives the UI controls, tweens, clips and layout components through a windowless host and checks
 * what a player would see. Most tests create a HeadlessHost, hang nodes under its camera, run a
 * frame so that components can start, then send input or set properties and read back positions,
 * text or callback logs. Time advances only as frames are run, so a test that passes a step can
 * work out progress as frames times step. Field, Row and List build the shared scenes; no state is
 * kept in the test classes, so every test stands alone.
 */
using System.Numerics;
using Vorn.Platform.Assets;
using Vorn.Platform.Backend;
using Vorn.Platform.Hosting;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Vorn.Platform.Tests.Ui;

public class TextInputTests
{
    /// <summary>
    /// Builds an empty, unfocused field centred on (0, 100), which is where the tests click to
    /// focus it. The label is never assigned to the input: tests read it back through input.Label,
    /// so the child must exist before the frame below starts the component.
    /// </summary>
    static TextInput Field(HeadlessHost host, int maxChars = 0)
    {
        var n = new Node("Field", host.Camera) { LocalPosition = new Vector3(0, 100, 0) };
        var bg = new Node("Bg", n) { LocalScale = new Vector3(300, 40, 1) };
        bg.Add<Sprite>();
        var label = new Node("Label", n).Add<Label>();
        label.Color = ColorF.FromHex("202020");
        n.Add<Collider>();
        var input = n.Add<TextInput>();
        input.MaxChars = maxChars;
        input.DefaultText = "Your name";
        // Needed before returning: callers expect the default text to be on the label already.
        host.Frame();
        return input;
    }

    [Fact]
    public void EditsAtTheCaretAndSubmitsOnEnter()
    {
        using var host = new HeadlessHost();
        var input = Field(host);
        var label = input.Label;
        Assert.Equal("Your name", label.Text);               // the default text, in grey, while empty and unfocused
        Assert.Equal(ColorF.Grey.R, label.Color.R, 3);

        host.Click(new Vector2(0, 100));
        Assert.True(input.Selected);
        Assert.Equal("", label.Text);

        host.Type("ab\bc");                                  // a, b, backspace, c
        Assert.Equal("ac", input.Text);
        // Caret trace: Home puts it before "ac", so x gives "xac". End then Left puts it between a
        // and c, so y gives "xayc" and leaves the caret before c, which is the character Delete
        // takes.
        host.PressKey(Key.Home);
        host.Type("x");
        host.PressKey(Key.End);
        host.PressKey(Key.Left);
        host.Type("y");
        Assert.Equal("xayc", input.Text);
        host.PressKey(Key.Delete);
        Assert.Equal("xay", input.Text);
        Assert.Equal("xay", label.Text);
        Assert.False(label.Markup);

        string submitted = null;
        input.Submitted += t => submitted = t;
        // The caret is still at the end after the Delete, so z is appended. The return ends the
        // selection, and q then has no focused field to land in.
        host.Type("z\nq");                                  // return submits and drops what follows
        Assert.Equal("xayz", submitted);
        Assert.False(input.Selected);
        Assert.Equal("xayz", input.Text);
    }

    [Fact]
    public void ValidatorAndLimitFilterTypedCharacters()
    {
        using var host = new HeadlessHost();
        var input = Field(host, maxChars: 3);
        int rejected = 0;
        input.LimitReached += () => rejected++;
        // Returning '\0' drops the character and any other result replaces it. From "a1b2cd" the
        // digits vanish and a, b, c become "ABC", filling the limit of 3; only d then meets a full
        // field. The count of 1 therefore shows that a validator's refusal does not raise
        // LimitReached.
        input.Validator = (text, c) => char.IsDigit(c) ? '\0' : char.ToUpperInvariant(c);
        input.Selected = true;
        host.Type("a1b2cd");
        Assert.Equal("ABC", input.Text);
        Assert.Equal(1, rejected);
        // The limit cuts the assigned text to three characters, but the validator is not applied:
        // the result stays lower case.
        input.Text = "toolong";                              // from code too
        Assert.Equal("too", input.Text);
    }

    [Fact]
    public void ClickingElsewhereDropsTheFocusAndBringsBackTheDefault()
    {
        using var host = new HeadlessHost();
        var input = Field(host);
        var focus = new List<bool>();
        input.FocusChanged += focus.Add;
        host.Click(new Vector2(0, 100));
        // Well outside the 40-unit-high field at y 100, so the click lands on nothing that belongs
        // to it. The field is still empty, which is why the default text returns.
        host.Click(new Vector2(0, -200));
        Assert.Equal(new[] { true, false }, focus);
        Assert.Equal("Your name", input.Label.Text);
        input.IsPassword = true;
        input.Text = "pw";
        Assert.True(input.Label.Password);
    }

    [Fact]
    public void TheCaretStandsAfterTheTextAndBlinks()
    {
        using var host = new HeadlessHost(step: 0.1f);
        var input = Field(host);
        input.Selected = true;
        host.Type("ab");
        var caret = input.Label.Node.Find("Caret");
        Assert.True(caret.ActiveSelf);
        var glyphB = host.DrawList.Items.ToArray().Last(c => c.Kind == DrawKind.Glyph);
        // The background is a quad too, so taking the last one relies on the caret being drawn
        // after it.
        var caretQuad = host.DrawList.Items.ToArray().Last(c => c.Kind == DrawKind.Quad);
        Assert.True(caretQuad.Dest.X >= glyphB.Dest.X);
        host.RunFrames(6);
        // Select is lazy: a frame runs as each element is read, so caret visibility is sampled
        // once per 0.1 s step, over at most one second. One hidden sample is enough, which keeps
        // the test free of the exact blink period.
        Assert.Contains(false, Enumerable.Range(0, 10).Select(_ => { host.Frame(); return caret.ActiveSelf; }));
    }
}

public class TweenAndClipTests
{
    /// <summary>
    /// After 5 steps of 0.1 s the one-second fade from white is half done, so red is near 0.5. The
    /// second tween starts from there and needs 5 frames. Running 10 also passes the moment the
    /// first would have ended, so a surviving first callback would show up in the list.
    /// </summary>
    [Fact]
    public void ANewTweenReplacesTheRunningOneAndItsCallback()
    {
        using var host = new HeadlessHost(step: 0.1f);
        var s = new Node("S", host.Camera).Add<Sprite>();
        var calls = new List<string>();
        TweenColor.Begin(s.Node, 1f, ColorF.Black, () => calls.Add("first"));
        host.RunFrames(5);
        Assert.InRange(s.Color.R, 0.45f, 0.55f);
        TweenColor.Begin(s.Node, 0.5f, new ColorF(1, 0, 0, 1), () => calls.Add("second"));
        host.RunFrames(10);
        Assert.Equal(new[] { "second" }, calls);
        Assert.Equal(new ColorF(1, 0, 0, 1), s.Color);
        Assert.Single(s.Node.Components.OfType<TweenColor>());
    }

    [Fact]
    public void TweensMoveScaleAndFadeWithEasing()
    {
        // One step is a quarter of each one-second tween. Linear scale goes from 1 to 3, giving 1
        // + 2 * 0.25 = 1.5, and alpha goes from 1 to 0, giving 0.75. Linear movement would stand
        // at exactly 25, hence the strict comparison for the eased one.
        using var host = new HeadlessHost(step: 0.25f);
        var n = new Node("N", host.Camera);
        n.Add<Sprite>();
        n.Add<WidgetGroup>();
        bool done = false;
        TweenPosition.Begin(n, 1f, new Vector3(100, 0, 0), () => done = true, Ease.EaseOut);
        TweenScale.Begin(n, 1f, new Vector3(3, 3, 1));
        TweenAlpha.Begin(n, 1f, 0f);
        host.Frame();
        Assert.True(n.LocalPosition.X > 25);               // ease-out runs ahead of linear
        Assert.Equal(1.5f, n.LocalScale.X, 3);
        Assert.Equal(0.75f, n.Get<WidgetGroup>().Alpha, 3); // alpha went to the group, not the sprite
        host.RunFrames(3);
        Assert.True(done);
        // Compared without tolerance: a finished tween must land on its target exactly, not on an
        // accumulated approximation.
        Assert.Equal(new Vector3(100, 0, 0), n.LocalPosition);
        Assert.Equal(1f, n.Get<Sprite>().Alpha);
    }

    [Fact]
    public void ClipsPlayForwardsAndBackwardsWithActivationAndCallbacks()
    {
        using var host = new HeadlessHost(step: 0.1f);
        // Each key starts with its time in seconds. The null path animates the player's own node,
        // while "Child" is looked up beneath it.
        var clip = new AnimationClip("SlideIn").Position(null, Ease.Linear, (0f, -400f, 0f, 0f), (0.4f, 0f, 0f, 0f))
                                                .Alpha("Child", Ease.Linear, (0f, 0f), (0.4f, 1f));
        var n = new Node("Screen", host.Camera) { LocalPosition = new Vector3(20000, 20000, 1) };
        var child = new Node("Child", n);
        child.Add<Sprite>();
        n.SetActive(false);
        var player = n.Add<ClipPlayer>();
        player.AddClip(clip);
        var log = new List<string>();
        player.Play("SlideIn", onFinished: () => log.Add("in"));
        Assert.True(n.ActiveSelf);                         // activated first
        // No frame has run yet, so Play itself applies the first key. Without that the screen
        // would show one frame at its parked position of 20000.
        Assert.Equal(-400, n.LocalPosition.X);
        host.RunFrames(2);
        // Two steps are 0.2 s of 0.4 s, so both tracks are halfway. Three more steps reach 0.5 s,
        // past the end, where the last key holds and the callback fires once.
        Assert.Equal(-200, n.LocalPosition.X, 2);
        Assert.Equal(0.5f, child.Get<Sprite>().Alpha, 2);
        host.RunFrames(3);
        Assert.Equal(new[] { "in" }, log);
        Assert.Equal(0, n.LocalPosition.X, 3);

        // Reversed, the node travels from 0 back to -400 and passes -200 at the same halfway time.
        // Deactivation and the callback both happen at the end.
        player.Play("SlideIn", reverse: true, deactivateAtEnd: true, onFinished: () => log.Add("out"));
        host.RunFrames(2);
        Assert.Equal(-200, n.LocalPosition.X, 2);
        host.RunFrames(3);
        Assert.Equal(new[] { "in", "out" }, log);
        Assert.False(n.ActiveSelf);
        Assert.False(player.Play("Missing"));
        Assert.Contains(host.LogLines, l => l.Contains("Missing"));
    }

    [Fact]
    public void ClipsLoadFromYaml()
    {
        var clip = ClipLoader.Parse("Pulse", """
            length: 1
            tracks:
              - { property: scale, ease: ease-in-out, keys: [[0, 1, 1], [0.5, 2, 2], [1, 1, 1]] }
              - { property: color, path: Glow, keys: [[0, "ff000000"], [1, "ff0000ff"]] }
            """);
        Assert.Equal(1, clip.Length);
        // A track holds a single number: the scale line yields two (x and y) and the colour line
        // four, one per channel. Only the last two hex digits change, from 00 to ff, so 0.5 at
        // half time identifies track 5 as that last channel.
        Assert.Equal(6, clip.Tracks.Count);
        Assert.Equal(2, clip.Tracks[0].Evaluate(0.5f));
        Assert.Equal(0.5f, clip.Tracks[5].Evaluate(0.5f), 3);
        Assert.Equal("Glow", clip.Tracks[5].Path);
    }
}

public class LayoutAndScrollTests
{
    /// <summary>
    /// The top-left pivot makes a row extend right and down from its node's origin. The layout
    /// numbers in these tests depend on it: a row's LocalPosition is its top-left corner.
    /// </summary>
    static Node Row(Node parent, string name, float w, float h)
    {
        var n = new Node(name, parent);
        var bg = new Node("bg", n) { LocalScale = new Vector3(w, h, 1) };
        bg.Add<Sprite>().Pivot = Pivot.TopLeft;
        return n;
    }

    [Fact]
    public void TablesLayOutActiveChildrenInOrderOrByNameAndSayWhenDone()
    {
        using var host = new HeadlessHost();
        var tableNode = new Node("Table", host.Camera);
        var table = tableNode.Add<Table>();
        table.Columns = 1;
        table.Padding = new Vector2(0, 5);
        var c = Row(tableNode, "0002", 100, 30);
        var a = Row(tableNode, "0001", 100, 50);
        var hidden = Row(tableNode, "0000", 100, 10);
        hidden.SetActive(false);
        int notified = 0;
        table.Repositioned += () => notified++;
        table.Reposition();
        // Padding applies above and below each row. The first starts at 5 and takes 5 + 30 + 5 =
        // 40, so the second starts at 45. Sorted, the 50-high row leads and takes 60, so the other
        // starts at 65. The hidden "0000" would sort first but takes no space.
        Assert.Equal((-5f, -45f), (c.LocalPosition.Y, a.LocalPosition.Y));   // child order: 0002 then 0001
        table.Sorted = true;
        table.RepositionLater();
        host.Frame();
        Assert.Equal((-5f, -65f), (a.LocalPosition.Y, c.LocalPosition.Y));   // by name: 0001 then 0002
        // One notice from the immediate call and one from the deferred call, which is carried out
        // during the frame.
        Assert.Equal(2, notified);
    }

    [Fact]
    public void GridsPlaceChildrenOnCells()
    {
        using var host = new HeadlessHost();
        var gridNode = new Node("Grid", host.Camera);
        var grid = gridNode.Add<Grid>();
        grid.CellSize = new Vector2(50, 40);
        grid.MaxPerLine = 2;
        var kids = Enumerable.Range(0, 5).Select(i => Row(gridNode, "c" + i, 10, 10)).ToArray();
        grid.Reposition();
        // Child i sits at x = (i % 2) * 50 and y = -(i / 2) * 40, so the fifth starts a third line
        // at (0, -80).
        Assert.Equal(new[] { (0f, 0f), (50f, 0f), (0f, -40f), (50f, -40f), (0f, -80f) }, kids.Select(k => (k.LocalPosition.X, k.LocalPosition.Y)));
    }

    [Fact]
    public void BoundsAndFittedCollidersLeaveOutSkippedWidgets()
    {
        using var host = new HeadlessHost();
        var row = Row(host.Camera, "row", 200, 40);
        var glow = new Node("glow", row) { LocalScale = new Vector3(400, 400, 1), Tag = "skip" };
        glow.Add<Sprite>();
        // The glow is centred on the row's corner and spans x -200 to 200, which swallows the
        // row's 0 to 200. Leaving it out gives 200, and a collider centre of (100, -20), since the
        // row hangs down and right of its origin.
        Assert.Equal(400, WidgetBounds.Calculate(row).Width, 3);
        Assert.Equal(200, WidgetBounds.Calculate(row, skipTag: "skip").Width, 3);
        var col = row.Add<Collider>();
        col.FitToWidgets("skip");
        Assert.Equal(new Vector2(200, 40), col.Size);
        Assert.Equal(new Vector2(100, -20), col.Center);
    }

    /// <summary>
    /// Builds a clipped list whose row i covers 40 * i to 40 * (i + 1) below the top. The collider
    /// lets a row receive the pointer and DragScrollContents passes drags on to the scroll panel.
    /// The host is returned alive, so the caller must dispose it.
    /// </summary>
    static (HeadlessHost, ScrollPanel, Node) List(int rows)
    {
        var host = new HeadlessHost();
        var view = new Node("ScrollView", host.Camera) { LocalPosition = new Vector3(0, 0, 0) };
        var scroll = view.Add<ScrollPanel>();
        scroll.ViewSize = new Vector2(200, 100);
        var panel = view.Get<Panel>();
        panel.ClipOffset = new Vector2(100, -50);            // the view spans x 0..200, y -100..0
        var table = new Node("Table", view).Add<Table>();
        table.Columns = 1;
        for (int i = 0; i < rows; i++)
        {
            var r = Row(table.Node, $"{i:D4}", 200, 40);
            r.Add<Collider>();
            r.Add<DragScrollContents>();
        }
        table.Reposition();
        host.Frame();
        return (host, scroll, table.Node);
    }

    [Fact]
    public void ScrollingStaysWithinTheContents()
    {
        var (host, scroll, table) = List(10);                // 400 units of rows in a 100-unit view
        using var _ = host;
        var start = scroll.Node.LocalPosition;
        host.Input.MoveTo(new Vector2(100, -50));
        host.Input.Scroll(-100);                             // far past the end: stops at the last row
        host.Frame();
        // Scrolling forward raises the panel's node, so its Y offset from the start is the
        // distance scrolled: at most 400 - 100 = 300. SetDragAmount maps 0..1 onto that range, so
        // 0.5 gives 150.
        Assert.Equal(300, scroll.Node.LocalPosition.Y - start.Y, 2);
        Assert.Equal(1, scroll.DragAmount.Y, 3);
        host.Input.Scroll(100);
        host.Frame();
        Assert.Equal(0, scroll.Node.LocalPosition.Y - start.Y, 2);

        scroll.SetDragAmount(0, 0.5f);
        Assert.Equal(150, scroll.Node.LocalPosition.Y - start.Y, 2);
        scroll.SetDragAmount(0, 7);                          // kept within 0..1
        Assert.Equal(300, scroll.Node.LocalPosition.Y - start.Y, 2);

        scroll.ResetPosition();
        scroll.ScrollIntoView(table.Find("0005"), 40);       // row 5 spans 200..240 down: its bottom comes into view
        // Only as far as needed: 240 - 100 = 140 puts the row's bottom on the lower edge of the
        // view.
        Assert.Equal(140, scroll.Node.LocalPosition.Y - start.Y, 2);
    }

    [Fact]
    public void TheWheelBetweenRowsScrollsTheListInFrontButNotAListBehindADialog()
    {
        var (host, scroll, table) = List(10);
        using var _ = host;
        table.Get<Table>().Padding = new Vector2(0, 10);     // gaps of 10 between the rows
        table.Get<Table>().Reposition();
        // A dialog's full-screen scrim behind the list answers the pointer where the rows leave a gap.
        var scrim = new Node("Scrim", host.Camera) { LocalPosition = new Vector3(0, 0, 5) };
        // Large enough to lie under the pointer wherever the list does not answer. Greater z is
        // farther away, so 5 is behind the rows and -5, used later, is in front.
        scrim.Add<Collider>().Size = new Vector2(4000, 4000);
        host.Frame();
        var start = scroll.Node.LocalPosition.Y;
        // With 10 of padding on both sides, row 0 covers 10 to 50 and row 1 starts at 70, so 55
        // down touches neither. The hit test below confirms this, since otherwise the wheel would
        // prove nothing about gaps.
        host.Input.MoveTo(new Vector2(100, -55));            // between the first two rows
        Assert.Equal(scrim, UiInput.HitTest(UiCamera.Current.WorldToScreen(new Vector3(100, -55, 0))));
        host.Input.Scroll(-1);
        host.Frame();
        Assert.True(scroll.Node.LocalPosition.Y > start + 1, "the wheel between the rows did not scroll the list");

        // The same scrim in front of the list (a dialog over it): the list stays.
        scrim.LocalPosition = new Vector3(0, 0, -5);
        host.Frame();
        // Read again because the list has already scrolled once; the second wheel turn is measured
        // from here.
        var at = scroll.Node.LocalPosition.Y;
        host.Input.Scroll(-1);
        host.Frame();
        Assert.Equal(at, scroll.Node.LocalPosition.Y, 2);
    }

    [Fact]
    public void DraggedPastTheEndTheContentsSpringBack()
    {
        var (host, scroll, _) = List(10);
        using var __ = host;
        var start = scroll.Node.LocalPosition.Y;
        host.Input.Press(new Vector2(100, -50));
        host.Frame();
        // Six moves of 20 pull the contents 120 down while the list is already at its top. A frame
        // per move lets the drag be followed step by step.
        for (int i = 1; i <= 6; i++) { host.Input.MoveTo(new Vector2(100, -50 - 20 * i)); host.Frame(); }  // pull down: past the top
        Assert.True(scroll.Node.LocalPosition.Y < start - 1);
        host.Input.Release();
        // Gives the spring time to settle before the position is compared.
        host.RunFrames(90);
        Assert.Equal(start, scroll.Node.LocalPosition.Y, 1);

        scroll.Enabled = false;                              // switched off: drags do nothing
        // An upward drag of 100 lies within the 300 available, so an enabled panel would move;
        // staying put is therefore down to Enabled.
        host.Drag(new Vector2(100, -50), new Vector2(100, 50), frames: 5);
        Assert.Equal(start, scroll.Node.LocalPosition.Y, 1);
    }

    [Fact]
    public void ShortContentsStayAtTheStart()
    {
        var (host, scroll, _) = List(1);
        using var __ = host;
        var start = scroll.Node.LocalPosition.Y;
        // One 40-unit row fits in the 100-unit view, so there is nothing to scroll to. The drag
        // starts on the row, and only the position after settling is checked.
        host.Drag(new Vector2(100, -20), new Vector2(100, 60), frames: 5);
        host.RunFrames(90);
        Assert.Equal(start, scroll.Node.LocalPosition.Y, 1);
    }
}

public class ValueControlTests
{
    [Fact]
    public void SlidersReportChangesFromCodeAndFromThePointer()
    {
        using var host = new HeadlessHost();
        var n = new Node("Slider", host.Camera);
        var track = new Node("Track", n) { LocalScale = new Vector3(200, 20, 1) };
        track.Add<Sprite>();
        var fg = new Node("Fg", n) { LocalPosition = new Vector3(-100, 0, 0), LocalScale = new Vector3(200, 20, 1) };
        var fs = fg.Add<Sprite>();
        fs.Pivot = Pivot.Left;
        n.Add<Collider>();
        var slider = n.Add<Slider>();
        // The foreground's size at this point, 200 wide, becomes the full size. Its left pivot
        // keeps the left edge fixed while the width follows the value: 0.25 * 200 = 50, with
        // FullSize unchanged.
        slider.Foreground = fg;
        var seen = new List<float>();
        slider.Changed += seen.Add;
        slider.Value = 0.25f;
        Assert.Equal(50, fg.LocalScale.X, 3);
        Assert.Equal(200, slider.FullSize.X);
        host.Frame();
        // The track runs from -100 to 100, so x 50 is (50 + 100) / 200 = 0.75.
        host.Click(new Vector2(50, 0));                     // three quarters along
        Assert.Equal(0.75f, slider.Value, 3);
        // Five steps allow 0, 0.25, 0.5, 0.75 and 1, so 0.3 snaps to 0.25. The value 0.75 is
        // already a step, so setting Steps reports nothing. Later 9 is limited to 1, and that
        // limited value is what Changed receives.
        slider.Steps = 5;
        slider.Value = 0.3f;
        Assert.Equal(0.25f, slider.Value, 3);
        slider.Value = 9;
        Assert.Equal(new[] { 0.25f, 0.75f, 0.25f, 1f }, seen.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void RadioGroupsKeepOneCheckedAndReportOnlyOnceStarted()
    {
        using var host = new HeadlessHost();
        Checkbox Box(string name, float x)
        {
            var n = new Node(name, host.Camera) { LocalPosition = new Vector3(x, 0, 0), LocalScale = new Vector3(40, 40, 1) };
            n.Add<Sprite>();
            n.Add<Collider>();
            var mark = new Node("Mark", n);
            mark.Add<Sprite>();
            var c = n.Add<Checkbox>();
            // Sharing a group number is what makes the boxes exclude each other.
            c.Group = 7;
            c.Checkmark = mark;
            return c;
        }
        var a = Box("A", -100);
        var b = Box("B", 100);
        var changes = new List<string>();
        a.Changed += v => changes.Add("a" + v);
        b.Changed += v => changes.Add("b" + v);
        // Only the event is held back: the checkmark is updated at once, without a frame.
        a.Checked = true;                                    // before start: quiet
        Assert.Empty(changes);
        Assert.Equal(1, a.Checkmark.Get<Sprite>().Alpha);
        host.Frame();
        host.Click(new Vector2(100, 0));
        Assert.Equal(new[] { "aFalse", "bTrue" }, changes);
        Assert.False(a.Checked);
        Assert.Equal(0, a.Checkmark.Get<Sprite>().Alpha);
        host.Click(new Vector2(100, 0));                     // a checked radio stays checked
        Assert.True(b.Checked);
        a.Checked = true;                                    // from code, reported
        // The box losing its check reports before the one gaining it. The list also shows that the
        // second click on b raised no event.
        Assert.Equal(new[] { "aFalse", "bTrue", "bFalse", "aTrue" }, changes);
    }

    [Fact]
    public void AnchorsPinToTheScreenEdgeAcrossResizes()
    {
        using var host = new HeadlessHost();
        var n = new Node("Banner", host.Camera);
        var anchor = n.Add<Anchor>();
        anchor.Side = Pivot.Top;
        anchor.Offset = new Vector2(0, -40);
        host.Frame();
        // The offset is added to the top edge: 320 - 40 = 280. After the resize the edge is at
        // half of 720, so 360 - 40 = 320, and the anchor must follow without being set again.
        Assert.Equal(280, n.LocalPosition.Y, 3);
        host.Resize(1024, 768);                              // design height 720
        host.Frame();
        Assert.Equal(320, n.LocalPosition.Y, 3);
    }
}
