using System.Buffers.Binary;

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

    public static bool TryParse(ReadOnlySpan<byte> data, out FontVMetrics metrics)
    {
        metrics = default;
        if (data.Length < 12) return false;
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        // 0x00010000 TrueType, 'OTTO' CFF, 'true' old Apple TrueType.
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565) return false;
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        int head = -1, hhea = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > data.Length) return false;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(data[rec..]);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 8)..]);
            if (offset > int.MaxValue) return false;
            if (tag == 0x68656164) head = (int)offset;       // 'head'
            else if (tag == 0x68686561) hhea = (int)offset;  // 'hhea'
        }
        if (head < 0 || hhea < 0 || head + 20 > data.Length || hhea + 8 > data.Length) return false;
        int upem = BinaryPrimitives.ReadUInt16BigEndian(data[(head + 18)..]);
        int asc = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 4)..]);
        int desc = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 6)..]);
        if (upem < 16 || asc - desc <= 0) return false;
        metrics = new FontVMetrics(upem, asc, desc);
        return true;
    }
}
