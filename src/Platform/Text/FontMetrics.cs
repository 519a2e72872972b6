namespace Vorn.Platform.Text;

/// <summary>
/// Horizontal and vertical metrics of one font, read from its TrueType/OpenType file (or the fixed fallback used
/// with the backend's built-in font). Everything the layout needs to place glyphs exactly the same way headless
/// and in the window. Sizes are pixels per em; results are pixels. Immutable once built, so reads are thread-safe.
/// </summary>
public sealed class FontMetrics
{
    // Codepoint -> glyph index for the Basic Multilingual Plane, filled from the chosen cmap subtable.
    readonly ushort[] _bmp;
    // Codepoints above U+FFFF: sorted groups (start, end, first glyph), from a format 12 subtable.
    readonly uint[] _astralStart, _astralEnd, _astralGlyph;
    readonly ushort[] _advances;           // one per glyph (hmtx, the last advance repeated)
    readonly uint[] _kernKeys;             // (left glyph << 16 | right glyph), sorted
    readonly short[] _kernValues;
    readonly float _fixedAdvanceEm;        // fallback only
    readonly float _xHeightUnits;

    public string Path { get; }
    public bool IsFallback { get; }
    public int UnitsPerEm { get; }
    /// <summary>Font units above the baseline (hhea ascender).</summary>
    public int Ascender { get; }
    /// <summary>Font units below the baseline, negative as stored in the file (hhea descender).</summary>
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount { get; }
    public bool HasKerning => _kernKeys != null && _kernKeys.Length > 0;

    /// <summary>
    /// Metrics for the backend's built-in font when no TTF can be had: every glyph 0.6 em wide, lines 1.2 em,
    /// no kerning. Printable ASCII and Latin-1 count as present.
    /// </summary>
    public static FontMetrics Fallback { get; } = new(0.6f);

    FontMetrics(float fixedAdvanceEm)
    {
        IsFallback = true;
        UnitsPerEm = 1000;
        Ascender = 950;
        Descender = -250;
        LineGap = 0;
        GlyphCount = 0;
        _fixedAdvanceEm = fixedAdvanceEm;
        _xHeightUnits = 500;
    }

    internal FontMetrics(string path, int unitsPerEm, int ascender, int descender, int lineGap, ushort[] bmp,
        uint[] astralStart, uint[] astralEnd, uint[] astralGlyph, ushort[] advances, uint[] kernKeys, short[] kernValues,
        float xHeightUnits)
    {
        Path = path;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        GlyphCount = advances.Length;
        _bmp = bmp;
        _astralStart = astralStart;
        _astralEnd = astralEnd;
        _astralGlyph = astralGlyph;
        _advances = advances;
        _kernKeys = kernKeys;
        _kernValues = kernValues;
        _xHeightUnits = xHeightUnits > 0 ? xHeightUnits : unitsPerEm * 0.5f;
    }

    /// <summary>The glyph index of a codepoint; 0 (the font's missing-glyph box) when the font lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (IsFallback || codepoint < 0) return 0;
        if (codepoint <= 0xFFFF) return _bmp[codepoint];
        if (_astralStart == null) return 0;
        uint cp = (uint)codepoint;
        int lo = 0, hi = _astralStart.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (cp < _astralStart[mid]) hi = mid - 1;
            else if (cp > _astralEnd[mid]) lo = mid + 1;
            else
            {
                uint g = _astralGlyph[mid] + (cp - _astralStart[mid]);
                return g < (uint)GlyphCount ? (int)g : 0;
            }
        }
        return 0;
    }

    public bool HasGlyph(int codepoint)
    {
        if (IsFallback) return codepoint is >= 32 and <= 126 or >= 160 and <= 255;
        return GlyphIndex(codepoint) != 0;
    }

    /// <summary>Advance width in ems (font units over units per em).</summary>
    internal float AdvanceEm(int codepoint)
    {
        if (IsFallback) return _fixedAdvanceEm;
        return _advances[GlyphIndex(codepoint)] / (float)UnitsPerEm;
    }

    /// <summary>Advance width of a glyph (not a codepoint) in ems.</summary>
    internal float GlyphAdvanceEm(int glyph) => IsFallback ? _fixedAdvanceEm : _advances[glyph] / (float)UnitsPerEm;

    /// <summary>Kerning between two codepoints in ems; 0 without a pair.</summary>
    internal float KernEm(int left, int right) => HasKerning ? GlyphKernEm(GlyphIndex(left), GlyphIndex(right)) : 0;

    /// <summary>Kerning between two glyphs in ems; 0 without a pair.</summary>
    internal float GlyphKernEm(int l, int r)
    {
        if (l == 0 || r == 0 || !HasKerning) return 0;
        uint key = (uint)l << 16 | (uint)r;
        int i = Array.BinarySearch(_kernKeys, key);
        return i >= 0 ? _kernValues[i] / (float)UnitsPerEm : 0;
    }

    public float Advance(int codepoint, float size) => AdvanceEm(codepoint) * size;

    /// <summary>The pair adjustment in pixels (usually negative); 0 when the font has no pair for them.</summary>
    public float Kerning(int left, int right, float size) => KernEm(left, right) * size;

    /// <summary>Pixels from the baseline up to the top of a line.</summary>
    public float Ascent(float size) => Ascender * size / UnitsPerEm;

    /// <summary>Pixels from the baseline down to the bottom of a line (positive).</summary>
    public float Descent(float size) => -Descender * size / UnitsPerEm;

    /// <summary>Baseline-to-baseline distance: ascent, descent and the font's line gap.</summary>
    public float LineHeight(float size) => (Ascender - Descender + LineGap) * size / UnitsPerEm;

    /// <summary>Height of a lower-case x above the baseline, in pixels.</summary>
    public float XHeight(float size) => _xHeightUnits * size / UnitsPerEm;
}
