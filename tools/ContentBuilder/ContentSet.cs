using VornData;

namespace Vorn.ContentBuilder;

/// <summary>Where a row and each of its fields stand in the sources.</summary>
public sealed class RowSource
{
    public SourceMark Row { get; init; }
    /// <summary>Field path ("rewardId", "attributes.patience", "items[1].rewardId") to the mark of its key.</summary>
    public Dictionary<string, SourceMark> Fields { get; } = new(StringComparer.Ordinal);

    /// <summary>The mark of a field, or of the closest enclosing field, or of the row.</summary>
    public SourceMark At(string fieldPath)
    {
        for (string p = fieldPath; !string.IsNullOrEmpty(p); p = Parent(p))
            if (Fields.TryGetValue(p, out var mark))
                return mark;
        return Row;
    }

    /// <summary>Whether the source set this field itself (not only its constructor default).</summary>
    public bool Has(string fieldPath) => Fields.ContainsKey(fieldPath);

    static string Parent(string path)
    {
        int cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
        return cut <= 0 ? null : path.Substring(0, cut);
    }
}

/// <summary>The rows of one store as read from its sources, in source order.</summary>
public sealed class StoreRows
{
    readonly Dictionary<int, Meta> _byId = new();

    public StoreInfo Info { get; }
    public List<Meta> Rows { get; } = new();
    public Dictionary<Meta, RowSource> Sources { get; } = new(ReferenceEqualityComparer.Instance);
    /// <summary>The source files the rows came from, in reading order.</summary>
    public List<string> Files { get; } = new();

    public StoreRows(StoreInfo info) => Info = info;

    public string Stem => Info.Stem;

    public Meta Get(int id) => _byId.TryGetValue(id, out var row) ? row : null;

    public bool Contains(int id) => _byId.ContainsKey(id);

    /// <summary>Adds a row; false (and the row is not added) when a row with its id is already there.</summary>
    public bool Add(Meta row, RowSource source)
    {
        if (_byId.ContainsKey(row.id))
            return false;
        _byId[row.id] = row;
        Rows.Add(row);
        Sources[row] = source;
        return true;
    }

    public RowSource SourceOf(Meta row) => row != null && Sources.TryGetValue(row, out var s) ? s : new RowSource();
}

/// <summary>Every content store's rows, as the sources give them.</summary>
public sealed class ContentSet
{
    readonly Dictionary<string, StoreRows> _stores = new(StringComparer.Ordinal);

    /// <summary>The content folder the sources were read from.</summary>
    public string Root { get; init; }

    public IEnumerable<StoreRows> Stores => StoreCatalog.All.Select(s => _stores[s.Stem]);

    public ContentSet()
    {
        foreach (var info in StoreCatalog.All)
            _stores[info.Stem] = new StoreRows(info);
    }

    public StoreRows Store(string stem) => _stores[stem];

    public StoreRows Store<T>() where T : Meta => _stores[StoreCatalog.ByRowType(typeof(T)).Stem];

    /// <summary>The rows of the store of <typeparamref name="T"/>, typed.</summary>
    public IEnumerable<T> Rows<T>() where T : Meta => Store<T>().Rows.OfType<T>();

    public T Get<T>(int id) where T : Meta => Store<T>().Get(id) as T;

    public bool Has<T>(int id) where T : Meta => Store<T>().Contains(id);
}
