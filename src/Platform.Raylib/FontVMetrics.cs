using Vorn.Platform.Text;

namespace Vorn.Platform.Raylib;

/// <summary>
/// The vertical metrics of a TrueType file (head.unitsPerEm, hhea ascender/descender). Our draw commands give
/// glyph sizes in pixels per em with the pen on the baseline; the rasteriser sizes fonts by ascender-to-descender
/// height and places glyphs from the top of the line, so these three numbers convert one into the other.
/// </summary>
public readonly record struct FontVMetrics(int UnitsPerEm, int Ascender, int Descender)
{
    /// <summary>The rasteriser's size for a glyph of <paramref name="pixelsPerEm"/>.</summary>
    public float RasterSize(float pixelsPerEm) => pixelsPerEm * (Ascender - Descender) / UnitsPerEm;

    /// <summary>Reads the metrics; false when the file is missing or not a TrueType/OpenType font.</summary>
    public static bool TryRead(string path, out FontVMetrics metrics)
    {
        metrics = default;
        try
        {
            if (path == null || !File.Exists(path)) return false;
            return TryParse(File.ReadAllBytes(path), out metrics);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>The metrics of font bytes, read by the text engine's font reader; false when they are not a usable font.</summary>
    public static bool TryParse(ReadOnlySpan<byte> data, out FontVMetrics metrics)
    {
        metrics = default;
        if (!TtfReader.TryReadVerticalMetrics(data, out int upem, out int asc, out int desc, out _)) return false;
        metrics = new FontVMetrics(upem, asc, desc);
        return true;
    }
}
