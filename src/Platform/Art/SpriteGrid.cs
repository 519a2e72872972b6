/*
 * Turns text into scaled canvases in one pass over the lines. Parse keeps the current sprite's
 * name, scale, border and rows in locals that its nested Finish shares; Finish checks them, paints
 * the canvas and clears the name, rows and bad flag for the next sprite. A null name means no
 * sprite is open, and only then are palette and scale lines recognised. Mistakes go to the
 * caller's error list and parsing carries on.
 */
using Vorn.Platform.Rendering;
using Vorn.Platform.Assets;

namespace Vorn.Platform.Art;

/// <summary>A sprite read from a text grid, already scaled up to its final pixels.</summary>
public sealed class GridSprite
{
    public string Name { get; init; }
    public Canvas Canvas { get; init; }
    /// <summary>Nine-slice borders in final pixels (left, top, right, bottom); all zero for a plain sprite.</summary>
    public Borders Border { get; init; }
}

/// <summary>
/// Reads pixel art written one character per pixel. A file holds one palette and any number of sprites:
/// <code>
/// # comment
/// palette: .=none k=3b2414 y=e7b416 Y=ffd75eff
/// scale: 3
///
/// [trophy]
/// ..kkkk..
/// .kyyyyk.
///
/// [frame scale=2 border=2,2,2,2]
/// ...
/// </code>
/// Rows of a sprite must be equally long and use only palette characters. A sprite with a mistake is left out
/// and the mistake reported with its file and line; the others still load.
/// </summary>
public static class SpriteGrid
{
    /// <summary>
    /// Errors are appended to the given list, which is not cleared first. Null text is read as
    /// empty and gives no sprites.
    /// </summary>
    public static List<GridSprite> Parse(string text, string fileName, List<string> errors)
    {
        var sprites = new List<GridSprite>();
        var palette = new Dictionary<char, ColorF>();
        int defaultScale = 1;
        string name = null;
        int scale = 1, headerLine = 0;
        Borders border = default;
        var rows = new List<string>();
        bool bad = false;

        void Error(int line, string message)
        {
            errors.Add($"{fileName}:{line}: {message}");
        }

        // Closes the open sprite, if there is one. It runs on a blank line, on the next header and
        // after the last line, so calling it with nothing open must do nothing.
        void Finish()
        {
            if (name == null) return;
            if (!bad && rows.Count == 0) { Error(headerLine, $"sprite '{name}' has no rows"); bad = true; }
            // The first sprite of a name wins. One dropped for a mistake never entered the list,
            // so a later sprite may still use its name.
            if (!bad && sprites.Exists(s => s.Name == name)) { Error(headerLine, $"sprite '{name}' is defined twice"); bad = true; }
            if (!bad)
            {
                int w = rows[0].Length, h = rows.Count;
                // Borders are compared in grid pixels, before scaling, and may meet but not
                // overlap: on a sprite 8 wide, left 4 and right 4 pass, 5 and 4 fail.
                if (border.Left + border.Right >= w + 1 || border.Top + border.Bottom >= h + 1)
                    Error(headerLine, $"sprite '{name}': borders {border} do not fit its {w}x{h} pixels");
                else
                {
                    var canvas = new Canvas(w * scale, h * scale);
                    for (int y = 0; y < h; y++)
                        for (int x = 0; x < w; x++)
                        {
                            // This lookup cannot miss: each row's characters were checked when it
                            // was read, and palette entries are replaced but never removed.
                            var c = palette[rows[y][x]];
                            // Each grid pixel becomes a scale by scale block; at scale 3, pixel
                            // (2, 1) fills x 6 to 8 and y 3 to 5.
                            for (int sy = 0; sy < scale; sy++)
                                for (int sx = 0; sx < scale; sx++)
                                    canvas.Set(x * scale + sx, y * scale + sy, c);
                        }
                    sprites.Add(new GridSprite
                    {
                        Name = name,
                        Canvas = canvas,
                        Border = new Borders(border.Left * scale, border.Top * scale, border.Right * scale, border.Bottom * scale),
                    });
                }
            }
            name = null;
            rows.Clear();
            bad = false;
        }

        var lines = (text ?? "").Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i].TrimEnd();
            string trimmed = line.Trim();
            if (trimmed.StartsWith('#')) continue;
            if (trimmed.Length == 0)
            {
                Finish();
                continue;
            }
            if (name == null && trimmed.StartsWith("palette:", StringComparison.Ordinal))
            {
                foreach (var entry in trimmed["palette:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    // A wrong entry is reported and skipped alone, so the rest of the line still
                    // counts. Later palette lines add to the same palette.
                    if (entry.Length < 3 || entry[1] != '=') { Error(lineNo, $"palette entry '{entry}' is not CHAR=rrggbb"); continue; }
                    string value = entry[2..];
                    if (value == "none") palette[entry[0]] = ColorF.Clear;
                    else if (Color32.TryParseHex(value, out var c)) palette[entry[0]] = c;
                    else Error(lineNo, $"palette colour '{value}' is not rrggbb, rrggbbaa or none");
                }
                continue;
            }
            if (name == null && trimmed.StartsWith("scale:", StringComparison.Ordinal))
            {
                if (!int.TryParse(trimmed["scale:".Length..].Trim(), out defaultScale) || defaultScale is < 1 or > 16)
                {
                    Error(lineNo, "scale must be a whole number from 1 to 16");
                    // TryParse leaves 0 here on failure, which would give later sprites an empty
                    // canvas, so it goes back to 1.
                    defaultScale = 1;
                }
                continue;
            }
            if (trimmed.StartsWith('['))
            {
                Finish();
                headerLine = lineNo;
                // The placeholder name opens a sprite already marked bad, so the rows below are
                // skipped silently instead of each being reported as outside a sprite.
                if (!trimmed.EndsWith(']')) { Error(lineNo, "a sprite header is written [name option=value ...]"); name = "?"; bad = true; continue; }
                var parts = trimmed[1..^1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 0) { Error(lineNo, "a sprite needs a name"); name = "?"; bad = true; continue; }
                name = parts[0];
                // The default is copied when the header is read, so a scale line affects only the
                // sprites after it.
                scale = defaultScale;
                border = default;
                foreach (var opt in parts.Skip(1))
                {
                    var kv = opt.Split('=', 2);
                    if (kv.Length == 2 && kv[0] == "scale" && int.TryParse(kv[1], out int s) && s is >= 1 and <= 16) scale = s;
                    else if (kv.Length == 2 && kv[0] == "border" && TryBorder(kv[1], out var b)) border = b;
                    else { Error(lineNo, $"sprite '{name}': option '{opt}' is not scale=N or border=L,T,R,B"); bad = true; }
                }
                continue;
            }
            if (name == null)
            {
                Error(lineNo, "pixels outside a sprite (start one with [name])");
                continue;
            }
            // One row mistake is enough to drop the sprite, so its remaining rows are passed over
            // without more errors.
            if (bad) continue;
            string row = line.Trim();
            if (rows.Count > 0 && row.Length != rows[0].Length)
            {
                Error(lineNo, $"sprite '{name}': row is {row.Length} pixels wide, the first row {rows[0].Length}");
                bad = true;
                continue;
            }
            foreach (char ch in row)
                if (!palette.ContainsKey(ch))
                {
                    Error(lineNo, $"sprite '{name}': '{ch}' is not in the palette");
                    bad = true;
                    break;
                }
            rows.Add(row);
        }
        Finish();
        return sprites;
    }

    /// <summary>
    /// Accepts one width for all four sides or four widths in the order left, top, right, bottom,
    /// none negative: "2" gives the same as "2,2,2,2". Two or three numbers are refused.
    /// </summary>
    static bool TryBorder(string text, out Borders border)
    {
        border = default;
        var n = text.Split(',');
        if (n.Length == 1 && int.TryParse(n[0], out int all) && all >= 0) { border = Borders.All(all); return true; }
        if (n.Length != 4) return false;
        var v = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(n[i], out v[i]) || v[i] < 0) return false;
        border = new Borders(v[0], v[1], v[2], v[3]);
        return true;
    }
}
