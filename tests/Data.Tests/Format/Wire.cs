/*
 * Reads and builds the tagged binary format of the records without going through the serializer
 * under test, so that tests have an independent view of the bytes. Fields splits one level into
 * its entries, and Numbers, Sub and OwnLevelFields are built on it; nested records stay as raw
 * payloads until a caller passes them back in. In the other direction Key and Varint form the
 * pieces from which VarintField and LenField make whole fields.
 */
using System.Globalization;

namespace Vorn.Data.Tests.Format;

/// <summary>Small helpers for looking at record bytes in tests: hex text and a flat field listing.</summary>
internal static class Wire
{
    /// <summary>
    /// One instance serves all tests that import this class. xUnit runs test classes in parallel by
    /// default, so it can be called from several threads at once.
    /// </summary>
    internal static readonly VornDataSerializer Codec = new();

    internal static byte[] Hex(string text)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Select(p => byte.Parse(p, NumberStyles.HexNumber, CultureInfo.InvariantCulture)).ToArray();
    }

    internal static string ToHex(byte[] bytes) => string.Join(" ", bytes.Select(b => b.ToString("X2", CultureInfo.InvariantCulture)));

    /// <summary>
    /// Payload is null for a varint field. For a length-delimited field Value holds the length.
    /// </summary>
    internal readonly record struct Field(int Number, int WireType, ulong Value, byte[] Payload);

    /// <summary>The fields of one level, in the order they stand (length-delimited payloads kept whole).</summary>
    internal static List<Field> Fields(byte[] data)
    {
        var fields = new List<Field>();
        int pos = 0;
        while (pos < data.Length)
        {
            // The key packs both parts: 26 is field 3 (26 >> 3) with wire type 2 (26 & 7).
            ulong key = Varint(data, ref pos);
            int number = (int)(key >> 3);
            int wire = (int)(key & 7);
            switch (wire)
            {
                case 0:
                    fields.Add(new Field(number, wire, Varint(data, ref pos), null));
                    break;
                case 5:
                    // BitConverter does not move the position, so each fixed-width case steps over
                    // its bytes itself.
                    fields.Add(new Field(number, wire, BitConverter.ToUInt32(data, pos), data[pos..(pos + 4)]));
                    pos += 4;
                    break;
                case 1:
                    fields.Add(new Field(number, wire, BitConverter.ToUInt64(data, pos), data[pos..(pos + 8)]));
                    pos += 8;
                    break;
                case 2:
                    int len = (int)Varint(data, ref pos);
                    fields.Add(new Field(number, wire, (ulong)len, data[pos..(pos + len)]));
                    pos += len;
                    break;
                default:
                    // Group markers and undefined types end up here, since without a known size
                    // the next key cannot be found.
                    throw new InvalidOperationException("wire type " + wire);
            }
        }
        return fields;
    }

    /// <summary>
    /// A repeated field is listed once per occurrence, in stored order.
    /// </summary>
    internal static int[] Numbers(byte[] data) => Fields(data).Select(f => f.Number).ToArray();

    /// <summary>The payload of the one field with this number.</summary>
    internal static byte[] Sub(byte[] data, int number) => Fields(data).Single(f => f.Number == number).Payload;

    /// <summary>The field numbers of a row's own level: its subtype fields (100 and up) followed down to the last.</summary>
    internal static List<int> OwnLevelFields(byte[] record)
    {
        while (true)
        {
            var fields = Fields(record);
            var subtype = fields.FirstOrDefault(f => f.Number >= 100 && f.WireType == 2);
            // With no subtype field left, FirstOrDefault returns a default struct, whose Payload
            // is null. An empty subtype field has an empty array instead, so the loop still
            // descends and returns an empty list.
            if (subtype.Payload == null)
                return fields.Select(f => f.Number).ToList();
            record = subtype.Payload;
        }
    }

    private static ulong Varint(byte[] data, ref int pos)
    {
        ulong result = 0;
        int shift = 0;
        while (true)
        {
            byte b = data[pos++];
            // Seven bits per byte, lowest group first: AC 02 gives 44 + (2 << 7) = 300.
            result |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
                return result;
            shift += 7;
        }
    }

    // ---- building records by hand

    internal static byte[] Varint(ulong value)
    {
        var bytes = new List<byte>();
        while (value >= 0x80)
        {
            // The cast keeps the low eight bits, and the top one marks that more follow. 300
            // becomes AC, then 02; zero skips the loop and is written as a single 00.
            bytes.Add((byte)(value | 0x80));
            value >>= 7;
        }
        bytes.Add((byte)value);
        return bytes.ToArray();
    }

    internal static byte[] Key(int number, int wire) => Varint((ulong)(number << 3 | wire));

    /// <summary>
    /// A negative value turns into a huge unsigned one and takes ten bytes, as for the batch state
    /// of -1.
    /// </summary>
    internal static byte[] VarintField(int number, long value) => Key(number, 0).Concat(Varint((ulong)value)).ToArray();

    internal static byte[] LenField(int number, params byte[][] content)
    {
        // The body is joined first because its byte length must precede it. With no content the
        // field is still written, with length 0.
        var body = content.SelectMany(c => c).ToArray();
        return Key(number, 2).Concat(Varint((ulong)body.Length)).Concat(body).ToArray();
    }

    internal static byte[] Cat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();
}
