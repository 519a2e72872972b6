/*
 * Runs at compile time over the whole compilation and adds one source file,
 * VornDataSerializer.g.cs. Generate collects the record classes, gives them to a ModelBuilder as
 * roots, resolves the fixed key table against the compilation, and has an Emitter turn model and
 * keys into text. The ModelBuilder is the state shared by these steps: ResolveKeys also asks it
 * for nodes and enums, so Drain and the coverage check have to follow it, and the diagnostics are
 * read only after that. An error at that point means no source is added.
 */
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Vorn.Game.Generators
{
    /// <summary>
    /// Generates the record codec: for every [VornRecord] class a straight-line measure, write and read
    /// method per record level, the subtype dispatch, and the type-key registry of VornDataSerializer.
    /// </summary>
    [Generator(LanguageNames.CSharp)]
    public sealed class RecordCodecGenerator : IIncrementalGenerator
    {
        public void Initialize(IncrementalGeneratorInitializationContext context)
        {
            // The codec is one file over the whole model (subtype tables and members reach across classes),
            // so it is made from the compilation as a whole.
            context.RegisterSourceOutput(context.CompilationProvider, static (spc, compilation) => Generate(spc, compilation));
        }

        private static void Generate(SourceProductionContext spc, Compilation compilation)
        {
            var model = new ModelBuilder(compilation);
            if (!model.Ready)
                return;
            if (compilation.GetTypeByMetadataName("VornDataSerializer") == null)
                return; // the codec lives in the game assembly only

            var records = new List<INamedTypeSymbol>();
            // Starts from this assembly's own global namespace, not the compilation's merged one,
            // so record classes of referenced assemblies are not picked up as roots.
            Collect(compilation.Assembly.GlobalNamespace, model, records);
            model.AddRoots(records);

            // GetNode and GetEnum are called on the model in here, so this stays ahead of Drain
            // and CheckSubtypeCoverage, which then see whatever those calls brought in.
            var keys = ResolveKeys(compilation, model);
            model.Drain();
            model.CheckSubtypeCoverage();

            // Reported before the error test, so warnings show up beside generated code, and
            // errors show up although nothing is generated.
            foreach (var d in model.Diagnostics)
                spc.ReportDiagnostic(d);
            if (model.Diagnostics.Any(d => d.Severity == DiagnosticSeverity.Error))
                return;

            var source = new Emitter(model).Emit(keys);
            spc.AddSource("VornDataSerializer.g.cs", SourceText.From(source, Encoding.UTF8));
        }

        private static void Collect(INamespaceSymbol ns, ModelBuilder model, List<INamedTypeSymbol> into)
        {
            foreach (var member in ns.GetMembers())
            {
                if (member is INamespaceSymbol child)
                    Collect(child, model, into);
                else if (member is INamedTypeSymbol type)
                    CollectType(type, model, into);
            }
        }

        private static void CollectType(INamedTypeSymbol type, ModelBuilder model, List<INamedTypeSymbol> into)
        {
            if (model.IsRecord(type))
                into.Add(type);
            // Nested types are visited whether or not the containing type is a record, so a record
            // inside a plain helper class is still found.
            foreach (var nested in type.GetTypeMembers())
                CollectType(nested, model, into);
        }

        /// <summary>
        /// A type's key is its index in the table. Names that don't resolve are skipped without a
        /// diagnostic and without moving the others: if name 5 is missing, name 6 still gets key 6.
        /// Reordering the table therefore changes keys.
        /// </summary>
        private static List<KeyEntry> ResolveKeys(Compilation compilation, ModelBuilder model)
        {
            var names = KeyTable.Build();
            var entries = new List<KeyEntry>();
            for (int key = 0; key < names.Length; key++)
            {
                var name = names[key];
                if (name == KeyTable.MapEntry)
                {
                    // This entry has neither Symbol nor Node; it is known by IsMapEntry alone, and
                    // the second pass below leaves it as it is.
                    entries.Add(new KeyEntry
                    {
                        Key = key,
                        RegistryKey = key,
                        TypeName = "global::System.Collections.Generic.KeyValuePair<int, int>",
                        IsMapEntry = true,
                    });
                    continue;
                }

                INamedTypeSymbol symbol;
                // A name with a bar is a closed generic: "A`1|B" is cut into the definition A`1
                // and the argument B, giving A<B>. Just one type argument can be written this way,
                // hence the check on TypeParameters.
                var bar = name.IndexOf('|');
                if (bar >= 0)
                {
                    var def = compilation.GetTypeByMetadataName(name.Substring(0, bar));
                    var arg = compilation.GetTypeByMetadataName(name.Substring(bar + 1));
                    if (def == null || arg == null || def.TypeParameters.Length != 1)
                        continue;
                    symbol = def.Construct(arg);
                }
                else
                {
                    symbol = compilation.GetTypeByMetadataName(name);
                }
                if (symbol == null)
                    continue;

                var entry = new KeyEntry { Key = key, RegistryKey = key, Symbol = symbol, TypeName = Names.Full(symbol) };
                if (symbol.TypeKind == TypeKind.Enum)
                {
                    entry.Enum = model.GetEnum(symbol, symbol.Locations.FirstOrDefault());
                    if (entry.Enum == null)
                        continue;
                }
                else if (model.IsRecord(symbol))
                {
                    entry.Node = model.GetNode(symbol);
                    if (entry.Node == null)
                        continue;
                }
                else
                {
                    continue;
                }
                entries.Add(entry);
            }

            // A class that nests inside another level is written and read, at the top, through its outermost level.
            foreach (var e in entries)
            {
                // Enums and the map entry have no node, and a node that is its own top already has
                // the right registry key.
                if (e.Node == null || e.Node.Top == e.Node)
                    continue;
                // The symbol is compared as well as the node, because one generic node can stand
                // behind several closed forms.
                var top = entries.FirstOrDefault(x => x.Node == e.Node.Top && x.Node.Top == x.Node
                    && SymbolEqualityComparer.Default.Equals(x.Symbol, e.Node.Top.Symbol));
                // Only RegistryKey moves. A class with key 7 whose top level has key 3 ends with
                // Key 7 and RegistryKey 3; if the top has no entry, both stay 7.
                if (top != null)
                    e.RegistryKey = top.Key;
            }
            return entries;
        }
    }
}
