using System.Text;
using Vorn.Platform.Rendering;

namespace Vorn.Platform.Text;

/// <summary>One drawn item of a laid-out text: a glyph, or the coin when <see cref="IsCoin"/>.</summary>
public struct PlacedGlyph
{
    /// <summary>The codepoint to draw: '*' in password mode, '.' for the ellipsis dots, '`' for a coin.</summary>
    public int Codepoint;
    /// <summary>Pen origin (left end of the baseline), label-local units, y down from the top of the first line.</summary>
    public float X, Y;
    /// <summary>Pixels per em (the layout's final font size).</summary>
    public float Size;
    /// <summary>The item's own advance (character spacing and kerning not included).</summary>
    public float Advance;
    public Color32 Color;
    /// <summary>Draw a coin sprite over <see cref="Box"/> instead of a glyph.</summary>
    public bool IsCoin;
    /// <summary>
    /// For a coin, the square to draw it in (centred on the x-height); for a glyph, its cell from the pen
    /// across the advance and from the line's top to its bottom (for carets and hit tests).
    /// </summary>
    public RectF Box;
    public int Line;
    /// <summary>Index among the printable characters of the text (markup and line breaks not counted); -1 for the ellipsis.</summary>
    public int CharIndex;
    /// <summary>Index of the character in the source text; -1 for the ellipsis.</summary>
    public int SourceIndex;
}

public struct TextLine
{
    /// <summary>Left end of the line after alignment; top of the line; baseline; width of what it prints.</summary>
    public float X, Y, Baseline, Width;
    /// <summary>The line's items in <see cref="TextLayout.Glyphs"/>.</summary>
    public int FirstGlyph, GlyphCount;
    /// <summary>The source characters the line prints (markup inside included).</summary>
    public int SourceStart, SourceEnd;
    /// <summary>The line ended because the next word did not fit (not at a line break or the end of the text).</summary>
    public bool EndsWithWrap;
}

/// <summary>The printed size of a text.</summary>
public readonly record struct TextSize(float Width, float Height, int Lines, float FontSize, bool Truncated);

/// <summary>
/// Lays out a text: colour markup, wrapping at spaces, line breaks, over-long words broken by characters,
/// overflow by shrinking or an ellipsis, alignment, password masking and a typewriter limit. A label keeps one
/// and rebuilds it when its text or settings change; its buffers only grow, so a rebuild of a text no longer than
/// the longest seen allocates nothing.
/// </summary>
public sealed class TextLayout
{
    const float CoinAdvanceEm = 0.8f;
    const float CoinSideEm = 0.75f;
    const float MaxFontSize = 4096;
    const float FitSlack = 0.001f; // float sums of advances may land a hair past a width they exactly fill

    struct Item
    {
        public int Codepoint;   // as displayed
        public float AdvanceEm;
        public float KernEm;    // with the previous character in the text
        public Color32 Color;
        public bool IsCoin, IsSpace, IsNewLine;
        public int CharIndex, Source, SourceLength;
    }

    struct LineSpan
    {
        public int Start, End;  // items [Start, End) printed on the line
        public int Next;        // first item of the next line
        public float Width;
        public bool Wrapped, Forced, EndsAtBreak;
    }

    Item[] _items = new Item[64];
    int _itemCount;
    LineSpan[] _spans = new LineSpan[8];
    int _spanCount;
    PlacedGlyph[] _glyphs = new PlacedGlyph[64];
    int _glyphCount;
    TextLine[] _lines = new TextLine[8];
    int _lineCount;
    Color32[] _colorStack = new Color32[8];

    // Per build.
    FontMetrics _font;
    float _maxWidth, _maxHeight, _baseSize;
    int _maxLines;
    float _lineSpacing, _charSpacing;
    int _keptEnd;           // items before this are within the kept lines (ellipsis trimming included)
    int _sourceLength;
    bool _ellipsis;
    FontFace _face;
    int _visibleLimit;

    [ThreadStatic] static TextLayout _shared;

    public ReadOnlySpan<PlacedGlyph> Glyphs => _glyphs.AsSpan(0, _glyphCount);
    public ReadOnlySpan<TextLine> Lines => _lines.AsSpan(0, _lineCount);
    /// <summary>Printed lines (the text's printed height in lines); 0 for an empty text.</summary>
    public int LineCount => _lineCount;
    public float Width { get; private set; }
    public float Height { get; private set; }
    /// <summary>The size the text was laid out at (below the asked size when it shrank to fit).</summary>
    public float FontSize { get; private set; }
    public float Ascent { get; private set; }
    public float LineHeight { get; private set; }
    /// <summary>Some of the text is not printed (line limit, height limit or ellipsis).</summary>
    public bool Truncated { get; private set; }
    public bool Shrunk { get; private set; }
    /// <summary>Printable characters of the whole text (markup and line breaks not counted).</summary>
    public int CharCount { get; private set; }
    /// <summary>Printable characters up to the end of what is printed; equals <see cref="CharCount"/> unless truncated.</summary>
    public int KeptCharCount { get; private set; }

    /// <summary>Lays out <paramref name="text"/>; the results stay until the next build.</summary>
    public void Build(string text, TextSettings settings) => Build(text.AsSpan(), settings, null, true);

    /// <summary>Lays out characters that need not be a string (a label's text kept in a buffer).</summary>
    public void Build(ReadOnlySpan<char> text, TextSettings settings) => Build(text, settings, null, true);

    void Build(ReadOnlySpan<char> text, TextSettings settings, FontMetrics font, bool place)
    {
        settings ??= DefaultSettings;
        _font = font ?? settings.Font ?? settings.Face?.Metrics ?? FontMetrics.Fallback;
        _sourceLength = text.Length;
        _face = place ? settings.Face : null;
        _visibleLimit = !place || settings.MaxVisibleChars < 0 ? int.MaxValue : settings.MaxVisibleChars;
        _baseSize = Sanitize(settings.FontSize, 1, MaxFontSize, 1);
        _maxWidth = Sanitize(settings.MaxWidth, 0, float.MaxValue, 0);
        _maxHeight = Sanitize(settings.MaxHeight, 0, float.MaxValue, 0);
        _maxLines = Math.Max(0, settings.MaxLines);
        _ellipsis = settings.Overflow == TextOverflow.Ellipsis;

        Parse(text, settings);

        float size = _baseSize;
        if (settings.Overflow == TextOverflow.ShrinkToFit && (_maxLines > 0 || _maxHeight > 0 || _maxWidth > 0))
            size = ShrinkSize(Sanitize(settings.MinFontSize, 1, _baseSize, 1), settings);

        SetSpacing(size, settings);
        BreakLines(size, int.MaxValue);
        float lineHeight = _font.LineHeight(size);
        int keep = KeptLineCount(lineHeight, settings.Overflow);
        Truncated = keep < _spanCount;
        if (Truncated) _spanCount = keep;
        _keptEnd = _spanCount == 0 ? 0 : Truncated ? _spans[_spanCount - 1].End : _itemCount;
        float ellipsisWidth = 0;
        if (Truncated && _ellipsis) ellipsisWidth = TrimForEllipsis(size);
        Place(size, lineHeight, ellipsisWidth, settings);
    }

    static readonly TextSettings DefaultSettings = new();

    /// <summary>The printed size of a text, laid out with a layout kept per thread (no allocation once warmed).</summary>
    public static TextSize Measure(FontMetrics font, string text, TextSettings settings)
    {
        var layout = _shared ??= new TextLayout();
        // Measuring registers nothing with the backend and ignores the typewriter limit.
        layout.Build(text.AsSpan(), settings, font, false);
        return new TextSize(layout.Width, layout.Height, layout.LineCount, layout.FontSize, layout.Truncated);
    }

    static float Sanitize(float v, float min, float max, float fallback) =>
        float.IsNaN(v) ? fallback : Math.Clamp(v, min, max);

    void Parse(ReadOnlySpan<char> text, TextSettings s)
    {
        _itemCount = 0;
        int depth = 0;
        var baseColor = s.Color;
        var color = baseColor;
        int index = 0, chars = 0;
        int prevGlyph = -1;
        while (Markup.Next(text, ref index, s.Markup, s.Coins, out var t))
        {
            switch (t.Kind)
            {
                case MarkupTokenKind.PushColor:
                    if (depth == _colorStack.Length) Array.Resize(ref _colorStack, depth * 2);
                    _colorStack[depth++] = color;
                    color = new Color32(t.Color.R, t.Color.G, t.Color.B, baseColor.A);
                    continue;
                case MarkupTokenKind.PopColor:
                    if (depth > 0) color = _colorStack[--depth];
                    continue;
            }
            ref var it = ref NewItem();
            it.Source = t.Start;
            it.SourceLength = t.Length;
            it.Color = color;
            if (t.Kind == MarkupTokenKind.NewLine)
            {
                it.IsNewLine = true;
                it.CharIndex = chars;
                prevGlyph = -1;
                continue;
            }
            it.CharIndex = chars++;
            int cp = t.Codepoint;
            bool coin = t.IsCoin;
            if (s.Password) { cp = '*'; coin = false; }
            it.Codepoint = cp;
            it.IsCoin = coin;
            it.IsSpace = cp == ' ';
            int glyph = coin ? 0 : _font.GlyphIndex(cp);
            it.AdvanceEm = coin ? CoinAdvanceEm : _font.GlyphAdvanceEm(glyph);
            it.KernEm = coin || prevGlyph < 0 ? 0 : _font.GlyphKernEm(prevGlyph, glyph);
            prevGlyph = coin ? -1 : glyph;
        }
        CharCount = chars;
        if (s.Password && s.PasswordRevealLast && chars > 0)
        {
            // Shown as typed: the last printable character, with the metrics of what it really is.
            int last = _itemCount - 1;
            while (_items[last].IsNewLine) last--;
            ref var it = ref _items[last];
            int i = it.Source;
            Markup.Next(text, ref i, s.Markup, s.Coins, out var t);
            it.Codepoint = t.Codepoint;
            it.IsCoin = t.IsCoin;
            it.IsSpace = t.Codepoint == ' ';
            it.AdvanceEm = t.IsCoin ? CoinAdvanceEm : _font.AdvanceEm(t.Codepoint);
            it.KernEm = t.IsCoin || last == 0 || _items[last - 1].IsNewLine ? 0 : _font.KernEm('*', t.Codepoint);
        }
    }

    ref Item NewItem()
    {
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var it = ref _items[_itemCount++];
        it = default;
        return ref it;
    }

    void SetSpacing(float size, TextSettings s)
    {
        float ratio = size / _baseSize;
        _lineSpacing = Sanitize(s.LineSpacing, -1e6f, 1e6f, 0) * ratio;
        _charSpacing = Sanitize(s.CharSpacing, -1e6f, 1e6f, 0) * ratio;
    }

    // Lines allowed by the line and height limits at this line height (at least one).
    int LineLimit(float lineHeight, bool useHeight)
    {
        int limit = _maxLines > 0 ? _maxLines : int.MaxValue;
        if (useHeight && _maxHeight > 0)
        {
            float pitch = lineHeight + _lineSpacing;
            int byHeight = pitch > 0 ? (int)MathF.Floor((_maxHeight + _lineSpacing) / pitch + FitSlack) : int.MaxValue;
            limit = Math.Min(limit, Math.Max(1, byHeight));
        }
        return limit;
    }

    int KeptLineCount(float lineHeight, TextOverflow overflow) =>
        Math.Min(_spanCount, LineLimit(lineHeight, overflow != TextOverflow.None));

    bool Fits(float size, TextSettings s)
    {
        SetSpacing(size, s);
        float lineHeight = _font.LineHeight(size);
        int limit = LineLimit(lineHeight, true);
        // Breaking stops one line past the limit: that is enough to know it does not fit.
        BreakLines(size, limit == int.MaxValue ? int.MaxValue : limit + 1);
        if (_spanCount > limit) return false;
        if (_maxHeight > 0 && _spanCount > 0 && _spanCount * lineHeight + (_spanCount - 1) * _lineSpacing > _maxHeight + FitSlack)
            return false;
        for (int i = 0; i < _spanCount; i++)
            if (_spans[i].Forced) return false;
        return true;
    }

    // The largest size, stepping down a unit at a time from the asked size, at which the text fits; the minimum
    // size when none does. Found by bisection over the steps (fitting gets easier as the size drops).
    float ShrinkSize(float minSize, TextSettings s)
    {
        if (Fits(_baseSize, s)) return _baseSize;
        int steps = (int)MathF.Ceiling(_baseSize - minSize);
        if (steps <= 0) return minSize;
        float SizeAt(int k) => Math.Max(minSize, _baseSize - k);
        if (!Fits(SizeAt(steps), s)) return minSize;
        int lo = 1, hi = steps; // hi fits; find the smallest k that fits
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Fits(SizeAt(mid), s)) hi = mid; else lo = mid + 1;
        }
        return SizeAt(hi);
    }

    float Adv(in Item it, float size) => it.AdvanceEm * size;

    // The width an item adds after the previous item on the same line.
    float Join(in Item it, float size) => it.KernEm * size + _charSpacing;

    void BreakLines(float size, int stopAfter)
    {
        _spanCount = 0;
        int n = _itemCount;
        if (n == 0) return;
        float maxW = _maxWidth > 0 ? _maxWidth + FitSlack : 0;
        int i = 0;
        while (true)
        {
            ref var span = ref NewSpan();
            span.Start = i;
            float width = 0;
            int count = 0;
            int runStart = -1;       // first space of the last space run that follows something on this line
            float widthBeforeRun = 0;
            bool prevSpace = false;
            int j = i;
            bool ended = false;
            while (j < n)
            {
                ref var it = ref _items[j];
                if (it.IsNewLine)
                {
                    span.End = j; span.Width = width; span.Next = j + 1; span.EndsAtBreak = true;
                    ended = true;
                    break;
                }
                float w = Adv(it, size) + (count > 0 ? Join(it, size) : 0);
                if (maxW > 0 && count > 0 && width + w > maxW)
                {
                    if (it.IsSpace)
                    {
                        // A space that does not fit: the line ends before its run, which is swallowed.
                        int end = prevSpace && runStart >= 0 ? runStart : j;
                        span.End = end;
                        span.Width = prevSpace && runStart >= 0 ? widthBeforeRun : width;
                        int k = j;
                        while (k < n && _items[k].IsSpace) k++;
                        if (k < n && _items[k].IsNewLine) { span.Next = k + 1; span.EndsAtBreak = true; } // the break ends this line
                        else { span.Next = k; span.Wrapped = k < n; }
                    }
                    else if (runStart >= 0)
                    {
                        // Back to the last space run: the word that overflowed moves to the next line.
                        span.End = runStart;
                        span.Width = widthBeforeRun;
                        int k = runStart;
                        while (k < n && _items[k].IsSpace) k++;
                        span.Next = k;
                        span.Wrapped = true;
                    }
                    else
                    {
                        // One word wider than the line: break it between characters.
                        span.End = j; span.Width = width; span.Next = j;
                        span.Wrapped = true; span.Forced = true;
                    }
                    ended = true;
                    break;
                }
                if (it.IsSpace)
                {
                    if (!prevSpace && count > 0) { runStart = j; widthBeforeRun = width; }
                    prevSpace = true;
                }
                else prevSpace = false;
                width += w;
                count++;
                j++;
            }
            if (!ended) { span.End = n; span.Width = width; span.Next = n; }
            if (span.Next >= n)
            {
                // A text that ends with a line break ends with an empty line.
                if (span.EndsAtBreak && _spanCount < stopAfter)
                {
                    ref var empty = ref NewSpan();
                    empty.Start = empty.End = empty.Next = n;
                }
                return;
            }
            if (_spanCount >= stopAfter) return;
            i = span.Next;
        }
    }

    ref LineSpan NewSpan()
    {
        if (_spanCount == _spans.Length) Array.Resize(ref _spans, _spans.Length * 2);
        ref var s = ref _spans[_spanCount++];
        s = default;
        return ref s;
    }

    // Shortens the last kept line until it and the dots fit the width; returns the dots' width.
    float TrimForEllipsis(float size)
    {
        ref var span = ref _spans[_spanCount - 1];
        float dot = _font.AdvanceEm('.') * size;
        float dotKern = _font.KernEm('.', '.') * size;
        float dots = 3 * dot + 2 * (dotKern + _charSpacing);
        int end = span.End;
        float width = span.Width;
        while (end > span.Start)
        {
            ref var last = ref _items[end - 1];
            float join = last.IsCoin ? _charSpacing : _font.KernEm(last.Codepoint, '.') * size + _charSpacing;
            bool fits = _maxWidth <= 0 || width + join + dots <= _maxWidth + FitSlack;
            if (fits && !last.IsSpace) break;
            // Remove the last item and its join to the one before.
            width -= Adv(last, size) + (end - 1 > span.Start ? Join(last, size) : 0);
            end--;
        }
        if (end == span.Start) width = 0;
        span.End = end;
        span.Width = width;
        _keptEnd = end;
        return dots;
    }

    void Place(float size, float lineHeight, float ellipsisWidth, TextSettings s)
    {
        FontSize = size;
        Shrunk = size < _baseSize;
        LineHeight = lineHeight;
        Ascent = _font.Ascent(size);
        _glyphCount = 0;
        _lineCount = 0;
        int visible = _visibleLimit;
        // The item where the kept text ends carries the count of printable characters before it.
        KeptCharCount = _keptEnd < _itemCount ? _items[_keptEnd].CharIndex : CharCount;
        if (_spanCount == 0)
        {
            Width = Height = 0;
            return;
        }
        float xh = _font.XHeight(size);
        float coinSide = CoinSideEm * size, coinInset = (CoinAdvanceEm - CoinSideEm) * 0.5f * size;
        float widest = 0;
        for (int l = 0; l < _spanCount; l++)
        {
            float w = _spans[l].Width;
            if (l == _spanCount - 1 && ellipsisWidth > 0) w += ellipsisWidth + (_spans[l].End > _spans[l].Start ? EllipsisJoin(size, l) : 0);
            widest = Math.Max(widest, w);
        }
        float box = _maxWidth > 0 ? _maxWidth : widest;
        var face = _face;
        if (_lines.Length < _spanCount) Array.Resize(ref _lines, Math.Max(_spanCount, _lines.Length * 2));
        for (int l = 0; l < _spanCount; l++)
        {
            ref var span = ref _spans[l];
            bool dots = l == _spanCount - 1 && ellipsisWidth > 0;
            float lineWidth = span.Width + (dots ? ellipsisWidth + (span.End > span.Start ? EllipsisJoin(size, l) : 0) : 0);
            float top = l * (lineHeight + _lineSpacing);
            float baseline = top + Ascent;
            float x0 = s.Align switch
            {
                TextAlign.Center => (box - lineWidth) * 0.5f,
                TextAlign.Right => box - lineWidth,
                _ => 0,
            };
            ref var line = ref _lines[_lineCount++];
            line = default;
            line.X = x0;
            line.Y = top;
            line.Baseline = baseline;
            line.Width = lineWidth;
            line.FirstGlyph = _glyphCount;
            line.EndsWithWrap = span.Wrapped && l < _spanCount - 1;
            if (span.End > span.Start)
            {
                line.SourceStart = _items[span.Start].Source;
                ref var lastItem = ref _items[span.End - 1];
                line.SourceEnd = lastItem.Source + lastItem.SourceLength;
            }
            else
            {
                int at = span.Start < _itemCount ? _items[span.Start].Source : _sourceLength;
                line.SourceStart = line.SourceEnd = at;
            }
            float pen = x0;
            Color32 lastColor = span.Start < _itemCount ? _items[span.Start].Color : s.Color;
            for (int k = span.Start; k < span.End; k++)
            {
                ref var it = ref _items[k];
                if (k > span.Start) pen += Join(it, size);
                float adv = Adv(it, size);
                lastColor = it.Color;
                if (!it.IsSpace)
                {
                    if (face != null && !it.IsCoin) face.Require(it.Codepoint);
                    if (it.CharIndex < visible)
                    {
                        ref var g = ref NewGlyph();
                        g.Codepoint = it.Codepoint;
                        g.X = pen;
                        g.Y = baseline;
                        g.Size = size;
                        g.Advance = adv;
                        g.Color = it.Color;
                        g.IsCoin = it.IsCoin;
                        g.Box = it.IsCoin
                            ? new RectF(pen + coinInset, baseline - xh * 0.5f - coinSide * 0.5f, coinSide, coinSide)
                            : new RectF(pen, top, adv, lineHeight);
                        g.Line = l;
                        g.CharIndex = it.CharIndex;
                        g.SourceIndex = it.Source;
                    }
                }
                pen += adv;
            }
            if (dots)
            {
                face?.Require('.');
                bool show = visible >= KeptCharCount;
                float dot = _font.AdvanceEm('.') * size;
                float dotJoin = _font.KernEm('.', '.') * size + _charSpacing;
                if (span.End > span.Start) pen += EllipsisJoin(size, l);
                for (int d = 0; d < 3; d++)
                {
                    if (d > 0) pen += dotJoin;
                    if (show)
                    {
                        ref var g = ref NewGlyph();
                        g.Codepoint = '.';
                        g.X = pen;
                        g.Y = baseline;
                        g.Size = size;
                        g.Advance = dot;
                        g.Color = lastColor;
                        g.Box = new RectF(pen, top, dot, lineHeight);
                        g.Line = l;
                        g.CharIndex = -1;
                        g.SourceIndex = -1;
                    }
                    pen += dot;
                }
            }
            line.GlyphCount = _glyphCount - line.FirstGlyph;
        }
        Width = widest;
        Height = _lineCount * lineHeight + (_lineCount - 1) * _lineSpacing;
    }


    // Kerning and spacing between the last kept item of line l and the first dot.
    float EllipsisJoin(float size, int l)
    {
        ref var last = ref _items[_spans[l].End - 1];
        return (last.IsCoin ? 0 : _font.KernEm(last.Codepoint, '.') * size) + _charSpacing;
    }

    ref PlacedGlyph NewGlyph()
    {
        if (_glyphCount == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
        ref var g = ref _glyphs[_glyphCount++];
        g = default;
        return ref g;
    }

    /// <summary>
    /// The source text broken the way this layout breaks it: a '\n' at every wrap, the spaces swallowed at a wrap
    /// left out, markup kept, lines past the limits dropped and "..." added where an ellipsis ends the text.
    /// Laid out again without a width, it prints the same lines. Builds the layout as a side effect; allocates.
    /// </summary>
    public string Wrap(string text, TextSettings settings)
    {
        text ??= "";
        Build(text.AsSpan(), settings, null, true);
        var sb = new StringBuilder(text.Length + 8);
        int pos = 0;
        for (int l = 0; l < _spanCount; l++)
        {
            ref var span = ref _spans[l];
            if (l > 0)
            {
                ref var prev = ref _spans[l - 1];
                for (int k = prev.End; k < span.Start; k++)
                {
                    ref var gap = ref _items[k];
                    sb.Append(text, pos, gap.Source - pos);
                    pos = gap.Source + gap.SourceLength;
                    if (gap.IsNewLine) sb.Append('\n');
                }
                if (prev.Wrapped) sb.Append('\n');
            }
            if (span.End > span.Start)
            {
                ref var last = ref _items[span.End - 1];
                int end = last.Source + last.SourceLength;
                sb.Append(text, pos, end - pos);
                pos = end;
            }
        }
        if (Truncated)
        {
            if (_ellipsis) sb.Append("...");
            return sb.ToString();
        }
        if (_spanCount > 0)
        {
            for (int k = _spans[_spanCount - 1].End; k < _itemCount; k++)
            {
                ref var gap = ref _items[k];
                sb.Append(text, pos, gap.Source - pos);
                pos = gap.Source + gap.SourceLength;
                if (gap.IsNewLine) sb.Append('\n');
            }
        }
        sb.Append(text, pos, text.Length - pos);
        return sb.ToString();
    }
}
