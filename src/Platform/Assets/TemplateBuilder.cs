/*
 * Turns a parsed template into a live tree of nodes and components. Instantiate starts the work:
 * Build and Apply recurse through includes, properties and children while the root is still
 * staged, and members that point at a node or component wait in _refs until the tree is complete.
 * References are then resolved and the root is unstaged under its parent, in that order.
 * TemplateComponents is the shared registry through which names and widget keys find their
 * component types. Unknown keys and values that do not fit are logged with their place and
 * skipped, so the rest of the template still applies.
 */
using System.Numerics;
using System.Reflection;
using YamlDotNet.RepresentationModel;
using Vorn.Platform.Scene;

namespace Vorn.Platform.Assets;

/// <summary>
/// The component types a template may name. The platform's own widgets are known; the game registers its
/// template components (a typewriter of its own, scene markers...) once at start-up.
/// </summary>
public static class TemplateComponents
{
    /// <summary>
    /// Also the lock object for both dictionaries. Lookup ignores case but not dashes: "typewriter"
    /// finds a class TypeWriter, "type-writer" does not.
    /// </summary>
    static readonly Dictionary<string, Type> _types = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Holds keys in the form NormalizeKey gives, which is why an ordinal comparer is enough.
    /// </summary>
    static readonly Dictionary<string, KeyInfo> _keys = new(StringComparer.Ordinal);

    /// <summary>
    /// Shorthand names the member that a plain value sets, or is null when the key accepts no such
    /// value; Preset may be null too.
    /// </summary>
    internal sealed record KeyInfo(Type Type, string Shorthand, Action<Component> Preset);

    /// <summary>Lets templates name <typeparamref name="T"/> under its class name (and <paramref name="name"/> when given).</summary>
    public static void Register<T>(string name = null) where T : Component, new() => Register(typeof(T), name);

    /// <summary>
    /// A type that is null, abstract or not a Component is ignored without a message. Registering a
    /// name again replaces the earlier type.
    /// </summary>
    public static void Register(Type type, string name = null)
    {
        if (type == null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract) return;
        lock (_types)
        {
            _types[type.Name] = type;
            if (!string.IsNullOrEmpty(name)) _types[name] = type;
        }
    }

    /// <summary>A widget key ("sliced") for a component type, with the member a plain value sets and a preset.</summary>
    internal static void RegisterKey(string key, Type type, string shorthand = null, Action<Component> preset = null)
    {
        lock (_types)
        {
            _keys[Yaml.NormalizeKey(key)] = new KeyInfo(type, shorthand, preset);
            _types[type.Name] = type;
        }
    }

    /// <summary>
    /// Gives null for a null or unregistered name, which the caller reports as an unknown
    /// component.
    /// </summary>
    internal static Type Find(string name)
    {
        Ui.BuiltinTemplateKeys.Ensure();
        lock (_types) return name != null && _types.TryGetValue(name, out var t) ? t : null;
    }

    /// <summary>
    /// The key must already have gone through NormalizeKey: "Font-Size" has to arrive as "fontsize"
    /// to be found.
    /// </summary>
    internal static KeyInfo FindKey(string normalizedKey)
    {
        Ui.BuiltinTemplateKeys.Ensure();
        lock (_types) return _keys.TryGetValue(normalizedKey, out var k) ? k : null;
    }
}

/// <summary>Makes the objects of a template: builds the tree hidden, sets every property, resolves references, then attaches it.</summary>
internal sealed class TemplateBuilder
{
    /// <summary>
    /// Base is the root node of the template file that wrote the value, where its paths start. It
    /// is stored with Source because the recursion that knew both is over when the entry is
    /// resolved.
    /// </summary>
    readonly List<(object Target, MemberInfo Member, Type Type, YamlNode Value, Node Base, string Source)> _refs = new();
    /// <summary>
    /// The stack of templates being built, outermost first. An entry is removed once its template
    /// is built, so one template may appear twice side by side but not inside itself.
    /// </summary>
    readonly List<string> _including = new();
    /// <summary>
    /// Scratch space that each Yaml.TryFloats call clears and refills; read the numbers before the
    /// next call.
    /// </summary>
    readonly List<float> _numbers = new();
    /// <summary>
    /// The outermost template counts as one entry, so 31 includes can be nested below it. The limit
    /// also ends a loop in which the include text differs from the loaded template's Path.
    /// </summary>
    const int MaxNesting = 32;

    public static Node Instantiate(Template template, Node parent, string name)
    {
        var b = new TemplateBuilder();
        b._including.Add(template.Path);
        var root = b.Build(template.Root, null, template.Path, null);
        if (name != null) root.Name = name;
        // Has to wait for the full tree, as a path may lead to a node built later than the one
        // that names it, and has to precede Unstage so the tree is attached with its references
        // set.
        b.ResolveReferences();
        root.Unstage(parent);
        return root;
    }

    /// <summary>
    /// A null fileRoot means that this node is the root of its file. A nested template is built
    /// with null, so its own paths start at its own root, while the properties the including file
    /// adds are applied with that file's root.
    /// </summary>
    Node Build(TemplateNode tn, Node parent, string source, Node fileRoot)
    {
        Node node = null;
        if (tn.Include != null)
        {
            if (_including.Contains(tn.Include) || _including.Count >= MaxNesting)
                PlatformLog.Error($"{source}: template '{tn.Include}' includes itself (through {string.Join(" > ", _including)})");
            else
            {
                var inner = Resources.LoadTemplate(tn.Include);
                if (inner != null)
                {
                    _including.Add(inner.Path);
                    node = Build(inner.Root, parent, inner.Path, null);
                    _including.RemoveAt(_including.Count - 1);
                    node.Name = tn.Name;
                }
            }
        }
        // Stays false when the include was refused or could not be loaded. A plain node then takes
        // its place and still receives the properties and children written here.
        bool merge = node != null;
        node ??= new Node(tn.Name, parent, staged: parent == null);
        // Runs after the nested template has applied its own values, so those of the including
        // file win.
        Apply(node, tn, source, fileRoot ?? node, merge);
        return node;
    }

    /// <summary>
    /// Sets a node's properties and builds its children. On an instance of a nested template, a child named like one
    /// the nested template made changes that child (its properties and children) instead of adding another.
    /// </summary>
    void Apply(Node node, TemplateNode tn, string source, Node fileRoot, bool merge)
    {
        foreach (var (key, value) in tn.Props) ApplyProperty(node, key, value, fileRoot, source);
        foreach (var child in tn.Children)
        {
            // A child that is itself an include is added as a new node even if its name is already
            // taken.
            var existing = merge && child.Include == null ? ChildNamed(node, child.Name) : null;
            if (existing != null) Apply(existing, child, source, fileRoot, merge: true);
            else Build(child, node, source, fileRoot);
        }
    }

    /// <summary>
    /// Looks at direct children only, compares names exactly, and returns the first match.
    /// </summary>
    static Node ChildNamed(Node n, string name)
    {
        for (int i = 0; i < n.ChildCount; i++) if (n.GetChild(i).Name == name) return n.GetChild(i);
        return null;
    }

    void Warn(string source, YamlNode at, string message) => PlatformLog.Warning($"{Yaml.Where(source, at)}: {message}");

    /// <summary>
    /// The built-in keys below are tried first, so a widget key registered under one of their names
    /// is never reached. Each case returns, whether or not its value was usable.
    /// </summary>
    void ApplyProperty(Node node, string key, YamlNode value, Node fileRoot, string source)
    {
        var norm = Yaml.NormalizeKey(key);
        switch (norm)
        {
            case "pos":
            case "position":
                // With two numbers the depth is kept: [10, 20] on a node at z 5 gives (10, 20, 5).
                if (Yaml.TryFloats(value, _numbers) && _numbers.Count is 2 or 3)
                    node.LocalPosition = new Vector3(_numbers[0], _numbers[1], _numbers.Count == 3 ? _numbers[2] : node.LocalPosition.Z);
                else Warn(source, value, $"'{node.Name}': pos is [x, y] or [x, y, z]");
                return;
            case "x": case "y": case "z":
                if (!Yaml.TryFloat(value, out var c)) { Warn(source, value, $"'{node.Name}': {key} must be a number"); return; }
                var p = node.LocalPosition;
                // Replaces one axis in a copy of the position and writes the copy back, leaving
                // the other two as they were.
                node.LocalPosition = norm == "x" ? p with { X = c } : norm == "y" ? p with { Y = c } : p with { Z = c };
                return;
            case "scale":
            case "size":
                if (Yaml.TryFloats(value, _numbers) && _numbers.Count is >= 1 and <= 3)
                {
                    var s = node.LocalScale;
                    // A single number is where the keys differ: on a node with z scale 1, "scale:
                    // 2" gives (2, 2, 2) but "size: 2" gives (2, 2, 1). Two numbers keep z for
                    // both keys.
                    node.LocalScale = _numbers.Count == 1 ? (norm == "size" ? new Vector3(_numbers[0], _numbers[0], s.Z) : new Vector3(_numbers[0], _numbers[0], _numbers[0]))
                        : new Vector3(_numbers[0], _numbers[1], _numbers.Count == 3 ? _numbers[2] : s.Z);
                }
                else Warn(source, value, $"'{node.Name}': {key} is a number, [x, y] or [x, y, z]");
                return;
            case "active":
                if (Yaml.TryBool(value, out var a)) node.SetActiveSelf(a); else Warn(source, value, "active must be true or false");
                return;
            case "flipx":
                if (Yaml.TryBool(value, out var f)) node.FlipX = f; else Warn(source, value, "flip-x must be true or false");
                return;
            case "tag":
                // A list or mapping has no scalar text, so it sets the tag to null.
                node.Tag = Yaml.Scalar(value);
                return;
            case "components":
                if (value is not YamlMappingNode comps) { Warn(source, value, "components is a mapping of TypeName: { members }"); return; }
                foreach (var (ck, cv) in comps.Children)
                {
                    var typeName = Yaml.Scalar(ck);
                    var type = TemplateComponents.Find(typeName);
                    if (type == null) { Warn(source, ck, $"unknown component '{typeName}' (register it with TemplateComponents.Register)"); continue; }
                    // No preset or shorthand is passed, so under "components" a plain value can
                    // only switch the component on or off, or be empty.
                    ApplyComponent(node, type, null, null, cv, fileRoot, source);
                }
                return;
            case "collider":
            case "blocksinput":
            {
                var col = node.GetOrAdd<Ui.Collider>();
                // False keeps the component but disables it. For a mapping, AutoFit is turned off
                // before the members are applied, so the mapping can still turn it on again.
                if (Yaml.TryBool(value, out var on)) { col.AutoFit = on; col.Enabled = on; }
                else if (Yaml.TryFloats(value, _numbers) && _numbers.Count == 2) { col.AutoFit = false; col.Size = new Vector2(_numbers[0], _numbers[1]); }
                else if (value is YamlMappingNode m) { col.AutoFit = false; ApplyMembers(col, m, fileRoot, source); }
                else Warn(source, value, $"{key} is true, [width, height] or a mapping of Collider members");
                return;
            }
            case "clips":
            {
                var player = node.GetOrAdd<Ui.ClipPlayer>();
                // In a list the clip's name comes from its path through LastSegment; in a mapping
                // the key is the name.
                if (value is YamlSequenceNode list)
                    foreach (var item in list) AddClip(player, TemplateLoader.LastSegment(Yaml.Scalar(item) ?? ""), Yaml.Scalar(item), source, item);
                else if (value is YamlMappingNode named)
                    foreach (var (nk, nv) in named.Children) AddClip(player, Yaml.Scalar(nk), Yaml.Scalar(nv), source, nv);
                else Warn(source, value, "clips is a list of clip paths or a mapping of name: path");
                return;
            }
        }
        var info = TemplateComponents.FindKey(norm);
        if (info != null) { ApplyComponent(node, info.Type, info.Preset, info.Shorthand, value, fileRoot, source); return; }
        Warn(source, value, $"'{node.Name}': unknown key '{key}'");
    }

    void AddClip(Ui.ClipPlayer player, string name, string path, string source, YamlNode at)
    {
        // An empty path skips loading and gets the same warning as a clip that is not found.
        var clip = string.IsNullOrEmpty(path) ? null : Resources.LoadClip(path);
        if (clip == null) { Warn(source, at, $"animation clip '{path}' not found"); return; }
        player.AddClip(clip, name);
    }

    void ApplyComponent(Node node, Type type, Action<Component> preset, string shorthand, YamlNode value, Node fileRoot, string source)
    {
        Component c = null;
        // Reuses a component of exactly this type, not a subclass, so an including template
        // changes the nested template's component instead of adding a second one.
        foreach (var existing in node.Components) if (existing.GetType() == type) { c = existing; break; }
        c ??= node.Add(type);
        if (c == null) { Warn(source, value, $"cannot add {type.Name}"); return; }
        // Comes before the value so that the template can override what the preset chose. It runs
        // again when the key is applied to an existing component.
        preset?.Invoke(c);
        if (value is YamlMappingNode m) { ApplyMembers(c, m, fileRoot, source); return; }
        // A key with nothing after it just adds the component with its preset.
        if (Yaml.IsNull(value)) return;
        // A bool switches the component on or off, unless the shorthand member is a string: there
        // the word "on" is text and must reach SetMember.
        if (value is YamlScalarNode && Yaml.TryBool(value, out var on) && (shorthand == null || TemplateValues.MemberType(TemplateValues.FindMember(type, shorthand)) != typeof(string)))
        { c.Enabled = on; return; }
        if (shorthand == null) { Warn(source, value, $"{type.Name} takes a mapping of members here"); return; }
        SetMember(c, shorthand, value, fileRoot, source);
    }

    void ApplyMembers(Component c, YamlMappingNode map, Node fileRoot, string source)
    {
        foreach (var (k, v) in map.Children)
        {
            var name = Yaml.Scalar(k);
            // Handled only when the value reads as a bool; otherwise the key goes on to SetMember
            // like any other member.
            if (Yaml.NormalizeKey(name ?? "") == "enabled" && Yaml.TryBool(v, out var en)) { c.Enabled = en; continue; }
            SetMember(c, name, v, fileRoot, source);
        }
    }

    void SetMember(Component c, string name, YamlNode value, Node fileRoot, string source)
    {
        var member = name == null ? null : TemplateValues.FindMember(c.GetType(), name);
        if (member == null) { Warn(source, value, $"{c.GetType().Name} has no settable member '{name}'"); return; }
        var type = TemplateValues.MemberType(member);
        var element = TemplateValues.ElementType(type);
        // References and lists of them cannot be converted yet, because their targets may not
        // exist.
        if (TemplateValues.IsReference(type) || (element != null && TemplateValues.IsReference(element)))
        {
            _refs.Add((c, member, type, value, fileRoot, source));
            return;
        }
        if (!TemplateValues.TryConvert(value, type, out var converted, out var problem)) { Warn(source, value, $"{c.GetType().Name}.{member.Name}: {problem}"); return; }
        // Reflection wraps an exception thrown by a property setter in TargetInvocationException,
        // so a value the setter rejects costs one warning and not the whole instance.
        try { TemplateValues.Set(c, member, converted); }
        catch (TargetInvocationException e) { Warn(source, value, $"{c.GetType().Name}.{member.Name}: {e.InnerException?.Message}"); }
    }

    void ResolveReferences()
    {
        // Goes in queue order. Nested templates queue theirs first, so a reference from the
        // including file is set last and wins.
        foreach (var (target, member, type, value, baseNode, source) in _refs)
        {
            object result;
            var element = TemplateValues.ElementType(type);
            if (element != null)
            {
                if (value is not YamlSequenceNode seq) { Warn(source, value, $"{member.Name} is a list of paths"); continue; }
                var list = TemplateValues.NewList(element);
                // Items that do not resolve are left out, so three paths with one wrong give a
                // list of two.
                foreach (var item in seq) { var r = Resolve(baseNode, Yaml.Scalar(item), element, source, item); if (r != null) list.Add(r); }
                result = TemplateValues.ToMemberType(type, element, list);
            }
            else
            {
                // An empty value leaves the member as it is; it does not set it to null.
                if (Yaml.IsNull(value)) continue;
                result = Resolve(baseNode, Yaml.Scalar(value), type, source, value);
                if (result == null) continue;
            }
            try { TemplateValues.Set(target, member, result); }
            catch (TargetInvocationException e) { Warn(source, value, $"{member.Name}: {e.InnerException?.Message}"); }
        }
        _refs.Clear();
    }

    object Resolve(Node baseNode, string path, Type type, string source, YamlNode at)
    {
        // An empty path or "." means the root of the file that wrote the reference.
        var node = string.IsNullOrEmpty(path) || path == "." ? baseNode : baseNode.Find(path);
        if (node == null) { Warn(source, at, $"no object at path '{path}'"); return null; }
        if (type == typeof(Node)) return node;
        // Accepts subclasses and interface implementations, and takes the first match in the
        // node's component order.
        foreach (var comp in node.Components) if (type.IsInstanceOfType(comp)) return comp;
        Warn(source, at, $"'{path}' has no {type.Name}");
        return null;
    }
}
