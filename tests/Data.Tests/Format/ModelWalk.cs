/*
 * Gives the format tests a reflective view of the model: which classes are records, which members
 * they store and at which level, and which value each scalar leaves out. Filler builds populated
 * records from that view, and Difference compares two records through it, so members without the
 * field attribute take no part. Both rest on Members, which walks the class chain from the
 * outermost base inward. A new stored member is picked up automatically if its type has a branch
 * in Filler.
 */
using System.Collections;
using System.Reflection;
using VornData;

namespace Vorn.Data.Tests.Format;

/// <summary>
/// Reflects over the same [VornRecord]/[VornField] attributes the generator reads, to build expectations
/// for every record class of the model without listing them by hand.
/// </summary>
internal static class ModelWalk
{
    /// <summary>
    /// Pairs a stored field or property with the class level that declares it. The same name at two
    /// levels gives two entries, told apart by Owner and field number.
    /// </summary>
    internal sealed record Member(Type Owner, MemberInfo Info, VornFieldAttribute Field)
    {
        public Type Type => Info is PropertyInfo p ? p.PropertyType : ((FieldInfo)Info).FieldType;
        public object Get(object o) => Info is PropertyInfo p ? p.GetValue(o) : ((FieldInfo)Info).GetValue(o);
        public void Set(object o, object v)
        {
            if (Info is PropertyInfo p) p.SetValue(o, v);
            else ((FieldInfo)Info).SetValue(o, v);
        }
        public string Name => Owner.Name + "." + Info.Name + " (" + Field.Number + ")";

        /// <summary>
        /// Scalars have an omission value to compute; for strings, arrays, maps and records,
        /// callers use null in that role.
        /// </summary>
        public bool IsScalar => Type == typeof(int) || Type == typeof(float) || Type == typeof(bool) || Type.IsEnum;

        /// <summary>The omission value of a scalar member, as the member's own type.</summary>
        public object Omission
        {
            get
            {
                // Without an explicit Omit the type's zero applies: 0, 0f, false or the enum's
                // zero value.
                if (Field.Omit == null)
                    return Activator.CreateInstance(Type);
                // Convert.ChangeType cannot produce an enum, so enums need their own step. The
                // result must have the member's exact type, because boxed values of different
                // types are never equal.
                if (Type.IsEnum)
                    return Enum.ToObject(Type, Field.Omit);
                return Convert.ChangeType(Field.Omit, Type, System.Globalization.CultureInfo.InvariantCulture);
            }
        }
    }

    internal static readonly Assembly Game = typeof(Meta).Assembly;

    /// <summary>
    /// Structs and enums fail the IsClass test. The attribute must sit on the class itself, as the
    /// false argument ignores one inherited from a base.
    /// </summary>
    internal static bool IsRecord(Type t) => t.IsClass && (t.IsGenericType ? t.GetGenericTypeDefinition() : t).IsDefined(typeof(VornRecordAttribute), false);

    /// <summary>Every concrete record class; the container once per row class it is stored for.</summary>
    internal static IEnumerable<Type> ConcreteRecordClasses()
    {
        foreach (var t in Game.GetTypes().Where(t => IsRecord(t) && !t.IsAbstract && !t.IsGenericTypeDefinition))
            yield return t;
        // GetTypes returns only the open definition DOMetaManager<>, so the closed forms, which
        // can be created, are taken from the codec's registry.
        foreach (var t in VornDataSerializer.KnownTypes.Keys.Where(t => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(DOMetaManager<>)))
            yield return t;
    }

    /// <summary>The stored members of every level of the class, outermost level first.</summary>
    internal static List<Member> Members(Type t)
    {
        var chain = new List<Type>();
        // Inserting at the front turns the walk from derived to base into outermost first. The
        // walk ends at the first base class that is not a record.
        for (var c = t; c != null && IsRecord(c); c = c.BaseType)
            chain.Insert(0, c);
        var all = new List<Member>();
        foreach (var level in chain)
        {
            // DeclaredOnly ties a member to its own level; without it, inherited members would be
            // listed again at each derived level. It also lets private members of base classes be
            // found, one level at a time.
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var m in level.GetMembers(flags))
            {
                if (m is not PropertyInfo && m is not FieldInfo)
                    continue;
                var a = m.GetCustomAttribute<VornFieldAttribute>(false);
                if (a != null)
                    all.Add(new Member(level, m, a));
            }
        }
        return all;
    }

    internal static object New(Type t) => Activator.CreateInstance(t, nonPublic: true);

    /// <summary>Fills every stored member with a value that differs from its omission value; values are all distinct.</summary>
    internal sealed class Filler
    {
        /// <summary>
        /// One counter serves the whole object graph, so swapped members show up as a difference
        /// instead of passing by chance.
        /// </summary>
        private int _next = 2;
        private readonly Random _random;

        internal Filler(int seed) => _random = new Random(seed);

        internal object Make(Type declared, int depth)
        {
            var t = declared;
            if (t.IsGenericParameter)
                throw new InvalidOperationException("open type " + t);
            var obj = New(t);
            // When a name is stored at two levels, both entries may set the same property, and the
            // innermost one, set last, decides its value.
            foreach (var m in Members(t))
                m.Set(obj, Value(m.Type, m.IsScalar ? m.Omission : null, depth, m));
            return obj;
        }

        private object Value(Type type, object omission, int depth, Member member)
        {
            if (type == typeof(int))
            {
                int v;
                // With the counter at 5 the result is 5, -5, 500015 or -500015, which covers short
                // and long varints and negatives. The counter moves on each retry, so the loop
                // leaves the omission value behind.
                do v = (_next++) * (_random.Next(2) == 0 ? -1 : 1) * (_random.Next(3) == 0 ? 100003 : 1);
                while (Equals(v, omission));
                return v;
            }
            if (type == typeof(float))
            {
                float v;
                do v = (_next++) + 0.25f;
                while (Equals(v, omission));
                return v;
            }
            if (type == typeof(bool))
                return !(bool)omission;
            if (type.IsEnum)
            {
                // The omission value is filtered out, so an enum needs at least one other declared
                // value to be filled.
                var values = Enum.GetValues(type).Cast<object>().Where(v => !Equals(v, omission)).ToArray();
                return values[_random.Next(values.Length)];
            }
            // The non-ASCII ending makes the UTF-8 byte count differ from the character count,
            // which would expose a length counted in characters.
            if (type == typeof(string))
                return "s" + _next++ + (_random.Next(2) == 0 ? " ünï ☕" : "");
            // This must come before the general array branch, which would ask for a single byte
            // value and end in the exception below.
            if (type == typeof(byte[]))
            {
                var b = new byte[1 + _random.Next(40)];
                _random.NextBytes(b);
                return b;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            {
                var d = new Dictionary<int, int>();
                // The key is taken before the value, so a counter at 5 gives 5 to -6, then 7 to
                // -8. Keys never repeat, and three entries result.
                for (int i = 0; i < 3; i++)
                    d[_next++] = -(_next++);
                return d;
            }
            var element = type.IsArray ? type.GetElementType() : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
            if (element != null)
            {
                int count = 1 + _random.Next(3);
                var items = new ArrayList();
                // Value-type elements avoid their type's zero, and the count is at least one, so a
                // filled list is never empty.
                for (int i = 0; i < count; i++)
                    items.Add(Value(element, element.IsValueType ? Activator.CreateInstance(element) : null, depth + 1, member));
                if (type.IsArray)
                {
                    var arr = Array.CreateInstance(element, count);
                    items.CopyTo(arr);
                    return arr;
                }
                var list = (IList)Activator.CreateInstance(type);
                foreach (var x in items)
                    list.Add(x);
                return list;
            }
            if (IsRecord(type))
            {
                // Ends the recursion for records that contain themselves. A directly nested record
                // adds one to the depth, a record inside a list adds two.
                if (depth > 6)
                    return null;
                // An abstract type cannot be created, so the first concrete subclass stands for
                // it; a concrete base is built as itself, not as one of its subclasses.
                var concrete = type.IsAbstract ? ConcreteRecordClasses().First(c => type.IsAssignableFrom(c) && !c.IsGenericType) : type;
                return Make(concrete, depth + 1);
            }
            // Failing here makes a member of an unsupported type visible, where a null would leave
            // it untested.
            throw new InvalidOperationException("no filler for " + type + " in " + member.Name);
        }
    }

    /// <summary>Describes the first difference between two records' stored members, or null when they agree.</summary>
    internal static string Difference(object expected, object actual, string path = "")
    {
        // Two nulls agree; null against an empty list or text counts as a difference.
        if (expected == null || actual == null)
            return ReferenceEquals(expected, actual) ? null : path + ": " + Show(expected) + " vs " + Show(actual);
        var t = expected.GetType();
        // The exact class must match, so a row decoded as its base class is reported even if the
        // shared members agree.
        if (t != actual.GetType())
            return path + ": class " + t.Name + " vs " + actual.GetType().Name;
        if (IsRecord(t))
        {
            foreach (var m in Members(t))
            {
                var d = Difference(m.Get(expected), m.Get(actual), path + "/" + m.Name);
                if (d != null)
                    return d;
            }
            return null;
        }
        if (expected is IDictionary de && actual is IDictionary da)
        {
            if (de.Count != da.Count)
                return path + ": " + de.Count + " entries vs " + da.Count;
            // Equal counts plus a match for every expected key prove the maps equal, whatever
            // their order.
            foreach (DictionaryEntry e in de)
                if (!da.Contains(e.Key) || !Equals(da[e.Key], e.Value))
                    return path + ": entry " + e.Key;
            return null;
        }
        // Arrays and lists both land here, byte arrays included. Order matters, and the index
        // joins the path so that a nested difference can be located.
        if (expected is IList le && actual is IList la)
        {
            if (le.Count != la.Count)
                return path + ": " + le.Count + " elements vs " + la.Count;
            for (int i = 0; i < le.Count; i++)
            {
                var d = Difference(le[i], la[i], path + "[" + i + "]");
                if (d != null)
                    return d;
            }
            return null;
        }
        // Floats are compared exactly, with no tolerance, as storing them must not change their
        // value.
        return Equals(expected, actual) ? null : path + ": " + Show(expected) + " vs " + Show(actual);
    }

    private static string Show(object o) => o == null ? "null" : o is string s ? "\"" + s + "\"" : o.ToString();
}
