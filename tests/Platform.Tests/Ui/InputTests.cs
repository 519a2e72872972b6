/*
 * Drives pointer and keyboard input through a headless host and checks which handlers answer.
 * Button builds a clickable node that writes its events to a shared log, and the tests compare
 * that log or their own counters with what should have happened. Pointer positions are in world
 * units around the screen centre. A frame runs after the scene is built and before the first click
 * or press. host.Click and host.Drag play a whole gesture, whereas host.Input only queues a change
 * that the following host.Frame or host.RunFrames handles, so hold times depend on the number of
 * frames and the host's step.
 */
using System.Numerics;
using Vorn.Platform.Backend;
using Vorn.Platform.Hosting;
using Vorn.Platform.Input;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Vorn.Platform.Tests.Ui;

public class InputTests
{
    /// <summary>
    /// The size sits on a Background child, so the button's own node keeps scale 1 and anything
    /// parented to it is not stretched. A plain click logs "down", "up" and "click" with the node's
    /// name, in that order.
    /// </summary>
    static Node Button(Node parent, string name, Vector3 pos, Vector2 size, int depth, List<string> log)
    {
        var n = new Node(name, parent) { LocalPosition = pos };
        var bg = new Node("Background", n) { LocalScale = new Vector3(size, 1) };
        bg.Add<Sprite>().Depth = depth;
        var ev = UiEvents.Get(n);
        ev.Click += go => log.Add("click " + go.Name);
        ev.Press += (go, down) => log.Add((down ? "down " : "up ") + go.Name);
        return n;
    }

    /// <summary>
    /// The columns are z and depth of A, then z and depth of B, then the expected winner. A is
    /// created first, so B is the later one in the tree.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, -5f, 0, "B")]      // B is nearer (smaller z)
    [InlineData(0f, 3, 0f, 1, "A")]       // same z: the larger depth wins
    [InlineData(0f, 2, 0f, 2, "B")]       // same z and depth: later in the tree is in front
    public void PointerGoesToTheNearestColliderOnly(float za, int da, float zb, int db, string expected)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Button(host.Camera, "A", new Vector3(0, 0, za), new Vector2(100, 100), da, log);
        Button(host.Camera, "B", new Vector3(20, 0, zb), new Vector2(100, 100), db, log);
        host.Frame();
        // A covers x -50..50 and B covers -30..70, so x 30 lies on both and only the ordering
        // decides.
        host.Click(new Vector2(30, 0));
        // Comparing the whole log also proves that the loser received nothing, not even a press.
        Assert.Equal(new[] { "down " + expected, "up " + expected, "click " + expected }, log);
    }

    [Fact]
    public void AButtonInsideARowWinsOverTheRowsOwnCollider()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var row = Button(host.Camera, "Row", Vector3.Zero, new Vector2(300, 60), 0, log);
        var icon = new Node("icon", row) { LocalScale = new Vector3(40, 40, 1), LocalPosition = new Vector3(-100, 0, 0) };
        icon.Add<Sprite>().Depth = 6;                         // the row's subtree reaches depth 6
        // Its depth of 2 is above the row's background at 0 but below the icon's 6. Ranking the
        // row by the highest depth in its subtree would wrongly put it in front of this button.
        Button(row, "Buy", new Vector3(100, 0, 0), new Vector2(60, 30), 2, log);
        host.Frame();
        host.Click(new Vector2(100, 0));
        Assert.Equal(new[] { "down Buy", "up Buy", "click Buy" }, log);
        log.Clear();
        // The centre is on the row but left of Buy, which covers x 70..130, so the row still
        // answers on its own area.
        host.Click(new Vector2(0, 0));
        Assert.Equal(new[] { "down Row", "up Row", "click Row" }, log);
    }

    [Fact]
    public void AScrimStopsWhatLiesBehindAndADialogCanCloseItselfFromItsClick()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Button(host.Camera, "Play", Vector3.Zero, new Vector2(100, 40), 0, log);
        var dialog = new Node("Dialog", host.Camera) { LocalPosition = new Vector3(0, 0, -150) };
        // World z is -150 + 5 = -145: in front of Play at 0, but behind the dialog's Close at
        // -150, which therefore stays clickable.
        var scrim = new Node("Scrim", dialog) { LocalScale = new Vector3(4000, 4000, 1), LocalPosition = new Vector3(0, 0, 5) };
        scrim.Add<Sprite>().Color = new ColorF(0, 0, 0, 0.6f);
        // The scrim has no handlers. Its collider alone takes the pointer and keeps it from
        // reaching Play.
        scrim.Add<Collider>();
        var close = Button(dialog, "Close", new Vector3(200, 0, 0), new Vector2(40, 40), 0, log);
        // Added after the logging handler from Button. It destroys the tree that holds the clicked
        // node while the click is still being delivered, which the input code has to survive.
        UiEvents.Get(close).Click += _ => dialog.Destroy();
        host.Frame();

        host.Click(Vector2.Zero);                 // on the scrim, above Play
        Assert.Empty(log);
        host.Click(new Vector2(200, 0));          // the dialog closes itself from its own handler
        Assert.True(dialog.IsDestroyed);
        Assert.Contains("click Close", log);
        log.Clear();
        host.Click(Vector2.Zero);                 // Play is reachable again
        Assert.Equal(new[] { "down Play", "up Play", "click Play" }, log);
    }

    [Fact]
    public void CollidersOutsideTheirPanelClipAreNotHit()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var list = new Node("List", host.Camera);
        var p = list.Add<Panel>();
        // The clip is centred on the list, so it spans y -50..50 and limits hits as well as
        // drawing.
        p.Clipping = true; p.ClipSize = new Vector2(200, 100);
        Button(list, "Row", new Vector3(0, 40, 0), new Vector2(200, 40), 0, log);   // y 20..60, the clip ends at 50
        host.Frame();
        host.Click(new Vector2(0, 55));            // on the row but outside the clip: nothing
        Assert.Empty(log);
        host.Click(new Vector2(0, 30));            // the part inside the clip
        Assert.Contains("click Row", log);
    }

    [Fact]
    public void ADragOnAScrollingRowIsNoClickButAPlainButtonToleratesAWobble()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var plain = Button(host.Camera, "Plain", new Vector3(-200, 0, 0), new Vector2(100, 100), 0, log);
        var row = Button(host.Camera, "Row", new Vector3(200, 0, 0), new Vector2(100, 100), 0, log);
        // The only difference between the two buttons: a press that moves on this one may be a
        // scroll, so the movement cancels its click.
        row.Add<DragScrollContents>();
        host.Frame();
        // Both drags move 30 units and end inside the button they began on, so leaving the button
        // can't explain a missing click.
        host.Drag(new Vector2(-200, 0), new Vector2(-170, 0), frames: 3);
        host.Drag(new Vector2(200, 0), new Vector2(230, 0), frames: 3);
        Assert.Contains("click Plain", log);
        Assert.DoesNotContain("click Row", log);
        // The row still gets its release, so a handler that reacted to the press can undo it even
        // when no click follows.
        Assert.Contains("up Row", log);
    }

    [Fact]
    public void WorldTouchesAndSwipesComeOnlyWhileEnabled()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Button(host.Camera, "Ui", new Vector3(300, 0, 0), new Vector2(50, 50), 0, log);
        int touched = 0, left = 0, right = 0;
        WorldTouch.Touched.Add(_ => touched++);
        WorldTouch.LeftSwipe.Add(() => left++);
        WorldTouch.RightSwipe.Add(() => right++);
        host.Frame();
        host.Click(new Vector2(-100, 0));          // nothing of the UI there: a world touch
        host.Click(new Vector2(300, 0));           // on the UI: not a world touch
        Assert.Equal(1, touched);
        // A swipe each way, 200 units across with a drift of only 10, raises each of the two swipe
        // counters once.
        host.Drag(new Vector2(100, 0), new Vector2(-100, 10), frames: 4);
        host.Drag(new Vector2(-100, 0), new Vector2(100, -10), frames: 4);
        host.Drag(new Vector2(0, -100), new Vector2(40, 100), frames: 4);   // mostly vertical: no swipe
        // One click plus three drags makes four touches. The vertical drag counts as a touch
        // although it is no swipe.
        Assert.Equal((4, 1, 1), (touched, left, right));   // the drags began on the world too
        WorldTouch.Enabled = false;
        host.Click(new Vector2(-100, 0));
        host.Drag(new Vector2(100, 0), new Vector2(-100, 0), frames: 4);
        Assert.Equal((4, 1, 1), (touched, left, right));
    }

    [Fact]
    public void TouchButtonsHoldWithTimeAndReleaseWhenTheTouchLeaves()
    {
        // A step of 0.1 seconds per frame makes the hold times below exact multiples of it.
        using var host = new HeadlessHost(step: 0.1f);
        var n = new Node("Slot", host.Camera) { LocalScale = new Vector3(100, 100, 1) };
        n.Add<Sprite>();
        var button = n.Add<TouchButton>();
        button.Data = "hop";
        var held = new List<float>();
        int released = 0;
        button.Held += b => held.Add(b.TimeHeld);
        button.Released += _ => released++;
        host.Frame();

        host.Input.Press(Vector2.Zero);
        // The first frame handles the press, and the next two report the hold at 0.1 and 0.2, so
        // three frames give two entries.
        host.RunFrames(3);
        Assert.True(button.IsPressed);
        Assert.Equal("hop", button.Data);
        Assert.Equal(new[] { 0.1f, 0.2f }, held.Select(t => MathF.Round(t, 3)));
        host.Input.MoveTo(new Vector2(200, 0));     // out of the button: released
        host.Frame();
        Assert.Equal(1, released);
        Assert.False(button.IsPressed);
        // Lifting the pointer after it has left must not release a second time. The final count
        // would be 3 instead of 2 if it did.
        host.Input.Release();
        host.Frame();

        // From here on, the touch keeps the button pressed at x 200, well outside its -50..50,
        // until the pointer is lifted.
        button.StayPressedOutside = true;
        host.Input.Press(Vector2.Zero);
        host.Frame();
        host.Input.MoveTo(new Vector2(200, 0));
        host.RunFrames(2);
        Assert.True(button.IsPressed);
        host.Input.Release();
        host.Frame();
        Assert.Equal(2, released);
    }

    [Fact]
    public void HoldingAColliderReportsTheTimeHeld()
    {
        using var host = new HeadlessHost(step: 0.1f);
        var log = new List<string>();
        var b = Button(host.Camera, "B", Vector3.Zero, new Vector2(50, 50), 0, log);
        var held = new List<float>();
        UiEvents.Get(b).Hold += (_, t) => held.Add(MathF.Round(t, 3));
        host.Frame();
        host.Input.Press(Vector2.Zero);
        // As with the touch button, the frame of the press reports no hold, so three frames give
        // 0.1 and 0.2.
        host.RunFrames(3);
        host.Input.Release();
        host.RunFrames(2);
        Assert.Equal(new[] { 0.1f, 0.2f }, held);
        // Holding does not use up the click: it still follows the release.
        Assert.Equal(new[] { "down B", "up B", "click B" }, log);
    }

    [Fact]
    public void ATouchButtonUnderADialogDoesNotPress()
    {
        using var host = new HeadlessHost();
        var n = new Node("Slot", host.Camera) { LocalScale = new Vector3(100, 100, 1) };
        n.Add<Sprite>();
        var button = n.Add<TouchButton>();
        var scrim = new Node("Scrim", host.Camera) { LocalPosition = new Vector3(0, 0, -150), LocalScale = new Vector3(500, 500, 1) };
        scrim.Add<Sprite>();
        scrim.Add<Collider>();
        host.Frame();
        host.Input.Press(Vector2.Zero);
        host.Frame();
        Assert.False(button.IsPressed);
        // The first touch is ended, and a frame handles that, before the scrim goes, so the next
        // press is a new touch.
        host.Input.Release();
        host.Frame();
        // An inactive scrim no longer blocks the pointer, which shows that it alone had stopped
        // the first press.
        scrim.SetActive(false);
        host.Input.Press(Vector2.Zero);
        host.Frame();
        Assert.True(button.IsPressed);
    }

    [Fact]
    public void HoverTintsAButtonAndKeysAreReportedForOneFrame()
    {
        using var host = new HeadlessHost();
        var n = new Node("B", host.Camera) { LocalScale = new Vector3(100, 40, 1) };
        var s = n.Add<Sprite>();
        n.Add<Collider>();
        var hover = n.Add<HoverColor>();
        // With no fade time, the tint is complete in the frame that notices the pointer, so one
        // frame per move is enough.
        hover.Duration = 0;
        // Parks the pointer away from the button, which covers x -50..50 and y -20..20, so the
        // first frame shows the untinted colour.
        host.Input.MoveTo(new Vector2(300, 300));
        host.Frame();
        Assert.Equal(ColorF.White, s.Color);
        host.Input.MoveTo(Vector2.Zero);
        host.Frame();
        Assert.Equal(0.88f, s.Color.R, 3);
        host.Input.MoveTo(new Vector2(300, 300));
        host.Frame();
        Assert.Equal(1f, s.Color.R, 3);

        host.Input.Key(Key.Escape);
        host.Frame();
        Assert.True(Keys.BackPressed);
        // The key is not pressed again, so this frame must clear the report, or one press would
        // act twice.
        host.Frame();
        Assert.False(Keys.BackPressed);
        // No frame is run here after PressKey, unlike after Input.Key: the press can be read as
        // soon as it returns.
        host.PressKey(Key.Tab);
        Assert.True(Keys.MenuPressed);
    }
}
