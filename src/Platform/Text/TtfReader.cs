/*
 * Turns font bytes into a FontMetrics in one pass, holding no state between calls. Load brings a
 * file into memory and hands it to Read, which runs Parse. Parse locates the tables through
 * ReadDirectory, takes scale and counts from ReadVertical, and then fills advances, character map,
 * kerning and x-height in that order, because later steps use glyph counts and the glyph of 'x'
 * found by earlier ones. The low-level readers throw BadFont on a bad position, and the public
 * methods turn that into a reason string. Inside Parse, a BadFont from the kerning or x-height
 * step costs only that feature, not the font.
 */
using System.Buffers.Binary;

namespace Vorn.Platform.Text;

/// <summary>
/// Reads the metrics of a TrueType or OpenType font (glyf or CFF outlines; the outlines themselves are not needed):
/// units per em, line metrics, the Unicode character map, advance widths, the x-height and the old-style kerning
/// table. Kerning that only lives in GPOS is not read: the layout then runs without pair kerning for that font.
/// Every read is bounds-checked; a damaged file yields null and a reason, never an exception.
/// </summary>
public static class TtfReader
{
    /// <summary>
    /// Each tag is its four ASCII letters read as one big-endian number, so "head" is the bytes 68
    /// 65 61 64. That lets the directory be matched with a plain integer switch.
    /// </summary>
    const uint TagHead = 0x68656164, TagHhea = 0x68686561, TagMaxp = 0x6D617870, TagHmtx = 0x686D7478,
        TagCmap = 0x636D6170, TagKern = 0x6B65726E, TagOs2 = 0x4F532F32, TagLoca = 0x6C6F6361, TagGlyf = 0x676C7966;

    /// <summary>Fonts larger than this are not ours to read (a guard against reading anything huge by mistake).</summary>
    const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Private to the reader: it carries the reason from any depth up to Read or
    /// TryReadVerticalMetrics, so the parsing code needs no error returns.
    /// </summary>
    sealed class BadFont(string reason) : Exception(reason);

    /// <summary>Reads a font file; null and the reason when it is missing, unreadable or not a usable font.</summary>
    public static FontMetrics Load(string path, out string error)
    {
        error = null;
        if (string.IsNullOrEmpty(path)) { error = "no font path"; return null; }
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = "font file not found: " + path; return null; }
            // The length is checked before ReadAllBytes so that an oversized file is refused
            // without being loaded.
            if (info.Length > MaxFileBytes) { error = "font file too large: " + path; return null; }
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = "cannot read font file " + path + ": " + e.Message;
            return null;
        }
        // Read reports only what is wrong with the bytes; the path is added to the reason here.
        var metrics = Read(data, path, out error);
        if (metrics == null) error = "damaged font file " + path + ": " + error;
        return metrics;
    }

    /// <summary>Parses font bytes; null and the reason when they are not a usable font.</summary>
    public static FontMetrics Read(ReadOnlySpan<byte> data, string path, out string error)
    {
        error = null;
        try
        {
            return Parse(data, path);
        }
        catch (BadFont e)
        {
            error = e.Message;
            return null;
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            error = "unreadable structure (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// Only the vertical metrics (units per em, ascender, descender) of font bytes, for code that sizes a rasteriser's
    /// glyphs and needs nothing else; the same checks as a full read of the head and hhea tables. False and the reason
    /// when they are not there.
    /// </summary>
    public static bool TryReadVerticalMetrics(ReadOnlySpan<byte> data, out int unitsPerEm, out int ascender, out int descender, out string error)
    {
        // The outputs start at zero and are assigned together only once ReadVertical has
        // succeeded, so a failure leaves all three at 0.
        unitsPerEm = ascender = descender = 0;
        error = null;
        try
        {
            var v = ReadVertical(data, ReadDirectory(data));
            (unitsPerEm, ascender, descender) = (v.UnitsPerEm, v.Ascender, v.Descender);
            return true;
        }
        catch (BadFont e) { error = e.Message; }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            error = "unreadable structure (" + e.Message + ")";
        }
        return false;
    }

    /// <summary>Where each table the reader uses lies in the file (offset and length; a length of 0 when absent).</summary>
    struct Tables
    {
        /// <summary>
        /// Offsets count from the start of the whole data. A default entry of (0, 0) stands for an
        /// absent table, which is why callers test the length and not the offset.
        /// </summary>
        public (int off, int len) Head, Hhea, Maxp, Hmtx, Cmap, Kern, Os2, Loca, Glyf;
    }

    /// <summary>
    /// Finds the font's table directory and notes the tables of interest. One entry reaching past
    /// the data rejects the font, even if its tag is not used here.
    /// </summary>
    static Tables ReadDirectory(ReadOnlySpan<byte> d)
    {
        int dir = 0;
        uint version = U32(d, 0);
        if (version == 0x74746366) // 'ttcf': a collection; its first font
        {
            if (U32(d, 8) == 0) throw new BadFont("empty font collection");
            // Only the directory position moves for a collection. Table offsets inside it still
            // count from the start of the file, so later slices are taken from d and not from dir.
            dir = Offset(U32(d, 12), d);
            version = U32(d, dir);
        }
        // The accepted versions are 1.0 (TrueType outlines), "OTTO" (CFF outlines) and "true" (the
        // Apple variant).
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565)
            throw new BadFont("not a TrueType/OpenType file");

        int numTables = U16(d, dir + 4);
        var tables = new Tables();
        for (int i = 0; i < numTables; i++)
        {
            // The directory header is 12 bytes and each record 16: tag, checksum, offset, length.
            // With dir at 0, record 2 starts at 12 + 32 = 44. The checksum is not looked at.
            int rec = dir + 12 + i * 16;
            uint tag = U32(d, rec);
            int off = Offset(U32(d, rec + 8), d), len = Offset(U32(d, rec + 12), d);
            // Both values are already at most the data length, but their sum may exceed an int,
            // hence the long.
            if ((long)off + len > d.Length) throw new BadFont("table extends past the end of the file");
            var t = (off, len);
            switch (tag)
            {
                case TagHead: tables.Head = t; break;
                case TagHhea: tables.Hhea = t; break;
                case TagMaxp: tables.Maxp = t; break;
                case TagHmtx: tables.Hmtx = t; break;
                case TagCmap: tables.Cmap = t; break;
                case TagKern: tables.Kern = t; break;
                case TagOs2: tables.Os2 = t; break;
                case TagLoca: tables.Loca = t; break;
                case TagGlyf: tables.Glyf = t; break;
            }
        }
        return tables;
    }

    /// <summary>
    /// NumHMetrics and IndexToLoc are not vertical metrics; they travel along because they sit in
    /// the same two tables and Parse needs them for hmtx and loca.
    /// </summary>
    readonly record struct Vertical(int UnitsPerEm, int Ascender, int Descender, int LineGap, int NumHMetrics, int IndexToLoc);

    /// <summary>The head and hhea tables: units per em and the line metrics.</summary>
    static Vertical ReadVertical(ReadOnlySpan<byte> d, in Tables t)
    {
        // 54 and 36 bytes are the full sizes of these tables, so the fixed positions read below
        // lie inside them.
        if (t.Head.len < 54) throw new BadFont("missing or short head table");
        if (t.Hhea.len < 36) throw new BadFont("missing or short hhea table");

        var headT = d.Slice(t.Head.off, t.Head.len);
        if (U32(headT, 12) != 0x5F0F3CF5) throw new BadFont("bad head magic number");
        int upem = U16(headT, 18);
        if (upem < 16 || upem > 16384) throw new BadFont("units per em out of range: " + upem);

        var hheaT = d.Slice(t.Hhea.off, t.Hhea.len);
        int ascender = S16(hheaT, 4), descender = S16(hheaT, 6), lineGap = S16(hheaT, 8);
        // From here on the descender is zero or negative, and the line height is ascender -
        // descender: 800 and a stored 200 become 800 and -200, giving 1000.
        if (descender > 0) descender = -descender; // a few fonts store it positive
        if (ascender - descender <= 0) throw new BadFont("line height is not positive");
        if (lineGap < 0) lineGap = 0;
        return new Vertical(upem, ascender, descender, lineGap, U16(hheaT, 34), S16(headT, 50));
    }

    static FontMetrics Parse(ReadOnlySpan<byte> d, string path)
    {
        var tables = ReadDirectory(d);
        var (upem, ascender, descender, lineGap, numHMetrics, indexToLoc) = ReadVertical(d, tables);
        var (maxp, hmtx, cmap, kern, os2, loca, glyf) = (tables.Maxp, tables.Hmtx, tables.Cmap, tables.Kern, tables.Os2, tables.Loca, tables.Glyf);
        if (maxp.len < 6) throw new BadFont("missing or short maxp table");
        if (cmap.len < 4) throw new BadFont("missing cmap table");
        if (hmtx.len < 4) throw new BadFont("missing hmtx table");

        int numGlyphs = U16(d.Slice(maxp.off, maxp.len), 4);
        if (numGlyphs == 0) throw new BadFont("font has no glyphs");
        if (numHMetrics == 0) throw new BadFont("hhea lists no horizontal metrics");
        // Clamped so that the last measured glyph, numHMetrics - 1, is a valid index into
        // advances.
        if (numHMetrics > numGlyphs) numHMetrics = numGlyphs;

        var hmtxT = d.Slice(hmtx.off, hmtx.len);
        // Each full hmtx record is 4 bytes, an advance followed by a side bearing that is skipped.
        if (hmtx.len < numHMetrics * 4) throw new BadFont("hmtx table shorter than hhea says");
        var advances = new ushort[numGlyphs];
        // Glyphs beyond the measured ones share the last advance, as in monospaced fonts. With 5
        // glyphs and 3 metrics, glyphs 3 and 4 take advances[2], which the ascending loop has
        // already filled.
        for (int g = 0; g < numGlyphs; g++)
            advances[g] = g < numHMetrics ? (ushort)U16(hmtxT, g * 4) : advances[numHMetrics - 1];

        // One slot for each codepoint up to 0xFFFF, holding its glyph index; 0 is the missing
        // glyph, so unmapped characters need no extra marking.
        var bmp = new ushort[0x10000];
        ReadCmap(d.Slice(cmap.off, cmap.len), numGlyphs, bmp, out var astralStart, out var astralEnd, out var astralGlyph);

        uint[] kernKeys = null;
        short[] kernValues = null;
        if (kern.len > 0)
        {
            // Kerning is optional, so its damage is reported as a warning and both arrays go back
            // to null together.
            try { ReadKern(d.Slice(kern.off, kern.len), numGlyphs, out kernKeys, out kernValues); }
            catch (BadFont e)
            {
                kernKeys = null; kernValues = null;
                TextLog.Warn("Ignoring the damaged kerning table of " + (path ?? "a font") + ": " + e.Message);
            }
        }

        float xHeight;
        try { xHeight = ReadXHeight(d, os2, loca, glyf, indexToLoc, numGlyphs, bmp['x']); }
        catch (BadFont) { xHeight = 0; } // only the coin's vertical centre depends on it; half an em will do

        return new FontMetrics(path, upem, ascender, descender, lineGap, bmp, astralStart, astralEnd, astralGlyph,
            advances, kernKeys, kernValues, xHeight);
    }

    // Unicode subtables in order of preference; only formats 4 and 12 are read.
    static int CmapScore(int platform, int encoding, int format)
    {
        if (format != 4 && format != 12) return -1;
        // Arms are tried from the top, so (0, 4) must stand before the (0, _) catch-all. A font
        // with both (3, 1) and (3, 10) uses the latter, 60 against 40.
        return (platform, encoding) switch
        {
            (3, 10) => 60,          // Windows, full Unicode
            (0, 4) or (0, 6) => 50, // Unicode 2.0+, full repertoire
            (3, 1) => 40,           // Windows, BMP
            (0, 3) => 30,           // Unicode 2.0, BMP
            (0, _) => 20,           // older Unicode encodings
            (3, 0) => 10,           // Windows symbol fonts
            _ => -1,
        };
    }

    static void ReadCmap(ReadOnlySpan<byte> t, int numGlyphs, ushort[] bmp, out uint[] astralStart, out uint[] astralEnd, out uint[] astralGlyph)
    {
        astralStart = astralEnd = astralGlyph = null;
        int count = U16(t, 2);
        // Starting at -1 with a strict comparison means unsupported subtables are never picked,
        // and among equal scores the first one listed stays.
        int best = -1, bestScore = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = 4 + i * 8;
            int platform = U16(t, rec), encoding = U16(t, rec + 2);
            int off = Offset(U32(t, rec + 4), t);
            if (off + 2 > t.Length) continue;
            int score = CmapScore(platform, encoding, U16(t, off));
            if (score > bestScore) { bestScore = score; best = off; }
        }
        if (best < 0) throw new BadFont("no Unicode character map of format 4 or 12");
        // The slice runs to the end of the cmap table and not to the subtable's own stated length,
        // so reads are bounded by the table.
        var sub = t[best..];
        if (U16(sub, 0) == 4) ReadCmap4(sub, numGlyphs, bmp);
        else ReadCmap12(sub, numGlyphs, bmp, out astralStart, out astralEnd, out astralGlyph);
    }

    static void ReadCmap4(ReadOnlySpan<byte> s, int numGlyphs, ushort[] bmp)
    {
        // The file stores twice the segment count.
        int segCount = U16(s, 6) / 2;
        // Four parallel arrays follow the 14-byte header, with 2 padding bytes after the first.
        // For 2 segments they start at 14, 20, 24 and 28.
        int ends = 14, starts = ends + segCount * 2 + 2, deltas = starts + segCount * 2, ranges = deltas + segCount * 2;
        if (ranges + segCount * 2 > s.Length) throw new BadFont("cmap format 4 segments past the table end");
        int prevEnd = -1;
        for (int i = 0; i < segCount; i++)
        {
            // segStart keeps the stored start because glyph positions are counted from it, even
            // when start is clamped.
            int end = U16(s, ends + i * 2), segStart = U16(s, starts + i * 2), start = segStart;
            int delta = U16(s, deltas + i * 2), rangeOffset = U16(s, ranges + i * 2);
            // Segments are sorted; clamping the start keeps a damaged, overlapping table from costing more than one pass.
            if (start <= prevEnd) start = prevEnd + 1;
            if (end > 0xFFFE) end = 0xFFFE; // 0xFFFF is the table's end marker
            for (int c = start; c <= end; c++)
            {
                int g;
                // The sum wraps at 16 bits, which is how negative deltas work: codepoint 32 with
                // delta 65507 gives glyph 3.
                if (rangeOffset == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    // rangeOffset counts from its own slot in the ranges array. With ranges at 28,
                    // segment 0, offset 4 and the fourth character, the glyph is at 28 + 4 + 6 =
                    // 38.
                    int at = ranges + i * 2 + rangeOffset + (c - segStart) * 2;
                    g = U16(s, at);
                    // A stored 0 means no glyph and must stay 0, so the delta is not applied to
                    // it.
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                // An index the font does not have becomes the missing glyph, so each value stored
                // here can index advances.
                bmp[c] = g < numGlyphs ? (ushort)g : (ushort)0;
            }
            if (end > prevEnd) prevEnd = end;
        }
    }

    static void ReadCmap12(ReadOnlySpan<byte> s, int numGlyphs, ushort[] bmp, out uint[] astralStart, out uint[] astralEnd, out uint[] astralGlyph)
    {
        uint groups = U32(s, 12);
        // The product is taken as a long so a huge count cannot wrap past the check; a count that
        // passes also fits the int cast in the loop.
        if (16 + (long)groups * 12 > s.Length) throw new BadFont("cmap format 12 groups past the table end");
        var starts = new List<uint>(); var endsL = new List<uint>(); var glyphs = new List<uint>();
        for (int i = 0; i < (int)groups; i++)
        {
            int at = 16 + i * 12;
            uint start = U32(s, at), end = U32(s, at + 4), glyph = U32(s, at + 8);
            if (end > 0x10FFFF) end = 0x10FFFF;
            if (start > end) continue;
            for (uint c = start; c <= end && c <= 0xFFFF; c++)
            {
                uint g = glyph + (c - start);
                bmp[c] = g < numGlyphs ? (ushort)g : (ushort)0;
            }
            // A group may straddle the boundary. One from 0xFFF0 to 0x1000F with first glyph 100
            // puts glyphs 100 to 115 in bmp and adds a range starting at 0x10000 with glyph 116.
            if (end > 0xFFFF)
            {
                uint s0 = Math.Max(start, 0x10000u);
                starts.Add(s0); endsL.Add(end); glyphs.Add(glyph + (s0 - start));
            }
        }
        if (starts.Count == 0) { astralStart = astralEnd = astralGlyph = null; return; }
        // Sorting indices and not the lists keeps the three arrays parallel: entry i of each
        // describes the same range, ordered by first codepoint.
        var idx = Enumerable.Range(0, starts.Count).OrderBy(i => starts[i]).ToArray();
        astralStart = idx.Select(i => starts[i]).ToArray();
        astralEnd = idx.Select(i => endsL[i]).ToArray();
        astralGlyph = idx.Select(i => glyphs[i]).ToArray();
    }

    static void ReadKern(ReadOnlySpan<byte> t, int numGlyphs, out uint[] keys, out short[] values)
    {
        var pairs = new Dictionary<uint, int>();
        // The Apple layout opens with a 32-bit version 1.0, the other with a 16-bit version and a
        // 16-bit count, so the first four bytes tell them apart.
        bool apple = U32(t, 0) == 0x00010000;
        int nTables = apple ? Offset(U32(t, 4), t) : U16(t, 2);
        int at = apple ? 8 : 4;
        // Running out of data ends the walk quietly, even if the header promised more subtables.
        for (int i = 0; i < nTables && at < t.Length; i++)
        {
            int length, format, header;
            bool use, replace;
            if (apple)
            {
                length = Offset(U32(t, at), t);
                int coverage = U16(t, at + 4);
                format = coverage & 0xFF;
                use = (coverage & 0xE000) == 0; // not vertical, not cross-stream, not a variation
                replace = false;
                header = 8;
            }
            else
            {
                length = U16(t, at + 2);
                int coverage = U16(t, at + 4);
                // The format sits in the high byte here but in the low byte of the Apple layout;
                // 0x0001 means format 0, horizontal.
                format = coverage >> 8;
                use = (coverage & 1) != 0 && (coverage & 6) == 0; // horizontal; not minimum values or cross-stream
                replace = (coverage & 8) != 0;
                header = 6;
            }
            int body = at + header;
            // Only provisional for format 0. With 11000 pairs such a subtable takes 14 + 66000 =
            // 66014 bytes, which a 16-bit length records as 478.
            int end = at + length;
            if (format == 0)
            {
                int nPairs = U16(t, body);
                int pairsAt = body + 8;
                if (pairsAt + nPairs * 6 > t.Length) throw new BadFont("kerning pairs past the table end");
                if (use)
                {
                    if (replace) pairs.Clear();
                    for (int p = 0; p < nPairs; p++)
                    {
                        int q = pairsAt + p * 6;
                        int l = U16(t, q), r = U16(t, q + 2), v = S16(t, q + 4);
                        if (l >= numGlyphs || r >= numGlyphs || v == 0) continue;
                        // Left glyph in the high half, right glyph in the low half: 36 followed by
                        // 57 is 0x00240039. Sorted keys are therefore grouped by left glyph.
                        uint key = (uint)l << 16 | (uint)r;
                        // Subtables add up for the same pair. The sum is kept as an int and
                        // clamped at the end, so 30000 + 10000 is stored as 32767 and does not
                        // wrap.
                        pairs[key] = pairs.TryGetValue(key, out int old) ? old + v : v;
                    }
                }
                // A large format 0 subtable overflows its 16-bit length; the pair count is the reliable size.
                end = Math.Max(end, pairsAt + nPairs * 6);
            }
            // Guarantees that each round moves forward.
            if (end <= at) throw new BadFont("kerning subtable of zero length");
            at = end;
        }
        keys = pairs.Keys.Order().ToArray();
        values = new short[keys.Length];
        for (int i = 0; i < keys.Length; i++) values[i] = (short)Math.Clamp(pairs[keys[i]], short.MinValue, short.MaxValue);
    }

    static float ReadXHeight(ReadOnlySpan<byte> d, (int off, int len) os2, (int off, int len) loca, (int off, int len) glyf,
        int indexToLoc, int numGlyphs, int xGlyph)
    {
        // The x-height field exists from OS/2 version 2 on and occupies bytes 86 and 87, hence the
        // 88.
        if (os2.len >= 88 && U16(d, os2.off) >= 2)
        {
            int sx = S16(d, os2.off + 86);
            if (sx > 0) return sx;
        }
        // Without a stored value the height is measured from the glyph of 'x', which needs glyf
        // outlines; CFF fonts without these tables end here with 0.
        if (xGlyph == 0 || xGlyph >= numGlyphs || loca.len == 0 || glyf.len == 0) return 0;
        var l = d.Slice(loca.off, loca.len);
        long start, end;
        // The short loca form stores offsets halved, so 150 means byte 300. The next entry marks
        // where the glyph ends.
        if (indexToLoc == 0) { start = U16(l, xGlyph * 2) * 2L; end = U16(l, xGlyph * 2 + 2) * 2L; }
        else { start = U32(l, xGlyph * 4); end = U32(l, xGlyph * 4 + 4); }
        // A glyph header is 10 bytes, with yMax at byte 8. An empty glyph has equal offsets and
        // stops here.
        if (end - start < 10 || end > glyf.len) return 0;
        int yMax = S16(d, glyf.off + (int)start + 8);
        return yMax > 0 ? yMax : 0;
    }

    /// <summary>
    /// Compares as unsigned, so a value above the int range is rejected before the cast could make
    /// it negative. A value equal to the length passes, which allows an empty table at the very
    /// end.
    /// </summary>
    static int Offset(uint value, ReadOnlySpan<byte> within)
    {
        if (value > (uint)within.Length) throw new BadFont("offset past the end of the data");
        return (int)value;
    }

    /// <summary>
    /// Font data is big-endian whatever the machine. Positions are often computed from file
    /// contents, so both ends of the range are tested before slicing.
    /// </summary>
    static int U16(ReadOnlySpan<byte> d, int at)
    {
        if (at < 0 || at + 2 > d.Length) throw new BadFont("read past the end of the data");
        return BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
    }

    /// <summary>
    /// Same as U16 but in two's complement: 0xFF38 reads as -200.
    /// </summary>
    static int S16(ReadOnlySpan<byte> d, int at)
    {
        if (at < 0 || at + 2 > d.Length) throw new BadFont("read past the end of the data");
        return BinaryPrimitives.ReadInt16BigEndian(d[at..]);
    }

    static uint U32(ReadOnlySpan<byte> d, int at)
    {
        if (at < 0 || at + 4 > d.Length) throw new BadFont("read past the end of the data");
        return BinaryPrimitives.ReadUInt32BigEndian(d[at..]);
    }
}
