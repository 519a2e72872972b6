/*
 * Plots coin balances against game months. Write creates the target folder, has Draw build the
 * canvas and stores the encoded PNG. Draw first derives the axis ranges from all the careers
 * together, then paints grid, axes and title, and then each career's line, marks and legend, so
 * later items cover earlier ones. Lines are made of overlapping dots, and text is stamped cell by
 * cell from the glyph table.
 */
using System.Globalization;
using Vorn.Platform.Art;
using Vorn.Platform.Rendering;

namespace Vorn.Career;

/// <summary>
/// The coins of one or more careers over game time, drawn as a PNG with the game's own canvas and PNG writer: one
/// line per career, a grid of game years and coin steps, the milestones marked on each line (scene moves, the first
/// event won, the final contest) and each career's lowest balance. Labels use a small pixel font of its own.
/// </summary>
public static class CareerChart
{
    /// <summary>
    /// The margins leave a plot of 910 by 380 pixels; tick labels, title and footer sit in the
    /// margins.
    /// </summary>
    const int kWidth = 1000, kHeight = 460, kLeft = 70, kRight = 20, kTop = 40, kBottom = 40;

    static readonly ColorF Background = ColorF.FromHex("fbf7ee"), Grid = ColorF.FromHex("e2dccd"), Axis = ColorF.FromHex("5b5346"),
        Ink = ColorF.FromHex("2f2a22"), Trough = ColorF.FromHex("c0392b");

    /// <summary>
    /// Colours are picked by index modulo eight, so a ninth career shares the first one's colour.
    /// </summary>
    static readonly ColorF[] Lines =
    {
        ColorF.FromHex("1f6fb2"), ColorF.FromHex("d9822b"), ColorF.FromHex("2e8b57"), ColorF.FromHex("8e44ad"),
        ColorF.FromHex("b03a5b"), ColorF.FromHex("17a2b8"), ColorF.FromHex("7a6a12"), ColorF.FromHex("555555"),
    };

    /// <summary>Writes the chart of the careers to <paramref name="path"/>.</summary>
    public static void Write(string path, IReadOnlyList<CareerRecord> careers, string title)
    {
        // Taking the full path first gives a bare file name a directory as well.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, PngWriter.Encode(Draw(careers, title).ToImage()));
    }

    /// <summary>
    /// At least one career is required, because Max over an empty list throws. A career without
    /// coin samples is accepted.
    /// </summary>
    public static Canvas Draw(IReadOnlyList<CareerRecord> careers, string title)
    {
        var c = new Canvas(kWidth, kHeight);
        c.Fill((_, _) => -1f, Background);
        float months = MathF.Max(12f, careers.Max(r => r.MonthsPlayed));
        // Rounds up to whole years: 62.3 months gives an axis of 72.
        months = MathF.Ceiling(months / 12f) * 12f;
        float top = MathF.Max(1000f, careers.SelectMany(r => r.Coins).Select(s => s.Coins).DefaultIfEmpty(0f).Max());
        // Aims at about six grid steps. A highest balance of 14200 gives 2366.7, which becomes
        // 2500, and the top is then raised to 15000.
        float step = NiceStep(top / 6f);
        top = MathF.Ceiling(top / step) * step;
        // The axis starts at zero unless a balance went negative; -300 with a step of 2500 moves
        // the bottom to -2500.
        float bottom = MathF.Min(0f, careers.SelectMany(r => r.Coins).Select(s => s.Coins).DefaultIfEmpty(0f).Min());
        bottom = MathF.Floor(bottom / step) * step;

        int plotW = kWidth - kLeft - kRight, plotH = kHeight - kTop - kBottom;
        float X(float month) => kLeft + month / months * plotW;
        // Pixel rows grow downwards, hence top minus coins. The top is at least 1000 and the
        // bottom at most 0, so the divisor cannot be zero.
        float Y(float coins) => kTop + (top - coins) / (top - bottom) * plotH;

        // The half coin of slack keeps the top line if repeated additions drift slightly above it.
        // Starting on a multiple of the step lets v meet 0 for the axis colour.
        for (float v = bottom; v <= top + 0.5f; v += step)
        {
            Line(c, kLeft, Y(v), kWidth - kRight, Y(v), v == 0f ? Axis : Grid, 1f);
            Text(c, CoinLabel(v), kLeft - 6, (int)Y(v) - 5, Ink, 2, alignRight: true);
        }
        for (int year = 0; year <= months / 12f; year++)
        {
            float x = X(year * 12f);
            Line(c, x, kTop, x, kHeight - kBottom, Grid, 1f);
            // Labels sit in the middle of their year, so the closing grid line gets none.
            if (year < months / 12f)
                Text(c, "Y" + (year + 1), (int)X(year * 12f + 6f) - 6, kHeight - kBottom + 10, Ink, 2);
        }
        Line(c, kLeft, kTop, kLeft, kHeight - kBottom, Axis, 1.5f);
        // The glyph table has capitals only, so lower-case letters would come out as gaps.
        Text(c, title.ToUpperInvariant(), kLeft, 12, Ink, 2);

        for (int i = 0; i < careers.Count; i++)
        {
            var r = careers[i];
            var color = Lines[i % Lines.Length];
            for (int k = 1; k < r.Coins.Count; k++)
                Line(c, X(r.Coins[k - 1].Month), Y(r.Coins[k - 1].Coins), X(r.Coins[k].Month), Y(r.Coins[k].Coins), color, 2f);
            foreach (var m in r.Milestones)
            {
                // Any scene whose text does not start with "Downtown" is marked H. Milestone kinds
                // not listed here are left off the chart.
                string mark = m.Kind switch
                {
                    "scene" => m.Text.StartsWith("Downtown", StringComparison.Ordinal) ? "D" : "H",
                    "first event won" => "E",
                    "market group" => "G",
                    "final contest" => "F",
                    _ => null,
                };
                if (mark == null)
                    continue;
                float coins = CoinsAt(r, m.Month);
                Dot(c, X(m.Month), Y(coins), 4f, color);
                Text(c, mark, (int)X(m.Month) - 2, (int)Y(coins) - 18, color, 2);
            }
            // float.MaxValue marks a record without a lowest balance, and plotting it would put
            // the dot far off the canvas.
            if (r.LowestCoins != float.MaxValue)
                Dot(c, X(r.LowestCoinsMonth), Y(r.LowestCoins), 4f, Trough);
            string legend = string.Format(CultureInfo.InvariantCulture, "SEED {0} {1} {2:F1} Y", r.Seed, r.Completed ? "WON" : "UNFINISHED", r.MonthsPlayed / 12f);
            // Four legends fit in a row, 225 pixels apart. Career index 5 lands in the second row
            // at x 307, y 68.
            int lx = kLeft + 12 + i % 4 * 225, ly = kTop + 12 + i / 4 * 16;
            Line(c, lx, ly, lx + 20, ly, color, 3f);
            Text(c, legend, lx + 26, ly - 5, Ink, 2);
        }
        Text(c, "D DOWNTOWN  H HILL  E FIRST EVENT WON  G MARKET GROUP  F FINAL CONTEST  RED DOT LOWEST BALANCE", kLeft, kHeight - 14, Axis, 2);
        return c;
    }

    static float CoinsAt(CareerRecord r, float month)
    {
        // Takes the last sample at or before the month, which relies on samples being in time
        // order. The small tolerance admits one recorded at the same moment despite rounding.
        var s = r.Coins.LastOrDefault(x => x.Month <= month + 1e-3f);
        return r.Coins.Count == 0 ? 0f : s.Coins;
    }

    /// <summary>
    /// Rounds up to 1, 2, 2.5, 5 or 10 times a power of ten. For 2366.7 the power is 1000; 1000 and
    /// 2000 are too small, so 2500 is returned. Values below 1 use a power of 1, which keeps the
    /// logarithm defined.
    /// </summary>
    static float NiceStep(float raw)
    {
        float p = MathF.Pow(10f, MathF.Floor(MathF.Log10(MathF.Max(raw, 1f))));
        foreach (float f in new[] { 1f, 2f, 2.5f, 5f, 10f })
        {
            if (raw <= f * p)
                return f * p;
        }
        return 10f * p;
    }

    /// <summary>
    /// 2500 becomes "2.5K" and -500 stays "-500". The invariant culture guarantees a point as
    /// decimal mark, which the font has, unlike a comma.
    /// </summary>
    static string CoinLabel(float v) =>
        MathF.Abs(v) >= 1000f ? (v / 1000f).ToString("0.#", CultureInfo.InvariantCulture) + "K" : v.ToString("0", CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- drawing

    static void Line(Canvas c, float x0, float y0, float x1, float y1, ColorF color, float width)
    {
        float dx = x1 - x0, dy = y1 - y0;
        // Two dots per pixel along the longer axis leave no gaps. The added 1 keeps the division
        // below valid when both ends coincide.
        int steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(dx), MathF.Abs(dy)) * 2f) + 1;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            Dot(c, x0 + dx * t, y0 + dy * t, width * 0.5f, color);
        }
    }

    static void Dot(Canvas c, float cx, float cy, float r, ColorF color)
    {
        // The box reaches one pixel beyond the radius so that the soft edge is not cut off.
        for (int y = (int)MathF.Floor(cy - r - 1); y <= (int)MathF.Ceiling(cy + r + 1); y++)
        {
            for (int x = (int)MathF.Floor(cx - r - 1); x <= (int)MathF.Ceiling(cx + r + 1); x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // Coverage falls from full to none over one pixel around the radius: with r = 4 it
                // is full up to a distance of 3.5 and gone at 4.5.
                float cover = Math.Clamp(r + 0.5f - d, 0f, 1f);
                if (cover > 0f)
                    c.Blend(x, y, color, cover);
            }
        }
    }

    /// <summary>Text in the 3 by 5 pixel font, each pixel drawn <paramref name="scale"/> wide.</summary>
    static void Text(Canvas c, string text, int x, int y, ColorF color, int scale, bool alignRight = false)
    {
        // Each character takes four cells, three for the glyph and one for the gap, so "10K" at
        // scale 2 is 24 pixels wide. Right-aligned text therefore ends one cell short of x.
        int width = text.Length * 4 * scale;
        if (alignRight)
            x -= width;
        foreach (char ch in text)
        {
            if (Glyphs.TryGetValue(ch, out var rows))
            {
                for (int row = 0; row < 5; row++)
                {
                    for (int col = 0; col < 3; col++)
                    {
                        if (rows[row][col] != '#')
                            continue;
                        for (int sy = 0; sy < scale; sy++)
                            for (int sx = 0; sx < scale; sx++)
                                c.Set(x + col * scale + sx, y + row * scale + sy, color);
                    }
                }
            }
            // The pen also advances for characters without a glyph, which is how spaces appear.
            x += 4 * scale;
        }
    }

    /// <summary>
    /// Each entry needs five rows of three characters, because Text indexes exactly that grid. Only
    /// '#' is painted.
    /// </summary>
    static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['0'] = new[] { "###", "#.#", "#.#", "#.#", "###" }, ['1'] = new[] { ".#.", "##.", ".#.", ".#.", "###" },
        ['2'] = new[] { "###", "..#", "###", "#..", "###" }, ['3'] = new[] { "###", "..#", ".##", "..#", "###" },
        ['4'] = new[] { "#.#", "#.#", "###", "..#", "..#" }, ['5'] = new[] { "###", "#..", "###", "..#", "###" },
        ['6'] = new[] { "###", "#..", "###", "#.#", "###" }, ['7'] = new[] { "###", "..#", ".#.", ".#.", ".#." },
        ['8'] = new[] { "###", "#.#", "###", "#.#", "###" }, ['9'] = new[] { "###", "#.#", "###", "..#", "###" },
        ['.'] = new[] { "...", "...", "...", "...", ".#." }, ['-'] = new[] { "...", "...", "###", "...", "..." },
        ['A'] = new[] { ".#.", "#.#", "###", "#.#", "#.#" }, ['B'] = new[] { "##.", "#.#", "##.", "#.#", "##." },
        ['C'] = new[] { ".##", "#..", "#..", "#..", ".##" }, ['D'] = new[] { "##.", "#.#", "#.#", "#.#", "##." },
        ['E'] = new[] { "###", "#..", "##.", "#..", "###" }, ['F'] = new[] { "###", "#..", "##.", "#..", "#.." },
        ['G'] = new[] { ".##", "#..", "#.#", "#.#", ".##" }, ['H'] = new[] { "#.#", "#.#", "###", "#.#", "#.#" },
        ['I'] = new[] { "###", ".#.", ".#.", ".#.", "###" }, ['J'] = new[] { "..#", "..#", "..#", "#.#", ".#." },
        ['K'] = new[] { "#.#", "#.#", "##.", "#.#", "#.#" }, ['L'] = new[] { "#..", "#..", "#..", "#..", "###" },
        ['M'] = new[] { "#.#", "###", "###", "#.#", "#.#" }, ['N'] = new[] { "##.", "#.#", "#.#", "#.#", "#.#" },
        ['O'] = new[] { ".#.", "#.#", "#.#", "#.#", ".#." }, ['P'] = new[] { "##.", "#.#", "##.", "#..", "#.." },
        ['Q'] = new[] { ".#.", "#.#", "#.#", "##.", ".##" }, ['R'] = new[] { "##.", "#.#", "##.", "#.#", "#.#" },
        ['S'] = new[] { ".##", "#..", ".#.", "..#", "##." }, ['T'] = new[] { "###", ".#.", ".#.", ".#.", ".#." },
        ['U'] = new[] { "#.#", "#.#", "#.#", "#.#", "###" }, ['V'] = new[] { "#.#", "#.#", "#.#", "#.#", ".#." },
        ['W'] = new[] { "#.#", "#.#", "###", "###", "#.#" }, ['X'] = new[] { "#.#", "#.#", ".#.", "#.#", "#.#" },
        ['Y'] = new[] { "#.#", "#.#", ".#.", ".#.", ".#." }, ['Z'] = new[] { "###", "..#", ".#.", "#..", "###" },
    };
}
