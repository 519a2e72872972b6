namespace VornData;

/// <summary>
/// The sizes of the nested records of one write. The measuring pass reserves a slot for every nested
/// record in the order it meets them and fills it in; the writing pass meets them in the same order and
/// takes the sizes back for the length prefixes. One instance is kept per thread for reuse.
/// </summary>
internal sealed class VornSizes
{
    [ThreadStatic] private static VornSizes t_spare;

    private int[] _sizes = new int[256];
    private int _count;
    private int _cursor;

    internal static VornSizes Rent()
    {
        var s = t_spare ?? new VornSizes();
        t_spare = null; // a nested rent (copying a record in mid-read) gets its own
        s._count = 0;
        s._cursor = 0;
        return s;
    }

    internal static void Return(VornSizes s)
    {
        if (s._sizes.Length <= 1 << 20)
            t_spare = s;
    }

    internal int Reserve()
    {
        if (_count == _sizes.Length)
            Array.Resize(ref _sizes, _sizes.Length * 2);
        return _count++;
    }

    internal void Set(int slot, int size) => _sizes[slot] = size;

    internal int Next()
    {
        if (_cursor >= _count)
            VornFail.ChangedWhileWriting(null, 0);
        return _sizes[_cursor++];
    }

    /// <summary>A nested record came out at another size than measured: something changed it meanwhile.</summary>
    internal void CheckWritten(long written, int measured, string record, int field)
    {
        if (written != measured)
            VornFail.ChangedWhileWriting(record, field);
    }
}
