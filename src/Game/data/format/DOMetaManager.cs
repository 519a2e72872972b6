namespace VornData;

/// <summary>
/// The record that fills one store file: the store's id counter, the content version its rows were
/// patched to, and the rows in store order (each a whole Meta record with its subtype chain).
/// </summary>
[VornRecord]
public class DOMetaManager<T> where T : Meta
{
    public DOMetaManager()
    {
        versionNumber = 0;
        array = null;
        nextUniqueId = 0;
    }

    [VornField(1)] public int nextUniqueId;

    [VornField(2)] public int versionNumber;

    /// <summary>The rows. A null row is a bug in the caller and fails the write rather than vanishing.</summary>
    [VornField(3, NoNullElements = true)] public List<T> array;
}
