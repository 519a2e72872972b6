using YamlDotNet.RepresentationModel;

namespace Vorn.Platform.Assets;

/// <summary>A parsed object template: a tree of named nodes with their properties. Made into objects by <see cref="Resources.Instantiate"/>.</summary>
public sealed class Template
{
    internal Template(string path, TemplateNode root) { Path = path; Root = root; }
    public string Path { get; }
    public TemplateNode Root { get; }
}

/// <summary>One node of a template: its name, an optional nested template, its properties in file order and its children.</summary>
public sealed class TemplateNode
{
    internal TemplateNode(string name, YamlNode source) { Name = name; Source = source; }
    public string Name { get; internal set; }
    /// <summary>Path of the template this node is an instance of (its properties and children then add to it).</summary>
    public string Include { get; internal set; }
    internal readonly List<KeyValuePair<string, YamlNode>> Props = new();
    internal readonly List<TemplateNode> Children = new();
    internal YamlNode Source { get; }
    public IReadOnlyList<TemplateNode> ChildNodes => Children;
    public IEnumerable<string> PropertyKeys => Props.Select(p => p.Key);
}

/// <summary>
/// Reads template files. Schema (one YAML file per template; the file is the root node):
/// <code>
/// # Prefabs/Menus/ModalBase        (the instance is named after the last path segment)
/// pos: [0, 0, 0]                   # node keys: pos [x, y] or [x, y, z]; x; y; z (drawing depth, smaller = nearer);
/// scale: 1                         #   scale (s | [sx, sy] | [sx, sy, sz]); size [w, h] (= scale x, y: a widget's size);
/// active: true                     #   active; flip-x; tag (e.g. the skip tag of tables and bounds)
/// children:                        # ordered children, name: node
///   Scrim:      { sprite: { color: "00000099" }, size: [4000, 4000], z: 5, blocks-input: true }
///   Background: { sliced: panel, size: [740, 500] }
///   Title:      { label: { font-size: 40, color: "175aad", width: 592 }, y: 210 }
///   ButtonContainer: { table: { columns: 0, padding: [12, 0] }, y: -146 }
///   Ok:         { template: Prefabs/Components/Common/Button, x: 120 }   # nests another template
///   X:          { sprite: close, collider: true, pos: [328, 208] }
/// components:                      # any registered component by type name, members by name
///   TypewriterText: { charsPerSecond: 40, label: Message }               # references are paths from the file's root
/// </code>
/// Widget keys: sprite | sliced | tiled | filled (a sprite name or a mapping of <c>Sprite</c> members), label (a text
/// or a mapping of <c>Label</c> members), panel, scroll, drag-scroll, group, table, grid, slider, checkbox, input,
/// typewriter, hover, anchor, touch-button, collider (true: fitted to the node's widgets; [w, h]; or a mapping),
/// blocks-input (a fitted collider with no handlers: a scrim), clips (a list of clip paths, or name: path).
/// Mapping keys are member names in any case, with or without dashes ("font-size" = FontSize).
/// </summary>
public static class TemplateLoader
{
    public static Template Parse(string path, string yaml)
    {
        var root = Yaml.LoadMapping(yaml, path);
        if (root == null) return null;
        var node = ReadNode(LastSegment(path), root, path);
        return node == null ? null : new Template(path, node);
    }

    internal static string LastSegment(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    static TemplateNode ReadNode(string name, YamlNode yaml, string source)
    {
        var node = new TemplateNode(name, yaml);
        if (Yaml.IsNull(yaml)) return node;
        if (yaml is not YamlMappingNode map)
        {
            PlatformLog.Warning($"{Yaml.Where(source, yaml)}: node '{name}' must be a mapping of properties");
            return node;
        }
        foreach (var (k, v) in map.Children)
        {
            var key = Yaml.Scalar(k);
            if (string.IsNullOrEmpty(key)) { PlatformLog.Warning($"{Yaml.Where(source, k)}: a key must be a plain name"); continue; }
            switch (Yaml.NormalizeKey(key))
            {
                case "children":
                    if (Yaml.IsNull(v)) break;
                    if (v is not YamlMappingNode kids) { PlatformLog.Warning($"{Yaml.Where(source, v)}: children must be a mapping of name: node"); break; }
                    foreach (var (ck, cv) in kids.Children)
                    {
                        var childName = Yaml.Scalar(ck);
                        if (string.IsNullOrEmpty(childName)) { PlatformLog.Warning($"{Yaml.Where(source, ck)}: a child needs a name"); continue; }
                        node.Children.Add(ReadNode(childName, cv, source));
                    }
                    break;
                case "template":
                    node.Include = Yaml.Scalar(v);
                    if (string.IsNullOrEmpty(node.Include)) PlatformLog.Warning($"{Yaml.Where(source, v)}: template needs a path");
                    break;
                default:
                    node.Props.Add(new(key, v));
                    break;
            }
        }
        return node;
    }
}
