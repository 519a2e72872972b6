using YamlDotNet.RepresentationModel;

namespace Vorn.Backend.Tests;

public class TemplateHoverTests
{
    static string Prefabs => Path.Combine(AppContext.BaseDirectory, "assets", "Prefabs");

    /// <summary>
    /// Under the pointer a control darkens itself: a hover's target (a path from the template's root) names the
    /// control's own object or one below it, never the panel around it, which would look greyed out as if disabled.
    /// </summary>
    [Fact]
    public void A_hover_tints_its_own_control_never_the_panel_it_stands_in()
    {
        var wrong = new List<string>();
        void Walk(YamlMappingNode node, string path, string file)
        {
            if (path.Length > 0 && node.Children.TryGetValue(new YamlScalarNode("hover"), out var hover) && hover is YamlMappingNode h &&
                h.Children.TryGetValue(new YamlScalarNode("target"), out var t) && t is YamlScalarNode { Value: { } target } &&
                target != path && !target.StartsWith(path + "/", StringComparison.Ordinal))
                wrong.Add($"{file}: {path} tints {target}");
            if (node.Children.TryGetValue(new YamlScalarNode("children"), out var children) && children is YamlMappingNode kids)
                foreach (var (k, v) in kids.Children)
                    if (k is YamlScalarNode { Value: { } name } && v is YamlMappingNode child)
                        Walk(child, path.Length == 0 ? name : path + "/" + name, file);
        }
        int hovers = 0;
        foreach (var file in Directory.EnumerateFiles(Prefabs, "*.yaml", SearchOption.AllDirectories))
        {
            string text = File.ReadAllText(file);
            hovers += text.Split("hover:").Length - 1;
            var yaml = new YamlStream();
            yaml.Load(new StringReader(text));
            foreach (var doc in yaml.Documents)
                if (doc.RootNode is YamlMappingNode root)
                    Walk(root, "", Path.GetRelativePath(Prefabs, file));
        }
        Assert.True(hovers > 10, $"only {hovers} hovers found");
        Assert.Empty(wrong);
    }
}
