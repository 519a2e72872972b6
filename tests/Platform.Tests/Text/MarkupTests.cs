/*
 * Checks the colour markup parser and the escaping that keeps outside text from acting as markup.
 * Cases run through two routes that must agree: Markup.Strip gives the printable text, and a
 * TextLayout built with the fallback font gives the glyphs with their colours. Tags such as
 * [ff0000] push a colour and [-] pops it, while a backtick draws the coin. The escape test feeds
 * generated strings through Markup.Escape, places them inside a highlight and compares the result
 * glyph by glyph with the same text laid out with markup off.
 */
using System.Text;
using Vorn.Platform.Rendering;
using Vorn.Platform.Text;

namespace Vorn.Platform.Tests.Text;

public class MarkupTests
{
    /// <summary>
    /// Leaves the alpha out, so these strings cannot show a change in it; the base alpha has its
    /// own test.
    /// </summary>
    static string Hex(Color32 c) => $"{c.R:x2}{c.G:x2}{c.B:x2}";

    /// <summary>Lays out with the fixed-width fallback font and lists each glyph as char:colour.</summary>
    static string Render(string text, bool markup = true, bool coins = true)
    {
        var layout = new TextLayout();
        // The unusual base colour 010203 makes it plain in the expected strings which glyphs no
        // tag has coloured.
        layout.Build(text, new TextSettings { FontSize = 10, Markup = markup, Coins = coins, Color = new Color32(1, 2, 3) });
        var sb = new StringBuilder();
        foreach (var g in layout.Glyphs)
        {
            if (sb.Length > 0) sb.Append(' ');
            // A coin is written as $ so that it differs from an escaped backtick, which is an
            // ordinary glyph.
            sb.Append(g.IsCoin ? "$" : char.ConvertFromUtf32(g.Codepoint)).Append(':').Append(Hex(g.Color));
        }
        return sb.ToString();
    }

    [Theory]
    // plain colours, nesting and closing
    [InlineData("a[ff0000]b[-]c", true, "abc", "a:010203 b:ff0000 c:010203")]
    [InlineData("[ff0000]a[00ff00]b[-]c[-]d", true, "abcd", "a:ff0000 b:00ff00 c:ff0000 d:010203")]
    [InlineData("[FF8800]a", true, "a", "a:ff8800")]
    // an unmatched close does nothing and is not printed
    [InlineData("[-]a[-][-]b", true, "ab", "a:010203 b:010203")]
    // bracket text that is not markup prints as it stands
    [InlineData("[key]x[url]", true, "[key]x[url]", "[:010203 k:010203 e:010203 y:010203 ]:010203 x:010203 [:010203 u:010203 r:010203 l:010203 ]:010203")]
    [InlineData("[12345]", true, "[12345]", "[:010203 1:010203 2:010203 3:010203 4:010203 5:010203 ]:010203")]
    [InlineData("[gg0000]a", true, "[gg0000]a", "[:010203 g:010203 g:010203 0:010203 0:010203 0:010203 0:010203 ]:010203 a:010203")]
    [InlineData("[ff00001]", true, "[ff00001]", "[:010203 f:010203 f:010203 0:010203 0:010203 0:010203 0:010203 1:010203 ]:010203")]
    [InlineData("[ff0000", true, "[ff0000", "[:010203 f:010203 f:010203 0:010203 0:010203 0:010203 0:010203")]
    [InlineData("a[", true, "a[", "a:010203 [:010203")]
    [InlineData("[--]", true, "[--]", "[:010203 -:010203 -:010203 ]:010203")]
    // escapes and the coin
    [InlineData("[[]ff0000]", true, "[ff0000]", "[:010203 f:010203 f:010203 0:010203 0:010203 0:010203 0:010203 ]:010203")]
    [InlineData("[ffffff]`[-]5", true, "`5", "$:ffffff 5:010203")]
    [InlineData("[`]5", true, "`5", "`:010203 5:010203")]
    // markup off: every bracket is text, the coin is still a coin
    [InlineData("[ff0000]a[-]", false, "[ff0000]a[-]", "[:010203 f:010203 f:010203 0:010203 0:010203 0:010203 0:010203 ]:010203 a:010203 [:010203 -:010203 ]:010203")]
    [InlineData("[[]`", false, "[[]`", "[:010203 [:010203 ]:010203 $:010203")]
    public void Parses_colour_markup(string text, bool markup, string printable, string glyphs)
    {
        // Strip keeps the coin as its backtick, while the glyph list shows it as $. For
        // "[ffffff]`[-]5" that is "`5" against "$:ffffff 5:010203".
        Assert.Equal(printable, Markup.Strip(text, markup));
        Assert.Equal(glyphs, Render(text, markup));
    }

    [Theory]
    [InlineData("a\r\nb", "a\nb")]
    [InlineData("a\rb", "a\nb")]
    [InlineData("a\tb", "a b")]
    [InlineData("a\u0001b\u007f", "ab")]
    [InlineData("x\ud83d\ude00y", "x\ud83d\ude00y")]
    public void Strip_normalises_breaks_and_drops_control_characters(string text, string printable)
    {
        // "\r\n" becomes one break, not two, and a valid surrogate pair passes through whole.
        Assert.Equal(printable, Markup.Strip(text));
    }

    [Fact]
    public void A_lone_surrogate_prints_as_the_replacement_character()
    {
        // Built here: test-case serialisation would mangle the lone half before it arrived.
        string text = "x" + (char)0xD83D + "y";
        Assert.Equal("x\ufffdy", Markup.Strip(text));
    }

    [Fact]
    public void Markup_colours_keep_the_base_alpha()
    {
        var layout = new TextLayout();
        layout.Build("a[ff0000]b", new TextSettings { Color = new Color32(10, 20, 30, 128) });
        Assert.Equal(new Color32(10, 20, 30, 128), layout.Glyphs[0].Color);
        // A tag carries only red, green and blue; the 128 comes from the settings' colour.
        Assert.Equal(new Color32(255, 0, 0, 128), layout.Glyphs[1].Color);
    }

    [Fact]
    public void Color_tag_round_trips_through_the_parser()
    {
        var c = new Color32(0xe7, 0x9e, 0x00);
        Assert.Equal("[e79e00]", Markup.ColorTag(c));
        int i = 0;
        // Next reads one token from position i and reports its kind and colour; ColorTag must
        // write just the form that it accepts.
        Assert.True(Markup.Next(Markup.ColorTag(c), ref i, true, out var t));
        Assert.Equal(MarkupTokenKind.PushColor, t.Kind);
        Assert.Equal(c, t.Color);
    }

    /// <summary>
    /// Includes halves of tags, so that random joins can form live markup: "[-" followed by "]"
    /// closes a colour.
    /// </summary>
    static readonly string[] Fragments =
    {
        "[", "]", "[-]", "[-", "-]", "[ff0000]", "[FF00AA]", "[gg0000]", "[[]", "[`]", "[[", "]]", "`", "``", "a", "Bob",
        " ", "  ", "\n", "\r\n", "\t", "€", "é", "\ud83d\ude00", "[key]", "[url]", "[ffffff]`[-]", "\\", "[]", "[[]]",
    };

    /// <summary>Player-typed names and other outside text built from the pieces that could confuse the parser.</summary>
    public static IEnumerable<string> NastyInputs()
    {
        yield return "";
        yield return "[ff0000]Bob";
        foreach (var f in Fragments) yield return f;
        // The fixed seed gives the same 1500 strings on every run, each made of one to seven
        // fragments.
        var rng = new Random(77);
        for (int i = 0; i < 1500; i++)
        {
            var sb = new StringBuilder();
            int parts = 1 + rng.Next(7);
            for (int p = 0; p < parts; p++) sb.Append(Fragments[rng.Next(Fragments.Length)]);
            yield return sb.ToString();
        }
    }

    [Fact]
    public void Escaped_text_prints_exactly_as_typed_inside_markup()
    {
        var plain = new TextLayout();
        var escaped = new TextLayout();
        // The reference layout has markup and coins both off, so brackets and backticks are plain
        // glyphs, just as the typed text should look.
        var literal = new TextSettings { FontSize = 10, Markup = false, Coins = false, Color = new Color32(1, 2, 3) };
        var rich = new TextSettings { FontSize = 10, Color = new Color32(1, 2, 3) };
        var highlight = new Color32(0xe7, 0x9e, 0x00);
        foreach (string input in NastyInputs())
        {
            string e = Markup.Escape(input);
            // Escaping must not change what is printed: stripping the raw input as plain text
            // equals stripping the escaped form as markup.
            Assert.Equal(Markup.Strip(input, markup: false), Markup.Strip(e));

            // Substituted into a highlight, it neither closes the colour nor opens one nor shows a coin...
            string composed = "[e79e00]" + e + "[-]!";
            plain.Build(input, literal);
            escaped.Build(composed, rich);
            // The one extra glyph is the "!" after the closing tag. A tag or bracket lost or
            // gained by the escape would change this count.
            Assert.Equal(plain.Glyphs.Length + 1, escaped.Glyphs.Length);
            for (int i = 0; i < plain.Glyphs.Length; i++)
            {
                var p = plain.Glyphs[i];
                var q = escaped.Glyphs[i];
                Assert.Equal(p.Codepoint, q.Codepoint);
                Assert.False(q.IsCoin);
                Assert.Equal(highlight, q.Color);
                // Equal positions also cover spaces and line breaks, which have no glyph of their
                // own to compare.
                Assert.Equal(p.X, q.X, 3);
                Assert.Equal(p.Y, q.Y, 3);
            }
            // ...and what follows it is back in the base colour.
            var bang = escaped.Glyphs[^1];
            Assert.Equal('!', bang.Codepoint);
            // An unescaped colour tag left open in the input would take the [-] for itself and
            // leave the "!" in the highlight colour.
            Assert.Equal(new Color32(1, 2, 3), bang.Color);
        }
    }

    [Fact]
    public void Escape_leaves_safe_text_alone()
    {
        const string name = "Ale House";
        // Text with nothing to escape comes back as the same instance, so no new string is made
        // for ordinary names.
        Assert.Same(name, Markup.Escape(name));
        // Only the opening bracket is replaced, by [[]; the closing one means nothing without it
        // and stays as typed.
        Assert.Equal("[[]ff0000]Bob", Markup.Escape("[ff0000]Bob"));
        Assert.Equal("[`]1", Markup.Escape("`1"));
    }
}
