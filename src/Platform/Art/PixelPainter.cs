using Vorn.Platform.Rendering;

namespace Vorn.Platform.Art;

/// <summary>
/// Whole-pixel drawing on a <see cref="Canvas"/> for the scene art: rectangles, lines, outlined boxes, ovals,
/// ordered dithering between two colours, small inline pictures written as text, and a tiny 3 x 5 letter set.
/// Coordinates are pixels from the top-left; everything outside the canvas is ignored.
/// </summary>
public sealed class PixelPainter
{
    public readonly Canvas Canvas;

    public PixelPainter(int width, int height) => Canvas = new Canvas(width, height);

    public int Width => Canvas.Width;
    public int Height => Canvas.Height;

    public static ColorF C(string hex) => ColorF.FromHex(hex);

    /// <summary>While set, only pixels inside this box are drawn (a window's view, a framed picture).</summary>
    public (int X, int Y, int W, int H)? Clip { get; set; }

    public void Dot(int x, int y, ColorF c)
    {
        if (Clip is { } k && (x < k.X || y < k.Y || x >= k.X + k.W || y >= k.Y + k.H))
            return;
        if (c.A >= 1f) Canvas.Set(x, y, c);
        else Canvas.Blend(x, y, c);
    }

    public void Rect(int x, int y, int w, int h, ColorF c)
    {
        for (int yy = y; yy < y + h; yy++)
            for (int xx = x; xx < x + w; xx++)
                Dot(xx, yy, c);
    }

    public void HLine(int x, int y, int w, ColorF c) => Rect(x, y, w, 1, c);
    public void VLine(int x, int y, int h, ColorF c) => Rect(x, y, 1, h, c);

    /// <summary>A filled box with a one-pixel outline.</summary>
    public void Box(int x, int y, int w, int h, ColorF fill, ColorF outline)
    {
        Rect(x, y, w, h, outline);
        if (w > 2 && h > 2)
            Rect(x + 1, y + 1, w - 2, h - 2, fill);
    }

    /// <summary>A box lit from the top-left: a light top row and left column, a dark bottom row and right column.</summary>
    public void Bevel(int x, int y, int w, int h, ColorF fill, ColorF light, ColorF dark)
    {
        Rect(x, y, w, h, fill);
        HLine(x, y, w, light);
        VLine(x, y, h, light);
        HLine(x, y + h - 1, w, dark);
        VLine(x + w - 1, y, h, dark);
    }

    /// <summary>A line from (x0, y0) to (x1, y1), one pixel thick.</summary>
    public void Line(int x0, int y0, int x1, int y1, ColorF c)
    {
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1, dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1, err = dx + dy;
        while (true)
        {
            Dot(x0, y0, c);
            if (x0 == x1 && y0 == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    /// <summary>A filled oval inside the box (x, y, w, h).</summary>
    public void Oval(int x, int y, int w, int h, ColorF c)
    {
        float cx = x + w / 2f, cy = y + h / 2f, rx = w / 2f, ry = h / 2f;
        for (int yy = y; yy < y + h; yy++)
            for (int xx = x; xx < x + w; xx++)
            {
                float dx = (xx + 0.5f - cx) / rx, dy = (yy + 0.5f - cy) / ry;
                if (dx * dx + dy * dy <= 1f)
                    Dot(xx, yy, c);
            }
    }

    static readonly int[,] Bayer = { { 0, 8, 2, 10 }, { 12, 4, 14, 6 }, { 3, 11, 1, 9 }, { 15, 7, 13, 5 } };

    /// <summary>Pixels of <paramref name="b"/> scattered over <paramref name="a"/> in an ordered pattern; <paramref name="amount"/> 0..1 of them.</summary>
    public void Dither(int x, int y, int w, int h, ColorF a, ColorF b, float amount)
    {
        for (int yy = y; yy < y + h; yy++)
            for (int xx = x; xx < x + w; xx++)
                Dot(xx, yy, (Bayer[yy & 3, xx & 3] + 0.5f) / 16f < amount ? b : a);
    }

    /// <summary>Only the <paramref name="b"/> pixels of <see cref="Dither"/>, over what is there.</summary>
    public void Sprinkle(int x, int y, int w, int h, ColorF b, float amount)
    {
        for (int yy = y; yy < y + h; yy++)
            for (int xx = x; xx < x + w; xx++)
                if ((Bayer[yy & 3, xx & 3] + 0.5f) / 16f < amount)
                    Dot(xx, yy, b);
    }

    /// <summary>
    /// A vertical blend from <paramref name="top"/> to <paramref name="bottom"/>: solid bands of the colours between,
    /// each meeting the next in two dithered rows, as pixel art skies are painted.
    /// </summary>
    public void VerticalBlend(int x, int y, int w, int h, ColorF top, ColorF bottom, int bands = 5)
    {
        bands = Math.Clamp(bands, 1, Math.Max(1, h / 3));
        for (int yy = 0; yy < h; yy++)
        {
            float f = h <= 1 ? 0f : yy / (float)h * bands;
            int band = Math.Min(bands - 1, (int)f);
            float into = f - band;
            var c = Band(top, bottom, band, bands);
            // The last rows of a band take the next band's colour in a chequer.
            if (band < bands - 1 && into * (h / (float)bands) >= h / (float)bands - 2f)
            {
                var next = Band(top, bottom, band + 1, bands);
                for (int xx = 0; xx < w; xx++)
                    Dot(x + xx, y + yy, ((x + xx + y + yy) & 1) == 0 ? next : c);
                continue;
            }
            for (int xx = 0; xx < w; xx++)
                Dot(x + xx, y + yy, c);
        }
    }

    static ColorF Band(ColorF top, ColorF bottom, int band, int bands) =>
        bands <= 1 ? top : ColorF.Lerp(top, bottom, band / (float)(bands - 1));

    /// <summary>Random specks (repeatable for a seed): grain on concrete, dust, stars.</summary>
    public void Speckle(int x, int y, int w, int h, ColorF c, float density, int seed)
    {
        for (int yy = y; yy < y + h; yy++)
            for (int xx = x; xx < x + w; xx++)
                if (Paints.Noise(xx, yy, seed) < density)
                    Dot(xx, yy, c);
    }

    /// <summary>
    /// Draws a small picture written as text rows, one character per pixel; <paramref name="colours"/> maps the
    /// characters used ('.' and ' ' are transparent). With <paramref name="mirror"/> it is drawn turned left to right.
    /// </summary>
    public void Picture(int x, int y, string[] rows, IReadOnlyDictionary<char, ColorF> colours, bool mirror = false)
    {
        for (int yy = 0; yy < rows.Length; yy++)
        {
            var row = rows[yy];
            for (int xx = 0; xx < row.Length; xx++)
            {
                char ch = row[xx];
                if (ch == '.' || ch == ' ' || !colours.TryGetValue(ch, out var c))
                    continue;
                Dot(mirror ? x + row.Length - 1 - xx : x + xx, y + yy, c);
            }
        }
    }

    // A 3 x 5 letter set for signs and labels (capitals, digits and a few marks).
    static readonly Dictionary<char, string> Letters = new()
    {
        ['A'] = "010101111101101", ['B'] = "110101110101110", ['C'] = "011100100100011", ['D'] = "110101101101110",
        ['E'] = "111100110100111", ['F'] = "111100110100100", ['G'] = "011100101101011", ['H'] = "101101111101101",
        ['I'] = "111010010010111", ['J'] = "001001001101010", ['K'] = "101101110101101", ['L'] = "100100100100111",
        ['M'] = "101111111101101", ['N'] = "110101101101101", ['O'] = "010101101101010", ['P'] = "110101110100100",
        ['Q'] = "010101101110011", ['R'] = "110101110101101", ['S'] = "011100010001110", ['T'] = "111010010010010",
        ['U'] = "101101101101111", ['V'] = "101101101101010", ['W'] = "101101111111101", ['X'] = "101101010101101",
        ['Y'] = "101101010010010", ['Z'] = "111001010100111", ['0'] = "111101101101111", ['1'] = "010110010010111",
        ['2'] = "110001010100111", ['3'] = "110001010001110", ['4'] = "101101111001001", ['5'] = "111100110001110",
        ['6'] = "011100111101111", ['7'] = "111001010010010", ['8'] = "111101111101111", ['9'] = "111101111001110",
        ['!'] = "010010010000010", ['.'] = "000000000000010", ['-'] = "000000111000000", ['&'] = "010101010101011",
        ['\''] = "010010000000000", [' '] = "000000000000000",
    };

    /// <summary>Writes capitals in the 3 x 5 letters, one pixel apart; answers the width drawn.</summary>
    public int Text(int x, int y, string text, ColorF c)
    {
        int cx = x;
        foreach (char ch in text.ToUpperInvariant())
        {
            if (Letters.TryGetValue(ch, out var bits))
                for (int i = 0; i < 15; i++)
                    if (bits[i] == '1')
                        Dot(cx + i % 3, y + i / 3, c);
            cx += 4;
        }
        return cx - x - 1;
    }

    public static int TextWidth(string text) => text.Length * 4 - 1;

    public Image ToImage() => Canvas.ToImage();
}
