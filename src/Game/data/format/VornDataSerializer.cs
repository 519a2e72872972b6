using Google.Protobuf;
using VornData;

/// <summary>
/// The record codec: writes and reads every stored record (store files, options, cloud-save records,
/// promo replies) in our protocol-buffer record format. The writers and readers are generated from the
/// [VornRecord] / [VornField] / [VornSubtype] attributes of the data classes; this part holds the
/// top-level calls and the type-key registry.
/// <para>
/// Keeps no state between calls, so one instance serves every thread. Damaged or hostile bytes, and
/// records that cannot be stored, end in a <see cref="VornDataException"/>; nothing read or written by
/// a failed call is to be used.
/// </para>
/// </summary>
public sealed partial class VornDataSerializer
{
    /// <summary>Record class to the key of the writer and reader a top-level record of it goes through.</summary>
    private static readonly Dictionary<Type, int> knownTypes = CreateKnownTypes();

    internal static IReadOnlyDictionary<Type, int> KnownTypes => knownTypes;

    // kKeyCount, the number of keys, comes with the generated part, from the same table as the keys.

    /// <summary>The key the registry holds for the class, or -1 when the class cannot be a top-level record.</summary>
    public int GetKeyImpl(Type type) => type != null && knownTypes.TryGetValue(type, out var key) ? key : -1;

    // ------------------------------------------------------------------ key level

    /// <summary>Runs the writer of one key on the value; a key outside 0 to 82 writes nothing.</summary>
    public void Serialize(int key, object value, CodedOutputStream writer)
    {
        if ((uint)key >= kKeyCount)
            return;
        if (value == null)
            throw new VornDataException("nothing to write: the record is null");
        var sizes = VornSizes.Rent();
        try
        {
            MeasureKey(key, value, sizes);
            WriteKey(key, value, writer, sizes);
        }
        catch (CodedOutputStream.OutOfSpaceException e)
        {
            throw new VornDataException("the output has no room for the record", value.GetType().Name, 0, e);
        }
        finally
        {
            VornSizes.Return(sizes);
        }
    }

    /// <summary>
    /// Runs the reader of one key over the rest of the input (up to its current limit), into
    /// <paramref name="value"/> when given. A key outside 0 to 82 reads nothing and returns null.
    /// </summary>
    public object Deserialize(int key, object value, CodedInputStream reader)
    {
        if ((uint)key >= kKeyCount)
            return null;
        try
        {
            return ReadKey(key, value, new VornReader(reader));
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new VornDataException("truncated or malformed data (" + e.Message + ")", null, 0, e);
        }
    }

    // ------------------------------------------------------------------ top level

    /// <summary>Writes a record of any registered class; the bytes are the whole record, with no length prefix.</summary>
    public byte[] Serialize(object record)
    {
        if (record == null)
            throw new VornDataException("nothing to write: the record is null");
        int key = GetKeyImpl(record.GetType());
        if (key < 0)
            throw new VornDataException("unexpected type " + record.GetType().FullName + ": it is not a stored record class");
        var sizes = VornSizes.Rent();
        try
        {
            int size = MeasureKey(key, record, sizes);
            var bytes = new byte[size];
            var output = new CodedOutputStream(bytes);
            WriteKey(key, record, output, sizes);
            if (output.SpaceLeft != 0)
                VornFail.ChangedWhileWriting(record.GetType().Name, 0);
            return bytes;
        }
        catch (CodedOutputStream.OutOfSpaceException e)
        {
            throw new VornDataException("the record changed while it was being written", record.GetType().Name, 0, e);
        }
        finally
        {
            VornSizes.Return(sizes);
        }
    }

    /// <summary>Writes a record to the stream (the stream then holds exactly the record's bytes after its position).</summary>
    public void Serialize(Stream output, object record)
    {
        var bytes = Serialize(record);
        output.Write(bytes, 0, bytes.Length);
    }

    /// <summary>
    /// Reads the whole stream as a record of <paramref name="type"/>. With <paramref name="value"/> the bytes are
    /// merged into that instance; the instance the read ended with is returned (it can be a more derived one).
    /// </summary>
    public object Deserialize(Stream input, object value, Type type)
    {
        if (input == null)
            throw new ArgumentNullException(nameof(input));
        if (input is MemoryStream ms && ms.TryGetBuffer(out var segment))
        {
            int start = (int)ms.Position;
            ms.Position = ms.Length;
            return Read(segment.Array, segment.Offset + start, segment.Count - start, value, type);
        }
        using var copy = new MemoryStream();
        input.CopyTo(copy);
        return Read(copy.GetBuffer(), 0, (int)copy.Length, value, type);
    }

    /// <summary>Reads the bytes as one record of <paramref name="type"/>, merging into <paramref name="value"/> when given.</summary>
    public object Deserialize(byte[] data, object value, Type type)
    {
        if (data == null)
            throw new ArgumentNullException(nameof(data));
        return Read(data, 0, data.Length, value, type);
    }

    public T Deserialize<T>(byte[] data) where T : class => (T)Deserialize(data, null, typeof(T));

    /// <summary>Merges the bytes into an existing record; returns the instance the read ended with.</summary>
    public T Merge<T>(byte[] data, T instance) where T : class => (T)Deserialize(data, instance, typeof(T));

    private object Read(byte[] buffer, int offset, int count, object value, Type type)
    {
        int key = GetKeyImpl(type);
        if (key < 0)
            throw new VornDataException("unexpected type " + (type?.FullName ?? "null") + ": it is not a stored record class");
        try
        {
            var input = new CodedInputStream(buffer, offset, count);
            // The record ends with the data: every length prefix that runs past it fails at once.
            var result = ReadKey(key, value, new VornReader(input, count));
            // A row class reads through Meta, which may hold any row: hand back only what was asked for.
            if (result != null && !type.IsInstanceOfType(result))
                VornFail.UnexpectedRecord(type.Name, 0, type.Name, result);
            return result;
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new VornDataException("truncated or malformed data (" + e.Message + ")", type.Name, 0, e);
        }
    }
}
