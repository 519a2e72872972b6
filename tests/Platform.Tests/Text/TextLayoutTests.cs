/*
 * Checks how TextLayout turns marked-up text into positioned glyphs and lines: wrapping,
 * alignment, shrinking, ellipsis, password masking, gradual reveal, coins and measuring. A test
 * fills a TextSettings, calls Build and then reads Lines, Glyphs and the totals, which describe
 * the latest Build only. Exact cases count in fallback characters, while those needing kerning or
 * real proportions use DejaVu Sans. Several tests pass the source through Wrap and build the
 * result again without a width, which must give the same lines. The last tests cover the
 * codepoints a layout registers on its font face and the memory that repeated builds use.
 */
using System.Text;
using Vorn.Platform.Rendering;
using Vorn.Platform.Text;

namespace Vorn.Platform.Tests.Text;

/// <summary>
/// Most cases use the fallback metrics at size 10, where every character is 6 units wide and a line 12 high,
/// so widths read as character counts.
/// </summary>
public class TextLayoutTests
{
    const float Ch = 6, Line = 12;

    /// <summary>
    /// Takes the width in characters: 5 becomes 30 units. The default 0 means no width limit, so
    /// only forced breaks end a line.
    /// </summary>
    static TextSettings Fixed(float maxWidthChars = 0) => new() { FontSize = 10, MaxWidth = maxWidthChars * Ch };

    /// <summary>The printable text of each line, joined with '|'.</summary>
    static string Lines(TextLayout layout, string text)
    {
        var parts = new List<string>();
        // Cuts the source by each line's range, so spaces swallowed at a wrap are absent. Ellipsis
        // dots are not in the source either, which is why the ellipsis tests read the output of
        // Wrap instead.
        foreach (var line in layout.Lines) parts.Add(Markup.Strip(text[line.SourceStart..line.SourceEnd]));
        return string.Join("|", parts);
    }

    /// <summary>
    /// Joins the glyphs in order with no line marks. Spaces produce no glyph and so never appear
    /// here, and a coin shows as $.
    /// </summary>
    static string Drawn(TextLayout layout)
    {
        var sb = new StringBuilder();
        foreach (var g in layout.Glyphs) sb.Append(g.IsCoin ? "$" : char.ConvertFromUtf32(g.Codepoint));
        return sb.ToString();
    }

    [Theory]
    [InlineData("hello world", 0, "hello world", "11")]
    [InlineData("hello world", 11, "hello world", "11")]
    [InlineData("hello world", 10, "hello|world", "5,5")]
    [InlineData("hello world", 5, "hello|world", "5,5")]             // exactly full lines
    [InlineData("hello   world", 7, "hello|world", "5,5")]           // the run of spaces at the break is swallowed
    [InlineData("one two three four", 9, "one two|three|four", "7,5,4")]
    [InlineData("abcdefghij", 4, "abcd|efgh|ij", "4,4,2")]           // a word wider than the line breaks by characters
    [InlineData("a bcdefgh", 4, "a|bcde|fgh", "1,4,3")]              // the long word first moves to its own line
    [InlineData("a\nb", 0, "a|b", "1,1")]
    [InlineData("a\n\nb", 0, "a||b", "1,0,1")]
    [InlineData("a\n", 0, "a|", "1,0")]                              // a final break ends with an empty line
    [InlineData("hello \nworld", 20, "hello |world", "6,5")]         // spaces before a break count in its line
    [InlineData("hello      ", 7, "hello", "5")]                     // trailing spaces that overflow are dropped
    [InlineData("hello   \nworld", 6, "hello|world", "5,5")]         // ...and do not add a line before the break
    [InlineData("  ab cd", 5, "  ab|cd", "4,2")]                     // indentation after a break is kept
    [InlineData("ab[ff0000]cd ef[-]gh", 5, "abcd|efgh", "4,4")]      // markup takes no room
    [InlineData("", 10, "", "")]
    public void Wraps_at_spaces_breaks_and_long_words(string text, int widthChars, string lines, string widths)
    {
        var layout = new TextLayout();
        var settings = Fixed(widthChars);
        layout.Build(text, settings);
        Assert.Equal(lines, Lines(layout, text));
        // Dividing by the character width gives counts: "hello world" at 10 characters needs 66
        // units but has 60, so it breaks into two lines of 30, shown as "5,5".
        Assert.Equal(widths, string.Join(",", layout.Lines.ToArray().Select(l => (l.Width / Ch).ToString("0.##"))));
        Assert.Equal(layout.LineCount, layout.Lines.Length);
        // Empty text has no lines at all and a height of 0, whereas "a\n" has two lines and is 24
        // high.
        Assert.Equal(layout.LineCount == 0 ? 0 : layout.LineCount * Line, layout.Height, 3);
        Assert.False(layout.Truncated);

        // The wrapped source lays out to the same lines without a width.
        string wrapped = layout.Wrap(text, settings);
        var again = new TextLayout();
        again.Build(wrapped, Fixed());
        // Wrap writes the soft breaks into the source as real ones, so the second build needs no
        // width to reach the same lines.
        Assert.Equal(lines, Lines(again, wrapped));
    }

    [Fact]
    public void Wrapping_real_text_loses_nothing_and_keeps_every_line_within_the_width()
    {
        var f = TestFonts.DejaVu;
        // Holds unbalanced tags, forced breaks, runs of spaces, kerned capitals and a word that is
        // too wide for the narrower widths.
        string[] words = { "Pale", "Ale", "[e79e00]hoppy[-]", "Württemberg", "€12", "[ffffff]`[-]250", "AVAVAV", "—", "a",
            "Supercalifragilisticexpialidocious", "to", "the", "market.", "\n", "  ", "[175aad]wheat", "beer[-]", "T.o." };
        var rng = new Random(5);
        var layout = new TextLayout();
        var again = new TextLayout();
        for (int round = 0; round < 400; round++)
        {
            var sb = new StringBuilder();
            int count = 1 + rng.Next(25);
            for (int w = 0; w < count; w++)
            {
                // About one join in four leaves out the space, so words also run together and tags
                // fall inside them.
                if (w > 0 && rng.Next(4) > 0) sb.Append(' ');
                sb.Append(words[rng.Next(words.Length)]);
            }
            string text = sb.ToString();
            // Widths run from 30 to 399 and the extra spacing from 0 to 2, so both character
            // breaks and ordinary wraps occur.
            var s = new TextSettings { Font = f, FontSize = 20, MaxWidth = 30 + rng.Next(370), CharSpacing = rng.Next(3) };
            layout.Build(text, s);

            // Every printable character is drawn once, in order.
            string expected = Markup.Strip(text).Replace(" ", "").Replace("\n", "");
            var drawn = new StringBuilder();
            // A coin glyph keeps the backtick as its codepoint, so it needs no special case to
            // match the stripped text.
            foreach (var g in layout.Glyphs) drawn.Append(char.ConvertFromUtf32(g.Codepoint));
            Assert.Equal(expected, drawn.ToString());

            foreach (var line in layout.Lines)
            {
                // A line with a single glyph is let off, since it cannot be broken any further.
                // The 0.01 absorbs float rounding.
                if (line.GlyphCount > 1) Assert.True(line.Width <= s.MaxWidth + 0.01f, $"line of {line.Width} in {s.MaxWidth}: {text}");
                for (int i = line.FirstGlyph; i < line.FirstGlyph + line.GlyphCount; i++)
                    Assert.True(layout.Glyphs[i].X + layout.Glyphs[i].Advance <= line.X + line.Width + 0.01f);
            }

            // The wrapped source, laid out without a width, puts every glyph in the same place.
            again.Build(layout.Wrap(text, s), new TextSettings { Font = f, FontSize = 20, CharSpacing = s.CharSpacing });
            Assert.Equal(layout.Glyphs.Length, again.Glyphs.Length);
            for (int i = 0; i < layout.Glyphs.Length; i++)
            {
                Assert.Equal(layout.Glyphs[i].Line, again.Glyphs[i].Line);
                Assert.Equal(layout.Glyphs[i].X, again.Glyphs[i].X, 2);
                Assert.Equal(layout.Glyphs[i].Color, again.Glyphs[i].Color);
            }
        }
    }

    [Fact]
    public void Glyphs_sit_on_each_lines_baseline_and_an_open_colour_crosses_the_wrap()
    {
        var layout = new TextLayout();
        string text = "ab [00ff00]cd ef gh[-] ij";
        layout.Build(text, Fixed(5));
        Assert.Equal("ab cd|ef gh|ij", Lines(layout, text));
        var green = new Color32(0, 255, 0);
        var g = layout.Glyphs.ToArray();
        Assert.Equal("abcdefghij", Drawn(layout));
        Assert.Equal(new[] { 0, 0, 0, 0, 1, 1, 1, 1, 2, 2 }, g.Select(x => x.Line));
        // Glyph indexes skip the spaces: c to h are 2 to 7, and they stay green although the wrap
        // falls between d and e.
        Assert.All(g[2..8], x => Assert.Equal(green, x.Color));
        Assert.All(g[8..], x => Assert.Equal(Color32.White, x.Color));
        float ascent = FontMetrics.Fallback.Ascent(10);
        Assert.Equal(ascent, g[0].Y, 3);
        Assert.Equal(Line + ascent, g[4].Y, 3);
        Assert.Equal(2 * Line + ascent, g[9].Y, 3);
        // The space draws nothing but takes its 6 units, so c is at 18 rather than 12; each new
        // line starts again at 0.
        Assert.Equal(new[] { 0f, Ch, 3 * Ch, 4 * Ch, 0, Ch, 3 * Ch, 4 * Ch, 0, Ch }, g.Select(x => x.X));
        // Only a wrap made by the layout sets this flag; the last line ends with the text.
        Assert.True(layout.Lines[0].EndsWithWrap);
        Assert.False(layout.Lines[2].EndsWithWrap);
        // Re-laid from its wrapped source, the colours come out the same.
        var again = new TextLayout();
        again.Build(layout.Wrap(text, Fixed(5)), Fixed());
        Assert.Equal(g.Select(x => x.Color), again.Glyphs.ToArray().Select(x => x.Color));
    }

    [Theory]
    [InlineData(TextAlign.Left, 0, 0)]
    [InlineData(TextAlign.Center, 3, 1.5f)]
    [InlineData(TextAlign.Right, 6, 3)]
    public void Aligns_lines_in_the_line_width_or_in_the_widest_line(TextAlign align, float inBoxChars, float inWidestChars)
    {
        var layout = new TextLayout();
        var s = Fixed(10);
        s.Align = align;
        layout.Build("abcd", s);
        // Four characters in a width of ten leave six spare: centring shifts the line by three and
        // right alignment by all six.
        Assert.Equal(inBoxChars * Ch, layout.Glyphs[0].X, 3);

        // Without a width the widest line takes its place: 7 - 4 leaves three spare, so centring
        // shifts by 1.5. Glyph 7 is the first of the second line.
        s.MaxWidth = 0;
        layout.Build("abcdefg\nabcd", s);
        Assert.Equal(7 * Ch, layout.Width, 3);
        Assert.Equal(inWidestChars * Ch, layout.Lines[1].X, 3);
        Assert.Equal(inWidestChars * Ch, layout.Glyphs[7].X, 3);
    }

    [Fact]
    public void Spacing_and_kerning_move_the_pen_the_same_way_they_count_in_widths()
    {
        var f = TestFonts.DejaVu;
        var layout = new TextLayout();
        var s = new TextSettings { Font = f, FontSize = 40, CharSpacing = 2, LineSpacing = 5 };
        layout.Build("AVA\nx", s);
        var g = layout.Glyphs;
        float kern = f.Kerning('A', 'V', 40);
        Assert.True(kern < 0);
        // The pen moves by the advance, the kerning with the next glyph, which is negative for AV,
        // and the spacing.
        Assert.Equal(f.Advance('A', 40) + kern + 2, g[1].X, 3);
        // The width ends at the last glyph's advance; no character spacing is added after it.
        Assert.Equal(g[2].X + f.Advance('A', 40), layout.Lines[0].Width, 3);
        Assert.Equal(f.LineHeight(40) + 5 + f.Ascent(40), g[3].Y, 3);
        // Line spacing goes only between lines, so two lines include it once.
        Assert.Equal(2 * f.LineHeight(40) + 5, layout.Height, 3);
    }

    [Fact]
    public void Shrink_to_fit_finds_the_largest_size_that_fits()
    {
        var layout = new TextLayout();
        var s = new TextSettings { FontSize = 40, MaxWidth = 120, MaxLines = 1, Overflow = TextOverflow.ShrinkToFit, MinFontSize = 1 };
        layout.Build("twelve chars", s); // 12 chars * 0.6 em must fit 120: 16.67 -> 16
        // The chosen size is a whole number: at 16 the line is 115.2 wide, while 17 would need
        // 122.4.
        Assert.Equal(16, layout.FontSize);
        Assert.True(layout.Shrunk);
        Assert.Equal(1, layout.LineCount);
        Assert.False(layout.Truncated);
        Assert.True(layout.Width <= 120);

        // 0 turns the line limit off, which leaves the height to decide: two lines at 20 take 48,
        // at 21 they would take 50.4.
        s.MaxLines = 0;
        s.MaxHeight = 50; // two lines of "twelve|chars" at 1.2 em: 6 * 0.6 em <= 120 and 2 * 1.2 em <= 50 -> 20
        layout.Build("twelve chars", s);
        Assert.Equal(20, layout.FontSize);
        Assert.Equal(2, layout.LineCount);

        s.MaxHeight = 0;
        s.MaxLines = 2; // no height limit, but a word must not break: "twelve" 6 chars in 120 -> 33
        layout.Build("twelve chars", s);
        // At 33 "twelve" is 118.8 wide and at 34 it would be 122.4. Larger sizes would fit only by
        // splitting the word, which does not count as fitting.
        Assert.Equal(33, layout.FontSize);
        Assert.All(layout.Lines.ToArray(), l => Assert.True(l.Width <= 120));
    }

    [Theory]
    [InlineData(40, 6)]
    [InlineData(40, 0)]
    [InlineData(40, -3)]
    [InlineData(3, 6)]
    [InlineData(0, 6)]
    [InlineData(-20, 6)]
    [InlineData(float.NaN, float.NaN)]
    public void Shrink_to_fit_never_reaches_zero(float size, float min)
    {
        var layout = new TextLayout();
        // Three forced lines can never fit one line: the layout gives up at the floor and cuts.
        var s = new TextSettings { FontSize = size, MinFontSize = min, MaxWidth = 50, MaxLines = 1, Overflow = TextOverflow.ShrinkToFit };
        layout.Build("a\nb\nc", s);
        // The floor holds for any input: a zero, negative or NaN size or minimum must still give a
        // finite size of at least 1.
        Assert.True(layout.FontSize >= 1);
        Assert.True(float.IsFinite(layout.FontSize));
        Assert.True(layout.Truncated);
        Assert.Equal(1, layout.LineCount);
        Assert.All(layout.Glyphs.ToArray(), g => Assert.True(g.Size >= 1));
        // Of the cases above only (40, 6) gets here; the shrinking stops at the minimum it was
        // given and does not go on to 1.
        if (size >= 6 && min == 6) Assert.Equal(6, layout.FontSize);
    }

    [Theory]
    [InlineData("The quick brown fox jumps", 10, 1, 0, "The qui...", 7)]
    [InlineData("The quick brown fox jumps", 10, 2, 0, "The quick|brown f...", 17)]
    [InlineData("The quick brown fox jumps", 10, 0, 30, "The quick|brown f...", 17)] // two lines of 12 fit 30
    [InlineData("The quick brown fox jumps", 10, 0, 5, "The qui...", 7)]              // at least one line stays
    [InlineData("ab cd efghij", 6, 1, 0, "ab...", 2)]                                 // no space before the dots
    [InlineData("short", 10, 1, 0, "short", 5)]                                       // fits: untouched
    [InlineData("one\ntwo\nthree", 0, 2, 0, "one|two...", 6)]                         // no width: dots are just added
    [InlineData("abcdefghij", 2, 1, 0, "...", 0)]                                     // nothing of the text fits beside them
    public void Ellipsis_cuts_at_the_last_line_that_fits(string text, int widthChars, int maxLines, float maxHeight, string lines, int kept)
    {
        var layout = new TextLayout();
        var s = Fixed(widthChars);
        s.MaxLines = maxLines;
        s.MaxHeight = maxHeight;
        s.Overflow = TextOverflow.Ellipsis;
        layout.Build(text, s);
        // The expected text loses its spaces and line marks because Drawn shows glyphs only.
        Assert.Equal(lines.Replace("|", "").Replace(" ", ""), Drawn(layout));
        Assert.Equal(lines, Markup.Strip(layout.Wrap(text, s)).Replace("\n", "|"));
        // Kept characters leave out the dots and forced breaks but include a space swallowed at a
        // wrap: "The quick", the space and "brown f" make 9 + 1 + 7 = 17, while "one" and "two"
        // make 6.
        Assert.Equal(kept, layout.KeptCharCount);
        Assert.Equal(lines.EndsWith("..."), layout.Truncated);
        // Skipped without a width, and for the width of 2, where the three dots alone take 18
        // units against 12 and are shown all the same.
        if (widthChars > 2) Assert.All(layout.Lines.ToArray(), l => Assert.True(l.Width <= widthChars * Ch + 0.01f));
    }

    [Fact]
    public void Ellipsis_dots_take_the_colour_of_the_text_they_end()
    {
        var layout = new TextLayout();
        var s = Fixed(6);
        s.MaxLines = 1;
        s.Overflow = TextOverflow.Ellipsis;
        layout.Build("[ff0000]abcdefgh[-]", s);
        // Six characters of room less three for the dots leave "abc".
        Assert.Equal("abc...", Drawn(layout));
        Assert.All(layout.Glyphs.ToArray(), g => Assert.Equal(new Color32(255, 0, 0), g.Color));
        // The dots stand for no character of the source, so their index is -1.
        Assert.Equal(-1, layout.Glyphs[^1].CharIndex);
    }

    [Fact]
    public void Max_lines_without_overflow_drops_the_rest()
    {
        var layout = new TextLayout();
        var s = Fixed(5);
        s.MaxLines = 2;
        s.MaxHeight = 5; // ignored without an overflow mode
        layout.Build("aaaa bbbb cccc", s);
        Assert.Equal("aaaa|bbbb", Lines(layout, "aaaa bbbb cccc"));
        Assert.True(layout.Truncated);
        // CharCount covers the whole text, including what was cut. KeptCharCount is 4 + 1 + 4 = 9:
        // the space between the two kept lines counts, the one after the last does not.
        Assert.Equal(14, layout.CharCount);
        Assert.Equal(9, layout.KeptCharCount);

        layout.Build("a\n\nb", s); // the last kept line is an empty one
        Assert.Equal(2, layout.LineCount);
        Assert.True(layout.Truncated);
        // Forced breaks are not counted, so the empty second line adds nothing to the single "a".
        Assert.Equal(1, layout.KeptCharCount);
    }

    [Theory]
    [InlineData("ab c", false, "****")]
    [InlineData("ab c", true, "***c")]
    [InlineData("[ff0000]x`y[-]", false, "***")]
    [InlineData("[ff0000]x`y[-]", true, "**y")]
    [InlineData("pa`", true, "**$")]
    [InlineData("", true, "")]
    public void Password_mode_masks_every_printable_character(string text, bool revealLast, string drawn)
    {
        var layout = new TextLayout();
        var s = Fixed();
        s.Password = true;
        s.PasswordRevealLast = revealLast;
        layout.Build(text, s);
        // Tags are still parsed and never masked, while spaces and coins each become a star.
        // Revealing the last character shows it as it is, even a coin.
        Assert.Equal(drawn, Drawn(layout));
        // A star is 6 units wide, but a revealed coin is 0.8 em, or 8 at this size: "**$" measures
        // 20.
        Assert.Equal(drawn.Sum(c => c == '$' ? 8 : Ch), layout.Width, 3);
    }

    [Fact]
    public void Password_text_does_not_break_at_its_hidden_spaces()
    {
        var layout = new TextLayout();
        var s = Fixed(4);
        s.Password = true;
        layout.Build("ab cd ef", s);
        // Eight stars in a width of four fill two lines. Breaking at the spaces would give three
        // lines of two and show where the words end.
        Assert.Equal(new[] { 4, 4 }, layout.Lines.ToArray().Select(l => l.GlyphCount));
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(2, "ab")]
    [InlineData(3, "ab")]       // the space is a character of the count but draws nothing
    [InlineData(4, "ab$")]
    [InlineData(5, "ab$d")]     // markup and the line break are not counted
    [InlineData(6, "ab$de")]
    [InlineData(99, "ab$de")]
    [InlineData(-1, "ab$de")]
    public void Visible_character_limit_reveals_without_reflowing(int limit, string drawn)
    {
        const string text = "[ff0000]ab[-] `\n[00ff00]de";
        var full = new TextLayout();
        // The unlimited layout is the reference: every limited one must have its size, its line
        // count and its positions.
        full.Build(text, Fixed(3));
        var layout = new TextLayout();
        var s = Fixed(3);
        s.MaxVisibleChars = limit;
        layout.Build(text, s);
        Assert.Equal(drawn, Drawn(layout));
        // Counted are a, b, the space, the coin, d and e; the total does not depend on the limit.
        Assert.Equal(6, layout.CharCount);
        Assert.Equal(full.Width, layout.Width);
        Assert.Equal(full.LineCount, layout.LineCount);
        // A limit only cuts the end of the glyph list, so index i means the same glyph in both
        // layouts.
        for (int i = 0; i < layout.Glyphs.Length; i++)
        {
            Assert.Equal(full.Glyphs[i].X, layout.Glyphs[i].X);
            Assert.Equal(full.Glyphs[i].Y, layout.Glyphs[i].Y);
        }
    }

    [Fact]
    public void Ellipsis_shows_only_once_the_typewriter_reaches_the_cut()
    {
        var layout = new TextLayout();
        var s = Fixed(6);
        s.MaxLines = 1;
        s.Overflow = TextOverflow.Ellipsis;
        s.MaxVisibleChars = 2;
        layout.Build("abcdefgh", s);
        Assert.Equal("ab", Drawn(layout));
        // The build limited to 2 still reports 3 kept characters, so a caller can use this count
        // as the point where the reveal is complete; the dots add nothing to it.
        s.MaxVisibleChars = layout.KeptCharCount;
        layout.Build("abcdefgh", s);
        Assert.Equal("abc...", Drawn(layout));
    }

    [Fact]
    public void The_coin_is_a_square_item_centred_on_the_x_height()
    {
        var f = TestFonts.DejaVu;
        var layout = new TextLayout();
        layout.Build("[ffffff]`[-]25", new TextSettings { Font = f, FontSize = 30 });
        var coin = layout.Glyphs[0];
        Assert.True(coin.IsCoin);
        Assert.Equal(24f, coin.Advance, 3);                      // 0.8 em
        Assert.Equal(coin.Box.Width, coin.Box.Height);
        // The picture is a little smaller than its 24 units of advance: between 21 and 24 at size
        // 30.
        Assert.InRange(coin.Box.Width, 0.7f * 30, 0.8f * 30);
        // Y grows downwards from the top, so the centre lies half an x-height above the baseline,
        // about 8.2 units here.
        Assert.Equal(coin.Y - f.XHeight(30) / 2, coin.Box.Y + coin.Box.Height / 2, 3);
        Assert.Equal(24f, layout.Glyphs[1].X, 3);                // the digits follow its advance
        Assert.False(layout.Glyphs[1].IsCoin);
    }

    [Fact]
    public void Measure_reports_the_printed_size_in_lines()
    {
        var s = new TextSettings { FontSize = 10 };
        var size = TextLayout.Measure(FontMetrics.Fallback, "Hello\n[e79e00]there[-]\nfriend", s);
        Assert.Equal(3, size.Lines);
        // The width is that of the widest line, "friend" with six characters; the tags in the
        // second line add nothing.
        Assert.Equal(6 * Ch, size.Width, 3);
        Assert.Equal(3 * Line, size.Height, 3);
        Assert.Equal(10, size.FontSize);
        Assert.Equal(0, TextLayout.Measure(FontMetrics.Fallback, "", s).Lines);
        // Null measures like an empty string, with no lines.
        Assert.Equal(0, TextLayout.Measure(FontMetrics.Fallback, null, s).Lines);
    }

    [Fact]
    public void Laid_out_glyphs_are_registered_on_the_face()
    {
        var face = new FontFace { Path = TestFonts.DejaVuPath, Metrics = TestFonts.DejaVu };
        var layout = new TextLayout();
        layout.Build("Café € `", new TextSettings { Face = face, MaxVisibleChars = 1 });
        // Every glyph of the text, not only those the typewriter shows yet; no space and no coin.
        Assert.Equal(new[] { 'C', 'a', 'f', 'é', '€' }.Select(c => (int)c).Order(), face.Codepoints.Order());
        int version = face.Version;
        layout.Build("Café", new TextSettings { Face = face });
        // The version changes only when a new codepoint arrives, so text made of known characters
        // leaves it as it was.
        Assert.Equal(version, face.Version);
        // Measuring registers nothing.
        TextLayout.Measure(null, "xyz", new TextSettings { Face = face });
        Assert.DoesNotContain('x', face.Codepoints);
    }

    [Fact]
    public void Rebuilding_allocates_nothing_once_warmed()
    {
        var face = new FontFace { Path = TestFonts.DejaVuPath, Metrics = TestFonts.DejaVu };
        var layout = new TextLayout();
        var s = new TextSettings
        {
            Face = face, FontSize = 28, MaxWidth = 300, MaxLines = 2, Overflow = TextOverflow.ShrinkToFit,
            Align = TextAlign.Center, MaxVisibleChars = 40,
        };
        const string text = "Sell [e79e00]Pale Ale[-] for [ffffff]`[-]120 at the market? The crowd there likes it hoppy.";
        const string other = "You have [ff0000]3[-] points to spend";
        // Returns the bytes this thread allocated over 200 builds and as many measurements.
        // Alternating two texts over three overflow modes covers all six pairings, so a buffer
        // that is made anew when the text or mode changes would show up.
        long Run()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
            {
                s.Overflow = (TextOverflow)(i % 3);
                layout.Build(i % 2 == 0 ? text : other, s);
                TextLayout.Measure(null, text, s);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Run(); // warm: buffers grown to these texts
        // The runtime itself may allocate a few bytes on this thread while it recompiles hot code; an allocation
        // per rebuild would show in every run, so the best of three must be zero.
        long best = long.MaxValue;
        // Stops at the first run that allocates nothing.
        for (int attempt = 0; attempt < 3 && best > 0; attempt++) best = Math.Min(best, Run());
        Assert.Equal(0, best);
    }
}
