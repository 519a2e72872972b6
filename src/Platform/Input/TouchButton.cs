using System.Numerics;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Vorn.Platform.Input;

/// <summary>A rectangle in screen pixels (origin bottom-left, y up) with a containment test.</summary>
public readonly record struct TouchRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public static TouchRect FromBox(Box worldBox)
    {
        var cam = UiCamera.Current;
        var a = cam.WorldToScreen(new Vector3(worldBox.MinX, worldBox.MinY, 0));
        var b = cam.WorldToScreen(new Vector3(worldBox.MaxX, worldBox.MaxY, 0));
        return new TouchRect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }
}

/// <summary>
/// A touch-kit button: pressed when a touch begins inside its rectangle (unless something nearer covers it),
/// then told every frame while held (<see cref="Held"/>, with <see cref="TimeHeld"/>) and once when released.
/// Moving out of the rectangle releases it unless <see cref="StayPressedOutside"/> is set. Works beside the
/// UI events of the same object: a held button does not stop a list from scrolling or a click from arriving.
/// </summary>
public sealed class TouchButton : Component
{
    /// <summary>Keep the button pressed when the touch moves out of its rectangle.</summary>
    public bool StayPressedOutside { get; set; }
    /// <summary>Whatever the owner wants to carry with the button (a dragged item).</summary>
    public object Data { get; set; }

    public bool IsPressed => Touch != null;
    /// <summary>The touch holding the button; null when not pressed.</summary>
    public Touch Touch { get; private set; }
    /// <summary>Seconds the current press has lasted.</summary>
    public float TimeHeld { get; private set; }

    public event Action<TouchButton> Pressed;
    /// <summary>Every frame while pressed (after the frame the press began).</summary>
    public event Action<TouchButton> Held;
    public event Action<TouchButton> Released;

    /// <summary>The button's area: its collider when it has one, else the bounds of the widgets below it.</summary>
    public TouchRect Rect
    {
        get
        {
            if (Node == null) return default;
            var col = Node.Get<Collider>();
            Box b;
            if (col != null && !(col.AutoFit && !col._fitted)) b = col.WorldBox;
            else b = WidgetBounds.Calculate(Node, null).Transform(Node.WorldPosition, Node.WorldScale);
            return b.IsEmpty ? default : TouchRect.FromBox(b);
        }
    }

    public bool Contains(Vector2 screenPoint) => Rect.Contains(screenPoint);

    public void ClearHandlers() { Pressed = null; Held = null; Released = null; }

    internal void Press(Touch t)
    {
        if (Touch != null) return;
        Touch = t;
        TimeHeld = 0;
        Pressed?.Invoke(this);
    }

    internal void Hold(float dt)
    {
        TimeHeld += dt;
        Held?.Invoke(this);
    }

    internal void Release()
    {
        if (Touch == null) return;
        Touch = null;
        Released?.Invoke(this);
    }

    protected override void OnDisable() { if (Touch != null) { TouchButtons.Forget(this); Release(); } }
}

/// <summary>The pressed touch buttons; driven by the input step of the frame.</summary>
internal static class TouchButtons
{
    static readonly List<TouchButton> _pressed = new();
    static readonly List<TouchButton> _work = new();

    public static void Press(TouchButton b, Touch t)
    {
        if (_pressed.Contains(b)) return;
        _pressed.Add(b);
        b.Press(t);
    }

    public static void Forget(TouchButton b) => _pressed.Remove(b);

    /// <summary>Holds, or releases when the touch ended or left a button that does not stay pressed.</summary>
    public static void Update(Touch ended, float dt)
    {
        if (_pressed.Count == 0) return;
        _work.Clear();
        _work.AddRange(_pressed);
        foreach (var b in _work)
        {
            var t = b.Touch;
            bool gone = b.IsDestroyed || t == null || !t.Active || t == ended || !b.IsActiveAndEnabled;
            if (!gone && !b.StayPressedOutside && !b.Contains(t.Position)) gone = true;
            if (gone) { _pressed.Remove(b); if (!b.IsDestroyed) b.Release(); }
            else b.Hold(dt);
        }
    }

    public static void Reset() { _pressed.Clear(); _work.Clear(); }
}

/// <summary>
/// The world touch controller: touches that hit no UI (the brewery scene) and horizontal swipes. Dialogs switch it
/// off while they are open; while off it raises nothing.
/// </summary>
public static class WorldTouch
{
    public static bool Enabled { get; set; } = true;

    /// <summary>A touch began on the world (no UI collider under it).</summary>
    public static Signal<Touch> Touched { get; private set; } = new();
    /// <summary>A touch that began on the world ended.</summary>
    public static Signal<Touch> Released { get; private set; } = new();
    /// <summary>A quick horizontal stroke to the left / to the right (not one that dragged a list or a slider).</summary>
    public static Signal LeftSwipe { get; private set; } = new();
    public static Signal RightSwipe { get; private set; } = new();

    /// <summary>Least horizontal travel of a swipe, in UI units.</summary>
    public static float SwipeDistance { get; set; } = 80;
    /// <summary>Longest duration of a swipe, in seconds.</summary>
    public static float SwipeTime { get; set; } = 0.6f;

    internal static void Began(Touch t)
    {
        if (Enabled && t.OnWorld) Touched.Fire(t);
    }

    internal static void Ended(Touch t)
    {
        if (!Enabled) return;
        if (t.OnWorld) Released.Fire(t);
        if (t.Dragged || t.Duration > SwipeTime) return;
        var d = (t.Position - t.StartPosition) / UiCamera.Current.PixelsPerUnit;
        if (MathF.Abs(d.X) < SwipeDistance || MathF.Abs(d.X) < 2 * MathF.Abs(d.Y)) return;
        if (d.X < 0) LeftSwipe.Fire(); else RightSwipe.Fire();
    }

    internal static void Reset()
    {
        Enabled = true;
        Touched = new(); Released = new(); LeftSwipe = new(); RightSwipe = new();
        SwipeDistance = 80; SwipeTime = 0.6f;
    }
}
