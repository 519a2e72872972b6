/*
 * Turns the YAML content sources into typed rows in a ContentSet, keeping the source position of
 * each field beside the row. Load walks the stores and passes each file to ReadFile, which hands
 * its rows to ReadRow; there ResolveKind picks the row class and ApplyMapping fills the record.
 * ApplyMapping and TryConvert call each other for nested records and lists, building paths such as
 * "costs[2].amount" as they descend. Problems in the sources are added to the shared DiagnosticBag
 * instead of being thrown, so one run can report many of them. RowContext carries the identity of
 * the current row into those messages.
 */
using System.Collections;
using System.Globalization;
using VornData;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Vorn.ContentBuilder;

/// <summary>
/// Reads the content sources: for every store, content/{name}.yaml and/or every .yaml file under content/{name}/
/// (in path order). A source file is a mapping with <c>rows</c> (a list of rows) and optionally <c>defaults</c>
/// (fields every row of the file starts from). A row is a mapping of the row class's stored fields, named as the
/// class names them; rows of a store with several classes (challenges) name theirs with <c>kind</c>.
/// Every unknown name, wrong value or duplicate id is reported with its file, line, row and field.
/// </summary>
public sealed class SourceLoader
{
    public const string KindKey = "kind";
    const string RowsKey = "rows";
    const string DefaultsKey = "defaults";
    /// <summary>
    /// YAML's merge key. The node tree read here still holds it as an ordinary key, so ApplyMapping
    /// carries out the merge itself.
    /// </summary>
    const string MergeKey = "<<";

    readonly string _root;
    readonly string _displayBase;
    readonly DiagnosticBag _diagnostics;

    SourceLoader(string root, DiagnosticBag diagnostics)
    {
        _root = Path.GetFullPath(root);
        // For a root of /repo/content this is /repo, so messages show "content/recipes.yaml". The
        // trailing separator must go first, or GetDirectoryName would return the content folder
        // itself. A file system root has no parent and is its own base.
        _displayBase = Path.GetDirectoryName(_root.TrimEnd(Path.DirectorySeparatorChar)) ?? _root;
        _diagnostics = diagnostics;
    }

    /// <summary>Reads every store's sources under <paramref name="contentRoot"/>.</summary>
    public static ContentSet Load(string contentRoot, DiagnosticBag diagnostics)
    {
        var loader = new SourceLoader(contentRoot, diagnostics);
        var set = new ContentSet { Root = loader._root };
        // Stops before the folder is searched, because Directory.GetFiles throws on a missing
        // folder. The caller gets a set without any rows read, plus the error.
        if (!Directory.Exists(loader._root))
        {
            diagnostics.Error("VC100", new SourceMark(contentRoot, 0, 0), "the content folder does not exist");
            return set;
        }
        foreach (var store in set.Stores)
        {
            foreach (var file in SourceFilesOf(loader._root, store.Info))
            {
                // Added before reading, so a file that turns out to be unreadable is still listed
                // among the store's files.
                store.Files.Add(file);
                loader.ReadFile(file, store);
            }
        }
        loader.ReportStrayFiles();
        return set;
    }

    /// <summary>The source files of a store in reading order: the single file, then the folder's files by path.</summary>
    public static IEnumerable<string> SourceFilesOf(string root, StoreInfo store)
    {
        string single = Path.Combine(root, store.SourceName + ".yaml");
        if (File.Exists(single))
            yield return single;
        string folder = Path.Combine(root, store.SourceName);
        if (Directory.Exists(folder))
        {
            // Ordinal order does not depend on the culture of the machine. Reading order matters:
            // of two rows with the same id, the one read first is the one later messages point to.
            foreach (var f in Directory.GetFiles(folder, "*.yaml", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
                yield return f;
        }
    }

    /// <summary>Every source file of every store under <paramref name="root"/> (the build's inputs).</summary>
    public static IEnumerable<string> AllSourceFiles(string root) =>
        StoreCatalog.All.SelectMany(s => SourceFilesOf(root, s));

    /// <summary>A path as messages show it: relative to the folder that holds the content folder ("content/recipes.yaml").</summary>
    public string Display(string file) => Path.GetRelativePath(_displayBase, file).Replace('\\', '/');

    void ReportStrayFiles()
    {
        // Built from the same SourceFilesOf that Load reads with, so the two cannot disagree on
        // what a source is. That method looks for .yaml files; .yml files are gathered below just
        // to be reported, as they would otherwise be passed over in silence.
        var known = new HashSet<string>(AllSourceFiles(_root).Select(Path.GetFullPath), StringComparer.Ordinal);
        foreach (var f in Directory.GetFiles(_root, "*.yaml", SearchOption.AllDirectories).Concat(
                     Directory.GetFiles(_root, "*.yml", SearchOption.AllDirectories)))
        {
            if (!known.Contains(Path.GetFullPath(f)))
                _diagnostics.Error("VC101", new SourceMark(Display(f), 0, 0),
                    "this file is not the source of any store (sources are " + string.Join(", ",
                        StoreCatalog.All.Select(s => s.SourceName + ".yaml")) + ", or .yaml files in folders of those names)");
        }
    }

    // ------------------------------------------------------------------ files

    void ReadFile(string file, StoreRows store)
    {
        string shown = Display(file);
        YamlStream yaml = new();
        try
        {
            using var reader = new StreamReader(file);
            yaml.Load(reader);
        }
        catch (YamlException e)
        {
            _diagnostics.Error("VC102", new SourceMark(shown, (int)e.Start.Line, (int)e.Start.Column), "not readable YAML: " + Clean(e.Message));
            return;
        }
        catch (IOException e)
        {
            // Line and column 0 mean that the message concerns the file as a whole, with no
            // position known.
            _diagnostics.Error("VC102", new SourceMark(shown, 0, 0), "cannot be read: " + e.Message);
            return;
        }
        catch (Exception e)
        {
            // The YAML reader can also give up without a position on some malformed input.
            _diagnostics.Error("VC102", new SourceMark(shown, 0, 0), "not readable YAML: " + Clean(e.Message));
            return;
        }
        // An empty file, or one with nothing but comments, holds no document. It counts as a
        // source without rows, not as an error.
        if (yaml.Documents.Count == 0)
            return;
        // Reported as an error, yet reading goes on with the first document, so that problems in
        // its rows show up in the same run.
        if (yaml.Documents.Count > 1)
            _diagnostics.Error("VC103", Mark(shown, yaml.Documents[1].RootNode), "a source file holds one document; the rest is ignored");
        var root = yaml.Documents[0].RootNode;
        // A file with just "---" has a document whose root is an empty plain scalar; it is treated
        // like an empty file.
        if (root is YamlScalarNode empty && IsNull(empty))
            return;
        if (root is not YamlMappingNode top)
        {
            _diagnostics.Error("VC103", Mark(shown, root), "a source file is a mapping with 'rows' (and optionally 'defaults')");
            return;
        }

        // Both keys are collected before any row is read, so 'defaults' applies to the rows even
        // when it stands below them in the file.
        YamlMappingNode defaults = null;
        YamlSequenceNode rows = null;
        foreach (var (keyNode, value) in top.Children)
        {
            // A key that is itself a list or mapping gives null here and ends in the unknown-key
            // branch.
            string key = (keyNode as YamlScalarNode)?.Value;
            if (key == DefaultsKey)
            {
                if (value is YamlMappingNode m) defaults = m;
                else if (!(value is YamlScalarNode s && IsNull(s)))
                    _diagnostics.Error("VC103", Mark(shown, value), "'defaults' must be a mapping of fields");
            }
            else if (key == RowsKey)
            {
                if (value is YamlSequenceNode seq) rows = seq;
                else if (!(value is YamlScalarNode s && IsNull(s)))
                    _diagnostics.Error("VC103", Mark(shown, value), "'rows' must be a list of rows");
            }
            else
            {
                _diagnostics.Error("VC103", Mark(shown, keyNode), "unknown top-level key '" + key + "' (a source file has 'rows' and optionally 'defaults')");
            }
        }
        // Missing or null 'rows' is accepted without a message; the file then adds nothing to the
        // store.
        if (rows == null)
            return;
        foreach (var rowNode in rows.Children)
            ReadRow(shown, store, rowNode, defaults);
    }

    // ------------------------------------------------------------------ rows

    void ReadRow(string file, StoreRows store, YamlNode node, YamlMappingNode defaults)
    {
        if (node is not YamlMappingNode map)
        {
            _diagnostics.Error("VC104", Mark(file, node), "a row must be a mapping of fields");
            return;
        }
        // Keeps the defaults node itself, because ApplyMapping later compares by reference to tell
        // whether it is working on that very mapping.
        var ctx = new RowContext(this, file, store.Stem) { Defaults = defaults };
        ctx.RowMark = Mark(file, map);

        // The id and name first, so that every later message can name the row.
        if (TryGetScalar(map, "id", out var idNode) && int.TryParse(idNode.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            ctx.RowId = id;
        // Looks just at keys written in the row itself. A Name supplied by the defaults or through
        // '<<' still reaches the record, but RowName stays null in the messages.
        if (TryGetScalar(map, "Name", out var nameNode))
            ctx.RowName = nameNode.Value;

        // The class must be settled before any field is read, since it decides which field names
        // are valid. On null the error has already been reported and the row is dropped.
        Type kind = ResolveKind(ctx, store.Info, map, defaults, out var kindMark);
        if (kind == null)
            return;
        var row = (Meta)RecordShape.Create(kind);
        var source = new RowSource { Row = ctx.RowMark };
        if (kindMark.File != null)
            source.Fields[KindKey] = kindMark;
        ctx.Source = source;

        // The defaults go in first and the row's own fields second, so the row wins. With a
        // default Price of 5, a row that states 8 ends with 8, and a row that leaves it out keeps
        // 5.
        if (defaults != null)
            ApplyMapping(ctx, row, defaults, "", fromDefaults: true);
        ApplyMapping(ctx, row, map, "", fromDefaults: false);

        // A row without an id is given up here and never reaches the store. A missing Name is
        // reported too, but the row is still added, so its id takes part in the duplicate check.
        if (!source.Has("id"))
        {
            ctx.Error("VC105", null, "the row has no id");
            return;
        }
        if (!source.Has("Name"))
            ctx.Error("VC105", null, "the row has no Name");
        // A refused Add means the id is taken. The message looks up the row already held under
        // that id and names its file and line, so that both places can be found.
        if (!store.Add(row, source))
        {
            var first = store.SourceOf(store.Get(row.id)).Row;
            ctx.Error("VC106", "id", "another row of " + store.Stem + " already has id " + row.id.ToString(CultureInfo.InvariantCulture)
                                      + " (" + first.File + " line " + first.Line.ToString(CultureInfo.InvariantCulture) + ")");
        }
    }

    /// <summary>
    /// The row's own kind comes first, then the one in the file's defaults, then the store's row
    /// class if it has a single kind. Only keys written directly in those two mappings are looked
    /// at, not those brought in by '&lt;&lt;'. A null result means that an error was reported.
    /// </summary>
    Type ResolveKind(RowContext ctx, StoreInfo store, YamlMappingNode map, YamlMappingNode defaults, out SourceMark mark)
    {
        mark = SourceMark.None;
        YamlScalarNode kindNode = null;
        if (!TryGetScalar(map, KindKey, out kindNode) && defaults != null)
            TryGetScalar(defaults, KindKey, out kindNode);
        if (kindNode == null)
        {
            if (!store.KindRequired)
                return store.RowType;
            ctx.Error("VC107", null, "the row needs a 'kind', one of " + string.Join(", ", store.Kinds.Select(k => k.Name)));
            return null;
        }
        mark = Mark(ctx.File, kindNode);
        // Compares the plain class name, case included.
        var kind = store.Kinds.FirstOrDefault(k => k.Name == kindNode.Value);
        if (kind == null)
        {
            ctx.ErrorAt("VC107", KindKey, Mark(ctx.File, kindNode), "'" + kindNode.Value + "' is not a row class of " + store.Stem
                                                                   + " (one of " + string.Join(", ", store.Kinds.Select(k => k.Name)) + ")");
            return null;
        }
        return kind;
    }

    /// <summary>Sets the fields of a mapping on a record, recording where each came from under <paramref name="prefix"/>.</summary>
    void ApplyMapping(RowContext ctx, object record, YamlMappingNode map, string prefix, bool fromDefaults)
    {
        // Uses the class of the actual object, not the declared type, so the extra fields of a
        // row's kind are found as well.
        var shape = RecordShape.Of(record.GetType());
        // "<<: *anchor" takes the fields of another mapping first, so that rows of one family share their numbers and
        // each states only what differs; the row's own fields then win wherever they stand in it.
        foreach (var (keyNode, valueNode) in map.Children)
        {
            if ((keyNode as YamlScalarNode)?.Value != MergeKey)
                continue;
            // A single mapping is wrapped in an array so that both forms share one loop. The
            // recursive call also resolves any '<<' inside the merged mapping before that
            // mapping's own fields.
            var merged = valueNode is YamlSequenceNode many ? many.Children : new[] { valueNode };
            foreach (var source in merged)
            {
                if (source is YamlMappingNode m)
                    ApplyMapping(ctx, record, m, prefix, fromDefaults: true);
                else
                    ctx.ErrorAt("VC110", prefix.Length == 0 ? MergeKey : prefix + "." + MergeKey, Mark(ctx.File, source), "'<<' takes a mapping (usually an alias such as *name) or a list of them");
            }
        }
        foreach (var (keyNode, valueNode) in map.Children)
        {
            string name = (keyNode as YamlScalarNode)?.Value;
            // 'kind' is skipped just at the top of a row, where ResolveKind has dealt with it;
            // inside a nested record it is looked up like any other field. '<<' is skipped at
            // every depth, as the loop above has handled it.
            if (prefix.Length == 0 && name == KindKey || name == MergeKey)
                continue;
            string path = prefix.Length == 0 ? name : prefix + "." + name;
            var mark = Mark(ctx.File, keyNode);
            if (name == null || !shape.Members.TryGetValue(name, out var member))
            {
                ctx.ErrorAt("VC110", path, mark, "unknown field for " + record.GetType().Name + Suggestion(name, shape));
                continue;
            }
            // The reference test confines this rule to the file's defaults mapping. A merged
            // mapping also arrives with fromDefaults set, but it may be another row with an id of
            // its own: if row 12 merges row 11, the id is first set to 11 and then to 12 by the
            // row's own field.
            if (fromDefaults && prefix.Length == 0 && name == "id" && ReferenceEquals(map, ctx.Defaults))
            {
                ctx.ErrorAt("VC110", path, mark, "an id cannot be a default: every row gives its own");
                continue;
            }
            // Recorded before the conversion, so the place is known even when the value is bad. A
            // later mapping overwrites the entry, which leaves the mark on the key that was
            // applied last.
            ctx.Source.Fields[path] = mark;
            // The current value is passed along so that a nested mapping can fill the record
            // already there. If the conversion fails, the member is not assigned.
            if (TryConvert(ctx, valueNode, member.ValueType, member.Get(record), path, out object value))
                member.Set(record, value);
        }
    }

    /// <summary>
    /// Converts one node to the wanted type. False means that the error has already been reported,
    /// so callers add none of their own. True with a null value is a real result: the source
    /// cleared the field.
    /// </summary>
    bool TryConvert(RowContext ctx, YamlNode node, Type type, object existing, string path, out object value)
    {
        value = null;
        var mark = Mark(ctx.File, node);
        if (node is YamlScalarNode scalar)
        {
            if (IsNull(scalar))
            {
                // An explicit null is allowed for reference types and overrides a value from the
                // defaults or the constructor; a number, bool or enum has to have a value.
                if (!type.IsValueType)
                    return true;
                ctx.ErrorAt("VC111", path, mark, "needs a value (" + TypeText(type) + ")");
                return false;
            }
            if (type == typeof(string))
            {
                value = scalar.Value;
                return true;
            }
            if (type == typeof(int))
            {
                // Allows digits with a leading sign, so "-5" passes while "1.0" and "1,000" fail.
                // A number beyond the int range, such as 3000000000, also ends in the error below.
                if (int.TryParse(scalar.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
                {
                    value = i;
                    return true;
                }
                ctx.ErrorAt("VC111", path, mark, "'" + scalar.Value + "' is not a whole number");
                return false;
            }
            if (type == typeof(float))
            {
                // Exponents such as "1e3" are accepted. IsFinite is needed because TryParse also
                // accepts "NaN" and the infinities, which would otherwise end up in the row.
                if (float.TryParse(scalar.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
                {
                    value = f;
                    return true;
                }
                ctx.ErrorAt("VC111", path, mark, "'" + scalar.Value + "' is not a number");
                return false;
            }
            if (type == typeof(bool))
            {
                switch (scalar.Value)
                {
                    // Just these spellings count; "yes", "on" or "1" is an error.
                    case "true": case "True": case "TRUE": value = true; return true;
                    case "false": case "False": case "FALSE": value = false; return true;
                }
                ctx.ErrorAt("VC111", path, mark, "'" + scalar.Value + "' is not true or false");
                return false;
            }
            if (type.IsEnum)
            {
                var names = Enum.GetNames(type);
                // The name is checked first because Enum.Parse alone would also accept numbers and
                // comma-separated names. Case must match.
                if (names.Contains(scalar.Value, StringComparer.Ordinal))
                {
                    value = Enum.Parse(type, scalar.Value);
                    return true;
                }
                ctx.ErrorAt("VC111", path, mark, "'" + scalar.Value + "' is not a " + type.Name + " (one of " + string.Join(", ", names) + ")");
                return false;
            }
            ctx.ErrorAt("VC111", path, mark, "expects " + TypeText(type) + ", not a single value");
            return false;
        }

        if (node is YamlSequenceNode seq)
        {
            Type element = ElementType(type);
            if (element == null)
            {
                ctx.ErrorAt("VC111", path, mark, "expects " + TypeText(type) + ", not a list");
                return false;
            }
            // Items are gathered in a List of the element type even when the field is an array,
            // because some may fail; the array is made afterwards from the finished list.
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element));
            bool ok = true;
            int index = 0;
            foreach (var item in seq.Children)
            {
                string itemPath = path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";
                ctx.Source.Fields[itemPath] = Mark(ctx.File, item);
                // Passes null for the existing value, so record items start from their constructor
                // defaults and a list in a row replaces the one from the defaults as a whole. A
                // bad item does not end the loop: the remaining items are still checked, and the
                // list is refused afterwards.
                if (TryConvert(ctx, item, element, null, itemPath, out object v))
                    list.Add(v);
                else
                    ok = false;
                index++;
            }
            if (!ok)
                return false;
            if (type.IsArray)
            {
                var array = Array.CreateInstance(element, list.Count);
                list.CopyTo(array, 0);
                value = array;
            }
            else
            {
                value = list;
            }
            return true;
        }

        if (node is YamlMappingNode map)
        {
            // Only classes marked as records can be filled from a mapping, and an abstract one
            // cannot be created.
            if (!RecordShape.IsRecord(type) || type.IsAbstract)
            {
                ctx.ErrorAt("VC111", path, mark, "expects " + TypeText(type) + ", not a mapping");
                return false;
            }
            // A nested record the row already holds is filled in place, so fields the source leaves out keep the
            // values the record's constructor gave them (as the game's own reader does).
            object record = existing ?? RecordShape.Create(type);
            // Bad fields inside are reported by ApplyMapping itself. The result is still true, and
            // the record keeps the fields that could be read.
            ApplyMapping(ctx, record, map, path, fromDefaults: false);
            value = record;
            return true;
        }

        ctx.ErrorAt("VC111", path, mark, "cannot be read here");
        return false;
    }

    // ------------------------------------------------------------------ helpers

    static Type ElementType(Type type)
    {
        if (type.IsArray)
            return type.GetElementType();
        // Matches List<T> exactly; a class derived from it, or an interface such as
        // IReadOnlyList<T>, gives null and is not treated as a list.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return type.GetGenericArguments()[0];
        return null;
    }

    static string TypeText(Type t)
    {
        if (t == typeof(int)) return "a whole number";
        if (t == typeof(float)) return "a number";
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(string)) return "a text";
        if (t.IsEnum) return "a " + t.Name + " name";
        var e = ElementType(t);
        if (e != null) return "a list of " + TypeText(e).Replace("a ", "");
        return "a " + t.Name + " mapping";
    }

    /// <summary>
    /// The style check keeps quoted text apart from null: a field written as "" or "null" in quotes
    /// is a string, while the same field left blank or written as a bare null is null.
    /// </summary>
    static bool IsNull(YamlScalarNode s) =>
        s.Style == ScalarStyle.Plain && (s.Value == null || s.Value == "" || s.Value == "~" || s.Value == "null" || s.Value == "Null" || s.Value == "NULL");

    /// <summary>
    /// Gives the scalar under a key, or false if the key is absent or holds a list or mapping. It
    /// reports nothing itself.
    /// </summary>
    static bool TryGetScalar(YamlMappingNode map, string key, out YamlScalarNode scalar)
    {
        foreach (var (k, v) in map.Children)
        {
            if ((k as YamlScalarNode)?.Value == key && v is YamlScalarNode s)
            {
                scalar = s;
                return true;
            }
        }
        scalar = null;
        return false;
    }

    static SourceMark Mark(string file, YamlNode node) => new(file, (int)node.Start.Line, (int)node.Start.Column);

    /// <summary>
    /// Keeps a parser message that spans several lines on one line of output.
    /// </summary>
    static string Clean(string message) => message.Replace(Environment.NewLine, " ");

    static string Suggestion(string name, RecordShape shape)
    {
        if (string.IsNullOrEmpty(name))
            return "";
        // Both names are lowered first, so a mistake in case alone has distance 0: "name" leads
        // straight to "Name".
        var best = shape.Members.Keys
            .Select(k => (k, d: Distance(name.ToLowerInvariant(), k.ToLowerInvariant())))
            .OrderBy(x => x.d).FirstOrDefault();
        // The limit grows with the length of the name: "Pirce" has 5 letters, so 5 / 3 gives 1 and
        // the minimum of 2 applies, which just admits "Price" at distance 2. Twelve letters allow
        // 4 edits. The key is null when the class has no stored members.
        return best.k != null && best.d <= Math.Max(2, name.Length / 3) ? " (did you mean '" + best.k + "'?)" : "";
    }

    /// <summary>
    /// Levenshtein distance: d[i, j] is the least number of insertions, deletions and replacements
    /// that turn the first i characters of a into the first j of b. The first column and row are
    /// the cost of deleting or inserting everything. "cat" to "cart" gives 1.
    /// </summary>
    static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
        return d[a.Length, b.Length];
    }

    /// <summary>What a row's messages need to say where they are.</summary>
    sealed class RowContext
    {
        readonly SourceLoader _loader;

        public RowContext(SourceLoader loader, string file, string store)
        {
            _loader = loader;
            File = file;
            Store = store;
        }

        public string File { get; }
        public string Store { get; }
        public SourceMark RowMark { get; set; }
        /// <summary>
        /// Null until the row's own id has been read as a number, and left null if that fails.
        /// </summary>
        public int? RowId { get; set; }
        public string RowName { get; set; }
        /// <summary>
        /// Holds an empty placeholder until ReadRow sets the row's real source, which must happen
        /// before ApplyMapping records fields in it.
        /// </summary>
        public RowSource Source { get; set; } = new();
        public YamlMappingNode Defaults { get; set; }

        /// <summary>
        /// For problems without a place of their own, such as a missing field: the mark is the
        /// start of the row.
        /// </summary>
        public void Error(string code, string field, string message) => ErrorAt(code, field, RowMark, message);

        /// <summary>
        /// Adds the error to the loader's bag and returns, so the caller decides whether to skip
        /// the field, drop the row or carry on.
        /// </summary>
        public void ErrorAt(string code, string field, SourceMark mark, string message) =>
            _loader._diagnostics.Add(new Diagnostic
            {
                Severity = Severity.Error,
                Code = code,
                Mark = mark,
                Store = Store,
                RowId = RowId,
                RowName = RowName,
                Field = field,
                Message = message,
            });
    }
}
