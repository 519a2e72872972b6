/*
 * Draws the brewery scenes from rectangles, ovals, lines and small character grids, packs them
 * into two atlases and hands these to the resource store. RegisterAll is the way in: under a lock
 * it fills the cached atlases and sounds if they are still missing, then registers them on every
 * call. BuildAtlas packs what Pictures yields, and Pictures runs one Draw method per scene plus
 * the progress bar and the equipment drawings. Each Draw method paints back to front on one
 * PixelPainter, so the order of its statements decides what covers what. The small helpers take
 * that painter and paint straight onto it, and the three rooms share WallBase, the progress board
 * and the mouse holes so that those fall on the same pixels in each.
 */
using Vorn.Platform.Art;
using Vorn.Platform.Assets;
using Vorn.Platform.Rendering;

namespace Vorn.Game.Art;

/// <summary>
/// The brewery scenes drawn in code as pixel art: the garage, the downtown workshop, the brewhouse on the hill and
/// the street of the intro (one picture each, <see cref="SceneWidth"/> x <see cref="SceneHeight"/> pixels shown at
/// four UI units a pixel), the equipment pieces named by the equipment templates, the progress bar, the speech
/// bubble, and, with the characters and the scene sounds, their registration with the resource store.
/// </summary>
public static class SceneArt
{
    public const string AtlasName = "scenes";
    /// <summary>
    /// The bubbles need an atlas of their own because the pixel size is given once per
    /// AtlasBuilder, and they are shown at 2 UI units a pixel where the scenes use 4.
    /// </summary>
    public const string BubbleAtlasName = "scene_bubbles";
    /// <summary>
    /// Many coordinates in the Draw methods are plain numbers laid out for this size, with the
    /// middle at pixel (180, 100). Changing the size here would widen the walls and floors but
    /// leave the windows, lamps and boards where they are.
    /// </summary>
    public const int SceneWidth = 360, SceneHeight = 200;
    /// <summary>UI units per scene pixel.</summary>
    public const float PixelSize = 4f;
    /// <summary>UI units per pixel of the speech bubble.</summary>
    public const float BubblePixelSize = 2f;

    public const string Garage = "scene_garage", Downtown = "scene_downtown", Slick = "scene_slick", Intro = "scene_intro";
    public const string ProgressFill = "scene_progress_fill", ProgressBack = "scene_progress_back";
    /// <summary>
    /// Both names get the same drawing in BuildBubbleAtlas; they are separate sprites, so one can
    /// change its look without touching the other.
    /// </summary>
    public const string SpeechBubble = "speech_bubble", TvBubble = "tv_bubble";

    /// <summary>
    /// Guards the three cached fields below. They are read and written only inside the lock in
    /// RegisterAll.
    /// </summary>
    static readonly object Gate = new();
    /// <summary>
    /// Null until the first RegisterAll, then kept for the life of the process. The two are
    /// assigned together from one array.
    /// </summary>
    static Atlas _scenes, _bubbles;
    static IReadOnlyList<Vorn.Platform.Backend.AudioClip> _sounds;

    /// <summary>
    /// Registers the scene art, the characters and the scene sounds ("Audio/{name}") with the resource store. The
    /// pictures are drawn once per process and registered again after each platform reset.
    /// </summary>
    public static void RegisterAll()
    {
        // Local copies let the registration below run after the lock is released, without reading
        // the shared fields again.
        Atlas scenes, bubbles;
        IReadOnlyList<Vorn.Platform.Backend.AudioClip> sounds;
        lock (Gate)
        {
            // One missing atlas rebuilds both, because a single cache entry delivers the pair.
            if (_scenes == null || _bubbles == null)
            {
                // The order in this array is the contract for the two lines below: index 0 is the
                // scene atlas and index 1 the bubble atlas. The drawing sits in a lambda, so
                // nothing is drawn by merely reaching this call.
                var both = ArtCache.Atlases("scenes", "", () => new[] { BuildAtlas(), BuildBubbleAtlas() });
                _scenes = both[0];
                _bubbles = both[1];
            }
            // Assigned only while the field is null, so later calls reuse the same clips.
            _sounds ??= ArtCache.Sounds("scene-sounds", "", () => SceneSounds.BuildAll().ToArray());
            scenes = _scenes;
            bubbles = _bubbles;
            sounds = _sounds;
        }
        // From here on everything runs on each call, cached or not, since a platform reset calls
        // for a new registration while the static fields keep their content.
        Resources.RegisterAtlas(scenes);
        Resources.RegisterAtlas(bubbles);
        CharacterArt.RegisterAll();
        foreach (var s in sounds)
            Resources.RegisterAudio("Audio/" + s.Name, s);
    }

    /// <summary>Every picture of the scene atlas, by sprite name.</summary>
    public static IEnumerable<(string Name, Image Image)> Pictures()
    {
        // This is an iterator, so each picture is drawn only when the caller asks for the next
        // one, and going through the sequence a second time draws everything again.
        yield return (Garage, DrawGarage().ToImage());
        yield return (Downtown, DrawDowntown().ToImage());
        yield return (Slick, DrawSlick().ToImage());
        yield return (Intro, DrawIntro().ToImage());
        yield return (ProgressFill, ProgressBar(true));
        yield return (ProgressBack, ProgressBar(false));
        // The equipment list holds drawing functions, not images. Each is run here, and its sprite
        // name comes from EquipmentArt.SpriteName so that the naming rule stays in one place.
        foreach (var (name, draw) in EquipmentArt.All)
            yield return (EquipmentArt.SpriteName(name), draw().ToImage());
    }

    public static Atlas BuildAtlas()
    {
        // Nothing is cached at this level: each call draws the whole set anew. Point filtering
        // keeps the enlarged pixels hard-edged.
        var b = new AtlasBuilder(AtlasName, PixelSize, pointFiltered: true);
        foreach (var (name, image) in Pictures())
            b.Add(name, image);
        return b.Build();
    }

    static Atlas BuildBubbleAtlas()
    {
        var b = new AtlasBuilder(BubbleAtlasName, BubblePixelSize, pointFiltered: true);
        // The bubble is 12 by 12 pixels. Side borders of 4 and 4 leave four columns to stretch,
        // and 4 and 6 leave two rows, so the rounded corners and the tail keep their shape. A
        // change to the rows in Bubble needs these numbers checked for both sprites.
        b.Add(SpeechBubble, Bubble(), new Borders(4, 4, 4, 6));
        b.Add(TvBubble, Bubble(), new Borders(4, 4, 4, 6));
        return b.Build();
    }

    // ---------------------------------------------------------------- small pieces

    static readonly ColorF Ink = PixelPainter.C("2b1b12");

    // A cream bubble with a dark rim and a tail in its bottom-left corner pointing down to the speaker (the
    // bottom border holds the tail, so only the corner has it when the bubble stretches).
    static Image Bubble()
    {
        var p = new PixelPainter(12, 12);
        var rim = Ink;
        var fill = PixelPainter.C("fff7e4");
        var shade = PixelPainter.C("e6d1a4");
        // Twelve strings of twelve characters, matching the painter's size. The dot has no entry
        // in the colour map; it marks the pixels around the rounded corners and beside the tail.
        string[] rows =
        {
            ".kkkkkkkkkk.",
            "kwwwwwwwwwwk",
            "kwwwwwwwwwwk",
            "kwwwwwwwwwwk",
            "kwwwwwwwwwwk",
            "kwwwwwwwwwwk",
            "kssssssssssk",
            ".kskkkkkkkk.",
            ".ksk........",
            ".kk.........",
            ".k..........",
            "............",
        };
        p.Picture(0, 0, rows, new Dictionary<char, ColorF> { ['k'] = rim, ['w'] = fill, ['s'] = shade });
        return p.ToImage();
    }

    // The progress bar: a fill of amber with a light top edge, or the dark trough behind it.
    static Image ProgressBar(bool fill)
    {
        // One column is enough because the bar looks the same along its whole length; the width
        // comes from stretching the sprite.
        var p = new PixelPainter(1, 3);
        if (fill)
        {
            // The fill runs from light at the top to dark at the bottom and so looks raised. The
            // trough below runs the other way, from dark to light, and looks sunken.
            p.Dot(0, 0, PixelPainter.C("ffd75e"));
            p.Dot(0, 1, PixelPainter.C("e79e00"));
            p.Dot(0, 2, PixelPainter.C("a96b00"));
        }
        else
        {
            p.Dot(0, 0, PixelPainter.C("1e120a"));
            p.Dot(0, 1, PixelPainter.C("2b1b12"));
            p.Dot(0, 2, PixelPainter.C("3b2414"));
        }
        return p.ToImage();
    }

    // ---------------------------------------------------------------- shared scene pieces

    /// <summary>Where the back wall meets the floor, in scene pixels from the top (UI y -40).</summary>
    public const int WallBase = 110;
    /// <summary>The mouse holes, in scene pixels (x of the hole's middle), on the wall base.</summary>
    public static readonly int[] MouseHoleX = { 50, 138, 311 };

    static void MouseHoles(PixelPainter p)
    {
        // Each hole is 10 wide and 6 high, centred on x and ending on the last wall row. For x =
        // 50 it covers columns 45 to 54 and rows 104 to 109.
        foreach (int x in MouseHoleX)
        {
            string[] hole =
            {
                "...kkkk...",
                "..kddddk..",
                ".kddddddk.",
                "kddddddddk",
                "kddddddddk",
                "kddddddddk",
            };
            p.Picture(x - 5, WallBase - 6, hole, new Dictionary<char, ColorF> { ['k'] = Ink, ['d'] = PixelPainter.C("120b06") });
        }
    }

    /// <summary>The wooden board on the wall that holds the progress bar (its bar is a sprite of the template).</summary>
    static void ProgressBoard(PixelPainter p, ColorF wood, ColorF woodDark, ColorF label)
    {
        // UI x -120..120, y 176..224: pixels 150..210, 44..56.
        int x = 148, y = 40, w = 64, h = 17;
        // A pixel is 180 + x / 4 across and 100 - y / 4 down for a UI position (x, y), so UI y 224
        // gives 100 - 56 = row 44. The board reaches two columns past the bar area on either side
        // and starts four rows above it, at row 40, to make room for the label. This first
        // rectangle is its shadow, one pixel down and right at a quarter opacity.
        p.Rect(x + 1, y + 1, w, h, PixelPainter.C("00000040"));
        p.Box(x, y, w, h, wood, Ink);
        p.HLine(x + 1, y + 1, w - 2, PixelPainter.C("ffffff30"));
        // Centred from the measured text width, so another word would still sit in the middle of
        // the board.
        p.Text(x + (w - PixelPainter.TextWidth("BREWING")) / 2, y + 3, "BREWING", label);
        // The trough the bar fills: UI x -100..100, y 188..200.
        p.Rect(154, 51, 52, 4, woodDark);
        // Two hooks it hangs from.
        p.VLine(x + 8, y - 6, 6, Ink);
        // Mirrors the left hook: the last column is x + w - 1, and eight columns in from there is
        // x + w - 9. The hooks stand at columns 156 and 203.
        p.VLine(x + w - 9, y - 6, 6, Ink);
    }

    static void HangingLamp(PixelPainter p, int x, int yTop, int length, ColorF shade, ColorF glow)
    {
        // The cord takes the rows from yTop down for the given length, and the nine-pixel shade
        // starts right below it, centred on x. With yTop 22 and length 4 the cord fills rows 22 to
        // 25 and the lamp begins at row 26.
        p.VLine(x, yTop, length, Ink);
        int y = yTop + length;
        string[] lamp =
        {
            "...kkk...",
            "..ksssk..",
            ".ksssssk.",
            "kkkkkkkkk",
            "..kyyyk..",
            "...kyk...",
        };
        p.Picture(x - 4, y, lamp, new Dictionary<char, ColorF> { ['k'] = Ink, ['s'] = shade, ['y'] = glow });
    }

    // A soft pool of warm light on the wall under a lamp: nested ovals of a faint glow, each a little stronger.
    static void LightPool(PixelPainter p, int cx, int cy, int rx, int ry, ColorF light, int yMin, int yMax)
    {
        // The caller's clip is kept and put back at the end, so the method can be used while
        // another clip is set. Its own clip holds the glow between yMin and yMax, off the ceiling
        // and the floor.
        var clip = p.Clip;
        p.Clip = (0, yMin, p.Width, yMax - yMin);
        for (int ring = 1; ring <= 3; ring++)
        {
            // The scale goes 1, then two thirds, then one third. The middle lies under all three
            // ovals at 7 percent each, about 20 percent together (1 - 0.93 cubed), while the outer
            // ring gets 7.
            float k = 1f - (ring - 1) / 3f;
            int w = (int)(rx * 2 * k), h = (int)(ry * 2 * k);
            p.Oval(cx - w / 2, cy - h / 2, w, h, light.WithAlpha(0.07f));
        }
        p.Clip = clip;
    }

    static void Window(PixelPainter p, int x, int y, int w, int h, ColorF frame, ColorF sky, ColorF skyLow, Action<PixelPainter, int, int, int, int> view)
    {
        // Painted in layers: frame, sky, view, then bars and sill on top. The view callback
        // receives the inner rectangle, two pixels in from the frame, and no clip is set for it,
        // so its own numbers decide how far its shapes reach.
        p.Box(x, y, w, h, frame, Ink);
        p.VerticalBlend(x + 2, y + 2, w - 4, h - 4, sky, skyLow);
        // A null view is allowed and leaves plain sky, as in the intro's house window.
        view?.Invoke(p, x + 2, y + 2, w - 4, h - 4);
        // Mullions and a glint.
        p.VLine(x + w / 2, y + 1, h - 2, frame);
        p.HLine(x + 1, y + h / 2, w - 2, frame);
        p.Line(x + 4, y + h / 2 - 3, x + 7, y + h / 2 - 6, PixelPainter.C("ffffff70"));
        // The sill is one pixel wider than the window on each side. Its light row replaces the
        // bottom row of the frame, and the dark row lies just below the window.
        p.HLine(x - 1, y + h, w + 2, Ink);
        p.HLine(x - 1, y + h - 1, w + 2, PixelPainter.C("d8c8a8"));
    }

    static void Plant(PixelPainter p, int x, int yBase, ColorF pot)
    {
        string[] plant =
        {
            "......g.......",
            "....g.Gg..g...",
            "...gGgGgg.Gg..",
            "..gGggGgggGgg.",
            ".gGgg.gGg.gGgg",
            "gGgg.gGgGg.gGg",
            ".ggGgGgggGgGg.",
            "..ggGgGgGggg..",
            "...gggGgggg...",
            "...kkkkkkkk...",
            "...kppppppk...",
            "...kpPppppk...",
            "....kpPppk....",
            "....kppppk....",
            "....kkkkkk....",
        };
        // The plant is anchored at the middle of its foot: 14 columns centred on x, with the last
        // row at yBase - 1. Rows added to the drawing make it grow upwards. The pot's shaded
        // pixels are derived from the pot colour, so callers pass only one.
        p.Picture(x - 7, yBase - plant.Length, plant, new Dictionary<char, ColorF>
        {
            ['g'] = PixelPainter.C("4e8a2e"), ['G'] = PixelPainter.C("8cc25a"), ['k'] = Ink, ['p'] = pot, ['P'] = CharacterArt.Shade(pot),
        });
    }

    // ---------------------------------------------------------------- the garage

    static PixelPainter DrawGarage()
    {
        var p = new PixelPainter(SceneWidth, SceneHeight);
        var plank = PixelPainter.C("a46a3b");
        var plankDark = PixelPainter.C("7f4d27");
        var plankLight = PixelPainter.C("c28552");
        // Ceiling: dark rafters.
        p.Rect(0, 0, SceneWidth, 22, PixelPainter.C("3b2414"));
        for (int x = 6; x < SceneWidth; x += 30)
            p.Bevel(x, 0, 8, 22, PixelPainter.C("5a3519"), PixelPainter.C("7f4d27"), Ink);
        p.HLine(0, 21, SceneWidth, Ink);
        // Back wall: vertical planks.
        p.Rect(0, 22, SceneWidth, WallBase - 22, plank);
        // Each plank is 9 pixels wide with a dark seam and a light edge beside it. The first mark
        // on a plank shifts with x so that neighbours do not line up: at x = 9 it is 26 + 63 % 23
        // = 43, then 74 and 105; at x = 0 it is 26, 57 and 88.
        for (int x = 0; x < SceneWidth; x += 9)
        {
            p.VLine(x, 22, WallBase - 22, plankDark);
            p.VLine(x + 1, 22, WallBase - 22, plankLight);
            for (int y = 26 + (x * 7) % 23; y < WallBase - 4; y += 31)
                p.Dot(x + 4, y, plankDark);
        }
        p.Speckle(0, 22, SceneWidth, WallBase - 22, plankDark, 0.03f, 11);
        // The glow goes on before the door, the tools and the shelves, so it tints only the wall.
        LightPool(p, 180, 60, 90, 44, PixelPainter.C("e8a860"), 22, WallBase);

        // The roll-up door on the left, half open to a sunny driveway.
        int dx = 8, dw = 52, dy = 40;
        // The door frame spans rows 40 to 109. The slats fill it down to row 73, a dark edge takes
        // row 74, and the outdoor view starts at row 75.
        p.Box(dx, dy, dw, WallBase - dy, PixelPainter.C("c9c0b2"), Ink);
        // Through the opening: a strip of sky, the neighbour's hedge and the sunny driveway.
        int oy = dy + 35;
        p.Rect(dx + 1, oy, dw - 2, 8, PixelPainter.C("bfe3f2"));
        p.Rect(dx + 1, oy + 8, dw - 2, 6, PixelPainter.C("4e8a2e"));
        p.Sprinkle(dx + 1, oy + 8, dw - 2, 3, PixelPainter.C("8cc25a"), 0.4f);
        // The driveway takes what is left of the opening after 8 rows of sky and 6 of hedge: 110 -
        // 75 - 14 = 21 rows, ending at the wall base.
        p.Rect(dx + 1, oy + 14, dw - 2, WallBase - oy - 14, PixelPainter.C("e6dcc4"));
        p.Sprinkle(dx + 1, oy + 14, dw - 2, WallBase - oy - 14, PixelPainter.C("c9bc9c"), 0.15f);
        // Eight slats of four rows each, from row 42 to row 73. The light top row and dark bottom
        // row make each one look rounded.
        for (int y = dy + 2; y < dy + 34; y += 4)
        {
            p.HLine(dx + 1, y, dw - 2, PixelPainter.C("e6e0d4"));
            p.HLine(dx + 1, y + 3, dw - 2, PixelPainter.C("9a8f80"));
        }
        p.HLine(dx + 1, dy + 34, dw - 2, Ink);
        p.Rect(dx + dw / 2 - 3, dy + 31, 6, 2, Ink);

        // Pegboard of tools over the cleaning corner.
        p.Box(80, 36, 44, 30, PixelPainter.C("c9a66b"), Ink);
        for (int y = 39; y < 64; y += 4)
            for (int x = 83; x < 122; x += 4)
                p.Dot(x, y, PixelPainter.C("9a7a4a"));
        // One colour map serves all four tools; a drawing uses only the letters it needs.
        var tool = new Dictionary<char, ColorF> { ['k'] = Ink, ['m'] = PixelPainter.C("c9c0b2"), ['r'] = PixelPainter.C("b8432c"), ['o'] = PixelPainter.C("7f4d27") };
        p.Picture(86, 40, new[] { ".kk.", "kmmk", ".kk.", ".ok.", ".ok.", ".ok.", ".ok.", ".kk." }, tool);
        p.Picture(94, 40, new[] { "kmmmk", ".kok.", "..o..", "..o..", "..o..", "..r..", "..r..", ".krk." }, tool);
        p.Picture(103, 42, new[] { "k...k", "km.mk", ".kmk.", "..k..", ".rkr.", "rr.rr", "r...r" }, tool);
        p.Picture(112, 40, new[] { ".kk.", "kmmk", "kmmk", ".kk.", ".rr.", ".rr.", ".rr.", ".kk." }, tool);

        // A window with the garden outside.
        Window(p, 232, 34, 40, 30, PixelPainter.C("e6d1a4"), PixelPainter.C("9ad0f0"), PixelPainter.C("d8eef8"), (q, x, y, w, h) =>
        {
            q.Oval(x + 4, y + h - 12, 20, 16, PixelPainter.C("6ba84a"));
            q.Oval(x + 18, y + h - 9, 22, 14, PixelPainter.C("4e8a2e"));
            q.Rect(x, y + h - 3, w, 3, PixelPainter.C("8cc25a"));
            q.Oval(x + 22, y + 3, 9, 5, PixelPainter.C("ffffff"));
        });
        // Shelves with boxes and bottles on the right.
        for (int s = 0; s < 2; s++)
        {
            // The shelf tops lie at rows 40 and 60. Everything standing on them is placed so that
            // its y plus its height gives one of those numbers, for example 30 + 10 or 48 + 12, so
            // moving a shelf means moving its items too.
            int sy = 40 + s * 20;
            p.Bevel(290, sy, 56, 3, PixelPainter.C("7f4d27"), PixelPainter.C("a46a3b"), Ink);
        }
        p.Box(293, 30, 12, 10, PixelPainter.C("c9a66b"), Ink);
        p.HLine(294, 33, 10, PixelPainter.C("9a7a4a"));
        p.Box(307, 33, 9, 7, PixelPainter.C("e6d1a4"), Ink);
        for (int i = 0; i < 5; i++)
            Bottle(p, 320 + i * 5, 40, i % 2 == 0 ? PixelPainter.C("4e8a2e") : PixelPainter.C("8a5a2a"));
        p.Box(294, 50, 16, 10, PixelPainter.C("b8432c"), Ink);
        p.Box(312, 52, 12, 8, PixelPainter.C("c9a66b"), Ink);
        p.Box(327, 48, 14, 12, PixelPainter.C("4d8fdc"), Ink);

        ProgressBoard(p, PixelPainter.C("7f4d27"), PixelPainter.C("3b2414"), PixelPainter.C("f6e8c8"));
        HangingLamp(p, 180, 22, 4, PixelPainter.C("4e8a2e"), PixelPainter.C("ffe38a"));

        // Skirting, then the concrete floor with cracks and an oil stain.
        p.HLine(0, WallBase - 3, SceneWidth, plankDark);
        // The skirting runs the full width and is painted after the door, so it also closes the
        // bottom of the door opening.
        p.Rect(0, WallBase - 2, SceneWidth, 2, Ink);
        p.VerticalBlend(0, WallBase, SceneWidth, SceneHeight - WallBase, PixelPainter.C("b4a68c"), PixelPainter.C("978a74"), 4);
        p.Speckle(0, WallBase, SceneWidth, SceneHeight - WallBase, PixelPainter.C("85786a"), 0.04f, 21);
        p.Speckle(0, WallBase, SceneWidth, SceneHeight - WallBase, PixelPainter.C("c6b8a0"), 0.03f, 22);
        // A drain in the floor, where the cleaning water goes.
        p.Box(116, 172, 12, 6, PixelPainter.C("5a5560"), Ink);
        // Five bars at columns 118 to 126, kept inside the dark rim of the drain.
        for (int x = 118; x < 127; x += 2)
            p.VLine(x, 173, 4, Ink);
        // The seams lean 20 pixels to the left on their way down, which gives the floor some
        // depth. Their colour is half transparent, so the speckles still show through.
        for (int x = 40; x < SceneWidth; x += 90)
            p.Line(x, WallBase + 1, x - 20, SceneHeight, PixelPainter.C("7a6e6080"));
        p.HLine(0, 156, SceneWidth, PixelPainter.C("7a6e6080"));
        p.Line(120, 130, 140, 138, PixelPainter.C("6b6256"));
        p.Line(140, 138, 146, 137, PixelPainter.C("6b6256"));
        p.Oval(70, 168, 28, 8, PixelPainter.C("6b625680"));
        // A rag rug where the team rests in front of the television.
        Rug(p, 232, 150, 84, 30, PixelPainter.C("b8432c"), PixelPainter.C("e79e00"), PixelPainter.C("f6e8c8"));
        // The holes come last because the skirting covers the rows just above the wall base and
        // would paint over their lower half.
        MouseHoles(p);
        return p;
    }

    static void Bottle(PixelPainter p, int x, int yBase, ColorF glass)
    {
        // Here x is the left column, not the middle as in Plant and Barrel. The bottle is 3 wide
        // and 9 high and stands on the row above yBase.
        p.Picture(x, yBase - 9, new[] { ".k.", ".k.", "kgk", "kgk", "kgk", "kwk", "kgk", "kgk", "kkk" },
            new Dictionary<char, ColorF> { ['k'] = Ink, ['g'] = glass, ['w'] = PixelPainter.C("f6e8c8") });
    }

    static void Rug(PixelPainter p, int x, int y, int w, int h, ColorF a, ColorF b, ColorF c)
    {
        // Five nested ovals, from the dark rim to the centre, which repeats the outer colour. The
        // innermost is 34 narrower and 22 lower than the rug, so w must be above 34 and h above
        // 22; the garage rug of 84 by 30 leaves a centre of 50 by 8.
        p.Oval(x, y, w, h, Ink);
        p.Oval(x + 1, y + 1, w - 2, h - 2, a);
        p.Oval(x + 5, y + 4, w - 10, h - 8, b);
        p.Oval(x + 11, y + 8, w - 22, h - 16, c);
        p.Oval(x + 17, y + 11, w - 34, h - 22, a);
    }

    // ---------------------------------------------------------------- downtown

    static PixelPainter DrawDowntown()
    {
        var p = new PixelPainter(SceneWidth, SceneHeight);
        var brick = PixelPainter.C("a8503a");
        var brickDark = PixelPainter.C("7d3526");
        var mortar = PixelPainter.C("c9a68a");
        // Ceiling with a steel beam and pipes.
        p.Rect(0, 0, SceneWidth, 20, PixelPainter.C("2f2a2e"));
        p.Bevel(0, 14, SceneWidth, 6, PixelPainter.C("5a5560"), PixelPainter.C("7a7580"), Ink);
        for (int x = 0; x < SceneWidth; x += 24)
            p.Dot(x + 4, 16, PixelPainter.C("9a95a0"));
        // Brick wall.
        p.Rect(0, 20, SceneWidth, WallBase - 20, mortar);
        // Eighteen courses of five rows each fill the 90 rows of wall. Odd courses start at x =
        // -6, half a brick outside the picture, which gives the staggered bond.
        for (int row = 0; (20 + row * 5) < WallBase; row++)
        {
            int y = 20 + row * 5;
            int off = row % 2 == 0 ? 0 : 6;
            for (int x = -off; x < SceneWidth; x += 12)
            {
                // The second noise test is made only for bricks that the first has not turned
                // dark, so dark wins over light and the rest keep the plain colour.
                var c = Paints.Noise(x, row, 5) < 0.25f ? brickDark : Paints.Noise(x, row, 6) < 0.2f ? PixelPainter.C("bb6248") : brick;
                // A brick covers 11 by 4 of its 12 by 5 cell. The uncovered top row and left
                // column show the mortar painted beforehand.
                p.Rect(x + 1, y + 1, 11, 4, c);
            }
        }
        // The two pools are centred on columns 100 and 260, where the lamps are hung further down,
        // so a lamp and its pool have to move together. They come before the windows to leave the
        // glass untinted.
        LightPool(p, 100, 56, 60, 34, PixelPainter.C("ffd890"), 20, WallBase);
        LightPool(p, 260, 56, 60, 34, PixelPainter.C("ffd890"), 20, WallBase);
        // Two tall arched windows with the city at dusk.
        ArchWindow(p, 60, 30, 44, 58);
        ArchWindow(p, 250, 30, 44, 58);
        // A chalkboard with the day's specials.
        p.Box(130, 62, 40, 28, PixelPainter.C("2f3a34"), Ink);
        p.Rect(131, 63, 38, 1, PixelPainter.C("7f4d27"));
        p.Text(134, 66, "TODAY", PixelPainter.C("f6e8c8"));
        p.Text(134, 73, "IPA", PixelPainter.C("ffd75e"));
        p.Text(134, 80, "STOUT", PixelPainter.C("de6a4c"));
        p.HLine(130, 90, 40, PixelPainter.C("7f4d27"));
        // Copper pipes along the wall.
        p.HLine(0, 96, SceneWidth, PixelPainter.C("a8602a"));
        // The light row between two darker ones makes the pipe look round; the upright pipe below
        // does the same with three columns.
        p.HLine(0, 97, SceneWidth, PixelPainter.C("d8904a"));
        p.HLine(0, 98, SceneWidth, PixelPainter.C("7a3f1a"));
        for (int x = 20; x < SceneWidth; x += 70)
            p.Rect(x, 95, 3, 5, PixelPainter.C("5a5560"));
        // The upright pipe runs from the ceiling down to row 97, where it meets the horizontal
        // one. The progress board is painted later and hides the stretch behind it.
        p.VLine(200, 20, 78, PixelPainter.C("a8602a"));
        p.VLine(201, 20, 78, PixelPainter.C("d8904a"));
        p.VLine(202, 20, 78, PixelPainter.C("7a3f1a"));

        ProgressBoard(p, PixelPainter.C("5a3519"), PixelPainter.C("2b1b12"), PixelPainter.C("ffd75e"));
        HangingLamp(p, 100, 20, 6, PixelPainter.C("175aad"), PixelPainter.C("ffe38a"));
        HangingLamp(p, 260, 20, 6, PixelPainter.C("175aad"), PixelPainter.C("ffe38a"));
        // A stack of barrels by the right wall.
        Barrel(p, 318, WallBase + 2);
        Barrel(p, 334, WallBase + 2);
        Barrel(p, 326, WallBase - 16);

        // Skirting and wooden floorboards.
        p.Rect(0, WallBase - 2, SceneWidth, 2, Ink);
        p.Rect(0, WallBase, SceneWidth, SceneHeight - WallBase, PixelPainter.C("8a5a34"));
        // Boards are seven rows high. The joints are 47 apart and start at a different column on
        // each board: (110 * 13) % 40 = 30 for the first, (117 * 13) % 40 = 1 for the next.
        for (int y = WallBase; y < SceneHeight; y += 7)
        {
            p.HLine(0, y, SceneWidth, PixelPainter.C("5a3519"));
            p.HLine(0, y + 1, SceneWidth, PixelPainter.C("a06e42"));
            int off = (y * 13) % 40;
            for (int x = off; x < SceneWidth; x += 47)
                p.VLine(x, y, 7, PixelPainter.C("5a3519"));
        }
        p.Speckle(0, WallBase, SceneWidth, SceneHeight - WallBase, PixelPainter.C("6b4526"), 0.04f, 31);
        Rug(p, 228, 148, 92, 32, PixelPainter.C("175aad"), PixelPainter.C("f6e8c8"), PixelPainter.C("e79e00"));
        // The plant's foot reaches below the wall base, so it has to be painted after the
        // floorboards.
        Plant(p, 20, WallBase + 4, PixelPainter.C("b8432c"));
        MouseHoles(p);
        return p;
    }

    static void ArchWindow(PixelPainter p, int x, int y, int w, int h)
    {
        var frame = PixelPainter.C("3b3540");
        // The arch is the upper half of a flat oval, and the rectangle that starts a quarter of
        // the width down covers the lower half. A window 44 wide gets an oval of 44 by 24 and a
        // rectangle from row 11 of the window. The glass repeats this two pixels further in.
        p.Oval(x, y, w, w / 2 + 2, Ink);
        p.Rect(x, y + w / 4, w, h - w / 4, Ink);
        p.Oval(x + 2, y + 2, w - 4, w / 2 - 2, PixelPainter.C("5a6aa8"));
        p.VerticalBlend(x + 2, y + w / 4, w - 4, h - w / 4 - 2, PixelPainter.C("7a7ab8"), PixelPainter.C("f0a878"));
        // The city: rooftops and lit windows.
        int baseY = y + h - 2;
        int[] heights = { 14, 22, 10, 18, 26, 12, 20 };
        int cx = x + 2;
        // Widths cycle through 5, 7 and 9 and heights through the list, with one column of sky
        // between buildings. In the window at x = 60 the buildings start at 62, 68, 76, 86, 92 and
        // 100, and the last is cut to 2 columns at the frame.
        for (int i = 0; cx < x + w - 2; i++)
        {
            int bw = 5 + i % 3 * 2, bh = heights[i % heights.Length];
            p.Rect(cx, baseY - bh, Math.Min(bw, x + w - 2 - cx), bh, PixelPainter.C("3a3050"));
            // Lights lie on a grid inside each building, and noise decides which are lit. It is
            // asked with picture coordinates, not window coordinates, so the two windows of the
            // scene can show different lights.
            for (int wy = baseY - bh + 3; wy < baseY - 2; wy += 4)
                for (int wx = cx + 1; wx < Math.Min(cx + bw - 1, x + w - 2); wx += 2)
                    if (Paints.Noise(wx, wy, 3) < 0.4f)
                        p.Dot(wx, wy, PixelPainter.C("ffd75e"));
            cx += bw + 1;
        }
        p.VLine(x + w / 2, y + 2, h - 3, frame);
        p.HLine(x + 2, y + h / 2, w - 4, frame);
        p.Rect(x - 2, y + h, w + 4, 2, PixelPainter.C("c9c0b2"));
        p.HLine(x - 2, y + h + 2, w + 4, Ink);
    }

    static void Barrel(PixelPainter p, int x, int yBase)
    {
        string[] barrel =
        {
            ".kkkkkkkkkk.",
            "kooOooooOook",
            "kmmmmmmmmmmk",
            "kooOooooOook",
            "koOoooooOook",
            "kooOooooOook",
            "kmmmmmmmmmmk",
            "kooOooooOook",
            ".kkkkkkkkkk.",
        };
        // Anchored like the plant: twelve columns centred on x, with the last row at yBase - 1.
        p.Picture(x - 6, yBase - barrel.Length, barrel, new Dictionary<char, ColorF>
        {
            ['k'] = Ink, ['o'] = PixelPainter.C("a46a3b"), ['O'] = PixelPainter.C("7f4d27"), ['m'] = PixelPainter.C("6b6256"),
        });
    }

    // ---------------------------------------------------------------- the brewhouse on the hill

    static PixelPainter DrawSlick()
    {
        var p = new PixelPainter(SceneWidth, SceneHeight);
        // High white ceiling with wooden beams.
        p.Rect(0, 0, SceneWidth, 20, PixelPainter.C("e6e0d4"));
        for (int x = 10; x < SceneWidth; x += 40)
            p.Bevel(x, 0, 10, 20, PixelPainter.C("a46a3b"), PixelPainter.C("c28552"), PixelPainter.C("7f4d27"));
        p.HLine(0, 19, SceneWidth, PixelPainter.C("7f4d27"));
        // Pale plaster over oak panelling.
        p.Rect(0, 20, SceneWidth, 60, PixelPainter.C("f2e8d4"));
        p.Speckle(0, 20, SceneWidth, 60, PixelPainter.C("e6d8bc"), 0.06f, 41);
        p.Rect(0, 80, SceneWidth, WallBase - 80, PixelPainter.C("a46a3b"));
        for (int x = 0; x < SceneWidth; x += 24)
        {
            // A panel is 20 wide in a 24-pixel cell, which leaves two pixels of oak on each side.
            // It covers rows 83 to 104 and leaves room for the rail above and the skirting below.
            p.Bevel(x + 2, 83, 20, WallBase - 88, PixelPainter.C("b07a45"), PixelPainter.C("c9905a"), PixelPainter.C("7f4d27"));
        }
        p.HLine(0, 80, SceneWidth, PixelPainter.C("7f4d27"));
        p.HLine(0, 81, SceneWidth, PixelPainter.C("c9905a"));
        // A wide window over the hills and the valley.
        int wx = 34, wy = 26, ww = 106, wh = 46;
        p.Box(wx, wy, ww, wh, PixelPainter.C("f6e8c8"), Ink);
        // The hills are wider than the window: the second starts 50 columns in and is 70 wide,
        // while the window has 106. The clip cuts them at the inner edge of the frame.
        p.Clip = (wx + 2, wy + 2, ww - 4, wh - 4);
        p.VerticalBlend(wx + 2, wy + 2, ww - 4, wh - 4, PixelPainter.C("7ab8e8"), PixelPainter.C("f8e0b0"));
        p.Oval(wx + 10, wy + 24, 60, 30, PixelPainter.C("8cc25a"));
        p.Oval(wx + 50, wy + 20, 70, 34, PixelPainter.C("6ba84a"));
        p.Rect(wx + 2, wy + 34, ww - 4, 10, PixelPainter.C("4e8a2e"));
        for (int i = 0; i < 6; i++)
            p.Picture(wx + 8 + i * 17, wy + 28 + (i % 2) * 3, new[] { ".g.", "ggg", ".k." },
                new Dictionary<char, ColorF> { ['g'] = PixelPainter.C("2f5a1e"), ['k'] = PixelPainter.C("5a3519") });
        p.Oval(wx + 84, wy + 6, 12, 12, PixelPainter.C("fff0a0"));
        // The clip has to go before the bars and the sill, since both reach beyond the glass.
        p.Clip = null;
        // Three bars split the window into four. Whole-number division puts them 26, 53 and 79
        // columns from its left edge.
        for (int m = 1; m < 4; m++)
            p.VLine(wx + m * ww / 4, wy + 1, wh - 2, PixelPainter.C("f6e8c8"));
        p.Rect(wx - 2, wy + wh, ww + 4, 2, PixelPainter.C("c9905a"));
        // Framed medals and a round window on the right.
        for (int i = 0; i < 3; i++)
        {
            int fx = 232 + i * 20;
            p.Box(fx, 36, 14, 18, PixelPainter.C("175aad"), PixelPainter.C("a8730f"));
            p.Oval(fx + 4, 40, 6, 6, PixelPainter.C("f2b632"));
            p.Rect(fx + 5, 46, 4, 5, PixelPainter.C("b8432c"));
        }
        p.Oval(300, 30, 30, 30, Ink);
        p.Oval(302, 32, 26, 26, PixelPainter.C("9ad0f0"));
        p.VLine(315, 32, 26, PixelPainter.C("f6e8c8"));
        p.HLine(302, 45, 26, PixelPainter.C("f6e8c8"));

        ProgressBoard(p, PixelPainter.C("2b2b3a"), PixelPainter.C("1a1a22"), PixelPainter.C("ffd75e"));
        HangingLamp(p, 224, 20, 6, PixelPainter.C("a8602a"), PixelPainter.C("ffe38a"));
        HangingLamp(p, 346, 20, 6, PixelPainter.C("a8602a"), PixelPainter.C("ffe38a"));
        Plant(p, 28, WallBase + 2, PixelPainter.C("f6e8c8"));
        Plant(p, 348, WallBase + 2, PixelPainter.C("f6e8c8"));

        // Polished tiles in a chequer of warm stone.
        p.Rect(0, WallBase - 2, SceneWidth, 2, Ink);
        for (int y = WallBase; y < SceneHeight; y += 10)
            for (int x = 0; x < SceneWidth; x += 10)
            {
                // Tile indices are added, and an even sum is dark. The first row has y / 10 = 11,
                // so its tile at x = 0 is light and the one at x = 10 is dark. This relies on the
                // loop starting at a multiple of ten.
                bool dark = ((x / 10) + (y / 10)) % 2 == 0;
                p.Rect(x, y, 10, 10, dark ? PixelPainter.C("c8b090") : PixelPainter.C("e0ccae"));
                p.HLine(x, y, 10, PixelPainter.C("b09878"));
                p.VLine(x, y, 10, PixelPainter.C("b09878"));
            }
        // The window's light falls on the tiles.
        p.Clip = (0, WallBase, SceneWidth, SceneHeight - WallBase);
        // The oval starts six rows above the wall base and the clip trims that part, so the light
        // seems to begin at the foot of the wall.
        p.Oval(40, WallBase - 6, 160, 40, PixelPainter.C("fff7e4").WithAlpha(0.18f));
        // Without this reset the floor clip would stay on and the mouse holes, which lie wholly
        // above the wall base, would not appear.
        p.Clip = null;
        Rug(p, 226, 146, 96, 34, PixelPainter.C("7d2a1a"), PixelPainter.C("f2b632"), PixelPainter.C("175aad"));
        MouseHoles(p);
        return p;
    }

    // ---------------------------------------------------------------- the intro: the street in front of the garage

    static PixelPainter DrawIntro()
    {
        var p = new PixelPainter(SceneWidth, SceneHeight);
        // Morning sky with clouds.
        p.VerticalBlend(0, 0, SceneWidth, 90, PixelPainter.C("6ab0e8"), PixelPainter.C("f8e4b8"));
        foreach (var (cx, cy, w) in new[] { (40, 34, 40), (150, 22, 56), (290, 40, 46) })
        {
            // A cloud is a wide oval with a half-width puff six rows higher and a bluish line near
            // the bottom for its shaded underside.
            p.Oval(cx, cy, w, 12, PixelPainter.C("ffffff"));
            p.Oval(cx + w / 4, cy - 6, w / 2, 12, PixelPainter.C("ffffff"));
            p.HLine(cx + 4, cy + 10, w - 8, PixelPainter.C("e6eef8"));
        }
        p.Oval(316, 10, 20, 20, PixelPainter.C("fff0a0"));
        // Far hills.
        p.Oval(-40, 70, 200, 60, PixelPainter.C("8cc25a"));
        // The sky stops at row 89 and the lawn starts at row 110, so the three hills must overlap
        // enough to fill the rows between across the full width.
        p.Oval(120, 74, 220, 56, PixelPainter.C("6ba84a"));
        p.Oval(260, 68, 180, 60, PixelPainter.C("8cc25a"));
        // The house with its garage.
        int hx = 96, hy = 52, hw = 150, hh = 62;
        // The roof is 12 pixels wider than the house, an overhang of six on each side. Its 24 rows
        // end exactly on the row above the house wall.
        p.Picture(hx - 6, hy - 24, RoofRows(hw + 12), new Dictionary<char, ColorF>
        {
            ['k'] = Ink, ['r'] = PixelPainter.C("b8432c"), ['R'] = PixelPainter.C("7d2a1a"),
        });
        // The house, the tree trunk, the fences and the mailbox post all run down to row 113. The
        // lawn is painted after them from row 110 and cuts them off at one level, so they seem to
        // stand behind its edge.
        p.Box(hx, hy, hw, hh, PixelPainter.C("f2e0b8"), Ink);
        for (int y = hy + 4; y < hy + hh; y += 4)
            p.HLine(hx + 1, y, hw - 2, PixelPainter.C("e0c89a"));
        // The garage door, closed and waiting.
        int gx = hx + 70, gw = 70, gy = hy + 14;
        p.Box(gx, gy, gw, hh - 14, PixelPainter.C("e6e0d4"), Ink);
        for (int y = gy + 3; y < hy + hh - 1; y += 5)
        {
            p.HLine(gx + 1, y, gw - 2, PixelPainter.C("c9c0b2"));
            p.HLine(gx + 1, y + 1, gw - 2, PixelPainter.C("fff7e4"));
        }
        p.Rect(gx + gw / 2 - 4, hy + hh - 8, 8, 2, Ink);
        p.Text(gx + 10, gy - 9, "HOME BREW", PixelPainter.C("7d2a1a"));
        // Front door and a window with flower box.
        p.Box(hx + 14, hy + 24, 16, hh - 24, PixelPainter.C("175aad"), Ink);
        p.Dot(hx + 26, hy + 44, PixelPainter.C("f2b632"));
        Window(p, hx + 38, hy + 16, 22, 18, PixelPainter.C("f6e8c8"), PixelPainter.C("9ad0f0"), PixelPainter.C("d8eef8"), null);
        p.Rect(hx + 37, hy + 35, 24, 4, PixelPainter.C("7f4d27"));
        // The flowers sit on the row right above the box, over the dark line of the window sill,
        // and alternate between two colours.
        for (int i = 0; i < 6; i++)
            p.Dot(hx + 39 + i * 4, hy + 34, i % 2 == 0 ? PixelPainter.C("de6a4c") : PixelPainter.C("ffd75e"));
        // A tree, a fence and a mailbox.
        p.Rect(52, 64, 6, 50, PixelPainter.C("7f4d27"));
        p.Oval(30, 30, 50, 44, PixelPainter.C("4e8a2e"));
        p.Oval(38, 24, 36, 30, PixelPainter.C("6ba84a"));
        p.Sprinkle(34, 30, 44, 40, PixelPainter.C("8cc25a"), 0.1f);
        for (int x = 0; x < 90; x += 8)
            p.Box(x, 96, 5, 18, PixelPainter.C("fff7e4"), Ink);
        p.Rect(0, 100, 90, 2, PixelPainter.C("e6d1a4"));
        for (int x = 260; x < SceneWidth; x += 8)
            p.Box(x, 96, 5, 18, PixelPainter.C("fff7e4"), Ink);
        p.Rect(260, 100, SceneWidth - 260, 2, PixelPainter.C("e6d1a4"));
        p.VLine(276, 94, 20, Ink);
        // The box is painted after its post and covers the post's top row, so the two join without
        // a gap.
        p.Box(270, 86, 13, 9, PixelPainter.C("b8432c"), Ink);
        // Lawn, then the driveway the host walks along, then the kerb.
        p.Rect(0, WallBase, SceneWidth, SceneHeight - WallBase, PixelPainter.C("6ba84a"));
        p.Speckle(0, WallBase, SceneWidth, 30, PixelPainter.C("8cc25a"), 0.12f, 51);
        // The driveway is six pixels wider than the garage door on each side, and its column is
        // taken from gx so that it follows the door. Its last four rows are covered by the
        // pavement that starts at row 146.
        p.Rect(gx - 6, WallBase, gw + 12, 40, PixelPainter.C("c9c0b2"));
        p.Speckle(gx - 6, WallBase, gw + 12, 40, PixelPainter.C("a89c88"), 0.08f, 52);
        p.Rect(0, 146, SceneWidth, 26, PixelPainter.C("b8b0a0"));
        p.HLine(0, 146, SceneWidth, PixelPainter.C("e6e0d4"));
        p.Speckle(0, 147, SceneWidth, 25, PixelPainter.C("9a8f80"), 0.06f, 53);
        for (int x = 0; x < SceneWidth; x += 20)
            p.VLine(x, 147, 25, PixelPainter.C("9a8f80"));
        p.Rect(0, 172, SceneWidth, 4, PixelPainter.C("e6e0d4"));
        p.Rect(0, 176, SceneWidth, SceneHeight - 176, PixelPainter.C("6b6256"));
        // The dashes of the lane marking are 18 long and start every 40 pixels.
        for (int x = 10; x < SceneWidth; x += 40)
            p.Rect(x, 186, 18, 2, PixelPainter.C("f2e8d4"));
        return p;
    }

    static string[] RoofRows(int width)
    {
        var rows = new List<string>();
        int h = 24;
        for (int y = 0; y < h; y++)
        {
            // The inset shrinks to zero at the bottom row, which makes a trapezium. For width 162
            // the top row has 23 * 162 / 48 = 77 empty columns on each side and is 8 pixels wide;
            // row 12 has 37, and the last row is full.
            int inset = (h - 1 - y) * width / (2 * h);
            var chars = new char[width];
            for (int x = 0; x < width; x++)
            {
                if (x < inset || x >= width - inset) { chars[x] = '.'; continue; }
                bool edge = x == inset || x == width - inset - 1 || y == h - 1 || y == 0;
                // The rim is dark on all four sides; inside it every fourth row is a darker line
                // of tiles, on rows 4, 8, 12, 16 and 20.
                chars[x] = edge ? 'k' : (y % 4 == 0 ? 'R' : 'r');
            }
            rows.Add(new string(chars));
        }
        return rows.ToArray();
    }
}
