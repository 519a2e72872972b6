/*
 * Tests dragging an icon between drop zones with simulated touches. SlotZone and IngredientIcon
 * are small concrete versions of the two base classes: pressing slot A empties it and starts the
 * drag, hovering sets the icon's ActiveDropZone and that zone's glow, and releasing runs Drop,
 * which moves the content. The icon and both slots share that state, so the order of press, move
 * and release matters, with frames run between them for the input to be noticed. A second test
 * class repeats the movement on a larger screen to check the scaling.
 */
using System.Numerics;
using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Input;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Vorn.Framework.Tests.UI;

/// <summary>A grid slot of the tests: holds one ingredient name, or nothing, and starts a drag when pressed.</summary>
public sealed class SlotZone : DragIconDropZoneBase
{
    public object Held;
    public int HoverChanges;

    public override object GetData() => Held;
    public override void OnDragIconDrop(object data) => Held = data;

    /// <summary>
    /// The glow is hidden by parking its node far to the left, not by deactivating it, so the
    /// position is what tells.
    /// </summary>
    public bool GlowShowing => glowSprite.Node.LocalPosition.X > -10000;

    protected override bool OnDragHover(bool hovering)
    {
        // The base class decides whether a hover change counts; a refused one must not be counted
        // here.
        if (!base.OnDragHover(hovering))
            return false;
        HoverChanges++;
        return true;
    }
}

/// <summary>The ingredient icon of the tests: swaps with the target's content, or goes back when dropped on no slot.</summary>
public sealed class IngredientIcon : DragIconBase
{
    public int Drops;
    public DragIconDropZoneBase DroppedOn;

    public IngredientIcon(Node parent) : base(parent) { }

    protected override void Drop()
    {
        Drops++;
        DroppedOn = ActiveDropZone;
        // The zone the drag started from, which is null when StartDrag was given none.
        var from = _lastDropZone;
        if (ActiveDropZone == null)
        {
            // The source slot was emptied when the drag began, so without this the content would
            // be lost.
            from?.OnDragIconDrop(Data);
            return;
        }
        // Must be read before the drop below overwrites it. With hops dragged from A onto B
        // holding malt, B ends with hops and A with malt.
        var old = ActiveDropZone.GetData();
        ActiveDropZone.OnDragIconDrop(Data);
        ActiveDropZone.GlowVisible = false;
        // When the icon is dropped back on its own slot, old is the null left there by the press,
        // and writing it would erase the content just returned.
        if (from != null && from != ActiveDropZone)
            from.OnDragIconDrop(old);
    }
}

public class DragDropTests : UITest
{
    /// <summary>
    /// A and B are 100 x 100 slots centred 300 units apart, so A spans x from -200 to -100 and B
    /// from 100 to 200, with a gap between them that belongs to neither.
    /// </summary>
    const string kSlots = """
        children:
          A:
            pos: [-150, 0]
            collider: [100, 100]
            touch-button: {}
            components: { SlotZone: { glowSprite: A/Glow } }
            children:
              Glow: { sprite: { color: "ffc845ff" }, size: [110, 110] }
          B:
            pos: [150, 0]
            collider: [100, 100]
            touch-button: {}
            components: { SlotZone: { glowSprite: B/Glow } }
            children:
              Glow: { sprite: { color: "ffc845ff" }, size: [110, 110] }
        """;

    readonly SlotZone _a, _b;
    readonly IngredientIcon _icon;

    public DragDropTests() : base(960, 640)
    {
        // Registration comes before Instantiate because the template refers to SlotZone by name.
        TemplateComponents.Register<SlotZone>();
        Resources.RegisterTemplate("Prefabs/Test/Slots", kSlots);
        var grid = Resources.Instantiate("Prefabs/Test/Slots", Host.Camera);
        _a = grid.Find("A").Get<SlotZone>();
        _b = grid.Find("B").Get<SlotZone>();
        _icon = new IngredientIcon(Host.Camera);
        // Both zones get the same icon, which is how they agree on a single active zone.
        _a.SetDragIcon(_icon);
        _b.SetDragIcon(_icon);
        _a.Held = "hops";
        _a.Node.Get<TouchButton>().Pressed += b =>
        {
            // Taken out before the slot is cleared, since the same value is handed to StartDrag as
            // the dragged data.
            var held = _a.Held;
            _a.Held = null;
            _icon.StartDrag(held, b.Touch, _a);
        };
        Frames(2);
    }

    // The zones test the finger plus the icon's offset (-40, 40 pixels): point the finger that far the other way.
    static Vector2 FingerFor(Vector2 target) => target + new Vector2(40, -40);

    [Fact]
    public void Hops_dragged_from_one_slot_land_in_the_other()
    {
        Assert.False(_a.GlowShowing);
        Assert.False(_icon.go.ActiveSelf);
        Host.Input.Press(new Vector2(-150, 0));
        Frames(1);
        Assert.True(_icon.Dragging);
        Assert.Equal("hops", _icon.Data);
        Assert.True(_icon.go.ActiveSelf);
        Assert.Equal(-50f, _icon.go.LocalPosition.Z);

        // Moves in ten steps, one per frame, as a real finger would. The last finger position is
        // (190, -40), and adding the icon's offset puts the tested point on B's centre, (150, 0).
        for (int i = 1; i <= 10; i++)
        {
            Host.Input.MoveTo(Vector2.Lerp(new Vector2(-150, 0), FingerFor(new Vector2(150, 0)), i / 10f));
            Frames(1);
        }
        Assert.Same(_b, _icon.ActiveDropZone);
        Assert.True(_b.GlowShowing);
        Assert.False(_a.GlowShowing);

        Host.Input.Release();
        Frames(2);
        Assert.Equal(1, _icon.Drops);
        Assert.Same(_b, _icon.DroppedOn);
        Assert.Equal("hops", _b.Held);
        Assert.Null(_a.Held);
        Assert.False(_b.GlowShowing);
        Assert.False(_icon.Dragging);
        Assert.False(_icon.go.ActiveSelf);
        // Releasing also clears the active zone, so the next drag does not begin with a stale
        // target.
        Assert.Null(_icon.ActiveDropZone);
    }

    [Fact]
    public void The_icon_follows_the_fingers_movement_in_ui_units()
    {
        Host.Input.Press(new Vector2(-150, 0));
        Frames(1);
        var start = _icon.go.LocalPosition;
        Host.Input.MoveTo(new Vector2(-150, 100));
        Frames(1);
        // The screen is 640 high here, the design height, so a movement of 100 is 100 units for
        // the icon as well.
        Assert.Equal(100f, _icon.go.LocalPosition.Y - start.Y, 2);
        Host.Input.Release();
        Frames(1);
    }

    [Fact]
    public void A_drop_over_no_slot_puts_the_hops_back()
    {
        Host.Input.Press(new Vector2(-150, 0));
        Frames(1);
        // With the offset added the tested point is (-40, -210), outside both slots.
        Host.Input.MoveTo(new Vector2(0, -250));
        Frames(3);
        Host.Input.Release();
        Frames(2);
        Assert.Null(_icon.DroppedOn);
        Assert.Equal("hops", _a.Held);
        Assert.False(_a.GlowShowing);
    }

    [Fact]
    public void A_second_start_while_dragging_changes_nothing_and_stopping_an_idle_icon_drops_nothing()
    {
        // No drag is in progress, so Drop must not run.
        _icon.StopDrag();
        Assert.Equal(0, _icon.Drops);

        Host.Input.Press(new Vector2(-150, 0));
        Frames(1);
        var touch = _icon.TouchWrapper;
        // Reuses the live touch with other data and another source; the drag keeps the hops and
        // slot A it began with.
        _icon.StartDrag("malt", touch, _b);
        Assert.Equal("hops", _icon.Data);
        Assert.Same(_a, _icon.LastDropZone);
        Host.Input.Release();
        Frames(2);
    }

    [Fact]
    public void Passing_straight_from_one_zone_into_another_leaves_only_the_second_lit()
    {
        // Zone B watches too, and notices first that the finger entered it (its update runs first).
        Host.Input.Press(new Vector2(-150, 0));
        Frames(1);
        // Drive the hover tests by hand in the order that used to leave A lit: B enters, then A leaves.
        InvokeHover(_a, true);
        // B becomes the active zone while A still believes it is hovered; the next call is A
        // noticing late that the finger has gone.
        InvokeHover(_b, true);
        InvokeHover(_a, false);
        Assert.Same(_b, _icon.ActiveDropZone);   // A does not clear the zone that took over
        Assert.True(_b.GlowShowing);
        Assert.False(_a.GlowShowing);
        Host.Input.Release();
        Frames(2);
    }

    /// <summary>
    /// OnDragHover is protected, so it is called by reflection. Its name is a plain string here,
    /// and renaming the method would break this helper at run time, not at compile time.
    /// </summary>
    static void InvokeHover(SlotZone zone, bool hovering) =>
        typeof(SlotZone).GetMethod("OnDragHover", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)
            .Invoke(zone, new object[] { hovering });
}

public class DragScaleTests : UITest
{
    public DragScaleTests() : base(1920, 1280) { }

    [Fact]
    public void On_a_screen_twice_the_design_height_a_finger_moving_100_pixels_moves_the_icon_50_units()
    {
        var icon = new IngredientIconForScale(Host.Camera);
        // Half of 1920 x 1280, the centre of the screen in pixels.
        Host.Input.MoveToPixels(new Vector2(960, 640));
        Host.Input.Press();
        Frames(1);
        // There is no source zone, so this drag depends on the touch alone.
        icon.StartDrag("yeast", TouchInput.Current, null);
        var start = icon.go.LocalPosition;
        Host.Input.MoveToPixels(new Vector2(960, 740));
        Frames(1);
        // 1280 / 640 = 2 pixels per unit, so 100 pixels become 50 units.
        Assert.Equal(50f, icon.go.LocalPosition.Y - start.Y, 2);
        Host.Input.Release();
        Frames(1);
    }

    sealed class IngredientIconForScale : DragIconBase
    {
        public IngredientIconForScale(Node parent) : base(parent) { }
        /// <summary>
        /// Left empty because the test has no zones and looks at movement only.
        /// </summary>
        protected override void Drop() { }
    }
}
