namespace VornData;

/// <summary>
/// Marks a class as a stored record. The codec generator writes a straight-line writer and reader for
/// every class that carries it; classes without it (runtime-only rows such as customers) are never stored.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class VornRecordAttribute : Attribute
{
}

/// <summary>
/// One entry of a base class's subtype table: an instance of <paramref name="subtype"/> (or of a class
/// derived from it) travels as the nested field <paramref name="number"/> (100 and up), written before
/// the base class's own fields. Put one attribute per subclass on the base class.
/// On a generic base (<c>MetaQuantityPair&lt;T&gt;</c>) each closed form of the base knows only the
/// subclasses that derive from that closed form.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = true)]
public sealed class VornSubtypeAttribute : Attribute
{
    public VornSubtypeAttribute(int number, Type subtype)
    {
        Number = number;
        Subtype = subtype;
    }

    public int Number { get; }
    public Type Subtype { get; }
}

/// <summary>
/// A stored member of the record level of the class that declares it (an override declares a member
/// of the overriding class's own level). The wire form follows from the member's type:
/// int and enum varint, bool varint 0/1, float fixed32, string and byte[] length-delimited,
/// a [VornRecord] class a nested record, <c>T[]</c> or <c>List&lt;T&gt;</c> of int, enum, string or
/// record one field per element, <c>Dictionary&lt;int,int&gt;</c> one entry record per pair.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field, Inherited = false, AllowMultiple = false)]
public sealed class VornFieldAttribute : Attribute
{
    public VornFieldAttribute(int number)
    {
        Number = number;
    }

    public int Number { get; }

    /// <summary>
    /// The omission value of an int, float, bool or enum member: the writer leaves the member out when
    /// it holds exactly this value. Unset means the type's zero (0, 0f, false, the enum's 0).
    /// Strings, records, lists, maps and byte arrays are left out only when null; do not set it for them.
    /// </summary>
    public object Omit { get; set; }

    /// <summary>The member has no omission value: the writer always writes it (scalars only).</summary>
    public bool Always { get; set; }

    /// <summary>
    /// Lists only: the reader replaces the list with exactly the elements of the last run of this field
    /// instead of appending to what the record already holds.
    /// </summary>
    public bool Replace { get; set; }

    /// <summary>
    /// Lists of records or strings only: a null element fails the write instead of being skipped.
    /// </summary>
    public bool NoNullElements { get; set; }
}
