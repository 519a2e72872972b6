/*
 * Checks how the font reader turns a TrueType file into metrics, and how it behaves when the file
 * is damaged. TestFonts finds the installed DejaVu Sans and parses it on first use; the metrics
 * tests compare that one shared instance with known numbers in font units. The damage tests read a
 * fresh copy of the same file, patch bytes at positions looked up in its table directory, and
 * expect either null with a reason or usable metrics. Two of them swap the static TextLog.Warning
 * for a list, so they must put it back before the next test runs.
 */
using Vorn.Platform.Rendering;
using Vorn.Platform.Text;

namespace Vorn.Platform.Tests.Text;

/// <summary>The font this machine's image ships, read once for all text tests.</summary>
static class TestFonts
{
    /// <summary>
    /// The result is kept even when it is null, so the search runs once and the getter below
    /// reports a missing font to each test that asks.
    /// </summary>
    static readonly Lazy<string> _path = new(FontLocator.FindDefault);
    /// <summary>
    /// A failed assertion in here is an exception, which Lazy stores and throws again: after one
    /// failed load, every user of DejaVu fails with the same message instead of parsing again.
    /// </summary>
    static readonly Lazy<FontMetrics> _dejaVu = new(() =>
    {
        var m = TtfReader.Load(DejaVuPath, out string error);
        Assert.True(m != null, "DejaVu Sans did not load: " + error);
        return m;
    });

    public static string DejaVuPath
    {
        get
        {
            string p = _path.Value;
            Assert.True(p != null, "DejaVu Sans is not installed (Debian package fonts-dejavu-core)");
            return p;
        }
    }

    public static FontMetrics DejaVu => _dejaVu.Value;
}

public class FontMetricsTests
{
    [Fact]
    public void Locator_finds_dejavu_sans_through_fontconfig_or_the_usual_path()
    {
        string path = FontLocator.FindDefault();
        Assert.NotNull(path);
        Assert.Equal("DejaVuSans.ttf", Path.GetFileName(path));
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void Dejavu_sans_metrics_match_the_file()
    {
        var f = TestFonts.DejaVu;
        Assert.False(f.IsFallback);
        Assert.Equal(2048, f.UnitsPerEm);
        Assert.Equal(1901, f.Ascender);
        Assert.Equal(-483, f.Descender);
        Assert.Equal(0, f.LineGap);
        // At 2048 px per em one pixel is one font unit.
        Assert.Equal(1401f, f.Advance('A', 2048), 3);
        Assert.Equal(651f, f.Advance(' ', 2048), 3);
        Assert.Equal(1303f, f.Advance('€', 2048), 3);
        // Sizes scale linearly as units / 2048 * size, so 'A' at 20 is 1401 / 2048 * 20 = 13.68,
        // unrounded.
        Assert.Equal(1401f / 2048 * 20, f.Advance('A', 20), 4);
        Assert.Equal(1901f / 2048 * 32, f.Ascent(32), 4);
        // Descent is positive although the raw Descender is -483, so the line height adds up: 1901
        // + 483 + 0 gap = 2384 units, or 37.25 at size 32.
        Assert.Equal(483f / 2048 * 32, f.Descent(32), 4);
        Assert.Equal(2384f / 2048 * 32, f.LineHeight(32), 4);
        Assert.Equal(1120f / 2048 * 32, f.XHeight(32), 4); // no OS/2 x-height in this version: the 'x' outline's top

        // The vertical metrics alone (what the window's rasteriser sizes glyphs by) agree with the full read.
        Assert.True(TtfReader.TryReadVerticalMetrics(File.ReadAllBytes(TestFonts.DejaVuPath), out int upem, out int asc, out int desc, out string error), error);
        Assert.Equal((f.UnitsPerEm, f.Ascender, f.Descender), (upem, asc, desc));
    }

    [Theory]
    [InlineData('A', 'V', -131)]
    [InlineData('T', 'o', -348)]
    [InlineData('L', 'T', -282)]
    [InlineData('A', 'B', 0)]
    [InlineData('a', 'b', 0)]
    public void Kerning_pairs_come_from_the_kern_table(int left, int right, int units)
    {
        var f = TestFonts.DejaVu;
        Assert.True(f.HasKerning);
        // Asking at size 2048 makes the scale 1, so the result is the raw kern value; a pair the
        // table does not list gives 0.
        Assert.Equal(units, f.Kerning(left, right, 2048), 3);
    }

    [Theory]
    [InlineData('A', true)]
    [InlineData('é', true)]
    [InlineData('€', true)]
    [InlineData(0x10300, true)]   // beyond the BMP: only in the format 12 map
    [InlineData(0x4E00, false)]   // no CJK in this font
    [InlineData(0x10FFFF, false)]
    [InlineData(-5, false)]
    public void Character_map_covers_bmp_and_beyond(int codepoint, bool present)
    {
        // Codepoints are passed as int because 0x10300 does not fit a char; values that are no
        // codepoint at all, such as -5, must answer false rather than throw.
        Assert.Equal(present, TestFonts.DejaVu.HasGlyph(codepoint));
    }

    [Fact]
    public void A_missing_codepoint_measures_as_the_missing_glyph_box()
    {
        var f = TestFonts.DejaVu;
        // Index 0 is the font's missing-glyph box, so two different unmapped codepoints must share
        // one positive advance.
        Assert.Equal(0, f.GlyphIndex(0x4E00));
        Assert.True(f.Advance(0x4E00, 20) > 0);
        Assert.Equal(f.Advance(0x4E01, 20), f.Advance(0x4E00, 20));
    }

    [Fact]
    public void Fallback_metrics_are_fixed_width()
    {
        var f = FontMetrics.Fallback;
        Assert.True(f.IsFallback);
        // The fallback is 0.6 em per character and 1.2 em per line, which the layout tests rely on
        // for their 6 by 12 grid at size 10.
        Assert.Equal(6f, f.Advance('i', 10), 4);
        Assert.Equal(6f, f.Advance('W', 10), 4);
        Assert.Equal(12f, f.LineHeight(10), 4);
        Assert.Equal(0f, f.Kerning('A', 'V', 10));
        Assert.True(f.HasGlyph('A'));
        Assert.False(f.HasGlyph('€'));
    }
}

public class DamagedFontTests
{
    /// <summary>
    /// Reads the file anew on each call, so a test may patch the array in place without spoiling
    /// the next one.
    /// </summary>
    static byte[] Good() => File.ReadAllBytes(TestFonts.DejaVuPath);

    /// <summary>
    /// Font files are big-endian, so the high byte goes first in both writers.
    /// </summary>
    static void Put32(byte[] d, int at, uint v) { d[at] = (byte)(v >> 24); d[at + 1] = (byte)(v >> 16); d[at + 2] = (byte)(v >> 8); d[at + 3] = (byte)v; }
    static void Put16(byte[] d, int at, int v) { d[at] = (byte)(v >> 8); d[at + 1] = (byte)v; }

    /// <summary>
    /// Returns the position of the table's directory record, not of the table. Records are 16 bytes
    /// and start after the 12-byte header; the tag is at +0, the offset at +8 and the length at
    /// +12.
    /// </summary>
    static int TableRecord(byte[] d, string tag)
    {
        int n = d[4] << 8 | d[5];
        for (int i = 0; i < n; i++)
        {
            int rec = 12 + i * 16;
            if (d[rec] == tag[0] && d[rec + 1] == tag[1] && d[rec + 2] == tag[2] && d[rec + 3] == tag[3]) return rec;
        }
        throw new InvalidOperationException("no table " + tag);
    }

    static int TableOffset(byte[] d, string tag)
    {
        int rec = TableRecord(d, tag);
        return d[rec + 8] << 24 | d[rec + 9] << 16 | d[rec + 10] << 8 | d[rec + 11];
    }

    public static TheoryData<string> Damages => new()
    {
        "empty", "truncated header", "truncated directory", "half the file", "wrong magic", "table past the end",
        "head magic", "units per em zero", "no glyphs", "no horizontal metrics", "cmap offset past end",
        "cmap segments past end", "hhea says more metrics than hmtx holds", "line height not positive",
    };

    /// <summary>
    /// An unknown name falls through the switch and returns an undamaged font, which the theory
    /// then reports because metrics come back. Each new name therefore needs a case here as well as
    /// an entry in Damages.
    /// </summary>
    static byte[] Damage(string how)
    {
        var d = Good();
        switch (how)
        {
            case "empty": return Array.Empty<byte>();
            case "truncated header": return d[..6];
            // 40 bytes hold the 12-byte header, one whole record and 12 bytes of the second.
            case "truncated directory": return d[..40];
            case "half the file": return d[..(d.Length / 2)];
            case "wrong magic": Put32(d, 0, 0x12345678); break;
            case "table past the end": Put32(d, TableRecord(d, "hmtx") + 12, 0x7FFFFFF0); break;
            case "head magic": Put32(d, TableOffset(d, "head") + 12, 0); break;
            case "units per em zero": Put16(d, TableOffset(d, "head") + 18, 0); break;
            case "no glyphs": Put16(d, TableOffset(d, "maxp") + 4, 0); break;
            case "no horizontal metrics": Put16(d, TableOffset(d, "hhea") + 34, 0); break;
            case "cmap offset past end":
            {
                int cmap = TableOffset(d, "cmap");
                int count = d[cmap + 2] << 8 | d[cmap + 3];
                // Every encoding record is spoiled, so the reader cannot fall back on another
                // character map.
                for (int i = 0; i < count; i++) Put32(d, cmap + 4 + i * 8 + 4, 0x00FFFFFF);
                break;
            }
            case "cmap segments past end":
            {
                int cmap = TableOffset(d, "cmap");
                int count = d[cmap + 2] << 8 | d[cmap + 3];
                for (int i = 0; i < count; i++)
                {
                    // Subtable offsets count from the start of cmap, not of the file.
                    int sub = cmap + (d[cmap + 8 + i * 8] << 24 | d[cmap + 9 + i * 8] << 16 | d[cmap + 10 + i * 8] << 8 | d[cmap + 11 + i * 8]);
                    // Format 4 keeps twice its segment count at +6; the other branch writes the
                    // 32-bit group count that format 12 keeps at +12.
                    if ((d[sub] << 8 | d[sub + 1]) == 4) Put16(d, sub + 6, 0xFFFE);
                    else Put32(d, sub + 12, 0x0FFFFFFF);
                }
                break;
            }
            case "hhea says more metrics than hmtx holds":
                Put16(d, TableOffset(d, "hhea") + 34, 0xFFFF);
                // 16 bytes hold four full metrics of 4 bytes each, against the 65535 just claimed.
                Put32(d, TableRecord(d, "hmtx") + 12, 16);
                break;
            case "line height not positive":
                // With ascender and descender both 0 and this font's line gap already 0, the line
                // height comes out as 0.
                Put16(d, TableOffset(d, "hhea") + 4, 0);
                Put16(d, TableOffset(d, "hhea") + 6, 0);
                break;
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_fails_cleanly_with_a_reason(string how)
    {
        var metrics = TtfReader.Read(Damage(how), "test.ttf", out string error);
        Assert.Null(metrics);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void A_damaged_kerning_table_only_loses_kerning()
    {
        var d = Good();
        int kern = TableOffset(d, "kern");
        Put16(d, kern + 10, 0xFFFF); // more pairs than the table holds
        var warnings = new List<string>();
        var saved = TextLog.Warning;
        // The warning sink is static, so the finally block restores it even when an assertion
        // fails.
        TextLog.Warning = warnings.Add;
        try
        {
            var m = TtfReader.Read(d, "test.ttf", out string error);
            Assert.NotNull(m);
            Assert.Null(error);
            Assert.False(m.HasKerning);
            Assert.Equal(1401f, m.Advance('A', 2048), 3);
        }
        finally { TextLog.Warning = saved; }
        Assert.Contains(warnings, w => w.Contains("kerning"));
    }

    [Fact]
    public void Random_corruption_never_throws()
    {
        var good = Good();
        // A fixed seed makes a failing round repeatable.
        var rng = new Random(1234);
        // Corrupt the parts the reader walks: the directory and the tables it reads.
        int[] hot = { 0, TableOffset(good, "cmap"), TableOffset(good, "head"), TableOffset(good, "hhea"), TableOffset(good, "kern") };
        for (int round = 0; round < 300; round++)
        {
            var d = (byte[])good.Clone();
            int flips = 1 + rng.Next(8);
            for (int f = 0; f < flips; f++)
            {
                // Picks one of the first 400 bytes from a table's start; the new byte may equal
                // the old one, so a round can leave the font intact.
                int at = hot[rng.Next(hot.Length)] + rng.Next(400);
                d[at] = (byte)rng.Next(256);
            }
            var m = TtfReader.Read(d, "fuzz.ttf", out string error);
            // Both outcomes are allowed, but a null needs a reason and accepted metrics must still
            // be usable for layout.
            if (m == null) Assert.NotNull(error);
            else
            {
                Assert.True(m.LineHeight(20) > 0);
                Assert.True(float.IsFinite(m.Advance('A', 20)));
            }
        }
    }

    [Fact]
    public void Loader_falls_back_to_the_built_in_font_and_logs()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vorn-text-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var warnings = new List<string>();
        var saved = TextLog.Warning;
        TextLog.Warning = warnings.Add;
        try
        {
            string bad = Path.Combine(dir, "bad.ttf");
            // A valid version tag and a count of three tables, then the data ends inside the
            // header.
            File.WriteAllBytes(bad, new byte[] { 0, 1, 0, 0, 0, 3, 1, 2, 3 });
            var store = new FontStore();
            var face = FontLoader.Load(store, bad);
            // A null Path marks a face that uses the built-in metrics; it is still stored under
            // its own id.
            Assert.Null(face.Path);
            Assert.Same(FontMetrics.Fallback, face.Metrics);
            Assert.Same(face, store.Get(face.Id));
            Assert.Contains(warnings, w => w.Contains("bad.ttf"));

            var missing = FontLoader.Load(store, Path.Combine(dir, "none.ttf"));
            Assert.Null(missing.Path);
            // One warning for each failed load, the unreadable file and the absent one.
            Assert.Equal(2, warnings.Count);

            var good = FontLoader.Load(store, TestFonts.DejaVuPath);
            Assert.Equal(TestFonts.DejaVuPath, good.Path);
            Assert.Equal(2048, good.Metrics.UnitsPerEm);
        }
        finally
        {
            TextLog.Warning = saved;
            Directory.Delete(dir, true);
        }
    }
}
