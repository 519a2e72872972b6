using Raylib_cs;
using Vorn.Platform.Rendering;

namespace Vorn.Platform.Raylib;

/// <summary>
/// One rasterised glyph atlas per font face, rebuilt when the face's codepoint set grows. Glyphs are rasterised
/// once at a generous size and scaled down with bilinear filtering.
/// </summary>
internal sealed class FontCache : IDisposable
{
    public const int BaseSize = 64;

    internal sealed class Entry
    {
        public Font Font;
        public int Version = -1;
        public bool Owned;
        /// <summary>Rasteriser size per pixel-per-em of our commands.</summary>
        public float SizePerEm = 1f;
        /// <summary>Distance from the top of raylib's glyph box to the baseline, per rasteriser size unit.</summary>
        public float BaselinePerSize = 0.8f;
        public bool MetricsFailed;
        /// <summary>The face's vertical metrics, read once (the atlas is rebuilt each time the face needs new glyphs).</summary>
        public FontVMetrics? Metrics;
    }

    Entry[] _entries = new Entry[4];

    public Entry Get(FontFace face)
    {
        if (face.Id >= _entries.Length) Array.Resize(ref _entries, Math.Max(face.Id + 1, _entries.Length * 2));
        var e = _entries[face.Id] ??= new Entry();
        if (e.Version != face.Version) Load(face, e);
        return e;
    }

    void Load(FontFace face, Entry e)
    {
        e.Version = face.Version;
        if (e.Owned)
        {
            // The previous atlas may still be referenced by glyphs waiting in the batch.
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.UnloadFont(e.Font);
            e.Owned = false;
        }
        if (face.Path == null || e.MetricsFailed)
        {
            UseDefault(e);
            return;
        }
        // The layout's own metrics of the face when it has them, else the file's.
        if (e.Metrics == null)
        {
            var lm = face.Metrics;
            if (lm != null && !lm.IsFallback && lm.UnitsPerEm > 0 && lm.Ascender - lm.Descender > 0)
                e.Metrics = new FontVMetrics(lm.UnitsPerEm, lm.Ascender, lm.Descender);
            else if (FontVMetrics.TryRead(face.Path, out var read))
                e.Metrics = read;
            else
            {
                PlatformLog.Warning($"render: cannot read font '{face.Path}'; drawing its text in the built-in font");
                e.MetricsFailed = true;
                UseDefault(e);
                return;
            }
        }
        var m = e.Metrics.Value;
        // ASCII, Latin-1 and the common typographic marks are always loaded, so ordinary accented names
        // and prices never make the atlas rebuild mid-game; anything rarer is added as texts ask for it.
        var codepoints = new SortedSet<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 160; c < 256; c++) codepoints.Add(c);
        foreach (int c in new[] { 0x20AC, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022 }) codepoints.Add(c);
        foreach (int c in face.Codepoints) if (c >= 32) codepoints.Add(c);
        var array = codepoints.ToArray();
        var font = Raylib_cs.Raylib.LoadFontEx(face.Path, BaseSize, array, array.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.BaseSize != BaseSize)
        {
            PlatformLog.Warning($"render: font '{face.Path}' did not load; drawing its text in the built-in font");
            if (font.Texture.Id != 0 && font.Texture.Id != Raylib_cs.Raylib.GetFontDefault().Texture.Id) Raylib_cs.Raylib.UnloadFont(font);
            e.MetricsFailed = true;
            UseDefault(e);
            return;
        }
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        e.Font = font;
        e.Owned = true;
        e.SizePerEm = (float)(m.Ascender - m.Descender) / m.UnitsPerEm;
        // The rasteriser puts the baseline at the ascent scaled to the pixel height, cut to whole pixels.
        float baselineAtBase = (int)((float)m.Ascender * BaseSize / (m.Ascender - m.Descender));
        e.BaselinePerSize = baselineAtBase / BaseSize;
    }

    static void UseDefault(Entry e)
    {
        e.Font = Raylib_cs.Raylib.GetFontDefault();
        e.Owned = false;
        // The built-in font is drawn at the size given; its baseline sits at about 4/5 of the glyph box.
        e.SizePerEm = 1f;
        e.BaselinePerSize = 0.8f;
    }

    public void Dispose()
    {
        foreach (var e in _entries)
            if (e is { Owned: true }) Raylib_cs.Raylib.UnloadFont(e.Font);
        _entries = new Entry[4];
    }
}
