using System.Numerics;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Vorn.PlayThrough.Tests.Driver;

/// <summary>Lists longer than their view, scrolled as a player scrolls them: with the wheel over the list.</summary>
public static class Scrolling
{
    /// <summary>The nearest scroll panel around the object, with the clip of its view; null when none.</summary>
    public static (ScrollPanel Panel, Box View)? ScrollerOf(Node n)
    {
        for (var a = n?.Parent; a != null; a = a.Parent)
        {
            var scroll = a.Get<ScrollPanel>();
            if (scroll == null || !scroll.IsActiveAndEnabled) continue;
            var clip = a.Get<Panel>();
            var view = clip != null && clip.Clipping ? clip.WorldClipBox : WidgetBounds.Calculate(a, a.Parent).Transform(a.Parent.WorldPosition, a.Parent.WorldScale);
            return (scroll, view);
        }
        return null;
    }

    /// <summary>Whether the middle of the object's touch area lies inside the view of its list.</summary>
    public static bool InView(Player p, Node n)
    {
        var s = ScrollerOf(n);
        if (s == null) return true;
        var box = p.TouchBox(n);
        var view = s.Value.View;
        return box.MinY >= view.MinY - 0.5f && box.MaxY <= view.MaxY + 0.5f && box.MinX >= view.MinX - 0.5f && box.MaxX <= view.MaxX + 0.5f;
    }

    /// <summary>
    /// Scrolls the object's list with the wheel until the object lies wholly inside the list's view; fails when the
    /// list will not bring it there.
    /// </summary>
    public static void ScrollIntoView(this Player p, Node n)
    {
        var s = ScrollerOf(n);
        if (s == null || InView(p, n)) return;
        var list = s.Value.Panel.Node;
        for (int i = 0; i < 200 && !InView(p, n); i++)
        {
            var view = ScrollerOf(n)!.Value.View;
            var box = p.TouchBox(n);
            // Below the view: the content moves up (the wheel towards the user); above it: down.
            float steps = box.MinY < view.MinY ? -1f : 1f;
            p.WheelAt(view.Center, steps);
            p.Seconds(0.1f);
        }
        if (!InView(p, n))
            p.Fail($"the list {list.Path} cannot bring {n.Path} into its view");
        p.Seconds(0.3f);
    }
}
