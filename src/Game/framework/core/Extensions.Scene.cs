using System.Numerics;
using System.Runtime.CompilerServices;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;

namespace Qel;

public static partial class Extensions
{
    // Objects further left than this count as shifted out of view; a shift moves them by 12000 units.
    const float kOffscreenThreshold = -10000f;
    const float kOffscreenShift = 12000f;

    /// <summary>Replaces the x of the local position, keeping y and z.</summary>
    public static void SetLocalPositionX(this Node t, float x)
    {
        if (t != null)
            t.LocalPosition = t.LocalPosition with { X = x };
    }

    /// <summary>Replaces the y of the local position, keeping x and z.</summary>
    public static void SetLocalPositionY(this Node t, float y)
    {
        if (t != null)
            t.LocalPosition = t.LocalPosition with { Y = y };
    }

    /// <summary>Replaces the z (drawing depth: smaller is nearer) of the local position, keeping x and y.</summary>
    public static void SetLocalPositionZ(this Node t, float z)
    {
        if (t != null)
            t.LocalPosition = t.LocalPosition with { Z = z };
    }

    /// <summary>Replaces the x of the local scale, keeping y and z.</summary>
    public static void SetLocalScaleX(this Node t, float x)
    {
        if (t != null)
            t.LocalScale = t.LocalScale with { X = x };
    }

    /// <summary>Replaces the y of the local scale, keeping x and z.</summary>
    public static void SetLocalScaleY(this Node t, float y)
    {
        if (t != null)
            t.LocalScale = t.LocalScale with { Y = y };
    }

    /// <summary>Replaces the z of the local scale, keeping x and y.</summary>
    public static void SetLocalScaleZ(this Node t, float z)
    {
        if (t != null)
            t.LocalScale = t.LocalScale with { Z = z };
    }

    /// <summary>
    /// Hides or shows an object that must stay active (its components keep running) by shifting it
    /// far out of view along x. Hiding twice or showing twice changes nothing; an object placed at
    /// exactly -10000 is moved by neither.
    /// </summary>
    public static void SetVisible(this Node go, bool visible)
    {
        if (go == null)
            return;
        float x = go.LocalPosition.X;
        if (!visible && x > kOffscreenThreshold)
            go.SetLocalPositionX(x - kOffscreenShift);
        else if (visible && x < kOffscreenThreshold)
            go.SetLocalPositionX(x + kOffscreenShift);
    }

    /// <summary>Destroys every child of <paramref name="t"/>, from the last child to the first.</summary>
    public static void DestroyChildren(Node t)
    {
        if (t == null)
            return;
        for (int i = t.ChildCount - 1; i >= 0; i--)
            t.GetChild(i).Destroy();
    }

    /// <summary>
    /// Puts <paramref name="child"/> under <paramref name="go"/> with a fresh local transform: position
    /// zero, no mirroring, scale one. Nothing happens when either is missing or destroyed.
    /// </summary>
    public static void AddChild(this Node go, Node child)
    {
        if (go == null || child == null || go.IsDestroyed || child.IsDestroyed)
            return;
        child.SetParent(go);
        if (child.Parent != go)
            return; // refused (the parent is inside the child)
        ResetLocalTransform(child);
    }

    internal static void ResetLocalTransform(Node node)
    {
        node.LocalPosition = Vector3.Zero;
        node.FlipX = false;
        node.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Settings that lay another text out the way <paramref name="label"/> prints it: its font, size, line width and
    /// spacing, with the markup switch and line limit given (no overflow handling, nothing registered on its font).
    /// </summary>
    internal static TextSettings LayoutSettings(this Label label, bool markup, int maxLines = 0) => new()
    {
        Font = label.Font.Metrics,
        FontSize = label.FontSize,
        MaxWidth = label.Width,
        MaxLines = maxLines,
        Markup = markup,
        Coins = label.Coins,
        LineSpacing = label.LineSpacing,
        CharSpacing = label.CharSpacing,
    };

    // The font size each label was designed with, recorded by the label's screen; absent until recorded.
    static readonly ConditionalWeakTable<Label, StrongBox<float>> _originalFontSizes = new();

    /// <summary>Records the label's present font size as the size it was designed with (what shrinking starts from).</summary>
    public static void RecordOriginalFontSize(this Label label)
    {
        if (label != null)
            label.SetOriginalFontSize(label.FontSize);
    }

    /// <summary>Records the size the label was designed with; 0 or less forgets it.</summary>
    public static void SetOriginalFontSize(this Label label, float fontSize)
    {
        if (label == null)
            return;
        _originalFontSizes.Remove(label);
        if (fontSize > 0f)
            _originalFontSizes.Add(label, new StrongBox<float>(fontSize));
    }

    /// <summary>The size the label was designed with, or 0 while none is recorded.</summary>
    public static float GetOriginalFontSize(this Label label) =>
        label != null && _originalFontSizes.TryGetValue(label, out var box) ? box.Value : 0f;
}
