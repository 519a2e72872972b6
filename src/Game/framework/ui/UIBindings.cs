using Vorn.Platform.Scene;

namespace Qel;

/// <summary>
/// Names the object a field binds: a path from the root of its class's template ("." is the root itself). The
/// field's type says what is bound there: a <see cref="Node"/>, or the component of that type on the object. An
/// array field binds <see cref="Count"/> objects, its path's "{0}" standing for <see cref="First"/>, First + 1, ...
/// The class's binder, <c>BindParts(root)</c>, is written at build time from these fields; the class calls it once
/// per instance of its template. The same fields fill <see cref="UIBindings.All"/>, which a test walks.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public sealed class BindAttribute : Attribute
{
    public BindAttribute(string path) => Path = path;

    public string Path { get; }

    /// <summary>For an array field: the number the first element's path carries.</summary>
    public int First { get; set; } = 1;

    /// <summary>For an array field: how many objects it binds.</summary>
    public int Count { get; set; }
}

/// <summary>
/// The template a class's <see cref="BindAttribute"/> paths start from (a resource path). A class made from more
/// than one template with the same parts names each of them.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class TemplateAttribute : Attribute
{
    public TemplateAttribute(string path) => Path = path;

    public string Path { get; }
}

/// <summary>A clip the class plays by name on the object at a path of its template.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class ClipAttribute : Attribute
{
    public ClipAttribute(string path, string clip)
    {
        Path = path;
        Clip = clip;
    }

    public string Path { get; }
    public string Clip { get; }
}

/// <summary>
/// A part the class's template must hold though the class never looks it up itself: a component the template wires
/// (a row's drag-to-scroll, a button's sprites set in the template) that the class's widgets rely on.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class ExpectsAttribute : Attribute
{
    public ExpectsAttribute(string path, Type component = null)
    {
        Path = path;
        Component = component;
    }

    public string Path { get; }
    public Type Component { get; }
}

/// <summary>Another template the class makes without binding into it (an icon, an extra panel), named so that it is checked too.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class MakesAttribute : Attribute
{
    public MakesAttribute(string template) => Template = template;

    public string Template { get; }
}

/// <summary>
/// Every template the game's classes bind into, with the parts and clips each class binds (the table is written at
/// build time from the <see cref="BindAttribute"/> fields), and the lookups the written binders make.
/// </summary>
public static partial class UIBindings
{
    /// <summary>One part a class binds: a path from the template's root and the component it needs there (none: the object).</summary>
    public readonly record struct Part(string Path, Type Component);

    /// <summary>A clip a class plays by name on the object at a path of the template.</summary>
    public readonly record struct ClipUse(string Path, string Clip);

    /// <summary>A class (by its name, nested ones with their outer class) and one template it binds into, with what it binds there.</summary>
    public sealed record Entry(string Owner, string Template, IReadOnlyList<Part> Parts, IReadOnlyList<ClipUse> Clips)
    {
        /// <summary>How a test names the entry ("Owner: Template").</summary>
        public string Key => Owner + ": " + Template;
    }

    /// <summary>The entry of a key made by <see cref="Entry.Key"/>.</summary>
    public static Entry Find(string key) => All.Single(e => e.Key == key);

    /// <summary>A type's name as the warnings and the table give it (nested types with their outer type, no generic arity).</summary>
    public static string OwnerName(Type type)
    {
        string name = type.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0)
            name = name.Substring(0, tick);
        return type.DeclaringType != null ? OwnerName(type.DeclaringType) + "." + name : name;
    }

    /// <summary>The object at a path of a template instance ("." is the root); null and a warning naming the owner when it is missing.</summary>
    public static Node GetNode(Node root, string path, object owner) => NodeFor(root, path, owner, typeof(Node));

    /// <summary>The component at a path of a template instance; null and a warning naming the owner when the object or the component is missing.</summary>
    public static T Get<T>(Node root, string path, object owner) where T : class
    {
        var node = NodeFor(root, path, owner, typeof(T));
        if (node == null)
            return null;
        var c = node.Get<T>();
        if (c == null)
            Log.Warning(string.Format("{0} binds a {1} at {2}, but {3}/{2} has no {1}.", Name(owner), typeof(T).Name, path, root.Name));
        return c;
    }

    static Node NodeFor(Node root, string path, object owner, Type bound)
    {
        if (root == null)
            return null;
        var node = path == "." ? root : root.Find(path);
        if (node == null)
            Log.Warning(string.Format("{0} binds a {1} at {2}, but {3} has no child {2}.", Name(owner), bound.Name, path, root.Name));
        return node;
    }

    static string Name(object owner) => owner switch
    {
        null => "?",
        string s => s,
        Type t => OwnerName(t),
        _ => OwnerName(owner.GetType()),
    };
}
