/*
 * Draws each piece of brewery equipment into a fresh PixelPainter and hands that painter back. The
 * list of pieces pairs a template name with the method that draws it, so a caller walks the list,
 * runs the delegate and names the result with SpriteName. The draw methods share no changing
 * state, only fixed colours, and build their pictures from small helpers that paint onto the
 * painter they are given. Later strokes cover earlier ones, so the order of calls is the depth
 * order, back to front. Coordinates are pixels from the top left, with y growing downwards.
 */
using Vorn.Platform.Art;
using Vorn.Platform.Rendering;

namespace Vorn.Game.Art;

/// <summary>
/// The brewery's equipment as pixel art, one picture per equipment template (named after the template's file:
/// "BucketAndBrush" for "Prefabs/Game/Equipment/Cleaning/BucketAndBrush"), drawn standing on their bottom row.
/// Sprite names are "equipment_{name}".
/// </summary>
public static class EquipmentArt
{
    /// <summary>
    /// Only puts the prefix in front and does not look in All, so a name that no piece has still
    /// gets a sprite name: "TV01" gives "equipment_TV01".
    /// </summary>
    public static string SpriteName(string name) => "equipment_" + name;

    /// <summary>Every piece, by template name.</summary>
    public static readonly IReadOnlyList<(string Name, Func<PixelPainter> Draw)> All = new (string, Func<PixelPainter>)[]
    {
        ("BucketAndBrush", BucketAndBrush), ("SteamSanitiser", SteamSanitiser), ("CleanInPlace", CleanInPlace),
        ("PicnicCooler", PicnicCooler), ("StainlessMashTun", StainlessMashTun), ("CopperMashTun", CopperMashTun),
        ("MasterMashTun", MasterMashTun),
        ("StovetopPot", StovetopPot), ("PropaneKettle", PropaneKettle), ("SteamKettle", SteamKettle),
        ("HeirloomKettle", HeirloomKettle),
        ("GlassCarboy", GlassCarboy), ("ConicalFermenter", ConicalFermenter), ("ConicalCellar", ConicalCellar),
        ("CaveCellar", CaveCellar), ("WoodenFermenter", WoodenFermenter),
        ("BenchCapper", BenchCapper), ("CanningLine", CanningLine), ("BottlingLine", BottlingLine),
        ("TV01", TubeTelevision), ("TV02", FlatScreen), ("TV03", Projector), ("Espresso", Espresso),
    };

    /// <summary>
    /// Static fields are set in the order they are written, so this colour and the metals below are
    /// still unset while All is built. That works because All holds delegates and draws nothing;
    /// storing finished pictures there would paint them with default colours.
    /// </summary>
    static readonly ColorF Ink = PixelPainter.C("2b1b12");

    /// <summary>Three tones of a material: light, middle, dark.</summary>
    readonly record struct Metal(ColorF Light, ColorF Mid, ColorF Dark);

    /// <summary>
    /// The arguments run light, middle, dark. Cylinder and the other helpers pick tones by that
    /// role, so swapping two of them turns the shading around wherever the material is used.
    /// </summary>
    static readonly Metal Steel = new(PixelPainter.C("eef4f6"), PixelPainter.C("b8c4cc"), PixelPainter.C("7a8a96"));
    static readonly Metal Copper = new(PixelPainter.C("f6b070"), PixelPainter.C("cc7430"), PixelPainter.C("8a4218"));
    static readonly Metal Brass = new(PixelPainter.C("ffe38a"), PixelPainter.C("d8a030"), PixelPainter.C("946410"));
    static readonly Metal Oak = new(PixelPainter.C("c9905a"), PixelPainter.C("a46a3b"), PixelPainter.C("6b4220"));
    static readonly Metal Iron = new(PixelPainter.C("8a8590"), PixelPainter.C("5a5560"), PixelPainter.C("3a3540"));
    static readonly Metal Stone = new(PixelPainter.C("c9c0b2"), PixelPainter.C("9a8f80"), PixelPainter.C("6b6256"));

    /// <summary>A standing cylinder seen from the front: shaded in bands, a highlight, an oval top and a rounded foot.</summary>
    static void Cylinder(PixelPainter p, int x, int y, int w, int h, Metal m, bool top = true)
    {
        // Fills the whole block with ink first; the columns below then cover all but its outer
        // edge, which leaves a one-pixel outline without drawing it separately.
        p.Rect(x, y, w, h, Ink);
        for (int i = 1; i < w - 1; i++)
        {
            // Position across the width from 0 to 1, which picks the band so that narrow and wide
            // cylinders are lit alike. With w = 12, column 1 is middle, 2 and 3 light, 4 to 7
            // middle and 8 to 10 dark.
            float t = i / (float)(w - 1);
            var c = t < 0.18f ? m.Mid : t < 0.34f ? m.Light : t < 0.7f ? m.Mid : m.Dark;
            p.VLine(x + i, y + 1, h - 2, c);
        }
        if (top)
        {
            // The oval begins two rows above y, so a caller has to leave that room over the body.
            // It is drawn after the bands because it also covers the first three rows of the body,
            // hiding the straight upper edge.
            p.Oval(x, y - 2, w, 5, Ink);
            p.Oval(x + 1, y - 1, w - 2, 3, m.Light);
        }
    }

    static void Legs(PixelPainter p, int x, int yTop, int w, int h, Metal m)
    {
        // Each leg is two pixels wide: ink, then the metal over its left column except for the
        // last row, so the right side and the foot stay dark. The feet lie on row yTop + h - 1;
        // callers choose yTop + h equal to the picture's height (22 + 8 = 30 for StainlessMashTun)
        // to stand it on the bottom row.
        p.Rect(x + 1, yTop, 2, h, Ink);
        p.Rect(x + w - 3, yTop, 2, h, Ink);
        p.VLine(x + 1, yTop, h - 1, m.Mid);
        p.VLine(x + w - 3, yTop, h - 1, m.Mid);
        p.HLine(x, yTop + h - 1, 4, Ink);
        p.HLine(x + w - 4, yTop + h - 1, 4, Ink);
    }

    static void Valve(PixelPainter p, int x, int y, bool right)
    {
        // The given x is where the pipe meets the vessel. To the right the pipe covers x to x + 3
        // with the red handle at its far end, to the left it covers x - 3 to x; the handle sits in
        // the two rows above y.
        var red = PixelPainter.C("b8432c");
        p.HLine(right ? x : x - 3, y, 4, Ink);
        p.HLine(right ? x : x - 3, y + 1, 4, Steel.Mid);
        p.Rect(right ? x + 3 : x - 4, y - 2, 2, 2, red);
    }

    static void Flame(PixelPainter p, int x, int y, int w)
    {
        // A tongue on every second column, with those at multiples of four one pixel taller for an
        // uneven edge: w = 14 gives tall ones at 0, 4, 8 and 12. The lowest flame pixel is on row
        // y - 1, so y is the top row of the burner.
        for (int i = 0; i < w; i += 2)
        {
            p.VLine(x + i, y - 2 - (i % 4 == 0 ? 1 : 0), 2 + (i % 4 == 0 ? 1 : 0), PixelPainter.C("4d8fdc"));
            p.Dot(x + i, y - 1, PixelPainter.C("bfe3f2"));
        }
    }

    static void Gauge(PixelPainter p, int x, int y)
    {
        p.Oval(x, y, 5, 5, Ink);
        p.Oval(x + 1, y + 1, 3, 3, PixelPainter.C("fff7e4"));
        p.Dot(x + 2, y + 2, PixelPainter.C("b8432c"));
    }

    static void Steam(PixelPainter p, int x, int y)
    {
        // Three half-clear puffs climbing from y up to y - 9; with y = 9 all of them fit, while a
        // smaller y puts the upper ones above the picture's top edge. Callers draw the steam
        // before the vessel, so the body hides the foot of the plume.
        var s = PixelPainter.C("ffffffa0");
        p.Oval(x, y, 5, 4, s);
        p.Oval(x + 3, y - 4, 6, 5, s);
        p.Oval(x + 1, y - 9, 4, 4, s);
    }

    static void Bottle(PixelPainter p, int x, int yBase, ColorF glass, bool capped)
    {
        // The picture has eight rows and ends on yBase - 1, so yBase is the top row of whatever
        // the bottle stands on. Being capped changes a single pixel, the middle one of the first
        // row, from ink to yellow.
        p.Picture(x, yBase - 8, new[] { capped ? ".y." : ".k.", ".k.", "kgk", "kgk", "kwk", "kgk", "kgk", "kkk" },
            new Dictionary<char, ColorF> { ['k'] = Ink, ['g'] = glass, ['w'] = PixelPainter.C("f6e8c8"), ['y'] = PixelPainter.C("f2b632") });
    }

    static void Can(PixelPainter p, int x, int yBase, ColorF colour)
    {
        // Six rows ending on yBase - 1, as with Bottle, so cans and bottles can be placed by the
        // top row of their conveyor.
        p.Picture(x, yBase - 6, new[] { "kkkk", "kmmk", "kcck", "kwck", "kcck", "kkkk" },
            new Dictionary<char, ColorF> { ['k'] = Ink, ['m'] = Steel.Light, ['c'] = colour, ['w'] = PixelPainter.C("fff7e4") });
    }

    static void Table(PixelPainter p, int x, int y, int w, int h, Metal m)
    {
        // The height h counts the three rows of the top as well, so the legs are h - 3 long and y
        // + h is the row just below the feet. Their last row stays ink because the dark tone stops
        // one pixel short.
        p.Bevel(x, y, w, 3, m.Mid, m.Light, Ink);
        p.Rect(x + 1, y + 3, 2, h - 3, Ink);
        p.Rect(x + w - 3, y + 3, 2, h - 3, Ink);
        p.VLine(x + 1, y + 3, h - 4, m.Dark);
        p.VLine(x + w - 3, y + 3, h - 4, m.Dark);
    }

    // ---------------------------------------------------------------- cleaning

    static PixelPainter BucketAndBrush()
    {
        var p = new PixelPainter(22, 20);
        // A long-handled brush leaning on the bucket.
        p.Line(16, 1, 11, 14, Ink);
        // The same line again, one pixel to the right, so the ink shows only along the left of the
        // handle. The bucket comes afterwards and covers part of the lower end, which makes the
        // brush lean behind it.
        p.Line(17, 1, 12, 14, Oak.Mid);
        p.Rect(14, 14, 8, 3, Ink);
        p.HLine(15, 15, 6, PixelPainter.C("e8c35a"));
        p.Picture(14, 17, new[] { "y.y.y.y.", ".y.y.y.." }, new Dictionary<char, ColorF> { ['y'] = PixelPainter.C("c9a03a") });
        // The bucket, with suds over the rim.
        p.Picture(1, 6, new[]
        {
            "..kkkkkkkkk..",
            ".kwwwswwwwsk.",
            "kmmmmmmmmmmmk",
            "kmMmmmmmmmmdk",
            ".kmMmmmmmmdk.",
            ".kmMmmmmmmdk.",
            ".kmmmmmmmmdk.",
            "..kmMmmmmdk..",
            "..kmmmmmmdk..",
            "..kkkkkkkkk..",
        }, new Dictionary<char, ColorF>
        {
            ['k'] = Ink, ['m'] = Steel.Mid, ['M'] = Steel.Light, ['d'] = Steel.Dark, ['w'] = PixelPainter.C("ffffff"), ['s'] = PixelPainter.C("bfe3f2"),
        });
        // The suds follow the bucket so that they bulge over its rim, and the wire handle follows
        // the suds so that it stays visible across them.
        p.Oval(2, 3, 5, 4, PixelPainter.C("ffffff"));
        p.Oval(6, 1, 4, 4, PixelPainter.C("ffffffd0"));
        p.Line(2, 6, 6, 2, Ink);
        p.Line(6, 2, 10, 6, Ink);
        p.Rect(0, 19, 22, 1, PixelPainter.C("00000030"));
        return p;
    }

    static PixelPainter SteamSanitiser()
    {
        var p = new PixelPainter(22, 30);
        Steam(p, 12, 9);
        // A Metal is just three tones, so painted enamel works too: cream for the highlight, red
        // for the body and a deep red for the shaded side.
        Cylinder(p, 3, 10, 12, 15, new Metal(PixelPainter.C("fff7e4"), PixelPainter.C("de6a4c"), PixelPainter.C("8a2a1a")));
        p.Rect(7, 5, 4, 4, Ink);
        p.Rect(8, 6, 2, 3, Steel.Mid);
        Gauge(p, 6, 13);
        p.HLine(4, 20, 10, PixelPainter.C("fff7e4"));
        // The hose and its nozzle.
        p.Line(15, 14, 19, 18, Ink);
        p.Line(19, 18, 19, 24, Ink);
        p.Rect(18, 24, 3, 2, Steel.Dark);
        // Wheels.
        p.Oval(3, 24, 6, 6, Ink);
        p.Oval(9, 24, 6, 6, Ink);
        p.Dot(5, 26, Steel.Mid);
        p.Dot(11, 26, Steel.Mid);
        return p;
    }

    static PixelPainter CleanInPlace()
    {
        var p = new PixelPainter(30, 32);
        Table(p, 1, 20, 28, 12, Steel);
        // Both tanks have to end where the table top begins: 6 + 14 and 10 + 10 are both 20, the
        // table's y. Changing a tank's height means moving its y by the same amount.
        Cylinder(p, 3, 6, 12, 14, Steel);
        Cylinder(p, 17, 10, 9, 10, new Metal(PixelPainter.C("9ad0f0"), PixelPainter.C("4d8fdc"), PixelPainter.C("175aad")));
        Gauge(p, 6, 9);
        Gauge(p, 19, 13);
        // Pipes and a pump.
        p.Rect(14, 14, 4, 2, Ink);
        p.HLine(14, 14, 4, Steel.Mid);
        p.Rect(8, 2, 2, 4, Ink);
        p.Line(9, 2, 25, 2, Ink);
        p.Line(25, 2, 25, 9, Ink);
        p.Box(11, 24, 8, 6, PixelPainter.C("4e8a2e"), Ink);
        p.Dot(14, 26, PixelPainter.C("8cc25a"));
        p.Dot(23, 25, PixelPainter.C("de6a4c"));
        return p;
    }

    // ---------------------------------------------------------------- mashing

    static PixelPainter PicnicCooler()
    {
        var p = new PixelPainter(24, 22);
        // A red and white cooler on a step stool, with a tap drilled into its side.
        p.Picture(1, 2, new[]
        {
            ".kkkkkkkkkkkkkkkkkk.",
            "kwwwwwwwwwwwwwwwwwwk",
            "kWwwwkkkkkkkkwwwwwWk",
            "kkkkkkkkkkkkkkkkkkkk",
            "krrrrrrrrrrrrrrrrrRk",
            "krwrrrrrrrrrrrrrrrRk",
            "krwrrrrrrrrrrrrrrrRk",
            "krrrrrrrrrrrrrrrrrRk",
            "krrrrrrrrrrrrrrrrrRk",
            "kRRRRRRRRRRRRRRRRRRk",
            "kkkkkkkkkkkkkkkkkkkk",
        }, new Dictionary<char, ColorF>
        {
            ['k'] = Ink, ['w'] = PixelPainter.C("fff7e4"), ['W'] = PixelPainter.C("e6d1a4"), ['r'] = PixelPainter.C("de4a3a"), ['R'] = PixelPainter.C("9a2a1a"),
        });
        Valve(p, 21, 9, true);
        Table(p, 3, 13, 16, 9, Oak);
        // A rung between the stool's legs, running from the ink of one to the ink of the other; it
        // has to follow Table and move with the stool's x and width.
        p.HLine(4, 18, 14, Ink);
        return p;
    }

    static PixelPainter StainlessMashTun()
    {
        var p = new PixelPainter(26, 30);
        Cylinder(p, 3, 4, 19, 18, Steel);
        p.HLine(4, 9, 17, Steel.Dark);
        p.HLine(4, 17, 17, Steel.Dark);
        Gauge(p, 15, 11);
        Valve(p, 22, 19, true);
        // The lid, lifted a little, and its handle.
        p.Oval(2, 0, 21, 5, Ink);
        // The lid is two pixels wider than the tun, columns 2 to 22 over 3 to 21, so it overhangs
        // by one on each side. It must be drawn after the cylinder, whose oval top it partly
        // covers.
        p.Oval(3, 1, 19, 3, Steel.Light);
        p.Rect(11, 0, 4, 1, Ink);
        Legs(p, 3, 22, 19, 8, Steel);
        return p;
    }

    static PixelPainter CopperMashTun()
    {
        var p = new PixelPainter(30, 32);
        Cylinder(p, 3, 6, 23, 18, Copper);
        // Rivets fall on rows 8, 12, 16 and 20. The two seams drawn next run through rows 12 and
        // 20 and paint over those, so the rivets that remain are on rows 8 and 16.
        for (int y = 8; y < 23; y += 4)
        {
            p.Dot(5, y, Copper.Dark);
            p.Dot(24, y, Ink);
        }
        p.HLine(4, 12, 21, Copper.Dark);
        p.HLine(4, 20, 21, Copper.Dark);
        Valve(p, 26, 21, true);
        // A brick plinth.
        p.Rect(2, 24, 26, 8, Ink);
        // The second course starts three pixels further right, which staggers the joints: bricks
        // begin at 3, 9, 15, 21 and then at 6, 12, 18, 24. They are five wide at a step of six, so
        // the ink beneath shows as a one-pixel joint.
        for (int row = 0; row < 2; row++)
            for (int x = 3 + (row % 2) * 3; x < 27; x += 6)
                p.Rect(x, 25 + row * 3, 5, 2, PixelPainter.C("a8503a"));
        return p;
    }

    static PixelPainter MasterMashTun()
    {
        var p = new PixelPainter(34, 36);
        Cylinder(p, 3, 10, 27, 18, Copper);
        p.Rect(4, 13, 25, 2, Brass.Mid);
        p.Rect(4, 23, 25, 2, Brass.Mid);
        // A domed lid with a brass finial.
        p.Oval(3, 2, 27, 14, Ink);
        p.Oval(4, 3, 25, 12, Copper.Mid);
        p.Oval(7, 4, 10, 6, Copper.Light);
        // The rim between lid and body. The lid's ovals reach down to row 15, so this line would
        // vanish if it were drawn before them.
        p.Rect(3, 9, 27, 2, Ink);
        p.Rect(15, 0, 3, 3, Brass.Mid);
        // A sight glass with wort in it.
        p.Rect(8, 15, 3, 8, Ink);
        // The ink frame leaves six rows inside, 16 to 21: four of wort at the bottom and two pale
        // ones above. To change the level, shift rows from one line to the other and keep the sum
        // at six.
        p.VLine(9, 18, 4, PixelPainter.C("e79e00"));
        p.VLine(9, 16, 2, PixelPainter.C("fff7e4"));
        Gauge(p, 20, 16);
        Valve(p, 30, 25, true);
        Legs(p, 4, 28, 25, 8, Brass);
        return p;
    }

    // ---------------------------------------------------------------- boiling

    static PixelPainter StovetopPot()
    {
        var p = new PixelPainter(22, 24);
        Steam(p, 8, 5);
        Cylinder(p, 2, 8, 18, 9, Steel);
        p.Rect(0, 10, 3, 2, Ink);
        p.Rect(19, 10, 3, 2, Ink);
        // A camping stove with a blue flame.
        Flame(p, 4, 18, 14);
        // The stove starts on row 18, the same y given to Flame, so the flames stand directly on
        // it, and their tips overlap the last rows of the pot because they are drawn after it.
        p.Box(1, 18, 20, 6, PixelPainter.C("3a3540"), Ink);
        p.Dot(5, 20, PixelPainter.C("de6a4c"));
        p.Dot(16, 20, PixelPainter.C("de6a4c"));
        return p;
    }

    static PixelPainter PropaneKettle()
    {
        var p = new PixelPainter(28, 30);
        Steam(p, 8, 3);
        Cylinder(p, 2, 6, 18, 13, Steel);
        p.HLine(3, 10, 16, Steel.Dark);
        Valve(p, 20, 15, true);
        Flame(p, 4, 20, 14);
        // The burner stand and a propane bottle beside it.
        p.Rect(2, 20, 18, 2, Ink);
        p.Line(3, 21, 1, 29, Ink);
        p.Line(18, 21, 20, 29, Ink);
        p.Line(6, 22, 16, 28, Iron.Mid);
        Cylinder(p, 21, 18, 7, 12, new Metal(PixelPainter.C("fff7e4"), PixelPainter.C("e6e0d4"), PixelPainter.C("9a8f80")));
        p.Rect(23, 14, 3, 3, Ink);
        p.HLine(22, 22, 5, PixelPainter.C("b8432c"));
        return p;
    }

    static PixelPainter SteamKettle()
    {
        var p = new PixelPainter(30, 32);
        Steam(p, 11, 3);
        // A jacketed kettle on a frame, with its steam line and gauges.
        Cylinder(p, 3, 7, 22, 16, Steel);
        // Two rows of ink with light steel over the upper one: the seam of the jacket catches
        // light above and keeps a shadow below.
        p.Rect(3, 13, 22, 2, Ink);
        p.HLine(4, 13, 20, Steel.Light);
        Gauge(p, 6, 16);
        Gauge(p, 13, 16);
        p.Rect(25, 9, 4, 2, Ink);
        p.Rect(27, 9, 2, 23, Ink);
        // Copper fills only the left column of the two-pixel pipe, so its right side stays as an
        // ink edge.
        p.VLine(27, 10, 21, Copper.Mid);
        Valve(p, 24, 20, true);
        Legs(p, 3, 23, 22, 9, Steel);
        p.HLine(5, 27, 18, Steel.Dark);
        return p;
    }

    static PixelPainter HeirloomKettle()
    {
        var p = new PixelPainter(28, 30);
        Steam(p, 10, 2);
        Cylinder(p, 3, 5, 20, 15, Copper);
        // Sixty years of dents.
        p.Dot(8, 10, Copper.Dark);
        p.Dot(9, 11, Copper.Dark);
        p.Dot(17, 14, Copper.Light);
        p.Dot(16, 15, Copper.Dark);
        p.Line(3, 6, 0, 10, Ink);
        p.Line(22, 6, 25, 10, Ink);
        // A wood fire in a ring of bricks.
        p.Picture(4, 20, new[]
        {
            ".y.oy.yo.y..y.y.",
            "yoyooyoyooyyoyoy",
            "kbbkbbkbbkbbkbbk",
            "kbbkbbkbbkbbkbbk",
            "kkkkkkkkkkkkkkkk",
        }, new Dictionary<char, ColorF>
        {
            ['y'] = PixelPainter.C("ffd75e"), ['o'] = PixelPainter.C("e8702a"), ['k'] = Ink, ['b'] = PixelPainter.C("a8503a"),
        });
        // The lower course begins at row 25, right below the five-row fire picture placed at row
        // 20, and is wider than it, so the hearth steps outwards down to the bottom row.
        p.Rect(2, 25, 24, 5, Ink);
        for (int x = 3; x < 25; x += 4)
            p.Rect(x, 26, 3, 3, PixelPainter.C("a8503a"));
        return p;
    }

    // ---------------------------------------------------------------- fermenting

    static PixelPainter GlassCarboy()
    {
        var p = new PixelPainter(16, 24);
        p.Picture(1, 0, new[]
        {
            ".....kk.......",
            ".....ks.......",
            "....kkkk......",
            "....kwwk......",
            ".....kk.......",
            "....kggk......",
            "...kggggk.....",
            "..kgwggggk....",
            ".kgwgggggk....",
            "kgwbbbbbbbk...",
            "kgwbbbbbbbk...",
            "kgbbbbbbbbk...",
            "kgbbbfbbbbk...",
            "kgbbbbbbbbk...",
            "kgbbbbfbbbk...",
            "kgbbbbbbbbk...",
            "kgbbbbbbbbk...",
            ".kbbbbbbbk....",
            "..kkkkkkk.....",
        }, new Dictionary<char, ColorF>
        {
            ['k'] = Ink, ['g'] = PixelPainter.C("bfe3f2"), ['w'] = PixelPainter.C("ffffff"), ['b'] = PixelPainter.C("e79e00"),
            ['f'] = PixelPainter.C("ffd75e"), ['s'] = Steel.Mid,
        });
        // A milk crate under it.
        p.Box(0, 19, 14, 5, PixelPainter.C("4d8fdc"), Ink);
        // The slat follows the box because it lies on its fill. The crate starts at row 19, just
        // under the nineteen rows of the carboy picture.
        p.HLine(1, 21, 12, PixelPainter.C("175aad"));
        return p;
    }

    static void Conical(PixelPainter p, int x, int y, int w, Metal m)
    {
        // The height follows from the width, so a tank keeps its proportions when only w changes:
        // w = 14 gives 20 rows of body and 7 of cone.
        int body = w + 6;
        Cylinder(p, x, y, w, body, m);
        // The cone, narrowing to a valve.
        for (int i = 0; i < w / 2; i++)
        {
            // Each row loses one pixel on both sides, so w = 11 gives widths 11, 9, 7, 5 and 3.
            // Ink goes down first and the metal covers all but its two ends.
            p.HLine(x + i, y + body + i, w - 2 * i, Ink);
            // An even width ends in a row of two pixels, which are both outline: w = 14 reaches i
            // = 6 with 14 - 12 - 2 = 0 left to fill, and the check skips that empty line.
            if (w - 2 * i - 2 > 0)
                p.HLine(x + i + 1, y + body + i, w - 2 * i - 2, i % 2 == 0 ? m.Mid : m.Dark);
        }
        p.Rect(x + w / 2 - 1, y + body + w / 2, 2, 2, Ink);
        // Long legs to the floor.
        p.Rect(x, y + 4, 1, body + w / 2 + 4, Ink);
        p.Rect(x + w - 1, y + 4, 1, body + w / 2 + 4, Ink);
        p.HLine(x - 1, y + body + w / 2 + 3, 3, Ink);
        p.HLine(x + w - 2, y + body + w / 2 + 3, 3, Ink);
        Gauge(p, x + w / 2 - 2, y + 3);
    }

    static PixelPainter ConicalFermenter()
    {
        var p = new PixelPainter(18, 34);
        Conical(p, 2, 4, 14, Steel);
        p.Rect(8, 0, 2, 3, Ink);
        p.Picture(7, 0, new[] { "k.k", ".w.", }, new Dictionary<char, ColorF> { ['k'] = Ink, ['w'] = PixelPainter.C("bfe3f2") });
        return p;
    }

    static PixelPainter ConicalCellar()
    {
        var p = new PixelPainter(40, 34);
        // Tanks 11 wide at a step of 13 leave two columns between them, just enough for the foot
        // that each neighbour puts one pixel outside its body. The middle tank sits one row lower.
        for (int i = 0; i < 3; i++)
            Conical(p, 1 + i * 13, 5 + (i % 2) * 1, 11, Steel);
        // A chiller line across the tops.
        p.HLine(1, 2, 38, Ink);
        p.HLine(1, 3, 38, PixelPainter.C("4d8fdc"));
        // The drops hang at columns 6, 19 and 32, the middle of each tank. They use the same step
        // of 13 as the loop above, so the two have to change together.
        for (int i = 0; i < 3; i++)
            p.VLine(6 + i * 13, 3, 3, Ink);
        return p;
    }

    static PixelPainter CaveCellar()
    {
        var p = new PixelPainter(40, 32);
        // A stone arch into the hill, with casks resting inside.
        p.Oval(0, 0, 40, 30, Ink);
        // Squares off the lower half of the oval, which turns it into an arch with straight sides;
        // the stone and the opening below are built from the same pair of shapes.
        p.Rect(0, 14, 40, 18, Ink);
        p.Oval(1, 1, 38, 28, Stone.Mid);
        p.Rect(1, 15, 38, 16, Stone.Mid);
        // Whole-number division makes y / 5 count the courses 0, 1, 2 and so on, and the odd ones
        // start three pixels further right. The noise at a block's own position chooses its light
        // or dark tone.
        for (int y = 3; y < 31; y += 5)
            for (int x = 2 + (y / 5 % 2) * 3; x < 38; x += 7)
                p.Rect(x, y, 5, 3, Paints.Noise(x, y, 9) < 0.5f ? Stone.Light : Stone.Dark);
        // The mouth is painted over the finished wall, so it cuts through the blocks and the loop
        // above need not avoid the opening.
        p.Oval(6, 6, 28, 22, Ink);
        p.Rect(6, 17, 28, 15, Ink);
        p.Oval(7, 7, 26, 20, PixelPainter.C("1e120a"));
        p.Rect(7, 17, 26, 14, PixelPainter.C("1e120a"));
        // Three casks below and two above, set near the gaps between them. The upper pair comes
        // last in the list because it overlaps the lower row by one pixel and has to lie in front.
        foreach (var (cx, cy) in new[] { (11, 24), (20, 24), (29, 24), (15, 17), (24, 17) })
        {
            p.Oval(cx - 4, cy - 4, 9, 8, Ink);
            p.Oval(cx - 3, cy - 3, 7, 6, Oak.Mid);
            p.Oval(cx - 1, cy - 1, 3, 2, Oak.Dark);
        }
        p.Rect(18, 2, 4, 3, PixelPainter.C("ffd75e"));
        return p;
    }

    static PixelPainter WoodenFermenter()
    {
        var p = new PixelPainter(26, 30);
        // An oak vat with iron hoops and a tap.
        p.Oval(2, 0, 22, 6, Ink);
        p.Oval(3, 1, 20, 4, Oak.Light);
        // Covers the oval top from row 3 down, so only its upper rows remain as the rim of the
        // vat; drawn earlier, it would leave the whole oval lying over the staves.
        p.Rect(2, 3, 22, 25, Ink);
        for (int i = 3; i < 23; i++)
        {
            // The stave joints are tested first, so every fourth column is dark even in the lit
            // part: 4 is dark while 3, 5, 6 and 7 are light. The rest is light up to 7, middle up
            // to 18 and dark beyond.
            var c = i % 4 == 0 ? Oak.Dark : i < 8 ? Oak.Light : i > 18 ? Oak.Dark : Oak.Mid;
            p.VLine(i, 4, 23, c);
        }
        // Hoops span the full width including the outline, ink above and iron below, and must come
        // after the staves, which would otherwise cover them.
        foreach (int y in new[] { 7, 16, 24 })
        {
            p.HLine(2, y, 22, Ink);
            p.HLine(3, y + 1, 20, Iron.Mid);
        }
        Valve(p, 24, 20, true);
        p.Rect(2, 28, 4, 2, Ink);
        p.Rect(20, 28, 4, 2, Ink);
        return p;
    }

    // ---------------------------------------------------------------- packaging

    static PixelPainter BenchCapper()
    {
        var p = new PixelPainter(24, 24);
        Table(p, 1, 12, 22, 12, Oak);
        // The capper: a lever on a post, pressing a bottle.
        p.Rect(4, 2, 2, 10, Ink);
        p.VLine(5, 3, 8, Iron.Mid);
        p.Line(5, 2, 12, 5, Ink);
        p.Rect(11, 4, 3, 2, PixelPainter.C("b8432c"));
        p.Rect(4, 11, 8, 1, Ink);
        // The bottle by the lever has no cap yet, while the two further right are finished. All
        // three take 12 as their base, the row where the table top begins.
        Bottle(p, 8, 12, PixelPainter.C("8a5a2a"), false);
        Bottle(p, 14, 12, PixelPainter.C("8a5a2a"), true);
        Bottle(p, 18, 12, PixelPainter.C("8a5a2a"), true);
        // A crate of empties under the bench.
        p.Box(5, 17, 14, 5, PixelPainter.C("c9a66b"), Ink);
        p.HLine(6, 19, 12, Oak.Dark);
        return p;
    }

    static PixelPainter CanningLine()
    {
        var p = new PixelPainter(38, 24);
        // A filler head over a short conveyor of cans.
        p.Box(2, 0, 12, 12, PixelPainter.C("e6e0d4"), Ink);
        p.Rect(4, 2, 8, 3, PixelPainter.C("4d8fdc"));
        p.Dot(11, 8, PixelPainter.C("de6a4c"));
        p.Rect(6, 12, 4, 3, Ink);
        p.Rect(0, 17, 38, 3, Ink);
        p.HLine(1, 18, 36, Iron.Mid);
        // Rollers on the middle row of the belt, at columns 2, 6 and so on up to 34; they have to
        // follow the iron line they darken.
        for (int x = 2; x < 37; x += 4)
            p.Dot(x, 18, Iron.Dark);
        // Cans four wide at a step of five, standing on the belt's top row 17, with the two label
        // colours taking turns.
        for (int i = 0; i < 6; i++)
            Can(p, 5 + i * 5, 17, i % 2 == 0 ? PixelPainter.C("e79e00") : PixelPainter.C("4e8a2e"));
        p.Rect(2, 20, 2, 4, Ink);
        p.Rect(34, 20, 2, 4, Ink);
        return p;
    }

    static PixelPainter BottlingLine()
    {
        var p = new PixelPainter(44, 28);
        // A tall filler with a window, a capping head and a conveyor full of bottles.
        p.Box(2, 0, 14, 18, Steel.Mid, Ink);
        p.Rect(4, 3, 10, 6, PixelPainter.C("bfe3f2"));
        p.HLine(4, 7, 10, PixelPainter.C("e79e00"));
        Gauge(p, 6, 11);
        p.Dot(12, 13, PixelPainter.C("8cc25a"));
        p.Box(22, 4, 8, 8, Steel.Mid, Ink);
        p.Rect(25, 12, 2, 4, Ink);
        p.Rect(0, 21, 44, 3, Ink);
        p.HLine(1, 22, 42, Iron.Mid);
        // Caps appear once a bottle has passed the capping head: the fourth, at x = 21, is still
        // open and the fifth, at x = 27, is closed. Moving the head or the spacing means changing
        // the 3 as well. The bottles follow the filler, so they stand in front of it.
        for (int i = 0; i < 7; i++)
            Bottle(p, 3 + i * 6, 21, PixelPainter.C("4e8a2e"), i > 3);
        p.Rect(2, 24, 2, 4, Ink);
        p.Rect(40, 24, 2, 4, Ink);
        p.Rect(20, 24, 2, 4, Ink);
        return p;
    }

    // ---------------------------------------------------------------- television and its like

    // A tiny picture of the brewing channel: a beer with a foamy head.
    static void Channel(PixelPainter p, int x, int y, int w, int h, ColorF back)
    {
        p.Rect(x, y, w, h, back);
        // Centres the beer by whole numbers: a screen at (4, 8) of 10 by 8 puts it at (7, 10). The
        // picture needs five columns and four rows, so the screen must not be smaller.
        int mx = x + w / 2 - 2, my = y + h / 2 - 2;
        p.Picture(mx, my, new[] { "wwww.", "bbbbk", "bbbbk", "bbbb." }, new Dictionary<char, ColorF>
        {
            ['w'] = PixelPainter.C("fff7e4"), ['b'] = PixelPainter.C("e79e00"), ['k'] = PixelPainter.C("fff7e4"),
        });
        p.HLine(x, y + 1, w, PixelPainter.C("ffffff30"));
    }

    static PixelPainter TubeTelevision()
    {
        var p = new PixelPainter(22, 24);
        // Rabbit ears.
        p.Line(8, 0, 10, 5, Ink);
        p.Line(15, 0, 12, 5, Ink);
        p.Box(1, 5, 20, 14, Oak.Mid, Ink);
        p.HLine(2, 6, 18, Oak.Light);
        p.Rect(3, 7, 12, 10, Ink);
        // One pixel smaller on each side than the ink block before it, which leaves that block
        // showing as the frame of the tube.
        Channel(p, 4, 8, 10, 8, PixelPainter.C("7a9a8a"));
        p.Dot(17, 9, PixelPainter.C("f2b632"));
        p.Dot(17, 12, PixelPainter.C("f2b632"));
        p.HLine(16, 15, 3, Ink);
        // On an upturned crate.
        p.Box(3, 19, 16, 5, PixelPainter.C("c9a66b"), Ink);
        p.HLine(4, 21, 14, Oak.Dark);
        return p;
    }

    static PixelPainter FlatScreen()
    {
        var p = new PixelPainter(30, 26);
        p.Box(1, 0, 28, 17, PixelPainter.C("2b2b3a"), Ink);
        Channel(p, 3, 2, 24, 13, PixelPainter.C("4d8fdc"));
        p.Rect(13, 17, 4, 2, Ink);
        // A low cabinet.
        p.Bevel(2, 19, 26, 7, Oak.Mid, Oak.Light, Ink);
        // Splits the cabinet into two doors, with a knob two pixels to either side of the gap at
        // column 15.
        p.VLine(15, 20, 5, Ink);
        p.Dot(13, 22, Brass.Mid);
        p.Dot(17, 22, Brass.Mid);
        return p;
    }

    static PixelPainter Projector()
    {
        var p = new PixelPainter(34, 30);
        // A pull-down screen with the projector's picture, and the projector on a stand.
        p.Rect(0, 0, 34, 2, Ink);
        p.Box(2, 2, 30, 18, PixelPainter.C("fff7e4"), Ink);
        // The channel fills the whole area it is given, so it is set two pixels inside the sheet,
        // whose cream border and ink edge stay visible around it.
        Channel(p, 4, 4, 26, 14, PixelPainter.C("f6e8c8"));
        p.VLine(17, 20, 2, Ink);
        p.Rect(15, 21, 5, 1, Ink);
        p.Box(10, 22, 14, 5, Iron.Mid, Ink);
        p.Oval(11, 23, 4, 3, PixelPainter.C("bfe3f2"));
        p.Rect(12, 27, 2, 3, Ink);
        p.Rect(20, 27, 2, 3, Ink);
        return p;
    }

    static PixelPainter Espresso()
    {
        var p = new PixelPainter(20, 24);
        Steam(p, 12, 6);
        p.Box(2, 6, 14, 12, PixelPainter.C("b8432c"), Ink);
        p.HLine(3, 7, 12, PixelPainter.C("de6a4c"));
        Gauge(p, 9, 8);
        p.Rect(5, 12, 6, 2, Ink);
        p.Rect(6, 14, 4, 2, PixelPainter.C("fff7e4"));
        // A single brown pixel on the cup's upper row shows the coffee, so it has to be drawn
        // after the cup.
        p.Dot(7, 14, PixelPainter.C("5a3519"));
        p.Bevel(0, 18, 20, 6, Oak.Mid, Oak.Light, Ink);
        return p;
    }
}
