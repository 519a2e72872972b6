using System.Globalization;
using VornData;

namespace Vorn.ContentBuilder;

/// <summary>
/// Checks a content set for what would break play: rows the code names by id, references between rows, the rules'
/// expectations of the numbers (caps, windows, ranges, weighted lists), and the start of a new game. Every finding
/// names the file, the row and the field.
/// </summary>
public sealed partial class ContentValidator
{
    readonly ContentSet _set;
    readonly DiagnosticBag _diagnostics;

    ContentValidator(ContentSet set, DiagnosticBag diagnostics)
    {
        _set = set;
        _diagnostics = diagnostics;
    }

    public static void Validate(ContentSet set, DiagnosticBag diagnostics)
    {
        var v = new ContentValidator(set, diagnostics);
        v.CheckRows();
        v.CheckCodeNamedRows();
        v.CheckEmployees();
        v.CheckOutfits();
        v.CheckEquipment();
        v.CheckItems();
        v.CheckRecipes();
        v.CheckEffects();
        v.CheckTasteProfiles();
        v.CheckMarketplaces();
        v.CheckEvents();
        v.CheckChallenges();
        v.CheckRewards();
        v.CheckItemShopSets();
        v.CheckScrapSets();
        v.CheckTipsAndGossip();
        v.CheckNewGame();
    }

    // ------------------------------------------------------------------ reporting

    void Report(Severity severity, string code, Meta row, string field, string message)
    {
        var store = _set.Store(StoreCatalog.ByRowType(row.GetType()).Stem);
        var source = store.SourceOf(row);
        _diagnostics.Add(new Diagnostic
        {
            Severity = severity,
            Code = code,
            Mark = field == null ? source.Row : source.At(field),
            Store = store.Stem,
            RowId = row.id,
            RowName = row.Name,
            Field = field,
            Message = message,
        });
    }

    void Error(string code, Meta row, string field, string message) => Report(Severity.Error, code, row, field, message);

    void Warning(string code, Meta row, string field, string message) => Report(Severity.Warning, code, row, field, message);

    /// <summary>A finding about a row the content lacks: it points at the store's first source file.</summary>
    void StoreError(string code, Type rowType, string message)
    {
        var store = _set.Store(StoreCatalog.ByRowType(rowType).Stem);
        _diagnostics.Add(new Diagnostic
        {
            Severity = Severity.Error,
            Code = code,
            Mark = store.Files.Count > 0 ? new SourceMark(ShownPath(store.Files[0]), 0, 0) : new SourceMark("content/" + store.Info.SourceName + ".yaml", 0, 0),
            Store = store.Stem,
            Message = message,
        });
    }

    string ShownPath(string file)
    {
        string parent = Path.GetDirectoryName(_set.Root.TrimEnd(Path.DirectorySeparatorChar)) ?? _set.Root;
        return Path.GetRelativePath(parent, file).Replace('\\', '/');
    }

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    static string N(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    // ------------------------------------------------------------------ lookups

    /// <summary>The row of that id, unless the content withdraws it (a withdrawn row is dropped from every game).</summary>
    T Find<T>(int id) where T : Meta
    {
        var row = _set.Get<T>(id);
        return row == null || row.ShouldBeDeleted ? null : row;
    }

    bool Exists<T>(int id) where T : Meta => Find<T>(id) != null;

    static string What<T>() => typeof(T) == typeof(MetaTasteProfile) ? "taste profile"
        : typeof(T) == typeof(MetaItemShopSet) ? "item-shop set"
        : typeof(T) == typeof(MetaScrapSet) ? "scrap set"
        : typeof(T).Name.Replace("Meta", "").ToLowerInvariant();

    /// <summary>An id field that names a row of <typeparamref name="T"/>, or -1 for none when <paramref name="noneAllowed"/>.</summary>
    void Ref<T>(Meta row, string field, int id, bool noneAllowed = true) where T : Meta
    {
        if (noneAllowed && id == -1)
            return;
        if (!Exists<T>(id))
            Error("VC200", row, field, What<T>() + " " + N(id) + " does not exist");
    }

    /// <summary>A list of ids that must each name a row of <typeparamref name="T"/>.</summary>
    void RefList<T>(Meta row, string field, IEnumerable<int> ids) where T : Meta
    {
        if (ids == null)
            return;
        int i = 0;
        foreach (int id in ids)
        {
            if (!Exists<T>(id))
                Error("VC200", row, field + "[" + N(i) + "]", What<T>() + " " + N(id) + " does not exist");
            i++;
        }
    }

    void MinMax(Meta row, string minField, float min, string maxField, float max)
    {
        if (min > max)
            Error("VC300", row, minField, minField + " " + N(min) + " is above " + maxField + " " + N(max));
    }

    // ------------------------------------------------------------------ every row

    void CheckRows()
    {
        foreach (var store in _set.Stores)
        {
            foreach (var row in store.Rows)
            {
                if (row.PlayerCreated)
                    Error("VC201", row, "PlayerCreated", "content rows are never made in play; leave PlayerCreated out");
                bool volunteer = row is MetaEmployee && VolunteerIds.Contains(row.id);
                if (row.id < 0 && !volunteer)
                    Error("VC201", row, "id", "content ids are 0 or above (negative ids belong to rows made in play; only the volunteers -3, -4 and -5 are shipped below 0)");
                if (string.IsNullOrWhiteSpace(row.Name))
                    Error("VC201", row, "Name", "the row needs a name");
            }
        }
    }
}
