/*
 * Matches template keys to component members by reflection and converts YAML values into the
 * members' types. TemplateBuilder finds a member with FindMember and asks IsReference about its
 * type: references are kept for later and resolved by path, while other values go through
 * TryConvert. Both routes end in Set. Collections are gathered in a list from NewList and given
 * their final form by ToMemberType, for plain values and references alike.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using YamlDotNet.RepresentationModel;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;

namespace Vorn.Platform.Assets;

/// <summary>
/// Turns template values into the types of component members: numbers, bools, texts, enumerations ("ease-out"),
/// vectors ([x, y]), colours ("rrggbb"), lists, and references to objects or components of the same template
/// by path (resolved once the whole instance is built).
/// </summary>
internal static class TemplateValues
{
    /// <summary>
    /// Cache keyed by type and normalised key, also used as its own lock. A null entry records that
    /// the type has no such member, so a wrong key is searched for only once.
    /// </summary>
    static readonly Dictionary<(Type, string), MemberInfo> _members = new();

    /// <summary>A writable public field or property of <paramref name="type"/> whose name matches the key.</summary>
    public static MemberInfo FindMember(Type type, string key)
    {
        var norm = Yaml.NormalizeKey(key);
        lock (_members)
        {
            if (_members.TryGetValue((type, norm), out var found)) return found;
            MemberInfo best = null;
            // Public members inherited from base classes are included, which lets a template set
            // those as well.
            foreach (var m in type.GetMembers(BindingFlags.Public | BindingFlags.Instance))
            {
                if (Yaml.NormalizeKey(m.Name) != norm) continue;
                // Needs a public setter and no index parameters, so read-only properties and
                // indexers are passed over and the search goes on.
                if (m is PropertyInfo p && p.CanWrite && p.SetMethod.IsPublic && p.GetIndexParameters().Length == 0) { best = m; break; }
                if (m is FieldInfo f && !f.IsInitOnly) { best = m; break; }
            }
            _members[(type, norm)] = best;
            return best;
        }
    }

    /// <summary>
    /// Expects a non-null result of FindMember, which returns only properties and fields; anything
    /// else fails the cast.
    /// </summary>
    public static Type MemberType(MemberInfo m) => m is PropertyInfo p ? p.PropertyType : ((FieldInfo)m).FieldType;

    /// <summary>
    /// The value must already have the member's type. An exception from a property setter comes out
    /// wrapped in TargetInvocationException, which TemplateBuilder catches.
    /// </summary>
    public static void Set(object target, MemberInfo m, object value)
    {
        if (m is PropertyInfo p) p.SetValue(target, value);
        else ((FieldInfo)m).SetValue(target, value);
    }

    /// <summary>The element type of an array or a <c>List&lt;T&gt;</c> member; null for any other type.</summary>
    public static Type ElementType(Type t) =>
        t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;

    /// <summary>A fresh list for the items of a collection member, filled and then turned into its type with <see cref="ToMemberType"/>.</summary>
    public static IList NewList(Type element) => (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element));

    /// <summary>The items as the member's own collection type: an array for an array member, else the list itself.</summary>
    public static object ToMemberType(Type collection, Type element, IList items)
    {
        // A List member receives this very list, not a copy, so the caller must not reuse it for
        // another member.
        if (!collection.IsArray) return items;
        var arr = Array.CreateInstance(element, items.Count);
        items.CopyTo(arr, 0);
        return arr;
    }

    /// <summary>
    /// A non-generic interface counts as a reference, so such a member can hold any component that
    /// implements it. Generic interfaces do not, and TryConvert then refuses them.
    /// </summary>
    public static bool IsReference(Type t) =>
        t == typeof(Node) || typeof(Component).IsAssignableFrom(t) || (t.IsInterface && t != typeof(IEnumerable) && !t.IsGenericType);

    /// <summary>
    /// Names are compared in normalised form, so "ease-out" finds EaseOut. On false the value is
    /// null.
    /// </summary>
    public static bool TryEnum(Type enumType, string text, out object value)
    {
        value = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var norm = Yaml.NormalizeKey(text);
        foreach (var name in Enum.GetNames(enumType))
            if (Yaml.NormalizeKey(name) == norm) { value = Enum.Parse(enumType, name); return true; }
        // Tried only when no name matches. Enum.ToObject does not check that the number belongs to
        // a named member, so undeclared numbers are accepted too.
        if (int.TryParse(text, out var n)) { value = Enum.ToObject(enumType, n); return true; }
        return false;
    }

    /// <summary>
    /// Scratch space overwritten by each TryFloats call; the converted value is built from it
    /// before anything else is read.
    /// </summary>
    static readonly List<float> _numbers = new();

    /// <summary>Converts a plain value (not a reference); false with a reason when it does not fit.</summary>
    public static bool TryConvert(YamlNode node, Type t, out object value, out string problem)
    {
        value = null;
        problem = null;
        var under = Nullable.GetUnderlyingType(t);
        // An empty value makes a nullable member null and counts as success; otherwise an int? is
        // converted just like an int.
        if (under != null) { if (Yaml.IsNull(node)) return true; t = under; }

        if (t == typeof(string))
        {
            if (node is not YamlScalarNode sn) { problem = "expected a text"; return false; }
            // Only the unquoted words mean null: a plain null clears the text, while "null" in
            // quotes stays a four-letter string.
            value = sn.Style == YamlDotNet.Core.ScalarStyle.Plain && (sn.Value == "~" || sn.Value == "null") ? null : sn.Value;
            return true;
        }
        if (t == typeof(bool)) { if (Yaml.TryBool(node, out var b)) { value = b; return true; } problem = "expected true or false"; return false; }
        if (t == typeof(int)) { if (Yaml.TryInt(node, out var i)) { value = i; return true; } problem = "expected a whole number"; return false; }
        if (t == typeof(float)) { if (Yaml.TryFloat(node, out var f)) { value = f; return true; } problem = "expected a number"; return false; }
        if (t == typeof(double)) { if (Yaml.TryFloat(node, out var f)) { value = (double)f; return true; } problem = "expected a number"; return false; }
        if (t.IsEnum) { if (TryEnum(t, Yaml.Scalar(node), out value)) return true; problem = $"expected one of {string.Join(", ", Enum.GetNames(t))}"; return false; }
        if (t == typeof(Vector2))
        {
            // One number fills both axes, so 3 gives (3, 3). TryFloats never succeeds with an
            // empty list, so the count here is 1 or 2.
            if (Yaml.TryFloats(node, _numbers) && _numbers.Count <= 2)
            { value = _numbers.Count == 1 ? new Vector2(_numbers[0]) : new Vector2(_numbers[0], _numbers[1]); return true; }
            problem = "expected [x, y]"; return false;
        }
        if (t == typeof(Vector3))
        {
            // With two numbers z becomes 0, and a single number is refused.
            if (Yaml.TryFloats(node, _numbers) && _numbers.Count is 2 or 3)
            { value = new Vector3(_numbers[0], _numbers[1], _numbers.Count == 3 ? _numbers[2] : 0); return true; }
            problem = "expected [x, y] or [x, y, z]"; return false;
        }
        if (t == typeof(ColorF) || t == typeof(Color32))
        {
            ColorF c;
            // Hex text is tried before numbers. A list of three numbers gets alpha 1.
            if (ColorF.TryParseHex(Yaml.Scalar(node), out c)) { }
            else if (Yaml.TryFloats(node, _numbers) && _numbers.Count is 3 or 4)
                c = new ColorF(_numbers[0], _numbers[1], _numbers[2], _numbers.Count == 4 ? _numbers[3] : 1);
            else { problem = "expected a colour \"rrggbb\" or \"rrggbbaa\""; return false; }
            value = t == typeof(ColorF) ? c : c.ToColor32();
            return true;
        }
        if (t == typeof(RectF))
        {
            if (Yaml.TryFloats(node, _numbers) && _numbers.Count == 4) { value = new RectF(_numbers[0], _numbers[1], _numbers[2], _numbers[3]); return true; }
            problem = "expected [x, y, width, height]"; return false;
        }
        if (t == typeof(Borders))
        {
            if (Yaml.TryFloats(node, _numbers) && _numbers.Count is 1 or 4)
            {
                // The casts drop the fraction, so a width of 4.7 becomes 4. One number is used for
                // all four sides.
                value = _numbers.Count == 1 ? Borders.All((int)_numbers[0]) : new Borders((int)_numbers[0], (int)_numbers[1], (int)_numbers[2], (int)_numbers[3]);
                return true;
            }
            problem = "expected a width or [left, top, right, bottom]"; return false;
        }
        var element = ElementType(t);
        if (element != null)
        {
            // A single value is not taken as a list of one; it has to be written as a sequence.
            if (node is not YamlSequenceNode seq) { problem = "expected a list"; return false; }
            var list = NewList(element);
            foreach (var item in seq)
            {
                // The first item that does not fit fails the whole list with that item's problem,
                // and the member keeps its old value. Because the call is recursive, lists of
                // lists work as well.
                if (!TryConvert(item, element, out var v, out problem)) return false;
                list.Add(v);
            }
            value = ToMemberType(t, element, list);
            return true;
        }
        // Reached by types with no case above, such as long or a dictionary. A new member type
        // needs its own branch before this point.
        problem = $"members of type {t.Name} cannot be set from a template";
        return false;
    }
}
