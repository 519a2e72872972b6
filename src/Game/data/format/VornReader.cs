using System.Runtime.CompilerServices;
using Google.Protobuf;

namespace VornData;

/// <summary>
/// One read in progress: the protocol-buffer input with the wire-form rules of our records on top
/// (which wire types a member accepts, bool and int bounds, how deep records may nest).
/// Also holds the few fixed-shape pieces the generated code shares: map entries and enum records.
/// </summary>
internal sealed class VornReader
{
    /// <summary>
    /// The deepest nesting of length-delimited records that a read accepts. The model's own records nest
    /// less than half as deep (a cloud-save header holding a player with a queued batch and its workers);
    /// anything deeper is hostile or damaged and must not run the reader's recursion into the ground.
    /// </summary>
    internal const int kMaxNesting = 24;

    internal readonly CodedInputStream Input;
    private int _depth;

    /// <summary>Where the record being read ends (an input position); fields must stop exactly there.</summary>
    private long _end;

    /// <param name="input">The input, positioned at the record's first field.</param>
    /// <param name="length">The record's length in bytes; -1 when it runs to the end of the input.</param>
    internal VornReader(CodedInputStream input, long length = -1)
    {
        Input = input;
        _end = length < 0 ? long.MaxValue : input.Position + length;
    }

    /// <summary>The next field's key, or 0 at the end of the record being read.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal uint NextTag()
    {
        long position = Input.Position;
        if (position < _end)
            return Input.ReadTag();
        if (position > _end)
            VornFail.Raise("a field runs past the end of its record");
        return 0;
    }

    /// <summary>True while the packed run being read has bytes left.</summary>
    internal bool InPacked
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Input.Position < _end;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int ReadInt(uint tag)
    {
        if ((tag & 7) == 0)
        {
            long v = Input.ReadInt64();
            if (v < int.MinValue || v > int.MaxValue)
                VornFail.Raise("varint " + v + " does not fit an int");
            return (int)v;
        }
        return ReadIntSlow(tag);
    }

    private int ReadIntSlow(uint tag)
    {
        switch (tag & 7)
        {
            case 5:
                return unchecked((int)Input.ReadFixed32());
            case 1:
            {
                long v = unchecked((long)Input.ReadFixed64());
                if (v < int.MinValue || v > int.MaxValue)
                    VornFail.Raise("fixed64 " + v + " does not fit an int");
                return (int)v;
            }
            default:
                WrongWire(tag, "a number");
                return 0;
        }
    }

    internal int ReadPackedInt()
    {
        long v = Input.ReadInt64();
        if (v < int.MinValue || v > int.MaxValue)
            VornFail.Raise("varint " + v + " does not fit an int");
        return (int)v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool ReadBool(uint tag)
    {
        ulong v;
        switch (tag & 7)
        {
            case 0:
                v = Input.ReadUInt64();
                break;
            case 5:
                v = Input.ReadFixed32();
                break;
            case 1:
                v = Input.ReadFixed64();
                break;
            default:
                WrongWire(tag, "a bool");
                return false;
        }
        if (v > 1)
            VornFail.Raise("bool value " + v + " is neither 0 nor 1");
        return v == 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal float ReadFloat(uint tag)
    {
        if ((tag & 7) == 5)
            return Input.ReadFloat();
        if ((tag & 7) == 1)
        {
            double d = Input.ReadDouble();
            if (double.IsFinite(d) && Math.Abs(d) > float.MaxValue)
                VornFail.Raise("double " + d + " is out of a float's range");
            return (float)d;
        }
        WrongWire(tag, "a float");
        return 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal string ReadString(uint tag)
    {
        if ((tag & 7) != 2)
            WrongWire(tag, "a string");
        return Input.ReadString();
    }

    internal byte[] ReadBytes(uint tag)
    {
        if ((tag & 7) != 2)
            WrongWire(tag, "bytes");
        return Input.ReadBytes().ToByteArray();
    }

    /// <summary>Enters a length-delimited record; returns the end to restore with <see cref="EndNested"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal long BeginNested(uint tag)
    {
        if ((tag & 7) != 2)
            WrongWire(tag, "a record");
        if (++_depth > kMaxNesting)
            VornFail.Raise("records nest deeper than " + kMaxNesting + " levels");
        return EnterLength();
    }

    private long EnterLength()
    {
        int length = Input.ReadLength();
        long end = Input.Position + length;
        if (length < 0 || end > _end)
            VornFail.Raise("a length of " + length + " runs past the end of its record");
        long outer = _end;
        _end = end;
        return outer;
    }

    /// <summary>Leaves a nested record; the nested reader stopped exactly at its end (<see cref="NextTag"/> checks).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void EndNested(long outerEnd)
    {
        _end = outerEnd;
        _depth--;
    }

    internal long BeginPacked() => EnterLength();

    internal void EndPacked(long outerEnd)
    {
        if (Input.Position != _end)
            VornFail.Raise("a packed value runs past the end of its field");
        _end = outerEnd;
    }

    /// <summary>Skips a field this level does not know, whatever its wire type.</summary>
    internal void Skip(uint tag)
    {
        switch (tag & 7)
        {
            case 0:
            case 1:
            case 2:
            case 3:
            case 5:
                Input.SkipLastField();
                break;
            case 4:
                VornFail.Raise("end of a group that never started");
                break;
            default:
                VornFail.Raise("wire type " + (tag & 7) + " does not exist");
                break;
        }
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static void WrongWire(uint tag, string what) =>
        VornFail.Raise("wire type " + (tag & 7) + " cannot hold " + what);

    // ------------------------------------------------------------ map entries {1 key, 2 value}

    internal void ReadMapEntry(uint tag, out int key, out int value)
    {
        long old = BeginNested(tag);
        key = 0;
        value = 0;
        ReadPairFields(ref key, ref value);
        EndNested(old);
    }

    private void ReadPairFields(ref int key, ref int value)
    {
        uint t;
        while ((t = NextTag()) != 0)
        {
            switch (t >> 3)
            {
                case 1:
                    key = ReadInt(t);
                    break;
                case 2:
                    value = ReadInt(t);
                    break;
                default:
                    Skip(t);
                    break;
            }
        }
    }

    /// <summary>A map entry read as a record of its own; fields it lacks keep the given pair's values.</summary>
    internal object ReadMapEntryRecord(object value)
    {
        var pair = value == null ? default : VornFail.CastPair(value);
        int key = pair.Key;
        int v = pair.Value;
        ReadPairFields(ref key, ref v);
        return new KeyValuePair<int, int>(key, v);
    }

    internal static int MapEntrySize(int key, int value) =>
        2 + CodedOutputStream.ComputeInt32Size(key) + CodedOutputStream.ComputeInt32Size(value);

    /// <summary>Writes one length-prefixed entry (the caller has written the field's key).</summary>
    internal static void WriteMapEntry(CodedOutputStream o, int key, int value)
    {
        o.WriteLength(MapEntrySize(key, value));
        o.WriteRawTag(0x08);
        o.WriteInt32(key);
        o.WriteRawTag(0x10);
        o.WriteInt32(value);
    }

    internal static int MeasureMapEntryRecord(KeyValuePair<int, int> pair) => MapEntrySize(pair.Key, pair.Value);

    internal static void WriteMapEntryRecord(CodedOutputStream o, KeyValuePair<int, int> pair)
    {
        o.WriteRawTag(0x08);
        o.WriteInt32(pair.Key);
        o.WriteRawTag(0x10);
        o.WriteInt32(pair.Value);
    }

    // ------------------------------------------------------------ stand-alone enumeration records {1 value}

    internal int ReadEnumRecord()
    {
        int v = 0;
        uint t;
        while ((t = NextTag()) != 0)
        {
            if (t >> 3 == 1)
                v = ReadInt(t);
            else
                Skip(t);
        }
        return v;
    }

    internal static int MeasureEnumRecord(int value) => 1 + CodedOutputStream.ComputeInt32Size(value);

    internal static void WriteEnumRecord(CodedOutputStream o, int value)
    {
        o.WriteRawTag(0x08);
        o.WriteInt32(value);
    }

    // ------------------------------------------------------------ appending to arrays

    internal static T[] Append<T>(T[] existing, List<T> more)
    {
        if (existing == null || existing.Length == 0)
            return more.ToArray();
        var joined = new T[existing.Length + more.Count];
        Array.Copy(existing, joined, existing.Length);
        more.CopyTo(joined, existing.Length);
        return joined;
    }

    internal static byte[] Append(byte[] existing, byte[] more)
    {
        if (existing == null)
            return more;
        var joined = new byte[existing.Length + more.Length];
        Buffer.BlockCopy(existing, 0, joined, 0, existing.Length);
        Buffer.BlockCopy(more, 0, joined, existing.Length, more.Length);
        return joined;
    }
}
