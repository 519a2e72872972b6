/*
 * Renders a node tree as indented text, walking it depth first with one builder and one line count
 * shared by the whole recursion.
 */
using System.Text;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Vorn.PlayThrough.Tests.Driver;

/// <summary>The active part of the scene, one object a line, for a failing step's message.</summary>
public static class TreeDump
{
    public static string Active(Node root, int maxLines = 400)
    {
        var sb = new StringBuilder();
        int lines = 0;
        Walk(root, 0, sb, ref lines, maxLines);
        return sb.ToString();
    }

    static void Walk(Node n, int indent, StringBuilder sb, ref int lines, int maxLines)
    {
        // An inactive node drops its whole subtree, and once the shared count reaches the cap the
        // remaining siblings are skipped too.
        if (!n.ActiveSelf || lines >= maxLines) return;
        sb.Append(' ', indent * 2).Append(n.Name);
        var col = n.Get<Collider>();
        if (col != null && col.Enabled) sb.Append(" [tap]");
        var label = n.Get<Label>();
        if (label != null && !string.IsNullOrEmpty(label.Text))
        {
            // Escaped before the cut below, so a line break uses two of the 60 characters kept.
            string t = label.Text.Replace("\n", "\\n");
            sb.Append(" \"").Append(t.Length > 60 ? t.Substring(0, 60) + "…" : t).Append('"');
        }
        sb.Append('\n');
        lines++;
        for (int i = 0; i < n.ChildCount; i++) Walk(n.GetChild(i), indent + 1, sb, ref lines, maxLines);
    }
}
