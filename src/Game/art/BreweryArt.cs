/*
 * Makes two atlases: one from sprites painted by the private methods and listed in Drawn, one from
 * sprites parsed out of text grids. ReadGridFolder loads the grid texts and BuildAtlases takes
 * them, keeping one set of names across both atlases, so drawn sprites claim their names first.
 * Each painter starts a new Canvas and fills it from back to front (shadow, rim, face, highlight);
 * moving a fill changes what covers what. Unreadable files and grid mistakes become warnings and
 * don't stop the build.
 */
using Vorn.Platform;
using Vorn.Platform.Art;
using Vorn.Platform.Rendering;
using Vorn.Platform.Assets;
using P = Vorn.Game.Art.ArtPalette;

namespace Vorn.Game.Art;

/// <summary>
/// The game's interface art, drawn in code at start-up: panels, buttons, the coin, checkbox, slider, fields,
/// list rows, banner, scrim and the wood backdrop (atlas <see cref="AtlasName"/>), plus the pixel-art icons read
/// from the text grids in assets/sprites (atlas <see cref="IconAtlasName"/>, sampled without smoothing).
/// </summary>
public static class BreweryArt
{
    public const string AtlasName = "ui";
    public const string IconAtlasName = "icons";
    /// <summary>Where the text grids live inside the assets folder.</summary>
    public const string GridFolder = "sprites";

    /// <summary>Builds both atlases. <paramref name="gridFiles"/> maps a file name to its text (may be null);
    /// grid mistakes are logged and the faulty sprites left out.</summary>
    public static IReadOnlyList<Atlas> BuildAtlases(IEnumerable<KeyValuePair<string, string>> gridFiles = null)
    {
        var ui = new AtlasBuilder(AtlasName);
        // Shared by both atlases and compared by exact case, so "Coin" and "coin" count as two
        // names.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, canvas, border) in Drawn())
        {
            ui.Add(name, canvas.ToImage(), border);
            seen.Add(name);
        }

        var icons = new AtlasBuilder(IconAtlasName, pointFiltered: true);
        var errors = new List<string>();
        // Sorted by file name, so the caller's order doesn't decide which file wins a duplicate
        // name. With null the loop has nothing to do, and the icon atlas is still built and
        // returned.
        foreach (var (file, text) in (gridFiles ?? Array.Empty<KeyValuePair<string, string>>()).OrderBy(f => f.Key, StringComparer.Ordinal))
            foreach (var s in SpriteGrid.Parse(text, file, errors))
            {
                // Add returns false for a name already taken, by a drawn sprite or by an earlier
                // grid, even one in the same file. A grid sprite named "coin" is dropped this way,
                // because Drawn has already supplied one.
                if (!seen.Add(s.Name)) { errors.Add($"{file}: sprite '{s.Name}' is already defined elsewhere; this one is left out"); continue; }
                icons.Add(s.Name, s.Canvas.ToImage(), s.Border);
            }
        // Parse errors and duplicate names share one list, so all of them are logged, after the
        // good sprites have been added.
        foreach (var e in errors) PlatformLog.Warning("art: " + e);
        return new[] { ui.Build(), icons.Build() };
    }

    /// <summary>Reads every *.txt grid file of a folder (none when it does not exist).</summary>
    public static List<KeyValuePair<string, string>> ReadGridFolder(string folder)
    {
        var files = new List<KeyValuePair<string, string>>();
        if (folder == null || !Directory.Exists(folder)) return files;
        // The file system promises no order. ArtRegistration joins these texts in list order into
        // the string it passes to ArtCache, so the sort keeps that string equal for equal files.
        foreach (var path in Directory.EnumerateFiles(folder, "*.txt").Order(StringComparer.Ordinal))
        {
            // Caught per file, so one unreadable grid costs only its own sprites. The key is the
            // bare file name, which is also what the grid warnings show.
            try { files.Add(new(Path.GetFileName(path), File.ReadAllText(path))); }
            catch (IOException e) { PlatformLog.Warning($"art: cannot read '{path}': {e.Message}"); }
            catch (UnauthorizedAccessException e) { PlatformLog.Warning($"art: cannot read '{path}': {e.Message}"); }
        }
        return files;
    }

    /// <summary>The sprites drawn in code, with their nine-slice borders.</summary>
    static IEnumerable<(string Name, Canvas Canvas, Borders Border)> Drawn()
    {
        yield return ("white", Solid(4, 4, ColorF.White), default);
        yield return ("scrim", Solid(8, 8, P.Scrim), default);
        // A border must be wide enough to hold the rounded corner, or stretching would distort it.
        // Here the innermost amber line finishes its curve at 9 + 7 = 16, inside the 22, and 64 -
        // 2 * 22 = 20 pixels are left to stretch.
        yield return ("panel", Panel(), Borders.All(22));
        yield return ("panel_wood", WoodPanel(), Borders.All(16));
        // The borders leave 48 - 16 - 16 = 16 columns and 48 - 14 - 18 = 16 rows to stretch. The
        // four colour variants share one shape, so they share these numbers too.
        yield return ("button", Button(P.AmberLight, P.Amber, P.AmberDark), new Borders(16, 14, 16, 18));
        yield return ("button_blue", Button(P.BlueLight, P.Blue, P.BlueDark), new Borders(16, 14, 16, 18));
        yield return ("button_red", Button(P.RedLight, P.Red, P.RedDark), new Borders(16, 14, 16, 18));
        yield return ("button_grey", Button(P.GreyLight, P.Grey, P.GreyDark), new Borders(16, 14, 16, 18));
        yield return ("close", Close(), default);
        yield return ("coin", Coin(), default);
        yield return ("checkbox", Checkbox(false), default);
        yield return ("checkbox_on", Checkbox(true), default);
        // Track and fill have the same size and borders, so one lies exactly over the other. Of
        // the 16 rows, 16 - 7 - 7 = 2 stretch.
        yield return ("slider_track", SliderBar(P.Ink, P.WoodDark, P.Wood), new Borders(8, 7, 8, 7));
        yield return ("slider_fill", SliderBar(P.AmberDark, P.AmberLight, P.Amber), new Borders(8, 7, 8, 7));
        yield return ("slider_knob", Knob(), default);
        yield return ("input", Field(), Borders.All(10));
        yield return ("row", Row(P.CreamLight, P.Cream), Borders.All(10));
        yield return ("row_alt", Row(P.Cream, P.CreamShade), Borders.All(10));
        yield return ("row_selected", Row(P.AmberLight, P.Amber), Borders.All(10));
        yield return ("banner", Banner(), Borders.All(18));
        yield return ("tooltip", Tooltip(), Borders.All(9));
        yield return ("bar_bg", Bar(P.Ink, P.WoodDark, P.Wood), Borders.All(7));
        yield return ("bar_fill", Bar(P.AmberDark, P.AmberLight, P.Amber), Borders.All(7));
        yield return ("scroll_thumb", ScrollThumb(), new Borders(6, 6, 6, 6));
        yield return ("divider", Divider(), new Borders(6, 0, 6, 0));
        yield return ("backdrop", Backdrop(), default);
    }

    static Canvas Solid(int w, int h, ColorF c)
    {
        var k = new Canvas(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) k.Set(x, y, c);
        return k;
    }

    /// <summary>The dialog panel: cream paper in a rounded wooden frame with a fine amber line inside.</summary>
    static Canvas Panel()
    {
        var k = new Canvas(64, 64);
        // The shadow is the frame's own shape moved down 3 pixels: it ends at 64, the frame at 61,
        // and just that strip stays visible. It fills the canvas to its last row.
        k.Fill(Shapes.RoundRect(1, 4, 62, 60, 14), P.Ink.WithAlpha(0.35f));
        // The first two numbers are the top and bottom of the shape being filled (1 and 1 + 60),
        // so they have to change along with the rectangle.
        k.Fill(Shapes.RoundRect(1, 1, 62, 60, 14), Paints.Vertical(1, 61, P.WoodLight, P.WoodDark));
        k.Fill(Shapes.Ring(Shapes.RoundRect(1, 1, 62, 60, 14), 1.2f), P.Ink.WithAlpha(0.8f));
        k.Fill(Shapes.RoundRect(5, 5, 54, 52, 10), Paints.Vertical(5, 57, P.CreamLight, P.Cream));
        k.Fill(Shapes.Ring(Shapes.RoundRect(5, 5, 54, 52, 10), 1.5f), P.Ink.WithAlpha(0.35f));
        k.Fill(Shapes.Ring(Shapes.RoundRect(9, 9, 46, 44, 7), 1.2f), P.Amber.WithAlpha(0.6f));
        return k;
    }

    static Canvas WoodPanel()
    {
        var k = new Canvas(48, 48);
        k.Fill(Shapes.RoundRect(0.5f, 0.5f, 47, 47, 8), P.Ink);
        k.Fill(Shapes.RoundRect(2, 2, 44, 44, 6.5f), Paints.Wood(P.WoodDark, P.Wood, 9, 3, 48));
        k.Fill(Shapes.Ring(Shapes.RoundRect(2, 2, 44, 44, 6.5f), 1.2f), P.WoodLight.WithAlpha(0.7f));
        return k;
    }

    /// <summary>A rounded button with a dark outline, a lip at the bottom and a soft gloss at the top.</summary>
    static Canvas Button(ColorF light, ColorF mid, ColorF dark)
    {
        var k = new Canvas(48, 48);
        k.Fill(Shapes.RoundRect(1, 4, 46, 43, 12), P.Ink.WithAlpha(0.4f));
        k.Fill(Shapes.RoundRect(1, 1, 46, 43, 12), P.Ink);
        // The lip comes from two overlapping shapes: this dark one ends at 42.5 and the lighter
        // face above it at 38.5, leaving 4 pixels of dark at the bottom.
        k.Fill(Shapes.RoundRect(2.5f, 2.5f, 43, 40, 10.5f), dark);
        k.Fill(Shapes.RoundRect(2.5f, 2.5f, 43, 36, 10.5f), Paints.Vertical(2.5f, 38, light, mid));
        k.Fill(Shapes.RoundRect(7, 5, 34, 12, 6), Paints.Vertical(5, 17, ColorF.White.WithAlpha(0.45f), ColorF.White.WithAlpha(0.05f)));
        return k;
    }

    static Canvas Close()
    {
        var k = new Canvas(44, 44);
        k.Fill(Shapes.Circle(22, 24, 19), P.Ink.WithAlpha(0.4f));
        k.Fill(Shapes.Circle(22, 21.5f, 19), P.Ink);
        k.Fill(Shapes.Circle(22, 21.5f, 17), Paints.Vertical(4, 39, P.RedLight, P.RedDark));
        k.Fill(Shapes.Ellipse(22, 13, 11, 6), ColorF.White.WithAlpha(0.18f));
        // The two strokes cross at (22, 21.5), the centre of the disc; the shadow's centre lies
        // 2.5 lower.
        k.Fill(Shapes.Capsule(15, 14.5f, 29, 28.5f, 4.5f), P.CreamLight);
        k.Fill(Shapes.Capsule(29, 14.5f, 15, 28.5f, 4.5f), P.CreamLight);
        return k;
    }

    /// <summary>The coin: a gold piece with a raised rim and an ear of barley stamped in the middle.</summary>
    static Canvas Coin()
    {
        var k = new Canvas(32, 32);
        k.Fill(Shapes.Circle(16, 16, 15), P.GoldDark);
        // The glow is centred up and left of the coin's middle, on the same side as the white
        // glint added last.
        k.Fill(Shapes.Circle(16, 15.5f, 13.4f), Paints.Radial(12, 11, 18, P.GoldLight, P.Gold));
        k.Fill(Shapes.Ring(Shapes.Circle(16, 16, 11), 1.1f), P.GoldDark.WithAlpha(0.7f));
        // Barley: a stem and three pairs of grains.
        var ink = P.GoldDark;
        k.Fill(Shapes.Capsule(16, 9, 16, 23, 1.6f), ink);
        for (int i = 0; i < 3; i++)
        {
            // Gives rows at 11.5, 15.1 and 18.7, with the grains 2.4 to either side of the stem at
            // x = 16.
            float y = 11.5f + i * 3.6f;
            k.Fill(Shapes.Ellipse(13.6f, y, 2.1f, 1.3f), ink);
            k.Fill(Shapes.Ellipse(18.4f, y, 2.1f, 1.3f), ink);
        }
        k.Fill(Shapes.Ellipse(16, 8.6f, 1.3f, 2.0f), ink);
        k.Fill(Shapes.Ellipse(10.5f, 8.5f, 3.2f, 2f), ColorF.White.WithAlpha(0.45f));
        return k;
    }

    static Canvas Checkbox(bool on)
    {
        var k = new Canvas(32, 32);
        k.Fill(Shapes.RoundRect(2, 3, 28, 28, 6), P.Ink.WithAlpha(0.3f));
        k.Fill(Shapes.RoundRect(2, 2, 28, 28, 6), P.Ink);
        // Darker at the top and lighter below, the reverse of a button, which makes the box look
        // sunk in.
        k.Fill(Shapes.RoundRect(4, 4, 24, 24, 4.5f), Paints.Vertical(4, 28, P.CreamShade, P.CreamLight));
        // The tick is two strokes meeting at (14, 21.5). Everything before it is the same for both
        // states, so swapping the sprites moves nothing but the tick.
        if (on)
        {
            k.Fill(Shapes.Capsule(9, 16, 14, 21.5f, 4.2f), P.Blue);
            k.Fill(Shapes.Capsule(14, 21.5f, 23.5f, 9.5f, 4.2f), P.Blue);
        }
        return k;
    }

    static Canvas SliderBar(ColorF rim, ColorF top, ColorF bottom)
    {
        var k = new Canvas(48, 16);
        k.Fill(Shapes.RoundRect(1, 2.5f, 46, 11, 5.5f), rim);
        // Inset by 1.5 on each side, which is the rim's visible width. The track is called with
        // its darker colour on top and looks hollow; the fill has the lighter one on top and looks
        // raised.
        k.Fill(Shapes.RoundRect(2.5f, 4, 43, 8, 4), Paints.Vertical(4, 12, top, bottom));
        return k;
    }

    static Canvas Knob()
    {
        var k = new Canvas(36, 36);
        k.Fill(Shapes.Circle(18, 20, 15), P.Ink.WithAlpha(0.4f));
        k.Fill(Shapes.Circle(18, 18, 15), P.Ink);
        k.Fill(Shapes.Circle(18, 18, 13), Paints.Radial(14, 13, 18, P.CreamLight, P.CreamShade));
        k.Fill(Shapes.Circle(18, 18, 5.5f), Paints.Vertical(12, 24, P.AmberLight, P.AmberDark));
        return k;
    }

    static Canvas Field()
    {
        var k = new Canvas(32, 32);
        k.Fill(Shapes.RoundRect(1, 1, 30, 30, 7), P.WoodDark);
        k.Fill(Shapes.RoundRect(2.5f, 2.5f, 27, 27, 5.5f), Hex("fffaf0"));
        // Subtracting the same shape moved down 2 pixels leaves a thin crescent under the top
        // edge: an inner shadow that makes the field look recessed.
        k.Fill(Shapes.Subtract(Shapes.RoundRect(2.5f, 2.5f, 27, 27, 5.5f), Shapes.RoundRect(2.5f, 4.5f, 27, 27, 5.5f)), P.Ink.WithAlpha(0.18f));
        return k;
    }

    static Canvas Row(ColorF top, ColorF bottom)
    {
        var k = new Canvas(32, 32);
        k.Fill(Shapes.RoundRect(1, 1, 30, 30, 6), P.CreamShade);
        // Translucent ink over the cream, stronger towards the bottom, shades the rim. The face
        // drawn next leaves 1 pixel of it at the top and sides and 2 at the bottom.
        k.Fill(Shapes.RoundRect(1, 1, 30, 30, 6), Paints.Vertical(1, 31, P.Ink.WithAlpha(0.12f), P.Ink.WithAlpha(0.3f)));
        k.Fill(Shapes.RoundRect(2, 2, 28, 27, 5), Paints.Vertical(2, 29, top, bottom));
        return k;
    }

    static Canvas Banner()
    {
        var k = new Canvas(48, 48);
        k.Fill(Shapes.RoundRect(1, 3, 46, 44, 12), P.Ink.WithAlpha(0.35f));
        k.Fill(Shapes.RoundRect(1, 1, 46, 44, 12), P.BlueDark);
        k.Fill(Shapes.RoundRect(3, 3, 42, 40, 10), Paints.Vertical(3, 43, P.BlueLight, P.Blue));
        k.Fill(Shapes.Ring(Shapes.RoundRect(6, 6, 36, 34, 7), 1.1f), P.CreamLight.WithAlpha(0.45f));
        return k;
    }

    static Canvas Tooltip()
    {
        var k = new Canvas(24, 24);
        k.Fill(Shapes.RoundRect(0.5f, 0.5f, 23, 23, 7), P.CreamShade);
        // Slightly translucent over the opaque shape beneath, so a trace of cream warms the dark
        // face.
        k.Fill(Shapes.RoundRect(2, 2, 20, 20, 5.5f), P.Ink.WithAlpha(0.94f));
        return k;
    }

    static Canvas Bar(ColorF rim, ColorF top, ColorF bottom)
    {
        var k = new Canvas(24, 16);
        k.Fill(Shapes.RoundRect(0.5f, 0.5f, 23, 15, 6), rim);
        // Inset by 1.5 on each side like the slider bar. Background and fill both come from here,
        // so their outlines match.
        k.Fill(Shapes.RoundRect(2, 2, 20, 12, 4.5f), Paints.Vertical(2, 14, top, bottom));
        return k;
    }

    static Canvas ScrollThumb()
    {
        var k = new Canvas(12, 32);
        k.Fill(Shapes.RoundRect(1, 1, 10, 30, 5), P.WoodDark.WithAlpha(0.85f));
        k.Fill(Shapes.RoundRect(3, 3, 4, 26, 2), P.WoodLight.WithAlpha(0.6f));
        return k;
    }

    static Canvas Divider()
    {
        var k = new Canvas(16, 4);
        // A dark line from 0.5 to 2.1 with a light one directly below it, from 2.1 to 3.3, reads
        // as an engraved groove.
        k.Fill(Shapes.RoundRect(0, 0.5f, 16, 1.6f, 0.8f), P.WoodDark.WithAlpha(0.55f));
        k.Fill(Shapes.RoundRect(0, 2.1f, 16, 1.2f, 0.6f), ColorF.White.WithAlpha(0.6f));
        return k;
    }

    /// <summary>A wall of horizontal planks, seamless in both directions, for the scrolling menu backdrop.</summary>
    static Canvas Backdrop()
    {
        // The plank height must divide the size, or the last row would be cut where the tile
        // repeats. 128 / 32 gives 4 rows; an even count also keeps the joints alternating across
        // the seam.
        const int size = 128, plank = 32;
        var k = new Canvas(size, size);
        for (int i = 0; i < size / plank; i++)
        {
            float y0 = i * plank;
            // The third argument runs 7, 9, 7, 9 and the fourth 11, 18, 25, 32, so no two rows are
            // painted with the same values.
            var paint = Paints.Wood(Hex("6a3f1f"), Hex("8a5730"), 7 + i % 2 * 2, 11 + i * 7, size);
            // The shape is written as a function that is negative inside and positive outside. The
            // top bound is included and the bottom one is not, so each pixel row belongs to
            // exactly one plank.
            k.Fill((x, y) => y >= y0 && y < y0 + plank ? -1 : 1, paint);
            // The groove between planks, then a thin light edge below it.
            k.Fill((x, y) => y >= y0 && y < y0 + 2 ? -1 : 1, P.Ink.WithAlpha(0.75f));
            k.Fill((x, y) => y >= y0 + 2 && y < y0 + 3 ? -1 : 1, P.WoodLight.WithAlpha(0.35f));
            // Planks are shorter than the tile on alternate rows: a butt joint with two nails.
            float jx = i % 2 == 0 ? 40 : 104;
            // Starts 2 pixels down so the joint doesn't darken the groove a second time.
            k.Fill((x, y) => y >= y0 + 2 && y < y0 + plank && x >= jx && x < jx + 1.5f ? -1 : 1, P.Ink.WithAlpha(0.6f));
            // Two nails go on each side of the joint, four in all. With jx at 40 or 104 they reach
            // at most about x = 112, so none is cut by the tile's edge at 128.
            k.Fill(Shapes.Circle(jx - 5, y0 + 9, 1.6f), P.Ink.WithAlpha(0.7f));
            k.Fill(Shapes.Circle(jx - 5, y0 + plank - 7, 1.6f), P.Ink.WithAlpha(0.7f));
            k.Fill(Shapes.Circle(jx + 6, y0 + 9, 1.6f), P.Ink.WithAlpha(0.7f));
            k.Fill(Shapes.Circle(jx + 6, y0 + plank - 7, 1.6f), P.Ink.WithAlpha(0.7f));
        }
        return k;
    }

    static ColorF Hex(string hex) => ColorF.FromHex(hex);
}
