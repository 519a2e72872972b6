using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using VornData;

namespace Vorn.ContentBuilder;

/// <summary>
/// Turns a store's rows into the bytes the game loads: the store file record (rows in source order, the content
/// version and the next id) written by the game's own record codec and enciphered with the game's file cipher.
/// </summary>
public static class ContentCompiler
{
    /// <summary>The plain (not enciphered) store file record of the rows.</summary>
    public static byte[] Encode(StoreRows store, int versionNumber)
    {
        int nextId = 0;
        foreach (var row in store.Rows)
            if (row.id >= nextId)
                nextId = row.id + 1;
        return EncodeContainer(store.Info.RowType, store.Rows, versionNumber, nextId);
    }

    /// <summary>The store file as shipped: the encoded record, enciphered.</summary>
    public static byte[] Seal(byte[] plain) => new SimpleAES().EncryptBytes(plain);

    /// <summary>
    /// The fingerprint of a store's rows: SHA-256 of their encoding with version and next id left out, so it changes
    /// exactly when a stored value of some row changes (not with comments, layout or field order in the sources).
    /// </summary>
    public static string RowsHash(StoreRows store)
    {
        byte[] plain = EncodeContainer(store.Info.RowType, store.Rows, 0, 0);
        return Convert.ToHexString(SHA256.HashData(plain)).ToLowerInvariant();
    }

    /// <summary>Reads a shipped (enciphered) store file back into its container (for checks and tests).</summary>
    public static (int versionNumber, int nextUniqueId, List<Meta> rows) Open(Type rowType, byte[] sealedBytes)
    {
        byte[] plain = new SimpleAES().DecryptBytes(sealedBytes);
        return Decode(rowType, plain);
    }

    public static (int versionNumber, int nextUniqueId, List<Meta> rows) Decode(Type rowType, byte[] plain)
    {
        var containerType = typeof(DOMetaManager<>).MakeGenericType(rowType);
        object container = MetaHelper.PFSerializer.Deserialize(plain, null, containerType);
        var list = (IList)containerType.GetField("array").GetValue(container);
        int version = (int)containerType.GetField("versionNumber").GetValue(container);
        int next = (int)containerType.GetField("nextUniqueId").GetValue(container);
        return (version, next, list == null ? new List<Meta>() : list.Cast<Meta>().ToList());
    }

    static byte[] EncodeContainer(Type rowType, IReadOnlyCollection<Meta> rows, int version, int nextId)
    {
        var containerType = typeof(DOMetaManager<>).MakeGenericType(rowType);
        object container = Activator.CreateInstance(containerType);
        containerType.GetField("versionNumber").SetValue(container, version);
        containerType.GetField("nextUniqueId").SetValue(container, nextId);
        if (rows.Count > 0)
        {
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(rowType));
            foreach (var r in rows)
                list.Add(r);
            containerType.GetField("array").SetValue(container, list);
        }
        return MetaHelper.PFSerializer.Serialize(container);
    }

    /// <summary>
    /// Writes every value through the codec and reads it back: a value that does not survive storage (a field whose
    /// omission value reads back as something else, such as a reward chain pointing to 0) is reported with its row
    /// and field, since the game would see a different row than the source says.
    /// </summary>
    public static void CheckRoundTrip(StoreRows store, DiagnosticBag diagnostics)
    {
        foreach (var row in store.Rows)
        {
            Meta back;
            try
            {
                byte[] bytes = MetaHelper.PFSerializer.Serialize(row);
                back = (Meta)MetaHelper.PFSerializer.Deserialize(bytes, null, typeof(Meta));
            }
            catch (VornDataException e)
            {
                diagnostics.Add(new Diagnostic
                {
                    Severity = Severity.Error, Code = "VC190", Mark = store.SourceOf(row).Row, Store = store.Stem,
                    RowId = row.id, RowName = row.Name, Message = "cannot be stored: " + e.Message,
                });
                continue;
            }
            foreach (var (path, written, read) in Differences(row, back, ""))
            {
                diagnostics.Add(new Diagnostic
                {
                    Severity = Severity.Error, Code = "VC191", Mark = store.SourceOf(row).At(path), Store = store.Stem,
                    RowId = row.id, RowName = row.Name, Field = path,
                    Message = "the value " + Show(written) + " does not survive storage: the game reads it back as " + Show(read),
                });
            }
        }
    }

    static IEnumerable<(string path, object written, object read)> Differences(object a, object b, string prefix)
    {
        if (a == null || b == null)
        {
            if (!(a == null && b == null))
                yield return (prefix, a, b);
            yield break;
        }
        if (a.GetType() != b.GetType())
        {
            yield return (prefix, a.GetType().Name, b.GetType().Name);
            yield break;
        }
        var shape = RecordShape.Of(a.GetType());
        foreach (var m in shape.Members.Values.OrderBy(m => m.Name, StringComparer.Ordinal))
        {
            string path = prefix.Length == 0 ? m.Name : prefix + "." + m.Name;
            object va = m.Get(a), vb = m.Get(b);
            foreach (var d in ValueDifferences(va, vb, path))
                yield return d;
        }
    }

    static IEnumerable<(string, object, object)> ValueDifferences(object va, object vb, string path)
    {
        if (va is IList la && vb is IList lb)
        {
            // An empty list and a missing one are the same thing on the wire.
            if (la.Count != lb.Count)
            {
                yield return (path, la.Count + " entries", lb.Count + " entries");
                yield break;
            }
            for (int i = 0; i < la.Count; i++)
                foreach (var d in ValueDifferences(la[i], lb[i], path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]"))
                    yield return d;
            yield break;
        }
        if ((va is IList l1 && l1.Count == 0 && vb == null) || (vb is IList l2 && l2.Count == 0 && va == null))
            yield break;
        if (va != null && RecordShape.IsRecord(va.GetType()))
        {
            foreach (var d in Differences(va, vb, path))
                yield return d;
            yield break;
        }
        if (!Equals(va, vb))
            yield return (path, va, vb);
    }

    static string Show(object v) => v switch
    {
        null => "none",
        string s => "\"" + s + "\"",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        _ => Convert.ToString(v, CultureInfo.InvariantCulture),
    };
}
