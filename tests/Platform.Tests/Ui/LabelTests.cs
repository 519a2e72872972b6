/*
 * Checks how labels turn text into draw commands: markup colours, the inline coin, scaling,
 * wrapping, password stars, the typewriter and text set from a span. MakeLabel creates a label
 * under the camera, a frame lays it out and draws it, and Glyphs returns its letters for
 * comparison. Measurements such as PrintedLines and Layout are read directly from the label and
 * follow its properties without a frame. The glyphs change only when the next frame is drawn.
 */
using System.Numerics;
using Vorn.Platform.Hosting;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;

namespace Vorn.Platform.Tests.Ui;

public class LabelTests
{
    /// <summary>
    /// The default colour is neither white nor one of the markup colours, so a glyph that takes the
    /// label's own colour can be told from one that doesn't.
    /// </summary>
    static Label MakeLabel(HeadlessHost host, string text, float size = 20)
    {
        var l = new Node("L", host.Camera).Add<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = ColorF.FromHex("102030");
        return l;
    }

    /// <summary>
    /// Glyphs come in draw order, which for a single label is reading order, so their code points
    /// can be joined back into the visible text. Spaces produce no glyph.
    /// </summary>
    static DrawCommand[] Glyphs(HeadlessHost host) => host.DrawList.Items.ToArray().Where(c => c.Kind == DrawKind.Glyph).ToArray();

    [Fact]
    public void MarkupColoursReachTheGlyphsAndTheRestTakesTheLabelColour()
    {
        using var host = new HeadlessHost();
        // Tags nest: each colour tag covers what follows, and [-] returns to the one before. So e
        // is blue, f is amber again and g has the label's colour.
        var l = MakeLabel(host, "ab[e79e00]cd[175aad]e[-]f[-]g");
        l.Alpha = 0.5f;
        host.Frame();
        var g = Glyphs(host);
        Assert.Equal("abcdefg", new string(g.Select(c => (char)c.Codepoint).ToArray()));
        // Half alpha is 255 * 0.5 = 127.5, rounded to 128. It applies to the markup colours as
        // well as the label's own.
        var label = new Color32(0x10, 0x20, 0x30, 128);
        var amber = new Color32(0xe7, 0x9e, 0x00, 128);
        var blue = new Color32(0x17, 0x5a, 0xad, 128);
        Assert.Equal(new[] { label, label, amber, amber, blue, amber, label }, g.Select(c => c.Color));
        Assert.All(g, c => Assert.Equal(l.Font.Id, c.Font));
        Assert.All(g, c => Assert.Equal(20, c.FontSize, 3));

        l.Markup = false;                  // brackets print as they stand
        host.Frame();
        Assert.StartsWith("ab[e79e00]", new string(Glyphs(host).Select(c => (char)c.Codepoint).ToArray()));
    }

    [Fact]
    public void TheBackQuoteBecomesTheCoinSpriteSizedToTheFont()
    {
        using var host = new HeadlessHost();
        TestSupport.RegisterTestArt();
        // The white tag closes right after the back quote, so it covers the coin alone and the
        // amount keeps the label's colour.
        var l = MakeLabel(host, "[ffffff]`[-]250", 40);
        host.Frame();
        var coin = Assets.Resources.FindSprite("coin");
        var quads = host.DrawList.Items.ToArray().Where(c => c.Kind == DrawKind.Quad).ToArray();
        var q = Assert.Single(quads);
        Assert.Equal(coin.Atlas.Texture, q.Texture);
        Assert.Equal(coin.Source, q.Source);
        Assert.Equal(Color32.White, q.Color);              // white markup leaves the coin untinted
        // At font size 40, the coin must be between 24 and 36 pixels high, near the height of the
        // digits.
        Assert.InRange(q.Dest.Height, 40 * 0.6f, 40 * 0.9f);
        Assert.Equal("250", new string(Glyphs(host).Select(c => (char)c.Codepoint).ToArray()));
        // Half a pixel is allowed because pens are rounded to whole pixels.
        Assert.True(q.Dest.Right <= Glyphs(host)[0].Dest.X + 0.5f);   // the coin stands before the amount
    }

    [Fact]
    public void GlyphsFollowTheObjectScaleAndTheScreenScale()
    {
        using var host = new HeadlessHost(1280, 800);     // 1.25 px per unit
        var l = MakeLabel(host, "x", 20);
        l.Node.LocalScale = new Vector3(2, 2, 1);
        host.Frame();
        // Both scales multiply the font size: 20 * 2 * 1.25 = 50.
        Assert.Equal(50, Glyphs(host).Single().FontSize, 3);
        var pen = Glyphs(host).Single().Dest;
        Assert.Equal(MathF.Round(pen.X), pen.X);           // pens sit on whole pixels
    }

    [Fact]
    public void WrapsToItsWidthAndReportsLinesShrinksAndCutsWithEllipsis()
    {
        using var host = new HeadlessHost();
        var l = MakeLabel(host, "one two three four five six", 20);
        // Read before a width is set, as the unwrapped count to compare with. No frame has run, so
        // the label lays itself out when asked.
        int oneLine = l.PrintedLines;
        l.Width = 80;
        Assert.Equal(1, oneLine);
        Assert.True(l.PrintedLines >= 3);
        Assert.True(l.PrintedSize.X <= 80.01f);
        // The height of RelativeSize is counted in lines, not in units.
        Assert.Equal(l.PrintedLines, l.RelativeSize.Y);
        // Measuring without wrap ignores the width of 80 and leaves the label's own layout alone.
        Assert.Equal(1, l.Measure(l.Text, wrap: false).Lines);

        l.MaxLines = 1;
        l.Overflow = TextOverflow.ShrinkToFit;
        Assert.Equal(1, l.PrintedLines);
        // Shrinking shows in FinalFontSize, with 1 as the lower bound checked here.
        Assert.True(l.FinalFontSize < 20);
        Assert.True(l.FinalFontSize >= 1);

        l.Overflow = TextOverflow.Ellipsis;
        l.FontSize = 20;
        host.Frame();
        Assert.True(l.IsTruncated);
        // The cut is marked by three separate full stops, not by the single ellipsis character.
        Assert.EndsWith("...", new string(Glyphs(host).Select(c => (char)c.Codepoint).ToArray()));
    }

    [Fact]
    public void PasswordModeShowsStars()
    {
        using var host = new HeadlessHost();
        var l = MakeLabel(host, "secret");
        l.Password = true;
        host.Frame();
        Assert.All(Glyphs(host), c => Assert.Equal('*', c.Codepoint));
        // One star for each of the six letters, so the length of the text stays visible.
        Assert.Equal(6, Glyphs(host).Length);
    }

    [Fact]
    public void TypewriterRevealsWholeTagsAndFinishesOnce()
    {
        using var host = new HeadlessHost(step: 0.1f);
        // Eight visible characters, of which seven draw a glyph, since the space has none.
        var l = MakeLabel(host, "[e79e00]Hi[-] there");
        var tw = l.Node.Add<Typewriter>();
        tw.CharsPerSecond = 20;          // two characters per frame
        int finished = 0;
        tw.Finished += () => finished++;
        host.Frame();
        // Had the tag's eight characters counted as typed, nothing would be visible after this
        // frame.
        Assert.Equal(2, Glyphs(host).Length);
        Assert.All(Glyphs(host), g => Assert.Equal(0xe7, g.Color.R));   // the colour is there from the first letter
        // Five frames have now run where 8 / 2 = 4 are enough, so a repeated Finished would show
        // in the count.
        host.RunFrames(4);
        Assert.Equal(1, finished);
        Assert.False(tw.Enabled);
        Assert.Equal(7, Glyphs(host).Length);

        tw.Play();                       // reset to the beginning, then skip to the end
        host.Frame();
        Assert.Equal(2, Glyphs(host).Length);
        tw.Finish();
        host.Frame();
        Assert.Equal(7, Glyphs(host).Length);
        // Skipping to the end raises Finished as well, once for this second run.
        Assert.Equal(2, finished);
    }

    [Fact]
    public void TextSetFromCharactersDrawsAsTheSameStringWouldAndIsRewrittenWithoutAllocating()
    {
        using var host = new HeadlessHost();
        TestSupport.RegisterTestArt();
        var l = MakeLabel(host, "");
        l.SetText("[e79e00]Y2 M2[-] `100".AsSpan());
        host.Frame();
        // Copied into an array, because the next frame's commands are compared with it.
        var fromChars = Glyphs(host).Select(g => (g.Codepoint, g.Color, g.Dest)).ToArray();
        Assert.Equal("[e79e00]Y2 M2[-] `100", l.Text);
        Assert.Equal(l.Text.Length, l.TextLength);
        l.Text = "[e79e00]Y2 M2[-] `100";
        host.Frame();
        Assert.Equal(fromChars, Glyphs(host).Select(g => (g.Codepoint, g.Color, g.Dest)));

        // A count running up: each new value is laid out again, and neither the text nor its layout allocates.
        Span<char> buffer = stackalloc char[32];
        // A first layout of the same length as the later ones, so that any buffers are already in
        // place when counting starts.
        l.SetText("Coins 100".AsSpan());
        _ = l.Layout;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The values keep to three digits, so the text stays nine characters long through all 99
        // passes.
        for (int coins = 101; coins < 200; coins++)
        {
            // Formats straight into the stack buffer, so the test itself makes no string that
            // would spoil the count.
            Assert.True(buffer.TryWrite(System.Globalization.CultureInfo.InvariantCulture, $"Coins {coins}", out int n));
            l.SetText(buffer[..n]);
            _ = l.Layout;
        }
        // Must be taken before Text is read, since building that string would allocate.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(9, l.Layout.CharCount);
        Assert.Equal("Coins 199", l.Text);

        // The same characters again change nothing: the string already made is kept.
        string made = l.Text;
        l.SetText("Coins 199".AsSpan());
        // Compares references, not contents: an equal but newly built string would fail.
        Assert.Same(made, l.Text);
    }
}
