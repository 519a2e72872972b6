/*
 * Covers shrinking a text one unit at a time until it prints no more than a given number of lines.
 * The first tests go through Utils.ShrinkLabelToFit with real labels in a headless host, where the
 * printed lines come from text layout. The later ones call Utils.ShrinkToFit with FakeText, whose
 * line count is a plain function of its size, to pin down the lower limit and the number of
 * attempts. On failure the designed size is put back and one warning is logged.
 */
using Qel;
using Vorn.Platform.Hosting;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;

namespace Vorn.Framework.Tests.Core;

public class LabelShrinkTests : FrameworkStateTest
{
    /// <summary>
    /// The fixed width of 200 is what makes long text wrap. RecordOriginalFontSize has to follow
    /// the FontSize assignment, because it is the size at that moment that later counts as the
    /// designed one.
    /// </summary>
    static Label MakeLabel(HeadlessHost host, string text, float size, TextOverflow overflow = TextOverflow.ShrinkToFit)
    {
        var label = new Node("Description", host.Camera).Add<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Width = 200;
        label.Overflow = overflow;
        label.RecordOriginalFontSize();
        return label;
    }

    const string kLongText = "A crisp pale ale with notes of citrus and pine, brewed in small batches for the summer market.";

    [Fact]
    public void A_label_shrinks_until_its_text_fits_the_line_limit()
    {
        using var host = new HeadlessHost();
        var label = MakeLabel(host, kLongText, 30);
        int linesBefore = label.PrintedLines;

        Utils.ShrinkLabelToFit(label, 3);

        Assert.True(linesBefore > 3);
        Assert.InRange(label.PrintedLines, 1, 3);
        Assert.InRange(label.FontSize, 1f, 29f);
        label.FontSize += 1; // one unit larger no longer fits: it stopped at the first size that did
        Assert.True(label.PrintedLines > 3);
    }

    [Fact]
    public void Shrinking_starts_again_from_the_designed_size()
    {
        using var host = new HeadlessHost();
        var label = MakeLabel(host, "Short", 30);
        // Set after the designed size of 30 was recorded. "Short" fits on one line at 30, so the
        // result must be 30 and not the current 12.
        label.FontSize = 12;

        Utils.ShrinkLabelToFit(label, 1);

        Assert.Equal(30f, label.FontSize);
    }

    [Theory]
    [InlineData(TextOverflow.None, true)]
    [InlineData(TextOverflow.Ellipsis, true)]
    [InlineData(TextOverflow.ShrinkToFit, false)]
    public void Only_a_shrink_to_fit_label_with_a_designed_size_is_touched(TextOverflow overflow, bool recorded)
    {
        using var host = new HeadlessHost();
        var label = MakeLabel(host, kLongText, 30, overflow);
        if (!recorded)
            label.SetOriginalFontSize(0);
        // 25 differs from the designed 30, so the assertion would catch a mere return to the
        // designed size as well as a shrink.
        label.FontSize = 25;

        Utils.ShrinkLabelToFit(label, 1);

        Assert.Equal(25f, label.FontSize);
    }

    [Fact]
    public void A_text_that_cannot_fit_logs_a_warning_and_keeps_the_designed_size()
    {
        using var host = new HeadlessHost();
        using var log = LogRecorder.Install();
        // The two line feeds force three lines at any size, so a limit of 2 cannot be met.
        var label = MakeLabel(host, "one\ntwo\nthree", 6);

        Utils.ShrinkLabelToFit(label, 2);

        Assert.Equal(6f, label.FontSize);
        Assert.Equal(new[] { "Failed to scale label Description with text one\ntwo\nthree to 2 maxLines." }, log.Messages(LogLevel.Warning));
    }

    /// <summary>A text whose lines shrink with its size and that prints nothing at all at size 0 or below.</summary>
    sealed class FakeText(float size, Func<float, int> linesAt) : Utils.IShrinkableText
    {
        /// <summary>
        /// Records sizes assigned through the property; the starting size goes straight to the
        /// field and is not listed.
        /// </summary>
        public readonly List<float> SizesSet = new();
        float _size = size;
        public float Size { get => _size; set { _size = value; SizesSet.Add(value); } }
        public int PrintedLines => _size <= 0f ? 0 : linesAt(_size);
        public string Name => "Fake";
        public string Text => "text";
        public void MarkChanged() { }
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Shrinking_never_takes_the_size_to_zero_or_below(float designed)
    {
        using var log = LogRecorder.Install();
        // Needs one line at most, which only a vanished text (size 0) would print.
        var text = new FakeText(designed, size => 2);

        // From 5 the sizes 4, 3, 2 and 1 may be tried, but the next drop would reach 0. From 1 or
        // 0.5 the very first drop would already be too far.
        Utils.ShrinkToFit(text, designed, 1);

        Assert.All(text.SizesSet, s => Assert.True(s > 0f, $"size {s} was set"));
        Assert.Equal(designed, text.Size);
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void After_a_hundred_drops_the_shrinking_gives_up_without_testing_again()
    {
        using var log = LogRecorder.Install();
        // Fits only at 50 or below: 150 needs exactly 100 drops, which is one too many to be tested.
        var text = new FakeText(150f, size => size <= 50f ? 1 : 5);

        Utils.ShrinkToFit(text, 150f, 1);

        Assert.Equal(150f, text.Size);
        Assert.Equal(101, text.SizesSet.Count); // 100 drops, then the designed size put back
        Assert.Single(log.Messages(LogLevel.Warning));

        // Reaching 51 takes 150 - 51 = 99 drops, so that size is still tested and accepted, which
        // marks the other side of the limit.
        var fits = new FakeText(150f, size => size <= 51f ? 1 : 5);
        Utils.ShrinkToFit(fits, 150f, 1);
        Assert.Equal(51f, fits.Size);
    }
}
