/*
 * Checks the spotlight's geometry and its hold on input by pointing it at buttons placed at known
 * spots. Positions are in interface units with the origin at the screen's centre, while hit tests
 * take screen points, which lie 480 and 320 further on. The outline, the four blockers and the
 * pulse are read from the shared Spotlight instance after Highlight, Show or Hide. The test
 * framework builds a new object for each test, so each one gets its own booted game, which Dispose
 * ends.
 */
using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using Vorn.Runtime.Tests.Harness;

namespace Vorn.Runtime.Tests.Tutorial;

/// <summary>The spotlight on the running game: its frame, what it lets through, its flash and its tracking.</summary>
public sealed class SpotlightTests : IDisposable
{
    readonly GameHarness _game = GameHarness.Boot();

    /// <summary>
    /// With the tutorial done, no lesson frames a control of its own while a test uses the shared
    /// spotlight.
    /// </summary>
    public SpotlightTests() => _game.CreateGame("Spots", 1, HarnessContent.FirstEmployees, tutorialDone: true);

    public void Dispose() => _game.Dispose();

    /// <summary>A button of a screen: a 100 x 40 sprite whose centre is at <paramref name="at"/>, counting its taps.</summary>
    Node Button(Vector2 at, List<string> taps, string name = "Target")
    {
        // The scale is the size: a centre at (100, 50) gives a button from (50, 30) to (150, 70).
        var node = new Node(name, _game.Host.Camera) { LocalPosition = new Vector3(at, 0f), LocalScale = new Vector3(100f, 40f, 1f) };
        node.Add<Sprite>();
        // Buttons of one test can share the list, which then tells both which was tapped and in
        // what order.
        UiEvents.Get(node).Click += _ => taps.Add(name);
        _game.Frame();
        return node;
    }

    static Spotlight Spot => Spotlight.Instance;

    [Fact]
    public void The_frame_surrounds_the_target_and_the_blockers_start_at_its_corners()
    {
        var target = Button(new Vector2(100f, 50f), new List<string>());
        Spot.Highlight(target, blockInput: true, track: false);

        Assert.True(Spot.IsShown);
        Assert.DoesNotContain(_game.Warnings, w => w.Contains("Spotlight", StringComparison.Ordinal) || w.Contains("spotlight_outline", StringComparison.Ordinal));
        // The target spans (50, 30) .. (150, 70); the outline keeps three units around it.
        var outline = Spot.Outline.Node;
        // Lower left corner: 50 - 3 = 47 and 30 - 3 = 27. The size takes the margin on both sides:
        // 100 + 6 = 106 and 40 + 6 = 46.
        Assert.Equal(new Vector3(47f, 27f, 0f), outline.LocalPosition);
        Assert.Equal(new Vector3(106f, 46f, 1f), outline.LocalScale);
        // Left and bottom start at the hole's lower left corner, right and top at its upper right
        // one. Top and bottom are only as wide as the hole, so the side blockers must be tall
        // enough to close the corners.
        Assert.Equal(new Vector3(50f, 30f, 0f), Spot.LeftBlocker.Node.LocalPosition);
        Assert.Equal(new Vector3(50f, 30f, 0f), Spot.BottomBlocker.Node.LocalPosition);
        Assert.Equal(new Vector3(150f, 70f, 0f), Spot.RightBlocker.Node.LocalPosition);
        Assert.Equal(new Vector3(150f, 70f, 0f), Spot.TopBlocker.Node.LocalPosition);
        Assert.Equal(100f, Spot.TopBlocker.Node.LocalScale.X);
        Assert.Equal(100f, Spot.BottomBlocker.Node.LocalScale.X);
        Assert.Equal(new Vector3(960f * 2f, 640f * 4f, 1f), Spot.LeftBlocker.Node.LocalScale);

        // Together the blockers cover the whole screen except the hole.
        Vector2 Hit(Vector2 ui) => new(ui.X + 480f, ui.Y + 320f);
        // One point on each side of the hole and two near opposite screen corners; (0, 50) for
        // example is tested at screen point (480, 370).
        foreach (var outside in new[] { new Vector2(0f, 50f), new Vector2(200f, 50f), new Vector2(100f, 0f), new Vector2(100f, 100f), new Vector2(-400f, -300f), new Vector2(450f, 300f) })
        {
            var hit = UiInput.HitTest(Hit(outside));
            Assert.True(hit != null && hit.IsChildOf(Spot.Root), "nothing blocks the point " + outside);
        }
        Assert.Same(target, UiInput.HitTest(Hit(new Vector2(100f, 50f))));
    }

    [Fact]
    public void A_blocked_tap_only_flashes_the_outline_and_a_tap_in_the_hole_reaches_the_target()
    {
        var taps = new List<string>();
        var target = Button(new Vector2(100f, 50f), taps);
        var behind = Button(new Vector2(-200f, -100f), taps, "Behind");
        Spot.Highlight(target, blockInput: true, track: false);
        _game.Frame();

        _game.Tap(new Vector2(-200f, -100f));
        Assert.Empty(taps);
        // The flash pulses at 4 a second up to 0.8; at rest the outline pulses at 0.6 a second up
        // to 0.6.
        Assert.Equal((4f, 0.1f, 0.8f), (Spot.OutlinePulse.ratePerSecond, Spot.OutlinePulse.minAlpha, Spot.OutlinePulse.maxAlpha));
        _game.Seconds(0.4f);
        // A second tap within the flash keeps it going for its own full moment.
        _game.Tap(new Vector2(-200f, -100f));
        _game.Seconds(0.4f);
        Assert.Equal(4f, Spot.OutlinePulse.ratePerSecond);
        // The flash is still on 0.4 seconds after the second tap and over 0.7 seconds after it.
        // Counted from the first tap it would have ended before the check at 0.8 seconds.
        _game.Seconds(0.3f);
        Assert.Equal((0.6f, 0.1f, 0.6f), (Spot.OutlinePulse.ratePerSecond, Spot.OutlinePulse.minAlpha, Spot.OutlinePulse.maxAlpha));

        _game.Tap(new Vector2(100f, 50f));
        Assert.Equal(new[] { "Target" }, taps);

        // Without blocking, taps elsewhere go where they go; hidden, the spotlight is out of the way entirely.
        Spot.Highlight(target, blockInput: false, track: false);
        _game.Tap(new Vector2(-200f, -100f));
        Assert.Equal(new[] { "Target", "Behind" }, taps);
        // Blocking is switched on once more first, so the tap that gets through afterwards shows
        // that Hide takes the blockers away too.
        Spot.Highlight(target, blockInput: true, track: false);
        Spot.Hide();
        _game.Tap(new Vector2(-200f, -100f));
        Assert.Equal(new[] { "Target", "Behind", "Behind" }, taps);
        Assert.Null(Spot.Target);
        // The button at (-200, -100) lies at screen point (480 - 200, 320 - 100).
        Assert.Same(behind, UiInput.HitTest(new Vector2(280f, 220f)));
    }

    [Fact]
    public void A_tracked_target_keeps_its_frame_and_framing_another_without_tracking_stops_following()
    {
        var row = Button(new Vector2(0f, 0f), new List<string>(), "Row");
        var other = Button(new Vector2(-300f, 0f), new List<string>(), "Other");
        Spot.Highlight(row, blockInput: true, track: true);

        row.LocalPosition = new Vector3(0f, 120f, 0f);
        _game.Frame();
        // Moved to (0, 120), the row spans (-50, 100) to (50, 140), and three units of margin give
        // (-53, 97).
        Assert.Equal(new Vector3(-53f, 97f, 0f), Spot.Outline.Node.LocalPosition);

        Spot.Highlight(other, blockInput: true, track: false);
        Assert.False(Spot.Tracking);
        row.LocalPosition = new Vector3(0f, -120f, 0f);
        _game.Frame();
        // The frame belongs to the other button: -300 - 50 - 3 = -353 and 0 - 20 - 3 = -23. The
        // row's move must leave it there.
        Assert.Equal(new Vector3(-353f, -23f, 0f), Spot.Outline.Node.LocalPosition);

        // A followed target that goes away takes the spotlight with it: a hole around nothing would hold every tap.
        Spot.Highlight(row, blockInput: true, track: true);
        row.Destroy();
        _game.Frame();
        Assert.False(Spot.IsShown);
        Assert.False(Spot.Tracking);
    }

    [Fact]
    public void The_outline_can_be_resized_made_invisible_and_the_cover_blocks_the_whole_screen()
    {
        var target = Button(new Vector2(100f, 50f), new List<string>());
        Spot.Highlight(target, blockInput: true, track: false);
        Spot.SetSpotlightScale(118f, 118f);
        // The given size replaces the 106 x 46 worked out from the target, with no margin added.
        Assert.Equal(new Vector3(118f, 118f, 1f), Spot.Outline.Node.LocalScale);

        Spot.SetSpotlightInvisible();
        _game.Seconds(0.5f);
        // A running pulse would have lifted the alpha above zero within the half second. The
        // blockers stay on, so the target remains the only thing to tap.
        Assert.Equal(0f, Spot.Outline.Alpha);
        Assert.True(Spot.LeftBlocker.Node.Get<Collider>().Enabled);
        // Framing again brings the pulse back.
        Spot.Highlight(target, blockInput: true, track: false);
        _game.Seconds(0.5f);
        Assert.True(Spot.Outline.Alpha > 0f);

        Spot.Show(blockInput: true);
        Assert.Equal(new Vector3(2500f, 0f, 0f), Spot.LeftBlocker.Node.LocalPosition);
        // This is the centre of the former hole, (100, 50) in interface units: with no target
        // there is no hole, and the left blocker now covers the button too.
        Assert.Same(Spot.LeftBlocker.Node, UiInput.HitTest(new Vector2(480f + 100f, 320f + 50f)));
    }
}
