/*
 * Tests the reading of vertical font metrics without a real font file. Font builds a tiny
 * big-endian table file in memory whose parameters default to valid values, so a test can spoil
 * one field and leave the rest sound. One test checks the parsed numbers and the pixel size
 * derived from them; the other expects false, not an exception, for broken input.
 */
using System.Buffers.Binary;
using Vorn.Platform.Raylib;

namespace Vorn.Backend.Tests;

public class FontVMetricsTests
{
    /// <summary>The smallest font file the reader needs: a table directory with head and hhea.</summary>
    static byte[] Font(uint magic = 0x00010000, int upem = 2048, short asc = 1901, short desc = -483)
    {
        // 134 bytes: a 12-byte header, two 16-byte directory records, the head table at 44 and
        // hhea at 98. The checksums stay zero, so parsing must not depend on them.
        var b = new byte[12 + 32 + 54 + 36];
        BinaryPrimitives.WriteUInt32BigEndian(b, magic);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4), 2);
        int head = 12 + 32, hhea = head + 54;
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(12), 0x68656164);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), (uint)head);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(24), 54);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(28), 0x68686561);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(36), (uint)hhea);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(40), 36);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(head + 12), 0x5F0F3CF5);   // the head table's magic number
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(head + 18), (ushort)upem);
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(hhea + 4), asc);
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(hhea + 6), desc);
        return b;
    }

    [Fact]
    public void Reads_the_vertical_metrics_and_converts_em_sizes()
    {
        Assert.True(FontVMetrics.TryParse(Font(), out var m));
        Assert.Equal(new FontVMetrics(2048, 1901, -483), m);
        // 2048 units per em at 20 px/em: the ascender-to-descender height is 2384 units = 23.28 px.
        Assert.Equal(23.28125f, m.RasterSize(20), 3);
    }

    [Fact]
    public void Damaged_files_are_refused()
    {
        Assert.False(FontVMetrics.TryParse(Font(magic: 0x12345678), out _));
        Assert.False(FontVMetrics.TryParse(Font(upem: 0), out _));
        // Ascender minus descender is -10 here, so there is no positive height.
        Assert.False(FontVMetrics.TryParse(Font(asc: -10, desc: 0), out _));
        // Cut at 60, the data keeps the whole directory but ends inside the head table, before
        // units per em at byte 62.
        Assert.False(FontVMetrics.TryParse(Font().AsSpan(0, 60), out _));
        Assert.False(FontVMetrics.TryParse(Array.Empty<byte>(), out _));
        Assert.False(FontVMetrics.TryRead(Path.Combine(Path.GetTempPath(), "no-such-font-" + Guid.NewGuid() + ".ttf"), out _));
    }
}
