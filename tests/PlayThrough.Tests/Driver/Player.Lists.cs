using System.Numerics;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Vorn.PlayThrough.Tests.Driver;

/// <summary>
/// Lists as a player meets them: a scroll panel shows part of its rows through its clip; the wheel over the list
/// and a finger dragged across it bring the rest into view. A row counts as seen when the whole of it lies inside
/// every clip above it, and as usable when a tap on its middle, and on each of its controls, reaches it.
/// </summary>
public sealed partial class Player
{
    /// <summary>The scroll panel at this path; fails when there is none.</summary>
    public ScrollPanel ListAt(string path)
    {
        var panel = Need(path).Get<ScrollPanel>();
        if (panel == null) Fail($"\"{path}\" is not a scrolling list");
        return panel;
    }

    /// <summary>The rows of a list, top to bottom: the shown children of its table (or of the panel itself).</summary>
    public static List<Node> Rows(ScrollPanel list)
    {
        var holder = list.Node;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var c = holder.GetChild(i);
            if (c.ActiveSelf && (c.Get<Table>() != null || c.Get<Grid>() != null)) { holder = c; break; }
        }
        var rows = new List<Node>();
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var c = holder.GetChild(i);
            // A transparent spacer is not a row.
            if (c.ActiveInHierarchy && Drawn(c)) rows.Add(c);
        }
        rows.Sort((a, b) => WorldBox(b).MaxY.CompareTo(WorldBox(a).MaxY));
        return rows;
    }

    /// <summary>Whether anything at or below the object is drawn (an enabled widget that is not transparent).</summary>
    static bool Drawn(Node n)
    {
        if (!n.ActiveSelf) return false;
        foreach (var c in n.Components)
            if (c is Widget w && w.Enabled && w.Alpha > 0 && !w.LocalBox.IsEmpty) return true;
        for (int i = 0; i < n.ChildCount; i++)
            if (Drawn(n.GetChild(i))) return true;
        return false;
    }

    /// <summary>Every widget of an object and below it, in world units.</summary>
    public static Box WorldBox(Node n) =>
        n.Parent == null ? WidgetBounds.Calculate(n) : WidgetBounds.Calculate(n, n.Parent).Transform(n.Parent.WorldPosition, n.Parent.WorldScale);

    /// <summary>The part of the screen an object can show through: the clips of every panel above it, in world units.</summary>
    public static Box VisibleArea(Node n)
    {
        var area = new Box(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);
        for (var p = n; p != null; p = p.Parent)
        {
            var panel = p.Get<Panel>();
            if (panel == null || !panel.Clipping) continue;
            var c = panel.WorldClipBox;
            area = new Box(MathF.Max(area.MinX, c.MinX), MathF.Max(area.MinY, c.MinY), MathF.Min(area.MaxX, c.MaxX), MathF.Min(area.MaxY, c.MaxY));
        }
        return area;
    }

    /// <summary>Whether the whole row shows through the clips above it.</summary>
    public static bool Seen(Node row)
    {
        const float slack = 1f;
        var box = WorldBox(row);
        var area = VisibleArea(row);
        return !box.IsEmpty && box.MinX >= area.MinX - slack && box.MaxX <= area.MaxX + slack &&
               box.MinY >= area.MinY - slack && box.MaxY <= area.MaxY + slack;
    }

    /// <summary>Whether the list holds more than its view shows.</summary>
    public static bool Overflows(ScrollPanel list) => Rows(list).Any(r => !Seen(r));

    /// <summary>Fails unless a tap on the row's middle, and on every control in it, reaches that row.</summary>
    public void AssertUsable(Node row, string what)
    {
        var mid = WorldBox(row).Center;
        var hit = HitAt(mid);
        if (hit == null || (hit != row && !hit.IsChildOf(row)))
            Fail($"a tap on the middle of {what} at {mid} would land on \"{hit?.Path ?? "nothing"}\"");
        foreach (var control in Controls(row))
            if (!Reachable(control))
                Fail($"the control \"{control.Path}\" of {what} cannot be tapped (a tap lands on \"{HitAt(TouchPoint(control))?.Path ?? "nothing"}\")");
    }

    static IEnumerable<Node> Controls(Node row)
    {
        for (int i = 0; i < row.ChildCount; i++)
        {
            var c = row.GetChild(i);
            if (!c.ActiveInHierarchy) continue;
            var col = c.Get<Collider>();
            if (col != null && col.Enabled) yield return c;
            foreach (var below in Controls(c)) yield return below;
        }
    }

    /// <summary>Waits until the list stops moving (a flick slowing down, a pull springing back).</summary>
    void UntilStill(ScrollPanel list)
    {
        var last = list.Node.LocalPosition;
        int still = 0;
        for (int i = 0; i < 600 && still < 3; i++)
        {
            Frame();
            var now = list.Node.LocalPosition;
            still = Vector3.Distance(now, last) < 0.01f ? still + 1 : 0;
            last = now;
        }
    }

    /// <summary>The wheel turned over the middle of the list's view (negative shows what lies further down).</summary>
    public void WheelOver(ScrollPanel list, float steps)
    {
        var at = Middle(list);
        _steps.Add($"wheel {steps} over {list.Node.Path} at {at}");
        _game.Host.Input.MoveTo(at);
        Frame();
        _game.Host.Input.Scroll(steps);
        Frame();
    }

    /// <summary>The middle of the list's view, in UI units.</summary>
    static Vector2 Middle(ScrollPanel list)
    {
        var area = VisibleArea(list.Node);
        return area.Center;
    }

    /// <summary>A finger pressed on the list's view at <paramref name="from"/>, moved by <paramref name="by"/> over some frames, lifted.</summary>
    public void DragList(ScrollPanel list, Vector2 from, Vector2 by, int frames = 12)
    {
        _steps.Add($"drag {list.Node.Path} from {from} by {by}");
        var input = _game.Host.Input;
        input.MoveTo(from);
        Frame();
        input.Press(from);
        Frame();
        for (int i = 1; i <= frames; i++)
        {
            input.MoveTo(from + by * ((float)i / frames));
            Frame();
        }
        input.Release();
        Frame();
        UntilStill(list);
    }

    /// <summary>
    /// Turns the wheel over the list until its last row is seen (failing when it never is), checks that row can be
    /// used, then turns it back until the first row is seen again.
    /// </summary>
    public void WheelThrough(string path)
    {
        var list = ListAt(path);
        for (int i = 0; i < 100 && !Seen(Rows(list)[^1]); i++)
        {
            var before = list.Node.LocalPosition;
            WheelOver(list, -1);
            UntilStill(list);
            if (list.Node.LocalPosition == before && !Seen(Rows(list)[^1]))
                Fail($"the wheel over \"{path}\" does not move it, and its last row is not in view (row {WorldBox(Rows(list)[^1])}, view {VisibleArea(Rows(list)[^1])})");
        }
        var last = Rows(list)[^1];
        if (!Seen(last)) Fail($"the wheel never brings the last row of \"{path}\" into view");
        AssertUsable(last, $"the last row of \"{path}\" (after the wheel)");
        for (int i = 0; i < 100 && !Seen(Rows(list)[0]); i++)
        {
            WheelOver(list, 1);
            UntilStill(list);
        }
        if (!Seen(Rows(list)[0])) Fail($"the wheel never brings the first row of \"{path}\" back into view (row {WorldBox(Rows(list)[0])}, view {VisibleArea(Rows(list)[0])})");
    }

    /// <summary>
    /// Drags the list upwards, a finger on its rows, until its last row is seen (failing when it never is), and
    /// checks that row can be used; then drags it back down to its first row.
    /// </summary>
    public void DragThrough(string path)
    {
        var list = ListAt(path);
        var area = VisibleArea(list.Node);
        float reach = MathF.Min(area.Height * 0.6f, 240);
        for (int i = 0; i < 60 && !Seen(Rows(list)[^1]); i++)
        {
            var before = list.Node.LocalPosition;
            DragList(list, new Vector2(area.Center.X, area.Center.Y - reach * 0.5f), new Vector2(0, reach));
            if (list.Node.LocalPosition == before)
                Fail($"a drag across \"{path}\" does not move it (a press there lands on \"{HitAt(new Vector2(area.Center.X, area.Center.Y - reach * 0.5f))?.Path ?? "nothing"}\")");
        }
        var last = Rows(list)[^1];
        if (!Seen(last)) Fail($"dragging never brings the last row of \"{path}\" into view");
        AssertUsable(last, $"the last row of \"{path}\" (after dragging)");
        for (int i = 0; i < 60 && !Seen(Rows(list)[0]); i++)
            DragList(list, new Vector2(area.Center.X, area.Center.Y + reach * 0.5f), new Vector2(0, -reach));
        if (!Seen(Rows(list)[0])) Fail($"dragging never brings the first row of \"{path}\" back into view (row {WorldBox(Rows(list)[0])}, view {VisibleArea(Rows(list)[0])})");
    }

    /// <summary>
    /// Fails when a text of the row runs into another of its texts, or into one of its controls (a button's own
    /// caption aside).
    /// </summary>
    public void AssertRowReadable(Node row, string what)
    {
        // A descender resting on the letters of the line below is not a collision.
        const float kTouching = 1f;
        var texts = new List<(Node Node, Box Ink)>();
        void Collect(Node n)
        {
            if (!n.ActiveSelf) return;
            var label = n.Get<Label>();
            var ink = TextBoxes.Ink(label);
            if (!ink.IsEmpty && label.FinalAlpha > 0) texts.Add((n, ink));
            for (int i = 0; i < n.ChildCount; i++) Collect(n.GetChild(i));
        }
        Collect(row);
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                if (TextBoxes.Overlap(texts[i].Ink, texts[j].Ink, kTouching))
                    Fail($"in {what}, the text \"{texts[i].Node.Get<Label>().Text}\" ({texts[i].Ink}) runs into \"{texts[j].Node.Get<Label>().Text}\" ({texts[j].Ink})");
        foreach (var control in Controls(row))
        {
            var box = WorldBox(control);
            foreach (var (n, ink) in texts)
                if (n != control && !n.IsChildOf(control) && TextBoxes.Overlap(ink, box, kTouching))
                    Fail($"in {what}, the text \"{n.Get<Label>().Text}\" ({ink}) runs under the control {control.Name} ({box})");
        }
    }
}
