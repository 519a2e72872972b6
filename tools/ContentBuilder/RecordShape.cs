using System.Collections.Concurrent;
using System.Reflection;
using VornData;

namespace Vorn.ContentBuilder;

/// <summary>One stored member of a record class: its name as the class names it, its type, and how to read and set it.</summary>
public sealed class MemberShape
{
    public string Name { get; init; }
    public Type ValueType { get; init; }
    public int Number { get; init; }
    public MemberInfo Member { get; init; }

    public object Get(object target) => Member switch
    {
        PropertyInfo p => p.GetValue(target),
        FieldInfo f => f.GetValue(target),
        _ => null,
    };

    public void Set(object target, object value)
    {
        switch (Member)
        {
            case PropertyInfo p: p.SetValue(target, value); break;
            case FieldInfo f: f.SetValue(target, value); break;
        }
    }
}

/// <summary>
/// The stored members of a record class, found through the same attributes the record codec is generated from, over
/// the class and all its stored bases. This is what a source row may set, and nothing else.
/// </summary>
public sealed class RecordShape
{
    static readonly ConcurrentDictionary<Type, RecordShape> _cache = new();

    public Type Type { get; }
    public IReadOnlyDictionary<string, MemberShape> Members { get; }

    RecordShape(Type type)
    {
        Type = type;
        var members = new Dictionary<string, MemberShape>(StringComparer.Ordinal);
        // Most derived level first: an override that is stored again at its own level (a scrap set's Locked, a
        // pair's Id) is the same member by name, and the derived declaration is the one to set.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var m in t.GetMembers(flags))
            {
                if (m is not PropertyInfo && m is not FieldInfo)
                    continue;
                var attr = m.GetCustomAttribute<VornFieldAttribute>(false);
                if (attr == null || members.ContainsKey(m.Name))
                    continue;
                members[m.Name] = new MemberShape
                {
                    Name = m.Name,
                    Number = attr.Number,
                    Member = m,
                    ValueType = m is PropertyInfo p ? p.PropertyType : ((FieldInfo)m).FieldType,
                };
            }
        }
        Members = members;
    }

    public static RecordShape Of(Type type) => _cache.GetOrAdd(type, t => new RecordShape(t));

    public static bool IsRecord(Type t) => t.GetCustomAttribute<VornRecordAttribute>(false) != null;

    /// <summary>Makes a record with its constructor defaults (constructors may be internal).</summary>
    public static object Create(Type t) => Activator.CreateInstance(t, nonPublic: true);
}
