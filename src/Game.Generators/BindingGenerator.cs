using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Text;

namespace Vorn.Game.Generators
{
    /// <summary>
    /// Writes the widget binders: for every class with [Bind] fields a private <c>BindParts(root)</c> that looks each
    /// field's object (or component) up once, from the root of the class's template, and the table of every class's
    /// templates, parts and clips (<c>Qel.UIBindings.All</c>) that a test walks against the templates.
    /// </summary>
    [Generator(LanguageNames.CSharp)]
    public sealed class BindingGenerator : IIncrementalGenerator
    {
        private const string BindName = "Qel.BindAttribute";
        private const string TemplateName = "Qel.TemplateAttribute";
        private const string ClipName = "Qel.ClipAttribute";
        private const string MakesName = "Qel.MakesAttribute";
        private const string ExpectsName = "Qel.ExpectsAttribute";
        private const string NodeName = "Vorn.Platform.Scene.Node";
        private const string ComponentName = "Vorn.Platform.Scene.Component";

        public void Initialize(IncrementalGeneratorInitializationContext context)
        {
            // The table reaches over every class of the assembly, so it is made from the compilation as a whole.
            context.RegisterSourceOutput(context.CompilationProvider, static (spc, compilation) => Generate(spc, compilation));
        }

        private sealed class BoundField
        {
            public IFieldSymbol Symbol;
            public string Path;
            public ITypeSymbol Element;
            public bool IsArray;
            public int First = 1;
            public int Count;
            public bool IsNode;
            // A class of parts of its own, made around the object at the path (its constructor takes that object), or
            // a component that binds its own parts from its object when it wakes.
            public BoundClass Group;
            public bool GroupIsComponent;

            public IEnumerable<string> Paths()
            {
                if (!IsArray)
                {
                    yield return Path;
                    yield break;
                }
                for (int i = 0; i < Count; i++)
                    yield return Path.Replace("{0}", (First + i).ToString(CultureInfo.InvariantCulture));
            }
        }

        private sealed class BoundClass
        {
            public INamedTypeSymbol Symbol;
            public readonly List<BoundField> Fields = new List<BoundField>();
            public readonly List<string> Templates = new List<string>();
            public readonly List<KeyValuePair<string, string>> Clips = new List<KeyValuePair<string, string>>();
            public readonly List<string> Makes = new List<string>();
            public readonly List<KeyValuePair<string, ITypeSymbol>> Expects = new List<KeyValuePair<string, ITypeSymbol>>();
            public bool UsedAsGroup;

            // Every part the class binds from its root, a group's own parts under the group's path.
            public IEnumerable<KeyValuePair<string, ITypeSymbol>> Parts(HashSet<BoundClass> visiting)
            {
                if (!visiting.Add(this))
                    yield break;
                foreach (var f in Fields)
                    foreach (var p in f.Paths())
                    {
                        yield return new KeyValuePair<string, ITypeSymbol>(p, f.IsNode || (f.Group != null && !f.GroupIsComponent) ? null : f.Element);
                        if (f.Group != null)
                            foreach (var inner in f.Group.Parts(visiting))
                                yield return new KeyValuePair<string, ITypeSymbol>(Join(p, inner.Key), inner.Value);
                    }
                visiting.Remove(this);
            }
        }

        private static string Join(string a, string b) => a == "." ? b : b == "." ? a : a + "/" + b;

        private static void Generate(SourceProductionContext spc, Compilation compilation)
        {
            var bind = compilation.GetTypeByMetadataName(BindName);
            if (bind == null || !SymbolEqualityComparer.Default.Equals(bind.ContainingAssembly, compilation.Assembly))
                return; // the binders are written for the game assembly only
            var attrs = new Attrs
            {
                Bind = bind,
                Template = compilation.GetTypeByMetadataName(TemplateName),
                Clip = compilation.GetTypeByMetadataName(ClipName),
                Makes = compilation.GetTypeByMetadataName(MakesName),
                Expects = compilation.GetTypeByMetadataName(ExpectsName),
                Node = compilation.GetTypeByMetadataName(NodeName),
                Component = compilation.GetTypeByMetadataName(ComponentName),
            };
            if (attrs.Template == null || attrs.Clip == null || attrs.Makes == null || attrs.Expects == null || attrs.Node == null || attrs.Component == null)
                return;

            var classes = new List<BoundClass>();
            var diagnostics = new List<Diagnostic>();
            Collect(compilation.Assembly.GlobalNamespace, attrs, classes, diagnostics);
            ResolveGroups(classes, attrs, diagnostics);
            // The binders are written even beside an error, so the build reports the fault and not its echoes.
            foreach (var d in diagnostics)
                spc.ReportDiagnostic(d);

            classes.Sort((a, b) => string.CompareOrdinal(Full(a.Symbol), Full(b.Symbol)));
            spc.AddSource("UIBindings.g.cs", SourceText.From(Emit(classes), Encoding.UTF8));
        }

        private sealed class Attrs
        {
            public INamedTypeSymbol Bind, Template, Clip, Makes, Expects, Node, Component;
        }

        private static void Collect(INamespaceSymbol ns, Attrs attrs, List<BoundClass> into, List<Diagnostic> diagnostics)
        {
            foreach (var member in ns.GetMembers())
            {
                if (member is INamespaceSymbol child)
                    Collect(child, attrs, into, diagnostics);
                else if (member is INamedTypeSymbol type)
                    CollectType(type, attrs, into, diagnostics);
            }
        }

        private static void CollectType(INamedTypeSymbol type, Attrs attrs, List<BoundClass> into, List<Diagnostic> diagnostics)
        {
            foreach (var nested in type.GetTypeMembers())
                CollectType(nested, attrs, into, diagnostics);

            var found = new BoundClass { Symbol = type };
            var location = type.Locations.FirstOrDefault();
            foreach (var a in type.GetAttributes())
            {
                if (Is(a, attrs.Template))
                {
                    if (Str(a, 0) is string t && t.Length > 0)
                        found.Templates.Add(t);
                    else
                        diagnostics.Add(Diagnostic.Create(BindDiags.BadTemplate, location, type.Name));
                }
                else if (Is(a, attrs.Clip))
                {
                    found.Clips.Add(new KeyValuePair<string, string>(Str(a, 0) ?? "", Str(a, 1) ?? ""));
                }
                else if (Is(a, attrs.Expects))
                {
                    var component = a.ConstructorArguments.Length > 1 ? a.ConstructorArguments[1].Value as ITypeSymbol : null;
                    found.Expects.Add(new KeyValuePair<string, ITypeSymbol>(Str(a, 0) ?? ".", component));
                }
                else if (Is(a, attrs.Makes))
                {
                    if (Str(a, 0) is string t && t.Length > 0)
                        found.Makes.Add(t);
                    else
                        diagnostics.Add(Diagnostic.Create(BindDiags.BadTemplate, location, type.Name));
                }
            }

            foreach (var field in type.GetMembers().OfType<IFieldSymbol>())
            {
                var a = field.GetAttributes().FirstOrDefault(x => Is(x, attrs.Bind));
                if (a == null)
                    continue;
                var f = ReadField(field, a, attrs, diagnostics);
                if (f != null)
                    found.Fields.Add(f);
            }

            if (found.Fields.Count == 0 && found.Templates.Count == 0 && found.Clips.Count == 0 && found.Makes.Count == 0
                && found.Expects.Count == 0)
                return;
            if ((found.Clips.Count > 0 || found.Expects.Count > 0) && found.Templates.Count == 0)
                diagnostics.Add(Diagnostic.Create(BindDiags.NoTemplate, location, type.Name));
            if (found.Fields.Count > 0 && !IsPartialAllTheWay(type))
                diagnostics.Add(Diagnostic.Create(BindDiags.NotPartial, location, type.Name));
            var seen = new HashSet<string>();
            foreach (var f in found.Fields)
                foreach (var p in f.Paths())
                    if (!seen.Add(p + "|" + (f.IsNode ? "" : Full(f.Element))))
                        diagnostics.Add(Diagnostic.Create(BindDiags.Twice, f.Symbol.Locations.FirstOrDefault(), type.Name, p));
            into.Add(found);
        }

        // A bound field whose type binds parts of its own is a group: its parts count under the field's path. A class
        // with parts and no template of its own must be such a group somewhere, and be made from the object it binds.
        private static void ResolveGroups(List<BoundClass> classes, Attrs attrs, List<Diagnostic> diagnostics)
        {
            var bySymbol = new Dictionary<ITypeSymbol, BoundClass>(SymbolEqualityComparer.Default);
            foreach (var c in classes)
                bySymbol[c.Symbol] = c;
            foreach (var c in classes)
                foreach (var f in c.Fields)
                {
                    if (f.IsNode || !bySymbol.TryGetValue(f.Element, out var group) || group.Fields.Count == 0)
                        continue;
                    f.Group = group;
                    group.UsedAsGroup = true;
                    f.GroupIsComponent = DerivesFrom(f.Element, attrs.Component);
                    if (f.GroupIsComponent)
                        continue;
                    bool made = ((INamedTypeSymbol)f.Element).InstanceConstructors.Any(k => k.Parameters.Length == 1
                        && SymbolEqualityComparer.Default.Equals(k.Parameters[0].Type, attrs.Node)
                        && k.DeclaredAccessibility != Accessibility.Private);
                    if (!made)
                        diagnostics.Add(Diagnostic.Create(BindDiags.BadField, f.Symbol.Locations.FirstOrDefault(), f.Symbol.Name,
                            c.Symbol.Name, "its type binds parts of its own but has no constructor taking the object it is made around"));
                }
            foreach (var c in classes)
                if (c.Fields.Count > 0 && c.Templates.Count == 0 && !c.UsedAsGroup)
                    diagnostics.Add(Diagnostic.Create(BindDiags.NoTemplate, c.Symbol.Locations.FirstOrDefault(), c.Symbol.Name));
        }

        private static bool DerivesFrom(ITypeSymbol t, INamedTypeSymbol b)
        {
            for (var x = t.BaseType; x != null; x = x.BaseType)
                if (SymbolEqualityComparer.Default.Equals(x, b))
                    return true;
            return false;
        }

        private static BoundField ReadField(IFieldSymbol field, AttributeData a, Attrs attrs, List<Diagnostic> diagnostics)
        {
            var location = field.Locations.FirstOrDefault();
            string owner = field.ContainingType.Name;
            var f = new BoundField { Symbol = field, Path = Str(a, 0) };
            foreach (var named in a.NamedArguments)
            {
                if (named.Key == "First" && named.Value.Value is int first)
                    f.First = first;
                else if (named.Key == "Count" && named.Value.Value is int count)
                    f.Count = count;
            }
            if (string.IsNullOrEmpty(f.Path))
                return Bad(diagnostics, location, owner, field.Name, "its path is empty");
            if (field.IsStatic || field.IsConst)
                return Bad(diagnostics, location, owner, field.Name, "a bound field belongs to an instance");
            if (field.IsReadOnly)
                return Bad(diagnostics, location, owner, field.Name, "the binder assigns it, so it cannot be readonly");

            var type = field.Type;
            if (type is IArrayTypeSymbol array)
            {
                if (array.Rank != 1)
                    return Bad(diagnostics, location, owner, field.Name, "only a one-dimensional array can be bound");
                f.IsArray = true;
                type = array.ElementType;
                if (f.Count <= 0)
                    return Bad(diagnostics, location, owner, field.Name, "an array field needs a Count");
                if (!f.Path.Contains("{0}"))
                    return Bad(diagnostics, location, owner, field.Name, "an array field's path needs a {0} for the number");
            }
            else
            {
                if (f.Count != 0)
                    return Bad(diagnostics, location, owner, field.Name, "Count is for array fields");
                if (f.Path.Contains("{"))
                    return Bad(diagnostics, location, owner, field.Name, "only an array field's path has a {0}");
            }
            if (type.TypeKind != TypeKind.Class)
                return Bad(diagnostics, location, owner, field.Name, "a bound field is an object (Node) or a component");
            f.Element = type;
            f.IsNode = SymbolEqualityComparer.Default.Equals(type, attrs.Node);
            return f;
        }

        private static BoundField Bad(List<Diagnostic> diagnostics, Location location, string owner, string field, string why)
        {
            diagnostics.Add(Diagnostic.Create(BindDiags.BadField, location, field, owner, why));
            return null;
        }

        private static bool Is(AttributeData a, INamedTypeSymbol attr) => SymbolEqualityComparer.Default.Equals(a.AttributeClass, attr);

        private static string Str(AttributeData a, int index) =>
            a.ConstructorArguments.Length > index ? a.ConstructorArguments[index].Value as string : null;

        private static bool IsPartialAllTheWay(INamedTypeSymbol type)
        {
            for (var t = type; t != null; t = t.ContainingType)
            {
                bool partial = t.DeclaringSyntaxReferences.Any(r =>
                    r.GetSyntax() is TypeDeclarationSyntax decl && decl.Modifiers.Any(m => m.IsKind(SyntaxKind.PartialKeyword)));
                if (!partial)
                    return false;
            }
            return true;
        }

        private static string Full(ITypeSymbol t) => t.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

        // The name the table and the warnings give a class: nested ones with their outer class, no type parameters.
        private static string OwnerName(INamedTypeSymbol t) =>
            t.ContainingType != null ? OwnerName(t.ContainingType) + "." + t.Name : t.Name;

        private static string Literal(string s) => SymbolDisplay.FormatLiteral(s, true);

        private static string Emit(List<BoundClass> classes)
        {
            var sb = new StringBuilder();
            sb.AppendLine("// <auto-generated> written by Vorn.Game.Generators.BindingGenerator from the [Bind] fields </auto-generated>");
            sb.AppendLine("#nullable disable");
            sb.AppendLine();
            foreach (var c in classes.Where(c => c.Fields.Count > 0))
                EmitBinder(sb, c);

            sb.AppendLine("namespace Qel");
            sb.AppendLine("{");
            sb.AppendLine("    public static partial class UIBindings");
            sb.AppendLine("    {");
            sb.AppendLine("        /// <summary>Every class with the templates it binds into, the parts it binds and the clips it plays there.</summary>");
            sb.AppendLine("        public static global::System.Collections.Generic.IReadOnlyList<Entry> All => s_all ??= new Entry[]");
            sb.AppendLine("        {");
            foreach (var c in classes)
            {
                string owner = Literal(OwnerName(c.Symbol));
                foreach (var template in c.Templates)
                {
                    sb.Append("            new Entry(").Append(owner).Append(", ").Append(Literal(template)).AppendLine(",");
                    sb.AppendLine("                new Part[]");
                    sb.AppendLine("                {");
                    var written = new HashSet<string>();
                    foreach (var p in c.Parts(new HashSet<BoundClass>()).Concat(c.Expects))
                        if (written.Add(p.Key + "|" + (p.Value == null ? "" : Full(p.Value))))
                            sb.Append("                    new Part(").Append(Literal(p.Key)).Append(", ")
                              .Append(p.Value == null ? "null" : "typeof(" + Full(p.Value) + ")").AppendLine("),");
                    sb.AppendLine("                },");
                    sb.AppendLine("                new ClipUse[]");
                    sb.AppendLine("                {");
                    foreach (var clip in c.Clips)
                        sb.Append("                    new ClipUse(").Append(Literal(clip.Key)).Append(", ").Append(Literal(clip.Value)).AppendLine("),");
                    sb.AppendLine("                }),");
                }
                foreach (var template in c.Makes)
                    sb.Append("            new Entry(").Append(owner).Append(", ").Append(Literal(template))
                      .AppendLine(", new Part[0], new ClipUse[0]),");
            }
            sb.AppendLine("        };");
            sb.AppendLine();
            sb.AppendLine("        static global::System.Collections.Generic.IReadOnlyList<Entry> s_all;");
            sb.AppendLine("    }");
            sb.AppendLine("}");
            return sb.ToString();
        }

        private static void EmitBinder(StringBuilder sb, BoundClass c)
        {
            var chain = new List<INamedTypeSymbol>();
            for (var t = c.Symbol; t != null; t = t.ContainingType)
                chain.Insert(0, t);
            var ns = c.Symbol.ContainingNamespace;
            bool hasNs = ns != null && !ns.IsGlobalNamespace;
            string indent = "";
            if (hasNs)
            {
                sb.Append("namespace ").AppendLine(ns.ToDisplayString());
                sb.AppendLine("{");
                indent = "    ";
            }
            foreach (var t in chain)
            {
                sb.Append(indent).Append("partial ").Append(t.IsRecord ? "record " : t.TypeKind == TypeKind.Struct ? "struct " : "class ")
                  .Append(t.Name);
                if (t.Arity > 0)
                    sb.Append("<").Append(string.Join(", ", t.TypeParameters.Select(p => p.Name))).Append(">");
                sb.AppendLine();
                sb.Append(indent).AppendLine("{");
                indent += "    ";
            }
            sb.Append(indent).AppendLine("/// <summary>Binds the [Bind] fields from an instance of the class's template (once per instance).</summary>");
            sb.Append(indent).AppendLine("private void BindParts(global::Vorn.Platform.Scene.Node root)");
            sb.Append(indent).AppendLine("{");
            string body = indent + "    ";
            foreach (var f in c.Fields)
            {
                string name = "this." + f.Symbol.Name;
                if (!f.IsArray)
                {
                    sb.Append(body).Append(name).Append(" = ").Append(Lookup(f, f.Path)).AppendLine(";");
                    continue;
                }
                sb.Append(body).Append(name).Append(" = new ").Append(Full(f.Element)).Append("[")
                  .Append(f.Count.ToString(CultureInfo.InvariantCulture)).AppendLine("];");
                int i = 0;
                foreach (var p in f.Paths())
                    sb.Append(body).Append(name).Append("[").Append((i++).ToString(CultureInfo.InvariantCulture)).Append("] = ")
                      .Append(Lookup(f, p)).AppendLine(";");
            }
            sb.Append(indent).AppendLine("}");
            for (int i = 0; i < chain.Count; i++)
            {
                indent = indent.Substring(4);
                sb.Append(indent).AppendLine("}");
            }
            if (hasNs)
                sb.AppendLine("}");
            sb.AppendLine();
        }

        private static string Lookup(BoundField f, string path)
        {
            if (f.IsNode)
                return "global::Qel.UIBindings.GetNode(root, " + Literal(path) + ", this)";
            if (f.Group != null && !f.GroupIsComponent)
                return "global::Qel.UIBindings.GetNode(root, " + Literal(path) + ", this) is { } " + GroupVar(path)
                    + " ? new " + Full(f.Element) + "(" + GroupVar(path) + ") : null";
            return "global::Qel.UIBindings.Get<" + Full(f.Element) + ">(root, " + Literal(path) + ", this)";
        }

        // A name for the object a group is made around, unique within the binder.
        private static string GroupVar(string path)
        {
            var sb = new StringBuilder("at_");
            foreach (char ch in path)
                sb.Append(char.IsLetterOrDigit(ch) ? ch : '_');
            return sb.ToString();
        }
    }

    internal static class BindDiags
    {
        private const string Category = "VornBindings";

        public static readonly DiagnosticDescriptor BadField = new DiagnosticDescriptor(
            "VORN101", "Field cannot be bound",
            "Field '{0}' of '{1}' cannot be bound: {2}",
            Category, DiagnosticSeverity.Error, true);

        public static readonly DiagnosticDescriptor NoTemplate = new DiagnosticDescriptor(
            "VORN102", "Bound class names no template",
            "'{0}' binds parts or plays clips but names no [Template] they come from",
            Category, DiagnosticSeverity.Error, true);

        public static readonly DiagnosticDescriptor NotPartial = new DiagnosticDescriptor(
            "VORN103", "Bound class is not partial",
            "'{0}' has [Bind] fields, so it (and every class around it) must be partial for its binder to be written",
            Category, DiagnosticSeverity.Error, true);

        public static readonly DiagnosticDescriptor BadTemplate = new DiagnosticDescriptor(
            "VORN104", "Empty template path",
            "A [Template] or [Makes] of '{0}' names no template",
            Category, DiagnosticSeverity.Error, true);

        public static readonly DiagnosticDescriptor Twice = new DiagnosticDescriptor(
            "VORN105", "Part bound twice",
            "'{0}' binds '{1}' twice with the same type",
            Category, DiagnosticSeverity.Error, true);
    }
}
