/*
 * Builds small scenes in a headless host, runs a frame and checks the commands that the host's
 * draw list then holds. Box makes the sprites, Quads picks out the quad commands in draw order,
 * and the assertions compare destination, source, clip or colour. World units have their origin at
 * the screen centre with y growing downward, while the expected rectangles are in screen pixels.
 * Changes to a scene are read from the commands of a later frame, so a test that alters a sprite
 * runs another frame before it looks again. Tests that name a sprite register its art before that.
 */
using System.Numerics;
using Vorn.Platform.Hosting;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Vorn.Platform.Tests.Ui;

public class DrawingTests
{
    /// <summary>
    /// The node's scale carries the size: w and h are the drawn width and height in units, centred
    /// on x and y. Where a test draws several boxes, each gets a hex colour with its own blue byte,
    /// by which its quad is recognised later.
    /// </summary>
    static Sprite Box(Node parent, string name, float x, float y, float w, float h, float z = 0, int depth = 0, string hex = "ffffff")
    {
        var n = new Node(name, parent) { LocalPosition = new Vector3(x, y, z), LocalScale = new Vector3(w, h, 1) };
        var s = n.Add<Sprite>();
        s.Depth = depth;
        s.Color = ColorF.FromHex(hex);
        return s;
    }

    /// <summary>
    /// ToArray copies the commands, so the list stays valid after the next frame. Filtering keeps
    /// the draw order, which the order test relies on.
    /// </summary>
    static List<DrawCommand> Quads(HeadlessHost host) => host.DrawList.Items.ToArray().Where(c => c.Kind == DrawKind.Quad).ToList();

    [Fact]
    public void OrderIsWorldZThenDepthThenTreeOrder()
    {
        using var host = new HeadlessHost();
        var screen = new Node("Screen", host.Camera);
        Box(screen, "near", 0, 0, 10, 10, z: -10, hex: "000001");
        Box(screen, "deep", 0, 0, 10, 10, z: 0, depth: 5, hex: "000002");
        Box(screen, "first", 0, 0, 10, 10, z: 0, hex: "000003");
        Box(screen, "second", 0, 0, 10, 10, z: 0, hex: "000004");
        // The modal comes last in the tree and its dialog has the lowest depth, so only world z
        // can bring it to the front.
        var modal = new Node("Modal", host.Camera) { LocalPosition = new Vector3(0, 0, -150) };
        Box(modal, "dialog", 0, 0, 10, 10, z: 5, depth: -100, hex: "000005"); // world z -145: nearest of all
        host.Frame();
        // Drawn back to front: z 0 (depth 0 in tree order, then depth 5), then z -10, then the dialog.
        Assert.Equal(new[] { 3, 4, 2, 1, 5 }, Quads(host).Select(q => (int)q.Color.B));
    }

    [Fact]
    public void NestedClipsIntersectAndHideWhatLiesOutside()
    {
        using var host = new HeadlessHost();  // 960 x 640: one pixel per unit, origin at (480, 320)
        var outer = new Node("Outer", host.Camera);
        var p1 = outer.Add<Panel>();
        // The clip is centred on its node: x and y from -100 to 100, in pixels 380..580 across and
        // 220..420 down.
        p1.Clipping = true; p1.ClipSize = new Vector2(200, 200);
        var inner = new Node("Inner", outer) { LocalPosition = new Vector3(100, 0, 0) };
        var p2 = inner.Add<Panel>();
        p2.Clipping = true; p2.ClipSize = new Vector2(100, 400);
        Box(inner, "inside", 0, 0, 20, 20, hex: "000001");
        Box(inner, "outside", 0, 300, 20, 20, hex: "000002");   // beyond both clips: not drawn at all
        // Covers x -95..-85, inside the outer clip but far from the inner one at 50..150. It is
        // drawn because it hangs from the outer node and so meets only that clip.
        Box(outer, "unclipped-by-inner", -90, 0, 10, 10, hex: "000003");
        host.Frame();
        var q = Quads(host);
        Assert.Equal(2, q.Count);
        // The overlap of 50 units starts at pixel 480 + 50 = 530. The inner clip is 400 high, but
        // the outer one limits it to 200.
        Assert.Equal(new RectF(530, 220, 50, 200), q.Single(c => c.Color.B == 1).Clip);   // x 50..100 (outer) ∩ 50..150 (inner)
        Assert.Equal(new RectF(380, 220, 200, 200), q.Single(c => c.Color.B == 3).Clip);
    }

    [Fact]
    public void AlphaInheritsThroughGroupsAndPanelsAndADisabledPanelHides()
    {
        using var host = new HeadlessHost();
        var group = new Node("Group", host.Camera);
        group.Add<WidgetGroup>().Alpha = 0.5f;
        var panelNode = new Node("Panel", group);
        var panel = panelNode.Add<Panel>();
        panel.Alpha = 0.5f;
        var s = Box(panelNode, "s", 0, 0, 10, 10);
        s.Alpha = 0.8f;
        host.Frame();
        Assert.Equal(51, Quads(host).Single().Color.A);   // 255 * 0.5 * 0.5 * 0.8
        // Disabling the panel hides the sprite below it, although the sprite and its node stay as
        // they were.
        panel.Enabled = false;
        host.Frame();
        Assert.Empty(Quads(host));
    }

    [Fact]
    public void NineSliceKeepsCornersAndStretchesTheMiddle()
    {
        using var host = new HeadlessHost();
        TestSupport.RegisterTestArt();
        // Covers pixels 430..530 across and 290..350 down; the expected middle piece is measured
        // from these edges.
        var s = Box(host.Camera, "panel", 0, 0, 100, 60);
        s.SpriteName = "test-panel";
        s.Type = SpriteType.Sliced;
        host.Frame();
        var q = Quads(host);
        Assert.Equal(9, q.Count);
        Assert.All(q.Where(c => c.Source.Width == 4 && c.Source.Height == 4), c => Assert.Equal((4f, 4f), (c.Dest.Width, c.Dest.Height)));
        var middle = q.Single(c => c.Source.Width == 8 && c.Source.Height == 8);
        // Borders of 4 on each side leave 100 - 8 = 92 by 60 - 8 = 52, starting 4 pixels in from
        // the corner (430, 290).
        Assert.Equal(new RectF(434, 294, 92, 52), middle.Dest);
        // A panel smaller than its borders shrinks them evenly instead of overlapping.
        s.Node.LocalScale = new Vector3(4, 4, 1);
        host.Frame();
        // Two borders of 4 would need 8 units where 4 are available, so each is halved to 2. The
        // small tolerance absorbs float rounding.
        Assert.All(Quads(host), c => Assert.True(c.Dest.Width <= 2.0001f && c.Dest.Height <= 2.0001f));
    }

    /// <summary>
    /// The columns after the amount are the destination in pixels, then the source relative to the
    /// 16 x 16 sprite. A quarter of 100 pixels is 25 and a quarter of 16 texels is 4. Inverted, the
    /// part hangs on the far edge: 530 - 25 = 505 on screen and 16 - 4 = 12 in the art. The
    /// vertical case keeps the lower half.
    /// </summary>
    [Theory]
    [InlineData(FillDirection.Horizontal, false, 0.25f, 430, 295, 25, 50, 0, 0, 4, 16)]
    [InlineData(FillDirection.Horizontal, true, 0.25f, 505, 295, 25, 50, 12, 0, 4, 16)]
    [InlineData(FillDirection.Vertical, false, 0.5f, 430, 320, 100, 25, 0, 8, 16, 8)]
    public void FilledSpriteShowsItsPart(FillDirection dir, bool invert, float amount, float dx, float dy, float dw, float dh, float sx, float sy, float sw, float sh)
    {
        using var host = new HeadlessHost();
        TestSupport.RegisterTestArt();
        var s = Box(host.Camera, "bar", 0, 0, 100, 50);
        s.SpriteName = "test-panel";
        s.Type = SpriteType.Filled;
        s.FillDirection = dir;
        s.FillInvert = invert;
        s.FillAmount = amount;
        host.Frame();
        var q = Quads(host).Single();
        var atlas = Assets.Resources.FindSprite("test-panel");
        Assert.Equal(new RectF(dx, dy, dw, dh), q.Dest);
        // The expected source is offset by the sprite's own place in the atlas, so the test
        // doesn't depend on how the art is packed.
        Assert.Equal(new RectF(atlas.X + sx, atlas.Y + sy, sw, sh), q.Source);
        // An amount above 1 is clamped, so reading it back gives a full bar.
        s.FillAmount = 3;
        Assert.Equal(1, s.FillAmount);
    }

    [Fact]
    public void TiledSpriteRepeatsAtNaturalSizeAndCropsTheEdge()
    {
        using var host = new HeadlessHost();
        TestSupport.RegisterTestArt();
        var s = Box(host.Camera, "pattern", 0, 0, 40, 16);
        s.SpriteName = "test-panel";
        s.Type = SpriteType.Tiled;
        host.Frame();
        var q = Quads(host);
        Assert.Equal(3, q.Count);
        // The natural tile is 16 wide: 40 = 16 + 16 + 8, so the last tile is cropped to half.
        Assert.Equal(new[] { 16f, 16f, 8f }, q.Select(c => c.Dest.Width));
        s.TileOffset = new Vector2(4, 0);
        host.Frame();
        // The offset cuts 4 from the first tile, and what it loses appears at the far end: 12 + 16
        // + 12 = 40.
        Assert.Equal(new[] { 12f, 16f, 12f }, Quads(host).Select(c => c.Dest.Width));
    }

    /// <summary>
    /// The 4:3 sizes get a design height of 720, the wider 3:2 and 16:10 ones 640. Pixels per unit
    /// is the screen height divided by it, as in 800 / 640 = 1.25.
    /// </summary>
    [Theory]
    [InlineData(1280, 800, 640, 1.25f)]
    [InlineData(1024, 768, 720, 768f / 720)]
    [InlineData(2048, 1536, 720, 1536f / 720)]
    [InlineData(960, 640, 640, 1f)]
    public void DesignHeightGrowsOnNarrowScreensAndScales(int w, int h, float designHeight, float ppu)
    {
        using var host = new HeadlessHost();
        host.Resize(w, h);
        host.Frame();
        Assert.Equal(designHeight, UiRoot.Current.DesignHeight);
        Assert.Equal(ppu, UiCamera.Current.PixelsPerUnit, 4);
        var cam = UiCamera.Current;
        // The bottom right pixel corner maps to half the design height below the centre, and
        // mapping it back must give the same pixel.
        var world = cam.ScreenToWorld(new Vector2(w, h));
        Assert.Equal(designHeight / 2, world.Y, 3);
        Assert.Equal(new Vector2(w, h), cam.WorldToScreen(world));
    }

    [Fact]
    public void PointFilteredSpritesSnapToWholePixels()
    {
        using var host = new HeadlessHost(1280, 800);   // 1.25 pixels per unit
        TestSupport.RegisterTestArt(pointFiltered: true);
        // The position is chosen to fall between pixels: unsnapped, the left edge would be 640 +
        // (0.3 - 5.5) * 1.25 = 633.5.
        var s = Box(host.Camera, "dot", 0.3f, 0.3f, 11, 11);
        s.SpriteName = "test-dot";
        host.Frame();
        var d = Quads(host).Single().Dest;
        Assert.Equal(MathF.Round(d.X), d.X);
        Assert.Equal(MathF.Round(d.Y), d.Y);
        Assert.Equal(14, d.Width);   // 13.75 rounded
    }

    /// <summary>
    /// With a cap of 0.24, the expected step is the largest whole one whose 32-pixel art fits 0.24
    /// of the screen height. At 1080 that is 259.2 pixels: 8 * 32 = 256 fits and 9 * 32 = 288 does
    /// not. At 720 it is 172.8, which allows 5 * 32 = 160.
    /// </summary>
    [Theory]
    [InlineData(1080, 1, 0.24f, 8f)]     // 9 px per art pixel would pass the cap
    [InlineData(720, 1, 0.24f, 5f)]
    [InlineData(1080, 12, 0.24f, 8f)]    // too big: shrinks a whole step at a time
    [InlineData(1080, 3, -1f, 3f)]       // no cap: stays
    public void AbsoluteScaleUsesWholeScreenPixelSteps(int screenHeight, float value, float cap, float pixelsPerArtPixel)
    {
        // The 3:2 shape keeps the design height at 640, which the conversion from pixels to units
        // below depends on.
        using var host = new HeadlessHost(screenHeight * 3 / 2, screenHeight);
        var art = new Assets.AtlasBuilder("chars", 1, pointFiltered: true).Add("tall", TestSupport.Solid(16, 32, Color32.White)).Build();
        Assets.Resources.RegisterAtlas(art);
        var s = Box(host.Camera, "c", 0, 0, 1, 1);
        s.SpriteName = "tall";
        float u = s.SetAbsoluteScale(value, true, cap);
        // The returned scale is in units per art pixel: 8 screen pixels at height 1080 are 8 * 640
        // / 1080, about 4.74 units.
        Assert.Equal(pixelsPerArtPixel * 640f / screenHeight, u, 4);
        Assert.Equal(MathF.Round(32 * u), s.Node.LocalScale.Y);
    }

    [Fact]
    public void MirroredObjectsDrawMirroredSources()
    {
        using var host = new HeadlessHost();
        TestSupport.RegisterTestArt();
        var s = Box(host.Camera, "d", 0, 0, 10, 10);
        s.SpriteName = "test-dot";
        s.Node.FlipX = true;
        host.Frame();
        var q = Quads(host).Single();
        // Mirroring shows as a negative source width. The destination stays positive, so code that
        // reads its extent need not know about the flip.
        Assert.True(q.Source.Width < 0);
        Assert.True(q.Dest.Width > 0);
    }
}
