using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vorn.Game.Art;
using Vorn.Platform.Backend;
using Vorn.Platform.Raylib;
using Vorn.Platform.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Vorn.Bench;

/// <summary>
/// Draws the same sprites through our backend (a DrawList handed to <see cref="RaylibBackend.Render"/>) and with
/// direct raylib calls, alternating blocks of frames in one window, and prints both frame times and their ratio, and
/// beside it the time per draw command until the commands are handed to raylib (our backend's own work).
/// Needs a display: run under <c>xvfb-run -a</c> on a machine without one.
/// Arguments: [sprites (default 2000)] [frames per block (default 200)] [blocks (default 4)].
/// </summary>
public static class DrawBench
{
    [Measurement("draw")]
    static int Run(string[] args)
    {
        int sprites = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 2000;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) && f > 0 ? f : 200;
        int blocks = args.Length > 2 && int.TryParse(args[2], out int b) && b > 0 ? b : 4;

        using var backend = new RaylibBackend();
        backend.Open(new WindowSettings("draw bench", 1136, 640, TargetFps: 0, Resizable: false));
        if (!backend.IsOpen)
        {
            Console.Error.WriteLine("draw: no window could be opened (run under xvfb-run -a)");
            return 1;
        }

        // One atlas of our art, uploaded once for each path.
        var atlas = BreweryArt.BuildAtlases().First(a => a.Name == BreweryArt.AtlasName);
        var textures = new TextureStore();
        int texId = textures.Add(atlas.Image);
        var fonts = new FontStore();
        var regions = atlas.Sprites.Where(s => s.Width >= 8).ToArray();
        var direct = LoadDirect(atlas.Image);

        // The scene: sprites scattered over the window, a quarter rotated, tinted, some clipped by a panel.
        var rng = new Random(42);
        var list = new DrawList { ClearColor = new Color32(60, 40, 28) };
        var clip = new RectF(200, 100, 700, 400);
        for (int i = 0; i < sprites; i++)
        {
            var r = regions[rng.Next(regions.Length)];
            float w = r.Width * (0.6f + (float)rng.NextDouble()), h = r.Height * (0.6f + (float)rng.NextDouble());
            var dest = new RectF((float)rng.NextDouble() * 1100, (float)rng.NextDouble() * 600, w, h);
            var tint = new Color32((byte)rng.Next(160, 256), (byte)rng.Next(160, 256), (byte)rng.Next(160, 256), (byte)rng.Next(180, 256));
            float rot = i % 4 == 0 ? (float)rng.NextDouble() * 360 : 0;
            list.AddQuad(i % 7 == 0 ? 0 : texId, r.Source, dest, tint, i % 5 == 0 ? clip : DrawList.NoClip, rot);
        }
        var input = new InputFrame();

        // Warm up both paths (texture upload, driver caches).
        for (int i = 0; i < 30; i++) { backend.Render(list, textures, fonts); DrawDirect(list.Items, direct); }

        var ours = new List<double>();
        var theirs = new List<double>();
        var oursSubmit = new List<double>();
        var theirsSubmit = new List<double>();
        var sw = new Stopwatch();
        for (int block = 0; block < blocks; block++)
        {
            for (int i = 0; i < frames; i++)
            {
                input.ClearEvents();
                backend.Poll(input);
                sw.Restart();
                backend.Render(list, textures, fonts);
                ours.Add(sw.Elapsed.TotalMilliseconds);
                oursSubmit.Add(backend.LastSubmitMilliseconds);
            }
            for (int i = 0; i < frames; i++)
            {
                input.ClearEvents();
                backend.Poll(input);
                sw.Restart();
                theirsSubmit.Add(DrawDirect(list.Items, direct));
                theirs.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        Rl.UnloadTexture(direct.Texture);

        Console.WriteLine($"draw: {sprites} sprites, {blocks} x {frames} frames per path, {backend.RenderWidth}x{backend.RenderHeight}");
        Report("ours  ", ours);
        Report("direct", theirs);
        double ratio = Median(ours) / Median(theirs);
        Console.WriteLine($"ratio ours/direct (median frame): {ratio:0.000} (goal <= 1.3)");
        ReportPerCommand(list.Count, oursSubmit, theirsSubmit);
        return 0;
    }

    /// <summary>
    /// The main thread's time per draw command until the frame's commands are all handed to raylib (before the frame
    /// is finished and rasterised): under software GL the whole frame is mostly rasterising, which hides any cost of
    /// ours, so this is where the backend's own work shows. The difference between the paths is our code's share.
    /// </summary>
    static void ReportPerCommand(int commands, List<double> ours, List<double> direct)
    {
        double o = Median(ours) * 1000.0 / commands, d = Median(direct) * 1000.0 / commands;
        Console.WriteLine($"per draw command, until handed to raylib (median frame): ours {o:0.000} us, direct {d:0.000} us;"
            + $" our backend's own share {o - d:0.000} us a command (ratio {o / d:0.000})");
    }

    /// <summary>
    /// The same for text: glyphs of the default font through our backend (em sizes, baseline pens) and through
    /// raylib's own text call. Arguments: [glyphs (default 2000)] [frames per block] [blocks].
    /// </summary>
    [Measurement("draw-text")]
    static int RunText(string[] args)
    {
        int glyphs = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 2000;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) && f > 0 ? f : 200;
        int blocks = args.Length > 2 && int.TryParse(args[2], out int b) && b > 0 ? b : 4;
        string path = Vorn.Platform.Text.FontLocator.FindDefault();
        if (path == null) { Console.Error.WriteLine("draw-text: no TTF font found"); return 1; }

        using var backend = new RaylibBackend();
        backend.Open(new WindowSettings("draw-text bench", 1136, 640, TargetFps: 0, Resizable: false));
        if (!backend.IsOpen) { Console.Error.WriteLine("draw-text: no window could be opened (run under xvfb-run -a)"); return 1; }

        var fonts = new FontStore();
        var face = fonts.Add(new FontFace { Path = path });
        var list = new DrawList { ClearColor = new Color32(246, 232, 200) };
        const string text = "Golden Hour Ale, batch 001-A: brewed, bottled and sold at the market. ";
        float x = 8, y = 24;
        for (int i = 0; i < glyphs; i++)
        {
            char c = text[i % text.Length];
            face.Require(c);
            if (c != ' ') list.AddGlyph(face.Id, c, x, y, 16, new Color32(59, 36, 20), DrawList.NoClip);
            x += 9;
            if (x > 1120) { x = 8; y += 20; if (y > 630) y = 24; }
        }
        var textures = new TextureStore();
        // The same glyph set our backend always loads (ASCII, Latin-1, common marks), so both search alike.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
            .Concat(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC }).ToArray();
        var direct = Rl.LoadFontEx(path, 64, codepoints, codepoints.Length);
        Rl.SetTextureFilter(direct.Texture, TextureFilter.Bilinear);
        Vorn.Platform.Raylib.FontVMetrics.TryRead(path, out var m);
        float rasterSize = m.RasterSize(16), baseline = (int)((float)m.Ascender * 64 / (m.Ascender - m.Descender)) / 64f * rasterSize;

        for (int i = 0; i < 30; i++) backend.Render(list, textures, fonts);
        var ours = new List<double>();
        var theirs = new List<double>();
        var oursSubmit = new List<double>();
        var theirsSubmit = new List<double>();
        var sw = new Stopwatch();
        var input = new InputFrame();
        for (int block = 0; block < blocks; block++)
        {
            for (int i = 0; i < frames; i++)
            {
                input.ClearEvents(); backend.Poll(input);
                sw.Restart(); backend.Render(list, textures, fonts); ours.Add(sw.Elapsed.TotalMilliseconds);
                oursSubmit.Add(backend.LastSubmitMilliseconds);
            }
            for (int i = 0; i < frames; i++)
            {
                input.ClearEvents(); backend.Poll(input);
                sw.Restart();
                Rl.BeginDrawing();
                Rl.ClearBackground(new Color(246, 232, 200, 255));
                foreach (ref readonly var c in list.Items)
                    Rl.DrawTextCodepoint(direct, c.Codepoint, new Vector2(c.Dest.X, c.Dest.Y - baseline), rasterSize, new Color(59, 36, 20, 255));
                theirsSubmit.Add(sw.Elapsed.TotalMilliseconds);
                Rl.EndDrawing();
                theirs.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        Rl.UnloadFont(direct);
        Console.WriteLine($"draw-text: {list.Count} glyphs, {blocks} x {frames} frames per path");
        Report("ours  ", ours);
        Report("direct", theirs);
        Console.WriteLine($"ratio ours/direct (median frame): {Median(ours) / Median(theirs):0.000} (goal <= 1.3)");
        ReportPerCommand(list.Count, oursSubmit, theirsSubmit);
        return 0;
    }

    readonly record struct Direct(Texture2D Texture, Texture2D White);

    static unsafe Direct LoadDirect(Vorn.Platform.Rendering.Image image)
    {
        fixed (byte* p = image.Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Rl.LoadTextureFromImage(img);
            Rl.SetTextureFilter(tex, TextureFilter.Bilinear);
            var w = Rl.GenImageColor(1, 1, Color.White);
            var white = Rl.LoadTextureFromImage(w);
            Rl.UnloadImage(w);
            return new Direct(tex, white);
        }
    }

    /// <summary>
    /// What a hand-written raylib loop would do with the same scene, scissor changes included; the milliseconds
    /// until every command was handed to raylib (as <see cref="RaylibBackend.LastSubmitMilliseconds"/> counts them).
    /// </summary>
    static double DrawDirect(ReadOnlySpan<DrawCommand> items, Direct d)
    {
        long start = Stopwatch.GetTimestamp();
        Rl.BeginDrawing();
        Rl.ClearBackground(new Color(60, 40, 28, 255));
        var clip = DrawList.NoClip;
        foreach (ref readonly var c in items)
        {
            if (c.Clip != clip)
            {
                if (clip != DrawList.NoClip) Rl.EndScissorMode();
                clip = c.Clip;
                if (clip != DrawList.NoClip) Rl.BeginScissorMode((int)clip.X, (int)clip.Y, (int)clip.Width, (int)clip.Height);
            }
            var tex = c.Texture == 0 ? d.White : d.Texture;
            var src = c.Texture == 0 ? new Rectangle(0, 0, 1, 1) : new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height);
            var col = new Color(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
            if (c.Rotation == 0)
                Rl.DrawTexturePro(tex, src, new Rectangle(c.Dest.X, c.Dest.Y, c.Dest.Width, c.Dest.Height), Vector2.Zero, 0, col);
            else
                Rl.DrawTexturePro(tex, src, new Rectangle(c.Dest.X + c.Dest.Width / 2, c.Dest.Y + c.Dest.Height / 2, c.Dest.Width, c.Dest.Height),
                    new Vector2(c.Dest.Width / 2, c.Dest.Height / 2), c.Rotation, col);
        }
        if (clip != DrawList.NoClip) Rl.EndScissorMode();
        double submit = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Rl.EndDrawing();
        return submit;
    }

    static double Median(List<double> v)
    {
        var s = v.Order().ToArray();
        return s[s.Length / 2];
    }

    static void Report(string name, List<double> v)
    {
        var s = v.Order().ToArray();
        Console.WriteLine($"{name}: median {s[s.Length / 2]:0.000} ms, mean {v.Average():0.000} ms, p95 {s[(int)(s.Length * 0.95)]:0.000} ms ({1000 / v.Average():0} fps)");
    }
}
