/*
 * Turns Roslyn symbols into a graph of record nodes and enum models, and gathers problems as
 * diagnostics instead of throwing. AddRoots asks GetNode for a node per class; GetNode registers
 * and queues it, and Drain hands queued nodes to Build, which reads subtype entries and stored
 * members. Build and Analyze call GetNode in turn, so classes reached only through a member, base
 * or subtype entry join the same queue. Check Ready first, since classes and members are
 * recognised by the attribute symbols, and call CheckSubtypeCoverage only after the queue is
 * drained.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Vorn.Game.Generators
{
    /// <summary>Reads the [VornRecord] classes of a compilation into record nodes.</summary>
    internal sealed class ModelBuilder
    {
        public const string RecordAttributeName = "VornData.VornRecordAttribute";
        public const string FieldAttributeName = "VornData.VornFieldAttribute";
        public const string SubtypeAttributeName = "VornData.VornSubtypeAttribute";

        private readonly INamedTypeSymbol _recordAttr;
        private readonly INamedTypeSymbol _fieldAttr;
        private readonly INamedTypeSymbol _subtypeAttr;
        private readonly INamedTypeSymbol _listDef;
        private readonly INamedTypeSymbol _dictDef;
        /// <summary>
        /// One node per key chosen by GetNode: the class itself, the generic definition, or one
        /// closed form. SymbolEqualityComparer makes separate symbol objects for the same type meet
        /// in one entry.
        /// </summary>
        private readonly Dictionary<ITypeSymbol, RecordNode> _nodes = new Dictionary<ITypeSymbol, RecordNode>(SymbolEqualityComparer.Default);
        private readonly Dictionary<ITypeSymbol, EnumModel> _enums = new Dictionary<ITypeSymbol, EnumModel>(SymbolEqualityComparer.Default);
        /// <summary>
        /// Nodes that are registered but whose members are not yet read. Queueing instead of
        /// recursing lets classes refer to each other in a circle without endless descent.
        /// </summary>
        private readonly Queue<RecordNode> _toBuild = new Queue<RecordNode>();
        /// <summary>
        /// Ids already handed out, used by GetNode to keep each node's Id unique.
        /// </summary>
        private readonly HashSet<string> _ids = new HashSet<string>();

        /// <summary>
        /// Filled in the order problems are met. A bad member or entry is reported and left out,
        /// while its node stays in the model, so read this list before relying on the nodes.
        /// </summary>
        public readonly List<Diagnostic> Diagnostics = new List<Diagnostic>();

        public ModelBuilder(Compilation compilation)
        {
            _recordAttr = compilation.GetTypeByMetadataName(RecordAttributeName);
            _fieldAttr = compilation.GetTypeByMetadataName(FieldAttributeName);
            _subtypeAttr = compilation.GetTypeByMetadataName(SubtypeAttributeName);
            _listDef = compilation.GetTypeByMetadataName("System.Collections.Generic.List`1");
            _dictDef = compilation.GetTypeByMetadataName("System.Collections.Generic.Dictionary`2");
        }

        /// <summary>
        /// The list and dictionary symbols are not required here. If either is missing, Analyze
        /// skips that case and such members are reported as unsupported.
        /// </summary>
        public bool Ready => _recordAttr != null && _fieldAttr != null && _subtypeAttr != null;

        /// <summary>
        /// Sorted by ordinal Id, so the sequence depends neither on dictionary order nor on the
        /// machine's culture.
        /// </summary>
        public IEnumerable<RecordNode> Nodes => _nodes.Values.OrderBy(n => n.Id, StringComparer.Ordinal);

        public IEnumerable<EnumModel> Enums => _enums.Values.OrderBy(e => e.TypeName, StringComparer.Ordinal);

        /// <summary>
        /// Looks at the original definition, so a closed form such as Foo&lt;Bar&gt; counts when
        /// Foo&lt;T&gt; carries the attribute. GetAttributes gives only what is declared on the
        /// class itself, so a subclass of a record needs its own attribute.
        /// </summary>
        public bool IsRecord(ITypeSymbol t)
        {
            var named = t as INamedTypeSymbol;
            if (named == null || named.TypeKind != TypeKind.Class)
                return false;
            return named.OriginalDefinition.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, _recordAttr));
        }

        private bool HasSubtypeTable(INamedTypeSymbol def) =>
            def.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, _subtypeAttr));

        /// <summary>Adds every record class found among the given types, and builds the whole model.</summary>
        public void AddRoots(IEnumerable<INamedTypeSymbol> types)
        {
            foreach (var t in types)
            {
                if (t.IsGenericType && HasSubtypeTable(t.OriginalDefinition))
                    continue; // made per closed form, when a subclass or a member names one
                // The result is not needed, because GetNode has already stored and queued the
                // node.
                GetNode(t);
            }
            Drain();
        }

        /// <summary>
        /// Build can enqueue more nodes, so the loop tests the count anew each time. A caller that
        /// uses GetNode directly must call this afterwards, or the new nodes keep empty field and
        /// subtype lists.
        /// </summary>
        public void Drain()
        {
            while (_toBuild.Count > 0)
                Build(_toBuild.Dequeue());
        }

        public void CheckSubtypeCoverage()
        {
            foreach (var node in _nodes.Values)
            {
                // Compares node references, which works because GetNode returns the same node for
                // the same class. An entry that Build rejected is absent from Subtypes too, so its
                // class can get this warning besides the error.
                if (node.Base != null && !node.Base.Subtypes.Any(s => s.Node == node))
                {
                    Report(Diags.NotInSubtypeTable, node.Symbol.Locations.FirstOrDefault(), node.ShortName, node.Base.ShortName);
                }
            }
        }

        /// <summary>
        /// Returns the one node for a class, making and queueing it on first request. A generic
        /// without a subtype table shares a single node, so Foo&lt;A&gt; and Foo&lt;B&gt; both give
        /// that of Foo&lt;T&gt;; with a table, each closed form has its own. Null comes back only
        /// for the open form of a generic that has a table, and callers must handle it.
        /// </summary>
        public RecordNode GetNode(INamedTypeSymbol t)
        {
            ITypeSymbol key = t;
            bool genericMethods = false;
            if (t.IsGenericType)
            {
                var def = t.OriginalDefinition;
                if (!HasSubtypeTable(def))
                {
                    key = def;
                    genericMethods = true;
                }
                else if (SymbolEqualityComparer.Default.Equals(t, def))
                {
                    return null; // an open base with a subtype table exists only in closed forms
                }
            }
            if (_nodes.TryGetValue(key, out var found))
                return found;

            var sym = (INamedTypeSymbol)key;
            var node = new RecordNode
            {
                Symbol = sym,
                TypeName = Names.Full(sym),
                ShortName = Names.Short(sym),
                IsAbstract = sym.IsAbstract,
                IsSealed = sym.IsSealed,
                IsGenericMethod = genericMethods,
            };
            var id = Names.Id(sym);
            // Appends underscores until the Id is free: if Foo and Foo_ are taken, the next Foo
            // becomes Foo__. Which class keeps the plain Id therefore depends on the order of
            // requests.
            while (!_ids.Add(id))
                id += "_";
            node.Id = id;
            if (genericMethods)
            {
                node.TypeParameters = "<" + string.Join(", ", sym.TypeParameters.Select(p => p.Name)) + ">";
                node.Constraints = BuildConstraints(sym.TypeParameters);
            }
            // Registered before its members are read, so a member of the class's own type finds
            // this node instead of making a second one.
            _nodes[key] = node;

            var baseType = sym.BaseType;
            // Only the direct base counts. If record C derives from plain class B, which derives
            // from record A, then C gets no Base and is its own Top.
            if (baseType != null && IsRecord(baseType))
            {
                node.Base = GetNode(baseType);
            }
            // The base came out of GetNode complete with its own Top, so one step is enough to
            // reach the root of the record chain.
            node.Top = node.Base != null ? node.Base.Top : node;
            _toBuild.Enqueue(node);
            return node;
        }

        /// <summary>
        /// Repeats the class's constraints as source text, for example " where T : class, Foo,
        /// new()". A parameter without constraints adds nothing. C# demands this order: class or
        /// struct first, new() last.
        /// </summary>
        private static string BuildConstraints(IEnumerable<ITypeParameterSymbol> ps)
        {
            var parts = new List<string>();
            foreach (var p in ps)
            {
                var c = new List<string>();
                if (p.HasReferenceTypeConstraint) c.Add("class");
                if (p.HasValueTypeConstraint) c.Add("struct");
                c.AddRange(p.ConstraintTypes.Select(Names.Full));
                if (p.HasConstructorConstraint) c.Add("new()");
                if (c.Count > 0)
                    parts.Add(" where " + p.Name + " : " + string.Join(", ", c));
            }
            return string.Concat(parts);
        }

        /// <summary>
        /// Fills one node's Subtypes and then its Fields. The subtypes must come first, because the
        /// duplicate check for fields looks at their numbers. Each faulty entry is reported and
        /// skipped, so one run can show several problems.
        /// </summary>
        private void Build(RecordNode node)
        {
            if (node.Built)
                return;
            node.Built = true;
            var sym = node.Symbol;
            var location = sym.Locations.FirstOrDefault();

            // Subtype table (on the class definition; a closed form keeps the subclasses of that form).
            foreach (var a in sym.OriginalDefinition.GetAttributes())
            {
                if (!SymbolEqualityComparer.Default.Equals(a.AttributeClass, _subtypeAttr))
                    continue;
                if (a.ConstructorArguments.Length != 2)
                    continue;
                // A number that is not an int becomes 0 and is then caught by the range check
                // below.
                var number = a.ConstructorArguments[0].Value is int n ? n : 0;
                var sub = a.ConstructorArguments[1].Value as INamedTypeSymbol;
                // Points at the attribute when its source is available, otherwise at the class.
                var aloc = a.ApplicationSyntaxReference?.GetSyntax().GetLocation() ?? location;
                if (sub == null || !IsRecord(sub))
                {
                    Report(Diags.BadSubtype, aloc, sub?.Name ?? "?", node.ShortName, "it is not a [VornRecord] class");
                    continue;
                }
                // Compares definitions, not closed forms, so that a subclass of another closed
                // form is not reported as an error. The exact comparison that follows passes over
                // it without a diagnostic.
                if (sub.BaseType == null || !SymbolEqualityComparer.Default.Equals(sub.BaseType.OriginalDefinition, sym.OriginalDefinition))
                {
                    Report(Diags.BadSubtype, aloc, sub.Name, node.ShortName, "it does not derive directly from it");
                    continue;
                }
                if (!SymbolEqualityComparer.Default.Equals(sub.BaseType, sym))
                    continue; // another closed form's subclass
                if (number < 1 || number > 536870911)
                {
                    Report(Diags.BadNumber, aloc, number.ToString(CultureInfo.InvariantCulture), node.ShortName);
                    continue;
                }
                if (node.Subtypes.Any(s => s.Number == number))
                {
                    Report(Diags.DuplicateNumber, aloc, number.ToString(CultureInfo.InvariantCulture), node.ShortName);
                    continue;
                }
                // Also brings in subclasses that were not among the roots. A null node, from an
                // open generic with its own table, adds no entry.
                var subNode = GetNode(sub);
                if (subNode != null)
                    node.Subtypes.Add(new SubtypeEntry { Number = number, Node = subNode });
            }
            // Ordered by number, so the order of the attributes in source has no effect.
            node.Subtypes.Sort((x, y) => x.Number.CompareTo(y.Number));

            // Own stored members.
            foreach (var m in sym.GetMembers())
            {
                // GetMembers lists only what this class declares. Inherited stored members belong
                // to the node of the base that declares them.
                if (m.IsStatic)
                    continue;
                var attr = m.GetAttributes().FirstOrDefault(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, _fieldAttr));
                if (attr == null)
                    continue;
                var mloc = m.Locations.FirstOrDefault() ?? location;
                ITypeSymbol memberType;
                if (m is IFieldSymbol f)
                {
                    if (f.IsReadOnly || f.IsConst)
                    {
                        Report(Diags.BadMember, mloc, m.Name, node.ShortName, "a stored field cannot be readonly");
                        continue;
                    }
                    if (!Accessible(f.DeclaredAccessibility))
                    {
                        Report(Diags.BadMember, mloc, m.Name, node.ShortName, "it must be public or internal");
                        continue;
                    }
                    memberType = f.Type;
                }
                else if (m is IPropertySymbol p)
                {
                    // An init-only setter is refused because C# allows it only while an object is
                    // being initialised, not as a later assignment.
                    if (p.IsIndexer || p.GetMethod == null || p.SetMethod == null || p.SetMethod.IsInitOnly
                        || !Accessible(p.GetMethod.DeclaredAccessibility) || !Accessible(p.SetMethod.DeclaredAccessibility))
                    {
                        Report(Diags.BadMember, mloc, m.Name, node.ShortName, "it needs a public or internal getter and setter");
                        continue;
                    }
                    memberType = p.Type;
                }
                else
                {
                    continue;
                }

                var fm = new FieldModel
                {
                    Member = Microsoft.CodeAnalysis.CSharp.SyntaxFacts.GetKeywordKind(m.Name) != Microsoft.CodeAnalysis.CSharp.SyntaxKind.None ? "@" + m.Name : m.Name,
                    Number = attr.ConstructorArguments.Length == 1 && attr.ConstructorArguments[0].Value is int num ? num : 0,
                    Location = mloc,
                };
                if (fm.Number < 1 || fm.Number > 536870911)
                {
                    Report(Diags.BadNumber, mloc, fm.Number.ToString(CultureInfo.InvariantCulture), node.ShortName);
                    continue;
                }
                // Null means Analyze or a method it called has already reported the reason, so
                // nothing is added here.
                fm.Type = Analyze(memberType, mloc, m.Name, node, false);
                if (fm.Type == null)
                    continue;

                TypedConstant omit = default;
                bool hasOmit = false;
                foreach (var na in attr.NamedArguments)
                {
                    switch (na.Key)
                    {
                        case "Omit":
                            omit = na.Value;
                            // Omit = null counts as no Omit at all, and the type's default is
                            // used.
                            hasOmit = !na.Value.IsNull;
                            break;
                        case "Always":
                            fm.Always = na.Value.Value is bool b1 && b1;
                            break;
                        case "Replace":
                            fm.Replace = na.Value.Value is bool b2 && b2;
                            break;
                        case "NoNullElements":
                            fm.NoNullElements = na.Value.Value is bool b3 && b3;
                            break;
                    }
                }
                // Only these four kinds get an OmitLiteral. Element kinds play no part, so a list
                // of int is not scalar.
                bool scalar = fm.Type.Kind == ValueKind.Int || fm.Type.Kind == ValueKind.Float || fm.Type.Kind == ValueKind.Bool || fm.Type.Kind == ValueKind.Enum;
                if ((hasOmit || fm.Always) && !scalar)
                {
                    Report(Diags.BadOption, mloc, m.Name, node.ShortName, "Omit and Always apply to int, float, bool and enum members only");
                    continue;
                }
                if (hasOmit && fm.Always)
                {
                    Report(Diags.BadOption, mloc, m.Name, node.ShortName, "a member cannot have both Omit and Always");
                    continue;
                }
                if ((fm.Replace || fm.NoNullElements) && fm.Type.Kind != ValueKind.List)
                {
                    Report(Diags.BadOption, mloc, m.Name, node.ShortName, "Replace and NoNullElements apply to lists only");
                    continue;
                }
                // Element is set here because the check above let only lists through with this
                // flag.
                if (fm.NoNullElements && fm.Type.Element.Kind != ValueKind.Record && fm.Type.Element.Kind != ValueKind.String)
                {
                    Report(Diags.BadOption, mloc, m.Name, node.ShortName, "NoNullElements applies to lists of records or strings");
                    continue;
                }
                if (scalar)
                {
                    // Runs for scalars without Omit too: an int then gets "0", and one with Omit =
                    // 5 gets "5". Null means the problem is already reported.
                    fm.OmitLiteral = OmitLiteral(fm.Type, hasOmit ? omit : default, hasOmit, mloc, m.Name, node);
                    if (fm.OmitLiteral == null)
                        continue;
                }
                // Fields and subtype entries share one set of numbers per class, so a field 3
                // clashes with a subtype 3. The first one read keeps the number. Base classes are
                // not searched, since each level numbers its own members.
                if (node.Fields.Any(x => x.Number == fm.Number) || node.Subtypes.Any(s => s.Number == fm.Number))
                {
                    Report(Diags.DuplicateNumber, mloc, fm.Number.ToString(CultureInfo.InvariantCulture), node.ShortName);
                    continue;
                }
                node.Fields.Add(fm);
            }
            node.Fields.Sort((x, y) => x.Number.CompareTo(y.Number));

            // Abstract classes are exempt, as they cannot be created. A class that declares no
            // constructor passes, because the implicit public one is in this list.
            if (!node.IsAbstract && !sym.InstanceConstructors.Any(c => c.Parameters.Length == 0 && Accessible(c.DeclaredAccessibility)))
            {
                Report(Diags.NoConstructor, location, node.ShortName);
            }
        }

        /// <summary>
        /// Accepts what other code in the same assembly can reach, which includes protected
        /// internal but not private protected.
        /// </summary>
        private static bool Accessible(Accessibility a) =>
            a == Accessibility.Public || a == Accessibility.Internal || a == Accessibility.ProtectedOrInternal;

        /// <summary>
        /// Maps a member's type to a storable kind, or reports why it cannot and returns null. With
        /// element set, the type is that of a list item, and only int, string, enums, records and
        /// type parameters constrained to a record pass. That rules out nested lists, maps and byte
        /// arrays inside lists.
        /// </summary>
        private ValueType Analyze(ITypeSymbol t, Location loc, string member, RecordNode owner, bool element)
        {
            switch (t.SpecialType)
            {
                case SpecialType.System_Int32:
                    return new ValueType { Kind = ValueKind.Int, Symbol = t, TypeName = "int" };
                case SpecialType.System_Single:
                    // Leaves only the switch. No later case matches a float, so it ends at the
                    // BadType report at the bottom.
                    if (element) break;
                    return new ValueType { Kind = ValueKind.Float, Symbol = t, TypeName = "float" };
                case SpecialType.System_Boolean:
                    if (element) break;
                    return new ValueType { Kind = ValueKind.Bool, Symbol = t, TypeName = "bool" };
                case SpecialType.System_String:
                    return new ValueType { Kind = ValueKind.String, Symbol = t, TypeName = "string" };
            }

            if (t is IArrayTypeSymbol arr && arr.Rank == 1)
            {
                // Tested before the general array case, which would analyse byte as an element and
                // reject it. List<byte> has no such case and is reported.
                if (!element && arr.ElementType.SpecialType == SpecialType.System_Byte)
                    return new ValueType { Kind = ValueKind.Bytes, Symbol = t, TypeName = "byte[]" };
                if (!element)
                {
                    var el = Analyze(arr.ElementType, loc, member, owner, true);
                    if (el == null) return null;
                    return new ValueType { Kind = ValueKind.List, Symbol = t, TypeName = Names.Full(t), Element = el, IsArray = true };
                }
            }
            else if (t is INamedTypeSymbol named)
            {
                if (named.TypeKind == TypeKind.Enum)
                {
                    var em = GetEnum(named, loc);
                    if (em == null) return null;
                    return new ValueType { Kind = ValueKind.Enum, Symbol = t, TypeName = em.TypeName, Enum = em };
                }
                if (!element && _listDef != null && SymbolEqualityComparer.Default.Equals(named.OriginalDefinition, _listDef))
                {
                    var el = Analyze(named.TypeArguments[0], loc, member, owner, true);
                    if (el == null) return null;
                    return new ValueType { Kind = ValueKind.List, Symbol = t, TypeName = Names.Full(t), Element = el, IsArray = false };
                }
                // Only int to int is a map. Dictionary<int, string> falls through to the report.
                if (!element && _dictDef != null && SymbolEqualityComparer.Default.Equals(named.OriginalDefinition, _dictDef)
                    && named.TypeArguments[0].SpecialType == SpecialType.System_Int32
                    && named.TypeArguments[1].SpecialType == SpecialType.System_Int32)
                {
                    return new ValueType { Kind = ValueKind.Map, Symbol = t, TypeName = Names.Full(t) };
                }
                if (IsRecord(named))
                {
                    var node = GetNode(named);
                    if (node == null)
                    {
                        Report(Diags.BadType, loc, member, owner.ShortName, Names.Short(t));
                        return null;
                    }
                    // Record names the root of the class chain, not the declared class. For B
                    // deriving from record A, a member of type B gets A's node and NeedsTypeCheck,
                    // since a value of A's family need not be a B.
                    return new ValueType
                    {
                        Kind = ValueKind.Record,
                        Symbol = t,
                        TypeName = Names.Full(t),
                        Record = node.Top,
                        NeedsTypeCheck = node.Top != node,
                    };
                }
            }
            else if (t is ITypeParameterSymbol tp)
            {
                // A type parameter is storable only through a record class among its constraints,
                // and the first one found is used. The type check is always asked for, because the
                // actual argument may be narrower than the constraint.
                var constraint = tp.ConstraintTypes.OfType<INamedTypeSymbol>().FirstOrDefault(IsRecord);
                if (constraint != null)
                {
                    var node = GetNode(constraint);
                    if (node != null)
                    {
                        return new ValueType
                        {
                            Kind = ValueKind.Record,
                            Symbol = t,
                            TypeName = tp.Name,
                            Record = node.Top,
                            NeedsTypeCheck = true,
                        };
                    }
                }
            }

            Report(Diags.BadType, loc, member, owner.ShortName, Names.Short(t));
            return null;
        }

        /// <summary>
        /// Returns the shared model for an enum, or null after reporting. Only successes are
        /// cached, so an unusable enum is reported again for each member that uses it.
        /// </summary>
        public EnumModel GetEnum(INamedTypeSymbol e, Location loc)
        {
            if (_enums.TryGetValue(e, out var found))
                return found;
            if (e.EnumUnderlyingType == null || e.EnumUnderlyingType.SpecialType != SpecialType.System_Int32)
            {
                Report(Diags.BadEnum, loc ?? e.Locations.FirstOrDefault(), e.Name, "it must be backed by int");
                return null;
            }
            // Distinct merges names with the same value, which the Contiguous test relies on.
            // Values are held as long, so the span of an int enum cannot overflow.
            var values = e.GetMembers().OfType<IFieldSymbol>()
                .Where(f => f.HasConstantValue)
                .Select(f => Convert.ToInt64(f.ConstantValue, CultureInfo.InvariantCulture))
                .Distinct().OrderBy(v => v).ToList();
            if (values.Count == 0)
            {
                Report(Diags.BadEnum, loc ?? e.Locations.FirstOrDefault(), e.Name, "it has no values");
                return null;
            }
            var model = new EnumModel
            {
                Symbol = e,
                TypeName = Names.Full(e),
                Values = values,
                Min = values[0],
                Max = values[values.Count - 1],
            };
            // Values 1, 2, 3 give 3 - 1 + 1 = 3, equal to the count, so there are no gaps. Values
            // 0, 1, 5 give 6 against 3, so there are.
            model.Contiguous = model.Max - model.Min + 1 == values.Count;
            _enums[e] = model;
            return model;
        }

        /// <summary>
        /// Returns the omission value as C# source text, or null after reporting. Without Omit the
        /// value is 0, false or the enum's 0.
        /// </summary>
        private string OmitLiteral(ValueType type, TypedConstant omit, bool hasOmit, Location loc, string member, RecordNode owner)
        {
            object v = hasOmit ? omit.Value : null;
            try
            {
                switch (type.Kind)
                {
                    case ValueKind.Int:
                        // Convert would accept these, turning true into 1 and "5" into 5, so they
                        // are refused first.
                        if (v is bool || v is string) throw new InvalidCastException();
                        return Convert.ToInt32(v ?? 0, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
                    case ValueKind.Float:
                    {
                        if (v is bool || v is string) throw new InvalidCastException();
                        // Lets Omit be written without the f suffix or as a whole number: 0.5
                        // gives "(0.5f)" and 1 gives "(1f)".
                        float f = v is double d ? (float)d : Convert.ToSingle(v ?? 0f, CultureInfo.InvariantCulture);
                        return FloatLiteral(f);
                    }
                    case ValueKind.Bool:
                        if (v != null && !(v is bool)) throw new InvalidCastException();
                        return v is bool b && b ? "true" : "false";
                    case ValueKind.Enum:
                    {
                        if (v is bool || v is string || v is float || v is double) throw new InvalidCastException();
                        // An enum constant arrives as its bare number, so only omit.Type shows
                        // that it belongs to a different enum. A plain integer is accepted.
                        if (hasOmit && omit.Type is INamedTypeSymbol ot && ot.TypeKind == TypeKind.Enum
                            && !SymbolEqualityComparer.Default.Equals(ot, type.Symbol))
                            throw new InvalidCastException();
                        long n = Convert.ToInt64(v ?? 0, CultureInfo.InvariantCulture);
                        // This also covers the default: an enum with only the values 1 and 2 is
                        // reported unless Omit names one of them.
                        if (!type.Enum.Values.Contains(n))
                        {
                            Report(Diags.BadOption, loc, member, owner.ShortName, "the omission value is not a value of " + type.Enum.Symbol.Name);
                            return null;
                        }
                        // The inner parentheses keep negatives valid, because C# would read
                        // (Foo)-1 as a subtraction.
                        return "((" + type.TypeName + ")(" + n.ToString(CultureInfo.InvariantCulture) + "))";
                    }
                }
            }
            catch (Exception)
            {
                // Overflow, failed conversions and the exceptions thrown above end in this one
                // message, so a bad attribute value does not stop the build of the model.
                Report(Diags.BadOption, loc, member, owner.ShortName, "the omission value does not fit the member's type");
                return null;
            }
            return null;
        }

        /// <summary>
        /// NaN and the infinities have no numeric literal, so their constants are named. "R" keeps
        /// the exact value, the invariant culture ensures a decimal point, and the parentheses
        /// protect a minus sign.
        /// </summary>
        public static string FloatLiteral(float f)
        {
            if (float.IsNaN(f)) return "float.NaN";
            if (float.IsPositiveInfinity(f)) return "float.PositiveInfinity";
            if (float.IsNegativeInfinity(f)) return "float.NegativeInfinity";
            return "(" + f.ToString("R", CultureInfo.InvariantCulture) + "f)";
        }

        private void Report(DiagnosticDescriptor d, Location loc, params object[] args)
        {
            Diagnostics.Add(Diagnostic.Create(d, loc ?? Location.None, args));
        }
    }

    /// <summary>
    /// Descriptors for ModelBuilder's reports. The arguments passed to Report must match the
    /// placeholders in number and order, as the compiler does not check them.
    /// </summary>
    internal static class Diags
    {
        private const string Category = "VornRecords";

        public static readonly DiagnosticDescriptor BadType = new DiagnosticDescriptor(
            "VORN001", "Member type cannot be stored",
            "Member '{0}' of '{1}' has type '{2}', which the record format cannot store",
            Category, DiagnosticSeverity.Error, true);

        /// <summary>
        /// The third argument is a complete reason, written at the call. It covers options on the
        /// wrong kind of member as well as unsuitable omission values.
        /// </summary>
        public static readonly DiagnosticDescriptor BadOption = new DiagnosticDescriptor(
            "VORN002", "Invalid field option",
            "Member '{0}' of '{1}': {2}",
            Category, DiagnosticSeverity.Error, true);

        public static readonly DiagnosticDescriptor BadSubtype = new DiagnosticDescriptor(
            "VORN003", "Invalid subtype entry",
            "Subtype '{0}' cannot be listed on '{1}': {2}",
            Category, DiagnosticSeverity.Error, true);

        /// <summary>
        /// The only warning in this class; the rest are errors. It comes from CheckSubtypeCoverage,
        /// not from reading the table.
        /// </summary>
        public static readonly DiagnosticDescriptor NotInSubtypeTable = new DiagnosticDescriptor(
            "VORN004", "Record class missing from its base's subtype table",
            "Record class '{0}' derives from '{1}' but has no entry in its subtype table, so it cannot be written",
            Category, DiagnosticSeverity.Warning, true);

        /// <summary>
        /// Also used when two subtype entries share a number, or when a field takes the number of a
        /// subtype entry.
        /// </summary>
        public static readonly DiagnosticDescriptor DuplicateNumber = new DiagnosticDescriptor(
            "VORN005", "Duplicate field number",
            "Field number {0} is used twice at the level of '{1}'",
            Category, DiagnosticSeverity.Error, true);

        public static readonly DiagnosticDescriptor BadEnum = new DiagnosticDescriptor(
            "VORN006", "Enumeration cannot be stored",
            "Enumeration '{0}' cannot be stored: {1}",
            Category, DiagnosticSeverity.Error, true);

        public static readonly DiagnosticDescriptor BadMember = new DiagnosticDescriptor(
            "VORN007", "Stored member is not accessible",
            "Member '{0}' of '{1}' cannot be stored: {2}",
            Category, DiagnosticSeverity.Error, true);

        /// <summary>
        /// Serves fields and subtype entries alike. A number that could not be read as an int shows
        /// up here as 0.
        /// </summary>
        public static readonly DiagnosticDescriptor BadNumber = new DiagnosticDescriptor(
            "VORN008", "Invalid field number",
            "Field number {0} on '{1}' is outside 1 to 536870911",
            Category, DiagnosticSeverity.Error, true);

        public static readonly DiagnosticDescriptor NoConstructor = new DiagnosticDescriptor(
            "VORN009", "Record class has no parameterless constructor",
            "Concrete record class '{0}' needs a public or internal parameterless constructor so that readers can make it",
            Category, DiagnosticSeverity.Error, true);
    }
}
