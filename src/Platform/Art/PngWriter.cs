/*
 * Builds a complete PNG in memory. Encode lays out the pixel rows, compresses them as one zlib
 * stream, then writes the signature and has Chunk add the header, data and end chunks in that
 * order. Chunk frames each payload with its length and a checksum from Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Vorn.Platform.Rendering;

namespace Vorn.Platform.Art;

/// <summary>Writes an <see cref="Image"/> as an RGBA PNG, so generated art can be looked at without a window.</summary>
public static class PngWriter
{
    public static byte[] Encode(Image image)
    {
        // Each row has one extra leading byte, PNG's filter type, left at 0 for no filtering; a
        // row 2 pixels wide takes 9 bytes.
        var raw = new byte[(image.Width * 4 + 1) * image.Height];
        for (int y = 0; y < image.Height; y++)
            Buffer.BlockCopy(image.Pixels, y * image.Width * 4, raw, y * (image.Width * 4 + 1) + 1, image.Width * 4);
        using var packed = new MemoryStream();
        // Disposing the zlib stream writes out its last data and trailer, so this must finish
        // before packed is read.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), image.Height);
        ihdr[8] = 8; ihdr[9] = 6; // 8-bit RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers type and data but not the length; the state runs through both calls
        // and is inverted once at the end.
        uint crc = Crc(head[4..], 0xFFFFFFFF);
        crc = Crc(data, crc) ^ 0xFFFFFFFF;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    static uint Crc(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }
}
