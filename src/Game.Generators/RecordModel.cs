using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Vorn.Game.Generators
{
    internal enum ValueKind
    {
        Int,
        Float,
        Bool,
        Enum,
        String,
        Bytes,
        Record,
        List,
        Map,
    }

    /// <summary>A stored enumeration with its accepted values.</summary>
    internal sealed class EnumModel
    {
        public INamedTypeSymbol Symbol;
        public string TypeName;
        public long Min;
        public long Max;
        public bool Contiguous;
        public List<long> Values = new List<long>();

        /// <summary>C# condition that is true when the int expression is NOT an accepted value.</summary>
        public string InvalidTest(string intExpr)
        {
            if (Contiguous && Min == 0)
                return "(uint)(" + intExpr + ") > " + Max.ToString(CultureInfo.InvariantCulture) + "u";
            if (Contiguous)
                return "(" + intExpr + ") < " + Min.ToString(CultureInfo.InvariantCulture) + " || (" + intExpr + ") > " + Max.ToString(CultureInfo.InvariantCulture);
            return "!(" + string.Join(" || ", Values.Select(v => "(" + intExpr + ") == " + v.ToString(CultureInfo.InvariantCulture))) + ")";
        }

        public string RangeText => Contiguous
            ? Min.ToString(CultureInfo.InvariantCulture) + " to " + Max.ToString(CultureInfo.InvariantCulture)
            : string.Join(", ", Values.Select(v => v.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>The type of one stored value (a member, or the element of a list member).</summary>
    internal sealed class ValueType
    {
        public ValueKind Kind;
        public ITypeSymbol Symbol;
        public string TypeName;          // fully qualified C# name of the declared type
        public EnumModel Enum;           // Kind == Enum
        public RecordNode Record;        // Kind == Record: the node that reads and writes it (the hierarchy's top)
        public bool NeedsTypeCheck;      // Kind == Record: what the top reader yields must be tested against TypeName
        public ValueType Element;        // Kind == List
        public bool IsArray;             // Kind == List: T[] rather than List<T>
    }

    internal sealed class FieldModel
    {
        public string Member;
        public int Number;
        public ValueType Type;
        public string OmitLiteral;       // scalars: the omission value as a C# literal of the member's type
        public bool Always;
        public bool Replace;
        public bool NoNullElements;
        public Location Location;
    }

    internal sealed class SubtypeEntry
    {
        public int Number;
        public RecordNode Node;
    }

    /// <summary>
    /// One record level: a record class, or one closed form of a generic record base that has a subtype table.
    /// A generic record class without a subtype table is one node with generic methods.
    /// </summary>
    internal sealed class RecordNode
    {
        public INamedTypeSymbol Symbol;          // the class (constructed when closed, the definition when generic)
        public string TypeName;                  // fully qualified C#
        public string ShortName;                 // for messages
        public string Id;                        // method-name suffix
        public bool IsAbstract;
        public bool IsSealed;
        public bool IsGenericMethod;             // methods carry the class's type parameters
        public string TypeParameters = "";       // "<T>"
        public string Constraints = "";          // " where T : global::X"
        public RecordNode Base;                  // the record level this one nests in, or null for a top level
        public RecordNode Top;                   // the outermost level of the hierarchy
        public List<SubtypeEntry> Subtypes = new List<SubtypeEntry>();
        public List<FieldModel> Fields = new List<FieldModel>();
        public bool Built;

        /// <summary>The call suffix for the node's methods from a context where the record is the given type.</summary>
        public string MethodName(string prefix, ITypeSymbol asType)
        {
            if (!IsGenericMethod)
                return prefix + Id;
            var named = asType as INamedTypeSymbol;
            if (named == null || named.TypeArguments.Length == 0)
                return prefix + Id + TypeParameters;
            return prefix + Id + "<" + string.Join(", ", named.TypeArguments.Select(Names.Full)) + ">";
        }

        public string OwnMethod(string prefix) => prefix + Id + TypeParameters;
    }

    internal static class Names
    {
        public static string Full(ITypeSymbol t) => t.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

        public static string Short(ITypeSymbol t) => t.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat);

        public static string Id(ITypeSymbol t)
        {
            var s = t.ToDisplayString(SymbolDisplayFormat.CSharpErrorMessageFormat);
            var chars = s.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray();
            return new string(chars);
        }
    }
}
