/*
 * Measures what a steady frame of a large scene costs in time and in memory allocated on the main
 * thread. Build registers a small atlas, hangs a backdrop, a moving sprite, a grid and a scroll
 * panel under the host's camera, and returns the node count. Run then places the pointer, runs
 * warm-up frames and times each later frame on its own. The result also decides the exit code, so
 * the run can serve as a check for allocations.
 */
using System.Diagnostics;
using System.Numerics;
using Vorn.Platform.Assets;
using Vorn.Platform.Hosting;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Vorn.Bench;

/// <summary>
/// The platform's scene pass (input and hit test, updates, routines, layout, sorting and the draw list) on a
/// scene of 1,000+ objects: sprites, nine-slice panels, labels with markup and coins, and a scroll panel of rows.
/// Reports the managed memory allocated over 600 steady-state frames (the aim is none) and the time per frame.
/// </summary>
public static class ScenePassBench
{
    /// <summary>Keeps a few things moving every frame, as a live screen would, without making garbage.</summary>
    sealed class Drift : Component
    {
        /// <summary>
        /// The sprite whose tiling is scrolled; it sits on another node, the backdrop, and may be
        /// null, in which case only this node moves and fades.
        /// </summary>
        public Sprite Pattern;
        float _t;
        protected override void Update()
        {
            // Time adds up over the frames, so the motion follows Time.Delta and not the number of
            // frames. The node swings 40 units either side of zero, and alpha runs between 0 and
            // 1.
            _t += Time.Delta;
            Node.LocalPosition = new Vector3(MathF.Sin(_t) * 40, Node.LocalPosition.Y, Node.LocalPosition.Z);
            if (Pattern != null) Pattern.TileOffset = new Vector2(_t * 16, _t * 8);
            var s = Node.Get<Sprite>();
            if (s != null) s.Alpha = 0.5f + 0.5f * MathF.Sin(_t * 3);
        }
    }

    static Image Solid(int w, int h, Color32 c)
    {
        var img = new Image(w, h);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) img[x, y] = c;
        return img;
    }

    /// <summary>
    /// The atlas comes first because the sprites refer to its images by name. The nodes made here
    /// come to 1,025: 60 cells of 4, 130 rows of 6, and 5 others. The returned count can be higher,
    /// as it covers whatever else stands under World.Roots.
    /// </summary>
    static int Build(HeadlessHost host)
    {
        Resources.RegisterAtlas(new AtlasBuilder("bench")
            .Add("panel", Solid(24, 24, new Color32(220, 200, 160)), Borders.All(8))
            .Add("icon", Solid(32, 32, new Color32(120, 80, 40)))
            .Add("tile", Solid(16, 16, new Color32(90, 60, 40)))
            .Add("coin", Solid(12, 12, new Color32(240, 190, 40)))
            .Build());

        var backdrop = new Node("Backdrop", host.Camera) { LocalPosition = new Vector3(0, 0, 100), LocalScale = new Vector3(1200, 700, 1) };
        var pattern = backdrop.Add<Sprite>();
        pattern.SpriteName = "tile";
        pattern.Type = SpriteType.Tiled;
        var drift = new Node("Drifter", host.Camera) { LocalScale = new Vector3(60, 60, 1) };
        drift.Add<Sprite>().SpriteName = "icon";
        drift.Add<Drift>().Pattern = pattern;

        // A grid of tiles: panel, icon, caption (3 widgets each).
        var grid = new Node("Grid", host.Camera) { LocalPosition = new Vector3(-540, 300, 0) };
        var g = grid.Add<Grid>();
        g.CellSize = new Vector2(70, 60);
        g.MaxPerLine = 10;
        // Sixty cells at ten per line make six lines. The zero-padded names sort as text in the
        // same order as their numbers.
        for (int i = 0; i < 60; i++)
        {
            var cell = new Node($"{i:D4}", grid);
            var bg = new Node("bg", cell) { LocalScale = new Vector3(64, 54, 1) };
            var s = bg.Add<Sprite>(); s.SpriteName = "panel"; s.Type = SpriteType.Sliced;
            var icon = new Node("icon", cell) { LocalScale = new Vector3(28, 28, 1), LocalPosition = new Vector3(0, 6, 0) };
            icon.Add<Sprite>().SpriteName = "icon";
            var label = new Node("label", cell) { LocalPosition = new Vector3(0, -18, 0) }.Add<Label>();
            label.FontSize = 12; label.Text = $"[e79e00]{i}[-] `{i * 5}";
            cell.Add<Collider>();
            cell.Add<HoverColor>();
        }

        // A scroll panel of 130 rows (bg, icon, name, price, status).
        var view = new Node("ScrollView", host.Camera) { LocalPosition = new Vector3(300, 0, -5) };
        var scroll = view.Add<ScrollPanel>();
        scroll.ViewSize = new Vector2(320, 500);
        var rows = new Node("Rows", view) { LocalPosition = new Vector3(-160, 250, 0) };
        var table = rows.Add<Table>();
        table.Columns = 1;
        // The row backgrounds alone add up to 5,720 units of height (130 × 44) against a view 500
        // high, so there is far more content than the panel can show at once.
        for (int i = 0; i < 130; i++)
        {
            var row = new Node($"{i:D4}", rows);
            var bg = new Node("bg", row) { LocalScale = new Vector3(310, 44, 1) };
            var s = bg.Add<Sprite>(); s.SpriteName = "panel"; s.Type = SpriteType.Sliced; s.Pivot = Pivot.TopLeft;
            var icon = new Node("icon", row) { LocalScale = new Vector3(32, 32, 1), LocalPosition = new Vector3(24, -22, 0) };
            icon.Add<Sprite>().SpriteName = "icon";
            var name = new Node("name", row) { LocalPosition = new Vector3(50, -12, 0) }.Add<Label>();
            name.Pivot = Pivot.TopLeft; name.FontSize = 16; name.Text = "Amber Ale No. " + i;
            var price = new Node("price", row) { LocalPosition = new Vector3(300, -12, 0) }.Add<Label>();
            price.Pivot = Pivot.TopRight; price.FontSize = 16; price.Text = $"`{10 + i}";
            var status = new Node("status", row) { LocalPosition = new Vector3(50, -30, 0) }.Add<Label>();
            status.Pivot = Pivot.TopLeft; status.FontSize = 11; status.Text = "[175aad]In stock[-]";
            row.Add<Collider>();
            row.Add<DragScrollContents>();
        }
        // Asked for once, after all the rows and cells exist, so that one layout covers the whole
        // set; it has settled by the end of the warm-up frames.
        table.RepositionLater();
        g.RepositionLater();

        int nodes = 0;
        void Count(Node n) { nodes++; for (int i = 0; i < n.ChildCount; i++) Count(n.GetChild(i)); }
        foreach (var r in World.Roots) Count(r);
        return nodes;
    }

    /// <summary>
    /// Main finds this method although it is private, because it looks up non-public static methods
    /// too. At least one frame is needed, since the median is read from the array of times.
    /// </summary>
    [Measurement("scene-pass")]
    static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        using var host = new HeadlessHost(1136, 640);
        int nodes = Build(host);
        host.Input.MoveTo(new Vector2(-400, 200));          // hovering over a tile: a hit test every frame
        for (int i = 0; i < 240; i++) host.Frame();         // warm-up: layouts done, buffers grown, code jitted

        // The array and the stopwatch are created before the first allocation reading, so neither
        // counts against the frames.
        var times = new double[frames];
        var sw = new Stopwatch();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++)
        {
            // One running stopwatch is read twice per frame, as a new one for each frame would
            // itself allocate and spoil the figure.
            long t0 = sw.ElapsedTicks;
            host.Frame();
            times[i] = (sw.ElapsedTicks - t0) * 1000.0 / Stopwatch.Frequency;
        }
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Sorting waits until the allocation total has been taken. With 600 frames the median is
        // then entry 300 and the p95 entry 570.
        Array.Sort(times);
        int commands = host.DrawList.Count;

        Console.WriteLine($"scene-pass: {nodes} nodes, {DrawPass.WidgetCount} widgets drawn, {commands} draw commands per frame");
        Console.WriteLine($"  {frames} frames: allocated {allocated} bytes ({(double)allocated / frames:0.##} per frame)");
        Console.WriteLine($"  frame time: mean {sw.Elapsed.TotalMilliseconds / frames:0.000} ms, median {times[frames / 2]:0.000} ms, p95 {times[(int)(frames * 0.95)]:0.000} ms");
        // Main passes this on as the exit code: a single allocated byte in the timed frames gives
        // 1.
        return allocated == 0 ? 0 : 1;
    }
}
