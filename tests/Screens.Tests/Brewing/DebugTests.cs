#if BREW_WIP
using System.Numerics;
using Qel;
using Vorn.Platform.Input;
using Vorn.Platform.Ui;
using Xunit.Abstractions;
namespace Vorn.Screens.Tests.Brewing;
public class DebugTests
{
    readonly ITestOutputHelper _out;
    public DebugTests(ITestOutputHelper o) => _out = o;
    [Fact]
    public void Debug_slot_drag()
    {
        using var world = new BrewWorld();
        var menu = world.Open();
        menu.DropZones[0].SetItem(BrewWorld.Item(10));
        world.Frames(2);
        var zone = menu.DropZones[0];
        var from = BrewWorld.PointOf(zone.Node);
        _out.WriteLine("from " + from + " button " + (zone.Button != null) + " rect " + zone.Button?.Rect);
        world.Game.Host.Input.Press(from);
        world.Frame();
        _out.WriteLine("pressed " + zone.Button.IsPressed + " top " + UiInput.HitTest(from + new Vector2(480, 320))?.Name + " parent " + UiInput.HitTest(from + new Vector2(480, 320))?.Parent?.Name);
        world.Game.Host.Input.MoveTo(from + new Vector2(8, 8));
        world.Frame();
        _out.WriteLine("pressed " + zone.Button.IsPressed + " held " + zone.Button.TimeHeld + " dragging " + menu.IngredientDragIconInstance.Dragging);
        world.Game.Host.Input.Release();
        world.Frame();
    }
}
#endif
