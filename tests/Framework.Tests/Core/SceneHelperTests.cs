/*
 * Covers the helpers that move, show, parent, clear and instantiate scene nodes. The transform
 * tests work on bare nodes, while the instantiation tests need a HeadlessHost for its camera and
 * templates registered in Resources beforehand. Adding a child and instantiating a template both
 * give the node a fresh local transform, so the inputs start with unusual values that would show
 * if they survived.
 */
using System.Numerics;
using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Hosting;
using Vorn.Platform.Scene;

namespace Vorn.Framework.Tests.Core;

public class SceneHelperTests : FrameworkStateTest
{
    /// <summary>
    /// The root's position, scale and flip all differ from the defaults, so a root that kept them
    /// would fail the test. Body has its own size, to show that the reset stops at the root.
    /// </summary>
    const string kTemplate = """
        pos: [30, 40, -150]
        scale: [2, 3, 1]
        flip-x: true
        children:
          Body: { size: [100, 50], y: 10 }
        """;

    /// <summary>
    /// The node starts at (1, 2, 3), so setting y to 9 must give (1, 9, 3). The scale is checked
    /// too, as it must not move with the position.
    /// </summary>
    [Theory]
    [InlineData("px", 9f, 9f, 2f, 3f)]
    [InlineData("py", 9f, 1f, 9f, 3f)]
    [InlineData("pz", 9f, 1f, 2f, 9f)]
    public void One_axis_position_setters_keep_the_other_two(string which, float value, float x, float y, float z)
    {
        var node = new Node("n") { LocalPosition = new Vector3(1, 2, 3), LocalScale = new Vector3(4, 5, 6) };
        if (which == "px") node.SetLocalPositionX(value);
        if (which == "py") node.SetLocalPositionY(value);
        if (which == "pz") node.SetLocalPositionZ(value);
        Assert.Equal(new Vector3(x, y, z), node.LocalPosition);
        Assert.Equal(new Vector3(4, 5, 6), node.LocalScale);
    }

    [Fact]
    public void One_axis_scale_setters_keep_the_other_two()
    {
        var node = new Node("n") { LocalPosition = new Vector3(1, 2, 3), LocalScale = new Vector3(4, 5, 6) };
        node.SetLocalScaleX(7);
        Assert.Equal(new Vector3(7, 5, 6), node.LocalScale);
        node.SetLocalScaleY(8);
        Assert.Equal(new Vector3(7, 8, 6), node.LocalScale);
        node.SetLocalScaleZ(9);
        Assert.Equal(new Vector3(7, 8, 9), node.LocalScale);
        Assert.Equal(new Vector3(1, 2, 3), node.LocalPosition);
    }

    /// <summary>
    /// Hiding subtracts 12000 from x and showing adds it back: 25 - 12000 = -11975. Which side of
    /// -10000 the node is on tells whether it is hidden already, so repeated calls do not add up.
    /// The node stays active, so hidden does not mean switched off.
    /// </summary>
    [Theory]
    [InlineData(25f, false, -11975f)]
    [InlineData(-11975f, false, -11975f)] // hiding twice moves once
    [InlineData(-11975f, true, 25f)]
    [InlineData(25f, true, 25f)]          // showing twice moves once
    [InlineData(-10000f, false, -10000f)] // exactly on the line: moved by neither
    [InlineData(-10000f, true, -10000f)]
    public void SetVisible_shifts_along_x_only_when_needed(float x, bool visible, float expected)
    {
        var node = new Node("n") { LocalPosition = new Vector3(x, 7, -2) };
        node.SetVisible(visible);
        Assert.Equal(new Vector3(expected, 7, -2), node.LocalPosition);
        Assert.True(node.ActiveSelf);
    }

    [Fact]
    public void AddChild_reparents_with_a_fresh_transform_and_refuses_a_loop()
    {
        var parent = new Node("parent");
        var child = new Node("child") { LocalPosition = new Vector3(5, 6, 7), LocalScale = new Vector3(2, 2, 2), FlipX = true };

        parent.AddChild(child);

        Assert.Same(parent, child.Parent);
        Assert.Equal(Vector3.Zero, child.LocalPosition);
        Assert.Equal(Vector3.One, child.LocalScale);
        Assert.False(child.FlipX);

        var grandchild = new Node("grandchild", child) { LocalPosition = new Vector3(1, 1, 1) };
        // The refusal must leave things as they were: parent stays a root, and the grandchild
        // keeps its position.
        grandchild.AddChild(parent); // the parent would end up inside its own grandchild
        Assert.Null(parent.Parent);
        Assert.Equal(new Vector3(1, 1, 1), grandchild.LocalPosition);
    }

    [Fact]
    public void DestroyChildren_destroys_every_child_and_keeps_the_object()
    {
        var parent = new Node("parent");
        // ToList creates the nodes once and keeps references to them, so they can still be
        // inspected after leaving the parent.
        var children = Enumerable.Range(0, 3).Select(i => new Node("c" + i, parent)).ToList();

        Extensions.DestroyChildren(parent);

        Assert.Equal(0, parent.ChildCount);
        Assert.All(children, c => Assert.True(c.IsDestroyed));
        Assert.False(parent.IsDestroyed);
    }

    [Fact]
    public void InstantiateObject_names_the_instance_after_the_path_and_gives_it_a_fresh_transform()
    {
        using var host = new HeadlessHost();
        Resources.RegisterTemplate("Prefabs/Test/CoreBox", kTemplate);
        var parent = new Node("Parent", host.Camera);

        // The last part of the path, CoreBox, becomes the name, and the root values from the
        // template give way to zero position, unit scale and no flip.
        var go = Utils.InstantiateObject("Prefabs/Test/CoreBox", parent);

        Assert.Equal("CoreBox", go.Name);
        Assert.Same(parent, go.Parent);
        Assert.Equal(Vector3.Zero, go.LocalPosition);
        Assert.Equal(Vector3.One, go.LocalScale);
        Assert.False(go.FlipX);
        // The template size [100, 50] arrives as the scale (100, 50, 1).
        Assert.Equal(new Vector3(100, 50, 1), go.Find("Body").LocalScale); // the children keep theirs
    }

    [Fact]
    public void InstantiateObject_without_a_parent_goes_under_the_ui_camera()
    {
        using var host = new HeadlessHost();
        Resources.RegisterTemplate("CoreBox", kTemplate);

        // Without a parent argument the camera is looked up at the time of the call, so the same
        // call below lands under a different node once another camera has taken over.
        Assert.Same(host.Camera, Utils.InstantiateObject("CoreBox").Parent);

        var other = new Node("OtherCamera", host.Root);
        other.Add<Vorn.Platform.Ui.UiCamera>();   // the camera switched on last is the one in use
        Assert.Same(other, Utils.InstantiateObject("CoreBox").Parent);
    }

    [Theory]
    [InlineData("Prefabs/Test/NoSuchThing")]
    [InlineData("")]
    [InlineData(null)]
    public void InstantiateObject_gives_null_for_a_missing_template(string path)
    {
        using var host = new HeadlessHost();
        using var log = LogRecorder.Install();

        // Missing, empty and null paths are treated alike: null comes back, nothing is attached to
        // the camera and nothing is logged, so callers have to check the result.
        Assert.Null(Utils.InstantiateObject(path, host.Camera));
        Assert.Equal(0, host.Camera.ChildCount);
        Assert.Empty(log.Entries);
    }
}
