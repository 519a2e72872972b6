using System.Numerics;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Vorn.PlayThrough.Tests.Driver;

/// <summary>
/// Where texts land on the screen, as a reader sees them: the box of the printed lines (not the label's line
/// width), and checks that two texts do not run into each other and that a text stays inside its panel.
/// </summary>
public static class TextBoxes
{
    /// <summary>The box of what the label prints (its lines as aligned, the letters' height), in world units; empty for no text.</summary>
    public static Box Ink(Label label)
    {
        if (label == null || !label.Enabled || !label.Node.ActiveInHierarchy || string.IsNullOrEmpty(label.Text)) return Box.Empty;
        var layout = label.Layout;
        var frame = label.LocalBox;
        var box = Box.Empty;
        // A line's box runs from its top (above the tallest letters by the font's leading, about a sixth of the size)
        // down to the bottom of its descenders; the leading is left out, so lines that merely touch do not overlap.
        float leading = layout.FontSize * 0.15f;
        foreach (var line in layout.Lines)
        {
            if (line.Width <= 0) continue;
            // Line positions run down from the top of the label's box.
            box = box.Encapsulate(new Box(frame.MinX + line.X, frame.MaxY - line.Y - layout.LineHeight, frame.MinX + line.X + line.Width, frame.MaxY - line.Y - leading));
        }
        return box.IsEmpty ? box : box.Transform(label.Node.WorldPosition, label.Node.WorldScale);
    }

    /// <summary>The ink of the label at or on this object.</summary>
    public static Box Ink(Node n) => Ink(n?.Get<Label>());

    /// <summary>The size a reader sees the text at: the font size the layout settled on, times the object's scale on screen.</summary>
    public static float ShownFontSize(Label label) => label.FinalFontSize * MathF.Abs(label.Node.WorldScale.Y);

    /// <summary>Whether two boxes share area, more than <paramref name="slack"/> deep both ways (touching edges do not count).</summary>
    public static bool Overlap(Box a, Box b, float slack = 0) =>
        !a.IsEmpty && !b.IsEmpty && a.MinX + slack < b.MaxX && b.MinX + slack < a.MaxX && a.MinY + slack < b.MaxY && b.MinY + slack < a.MaxY;

    /// <summary>The gap between two boxes that do not overlap (0 when they touch or overlap).</summary>
    public static float Gap(Box a, Box b)
    {
        float dx = MathF.Max(0, MathF.Max(a.MinX - b.MaxX, b.MinX - a.MaxX));
        float dy = MathF.Max(0, MathF.Max(a.MinY - b.MaxY, b.MinY - a.MaxY));
        return Overlap(a, b) ? 0 : MathF.Max(dx, dy);
    }

    /// <summary>Whether <paramref name="inner"/> lies inside <paramref name="outer"/> with at least <paramref name="margin"/> to spare on every side.</summary>
    public static bool Inside(Box inner, Box outer, float margin = 0) =>
        !inner.IsEmpty && inner.MinX >= outer.MinX + margin && inner.MaxX <= outer.MaxX - margin &&
        inner.MinY >= outer.MinY + margin && inner.MaxY <= outer.MaxY - margin;

    /// <summary>The part of <paramref name="inner"/> that sticks out of <paramref name="outer"/>, for messages.</summary>
    public static Vector4 Spill(Box inner, Box outer) => new(
        MathF.Max(0, outer.MinX - inner.MinX), MathF.Max(0, inner.MaxX - outer.MaxX),
        MathF.Max(0, outer.MinY - inner.MinY), MathF.Max(0, inner.MaxY - outer.MaxY));
}
